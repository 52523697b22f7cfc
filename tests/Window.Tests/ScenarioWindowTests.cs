using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>A quest prologue in the real window (text advanced by taps, a choice, skip, the reward) and the story screens reached by clicks.</summary>
public sealed class ScenarioWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private const string Tap = "/ScenarioPlayer/TapArea";

    private static bool Dark(Raylib_cs.Color c) => c.R < 40 && c.G < 40 && c.B < 40;

    /// <summary>A device of a normal run past the tutorial on a server of its own, started on <paramref name="scene"/>; runs <paramref name="walk"/> and cleans up.</summary>
    private static Task OnNewDevice(string scene, Action<GameServer, string[], string> walk, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        OnNormalServer("vorel-scenario-" + name, (server, device, _, data) => walk(server, [.. device, "--scene", scene], data));

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>One run along <paramref name="road"/>, its screenshots taken by its own steps; every path tapped must be drawn.</summary>
    private static void Walk(string[] device, params string[] road)
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. road, "--then-quit", "--frames", "12000"]);
        Assert.True(code == 0, output);
    }

    /// <summary>One run per step on the same device, each along its road and ending on its screenshot; every path tapped must be drawn.</summary>
    private static void Steps(string[] device, (string Name, string[] Road)[] steps, Action<string, Raylib_cs.Color[,]>? check = null)
    {
        foreach (var (name, road) in steps)
        {
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. road, "--screenshot-then", Shot(name), "--then-quit", "--frames", "12000"]);
            Assert.True(code == 0, name + ": " + output);
            check?.Invoke(name, DesktopWindowTests.ReadPng(Shot(name)));
        }
    }

    // A finished page waits for its tap under the cue.
    private static readonly string[] TurnPage = ["--wait-for", "/ScenarioPlayer/PageCue/Mark", "--click-when", Tap];

    [SkippableFact]
    public Task A_prologue_is_read_by_taps_a_choice_is_taken_the_rest_skipped_and_the_reward_shown() =>
        OnNewDevice("ScenarioWalk", (server, device, _) =>
        {
            // Home after the title; the walk then asks for the prologue as the quest entry does. Three pages, then the choice.
            string[] page = ["--click-when", MenuTap, "--wait-for", "/ScenarioPlayer/PageCue/Mark"];
            string[] choice = ["--click-when", MenuTap, .. TurnPage, .. TurnPage, .. TurnPage, "--wait-for", "/ScenarioPlayer/Choices/Choice0"];
            // The skip is logged at once; the rest runs through to the read report, whose reply brings the reward.
            string[] reward = [.. choice, "--click-when", "/ScenarioPlayer/Choices/Choice0", "--click-when", "/ScenarioPlayer/Menu/Skip",
                "--wait-log", "/user_scenarios/log replied", "--wait-for", "/Forefront/ContentGet/Ok"];
            Steps(device, [("scenario-page", page), ("scenario-choice", choice), ("scenario-reward", reward)], (name, px) =>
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
            string[] list = ["--click-when", MenuTap, "--click-when", "/Memory/UI/Parts/Rows/Content/Part1", "--click-when", "/Memory/UI/Chapters/Rows/Content/Chapter1",
                "--wait-for", "/Memory/UI/Scenarios/Rows/Content/Scenario102"];
            // The first page's paragraph and button ask for the rounded face: the window makes its atlas to draw them.
            string[] page = [.. list, "--click-when", "/Memory/UI/Scenarios/Rows/Content/Scenario102",
                "--wait-log", "Font atlas for 'mtlmr3m' made", "--wait-for", "/Story/UI/Footer/Next"];
            // The second page alone has two buttons.
            string[] page2 = [.. page, "--click-when", "/Story/UI/Footer/Next", "--wait-for", "/Story/UI/StoryView/Viewport/Content/Button1"];
            // The close posts the read report and loads the reward's picture before the banner.
            string[] reward = [.. page2, "--click-when", "/Story/UI/StoryView/Viewport/Content/Button1", "--wait-for", "/Forefront/ContentGet/Ok"];
            Steps(device, [("story-list", list), ("story-page", page), ("story-page-2", page2), ("story-reward", reward)]);
            Assert.Contains(server.Requests, r => r.Path == "/scenarios/102/scenario_pages");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read");
        });

    [SkippableFact]
    public Task The_game_menus_story_button_opens_the_story_list_and_backing_out_of_it_returns_to_the_game_menu() =>
        OnNewDevice(Initialize.BootScene, (server, device, _) =>
        {
            // Home's menu button, the game menu's story button, a part and a chapter; then back, screen by screen, to the menu.
            Walk(device, "--click-when", MenuTap, "--click-when", "/Home/Page/Main/Menu/Bottom/Menu", "--click-when", "/GameMenu/Canvas/Panel/Story",
                "--wait-for", "/Memory/UI/Parts/Rows/Content/Part1", "--screenshot-then", Shot("menu-story-parts"),
                // More parts than the box shows: the wheel brings the last one in, and back up.
                "--scroll-when", "/Memory/UI/Parts/Rows", "10", "--wait-for", "/Memory/UI/Parts/Rows/Content/Part5",
                "--screenshot-then", Shot("menu-story-parts-end"), "--scroll-when", "/Memory/UI/Parts/Rows", "-10",
                "--click-when", "/Memory/UI/Parts/Rows/Content/Part1", "--click-when", "/Memory/UI/Chapters/Rows/Content/Chapter1",
                "--wait-for", "/Memory/UI/Scenarios/Rows/Content/Scenario102", "--screenshot-then", Shot("menu-story-scenarios"),
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", "/Memory/UI/Chapters/Rows/Content/Chapter1",
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", "/Memory/UI/Parts/Rows/Content/Part1",
                "--click-when", "/GlobalMenu/Lift/Back", "--wait-for", "/GameMenu/Canvas/Panel/Story", "--screenshot-then", Shot("menu-story-back"));
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/data");
        });

    [SkippableFact]
    public Task A_quests_story_prologue_opens_on_its_cover_pages_on_with_a_new_background_and_closes_into_the_battle() =>
        OnNewDevice("QuestWalk", (server, device, data) =>
        {
            // The second quest of the first area tells its prologue as a paged story; the tutorial cleared the first, so it is open.
            // The cover fades in once its picture is in; the second page fades in with its own background.
            Walk(device, "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Quest", "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
                "--click-when", "/Quest/Base/QuestList/Scroll/Rows/Quest102", "--click-when", "/Quest/Base/QuestDifficulty/Solo", "--click-when", "/Quest/Base/DeckList/Solo",
                "--wait-for", "/Story/UI/Cover", "--screenshot-then", Shot("prologue-cover"),
                "--click-when", "/Story/UI/Cover", "--click-when", "/Story/UI/Footer/Next",
                "--wait-for", "/Story/UI/StoryView/Viewport/Content/Button", "--screenshot-then", Shot("prologue-page-2"),
                "--click-when", "/Story/UI/StoryView/Viewport/Content/Button", "--wait-for", "/Forefront/ContentGet/Ok", "--screenshot-then", Shot("prologue-reward"));
            Assert.Contains(server.Requests, r => r.Path == "/scenarios/201/scenario_pages");
            Assert.Contains(server.Requests, r => r.Path == "/user_scenarios/read" && r.Body?["scenario_id"]?.GetValue<long>() == 201);
        });
}
