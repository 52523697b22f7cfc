namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> places after everything so far, <see cref="Join"/>
/// at the start of the last thing added, <see cref="Insert"/> at a given time. Build it before it starts
/// (the frame after it is made); the tweens inside are driven by the sequence alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private double _duration;
    private double _lastAddedAt;

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => (float)_duration;

    public Sequence Append(Tween tween) => Add(tween, null, _duration);

    public Sequence Join(Tween tween) => Add(tween, null, _lastAddedAt);

    public Sequence Insert(float atPosition, Tween tween) => Add(tween, null, Math.Max(0, atPosition));

    public Sequence AppendInterval(float interval)
    {
        if (!CanChange("AppendInterval")) return this;
        _lastAddedAt = _duration;
        _duration += Math.Max(0, interval);
        return this;
    }

    /// <summary>Shifts everything already added later by an interval.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!CanChange("PrependInterval")) return this;
        var d = Math.Max(0, interval);
        foreach (var item in _items) item.At += d;
        _duration += d;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(null, callback, _duration);

    public Sequence InsertCallback(float atPosition, Action callback) => Add(null, callback, Math.Max(0, atPosition));

    public Sequence JoinCallback(Action callback) => Add(null, callback, _lastAddedAt);

    private Sequence Add(Tween? tween, Action? callback, double at)
    {
        if (!CanChange("adding to a sequence")) return this;
        if (tween is not null)
        {
            if (tween == this || tween.Owner is not null || !tween.IsActive || tween.IsStarted)
            {
                Log.Warning("Tween: a tween can join one sequence only, before it has started");
                return this;
            }
            tween.Owner = this;
            Tweens.Manager.MarkDetached();
            // Inside a sequence endless loops would never end; they play once.
            if (tween.IsInfinite) tween.Loops = 1;
        }
        var item = new Item(at, tween, callback);
        _items.Add(item);
        _lastAddedAt = at;
        _duration = Math.Max(_duration, at + item.Span);
        return this;
    }

    internal override void Render(double from, double to, bool restarted)
    {
        if (restarted)
        {
            ApplyAt(0, fire: false, fromTime: 0, fromStart: false);
            return;
        }
        if (_duration <= 0)
        {
            // A sequence of callbacks only: everything fires once per pass.
            if (to > from || from == 0 && to == 0) ApplyAt(0, fire: true, fromTime: 0, fromStart: true);
            return;
        }
        var forward = to >= from;
        var loopFrom = LoopIndex(from);
        var loopTo = LoopIndex(to);
        if (forward)
        {
            for (var l = loopFrom; l <= loopTo; l++)
            {
                var a = l == loopFrom ? from - l * _duration : 0;
                var b = l == loopTo ? to - l * _duration : _duration;
                Segment(l, a, b, fromStart: l != loopFrom || from == 0);
            }
        }
        else
        {
            for (var l = loopFrom; l >= loopTo; l--)
            {
                var a = l == loopFrom ? from - l * _duration : _duration;
                var b = l == loopTo ? to - l * _duration : 0;
                Segment(l, a, b, fromStart: false);
            }
        }
    }

    private void Segment(int loop, double a, double b, bool fromStart)
    {
        var back = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var ta = Timeline(back ? _duration - a : a);
        var tb = Timeline(back ? _duration - b : b);
        ApplyAt(tb, fire: true, fromTime: ta, fromStart: fromStart);
    }

    private double Timeline(double raw) => EaseProgress((float)(raw / _duration)) * _duration;

    private void ApplyAt(double time, bool fire, double fromTime, bool fromStart)
    {
        // Items that lie ahead show their start first (latest first), then the rest in order,
        // so that of several tweens on one value the one under the playhead wins.
        for (var i = _items.Count - 1; i >= 0; i--)
            if (_items[i].At > time) _items[i].Show(time);
        for (var i = 0; i < _items.Count; i++)
            if (_items[i].At <= time) _items[i].Show(time);
        if (!fire) return;
        var forward = time >= fromTime;
        foreach (var item in _items)
        {
            if (item.Callback is null) continue;
            var at = item.At;
            var crossed = forward ? at > fromTime && at <= time : at < fromTime && at >= time;
            if (crossed || fromStart && at == fromTime) Invoke(item.Callback);
        }
    }

    /// <summary>The tweens placed on the timeline.</summary>
    internal IEnumerable<Tween> Children()
    {
        foreach (var item in _items)
            if (item.Tween is { } t) yield return t;
    }

    internal override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.Kill();
    }

    private sealed class Item(double at, Tween? tween, Action? callback)
    {
        private double _shown = double.NaN;

        public double At { get; set; } = at;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;

        public double Span => Tween is null ? 0 : Tween.Delay + Tween.FullDuration;

        /// <summary>Puts the tween where the sequence's playhead says; untouched until first reached.</summary>
        public void Show(double sequenceTime)
        {
            if (Tween is null || !Tween.IsActive) return;
            var local = sequenceTime - At - Tween.Delay;
            if (local < 0 && !Tween.IsStarted) return;
            local = Math.Clamp(local, 0, Tween.FullDuration);
            if (local == _shown) return;
            _shown = local;
            Tween.Seek(local, withCallbacks: true, forceComplete: false);
        }
    }
}
