using Game.Tests.Core;
using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

/// <summary>The header cyclers' shared body: one entry at a time, on by the interval or a tap, an emptied list cleared only where asked.</summary>
public class ItemCycleTests : GameEngineTest
{
    private static ItemQuantity Item(int id, int quantity) => new() { item_id = id, quantity = quantity };

    private void Settle(ItemCycle cycle)
    {
        for (var i = 0; i < 600 && cycle.Fading; i++) Host.Step(1);
        Assert.False(cycle.Fading);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entries_show_one_at_a_time_a_tap_moves_on_faded_and_an_emptied_list_clears_only_where_asked(bool clears)
    {
        var group = new GameObject("Cycler").AddComponent<CanvasGroup>();
        var shown = new List<int>();
        var cycle = new ItemCycle(group, 0.25f, q => shown.Add(q.item_id)) { ClearsWhenEmpty = clears };
        cycle.Setup([Item(1, 5), null, Item(2, 7)]);
        cycle.Restart();
        Assert.Equal([1], shown);
        Assert.Equal((1f, 1), (group.Alpha, cycle.Counter));

        // Within the interval a step changes nothing; a tap fades out, swaps and fades in.
        cycle.Step(true);
        Assert.Equal([1], shown);
        cycle.Next();
        Assert.True(cycle.Fading);
        Settle(cycle);
        Assert.Equal([1, 2], shown);
        Assert.Equal((1f, 2), (group.Alpha, cycle.Shown!.item_id));

        // Past the interval the list wraps round to the first entry.
        Host.StepSeconds(UserManager.ItemSwitchInterval + 0.1);
        cycle.Step(false);
        Assert.Equal([1, 2, 1], shown);

        cycle.Setup([]);
        cycle.Step(false);
        Assert.Equal(clears ? null : 1, cycle.Shown?.item_id);
        Assert.Equal(clears ? 0f : 1f, group.Alpha);
        Assert.Equal(3, shown.Count);
    }
}
