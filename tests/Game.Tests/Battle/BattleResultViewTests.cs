using BattleEngine;
using BattleEngine.UI;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>The result layer answered by taps where it is drawn: the tap area, the first-clear popup and the result buttons.</summary>
public sealed class BattleResultViewTests : ShellTest
{
    private const string Scene = """
        {
          "objects": [
            { "name": "EventSystem", "components": [{ "type": "EventSystem" }] },
            {
              "name": "Result",
              "rect": { "size": [100, 100] },
              "components": [
                { "type": "Canvas", "sortingOrder": 200 },
                { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [640, 1136], "matchWidthOrHeight": 0 },
                { "type": "GraphicRaycaster" },
                { "type": "BattleEngine.UI.BattleResult", "root": { "$ref": "Result/Root" } }
              ],
              "children": [{ "name": "Root", "rect": { "size": [640, 1136] } }]
            }
          ]
        }
        """;

    private (BattleResult View, SceneState State) Open()
    {
        var scene = Host.Engine.Scenes.CreateScene("ResultFixture");
        SceneBuilder.Build(SceneDocument.Parse(Scene, "scenes/ResultFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        var state = new SceneState();
        var view = BattleResult.Current!;
        view.Open(state);
        Host.Step(1);
        return (view, state);
    }

    private void Tap(string path)
    {
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    [Fact]
    public void A_tap_moves_on_only_a_waiting_page_the_popup_closes_on_a_tap_and_the_home_button_is_the_choice()
    {
        var (view, state) = Open();
        // A tap while no page waits is not kept for the next wait.
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait);
        state.ResultTapWait = true;
        Tap("/Result/Root/Tap");
        Assert.False(state.ResultTapWait);

        view.ShowClearItem(new ResultDrops());
        state.ResultTapTaboo = true;
        Host.Step(1);
        Tap("/Result/Root/ClearItem/Frame");
        Assert.False(view.ClearItem.GameObject.ActiveSelf);
        state.ResultTapTaboo = false;

        view.EnableSkip(true, null);
        Host.Step(1);
        Tap("/Result/Root/Buttons/Home");
        Assert.Equal(ResultChoice.Home, view.Choice);
    }
}
