using BattleEngine;
using BattleEngine.UI;
using Game.Tests.Shell;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>The result's touch layer standing alone over the fight while a cleared wave's finish plays.</summary>
public sealed class ResultTouchLayerTests : ShellTest
{
    private (BattleResult View, SceneState State) Build()
    {
        var scene = Host.Engine.Scenes.CreateScene("ResultFixture");
        SceneBuilder.Build(SceneDocument.Parse(BattleResultViewTests.Scene, "scenes/ResultFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        return (BattleResult.Current!, new SceneState());
    }

    private static bool Shown(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void The_touch_layer_takes_presses_without_pages_buttons_or_shade_and_goes_with_its_buttons()
    {
        var (view, state) = Build();
        Assert.False(Shown("/Result/Root"));
        view.ShowTouch(true, state);
        Host.Step(1);
        Assert.True(Shown("/Result/Root/Tap"));
        foreach (var hidden in (string[])["/Result/Root/Shade", "/Result/Root/Buttons", "/Result/Root/Record", "/Result/Root/Bonus"])
            Assert.False(Shown(hidden), hidden);

        // A press lands on the layer (the fight's controls below never see it).
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, "/Result/Root/Tap", out var point, out var error), error);
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Assert.True(state.ResultTapPress);

        view.ShowTouch(false);
        Host.Step(1);
        Assert.False(Shown("/Result/Root"));
        Assert.False(state.ResultTapPress);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);

        // The result itself still opens as before: its shade is back for the layout switch.
        view.Open(state);
        Host.Step(1);
        Assert.True(Shown("/Result/Root/Shade"));
    }

    [Fact]
    public void Hiding_the_touch_layer_leaves_a_result_that_opened_meanwhile()
    {
        var (view, state) = Build();
        view.ShowTouch(true, state);
        view.Open(state);
        view.ShowTouch(false);
        Host.Step(1);
        Assert.True(Shown("/Result/Root"));
        Assert.True(Shown("/Result/Root/Shade"));
        Assert.False(view.TouchOnly);

        // A result already on screen is not turned into the bare layer.
        view.ShowTouch(true, state);
        Assert.False(view.TouchOnly);
    }
}
