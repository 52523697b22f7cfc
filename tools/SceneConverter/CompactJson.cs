using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.SceneConverter;

/// <summary>
/// Writes JSON for people: two-space indents; anything that fits on one line (a component, a rect) on one line,
/// and an array of plain numbers always. A scene node too long for one line keeps its name, rect and, when they
/// fit, its components on its first line, and lists its children below it; another object too long opens its
/// last list on its first line (<c>{ "objects": [</c>, <c>"onClick": { "calls": [</c>).
/// </summary>
public static class CompactJson
{
    public const int LineWidth = 120;
    public const int LeafWidth = 150;

    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The keys of a scene node or an override; an object of only these is written as a node.</summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "prefab", "name", "active", "layer", "tag", "rect", "components", "overrides", "children" };

    public static string Write(JsonNode? node)
    {
        var sb = new StringBuilder();
        Write(node, sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(JsonNode? node, StringBuilder sb, int indent)
    {
        var flat = Flat(node);
        // A leaf (a component, a rect: nothing nested deeper than a short array) stays on one line up to a longer width.
        var fits = indent + flat.Length <= LineWidth || (IsLeaf(node) && flat.Length <= LeafWidth) || IsNumbers(node);
        if (fits || node is not (JsonObject or JsonArray))
        {
            sb.Append(flat);
            return;
        }
        if (node is JsonObject n && IsNode(n))
        {
            WriteNode(n, sb, indent);
            return;
        }
        if (node is JsonObject o && CanHang(o, sb))
        {
            Hang(o, sb, indent);
            return;
        }
        Open(node, sb, indent);
    }

    /// <summary>
    /// Whether an object can keep all but its last member on its first line and open that one there
    /// (<c>{ "type": "Button", "onClick": { "calls": [</c>): the last holds a list or more objects, the rest fit.
    /// </summary>
    private static bool CanHang(JsonObject o, StringBuilder sb)
    {
        if (o.Count == 0 || o[o.Count - 1] is not (JsonArray or JsonObject) || IsLeaf(o[o.Count - 1]) && o[o.Count - 1] is JsonObject) return false;
        var width = Column(sb) + 2;
        for (var i = 0; i < o.Count; i++)
        {
            var (key, value) = o.GetAt(i);
            width += Quote(key).Length + 2 + (i + 1 < o.Count ? Flat(value).Length + 2 : 2);
        }
        return width <= LeafWidth;
    }

    private static void Hang(JsonObject o, StringBuilder sb, int indent)
    {
        sb.Append("{ ");
        for (var i = 0; i + 1 < o.Count; i++)
        {
            var (key, value) = o.GetAt(i);
            sb.Append(Quote(key)).Append(": ").Append(Flat(value)).Append(", ");
        }
        var (lastKey, last) = o.GetAt(o.Count - 1);
        sb.Append(Quote(lastKey)).Append(": ");
        if (last is JsonObject inner && CanHang(inner, sb)) Hang(inner, sb, indent);
        else Open(last!, sb, indent);
        sb.Append(" }");
    }

    /// <summary>
    /// <c>{ "name": …, "rect": …, "components": [ … ]</c> with as much on each line as fits, a line more at two
    /// spaces deeper when not (only without children); a list too long for the line, and the children, one a
    /// line below it.
    /// </summary>
    private static void WriteNode(JsonObject node, StringBuilder sb, int indent)
    {
        sb.Append("{ ");
        // What hangs below the first line (children, a long list) hangs from it: a continuation line above would hide where it starts.
        var wrap = node.All(p => p.Key != "children" && (p.Value is not (JsonObject or JsonArray) || indent + 2 + Quote(p.Key).Length + 2 + Flat(p.Value).Length + 3 <= LeafWidth));
        var i = 0;
        foreach (var (key, value) in node)
        {
            var piece = Quote(key) + ": " + Flat(value);
            var list = value is JsonObject or JsonArray;
            if (i > 0) sb.Append(',');
            if (i > 0 && wrap && Column(sb) + 1 + piece.Length + 3 > LeafWidth && (!list || indent + 2 + piece.Length + 3 <= LeafWidth))
                sb.Append('\n').Append(' ', indent + 2);
            else if (i > 0) sb.Append(' ');
            if (list && (key == "children" || Column(sb) + piece.Length + 3 > LeafWidth))
            {
                sb.Append(Quote(key)).Append(": ");
                Open(value!, sb, indent);
            }
            else sb.Append(piece);
            i++;
        }
        sb.Append(" }");
    }

    /// <summary>An object or array with one member a line.</summary>
    private static void Open(JsonNode node, StringBuilder sb, int indent)
    {
        var pad = new string(' ', indent + 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            var i = 0;
            foreach (var (key, value) in o)
            {
                sb.Append(pad).Append(Quote(key)).Append(": ");
                Write(value, sb, indent + 2);
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append('}');
        }
        else
        {
            var a = (JsonArray)node;
            sb.Append("[\n");
            for (var i = 0; i < a.Count; i++)
            {
                sb.Append(pad);
                Write(a[i], sb, indent + 2);
                sb.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append(']');
        }
    }

    private static int Column(StringBuilder sb)
    {
        var i = sb.Length - 1;
        while (i >= 0 && sb[i] != '\n') i--;
        return sb.Length - 1 - i;
    }

    private static bool IsNode(JsonObject o) => o.Count > 0 && o.All(p => NodeKeys.Contains(p.Key));

    private static bool IsNumbers(JsonNode? node) =>
        node is JsonArray { Count: > 0 } a && a.All(e => e is JsonValue v && v.GetValueKind() == JsonValueKind.Number);

    private static bool IsLeaf(JsonNode? node) => node switch
    {
        JsonObject o => o.All(p => p.Value is not (JsonObject or JsonArray) || p.Value is JsonArray a && a.All(e => e is JsonValue)
            || p.Value is JsonObject r && r.All(q => q.Value is JsonValue)),
        JsonArray a => a.All(e => e is JsonValue),
        _ => true,
    };

    private static string Flat(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject { Count: 0 } => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => Quote(p.Key) + ": " + Flat(p.Value))) + " }",
        JsonArray { Count: 0 } => "[]",
        JsonArray a => "[" + string.Join(", ", a.Select(Flat)) + "]",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => Quote(v.GetValue<string>()),
        _ => node.ToJsonString(),
    };

    private static string Quote(string s) => JsonSerializer.Serialize(s, Strings);
}
