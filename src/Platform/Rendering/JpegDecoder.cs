/*
 * Decodes JPEG bytes in two stages, both run by TryDecode, which ImageDecoder calls once IsJpeg
 * has matched. CheckStructure walks the markers without decoding anything, and ReadFrame takes the
 * size and a lower bound on the block count from the frame header. Only when that walk succeeds
 * does StbImageSharp decode the bytes, and its result must agree with the size the walk found. The
 * class keeps no state, and a refusal comes back as false with a reason in the error output.
 */
using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>
/// Reads baseline and progressive JPEG pictures into RGBA rows. The segment structure is walked first, so a
/// segment running past the end, a frame larger than the texture limit or a frame its data could not hold is
/// refused before the decoder sees it.
/// </summary>
public static class JpegDecoder
{
    /// <summary>
    /// The third byte is the 0xFF that opens the next marker after the start of image. Data shorter
    /// than three bytes gives false, which sends ImageDecoder to the PNG decoder.
    /// </summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    internal static bool TryDecode(ReadOnlySpan<byte> data, bool bottomUp, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        // The size goes into locals, so width and height stay zero on each refusal below and are
        // set only once the pixels are ready.
        if (!CheckStructure(data, out var w, out var h, out error)) return false;
        StbImageSharp.ImageResult decoded;
        try
        {
            // Asking for four components makes grey and colour pictures alike come out as RGBA,
            // which the length check below relies on.
            decoded = StbImageSharp.ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Running out of memory is let through, because ImageDecoder.TryDecode reports it with
            // its own reason rather than as a corrupt picture.
            error = $"corrupt JPEG ({e.Message})";
            return false;
        }
        if (decoded is null || decoded.Width != w || decoded.Height != h || decoded.Data is null || decoded.Data.Length != (long)w * h * 4)
        {
            error = "corrupt JPEG (the decoder's picture does not match the frame)";
            return false;
        }
        rgba = decoded.Data;
        // The decoder gives the top row first; the flip works in place on its own array, so no
        // second picture is allocated.
        if (bottomUp) ImageDecoder.FlipRows(rgba, w, h);
        (width, height) = (w, h);
        return true;
    }

    /// <summary>
    /// Walks the segments from the start to the first scan and past it; every segment must lie inside the data,
    /// there must be one frame of a supported kind, and the entropy data must be long enough to give each block
    /// of the frame's smallest component at least one bit.
    /// </summary>
    internal static bool CheckStructure(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        if (!IsJpeg(data)) { error = "not a JPEG"; return false; }
        var pos = 2;
        long minBlocks = 0;
        var sawFrame = false;
        var scanStart = -1;
        while (true)
        {
            if (scanStart >= 0)
            {
                // Entropy-coded data runs to the next marker that is not a stuffed byte or a restart.
                while (pos + 1 < data.Length && !(data[pos] == 0xFF && data[pos + 1] is not (0x00 or 0xFF) and not (>= 0xD0 and <= 0xD7))) pos++;
                // Data that ends without an end marker is accepted once a scan has begun; the size
                // check after the loop still applies.
                if (pos + 1 >= data.Length) break;
            }
            if (pos >= data.Length) { error = sawFrame ? "cut short before the first scan" : "cut short before the frame header"; return false; }
            if (data[pos] != 0xFF) { error = $"no marker at byte {pos}"; return false; }
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) { error = "cut short in a marker"; return false; }
            var marker = data[pos++];
            // These markers stand alone with no length field, so reading one would misplace the
            // walk.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD8) { error = "a second start of image"; return false; }
            if (marker == 0xD9)
            {
                if (scanStart < 0) { error = "the picture ends before its first scan"; return false; }
                break;
            }
            if (pos + 2 > data.Length) { error = "cut short in a segment length"; return false; }
            int len = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            // The length counts its own two bytes, so 2 means an empty body and anything less is
            // invalid.
            if (len < 2 || pos + len > data.Length) { error = $"segment {marker:X2} at byte {pos - 2} runs past the end"; return false; }
            var body = data.Slice(pos + 2, len - 2);
            // C4, C8 and CC lie in the frame range but do not start a frame, so they are skipped
            // like other segments.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (sawFrame) { error = "a second frame"; return false; }
                if (marker is not (0xC0 or 0xC1 or 0xC2)) { error = $"JPEG kind {marker:X2} is not supported"; return false; }
                if (!ReadFrame(body, out width, out height, out minBlocks, out error)) return false;
                sawFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!sawFrame) { error = "a scan before the frame"; return false; }
                // Only the first scan sets the start; a progressive picture has several, and the
                // bytes of them all count towards the size check.
                if (scanStart < 0) scanStart = pos + len;
            }
            pos += len;
        }
        // One bit a block, rounded up to bytes: 8160 blocks need at least 1020 bytes after the
        // first scan header.
        if (data.Length - (long)scanStart < (minBlocks + 7) / 8)
        {
            error = $"{width}×{height} is more than its {data.Length - scanStart} bytes of scan data could hold";
            width = height = 0;
            return false;
        }
        error = string.Empty;
        return true;
    }

    private static bool ReadFrame(ReadOnlySpan<byte> body, out int width, out int height, out long minBlocks, out string error)
    {
        width = height = 0;
        minBlocks = 0;
        if (body.Length < 6) { error = "frame header cut short"; return false; }
        if (body[0] != 8) { error = $"{body[0]}-bit samples are not supported"; return false; }
        int h = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
        int w = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
        int components = body[5];
        if (w == 0 || h == 0) { error = "the frame has no size"; return false; }
        if (w > ImageDecoder.MaxTextureSize || h > ImageDecoder.MaxTextureSize)
        {
            error = $"{w}×{h} is larger than the texture limit of {ImageDecoder.MaxTextureSize}";
            return false;
        }
        // Each component takes three bytes after the first six; the middle one holds the
        // horizontal sampling factor in its high four bits and the vertical in its low four.
        if (components is not (1 or 3 or 4) || body.Length < 6 + 3 * components) { error = "bad frame components"; return false; }
        int maxH = 1, maxV = 1;
        for (var c = 0; c < components; c++)
        {
            int hs = body[7 + 3 * c] >> 4, vs = body[7 + 3 * c] & 15;
            if (hs is < 1 or > 4 || vs is < 1 or > 4) { error = "bad sampling factors"; return false; }
            maxH = Math.Max(maxH, hs);
            maxV = Math.Max(maxV, vs);
        }
        minBlocks = long.MaxValue;
        for (var c = 0; c < components; c++)
        {
            int hs = body[7 + 3 * c] >> 4, vs = body[7 + 3 * c] & 15;
            // A component's size is the frame's scaled by its factor over the largest, rounded up,
            // then cut into 8×8 blocks. At 1920×1080 with factors 2×2 and 1×1, the smaller
            // component is 960×540, or 120 × 68 = 8160 blocks.
            long cw = (w * hs + maxH - 1) / maxH, ch = (h * vs + maxV - 1) / maxV;
            minBlocks = Math.Min(minBlocks, ((cw + 7) / 8) * ((ch + 7) / 8));
        }
        (width, height) = (w, h);
        error = string.Empty;
        return true;
    }
}
