/*
 * Keeps the selection of a row of toggles and redraws what depends on it. A click reaches OnClick,
 * which turns the button into an index, calls Change to store the selection and refresh the
 * toggles and children, then raises ChangeEvent. ToggleGroup stores an index in Selection, while
 * MultiToggleGroup stores a bit mask in the same property, so readers must know which kind of
 * group they hold. Children receive the group itself and compare its selection with their own bit.
 */
using Global.UI;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.Data.LabelSetting;

namespace Vorel.UI;

/// <summary>The bit a toggle child stands for (member N is 2 to the power N).</summary>
[Flags]
public enum CheckFlag
{
    Flag0 = 1 << 0, Flag1 = 1 << 1, Flag2 = 1 << 2, Flag3 = 1 << 3, Flag4 = 1 << 4, Flag5 = 1 << 5, Flag6 = 1 << 6,
    Flag7 = 1 << 7, Flag8 = 1 << 8, Flag9 = 1 << 9, Flag10 = 1 << 10, Flag11 = 1 << 11, Flag12 = 1 << 12,
    Flag13 = 1 << 13, Flag14 = 1 << 14, Flag15 = 1 << 15, Flag16 = 1 << 16, Flag17 = 1 << 17, Flag18 = 1 << 18,
    Flag19 = 1 << 19, Flag20 = 1 << 20, Flag21 = 1 << 21, Flag22 = 1 << 22, Flag23 = 1 << 23, Flag24 = 1 << 24,
    Flag25 = 1 << 25, Flag26 = 1 << 26, Flag27 = 1 << 27, Flag28 = 1 << 28, Flag29 = 1 << 29, Flag30 = 1 << 30,
}

/// <summary>Something elsewhere on a panel that shows a toggle group's selection.</summary>
public interface IToggleChiled
{
    /// <summary>
    /// Called after the selection is stored, so the implementer can read group.Select.
    /// </summary>
    void Refresh(ToggleGroup group);
    void OverrideTargetFlag(int flag);
}

/// <summary>A row of image buttons of which one is selected.</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>
    /// A separate flag marks the override as set, so that any number, 0 and -1 included, can be an
    /// override value.
    /// </summary>
    private bool _overwrittenInitializeSelect;
    private int _overrideInitializeSelect;

    public int InitialSelect { get; set; } = -1;
    public Sprite? NormalSprtie { get; set; }
    public Sprite? SelectSprite { get; set; }
    public Image?[] Targets { get; set; } = [];
    public ButtonEvent?[] Events { get; set; } = [];
    public SdfLabelSettingData?[]? LabelDatas { get; set; }
    [DistanceField] public Text?[]? Labels { get; set; }
    // Scene data names these "change" and "refreshChileds"; in code those names are the group's methods.
    [SerializeField] private UIEvent? _change;
    [SerializeField] private Component?[] _refreshChileds = [];

    /// <summary>Fired after a click has changed the selection.</summary>
    public UIEvent? ChangeEvent { get => _change; set => _change = value; }

    /// <summary>The toggle children refreshed after every change.</summary>
    public Component?[] Chileds { get => _refreshChileds; set => _refreshChileds = value ?? []; }
    public SdfLabelButton?[] ToggleButtons { get; set; } = [];

    public int Select => Selection;

    protected int Selection { get; set; }

    /// <summary>
    /// SelectReset and the empty-selection fallback of MultiToggleGroup read this, so an override
    /// affects both, but only when they next run.
    /// </summary>
    public int InitializeSelect => _overwrittenInitializeSelect ? _overrideInitializeSelect : InitialSelect;

    public void SetOverrideInitializeSelect(int overrideInitialize)
    {
        _overrideInitializeSelect = overrideInitialize;
        _overwrittenInitializeSelect = true;
    }

    public void ClearOverrideInitializeSelect()
    {
        _overrideInitializeSelect = 0;
        _overwrittenInitializeSelect = false;
    }

    public void SelectReset(bool refreshToggle)
    {
        // A negative initial value becomes 0, which is the first toggle in a single-choice group
        // and an empty mask in a multiple-choice one.
        Selection = Math.Max(InitializeSelect, 0);
        // Without a refresh, the images and children keep showing the old selection until the next
        // one.
        if (!refreshToggle) return;
        RefreshToggles();
        RefreshChileds();
    }

    public void SetGroupEnable(bool setEnable)
    {
        Log.Info("ToggleGroup SetGroupEnabled:" + (setEnable ? "True" : "False"));
        foreach (var button in ToggleButtons) button?.ChangeEnable(setEnable);
    }

    /// <summary>
    /// Stores the index without a range check; one that matches no target draws them all as normal.
    /// ChangeEvent is not raised here, so code that calls this directly does not notify listeners.
    /// </summary>
    public virtual void Change(int select)
    {
        Selection = select;
        for (var i = 0; i < Targets.Length; i++)
            if (Targets[i] is { } target) target.Sprite = IsSelected(i) ? SelectSprite : NormalSprtie;
        RefreshToggles();
        RefreshChileds();
    }

    public virtual void RefreshToggles()
    {
        // Labels are restyled only when they pair one to one with the targets, which also keeps
        // Labels[i] within range.
        var restyle = Labels is not null && Labels.Length == Targets.Length;
        for (var i = 0; i < Targets.Length; i++)
        {
            if (Targets[i] is not { } target) continue;
            var on = IsSelected(i);
            target.Sprite = on ? SelectSprite : NormalSprtie;
            FitHitArea(i < Events.Length ? Events[i] : null, target);
            // Style 0 is the normal look and style 1 the selected one, so at least two are needed.
            if (restyle && Labels![i] is { } label && LabelDatas is { Length: >= 2 } styles)
                label.SettingFromData(styles[on ? 1 : 0]);
        }
    }

    /// <summary>Every child must implement <see cref="IToggleChiled"/>; one that does not is a scene error.</summary>
    public virtual void RefreshChileds()
    {
        // A null entry or one without the interface throws here, and the children after it are not
        // refreshed.
        foreach (var child in Chileds)
            ((IToggleChiled)child!).Refresh(this);
    }

    public virtual void OnClick(ButtonEvent be)
    {
        // The button is found by reference, so its position in Events must equal that of its image
        // in Targets.
        Change(Array.FindIndex(Events, e => ReferenceEquals(e, be)));
        ChangeEvent?.Invoke();
    }

    /// <summary>Authoring aid: gathers the toggle children under the group and numbers their bits in order.</summary>
    public void ParseRefreshToggleChiled()
    {
        var found = new List<Component>();
        foreach (var c in GameObject.GetComponentsInChildren<Behaviour>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var child = c.GameObject.GetComponents<Component>().FirstOrDefault(x => x is IToggleChiled);
            // Several behaviours on one object lead to the same first toggle child, so duplicates
            // are dropped to give each child one bit.
            if (child is not null && !found.Contains(child)) found.Add(child);
        }
        Chileds = [.. found];
        // The bit follows discovery order: the third child gets 1 << 2 = 4, matching index 2 of
        // the group.
        for (var i = 0; i < found.Count; i++) ((IToggleChiled)found[i]).OverrideTargetFlag(1 << i);
    }

    protected virtual bool IsSelected(int index) => index == Selection;

    /// <summary>
    /// Sizes the button's rectangle to its image, rounded up, so 100.2 by 40 becomes 101 by 40.
    /// </summary>
    private static void FitHitArea(ButtonEvent? ev, Image target)
    {
        if (ev is null) return;
        var size = target.RectTransform.Rect.Size;
        // A zero side would collapse the clickable area, so the present size is kept.
        if (size.X == 0 || size.Y == 0) return;
        var hit = ev.GameObject.GetComponent<RectTransform>();
        // When button and image share a rectangle, resizing it would alter the image itself.
        if (hit is null || hit == target.RectTransform) return;
        hit.SizeDelta = new System.Numerics.Vector2(MathF.Ceiling(size.X), MathF.Ceiling(size.Y));
    }
}

/// <summary>A toggle row where several values may be chosen; toggle 0 stands for all values.</summary>
public class MultiToggleGroup : ToggleGroup
{
    /// <summary>
    /// Takes a toggle index, whereas ChangeFromFlag takes the bit: index 3 is passed on as 8.
    /// </summary>
    public override void Change(int select) => ChangeFromFlag(1 << select, true, true);

    public void Change(int select, bool containsFlagChange) => ChangeFromFlag(1 << select, containsFlagChange, true);

    /// <summary>
    /// Bit 1, the toggle for all values, replaces the whole selection. Other bits are added, or
    /// removed if already set and containsFlagChange is true: with 6 selected, 2 leaves 4; with the
    /// flag false, 6 stays.
    /// </summary>
    public void ChangeFromFlag(int select, bool containsFlagChange, bool refresh)
    {
        if (select == 1)
        {
            Selection = 1;
        }
        else
        {
            var next = containsFlagChange && (Selection & select) != 0 ? Selection & ~select : Selection | select;
            // Choosing a single value ends the "all" state: selection 1 plus bit 4 gives 5, and
            // clearing bit 0 leaves 4.
            next &= ~1;
            // Removing the last value falls back to InitializeSelect, which is read as a mask
            // here.
            Selection = next == 0 ? InitializeSelect : next;
        }
        if (!refresh) return;
        RefreshToggles();
        RefreshChileds();
    }

    protected override bool IsSelected(int index) => (Selection & (1 << index)) != 0;
}

/// <summary>An image that shows whether its toggle bit is on.</summary>
public class ToggleChiledImageChanger : Behaviour, IToggleChiled
{
    public CheckFlag Flag { get; set; }
    public Image? ChangeTarget { get; set; }
    public Sprite? On { get; set; }
    public Sprite? Off { get; set; }

    public void Refresh(ToggleGroup group)
    {
        // A single-choice index is turned into a bit so both kinds compare alike: index 2 becomes
        // 4, which is Flag2.
        var value = group is MultiToggleGroup ? group.Select : 1 << group.Select;
        if (ChangeTarget is null) return;
        ChangeTarget.Sprite = (value & (int)Flag) != 0 ? On : Off;
        // The on and off sprites may differ in size, so the image is resized after each swap; a
        // null sprite keeps the old size.
        if (ChangeTarget.Sprite is not null) ChangeTarget.SetNativeSize();
    }

    public void OverrideTargetFlag(int flag) => Flag = (CheckFlag)flag;
}
