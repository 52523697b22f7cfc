using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The walk's steps on a headless engine: what a tap waits for, what ends a run, and how steps follow on.</summary>
public class ScriptedWalkTests : UiTest
{
    private sealed class Window : IWalkWindow
    {
        public List<string> Shots { get; } = [];
        public (float X, float Y) OnDisplay(Vector2 point) => (point.X, point.Y);
        public void Screenshot(string path) => Shots.Add(path);
    }

    private readonly Window _window = new();

    private sealed class BusyButton : Button
    {
        public bool Busy { get; set; }
        public override bool TakesTapNow => !Busy;
    }

    private (Button Button, List<int> Clicks) MakeButton()
    {
        _ = EventSystem;
        var canvas = MakeCanvas();
        var button = Make<Image>(canvas.Transform, "Button", new Vector2(320, 568), new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(Host.Engine.Time.FrameCount));
        return (button, clicks);
    }

    // Steps the engine a frame at a time as the window host does: the walk's input, the frame, the walk's drawn side.
    private int Run(ScriptedWalk walk, int frames, Action<int>? eachFrame = null)
    {
        for (var frame = 1; frame <= frames; frame++)
        {
            eachFrame?.Invoke(frame);
            var (pointer, held, wheel) = (Vector2.Zero, false, 0f);
            var typed = new System.Text.StringBuilder();
            if (!walk.Feed(frame, ref pointer, ref held, ref wheel, typed)) return frame;
            Host.Engine.Input.Feed(pointer, held, null, typed.ToString(), wheel);
            Host.Step();
            if (!walk.AfterDraw()) return frame;
        }
        walk.End(frames);
        return frames;
    }

    [Fact]
    public void A_tap_waits_until_its_button_has_stood_still_and_nothing_covers_it_then_taps_once()
    {
        var (button, clicks) = MakeButton();
        var rect = button.GameObject.RectTransform!;
        // The button slides in over its first frames, and a shade lies over it until frame 20.
        var shade = Make<Image>(MakeCanvas("Shade", order: 5).Transform, "Panel", new Vector2(320, 568), new Vector2(640, 1136));
        using var walk = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.ClickWhen, "/Canvas/Button"), new(ScriptStepKind.Quit)], _window);
        var frames = Run(walk, 200, frame =>
        {
            if (frame <= 6) rect.AnchoredPosition = new Vector2(320 - 10 * (6 - frame), 568);
            if (frame == 20) shade.GameObject.SetActive(false);
        });
        Assert.Null(walk.Error);
        Assert.True(walk.Done);
        Assert.Single(clicks);
        // Pressed once its settle frames had passed after the shade went, released the frame after.
        Assert.InRange(clicks[0], 21, 21 + ScriptedWalk.SettleFrames + 2);
        Assert.True(frames < 200);
    }

    [Fact]
    public void A_row_named_by_what_it_shows_is_tapped_where_it_stands_when_the_tap_goes_even_after_the_rows_moved()
    {
        _ = EventSystem;
        var rows = Rect(MakeCanvas().Transform, "Rows", new Vector2(320, 568), new Vector2(640, 1136));
        var names = new List<Text>();
        var clicks = new List<string>();
        // Two rows of a list, and a pooled third one, off, still holding an old name.
        for (var i = 0; i < 3; i++)
        {
            var row = Make<Image>(rows.Transform, $"Row{i}", new Vector2(320, 900 - 300 * i), new Vector2(600, 200));
            var name = Make<Text>(row.Transform, "Name", new Vector2(300, 100), new Vector2(400, 60));
            name.Value = i == 0 ? "<color=#FFFFFF>アカネ</color>" : "ツバサ";
            names.Add(name);
            var button = row.GameObject.AddComponent<Button>();
            var at = row.GameObject.Name;
            button.OnClick.AddListener(() => clicks.Add(at + " " + name.Value));
        }
        names[2].Value = "アカネ";
        names[2].Transform.Parent!.GameObject.SetActive(false);
        using var walk = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.ClickWhen, "/Canvas/Rows/Row*[Name~アカネ]"), new(ScriptStepKind.Quit)], _window);
        // A poll puts a row above while the tap waits: hers moves down one.
        Run(walk, 200, frame =>
        {
            if (frame != 3) return;
            names[0].Value = "ミサキ";
            names[1].Value = "アカネ";
        });
        Assert.Null(walk.Error);
        Assert.Equal(["Row1 アカネ"], clicks);

        // No row shows the words: the walk says what it looked for.
        using var missing = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.WaitFor, "/Canvas/Rows/Row*[Name~ミナト]")], _window);
        Run(missing, 10);
        Assert.StartsWith("--wait-for /Canvas/Rows/Row*[Name~ミナト]: still waiting when the run ended after 10 frames (no object at", missing.Error);
    }

    [Fact]
    public void A_step_that_never_comes_ends_the_run_saying_what_it_waited_for()
    {
        var (_, clicks) = MakeButton();
        Make<Image>(MakeCanvas("Shade", order: 5).Transform, "Panel", new Vector2(320, 568), new Vector2(640, 1136));
        using (var covered = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.ClickWhen, "/Canvas/Button")], _window))
        {
            Run(covered, 60);
            Assert.Equal("--click-when /Canvas/Button: still waiting when the run ended after 60 frames (covered by /Shade/Panel)", covered.Error);
        }
        Assert.Empty(clicks);

        using var missing = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.WaitFor, "/Canvas/Nothing")], _window);
        Run(missing, 10);
        Assert.StartsWith("--wait-for /Canvas/Nothing: still waiting when the run ended after 10 frames (no object at", missing.Error);

        // A screen key no screen takes ends the run at once.
        using var key = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.KeyThen, "GameMenu")], _window, sendScreenKey: _ => false);
        Assert.Equal(1, Run(key, 10));
        Assert.Equal("--key-then GameMenu: no screen took it", key.Error);
    }

    [Fact]
    public void Steps_follow_on_a_logged_line_a_widget_gone_for_its_settle_frames_and_a_shot_of_a_still_screen()
    {
        var (button, _) = MakeButton();
        const int hiddenAt = 12;
        using var walk = new ScriptedWalk(Host.Engine,
        [
            new(ScriptStepKind.WaitLog, "reply handled"), new(ScriptStepKind.WaitGone, "/Canvas/Button"),
            new(ScriptStepKind.Screenshot, "after.png"), new(ScriptStepKind.Quit),
        ], _window);
        var frames = Run(walk, 200, frame =>
        {
            if (frame == 3) Log.Info("reply handled");
            // Off for a frame is not gone; off from frame 12 on is.
            if (frame == 8) button.GameObject.SetActive(false);
            if (frame == 9) button.GameObject.SetActive(true);
            if (frame == hiddenAt) button.GameObject.SetActive(false);
        });
        Assert.Null(walk.Error);
        Assert.Equal(["after.png"], _window.Shots);
        Assert.InRange(frames, hiddenAt + ScriptedWalk.SettleFrames - 1, hiddenAt + ScriptedWalk.SettleFrames + 3);
    }

    [Fact]
    public void A_pointed_button_is_announced_only_once_it_takes_a_press_and_is_not_tapped_by_the_walk()
    {
        _ = EventSystem;
        var button = Make<Image>(MakeCanvas().Transform, "Button", new Vector2(320, 568), new Vector2(100, 100)).GameObject.AddComponent<BusyButton>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(Host.Engine.Time.FrameCount));
        // Its last tap's effect plays until frame 30: a press sent through the display server before then would be dropped.
        button.Busy = true;
        const string Line = "Widget /Canvas/Button at screen";
        var beforeUnlock = "";
        using var walk = new ScriptedWalk(Host.Engine, [new(ScriptStepKind.PointWhen, "/Canvas/Button"), new(ScriptStepKind.WaitLog, "looked"), new(ScriptStepKind.Quit)], _window);
        var output = Console.Out;
        using var heard = new StringWriter();
        Console.SetOut(heard);
        try
        {
            Run(walk, 200, frame =>
            {
                if (frame == 60) Log.Info("looked");
                if (frame != 30) return;
                beforeUnlock = heard.ToString();
                button.Busy = false;
            });
        }
        finally
        {
            Console.SetOut(output);
        }
        Assert.Null(walk.Error);
        Assert.DoesNotContain(Line, beforeUnlock, StringComparison.Ordinal);
        Assert.Contains(Line, heard.ToString(), StringComparison.Ordinal);
        Assert.Empty(clicks);
    }
}
