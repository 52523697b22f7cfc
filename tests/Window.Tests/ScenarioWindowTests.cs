using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace Window.Tests;

/// <summary>A quest prologue in the real window (text advanced by taps, a choice, skip, the reward) and the story screens reached by clicks.</summary>
public sealed class ScenarioWindowTests
{
    private const string AcceptTap = "/Title/UserPolicy/Confirm/Ok";
    private const string MenuTap = "/Title/TitleMenu/Touch Area";
    private const string Tap = "/ScenarioPlayer/TapArea";

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screens");

    private static string DeviceKey(string dataFolder)
    {
        var content = ContentLoader.FromRepository();
        BuildSettings.Current = BuildSettings.Load(content, [], new System.Collections.Hashtable());
        using var host = new HeadlessHost(new EngineOptions
        {
            Content = content,
            PersistentDataPath = Path.Combine(dataFolder, "data"),
            TemporaryCachePath = Path.Combine(dataFolder, "cache"),
        });
        return PersonalData.UUID!;
    }

    private static bool Dark(Raylib_cs.Color c) => c.R < 40 && c.G < 40 && c.B < 40;

    [SkippableFact]
    public async Task A_prologue_is_read_by_taps_a_choice_is_taken_the_rest_skipped_and_the_reward_shown()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-scenario", Guid.NewGuid().ToString("N"));
        try
        {
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data,
                "--scene", "ScenarioWalk"];
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{AcceptTap}", "--frames", "200"]);
            Assert.True(code == 0, output);
            Assert.NotNull(server.Store.FindAccount(DeviceKey(data)));

            // Home after the title; the walk then asks for the prologue as the quest entry does. Each step of the road
            // is one run on the same device, so each keeps its own screenshot; every path tapped must be drawn.
            string[] road = ["--click", $"150:{MenuTap}", "--click", $"650:{Tap}", "--click", $"720:{Tap}", "--click", $"790:{Tap}",
                "--click", $"860:{Tap}"];
            (string Name, int Frame, string[] More)[] steps =
            [
                ("scenario-page", 640, []),
                ("scenario-choice", 930, []),
                ("scenario-reward", 1180, ["--click", "940:/ScenarioPlayer/Choices/Choice0", "--click", "1010:/ScenarioPlayer/Menu/Skip"]),
            ];
            foreach (var (name, frame, more) in steps)
            {
                var shot = Path.Combine(Shots, name + ".png");
                (code, output) = DesktopWindowTests.RunDesktop([.. device, .. road.Where((_, i) => i < 2 || frame > 640), .. more,
                    "--screenshot", shot, "--screenshot-frame", $"{frame}", "--frames", $"{frame + 10}"]);
                Assert.True(code == 0, name + ": " + output);
                var px = DesktopWindowTests.ReadPng(shot);
                if (name != "scenario-reward")
                    Assert.True(Dark(px[320, 1050]), $"{name}: no message window: {px[320, 1050].R},{px[320, 1050].G},{px[320, 1050].B}");
            }
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/log" && r.Body?.ToJsonString().Contains("skip", StringComparison.Ordinal) == true);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task The_story_list_opens_a_paged_story_which_pages_on_and_closes_with_its_reward()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-story", Guid.NewGuid().ToString("N"));
        try
        {
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data,
                "--scene", "MemoryWalk"];
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{AcceptTap}", "--frames", "200"]);
            Assert.True(code == 0, output);

            // Home, then the story button's key: the part list, the chapter list, the scenarios, the story's pages.
            string[] road = ["--click", $"150:{MenuTap}", "--click", "420:/Memory/UI/Parts/Rows/Part1", "--click", "480:/Memory/UI/Chapters/Rows/Chapter1",
                "--click", "540:/Memory/UI/Scenarios/Rows/Scenario102", "--click", "700:/Story/UI/Footer/Next",
                "--click", "860:/Story/UI/StoryView/Viewport/Content/Button1"];
            (string Name, int Frame, int Clicks)[] steps = [("story-list", 530, 3), ("story-page", 680, 4), ("story-page-2", 800, 5), ("story-reward", 1250, 6)];
            foreach (var (name, frame, clicks) in steps)
            {
                var shot = Path.Combine(Shots, name + ".png");
                (code, output) = DesktopWindowTests.RunDesktop([.. device, .. road.Take(clicks * 2),
                    "--screenshot", shot, "--screenshot-frame", $"{frame}", "--frames", $"{frame + 10}"]);
                Assert.True(code == 0, name + ": " + output);
            }
            Assert.Contains(server.Requests, r => r.Path == "/scenarios/102/scenario_pages");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
