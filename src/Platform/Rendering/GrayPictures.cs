namespace Platform.Rendering;

/// <summary>
/// Pictures whose every pixel is an opaque grey (a split picture's brightness plane) carry one byte a pixel: the
/// window keeps such a picture as one channel read back as grey, a quarter of its four-byte copy, and draws it the same.
/// </summary>
public static class GrayPictures
{
    /// <summary>Whether every pixel (RGBA) has red, green and blue alike and full alpha; an empty picture is not.</summary>
    public static bool IsOpaqueGray(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length == 0 || rgba.Length % 4 != 0) return false;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var r = rgba[i];
            if (rgba[i + 1] != r || rgba[i + 2] != r || rgba[i + 3] != 255) return false;
        }
        return true;
    }

    /// <summary>
    /// The red channel of <paramref name="rgba"/> (rows from the bottom up, as textures hold them) into
    /// <paramref name="gray"/>, rows from the top down, as the window takes them.
    /// </summary>
    public static void ToGrayTopDown(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> gray)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rgba.Length, width * height * 4, nameof(rgba));
        ArgumentOutOfRangeException.ThrowIfLessThan(gray.Length, width * height, nameof(gray));
        for (var y = 0; y < height; y++)
        {
            var from = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            var to = gray.Slice(y * width, width);
            for (var x = 0; x < width; x++) to[x] = from[x * 4];
        }
    }

    /// <summary>One-channel pixels back as opaque grey RGBA, in the same row order.</summary>
    public static byte[] ToRgba(ReadOnlySpan<byte> gray)
    {
        var rgba = new byte[gray.Length * 4];
        for (var i = 0; i < gray.Length; i++)
        {
            var v = gray[i];
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (v, v, v, 255);
        }
        return rgba;
    }
}
