using System.Collections;
using System.Runtime.CompilerServices;
using Platform;

namespace Vorel;

/// <summary>
/// The game's scheduler for long work written as enumerators. <see cref="Entry"/> steps an enumerator once
/// inside the call and then once per frame until it ends; a nested enumerator it yields runs in place, inside the
/// same step; any other item is not read, so an entry that must wait longer polls. A step that throws is logged and
/// drops only that entry.
/// </summary>
public sealed class Coroutine : Behaviour
{
    internal const string ObjectName = "~CoroutineController";
    internal const int InitialSize = 16;

    private static Coroutine? _instance;

    private IEnumerator?[] _coroutines = new IEnumerator?[InitialSize];
    private int _tail;
    private bool _needsRefresh;

    // The nested routines an entry is running in place, innermost on top; only entries that nested one have a stack.
    private readonly Dictionary<IEnumerator, Stack<IEnumerator>> _nested = new(ReferenceEqualityComparer.Instance);

    // Routines handed to the engine runner, so Stop can find them by their enumerator.
    private readonly ConditionalWeakTable<IEnumerator, Routine> _engineRoutines = new();

    /// <summary>Runs the first step now; registers the enumerator for one step per frame while it has more.</summary>
    public static void Entry(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        Stack<IEnumerator>? nested = null;
        bool more;
        try
        {
            more = StepEntry(enumerator, ref nested);
        }
        catch (Exception e)
        {
            Dispose(nested);
            RoutineSteps.Dispose(enumerator);
            VorelUtil.LogException(e);
            return;
        }
        if (!more) return;
        var runner = Instance;
        if (nested is { Count: > 0 }) runner._nested[enumerator] = nested;
        runner.AddCoroutine(enumerator);
    }

    /// <summary>Runs the enumerator under the engine's routine runner (which honours wait values) on the persistent runner object.</summary>
    public static Routine Start(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var runner = Instance;
        var routine = runner.StartCoroutine(enumerator);
        runner._engineRoutines.AddOrUpdate(enumerator, routine);
        return routine;
    }

    /// <summary>Stops an enumerator started with <see cref="Start"/>; entries made by <see cref="Entry"/> are not touched.</summary>
    public static void Stop(IEnumerator enumerator)
    {
        if (enumerator is null) return;
        var runner = Instance;
        if (runner._engineRoutines.TryGetValue(enumerator, out var routine))
        {
            runner.StopCoroutine(routine);
            runner._engineRoutines.Remove(enumerator);
        }
    }

    /// <summary>
    /// Makes the runner before any scene's behaviours, so its entries (request polls, loads) step ahead of their
    /// updates: a reply that lands this frame is seen by a state graph this frame, not the next.
    /// </summary>
    public static void EnsureRunner() => _ = Instance;

    /// <summary>True while a runner object is alive (tests and diagnostics).</summary>
    internal static bool HasRunner => IsAlive(_instance);

    internal static Coroutine? Runner => IsAlive(_instance) ? _instance : null;

    internal int Capacity => _coroutines.Length;

    internal int Tail => _tail;

    internal IEnumerator? SlotAt(int index) => _coroutines[index];

    private static Coroutine Instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance!;
            _instance = FindObjectOfType<Coroutine>();
            if (!IsAlive(_instance))
            {
                var go = new GameObject(ObjectName);
                // Awake registers the new component and keeps its object across scene changes.
                _instance = go.AddComponent<Coroutine>();
            }
            _instance!.Name = ObjectName;
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update() => UpdateCoroutine();

    private void AddCoroutine(IEnumerator enumerator)
    {
        if (_tail == _coroutines.Length)
        {
            var bigger = new IEnumerator?[_coroutines.Length * 2];
            Array.Copy(_coroutines, bigger, _coroutines.Length);
            _coroutines = bigger;
        }
        _coroutines[_tail++] = enumerator;
    }

    private void UpdateCoroutine()
    {
        // tail and the array are read again for every slot: entries added during the pass run in it.
        for (var i = 0; i < _tail; i++)
        {
            var entry = _coroutines[i];
            if (entry is null) continue;
            try
            {
                if (StepEntry(entry)) continue;
            }
            catch (Exception e)
            {
                Drop(entry);
                VorelUtil.LogException(e);
            }
            _coroutines[i] = null;
            _needsRefresh = true;
        }
        if (!_needsRefresh) return;
        RefreshArray();
        _needsRefresh = false;
    }

    private bool StepEntry(IEnumerator entry)
    {
        _nested.TryGetValue(entry, out var stack);
        var had = stack;
        var more = StepEntry(entry, ref stack);
        if (!more) _nested.Remove(entry);
        else if (stack is not null && !ReferenceEquals(stack, had)) _nested[entry] = stack;
        return more;
    }

    /// <summary>One step of an entry: its innermost nested routine moves, those that end give way to their parent.</summary>
    private static bool StepEntry(IEnumerator entry, ref Stack<IEnumerator>? stack)
    {
        while (true)
        {
            var top = stack is { Count: > 0 } ? stack.Peek() : entry;
            if (!top.MoveNext())
            {
                if (ReferenceEquals(top, entry)) return false;
                stack!.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                (stack ??= new Stack<IEnumerator>()).Push(inner);
                continue;
            }
            return true;
        }
    }

    // A failed entry and the routines it nested are disposed, innermost first, so their finally blocks give back what they hold.
    private void Drop(IEnumerator entry)
    {
        if (_nested.Remove(entry, out var stack)) Dispose(stack);
        RoutineSteps.Dispose(entry);
    }

    private static void Dispose(Stack<IEnumerator>? stack)
    {
        while (stack is { Count: > 0 }) RoutineSteps.Dispose(stack.Pop());
    }

    // Fills holes with entries from the end; survivors do not keep their order.
    private void RefreshArray()
    {
        var j = _tail - 1;
        for (var i = 0; i < _tail; i++)
        {
            if (_coroutines[i] is not null) continue;
            while (j > i && _coroutines[j] is null) j--;
            if (j <= i)
            {
                _tail = i;
                return;
            }
            _coroutines[i] = _coroutines[j];
            _coroutines[j] = null;
            j--;
        }
    }
}
