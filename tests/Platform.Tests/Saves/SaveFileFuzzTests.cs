/*
 * Writes one save file holding a table of entries of mixed types, then hands mutated copies of it
 * to the fuzz runner. For each input the loop reads the table's entries, saves one unrelated entry
 * and reads them again, comparing encoded bytes, so both the reader and the rewrite of a damaged
 * file are exercised. About half the mutations carry a valid frame checksum, which takes them past
 * the frame check to the value decoders. The store's generic methods are called by reflection
 * because the value types are known only at run time.
 */
using System.Buffers.Binary;
using Platform.Saves;
using Vorel.Testing;

namespace Platform.Tests.Saves;

/// <summary>
/// Mutated save files, plain, obfuscated and encrypted: every read says what it found and never throws, and an entry
/// that still reads keeps its value through the next write.
/// </summary>
public sealed class SaveFileFuzzTests : SaveFileTest
{
    private static readonly (string Tag, Type Type, object Value)[] Entries =
    [
        ("level", typeof(int), 42),
        ("name", typeof(string), "ぶき \"x\""),
        ("ids", typeof(int[]), new[] { 3, -1, 0 }),
        ("flags", typeof(Dictionary<string, bool>), new Dictionary<string, bool> { ["read305"] = true, ["x"] = false }),
        ("rows", typeof(List<int[]>), new List<int[]> { new[] { 1, 2 }, Array.Empty<int>() }),
        ("tint", typeof(Color), new Color(0.1f, 0.2f, 0.3f, 0.4f)),
        ("fruit", typeof(Fruit), Fruit.Pear),
        ("blob", typeof(byte[]), new byte[] { 0, 1, 255 }),
        ("seen", typeof(HashSet<long>), new HashSet<long> { 5, long.MaxValue }),
        ("rate", typeof(double), Math.PI),
    ];

    /// <summary>
    /// Picks the overload by name and parameter count; Single throws if a second three-parameter
    /// TryLoad is ever added.
    /// </summary>
    private static readonly System.Reflection.MethodInfo TryLoadOf = typeof(SaveStore).GetMethods()
        .Single(m => m.Name == nameof(SaveStore.TryLoad) && m.GetParameters().Length == 3);

    [Theory]
    [InlineData("plain")]
    [InlineData("obfuscation")]
    [InlineData("aes")]
    public void Mutated_save_files_are_read_entry_by_entry_and_never_throw(string protection)
    {
        var s = Settings(protection);
        foreach (var (tag, type, value) in Entries)
            Assert.True((bool)typeof(SaveStore).GetMethods().Single(m => m.Name == nameof(SaveStore.Save) && m.GetParameters().Length == 3)
                .MakeGenericMethod(type).Invoke(null, [tag, value, s])!);
        var seed = File.ReadAllBytes(s.Path);
        using var quiet = new LogCapture();
        Fuzz.Run("save file " + protection, [seed], Fuzz.Inputs(protection == "aes" ? 400 : 800), input =>
        {
            File.WriteAllBytes(s.Path, input);
            var before = Read(s);
            // This tag is not in the table, so the file is rewritten without replacing an entry
            // under comparison.
            SaveStore.Save("after", 1, s);
            var after = Read(s);
            // An entry that did not read before the write is not compared; one that did must give
            // the same bytes again.
            foreach (var (tag, type, _) in Entries)
                if (before[tag] is { } kept && !(after[tag] is { } again && kept.AsSpan().SequenceEqual(again)))
                    throw new InvalidOperationException($"entry '{tag}' read before a write and not the same after it");
        }, input => 8L * 1024 * 1024 + 64L * input.Length, mutate: Reframed);
    }

    /// <summary>Each entry's value as its bytes when it reads, null when it does not; a read that throws fails the run.</summary>
    private static Dictionary<string, byte[]?> Read(SaveFileSettings s)
    {
        var read = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var (tag, type, _) in Entries)
        {
            object?[] args = [tag, s, null];
            // Without DoNotWrapExceptions a throw would arrive inside a TargetInvocationException
            // and hide its real type. The out value comes back in args[2].
            var status = (SaveReadStatus)TryLoadOf.MakeGenericMethod(type).Invoke(null, System.Reflection.BindingFlags.DoNotWrapExceptions, null, args, null)!;
            read[tag] = status == SaveReadStatus.Ok ? SaveValueCodec.Encode(type, args[2]) : null;
        }
        return read;
    }

    /// <summary>Half the inputs edit one record's body and frame it again with a right checksum, so the edits reach the entry's reader.</summary>
    private static byte[] Reframed(Random r, byte[] file)
    {
        if (r.Next(2) == 0) return Fuzz.Mutate(r, file);
        var records = new List<(int At, int Length)>();
        // Marker, length field and checksum take 4 bytes each, hence 12 plus the body. Lengths are
        // used unchecked, so the input must be a well-framed file with at least one record.
        for (var pos = SaveFileImage.HeaderSize; pos + 12 <= file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pos + 4));
            records.Add((pos, length));
            pos += 12 + length;
        }
        var (at, old) = records[r.Next(records.Count)];
        var body = Fuzz.Mutate(r, file.AsSpan(at + 8, old).ToArray());
        // The checksum covers the new length and the body but not the marker, so those two are
        // joined first.
        var framed = new byte[4 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(framed, (uint)body.Length);
        body.CopyTo(framed, 4);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Compute(framed));
        return [.. file.AsSpan(0, at), .. "VREC"u8, .. framed, .. crc, .. file.AsSpan(at + 12 + old)];
    }
}
