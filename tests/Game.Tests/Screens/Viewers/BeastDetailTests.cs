/*
 * Runs the monster detail screen from Manager.Show to its return to standby, against a fake
 * server. The constructor enters as a player and loads the chrome, the front and an event system;
 * Open then shows a monster and waits for the "Detail" state. Tests press buttons by calling the
 * widgets' handlers, and follow the screen through its state name, because each change takes
 * several frames. They cover layout, contents, closing and reopening, the zoom, the navigator and
 * a failed request.
 */
using Api;
using BeastDetail;
using Game.Tests.Shell;
using Game.Tests.Support;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace Game.Tests.Screens.Viewers;

/// <summary>The monster detail over the real "BeastDetail" scene against the built-in server's monsters.</summary>
public sealed class BeastDetailTests : ShellTest
{
    private readonly FakeServer _server;

    public BeastDetailTests()
    {
        _server = new FakeServer(Host);
        _server.EnterAsPlayer();
        LoadChrome();
        LoadFront();
        var scene = Host.Engine.Scenes.CreateScene("Events");
        SceneBuilder.Build(SceneDocument.Parse("""{ "objects": [{ "name": "EventSystem", "components": [{ "type": "EventSystem" }] }] }""", "scenes/Events.json"),
            scene, null, Host.Engine.Content);
    }

    /// <summary>
    /// Empty while there is no state machine or owner, so waits and failure messages can read it at
    /// any time.
    /// </summary>
    private string StateName => Manager.Fsm?.Owner?.CurrentRootStateName ?? "";

    /// <summary>
    /// Runs frames for up to twenty seconds of real time. On failure it reports the state reached
    /// and the whole log, since a stuck screen gives no other clue.
    /// </summary>
    private void Until(Func<bool> done, string what)
    {
        if (!Host.RunUntilReal(done, TimeSpan.FromSeconds(20)))
            Assert.Fail($"never reached: {what}, in {StateName}\n" + string.Join("\n", Log.Entries.Select(e => e.ToString())));
    }

    private Manager Open(int id, string? condition)
    {
        Manager.Show(id, condition);
        Until(() => StateName == "Detail", "the detail");
        // The state is entered before the screen has settled, so a little more time passes before
        // anything is measured.
        Host.StepSeconds(0.6);
        return Manager.Instance!;
    }

    [Fact]
    public void Its_back_button_stands_clear_of_the_navigation_plate_it_puts_up()
    {
        Open(3, null);
        Host.StepSeconds(1);
        (float Left, float Right, float Low, float High) Box(string path)
        {
            // Minimum and maximum are taken over the corners, so their order does not matter.
            var c = Platform.Hosting.WidgetLocator.Find(Host.Engine, path)!.RectTransform!.GetWorldCorners();
            return (c.Min(v => v.X), c.Max(v => v.X), c.Min(v => v.Y), c.Max(v => v.Y));
        }
        var back = Box("/BeastDetail/Canvas/Detail/Back");
        var plate = Box("/GlobalMenu/Lift/Navigation");
        // Two boxes are clear of each other when one lies wholly to the left, right, below or
        // above the other; touching edges pass.
        Assert.True(back.Right <= plate.Left || back.Left >= plate.Right || back.High <= plate.Low || back.Low >= plate.High,
            $"the back button {back} lies under the navigation plate {plate}");
    }

    [Fact]
    public void The_guardians_skill_rows_stand_together_above_its_behaviour_text()
    {
        var contents = Open(3, null).Parts.UI.Detail.Info.Contents;
        var rows = contents.ShownRows.ToList();
        Assert.Equal(["烈風", "風の守り", "逆風"], rows.Select(r => r.SkillName));
        var order = rows.Select(r => r.Transform.GetSiblingIndex()).ToList();
        // The names above prove the order in the list; this proves the same order among the
        // siblings in the hierarchy.
        Assert.Equal(order.Order(), order);
        // Even the last row's index must be below the text's, so no row can sit after it.
        Assert.True(order.Max() < contents.Pattern.Transform.GetSiblingIndex(), $"rows at {string.Join(",", order)}, the behaviour text at {contents.Pattern.Transform.GetSiblingIndex()}");
    }

    [Fact]
    public void It_shows_the_monster_with_its_skills_takes_the_chrome_and_gives_it_back_on_close()
    {
        var m = Open(1, "火属性の魔剣のみ出撃可能");
        var d = m.Parts.UI.Detail;
        Assert.Equal("紅蓮の守護獣", d.Info.NameFrame.BeastName);
        Assert.Equal(4, d.Info.Rarity.Shown);
        var rows = d.Info.Contents.ShownRows.ToList();
        Assert.Equal(["灼熱", "火炎の鎧", "剛体"], rows.Select(r => r.SkillName));
        Assert.Equal(["beast_skill_environment", "beast_skill_defense", "beast_skill_defense"], rows.Select(r => r.Icon));
        // Only the second skill has a condition, so the flag has to be set row by row.
        Assert.Equal([false, true, false], rows.Select(r => r.ConditionShown));
        Assert.Equal("体力が50%以上のとき", rows[1].Condition);
        Assert.True(d.ConditionShown);
        Assert.Equal(1f, m.Parts.UI.Group.Alpha, 2);
        Assert.True(Global.Manager.UI!.IsHidden(Global.HideType.Header));

        d.OnCondition();
        Host.Step(2);
        // The text handed to Show reaches the front canvas's dialog unchanged.
        Assert.Equal("火属性の魔剣のみ出撃可能", Manager.FrontCanvas!.TermsConfirm.MessageText);

        d.OnBack();
        Until(() => StateName == "Standby", "standby");
        // Two more frames let the clean-up checked below finish after the state has changed.
        Host.Step(2);
        Assert.False(m.Parts.UI.GameObject.ActiveSelf);
        Assert.Null(m.Parts.Data.Monster);
        Assert.False(Global.Manager.UI!.IsHidden(Global.HideType.Header));
        // The scene is listed for unloading, yet the reopening below still gets the same manager.
        Assert.Contains(Manager.SceneName, Vorel.SceneManager.UnloadScenes);

        // Reopened in the same scene: asked again, and a monster of one skill leaves one row shown; a rarity past
        // the stars adds copies, an empty condition hides its button.
        var again = Open(2, "");
        Assert.Same(m, again);
        // The first monster left three rows, so two of them must have been hidden again.
        Assert.Single(d.Info.Contents.ShownRows);
        Assert.Equal(7, d.Info.Rarity.Shown);
        Assert.False(d.ConditionShown);
        // One request for each of the two openings, so neither asked twice.
        Assert.Equal(2, _server.Server.Requests.Count(r => r.Path.StartsWith("/monsters/", StringComparison.Ordinal)));
        // Going from 7 down to 3 shows that the added star copies are taken away again.
        again.Parts.UI.Detail.Info.Rarity.Refresh(3);
        Assert.Equal(3, d.Info.Rarity.Shown);
    }

    [Fact]
    public void The_zoom_hides_the_back_button_until_a_touch_and_the_navigator_loads_her_face_once_per_opening()
    {
        var m = Open(1, null);
        var d = m.Parts.UI.Detail;
        d.OnZoom();
        Until(() => m.Parts.UI.Detail.HideUIGroup.Alpha == 0 && Host.Engine.Scenes != null && StateName == "HideUI" && !d.BackButton.ActiveSelf, "zoomed");
        Host.StepSeconds(0.6);
        Assert.Equal(2f, d.HideUIGroup.Transform.LocalScale.X, 2);
        // A touch is a press, one frame, then a release, so that the screen sees the two on
        // different frames.
        Host.Engine.Input.Feed(new System.Numerics.Vector2(320, 568), true);
        Host.Step(1);
        Host.Engine.Input.Feed(new System.Numerics.Vector2(320, 568), false);
        Until(() => StateName == "Detail", "back from the zoom");
        Assert.True(d.BackButton.ActiveSelf);
        Assert.Equal(1f, d.HideUIGroup.Alpha, 2);

        // The navigator is opened twice within one opening of the detail, so a second load of her
        // face would raise the count checked at the end.
        for (var i = 0; i < 2; i++)
        {
            d.OnDavu();
            // Waiting for the "Show" animation as well as the state keeps the close from cutting
            // into the opening.
            Until(() => StateName == "Davu" && m.Parts.UI.Davu.Played("Show"), "the navigator");
            Assert.DoesNotContain('\n', m.Parts.UI.Davu.Message);
            m.Parts.UI.Davu.OnClose();
            Until(() => StateName == "Detail" && !m.Parts.UI.Davu.GameObject.ActiveSelf, "the navigator closed");
        }
        Assert.Equal(1, m.Parts.Asset.DavuLoads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monster_request_without_a_reply_stores_nothing_and_closes(bool unknownId)
    {
        // The two cases fail in different ways: a known monster whose request is made to fault,
        // and an id, 99, with no fault injected.
        if (!unknownId) _server.Server.Inject("/monsters/1", new Fault { ErrorType = RequestManager.ErrorType, ErrorMessage = "だめです" });
        Manager.Show(unknownId ? 99 : 1, null);
        Until(() => SceneFront.Instance!.Dialogs.Current is not null, "the error dialog");
        Assert.Null(Manager.Data!.Monster);
        SceneFront.Instance!.Dialogs.PressOk();
        Until(() => StateName == "Standby" && !Manager.IsActive, "closed");
        // Checked again after closing, since the earlier check ran while the error dialog was
        // still up.
        Assert.Null(Manager.Data!.Monster);
        Assert.False(Manager.Canvas!.GameObject.ActiveSelf);
        // The loading indicator must not outlive the failed request.
        Assert.False(SceneFront.Instance!.Loading.IsActive);
    }
}
