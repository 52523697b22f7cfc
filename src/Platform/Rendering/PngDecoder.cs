/*
 * Turns PNG bytes into RGBA pixels, writes RGBA pixels as PNG, and reads rectangle lists from a
 * PNG's text chunks. Decoding runs in two passes: the chunk walk gathers the header, palette and
 * joined image data, then each row is inflated, unfiltered against the row above and widened to
 * four bytes a pixel. The size checks sit between the passes, so a refused picture never reaches
 * the row and pixel allocations. Area and size reading walk the chunks on their own and need no
 * decode first. The only state kept between calls is the checksum table, which encoding builds on
 * first use.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Platform.Rendering;

/// <summary>
/// Reads PNG pictures (8-bit grey, grey+alpha, RGB, RGBA and palette; 16-bit channels are cut to 8; no interlacing)
/// into RGBA rows. Refuses anything else with a reason instead of throwing. Sizes are checked against the limit and
/// against what the compressed data could inflate to before anything of the picture's size is allocated.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Deflate cannot expand a byte to more than about 1032.
    private const long MaxInflateRatio = 1032;

    /// <summary>The keyword of the text chunk in which a picture's maker lists where it printed words ("x,y,w,h;…").</summary>
    public const string CaptionsKeyword = "Captions";

    /// <summary>
    /// The keyword of the text chunk in which the packer lists where it drew its bare placeholder card ("x,y,w,h;…"): a
    /// picture no art was made for, standing in with its asset's name.
    /// </summary>
    public const string PlaceholderKeyword = "Placeholder";

    /// <summary>
    /// The limit applies to one keyword's areas in one call, counted over every matching chunk;
    /// areas past it are skipped.
    /// </summary>
    private const int MaxCaptions = 1024;

    /// <summary>
    /// The areas a PNG's maker recorded as its printed words (pixels from the top left), cut to the picture; none for
    /// another file or a chunk that does not read as areas. At most 1024 are kept (an atlas lists one or two a sprite).
    /// </summary>
    public static IReadOnlyList<Rect> CaptionsOf(ReadOnlySpan<byte> data, int width, int height) => AreasOf(data, CaptionsKeyword, width, height);

    /// <summary>The areas the packer recorded as drawn with its bare placeholder card (the whole picture, or an atlas's cells).</summary>
    public static IReadOnlyList<Rect> PlaceholdersOf(ReadOnlySpan<byte> data, int width, int height) => AreasOf(data, PlaceholderKeyword, width, height);

    /// <summary>
    /// Walks the chunks before the image data and gathers areas from each text chunk whose keyword
    /// matches, so several such chunks add up. An area that does not parse is skipped alone and its
    /// neighbours are kept.
    /// </summary>
    private static List<Rect> AreasOf(ReadOnlySpan<byte> data, string keyword, int width, int height)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return [];
        var found = new List<Rect>();
        // Twelve bytes is the smallest chunk: length, type and checksum around an empty body.
        for (var pos = 8; pos + 12 <= data.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // The long constant keeps the sum from overflowing when a length near the int maximum
            // is claimed. A broken chunk ends the walk, and the areas found so far are still
            // returned.
            if (len < 0 || pos + 12L + len > data.Length) break;
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            // Text chunks that come after the first image data are not looked at.
            if (type is "IDAT" or "IEND") break;
            var body = data.Slice(pos + 8, len);
            // Moves on before the tests below, since their continue would otherwise read the same
            // chunk forever.
            pos += 12 + len;
            // The keyword must be followed by a zero byte, so a longer keyword that merely starts
            // the same does not match. The length test comes first because it keeps that index in
            // range.
            if (type != "tEXt" || body.Length <= keyword.Length || body[keyword.Length] != 0
                || System.Text.Encoding.Latin1.GetString(body[..keyword.Length]) != keyword) continue;
            foreach (var area in System.Text.Encoding.Latin1.GetString(body[(keyword.Length + 1)..]).Split(';'))
            {
                var n = area.Split(',');
                if (n.Length != 4 || found.Count >= MaxCaptions) continue;
                if (!int.TryParse(n[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) || !int.TryParse(n[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
                    || !int.TryParse(n[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) || !int.TryParse(n[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)) continue;
                // The far edge is summed as long so that huge values cannot wrap. In a picture 100
                // wide, x = -5 and w = 20 give the edges 0 and 15, so the part outside is cut off
                // and the area is not shifted.
                var cut = Rect.MinMax(Math.Clamp(x, 0, width), Math.Clamp(y, 0, height), Math.Clamp((long)x + w, 0, width), Math.Clamp((long)y + h, 0, height));
                // An area wholly outside the picture has both edges clamped to the same side, so
                // it has no extent and is dropped.
                if (cut.Width > 0 && cut.Height > 0) found.Add(cut);
            }
        }
        return found;
    }

    /// <summary>Decodes to RGBA rows from the top down.</summary>
    /// <summary>The size in a PNG's header (its first chunk), within the texture limit; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // 33 bytes are the signature (8) plus a whole header chunk (12 of framing and 13 of body).
        if (data.Length < 33 || !data[..8].SequenceEqual(Signature) || BinaryPrimitives.ReadInt32BigEndian(data[8..]) != 13
            || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var (w, h) = (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
        if (w is <= 0 or > ImageDecoder.MaxTextureSize || h is <= 0 or > ImageDecoder.MaxTextureSize) return false;
        (width, height) = (w, h);
        return true;
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error) =>
        TryDecode(data, bottomUp: false, CancellationToken.None, out width, out height, out rgba, out error);

    /// <summary>
    /// Turns the failures that broken data raises into a false result with cleared outputs.
    /// Cancellation is not in the filter, so it reaches the caller as an exception.
    /// </summary>
    internal static bool TryDecode(ReadOnlySpan<byte> data, bool bottomUp, CancellationToken cancel, out int width, out int height,
        out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        try
        {
            return Decode(data, bottomUp, cancel, out width, out height, out rgba, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            // IOException covers the inflater's own failures (a preset dictionary, a broken stream).
            width = height = 0;
            rgba = [];
            error = $"corrupt PNG ({e.Message})";
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> data, bool bottomUp, CancellationToken cancel, out int width, out int height,
        out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = [];
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG"; return false; }
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        // The chunks' image data joined in a pooled buffer (it is never longer than the file): a large picture leaves no
        // dead copy of its compressed bytes behind.
        using var idat = new PooledBytes(data.Length);
        var pos = 8;
        var sawHeader = false;
        // Fewer than 8 bytes left over end the walk quietly; 8 to 11 are reported as a truncated
        // chunk by the test below.
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) { error = "truncated chunk"; return false; }
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var body = data.Slice(pos + 8, len);
            if (!sawHeader && type != "IHDR") { error = "the header is not the first chunk"; return false; }
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    // A second header is refused, so the size and format cannot change once later
                    // chunks have been read.
                    if (sawHeader || len != 13) { error = "bad header"; return false; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    sawHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // Image data may be split over many chunks, and the pieces form one compressed
                // stream only when joined in file order.
                case "IDAT": idat.Write(body); break;
                // Jumps to the end to leave the loop, so bytes after this chunk are ignored.
                case "IEND": pos = data.Length; break;
            }
        }
        if (!sawHeader || width <= 0 || height <= 0) { width = height = 0; error = "bad header"; return false; }
        if (width > ImageDecoder.MaxTextureSize || height > ImageDecoder.MaxTextureSize)
        {
            // The message is built before the size is cleared, because it quotes it.
            error = $"{width}×{height} is larger than the texture limit of {ImageDecoder.MaxTextureSize}";
            width = height = 0;
            return false;
        }
        // The size moves to locals and the outputs go back to zero, so each refusal below returns
        // an empty size; they are set again only after the last row.
        var (w, h) = (width, height);
        width = height = 0;
        if (interlace != 0) { error = "interlaced PNG is not supported"; return false; }
        // Samples per pixel for each colour type; a palette picture stores one index, and 0 marks
        // a type that is refused below.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (8 or 16) || (colorType == 3 && bitDepth != 8)) { error = $"unsupported PNG format (type {colorType}, depth {bitDepth})"; return false; }
        if (colorType == 3 && palette is null) { error = "palette missing"; return false; }

        // Bytes per pixel, which is also how far back the filters look for the left neighbour:
        // 16-bit RGB gives 3 * 16 / 8 = 6.
        var bpp = channels * bitDepth / 8;
        var stride = w * bpp;
        // Each row carries one filter byte besides its pixels, and the sum is done in long. A
        // 1000×1000 RGBA picture inflates to 4001 * 1000 = 4,001,000 bytes, so it needs at least
        // 3876 bytes of image data to pass.
        if ((stride + 1L) * h > idat.Length * MaxInflateRatio + MaxInflateRatio)
        {
            error = $"{w}×{h} is more than its {idat.Length} bytes of image data could hold";
            return false;
        }
        if (!ZlibHeaderOk(idat.Span, out error)) return false;

        // Both rows keep the filter byte at index 0. The previous row starts as zeros, which is
        // what the filters expect above the first row.
        var cur = new byte[stride + 1];
        var prev = new byte[stride + 1];
        var pixels = new byte[w * h * 4];
        // Reads straight from the pooled buffer. Being declared after it, the stream is disposed
        // first, before the buffer goes back to the pool.
        using var z = new ZLibStream(idat.Stream(), CompressionMode.Decompress);
        for (var y = 0; y < h; y++)
        {
            // Checked every 64 rows, so a large picture can be abandoned midway.
            if ((y & 63) == 0) cancel.ThrowIfCancellationRequested();
            if (!ReadFull(z, cur)) { error = "image data too short"; return false; }
            var filter = cur[0];
            // Must run before the conversion and in place: the next row's filter needs these
            // restored bytes, not the RGBA ones.
            if (!Unfilter(filter, cur.AsSpan(1), prev.AsSpan(1), bpp)) { error = $"bad filter {filter}"; return false; }
            var row = pixels.AsSpan((bottomUp ? h - 1 - y : y) * w * 4, w * 4);
            if (!ToRgba(cur.AsSpan(1), row, colorType, bitDepth, palette, paletteAlpha)) { error = "palette index out of range"; return false; }
            (cur, prev) = (prev, cur);
        }
        (width, height, rgba) = (w, h, pixels);
        error = string.Empty;
        return true;
    }

    /// <summary>Deflate with a 32K window or less, and no preset dictionary (a PNG never has one).</summary>
    private static bool ZlibHeaderOk(ReadOnlySpan<byte> z, out string error)
    {
        error = string.Empty;
        // The first byte's low half must be 8 (deflate) and its high half at most 7 (the window
        // size), and both bytes read as one number must divide by 31. 0x78 0x9C passes: 0x789C is
        // 30876, or 31 * 996.
        if (z.Length < 2) error = "image data missing";
        else if ((z[0] & 0x0F) != 8 || z[0] >> 4 > 7 || ((z[0] << 8) | z[1]) % 31 != 0) error = "image data is not zlib";
        else if ((z[1] & 0x20) != 0) error = "image data asks for a preset dictionary";
        return error.Length == 0;
    }

    /// <summary>
    /// A decompressing stream may return fewer bytes than asked, so it is read until the row is
    /// full; false means the data ended first.
    /// </summary>
    private static bool ReadFull(Stream s, byte[] buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = s.Read(buffer, read, buffer.Length - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }

    /// <summary>
    /// Converts one unfiltered row; the pixel count comes from the destination's length. False is
    /// returned only for an index beyond the palette.
    /// </summary>
    private static bool ToRgba(ReadOnlySpan<byte> src, Span<byte> dst, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha)
    {
        // Samples are stored high byte first, so reading at the start of each step keeps the high
        // byte of a 16-bit sample: 0xABCD becomes 0xAB.
        var step = bitDepth / 8;
        var n = dst.Length / 4;
        switch (colorType)
        {
            case 0:
                for (int x = 0, s = 0, o = 0; x < n; x++, s += step, o += 4)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = src[s];
                    dst[o + 3] = 255;
                }
                break;
            case 2:
                for (int x = 0, s = 0, o = 0; x < n; x++, s += 3 * step, o += 4)
                {
                    dst[o] = src[s];
                    dst[o + 1] = src[s + step];
                    dst[o + 2] = src[s + 2 * step];
                    dst[o + 3] = 255;
                }
                break;
            case 4:
                for (int x = 0, s = 0, o = 0; x < n; x++, s += 2 * step, o += 4)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = src[s];
                    dst[o + 3] = src[s + step];
                }
                break;
            case 6:
                // 8-bit RGBA already has the output's layout and length.
                if (step == 1) src.CopyTo(dst);
                else
                    for (int x = 0, s = 0, o = 0; x < n; x++, s += 8, o += 4)
                    {
                        dst[o] = src[s];
                        dst[o + 1] = src[s + 2];
                        dst[o + 2] = src[s + 4];
                        dst[o + 3] = src[s + 6];
                    }
                break;
            case 3:
                for (int x = 0, o = 0; x < n; x++, o += 4)
                {
                    var idx = src[x];
                    // All three bytes of the entry must exist: with a 6-byte palette, index 1 ends
                    // at byte 5 and passes, while index 2 would need byte 8.
                    if (idx * 3 + 2 >= palette!.Length) return false;
                    dst[o] = palette[idx * 3];
                    dst[o + 1] = palette[idx * 3 + 1];
                    dst[o + 2] = palette[idx * 3 + 2];
                    // The alpha list may be shorter than the palette; entries beyond it are
                    // opaque.
                    dst[o + 3] = paletteAlpha is not null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// Undoes one row's filter in place, from left to right, so the left neighbour is already
    /// restored when it is read. Sums wrap at 256, as the format requires.
    /// </summary>
    private static bool Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                // Starts at the second pixel, since the first has no left neighbour and is stored
                // as it is.
                for (var i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                for (var i = 0; i < cur.Length; i++) cur[i] += prev[i];
                break;
            case 3:
                // The sum is taken as int before halving, so it keeps its carry: 200 and 100 give
                // 150.
                for (var i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                // For the first pixel the left and upper-left bytes count as zero, and the
                // predictor then always gives the byte above.
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += (byte)(i >= bpp ? Paeth(cur[i - bpp], prev[i], prev[i - bpp]) : prev[i]);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c. Ties go
    /// to a, then b, and changing that order would garble pictures. For 100, 110 and 100 the
    /// estimate is 110, so b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes RGBA rows (top down) as an uncompressed-filter PNG; tests and tools use it to make pictures.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, width);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], height);
        hdr[8] = 8;
        hdr[9] = 6;
        Chunk(ms, "IHDR", hdr);
        using var raw = new MemoryStream();
        // The compressor must be closed before the bytes are taken, because closing writes the end
        // of the stream; the inner stream is left open for that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                // Each row starts with filter type 0, meaning its bytes are stored unchanged.
                z.WriteByte(0);
                // Slicing throws when the input holds fewer than width * height * 4 bytes.
                z.Write(rgbaTopDown.Slice(y * width * 4, width * 4));
            }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and checksum in that order. The length counts the body alone,
    /// while the checksum covers type and body.
    /// </summary>
    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        var crc = Crc(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Built on first use. Threads that race here build equal tables, so it does not matter whose
    /// is kept.
    /// </summary>
    private static uint[]? _crcTable;

    /// <summary>
    /// Runs both spans through one running value, giving the checksum of the two joined without
    /// copying them together.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var table = _crcTable ??= MakeTable();
        var c = 0xFFFFFFFFu;
        foreach (var x in a) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit, with the CRC-32 polynomial in reversed bit order. Entry
            // 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Owns a rented array until disposed. The pool may hand out a longer array than asked, with
    /// old contents, so only the first Length bytes count.
    /// </summary>
    private sealed class PooledBytes(int capacity) : IDisposable
    {
        private byte[]? _buffer = ArrayPool<byte>.Shared.Rent(capacity);

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

        public void Write(ReadOnlySpan<byte> bytes)
        {
            // Does not grow: a write beyond the array throws. The decoder rents as many bytes as
            // the file has, and chunk bodies cannot add up to more.
            bytes.CopyTo(_buffer.AsSpan(Length));
            Length += bytes.Length;
        }

        /// <summary>
        /// A read-only view of the same array, not a copy, so it must not be used after Dispose.
        /// </summary>
        public MemoryStream Stream() => new(_buffer!, 0, Length, writable: false);

        public void Dispose()
        {
            if (_buffer is { } b) ArrayPool<byte>.Shared.Return(b);
            // Cleared so that a second Dispose does not return the same array twice.
            _buffer = null;
        }
    }
}
