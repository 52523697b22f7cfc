/*
 * Runs the particle effects as they are authored in the repository's content and judges them
 * mostly by what the renderer drew. The constructor copies the particle files into the test's own
 * content, and tests that need a prefab or scene write it there too before loading it. From then
 * on each test plays the effect, steps the host and inspects particle systems or the last frame's
 * draw commands. Because the commands are kept in drawing order, a position in that list also
 * tells what covers what.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Core;

/// <summary>The screens' authored particle effects: the boot's tap effect and the emitters screens add to what they show.</summary>
public class UiParticlesTests : GameEngineTest
{
    /// <summary>
    /// Reads the real authored files; the engine under test loads only the copies made through
    /// WriteContent.
    /// </summary>
    private static readonly ContentLoader Repo = ContentLoader.FromRepository();

    public UiParticlesTests()
    {
        foreach (var path in Repo.List("particles/ui", ".json")) WriteContent(path, Repo.ReadText(path));
    }

    /// <summary>
    /// Counts additive quads in the last frame whose centre is closer than the given distance.
    /// Blending sets the sparks apart from ordinary interface quads, which are drawn with normal
    /// blending.
    /// </summary>
    private int ParticleQuadsNear(Vector2 at, float within) =>
        Engine.Renderer.LastFrame.Commands.Count(c => c.Kind == DrawKind.Quad && c.Blend == BlendMode.Additive && Vector2.Distance(c.Bounds.Center, at) < within);

    [Fact]
    public void The_boot_tap_effect_bursts_where_the_player_taps_and_a_reused_entry_bursts_again()
    {
        // The tap effect's objects as the boot scene authors them, without the rest of the boot.
        var boot = JsonNode.Parse(Repo.ReadText("scenes/Initialize.json"))!["objects"]!.AsArray();
        // The clone is needed because a JsonNode can have only one parent: adding the node to the
        // new array while it still belongs to the boot scene would throw.
        var node = boot.Single(o => (string?)o!["name"] == "TapEffect")!.DeepClone();
        WriteContent("scenes/Tap.json", new JsonObject { ["objects"] = new JsonArray(node) }.ToJsonString());
        Platform.SceneManager.LoadScene("Tap");
        Host.Step(2);
        var tap = EngineObject.FindObjectOfType<TapEffect>()!;
        TapEffect.SetEnable(true);

        void TapAt(Vector2 p)
        {
            Engine.Input.Feed(p, true);
            Host.Step();
            Engine.Input.Feed(p, false);
            // The extra frames after the release give the burst time to emit and to reach the last
            // drawn frame.
            Host.Step(3);
        }

        TapAt(new Vector2(200, 300));
        Assert.True(ParticleQuadsNear(new Vector2(200, 300), 80) > 5, "sparks around the tap");
        Host.StepSeconds(1.5f);
        Assert.Equal(0, ParticleQuadsNear(new Vector2(200, 300), 80));
        Assert.Single(tap.effects1);
        Assert.False(tap.effects1[0].GameObject.ActiveSelf, "released once played out");

        TapAt(new Vector2(400, 600));
        // Still one entry, so the second burst comes from the one released above. That proves a
        // reused entry emits again and is not merely switched on.
        Assert.Single(tap.effects1);
        Assert.True(ParticleQuadsNear(new Vector2(400, 600), 80) > 5, "the pooled entry plays again where it is shown");
    }

    [Theory]
    [InlineData(true, "Small")]
    [InlineData(false, "Large")]
    public void The_affection_growth_prefab_plays_its_small_or_large_hearts_until_they_stop(bool small, string template)
    {
        // The prefab has to be in the test's content before Engine.Content.Load asks for it.
        WriteContent("prefabs/MemoryUpFx.json", Repo.ReadText("prefabs/MemoryUpFx.json"));
        var fx = Engine.Content.Load<GameObject>("prefabs/MemoryUpFx.json")!;
        var copy = EngineObject.Instantiate(fx);
        var memoryUp = copy.GetComponent<Vorel.UI.MemoryUpFx>()!;
        Host.Step();
        memoryUp.Play(new global::Model.AffectionGrowth { affection_up = true, is_small_growth = small }, 0);
        Host.Step(10);
        Assert.True(memoryUp.IsPlaying);
        // Single also checks that just one effect is active. Its name carries the "(Clone)" suffix
        // of an instantiated copy, which is removed before comparing with the template's name.
        var playing = copy.GetComponentsInChildren<ParticleSystem>().Single(p => p.GameObject.ActiveSelf);
        Assert.Equal(template, playing.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.True(playing.ParticleCount > 0, "hearts rise");
        Host.StepSeconds(3f);
        Assert.False(memoryUp.IsPlaying);
        Assert.DoesNotContain(copy.GetComponentsInChildren<ParticleSystem>(), p => p.GameObject.ActiveSelf);
    }

    /// <summary>
    /// In the first case the hearts share the canvas's layer and have to get above its order of
    /// 200. In the second they are given another layer, "UI", and have to end up above a canvas of
    /// order 0.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(0, true)]
    public void The_affection_hearts_draw_over_the_canvas_they_play_on(int canvasOrder, bool laterLayer)
    {
        // The result layer is an overlay at order 200: hearts left at the template's own order drew under its pages.
        WriteContent("prefabs/MemoryUpFx.json", Repo.ReadText("prefabs/MemoryUpFx.json"));
        var canvas = new GameObject("Result", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.SortingOrder = canvasOrder;
        var page = new GameObject("Page", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        page.Transform.SetParent(canvas.Transform, false);
        // The page is wide and blended normally, so the search below can find it as the first
        // normal quad at least 600 wide.
        page.RectTransform.SizeDelta = new Vector2(640, 1136);
        page.Color = Color.Black;
        var fx = EngineObject.Instantiate(Engine.Content.Load<GameObject>("prefabs/MemoryUpFx.json")!, canvas.Transform);
        Host.Step();
        var layer = laterLayer ? SortingLayer.Define("UI") : canvas.SortingLayerID;
        fx.GetComponent<Vorel.UI.MemoryUpFx>()!.Play(new global::Model.AffectionGrowth { affection_up = true, is_small_growth = false }, layer);
        Host.Step(20);

        var hearts = fx.GetComponentsInChildren<ParticleSystem>().Single(p => p.GameObject.ActiveSelf);
        Assert.Equal(layer, hearts.SortingLayerID);
        var commands = Engine.Renderer.LastFrame.Commands.ToList();
        var pageAt = commands.FindIndex(c => c.Kind == DrawKind.Quad && c.Blend == BlendMode.Normal && c.Bounds.Width >= 600);
        var firstHeart = commands.FindIndex(c => c.Kind == DrawKind.Quad && c.Blend != BlendMode.Normal);
        // A later command is drawn on top. FindIndex gives -1 when nothing matches, so a missing
        // page fails the first condition and a missing heart the second.
        Assert.True(pageAt >= 0 && firstHeart > pageAt, $"the page is drawn at {pageAt}, the first heart at {firstHeart}");
    }

    [Fact]
    public void An_added_effect_draws_above_its_canvas_through_its_camera_and_a_missing_one_is_left_out()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.SortingOrder = 5;
        var spot = new GameObject("Spot", typeof(RectTransform));
        spot.Transform.SetParent(canvas.Transform, false);
        // The spot is hidden while the effect is added, so the effect starts only when the spot is
        // shown.
        spot.SetActive(false);

        var sparkle = UiParticles.Add(spot, UiParticles.MissionSparkle);
        Assert.NotNull(sparkle);
        // One above the canvas's order of 5, so the effect is drawn over the canvas it belongs to.
        Assert.Equal(6, sparkle.SortingOrder);
        Assert.Null(sparkle.Camera);
        spot.SetActive(true);
        Host.Step(3);
        Assert.True(sparkle.ParticleCount > 0, "shown, it plays");

        // An unknown effect gives null and leaves no half-made component behind: the spot still
        // has only the sparkle.
        Assert.Null(UiParticles.Add(spot, "ui/none"));
        Assert.Single(spot.GetComponents<ParticleSystem>());
    }
}
