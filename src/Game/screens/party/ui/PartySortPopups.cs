using Platform;
using Platform.Animation;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Party.UI;

/// <summary>
/// A sort pop-up of the party over the shared sheet, grown in and shrunk out by its animator: a confirmed sort is saved
/// and the list reopened, a cancel changes nothing; either sets "IsHide", a close while it is set is ignored, and the
/// pop-up hides itself once "Hide" has played.
/// </summary>
public abstract class PartySortPopup<TSort> : Behaviour where TSort : class
{
    public const string IsHide = "IsHide", HideState = "Hide";

    [SerializeField, Required] private SortFilterPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;

    public SortFilterPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The animator's state last read.</summary>
    public AnimatorStateInfo Info { get; private set; }

    protected override void Awake() => _menu.AnimatedByOwner = true;

    public void SetActive(bool value)
    {
        if (!value)
        {
            _menu.EndHide();
            return;
        }
        if (IsOpen || PartyManager.Data is not { } data) return;
        // The pop-up and its sheet are one object, woken by the sheet's own opening: its Awake comes too late for this one.
        _menu.AnimatedByOwner = true;
        Open(_menu, data);
        _animator.SetBool(IsHide, false);
        _animator.Play("Show", 0, 0);
    }

    protected abstract void Open(SortFilterPanel menu, PartyData data);

    protected abstract void Apply(PartyData data, TSort sort);

    public void MenuClose(TSort? sort)
    {
        if (_animator.GetBool(IsHide)) return;
        if (sort is not null && PartyManager.Data is { } data) Apply(data, sort);
        _animator.SetBool(IsHide, true);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool(IsHide)) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Info = info;
        if (info.IsName(HideState) && info.NormalizedTime >= 1f) _menu.EndHide();
    }

    
}

/// <summary>The weapon candidates' sort: rank filter shown, every order offered; a confirmed sort is the formation's.</summary>
public sealed class WeaponSort : PartySortPopup<Vorel.Sort.WeaponSort>
{
    protected override void Open(SortFilterPanel menu, PartyData data) => menu.ShowWeapon(data.WeaponSort, MenuClose);

    protected override void Apply(PartyData data, Vorel.Sort.WeaponSort sort)
    {
        SortMenuData.FormationWeaponSort = sort;
        data.WeaponSort = sort;
        data.CreateUserWeaponSort();
        PartyManager.FrontUI?.WeaponList.ResetList();
    }
}

/// <summary>The job candidates' order; nothing of the screen opens it, only the scene's own controls.</summary>
public sealed class JobSort : PartySortPopup<Vorel.Sort.JobSort>
{
    protected override void Open(SortFilterPanel menu, PartyData data)
    {
        var shownData = default(Vorel.Sort.SortFilterDataJob);
        data.JobSort.ExtractData(ref shownData);
        menu.Show(SortFilterPanel.JobLayout, sheet => sheet.ShowTypeJob(shownData, (cancel, _, shown) =>
            MenuClose(cancel ? null : data.JobSort.Copy().InjectData(SortFilterPanel.ReadJob(shown, shownData)))));
    }

    protected override void Apply(PartyData data, Vorel.Sort.JobSort sort)
    {
        SortMenuData.FormationJobSort = sort;
        data.JobSort = sort;
        if (PartyManager.State is not { } state) return;
        data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
        PartyManager.FrontUI?.JobList.ResetList();
    }
}
