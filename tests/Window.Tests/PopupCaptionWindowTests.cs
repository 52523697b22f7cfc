using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Three small walks in the real window: the game menu's caption pictures, the memo's weapon sort pop-up growing in
/// and shrinking out, and the crystal ten-draw's message over its dimming layer.
/// </summary>
public sealed class PopupCaptionWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_0", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_1", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_2", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_3", ScreenChecks.CarouselPeek),
        ("covered-tap /Radaduzo/UI/Carousel/Strip/item_4", ScreenChecks.CarouselPeek),
    ];

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    private static readonly string[] Limit = ["--then-quit", "--frames", "20000"];

    private static void Walk(string[] device, params string[] steps)
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps, .. Limit]);
        Assert.True(code == 0, output);
    }

    [SkippableFact]
    public void The_game_menu_buttons_show_their_caption_pictures() => OnNormalRun("vorel-menu-captions", device =>
    {
        const string menu = "/GameMenu/Canvas/Panel/";
        // The captions are enabled only once their pictures came; waiting on one shows they did.
        Walk(device, "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--wait-for", menu + "Option/Caption", "--wait-for", menu + "Reset/Caption", "--wait-frames", "30", "--screenshot-then", Shot("game-menu-captions"));
        var px = DesktopWindowTests.ReadPng(Shot("game-menu-captions"));
        Assert.True(Near(At(px, 4, 600), 0x22203A), $"not on the game menu: {At(px, 4, 600)}");
        // The first button carries its caption's cream ink, not a bare face.
        var inked = 0;
        for (var x = 40; x < 300; x += 2)
            for (var y = 230; y < 290; y += 2)
                if (Near(At(px, x, y), 0xFFF4D8, 30)) inked++;
        Assert.True(inked > 50, $"the info button shows no caption ({inked} cream pixels)");
    });

    [SkippableFact]
    public void The_memo_weapon_sort_grows_in_and_shrinks_out_on_its_animator() => OnNormalRun("vorel-note-sort", device =>
    {
        const string front = "/Note/Front/", sort = "/Note/Sort/";
        Walk(device, "--click-when", MenuTap, "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation", "--click-when", "/Party/Base/Formation/Note",
            "--click-when", "/Note/Base/Page/List/Content/item_2/Memo/Detail",
            "--click-when", front + "Detail/Panel/Partner1",
            "--wait-for", front + "Weapons/List/Content/item_0/Weapon",
            "--click-when", front + "Weapons/Sort",
            "--wait-for", sort + "WeaponSort/Cancel", "--while-moving", "--screenshot-then", Shot("note-sort-opening"),
            "--wait-frames", "30", "--screenshot-then", Shot("note-sort-open"),
            // One frame into the sheet's closing: the moment looked at is its slide half-way.
            "--click-when", sort + "WeaponSort/Cancel", "--wait-frames", "1", "--while-moving", "--screenshot-then", Shot("note-sort-closing"),
            "--wait-gone", sort + "WeaponSort", "--screenshot-then", Shot("note-sort-closed"));
        foreach (var name in new[] { "note-sort-opening", "note-sort-open", "note-sort-closing", "note-sort-closed" }) Assert.True(File.Exists(Shot(name)), name);
    });

    [SkippableFact]
    public void The_crystal_ten_draw_ends_on_its_message_whose_ok_closes_it() => OnNormalRun("vorel-gacha-message", device =>
    {
        const string top = "/Radaduzo/UI/Top/";
        string[] next = [.. Enumerable.Repeat(new[] { "--click-when", "/Radaduzo/UI/Next" }, 4).SelectMany(a => a)];
        Walk(device, ["--click-when", MenuTap, "--click-when", "/GlobalMenu/UI/Footer/Menu/Lot", .. ReadLeaflet(2, Shot("gacha-message-leaflet")),
            .. next, "--click-when", top + "Multi", "--click-when", "/Radaduzo/Front/Confirm/Yes",
            "--wait-for", "/Radaduzo/Effect/Curtain", "--wait-gone", "/Radaduzo/Effect/Curtain",
            "--wait-for", "/Radaduzo/Front/Message/Ok", "--wait-frames", "20", "--screenshot-then", Shot("gacha-message"),
            "--click-when", "/Radaduzo/Front/Message/Ok", "--wait-gone", "/Radaduzo/Front/Message",
            "--wait-for", "/Radaduzo/Result/Buttons/Submit", "--screenshot-then", Shot("gacha-message-closed")]);
        Assert.True(File.Exists(Shot("gacha-message")));
    });
}
