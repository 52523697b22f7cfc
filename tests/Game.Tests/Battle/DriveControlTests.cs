using System.Numerics;
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Bones;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Battle;

/// <summary>
/// The drive control's per-member check loops, the drive gauge's heavy pictures and the field's drive effect player,
/// over a small battle (members cost one level; the gauge has nine).
/// </summary>
public sealed class DriveControlTests : WidgetTest
{
    private readonly BattleData _data;

    public DriveControlTests()
    {
        _data = BattleFixture.Build();
        BattleFixture.BindStates(_data);
    }

    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    private PyrelDriveBase Control()
    {
        var root = Make<Image>("Drive", size: new Vector2(140, 140));
        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "PyrelDrive");
        var button = root.GameObject.AddComponent<PyrelButton>();
        Set(button, "_buttonSprite", root);
        var drive = root.GameObject.AddComponent<PyrelDriveBase>();
        foreach (var (field, value) in new (string, object)[]
                 {
                     ("_animator", animator), ("_pyrelButton", button), ("_effectParent", Make<RectTransform>("Effect", root.RectTransform)),
                     ("_lockWave", Make<Text>("LockWave", root.RectTransform).GameObject), ("_lockSec", Make<Text>("LockSec", root.RectTransform).GameObject),
                     ("_lockCounter", Make<Text>("LockCounter", root.RectTransform)), ("_readyLabel", Make<Text>("Ready", root.RectTransform)),
                 })
            Set(drive, field, value);
        drive.Reset();
        return drive;
    }

    private void Lock(Skill.Duration duration, float count)
    {
        var skill = new BuffSkillData(Skill.Target.Player, Skill.Range.All, Skill.MathType.Addition, Skill.Parameter.PyrelLock, 1, duration, count, 0, false, 0);
        _data.BuffSkill.Add(skill);
        _data.BuffSkill.StatusSpawn(skill);
    }

    [Fact]
    public void A_member_with_a_drive_is_checked_each_frame_against_the_gauge_and_its_lock()
    {
        var drive = Control();
        var member = _data.Players.List[0];
        drive.Setup(member);
        Assert.Equal(1, drive.StateNum);
        drive.Step(_data);
        Assert.False(drive.Button.IsEnabled);
        // Her one level filled: ready, and the button takes presses.
        _data.Pyrel.SetPoint(100);
        drive.Step(_data);
        Assert.Equal(2, drive.StateNum);
        Assert.True(drive.Button.IsEnabled);
        // A lock counted in waves shows its mark and count and shuts the button while the look stays ready.
        Lock(Skill.Duration.Wave, 2);
        Assert.True(_data.Pyrel.IsLock);
        drive.Step(_data);
        Assert.False(drive.Button.IsEnabled);
        Assert.Equal(2, drive.StateNum);
        Assert.True(drive.LockWaveShown);
        Assert.False(drive.LockSecShown);
        Assert.Equal("2", drive.LockCount);
        Assert.True(drive.GetComponent<Animator>()!.GetBool("IsLock"));
        _data.Pyrel.SetPoint(0);
        drive.Step(_data);
        Assert.Equal(1, drive.StateNum);
    }

    [Fact]
    public void A_member_without_a_drive_keeps_the_button_off_and_a_new_member_in_front_gets_her_own_loop()
    {
        var drive = Control();
        var without = _data.Players.MainPlayer!;
        without.Data.Pyrel.Cost = 0;
        _data.Pyrel.SetPoint(900);
        drive.Step(_data);
        Assert.Same(without, drive.Player);
        Assert.Equal(0, drive.StateNum);
        Assert.False(drive.Button.IsEnabled);
        // Only the lock is followed for her: a lock in seconds shows its own mark.
        Lock(Skill.Duration.Timer, 5);
        drive.Step(_data);
        Assert.True(drive.LockSecShown);
        Assert.Equal("5", drive.LockCount);
        // The member in front changes: the control binds her at its next frame, and her loop reads her own cost.
        var next = _data.Players.List.First(p => !ReferenceEquals(p, without));
        Assert.True(_data.Players.SwitchMainPlayer(next, true));
        drive.Step(_data);
        Assert.Same(next, drive.Player);
        Assert.Equal(2, drive.StateNum);
        Assert.False(drive.Button.IsEnabled, "the gauge is locked");
    }

    [Theory]
    [InlineData(100, false, true)]
    [InlineData(99, false, false)]
    [InlineData(900, true, false)]
    public void A_tap_asks_for_a_drive_only_when_it_is_paid_for_and_the_troop_stands(int points, bool allDead, bool asked)
    {
        _data.Pyrel.SetPoint(points);
        if (allDead)
            foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.Data.Hp = 0;
        Assert.Equal(asked, HudRules.DriveAsked(_data));
    }

    [Fact]
    public void A_hidden_control_ignores_a_new_member_and_its_reset_leaves_the_button_off()
    {
        var drive = Control();
        drive.GameObject.SetActive(false);
        drive.Setup(_data.Players.List[0]);
        Assert.Null(drive.Player);
        drive.GameObject.SetActive(true);
        drive.Setup(_data.Players.List[0]);
        _data.Pyrel.SetPoint(100);
        drive.Step(_data);
        Assert.True(drive.Button.IsEnabled);
        drive.Reset();
        Assert.Equal(0, drive.StateNum);
        Assert.False(drive.Button.IsEnabled);
    }

    private PyrelSoul Soul()
    {
        var root = Make<RectTransform>("Pyrel", size: new Vector2(420, 40));
        var soul = root.GameObject.AddComponent<PyrelSoul>();
        var dissolve = Make<Image>("Dissolve", root).GameObject.AddComponent<Animator>();
        dissolve.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, "PyrelDissolve");
        foreach (var (field, value) in new (string, object)[]
                 {
                     ("_soulCount", Make<Text>("Count", root)), ("_soulIcon", Make<Image>("Icon", root)), ("_soulGauge", Make<Image>("Bar", root)),
                     ("_atomization", dissolve), ("_lockBar", Make<Image>("LockBar", root).GameObject),
                 })
            Set(soul, field, value);
        soul.Reset();
        return soul;
    }

    [Fact]
    public void The_heavy_gauge_swaps_to_its_own_pictures_and_count_colour_and_back_below_ten()
    {
        var soul = Soul();
        var sprites = PyrelSoul.Pictures.ToDictionary(n => n, n => new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = n });
        // Pictures arriving after the gauge showed its first look are put on at once.
        soul.SetPictures(n => sprites.GetValueOrDefault(n));
        Assert.Equal("soul_icon_normal", soul.IconShown?.Name);
        Assert.Equal("soul_bar_normal", soul.BarShown?.Name);
        var count = soul.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Count");
        var normal = count.Color;
        soul.TweenAmount(10.2f, false);
        Host.StepSeconds(3.2);
        Assert.True(soul.IsHeavy);
        Assert.Equal("soul_icon_heavy", soul.IconShown?.Name);
        Assert.Equal("soul_bar_heavy", soul.BarShown?.Name);
        Assert.NotEqual(normal, count.Color);
        soul.TweenAmount(9.5f, false);
        Host.StepSeconds(3.2);
        Assert.Equal("soul_bar_normal", soul.BarShown?.Name);
        Assert.Equal(normal, count.Color);
        // A picture the bundle lacks leaves the authored look in its place.
        soul.SetPictures(_ => null);
        Assert.Equal("soul_bar_normal", soul.BarShown?.Name);
    }

    /// <summary>
    /// The battle screen's gauge as authored: each level reached pops its count to twice its size for a moment. At any
    /// count the gauge reaches (two figures from ten on), the popped count prints over no word beside it (the "Lv" to
    /// its left), nor at rest; the check reads every frame of the pops.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(13)]
    public void The_authored_gauges_count_pops_clear_of_its_level_label_at_every_count(int level)
    {
        var soul = Slice<PyrelSoul>("scenes/Battle.json", "Hud/Panels/Control/Pyrel");
        var count = soul.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Count");
        soul.Reset();
        Host.Engine.Renderer.NoteSources = true;
        Host.Step(2);
        soul.TweenAmount(level + 0.5f, false);
        var findings = new List<string>();
        var largest = 1f;
        // The gauge runs at most 3 s to its value, the pop of the last level 0.2 s after it.
        for (var frame = 0; frame < 240; frame++)
        {
            Host.Step(1);
            largest = MathF.Max(largest, count.Transform.LocalScale.X);
            findings.AddRange(ScreenCheck.Run(Host.Engine, Host.Engine.Renderer.LastFrame).Where(f => f.Rule == ScreenCheck.TextOverprint).Select(f => f.ToString()));
        }
        Assert.Equal(level, soul.CountShown);
        Assert.True(largest > 1.8f, $"the pop never showed (its largest scale {largest})");
        Assert.True(findings.Count == 0, string.Join("\n", findings.Distinct()));
    }

    private static BoneFigure.BoneFigureDocument DriveFigure() => BoneFigure.LoadFigure(ContentLoader.FromRepository(), "bones/drive_effect.json")!;

    [Fact]
    public void The_drive_effect_plays_its_clip_once_hides_after_and_is_made_once_per_clip()
    {
        var player = Make<RectTransform>("Drive", size: new Vector2(400, 400)).GameObject.AddComponent<PyrelEffect>();
        var asked = new List<int>();
        player.Templates = id =>
        {
            asked.Add(id);
            return DriveFigure();
        };
        var member = _data.Players.List[0];
        var steps = 0;
        var run = player.PlayEffect(member);
        Assert.True(run.MoveNext());
        var anim = Assert.Single(player.Animations);
        Assert.Equal(PyrelEffect.EffectName(member.Data.Pyrel.ClipId), anim.GameObject.Name);
        Assert.True(anim.GameObject.ActiveSelf);
        Assert.Equal(PyrelEffect.EffectSortingOrder, anim.GetComponent<BoneMeshRenderer>()!.SortingOrder);
        Assert.All(anim.Materials, m => Assert.Equal(PyrelEffect.ShaderName, m.Shader));
        do
        {
            Host.Step(1);
            steps++;
        } while (run.MoveNext() && steps < 600);
        // The 1.2 s clip at 60 frames a second.
        Assert.InRange(steps, 70, 76);
        Assert.False(anim.GameObject.ActiveSelf);
        // The same clip again reuses the figure; hiding all hides it mid-play.
        run = player.PlayEffect(member);
        run.MoveNext();
        Assert.Single(player.Animations);
        Assert.Single(asked);
        player.DisableEffect();
        Assert.False(anim.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    [InlineData("no clip")]
    public void A_drive_effect_that_cannot_play_ends_at_once_with_a_warning(string fault)
    {
        var player = Make<RectTransform>("Drive").GameObject.AddComponent<PyrelEffect>();
        player.Templates = _ => fault switch
        {
            "missing" => null,
            "broken" => new BoneFigure.BoneFigureDocument { Bones = [new() { Name = "a", Parent = "nowhere" }] },
            _ => new BoneFigure.BoneFigureDocument { Bones = [new() { Name = "a" }] },
        };
        var run = player.PlayEffect(_data.Players.List[0]);
        Assert.False(run.MoveNext());
        Assert.True(Log.Contains(LogLevel.Warning, "drive effect"));
    }
}
