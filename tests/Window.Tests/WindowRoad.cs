using HomeEngine.Task;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace Window.Tests;

/// <summary>What the window tests share: the title's widget paths, the screenshot folder, pixel checks and a registered new player.</summary>
internal static class WindowRoad
{
    /// <summary>The page arrow a battle result page shows while it waits for a tap: its own where it has one.</summary>
    public static string ResultArrowOf(string page) => page switch
    {
        "Materia" => "/Result/Root/Materia/Growth/Paginate",
        "Assist" => "/Result/Root/Assist/Panel/Paginate",
        "Multi" => "/Result/Root/Multi/MultiBonus/Paginate",
        "Valtor" or "Damage" or "Achieve" or "Character" or "Bonus" or "Item" or "Weapon" or "Fame" => $"/Result/Root/{page}/Paginate",
        _ => "/Result/Root/Arrow",
    };

    public const string AcceptTap = "/Title/UserPolicy/Confirm/Ok";
    public const string FrameRateNoTap = "/Title/SettingFPS/Window/No";
    public const string MenuTap = "/Title/TitleMenu/Touch Area";

    public const string HomeBannerStrip = "/Home/Page/Main/Menu/Banner";

    /// <summary>
    /// Home's banner strip brought to rest on its first banner, for swipes that count pages: the strip turns a page by
    /// itself every 5 s of game time, however long home took to come up, and a swipe puts that off. So one swipe, then
    /// a tap on the first page dot.
    /// </summary>
    public static readonly string[] HomeBannersFromFirst =
        ["--drag-when", HomeBannerStrip, "-200", "0", "--wait-still", "--click-when", "/Home/Page/Main/Menu/Points/Dot", "--wait-still"];

    /// <summary>
    /// A shot of a battle under way: it never rests (its enemies sway, its numbers rise, its drops shine), so the shot
    /// takes the frame as it moves instead of waiting for a still one.
    /// </summary>
    public static string[] BattleShot(string file) => ["--while-moving", "--screenshot-then", file];

    /// <summary>The battle HUD's menu button, drawn once a battle stands.</summary>
    public const string BattleMenu = "/Hud/Panels/Header/Menu";
    public const string TouchStart = "/Forefront/Tips/Panel/TouchStart";

    /// <summary>Once the battle is ready under the tips, the tap on them that starts it.</summary>
    public static readonly string[] TapToStart = ["--wait-for", TouchStart, "--click-when", "/Forefront/Tips/Panel"];

    /// <summary>From the title, by the quest road, into the first quest's battle alone with the deck the page shows.</summary>
    public static readonly string[] ToSoloBattle =
    [
        "--scene", "QuestWalk",
        "--click-when", MenuTap,
        "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
        "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
        "--click-when", "/Quest/Base/QuestDifficulty/Solo",
        "--click-when", "/Quest/Base/DeckList/Solo",
        // The tips stay up until a tap once the battle is ready (auto start is off on a fresh device).
        .. TapToStart,
        "--wait-for", BattleMenu,
    ];


    /// <summary>
    /// On a normal run past the tutorial, from the title by home's quest button into the first quest again alone (its
    /// area now lists the quests cleared), the tips tapped away once the battle is ready.
    /// </summary>
    public static readonly string[] ToFirstQuestAgain =
    [
        "--click-when", MenuTap,
        "--click-when", BattlesRoadWindowTests.HomeQuest,
        "--click-when", BattlesRoadWindowTests.QuestMenu + "Quest",
        "--click-when", BattlesRoadWindowTests.Areas + "Area1",
        "--click-when", BattlesRoadWindowTests.Quests + "Quest101",
        "--click-when", BattlesRoadWindowTests.Solo,
        "--click-when", BattlesRoadWindowTests.DeckSolo,
        .. TapToStart,
        "--wait-for", BattleMenu,
    ];

    /// <summary>From the title (its scene given by the caller) to a co-op room of the hunt tab's area 2 made by this player.</summary>
    public static readonly string[] ToOwnRoom =
    [
        "--click-when", MenuTap,
        "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
        // The hunt tab is the third: the carousel's arrow steps there one tab at a time.
        "--click-when", "/Quest/Base/AreaList/Tabs/Next", "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area3",
        "--click-when", "/Quest/Base/AreaList/Tabs/Next",
        "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area2",
        "--click-when", "/Quest/Base/QuestDifficulty/Random",
        "--click-when", "/Quest/Base/DeckList/Owner",
    ];

    public static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public const string LeafletWindow = "/Forefront/Leaflet/Panel/Window/";

    /// <summary>The guild lobby's menu button.</summary>
    public const string GuildLobbyMenu = "/Guild/Base/Lobby/GuildMenu";

    /// <summary>
    /// A member's guild opens on the lobby: the guild's notice first on a device that has not read it (its shot), then
    /// the lobby's menu button.
    /// </summary>
    public static string[] GuildLobbyToMenu(string? noticeShot = null) =>
        [.. noticeShot is null ? ["--wait-for", GuildLobbyMenu] : ReadLeaflet(2, noticeShot), "--wait-frames", "20", "--click-when", GuildLobbyMenu];

    /// <summary>
    /// A guildless player's guild of her own, founded by clicks: from the title home, the guild's portal (its first-visit
    /// leaflet read), the founding's form with NAME and one active time, its prologue ended, and back on the lobby; SHOT
    /// names each screenshot. What a normal run does where a walk once passed the starter guild.
    /// </summary>
    public static string[] FoundGuild(string name, Func<string, string> shot) =>
    [
        "--click-when", MenuTap, "--click-when", GuildPortalWindowTests.GuildButton, "--wait-for", GuildPortalWindowTests.PortalMessage,
        .. ReadLeaflet(2, shot("guild-notice")), "--wait-frames", "20", .. GuildRoadWindowTests.Founding(name, shot),
    ];

    /// <summary>
    /// A first-visit leaflet of <paramref name="pages"/> pages swiped through to its end (its OK stays blocked before),
    /// shot on the last page once it has snapped, then closed.
    /// </summary>
    /// <param name="behindMoves">The screen behind never rests (a live member card), so the shot takes the frame as it is.</param>
    public static string[] ReadLeaflet(int pages, string shot, bool behindMoves = false) =>
        [.. ReadLeafletToClose(pages, shot, behindMoves), "--wait-gone", "/Forefront/Leaflet/Panel"];

    /// <summary>
    /// The guild lobby's arrival notices on the days its battle's event runs: the guild's notice of two pages, whose close
    /// opens the event's of one, each read to its end, shot and closed. The event's is taken once it has popped in: the
    /// guild's own showing was logged before its second page.
    /// </summary>
    public static string[] ReadGuildAndEventLeaflets(string guildShot, string eventShot) =>
        [.. ReadLeafletToClose(2, guildShot, behindMoves: false), "--wait-log", Leaflet.ShownLine, .. ReadLeaflet(1, eventShot)];

    private static string[] ReadLeafletToClose(int pages, string shot, bool behindMoves)
    {
        var steps = new List<string>();
        // The swipe waits for the window to have popped in; the next one for the carousel's report of the page.
        for (var i = 2; i <= pages; i++)
            steps.AddRange(["--drag-when", LeafletWindow + "View", "-300", "0", "--wait-log", $"Leaflet page {i} of {pages}"]);
        steps.AddRange(["--wait-for", LeafletWindow + "Ok", "--wait-frames", "40"]);
        if (behindMoves) steps.Add("--while-moving");
        steps.AddRange(["--screenshot-then", shot, "--click-when", LeafletWindow + "Ok"]);
        return [.. steps];
    }

    /// <summary>Runs <paramref name="change"/> in an engine over the device's folders, as the program would find them at its next start.</summary>
    public static void OnDevice(string dataFolder, Action change) => OnDevice(dataFolder, () =>
    {
        change();
        return 0;
    });

    public static T OnDevice<T>(string dataFolder, Func<T> read)
    {
        var content = ContentLoader.FromRepository();
        BuildSettings.Current = BuildSettings.Load(content, [], new System.Collections.Hashtable());
        using var host = new HeadlessHost(new EngineOptions
        {
            Content = content,
            PersistentDataPath = Path.Combine(dataFolder, "data"),
            TemporaryCachePath = Path.Combine(dataFolder, "cache"),
        });
        return read();
    }

    public static (int R, int G, int B) At(Raylib_cs.Color[,] px, int x, int y) => (px[x, y].R, px[x, y].G, px[x, y].B);

    /// <summary>How many pixels of the box (x0..x1, y0..y1) two screenshots show apart by more than <paramref name="tolerance"/> in a channel.</summary>
    public static int Differing(Raylib_cs.Color[,] a, Raylib_cs.Color[,] b, int x0, int y0, int x1, int y1, int tolerance = 0)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Math.Abs(a[x, y].R - b[x, y].R) > tolerance || Math.Abs(a[x, y].G - b[x, y].G) > tolerance || Math.Abs(a[x, y].B - b[x, y].B) > tolerance) n++;
        return n;
    }

    /// <summary>How many colours the box (x0..x1, y0..y1) of a screenshot shows: a drawn picture many, a plate or an empty frame few.</summary>
    public static int Colours(Raylib_cs.Color[,] px, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                seen.Add(At(px, x, y));
        return seen.Count;
    }

    public static bool Near((int R, int G, int B) c, int rgb, int tolerance = 14) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) < tolerance && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) < tolerance && Math.Abs(c.B - (rgb & 0xFF)) < tolerance;

    /// <summary>The device key a data folder holds (made on first use), which names the device's account on the server.</summary>
    public static string DeviceKey(string dataFolder) => OnDevice(dataFolder, () => PersonalData.UUID!);

    /// <summary>
    /// A new device against <paramref name="server"/> that has registered and accepted the terms; returns its options
    /// (with <paramref name="extra"/>, such as a start scene, kept for later runs) and its account.
    /// </summary>
    public static (string[] Device, Account Account) NewPlayer(GameServer server, string data, params string[] extra)
    {
        string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data, .. extra];
        Register(device);
        return (device, server.Store.FindAccount(DeviceKey(data))!);
    }

    /// <summary>A run of the device that registers it: the terms accepted once the title's menu is up behind them.</summary>
    public static void Register(params string[] device)
    {
        Directory.CreateDirectory(Shots);
        // A step still waiting when the frames run out fails the run.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// A fresh device folder under a temporary FOLDER for a normal run on the program's own built-in server (its store
    /// beside the device's files), gone afterwards. Skipped without a display.
    /// </summary>
    public static void OnFreshDevice(string folder, Action<string> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            body(data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// A normal run's device past the tutorial: a fresh FOLDER on the program's built-in server, the terms, the title and
    /// the tutorial played by clicks (its shots as FOLDER-tutorial-*), the next start's boards closed (<see cref="DayBoards"/>),
    /// then the body's walks with the device's options. Its days bring their offers: the clock option at day 0 keeps the
    /// walks' `--no-daily-offers` off.
    /// </summary>
    public static void OnNormalRun(string folder, Action<string[]> body) => OnNormalRun(folder, (device, _) => body(device));

    /// <summary>The same, the body also given the data folder (for reading the built-in server's store between runs).</summary>
    public static void OnNormalRun(string folder, Action<string[], string> body) => OnFreshDevice(folder, data =>
    {
        Directory.CreateDirectory(Shots);
        string[] device = ["--data", data, "--server-clock-days", "0"];
        string Shot(string name) => Path.Combine(Shots, $"{folder}-{name}.png");
        WholeRoadWindowTests.ThroughTutorial(device, Shot, folder + "-tutorial");
        WholeRoadWindowTests.Run("the day's boards", device, ["--click-when", MenuTap, .. DayBoards(Shot)]);
        body(device, data);
    });

    /// <summary>
    /// A normal run on a standalone server: the server as `dotnet run --project tools/TestServer -- --data DIR` runs it
    /// (new players start in the tutorial, its days bring their offers), a fresh device under a temporary FOLDER on it,
    /// the terms, the title and the tutorial played by clicks (shots FOLDER-tutorial-*), then the body's walks with the
    /// device's options. The body may read the server's requests (its walk's alone) and its store.
    /// </summary>
    public static Task OnNormalServer(string folder, Action<GameServer, string[], Account> body) =>
        OnNormalServer(folder, (server, device, account) =>
        {
            body(server, device, account);
            return Task.CompletedTask;
        });

    /// <summary>The same, the body also given the device's folder (its files and caches).</summary>
    public static Task OnNormalServer(string folder, Action<GameServer, string[], Account, string> body) =>
        OnNormalServer(folder, (server, device, account, data) =>
        {
            body(server, device, account, data);
            return Task.CompletedTask;
        });

    public static Task OnNormalServer(string folder, Func<GameServer, string[], Account, Task> body) =>
        OnNormalServer(folder, (server, device, account, _) => body(server, device, account));

    public static async Task OnNormalServer(string folder, Func<GameServer, string[], Account, string, Task> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(StandaloneOptions(Path.Combine(data, "server")));
            var device = PastTutorial(server, data, folder);
            // The body's requests are its walk's.
            server.ClearLog();
            await body(server, device, server.Store.FindAccount(DeviceKey(data))!, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Devices of a normal run on one standalone server with the program's own settings (new players play the tutorial,
    /// the days bring their offers; <paramref name="options"/> may add the clock options), its store and each device's
    /// files under a temporary FOLDER, gone afterwards: each device (one per name) passes the terms, the title and the
    /// tutorial by clicks (its shots as FOLDER-NAME-tutorial-*), then the body's walks get the server and the devices'
    /// options, home's first boards still to come (<see cref="FirstHomeAfterTutorial"/>). Skipped without a display.
    /// </summary>
    public static async Task OnNormalServer(string folder, GameServerOptions? options, string[] names, Func<GameServer, string[][], Task> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Shots);
            var standalone = StandaloneOptions(Path.Combine(data, "server"));
            await using var server = await GameServer.StartAsync((options ?? new GameServerOptions()) with
            {
                DataFolder = standalone.DataFolder, NewPlayersInTutorial = standalone.NewPlayersInTutorial,
                DailyOffers = standalone.DailyOffers, BadCertificateEndpoints = standalone.BadCertificateEndpoints,
            });
            var devices = names.Select(name => (string[])
                ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", Path.Combine(data, name)]).ToArray();
            for (var i = 0; i < names.Length; i++)
                WholeRoadWindowTests.ThroughTutorial(devices[i], n => Path.Combine(Shots, $"{folder}-{names[i]}-{n}.png"), $"{folder}-{names[i]}-tutorial");
            await body(server, devices);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The account of a device's data folder on <paramref name="server"/> (its options as <see cref="OnNormalServer(string, GameServerOptions?, string[], Func{GameServer, string[][], Task})"/> gives them).</summary>
    public static Account AccountOf(GameServer server, string[] device) => server.Store.FindAccount(DeviceKey(device[Array.IndexOf(device, "--data") + 1]))!;

    /// <summary>
    /// Home's first visit after the tutorial, from the title: the day's special bonus and the information, each closed.
    /// </summary>
    public static readonly string[] FirstHomeAfterTutorial =
    [
        "--click-when", MenuTap,
        "--wait-log", HomeEngine.Task.ActionSpecialBonus.WaitsLine, "--click-when", "/Front/SpecialBonus/Close", "--wait-gone", "/Front/SpecialBonus/Close",
        "--wait-for", "/Front/Information/List/Content/MessageRow", "--click-when", "/Front/Information/Close", "--wait-gone", "/Front/Information/Close",
    ];

    /// <summary>The standalone server's options when it is given none but its data folder.</summary>
    public static GameServerOptions StandaloneOptions(string? dataFolder) =>
        new() { DataFolder = dataFolder, NewPlayersInTutorial = true, DailyOffers = true, BadCertificateEndpoints = false };

    /// <summary>A second player of a normal run on the server: a device of her own under DATA past the tutorial (shots NAME-*), and her account.</summary>
    public static (string[] Device, Account Account) NormalPlayer(GameServer server, string data, string name)
    {
        var device = PastTutorial(server, data, name);
        return (device, server.Store.FindAccount(DeviceKey(data))!);
    }

    /// <summary>
    /// Another device under DATA on the server, through the terms, the title and the tutorial by clicks (shots
    /// NAME-tutorial-*); returns its options.
    /// </summary>
    public static string[] PastTutorial(GameServer server, string data, string name)
    {
        Directory.CreateDirectory(Shots);
        string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
        string Shot(string step) => Path.Combine(Shots, $"{name}-{step}.png");
        WholeRoadWindowTests.ThroughTutorial(device, Shot, name + "-tutorial");
        WholeRoadWindowTests.Run("the day's boards", device, ["--click-when", MenuTap, .. DayBoards(Shot)]);
        return device;
    }

    /// <summary>
    /// A new player's next start after the tutorial, whose home showed the day's login boards (received as they came):
    /// the special bonus and the information, each shot and closed, then home at rest. Later starts that day go
    /// straight home.
    /// </summary>
    public static string[] DayBoards(Func<string, string> shot) =>
    [
        "--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", shot("day-special"), "--click-when", "/Front/SpecialBonus/Close",
        "--wait-gone", "/Front/SpecialBonus/Close",
        "--wait-for", "/Front/Information/List/Content/MessageRow", "--wait-frames", "30", "--screenshot-then", shot("day-information"),
        "--click-when", "/Front/Information/Close", "--wait-gone", "/Front/Information/Close",
        .. WholeRoadWindowTests.AtHomeShot(shot("day-home")),
    ];

    /// <summary>
    /// A new player's first start of a later server day: the day's login boards (the campaign's, the daily one, the
    /// renewed one) and the special bonus, each shot and closed, then home at rest.
    /// </summary>
    public static string[] NextDayBoards(Func<string, string> shot)
    {
        const string close = "/Front/DailyBonus/Close";
        string[] Board(string name, string step) => ["--wait-log", ActionDailyBonus.BoardWaitsLine + name, "--screenshot-then", shot(step), "--click-when", close];
        return
        [
            .. Board("StampBoard", "next-day-campaign"), .. Board("ProgressBoard", "next-day-daily"), .. Board("CustomBoard", "next-day-renewed"),
            "--wait-log", ActionSpecialBonus.WaitsLine, "--screenshot-then", shot("next-day-special"), "--click-when", "/Front/SpecialBonus/Close",
            "--wait-gone", "/Front/SpecialBonus/Close", .. WholeRoadWindowTests.AtHome(),
        ];
    }

    /// <summary>
    /// A fresh server and a registered new player on a device of its own under a temporary FOLDER, for the body's walks;
    /// the folder is gone afterwards. The player masters a guild of her own (the server's development option), so a walk
    /// of a member's screens needs no other player. Skipped without a display.
    /// </summary>
    public static async Task WithPlayer(string folder, Func<GameServer, string[], Account, Task> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server"), StarterGuild = true });
            server.GuildBattleHours = server.GuildTrainingHours = GuildBattleDay.AllDay;
            var (device, account) = NewPlayer(server, data);
            await body(server, device, account);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs the program through the steps and keeps one screenshot as screens/NAME.png, for a person to look at too.</summary>
    public static Raylib_cs.Color[,] KeptShotAfter(string name, params string[] args)
    {
        Directory.CreateDirectory(Shots);
        var shot = Path.Combine(Shots, name + ".png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. args, "--screenshot-then", shot, "--then-quit", "--frames", "3000"]);
        Assert.True(code == 0, output);
        return DesktopWindowTests.ReadPng(shot);
    }

    /// <summary>
    /// Runs the program through <paramref name="args"/> (a scene and ordered steps), keeps one screenshot once the steps
    /// are done, and returns its pixels with what the program said.
    /// </summary>
    public static (Raylib_cs.Color[,] Pixels, string Output) ShotAfter(params string[] args)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-steps-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = DesktopWindowTests.RunDesktop([.. args, "--screenshot-then", shot, "--then-quit", "--frames", "3000"]);
            Assert.True(code == 0, output);
            return (DesktopWindowTests.ReadPng(shot), output);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
