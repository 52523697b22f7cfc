namespace Platform;

/// <summary>Settings a host passes when it makes an engine.</summary>
public sealed record EngineOptions
{
    public string InitialScene { get; init; } = "Init";
    public IHostClock? Clock { get; init; }

    /// <summary>
    /// The clock network and worker time-outs read (null: <see cref="Clock"/>). A window on a stepped clock passes the real
    /// one: its game time runs ahead of the network, and a reply must not time out because frames came quickly.
    /// </summary>
    public IHostClock? IoClock { get; init; }
    public int RandomSeed { get; init; } = 1;
    public ContentLoader? Content { get; init; }

    /// <summary>The logical screen (portrait 640×1136 unless a host says otherwise).</summary>
    public int ScreenWidth { get; init; } = 640;
    public int ScreenHeight { get; init; } = 1136;

    public string? PersistentDataPath { get; init; }
    public string? TemporaryCachePath { get; init; }
}

/// <summary>
/// The running world: scenes, objects, clock, routines and the frame loop. One engine runs at a time
/// (<see cref="Current"/>); hosts make it and step it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour?> _updaters = [];
    private readonly List<Behaviour?> _lateUpdaters = [];
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<Behaviour> _allBehaviours = [];
    private readonly LogLevel _logFilter = Log.Filter;
    private bool _holes;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (_current is not null && !_current._disposed)
            throw new InvalidOperationException("An engine is already running; dispose it first");
        _current = this;
        try
        {
            Clock = options.Clock ?? new ManualClock();
            IoClock = options.IoClock ?? Clock;
            Random = new RandomSource(options.RandomSeed);
            Content = options.Content ?? ContentLoader.FromRepository();
            Rendering.RenderingContent.Register(Content); // pictures, sprites and materials by content path
            Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
            App = new ApplicationState(options.PersistentDataPath, options.TemporaryCachePath);
            Scenes = new SceneRegistry(this, options.InitialScene);
            Time.RealtimeSinceStartup = Clock.RealtimeSeconds;
        }
        catch
        {
            // An engine that failed to start is not running: nobody holds it to dispose it.
            _disposed = true;
            Locals.Clear();
            _current = null;
            throw;
        }
    }

    public static Engine Current => _current is { _disposed: false } e ? e : throw new InvalidOperationException("No engine is running");

    public static bool HasCurrent => _current is { _disposed: false };

    /// <summary>The running engine, or null (tools, benchmarks, or between two engines).</summary>
    internal static Engine? Running => _current is { _disposed: false } e ? e : null;

    /// <summary>The per-run values of <see cref="EngineLocal{T}"/>.</summary>
    internal EngineLocals Locals { get; } = new();

    public FrameTime Time { get; } = new();
    public IHostClock Clock { get; }
    public IHostClock IoClock { get; }
    public RandomSource Random { get; }
    public ContentLoader Content { get; }
    public SceneRegistry Scenes { get; }
    public RoutineRunner Routines { get; } = new();
    public MainThreadDispatcher Dispatcher { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; }
    public ApplicationState App { get; }
    public Rendering.FrameRenderer Renderer { get; } = new();

    /// <summary>Raised once per frame after the late updates, before drawing (layout rebuilds hook here).</summary>
    public event Action? BeforeRender;

    /// <summary>Raised at the very start of a frame, before any update (input modules hook here).</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after the updates and routines, before the late updates: tweens and animators step here,
    /// so late updates see this frame's animated values.</summary>
    internal event Action? AnimationStep;

    /// <summary>
    /// Runs one frame: time, main-thread posts, scene loads, starts, updates, routines, late updates,
    /// drawing, end-of-frame routines, then the destroys requested during the frame.
    /// </summary>
    public void Frame(float unscaledDelta) => Frame(unscaledDelta, draw: true);

    /// <summary>
    /// One frame; without <paramref name="draw"/> everything runs but the drawing (a tick between two shown frames,
    /// for work that steps once a frame behind a screen that does not change).
    /// </summary>
    public void Frame(float unscaledDelta, bool draw)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var p = Phases;
        p?.Begin();
        Time.IsTick = !draw;
        Time.Advance(unscaledDelta);
        Time.RealtimeSinceStartup = Clock.RealtimeSeconds;
        FrameStarted?.Invoke();
        Dispatcher.Drain();
        p?.End(FramePhase.Posts);
        Scenes.ProcessPending();
        RunStarts();
        p?.End(FramePhase.Scenes);
        if (p is null) RunList(_updaters, late: false);
        else RunListTimed(_updaters, p);
        p?.End(FramePhase.Update);
        Routines.Tick(endOfFrame: false);
        p?.End(FramePhase.Routines);
        AnimationStep?.Invoke();
        p?.End(FramePhase.Animation);
        RunList(_lateUpdaters, late: true);
        p?.End(FramePhase.LateUpdate);
        BeforeRender?.Invoke();
        p?.End(FramePhase.Layout);
        if (draw) Renderer.Render(this);
        p?.End(FramePhase.Draw);
        Routines.Tick(endOfFrame: true);
        FlushDestroys();
        Compact();
        p?.End(FramePhase.EndOfFrame);
    }

    /// <summary>When set, each frame records the time its phases took here (the window's frame statistics read it).</summary>
    public FramePhaseTimes? Phases { get; set; }

    private void RunStarts()
    {
        // Starts may enable more behaviours; those start in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsActiveAndEnabled && !b.Started) b.InvokeStart();
        }
        _startQueue.Clear();
    }

    private static void RunList(List<Behaviour?> list, bool late)
    {
        // Behaviours added during the pass wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabled) continue;
            if (late) b.InvokeLateUpdate();
            else b.InvokeUpdate();
        }
    }

    // The measured form of the update pass: it also names the slowest behaviour of the frame.
    private static void RunListTimed(List<Behaviour?> list, FramePhaseTimes p)
    {
        var count = list.Count;
        var slowest = 0L;
        Behaviour? which = null;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.IsActiveAndEnabled) continue;
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            b.InvokeUpdate();
            var spent = System.Diagnostics.Stopwatch.GetTimestamp() - t;
            if (spent > slowest) (slowest, which) = (spent, b);
        }
        p.SlowestUpdate = which;
        p.SlowestUpdateSeconds = (double)slowest / System.Diagnostics.Stopwatch.Frequency;
    }

    internal void Register(Behaviour b)
    {
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        var hooks = LifecycleHooks.Of(b.GetType());
        if (hooks.Update && b.UpdateSlot < 0)
        {
            b.UpdateSlot = _updaters.Count;
            _updaters.Add(b);
        }
        if (hooks.LateUpdate && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = _lateUpdaters.Count;
            _lateUpdaters.Add(b);
        }
        if (hooks.ApplicationEvents) _allBehaviours.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0) { _updaters[b.UpdateSlot] = null; b.UpdateSlot = -1; _holes = true; }
        if (b.LateUpdateSlot >= 0) { _lateUpdaters[b.LateUpdateSlot] = null; b.LateUpdateSlot = -1; _holes = true; }
        _allBehaviours.Remove(b);
    }

    private void Compact()
    {
        if (!_holes) return;
        _holes = false;
        CompactList(_updaters, static (b, i) => b.UpdateSlot = i);
        CompactList(_lateUpdaters, static (b, i) => b.LateUpdateSlot = i);
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- destroy ----

    internal void ScheduleDestroy(EngineObject target, double delay)
    {
        if (delay > 0) _delayedDestroys.Add((target, Time.Time + delay));
        else if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    private void FlushDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At > Time.Time) continue;
            _destroyQueue.Add(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
        // OnDestroy may ask for more destroys; they are taken in the same flush.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                if (c is Behaviour b) b.TearDown();
                c.GameObject.DetachComponent(c);
                c.IsDestroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) b.TearDown();
        foreach (var child in t.Children.ToArray()) DestroyObject(child.GameObject);
        if (t.Parent is not null)
        {
            t.Parent.RemoveChildForDestroy(t);
            t.DetachForDestroy();
        }
        else go.Scene.RemoveRoot(go);
        foreach (var c in go.Components) c.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    // ---- application events ----

    public void SendPause(bool paused)
    {
        App.IsPaused = paused;
        foreach (var b in _allBehaviours.ToArray()) if (b.IsActiveAndEnabled) b.InvokePause(paused);
        App.RaisePause(paused);
    }

    public void SendFocus(bool focused)
    {
        App.IsFocused = focused;
        foreach (var b in _allBehaviours.ToArray()) if (b.IsActiveAndEnabled) b.InvokeFocus(focused);
        App.RaiseFocus(focused);
    }

    public void SendQuit()
    {
        foreach (var b in _allBehaviours.ToArray()) if (b.IsActiveAndEnabled) b.InvokeQuit();
        App.RaiseQuitting();
    }

    // ---- failures ----

    internal static void Guard(Behaviour b, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { LogFailure(b, hook, e); }
    }

    /// <summary>
    /// The same for a hook given as a static lambda over the behaviour: a delegate bound to a virtual hook is built by
    /// the runtime's slow path on every call, and every object made or destroyed calls several.
    /// </summary>
    internal static void Guard(Behaviour b, string hook, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { LogFailure(b, hook, e); }
    }

    internal static void LogFailure(Component c, string hook, Exception e)
    {
        var where = c.IsDestroyed ? c.GetType().Name : $"{c.GetType().Name} on '{c.Transform.Path}'";
        Log.Exception(e, $"{hook} of {where} failed");
    }

    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            foreach (var scene in Scenes.LoadedScenesWithPersistent().ToArray())
                foreach (var root in scene.RootObjects.ToArray())
                    DestroyNow(root);
        }
        finally
        {
            // A destroy that throws still ends the run, or no later engine could start in this process.
            _disposed = true;
            // Saves queued off the frame are on disk before the run is over.
            if (!Saves.SaveWorker.Flush(TimeSpan.FromSeconds(10))) Log.Error("Saves still queued when the run ended");
            Locals.Clear();
            // The log is the process's, but the filter a run chose (the boot turns it down) ends with the run.
            Log.Filter = _logFilter;
            if (_current == this) _current = null;
        }
    }
}

/// <summary>Which lifecycle methods a behaviour type overrides, so the frame loop skips the empty ones.</summary>
internal readonly record struct LifecycleHooks(bool Update, bool LateUpdate, bool ApplicationEvents)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks Of(Type t) => Cache.GetOrAdd(t, static type => new LifecycleHooks(
        Overrides(type, "Update"),
        Overrides(type, "LateUpdate"),
        Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit")));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Public, binder: null, types: name is "OnApplicationPause" or "OnApplicationFocus" ? [typeof(bool)] : Type.EmptyTypes, modifiers: null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
