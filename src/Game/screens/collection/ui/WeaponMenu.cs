using Platform;
using Platform.UI;

namespace CollectionEngine.UI;

/// <summary>
/// The weapon filter menu: edits a copy of a search and hands it back on closing (none on cancel). It never hides
/// itself; its host does.
/// </summary>
// Callers set the onClose hook and the closing controls call OnClose, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public sealed class WeaponMenu : FilterMenu
{
    [SerializeField, Required] private StatusButton _storageButton = null!;
    [SerializeField, Required] private StatusButton _favoriteButton = null!;
    [SerializeField, Required] private StatusButton _equipmentButton = null!;
    [SerializeField, Required] private SortButton _rankSort = null!;
    [SerializeField, Required] private SortButton _nameSort = null!;
    [SerializeField, Required] private SortButton _idSort = null!;
    [SerializeField, Required] private SortButton _getSort = null!;
    [SerializeField, Required] private SortButton _bustSort = null!;
    [SerializeField, Required] private SortButton _heightSort = null!;

    private WeaponSearch _weaponSearch = new();

    /// <summary>Told the edited copy on closing, none on cancel.</summary>
    public Action<WeaponSearch?>? onClose;

    public WeaponSearch WeaponSearch => _weaponSearch;

    protected override HashSet<int> Elements => _weaponSearch.elements;
    protected override HashSet<int> Types => _weaponSearch.types;

    private (SortButton Button, WeaponSearch.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponSearch.Order.Rank), (_nameSort, WeaponSearch.Order.Name), (_idSort, WeaponSearch.Order.ID),
        (_getSort, WeaponSearch.Order.Get), (_bustSort, WeaponSearch.Order.Bust), (_heightSort, WeaponSearch.Order.Height),
    ];

    protected override void Awake()
    {
        base.Awake();
        _storageButton.Button.OnClick.AddListener(OnStorage);
        _favoriteButton.Button.OnClick.AddListener(OnFavorite);
        _equipmentButton.Button.OnClick.AddListener(OnEquipment);
        foreach (var (button, order) in Sorts) button.Button.OnClick.AddListener(() => OnSort(order));
    }

    /// <summary>Edits a copy of the caller's search; the caller sets <see cref="onClose"/> first.</summary>
    public void SetUp(WeaponSearch search)
    {
        _weaponSearch = search.Copy();
        Show();
    }

    public override void Refresh()
    {
        base.Refresh();
        var s = _weaponSearch;
        _storageButton.Set(StateSprite((int)s.storage), s.storage);
        _favoriteButton.Set(StateSprite((int)s.favorite), s.favorite);
        _equipmentButton.Set(StateSprite((int)s.equipment), s.equipment);
        foreach (var (button, order) in Sorts) button.Set(SortFrame(s.order == order), s.order == order ? 1 : 0);
    }

    /// <summary>None, On, Off and round again; anything else starts over at None.</summary>
    public static WeaponSearch.Select NextSelect(WeaponSearch.Select value) => value switch
    {
        WeaponSearch.Select.None => WeaponSearch.Select.On,
        WeaponSearch.Select.On => WeaponSearch.Select.Off,
        _ => WeaponSearch.Select.None,
    };

    public void OnStorage()
    {
        _weaponSearch.storage = NextSelect(_weaponSearch.storage);
        Refresh();
    }

    public void OnFavorite()
    {
        _weaponSearch.favorite = NextSelect(_weaponSearch.favorite);
        Refresh();
    }

    public void OnEquipment()
    {
        _weaponSearch.equipment = NextSelect(_weaponSearch.equipment);
        Refresh();
    }

    public void OnSort(WeaponSearch.Order order)
    {
        _weaponSearch.order = order;
        Refresh();
    }

    public override void OnClose(bool reverse)
    {
        _weaponSearch.reverse = reverse;
        onClose?.Invoke(_weaponSearch);
    }

    public override void OnCancel() => onClose?.Invoke(null);
}
