using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The quest-type menu in the real window: its picture buttons and the area-war page, there and back by taps.</summary>
public sealed class QuestMenuWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    [SkippableFact]
    public Task The_menu_shows_its_banners_and_its_area_war_page_and_comes_back_by_taps() => OnNormalServer("vorel-quest-menu", (server, device, _) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"quest-menu-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap, "--click-when", BattlesRoadWindowTests.HomeQuest,
            // The tower's banner comes from the asset host, the others from the screen's bundle.
            "--wait-for", "/QuestMenu/Base/QuestMenu/Tower/Banner", "--wait-for", "/QuestMenu/Base/QuestMenu/Quest/Banner",
            "--screenshot-then", Shot("menu"),
            "--click-when", "/QuestMenu/Base/QuestMenu/AreaBattle",
            // The reigning champion (a world just opened: the last of the days before it) with her job's picture.
            "--wait-for", "/QuestMenu/Base/AreaBattleMenu/Battle/Banner", "--wait-text", "/QuestMenu/Base/AreaBattleMenu/Name", "雷鳴のカイ",
            "--wait-for", "/QuestMenu/Base/AreaBattleMenu/Champion/Job", "--wait-for", "/QuestMenu/Base/AreaBattleMenu/Champion/King",
            "--screenshot-then", Shot("area-war"),
            // Back returns to the first page.
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", "/QuestMenu/Base/QuestMenu/Quest/Banner", "--wait-gone", "/QuestMenu/Base/AreaBattleMenu/Battle",
            "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
        var menu = DesktopWindowTests.ReadPng(Shot("menu"));
        // The quest button shows its picture, not the plain green of the stand-in.
        Assert.False(Near(At(menu, 320, 250), 0x2A6A4A), $"no quest banner: {At(menu, 320, 250)}");
    });
}
