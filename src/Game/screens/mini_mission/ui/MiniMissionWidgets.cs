/*
 * Draws the mini mission list, its tabs and its reward popups, and turns taps into values that the
 * screen's tasks act on. The widgets look up Data, State and Asset through MiniMissionManager at
 * the moment of use and do without them when they are null. A tab or filter tap rebuilds the order
 * in Data and then refreshes the scroll, which reads its rows from that order; a collect tap only
 * writes an id or a flag to State. The popups close through an animator flag and switch themselves
 * off once the hide animation has played.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace MiniMission.UI;

/// <summary>The list canvas: tabs, the filter button with its label, the receive-all button and the list.</summary>
public sealed class UICanvas : Behaviour
{
    /// <summary>
    /// Indexed by the integer value of the filter, as are the label pictures, so the order here has
    /// to follow the enum.
    /// </summary>
    public static readonly string[] FilterNames = ["すべて", "一回", "デイリー", "週次", "月次", "期間限定", "イベント"];

    [SerializeField, Required] private MissionScroll _missionScroll = null!;
    [SerializeField, Required] private Text _sortLabel = null!;
    [SerializeField, Required] private Image _sortImage = null!;
    [SerializeField, Required] private TabMenu _tabMenu = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Image _buttonImage = null!;

    public MissionScroll Scroll => _missionScroll;
    public TabMenu TabMenu => _tabMenu;
    public Button ReceiveAllButton => _button;
    public string SortLabel => _sortLabel.Value;
    public Image SortImage => _sortImage;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Refreshes more than the label: the collect-all button and the tabs are brought up to date as
    /// well, so callers need not do it.
    /// </summary>
    public void SetSortLabel(MiniMissionSort.Filter filter)
    {
        // An out-of-range filter is pulled to the nearest name instead of failing on the array; 9
        // becomes 6, the last entry.
        var i = Math.Clamp((int)filter, 0, FilterNames.Length - 1);
        _sortLabel.Value = FilterNames[i];
        // The filter's label picture; its caption stands in while the picture is missing.
        var sprite = MiniMissionManager.Asset?.FindSprite("label_minimission_filter_" + i.ToString(CultureInfo.InvariantCulture));
        _sortImage.Sprite = sprite;
        _sortImage.Enabled = sprite is not null;
        if (sprite is not null) _sortImage.SetNativeSize();
        // Picture and caption exclude each other, so exactly one of them is visible.
        _sortLabel.GameObject.SetActive(sprite is null);
        SetAllGetTaboo();
        _tabMenu.Setup();
    }

    /// <summary>
    /// Goes by the tab in State.ListType, so it has to run again whenever that tab or its missions
    /// change.
    /// </summary>
    public void SetAllGetTaboo()
    {
        var data = MiniMissionManager.Data;
        var state = MiniMissionManager.State;
        // Uses the same test that lights the mark on a tab, so button and mark agree. Missing Data
        // or State counts as not allowed.
        var allowed = data is not null && state is not null && data.GetTabAttention(state.ListType);
        _button.Taboo = !allowed;
        _buttonImage.Color = allowed ? new Color(0.82f, 0.5f, 0.19f, 1f) : new Color(0.45f, 0.45f, 0.45f, 1f);
    }

    /// <summary>Steps the filter All → Once → … → Event → All, saves it and lists every mission it passes.</summary>
    public void OnNextFilter()
    {
        if (MiniMissionManager.Data is not { } data) return;
        var f = data.sort.filter;
        // A value outside the known range is left alone, as stepping it would save another unknown
        // value.
        if (f is < MiniMissionSort.Filter.All or > MiniMissionSort.Filter.Event) return;
        data.sort.filter = f == MiniMissionSort.Filter.Event ? MiniMissionSort.Filter.All : f + 1;
        // ActionShow reads this back, which is how the choice outlives the screen's own data.
        GameData.MiniMissionSort = data.sort.filter;
        SetSortLabel(data.sort.filter);
        // The order must be rebuilt before the refresh, because the scroll takes its count and ids
        // from it.
        data.CreateSortData();
        _missionScroll.Refresh(true);
    }

    /// <summary>
    /// Sends no request itself. It raises the flag that ActionReceiveAll lowers when it starts, or
    /// explains with a warning why nothing can be collected.
    /// </summary>
    public void OnReceiveAll()
    {
        if (_button.Taboo)
        {
            SceneFront.TryShowWarn(Message.FloatingError("minimission_all_receive_taboo"));
            return;
        }
        if (MiniMissionManager.State is { } state) state.OnReceiveAll = true;
    }
}

/// <summary>The five tabs, left to right.</summary>
public sealed class TabMenu : Behaviour
{
    [SerializeField, Required] private MiniMissionTab _firstTab = null!;
    [SerializeField, Required] private MiniMissionTab _secondTab = null!;
    [SerializeField, Required] private MiniMissionTab _thirdTab = null!;
    [SerializeField, Required] private MiniMissionTab _fourthTab = null!;
    [SerializeField, Required] private MiniMissionTab _fifthTab = null!;

    public IReadOnlyList<MiniMissionTab> Tabs => [_firstTab, _secondTab, _thirdTab, _fourthTab, _fifthTab];

    /// <summary>
    /// Gives each tab its caption, list type and mark, then restores the selection. Without Data
    /// the tabs stay as they were.
    /// </summary>
    public void Setup()
    {
        if (MiniMissionManager.Data is not { } data) return;
        _firstTab.Setup("すべて", MiniMissionListType.All, data.GetTabAttention(MiniMissionListType.All));
        _secondTab.Setup("デイリー", MiniMissionListType.Daily, data.GetTabAttention(MiniMissionListType.Daily));
        _thirdTab.Setup("ノーマル", MiniMissionListType.OneTime, data.GetTabAttention(MiniMissionListType.OneTime));
        _firstTab.SetActive(true);
        _secondTab.SetActive(true);
        _thirdTab.SetActive(true);
        // The last tab is always in use: with an event it shows the event and the fourth shows
        // weekly and monthly missions; without one the fourth is hidden and the last takes over
        // weekly and monthly. Identify a tab by its ListType, not by its position.
        if (data.DisplayEventTab)
        {
            _fourthTab.Setup("週次・月次", MiniMissionListType.LongDay, data.GetTabAttention(MiniMissionListType.LongDay));
            _fifthTab.Setup("イベント", MiniMissionListType.Event, data.GetTabAttention(MiniMissionListType.Event));
            _fourthTab.SetActive(true);
        }
        else
        {
            _fourthTab.SetActive(false);
            _fifthTab.Setup("週次・月次", MiniMissionListType.LongDay, data.GetTabAttention(MiniMissionListType.LongDay));
        }
        _fifthTab.SetActive(true);
        // The flag protects the player's tab for one setup only. It is cleared below in either
        // case, so the following setup selects the first tab type again unless the flag is set
        // anew.
        if (!MiniMissionManager.NoChoiceTabTrriger)
        {
            foreach (var tab in Tabs) tab.Choice(0);
            // Choosing a tab also writes State.ListType. If no active tab has the wanted type,
            // none is highlighted and State keeps its value.
            Tabs.FirstOrDefault(t => t.IsActive && t.ListType == data.FirstListType)?.Choice(1);
        }
        MiniMissionManager.NoChoiceTabTrriger = false;
    }

    public void OnClickFirstTab() => Click(_firstTab);
    public void OnClickSecondTab() => Click(_secondTab);
    public void OnClickThirdTab() => Click(_thirdTab);
    public void OnClickFourthTab() => Click(_fourthTab);
    public void OnClickFifthTab() => Click(_fifthTab);

    private void Click(MiniMissionTab tab)
    {
        // Highlights the tapped tab and, through Choice(1), stores its type in State. That has to
        // come before SetAllGetTaboo below, which reads the type from there.
        foreach (var t in Tabs) t.Choice(ReferenceEquals(t, tab) ? 1 : 0);
        if (MiniMissionManager.Data is not { } data || MiniMissionManager.UI is not { } ui) return;
        data.CreateSortData(tab.ListType);
        ui.Scroll.Refresh(true);
        ui.SetAllGetTaboo();
    }
}

public sealed class MiniMissionTab : Behaviour
{
    /// <summary>
    /// Index 0 is the idle look and index 1 the chosen one. These colours serve only while the tab
    /// picture is missing, whereas the text colours apply with or without it.
    /// </summary>
    private static readonly Color[] TabColors = [new(0.23f, 0.27f, 0.36f, 1f), new(0.85f, 0.62f, 0.25f, 1f)];
    private static readonly Color[] TextColors = [new(0.8f, 0.8f, 0.85f, 1f), Color.White];

    [SerializeField, Required] private Image _tabImage = null!;
    [SerializeField, Required] private GameObject _attention = null!;
    [SerializeField, Required] private Text _tabText = null!;

    public MiniMissionListType ListType { get; private set; }
    public bool IsChosen { get; private set; }
    public bool IsActive => GameObject.ActiveSelf;
    public string Caption => _tabText.Value;
    public bool Attention => _attention.ActiveSelf;
    public string? TabSprite => _tabImage.Sprite?.Name;

    /// <summary>
    /// Must run before Choice(1), which copies ListType into State.
    /// </summary>
    public void Setup(string tabName, MiniMissionListType type, bool attention)
    {
        _tabText.Value = tabName;
        ListType = type;
        _attention.SetActive(attention);
    }

    public void Choice(int value)
    {
        // Keeps the value a valid index for the two-entry colour arrays; 5 becomes 1 and -1
        // becomes 0.
        value = Math.Clamp(value, 0, 1);
        IsChosen = value == 1;
        // The tab's picture of that look; its colour stands in while the picture is missing.
        var sprite = MiniMissionManager.Asset?.FindSprite("tab_minimission_" + value.ToString(CultureInfo.InvariantCulture));
        _tabImage.Sprite = sprite;
        _tabImage.Color = sprite is null ? TabColors[value] : Color.White;
        _tabText.Color = TextColors[value];
        // Only the chosen tab writes, so resetting the others to 0 cannot overwrite the selection.
        if (value == 1 && MiniMissionManager.State is { } state) state.ListType = ListType;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The list: one entry per id of the order shown, cloned from the template and named "Mission{id}".</summary>
public sealed class MissionScroll : Behaviour, IContentFiller
{
    [SerializeField, Required] private GameObject _scrollItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;

    /// <summary>The entries in view, first first.</summary>
    public IReadOnlyList<ListParts> Items => _scrollRect.VisibleItems<ListParts>();
    public ListScrollRect ScrollRect => _scrollRect;
    public bool IsEmptyShown => _emptyItem.ActiveSelf;

    /// <summary>
    /// The template is only a source for clones and must not appear as an entry itself.
    /// </summary>
    protected override void Awake() => _scrollItem.SetActive(false);

    /// <summary>
    /// Without Data the count is 0, which makes Refresh show the empty notice.
    /// </summary>
    public int GetItemCount() => MiniMissionManager.Data?.SortMiniMissionIds.Length ?? 0;

    /// <summary>
    /// All rows share one type, so a used row can be filled for any index.
    /// </summary>
    public int GetItemType(int index) => 0;

    /// <summary>
    /// Fills the row for an index, cloning the template only when the scroll passes no used row.
    /// With no Data or an index outside the order, the row is returned untouched, which may be
    /// null.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (MiniMissionManager.Data is not { } data || index < 0 || index >= data.SortMiniMissionIds.Length) return obj;
        if (obj is null)
        {
            obj = _scrollRect.InstantiateContent(_scrollItem);
            var made = obj.GetComponent<ListParts>()!;
            // Listeners are added only to a new clone. Adding them on every fill would make a
            // reused row react several times to one tap. The handlers read the row's current id,
            // so they stay right after reuse.
            made.RowButton.OnClick.AddListener(made.OnClick);
            made.SubmitButton.OnClick.AddListener(made.OnSubmit);
        }
        // The template is kept switched off, so its clone has to be switched on.
        obj.SetActive(true);
        var id = data.SortMiniMissionIds[index];
        obj.Name = "Mission" + id.ToString(CultureInfo.InvariantCulture);
        obj.GetComponent<ListParts>()!.Setup(data.Find(id), data.IsOpen(id));
        return obj;
    }

    /// <summary>With <paramref name="reset"/> the list is built again from the top, else the entries in view are laid out again where they stand.</summary>
    public void Refresh(bool reset)
    {
        // Decided on every refresh, because a filter or tab change can empty the list or fill it
        // again.
        _emptyItem.SetActive(GetItemCount() == 0);
        if (!reset)
        {
            _scrollRect.RefreshContent();
            return;
        }
        // Stops any remaining scroll motion first, so it cannot carry the rebuilt list away from
        // the top.
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        _scrollRect.RebuildWhenShown();
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // Repeats what Awake does, so the template stays hidden whenever the list is switched.
        _scrollItem.SetActive(false);
    }
}

/// <summary>One mission: title, type, progress or the collect button, and the description that opens on a tap.</summary>
public sealed class ListParts : Behaviour
{
    /// <summary>
    /// Row heights: the fixed closed height, the least open height, and the space added to the
    /// description's text height when open.
    /// </summary>
    public const float ClosedHeight = 95, OpenMinHeight = 168, OpenPadding = 116;

    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _typeText = null!;
    [SerializeField, Required] private Text _rewardText = null!;
    [SerializeField, Required] private Text _detailText = null!;
    [SerializeField, Required] private Text _progressText = null!;
    [SerializeField, Required] private Image _toggleIcon = null!;
    [SerializeField, Required] private Image _listFlame = null!, _detailFlame = null!, _categoryIcon = null!, _typeIcon = null!, _progressLabel = null!;
    [SerializeField, Required] private GameObject _newIcon = null!;
    [SerializeField, Required] private GameObject _uiProgress = null!;
    [SerializeField, Required] private GameObject _uiSubmit = null!;
    [SerializeField, Required] private GameObject _uiDetail = null!;
    [SerializeField, Required] private LayoutElement _layout = null!;
    [SerializeField, Required] private Button _rowButton = null!;
    [SerializeField, Required] private Button _submitButton = null!;

    /// <summary>
    /// The mission this row shows at present. It changes when the row is reused, and both tap
    /// handlers go by it.
    /// </summary>
    public int UserMiniMissionId { get; private set; }
    public Button RowButton => _rowButton;
    public Button SubmitButton => _submitButton;
    public bool Cleared { get; private set; }
    public float Height => _layout.PreferredHeight;
    public string Title => _titleText.Value;
    public string? CategoryIconName => _categoryIcon.GameObject.ActiveSelf ? _categoryIcon.Sprite?.Name : null;
    public string? TypeIconName => _typeIcon.GameObject.ActiveSelf ? _typeIcon.Sprite?.Name : null;
    public string? ToggleIconName => _toggleIcon.GameObject.ActiveSelf ? _toggleIcon.Sprite?.Name : null;

    /// <summary>The type label: the period's name, with the event mark for event missions.</summary>
    public static string TypeName(Model.MiniMission? m)
    {
        // An unknown or missing period gives an empty name, so an event mission of that kind shows
        // only the event mark.
        var name = m?.period switch
        {
            "Once" => "ノーマル", "Daily" => "デイリー", "Weekly" => "週次", "Monthly" => "月次", "Limited" => "期間限定", _ => "",
        };
        return m?.is_event == true ? name + "・イベント" : name;
    }

    /// <summary>
    /// Rewrites the whole row for one mission, since a reused row still carries the values of the
    /// last one. It is also called after a tap to redraw the row opened or closed.
    /// </summary>
    public void Setup(Model.UserMiniMission? data, bool open)
    {
        // Null, as from an id that Data cannot find, is logged and leaves the row's earlier
        // content and id in place.
        if (data is null)
        {
            Log.Error("ListParts setting data is null.");
            return;
        }
        UserMiniMissionId = data.id;
        Cleared = data.cleared;
        var m = data.mini_mission;
        var asset = MiniMissionManager.Asset;
        Picture(_listFlame, asset?.FindSprite("bg_minimission_list"), false);
        Picture(_detailFlame, asset?.FindSprite("bg_minimission_detail"), false);
        _titleText.Value = m?.name ?? "";
        Icon(_categoryIcon, asset?.GetCategoryIcon(m?.category));
        // Event missions use their own icon key, made from the period and a suffix: "Daily"
        // becomes "Daily_event".
        Icon(_typeIcon, asset?.GetTypeIcon(m?.is_event == true ? m.period + "_event" : m?.period));
        // The type's name stands in for its icon.
        _typeText.Value = _typeIcon.GameObject.ActiveSelf ? "" : TypeName(m);
        _rewardText.Value = m?.reward_description ?? "";
        _newIcon.SetActive(data.unread);
        var description = m?.description ?? "";
        _detailText.Value = description;
        // Without a description there is nothing to open, so the toggle is hidden; OnClick ignores
        // such rows by the same test.
        _toggleIcon.GameObject.SetActive(description.Length > 0);
        // A row shows either its progress or the collect button, depending on whether the mission
        // is cleared.
        _uiProgress.SetActive(!data.cleared);
        _uiSubmit.SetActive(data.cleared);
        Picture(_progressLabel, asset?.FindSprite("label_miimission_progress"), true);
        _progressText.Value = data.progress_percentage.ToString(CultureInfo.InvariantCulture) + "%";
        _uiDetail.SetActive(open);
        Picture(_toggleIcon, asset?.FindSprite(open ? "icon_detail_close" : "icon_detail_open"), true);
        // A text 40 high gives 40 + 116 = 156, which is raised to 168; a text 100 high gives 216.
        // The text must already be set above, as its preferred height is read here.
        _layout.PreferredHeight = open ? MathF.Max(OpenMinHeight, _detailText.PreferredHeight + OpenPadding) : ClosedHeight;
        // The list lays its entries out by their own heights.
        var rect = (RectTransform)Transform;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, _layout.PreferredHeight);
        // The detail's frame fills what the open entry adds below its closed height.
        var frame = _detailFlame.RectTransform;
        // An open row of 216 leaves 216 - 95 = 121 for the frame, and a closed row leaves 0.
        frame.SizeDelta = new System.Numerics.Vector2(frame.SizeDelta.X, _layout.PreferredHeight - ClosedHeight);
    }

    // A frame keeps its plain colour until its picture is there.
    private static void Picture(Image image, Platform.Rendering.Sprite? sprite, bool nativeSize)
    {
        // A missing picture changes nothing, so the image keeps whatever sprite and colour it had.
        if (sprite is null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
        if (nativeSize) image.SetNativeSize();
    }

    private static void Icon(Image image, Platform.Rendering.Sprite? sprite)
    {
        // Unlike a frame, an icon without a picture is hidden and its sprite cleared, so a reused
        // row cannot show another mission's icon. Setup reads this active state to decide whether
        // the type's name is needed.
        image.GameObject.SetActive(sprite is not null);
        image.Sprite = sprite;
        if (sprite is not null) image.SetNativeSize();
    }

    /// <summary>
    /// Only records the id in State, where ActionReceive picks it up. A row that is not cleared
    /// does nothing.
    /// </summary>
    public void OnSubmit()
    {
        if (Cleared && MiniMissionManager.State is { } state) state.UserMiniMissionId = UserMiniMissionId;
    }

    public void OnClick()
    {
        if (_detailText.Value.Length == 0 || MiniMissionManager.Data is not { } data) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        // Whether a row is open is kept in Data by mission id, not in the row, so it survives the
        // row being reused for another mission.
        data.FlipOpen(UserMiniMissionId);
        Log.Info(UserMiniMissionId.ToString(CultureInfo.InvariantCulture) + " - " + data.IsOpen(UserMiniMissionId).ToString(CultureInfo.InvariantCulture));
        // The row takes its new height here, before the refresh below lays out the visible entries
        // around it. That refresh does not reset, so the scroll position stays.
        Setup(data.Find(UserMiniMissionId), data.IsOpen(UserMiniMissionId));
        MiniMissionManager.UI?.Scroll.Refresh(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private RewardPopup _rewardPopup = null!;
    [SerializeField, Required] private RewardAllPopup _rewardAllPopup = null!;

    public RewardPopup RewardPopup => _rewardPopup;
    public RewardAllPopup RewardAllPopup => _rewardAllPopup;

    /// <summary>
    /// The collect tasks switch this layer on before opening a dialog in it and off again after the
    /// close.
    /// </summary>
    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The single-reward popup: the mission's name and reward over the flare; its close plays the panel's hide, after
/// which it switches itself off and tells the caller once.
/// </summary>
public sealed class RewardPopup : Behaviour
{
    [SerializeField, Required] private Text _missionName = null!;
    [SerializeField, Required] private Text _messageText = null!;
    /// <summary>
    /// Optional: without a slot the popup shows its texts alone.
    /// </summary>
    [SerializeField] private MissionEngine.UI.PictureSlot? _icon = null;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Image _effectBase = null!;

    /// <summary>
    /// The caller's callback for the current showing, held until the hide animation has finished.
    /// </summary>
    private Action? _onClose;

    public MissionEngine.UI.PictureSlot? Icon => _icon;

    public string MissionName => _missionName.Value;
    public string MessageText => _messageText.Value;

    /// <summary>
    /// ActionReceive loads the reward picture before calling this; without one the slot receives
    /// null and keeps its size.
    /// </summary>
    public void Show(Model.UserMiniMission data, Action? onClose)
    {
        // Switched on first, so that OnEnable clears the close flag left by the previous showing.
        SetActive(true);
        _onClose = onClose;
        _effectBase.Enabled = true;
        if (MiniMissionManager.Asset?.FindSprite("effect_flare") is { } flare)
        {
            _effectBase.Sprite = flare;
            _effectBase.Color = Color.White;
        }
        _missionName.Value = data.mini_mission?.name ?? "";
        _messageText.Value = data.mini_mission?.reward_description ?? "";
        var picture = MiniMissionManager.Asset?.GetResultReward();
        _icon?.Show(picture);
        if (picture is not null && _icon?.GameObject.RectTransform is { } rect) rect.SizeDelta = PictureSize(picture.Width, picture.Height);
    }

    /// <summary>The popup picture's size: its own, at most 600 high with its proportions kept.</summary>
    public static System.Numerics.Vector2 PictureSize(float width, float height) =>
        height >= MaxPictureHeight ? new(width * MaxPictureHeight / height, MaxPictureHeight) : new(width, height);

    /// <summary>
    /// A picture of 800 by 1200 becomes 800 * 600 / 1200 = 400 by 600, while one of 300 by 200
    /// keeps its size.
    /// </summary>
    public const float MaxPictureHeight = 600;

    /// <summary>
    /// Only starts the hide animation. Update switches the popup off and calls back when it ends.
    /// </summary>
    public void Close() => _animator.SetBool(RewardAllPopup.CloseParameter, true);

    public bool IsClosing => _animator.GetBool(RewardAllPopup.CloseParameter);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The flag is still set from the last close; left so, a reopened popup would be told to hide
    /// at once.
    /// </summary>
    protected override void OnEnable() => _animator.SetBool(RewardAllPopup.CloseParameter, false);

    /// <summary>
    /// Checks each frame whether the hide state has played through; a normalized time of 1 is one
    /// full pass. Until then, and in any other state, nothing happens.
    /// </summary>
    protected override void Update()
    {
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.ShortNameHash != Platform.Animation.Animator.StringToHash(RewardAllPopup.HideState) || state.NormalizedTime < 1f) return;
        SetActive(false);
        // The callback is taken out and cleared before it is called, so it runs once, and a
        // callback that shows the popup again can store a new one without losing it.
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}

/// <summary>
/// A scrolling text of received contents. The collect-all flow tells its result in the front layer's present box, so
/// this popup waits for a caller; its close plays the panel's hide, after which it switches itself off.
/// </summary>
public sealed class RewardAllPopup : Behaviour
{
    /// <summary>
    /// Both popups use these names, so both animators need this parameter and this state; without
    /// the state a popup would never switch itself off.
    /// </summary>
    public const string CloseParameter = "IsClose";
    public const string HideState = "Hide";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField] private GameObject? _info = null;

    public string Contents => _uiText.Value;
    public float ScrollPosition => _scrollRect.VerticalNormalizedPosition;
    public GameObject? Info => _info;

    /// <summary>
    /// Sets the text and returns the scroll to the top, so a new text is not opened at the old
    /// position. It does not switch the popup on.
    /// </summary>
    public void Setup(string contents)
    {
        _uiText.Value = contents;
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void Close() => _animator.SetBool(CloseParameter, true);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Clears the flag of the last close, so the popup can be shown again.
    /// </summary>
    protected override void OnEnable() => _animator.SetBool(CloseParameter, false);

    /// <summary>
    /// Ends as the single-reward popup does, but has no callback: a caller has to watch the active
    /// state to notice the close.
    /// </summary>
    protected override void Update()
    {
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.ShortNameHash != Platform.Animation.Animator.StringToHash(HideState) || state.NormalizedTime < 1f) return;
        SetActive(false);
    }
}

