/*
 * Binds the scene's buttons to fields and orders of a WeaponSearch, leaving the work to the base
 * menu. The base reads both tables in Awake to attach clicks and again on every Refresh to draw
 * frames and labels. A press edits the working copy made by SetUp and redraws; the caller gets
 * that copy through onClose.
 */
using Platform;

namespace CollectionEngine.UI;

/// <summary>The collection's weapon filter menu: storage, favourite and equipment switches and six orders.</summary>
public sealed class WeaponMenu : WeaponFilterMenu<WeaponSearch, WeaponSearch.Order>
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

    /// <summary>
    /// The working copy itself, edits included; SetUp replaces it, and a cancel leaves its edits in
    /// place.
    /// </summary>
    public WeaponSearch WeaponSearch => Setting;

    protected override (SortButton Button, WeaponSearch.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponSearch.Order.Rank), (_nameSort, WeaponSearch.Order.Name), (_idSort, WeaponSearch.Order.ID),
        (_getSort, WeaponSearch.Order.Get), (_bustSort, WeaponSearch.Order.Bust), (_heightSort, WeaponSearch.Order.Height),
    ];

    /// <summary>
    /// Built anew on each read, so State is current at every Refresh. The presses attached in Awake
    /// look up Setting when clicked, so they still work after SetUp swaps the copy.
    /// </summary>
    protected override (StatusButton Button, int State, Action Press)[] Switches =>
    [
        (_storageButton, (int)Setting.storage, OnStorage),
        (_favoriteButton, (int)Setting.favorite, OnFavorite),
        (_equipmentButton, (int)Setting.equipment, OnEquipment),
    ];

    /// <summary>None, On, Off and round again; anything else starts over at None.</summary>
    public static WeaponSearch.Select NextSelect(WeaponSearch.Select value) => (WeaponSearch.Select)NextState((int)value);

    /// <summary>
    /// Change redraws after the edit; a state of 2 wraps to 0.
    /// </summary>
    public void OnStorage() => Change(s => s.storage = NextSelect(s.storage));

    public void OnFavorite() => Change(s => s.favorite = NextSelect(s.favorite));

    public void OnEquipment() => Change(s => s.equipment = NextSelect(s.equipment));
}
