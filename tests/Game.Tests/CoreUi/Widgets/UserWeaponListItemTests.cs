/*
 * Checks the weapon list cell, UserWeaponListItem: its health markers, evolution marks, affection
 * heart, view panels, damage effects and face loading. Tests of a single rule use Cell(), which
 * wires blank widgets by hand, and tests of panels and sprites that were set up in content copy
 * the CandidateWeapon prefab. Most drive the cell through Setup and then read its fields. Where
 * the cell reacts over time or on waking, the test steps the host's frames between the fill and
 * the checks.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;
using Status = Vorel.WeaponHealth.Status;

namespace Game.Tests.CoreUi.Widgets;

public class UserWeaponListItemTests : WidgetTest
{
    /// <summary>
    /// Builds a cell with just the parts the tests here touch. The remodel images are left out, and
    /// the evolution test adds them itself before it calls Setup.
    /// </summary>
    private UserWeaponListItem Cell()
    {
        var cell = Make<UserWeaponListItem>("Cell", size: new Vector2(600, 120));
        var rect = cell.GameObject.GetComponent<RectTransform>()!;
        // The object's name is what Shown reports, so the expected strings in the health tests
        // must match the names passed here.
        GameObject Marker(string name) => Make<Image>(name, rect).GameObject;
        cell.DownLabel = Marker("Down");
        cell.LostLabel = Marker("Lost");
        cell.LostIcon = Marker("LostIcon");
        cell.BreakIcon = Marker("Break");
        cell.LpDanger = Marker("LpDanger");
        cell.LpWarning = Marker("LpWarning");
        cell.HpDanger = Marker("HpDanger");
        cell.HpWarning = Marker("HpWarning");
        cell.RepairLabel = Marker("Repair");
        cell.HuntLabel = Marker("Hunt");
        cell.DeckIcon = Make<Image>("Deck", rect);
        cell.FaceImage = Make<RawImage>("Face", rect);
        cell.FaceLoading = Marker("Loading");
        cell.HpPercent = Make<Text>("HpPercent", rect);
        // The gauge gets a real size because the percent label is placed along it.
        cell.HpGaugeRect = Make<Image>("HpGauge", rect, new Vector2(200, 20)).RectTransform;
        cell.HpBar = Make<Image>("HpBar", cell.HpGaugeRect);
        cell.EffectParent = Make<Image>("Effects", rect, new Vector2(300, 100)).RectTransform;
        // The effect template is made under the cell, not under EffectParent, so a search below
        // EffectParent finds the copies. Its Animator is the component that search looks for, and
        // it is switched off so that the template itself does not show.
        var effect = Make<Image>("DamageEffect", rect).GameObject;
        effect.AddComponent<Platform.Animation.Animator>();
        effect.SetActive(false);
        cell.DamageEffect = new TemplateObject(effect);
        return cell;
    }

    /// <summary>
    /// Lists the active markers in the fixed order of this array, not in the order they were
    /// switched on, so Broken hp gives "Down,Break". The repair and hunt labels are left out, since
    /// they tell what she is doing and not how healthy she is.
    /// </summary>
    private static string Shown(UserWeaponListItem c) =>
        string.Join(",", new[] { c.DownLabel, c.LostLabel, c.LostIcon, c.BreakIcon, c.LpDanger, c.LpWarning, c.HpDanger, c.HpWarning }
            .Where(m => m!.ActiveSelf).Select(m => m!.Name));

    /// <summary>
    /// A broken lp wins over hp: with both broken only the lost markers show. Otherwise each grade
    /// adds its own marker, and an hp below normal also adds Break. Being in repair takes away the
    /// Lost and Down labels but keeps the icons, so Broken lp goes from "Lost,LostIcon" to
    /// "LostIcon".
    /// </summary>
    [Theory]
    [InlineData(Status.Normal, Status.Normal, false, "")]
    [InlineData(Status.Warning, Status.Normal, false, "LpWarning")]
    [InlineData(Status.Danger, Status.Normal, false, "LpDanger")]
    [InlineData(Status.Broken, Status.Normal, false, "Lost,LostIcon")]
    [InlineData(Status.Broken, Status.Normal, true, "LostIcon")]
    [InlineData(Status.Normal, Status.Warning, false, "Break,HpWarning")]
    [InlineData(Status.Normal, Status.Danger, false, "Break,HpDanger")]
    [InlineData(Status.Normal, Status.Broken, false, "Down,Break")]
    [InlineData(Status.Normal, Status.Broken, true, "Break")]
    [InlineData(Status.Broken, Status.Broken, false, "Lost,LostIcon")]
    [InlineData(Status.Broken, Status.Broken, true, "LostIcon")]
    public void Health_markers_follow_the_lp_and_hp_grades(Status lp, Status hp, bool inRepair, string expected)
    {
        var cell = Cell();
        // SetHealth has no argument for repair and learns of it from this label's state, so the
        // label must be set first.
        cell.RepairLabel!.SetActive(inRepair);
        // Hidden beforehand, so that finding it active afterwards proves SetHealth switched it on.
        cell.EffectParent!.GameObject.SetActive(false);
        cell.SetHealth(lp, hp);
        Assert.Equal(expected, Shown(cell));
        // The effect area follows hp alone: an lp of Danger with normal hp leaves it hidden.
        Assert.Equal(hp != Status.Normal, cell.EffectParent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two pictures are told apart by name. In the sprite arrays index 0 is the stage still
    /// ahead and index 1 the stage reached.
    /// </summary>
    private static readonly Sprite Ahead = new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "ahead" };
    private static readonly Sprite Reached = new(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "reached" };

    [Theory]
    // the girl's master weapon, whether marks are asked for, then each mark's picture ("" hidden)
    [InlineData(1, true, "ahead", "ahead")]
    [InlineData(2, true, "reached", "ahead")]
    [InlineData(3, true, "reached", "reached")]
    [InlineData(3, false, "", "")]
    [InlineData(6, true, "", "")]
    public void Evolution_marks_show_the_stages_a_recipe_makes_and_which_she_has_reached(int weaponId, bool remodel, string first, string second)
    {
        // Builds one master row; evolve is the stage within the family that shares baseId.
        global::Model.Weapon W(int id, int baseId, int evolve, bool shown = true) =>
            new() { id = id, base_id = baseId, evolve_count = evolve, displayable = shown };
        // For weapon 2, at stage 1, the first mark is reached and the second still ahead. Weapon 4
        // shares stage 2 with weapon 3 but is not displayable, and must not upset the marks.
        // Weapon 6 is at stage 1 of base 200, yet both marks stay hidden because no recipe leads
        // there.
        MasterData.Set(new global::Model.MasterDataSet
        {
            // Base 100 evolves twice by recipe (a hidden second stage beside it); base 200's stage has no recipe.
            weapons = [W(1, 100, 0), W(2, 100, 1), W(3, 100, 2), W(4, 100, 2, shown: false), W(5, 200, 0), W(6, 200, 1)],
            evolution_recipes = [new() { before_weapon_id = 1, after_weapon_id = 2 }, new() { before_weapon_id = 2, after_weapon_id = 3 },
                new() { before_weapon_id = 2, after_weapon_id = 4 }],
        });
        var cell = Cell();
        var rect = cell.GameObject.GetComponent<RectTransform>()!;
        cell.Remodel1Image = Make<Image>("Remodel1", rect);
        cell.Remodel2Image = Make<Image>("Remodel2", rect);
        cell.Remodel1Sprites = [Ahead, Reached];
        cell.Remodel2Sprites = [Ahead, Reached];
        // The base id has to agree with the master row: weapon 6 belongs to base 200, the others
        // used here to base 100.
        var girl = new global::Model.UserWeapon { weapon_id = weaponId, weapon_base_id = weaponId == 6 ? 200 : 100, hp = 1, max_hp = 1, lp = 1, max_lp = 1 };
        cell.Setup(girl, null, false, remodel, WeaponSort.View.Condition);
        // A mark that is shown without a sprite gives "none", so it cannot pass for a hidden one,
        // which gives an empty string.
        static string Mark(Image i) => i.GameObject.ActiveSelf ? i.Sprite?.Name ?? "none" : "";
        Assert.Equal((first, second), (Mark(cell.Remodel1Image), Mark(cell.Remodel2Image)));
    }

    [Theory]
    [InlineData(WeaponSort.View.Condition)]
    [InlineData(WeaponSort.View.Parameter)]
    public void The_authored_cell_shows_her_affection_heart_with_its_burning_mark_in_either_view(WeaponSort.View view)
    {
        var copy = EngineObject.Instantiate(Host.Engine.Content.Load<GameObject>("prefabs/CandidateWeapon.json")!);
        // Keeping the local placement leaves the prefab's own layout values as they were authored.
        copy.Transform.SetParent(Canvas, worldPositionStays: false);
        var cell = copy.GetComponent<UserWeaponListItem>()!;
        Assert.NotNull(cell.AffectionIcon);
        var girl = new global::Model.UserWeapon { affection_rank = 3, burning_heart = true, hp = 1, max_hp = 1, lp = 1, max_lp = 1 };
        cell.Setup(girl, null, false, false, view);
        // ActiveInHierarchy also looks at the parents, so this fails if the heart sits inside a
        // panel that the chosen view hides.
        Assert.True(cell.AffectionIcon.GameObject.ActiveInHierarchy);
        // Rank 3 shows the picture numbered 4.
        Assert.Equal("icon_affection_4", cell.AffectionIcon.HeartImage!.Sprite?.Name);
        Assert.True(cell.AffectionIcon.BhImage!.GameObject.ActiveSelf);
        Assert.NotNull(cell.AffectionIcon.BhImage.Sprite);
    }

    [Fact]
    public void A_cell_filled_before_it_first_wakes_keeps_the_view_it_was_filled_with()
    {
        // A recycled list fills its rows while the row template is still asleep.
        var holder = new GameObject("Holder", typeof(RectTransform));
        // The holder is switched off before the copy is made, so the copy does not wake and Setup
        // runs on a cell that has never been awake.
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(Host.Engine.Content.Load<GameObject>("prefabs/CandidateWeapon.json")!, holder.Transform);
        var cell = copy.GetComponent<UserWeaponListItem>()!;
        cell.Setup(new global::Model.UserWeapon { hp = 1, max_hp = 1, lp = 1, max_lp = 1 }, null, false, false, WeaponSort.View.Condition);
        holder.SetActive(true);
        // One frame lets anything the cell does on waking run, which is where the chosen view
        // could be lost.
        Host.Step();
        Assert.Equal((true, false), (cell.ConditionObject!.ActiveSelf, cell.ParameterObject!.ActiveSelf));
    }

    /// <summary>
    /// A fill made while the row is hidden counts too: in "wake fill:P hide fill:C show" the row
    /// comes back with the condition panel only. With "wake" alone nothing has chosen a view, so
    /// both panels stay on.
    /// </summary>
    [Theory]
    // steps on the row (wake/hide/show its holder, fill in a view), then the panels shown: condition, parameter
    [InlineData("wake", true, true)]
    [InlineData("wake fill:P", false, true)]
    [InlineData("wake fill:C fill:P", false, true)]
    [InlineData("wake fill:P hide fill:C show", true, false)]
    [InlineData("fill:P wake", false, true)]
    [InlineData("fill:C wake hide fill:P show fill:C", true, false)]
    public void A_new_row_stands_with_both_views_until_its_first_fill_and_a_filled_row_never_shows_both(string steps, bool condition, bool parameter)
    {
        var holder = new GameObject("Holder", typeof(RectTransform));
        holder.SetActive(false);
        // Copied straight under the hidden holder, as a list copies its asleep row template.
        var copy = EngineObject.Instantiate(Host.Engine.Content.Load<GameObject>("prefabs/CandidateWeapon.json")!, holder.Transform);
        var cell = copy.GetComponent<UserWeaponListItem>()!;
        var girl = new global::Model.UserWeapon { hp = 1, max_hp = 1, lp = 1, max_lp = 1 };
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "wake" or "show": holder.SetActive(true); break;
                case "hide": holder.SetActive(false); break;
                case "fill:C": cell.Setup(girl, null, false, false, WeaponSort.View.Condition); break;
                case "fill:P": cell.Setup(girl, null, false, false, WeaponSort.View.Parameter); break;
                // A misspelt step fails the test instead of being passed over.
                default: throw new ArgumentException(step);
            }
            // A frame after each step gives waking and hiding time to take effect before the next
            // one.
            Host.Step();
        }
        Assert.Equal((condition, parameter), (cell.ConditionObject!.ActiveSelf, cell.ParameterObject!.ActiveSelf));
    }

    [Fact]
    public void A_hurt_girl_shows_her_states_damage_effects_and_an_hp_label_riding_the_gauge()
    {
        var cell = Cell();
        // 0 of 100 hp grades as broken and 3 of 10 lp as danger, which together give
        // "Down,Break,LpDanger" below.
        var girl = new global::Model.UserWeapon { hp = 0, max_hp = 100, lp = 3, max_lp = 10, hunting = true, in_dock = false };
        // The named arguments show what the bare false values in the other Setup calls mean: first
        // filter, then remodel.
        cell.Setup(girl, null, filter: false, remodel: false, WeaponSort.View.Condition);
        Assert.True(cell.HuntLabel!.ActiveSelf);
        Assert.False(cell.RepairLabel!.ActiveSelf);
        Assert.Equal("Down,Break,LpDanger", Shown(cell));
        Assert.False(cell.DeckIcon!.GameObject.ActiveSelf);
        Assert.Equal(0f, cell.HpBar!.FillAmount);
        // At 0 hp the label does not slide to the gauge's zero point: its X is its own preferred
        // width plus 2, compared to three decimals.
        Assert.Equal(cell.HpPercent!.PreferredWidth + 2, cell.HpPercent.RectTransform.AnchoredPosition.X, 3);

        // Three effect copies pop up one after another inside the effect area.
        Host.StepSeconds(1.2);
        // Inactive copies are included because an effect may be between two showings at this
        // moment.
        var effects = cell.EffectParent!.GetComponentsInChildren<Platform.Animation.Animator>(includeInactive: true);
        Assert.Equal(3, effects.Count);
        Assert.All(effects, e => Assert.Equal(new Vector3(0.8f), e.Transform.LocalScale));
        // Two of three is enough, since the copies are not all on at the same time.
        Assert.True(effects.Count(e => e.GameObject.ActiveSelf) >= 2);
        cell.GameObject.SetActive(false);
        // ActiveSelf is read, not the state in the hierarchy, so hiding the cell must switch off
        // each effect itself.
        Assert.All(effects, e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_face_loaded_before_setup_shows_at_once_one_loaded_later_fades_in_and_a_missing_one_keeps_the_loading_mark()
    {
        var texture = new Texture2D(4, 4);
        var cell = Cell();
        var girl = new global::Model.UserWeapon { hp = 10, max_hp = 10, lp = 10, max_lp = 10 };
        // The texture is already there, so the face shows at full alpha with no fade.
        cell.Setup(girl, new VorelTexture { texture = texture }, false, false, WeaponSort.View.Parameter);
        Assert.True(cell.FaceImage!.Enabled);
        Assert.Equal(1f, cell.FaceImage.Color.A);
        Assert.False(cell.FaceLoading!.ActiveSelf);

        var later = new VorelTexture();
        // Marks the load as under way before the cell sees it; the cell must then drop the face
        // left from the fill above.
        later.LoadStart();
        cell.Setup(girl, later, false, false, WeaponSort.View.Parameter);
        Assert.False(cell.FaceImage.Enabled);
        Host.Step(3);
        Assert.True(cell.FaceLoading.ActiveSelf);
        // The picture is put in before the load is reported finished, so it is there for whatever
        // reacts to the finish.
        later.texture = texture;
        later.LoadFinish();
        Host.Step(2);
        Assert.True(cell.FaceImage.Enabled);
        // Two frames into the fade the alpha is still under a half; the 0.4 seconds that follow
        // bring it to 1.
        Assert.True(cell.FaceImage.Color.A < 0.5f);
        Host.StepSeconds(0.4);
        Assert.Equal(1f, cell.FaceImage.Color.A);

        // No load is started and no texture is given, so the face stays off and the loading mark
        // stays on.
        var empty = new VorelTexture();
        cell.Setup(girl, empty, false, false, WeaponSort.View.Parameter);
        Host.Step(3);
        Assert.False(cell.FaceImage.Enabled);
        Assert.True(cell.FaceLoading.ActiveSelf);
    }
}
