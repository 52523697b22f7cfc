using Platform;
using Platform.Animation;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Note.UI;

/// <summary>
/// A sort pop-up of the memo over the shared sheet, on its own animator: a confirmed sort is saved and its list rebuilt,
/// a cancel changes nothing; either plays "Hide", a second close meanwhile is ignored, and the pop-up hides once
/// "Hide" has played.
/// </summary>
public abstract class NoteSortPopup<TSort> : Behaviour where TSort : class
{
    [SerializeField, Required] private SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;
    private PopupHide? _hide;

    public SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsHiding => Hide.Hiding;

    /// <summary>The animator's state last read while closing.</summary>
    public AnimatorStateInfo Info { get; private set; }

    private PopupHide Hide => _hide ??= new PopupHide(_animator);

    protected override void Awake() => _menu.AnimatedByOwner = true;

    public void SetActive(bool value)
    {
        if (!value)
        {
            _menu.EndHide();
            return;
        }
        if (IsOpen || NoteManager.Data is not { } data) return;
        // The pop-up and its sheet are one object, woken by the sheet's own opening: its Awake comes too late for this one.
        _menu.AnimatedByOwner = true;
        Open(_menu, data);
        Hide.Open();
    }

    protected abstract void Open(SortFilterPanel menu, NoteData data);

    protected abstract void Apply(NoteData data, TSort sort);

    public void MenuClose(TSort? sort)
    {
        if (Hide.Hiding) return;
        if (sort is not null && NoteManager.Data is { } data) Apply(data, sort);
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Hiding) return;
        if (_animator.HasController) Info = _animator.GetCurrentAnimatorStateInfo(0);
        if (Hide.Ended()) _menu.EndHide();
    }
}

/// <summary>The weapon list's sort: rank filter offered, every order; a confirmed sort is the memo's weapon sort.</summary>
public sealed class WeaponSort : NoteSortPopup<Vorel.Sort.WeaponSort>
{
    protected override void Open(SortFilterPanel menu, NoteData data) => menu.ShowWeapon(data.WeaponSort, MenuClose);

    protected override void Apply(NoteData data, Vorel.Sort.WeaponSort sort)
    {
        data.WeaponSort = sort;
        SortMenuData.NoteWeaponSort = sort;
        NoteManager.Front?.Weapons.Setup();
    }
}

/// <summary>The job order pop-up; the memo's job list filters through the job panel instead, so only the scene opens it.</summary>
public sealed class JobSort : NoteSortPopup<Vorel.Sort.JobSort>
{
    protected override void Open(SortFilterPanel menu, NoteData data)
    {
        var shownData = default(SortFilterDataJob);
        SortMenuData.NoteJobSort.ExtractData(ref shownData);
        menu.Show(SortFilterPanel.JobLayout, sheet => sheet.ShowTypeJob(shownData, (cancel, _, shown) =>
            MenuClose(cancel ? null : SortMenuData.NoteJobSort.Copy().InjectData(SortFilterPanel.ReadJob(shown, shownData)))));
    }

    protected override void Apply(NoteData data, Vorel.Sort.JobSort sort)
    {
        SortMenuData.NoteJobSort = sort;
        sort.ExtractData(ref data.JobSortData);
        NoteManager.Front?.Jobs.Setup();
    }
}
