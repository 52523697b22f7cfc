using Platform;
using Platform.Animation;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace Note.UI;

/// <summary>A sort pop-up of the memo over the shared sheet.</summary>
public abstract class NoteSortPopup<TSort> : ScreenSortPopup<NoteData, TSort> where TSort : class
{
    protected override NoteData? Data => NoteManager.Data;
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
    protected override void Open(SortFilterPanel menu, NoteData data) => menu.ShowJob(SortMenuData.NoteJobSort, MenuClose);

    protected override void Apply(NoteData data, Vorel.Sort.JobSort sort)
    {
        SortMenuData.NoteJobSort = sort;
        sort.ExtractData(ref data.JobSortData);
        NoteManager.Front?.Jobs.Setup();
    }
}
