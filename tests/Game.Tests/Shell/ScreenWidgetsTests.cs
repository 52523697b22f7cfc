/*
 * Checks how ScreenWidgets hands a screen's parts to its widgets: BindAll covers a whole scene,
 * BindRow one object and what lies under it, and a widget gets a part only if it takes that type.
 * DataShower and BothShower list every part they receive, so a part bound twice would show.
 * PartsShower sits on the ScreenWidget base and exposes the parts that base keeps and passes on to
 * rows.
 */
using Game.Tests.CoreUi;
using Platform;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>
/// A type apart from its base, so that a plain ScreenData can play another screen's part, which no
/// widget here accepts.
/// </summary>
public sealed class ShownData : ScreenData;

public sealed class ShownAsset : ScreenAsset;

/// <summary>A widget of the data and another of both parts, with what each was bound to.</summary>
public class DataShower : Behaviour, IShows<ShownData>
{
    public List<ShownData> Bound { get; } = [];

    public void Bind(ShownData value) => Bound.Add(value);
}

/// <summary>
/// Takes one part through the inherited interface and one through its own, so the binder has to
/// find both on the same widget.
/// </summary>
public sealed class BothShower : DataShower, IShows<ShownAsset>
{
    public List<ShownAsset> Assets { get; } = [];

    public void Bind(ShownAsset value) => Assets.Add(value);
}

public sealed class ShownState : ScreenGraphState;

/// <summary>A widget on the base, showing what it holds, and handing its parts to a row it was given.</summary>
public sealed class PartsShower : ScreenWidget<ShownData, ShownAsset, ShownState>
{
    /// <summary>
    /// Each part is null until it has been bound.
    /// </summary>
    public (ShownData?, ShownAsset?, ShownState?) Held => (Data, Asset, State);

    /// <summary>
    /// Passes on whichever parts are held at the time; one still missing is left out for the row.
    /// </summary>
    public void Clone(GameObject row) => BindRow(row);
}

/// <summary>The base that hands widgets their screen's parts: what it binds, and what it leaves.</summary>
public sealed class ScreenWidgetsTests : WidgetTest
{
    // A screen's top object and an inactive one under it.
    private static (GameObject Root, GameObject Hidden) ScreenWithHidden()
    {
        var root = new GameObject("Screen");
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        return (root, hidden);
    }

    [Fact]
    public void Every_widget_of_the_scene_is_bound_once_to_the_parts_it_takes_inactive_ones_too_and_no_other()
    {
        var (root, hidden) = ScreenWithHidden();
        var data = root.AddComponent<DataShower>();
        // Its own active flag stays on, but it is inactive through its parent "Hidden", so a
        // search for active widgets alone would miss it.
        var both = new GameObject("Deep").AddComponent<BothShower>();
        both.Transform.SetParent(hidden.Transform);
        // Takes no part at all and must be passed over without trouble.
        var plain = new GameObject("Plain").AddComponent<Platform.UI.Image>();
        plain.Transform.SetParent(root.Transform);
        var (shownData, shownAsset) = (new ShownData(), new ShownAsset());

        ScreenWidgets.BindAll(root.Scene, shownData);
        ScreenWidgets.BindAll(root.Scene, shownAsset);
        ScreenWidgets.BindAll(root.Scene, new ScreenData());

        Assert.Equal([shownData], data.Bound);
        Assert.Equal([shownData], both.Bound);
        Assert.Equal([shownAsset], both.Assets);
    }

    [Fact]
    public void A_row_is_bound_with_the_widgets_inside_it_and_a_missing_part_binds_nothing()
    {
        var row = new GameObject("Row");
        var cell = row.AddComponent<DataShower>();
        var inner = new GameObject("Inner").AddComponent<BothShower>();
        inner.Transform.SetParent(row.Transform);
        var shown = new ShownData();

        ScreenWidgets.BindRow(row, shown);
        // Null gives the compiler nothing to infer from, hence the type argument. Had the null
        // been bound, each Bound list would hold a second entry.
        ScreenWidgets.BindRow<ShownData>(row, null);

        Assert.Equal([shown], cell.Bound);
        Assert.Equal([shown], inner.Bound);
        Assert.Empty(inner.Assets);
    }

    [Fact]
    public void A_widget_on_the_base_keeps_each_part_of_its_screen_and_ignores_another_screens()
    {
        var (root, hidden) = ScreenWithHidden();
        var widget = new GameObject("Widget").AddComponent<PartsShower>();
        widget.Transform.SetParent(hidden.Transform);
        Assert.Equal((null, null, null), widget.Held);
        var (data, asset, state) = (new ShownData(), new ShownAsset(), new ShownState());

        ScreenWidgets.BindAll(root.Scene, data);
        ScreenWidgets.BindAll(root.Scene, asset);
        ScreenWidgets.BindAll(root.Scene, state);
        // An instance of the base type is not a ShownData, so it must not replace or clear the
        // part already held.
        ScreenWidgets.BindAll(root.Scene, new ScreenData());
        ScreenWidgets.BindAll(root.Scene, new ScreenAsset());

        Assert.Equal((data, asset, state), widget.Held);
    }

    [Fact]
    public void A_widget_on_the_base_hands_a_row_it_cloned_all_its_parts_and_the_rows_plain_widgets_theirs()
    {
        var list = new GameObject("List").AddComponent<PartsShower>();
        var (data, asset) = (new ShownData(), new ShownAsset());
        // State is left unbound, so the cloned row must end with the two given parts and a null
        // State.
        list.Bind(data);
        list.Bind(asset);
        var row = new GameObject("Row");
        var cell = row.AddComponent<PartsShower>();
        var inner = new GameObject("Inner").AddComponent<BothShower>();
        inner.Transform.SetParent(row.Transform);

        list.Clone(row);

        Assert.Equal((data, asset, null), cell.Held);
        // A plain widget keeps nothing for itself but still gets both parts from the list, once
        // each.
        Assert.Equal([data], inner.Bound);
        Assert.Equal([asset], inner.Assets);
    }
}
