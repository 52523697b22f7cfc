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
            var samples = new List<float>();
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + read > MaxSamples)
                {
                    error = "the clip is too long";
                    return null;
                }
                samples.AddRange(buffer.AsSpan(0, read - read % channels));
            }
            if (samples.Count == 0)
            {
                error = "the Ogg stream holds no audio";
                return null;
            }
            error = "";
            return ([.. samples], channels, rate);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or
            InvalidOperationException or NotSupportedException or EndOfStreamException or OverflowException)
        {
            error = $"the Ogg Vorbis data is damaged ({e.Message})";
            return null;
        }
    }
}
