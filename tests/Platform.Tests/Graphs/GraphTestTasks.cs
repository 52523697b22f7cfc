using Platform.Graphs;

namespace Platform.Tests.Graphs;

public enum TestKey
{
    None,
    Attack,
    Guard,
}

/// <summary>An action that writes what happens to it into <see cref="Trace"/> and ends when told.</summary>
public sealed class Probe : ActionTask
{
    public static List<string> Trace { get; } = [];

    public string Name { get; set; } = "probe";

    /// <summary>Frames of updates before it ends; 0 ends on entry, -1 never.</summary>
    public int EndAfter { get; set; } = -1;

    public bool Succeed { get; set; } = true;

    /// <summary>"init", "execute", "update" or "stop": where it throws.</summary>
    public string ThrowIn { get; set; } = "";

    public bool Refuse { get; set; }

    private int _updates;

    protected override string? OnInit()
    {
        Trace.Add($"{Name}.init");
        if (ThrowIn == "init") throw new InvalidOperationException("init failed");
        return Refuse ? "refused on purpose" : null;
    }

    protected override void OnExecute()
    {
        Trace.Add($"{Name}.execute");
        _updates = 0;
        if (ThrowIn == "execute") throw new InvalidOperationException("execute failed");
        if (EndAfter == 0) EndAction(Succeed);
    }

    protected override void OnUpdate()
    {
        _updates++;
        Trace.Add($"{Name}.update");
        if (ThrowIn == "update") throw new InvalidOperationException("update failed");
        if (EndAfter > 0 && _updates >= EndAfter) EndAction(Succeed);
    }

    protected override void OnStop(bool interrupted)
    {
        Trace.Add(interrupted ? $"{Name}.interrupted" : $"{Name}.stop");
        if (ThrowIn == "stop") throw new InvalidOperationException("stop failed");
    }

    protected override void OnPause() => Trace.Add($"{Name}.pause");
}

/// <summary>Adds to an int and ends.</summary>
public sealed class AddInt : ActionTask
{
    public BBParameter<int> Target { get; set; } = new();
    public BBParameter<int> Amount { get; set; } = new(1);

    protected override void OnExecute()
    {
        Target.Value += Amount.Value;
        EndAction();
    }
}

/// <summary>Holds once for a typed key event, as the game's event conditions do.</summary>
public sealed class KeyEvent : EventCondition<TestKey>
{
    public TestKey SendKey { get; set; }

    protected override TestKey Key => SendKey;
}

/// <summary>A condition that throws when checked.</summary>
public sealed class Broken : ConditionTask
{
    protected override bool OnCheck() => throw new InvalidOperationException("check failed");
}

/// <summary>A component a blackboard variable can point at.</summary>
public sealed class Facade : Behaviour
{
    public int Hits { get; set; }
}

/// <summary>Reads the "facade" variable on init and counts its entries there.</summary>
public sealed class HitFacade : ActionTask
{
    private Facade? _facade;

    protected override string? OnInit()
    {
        _facade = Blackboard.GetValue<Facade>("facade");
        return _facade is null ? "no facade" : null;
    }

    protected override void OnExecute()
    {
        _facade!.Hits++;
        EndAction();
    }
}
