using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using PBlend = Platform.Rendering.BlendMode;
using PTexture = Platform.Rendering.Texture;
using RShader = Raylib_cs.Shader;

namespace Platform.RaylibBackend;

/// <summary>
/// Soft masks in the window: while any is in force every draw goes through one program that multiplies its alpha by
/// each mask's coverage at the pixel (<see cref="MaskLayer.AlphaAt"/>'s rule, computed here per fragment). The mask
/// pictures sit on texture units of their own, above the ones rlgl hands out, so its batches never unbind them.
/// </summary>
/// <remarks>
/// A draw with a material program of its own (blur, tints) cannot take the mask program too: inside a mask it is
/// clipped to the mask's box only.
/// </remarks>
internal sealed partial class RaylibRenderer
{
    private const int MaskUnit = 8;

    private const string MaskVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPos;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int maskCount;
        uniform float maskPremultiplied;
        uniform vec4 maskOrigin[4];
        uniform vec4 maskAxes[4];
        uniform vec4 maskUv[4];
        uniform vec4 maskRule[4];
        uniform sampler2D mask0;
        uniform sampler2D mask1;
        uniform sampler2D mask2;
        uniform sampler2D mask3;
        out vec4 finalColor;
        float ramp(float d, float s) { return d < 0.0 ? 0.0 : (s > 0.0 ? clamp(d / s, 0.0, 1.0) : 1.0); }
        float cover(int i, sampler2D pic) {
            vec2 d = fragPos - maskOrigin[i].xy;
            vec2 l = vec2(dot(d, maskAxes[i].xy), dot(d, maskAxes[i].zw));
            if (maskRule[i].x < 0.5) return ramp(min(l.x, 1.0 - l.x), maskOrigin[i].z) * ramp(min(l.y, 1.0 - l.y), maskOrigin[i].w);
            if (l.x < 0.0 || l.x > 1.0 || l.y < 0.0 || l.y > 1.0) return 0.0;
            float a = texture(pic, maskUv[i].xy + l * maskUv[i].zw).a;
            return clamp((a - maskRule[i].y) / max(maskRule[i].z, 0.0001), 0.0, 1.0);
        }
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float m = 1.0;
            if (maskCount > 0) m *= cover(0, mask0);
            if (maskCount > 1) m *= cover(1, mask1);
            if (maskCount > 2) m *= cover(2, mask2);
            if (maskCount > 3) m *= cover(3, mask3);
            finalColor = vec4(c.rgb * mix(1.0, m, maskPremultiplied), c.a * m);
        }
        """;

    // One entry per clip or mask pushed: the mask layer in window coordinates, or null for a plain clip.
    private readonly List<(Vector4 Origin, Vector4 Axes, Vector4 Uv, Vector4 Rule, uint Texture)?> _maskEntries = [];
    private RShader? _maskShader;
    private bool _maskActive;
    private bool _maskDepthWarned;
    private readonly Vector4[] _uOrigin = new Vector4[Masks.MaxDepth], _uAxes = new Vector4[Masks.MaxDepth];
    private readonly Vector4[] _uUv = new Vector4[Masks.MaxDepth], _uRule = new Vector4[Masks.MaxDepth];

    private void PushClipEntry() => _maskEntries.Add(null);

    private void PushMaskEntry(in DrawCommand c)
    {
        if (c.MaskLayer is not { } layer) return;
        // The layer again in window coordinates (Raylib's, y down), which the program reads from each vertex.
        var flipped = new MaskLayer(Flip(c.P0), Flip(c.P1), Flip(c.P3), null, default, MaskRule.Picture);
        var soft = layer.SoftnessUv;
        Vector4 uv = default, rule;
        uint texture = 0;
        if (layer.Texture is PTexture picture && Resolve(picture) is { } res)
        {
            var u = layer.Uv;
            uv = res.BottomUp ? new Vector4(u.X, u.Y, u.Width, u.Height) : new Vector4(u.X, 1 - u.Y, u.Width, -u.Height);
            rule = new Vector4(1, layer.Rule.Cutoff, layer.Rule.Feather, 0);
            texture = res.Id;
        }
        else if (layer.Texture is not null)
        {
            // A picture that cannot be drawn (released) hides what it masks, as an empty mask would.
            rule = new Vector4(1, 2, 1, 0);
        }
        else rule = new Vector4(0, 0, 1, 0);
        _maskEntries.Add((new Vector4(flipped.Origin, soft.X, soft.Y), flipped.Axes, uv, rule, texture));
        ApplyMasks();
    }

    /// <summary>Pops the last clip or mask entry; true when it was a mask.</summary>
    private void PopMaskEntry()
    {
        if (_maskEntries.Count == 0) return;
        var wasMask = _maskEntries[^1] is not null;
        _maskEntries.RemoveAt(_maskEntries.Count - 1);
        if (wasMask) ApplyMasks();
    }

    private void ClearMasks()
    {
        _maskEntries.Clear();
        if (_maskActive) ApplyMasks();
    }

    private void ApplyMasks()
    {
        var n = 0;
        foreach (var e in _maskEntries)
        {
            if (e is not { } m) continue;
            if (n == Masks.MaxDepth)
            {
                if (!_maskDepthWarned) Log.Warning($"More than {Masks.MaxDepth} masks nest: the deeper ones clip to their boxes only");
                _maskDepthWarned = true;
                break;
            }
            (_uOrigin[n], _uAxes[n], _uUv[n], _uRule[n]) = (m.Origin, m.Axes, m.Uv, m.Rule);
            n++;
        }
        Rlgl.DrawRenderBatchActive();
        if (n == 0)
        {
            if (_maskActive) Raylib.EndShaderMode();
            _maskActive = false;
            return;
        }
        var shader = MaskShader();
        var k = 0;
        foreach (var e in _maskEntries)
        {
            if (e is not { } m || k == n) continue;
            Rlgl.ActiveTextureSlot(MaskUnit + k);
            Rlgl.EnableTexture(m.Texture == 0 ? Rlgl.GetTextureIdDefault() : m.Texture);
            k++;
        }
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "maskCount"), n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "maskOrigin"), _uOrigin, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "maskAxes"), _uAxes, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "maskUv"), _uUv, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "maskRule"), _uRule, ShaderUniformDataType.Vec4, n);
        SetMaskBlend(_blend);
        Raylib.BeginShaderMode(shader);
        _maskActive = true;
    }

    // Multiply and screen take their colours premultiplied, so a mask scales their colour as well as their alpha.
    private void SetMaskBlend(PBlend blend)
    {
        if (_maskShader is not { } shader) return;
        var premultiplied = blend is PBlend.Multiply or PBlend.Screen ? 1f : 0f;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "maskPremultiplied"), premultiplied, ShaderUniformDataType.Float);
    }

    /// <summary>After a blend change (the batch already drawn): the mask program follows it.</summary>
    private void MaskBlendChanged()
    {
        if (_maskActive) SetMaskBlend(_blend);
    }

    /// <summary>After a draw through a material program: back to the mask program while masks are in force.</summary>
    private void ResumeMasks()
    {
        if (_maskActive && _maskShader is { } shader) Raylib.BeginShaderMode(shader);
    }

    private RShader MaskShader()
    {
        if (_maskShader is { } s) return s;
        s = Raylib.LoadShaderFromMemory(MaskVertex, MaskFragment);
        for (var i = 0; i < Masks.MaxDepth; i++)
        {
            var loc = Raylib.GetShaderLocation(s, "mask" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (loc >= 0) Raylib.SetShaderValue(s, loc, MaskUnit + i, ShaderUniformDataType.Int);
        }
        _maskShader = s;
        return s;
    }

    private void DisposeMasks()
    {
        if (_maskShader is { } s) Raylib.UnloadShader(s);
        _maskShader = null;
    }
}
