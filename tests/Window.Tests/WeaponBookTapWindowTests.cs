using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The book's cards by the display server's own clicks: a girl the player owns and one she does not each open the
/// detail, and the chrome's back brings the book again.
/// </summary>
public sealed class WeaponBookTapWindowTests
{
    private const string Detail = "/WeaponBookDetail/";
    private const string Cells = "/WeaponBook/Canvas/List/Rows/";

    private static string[] Click(string path, params string[] then) => ["--point-when", path, .. then];

    private static string[] Open(string cell, string shot) =>
    [
        .. Click(Cells + cell, "--wait-for", Detail + "Canvas/Buttons/Zoom", "--wait-frames", "40", "--screenshot-then", Path.Combine(Shots, shot + ".png")),
        .. Click("/GlobalMenu/Lift/Back", "--wait-gone", Detail + "Canvas/Buttons/Zoom", "--wait-for", Cells + "Row3/Cell0/Face", "--wait-frames", "20"),
    ];

    [SkippableFact]
    public Task A_click_on_an_owned_or_a_missing_girls_card_opens_her_detail() => OnNormalServer("vorel-book-tap", (server, device, _) =>
    {
        var (code, output, _, failures) = QuickInputWindowTests.Drive([.. device,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            .. Click("/GameMenu/Canvas/Panel/Collection", "--wait-for", Cells + "Row3/Cell0/Face", "--wait-for", Cells + "Row1/Cell1/Face", "--wait-frames", "30"),
            .. Open("Row3/Cell0", "book-tap-missing"), .. Open("Row1/Cell1", "book-tap-owned"),
            "--then-quit", "--frames", "12000"], [], TimeSpan.FromMinutes(3));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(code == 0, output);
    });
}
