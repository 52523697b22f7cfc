using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Sort.UI;

/// <summary>
/// The slide-in sort and filter panel: its content blocks, open and closed, the last close's order and cancel, the
/// element/weapon coupling, and the slide and fade it opens and closes with.
/// </summary>
public sealed class SortFilterMenu : Behaviour, Vorel.Interfaces.IObjectSetActive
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

    public static int ElementNon;
    public static int WeaponNon;

    static SortFilterMenu()
    {
        ElementNon = 1;
        WeaponNon = 1;
    }

    public RectTransform? rectTransform;
    public CanvasGroup? group;
    public SortFilterContent[] contents = [];
    public bool needElementWeaponSpecialCheck;
    public RectTransform?[] rebuildTarget = [];

    /// <summary>Optional touch catcher behind the panel: shown while it is open, hidden once it has closed.</summary>
    public GameObject? receiver;

    public Vector2 defaultAnchoredPosition;
    public float animationTime = 0.3f;
    public UIScrollRect? scrollRect;
#pragma warning disable IDE1006 // named as the panel's other fields
    private Delegate? closeCallback;
    private Sequence? anim;
#pragma warning restore IDE1006

    public IReadOnlyList<SortFilterContent> Contents => contents;
    public bool NeedElementWeaponSpecialCheck => needElementWeaponSpecialCheck;
    public bool IsContentScroll => scrollRect is not null;
    public bool isShowing { get; private set; }
    public bool Canceled { get; private set; }
    public Order SortOrder { get; private set; } = Order.Descending;

    /// <summary>Set by a pop-up that shows and hides the panel with its own animator: the panel then neither slides
    /// nor fades, and the pop-up calls <see cref="OnCloseAnimationEnd"/> once its hide has played.</summary>
    public bool AnimatedByOwner { get; set; }

    /// <summary>The open or close motion running, if any.</summary>
    public bool Sliding => anim is { IsActive: true };

    /// <summary>
    /// Derives the stored values from the authored ones: the coupling flag, the shown headers numbered 1, 2, 3 ... in
    /// display order, the resting position, each block's header and each state button's keyed texts.
    /// </summary>
    public void ApplyAuthoredValues()
    {
        needElementWeaponSpecialCheck = GetTargetContent(ContentType.Elements) is not null && GetTargetContent(ContentType.Weapons) is not null;
        if (rectTransform is not null) defaultAnchoredPosition = rectTransform.AnchoredPosition;
        var n = 1;
        foreach (var c in contents)
        {
            if (c.activeHeader) c.SetHeaderNumber(n++);
            c.Setup(c.activeHeader);
            foreach (var part in c.uniqueParts)
            {
                if (part is OnOffStateButton onOff) onOff.ApplyMessages();
                else if (part is ThreeStepStateButton three) three.ApplyMessages();
            }
        }
    }

    public void Show(Delegate? close)
    {
        if (isShowing)
        {
            Log.Warning("already opened SortFilterMenu.");
            return;
        }
        if (Transform.Parent is { } parent && !parent.GameObject.ActiveSelf) parent.GameObject.SetActive(true);
        closeCallback = close;
        isShowing = true;
        receiver?.SetActive(true);
        if (IsContentScroll) ResetScroll();
        foreach (var c in contents)
        {
            c.SetActive(true);
            c.ClearEvents();
            c.SelectToggle += OnSelectContent;
        }
        if (group is not null && !AnimatedByOwner) group.Alpha = 0;
        if (rectTransform is not null && !AnimatedByOwner) rectTransform.AnchoredPosition = defaultAnchoredPosition + new Vector2(MoveRange, 0);
        GameObject.SetActive(true);
        foreach (var rect in rebuildTarget)
            if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        anim?.Kill();
        anim = AnimatedByOwner ? null : Slide(rectTransform, group, defaultAnchoredPosition, 1, animationTime, null);
    }

    /// <summary>Starts closing and calls the callback at once, while the close animation still runs.</summary>
    public void Hide(bool cancelClose)
    {
        anim?.Kill();
        anim = AnimatedByOwner ? null : Slide(rectTransform, group, new Vector2(MoveRange, 0), 0, animationTime, OnCloseAnimationEnd);
        closeCallback?.Invoke(cancelClose, SortOrder, this);
    }

    /// <summary>The end of a close: the panel and its catcher hide and it may open again.</summary>
    public void OnCloseAnimationEnd()
    {
        anim = null;
        GameObject.SetActive(false);
        receiver?.SetActive(false);
        isShowing = false;
    }

    /// <summary>
    /// The panels' one motion: the slide to <paramref name="to"/> joined with the fade to <paramref name="alpha"/> over
    /// <paramref name="time"/>; with no time, or nothing to move, it lands at once.
    /// </summary>
    public static Sequence? Slide(RectTransform? rect, CanvasGroup? fade, Vector2 to, float alpha, float time, Action? done)
    {
        if (rect is null || fade is null || time <= 0)
        {
            if (rect is not null) rect.AnchoredPosition = to;
            if (fade is not null) fade.Alpha = alpha;
            done?.Invoke();
            return null;
        }
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, time));
        sequence.Join(Tweens.To(() => fade.Alpha, a => fade.Alpha = a, alpha, time));
        sequence.SetUpdate(true).SetTarget(rect);
        if (done is not null) sequence.OnComplete(done);
        return sequence;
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

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void ResetScroll()
    {
        if (scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        scrollRect?.StopMovement();
    }

    protected override void OnDestroy() => anim?.Kill();

    public SortFilterContent? GetTargetContent(ContentType type) => Array.Find(contents, c => c.ContentType == type);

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
        foreach (var c in contents) c.SelectReset(refresh);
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
    /// <summary>The closing buttons, when the scene gives them as button events; a scene may instead bind plain buttons
    /// to the handlers itself.</summary>
    public Global.UI.ButtonEvent? cancel;
    public Global.UI.ButtonEvent? descending;
    public Global.UI.ButtonEvent? ascending;

    /// <summary>The panel's own model for its whole life; handed over by reference, never copied.</summary>
    protected readonly T model = new();

    public Action<T?>? OnClose;

    public T Model => model;

    /// <summary>Shows the panel on a copy of <paramref name="source"/> (a reset model when none is given).</summary>
    public abstract void Setup(T? source);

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

    protected override void Awake()
    {
        if (cancel is not null) cancel.Click += _ => OnCancel();
        if (descending is not null) descending.Click += _ => OnDescending();
        if (ascending is not null) ascending.Click += _ => OnAscending();
    }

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
