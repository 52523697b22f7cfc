using System.Diagnostics;
using System.Globalization;

namespace Vorel.Bench;

/// <summary>
/// Whole-process benchmarks: the program started as a player starts it, several runs, medians. Two builds given with
/// --vs run in turn (A B A B …) so a drift of the machine's speed falls on both alike.
///
///   startup  [--exe A] [--vs B] [--runs N]   a returning device against the built-in server, under a display (Xvfb):
///            title interactive beyond the logo, title tap to home beyond the start delay, the whole run, peak RSS.
///   simulate [--exe A] [--vs B] [--runs N]   --simulate content/battles/quest103.json, one battle per process, cold:
///            the speed the process reports (fixture read to last frame), the battle's seconds over the whole process's
///            wall time, and the whole process.
///   hitch    [--exe A] [--vs B] [--runs N] [--frames F]   the full-troop battle (F frames, 1,800 unless given; a loaded
///            machine needs more to reach the wave change) in the window (a fresh device each run) from the curtain's
///            opening on: its slowest frame, the frame whose own work (less presenting and the renderer's drawing) was longest, the frames over 33 ms,
///            the rate; each run's frames over 33 ms and its slowest-work frame are printed with what they did.
///   results  [--exe A] [--vs B] [--runs N]   --battle-walk of quest103 in real time (a fresh device each run), its result
///            pages walked by taps as a player would, measured from the finish reply: the slowest whole frame, the frame
///            whose own work was longest, the frames over 33 ms; each run's frames over 33 ms are printed with what they did.
///            With VOREL_FRAME_METHODS=1 in the environment (hitch, results) each frame's main-thread compiling is named too.
///   memory   [--exe A] [--vs B] [--runs N]   peak resident, proportional and private (private dirty + swap) memory at home
///            (after the same road), at the hospital and in the full-troop battle, beside a bare Raylib-cs window under the
///            same GL (bare-window: the floor, nothing of the game loaded), and the three again against the server started
///            as a program of its own (the client alone, and the server's peaks apart).
///   screens  [--exe A] [--vs B] [--runs N] [--only NAME] [--first-frames]   each screen reached from home on a returning device, its road
///            walked twice: paced as a player runs it (the wait: from the road's last tap to the loading indicator gone,
///            in seconds and frames drawn) and on the stepped clock (unpaced, every frame drawn: the work); how often the
///            indicator came on after the tap, and its on and off frames, and the paced walk's peak RSS. With --first-frames
///            each road is walked once, paced in the full window, with frame statistics from its last tap instead: the
///            slowest frame less its paced wait, the frames over 33 ms and the peak RSS. Needs a display.
///
/// A and B are the Desktop program's executable (default: src/Desktop's Release build). Pin with taskset.
/// </summary>
public static class ProcessBench
{
    private const string AcceptTap = "/Title/UserPolicy/Confirm/Ok";
    private const string FrameRateNoTap = "/Title/SettingFPS/Window/No";
    private const string MenuTap = "/Title/TitleMenu/Touch Area";
    private const string HomeMenu = "/Home/Page/Main/Menu/Bottom/Menu";

    public static int Run(string[] args)
    {
        var mode = args[0];
        string? Opt(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var a = Path.GetFullPath(Opt("--exe") ?? DefaultExe());
        var b = Opt("--vs") is { } vs ? Path.GetFullPath(vs) : null;
        var runs = int.Parse(Opt("--runs") ?? "5", CultureInfo.InvariantCulture);
        string[] exes = b is null ? [a] : [a, b];
        if (mode is "startup" or "memory" or "hitch" or "results" or "screens" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: run under xvfb-run -a");
            return 2;
        }
        var devices = exes.ToDictionary(e => e, _ => Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N")));
        // The screens' stepped walks have a device of their own: a road changes what the server keeps (a present's
        // day taken), so each clock meets every road the same time over.
        var steppedDevices = exes.ToDictionary(e => e, _ => Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N")));
        try
        {
            if (mode is "startup" or "memory" or "screens")
                foreach (var (exe, dev) in mode == "screens" ? [.. devices, .. steppedDevices] : devices.ToList())
                {
                    // The first run registers the device and accepts the terms; the measured runs return to it.
                    var first = Start(exe, ["--data", dev, "--tutorial-done", "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--then-quit", "--frames", "6000"]);
                    if (first.Code != 0) throw new InvalidOperationException($"{exe}: the first run ended with {first.Code}\n{first.Output}");
                }
            var rows = exes.ToDictionary(e => e, _ => new List<Dictionary<string, double>>());
            for (var r = 0; r < runs; r++)
                foreach (var exe in exes)
                    rows[exe].Add(mode switch
                    {
                        "startup" => Startup(exe, devices[exe]),
                        "simulate" => Simulate(exe),
                        "memory" => Memory(exe, devices[exe]),
                        "hitch" => Hitch(exe, int.Parse(Opt("--frames") ?? "1800", CultureInfo.InvariantCulture)),
                        "results" => Results(exe),
                        "screens" => Screens(exe, devices[exe], steppedDevices[exe], Opt("--only"), args.Contains("--first-frames")),
                        _ => throw new ArgumentException($"unknown mode {mode}"),
                    });
            foreach (var exe in exes)
            {
                Console.WriteLine($"{(exe == a ? "A" : "B")}: {exe} ({runs} runs; median [min, max])");
                foreach (var key in rows[exe][0].Keys)
                {
                    var v = rows[exe].Select(x => x[key]).Order().ToArray();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {key,-36} {v[v.Length / 2],10:0.000} [{v[0]:0.000}, {v[^1]:0.000}]"));
                }
            }
            if (b is not null)
                foreach (var key in rows[a][0].Keys)
                {
                    var ratio = rows[a].Zip(rows[b], (x, y) => x[key] / y[key]).Order().ToArray();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  A/B {key,-32} {ratio[ratio.Length / 2],10:0.000}"));
                }
            return 0;
        }
        finally
        {
            foreach (var dev in devices.Values.Concat(steppedDevices.Values).Concat(RoadDevices.Values))
                try { Directory.Delete(dev, true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
        }
    }

    private static Dictionary<string, double> Startup(string exe, string device)
    {
        // Home's menu is drawn before its opening checks end and it answers: the run goes on a while after it.
        var run = Start(exe, ["--data", device, "--tutorial-done", "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-frames", "300", "--then-quit", "--frames", "6000"]);
        var m = Moments(run);
        return new()
        {
            ["title interactive (s)"] = m["title interactive"],
            ["logo shown (s)"] = m["logo end"] - m["logo start"],
            ["title beyond the logo (s)"] = m["title interactive"] - (m["logo end"] - m["logo start"]),
            ["home beyond the start delay (s)"] = m["home interactive"] - m["title tap"] - TitleEngine.ActionGameStart.StartSeconds,
            // Less home's designed hold too: the footer's entry animation and the settle after it. The hold holds only
            // home's chain (its indicator has no shade), so this is, within a frame, where home first takes a tap.
            ["home beyond the designed waits (s)"] = m["home interactive"] - m["title tap"] - TitleEngine.ActionGameStart.StartSeconds
                - (m["home check end"] - m["home check start"]),
            ["whole process (s)"] = run.Wall,
            ["peak RSS (MiB)"] = run.PeakMiB,
        };
    }

    private static Dictionary<string, double> Simulate(string exe)
    {
        var run = Start(exe, ["--simulate", "content/battles/quest103.json"]);
        if (run.Code != 0) throw new InvalidOperationException($"{exe}: the simulation ended with {run.Code}\n{run.Output}");
        var lines = run.Output.Split('\n');
        var speed = lines.First(l => l.StartsWith("speed: ", StringComparison.Ordinal)).Split(' ')[1];
        // "outcome: Win after 39.1 battle-seconds (2414 frames)": the goal counts them over the whole process.
        var outcome = lines.First(l => l.StartsWith("outcome: ", StringComparison.Ordinal)).Split(' ');
        var battleSeconds = double.Parse(outcome[Array.IndexOf(outcome, "battle-seconds") - 1], CultureInfo.InvariantCulture);
        return new()
        {
            ["battle-seconds per wall-second"] = double.Parse(speed, CultureInfo.InvariantCulture),
            ["battle-seconds per process second"] = battleSeconds / run.Wall,
            ["whole process (s)"] = run.Wall,
            ["peak RSS (MiB)"] = run.PeakMiB,
        };
    }

    /// <summary>A frame longer than this is a hitch: two frames of a 60 fps display, under the 30 fps a player still sees as smooth.</summary>
    public const double HitchMs = 33;

    private static Dictionary<string, double> Hitch(string exe, int frames) =>
        Frames(exe, ["--battle", "content/battles/quest_full.json", "--frame-stats-after", "battle: the curtain is open", "--frames", frames.ToString(CultureInfo.InvariantCulture)]);

    private const string ResultRoot = "/Result/Root";

    // Each page as a player meets it: shown with its arrow, then tapped on.
    private static string[] ResultPage(string page, string arrow) =>
        ["--wait-for", $"{ResultRoot}/{page}", "--wait-for", $"{ResultRoot}/{arrow}", "--click-when", $"{ResultRoot}/Tap"];

    private static Dictionary<string, double> Results(string exe) => Frames(exe,
    [
        "--battle-walk", "content/battles/quest103.json", "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--click-when", MenuTap,
        "--frame-stats-after", "/finish",
        .. ResultPage("Bonus", "Bonus/Paginate"), .. ResultPage("Achieve", "Achieve/Paginate"),
        "--wait-for", "/Hud/Panels/Control/Result/WeaponTmp/Weapons/Weapon2", .. ResultPage("Character", "Character/Paginate"),
        .. ResultPage("Materia", "Materia/Growth/Paginate"), .. ResultPage("Damage", "Damage/Paginate"), .. ResultPage("Valtor", "Valtor/Paginate"),
        "--click-when", $"{ResultRoot}/ClearItem/Popup/Frame", .. ResultPage("Item", "Item/Paginate"),
        "--wait-frames", "90", "--then-quit", "--frames", "20000",
    ]);

    // One run on a fresh device with frame statistics: its slowest frames, the slowest-work frame, the rate.
    private static Dictionary<string, double> Frames(string exe, string[] args)
    {
        var device = Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var run = Start(exe, [.. args, "--data", device]);
            if (run.Code != 0) throw new InvalidOperationException($"{exe}: the run ended with {run.Code}\n{run.Output}");
            var lines = run.Output.Split('\n');
            var stats = lines.FirstOrDefault(l => l.StartsWith("Frame stats", StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"{exe}: no frame statistics (exit {run.Code})\n{run.Output}");
            var slow = lines.Where(l => l.StartsWith("Slow frame: frame ", StringComparison.Ordinal)).ToList();
            double Ms(string line)
            {
                var eq = line.IndexOf(" ms =", StringComparison.Ordinal);
                return double.Parse(line[(line.LastIndexOf(": ", eq, StringComparison.Ordinal) + 2)..eq], CultureInfo.InvariantCulture);
            }
            var hitches = slow.Where(l => Ms(l) > HitchMs).ToList();
            // The game's own share of its slowest frame: less presenting and the renderer's drawing, which the load sets.
            var work = lines.FirstOrDefault(l => l.StartsWith("Slowest work frame: ", StringComparison.Ordinal));
            double Number(string line, string pattern) =>
                double.Parse(System.Text.RegularExpressions.Regex.Match(line, pattern).Groups[1].Value, CultureInfo.InvariantCulture);
            // A build before the drawing's share was told apart counts it as work.
            var workMs = work is null ? double.NaN
                : work.Contains("; own work ", StringComparison.Ordinal) ? Number(work, @"; own work ([0-9.]+) ") : Ms(work) - Number(work, @" present ([0-9.]+);");
            Console.WriteLine($"{Path.GetFileName(Path.GetDirectoryName(exe))}: {stats}");
            foreach (var l in hitches) Console.WriteLine($"  {l}");
            if (work is not null) Console.WriteLine($"  {work}");
            // With VOREL_FRAME_METHODS=1 the program names what each frame compiled on the main thread.
            foreach (var l in lines.Where(l => l.StartsWith("Compiled in frame ", StringComparison.Ordinal))) Console.WriteLine($"  {l}");
            var fps = System.Text.RegularExpressions.Regex.Match(stats, @"([0-9.]+) fps, ").Groups[1].Value;
            // A paced frame is the asked period long by design; less its wait, what it took to make and show it.
            var busy = System.Text.RegularExpressions.Regex.Match(stats, @"slowest busy ([0-9.]+) ms");
            return new()
            {
                ["slowest frame (ms)"] = slow.Count == 0 ? 0 : slow.Max(Ms),
                ["slowest frame less its paced wait (ms)"] = busy.Success ? double.Parse(busy.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN,
                ["slowest frame's own work (ms)"] = workMs,
                [$"frames over {HitchMs} ms (of the 8 slowest)"] = hitches.Count,
                ["rate (fps)"] = double.Parse(fps, CultureInfo.InvariantCulture),
                ["peak RSS (MiB)"] = run.PeakMiB,
            };
        }
        finally
        {
            try { Directory.Delete(device, true); }
            catch (IOException) { }
        }
    }

    private const string LoadingLabel = "/Forefront/Loading/Label";
    private const string HomeButtons = "/Home/Page/Main/Menu/";
    private const string Footer = "/GlobalMenu/UI/Footer/Menu/";

    /// <summary>
    /// A screen reached from home: the taps of its road and, where one is known, the widget that shows it is up. A road
    /// with <paramref name="Device"/> options walks on a device of its own registered with them, which walks
    /// <paramref name="Prepare"/> once after registering (a first visit's leaflet read).
    /// </summary>
    public sealed record ScreenRoad(string Name, string[] Taps, string? Ready = null, string[]? Device = null, string[]? Prepare = null);

    private const string Leaflet = "/Forefront/Leaflet/Panel/Window/";

    /// <summary>Every screen a player reaches from home's own buttons and the footer's, and those one tap further that wait on loads.</summary>
    public static readonly ScreenRoad[] ScreenRoads =
    [
        new("shop portal", [HomeButtons + "Bottom/Shop"], "/Shop/View/Portal/Turn/Rows/Content/Row2"),
        new("gift box", [HomeButtons + "Bottom/Gift"]),
        new("mini missions", [HomeButtons + "Bottom/Mission"]),
        new("game menu", [HomeButtons + "Bottom/Menu"]),
        new("present event", [HomeButtons + "Right/Present"]),
        new("information", [HomeButtons + "Right/Info"], "/Front/Information/List/Content/MessageRow"),
        new("poll ballot", [HomeButtons + "Right/Info", "/Front/Information/Banner/Strip/item_2"], "/Poll/UI/Ballot/Tickets/Quantity2"),
        new("guild", [HomeButtons + "Right/Guild"]),
        new("weapon house", [HomeButtons + "Right/WeaponHouse"]),
        new("secretary", [HomeButtons + "Mini/Secretary"]),
        new("quest menu", [HomeButtons + "Quest/QuestFull"], "/QuestMenu/Base/QuestMenu/Quest"),
        new("quest areas", [HomeButtons + "Quest/QuestFull", "/QuestMenu/Base/QuestMenu/Quest"], "/Quest/Base/AreaList/Scroll/Rows/Area1"),
        new("tower top", [HomeButtons + "Quest/QuestFull", "/QuestMenu/Base/QuestMenu/Tower"], "/Tower/GUI/Stages/View/Rows/Stage1/Banner"),
        new("formation menu", [Footer + "Party"], "/FormationMenu/UI/Menu/Formation"),
        new("supply", [Footer + "Supply"]),
        new("factory", [Footer + "Factory"]),
        new("hospital", [Footer + "Repair"]),
        new("gacha", [Footer + "Lot"]),
        new("chat", [Footer + "Log"]),
        // One tap further: the poll's candidate list, the formation's weapon list, and a starter guild's battle screen
        // (the built-in server's development options make the player master of a guild whose battle is always open).
        new("poll list", [HomeButtons + "Right/Info", "/Front/Information/Banner/Strip/item_2", "/Poll/UI/Ballot/List"], "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003/Picture"),
        new("formation list", [Footer + "Party", "/FormationMenu/UI/Menu/Formation", "/Party/Base/Formation/Tabs/Weapon", "/Party/Base/Formation/Weapons/Pos2"], "/Party/Front/WeaponList/Scroll/Rows/Row1"),
        new("guild battle", [HomeButtons + "Right/Guild", "/Guild/Base/Lobby/Battle"], "/Guild/Base/GuildBattle/Emblems/Emblem4/Icon",
            Device: ["--starter-guild", "--guild-battle-all-day"],
            Prepare: ["--click-when", HomeButtons + "Right/Guild", "--drag-when", Leaflet + "View", "-300", "0", "--wait-log", "Leaflet page 2 of 2",
                "--click-when", Leaflet + "Ok", "--wait-gone", "/Forefront/Leaflet/Panel", "--wait-for", "/Guild/Base/Lobby/Battle"]),
    ];

    private static Dictionary<string, double> Screens(string exe, string device, string steppedDevice, string? only, bool firstFrames)
    {
        var row = new Dictionary<string, double>();
        foreach (var road in ScreenRoads.Where(r => only is null || r.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
        {
            if (firstFrames)
            {
                foreach (var (key, value) in FirstFrames(exe, RoadDevice(exe, road, device, "first"), road)) row[$"{road.Name}: {key}"] = value;
                continue;
            }
            var paced = ScreenWait(exe, RoadDevice(exe, road, device, "paced"), road, stepped: false);
            var work = ScreenWait(exe, RoadDevice(exe, road, steppedDevice, "stepped"), road, stepped: true);
            Console.WriteLine($"{Path.GetFileName(Path.GetDirectoryName(exe))} {road.Name}: paced {paced.Line}; stepped {work.Line}");
            row[$"{road.Name}: wait (s)"] = paced.Seconds;
            row[$"{road.Name}: frames drawn"] = paced.Frames;
            row[$"{road.Name}: work, stepped (s)"] = work.Seconds;
            row[$"{road.Name}: work's frames"] = work.Frames;
            row[$"{road.Name}: indicator shows"] = paced.Shows;
            row[$"{road.Name}: peak RSS, paced (MiB)"] = paced.PeakMiB;
        }
        return row;
    }

    /// <summary>One road's wait as the trace tells it: seconds and frames drawn from the last tap to the indicator's last off.</summary>
    public sealed record ScreenTrace(double Seconds, int Frames, int Shows, string Line)
    {
        /// <summary>The run's peak resident set: the road's screen is its last and, for most, its largest.</summary>
        public double PeakMiB { get; init; } = double.NaN;
    }

    // Devices of the roads that need their own (the built-in server's options at registration), per build and walk.
    private static readonly Dictionary<string, string> RoadDevices = [];

    private static string RoadDevice(string exe, ScreenRoad road, string shared, string walk)
    {
        if (road.Device is null) return shared;
        var key = $"{exe}|{road.Name}|{walk}";
        if (RoadDevices.TryGetValue(key, out var device)) return device;
        device = Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N"));
        RoadDevices[key] = device;
        var first = Start(exe, ["--data", device, "--tutorial-done", .. road.Device, "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--then-quit", "--frames", "6000"]);
        if (first.Code != 0) throw new InvalidOperationException($"{exe}: {road.Name}'s first run ended with {first.Code}\n{first.Output}");
        if (road.Prepare is { } prepare)
        {
            var ready = Start(exe, ["--data", device, "--tutorial-done", .. road.Device, "--click-when", MenuTap, "--wait-for", HomeMenu, .. prepare, "--then-quit", "--frames", "6000"]);
            if (ready.Code != 0) throw new InvalidOperationException($"{exe}: {road.Name}'s preparing run ended with {ready.Code}\n{ready.Output}");
        }
        return device;
    }

    // The road from home's title tap, its last tap, its screen up and the indicator gone, then half a second more.
    private static string[] RoadSteps(ScreenRoad road) =>
    [
        .. road.Device ?? [], "--click-when", MenuTap, "--wait-for", HomeMenu,
        // Home's own hold is over (its indicator gone) before the road's first tap.
        "--wait-gone", LoadingLabel, .. road.Taps.SelectMany(t => new[] { "--click-when", t }),
        .. (road.Ready is null ? new[] { "--wait-frames", "10" } : ["--wait-for", road.Ready]), "--wait-gone", LoadingLabel, "--wait-frames", "30",
    ];

    /// <summary>
    /// The road paced in the full window, frame statistics from its last tap: the slowest frame less its paced wait, the
    /// frame whose own work was longest, the frames over 33 ms (of the eight slowest) and the run's peak resident set.
    /// </summary>
    private static Dictionary<string, double> FirstFrames(string exe, string device, ScreenRoad road)
    {
        var run = Start(exe, ["--data", device, "--tutorial-done", "--frame-stats-after", $"tap released on {road.Taps[^1]}", .. RoadSteps(road), "--then-quit", "--frames", "3000"]);
        var lines = run.Output.Split('\n');
        var stats = lines.FirstOrDefault(l => l.StartsWith("Frame stats", StringComparison.Ordinal));
        if (run.Code != 0 || stats is null)
        {
            Console.WriteLine($"{Path.GetFileName(Path.GetDirectoryName(exe))} {road.Name}: the road ended with {run.Code}, {(stats is null ? "no statistics" : stats)}");
            return new() { ["slowest busy (ms)"] = double.NaN, ["slowest own work (ms)"] = double.NaN, ["busy frames over 33 ms"] = double.NaN, ["rate (fps)"] = double.NaN, ["peak RSS (MiB)"] = run.PeakMiB };
        }
        static double Number(string line, string pattern) =>
            System.Text.RegularExpressions.Regex.Match(line, pattern) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        var slow = lines.Where(l => l.StartsWith("Slow frame: frame ", StringComparison.Ordinal)).ToList();
        var over = slow.Where(l => Number(l, @"busy ([0-9.]+)\)") > HitchMs).ToList();
        var work = lines.FirstOrDefault(l => l.StartsWith("Slowest work frame: ", StringComparison.Ordinal));
        Console.WriteLine($"{Path.GetFileName(Path.GetDirectoryName(exe))} {road.Name}: {stats}; peak {run.PeakMiB:0.0} MiB");
        foreach (var l in over) Console.WriteLine($"  {l}");
        foreach (var l in lines.Where(l => l.StartsWith("Compiled in frame ", StringComparison.Ordinal))) Console.WriteLine($"  {l}");
        return new()
        {
            ["slowest busy (ms)"] = Number(stats, @"slowest busy ([0-9.]+) ms"),
            ["slowest own work (ms)"] = work is null ? double.NaN : Number(work, @"; own work ([0-9.]+) "),
            ["busy frames over 33 ms"] = over.Count,
            // Frames a second from the last tap to the road's end (the guild battle screen's in the window among them).
            ["rate (fps)"] = Number(stats, @"([0-9.]+) fps, "),
            ["peak RSS (MiB)"] = run.PeakMiB,
        };
    }

    private static ScreenTrace ScreenWait(string exe, string device, ScreenRoad road, bool stepped)
    {
        string[] clock = stepped ? ["--stepped-clock"] : [];
        var run = Start(exe, ["--data", device, "--tutorial-done", .. clock, "--window-scale", "0.25", .. RoadSteps(road), "--then-quit", "--frames", "1800"],
            new Dictionary<string, string> { ["VOREL_TRACE_MOMENTS"] = "1" });
        if (run.Code != 0)
            return new ScreenTrace(double.NaN, -1, -1, $"the road ended with {run.Code}: {run.Output.Split('\n').LastOrDefault(l => l.Contains("waiting", StringComparison.Ordinal) || l.Contains("status", StringComparison.Ordinal))}");
        return ReadScreenTrace(run.Output.Split('\n'), road.Taps[^1]) with { PeakMiB = run.PeakMiB };
    }

    /// <summary>
    /// From the moment the tap on <paramref name="lastTap"/> was released: the indicator's on and off frames (the frames
    /// drawn before each), and the seconds and frames to its last off; a road that never showed it waits 0.
    /// </summary>
    public static ScreenTrace ReadScreenTrace(IReadOnlyList<string> lines, string lastTap)
    {
        static double At(string line)
        {
            var at = line.LastIndexOf(" at ", StringComparison.Ordinal);
            return double.Parse(line[(at + 4)..].Split(' ')[0], CultureInfo.InvariantCulture);
        }
        var tap = -1;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].StartsWith($"{Platform.Moments.Prefix}tap released on {lastTap} at ", StringComparison.Ordinal)) tap = i;
        if (tap < 0) return new ScreenTrace(double.NaN, -1, -1, $"no tap on {lastTap} traced");
        var frames = 0;
        var marks = new List<string>();
        var screens = new List<string>();
        int shows = 0, framesToOff = 0;
        var off = At(lines[tap]);
        for (var i = tap + 1; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.StartsWith(Platform.Moments.Prefix, StringComparison.Ordinal)) continue;
            if (line.Contains(" drawn at ", StringComparison.Ordinal) && line.StartsWith(Platform.Moments.Prefix + "frame ", StringComparison.Ordinal)) frames++;
            else if (line.StartsWith(Platform.Moments.Prefix + "state Root/", StringComparison.Ordinal)) screens.Add(line[(Platform.Moments.Prefix.Length + 11)..line.LastIndexOf(" at ", StringComparison.Ordinal)]);
            else if (line.StartsWith(Platform.Moments.Prefix + "loading indicator on at ", StringComparison.Ordinal))
            {
                shows++;
                marks.Add($"on {frames}");
            }
            else if (line.StartsWith(Platform.Moments.Prefix + "loading indicator off at ", StringComparison.Ordinal))
            {
                marks.Add($"off {frames}");
                off = At(line);
                framesToOff = frames;
            }
        }
        var seconds = off - At(lines[tap]);
        return new ScreenTrace(seconds, framesToOff, shows,
            string.Create(CultureInfo.InvariantCulture, $"{seconds:0.000} s, {framesToOff} frames, indicator {(marks.Count == 0 ? "never shown" : string.Join(", ", marks))}, root {(screens.Count == 0 ? "unchanged" : string.Join(" ", screens))}"));
    }

    private static Dictionary<string, double> Memory(string exe, string device)
    {
        var home = Start(exe, ["--data", device, "--tutorial-done", "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-frames", "120", "--then-quit", "--frames", "6000"]);
        var hospital = Start(exe, ["--data", device, "--tutorial-done", .. RoadSteps(ScreenRoads.Single(r => r.Name == "hospital")), "--wait-frames", "90", "--then-quit", "--frames", "6000"]);
        var battle = Start(exe, ["--battle", "content/battles/quest_full.json", "--data", device, "--frames", "900"]);
        // The floor: a bare window of the same size under the same GL, nothing of the game in it.
        var bare = Start(Environment.ProcessPath!, ["bare-window", "300"], program: false);
        var row = new Dictionary<string, double>();
        foreach (var (name, run) in new[] { ("bare window", bare), ("home", home), ("hospital", hospital), ("full battle", battle) })
        {
            if (run.Code != 0) throw new InvalidOperationException($"{name}: the run ended with {run.Code}\n{run.Output}");
            row[$"{name}: peak RSS (MiB)"] = run.PeakMiB;
            row[$"{name}: peak PSS (MiB)"] = run.Footprint.PssMiB;
            row[$"{name}: peak private+swap (MiB)"] = run.Footprint.PrivateMiB;
            if (run != bare) row[$"{name}: private+swap over bare (MiB)"] = run.Footprint.PrivateMiB - bare.Footprint.PrivateMiB;
        }
        // The same screens against the built-in server as a program of its own: the runs above carry the server in
        // their process (as a normal run does), these the client alone, and the server's share apart.
        var serverPeak = WithServerApart(exe, (device, client) =>
        {
            foreach (var (name, args) in new (string, string[])[]
            {
                ("home", ["--data", device, "--click-when", MenuTap, "--wait-for", HomeMenu, "--wait-frames", "120", "--then-quit", "--frames", "6000"]),
                ("hospital", ["--data", device, .. RoadSteps(ScreenRoads.Single(r => r.Name == "hospital")), "--wait-frames", "90", "--then-quit", "--frames", "6000"]),
                ("full battle", ["--battle", "content/battles/quest_full.json", "--data", device, "--frames", "900"]),
            })
            {
                var run = client(args);
                if (run.Code != 0) throw new InvalidOperationException($"{name}, server apart: the run ended with {run.Code}\n{run.Output}");
                row[$"{name}, server apart: client RSS (MiB)"] = run.PeakMiB;
                row[$"{name}, server apart: client private+swap (MiB)"] = run.Footprint.PrivateMiB;
                row[$"{name}, server apart: client private over bare (MiB)"] = run.Footprint.PrivateMiB - bare.Footprint.PrivateMiB;
            }
        });
        row["server apart: server RSS (MiB)"] = serverPeak.RssMiB;
        row["server apart: server private+swap (MiB)"] = serverPeak.PrivateMiB;
        return row;
    }

    // Starts the built-in server's own program from beside the client, registers a device of its own with it, hands
    // the measure a way to run the client against it, and returns the server's peaks over those runs.
    private static (double RssMiB, double PrivateMiB) WithServerApart(string exe, Action<string, Func<string[], RunResult>> measure)
    {
        var folder = Path.GetDirectoryName(exe)!;
        var data = Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N"));
        var device = Path.Combine(Path.GetTempPath(), "vorel-bench", Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(Path.Combine(folder, "Vorel.TestServer")) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--data", data, "--tutorial-done", NoDailyOffers }) psi.ArgumentList.Add(arg);
        using var server = Process.Start(psi)!;
        try
        {
            string? url = null, root = null;
            while (server.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("Trust its root with: ", StringComparison.Ordinal))
                {
                    var words = line.Split(' ');
                    url = words[Array.IndexOf(words, "--server") + 1];
                    root = words[Array.IndexOf(words, "--trust-root") + 1];
                    break;
                }
            }
            if (url is null || root is null) throw new InvalidOperationException("the server did not say where it listens");
            // Its log from here on is not read: drained, so a full pipe never stops it.
            _ = server.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = server.StandardError.BaseStream.CopyToAsync(Stream.Null);
            var footprint = new Footprint(0, 0);
            RunResult Run(string[] args)
            {
                var run = Start(exe, [.. args, "--server", url, "--assets", url, "--trust-root", root]);
                footprint = footprint.Max(Footprint.Read(server.Id));
                return run;
            }
            var first = Run(["--data", device, "--click-when", AcceptTap, "--click-when", FrameRateNoTap, "--wait-for", MenuTap, "--then-quit", "--frames", "6000"]);
            if (first.Code != 0) throw new InvalidOperationException($"server apart: the first run ended with {first.Code}\n{first.Output}");
            measure(device, Run);
            return (HighWaterKb(server.Id) / 1024.0, footprint.PrivateMiB);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            foreach (var dir in new[] { data, device })
                try { Directory.Delete(dir, true); }
                catch (IOException) { }
        }
    }

    private static Dictionary<string, double> Moments(RunResult run)
    {
        var found = new Dictionary<string, double>();
        foreach (var line in run.Output.Split('\n'))
        {
            if (!line.StartsWith(Platform.Moments.Prefix, StringComparison.Ordinal)) continue;
            var at = line.LastIndexOf(" at ", StringComparison.Ordinal);
            var seconds = line[(at + 4)..].Split(' ')[0]; // a traced moment adds the compiler's share after it
            found[line[Platform.Moments.Prefix.Length..at]] = double.Parse(seconds, CultureInfo.InvariantCulture);
        }
        foreach (var need in new[] { "title interactive", "logo start", "logo end", "title tap", "home interactive", "home check start", "home check end" })
            if (!found.ContainsKey(need)) throw new InvalidOperationException($"the run logged no moment '{need}' (exit {run.Code})\n{run.Output}");
        return found;
    }

    private sealed record RunResult(int Code, string Output, double Wall, double PeakMiB)
    {
        public Footprint Footprint { get; init; } = new(0, 0);
    }

    /// <summary>
    /// The run's peaks of its proportional set (shared pages split among their users) and of its private memory
    /// (private dirty pages and swap: what the process alone costs the machine), from /proc/PID/smaps_rollup.
    /// </summary>
    private sealed record Footprint(double PssMiB, double PrivateMiB)
    {
        public static Footprint Read(int pid)
        {
            long pss = 0, dirty = 0, swap = 0;
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
                {
                    if (line.StartsWith("Pss:", StringComparison.Ordinal)) pss = Kb(line);
                    else if (line.StartsWith("Private_Dirty:", StringComparison.Ordinal)) dirty = Kb(line);
                    else if (line.StartsWith("Swap:", StringComparison.Ordinal)) swap = Kb(line);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return new(pss / 1024.0, (dirty + swap) / 1024.0);
        }

        public Footprint Max(Footprint other) => new(Math.Max(PssMiB, other.PssMiB), Math.Max(PrivateMiB, other.PrivateMiB));

        private static long Kb(string line) => long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private const string NoDailyOffers = "--no-daily-offers";

    // Runs the program where it was built (its content beside it); the peak is the kernel's high-water mark of its
    // resident set, read from /proc while it runs.
    private static RunResult Start(string exe, string[] args, Dictionary<string, string>? environment = null, bool program = true)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = Path.GetDirectoryName(exe)!, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;
        // The built-in server's days would put login bonus boards between the title and home on every run's first day.
        if (program && args is not ["--simulate", ..] && !args.Contains("--server")) psi.ArgumentList.Add(NoDailyOffers);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peakKb = 0;
        var footprint = new Footprint(0, 0);
        // The rollup walks every mapping: read it each 0.2 s, the high-water mark each 20 ms.
        for (var tick = 0; !p.WaitForExit(20); tick++)
        {
            peakKb = Math.Max(peakKb, HighWaterKb(p.Id));
            if (tick % 10 == 0) footprint = footprint.Max(Footprint.Read(p.Id));
        }
        p.WaitForExit();
        wall.Stop();
        lock (output) return new RunResult(p.ExitCode, output.ToString(), wall.Elapsed.TotalSeconds, peakKb / 1024.0) { Footprint = footprint };
    }

    private static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static string DefaultExe()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var exe = Path.Combine(d.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Vorel.Desktop");
            if (File.Exists(exe)) return exe;
        }
        throw new FileNotFoundException("build src/Desktop in Release first, or give --exe");
    }
}
