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
    public enum Kind { JobDetail, Transfer, NewGirl, Trial, Profile, MonsterDetail }

    public enum Closing { Button, BackKey, Call }

    /// <summary>
    /// One overlay as the table meets it: its scene and instance, the least a Show needs (null for an overlay whose Show
    /// takes no close action), the control a player closes it with, whether the back key closes it, and its Close.
    /// </summary>
    private sealed record Case(string Scene, Func<IOverlay?> Instance, Action<Action?> Show, string Button, Action Close, bool HasBack = true,
        bool TakesCloseAction = true, double Settle = 0);

    private static readonly Dictionary<Kind, Case> Cases = new()
    {
        [Kind.JobDetail] = new(JobStatus.StatusManager.SceneName, () => JobStatus.StatusManager.Instance,
            onClose => JobStatus.StatusManager.Show(Job("槍兵"), onClose), "/JobStatus/Panel/Box/Close", JobStatus.StatusManager.Close),
        // The taking-over road opens on a panel without a request.
        [Kind.Transfer] = new(TakeoverManager.SceneName, () => TakeoverManager.Instance, onClose =>
        {
            SceneParameter.data.takeover.sceneType = TakeoverSceneType.Takeover;
            TakeoverManager.Show(onClose);
        }, "/Takeover/UI/Back", TakeoverManager.Close),
        // It asks the tips endpoint.
        [Kind.Trial] = new(PopupManager.SceneName, () => PopupManager.Instance, onClose => PopupManager.Show(1, onClose),
            "/TrialPopup/Panel/Box/Close", PopupManager.Close),
        // The presentation has no back: a tap or the end of her line lets her go; it takes a tap once her entrance has
        // played a moment.
        [Kind.NewGirl] = new(NewGirl.NewGirlManager.SceneName, () => NewGirl.NewGirlManager.Instance,
            onClose => NewGirl.NewGirlManager.Show(Girl(1002), onClose), "/NewGirl/Canvas/Receiver", NewGirl.NewGirlManager.Close,
            HasBack: false, Settle: 0.5),
        // The player's own profile: the server answers her record.
        [Kind.Profile] = new(PlayerStatus.Manager.SceneName, () => PlayerStatus.Manager.Instance,
            onClose => PlayerStatus.Manager.Show(UserManager.UserId, onClose), "/Status/Panel/Back", PlayerStatus.Manager.Close, Settle: 0.5),
        // A monster handed over whole sends nothing; its Show takes no close action.
        [Kind.MonsterDetail] = new(BeastDetail.Manager.SceneName, () => BeastDetail.Manager.Instance,
            _ => BeastDetail.Manager.Show(new global::Model.MonsterDetail { monster = new global::Model.Monster { id = 1, name = "魔獣" } }, null),
            "/BeastDetail/Canvas/Detail/Back", BeastDetail.Manager.Close, TakesCloseAction: false, Settle: 0.6),
    };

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
        Host.Engine.Scenes.SceneLoaded += (scene, _) => _loads.Add(scene.Name);
        _front = LoadFront();
    }

    private static global::Model.Job Job(string name) => new() { name = name, max_level = 20 };

    private static global::Model.Weapon Girl(int id) => new() { id = id, base_id = id, voice_id = id, name = "魔剣" + id, weapon_type_id = 1, element_id = 2 };

    private static string SceneOf(Kind kind) => Cases[kind].Scene;

    private static IOverlay? Overlay(Kind kind) => Cases[kind].Instance();

    private static string Button(Kind kind) => Cases[kind].Button;

    private void Show(Kind kind, Action onClose) => Cases[kind].Show(onClose);

    private void ShowAndWait(Kind kind, Action onClose)
    {
        Show(kind, onClose);
        RunUntil(() => Drawn(Button(kind)), $"{kind} shown");
        // A player taps it once the loading shade over everything is down.
        RunUntil(() => !_front.Loading.IsActive, $"{kind} loaded");
        if (Cases[kind].Settle > 0) Host.StepSeconds(Cases[kind].Settle);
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
                    if (how != Closing.BackKey || Cases[kind].HasBack) data.Add(kind, how);
            return data;
        }
    }

    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_close_action_runs_once_however_the_overlay_is_closed_and_closing_it_again_does_nothing(Kind kind, Closing how)
    {
        var once = Cases[kind].TakesCloseAction ? 1 : 0;
        ShowAndWait(kind, () => _closed++);
        Close(kind, how);
        UntilParked(kind);
        Assert.Equal(once, _closed);
        Assert.False(Drawn(Button(kind)));

        foreach (var again in Enum.GetValues<Closing>()) Close(kind, again);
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
        RunUntil(() => Drawn(Button(kind)), $"{kind} shown");
        Assert.Single(_loads, scene);
        Assert.DoesNotContain(scene, Vorel.SceneManager.UnloadScenes);

        Close(kind, Closing.Call);
        UntilParked(kind);
        // Parked: hidden, and gone with the next screen change.
        Assert.Contains(scene, Vorel.SceneManager.UnloadScenes);
        Assert.False(Drawn(Button(kind)));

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
