/*
 * Exercises the save store through real files in a scratch folder: round trips, missing data,
 * deletes, type mismatches, passwords, damage, file modes and interrupted writes. The shared base
 * class builds settings for a named protection and resets the store's static write hook after each
 * test. Damage tests save entries, find the records with RecordSpans, alter bytes on disk and read
 * back through the store. Whether the checksum is renewed after the edit decides which layer has
 * to notice: the frame check or the decoding behind it.
 */
using System.Buffers.Binary;
using CsCheck;
using Platform.Saves;

namespace Platform.Tests.Saves;

public enum Fruit
{
    Apple = 1,
    Pear = 7,
    Big = int.MaxValue,
}

/// <summary>A scratch folder of save files per test.</summary>
public abstract class SaveFileTest : ScratchFolder
{
    /// <summary>
    /// The two passwords differ only in their repeated tail and have the same length, so nothing
    /// but the content tells them apart.
    /// </summary>
    protected const string PasswordA = "settings-password-aaaaaaaaaaaaaa";
    protected const string PasswordB = "settings-password-bbbbbbbbbbbbbb";

    protected SaveFileSettings Settings(string protection, string file = "test.dat", string? password = PasswordA) => new(Path.Combine(Dir, file))
    {
        Encrypt = protection != "plain",
        EncryptionType = protection == "obfuscation" ? SaveEncryption.Obfuscation : SaveEncryption.Aes,
        Password = protection == "plain" ? null : password,
    };

    public override void Dispose()
    {
        // The hook is static and outlives the test. Clearing it here keeps a test that failed
        // halfway from breaking the writes of the next one.
        SaveStore.AfterTempWritten = null;
        base.Dispose();
    }
}

public sealed class SaveStoreTests : SaveFileTest
{
    /// <summary>
    /// Hides the type argument, so cases of different value types fit in one array and can be
    /// looped over.
    /// </summary>
    public interface IRoundTrip
    {
        void SaveInto(SaveFileSettings s);
        void CheckFrom(SaveFileSettings s);
    }

    /// <summary>
    /// Keeps T as the static type, so Save and TryLoad are called with exactly that type, even for
    /// null values, where the runtime type could not be asked.
    /// </summary>
    private sealed record Case<T>(string Tag, T Value) : IRoundTrip
    {
        public void SaveInto(SaveFileSettings s) => Assert.True(SaveStore.Save(Tag, Value, s));

        public void CheckFrom(SaveFileSettings s)
        {
            // The status is checked first because a null or default value would otherwise look the
            // same as a failed read.
            Assert.Equal(SaveReadStatus.Ok, SaveStore.TryLoad(Tag, s, out T got));
            Assert.Equal(Value, got);
        }

        public override string ToString() => $"{Tag}: {typeof(T).Name}";
    }

    /// <summary>
    /// Tags must be distinct: a repeated tag would replace the earlier entry, and the key count
    /// compared with Values.Length would no longer match.
    /// </summary>
    private static readonly IRoundTrip[] Values =
    [
        new Case<bool>("bool", true),
        new Case<bool>("bool-false", false),
        new Case<int>("int", int.MinValue),
        new Case<long>("long", long.MaxValue),
        new Case<float>("float", -1.5e-7f),
        new Case<float>("float-nan", float.NaN),
        new Case<double>("double", Math.PI),
        new Case<string>("string", "オモイデ 💾 \"quoted\"\n"),
        new Case<string>("string-empty", ""),
        new Case<string?>("string-null", null),
        new Case<Color>("colour", new Color(0.1f, 0.2f, 0.3f, 0.4f)),
        new Case<Fruit>("enum", Fruit.Pear),
        new Case<Fruit>("enum-large", Fruit.Big),
        new Case<byte[]>("bytes", [0, 1, 2, 255, 0x56, 0x52]),
        new Case<byte[]>("bytes-empty", []),
        new Case<byte[]?>("bytes-null", null),
        new Case<int[]>("int-array", [3, -1, 0]),
        new Case<string[]>("string-array", ["a", "", "ぶき"]),
        new Case<List<int>>("list", [9, 8, 7]),
        new Case<List<Fruit>>("enum-list", [Fruit.Apple, Fruit.Pear]),
        new Case<HashSet<int>>("hash-set", [5, 45, 7, 21]),
        new Case<Dictionary<int, int>>("int-int", new() { [1] = 2, [-3] = 4 }),
        new Case<Dictionary<int, long>>("int-long", new() { [1] = long.MinValue, [0] = 0 }),
        new Case<Dictionary<string, bool>>("string-bool", new() { ["subscribed305.2"] = true, ["x"] = false }),
        new Case<List<int[]>>("nested", [[1, 2], []]),
    ];

    public static TheoryData<string> Protections => new() { "plain", "aes", "obfuscation" };

    [Theory]
    [MemberData(nameof(Protections))]
    public void Every_value_type_round_trips_beside_all_the_others(string protection)
    {
        var s = Settings(protection);
        // Everything is saved before anything is checked, so each save has to carry over the
        // entries already in the file.
        foreach (var c in Values) c.SaveInto(s);
        foreach (var c in Values) c.CheckFrom(s);
        // Entries holding null count as keys too; a null value is stored, not treated as missing.
        Assert.Equal(Values.Length, SaveStore.GetKeys(s)!.Length);

        var all = SaveStore.LoadAll(s)!;
        Assert.Equal(Values.Length, all.Count);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), all.Get("colour", Color.Clear));
        // The entry exists but holds a colour, so asking for an int reports the mismatch instead
        // of Missing.
        Assert.Equal(SaveReadStatus.TypeMismatch, all.TryGet("colour", out int _));
    }

    [Theory]
    [MemberData(nameof(Protections))]
    public void Protected_files_do_not_show_their_values(string protection)
    {
        var s = Settings(protection);
        SaveStore.Save("name", "VISIBLE-SECRET-VALUE", s);
        // Bytes that are not valid UTF-8 decode to replacement characters, while an ASCII value
        // stored in the clear stays searchable.
        var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(s.Path));
        // The plain case must find the text, which proves that the search would notice a leak in
        // the other two.
        Assert.Equal(protection == "plain", text.Contains("VISIBLE-SECRET-VALUE", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_files_and_tags_give_defaults_and_create_nothing()
    {
        var s = Settings("aes");
        Assert.Equal(42, SaveStore.Load("x", 42, s));
        Assert.Null(SaveStore.Load<string>("x", s));
        Assert.Null(SaveStore.LoadDictionary<int, int>("x", s));
        Assert.Equal([4], SaveStore.LoadArray("x", [4], s)!);
        // A null tag asks about the file itself, not about an entry.
        Assert.False(SaveStore.Exists(null, s));
        Assert.False(SaveStore.Exists("x", s));
        Assert.Null(SaveStore.GetKeys(s));
        Assert.Null(SaveStore.LoadAll(s));
        Assert.False(SaveStore.DeleteKey("x", s));
        Assert.False(SaveStore.DeleteFile(s.Path));
        Assert.False(File.Exists(s.Path));

        // From here the file exists and only the tag is absent, a separate path from the missing
        // file above.
        SaveStore.Save("y", 1, s);
        Assert.Equal(SaveReadStatus.Missing, SaveStore.TryLoad("x", s, out int _));
        Assert.Equal(7, SaveStore.Load("x", 7, s));
        Assert.True(SaveStore.Exists(null, s));
        Assert.True(SaveStore.Exists("y", s));
    }

    [Fact]
    public void Delete_removes_one_entry_and_delete_file_the_rest()
    {
        var s = Settings("plain");
        SaveStore.Save("a", 1, s);
        SaveStore.Save("b", 2, s);
        // Saving "a" again replaces its value but keeps its place, so the keys still read a, b and
        // the value is 3.
        SaveStore.Save("a", 3, s);
        Assert.Equal(["a", "b"], SaveStore.GetKeys(s)!);
        Assert.Equal(3, SaveStore.Load("a", 0, s));

        // Deleting one entry rewrites the file, so the check on "b" shows that its neighbour was
        // carried over.
        Assert.True(SaveStore.DeleteKey("a", s));
        Assert.False(SaveStore.Exists("a", s));
        Assert.Equal(2, SaveStore.Load("b", 0, s));

        Assert.True(SaveStore.DeleteFile(s.Path));
        Assert.False(SaveStore.Exists(null, s));
    }

    [Fact]
    public void A_type_mismatch_is_an_error_but_arrays_and_lists_interchange()
    {
        var s = Settings("plain");
        SaveStore.Save("n", 5, s);
        SaveStore.Save("seq", new[] { 1, 2 }, s);

        // The same kind of mismatch has two outcomes: TryLoad returns a status, Load throws. Load
        // does not fall back to the given default here, unlike for missing or damaged entries.
        Assert.Equal(SaveReadStatus.TypeMismatch, SaveStore.TryLoad("n", s, out string _));
        var e = Assert.Throws<SaveTypeMismatchException>(() => SaveStore.Load("n", 0f, s));
        Assert.Contains("holds int", e.Message, StringComparison.Ordinal);
        // Only the array and list forms interchange; the same sequence asked for as a hash set is
        // refused.
        Assert.Throws<SaveTypeMismatchException>(() => SaveStore.LoadHashSet<int>("seq", s));
        Assert.Equal([1, 2], SaveStore.LoadList<int>("seq", s)!);
        Assert.Throws<NotSupportedException>(() => SaveStore.Save("bad", new object(), s));
    }

    [Fact]
    public void Encryption_without_a_password_is_refused_rather_than_written_plain()
    {
        var s = Settings("aes", password: null);
        Assert.Throws<ArgumentException>(() => SaveStore.Save("a", 1, s));
        // The refusal has to come before any file is created, otherwise an empty or plain file
        // could be left behind.
        Assert.False(File.Exists(s.Path));
    }

    [Theory]
    [InlineData("aes")]
    [InlineData("obfuscation")]
    public void Two_passwords_share_a_file_and_a_wrong_one_keeps_the_other_data(string protection)
    {
        // Both settings point at one path, so each save rewrites a file containing an entry that
        // its own password cannot open.
        var a = Settings(protection, "recovery.tmp", PasswordA);
        var b = Settings(protection, "recovery.tmp", PasswordB);
        SaveStore.Save("mine", 11, a);
        SaveStore.Save("theirs", 22, b);
        // This third save is the important one: A's rewrite must carry B's entry along as it
        // stands, which the later read of 22 confirms.
        SaveStore.Save("mine", 12, a);

        using var log = new LogCapture();
        Assert.Equal(SaveReadStatus.WrongPassword, SaveStore.TryLoad("theirs", a, out int _));
        // Load gives the default for an entry under another password and logs an error, where
        // TryLoad reports WrongPassword.
        Assert.Equal(-1, SaveStore.Load("mine", -1, b));
        Assert.True(log.Contains(LogLevel.Error, "another password"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(PasswordA, StringComparison.Ordinal) ||
            e.Message.Contains(PasswordB, StringComparison.Ordinal));

        Assert.Equal(12, SaveStore.Load("mine", 0, a));
        Assert.Equal(22, SaveStore.Load("theirs", 0, b));
        // Reading an encrypted entry with no password at all counts as WrongPassword too, not as
        // Corrupt.
        Assert.Equal(SaveReadStatus.WrongPassword, SaveStore.TryLoad("mine", Settings("plain", "recovery.tmp"), out int _));
        Assert.DoesNotContain(PasswordA, a.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_altered_encrypted_entry_with_a_valid_frame_is_reported_as_corrupt()
    {
        var s = Settings("aes");
        SaveStore.Save("gold", 100, s);
        SaveStore.Save("gems", 5, s);
        var bytes = File.ReadAllBytes(s.Path);
        // Records stand in the order they were first saved, so index 0 is "gold".
        var (start, length) = RecordSpans(bytes)[0];
        bytes[start + 8 + length - 1] ^= 0x01; // last ciphertext byte of "gold"
        // With the checksum renewed the frame looks intact, so the change has to be discovered
        // while the body is decrypted. Without this the test would only repeat the frame damage
        // case.
        RefreshCrc(bytes, start, length);
        File.WriteAllBytes(s.Path, bytes);

        Assert.Equal(SaveReadStatus.Corrupt, SaveStore.TryLoad("gold", s, out int _));
        Assert.Equal(5, SaveStore.Load("gems", 0, s));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("aes")]
    public void A_damaged_entry_gives_the_default_and_its_siblings_survive_later_writes(string protection)
    {
        var s = Settings(protection);
        SaveStore.Save("first", 1, s);
        SaveStore.Save("middle", 2, s);
        SaveStore.Save("last", 3, s);
        // Baseline: an undamaged file reports no damage, so the message checked below comes from
        // the flipped byte.
        Assert.Null(SaveStore.LoadAll(s)!.Damage);
        var bytes = File.ReadAllBytes(s.Path);
        var spans = RecordSpans(bytes);
        // Bodies begin 8 bytes into a record, so offset 10 is the third body byte. The length
        // field stays right and the checksum is left stale, so the frame check fails for this
        // record alone.
        bytes[spans[1].Start + 10] ^= 0xFF;
        File.WriteAllBytes(s.Path, bytes);

        using var log = new LogCapture();
        // Read whole, the file says it was damaged, though what is left of it reads.
        var all = SaveStore.LoadAll(s)!;
        Assert.Contains("damaged bytes at offset", all.Damage, StringComparison.Ordinal);
        Assert.Equal((2, false), (all.Count, all.Contains("middle")));
        Assert.Equal(-1, SaveStore.Load("middle", -1, s));
        // The damaged entry is reported as Corrupt, not Missing, so callers can tell loss from
        // absence.
        Assert.Equal(SaveReadStatus.Corrupt, SaveStore.TryLoad("middle", s, out int _));
        Assert.True(log.Contains(LogLevel.Error, "damaged"));
        Assert.Equal(1, SaveStore.Load("first", 0, s));
        Assert.Equal(3, SaveStore.Load("last", 0, s));

        Assert.True(SaveStore.Save("new", 4, s));
        Assert.Equal([1, 3, 4], new[] { "first", "last", "new" }.Select(t => SaveStore.Load(t, 0, s)));
        // The copy must equal the damaged file byte for byte as it was before the save, including
        // the part that could not be read.
        Assert.Equal(bytes, File.ReadAllBytes(SaveStore.CorruptCopyPath(s.Path)));
    }

    [Fact]
    public void A_save_file_is_its_owners_alone_when_made_when_replaced_and_when_its_damage_is_kept_aside()
    {
        // Unix file modes do not exist on Windows, where File.GetUnixFileMode throws
        // PlatformNotSupportedException.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode everyone = ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var s = Settings("aes");
        Assert.True(SaveStore.Save("first", 1, s));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(s.Path));

        // A file from before, readable by everyone, and the temporary file of a write that stopped: the rename leaves
        // the owner's mode in their place.
        File.SetUnixFileMode(s.Path, everyone);
        File.WriteAllBytes(SaveStore.TempPath(s.Path), [1, 2, 3]);
        File.SetUnixFileMode(SaveStore.TempPath(s.Path), everyone);
        Assert.True(SaveStore.Save("second", 2, s));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(s.Path));

        // The copy of a damaged file holds what the file held.
        var bytes = File.ReadAllBytes(s.Path);
        bytes[RecordSpans(bytes)[0].Start + 10] ^= 0xFF;
        File.WriteAllBytes(s.Path, bytes);
        // The damaged file is opened up on purpose: a copy that inherited the mode of its source
        // would fail the check below.
        File.SetUnixFileMode(s.Path, everyone);
        Assert.True(SaveStore.Save("third", 3, s));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(SaveStore.CorruptCopyPath(s.Path)));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(s.Path));
    }

    /// <summary>
    /// An empty file, a cut inside the first four bytes, and a header one byte short of its full
    /// 28.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(27)]
    public void Unreadable_headers_and_truncations_never_throw(int keep)
    {
        var s = Settings("plain");
        SaveStore.Save("a", 1, s);
        var bytes = File.ReadAllBytes(s.Path);
        File.WriteAllBytes(s.Path, bytes[..keep]);
        Assert.Equal(9, SaveStore.Load("a", 9, s));
        // Nothing in the file can be recovered, yet the store must accept new entries at this
        // path.
        Assert.True(SaveStore.Save("b", 2, s));
        Assert.Equal(2, SaveStore.Load("b", 0, s));
    }

    [Fact]
    public void A_file_from_a_newer_layout_is_neither_read_nor_overwritten()
    {
        var s = Settings("plain");
        SaveStore.Save("a", 1, s);
        var bytes = File.ReadAllBytes(s.Path);
        // Byte 4 holds the layout version and bytes 24 to 27 the checksum of the first 24. Without
        // the new checksum the header would count as damaged, and a damaged header may be
        // overwritten.
        bytes[4] = 9;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), Crc32.Compute(bytes.AsSpan(0, 24)));
        File.WriteAllBytes(s.Path, bytes);

        Assert.Equal(SaveReadStatus.Unreadable, SaveStore.TryLoad("a", s, out int _));
        // Save answers false instead of throwing, and the file must stay identical to the last
        // byte.
        Assert.False(SaveStore.Save("a", 2, s));
        Assert.Equal(bytes, File.ReadAllBytes(s.Path));
    }

    /// <summary>
    /// A type of its own, so the assertion cannot be met by an exception the store raises itself.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Theory]
    [InlineData("plain")]
    [InlineData("aes")]
    public void A_write_interrupted_after_the_temporary_file_leaves_the_old_file_readable(string protection)
    {
        var s = Settings(protection);
        SaveStore.Save("level", 1, s);
        SaveStore.Save("name", "old", s);

        // The hook runs once the new content is in the temporary file but before it takes the
        // place of the real one, the point where a crash leaves both files on disk.
        SaveStore.AfterTempWritten = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => SaveStore.Save("level", 2, s));
        // Cleared before the next save, which has to complete and consume the leftover temporary
        // file.
        SaveStore.AfterTempWritten = null;

        Assert.True(File.Exists(SaveStore.TempPath(s.Path)));
        Assert.Equal(1, SaveStore.Load("level", 0, s));
        Assert.Equal("old", SaveStore.Load<string>("name", s));

        Assert.True(SaveStore.Save("level", 3, s));
        Assert.Equal(3, SaveStore.Load("level", 0, s));
        Assert.False(File.Exists(SaveStore.TempPath(s.Path)));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("aes")]
    public void Random_damage_never_throws_and_spares_every_untouched_entry(string protection)
    {
        var s = Settings(protection);
        var tags = Enumerable.Range(0, 6).Select(i => $"tag{i}").ToArray();
        // Each value follows from its index, so tag3 holds 3 and 30 and an entry read under the
        // wrong tag is noticed.
        for (var i = 0; i < tags.Length; i++) SaveStore.Save(tags[i], new[] { i, i * 10 }, s);
        var original = File.ReadAllBytes(s.Path);
        var spans = RecordSpans(original);

        // The mask is never 0, so every byte in the chosen range really changes.
        var flips = Gen.Select(Gen.Int[0, original.Length - 1], Gen.Int[1, 24], Gen.Byte[1, 255]);
        var cuts = Gen.Int[0, original.Length - 1];
        using var quiet = new LogCapture();

        // One thread, because all samples write to the same path; parallel samples would overwrite
        // each other's file.
        flips.Sample(t =>
        {
            var (start, count, mask) = t;
            var end = Math.Min(original.Length, start + count);
            var damaged = (byte[])original.Clone();
            for (var i = start; i < end; i++) damaged[i] ^= mask;
            CheckSurvivors(s, tags, spans, damaged, start, end);
        }, iter: 150, threads: 1);

        // A cut at n removes everything from n on, so the range n to the original length counts as
        // touched. The longest cut still loses one byte, so the last entry is always touched.
        cuts.Sample(cut => CheckSurvivors(s, tags, spans, original[..cut], cut, original.Length), iter: 60, threads: 1);
    }

    /// <summary>
    /// The damage covers from, inclusive, up to to, exclusive. Spans must come from the undamaged
    /// file, since a damaged length field would misplace the records.
    /// </summary>
    private static void CheckSurvivors(SaveFileSettings s, string[] tags, List<(int Start, int Length)> spans, byte[] damaged, int from, int to)
    {
        File.WriteAllBytes(s.Path, damaged);
        var untouched = new List<int>();
        for (var i = 0; i < tags.Length; i++)
        {
            var (start, length) = spans[i];
            // A record at 28 with a 20-byte body fills bytes 28 to 59: damage starting at 60
            // spares it, damage starting at 59 does not. Damage confined to the header touches no
            // record, so all the entries must still read.
            var untouchedEntry = start + 12 + length <= from || start >= to;
            if (untouchedEntry) untouched.Add(i);
            // Touched entries are loaded as well; their value is not checked, only that the load
            // does not throw.
            var got = SaveStore.Load<int[]?>(tags[i], null, s);
            if (untouchedEntry) Assert.Equal(new[] { i, i * 10 }, got);
        }
        Assert.True(SaveStore.Save("after", 1, s));
        // Checked a second time because the save has rewritten the file and must have carried over
        // each surviving entry.
        foreach (var i in untouched) Assert.Equal(new[] { i, i * 10 }, SaveStore.Load<int[]?>(tags[i], null, s));
    }

    /// <summary>(start, body length) of each record, in file order.</summary>
    private static List<(int Start, int Length)> RecordSpans(byte[] file)
    {
        var spans = new List<(int, int)>();
        // Records begin after the 28-byte header. The walk trusts each length field, so it is only
        // for files the store has just written.
        for (var pos = 28; pos < file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pos + 4));
            spans.Add((pos, length));
            pos += 12 + length;
        }
        return spans;
    }

    /// <summary>
    /// The checksum covers the length field and the body, not the marker. For a record at 28 with a
    /// 20-byte body it covers bytes 32 to 55 and is stored at 56.
    /// </summary>
    private static void RefreshCrc(byte[] file, int start, int length) =>
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(start + 8 + length), Crc32.Compute(file.AsSpan(start + 4, 4 + length)));
}
