/*
 * Guards against guild wallpapers that look alike. For the base and the icon family it reads
 * pictures.json, has the packer draw wallpapers 1 to 3, averages each picture's colour and
 * compares the averages pair by pair.
 */
using System.Text.Json;
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>The guild's three wallpapers are each their own picture, so choosing one changes what the player sees.</summary>
public class GuildWallpaperArtTests
{
    /// <summary>
    /// The JSON may hold comments and trailing commas, which the default options reject with an
    /// exception.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The packer's picture of a bundle's first asset, as content/assets/bundles/pictures.json writes it.</summary>
    private static Picture Drawn(JsonElement bundles, string name)
    {
        // Single throws when the bundle is missing or listed twice, so a bad name fails the test.
        var entry = bundles.EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);
        return Packer.MakeCardPicture(name, entry.GetProperty("assets")[0]);
    }

    private static (double R, double G, double B) Mean(Picture p)
    {
        double r = 0, g = 0, b = 0;
        // Pixels are four bytes each; the step of 4 reads the first three and leaves alpha out of
        // the mean.
        for (var i = 0; i < p.Pixels.Length; i += 4) (r, g, b) = (r + p.Pixels[i], g + p.Pixels[i + 1], b + p.Pixels[i + 2]);
        var n = p.Pixels.Length / 4.0;
        return (r / n, g / n, b / n);
    }

    [Theory]
    [InlineData("wallpaper-base-{0}")]
    [InlineData("wallpaper-icon-{0}")]
    public void Each_wallpaper_is_a_picture_of_its_own_far_apart_in_colour(string family)
    {
        var file = Path.Combine(ContentLoader.FromRepository().Root, "assets", "bundles", "pictures.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
        var means = Enumerable.Range(1, 3).Select(id => Mean(Drawn(doc.RootElement.GetProperty("bundles"), string.Format(System.Globalization.CultureInfo.InvariantCulture, family, id)))).ToList();
        for (var a = 0; a < means.Count; a++)
            for (var b = a + 1; b < means.Count; b++)
            {
                // The distance is the sum of the three channel differences: means of (100,100,100)
                // and (120,120,121) give 61 and pass, while 20 in each channel gives 60 and fails.
                var d = Math.Abs(means[a].R - means[b].R) + Math.Abs(means[a].G - means[b].G) + Math.Abs(means[a].B - means[b].B);
                Assert.True(d > 60, $"{family}: {a + 1} and {b + 1} look alike ({means[a]} against {means[b]})");
            }
    }
}
