using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Vorel.AssetPacker;

/// <summary>
/// Placeholder movies in WebM (VP8 pictures, Vorbis sound), from content/movies/movies.json: each scene is a run of
/// frames in its colour with its label and the frame number, over a steady tone, so a viewer sees which frame shows
/// and hears that sound plays. ffmpeg encodes them (the frames reach it on its standard input, started with an
/// argument list); the movies are kept in content/movies, so packing and playing need no encoder.
/// </summary>
public static class MovieArt
{
    public const string ListPath = "movies/movies.json";

    public sealed record Scene(string Label, string Color, int Frames);

    /// <param name="LowQuality">also written at half size as the built-in copy a player falls back to, movies/Effect/Low_NAME/NAME.webm</param>
    /// <param name="Effect">an effect clip's shape ("heart", "flare", "ring", "stripes"): drawn light on a black ground, so
    /// the additive material a ceremony plays it through shows only the light, never the frame's box</param>
    public sealed record Movie(string Name, int Width, int Height, int FrameRate, int Tone, List<Scene> Scenes, bool LowQuality = false, string? Effect = null)
    {
        public int FrameCount => Scenes.Sum(s => s.Frames);
    }

    private sealed record MovieList(List<Movie> Movies);

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static IReadOnlyList<Movie> Read(string contentRoot)
    {
        var text = File.ReadAllText(Path.Combine(contentRoot, ListPath));
        var list = JsonSerializer.Deserialize<MovieList>(text, Options)
            ?? throw new InvalidDataException($"{ListPath} is empty");
        foreach (var m in list.Movies)
        {
            if (m.Effect is { } effect && !Effects.Contains(effect))
                throw new InvalidDataException($"{ListPath}: {m.Name} names the effect '{effect}', not one of {string.Join(", ", Effects)}");
            if (!IsPlainName(m.Name)) throw new InvalidDataException($"{ListPath}: '{m.Name}' is not a plain movie name");
            if (m.Width is < 16 or > 1920 || m.Height is < 16 or > 1080 || m.Width % 2 != 0 || m.Height % 2 != 0)
                throw new InvalidDataException($"{ListPath}: {m.Name} needs an even size up to 1920×1080");
            if (m.FrameRate is < 1 or > 60 || m.Scenes.Count == 0 || m.Scenes.Any(s => s.Frames < 1))
                throw new InvalidDataException($"{ListPath}: {m.Name} needs a frame rate of 1 to 60 and scenes of a frame or more");
        }
        return list.Movies;
    }

    private static bool IsPlainName(string s) => s.Length is > 0 and < 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The colour of a scene as 0xRRGGBB.</summary>
    public static uint Rgb(string hex) => uint.Parse(hex.TrimStart('#')[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    public static readonly string[] Effects = ["heart", "flare", "ring", "stripes"];

    /// <summary>Frame <paramref name="index"/> of a movie, RGBA rows top-down.</summary>
    public static byte[] Frame(Movie movie, int index)
    {
        if (movie.Effect is not null) return EffectFrame(movie, index);
        var scene = movie.Scenes[^1];
        var first = 0;
        foreach (var s in movie.Scenes)
        {
            if (index < first + s.Frames)
            {
                scene = s;
                break;
            }
            first += s.Frames;
        }
        var rgb = Rgb(scene.Color);
        using var bitmap = new SKBitmap(new SKImageInfo(movie.Width, movie.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb));
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var big = new SKFont(LabelArt.Typeface, movie.Height / 4f);
            canvas.DrawText(scene.Label, movie.Width / 2f, movie.Height * 0.48f, SKTextAlign.Center, big, paint);
            using var small = new SKFont(LabelArt.Typeface, movie.Height / 9f);
            canvas.DrawText($"{movie.Name} {index + 1}/{movie.FrameCount}", movie.Width / 2f, movie.Height * 0.78f, SKTextAlign.Center, small, paint);
            // A bar that grows with the frame number, so two frames of one scene differ too.
            canvas.DrawRect(0, movie.Height - movie.Height / 20f, movie.Width * (index + 1f) / movie.FrameCount, movie.Height / 20f, paint);
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    // An effect's frame: its scene's colour as light on black, the shape growing and fading over the clip.
    private static byte[] EffectFrame(Movie movie, int index)
    {
        var scene = SceneAt(movie, index);
        var rgb = Rgb(scene.Color);
        var light = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        var t = movie.FrameCount <= 1 ? 1f : index / (movie.FrameCount - 1f);
        // Rises quickly, then fades towards the end.
        var alpha = (byte)(255 * MathF.Min(1, MathF.Min(t * 4 + 0.25f, (1 - t) * 2.5f + 0.1f)));
        var (w, h) = (movie.Width, movie.Height);
        var (cx, cy) = (w / 2f, h / 2f);
        var size = MathF.Min(w, h);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        using var glow = new SKPaint { Color = light.WithAlpha(alpha), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size / 24f) };
        using var core = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 0.8f)), IsAntialias = true };
        switch (movie.Effect)
        {
            case "heart":
            {
                var r = size * (0.16f + 0.18f * t);
                using var heart = Heart(cx, cy, r);
                canvas.DrawPath(heart, glow);
                using var inner = Heart(cx, cy, r * 0.55f);
                canvas.DrawPath(inner, core);
                break;
            }
            case "flare":
            {
                // Everything fades to black inside the frame, so no edge of the clip shows.
                var edge = size * 0.48f;
                var r = MathF.Min(size * (0.12f + 0.3f * t) * 1.6f, edge);
                using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                    [Dim(SKColors.White, alpha), Dim(light, alpha / 2), SKColors.Black], [0, 0.35f, 1], SKShaderTileMode.Clamp);
                using var halo = new SKPaint { Shader = shader, IsAntialias = true };
                canvas.DrawCircle(cx, cy, r, halo);
                foreach (var (dx, dy) in new[] { (1f, 0f), (0f, 1f) })
                {
                    using var fade = SKShader.CreateLinearGradient(new SKPoint(cx - dx * edge, cy - dy * edge), new SKPoint(cx + dx * edge, cy + dy * edge),
                        [SKColors.Black, Dim(light, alpha), SKColors.Black], [0, 0.5f, 1], SKShaderTileMode.Clamp);
                    using var ray = new SKPaint { Shader = fade, IsAntialias = true, StrokeWidth = size / 60f, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size / 90f) };
                    canvas.DrawLine(cx - dx * edge, cy - dy * edge, cx + dx * edge, cy + dy * edge, ray);
                }
                break;
            }
            case "ring":
            {
                var r = size * (0.1f + 0.28f * t);
                using var ring = new SKPaint { Color = light.WithAlpha(alpha), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * (0.09f - 0.06f * t), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size / 40f) };
                canvas.DrawCircle(cx, cy, r, ring);
                canvas.DrawCircle(cx, cy, size * 0.06f * (1 - t), core);
                break;
            }
            case "stripes":
            {
                // Venetian blinds opening: light bars widening from thin lines.
                const int bars = 8;
                var pitch = w / (float)bars;
                var width = pitch * (0.1f + 0.8f * t);
                for (var i = 0; i < bars; i++)
                    canvas.DrawRect(i * pitch + (pitch - width) / 2, 0, width, h, glow);
                break;
            }
        }
        canvas.Flush();
        return bitmap.GetPixelSpan().ToArray();
    }

    // A light dimmed towards black, opaque: a gradient to black then darkens evenly instead of greying.
    private static SKColor Dim(SKColor c, int alpha) => new((byte)(c.Red * alpha / 255), (byte)(c.Green * alpha / 255), (byte)(c.Blue * alpha / 255));

    private static Scene SceneAt(Movie movie, int index)
    {
        var first = 0;
        foreach (var s in movie.Scenes)
        {
            if (index < first + s.Frames) return s;
            first += s.Frames;
        }
        return movie.Scenes[^1];
    }

    private static SKPath Heart(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy + r * 0.9f);
        path.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.7f, cy - r * 1.1f, cx, cy - r * 0.45f);
        path.CubicTo(cx + r * 0.7f, cy - r * 1.1f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
        path.Close();
        return path;
    }

    /// <summary>Encodes every listed movie into content/movies/NAME.webm; needs the ffmpeg program.</summary>
    public static void Write(string contentRoot, string ffmpeg)
    {
        LabelArt.ContentRoot ??= contentRoot;
        foreach (var movie in Read(contentRoot))
        {
            var output = Path.Combine(contentRoot, "movies", movie.Name + ".webm");
            Encode(movie, ffmpeg, output);
            Console.WriteLine($"{output}: {movie.FrameCount} frames");
            if (!movie.LowQuality) continue;
            var copy = Path.Combine(contentRoot, "movies", "Effect", "Low_" + movie.Name, movie.Name + ".webm");
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            Encode(movie with { Width = movie.Width / 2 / 2 * 2, Height = movie.Height / 2 / 2 * 2 }, ffmpeg, copy);
            Console.WriteLine($"{copy}: its low-quality copy");
        }
    }

    private static void Encode(Movie movie, string ffmpeg, string output)
    {
        var seconds = movie.FrameCount / (double)movie.FrameRate;
        var inv = CultureInfo.InvariantCulture;
        var start = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        string[] args =
        [
            "-v", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{movie.Width}x{movie.Height}", "-r", movie.FrameRate.ToString(inv), "-i", "pipe:0",
            "-f", "lavfi", "-i", $"sine=frequency={movie.Tone.ToString(inv)}:sample_rate=44100:duration={seconds.ToString("0.###", inv)}",
            // Every tenth frame a key frame, so a seek lands near; fixed bit-exact flags, so the file is the same each run.
            "-c:v", "libvpx", "-b:v", "400k", "-g", "10", "-auto-alt-ref", "0", "-pix_fmt", "yuv420p",
            "-c:a", "libvorbis", "-q:a", "2", "-ac", "2",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1",
            "-shortest", "file:" + Path.GetFullPath(output),
        ];
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started");
        var errors = process.StandardError.ReadToEndAsync();
        using (var stdin = process.StandardInput.BaseStream)
            for (var i = 0; i < movie.FrameCount; i++) stdin.Write(Frame(movie, i));
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed on {movie.Name}: {errors.Result}");
    }
}
