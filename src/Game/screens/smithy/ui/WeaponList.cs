using System.Collections;
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Smithy.UI;

/// <summary>The girl list: every girl in the saved reinforce sort's order, rows recycled as it scrolls.</summary>
public sealed class WeaponList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private WeaponListItem _listItem = null!;
    [SerializeField, Required] private GameObject _emptyItem = null!;
    [SerializeField, Required] private Image _equipImage = null!;
    [SerializeField, Required] private Text _viewLabel = null!;
    // Atlas names of the equipped-first button: off, on.
    [SerializeField] private List<string> _equipSprites = [];

    public ListScrollRect Scroll => _scrollRect;

    /// <summary>The rows in view, first row first.</summary>
    public IReadOnlyList<WeaponListItem> Rows => _scrollRect.VisibleItems<WeaponListItem>();

    public string EquipShown => _equipImage.Sprite?.Name ?? "";

    protected override void Awake() => _listItem.GameObject.SetActive(false);

    public void Setup()
    {
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
        _emptyItem.SetActive(GetItemCount() == 0);
        if (SmithyManager.Data?.WeaponSort is { } sort) ShowSwitches(sort);
    }

    private void ShowSwitches(Vorel.Sort.WeaponSort sort)
    {
        var index = sort.equip ? 1 : 0;
        if (index < _equipSprites.Count && IconAtlas.Find(_equipSprites[index]) is { } sprite)
        {
            _equipImage.Sprite = sprite;
            _equipImage.Color = Color.White;
            _equipImage.SetNativeSize();
        }
        _viewLabel.Value = sort.view == Vorel.Sort.WeaponSort.View.Condition ? "表示: 状態" : "表示: 能力";
    }

    /// <summary>
    /// The sort as saved: the list's own choices, but the rank filter as it was saved while the visit fixes the rank
    /// (an item's rank holds for this visit only).
    /// </summary>
    public static Vorel.Sort.WeaponSort ToSave(Vorel.Sort.WeaponSort sort, Vorel.Sort.Rank fixedRank, Vorel.Sort.WeaponSort saved)
    {
        var copy = sort.Copy();
        if (fixedRank != Vorel.Sort.Rank.None) copy.ranks = [.. saved.ranks];
        return copy;
    }

    public static void Save(Vorel.Sort.WeaponSort sort) =>
        SortMenuData.ReinforceSort = ToSave(sort, SmithyManager.State?.WeaponSortRank ?? Vorel.Sort.Rank.None, SortMenuData.ReinforceSort);

    /// <summary>Rows show her condition or her values; the choice is saved with the sort.</summary>
    public void BtnView()
    {
        if (SmithyManager.Data?.WeaponSort is not { } sort) return;
        sort.view = sort.view == Vorel.Sort.WeaponSort.View.Condition ? Vorel.Sort.WeaponSort.View.Parameter : Vorel.Sort.WeaponSort.View.Condition;
        Save(sort);
        ShowSwitches(sort);
        _scrollRect.MarkRefreshContent();
    }

    /// <summary>Equipped girls first, or not; saved and the order rebuilt.</summary>
    public void BtnEquip()
    {
        if (SmithyManager.Data is not { WeaponSort: { } sort } data) return;
        sort.equip = !sort.equip;
        Save(sort);
        data.CreateUserWeaponSort();
        Setup();
    }

    public void BtnSort() => SmithyManager.UIFront?.WeaponSort.SetActive(true);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public int GetItemCount() => SmithyManager.Data?.SortWeaponBaseIds.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (SmithyManager.Data?.SortWeaponBaseIds is not { } ids || index < 0 || index >= ids.Length) return obj;
        obj = _scrollRect.RowFor(obj, _listItem.GameObject, index);
        var row = obj.GetComponent<WeaponListItem>()!;
        if (UserData.FindUserWeaponByBaseId(ids[index]) is { } girl) row.Setup(girl);
        return obj;
    }
}

/// <summary>One girl of the list: a tap chooses her, a locked row warns instead; a long press opens her status.</summary>
public sealed class WeaponListItem : Behaviour
{
    public const string Hunting = "smithy_hunting";
    public const string Hospital = "smithy_hospital";

    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Global.UI.TapEvent _tapEvent = null!;
    [SerializeField, Required] private Vorel.UI.UserWeaponListItem _item = null!;

    private bool _longPressed;

    public int WeaponBaseId { get; private set; }
    public bool Locked { get; private set; }
    public string LockMessage { get; private set; } = "";
    public Vorel.UI.UserWeaponListItem Cell => _item;

    /// <summary>Locked while away on a hunt, in the depot or in the dock; the dock's message wins over the hunt's.</summary>
    public static (bool Locked, string Message) Lock(Model.UserWeapon girl) =>
        (girl.hunting || girl.in_depot || girl.in_dock, girl.in_dock ? Hospital : girl.hunting ? Hunting : "");

    protected override void Awake()
    {
        _tapEvent.OnPress.AddListener(() => _longPressed = false);
        _buttonEvent.OnClick.AddListener(() => { if (!_longPressed) BtnClick(); });
        _buttonEvent.OnTaboo.AddListener(() => { if (!_longPressed) BtnClick(); });
        _tapEvent.OnLongPress.AddListener(() => { _longPressed = true; BtnLong(); });
    }

    public void Setup(Model.UserWeapon girl)
    {
        var face = SmithyManager.Asset?.LoadListGirlFace(girl.weapon_texture_id, girl.IsBreak());
        WeaponBaseId = girl.weapon_base_id;
        (Locked, LockMessage) = Lock(girl);
        // A locked row plays the forbidden sound (73) through the button itself, a free one its tap (77).
        _buttonEvent.SetTaboo(Locked);
        _item.SetActive(true);
        _item.Setup(girl, face, Locked, true, SmithyManager.Data?.WeaponSort.view ?? Vorel.Sort.WeaponSort.View.Condition);
    }

    public void BtnClick()
    {
        if (Locked)
        {
            if (LockMessage.Length > 0) SceneFront.TryShowWarn(LockMessage);
            return;
        }
        if (SmithyManager.State is { } state) state.WeaponBaseId = WeaponBaseId;
    }

    public void BtnLong()
    {
        if (WeaponBaseId <= 0 || UserData.FindUserWeaponByBaseId(WeaponBaseId) is not { } girl) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        WeaponStatus.StatusManager.ShowUserWeapon(girl.id, null);
    }
}

/// <summary>The screen's canvas: the list and the workbench, one shown at a time.</summary>
public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private Workbench _workbench = null!;

    public WeaponList WeaponList => _weaponList;
    public Workbench Workbench => _workbench;

    public void SetActive(bool value)
    {
        _uiCamera.SetActive(value);
        GameObject.SetActive(value);
    }

    public void Hide()
    {
        _weaponList.SetActive(false);
        _workbench.SetActive(false);
        SetActive(false);
    }
}
