/*
 * Shows the outcome of a mission on a set of pages, from the stamp and the rank, ruby and job
 * gains to the items and the girls' MP. A page is filled through its Setup, then brought in by an
 * enumerator that sets an animator parameter or plays a state and waits for the animator to get
 * there. Gains are counted up by CountUp, which passes running totals to an AddExp or AddRuby
 * method, and those redraw the texts and may start a banner. Touches and buttons reach the waiting
 * routines only as flags on MissionManager.State, such as IsResultTapWait and ResultSkip. The
 * enumerators do nothing until they are run, and the counts need Setup to have run first.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Platform.Tweening;
using Vorel;
using Platform.EventSystems;

namespace MissionEngine.UI;

/// <summary>
/// The result view's show-and-hide convention: the first step sets the page's animator parameter (or plays a state),
/// and the routine ends in the step in which the animator's current state of layer 0 is the one asked for (reached, or
/// played through to its end). A page whose animator does not run ends at once, logged, rather than hanging the result.
/// </summary>
public static class PageAnimation
{
    /// <summary>
    /// Being an iterator, it runs first only when the routine is first stepped, not when this
    /// method is called. The state is then polled once a frame, so a state name that the animator
    /// never enters keeps the routine waiting as long as the animator runs.
    /// </summary>
    public static IEnumerator Until(Animator animator, Action first, string state, bool playedThrough)
    {
        first();
        while (true)
        {
            // Tested on every pass and not just at the start, so a page switched off halfway
            // through its animation also ends the wait.
            if (!animator.IsActiveAndEnabled || !animator.HasController)
            {
                Log.Warning($"Result page '{animator.Transform.Path}' has no running animator; '{state}' is taken as reached.");
                yield break;
            }
            var info = animator.GetCurrentAnimatorStateInfo(0);
            // NormalizedTime counts passes through the state: at 0.4 a played-through wait goes
            // on, at 1 or more it ends. Without playedThrough, being in the state is enough.
            if (info.IsName(state) && (!playedThrough || info.NormalizedTime >= 1)) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// The parameter is set inside the lambda, so it changes in the routine's first step, together
    /// with the start of the wait.
    /// </summary>
    public static IEnumerator Bool(Animator animator, string parameter, bool value, string state, bool playedThrough) =>
        Until(animator, () => animator.SetBool(parameter, value), state, playedThrough);
}

/// <summary>A page of the result view, shown and hidden through its own animator.</summary>
public abstract class ResultPage : Behaviour
{
    /// <summary>
    /// The parameters that the pages' Show calls switch on. Hide clears from this list, so a page
    /// that shows itself with a further parameter needs it added here, or that parameter stays true
    /// after hiding.
    /// </summary>
    private static readonly string[] Flags = ["IsShow", "IsRank", "IsRuby"];

    [SerializeField, Required] private Animator _animator = null!;

    public Animator Animator => _animator;

    public bool InState(string name) => _animator.GetCurrentAnimatorStateInfo(0).IsName(name);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The parameter stays true when the routine ends; Hide is what sets it back.
    /// </summary>
    protected IEnumerator Show(string parameter, string state) => PageAnimation.Bool(_animator, parameter, true, state, playedThrough: true);

    /// <summary>
    /// Clears whichever of the flags this page's animator has, since not every page's animator need
    /// have the rank and ruby ones, then waits until "Idle" is the current state. Idle need not
    /// play through, so the routine ends on arrival.
    /// </summary>
    protected IEnumerator Hide() => PageAnimation.Until(_animator, () =>
    {
        foreach (var p in Flags)
            if (_animator.Parameters.Any(q => q.Name == p)) _animator.SetBool(p, false);
    }, "Idle", playedThrough: false);
}

/// <summary>The result view: its pages, the curtain, the touch area, and the skip and restart buttons.</summary>
public sealed class MissionResult : Behaviour
{
    [SerializeField, Required] private CutinGirl _cutinGirl = null!;
    [SerializeField, Required] private MissionRecord _record = null!;
    [SerializeField, Required] private MissionAchieve _achieve = null!;
    [SerializeField, Required] private MissionCharacter _character = null!;
    [SerializeField, Required] private WeaponList _weapons = null!;
    [SerializeField, Required] private RewardItem _item = null!;
    [SerializeField, Required] private NextToucher _toucher = null!;
    [SerializeField, Required] private ResultCurtain _curtain = null!;
    [SerializeField, Required] private GameObject _skipButton = null!;
    [SerializeField, Required] private GameObject _restartButton = null!;
    /// <summary>
    /// Optional: without it SetBasement does nothing.
    /// </summary>
    [SerializeField] private PictureSlot? _basement = null;

    public CutinGirl Girl => _cutinGirl;
    public MissionRecord Record => _record;
    public MissionAchieve Achieve => _achieve;
    public MissionCharacter Character => _character;
    public WeaponList Weapons => _weapons;
    public RewardItem Item => _item;
    public NextToucher Toucher => _toucher;
    public ResultCurtain Curtain => _curtain;
    public bool SkipShown => _skipButton.ActiveSelf;
    public bool RestartShown => _restartButton.ActiveSelf;

    public PictureSlot? Basement => _basement;

    /// <summary>
    /// Hiding the view also takes both buttons down, so the next showing starts without them until
    /// EnableSkip(true) is called.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value) return;
        _skipButton.SetActive(false);
        _restartButton.SetActive(false);
    }

    /// <summary>The home base's picture behind the pages; none leaves the view's own colour.</summary>
    public void SetBasement(Texture2D? basement) => _basement?.Show(basement);

    /// <summary>
    /// Only true has an effect here; the buttons are taken down by SetActive(false). Restart is
    /// offered only when GameData.IsTutee is false, while skip is offered either way.
    /// </summary>
    public void EnableSkip(bool value)
    {
        if (!value) return;
        _skipButton.SetActive(true);
        _restartButton.SetActive(!GameData.IsTutee);
    }

    /// <summary>
    /// Only raises a flag on the mission state; whatever runs the result has to look at it. Without
    /// a state the press does nothing.
    /// </summary>
    public void OnSkip()
    {
        if (MissionManager.State is { } s) s.ResultSkip = true;
    }

    /// <summary>
    /// A restart is also a skip: both flags are raised, so the rest of the result is passed over
    /// and IsRestart tells what comes after it. Without a mission state neither the flags nor the
    /// sound happen.
    /// </summary>
    public void OnRestart()
    {
        if (MissionManager.State is not { } s) return;
        s.IsRestart = true;
        s.ResultSkip = true;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }
}

/// <summary>The curtain over the view while it is built.</summary>
public sealed class ResultCurtain : Behaviour
{
    [SerializeField, Required] private Image _image = null!;

    /// <summary>
    /// Made on the first TweenAlpha. Update reads this field and not Fader, so a curtain that was
    /// never faded does not create one just to step it.
    /// </summary>
    private AlphaFade? _fade;

    private AlphaFade Fader => _fade ??= new AlphaFade(_image);

    public float Alpha => _image.Color.A;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>With a time, fades and then calls back; at once, sets the alpha and calls nothing. A running fade stops without its callback.</summary>
    public void TweenAlpha(float value, float time, Action? onComplete)
    {
        // Stopped before either branch, because Update keeps stepping the fade and a running one
        // would write over the value set below.
        Fader.Stop();
        if (time > 0)
        {
            // The callback goes to the fade, which moves on only in Update; it therefore needs the
            // curtain active to finish.
            Fader.Start(value, time, onComplete);
            return;
        }
        Fader.Set(value);
    }

    protected override void Update() => _fade?.Step();
}

/// <summary>The touch area: a finger held down on it passes every tap wait; a click clears the awaited tap.</summary>
public sealed class NextToucher : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Clears the held flag itself as well, because OnEnable and OnDisable do not run when the
    /// object already has the requested state.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        Released();
    }

    protected override void OnEnable() => Released();
    protected override void OnDisable() => Released();

    /// <summary>
    /// Forgets a held finger. When the area goes away under a finger, the matching pointer-up may
    /// never arrive, and IsResultPress would stay true and pass the tap waits that follow.
    /// </summary>
    private static void Released()
    {
        if (MissionManager.State is { } s) s.IsResultPress = false;
    }

    public void OnPointerDown(PointerEventData eventData) => OnPress(true);
    public void OnPointerUp(PointerEventData eventData) => OnPress(false);

    /// <summary>
    /// Follows the finger down and up, apart from OnClick: this flag says that a finger is held,
    /// while IsResultTapWait says that a tap is still awaited.
    /// </summary>
    public void OnPress(bool value)
    {
        if (MissionManager.State is { } s) s.IsResultPress = value;
    }

    /// <summary>
    /// Turning IsResultTapWait from true to false is the signal that a tap came; CountUp.Play polls
    /// for it. A click while no tap is awaited changes nothing.
    /// </summary>
    public void OnClick()
    {
        if (MissionManager.State is { IsResultTapWait: true } s) s.IsResultTapWait = false;
    }
}

/// <summary>The first girl of the deck, large: her stand picture (the damaged one when she is damaged).</summary>
public sealed class CutinGirl : ResultPage
{
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField] private PictureSlot? _picture = null;

    /// <summary>
    /// The texture last sized for. Update compares by reference, so SetNativeSize runs once for
    /// each new picture and not every frame.
    /// </summary>
    private Platform.Rendering.Texture? _sized;

    public PictureSlot? Picture => _picture;

    /// <summary>
    /// Chooses the damaged picture when IsBreak says so, otherwise the standing one. No girl or no
    /// asset holder gives null, which clears the slot. The slot may get its picture frames later,
    /// which is why the sizing is left to Update.
    /// </summary>
    public void Setup(Model.UserWeapon? girl)
    {
        var asset = MissionManager.Asset;
        _picture?.Show(girl is null ? null : girl.IsBreak() ? asset?.WeaponDamageLL(girl.weapon_texture_id) : asset?.WeaponStandLL(girl.weapon_texture_id));
    }

    // Sized to her picture once it has come.
    protected override void Update()
    {
        if (_image.Texture is not { } t || ReferenceEquals(t, _sized)) return;
        _sized = t;
        _image.SetNativeSize();
    }

    public IEnumerator ShowGirl() => Show("IsShow", "Show");
}

/// <summary>The result stamp: success, great success or failure, front and back; it slams down and then pulses.</summary>
public sealed class MissionRecord : ResultPage
{
    [SerializeField, Required] private Image _frontImage = null!;
    [SerializeField, Required] private Image _backImage = null!;
    [SerializeField] private Sprite? _successSprite = null;
    [SerializeField] private Sprite? _greatSprite = null;
    [SerializeField] private Sprite? _failedSprite = null;

    public const string Success = "success";
    public const string Great = "great";
    public const string Failed = "failed";

    /// <summary>Which stamp a result wears ("" for none).</summary>
    public static string StampFor(string? result) => result switch
    {
        ResultMission.ResultSuccess => Success,
        ResultMission.ResultBigSuccess => Great,
        ResultMission.ResultFailure or ResultMission.ResultCancel => Failed,
        _ => "",
    };

    public string Stamp { get; private set; } = "";
    /// <summary>
    /// Null while the front image is disabled, which is how Setup leaves it when there is no
    /// sprite.
    /// </summary>
    public Sprite? StampSprite => _frontImage.Enabled ? _frontImage.Sprite : null;

    /// <summary>
    /// Turns the result into a stamp name and the name into a sprite, the same for front and back.
    /// A cancelled mission, for example, becomes "failed" and wears _failedSprite. An unknown
    /// result, or a sprite not set in the scene, disables both images; in the second case Stamp
    /// still holds its name.
    /// </summary>
    public void Setup(ResultMission result)
    {
        Stamp = StampFor(result.Result);
        var sprite = Stamp switch { Success => _successSprite, Great => _greatSprite, Failed => _failedSprite, _ => null };
        foreach (var image in new[] { _frontImage, _backImage })
        {
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
            if (sprite is not null) image.SetNativeSize();
        }
    }

    /// <summary>
    /// Plays "Show" from its beginning instead of setting a parameter, so a repeated call slams the
    /// stamp down again. It ends once "Loop" is current, and the pulse goes on after the routine is
    /// over.
    /// </summary>
    public IEnumerator ShowRecord() => PageAnimation.Until(Animator, () => Animator.Play("Show", 0, 0), "Loop", playedThrough: false);
}

/// <summary>The achievement page: the rank box and the ruby box.</summary>
public sealed class MissionAchieve : ResultPage
{
    [SerializeField, Required] private RewardExp _rewardExp = null!;
    [SerializeField, Required] private RewardRuby _rewardRuby = null!;
    [SerializeField, Required] private GameObject _paginate = null!;

    public RewardExp Exp => _rewardExp;
    public RewardRuby Ruby => _rewardRuby;

    public void PaginateEnable(bool value) => _paginate.SetActive(value);
    /// <summary>
    /// The page comes in first; ShowRank and ShowRuby then raise their own parameters on the same
    /// animator while IsShow stays true. HideAchieve clears them together.
    /// </summary>
    public IEnumerator ShowAchieve() => Show("IsShow", "In");
    public IEnumerator ShowRank() => Show("IsRank", "Rank");
    public IEnumerator ShowRuby() => Show("IsRuby", "Ruby");
    public IEnumerator HideAchieve() => Hide();
}

/// <summary>A count-up of a result page: an integer tween from 0 to its gain over half a second; a tap completes it at once.</summary>
public static class CountUp
{
    public const float Seconds = 0.5f;

    /// <summary>
    /// Calls add with the total so far, never with a step: a gain of 120 may give 40, then 85, then
    /// 120. A gain of 0 ends before the flag or the sound is touched. With ownsTapWait false the
    /// caller must have set IsResultTapWait already, because false is read as a tap and would
    /// complete the count after one frame.
    /// </summary>
    public static IEnumerator Play(int gain, Action<int> add, MissionFSM state, bool ownsTapWait)
    {
        if (gain == 0) yield break;
        // Must come before the loop, which takes a false flag for a tap.
        if (ownsTapWait) state.IsResultTapWait = true;
        var sound = SoundController.PlaySE(Vorel.Sound.SE.CountUp);
        var shown = 0;
        // The callback at the end hands over the exact gain, so the texts finish on it both when
        // the time runs out and when a tap cuts the count short.
        var tween = Tweens.To(() => shown, v => add(shown = v), gain, Seconds).OnComplete(() => add(gain));
        while (tween.IsActive && tween.IsPlaying)
        {
            yield return null;
            // The flag is read only after a frame has passed. While the tap is still awaited, or
            // once the tween has ended, the loop condition decides whether to go on.
            if (state.IsResultTapWait || !tween.IsActive) continue;
            tween.Complete();
            // The id is compared so that only the count-up sound is cut off, and not another clip
            // that the same player may carry by then.
            if (sound.IsPlaying && sound.AudioId == (int)Vorel.Sound.SE.CountUp) sound.Stop();
        }
        // Needed when the count ran out without a tap; otherwise the flag would stay up with
        // nobody waiting on it.
        if (ownsTapWait) state.IsResultTapWait = false;
    }
}

/// <summary>The rank box: rank, the experience counted, the experience to the next rank and the gauge; a banner per new rank.</summary>
public sealed class RewardExp : Behaviour
{
    [SerializeField, Required] private GameObject _rankUpTemplate = null!;
    [SerializeField, Required] private RectTransform _rankAnchor = null!;
    [SerializeField, Required] private Text _additionText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _nextExpText = null!;
    [SerializeField, Required] private Text _gaugeRateText = null!;
    [SerializeField, Required] private Image _expGauge = null!;

    private ExpCounter? _counter;
    /// <summary>
    /// The whole gain, kept by Setup for Play. The counter is fed from it bit by bit.
    /// </summary>
    private int _exp;

    /// <summary>
    /// The number of banners now on screen. It is a count and not a flag because a second rank can
    /// be reached while the first banner is still playing.
    /// </summary>
    public int effectCounter { get; private set; }
    public bool IsEffect => effectCounter > 0;
    /// <summary>
    /// Counts the banners started since Setup and, unlike effectCounter, does not go down when one
    /// ends.
    /// </summary>
    public int BannersStarted { get; private set; }
    public string Level => _levelText.Value;
    public string Addition => _additionText.Value;
    public string NextExp => _nextExpText.Value;
    public string Percent => _gaugeRateText.Value;
    public float Gauge => _expGauge.FillAmount;

    /// <summary>
    /// The counter has to exist before AddExp, which returns at once without one. AddExp(0) then
    /// draws the state before the gain, with "+0" as the addition.
    /// </summary>
    public void Setup(ResultRank rank)
    {
        _counter = new ExpCounter(rank.Level, 0, rank.Current, rank.NextExp);
        _exp = rank.Addition;
        BannersStarted = 0;
        AddExp(0);
    }

    /// <summary>
    /// The value is the experience gained so far, so it is shown as it stands and not summed here.
    /// When the counter reports a new rank, the banner runs as a coroutine of its own and the count
    /// does not wait for it.
    /// </summary>
    public void AddExp(int value)
    {
        if (_counter is null) return;
        if (_counter.Add(value))
        {
            BannersStarted++;
            StartCoroutine(RankUp());
        }
        _levelText.Value = _counter.Level.ToString(CultureInfo.InvariantCulture);
        _additionText.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
        _nextExpText.Value = _counter.NextExp.ToString(CultureInfo.InvariantCulture);
        _gaugeRateText.Value = _counter.ExpPercent.ToString(CultureInfo.InvariantCulture) + "%";
        _expGauge.FillAmount = _counter.Gauge;
    }

    public IEnumerator Play(MissionFSM state) => CountUp.Play(_exp, AddExp, state, ownsTapWait: true);

    /// <summary>
    /// effectCounter goes up before the first wait and down only after the banner is gone, so
    /// IsEffect covers the banner's whole life. The null anchor keeps the anchors of the template.
    /// </summary>
    private IEnumerator RankUp()
    {
        effectCounter++;
        SoundController.PlaySE(Vorel.Sound.SE.LankUp);
        var banner = Banners.Place(_rankUpTemplate, _rankAnchor, null, new Vector2(50, -30));
        yield return Banners.PlayedOnce(banner);
        effectCounter--;
    }
}

/// <summary>Rank-up and level-up banners: a copy of the template that lives until its animation has played once.</summary>
internal static class Banners
{
    /// <summary>
    /// Clones the template under the parent and puts it last among its siblings, so it is drawn
    /// over them. An anchor, if given, is used for both minimum and maximum, so position is
    /// measured from that single point. The copy is switched on last, when it already stands in its
    /// place.
    /// </summary>
    public static GameObject Place(GameObject template, Transform parent, Vector2? anchor, Vector2 position)
    {
        var banner = new TemplateObject(template).CloneAsChildren(parent, CloneMode.FollowParent);
        banner.Transform.SetAsLastSibling();
        banner.Transform.LocalScale = Vector3.One;
        if (banner.Transform is RectTransform rect)
        {
            if (anchor is { } a) (rect.AnchorMin, rect.AnchorMax) = (a, a);
            rect.AnchoredPosition = position;
        }
        banner.SetActive(true);
        return banner;
    }

    /// <summary>
    /// Waits a frame before the first look, then until layer 0 has played through once in whatever
    /// state it is in. The routine owns the banner and destroys it at the end.
    /// </summary>
    public static IEnumerator PlayedOnce(GameObject banner)
    {
        var animator = banner.GetComponent<Animator>();
        while (true)
        {
            yield return null;
            // The banner may have been destroyed from elsewhere during the wait; its animator must
            // not be touched then, and there is nothing left to destroy.
            if (!EngineObject.IsAlive(banner)) yield break;
            if (animator is null || !animator.IsActiveAndEnabled || !animator.HasController)
            {
                // Without its animation the banner would hold the page for ever.
                Log.Warning($"Banner '{banner.Name}' has no running animator; it is taken down");
                break;
            }
            if (animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1) break;
        }
        EngineObject.Destroy(banner);
    }
}

/// <summary>The ruby box: the rubies counted and the total.</summary>
public sealed class RewardRuby : Behaviour
{
    [SerializeField, Required] private Text _additionLabel = null!;
    [SerializeField, Required] private Text _currentLabel = null!;

    private int _addition;
    private int _current;

    public string Addition => _additionLabel.Value;
    public string Current => _currentLabel.Value;

    /// <summary>
    /// Current is taken as the total before the gain, because AddRuby adds to it. With 500 current
    /// and 30 gained, the box starts at "+0" and "500" and ends at "+30" and "530".
    /// </summary>
    public void Setup(ResultRuby ruby)
    {
        _addition = ruby.Addition;
        _current = ruby.Current;
        AddRuby(0);
    }

    public void AddRuby(int value)
    {
        _additionLabel.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
        _currentLabel.Value = (_current + value).ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator Play(MissionFSM state) => CountUp.Play(_addition, AddRuby, state, ownsTapWait: true);
}

/// <summary>The job page: one column per partner, and the level-up banners above them.</summary>
public sealed class MissionCharacter : ResultPage
{
    [SerializeField, Required] private GameObject _levelUpTemplate = null!;
    [SerializeField, Required] private ResultJob[] _resultJobs = [];
    [SerializeField, Required] private GameObject _paginate = null!;

    public IReadOnlyList<ResultJob> ResultJobs => _resultJobs;

    /// <summary>
    /// Hides the columns before a new result is filled in. ResultJob.Setup switches its own column
    /// on again, so call this first; columns without a partner then stay hidden.
    /// </summary>
    public void ResetActive()
    {
        foreach (var j in _resultJobs) j.SetActive(false);
    }

    public void PaginateEnable(bool value) => _paginate.SetActive(value);
    public IEnumerator ShowCharacter() => Show("IsShow", "In");
    public IEnumerator HideCharacter() => Hide();

    /// <summary>A level-up banner above the column standing at <paramref name="posX"/>, until it has played once.</summary>
    public IEnumerator ShowLevelUP(float posX)
    {
        // Anchored to the middle of the page's bottom edge: a posX of -200 puts the banner 200
        // left of the centre line and 142 above the bottom.
        var banner = Banners.Place(_levelUpTemplate, Transform, new Vector2(0.5f, 0), new Vector2(posX, 142));
        SoundController.PlaySE(Vorel.Sound.SE.LankUp);
        yield return Banners.PlayedOnce(banner);
    }
}

/// <summary>One job column: level "/" cap, the experience counted and to the next level.</summary>
public sealed class ResultJob : Behaviour
{
    [SerializeField, Required] private Text _character = null!;
    [SerializeField, Required] private Text _additionText = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _nextExpText = null!;
    // The page the column stands on, set by the scene (the column's prefab cannot name it).
    [SerializeField] private MissionCharacter? _page = null;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField] private PictureSlot? _stand = null;

    private ExpCounter? _counter;
    private int _exp;

    public int effectCounter { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;
    public bool IsEffect => effectCounter > 0;
    public string Level => _levelText.Value;
    public string Addition => _additionText.Value;
    public bool NextShown => _nextExpText.GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Switches the column on first, as AddExp may start a coroutine on it, and ends by drawing the
    /// state before the gain.
    /// </summary>
    public void Setup(ResultPlayer player)
    {
        SetActive(true);
        // A job that the master data does not know is named by its number: id 7 gives "ソウル7".
        _character.Value = (MasterData.GetJob(player.JobImageId)?.name ?? "ソウル" + player.JobImageId.ToString(CultureInfo.InvariantCulture));
        _stand?.Show(MissionManager.Asset?.PartnerStand(player.JobImageId));
        _counter = new ExpCounter(player.JobLevel, player.JobMaxLevel, player.JobExpCurrent, player.NextExp);
        _exp = player.JobExpAddition;
        // An earlier result may have left this text hidden through AddExp. It is shown again
        // before AddExp(0), which hides it at once if there is no next level to count towards.
        _nextExpText.GameObject.SetActive(true);
        AddExp(0);
    }

    /// <summary>
    /// Takes the experience gained so far, as RewardExp.AddExp does. Level 5 with a cap of 20 reads
    /// "5/20". A NextExp of -1 is a marker and not an amount, so the text is hidden instead of
    /// showing it.
    /// </summary>
    public void AddExp(int value)
    {
        if (_counter is null) return;
        if (_counter.Add(value)) StartCoroutine(LevelUp());
        _levelText.Value = _counter.Level.ToString(CultureInfo.InvariantCulture) + "/" + _counter.MaxLevel.ToString(CultureInfo.InvariantCulture);
        _additionText.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
        if (_counter.NextExp == -1) _nextExpText.GameObject.SetActive(false);
        else _nextExpText.Value = _counter.NextExp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Hands the column's own X to the page, which measures it from its centre line; the banner
    /// stands above the column only if the column's X is measured the same way. IsEffect stays true
    /// until the banner has gone. Without a page there is only a warning.
    /// </summary>
    private IEnumerator LevelUp()
    {
        effectCounter++;
        var x = Transform is RectTransform rect ? rect.AnchoredPosition.X : 0f;
        if (_page is not null) yield return _page.ShowLevelUP(x);
        else Log.Warning($"Job column '{Transform.Path}' has no page for its level-up banner");
        effectCounter--;
    }

    /// <summary>
    /// Runs on the column's own animator, not the page's, so the page's Hide does not reset this
    /// parameter.
    /// </summary>
    public IEnumerator ShowExp() => PageAnimation.Bool(_animator, "IsShow", true, "Show", playedThrough: true);

    /// <summary>
    /// Leaves the tap wait to the caller. If a column cleared the flag on finishing, others still
    /// counting under the same wait would take that for a tap and jump to their end.
    /// </summary>
    public IEnumerator Play(MissionFSM state) => CountUp.Play(_exp, AddExp, state, ownsTapWait: false);
}

/// <summary>The item page: one cell per item brought back, popping in one after another, and the deck's karma.</summary>
public sealed class RewardItem : ResultPage
{
    /// <summary>
    /// CellSeconds equals the length of RewardItemUnit.ShowTween, 0.2 + 0.15 + 0.15. The cells
    /// overlap: three start at 0, 0.1 and 0.2 s, and the last is done at 0.7 s.
    /// </summary>
    public const float Stagger = 0.1f, CellSeconds = 0.5f;

    [SerializeField, Required] private GameObject _itemTemplate = null!;
    [SerializeField, Required] private Text _karmaValue = null!;
    [SerializeField, Required] private GameObject _paginate = null!;

    private readonly List<RewardItemUnit> _units = [];

    public IReadOnlyList<RewardItemUnit> Units => _units;
    public string Karma => _karmaValue.Value;

    public void PaginateEnable(bool value) => _paginate.SetActive(value);

    /// <summary>
    /// Replaces the cells of an earlier result. The new ones are kept in the order of the items,
    /// which is also the order in which Play lets them pop in.
    /// </summary>
    public void Setup(IReadOnlyList<ResultItem> items, int karma)
    {
        _karmaValue.Value = karma.ToString(CultureInfo.InvariantCulture);
        foreach (var u in _units) Destroy(u.GameObject);
        _units.Clear();
        // The template lives beside its copies under the same parent, so it is hidden to keep it
        // from showing as a cell; the copies are switched on one by one.
        _itemTemplate.SetActive(false);
        foreach (var item in items)
        {
            var cell = Instantiate(_itemTemplate, _itemTemplate.Transform.Parent);
            cell.Name = "Item" + item.ItemId.ToString(CultureInfo.InvariantCulture);
            cell.SetActive(true);
            var unit = cell.GetComponent<RewardItemUnit>()!;
            unit.Setup(item);
            _units.Add(unit);
        }
    }

    public IEnumerator ShowReward() => Show("IsShow", "In");
    public IEnumerator HideReward() => Hide();

    /// <summary>Cell i pops in at i × 0.1 s; the callback runs when the last one has.</summary>
    public void Play(Action? onComplete)
    {
        // With no cells the callback runs within this call, so a caller waiting for it is not left
        // hanging.
        if (_units.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var sequence = Tweens.Sequence();
        // Insert places each cell at an absolute time instead of after the one before, which is
        // what makes them overlap.
        for (var i = 0; i < _units.Count; i++) sequence.Insert(i * Stagger, _units[i].ShowTween());
        sequence.OnComplete(() => onComplete?.Invoke());
        sequence.Play();
    }
}

/// <summary>One item brought back: its icon (dimmed until it pops in and flashes), its name and the count from two.</summary>
public sealed class RewardItemUnit : Behaviour
{
    /// <summary>
    /// The fade ends at 0.3 s, while the flash rises from 0.2 to 0.35 s and falls until 0.5 s.
    /// Changing these changes the cell's length, which RewardItem.CellSeconds repeats.
    /// </summary>
    public const float FadeSeconds = 0.3f, FlashAt = 0.2f, FlashSeconds = 0.15f;
    /// <summary>
    /// The same 0.5 at which the flash in ShowTween starts and ends; a different value would make
    /// the icon's brightness jump.
    /// </summary>
    public static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _countText = null!;
    [SerializeField] private Text? _nameText = null;
    [SerializeField] private PictureSlot? _icon = null;

    public string Count => _countText.GameObject.ActiveSelf ? _countText.Value : "";
    public PictureSlot? Icon => _icon;
    public float Alpha => _canvasGroup.Alpha;
    public Color Tint => _itemIcon.Color;

    /// <summary>
    /// Leaves the cell invisible and its icon dim, ready for ShowTween. The count is hidden below
    /// two, and Count then reads as empty although the text has been written.
    /// </summary>
    public void Setup(ResultItem item)
    {
        _countText.GameObject.SetActive(item.Count >= 2);
        _countText.Value = "×" + item.Count.ToString(CultureInfo.InvariantCulture);
        if (_nameText is not null) _nameText.Value = MissionEngine.ConfirmItem.ItemName(item.ItemId);
        // The setup task loaded every icon first; a missing one leaves the cell without a picture.
        var icon = MissionManager.Asset?.Items.GetIcon(item.ItemId);
        if (_icon is not null) _icon.Show(icon?.texture);
        else
        {
            _itemIcon.Texture = icon?.texture;
            _itemIcon.Enabled = _itemIcon.Texture is not null;
        }
        // Done once, here, so the size is right only if the icon is already loaded at this point.
        if (_itemIcon.Texture is not null) _itemIcon.SetNativeSize();
        _itemIcon.Color = Dim;
        _canvasGroup.Alpha = 0;
    }

    /// <summary>The cell's appearance, not yet played: it fades in, and its icon flashes bright once (0.5 s in all).</summary>
    public Sequence ShowTween()
    {
        var s = Tweens.Sequence();
        s.Insert(0, Tweens.Value(0f, 1f, FadeSeconds, a => _canvasGroup.Alpha = a));
        s.Insert(FlashAt, Tweens.Value(0.5f, 1f, FlashSeconds, Light));
        s.Insert(FlashAt + FlashSeconds, Tweens.Value(1f, 0.5f, FlashSeconds, Light));
        // Held back so that it does not start by itself; RewardItem.Play puts it into the sequence
        // that sets its time.
        s.Pause();
        return s;
    }

    private void Light(float v) => _itemIcon.Color = new Color(v, v, v, 1f);
}

/// <summary>The weapon page: one row per girl of the deck.</summary>
public sealed class WeaponList : ResultPage
{
    [SerializeField, Required] private WeaponStatus[] _weapons = [];

    /// <summary>
    /// An index outside the rows gives null instead of throwing, so a caller can ask for more girls
    /// than there are rows.
    /// </summary>
    public WeaponStatus? Item(int i) => i >= 0 && i < _weapons.Length ? _weapons[i] : null;

    /// <summary>
    /// Call before filling the rows: WeaponStatus.Setup switches its own row on, and the rest stay
    /// hidden.
    /// </summary>
    public void ResetActive()
    {
        foreach (var w in _weapons) w.SetActive(false);
    }

    public IEnumerator InList() => Show("IsShow", "In");
    public IEnumerator OutList() => Hide();
}

/// <summary>One girl: name, level, MP with its bar filling, and the memory-up mark when her affection rose.</summary>
public sealed class WeaponStatus : Behaviour
{
    public const float FillSeconds = 0.5f;

    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _levelText = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Image _mpBar = null!;
    [SerializeField, Required] private Vorel.UI.MemoryUpFx _memoryUpFx = null!;
    [SerializeField] private PictureSlot? _face = null;

    /// <summary>
    /// Where the bar is to end. Setup stores it and empties the bar, and UpdateMP fills the bar up
    /// to it.
    /// </summary>
    private float _mpRate;

    public Model.UserWeapon? UserWeapon { get; private set; }
    public Model.AffectionGrowth? AffectionGrowth { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;
    public float Bar => _mpBar.FillAmount;
    public string Mp => _mpText.Value;
    public bool MemoryUpShown => _memoryUpFx.IsPlaying;
    public string? RarityIconName => _rarity.GameObject.ActiveSelf ? _rarity.Sprite?.Name : null;
    public string? TypeIconName => _typeIcon.GameObject.ActiveSelf ? _typeIcon.Sprite?.Name : null;
    public string? ElementIconName => _elementIcon.GameObject.ActiveSelf ? _elementIcon.Sprite?.Name : null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// If the weapon is not found, the three icons are hidden and the name falls back to "魔剣",
    /// while level and MP still come from the user's own record. The MP text shows its final
    /// numbers at once; only the bar waits for UpdateMP.
    /// </summary>
    public void Setup(Model.UserWeapon userWeapon, Model.AffectionGrowth? affection)
    {
        SetActive(true);
        UserWeapon = userWeapon;
        AffectionGrowth = affection;
        _mpRate = UserWeaponExtensions.MpRate(userWeapon);
        var weapon = userWeapon.TryGetWeapon();
        Icon(_rarity, weapon is null ? null : Vorel.UI.IconAtlas.RarityIcon(weapon.rarity_code ?? ""));
        Icon(_typeIcon, weapon is null ? null : Vorel.UI.IconAtlas.WeaponTypeLargeIcon(weapon.weapon_type_id));
        Icon(_elementIcon, weapon is null ? null : Vorel.UI.IconAtlas.ElementListIcon(weapon.element_id));
        _weaponName.Value = weapon?.name ?? "魔剣";
        _levelText.Value = "Lv." + userWeapon.level.ToString(CultureInfo.InvariantCulture);
        _mpText.Value = userWeapon.mp.ToString(CultureInfo.InvariantCulture) + "/" + userWeapon.max_mp.ToString(CultureInfo.InvariantCulture);
        _mpBar.FillAmount = 0;
        _face?.Show(MissionManager.Asset?.Face(userWeapon));
    }

    /// <summary>
    /// Without a sprite the whole object goes off, and the icon name properties then return null.
    /// </summary>
    private static void Icon(Image image, Sprite? sprite)
    {
        image.GameObject.SetActive(sprite is not null);
        image.Sprite = sprite;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// The passed growth decides whether the mark plays, but the one stored by Setup is handed to
    /// the effect; if either is missing, nothing plays.
    /// </summary>
    public void PlayMemoryUpEffect(Model.AffectionGrowth? affection)
    {
        if (affection is { affection_up: true } && AffectionGrowth is { } own) _memoryUpFx.Play(own, 0);
    }

    /// <summary>
    /// Moves from wherever the bar stands, evenly over half a second: from 0 to a rate of 0.8 it is
    /// at 0.4 after 0.25 s. Min keeps a long last frame from overshooting, and the final yield
    /// leaves one frame with the finished bar before the routine ends.
    /// </summary>
    public IEnumerator UpdateMP()
    {
        var from = _mpBar.FillAmount;
        var t = 0f;
        while (t < FillSeconds)
        {
            t += Platform.Time.DeltaTime;
            _mpBar.FillAmount = from + (_mpRate - from) * Math.Min(1f, t / FillSeconds);
            yield return null;
        }
        _mpBar.FillAmount = _mpRate;
        yield return null;
    }
}
