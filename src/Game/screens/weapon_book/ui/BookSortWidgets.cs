using CollectionEngine.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace WeaponBook.UI;

/// <summary>The book's front canvas: the filter and sort menu.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private WeaponSort _weaponSort = null!;

    public WeaponSort WeaponSort => _weaponSort;

    public void SetActive(bool value) => _weaponSort.SetActive(value);

    public void Sort() => _weaponSort.Sort();
}

/// <summary>The book's filter panel: its menu opened on the book's setting; a confirm rebuilds the list.</summary>
public sealed class WeaponSort : FilterPanelHost
{
    [SerializeField, Required] private WeaponMenu _weaponMenu = null!;

    public WeaponMenu Menu => _weaponMenu;

    protected override FilterMenu PanelMenu => _weaponMenu;

    public void Sort()
    {
        _weaponMenu.onClose = MenuClose;
        _weaponMenu.SetUp(WeaponBookManager.Data?.WeaponNarrow ?? new WeaponNarrow());
        Opened();
    }

    public void MenuClose(WeaponNarrow? search)
    {
        Closing();
        if (search is null || WeaponBookManager.Data is not { } data) return;
        data.WeaponNarrow = search;
        WeaponBookManager.UI?.Setup();
    }
}

/// <summary>
/// The book's filter and sort menu: edits a copy of the book's setting and hands it back on a confirm (none on cancel).
/// </summary>
// The closing controls call OnClose and the host sets the onClose hook, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public sealed class WeaponMenu : FilterMenu
{
    [SerializeField, Required] private StatusButton _equipmentButton = null!;
    [SerializeField, Required] private StatusButton _possessButton = null!;
    [SerializeField, Required] private StatusButton _secondModify = null!;
    [SerializeField, Required] private SortButton _rankSort = null!;
    [SerializeField, Required] private SortButton _nameSort = null!;
    [SerializeField, Required] private SortButton _idSort = null!;
    [SerializeField, Required] private SortButton _getSort = null!;
    [SerializeField, Required] private SortButton _bustSort = null!;
    [SerializeField, Required] private SortButton _heightSort = null!;
    [SerializeField, Required] private SortButton _potentialSort = null!;
    [SerializeField, Required] private SortButton _actorSort = null!;
    [SerializeField, Required] private SortButton _likeSort = null!;

    private WeaponNarrow _weaponNarrow = new();

    /// <summary>Told the edited copy on a confirm, none on cancel.</summary>
    public Action<WeaponNarrow?>? onClose;

    public WeaponNarrow WeaponNarrow => _weaponNarrow;

    protected override HashSet<int> Elements => _weaponNarrow.elements;
    protected override HashSet<int> Types => _weaponNarrow.types;

    private (SortButton Button, WeaponNarrow.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponNarrow.Order.Rank), (_nameSort, WeaponNarrow.Order.Name), (_idSort, WeaponNarrow.Order.ID),
        (_getSort, WeaponNarrow.Order.Get), (_bustSort, WeaponNarrow.Order.Bust), (_heightSort, WeaponNarrow.Order.Height),
        (_potentialSort, WeaponNarrow.Order.Potential), (_actorSort, WeaponNarrow.Order.Actor), (_likeSort, WeaponNarrow.Order.Like),
    ];

    protected override void Awake()
    {
        base.Awake();
        _equipmentButton.Button.OnClick.AddListener(OnEquipment);
        _possessButton.Button.OnClick.AddListener(OnPossess);
        _secondModify.Button.OnClick.AddListener(OnModifySecond);
        foreach (var (button, order) in Sorts) button.Button.OnClick.AddListener(() => OnSort(order));
    }

    public void SetUp(WeaponNarrow narrow)
    {
        _weaponNarrow = narrow.Copy();
        Show();
    }

    public override void Refresh()
    {
        base.Refresh();
        var n = _weaponNarrow;
        _equipmentButton.Set(StateSprite((int)n.equipment), n.equipment);
        _possessButton.Set(StateSprite((int)n.possess), n.possess);
        _secondModify.Set(StateSprite((int)n.modifySecond), n.modifySecond);
        foreach (var (button, order) in Sorts) button.Set(SortFrame(n.order == order), n.order == order ? 1 : 0);
    }

    /// <summary>None, On, Off and round again.</summary>
    public static WeaponNarrow.Select NextSelect(WeaponNarrow.Select value) => value switch
    {
        WeaponNarrow.Select.None => WeaponNarrow.Select.On,
        WeaponNarrow.Select.On => WeaponNarrow.Select.Off,
        _ => WeaponNarrow.Select.None,
    };

    /// <summary>The second-form filter only swaps On and Off: once chosen it never goes back to None.</summary>
    public static WeaponNarrow.Select NextModifySecond(WeaponNarrow.Select value) =>
        value == WeaponNarrow.Select.On ? WeaponNarrow.Select.Off : WeaponNarrow.Select.On;

    public void OnEquipment()
    {
        _weaponNarrow.equipment = NextSelect(_weaponNarrow.equipment);
        Refresh();
    }

    public void OnPossess()
    {
        _weaponNarrow.possess = NextSelect(_weaponNarrow.possess);
        Refresh();
    }

    public void OnModifySecond()
    {
        _weaponNarrow.modifySecond = NextModifySecond(_weaponNarrow.modifySecond);
        Refresh();
    }

    public void OnSort(WeaponNarrow.Order order)
    {
        _weaponNarrow.order = order;
        Refresh();
    }

    public override void OnCancel() => onClose?.Invoke(null);

    public override void OnClose(bool reverse)
    {
        _weaponNarrow.reverse = reverse;
        onClose?.Invoke(_weaponNarrow);
    }
}
