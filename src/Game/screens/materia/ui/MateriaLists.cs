using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;

namespace Materia.UI;

/// <summary>The main canvas: background, the top, the crystal list, the weapon list and the fusion panel.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private Image _particle = null!;
    [SerializeField, Required] private MateriaTop _materiaTop = null!;
    [SerializeField, Required] private MateriaList _materiaList = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private MateriaFusion _materiaFusion = null!;
    [SerializeField, Required] private RecipeList _recipeList = null!;

    public MateriaTop Top => _materiaTop;
    public MateriaList List => _materiaList;
    public WeaponList Weapons => _weaponList;
    public MateriaFusion Fusion => _materiaFusion;
    public RecipeList Recipes => _recipeList;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void EnableBackground(bool value) => _background.GameObject.SetActive(value);

    public bool BackgroundShown => _background.GameObject.ActiveSelf && _background.Texture is not null;

    /// <summary>The bundle's split background, its luma plane as the picture, with its sparkles over it; without them the plain colour stays.</summary>
    public void SetBackground()
    {
        if (MateriaManager.Asset is not { } asset) return;
        if (asset.BackgroundMaterial is { } material)
        {
            _background.Material = material;
            _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
            _background.Color = Color.White;
            _background.SetNativeSize();
        }
        _particle.Sprite = asset.BackgroundParticle;
        _particle.Enabled = asset.BackgroundParticle is not null;
        if (asset.BackgroundParticle is not null) _particle.SetNativeSize();
    }

    public void HideAll()
    {
        SetActive(false);
        EnableBackground(false);
        _materiaTop.SetActive(false);
        _materiaList.SetActive(false);
        _weaponList.SetActive(false);
        _materiaFusion.SetActive(false);
        _recipeList.SetActive(false);
    }
}

/// <summary>The front canvas: the slot window and the dialogs over the lists.</summary>
public sealed class UIFront : Behaviour
{
    [SerializeField, Required] private MateriaSlot _materiaSlot = null!;
    [SerializeField, Required] private EquipMessage _equipMessage = null!;
    [SerializeField, Required] private WeaponStatus.UI.PopupMessage _popupMessage = null!;
    [SerializeField, Required] private FusionConfirm _fusionConfirm = null!;
    [SerializeField, Required] private FusionResult _fusionResult = null!;
    [SerializeField, Required] private GrindConfirm _grindConfirm = null!;
    [SerializeField, Required] private GrindItemList _grindItemList = null!;
    [SerializeField, Required] private GrindResult _grindResult = null!;
    [SerializeField, Required] private RecipeConfirm _recipeConfirm = null!;
    [SerializeField, Required] private RecipeCreation _recipeCreation = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _materiaMenu = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _weaponSort = null!;
    [SerializeField, Required] private Vorel.Sort.UI.SortFilterPanel _recipeSort = null!;

    public MateriaSlot Slot => _materiaSlot;
    public EquipMessage EquipMessage => _equipMessage;
    public WeaponStatus.UI.PopupMessage Popup => _popupMessage;
    public FusionConfirm FusionConfirm => _fusionConfirm;
    public FusionResult FusionResult => _fusionResult;
    public GrindConfirm GrindConfirm => _grindConfirm;
    public GrindItemList GrindItemList => _grindItemList;
    public GrindResult GrindResult => _grindResult;
    public RecipeConfirm RecipeConfirm => _recipeConfirm;
    public RecipeCreation RecipeCreation => _recipeCreation;
    public Vorel.Sort.UI.SortFilterPanel MateriaSortMenu => _materiaMenu;
    public Vorel.Sort.UI.SortFilterPanel WeaponSort => _weaponSort;
    public Vorel.Sort.UI.SortFilterPanel RecipeSortMenu => _recipeSort;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        SetActive(false);
        _materiaSlot.SetActive(false);
        _equipMessage.SetActive(false);
        _popupMessage.SetActive(false);
        _fusionConfirm.SetActive(false);
        _fusionResult.SetActive(false);
        _grindConfirm.SetActive(false);
        _grindItemList.SetActive(false);
        _grindResult.SetActive(false);
        _recipeConfirm.SetActive(false);
        _recipeCreation.SetActive(false);
    }
}

/// <summary>Shows and hides itself through its animator: "IsHide" plays "Hide", at whose end the object goes.</summary>
public abstract class AnimatedPanel : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;

    protected Animator PanelAnimator => _animator;

    /// <summary>The animator's bool that starts the hide state.</summary>
    protected virtual string HideFlag => "IsHide";

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Shows it from its opening state.</summary>
    protected void Open()
    {
        GameObject.SetActive(true);
        _animator.Rebind();
        _animator.SetBool(HideFlag, false);
    }

    public void HideWindow()
    {
        if (!_animator.GetBool(HideFlag)) _animator.SetBool(HideFlag, true);
    }

    protected override void Update()
    {
        if (!_animator.GetBool(HideFlag)) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>The top menu: a character's picture and the six entries, each sending its event to the graph.</summary>
public sealed class MateriaTop : AnimatedPanel
{
    [SerializeField, Required] private RawImage _illustration = null!;

    public bool IllustrationShown => _illustration.Enabled && _illustration.Texture is not null;

    // The top's own animator names its flag so.
    protected override string HideFlag => "isHide";

    public void Setup() => Open();

    public void Hide()
    {
        if (GameObject.ActiveSelf) HideWindow();
    }

    public void SetIllustration(Texture2D? texture)
    {
        _illustration.Texture = texture;
        _illustration.Enabled = texture is not null;
    }

    private static void Send(Task.EventKey key) => MateriaManager.State?.SendEvent(key);

    public void OnMaterias() => Send(Task.EventKey.MateriaList);
    public void OnEquip() => Send(Task.EventKey.WeaponList);
    public void OnClear() => Send(Task.EventKey.SlotClear);
    public void OnCreation() => Send(Task.EventKey.RecipeList);
    public void OnFusion() => Send(Task.EventKey.FusionList);
    public void OnGrind() => Send(Task.EventKey.GrindList);
}

/// <summary>The recycling list of the crystal lists: a refresh can renew only the selection marks, and reuse prefers the row that showed the same index.</summary>
public sealed class MateriaScrollList : ListScrollRect
{
    public enum Refresh
    {
        All = 0,
        Part = 1,
    }

    [NotSerialized] public Refresh RefreshType { get; set; }

    /// <summary>Renews the shown rows' selection numbers at once.</summary>
    public void RefreshSelection()
    {
        RefreshType = Refresh.Part;
        RefreshContent();
        RefreshType = Refresh.All;
    }
}

/// <summary>The rules a crystal row applies, shared by the grid and the wide rows.</summary>
public static class MateriaRowRules
{
    /// <summary>
    /// Normal and Master lists lock a crystal whose wearer is on a hunt; the Slave and Grind lists lock any worn or
    /// protected crystal.
    /// </summary>
    public static bool Locked(MateriaListType type, Model.UserMaterial crystal, Model.UserWeapon? wearer) => type switch
    {
        MateriaListType.Slave or MateriaListType.Grind => wearer is not null || crystal.protect,
        _ => wearer is { hunting: true },
    };

    /// <summary>What a tap in a list does to the selection or the choice; returns the sound it plays.</summary>
    public static Vorel.Sound.SE Tap(MateriaListType type, int id, MateriaData data, MateriaFSM state, bool highestKarat)
    {
        if (MateriaData.GetUserMaterial(id) is not { } crystal) return Vorel.Sound.SE.None;
        if (type is MateriaListType.Slave or MateriaListType.Grind)
        {
            if (crystal.protect) return Vorel.Sound.SE.KeyOpen;
            var picks = data.Selection;
            if (picks.Remove(id)) return Vorel.Sound.SE.TapBack;
            if (picks.Count >= MateriaData.SelectMaximum || highestKarat) return Vorel.Sound.SE.KeyOpen;
            picks.Add(id);
            return Vorel.Sound.SE.TapNext;
        }
        if (state.UserMaterialId != 0) return Vorel.Sound.SE.None;
        state.UserMaterialId = id;
        return Vorel.Sound.SE.TapNext;
    }

    public static void Play(Vorel.Sound.SE se)
    {
        if (se != Vorel.Sound.SE.None) SoundController.PlaySE(se);
    }

    /// <summary>A long press asks for the protection toggle, once at a time.</summary>
    public static void LongPress(int id)
    {
        if (MateriaData.GetUserMaterial(id) is null || MateriaManager.State is not { LockUserMateriaId: 0 } state) return;
        Play(Vorel.Sound.SE.TapNext);
        state.LockUserMateriaId = id;
    }

    public static int Position(MateriaData data, int id) => data.Selection.IndexOf(id) + 1;
}

/// <summary>
/// The crystal list of a list type, in rows or in a grid of cells, in the recycling list: only the rows in view
/// exist. Its buttons switch the grid, cycle the grid's label and, in grind mode, send the selection to grinding.
/// </summary>
public sealed class MateriaList : Behaviour, IContentFiller
{
    [SerializeField, Required] private GameObject _buttonLayout = null!;
    [SerializeField, Required] private GameObject _emptyView = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _grindButton = null!;
    [SerializeField, Required] private MateriaScrollList _materiaScrollList = null!;
    [SerializeField, Required] private GameObject _viewButton = null!;
    [SerializeField, Required] private Image _viewLabel = null!;
    [SerializeField, Required] private Image _gridButton = null!;
    [SerializeField, Required] private Image _sortButton = null!;
    [SerializeField, Required] private MateriaGridItem _gridItem = null!;
    [SerializeField, Required] private MateriaListItem _listItem = null!;

    private MateriaListType _listType;
    private bool _refreshPending;

    public MateriaListType ListType => _listType;
    public MateriaScrollList Scroll => _materiaScrollList;
    public bool EmptyShown => _emptyView.ActiveSelf;
    public bool GrindShown => _grindButton.GameObject.ActiveSelf;
    public bool GrindForbidden => _grindButton.Taboo;
    public bool Grid => MateriaData.GetMateriaGrid(_listType);
    public GridViewLabel Label => Grid ? MateriaData.GetGridLabel(_listType) : GridViewLabel.None;
    public int CellsPerRow => _gridItem.IconCount;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _gridItem.GameObject.SetActive(false);
        _listItem.GameObject.SetActive(false);
    }

    public void Setup(MateriaListType type)
    {
        _listType = type;
        var ids = MateriaManager.Data?.CreateSortMaterias(type) ?? [];
        _emptyView.SetActive(ids.Length == 0);
        var grind = type == MateriaListType.Grind;
        _buttonLayout.SetActive(grind);
        _grindButton.GameObject.SetActive(grind);
        var look = Grid ? "1" : "0";
        MateriaGridParts.SetSprite(_gridButton, IconAtlas.Find("materia_grid_" + look));
        MateriaGridParts.SetSprite(_sortButton, IconAtlas.Find("materia_sort_" + look));
        SetGridLabel(Label);
        _materiaScrollList.StopMovement();
        _materiaScrollList.RebuildWhenShown();
    }

    /// <summary>The sorted ids again, the rows renewed next frame where they are.</summary>
    public void Refresh()
    {
        var ids = MateriaManager.Data?.CreateSortMaterias(_listType) ?? [];
        _emptyView.SetActive(ids.Length == 0);
        _refreshPending = true;
    }

    public static Sprite? LabelSprite(GridViewLabel label) =>
        label == GridViewLabel.None ? null : IconAtlas.Find("materia_label_" + label.ToString().ToLowerInvariant());

    public static string LabelText(GridViewLabel label) => label switch
    {
        GridViewLabel.Level => "Lv",
        GridViewLabel.Rarity => "レア",
        GridViewLabel.Effect => "効果",
        GridViewLabel.Karat => "純度",
        GridViewLabel.Weight => "重さ",
        _ => "",
    };

    public void SetGridLabel(GridViewLabel label)
    {
        _viewButton.SetActive(label != GridViewLabel.None);
        MateriaGridParts.SetSprite(_viewLabel, LabelSprite(label));
    }

    public void ChangeGrid()
    {
        MateriaData.SaveMateriaGrid(_listType, !Grid);
        Setup(_listType);
    }

    public void ChangeView()
    {
        var next = MateriaData.GetGridLabel(_listType).Next();
        MateriaData.SaveGridLabel(_listType, next);
        SetGridLabel(next);
        _refreshPending = true;
    }

    /// <summary>The sort sheet primed with this list type's choice; a confirmed choice is kept for the type and the list
    /// rebuilt, a cancel changes nothing.</summary>
    public void SortMenu()
    {
        var type = _listType;
        OpenSortSheet(type, () =>
        {
            if (_listType == type && GameObject.ActiveSelf) Setup(type);
        });
    }

    /// <summary>
    /// The front canvas's sort sheet primed with a list type's saved choice; a confirmed choice is saved for the type
    /// and <paramref name="confirmed"/> runs, a cancel changes nothing.
    /// </summary>
    public static void OpenSortSheet(MateriaListType type, Action confirmed)
    {
        if (MateriaManager.Data is not { } data || MateriaManager.Front is not { } front) return;
        var before = data.GetMateriaSort(type);
        front.MateriaSortMenu.ShowMateria(CrystalSort.From(before), sort =>
        {
            if (sort is null) return;
            data.SaveMateriaSort(type, CrystalSort.Into(sort, before));
            confirmed();
            Log.Info($"Crystal list {type}: by {sort.order}, {(sort.reverse ? "descending" : "ascending")}, {data.GetSortMateriaIds(type)?.Length ?? 0} crystals");
        });
    }

    public void OnGrind() => MateriaManager.State?.SendEvent(Task.EventKey.GrindConfirm);

    protected override void Update()
    {
        if (_grindButton.GameObject.ActiveSelf)
        {
            var forbidden = (MateriaManager.Data?.SelectUserMateriaIds.Count ?? 0) == 0;
            if (_grindButton.Taboo != forbidden) _grindButton.Taboo = forbidden;
        }
        if (!_refreshPending) return;
        _refreshPending = false;
        _materiaScrollList.RefreshContent();
    }

    private int[] Ids => MateriaManager.Data?.GetSortMateriaIds(_listType) ?? [];

    public int GetItemCount() => Grid ? (Ids.Length + CellsPerRow - 1) / Math.Max(1, CellsPerRow) : Ids.Length;

    public int GetItemType(int index) => Grid ? 1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var template = itemType == 1 ? _gridItem.GameObject : _listItem.GameObject;
        obj ??= _materiaScrollList.InstantiateContent(template);
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(true);
        var part = _materiaScrollList.RefreshType == MateriaScrollList.Refresh.Part;
        if (itemType == 1)
        {
            var row = obj.GetComponent<MateriaGridItem>()!;
            if (part) row.UpdateMateriaSelectedItems(_listType, index);
            else row.Setup(_listType, index);
        }
        else
        {
            var row = obj.GetComponent<MateriaListItem>()!;
            if (part) row.UpdateMateriaSelectedItems(_listType, index);
            else row.SetItem(_listType, index);
        }
        return obj;
    }
}

/// <summary>One row of grid cells of a crystal list.</summary>
public sealed class MateriaGridItem : Behaviour
{
    [SerializeField, Required] private MateriaScrollList _materiaList = null!;
    [SerializeField, Required] private MateriaGridParts[] _icons = [];

    private int _listIndex = -1;
    private MateriaListType _listType;

    public int IconCount => _icons.Length;
    public IReadOnlyList<MateriaGridParts> Icons => _icons;

    /// <summary>The fusion panel's grid asks whether the preview has reached full purity.</summary>
    public Func<bool>? HighestKarat { get; set; }

    public void Setup(MateriaListType type, int index)
    {
        _listIndex = index;
        _listType = type;
        if (MateriaManager.Data is not { } data || MateriaManager.Asset is not { } asset) return;
        var label = MateriaData.GetGridLabel(type);
        var ids = data.GetSortMateriaIds(type) ?? [];
        for (var i = 0; i < _icons.Length; i++)
        {
            var cell = _icons[i];
            var at = index * _icons.Length + i;
            if (at >= ids.Length || MateriaData.GetUserMaterial(ids[at]) is not { } crystal)
            {
                cell.SetActive(false);
                continue;
            }
            var wearer = MateriaData.GetEquipUserWeapon(crystal.id);
            cell.SetActive(true);
            cell.Setup(crystal, asset.LoadMateriaIcon(crystal.material_id), IconAtlas.MateriaEffectLabel(crystal.Material()?.parameter));
            cell.ShowLabel(label);
            cell.SetScrollRect(_materiaList);
            cell.EnableEquip(wearer is not null);
            cell.EnableClick(true);
            cell.onLongPress = MateriaRowRules.LongPress;
            var locked = MateriaRowRules.Locked(type, crystal, wearer);
            cell.onClick = locked ? LockedAction : ClickAction;
            cell.EnableShadow(locked);
        }
        MateriaSelected();
    }

    public void UpdateMateriaSelectedItems(MateriaListType type, int index)
    {
        if (type == _listType && index == _listIndex) MateriaSelected();
        else Setup(type, index);
    }

    public void MateriaSelected()
    {
        if (MateriaManager.Data is not { } data) return;
        foreach (var cell in _icons)
        {
            var p = MateriaRowRules.Position(data, cell.UserMaterialId);
            cell.Select(p > 0, p);
        }
    }

    public void ClickAction(int id)
    {
        if (MateriaManager.Data is not { } data || MateriaManager.State is not { } state) return;
        var highest = _listType == MateriaListType.Slave && HighestKarat?.Invoke() == true;
        MateriaRowRules.Play(MateriaRowRules.Tap(_listType, id, data, state, highest));
        if (_listType is MateriaListType.Slave or MateriaListType.Grind) _materiaList.RefreshSelection();
    }

    public static void LockedAction(int id) => MateriaRowRules.Play(Vorel.Sound.SE.KeyOpen);
}

/// <summary>One wide row of a crystal list, with the face of the girl wearing it.</summary>
public sealed class MateriaListItem : Behaviour
{
    [SerializeField, Required] private MateriaScrollList _materiaList = null!;
    [SerializeField, Required] private MateriaListParts _parts = null!;

    private int _listIndex = -1;
    private MateriaListType _listType;

    public MateriaListParts Parts => _parts;

    public void SetItem(MateriaListType type, int index)
    {
        _listIndex = index;
        _listType = type;
        if (MateriaManager.Data is not { } data || MateriaManager.Asset is not { } asset) return;
        var ids = data.GetSortMateriaIds(type) ?? [];
        if (index >= ids.Length || MateriaData.GetUserMaterial(ids[index]) is not { } crystal)
        {
            _parts.SetActive(false);
            return;
        }
        _parts.SetActive(true);
        _parts.Setup(crystal, asset.LoadMateriaIcon(crystal.material_id), true, false, false);
        _parts.SetScrollRect(_materiaList);
        _parts.EnableClick(true);
        _parts.onLongPress = MateriaRowRules.LongPress;
        var wearer = MateriaData.GetEquipUserWeapon(crystal.id);
        var locked = MateriaRowRules.Locked(type, crystal, wearer);
        _parts.onClick = locked ? MateriaGridItem.LockedAction : ClickAction;
        _parts.EnableShadow(locked);
        if (wearer is not null) _parts.SetGirl(asset.LoadGirlIcon(wearer.weapon_texture_id), wearer.TryGetWeapon());
        MateriaSelected();
    }

    public void UpdateMateriaSelectedItems(MateriaListType type, int index)
    {
        if (type == _listType && index == _listIndex) MateriaSelected();
        else SetItem(type, index);
    }

    public void MateriaSelected()
    {
        if (MateriaManager.Data is { } data) _parts.Select(false, MateriaRowRules.Position(data, _parts.UserMaterialId));
    }

    public void ClickAction(int id)
    {
        if (MateriaManager.Data is not { } data || MateriaManager.State is not { } state) return;
        MateriaRowRules.Play(MateriaRowRules.Tap(_listType, id, data, state, false));
        if (_listType is MateriaListType.Slave or MateriaListType.Grind) _materiaList.RefreshSelection();
    }
}

/// <summary>
/// A crystal list's saved choice (kept on the device as the filter panel's record) as the crystal menu's model and back:
/// effect kinds and elements (bit 0 all, bit n value n), the condition, the key and the direction; the weapon filter,
/// which the menu does not show, keeps its saved value.
/// </summary>
public static class CrystalSort
{
    public static MateriaSort From(SortFilterDataMateria saved)
    {
        var sort = new MateriaSort
        {
            condition = Enum.IsDefined((MateriaCondition)saved.effectConditional) ? (MateriaCondition)saved.effectConditional : MateriaCondition.All,
            order = Enum.IsDefined((MateriaSort.Order)saved.sort) ? (MateriaSort.Order)saved.sort : MateriaSort.Order.Effect,
            reverse = saved.order == Order.Descending,
        };
        // A block's -1 (none chosen) and its all toggle both let everything through.
        if (saved.effectType > 1) SortFlags.FromFlag(sort.types, saved.effectType);
        if (saved.element > 1) SortFlags.FromFlag(sort.elements, saved.element);
        return sort;
    }

    public static SortFilterDataMateria Into(MateriaSort sort, SortFilterDataMateria before)
    {
        ArgumentNullException.ThrowIfNull(sort);
        var data = before;
        data.effectType = sort.types.Count == 0 ? 1 : SortFlags.ToFlag(sort.types);
        data.element = sort.elements.Count == 0 ? 1 : SortFlags.ToFlag(sort.elements);
        data.effectConditional = (int)sort.condition;
        data.sort = (int)sort.order;
        data.order = sort.reverse ? Order.Descending : Order.Ascending;
        return data;
    }
}
