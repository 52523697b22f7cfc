/*
 * Tests the downloader's widgets by stepping the host's clock and reading their state at chosen
 * moments. The tips and gauge tests use tiny JSON scenes, while the background and page tests load
 * the real downloader scene with its controlling components taken out. Timing checks lean on one
 * tip's cycle: half a second in, four seconds shown, half a second out. The background and page
 * tests first note the authored values, then swap pictures and compare what remains or comes back.
 */
using System.Numerics;
using DownloaderEngine;
using DownloaderEngine.UI;
using Game.Tests.Data;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Screens;

/// <summary>The downloader's tips line, gauge, background and introduction page on the fixed 1/60 s clock.</summary>
public sealed class DownloaderWidgetTests : DataTest
{
    private static global::Model.Tip Tip(string text) => new() { text = text };

    /// <summary>
    /// Returns the message component with the text it writes to. The scene name is a parameter so
    /// that one test can load two such fixtures under different names.
    /// </summary>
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
        // Either tip may come first, so the tests remember the one shown and compare with that,
        // not with a fixed text.
        Assert.Contains(first, new[] { "a", "b" });
        var seen = new List<string> { first };
        for (var i = 0; i < 60 * 16; i++)
        {
            Host.Step(1);
            // Records a text when it differs from the last one recorded, so the list holds changes
            // and not frames.
            if (text.Value != seen[^1]) seen.Add(text.Value);
        }
        // 0.5 s in, 4 s shown, 0.5 s out: three changes in 16 s, always to the other tip.
        Assert.Equal(4, seen.Count);
        for (var i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);

        var (single, singleText) = MakeTips("SingleTip");
        single.SetTips([Tip("only")]);
        // The text is fully transparent straight after SetTips, before any frame has run.
        Assert.Equal(0f, singleText.Color.A);
        Host.StepSeconds(0.25);
        Assert.InRange(singleText.Color.A, 0.05f, 0.95f);
        // Goes well past the 4.5 s at which one of two tips would begin to fade out. Full alpha at
        // the end shows that a single tip stays up.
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
        // Five frames are about 0.08 s, well inside the half-second fade.
        Host.Step(5);
        Tap();
        // About 1.3 s have passed by now. A tap remembered until the fade ended would have changed
        // the text at about 1 s, so the early tap is dropped and not delayed.
        Host.StepSeconds(1.2);
        Assert.Equal(first, text.Value);
        Tap();
        // Long enough for the half-second fade out. The clock is at about 2 s, far short of the
        // 4.5 s at which the tip would leave by itself, so the change comes from the tap.
        Host.StepSeconds(0.7);
        Assert.NotEqual(first, text.Value);
    }

    /// <summary>
    /// Holds the press for one frame and the release for another, so a tap takes two frames of the
    /// clock.
    /// </summary>
    private void Tap()
    {
        Host.Engine.Input.Feed(default, true);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(1);
        // The host keeps the last input; a second feed ends the release.
        Host.Engine.Input.Feed(default, false);
    }

    [Fact]
    public void A_tip_fades_in_and_out_over_half_a_second_each_around_its_four_seconds()
    {
        var (message, text) = MakeTips();
        message.SetTips([Tip("a"), Tip("b")]);
        var first = text.Value;
        // (seconds since the tip began, least and most alpha)
        (double At, float Min, float Max)[] table = [(0.25, 0.05f, 0.95f), (0.6, 1f, 1f), (4.4, 1f, 1f), (4.75, 0.05f, 0.95f)];
        var clock = 0.0;
        foreach (var (at, min, max) in table)
        {
            // The table gives times since the tip began while the host steps by a length, so the
            // time already spent is taken off: from 0.25 to 0.6 is a step of 0.35 s.
            Host.StepSeconds(at - clock);
            clock = at;
            Assert.Equal(first, text.Value);
            Assert.InRange(text.Color.A, min, max);
        }
        // Brings the clock to 5.05 s, just past the swap at 5 s, so the other tip is up and early
        // in its own fade.
        Host.StepSeconds(0.3);
        Assert.NotEqual(first, text.Value);
        Assert.InRange(text.Color.A, 0f, 0.5f);
    }

    [Fact]
    public void The_gauge_returns_exactly_to_its_normal_place_after_the_last_download_place()
    {
        var root = SceneFixture.Load(Host, ContentDir, "Gauge", """
            { "objects": [ { "name": "G", "rect": { "pos": [3, -301], "size": [100, 20] },
              "components": [ { "type": "DownloaderEngine.DownloadGauge", "gauge": { "$ref": "G/Bar" }, "current": { "$ref": "G/C" }, "maximum": { "$ref": "G/M" },
                                "gaugePos_Normal": [3, -301], "gaugePos_LastDownload": [0, -480] } ],
              "children": [ { "name": "Bar", "rect": "fill", "components": [ { "type": "Image", "imageType": "Filled", "fillMethod": "Horizontal" } ] }, { "name": "C", "components": [ { "type": "Text" } ] }, { "name": "M", "components": [ { "type": "Text" } ] } ] } ] }
            """);
        var gauge = root.GetComponent<DownloadGauge>()!;
        var rect = root.GetComponent<RectTransform>()!;
        gauge.SetPosition(DownloadGauge.Pos.LastDownload);
        // Exact equality is meant: the gauge has to stand on the configured place, with no
        // remainder from a move.
        Assert.Equal(new Vector2(0, -480), rect.AnchoredPosition);
        gauge.SetPosition(DownloadGauge.Pos.Normal);
        Assert.Equal(new Vector2(3, -301), rect.AnchoredPosition);
        gauge.SetCurrent(12);
        gauge.SetMaximum(340);
        Assert.Equal(("12", "340"), (gauge.CurrentText, gauge.MaximumText));
        gauge.SetGauge(1.4f);
        // A share above 1 is held at 1, so 1.4 shows a full bar.
        Assert.Equal(1f, gauge.Fill);
    }

    // The real downloader scene without its graph, so its widgets are the ones the game builds.
    private DownloaderUI LoadScreen()
    {
        // Copies the state button's two pictures into the test's content folder before the scene
        // that uses them is loaded.
        foreach (var picture in (string[])["btn_state_normal.png", "btn_state_damage.png"]) CopyRepositoryContent("pictures/downloader/" + picture);
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "scenes", "Downloader.json")))!;
        var components = scene["objects"]![0]!["components"]!.AsArray();
        // The matches are gathered with ToList before any is removed, because changing the array
        // while the lazy query still walks it would throw.
        foreach (var c in components.Where(c => (string?)c!["type"] is "GraphOwner" or "DownloaderEngine.DownloaderManager").ToList()) components.Remove(c);
        var json = scene.ToJsonString();
        var root = SceneFixture.Load(Host, ContentDir, "DownloaderFixture", json);
        return root.GetComponentInChildren<DownloaderUI>(true)!;
    }

    [Fact]
    public void The_background_swaps_once_until_reset_and_its_own_texture_material_and_size_come_back()
    {
        var ui = LoadScreen();
        var bg = ui.BG;
        // The scene's own look, noted before any swap, is the measure for the resets below.
        var own = (bg.Texture, bg.Material, bg.Color, bg.RectTransform.SizeDelta);
        // A reset with nothing swapped changes nothing.
        ui.ResetBG();
        Assert.Equal(own, (bg.Texture, bg.Material, bg.Color, bg.RectTransform.SizeDelta));

        var picture = new Texture2D(320, 568);
        // Takes whichever shader is listed first, since the test compares the material's identity
        // and not how it draws.
        var material = new Material(Shader.Find(Shader.Names.First())!);
        ui.ChangeBG(picture, material);
        // A swap also turns the colour white, so the picture isn't tinted, and sizes the
        // background to the texture.
        Assert.Equal((picture, material, Color.White, new Vector2(320, 568)), (bg.Texture, bg.Material, bg.Color, bg.RectTransform.SizeDelta));
        // A second swap before the reset is refused and keeps the picture up.
        ui.ChangeBG(new Texture2D(8, 8), null);
        // The second picture is 8 by 8, unlike the first, and the refusal is logged as an error.
        // Taking it would lose track of which look a reset should restore.
        Assert.True(Log.Contains(LogLevel.Error, DownloaderUI.ChangedTwice));
        Assert.Same(picture, bg.Texture);
        Assert.Same(material, bg.Material);

        ui.ResetBG();
        Assert.Equal((own.Texture, own.Material, own.Color), (bg.Texture, bg.Material, bg.Color));
        // Once reset, a swap works again; a missing part keeps the usual colour.
        ui.ChangeBG(null, null);
        // A null picture is still put in place, so the texture becomes null while the colour keeps
        // its authored value.
        Assert.Equal((null, own.Color), (bg.Texture, bg.Color));
    }

    [Fact]
    public void A_page_shows_her_pictures_at_their_size_on_her_pivot_and_the_state_button_swaps_them()
    {
        var ui = LoadScreen();
        var page = ui.GirlInfo.Take();
        var authored = (page.CharacterRect.Pivot, page.CharacterRect.AnchoredPosition);
        // Three different sizes, so a size check also tells which picture was used.
        Texture2D stand = new(480, 720), damaged = new(400, 700), name = new(320, 80);

        // Without a pivot the authored placement stays.
        Assert.Null(global::DownloaderEngine.DownloaderManager.Asset);
        page.Setup(stand, damaged, name, null, null, null, "緑川 そよ", "d", 12, null, false);
        Assert.Equal(authored, (page.CharacterRect.Pivot, page.CharacterRect.AnchoredPosition));
        Assert.Equal((new Vector2(480, 720), new Vector2(320, 80)), (page.CharacterRect.SizeDelta, page.NameRect.SizeDelta));
        Assert.True(page.PicturesShown);
        // The page adds the "CV " prefix itself, so callers pass the bare name.
        Assert.Equal("CV 緑川 そよ", page.VoiceActorText);

        page.Setup(stand, damaged, name, null, null, null, "", "d", 12, new Vector2(0.5f, 0.25f), false);
        // A given pivot also moves the anchored position to zero, so the picture is placed by the
        // pivot alone.
        Assert.Equal((new Vector2(0.5f, 0.25f), Vector2.Zero), (page.CharacterRect.Pivot, page.CharacterRect.AnchoredPosition));
        Assert.Same(stand, page.CharacterTexture);

        // Set up damaged: the damaged picture shows first, at its own size.
        page.Setup(stand, damaged, name, null, null, null, "", "d", 12, null, true);
        Assert.Same(damaged, page.CharacterTexture);
        Assert.Equal(new Vector2(400, 700), page.CharacterRect.SizeDelta);

        page.GameObject.SetActive(true);
        page.OnChangeCharacterState();
        // Stops partway through the change, with isAnimating still on, to press the button a
        // second time.
        Host.StepSeconds(0.2);
        // Mid-squeeze the button is refused.
        page.OnChangeCharacterState();
        Assert.True(Log.Contains(LogLevel.Warning, GirlInfoDetail.AnimatingWarning));
        Host.StepSeconds(0.5);
        Assert.False(page.isAnimating);
        // The damaged picture was up and one press counts, so the undamaged one shows. Had the
        // second press counted too, the damaged one would be back.
        Assert.Same(stand, page.CharacterTexture);
        // Size follows the new picture, and the horizontal scale is back at 1 after the squeeze.
        Assert.Equal((new Vector2(480, 720), 1f), (page.CharacterRect.SizeDelta, page.CharacterScaleX));

        // A picture that did not load is hidden, not drawn as a white box.
        page.Setup(null, damaged, null, null, null, null, "", "d", 12, null, false);
        // The damaged picture is present but doesn't step in for the missing one, as the page was
        // set up undamaged.
        Assert.False(page.PicturesShown);
        Assert.Null(page.CharacterTexture);
    }
}
