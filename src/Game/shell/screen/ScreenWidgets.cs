using Platform;

namespace Vorel;

/// <summary>
/// A widget given what it shows instead of reading the live screen's statics: the screen's manager binds every widget
/// of its scene that takes one of its parts (its data, its assets, its graph state: one interface for each) when it
/// wakes, and a test binds parts it made to a widget built alone. A row cloned later is handed its values by its list.
/// </summary>
public interface IShows<T> where T : class
{
    void Bind(T value);
}

public static class ScreenWidgets
{
    /// <summary>Binds each widget of the scene that takes <typeparamref name="T"/> to <paramref name="part"/>, inactive ones too.</summary>
    public static void BindAll<T>(Scene scene, T part) where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(part);
        var found = new List<IShows<T>>();
        foreach (var root in scene.RootObjects.ToArray()) root.GetComponentsInChildren(true, found);
        foreach (var widget in found) widget.Bind(part);
    }

    /// <summary>Binds a row cloned after its scene woke, and the widgets inside it, to <paramref name="part"/> (none: nothing).</summary>
    public static void BindRow<T>(GameObject row, T? part) where T : class
    {
        ArgumentNullException.ThrowIfNull(row);
        if (part is null) return;
        foreach (var widget in row.GetComponentsInChildren<IShows<T>>(true)) widget.Bind(part);
    }
}
