using System.Text;

namespace Platform.Scenario;

/// <summary>The colours a scenario text may name: built-in names, "#hex", and custom ones the game registers.</summary>
public sealed class ScenarioColorTable
{
    private static readonly Dictionary<string, Color> BuiltIn = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["cyan"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["gray"] = Color.Gray,
        ["grey"] = Color.Gray,
        ["orange"] = new(1f, 0.5f, 0f),
    };

    private readonly Dictionary<string, Color> _custom = new(StringComparer.Ordinal);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a built-in colour name.</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.StartsWith('#')) return Color.TryParseHex(text, out color);
        return BuiltIn.TryGetValue(text, out color);
    }

    public void AddCustomColor(string name, Color color) => _custom[name] = color;

    public void Clear() => _custom.Clear();

    /// <summary>A custom colour first (so a table can redefine "red"), then the parser.</summary>
    public bool TryGet(string name, out Color color) => _custom.TryGetValue(name, out color) || TryParseColor(name, out color);
}

/// <summary>
/// Turns scenario markup into the UI toolkit's rich text: <c>&lt;color=NAME&gt;</c> with a table or built-in
/// name or hex becomes <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;param=NAME&gt;</c> inserts a parameter's value
/// (with its own markup kept literal), <c>\n</c> is a line break; other tags pass through.
/// </summary>
public static class ScenarioMarkup
{
    public static string ToRichText(string markup, ScenarioColorTable colors, ScenarioParameterSet? parameters)
    {
        if (string.IsNullOrEmpty(markup)) return string.Empty;
        var sb = new StringBuilder(markup.Length + 16);
        for (var i = 0; i < markup.Length; i++)
        {
            var c = markup[i];
            if (c == '\\' && i + 1 < markup.Length && markup[i + 1] == 'n')
            {
                sb.Append('\n');
                i++;
                continue;
            }
            if (c != '<')
            {
                sb.Append(c);
                continue;
            }
            var end = markup.IndexOf('>', i + 1);
            if (end < 0)
            {
                sb.Append(markup, i, markup.Length - i);
                break;
            }
            var tag = markup[(i + 1)..end];
            sb.Append(ConvertTag(tag, colors, parameters));
            i = end;
        }
        return sb.ToString();
    }

    private static string ConvertTag(string tag, ScenarioColorTable colors, ScenarioParameterSet? parameters)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var name = tag[6..].Trim('"', ' ');
            if (colors.TryGet(name, out var color)) return $"<color={color.ToHex()}>";
            Log.Warning($"Scenario colour '{name}' is unknown; shown in the default colour");
            return "<color=#FFFFFFFF>";
        }
        if (tag.StartsWith("param=", StringComparison.OrdinalIgnoreCase))
        {
            var value = parameters?.GetString(tag[6..].Trim()) ?? string.Empty;
            return value.Length == 0 ? string.Empty : $"<noparse>{value.Replace("</noparse>", "", StringComparison.OrdinalIgnoreCase)}</noparse>";
        }
        return $"<{tag}>";
    }

    /// <summary>The rich text with only its first <paramref name="visible"/> characters; tags are kept so open tags still close.</summary>
    public static string Truncate(string rich, int visible)
    {
        var sb = new StringBuilder(rich.Length);
        var shown = 0;
        foreach (var (isTag, text) in Segments(rich))
        {
            if (isTag)
            {
                sb.Append(text);
                continue;
            }
            if (shown < visible) sb.Append(text);
            if (!char.IsHighSurrogate(text[0])) shown++;
        }
        return sb.ToString();
    }

    /// <summary>How many characters the rich text shows (tags take none).</summary>
    public static int VisibleLength(string rich) => Segments(rich).Count(s => !s.IsTag && !char.IsHighSurrogate(s.Text[0]));

    /// <summary>
    /// The rich text as the text renderer draws it: colour, size, bold and italic tags kept, a parameter's
    /// literal text escaped so it stays text, any other tag dropped.
    /// </summary>
    public static string ToDrawable(string rich)
    {
        var sb = new StringBuilder(rich.Length);
        var literal = false;
        foreach (var (isTag, text) in Segments(rich))
        {
            if (!isTag)
            {
                sb.Append(literal ? Platform.Rendering.RichText.Escape(text) : text);
                continue;
            }
            var body = text[1..^1].TrimStart('/');
            var eq = body.IndexOf('=');
            var name = (eq >= 0 ? body[..eq] : body).Trim().ToLowerInvariant();
            if (name == "noparse") literal = !text.StartsWith("</", StringComparison.Ordinal);
            else if (name is "color" or "size" or "b" or "i") sb.Append(text);
        }
        return sb.ToString();
    }

    /// <summary>The text without any tags.</summary>
    public static string StripTags(string rich) => string.Concat(Segments(rich).Where(s => !s.IsTag).Select(s => s.Text));

    /// <summary>Tags and single characters in order; inside noparse every character is text up to its closing tag.</summary>
    private static IEnumerable<(bool IsTag, string Text)> Segments(string rich)
    {
        var noparse = false;
        var i = 0;
        while (i < rich.Length)
        {
            if (rich[i] == '<' && rich.IndexOf('>', i + 1) is var end and > 0)
            {
                var tag = rich[(i + 1)..end];
                if (!noparse || tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                {
                    noparse = tag.Equals("noparse", StringComparison.OrdinalIgnoreCase);
                    yield return (true, rich[i..(end + 1)]);
                    i = end + 1;
                    continue;
                }
            }
            yield return (false, rich[i].ToString());
            i++;
        }
    }
}
