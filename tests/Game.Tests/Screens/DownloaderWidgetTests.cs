using DownloaderEngine;
using Game.Tests.Data;
using Platform;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>The downloader's tips line and gauge on the fixed 1/60 s clock.</summary>
public sealed class DownloaderWidgetTests : DataTest
{
    private static global::Model.Tip Tip(string text) => new() { text = text };

    private (DownloadMessage Message, Text Text) MakeTips(string scene = "Tips")
    {
        var root = SceneFixture.Load(Host, ContentDir, scene, """
            { "objects": [ { "name": "Tips",
              "components": [ { "type": "DownloaderEngine.DownloadMessage", "message": { "$ref": "Tips/Text" } } ],
              "children": [ { "name": "Text", "components": [ { "type": "Text" } ] } ] } ] }
            """);
        return (root.GetComponent<DownloadMessage>()!, root.Transform.Children[0].GameObject.GetComponent<Text>()!);
    }

    [Fact]
    public void Two_tips_alternate_each_after_its_fade_and_four_seconds_and_one_tip_stays()
    {
        var (message, text) = MakeTips();
        message.SetTips([Tip("a"), Tip("b")]);
        var first = text.Value;
        Assert.Contains(first, new[] { "a", "b" });
        var seen = new List<string> { first };
        for (var i = 0; i < 60 * 16; i++)
        {
            Host.Step(1);
            if (text.Value != seen[^1]) seen.Add(text.Value);
        }
        // 0.5 s in, 4 s shown, 0.5 s out: three changes in 16 s, always to the other tip.
        Assert.Equal(4, seen.Count);
        for (var i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);

        var (single, singleText) = MakeTips("SingleTip");
        single.SetTips([Tip("only")]);
        Host.StepSeconds(10);
        Assert.Equal("only", singleText.Value);
        Assert.Equal(1f, singleText.Color.A);
    }

    [Fact]
    public void A_tap_after_the_fade_in_moves_on_but_a_tap_during_it_does_not()
    {
        var (message, text) = MakeTips();
        message.SetTips([Tip("a"), Tip("b")]);
        var first = text.Value;
        Host.Step(5);
        Tap();
        Host.StepSeconds(1.2);
        Assert.Equal(first, text.Value);
        Tap();
        Host.StepSeconds(0.7);
        Assert.NotEqual(first, text.Value);
    }

    private void Tap()
    {
        Host.Engine.Input.Feed(default, true);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(1);
        // The host keeps the last input; a second feed ends the release.
        Host.Engine.Input.Feed(default, false);
    }
}
