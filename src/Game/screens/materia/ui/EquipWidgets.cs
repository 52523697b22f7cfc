/*
 * Shows the girls who can wear crystals and the slots of the one chosen. WeaponList feeds the
 * recycling scroll list with WeaponItem cells, in the id order kept by MateriaData, and
 * MateriaSlot fills its EquipItem cells from one girl's slots. Taps carry out no equipping here:
 * they write WeaponId, SlotNumber or SlotRemove into the shared state, where 0 means nothing
 * chosen. A cell has to be set up before its clicks are enabled, because enabling reads what the
 * setup stored.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Materia.UI;

/// <summary>The girls not in the depot, in the recycling list: a tap opens her status, or chooses her as the wearer of the chosen crystal.</summary>
public sealed class WeaponList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private WeaponItem _scrollItem = null!;
    [SerializeField, Required] private Image _equipSortImage = null!;
    // The equipped-first button's icon-atlas pictures: [0] off, [1] on.
    [SerializeField] private List<string> _equipSortSprites = [];

    /// <summary>
    /// Set by Refresh and consumed by the next Update, so several requests in one frame cost a
    /// single sort.
    /// </summary>
    private bool _refreshPending;

    public ListScrollRect Scroll => _scrollRect;
    public int[] Ids => MateriaManager.Data?.SortWeaponIds ?? [];

    /// <summary>
    /// Recycled cells are not kept in row order, so they are sorted by index; rows without an
    /// object are skipped.
    /// </summary>
    public IReadOnlyList<WeaponItem> Cells =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<WeaponItem>()!)];

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        // The template cell stays hidden even while the list shows; only its copies are activated,
        // in GetListItem.
        _scrollItem.GameObject.SetActive(false);
    }

    /// <summary>
    /// Sorts before the rebuild, since the rows read their ids from the sorted order, and stops a
    /// running scroll first. Refresh is the lighter way when only the content changed.
    /// </summary>
    public void Setup()
    {
        if (MateriaManager.Data is not { } data) return;
        data.CreateSortUserWeapons();
        SetEquipButton(data.WeaponSort.equip);
        _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public void Refresh() => _refreshPending = true;

    public Sprite? EquipSortShown => _equipSortImage.Enabled ? _equipSortImage.Sprite : null;

    public void SetEquipButton(bool isEquip)
    {
        var index = isEquip ? 1 : 0;
        // A sprite list that is too short gives no picture instead of an exception: with one
        // entry, "on" asks for index 1 and gets null. The image is then disabled and a warning
        // logged.
        var sprite = index < _equipSortSprites.Count ? IconAtlas.Find(_equipSortSprites[index]) : null;
        if (sprite is null) Log.Warning($"Materia: no picture for the equipped-first button ({(isEquip ? "on" : "off")})");
        _equipSortImage.Sprite = sprite;
        _equipSortImage.Enabled = sprite is not null;
        if (sprite is not null) _equipSortImage.SetNativeSize();
    }

    /// <summary>Flips and saves the equipped-first switch, and orders the list by it at once.</summary>
    public void EquipSortButton()
    {
        if (MateriaManager.Data is not { } data) return;
        // Flips the saved value, then writes it to both the live sort and the saved setting so
        // that they agree.
        var value = !GameData.MateriaWeaponEquip;
        data.WeaponSort.equip = value;
        GameData.MateriaWeaponEquip = value;
        Setup();
    }

    /// <summary>The weapon sort sheet on the list's sort; a confirmed one orders the list and its order is saved.</summary>
    public void SortButton()
    {
        if (MateriaManager.Data is not { } data || MateriaManager.Front is not { } front) return;
        front.WeaponSort.ShowWeapon(data.WeaponSort, sort =>
        {
            // Null means the sheet closed without a confirmed sort: nothing is changed or saved.
            if (sort is null) return;
            data.WeaponSort = sort;
            GameData.MateriaWeaponSort = sort.order;
            GameData.MateriaWeaponEquip = sort.equip;
            // A hidden list is not rebuilt here; its next Setup or Refresh sorts by the new order.
            if (GameObject.ActiveSelf) Setup();
        });
    }

    protected override void Update()
    {
        if (!_refreshPending) return;
        // Cleared before the work, so a refresh requested during it is kept for the next frame.
        _refreshPending = false;
        if (MateriaManager.Data is { } data) data.CreateSortUserWeapons();
        _scrollRect.RefreshContent();
    }

    public int GetItemCount() => Ids.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // A null object means the scroll list has none to reuse, so the template is copied. A
        // reused one still holds its former row and is set up again below.
        obj ??= _scrollRect.InstantiateContent(_scrollItem.GameObject);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        var cell = obj.GetComponent<WeaponItem>()!;
        // Must come before SetScrollRect, which decides from the new WeaponId whether the cell
        // takes taps.
        cell.Setup(index);
        cell.SetScrollRect(_scrollRect);
        return obj;
    }
}

/// <summary>One girl of the weapon list, in the shared weapon cell: her face, icons, bars, ranks and state marks.</summary>
public sealed class WeaponItem : Behaviour
{
    [SerializeField, Required] private Note.UI.WeaponParts _parts = null!;

    /// <summary>
    /// Holds the face only until the cell has taken it; null means there is nothing left to hand
    /// over.
    /// </summary>
    private RVorelTexture? _faceTexture;

    public int WeaponId { get; private set; }
    public Note.UI.WeaponParts Parts => _parts;

    public void Setup(int index)
    {
        var ids = MateriaManager.Data?.SortWeaponIds ?? [];
        // An index past the end gives 0, as does an id whose girl is not in the stores: with three
        // ids, row 3 becomes an empty cell. Later code tests only WeaponId, so both cases must end
        // at 0.
        WeaponId = index < ids.Length ? ids[index] : 0;
        var weapon = WeaponId >= 1 ? MateriaData.GetUserWeapon(WeaponId) : null;
        if (weapon is null) WeaponId = 0;
        _faceTexture = weapon is null ? null : MateriaManager.Asset?.LoadGirlsFace(weapon);
        _parts.Setup(weapon, weapon is null ? Note.UI.WeaponParts.ItemType.Empty : Note.UI.WeaponParts.ItemType.Vorel);
        // A face that is already loaded appears at once without a tween; one that arrives later is
        // tweened in from Update.
        UpdateImage(false);
    }

    /// <summary>Drags scroll the list; only a real girl takes a tap.</summary>
    public void SetScrollRect(UIScrollRect scrollRect)
    {
        _parts.SetScrollRect(scrollRect);
        _parts.EnableClick(WeaponId >= 1);
        _parts.onClick = WeaponId >= 1 ? OnClickAction : null;
    }

    /// <summary>Hands her face to the cell once it has loaded; the cell says when it took it.</summary>
    public void UpdateImage(bool tween)
    {
        // The texture is let go only when SetFace accepts it; otherwise the next frame tries
        // again.
        if (_faceTexture is { complete: true } face && _parts.SetFace(face.TryGetTexture(), tween)) _faceTexture = null;
    }

    protected override void Update() => UpdateImage(true);

    /// <summary>Without a chosen crystal her status opens; with one she becomes the wearer. A choice being handled ignores taps.</summary>
    public void OnClickAction()
    {
        // A nonzero state.WeaponId means a girl is already chosen, so a second tap cannot replace
        // her before it is cleared.
        if (MateriaManager.State is not { } state || state.WeaponId != 0 || WeaponId < 1) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        if (state.UserMaterialId < 1)
        {
            if (MateriaData.GetUserWeapon(WeaponId) is { } weapon) WeaponStatus.StatusManager.ShowUserWeapon(weapon.id, null);
            return;
        }
        state.WeaponId = WeaponId;
    }
}

/// <summary>One cell of the slot window: her crystal in that slot, or the empty look of the window's mode.</summary>
public sealed class EquipItem : Behaviour
{
    public enum Type
    {
        Select = 0,
        Equip = 1,
    }

    [SerializeField, Required] private MateriaListParts _listParts = null!;
    [SerializeField, Required] private MateriaEquipParts _selectParts = null!;
    [SerializeField, Required] private MateriaEquipParts _equipParts = null!;

    public Action<EquipItem>? onClick;
    public Action<EquipItem>? onLong;

    public Type Kind { get; private set; }
    public int Number { get; private set; }
    public int Id { get; private set; }
    public MateriaListParts ListParts => _listParts;
    public MateriaEquipParts SelectParts => _selectParts;
    public MateriaEquipParts EquipParts => _equipParts;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Stores the slot number, the mode and the crystal id (0 for an empty slot), then shows
    /// exactly one of the three looks. The mode is kept for a filled slot too, because the window's
    /// click handling depends on it.
    /// </summary>
    public void Setup(int number, UserMaterial? uMaterial, Type type)
    {
        Kind = type;
        Number = number;
        Id = 0;
        if (uMaterial is not null)
        {
            Id = uMaterial.id;
            _selectParts.SetActive(false);
            _equipParts.SetActive(false);
            _listParts.SetActive(true);
            _listParts.Setup(uMaterial, MateriaManager.Asset?.LoadMateriaIcon(uMaterial.material_id), true, false, false);
        }
        else
        {
            _selectParts.SetActive(type == Type.Select);
            _equipParts.SetActive(type == Type.Equip);
            _listParts.SetActive(false);
        }
        // All three looks get the handlers, visible or not, so clicks work whichever one is shown.
        _listParts.onClick = ClickAction;
        _listParts.onLongPress = LongAction;
        foreach (var parts in new[] { _selectParts, _equipParts })
        {
            parts.onClick = ClickAction;
            parts.onLongPress = LongAction;
        }
    }

    /// <summary>
    /// Call after Setup, since Id and Kind choose the look to change. A filled slot that cannot be
    /// tapped is shaded; an empty one in equip mode shows its select icon only when it can be.
    /// </summary>
    public void EnableClick(bool value)
    {
        if (Id > 0)
        {
            _listParts.EnableClick(value);
            _listParts.EnableShadow(!value);
        }
        else if (Kind == Type.Select) _selectParts.EnableClick(value);
        else
        {
            _equipParts.EnableClick(value);
            _equipParts.SetSelectIcon(value);
        }
    }

    public void ClickAction() => onClick?.Invoke(this);

    /// <summary>
    /// The number passed in is ignored: listeners receive the cell itself and read Number and Id
    /// from it.
    /// </summary>
    public void ClickAction(int _) => ClickAction();

    public void LongAction() => onLong?.Invoke(this);

    public void LongAction(int _) => LongAction();
}

/// <summary>The slot window: one girl's slots in select mode (pick the slot for the chosen crystal) or equip mode.</summary>
public sealed class MateriaSlot : AnimatedPanel
{
    [SerializeField, Required] private EquipItem[] _items = [];
    [SerializeField, Required] private Text _title = null!;

    public bool IsActive => GameObject.ActiveSelf;
    public IReadOnlyList<EquipItem> Items => _items;
    public EquipItem.Type Mode { get; private set; }

    public void ShowSelect(UserWeapon uWeapon) => Show(uWeapon, EquipItem.Type.Select);

    public void ShowEquip(UserWeapon uWeapon) => Show(uWeapon, EquipItem.Type.Equip);

    private void Show(UserWeapon uWeapon, EquipItem.Type type)
    {
        Open();
        Mode = type;
        _title.Value = uWeapon.TryGetWeapon()?.name ?? "";
        Setup(_items, uWeapon, type);
        // Set on every cell at each opening; only taps are wired here, not long presses.
        foreach (var item in _items) item.onClick = ClickEvent;
    }

    /// <summary>Her slots: a hunting girl's show but none reacts, and only the first empty slot is offered.</summary>
    public static void Setup(IReadOnlyList<EquipItem> items, UserWeapon uWeapon, EquipItem.Type type)
    {
        // Example: slot 3 and worn [A, null]. Cell 1 shows A and can be tapped, cell 2 is empty
        // and offered, cell 3 is empty but not offered, and cells from 4 on are hidden. The worn
        // array may be shorter than the slot count, hence the length check.
        var worn = uWeapon.user_materials ?? [];
        var offered = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i >= uWeapon.slot)
            {
                item.SetActive(false);
                continue;
            }
            item.SetActive(true);
            if (i < worn.Length && worn[i] is { } crystal)
            {
                item.Setup(i + 1, crystal, type);
                item.EnableClick(!uWeapon.hunting);
                continue;
            }
            item.Setup(i + 1, null, type);
            // True at most once per girl, because the flag below stays set after the first offer.
            // For a hunting girl it is never true.
            var offer = !uWeapon.hunting && !offered;
            item.EnableClick(offer);
            offered |= offer;
        }
    }

    public void ClickEvent(EquipItem item)
    {
        if (MateriaManager.State is not { } state) return;
        if (item.Kind == EquipItem.Type.Equip)
        {
            // In equip mode an empty slot asks for a crystal and a filled one for its removal,
            // both by slot numbers counted from 1. The window is not closed here.
            if (item.Id < 1) state.SlotNumber = item.Number;
            else state.SlotRemove = item.Number;
        }
        else
        {
            state.SlotNumber = item.Number;
            // Hides the window but keeps state.WeaponId, as the girl and the slot are both still
            // needed; CloseEvent is the way that drops her.
            HideWindow();
        }
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
    }

    public void CloseEvent()
    {
        // Back to 0, so the cells of the weapon list accept taps again.
        if (MateriaManager.State is { } state) state.WeaponId = 0;
        HideWindow();
    }
}
