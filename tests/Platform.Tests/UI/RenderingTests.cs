/*
 * Checks the renderer by building small scenes, drawing them and reading back the recorded list of
 * draw commands, rather than comparing pixels. A test makes cameras, sprites and canvases, calls
 * Settle or Host.Step to draw, and then reads the last frame; reading earlier would show an older
 * frame. Camera effects are watched through CopyEffect, whose static call list outlives a test and
 * has to be cleared before the scene is drawn. A few tests skip the frame and check shader
 * arithmetic, picture decoding, materials and content loading directly.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Blurs nothing: records that it ran and copies through a named material.</summary>
public sealed class CopyEffect : Behaviour, ICameraImageEffect
{
    /// <summary>
    /// Static, so calls from every instance land in one list in the order they ran. A test that
    /// counts or indexes them clears the list first, or it would see calls left by an earlier test.
    /// </summary>
    public static List<(RenderTexture Source, RenderTexture? Destination)> Calls { get; } = [];
    public Material? Material { get; set; }
    /// <summary>
    /// Not read in this class. The idle case below expects an effect with this set to get no
    /// OnRenderImage call at all.
    /// </summary>
    public bool Idle { get; set; }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Recorded before the blit, so the list shows the textures just as the renderer handed
        // them over. A null destination stands for the camera's own place on the screen or in the
        // frame.
        Calls.Add((source, destination));
        Graphics.Blit(source, destination, Material);
    }
}

/// <summary>
/// Expected numbers assume a 640×1136 screen with its origin at the lower left, so its centre is
/// (320, 568). The frame is one flat list: a BeginPass opens a pass, and the commands after it
/// belong to that pass until the next BeginPass.
/// </summary>
public class RenderingTests : UiTest
{
    /// <summary>
    /// Fetched anew on each read, so after another Settle or Host.Step the same expression gives
    /// the newer frame.
    /// </summary>
    private IReadOnlyList<DrawCommand> Frame => Host.Engine.Renderer.LastFrame.Commands;

    /// <summary>
    /// Sets up a camera whose world coordinates equal screen pixels: it stands over the screen's
    /// centre, and the orthographic size is half the height, 1136 / 2 = 568. The default mask of -1
    /// has every bit set, so no object layer is left out; a mask of 0 sees none.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, int cullingMask = -1)
    {
        var cam = new GameObject(name, typeof(Camera)).GetComponent<Camera>()!;
        cam.Depth = depth;
        cam.CullingMask = cullingMask;
        cam.OrthographicSize = 568; // one world unit per screen pixel
        cam.Transform.Position = new Vector3(320, 568, -10);
        return cam;
    }

    /// <summary>
    /// Makes a 4×4 pixel sprite at one pixel per unit, pivoted on its middle and placed at the
    /// screen's centre. Under MakeCamera's view it covers 318 to 322 across and 566 to 570 up. The
    /// sorting layer and order decide when it is drawn; objectLayer decides which cameras see it.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Color color, string layer, int order, int objectLayer = 0)
    {
        var tex = new Texture2D(4, 4);
        var go = new GameObject(name, typeof(SpriteRenderer)) { Layer = objectLayer };
        var r = go.GetComponent<SpriteRenderer>()!;
        r.Sprite = new Sprite(tex, new Platform.Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1);
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        go.Transform.Position = new Vector3(320, 568, 0);
        return r;
    }

    /// <summary>
    /// The sorting layer outranks the order within it: green has order 99 but lies in Back, defined
    /// before Front, so it comes first. Within Front the canvas at order 0 precedes the red sprite
    /// at order 1. The overlay canvas follows the cameras.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_depth_order_and_renderers_interleave_with_a_camera_canvas_by_layer_and_order()
    {
        SortingLayer.Define("Back");
        SortingLayer.Define("Front");
        var cam = MakeCamera("Main", depth: 0);
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.SortingLayerName = "Front";
        canvas.SortingOrder = 0;
        Make<Image>(canvas.Transform, "Panel", new Vector2(320, 568), new Vector2(10, 10)).Color = Color.Blue;
        MakeSprite("Above", Color.Red, "Front", 1);
        MakeSprite("Below", Color.Green, "Back", 99);
        var overlay = MakeCanvas("Overlay");
        Make<Image>(overlay.Transform, "Hud", new Vector2(10, 10), new Vector2(10, 10)).Color = Color.Yellow;
        // Sees no layer, so it adds no quad, yet it still opens a pass of its own; that is why
        // three passes are expected.
        MakeCamera("Later", depth: 5, cullingMask: 0);
        Settle();

        var passes = Frame.Where(c => c.Kind == DrawKind.BeginPass).ToList();
        Assert.Equal(3, passes.Count); // Main, Later, then the overlay over the screen
        var colours = Frame.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToList();
        Assert.Equal([Color.Green, Color.Blue, Color.Red, Color.Yellow], colours);
        // One world unit per pixel, camera centred: the sprite's 4×4 pixels are centred on the screen.
        var red = Frame.First(c => c.Kind == DrawKind.Quad && c.Color == Color.Red);
        Assert.Equal(Platform.Rect.MinMax(318, 566, 322, 570), red.Bounds);
    }

    /// <summary>
    /// A nested canvas without OverrideSorting keeps its place in its parent's drawing. One that
    /// overrides is sorted among the root canvases by its own order: Root at 0 with its inline
    /// child, Other at 5, then the popup at 10. Comparing the whole colour list also proves that no
    /// child is drawn a second time.
    /// </summary>
    [Fact]
    public void Nested_canvases_draw_inline_once_or_on_their_own_when_they_override_sorting()
    {
        var root = MakeCanvas("Root", order: 0);
        Make<Image>(root.Transform, "Base", new Vector2(10, 10), new Vector2(5, 5)).Color = Color.Red;
        var inline = Rect(root.Transform, "Inline", new Vector2(10, 10), new Vector2(5, 5));
        inline.GameObject.AddComponent<Canvas>();
        Make<Image>(inline, "InlineChild", new Vector2(1, 1), new Vector2(1, 1)).Color = Color.Green;
        var popup = Rect(root.Transform, "Popup", new Vector2(10, 10), new Vector2(5, 5));
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 10;
        Make<Image>(popup, "PopupChild", new Vector2(1, 1), new Vector2(1, 1)).Color = Color.Blue;
        var other = MakeCanvas("Other", order: 5);
        Make<Image>(other.Transform, "OtherImage", new Vector2(10, 10), new Vector2(5, 5)).Color = Color.Yellow;
        Settle();
        var colours = Frame.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Color).ToList();
        Assert.Equal([Color.Red, Color.Green, Color.Yellow, Color.Blue], colours);
    }

    /// <summary>
    /// The target is 64 pixels high and the orthographic size is 32, so one world unit is again one
    /// pixel. A sprite at the world's origin lands on the target's centre (64, 32) and covers 62 to
    /// 66 by 30 to 34.
    /// </summary>
    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_a_raw_image_shows_it()
    {
        var rt = new RenderTexture(128, 64) { Name = "view" };
        // The mask has just bit 8 set, so the model on layer 8 is seen and the sprite on layer 0
        // is left out of the target.
        var cam = MakeCamera("Offscreen", depth: -1, cullingMask: 1 << 8);
        cam.TargetTexture = rt;
        cam.OrthographicSize = 32;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sprite = MakeSprite("Model", Color.Red, "Default", 0, objectLayer: 8);
        sprite.Transform.Position = Vector3.Zero;
        MakeSprite("Hidden", Color.Green, "Default", 0, objectLayer: 0);
        var canvas = MakeCanvas();
        var raw = Make<RawImage>(canvas.Transform, "Window", new Vector2(320, 568), new Vector2(256, 128));
        raw.Texture = rt;
        Settle();

        var pass = Frame.First(c => c.Kind == DrawKind.BeginPass && c.Target == rt);
        Assert.Equal(new Platform.Rect(0, 0, 128, 64), pass.Bounds);
        // Takes the commands after the target's own BeginPass up to the next one, which is what
        // was drawn into the texture.
        var inTarget = Frame.SkipWhile(c => c != pass).Skip(1).TakeWhile(c => c.Kind != DrawKind.BeginPass).ToList();
        var drawn = Assert.Single(inTarget);
        Assert.Equal(Color.Red, drawn.Color);
        Assert.Equal(Platform.Rect.MinMax(62, 30, 66, 34), drawn.Bounds);
        Assert.Contains(Frame, c => c.Kind == DrawKind.Quad && c.Texture == rt);
        // The window was laid out at 256×128; taking the native size replaces that with the
        // texture's 128×64.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), raw.RectTransform.SizeDelta);
    }

    /// <summary>
    /// Two effects on one camera form a chain: the first reads the camera's picture and writes a
    /// temporary, the second reads that temporary and writes to the null destination. The shader
    /// names of the blits confirm that they run in the order they were added.
    /// </summary>
    [Fact]
    public void Image_effects_take_the_camera_picture_from_a_temporary_texture_and_write_the_output()
    {
        CopyEffect.Calls.Clear();
        var cam = MakeCamera("Main", 0);
        var first = cam.GameObject.AddComponent<CopyEffect>();
        first.Material = Material.FromShader(Shader.Grayscale);
        cam.GameObject.AddComponent<CopyEffect>().Material = Material.FromShader(Shader.Tint);
        MakeSprite("S", Color.Red, "Default", 0);
        Settle();

        Assert.Equal(2, CopyEffect.Calls.Count);
        var (src1, dst1) = CopyEffect.Calls[0];
        var (src2, dst2) = CopyEffect.Calls[1];
        Assert.NotNull(dst1);
        Assert.Equal(dst1, src2);
        Assert.Null(dst2); // the last effect writes the camera's own place on the screen
        Assert.Equal((640, 1136), (src1.Width, src1.Height));
        var blits = Frame.Where(c => c.Kind == DrawKind.Blit).ToList();
        Assert.Equal([Shader.Grayscale, Shader.Tint], blits.Select(b => b.Material!.Shader.Name));
        Assert.True(RenderTexture.PooledCount >= 2); // both temporaries went back to the pool

        // A request for the same size is served from the pool, so it gives back one of the two
        // textures the chain has just returned.
        var again = RenderTexture.GetTemporary(640, 1136);
        Assert.True(again == src1 || again == dst1);
    }

    /// <summary>
    /// Follows one temporary through its life: reused while frames keep asking for it, kept through
    /// a short pause, released after a longer one, and then replaced by a new texture.
    /// </summary>
    [Fact]
    public void A_free_temporary_is_released_once_no_frame_has_taken_it_for_a_while_and_one_in_use_is_kept()
    {
        CopyEffect.Calls.Clear();
        var cam = MakeCamera("Main", 0);
        var effect = cam.GameObject.AddComponent<CopyEffect>();
        effect.Material = Material.FromShader(Shader.Grayscale);
        MakeSprite("S", Color.Red, "Default", 0);
        Settle();
        var used = CopyEffect.Calls[^1].Source;
        // Runs past the release limit with the effect still on, to show that the count concerns
        // frames without use and not the texture's age.
        for (var i = 0; i < RenderTexture.UnusedFrames + 5; i++) Host.Step();
        Assert.Same(used, CopyEffect.Calls[^1].Source); // taken every frame: the same one, kept
        Assert.False(used.IsReleased);

        // With the effect off the camera needs no temporary, so the texture lies unused in the
        // pool from here on. The steps below add up to UnusedFrames - 2 + 3 = UnusedFrames + 1,
        // which crosses the limit between the two IsReleased checks.
        effect.Enabled = false;
        var calls = CopyEffect.Calls.Count;
        for (var i = 0; i < RenderTexture.UnusedFrames - 2; i++) Host.Step();
        // An unchanged count proves that the effect did not run during the wait; a call would have
        // taken the texture again and restarted it.
        Assert.Equal(calls, CopyEffect.Calls.Count);
        Assert.False(used.IsReleased); // a pause shorter than the wait keeps it for the next ask
        for (var i = 0; i < 3; i++) Host.Step();
        Assert.True(used.IsReleased);
        Assert.Equal(0, RenderTexture.PooledCount);

        effect.Enabled = true;
        Host.Step();
        var again = CopyEffect.Calls[^1].Source;
        Assert.NotSame(used, again); // a released one is never handed out again
        Assert.False(again.IsReleased);
        Assert.Contains(Frame, c => c.Kind == DrawKind.BeginPass && c.Target == again);
    }

    /// <summary>
    /// Makes a camera that sees no layer and clears nothing, so it has no picture of its own to
    /// offer. What its effect receives therefore shows whether the renderer handed it the frame
    /// drawn by the cameras before it.
    /// </summary>
    private static Camera MakeFrameTaker(float depth)
    {
        var cam = MakeCamera("Taker", depth, cullingMask: 0);
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.GameObject.AddComponent<CopyEffect>().Material = Material.FromShader(Shader.Blur);
        return cam;
    }

    // The pass each of these colours is drawn in.
    private DrawCommand PassOf(Color colour)
    {
        // Remembers the latest BeginPass while walking the list and returns it at the first quad
        // of the wanted colour. Blits and polygons are not matched. A colour that was not drawn
        // throws, so a missing sprite cannot pass for one drawn on the screen.
        DrawCommand pass = default;
        foreach (var c in Frame)
        {
            if (c.Kind == DrawKind.BeginPass) pass = c;
            if (c.Kind == DrawKind.Quad && c.Color == colour) return pass;
        }
        throw new InvalidOperationException($"nothing drawn in {colour}");
    }

    /// <summary>
    /// By depth: the scene camera at 0 draws red into an off-screen texture, the taker at 5 gets
    /// that texture as its source and blits it to the screen, and the camera at 10 draws green
    /// straight onto the screen.
    /// </summary>
    [Fact]
    public void An_effect_camera_that_clears_nothing_takes_the_frame_drawn_before_it_and_its_output_replaces_it()
    {
        CopyEffect.Calls.Clear();
        MakeCamera("Scene", depth: 0, cullingMask: 1 << 8);
        MakeSprite("Below", Color.Red, "Default", 0, objectLayer: 8);
        MakeFrameTaker(5);
        MakeCamera("Later", depth: 10, cullingMask: 1 << 9);
        MakeSprite("Above", Color.Green, "Default", 0, objectLayer: 9);
        Settle();

        var (source, destination) = Assert.Single(CopyEffect.Calls);
        Assert.Null(destination);
        Assert.Equal((640, 1136), (source.Width, source.Height));
        // The frame so far starts black like the screen, and the scene camera draws into it.
        var first = Frame.First(c => c.Kind == DrawKind.BeginPass);
        Assert.Equal((source, true, Color.Black), (first.Target, first.Clear, first.Color));
        Assert.Same(source, PassOf(Color.Red).Target);
        var blit = Frame.Single(c => c.Kind == DrawKind.Blit);
        Assert.Same(source, blit.Texture);
        // A blit belongs to the nearest BeginPass before it in the list, so this finds the last
        // one with a smaller index.
        var blitPass = Frame.Last(c => c.Kind == DrawKind.BeginPass && Frame.ToList().IndexOf(c) < Frame.ToList().IndexOf(blit));
        Assert.Null(blitPass.Target); // the output replaces the frame on the screen
        Assert.Null(PassOf(Color.Green).Target); // a camera after it draws on the screen as before
    }

    /// <summary>
    /// Four cameras by depth: a taker at -5 with nothing before it, the scene at 0, a taker at 5
    /// limited to the left half, and a full-size taker at 6. The taker at 5 must pass on the right
    /// half untouched, because the one at 6 reads the whole frame.
    /// </summary>
    [Fact]
    public void Two_frame_takers_chain_and_a_part_viewport_keeps_the_rest_of_the_frame()
    {
        CopyEffect.Calls.Clear();
        // One with nothing drawn before it takes no frame: its own picture goes into the frame as any camera's would.
        MakeFrameTaker(-5);
        MakeCamera("Scene", depth: 0, cullingMask: 1 << 8);
        MakeSprite("Below", Color.Red, "Default", 0, objectLayer: 8);
        MakeFrameTaker(5).Rect = new Platform.Rect(0, 0, 0.5f, 1);
        MakeFrameTaker(6);
        Settle();

        Assert.Equal(3, CopyEffect.Calls.Count);
        // The first pass opens the texture that gathers the frame. The earliest taker gets a
        // different source, which shows that it was given its own picture.
        var frame = Frame.First(c => c.Kind == DrawKind.BeginPass).Target;
        var (own, into) = CopyEffect.Calls[0];
        Assert.NotSame(frame, own);
        Assert.Null(into);
        // Drops the earliest taker's call, so that indices 0 and 1 now mean the takers at depth 5
        // and 6.
        CopyEffect.Calls.RemoveAt(0);
        var (first, between) = (CopyEffect.Calls[0].Source, CopyEffect.Calls[1].Source);
        Assert.Same(frame, first);
        Assert.NotSame(first, between);
        Assert.Null(CopyEffect.Calls[1].Destination);
        // Skips the earliest taker's blit. Three remain for two effect calls, because the renderer
        // itself adds the one that copies the whole frame from first into between before the
        // half-width output covers its left side.
        var blits = Frame.Where(c => c.Kind == DrawKind.Blit).Skip(1).ToList();
        // The whole frame carries over, then the first taker's half goes over it; the second writes the screen.
        Assert.Equal([first, first, between], blits.Select(b => b.Texture));
        var passes = Frame.Where(c => c.Kind == DrawKind.BeginPass).ToList();
        // Half of the 640 pixel width gives the 320 wide pass for the taker at depth 5.
        Assert.Contains(passes, p => p.Target == between && p.Bounds == new Platform.Rect(0, 0, 320, 1136));
        Assert.Null(passes[^1].Target);
    }

    /// <summary>
    /// Gathering the frame off screen shows up as a pass with a texture target cleared to black.
    /// Neither case may contain one: an idle effect would not use the frame, and without an earlier
    /// camera there is nothing in it.
    /// </summary>
    [Theory]
    [InlineData(true, false)] // an idle effect: every camera draws as if it had none
    [InlineData(false, true)] // nothing drawn before it: the frame would be the black start
    public void A_frame_taker_leaves_the_scene_on_the_screen_when_it_would_change_nothing(bool idle, bool alone)
    {
        CopyEffect.Calls.Clear();
        if (!alone)
        {
            MakeCamera("Scene", depth: 0, cullingMask: 1 << 8);
            MakeSprite("Below", Color.Red, "Default", 0, objectLayer: 8);
        }
        MakeFrameTaker(5).GameObject.GetComponent<CopyEffect>()!.Idle = idle;
        Settle();

        Assert.DoesNotContain(Frame, c => c.Kind == DrawKind.BeginPass && c.Clear && c.Color == Color.Black && c.Target is not null);
        // PassOf throws when the colour is absent, so it is asked only in the case that has a red
        // sprite.
        if (!alone) Assert.Null(PassOf(Color.Red).Target);
        if (idle) Assert.Empty(CopyEffect.Calls);
    }

    /// <summary>
    /// Pins the shader names as literal strings, since lookup is by exact text and an unknown name
    /// gives null. The copied material must carry over both textures and numbers, and it refers to
    /// the same texture object rather than a duplicate.
    /// </summary>
    [Fact]
    public void Shaders_are_found_by_name_and_materials_keep_their_values()
    {
        foreach (var name in new[] { "Hidden/EfficientBlur", "Custom/Tint", "Custom/Grayscale", "Custom/Y-CgACo", "UI/Default" })
            Assert.True(Shader.Find(name) is { IsSupported: true }, name);
        Assert.Null(Shader.Find("No/Such"));

        var m = new Material(Shader.Find(Shader.LumaChroma)!);
        var y = new Texture2D(1, 1);
        var c = new Texture2D(1, 1);
        m.SetTexture("_TexY", y);
        m.SetTexture("_TexCgACo", c);
        m.SetFloat("size", 2.5f);
        var copy = new Material(m);
        Assert.Same(y, copy.GetTexture("_TexY"));
        Assert.Equal(2.5f, copy.GetFloat("size"));
        Assert.True(copy.HasProperty("_TexCgACo"));
    }

    /// <summary>
    /// Splits a colour into its luma and chroma parts and joins them again, within 1e-4 for float
    /// rounding. The white case with zero alpha checks that full transparency does not wipe out the
    /// colour. Grey is the weighted sum: 0.2, 0.6, 0.4 gives 0.0598 + 0.3522 + 0.0456 = 0.4576.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0.6f, 0.4f, 0.5f)]
    [InlineData(1f, 1f, 1f, 0f)]
    public void The_luma_chroma_picture_joins_back_to_its_colour(float r, float g, float b, float a)
    {
        var colour = new Color(r, g, b, a);
        var (luma, chroma) = ShaderMath.ToLumaChroma(colour);
        var back = ShaderMath.LumaChroma(luma, chroma);
        Near(r, back.R, 1e-4f);
        Near(g, back.G, 1e-4f);
        Near(b, back.B, 1e-4f);
        Near(a, back.A, 1e-4f);
        var grey = ShaderMath.Grayscale(colour);
        Near(0.299f * r + 0.587f * g + 0.114f * b, grey.R, 1e-4f);
    }

    /// <summary>
    /// The byte array lists the top row first while GetPixel counts rows from the bottom, so the
    /// first four bytes are read back at (0, 1) and not at (0, 0). A decoder that did not flip the
    /// rows would swap red and blue.
    /// </summary>
    [Fact]
    public void Pictures_decode_from_png_bytes_and_bad_bytes_give_no_texture()
    {
        // 2×2, top row red and green, bottom row blue and half-transparent white.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        var png = PngDecoder.Encode(2, 2, rgba);
        var tex = Texture2D.FromImageBytes(png, "t")!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(0, 1)); // rows run from the bottom up
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        Assert.Equal(128, tex.GetPixel(1, 0).ToBytes().A);

        var sprite = new Sprite(tex, new Platform.Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);
        // Two pixels at two pixels per unit make a size of 1; the pivot is measured in pixels
        // instead, 0.5 × 2 = 1.
        Assert.Equal(new Vector2(1, 1), sprite.Size);
        Assert.Equal(new Vector2(1, 1), sprite.PivotPixels);

        using var log = new LogCapture();
        Assert.Null(Texture2D.FromImageBytes([1, 2, 3]));
        // The end chunk of a PNG is 12 bytes, so cutting 30 also removes data that stands before
        // it.
        Assert.Null(Texture2D.FromImageBytes(png.AsSpan(0, png.Length - 30)));
        var huge = (byte[])png.Clone();
        // Byte 16 is the highest byte of the big-endian width, after the 8-byte signature and the
        // header chunk's 4-byte length and 4-byte type. The width becomes 0x7F000002, which has to
        // be turned down with a warning instead of an allocation.
        huge[16] = 0x7F; // width of two thousand million
        Assert.Null(Texture2D.FromImageBytes(huge));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    // A square face in a portrait slot: stretched, its printed words came out squashed.
    [Theory]
    [InlineData(false, 60, 78, 60, 78)]
    [InlineData(true, 60, 78, 60, 60)]
    [InlineData(true, 120, 60, 60, 60)]
    public void A_raw_image_keeps_its_picture_s_proportions_when_asked(bool keep, float w, float h, float drawnW, float drawnH)
    {
        // A square picture keeps its proportions at the smaller of the slot's two sides: 60×78 and
        // 120×60 both give 60×60. Without PreserveAspect it fills the slot.
        var tex = new Texture2D(256, 256);
        var canvas = MakeCanvas();
        var raw = Make<RawImage>(canvas.Transform, "Face", new Vector2(320, 568), new Vector2(w, h));
        raw.Texture = tex;
        raw.PreserveAspect = keep;
        Settle();

        var quad = Frame.Single(c => c.Kind == DrawKind.Quad && c.Texture == tex);
        Assert.Equal((drawnW, drawnH), (quad.Bounds.Width, quad.Bounds.Height), new FloatPairComparer());
        // The space left over is shared evenly, so the picture stays centred: in the 60×78 slot, 9
        // points remain above and 9 below.
        Assert.Equal((320f, 568f), (quad.Bounds.X + quad.Bounds.Width / 2, quad.Bounds.Y + quad.Bounds.Height / 2), new FloatPairComparer());
    }

    /// <summary>
    /// Compares pairs within 0.01 per part, since layout arithmetic need not give exact floats. The
    /// constant hash keeps the rule that equal values share a hash, which near-equal floats would
    /// otherwise break.
    /// </summary>
    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
        public int GetHashCode((float, float) v) => 0;
    }

    /// <summary>
    /// Each image has simple bounds from its centre and size: the sliced one spans 50 to 150 by 70
    /// to 130, the bar 250 to 350 by 90 to 110, and the dial 450 to 550 across. The expected parts
    /// follow from these.
    /// </summary>
    [Fact]
    public void Sliced_and_filled_images_draw_the_parts_they_should()
    {
        var tex = new Texture2D(30, 30);
        var sprite = new Sprite(tex, new Platform.Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, border: new Vector4(10, 10, 10, 10));
        var canvas = MakeCanvas();
        var sliced = Make<Image>(canvas.Transform, "Sliced", new Vector2(100, 100), new Vector2(100, 60));
        sliced.Sprite = sprite;
        sliced.ImageType = ImageType.Sliced;
        var bar = Make<Image>(canvas.Transform, "Bar", new Vector2(300, 100), new Vector2(100, 20));
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        // Sets no FillMethod, so the check below also relies on the default being a radial fill,
        // drawn as a polygon.
        var dial = Make<Image>(canvas.Transform, "Dial", new Vector2(500, 100), new Vector2(100, 100));
        dial.ImageType = ImageType.Filled;
        dial.FillAmount = 0.5f;
        Settle();

        var quads = Frame.Where(c => c.Kind == DrawKind.Quad).ToList();
        var nine = quads.Where(q => q.Texture == tex).ToList();
        Assert.Equal(9, nine.Count);
        Assert.Equal(Platform.Rect.MinMax(50, 70, 60, 80), nine[0].Bounds); // the lower-left corner keeps its 10 pixels
        // Pieces run row by row from the lower left, so index 4 is the middle one. It takes what
        // the 10 pixel borders leave: 60 to 140 across and 80 to 120 up.
        Assert.Equal(Platform.Rect.MinMax(60, 80, 140, 120), nine[4].Bounds);
        // The bar has no sprite, hence no texture, and its lower edge is at 90. A quarter of its
        // 100 width, filled from the left, ends at 275.
        Assert.Equal(Platform.Rect.MinMax(250, 90, 275, 110), quads.Single(q => q.Texture is null && q.Bounds.Y == 90).Bounds);
        var fan = Frame.Single(c => c.Kind == DrawKind.Polygon);
        // Half a dial from the bottom, clockwise: the left half.
        Assert.All(fan.Points!, p => Assert.InRange(p.X, 450 - 0.01f, 500 + 0.01f));
    }
}

/// <summary>
/// Covers a drawn polygon shape and the loading of render textures through content paths that carry
/// their size.
/// </summary>
public class ShapeAndContentTests : UiTest
{
    /// <summary>
    /// Four radii put the vertices 90 degrees apart: up, right, down, left. Each radius is a share
    /// of the 200 point width, so 0.5 reaches 100 and 0.25 reaches 50. Vertices are relative to the
    /// shape's centre, while the drawn fan uses screen positions and begins with the centre itself.
    /// </summary>
    [Fact]
    public void A_polygon_puts_its_vertices_clockwise_from_straight_up_at_shares_of_the_width()
    {
        var canvas = MakeCanvas();
        var shape = Make<PrimitiveUI.PrimitiveCanvas>(canvas.Transform, "Chart", new Vector2(320, 568), new Vector2(200, 200));
        shape.DrawIrregularSolid(new Vector2(0.5f, 0.5f), [0.5f, 0.25f, 0.5f, 0.25f], Color.Red);
        using (var log = new LogCapture())
        {
            // Two radii enclose no area: the call logs a warning and adds nothing, so the shape
            // count below stays at 1.
            shape.DrawIrregularSolid(new Vector2(0.5f, 0.5f), [0.5f, 0.5f], Color.Red);
            Assert.True(log.Contains(LogLevel.Warning, "DrawIrregularSolid() requires at least 3 radii."));
        }
        Assert.Equal(1, shape.ShapeCount);
        var v = shape.Vertices(0);
        Near(new Vector2(0, 100), v[0]);  // up, half the width
        Near(new Vector2(50, 0), v[1]);   // right, a quarter
        Near(new Vector2(0, -100), v[2]);
        Near(new Vector2(-50, 0), v[3]);
        Settle();
        var fan = Assert.Single(Host.Engine.Renderer.LastFrame.Commands, c => c.Kind == DrawKind.Polygon);
        Near(new Vector2(320, 568), fan.Points![0]);
        Near(new Vector2(320, 668), fan.Points[1]);
        shape.Clear();
        Settle();
        Assert.DoesNotContain(Host.Engine.Renderer.LastFrame.Commands, c => c.Kind == DrawKind.Polygon);
    }

    /// <summary>
    /// The size is read from the part of the path after the @. A missing, oversized or negative
    /// size gives null and an error in the log. In the test data, a width of 0 marks the paths that
    /// must fail.
    /// </summary>
    [Theory]
    [InlineData("render/Preview@200x100", 200, 100)]
    [InlineData("render/Preview", 0, 0)]
    [InlineData("render/Huge@99999x10", 0, 0)]
    [InlineData("render/Bad@-3x10", 0, 0)]
    public void Render_textures_are_named_with_their_size_in_content(string path, int w, int h)
    {
        using var log = new LogCapture();
        var t = Host.Engine.Content.Load<Texture>(path) as RenderTexture;
        if (w == 0)
        {
            Assert.Null(t);
            Assert.True(log.Contains(LogLevel.Error, "needs a size"));
            return;
        }
        Assert.Equal((w, h), (t!.Width, t.Height));
        // A second load of the same path returns the same object, even though it asks for
        // RenderTexture rather than Texture; whoever draws into it and whoever shows it thus share
        // one picture.
        Assert.Same(t, Host.Engine.Content.Load<RenderTexture>(path));
    }
}
