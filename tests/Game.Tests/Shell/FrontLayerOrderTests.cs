/*
 * Loads the front layer, title and chrome scenes and checks them as a player would find them.
 * Screen points come from widget paths, a raycast tells which object lies on top there, and the
 * same points are fed back as taps. Input and animation move only when Host steps, so a press is
 * fed, stepped, released and stepped again. A tapped box answers after its closing has played,
 * which is why the tests wait with RunUntil before they read an answer. The layout tests compare
 * world corners of authored rectangles instead, and the back key tests look at the buttons that
 * carry a key hook.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Hosting;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The authored front layer as a player meets it: what lies on top, what takes a tap, what the back key does.</summary>
public class FrontLayerOrderTests : ShellTest
{
    private Vector2 Centre(string path)
    {
        // The locator's own error text is the assertion message, so a wrong or hidden path fails
        // here with its reason.
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        return point;
    }

    /// <summary>
    /// Takes hits[0] as the front-most object, so it relies on RaycastAll listing hits front to
    /// back. Null means nothing was hit. Only the name is returned, so two objects with the same
    /// name can't be told apart.
    /// </summary>
    private string? FirstHit(Vector2 point)
    {
        var events = EventSystem.Current!;
        var hits = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = point }, hits);
        return hits.Count == 0 ? null : hits[0].GameObject?.Name;
    }

    /// <summary>
    /// The pointer is down for one stepped frame and up for the next two, so press and release fall
    /// in different frames.
    /// </summary>
    private void Tap(Vector2 point)
    {
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(2);
    }

    /// <summary>
    /// The pointer stays up throughout; only the key list changes. The second Feed passes no keys,
    /// which lets go of Escape so that a later call counts as a new press.
    /// </summary>
    private void PressBack()
    {
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(2);
    }

    /// <summary>
    /// The pairs are (loading, shadow): no indicator, the indicator without its shade, and the
    /// indicator with it.
    /// </summary>
    public static TheoryData<bool, bool> LoadingStates => new() { { false, false }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(LoadingStates))]
    public void A_box_opened_while_loading_is_on_top_and_its_ok_takes_a_tap(bool loading, bool shadow)
    {
        var front = LoadFront();
        var closed = 0;
        SceneFront.TryShowLoading(loading, shadow);
        SceneFront.TryShowConfirm("通信エラー", () => closed++);
        Host.Step(2);
        var ok = Centre("/Forefront/Box/Ok");
        Assert.Equal("Ok", FirstHit(ok));
        // Off the box, the box's own shade takes the tap, whatever the loading indicator shows.
        Assert.Equal("Shade", FirstHit(new Vector2(20, 20)));
        Tap(ok);
        // The box plays its closing first; the callback runs once it has ended.
        Assert.Equal(0, closed);
        RunUntil(() => closed == 1, "the callback after the closing");
        Assert.Null(front.Dialogs.Current);
    }

    [Theory]
    [InlineData(true, "/Forefront/Loading/Shadow")]
    [InlineData(false, "/Forefront/Loading/Place/Mascot")]
    public void A_tap_on_the_loading_indicator_is_only_logged(bool shadow, string where)
    {
        LoadFront();
        SceneFront.TryShowLoading(true, shadow);
        Host.Step(2);
        // The shade is probed near the screen's corner, so it has to reach that far; the mascot is
        // probed at its own centre.
        var point = where.EndsWith("Shadow", StringComparison.Ordinal) ? new Vector2(20, 20) : Centre(where);
        // The text after the last slash is the object's name: "/Forefront/Loading/Place/Mascot"
        // gives "Mascot", the form FirstHit returns.
        Assert.Equal(where[(where.LastIndexOf('/') + 1)..], FirstHit(point));
        Tap(point);
        // Single demands exactly one entry, so a tap logged on both press and release would fail.
        Assert.Single(Log.Entries, e => e.Message == "NowLoading Touch");
        Assert.True(SceneFront.Instance!.Loading.IsActive);
    }

    [Fact]
    public void The_back_key_closes_a_box_over_the_loading_shade_and_answers_a_question_with_no()
    {
        var front = LoadFront();
        var answers = new List<string>();
        SceneFront.TryShowLoading(true, true);
        // The confirm is shown first and the select waits behind it. A confirm has only one
        // answer, so the back key runs its callback; on the select the same key answers false.
        SceneFront.TryShowConfirm("エラー", () => answers.Add("ok"));
        SceneFront.TryShowSelect("終了しますか？", "", yes => answers.Add($"select {yes}"));
        Host.Step(2);
        PressBack();
        RunUntil(() => answers.Count == 1, "the confirm's answer");
        Assert.Equal(["ok"], answers);
        Assert.Equal("終了しますか？", front.Dialogs.Current?.Text);
        // Gives the second box frames to come up before the next key press.
        Host.Step(2);
        PressBack();
        RunUntil(() => answers.Count == 2, "the question's answer");
        Assert.Equal(["ok", "select False"], answers);
        Assert.Null(front.Dialogs.Current);
        // With no box open the back key does nothing here.
        PressBack();
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void The_download_views_are_placed_in_the_front_layer_and_a_question_answers_after_it_closes()
    {
        var front = LoadFront();
        Assert.NotNull(front.AssetProgress);
        Assert.NotNull(front.Downloading);
        Assert.NotNull(front.AssetConfirm);
        var download = front.AssetDownload!;
        bool? answer = null;
        download.Show(3, 12, yes => answer = yes);
        // Lets the dialog open before its texts are read and its button is tapped.
        Host.Step(20);
        Assert.Equal("3", download.fileCount!.Value);
        Assert.Equal(AssetDownload.AskText, download.confirm!.Value);
        // Over the loading shade too: the dialog's own button takes the tap.
        SceneFront.TryShowLoading(true, true);
        Host.Step(1);
        Tap(Centre("/Forefront/AssetDownload/Yes"));
        RunUntil(() => answer is not null, "the answer after the closing animation");
        Assert.True(answer);
        Assert.False(download.GameObject.ActiveSelf);

        // Null stands for "not answered yet". Without this reset the next RunUntil would be
        // satisfied at once by the first round's true.
        answer = null;
        download.Show(1, 1, yes => answer = yes);
        Host.Step(20);
        PressBack();
        RunUntil(() => answer is not null, "the back key's answer");
        Assert.False(answer);
    }

    [Fact]
    public void A_widget_path_that_names_nothing_drawn_says_why()
    {
        // Each lookup below fails for a different reason: no such object, an object that exists
        // while its box is closed, and a path without its leading slash.
        LoadFront();
        Assert.False(WidgetLocator.TryScreenCentre(Host.Engine, "/Forefront/Box/Nothing", out _, out var missing));
        Assert.Contains("no object at '/Forefront/Box/Nothing'", missing, StringComparison.Ordinal);
        Assert.False(WidgetLocator.TryScreenCentre(Host.Engine, "/Forefront/Box/Ok", out _, out var hidden));
        Assert.Contains("not drawn", hidden, StringComparison.Ordinal);
        Assert.False(WidgetLocator.TryScreenCentre(Host.Engine, "Forefront/Box", out _, out var relative));
        Assert.Contains("not an object path", relative, StringComparison.Ordinal);
        // The box's centre is the screen's centre.
        SceneFront.TryShowConfirm("x", null);
        Host.Step(2);
        Assert.Equal(new Vector2(Host.Engine.Screen.Width / 2f, Host.Engine.Screen.Height / 2f), Centre("/Forefront/Box"));
    }
}

/// <summary>The title's layout under the front layer: nothing a player reads is drawn over by something else.</summary>
public class TitleLayoutTests : ShellTest
{
    /// <summary>
    /// Corners 0 and 2 are diagonal opposites. Sorting them per axis gives a true minimum and
    /// maximum whichever one is lower, provided the rectangle isn't rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject o)
    {
        var c = o.RectTransform!.GetWorldCorners();
        var a = new Vector2(c[0].X, c[0].Y);
        var b = new Vector2(c[2].X, c[2].Y);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one ending
    /// at y 100 and one starting at y 100 pass.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Throws with the path and its root, so a renamed object is reported by name and not as a null
    /// reference further on.
    /// </summary>
    private static GameObject Find(Transform root, string path) =>
        SceneLookup.Child(root, path) ?? throw new InvalidOperationException($"no '{path}' under {root.GameObject.Name}");

    [Fact]
    public void Loading_boxes_and_panels_keep_clear_of_the_heading_and_the_id_and_version_lines()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        Platform.SceneManager.LoadSceneAsync(Initialize.TitleManager, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance && TitleEngine.TitleManager.HasInstance, "the title under the front layer");
        Host.Step(1);
        var front = SceneFront.Instance!.Transform;
        var title = TitleEngine.TitleManager.Instance!.Transform;
        // Rectangles are read from the transforms without opening any box, so closed panels are
        // measured as they were laid out.
        var heading = Bounds(Find(title, "Heading"));
        var lines = new[] { Bounds(Find(title, "UserCode")), Bounds(Find(title, "AppVersion")) };

        Assert.DoesNotContain(lines, l => Overlap(l, Bounds(Find(front, "Loading/Label"))));
        foreach (var box in new[] { Find(front, "Box"), Find(front, "AssetDownload"), Find(front, "AssetConfirm"),
                     Find(title, "UserPolicy/Confirm"), Find(title, "UserPolicy/Warning"), Find(title, "UserChanged/Window"),
                     Find(title, "Password/Confirm/Window"), Find(title, "Password/Result/Window") })
            Assert.False(Overlap(heading, Bounds(box)), $"{box.Name} cuts through the heading");

        // The title's own panels and shades are drawn after (over) the id and version lines.
        var order = title.Children.Select(c => c.GameObject.Name).ToList();
        // A later child is drawn over an earlier one, so the panel needs the larger index. A panel
        // that is not a direct child gets -1 from IndexOf and fails too.
        foreach (var panel in new[] { "TitleMenu", "UserPolicy", "UserChanged", "Password" })
            Assert.True(order.IndexOf(panel) > Math.Max(order.IndexOf("UserCode"), order.IndexOf("AppVersion")), $"{panel} is drawn under the id line");
    }
}

/// <summary>The loading indicator over the chrome: it stands above the footer, whose labels and ticker stay readable.</summary>
public class LoadingOverChromeTests : ShellTest
{
    [Fact]
    public void The_loading_mark_and_its_label_stand_above_the_footer()
    {
        LoadChrome();
        var front = LoadFront().Transform;
        SceneFront.TryShowLoading(true, true);
        Host.StepSeconds(0.6);
        var ui = Global.Manager.UI!;
        // A hidden footer would make the height comparison below meaningless.
        Assert.True(ui.Footer.Menu.GameObject.ActiveSelf, "the footer is shown");
        // The footer's ticker is its highest line of text.
        var ticker = ((RectTransform)ui.Footer.Log.Transform.Parent!).GetWorldCorners().Max(c => c.Y);
        foreach (var part in new[] { "Loading/Label", "Loading/Place/Mascot" })
        {
            // Y grows upwards here, so the part's lowest corner must be at or above the ticker's
            // highest one; equal heights pass.
            var bottom = SceneLookup.Child(front, part)!.RectTransform!.GetWorldCorners().Min(c => c.Y);
            Assert.True(bottom >= ticker, $"{part} reaches down to y {bottom}, over the footer's ticker (its top at {ticker})");
        }
    }
}

/// <summary>The back key's buttons across the authored screens.</summary>
public class BackKeyButtonTests : ShellTest
{
    public static TheoryData<string> Scenes => new() { "Forefront", "Title", "Takeover" };

    // A label that takes taps lies in front of its button, and the back key then takes the button for covered.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_back_key_button_is_a_button_whose_parts_take_no_taps(string scene)
    {
        Platform.SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        RunUntil(() => Platform.SceneManager.GetSceneByName(scene) is not null, scene);
        Host.Step(1);
        var hooks = Platform.EngineObject.FindObjectsOfType<Vorel.UI.ButtonHookForBackKey>(includeInactive: true);
        // Without this a scene with no hooks would pass, since the loop would have nothing to
        // check.
        Assert.NotEmpty(hooks);
        foreach (var hook in hooks)
        {
            Assert.NotNull(hook.GameObject.GetComponent<Platform.UI.Button>());
            // The search also returns the hook's own graphic, which may take taps as the button
            // itself, so it is filtered out before the rest must be empty.
            var parts = hook.GameObject.GetComponentsInChildren<Platform.UI.Graphic>(includeInactive: true)
                .Where(g => g.GameObject != hook.GameObject && g.RaycastTarget).Select(g => g.GameObject.Name);
            Assert.Empty(parts);
        }
    }

    [Fact]
    public void The_back_key_presses_the_title_s_password_panel_back_button_unless_a_box_covers_it()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        Platform.SceneManager.LoadSceneAsync(Initialize.TitleManager, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance && TitleEngine.TitleManager.HasInstance, "the title under the front layer");
        var back = SceneLookup.Child(TitleEngine.TitleManager.Instance!.Transform, "Password/Confirm/Window/Back")!;
        var pressed = 0;
        back.GetComponent<Platform.UI.Button>()!.OnClick.AddListener(() => pressed++);
        // Two parents up from "Back" is "Password/Confirm", the panel that has to be active for
        // its button to be pressed.
        back.Transform.Parent!.Parent!.GameObject.SetActive(true);
        Host.Step(1);
        void PressBack()
        {
            Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
            Host.Step(1);
            Host.Engine.Input.Feed(default, false);
            Host.Step(1);
        }
        SceneFront.TryShowConfirm("エラー", null);
        Host.Step(1);
        // This press goes to the confirm box, so the title's counter stays at 0. The press after
        // the box has gone reaches the button and makes it 1.
        PressBack();
        Assert.Equal(0, pressed);
        RunUntil(() => SceneFront.Instance!.Dialogs.Current is null, "the box closed");
        Host.Step(1);
        PressBack();
        Assert.Equal(1, pressed);
    }
}
