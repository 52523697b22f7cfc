using Platform;

/// <summary>
/// A value that tells its listener when it is written. The listener is dropped on dispose, so a screen that
/// forgets to dispose it does not keep its callback alive past the object.
/// </summary>
[Serializable]
public sealed class NotificationObject<T> : IDisposable
{
    public T? data;

    [NotSerialized] public Action<T?>? action;

    public NotificationObject() { }

    public NotificationObject(T t) => Value = t;

    ~NotificationObject() => Dispose();

    public T? Value
    {
        get => data;
        set
        {
            data = value;
            Notice();
        }
    }

    public void Notice() => action?.Invoke(data);

    public void Dispose()
    {
        action = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>How two whole numbers are compared.</summary>
public enum CompareMethod
{
    EqualTo = 0,
    GreaterThan = 1,
    LessThan = 2,
    GreaterOrEqualTo = 3,
    LessOrEqualTo = 4,
}

/// <summary>How two comparison results combine.</summary>
public enum ConditionOperation
{
    AND = 0,
    OR = 1,
}

/// <summary>
/// A state-graph condition: two comparisons of whole numbers (A against B, C against D) joined by AND or OR. Each
/// operand is a constant or a graph variable; both comparisons are always evaluated.
/// </summary>
public sealed class DoubleCheckInt : Platform.Graphs.ConditionTask
{
    public Platform.Graphs.BBParameter<int> valueA = new();
    public Platform.Graphs.BBParameter<int> valueB = new();
    public Platform.Graphs.BBParameter<int> valueC = new();
    public Platform.Graphs.BBParameter<int> valueD = new();
    public CompareMethod checkType1;
    public CompareMethod checkType2;
    public ConditionOperation condition;

    protected override bool OnCheck() => Check(valueA.Value, valueB.Value, valueC.Value, valueD.Value);

    /// <summary>The check on given operands.</summary>
    public bool Check(int a, int b, int c, int d)
    {
        var first = Compare(a, checkType1, b);
        var second = Compare(c, checkType2, d);
        return condition == ConditionOperation.AND ? first && second : first || second;
    }

    /// <summary>The one-line description a graph editor shows: a variable operand by its name, a constant by its value.</summary>
    public string info => $"{valueA}{Symbol(checkType1)}{valueB} {condition} {valueC}{Symbol(checkType2)}{valueD}";

    protected override string DefaultLabel => info;

    public static bool Compare(int a, CompareMethod method, int b) => method switch
    {
        CompareMethod.EqualTo => a == b,
        CompareMethod.GreaterThan => a > b,
        CompareMethod.LessThan => a < b,
        CompareMethod.GreaterOrEqualTo => a >= b,
        CompareMethod.LessOrEqualTo => a <= b,
        _ => false,
    };

    public static string Symbol(CompareMethod method) => method switch
    {
        CompareMethod.EqualTo => " == ",
        CompareMethod.GreaterThan => " > ",
        CompareMethod.LessThan => " < ",
        CompareMethod.GreaterOrEqualTo => " >= ",
        CompareMethod.LessOrEqualTo => " <= ",
        _ => " ? ",
    };
}

/// <summary>Authoring marker: the field is a drop-down labelled with the members of an enumeration.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute(Type enumType) : Attribute
{
    public string[] EnumNames { get; } = enumType.IsEnum ? Enum.GetNames(enumType) : [];
}

/// <summary>Authoring marker kept on history screens; it does nothing at run time.</summary>
public sealed class HistoryRecord : Behaviour
{
}

namespace Vorel.Attributes
{
    /// <summary>Authoring marker: an object set on the field must implement the interface.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class RequiredInterface(Type type) : Attribute
    {
        public Type Type { get; } = type;
    }
}

namespace Vorel.EditorOnlyComponent
{
    public enum MessageCategory
    {
        Confirm = 0,
        FloatingError = 1,
    }

    /// <summary>Authoring aid that previews a table text in a text widget; nothing at run time.</summary>
    public sealed class ApplyTextComponentToMessage : Behaviour
    {
        public Platform.UI.Text? textComponent;
        public MessageCategory messageCategory;
        public string messageKey = string.Empty;
    }
}

namespace Automator.Elements
{
    public enum EventType
    {
        Normal = 0,
        Taboo = 1,
    }

    /// <summary>Authoring marker: fill the field from the child object of that name.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class AutoSet(string objName) : Attribute
    {
        public string ObjName { get; } = objName;
    }

    /// <summary>Authoring marker: fill the field from the component's own object.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class AutoSetFromSelf : Attribute;

    /// <summary>Authoring marker: add the wanted component when it is missing.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class AutoAddSetter : Attribute;

    /// <summary>Authoring marker: bind the named child's button event to the marked field's handler (or the marked method).</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Method)]
    public sealed class EventAssign(string objName, EventType type = EventType.Normal) : Attribute
    {
        public string ObjName { get; } = objName;
        public EventType Type { get; } = type;
    }
}

namespace Automator.Component
{
    /// <summary>Authoring aid that fills marked fields from named children; nothing at run time.</summary>
    public sealed class Automator : Behaviour
    {
        public bool Log;
        public int searchHierarchyDeep = -1;
        [SerializeField] private bool _parseAllChiled = false;
        public List<Behaviour> targetBehaviour = [];

        public bool ParseAllChiledAutoSet => _parseAllChiled;
    }
}
