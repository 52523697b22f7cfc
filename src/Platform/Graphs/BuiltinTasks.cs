namespace Platform.Graphs.Tasks;

/// <summary>Ends with success after a time (scaled, or real time with "unscaled").</summary>
public sealed class Wait : ActionTask
{
    private float _waited;

    public BBParameter<float> Time { get; set; } = new(1f);
    public bool Unscaled { get; set; }

    protected override string DefaultLabel => $"Wait {Time}s";

    protected override void OnExecute()
    {
        _waited = 0;
        if (Time.Value <= 0) EndAction();
    }

    protected override void OnUpdate()
    {
        _waited += Unscaled ? Platform.Time.UnscaledDeltaTime : Platform.Time.DeltaTime;
        if (_waited >= Time.Value - 1e-6f) EndAction();
    }
}

/// <summary>Sets a bool variable and ends.</summary>
public sealed class SetBool : ActionTask
{
    public BBParameter<bool> Variable { get; set; } = new();
    public bool Value { get; set; }

    protected override string? OnInit() => Variable.IsBound ? null : "\"variable\" must be bound to a blackboard variable";

    protected override void OnExecute()
    {
        Variable.Value = Value;
        EndAction();
    }
}

/// <summary>Sends an event by name to its own graph and ends.</summary>
public sealed class SendGraphEvent : ActionTask
{
    public string EventName { get; set; } = "";

    protected override void OnExecute()
    {
        EndAction();
        SendEvent(EventName);
    }
}

/// <summary>True for one check after the graph receives an event of this name.</summary>
public sealed class CheckEvent : ConditionTask
{
    public string EventName { get; set; } = "";

    protected override string DefaultLabel => $"[ {EventName} ]";

    protected override bool OnCheck() => false;

    protected override void OnGraphEvent(GraphEvent e)
    {
        if (e.Name == EventName) YieldReturn(true);
    }
}

/// <summary>Whether a bool equals a value.</summary>
public sealed class CheckBool : ConditionTask
{
    public BBParameter<bool> Value { get; set; } = new();
    public bool Expected { get; set; } = true;

    protected override bool OnCheck() => Value.Value == Expected;
}

public enum CompareMethod
{
    EqualTo,
    NotEqualTo,
    GreaterThan,
    LessThan,
    GreaterOrEqualTo,
    LessOrEqualTo,
}

/// <summary>Compares an int with another.</summary>
public sealed class CheckInt : ConditionTask
{
    public BBParameter<int> Value { get; set; } = new();
    public CompareMethod Compare { get; set; }
    public BBParameter<int> Other { get; set; } = new();

    protected override bool OnCheck()
    {
        var a = Value.Value;
        var b = Other.Value;
        return Compare switch
        {
            CompareMethod.EqualTo => a == b,
            CompareMethod.NotEqualTo => a != b,
            CompareMethod.GreaterThan => a > b,
            CompareMethod.LessThan => a < b,
            CompareMethod.GreaterOrEqualTo => a >= b,
            _ => a <= b,
        };
    }
}
