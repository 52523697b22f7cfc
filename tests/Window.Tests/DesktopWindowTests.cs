using System.Diagnostics;
using Raylib_cs;

namespace Window.Tests;

/// <summary>Runs the real desktop program in a window (Xvfb in CI), takes its screenshot and reads the pixels.</summary>
public class DesktopWindowTests
{
    internal static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Vorel.Desktop.dll");

    internal static (int ExitCode, string Output) RunDesktop(params string[] args) => RunDesktopWith(new Dictionary<string, string>(), args);

    internal static (int ExitCode, string Output) RunDesktopWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        return RunProgram(DesktopStart(environment, args));
    }

    /// <summary>A run longer than the usual minute (a whole battle after the quest road).</summary>
    internal static (int ExitCode, string Output) RunDesktopLong(TimeSpan patience, params string[] args)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        return RunProgram(DesktopStart(new Dictionary<string, string>(), args), patience);
    }

    /// <summary>
    /// A run of the program as a walk: on a stepped clock in a small window (screenshots keep the logical size), drawn by the
    /// software renderer on the program's own drawing thread, since walks run side by side. A run that measures its frames keeps real time and its size.
    /// </summary>
    internal static ProcessStartInfo DesktopStart(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // No rasterizer thread: llvmpipe's can signal a fence the drawing thread has already freed, corrupting the heap.
        psi.Environment["LP_NUM_THREADS"] = "0";
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        // A debugging allocator for the program alone (tools/HeapGuard), never for the test host or Xvfb.
        if (Environment.GetEnvironmentVariable("VOREL_WALK_PRELOAD") is { Length: > 0 } preload) psi.Environment["LD_PRELOAD"] = preload;
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A walk to another screen meets no login bonus boards; one that plays the server's days names its day.
        if (!args.Contains("--server") && !args.Contains("--server-clock-days")) psi.ArgumentList.Add("--no-daily-offers");
        if (!args.Contains("--frame-stats") && !args.Contains("--frame-stats-after"))
        {
            // A walk looks at every screen it steps through; its findings fail it unless the walk allows them.
            if (args.Any(ScreenChecks.IsStep)) psi.ArgumentList.Add("--check-screen");
            // Last, so a run can take them off to keep real time.
            foreach (var a in WalkOptions) psi.ArgumentList.Add(a);
        }
        return psi;
    }

    internal static readonly string[] WalkOptions = ["--stepped-clock", "--window-scale", "0.25"];

    internal static (int ExitCode, string Output) RunProgram(ProcessStartInfo psi, TimeSpan? patience = null) => RunProgram(psi, null, patience);

    /// <summary>Runs the program, handing each line it prints to <paramref name="onLine"/> as it comes (on a reader thread).</summary>
    internal static (int ExitCode, string Output) RunProgram(ProcessStartInfo psi, Action<string>? onLine, TimeSpan? patience = null)
    {
        // A run that names no device folder is a fresh device, never the user's own folders.
        var scratch = psi.ArgumentList.Contains("--data") ? null : Path.Combine(Path.GetTempPath(), "vorel-window", Guid.NewGuid().ToString("N"));
        if (scratch is not null)
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(scratch);
        }
        try
        {
            var began = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            var stdout = onLine is null ? p.StandardOutput.ReadToEndAsync() : Task.Run(() =>
            {
                var all = new System.Text.StringBuilder();
                for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
                {
                    all.AppendLine(line);
                    onLine(line);
                }
                return all.ToString();
            });
            var stderr = p.StandardError.ReadToEndAsync();
            // A guard against a hung program, not a speed check: software rendering on a busy machine is slow.
            if (!p.WaitForExit(patience ?? TimeSpan.FromSeconds(180)))
            {
                // Asked to stop first, the program ends its run as a closed window does and says which step it was waiting for.
                using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
                if (!p.WaitForExit(TimeSpan.FromSeconds(15))) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                // What the program logged up to then says where it stood.
                var said = WithoutSoundNoise(stdout.Result + stderr.Result);
                Assert.Fail("the desktop program did not exit by itself; its last lines:\n" + said[Math.Max(0, said.Length - 6000)..]);
            }
            Account(stdout.Result, Stopwatch.GetElapsedTime(began));
            var output = WithoutSoundNoise(stdout.Result + stderr.Result);
            ScreenChecks.Assert(output, psi.ArgumentList);
            return (p.ExitCode, output);
        }
        finally
        {
            if (scratch is not null && Directory.Exists(scratch))
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
        }
    }

    // Where a walk's time goes, for test.sh's summary: the frames the program ran, the real time they took, and the
    // whole run with the program's start and the built-in server (VOREL_WINDOW_RUNS names the file).
    private static void Account(string stdout, TimeSpan whole)
    {
        if (Environment.GetEnvironmentVariable("VOREL_WINDOW_RUNS") is not { Length: > 0 } file) return;
        var m = System.Text.RegularExpressions.Regex.Match(stdout, @"Run ended after (\d+) frames in ([0-9.]+) s");
        if (!m.Success) return;
        File.AppendAllText(file, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{m.Groups[1].Value}\t{m.Groups[2].Value}\t{whole.TotalSeconds:0.00}\n"));
    }

    // The sound library's complaints about a machine without a sound card say nothing about the walk.
    private static string WithoutSoundNoise(string output) =>
        string.Join('\n', output.Split('\n').Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal)));

    /// <summary>Runs the program with the arguments and a screenshot, and returns the screenshot's pixels.</summary>
    internal static Raylib_cs.Color[,] Screenshot(params string[] args)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-shot-{Guid.NewGuid():N}.png");
        var (code, output) = RunDesktop([.. args, "--screenshot", shot]);
        Assert.True(code == 0, output);
        var px = ReadPng(shot);
        File.Delete(shot);
        return px;
    }

    /// <summary>
    /// Runs the program with the ordered steps, then a screenshot and the end, and returns the screenshot's pixels; the
    /// steps bring their own <c>--frames</c> bound.
    /// </summary>
    internal static Raylib_cs.Color[,] ScreenshotThen(params string[] steps)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-shot-{Guid.NewGuid():N}.png");
        var (code, output) = RunDesktop([.. steps, "--screenshot-then", shot, "--then-quit"]);
        Assert.True(code == 0, output);
        var px = ReadPng(shot);
        File.Delete(shot);
        return px;
    }

    internal static Raylib_cs.Color[,] ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"screenshot {path} is unreadable");
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[x, y] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_window_shows_a_coloured_panel_and_japanese_text_then_exits_by_itself()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorel-window-{Guid.NewGuid():N}.png");
        var (code, output) = RunDesktop("--scene", "WindowCheck", "--screenshot", shot, "--screenshot-frame", "5", "--frames", "8");
        Assert.True(code == 0, output);
        // Test displays have no sound card: the search for one is not printed.
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO: Failed", output, StringComparison.Ordinal);
        var px = ReadPng(shot);
        Assert.Equal(640, px.GetLength(0));
        Assert.Equal(1136, px.GetLength(1));

        // The upper half is the panel (#2060C0).
        var panel = px[320, 200];
        Assert.InRange(panel.R, 0x18, 0x28);
        Assert.InRange(panel.G, 0x58, 0x68);
        Assert.InRange(panel.B, 0xB8, 0xC8);

        // The lower half is black but for the white message in its middle band.
        var bright = 0;
        var brightOutside = 0;
        for (var y = 568; y < 1136; y++)
            for (var x = 0; x < 640; x++)
            {
                if (px[x, y].R <= 200 || px[x, y].G <= 200) continue;
                if (y is > 780 and < 930) bright++;
                else brightOutside++;
            }
        Assert.True(bright > 2000, $"only {bright} text pixels");
        Assert.Equal(0, brightOutside);
        File.Delete(shot);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        var psi = DesktopStart(new Dictionary<string, string>(), "--frames", "3");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var (code, output) = RunProgram(psi);
        Assert.Equal(7, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("needs a display", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    /// <summary>The built-in server's clock option: a day count in range, and never with another server (whose clock is not ours).</summary>
    [Theory]
    [InlineData("--server-clock-days -1", "from 0 to 3650")]
    [InlineData("--server-clock-days 3651", "from 0 to 3650")]
    [InlineData("--server-clock-days soon", "from 0 to 3650")]
    [InlineData("--server-clock-days 1 --server https://127.0.0.1:9", "cannot go with --server")]
    [InlineData("--server-clock-hours 24", "from 0 to below 24")]
    [InlineData("--server-clock-hours -0.5", "from 0 to below 24")]
    [InlineData("--server-clock-hours 3.5 --server https://127.0.0.1:9", "cannot go with --server")]
    public void A_server_clock_option_out_of_bounds_or_beside_another_server_is_refused_before_anything_starts(string args, string reason)
    {
        var psi = DesktopStart(new Dictionary<string, string>(), [.. args.Split(' '), "--frames", "3"]);
        var (code, output) = RunProgram(psi);
        Assert.Equal(2, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_opaque_screenshot_shows_the_shaded_title_as_the_window_does()
    {
        // The terms panel's half shade (#00000080) over the title's background (#1B1F3A), mixed as the window mixes it.
        var px = ScreenshotThen("--wait-for", WindowRoad.AcceptTap, "--frames", "6000");
        foreach (var c in px) Assert.Equal(255, c.A);
        var corner = px[20, 20];
        Assert.True(Math.Abs(corner.R - 0x0D) < 4 && Math.Abs(corner.G - 0x0F) < 4 && Math.Abs(corner.B - 0x1D) < 4,
            $"shaded background, was {corner.R},{corner.G},{corner.B}");
    }

    [SkippableFact]
    public void A_tap_by_object_path_that_names_nothing_drawn_ends_the_run_with_the_reason()
    {
        var (code, output) = RunDesktop("--scene", "Gallery", "--click", "2:/Canvas/NoSuchButton", "--frames", "5");
        Assert.Equal(6, code);
        Assert.Contains("--click 2:/Canvas/NoSuchButton: no object at '/Canvas/NoSuchButton'", output, StringComparison.Ordinal);
    }

    // What the boot scene logs as it wakes (its frame rate setting).
    private const string BootWoke = "[ Low FPS Mode ]";

    [SkippableFact]
    public void A_plain_kill_stops_the_program_and_its_local_server_within_seconds()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-term", Guid.NewGuid().ToString("N"));
        using var p = Process.Start(DesktopStart(new Dictionary<string, string>(), "--data", data))!;
        var output = new System.Text.StringBuilder();
        var server = new TaskCompletionSource<string>();
        var running = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("Local server on ", StringComparison.Ordinal)) server.TrySetResult(e.Data["Local server on ".Length..]);
            // The boot scene says so when it wakes, which happens inside a frame of the window's loop.
            if (e.Data.Contains(BootWoke, StringComparison.Ordinal)) running.TrySetResult();
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(server.Task.Wait(TimeSpan.FromSeconds(30)), "the program never said where its server is");
            var address = new Uri(server.Task.Result);
            Assert.True(running.Task.Wait(TimeSpan.FromSeconds(60)), "the window never ran the boot scene:\n" + output);
            Assert.False(p.HasExited, output.ToString());
            using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(8)), "still running 8 s after SIGTERM");
            Assert.True(p.ExitCode == 0, output.ToString());
            using var probe = new System.Net.Sockets.TcpClient();
            Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => probe.Connect(address.Host, address.Port));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void An_unknown_scene_ends_with_an_error_not_a_crash()
    {
        var (code, output) = RunDesktop("--scene", "NoSuchScene", "--frames", "3");
        Assert.Equal(4, code);
        Assert.Contains("NoSuchScene", output);
    }
}
