using Platform.EventSystems;

namespace Platform.UI;

public enum Transition
{
    None,
    ColorTint,
}

/// <summary>The tints of a selectable's states.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds (real time) a change of state takes to fade from one tint to the next.</summary>
    public float FadeDuration { get; set; } = 0.1f;
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of interactive widgets: interactable (with the canvas groups above), hover, press and selection states,
/// and a colour tint of a target graphic for each state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;
    private SelectionState _applied = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = new();
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        CanvasGroup.AlphaOf(GameObject, out var groupsAllow, out _);
        return groupsAllow;
    }

    /// <summary>
    /// Whether a tap now would act: false while the widget ignores taps for a while of its own (a game button's press
    /// effect still playing), though it stays interactable. A walk's tap waits on it.
    /// </summary>
    public virtual bool TakesTapNow => true;

    protected bool IsPointerDown => _pointerDown;
    protected bool IsPointerInside => _pointerInside;

    public SelectionState CurrentSelectionState =>
        !IsInteractable() || ShowsDisabled ? SelectionState.Disabled :
        _pointerDown ? SelectionState.Pressed :
        _selected ? SelectionState.Selected :
        _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Drawn as disabled while still interactable (a forbidden button).</summary>
    protected virtual bool ShowsDisabled => false;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(force: true);

    protected override void OnDisable()
    {
        _pointerDown = _pointerInside = _selected = false;
        ApplyState(force: true, to: SelectionState.Normal);
    }

    /// <summary>Tints the target graphic for the current state; call after anything that may change it.</summary>
    protected void ApplyState(bool force = false, SelectionState? to = null)
    {
        var state = to ?? CurrentSelectionState;
        if (!force && state == _applied) return;
        _applied = state;
        if (Transition != Transition.ColorTint || TargetGraphic is null) return;
        var c = state switch
        {
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Selected => Colors.SelectedColor,
            SelectionState.Disabled => Colors.DisabledColor,
            _ => Colors.NormalColor,
        };
        // A state change while shown fades; enabling or disabling the widget sets the tint at once.
        TargetGraphic.CrossFadeTint(c * Colors.ColorMultiplier, force ? 0 : Colors.FadeDuration);
    }

    public virtual void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } es) es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject && NavigatesOnPress) es.SetSelectedGameObject(GameObject, eventData);
        _pointerDown = true;
        ApplyState();
    }

    /// <summary>Whether a press selects this widget (input fields keep the keyboard focus that way).</summary>
    protected virtual bool NavigatesOnPress => true;

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState();
    }
}
