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

/// <summary>
/// The base of a screen's widget that derives from <see cref="Behaviour"/> alone: it takes the screen's data, assets and
/// graph state by their binds and keeps them, null until bound (a widget built alone holds only what its test gave it).
/// Each screen names its own, <c>public abstract class XWidget : ScreenWidget&lt;XData, XAsset, XFSM&gt;;</c>.
/// </summary>
public abstract class ScreenWidget<TData, TAsset, TState> : Behaviour, IShowsParts
    where TData : class
    where TAsset : class
    where TState : class
{
    protected TData? Data { get; private set; }
    protected TAsset? Asset { get; private set; }
    protected TState? State { get; private set; }

    public void Bind(TData value) => Data = value;
    public void Bind(TAsset value) => Asset = value;
    public void Bind(TState value) => State = value;

    // One interface for the three: a type may not implement IShows<> of three type parameters that could be one type.
    void IShowsParts.Bind(object part)
    {
        switch (part)
        {
            case TData data: Data = data; break;
            case TAsset asset: Asset = asset; break;
            case TState state: State = state; break;
        }
    }

    /// <summary>Hands this widget's parts to a row it cloned after its scene woke, and to the widgets inside the row.</summary>
    protected void BindRow(GameObject row)
    {
        ScreenWidgets.BindRow(row, Data);
        ScreenWidgets.BindRow(row, Asset);
        ScreenWidgets.BindRow(row, State);
    }
}

/// <summary>A widget of the <see cref="ScreenWidget{TData, TAsset, TState}"/> base: it keeps the parts of its screen it is handed and ignores others.</summary>
public interface IShowsParts
{
    void Bind(object part);
}

public static class ScreenWidgets
{
    /// <summary>Binds each widget of the scene that takes <typeparamref name="T"/> to <paramref name="part"/>, inactive ones too.</summary>
    public static void BindAll<T>(Scene scene, T part) where T : class
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(part);
        var found = new List<IShows<T>>();
        var based = new List<IShowsParts>();
        foreach (var root in scene.RootObjects.ToArray())
        {
            root.GetComponentsInChildren(true, found);
            root.GetComponentsInChildren(true, based);
        }
        foreach (var widget in found) widget.Bind(part);
        foreach (var widget in based) widget.Bind(part);
    }

    /// <summary>Binds a row cloned after its scene woke, and the widgets inside it, to <paramref name="part"/> (none: nothing).</summary>
    public static void BindRow<T>(GameObject row, T? part) where T : class
    {
        ArgumentNullException.ThrowIfNull(row);
        if (part is null) return;
        foreach (var widget in row.GetComponentsInChildren<IShows<T>>(true)) widget.Bind(part);
        foreach (var widget in row.GetComponentsInChildren<IShowsParts>(true)) widget.Bind(part);
    }
}
