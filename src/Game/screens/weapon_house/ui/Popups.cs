/*
 * Runs the weapon house's popups and the rows, item lines and icon loading they share. For a popup
 * that answers, Show opens it, stores the caller's callback and fills the widgets; a button later
 * takes the callback, clears it and calls it, so one showing gives at most one answer.
 * AnsweredPopup leaves hiding to its caller, while PopupConfirmPresent hides itself before it
 * reports. PopupConfirmSkill and PopupSelectSkill can put a second confirmation from the front
 * canvas on top and then report only after its yes. Popups with a scrolling list are also its
 * content filler, so their data fields must be set before the list is rebuilt.
 */
using Model;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponHouse.UI;

/// <summary>
/// A house popup: shown over the pages, its answer reported once through the action it was shown with. It closes
/// through its animator: a second close while it plays out does nothing, and it hides itself once "Hide" has ended.
/// </summary>
public abstract class HousePopup : Behaviour, IFrontReceiver
{
    public const string CloseParameter = "IsClose";
    public const string HideState = "Hide";

    GameObject IFrontReceiver.gameObject => GameObject;

    [SerializeField, Required] private Animator _animator = null!;

    protected void Open()
    {
        GameObject.SetActive(true);
        // The flag is still true from the last close. Left so, IsClosing would stay true and Hide
        // would return early on the reopened popup.
        _animator.SetBool(CloseParameter, false);
        _animator.Play("Open", 0, 0);
    }

    public void Hide()
    {
        // Only starts the closing animation; the object stays active until Update sees the "Hide"
        // state finish. Code that needs the popup gone must wait for IsShown to turn false.
        if (!GameObject.ActiveSelf || IsClosing) return;
        _animator.SetBool(CloseParameter, true);
    }

    /// <summary>Up, the closing included.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// The animator's own flag serves as the closing state, so there is no second field to keep in
    /// step. It stays true after the popup has gone, until Open clears it.
    /// </summary>
    public bool IsClosing => _animator.GetBool(CloseParameter);

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // Both tests are needed: the state name alone would cut the closing animation off at its
        // first frame, and a normalized time of 1 is also reached by other states, such as an
        // "Open" that has played through.
        if (info.IsName(HideState) && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>A popup answered yes or no; the answer reaches its caller once.</summary>
public abstract class AnsweredPopup : HousePopup
{
    /// <summary>
    /// The pending answer's callback; null before the first showing and once the answer has been
    /// given.
    /// </summary>
    private Action<bool>? _onClose;

    protected void Keep(Action<bool> close) => _onClose = close;

    protected void Answer(bool ok)
    {
        var close = _onClose;
        // Cleared before the call, not after it: the callback may show this same popup again, and
        // clearing afterwards would wipe the callback that Keep has just stored. A second tap
        // finds null and does nothing. The popup is not hidden here; that is up to the callback.
        _onClose = null;
        close?.Invoke(ok);
    }
}

/// <summary>Rows copied from a hidden template: those made before are reused, more are copied, the rest hidden.</summary>
public static class TemplateRows
{
    /// <summary>
    /// The caller owns the list of made rows and must pass the same one each time, or the earlier
    /// copies are no longer reused or hidden. With 3 rows made and a count of 5, two more are
    /// copied and numbered 3 and 4; a later count of 2 keeps all 5 and hides the last three.
    /// </summary>
    public static void Fill<T>(T template, List<T> made, int count, string name, Action<T, int> setup) where T : Behaviour
    {
        template.GameObject.SetActive(false);
        while (made.Count < count)
        {
            var row = EngineObject.Instantiate(template.GameObject, template.Transform.Parent!).GetComponent<T>()!;
            row.GameObject.Name = name + made.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            made.Add(row);
        }
        for (var i = 0; i < made.Count; i++)
        {
            // Activated before setup runs, since setup may start a coroutine on the row, as
            // PresentItem does. Rows past the count are hidden without being set up, so they keep
            // their old contents.
            made[i].GameObject.SetActive(i < count);
            if (i < count) setup(made[i], i);
        }
    }
}

/// <summary>Item icons of the house's cells and lines, shown once their picture has loaded.</summary>
public static class ItemIcons
{
    public const float FadeSeconds = 0.3f;

    /// <summary>
    /// Hides <paramref name="icon"/> while item <paramref name="itemId"/>'s icon loads, then shows it (faded in when asked)
    /// unless <paramref name="stillWanted"/> says the widget has moved on. A missing icon leaves it hidden.
    /// </summary>
    public static System.Collections.IEnumerator Load(RawImage icon, int itemId, bool fade, Func<bool>? stillWanted = null)
    {
        // Done before the first wait, so a reused widget does not show its former item's picture
        // during the load.
        icon.Enabled = false;
        if (fade) icon.Color = Color.White.WithAlpha(0f);
        var handle = WeaponHouseManager.Asset?.LoadItemIcon(itemId, true);
        while (handle is { complete: false }) yield return null;
        // Asked only after the wait, because the widget may have been given another item
        // meanwhile. Stopping here leaves the icon to the later load and also skips the warning
        // for an item that no longer matters.
        if (stillWanted?.Invoke() == false) yield break;
        // Reached with no handle at all, when the house has no asset loader, as well as with a
        // finished load that brought no texture.
        if (handle?.texture is not { } texture)
        {
            Log.Warning($"WeaponHouse: item {itemId} has no icon");
            yield break;
        }
        icon.Texture = texture;
        icon.Enabled = true;
        if (!fade) yield break;
        // The coroutine lasts as long as the fade, so whoever waits on it resumes when the icon is
        // fully opaque.
        var tween = icon.DOFade(1f, FadeSeconds);
        while (tween.IsActive) yield return null;
    }
}

/// <summary>One cell of the gift confirmation: the gift's icon in its frame and the count given.</summary>
public sealed class PresentItem : Behaviour
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Image _frame = null!;
    // Icon-atlas names: index 0 ordinary, 1 time-limited.
    [SerializeField] private string[] _frameSpriteList = [];
    [SerializeField, Required] private Text _num = null!;

    public ItemData? Item { get; private set; }
    public string NumShown => _num.Value;

    public void Setup(ItemData item)
    {
        Item = item;
        var limited = item.HouseUserItem.is_time_limited ? 1 : 0;
        // The frame changes only if the list has an entry at that index and the atlas knows its
        // name; otherwise the image keeps the sprite it has.
        if (limited < _frameSpriteList.Length && IconAtlas.Find(_frameSpriteList[limited]) is { } frame) _frame.Sprite = frame;
        _num.Value = item.SelectNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StartCoroutine(ItemIcons.Load(_itemIcon, item.ItemId, false));
    }
}

/// <summary>The gift confirmation: what is given, the memory now and after.</summary>
public sealed class PopupConfirmPresent : HousePopup
{
    [SerializeField, Required] private PresentItem _presentItem = null!;
    [SerializeField, Required] private Text _addMemoryText = null!;
    [SerializeField, Required] private Text _nowMemoryText = null!;
    [SerializeField, Required] private Text _nextMemoryText = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;

    private readonly List<PresentItem> _cells = [];
    /// <summary>
    /// This popup keeps its own callback instead of using AnsweredPopup, because closing and
    /// answering are one step here.
    /// </summary>
    private Action<bool>? _closeAction;

    public bool IsSend { get; private set; }
    public IReadOnlyList<PresentItem> Cells => _cells;

    public void Show(IReadOnlyList<ItemData> datas, UserWeapon userWeapon, int addMemory, Action<bool> close)
    {
        Open();
        // Reset for each showing, so that closing without sending reports false even if the last
        // showing ended in a send.
        IsSend = false;
        _closeAction = close;
        TemplateRows.Fill(_presentItem, _cells, datas.Count, "Item", (cell, i) => cell.Setup(datas[i]));
        _affectionIcon.Setup(userWeapon);
        _nowMemoryText.Value = Fmt.Thousands(userWeapon.affection);
        // The value after the gift is worked out here from the caller's total: an affection of
        // 1200 with addMemory 300 gives 1500. Nothing on the girl is changed.
        _nextMemoryText.Value = Fmt.Thousands(userWeapon.affection + addMemory);
        _addMemoryText.Value = Fmt.Plus(addMemory);
    }

    public void OnBtnSend()
    {
        // Must be set before Close, which passes IsSend on as the answer.
        IsSend = true;
        Close();
    }

    public void OnBtnClose() => Close();

    private void Close()
    {
        var close = _closeAction;
        _closeAction = null;
        // Hides before reporting, so the callback runs with this popup already closing. On a
        // second tap during the closing animation the callback is null and Hide returns early, so
        // nothing more is reported.
        Hide();
        close?.Invoke(IsSend);
    }
}

/// <summary>The crystal confirmation: the crystal, the memory now and after, a note for a rare one.</summary>
public sealed class PopupConfirmPresentMaterial : AnsweredPopup
{
    [SerializeField, Required] private Text _materialName = null!;
    [SerializeField, Required] private Text _addMemoryText = null!;
    [SerializeField, Required] private Text _nowMemoryText = null!;
    [SerializeField, Required] private Text _nextMemoryText = null!;
    [SerializeField, Required] private GameObject _rareMessage = null!;
    [SerializeField, Required] private MaterialSelectIcon _materialIcon = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;

    public MaterialSelectIcon MaterialIcon => _materialIcon;
    public AffectionIcon AffectionIcon => _affectionIcon;

    public void Show(HouseUserMaterial material, UserWeapon userWeapon, Action<bool> close)
    {
        Open();
        Keep(close);
        // May be null when the crystal or its master is missing; the name is then empty and the
        // rarity counts as 0.
        var master = material.user_material?.Material();
        _materialIcon.Setup(material);
        _affectionIcon.Setup(userWeapon);
        _materialName.Value = master?.name ?? "";
        _nowMemoryText.Value = Fmt.Thousands(userWeapon.affection);
        _nextMemoryText.Value = Fmt.Thousands(userWeapon.affection + material.fixed_affection);
        _addMemoryText.Value = Fmt.Plus(material.fixed_affection);
        // The note starts above rarity 3: a crystal of rarity 3 shows none, one of rarity 4 does.
        _rareMessage.SetActive((master?.rarity ?? 0) > 3);
    }

    public void OnBtnOk() => Answer(true);

    public void OnBtnCancel() => Answer(false);
}

/// <summary>A closed slot's skills and the button to open it.</summary>
public sealed class PopupConfirmSkill : HousePopup, IContentFiller
{
    /// <summary>
    /// Tells the caller how the popup ended: closed without opening, opened with enough memory, or
    /// opened below the threshold, where the force item is used.
    /// </summary>
    public enum EndState
    {
        Close = 0,
        SlotOpen = 1,
        ForceSlotOpen = 2,
    }

    [SerializeField, Required] private SkillListItem _skillListItemTemplate = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnOpen = null!;
    [SerializeField, Required] private Text _footerMessage = null!;

    /// <summary>
    /// The list's backing data: GetItemCount and GetListItem read it whenever the list asks, also
    /// while scrolling, so it must match the slot being shown.
    /// </summary>
    private List<WeaponSkill> _skills = [];
    private Action<UserWeaponMemorySlot, EndState>? _closeAction;
    private HouseTop? _houseTop;
    private UserWeaponMemorySlot? _memorySlot;

    public bool OpenAllowed => !_btnOpen.Taboo;
    /// <summary>The rows in view, first row first; the list reuses them as it scrolls.</summary>
    public IReadOnlyList<SkillListItem> Rows => _scrollRect.VisibleItems<SkillListItem>();
    public ListScrollRect Scroll => _scrollRect;
    public bool FooterShown => _footerMessage.GameObject.ActiveSelf;

    public void Show(HouseTop data, UserWeaponMemorySlot slot, Action<UserWeaponMemorySlot, EndState> close)
    {
        Open();
        (_houseTop, _memorySlot, _closeAction) = (data, slot, close);
        var m = slot.memory_slot!;
        // Taboo shuts the button for opening but still lets a tap be answered, through
        // OnBtnOpenTaboo and its warning.
        _btnOpen.SetTaboo(!data.IsEnableUnlockSlots(m.id));
        // Null entries are dropped first, so that a row's index is directly an index into this
        // list and the count has no gaps.
        _skills = (m.weapon_skills ?? []).Where(s => s is not null).Select(s => s!).ToList();
        _skillListItemTemplate.GameObject.SetActive(false);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
        // IsNeedToForceOpen reads the house and slot fields, so this only works after they are
        // assigned above. The text is set even while the footer is hidden.
        _footerMessage.GameObject.SetActive(IsNeedToForceOpen());
        _footerMessage.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "※{0}を使えば、\n思い出が不足していても解放がおこなえます", m.GetForceOpenItem()?.item_name);
    }

    public int GetItemCount() => _skills.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // An index outside the skills gives the pooled object back untouched instead of throwing.
        if (index < 0 || index >= _skills.Count) return obj;
        var row = SkillListItem.Row(_scrollRect, _skillListItemTemplate, index, obj);
        row.Setup(_skills[index], true);
        return row.GameObject;
    }

    /// <summary>
    /// Strictly below: with a threshold of 500, an affection of 499 needs the force item and 500
    /// does not. A missing girl or slot counts as 0 on its side.
    /// </summary>
    public bool IsNeedToForceOpen() => (_houseTop?.user_weapon?.affection ?? 0) < (_memorySlot?.memory_slot?.affection_threshold ?? 0);

    public void OnBtnClose() => Report(EndState.Close);

    public void OnBtnOpen()
    {
        // Decided at the tap, before the confirmation opens, and captured by the callback, so the
        // reported way of opening is the one that held when the player pressed the button.
        var end = IsNeedToForceOpen() ? EndState.ForceSlotOpen : EndState.SlotOpen;
        var confirm = WeaponHouseManager.CanvasFrontPopup!.ConfirmOpenSlot;
        confirm.Show(_houseTop!, _memorySlot!, yes =>
        {
            // The confirmation does not hide itself, so it is closed here for both answers. After
            // a no, this popup stays up with its callback still stored, and the player can try
            // again or close it.
            confirm.Hide();
            if (yes) Report(end);
        });
    }

    public void OnBtnOpenTaboo() => SceneFront.TryShowWarn(OpenRefusal(_houseTop!, _memorySlot!));

    /// <summary>What a tap on the shut open button says.</summary>
    public static string OpenRefusal(HouseTop top, UserWeaponMemorySlot slot)
    {
        var m = top.user_weapon?.affection ?? 0;
        var t = slot.memory_slot?.affection_threshold ?? 0;
        var s = top.GetUserItemForUnlock()?.quantity ?? 0;
        var n = top.GetNeedOpenSlotItem(slot.memory_slot?.id ?? 0);
        return m < t || s >= n ? "思い出またはアイテムが不足しています"
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "解放に必要な{0}が不足しています", top.GetUserItemForUnlock()?.item_name);
    }

    private void Report(EndState end)
    {
        // Same order as AnsweredPopup: take, clear, then call, so a further tap reports nothing.
        // This popup stays up until the callback hides it.
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke(_memorySlot!, end);
    }
}

/// <summary>Which slots open and which items that uses.</summary>
public sealed class PopupConfirmOpenSlot : AnsweredPopup, IContentFiller
{
    /// <summary>
    /// Preferred heights of the slot list: this one for two or more slots, the one below for a
    /// single slot, whose list does not scroll.
    /// </summary>
    public const float ListHeightMany = 340f;
    public const float ListHeightOne = 150f;

    [SerializeField, Required] private RectTransform _sizeRootTr = null!;
    [SerializeField, Required] private Text _messageText1 = null!;
    [SerializeField, Required] private Text _messageText2 = null!;
    [SerializeField, Required] private ItemLine _consumeItem1 = null!;
    [SerializeField, Required] private ItemLine _consumeItem2 = null!;
    [SerializeField, Required] private ItemChange _itemChange1 = null!;
    [SerializeField, Required] private ItemChange _itemChange2 = null!;
    [SerializeField, Required] private ListScrollRect _listScroll = null!;
    [SerializeField, Required] private LayoutElement _listLayout = null!;
    [SerializeField, Required] private RectTransform _listRect = null!;
    [SerializeField, Required] private MemorySlotListItem _listTemplate = null!;

    private HouseTop? _houseTop;
    private UserWeaponMemorySlot? _selectSlot;

    /// <summary>
    /// The slots this confirmation would open, as last worked out by Setup. It is the list's
    /// backing data and also tells the caller what the yes covers.
    /// </summary>
    public IReadOnlyList<UserWeaponMemorySlot> OpenMemorySlots { get; private set; } = [];
    /// <summary>The cells in view, first first; the list reuses them as it scrolls.</summary>
    public IReadOnlyList<MemorySlotListItem> Cells => _listScroll.VisibleItems<MemorySlotListItem>();
    public ListScrollRect Scroll => _listScroll;
    public ItemLine ConsumeItem1 => _consumeItem1;
    public ItemLine ConsumeItem2 => _consumeItem2;
    public ItemChange ItemChange1 => _itemChange1;
    public ItemChange ItemChange2 => _itemChange2;
    public string Message1Shown => _messageText1.Value;
    public string Message2Shown => _messageText2.GameObject.ActiveSelf ? _messageText2.Value : "";
    public float ListHeight => _listLayout.PreferredHeight;
    public bool ListScrolls => _listScroll.Vertical;

    public void Show(HouseTop data, UserWeaponMemorySlot slot, Action<bool> close)
    {
        Open();
        Keep(close);
        (_houseTop, _selectSlot) = (data, slot);
        Setup();
    }

    public void Setup()
    {
        // Works only from the fields Show has stored, so it can be run again to redraw after the
        // stock has changed. Without a house or a slot master it leaves the popup as it was.
        if (_houseTop is not { } data || _selectSlot?.memory_slot is not { } master) return;
        // Gives two separate needs, the ordinary unlock item and the force item. Each has its own
        // line below, shown only when its amount is above zero, so one, both or neither can
        // appear.
        data.GetNeedOpenSlotItem(master.id, out var item, out var forceItem);
        var stock = data.GetUserItemForUnlock();
        var forceStock = data.GetUserItemForForceUnlock();
        ShowLine(_consumeItem1, _itemChange1, item > 0, stock, item);
        var force = forceItem >= 1;
        ShowLine(_consumeItem2, _itemChange2, force, forceStock, forceItem);
        _messageText2.GameObject.SetActive(force);
        _messageText2.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "※思い出が{0}に達すると{1}を使わずに\n解放できるようになります\n※一度解放に使用したアイテムは返却されません", master.affection_threshold, forceStock?.item_name);
        var opening = data.GetLockMemorySlotList(master.id);
        // Assigned before the list is rebuilt further down, because GetItemCount and GetListItem
        // read this property.
        OpenMemorySlots = opening;
        _messageText1.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "アイテムを消費して{0}枠を潜在解放しますか？", opening.Count);
        _listTemplate.GameObject.SetActive(false);
        var many = opening.Count > 1;
        _listLayout.PreferredHeight = many ? ListHeightMany : ListHeightOne;
        // Only the height follows the number of slots; the width is written back unchanged.
        _listRect.SizeDelta = new System.Numerics.Vector2(_listRect.SizeDelta.X, _listLayout.PreferredHeight);
        // Applies the new list height and the shown or hidden lines at once, so the popup has its
        // final size before the list is rebuilt, not a layout pass later.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_sizeRootTr);
        // A rebuild starts at the top; it turns scrolling on, so a single cell's list is held still after it.
        _listScroll.StopMovement();
        _listScroll.RebuildWhenShown();
        _listScroll.Vertical = many;
        if (_listScroll.VerticalScrollbar is { } bar) bar.GameObject.SetActive(many);
    }

    private static void ShowLine(ItemLine line, ItemChange change, bool shown, ItemQuantity? stock, int need)
    {
        // Both objects are switched on before their Setup, which starts an icon coroutine on them.
        // A hidden line is not set up and keeps its old values.
        line.GameObject.SetActive(shown);
        change.GameObject.SetActive(shown);
        if (!shown) return;
        var owned = stock?.quantity ?? 0;
        line.Setup(stock?.item_id ?? 0, need);
        // The stock after the use may go below zero and is passed on as it is: owning 5 and
        // needing 8 gives -3, which ItemChange draws red. A missing stock counts as 0 owned.
        change.Setup(stock?.item_id ?? 0, owned, owned - need);
    }

    public int GetItemCount() => OpenMemorySlots.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (_houseTop is not { } data || index < 0 || index >= OpenMemorySlots.Count) return obj;
        var cell = _listScroll.RowFor(obj, _listTemplate.GameObject, index).GetComponent<MemorySlotListItem>()!;
        var id = OpenMemorySlots[index].memory_slot?.id;
        // The cell expects the slot's place among all the girl's slots, not its row in this list.
        // If the slots to open stand at places 2 and 3, row 0 is set up with 2. FindIndex gives -1
        // for a slot that is not found, and Max turns that into 0.
        cell.Setup(Math.Max(0, Array.FindIndex(data.user_weapon_memory_slots ?? [], s => s?.memory_slot?.id == id)), data);
        cell.SetEnableBtnAnim(false);
        return cell.GameObject;
    }

    public void OnBtnOk() => Answer(true);

    public void OnBtnCancel() => Answer(false);
}

/// <summary>An open slot's skill: choose, change or remove it; below the threshold through the item-use confirmation.</summary>
public sealed class PopupSelectSkill : HousePopup, IContentFiller
{
    [SerializeField, Required] private SkillListItem _skillListItemTemplate = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnOk = null!;
    [SerializeField, Required] private Text _itemNeedMessage = null!;

    private List<WeaponSkill> _skills = [];
    /// <summary>
    /// Receives whether something is to change and the skill id: a positive id to set, -1 to
    /// remove, or 0 together with false when nothing changes.
    /// </summary>
    private Action<bool, int>? _closeAction;
    private HouseTop? _houseTop;
    private UserWeaponMemorySlot? _slot;
    /// <summary>
    /// Whether the stock allows a change at all. It is worked out once per showing and applied to
    /// the OK button only when a row is chosen.
    /// </summary>
    private bool _isEnableBtnOk;
    private bool _isEnableRemove;

    /// <summary>
    /// Three kinds of value: 0 while nothing is chosen, -1 for the remove row, otherwise the chosen
    /// skill's id.
    /// </summary>
    public int SelectSkillId { get; private set; }
    /// <summary>The rows in view, first row first; the list reuses them as it scrolls.</summary>
    public IReadOnlyList<SkillListItem> Rows => _scrollRect.VisibleItems<SkillListItem>();
    public ListScrollRect Scroll => _scrollRect;
    public bool OkAllowed => !_btnOk.Taboo;

    public int CurrentSetSkillId => _slot?.weapon_skill?.id ?? 0;

    public void Show(HouseTop data, UserWeaponMemorySlot slot, Action<bool, int> close)
    {
        Open();
        (_houseTop, _slot, _closeAction) = (data, slot, close);
        SelectSkillId = 0;
        // OK starts shut because nothing is chosen yet; OnSelectSkill opens it if the stock
        // allows.
        _btnOk.SetTaboo(true);
        _isEnableBtnOk = true;
        _itemNeedMessage.GameObject.SetActive(false);
        var m = data.user_weapon?.affection ?? 0;
        var t = slot.memory_slot?.affection_threshold ?? 0;
        // The item is needed only to change or remove a skill already set while memory is below
        // the threshold. A first choice in an empty slot is free, and so is any choice from the
        // threshold on.
        if (m < t && slot.weapon_skill is not null && slot.memory_slot?.GetForceOpenItem() is { } need)
        {
            // With 1 item owned and 2 needed this is false, so OK stays shut even after a row is
            // chosen.
            _isEnableBtnOk = (data.GetUserItemForForceUnlock()?.quantity ?? 0) >= need.quantity;
            _itemNeedMessage.GameObject.SetActive(true);
            _itemNeedMessage.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "思い出が到達するまで、能力の変更には\n{0}×{1}が必要です", need.item_name, need.quantity);
        }
        // The remove row is offered only when the slot holds a skill with a positive id.
        // GetItemCount reads this flag, so it must be set before the rebuild below.
        _isEnableRemove = slot.weapon_skill is { id: > 0 };
        _skills = (slot.memory_slot?.weapon_skills ?? []).Where(s => s is not null).Select(s => s!).ToList();
        _skillListItemTemplate.GameObject.SetActive(false);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    // The skills, then the remove row when she has a skill to take off.
    public int GetItemCount() => _skills.Count + (_isEnableRemove ? 1 : 0);

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (index < 0 || index >= GetItemCount()) return obj;
        var row = SkillListItem.Row(_scrollRect, _skillListItemTemplate, index, obj);
        // The index just past the skills is the remove row: with 3 skills and a removable one,
        // index 3 gives null here, and a null skill is what makes the row a remove row.
        var skill = index < _skills.Count ? _skills[index] : null;
        row.Setup(skill, false);
        row.Clicked = OnSelectSkill;
        // The marks come after Setup, which clears them both and resets the frame. In the other
        // order a redrawn row would lose its choice.
        row.SetIsCurrentMark(skill is not null && skill.id == CurrentSetSkillId);
        row.SetIsVisibleSelectedFrame(skill is null ? SelectSkillId == -1 : skill.id == SelectSkillId);
        return row.GameObject;
    }

    public void OnSelectSkill(SkillListItem row)
    {
        SelectSkillId = row.WeaponSkill?.id ?? -1;
        _btnOk.SetTaboo(!_isEnableBtnOk);
        // Redrawn where it stands: the marks follow the choice.
        _scrollRect.RefreshContent();
    }

    /// <summary>
    /// OK can be shut for two reasons. If a choice has been made, only the missing item can still
    /// hold it shut; otherwise the player has yet to choose.
    /// </summary>
    public void OnBtnOkTaboo() => SceneFront.TryShowWarn(SelectSkillId != 0 ? "アイテムが不足しています" : "潜在能力を選択してください");

    public void OnBtnOk()
    {
        var m = _houseTop?.user_weapon?.affection ?? 0;
        var t = _slot?.memory_slot?.affection_threshold ?? 0;
        // Removal is handled first because its -1 is not a skill id and must not reach the checks
        // meant for skills.
        if (_isEnableRemove && SelectSkillId == -1)
        {
            Confirmed(m >= t, -1);
            return;
        }
        // Choosing nothing, or the skill that is already set, is no change: it is reported like a
        // cancel, so no item confirmation comes up.
        if (SelectSkillId == 0 || (_slot!.is_set_weapon_skill && _slot.weapon_skill?.id == SelectSkillId))
        {
            Report(false, 0);
            return;
        }
        Confirmed(m >= t, SelectSkillId);
    }

    // Below the threshold the item-use confirmation asks first; its no keeps the selection open.
    private void Confirmed(bool reached, int skillId)
    {
        // With the threshold reached no item is spent, so there is nothing to ask and the choice
        // is reported at once.
        if (reached)
        {
            Report(true, skillId);
            return;
        }
        var confirm = WeaponHouseManager.CanvasFrontPopup!.ConfirmItemUse;
        confirm.Show(_houseTop!, _slot!, skillId, yes =>
        {
            confirm.Hide();
            if (yes) Report(true, skillId);
        });
    }

    public void OnBtnCancel() => Report(false, 0);

    private void Report(bool yes, int skillId)
    {
        // Cleared before the call, so one showing reports once, whether from OK, cancel or the
        // item confirmation. Hiding the popup is left to the callback.
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke(yes, skillId);
    }
}

/// <summary>One skill row (or the remove row, without a skill): its category icon, name and description, its marks.</summary>
public sealed class SkillListItem : Behaviour
{
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Image _iconSkillType = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private GameObject _currentMark = null!;
    [SerializeField, Required] private GameObject _selectedMark = null!;
    [SerializeField, Required] private Image _frame = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnEvent = null!;
    [SerializeField, Required] private SkillIcon _skillIcon = null!;
    [SerializeField, Required] private GameObject _skillObject = null!;
    [SerializeField, Required] private GameObject _removeObject = null!;
    // Icon-atlas names: 0 normal, 1 selected, 2 display only.
    [SerializeField] private string[] _frameSpriteList = [];

    /// <summary>
    /// The skill this row stands for; null marks the remove row, which OnSelectSkill turns into -1.
    /// </summary>
    public WeaponSkill? WeaponSkill { get; private set; }
    public Action<SkillListItem>? Clicked { get; set; }
    public string? IconName { get; private set; }
    public bool StarShown => _iconSkillType.GameObject.ActiveSelf;
    public bool IconShown => _icon.GameObject.ActiveSelf;
    public bool RemoveShown => _removeObject.ActiveSelf;
    public bool SelectedShown => _selectedMark.ActiveSelf;

    /// <summary>False for a row shown for display only (the item-use confirmation's skill).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The listener is added once per row object and reads Clicked at the time of the tap, so a
    /// list can assign a new handler whenever it reuses the row without adding further listeners.
    /// </summary>
    protected override void Awake() => _btnEvent.OnClick.AddListener(() =>
    {
        if (Interactable) Clicked?.Invoke(this);
    });

    /// <summary>Row <paramref name="index"/> of a skill list: the pooled one given, or a copy of the template.</summary>
    public static SkillListItem Row(ListScrollRect scroll, SkillListItem template, int index, GameObject? obj) =>
        scroll.RowFor(obj, template.GameObject, index).GetComponent<SkillListItem>()!;

    /// <summary>
    /// Brings a new or reused row to a plain state: marks off, frame and clicking set by
    /// isDisplayOnly. Callers that want a mark or the selected frame must ask for it afterwards.
    /// Clicked is left as it was.
    /// </summary>
    public void Setup(WeaponSkill? weaponSkill, bool isDisplayOnly = false)
    {
        WeaponSkill = weaponSkill;
        _currentMark.SetActive(false);
        _selectedMark.SetActive(false);
        _icon.GameObject.SetActive(true);
        SetEnableClick(!isDisplayOnly);
        if (weaponSkill is not null)
        {
            var category = weaponSkill.category_for_memory_slot;
            IconName = _skillIcon.GetSkillTypeName(category);
            if (_skillIcon.GetSkillTypeByName(category) is { } icon)
            {
                _icon.Sprite = icon;
                _icon.SetNativeSize();
            }
            // The star is the same for any skill, so it is fetched only while the image has none.
            // Whether it shows depends on the category, in the next line.
            if (_iconSkillType.Sprite is null && _skillIcon.StarSprite is { } star) _iconSkillType.Sprite = star;
            _iconSkillType.GameObject.SetActive(SkillIcon.IsSkill(category));
            _name.Value = weaponSkill.name ?? "";
            _description.Value = weaponSkill.description ?? "";
        }
        else
        {
            // The remove row has no skill to picture: a reused row would keep the last skill's icon.
            IconName = null;
            _icon.GameObject.SetActive(false);
            _iconSkillType.GameObject.SetActive(false);
        }
        SetFrame(isDisplayOnly ? 2 : 0);
        SetRemove(weaponSkill is null);
    }

    public void SetRemove(bool remove)
    {
        _skillObject.SetActive(!remove);
        _removeObject.SetActive(remove);
    }

    public void SetIsCurrentMark(bool value) => _currentMark.SetActive(value);

    public void SetIsVisibleSelectedFrame(bool value)
    {
        _selectedMark.SetActive(value);
        // Replaces whatever frame Setup chose, the display-only one included: true gives frame 1,
        // false frame 0.
        SetFrame(value ? 1 : 0);
    }

    public void SetEnableClick(bool value)
    {
        // Set on both the row and its button: the flag stops the click handler from reporting, and
        // the button itself no longer reacts.
        Interactable = value;
        _btnEvent.Interactable = value;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    private void SetFrame(int index)
    {
        // An index past the configured names, or a name the atlas does not have, leaves the
        // current frame in place.
        if (index < _frameSpriteList.Length && IconAtlas.Find(_frameSpriteList[index]) is { } sprite) _frame.Sprite = sprite;
    }
}

/// <summary>A plain question with OK and, unless asked otherwise, cancel.</summary>
public sealed class PopupConfirm : AnsweredPopup
{
    public enum YesNo
    {
        Both = 0,
        YesOnly = 1,
    }

    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private GameObject _btnOk = null!;
    [SerializeField, Required] private GameObject _btnCancel = null!;

    public bool CancelShown => _btnCancel.ActiveSelf;
    public string MessageShown => _messageText.Value;

    public void Show(string title, string message, Action<bool> close, YesNo yesNo = YesNo.Both)
    {
        Open();
        Keep(close);
        _titleText.Value = title;
        _messageText.Value = message;
        _btnOk.SetActive(true);
        // Set on each showing, so a question with OK only does not leave the next one without its
        // cancel button.
        _btnCancel.SetActive(yesNo != YesNo.YesOnly);
    }

    public void OnBtnOk() => Answer(true);

    public void OnBtnCancel() => Answer(false);
}

/// <summary>An item to be used and how many: its icon and "×N".</summary>
public sealed class ItemLine : Behaviour
{
    [SerializeField, Required] private RawImage _itemIcon = null!;
    [SerializeField, Required] private Text _itemNum = null!;

    public int ItemId { get; private set; }
    public string NumShown => _itemNum.Value;

    public void Setup(int itemId, int num)
    {
        GameObject.SetActive(true);
        // Recorded before the load starts, because the callback below compares against it. If item
        // 7 is still loading when the line is set to item 9, the first load finds 9 and gives up,
        // and only the picture of 9 is applied.
        ItemId = itemId;
        _itemNum.Value = "×" + Fmt.Thousands(num);
        StartCoroutine(ItemIcons.Load(_itemIcon, itemId, true, () => ItemId == itemId));
    }
}

/// <summary>An item's stock before and after a use; an after below 0 is drawn red.</summary>
public sealed class ItemChange : Behaviour
{
    /// <summary>
    /// Falls back to plain blue if the hex text cannot be parsed, so the static initializer does
    /// not throw.
    /// </summary>
    public static readonly Color EnoughColor = Color.TryParseHex("#3668BC", out var c) ? c : Color.Blue;
    public static readonly Color ShortColor = Color.Red;

    [SerializeField, Required] private RawImage _itemPrevIcon = null!;
    [SerializeField, Required] private Text _itemPrevNum = null!;
    [SerializeField, Required] private Text _itemPostNum = null!;

    /// <summary>
    /// The item shown last; a running icon load compares its own id with it to see whether it is
    /// still wanted.
    /// </summary>
    private int _itemId;

    public string PrevShown => _itemPrevNum.Value;
    public string PostShown => _itemPostNum.Value;
    public Color PostColor => _itemPostNum.Color;

    public void Setup(int itemId, int prevNum, int postNum)
    {
        _itemId = itemId;
        _itemPrevNum.Value = Fmt.Thousands(prevNum);
        _itemPostNum.Value = Fmt.Thousands(postNum);
        // Using up the stock exactly is still enough: 5 owned and 5 needed leaves 0 in the normal
        // colour, while -1 turns red.
        _itemPostNum.Color = postNum < 0 ? ShortColor : EnoughColor;
        StartCoroutine(ItemIcons.Load(_itemPrevIcon, itemId, false, () => _itemId == itemId));
    }
}

/// <summary>What a skill choice below the threshold costs: acquiring (free now) or changing (the force item).</summary>
public sealed class PopupConfirmItemUse : AnsweredPopup
{
    public const string Short = "アイテムが不足しています";
    public const string ChangeNotes = "※思い出が到達すると自由に変更・解除ができます\n※一度使用したアイテムは返却されません";
    /// <summary>
    /// The first placeholder takes the force item's name and the second its quantity. The rich-text
    /// colour tags belong to the message and must stay around the pair.
    /// </summary>
    public const string AcquireText = "潜在能力を取得します。\n取得した潜在能力の変更や解除には、\n思い出が到達するまで <color=#1D7E16>{0}×{1}</color> が必要です。\n\n取得してよろしいですか？";

    /// <summary>
    /// Parsed once when the type is initialized, so a showing only fills in the values. A malformed
    /// placeholder would fail there and not in Show.
    /// </summary>
    private static readonly System.Text.CompositeFormat AcquireFormat = System.Text.CompositeFormat.Parse(AcquireText);

    [SerializeField, Required] private RectTransform _sizeRootTr = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _message1 = null!;
    [SerializeField, Required] private Text _message2 = null!;
    [SerializeField, Required] private GameObject _consumeItemNode = null!;
    [SerializeField, Required] private GameObject _changeItemNode = null!;
    [SerializeField, Required] private GameObject _message1Node = null!;
    [SerializeField, Required] private GameObject _message2Node = null!;
    [SerializeField, Required] private GameObject _skillNode = null!;
    [SerializeField, Required] private ItemLine _itemLine1 = null!;
    [SerializeField, Required] private ItemChange _itemChange1 = null!;
    [SerializeField, Required] private SkillListItem _skillItem = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnOk = null!;

    public bool OkAllowed => !_btnOk.Taboo;
    public string TitleShown => _title.Value;
    public bool IsChange => _changeItemNode.ActiveSelf;
    public ItemLine ItemLine => _itemLine1;
    public ItemChange ItemChange => _itemChange1;
    public SkillListItem SkillItem => _skillItem;
    public string Message1Shown => _message1.Value;

    public void Show(HouseTop houseTop, UserWeaponMemorySlot slot, int selectSkillId, Action<bool> close)
    {
        Open();
        Keep(close);
        var need = slot.memory_slot?.GetForceOpenItem();
        // A slot that already holds a skill makes this a change, and that covers removal too,
        // where selectSkillId is -1. The id is used only when acquiring, to find the skill to
        // picture.
        var change = slot.weapon_skill is not null;
        _consumeItemNode.SetActive(change);
        _changeItemNode.SetActive(change);
        _message2Node.SetActive(change);
        _message1Node.SetActive(!change);
        _skillNode.SetActive(!change);
        if (change)
        {
            var needed = need?.quantity ?? 0;
            var owned = houseTop.GetUserItemForForceUnlock()?.quantity ?? 0;
            _title.Value = "潜在能力変更";
            _itemLine1.Setup(need?.item_id ?? 0, needed);
            _itemChange1.Setup(need?.item_id ?? 0, owned, owned - needed);
            _message2.Value = ChangeNotes;
            // OK is shut when the use would take the stock below zero: 2 owned with 3 needed gives
            // -1. A tap then goes to OnBtnOkTaboo, which shows the warning.
            _btnOk.SetTaboo(owned - needed < 0);
        }
        else
        {
            var skill = Array.Find(slot.memory_slot?.weapon_skills ?? [], s => s?.id == selectSkillId);
            _title.Value = "潜在能力取得";
            _skillItem.Setup(skill, true);
            // Must follow Setup, which puts on the display-only frame; this swaps it for the
            // selected one and shows the mark.
            _skillItem.SetIsVisibleSelectedFrame(true);
            _skillItem.SetEnableClick(false);
            _message1.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, AcquireFormat, need?.item_name, need?.quantity ?? 0);
            // Acquiring costs nothing now, so OK is opened explicitly; an earlier change without
            // enough items may have left it shut.
            _btnOk.SetTaboo(false);
        }
        // Changing and acquiring show different nodes, so the popup's size is worked out again now
        // that they are switched and filled.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_sizeRootTr);
    }

    public void OnBtnOk() => Answer(true);

    public void OnBtnOkTaboo() => SceneFront.TryShowWarn(Short);

    public void OnBtnCancel() => Answer(false);
}

/// <summary>What memory is and how it moves, over the top page; it only closes.</summary>
public sealed class PopupRecord : HousePopup
{
    /// <summary>
    /// Takes no callback: closing this popup reports nothing, and OnClose only starts the closing
    /// animation.
    /// </summary>
    public void Show() => Open();

    public void OnClose() => Hide();
}

/// <summary>A slot for an item selection pop-up; no page of the house asks for one, so it only says so and stays shut.</summary>
public sealed class PopupSelectItem : Behaviour
{
    public void Show() => Log.Info("WeaponHouse: no page chooses items through a pop-up");
}
