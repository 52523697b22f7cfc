using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Clicks and key taps sent through the X server with no gap between press and release (as a touchpad tap or a quick
/// finger sends them), so both reach the window between two of its frames: each must still be taken; and a key held
/// down repeats.
/// </summary>
public sealed partial class QuickInputWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("text-covered /Takeover/UI/UserInput/Frame/Key/Placeholder", "an emptied focused box draws its caret at the start of its hint, as text boxes do"),
    ];

    private const string Takeover = "/Takeover/UI/";

    [GeneratedRegex(@"^Widget (.+) at screen (-?\d+) (-?\d+)$")]
    private static partial Regex PointLine();

    private static void XDoTool(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    internal static bool HasXDoTool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", ["version"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Runs the program on these steps and, at each widget it points at, sends that widget's next actions through the
    /// X server (each a whole xdotool command line; a widget with none left, or none given, is clicked); the widgets
    /// acted on, in order, and what failed. Off the stepped clock unless <paramref name="stepped"/>.
    /// </summary>
    internal static (int Code, string Output, List<string> Done, List<string> Failures) Drive(
        string[] steps, Dictionary<string, Queue<string[][]>> actions, TimeSpan? patience = null, bool stepped = false)
    {
        var done = new List<string>();
        var failures = new List<string>();
        void OnLine(string line)
        {
            if (PointLine().Match(line) is not { Success: true } m) return;
            var path = m.Groups[1].Value;
            try
            {
                XDoTool("mousemove", m.Groups[2].Value, m.Groups[3].Value);
                var next = actions.TryGetValue(path, out var queue) && queue.Count > 0 ? queue.Dequeue() : [["click", "1"]];
                foreach (var action in next) XDoTool(action);
                lock (done) done.Add(path);
            }
            catch (Exception e) when (e is InvalidOperationException or Xunit.Sdk.XunitException)
            {
                lock (failures) failures.Add($"{path}: {e.Message}");
            }
        }
        var psi = DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), steps);
        // On the window's own clock: 100 ms between two clicks is then 100 ms on screen, as a player's hand makes it.
        if (!stepped) psi.ArgumentList.Remove("--stepped-clock");
        var (code, output) = DesktopWindowTests.RunProgram(psi, OnLine, patience);
        return (code, output, done, failures);
    }

    private static void SkipWithoutPointer()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        Skip.IfNot(HasXDoTool(), "xdotool is not installed (.ci/run installs it)");
    }

    [SkippableFact]
    public async Task Clicks_and_key_taps_quicker_than_a_frame_are_taken_on_the_title_road_and_in_a_text_box()
    {
        SkipWithoutPointer();
        await using var server = await GameServer.StartAsync(StandaloneOptions(null));
        var data = Path.Combine(Path.GetTempPath(), "vorel-quick-input", Guid.NewGuid().ToString("N"));
        try
        {
            const string typed = "ABC123x";
            const string Long = "abcdefghijklmnopqrstuvwxyz0123456789WXYZ";
            // What the test does at each widget the program points at; the step after each shows the action was taken.
            // Without a delay xdotool sends each key's press and release back to back, as a click does.
            // A widget pointed at again gets its next actions. The window gives keys and typed characters in two queues, so
            // a frame takes its keys before its characters: each group's keys come first, and the step after it shows
            // the group was taken before the next is sent.
            const string key = $"{Takeover}UserInput/Frame/Key";
            var actions = new Dictionary<string, Queue<string[][]>>
            {
                [AcceptTap] = new([[["click", "1"]]]),
                [FrameRateNoTap] = new([[["click", "1"]]]),
                ["/Title/TitleMenu/Takeover"] = new([[["click", "1"]]]),
                [$"{Takeover}Attention/Frame/Yes"] = new([[["click", "1"]]]),
                [key] = new(
                [
                    [["click", "1"], ["type", "--delay", "0", typed]],
                    [["key", "--delay", "0", "BackSpace"]],
                    // The caret moved back a character, then to the start; ctrl+A selects all, and typing replaces it.
                    // (One key twice at once has one time stamp, and the window library drops the second press.)
                    [["key", "--delay", "0", "Left"], ["type", "--delay", "0", "9"]],
                    [["key", "--delay", "0", "Home"], ["type", "--delay", "0", "Z"]],
                    [["key", "--delay", "0", "ctrl+a"], ["type", "--delay", "0", "Q7"]],
                    // Sent at once, a run longer than the window library's own queue (16 a frame) comes through whole,
                    // as an input method's long phrase must.
                    [["type", "--delay", "0", Long]],
                    // Held down for seconds, the Backspace repeats after its delay and takes them all.
                    [["keydown", "BackSpace", "sleep", "4", "keyup", "BackSpace"]],
                ]),
            };
            string[] steps =
            [
                "--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data,
                // The terms, the frame-rate question, the transfer button and its attention: each tap brings the next.
                "--point-when", AcceptTap,
                "--point-when", FrameRateNoTap,
                "--point-when", "/Title/TitleMenu/Takeover",
                "--point-when", $"{Takeover}Attention/Frame/Yes",
                // The field tapped, typed into and one character taken back by a Backspace tapped as quickly.
                "--point-when", key, "--wait-text", key, typed,
                "--point-when", key, "--wait-text", key, typed[..^1],
                "--point-when", key, "--wait-text", key, "ABC1293",
                "--point-when", key, "--wait-text", key, "ZABC1293",
                "--point-when", key, "--wait-text", key, "Q7",
                // Wider than the box, the text scrolls to keep its end and the caret in view.
                "--point-when", key, "--wait-text", key, "Q7" + Long, "--wait-frames", "5",
                "--screenshot-then", Path.Combine(Shots, "quick-input-long-key.png"),
                "--point-when", key, "--wait-text", key, "",
                "--then-quit", "--frames", "6000",
            ];
            var (code, output, done, failures) = Drive(steps, actions);
            Assert.Empty(failures);
            Assert.True(code == 0, output);
            Assert.Equal([AcceptTap, FrameRateNoTap, "/Title/TitleMenu/Takeover", $"{Takeover}Attention/Frame/Yes", key, key, key, key, key, key, key], done);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A walk of a new player on a server of its own; with no options, a normal run's past the tutorial.</summary>
    private static async Task OnNewPlayer(string folder, GameServerOptions? options, Func<GameServer, string[], Task> walk)
    {
        SkipWithoutPointer();
        if (options is null)
        {
            await OnNormalServer(folder, (server, device, _) => walk(server, device));
            return;
        }
        await using var server = await GameServer.StartAsync(options);
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            await walk(server, device);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Walked(string[] steps, Dictionary<string, Queue<string[][]>> actions, params string[] expected)
    {
        var (code, output, done, failures) = Drive(steps, actions, TimeSpan.FromMinutes(3));
        Assert.Empty(failures);
        Assert.True(code == 0, output);
        Assert.Equal(expected, done);
    }

    // Two clicks 100 ms apart, as a player taps a stepper twice; and a press held for a second, let go.
    private static readonly string[] DoubleClick = ["click", "--repeat", "2", "--delay", "100", "1"];
    private static readonly string[] HeldPress = ["mousedown", "1", "sleep", "1", "mouseup", "1"];

    [SkippableFact]
    public Task The_votes_plus_clicked_twice_100_ms_apart_counts_two_and_held_down_counts_one() =>
        OnNewPlayer("vorel-quick-vote", null, (_, device) =>
        {
            const string Confirm = "/Poll/Front/VoteConfirm/Panel";
            const string Inc = Confirm + "/Ticket1/Inc";
            Walked([.. device, .. PollWindowTests.ToBallot,
                "--click-when", "/Poll/UI/Ballot/List",
                "--wait-for", "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003/Picture",
                "--click-when", "/Poll/Scroll/Girls/RankSS/Row0/Layout/1003",
                "--wait-for", "/Poll/UI/Candidate/Picture", "--wait-gone", "/Forefront/Loading/Label",
                "--click-when", "/Poll/UI/Candidate/Vote", "--wait-frames", "30",
                "--point-when", Inc, "--wait-text", Confirm + "/Ticket1/Count", "2",
                "--point-when", Inc, "--wait-text", Confirm + "/Ticket1/Count", "3", "--wait-frames", "30",
                "--screenshot-then", Path.Combine(Shots, "quick-input-vote.png"),
                "--then-quit", "--frames", "9000"],
                new() { [Inc] = new([[DoubleClick], [HeldPress]]) }, Inc, Inc);
            return Task.CompletedTask;
        });

    [SkippableFact]
    public Task The_barrier_plans_hour_arrow_held_steps_once_and_clicked_twice_quickly_steps_twice() =>
        OnNewPlayer("vorel-quick-barrier", new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true }, (_, device) =>
        {
            // The master data's start hours are 12, 18, 19, 20, 21 and 22: each step is the next of them.
            const string Row = "/Guild/Front/PreserveShieldConfirm/Box/Rows/Row0";
            const string Up = Row + "/HourOps/Up";
            Walked([.. device, "--click-when", MenuTap,
                "--click-when", "/Home/Page/Main/Menu/Right/Guild", .. GuildLobbyToMenu(Path.Combine(Shots, "quick-input-guild-notice.png")),
                "--click-when", "/Guild/Base/GuildMenu/ShieldPreserve", "--wait-for", Row + "/Toggle", "--wait-frames", "30",
                "--wait-text", Row + "/Hour", "12",
                "--point-when", Up, "--wait-text", Row + "/Hour", "18",
                "--point-when", Up, "--wait-text", Row + "/Hour", "20", "--wait-frames", "30",
                "--screenshot-then", Path.Combine(Shots, "quick-input-barrier.png"),
                "--then-quit", "--frames", "12000"],
                new() { [Up] = new([[HeldPress], [DoubleClick]]) }, Up, Up);
            return Task.CompletedTask;
        });

    [SkippableFact]
    public Task Four_backspaces_half_a_second_after_the_name_field_is_focused_take_four_characters() =>
        OnNewPlayer("vorel-quick-name", StandaloneOptions(null), (_, device) =>
        {
            const string Entry = "/ScenarioPlayer/NameEntry/Flame";
            const string Input = Entry + "/Input";
            const string Page = "/ScenarioPlayer/PageCue/Mark";
            Walked([.. device, "--click-when", MenuTap,
                "--click-when", "/Tutorial/SkipConfirm/Panel/Play",
                .. Enumerable.Repeat(new[] { "--wait-for", Page, "--click-when", "/ScenarioPlayer/TapArea" }, 3).SelectMany(a => a),
                "--click-when", "/ScenarioPlayer/Choices/Choice0",
                "--point-when", Input, "--wait-text", Input + "/Text", "",
                "--point-when", Input, "--wait-text", Input + "/Text", "ABCDE",
                // A tap beside the box takes its focus; the next tap gives it back, and the keys come half a second later,
                // at the pace xdotool types.
                "--point-when", Entry,
                "--point-when", Input, "--wait-text", Input + "/Text", "A", "--wait-frames", "20",
                "--screenshot-then", Path.Combine(Shots, "quick-input-name.png"),
                "--then-quit", "--frames", "6000"],
                new()
                {
                    [Input] = new([
                        [["click", "1"], ["key", "ctrl+a"], ["key", "Delete"]],
                        [["type", "ABCDE"]],
                        [["click", "1", "sleep", "0.5", "key", "BackSpace", "BackSpace", "BackSpace", "BackSpace"]],
                    ]),
                    [Entry] = new([[["click", "1"]]]),
                }, Input, Input, Entry, Input);
            return Task.CompletedTask;
        });
}
