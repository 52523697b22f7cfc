using System.Numerics;
using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>Passes the widget kit's drags on an item to the scroll rect behind it.</summary>
public class UIDragRect : Behaviour
{
    public UIScrollRect? UiScrollRect { get; set; }

    public virtual void OnDragStart() => UiScrollRect?.OnDragStart();

    public virtual void OnDragEnd() => UiScrollRect?.OnDragEnd();

    public virtual void OnDrag(Vector2 delta) => UiScrollRect?.OnDrag(delta);
}

/// <summary>Sends a drag either to the main scroll rect or, when it runs along the fork's direction, to the fork's one.</summary>
public class UIForkDragRect : UIDragRect
{
    public enum Direction { Vertical, Horizontal }

    private UIScrollRect? _drag;
    private Vector2 _total;
    private bool _decided;

    public UIScrollRect? ForkScrollRect { get; set; }
    public Direction ForkDirection { get; set; }
    public float ForkThreshold { get; set; } = 2;
    public float ForkDegree { get; set; } = 20;

    /// <summary>The scroll rect that got the current drag; null until the direction is known.</summary>
    public UIScrollRect? Drag => _drag;

    public override void OnDragStart()
    {
        _drag = null;
        _decided = false;
        _total = Vector2.Zero;
    }

    public override void OnDrag(Vector2 delta)
    {
        _total += delta;
        if (!_decided && _total.Length() > ForkThreshold)
        {
            var angle = MathF.Abs(MathF.Atan2(_total.Y, _total.X)) * 57.29578f;
            var fork = ForkDirection == Direction.Horizontal
                ? angle < ForkDegree || angle > 180 - ForkDegree
                : angle > 90 - ForkDegree && angle < 90 + ForkDegree;
            _drag = fork ? ForkScrollRect : UiScrollRect;
            _decided = true;
            _drag?.OnDragStart();
        }
        if (_decided) _drag?.OnDrag(delta);
    }

    public override void OnDragEnd() => _drag?.OnDragEnd();
}

/// <summary>Passes drags on to another forwarder.</summary>
public class UIDragRectJoin : Behaviour
{
    public UIDragRect? UiDragRect { get; set; }

    public virtual void OnDragStart() => UiDragRect?.OnDragStart();

    public virtual void OnDragEnd() => UiDragRect?.OnDragEnd();

    public virtual void OnDrag(Vector2 delta) => UiDragRect?.OnDrag(delta);
}

/// <summary>Turns the kit's drag calls into events wired in scene data.</summary>
public class UIDragEvent : Behaviour
{
    public UIEvent OnDragStartEvent { get; set; } = new();
    public UIEvent OnDragEndEvent { get; set; } = new();
    public Vector2Event OnDragEvent { get; set; } = new();

    [NotSerialized] public bool DragEnable { get; set; }

    public bool Dragging { get; private set; }

    protected override void OnEnable()
    {
        DragEnable = true;
        Dragging = false;
    }

    protected override void OnDisable()
    {
        if (Dragging) OnDragEnd();
        DragEnable = false;
    }

    public virtual void OnDragStart()
    {
        Dragging = true;
        OnDragStartEvent.Invoke();
    }

    public virtual void OnDragEnd()
    {
        Dragging = false;
        OnDragEndEvent.Invoke();
    }

    public virtual void OnDrag(Vector2 delta) => OnDragEvent.Invoke(delta);

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>Turns the kit's press, click and drag calls into events wired in scene data.</summary>
public class UIWidgetEvent : Behaviour
{
    public BoolEvent PressEvent { get; set; } = new();
    public UIEvent ClickEvent { get; set; } = new();
    public Vector2Event DragEvent { get; set; } = new();

    private void OnPress(bool isDown) => PressEvent.Invoke(isDown);

    private void OnClick() => ClickEvent.Invoke();

    private void OnDrag(Vector2 delta) => DragEvent.Invoke(delta);
}
