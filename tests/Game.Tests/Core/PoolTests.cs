/*
 * Tests the pools that hand out used instances again: the plain class registry, its component and
 * scene object kinds, and the stack pools. The registry kinds keep every instance in Instances and
 * find a free one through the caller's predicate, so being free is the caller's state and nothing
 * is handed back. The stack pools instead need an explicit Release before they reuse an object.
 */
using Platform;
using Vorel.Pooler;

namespace Game.Tests.Core;

public sealed class PooledCell : Behaviour
{
    public int Value;
}

public sealed class CellPooler : BehaviourPooler<PooledCell>;

public class PoolTests : GameEngineTest
{
    private sealed class Item
    {
        public bool Free;
        public int Id;
    }

    [Fact]
    public void The_registry_hands_out_the_oldest_free_instance_or_makes_one()
    {
        var pool = new ClassInstancePooler<Item>();
        var n = 0;
        // The first function tells whether an instance may be reused; the second runs only when
        // none may. Free is still false on the first item, so the next Get makes another.
        var a = pool.Get(i => i.Free, () => new Item { Id = ++n });
        Assert.Single(pool.Instances);
        var b = pool.Get(i => i.Free, () => new Item { Id = ++n });
        Assert.NotSame(a, b);
        a.Free = b.Free = true;
        // Both items are free now, and the one made first wins.
        Assert.Same(a, pool.Get(i => i.Free, () => new Item { Id = ++n }));
        Assert.Equal(2, pool.Instances.Count);
        // Without a generator, Get falls back on the type's parameterless constructor.
        var viaConstructor = new ClassInstancePooler<Item>().Get(_ => false);
        Assert.NotNull(viaConstructor);
    }

    [Fact]
    public void A_generator_giving_null_is_an_error_and_adds_nothing()
    {
        var pool = new ClassInstancePooler<Item>();
        var e = Assert.Throws<NullReferenceException>(() => pool.Get(_ => false, () => null!));
        Assert.Equal("generate instance of null", e.Message);
        Assert.Empty(pool.Instances);
    }

    [Fact]
    public void Cleaning_removes_exactly_the_chosen_instances_in_order()
    {
        var pool = new ClassInstancePooler<Item>();
        for (var i = 1; i <= 4; i++)
        {
            // A for loop shares one i between its passes, so each generator captures a copy.
            var id = i;
            pool.Get(_ => false, () => new Item { Id = id });
        }
        var cleaned = new List<int>();
        pool.CleanTarget(i => i.Id is 1 or 3, i => cleaned.Add(i.Id));
        Assert.Equal([1, 3], cleaned);
        Assert.Equal([2, 4], pool.Instances.Select(i => i.Id));

        var kept = pool.Instances.ToList();
        // The callback is optional: with null the list is just emptied and the items stay
        // untouched.
        pool.AllClean(null);
        Assert.Empty(pool.Instances);
        Assert.All(kept, i => Assert.False(i.Free));
    }

    [Fact]
    public void The_component_pool_clones_its_source_and_destroys_whole_objects()
    {
        var source = new GameObject("Cell", typeof(PooledCell)).GetComponent<PooledCell>()!;
        var parent = new GameObject("List");
        var pool = new CellPooler();
        pool.SetInstanceSource(source);
        // The second argument sets up the instance, here giving it a parent. An inactive object
        // counts as free in this test.
        var first = pool.Get(c => !c.GameObject.ActiveSelf, c => c.Transform.SetParent(parent.Transform));
        Assert.NotSame(source, first);
        Assert.Same(parent.Transform, first.Transform.Parent);
        var second = pool.Get(c => !c.GameObject.ActiveSelf, null);
        first.GameObject.SetActive(false);
        Assert.Same(first, pool.Get(c => !c.GameObject.ActiveSelf, null));

        // This instance is destroyed behind the pool's back, so AllClean must cope with a dead
        // entry. The steps let the destruction take effect before the checks.
        EngineObject.Destroy(second.GameObject);
        Host.Step();
        pool.AllClean();
        Host.Step();
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(source.GameObject.IsDestroyed);
        Assert.Empty(pool.Instances);

        pool.SetInstanceSource(null);
        Assert.Throws<NullReferenceException>(() => pool.Get(_ => false, null));
    }

    [Fact]
    public void The_object_pool_takes_its_source_from_scene_data()
    {
        WriteContent("scenes/Pool.json", """
            { "objects": [
              { "name": "Template", "active": false },
              { "name": "Owner", "components": [ { "type": "PoolOwner", "pool": { "source": { "$ref": "Template" } } } ] }
            ] }
            """);
        Engine.Scenes.LoadScene("Pool", LoadSceneMode.Additive);
        // The scene names PoolOwner by its type name, which works because the base constructor
        // registers this assembly's components.
        var owner = EngineObject.FindObjectOfType<PoolOwner>()!;
        Assert.Equal("Template", owner.Pool.Source!.Name);
        // The template is inactive, so the setup callback switches the clone on.
        var a = owner.Pool.Get(_ => false, go => go.SetActive(true));
        Assert.True(a.ActiveSelf);
        owner.Pool.CleanTarget(go => go == a);
        Host.Step();
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void The_stack_pool_reuses_and_counts_and_ignores_a_repeated_release()
    {
        var gets = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++, l => l.Clear());
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));
        a.Add(5);
        pool.Release(a);
        // The repeated release only logs an error. Had it pushed the list again, the inactive
        // count would be 2 and two callers could get the same list.
        pool.Release(a);
        Assert.True(Log.Contains(LogLevel.Error, "already released to pool"));
        Assert.Equal((2, 1, 1), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Same(a, pool.Get());
        Assert.Empty(a);
        Assert.Equal(2, pool.countAll);
        // Three Gets ran the first callback three times, though only two lists were made.
        Assert.Equal(3, gets);
        GC.KeepAlive(b);
    }

    [Fact]
    public void A_released_list_comes_back_empty()
    {
        var list = ListPool<string>.Get();
        list.AddRange(["a", "b"]);
        ListPool<string>.Release(list);
        var again = ListPool<string>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<string>.Release(again);
    }
}

/// <summary>
/// Its Pool is filled from the "pool" entry of the scene file, with the source resolved by object
/// name.
/// </summary>
public sealed class PoolOwner : Behaviour
{
    public SceneObjectPooler Pool = new();
}
