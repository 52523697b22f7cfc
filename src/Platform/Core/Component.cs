namespace Platform;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The object this is attached to, or null, without throwing (cache hints name it).</summary>
    internal GameObject? AttachedTo => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.Tag == tag;
}

/// <summary>
/// A component with the engine lifecycle: <see cref="Awake"/> when first active, <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first frame, <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/>. An exception in any of them is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableCalled;
    internal bool Started;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !_awoken || !GameObject.ActiveInHierarchy) return;
            if (value) DoEnable();
            else DoDisable();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enableCalled && !IsDestroyed;

    internal bool WasAwoken => _awoken;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive");
            return Routine.Finished(this);
        }
        return Engine.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    // ---- engine side ----

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Engine.Guard(this, "Awake", static c => c.Awake());
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled && !_enableCalled) DoEnable();
    }

    internal void OnHierarchyDeactivated()
    {
        if (_enableCalled) DoDisable();
        if (Engine.HasCurrent) Engine.Current.Routines.StopAll(this);
    }

    private void DoEnable()
    {
        _enableCalled = true;
        DrawInputs.StructureChanged();
        Engine.Current.Register(this);
        Engine.Guard(this, "OnEnable", static c => c.OnEnable());
    }

    private void DoDisable()
    {
        _enableCalled = false;
        DrawInputs.StructureChanged();
        Engine.Current.Unregister(this);
        Engine.Guard(this, "OnDisable", static c => c.OnDisable());
    }

    /// <summary>Runs the disable and destroy hooks; the engine marks the component destroyed after.</summary>
    internal void TearDown()
    {
        if (_enableCalled) DoDisable();
        Engine.Current.Routines.StopAll(this);
        if (_awoken) Engine.Guard(this, "OnDestroy", static c => c.OnDestroy());
    }

    internal void InvokeStart()
    {
        Started = true;
        Engine.Guard(this, "Start", static c => c.Start());
    }

    // The per-frame calls catch inline so the hot path makes no delegate.
    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception e) { Engine.LogFailure(this, "Update", e); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Engine.LogFailure(this, "LateUpdate", e); }
    }
    internal void InvokePause(bool paused) => Engine.Guard(this, "OnApplicationPause", () => OnApplicationPause(paused));
    internal void InvokeFocus(bool focused) => Engine.Guard(this, "OnApplicationFocus", () => OnApplicationFocus(focused));
    internal void InvokeQuit() => Engine.Guard(this, "OnApplicationQuit", static c => c.OnApplicationQuit());
}
