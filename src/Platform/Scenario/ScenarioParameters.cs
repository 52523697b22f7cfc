/*
 * Stores scenario variables by case-sensitive name, each with a type tag, and changes them through
 * a small assignment language. Execute cuts a script into statements, and TryExecute works out
 * each operator, name and literal, then writes through the same typed setters that callers use. A
 * write replaces both type and value, so a name can change type, and the current type helps decide
 * how a later number is stored. Reads don't throw for an unset name; they give an empty or zero
 * value.
 */
using System.Globalization;

namespace Platform.Scenario;

public enum ScenarioParameterType
{
    String,
    Int,
    Float,
    Bool,
}

/// <summary>Named values a scenario reads and writes, plus the structure tables the package defines ("ColorTbl{}").</summary>
public sealed class ScenarioParameterSet
{
    /// <summary>
    /// The getters test the boxed value while TypeOf reports the tag, so the setters write both
    /// together.
    /// </summary>
    private readonly Dictionary<string, (ScenarioParameterType Type, object Value)> _values = new(StringComparer.Ordinal);

    public Dictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>> StructTables { get; } = new(StringComparer.Ordinal);

    public bool Has(string name) => _values.ContainsKey(name);

    public ScenarioParameterType? TypeOf(string name) => _values.TryGetValue(name, out var v) ? v.Type : null;

    public string GetString(string name) => _values.TryGetValue(name, out var v) ? Format(v.Value) : string.Empty;
    /// <summary>
    /// A float value isn't rounded: it reads as 0, whereas GetFloat widens an int.
    /// </summary>
    public int GetInt(string name) => _values.TryGetValue(name, out var v) && v.Value is int i ? i : 0;
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.Value switch { float f => f, int i => i, _ => 0f } : 0f;
    public bool GetBool(string name) => _values.TryGetValue(name, out var v) && v.Value is true;

    public void SetString(string name, string value) => _values[name] = (ScenarioParameterType.String, value ?? string.Empty);
    public void SetInt(string name, int value) => _values[name] = (ScenarioParameterType.Int, value);
    public void SetFloat(string name, float value) => _values[name] = (ScenarioParameterType.Float, value);
    public void SetBool(string name, bool value) => _values[name] = (ScenarioParameterType.Bool, value);

    public bool TryGetStructTable(string name, out IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> table)
    {
        if (StructTables.TryGetValue(name, out var t))
        {
            table = t;
            return true;
        }
        table = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        return false;
    }

    public ScenarioParameterSet Clone()
    {
        var copy = new ScenarioParameterSet();
        // The values are strings or boxed primitives, so copying the entries is enough to keep
        // later writes apart. Structure tables are copied by reference, so their rows stay shared.
        foreach (var (k, v) in _values) copy._values[k] = v;
        foreach (var (k, v) in StructTables) copy.StructTables[k] = v;
        return copy;
    }

    /// <summary>
    /// The invariant culture keeps 1.5 from turning into "1,5" on some systems.
    /// </summary>
    private static string Format(object value) => value switch
    {
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Runs assignments such as <c>count=1; count+=2; name="ミラ"; flag=true</c>. A bad statement is logged and
    /// skipped; the others still run.
    /// </summary>
    public void Execute(string expression)
    {
        foreach (var raw in expression.Split(';'))
        {
            var statement = raw.Trim();
            if (statement.Length == 0) continue;
            if (!TryExecute(statement)) Log.Error($"Scenario parameter statement '{statement}' is not understood; skipped");
        }
    }

    private bool TryExecute(string statement)
    {
        var op = statement.Contains("+=", StringComparison.Ordinal) ? "+=" : statement.Contains("-=", StringComparison.Ordinal) ? "-=" : "=";
        var at = statement.IndexOf(op, StringComparison.Ordinal);
        // -1 means no operator and 0 means nothing stands before it.
        if (at <= 0) return false;
        var name = statement[..at].Trim();
        var text = statement[(at + op.Length)..].Trim();
        if (name.Length == 0 || name.Any(c => char.IsWhiteSpace(c) || c is '"' or '=')) return false;

        // The length test keeps a lone quote from counting as both ends. Appending goes through
        // GetString, so n=5; n+="pt" leaves the string "5pt".
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
        {
            var s = text[1..^1];
            if (op == "=") SetString(name, s);
            else if (op == "+=") SetString(name, GetString(name) + s);
            else return false;
            return true;
        }
        if (bool.TryParse(text, out var b))
        {
            if (op != "=") return false;
            SetBool(name, b);
            return true;
        }
        // Only an unset or Int name stays an int. With speed=1.5, speed+=1 falls through to the
        // float branch and gives 2.5, as does a whole number too large for int.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && TypeOf(name) is null or ScenarioParameterType.Int)
        {
            SetInt(name, op switch { "+=" => GetInt(name) + i, "-=" => GetInt(name) - i, _ => i });
            return true;
        }
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            // GetFloat also reads ints, so count=1; count+=0.5 gives 1.5 and turns count into a
            // Float.
            SetFloat(name, op switch { "+=" => GetFloat(name) + f, "-=" => GetFloat(name) - f, _ => f });
            return true;
        }
        return false;
    }
}
