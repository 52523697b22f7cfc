using System.Numerics;
using Platform;
using Platform.UI;
using Platform.Widgets;
using Vorel.UI;

/// <summary>The item now in place changed: (data index, list index of the item object).</summary>
public sealed class FixedScrollEvent : UIEvent<(int ItemIndex, int ListIndex)>;

/// <summary>
/// A carousel: a scroll rect over an <see cref="InfiniteScroll"/> strip that always comes to rest with an item exactly
/// in place. A swipe longer than <see cref="NextScrollDelta"/> moves on by one item; the snap waits while the content
/// still flies faster than <see cref="SnapSpeed"/>, then glides there with an ease-out curve.
/// </summary>
public class FixedScrollRect : UIScrollRect
{
    public const float NextScrollDelta = 40;

    /// <summary>Speed (units per second) above which a fling is left to inertia.</summary>
    public const float SnapSpeed = 380;

    public const float DefaultDuration = 0.5f;

    private const int NoNumber = int.MaxValue;

    public struct Tween
    {
        public bool playing;
        public float start;
        public float end;
        public float time;
        public float duration;
    }

    private InfiniteScroll? _infinityScroll;
    private Tween _tween;
    private float _startPosition;
    private bool _dragged;
    private int _scrollNumber = NoNumber;
#pragma warning disable IDE1006 // the names the pending jump is known by across the game
    private int _jump_count;
    private float _jump_duration;
#pragma warning restore IDE1006

    [NotSerialized] public bool IsDrag { get; set; }

    public FixedScrollEvent OnFixedScroll { get; set; } = new();

    public InfiniteScroll? InfinityScroll => _infinityScroll ??= GameObject.GetComponentInChildren<InfiniteScroll>(true);

    private float Pitch => InfinityScroll?.ItemScale ?? 0;

    public bool DirectionVertical => InfinityScroll?.ScrollDirection != InfiniteScroll.Direction.Horizontal;

    public bool IsPlaying => _tween.playing;

    public bool TypeUnrestricted => MovementType == MovementType.Unrestricted;

    [NotSerialized]
    public float ScrollVelocity
    {
        get => DirectionVertical ? -Velocity.Y : Velocity.X;
        set => Velocity = DirectionVertical ? new Vector2(Velocity.X, -value) : new Vector2(value, Velocity.Y);
    }

    /// <summary>0 at the first item, negative when scrolled forward; item k is in place at −pitch × k.</summary>
    [NotSerialized]
    public float ScrollPosition
    {
        get => Content is null ? 0 : DirectionVertical ? -Content.AnchoredPosition.Y : Content.AnchoredPosition.X;
        set
        {
            if (Content is not null) Content.AnchoredPosition = DirectionVertical ? new Vector2(0, -value) : new Vector2(value, 0);
        }
    }

    /// <summary>The nearest whole item (halves to even); writing it places that item at once.</summary>
    [NotSerialized]
    public int FixedScrollPosition
    {
        get => Pitch > 0 ? (int)MathF.Round(ScrollPosition / Pitch, MidpointRounding.ToEven) : 0;
        set
        {
            _tween = default;
            ScrollPosition = Pitch * value;
        }
    }

    [NotSerialized]
    public float NormalizePosition
    {
        get => DirectionVertical ? VerticalNormalizedPosition : HorizontalNormalizedPosition;
        set
        {
            if (DirectionVertical) VerticalNormalizedPosition = value;
            else HorizontalNormalizedPosition = value;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _scrollNumber = NoNumber;
    }

    public void ResetScrollNumber() => _scrollNumber = NoNumber;

    public void MoveNext() => MoveNext(DefaultDuration);

    public void MoveNext(float duration) => Jump(-1, duration);

    public void MovePrev() => MovePrev(DefaultDuration);

    public void MovePrev(float duration) => Jump(1, duration);

    /// <summary>Jumps by <paramref name="num"/> items (positive = back), unless a jump is already pending.</summary>
    public void Jump(int num, float duration)
    {
        if (_jump_count != 0) return;
        _jump_count = num;
        _jump_duration = duration;
    }

    public void JumpIndex(int index, float duration)
    {
        if (_jump_count != 0) return;
        var c = ScrollItemIndex();
        if (!TypeUnrestricted)
        {
            Jump(c - index, duration);
            return;
        }
        var m = InfinityScroll?.MaximumItemCont ?? 0;
        var f = c < index ? index - c : index + m - c;
        var b = c < index ? c - index + m : c - index;
        Jump(f < b ? -f : b < f ? b : c < index ? -f : b, duration);
    }

    public int ScrollItemIndex()
    {
        var n = FixedScrollPosition;
        var max = InfinityScroll?.MaximumItemCont ?? 0;
        return TypeUnrestricted ? InfiniteScroll.Wrap(-n, max) : Math.Clamp(Math.Abs(n), 0, Math.Max(0, max));
    }

    public int ScrollListIndex()
    {
        if (!TypeUnrestricted) return ScrollItemIndex();
        return InfiniteScroll.Wrap(-FixedScrollPosition, InfinityScroll?.ScrollItemCount ?? 0);
    }

    public static float EaseOutCubic(float start, float end, float val)
    {
        val--;
        return (end - start) * (val * val * val + 1) + start;
    }

    public override void OnBeginDrag(MouseOrTouch touch)
    {
        base.OnBeginDrag(touch);
        IsDrag = true;
    }

    public override void OnEndDrag(MouseOrTouch touch)
    {
        base.OnEndDrag(touch);
        IsDrag = false;
    }

    protected override void Update()
    {
        base.Update();
        if (Content is null || !(Pitch > 0)) return;
        if (IsDrag || MathF.Abs(ScrollVelocity) > SnapSpeed)
        {
            _tween.playing = false;
            if (!_dragged)
            {
                _startPosition = ScrollPosition;
                _dragged = true;
            }
            return;
        }
        if (_tween.playing) StepGlide();
        var n = FixedScrollPosition;
        if (n != _scrollNumber && (InfinityScroll?.MaximumItemCont ?? 0) > 0)
        {
            _scrollNumber = n;
            OnFixedScroll.Invoke((ScrollItemIndex(), ScrollListIndex()));
        }
        if (_dragged)
        {
            _dragged = false;
            var inside = NormalizePosition is >= 0 and <= 1;
            if (TypeUnrestricted || inside) StartGlide(ScrollPosition, SnapTarget(), DefaultDuration);
        }
        if (_jump_count != 0)
        {
            StartGlide(ScrollPosition, Pitch * FixedScrollPosition + Pitch * _jump_count, _jump_duration);
            _jump_count = 0;
        }
    }

    private void StepGlide()
    {
        if (MathF.Abs(ScrollVelocity) > 1e-5f) StopMovement();
        var before = ScrollPosition;
        _tween.time += Time.DeltaTime;
        _tween.playing = _tween.time < _tween.duration;
        var t = _tween.duration > 0 ? Mathf.Clamp01(_tween.time / _tween.duration) : 1;
        ScrollPosition = EaseOutCubic(_tween.start, _tween.end, t);
        if (!TypeUnrestricted && NormalizePosition is < 0 or > 1)
        {
            ScrollPosition = before;
            _tween.playing = false;
        }
    }

    // The whole item the content settles on after a drag: the next one in the swipe's direction when the swipe was long enough.
    private float SnapTarget()
    {
        var p = ScrollPosition;
        var r = p % Pitch;
        var s = p > 0 ? Pitch : -Pitch;
        var swiped = MathF.Abs(p - _startPosition) > NextScrollDelta;
        var forwardOrStill = p >= _startPosition;
        var useS = swiped == forwardOrStill ? r >= 0 : r < 0;
        return Pitch * MathF.Round((p - r + (useS ? s : 0)) / Pitch, MidpointRounding.ToEven);
    }

    public override bool IsMoving => base.IsMoving || _tween.playing;

    private void StartGlide(float from, float to, float duration) =>
        _tween = new Tween { playing = true, start = from, end = to, time = 0, duration = duration };
}
