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

    [GeneratedRegex(@"^Widget (\S+) at screen (-?\d+) (-?\d+)$")]
    private static partial Regex PointLine();

    private static void XDoTool(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    private static bool HasXDoTool()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", ["version"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [SkippableFact]
    public async Task Clicks_and_key_taps_quicker_than_a_frame_are_taken_on_the_title_road_and_in_a_text_box()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        Skip.IfNot(HasXDoTool(), "xdotool is not installed (.ci/run installs it)");
        await using var server = await GameServer.StartAsync();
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
            var done = new List<string>();
            var failures = new List<string>();
            void OnLine(string line)
            {
                if (PointLine().Match(line) is not { Success: true } m) return;
                var path = m.Groups[1].Value;
                try
                {
                    XDoTool("mousemove", m.Groups[2].Value, m.Groups[3].Value);
                    foreach (var action in actions[path].Dequeue()) XDoTool(action);
                    lock (done) done.Add(path);
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or Xunit.Sdk.XunitException)
                {
                    lock (failures) failures.Add($"{path}: {e.Message}");
                }
            }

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
            var (code, output) = DesktopWindowTests.RunProgram(DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), steps), OnLine);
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
}
