using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// Clicks and key taps sent through the X server with no gap between press and release (as a touchpad tap or a quick
/// finger sends them), so both reach the window between two of its frames: each must still be taken.
/// </summary>
public sealed partial class QuickInputWindowTests
{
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
            // What the test does at each widget the program points at; the step after each shows the action was taken.
            // Without a delay xdotool sends each key's press and release back to back, as a click does.
            var actions = new Dictionary<string, string[][]>
            {
                [AcceptTap] = [["click", "1"]],
                [FrameRateNoTap] = [["click", "1"]],
                ["/Title/TitleMenu/Takeover"] = [["click", "1"]],
                [$"{Takeover}Attention/Frame/Yes"] = [["click", "1"]],
                [$"{Takeover}UserInput/Frame/Key"] = [["click", "1"], ["type", "--delay", "0", typed], ["key", "--delay", "0", "BackSpace"]],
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
                    foreach (var action in actions[path]) XDoTool(action);
                    lock (done) done.Add(path);
                }
                catch (Exception e) when (e is KeyNotFoundException or Xunit.Sdk.XunitException)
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
                "--point-when", $"{Takeover}UserInput/Frame/Key",
                "--wait-text", $"{Takeover}UserInput/Frame/Key", typed[..^1],
                "--then-quit", "--frames", "6000",
            ];
            var (code, output) = DesktopWindowTests.RunProgram(DesktopWindowTests.DesktopStart(new Dictionary<string, string>(), steps), OnLine);
            Assert.Empty(failures);
            Assert.True(code == 0, output);
            Assert.Equal(actions.Keys, done);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
