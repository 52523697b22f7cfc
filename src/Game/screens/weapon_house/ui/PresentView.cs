/*
 * Drives giving gifts or a memory crystal to the current weapon and shows the memory gained.
 * TopPresentView.Setup wraps the held gifts in ItemData, ChangeView picks the tab, and the scroll
 * list asks GetListItem for rows that edit those shared ItemData objects. An edit comes back
 * through the row's Changed callback to CalcAddItemMemory, which totals the choice again and sets
 * the send and clear buttons. A confirmed popup starts a coroutine that waits for both the
 * ScreenMemoryUp presentation and the server's reply, then merges the reply into
 * WeaponHouseManager.Data. That Data must exist before Setup runs, because it is read here without
 * a null check.
 */
using Platform.Animation;
using System.Collections;
using Api;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponHouse.UI;

/// <summary>One gift row's choice: how many of the held gift are to be given.</summary>
public sealed class ItemData(Model.HouseUserItem houseUserItem)
{
    public Model.HouseUserItem HouseUserItem { get; } = houseUserItem;
    public int SelectNum { get; private set; }
    /// <summary>
    /// Read from the record on each call, so a changed quantity shows at once. A missing quantity
    /// record counts as 0, which in turn pins SelectNum to 0.
    /// </summary>
    public int Owned => HouseUserItem.user_owned_affection_item_quantity?.quantity ?? 0;
    public int ItemId => HouseUserItem.user_owned_affection_item_quantity?.item_id ?? 0;
    /// <summary>
    /// A gift worth 50 with 3 chosen adds 150; with none chosen the row adds nothing.
    /// </summary>
    public int AddMemory => HouseUserItem.fixed_affection * SelectNum;
    /// <summary>
    /// Set once by StartTimerIfNeeded and not cleared afterwards, so a gift that runs out while
    /// shown reads 0 left, not −1.
    /// </summary>
    private bool _counting;

    /// <summary>Seconds to the server's delete time on its clock, never below 0; −1 until the countdown started.</summary>
    public int LeftTime => _counting ? (int)Math.Clamp(HouseUserItem.next_delete_time - ServerClock.UnixNow, 0, int.MaxValue) : -1;

    /// <summary>A today-only gift's countdown starts the first time its row shows with a second or more left.</summary>
    public void StartTimerIfNeeded(long now)
    {
        // With a delete time of 1000, a first showing at 999 starts the countdown; one at 1000
        // does not, and LeftTime stays −1.
        if (HouseUserItem.is_time_limited && !_counting) _counting = HouseUserItem.next_delete_time - now >= 1;
    }

    /// <summary>Within 0 and the held quantity, whatever is asked.</summary>
    public void SetSelectNum(int num) => SelectNum = Math.Clamp(num, 0, Math.Max(0, Owned));
}

/// <summary>The present view's counting and send rules, apart from the scene.</summary>
public static class PresentRules
{
    public const string ExpiredGifts = "期限が切れている贈りものがあるため、画面をリフレッシュします";
    public const string MaterialClosed = "今週は既に記憶結晶をプレゼント済みです";
    public const string NoGift = "贈りものが未選択です";
    public const string NoMaterial = "記憶結晶が未選択です";

    /// <summary>The held gifts worth showing: some owned, time-limited first, otherwise the server's order.</summary>
    public static List<ItemData> Rows(Model.HouseUserItemList? list) =>
        [.. (list?.house_user_items ?? []).Where(i => i?.user_owned_affection_item_quantity is { quantity: > 0 })
            .Select(i => new ItemData(i!)).OrderBy(d => d.HouseUserItem.is_time_limited ? 0 : 1)];

    /// <summary>
    /// No rows give 0. Sum is checked for overflow and throws rather than wrapping.
    /// </summary>
    public static int Total(IEnumerable<ItemData> rows) => rows.Sum(r => r.AddMemory);

    /// <summary>The ids and counts sent, in row order, of the rows with a count.</summary>
    public static (int[] ItemIds, int[] Quantities) Request(IEnumerable<ItemData> rows)
    {
        // Filtered once into a list so that both arrays come from the same rows and index i of one
        // belongs to index i of the other. Items 11, 12, 13 with counts 2, 0, 1 give [11, 13] and
        // [2, 1].
        var chosen = rows.Where(r => r.SelectNum > 0).ToList();
        return ([.. chosen.Select(r => r.ItemId)], [.. chosen.Select(r => r.SelectNum)]);
    }

    /// <summary>Today-only gifts have expired since the house top came: nothing may be sent.</summary>
    public static bool IsExpired(Model.HouseTop top, long now) => top.affection_item_next_delete_time != 0 && top.affection_item_next_delete_time < now;

    /// <summary>
    /// The change time itself already counts as open.
    /// </summary>
    public static bool IsMaterialOpen(Model.HouseTop top, long now) => now >= top.present_material_change_time;

    /// <summary>Carried and protected crystals cannot be given.</summary>
    public static bool CanPick(Model.UserMaterial m) => !m.protect && UserData.MaterialEquipWeaponBaseId(m.id) == 0;
}

/// <summary>One gift row: the item, how many are held, the count chosen with its three buttons.</summary>
public sealed class PresentItemListItem : Behaviour
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _quantity = null!;
    [SerializeField, Required] private Text _itemSelectNum = null!;
    [SerializeField, Required] private GameObject _todayItemNode = null!;
    [SerializeField, Required] private Text _todayItemTime = null!;
    [SerializeField, Required] private Image _bgFrame = null!;
    // Icon-atlas names: index 0 ordinary, 1 time-limited.
    [SerializeField] private string[] _bgFrameList = [];
    [SerializeField, Required] private Image _quantityBg = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnAdd = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnDecrease = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnPresent = null!;

    /// <summary>
    /// Set only by LoadIcon, once the icon has come for the gift the row still holds. It is 0 while
    /// a load is under way, so Setup compares against what is really drawn, not against what was
    /// last asked for.
    /// </summary>
    private int _cachedItemId;

    public ItemData? ItemData { get; private set; }
    public Action? Changed { get; set; }
    /// <summary>The item whose icon is drawn, 0 while none is.</summary>
    public int IconItemId => _itemIcon.Enabled && _itemIcon.Texture is not null ? _cachedItemId : 0;
    public string? FrameShown => _bgFrame.Sprite?.Name;
    public string TodayTimeShown => _todayItemNode.ActiveSelf ? _todayItemTime.Value : "";
    public float QuantityBgAlpha => _quantityBg.Color.A;

    protected override void Awake()
    {
        // Hooked up here and not in Setup, which runs again each time the row is reused: listeners
        // added there would pile up and one press would count several times.
        _btnAdd.OnClick.AddListener(AddSelectNum);
        _btnDecrease.OnClick.AddListener(DecreaseSelectNum);
        _btnPresent.OnClick.AddListener(AddMaxSelectNum);
    }

    /// <summary>
    /// The three button handlers need Setup to have given the row its item. They may ask for a
    /// number outside the range, since ItemData clamps it.
    /// </summary>
    public void AddSelectNum() => Set(ItemData!.SelectNum + 1);

    public void DecreaseSelectNum() => Set(ItemData!.SelectNum - 1);

    public void AddMaxSelectNum() => Set(ItemData!.Owned);

    public void Setup(ItemData data)
    {
        // Assigned first because ShowLeftTime, UpdateSelectItemNum and the icon's still-wanted
        // check all read the property, not the parameter.
        ItemData = data;
        // Comes before ShowLeftTime, which would otherwise find the countdown not started and
        // write zero time for this first draw.
        data.StartTimerIfNeeded(ServerClock.UnixNow);
        var limited = data.HouseUserItem.is_time_limited;
        _todayItemNode.SetActive(limited);
        ShowLeftTime();
        var frame = limited ? 1 : 0;
        // The frame changes only if the list has a name at this index and the atlas knows it;
        // otherwise the present sprite stays.
        if (frame < _bgFrameList.Length && IconAtlas.Find(_bgFrameList[frame]) is { } sprite) _bgFrame.Sprite = sprite;
        _name.Value = data.HouseUserItem.user_owned_affection_item_quantity?.item_name ?? "";
        _quantity.Value = "×" + Fmt.Thousands(data.Owned);
        UpdateSelectItemNum();
        // On the scheduler, not the row: a list sets rows up while they still sit in its hidden pool or under a
        // content not yet shown, where a routine of their own would never start.
        if (_cachedItemId != data.ItemId)
        {
            // The icon is another gift's from now on: set up for its own again before this load comes, the row loads
            // its own anew instead of taking the hidden or changed icon for it.
            _cachedItemId = 0;
            Coroutine.Start(LoadIcon(data.ItemId));
        }
    }

    /// <summary>
    /// Clamps, redraws the row, then tells the view, so the view totals the new count. At 5 of 5
    /// held, adding asks for 6 and stays at 5, and Changed is still raised.
    /// </summary>
    private void Set(int num)
    {
        ItemData!.SetSelectNum(num);
        UpdateSelectItemNum();
        Changed?.Invoke();
    }

    private void UpdateSelectItemNum()
    {
        // With 3 held, a count of 0 bars only the decrease button, 1 or 2 bars none, and 3 bars
        // add and maximum. With none held all three are barred.
        var d = ItemData!;
        _itemSelectNum.Value = d.SelectNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _btnAdd.SetTaboo(d.SelectNum >= d.Owned);
        _btnDecrease.SetTaboo(d.SelectNum < 1);
        _btnPresent.SetTaboo(!(d.Owned >= 1 && d.SelectNum != d.Owned));
        _quantityBg.Color = _quantityBg.Color.WithAlpha(d.SelectNum < 1 ? 0.5f : 1f);
    }

    protected override void Update()
    {
        // Runs each frame to keep the countdown text current, and costs almost nothing for rows
        // whose today-only node is hidden.
        if (!_todayItemNode.ActiveSelf || ItemData is null) return;
        if (!ItemData.HouseUserItem.is_time_limited) _todayItemNode.SetActive(false);
        else ShowLeftTime();
    }

    private void ShowLeftTime()
    {
        // LeftTime is −1 until the countdown has started; the lower bound turns that into zero
        // time instead of a negative span.
        if (ItemData is { HouseUserItem.is_time_limited: true } d)
            _todayItemTime.Value = TimeSpan.FromSeconds(Math.Max(0, d.LeftTime)).ToShortHourView();
    }

    private IEnumerator LoadIcon(int itemId)
    {
        // A reused row may hold another item by the time the icon comes; a rebuilt list destroys its rows.
        yield return ItemIcons.Load(_itemIcon, itemId, false, () => !IsDestroyed && ItemData?.ItemId == itemId);
        // Remembered only if the icon ended up enabled. After a load that drew nothing the id
        // stays 0, so the next Setup with the same gift tries again.
        if (!IsDestroyed && ItemData?.ItemId == itemId && _itemIcon.Enabled) _cachedItemId = itemId;
    }
}

/// <summary>The present view's tab bar: the two titles, the bar under the current one, the separators.</summary>
public sealed class PresentTab : Behaviour
{
    public enum Tab
    {
        Invalid = -1,
        Item = 0,
        Material = 1,
    }

    /// <summary>
    /// The bar rests at −95 under the gift title and at 95 under the crystal title.
    /// </summary>
    public const float BarX = 95f;
    public const float BarSeconds = 0.2f;
    private static readonly Color MaterialOpenColor = Hex("#FB3671");
    private static readonly Color MaterialClosedColor = Hex("#828282");

    [SerializeField, Required] private Text _presentName = null!;
    [SerializeField, Required] private Text _materialName = null!;
    [SerializeField, Required] private Image _selectBar = null!;
    [SerializeField] private Image[] _tabSeparates = [];
    // Icon-atlas names: index 0 while the crystal tab is open, 1 while it is closed.
    [SerializeField] private string[] _separateItems = [];

    private Tweener<float>? _barTween;
    private bool _isInit;
    /// <summary>
    /// Kept apart from Current because the crystal title's look depends on both; whichever of
    /// SelectTab and SetActiveMaterialTab changes its part, ApplyMaterialTitle combines the two.
    /// </summary>
    private bool _materialOpen = true;

    public Tab Current { get; private set; } = Tab.Invalid;
    public float BarPosX => _selectBar.RectTransform.AnchoredPosition.X;
    public float PresentAlpha => _presentName.Color.A;
    public float MaterialAlpha => _materialName.Color.A;
    public Color MaterialColor => _materialName.Color;

    public void Init()
    {
        // Setup and SelectTab both call this; the guard keeps a later call from resetting Current
        // to Invalid.
        if (_isInit) return;
        _isInit = true;
        Current = Tab.Invalid;
    }

    public void SelectTab(Tab tab)
    {
        Init();
        Current = tab;
        // The former slide is stopped first, so that two tweens do not pull the bar towards
        // different ends when tabs are switched quickly.
        _barTween?.Kill();
        var rect = _selectBar.RectTransform;
        _barTween = rect.DOAnchorPosX(tab == Tab.Item ? -BarX : BarX, BarSeconds).SetEase(Ease.OutCirc);
        _presentName.Color = _presentName.Color.WithAlpha(tab == Tab.Item ? 1f : 0.5f);
        ApplyMaterialTitle();
    }

    public void SetActiveMaterialTab(bool isActive)
    {
        _materialOpen = isActive;
        ApplyMaterialTitle();
        // The length check covers a list with too few names. Without a sprite the separators keep
        // their picture, and only their opacity below follows the state.
        var sprite = _separateItems.Length > (isActive ? 0 : 1) ? IconAtlas.Find(_separateItems[isActive ? 0 : 1]) : null;
        foreach (var sep in _tabSeparates)
        {
            if (sprite is not null) sep.Sprite = sprite;
            sep.Color = Color.White.WithAlpha(isActive ? 1f : 0.4f);
        }
    }

    private void ApplyMaterialTitle()
    {
        // Closed outranks selected: a closed tab is 0.4 even while current, an open one is 1 when
        // current and 0.5 otherwise.
        var alpha = !_materialOpen ? 0.4f : Current == Tab.Material ? 1f : 0.5f;
        _materialName.Color = (_materialOpen ? MaterialOpenColor : MaterialClosedColor).WithAlpha(alpha);
    }

    public bool IsPlaying() => _barTween is { IsActive: true, IsPlaying: true };

    /// <summary>
    /// A string that cannot be parsed gives white instead of failing while the static colours are
    /// set up.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}

/// <summary>
/// The present view: the gift tab (rows with counts, the memory they add) and the crystal tab (one crystal a week),
/// their confirmations, the two present requests and the memory-up presentation over them.
/// </summary>
public sealed class TopPresentView : Behaviour, IContentFiller
{
    public enum ViewType
    {
        Invalid = -1,
        Item = 0,
        Material = 1,
    }

    public const float TabFadeSeconds = 0.3f;
    public const float CountSeconds = 0.35f;

    [SerializeField, Required] private CanvasGroup _itemTabView = null!;
    [SerializeField, Required] private CanvasGroup _materialTabView = null!;
    [SerializeField, Required] private PresentTab _presentTab = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private WeaponName _weaponName = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnTabMaterial = null!;
    [SerializeField, Required] private Text _memoryPost = null!;
    [SerializeField, Required] private GameObject _addMemoryNode = null!;
    [SerializeField, Required] private Text _addMemoryText = null!;
    [SerializeField, Required] private PresentItemListItem _listItem = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _emptyContent = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnSend = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnClear = null!;
    [SerializeField, Required] private Text _materialName = null!;
    [SerializeField, Required] private Text _materialAdd = null!;
    [SerializeField, Required] private MaterialSelectIcon _selectIcon = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnSendMaterial = null!;
    [SerializeField, Required] private GameObject _btnClearMaterial = null!;
    [SerializeField, Required] private GameObject _materialEmpty = null!;
    [SerializeField, Required] private GameObject _noticeContent = null!;
    [SerializeField, Required] private ScreenMemoryUp _screenMemoryUp = null!;

    /// <summary>
    /// The list's rows hold these same objects, so a count changed in a row is seen here without
    /// copying. Setup replaces the list and RefreshItems drops entries with nothing held.
    /// </summary>
    private List<ItemData> _itemDatas = [];
    /// <summary>
    /// The added-memory figure as it stands on screen, and the start of the next count: if a choice
    /// changes while it passes 80 on the way to 100, the new count goes on from 80.
    /// </summary>
    private int _memoryTempVal;
    private int _memoryPostVal;
    private Tweener<int>? _addMemoryTween;
    private Tweener<int>? _memoryPostTween;

    public ViewType View { get; private set; } = ViewType.Invalid;
    public IReadOnlyList<ItemData> ItemDatas => _itemDatas;
    /// <summary>The gift rows in view, first row first; the list reuses them as it scrolls.</summary>
    public IReadOnlyList<PresentItemListItem> Rows => _scrollRect.VisibleItems<PresentItemListItem>();
    public ListScrollRect GiftScroll => _scrollRect;
    public string AddMemoryShown => _addMemoryNode.ActiveSelf ? _addMemoryText.Value : "";
    public string MemoryShown => _memoryPost.Value;
    public bool MaterialTabOpen => !_btnTabMaterial.Taboo;
    public ScreenMemoryUp ScreenMemoryUp => _screenMemoryUp;
    public MaterialSelectIcon SelectIcon => _selectIcon;
    public bool NoticeShown => _noticeContent.ActiveSelf;
    public bool MaterialEmptyShown => _materialEmpty.ActiveSelf;
    public WeaponName WeaponName => _weaponName;
    public PresentTab PresentTab => _presentTab;
    public GameObject AddMemoryNode => _addMemoryNode;
    public float ItemTabAlpha => _itemTabView.Alpha;
    public float MaterialTabAlpha => _materialTabView.Alpha;
    /// <summary>True while a figure still counts towards its value.</summary>
    public bool IsCounting => _addMemoryTween is { IsActive: true } || _memoryPostTween is { IsActive: true };

    private static MainData Data => WeaponHouseManager.Data!;

    public void Setup()
    {
        _screenMemoryUp.GameObject.SetActive(false);
        if (Data.HouseTop?.user_weapon is { } girl)
        {
            _weaponName.Setup(girl);
            _affectionIcon.Setup(girl);
        }
        _presentTab.Init();
        _presentTab.SelectTab(PresentTab.Tab.Item);
        _itemDatas = PresentRules.Rows(Data.HouseUserItemList);
        // Reset so that ChangeView does not return early when the gift tab was already the current
        // one from an earlier showing.
        View = ViewType.Invalid;
        ChangeView(ViewType.Item);
    }

    public void ChangeView(ViewType view)
    {
        if (View == view) return;
        View = view;
        _presentTab.SelectTab(view == ViewType.Material ? PresentTab.Tab.Material : PresentTab.Tab.Item);
        // Both kinds of choice are dropped on a switch. CalcAddItemMemory adds gift counts on
        // either tab, so counts left over would be mixed into the crystal's figure.
        foreach (var d in _itemDatas) d.SetSelectNum(0);
        Data.SelectedUserMaterialId = 0;
        UpdateAddMemory(0);
        WeaponHouseManager.CanvasMain?.SelectMaterial.Hide();
        var (shown, hidden) = view == ViewType.Material ? (_materialTabView, _itemTabView) : (_itemTabView, _materialTabView);
        // Ends fades left from an earlier switch. On a quick change back, the old fade's
        // completion would otherwise hide the tab that is now coming in.
        Tweens.Kill(_itemTabView);
        Tweens.Kill(_materialTabView);
        shown.GameObject.SetActive(true);
        shown.DOFade(1f, TabFadeSeconds).SetEase(Ease.OutCirc);
        hidden.DOFade(0f, TabFadeSeconds).SetEase(Ease.OutCirc).OnComplete(() =>
        {
            shown.GameObject.SetActive(true);
            hidden.GameObject.SetActive(false);
        });
        Refresh(true);
    }

    public void Refresh(bool isResetScrollBar)
    {
        // Without a house top and its weapon nothing is drawn, and the page stays as it was.
        if (Data.HouseTop is not { user_weapon: not null } top) return;
        // Judged again on the server's clock at each refresh, so the tab's state follows the
        // change time without the view being set up anew.
        var open = PresentRules.IsMaterialOpen(top, ServerClock.UnixNow);
        _btnTabMaterial.SetTaboo(!open);
        _presentTab.SetActiveMaterialTab(open);
        CalcAddItemMemory();
        if (View == ViewType.Material) RefreshMaterial();
        else RefreshItems(isResetScrollBar);
    }

    private void RefreshItems(bool isResetScrollBar)
    {
        _listItem.GameObject.SetActive(false);
        // GetItemCount and GetListItem index into this list, so it is trimmed before the scroll
        // list is told to rebuild or refresh.
        _itemDatas.RemoveAll(d => d.Owned <= 0);
        _emptyContent.SetActive(_itemDatas.Count == 0);
        if (isResetScrollBar) _scrollRect.StopMovement();
        // A hidden list measures no view: it is built from the top once shown.
        if (!_scrollRect.Initialized || !_scrollRect.IsActiveAndEnabled) _scrollRect.RebuildWhenShown();
        else if (isResetScrollBar) _scrollRect.GoToListItem(0);
        else _scrollRect.RefreshContent();
    }

    public int GetItemCount() => _itemDatas.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the list leaves the given object untouched instead of throwing.
        if (index < 0 || index >= _itemDatas.Count) return obj;
        var row = _scrollRect.RowFor(obj, _listItem.GameObject, index).GetComponent<PresentItemListItem>()!;
        // Assigned, not added, so a reused row keeps a single callback. Setup does not raise it;
        // only a change of count does.
        row.Changed = CalcAddItemMemory;
        row.Setup(_itemDatas[index]);
        return row.GameObject;
    }

    private void RefreshMaterial()
    {
        var selected = Data.GetSelectMaterial();
        // Holding no crystals and having chosen none are different states. The first swaps the
        // icon for the empty message; the second keeps the icon with its prompt, blanks the texts
        // and bars sending.
        var empty = (Data.HouseUserMaterialList?.house_user_materials ?? []).Length == 0;
        _materialEmpty.SetActive(empty);
        _noticeContent.SetActive(!empty);
        _selectIcon.GameObject.SetActive(!empty);
        _selectIcon.Setup(selected);
        _materialName.Value = selected?.user_material?.Material()?.name ?? "";
        _materialAdd.Value = selected is null ? "" : Fmt.Plus(selected.fixed_affection);
        _btnSendMaterial.SetTaboo(selected is null);
        _btnClearMaterial.SetActive(selected is not null);
    }

    public void CalcAddItemMemory()
    {
        // Two gifts worth 30 and one worth 50 give 110. The chosen crystal counts only while its
        // tab is the current view.
        var total = PresentRules.Total(_itemDatas) + (View == ViewType.Material ? Data.GetSelectMaterial()?.fixed_affection ?? 0 : 0);
        UpdateAddMemory(total);
        var gifts = PresentRules.Total(_itemDatas);
        _btnSend.SetTaboo(gifts < 1);
        _btnClear.SetTaboo(gifts < 1);
    }

    /// <summary>Her memory now, and the memory the choice would add counted towards <paramref name="memory"/>.</summary>
    public void UpdateAddMemory(int memory)
    {
        if (Data.HouseTop?.user_weapon is not { } girl) return;
        _affectionIcon.Setup(girl);
        // While her memory is still counting up after a present, the figure is left to that tween;
        // writing it here would jump straight to the end value. SendPresent relies on this, as its
        // Refresh can arrive during the count.
        if (_memoryPostTween is not { IsActive: true }) SetMemoryPost(girl.affection);
        _addMemoryNode.SetActive(memory > 0);
        _addMemoryTween?.Kill();
        _addMemoryTween = Tweens.To(() => _memoryTempVal, v =>
        {
            _memoryTempVal = v;
            _addMemoryText.Value = Fmt.Plus(v);
        }, memory, CountSeconds).SetEase(Ease.InOutCubic).SetTarget(this);
    }

    /// <summary>Counts her memory up to the held value from <paramref name="distance"/> below it.</summary>
    public void UpdateCurrentMemoryValue(int distance)
    {
        // The gain must already be merged into Data, because the end value is read from there.
        // With 1200 held and a distance of 150 the figure starts at 1050 and climbs to 1200.
        var after = Data.HouseTop?.user_weapon?.affection ?? 0;
        _memoryPostTween?.Kill();
        SetMemoryPost(after - distance);
        _memoryPostTween = Tweens.To(() => _memoryPostVal, SetMemoryPost, after, CountSeconds).SetEase(Ease.InOutCubic).SetTarget(this);
    }

    /// <summary>
    /// The number and its text change together here, since the tween reads its starting point from
    /// the number.
    /// </summary>
    private void SetMemoryPost(int value)
    {
        _memoryPostVal = value;
        _memoryPost.Value = Fmt.Thousands(value);
    }

    public void OnBtnTabPresent() => ChangeView(ViewType.Item);

    public void OnBtnTabMaterial() => ChangeView(ViewType.Material);

    public void OnBtnTabooTabMaterial() => SceneFront.TryShowWarn(PresentRules.MaterialClosed);

    public void OnBtnSelectClear()
    {
        foreach (var d in _itemDatas) d.SetSelectNum(0);
        Refresh(true);
    }

    public void OnBtnSelectTaboo() => SceneFront.TryShowWarn(PresentRules.NoGift);

    public void OnBtnSelectMaterialTaboo() => SceneFront.TryShowWarn(PresentRules.NoMaterial);

    public void OnBtnSelectMaterial()
    {
        // Leaves a request with the scene's state instead of opening the picker from here; with no
        // state the press does nothing.
        if (WeaponHouseManager.State is { } s) s.StateReq = StateRequest.SelectPresentMaterial;
    }

    public void OnBtnClearMaterial()
    {
        Data.SelectedUserMaterialId = 0;
        Refresh(true);
    }

    public void OnBtnConfirmPresent()
    {
        // Checked again here, so that nothing is confirmed without a positive total even if the
        // button's state is out of date.
        var total = PresentRules.Total(_itemDatas);
        if (total < 1 || Data.HouseTop?.user_weapon is not { } girl) return;
        var popup = WeaponHouseManager.CanvasFrontPopup!.PresentConfirm;
        // The popup gets its own list of the chosen rows, but SendPresent builds the request from
        // _itemDatas when the answer comes.
        popup.Show([.. _itemDatas.Where(d => d.SelectNum > 0)], girl, total, send =>
        {
            if (send) RunOnPage(SendPresent());
        });
    }

    public void OnBtnSendMaterial()
    {
        if (Data.GetSelectMaterial() is not { } selected || Data.HouseTop?.user_weapon is not { } girl) return;
        var popup = WeaponHouseManager.CanvasFrontPopup!.ConfirmPresentMaterial;
        popup.Show(selected, girl, ok =>
        {
            popup.Hide();
            if (ok) RunOnPage(ExecuteInjectMaterial());
        });
    }

    // The sends outlive this view (the crystal's ends by going back to the top, which hides it), so they run on
    // the top page: stopped half way they would leave the blocker up and the notices off.
    private void RunOnPage(IEnumerator routine)
    {
        if (WeaponHouseManager.CanvasMain?.Top is { } top) top.StartCoroutine(routine);
        else StartCoroutine(routine);
    }

    private IEnumerator SendPresent()
    {
        var data = Data;
        if (data.HouseTop is not { user_weapon: { } girl } top) yield break;
        var (ids, quantities) = PresentRules.Request(_itemDatas);
        // Checked before notices and touch are switched off, so leaving here has nothing to
        // restore.
        if (PresentRules.IsExpired(top, ServerClock.UnixNow))
        {
            SceneFront.TryShowConfirm(PresentRules.ExpiredGifts, () => WeaponHouseManager.CanvasMain?.Top.Reload());
            yield break;
        }
        // From here on the routine must reach its end: touch comes back near the end, and notices
        // only 1.5 seconds after that.
        Notice.IsEnableDisplay = false;
        var wait = Replies.Wait<Model.HousePresentItemResult>(h => ApiCall.PresentItemToUserWeapon(girl.id, ids, quantities, h));
        WeaponHouseManager.SetEnableTouch(false);
        var blind = WeaponHouseManager.CanvasFrontDirection!.MemoryUpBlind;
        blind.Show();
        _screenMemoryUp.Play(ScreenMemoryUp.Type.Present);
        while (_screenMemoryUp.IsPlaying) yield return null;
        // The reply is looked at only after the presentation has ended, so the figures do not
        // change underneath it.
        yield return wait;
        if (wait.Arrived)
        {
            // Merged before the count starts, because UpdateCurrentMemoryValue takes the new total
            // from Data and only the difference from the reply.
            data.UpdateByHousePresentResult(wait.Value!);
            _addMemoryNode.SetActive(false);
            UpdateCurrentMemoryValue(wait.Value!.affection_growth?.affection_difference ?? 0);
        }
        yield return blind.Hide();
        // A refused present keeps every count and record as it was held; the page is drawn again from them.
        if (!wait.Arrived) WeaponHouseManager.CanvasMain?.Top.Refresh();
        WeaponHouseManager.CanvasMain?.Weapon.PageWeapon.PlayPresentAction();
        // Refresh totals the choices again, so they go to 0 first; otherwise the amount just given
        // would show as still to be added. Passing false keeps the scroll position.
        foreach (var d in _itemDatas) d.SetSelectNum(0);
        Refresh(false);
        WeaponHouseManager.SetEnableTouch(true);
        yield return new WaitForSeconds(1.5f);
        Notice.IsEnableDisplay = true;
    }

    private IEnumerator ExecuteInjectMaterial()
    {
        var data = Data;
        if (data.HouseTop?.user_weapon is not { } girl) yield break;
        // Kept in a local because the selection is cleared a few steps below, while merging the
        // reply still needs to know which crystal was given.
        var materialId = data.SelectedUserMaterialId;
        Notice.IsEnableDisplay = false;
        var wait = Replies.Wait<Model.HousePresentMaterialResult>(h => ApiCall.PresentMaterialToUserWeapon(girl.id, materialId, h));
        data.SelectedUserMaterialId = 0;
        WeaponHouseManager.SetEnableTouch(false);
        var blind = WeaponHouseManager.CanvasFrontDirection!.MemoryUpBlind;
        blind.Show();
        _screenMemoryUp.Play(ScreenMemoryUp.Type.Material);
        while (_screenMemoryUp.IsPlaying) yield return null;
        yield return wait;
        if (wait.Arrived)
        {
            data.UpdateByHousePresentMaterialResult(wait.Value!, materialId);
            _addMemoryNode.SetActive(false);
            UpdateCurrentMemoryValue(wait.Value!.affection_growth?.affection_difference ?? 0);
            yield return blind.Hide();
            WeaponHouseManager.CanvasMain?.Weapon.PageWeapon.PlayPresentAction();
            // Touch is still off during this pause, so the player cannot leave the page before the
            // view goes back to the top by itself.
            yield return new WaitForSeconds(1.5f);
            WeaponHouseManager.CanvasMain?.Top.Refresh();
            WeaponHouseManager.CanvasMain?.Top.ChangePageView(PageView.Top);
        }
        else
        {
            yield return blind.Hide();
            // Without an accepted present the view stays on this page and is drawn again; its own
            // Refresh serves only when there is no top page to do it.
            if (WeaponHouseManager.CanvasMain?.Top is { } page) page.Refresh();
            else Refresh(true);
        }
        // Both outcomes meet here, so touch and notices are restored whether or not a reply
        // arrived.
        WeaponHouseManager.SetEnableTouch(true);
        yield return new WaitForSeconds(1.5f);
        Notice.IsEnableDisplay = true;
    }
}

/// <summary>The memory-up presentation over a present: its music stopped, its sound, its "Show" state, the music back.</summary>
public sealed class ScreenMemoryUp : Behaviour
{
    public const string ShownLine = "WeaponHouse: the memory-up presentation plays";

    public enum Type
    {
        Present = 0,
        Material = 1,
    }

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _bg = null!;
    [SerializeField] private string[] _bgSprites = [];
    [SerializeField, Required] private Platform.Rendering.ParticleSystem _particleEffect = null!;
    [SerializeField, Required] private Text _caption = null!;

    /// <summary>
    /// The send routines wait on this each frame. Only the end callback of the "Show" animation
    /// clears it, so they go no further until that callback has run.
    /// </summary>
    public bool IsPlaying { get; private set; }
    public Type ScreenType { get; private set; }
    public string BackgroundShown => _bg.Sprite?.Name ?? "";

    public void Play(Type type)
    {
        SoundController.StopBGM(0.5f);
        SoundController.PlaySE(Vorel.Sound.SE.MemoryUp);
        // TopPresentView.Setup and the end callback leave the object inactive, so it is switched
        // on before its particles and animation start.
        GameObject.SetActive(true);
        ScreenType = type;
        var index = (int)type;
        // The type's number is the index: 0 for gifts, 1 for a crystal. A missing background is
        // only logged, and the presentation goes on with the sprite already there.
        if (index < _bgSprites.Length && Vorel.UI.IconAtlas.Find(_bgSprites[index]) is { } sprite) _bg.Sprite = sprite;
        else Log.Warning($"WeaponHouse: no memory-up background for {type}");
        _caption.Value = type == Type.Present ? "贈りもの" : "記憶結晶";
        // Raised before the animation starts; set afterwards, it could overwrite an end callback
        // that had already run and leave the senders waiting.
        IsPlaying = true;
        Log.Debug(ShownLine);
        UiParticles.PlaceAbove(_particleEffect);
        _particleEffect.Play();
        _animator.PlayAnim("Show", 0, () =>
        {
            IsPlaying = false;
            GameObject.SetActive(false);
            SoundController.PlayBGM(Task.ActionSetup.BgmId, -1);
        });
    }
}

/// <summary>The chosen crystal's picture and rarity; a prompt while none is chosen.</summary>
public sealed class MaterialSelectIcon : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private GameObject _displayNode = null!;
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private GameObject _selectMessage = null!;

    /// <summary>
    /// Held only while its picture is awaited: Setup fills it, and Update drops it once the sprite
    /// is enabled, which ends the polling.
    /// </summary>
    private RVorelTexture? _texture;
    private Tween? _iconTween;

    public Model.HouseUserMaterial? UserMaterial { get; private set; }
    public bool IconShown => _displayNode.ActiveSelf && _icon.Enabled;
    public string RarityShown => _displayNode.ActiveSelf ? _rarity.Sprite?.Name ?? "" : "";
    public bool SelectMessageShown => _selectMessage.ActiveSelf;

    public void Setup(Model.HouseUserMaterial? userMaterial)
    {
        UserMaterial = userMaterial;
        var m = userMaterial?.user_material;
        _selectMessage.SetActive(m is null);
        _displayNode.SetActive(m is not null);
        // The old fade, picture and pending load are dropped before the early return, so clearing
        // the choice also keeps a late icon from appearing.
        _iconTween?.Kill();
        _icon.Enabled = false;
        _texture = null;
        if (m is null) return;
        // A crystal without a master record is drawn as rarity 1. If the atlas has no sprite for
        // the rarity, the present one stays.
        if (IconAtlas.MateriaRarity(m.Material()?.rarity ?? 1) is { } rarity)
        {
            _rarity.Sprite = rarity;
            _rarity.SetNativeSize();
        }
        // Made transparent first so that the fade in Update starts from nothing. Without an asset
        // holder no load starts and the icon stays disabled.
        _icon.SetAlpha(0);
        _texture = WeaponHouseManager.Asset?.LoadMaterialIcon(m.material_id, true);
    }

    // The icon comes in when its load completes, faded in.
    protected override void Update()
    {
        if (_texture is not null && _icon.EnableSprite(_texture, ref _iconTween, true, FadeSeconds)) _texture = null;
    }
}
