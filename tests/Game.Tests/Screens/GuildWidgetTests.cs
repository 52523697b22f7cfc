/*
 * Builds the guild tab and the role row from their prefabs and checks what they show after each
 * change of state. The tab is switched directly through Choice. The role row is filled by Setup,
 * whose arguments decide the button, its label and its tint, and is then tapped to see which of
 * two callbacks runs. A last test sets up one row three times, stepping frames in between, to show
 * that nothing of an earlier holder remains.
 */
using Game.Tests.CoreUi;
using Guild.UI;
using Model;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Vorel;
using Vorel.UI;

namespace Game.Tests.Screens;

/// <summary>The guild's shared tab and role row, built from their authored prefabs.</summary>
public sealed class GuildWidgetTests : WidgetTest
{
    /// <summary>
    /// Offers no sprite at all, so a face can be shown only from the texture, which the test
    /// supplies together with the complete flag.
    /// </summary>
    private sealed class FakeFace : RVorelTexture
    {
        public Texture2D? texture { get; set; }
        public BoneAtlas? textureAtlas => null;
        public Sprite? sprite => null;
        public Platform.Rendering.Material? material => null;
        public bool complete { get; set; }
        public Sprite? CreateSprite(bool isTight) => null;
    }

    private T Build<T>(string prefab) where T : Component =>
        EngineObject.Instantiate(Engine.Current.Content.LoadPrefab(prefab)!, Canvas).GetComponent<T>()!;

    [Fact]
    public void A_tab_shows_the_picture_colour_and_material_of_the_state_it_is_given_and_keeps_its_look_for_an_unknown_state()
    {
        var tab = Build<GuildTab>("GuildTab");
        tab.Choice(1);
        // The look is copied before the next Choice, because the tab's properties report its
        // current state.
        var chosen = (tab.SpriteName, tab.TextColor);
        Assert.Contains("tab_guild_1", chosen.SpriteName, StringComparison.Ordinal);
        Assert.NotNull(tab.TextMaterial);
        // The bool overload maps false to state 0.
        tab.Choice(false);
        Assert.Contains("tab_guild_0", tab.SpriteName, StringComparison.Ordinal);
        Assert.NotEqual(chosen.TextColor, tab.TextColor);
        Assert.Equal(0, tab.State);

        // State 2 has no look: the tab must log a warning and keep both its state number and its
        // picture from before.
        tab.Choice(2);
        Assert.Equal(0, tab.State);
        Assert.Contains("tab_guild_0", tab.SpriteName, StringComparison.Ordinal);
        Assert.True(Log.Contains(LogLevel.Warning, "no look for state 2"));
    }

    /// <summary>
    /// Three inputs act separately. A holder changes the label from 設定 to 変更 and fills the holder
    /// line, an action makes the button appear, and a shown button turns grey when not enabled. The
    /// fourth case therefore keeps its label although no button is shown.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, string, string, bool> SetupCases => new()
    {
        // case, holder, action, enabled → button shown, label, holder line, grey
        { "a free role to hand out", false, true, true, true, "設定", "", false },
        { "a held role another officer may move", true, true, true, true, "変更", "[新人]カナデ", false },
        { "a held role under the lock", true, true, false, true, "変更", "[新人]カナデ", true },
        { "the master role seen by a sub-master", true, false, true, false, "変更", "[新人]カナデ", false },
        { "a free role without an action", false, false, false, false, "設定", "", false },
    };

    [Theory]
    [MemberData(nameof(SetupCases))]
    public void A_role_row_shows_its_role_holder_and_button_as_set_up(string what, bool holder, bool action, bool enabled,
        bool buttonShown, string label, string holderLine, bool grey)
    {
        var row = Build<RoleContent>("RoleContent");
        // Records which callback ran, and how often, since the final comparison is with a list of
        // exactly one entry.
        var taps = new List<string>();
        var scroll = Make<UIScrollRect>("Scroll");
        var role = new GuildRole { id = 4, number = 7, name = "作戦参謀", key = "staff", description = "作戦を立てる" };
        var user = holder ? new GuildUser { user_id = 9, user = new User { id = 9, name = "カナデ", rank = 57, title = new Title { name = "新人" } }, guild_role = role } : null;
        // A null set action is what hides the button; the taboo action is passed in every case.
        row.Setup(role, user, null, action ? () => taps.Add("set") : null, () => taps.Add("taboo"), scroll, enabled);

        Assert.Equal(("作戦参謀", "作戦を立てる", "7"), (row.RoleName, row.RoleDescription, row.RoleNumber));
        Assert.Same(scroll, row.DragTarget);
        Assert.True(row.HasButton == buttonShown, what);
        Assert.Equal(label, row.ButtonLabel);
        Assert.Equal(holder, row.HolderShown);
        if (holder) Assert.Equal((holderLine, "57"), (row.HolderName, row.HolderRank));
        // No face picture was given, so none may show even for a held role.
        Assert.False(row.JobFaceShown);
        // The tint and the tap can be checked only where there is a button.
        if (!buttonShown) return;
        Assert.Equal(grey, row.ButtonTaboo);
        Assert.Equal(grey ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White, row.ButtonTint);
        // A greyed button's tap goes to the taboo action, never to the set action.
        row.GameObject.Transform.Find("Change")!.GetComponent<Platform.UI.Button>()!.Press();
        Assert.Equal([grey ? "taboo" : "set"], taps);
    }

    /// <summary>
    /// The same row object goes through all three setups, as a recycled list row would.
    /// </summary>
    [Fact]
    public void A_reused_row_shows_the_job_face_once_it_has_come_and_drops_it_for_a_free_role()
    {
        var row = Build<RoleContent>("RoleContent");
        var role = new GuildRole { id = 1, number = 1, name = "ギルドマスター", key = "master" };
        var face = new FakeFace();
        row.Setup(role, new GuildUser { user = new User { name = "ミオ", rank = 3 } }, face, () => { }, null, null, true);
        // The face is set but incomplete, so stepping frames must not reveal it.
        Host.Step(2);
        Assert.False(row.JobFaceShown);

        // The texture is in place before complete is raised, so the row never sees a finished
        // picture without one.
        face.texture = new Texture2D(128, 128);
        face.complete = true;
        Host.Step(1);
        Assert.True(row.JobFaceShown);
        // The face takes on the texture's own size of 128 by 128.
        Assert.Equal(new System.Numerics.Vector2(128, 128), row.GameObject.Transform.Find("Face")!.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal("ミオ", row.HolderName);
        // A title adds the bracketed prefix; the setup before had none and showed the bare name
        // without empty brackets.
        row.Setup(role, new GuildUser { user = new User { name = "ミオ", rank = 3, title = new Title { name = "剣聖" } } }, face, () => { }, null, null, true);
        Assert.Equal("[剣聖]ミオ", row.HolderName);

        // A setup without a user must clear the face and the holder. The frame stepped afterwards
        // would bring the old face back if the row were still waiting on it.
        row.Setup(new GuildRole { id = 2, number = 2, name = "会計" }, null, null, () => { }, null, null, true);
        Host.Step(1);
        Assert.False(row.JobFaceShown);
        Assert.False(row.HolderShown);
        Assert.Equal("設定", row.ButtonLabel);
    }
}
