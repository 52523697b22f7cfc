using System.Numerics;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// Finds a widget by its object path ("/Root/Child/Widget": a root object's name, then child names) in the loaded
/// scenes, and where it is drawn on the logical screen (origin lower left), for scripted taps.
/// </summary>
public static class WidgetLocator
{
    /// <summary>The centre of the widget's drawn rectangle in screen points; false with the reason when it has none.</summary>
    public static bool TryScreenCentre(Engine engine, string path, out Vector2 point, out string error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        point = default;
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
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
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (!path.StartsWith('/') || names.Length == 0) return null;
        return Matches(engine, names).FirstOrDefault(t => t.GameObject.ActiveInHierarchy)?.GameObject;
    }

    private static List<Transform> Matches(Engine engine, string[] names) =>
        [.. engine.Scenes.LoadedScenesWithPersistent()
            .SelectMany(s => s.RootObjects)
            .Where(r => !r.IsDestroyed && r.Name == names[0])
            .SelectMany(r => Walk(r.Transform, names, 1))];

    private static IEnumerable<Transform> Walk(Transform at, string[] names, int depth)
    {
        if (depth == names.Length)
        {
            yield return at;
            yield break;
        }
        foreach (var child in at.Children)
            if (!child.GameObject.IsDestroyed && child.GameObject.Name == names[depth])
                foreach (var found in Walk(child, names, depth + 1))
                    yield return found;
    }
}
