/*
 * Tests interface components at run time: menu slides, the profile and record page switch, buttons
 * that answer the back key, and the named curve table. Each class builds its objects in the
 * constructor or the test, triggers one action, then steps Host, since tweens and input move on
 * only with frames. Time steps are chosen to land just before or after a tween's end.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Game.Tests.Core;

public sealed class TestMenu : MoveBehaviour
{
    /// <summary>
    /// Records each SetActive call instead of switching the object off, so tests can count the
    /// calls and still read the menu's position and alpha.
    /// </summary>
    public List<bool> Calls { get; } = [];

    public override void SetActive(bool value) => Calls.Add(value);
}

public class MoveBehaviourTests : GameEngineTest
{
    private readonly TestMenu _menu;

    public MoveBehaviourTests()
    {
        var go = new GameObject("Menu", typeof(RectTransform));
        _menu = go.AddComponent<TestMenu>();
        _menu.moveGroup = go.AddComponent<CanvasGroup>();
        _menu.moveRect = (RectTransform)go.Transform;
        // X starts at neither 0 nor 720 to either side, so a tween that failed to jump would be
        // noticed. Y is 40 to show that only X moves.
        _menu.moveRect.AnchoredPosition = new Vector2(-300, 40);
    }

    [Theory]
    [InlineData(true, 720f)]
    [InlineData(false, -720f)]
    public void Showing_jumps_to_the_side_then_slides_and_fades_in(bool right, float from)
    {
        var s = right ? _menu.ShowRightTween(0.3f) : _menu.ShowLeftTween(0.3f);
        // Read before any frame runs: the jump and the zero alpha happen in the call itself, not
        // in the tween's first step.
        Assert.Equal(new Vector2(from, 40), _menu.moveRect!.AnchoredPosition);
        Assert.Equal(0f, _menu.moveGroup!.Alpha);
        Assert.Equal(0.3f, s.Duration, 3);
        Host.StepSeconds(0.35f);
        Assert.Equal(new Vector2(0, 40), _menu.moveRect.AnchoredPosition);
        Assert.Equal(1f, _menu.moveGroup.Alpha);
        Assert.Empty(_menu.Calls);
    }

    [Theory]
    [InlineData(true, 720f)]
    [InlineData(false, -720f)]
    public void Hiding_calls_SetActive_false_once_after_both_the_fade_and_the_slide(bool right, float to)
    {
        _ = right ? _menu.HideRightTween(0.3f) : _menu.HideLeftTween(0.3f);
        Host.StepSeconds(0.25f);
        // 0.25 s is inside the 0.3 s tween, so a call made now would hide the menu halfway through
        // its slide.
        Assert.Empty(_menu.Calls);
        Host.StepSeconds(0.5f);
        Assert.Equal([false], _menu.Calls);
        Assert.Equal(to, _menu.moveRect!.AnchoredPosition.X);
        Assert.Equal(0f, _menu.moveGroup!.Alpha);
    }
}

public class SwitchStatusTests : GameEngineTest
{
    private readonly SwitchStatus _switch;
    private readonly List<string> _headers = [];
    private static readonly Texture2D Pixel = new(1, 1);
    /// <summary>
    /// Four separate sprites over one pixel, told apart by reference: 0 and 1 go to the profile
    /// button, 2 and 3 to the record button.
    /// </summary>
    private readonly Sprite[] _looks = Enumerable.Range(0, 4).Select(i => Sprite.Create(Pixel, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f))).ToArray();

    public SwitchStatusTests()
    {
        var root = new GameObject("Profile");
        _switch = root.AddComponent<SwitchStatus>();
        _switch.status = new GameObject("Status", typeof(RectTransform));
        _switch.status.AddComponent<CanvasGroup>();
        _switch.statusFlames = [new GameObject("ProfileFrame"), new GameObject("RecordFrame")];
        _switch.profileButton = new GameObject("ProfileButton", typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        _switch.recordButton = new GameObject("RecordButton", typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        _switch.profileSprite = [_looks[0], _looks[1]];
        _switch.recordSprite = [_looks[2], _looks[3]];
        // Set before Reset so that any header it sent would be caught. It sends none: two switches
        // later the list holds exactly two.
        SwitchStatus.SetNavigation = (main, sub) => _headers.Add($"{main}|{sub}");
        _switch.Reset();
    }

    /// <summary>
    /// The open page's button is forbidden and wears the first sprite of its pair, the other button
    /// the second. On the profile page that gives looks 0 and 3, on the record page 1 and 2.
    /// </summary>
    private (bool ProfileFrame, bool ProfileTaboo, bool RecordTaboo, Sprite? Profile, Sprite? Record) Look() =>
        (_switch.statusFlames[0]!.ActiveSelf, _switch.profileButton!.Taboo, _switch.recordButton!.Taboo, _switch.profile!.Sprite, _switch.record!.Sprite);

    [Fact]
    public void Switching_twice_returns_to_the_profile_page_with_its_button_forbidden()
    {
        Assert.Equal((true, true, false, _looks[0], _looks[3]), Look());

        _switch.Switch();
        Host.Step(2);
        Assert.False(_switch.profileButton!.Taboo); // the buttons change at the start
        Assert.True(_switch.recordButton!.Taboo);
        Host.StepSeconds(0.6f);
        Assert.Equal((false, false, true, _looks[1], _looks[2]), Look());
        Assert.Equal(0f, _switch.status!.Transform.LocalPosition.X, 2);
        Assert.Equal(1f, _switch.status.GetComponent<CanvasGroup>()!.Alpha);

        _switch.Switch();
        Host.StepSeconds(0.6f);
        Assert.Equal((true, true, false, _looks[0], _looks[3]), Look());
        // One header per switch, in order: the record page is opened first, then the profile page
        // again.
        Assert.Equal(["実績確認|各種実績を確認できます。", "プロフィール|プロフィールを確認することができます。"], _headers);
    }

    [Fact]
    public void A_second_switch_during_the_first_keeps_pages_and_buttons_in_step()
    {
        _switch.Switch();
        Host.StepSeconds(0.1f);
        // Only 0.1 s into the first switch, so its tween is still running. Two switches must end
        // on the profile page, and the record frame must not be left on by the interrupted one.
        _switch.Switch();
        Host.StepSeconds(0.6f);
        Assert.Equal((true, true, false, _looks[0], _looks[3]), Look());
        Assert.False(_switch.statusFlames[1]!.ActiveSelf);
    }
}

public class BackKeyTests : GameEngineTest
{
    private readonly Canvas _canvas;
    private readonly ButtonHookForBackKey _hook;
    private int _clicks;

    public BackKeyTests()
    {
        new GameObject("EventSystem", typeof(EventSystem));
        _canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        var back = Rect(_canvas.Transform, "Back", new Vector2(100, 100), new Vector2(80, 80));
        back.AddComponent<Image>();
        var button = back.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks++);
        _hook = back.AddComponent<ButtonHookForBackKey>();
        Host.Step();
    }

    private static GameObject Rect(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        // With both anchors at zero, positions count from the parent's lower left corner, so
        // rectangles given the same centre overlap.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return go;
    }

    private void PressBack()
    {
        // The pointer stays at (900, 900), away from the button, which spans 60 to 140, so a click
        // can come only from the key. The second feed lets go of Escape, so that the next call is
        // a new press.
        Engine.Input.Feed(new Vector2(900, 900), false, [KeyCode.Escape]);
        Host.Step();
        Engine.Input.Feed(new Vector2(900, 900), false);
        Host.Step();
    }

    [Fact]
    public void The_back_key_presses_an_uncovered_button_once()
    {
        PressBack();
        Assert.Equal(1, _clicks);
        Assert.Same(_hook.button, _hook.GetComponent<Button>());
    }

    [Fact]
    public void The_back_key_passes_over_the_input_manager_but_not_a_dialog()
    {
        // This image covers the button completely, and only its name lets the key through. The
        // dialog added later covers it just as well under another name and blocks the key, so the
        // count stays at 1.
        Rect(_canvas.Transform, ButtonHookForBackKey.InputManagerName, new Vector2(100, 100), new Vector2(2000, 2000)).AddComponent<Image>();
        Host.Step();
        PressBack();
        Assert.Equal(1, _clicks);

        Rect(_canvas.Transform, "Dialog", new Vector2(100, 100), new Vector2(400, 400)).AddComponent<Image>();
        Host.Step();
        PressBack();
        Assert.Equal(1, _clicks);
        Assert.True(_hook.IsCoveredObject());
    }

    [Fact]
    public void An_inactive_button_ignores_the_back_key()
    {
        _hook.GameObject.SetActive(false);
        PressBack();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_chrome_button_answers_the_back_key_only_when_enabled_and_uncovered()
    {
        // The hooked button is switched off so that only the chrome button could answer.
        _hook.GameObject.SetActive(false);
        var go = Rect(_canvas.Transform, "Chrome", new Vector2(400, 100), new Vector2(80, 80));
        go.AddComponent<Image>();
        var button = go.AddComponent<Global.UI.ButtonEvent>();
        button.Sound = Global.UI.ButtonSound.None;
        var taps = 0;
        button.Click += _ => taps++;
        Host.Step();
        PressBack();
        // Nothing covers the button here: it ignores the key until SetEnableBackKey(true) is
        // called.
        Assert.Equal(0, taps);

        button.SetEnableBackKey(true);
        PressBack();
        Assert.Equal(1, taps);

        // The dialog spans 200 to 600 across and the button 360 to 440, so the button is fully
        // covered.
        Rect(_canvas.Transform, "Dialog", new Vector2(400, 100), new Vector2(400, 400)).AddComponent<Image>();
        Host.Step();
        Host.StepSeconds(1f);
        PressBack();
        Assert.Equal(1, taps);
    }
}

public class CurveTableTests : GameEngineTest
{
    /// <summary>
    /// Must match the AnimationCurve properties of Curve exactly. A curve added there fails the
    /// test until it is named here too.
    /// </summary>
    private static readonly string[] Names =
    [
        "SpawnMoveEase", "SpawnAlphaEase", "DropBoundEase", "PlayerJumpInHeight", "PlayerJumpInWidth", "PlayerJumpOutHeight",
        "PlayerJumpOutWidth", "PlayerMoveCurve", "EnemyGuardFlamePurge", "EnemyGuardFlameLock", "BattleAttackCombo",
        "ReinforceEffect", "BattleFinishSlow",
    ];

    [Fact]
    public void The_authored_table_has_every_curve_each_property_reads()
    {
        // The engine reads from the scratch folder, so the repository's real table is copied into
        // it before the first curve is read.
        WriteContent("curves/CurveData.json", ContentLoader.FromRepository().ReadText("curves/CurveData.json"));
        var properties = typeof(Curve).GetProperties().Where(p => p.PropertyType == typeof(AnimationCurve)).Select(p => p.Name).ToArray();
        Assert.Equal(Names.Order(), properties.Order());
        foreach (var name in Names) Curve.Get(name);
        // A missing curve is replaced by a straight line and not thrown, so the log is where a gap
        // in the table shows.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(0.1f, Curve.BattleFinishSlow.Evaluate(0.1f), 3);
    }

    [Fact]
    public void Curves_are_read_by_name_with_a_straight_line_for_a_missing_table_or_curve()
    {
        Assert.Equal(0.25f, Curve.SpawnMoveEase.Evaluate(0.25f), 3);
        Assert.Equal(0.5f, Curve.DropBoundEase.Evaluate(0.5f), 3);
        // Two different curves were read without a table, yet the missing table is reported once.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);

        // A table that appears later is loaded on the next read.
        WriteContent("curves/CurveData.json", """{ "curves": { "SpawnMoveEase": { "keys": [[0, 0, 0, 0], [1, 2, 0, 0]] } } }""");
        // The last key puts the value 2 at time 1, where the straight line would give 1, so a 2
        // proves the new table is in use.
        Assert.Equal(2f, Curve.SpawnMoveEase.Evaluate(1f), 3);
        Assert.Equal(1f, Curve.DropBoundEase.Evaluate(1f), 3);
        Assert.Equal(1f, Curve.DropBoundEase.Evaluate(1f), 3);
        // One error for the missing table and one for DropBoundEase, which the new table lacks.
        // Reading that curve a second time adds no third.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(Log.Contains(LogLevel.Error, "DropBoundEase"));
    }
}
