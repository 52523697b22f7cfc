/*
 * Tests the armory gallery's weapon cell and filter menu on the objects of the loaded
 * GalleryArmory scene. The constructor loads the scene and steps one frame, and the small helpers
 * find parts by path and build matching model objects. Cell tests call Setup with a base set and
 * perhaps a user's weapon, then read which marks are active and which sprites they carry. Menu
 * tests call SetUp with a search, press buttons and read the edited copy or what onClose received.
 * The secretary and the decks come from static GameData and UserData, so a test that needs them
 * sets them before Setup.
 */
using CollectionEngine;
using CollectionEngine.UI;
using Game.Tests.CoreUi;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Game.Tests.Screens.Collection;

/// <summary>The weapon cell and the filter menu as the armory gallery builds them from their prefabs.</summary>
public sealed class ArmoryWidgetTests : WidgetTest
{
    private readonly GameObject _root;

    public ArmoryWidgetTests()
    {
        // The scene is added beside what the host already holds, and its Canvas is the root for
        // the paths below; the step gives the components a frame before a test uses them.
        _root = Host.Engine.Scenes.LoadScene("GalleryArmory", LoadSceneMode.Additive).RootObjects.First(o => o.Name == "Canvas");
        Host.Step(1);
    }

    /// <summary>
    /// The path is relative to the Canvas and must exist: a renamed object in the scene fails here,
    /// not in an assert.
    /// </summary>
    private GameObject Part(string path) => _root.Transform.Find(path)!.GameObject;

    private WeaponParts Cell => Part("Owned").GetComponent<WeaponParts>()!;

    /// <summary>
    /// ActiveSelf reads the mark's own switch, so the answer does not depend on whether its parents
    /// are active.
    /// </summary>
    private bool Shown(string mark) => Part("Owned/" + mark).ActiveSelf;

    private WeaponMenu Menu => Part("WeaponMenu").GetComponent<WeaponMenu>()!;

    /// <summary>
    /// The id encodes the form, 500 for the first and 502 for evolve count 2, while base_id stays
    /// 50 to match the set and the user's weapon.
    /// </summary>
    private static Weapon Form(int evolve, bool model = false) =>
        new() { id = 500 + evolve, base_id = 50, evolve_count = evolve, rarity_code = "SR", element_id = 2, weapon_type_id = 3, has_kinemo = model };

    /// <summary>
    /// Holds just the first form, so an evolved weapon in a test brings its own form with it.
    /// </summary>
    private static WeaponBaseSet Set()
    {
        var set = new WeaponBaseSet(50);
        set.Add(Form(0));
        return set;
    }

    /// <summary>
    /// The weapon has id 8, the number the lock rows compare with, and texture 777, which differs
    /// from the form ids so a test can tell where a cell took its picture from.
    /// </summary>
    private static UserWeapon Spirit(int evolve = 0, int lp = 10) =>
        new() { id = 8, weapon_base_id = 50, weapon = Form(evolve), weapon_texture_id = 777, lp = lp };

    /// <summary>
    /// Replaces the user's decks with a single deck holding one weapon of that base; the deck is
    /// matched by base id, not by the weapon's own id.
    /// </summary>
    private static void InDeck(int baseId) =>
        UserData.SetUserDeckData(new UserDeckData { user_decks = [new UserDeck { sequence = 1, user_weapons = [new UserWeapon { weapon_base_id = baseId }] }] });

    /// <summary>
    /// One reason is enough to lock: an assistant or last house choice equal to the weapon's id 8,
    /// a deck holding its base, the repair dock, or an lp below 1. The last row has 9 and 7, both
    /// near misses, and stays unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 10, 0, false)]
    [InlineData(8, false, false, 10, 0, true)]   // the secretary
    [InlineData(0, true, false, 10, 0, true)]    // in a deck
    [InlineData(0, false, true, 10, 0, true)]    // in the repair dock
    [InlineData(0, false, false, 0, 0, true)]    // a collapsed core
    [InlineData(0, false, false, 1, 0, false)]
    [InlineData(0, false, false, -3, 0, true)]
    [InlineData(0, false, false, 10, 8, true)]   // the weapon house's last choice
    [InlineData(9, false, false, 10, 7, false)]
    public void Storage_lock(int assistant, bool inDeck, bool inDock, int lp, int houseLast, bool locked)
    {
        if (inDeck) InDeck(50);
        var spirit = Spirit(lp: lp);
        spirit.in_dock = inDock;
        Assert.Equal(locked, WeaponParts.IsStorageLocked(spirit, assistant, houseLast));
    }

    [Fact]
    public void A_secretary_in_a_deck_is_locked_and_shows_both_marks()
    {
        InDeck(50);
        // The secretary is set before Setup, because Setup works out the lock and the marks from
        // the stored state.
        GameData.SetAssistantUserWeapon(Spirit(), 777, 0, 0, 0);
        Cell.Setup(Set(), Spirit(), false, false);
        Assert.True(Cell.StorageLock);
        Assert.True(Shown("Secretary") && Shown("Equip"));
        Assert.False(Shown("EquipMask"));
    }

    [Fact]
    public void A_base_not_owned_is_dimmed_in_the_plain_frame_with_its_first_form_and_never_locked()
    {
        // The cell is first filled with a collapsed weapon in the storage view, which locks it.
        // The second Setup, with no owned weapon, then has to clear the lock and the marks, as a
        // reused cell must not show its former content.
        Cell.Setup(Set(), Spirit(lp: 0), true, true);
        Assert.True(Cell.StorageLock);
        Cell.Setup(Set());
        Assert.False(Cell.StorageLock);
        Assert.True(Shown("EquipMask"));
        Assert.False(Shown("Lock") || Shown("Storage") || Shown("StorageMask") || Shown("Affection") || Shown("PvpClass"));
        Assert.Same(IconAtlas.Find("collection_cell_frame_0"), Part("Owned/Frame").GetComponent<Image>()!.Sprite);
        Assert.Same(IconAtlas.RarityIcon("SR"), Part("Owned/Rarity").GetComponent<Image>()!.Sprite);
        Assert.Same(IconAtlas.ElementSmallIcon(2), Part("Owned/Element").GetComponent<Image>()!.Sprite);
        // Without an owned weapon the texture comes from the first form's id, 500, rather than
        // from a weapon_texture_id such as 777.
        Assert.Equal(500, Cell.TextureId);
    }

    [Fact]
    public void A_base_without_its_first_form_leaves_a_plain_dimmed_cell_and_says_so()
    {
        // The set is empty, so there is no form to read rarity, element or type from; those marks
        // go dark and a warning names the base.
        Cell.Setup(new WeaponBaseSet(77));
        Assert.False(Shown("Rarity") || Shown("Element") || Shown("Type"));
        Assert.True(Shown("EquipMask"));
        Assert.True(Log.Contains(LogLevel.Warning, "base 77"));
    }

    /// <summary>
    /// Marks exist for evolve counts 1 and 2, so 0 and 3 must hide the object instead of showing a
    /// missing sprite. The set holds the first form alone, which means the count is read from the
    /// user's weapon. An owned cell uses frame 1, not the plain frame 0.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "collection_remodel_1")]
    [InlineData(2, "collection_remodel_2")]
    [InlineData(3, null)]
    public void The_evolution_mark_shows_only_for_the_marks_it_has(int evolve, string? mark)
    {
        Cell.Setup(Set(), Spirit(evolve), false, false);
        Assert.Equal(mark is not null, Shown("Remodel"));
        if (mark is not null) Assert.Same(IconAtlas.Find(mark), Part("Owned/Remodel").GetComponent<Image>()!.Sprite);
        Assert.Same(IconAtlas.Find("collection_cell_frame_1"), Part("Owned/Frame").GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// In the storage view the icon follows in_depot, the present place, and the mask follows
    /// inStorage, the pending one. Outside it the icon follows inStorage and the mask stays off: a
    /// weapon in the depot but marked to leave shows neither.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true)]    // in the depot, staying: both marks
    [InlineData(true, true, false, true, false)]  // in the depot, marked to leave
    [InlineData(true, false, true, false, true)]  // marked to go in
    [InlineData(false, true, false, false, false)] // outside the storage view the icon shows the pending place
    [InlineData(false, false, true, true, false)]
    public void Storage_marks(bool storageView, bool inDepot, bool inStorage, bool icon, bool mask)
    {
        var spirit = Spirit();
        spirit.in_depot = inDepot;
        Cell.Setup(Set(), spirit, storageView, inStorage);
        Assert.Equal((icon, mask), (Shown("Storage"), Shown("StorageMask")));
    }

    [Fact]
    public void A_married_spirit_without_a_marriage_material_keeps_the_plain_one()
    {
        var spirit = Spirit();
        spirit.married = true;
        Cell.Setup(Set(), spirit, false, false);
        Assert.Equal(Shader.UIDefault, Part("Owned/Face").GetComponent<RawImage>()!.Material?.Shader.Name);
    }

    [Fact]
    public void The_face_is_asked_for_each_frame_until_it_arrives()
    {
        Cell.Setup(Set(), Spirit(), false, false);
        Texture? face = null;
        var asked = new List<int>();
        // The function returns the captured variable, so assigning face later makes the next
        // request succeed without a new function.
        Cell.SetFaceImageFunc(id => { asked.Add(id); return face; });
        Host.Step(2);
        Assert.True(asked.Count >= 2 && asked.All(id => id == 777));
        Assert.True(Shown("Loading") && !Shown("Face"));
        face = new Texture2D(96, 96);
        Host.Step(1);
        Assert.True(Shown("Face") && !Shown("Loading"));
        Assert.Same(face, Part("Owned/Face").GetComponent<RawImage>()!.Texture);
        var count = asked.Count;
        Host.Step(2);
        // Once the texture has arrived the cell stops asking, so the count stays the same over two
        // more frames.
        Assert.Equal(count, asked.Count);
    }

    [Fact]
    public void The_menu_edits_a_copy_and_hands_it_back_on_closing_or_none_on_cancel()
    {
        var source = new WeaponSearch();
        var outcomes = new List<WeaponSearch?>();
        // The menu hands back its one copy each time; the host keeps what it was told then.
        Menu.onClose = s => outcomes.Add(s?.Copy());
        Menu.SetUp(source);
        Part("WeaponMenu/Scroll/Content/Element3").GetComponent<Button>()!.Press();
        Part("WeaponMenu/Scroll/Content/NameSort").GetComponent<Button>()!.Press();
        // Cancel reports null but leaves the edited copy in place, which is why the presses that
        // follow still hand back the name order and element 3.
        Part("WeaponMenu/Cancel").GetComponent<Button>()!.Press();
        Part("WeaponMenu/Ascending").GetComponent<Button>()!.Press();
        Part("WeaponMenu/Descending").GetComponent<Button>()!.Press();

        Assert.Null(outcomes[0]);
        Assert.Equal((WeaponSearch.Order.Name, false), (outcomes[1]!.order, outcomes[1]!.reverse));
        Assert.True(outcomes[2]!.reverse);
        Assert.Equal([3], outcomes[1]!.elements);
        // The source keeps its empty element list and its Rank order after three closings, so the
        // edits went to the copy.
        Assert.Empty(source.elements);
        Assert.Equal(WeaponSearch.Order.Rank, source.order);
    }

    [Fact]
    public void Three_state_filters_go_round_and_show_their_picture_and_label()
    {
        Menu.SetUp(new WeaponSearch());
        var storage = Part("WeaponMenu/Scroll/Content/Storage").GetComponent<StatusButton>()!;
        string[] labels = ["倉庫: 全て", "倉庫: 入庫中", "倉庫: 出庫中", "倉庫: 全て"];
        // Four labels are checked but the button is pressed three times, so the last pass sees the
        // state after a full round; i % 3 brings the picture back to 0.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(labels[i], storage.Label);
            Assert.Same(IconAtlas.Find($"collection_status_{i % 3}"), storage.Sprite);
            if (i < 3) storage.Button.Press();
        }
        Assert.Equal(WeaponSearch.Select.None, Menu.WeaponSearch.storage);
        // A value outside the enum steps to None, so a bad stored state finds its way back into
        // the round.
        Assert.Equal(WeaponSearch.Select.None, WeaponMenu.NextSelect((WeaponSearch.Select)7));
    }

    [Fact]
    public void Select_all_is_lit_exactly_when_no_element_and_no_type_is_chosen()
    {
        Menu.SetUp(new WeaponSearch { types = [4] });
        var all = Part("WeaponMenu/Scroll/Content/All").GetComponent<SelectButton>()!;
        var type4 = Part("WeaponMenu/Scroll/Content/Type4").GetComponent<SelectButton>()!;
        Sprite? On = IconAtlas.Find("collection_select_1"), Off = IconAtlas.Find("collection_select_0");
        Assert.Same(Off, all.Sprite);
        Assert.Same(On, type4.Sprite);
        // Pressing the chosen type again takes it out, which empties both rows and lights the all
        // button; choosing Element1 then puts it out.
        type4.Button.Press();
        Assert.Same(On, all.Sprite);
        Part("WeaponMenu/Scroll/Content/Element1").GetComponent<Button>()!.Press();
        Assert.Same(Off, all.Sprite);
        all.Button.Press();
        Assert.Same(On, all.Sprite);
        Assert.Empty(Menu.WeaponSearch.elements);
        // A new search is ordered by Rank, so that sort button has the lit frame, and the all
        // button leaves the order as it was.
        Assert.Same(IconAtlas.Find("collection_wide_1"), Part("WeaponMenu/Scroll/Content/RankSort").GetComponent<SortButton>()!.Frame);
        Assert.Same(IconAtlas.Find("collection_wide_0"), Part("WeaponMenu/Scroll/Content/GetSort").GetComponent<SortButton>()!.Frame);
    }
}
