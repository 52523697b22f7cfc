/*
 * Converts JSON trees to MessagePack bytes and back, and separately encrypts, decrypts and gzips
 * byte arrays. Encode walks a tree recursively through Write, which hands the leaves to
 * WriteValue; Decode mirrors it through Read, which passes each collection length through Count
 * before building anything. The byte-array methods know nothing of MessagePack, so the caller
 * picks the layers and their order. No state survives a call: the writer and reader are structs
 * passed by ref, so that their position carries across the recursion.
 */
using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using MessagePack;

namespace Vorel.TestServer;

/// <summary>
/// The server's own view of the wire: JSON trees to and from MessagePack in the older type set, and the
/// AES-CBC envelope. Kept apart from the client's codec on purpose.
/// </summary>
public static class WireFormat
{
    public const string Msgpack = "application/x-msgpack";
    public const string Encrypted = "application/x-vorel2";
    public const string Compressed = "application/x-vorel2-ce";

    public static byte[] Encode(JsonNode? node)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // OldSpec keeps the newer str8 and bin formats out of the output, so a 40-byte string gets
        // a str16 header.
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        Write(ref w, node);
        // The writer holds bytes back until flushed; without this the buffer would be read short.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The request body as a JSON tree; a malformed body throws <see cref="MessagePackSerializationException"/>, nothing else.</summary>
    public static JsonNode? Decode(ReadOnlyMemory<byte> bytes)
    {
        var r = new MessagePackReader(bytes);
        try
        {
            return Read(ref r, 0);
        }
        catch (Exception e) when (e is not (MessagePackSerializationException or OutOfMemoryException))
        {
            // A number past a long, a count past the body or a cut body is the client's fault: a 400, not a 500.
            throw new MessagePackSerializationException($"malformed request: {e.Message}", e);
        }
    }

    private static void Write(ref MessagePackWriter w, JsonNode? node)
    {
        switch (node)
        {
            case null:
                w.WriteNil();
                break;
            case JsonObject o:
                // MessagePack puts the count before the contents, so exactly o.Count pairs must
                // follow.
                w.WriteMapHeader(o.Count);
                foreach (var (k, v) in o)
                {
                    w.Write(k);
                    Write(ref w, v);
                }
                break;
            case JsonArray a:
                w.WriteArrayHeader(a.Count);
                foreach (var v in a) Write(ref w, v);
                break;
            case JsonValue v:
                WriteValue(ref w, v);
                break;
        }
    }

    private static void WriteValue(ref MessagePackWriter w, JsonValue v)
    {
        // A parsed value is backed by a JsonElement and is sorted by its JSON kind; one created
        // from a CLR value fails this test and is matched by type below, ending as nil if no type
        // fits.
        if (v.TryGetValue<System.Text.Json.JsonElement>(out var e))
        {
            switch (e.ValueKind)
            {
                case System.Text.Json.JsonValueKind.String: w.Write(e.GetString()); break;
                case System.Text.Json.JsonValueKind.True: w.Write(true); break;
                case System.Text.Json.JsonValueKind.False: w.Write(false); break;
                // Whole numbers that fit a long stay integers; 1.5 or 9223372036854775808 falls to
                // the next case and goes out as a double.
                case System.Text.Json.JsonValueKind.Number when e.TryGetInt64(out var n): w.Write(n); break;
                case System.Text.Json.JsonValueKind.Number: w.Write(e.GetDouble()); break;
                default: w.WriteNil(); break;
            }
        }
        else if (v.TryGetValue<bool>(out var b)) w.Write(b);
        else if (v.TryGetValue<long>(out var l)) w.Write(l);
        else if (v.TryGetValue<int>(out var i)) w.Write(i);
        else if (v.TryGetValue<double>(out var d)) w.Write(d);
        else if (v.TryGetValue<string>(out var s)) w.Write(s);
        else w.WriteNil();
    }

    private static JsonNode? Read(ref MessagePackReader r, int depth)
    {
        // The root is depth 0, so a value inside 32 containers is still read and one inside 33 is
        // refused. The limit bounds the recursion, since Decode could not catch a stack overflow.
        if (depth > 32) throw new MessagePackSerializationException("request nested too deeply");
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil: r.ReadNil(); return null;
            case MessagePackType.Boolean: return JsonValue.Create(r.ReadBoolean());
            case MessagePackType.Integer: return JsonValue.Create(r.ReadInt64());
            case MessagePackType.Float: return JsonValue.Create(r.ReadDouble());
            case MessagePackType.String: return JsonValue.Create(r.ReadString());
            case MessagePackType.Array:
            {
                var n = Count(ref r, r.ReadArrayHeader(), 1);
                var a = new JsonArray();
                for (var i = 0; i < n; i++) a.Add(Read(ref r, depth + 1));
                return a;
            }
            case MessagePackType.Map:
            {
                var n = Count(ref r, r.ReadMapHeader(), 2);
                var o = new JsonObject();
                for (var i = 0; i < n; i++)
                {
                    // A nil key becomes the empty string, and the indexer below lets the last of
                    // duplicate keys win, where Add would throw.
                    var k = r.ReadString() ?? "";
                    o[k] = Read(ref r, depth + 1);
                }
                return o;
            }
            default:
                throw new MessagePackSerializationException($"unexpected {r.NextMessagePackType}");
        }
    }

    /// <summary>Each element takes at least a byte: a longer count is a lie.</summary>
    private static int Count(ref MessagePackReader r, int n, int bytesEach)
    {
        // A map entry needs two bytes, one each for key and value: 5 entries with 8 bytes left
        // give 10 > 8 and throw. The long product keeps a huge count from overflowing past the
        // check.
        if ((long)n * bytesEach > r.Sequence.Length - r.Consumed) throw new MessagePackSerializationException($"{n} elements are more than the body holds");
        return n;
    }

    public static byte[] Encrypt(byte[] plain, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var iv = RandomNumberGenerator.GetBytes(16);
        // The fresh IV leads the ciphertext, where Decrypt looks for it. Padding always adds 1 to
        // 16 bytes, so 20 plain bytes become 16 + 32 = 48.
        return [.. iv, .. aes.EncryptCbc(plain, iv, PaddingMode.PKCS7)];
    }

    public static byte[] Decrypt(byte[] body, byte[] key)
    {
        if (body.Length < 16) throw new CryptographicException("body shorter than the IV");
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(body.AsSpan(16), body.AsSpan(0, 16), PaddingMode.PKCS7);
    }

    public static byte[] Gzip(byte[] plain)
    {
        using var ms = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so it must end before
        // ToArray; leaveOpen keeps that from closing the memory stream.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return ms.ToArray();
    }
}
