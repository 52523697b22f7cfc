/*
 * Duplicates an object tree in two passes that share one map from source object to copy. The first
 * pass builds each object, its transform and its components and records them in the map; the
 * second copies serialised values, using the map to redirect references. CloneUnwoken runs both
 * passes and leaves the tree asleep so a caller can still change it, while Clone also places the
 * copy and wakes it through SceneBuilder.
 */
using System.Collections;

namespace Platform;

/// <summary>
/// Copies an object tree: each component is made fresh (constructors and field initialisers run) and gets
/// the template's serialised values; references into the copied tree point at the copies, others stay.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var scene = parent?.GameObject.Scene ?? Engine.Current.Scenes.ActiveScene;
        var clone = CloneUnwoken(template, parent, scene);
        // Without this step the copy keeps the template's local placement, reread under the new
        // parent. It runs before activation, so components wake at their final position; scale
        // stays local either way.
        if (worldPositionStays && parent is not null)
        {
            clone.Transform.Position = template.Transform.Position;
            clone.Transform.Rotation = template.Transform.Rotation;
        }
        SceneBuilder.Activate(clone);
        return clone;
    }

    /// <summary>The copy without waking it; the caller activates the tree when done.</summary>
    public static GameObject CloneUnwoken(GameObject template, Transform? parent, Scene scene)
    {
        // Keys are matched by identity, so two distinct objects can't share an entry whatever
        // equality their type defines.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, parent, scene, map);
        // Starts only once the whole tree is mapped, because a component may refer to an object
        // copied after it. Transforms are skipped, as CopyTree has already set them.
        foreach (var (source, copy) in map)
            if (source is Component sc && copy is Component cc && source is not Transform)
            {
                CopyMembers(sc, cc, map);
                // A controller set at run time (from a bundle) has no content file to load again by name.
                if (sc is Animation.Animator from && cc is Animation.Animator to) to.CarryControllerOf(from);
            }
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(src.Name, src.Transform is RectTransform, parent?.GameObject.Scene ?? scene)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        go.SetActiveSelfForBuild(src.ActiveSelf);
        if (parent is not null) go.Transform.SetParentForBuild(parent);
        CopyTransform(src.Transform, go.Transform);
        map[src] = go;
        // The new object comes with its own transform, so the pair is only recorded here, not
        // created.
        map[src.Transform] = go.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a reference to it keeps pointing at the
            // source.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            go.AttachComponent(copy, awaken: false);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.GameObject, go.Transform, scene, map);
        return go;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        // Rectangles are placed by anchored position instead of local position, after the anchors,
        // pivot and size it is relative to.
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.AnchoredPosition3D = rf.AnchoredPosition3D;
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var m in SerializedMembers.Of(from.GetType()))
            m.Set(to, CopyValue(m.Get(from), map, depth: 0));
    }

    /// <summary>
    /// Returns either a deep copy or the same instance. The depth limit ends cycles: a record that
    /// contains itself is copied at depths 0 to 16, and at 17 the source instance is used.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > 16) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var e in list) copy.Add(CopyValue(e, map, depth + 1));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            // Only values are copied and redirected; keys carry over as they are.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map, depth + 1);
            return copy;
        }
        // Plain authored records are copied by value; shared runtime objects (assets, delegates) are shared.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var m in SerializedMembers.Of(type)) m.Set(copy, CopyValue(m.Get(value), map, depth + 1));
            return copy;
        }
        return value;
    }

    /// <summary>The component of a cloned root that matches <paramref name="template"/> on the template's root.</summary>
    public static T Counterpart<T>(T template, GameObject cloneRoot) where T : Component
    {
        // Matches by position, which works because CopyTree attaches components in source order:
        // the second T on the template gives index 1 and the clone's second T. A template not
        // found gives -1, clamped to 0. The clone needs at least one T, or Math.Clamp throws on a
        // maximum of -1.
        var index = template.GameObject.GetComponents<T>().IndexOf(template);
        var candidates = cloneRoot.GetComponents<T>();
        return candidates[Math.Clamp(index, 0, candidates.Count - 1)];
    }
}
