/*
 * Fills and animates a login bonus panel from a list of groups. SpecialBonus.Setup hands one group
 * to each BonusItem, which hands one day to each BonusDayItem, and the status words decide
 * colours, masks and marks. Setup only arms the mark of something received just now;
 * PlayGetAnimation starts it later and IsGetAnimation tells whether it still runs. Closing is
 * split likewise: the button only raises IsClose, and PlayCloseAnimation and IsCloseAnimation are
 * left to the caller.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace HomeEngine.UI;

/// <summary>A login bonus group's status words: "get" was received just now and stamps in, "received" stands stamped.</summary>
public static class DailyLoginBonusGroupExtension
{
    /// <summary>
    /// Tests for the one closed word, so an unknown or null status counts as opened and leaves the
    /// group unmasked.
    /// </summary>
    public static bool IsOpened(this Model.DailyLoginBonusGroup group) => group.status != "not_yet";
    /// <summary>
    /// "in_time" counts too, so it gets the received character and a finished stamp, as "received"
    /// does.
    /// </summary>
    public static bool IsReceived(this Model.DailyLoginBonusGroup group) => group.status is "get" or "received" or "in_time";
    public static bool IsGet(this Model.DailyLoginBonusGroup group) => group.status == "get";
}

/// <summary>A group's day: "not_yet" is still to come, "get" was received just now, "received" on an earlier day.</summary>
public static class DailyLoginBonusExtension
{
    /// <summary>
    /// Differs from the group's rule: "not_yet" counts as opened here and "received" does not.
    /// BonusDayItem.Setup picks the colour by it, so days taken earlier turn grey.
    /// </summary>
    public static bool IsOpened(this Model.DailyLoginBonus bonus) => bonus.status is "not_yet" or "get";
    public static bool IsReceived(this Model.DailyLoginBonus bonus) => bonus.status is "received" or "get";
    public static bool IsGet(this Model.DailyLoginBonus bonus) => bonus.status == "get";
}

/// <summary>The get mark the special bonus widgets share: stands stamped, or armed to stamp in with a sparkle.</summary>
internal static class SpecialMark
{
    /// <summary>
    /// Serves plain images such as the frame and the mask too. The native size follows the sprite,
    /// so the sprite is set first.
    /// </summary>
    public static void Set(Image mark, string sprite)
    {
        mark.Sprite = HomeManager.Asset?.BonusParts(sprite);
        mark.SetNativeSize();
    }

    /// <summary>
    /// Restarts the stamp from its beginning and returns true, or returns false when nothing is
    /// armed, so a caller knows whether there is anything to wait for. The armed flag stays up, so
    /// a second call plays it again.
    /// </summary>
    public static bool Play(Animator anim, bool armed)
    {
        if (!armed) return false;
        anim.Play(GetItem.Show, 0, 0);
        return true;
    }
}

/// <summary>One day of a special bonus group: its reward, its date and its get mark.</summary>
public sealed class BonusDayItem : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    [SerializeField, Required] private Animator _getAnim = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _dayText = null!;

    /// <summary>
    /// Tells a stamp still to be played from one shown finished, since both use the same animator
    /// state. It holds until the next Setup.
    /// </summary>
    private bool _isGetAnimation;

    public Image ItemIcon => _itemIcon;
    public Text DayText => _dayText;
    public bool IsStamped => BonusAnim.IsState(_getAnim, GetItem.Show, true);
    public bool IsArmed => _isGetAnimation;

    public void SetActive(bool value)
    {
        _getAnim.GameObject.SetActive(value);
        GameObject.SetActive(value);
    }

    public void Setup(Model.DailyLoginBonus bonus, bool isFlameMask)
    {
        _itemIcon.Sprite = HomeManager.Asset?.BonusParts("item_" + bonus.texture_id.ToString(CultureInfo.InvariantCulture));
        _itemIcon.SetNativeSize();
        SpecialMark.Set(_getAnim.GetComponent<Image>()!, "icon_sp_bonus_get");
        _dayText.Value = bonus.date ?? "";
        // In a closed group each day stays white, because the group shows its black mask instead:
        // a "received" day is grey in an open group and white in a closed one.
        var white = bonus.IsOpened() || isFlameMask;
        _itemIcon.Color = _dayText.Color = white ? Color.White : Grey;
        // Lowered before the early return, so a cell reused for a day not received keeps no old
        // armed mark.
        _isGetAnimation = false;
        if (!bonus.IsReceived()) return;
        // A fresh day is only armed and its effect set; an earlier one jumps to time 1, the end of
        // the stamp.
        if (bonus.IsGet())
        {
            _isGetAnimation = true;
            _getAnim.GetComponent<BonusGet>()?.SetEffect();
        }
        else _getAnim.Play(GetItem.Show, 0, 1);
    }

    public bool PlayGetAnimation() => SpecialMark.Play(_getAnim, _isGetAnimation);

    public bool IsGetAnimation() => _isGetAnimation && BonusAnim.IsPlaying(_getAnim, GetItem.Show);

    public void ClearBonusGet() => _getAnim.GetComponent<BonusGet>()?.ClearEffect();
}

/// <summary>One special bonus group: its frame, character, title, schedule, its day cells and its own get mark.</summary>
public sealed class BonusItem : Behaviour
{
    [SerializeField, Required] private Image _baseFlame = null!;
    [SerializeField, Required] private Image _bonusImage = null!;
    [SerializeField, Required] private Image _bonusLabel = null!;
    [SerializeField, Required] private Image _scheduleFlame = null!;
    [SerializeField, Required] private Image _scheduleLabel = null!;
    [SerializeField, Required] private Image _blackMask = null!;
    [SerializeField, Required] private Animator _bonusGetAnim = null!;
    [SerializeField, Required] private BonusDayItem[] _dayItems = null!;

    private bool _isGetAnimation;

    public BonusDayItem[] DayItems => _dayItems;
    public Image Character => _bonusImage;
    public bool IsMasked => _blackMask.GameObject.ActiveSelf;
    public bool IsStamped => BonusAnim.IsState(_bonusGetAnim, GetItem.Show, true);
    public bool IsArmed => _isGetAnimation;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The number counts from 1 and ends the sprite names: 2 gives bg_sp_bonus_2 and, for a group
    /// not received, chara_sp_bonus_off_2.
    /// </summary>
    public void Setup(int number, Model.DailyLoginBonusGroup group)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        SpecialMark.Set(_baseFlame, "bg_sp_bonus_" + n);
        _bonusLabel.Sprite = HomeManager.Asset?.BonusParts("text_sp_bonus_" + n);
        _scheduleFlame.Sprite = HomeManager.Asset?.BonusParts("frame_sp_bonus_schedule");
        _scheduleLabel.Sprite = HomeManager.Asset?.BonusParts("text_sp_bonus_schedule_" + n);
        SpecialMark.Set(_blackMask, "mask_sp_bonus");
        _blackMask.GameObject.SetActive(!group.IsOpened());
        _isGetAnimation = false;
        if (group.IsReceived())
        {
            _bonusImage.Sprite = HomeManager.Asset?.BonusParts("chara_sp_bonus_" + n);
            SpecialMark.Set(_bonusGetAnim.GetComponent<Image>()!, "icon_sp_bonus_get_soul");
            if (group.IsGet())
            {
                _isGetAnimation = true;
                _bonusGetAnim.GetComponent<BonusGet>()?.SetEffect();
            }
            else _bonusGetAnim.Play(GetItem.Show, 0, 1);
        }
        else _bonusImage.Sprite = HomeManager.Asset?.BonusParts("chara_sp_bonus_off_" + n);
        _bonusImage.SetNativeSize();
        _bonusLabel.SetNativeSize();
        _scheduleFlame.SetNativeSize();
        _scheduleLabel.SetNativeSize();
        // A null list hides all cells. With three cells and two days the third cell is hidden, as
        // is a cell whose day is null; days beyond the last cell are not shown.
        var days = group.daily_login_bonuses ?? [];
        for (var i = 0; i < _dayItems.Length; i++)
        {
            if (i < days.Length && days[i] is { } day)
            {
                _dayItems[i].SetActive(true);
                _dayItems[i].Setup(day, !group.IsOpened());
            }
            else _dayItems[i].SetActive(false);
        }
    }

    public bool PlayGetAnimation() => SpecialMark.Play(_bonusGetAnim, _isGetAnimation);

    public bool IsGetAnimation() => _isGetAnimation && BonusAnim.IsPlaying(_bonusGetAnim, GetItem.Show);

    public void ClearBonusGet()
    {
        _bonusGetAnim.GetComponent<BonusGet>()?.ClearEffect();
        foreach (var day in _dayItems) day.ClearBonusGet();
    }
}

/// <summary>The special login bonus panel: the frame and title, one widget per group, the white flash and the close.</summary>
public sealed class SpecialBonus : HomeWidget
{
    public const string Hide = "Hide";

    [SerializeField, Required] private GameObject _bonusFlame = null!;
    [SerializeField, Required] private GameObject _background = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private Image _titleImage = null!;
    [SerializeField, Required] private Image _whiteMask = null!;
    [SerializeField, Required] private BonusItem[] _bonusItems = null!;
    [SerializeField, Required] private Button _closeButton = null!;

    private Material? _partsMaterial;

    public BonusItem[] BonusItems => _bonusItems;
    /// <summary>
    /// Raised by the close button and not lowered in this class; that is left to the code that
    /// holds the panel.
    /// </summary>
    public bool IsClose { get; set; }
    public bool IsShown => _bonusFlame.ActiveSelf;

    protected override void Awake() => _closeButton.OnClick.AddListener(OnClose);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Leaves the panel's own object alone, so the panel can be active while its content is hidden.
    /// </summary>
    public void ShowBonus(bool value)
    {
        _bonusFlame.SetActive(value);
        _background.SetActive(value);
    }

    /// <summary>The parts are sprites of the atlas's luma plane; one material joins its chroma plane to each.</summary>
    public void SetTexture(Texture? luminance, Texture? chrominance)
    {
        // A picture needs both planes, so with one missing the images keep the material they had.
        if (luminance is null || chrominance is null) return;
        // Made once and reused: a later call changes the textures for the images already sharing
        // it.
        _partsMaterial ??= new Material(Shader.Find(Shader.LumaChroma)!) { Name = "special-bonus-parts" };
        _partsMaterial.SetTexture(AssetLoad.MaterialExtensions.LuminanceProperty, luminance);
        _partsMaterial.SetTexture(AssetLoad.MaterialExtensions.ChrominanceProperty, chrominance);
        // The argument true includes inactive children, so groups and cells hidden now have the
        // material when Setup shows them.
        foreach (var image in _bonusFlame.GetComponentsInChildren<Image>(true)) image.Material = _partsMaterial;
    }

    public void Setup(Model.DailyLoginBonusGroupList list)
    {
        _flameImage.Sprite = Asset?.BonusParts("bg_special_bonus_mini");
        _titleImage.Sprite = Asset?.BonusParts("title_special_bonus");
        _titleImage.SetNativeSize();
        var groups = list.daily_login_bonus_groups ?? [];
        // Widgets match groups by position, so a null entry hides its own widget and the later
        // ones keep their numbers and sprites.
        for (var i = 0; i < _bonusItems.Length; i++)
        {
            if (i < groups.Length && groups[i] is { } group)
            {
                _bonusItems[i].SetActive(true);
                _bonusItems[i].Setup(i + 1, group);
            }
            else _bonusItems[i].SetActive(false);
        }
    }

    public Tween ShowWhiteMask(float time, float delay) => WhiteMask.Show(_whiteMask, time, delay);

    public Tween HideWhiteMask(float time, float delay) => WhiteMask.Hide(_whiteMask, time, delay);

    public void OnClose() => IsClose = true;

    public void PlayCloseAnimation() => _animator.Play(Hide, 0, 0);

    public bool IsCloseAnimation() => BonusAnim.IsPlaying(_animator, Hide);
}
