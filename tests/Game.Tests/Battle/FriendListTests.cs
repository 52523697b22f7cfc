using BattleEngine;

namespace Game.Tests.Battle;

/// <summary>The room's members as this device knows them: whose damage shows next, pause and retreat, the panel layer.</summary>
public sealed class FriendListTests : IDisposable
{
    private readonly RecordingSink _sink = new();

    public void Dispose() => BattleManager.End();

    private static FriendPlayer Member(int id, float updated) => new(new FriendData(id, $"m{id}", "t", 0, []) { UpdateTime = updated });

    [Fact]
    public void The_member_shown_next_is_the_one_with_damage_waiting_whose_last_update_is_oldest()
    {
        var list = new FriendList();
        FriendPlayer a = Member(1, 10), b = Member(2, 5), c = Member(3, 1);
        foreach (var m in (FriendPlayer[])[a, b, c]) list.Add(m);
        Assert.Null(list.GetAttacker());
        a.Data.SetEnemyDamage(7, 50);
        b.Data.SetEnemyDamage(7, 40);
        Assert.Same(b, list.GetAttacker());
        // Two reports in one poll: only the last total's increment waits.
        b.Data.SetEnemyDamage(8, 120);
        b.Data.SetEnemyDamage(8, 180);
        Assert.Equal(180, b.Data.EnemyDamages[8]);
        b.Data.UpdateDamages();
        Assert.Same(a, list.GetAttacker());
        Assert.Same(a, list.GetOwner());
        Assert.Null(list.GetFriend(9));
    }

    [Fact]
    public void A_retreat_is_final_and_pause_changes_after_it_are_ignored()
    {
        var m = Member(2, 0);
        m.SetPause(true);
        m.SetRetreat();
        Assert.Equal((true, false), (m.Data.IsRetreat, m.Data.IsPause));
        m.SetPause(true);
        m.SetRetreat();
        Assert.False(m.Data.IsPause);
    }

    [Fact]
    public void A_room_where_the_player_stands_alone_shows_the_layer_without_a_panel()
    {
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        var list = new FriendList();
        list.Add(Member(data.Basic.UserId, 0));
        list.Setup();
        Assert.True(list.IsFriend);
        Assert.Equal([0], _sink.Cues.Where(c => c.Kind == BattleCueKind.FriendPanel).Select(c => c.Id));
    }
}
