using Game.Tests.CoreUi;
using Platform;
using Vorel;

namespace Game.Tests.Shell;

public sealed class ShownData : ScreenData;

public sealed class ShownAsset : ScreenAsset;

/// <summary>A widget of the data and another of both parts, with what each was bound to.</summary>
public class DataShower : Behaviour, IShows<ShownData>
{
    public List<ShownData> Bound { get; } = [];

    public void Bind(ShownData value) => Bound.Add(value);
}

public sealed class BothShower : DataShower, IShows<ShownAsset>
{
    public List<ShownAsset> Assets { get; } = [];

    public void Bind(ShownAsset value) => Assets.Add(value);
}

/// <summary>The base that hands widgets their screen's parts: what it binds, and what it leaves.</summary>
public sealed class ScreenWidgetsTests : WidgetTest
{
    [Fact]
    public void Every_widget_of_the_scene_is_bound_once_to_the_parts_it_takes_inactive_ones_too_and_no_other()
    {
        var root = new GameObject("Screen");
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var data = root.AddComponent<DataShower>();
        var both = new GameObject("Deep").AddComponent<BothShower>();
        both.Transform.SetParent(hidden.Transform);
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
        ScreenWidgets.BindRow<ShownData>(row, null);

        Assert.Equal([shown], cell.Bound);
        Assert.Equal([shown], inner.Bound);
        Assert.Empty(inner.Assets);
    }
}
