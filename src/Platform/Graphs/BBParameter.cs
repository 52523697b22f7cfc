/*
 * Lets a task field hold either a constant or a link to a blackboard variable. The JSON reader
 * fills a parameter through the untyped interface, with BindTo or SetConstant, and Attach supplies
 * the blackboard. After that a bound Value goes through the variable, while an unbound one uses
 * its own field. Variable's setter shares ConvertTo, so reads and writes convert alike.
 */
namespace Platform.Graphs;

internal interface IBBParameter
{
    void BindTo(string variable);
    void SetConstant(object? value);
    void Attach(Blackboard blackboard);
}

/// <summary>A task's input: a constant written in the graph, or a blackboard variable (<c>{ "$var": "name" }</c>).</summary>
public sealed class BBParameter<T> : IBBParameter
{
    private Blackboard? _blackboard;
    private T _value = default!;

    public BBParameter() { }

    public BBParameter(T value) => _value = value;

    /// <summary>The variable this parameter reads and writes, or null for a constant.</summary>
    public string? Name { get; private set; }

    public bool IsBound => Name is not null;

    public T Value
    {
        get
        {
            // A bound parameter not yet attached also lands here and gives its own field, not the
            // variable.
            if (Name is null || _blackboard is null) return _value;
            var v = _blackboard.GetVariable(Name);
            // A missing variable gives the default without a log; a value that cannot convert
            // throws InvalidCastException.
            return v is null ? default! : v.Value is T t ? t : (T)BBParameter.ConvertTo(v.Value, typeof(T), Name)!;
        }
        set
        {
            if (Name is not null && _blackboard is not null) _blackboard.SetValue(Name, value);
            else _value = value;
        }
    }

    void IBBParameter.BindTo(string variable) => Name = variable;
    /// <summary>
    /// The cast only unboxes, so the value must already be a T: a boxed int fails for a float.
    /// </summary>
    void IBBParameter.SetConstant(object? value) => _value = (T)value!;
    void IBBParameter.Attach(Blackboard blackboard) => _blackboard = blackboard;

    public override string ToString() => Name is null ? $"{_value}" : $"${Name}";

    public static implicit operator BBParameter<T>(T value) => new(value);
}

internal static class BBParameter
{
    /// <summary>Whether a variable of <paramref name="declared"/> can feed a parameter of <paramref name="wanted"/>.</summary>
    public static bool Compatible(Type declared, Type wanted) =>
        wanted.IsAssignableFrom(declared) || declared.IsAssignableFrom(wanted) ||
        IsNumberLike(declared) && IsNumberLike(wanted);

    private static bool IsNumberLike(Type t) => t.IsEnum || t == typeof(int) || t == typeof(float) || t == typeof(long);

    public static object? ConvertTo(object? value, Type type, string name)
    {
        if (value is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        try
        {
            if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            if (value is Enum && IsNumberLike(type)) return Convert.ChangeType(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture), type, System.Globalization.CultureInfo.InvariantCulture);
            // Fractions round to the nearest whole number, ties to even: for an int, 2.5 gives 2
            // and 3.5 gives 4.
            if (IsNumberLike(type) && value is IConvertible) return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException) { }
        // Failed conversions above end here too, because Blackboard catches only
        // InvalidCastException.
        throw new InvalidCastException($"Variable '{name}' is {type.Name}; a {value.GetType().Name} does not fit");
    }
}
