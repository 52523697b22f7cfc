using System.Text.Json;
using Platform.Rendering;
using Vorel.AssetPacker;

namespace Game.Tests.Assets;

/// <summary>
/// The packer marks in the file the pictures it draws as its bare card (an asset described by nothing but its size),
/// or marked as standing in for a picture that did not come, so the screen check can tell a screen showing one; every
/// picture drawn as art of its own carries no mark.
/// </summary>
public sealed class PlaceholderMarkTests
{
    [Theory]
    [InlineData("""{"width": 64, "height": 32}""", true)]
    [InlineData("""{"width": 64, "height": 32, "silhouette": "sword", "color": "#336699"}""", true)]
    [InlineData("""{"width": 64, "height": 64, "label": "アイテム", "caption": "1"}""", false)]
    [InlineData("""{"width": 132, "height": 44, "mark": "stun", "caption": "スタン"}""", false)]
    [InlineData("""{"width": 48, "height": 48, "glyph": "★"}""", false)]
    [InlineData("""{"width": 640, "height": 1136}""", false)]
    // The card shown for an item whose icon did not come says it stands in.
    [InlineData("""{"width": 128, "height": 128, "label": "未登録", "caption": "?", "placeholder": true}""", true)]
    public void Only_the_bare_card_is_marked_and_the_mark_reads_back_from_its_file(string asset, bool bare)
    {
        using var doc = JsonDocument.Parse(asset);
        var picture = Packer.MakeCardPicture("icon_quest", doc.RootElement);
        var read = PngDecoder.PlaceholdersOf(picture.EncodePng(), picture.Width, picture.Height);
        if (bare) Assert.Equal([new Platform.Rect(0, 0, picture.Width, picture.Height)], read);
        else Assert.Empty(read);
    }
}
