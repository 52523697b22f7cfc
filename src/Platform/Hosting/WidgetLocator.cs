using System.Numerics;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// Finds a widget by its object path ("/Root/Child/Widget": a root object's name, then child names) in the loaded
/// scenes, and where it is drawn on the logical screen (origin lower left), for scripted taps. A name ending in "*"
/// takes any name it begins with, and a name may be followed by "[Sub/Path~words]": only an object whose Sub/Path
/// shows a text holding those words. So "/List/Rows/Row*[Name~アカネ]" is the row that shows her name wherever the
/// list put it, which a row number worked out beforehand cannot promise once a poll has moved the rows.
/// </summary>
public static class WidgetLocator
{
    /// <summary>The centre of the widget's drawn rectangle in screen points; false with the reason when it has none.</summary>
    public static bool TryScreenCentre(Engine engine, string path, out Vector2 point, out string error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        point = default;
        var names = Segments(path);
        if (!path.StartsWith('/') || names.Length == 0)
        {
            error = $"'{path}' is not an object path (/Root/Child/...)";
            return false;
        }
        var matches = Matches(engine, names);
        if (matches.Count == 0)
        {
            error = $"no object at '{path}' in the loaded scenes";
            return false;
        }
        // Objects of one name can sit side by side; the first drawn one is meant.
        var shown = matches.FirstOrDefault(t => t.GameObject.ActiveInHierarchy);
        if (shown is null)
        {
            error = $"'{path}' is not drawn: it is inactive";
            return false;
        }
        if (shown is not RectTransform rect || shown.GameObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            error = $"'{path}' is not drawn: it is not on a canvas";
            return false;
        }
        var camera = canvas.RootCanvas.DrawCamera;
        var corners = rect.GetWorldCorners();
        var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (max.X - min.X < 1 || max.Y - min.Y < 1)
        {
            error = $"'{path}' is not drawn: its rectangle is empty";
            return false;
        }
        point = (min + max) / 2;
        var screen = engine.Screen;
        if (point.X < 0 || point.Y < 0 || point.X > screen.Width || point.Y > screen.Height)
        {
            error = $"'{path}' is not drawn: its centre {point.X:0},{point.Y:0} is off the screen";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The object a path names (the first active one), or null; for what a scripted step checks besides the place.</summary>
    public static GameObject? Find(Engine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var names = Segments(path);
        if (!path.StartsWith('/') || names.Length == 0) return null;
        return Matches(engine, names).FirstOrDefault(t => t.GameObject.ActiveInHierarchy)?.GameObject;
    }

    /// <summary>The plain path of the object a path names (its "*" and "[…]" resolved), or null when none is shown.</summary>
    public static string? Resolve(Engine engine, string path) => Find(engine, path) is { } found ? PathOf(found.Transform) : null;

    /// <summary>The plain path of an object: its root's name, then each child's.</summary>
    public static string PathOf(Transform t) => t.Parent is { } parent ? PathOf(parent) + "/" + t.GameObject.Name : "/" + t.GameObject.Name;

    /// <summary>What a widget shows as text: an input field's text, else its text's; null for neither.</summary>
    public static string? TextOf(GameObject? shown) => shown?.GetComponent<InputField>()?.Text ?? shown?.GetComponent<Text>()?.Value;

    // One name of a path: the name (or its start, before a "*"), and the text a sub-path of it must show.
    private sealed record Segment(string Name, bool Prefix, string[]? Where, string? Holds)
    {
        public bool Takes(GameObject o)
        {
            if (o.IsDestroyed || !(Prefix ? o.Name.StartsWith(Name, StringComparison.Ordinal) : o.Name == Name)) return false;
            if (Where is null) return true;
            var shown = Walk(o.Transform, Where.Select(n => new Segment(n, false, null, null)).ToArray(), 0)
                .FirstOrDefault(t => t.GameObject.ActiveInHierarchy);
            return TextOf(shown?.GameObject) is { } text && text.Contains(Holds!, StringComparison.Ordinal);
        }
    }

    // The path's names, split on "/" outside the brackets, whose sub-path has slashes of its own.
    private static Segment[] Segments(string path)
    {
        var parts = new List<string>();
        var start = 0;
        var depth = 0;
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] == '[') depth++;
            else if (i < path.Length && path[i] == ']') depth = Math.Max(0, depth - 1);
            else if (i == path.Length || (path[i] == '/' && depth == 0))
            {
                if (i > start) parts.Add(path[start..i]);
                start = i + 1;
            }
        }
        return [.. parts.Select(Parse)];
    }

    private static Segment Parse(string part)
    {
        string? where = null, holds = null;
        var open = part.IndexOf('[', StringComparison.Ordinal);
        if (open > 0 && part.EndsWith(']') && part.IndexOf('~', open) is var tilde and > 0)
        {
            where = part[(open + 1)..tilde];
            holds = part[(tilde + 1)..^1];
            part = part[..open];
        }
        var prefix = part.EndsWith('*');
        return new Segment(prefix ? part[..^1] : part, prefix, where?.Split('/', StringSplitOptions.RemoveEmptyEntries), holds);
    }

    private static List<Transform> Matches(Engine engine, Segment[] names) =>
        [.. engine.Scenes.LoadedScenesWithPersistent()
            .SelectMany(s => s.RootObjects)
            .Where(names[0].Takes)
            .SelectMany(r => Walk(r.Transform, names, 1))];

    private static IEnumerable<Transform> Walk(Transform at, Segment[] names, int depth)
    {
        if (depth == names.Length)
        {
            yield return at;
            yield break;
        }
        foreach (var child in at.Children)
            if (names[depth].Takes(child.GameObject))
                foreach (var found in Walk(child, names, depth + 1))
                    yield return found;
    }
}
