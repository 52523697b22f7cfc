using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// Words drawn on a canvas while a picture is made, noted where they land (the canvas's pixels, cut to its clip), so
/// they can be recorded as the picture's caption areas: art that draws on a canvas rather than on a
/// <see cref="Picture"/> prints through <see cref="Print"/> inside a <see cref="Collect"/> scope.
/// </summary>
internal sealed class PrintedWords : IDisposable
{
    [ThreadStatic] private static PrintedWords? _current;
    private readonly PrintedWords? _outer;

    private PrintedWords()
    {
        _outer = _current;
        _current = this;
    }

    /// <summary>Where words were printed since the scope began.</summary>
    public List<SKRect> Areas { get; } = [];

    public static PrintedWords Collect() => new();

    public void Dispose() => _current = _outer;

    /// <summary>Draws the text and notes its ink, widened by the paint's stroke and a shadow's offset.</summary>
    public static void Print(SKCanvas canvas, string text, float x, float y, SKTextAlign align, SKFont font, SKPaint paint, float shadow = 0)
    {
        canvas.DrawText(text, x, y, align, font, paint);
        if (_current is null || text.Length == 0) return;
        var advance = font.MeasureText(text, out var ink);
        if (ink.IsEmpty) return;
        var left = align switch { SKTextAlign.Center => x - advance / 2, SKTextAlign.Right => x - advance, _ => x };
        var pad = 1 + (paint.Style == SKPaintStyle.Fill ? 0 : paint.StrokeWidth / 2);
        var local = new SKRect(left + ink.Left - pad, y + ink.Top - pad, left + ink.Right + pad + shadow, y + ink.Bottom + pad + shadow);
        var area = canvas.TotalMatrix.MapRect(local);
        if (!area.IntersectsWith(canvas.DeviceClipBounds)) return;
        area.Intersect(canvas.DeviceClipBounds);
        _current.Areas.Add(area);
    }

    /// <summary>Cuts the areas noted from <paramref name="from"/> on to <paramref name="bounds"/> (a sprite's own cell, which a clip's anti-aliasing edge passes).</summary>
    public void Keep(int from, SKRect bounds)
    {
        for (var i = Areas.Count - 1; i >= from; i--)
        {
            var a = Areas[i];
            if (a.IntersectsWith(bounds))
            {
                a.Intersect(bounds);
                Areas[i] = a;
            }
            else Areas.RemoveAt(i);
        }
    }

    /// <summary>The noted areas, as caption areas of the picture drawn.</summary>
    public void WriteTo(Picture picture)
    {
        foreach (var a in Areas) picture.AddCaption(a.Left, a.Top, a.Width, a.Height);
    }
}
