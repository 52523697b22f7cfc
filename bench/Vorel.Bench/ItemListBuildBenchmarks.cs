using BenchmarkDotNet.Attributes;
using ItemEngine;

namespace Vorel.Bench;

/// <summary>
/// The item list's first build from a reply of the player's stacks: the list takes the stacks, sorts them into its order
/// once, then finds by id only the stacks of the rows in view (the pooled list fills no others). Each stack is an item
/// of its own; the build must grow no faster than n log n.
/// </summary>
[MemoryDiagnoser]
public class ItemListBuildBenchmarks
{
    // About as many rows as the list's view holds, with one row of overscan.
    private const int RowsInView = 8;

    private Model.UserItemList _reply = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Stacks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _reply = new Model.UserItemList
        {
            user_items = [.. Enumerable.Range(1, Stacks).Select(i => new Model.UserItem
            {
                id = i, item_id = 1_000_000 + i * 7 % (Stacks * 7 + 1), quantity = i % 9,
                item = new Model.Item { id = 1_000_000 + i * 7 % (Stacks * 7 + 1), category = "matter", name = "素材", displayable = true },
            })],
        };
    }

    [Benchmark]
    public int FirstBuild()
    {
        var data = new ItemData();
        data.SetItemList(_reply);
        var found = 0;
        var ids = data.UpdatesSortUserItems();
        for (var i = 0; i < ids.Length && i < RowsInView; i++)
            if (data.FindUserItem(ids[i]) is not null) found++;
        return found;
    }
}
