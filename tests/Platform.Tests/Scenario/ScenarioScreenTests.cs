/*
 * Plays a short scenario from a content file to its last message through simulated frames and
 * pointer presses, reading results from the engine's state and from the text commands of the last
 * drawn frame. The starter gets its engine, label and path before the first frame runs, and the
 * view shares that engine. A second test runs the load with no data behind it and checks that the
 * failure reaches the callback.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenario;
using Platform.UI;

namespace Platform.Tests.Scenario;

public class ScenarioScreenTests : EngineTest
{
    /// <summary>
    /// The second choice carries "*b", so taking it must skip the "*a" lines and reach the last
    /// text. The colour tag must not show in the drawn words.
    /// </summary>
    private const string Package = """
        { "sheets": { "start": [
            { "arg1": "ミラ", "text": "<color=red>はじめ</color>まして" },
            { "command": "Selection", "arg1": "*a", "text": "はい" },
            { "command": "Selection", "arg1": "*b", "text": "いいえ" },
            { "command": "*a" }, { "text": "はいを選んだ" }, { "command": "EndScenario" },
            { "command": "*b" }, { "text": "いいえを選んだ" }
          ] } }
        """;

    [Fact]
    public void The_starter_boots_the_engine_from_content_and_the_view_draws_pages_and_takes_a_choice()
    {
        WriteContent("scenario/test.json", Package);
        var canvas = new GameObject("Canvas", typeof(Canvas));
        var engine = canvas.AddComponent<ScenarioEngine>();
        var starter = canvas.AddComponent<ScenarioStarter>();
        starter.Engine = engine;
        starter.StartLabel = "start";
        starter.ScenarioPath = "scenario/test.json";
        starter.AutoStart = true;
        var window = new GameObject("Window", typeof(RectTransform));
        window.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rt = window.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0.3f);
        rt.SizeDelta = Vector2.Zero;
        var view = window.AddComponent<ScenarioMessageView>();
        view.Engine = engine;
        view.Color = new Color(0, 0, 0, 0.8f);

        Assert.True(engine.IsBootLoading);
        Assert.True(Host.RunUntil(() => engine.PageStatus == ScenarioPageStatus.WaitInput, 120));
        var texts = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(["ミラ", "はじめまして"], texts);

        var press = Host.Engine.Input;
        // A press counts over two frames, held and then released. Releasing it moves past the
        // first page to the choices.
        press.Feed(new Vector2(5, 5), held: true);
        Host.Step();
        press.Feed(new Vector2(5, 5), held: false);
        Host.Step();
        Assert.True(engine.IsSelecting);
        // One more frame, so that the last drawn frame holds the choices.
        Host.Step();
        texts = Host.Engine.Renderer.LastFrame.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(["はい", "いいえ"], texts);

        // Choices count from zero: box 1 is "いいえ".
        press.Feed(view.ChoiceBox(1).Center, held: true);
        Host.Step();
        press.Feed(view.ChoiceBox(1).Center, held: false);
        Assert.True(Host.RunUntil(() => engine.PageStatus == ScenarioPageStatus.WaitInput, 120));
        Assert.Equal("いいえを選んだ", engine.MessageText);
    }

    [Fact]
    public void A_starter_without_data_reports_the_failure()
    {
        var go = new GameObject("Scenario");
        var starter = go.AddComponent<ScenarioStarter>();
        starter.Engine = go.AddComponent<ScenarioEngine>();
        starter.ScenarioPath = "scenario/none.json";
        string? failure = null;
        using var log = new LogCapture();
        // Runs the load directly, so the test can pass its own callback.
        starter.StartCoroutine(starter.Load(m => failure = m));
        Host.Step(2);
        Assert.Equal("no scenario data", failure);
        // A failed load leaves the engine still waiting to boot.
        Assert.True(starter.Engine.IsBootLoading);
    }
}
