namespace Platform.Rendering;

/// <summary>How a draw mixes with what is under it.</summary>
public enum BlendMode
{
    /// <summary>Over, by the source's alpha.</summary>
    Normal,
    /// <summary>Adds the source (by its alpha) to what is there: glows, sparks.</summary>
    Additive,
    /// <summary>Darkens what is there by the source colour (the source's alpha fades it towards no change).</summary>
    Multiply,
    /// <summary>Lightens: one minus the product of the inverted colours.</summary>
    Screen,
}

public static class BlendModes
{
    /// <summary>A content name ("additive", "Multiply", "screen", "normal"); null when it names none.</summary>
    public static BlendMode? Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "normal" or "alpha" or "" => BlendMode.Normal,
        "additive" or "add" => BlendMode.Additive,
        "multiply" or "multiplicative" => BlendMode.Multiply,
        "screen" => BlendMode.Screen,
        _ => null,
    };

    /// <summary>What a shader name implies ("…Additive…", "…Multiply…", "…Screen…"); anything else is normal.</summary>
    public static BlendMode FromShaderName(string? shader)
    {
        if (string.IsNullOrEmpty(shader)) return BlendMode.Normal;
        if (shader.Contains("Additive", StringComparison.OrdinalIgnoreCase)) return BlendMode.Additive;
        if (shader.Contains("Multiply", StringComparison.OrdinalIgnoreCase)) return BlendMode.Multiply;
        if (shader.Contains("Screen", StringComparison.OrdinalIgnoreCase)) return BlendMode.Screen;
        return BlendMode.Normal;
    }

    /// <summary>
    /// The colour a blend leaves, for one channel of straight (not premultiplied) colours: the reference the window's
    /// blend factors follow.
    /// </summary>
    public static float Mix(BlendMode mode, float src, float srcAlpha, float dst) => mode switch
    {
        BlendMode.Additive => MathF.Min(1, dst + src * srcAlpha),
        BlendMode.Multiply => dst * (1 - srcAlpha + srcAlpha * src),
        BlendMode.Screen => src * srcAlpha + dst * (1 - src * srcAlpha),
        _ => src * srcAlpha + dst * (1 - srcAlpha),
    };
}
