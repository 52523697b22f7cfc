using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle screen itself in the real window, from a normal run: the lobby, the guardian's detail with its
/// entry conditions, the battle screen on the guild's wallpaper under its header plate, the emblems opened from it and
/// back, its back reloading the guild to the lobby, and the achievement's member display; screenshots of each.
/// </summary>
public sealed class GuildBattleScreenWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Detail = "/BeastDetail/Canvas/Detail";
    private const string Back = "/GlobalMenu/Lift/Back";

    [SkippableFact]
    public Task The_battle_screen_stands_on_the_wallpaper_opens_the_emblems_and_the_guardian_and_goes_back_to_the_lobby() =>
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        WithPlayer("vorel-guild-battle-screen", (server, device, _) =>
        {
            string Shot(string name) => Path.Combine(Shots, "guild-battle-screen-" + name + ".png");
            string[] args = [.. device, "--click-when", MenuTap,
                "--click-when", GuildButton,
                .. ReadLeaflet(2, Shot("00-leaflet")),
                "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20", "--screenshot-then", Shot("01-lobby"),
                "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Emblem",
                "--wait-for", Battle + "/Emblems/Emblem4/Icon", "--wait-frames", "20", "--screenshot-then", Shot("02-battle"),
                // The guardian's detail over the battle screen, with the battle's entry conditions behind its button.
                "--click-when", Battle + "/Conference", "--wait-for", Detail + "/Info/Name/Text", "--wait-for", Detail + "/Info/Condition",
                "--wait-frames", "40", "--screenshot-then", Shot("03-guardian"),
                "--click-when", Detail + "/Info/Condition", "--wait-for", "/BeastDetail/Front/Terms/Frame/Close", "--wait-frames", "30",
                "--screenshot-then", Shot("03-guardian-conditions"),
                "--click-when", "/BeastDetail/Front/Terms/Frame/Close", "--wait-gone", "/BeastDetail/Front/Terms/Frame/Close",
                "--click-when", Detail + "/Back", "--wait-gone", Detail + "/Back",
                // The emblems from the battle screen; their back returns to it.
                "--click-when", Battle + "/Menu/Emblem", "--wait-for", "/Guild/Base/GuildEmblem/Slots/Slot4/Icon", "--wait-frames", "30",
                "--screenshot-then", Shot("04-emblems"),
                "--click-when", Back, "--wait-for", Battle + "/Emblems/Emblem4/Icon", "--wait-frames", "20", "--screenshot-then", Shot("05-battle-again"),
                // The screen's back reads the guild anew and opens the lobby.
                "--click-when", Back, "--wait-log", "/my/guild replied", "--wait-for", Lobby + "/Menu/Time", "--wait-frames", "20",
                "--screenshot-then", Shot("06-lobby-again"),
                // The guild's achievement shows its members one after another: the contribution rank stands over the fighter.
                "--click-when", Lobby + "/GuildMenu", "--click-when", "/Guild/Base/GuildMenu/Achievement",
                "--wait-for", "/Guild/Base/Achievement/Member/Card/Stage/FighterRoot/Fighter", "--wait-frames", "90",
                "--screenshot-then", Shot("07-achievement"),
                // The rankings: the guild's level as the lobby's title plate gives it.
                "--click-when", Back, "--wait-for", "/Guild/Base/GuildMenu/Achievement", "--click-when", Back,
                "--click-when", Lobby + "/Ranking", "--wait-for", "/Guild/Base/Ranking/List/Rows/Row0/Girl", "--wait-frames", "20",
                "--click-when", "/Guild/Base/Ranking/TabNear", "--wait-log", "Guild ranking shown: Near", "--wait-for", "/Guild/Base/Ranking/List/Rows/Row0/Girl",
                "--wait-frames", "20", "--screenshot-then", Shot("08-rankings-near"),
                "--then-quit", "--frames", "40000"];
            var (code, output) = DesktopWindowTests.RunDesktop(args);
            Assert.True(code == 0, output);
            Assert.Equal(2, server.Requests.Count(r => r.Path == "/guild_battle/top"));
            // The back from the battle screen read the guild again.
            var paths = server.Requests.Select(r => r.Path).ToList();
            Assert.Contains("/my/guild", paths[paths.LastIndexOf("/guild_battle/top")..]);
            return Task.CompletedTask;
        });
}
