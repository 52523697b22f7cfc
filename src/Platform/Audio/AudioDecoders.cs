using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Turns clip files into interleaved float samples. Every length read from the file is checked against the bytes present.</summary>
internal static class AudioDecoders
{
    /// <summary>Decoded clips larger than this are refused (about 23 minutes of 48 kHz stereo).</summary>
    public const int MaxSamples = 128 * 1024 * 1024 / 2;

    public static (float[] Data, int Channels, int Frequency)? Decode(byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(bytes, out error);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return DecodeOgg(bytes, out error);
        error = "the data is neither WAV nor Ogg Vorbis";
        return null;
    }

    private static (float[], int, int)? DecodeWav(byte[] bytes, out string error)
    {
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var fmtSeen = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = pos + 8;
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    error = "the format chunk is too short";
                    return null;
                }
                var f = bytes.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format names the real one in the first bytes of its sub-format id.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                fmtSeen = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!fmtSeen)
                {
                    error = "the data chunk comes before the format chunk";
                    return null;
                }
                return WavSamples(bytes.AsSpan(body, available), format, channels, rate, blockAlign, bits, available < size, out error);
            }
            pos = body + (int)Math.Min(size + (size & 1), (uint)(bytes.Length - body));
        }
        error = fmtSeen ? "there is no data chunk" : "there is no format chunk";
        return null;
    }

    private static (float[], int, int)? WavSamples(ReadOnlySpan<byte> data, int format, int channels, int rate, int blockAlign,
        int bits, bool truncated, out string error)
    {
        var pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        var ieee = format == 3 && bits is 32 or 64;
        if (!pcm && !ieee)
        {
            error = $"unsupported sample format {format} with {bits} bits";
            return null;
        }
        if (channels is < 1 or > 8 || rate is < 1 or > 384_000 || blockAlign != channels * bits / 8)
        {
            error = $"inconsistent format: {channels} channels, {rate} Hz, block {blockAlign}";
            return null;
        }
        var frames = data.Length / blockAlign;
        if ((long)frames * channels > MaxSamples)
        {
            error = "the clip is too long";
            return null;
        }
        if (truncated) Log.Warning($"WAV data is shorter than its header says; {frames} whole frames are used");
        var width = bits / 8;
        var output = new float[frames * channels];
        for (var i = 0; i < output.Length; i++)
        {
            var s = data.Slice(i * width, width);
            output[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (1, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        error = "";
        return (output, channels, rate);
    }

    private static (float[], int, int)? DecodeOgg(byte[] bytes, out string error)
    {
        // The Vorbis reader can spin for ever on a damaged page (it never returns from its constructor), so it only
        // sees a container that holds together.
        if (OggContainerProblem(bytes, out var end) is { } problem)
        {
            error = $"the Ogg container is damaged ({problem})";
            return null;
        }
        // It also never comes back from trimming a stream whose last position falls short of its samples by more than
        // a packet: it is given a copy whose last position it never trims to, and the trim is done here.
        bytes = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(end.PageAt + 6), end.Bound);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(end.PageAt + 22), OggCrc(bytes.AsSpan(end.PageAt, end.PageLength)));
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1 or > 384_000)
            {
                error = $"inconsistent format: {channels} channels, {rate} Hz";
                return null;
            }
            // Read straight into an array of the stream's own length (its last page's position; what lies past it is
            // trimmed), so a music clip is held once while it decodes: a growing list and its final copy held it up to
            // three times over. One frame past the limit tells a clip too long.
            var cut = end.Position >= 0 ? end.Position * channels : long.MaxValue;
            var limit = Math.Min(cut, (long)MaxSamples + channels);
            // Without a position, or with one the bytes cannot hold (a damaged page), the array starts small and grows
            // as the samples come (a new array's every page is written, so a size taken on trust would be resident).
            var trusted = cut != long.MaxValue && limit <= (long)bytes.Length * 64;
            var samples = new float[(int)(trusted ? limit : Math.Min(limit, 1 << 16))];
            var count = 0;
            while (count < limit)
            {
                if (count == samples.Length) Array.Resize(ref samples, (int)Math.Min((long)samples.Length * 2, limit));
                var room = Math.Min(4096 * channels, samples.Length - count);
                room -= room % channels;
                int read;
                if (room == 0 || (read = reader.ReadSamples(samples, count, room)) <= 0) break;
                count += read - read % channels;
            }
            if (count > MaxSamples)
            {
                error = "the clip is too long";
                return null;
            }
            if (count == 0)
            {
                error = "the Ogg stream holds no audio";
                return null;
            }
            error = "";
            if (count < samples.Length) Array.Resize(ref samples, count);
            return (samples, channels, rate);
        }
        // The reader fails on damaged packets with whatever its code met (a null codebook, an index past a table): any of
        // it is damaged data, never a reason to stop the game.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"the Ogg Vorbis data is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Why the bytes are not one logical Ogg stream of whole pages back to back (each with its checksum, numbered from 0,
    /// the first opening the stream), or null when they are.
    /// </summary>
    internal static string? OggContainerProblem(ReadOnlySpan<byte> bytes) => OggContainerProblem(bytes, out _);

    /// <summary>The last page of a sound container: where it is, the position it gives (-1: none) and the most its packets can hold.</summary>
    internal readonly record struct OggEnd(int PageAt, int PageLength, long Position, long Bound);

    internal static string? OggContainerProblem(ReadOnlySpan<byte> bytes, out OggEnd end)
    {
        end = default;
        const int Header = 27;
        var at = 0;
        uint serial = 0;
        var packets = 0;
        List<byte>[] headers = [[], [], []];
        var positions = new List<(uint Page, long Granule, long AudioPackets)>();
        for (uint page = 0; at < bytes.Length; page++)
        {
            if (bytes.Length - at < Header || !bytes.Slice(at, 4).SequenceEqual("OggS"u8) || bytes[at + 4] != 0)
                return $"no page header at offset {at}";
            var flags = bytes[at + 5];
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 14)..]);
            if (page == 0) serial = pageSerial;
            if (pageSerial != serial) return $"page {page} belongs to another stream";
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 18)..]) != page) return $"page {page} is numbered out of order";
            if ((page == 0) != ((flags & 0x02) != 0)) return $"page {page} opens the stream out of place";
            int segments = bytes[at + 26];
            if (bytes.Length - at - Header < segments) return $"page {page} is cut short";
            var length = Header + segments;
            foreach (var lace in bytes.Slice(at + Header, segments)) length += lace;
            if (bytes.Length - at < length) return $"page {page} is cut short";
            if (OggCrc(bytes.Slice(at, length)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 22)..])) return $"page {page} fails its checksum";
            // The first three packets are the stream's headers: identification, comments, setup.
            var body = at + Header + segments;
            foreach (var lace in bytes.Slice(at + Header, segments))
            {
                if (packets < 3) headers[packets].AddRange(bytes.Slice(body, lace));
                if (lace < 255) packets++;
                body += lace;
            }
            // A page's position counts the samples of the packets that end on it; -1 marks a page where none ends.
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]);
            if (granule != -1) positions.Add((page, granule, Math.Max(0, packets - 3)));
            end = new OggEnd(at, length, granule, 0);
            at += length;
        }
        if (packets < 3) return "the stream ends inside its headers";
        if ((VorbisIdentificationProblem([.. headers[0]]) ?? VorbisCommentProblem([.. headers[1]]) ?? VorbisSetupProblem([.. headers[2]])) is { } problem)
            return problem;
        // The reader never comes back from a position beyond what the packets before it can hold (at most half the
        // large block each); positions only go forward.
        var halfBlock = 1L << ((headers[0][28] >> 4) - 1);
        long last = 0;
        foreach (var (page, granule, audioPackets) in positions)
        {
            if (granule < last) return $"page {page}'s position goes back";
            if (granule > audioPackets * halfBlock) return $"page {page}'s position {granule} is beyond its {audioPackets} packets";
            last = granule;
        }
        end = end with { Bound = Math.Max(0, packets - 3) * halfBlock };
        return null;
    }

    /// <summary>Why the first header is no Vorbis identification the reader can size its buffers from, or null.</summary>
    internal static string? VorbisIdentificationProblem(ReadOnlySpan<byte> id)
    {
        if (id.Length < 30 || id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8)) return "the first header is not a Vorbis identification";
        if (BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) return "the Vorbis version is not 0";
        var (small, large) = (id[28] & 0x0F, id[28] >> 4);
        return small is < 6 or > 13 || large is < 6 or > 13 || small > large ? $"block sizes 2^{small} and 2^{large} are out of bounds" : null;
    }

    /// <summary>Why the comment header's lengths run past its own bytes (the reader allocates what they say first), or null.</summary>
    internal static string? VorbisCommentProblem(ReadOnlySpan<byte> comments)
    {
        if (comments.Length < 7 || comments[0] != 3 || !comments.Slice(1, 6).SequenceEqual("vorbis"u8)) return "the second header is not Vorbis comments";
        var rest = comments[7..];
        bool Skip(ref ReadOnlySpan<byte> r, out uint n)
        {
            n = r.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(r) : uint.MaxValue;
            if (n == uint.MaxValue || n > r.Length - 4) return false;
            r = r[4..];
            return true;
        }
        if (!Skip(ref rest, out var vendor)) return "the comments' vendor runs past the header";
        rest = rest[(int)vendor..];
        if (!Skip(ref rest, out var count)) return "the comment count runs past the header";
        for (uint i = 0; i < count; i++)
        {
            if (!Skip(ref rest, out var length)) return $"comment {i} runs past the header";
            rest = rest[(int)length..];
        }
        return null;
    }

    /// <summary>What the decoder may make of all the setup's codebooks together: entries times dimensions.</summary>
    public const long MaxCodebookValues = 1 << 22;

    /// <summary>
    /// Why the setup header's codebooks cannot be decoded within bounds (the reader allocates for every entry a codebook
    /// claims, and an ordered codebook claims millions in a few bytes), or null when they can.
    /// </summary>
    internal static string? VorbisSetupProblem(ReadOnlySpan<byte> setup)
    {
        if (setup.Length < 8 || setup[0] != 5 || !setup.Slice(1, 6).SequenceEqual("vorbis"u8)) return "the third header is not a Vorbis setup";
        var bits = new BitReader(setup[7..]);
        var books = bits.Read(8) + 1;
        long values = 0;
        for (var book = 0; book < books; book++)
        {
            if (bits.Read(24) != 0x564342) return $"codebook {book} has no sync pattern";
            var dimensions = bits.Read(16);
            var entries = bits.Read(24);
            if (bits.Read(1) == 0)
            {
                var sparse = bits.Read(1) == 1;
                for (long e = 0; e < entries && !bits.Past; e++)
                    if (!sparse || bits.Read(1) == 1) bits.Read(5);
            }
            else
            {
                bits.Read(5);
                for (long e = 0; e < entries && !bits.Past;)
                {
                    e += bits.Read(BitLength(entries - e));
                    if (e > entries) return $"codebook {book} lists more lengths than entries";
                }
            }
            var lookup = bits.Read(4);
            if (lookup > 2) return $"codebook {book} has lookup type {lookup}";
            if (lookup > 0)
            {
                bits.Read(32);
                bits.Read(32);
                var valueBits = bits.Read(4) + 1;
                bits.Read(1);
                var count = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
                bits.Skip(count * valueBits);
            }
            if (bits.Past) return $"the setup ends inside codebook {book}";
            values += entries * Math.Max(1, dimensions);
            if (values > MaxCodebookValues) return $"the codebooks claim {values:N0} values or more, beyond {MaxCodebookValues:N0}";
        }
        return null;
    }

    private static int BitLength(long v)
    {
        var n = 0;
        for (; v > 0; v >>= 1) n++;
        return n;
    }

    /// <summary>The greatest r with r to the power of <paramref name="dimensions"/> no more than <paramref name="entries"/>.</summary>
    private static long Lookup1Values(long entries, long dimensions)
    {
        if (dimensions == 0) return 0;
        var r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Power(r, dimensions) > entries) r--;
        while (Power(r + 1, dimensions) <= entries) r++;
        return r;

        static long Power(long b, long n)
        {
            long p = 1;
            for (long i = 0; i < n && p <= int.MaxValue; i++) p *= b;
            return p;
        }
    }

    /// <summary>Bits least significant first, as Vorbis packs them; reads past the end give zeros and set <see cref="Past"/>.</summary>
    private ref struct BitReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private long _at;

        public readonly bool Past => _at > 8L * _data.Length;

        public long Read(int count)
        {
            long v = 0;
            for (var i = 0; i < count; i++, _at++)
                if (_at < 8L * _data.Length && (_data[(int)(_at >> 3)] >> (int)(_at & 7) & 1) != 0) v |= 1L << i;
            return v;
        }

        public void Skip(long count) => _at = Math.Min(_at + count, 8L * _data.Length + 1);
    }

    private static readonly uint[] OggCrcTable = MakeOggCrcTable();

    private static uint[] MakeOggCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    /// <summary>The page's checksum (Ogg's CRC-32: not reflected, no final inversion), its own field read as zero.</summary>
    internal static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
            crc = (crc << 8) ^ OggCrcTable[(byte)((crc >> 24) ^ (i is >= 22 and < 26 ? (byte)0 : page[i]))];
        return crc;
    }
}
