/*
 * Presses the buttons of a ModelDebug panel and compares what it would play with the expected
 * lines. The constructor loads a small scene with the two input fields and their mirrors, then
 * replaces the panel's Player with a recorder that adds to _played, so no model or voice is
 * needed. Press fills both fields and presses play; the replay and step buttons then work from the
 * numbers the panel remembered from earlier presses.
 */
using Game.Tests.Data;
using Platform;
using Platform.UI;
using Tribute.UI;

namespace Game.Tests.Debug;

/// <summary>The present event's model debug panel: what each button plays on her, and what it remembers.</summary>
public sealed class ModelDebugPanelTests : DataTest
{
    private const string Scene = """
    { "objects": [ { "name": "Debug", "rect": "fill", "components": [
        { "type": "Tribute.UI.ModelDebug", "assetFormInput": { "$ref": "Debug/Panel/Asset" }, "motionFormInput": { "$ref": "Debug/Panel/Motion" },
          "assetFormText": { "$ref": "Debug/Panel/AssetEcho" }, "motionFormText": { "$ref": "Debug/Panel/MotionEcho" }, "panel": { "$ref": "Debug/Panel" } } ],
      "children": [ { "name": "Panel", "rect": "fill", "children": [
        { "name": "Asset", "rect": "fill", "components": [ { "type": "InputField" } ] },
        { "name": "Motion", "rect": "fill", "components": [ { "type": "InputField" } ] },
        { "name": "AssetEcho", "rect": "fill", "components": [ { "type": "Text" } ] },
        { "name": "MotionEcho", "rect": "fill", "components": [ { "type": "Text" } ] } ] } ] } ] }
    """;

    private readonly List<string> _played = [];
    private readonly ModelDebug _panel;

    public ModelDebugPanelTests()
    {
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "ModelDebugPanel.json"), Scene);
        Host.Engine.Scenes.LoadScene("ModelDebugPanel", LoadSceneMode.Additive);
        _panel = EngineObject.FindObjectOfType<ModelDebug>()!;
        // Each recorded line reads motion, voice asset, voice id, then the text, so one string
        // comparison checks all four.
        _panel.Player = line => _played.Add($"{line.motion_number},{line.voice_asset_id},{line.voice_id} {line.text}");
    }

    private void Press(string motion, string asset)
    {
        _panel.MotionFormInput.Text = motion;
        _panel.AssetFormInput.Text = asset;
        _panel.OnPlayMotionButton();
    }

    [Fact]
    public void A_motion_alone_plays_without_a_voice_and_a_voiced_one_plays_the_clip_of_its_number()
    {
        // Only the first two presses play. Without a voice asset both voice numbers are 0; with
        // asset 1001 the voice id takes the motion number, 4. A motion that is not a number, or is
        // empty, plays nothing even with a voice given.
        Press("3", "");
        Press("4", "1001");
        Press("x", "");
        Press("", "1001");
        Assert.Equal(["3,0,0 3:モーションテスト", "4,1001,4 4,1001,4:モーションテスト"], _played);
        // The motion field and its mirror are emptied after every press; the voice field stays.
        Assert.Equal(("", "1001"), (_panel.MotionFormInput.Text, _panel.AssetFormInput.Text));
    }

    [Fact]
    public void Replay_next_and_previous_walk_the_numbers_and_stop_at_motion_zero()
    {
        // Nothing has been played yet, so there is nothing to replay or to step from.
        _panel.OnReplayMotionButton();
        _panel.PlayNextAnimation();
        Assert.Empty(_played);
        Press("4", "1001");
        Press("1", "");
        // A replay after a motion-only test keeps the voiced one's voice numbers.
        _panel.OnReplayMotionButton();
        Assert.Equal("1,1001,4 1:モーションテスト", _played[^1]);
        // A step moves the motion and the voice id together: from motion 1 with voice 4 to motion
        // 2 with voice 5. They keep their distance because the replay joined numbers from two
        // different presses.
        _panel.PlayNextAnimation();
        Assert.Equal("2,1001,5 2,1001,5:モーションテスト", _played[^1]);
        _panel.PlayPrevAnimation();
        _panel.PlayPrevAnimation();
        // The first two steps back reach motion 0 with voice 3; this third one must leave both
        // there instead of going to -1 and 2.
        _panel.PlayPrevAnimation();
        Assert.Equal("0,1001,3 0,1001,3:モーションテスト", _played[^1]);
        Assert.Equal((0, 1001, 3), _panel.Numbers);

        _panel.SetActivePanel(false);
        Assert.Equal("", _panel.replayMotion);
        Assert.False(_panel.Panel.ActiveSelf);
        _panel.OnReplayMotionButton();
        // Seven is two presses, one replay, one step forward and three back, so the replay after
        // closing the panel adds nothing.
        Assert.Equal(7, _played.Count);
    }

    [Fact]
    public void An_edited_field_loses_its_line_breaks_in_itself_and_its_mirror()
    {
        var echo = EngineObject.FindObjectsOfType<Text>().First(t => t.GameObject.Name == "MotionEcho");
        // The text is set without raising the field's change event, so the call below is what
        // strips the line break.
        _panel.MotionFormInput.SetTextWithoutNotify("1\n2");
        _panel.OnChangeMotion();
        Assert.Equal(("12", "12"), (_panel.MotionFormInput.Text, echo.Value));
    }
}
