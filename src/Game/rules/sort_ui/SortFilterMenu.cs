using Platform;

namespace Vorel.Sort.UI;

/// <summary>
/// State of the slide-in sort and filter panel: its content blocks, open and closed, the last close's order
/// and cancel, and the element/weapon coupling. The slide and fade are drawn by the UI layer, which calls
/// <see cref="OnCloseAnimationEnd"/> when the close animation has run.
/// </summary>
public sealed class SortFilterMenu : Vorel.Interfaces.IObjectSetActive
{
    public enum ContentType
    {
        Non = 0,
        Elements = 1000,
        Weapons = 2000,
        EffectCategorys = 3000,
        EffectTimes = 3100,
        Sort = int.MaxValue,
    }

    public delegate void Delegate(bool isCancel, Order order, SortFilterMenu instance);

    public const float MoveRange = 100f;

    public static readonly int ElementNon = 1;
    public static readonly int WeaponNon = 1;

    private readonly List<SortFilterContent> _contents;
    private Delegate? _closeCallback;

    public SortFilterMenu(params SortFilterContent[] contents)
    {
        this._contents = [.. contents];
        NeedElementWeaponSpecialCheck = GetTargetContent(ContentType.Elements) is not null && GetTargetContent(ContentType.Weapons) is not null;
        // Shown headers are numbered 1, 2, 3 ... in display order.
        var n = 1;
        foreach (var c in this._contents)
        {
            if (c.IsHeaderActive) c.SetHeaderNumber(n++);
        }
    }

    public float animationTime = 0.3f;

    /// <summary>Optional touch catcher behind the panel: shown while it is open, hidden once it has closed.</summary>
    public GameObject? receiver;

    public IReadOnlyList<SortFilterContent> Contents => _contents;
    public bool NeedElementWeaponSpecialCheck { get; }
    public bool isShowing { get; private set; }
    public bool Canceled { get; private set; }
    public Order SortOrder { get; private set; } = Order.Descending;
    public bool Active { get; private set; }

    /// <summary>Closing was asked and the close animation is still running.</summary>
    public bool IsClosing { get; private set; }

    public void Show(Delegate? close)
    {
        if (isShowing)
        {
            Log.Warning("already opened SortFilterMenu.");
            return;
        }
        _closeCallback = close;
        isShowing = true;
        IsClosing = false;
        receiver?.SetActive(true);
        foreach (var c in _contents)
        {
            c.SetActive(true);
            c.ClearEvents();
            c.SelectToggle += OnSelectContent;
        }
        Active = true;
    }

    /// <summary>Starts closing and calls the callback at once, while the close animation still runs.</summary>
    /// <summary>Raised as closing starts, before the callback: the UI layer starts its close animation.</summary>
    public event Action? HideStarted;

    public void Hide(bool cancelClose)
    {
        IsClosing = true;
        HideStarted?.Invoke();
        _closeCallback?.Invoke(cancelClose, SortOrder, this);
    }

    public void OnCloseAnimationEnd()
    {
        if (!IsClosing) return;
        IsClosing = false;
        Active = false;
        receiver?.SetActive(false);
        isShowing = false;
    }

    public void OnCancel()
    {
        Canceled = true;
        Hide(true);
    }

    public void OnAscending()
    {
        SortOrder = Order.Ascending;
        Canceled = false;
        Hide(false);
    }

    public void OnDescending()
    {
        SortOrder = Order.Descending;
        Canceled = false;
        Hide(false);
    }

    public void SetActive(bool active) => Active = active;

    public SortFilterContent? GetTargetContent(ContentType type) => _contents.Find(c => c.ContentType == type);

    public int GetTargetContentSelected(ContentType type) => GetTargetContent(type)?.SelectedToggle ?? -1;

    public int GetContentFilterFlag(ContentType type) => GetTargetContent(type)?.SelectedToggle ?? 0;

    public int GetContentUniquePartsState<TPart>(ContentType type, Func<TPart, bool>? choice = null) where TPart : class, ISortFilterUniqueParts
    {
        var content = GetTargetContent(type);
        if (content is not null) return content.GetUniquePartsState(choice);
        Log.Error("target content not found. (" + type + ")");
        return -1;
    }

    public bool SetContentSelected(ContentType target, int selected, bool contentChange)
    {
        var content = GetTargetContent(target);
        if (content is null) return false;
        content.FoceOverrideSelect(selected, contentChange, true);
        return true;
    }

    public void SelectReset(bool refresh)
    {
        foreach (var c in _contents) c.SelectReset(refresh);
    }

    /// <summary>Keeps the element and weapon blocks consistent while either changes.</summary>
    public void OnSelectContent(ContentType type, int selected)
    {
        Log.Debug($"OnSelectContent({type},{selected})");
        if (!NeedElementWeaponSpecialCheck) return;
        var elements = GetTargetContent(ContentType.Elements)!;
        var weapons = GetTargetContent(ContentType.Weapons)!;
        if (type == ContentType.Elements)
        {
            if (selected == ElementNon)
            {
                weapons.SelectReset(true);
            }
            else if (selected == 0 && weapons.SelectedToggle == WeaponNon)
            {
                elements.SetToggleInitializeSelect(1);
                elements.SelectReset(true);
            }
        }
        else if (type == ContentType.Weapons)
        {
            var e = elements.SelectedToggle;
            elements.SetToggleInitializeSelect(selected == WeaponNon ? ElementNon : 0);
            if (e <= ElementNon) elements.FoceOverrideSelect(selected == ElementNon ? selected : 0, false, true);
        }
    }
}

/// <summary>Base of the panels that edit one sort model directly and hand it to their close callback.</summary>
public abstract class SortBehaviourBase<T> : Behaviour where T : SortModelBase<T>, new()
{
    /// <summary>The panel's own model for its whole life; handed over by reference, never copied.</summary>
    protected readonly T model = new();

    public Action<T?>? OnClose;

    public T Model => model;

    public void OnCancel()
    {
        if (OnClose is null) return;
        CancelEvent();
        OnClose(null);
    }

    public void OnDescending()
    {
        if (OnClose is null) return;
        DescendingEvent(model);
        OnClose(model);
    }

    public void OnAscending()
    {
        if (OnClose is null) return;
        AscendingEvent(model);
        OnClose(model);
    }

    public void ClearCallback() => OnClose = null;

    /// <summary>The group's toggles choose in it when tapped.</summary>
    protected static void BindToggles(Vorel.UI.ToggleGroup group)
    {
        foreach (var e in group.Events)
            if (e is not null) e.Click += group.OnClick;
    }

    protected virtual void CancelEvent()
    {
    }

    protected virtual void DescendingEvent(T model)
    {
        model.order = Order.Descending;
        WriteSelections(model);
    }

    protected virtual void AscendingEvent(T model)
    {
        model.order = Order.Ascending;
        WriteSelections(model);
    }

    /// <summary>Writes the panel's choices into the model once the order is set, on either confirming close.</summary>
    protected virtual void WriteSelections(T model)
    {
    }
}
