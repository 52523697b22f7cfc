using System.Numerics;
using StbImageSharp;

namespace Platform.Rendering;

/// <summary>A picture the backend can sample, in pixels.</summary>
public abstract class Texture
{
    public string Name { get; set; } = string.Empty;
    public abstract int Width { get; }
    public abstract int Height { get; }

    public bool IsReleased { get; protected set; }
}

/// <summary>A texture with pixels in memory (RGBA, 8 bits per channel, rows from the bottom up).</summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _width = width;
        _height = height;
        Pixels = new byte[width * height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Replaces size and pixels by a decoded picture; false (and unchanged) when the bytes are not readable.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            Log.Warning($"Texture '{Name}': {e.Message}");
            return false;
        }
        _width = decoded.Width;
        _height = decoded.Height;
        Pixels = new byte[_width * _height * 4];
        var row = _width * 4;
        for (var y = 0; y < _height; y++) Array.Copy(decoded.Data, (_height - 1 - y) * row, Pixels, y * row, row);
        return true;
    }

    /// <summary>A new texture from image bytes, or null when they cannot be read.</summary>
    public static Texture2D? FromImageBytes(ReadOnlySpan<byte> data, string name = "")
    {
        var t = new Texture2D(0, 0) { Name = name };
        return t.LoadImage(data) ? t : null;
    }

    public void Release()
    {
        Pixels = [];
        _width = _height = 0;
        IsReleased = true;
    }
}

/// <summary>A region of a texture with a pivot and a scale to world units.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over a region; the pivot is a fraction of the region (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    public string Name { get; set; } = string.Empty;
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
}
