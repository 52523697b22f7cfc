using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Authored data is malformed: unknown type, field, task or reference, or unreadable file.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Marks a private field that content may set and clones copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field or property out of content and out of clones (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;

/// <summary>One member that content sets and clones copy.</summary>
public sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SerializedMember(FieldInfo f)
    {
        _field = f;
        Name = f.Name.TrimStart('_');
        Type = f.FieldType;
        IsRequired = f.IsDefined(typeof(RequiredAttribute));
        IsDistanceField = f.IsDefined(typeof(DistanceFieldAttribute));
    }

    internal SerializedMember(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        IsRequired = p.IsDefined(typeof(RequiredAttribute));
        IsDistanceField = p.IsDefined(typeof(DistanceFieldAttribute), inherit: true);
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>Marked <see cref="RequiredAttribute"/>: a built scene must have set it.</summary>
    public bool IsRequired { get; }

    /// <summary>Marked <see cref="DistanceFieldAttribute"/>: the labels it points at draw as distance-field text.</summary>
    public bool IsDistanceField { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The members of a type that content may set: public writable fields and properties, and [SerializeField] fields.</summary>
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SerializedMember>> Cache = new();

    // Members of the object model itself that are runtime state, not authored values.
    private static readonly HashSet<Type> StopTypes = [typeof(EngineObject), typeof(Component), typeof(object)];

    public static IReadOnlyList<SerializedMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    private static IReadOnlyList<SerializedMember> Build(Type type)
    {
        var list = new List<SerializedMember>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var t = type; t is not null && !StopTypes.Contains(t); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-made backing fields
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (seen.Add(f.Name.TrimStart('_'))) list.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                // An override hides the base member whether or not it is serialised itself.
                if (!seen.Add(p.Name)) continue;
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (Attribute.IsDefined(p, typeof(NotSerializedAttribute), inherit: true)) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                list.Add(new SerializedMember(p));
            }
        }
        return list;
    }
}

/// <summary>
/// The names of an assembly's types written at build time (tools/TypeTable): one line each, "c " for a concrete
/// component or "t " for any other type, then the name as reflection spells it. An assembly without one is listed by
/// reflection.
/// </summary>
public static class TypeTables
{
    private static readonly ConcurrentDictionary<Assembly, string> Tables = new();

    public static void Add(Assembly assembly, string table) => Tables[assembly] = table;

    /// <summary>The table written into an assembly at build time, or null when it has none.</summary>
    public static IReadOnlyList<(string FullName, bool Component)>? Listed(Assembly assembly) =>
        Tables.ContainsKey(assembly) ? [.. Of(assembly).Select(t => (t.FullName, t.IsComponent))] : null;

    /// <summary>Each type of an assembly, resolved only when content names it.</summary>
    internal static TypeRef[] Of(Assembly assembly)
    {
        var list = new List<TypeRef>();
        if (Tables.TryGetValue(assembly, out var table))
        {
            // One line a type: its kind ('c' for a component), a space, its full name.
            for (int at = 0, end; at < table.Length; at = end + 1)
            {
                end = table.IndexOf('\n', at);
                if (end < 0) end = table.Length;
                if (end - at > 2) list.Add(new TypeRef(assembly, table[(at + 2)..end]) { IsComponent = table[at] == 'c' });
            }
            return [.. list];
        }
        foreach (var t in ComponentTypes.TypesOf(assembly))
        {
            if (t.IsGenericTypeDefinition || t.FullName is null || Graphs.AuthoredTypes.IsCompilers(t)) continue;
            list.Add(new TypeRef(t) { IsComponent = !t.IsAbstract && typeof(Component).IsAssignableFrom(t) });
        }
        return [.. list];
    }
}

/// <summary>
/// Types by full and simple name; a simple name two types share holds null (ambiguous). Each assembly's registration
/// copies the table and puts the copy in its place, so a lookup takes no lock and sees an assembly's names all or none.
/// </summary>
internal sealed class TypeNames
{
    private readonly Lock _gate = new();
    private readonly HashSet<Assembly> _added = [];
    private Dictionary<string, TypeRef?> _byName = new(StringComparer.Ordinal);

    public bool TryGetValue(string name, out TypeRef? type) => Volatile.Read(ref _byName).TryGetValue(name, out type);

    /// <summary>Adds an assembly's types once; a second caller waits until the first has added them all.</summary>
    public void Add(Assembly assembly, Func<TypeRef[]> types, bool componentsOnly, bool nestedWithDots)
    {
        lock (_gate)
        {
            if (_added.Contains(assembly)) return;
            var byName = new Dictionary<string, TypeRef?>(_byName, StringComparer.Ordinal);
            foreach (var t in types())
            {
                if (componentsOnly && !t.IsComponent) continue;
                if (nestedWithDots) byName[t.FullName.Replace('+', '.')] = t;
                byName[t.FullName] = t;
                ref var simple = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(byName, t.Name, out var exists);
                simple = !exists || simple == t ? t : null;
            }
            Volatile.Write(ref _byName, byName);
            _added.Add(assembly);
        }
    }
}

/// <summary>A type known by its name, looked up in its assembly the first time it is asked for.</summary>
internal sealed class TypeRef
{
    private readonly Assembly _assembly;
    private Type? _type;

    public TypeRef(Assembly assembly, string fullName)
    {
        _assembly = assembly;
        FullName = fullName;
        var plus = fullName.LastIndexOf('+');
        var dot = fullName.LastIndexOf('.');
        Name = fullName[(Math.Max(plus, dot) + 1)..];
    }

    public TypeRef(Type type) : this(type.Assembly, type.FullName!) => _type = type;

    public string FullName { get; }
    public string Name { get; }

    /// <summary>A concrete component type, which scenes can add to objects.</summary>
    public bool IsComponent { get; init; }

    public Type Type => _type ??= _assembly.GetType(FullName, throwOnError: true)!;
}

/// <summary>Component types that content can name, by simple or full name.</summary>
public static class ComponentTypes
{
    private static readonly TypeNames Names = new();

    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    /// <summary>Adds every concrete component type of an assembly; a simple name found twice must then be written in full.</summary>
    public static void Register(Assembly assembly) => Names.Add(assembly, () => TypeTables.Of(assembly), componentsOnly: true, nestedWithDots: false);

    /// <summary>The same with the assembly's types already listed.</summary>
    internal static void Register(Assembly assembly, TypeRef[] types) => Names.Add(assembly, () => types, componentsOnly: true, nestedWithDots: false);

    internal static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    public static Type Resolve(string name) =>
        Names.TryGetValue(name, out var t) ? t?.Type ?? throw new ContentException($"component type '{name}' is ambiguous; use its full name")
            : throw new ContentException($"unknown component type '{name}'");
}
