namespace Platform.Rendering;

/// <summary>A drawing program known by name; the window backend holds the real program for each name.</summary>
public sealed class Shader
{
    public const string UIDefault = "UI/Default";
    public const string SpritesDefault = "Sprites/Default";
    public const string Blur = "Hidden/EfficientBlur";
    public const string Tint = "Custom/Tint";
    public const string Grayscale = "Custom/Grayscale";
    public const string LumaChroma = "Custom/Y-CgACo";
    public const string Disintegrate = "Custom/Disintegrate";
    public const string MaskTint = "Custom/MaskTint";
    public const string WhiteMask = "Custom/WhiteMask";
    public const string SpritesAdditive = "Sprites/Additive";
    public const string SpritesMultiply = "Sprites/Multiply";
    public const string SpritesScreen = "Sprites/Screen";
    public const string UIAdditive = "UI/Additive";
    public const string UIMultiply = "UI/Multiply";
    public const string UIScreen = "UI/Screen";
    public const string MarriageFrame = "Custom/MarriageFrame";
    public const string EmblemTrail = "Custom/EmblemTrail";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        [UIDefault] = new(UIDefault, 1),
        [SpritesDefault] = new(SpritesDefault, 1),
        [Blur] = new(Blur, 1),
        [Tint] = new(Tint, 1),
        [Grayscale] = new(Grayscale, 1),
        [LumaChroma] = new(LumaChroma, 1),
        [Disintegrate] = new(Disintegrate, 1),
        [MaskTint] = new(MaskTint, 1),
        [WhiteMask] = new(WhiteMask, 1),
        [SpritesAdditive] = new(SpritesAdditive, 1),
        [SpritesMultiply] = new(SpritesMultiply, 1),
        [SpritesScreen] = new(SpritesScreen, 1),
        [UIAdditive] = new(UIAdditive, 1),
        [UIMultiply] = new(UIMultiply, 1),
        [UIScreen] = new(UIScreen, 1),
        [MarriageFrame] = new(MarriageFrame, 1),
        [EmblemTrail] = new(EmblemTrail, 1),
    };

    private Shader(string name, int passCount)
    {
        Name = name;
        PassCount = passCount;
    }

    public string Name { get; }
    public int PassCount { get; }

    /// <summary>The blend its name implies: the additive, multiply and screen programs draw plainly with that blend.</summary>
    public BlendMode Blend => BlendModes.FromShaderName(Name);

    /// <summary>Every device this runs on has the built-in programs.</summary>
    public bool IsSupported => true;

    /// <summary>The shader of that name, or null (logged) when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (Known.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader '{name}' not found");
        return null;
    }

    public static IEnumerable<string> Names => Known.Keys;
}

/// <summary>A shader with values for its properties ("_Color", "_MainTex", "size", "_TexY" ...).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
        _colors["_Color"] = Color.White;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        _blend = source._blend;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    public string Name { get; set; } = string.Empty;
    public Shader Shader { get; set; }
    public int PassCount => Shader.PassCount;

    private BlendMode? _blend;

    /// <summary>How what it draws mixes with what is under it: the shader's unless set.</summary>
    public BlendMode Blend
    {
        get => _blend ?? Shader.Blend;
        set => _blend = value;
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.White);
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>A material of a built-in shader; null when the name is unknown.</summary>
    public static Material? FromShader(string shaderName) => Shader.Find(shaderName) is { } s ? new Material(s) { Name = shaderName } : null;
}

/// <summary>Colour arithmetic of the built-in picture materials, the reference the window's programs follow.</summary>
public static class ShaderMath
{
    /// <summary>Rec. 601 luminance, the grey of the grayscale material.</summary>
    public static Color Grayscale(Color c)
    {
        var y = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(y, y, y, c.A);
    }

    /// <summary>
    /// Joins a luminance sample (Y in red) and a chroma sample (Cg in red, alpha in green, Co in blue; chroma stored
    /// around 0.5) into RGBA.
    /// </summary>
    public static Color LumaChroma(float y, Color chroma)
    {
        var cg = chroma.R - 0.5f;
        var co = chroma.B - 0.5f;
        var tmp = y - cg;
        return new Color(Mathf.Clamp01(tmp + co), Mathf.Clamp01(y + cg), Mathf.Clamp01(tmp - co), chroma.G);
    }

    /// <summary>The inverse, used to author pictures in that format.</summary>
    public static (float Y, Color Chroma) ToLumaChroma(Color c)
    {
        var y = c.R / 4 + c.G / 2 + c.B / 4;
        var cg = -c.R / 4 + c.G / 2 - c.B / 4;
        var co = c.R / 2 - c.B / 2;
        return (y, new Color(cg + 0.5f, c.A, co + 0.5f, 1));
    }
}

/// <summary>Copies between textures, through a material pass when one is given.</summary>
public static class Graphics
{
    /// <summary>The draw list of the pass being rendered; blits made outside a frame's rendering are dropped.</summary>
    internal static DrawList? Current { get; set; }

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the camera's place on its target).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        if (Current is null)
        {
            Log.Warning("Graphics.Blit called outside rendering; ignored");
            return;
        }
        Current.Blit(source, destination, material, pass);
    }
}

/// <summary>Content loaders for pictures and materials.</summary>
public static class RenderingContent
{
    public static void Register(ContentLoader content)
    {
        content.RegisterLoader<Texture2D>((c, path) => c.TryReadBytes(path) is { } bytes ? Texture2D.FromImageBytesWhenNeeded(bytes, path) : null);
        content.RegisterLoader<Sprite>((c, path) =>
            c.Load<Texture2D>(path) is { } t ? Sprite.Whole(t, path) : null);
        // A material asset is named by its shader.
        content.RegisterLoader<Material>((c, path) => path.EndsWith(".json", StringComparison.Ordinal)
            ? c.TryReadText(path) is { } json ? UI.FontMaterial.Parse(json, path) : null
            : Material.FromShader(path));
        // "render/NAME@WxH": one shared render texture per path, so a camera and the image showing it meet.
        content.RegisterLoader<RenderTexture>((_, path) => ParseRenderTexture(path));
        content.RegisterLoader<Texture>((c, path) =>
            path.StartsWith("render/", StringComparison.Ordinal) ? c.Load<RenderTexture>(path) : c.Load<Texture2D>(path));
    }

    internal static RenderTexture? ParseRenderTexture(string path)
    {
        var at = path.LastIndexOf('@');
        var x = at < 0 ? -1 : path.IndexOf('x', at);
        if (at < 0 || x < 0 ||
            !int.TryParse(path.AsSpan(at + 1, x - at - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(path.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h) ||
            w is < 1 or > 4096 || h is < 1 or > 4096)
        {
            Log.Error($"Render texture '{path}' needs a size: NAME@WIDTHxHEIGHT (1 to 4096)");
            return null;
        }
        return new RenderTexture(w, h) { Name = path[..at] };
    }
}
