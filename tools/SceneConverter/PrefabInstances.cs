using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Vorel.SceneConverter;

/// <summary>
/// Prefab instances on the JSON alone: a prefab's references re-rooted at an instance, and an instance written
/// out as the plain objects the builder would make of it (same rules as <see cref="SceneBuilder"/>).
/// </summary>
public static class PrefabInstances
{
    private static readonly HashSet<string> InstanceKeys = new(StringComparer.Ordinal)
        { "prefab", "name", "active", "layer", "tag", "rect", "components", "overrides", "children" };

    /// <summary>
    /// A prefab value with its references ("." "./Child", "Root/Child") made paths below the instance at
    /// <paramref name="instancePath"/>; null when one cannot be (the path does not name the instance alone).
    /// </summary>
    public static JsonNode? Reroot(JsonNode? value, string prefabRoot, string instancePath, bool pathIsUnique)
    {
        var failed = false;
        var result = Walk(value);
        return failed ? null : result;

        JsonNode? Walk(JsonNode? v)
        {
            switch (v)
            {
                case JsonObject o when o["$ref"] is JsonValue r && r.GetValueKind() == JsonValueKind.String:
                {
                    var path = r.GetValue<string>().TrimStart('/');
                    var mapped = path is "." or "" ? instancePath
                        : path.StartsWith("./", StringComparison.Ordinal) ? $"{instancePath}/{path[2..]}"
                        : path == prefabRoot ? instancePath
                        : path.StartsWith(prefabRoot + "/", StringComparison.Ordinal) ? $"{instancePath}/{path[(prefabRoot.Length + 1)..]}"
                        : null;
                    if (mapped is null || !pathIsUnique) failed = true;
                    var copy = (JsonObject)o.DeepClone();
                    copy["$ref"] = mapped ?? path;
                    return copy;
                }
                case JsonObject o:
                {
                    var copy = new JsonObject();
                    foreach (var (k, e) in o) copy[k] = Walk(e);
                    return copy;
                }
                case JsonArray a:
                {
                    var copy = new JsonArray();
                    foreach (var e in a) copy.Add(Walk(e));
                    return copy;
                }
                default:
                    return v?.DeepClone();
            }
        }
    }

    /// <summary>
    /// The plain node an instance builds: the prefab's root (already plain) with the instance's own keys,
    /// components, overrides and children applied. Null when the JSON alone cannot say (a transform entry,
    /// an unknown type or field, a reference that has no path from the document's top).
    /// </summary>
    public static JsonObject? Expand(JsonObject instance, JsonObject prefabRoot, string instancePath, bool pathIsUnique)
    {
        if (instance.Any(p => !InstanceKeys.Contains(p.Key))) return null;
        var rootName = SceneCompactor.PlainName(prefabRoot);
        if (Reroot(prefabRoot, rootName, instancePath, pathIsUnique) is not JsonObject copy) return null;
        copy["name"] = instance["name"] is JsonValue n && n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : rootName;
        if (!Apply(copy, instance, withChildren: false)) return null;
        if (instance["overrides"] is { } overrides)
        {
            if (overrides is not JsonObject map) return null;
            foreach (var (path, o) in map)
            {
                if (o is not JsonObject node || node.Any(p => !SceneCompactor.NodeKeys.Contains(p.Key))) return null;
                if (Find(copy, path) is not { } target || !Apply(target, node, withChildren: true)) return null;
            }
        }
        return Apply(copy, instance, withChildren: true, ownKeys: false) ? copy : null;
    }

    /// <summary>The object at a path below a plain node, as <see cref="Transform.Find"/> picks it: the first child of each name.</summary>
    private static JsonObject? Find(JsonObject root, string path)
    {
        if (path.Length == 0) return null;
        var at = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = (at["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => SceneCompactor.PlainName(c) == part);
            if (at is null) return null;
        }
        return at;
    }

    /// <summary>Applies a node's keys to an existing plain object, as the builder does to a copied one.</summary>
    private static bool Apply(JsonObject target, JsonObject node, bool withChildren, bool ownKeys = true)
    {
        if (ownKeys)
        {
            foreach (var key in new[] { "active", "layer", "tag", "rect" })
                if (node.TryGetPropertyValue(key, out var v)) target[key] = v?.DeepClone();
            if (node["components"] is { } components)
            {
                if (components is not JsonArray list) return false;
                foreach (var entry in list)
                    if (!MergeComponent(target, entry)) return false;
            }
        }
        if (withChildren && node["children"] is { } children)
        {
            if (children is not JsonArray added) return false;
            if (target["children"] is not JsonArray own) target["children"] = own = [];
            foreach (var child in added) own.Add(child?.DeepClone());
        }
        return true;
    }

    /// <summary>An entry changes the first component of exactly its type (only the fields it gives); "$add" or a new type adds one.</summary>
    private static bool MergeComponent(JsonObject target, JsonNode? entry)
    {
        if (entry is not JsonObject e || TypeOf(e) is not { } typeName) return false;
        Type type;
        try { type = ComponentTypes.Resolve(typeName); }
        catch (ContentException) { return false; }
        if (typeof(Transform).IsAssignableFrom(type)) return false; // a partial rectangle: leave the instance as it is
        var add = e["$add"] is JsonValue a && a.GetValueKind() == JsonValueKind.True;
        var fields = new List<(string Key, JsonNode? Value, string Member)>();
        foreach (var (k, v) in e)
        {
            if (k is "type" or "$add" or "$override") continue;
            if (SerializedMembers.Find(type, k) is not { } member) return false;
            fields.Add((k, v, member.Name));
        }
        if (target["components"] is not JsonArray list) target["components"] = list = [];
        var index = -1;
        if (!add)
            for (var i = 0; i < list.Count && index < 0; i++)
                if (list[i] is JsonObject o && Resolves(o, type)) index = i;
        if (index < 0)
        {
            var fresh = new JsonObject { ["type"] = typeName };
            foreach (var (k, v, _) in fields) fresh[k] = v?.DeepClone();
            list.Add(fresh);
            return true;
        }
        // The prefab's values first, then the entry's, in the order the copy has them set.
        var existing = (JsonObject)list[index]!;
        var merged = new JsonObject { ["type"] = existing["type"]?.DeepClone() };
        var given = fields.Select(f => f.Member).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in existing)
        {
            if (k == "type") continue;
            if (SerializedMembers.Find(type, k) is { } m && given.Contains(m.Name)) continue;
            merged[k] = v?.DeepClone();
        }
        foreach (var (k, v, _) in fields) merged[k] = v?.DeepClone();
        list[index] = merged;
        return true;
    }

    private static bool Resolves(JsonObject component, Type type)
    {
        if (TypeOf(component) is not { } name) return false;
        try { return ComponentTypes.Resolve(name) == type; }
        catch (ContentException) { return false; }
    }

    public static string? TypeOf(JsonObject component) =>
        component["type"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
