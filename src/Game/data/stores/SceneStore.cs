using Platform;

namespace Vorel;

/// <summary>
/// The one scene object of a store that lives for the whole run: found among the loaded objects or made
/// (named after the store) on first use, and kept across scene changes. Without a running engine (tools,
/// benchmarks) the store is a detached object that lives as long as the process.
/// </summary>
internal struct SceneStore<T> where T : Behaviour, new()
{
    private T? _instance;
    private Engine? _engine;

    public T Get(string objectName)
    {
        var engine = Engine.HasCurrent ? Engine.Current : null;
        if (_instance is not null && !_instance.IsDestroyed && ReferenceEquals(_engine, engine)) return _instance;
        _engine = engine;
        if (engine is null) return _instance = new T();
        var found = EngineObject.FindObjectOfType<T>(includeInactive: true);
        if (found is null)
        {
            found = new GameObject(objectName).AddComponent<T>();
        }
        EngineObject.DontDestroyOnLoad(found.GameObject);
        return _instance = found;
    }

    /// <summary>Drops the store (its scene object goes too), so the next use starts empty.</summary>
    public void Reset()
    {
        if (_instance is { IsDestroyed: false } old && Engine.HasCurrent && ReferenceEquals(_engine, Engine.Current))
            EngineObject.Destroy(old.GameObject);
        _instance = null;
        _engine = null;
    }
}
