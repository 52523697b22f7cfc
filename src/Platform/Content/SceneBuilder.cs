using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Builds objects from scene or prefab nodes:
/// <code>{ "name": "Panel", "active": true, "layer": 5, "prefab": "Dialog",
///   "components": [ { "type": "Image", "color": "#FF0000" } ], "children": [ ... ] }</code>
/// Values are JSON numbers, strings, arrays for vectors ([x, y]), "#RRGGBBAA" colours, enum names, and
/// references: <c>{ "$ref": "Canvas/Panel" }</c> (a path from the document's top, "." for the top object
/// of a prefab), or <c>{ "$asset": "path" }</c> for content the loader knows how to make.
/// All objects are built and all references set before any of them wakes.
/// </summary>
public static class SceneBuilder
{
    public static List<GameObject> Build(SceneDocument doc, Scene scene, Transform? parent, ContentLoader content)
    {
        var ctx = new BuildContext(doc.Path, content, scene);
        var roots = new List<GameObject>();
        var index = 0;
        foreach (var node in doc.Objects.EnumerateArray())
        {
            roots.Add(BuildNode(node, parent, ctx, $"objects[{index}]"));
            index++;
        }
        ctx.Roots = roots;
        foreach (var r in ctx.References) r();
        RequiredReferences.Check(doc.Path, roots);
        foreach (var root in roots) Activate(root);
        return roots;
    }

    /// <summary>Wakes a freshly built tree top-down (nothing in it has woken yet).</summary>
    internal static void Activate(GameObject root)
    {
        root.RefreshActiveSilently();
        WakeTree(root);
    }

    private static void WakeTree(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && !b.WasAwoken) b.OnHierarchyActivated();
        foreach (var child in go.Transform.Children.ToArray()) WakeTree(child.GameObject);
    }

    /// <summary>
    /// Reads one authored value outside a scene (graph task fields, animator behaviour fields): the same value
    /// forms as in scenes, except references to scene objects, which have no document to point into.
    /// </summary>
    internal static object? ConvertValue(JsonElement value, Type type, ContentLoader content, string path, string where) =>
        Convert(value, type, new BuildContext(path, content, scene: null), where);

    private sealed class BuildContext(string path, ContentLoader content, Scene? scene)
    {
        public string Path { get; } = path;
        public ContentLoader Content { get; } = content;
        public Scene Scene => scene ?? throw new ContentException($"{Path}: objects cannot be built here");
        public List<Action> References { get; } = [];
        public List<GameObject> Roots { get; set; } = [];
    }

    private static GameObject BuildNode(JsonElement node, Transform? parent, BuildContext ctx, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Path} {where}: an object node must be a JSON object");
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "GameObject" : "GameObject";
        where = $"{where} '{name}'";

        GameObject go;
        if (node.TryGetProperty("prefab", out var prefabName))
        {
            var template = ctx.Content.LoadPrefab(prefabName.GetString() ?? "") ??
                throw new ContentException($"{ctx.Path} {where}: unknown prefab '{prefabName.GetString()}'");
            go = ObjectCloner.CloneUnwoken(template, parent, ctx.Scene);
            go.Name = name;
        }
        else
        {
            var isRect = node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array &&
                comps.EnumerateArray().Any(c => c.TryGetProperty("type", out var t) && t.GetString() == "RectTransform");
            go = new GameObject(name, isRect, parent is null ? ctx.Scene : parent.GameObject.Scene);
            if (parent is not null) go.Transform.SetParentForBuild(parent);
        }

        foreach (var prop in node.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name" or "prefab" or "components" or "children":
                    break;
                case "active":
                    go.SetActiveSelfForBuild(prop.Value.GetBoolean());
                    break;
                case "layer":
                    go.Layer = prop.Value.ValueKind == JsonValueKind.String
                        ? LayerMask.NameToLayer(prop.Value.GetString()!) is var l and >= 0 ? l : throw new ContentException($"{ctx.Path} {where}: unknown layer '{prop.Value.GetString()}'")
                        : prop.Value.GetInt32();
                    break;
                case "tag":
                    go.Tag = prop.Value.GetString() ?? "Untagged";
                    break;
                default:
                    throw new ContentException($"{ctx.Path} {where}: unknown object key '{prop.Name}'");
            }
        }

        if (node.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                BuildComponent(go, c, ctx, $"{where} components[{i}]");
                i++;
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                BuildNode(child, go.Transform, ctx, $"{where} children[{i}]");
                i++;
            }
        }
        return go;
    }

    private static void BuildComponent(GameObject go, JsonElement node, BuildContext ctx, string where)
    {
        if (!node.TryGetProperty("type", out var typeName) || typeName.GetString() is not { } tn)
            throw new ContentException($"{ctx.Path} {where}: a component needs a \"type\"");
        Type type;
        try { type = ComponentTypes.Resolve(tn); }
        catch (ContentException e) { throw new ContentException($"{ctx.Path} {where}: {e.Message}"); }

        Component component;
        if (typeof(Transform).IsAssignableFrom(type)) component = go.Transform;
        else if (go.GetComponent(type) is { } existing && existing.GetType() == type && node.TryGetProperty("$override", out _)) component = existing;
        else
        {
            component = (Component)Activator.CreateInstance(type)!;
            go.AttachComponent(component, awaken: false);
        }

        foreach (var prop in node.EnumerateObject())
        {
            if (prop.Name is "type" or "$override") continue;
            var member = SerializedMembers.Find(type, prop.Name) ??
                throw new ContentException($"{ctx.Path} {where}: {type.Name} has no field '{prop.Name}'");
            SetMember(component, member, prop.Value, ctx, $"{where}.{prop.Name}");
        }
    }

    private static void SetMember(object target, SerializedMember member, JsonElement value, BuildContext ctx, string where)
    {
        if (NeedsLateBinding(member.Type, value))
        {
            var copy = value.Clone();
            ctx.References.Add(() => member.Set(target, Convert(copy, member.Type, ctx, where)));
            return;
        }
        member.Set(target, Convert(value, member.Type, ctx, where));
    }

    private static bool NeedsLateBinding(Type type, JsonElement value) =>
        value.ValueKind switch
        {
            JsonValueKind.Object => value.TryGetProperty("$ref", out _) || typeof(EngineObject).IsAssignableFrom(type) ||
                value.EnumerateObject().Any(p => p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array && NeedsLateBinding(typeof(object), p.Value)),
            JsonValueKind.Array => value.EnumerateArray().Any(e => NeedsLateBinding(typeof(object), e)),
            _ => false,
        };

    private static object? Convert(JsonElement v, Type type, BuildContext ctx, string where)
    {
        try
        {
            return ConvertCore(v, type, ctx, where);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new ContentException($"{ctx.Path} {where}: cannot read {v.ValueKind} as {type.Name} ({e.Message})", e);
        }
    }

    private static object? ConvertCore(JsonElement v, Type type, BuildContext ctx, string where)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return v.ValueKind == JsonValueKind.Null ? null : ConvertCore(v, underlying, ctx, where);
        if (v.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;

        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$asset", out var asset))
        {
            var path = asset.GetString() ?? "";
            if (!ctx.Content.CanLoad(type)) throw new ContentException($"{ctx.Path} {where}: {type.Name} cannot be loaded from content");
            return ctx.Content.Load(type, path);
        }
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$ref", out var reference))
            return ResolveReference(reference.GetString() ?? "", v, type, ctx, where);

        if (type == typeof(string)) return v.GetString();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(byte)) return v.GetByte();
        if (type == typeof(short)) return v.GetInt16();
        if (type == typeof(uint)) return v.GetUInt32();
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, v.GetInt32())
                : Enum.Parse(type, v.GetString() ?? "", ignoreCase: false);
        if (type == typeof(Vector2)) { var f = Floats(v, 2, ctx, where); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, ctx, where); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, ctx, where); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(v, 3, ctx, where); return Mathf.Euler(f[0], f[1], f[2]); }
        if (type == typeof(Rect)) { var f = Floats(v, 4, ctx, where); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString(), out var c) ? c : throw new ContentException($"{ctx.Path} {where}: bad colour '{v.GetString()}'");
            var f = v.GetArrayLength() == 3 ? [.. Floats(v, 3, ctx, where), 1f] : Floats(v, 4, ctx, where);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, v.GetArrayLength());
            var i = 0;
            foreach (var e in v.EnumerateArray()) arr.SetValue(ConvertCore(e, elem, ctx, $"{where}[{i}]"), i++);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var e in v.EnumerateArray()) list.Add(ConvertCore(e, elem, ctx, $"{where}[{i++}]"));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var elem = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in v.EnumerateObject()) dict[p.Name] = ConvertCore(p.Value, elem, ctx, $"{where}.{p.Name}");
            return dict;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new ContentException($"{ctx.Path} {where}: a {type.Name} must be given as {{\"$ref\": path}}");
        if (v.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsPrimitive)
        {
            var obj = Activator.CreateInstance(type) ?? throw new ContentException($"{ctx.Path} {where}: cannot make {type.Name}");
            foreach (var p in v.EnumerateObject())
            {
                var m = SerializedMembers.Find(type, p.Name) ?? throw new ContentException($"{ctx.Path} {where}: {type.Name} has no field '{p.Name}'");
                m.Set(obj, ConvertCore(p.Value, m.Type, ctx, $"{where}.{p.Name}"));
            }
            return obj;
        }
        throw new ContentException($"{ctx.Path} {where}: cannot read {v.ValueKind} as {type.Name}");
    }

    private static float[] Floats(JsonElement v, int n, BuildContext ctx, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && n > 0) return Enumerable.Repeat(v.GetSingle(), n).ToArray();
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            throw new ContentException($"{ctx.Path} {where}: expected an array of {n} numbers");
        var f = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray()) f[i++] = e.GetSingle();
        return f;
    }

    private static object? ResolveReference(string path, JsonElement node, Type type, BuildContext ctx, string where)
    {
        var go = FindInDocument(path, ctx) ?? throw new ContentException($"{ctx.Path} {where}: no object at '{path}'");
        if (type == typeof(GameObject) || type == typeof(EngineObject) || type == typeof(object)) return go;
        var componentName = node.TryGetProperty("$component", out var cn) ? cn.GetString() : null;
        var wanted = componentName is null ? type : ComponentTypes.Resolve(componentName);
        if (!type.IsAssignableFrom(wanted)) throw new ContentException($"{ctx.Path} {where}: {wanted.Name} is not a {type.Name}");
        return go.GetComponent(wanted) ?? throw new ContentException($"{ctx.Path} {where}: '{path}' has no {wanted.Name}");
    }

    private static GameObject? FindInDocument(string path, BuildContext ctx)
    {
        if (path is "." or "") return ctx.Roots.Count > 0 ? ctx.Roots[0] : null;
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        if (path.StartsWith("./", StringComparison.Ordinal) && ctx.Roots.Count > 0)
            return ctx.Roots[0].Transform.Find(path[2..])?.GameObject;
        foreach (var root in ctx.Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(trimmed[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    internal static string Describe(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText();

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
