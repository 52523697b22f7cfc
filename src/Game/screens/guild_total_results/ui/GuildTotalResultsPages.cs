/*
 * Plays a guild battle's results as animated pages on one canvas: the day, a level-up, the week,
 * and a character who talks. A caller turns the canvas on, which leaves the pages hidden, then
 * calls a page's Setup to fill it while it is transparent and StartShowAnimation to run its
 * entrance as one tween sequence. When the entrance ends, the three result pages call the caller's
 * finish action and then flash their touch label until StopLoopAnimation. The talking character
 * runs coroutines instead, one for her entrance and one for her balloon. Setup must come first,
 * because the entrances read what it has filled in and switched on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace GuildTotalResults.UI;

/// <summary>A burst that plays once: the picture shows, grows past its size and fades (the pages' ring and star effects).</summary>
internal static class Burst
{
    public const float Seconds = 0.6f;

    /// <summary>
    /// Alpha and scale are set afresh on each play, because the previous one left the image active
    /// but transparent and at its grown size. The scale runs from 0.4 to grow while the alpha runs
    /// from 1 to 0, both over Seconds. A null effect is skipped, so a caller need not check.
    /// </summary>
    public static void Play(Image? effect, float grow = 1.6f)
    {
        if (effect is null) return;
        effect.GameObject.SetActive(true);
        var rect = (RectTransform)effect.Transform;
        rect.LocalScale = new Vector3(0.4f, 0.4f, 1);
        effect.Color = effect.Color.WithAlpha(1);
        Tweens.Sequence()
            .Append(rect.DOScale(new Vector3(grow, grow, 1), Seconds))
            .Join(effect.DOFade(0, Seconds))
            .SetTarget(effect);
    }
}

/// <summary>Remembers a rectangle's place, moves it aside for an entrance, and tweens it back there.</summary>
internal readonly struct Anchored(RectTransform rect, Vector2 home)
{
    public RectTransform Rect => rect;

    /// <summary>
    /// Whatever position the rectangle has at the call is taken as home, so it must be at rest.
    /// With home (10, 20) and by (0, -50) it jumps to (10, -30), and Back later tweens it to (10,
    /// 20).
    /// </summary>
    public static Anchored MoveAside(RectTransform rect, Vector2 by)
    {
        var home = rect.AnchoredPosition;
        rect.AnchoredPosition = home + by;
        return new Anchored(rect, home);
    }

    public Tween Back(float seconds) => rect.DOAnchorPos(home, seconds);
}

/// <summary>The announcement's canvas: the flash over everything, the touch catcher and the four pages.</summary>
public sealed class UICanvas : Behaviour
{
    public const float FlashSeconds = 0.5f;

    [SerializeField, Required] private Image _flashRect = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private DailyResult _dailyResult = null!;
    [SerializeField, Required] private LevelupResult _levelUpResult = null!;
    [SerializeField, Required] private WeeklyResult _weeklyResult = null!;
    [SerializeField, Required] private CharacterTalk _characterTalkView = null!;

    /// <summary>
    /// Kept so that a new flash, or SetActive, can end the one still fading.
    /// </summary>
    private Tween? _flash;

    public DailyResult DailyResult => _dailyResult;
    public LevelupResult LevelupResult => _levelUpResult;
    public WeeklyResult WeeklyResult => _weeklyResult;
    public CharacterTalk CharacterTalk => _characterTalkView;

    /// <summary>
    /// Both values clear the canvas: even SetActive(true) hides the flash and the four pages, so a
    /// page has to be brought up after this call, not before it. Hiding the pages through their own
    /// SetActive also stops their loops.
    /// </summary>
    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        _receiver.SetActive(active);
        _flash?.Kill();
        _flashRect.GameObject.SetActive(false);
        _dailyResult.SetActive(false);
        _levelUpResult.SetActive(false);
        _weeklyResult.SetActive(false);
        _characterTalkView.SetActive(false);
    }

    /// <summary>
    /// The earlier fade is killed first, otherwise two tweens would drive the same alpha. After the
    /// fade the image stays active but transparent until SetActive hides it.
    /// </summary>
    public void Flash(float duration)
    {
        _flash?.Kill();
        _flashRect.GameObject.SetActive(true);
        _flashRect.Color = _flashRect.Color.WithAlpha(1);
        _flash = _flashRect.DOFade(0, duration);
    }

    public void Clean() { }
}

/// <summary>A page that shows the day's result, plays its entrance, then loops until it is hidden.</summary>
public interface IDailyPage
{
    void SetActive(bool active);
    void Setup(Model.GuildBattleDailyResult result);
    /// <summary>
    /// Needs Setup first. In both pages finish runs as the last step of the entrance, just before
    /// the touch label starts to flash.
    /// </summary>
    void StartShowAnimation(Action finish);
    void StopLoopAnimation();
}

/// <summary>The day's result: the guild's level and experience gained, the day's score and gain, and the provisional place.</summary>
public sealed class DailyResult : Behaviour, IDailyPage
{
    public const string LevelFormat = "ギルドLv{0}";
    public const string PercentFormat = "{0}%";
    public const string RankFormat = "{0}位";

    /// <summary>
    /// The formats are parsed once here and reused by the formatting calls.
    /// </summary>
    private static readonly System.Text.CompositeFormat Level = System.Text.CompositeFormat.Parse(LevelFormat);
    private static readonly System.Text.CompositeFormat Percent = System.Text.CompositeFormat.Parse(PercentFormat);
    /// <summary>
    /// Internal rather than private because WeeklyResult writes its own place with it.
    /// </summary>
    internal static readonly System.Text.CompositeFormat Rank = System.Text.CompositeFormat.Parse(RankFormat);
    /// <summary>
    /// The "#,0" part groups thousands and still prints a digit for zero: 12345 becomes +12,345 and
    /// 0 becomes +0.
    /// </summary>
    private static readonly System.Text.CompositeFormat Bracketed = System.Text.CompositeFormat.Parse(" (<color=yellow>+{0:#,0}</color>)");
    private static readonly System.Text.CompositeFormat Plus = System.Text.CompositeFormat.Parse(" + <color=yellow>{0:#,0}</color>");

    [SerializeField, Required] private RectTransform _rectTransform = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private CanvasGroup _titleLabelImg = null!;
    [SerializeField, Required] private RectTransform _guildExpFrame = null!;
    [SerializeField, Required] private CanvasGroup _guildExpFrameGroup = null!;
    [SerializeField, Required, DistanceField] private Text _guildLevelLabel = null!;
    [SerializeField, Required] private Image _guildExpGauge = null!;
    [SerializeField, Required, DistanceField] private Text _guildExpPerLabel = null!;
    [SerializeField, Required] private Text _guildAdditionExpLabel = null!;
    [SerializeField, Required] private RectTransform _scoreFrame = null!;
    [SerializeField, Required] private CanvasGroup _scoreFrameGroup = null!;
    [SerializeField, Required] private Text _baseScoreLabel = null!;
    [SerializeField, Required] private Text _additionScoreLabel = null!;
    [SerializeField, Required] private RectTransform _rankFrame = null!;
    [SerializeField, Required] private CanvasGroup _rankFrameGroup = null!;
    [SerializeField, Required] private Text _rankLabel = null!;
    [SerializeField, Required] private Image _underLineStar = null!;
    [SerializeField, Required] private Image _ringEffect = null!;
    [SerializeField, Required] private CanvasGroup _touchLabelImg = null!;

    private Sequence? _flashSequence;
    /// <summary>
    /// The running entrance, kept so that a restart can kill it before building a new one.
    /// </summary>
    private Sequence? _show;

    public Model.GuildBattleDailyResult? SetupSource { get; private set; }
    public ExpManager? ExpManager { get; private set; }

    public string LevelText => _guildLevelLabel.Value;
    public string PercentText => _guildExpPerLabel.Value;
    public float GaugeFill => _guildExpGauge.FillAmount;
    public string ScoreText => _baseScoreLabel.Value;
    public string RankText => _rankLabel.Value;
    /// <summary>
    /// Setup decides this from show_provisional_rank, and StartShowAnimation reads it to choose
    /// whether the place gets its own step.
    /// </summary>
    public bool RankShown => _rankFrame.GameObject.ActiveSelf;
    /// <summary>
    /// The alpha goes with the text because a gain of zero or less keeps its text and is hidden by
    /// alpha alone.
    /// </summary>
    public (string Text, float Alpha) ExpGain => (_guildAdditionExpLabel.Value, _guildAdditionExpLabel.Color.A);
    public (string Text, float Alpha) ScoreGain => (_additionScoreLabel.Value, _additionScoreLabel.Color.A);
    public bool Flashing => _flashSequence is { IsActive: true };

    public void SetActive(bool active)
    {
        if (!active) StopLoopAnimation();
        GameObject.SetActive(active);
    }

    /// <summary>
    /// The page becomes active at group alpha 0, so it can be filled without being seen;
    /// StartShowAnimation fades it in.
    /// </summary>
    public void Setup(Model.GuildBattleDailyResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        SetupSource = result;
        _group.Alpha = 0;
        GameObject.SetActive(true);
        // A result without growth data is shown as level 1, with the other growth fields at their
        // defaults.
        var growth = result.exp_growth ?? new Model.ExpGrowth { before_level = 1 };
        ExpManager = new ExpManager(growth.before_level, growth.max_level, growth.before_exp, growth.level_up_exps) { Addition = growth.exp_difference };
        SettingFormatOfGuildLevelLabel(_guildLevelLabel, ExpManager.Level);
        // Only the fraction of the rate fills the gauge: a rate of 2.25 gives 0.25, and a whole
        // rate such as 1 gives an empty gauge.
        _guildExpGauge.FillAmount = ExpManager.AddRate % 1f;
        SettingFormatOfGuildExpPerLabel(_guildExpPerLabel, ExpManager.ExpPercent);
        _baseScoreLabel.Value = result.score.ToString("#,0", CultureInfo.InvariantCulture);
        _rankLabel.Value = string.Format(CultureInfo.InvariantCulture, Rank, result.rank);
        SettingFormatOfAdditionLabel(_guildAdditionExpLabel, ExpManager.Addition, false);
        SettingFormatOfAdditionLabel(_additionScoreLabel, result.score_difference, true);
        // Must be set before StartShowAnimation, which looks at this frame only while it builds
        // the sequence.
        _rankFrame.GameObject.SetActive(result.show_provisional_rank);
    }

    public static void SettingFormatOfGuildLevelLabel(Text label, int level) =>
        label.Value = string.Format(CultureInfo.InvariantCulture, Level, level);

    public static void SettingFormatOfGuildExpPerLabel(Text label, int per) =>
        label.Value = string.Format(CultureInfo.InvariantCulture, Percent, per);

    /// <summary>" (+n)" or " + n" in yellow; a gain of nothing or less stays on the page, transparent.</summary>
    public static void SettingFormatOfAdditionLabel(Text label, long v, bool additionBrackets)
    {
        ArgumentNullException.ThrowIfNull(label);
        // The text is written even when the gain is hidden. A reused label whose alpha was 0 gets
        // alpha 1 back on a positive gain, while a partly transparent one keeps its alpha.
        label.Value = string.Format(CultureInfo.InvariantCulture, additionBrackets ? Bracketed : Plus, v);
        // Colours of the markup multiply with the label's own, so its alpha hides them too.
        if (v <= 0) label.Color = label.Color.WithAlpha(0);
        else if (label.Color.A <= 0) label.Color = label.Color.WithAlpha(1);
    }

    /// <summary>
    /// Returns the position from before the move, which the caller needs to tween the rectangle
    /// back.
    /// </summary>
    public static Vector2 ChangeAnimationStartAnchor(RectTransform rt, Vector2 additionAnchor)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var home = rt.AnchoredPosition;
        rt.AnchoredPosition = home + additionAnchor;
        return home;
    }

    /// <summary>
    /// Appended steps run one after another and joined ones together: page 0 to 0.5 s, pause to 1
    /// s, title to 1.5 s, experience to 2.5 s, score to 3 s and, if shown, place to 3.5 s. So
    /// finish comes at 3 s, or at 3.5 s with the place.
    /// </summary>
    public void StartShowAnimation(Action finish)
    {
        _show?.Kill();
        // Everything the sequence animates is put at its start value first, so the page can be
        // played again.
        _rectTransform.LocalScale = new Vector3(0, 0, 1);
        // Only the height is zero, so the score frame unfolds vertically at full width.
        _scoreFrame.LocalScale = new Vector3(1, 0, 1);
        _rankFrameGroup.Alpha = 0;
        _scoreFrameGroup.Alpha = 0;
        _guildExpFrameGroup.Alpha = 0;
        _group.Alpha = 0;
        _titleLabelImg.Alpha = 0;
        _touchLabelImg.Alpha = 0;
        var down = new Vector2(0, -50);
        var title = Anchored.MoveAside((RectTransform)_titleLabelImg.Transform, down);
        var exp = Anchored.MoveAside(_guildExpFrame, down);
        var rank = Anchored.MoveAside(_rankFrame, down);

        var s = Tweens.Sequence().SetTarget(this);
        s.AppendCallback(() => SoundController.PlaySE(Vorel.Sound.SE.SlideIn));
        s.Append(_group.DOFade(1, 0.5f)).Join(_rectTransform.DOScale(new Vector3(1, 1, 1), 0.5f));
        s.AppendCallback(() => SoundController.PlaySE(Vorel.Sound.SE.Chokyouka));
        s.AppendInterval(0.5f);
        // The burst is a sequence of its own, so its 0.6 s add nothing here and the title comes in
        // while the ring still grows.
        s.AppendCallback(() => Burst.Play(_ringEffect, 2.2f));
        s.Append(title.Back(0.5f)).Join(_titleLabelImg.DOFade(1, 0.5f));
        s.Append(exp.Back(1f)).Join(_guildExpFrameGroup.DOFade(1, 1f));
        s.Append(_scoreFrame.DOScaleY(1, 0.5f)).Join(_scoreFrameGroup.DOFade(1, 0.5f));
        // Tested while the sequence is built, so switching the frame later does not change an
        // entrance already running.
        if (RankShown)
        {
            s.Append(rank.Back(0.5f)).Join(_rankFrameGroup.DOFade(1, 0.5f));
            s.AppendCallback(() => Burst.Play(_underLineStar));
        }
        s.AppendCallback(() =>
        {
            finish();
            // Stored because this loop has no end of its own within the entrance;
            // StopLoopAnimation needs the reference to kill it.
            _flashSequence = CommonTween.DoFlashing(null, _touchLabelImg, -1);
        });
        _show = s;
    }

    /// <summary>
    /// Ends the flashing alone and leaves the entrance sequence as it is. Calling it with nothing
    /// flashing does nothing.
    /// </summary>
    public void StopLoopAnimation()
    {
        _flashSequence?.Kill();
        _flashSequence = null;
    }
}

/// <summary>The guild's level-up: its new level pulsing three times, the sentence and what the level brings.</summary>
public sealed class LevelupResult : Behaviour, IDailyPage
{
    public const string InfoFormat = "ギルドLvが{0}→<color=yellow>{1}</color>になりました";

    private static readonly System.Text.CompositeFormat Info = System.Text.CompositeFormat.Parse(InfoFormat);
    /// <summary>
    /// Counts all the passes, the first included. One pass is 0.8 s of growing and fading plus 1 s
    /// of rest, so three take 5.4 s.
    /// </summary>
    public const int EffectPasses = 3;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private CanvasGroup _titleImg = null!;
    [SerializeField, Required] private CanvasGroup _titleLineImg = null!;
    [SerializeField, Required] private Text _levelLabel = null!;
    [SerializeField, Required] private Text _levelUpInfoLabel = null!;
    [SerializeField, Required] private CanvasGroup _levelUpInfoLabelGroup = null!;
    [SerializeField, Required] private RectTransform _effectFrame = null!;
    [SerializeField, Required] private Text _effectContentSource = null!;
    [SerializeField, Required] private Image _starEffect = null!;
    [SerializeField, Required] private Image _ringEffect = null!;
    [SerializeField, Required] private CanvasGroup _touchImg = null!;

    /// <summary>
    /// A second level number laid over the real one; it grows and fades for the pulse while the
    /// label itself stays still.
    /// </summary>
    private Text? _effectObj;
    private Sequence? _levelEffectSequence;
    private Sequence? _flashSequence;
    private Sequence? _show;

    public string LevelText => _levelLabel.Value;
    public string InfoText => _levelUpInfoLabel.Value;
    public string EffectText => _effectContentSource.Value;
    public Text? EffectCopy => _effectObj;
    public int EffectCopies => _levelLabel.Transform.Parent!.Children.Count(c => c.GameObject.Name == _levelLabel.GameObject.Name + "Effect");

    public void SetActive(bool active)
    {
        if (!active) StopLoopAnimation();
        GameObject.SetActive(active);
    }

    /// <summary>
    /// The order matters: the label gets its transparency and its number before it is copied, so
    /// the copy starts with the same number and unseen.
    /// </summary>
    public void Setup(Model.GuildBattleDailyResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var growth = result.exp_growth ?? new Model.ExpGrowth();
        _group.Alpha = 0;
        GameObject.SetActive(true);
        _levelLabel.Color = _levelLabel.Color.WithAlpha(0);
        _levelLabel.Value = growth.after_level.ToString(CultureInfo.InvariantCulture);
        // The copy from an earlier Setup goes first, otherwise copies would pile up beside the
        // label.
        if (_effectObj is not null) Destroy(_effectObj.GameObject);
        _effectObj = Instantiate(_levelLabel, _levelLabel.Transform.Parent);
        _effectObj!.GameObject.Name = _levelLabel.GameObject.Name + "Effect";
        // The copy is only decoration, so it must not catch touches.
        _effectObj.RaycastTarget = false;
        // Going from level 4 to 5 reads ギルドLvが4→5になりました, with the 5 in yellow.
        _levelUpInfoLabel.Value = string.Format(CultureInfo.InvariantCulture, Info, growth.before_level, growth.after_level);
        _effectContentSource.Value = result.level_up_effect_text ?? "";
    }

    /// <summary>
    /// The longest of the joined tweens sets a step's length: title and line to 1.5 s, level number
    /// to 2 s, sentence to 2.5 s, effect text to 3 s, then finish.
    /// </summary>
    public void StartShowAnimation(Action finish)
    {
        _show?.Kill();
        var levelRect = (RectTransform)_levelLabel.Transform;
        var lineRect = (RectTransform)_titleLineImg.Transform;
        _titleImg.Alpha = 0;
        lineRect.LocalScale = new Vector3(0, 1, 1);
        _titleLineImg.Alpha = 0;
        _levelLabel.Color = _levelLabel.Color.WithAlpha(0);
        levelRect.LocalScale = new Vector3(0, 0, 1);
        if (_effectObj is not null) _effectObj.Color = _effectObj.Color.WithAlpha(0);
        _levelUpInfoLabelGroup.Alpha = 0;
        _effectFrame.LocalScale = new Vector3(1, 0, 1);
        _touchImg.Alpha = 0;
        // The group is opaque from the start, unlike the daily page's; the parts are hidden one by
        // one above and appear on their own.
        _group.Alpha = 1;

        var s = Tweens.Sequence().SetTarget(this);
        s.Append(_titleImg.DOFade(1, 1f)).Join(_titleLineImg.DOFade(1, 1.5f)).Join(lineRect.DOScaleX(1, 1.5f));
        s.Append(_levelLabel.DOFade(1, 0.5f)).Join(levelRect.DOScale(new Vector3(1, 1, 1), 0.5f));
        // The pulses start at 2 s and last 5.4 s, so they are still running when finish is called
        // at 3 s.
        s.AppendCallback(StartLevelEffect);
        s.Append(_levelUpInfoLabelGroup.DOFade(1, 0.5f));
        s.Append(_effectFrame.DOScaleY(1, 0.5f));
        s.AppendCallback(() =>
        {
            finish();
            _flashSequence = CommonTween.DoFlashing(null, _touchImg, -1);
        });
        _show = s;
    }

    // Runs beside the entrance, which does not wait for it.
    private void StartLevelEffect()
    {
        Burst.Play(_ringEffect, 2.4f);
        // The copy exists only after Setup; without it the ring still plays but nothing pulses.
        if (_effectObj is not { } copy) return;
        var rect = (RectTransform)copy.Transform;
        copy.Color = copy.Color.WithAlpha(1);
        // In each pass the star and its sound start as the copy swells to twice its size and
        // fades. The copy then returns opaque at normal size and rests for 1 s, lying over the
        // label.
        _levelEffectSequence = Tweens.Sequence().SetTarget(this)
            .AppendCallback(() =>
            {
                Burst.Play(_starEffect);
                SoundController.PlaySE(Vorel.Sound.SE.Kiran);
            })
            .Append(copy.DOFade(0, 0.8f)).Join(rect.DOScale(new Vector3(2, 2, 1), 0.8f))
            .AppendCallback(() =>
            {
                copy.Color = copy.Color.WithAlpha(1);
                rect.LocalScale = new Vector3(1, 1, 1);
            })
            .AppendInterval(1f)
            .SetLoops(EffectPasses);
    }

    public void StopLoopAnimation()
    {
        _levelEffectSequence?.Kill();
        _levelEffectSequence = null;
        _flashSequence?.Kill();
        _flashSequence = null;
        // A pulse cut short would leave an enlarged, half-faded number over the label, so the copy
        // is made transparent.
        if (_effectObj is not null) _effectObj.Color = _effectObj.Color.WithAlpha(0);
    }
}

/// <summary>The week's place and score, the guild's grade and title, the grade's change and the ranking's rewards.</summary>
public sealed class WeeklyResult : Behaviour
{
    public const float IconStagger = 0.2f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Text _label = null!;
    [SerializeField, Required] private RectTransform _contentFrame = null!;
    [SerializeField, Required] private Common.UIParts.ItemIcon _contentSource = null!;
    [SerializeField, Required] private RawImage _rankDecorationImage = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private Text _baseScore = null!;
    [SerializeField, Required] private Text _additionScore = null!;
    [SerializeField, Required] private Image _stateStampImg = null!;
    [SerializeField, Required] private CanvasGroup _touchImg = null!;

    /// <summary>
    /// Icons are kept and reused from one Setup to the next. The list only grows; icons not needed
    /// are deactivated, so a count of shown icons must test ActiveSelf.
    /// </summary>
    private readonly List<Common.UIParts.ItemIcon> _contentInstances = [];
    private Sequence? _flashSequence;
    private Sequence? _show;

    public string RankText => _label.Value;
    public string ScoreText => _baseScore.Value;
    public IReadOnlyList<Common.UIParts.ItemIcon> ContentInstances => _contentInstances;
    public int ShownIcons => _contentInstances.Count(i => i.GameObject.ActiveSelf);
    public Sprite? StampSprite => _stateStampImg.Sprite;
    public Sprite? RankSprite => _rankIcon.Sprite;

    public void SetActive(bool active)
    {
        if (!active) StopLoopAnimation();
        GameObject.SetActive(active);
    }

    public void Setup(Model.GuildBattleDailyResult result, Texture? rankDecorationTexture, Sprite? rankSprite, Sprite? stateStampSprite)
    {
        ArgumentNullException.ThrowIfNull(result);
        _group.Alpha = 0;
        GameObject.SetActive(true);
        // The source is only a template for the copies and is not shown itself.
        _contentSource.GameObject.SetActive(false);
        _touchImg.Alpha = 0;
        _label.Value = string.Format(CultureInfo.InvariantCulture, DailyResult.Rank, result.weekly_rank);
        // A missing reward list counts as empty, which hides the icons left from an earlier
        // result.
        var contents = result.guild_battle_ranking_reward_contents ?? [];
        var rewards = Manager.Instance?.Parts.Asset.RewardContents;
        // Runs over the longer of the two lists. With 5 icons and 3 rewards, 0 to 2 are refilled
        // and 3 and 4 hidden; with 2 icons and 4 rewards, two more are made. One icon is added per
        // index, so the list index always matches the reward's.
        for (var i = 0; i < Math.Max(_contentInstances.Count, contents.Length); i++)
        {
            if (i >= contents.Length)
            {
                _contentInstances[i].GameObject.SetActive(false);
                continue;
            }
            if (i >= _contentInstances.Count)
            {
                var made = Instantiate(_contentSource, _contentSource.Transform.Parent);
                made.GameObject.Name = "Reward" + i.ToString(CultureInfo.InvariantCulture);
                _contentInstances.Add(made);
            }
            var icon = _contentInstances[i];
            var content = contents[i];
            icon.GameObject.SetActive(true);
            icon.Setup(null, content.quantity, false, false);
            // The picture comes through a callback, and icon is declared inside the loop, so each
            // callback keeps its own icon. With no Manager instance nothing is fetched and the
            // icons show just their quantity settings.
            rewards?.FetchRewardContent(content.content_type ?? "", content.content_texture_id, sprite =>
            {
                // The icon may have been destroyed by the time its picture arrives.
                if (icon.GameObject is { } alive && !alive.IsDestroyed) icon.SetIconSprite(sprite);
            });
        }
        // Lays the row out at once, after icons were switched on or off, instead of leaving it to
        // a later layout pass.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_contentFrame);
        _rankDecorationImage.Texture = rankDecorationTexture;
        _rankDecorationImage.GameObject.SetActive(rankDecorationTexture is not null);
        if (rankDecorationTexture is not null) _rankDecorationImage.SetNativeSize();
        Show(_rankIcon, rankSprite);
        Show(_stateStampImg, stateStampSprite);
        _baseScore.Value = result.weekly_score.ToString("#,0", CultureInfo.InvariantCulture);
        _additionScore.GameObject.SetActive(false);
    }

    /// <summary>
    /// A null sprite hides the image. The sprite is assigned before SetNativeSize because the size
    /// is taken from it.
    /// </summary>
    private static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// The page drops 50 units into place while it fades in over 1 s, then the icons follow at 1 s,
    /// 1.2 s, 1.4 s and so on.
    /// </summary>
    public void StartShowAnimation(Action finish)
    {
        _show?.Kill();
        var rect = (RectTransform)Transform;
        var home = Anchored.MoveAside(rect, new Vector2(0, 50));
        _group.Alpha = 0;
        var s = Tweens.Sequence().SetTarget(this);
        s.Append(_group.DOFade(1, 1f)).Join(home.Back(1f));
        var icons = _contentInstances.Where(i => i.GameObject.ActiveSelf).ToList();
        // Read once before the loop, because inserting tweens can lengthen the sequence and would
        // push later icons further back.
        var at = s.Duration;
        for (var i = 0; i < icons.Count; i++) s.Insert(at + i * IconStagger, icons[i].GetShowAnimationTween(null));
        // Appended after the icons are inserted, so finish waits for the last of them; with no
        // icons it comes at 1 s.
        s.AppendCallback(() =>
        {
            finish();
            _flashSequence = CommonTween.DoFlashing(null, _touchImg, -1);
        });
        _show = s;
    }

    public void StopLoopAnimation()
    {
        _flashSequence?.Kill();
        _flashSequence = null;
    }
}

/// <summary>The character who announces the weekly result: she comes in, then her balloon pops up with its lines.</summary>
public sealed class CharacterTalk : Behaviour
{
    public const float EntranceSeconds = 0.6f;

    [SerializeField, Required] private RectTransform _character = null!;
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _messageParent = null!;
    [SerializeField, Required] private CanvasGroup _messageGroup = null!;
    [SerializeField, Required] private Text _messageSource = null!;

    private readonly List<Text> _messageInstances = [];
    /// <summary>
    /// Her resting position, recorded at the first entrance only. Later entrances may begin while
    /// she is displaced, and reading it again then would shift her home.
    /// </summary>
    private Vector2? _home;
    /// <summary>
    /// Holds one tween, the entrance or the balloon, whichever started last; StopAll reaches only
    /// that one.
    /// </summary>
    private Tween? _running;

    public IReadOnlyList<Text> MessageInstances => _messageInstances;
    public string[] ShownLines => [.. _messageInstances.Where(t => t.GameObject.ActiveSelf).Select(t => t.Value)];

    public void SetActive(bool active)
    {
        if (!active) StopAll();
        GameObject.SetActive(active);
    }

    /// <summary>
    /// Fills the lines but, unlike Setup on the other pages, does not activate the page, so the
    /// caller has to use SetActive(true). Lines are pooled as the weekly icons are: spare ones are
    /// hidden, missing ones are copied from the source.
    /// </summary>
    public void Setup(string[] messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        _messageSource.GameObject.SetActive(false);
        _group.Alpha = 0;
        _messageGroup.Alpha = 0;
        for (var i = 0; i < Math.Max(_messageInstances.Count, messages.Length); i++)
        {
            if (i >= messages.Length)
            {
                _messageInstances[i].GameObject.SetActive(false);
                continue;
            }
            if (i >= _messageInstances.Count)
            {
                var made = Instantiate(_messageSource, _messageParent);
                made.GameObject.Name = "Line" + i.ToString(CultureInfo.InvariantCulture);
                _messageInstances.Add(made);
            }
            var line = _messageInstances[i];
            line.GameObject.SetActive(true);
            line.Value = messages[i];
        }
        // The lines need their final positions now, because COShowMessage takes each line's height
        // as the base of its hop.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_messageParent);
    }

    public void StartShowCharacter(Action finish) => Coroutine.Start(COShowCharacter(finish));

    public void StartShowMessage(Action finish) => Coroutine.Start(COShowMessage(finish));

    /// <summary>She slides in from the right while she fades in.</summary>
    public IEnumerator COShowCharacter(Action finish)
    {
        _home ??= _character.AnchoredPosition;
        _character.AnchoredPosition = _home.Value + new Vector2(400, 0);
        _running = Tweens.Sequence().SetTarget(this)
            .Append(_group.DOFade(1, EntranceSeconds))
            .Join(_character.DOAnchorPos(_home.Value, EntranceSeconds));
        yield return TweenWaits.Until(_running);
        finish();
    }

    /// <summary>After a pause her balloon grows in, then every line hops once in place while it fades in.</summary>
    public IEnumerator COShowMessage(Action finish)
    {
        // Lines hidden as spare by Setup take no part in the animation.
        var lines = _messageInstances.Where(t => t.GameObject.ActiveSelf).ToList();
        _messageGroup.Alpha = 0;
        var balloon = (RectTransform)_messageGroup.Transform;
        balloon.LocalScale = new Vector3(0, 0, 1);
        foreach (var l in lines) l.Color = l.Color.WithAlpha(0);
        var s = Tweens.Sequence().SetTarget(this);
        s.AppendInterval(0.4f);
        s.Append(_messageGroup.DOFade(1, 0.3f)).Join(balloon.DOScale(new Vector3(1, 1, 1), 0.3f));
        s.AppendCallback(() => SoundController.PlaySE(Vorel.Sound.SE.PopupIn));
        // The balloon is fully in at 0.7 s. Taking the time before the loop makes the lines hop
        // together rather than in turn.
        var at = s.Duration;
        foreach (var l in lines)
        {
            var rect = (RectTransform)l.Transform;
            // The base height is read before any hop starts. Halfway, the sine is 1 and the line
            // stands at y + 5; OnComplete then sets y exactly, as the sine of a rounded pi is not
            // quite zero.
            var y = rect.AnchoredPosition.Y;
            // A single hop of 5 units over 0.3 s: up and back down on a half sine.
            s.Insert(at, Tweens.To(() => 0f, t => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y + 5 * MathF.Sin(t * MathF.PI)), 1f, 0.3f)
                .OnComplete(() => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y)));
            // The fade ends 0.1 s before the hop, so the hop sets the length and finish follows at
            // about 1 s.
            s.Insert(at, l.DOFade(1, 0.2f));
        }
        _running = s;
        yield return TweenWaits.Until(s);
        finish();
    }

    /// <summary>Whatever she was playing ends where it stands (a tap skipped it).</summary>
    public void StopAll()
    {
        _running?.Kill(true);
        _running = null;
        // If she is on screen, a skipped entrance must leave her fully visible. SetActive(false)
        // calls this before it deactivates the object, so the alpha can stay at 1 while she is
        // hidden; Setup puts it back to 0.
        _group.Alpha = GameObject.ActiveSelf ? 1 : 0;
        // No home is recorded until she has entered once, and then there is nothing to put back.
        if (_home is { } home) _character.AnchoredPosition = home;
    }
}
