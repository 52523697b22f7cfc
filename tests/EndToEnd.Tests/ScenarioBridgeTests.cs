using Platform;
using Platform.Scenario;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>A quest prologue played in the scenario scene against the server: package, relations, read report, rewards, hand-over.</summary>
public sealed class ScenarioBridgeTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const string Sheet = "quest_0101_prologue";

    private static VorelManager? Bridge => EngineObject.FindObjectOfType<VorelManager>();

    // The scenario scene is loaded alone; the program's front layer (whose got-content box shows the rewards) stays,
    // as the real one does.
    private void Keep()
    {
        UseProgramFront();
        SceneFront.Instance!.EnableKeepAcrossScenes();
        // The tips screen's hints belong to another screen's server routes; an empty list stands in.
        SceneFront.Instance.TipsLoading.RequestHints = cb => cb.Receive(new Model.HintList());
    }

    private void StartPrologue() => StartSheet(ScenarioType.Prologue, Sheet);

    private void StartSheet(ScenarioType type, string sheet)
    {
        GameContent.Register();
        Keep();
        var login = LogIn();
        GameData.ScenarioVersion = login.veskar3_scenario_version;
        UserManager.ScenarioReset();
        UserManager.ScenarioType = type;
        if (type == ScenarioType.Prologue) UserManager.PrologueName = sheet;
        else UserManager.EpilogueName = sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
        var shown = Host.RunUntilReal(() => Bridge is { Phase: "playing" } && Bridge.Engine.PageStatus != ScenarioPageStatus.None, Patience);
        Assert.True(shown, $"no first page: phase '{Bridge?.Phase}'\n" + string.Join("\n", Log.Entries.Select(e => e.ToString()).TakeLast(15)));
    }

    /// <summary>Taps through the pages, taking the first choice when one is offered.</summary>
    private void PlayToEnd(VorelManager bridge)
    {
        RunUntil(() =>
        {
            var engine = bridge.Engine;
            if (engine.IsSelecting) engine.Select(0);
            else engine.Tap();
            return engine.IsEndScenario;
        }, "the end of the scenario");
    }

    [Fact]
    public void A_prologue_is_downloaded_deciphered_played_reported_rewarded_and_hands_over_to_the_battle()
    {
        StartPrologue();
        var bridge = Bridge!;
        var version = Server.Assets.Scenario!.Version;
        Assert.Equal(GameData.ScenarioVersion, version);
        Assert.Contains(Server.Requests, r => r.Path == AssetHost.ScenarioPath(version));
        Assert.Equal(version, VersionData.Scenario);
        Assert.True(File.Exists(VorelManager.PackagePath));
        Assert.Contains(Server.Requests, r => r.Path == "/scenario_sheet_relations" && r.Query.Contains(Sheet, StringComparison.Ordinal));
        // The text keeps its colour markup for the message window.
        Assert.Contains("<color=#FF0000FF>魔剣</color>", bridge.Engine.MessageText, StringComparison.Ordinal);

        PlayToEnd(bridge);
        var banner = Host.RunUntilReal(() => ContentGet.Current is not null, Patience);
        Assert.True(banner, $"no banner: phase '{bridge.Phase}' next '{bridge.NextScene}' " + string.Join(",", Server.Requests.Select(r => r.Path + " " + r.Body?.ToJsonString())) + "\n" + string.Join("\n", Log.Entries.Select(e => e.ToString()).TakeLast(8)));
        Assert.Equal("「ダイヤ×50」を\n手に入れました", ContentGet.Current!.Lower);
        ContentGet.Next();
        RunUntil(() => bridge.NextScene is not null || !EngineObject.IsAlive(bridge), "the next scene");
        Assert.Contains(Executer.BattleScene, ShellEvents.SceneLoads);
        Assert.Contains(Server.Requests, r => r.Path == "/user_scenarios/read");
        // Nobody waits for the reading log: it may still be on its way when the next scene loads.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_scenarios/log"), "the reading log");

        // A second start on the same device finds the package of the same version: nothing is downloaded again.
        var downloads = Server.Requests.Count(r => r.Path == AssetHost.ScenarioPath(version));
        UserManager.ScenarioType = ScenarioType.Prologue;
        UserManager.PrologueName = Sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
        RunUntil(() => Bridge is { Phase: "playing" }, "the second playback");
        Assert.Equal(downloads, Server.Requests.Count(r => r.Path == AssetHost.ScenarioPath(version)));
    }

    /// <summary>A press and release at the widget's centre through the real input, so whatever lies in front takes it.</summary>
    private void TapAt(string path)
    {
        Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, path, out var point, out var error), error);
        // The scene runs here without the boot's object that carries the event system.
        if (Platform.EventSystems.EventSystem.Current is null)
        {
            new GameObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
            Host.Step(1);
        }
        Host.Engine.Input.Feed(point, true);
        Host.Step(1);
        Host.Engine.Input.Feed(point, false);
        Host.Step(1);
    }

    private static bool Active(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void The_first_tutorial_scenario_s_prologue_turns_its_pages_on_a_tap_and_only_its_button_asks_to_skip()
    {
        StartSheet(ScenarioType.Epilogue, "tutorial_001_a");
        var engine = Bridge!.Engine;
        RunUntil(() => Active("ScenarioPlayer/SkipPrologue/Open"), "the prologue's skip button");
        var first = engine.MessageText;
        // Taps on the page (the message window, the middle of the screen) read on: the question never comes up.
        for (var i = 0; i < 20 && engine.MessageText == first; i++)
        {
            TapAt(i % 2 == 0 ? "/ScenarioPlayer/Message" : "/ScenarioPlayer/Background");
            Assert.False(Active("ScenarioPlayer/SkipPrologue/Box"), "a tap on the page asked to skip the prologue");
        }
        Assert.NotEqual(first, engine.MessageText);
        Assert.Contains("剣が呼んでいる", engine.MessageText, StringComparison.Ordinal);

        // Its own button asks; no keeps the page, the shade behind the question is a no as well.
        var second = engine.MessageText;
        TapAt("/ScenarioPlayer/SkipPrologue/Open");
        RunUntil(() => Active("ScenarioPlayer/SkipPrologue/Box/Panel/No"), "the skip question");
        TapAt("/ScenarioPlayer/SkipPrologue/Box/Panel/No");
        RunUntil(() => !Active("ScenarioPlayer/SkipPrologue/Box"), "the question closed");
        Assert.Equal(second, engine.MessageText);
        TapAt("/ScenarioPlayer/SkipPrologue/Open");
        RunUntil(() => Active("ScenarioPlayer/SkipPrologue/Box/Panel/Yes"), "the skip question again");
        TapAt("/ScenarioPlayer/SkipPrologue/Box/Panel/Yes");
        RunUntil(() => engine.MessageText.Contains("ここはどこだろう", StringComparison.Ordinal), "the monologue after the skip");
        RunUntil(() => !Active("ScenarioPlayer/SkipPrologue"), "the skip button gone after the prologue");
    }

    [Fact]
    public void The_end_question_answered_with_taps_that_keep_coming_closes_after_its_hide_and_ends_once()
    {
        StartPrologue();
        var engine = Bridge!.Engine;
        TapAt("/ScenarioPlayer/Menu/End");
        RunUntil(() => Active("ScenarioPlayer/EndConfirm/Box/Yes"), "the end question");
        Host.Step(20);
        Assert.True(Platform.Hosting.WidgetLocator.TryScreenCentre(Host.Engine, "/ScenarioPlayer/EndConfirm/Box/Yes", out var yes, out var error), error);
        // A finger that keeps tapping はい: the first tap answers, the hide runs its 0.2 s regardless.
        var frames = 0;
        for (; frames < 40 && Active("ScenarioPlayer/EndConfirm"); frames += 2)
        {
            Host.Engine.Input.Feed(yes, true);
            Host.Step(1);
            Host.Engine.Input.Feed(yes, false);
            Host.Step(1);
        }
        Assert.False(Active("ScenarioPlayer/EndConfirm"), "the question never closed under the taps");
        Assert.InRange(frames, 12, 20);
        RunUntil(() => engine.IsEndScenario, "the end");
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_scenarios/log"), "the end's log");
        Host.Step(10);
        Assert.Single(Server.Requests, r => r.Path == "/user_scenarios/log");
    }

    // The reading log is sent and left, but a failed one is put before the player as any other request is: the
    // server's error is shown; a lost connection asks for the retry, whose OK sends the log again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_reading_log_shows_its_dialog_and_a_lost_one_is_sent_again_on_retry(bool errorReply)
    {
        Server.Inject("/user_scenarios/log", errorReply
            ? new Fault { ErrorType = Api.RequestManager.ErrorType, ErrorMessage = "記録できません" }
            : new Fault { Status = 500 });
        StartPrologue();
        var bridge = Bridge!;
        RunUntil(() =>
        {
            if (Dialogs.Current is not null) return true;
            if (ContentGet.Current is not null) ContentGet.Next();
            else if (EngineObject.IsAlive(bridge) && bridge.Phase == "playing")
            {
                if (bridge.Engine.IsSelecting) bridge.Engine.Select(0);
                else if (!bridge.Engine.IsEndScenario) bridge.Engine.Tap();
            }
            return false;
        }, "the log's dialog");
        Assert.Equal(errorReply ? "記録できません" : Api.RequestManager.RetryMessage, Dialogs.Current!.Text);
        Assert.True(Dialogs.PressOk());
        if (errorReply) return;
        RunUntil(() => Server.Requests.Count(r => r.Path == "/user_scenarios/log") == 2, "the log sent again");
    }

    [Fact]
    public void Skipping_reports_once_and_leaves_out_the_read_log_but_not_the_read_report()
    {
        StartPrologue();
        var bridge = Bridge!;
        var skip = EngineObject.FindObjectOfType<SkipToggleButton>()!;
        skip.OnTapSkip();
        skip.OnTapSkip();
        skip.OnTapSkip();
        PlayToEnd(bridge);
        RunUntil(() => ContentGet.Current is not null, "the reward banner");
        ContentGet.Next();
        RunUntil(() => bridge.NextScene is not null || !EngineObject.IsAlive(bridge), "the next scene");
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_scenarios/log"), "the skip's log");
        var logs = Server.Requests.Where(r => r.Path == "/user_scenarios/log").ToList();
        Assert.Single(logs);
        Assert.Single(Server.Requests, r => r.Path == "/user_scenarios/read");
    }

    [Fact]
    public void A_package_the_host_does_not_have_is_reported_the_version_is_kept_and_the_scene_leaves()
    {
        GameContent.Register();
        Keep();
        LogIn();
        GameData.ScenarioVersion = 99;
        VersionData.Scenario = 3;
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.EpilogueName = Sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
        var asked = Host.RunUntilReal(() => Dialogs.Current is not null, Patience);
        Assert.True(asked, $"no dialog: phase '{Bridge?.Phase}' " + string.Join(",", Server.Requests.Select(r => r.Path)) + "\n" + string.Join("\n", Log.Entries.Select(e => e.ToString()).TakeLast(6)));
        Assert.Equal(VorelManager.PackageErrorMessage, Dialogs.Current!.Text);
        Assert.Equal(3, VersionData.Scenario);
        Assert.True(Dialogs.PressOk());
        RunUntil(() => ShellEvents.SceneLoads.Contains(VorelManager.RootScene), "the way out");
    }

    public static TheoryData<string, bool, bool> DamagedPackages => new()
    {
        // What is on disk, whether the asset list names the package, whether the host then serves it damaged too.
        { "a flipped byte", true, false },
        { "cut short", true, false },
        { "noise of the same length", false, false },
        { "a flipped byte", true, true },
        { "noise of the same length", false, true },
    };

    [Theory]
    [MemberData(nameof(DamagedPackages))]
    public void A_damaged_package_on_disk_is_downloaded_again_once_and_one_still_bad_is_the_download_failure(string damage, bool listed,
        bool servedDamaged)
    {
        GameContent.Register();
        Keep();
        var version = LogIn().veskar3_scenario_version;
        var package = Server.Assets.Scenario!;
        var path = AssetHost.ScenarioPath(package.Version);
        if (!listed)
        {
            // A list that does not name the package: only opening it shows the damage.
            Server.Assets.Put(AssetHost.VersionFolder + "version-9.gz", Vorel.AssetPacker.Packer.VersionList(9, Server.Assets.Packed!.Bundles));
            Server.Assets.SetCurrent("9");
        }
        // The package of the announced version is already on the device, damaged.
        var bytes = (byte[])package.Bytes.Clone();
        bytes = damage switch
        {
            "a flipped byte" => Flip(bytes, bytes.Length / 2),
            "cut short" => bytes[..(bytes.Length / 2)],
            _ => [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 31 + 7))],
        };
        Directory.CreateDirectory(Path.GetDirectoryName(VorelManager.PackagePath)!);
        File.WriteAllBytes(VorelManager.PackagePath, bytes);
        VersionData.Scenario = version;
        GameData.ScenarioVersion = version;
        if (servedDamaged) Server.Assets.CorruptNext(path);

        UserManager.ScenarioReset();
        UserManager.ScenarioType = ScenarioType.Prologue;
        UserManager.PrologueName = Sheet;
        ShellEvents.LoadScene(VorelManager.SceneName);
        RunUntil(() => Bridge is { Phase: "playing" } || Dialogs.Current is not null, "the first page or the failure");
        Assert.Equal(1, Server.Requests.Count(r => r.Path == path));
        if (!servedDamaged)
        {
            Assert.Equal("playing", Bridge!.Phase);
            Assert.Equal(package.Bytes, File.ReadAllBytes(VorelManager.PackagePath));
            return;
        }
        Assert.Equal(VorelManager.PackageErrorMessage, Dialogs.Current!.Text);
        // The bad file is not kept: the next start downloads the package again.
        Assert.False(File.Exists(VorelManager.PackagePath));
        Assert.True(Log.Contains(LogLevel.Error, "still damaged after a new download"));
        Assert.True(Dialogs.PressOk());
        RunUntil(() => ShellEvents.SceneLoads.Contains(VorelManager.RootScene), "the way out");
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    [Fact]
    public void Each_request_of_the_bridge_failed_in_turn_shows_its_dialog_and_the_scene_goes_on_without_an_error_reward()
    {
        string[] road = ["/scenario_sheet_relations", "/user_scenarios/read", "/user_scenarios/log"];
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                Keep();
                GameData.ScenarioVersion = LogIn().veskar3_scenario_version;
            },
            Start = () =>
            {
                UserManager.ScenarioReset();
                UserManager.ScenarioType = ScenarioType.Prologue;
                UserManager.PrologueName = Sheet;
                ShellEvents.LoadScene(VorelManager.SceneName);
            },
            Include = r => road.Contains(r.Path),
            Drive = () =>
            {
                if (ContentGet.Current is not null) ContentGet.Next();
                if (Bridge is not { Phase: "playing" } bridge) return;
                if (bridge.Engine.IsSelecting) bridge.Engine.Select(0);
                else bridge.Engine.Tap();
            },
            // A read report is followed by the reading log, which nobody waits for: the walk waits until it has arrived.
            Finished = () => (ShellEvents.SceneLoads.Contains(Executer.BattleScene) || ShellEvents.SceneLoads.Contains(VorelManager.RootScene))
                && (Server.Requests.Any(r => r.Path == "/user_scenarios/log") || !Server.Requests.Any(r => r.Path == "/user_scenarios/read")),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            // The walk ends as the reading log arrives, before its reply: its dialog is shown by the test of its own above.
            Silent = c => c.Path == "/user_scenarios/log",
            NothingStored = c =>
            {
                // An error reply's contents never reach the banner.
                if (c.Path == "/user_scenarios/read") Assert.Null(ContentGet.Current);
            },
        };
        var cases = sweep.Run();
        Assert.Equal(road.Length * 4, cases.Count);
    }
}
