using System.Numerics;
using CollectionEngine.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace WeaponBook.UI;

/// <summary>The book's front canvas: the filter and sort menu.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private WeaponSort _weaponSort = null!;

    public WeaponSort WeaponSort => _weaponSort;

    public void SetActive(bool value) => _weaponSort.SetActive(value);

    public void Sort() => _weaponSort.Sort();
}

/// <summary>
/// The menu's frame: a touch blocker behind it and its show/hide animator; it hides itself once "Hide" has played,
/// after a cancel as after a confirm.
/// </summary>
public sealed class WeaponSort : Behaviour
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private WeaponMenu _weaponMenu = null!;
    [SerializeField, Required] private Animator _animator = null!;

    public WeaponMenu Menu => _weaponMenu;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _weaponMenu.SetActive(value);
        _receiver.SetActive(value);
    }

    public void Sort()
    {
        _weaponMenu.onClose = MenuClose;
        _weaponMenu.SetUp(WeaponBookManager.Data?.WeaponNarrow ?? new WeaponNarrow());
        SetActive(true);
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
    }

    public void MenuClose(WeaponNarrow? search)
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
        if (search is null || WeaponBookManager.Data is not { } data) return;
        data.WeaponNarrow = search;
        WeaponBookManager.UI?.Setup();
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) SetActive(false);
    }
}

/// <summary>
/// The book's filter and sort menu: edits a copy of the book's setting and hands it back on a confirm (none on cancel).
/// </summary>
// The closing controls call OnClose and the host sets the onClose hook, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public sealed class WeaponMenu : Behaviour
{
    [SerializeField, Required] private UIScrollRect _scroll = null!;
    [SerializeField, Required] private StatusButton _equipmentButton = null!;
    [SerializeField, Required] private StatusButton _possessButton = null!;
    [SerializeField, Required] private StatusButton _secondModify = null!;
    [SerializeField, Required] private SelectButton _allSelect = null!;
    [SerializeField] private SelectButton[] _elementSelects = [];
    [SerializeField] private SelectButton[] _typeSelects = [];
    [SerializeField, Required] private SortButton _rankSort = null!;
    [SerializeField, Required] private SortButton _nameSort = null!;
    [SerializeField, Required] private SortButton _idSort = null!;
    [SerializeField, Required] private SortButton _getSort = null!;
    [SerializeField, Required] private SortButton _bustSort = null!;
    [SerializeField, Required] private SortButton _heightSort = null!;
    [SerializeField, Required] private SortButton _potentialSort = null!;
    [SerializeField, Required] private SortButton _actorSort = null!;
    [SerializeField, Required] private SortButton _likeSort = null!;
    [SerializeField, Required] private Button _ascending = null!;
    [SerializeField, Required] private Button _descending = null!;
    [SerializeField, Required] private Button _cancel = null!;
    // Atlas names: select frames and sort frames (not chosen, chosen), three-state pictures (None, On, Off).
    [SerializeField] private string[] _flames = [];
    [SerializeField] private string[] _wideFlames = [];
    [SerializeField] private string[] _buttons = [];

    private WeaponNarrow _weaponNarrow = new();

    /// <summary>Told the edited copy on a confirm, none on cancel.</summary>
    public Action<WeaponNarrow?>? onClose;

    public WeaponNarrow WeaponNarrow => _weaponNarrow;

    private (SortButton Button, WeaponNarrow.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponNarrow.Order.Rank), (_nameSort, WeaponNarrow.Order.Name), (_idSort, WeaponNarrow.Order.ID),
        (_getSort, WeaponNarrow.Order.Get), (_bustSort, WeaponNarrow.Order.Bust), (_heightSort, WeaponNarrow.Order.Height),
        (_potentialSort, WeaponNarrow.Order.Potential), (_actorSort, WeaponNarrow.Order.Actor), (_likeSort, WeaponNarrow.Order.Like),
    ];

    protected override void Awake()
    {
        _allSelect.Button.OnClick.AddListener(SelectAll);
        foreach (var b in _elementSelects) b.Button.OnClick.AddListener(() => OnElement(b));
        foreach (var b in _typeSelects) b.Button.OnClick.AddListener(() => OnType(b));
        _equipmentButton.Button.OnClick.AddListener(OnEquipment);
        _possessButton.Button.OnClick.AddListener(OnPossess);
        _secondModify.Button.OnClick.AddListener(OnModifySecond);
        foreach (var (button, order) in Sorts) button.Button.OnClick.AddListener(() => OnSort(order));
        _ascending.OnClick.AddListener(() => OnClose(false));
        _descending.OnClick.AddListener(() => OnClose(true));
        _cancel.OnClick.AddListener(OnCancel);
    }

    public void SetUp(WeaponNarrow narrow)
    {
        _weaponNarrow = narrow.Copy();
        Show();
    }

    public void Show()
    {
        SetActive(true);
        if (_scroll.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        Refresh();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    private static Sprite? Pick(string[] names, int index) => (uint)index < (uint)names.Length ? IconAtlas.Find(names[index]) : null;

    public void Refresh()
    {
        var n = _weaponNarrow;
        _allSelect.SetSprite(Pick(_flames, n.elements.Count == 0 && n.types.Count == 0 ? 1 : 0));
        foreach (var b in _elementSelects) b.SetSprite(Pick(_flames, n.elements.Contains(b.Id) ? 1 : 0));
        foreach (var b in _typeSelects) b.SetSprite(Pick(_flames, n.types.Contains(b.Id) ? 1 : 0));
        _equipmentButton.Set(Pick(_buttons, (int)n.equipment), n.equipment);
        _possessButton.Set(Pick(_buttons, (int)n.possess), n.possess);
        _secondModify.Set(Pick(_buttons, (int)n.modifySecond), n.modifySecond);
        foreach (var (button, order) in Sorts)
        {
            var index = n.order == order ? 1 : 0;
            button.Set(Pick(_wideFlames, index), index);
        }
    }

    private static void Toggle(HashSet<int> ids, int id)
    {
        if (!ids.Remove(id)) ids.Add(id);
    }

    public void SelectAll()
    {
        _weaponNarrow.elements.Clear();
        _weaponNarrow.types.Clear();
        Refresh();
    }

    public void OnElement(SelectButton button)
    {
        Toggle(_weaponNarrow.elements, button.Id);
        Refresh();
    }

    public void OnType(SelectButton button)
    {
        Toggle(_weaponNarrow.types, button.Id);
        Refresh();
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

    public void OnCancel() => onClose?.Invoke(null);

    public void OnClose(bool reverse)
    {
        _weaponNarrow.reverse = reverse;
        onClose?.Invoke(_weaponNarrow);
    }
}
