namespace Platform;

/// <summary>
/// One replaceable value per engine: a test seam (what opens a page, what quits, a clock) or the instance a screen
/// shows now. Each engine starts from <c>initial</c>, and a value set while an engine runs is that engine's alone,
/// so no test puts one back and no run sees another's. Without a running engine one detached value serves the
/// process, as with <see cref="EngineLocal{T}"/>.
/// </summary>
/// <remarks>Keep one instance in a static readonly field and read <see cref="Value"/> behind the static name.</remarks>
public sealed class EngineSlot<T>(T initial)
{
    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private readonly EngineLocal<Box> _box = new(() => new Box(initial));

    public T Value
    {
        get => _box.Value.Value;
        set => _box.Value.Value = value;
    }
}
