/*
 * Ties a toggle group, a numbered header and extra state buttons into one block that
 * SortFilterMenu finds by content type. Taps go to the group, and its change event comes back out
 * as SelectToggle with the block's type and current selection. That path exists only once
 * BindToggle has run, which Awake does. The header number must be set before Setup, which draws
 * it. Extra buttons are found through uniqueParts and read or written as integers.
 */
using Platform;
using Platform.UI;
using ToggleGroup = Vorel.UI.ToggleGroup;
using MultiToggleGroup = Vorel.UI.MultiToggleGroup;

namespace Vorel.Sort.UI;

/// <summary>One content block of the sort and filter panel: a numbered header, one toggle group and its extra buttons.</summary>
public sealed class SortFilterContent : Behaviour, Vorel.Interfaces.IObjectSetActive
{
    public const int LimitHeaderNumberMin = 0;
    public const int LimitHeaderNumberMax = 20;

    public SortFilterMenu.ContentType contentType;
    public bool activeHeader = true;
    public RectTransform? headerRect;
    public int headerNumber = 1;

    /// <summary>An ideographic space, then the circled digits ① to ⑳.</summary>
    public string[] numberChar = BuildNumberChars();

    public Text? headerNumberLabel;
    public string headerLabelMessageKey = "";
    public string headerLabelText = "";
    public Text? headerLabel;
    public ToggleGroup? toggle;
    public Component?[] uniqueParts = [];

    /// <summary>
    /// Set once the listeners are attached, since a second binding would handle and report each tap
    /// twice.
    /// </summary>
    private bool _bound;

    public event Action<SortFilterMenu.ContentType, int>? SelectToggle;

    public SortFilterMenu.ContentType ContentType => contentType;

    /// <summary>
    /// The header object's own state wins; the stored flag answers only when there is no header
    /// object.
    /// </summary>
    public bool IsHeaderActive => headerRect?.GameObject.ActiveSelf ?? activeHeader;

    public int SelectedToggle => toggle?.Select ?? 0;

    /// <summary>Whether the group's toggles take taps; the drawing greys them out while not.</summary>
    public bool ToggleGroupEnabled { get; private set; } = true;

    /// <summary>The header's number as shown.</summary>
    public string HeaderNumberText => numberChar[headerNumber];

    protected override void Awake() => BindToggle();

    /// <summary>The group's taps choose in it and report through <see cref="SelectToggle"/>; done once.</summary>
    public void BindToggle()
    {
        // Without a group the flag stays unset, so a later call can still bind once toggle is
        // assigned.
        if (_bound || toggle is null) return;
        _bound = true;
        // The enabled flag is read at tap time, so SetToggleGroupEnable takes effect without
        // rebinding.
        foreach (var e in toggle.Events)
            if (e is not null) e.OnClick.AddListener(() => { if (ToggleGroupEnabled) toggle.OnClick(e); });
        toggle.ChangeEvent ??= new UIEvent();
        toggle.ChangeEvent.AddListener(OnSelectToggle);
    }

    public void SetToggleInitializeSelect(int value) => toggle?.SetOverrideInitializeSelect(value);

    public void RestToggleInitializeSelect() => toggle?.ClearOverrideInitializeSelect();

    public void SetToggleGroupEnable(bool setEnable)
    {
        ToggleGroupEnabled = setEnable;
        toggle?.SetGroupEnable(setEnable);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetHeaderNumber(int number)
    {
        // An out-of-range number, such as 21 with the built-in table, is logged and the previous
        // number stays, so HeaderNumberText keeps a valid index.
        if (number >= LimitHeaderNumberMin && number < numberChar.Length) headerNumber = number;
        else Log.Error("over header number char array length. (" + number + ")");
    }

    public void Setup(bool activeHeader)
    {
        this.activeHeader = activeHeader;
        headerRect?.GameObject.SetActive(activeHeader);
        // The stored text goes in first, so it remains when there is no key or the lookup comes
        // back empty.
        if (headerLabel is not null) headerLabel.Value = headerLabelText;
        if (headerNumberLabel is not null) headerNumberLabel.Value = HeaderNumberText;
        if (!string.IsNullOrEmpty(headerLabelMessageKey))
        {
            var row = Message.SortTitle(headerLabelMessageKey);
            if (!string.IsNullOrEmpty(row))
            {
                // Kept, so what the header shows and what the block says it shows agree.
                headerLabelText = row;
                if (headerLabel is not null) headerLabel.Value = row;
            }
        }
        // Runs last because the texts set above can change the size the layout has to fit.
        if (headerRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(headerRect);
    }

    public void SelectReset(bool refresh) => toggle?.SelectReset(refresh);

    /// <summary>
    /// Only a multi-select group takes the value as flags and uses contentChange and refresh; a
    /// plain group gets the value alone.
    /// </summary>
    public void FoceOverrideSelect(int overrideSelect, bool contentChange, bool refresh)
    {
        if (toggle is MultiToggleGroup multi) multi.ChangeFromFlag(overrideSelect, contentChange, refresh);
        else toggle?.Change(overrideSelect);
    }

    public void OnSelectToggle() => SelectToggle?.Invoke(contentType, SelectedToggle);

    /// <summary>
    /// SortFilterMenu.Show calls this before subscribing, so reopening the panel does not stack
    /// handlers.
    /// </summary>
    public void ClearEvents() => SelectToggle = null;

    /// <summary>
    /// Returns the first match in array order, or null. The component is looked up on the entry's
    /// object, so the entry itself may be another component there.
    /// </summary>
    public TPart? GetUniqueParts<TPart>(Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts
    {
        foreach (var entry in uniqueParts)
        {
            if (entry is null || entry.GameObject.GetComponent<TPart>() is not { } part) continue;
            if (choice is null || choice(part)) return part;
        }
        return null;
    }

    /// <summary>
    /// -1 means no match, but a matching button in its Undefined step reports -1 too.
    /// </summary>
    public int GetUniquePartsState<TPart>(Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts =>
        GetUniqueParts(choice)?.GetStatus() ?? -1;

    public void SetUniquePartsState<TPart>(int status, Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts =>
        GetUniqueParts(choice)?.SetStatus(status);

    /// <summary>
    /// Positions match uniqueParts; an entry that is empty or not a state button becomes null.
    /// </summary>
    public IReadOnlyList<ISortFilterUniqueParts?> GetUniquePartsList() => [.. uniqueParts.Select(p => p as ISortFilterUniqueParts)];

    /// <summary>Authoring: the distinct state buttons on this block and its active descendants, in hierarchy order.</summary>
    public void ParseChiledUniqueParts()
    {
        var found = new List<Component>();
        foreach (var part in GameObject.GetComponentsInChildren<ISortFilterUniqueParts>(includeInactive: true))
            if (part is Component c && ActiveUnderBlock(c.Transform) && !found.Contains(c)) found.Add(c);
        uniqueParts = [.. found];
    }

    // Active as far as the block is concerned: a panel is put together while it is still hidden.
    private bool ActiveUnderBlock(Transform? t)
    {
        // The walk stops at the block, so active flags of the block and its ancestors do not
        // count; a part on the block itself passes at once.
        for (; t is not null && t != Transform; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    private static string[] BuildNumberChars()
    {
        var chars = new string[LimitHeaderNumberMax + 1];
        chars[0] = "\u3000";
        // The circled digits are contiguous in Unicode: 1 gives 0x2460 and 20 gives 0x2473.
        for (var i = 1; i <= LimitHeaderNumberMax; i++) chars[i] = ((char)(0x2460 + i - 1)).ToString();
        return chars;
    }
}
