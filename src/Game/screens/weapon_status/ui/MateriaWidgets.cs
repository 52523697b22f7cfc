using System.Globalization;
using Materia.UI;
using Model;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace WeaponStatus.UI;

/// <summary>The crystal tab: the slot panel and the crystal choice list.</summary>
public sealed class MateriaTab : Behaviour
{
    [SerializeField, Required] private MateriaSlot _slot = null!;
    [SerializeField, Required] private MateriaList _list = null!;

    public MateriaSlot Slot => _slot;
    public MateriaList List => _list;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        _slot.SetActive(false);
        _list.SetActive(false);
    }
}

/// <summary>One slot of the tab: her crystal in it, or the empty look with the mark of the slot to tap.</summary>
public sealed class EquipItem : Behaviour
{
    [SerializeField, Required] private MateriaListParts _listParts = null!;
    [SerializeField, Required] private MateriaEquipParts _selectParts = null!;

    public Action<EquipItem>? onClick;

    public int Number { get; private set; }
    public int Id { get; private set; }
    public MateriaListParts ListParts => _listParts;
    public MateriaEquipParts SelectParts => _selectParts;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(int number, UserMaterial? crystal)
    {
        Number = number;
        Id = crystal?.id ?? 0;
        _selectParts.SetActive(crystal is null);
        _listParts.SetActive(crystal is not null);
        if (crystal is not null)
            _listParts.Setup(crystal, StatusManager.Asset?.LoadMateriaIcon(crystal.material_id), true, false, false);
        _listParts.onClick = _ => ClickAction();
        _selectParts.onClick = ClickAction;
    }

    public void SetSelectIcon(bool value) => _selectParts.SetSelectIcon(value);

    public void EnableClick(bool value)
    {
        _listParts.EnableClick(value);
        _selectParts.EnableClick(value);
        _listParts.EnableShadow(!value);
    }

    public void SetSelectNo(int number) => _listParts.Select(Id > 0, number);

    public void ClickAction() => onClick?.Invoke(this);
}

/// <summary>
/// The slot panel: her slots with the crystal in each (a hunting girl's cannot be changed), remove-all and close.
/// A tap on a slot opens the choice list; the graph follows "slot_number".
/// </summary>
public sealed class MateriaSlot : Behaviour
{
    public const string RemoveAllQuestion = "現在装備中の記憶結晶を\n全て外してもよろしいでしょうか？";

    /// <summary>Past this share of the canvas height the slots move into the scroll view.</summary>
    public const float TallShare = 0.98f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private EquipItem[] _items = [];
    [SerializeField, Required] private GameObject _removeAllBtn = null!;
    [SerializeField, Required] private RectTransform _frexibleHeightListNode = null!;
    [SerializeField, Required] private GameObject _fixedHeightScrollListNode = null!;
    [SerializeField, Required] private Vorel.UI.UIScrollRect _scrollRect = null!;

    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<EquipItem> Items => _items;
    public bool RemoveAllShown => _removeAllBtn.ActiveSelf;
    public bool Scrolling => _fixedHeightScrollListNode.ActiveSelf;
    public Vorel.UI.UIScrollRect Scroll => _scrollRect;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show()
    {
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.SetBool("IsHide", false);
        if (StatusManager.Data?.UserWeapon is { } weapon)
        {
            Setup(_items, weapon, _removeAllBtn);
            Place();
        }
        foreach (var item in _items) item.onClick = ClickEvent;
    }

    /// <summary>
    /// The slots stand in the list that grows with them; one taller than nearly the whole canvas moves, slots then
    /// remove-all last, into the fixed-height scroll view, scrolled to its top.
    /// </summary>
    private void Place()
    {
        _frexibleHeightListNode.GameObject.SetActive(true);
        _fixedHeightScrollListNode.SetActive(false);
        foreach (var item in _items) item.Transform.SetParent(_frexibleHeightListNode, false);
        _removeAllBtn.Transform.SetParent(_frexibleHeightListNode, false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_frexibleHeightListNode);
        var canvas = _frexibleHeightListNode.GameObject.GetComponentInParent<Canvas>()?.RectTransform;
        if (canvas is null || _frexibleHeightListNode.Rect.Height <= canvas.Rect.Height * TallShare) return;
        _frexibleHeightListNode.GameObject.SetActive(false);
        _fixedHeightScrollListNode.SetActive(true);
        var content = _scrollRect.Content!;
        foreach (var item in _items)
        {
            item.Transform.SetParent(content, false);
            item.ListParts.SetScrollRect(_scrollRect);
        }
        _removeAllBtn.Transform.SetParent(content, false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Her slots in order: the crystals she wears, then empty slots, the first of an editable girl marked; every slot
    /// of a girl on a hunt is inert, and remove-all shows only for an editable girl who wears something.
    /// </summary>
    public static void Setup(IReadOnlyList<EquipItem> items, UserWeapon weapon, GameObject removeAll)
    {
        var editable = !weapon.hunting;
        var worn = (weapon.user_materials ?? []).OfType<UserMaterial>().ToArray();
        var marked = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i >= weapon.slot)
            {
                item.SetActive(false);
                continue;
            }
            item.SetActive(true);
            if (i < worn.Length)
            {
                item.Setup(i + 1, worn[i]);
                item.EnableClick(editable);
                continue;
            }
            item.Setup(i + 1, null);
            item.EnableClick(editable);
            item.SetSelectIcon(editable && !marked);
            marked |= editable;
        }
        removeAll.SetActive(editable && worn.Length > 0);
    }

    public void ClickEvent(EquipItem item)
    {
        HideWindow();
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        if (StatusManager.State is { } state) state.SlotNumber = item.Number;
    }

    public void ClickRemoveAllEvent()
    {
        if (StatusManager.State is { } state) state.SlotRemoveAll = true;
    }

    /// <summary>The remove-all button: asks first, and only a yes takes them off.</summary>
    public void OnRemoveAllMaterials() =>
        SceneFront.TryShowSelect(RemoveAllQuestion, "", yes => { if (yes) ClickRemoveAllEvent(); });

    public void CloseEvent()
    {
        HideWindow();
        if (StatusManager.State is { } state) state.StatusKey = StatusKey.Status;
    }

    public void HideWindow()
    {
        if (!_animator.GetBool("IsHide")) _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        if (!_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>
/// The crystal choice list: every crystal in rows or grid cells, the girl's own chosen first and numbered by the slot
/// they go into; at most as many as she has slots. It only edits the choice; the equip step sends it.
/// </summary>
public sealed class MateriaList : Behaviour, IContentFiller
{
    public enum EquipFilter
    {
        ON = 0,
        OFF = 1,
    }

    [SerializeField, Required] private GameObject _emptyView = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private MateriaListItem _listItem = null!;
    [SerializeField, Required] private MateriaGridItem _gridItem = null!;
    [SerializeField, Required] private GameObject _viewButton = null!;
    [SerializeField, Required] private Image _viewLabel = null!;
    [SerializeField, Required] private Image _gridButton = null!;
    [SerializeField, Required] private Image _sortButton = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _sortPanel = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _btnReset = null!;
    [SerializeField, Required] private Text _equipFilterLabel = null!;
    [SerializeField, Required] private Text _selectNum = null!;

    private readonly List<int> _initialSelectedIdList = [];
    private readonly List<int> _selectMateriaIds = [];
    private int[] _materiaSortedIdList = [];

    public EquipFilter Filter { get; private set; }
    public IReadOnlyList<int> Choice => _selectMateriaIds;
    public IReadOnlyList<int> Listed => _materiaSortedIdList;
    public string CountShown => _selectNum.Value;
    public string FilterShown => _equipFilterLabel.Value;
    public bool ResetForbidden => _btnReset.Taboo;
    public bool EmptyShown => _emptyView.ActiveSelf;
    public ListScrollRect Scroll => _scrollRect;
    private static bool Grid => GameData.MateriaDefaultGrid;
    private int Slots => StatusManager.Data?.UserWeapon?.slot ?? 0;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _listItem.GameObject.SetActive(false);
        _gridItem.GameObject.SetActive(false);
    }

    /// <summary>Starts over with her crystals chosen, in slot order, once the slot panel has gone.</summary>
    public void Setup()
    {
        Filter = EquipFilter.ON;
        _initialSelectedIdList.Clear();
        _selectMateriaIds.Clear();
        _scrollRect.GameObject.SetActive(false);
        foreach (var m in (StatusManager.Data?.UserWeapon?.user_materials ?? []).OfType<UserMaterial>())
        {
            _initialSelectedIdList.Add(m.id);
            _selectMateriaIds.Add(m.id);
        }
        Coroutine.Start(AfterSlot());
    }

    private System.Collections.IEnumerator AfterSlot()
    {
        while (StatusManager.UI?.MateriaTab.Slot.IsActive == true) yield return null;
        Refresh(true);
    }

    /// <summary>The listed order: with the filter on, the head list first in its order, then the rest as sorted.</summary>
    public static int[] Order(IReadOnlyList<int> sorted, IReadOnlyList<int> head, EquipFilter filter) =>
        filter == EquipFilter.OFF ? [.. sorted] : [.. head.Where(sorted.Contains), .. sorted.Where(id => !head.Contains(id))];

    public void Refresh(bool resetScrollPosition)
    {
        _scrollRect.StopMovement();
        var look = Grid ? "1" : "0";
        SetPicture(_gridButton, IconAtlas.Find("materia_grid_" + look));
        SetPicture(_sortButton, IconAtlas.Find("materia_sort_" + look));
        _btnReset.Taboo = _selectMateriaIds.Count == 0;
        _equipFilterLabel.Value = Filter == EquipFilter.ON ? "装備中を先頭:ON" : "装備中を先頭:OFF";
        _selectNum.Value = string.Create(CultureInfo.InvariantCulture, $"{_selectMateriaIds.Count}/{Slots}");
        var label = Grid ? GameData.MateriaDefaultView : Materia.GridViewLabel.None;
        _viewButton.SetActive(label != Materia.GridViewLabel.None);
        SetPicture(_viewLabel, Materia.UI.MateriaList.LabelSprite(label));
        _materiaSortedIdList = Order(StatusManager.Data?.CreateSortMaterias() ?? [], _initialSelectedIdList, Filter);
        _emptyView.SetActive(GetItemCount() == 0);
        _scrollRect.GameObject.SetActive(true);
        if (resetScrollPosition) _scrollRect.RebuildWhenShown();
        else _scrollRect.RefreshContent();
    }

    private int CellsPerRow => Math.Max(1, _gridItem.Icons.Count);

    public int GetItemCount() => Grid ? (_materiaSortedIdList.Length + CellsPerRow - 1) / CellsPerRow : _materiaSortedIdList.Length;

    public int GetItemType(int index) => Grid ? 1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj = _scrollRect.RowFor(obj, itemType == 1 ? _gridItem.GameObject : _listItem.GameObject, index);
        if (itemType == 1)
        {
            var row = obj.GetComponent<MateriaGridItem>()!;
            row.Setup(index, _materiaSortedIdList, OnSelectMateria, OnLongTapMateria, _scrollRect);
            foreach (var cell in row.Icons)
                if (_selectMateriaIds.IndexOf(cell.UserMaterialId) is var at and >= 0) cell.Select(true, at + 1);
        }
        else if (index < _materiaSortedIdList.Length)
        {
            var row = obj.GetComponent<MateriaListItem>()!;
            row.Setup(_materiaSortedIdList[index], OnSelectMateria, OnLongTapMateria, _scrollRect);
            if (_selectMateriaIds.IndexOf(row.Id) is var at and >= 0) row.SetSelectNo(at + 1);
        }
        return obj;
    }

    /// <summary>A chosen crystal leaves the choice (later ones move up); another joins while a slot is free.</summary>
    public static Vorel.Sound.SE Choose(List<int> choice, int id, int slots)
    {
        if (choice.Remove(id)) return Vorel.Sound.SE.TapNext;
        if (choice.Count >= slots) return Vorel.Sound.SE.KeyOpen;
        choice.Add(id);
        return Vorel.Sound.SE.TapNext;
    }

    public void OnSelectMateria(int id)
    {
        SoundController.PlaySE(Choose(_selectMateriaIds, id, Slots));
        Refresh(false);
    }

    public void OnLongTapMateria(int id)
    {
        if (StatusData.GetUserMaterial(id) is null || StatusManager.State is not { LockUserMaterialId: 0 } state) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        state.LockUserMaterialId = id;
    }

    public void OnRemoveAll()
    {
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        _selectMateriaIds.Clear();
        Refresh(false);
    }

    public void OnEquipFilter()
    {
        Filter = Filter == EquipFilter.ON ? EquipFilter.OFF : EquipFilter.ON;
        if (Filter == EquipFilter.ON)
        {
            _initialSelectedIdList.Clear();
            _initialSelectedIdList.AddRange(_selectMateriaIds);
        }
        Refresh(true);
    }

    public void ChangeGrid()
    {
        GameData.MateriaDefaultGrid = !Grid;
        Refresh(true);
    }

    public void ChangeView()
    {
        GameData.MateriaDefaultView = GameData.MateriaDefaultView.Next();
        Refresh(false);
    }

    // The row of switches keeps its own button sizes: the pictures are scaled into them.
    private static void SetPicture(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    public Vorel.Sort.UI.SortFilterPanel SortPanel => _sortPanel;

    /// <summary>
    /// The tab's sort sheet as it was left; a confirmed choice becomes the tab's crystal sort (its key saved), her
    /// current choice goes to the head of the list and it starts from the top; a cancel changes nothing.
    /// </summary>
    public void SortMenu()
    {
        if (StatusManager.Data is not { } data) return;
        _sortPanel.Show(Vorel.Sort.UI.SortFilterPanel.MateriaLayout, menu => menu.Show((cancel, _, shown) =>
        {
            if (cancel) return;
            data.MateriaSort = Vorel.Sort.UI.SortFilterPanel.ReadMateria(shown, data.MateriaSort);
            GameData.MateriaDefaultOrder = data.MateriaSort.sort;
            _initialSelectedIdList.Clear();
            _initialSelectedIdList.AddRange(_selectMateriaIds);
            if (GameObject.ActiveSelf) Refresh(true);
        }));
    }

    public void OnEquip()
    {
        if (StatusManager.Data is not { } data || StatusManager.State is not { } state) return;
        data.EquipUserWeaponIds.Clear();
        data.EquipUserWeaponIds.AddRange(_selectMateriaIds);
        _selectMateriaIds.Clear();
        state.StatusKey = StatusKey.Equip;
    }

    public void OnBack()
    {
        if (StatusManager.State is { } state) state.SlotNumber = 0;
    }
}

/// <summary>What a tap on a crystal of the choice list does: a crystal whose wearer is on a hunt only refuses.</summary>
internal static class ChoiceTap
{
    public static Action<int> Guarded(UserWeapon? wearer, Action<int> select) =>
        wearer is { hunting: true } ? _ => SoundController.PlaySE(Vorel.Sound.SE.KeyOpen) : select;
}

/// <summary>A list row of the choice list.</summary>
public sealed class MateriaListItem : Behaviour
{
    [SerializeField, Required] private MateriaListParts _parts = null!;

    public int Id => _parts.UserMaterialId;
    public MateriaListParts Parts => _parts;

    public void Setup(int userMaterialId, Action<int> callback, Action<int> longCallback, UIScrollRect scrollRect)
    {
        _parts.SetActive(true);
        _parts.Select(false, 0);
        if (StatusData.GetUserMaterial(userMaterialId) is not { } crystal || StatusManager.Asset is not { } asset) return;
        _parts.Setup(crystal, asset.LoadMateriaIcon(crystal.material_id), true, false, false);
        _parts.SetScrollRect(scrollRect);
        _parts.EnableClick(true);
        var wearer = StatusData.GetEquipUserWeapon(crystal.id);
        _parts.onClick = ChoiceTap.Guarded(wearer, callback);
        _parts.onLongPress = longCallback;
        _parts.EnableShadow(wearer is { hunting: true });
        if (wearer is not null) _parts.SetGirl(asset.Girls.LoadIcon(wearer.weapon_texture_id, false, true, false), wearer.TryGetWeapon());
    }

    public void SetSelectNo(int no) => _parts.Select(Id > 0, no);
}

/// <summary>A grid row of the choice list.</summary>
public sealed class MateriaGridItem : Behaviour
{
    [SerializeField, Required] private MateriaGridParts[] _icons = [];

    public IReadOnlyList<MateriaGridParts> Icons => _icons;

    public void Setup(int row, IReadOnlyList<int> ids, Action<int> callback, Action<int> longCallback, UIScrollRect scrollRect)
    {
        var label = GameData.MateriaDefaultView;
        var n = _icons.Length;
        var last = Math.Min(n * (row + 1) - 1, ids.Count - 1);
        for (var i = 0; i < n; i++)
        {
            var cell = _icons[i];
            var k = row * n + i;
            if (k > last || StatusData.GetUserMaterial(ids[k]) is not { } crystal || StatusManager.Asset is not { } asset)
            {
                cell.SetActive(false);
                continue;
            }
            var wearer = StatusData.GetEquipUserWeapon(crystal.id);
            cell.SetActive(true);
            cell.Setup(crystal, asset.LoadMateriaIcon(crystal.material_id), IconAtlas.MateriaEffectLabel(crystal.Material()?.parameter));
            cell.ShowLabel(label);
            cell.SetScrollRect(scrollRect);
            cell.EnableEquip(wearer is not null);
            cell.EnableClick(true);
            cell.Select(false, 0);
            cell.onLongPress = longCallback;
            cell.onClick = ChoiceTap.Guarded(wearer, callback);
            cell.EnableShadow(wearer is { hunting: true });
        }
    }
}

/// <summary>One crystal line of the parameter panel: icon, class and name, or the empty label for an empty slot.</summary>
public sealed class MateriaSimple : Behaviour
{
    [SerializeField, Required] private Image _materialIcon = null!;
    [SerializeField, Required] private Image _materialRarity = null!;
    [SerializeField, Required] private Text _materiaName = null!;
    [SerializeField, Required] private GameObject _emptyLabel = null!;

    private RVorelTexture? _iconTexture;
    private Tween? _iconFade;

    public string NameShown => _materiaName.GameObject.ActiveSelf ? _materiaName.Value : "";

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(UserMaterial? crystal)
    {
        var master = crystal?.Material();
        _materialIcon.GameObject.SetActive(master is not null);
        _materialRarity.GameObject.SetActive(master is not null);
        _materiaName.GameObject.SetActive(master is not null);
        _emptyLabel.SetActive(master is null);
        _iconTexture = null;
        if (master is null) return;
        _materiaName.Value = master.name ?? "";
        MateriaGridParts.SetSprite(_materialRarity, IconAtlas.MateriaRarity(master.rarity));
        _materialIcon.Enabled = false;
        _iconTexture = StatusManager.Asset?.LoadMateriaIcon(crystal!.material_id);
        _materialIcon.EnableSprite(_iconTexture, ref _iconFade, false, 0.3f);
    }

    protected override void Update() => _materialIcon.EnableSprite(_iconTexture, ref _iconFade, true, 0.3f);

    protected override void OnDestroy() => _iconFade?.Kill();
}

/// <summary>The parameter panel's crystal button: opens the tab for an owned girl who is not in the depot.</summary>
public sealed class MateriaButton : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;

    public bool Forbidden => _button.Taboo;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public static bool Allowed(UserWeapon? weapon) => weapon is { in_depot: false };

    public void OnClick()
    {
        if (StatusManager.State is { } state && Allowed(StatusManager.Data?.UserWeapon)) state.StatusKey = StatusKey.Materia;
    }

    protected override void Update()
    {
        var forbidden = !Allowed(StatusManager.Data?.UserWeapon);
        if (_button.Taboo != forbidden) _button.Taboo = forbidden;
    }
}
