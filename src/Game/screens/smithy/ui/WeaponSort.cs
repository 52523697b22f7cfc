using Platform;
using Platform.Animation;
using Vorel;
using Vorel.Sort.UI;

namespace Smithy.UI;

/// <summary>
/// The girl list's sort menu: the shared sort sheet, shown and hidden by its own animator. A confirmed sort is saved,
/// becomes the list's and sends the list back to its top; a cancel changes nothing. Either plays "Hide", after which
/// the menu hides itself; a close while it plays is ignored.
/// </summary>
public sealed class WeaponSort : Behaviour
{
    [SerializeField, Required] private SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;
    private PopupHide? _hide;

    private PopupHide Hide => _hide ??= new PopupHide(_animator);

    public SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The animator's layer-0 state last read.</summary>
    public AnimatorStateInfo Info { get; private set; }

    public void SetActive(bool value)
    {
        if (!value)
        {
            if (_menu.IsOpen) _menu.EndHide();
            GameObject.SetActive(false);
            return;
        }
        if (IsOpen || SmithyManager.Data is not { } data) return;
        // The sheet shares this object and shows it; the animator, not the sheet, plays the show and the hide.
        _menu.AnimatedByOwner = true;
        // A rank fixed by the entry's item is not the player's to change this visit.
        var fixedRank = SmithyManager.State?.WeaponSortRank ?? Vorel.Sort.Rank.None;
        _menu.ShowWeapon(data.WeaponSort, MenuClose, disableRank: fixedRank != Vorel.Sort.Rank.None);
        Hide.Open();
    }

    public void MenuClose(Vorel.Sort.WeaponSort? sort)
    {
        if (Hide.Hiding) return;
        if (sort is not null && SmithyManager.Data is { } data)
        {
            WeaponList.Save(sort);
            data.WeaponSort = sort;
            data.CreateUserWeaponSort();
            SmithyManager.UI?.WeaponList.Setup();
        }
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Ended()) return;
        if (_animator.HasController) Info = _animator.GetCurrentAnimatorStateInfo(0);
        _menu.EndHide();
        GameObject.SetActive(false);
    }
}
