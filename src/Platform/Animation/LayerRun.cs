/*
 * Plays one animator layer frame by frame and writes the resulting curve values onto components.
 * LayerRun decides which state plays and which one it fades to, while a StateRun per state keeps
 * the clock, fires events, calls behaviours and evaluates curves. Request stores a wish that the
 * next Step carries out. Step then moves the clocks, fires events, writes curves, ends a fade or
 * looks for a transition, and updates behaviours last. The two share the Entered flag, which keeps
 * enter and exit hooks paired.
 */
namespace Platform.Animation;

/// <summary>One layer of a playing animator: its current state, the state it fades to, and their clocks.</summary>
internal sealed class LayerRun
{
    private readonly Animator _animator;
    private readonly AnimatorController _controller;
    private readonly int _index;
    private readonly StateRun[] _states;
    private StateRun _current;
    private StateRun? _next;
    private float _fadeDuration;
    private float _fadeElapsed;
    /// <summary>
    /// Holds one request until the next Step, so a later request in the same frame replaces an
    /// earlier one.
    /// </summary>
    private PlayRequest? _request;

    public LayerRun(Animator animator, AnimatorController controller, AnimatorLayerDef def, int index)
    {
        _animator = animator;
        _controller = controller;
        _index = index;
        Def = def;
        // Keeps the order of def.States, because DefaultState, PlayRequest.State and a
        // transition's Destination are indexes into this array.
        _states = def.States.Select(s => new StateRun(controller, s)).ToArray();
        _current = _states[def.DefaultState];
        // Sets the clock but runs no enter hook; the first Step does that through the Entered
        // check.
        _current.Begin(0);
    }

    public AnimatorLayerDef Def { get; }
    public bool InTransition => _next is not null;
    public AnimatorStateInfo CurrentInfo => _current.Info;
    public AnimatorStateInfo NextInfo => _next?.Info ?? default;
    public IEnumerable<StateMachineBehaviour> Behaviours => _states.SelectMany(s => s.Behaviours);

    public void Request(PlayRequest r) => _request = r;

    /// <summary>The state this layer moves through now (a fade, a state asked for, one that ends and is not over), or null at rest.</summary>
    public string? Moving()
    {
        if (_request is not null) return $"{Def.Name}: a state asked for";
        if (_next is { } next) return $"{Def.Name}: '{_current.Def.Name}' fading to '{next.Def.Name}'";
        var d = _current.Def;
        if (d.Loop || d.Curves.Count == 0 || d.Speed == 0 || _current.Normalized >= 1) return null;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Def.Name}: '{d.Name}' at {_current.Normalized:0.00}");
    }

    public void Step(float dt)
    {
        if (_request is { } r)
        {
            // Cleared before Apply, so a request made by a hook that Apply runs survives until the
            // next step.
            _request = null;
            Apply(r);
        }
        if (!_current.Entered) Enter(_current);

        // Taken after a request is applied and before the clock moves, so Passes can tell whether
        // this step crossed an exit time.
        var prevNorm = _current.Normalized;
        _current.Advance(dt * Rate(_current));
        _next?.Advance(dt * Rate(_next));
        _current.FireEvents(_animator);
        _next?.FireEvents(_animator);

        // Values for the time just reached are written before a transition can leave the state,
        // so a state left at its exit time leaves its last values behind.
        var before = (_current, _next);
        // Fades run on plain step time, whatever the states' speeds, and a negative dt still
        // brings them nearer their end.
        if (_next is not null) _fadeElapsed += Math.Abs(dt);
        WriteCurves();
        // Transitions are not tested while a fade runs, nor in the step that ends it; a request
        // can still cut the fade short.
        if (_next is not null)
        {
            if (_fadeElapsed >= _fadeDuration) FinishFade();
        }
        else TryTransitions(prevNorm);
        // Compares references: if the playing pair changed, the new pair's values are written in
        // this same step instead of one frame late.
        if (before != (_current, _next)) WriteCurves();

        _current.UpdateBehaviours(_animator, _index);
        _next?.UpdateBehaviours(_animator, _index);
    }

    private void Apply(PlayRequest r)
    {
        // NormalizedTime also selects the kind of request: NaN is a crossfade, negative infinity
        // is a play without a given time, and another value is a start time as a fraction of the
        // target's length. NaN is handled first, since it would otherwise reach the clock as a
        // start time.
        var target = _states[r.State];
        if (float.IsNaN(r.NormalizedTime))
        {
            // A normalized fade is a share of the current state's length (0.25 of a 2 s state is
            // 0.5 s), while a normalized offset is a share of the target's.
            var fade = r.FadeNormalized ? r.FadeSeconds * _current.Length : r.FadeSeconds;
            var offset = r.OffsetFixed ? r.Offset : r.Offset * target.Length;
            StartTransition(target, fade, offset);
            return;
        }
        // Play keeps the time of a state that already plays unless a time is given.
        if (float.IsNegativeInfinity(r.NormalizedTime) && target == _current && _next is null) return;
        var start = float.IsNegativeInfinity(r.NormalizedTime) ? 0f : r.NormalizedTime * target.Length;
        CancelFade();
        SwitchTo(target, start);
    }

    private void TryTransitions(float prevNorm)
    {
        // Any-state transitions come before the state's own, and within a list the first that
        // passes wins. Returning at once matters because Take may replace _current.
        foreach (var t in Def.AnyState)
            if ((t.CanTransitionToSelf || _states[t.Destination] != _current) && Passes(t, prevNorm)) { Take(t); return; }
        foreach (var t in _current.Def.Transitions)
            if (Passes(t, prevNorm)) { Take(t); return; }
    }

    private bool Passes(AnimatorTransition t, float prevNorm)
    {
        if (t.HasExitTime)
        {
            var now = _current.Normalized;
            // A looping state with an exit time below 1 passes once per loop, in the step that
            // crosses it: with exit time 0.75, going from 1.70 to 1.80 gives floors 0 and 1, so it
            // is reached; going on to 1.90 gives 1 and 1, so it is not. If the conditions fail in
            // that step, the next loop is the next chance. The extra clause admits exit time 0
            // when the clock stands at 0. Otherwise the test is a threshold that stays met as the
            // clock runs on.
            var reached = _current.Def.Loop && t.ExitTime < 1f
                ? Math.Floor(prevNorm - t.ExitTime) < Math.Floor(now - t.ExitTime) || prevNorm == 0 && now == 0 && t.ExitTime <= 0
                : now >= t.ExitTime;
            if (!reached) return false;
        }
        foreach (var c in t.Conditions)
            if (!_animator.Holds(c)) return false;
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Runs before the enter and exit hooks, so a trigger set by one of them is not used up by
        // this transition.
        _animator.ConsumeTriggers(t);
        var target = _states[t.Destination];
        var fade = t.FixedDuration ? t.Duration : t.Duration * _current.Length;
        StartTransition(target, fade, t.Offset * target.Length);
    }

    private void StartTransition(StateRun target, float fadeSeconds, float offsetSeconds)
    {
        CancelFade();
        // A state has a single clock and cannot fade into itself, so that case becomes a restart,
        // as does a fade of no length become a direct switch.
        if (fadeSeconds <= 0 || target == _current)
        {
            SwitchTo(target, offsetSeconds);
            return;
        }
        _next = target;
        _fadeDuration = fadeSeconds;
        _fadeElapsed = 0;
        // The clock is set before the enter hook runs, so the hook sees the start time in Info.
        target.Begin(offsetSeconds);
        Enter(target);
    }

    private void FinishFade()
    {
        var next = _next!;
        _next = null;
        Exit(_current);
        // The new state was entered when the fade began, so it takes over with its clock running
        // and no second enter call.
        _current = next;
    }

    private void CancelFade()
    {
        if (_next is null) return;
        Exit(_next);
        _next = null;
    }

    private void SwitchTo(StateRun target, float startSeconds)
    {
        // Exit comes before Begin because target may be the current state, whose exit hook must
        // still see the old time.
        Exit(_current);
        _current = target;
        target.Begin(startSeconds);
        Enter(target);
    }

    private void Enter(StateRun s)
    {
        s.Entered = true;
        s.Enter(_animator, _index);
    }

    private void Exit(StateRun s)
    {
        // A state that was never entered gets no exit call, such as the default state replaced by
        // a request before the first step.
        if (!s.Entered) return;
        s.Entered = false;
        s.Exit(_animator, _index);
    }

    private void WriteCurves()
    {
        if (_next is null)
        {
            _current.WriteCurves(_animator, null, 0f);
            return;
        }
        // With a 0.5 s fade and 0.1 s elapsed the weight is 0.2; the clamp covers the last step,
        // which may overshoot the duration.
        var w = _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _current.WriteCurves(_animator, _next, w);
    }

    /// <summary>
    /// Multiplies with Def.Speed in Advance: a parameter of 2 and a speed of 0.5 play at normal
    /// pace.
    /// </summary>
    private float Rate(StateRun state) => state.Def.SpeedParameter is { } p ? _animator.GetFloat(p) : 1f;

    public override string ToString() => $"{_controller.Name}:{Def.Name}";
}

/// <summary>One state of a layer with its clock, its event cursor and its behaviours.</summary>
internal sealed class StateRun
{
    /// <summary>
    /// Runs parallel to Def.Curves by index; a null entry makes Write skip that curve.
    /// </summary>
    private readonly CurveTarget?[] _targets;
    /// <summary>
    /// Seconds since the state's start, not wrapped when looping, so Normalized counts passes: 5 s
    /// in a 2 s loop is 2.5.
    /// </summary>
    private double _time;
    private double _lastEventNorm;

    public StateRun(AnimatorController controller, AnimatorStateDef def)
    {
        Def = def;
        Behaviours = def.Behaviours.Select(controller.MakeBehaviour).ToArray();
        _targets = def.Curves.Select(c => CurveTarget.Make(c.Component, c.Field, out _)).ToArray();
    }

    public AnimatorStateDef Def { get; }
    public StateMachineBehaviour[] Behaviours { get; }
    public bool Entered { get; set; }

    public float Length => Def.Length;

    /// <summary>Plays on past 1 when not looping; a state of no length is at its end as soon as it moved.</summary>
    public float Normalized => Def.Length > 0 ? (float)(_time / Def.Length) : _time > 0 ? 1f : 0f;

    public AnimatorStateInfo Info => new(Def.FullPathHash, Def.ShortNameHash, Animator.StringToHash(Def.Tag), Normalized, Def.Length, Def.Speed, Def.Loop);

    public void Begin(float startSeconds)
    {
        _time = Math.Max(0, startSeconds);
        // Events at the very start time fire on the first step.
        _lastEventNorm = Normalized - 1e-6;
    }

    /// <summary>
    /// Negative speed rewinds as far as 0 and holds there.
    /// </summary>
    public void Advance(float dt) => _time = Math.Max(0, _time + (double)dt * Def.Speed);

    public void FireEvents(Animator animator)
    {
        var from = _lastEventNorm;
        var to = (double)Normalized;
        // The cursor follows the clock even when nothing fires, so events passed while rewinding
        // can fire again on the way forward. In a loop, going from 1.9 to 2.1 fires an event at
        // time 0 through n = 2.
        _lastEventNorm = to;
        if (Def.Events.Count == 0 || to <= from) return;
        foreach (var e in Def.Events)
        {
            if (!Def.Loop)
            {
                if (e.Time > from && e.Time <= to) animator.SendEvent(e);
                continue;
            }
            // Once per pass: at every n + time crossed in (from, to].
            for (var n = Math.Floor(from); n <= Math.Floor(to); n++)
            {
                var at = n + e.Time;
                if (at > from && at <= to) animator.SendEvent(e);
            }
        }
    }

    public void Enter(Animator animator, int layer) => Call(animator, layer, Hook.Enter);

    // Every animator's state is updated every frame: guarded in place, with no closure per call.
    public void UpdateBehaviours(Animator animator, int layer) => Call(animator, layer, Hook.Update);

    public void Exit(Animator animator, int layer) => Call(animator, layer, Hook.Exit);

    private enum Hook { Enter, Update, Exit }

    private void Call(Animator animator, int layer, Hook hook)
    {
        // The guard sits inside the loop, so one failing behaviour does not stop the others. An
        // exception escaping from an exit hook would also make FinishFade skip handing over to the
        // next state.
        foreach (var b in Behaviours)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Enter: b.OnStateEnter(animator, Info, layer); break;
                    case Hook.Update: b.OnStateUpdate(animator, Info, layer); break;
                    default: b.OnStateExit(animator, Info, layer); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"OnState{hook} of {b.GetType().Name} on '{animator.Transform.Path}' failed"); }
        }
    }

    /// <summary>Time in the state's clip: wrapped when looping, held at the end otherwise.</summary>
    private float ClipTime => Def.Loop && Def.Length > 0 ? (float)(_time % Def.Length) : (float)Math.Min(_time, Def.Length);

    /// <summary>Writes this state's curves, blended towards <paramref name="next"/>'s by <paramref name="weight"/> where both drive a field.</summary>
    public void WriteCurves(Animator animator, StateRun? next, float weight)
    {
        if (Def.Curves.Count == 0 && (next is null || next.Def.Curves.Count == 0)) return;
        // Kept between frames: every animator writes its curves every frame.
        var touched = _touched;
        touched.Clear();
        for (var i = 0; i < Def.Curves.Count; i++)
        {
            var authored = Def.Curves[i];
            var v = authored.Curve.Evaluate(ClipTime);
            // A value of 2 fading to 6 at weight 0.25 gives 3. A field the next state does not
            // drive keeps its full value.
            if (next is not null && next.ValueFor(authored) is { } nv) v += (nv - v) * weight;
            Write(animator, authored, _targets[i], v, touched);
        }
        if (next is not null)
        {
            for (var i = 0; i < next.Def.Curves.Count; i++)
            {
                var authored = next.Def.Curves[i];
                // Shared fields were blended above; fields that just the next state drives are
                // written unweighted from the start of the fade.
                if (ValueFor(authored) is not null) continue;
                Write(animator, authored, next._targets[i], authored.Curve.Evaluate(next.ClipTime), touched);
            }
        }
        // Listeners are told after all curves are written, once per component however many of its
        // fields changed.
        foreach (var c in touched)
            if (c is IAnimatedComponent listener) listener.OnDidApplyAnimationProperties();
    }

    private readonly HashSet<Component> _touched = [];

    private float? ValueFor(AnimationCurveData other)
    {
        foreach (var c in Def.Curves)
            if (c.Path == other.Path && c.Component == other.Component && c.Field == other.Field) return c.Curve.Evaluate(ClipTime);
        return null;
    }

    private static void Write(Animator animator, AnimationCurveData authored, CurveTarget? target, float value, HashSet<Component> touched)
    {
        if (target is null) return;
        // An empty path means the animator's own object. The lookup is repeated on every write,
        // and a missing object or component is passed over without a notification.
        var t = authored.Path.Length == 0 ? animator.Transform : animator.Transform.Find(authored.Path);
        if (t?.GameObject.GetBindingComponent(authored.Component) is not { } component) return;
        target.Write(component, value);
        touched.Add(component);
    }
}
