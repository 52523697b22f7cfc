using BattleEngine;

namespace Game.Tests.Battle;

/// <summary>The room's members as this device knows them: whose damage shows next, pause and retreat, the panel layer.</summary>
public sealed class FriendListTests : IDisposable
{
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

    // The forced-retreat notice holds while the scene allows no menu (a Pyrel drive, a wave change), as the pause
    // menu's button does; with no battle left there is nothing to wait for.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_retreat_notice_waits_while_the_scene_allows_no_menu(bool battle, bool menuOpenable, bool waits)
    {
        if (battle)
        {
            BattleManager.Begin(1);
            BattleManager.Data.Scene.MenuOpenable = menuOpenable;
        }
        Assert.Equal(waits, BattleEngine.Task.Friend.ActionApi.RetreatNoticeWaits());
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

    // A member as earlier versions packed her into the recovery file: the waiting damage under "PendingDamages".
    private static byte[] OldMember()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePack.MessagePackWriter(buffer);
        w.WriteMapHeader(12);
        static void Map(ref MessagePack.MessagePackWriter w, string name, long id, long value)
        {
            w.Write(name);
            w.WriteMapHeader(1);
            w.Write(id);
            w.Write(value);
        }
        w.Write("UpdateCounter"); w.Write(2);
        w.Write("UserId"); w.Write(5);
        w.Write("PlayerName"); w.Write("ともだち");
        w.Write("TitleName"); w.Write("剣士");
        w.Write("Karma"); w.Write(3);
        w.Write("Partners"); w.WriteArrayHeader(0);
        w.Write("UpdateTime"); w.Write(1.5f);
        w.Write("IsPause"); w.Write(true);
        w.Write("IsRetreat"); w.Write(false);
        Map(ref w, "OldDamages", 7, 100);
        Map(ref w, "NewDamages", 7, 250);
        Map(ref w, "PendingDamages", 7, 150);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    [Fact]
    public void A_member_kept_by_an_earlier_version_reads_back_with_her_waiting_damage_and_packs_under_the_same_names()
    {
        var data = BattlePack.Unpack<FriendData>(OldMember());
        Assert.Equal((2, 5, "ともだち", 3, true), (data.UpdateCounter, data.UserId, data.PlayerName, data.Karma, data.IsPause));
        Assert.Equal(150, data.EnemyDamages[7]);
        // Her reported 250 is what the update commits: the same total reported again queues nothing.
        data.UpdateDamages();
        data.SetEnemyDamage(7, 250);
        Assert.False(data.IsEnemyDamage);
        data.SetEnemyDamage(7, 300);
        var again = BattlePack.Unpack<FriendData>(data.ToMsgPac());
        Assert.Equal(50, again.EnemyDamages[7]);
        var reader = new MessagePack.MessagePackReader(data.ToMsgPac());
        var names = new List<string>();
        for (var n = reader.ReadMapHeader(); n > 0; n--)
        {
            names.Add(reader.ReadString()!);
            reader.Skip();
        }
        Assert.Superset(new HashSet<string> { "OldDamages", "NewDamages", "PendingDamages" }, names.ToHashSet());
    }
}
