using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace BattleEngine;

/// <summary>
/// Reads a battle record's JSON onto the model's records: each public field and public settable property by its exact
/// name, unknown names skipped, a null leaving a reference or nullable null. A value of the wrong kind, or a number out
/// of its field's range, is a <see cref="JsonException"/> naming its path.
/// </summary>
/// <remarks>
/// A headless battle reads one record per process. The serializer's generated readers build metadata for every
/// member of every record and compile its generic code for each member type at run time, several times the cost of
/// walking the parsed document here, whose code is all compiled ahead.
/// </remarks>
internal static class RecordJson
{
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    /// <summary>The record in <paramref name="element"/>; <paramref name="under"/> names the element's key in its document, for errors.</summary>
    public static T? Read<T>(JsonElement element, string? under = null) where T : class =>
        (T?)Read(element, typeof(T), under is null ? Where.Root : new Where(Where.Root, under, 0));

    private static object? Read(JsonElement e, Type t, Where where)
    {
        if (e.ValueKind == JsonValueKind.Null)
            return !t.IsValueType || Nullable.GetUnderlyingType(t) is not null ? null : throw Unconvertible(t, where);
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        if (t == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Unconvertible(t, where);
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Unconvertible(t, where);
        if (t == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Unconvertible(t, where);
        if (t == typeof(double)) return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) ? d : throw Unconvertible(t, where);
        if (t == typeof(float)) return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) ? f : throw Unconvertible(t, where);
        if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Unconvertible(t, where);
        if (t == typeof(JsonElement)) return e.Clone();
        if (t.IsEnum)
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? Enum.ToObject(t, n) : throw Unconvertible(t, where);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Unconvertible(t, where);
            var type = t.GetElementType()!;
            var array = Array.CreateInstance(type, e.GetArrayLength());
            var k = 0;
            foreach (var item in e.EnumerateArray())
            {
                array.SetValue(Read(item, type, new Where(where, null, k)), k);
                k++;
            }
            return array;
        }
        if (t.IsPrimitive || t.IsAbstract || t.IsInterface || t.IsGenericType)
            throw new JsonException($"{t} has no record form. Path: {where}");
        if (e.ValueKind != JsonValueKind.Object) throw Unconvertible(t, where);
        var shape = Shapes.GetOrAdd(t, static t => new Shape(t));
        var record = shape.Make();
        foreach (var p in e.EnumerateObject())
            if (shape.Members.TryGetValue(p.Name, out var m))
                m.Set(record, Read(p.Value, m.Type, new Where(where, p.Name, 0)));
        return record;
    }

    // The serializer's own wording, so a refused record reads the same whichever reader met it.
    private static JsonException Unconvertible(Type t, Where where) => new($"The JSON value could not be converted to {t}. Path: {where}");

    private sealed class Shape
    {
        private readonly ConstructorInfo _make;

        public Shape(Type t)
        {
            _make = t.GetConstructor(Type.EmptyTypes) ?? throw new JsonException($"{t} has no constructor without parameters");
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) Members.TryAdd(f.Name, new Member(f.FieldType, f, null));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) Members.TryAdd(p.Name, new Member(p.PropertyType, null, p));
        }

        public Dictionary<string, Member> Members { get; } = new(StringComparer.Ordinal);

        public object Make() => _make.Invoke(null);
    }

    private sealed record Member(Type Type, FieldInfo? Field, PropertyInfo? Property)
    {
        public void Set(object target, object? value)
        {
            if (Field is not null) Field.SetValue(target, value);
            else Property!.SetValue(target, value);
        }
    }

    /// <summary>Where a value stands in the document, written out only for an error.</summary>
    private sealed class Where(Where? parent, string? name, int index)
    {
        public static readonly Where Root = new(null, null, 0);

        public override string ToString() =>
            parent is null ? "$" : name is null ? $"{parent}[{index}]" : $"{parent}.{name}";
    }
}
