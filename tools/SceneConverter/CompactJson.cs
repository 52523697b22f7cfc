using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.SceneConverter;

/// <summary>Writes JSON for people: two-space indents, and anything that fits on one line (a component, a rect) on one line.</summary>
public static class CompactJson
{
    public const int LineWidth = 120;
    public const int LeafWidth = 150;

    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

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
        var fits = indent + flat.Length <= LineWidth || (IsLeaf(node) && flat.Length <= LeafWidth);
        if (fits || node is not (JsonObject or JsonArray))
        {
            sb.Append(flat);
            return;
        }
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
