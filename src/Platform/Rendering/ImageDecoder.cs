namespace Platform.Rendering;

/// <summary>
/// The one entry for pictures from outside (bundles, the cache, the web): PNG or JPEG bytes to RGBA rows, or a
/// refusal with a reason; never an exception, whatever the bytes.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Turns RGBA rows upside down in place (one row of spare space).</summary>
    internal static void FlipRows(byte[] rgba, int w, int h)
    {
        var row = w * 4;
        Span<byte> spare = row <= 16384 ? stackalloc byte[row] : new byte[row];
        for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * row, row);
            var b = rgba.AsSpan(bottom * row, row);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }

    /// <summary>The largest width or height a texture may have; larger pictures are refused before they are decoded.</summary>
    public const int MaxTextureSize = 8192;

    /// <summary>RGBA rows from the bottom up (texture order), or false with the reason.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgbaBottomUp, out string error) =>
        TryDecode(data, CancellationToken.None, out width, out height, out rgbaBottomUp, out error);

    /// <summary>As above; a cancelled token stops a PNG between rows and refuses it.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, CancellationToken cancel, out int width, out int height, out byte[] rgbaBottomUp,
        out string error)
    {
        width = height = 0;
        rgbaBottomUp = [];
        try
        {
            return JpegDecoder.IsJpeg(data)
                ? JpegDecoder.TryDecode(data, bottomUp: true, out width, out height, out rgbaBottomUp, out error)
                : PngDecoder.TryDecode(data, bottomUp: true, cancel, out width, out height, out rgbaBottomUp, out error);
        }
        catch (OperationCanceledException)
        {
            error = "decoding was stopped";
        }
        catch (OutOfMemoryException)
        {
            // Sizes are checked first, so this is a picture within the limits on a machine short of memory.
            error = "not enough memory to decode the picture";
        }
        catch (Exception e)
        {
            error = $"the picture cannot be read ({e.GetType().Name}: {e.Message})";
        }
        width = height = 0;
        rgbaBottomUp = [];
        return false;
    }
}
