using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// State that lives as long as one engine: made on first use while the engine runs and dropped when it is
/// disposed, so the next engine starts a clean run. Without a running engine (tools, benchmarks) one
/// detached value serves the whole process.
/// </summary>
/// <remarks>Keep one instance in a static readonly field and read <see cref="Value"/> behind the static names.</remarks>
public sealed class EngineLocal<T>(Func<T> create) where T : class
{
    private readonly Lock _gate = new();
    private T? _detached;

    // The last engine's value, read without the engine's table: its lookup (a shared generic call into a lock-free
    // dictionary) was a measurable part of a battle frame, which reads these thousands of times. A disposed engine is
    // never running, so its entry is never read again.
    private Cached? _cached;

    private sealed class Cached(Engine engine, T value)
    {
        public readonly Engine Engine = engine;
        public readonly T Value = value;
    }

    public EngineLocal() : this(static () => Activator.CreateInstance<T>())
    {
    }

    /// <summary>The running engine's value (made now if it has none yet), or the detached one.</summary>
    public T Value
    {
        get
        {
            var engine = Engine.Running;
            if (engine is not null)
            {
                var cached = Volatile.Read(ref _cached);
                if (cached is not null && ReferenceEquals(cached.Engine, engine)) return cached.Value;
                var value = (T)engine.Locals.GetOrAdd(this, static (_, c) => c(), create);
                Volatile.Write(ref _cached, new Cached(engine, value));
                return value;
            }
            lock (_gate) return _detached ??= create();
        }
    }
}

/// <summary>The engine's own values of every <see cref="EngineLocal{T}"/>, dropped with the engine.</summary>
internal sealed class EngineLocals
{
    private readonly ConcurrentDictionary<object, object> _values = new(ReferenceEqualityComparer.Instance);

    public object GetOrAdd<TArg>(object key, Func<object, TArg, object> create, TArg arg) => _values.GetOrAdd(key, create, arg);

    public void Clear() => _values.Clear();
}
