using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Material = Platform.Rendering.Material;
using PColor = Platform.Color;
using PRect = Platform.Rect;
using PTexture = Platform.Rendering.Texture;
using PTexture2D = Platform.Rendering.Texture2D;
using PRenderTexture = Platform.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;
using PBlend = Platform.Rendering.BlendMode;
using RBlendMode = Raylib_cs.BlendMode;

namespace Platform.RaylibBackend;

/// <summary>
/// Draws a frame's commands: passes into the screen target or render textures, quads and fans through rlgl (y flipped:
/// Raylib's origin is the upper left), glyphs from the growing atlas, scissor clips and material passes.
/// </summary>
/// <remarks>
/// Rlgl batches consecutive draws that share a texture and blend; the blend is switched (and the batch flushed) only
/// when a command's blend differs from the one before, so draws keep their order and a run of one blend (an emitter's
/// particles) is one batch.
/// </remarks>
/// <summary>Counts of what frames asked of the GL, for the frame statistics.</summary>
public struct FrameCounts
{
    public int Draws, Uploads, AtlasBuilds;
    public long Pixels, UploadBytes;
}

internal sealed partial class RaylibRenderer(FontAtlases fonts, Func<RenderTexture2D> screenTarget) : IRenderBackend, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlTriangles = 0x0004;

    private readonly Stack<PRect> _clips = new();
    // With the sampling modes the texture was given, so a mode changed after an early upload still takes.
    private readonly BackendHandles<PTexture2D, Uploaded> _textures = new();

    private readonly record struct Uploaded(Texture2D Texture, FilterMode Filter, TextureWrapMode Wrap);
    private readonly Dictionary<PRenderTexture, RenderTexture2D> _targets = [];
    private readonly RaylibShaders _shaders = new();
    private PRenderTexture? _passTarget;
    private PRect _passViewport;
    private int _passHeight;
    private bool _inTexture;
    private (uint Id, Vector2 Uv) _white;
    private int _thread;

    /// <summary>Lets textures read their pixels back from this window once they have let them go (its thread).</summary>
    public void ServePixelReads()
    {
        _thread = Environment.CurrentManagedThreadId;
        PTexture2D.ReadBack = ReadBack;
        PTexture2D.UploadNow = UploadNow;
    }

    /// <summary>Seconds spent turning draw lists into pixels since the host last cleared it.</summary>
    public double SubmitSeconds { get; set; }

    /// <summary>What the frames drawn since the host last cleared it asked of the GL: draws, pixels, uploads.</summary>
    public FrameCounts Counts;

    public void Submit(DrawList frame, ScreenState screen)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        SubmitCommands(frame, screen);
        SubmitSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void SubmitCommands(DrawList frame, ScreenState screen)
    {
        var masked = false;
        foreach (var c in frame.Commands)
        {
            if (c.Kind == DrawKind.Glyph)
            {
                fonts.For(c.Font).Require(c.Codepoint);
                // Under a mask a distance-field glyph draws from the plain atlas, as the mask's program draws it
                // (from the frame's first mask on: a glyph after it may be under it).
                if (masked && c.Font is { DistanceField: true } f) fonts.For(f.Plain).Require(c.Codepoint);
            }
            else if (c.Kind == DrawKind.PushMask) masked = true;
        }
        Counts.AtlasBuilds += fonts.Build(); // rebuild the atlases before any pass begins
        _white = fonts.Default.White;
        ForgetReleased();
        Rlgl.DisableBackfaceCulling();
        _screenHeight = screen.Height;
        _screenWidth = screen.Width;
        var commands = frame.Commands;
        var hiding = FindHidden(commands);
        // Before any clip: in the window this clears the bars beside the logical screen too. When the first pass lays an
        // opaque picture over the whole logical screen, only the bars are cleared (a software renderer fills each pixel).
        BeginTarget(null, new PRect(0, 0, screen.Width, screen.Height));
        if (Direct && _occlusion.FirstPassCovers(new PRect(0, 0, screen.Width, screen.Height))) ClearBars();
        else
        {
            Raylib.ClearBackground(RColor.Black);
            Counts.Pixels += (long)Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
        }
        ApplyClip();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (hiding && _hidden[i]) continue;
            if (_distanceFieldOn && !(c.Kind == DrawKind.Glyph && c.Font is { DistanceField: true })) EndDistanceField();
            if (c.Kind is DrawKind.Quad or DrawKind.Polygon or DrawKind.Glyph) UseBlend(c.Blend);
            switch (c.Kind)
            {
                case DrawKind.BeginPass:
                    _clips.Clear();
                    ClearMasks();
                    BeginTarget(c.Target, c.Bounds);
                    if (c.Clear) ClearViewport(c.Color);
                    ApplyClip();
                    break;
                case DrawKind.Quad:
                    DrawQuad(c, _occlusion.AnyKept ? _occlusion.Kept[i] : null);
                    break;
                case DrawKind.Polygon:
                    DrawFan(c);
                    break;
                case DrawKind.Glyph:
                    DrawGlyph(c);
                    break;
                case DrawKind.PushClip or DrawKind.PushMask:
                    _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(c.Bounds) : c.Bounds);
                    ApplyClip();
                    if (c.Kind == DrawKind.PushMask) PushMaskEntry(c);
                    else PushClipEntry();
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    ApplyClip();
                    PopMaskEntry();
                    break;
                case DrawKind.Blit:
                    Blit(c);
                    break;
            }
        }
        EndDistanceField();
        _clips.Clear();
        ClearMasks();
        Raylib.EndScissorMode();
        if (_inTexture) Raylib.EndTextureMode();
        Raylib.EndBlendMode();
        _blend = PBlend.Normal;
        _inTexture = false;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Where the logical screen sits in the window when the frame is drawn straight into it: its scale and its upper left
    /// corner in window pixels. Null draws into the logical screen's own texture, which the host then shows scaled.
    /// </summary>
    /// <remarks>
    /// Straight drawing fills only the window's pixels (a software renderer spends most of a frame filling pixels, and
    /// the window is usually smaller than the logical screen) and saves the full-screen copy; screenshots still come
    /// from the logical texture, at the logical size.
    /// </remarks>
    public (float Scale, Vector2 Offset)? WindowFit { get; set; }

    // The pass being drawn goes straight into the window.
    private bool Direct => _passTarget is null && WindowFit is not null;

    private void BeginTarget(PRenderTexture? target, PRect viewport)
    {
        Raylib.EndScissorMode();
        if (_inTexture) Raylib.EndTextureMode();
        _inTexture = false;
        _passTarget = target;
        _passViewport = viewport;
        if (target is null && WindowFit is { } fit)
        {
            // The window's own frame, begun by the host; the logical screen is scaled into it.
            _passHeight = _screenHeight;
            (_passScale, _passOffset) = fit;
        }
        else
        {
            var rt = target is null ? screenTarget() : TargetOf(target);
            Raylib.BeginTextureMode(rt);
            _inTexture = true;
            _passHeight = rt.Texture.Height;
            (_passScale, _passOffset) = (1, Vector2.Zero);
        }
        UseOverBlend();
    }

    private float _passScale = 1;
    private Vector2 _passOffset;
    private int _screenHeight, _screenWidth;

    // Colours mix by the source's alpha; alpha itself adds up as "over" (source + destination × (1 − source)),
    // so a shade drawn on an opaque picture leaves it opaque and the window shows the colours as mixed.
    private void UseOverBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd);
        Raylib.BeginBlendMode(RBlendMode.CustomSeparate);
        _blend = PBlend.Normal;
        MaskBlendChanged();
    }

    private const int GlZero = 0, GlOne = 1, GlOneMinusSrcColor = 0x0301, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303;
    private const int GlDstColor = 0x0306, GlAdd = 0x8006;

    private PBlend _blend;

    // Multiply and screen take their colours premultiplied by the vertex alpha (see VertexColor), so a fading
    // particle fades towards no change. On the screen the three keep the destination's alpha; in a render texture
    // their alpha adds up as "over", so a glow drawn where the texture is clear shows once it is laid on the screen.
    private void UseBlend(PBlend mode)
    {
        if (mode == _blend) return;
        Rlgl.DrawRenderBatchActive();
        var (srcAlpha, dstAlpha) = BlendAlphaFactors(_passTarget is not null);
        switch (mode)
        {
            case PBlend.Additive:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, srcAlpha, dstAlpha, GlAdd, GlAdd);
                break;
            case PBlend.Multiply:
                Rlgl.SetBlendFactorsSeparate(GlDstColor, GlOneMinusSrcAlpha, srcAlpha, dstAlpha, GlAdd, GlAdd);
                break;
            case PBlend.Screen:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcColor, srcAlpha, dstAlpha, GlAdd, GlAdd);
                break;
            default:
                UseOverBlend();
                return;
        }
        Raylib.BeginBlendMode(RBlendMode.CustomSeparate);
        _blend = mode;
        MaskBlendChanged();
    }

    /// <summary>The alpha factors of additive, multiply and screen draws: kept on the screen, "over" in a render texture.</summary>
    private static (int Src, int Dst) BlendAlphaFactors(bool intoTexture) =>
        intoTexture ? (GlOne, GlOneMinusSrcAlpha) : (GlZero, GlOne);

    // The vertex colour of a command: multiply and screen take it premultiplied by its alpha, which their factors expect.
    private static RColor VertexColor(in DrawCommand c)
    {
        if (c.Blend is not (PBlend.Multiply or PBlend.Screen)) return ToRaylib(c.Color);
        var a = Math.Clamp(c.Color.A, 0, 1);
        return ToRaylib(new PColor(c.Color.R * a, c.Color.G * a, c.Color.B * a, a));
    }

    // The window's pixels beside the logical screen, rounded as its clip is, so the two meet without a gap.
    private void ClearBars()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var x0 = (int)MathF.Round(_passOffset.X);
        var y0 = (int)MathF.Round(_passOffset.Y);
        var x1 = (int)MathF.Round(_passOffset.X + _screenWidth * _passScale);
        var y1 = (int)MathF.Round(_passOffset.Y + _screenHeight * _passScale);
        ClearWindowPart(0, 0, w, y0);
        ClearWindowPart(0, y1, w, h - y1);
        ClearWindowPart(0, y0, x0, y1 - y0);
        ClearWindowPart(x1, y0, w - x1, y1 - y0);
        Raylib.EndScissorMode();
    }

    private void ClearWindowPart(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.BeginScissorMode(x, y, width, height);
        Raylib.ClearBackground(RColor.Black);
        Counts.Pixels += (long)width * height;
    }

    private void ClearViewport(PColor color)
    {
        BeginScissor(_passViewport);
        Raylib.ClearBackground(ToRaylib(color));
        Raylib.EndScissorMode();
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        var full = new PRect(0, 0, _passTarget?.Width ?? _screenWidth, _passHeight);
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(_passViewport) : _passViewport;
        // In the window the logical screen is always clipped: nothing is drawn over the bars beside it.
        if (_clips.Count == 0 && r == full && !Direct) return;
        BeginScissor(r);
    }

    private void BeginScissor(PRect r)
    {
        var s = _passScale;
        var x0 = MathF.Round(_passOffset.X + r.X * s);
        var y0 = MathF.Round(_passOffset.Y + (_passHeight - r.YMax) * s);
        var x1 = MathF.Round(_passOffset.X + r.XMax * s);
        var y1 = MathF.Round(_passOffset.Y + (_passHeight - r.Y) * s);
        Raylib.BeginScissorMode((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
    }

    private Vector2 Flip(Vector2 p) => new(_passOffset.X + p.X * _passScale, _passOffset.Y + (_passHeight - p.Y) * _passScale);

    private static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    // ---- textures ----

    private RenderTexture2D TargetOf(PRenderTexture t)
    {
        if (_targets.TryGetValue(t, out var rt)) return rt;
        rt = ColourTargets.Load(t.Width, t.Height);
        Raylib.SetTextureFilter(rt.Texture, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _targets[t] = rt;
        return rt;
    }

    /// <summary>The GL texture id, and whether its rows run bottom-up as ours do (render textures) or top-down (uploads).</summary>
    private (uint Id, bool BottomUp)? Resolve(object? t)
    {
        switch (t)
        {
            case null:
                return null;
            case PRenderTexture rt when !rt.IsReleased:
                return (TargetOf(rt).Texture.Id, true);
            case PTexture2D t2 when !t2.IsReleased && t2.Width > 0 && t2.Height > 0:
                return (Upload(t2).Id, false);
            default:
                NoteLost(t);
                return null;
        }
    }

    private void UploadNow(PTexture2D t)
    {
        if (Environment.CurrentManagedThreadId == _thread && !t.IsReleased && t.Width > 0 && t.Height > 0) Upload(t);
    }

    /// <summary>The GL copy of a picture, uploaded now if it is not yet (this thread only).</summary>
    internal Texture2D GlCopy(PTexture2D t) => Upload(t);

    private unsafe Texture2D Upload(PTexture2D t)
    {
        var found = _textures.TryGet(t, out var held, out var version);
        var tex = held.Texture;
        if (found && version == t.Version)
        {
            if (tex.Id != 0 && (held.Filter != t.FilterMode || held.Wrap != t.WrapMode))
            {
                ApplyModes(tex, t);
                _textures.Set(t, new Uploaded(tex, t.FilterMode, t.WrapMode), version);
            }
            return tex;
        }
        var pixels = t.Pixels;
        // A decoded picture of opaque greys only (a split picture's brightness plane) is kept as one channel, which the
        // GL reads back as grey: a quarter of the memory, drawn the same. Pictures drawn into stay full colour (they are
        // uploaded again, and a scan each time would cost more than it saves).
        var format = t.LetsGoOnceUploaded && GrayPictures.IsOpaqueGray(pixels.AsSpan(0, t.Width * t.Height * 4))
            ? PixelFormat.UncompressedGrayscale
            : PixelFormat.UncompressedR8G8B8A8;
        if (tex.Id != 0 && (tex.Width != t.Width || tex.Height != t.Height || tex.Format != format || format != PixelFormat.UncompressedR8G8B8A8))
        {
            Raylib.UnloadTexture(tex);
            tex = default;
        }
        if (format == PixelFormat.UncompressedGrayscale) tex = UploadGray(pixels, t);
        else UploadRgba(pixels, t, ref tex);
        _textures.Set(t, new Uploaded(tex, t.FilterMode, t.WrapMode), t.Version);
        Counts.Uploads++;
        Counts.UploadBytes += (long)t.Width * t.Height * (format == PixelFormat.UncompressedGrayscale ? 1 : 4);
        NoteCoverage(t, pixels);
        t.LetGoOfPixels();
        if (Moments.Tracing && t.Width * t.Height >= 256 * 256)
            Moments.Trace($"texture {t.Name} {t.Width}x{t.Height}{(format == PixelFormat.UncompressedGrayscale ? " grey" : "")} uploaded{(t.PixelsLetGo ? ", let go" : "")}; heap {GC.GetTotalMemory(false) >> 20} MB, resident {Environment.WorkingSet >> 20} MB");
        return tex;
    }

    // The grey channel, turned top row first, in a native block freed once the GL has copied it.
    private static unsafe Texture2D UploadGray(byte[] pixels, PTexture2D t)
    {
        var bytes = (nuint)(t.Width * t.Height);
        var gray = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(bytes);
        try
        {
            GrayPictures.ToGrayTopDown(pixels, t.Width, t.Height, new Span<byte>(gray, (int)bytes));
            var img = new Raylib_cs.Image { Data = gray, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var tex = Raylib.LoadTextureFromImage(img);
            ApplyModes(tex, t);
            return tex;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(gray);
        }
    }

    private static unsafe void UploadRgba(byte[] pixels, PTexture2D t, ref Texture2D tex)
    {
        // Ours run bottom-up; Raylib wants the top row first. The rows are turned in place for the upload and back after
        // (main thread, where every reader of the pixels runs): no copy of the picture's size is made, managed or native.
        ImageDecoder.FlipRows(pixels, t.Width, t.Height);
        try
        {
            if (tex.Id == 0)
            {
                fixed (byte* data = pixels)
                {
                    var img = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
                ApplyModes(tex, t);
            }
            else
            {
                Raylib.UpdateTexture(tex, new ReadOnlySpan<byte>(pixels, 0, t.Width * t.Height * 4));
            }
        }
        finally
        {
            ImageDecoder.FlipRows(pixels, t.Width, t.Height);
        }
    }

    private static void ApplyModes(Texture2D tex, PTexture2D t)
    {
        Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    // The pixels of an uploaded picture, read from the GPU (this thread only: the GL context is its own).
    private unsafe bool ReadBack(PTexture2D t, PixelRowsReader use)
    {
        if (Environment.CurrentManagedThreadId != _thread || !_textures.TryGet(t, out var held, out _) || held.Texture.Id == 0) return false;
        var img = Raylib.LoadImageFromTexture(held.Texture);
        try
        {
            if (img.Data == null) return false;
            if (img.Format == PixelFormat.UncompressedGrayscale)
            {
                use(GrayPictures.ToRgba(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height)));
                return true;
            }
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            use(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static readonly Func<PTexture2D, bool> Released = t => t.IsReleased;
    private static readonly Action<Uploaded> Unload = u => Raylib.UnloadTexture(u.Texture);

    private void ForgetReleased()
    {
        foreach (var (k, v) in _targets.Where(p => p.Key.IsReleased).ToArray())
        {
            Raylib.UnloadRenderTexture(v);
            _targets.Remove(k);
        }
        _textures.Sweep(Released, Unload);
    }

    // ---- drawing ----

    private Vector2 TexCoord(PRect uv, float u, float v, bool bottomUp)
    {
        if (uv.Width == 0 && uv.Height == 0) uv = new PRect(0, 0, 1, 1);
        var s = uv.X + u * uv.Width;
        var t = uv.Y + v * uv.Height;
        return new Vector2(s, bottomUp ? t : 1 - t);
    }

    private bool BeginMaterial(Material? m, PTexture? mainTexture)
    {
        if (m is null || _shaders.Get(m.Shader) is not { } shader) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        foreach (var (name, value) in m.Floats)
        {
            var loc = Raylib.GetShaderLocation(shader, name);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        }
        foreach (var (name, c) in m.Colors)
        {
            var loc = Raylib.GetShaderLocation(shader, name);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        var texel = Raylib.GetShaderLocation(shader, "texel");
        if (texel >= 0 && mainTexture is { Width: > 0, Height: > 0 })
            Raylib.SetShaderValue(shader, texel, new Vector2(1f / mainTexture.Width, 1f / mainTexture.Height), ShaderUniformDataType.Vec2);
        foreach (var (name, t) in m.Textures)
        {
            if (name is "_MainTex" or "_TexY" || Resolve(t) is not { } res) continue;
            var loc = Raylib.GetShaderLocation(shader, name);
            if (loc >= 0) Raylib.SetShaderValueTexture(shader, loc, new Texture2D { Id = res.Id, Width = t!.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        return true;
    }

    private void EndMaterial(bool active)
    {
        if (!active) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        ResumeMasks();
    }

    private void DrawQuad(in DrawCommand c, (float U0, float V0, float U1, float V1)? kept = null)
    {
        var main = c.Texture as PTexture ?? c.Material?.GetTexture("_TexY") ?? c.Material?.MainTexture;
        var res = Resolve(main);
        var material = BeginMaterial(c.Material, main);
        var col = VertexColor(c);
        var part = res is not null && !material && main is PTexture2D picture ? VisiblePart(c, picture) : null;
        // What later opaque panels leave of it, within what its texels can change.
        if (kept is { } k)
            part = part is { } v ? (MathF.Max(v.U0, k.U0), MathF.Max(v.V0, k.V0), MathF.Min(v.U1, k.U1), MathF.Min(v.V1, k.V1)) : k;
        if (part is { } empty && (empty.U0 >= empty.U1 || empty.V0 >= empty.V1))
        {
            EndMaterial(material);
            return;
        }
        Rlgl.SetTexture(res?.Id ?? (material ? Rlgl.GetTextureIdDefault() : _white.Id));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Upper-left, lower-left, lower-right, upper-right: Raylib's own quad order.
        if (part is { } p)
        {
            // The same map from the quad to the picture, over the part that can show.
            var bu = res?.BottomUp ?? false;
            var plain = res is null && !material;
            var origin = c.P0;
            var across = c.P3 - origin;
            var up = c.P1 - origin;
            Vector2 At(float u, float v) => origin + u * across + v * up;
            Vertex(At(p.U0, p.V1), plain ? _white.Uv : TexCoord(c.Uv, p.U0, p.V1, bu));
            Vertex(At(p.U0, p.V0), plain ? _white.Uv : TexCoord(c.Uv, p.U0, p.V0, bu));
            Vertex(At(p.U1, p.V0), plain ? _white.Uv : TexCoord(c.Uv, p.U1, p.V0, bu));
            Vertex(At(p.U1, p.V1), plain ? _white.Uv : TexCoord(c.Uv, p.U1, p.V1, bu));
        }
        else if (res is null && !material)
        {
            // A plain colour samples the glyph atlas's white corner, so shapes and text share one draw call.
            Vertex(c.P1, _white.Uv);
            Vertex(c.P0, _white.Uv);
            Vertex(c.P3, _white.Uv);
            Vertex(c.P2, _white.Uv);
        }
        else
        {
            var bu = res?.BottomUp ?? false;
            Vertex(c.P1, TexCoord(c.Uv, 0, 1, bu));
            Vertex(c.P0, TexCoord(c.Uv, 0, 0, bu));
            Vertex(c.P3, TexCoord(c.Uv, 1, 0, bu));
            Vertex(c.P2, TexCoord(c.Uv, 1, 1, bu));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMaterial(material);
        if (part is { } shown)
        {
            var across = c.P3 - c.P0;
            var up = c.P1 - c.P0;
            CountFill(c.P0 + shown.U0 * across + shown.V0 * up, c.P0 + shown.U1 * across + shown.V1 * up, c.P0 + shown.U0 * across + shown.V1 * up,
                c.P0 + shown.U1 * across + shown.V0 * up);
        }
        else CountFill(c.P0, c.P1, c.P2, c.P3);
    }

    // The pixels a draw's box covers inside the clip, in the pass's own pixels: what a software renderer fills.
    private void CountFill(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Counts.Draws++;
        var box = PRect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(_passViewport) : _passViewport;
        var cut = box.Intersect(clip);
        if (cut.Width > 0 && cut.Height > 0) Counts.Pixels += (long)(cut.Width * cut.Height * _passScale * _passScale);
    }

    private void Vertex(Vector2 p, Vector2 uv)
    {
        var f = Flip(p);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(f.X, f.Y);
    }

    private void DrawFan(in DrawCommand c)
    {
        if (c.Points is not { Length: >= 3 } pts) return;
        var res = Resolve(c.Texture);
        var material = BeginMaterial(c.Material, c.Texture as PTexture);
        var col = VertexColor(c);
        var reference = c.Bounds;
        var bu = res?.BottomUp ?? false;
        var uvRect = c.Uv;
        Vector2 Uv(Vector2 p) => TexCoord(uvRect, reference.Width > 0 ? (p.X - reference.X) / reference.Width : 0,
            reference.Height > 0 ? (p.Y - reference.Y) / reference.Height : 0, bu);
        var plain = res is null && !material;
        Rlgl.SetTexture(res?.Id ?? (material ? Rlgl.GetTextureIdDefault() : _white.Id));
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (var i = 1; i + 1 < pts.Length; i++)
        {
            Vertex(pts[0], plain ? _white.Uv : Uv(pts[0]));
            Vertex(pts[i], plain ? _white.Uv : Uv(pts[i]));
            Vertex(pts[i + 1], plain ? _white.Uv : Uv(pts[i + 1]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMaterial(material);
        var r = reference.Width > 0 ? reference : Bounds(pts);
        CountFill(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
    }

    private static PRect Bounds(Vector2[] pts)
    {
        float x0 = pts[0].X, y0 = pts[0].Y, x1 = x0, y1 = y0;
        foreach (var p in pts) (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        return PRect.MinMax(x0, y0, x1, y1);
    }

    private void DrawGlyph(in DrawCommand c)
    {
        // The cell's top edge is the ascent line, where Raylib places a glyph's origin.
        var top = Flip(c.P1);
        var col = VertexColor(c);
        var atlas = fonts.For(c.Font is { DistanceField: true } f && _maskActive ? f.Plain : c.Font);
        if (c.Codepoint is ' ' or '\t' || !atlas.TryGlyph(c.Codepoint, out var source, out var offset)) return;
        if (atlas.DistanceField && !_distanceFieldOn)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(_shaders.DistanceField);
            _distanceFieldOn = true;
        }
        var scale = c.FontSize / atlas.BaseFontSize * _passScale;
        var texture = atlas.Font.Texture;
        GlyphQuad(texture, source, top + offset * scale, scale, col);
        if (c.Bold) GlyphQuad(texture, source, top + offset * scale + new Vector2(MathF.Max(1, c.FontSize / 24f) * _passScale, 0), scale, col);
    }

    // A run of distance-field glyphs draws through its program; anything else ends the run (one batch a run).
    private bool _distanceFieldOn;

    private void EndDistanceField()
    {
        if (!_distanceFieldOn) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        _distanceFieldOn = false;
    }

    // One glyph as a quad in window coordinates (y down), sampled from the atlas.
    private static void GlyphQuad(Texture2D texture, Rectangle source, Vector2 at, float scale, RColor col)
    {
        float w = texture.Width, h = texture.Height;
        float u0 = source.X / w, v0 = source.Y / h, u1 = (source.X + source.Width) / w, v1 = (source.Y + source.Height) / h;
        var x1 = at.X + source.Width * scale;
        var y1 = at.Y + source.Height * scale;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(at.X, at.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(at.X, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, at.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Blit(in DrawCommand c)
    {
        if (c.Texture is null) return;
        var returnTo = (_passTarget, _passViewport);
        PRect area;
        if (c.Target is { } dest)
        {
            BeginTarget(dest, new PRect(0, 0, dest.Width, dest.Height));
            area = _passViewport;
        }
        else area = _passViewport;
        var quad = new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = c.Texture, Material = c.Material, Color = PColor.White,
            P0 = new Vector2(area.XMin, area.YMin), P1 = new Vector2(area.XMin, area.YMax),
            P2 = new Vector2(area.XMax, area.YMax), P3 = new Vector2(area.XMax, area.YMin),
        };
        // A copy replaces what is there, alpha included.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlAdd);
        Raylib.BeginBlendMode(RBlendMode.Custom);
        DrawQuad(quad);
        Rlgl.DrawRenderBatchActive();
        UseOverBlend();
        if (c.Target is not null)
        {
            BeginTarget(returnTo._passTarget, returnTo._passViewport);
            ApplyClip();
        }
    }

    public void Dispose()
    {
        if (_thread != 0) (PTexture2D.ReadBack, PTexture2D.UploadNow) = (null, null);
        _textures.Clear(Unload);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        _shaders.Dispose();
        DisposeMasks();
    }
}
