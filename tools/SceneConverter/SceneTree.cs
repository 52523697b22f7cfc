/*
 * Parses a scene, builds it under a temporary inactive object and turns the result into text that
 * can be compared line by line. The built tree is walked twice: Index first gives objects and
 * components their paths, then the private Describe writes the lines, looking references up in
 * that same dictionary. Value renders one field and calls itself for nested data. Differences
 * works on the finished lines alone and needs no scene.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Platform;

namespace Vorel.SceneConverter;

/// <summary>
/// Builds a scene document without waking anything and describes what it built, one line per fact: each
/// object's path, activity, layer, tag and rectangle, and each component's type and authored field values
/// (references as the path of what they point at). Two documents build the same when the lines are equal.
/// </summary>
public static class SceneTree
{
    public static IReadOnlyList<string> Describe(string json, string path, ContentLoader content)
    {
        // Parsed before the holder exists, so a document that fails to parse leaves nothing to
        // destroy.
        var doc = SceneDocument.Parse(json, path);
        var holder = new GameObject("__compare");
        holder.SetActive(false); // built under an inactive object, nothing wakes
        try
        {
            var roots = SceneBuilder.Build(doc, holder.Scene, holder.Transform, content);
            // Keys compare by identity, so a type's own Equals cannot make two objects share an
            // entry.
            var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
            // All roots are indexed before any is described, since a field in the first root may
            // point into the last.
            foreach (var root in roots) Index(root, root.Name, paths);
            var lines = new List<string>();
            foreach (var root in roots) Describe(root, paths, lines);
            return lines;
        }
        finally
        {
            // Runs when the build throws too; the lines already returned are plain strings and do
            // not depend on the built objects.
            EngineObject.DestroyImmediate(holder);
        }
    }

    /// <summary>The lines that differ, as "- before" and "+ after"; empty when both build the same.</summary>
    public static IReadOnlyList<string> Differences(IReadOnlyList<string> before, IReadOnlyList<string> after)
    {
        // Lines are paired by position, not aligned: A,B against A,X,B gives "- B", "+ X", "+ B".
        var diff = new List<string>();
        var n = Math.Max(before.Count, after.Count);
        for (var i = 0; i < n; i++)
        {
            var a = i < before.Count ? before[i] : null;
            var b = i < after.Count ? after[i] : null;
            if (a == b) continue;
            if (a is not null) diff.Add("- " + a);
            if (b is not null) diff.Add("+ " + b);
            // Checked after a whole pair is added, so a long result ends at 21 or 22 entries and
            // is no count of the differences.
            if (diff.Count > 20) break;
        }
        return diff;
    }

    private static void Index(GameObject go, string path, Dictionary<object, string> paths)
    {
        paths[go] = path;
        var components = go.GetComponents<Component>();
        for (var i = 0; i < components.Count; i++) paths[components[i]] = $"{path}#{i}:{components[i].GetType().Name}";
        var k = 0;
        // The sibling index keeps children of one name apart, as in "Root/0:Row" and "Root/1:Row";
        // reordering siblings therefore changes their paths.
        foreach (var child in go.Transform.Children) Index(child.GameObject, $"{path}/{k++}:{child.GameObject.Name}", paths);
    }

    private static void Describe(GameObject go, Dictionary<object, string> paths, List<string> lines)
    {
        var path = paths[go];
        var t = go.Transform;
        var place = t is RectTransform rt
            ? $"rect min {V(rt.AnchorMin)} max {V(rt.AnchorMax)} pivot {V(rt.Pivot)} size {V(rt.SizeDelta)} pos {V(rt.AnchoredPosition)}"
            : $"at {t.LocalPosition}";
        lines.Add($"{path} active={go.ActiveSelf} layer={go.Layer} tag={go.Tag} {place} rot {t.LocalRotation} scale {t.LocalScale}");
        foreach (var c in go.GetComponents<Component>())
        {
            // Its placement is already on the object's line; it stays indexed, so references to it
            // still resolve.
            if (c is Transform) continue;
            var sb = new StringBuilder(paths[c]);
            foreach (var m in SerializedMembers.Of(c.GetType()))
            {
                sb.Append(' ').Append(m.Name).Append('=');
                Value(m.Get(c), paths, sb, 0);
            }
            lines.Add(sb.ToString());
        }
        foreach (var child in t.Children) Describe(child.GameObject, paths, lines);
    }

    private static string V(Vector2 v) => $"({v.X:R},{v.Y:R})";

    /// <summary>
    /// The order of the tests matters: a string and a dictionary are enumerable too, so both must
    /// be caught before the list branch.
    /// </summary>
    private static void Value(object? value, Dictionary<object, string> paths, StringBuilder sb, int depth)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append('"').Append(s).Append('"');
                return;
            case float f:
                sb.Append(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                return;
            case EngineObject eo:
                // A reference is named, never expanded, which keeps the walk from following links
                // between objects; a target outside the built tree shows its type and name.
                sb.Append(paths.TryGetValue(eo, out var p) ? "@" + p : $"<{eo.GetType().Name} {eo.Name}>");
                return;
        }
        var type = value.GetType();
        // Depth starts at 0 for a field, so levels 0 to 8 expand and anything deeper is written as
        // its own text, which also ends a cycle in plain data.
        if (type.IsPrimitive || type.IsEnum || value is Vector2 or Vector3 or Vector4 or Quaternion or Color or Rect || depth > 8)
        {
            sb.Append(System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (value is IDictionary dict)
        {
            sb.Append('{');
            foreach (DictionaryEntry e in dict) { sb.Append(e.Key).Append(':'); Value(e.Value, paths, sb, depth + 1); sb.Append(';'); }
            sb.Append('}');
            return;
        }
        if (value is IEnumerable list)
        {
            sb.Append('[');
            foreach (var e in list) { Value(e, paths, sb, depth + 1); sb.Append(';'); }
            sb.Append(']');
            return;
        }
        var members = SerializedMembers.Of(type);
        if (members.Count == 0)
        {
            sb.Append('<').Append(type.Name).Append('>'); // runtime state, made afresh by each build
            return;
        }
        sb.Append(type.Name).Append('{');
        foreach (var m in members) { sb.Append(m.Name).Append('='); Value(m.Get(value), paths, sb, depth + 1); sb.Append(';'); }
        sb.Append('}');
    }
}
