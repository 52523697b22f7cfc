using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Builds objects from scene or prefab nodes:
/// <code>{ "name": "Panel", "active": true, "layer": 5, "tag": "Untagged", "rect": { ... },
///   "components": [ { "type": "Image", "color": "#FF0000" } ], "children": [ ... ] }</code>
/// Values are JSON numbers, strings, arrays for vectors ([x, y]), "#RRGGBBAA" colours, enum names, and
/// references: <c>{ "$ref": "Canvas/Panel" }</c> (a path from the document's top, "." for the top object
/// of a prefab, "./Child" below it; a component field takes that object's component of exactly its type before a
/// subtype's: a Shadow field skips an Outline), or <c>{ "$asset": "path" }</c> for content the loader knows how to make.
/// All objects are built and all references set before any of them wakes.
/// <para>
/// Rectangles. <c>"rect"</c> gives the object a rectangle and sets all of it at once:
/// <c>"rect": { "anchor": "top", "pos": [0, -50], "size": [600, 60], "pivot": "left" }</c>. Omitted keys are
/// anchor "center", pos [0, 0], size [0, 0] and pivot "center". An anchor is a name (see
/// <see cref="AnchorNames"/>: the points center, top, bottom, left, right, top-left, top-right, bottom-left,
/// bottom-right; "fill" for the whole parent; stretch-top, stretch-middle, stretch-bottom across it;
/// stretch-left, stretch-center, stretch-right along it), a point [x, y], or [minX, minY, maxX, maxY]. A pivot
/// is a point name or [x, y]. A bare name is the anchor alone: <c>"rect": "fill"</c> fills the parent. The long
/// form, a <c>{ "type": "RectTransform", "anchorMin": ..., "anchorMax": ..., "pivot": ..., "sizeDelta": ...,
/// "anchoredPosition": ... }</c> component whose omitted fields keep their defaults, still works.
/// </para>
/// <para>
/// Prefabs. <c>{ "prefab": "LabelledButton", "name": "Ok", "rect": ..., "components": [ ... ],
/// "overrides": { "Label": { "components": [ { "type": "Text", "value": "OK" } ] } }, "children": [ ... ] }</c>
/// copies prefabs/LabelledButton.json (one root object; references inside it point into the copy), then
/// applies the node: its own keys, rect and components to the copy's root, each override (a path below the
/// root, to a node of active, layer, tag, rect, components and children) to that object, and last its children,
/// added after the prefab's own. On a copied object a component entry changes the first component of exactly
/// that type when there is one (only the fields given); <c>"$add": true</c> adds another instead. Without a
/// name the copy keeps the prefab's. A prefab may leave a field to its use site with <c>{ "$use": true }</c> (a
/// reference outside the copy, say): the prefab builds without it, and a required one each instance must then set
/// in its own components, from the scene's top, or the scene fails to load naming the field.
/// </para>
/// Anything malformed is a <see cref="ContentException"/> naming the file and the place.
/// </summary>
public static class SceneBuilder
{
    public static List<GameObject> Build(SceneDocument doc, Scene scene, Transform? parent, ContentLoader content) =>
        Build(doc, scene, parent, content, prefab: false);

    /// <summary>Builds a document; a prefab's may leave fields to its use site (<c>"$use"</c>).</summary>
    internal static List<GameObject> Build(SceneDocument doc, Scene scene, Transform? parent, ContentLoader content, bool prefab)
    {
        var ctx = new BuildContext(doc.Path, content, scene) { IsPrefab = prefab };
        var roots = new List<GameObject>();
        try
        {
            var index = 0;
            foreach (var node in doc.Objects.EnumerateArray())
            {
                roots.Add(BuildNode(node, parent, ctx, $"objects[{index}]"));
                index++;
            }
            ctx.Roots = roots;
            foreach (var r in ctx.References) r();
            RequiredReferences.Check(doc.Path, roots, ctx.LeftForUse);
            DistanceFieldLabels.Mark(roots);
            BuildChecks.Check(doc.Path, roots, content);
        }
        catch (Exception e) when (e is not ContentException && IsMalformedData(e))
        {
            // A reader or setter refused a value this builder did not check itself.
            throw new ContentException($"{ctx.Path}: {e.Message}", e);
        }
        foreach (var root in roots) Activate(root);
        return roots;
    }

    private static bool IsMalformedData(Exception e) =>
        e is InvalidOperationException or FormatException or OverflowException or ArgumentException or InvalidCastException
            or KeyNotFoundException or IndexOutOfRangeException or System.Reflection.TargetInvocationException or MissingMethodException
            or NotSupportedException;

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
        public bool IsPrefab { get; init; }

        /// <summary>Fields a prefab leaves to its use site: unset here, checked where the prefab is used.</summary>
        public HashSet<(Component, string)> LeftForUse { get; } = [];
    }

    private static GameObject BuildNode(JsonElement node, Transform? parent, BuildContext ctx, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Path} {where}: an object node must be a JSON object");
        var name = node.TryGetProperty("name", out var n) ? Text(n, ctx, where, "name") : null;

        GameObject go;
        var fromPrefab = node.TryGetProperty("prefab", out var prefabName);
        if (fromPrefab)
        {
            var prefab = Text(prefabName, ctx, $"{where} '{name}'", "prefab");
            var template = ctx.Content.LoadPrefab(prefab) ??
                throw new ContentException($"{ctx.Path} {where} '{name}': unknown prefab '{prefab}'");
            go = ObjectCloner.CloneUnwoken(template, parent, parent is null ? ctx.Scene : parent.GameObject.Scene);
            if (name is not null) go.Name = name;
        }
        else
        {
            var isRect = node.TryGetProperty("rect", out _) || (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array &&
                comps.EnumerateArray().Any(c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "RectTransform"));
            go = new GameObject(name ?? "GameObject", isRect, parent is null ? ctx.Scene : parent.GameObject.Scene);
            if (parent is not null) go.Transform.SetParentForBuild(parent);
        }
        where = $"{where} '{go.Name}'";

        foreach (var prop in node.EnumerateObject())
            if (prop.Name is not ("name" or "prefab" or "overrides") && !NodeKeys.Contains(prop.Name))
                throw new ContentException($"{ctx.Path} {where}: unknown object key '{prop.Name}'");
        if (!fromPrefab && node.TryGetProperty("overrides", out _))
            throw new ContentException($"{ctx.Path} {where}: \"overrides\" needs a \"prefab\"");

        ApplyNode(go, node, ctx, where, existing: fromPrefab, addChildren: false);
        if (fromPrefab && node.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Path} {where}: \"overrides\" must map paths to object nodes");
            foreach (var o in overrides.EnumerateObject())
            {
                var at = $"{where} overrides['{o.Name}']";
                if (o.Value.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.Path} {at}: an override must be a JSON object");
                var target = (o.Name.Length == 0 ? null : go.Transform.Find(o.Name)) ??
                    throw new ContentException($"{ctx.Path} {at}: the prefab has no object at '{o.Name}'");
                foreach (var prop in o.Value.EnumerateObject())
                    if (!NodeKeys.Contains(prop.Name)) throw new ContentException($"{ctx.Path} {at}: unknown override key '{prop.Name}'");
                ApplyNode(target.GameObject, o.Value, ctx, at, existing: true, addChildren: true);
            }
        }
        AddChildren(go, node, ctx, where);
        return go;
    }

    /// <summary>The keys an object node and an override share.</summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "active", "layer", "tag", "rect", "components", "children" };

    /// <summary>Sets an object's own keys, its rectangle and its components; on an existing object a component of a type it has is changed, not added.</summary>
    private static void ApplyNode(GameObject go, JsonElement node, BuildContext ctx, string where, bool existing, bool addChildren)
    {
        foreach (var prop in node.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "active":
                    go.SetActiveSelfForBuild(prop.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new ContentException($"{ctx.Path} {where}: \"active\" must be true or false"),
                    });
                    break;
                case "layer":
                    go.Layer = prop.Value.ValueKind switch
                    {
                        JsonValueKind.String => LayerMask.NameToLayer(prop.Value.GetString()!) is var l and >= 0 ? l : throw new ContentException($"{ctx.Path} {where}: unknown layer '{prop.Value.GetString()}'"),
                        JsonValueKind.Number when prop.Value.TryGetInt32(out var layer) && layer is >= 0 and < 32 => layer,
                        _ => throw new ContentException($"{ctx.Path} {where}: \"layer\" must be a layer name or a number from 0 to 31"),
                    };
                    break;
                case "tag":
                    go.Tag = Text(prop.Value, ctx, where, "tag");
                    break;
                case "rect":
                    if (go.Transform is not RectTransform rt) throw new ContentException($"{ctx.Path} {where}: \"rect\" on an object without a rectangle");
                    ApplyRect(rt, prop.Value, ctx, $"{where}.rect");
                    break;
            }
        }

        if (node.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var c in Items(components, ctx, where, "components"))
            {
                BuildComponent(go, c, ctx, $"{where} components[{i}]", existing);
                i++;
            }
        }
        if (addChildren) AddChildren(go, node, ctx, where);
    }

    private static void AddChildren(GameObject go, JsonElement node, BuildContext ctx, string where)
    {
        if (!node.TryGetProperty("children", out var children)) return;
        var i = 0;
        foreach (var child in Items(children, ctx, where, "children"))
        {
            BuildNode(child, go.Transform, ctx, $"{where} children[{i}]");
            i++;
        }
    }

    private static string Text(JsonElement v, BuildContext ctx, string where, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"{ctx.Path} {where}: \"{key}\" must be a string");

    private static JsonElement.ArrayEnumerator Items(JsonElement v, BuildContext ctx, string where, string key) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new ContentException($"{ctx.Path} {where}: \"{key}\" must be an array");

    // ---- the short rectangle form ----

    /// <summary>Named anchors of the short rectangle form: (min x, min y, max x, max y) in the parent.</summary>
    public static readonly IReadOnlyDictionary<string, Vector4> AnchorNames = new Dictionary<string, Vector4>(StringComparer.Ordinal)
    {
        ["center"] = new(0.5f, 0.5f, 0.5f, 0.5f), ["top"] = new(0.5f, 1, 0.5f, 1), ["bottom"] = new(0.5f, 0, 0.5f, 0),
        ["left"] = new(0, 0.5f, 0, 0.5f), ["right"] = new(1, 0.5f, 1, 0.5f),
        ["top-left"] = new(0, 1, 0, 1), ["top-right"] = new(1, 1, 1, 1), ["bottom-left"] = new(0, 0, 0, 0), ["bottom-right"] = new(1, 0, 1, 0),
        ["fill"] = new(0, 0, 1, 1),
        ["stretch-top"] = new(0, 1, 1, 1), ["stretch-middle"] = new(0, 0.5f, 1, 0.5f), ["stretch-bottom"] = new(0, 0, 1, 0),
        ["stretch-left"] = new(0, 0, 0, 1), ["stretch-center"] = new(0.5f, 0, 0.5f, 1), ["stretch-right"] = new(1, 0, 1, 1),
    };

    private static void ApplyRect(RectTransform rt, JsonElement v, BuildContext ctx, string where)
    {
        var anchor = AnchorNames["center"];
        var pos = Vector2.Zero;
        var size = Vector2.Zero;
        var pivot = new Vector2(0.5f, 0.5f);
        if (v.ValueKind == JsonValueKind.String) anchor = Anchor(v, ctx, where);
        else if (v.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in v.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "anchor": anchor = Anchor(p.Value, ctx, $"{where}.anchor"); break;
                    case "pos": pos = Pair(p.Value, ctx, $"{where}.pos"); break;
                    case "size": size = Pair(p.Value, ctx, $"{where}.size"); break;
                    case "pivot":
                        if (p.Value.ValueKind == JsonValueKind.String)
                        {
                            var a = Anchor(p.Value, ctx, $"{where}.pivot");
                            if (a.X != a.Z || a.Y != a.W) throw new ContentException($"{ctx.Path} {where}.pivot: a pivot is a point, not '{p.Value.GetString()}'");
                            pivot = new Vector2(a.X, a.Y);
                        }
                        else pivot = Pair(p.Value, ctx, $"{where}.pivot");
                        break;
                    default: throw new ContentException($"{ctx.Path} {where}: unknown rectangle key '{p.Name}' (anchor, pos, size, pivot)");
                }
            }
        }
        else throw new ContentException($"{ctx.Path} {where}: a rectangle is an anchor name or an object of anchor, pos, size and pivot");
        rt.AnchorMin = new Vector2(anchor.X, anchor.Y);
        rt.AnchorMax = new Vector2(anchor.Z, anchor.W);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
    }

    private static Vector4 Anchor(JsonElement v, BuildContext ctx, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
            return AnchorNames.TryGetValue(v.GetString()!, out var named) ? named
                : throw new ContentException($"{ctx.Path} {where}: unknown anchor '{v.GetString()}' ({string.Join(", ", AnchorNames.Keys)})");
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            var p = Pair(v, ctx, where);
            return new Vector4(p.X, p.Y, p.X, p.Y);
        }
        var f = Floats(v, 4, ctx, where);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static Vector2 Pair(JsonElement v, BuildContext ctx, string where)
    {
        var f = Floats(v, 2, ctx, where);
        return new Vector2(f[0], f[1]);
    }

    private static void BuildComponent(GameObject go, JsonElement node, BuildContext ctx, string where, bool existing)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException($"{ctx.Path} {where}: a component needs a \"type\"");
        Type type;
        try { type = ComponentTypes.Resolve(typeName.GetString()!); }
        catch (ContentException e) { throw new ContentException($"{ctx.Path} {where}: {e.Message}"); }

        var add = node.TryGetProperty("$add", out var addFlag) && addFlag.ValueKind == JsonValueKind.True;
        Component component;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (!type.IsInstanceOfType(go.Transform)) throw new ContentException($"{ctx.Path} {where}: the object's transform is not a {type.Name}");
            component = go.Transform;
        }
        else if (existing && !add && go.Components.FirstOrDefault(c => c.GetType() == type) is { } found) component = found;
        else
        {
            if (type.GetConstructor(Type.EmptyTypes) is null) throw new ContentException($"{ctx.Path} {where}: {type.Name} cannot be made from content");
            component = (Component)Activator.CreateInstance(type)!;
            go.AttachComponent(component, awaken: false);
        }

        foreach (var prop in node.EnumerateObject())
        {
            if (prop.Name is "type" or "$override" or "$add") continue;
            var member = SerializedMembers.Find(type, prop.Name) ??
                throw new ContentException($"{ctx.Path} {where}: {type.Name} has no field '{prop.Name}'");
            SetMember(component, member, prop.Value, ctx, $"{where}.{prop.Name}");
        }
    }

    private static void SetMember(object target, SerializedMember member, JsonElement value, BuildContext ctx, string where)
    {
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$use", out var use))
        {
            if (!ctx.IsPrefab) throw new ContentException($"{ctx.Path} {where}: \"$use\" leaves a field to a prefab's use site; only a prefab may write it");
            if (use.ValueKind != JsonValueKind.True || value.EnumerateObject().Count() != 1)
                throw new ContentException($"{ctx.Path} {where}: write a field left to the use site as {{\"$use\": true}}");
            if (target is not Component component) throw new ContentException($"{ctx.Path} {where}: only a component's own field can be left to the use site");
            ctx.LeftForUse.Add((component, member.Name));
            return;
        }
        if (NeedsLateBinding(member.Type, value))
        {
            var copy = value.Clone();
            ctx.References.Add(() => Assign(target, member, Convert(copy, member.Type, ctx, where), ctx, where));
            return;
        }
        Assign(target, member, Convert(value, member.Type, ctx, where), ctx, where);
    }

    private static void Assign(object target, SerializedMember member, object? value, BuildContext ctx, string where)
    {
        try { member.Set(target, value); }
        catch (Exception e) when (IsMalformedData(e))
        {
            throw new ContentException($"{ctx.Path} {where}: {(e.InnerException ?? e).Message}", e);
        }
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
        return go.GetBindingComponent(wanted) ?? throw new ContentException($"{ctx.Path} {where}: '{path}' has no {wanted.Name}");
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
