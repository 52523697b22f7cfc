using BenchmarkDotNet.Attributes;
using ItemEngine;

namespace Vorel.Bench;

/// <summary>
/// The item list's first build from a reply of the player's stacks: the list takes the stacks, sorts them into its order,
/// then finds each listed stack by id (as the rows are filled). Each stack is an item of its own; the build must grow
/// no faster than n log n.
/// </summary>
[MemoryDiagnoser]
public class ItemListBuildBenchmarks
{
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
        foreach (var id in data.UpdatesSortUserItems())
            if (data.FindUserItem(id) is not null) found++;
        return found;
    }
}
