using Platform;

namespace Vorel.Sort.UI;

/// <summary>One content block of the sort and filter panel: a numbered header and one toggle group.</summary>
public sealed class SortFilterContent : Vorel.Interfaces.IObjectSetActive
{
    public const int LimitHeaderNumberMin = 0;
    public const int LimitHeaderNumberMax = 20;

    /// <summary>An ideographic space, then the circled digits ① to ⑳.</summary>
    public static readonly string[] numberChar = BuildNumberChars();

    private int _headerNumber = 1;

    public SortFilterContent(SortFilterMenu.ContentType contentType, ToggleState toggle, params ISortFilterUniqueParts[] uniqueParts)
    {
        ContentType = contentType;
        Toggle = toggle;
        UniqueParts = uniqueParts;
    }

    public event Action<SortFilterMenu.ContentType, int>? SelectToggle;

    public SortFilterMenu.ContentType ContentType { get; }
    public ToggleState Toggle { get; }
    public IReadOnlyList<ISortFilterUniqueParts> UniqueParts { get; }
    public bool Active { get; private set; } = true;
    public bool IsHeaderActive { get; private set; } = true;
    public int HeaderNumber => _headerNumber;
    public string HeaderNumberText => numberChar[_headerNumber];
    public string headerLabelMessageKey = "";
    public string headerLabelText = "";
    public string HeaderTitle { get; private set; } = "";

    public int SelectedToggle => Toggle.Value;

    public void SetToggleInitializeSelect(int value) => Toggle.SetOverrideInitializeSelect(value);

    public void RestToggleInitializeSelect() => Toggle.ClearOverrideInitializeSelect();

    public void SetToggleGroupEnable(bool setEnable) => Toggle.SetGroupEnable(setEnable);

    public void SetActive(bool active) => Active = active;

    public void SetHeaderNumber(int number)
    {
        if (number >= 0 && number < numberChar.Length) _headerNumber = number;
        else Log.Error("over header number char array length. (" + number + ")");
    }

    public void Setup(bool activeHeader)
    {
        IsHeaderActive = activeHeader;
        HeaderTitle = headerLabelText;
        if (!string.IsNullOrEmpty(headerLabelMessageKey))
        {
            var row = Message.SortTitle(headerLabelMessageKey);
            if (!string.IsNullOrEmpty(row)) HeaderTitle = row;
        }
    }

    public void SelectReset(bool refresh) => Toggle.SelectReset(refresh);

    public void FoceOverrideSelect(int overrideSelect, bool contentChange, bool refresh)
    {
        if (Toggle is MultiToggleState multi) multi.ChangeFromFlag(overrideSelect, contentChange, refresh);
        else Toggle.Change(overrideSelect);
    }

    /// <summary>The player's click on toggle <paramref name="index"/>; the only change that raises <see cref="SelectToggle"/>.</summary>
    public void Click(int index)
    {
        Toggle.Change(index);
        OnSelectToggle();
    }

    public void OnSelectToggle() => SelectToggle?.Invoke(ContentType, SelectedToggle);

    public void ClearEvents() => SelectToggle = null;

    public TPart? GetUniqueParts<TPart>(Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts =>
        UniqueParts.OfType<TPart>().FirstOrDefault(p => choice is null || choice(p));

    public int GetUniquePartsState<TPart>(Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts =>
        GetUniqueParts(choice)?.GetStatus() ?? -1;

    public void SetUniquePartsState<TPart>(int status, Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts =>
        GetUniqueParts(choice)?.SetStatus(status);

    public IReadOnlyList<ISortFilterUniqueParts> GetUniquePartsList() => UniqueParts;

    private static string[] BuildNumberChars()
    {
        var chars = new string[LimitHeaderNumberMax + 1];
        chars[0] = "\u3000";
        for (var i = 1; i <= LimitHeaderNumberMax; i++) chars[i] = ((char)(0x2460 + i - 1)).ToString();
        return chars;
    }
}
