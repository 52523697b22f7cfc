using Platform;

namespace Vorel;

/// <summary>
/// Base of the scene managers that exist once: static access to the live instance of T, found in the
/// loaded scenes when none is registered; a duplicate destroys its own object when it is created.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    [SerializeField] private bool _keepAcrossScenes;

    /// <summary>The live instance, or null. A miss is not remembered: the next access searches again.</summary>
    public static T? Instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance;
            _instance = FindObjectOfType<T>();
            return IsAlive(_instance) ? _instance : null;
        }
    }

    public static bool HasInstance => Instance is not null;

    /// <summary>Calls the action with the instance when there is one; false (and no call) otherwise.</summary>
    public static bool TryAction(Action<T> action)
    {
        var instance = Instance;
        if (instance is null) return false;
        action(instance);
        return true;
    }

    public bool KeepAcrossScenes => _keepAcrossScenes;

    public void EnableKeepAcrossScenes()
    {
        _keepAcrossScenes = true;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Registers this object when none is; destroys this object when another one is the instance.</summary>
    protected bool CheckInstance()
    {
        if (!IsAlive(_instance))
        {
            _instance = (T)this;
            return true;
        }
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return false;
        }
        return true;
    }

    /// <summary>Derived managers call this first, then do their own set-up.</summary>
    protected override void Awake()
    {
        if (CheckInstance() && _keepAcrossScenes) DontDestroyOnLoad(GameObject);
    }

    /// <summary>Derived managers call this first, then release what they hold.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>Keeps its own object across scene changes.</summary>
public sealed class DontDestroyObject : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
