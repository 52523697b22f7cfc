using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// The words the packer prints into its placeholder pictures are recorded where they stand and written into the
/// picture's file, so a screen check can tell a text laid over them: every pixel the words changed lies in a recorded
/// area, and a picture without words carries none.
/// </summary>
public sealed class CaptionAreaTests
{
    private const uint Hue = 0x6A5ACDFFu;

    public static TheoryData<string, Func<Picture>, Func<Picture>> Pictures => new()
    {
        { "a small icon: its id at the foot", () => LabelArt.Draw(64, 64, Hue, "アイテム", "鋼の欠片", "circle"), () => Placeholders.Card("", 64, 64, Hue, "circle") },
        { "an icon big enough for its family's name", () => LabelArt.Draw(128, 128, Hue, "ツボ", "1", "circle"), () => Placeholders.Card("", 128, 128, Hue, "circle") },
        { "a portrait: the name on top, the id below", () => LabelArt.Draw(360, 480, Hue, "工房の少女", "2", "figure"), () => Placeholders.Card("", 360, 480, Hue, "figure") },
        { "a card named in the pixel font", () => Placeholders.Card("slot-icon-3", 128, 128, Hue, "circle"), () => Placeholders.Card("", 128, 128, Hue, "circle") },
        { "a background named in its corner", () => Cornered("背景 12"), () => Placeholders.Card("", 640, 1136, Hue, "circle") },
        { "a status plate's word", () => StatusArt.Draw("plate", 200, 80, Hue, "はい"), () => StatusArt.Draw("plate", 200, 80, Hue, "") },
        { "a status mark beside its word", () => StatusArt.Draw("swap", 140, 64, Hue, "通常"), () => StatusArt.Draw("swap", 140, 64, Hue, "") },
        { "a round badge's rimmed number", () => StatusArt.Draw("badge", 64, 64, Hue, "12"), () => StatusArt.Draw("badge", 64, 64, Hue, "") },
        { "a route banner's outlined word", () => StatusArt.Draw("banner", 240, 64, Hue, "ボス"), () => StatusArt.Draw("banner", 240, 64, Hue, "") },
    };

    private static Picture Cornered(string text)
    {
        var p = Placeholders.Card("", 640, 1136, Hue, "circle");
        LabelArt.Corner(p, text);
        return p;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_pixel_the_words_changed_lies_in_an_area_written_with_the_picture(string what, Func<Picture> worded, Func<Picture> plain)
    {
        var picture = worded();
        var bare = plain();
        Assert.Empty(bare.Captions);
        Assert.NotEmpty(picture.Captions);
        var stray = new List<(int X, int Y)>();
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var i = (y * picture.Width + x) * 4;
                if (picture.Pixels.AsSpan(i, 4).SequenceEqual(bare.Pixels.AsSpan(i, 4))) continue;
                if (!picture.Captions.Any(r => x >= r.XMin && x < r.XMax && y >= r.YMin && y < r.YMax)) stray.Add((x, y));
            }
        Assert.True(stray.Count == 0, $"{what}: {stray.Count} pixels of its words outside {string.Join(' ', picture.Captions)}, first {stray.FirstOrDefault()}");
        // The areas cover the words, not the picture: a screen may still set its own labels beside them.
        Assert.True(picture.Captions.Sum(r => r.Width * r.Height) < 0.5f * picture.Width * picture.Height, what);

        Assert.Equal(picture.Captions, Written(picture.EncodePng()));
        Assert.Empty(Written(bare.EncodePng()));
    }

    // The icon atlas's words (an element's kanji, a rarity, a rank, a plate's word) are recorded in the atlas picture
    // the client reads, each inside the sprite it was printed on, so a text over a sprite's word is found as over a card's.
    [Fact]
    public void The_icon_atlas_records_each_sprites_words_inside_that_sprite()
    {
        var content = Platform.ContentLoader.FromRepository();
        var atlas = Vorel.UI.IconAtlas.Load(content, Vorel.UI.IconAtlas.ResourcePath)!;
        var texture = atlas.sprites[0].Texture;
        // Sprite rects count from the atlas's foot, caption areas from its top.
        Platform.Rect Up(Platform.Rect r) => new(r.X, texture.Height - r.Y - r.Height, r.Width, r.Height);
        var homeless = texture.Captions.Where(c => !atlas.sprites.Any(s => Inside(Up(c), s.Rect))).ToList();
        Assert.True(homeless.Count == 0, $"{homeless.Count} word areas lie in no one sprite, first {homeless.FirstOrDefault()}");
        foreach (var worded in new[] { "icon_element_64_1", "rarity_SR", "parameter_rank_b" })
            Assert.True(atlas.FindSprite(worded) is { } s && texture.Captions.Any(c => Inside(Up(c), s.Rect)), $"{worded} records no words");
        foreach (var bare in new[] { "icon_page_dot_on", "icon_page_dot_off" })
        {
            var s = atlas.FindSprite(bare);
            Assert.NotNull(s);
            Assert.DoesNotContain(texture.Captions, c => Inside(Up(c), s.Rect));
        }
    }

    private static bool Inside(Platform.Rect a, Platform.Rect b) =>
        a.XMin >= b.XMin && a.XMax <= b.XMax && a.YMin >= b.YMin && a.YMax <= b.YMax;

    // The caption areas a PNG file carries in its text chunk.
    private static List<Platform.Rect> Written(byte[] png)
    {
        var found = new List<Platform.Rect>();
        for (var pos = 8; pos + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "tEXt")
            {
                var body = Encoding.Latin1.GetString(png, pos + 8, length).Split('\0');
                if (body[0] == Picture.CaptionsKeyword)
                    foreach (var area in body[1].Split(';'))
                    {
                        var n = area.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                        found.Add(new Platform.Rect(n[0], n[1], n[2], n[3]));
                    }
            }
            pos += 12 + length;
        }
        return found;
    }
}
