using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Reads and writes the stored documents without the shared array pool's large buffers. A whole document parsed or
/// written in one piece rents a chain of buffers as large as the document (a 4,000-girl armory: 128 KB up to 8 MB,
/// some 24 MB in all), and the pool keeps each one on the worker that returned it: in the program's own process the
/// server's armory then cost the client's screens about 6 KB a girl. Here the large containers are built member by
/// member and only values under <see cref="PieceBytes"/> are parsed whole; writing goes into a buffer of our own.
/// What is read and written is the same as <see cref="JsonNode.Parse(string, JsonNodeOptions?, JsonDocumentOptions)"/>
/// and <see cref="JsonNode.ToJsonString"/> give.
/// </summary>
public static class StoredJson
{
    /// <summary>A value this size or smaller is parsed in one piece (its buffers stay in the pool's small sizes).</summary>
    public const int PieceBytes = 32 * 1024;

    /// <summary>The document <paramref name="text"/> holds; malformed text is a <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read()) throw new JsonException("empty document");
        var node = Value(ref reader, utf8);
        if (reader.Read()) throw new JsonException($"more after the document's end at byte {reader.TokenStartIndex}");
        return node;
    }

    // The reader stands on the value's first token; it is left on the value's last.
    private static JsonNode? Value(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray) || Size(reader) <= PieceBytes)
            return JsonNode.Parse(ref reader);
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            var array = new JsonArray();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) array.Add(Value(ref reader, utf8));
            return array;
        }
        var obj = new JsonObject();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            // As a parsed document reports a repeated member: the document is broken.
            if (!obj.TryAdd(name, Value(ref reader, utf8))) throw new JsonException($"the member '{name}' is repeated");
        }
        return obj;
    }

    // How many bytes the container the reader stands on spans (read on a copy, which is a struct).
    private static long Size(Utf8JsonReader reader)
    {
        var start = reader.TokenStartIndex;
        reader.Skip();
        return reader.BytesConsumed - start;
    }

    /// <summary><paramref name="node"/> as <see cref="JsonNode.ToJsonString"/> writes it; <paramref name="sizeHint"/> is its expected length.</summary>
    public static string Write(JsonNode node, int sizeHint = 0)
    {
        var buffer = new ArrayBufferWriter<byte>(Math.Max(256, sizeHint + sizeHint / 8));
        using (var writer = new Utf8JsonWriter(buffer)) node.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
