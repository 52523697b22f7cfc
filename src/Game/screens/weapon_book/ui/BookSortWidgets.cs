/*
 * Links the weapon book's filter menu to the setting kept in WeaponBookManager.Data. A sort
 * request goes from FrontCanvas to WeaponSort, which hands the menu the stored WeaponNarrow and
 * opens the panel. Button presses in WeaponMenu alter the menu's Setting through Change. When the
 * menu closes, its callback brings a WeaponNarrow or null back to WeaponSort, and a non-null
 * result is stored and followed by a rebuild of the book.
 */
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
        // Assigned before the menu is set up and again at each opening, so the result of this
        // opening comes back to MenuClose.
        _weaponMenu.onClose = MenuClose;
        // Without Data the menu still opens, on a fresh setting, but MenuClose then drops the
        // result because there is nowhere to store it.
        _weaponMenu.SetUp(WeaponBookManager.Data?.WeaponNarrow ?? new WeaponNarrow());
        Opened();
    }

    public void MenuClose(WeaponNarrow? search)
    {
        // The panel closes whatever the outcome; a null search leaves both the stored setting and
        // the list untouched.
        Closing();
        if (search is null || WeaponBookManager.Data is not { } data) return;
        // Stored before UI.Setup runs, so a rebuild that reads the setting finds the new one.
        data.WeaponNarrow = search;
        WeaponBookManager.UI?.Setup();
    }
}

/// <summary>The book's filter and sort menu: equipment, possession and second-form switches and nine orders.</summary>
public sealed class WeaponMenu : WeaponFilterMenu<WeaponNarrow, WeaponNarrow.Order>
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

    public WeaponNarrow WeaponNarrow => Setting;

    protected override (SortButton Button, WeaponNarrow.Order Order)[] Sorts =>
    [
        (_rankSort, WeaponNarrow.Order.Rank), (_nameSort, WeaponNarrow.Order.Name), (_idSort, WeaponNarrow.Order.ID),
        (_getSort, WeaponNarrow.Order.Get), (_bustSort, WeaponNarrow.Order.Bust), (_heightSort, WeaponNarrow.Order.Height),
        (_potentialSort, WeaponNarrow.Order.Potential), (_actorSort, WeaponNarrow.Order.Actor), (_likeSort, WeaponNarrow.Order.Like),
    ];

    /// <summary>
    /// Built anew on each read, so the states are those of Setting at that moment; a kept copy
    /// would go stale after the next press.
    /// </summary>
    protected override (StatusButton Button, int State, Action Press)[] Switches =>
    [
        (_equipmentButton, (int)Setting.equipment, OnEquipment),
        (_possessButton, (int)Setting.possess, OnPossess),
        (_secondModify, (int)Setting.modifySecond, OnModifySecond),
    ];

    /// <summary>None, On, Off and round again.</summary>
    public static WeaponNarrow.Select NextSelect(WeaponNarrow.Select value) => (WeaponNarrow.Select)NextState((int)value);

    /// <summary>The second-form filter only swaps On and Off: once chosen it never goes back to None.</summary>
    public static WeaponNarrow.Select NextModifySecond(WeaponNarrow.Select value) =>
        value == WeaponNarrow.Select.On ? WeaponNarrow.Select.Off : WeaponNarrow.Select.On;

    public void OnEquipment() => Change(s => s.equipment = NextSelect(s.equipment));

    public void OnPossess() => Change(s => s.possess = NextSelect(s.possess));

    /// <summary>
    /// From None the presses give On, Off, On: NextModifySecond turns anything but On into On.
    /// </summary>
    public void OnModifySecond() => Change(s => s.modifySecond = NextModifySecond(s.modifySecond));
}
