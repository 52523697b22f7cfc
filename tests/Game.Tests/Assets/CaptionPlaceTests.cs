using System.Text.Json;
using Platform;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// Placeholder words stay off the grounds and large pictures that screens print their own texts over (the title's
/// event picture under its tap prompt, a story's ground under its first page, the book's ground under its buttons),
/// and stay on the icons, cards and pages whose words are all a player has to read.
/// </summary>
public class CaptionPlaceTests
{
    private static JsonElement Asset(string json) => JsonDocument.Parse(json).RootElement;

    public static TheoryData<string, string, Packer.CaptionAt> Pictures => new()
    {
        { "graphic_ll", """{"width": 640, "height": 960, "label": "絵 LL", "caption": "101"}""", Packer.CaptionAt.None },
        { "background", """{"width": 640, "height": 1136, "label": "魔剣図鑑", "caption": "detail"}""", Packer.CaptionAt.None },
        { "detail_weapon", """{"width": 640, "height": 1136, "label": "魔剣詳細 背景", "caption": "0000", "quiet": true}""", Packer.CaptionAt.None },
        { "story_bg", """{"width": 256, "height": 128, "label": "ストーリー背景", "caption": "1"}""", Packer.CaptionAt.None },
        { "character_scenery", """{"width": 256, "height": 128, "label": "キャラ風景", "caption": "1"}""", Packer.CaptionAt.None },
        { "ordinary", """{"width": 1280, "height": 1136, "label": "拠点", "caption": "1", "scene": "room"}""", Packer.CaptionAt.None },
        { "stand_ll", """{"width": 480, "height": 720, "label": "魔剣 立ち絵", "caption": "1", "silhouette": "figure"}""", Packer.CaptionAt.None },
        { "icon", """{"width": 128, "height": 128, "label": "アイテム", "caption": "3102"}""", Packer.CaptionAt.Card },
        { "card", """{"width": 240, "height": 320, "label": "魔剣 カード", "caption": "1"}""", Packer.CaptionAt.Card },
        { "page_1", """{"width": 480, "height": 640, "label": "工房", "caption": "1 / 2", "captionAt": "card"}""", Packer.CaptionAt.Card },
        { "bg_warehouse", """{"width": 320, "height": 568, "label": "倉庫", "caption": "0000", "captionAt": "corner"}""", Packer.CaptionAt.Corner },
        { "stand_s", """{"width": 128, "height": 128, "label": "魔剣 S", "caption": "1001", "captionAt": "middle"}""", Packer.CaptionAt.Middle },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_ground_or_large_picture_carries_no_words_and_a_small_one_or_a_page_keeps_them(string name, string json, Packer.CaptionAt expected)
    {
        var asset = Asset(json);
        var size = (asset.GetProperty("width").GetInt32(), asset.GetProperty("height").GetInt32());
        Assert.Equal(expected, Packer.CaptionPlace(name, asset, size.Item1, size.Item2));
        // The same picture with no family name: equal pixels mean no word was printed.
        var words = Packer.MakeCardPicture(name, asset);
        var bare = Packer.MakeCardPicture(name, Asset(json.Replace(asset.GetProperty("label").GetString()!, "", StringComparison.Ordinal)));
        Assert.Equal(size, (words.Width, words.Height));
        if (expected == Packer.CaptionAt.None) Assert.Equal(bare.Pixels, words.Pixels);
        else Assert.NotEqual(bare.Pixels, words.Pixels);
    }

    // The quest menu shows a banner in place of its button's label, so the banner's own words are the label alone:
    // an id printed under them reads as a second, stray caption ("quest" under クエスト).
    [Fact]
    public void A_menu_banner_prints_only_its_own_words_across_its_middle()
    {
        var content = ContentLoader.FromRepository();
        using var doc = JsonDocument.Parse(content.ReadText("assets/bundles/parts.json"), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var banners = doc.RootElement.GetProperty("bundles").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "quest-menu").GetProperty("assets")
            .EnumerateArray().Where(a => a.GetProperty("name").GetString()!.StartsWith("btn_questmenu_", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, banners.Count);
        foreach (var a in banners)
        {
            var name = a.GetProperty("name").GetString()!;
            var picture = Packer.MakeCardPicture(name, a);
            var words = Assert.Single(picture.Captions);
            Assert.True(Math.Abs(words.Y + words.Height / 2 - picture.Height / 2f) < picture.Height * 0.1f, $"{name}: its words stand off its middle ({words})");
        }
    }

    // Lists set a rarity plate along a small face's top, a mark on each side at half height and marks along its foot:
    // its words keep to the box those leave (measured on the armory's, the secretary's, the hospital's and the book's cards).
    [Theory]
    [InlineData("魔剣 S", "1001")]
    [InlineData("魔剣 破損S", "9031")]
    public void A_middle_captioned_face_keeps_its_words_to_the_box_its_marks_leave(string title, string id)
    {
        var face = Packer.MakeCardPicture("stand_s", Asset($$"""{"width": 128, "height": 128, "label": "{{title}}", "caption": "{{id}}", "captionAt": "middle"}"""));
        Assert.Equal(2, face.Captions.Count);
        Assert.All(face.Captions, r => Assert.True(r.X >= 128 * 0.33f && r.X + r.Width <= 128 * 0.57f && r.Y >= 128 * 0.38f && r.Y + r.Height <= 128 * 0.565f, r.ToString()));
    }

    // A job's standing figure fills a deck card whose stars and name band cover its top and bottom; a model's skin is
    // wrapped round her whole body, so a caption on it shows up again under home's buttons; a graph's picture fills a
    // card whose name band and label lie over it.
    [Theory]
    [InlineData("npc-stand-1", "stand")]
    [InlineData("npc-stand-3", "stand")]
    [InlineData("v222-weapon-stand-model-1001", "models/sample_0")]
    [InlineData("picture-m-1", "graphic_m")]
    public void Figures_that_cards_clip_and_model_skins_carry_no_words(string bundle, string picture)
    {
        var content = ContentLoader.FromRepository().Root;
        var found = false;
        foreach (var file in Directory.GetFiles(Path.Combine(content, "assets", "bundles"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var family in doc.RootElement.GetProperty("bundles").EnumerateArray())
                foreach (var one in Packer.Expand(family, new Dictionary<int, string>()))
                    using (one)
                    {
                        if (one.RootElement.GetProperty("name").GetString() != bundle) continue;
                        var asset = one.RootElement.GetProperty("assets").EnumerateArray().Single(a => a.GetProperty("name").GetString() == picture);
                        Assert.Equal(Packer.CaptionAt.None, Packer.CaptionPlace(picture, asset, asset.GetProperty("width").GetInt32(), asset.GetProperty("height").GetInt32()));
                        found = true;
                    }
        }
        Assert.True(found, $"no bundle {bundle}");
    }

    [Fact]
    public void A_caption_place_the_packer_does_not_know_is_refused_naming_the_picture()
    {
        var error = Assert.Throws<InvalidDataException>(() => Packer.CaptionPlace("bg", Asset("""{"captionAt": "top"}"""), 64, 64));
        Assert.Contains("'bg'", error.Message, StringComparison.Ordinal);
    }
}

/// <summary>A plate's words stay inside it: a long label shrinks to the straight part between its rounded ends.</summary>
public class PlateCaptionTests
{
    [Theory]
    [InlineData(560, 150, "ルームを作成する")]
    [InlineData(200, 44, "所持数0も表示 OFF")]
    public void A_plate_s_caption_keeps_off_its_rounded_ends(int width, int height, string caption)
    {
        var plate = StatusArt.Draw("plate", width, height, 0xA05A20FFu, caption);
        var end = (int)(height * 0.3f);
        static bool White(Picture p, int x, int y)
        {
            var i = (y * p.Width + x) * 4;
            return p.Pixels[i] > 200 && p.Pixels[i + 1] > 200 && p.Pixels[i + 2] > 200 && p.Pixels[i + 3] > 0;
        }
        var inked = Enumerable.Range(0, height).SelectMany(y => Enumerable.Range(0, width).Select(x => (x, y))).Where(c => White(plate, c.x, c.y)).ToList();
        Assert.NotEmpty(inked);
        Assert.DoesNotContain(inked, c => c.x < end || c.x >= width - end);
    }
}
