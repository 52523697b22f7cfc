/*
 * Interactive controls that turn pointer events into state changes and then into events for
 * listeners. Button forwards a tap to one of two events; Toggle flips a flag, and Slider maps the
 * pointer's place on its track to a number. Toggle and Slider send changes through a private Set,
 * which ignores an unchanged value, updates the visuals and notifies only if asked. Toggles and
 * their ToggleGroup call each other: an enabled toggle registers itself, reports when it turns on,
 * and the group then switches the others off through their own setters.
 */
using System.Numerics;
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// A tap target. A forbidden ("taboo") button still takes taps and looks disabled: its taps go to
/// <see cref="OnTaboo"/> instead of <see cref="OnClick"/>.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private bool _taboo;

    public UIEvent OnClick { get; set; } = new();
    public UIEvent OnTaboo { get; set; } = new();

    public bool Taboo
    {
        get => _taboo;
        set
        {
            _taboo = value;
            // Runs after the assignment because ShowsDisabled reads _taboo.
            ApplyState();
        }
    }

    protected override bool ShowsDisabled => _taboo;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (_taboo) OnTaboo.Invoke();
        else OnClick.Invoke();
    }

    /// <summary>Acts as if tapped (keyboard submit, tests).</summary>
    public void Press() => OnPointerClick(new PointerEventData(EventSystem.Current));
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public BoolEvent OnValueChanged { get; set; } = new();

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group first, so a toggle is never listed in two. A disabled toggle
            // only stores the group, and OnEnable registers it later.
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // A group that may not be empty keeps its last toggle on.
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggles().All(t => t == this) && IsActiveAndEnabled) return;
        // Must be stored before the group is told. With A on and B turning on, A may switch off
        // only because B already counts as active; otherwise A would be the last one on and
        // refuse.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        // Comes last, so listeners of the toggles being switched off hear false before this one's
        // listeners hear true.
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null) Graphic.Enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        // The Group setter and OnEnable can both register the same toggle, so a repeat is ignored.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Loops over a copy, since a listener may enable, disable or regroup toggles and so change
        // the list.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>
    /// Evaluated lazily over the live list, so copy the result before changing membership while
    /// looping.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        // Lifted for the loop, or the last toggle still on would refuse to switch off.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by dragging a handle; a fill shows it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public FloatEvent OnValueChanged { get; set; } = new();

    /// <summary>
    /// UpdateVisuals is called as well because Set returns early when the value still fits, though
    /// its relative place has moved: value 5 in 0..10 sits at 0.5, but in 0..20 at 0.25.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }

    public float Value
    {
        // Rounds on reading too, as WholeNumbers may be turned on after a fraction was stored.
        get => WholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        // Orders the bounds first, because Math.Clamp throws if the minimum exceeds the maximum,
        // which can happen while the two are set one after the other.
        var v = Math.Clamp(input, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Places both parts by anchors. At 0.25 the fill spans 0 to 0.25 and the handle sits at 0.25;
    /// reversed, the fill spans 0.75 to 1 and the handle sits at 0.75.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) min = min.With(axis, 1 - n);
            else max = max.With(axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var a = Reversed ? 1 - n : n;
            var min = Vector2.Zero.With(axis, a);
            var max = Vector2.One.With(axis, a);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData e)
    {
        // Measures against the handle's parent, the area its anchors refer to, then the fill's
        // parent, then the slider itself.
        var track = (HandleRect?.Parent ?? FillRect?.Parent ?? Transform) as RectTransform;
        if (track is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, e.PressEventCamera, out var local)) return;
        var r = track.Rect;
        var size = r.Size.Get(Axis);
        if (size <= 0) return;
        // Distance from the track's lower edge as a share of its length: with an edge at -50 and
        // size 200, local 0 gives 0.25, or 0.75 when reversed. Beyond the ends it stays at 0 or 1.
        var t = Mathf.Clamp01((local.Get(Axis) - r.Position.Get(Axis)) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
