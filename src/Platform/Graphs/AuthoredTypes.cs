using System.Reflection;
using System.Text.Json;

namespace Platform.Graphs;

/// <summary>
/// Types that authored data may name by simple or full name: graph tasks, state-machine behaviours, enums and
/// classes used as variable types. Assemblies are registered once; a simple name found twice must be written in full.
/// </summary>
public static class AuthoredTypes
{
    private static readonly TypeNames Names = new();

    static AuthoredTypes() => Register(typeof(AuthoredTypes).Assembly);

    public static void Register(Assembly assembly) =>
        Names.Add(assembly, () =>
        {
            // Listed once for both registries: the build-time table where the assembly has one, else reflection.
            var types = TypeTables.Of(assembly);
            ComponentTypes.Register(assembly, types);
            return types;
        }, componentsOnly: false, nestedWithDots: true);

    internal static bool IsCompilers(Type t) => t.FullName is not { } full || IsCompilers(full, t.Namespace);

    private static bool IsCompilers(string fullName, string? ns) =>
        fullName.Contains('<', StringComparison.Ordinal) || ns is "System.Runtime.CompilerServices" or "Microsoft.CodeAnalysis";

    /// <summary>A registered type of a kind, by name; a content error when unknown, ambiguous or of another kind.</summary>
    public static Type Resolve(string name, Type kind, string what)
    {
        if (!Names.TryGetValue(name, out var r)) throw new ContentException($"unknown {what} '{name}'");
        if (r is null) throw new ContentException($"{what} '{name}' is ambiguous; use its full name");
        var t = r.Type;
        if (!kind.IsAssignableFrom(t) || t.IsAbstract && !t.IsEnum)
            throw new ContentException($"'{name}' is not {("aeiou".Contains(what[0], StringComparison.Ordinal) ? "an" : "a")} {what}");
        return t;
    }

    public static bool TryResolve(string name, out Type type)
    {
        type = null!;
        return Names.TryGetValue(name, out var t) && t is not null && (type = t.Type) is not null;
    }
}

/// <summary>Makes an object of a named type and sets its fields from JSON, the way tasks and behaviours are authored.</summary>
internal static class AuthoredObject
{
    /// <summary>Sets every property of <paramref name="node"/> except <paramref name="reserved"/> on <paramref name="target"/>.</summary>
    public static void SetFields(object target, JsonElement node, ContentLoader content, string path, string where,
        IReadOnlySet<string> reserved, Func<Type, string, Type?>? variableType)
    {
        var type = target.GetType();
        foreach (var p in node.EnumerateObject())
        {
            if (reserved.Contains(p.Name)) continue;
            var member = SerializedMembers.Find(type, p.Name) ?? throw new ContentException($"{path} {where}: {type.Name} has no field '{p.Name}'");
            member.Set(target, ReadValue(p.Value, member.Type, content, path, $"{where}.{p.Name}", variableType));
        }
    }

    private static object? ReadValue(JsonElement v, Type type, ContentLoader content, string path, string where, Func<Type, string, Type?>? variableType)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(BBParameter<>))
        {
            var valueType = type.GetGenericArguments()[0];
            var parameter = (IBBParameter)Activator.CreateInstance(type)!;
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$var", out var name))
            {
                var varName = name.GetString() ?? "";
                if (variableType is null) throw new ContentException($"{path} {where}: there is no blackboard to bind '{varName}' to");
                var declared = variableType(valueType, varName);
                if (declared is null) throw new ContentException($"{path} {where}: unknown variable '{varName}'");
                if (!BBParameter.Compatible(declared, valueType))
                    throw new ContentException($"{path} {where}: variable '{varName}' is {declared.Name}, not {valueType.Name}");
                parameter.BindTo(varName);
            }
            else parameter.SetConstant(SceneBuilder.ConvertValue(v, valueType, content, path, where));
            return parameter;
        }
        return SceneBuilder.ConvertValue(v, type, content, path, where);
    }
}
