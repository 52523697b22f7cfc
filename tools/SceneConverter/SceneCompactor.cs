using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Vorel.SceneConverter;

/// <summary>
/// Rewrites a scene document to the short forms: every rectangle in its short form, and a subtree shaped like
/// one of the prefabs as an instance of it with the differences as overrides. Instances of those prefabs are
/// written out first, so a scene converted before is matched afresh and converting twice changes nothing.
/// It works on the JSON alone (with the component types' defaults for fields one side leaves out), so
/// <see cref="SceneTree"/> checks the result builds the same objects before anything is written.
/// </summary>
public sealed class SceneCompactor
{
    private static readonly HashSet<string> LongRectKeys = new(StringComparer.Ordinal) { "type", "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" };

    /// <summary>The keys an object node and an override share.</summary>
    public static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "active", "layer", "tag", "rect", "components", "children" };

    private static readonly HashSet<string> SupportedNodeKeys = new(NodeKeys, StringComparer.Ordinal) { "name" };

    /// <summary>How a node's keys are written: what it is, then its own keys, then what it holds.</summary>
    private static readonly string[] KeyOrder = ["prefab", "name", "active", "layer", "tag", "rect", "components", "overrides", "children"];

    private readonly List<string> _order = [];
    private readonly Dictionary<string, JsonObject> _raw = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject?> _plain = new(StringComparer.Ordinal);
    private readonly DefaultValues _defaults;

    /// <param name="prefabs">Prefab names ("LabelledButton") with their documents, tried in this order.</param>
    public SceneCompactor(IEnumerable<(string Name, string Json)> prefabs, DefaultValues defaults)
    {
        _defaults = defaults;
        foreach (var (name, json) in prefabs)
        {
            var objects = (JsonArray)Parse(json)["objects"]!;
            if (objects.Count != 1 || objects[0] is not JsonObject root) continue;
            _order.Add(name);
            _raw[name] = (JsonObject)root.DeepClone();
        }
    }

    /// <summary>A prefab's root as plain objects (nested instances written out), or null when it has none.</summary>
    private JsonObject? Pattern(string name)
    {
        if (_plain.TryGetValue(name, out var done)) return done;
        if (!_raw.Remove(name, out var root)) return null;
        _plain[name] = null; // a prefab that contains itself stays an instance
        var holder = new JsonArray(root);
        ExpandAll(holder, parentPath: null, parentUnique: true);
        var plain = (JsonObject)holder[0]!;
        Canonicalize(plain);
        _plain[name] = plain;
        return plain;
    }

    /// <summary>The prefab documents of a content folder, each usable as a pattern.</summary>
    public static IEnumerable<(string Name, string Json)> PrefabsOf(ContentLoader content, IEnumerable<string>? only = null)
    {
        var wanted = only?.ToHashSet(StringComparer.Ordinal);
        foreach (var path in content.List("prefabs", ".json"))
        {
            var name = path["prefabs/".Length..^".json".Length];
            if (wanted is null || wanted.Contains(name)) yield return (name, content.ReadText(path));
        }
    }

    public static JsonObject Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new ContentException("a scene document is a JSON object");

    /// <summary>The document in its short form, written as <see cref="CompactJson"/> text; comment lines at its top are kept.</summary>
    public string Convert(string json)
    {
        var header = LeadingComments(json);
        var doc = Parse(json);
        if (doc["objects"] is not JsonArray objects) throw new ContentException("expected an \"objects\" array");
        ExpandAll(objects, parentPath: null, parentUnique: true);
        foreach (var node in objects.OfType<JsonObject>()) Canonicalize(node);
        var firstRoot = objects.Count > 0 && objects[0] is JsonObject f ? NameOf(f) : "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is JsonObject node)
            {
                var name = NameOf(node);
                var unique = seen.Add(name);
                var converted = UsePrefabs(node, name, unique, firstRoot);
                if (!ReferenceEquals(converted, node)) objects[i] = converted;
            }
        return header + CompactJson.Write(doc);
    }

    /// <summary>
    /// The comments before the document's first key, as lines for its top; a comment anywhere else would be
    /// lost, so it is refused.
    /// </summary>
    internal static string LeadingComments(string json)
    {
        var header = new StringBuilder();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        var started = false;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName) started = true;
                if (reader.TokenType != JsonTokenType.Comment) continue;
                if (started) throw new ContentException($"a comment inside the document, at byte {reader.TokenStartIndex}, would be lost; move it to the top");
                foreach (var line in reader.GetComment().Split('\n'))
                    header.Append("// ").Append(line.Trim().TrimStart('*').Trim()).Append('\n');
            }
        }
        catch (JsonException e)
        {
            throw new ContentException(e.Message, e);
        }
        return header.ToString();
    }

    // ---- instances written out ----

    /// <summary>Writes out every instance of a known prefab in a list of nodes and below it, where the JSON alone can.</summary>
    private void ExpandAll(JsonArray list, string? parentPath, bool parentUnique)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject node) continue;
            var name = NameOf(node);
            var unique = seen.Add(name) && parentUnique;
            var path = parentPath is null ? name : $"{parentPath}/{name}";
            if (node["prefab"] is JsonValue p && p.GetValueKind() == JsonValueKind.String && Pattern(p.GetValue<string>()) is { } pattern
                && PrefabInstances.Expand(node, pattern, path, unique) is { } plain)
                list[i] = node = plain;
            // What an instance left as it is adds comes after the prefab's own children, whose names are not known here.
            var instance = node.ContainsKey("prefab");
            if (node["children"] is JsonArray children) ExpandAll(children, path, unique && !instance);
            if (node["overrides"] is JsonObject overrides)
                foreach (var (relative, o) in overrides)
                    if (o?["children"] is JsonArray added) ExpandAll(added, $"{path}/{relative}", parentUnique: false);
        }
    }

    /// <summary>A node's name as the builder gives it: an instance without one keeps its prefab's.</summary>
    private string NameOf(JsonObject node)
    {
        if (node["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        if (node["prefab"] is JsonValue p && p.GetValueKind() == JsonValueKind.String)
            return Pattern(p.GetValue<string>()) is { } known ? PlainName(known) : p.GetValue<string>();
        return "GameObject";
    }

    /// <summary>The name of a node that is not an instance.</summary>
    public static string PlainName(JsonObject node) => node["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "GameObject";

    // ---- rectangles ----

    /// <summary>
    /// Puts a node and all below it in the one form: a long RectTransform entry of a plain node as "rect", every
    /// rectangle written the shortest way, empty lists left out, keys in <see cref="KeyOrder"/>.
    /// </summary>
    private static void Canonicalize(JsonObject node, bool isOverride = false)
    {
        // On an instance or in an override a RectTransform entry changes only the fields it gives.
        var plain = !node.ContainsKey("prefab") && !isOverride;
        if (plain && node["components"] is JsonArray comps && !node.ContainsKey("rect"))
        {
            var index = -1;
            for (var i = 0; i < comps.Count && index < 0; i++)
                if (comps[i] is JsonObject c && PrefabInstances.TypeOf(c) == "RectTransform") index = i;
            if (index >= 0 && comps[index] is JsonObject rt && rt.All(p => LongRectKeys.Contains(p.Key)) && LongRect(rt) is { } values)
            {
                comps.RemoveAt(index);
                node["rect"] = ShortRect(values);
            }
        }
        if (node["rect"] is { } rect && ShortRectValues(rect) is { } r) node["rect"] = ShortRect(r);
        foreach (var key in new[] { "components", "children", "overrides" })
            if (node[key] is JsonArray { Count: 0 } or JsonObject { Count: 0 }) node.Remove(key);
        var all = node.ToList();
        foreach (var (key, _) in all) node.Remove(key);
        foreach (var (key, value) in all.OrderBy(p => Array.IndexOf(KeyOrder, p.Key) is var k and >= 0 ? k : KeyOrder.Length)) node[key] = value;

        if (node["children"] is JsonArray children)
            foreach (var child in children.OfType<JsonObject>()) Canonicalize(child);
        if (node["overrides"] is JsonObject overrides)
            foreach (var o in overrides.Select(p => p.Value).OfType<JsonObject>()) Canonicalize(o, isOverride: true);
    }

    /// <summary>anchorMin, anchorMax, pivot, size and position of a long-form entry (RectTransform defaults filled in).</summary>
    private static RectValues? LongRect(JsonObject rt)
    {
        Vector2? Read(string key, Vector2 fallback)
        {
            if (!rt.TryGetPropertyValue(key, out var v)) return fallback;
            if (v is not JsonArray { Count: 2 } a || a.Any(e => e?.GetValueKind() != JsonValueKind.Number)) return null;
            return new Vector2((float)Number(a[0]!), (float)Number(a[1]!));
        }
        var center = new Vector2(0.5f, 0.5f);
        if (Read("anchorMin", center) is not { } min || Read("anchorMax", center) is not { } max || Read("pivot", center) is not { } pivot
            || Read("sizeDelta", new Vector2(100, 100)) is not { } size || Read("anchoredPosition", Vector2.Zero) is not { } pos) return null;
        return new RectValues(min, max, pivot, size, pos);
    }

    /// <summary>All five values of a short-form rect.</summary>
    private static RectValues? ShortRectValues(JsonNode? rect)
    {
        var center = new Vector2(0.5f, 0.5f);
        Vector4 anchor = new(0.5f, 0.5f, 0.5f, 0.5f);
        Vector2 pos = Vector2.Zero, size = Vector2.Zero, pivot = center;
        if (rect?.GetValueKind() == JsonValueKind.String)
        {
            if (!SceneBuilder.AnchorNames.TryGetValue(rect.GetValue<string>(), out anchor)) return null;
        }
        else if (rect is JsonObject o)
        {
            foreach (var (key, v) in o)
            {
                switch (key)
                {
                    case "anchor":
                        if (v?.GetValueKind() == JsonValueKind.String) { if (!SceneBuilder.AnchorNames.TryGetValue(v.GetValue<string>(), out anchor)) return null; }
                        else if (Floats(v) is { Length: 2 } p2) anchor = new Vector4(p2[0], p2[1], p2[0], p2[1]);
                        else if (Floats(v) is { Length: 4 } p4) anchor = new Vector4(p4[0], p4[1], p4[2], p4[3]);
                        else return null;
                        break;
                    case "pos": if (Floats(v) is { Length: 2 } pp) pos = new Vector2(pp[0], pp[1]); else return null; break;
                    case "size": if (Floats(v) is { Length: 2 } ss) size = new Vector2(ss[0], ss[1]); else return null; break;
                    case "pivot":
                        if (v?.GetValueKind() == JsonValueKind.String)
                        {
                            if (!SceneBuilder.AnchorNames.TryGetValue(v.GetValue<string>(), out var a) || a.X != a.Z || a.Y != a.W) return null;
                            pivot = new Vector2(a.X, a.Y);
                        }
                        else if (Floats(v) is { Length: 2 } pv) pivot = new Vector2(pv[0], pv[1]);
                        else return null;
                        break;
                    default: return null;
                }
            }
        }
        else return null;
        return new RectValues(new Vector2(anchor.X, anchor.Y), new Vector2(anchor.Z, anchor.W), pivot, size, pos);
    }

    private static float[]? Floats(JsonNode? v) =>
        v is JsonArray a && a.All(e => e?.GetValueKind() == JsonValueKind.Number) ? a.Select(e => (float)Number(e!)).ToArray() : null;

    private static double Number(JsonNode v) => double.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private static JsonNode ShortRect(RectValues r)
    {
        var anchorName = SceneBuilder.AnchorNames.FirstOrDefault(kv => kv.Value == new Vector4(r.Min.X, r.Min.Y, r.Max.X, r.Max.Y)).Key;
        var center = new Vector2(0.5f, 0.5f);
        if (anchorName is not null && r.Pos == Vector2.Zero && r.Size == Vector2.Zero && r.Pivot == center) return JsonValue.Create(anchorName);
        var o = new JsonObject();
        if (anchorName != "center")
            o["anchor"] = anchorName is not null ? JsonValue.Create(anchorName)
                : r.Min == r.Max ? Pair(r.Min) : new JsonArray(Num(r.Min.X), Num(r.Min.Y), Num(r.Max.X), Num(r.Max.Y));
        if (r.Pos != Vector2.Zero) o["pos"] = Pair(r.Pos);
        if (r.Size != Vector2.Zero) o["size"] = Pair(r.Size);
        if (r.Pivot != center)
        {
            var pivotName = SceneBuilder.AnchorNames.FirstOrDefault(kv => kv.Value == new Vector4(r.Pivot.X, r.Pivot.Y, r.Pivot.X, r.Pivot.Y)).Key;
            o["pivot"] = pivotName is not null ? JsonValue.Create(pivotName) : Pair(r.Pivot);
        }
        return o;
    }

    private static JsonArray Pair(Vector2 v) => new(Num(v.X), Num(v.Y));

    private static JsonNode Num(float f) => JsonNode.Parse(f.ToString("R", CultureInfo.InvariantCulture))!;

    private readonly record struct RectValues(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size, Vector2 Pos);

    // ---- prefabs ----

    /// <summary>The node, or a prefab instance that builds the same; its remaining children are tried in turn.</summary>
    private JsonObject UsePrefabs(JsonObject node, string path, bool pathIsUnique, string firstRoot)
    {
        if (node.ContainsKey("prefab")) return node;
        JsonObject result = node;
        var best = CompactJson.Write(node).Length;
        foreach (var name in _order)
        {
            if (Pattern(name) is not { } root) continue;
            var instance = new JsonObject { ["prefab"] = name };
            var m = new Matcher(this, path, pathIsUnique, firstRoot);
            if (!m.MatchRoot(node, root, instance)) continue;
            var length = CompactJson.Write(instance).Length;
            if (length < best)
            {
                best = length;
                result = instance;
            }
        }
        // The children the instance (or the plain node) builds itself are candidates too.
        foreach (var (list, prefix, taken) in ChildLists(result, node, path))
        {
            var seen = new HashSet<string>(taken, StringComparer.Ordinal);
            for (var i = 0; i < list.Count; i++)
                if (list[i] is JsonObject child)
                {
                    var childName = NameOf(child);
                    var unique = seen.Add(childName) && pathIsUnique;
                    var converted = UsePrefabs(child, $"{prefix}/{childName}", unique, firstRoot);
                    if (!ReferenceEquals(converted, child)) list[i] = converted;
                }
        }
        return result;
    }

    /// <summary>The child lists a node builds itself, with their parent's path and the sibling names before them.</summary>
    private IEnumerable<(JsonArray List, string Path, IEnumerable<string> Taken)> ChildLists(JsonObject result, JsonObject original, string path)
    {
        if (!result.ContainsKey("prefab"))
        {
            if (result["children"] is JsonArray plain) yield return (plain, path, []);
            yield break;
        }
        if (result["children"] is JsonArray extra) yield return (extra, path, Preceding(original, extra.Count));
        if (result["overrides"] is not JsonObject overrides) yield break;
        foreach (var (relative, o) in overrides)
        {
            if (o?["children"] is not JsonArray added) continue;
            var at = original;
            foreach (var part in relative.Split('/'))
                at = (at["children"] as JsonArray)?.OfType<JsonObject>().First(c => NameOf(c) == part) ?? at;
            yield return (added, $"{path}/{relative}", Preceding(at, added.Count));
        }
    }

    private IEnumerable<string> Preceding(JsonObject node, int appended)
    {
        var children = node["children"] as JsonArray ?? [];
        return children.Take(children.Count - appended).OfType<JsonObject>().Select(NameOf).ToList();
    }

    private sealed class Matcher(SceneCompactor owner, string instancePath, bool pathIsUnique, string firstRoot)
    {
        private string? _prefabRoot;

        public bool MatchRoot(JsonObject scene, JsonObject prefab, JsonObject instance)
        {
            _prefabRoot = PlainName(prefab);
            if (scene.Any(p => !SupportedNodeKeys.Contains(p.Key)) || prefab.Any(p => !SupportedNodeKeys.Contains(p.Key))) return false;
            var sceneName = PlainName(scene);
            if (scene.ContainsKey("name") || sceneName != _prefabRoot) instance["name"] = sceneName;
            var overrides = new JsonObject();
            if (!MatchNode(scene, prefab, instance, overrides, relative: "")) return false;
            if (overrides.Count > 0) instance["overrides"] = overrides;
            // Children the prefab does not have come last, as the builder adds them.
            if (instance["children"] is JsonArray extra)
            {
                instance.Remove("children");
                instance["children"] = extra;
            }
            return true;
        }

        /// <summary>Fills <paramref name="diff"/> with what the scene node sets differently from the prefab node.</summary>
        private bool MatchNode(JsonObject scene, JsonObject prefab, JsonObject diff, JsonObject overrides, string relative)
        {
            if (scene.Any(p => !SupportedNodeKeys.Contains(p.Key)) || prefab.Any(p => !SupportedNodeKeys.Contains(p.Key))) return false;
            if (relative.Length > 0 && PlainName(scene) != PlainName(prefab)) return false;

            // Own keys: active, layer, tag.
            foreach (var (key, fallback) in new (string, JsonNode)[] { ("active", JsonValue.Create(true)), ("layer", JsonValue.Create(0)), ("tag", JsonValue.Create("Untagged")) })
            {
                var sv = scene[key] ?? fallback;
                var pv = prefab[key] ?? fallback;
                if (!Same(sv, pv)) diff[key] = sv.DeepClone();
            }

            // The rectangle, whole.
            if (scene.ContainsKey("rect") != prefab.ContainsKey("rect")) return false;
            if (scene.ContainsKey("rect"))
            {
                if (ShortRectValues(scene["rect"]) is not { } sr || ShortRectValues(prefab["rect"]) is not { } pr) return false;
                if (sr != pr) diff["rect"] = scene["rect"]!.DeepClone();
            }

            // Components: the same types in the same order, each once.
            var sc = scene["components"] as JsonArray ?? [];
            var pc = prefab["components"] as JsonArray ?? [];
            if ((scene.ContainsKey("components") && scene["components"] is not JsonArray) || sc.Count != pc.Count) return false;
            var types = new HashSet<string>(StringComparer.Ordinal);
            var changed = new JsonArray();
            for (var i = 0; i < sc.Count; i++)
            {
                if (sc[i] is not JsonObject s || pc[i] is not JsonObject p) return false;
                var type = PrefabInstances.TypeOf(s);
                if (type is null || type != PrefabInstances.TypeOf(p) || type is "Transform" or "RectTransform" || !types.Add(type)) return false;
                var entry = new JsonObject { ["type"] = type };
                var fields = s.Select(f => f.Key).Concat(p.Select(f => f.Key)).Where(k => k != "type").Distinct(StringComparer.OrdinalIgnoreCase).ToList();
                foreach (var field in fields)
                {
                    if (field.StartsWith('$')) return false;
                    var inScene = TryField(s, field, out var written);
                    var inPrefab = TryField(p, field, out var authored);
                    if (inScene && !inPrefab)
                    {
                        // The copy holds the default there, so setting it builds the same; what the scene says
                        // and the prefab does not (the setting a row toggles) stays said.
                        entry[KeyOf(s, field)] = written?.DeepClone();
                        continue;
                    }
                    var sv = inScene ? written : owner._defaults.Get(type, field);
                    var pv = inPrefab ? Translate(authored) : owner._defaults.Get(type, field);
                    if (ReferenceEquals(sv, DefaultValues.Unknown) || ReferenceEquals(pv, DefaultValues.Unknown)) return false;
                    if (Same(sv, pv)) continue;
                    // Where the scene relies on a default the prefab changed, the override writes the default out.
                    entry[inScene ? KeyOf(s, field) : KeyOf(p, field)] = sv?.DeepClone();
                }
                if (entry.Count > 1) changed.Add(entry);
            }
            if (changed.Count > 0) diff["components"] = changed;

            // Children: the prefab's first, by name, then the scene's own.
            var sch = scene["children"] as JsonArray ?? [];
            var pch = prefab["children"] as JsonArray ?? [];
            if ((scene.ContainsKey("children") && scene["children"] is not JsonArray) || sch.Count < pch.Count) return false;
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < pch.Count; i++)
            {
                if (sch[i] is not JsonObject s || pch[i] is not JsonObject p) return false;
                var name = PlainName(p);
                if (!names.Add(name)) return false; // an override path could not tell them apart
                var childRelative = relative.Length == 0 ? name : $"{relative}/{name}";
                var childDiff = new JsonObject();
                if (!MatchNode(s, p, childDiff, overrides, childRelative)) return false;
                if (childDiff.Count > 0)
                {
                    // Keep the override next to its place: parents before children.
                    if (overrides[childRelative] is JsonObject already) foreach (var (k, v) in childDiff.ToList()) { childDiff.Remove(k); already[k] = v; }
                    else overrides[childRelative] = childDiff;
                }
            }
            if (sch.Count > pch.Count)
            {
                var extra = new JsonArray();
                for (var i = pch.Count; i < sch.Count; i++) extra.Add(sch[i]!.DeepClone());
                diff["children"] = extra;
            }
            if (relative.Length > 0 && diff.Count > 0 && overrides[relative] is null)
            {
                // Insert this node's override before its children's (they were added while matching them).
                var ordered = new JsonObject();
                foreach (var (k, v) in overrides.ToList())
                {
                    overrides.Remove(k);
                    if (!ordered.ContainsKey(relative) && k.StartsWith(relative + "/", StringComparison.Ordinal)) ordered[relative] = diff;
                    ordered[k] = v;
                }
                if (!ordered.ContainsKey(relative)) ordered[relative] = diff;
                foreach (var (k, v) in ordered.ToList()) { ordered.Remove(k); overrides[k] = v; }
            }
            return true;
        }

        private static bool TryField(JsonObject component, string field, out JsonNode? value)
        {
            foreach (var (k, v) in component)
                if (string.Equals(k, field, StringComparison.OrdinalIgnoreCase))
                {
                    value = v;
                    return true;
                }
            value = null;
            return false;
        }

        private static string KeyOf(JsonObject component, string field) =>
            component.Select(p => p.Key).First(k => string.Equals(k, field, StringComparison.OrdinalIgnoreCase));

        /// <summary>A prefab value as the scene would write it: references into the prefab become paths to this instance.</summary>
        private JsonNode? Translate(JsonNode? value) =>
            value is null ? null : PrefabInstances.Reroot(value, _prefabRoot!, instancePath, pathIsUnique) ?? DefaultValues.Unknown;

        /// <summary>Whether two values build the same: numbers as the builder reads them, references by object path.</summary>
        private bool Same(JsonNode? a, JsonNode? b)
        {
            if (a is null || b is null || a.GetValueKind() == JsonValueKind.Null || b.GetValueKind() == JsonValueKind.Null)
                return (a?.GetValueKind() ?? JsonValueKind.Null) == (b?.GetValueKind() ?? JsonValueKind.Null);
            if (ReferenceEquals(a, DefaultValues.Unknown) || ReferenceEquals(b, DefaultValues.Unknown)) return false;
            switch (a, b)
            {
                case (JsonObject x, JsonObject y):
                    if (x["$ref"] is JsonValue rx && y["$ref"] is JsonValue ry)
                    {
                        if (!pathIsUnique) return false;
                        return RefPath(rx) == RefPath(ry) && x.Count == y.Count && x.Where(p => p.Key != "$ref").All(p => Same(p.Value, y[p.Key]));
                    }
                    if (x.Count != y.Count) return false;
                    foreach (var (k, v) in x)
                    {
                        var other = y.FirstOrDefault(p => string.Equals(p.Key, k, StringComparison.OrdinalIgnoreCase));
                        if (other.Key is null || !Same(v, other.Value)) return false;
                    }
                    return true;
                case (JsonValue x, JsonArray y) when x.GetValueKind() == JsonValueKind.String:
                    return SameColour(x.GetValue<string>(), y);
                case (JsonArray x, JsonValue y) when y.GetValueKind() == JsonValueKind.String:
                    return SameColour(y.GetValue<string>(), x);
                case (JsonArray x, JsonArray y):
                    return x.Count == y.Count && x.Zip(y).All(p => Same(p.First, p.Second));
                case (JsonValue x, JsonValue y):
                    var kx = x.GetValueKind();
                    var ky = y.GetValueKind();
                    if (kx == JsonValueKind.Number && ky == JsonValueKind.Number)
                        return Number(x) == Number(y) || ((float)Number(x) == (float)Number(y) && IsFloaty(x) && IsFloaty(y));
                    if (kx != ky) return false;
                    return kx switch
                    {
                        JsonValueKind.String => x.GetValue<string>() == y.GetValue<string>(),
                        _ => true, // true, false, null
                    };
                default:
                    return false;
            }
        }

        private static bool SameColour(string hex, JsonArray rgba)
        {
            if (!Color.TryParseHex(hex, out var c) || Floats(rgba) is not { Length: 3 or 4 } f) return false;
            return c == new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        // Integers must match exactly; fractions only as the single-precision fields read them.
        private static bool IsFloaty(JsonValue v) => v.ToJsonString().Contains('.', StringComparison.Ordinal) || v.ToJsonString().Contains('e', StringComparison.OrdinalIgnoreCase);

        private string RefPath(JsonValue r)
        {
            var p = r.GetValue<string>().TrimStart('/');
            return p is "." or "" ? firstRoot : p.StartsWith("./", StringComparison.Ordinal) ? $"{firstRoot}/{p[2..]}" : p;
        }
    }
}
