using System.Globalization;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The guild battle's day as a player meets it: a normal run of the program on its built-in server, whose clock is put
/// at an hour of the day (Japan time) by its development option --server-clock-hours; her guild is her own by
/// --starter-guild. Each walk opens the guild's lobby at its hour: closed at night, the training only, the next battle's
/// countdown running out into the battle, the battle open (its preparation under the guild's entry conditions) and its
/// tally after it.
/// </summary>
public sealed class GuildDayWindowTests
{
    private const string GuildButton = "/Home/Page/Main/Menu/Right/Guild";
    private const string Lobby = "/Guild/Base/Lobby";
    private const string Battle = "/Guild/Base/GuildBattle";
    private const string Preparation = "/Guild/Base/Preparation";
    private const string Front = "/Guild/Front/";
    private const string UntilStart = "ギルドバトル開戦まで";
    private const string UntilEnd = "ギルドバトル終了まで";

    public static TheoryData<string, double> Hours => new()
    {
        // The walk's name, the Japan time of day (hours) the server's clock is put at for the walk.
        { "night", 3 + 10 / 60.0 },
        { "training", 12 + 10 / 60.0 },
        { "countdown", 18 + 59.25 / 60.0 },
        { "battle", 20 + 10 / 60.0 },
        { "tally", 23 + 20 / 60.0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Hours))]
    public void The_guild_lobby_shows_the_battles_state_of_the_hour(string name, double hour) => OnFreshDevice("vorel-guild-hours", data =>
    {
        // The registration ten minutes before on the same server day, so no day's result waits over the lobby.
        string[] device = ["--data", data, "--tutorial-done", "--starter-guild"];
        // Both runs from one reading of the clock; within ten minutes of the hour the registration's would be the day
        // before's, so both go a day on.
        var ahead = AheadOf(hour);
        var wrapped = ahead < 10 / 60.0;
        if (wrapped) ahead += 24;
        Register([.. device, .. Clock(ahead - 10 / 60.0)]);
        string Shot(string step) => Path.Combine(Shots, "guild-hours-" + name + "-" + step + ".png");
        // An hour already gone today is the next server day's, the world's second: one of the guild battle event's days,
        // whose leaflet follows the guild's once the battle is open.
        var eventDay = GoneToday(hour) || wrapped;
        string[] leaflets = name == "battle" && eventDay
            ? ReadGuildAndEventLeaflets(Shot("00-leaflet"), Shot("00-event-leaflet"))
            // Outside the battle and the training the members' card plays behind the leaflet.
            : ReadLeaflet(2, Shot("00-leaflet"), behindMoves: name is "night" or "tally");
        string[] args = [.. device, .. Clock(ahead), "--click-when", MenuTap, "--click-when", GuildButton,
            .. leaflets, .. Steps(name, Shot, eventDay), "--then-quit", "--frames", "90000"];
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), args);
        Assert.True(code == 0, output);
    });

    private static string[] Steps(string name, Func<string, string> shot, bool eventDay) => name switch
    {
        // Neither the battle nor the training: the members on the showcase, the next battle's date and its countdown.
        "night" =>
        [
            "--wait-text", Lobby + "/Menu/TimeLabel", UntilStart, "--wait-for", Lobby + "/Menu/NextBattle",
            .. Showcase, "--while-moving", "--screenshot-then", shot("01-lobby"),
        ],
        // The training: its logo over the guardian, the battle still to come.
        "training" =>
        [
            "--wait-text", Lobby + "/Menu/TimeLabel", UntilStart, "--wait-for", Lobby + "/TrainingLogo",
            "--wait-frames", "20", "--screenshot-then", shot("01-lobby"),
        ],
        // Seconds before the battle: the countdown runs out, and the lobby reloads with the battle open.
        "countdown" =>
        [
            "--wait-text", Lobby + "/Menu/TimeLabel", UntilStart, "--wait-frames", "20", "--screenshot-then", shot("01-countdown"),
            "--wait-text", Lobby + "/Menu/TimeLabel", UntilEnd, "--wait-gone", Lobby + "/TrainingLogo",
            // On the event's days the reloaded lobby shows its leaflet first.
            .. eventDay ? ReadLeaflet(1, shot("02-event-leaflet")) : [],
            "--wait-frames", "20", "--screenshot-then", shot("02-open"),
        ],
        // The battle: its time left; the preparation's entries carry the lock mark of the guild's entry conditions, open.
        "battle" =>
        [
            "--wait-text", Lobby + "/Menu/TimeLabel", UntilEnd, "--wait-for", Lobby + "/EventLogo", "--wait-frames", "20", "--screenshot-then", shot("01-lobby"),
            "--click-when", Lobby + "/Battle", "--wait-for", Battle + "/Menu/Battle", "--wait-frames", "10",
            "--click-when", Battle + "/Menu/Battle", "--wait-for", Preparation + "/Entries/Entry0/LockIcon/UnLock", "--wait-for", Preparation + "/Condition",
            "--wait-frames", "20", "--screenshot-then", shot("02-preparation"),
        ],
        // After the battle until midnight: its ranking being tallied, the next battle tomorrow; the rankings show the
        // tallying notice with its figure in place of the list.
        "tally" =>
        [
            "--wait-for", Lobby + "/Menu/Tallying", "--wait-text", Lobby + "/Menu/TimeLabel", UntilStart,
            .. Showcase, "--while-moving", "--screenshot-then", shot("01-lobby"),
            "--click-when", Lobby + "/Ranking", "--wait-log", "Guild ranking shown: Top (tallying)",
            "--wait-for", "/Guild/Base/Ranking/Tallying/Character", "--wait-frames", "20", "--screenshot-then", shot("02-rankings"),
            "--click-when", "/Guild/Base/Ranking/TabMyGuild", "--wait-log", "Guild ranking shown: MyGuild (tallying)",
            "--wait-frames", "20", "--screenshot-then", shot("03-rankings-members"),
            // The reward table still lists its bands; their borders are being tallied too.
            "--click-when", "/Guild/Base/Ranking/Reward", "--wait-log", "Guild ranking rewards shown",
            "--wait-for", "/Guild/Base/RankingReward/List/Rows/Row0/Items/Item/Icon", "--wait-frames", "20", "--screenshot-then", shot("04-rewards"),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// Outside the battle and the training, the members one by one on the showcase's card, one of them up. Her fighter
    /// never rests, so its shot takes the frame as it moves (a wait for a still frame lasts until the card turns away).
    /// </summary>
    private static readonly string[] Showcase =
        ["--wait-for", Lobby + "/Showcase/Card/Stage/FighterRoot/Fighter", "--wait-for", Lobby + "/Showcase/Card/Labels/Score/Value", "--wait-frames", "90"];

    /// <summary>The hours the server's clock must run ahead for Japan's time of day to be <paramref name="hour"/> now.</summary>

    internal static double AheadOf(double hour)
    {
        var now = (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours;
        return ((hour - now) % 24 + 24) % 24;
    }

    /// <summary>Whether Japan's time of day is past <paramref name="hour"/> now, so the clock put at it runs into the next server day.</summary>
    private static bool GoneToday(double hour) => (DateTime.UtcNow + TimeSpan.FromHours(9)).TimeOfDay.TotalHours > hour;

    /// <summary>The built-in server's clock options for a time this many hours ahead, a day and more included.</summary>
    internal static string[] Clock(double ahead)
    {
        var days = (int)Math.Floor(ahead / 24);
        return ["--server-clock-days", days.ToString(CultureInfo.InvariantCulture), "--server-clock-hours", Written(ahead - 24 * days)];
    }

    internal static string Written(double ahead) => ahead.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>
    /// The starter guild is its master's alone; its scripted applicant asks an hour after it was made. Her first visit at
    /// 10:00 finds the lobby as it is; an hour and a quarter later on the server's clock the lobby tells her of the new
    /// request, and its OK opens the requests with the applicant among them.
    /// </summary>
    [SkippableFact]
    public void The_starter_guilds_master_is_told_of_the_request_that_came_since_her_last_visit() => OnFreshDevice("vorel-guild-request", data =>
    {
        string[] device = ["--data", data, "--tutorial-done", "--starter-guild"];
        // Both runs' hours from one reading of the clock, so the second is surely the later on one server day (the
        // next calendar day's when 10:00 is past).
        var first = AheadOf(10);
        Register([.. device, .. Clock(first)]);
        string Shot(string step) => Path.Combine(Shots, "guild-request-" + step + ".png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device, .. Clock(first + 0.05),
            "--click-when", MenuTap, "--click-when", GuildButton, .. ReadLeaflet(2, Shot("00-leaflet")),
            "--wait-for", Lobby + "/TrainingLogo", "--wait-frames", "20", "--screenshot-then", Shot("01-lobby"), "--then-quit", "--frames", "90000"]);
        Assert.True(code == 0, output);
        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(4), [.. device, .. Clock(first + 1.25),
            "--click-when", MenuTap, "--click-when", GuildButton,
            "--wait-for", Front + "Popup/Panel/Cancel", "--wait-frames", "30", "--screenshot-then", Shot("02-new-request"),
            "--click-when", Front + "Popup/Panel/Submit", "--wait-gone", Front + "Popup",
            "--wait-for", "/Guild/Base/ApplicantList/List/Rows/Row1", "--wait-text", "/Guild/Base/ApplicantList/List/Rows/Row1/Name", "[新米司令]ハル",
            "--wait-frames", "30", "--screenshot-then", Shot("03-applicants"), "--then-quit", "--frames", "90000"]);
        Assert.True(code == 0, output);
    });
}
