using Platform;
using Platform.Animation;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Party.UI;

/// <summary>A sort pop-up of the party over the shared sheet, grown in and shrunk out by its animator.</summary>
public abstract class PartySortPopup<TSort> : ScreenSortPopup<PartyData, TSort> where TSort : class
{
    public const string IsHide = PopupHide.IsHide, HideState = PopupHide.HideState;

    protected override PartyData? Data => PartyManager.Data;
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
    protected override void Open(SortFilterPanel menu, PartyData data) => menu.ShowJob(data.JobSort, MenuClose);

    protected override void Apply(PartyData data, Vorel.Sort.JobSort sort)
    {
        SortMenuData.FormationJobSort = sort;
        data.JobSort = sort;
        if (PartyManager.State is not { } state) return;
        data.CreateUserJobSort(UserData.FindUserDeckBySequence(state.DeckSequence), state.DeckPosition);
        PartyManager.FrontUI?.JobList.ResetList();
    }
}
