using Platform.Rendering;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Platform.RaylibBackend;

/// <summary>The window's programs for the built-in shader names (GLSL 330 fragment programs on Raylib's default vertex program).</summary>
internal sealed class RaylibShaders : IDisposable
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal)
    {
        [Platform.Rendering.Shader.Tint] = Header + """
            uniform vec4 _Color;
            void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * _Color; }
            """,
        [Platform.Rendering.Shader.Grayscale] = Header + """
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(y, y, y, c.a);
            }
            """,
        [Platform.Rendering.Shader.LumaChroma] = Header + """
            uniform sampler2D _TexCgACo;
            void main() {
                float y = texture(texture0, fragTexCoord).r;
                vec4 ch = texture(_TexCgACo, fragTexCoord);
                float cg = ch.r - 0.5;
                float co = ch.b - 0.5;
                float t = y - cg;
                finalColor = vec4(clamp(vec3(t + co, y + cg, t - co), 0.0, 1.0), ch.g) * fragColor;
            }
            """,
        // A picture falling apart in cells: "_Distortion" 0 … 1 is how much is gone, "_Size" scales the cells, the edge
        // of what is left glows in "_Color", and "_Alpha" fades the whole.
        [Platform.Rendering.Shader.Disintegrate] = Header + """
            uniform float _Alpha;
            uniform float _Distortion;
            uniform float _Size;
            uniform vec4 _Color;
            float cellNoise(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float n = cellNoise(floor(fragTexCoord * 48.0 * max(_Size, 0.05)));
                float gone = _Distortion * 1.15;
                if (n < gone) discard;
                float glow = _Distortion > 0.0 ? 1.0 - smoothstep(gone, gone + 0.15, n) : 0.0;
                finalColor = vec4(mix(c.rgb, _Color.rgb, glow), c.a * (1.0 - _Alpha));
            }
            """,
        // A tint through a mask: the picture takes "_Color" where "_MaskTex" is bright, a little of it everywhere.
        [Platform.Rendering.Shader.MaskTint] = Header + """
            uniform sampler2D _MaskTex;
            uniform vec4 _Color;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float m = texture(_MaskTex, fragTexCoord * 3.0).r;
                finalColor = vec4(c.rgb * mix(vec3(1.0), _Color.rgb, 0.35 + 0.65 * m), c.a);
            }
            """,
        // A married girl's face under her wedding frame: "_FrameTex" laid over the picture by its own alpha.
        [Platform.Rendering.Shader.MarriageFrame] = Header + """
            uniform sampler2D _FrameTex;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                vec4 f = texture(_FrameTex, fragTexCoord);
                finalColor = vec4(mix(c.rgb, f.rgb, f.a), max(c.a, f.a * fragColor.a));
            }
            """,
        // Lights running along three paths over a picture: "_MaskTex" holds, per channel, how far along its path a
        // pixel lies (0 off the path); "_ProgressR/G/B" is where each light's head is, its tail fading over a third
        // of the path; "_TrailTex" is the lines' look, the red path lit in "_ColorR", the other two in a warm white.
        [Platform.Rendering.Shader.EmblemTrail] = Header + """
            uniform sampler2D _TrailTex;
            uniform sampler2D _MaskTex;
            uniform float _ProgressR;
            uniform float _ProgressG;
            uniform float _ProgressB;
            uniform vec4 _ColorR;
            float streak(float m, float p) { return m > 0.0 && m <= p ? smoothstep(p - 0.35, p, m) : 0.0; }
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                vec4 m = texture(_MaskTex, fragTexCoord);
                vec4 line = texture(_TrailTex, fragTexCoord);
                float r = streak(m.r, _ProgressR);
                float g = streak(m.g, _ProgressG);
                float b = streak(m.b, _ProgressB);
                vec3 light = r * _ColorR.rgb * _ColorR.a + (g + b) * vec3(1.0, 0.93, 0.75);
                finalColor = vec4(min(c.rgb + line.rgb * line.a * light * 1.6 * fragColor.a, 1.0), c.a);
            }
            """,
        // A veil over what is not chosen: the picture washed more than half towards white, its shape kept.
        [Platform.Rendering.Shader.WhiteMask] = Header + """
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                finalColor = vec4(mix(c.rgb, vec3(1.0), 0.6), c.a);
            }
            """,
        // Nine taps spread by "size" texels; repeated passes at falling resolutions make a wide soft blur.
        [Platform.Rendering.Shader.Blur] = Header + """
            uniform float size;
            uniform vec2 texel;
            void main() {
                vec2 d = texel * max(size, 0.0);
                vec4 s = texture(texture0, fragTexCoord) * 4.0;
                s += (texture(texture0, fragTexCoord + vec2(d.x, 0)) + texture(texture0, fragTexCoord - vec2(d.x, 0))
                    + texture(texture0, fragTexCoord + vec2(0, d.y)) + texture(texture0, fragTexCoord - vec2(0, d.y))) * 2.0;
                s += texture(texture0, fragTexCoord + d) + texture(texture0, fragTexCoord - d)
                    + texture(texture0, fragTexCoord + vec2(d.x, -d.y)) + texture(texture0, fragTexCoord + vec2(-d.x, d.y));
                finalColor = s / 16.0 * fragColor;
            }
            """,
    };

    // Distance-field glyphs: the atlas's alpha is the distance to the outline, 0.5 on it. The edge is smoothed over
    // one pixel of the screen, whatever the scale (fwidth), so large text stays sharp and small text does not shimmer.
    private const string DistanceFieldSource = Header + """
        void main() {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.5, 1e-4);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    private RShader? _distanceField;

    /// <summary>The program distance-field glyphs are drawn through.</summary>
    public RShader DistanceField => _distanceField ??= Raylib.LoadShaderFromMemory(null!, DistanceFieldSource);

    private readonly Dictionary<string, RShader> _loaded = new(StringComparer.Ordinal);

    /// <summary>The program for a shader name, or null for the default (UI and sprite shaders draw plainly).</summary>
    public RShader? Get(Platform.Rendering.Shader shader)
    {
        if (_loaded.TryGetValue(shader.Name, out var s)) return s;
        if (!Sources.TryGetValue(shader.Name, out var source)) return null;
        s = Raylib.LoadShaderFromMemory(null!, source);
        _loaded[shader.Name] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _loaded.Values) Raylib.UnloadShader(s);
        _loaded.Clear();
        if (_distanceField is { } d) Raylib.UnloadShader(d);
        _distanceField = null;
    }
}
