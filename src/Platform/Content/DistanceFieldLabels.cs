using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform.UI;

namespace Platform;

/// <summary>
/// Marks a serialised label (or array of labels) its component draws as distance-field text: whatever object a scene
/// or prefab sets there comes up with <see cref="Text.DistanceField"/> on, so one flag on the field covers every
/// scene that uses the component.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DistanceFieldAttribute : Attribute;

/// <summary>The load-time marking of <see cref="DistanceFieldAttribute"/> members over freshly built objects.</summary>
public static class DistanceFieldLabels
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Marked = new();

    /// <summary>Turns distance-field drawing on for every label a marked member under <paramref name="roots"/> points at.</summary>
    public static void Mark(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots) MarkTree(root);
    }

    /// <summary>The same for one component wired by code rather than by a scene.</summary>
    public static void Mark(Component c)
    {
        foreach (var m in Of(c.GetType()))
            switch (m.Get(c))
            {
                case Text t when EngineObject.IsAlive(t): t.DistanceField = true; break;
                case IEnumerable list and not string:
                    foreach (var item in list)
                        if (item is Text lt && EngineObject.IsAlive(lt)) lt.DistanceField = true;
                    break;
            }
    }

    private static void MarkTree(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is not Transform) Mark(c);
        foreach (var child in go.Transform.Children) MarkTree(child.GameObject);
    }

    private static SerializedMember[] Of(Type type) =>
        Marked.GetOrAdd(type, t => [.. SerializedMembers.Of(t).Where(m => m.IsDistanceField)]);
}
