using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>A quest prologue in the real window (text advanced by taps, a choice, skip, the reward) and the story screens reached by clicks.</summary>
public sealed class ScenarioWindowTests
{
    private const string Tap = "/ScenarioPlayer/TapArea";

    private static bool Dark(Raylib_cs.Color c) => c.R < 40 && c.G < 40 && c.B < 40;

    /// <summary>A new device on a fresh server that has accepted the terms, started on <paramref name="scene"/>; runs <paramref name="walk"/> and cleans up.</summary>
    private static async Task OnNewDevice(string scene, Action<GameServer, string[], string> walk)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-" + scene, Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", scene);
            Assert.NotNull(account);
            walk(server, device, data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One run along <paramref name="road"/> keeping a screenshot at each named frame; every path tapped must be drawn.</summary>
    private static void Walk(string[] device, string[] road, params (string Name, int Frame)[] shots)
    {
        var at = shots.SelectMany(s => new[] { "--screenshot-at", $"{s.Frame}:{Path.Combine(Shots, s.Name + ".png")}" });
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. road, .. at, "--frames", $"{shots.Max(s => s.Frame) + 10}"]);
        Assert.True(code == 0, output);
    }

    /// <summary>One run per step on the same device, each keeping its screenshot; every path tapped must be drawn.</summary>
    private static void Steps(string[] device, (string Name, int Frame, string[] Clicks)[] steps, Action<string, Raylib_cs.Color[,]>? check = null)
    {
        foreach (var (name, frame, clicks) in steps)
        {
            var shot = Path.Combine(Shots, name + ".png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. clicks, "--screenshot", shot, "--screenshot-frame", $"{frame}", "--frames", $"{frame + 10}"]);
            Assert.True(code == 0, name + ": " + output);
            check?.Invoke(name, DesktopWindowTests.ReadPng(shot));
        }
    }

    [SkippableFact]
    public Task A_prologue_is_read_by_taps_a_choice_is_taken_the_rest_skipped_and_the_reward_shown() =>
        OnNewDevice("ScenarioWalk", (server, device, _) =>
        {
            // Home after the title; the walk then asks for the prologue as the quest entry does.
            string[] road = ["--click", $"150:{MenuTap}", "--click", $"650:{Tap}", "--click", $"720:{Tap}", "--click", $"790:{Tap}", "--click", $"860:{Tap}",
                "--click", "940:/ScenarioPlayer/Choices/Choice0", "--click", "1010:/ScenarioPlayer/Menu/Skip"];
            Steps(device, [("scenario-page", 640, road[..2]), ("scenario-choice", 930, road[..10]), ("scenario-reward", 1180, road)], (name, px) =>
            {
                if (name != "scenario-reward") Assert.True(Dark(px[320, 1050]), $"{name}: no message window: {px[320, 1050].R},{px[320, 1050].G},{px[320, 1050].B}");
            });
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/log" && r.Body?.ToJsonString().Contains("skip", StringComparison.Ordinal) == true);
        });

    [SkippableFact]
    public Task The_story_list_opens_a_paged_story_which_pages_on_and_closes_with_its_reward() =>
        OnNewDevice("MemoryWalk", (server, device, _) =>
        {
            // Home, then the story button's key: the part list, the chapter list, the scenarios, the story's pages.
            string[] road = ["--click", $"150:{MenuTap}", "--click", "420:/Memory/UI/Parts/Rows/Part1", "--click", "480:/Memory/UI/Chapters/Rows/Chapter1",
                "--click", "540:/Memory/UI/Scenarios/Rows/Scenario102", "--click", "700:/Story/UI/Footer/Next",
                "--click", "860:/Story/UI/StoryView/Viewport/Content/Button1"];
            // The close posts the read report and loads the reward's picture before the banner: it takes a while in real time.
            Steps(device, [("story-list", 530, road[..6]), ("story-page", 680, road[..8]), ("story-page-2", 800, road[..10]), ("story-reward", 1250, road)]);
            Assert.Contains(server.Requests, r => r.Path == "/scenarios/102/scenario_pages");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read");
        });

    [SkippableFact]
    public Task The_game_menus_story_button_opens_the_story_list_and_backing_out_of_it_returns_to_the_game_menu() =>
        OnNewDevice(Initialize.BootScene, (server, device, _) =>
        {
            // Home's menu button, the game menu's story button, a part and a chapter; then back twice to the menu.
            string[] road = ["--click", $"150:{MenuTap}", "--click", "330:/Home/Page/Main/Menu/Bottom/Menu", "--click", "450:/GameMenu/Canvas/Panel/Story",
                "--click", "570:/Memory/UI/Parts/Rows/Part1", "--click", "630:/Memory/UI/Chapters/Rows/Chapter1",
                "--click", "720:/GlobalMenu/Lift/Back", "--click", "780:/GlobalMenu/Lift/Back", "--click", "840:/GlobalMenu/Lift/Back"];
            Walk(device, road, ("menu-story-parts", 560), ("menu-story-scenarios", 700), ("menu-story-back", 940));
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/data");
        });

    [SkippableFact]
    public Task A_quests_story_prologue_opens_on_its_cover_pages_on_with_a_new_background_and_closes_into_the_battle() =>
        OnNewDevice("QuestWalk", (server, device, data) =>
        {
            // The second quest of the first area tells its prologue as a paged story; the first is cleared so it is open.
            server.Store.Transact(server.Store.FindAccount(DeviceKey(data))!, s => QuestProgress.RecordClear(s, 101));
            string[] road = ["--click", $"150:{MenuTap}", "--click", "450:/QuestMenu/Base/QuestMenu/Quest", "--click", "650:/Quest/Base/AreaList/Rows/Area1",
                "--click", "850:/Quest/Base/QuestList/Rows/Quest102", "--click", "1050:/Quest/Base/QuestDifficulty/Solo", "--click", "1250:/Quest/Base/DeckList/Solo",
                "--click", "1560:/Story/UI/Cover", "--click", "1640:/Story/UI/Footer/Next", "--click", "1780:/Story/UI/StoryView/Viewport/Content/Button"];
            Walk(device, road, ("prologue-cover", 1540), ("prologue-page-2", 1760), ("prologue-reward", 2000));
            Assert.Contains(server.Requests, r => r.Path == "/scenarios/201/scenario_pages");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 201);
        });
}
