using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace CollectionEngine.UI;

/// <summary>
/// The weapon filter menu: edits a copy of a search and hands it back on closing (none on cancel). It never hides
/// itself; its host does.
/// </summary>
// Callers set the onClose hook and the closing controls call OnClose, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public sealed class WeaponMenu : Behaviour
{
    [SerializeField, Required] private UIScrollRect _scroll = null!;
    [SerializeField, Required] private StatusButton _storageButton = null!;
    [SerializeField, Required] private StatusButton _favoriteButton = null!;
    [SerializeField, Required] private StatusButton _equipmentButton = null!;
    [SerializeField, Required] private SelectButton _allSelect = null!;
    [SerializeField] private SelectButton[] _elementSelects = [];
    [SerializeField] private SelectButton[] _typeSelects = [];
    [SerializeField, Required] private SortButton _rankSort = null!;
    [SerializeField, Required] private SortButton _nameSort = null!;
    [SerializeField, Required] private SortButton _idSort = null!;
    [SerializeField, Required] private SortButton _getSort = null!;
    [SerializeField, Required] private SortButton _bustSort = null!;
    [SerializeField, Required] private SortButton _heightSort = null!;
    [SerializeField, Required] private Button _ascending = null!;
    [SerializeField, Required] private Button _descending = null!;
    [SerializeField, Required] private Button _cancel = null!;
    // Atlas names: select frames and sort frames (unselected, selected), three-state pictures (None, On, Off).
    [SerializeField] private string[] _flames = [];
    [SerializeField] private string[] _wideFlames = [];
    [SerializeField] private string[] _buttons = [];

    private WeaponSearch _weaponSearch = new();

    /// <summary>Told the edited copy on closing, none on cancel.</summary>
    public Action<WeaponSearch?>? onClose;

    public WeaponSearch WeaponSearch => _weaponSearch;

    private (SortButton Button, WeaponSearch.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponSearch.Order.Rank), (_nameSort, WeaponSearch.Order.Name), (_idSort, WeaponSearch.Order.ID),
        (_getSort, WeaponSearch.Order.Get), (_bustSort, WeaponSearch.Order.Bust), (_heightSort, WeaponSearch.Order.Height),
    ];

    protected override void Awake()
    {
        _allSelect.Button.OnClick.AddListener(SelectAll);
        foreach (var b in _elementSelects) b.Button.OnClick.AddListener(() => OnElement(b));
        foreach (var b in _typeSelects) b.Button.OnClick.AddListener(() => OnType(b));
        _storageButton.Button.OnClick.AddListener(OnStorage);
        _favoriteButton.Button.OnClick.AddListener(OnFavorite);
        _equipmentButton.Button.OnClick.AddListener(OnEquipment);
        foreach (var (button, order) in Sorts) button.Button.OnClick.AddListener(() => OnSort(order));
        _ascending.OnClick.AddListener(() => OnClose(false));
        _descending.OnClick.AddListener(() => OnClose(true));
        _cancel.OnClick.AddListener(OnCancel);
    }

    /// <summary>Edits a copy of the caller's search; the caller sets <see cref="onClose"/> first.</summary>
    public void SetUp(WeaponSearch search)
    {
        _weaponSearch = search.Copy();
        Show();
    }

    public void Show()
    {
        SetActive(true);
        if (_scroll.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        Refresh();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    private static Sprite? Pick(string[] names, int index) => index < names.Length ? IconAtlas.Find(names[index]) : null;

    public void Refresh()
    {
        var s = _weaponSearch;
        _allSelect.SetSprite(Pick(_flames, s.elements.Count == 0 && s.types.Count == 0 ? 1 : 0));
        foreach (var b in _elementSelects) b.SetSprite(Pick(_flames, s.elements.Contains(b.Id) ? 1 : 0));
        foreach (var b in _typeSelects) b.SetSprite(Pick(_flames, s.types.Contains(b.Id) ? 1 : 0));
        _storageButton.Set(Pick(_buttons, (int)s.storage), s.storage);
        _favoriteButton.Set(Pick(_buttons, (int)s.favorite), s.favorite);
        _equipmentButton.Set(Pick(_buttons, (int)s.equipment), s.equipment);
        foreach (var (button, order) in Sorts)
        {
            var index = s.order == order ? 1 : 0;
            button.Set(Pick(_wideFlames, index), index);
        }
    }

    private static void Toggle(HashSet<int> ids, int id)
    {
        if (!ids.Remove(id)) ids.Add(id);
    }

    public void OnElement(SelectButton button)
    {
        Toggle(_weaponSearch.elements, button.Id);
        Refresh();
    }

    public void OnType(SelectButton button)
    {
        Toggle(_weaponSearch.types, button.Id);
        Refresh();
    }

    public void SelectAll()
    {
        _weaponSearch.elements.Clear();
        _weaponSearch.types.Clear();
        Refresh();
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

    public void OnClose(bool reverse)
    {
        _weaponSearch.reverse = reverse;
        onClose?.Invoke(_weaponSearch);
    }

    public void OnCancel() => onClose?.Invoke(null);
}
