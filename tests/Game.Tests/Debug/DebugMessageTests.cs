/*
 * Drives a DebugMessage component built from a small scene that is written into the test's content
 * folder. The constructor writes and loads that scene, then finds the component by its type; xUnit
 * runs it anew for each test, so no test sees another's box. Both tests start a reset and run the
 * host until it stops playing, and typing begins only after that.
 */
using Game.Tests.Data;
using DebugScene.UI;
using Platform;

namespace Game.Tests.Debug;

/// <summary>The viewer's typed message box: out, the new text, in; then its characters one after another.</summary>
public sealed class DebugMessageTests : DataTest
{
    private const string Scene = """
    { "objects": [ { "name": "Box", "rect": "fill", "components": [ { "type": "CanvasGroup" },
        { "type": "DebugScene.UI.DebugMessage", "messageText": { "$ref": "Box/Text" }, "messageLimit": { "$ref": "Box/Text" }, "messageGroup": { "$ref": "Box" } } ],
      "children": [ { "name": "Text", "rect": "fill", "components": [ { "type": "Text", "value": "old" }, { "type": "Vorel.UI.LimitVisibleCharacters" } ] } ] } ] }
    """;

    private readonly DebugMessage _box;

    public DebugMessageTests()
    {
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "DebugMessageBox.json"), Scene);
        Host.Engine.Scenes.LoadScene("DebugMessageBox", LoadSceneMode.Additive);
        _box = EngineObject.FindObjectOfType<DebugMessage>()!;
    }

    [Fact]
    public void A_new_message_fades_the_box_out_and_in_and_then_types_it()
    {
        var reset = _box.ResetMessage("こんにちは");
        Assert.True(Host.RunUntilReal(() => !reset.IsPlaying, TimeSpan.FromSeconds(10)), "the reset never ended");
        Assert.Equal(("こんにちは", 0, 1f), (_box.Message, _box.Shown, _box.Alpha));
        var play = _box.PlayMessage(0.5f);
        Host.Step();
        // The text has five characters, so a count of 4 at most after a single step proves that it
        // was not shown all at once.
        Assert.InRange(_box.Shown, 0, 4);
        Assert.True(Host.RunUntilReal(() => !play.IsPlaying, TimeSpan.FromSeconds(10)), "the typing never ended");
        Assert.Equal(5, _box.Shown);
    }

    [Fact]
    public void An_empty_message_leaves_the_box_out()
    {
        var reset = _box.ResetMessage("");
        Assert.True(Host.RunUntilReal(() => !reset.IsPlaying, TimeSpan.FromSeconds(10)), "the reset never ended");
        // An empty text still ends its reset, but at alpha 0 where a real message ends at 1.
        Assert.Equal(("", 0f), (_box.Message, _box.Alpha));
    }
}
