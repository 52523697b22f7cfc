namespace Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,

    /// <summary>Every other loop plays backwards, retracing the one before.</summary>
    Yoyo,
}

/// <summary>
/// Something that moves over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Tweens play as soon as they are made, advance once per frame after the updates, and are killed when they
/// complete unless auto-kill is turned off (then they stay for <see cref="Restart"/> with new values).
/// </summary>
public abstract class Tween
{
    private double _elapsed;
    private double _delayElapsed;
    private bool _started;
    private bool _playedOnce;
    private bool _heldAtLoopEnd;

    internal Tween() { }

    // ---- settings (set them through the fluent Set... methods) ----

    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
    public AnimationCurve? EaseCurve { get; internal set; }
    public Func<float, float>? EaseFunction { get; internal set; }
    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;
    public bool AutoKill { get; internal set; } = Tweens.DefaultAutoKill;

    /// <summary>True: advances on unscaled time, so it runs while the time scale is 0.</summary>
    public bool IsIndependentUpdate { get; internal set; }

    /// <summary>A multiplier on the time this tween receives.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// Follows a live value for as long as the screen shows it (a gauge eased anew over each poll): part of the screen at
    /// rest, which a walk's wait for a still frame does not wait out.
    /// </summary>
    public bool IsAmbient { get; internal set; }

    public object? Id { get; internal set; }
    public object? Target { get; internal set; }

    // ---- callbacks ----

    public Action? OnStartCallback { get; internal set; }
    public Action? OnPlayCallback { get; internal set; }
    public Action? OnPauseCallback { get; internal set; }
    public Action? OnUpdateCallback { get; internal set; }
    public Action? OnStepCompleteCallback { get; internal set; }
    public Action? OnCompleteCallback { get; internal set; }
    public Action? OnKillCallback { get; internal set; }
    public Action? OnRewindCallback { get; internal set; }

    // ---- state ----

    /// <summary>The sequence this tween plays inside; it is then driven by that sequence only.</summary>
    public Sequence? Owner { get; internal set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsBackwards { get; private set; }
    public int CompletedLoops { get; private set; }
    internal bool IsStarted => _started;

    /// <summary>Runs when the tween starts, before its start callback (shakes read their origin here).</summary>
    internal Action? StartupHook { get; set; }

    /// <summary>Length of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    public bool IsInfinite => Loops < 0;

    /// <summary>Length of all loops (infinity for endless loops), without the delay.</summary>
    public double FullDuration => IsInfinite ? double.PositiveInfinity : (double)Duration * Loops;

    public float Elapsed(bool includeLoops = true) =>
        (float)(includeLoops ? _elapsed : _elapsed - LoopIndex(_elapsed) * (double)Duration);

    public float ElapsedPercentage(bool includeLoops = true)
    {
        var total = includeLoops ? FullDuration : Duration;
        return total <= 0 || double.IsInfinity(total) ? (IsComplete ? 1f : 0f) : (float)(Elapsed(includeLoops) / total);
    }

    // ---- control ----

    public void Play()
    {
        if (!IsActive || IsPlaying) return;
        if (!IsBackwards && IsComplete) return;
        if (IsBackwards && _elapsed <= 0 && _started) return;
        IsPlaying = true;
        Invoke(OnPlayCallback);
    }

    public void Pause()
    {
        if (!IsActive || !IsPlaying) return;
        IsPlaying = false;
        Invoke(OnPauseCallback);
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    public void PlayForward()
    {
        IsBackwards = false;
        Play();
    }

    public void PlayBackwards()
    {
        IsBackwards = true;
        IsComplete = false;
        Play();
    }

    /// <summary>Turns the direction round; a paused tween stays paused.</summary>
    public void Flip()
    {
        IsBackwards = !IsBackwards;
        if (IsBackwards) IsComplete = false;
    }

    /// <summary>Back to the start (values included) and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetPosition(includeDelay);
        IsPlaying = false;
        Invoke(OnRewindCallback);
    }

    /// <summary>Back to the start and playing forwards, with the same start and end values.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetPosition(includeDelay);
        IsBackwards = false;
        var wasPlaying = IsPlaying;
        IsPlaying = true;
        if (!wasPlaying || !_playedOnce) Invoke(OnPlayCallback);
        _playedOnce = true;
    }

    /// <summary>Jumps to the end: final values, then the complete callback (and the kill when auto-kill is on).</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!IsActive || IsComplete && !IsBackwards) return;
        IsBackwards = false;
        _delayElapsed = Delay;
        if (IsInfinite)
        {
            // An endless tween ends at the close of its current loop, not at the start of the next.
            var end = (LoopIndex(_elapsed) + 1) * (double)Duration;
            _heldAtLoopEnd = true;
            Seek(end, withCallbacks, forceComplete: true);
        }
        else Seek(FullDuration, withCallbacks, forceComplete: false);
        IsPlaying = false;
        if (AutoKill && Owner is null) Kill();
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/>, it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            var autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Invoke(OnKillCallback);
    }

    /// <summary>Moves to a time (loops included, delay excluded) and optionally plays from there.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive) return;
        _delayElapsed = Delay;
        _heldAtLoopEnd = false;
        Seek(Math.Max(0, time), withCallbacks: true, forceComplete: false);
        if (andPlay) Play();
        else if (IsPlaying) Pause();
    }

    // ---- engine side ----

    private void ResetPosition(bool includeDelay)
    {
        _heldAtLoopEnd = false;
        _delayElapsed = includeDelay ? 0 : Delay;
        CompletedLoops = 0;
        IsComplete = false;
        var prev = _elapsed;
        _elapsed = 0;
        if (_started) Render(prev, 0, restarted: true);
    }

    /// <summary>One frame of time for a tween the manager drives.</summary>
    internal void Advance(float dt)
    {
        if (!_playedOnce)
        {
            _playedOnce = true;
            Invoke(OnPlayCallback);
        }
        dt *= TimeScale;
        if (IsBackwards)
        {
            Seek(_elapsed - dt, withCallbacks: true, forceComplete: false);
            if (_elapsed <= 0)
            {
                IsPlaying = false;
                Invoke(OnRewindCallback);
            }
            return;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = (float)(_delayElapsed - Delay);
            _delayElapsed = Delay;
        }
        Seek(_elapsed + dt, withCallbacks: true, forceComplete: false);
        if (IsComplete)
        {
            IsPlaying = false;
            if (AutoKill) Kill();
        }
    }

    /// <summary>Moves to a point of the timeline (delay excluded) as a sequence does with its children.</summary>
    internal void Seek(double to, bool withCallbacks, bool forceComplete)
    {
        if (!_started)
        {
            _started = true;
            Startup();
            StartupHook?.Invoke();
            if (withCallbacks) Invoke(OnStartCallback);
        }
        var total = FullDuration;
        to = Math.Clamp(to, 0, total);
        var from = _elapsed;
        _elapsed = to;
        var loops = CompletedLoopsAt(to);
        if (withCallbacks && loops > CompletedLoops)
            for (var i = CompletedLoops; i < loops; i++) Invoke(OnStepCompleteCallback);
        CompletedLoops = loops;
        Render(from, to, restarted: false);
        if (withCallbacks) Invoke(OnUpdateCallback);
        var nowComplete = forceComplete || to >= total;
        if (nowComplete && !IsComplete)
        {
            IsComplete = true;
            if (forceComplete && withCallbacks) Invoke(OnStepCompleteCallback);
            if (withCallbacks) Invoke(OnCompleteCallback);
        }
        else if (!nowComplete) IsComplete = false;
    }

    private int CompletedLoopsAt(double t)
    {
        if (Duration <= 0) return t >= FullDuration || IsInfinite ? Math.Max(Loops, 1) : 0;
        var n = (int)Math.Floor(t / Duration + 1e-9);
        return IsInfinite ? n : Math.Min(n, Loops);
    }

    /// <summary>The loop a point of the timeline falls in; the very end belongs to the last loop.</summary>
    internal int LoopIndex(double t)
    {
        if (Duration <= 0) return 0;
        var n = (int)Math.Floor(t / Duration + 1e-9);
        if (_heldAtLoopEnd && t > 0 && Math.Abs(t - n * (double)Duration) < 1e-9) n--;
        if (!IsInfinite && n >= Loops) n = Loops - 1;
        return Math.Max(n, 0);
    }

    /// <summary>Progress through one loop (0..1) at a timeline point, backwards on the yoyo legs.</summary>
    internal float LoopProgress(double t, out int loop)
    {
        loop = LoopIndex(t);
        if (Duration <= 0) return 1f;
        var p = (float)Math.Clamp((t - loop * (double)Duration) / Duration, 0, 1);
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - p : p;
    }

    internal float EaseProgress(float p)
    {
        if (EaseCurve is not null) return EaseCurve.Evaluate(p);
        if (EaseFunction is not null) return EaseFunction(p);
        return Easing.Evaluate(Ease, p, Overshoot);
    }

    /// <summary>Captures what the tween needs when it first starts (a value tween reads its start value).</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the timeline move from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal abstract void Render(double from, double to, bool restarted);

    internal virtual void OnKilled() { }

    internal bool CanChange(string what)
    {
        if (!IsStarted) return true;
        Log.Warning($"Tween: {what} ignored, the tween has already started");
        return false;
    }

    protected static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback failed"); }
    }

}
