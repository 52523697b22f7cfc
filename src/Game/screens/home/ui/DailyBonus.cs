/*
 * Draws the login bonus panel and stamps today's reward on one of three kinds of board. A board's
 * Setup places its pictures from the server's result and the bonus's asset and prepares a sparkle
 * for today's mark. PlayGetAnimation then starts the stamp, IsGetAnimation is polled until it
 * ends, and Clear takes the marks and sparkles away. Progress is read from the animators through
 * BonusAnim instead of being kept in flags, so a hidden board counts as not playing. DailyBonus
 * holds the boards, the backdrop and the white flash, and records a press of the close button for
 * its caller to read.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace HomeEngine.UI;

/// <summary>What the login bonus chain asks of every board: come in ("Pop"), stamp today's reward, leave ("Out").</summary>
public abstract class BonusBoard : Behaviour
{
    public const string Pop = "Pop", Out = "Out";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _boardImage = null!;

    public RawImage BoardImage => _boardImage;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The time is a fraction of the clip: 0 starts it, 1 jumps to its last pose. The call does
    /// nothing while the animator is inactive, so the board has to be active first.
    /// </summary>
    public void PlayClip(string name, float time)
    {
        if (_animator.IsActiveAndEnabled) _animator.Play(name, 0, time);
    }

    /// <summary>
    /// With complete set, the state must also have reached its end; without it, being in the state
    /// is enough.
    /// </summary>
    public bool IsStateName(string name, bool complete) => BonusAnim.IsState(_animator, name, complete);

    /// <summary>The card: the sheet's split material drawn from its luma plane, at the picture's own size.</summary>
    protected void SetSheet(DailyBonusAsset asset)
    {
        _boardImage.Material = asset.DailyBonusSheet;
        _boardImage.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(asset.DailyBonusSheet);
        _boardImage.SetNativeSize();
    }

    public abstract void PlayGetAnimation();
    /// <summary>
    /// False before the stamp has started as well as after it has ended, so it only means something
    /// once PlayGetAnimation has been called.
    /// </summary>
    public abstract bool IsGetAnimation();
    public abstract void Clear();

    /// <summary>Digit images in a horizontal layout: entry 0 is the template for more; what the number does not use is hidden.</summary>
    internal static int SetDigits(List<Image> images, RectTransform layout, int day, ProgressBonusAsset asset)
    {
        var k = 0;
        // Day 12 with only the template present: '1' goes into entry 0, then entry 1 is cloned for
        // '2' and 2 is returned. A later day 5 reuses entry 0 and hides entry 1.
        foreach (var ch in day.ToString(CultureInfo.InvariantCulture))
        {
            // A minus sign has no picture and takes no place, so -3 would be drawn as 3.
            if (!char.IsAsciiDigit(ch)) continue;
            // At most one copy is missing here, since k grows by one each time. The list must hold
            // at least the template, because entry 0 is what gets cloned.
            if (images.Count <= k) images.Add(Instantiate(images[0], layout));
            var digit = images[k];
            digit.GameObject.SetActive(true);
            digit.Sprite = asset.GetDailyNumber(ch - '0');
            digit.SetNativeSize();
            // Sibling order is drawing order in the layout, so each digit is put at its own place
            // from the left, ahead of anything else in the layout.
            digit.Transform.SetSiblingIndex(k);
            k++;
        }
        for (var i = k; i < images.Count; i++) images[i].GameObject.SetActive(false);
        return k;
    }

    /// <summary>
    /// The position is relative to the rectangle's own anchors, and only x and y are scaled.
    /// </summary>
    internal static void Place(RectTransform rect, float x, float y, float scale)
    {
        rect.AnchoredPosition = new Vector2(x, y);
        rect.LocalScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>Animator state tests the bonus widgets share.</summary>
internal static class BonusAnim
{
    public static bool IsState(Animator animator, string name, bool complete)
    {
        // An inactive animator is in no state at all for the callers: the answer is false whatever
        // name is asked for.
        if (!animator.IsActiveAndEnabled || !animator.GameObject.ActiveInHierarchy) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Normalized time counts played lengths of the clip, so 1 or more means it has run through
        // at least once.
        return info.IsName(name) && (!complete || info.NormalizedTime >= 1);
    }

    /// <summary>True while <paramref name="name"/> plays and has not reached its end.</summary>
    public static bool IsPlaying(Animator animator, string name)
    {
        if (!animator.IsActiveAndEnabled || !animator.GameObject.ActiveInHierarchy) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The exact counterpart of a complete IsState: at 0.99 the clip is playing, at 1 it is
        // complete, and never both.
        return info.IsName(name) && info.NormalizedTime < 1;
    }
}

/// <summary>
/// The sparkle over a mark as today's reward is stamped: made at set-up from the home screen's get effect, shown by
/// the mark's "Show" clip, and gone once its clip has played.
/// </summary>
public sealed class BonusGet : Behaviour
{
    [SerializeField] private float _scale = 2f;

    /// <summary>
    /// Null until SetEffect has built the sparkle and again after ClearEffect; the other methods
    /// take null as nothing to do.
    /// </summary>
    private Animator? _effect;

    public Animator? Effect => _effect;

    public void SetEffect()
    {
        // Without a home asset or its effect controller no sparkle is built, and the stamp plays
        // without one.
        if (HomeManager.Asset?.BonusEffect() is not { } controller) return;
        var go = new GameObject("effect");
        var rect = go.AddComponent<RectTransform>();
        // The sparkle hangs beside this object, not under it, so removing the mark does not remove
        // the sparkle; ClearEffect has to do that.
        rect.SetParent(Transform.Parent, worldPositionStays: false);
        rect.SizeDelta = Vector2.Zero;
        rect.LocalScale = Vector3.One * _scale;
        // The effect's clips animate a child named "Burst" that carries the spark picture.
        var burst = new GameObject("Burst");
        var burstRect = burst.AddComponent<RectTransform>();
        burstRect.SetParent(rect, worldPositionStays: false);
        var image = burst.AddComponent<Image>();
        // The spark lies over the board and must not catch presses meant for what is beneath it.
        image.RaycastTarget = false;
        image.Sprite = HomeManager.Asset.BonusEffectSprite;
        image.SetNativeSize();
        _effect = go.AddComponent<Animator>();
        _effect.RuntimeAnimatorController = controller;
        // Kept inactive so that its clip does not run, and Update does not discard it, before
        // ShowEffect.
        go.SetActive(false);
    }

    public void ShowEffect()
    {
        if (_effect is null) return;
        // Activated before Play, so that the animator is running when it is sent back to the start
        // of its clip.
        _effect.GameObject.SetActive(true);
        _effect.Play(0, 0, 0);
    }

    public void ClearEffect()
    {
        if (_effect is null) return;
        // Destroying the root takes the Burst child with it. Dropping the reference makes a second
        // call harmless.
        Destroy(_effect.GameObject);
        _effect = null;
    }

    protected override void Update()
    {
        // A sparkle that is prepared but not yet shown fails the active test, so it waits here for
        // any length of time; only one that has been shown and has run past its end is removed.
        if (_effect is { IsActiveAndEnabled: true } e && e.GameObject.ActiveInHierarchy && e.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1)
        {
            // Destroy takes effect only at the end of the frame, so the sparkle is hidden first.
            e.GameObject.SetActive(false);
            ClearEffect();
        }
    }
}

/// <summary>A stamp mark: today's (not yet received) picture or the received one, stamped in by its "Show" clip.</summary>
public sealed class GetItem : Behaviour
{
    public const string Hide = "Hide", Show = "Show";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RectTransform _uiRect = null!;
    [SerializeField, Required] private BonusGet _effect = null!;
    [SerializeField, Required] private Image _iconImage = null!;
    /// <summary>
    /// Entry 0 is the picture before receipt, entry 1 the one after. With fewer than two entries
    /// the array is ignored as a whole, even if it holds one picture.
    /// </summary>
    [SerializeField] private Sprite?[] _icons = [];

    public BonusGet Effect => _effect;
    public Sprite? Picture => _iconImage.Sprite;
    /// <summary>
    /// True for a mark that Received(true) set to its end pose and equally for today's mark once
    /// its stamp has played out.
    /// </summary>
    public bool IsReceived => BonusAnim.IsState(_animator, Show, true);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Later positions count from the lower-left corner of <paramref name="parent"/>.</summary>
    public void SetParent(RectTransform parent)
    {
        _uiRect.SetParent(parent, worldPositionStays: false);
        _uiRect.LocalScale = Vector3.One;
        _uiRect.AnchoredPosition3D = Vector3.Zero;
        _uiRect.AnchorMin = _uiRect.AnchorMax = Vector2.Zero;
    }

    public void SetPosition(float x, float y, float scale) => BonusBoard.Place(_uiRect, x, y, scale);

    public void Received(bool value)
    {
        // Without pictures of its own the mark takes the home screen's.
        var icons = _icons.Length >= 2 ? _icons : HomeManager.Asset?.BonusMarks ?? [];
        // A missing entry gives a null sprite instead of an exception.
        _iconImage.Sprite = icons.ElementAtOrDefault(value ? 1 : 0);
        // Starting at 1 shows the stamp already landed, without movement. For false the animator
        // is left as it is, since PlayGetAnimation can only start from Hide.
        if (value) _animator.Play(Show, 0, 1);
        _iconImage.SetNativeSize();
    }

    public void PlayGetAnimation()
    {
        // The Hide test leaves marks that are already stamped alone and makes a repeated call
        // harmless, so a board can call this on all its marks.
        if (BonusAnim.IsState(_animator, Hide, false)) _animator.Play(Show, 0, 0);
    }

    public bool IsGetAnimation() => BonusAnim.IsPlaying(_animator, Show);
}

/// <summary>A campaign's card: one stamp per day up to today, earlier days standing stamped, today's stamping in.</summary>
public sealed class StampBoard : BonusBoard
{
    [SerializeField, Required] private RectTransform _iconParent = null!;
    [SerializeField, Required] private GetItem _iconTemplate = null!;

    /// <summary>
    /// The stamps made by the last Setup; this board owns them and destroys them in Clear.
    /// </summary>
    private readonly List<GetItem> _icons = [];

    public IReadOnlyList<GetItem> Icons => _icons;

    protected override void Awake() => _iconTemplate.GameObject.SetActive(false);

    public void Setup(Model.ReceiveLoginBonusCampaignResult result, DailyBonusAsset asset)
    {
        SetSheet(asset);
        // The stamps of an earlier Setup go first, or the new ones would be laid over them.
        Clear();
        GetItem? today = null;
        foreach (var content in result.login_bonus_campaign_contents ?? [])
        {
            // With day 3 of a five-day campaign, days 1 and 2 get finished stamps, day 3 gets
            // today's mark, and days 4 and 5 get none.
            if (content is null || content.day > result.day) continue;
            var icon = Instantiate(_iconTemplate);
            icon.GameObject.Name = "Stamp" + _icons.Count.ToString(CultureInfo.InvariantCulture);
            _icons.Add(icon);
            // Comes before SetPosition, because attaching the mark resets its position, scale and
            // anchors.
            icon.SetParent(_iconParent);
            icon.SetActive(true);
            icon.SetPosition((float)content.x, (float)content.y, (float)content.stamp_scale);
            var isToday = content.day == result.day;
            // Today's mark starts unreceived so that PlayGetAnimation has something to stamp in.
            icon.Received(!isToday);
            if (isToday) today = icon;
        }
        // Only today's mark gets a sparkle; if no entry carries today's day, there is none.
        today?.Effect.SetEffect();
    }

    public override void PlayGetAnimation()
    {
        foreach (var icon in _icons) icon.PlayGetAnimation();
    }

    public override bool IsGetAnimation() => _icons.Any(i => i.IsGetAnimation());

    public override void Clear()
    {
        foreach (var icon in _icons)
        {
            // Hidden at once because the destruction is deferred; the sparkle is cleared
            // separately since it is not a child of its BonusGet object.
            icon.SetActive(false);
            icon.Effect.ClearEffect();
            Destroy(icon.GameObject);
        }
        _icons.Clear();
    }
}

/// <summary>One coming reward on the progress board: its icon and, from day 1 on, its day.</summary>
public sealed class BonusIcon : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _dayText = null!;

    /// <summary>
    /// Empty while the label is hidden, so text left over from an earlier reward is not reported.
    /// </summary>
    public string DayText => _dayText.GameObject.ActiveSelf ? _dayText.Value : "";
    public Sprite? Picture => _itemIcon.Sprite;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.LoginBonusRewardSet reward, ProgressBonusAsset asset)
    {
        // A day below 1 hides the label and leaves only the icon; day 7 reads "7日目".
        _dayText.GameObject.SetActive(reward.day >= 1);
        if (reward.day >= 1) _dayText.Value = string.Create(CultureInfo.InvariantCulture, $"{reward.day}日目");
        _itemIcon.Sprite = asset.GetDailyIcon(reward.id);
    }
}

/// <summary>A regular bonus's card: the day in the bonus's digits, today's reward stamped in, and the coming rewards or "complete".</summary>
public sealed class ProgressBoard : BonusBoard
{
    [SerializeField, Required] private Image _rewardItem = null!;
    [SerializeField, Required] private RectTransform _completeLabel = null!;
    [SerializeField, Required] private GetItem _getItem = null!;
    [SerializeField, Required] private RectTransform _dayLayout = null!;
    [SerializeField, Required] private List<Image> _dayNumbers = null!;
    [SerializeField, Required] private RectTransform _iconLayout = null!;
    [SerializeField, Required] private List<BonusIcon> _bonusIcons = null!;
    [SerializeField, Required] private List<GameObject> _bonusArrows = null!;

    public GetItem GetItem => _getItem;
    public Image RewardItem => _rewardItem;
    /// <summary>
    /// Read from the label's visibility, so it tells what the last Setup decided.
    /// </summary>
    public bool IsComplete => _completeLabel.GameObject.ActiveSelf;
    public IEnumerable<Image> Digits => _dayNumbers.Where(d => d.GameObject.ActiveSelf);
    /// <summary>The next-reward row as shown, in order: "icon:day" and "arrow".</summary>
    public IEnumerable<string> Row => _iconLayout.GameObject.ActiveSelf
        ? _iconLayout.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<BonusIcon>() is { } i ? "icon:" + i.DayText : "arrow")
        : [];

    public void Setup(Model.LoginBonusReceiveResult result, ProgressBonusAsset asset)
    {
        SetSheet(asset);
        // A result without a sheet is laid out with a new record's default values instead of
        // failing.
        var sheet = result.login_bonus_sheet ?? new Model.LoginBonusSheet();
        _dayLayout.AnchoredPosition = new Vector2(sheet.day_x, sheet.day_y);
        if (_dayLayout.GetComponent<HorizontalLayoutGroup>() is { } days) days.Spacing = result.font_space;
        SetDigits(_dayNumbers, _dayLayout, result.day, asset);
        _rewardItem.RectTransform.AnchoredPosition = new Vector2(sheet.reward_x, sheet.reward_y);
        _rewardItem.Sprite = asset.DailyBonusItem;
        _rewardItem.SetNativeSize();
        // Both branches set both objects, since the board is reused and would otherwise keep the
        // choice of the previous Setup.
        if (result.completed)
        {
            _iconLayout.GameObject.SetActive(false);
            _completeLabel.GameObject.SetActive(true);
            _completeLabel.AnchoredPosition = new Vector2(sheet.complete_x, sheet.complete_y);
        }
        else
        {
            _completeLabel.GameObject.SetActive(false);
            _iconLayout.GameObject.SetActive(true);
            _iconLayout.AnchoredPosition = new Vector2(sheet.next_reward_x, sheet.next_reward_y);
            if (_iconLayout.GetComponent<HorizontalLayoutGroup>() is { } row) row.Spacing = sheet.next_reward_space;
            SetNextReward(result.next_login_bonus_reward_sets, asset);
        }
        // Clear hides the mark, so each Setup has to show it again.
        _getItem.SetActive(true);
        // The scene holds no pictures: the mark takes today's from the home screen's marks.
        _getItem.Received(false);
        // This mark is not re-parented as a campaign's stamps are, so the position counts from the
        // anchors it already has.
        _getItem.SetPosition(sheet.stamp_x, sheet.stamp_y, (float)sheet.stamp_scale);
        _getItem.Effect.SetEffect();
    }

    /// <summary>Icon, arrow, icon … icon: copies of the templates are made as the list needs, the rest hidden.</summary>
    private void SetNextReward(Model.LoginBonusRewardSet[]? rewards, ProgressBonusAsset asset)
    {
        var n = rewards?.Length ?? 0;
        // The next place in the row, counting icons and arrows together. Three rewards fill places
        // 0 to 4 as icon, arrow, icon, arrow, icon.
        var p = 0;
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // The arrow before icon i is entry i - 1, so i arrows are enough at this point.
                if (_bonusArrows.Count < i) _bonusArrows.Add(Instantiate(_bonusArrows[0], _iconLayout));
                _bonusArrows[i - 1].SetActive(true);
                _bonusArrows[i - 1].Transform.SetSiblingIndex(p++);
            }
            if (_bonusIcons.Count <= i) _bonusIcons.Add(Instantiate(_bonusIcons[0], _iconLayout));
            _bonusIcons[i].SetActive(true);
            if (rewards![i] is { } reward) _bonusIcons[i].Setup(reward, asset);
            _bonusIcons[i].Transform.SetSiblingIndex(p++);
        }
        // The bound is one more than the arrow count because arrow i - 1 goes with icon i. Going
        // from three rewards to one, i = 1 hides arrow 0 and icon 1, and i = 2 hides arrow 1 and
        // icon 2.
        for (var i = n; i < Math.Max(_bonusIcons.Count, _bonusArrows.Count + 1); i++)
        {
            // With no rewards the loop starts at 0, where there is an icon to hide but no arrow
            // before it.
            if (i >= 1 && i - 1 < _bonusArrows.Count) _bonusArrows[i - 1].SetActive(false);
            if (i < _bonusIcons.Count) _bonusIcons[i].SetActive(false);
        }
    }

    public override void PlayGetAnimation() => _getItem.PlayGetAnimation();

    public override bool IsGetAnimation() => _getItem.IsGetAnimation();

    /// <summary>
    /// Only the mark and its sparkle go; the digits, the reward and the row stay until the next
    /// Setup overwrites them.
    /// </summary>
    public override void Clear()
    {
        _getItem.SetActive(false);
        _getItem.Effect.ClearEffect();
    }
}

/// <summary>One reward cell of the renewed board: picture, day, stamp; past days stamped, today's stamping in.</summary>
public sealed class CustomBoardReward : Behaviour
{
    [SerializeField, Required] private RectTransform _rectTransform = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private BonusGet _bonusGet = null!;
    [SerializeField, Required] private Image _rewardImage = null!;
    [SerializeField, Required] private Image _maskImage = null!;
    [SerializeField, Required] private Text _dayText = null!;
    [SerializeField, Required] private RectTransform _dayRect = null!;
    [SerializeField, Required] private RectTransform _stampRoot = null!;
    [SerializeField, Required] private Image _stampImage = null!;

    /// <summary>
    /// Whether this cell holds the reward being received now. PlayGet and IsPlaying both depend on
    /// it, so a cell without it takes no part in the stamping.
    /// </summary>
    public bool receive { get; set; }
    public bool IsActive => GameObject.ActiveSelf;
    public bool IsStamped => BonusAnim.IsState(_animator, GetItem.Show, true);
    public Sprite? Stamp => _stampImage.Sprite;
    public string DayText => _dayText.Value;
    public BonusGet BonusGet => _bonusGet;
    public Image Picture => _rewardImage;
    public RectTransform DayPlate => _dayRect;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.LoginBonusRewardSet? reward, CustomBonusAsset asset)
    {
        if (reward is null)
        {
            receive = false;
            return;
        }
        _rectTransform.AnchoredPosition = new Vector2(reward.item_x, reward.item_y);
        // Picture and mask share one sprite and its native size, so that their outlines match.
        _rewardImage.Sprite = _maskImage.Sprite = asset.GetDailyIcon(reward.item_texture_id);
        _rewardImage.SetNativeSize();
        _maskImage.SetNativeSize();
        _rewardImage.RectTransform.LocalScale = new Vector3((float)reward.item_scale, (float)reward.item_scale, 1);
        _dayText.Value = reward.day.ToString(CultureInfo.InvariantCulture);
        BonusBoard.Place(_dayRect, reward.number_x, reward.number_y, (float)reward.number_scale);
        receive = reward.current_receive;
        if (receive) _bonusGet.SetEffect();
        // The current reward counts as unstamped even if the record already says received, because
        // its stamp is still to be played. A past one is stamped; a coming one, with neither flag
        // set, is not.
        var stamped = !reward.current_receive && reward.received;
        // Both states are entered at their end, so the cell shows its resting pose without
        // animating.
        _animator.Play(stamped ? GetItem.Show : GetItem.Hide, 0, 1);
        _stampImage.Sprite = asset.GetDailyStamp(reward.stamp_id, stamped);
        _stampImage.SetNativeSize();
        BonusBoard.Place(_stampRoot, reward.stamp_x, reward.stamp_y, (float)reward.stamp_scale);
    }

    public void PlayGet()
    {
        // Coming days also rest in Hide, so the state alone would stamp them too; receive singles
        // out the current one.
        if (receive && BonusAnim.IsState(_animator, GetItem.Hide, false)) _animator.Play(GetItem.Show, 0, 0);
    }

    public bool IsPlaying() => receive && BonusAnim.IsPlaying(_animator, GetItem.Show);

    /// <summary>Called by the "Show" clip as the stamp lands.</summary>
    public void ShowEffect() => _bonusGet.ShowEffect();

    public void Clear() => _bonusGet.ClearEffect();
}

/// <summary>A renewed bonus's card: the day with its suffix, today's reward, and every day's cell where the record puts it.</summary>
public sealed class CustomBoard : BonusBoard
{
    [SerializeField, Required] private Image _rewardItem = null!;
    [SerializeField, Required] private RectTransform _dayLayout = null!;
    [SerializeField, Required] private Image _daySuffixLabel = null!;
    [SerializeField, Required] private List<Image> _dayNumbers = null!;
    [SerializeField, Required] private CustomBoardReward _baseReward = null!;

    /// <summary>
    /// Cells are kept between set-ups and reused by index: cell i shows entry i of the reward sets.
    /// </summary>
    private readonly List<CustomBoardReward> _rewards = [];

    public IReadOnlyList<CustomBoardReward> Rewards => _rewards;
    public Image RewardItem => _rewardItem;
    public bool HasSuffix => _daySuffixLabel.GameObject.ActiveSelf;
    public IEnumerable<Image> Digits => _dayNumbers.Where(d => d.GameObject.ActiveSelf);

    protected override void Awake() => _baseReward.SetActive(false);

    public void Setup(Model.LoginBonusReceiveResult result, CustomBonusAsset asset)
    {
        SetSheet(asset);
        var sheet = result.login_bonus_sheet ?? new Model.LoginBonusSheet();
        _dayLayout.AnchoredPosition = new Vector2(sheet.day_x, sheet.day_y);
        if (_dayLayout.GetComponent<HorizontalLayoutGroup>() is { } days) days.Spacing = result.font_space;
        SetDayNumber(result.day, asset);
        _rewardItem.RectTransform.AnchoredPosition = new Vector2(sheet.reward_x, sheet.reward_y);
        _rewardItem.Sprite = asset.DailyBonusItem;
        _rewardItem.SetNativeSize();
        SetRewardIcons(result.all_login_bonus_reward_sets, asset);
    }

    private void SetDayNumber(int day, CustomBonusAsset asset)
    {
        SetDigits(_dayNumbers, _dayLayout, day, asset);
        var suffix = asset.DailyBonusNumberSuffix;
        _daySuffixLabel.GameObject.SetActive(suffix is not null);
        if (suffix is null) return;
        // Done after the digits have been ordered, so that the suffix stands behind all of them.
        _daySuffixLabel.Transform.SetAsLastSibling();
        _daySuffixLabel.Sprite = suffix;
        _daySuffixLabel.SetNativeSize();
    }

    private void SetRewardIcons(Model.LoginBonusRewardSet[]? sets, CustomBonusAsset asset)
    {
        var n = sets?.Length ?? 0;
        for (var i = 0; i < n; i++)
        {
            if (_rewards.Count <= i)
            {
                // The copy shares the template's parent, so the record's coordinates mean the same
                // for every cell.
                var cell = Instantiate(_baseReward, _baseReward.Transform.Parent);
                cell.GameObject.Name = "Reward" + i.ToString(CultureInfo.InvariantCulture);
                _rewards.Add(cell);
            }
            // Copies come from a hidden template, and Setup plays an animator state, so the cell
            // is activated first.
            _rewards[i].SetActive(true);
            _rewards[i].Setup(sets![i], asset);
        }
        // If seven cells exist and five rewards arrive, cells 5 and 6 are hidden and lose receive,
        // which keeps them out of the stamping.
        for (var i = n; i < _rewards.Count; i++)
        {
            _rewards[i].SetActive(false);
            _rewards[i].receive = false;
        }
    }

    public override void PlayGetAnimation()
    {
        foreach (var cell in _rewards) cell.PlayGet();
    }

    public bool IsPlayingAnimation() => _rewards.Any(r => r.IsPlaying());

    public override bool IsGetAnimation() => IsPlayingAnimation();

    /// <summary>
    /// Hides the cells and removes their sparkles but does not destroy the cells, so the next Setup
    /// can use them again.
    /// </summary>
    public override void Clear()
    {
        foreach (var cell in _rewards)
        {
            cell.SetActive(false);
            cell.Clear();
        }
    }
}

/// <summary>The login bonus panel: a backdrop, the white flash and one board per kind; the close button closes the board shown.</summary>
public sealed class DailyBonus : Behaviour
{
    [SerializeField, Required] private StampBoard _stampBoard = null!;
    [SerializeField, Required] private ProgressBoard _progressBoard = null!;
    [SerializeField, Required] private CustomBoard _customBoard = null!;
    [SerializeField, Required] private GameObject _background = null!;
    [SerializeField, Required] private Image _whiteMask = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    public StampBoard StampBoard => _stampBoard;
    public ProgressBoard ProgressBoard => _progressBoard;
    public CustomBoard CustomBoard => _customBoard;
    /// <summary>
    /// Set by the close button and not put back to false anywhere in this class, so whoever waits
    /// on it has to reset it before the next board.
    /// </summary>
    public bool IsClose { get; set; }

    protected override void Awake() => _closeButton.OnClick.AddListener(OnClose);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableBackground(bool value) => _background.SetActive(value);

    /// <summary>
    /// Only raises the flag; the panel stays visible until the code that reads the flag acts on it.
    /// </summary>
    public void OnClose() => IsClose = true;

    public Tween ShowWhiteMask(float time, float delay) => WhiteMask.Show(_whiteMask, time, delay);

    public Tween HideWhiteMask(float time, float delay) => WhiteMask.Hide(_whiteMask, time, delay);
}

/// <summary>The white flash of the bonus panels: a full-screen white picture faded in, and out and hidden.</summary>
internal static class WhiteMask
{
    public static Tween Show(Image mask, float time, float delay)
    {
        // Made transparent before it is activated, so a mask left white by an earlier flash does
        // not appear at full strength. During a delay it is already active but invisible.
        mask.Color = new Color(1, 1, 1, 0);
        mask.GameObject.SetActive(true);
        return Delayed(mask.DOFade(1, time), delay);
    }

    /// <summary>
    /// Fades from whatever alpha the mask has now, and deactivates it only when the fade completes.
    /// </summary>
    public static Tween Hide(Image mask, float time, float delay) =>
        Delayed(mask.DOFade(0, time).OnComplete(() => mask.GameObject.SetActive(false)), delay);

    /// <summary>
    /// A zero or negative delay leaves the tween as it is, to start without waiting.
    /// </summary>
    private static Tween Delayed(Tween fade, float delay) => delay > 0 ? fade.SetDelay(delay) : fade;
}
