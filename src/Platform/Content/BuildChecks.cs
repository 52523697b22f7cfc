namespace Platform;

/// <summary>
/// A component that checks what its scene built it with before anything in the scene wakes (a graph's variables against
/// the code that reads them): a fault fails the load, like a required reference left unset.
/// </summary>
public interface IBuildCheck
{
    /// <summary>What is wrong, one sentence each; empty when the component can work.</summary>
    IEnumerable<string> BuildFaults(ContentLoader content);
}

/// <summary>Runs <see cref="IBuildCheck"/> over freshly built objects.</summary>
public static class BuildChecks
{
    /// <summary>Throws a <see cref="ContentException"/> naming the document, each faulty object and its faults.</summary>
    public static void Check(string document, IEnumerable<GameObject> roots, ContentLoader content)
    {
        var faults = new List<string>();
        foreach (var root in roots) Collect(root, root.Name, content, faults);
        if (faults.Count > 0) throw new ContentException($"{document}: {string.Join("; ", faults)}");
    }

    private static void Collect(GameObject go, string path, ContentLoader content, List<string> faults)
    {
        foreach (var c in go.Components)
            if (c is IBuildCheck check)
                foreach (var fault in check.BuildFaults(content))
                    faults.Add($"'{path}' {c.GetType().Name}: {fault}");
        foreach (var child in go.Transform.Children) Collect(child.GameObject, path + "/" + child.GameObject.Name, content, faults);
    }
}
