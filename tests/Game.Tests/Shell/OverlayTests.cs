using Platform;
using Platform.Graphs;
using Platform.Hosting;
using Takeover;
using Game.Tests.Support;
using Trial.Popup;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>
/// The overlays on their common base, as callers meet them: each close action runs once however the overlay is closed,
/// a Show while open is answered by the overlay's rule, the scene is loaded once and parked between openings.
/// </summary>
public sealed class OverlayTests : ShellTest
{
    public enum Kind
    {
        JobDetail, Transfer, NewGirl, Trial, Profile, MonsterDetail, GuildDetail, TutorialReader, Picture, CharacterViewer, Comic,
        MarriageContract, MarriageCeremony, BookDetail, Story, WeaponStatus, CommentRoom, GuildResults, ScoreRewards,
    }

    public enum Closing { Button, BackKey, Call }

    /// <summary>
    /// One overlay as the table meets it: its manager (its scene name, instance and Close are the manager's own), the least
    /// a Show needs, the control a player closes it with (null when only its own flow closes it), whether the back key
    /// closes it, whether its Show takes a close action, whether its scene stays loaded parked, and when it counts as shown
    /// (by default once its control is drawn), what a player taps first to reach its control, whether a second Show waits
    /// its turn, and whether it plays to its own end whatever is asked.
    /// </summary>
    private sealed record Case(Type Manager, Action<Action?> Show, string? Button, bool HasBack = true, bool TakesCloseAction = true,
        double Settle = 0, bool StaysLoaded = false, Func<bool>? Shown = null, string? FirstTap = null, bool Queues = false, bool IgnoresClose = false)
    {
        private const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy;

        public string Scene => (string)Manager.GetField("SceneName", Static)!.GetValue(null)!;
        public IOverlay? Instance => (IOverlay?)Manager.GetProperty("Instance", Static)!.GetValue(null);
        public void Close() => Manager.GetMethod("Close", Static, Type.EmptyTypes)!.Invoke(null, null);
    }

    private static readonly Dictionary<Kind, Case> Cases = new()
    {
        [Kind.JobDetail] = new(typeof(JobStatus.StatusManager), onClose => JobStatus.StatusManager.Show(Job("槍兵"), onClose), "/JobStatus/Panel/Box/Close"),
        // The taking-over road opens on a panel without a request.
        [Kind.Transfer] = new(typeof(TakeoverManager), onClose =>
        {
            SceneParameter.data.takeover.sceneType = TakeoverSceneType.Takeover;
            TakeoverManager.Show(onClose);
        }, "/Takeover/UI/Back"),
        // It asks the tips endpoint.
        [Kind.Trial] = new(typeof(PopupManager), onClose => PopupManager.Show(1, onClose), "/TrialPopup/Panel/Box/Close"),
        // The presentation has no back: a tap or the end of her line lets her go; it takes a tap once her entrance has
        // played a moment.
        [Kind.NewGirl] = new(typeof(NewGirl.NewGirlManager), onClose => NewGirl.NewGirlManager.Show(Girl(1002), onClose), "/NewGirl/Canvas/Receiver",
            HasBack: false, Settle: 0.5),
        // The player's own profile: the server answers her record.
        [Kind.Profile] = new(typeof(PlayerStatus.Manager), onClose => PlayerStatus.Manager.Show(UserManager.UserId, onClose), "/Status/Panel/Back", Settle: 0.5),
        // A monster handed over whole sends nothing; its Show takes no close action.
        [Kind.MonsterDetail] = new(typeof(BeastDetail.Manager),
            _ => BeastDetail.Manager.Show(new global::Model.MonsterDetail { monster = new global::Model.Monster { id = 1, name = "魔獣" } }, null),
            "/BeastDetail/Canvas/Detail/Back", TakesCloseAction: false, Settle: 0.6),
        // A guild of the server's own fixtures.
        [Kind.GuildDetail] = new(typeof(GuildDetail.GuildDetailManager), onClose => GuildDetail.GuildDetailManager.Show(600, onClose),
            "/GuildDetail/Home/Panel/Close", Settle: 0.5),
        [Kind.TutorialReader] = new(typeof(TutorialReader.ScenarioManager), onClose => TutorialReader.ScenarioManager.Show("battle", onClose), null,
            HasBack: false, Shown: () => TutorialReader.ScenarioManager.Instance is { Phase: "Show" }),
        [Kind.Picture] = new(typeof(PictureEngine.PictureManager), _ => PictureEngine.PictureManager.Show(1, [1]), "/Picture/Canvas/Menu/Close",
            TakesCloseAction: false, Settle: 0.5, StaysLoaded: true),
        [Kind.CharacterViewer] = new(typeof(CharacterViewer.Manager), onClose => CharacterViewer.Manager.Show(0,
            [new CharacterViewer.ViewerData(CharacterViewer.ViewerData.DataType.Texture, 1002, new(0.5f, 0.5f), default, false)], null, () => onClose?.Invoke()),
            // Its controls answer once the entry has slid in.
            "/CharacterViewer/Canvas/Controls/Back", Shown: () => CharacterViewer.Manager.State?.CurrentState == CharacterViewer.FSM.State.Showing),
        [Kind.Comic] = new(typeof(ComicReader.ComicManager), onClose => ComicReader.ComicManager.Show(1, onClose, null), "/ComicReader/Canvas/Pages/Close",
            Settle: 0.5, StaysLoaded: true, FirstTap: "/ComicReader/Canvas/PageMenu"),
        [Kind.MarriageContract] = new(typeof(MarriageRegistration.Manager), onClose => MarriageRegistration.Manager.Show(FirstGirl(), _ => onClose?.Invoke()), null,
            HasBack: false, Shown: () => MarriageRegistration.Manager.IsActive && MarriageRegistration.Manager.UI?.GameObject.ActiveInHierarchy == true),
        // The ceremony is tapped through to its end, which closes it (its own tests): a Close meanwhile is ignored.
        [Kind.MarriageCeremony] = new(typeof(Marriage.Manager), onClose => Marriage.Manager.Show(new global::Model.UserWeapon { id = _girl.Id, weapon_id = _girl.WeaponId }, 0, false, _ => onClose?.Invoke()), null,
            HasBack: false, TakesCloseAction: false, IgnoresClose: true, Shown: () => Marriage.Manager.IsActive && Marriage.Manager.UI?.GameObject.ActiveInHierarchy == true),
        [Kind.BookDetail] = new(typeof(WeaponBookDetail.WeaponBookDetailManager), onClose => WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(1002, onClose), null,
            HasBack: false, Shown: () => WeaponBookDetail.WeaponBookDetailManager.State?.name == "Show"),
        [Kind.Story] = new(typeof(Story.StoryManager), onClose => Story.StoryManager.Show(102, onClose, null), null,
            HasBack: false, Queues: true, Shown: () => Story.StoryManager.Instance is { Phase: "Page" }),
        [Kind.WeaponStatus] = new(typeof(WeaponStatus.StatusManager), onClose => WeaponStatus.StatusManager.ShowUserWeapon(FirstGirl(), onClose),
            "/WeaponStatus/Canvas/Panels/Header/Back", Settle: 0.5),
        [Kind.CommentRoom] = new(typeof(WeaponRoomEngine.WeaponRoomManager), onClose => WeaponRoomEngine.WeaponRoomManager.ShowRoom(1002, null, onClose), null,
            HasBack: false, Queues: true, Shown: () => WeaponRoomEngine.WeaponRoomManager.IsActive && WeaponRoomEngine.WeaponRoomManager.UI?.GameObject.ActiveInHierarchy == true),
        [Kind.GuildResults] = new(typeof(GuildTotalResults.Manager), onClose => GuildTotalResults.Manager.Show(0, () => onClose?.Invoke()), null,
            HasBack: false, StaysLoaded: true, Shown: () => GuildTotalResults.Manager.IsActive),
        // An event of the server's own fixtures; its Show takes no close action.
        [Kind.ScoreRewards] = new(typeof(EventRewardList.EventRewardManager), _ => EventRewardList.EventRewardManager.Show(1), "/EventRewardList/Receiver/Box/Close",
            TakesCloseAction: false, Settle: 0.5),
    };

    // The first girl of the player's first deck, as the server stored her (the record the root reads holds no girls).
    private static (int Id, int WeaponId) _girl;

    private static int FirstGirl() => _girl.Id;

    private readonly List<string> _loads = [];
    private readonly FakeServer _server;
    private readonly SceneFront _front;
    private int _closed;
    private System.Numerics.Vector2 _button;

    public OverlayTests()
    {
        AuthoredTypes.Register(typeof(PopupManager).Assembly);
        _server = new FakeServer(Host);
        // The player's record is read, so her own profile has her id.
        _server.EnterAsPlayer();
        // The story of the table read once already, so its closing brings no rewards banner (the story's own tests have it).
        _server.Ask<global::Model.ReadScenarioResult>(cb => ApiCall.ReadScenario(102, cb), "the story read once");
        _girl = _server.Server.Store.Transact(_server.Server.Store.FindAccount(PersonalData.UUID!)!, s =>
        {
            var id = Vorel.TestServer.Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).First(i => i > 0);
            return (id, Vorel.TestServer.Armory.Weapon(s, id)!["weapon_id"]!.GetValue<int>());
        });
        Host.Engine.Scenes.SceneLoaded += (scene, _) => _loads.Add(scene.Name);
        _front = LoadFront();
    }

    private static global::Model.Job Job(string name) => new() { name = name, max_level = 20 };

    private static global::Model.Weapon Girl(int id) => new() { id = id, base_id = id, voice_id = id, name = "魔剣" + id, weapon_type_id = 1, element_id = 2 };

    private static string SceneOf(Kind kind) => Cases[kind].Scene;

    private static IOverlay? Overlay(Kind kind) => Cases[kind].Instance;

    private static string Button(Kind kind) => Cases[kind].Button!;

    private bool Shown(Kind kind) => Cases[kind].Shown?.Invoke() ?? Drawn(Button(kind));

    private bool ButtonDrawn(Kind kind) => Cases[kind].Button is { } button && Drawn(button);

    private void Show(Kind kind, Action onClose) => Cases[kind].Show(onClose);

    private void ShowAndWait(Kind kind, Action onClose)
    {
        Show(kind, onClose);
        RunUntil(() => Shown(kind), $"{kind} shown");
        // A player taps it once the loading shade over everything is down.
        RunUntil(() => !_front.Loading.IsActive, $"{kind} loaded");
        // Only its first opening shows the guide.
        if (Cases[kind].FirstTap is { } first && Drawn(first))
        {
            Tap(first);
            RunUntil(() => !Drawn(first), $"{kind}: {first} gone");
        }
        if (Cases[kind].Settle > 0) Host.StepSeconds(Cases[kind].Settle);
        if (Cases[kind].Button is null) return;
        Assert.True(WidgetLocator.TryScreenCentre(Host.Engine, Button(kind), out _button, out var error), error);
    }

    private void Close(Kind kind, Closing how)
    {
        switch (how)
        {
            case Closing.Button:
                // Where the control was drawn when the overlay was shown: after it has closed the tap lands on what is below.
                Host.Engine.Input.Feed(_button, true);
                Host.Step(1);
                Host.Engine.Input.Feed(_button, false);
                Host.Step(1);
                break;
            case Closing.BackKey:
                Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
                Host.Step(1);
                Host.Engine.Input.Feed(default, false);
                Host.Step(1);
                break;
            default:
                Cases[kind].Close();
                break;
        }
    }

    protected override void OnDispose() => _server.Dispose();

    private void UntilParked(Kind kind) => RunUntil(() => Overlay(kind) is { IsParked: true, IsOpen: false }, $"{kind} parked");

    public static TheoryData<Kind, Closing> Closings
    {
        get
        {
            var data = new TheoryData<Kind, Closing>();
            foreach (var kind in Enum.GetValues<Kind>())
                foreach (var how in Enum.GetValues<Closing>())
                    if ((how != Closing.BackKey || Cases[kind].HasBack) && (how != Closing.Button || Cases[kind].Button is not null)) data.Add(kind, how);
            return data;
        }
    }

    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    [Fact]
    public void Every_overlay_of_the_game_is_in_the_table()
    {
        var overlays = typeof(GameBoot).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IOverlay).IsAssignableFrom(t)).Select(t => t.FullName).Order();
        Assert.Equal(overlays, Cases.Values.Select(c => c.Manager).Where(t => t.Assembly == typeof(GameBoot).Assembly).Select(t => t.FullName).Order());
    }

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_close_action_runs_once_however_the_overlay_is_closed_and_closing_it_again_does_nothing(Kind kind, Closing how)
    {
        var once = Cases[kind].TakesCloseAction ? 1 : 0;
        ShowAndWait(kind, () => _closed++);
        Close(kind, how);
        if (Cases[kind].IgnoresClose)
        {
            Host.StepSeconds(1);
            Assert.Equal((false, 0), (Overlay(kind)!.IsParked, _closed));
            return;
        }
        UntilParked(kind);
        Assert.Equal(once, _closed);
        Assert.False(ButtonDrawn(kind));
        Assert.IsType(Cases[kind].Manager, Overlay(kind));

        foreach (var again in Enum.GetValues<Closing>().Where(c => c != Closing.Button || Cases[kind].Button is not null)) Close(kind, again);
        Host.Step(5);
        Assert.Equal(once, _closed);
        Assert.True(Overlay(kind)!.IsParked);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_scene_is_loaded_once_parked_between_openings_and_taken_up_again_without_a_load(Kind kind)
    {
        var scene = SceneOf(kind);
        // Two Shows before the scene is there share its one load.
        Show(kind, () => _closed++);
        Show(kind, () => _closed++);
        RunUntil(() => Shown(kind), $"{kind} shown");
        Assert.Single(_loads, scene);
        Assert.DoesNotContain(scene, Vorel.SceneManager.UnloadScenes);

        if (Cases[kind].IgnoresClose) return;
        Close(kind, Closing.Call);
        if (Cases[kind].Queues)
        {
            // The second Show waited its turn: it opens once the first has parked.
            RunUntil(() => _closed == 1 && Shown(kind), $"{kind}'s second Show");
            Close(kind, Closing.Call);
        }
        UntilParked(kind);
        // Parked: hidden, and gone with the next screen change unless it stays loaded.
        Assert.Equal(!Cases[kind].StaysLoaded, Vorel.SceneManager.UnloadScenes.Contains(scene));
        Assert.False(ButtonDrawn(kind));

        var closedBefore = _closed;
        ShowAndWait(kind, () => _closed++);
        Assert.Single(_loads, scene);
        Assert.DoesNotContain(scene, Vorel.SceneManager.UnloadScenes);
        Close(kind, Closing.Call);
        UntilParked(kind);
        Assert.Equal(closedBefore + (Cases[kind].TakesCloseAction ? 1 : 0), _closed);
    }

    [Fact]
    public void A_second_job_shown_while_the_detail_is_open_is_stored_without_changing_the_panel_and_takes_the_close_action()
    {
        var first = 0;
        var second = 0;
        JobStatus.StatusManager.Show(Job("槍兵"), () => first++);
        RunUntil(() => JobStatus.StatusManager.Instance?.Canvas.IsOpened == true, "the detail opened");
        var manager = JobStatus.StatusManager.Instance!;
        JobStatus.StatusManager.Show(Job("弓兵"), () => second++);
        Host.Step(2);
        Assert.Equal("弓兵", manager.Job!.name);
        Assert.Contains("槍兵", manager.Canvas.GameObject.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.Value));

        Tap(Button(Kind.JobDetail));
        UntilParked(Kind.JobDetail);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_job_detail_stands_the_job_on_its_class_pedestal_and_marks_its_good_and_weak_weapon_types()
    {
        MasterData.Set(new global::Model.MasterDataSet
        {
            weapon_types = [new global::Model.WeaponType { id = 1, name = "剣" }, new global::Model.WeaponType { id = 2, name = "大剣" }, new global::Model.WeaponType { id = 3, name = "刀" }],
        });
        global::Model.JobAbility Type(int id, int rank) => new() { data_type = "WeaponType", data_id = id, ability_rank = new global::Model.AbilityRank { rank = rank } };
        global::Model.JobSkill Skill(string name, bool shown) => new() { name = name, description = name + "の効果", displayable = shown };
        var job = new global::Model.Job { name = "剣士", max_level = 20, rarity = 3, texture_id = 1, pivot_x = 0.5, pivot_y = 0.5, job_abilities = [Type(1, 2), Type(2, -3), Type(9, 3)],
            description = "剣を振るう魂", job_skills = [Skill("剣の心得", true), Skill("隠し技", false), Skill("踏み込み", true)] };
        JobStatus.StatusManager.Show(job);
        RunUntil(() => JobStatus.StatusManager.Instance?.Canvas is { PictureShown: true, PedestalShown: true, BackgroundShown: true }, "the stand picture, pedestal and background");
        // The chart's ground and lines are the job-detail bundle's atlas pictures.
        Assert.Equal((JobStatus.StatusAsset.ChartBaseSprite, JobStatus.StatusAsset.ChartLineSprite),
            (JobStatus.StatusManager.Instance!.Canvas.Parameter.ChartBaseShown?.Name, JobStatus.StatusManager.Instance.Canvas.Parameter.ChartLineShown?.Name));
        var marks = JobStatus.StatusManager.Instance!.Canvas.Parameter.GoodWeaks;
        Assert.Equal(3, marks.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal(("icon_fit_weapontype_good", true, true), (marks[0].GoodShown, marks[0].LightShown, marks[0].SparkleShown));
        Assert.Equal(("icon_fit_weapontype_veryweak", false, false, JobStatus.UI.JobParameter.Grey), (marks[1].GoodShown, marks[1].LightShown, marks[1].SparkleShown, marks[1].TypeColour));
        Assert.Null(marks[2].GoodShown);
        Assert.Equal(Platform.Color.White, marks[2].TypeColour);
        // The displayable skills, one row each in a scroll list under the description; only the first row carries the label.
        var skill = JobStatus.StatusManager.Instance.Canvas.Skill;
        Assert.Equal("剣を振るう魂", skill.Description);
        Assert.Equal([("剣の心得", "剣の心得の効果", true, 10), ("踏み込み", "踏み込みの効果", false, 5)],
            skill.Shown.Select(r => (r.SkillName, r.DescriptionShown, r.LabelShown, r.ItemTopPadding)));
        // The popup faded in, then the picture: both animators end in their "Show".
        RunUntil(() => JobStatus.StatusManager.Instance.Canvas.IsOpened, "the opening played");
        Assert.True(JobStatus.StatusManager.Instance.Canvas.CharacterAnimator.GetCurrentAnimatorStateInfo(0).IsName(JobStatus.UI.UICanvas.ShowState));
        var panel = JobStatus.StatusManager.Instance.Canvas;
        // Rarity 3 stands on the second pedestal, as rarity 2 does, under its own class mark.
        Assert.Equal("star_job_detail_class_3", panel.Character.RankShown?.Name);
        Assert.Contains("pedestal_2", panel.Character.PedestalLook, StringComparison.Ordinal);
        Assert.Equal("剣士", panel.Header.NameShown);
        JobStatus.StatusManager.Close();
        UntilParked(Kind.JobDetail);
        // Standing by, the backdrop, stand and header are hidden and let go of their pictures.
        Assert.Equal((false, false, false, false, false),
            (panel.Background.GameObject.ActiveSelf, panel.Character.GameObject.ActiveSelf, panel.Header.GameObject.ActiveSelf, panel.BackgroundShown, panel.PictureShown));

        // The top class has the fourth pedestal; a class without one keeps the pedestal it stood on.
        foreach (var (rarity, look) in new[] { (5, "pedestal_4"), (1, "pedestal_1"), (9, "pedestal_1") })
        {
            JobStatus.StatusManager.Show(new global::Model.Job { name = "剣士", max_level = 20, rarity = rarity, texture_id = 1, job_abilities = [], job_skills = [] });
            RunUntil(() => panel.IsOpened, $"rarity {rarity} opened");
            Assert.Contains(look, panel.Character.PedestalLook, StringComparison.Ordinal);
            Assert.True(panel.PedestalShown);
            JobStatus.StatusManager.Close();
            UntilParked(Kind.JobDetail);
        }
    }

    [Fact]
    public void A_transfer_shown_while_it_is_open_is_ignored_and_both_close_actions_run_once_when_it_closes()
    {
        var first = 0;
        var second = 0;
        SceneParameter.data.takeover.sceneType = TakeoverSceneType.Takeover;
        TakeoverManager.Show(() => first++);
        RunUntil(() => TakeoverManager.UI is { Attention.IsActive: true }, "the attention panel");
        // The issuing road asked for now would drop the road the player is on.
        SceneParameter.data.takeover.sceneType = TakeoverSceneType.Register;
        TakeoverManager.Show(() => second++);
        Host.Step(5);
        Assert.True(TakeoverManager.UI!.Attention.IsActive);
        Assert.True(Log.Contains(LogLevel.Info, "this Show is ignored"));

        Tap(Button(Kind.Transfer));
        UntilParked(Kind.Transfer);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_girl_shown_during_a_presentation_replaces_her_and_the_close_action_and_one_shown_while_she_leaves_waits_for_the_park()
    {
        int first = 0, second = 0, third = 0;
        NewGirl.NewGirlManager.Show(Girl(1002), () => first++);
        RunUntil(() => Drawn(Button(Kind.NewGirl)), "the presentation");
        NewGirl.NewGirlManager.Show(Girl(1003), () => second++);
        Assert.Equal(1003, NewGirl.NewGirlManager.Data!.Weapon!.id);

        NewGirl.NewGirlManager.Close();
        NewGirl.NewGirlManager.Show(Girl(1004), () => third++);
        RunUntil(() => second == 1, "the replacing close action");
        RunUntil(() => Drawn(Button(Kind.NewGirl)) && NewGirl.NewGirlManager.Data?.Weapon?.id == 1004, "the next presentation");
        Assert.Equal(0, third);
        NewGirl.NewGirlManager.Close();
        UntilParked(Kind.NewGirl);
        Assert.Equal((0, 1, 1), (first, second, third));
    }
}

/// <summary>An overlay whose scene cannot be had: the failure is logged, nothing of it stays up, and its caller goes on.</summary>
public sealed class OverlayLoadFailureTests
{
    private sealed class Run(ContentLoader content) : ShellTest(content)
    {
        public new HeadlessHost Host => base.Host;
        public new LogCapture Log => base.Log;
        public new SceneFront LoadFront() => base.LoadFront();
        public new void RunUntil(Func<bool> done, string what) => base.RunUntil(done, what);
    }

    private const string Malformed = """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchComponent" } ] } ] }""";
    private const string NoManager = """{ "objects": [ { "name": "X", "rect": "fill", "components": [ { "type": "Canvas" } ] } ] }""";

    public static TheoryData<string, string?> Faults => new()
    {
        { JobStatus.StatusManager.SceneName, null },
        { JobStatus.StatusManager.SceneName, Malformed },
        { JobStatus.StatusManager.SceneName, NoManager },
        { NewGirl.NewGirlManager.SceneName, NoManager },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_scene_that_cannot_be_had_is_reported_leaves_nothing_up_and_runs_the_close_action_once(string scene, string? text)
    {
        using var run = new Run(ShellContent.WithScene(scene, text));
        var front = run.LoadFront();
        var closed = 0;
        if (scene == NewGirl.NewGirlManager.SceneName) NewGirl.NewGirlManager.Show(new global::Model.Weapon { id = 1002 }, () => closed++);
        else JobStatus.StatusManager.Show(new global::Model.Job { name = "槍兵" }, () => closed++);
        run.RunUntil(() => closed > 0, "the close action");
        run.Host.Step(3);

        Assert.Equal(1, closed);
        Assert.True(run.Log.Contains(LogLevel.Error, $"Overlay '{scene}' did not open"));
        Assert.False(front.Loading.IsActive);
        Assert.Null(Platform.SceneManager.GetSceneByName(scene));
        Assert.False(JobStatus.StatusManager.IsActive || NewGirl.NewGirlManager.IsActive);
    }
}
