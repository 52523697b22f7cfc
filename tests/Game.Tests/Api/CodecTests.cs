/*
 * Checks the reply and request codec: WireMapping turns records into MessagePack and back, and
 * RequestManager adds encryption and gzip around it. The tests go from round trips, through the
 * exact layout of packed bytes, to malformed and oversized bodies that must end in a known kind of
 * exception. Bodies come from packing a record, from hand-written bytes, or from the Writer class
 * by way of Build. MaxElements and Security on WireMapping are static, so the tests that lower
 * them restore them in a finally block.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Api;
using Api.Wire;
using CsCheck;
using MessagePack;
using Model;

namespace Game.Tests.Api;

public class CodecTests
{
    /// <summary>
    /// 32 ASCII characters, so 32 key bytes.
    /// </summary>
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("0123456789abcdefghijklmnopqrstuv");

    /// <summary>
    /// Has no member for 0, so a default value can't be mistaken for Calm. On the wire a mood may
    /// come as a name or as a number.
    /// </summary>
    public enum Mood
    {
        Calm = 1,
        Angry = 2,
    }

    /// <summary>
    /// Covers the field kinds the codec handles. The initialisers differ from zero on purpose of
    /// the decoding test, which expects missing fields to be zero, and the declaration order is the
    /// expected key order.
    /// </summary>
    public class Probe
    {
        public int level = 7;
        public long big;
        public string? name = "preset";
        public bool flag = true;
        public double ratio;
        public Mood mood;
        public int[]? numbers;
        public Notice? notice;
        public List<Notice>? notices;
    }

    /// <summary>
    /// Mixes a public field, a private field behind a property and an auto-property. They travel as
    /// extra, hidden (without the underscore) and Described.
    /// </summary>
    public class DerivedReply : ApiResponse
    {
        public int extra;
        private int _hidden;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        public string? Described { get; set; }
    }

    /// <summary>
    /// Nests a record list and an enum array, so decoding it also needs the codecs of other types.
    /// </summary>
    public class Raced
    {
        public int level;
        public List<Probe>? probes;
        public Mood[]? moods;
    }

    [Fact]
    public async Task CodecsBuiltFromSeveralThreadsAtOnceAllDecode()
    {
        // The title builds codecs on a worker while replies may decode on others: a cold type raced from all sides.
        var body = WireMapping.Serialize(new Raced { level = 3, probes = [new Probe { name = "剣" }], moods = [Mood.Angry] });
        // Holds the eight tasks until all have arrived, so they reach the codec together.
        using var start = new Barrier(8);
        var read = Enumerable.Range(0, 8).Select(i => Task.Run(() =>
        {
            start.SignalAndWait();
            // Even tasks prepare the type first and odd ones go straight to decoding, so both ways
            // in are raced against each other.
            if (i % 2 == 0) WireMapping.Prepare(typeof(Raced));
            return WireMapping.Deserialize<Raced>(body);
        })).ToArray();
        Assert.All(await Task.WhenAll(read), r =>
        {
            Assert.Equal(3, r.level);
            Assert.Equal("剣", r.probes![0].name);
            Assert.Equal([Mood.Angry], r.moods!);
        });
    }

    [Fact]
    public void A_replys_records_share_their_short_strings_and_keep_long_ones_their_own()
    {
        // The character takes three bytes in UTF-8, so this is just over the limit in bytes. A
        // limit of 64 would give 64 / 3 + 1 = 22 characters, or 66 bytes.
        var longName = new string('剣', WireMapping.SharedStringsUpTo / 3 + 1);
        var body = WireMapping.Serialize(new UserWeaponList
        {
            user_weapons = [.. Enumerable.Range(0, 3).Select(i => new UserWeapon { id = i, attack_rank = "S", weapon_arts_name = i == 2 ? longName : "炎剣の舞" })],
        });
        var first = WireMapping.Deserialize<UserWeaponList>(body).user_weapons!;
        Assert.Equal(["S", "S", "S"], first.Select(w => w.attack_rank));
        // Same compares references: equal text alone would pass even if every record had its own
        // copy.
        Assert.Same(first[0].attack_rank, first[1].attack_rank);
        Assert.Same(first[0].weapon_arts_name, first[1].weapon_arts_name);
        Assert.Equal(longName, first[2].weapon_arts_name);
        // Each reply its own: nothing is kept between reads.
        Assert.NotSame(first[0].weapon_arts_name, WireMapping.Deserialize<UserWeaponList>(body).user_weapons![0].weapon_arts_name);
    }

    [Fact]
    public void Records_round_trip_plain_enciphered_and_compressed()
    {
        // Sets a negative number, an empty string, a fraction, nested records and multi-line
        // Japanese text, and leaves title_voices unset to see it come back as null.
        var reply = new LoginResult
        {
            user_id = 42,
            session_id = "s-1",
            error_type = "",
            resource_version = -3,
            voices = [new LoginResult_Voice { voice_asset_id = 1, voice_id = 2 }],
            blur_settings = [new BlurSetting { level = 2, size = 1.5, iteration = 3 }],
            user_options = new UserOptions { bgm_volume = 55, enable_gyro = true },
            notices = [new Notice { title = "お知らせ", body = "メンテナンス\n終了" }],
        };
        var plain = RequestManager.Pack(reply, null);
        var enciphered = RequestManager.Pack(reply, Key);
        var compressed = CompressedReply(plain, Key);

        // The first read has no key but says isCompressed, and still succeeds on plain bytes:
        // without a key the body is taken as it is, with no gunzip.
        foreach (var back in new[]
        {
            RequestManager.Unpack<LoginResult>(plain, null, isCompressed: true),
            RequestManager.Unpack<LoginResult>(enciphered, Key, isCompressed: false),
            RequestManager.Unpack<LoginResult>(compressed, Key, isCompressed: true),
        })
        {
            Assert.Equal(42, back.user_id);
            Assert.Equal("s-1", back.session_id);
            Assert.Equal(-3, back.resource_version);
            Assert.Equal(2, back.voices![0].voice_id);
            Assert.Equal(1.5, back.blur_settings![0].size);
            Assert.Equal(55, back.user_options!.bgm_volume);
            Assert.True(back.user_options.enable_gyro);
            Assert.Equal("メンテナンス\n終了", back.notices![0].body);
            Assert.Null(back.title_voices);
        }
    }

    [Fact]
    public void An_unset_record_packs_to_a_full_map_of_zero_values()
    {
        // Fields at their zero value are still written, so the map has nine entries, one for each
        // field of Probe.
        var bytes = RequestManager.Pack(new Probe { name = null, flag = false, level = 0 }, null);
        var r = new MessagePackReader(bytes);
        Assert.Equal(9, r.ReadMapHeader());
        var seen = new Dictionary<string, string>();
        for (var i = 0; i < 9; i++)
        {
            var key = r.ReadString()!;
            // Notes the type of the value before Skip moves the reader on to the next key.
            seen[key] = r.NextMessagePackType.ToString();
            r.Skip();
        }
        Assert.Equal(["level", "big", "name", "flag", "ratio", "mood", "numbers", "notice", "notices"], seen.Keys);
        Assert.Equal("Nil", seen["name"]);
        Assert.Equal("Boolean", seen["flag"]);
        Assert.Equal("Nil", seen["numbers"]);
    }

    [Fact]
    public void A_derived_record_carries_base_fields_first_and_its_own_hidden_and_property_fields()
    {
        // The six ApiResponse fields must come before the three declared here.
        var bytes = RequestManager.Pack(new DerivedReply { extra = 1, Hidden = 5, Described = "d" }, null);
        var r = new MessagePackReader(bytes);
        var n = r.ReadMapHeader();
        var keys = new List<string>();
        for (var i = 0; i < n; i++)
        {
            keys.Add(r.ReadString()!);
            r.Skip();
        }
        Assert.Equal(["error_message", "error_type", "error_reason", "resource_version", "need_retry", "notices", "extra", "hidden", "Described"], keys);
        var back = RequestManager.Unpack<DerivedReply>(bytes, null, false);
        Assert.Equal((1, 5, "d"), (back.extra, back.Hidden, back.Described));
    }

    [Fact]
    public void Each_packing_draws_a_new_iv_without_zero_bytes()
    {
        var record = new Probe();
        // The same record and key 300 times, so a reused IV would show up as two equal packings.
        var packings = Enumerable.Range(0, 300).Select(_ => RequestManager.EncryptPack(record, Key)).ToList();
        Assert.Equal(packings.Count, packings.Select(Convert.ToHexString).Distinct().Count());
        // The first 16 bytes are the IV. Plain random bytes would give about 300 * 16 / 256, or
        // 19, zeros over all packings, so a generator that lets zeros through is very unlikely to
        // pass.
        Assert.All(packings, p => Assert.DoesNotContain((byte)0, p.AsSpan(0, 16).ToArray()));
        var plainLength = RequestManager.Pack(record, null).Length;
        // Padding adds 1 to 16 bytes, so a plain length of 32 grows to 48, and the IV makes it 64.
        Assert.All(packings, p => Assert.Equal(16 + (plainLength / 16 + 1) * 16, p.Length));
    }

    [Fact]
    public void Decoding_skips_unknown_keys_and_leaves_missing_fields_zero_despite_initialisers()
    {
        // {"unknown": {"a": [1, {"b": nil}]}, "big": 5, 7: "non-string key", "mood": "Angry"}
        var bytes = Build(w =>
        {
            // The header is a promise of four key and value pairs; the writes below must match it
            // by hand.
            w.WriteMapHeader(4);
            w.Write("unknown");
            w.WriteMapHeader(1);
            w.Write("a");
            w.WriteArrayHeader(2);
            w.Write(1);
            w.WriteMapHeader(1);
            w.Write("b");
            w.WriteNil();
            w.Write("big");
            w.Write(5L);
            // An integer as key: it can't name a field, so the key and its value are skipped and
            // reading goes on with mood.
            w.Write(7);
            w.Write("non-string key");
            w.Write("mood");
            w.Write("Angry");
        });
        var p = RequestManager.Unpack<Probe>(bytes, null, false);
        Assert.Equal(5, p.big);
        Assert.Equal(Mood.Angry, p.mood);
        // level starts at 7 in Probe, so 0 shows that the initialiser has no say in a decoded
        // record. The same goes for name and flag.
        Assert.Equal(0, p.level);
        Assert.Null(p.name);
        Assert.False(p.flag);
        Assert.Equal(Mood.Calm, RequestManager.Unpack<Probe>(Build(w => { w.WriteMapHeader(1); w.Write("mood"); w.Write(1); }), null, false).mood);
    }

    [Fact]
    public void Compression_must_match_the_content_type()
    {
        var plain = RequestManager.Pack(new Probe(), null);
        var compressed = CompressedReply(plain, Key);
        var enciphered = RequestManager.EncryptPack(new Probe(), Key);
        Assert.ThrowsAny<Exception>(() => RequestManager.Unpack<Probe>(enciphered, Key, isCompressed: true));
        // Without the gunzip the decoder meets the gzip header. Its first byte, 0x1f, reads as the
        // integer 31 and not as a map.
        Assert.ThrowsAny<Exception>(() => RequestManager.Unpack<Probe>(compressed, Key, isCompressed: false));
    }

    /// <summary>
    /// A body is a 16-byte IV and then whole 16-byte blocks, at least one because of the padding.
    /// The cases have no full IV, no block, and 17 bytes where 16 or 32 could be.
    /// </summary>
    public static TheoryData<string, byte[]> BadBodies => new()
    {
        { "shorter than the IV", new byte[15] },
        { "IV only", new byte[16] },
        { "not whole blocks", new byte[16 + 17] },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void Enciphered_bodies_that_cannot_be_deciphered_fail(string why, byte[] body)
    {
        Assert.False(string.IsNullOrEmpty(why));
        Assert.ThrowsAny<CryptographicException>(() => RequestManager.Unpack<Probe>(body, Key, false));
        // With the wrong key either the padding check or the decoder may be the one to fail,
        // depending on the bytes, so the exception type is left open here.
        Assert.ThrowsAny<Exception>(() => RequestManager.Unpack<Probe>(RequestManager.EncryptPack(new Probe(), Key), Encoding.UTF8.GetBytes("another key of thirty-two bytes!"), false));
    }

    /// <summary>
    /// In these bodies 0x81 opens a map of one entry and 0xa4 a string of four bytes. The truncated
    /// case opens with 0x82, which promises two entries, and ends after the first key.
    /// </summary>
    public static TheoryData<string, byte[]> RejectedBodies => new()
    {
        // {"name": str8 "x"}
        { "str 8 value", [0x81, 0xa4, .. "name"u8, 0xd9, 0x01, (byte)'x'] },
        // {str8 "name": 1}
        { "str 8 key", [0x81, 0xd9, 0x04, .. "name"u8, 0x01] },
        // {"zzz": str8 "x"} in a skipped entry
        { "str 8 in a skipped value", [0x81, 0xa3, .. "zzz"u8, 0xd9, 0x01, (byte)'x'] },
        { "bin", [0x81, 0xa4, .. "name"u8, 0xc4, 0x01, 0x00] },
        { "ext", [0x81, 0xa3, .. "zzz"u8, 0xd4, 0x01, 0x00] },
        { "not a map", [0x93, 0x01, 0x02, 0x03] },
        { "an int where a record goes", [0x81, 0xa6, .. "notice"u8, 0x05] },
        { "truncated", [0x82, 0xa5, .. "level"u8] },
        { "array of 4 billion", [0x81, 0xa7, .. "numbers"u8, 0xdd, 0xff, 0xff, 0xff, 0xff] },
        { "map of 4 billion", [0xdf, 0xff, 0xff, 0xff, 0xff, 0x01] },
    };

    [Theory]
    [MemberData(nameof(RejectedBodies))]
    public void Bodies_outside_the_wire_format_fail_cleanly(string why, byte[] body)
    {
        Assert.False(string.IsNullOrEmpty(why));
        // The null key passes the bytes straight to the decoder, with no decryption in between.
        var e = Record.Exception(() => RequestManager.Unpack<Probe>(body, null, false));
        Assert.NotNull(e);
        Assert.True(IsCleanFailure(e), e.ToString());
    }

    [Theory]
    [InlineData(0x91)] // arrays in arrays, in a skipped key
    [InlineData(0x81)] // maps in maps
    public void Hostile_nesting_fails_on_the_depth_limit_not_the_stack(byte opener)
    {
        // Starts a map whose one key, zzz, is no field of Probe, so the nesting is met while
        // skipping a value.
        var body = new List<byte> { 0x81, 0xa3, (byte)'z', (byte)'z', (byte)'z' };
        for (var i = 0; i < 200_000; i++)
        {
            body.Add(opener);
            // A map level needs a key before its value, while an array level is the opener alone.
            if (opener == 0x81) body.AddRange([0xa1, (byte)'k']);
        }
        body.Add(0xc0);
        var e = Record.Exception(() => RequestManager.Unpack<Probe>([.. body], null, false));
        Assert.IsType<MessagePackSerializationException>(e);
        // The inner exception shows that the depth check stopped the read. A real stack overflow
        // would end the test process instead of throwing.
        Assert.IsType<InsufficientExecutionStackException>(e.InnerException);
    }

    /// <summary>
    /// The numbers lie just outside the target type or far beyond it: 2^31 is one more than the
    /// largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> OutOfRange => new()
    {
        { "int field of uint64 max", [0x81, 0xa5, .. "level"u8, 0xcf, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff] },
        { "int field of 2^31", [0x81, 0xa5, .. "level"u8, 0xce, 0x80, 0x00, 0x00, 0x00] },
        { "long field of uint64 max", [0x81, 0xa3, .. "big"u8, 0xcf, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff] },
        { "array counting 2^31", [0x81, 0xa7, .. "numbers"u8, 0xdd, 0x80, 0x00, 0x00, 0x00, 0x01] },
        { "map counting 2^32 - 1 in a skipped key", [0x81, 0xa3, .. "zzz"u8, 0xdf, 0xff, 0xff, 0xff, 0xff, 0x01] },
        { "cut inside a number", [0x81, 0xa5, .. "level"u8, 0xcd, 0x01] },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Every_malformed_body_fails_with_the_one_decoder_failure(string why, byte[] body)
    {
        Assert.NotEmpty(why);
        var e = Record.Exception(() => WireMapping.Deserialize<Probe>(body));
        // IsType wants exactly this type, so this is stricter than IsCleanFailure: an overflow or
        // an early end of data must arrive wrapped in it.
        Assert.IsType<MessagePackSerializationException>(e);
    }

    [Fact]
    public void A_key_given_twice_makes_the_reply_malformed_instead_of_the_last_winning()
    {
        // {"error_type": "Maintenance", "error_type": ""}: the last value used to turn an error into a success.
        byte[] twice = [0x82, 0xaa, .. "error_type"u8, 0xab, .. "Maintenance"u8, 0xaa, .. "error_type"u8, 0xa0];
        var e = Assert.Throws<MessagePackSerializationException>(() => RequestManager.Unpack<EmptyResponse>(twice, null, false));
        Assert.Contains("'error_type' twice", e.Message, StringComparison.Ordinal);
        // Unknown keys too, and in nested records.
        Assert.Throws<MessagePackSerializationException>(() => WireMapping.Deserialize<Probe>(new byte[] { 0x82, 0xa1, (byte)'q', 0x01, 0xa1, (byte)'q', 0x02 }));
        // The second title is nil, so a repeat counts even when it carries no value. The line
        // after it is the control: the same record with one title is accepted.
        Assert.Throws<MessagePackSerializationException>(() =>
            WireMapping.Deserialize<Probe>(Bytes([0x81, 0xa6, .. "notice"u8, 0x82, 0xa5, .. "title"u8, 0xa1, (byte)'a', 0xa5, .. "title"u8, 0xc0])));
        Assert.Equal("a", WireMapping.Deserialize<Probe>(Bytes([0x81, 0xa6, .. "notice"u8, 0x81, 0xa5, .. "title"u8, 0xa1, (byte)'a'])).notice!.title);
    }

    [Fact]
    public void A_reply_of_more_elements_than_the_budget_is_refused_before_it_is_built()
    {
        // One byte per null notice: 5 million of them fit easily inside the size limit, but not the element budget.
        const int count = 5_000_000;
        // One byte for the map header, eight for the key (its header and seven letters), five for
        // the array header with its count, then one byte per element. That puts the array header
        // at index 9, the count at 10 and the elements at 14.
        var body = new byte[1 + 8 + 5 + count];
        body[0] = 0x81;
        body[1] = 0xa7;
        "notices"u8.CopyTo(body.AsSpan(2));
        body[9] = 0xdd;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(10), count);
        body.AsSpan(14).Fill(0xc0);
        Assert.True(WireMapping.MaxElements < count);

        // Counts this thread's allocations, which works because Deserialize runs on the calling
        // thread. A list of 5 million references would take about 40 MB with 8-byte references,
        // far over the 1 MB allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<MessagePackSerializationException>(() => WireMapping.Deserialize<EmptyResponse>(body));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the notices were allocated before the refusal");
        Assert.Contains("elements", e.Message, StringComparison.Ordinal);

        // The same count in many small arrays is spent from the same budget.
        var saved = WireMapping.MaxElements;
        try
        {
            // The two arrays hold 4 + 2 = 6 elements, yet a budget of 10 is already too small, so
            // more than those six is counted. With 100 the same bytes are read.
            WireMapping.MaxElements = 10;
            var probe = new Probe { numbers = [1, 2, 3, 4], notices = [new Notice(), new Notice()] };
            Assert.Throws<MessagePackSerializationException>(() => WireMapping.Deserialize<Probe>(WireMapping.Serialize(probe)));
            WireMapping.MaxElements = 100;
            Assert.Equal(4, WireMapping.Deserialize<Probe>(WireMapping.Serialize(probe)).numbers!.Length);
        }
        finally
        {
            WireMapping.MaxElements = saved;
        }
    }

    [Fact]
    public void A_gzip_bomb_fails_on_the_size_limit()
    {
        var saved = WireMapping.Security;
        try
        {
            WireMapping.Security = saved.WithMaximumDecompressedSize(1024 * 1024);
            // 8 MiB of zeros shrink to a small body but unpack to eight times the limit. The
            // expected InvalidDataException tells the size check apart from the decoder's own
            // refusal of such bytes.
            var bomb = CompressedReply(new byte[8 * 1024 * 1024], Key);
            Assert.Throws<InvalidDataException>(() => RequestManager.Unpack<Probe>(bomb, Key, true));
        }
        finally
        {
            WireMapping.Security = saved;
        }
    }

    [Fact]
    public void Random_bytes_never_escape_as_anything_but_a_clean_failure()
    {
        Gen.Byte.Array[0, 300].Sample(bytes =>
        {
            // Each sample is read as plain, enciphered and enciphered with gzip expected.
            // EncryptRaw makes the decryption succeed, so the random bytes reach the decoder or
            // the gunzip instead of stopping at the padding.
            foreach (var (key, gz) in new[] { (null, false), (Key, false), (Key, true) })
            {
                var e = Record.Exception(() => RequestManager.Unpack<LoginResult>(key is null ? bytes : RequestManager.EncryptRaw(bytes, Key), key, gz));
                // Bytes that happen to decode are fine too. An exception outside the list is
                // thrown again, which fails the sample.
                if (e is not null && !IsCleanFailure(e)) throw e;
            }
        }, iter: 3000);
    }

    /// <summary>
    /// The failures a caller may expect from a bad body. A NullReferenceException or
    /// IndexOutOfRangeException is not among them and so counts as a decoder fault.
    /// </summary>
    internal static bool IsCleanFailure(Exception e) => e is MessagePackSerializationException or EndOfStreamException
        or InsufficientExecutionStackException or CryptographicException or InvalidDataException or OverflowException;

    /// <summary>
    /// Returns its argument; the parameter type is what turns a collection expression with spreads
    /// into a byte array.
    /// </summary>
    private static byte[] Bytes(byte[] b) => b;

    internal static byte[] CompressedReply(byte[] plain, byte[] key)
    {
        using var ms = new MemoryStream();
        // The gzip stream has to be disposed before ToArray, since its last block and trailer are
        // written then. Compression comes before encryption, the reverse of how Unpack reads it.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return RequestManager.EncryptRaw(ms.ToArray(), key);
    }

    private static byte[] Build(Action<Writer> write)
    {
        var w = new Writer();
        write(w);
        return w.ToArray();
    }

    /// <summary>Writes raw MessagePack in the older type set, for hand-made bodies.</summary>
    private sealed class Writer
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new();

        /// <summary>
        /// Opens a new writer over the shared buffer for each call. Without Flush the written bytes
        /// would not be committed to the buffer, and the next writer would not follow on from them.
        /// </summary>
        private void Do(MessagePackWriterAction a)
        {
            // OldSpec keeps to the older string headers and so avoids str 8, which the decoder
            // refuses.
            var w = new MessagePackWriter(_buffer) { OldSpec = true };
            a(ref w);
            w.Flush();
        }

        /// <summary>
        /// Needed because MessagePackWriter is a ref struct passed by reference, which Action can't
        /// express.
        /// </summary>
        private delegate void MessagePackWriterAction(ref MessagePackWriter w);

        /// <summary>
        /// Writes the count alone; the caller must follow it with exactly n keys and n values.
        /// </summary>
        public void WriteMapHeader(int n) => Do((ref MessagePackWriter w) => w.WriteMapHeader(n));
        public void WriteArrayHeader(int n) => Do((ref MessagePackWriter w) => w.WriteArrayHeader(n));
        public void Write(string s) => Do((ref MessagePackWriter w) => w.Write(s));
        public void Write(int v) => Do((ref MessagePackWriter w) => w.Write(v));
        public void Write(long v) => Do((ref MessagePackWriter w) => w.Write(v));
        public void WriteNil() => Do((ref MessagePackWriter w) => w.WriteNil());
        /// <summary>
        /// Copies the bytes out, so the result does not depend on the buffer afterwards.
        /// </summary>
        public byte[] ToArray() => _buffer.WrittenSpan.ToArray();
    }
}
