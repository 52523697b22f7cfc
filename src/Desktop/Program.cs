using System.Globalization;
using System.Runtime.InteropServices;
using Platform;
using Platform.Audio;
using Platform.Device;
using Platform.Hosting;
using Platform.RaylibBackend;
using Vorel;

namespace Vorel.Desktop;

/// <summary>
/// Opens the game window. Options: --scene NAME, --screenshot PATH, --screenshot-frame N, --frames N, --url ADDRESS,
/// and the settings --server URL, --assets URL, --review-server URL, --trust-root FILE. Without a server (option or
/// VOREL_SERVER) the local test server is started for the run and its root is trusted.
/// --click FRAME:X,Y (repeatable) taps logical point X,Y (origin lower left): pressed on that frame and released on
/// the next, fed through the window host's input as the mouse would be (for scripted window checks).
/// --click FRAME:/Root/Child/Widget taps the centre of that object as drawn in that frame; a path that names no
/// drawn object ends the run with status 6.
/// Ordered steps, each run once the one before is done: --click-when /PATH (waits until that object is drawn and
/// settled, then taps it), --hold-when /PATH (a long press), --drag-when /PATH DX DY (pressed there and dragged), --wait-for /PATH,
/// --wait-gone /PATH (no longer drawn), --point-when /PATH (logs where it is on the X screen, for a press sent through the display
/// server), --wait-text /PATH TEXT (the field or label shows it), --scroll-when /PATH N (the wheel turned N notches down over it), --wait-log TEXT (a line the program
/// logs), --wait-frames N, --wait-still (nothing on the screen moves), --type-then TEXT, --key-then SCREEN, --screenshot-then FILE, --then-quit; a step still waiting
/// when the run ends (--frames or the window closed) ends it with status 6. A screenshot first waits until nothing on
/// the screen moves, at most ScriptedWalk.RestLimit frames (then status 6 naming what moved), and the frame a tap, a wait or
/// the end falls on is screen-checked only when nothing moves on it; --while-moving before a step takes its frame as it is.
/// --battle content/battles/NAME.json opens that fixture battle in the window (assets from the built-in server); a path
/// to another file plays that record. A record that cannot be played ends the run with status 3 before a window opens.
/// --battle-walk content/battles/NAME.json goes the title road first (the device of --data logs in) and, once home
/// stands, starts the quest the fixture names on the server and plays the fixture's record under the session that
/// opened, so its finish reaches the result pages (a defeat or a victory from a fixture). The built-in server's new
/// players have finished the tutorial there, as with --tutorial-done.
/// --all-effects N (with --battle) keeps N of every battle effect playing on each fighter once the fight is on, to measure
/// the frame rate at the effects' busiest.
/// --stepped-clock moves the game's time by exactly one frame's length per frame, frames unpaced, so a scripted walk
/// runs as fast as the machine draws and lands its taps on the same frames however busy the machine is.
/// --server-clock-days N runs the built-in server's clock N days ahead (a second day's walk on the same --data);
/// --server-clock-hours H (0 to below 24, fractions allowed) H hours more (the guild battle's hours of the day); --no-daily-offers
/// keeps its days from bringing the home's login bonuses, campaign, special bonus and information pop-up by themselves;
/// --starter-guild makes its new players each master a guild of their own (a new player otherwise has none);
/// --guild-battle-all-day opens its guild battle at every hour; --marriage-ready brings each new player's first girl to
/// the marriage's level 50 with her memories full.
/// --data DIR keeps the device's files and cache under DIR instead of the user's folders. The local server keeps its
/// players in a database beside the device's files, so the same device logs in again next run with its progress.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--simulate", var battle, ..])
        {
            var seed = args is [_, _, "--seed", var n, ..] && int.TryParse(n, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1;
            return Simulator.Run(battle, seed, Console.Out);
        }
        Platform.MemoryRelease.AtStart();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // A battle record that cannot be played is refused before a window or a server is opened for it.
        (int QuestId, Model.BattleSession Session)? fixture = null;
        if (options.Battle is { } battlePath)
        {
            try
            {
                fixture = BattleEngine.BattleFixtures.Open(ContentLoader.FromRepository(), battlePath);
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
        }

        if (RaylibHost.MissingDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 7;
        }

        // Printed only once the run is going to open its window: a refusal stays one line.
        Moments.Mark("main");
        StartupCompilation.Begin(CachePath(options));
        // The game's types are registered by reflection (some 40 ms): on a worker while the settings are read and the
        // window opens. The boot's own call finds them registered, or registers them itself if it comes first; either
        // way they are all there before the first scene, which is started only once this is done.
        var registering = Task.Run(GameContent.Register);
        // The built-in server starts on a worker while the content is read and the window opens. The settings that
        // name it are made once its address is settled, before the first frame; its HTTPS stack goes on starting beside
        // the first scenes, and a request sent before it listens waits in its socket's backlog.
        var settingsArgs = options.SettingsArgs;
        var env = Environment.GetEnvironmentVariables();
        Task<Vorel.TestServer.GameServer.Starting>? starting = null;
        if (!settingsArgs.Contains("--server") && env["VOREL_SERVER"] is not string { Length: > 0 })
        {
            var serverOptions = new Vorel.TestServer.GameServerOptions { DataFolder = DataPath(options), NewPlayersInTutorial = !options.TutorialDone, BadCertificateEndpoints = false, KeepsRequestLog = false,
                DailyOffers = !options.NoDailyOffers, StarterGuild = options.StarterGuild, GuildBattleAllDay = options.GuildBattleAllDay, MarriageReady = options.MarriageReady, ClockOffset = TimeSpan.FromDays(options.ServerClockDays) + TimeSpan.FromHours(options.ServerClockHours) };
            starting = Task.Run(() => Vorel.TestServer.GameServer.BeginAsync(serverOptions));
        }
        Vorel.TestServer.GameServer.Starting? local = null;
        try
        {
            ContentLoader content;
            Platform.RaylibBackend.MappedFile font;
            BuildSettings early;
            try
            {
                content = ContentLoader.FromRepository();
                // The options and variables alone, so a bad value is refused before a window opens; read on a worker
                // while this thread maps the font and starts the read-aheads.
                var reading = Task.Run(() => BuildSettings.Load(content, settingsArgs, env));
                // While the logo plays, the home road's code compiles on a worker (tests leave it off).
                CodeWarmUp.AheadOfScreens = true;
                _ = CodeWarmUp.StartDocumentReaders();
                // The first scenes' files parse on a worker while the window opens; their objects are built on this thread.
                if (options.Scene == Vorel.Initialize.BootScene)
                    _ = content.PrereadScenes([Vorel.Initialize.BootScene, Vorel.Initialize.FrontScene, Vorel.Initialize.TitleManager]);
                font = MapContent(content, "fonts/ipagp.ttf");
                Platform.Rendering.Font.UseDefaultData(font.Memory);
                Moments.Trace("font read");
                early = reading.GetAwaiter().GetResult();
                Moments.Trace("settings read");
                if (Vorel.Debug.DebugScenes.FirstScene(options.Scene, early.Develop, out var refusal) is { } first)
                    options = options with { Scene = first, AfterBoot = first == Initialize.BootScene && options.Scene != first ? options.Scene : null };
                else
                {
                    Console.Error.WriteLine(refusal);
                    return 2;
                }
                _ = BootFileKeys.Prepare(DataPath(options), early);
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"Content missing: {e.Message}");
                return 3;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }

            return RunWindow(options, content, font, fixture, registering, () =>
            {
                try
                {
                    if (starting is not null)
                    {
                        Moments.Trace("server awaited");
                        local = starting.GetAwaiter().GetResult();
                        Moments.Trace("server address settled");
                        _ = local.Listening.ContinueWith(t =>
                        {
                            if (t.Exception is { } e) Console.Error.WriteLine($"The local server cannot start: {e.GetBaseException().Message}");
                            else Moments.Trace("server up");
                        }, TaskScheduler.Default);
                        Console.WriteLine($"Local server on {local.BaseUrl}");
                    }
                    BuildSettings.Current = local is null ? early : early.WithLocalServer(local.BaseUrl, local.RootCertificatePath);
                    _ = HTTP.WarmUp(BuildSettings.Current.ApiUrl);
                    return null;
                }
                catch (FormatException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 2;
                }
                catch (Vorel.TestServer.PlayerStoreException e)
                {
                    Console.Error.WriteLine($"The local server cannot start: {e.Message}");
                    return 5;
                }
            });
        }
        finally
        {
            // A server still starting when the run gives up is stopped as soon as it is up.
            if (local is null && starting is not null)
                try { local = starting.GetAwaiter().GetResult(); }
                catch (Exception e) when (e is Vorel.TestServer.PlayerStoreException or IOException) { }
            Vorel.TestServer.GameServer? up = null;
            if (local is not null)
                try { up = local.Listening.GetAwaiter().GetResult(); }
                // Its failure was reported as it came; the run ends as it would have.
                catch (Exception e) when (e is not OutOfMemoryException) { }
            up?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // Mapped, not read: the layout and the glyph atlas read a few glyphs of it, and only those pages stay resident.
    private static Platform.RaylibBackend.MappedFile MapContent(ContentLoader content, string relative)
    {
        try { return Platform.RaylibBackend.MappedFile.Open(content.Resolve(relative)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"cannot read '{relative}': {e.Message}", e);
        }
    }

    private static int RunWindow(CommandLine options, ContentLoader content, Platform.RaylibBackend.MappedFile font, (int QuestId, Model.BattleSession Session)? fixture, Task registering, Func<int?> settle)
    {
        var window = new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            Screenshots = options.Screenshots,
            MaxFrames = options.MaxFrames,
            Clicks = options.Clicks,
            Typed = options.Typed,
            Steps = options.Steps,
            StatsFromFrame = options.StatsFromFrame,
            StatsAfterLog = options.StatsAfterLog,
            SteppedClock = options.SteppedClock,
            CheckScreen = options.CheckScreen,
            WindowScale = options.WindowScale,
            SendScreenKey = name => ShellEvents.TrySendEvent(Enum.Parse<SceneSendKey>(name)),
        };
        var dataPath = DataPath(options);
        var cachePath = CachePath(options);
        using var boot = new GameBoot(content, dataPath, cachePath, options.Url);
        using var host = new RaylibHost(boot.EngineOptions, window, font.Memory);
        // The front layer (dialogs, the loading cover) and each screen's own pop-up layer lie over screens on purpose;
        // the chrome lies over every screen and must cut none of its words.
        if (options.CheckScreen)
        {
            Platform.Diagnostics.ScreenCheck.PopupRoots.UnionWith(["Forefront", "Front"]);
            Platform.Diagnostics.ScreenCheck.ChromeRoots.Add(Vorel.SceneStartAction.GlobalMenuScene);
            Platform.Diagnostics.ScreenCheck.TextKeys = Vorel.Message.IsKey;
            Platform.Diagnostics.ScreenCheck.LoadingShade = Vorel.LoadingWatch.ShadePath;
            Platform.Diagnostics.ScreenCheck.LoadUnderWay = () => !Vorel.LoadingWatch.LeftUpNow();
        }
        if (settle() is { } failed) return failed;
        // A plain kill ends the run as closing the window does, so the local server stops with it.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            host.RequestClose();
        });
        if (fixture is { } f && options.BattleWalk) BattleEngine.UI.WakeToFixtureBattle.Pending(f.QuestId, f.Session);
        else if (fixture is { } direct) BattleEngine.UI.BattleScreen.PlayFixture(direct.Session);
        if (options.AllEffects > 0) KeepEveryEffectPlaying(host.Engine, options.AllEffects);
        if (options.BreakMovies) BreakEveryMovie(host.Engine);
        registering.GetAwaiter().GetResult();
        if (options.AfterBoot is { } afterBoot) Initialize.AfterBoot = afterBoot;
        // A screen's scene is readied before its build frame (reflection on a worker, its prefabs a few a frame).
        host.Engine.Scenes.PreparesLoads = true;
        boot.Start(host.Engine, options.Scene);
        SendScriptedKeys(host.Engine, options.Keys);
        boot.Crashes!.CaptureUnhandled();
        host.Run();
        // What a walk cost, for the tests' time accounting.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Run ended after {host.RunFrames} frames in {host.RunSeconds:0.00} s"));
        if (options.CheckScreen)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Screen check: {host.ScreenFindings.Count} findings over {host.ScreenLooks} looks ({host.MovingLooks} step frames still moving left to the next look at rest)"));
        if (host.Stats is { } stats)
        {
            Console.WriteLine($"Frame stats (asked {host.Engine.Time.TargetFrameRate.ToString(CultureInfo.InvariantCulture)} fps): {stats}");
            foreach (var slow in stats.Slowest) Console.WriteLine($"Slow frame: {slow}");
            if (stats.SlowestWork is { } work) Console.WriteLine($"Slowest work frame: {work}");
            foreach (var (frame, ms, names) in host.CompiledFrames)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Compiled in frame {frame} ({ms:0.0} ms): {string.Join(", ", names)}"));
        }
        if (host.ScriptError is { } script)
        {
            Console.Error.WriteLine(script);
            return 6;
        }
        if (boot.Loading!.Error is not null)
        {
            Console.Error.WriteLine($"Scene '{options.Scene}' failed: {boot.Loading.Error}");
            return 4;
        }
        return 0;
    }

    // Once the fight is on, every battle effect plays on every fighter, however the fight goes (a measuring aid).
    private static void KeepEveryEffectPlaying(Platform.Engine engine, int each)
    {
        engine.FrameStarted += () =>
        {
            if (BattleEngine.UI.BattleScreen.Current is not { Started: true } screen || !BattleEngine.BattleManager.HasBattle) return;
            screen.Field.Effects.KeepEveryEffectPlaying(each, BattleEngine.BattleManager.Data.Players.List, [.. screen.Field.Enemies.Select(e => e.Enemy)]);
        };
    }

    // The decoder is the engine's own, so it is set from inside its first frame.
    private static void BreakEveryMovie(Platform.Engine engine)
    {
        var set = false;
        engine.FrameStarted += () =>
        {
            if (set) return;
            set = true;
            Platform.Video.MovieDecoder.Current = new Platform.Video.BrokenMovieDecoder();
        };
    }

    // A screen key sent on a frame, as a button of a screen not in this build would send it.
    private static void SendScriptedKeys(Platform.Engine engine, IReadOnlyList<(int Frame, SceneSendKey Key)> keys)
    {
        if (keys.Count == 0) return;
        engine.FrameStarted += () =>
        {
            foreach (var (frame, key) in keys)
                if (engine.Time.FrameCount == frame && !ShellEvents.TrySendEvent(key)) Console.Error.WriteLine($"--key {key}: no screen took it");
        };
    }

    private static string CachePath(CommandLine options) =>
        options.DataFolder is { } folder ? Path.Combine(folder, "cache") : DesktopPaths.UserCachePath();

    // The engine's data folders are the same per-user folders the device reports.
    private static string DataPath(CommandLine options) =>
        options.DataFolder is { } data ? Path.Combine(data, "data") : DesktopPaths.UserDataPath();
}

internal sealed record CommandLine
{
    public const string Usage = "usage: Vorel.Desktop [--scene NAME] [--screenshot PATH] [--screenshot-frame N] [--screenshot-at FRAME:PATH]... [--frames N]" +
        " [--url ADDRESS] [--server URL] [--assets URL] [--review-server URL] [--trust-root FILE] [--click FRAME:X,Y|FRAME:/OBJECT/PATH]..." +
        " [--click-when /OBJECT/PATH]... [--wait-for /OBJECT/PATH]... [--point-when /OBJECT/PATH]... [--wait-text /OBJECT/PATH TEXT]... [--wait-gone /OBJECT/PATH]... [--scroll-when /OBJECT/PATH ±N]... [--hold-when /OBJECT/PATH]... [--drag-when /OBJECT/PATH DX DY]... [--wait-log TEXT]... [--wait-frames N]... [--wait-still]..." +
        " [--type-then TEXT]... [--key-then SCREEN]... [--screenshot-then FILE]... [--then-quit] [--while-moving STEP]..." +
        " [--type FRAME:TEXT]... [--key FRAME:SCREEN]... [--data DIR] [--tutorial-done] [--server-clock-days N] [--server-clock-hours H] [--no-daily-offers] [--starter-guild] [--guild-battle-all-day] [--marriage-ready] [--battle content/battles/NAME.json [--all-effects N]] [--battle-walk content/battles/NAME.json] [--frame-stats FROM_FRAME] [--frame-stats-after LOGGED_TEXT] [--stepped-clock] [--check-screen] [--window-scale F] [--break-movies] [--develop]";

    public string Scene { get; init; } = Initialize.BootScene;

    /// <summary>Before a step: it takes its frame as it is, moving or not (it means to catch a motion half-way).</summary>
    public const string WhileMovingOption = "--while-moving";

    private static bool LooksAtScreen(ScriptStepKind kind) => kind is ScriptStepKind.ClickWhen or ScriptStepKind.WaitFor or ScriptStepKind.PointWhen
        or ScriptStepKind.ScrollWhen or ScriptStepKind.HoldWhen or ScriptStepKind.DragWhen or ScriptStepKind.Screenshot or ScriptStepKind.Quit;

    /// <summary>A development run's test scene, opened once the boot is done.</summary>
    public string? AfterBoot { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 30;
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];
    public int MaxFrames { get; init; }
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];

    /// <summary>The ordered steps (waited taps, waits, screenshots, the end), in the order given.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; init; } = [];
    public IReadOnlyList<(int Frame, string Text)> Typed { get; init; } = [];
    public IReadOnlyList<(int Frame, SceneSendKey Key)> Keys { get; init; } = [];
    public string? Url { get; init; }
    public string? DataFolder { get; init; }

    /// <summary>Frame times are measured from this frame on and printed when the run ends (0: not measured).</summary>
    public int StatsFromFrame { get; init; }

    /// <summary>Frame times are measured from the frame after a logged line containing this text (null: not by a line).</summary>
    public string? StatsAfterLog { get; init; }

    /// <summary>With a battle: this many of every battle effect kept playing on each fighter (0: as the fight plays them).</summary>
    public int AllEffects { get; init; }

    /// <summary>A battle fixture (content/battles/NAME.json) the window plays instead of the title road.</summary>
    public string? Battle { get; init; }

    /// <summary>The fixture battle is entered from home after the title road, started on the server as its quest.</summary>
    public bool BattleWalk { get; init; }

    /// <summary>The game's time moves one frame's length per frame, frames unpaced (scripted walks).</summary>
    public bool SteppedClock { get; init; }

    /// <summary>Each step of the walk looks at the frame it ends on and prints what a player would see wrong.</summary>
    public bool CheckScreen { get; init; }

    /// <summary>The window's size as a fraction of the logical screen; screenshots keep the logical size.</summary>
    public float WindowScale { get; init; } = new WindowOptions().WindowScale;

    /// <summary>The built-in server's new players have finished the tutorial.</summary>
    public bool TutorialDone { get; init; }

    /// <summary>How many days the built-in server's clock runs ahead: a walk plays a second day with 1.</summary>
    public int ServerClockDays { get; init; }

    /// <summary>Hours more the built-in server's clock runs ahead: a walk meets the guild battle's hours of the day with it.</summary>
    public double ServerClockHours { get; init; }

    /// <summary>The built-in server's days bring no home offers of their own (walks to other screens meet no boards).</summary>
    public bool NoDailyOffers { get; init; }

    /// <summary>The built-in server's new players each master a guild of their own (a development option for walks of a guild's inside).</summary>
    public bool StarterGuild { get; init; }
    public bool GuildBattleAllDay { get; init; }
    public bool MarriageReady { get; init; }

    /// <summary>Every movie fails to open, built-in copies too: walks of the screens' fallbacks.</summary>
    public bool BreakMovies { get; init; }

    /// <summary>The options that belong to the build settings, in the order given.</summary>
    public IReadOnlyList<string> SettingsArgs { get; init; } = [];

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        var whileMoving = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == WhileMovingOption)
            {
                whileMoving = true;
                continue;
            }
            var stepsBefore = o.Steps.Count;
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt()
            {
                var name = args[i];
                return int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n : throw new ArgumentException($"{name} needs a whole number");
            }
            string NextSigned()
            {
                var name = args[i];
                return int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                    ? n.ToString(CultureInfo.InvariantCulture) : throw new ArgumentException($"{name} needs a whole number");
            }
            int NextDays()
            {
                var name = args[i];
                return int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 3650
                    ? n : throw new ArgumentException($"{name} needs a number of days from 0 to 3650");
            }
            double NextHours()
            {
                var name = args[i];
                return double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h is >= 0 and < 24
                    ? h : throw new ArgumentException($"{name} needs a number of hours from 0 to below 24");
            }
            float NextScale()
            {
                var name = args[i];
                return float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0.1f and <= 4f
                    ? f : throw new ArgumentException($"{name} needs a fraction from 0.1 to 4");
            }
            string NextPath()
            {
                var name = args[i];
                var path = Next();
                return path.StartsWith('/') && path.Trim('/').Length > 0 ? path : throw new ArgumentException($"{name} needs an object path (/Root/Child/...), not '{path}'");
            }
            o = args[i] switch
            {
                "--scene" => o with { Scene = Next() },
                "--battle" => o with { Battle = Next(), BattleWalk = false, Scene = BattleEngine.UI.BattleScreen.SceneName },
                // The walk enters from home: a new player of the built-in server would sit in the tutorial instead.
                "--battle-walk" => o with { Battle = Next(), BattleWalk = true, TutorialDone = true, Scene = BattleEngine.UI.WakeToFixtureBattle.SceneName },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--screenshot-frame" => o with { ScreenshotFrame = NextInt() },
                "--screenshot-at" => o with { Screenshots = [.. o.Screenshots, ParseShot(Next())] },
                "--frames" => o with { MaxFrames = NextInt() },
                "--frame-stats" => o with { StatsFromFrame = NextInt() },
                "--frame-stats-after" => o with { StatsAfterLog = Next() },
                "--all-effects" => o with { AllEffects = NextInt() },
                "--break-movies" => o with { BreakMovies = true },
                "--click" => o with { Clicks = [.. o.Clicks, ParseClick(Next())] },
                "--click-when" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.ClickWhen, NextPath())] },
                "--wait-text" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitText, NextPath() + "\n" + Next())] },
                "--point-when" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.PointWhen, NextPath())] },
                "--wait-for" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitFor, NextPath())] },
                "--screenshot-then" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.Screenshot, Next())] },
                "--then-quit" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.Quit)] },
                "--wait-log" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitLog, Next())] },
                "--scroll-when" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.ScrollWhen, NextPath() + " " + NextSigned())] },
                "--hold-when" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.HoldWhen, NextPath())] },
                "--drag-when" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.DragWhen, NextPath() + " " + NextSigned() + " " + NextSigned())] },
                "--wait-gone" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitGone, NextPath())] },
                "--wait-frames" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitFrames, NextInt().ToString(CultureInfo.InvariantCulture))] },
                "--wait-still" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.WaitStill)] },
                "--type-then" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.TypeThen, Next())] },
                "--key-then" => o with { Steps = [.. o.Steps, new ScriptStep(ScriptStepKind.KeyThen, ScreenKey("--key-then", Next()).ToString())] },
                "--type" => o with { Typed = [.. o.Typed, ParseTyped(Next())] },
                "--data" => o with { DataFolder = Next() },
                "--tutorial-done" => o with { TutorialDone = true },
                "--server-clock-days" => o with { ServerClockDays = NextDays() },
                "--server-clock-hours" => o with { ServerClockHours = NextHours() },
                "--no-daily-offers" => o with { NoDailyOffers = true },
                "--starter-guild" => o with { StarterGuild = true },
                "--guild-battle-all-day" => o with { GuildBattleAllDay = true },
                "--marriage-ready" => o with { MarriageReady = true },
                "--stepped-clock" => o with { SteppedClock = true },
                "--check-screen" => o with { CheckScreen = true },
                "--window-scale" => o with { WindowScale = NextScale() },
                "--key" => o with { Keys = [.. o.Keys, ParseKey(Next())] },
                LaunchUrl.Option => o with { Url = Next() },
                "--server" or "--assets" or "--review-server" or "--trust-root" => o with { SettingsArgs = [.. o.SettingsArgs, args[i], Next()] },
                BuildSettings.DevelopOption => o with { SettingsArgs = [.. o.SettingsArgs, args[i]] },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
            if (!whileMoving) continue;
            if (o.Steps.Count == stepsBefore || !LooksAtScreen(o.Steps[^1].Kind))
                throw new ArgumentException($"{WhileMovingOption} goes just before a step that looks at the screen (a tap, --wait-for, --screenshot-then …), not {args[i]}");
            o = o with { Steps = [.. o.Steps.Take(o.Steps.Count - 1), o.Steps[^1] with { WhileMoving = true }] };
            whileMoving = false;
        }
        if (whileMoving) throw new ArgumentException($"{WhileMovingOption} needs a step after it");
        // Only the built-in server's clock is ours to move.
        if ((o.ServerClockDays > 0 || o.ServerClockHours > 0) && o.SettingsArgs.Contains("--server"))
            throw new ArgumentException("--server-clock-days and --server-clock-hours move the built-in server's clock and cannot go with --server");
        return o;
    }

    private static (int, string) ParseFramed(string option, string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 && int.TryParse(text.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame > 0)
            return (frame, text[(colon + 1)..]);
        throw new ArgumentException($"{option} needs FRAME:VALUE, not '{text}'");
    }

    private static (int, SceneSendKey) ParseKey(string text)
    {
        var (frame, name) = ParseFramed("--key", text);
        return (frame, ScreenKey("--key", name));
    }

    private static SceneSendKey ScreenKey(string option, string name) =>
        Enum.TryParse<SceneSendKey>(name, ignoreCase: false, out var key) && Enum.IsDefined(key)
            ? key : throw new ArgumentException($"{option}: no screen key '{name}'");

    private static (int Frame, string Path) ParseShot(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 && colon < text.Length - 1 && int.TryParse(text.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame > 0)
            return (frame, text[(colon + 1)..]);
        throw new ArgumentException($"--screenshot-at needs FRAME:PATH, not '{text}'");
    }

    // "FRAME:TEXT": the text arrives as typed characters on that frame.
    private static (int Frame, string Text) ParseTyped(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 && int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frame))
            return (frame, text[(colon + 1)..]);
        throw new ArgumentException($"--type {text}: expected FRAME:TEXT");
    }

    private static ScriptedClick ParseClick(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 && int.TryParse(text.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame > 0)
        {
            var target = text[(colon + 1)..];
            if (target.StartsWith('/') && target.Trim('/').Length > 0) return new ScriptedClick(frame, default, target);
            var xy = target.Split(',');
            if (xy.Length == 2 &&
                float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                return new ScriptedClick(frame, new System.Numerics.Vector2(x, y));
        }
        throw new ArgumentException($"--click needs FRAME:X,Y or FRAME:/OBJECT/PATH, not '{text}'");
    }
}
