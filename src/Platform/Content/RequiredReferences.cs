namespace Platform;

/// <summary>
/// Marks a serialised reference that its component cannot work without: a scene or prefab that leaves it unset
/// (or points it at nothing) fails to load, naming the document, the object and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;

/// <summary>The load-time check of <see cref="RequiredAttribute"/> members over freshly built objects.</summary>
public static class RequiredReferences
{
    /// <summary>Throws a <see cref="ContentException"/> listing every required member left unset under <paramref name="roots"/>.</summary>
    public static void Check(string document, IEnumerable<GameObject> roots) => Check(document, roots, null);

    /// <summary>As <see cref="Check(string, IEnumerable{GameObject})"/>, passing over the fields a prefab leaves to its use site.</summary>
    internal static void Check(string document, IEnumerable<GameObject> roots, IReadOnlySet<(Component, string)>? leftForUse)
    {
        var missing = new List<string>();
        foreach (var root in roots) Collect(root, root.Name, missing, leftForUse);
        if (missing.Count > 0)
            throw new ContentException($"{document}: required reference not set: {string.Join("; ", missing)}");
    }

    /// <summary>The required members left unset under one object, as "object path: Component.field".</summary>
    public static IReadOnlyList<string> Missing(GameObject root)
    {
        var missing = new List<string>();
        Collect(root, root.Name, missing, null);
        return missing;
    }

    private static void Collect(GameObject go, string path, List<string> missing, IReadOnlySet<(Component, string)>? leftForUse)
    {
        foreach (var c in go.Components)
        {
            if (c is Transform) continue;
            foreach (var m in SerializedMembers.Of(c.GetType()))
            {
                if (!m.IsRequired || leftForUse?.Contains((c, m.Name)) == true) continue;
                var value = m.Get(c);
                if (value is null || value is EngineObject eo && !EngineObject.IsAlive(eo))
                    missing.Add($"'{path}' {c.GetType().Name}.{m.Name}");
            }
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, path + "/" + child.GameObject.Name, missing, leftForUse);
    }
}
