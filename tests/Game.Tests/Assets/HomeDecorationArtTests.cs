using System.Text.Json;
using Platform;
using SkiaSharp;

namespace Game.Tests.Assets;

/// <summary>
/// The home page's decorations (the page's and the marriage's) are drawn art on a clear ground: laid at the top left of
/// the page under its icons, a placeholder card showed there as a flat green square beside them.
/// </summary>
public sealed class HomeDecorationArtTests
{
    [Fact]
    public void Each_home_decoration_bundle_carries_drawn_art_clear_at_its_corners()
    {
        var content = ContentLoader.FromRepository().Root;
        using var parts = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "assets", "bundles", "parts.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var decorations = parts.RootElement.GetProperty("bundles").EnumerateArray()
            .Where(b => b.GetProperty("name").GetString()!.StartsWith("home-decoration-", StringComparison.Ordinal))
            .Select(b => (Bundle: b.GetProperty("name").GetString()!, Asset: b.GetProperty("assets").EnumerateArray().Single(a => a.GetProperty("name").GetString() == "decoration")))
            .ToList();
        Assert.Equal(2, decorations.Count);
        foreach (var (bundle, asset) in decorations)
        {
            Assert.True(asset.TryGetProperty("file", out var file), $"{bundle}: the decoration is a placeholder card, not drawn art");
            using var bitmap = SKBitmap.Decode(Path.Combine(content, file.GetString()!));
            Assert.NotNull(bitmap);
            var (w, h) = (bitmap.Width - 1, bitmap.Height - 1);
            Assert.All(new[] { (0, 0), (w, 0), (0, h), (w, h) }, p => Assert.True(bitmap.GetPixel(p.Item1, p.Item2).Alpha == 0, $"{bundle}: its corner {p} is not clear"));
            Assert.True(bitmap.Pixels.Count(c => c.Alpha > 200) > bitmap.Width * bitmap.Height / 6, $"{bundle}: too little is drawn");
        }
    }
}
