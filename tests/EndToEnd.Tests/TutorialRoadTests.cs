using System.Text.Json.Nodes;
using Platform;
using Platform.UI;
using Radaduzo;
using Tutorial;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The tutorial against the built-in server with its new players in the tutorial: the whole road from the title to
/// home, the skip road, a restart in the middle, and the error sweep over the tutorial's own requests. The player's
/// taps are the widgets' own click events; the battles are stood in for by what a won battle's result does for a
/// tutee (the battle and its result have their own road tests).
/// </summary>
public sealed class TutorialRoadTests : ApiTest
{
    public TutorialRoadTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
        Server.NewPlayersInTutorial = true;
    }

    protected override void OnDispose()
    {
        Server.NewPlayersInTutorial = false;
        BuildSettings.Current = Fixture.Settings;
    }

    private static bool SceneLoaded(string name) => Platform.SceneManager.GetSceneByName(name) is not null;

    private void Boot() => Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);

    private int _cooldown;
    private int _battles;
    private bool _submitted;

    /// <summary>The tutorial's widgets a player taps, in the order they are looked for each frame.</summary>
    private static readonly string[] Taps =
    [
        "Title/UserPolicy/Confirm/Ok", "Title/SettingFPS/Window/No", "Title/TitleMenu/Touch Area",
        "ScenarioPlayer/SkipPrologue/Box/Panel/Yes", "ScenarioPlayer/Choices/Choice0", "ScenarioPlayer/NameEntry/Flame/Submit",
        "Downloader/Confirm/Dialog/Ok", "Downloader/Main/GirlInfo/Finish",
        "Quest/Base/AreaList/Scroll/Rows/Area1", "Quest/Base/QuestDifficulty/Solo", "Quest/Base/DeckList/Solo",
        "Radaduzo/UI/TutorialRadaduzo/Root/Roll",
    ];

    private static T FindComponent<T>(string path) where T : class => GameObject.Find(path)!.GetComponent<T>()!;

    private static Button? Shown(string path) =>
        GameObject.Find(path)?.GetComponent<Button>() is { GameObject.ActiveInHierarchy: true, Interactable: true } b ? b : null;

    /// <summary>One frame of the player: answers the skip question with <paramref name="skip"/> and taps whatever waits.</summary>
    private void Drive(bool skip)
    {
        if (RadaduzoManager.Effect is { } effect) effect.IsReceived = true;
        if (_cooldown-- > 0) return;
        _cooldown = 40;
        if (Shown(skip ? "Tutorial/SkipConfirm/Panel/Skip" : "Tutorial/SkipConfirm/Panel/Play") is { } answer) { answer.OnClick.Invoke(); return; }
        if (SceneFront.Instance?.Dialogs.Current is { } box && box.Text.Contains("この製造結果で決定しますか？", StringComparison.Ordinal))
        {
            SceneFront.Instance.Dialogs.PressOk();
            return;
        }
        if (!_submitted && Shown("Radaduzo/Result/Buttons/TutorialSubmit") is { } submit)
        {
            _submitted = true;
            submit.OnClick.Invoke();
            return;
        }
        // A won battle's result for a tutee: the step moves on and the battle leaves for the tutorial.
        if (ShellEvents.SceneLoads.Count(s => s == "Battle") > _battles)
        {
            _battles++;
            TutorialManager.StepAfterBattle();
            ShellEvents.LoadScene(BattleEngine.Task.Scene.ActionEnd.Leave(true));
            return;
        }
        foreach (var path in Taps)
            if (Shown(path) is { } button)
            {
                button.OnClick.Invoke();
                return;
            }
        // The leaflet's pages are clones of one page: its shown next button.
        if (SceneLoaded("RichLeaflet") && EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == "Next" && b.GameObject.ActiveInHierarchy) is { } next)
        {
            next.OnClick.Invoke();
            return;
        }
        // The scenario's text, or its prologue's skip while that is offered.
        if (Shown("ScenarioPlayer/SkipPrologue/Open") is { } prologue) prologue.OnClick.Invoke();
        else if (Shown("ScenarioPlayer/TapArea") is { } text) text.OnClick.Invoke();
    }

    private void WalkUntil(Func<bool> until, bool skip, string what)
    {
        var reached = Host.RunUntilReal(() =>
        {
            Assert.Null(UnexpectedDialog());
            _questHeaderShown |= QuestHeaderShown();
            Drive(skip);
            return until();
        }, TimeSpan.FromMinutes(3));
        var scenes = string.Join(",", Platform.SceneManager.LoadedScenes.Select(s => s.Name));
        var buttons = string.Join(",", EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name));
        Assert.True(reached, $"timed out waiting for {what}: step {GameData.TuteeStep}, scenes {scenes}, stages {string.Join(",", Stages())}, buttons {buttons}");
    }

    private bool _questHeaderShown;

    // The guided quest's area and quest pages keep the global header down.
    private static bool QuestHeaderShown() =>
        GameData.IsTutee && Quest.QuestManager.UI is { } ui && (ui.AreaList.GameObject.ActiveInHierarchy || ui.QuestList.GameObject.ActiveInHierarchy)
        && Global.Manager.UI is { } chrome && !chrome.IsHidden(Global.HideType.Header);

    private static string? UnexpectedDialog() =>
        SceneFront.Instance?.Dialogs.Current is { } box && !box.Text.Contains("この製造結果で決定しますか？", StringComparison.Ordinal) ? box.Text : null;

    private bool AtHome() => SceneLoaded("Home") && !SceneLoaded("Tutorial") && !GameData.IsTutee;

    private List<long> Stages() =>
        [.. Server.Requests.Where(r => r.Path == "/tutorial/progress").Select(r => r.Body is JsonObject o && o["stage"] is JsonValue v ? v.GetValue<long>() : -1)];

    /// <summary>
    /// The done report is sent without waiting for its answer, so home may be up before the server has taken it; it is
    /// reported once: a reply slower than its time-out is asked again with the same token, a second report is not.
    /// </summary>
    private void ReportedDoneOnce()
    {
        RunUntil(() => ServerStage(PersonalData.UUID!) == TutorialRoutes.EndStage, "the done report taken");
        Assert.Single(Server.Requests.Where(r => r.Path == "/tutorial/done").Select(r => r.Field("request_token")).Distinct());
    }

    private int ServerStage(string key) => Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("tutorial_progress_stage"));

    [Fact]
    public void A_fresh_device_walks_the_whole_tutorial_reporting_each_step_in_order_and_reaches_home_with_its_record()
    {
        Boot();
        WalkUntil(() => Shown("Downloader/Main/GirlInfo/Finish") is not null, skip: false, "the weapon spirits' pages");
        // The pages: the longest description first, her pictures up, the dots one a page; her voices go 5, 6, 7.
        var girls = DownloaderEngine.DownloaderManager.UI!.GirlInfo;
        Assert.Equal([1003, 1001, 1002], girls.GirlIds);
        Assert.Equal((0, 3), (girls.Dots.Lit, girls.Dots.Dots.Count(d => d.GameObject.ActiveSelf)));
        RunUntil(() => girls.Page.PicturesShown && !girls.Page.isAnimating, "her pictures");
        Assert.Equal("CV 緑川 そよ", girls.Page.VoiceActorText);
        for (var i = 0; i < 4; i++) girls.Page.OnPlayVoice();
        var first = girls.Page;
        girls.OnChangeNextCharacter();
        // The page left fades out while the next, a second pooled page, fades in; its buttons wait for the fade.
        Assert.NotSame(first, girls.Page);
        Assert.True(first.isAnimating && girls.Page.isAnimating);
        girls.Page.OnPlayVoice();
        Assert.Equal([5, 6, 7, 5], girls.PlayedAudioIds);
        RunUntil(() => !girls.Page.isAnimating && !first.GameObject.ActiveSelf, "the page turn");
        Assert.Equal(1, girls.Page.Alpha);
        // The description column never shrinks while paging: the page after takes the first one's height as its least.
        Assert.True(first.DescriptionHeight > 0);
        Assert.Equal(first.DescriptionHeight, girls.Page.DescriptionMinimumHeight);
        Assert.True(girls.Page.DescriptionHeight >= first.DescriptionHeight);
        Assert.All(girls.Page.PartGroups, g => Assert.Equal(1, g.Alpha));
        girls.Page.OnPlayVoice();
        Assert.Equal([5, 6, 7, 5, 5], girls.PlayedAudioIds);
        Assert.Equal((1, 3), (girls.Dots.Lit, girls.Dots.Dots.Count(d => d.GameObject.ActiveSelf)));
        RunUntil(() => girls.Page.PicturesShown, "the next page's pictures");
        // Her damaged picture: the stand turns edge-on, changes and turns back; a second tap meanwhile is refused.
        // The state button shows its second icon (to the damaged picture) until then, its first (the way back) after.
        var icons = girls.Page.StateButtonIcons;
        Assert.Equal(2, icons.Count);
        Assert.NotSame(icons[0], icons[1]);
        var normal = girls.Page.CharacterTexture;
        Assert.Same(icons[1], girls.Page.StateButtonSprite);
        girls.Page.OnChangeCharacterState();
        girls.Page.OnChangeCharacterState();
        RunUntil(() => girls.Page.CharacterScaleX < 0.5f, "the picture turning");
        Assert.False(girls.Page.IsDamage);
        Assert.Same(icons[1], girls.Page.StateButtonSprite);
        RunUntil(() => !girls.Page.isAnimating, "the picture turned");
        Assert.True(girls.Page.IsDamage);
        Assert.Equal(1, girls.Page.CharacterScaleX);
        Assert.Same(icons[0], girls.Page.StateButtonSprite);
        RunUntil(() => girls.Page.PicturesShown, "her damaged picture");
        Assert.NotSame(normal, girls.Page.CharacterTexture);
        girls.Page.OnChangeCharacterState();
        RunUntil(() => !girls.Page.isAnimating && girls.Page.PicturesShown, "the picture turned back");
        Assert.False(girls.Page.IsDamage);
        Assert.Same(icons[1], girls.Page.StateButtonSprite);
        Assert.Same(normal, girls.Page.CharacterTexture);
        girls.OnChangePreviouCharacter();
        RunUntil(() => !girls.Page.isAnimating, "the page turn back");
        girls.OnChangePreviouCharacter();
        Assert.Equal((2, 3), (girls.Dots.Lit, girls.Dots.Dots.Count(d => d.GameObject.ActiveSelf)));
        // Pages are reused: paging on holds no more than the two a turn needs (the source page aside).
        Assert.Equal(2, girls.Pool.Count);
        // The introduction's own background and start button come from its parts bundle, and its heading is put away.
        var ui = DownloaderEngine.DownloaderManager.UI!;
        Assert.False(ui.HeadingShown);
        var assets = DownloaderEngine.DownloaderManager.Asset!;
        Assert.Same(assets.GetUiParts(DownloaderEngine.Assets.PartsNameBG)?.Texture, ui.BG.Texture);
        Assert.Equal(new System.Numerics.Vector2(640, 1136), ui.BG.RectTransform.SizeDelta);
        // Her pictures are the screen's, held once each, and drawn at their own size.
        Assert.Same(assets.GetGirlStand(girls.GirlIds[2], false), girls.Page.CharacterTexture);
        Assert.Equal((new System.Numerics.Vector2(480, 720), new System.Numerics.Vector2(320, 80)), (girls.Page.CharacterRect.SizeDelta, girls.Page.NameRect.SizeDelta));
        Assert.All(girls.GirlIds, id => Assert.Equal(1, assets.Girls.Counter(new global::Asset.WeaponLoader.Key(global::Asset.WeaponLoader.Type.StandLL, id))));
        Assert.Equal(DownloaderEngine.Assets.PartsNameStartButton, girls.FinishButton.GetComponent<Platform.UI.Image>()?.Sprite?.Name);
        Assert.Equal((int)Vorel.Sound.BGM.MyPage, Vorel.SoundController.PlayBgmId);
        WalkUntil(AtHome, skip: false, "home after the tutorial");
        // Entering the tutorial again gave back every picture the introduction held.
        Assert.Empty(assets.Girls.textures);
        Assert.Empty(assets.UiParts);
        Assert.Equal([6, 15, 9, 7, 8, 10, 17, 4], Stages());
        // One battle: the guided quest's sortie is the tutorial's battle.
        Assert.Equal(1, _battles);
        Assert.Single(Server.Requests, r => r.Path == "/battle_sessions");
        Assert.False(_questHeaderShown, "the quest screen showed the header during the guided quest");
        ReportedDoneOnce();
        var done = Server.Requests.ToList().FindIndex(r => r.Path == "/tutorial/done");
        Assert.True(done > 0, "no done report");
        // The record after the end is the home one (sent beside the done report, so either may arrive first).
        Assert.Contains(Server.Requests.Skip(done - 1), r => r.Path == "/my/data" && r.Query.Contains("home=1", StringComparison.Ordinal));
        Assert.Equal(Tutee.End, GameData.TuteeStep);
        Assert.Contains(Server.Requests, r => r.Path == "/tutorial/gacha/confirm");
        Assert.Contains(Server.Requests, r => r.Path == "/download_list/v219_downloadlist");
        Assert.Contains(Server.Requests, r => r.Path == "/download_list/download_list_4");
        Assert.False(TitleEngine.Task.ActionFinish.GoesToTutorial());
    }

    [Fact]
    public void The_skip_answer_reports_16_17_and_4_and_goes_through_the_gacha_to_home()
    {
        Boot();
        WalkUntil(() => Shown("Tutorial/SkipConfirm/Panel/Skip") is not null, skip: true, "the skip question");
        // The answer is reported once the panel's closing animation has ended; a second tap meanwhile changes nothing.
        var panel = FindComponent<Tutorial.SkipConfirm>("Tutorial/SkipConfirm");
        Shown("Tutorial/SkipConfirm/Panel/Skip")!.OnClick.Invoke();
        Shown("Tutorial/SkipConfirm/Panel/Play")?.OnClick.Invoke();
        Assert.True(panel.IsShown && panel.IsClosing);
        Assert.Equal(Tutee.ScenarioSideA, GameData.TuteeStep);
        RunUntil(() => !panel.IsShown, "the panel closed");
        Assert.Equal(Tutee.Download219_skip, GameData.TuteeStep);
        WalkUntil(AtHome, skip: true, "home after the skipped tutorial");
        Assert.Equal([16, 17, 4], Stages());
        Assert.Equal(0, _battles);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/download_list/v219_downloadlist");
        Assert.Contains(Server.Requests, r => r.Path == "/download_list/v219_downloadlist_skip");
        ReportedDoneOnce();
    }

    [Fact]
    public void A_restart_in_the_middle_resumes_at_the_saved_step_and_finishes_from_there()
    {
        Boot();
        WalkUntil(() => GameData.TuteeStep == Tutee.BattleSlide && SceneLoaded("RichLeaflet"), skip: false, "the quest leaflet");
        var key = PersonalData.UUID!;
        Assert.Equal((int)Tutee.BattleSlide, ServerStage(key));

        Server.ClearLog();
        StartNewRun();
        _cooldown = 0;
        Boot();
        WalkUntil(() => SceneLoaded("RichLeaflet"), skip: false, "the quest leaflet again");
        // The same account, logged in again, no second registration, no scenario or download again.
        Assert.Equal(key, PersonalData.UUID);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/register");
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/download_list/", StringComparison.Ordinal));
        WalkUntil(AtHome, skip: false, "home after the resumed tutorial");
        Assert.Equal([7, 8, 10, 17, 4], Stages());
    }

    [Fact]
    public void A_server_that_has_its_player_done_with_the_tutorial_takes_a_fresh_device_straight_home()
    {
        Server.NewPlayersInTutorial = false;
        Boot();
        WalkUntil(() => SceneLoaded("Home"), skip: false, "home");
        Assert.False(GameData.IsTutee);
        Assert.False(SceneLoaded("Tutorial"));
        Assert.Empty(Stages());
    }

    /// <summary>A sweep's clean run: a new tutee logged in, at <paramref name="step"/> on the server and the device; its key.</summary>
    private string NewTutee(Tutee step)
    {
        StartNewRun();
        // The front layer outlives the scene changes, as the boot's does.
        EngineObject.DontDestroyOnLoad(Front);
        var key = Guid.NewGuid().ToString("N");
        var login = LogIn(key);
        UserManager.SetLoginData(login);
        // The title keeps the scenario package's version the login names.
        GameData.ScenarioVersion = login.veskar3_scenario_version;
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player["tutorial_progress_stage"] = (int)step);
        GameData.IsTutee = true;
        GameData.TuteeStep = step;
        (_cooldown, _battles, _submitted) = (0, 0, false);
        return key;
    }

    [Fact]
    public void Each_failure_of_the_partner_weapons_report_shows_its_dialog_keeps_no_partner_and_the_scenario_goes_on()
    {
        var key = "";
        int Partner() => Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Player.Int("partner_number"));
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () => key = NewTutee(Tutee.ScenarioSideA),
            // The tutorial asks whether to play, the first scenario offers the two weapons (the first is taken).
            Start = () => ShellEvents.LoadScene(TutorialManager.SceneName),
            Drive = () => Drive(skip: false),
            // The scenario has ended once the next step is reported.
            Finished = () => Stages().Count > 0 && SceneFront.Instance?.Dialogs.Current is null,
            EndsWhileLoading = true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            Include = r => r.Path == "/tutorial/choose_weapon",
            // A choice the server took before its reply was lost is kept there; the walk goes on as after any other.
            NothingStored = c =>
            {
                if (c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError) Assert.Equal(0, Partner());
            },
        };
        var cases = sweep.Run();
        Assert.Equal(["/tutorial/choose_weapon"], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_request_of_the_tutorial_scene_and_its_end_failed_in_turn_shows_its_dialog_or_retries_silently_and_never_hangs()
    {
        var key = "";
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () => key = NewTutee(Tutee.TutorialRadaduzoEnd),
            Start = () => ShellEvents.LoadScene(TutorialManager.SceneName),
            Drive = () => Drive(skip: false),
            // Home, or the title again when the tutorial's record could not be read (it resumes from there).
            Finished = () => ShellEvents.SceneLoads.Contains("Root") || ShellEvents.SceneLoads.Contains("Title"),
            EndsWhileLoading = true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            Silent = c => c.Path is "/tutorial/progress" or "/tutorial/done",
            NothingStored = c =>
            {
                // Without the scene's record no step runs; the end's record failing leaves the tutorial ended.
                if (c is { Path: "/my/data", Occurrence: 0 }) Assert.Equal(Tutee.TutorialRadaduzoEnd, GameData.TuteeStep);
                if (c is { Path: "/my/data", Occurrence: 1 }) Assert.Equal((false, Tutee.End), (GameData.IsTutee, GameData.TuteeStep));
            },
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path is "/my/data" or "/tutorial/progress" or "/tutorial/done",
        };
        var cases = sweep.Run();
        Assert.Equal(["/my/data", "/tutorial/done", "/tutorial/progress"], cases.Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(2, cases.Where(c => c.Path == "/my/data").Select(c => c.Occurrence).Distinct().Count());
    }
}
