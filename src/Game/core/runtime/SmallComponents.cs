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
/// Two comparisons of whole numbers (A against B, C against D) joined by AND or OR; both are always
/// evaluated. The state graphs wrap it as a condition task with graph-variable operands.
/// </summary>
[Serializable]
public sealed class DoubleCheckInt
{
    public int valueA;
    public int valueB;
    public int valueC;
    public int valueD;
    public CompareMethod checkType1;
    public CompareMethod checkType2;
    public ConditionOperation condition;

    public bool Check() => Check(valueA, valueB, valueC, valueD);

    /// <summary>The check with operands read elsewhere (graph variables).</summary>
    public bool Check(int a, int b, int c, int d)
    {
        var first = Compare(a, checkType1, b);
        var second = Compare(c, checkType2, d);
        return condition == ConditionOperation.AND ? first && second : first || second;
    }

    public string info => Describe(valueA.ToString(System.Globalization.CultureInfo.InvariantCulture),
        valueB.ToString(System.Globalization.CultureInfo.InvariantCulture),
        valueC.ToString(System.Globalization.CultureInfo.InvariantCulture),
        valueD.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The one-line description an editor shows, with the operands' own names.</summary>
    public string Describe(string a, string b, string c, string d) =>
        $"{a}{Symbol(checkType1)}{b} {condition} {c}{Symbol(checkType2)}{d}";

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

    /// <summary>Authoring marker: bind the named child's button event to the method.</summary>
    [AttributeUsage(AttributeTargets.Method)]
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
