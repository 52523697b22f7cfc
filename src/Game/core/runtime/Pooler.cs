using Platform;

namespace Vorel.Pooler;

public delegate bool ChoiceInstance<in T>(T instance);

public delegate T GenerateInstance<out T>();

public delegate void InitializeTarget<in T>(T instance);

public delegate bool ChoiceCleanInstance<in T>(T instance);

public delegate void CleanInstance<in T>(T instance);

/// <summary>
/// A reuse registry: keeps every instance it made, in creation order, and hands out the first one the
/// caller's choice accepts. There is no free list; the caller makes a handed-out instance fail the choice.
/// </summary>
public class ClassInstancePooler<T> where T : class
{
    private readonly List<T> _instances = [];

    public IReadOnlyList<T> Instances => _instances;

    public T Get(ChoiceInstance<T> choice, GenerateInstance<T>? generate = null)
    {
        ArgumentNullException.ThrowIfNull(choice);
        foreach (var i in _instances)
            if (choice(i)) return i;
        var made = generate is not null ? generate() : Activator.CreateInstance<T>();
        if (made is null) throw new NullReferenceException("generate instance of null");
        _instances.Add(made);
        return made;
    }

    public void AllClean(CleanInstance<T>? clean)
    {
        if (clean is not null)
            foreach (var i in _instances) clean(i);
        _instances.Clear();
    }

    public void CleanTarget(ChoiceCleanInstance<T> choice, CleanInstance<T>? clean)
    {
        ArgumentNullException.ThrowIfNull(choice);
        var kept = new List<T>(_instances.Count);
        foreach (var i in _instances)
        {
            if (!choice(i))
            {
                kept.Add(i);
                continue;
            }
            clean?.Invoke(i);
        }
        _instances.Clear();
        _instances.AddRange(kept);
    }
}

/// <summary>A registry of scene components cloned from a source component; a screen sets the source in its scene data.</summary>
[Serializable]
public abstract class BehaviourPooler<T> : ClassInstancePooler<T> where T : Component
{
    [SerializeField] private T? _source;

    public T? Source => _source;

    public void SetInstanceSource(T? newSource) => _source = newSource;

    public T Get(ChoiceInstance<T> choice, InitializeTarget<T>? init) =>
        Get(choice, () =>
        {
            if (!EngineObject.IsAlive(_source)) return null!;
            var clone = EngineObject.Instantiate(_source!.GameObject);
            var component = clone.GetComponent<T>()!;
            init?.Invoke(component);
            return component;
        });

    public void AllClean() => AllClean(DestroyObject);

    public void CleanTarget(ChoiceCleanInstance<T> choice) => CleanTarget(choice, DestroyObject);

    private static void DestroyObject(T instance)
    {
        if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance.GameObject);
    }
}

/// <summary>A registry of scene objects cloned from a source object.</summary>
[Serializable]
public class SceneObjectPooler : ClassInstancePooler<GameObject>
{
    [SerializeField] private GameObject? _source;

    public GameObject? Source => _source;

    public void SetInstanceSource(GameObject? newSource) => _source = newSource;

    public GameObject Get(ChoiceInstance<GameObject> choice, InitializeTarget<GameObject>? init) =>
        Get(choice, () =>
        {
            if (!EngineObject.IsAlive(_source)) return null!;
            var clone = EngineObject.Instantiate(_source!);
            init?.Invoke(clone);
            return clone;
        });

    public void AllClean() => AllClean(DestroyObject);

    public void CleanTarget(ChoiceCleanInstance<GameObject> choice) => CleanTarget(choice, DestroyObject);

    private static void DestroyObject(GameObject instance)
    {
        if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance);
    }
}

/// <summary>A stack pool of instances made with a parameterless constructor.</summary>
public class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> _stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }

    public int countInactive => _stack.Count;

    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (_stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = _stack.Pop();
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an element back. Only a repeat of the latest release is caught.</summary>
    public void Release(T element)
    {
        if (_stack.Count > 0 && ReferenceEquals(_stack.Peek(), element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
    }
}

/// <summary>Cleared lists for short-lived work, one pool per element type for the whole run.</summary>
public static class ListPool<T>
{
#pragma warning disable IDE1006 // the name the rest of the game knows this pool by
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, static l => l.Clear());
#pragma warning restore IDE1006

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
