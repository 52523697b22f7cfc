/*
 * Checks how BattleDataSetup turns a session record into battle data, and which records it
 * refuses. Tests take a complete session from BattleFixture, change a few fields in place and
 * build it, so a difference in the result comes from those fields. Bad records are listed in
 * Malformed as an expected message fragment and an edit, and one theory runs them. A companion
 * test builds a record at the limits to show that the bounds themselves are allowed. The guild and
 * error-reply tests cover the two other ways in, SetupGuild and TryStart.
 */
using BattleEngine;

namespace Game.Tests.Battle;

public sealed class BattleSetupTests : IDisposable
{
    /// <summary>
    /// The running battle is static state that outlives the test object, so it is ended after every
    /// test and every theory row. Otherwise a HasBattle check could see the battle of an earlier
    /// test.
    /// </summary>
    public void Dispose() => BattleManager.End();

    [Fact]
    public void The_record_builds_party_troops_gauge_and_switches()
    {
        var session = BattleFixture.Session();
        // The waves go in backwards, so the later assertion on [1, 2] proves that troops are
        // ordered by sequence and not by their place in the record.
        session.quest!.quest_waves = [.. session.quest.quest_waves!.Reverse()];
        // After the reversal, index 0 holds the wave that comes out second. Its max_hp of 5 is
        // therefore read back from NormalTroops[1], where it has been raised to 100_000.
        session.quest.quest_waves[0].enemies![0].max_hp = 5;
        // This partner has no weapon to pair with, so the party must still come out as three
        // members.
        session.user_deck!.user_partners = [.. session.user_deck.user_partners!, BattleFixture.Partner(4)];
        var data = BattleFixture.Build(session);
        Assert.Equal([PlayerRoll.Main, PlayerRoll.Sub1, PlayerRoll.Sub2], data.Players.List.Select(p => p.Data.Roll));
        Assert.Same(data.Players.List[0], data.Players.MainPlayer);
        Assert.Equal([1, 2], data.Wave.NormalTroops.Select(t => t.Data.Sequence));
        Assert.Equal(100_000, data.Wave.NormalTroops[1].Enemies[0].Data.HpMax);
        // The top rate follows the number of gauge points in the record, which the next line pins
        // at nine.
        Assert.Equal(9, data.Pyrel.MaxRate);
        Assert.Equal(9, session.pyrel_gauge_points!.Length);
        Assert.Single(data.Logger.WaveLogs);
        var w = data.Players.List[0].Data.Weapon.Data;
        Assert.Equal((3, false, 2), (w.AttackEffectId, w.PreventBurnup, w.AttackCount));
        Assert.Equal([4, 9], w.TagNumbers);
        Assert.Equal(3, data.BuffSkill.List.Count);
        Assert.Equal(3, data.Players.List.Sum(p => p.Data.Pyrel.Skills.Numbers.Count));
        Assert.True(data.Basic.RandomTarget);
        Assert.Equal(BattleType.Default, data.Basic.Type);
        Assert.Equal(1f, data.Basic.HitRates[0]);
    }

    [Fact]
    public void Behaviour_rows_with_equal_conditions_share_one_condition()
    {
        var session = BattleFixture.Session(members: 1, enemiesPerWave: 1, waves: 1);
        // Parameter, rate and hit count are the same in each row, so only the number and the
        // condition type can separate them.
        global::Model.EnemyBehavior Row(int n, string c) => new() { number = n, condition_type = c, condition_param = 1, rate = 100, hit_count = 1 };
        // Rows are sorted by number first, then only neighbours with equal conditions merge.
        // Sorted, they read Basic, Basic, EnemyLife, Basic, Nonsense, so 1 and 2 share a condition
        // while 4, also Basic, starts its own because 3 stands between.
        session.quest!.quest_waves![0].enemies![0].enemy_behaviors = [Row(3, "EnemyLife"), Row(1, "Basic"), Row(2, "Basic"), Row(4, "Basic"), Row(5, "Nonsense")];
        var conditions = BattleFixture.Build(session).Wave.NormalTroops[0].Enemies[0].Data.Behavior.Conditions;
        Assert.Equal([[1, 2], [3], [4], [5]], conditions.Select(c => c.Actions.Select(a => a.Number).ToArray()));
        // An unknown condition name is read as None and the record is still accepted, unlike an
        // unknown divergence type, which refuses the battle.
        Assert.Equal(EnemyAI.ConditionType.None, conditions[3].FirstType);
    }

    /// <summary>
    /// Each edit should break one rule, and the text must appear in the error so that the right
    /// rule is seen to fire. The 1050-enemy case shows the care this takes: 21 waves of 50 keep
    /// within the limits of 99 waves and 50 enemies per wave, so only the quest total of 1000 is
    /// exceeded.
    /// </summary>
    public static TheoryData<string, Action<global::Model.BattleSession>> Malformed => new()
    {
        { "not a Parameter name", s => s.user_deck!.user_weapons![0]!.weapon!.weapon_arts!.weapon_arts_effects![0].parameter = "Atack" },
        { "rank 0 twice", s => s.hit_rates = [new global::Model.HitRate { rank = 0 }, new global::Model.HitRate { rank = 0 }] },
        { "user id 5 twice", s => s.room_members = [Member(5), Member(5)] },
        { "quest is missing", s => s.quest = null },
        { "weapon_arts is missing", s => s.user_deck!.user_weapons![1]!.weapon!.weapon_arts = null },
        { "partner is missing", s => s.user_deck!.user_partners![0].partner = null },
        { "title is missing", s => s.room_members = [new global::Model.User { id = 3 }] },
        { "user_deck is missing", s => s.user_deck = null },
        { "job 1 job_skills[0] is missing", s => s.user_deck!.user_partners![0].partner!.job!.job_skills = [null!] },
        { "enemy 101 enemy_behaviors[0] is missing", s => s.quest!.quest_waves![0].enemies![0].enemy_behaviors = [null!] },
        { "'Nope' is not a DivergenceType name", s => s.quest!.quest_wave_divergences = [new global::Model.QuestWaveDivergence { condition_type = "Nope" }] },
        // A turn onto a route without waves would leave the battle with nothing to fight.
        { "may turn after wave 1, but quest.secret_quest_waves is empty", s =>
        {
            // "Absolute" is an accepted condition name, so what is refused here is the turn
            // itself, which has no secret waves to lead to.
            s.quest!.divergent_wave_sequence = 1;
            s.quest.quest_wave_divergences = [new global::Model.QuestWaveDivergence { condition_type = "Absolute" }];
        } },
        // Records that would never end: nothing to fight, or nobody allowed onto the field.
        { "quest.quest_waves is empty", s => s.quest!.quest_waves = [] },
        { "quest.quest_waves[1] has no enemies", s => s.quest!.quest_waves![1].enemies = [] },
        { "quest.quest_waves[0] max_enemy -1 lets no enemy onto the field", s => s.quest!.quest_waves![0].max_enemy = -1 },
        { "quest.quest_waves[0] max_enemy 0", s => s.quest!.quest_waves![0].max_enemy = 0 },
        { "user_deck holds no girl", s => s.user_deck!.user_weapons = [] },
        // Beyond the game's bounds, by one and by a hundred thousand (one shared entry, so the test itself stays small).
        { "holds 51 enemies, more than 50", s => s.quest!.quest_waves![0].enemies = [.. Enumerable.Repeat(BattleFixture.Enemy(1), 51)] },
        { "holds 100000 enemies, more than 50", s => s.quest!.quest_waves![0].enemies = [.. Enumerable.Repeat(BattleFixture.Enemy(1), 100_000)] },
        { "quest.quest_waves holds 100 waves, more than 99", s => s.quest!.quest_waves = [.. Enumerable.Repeat(s.quest.quest_waves![0], 100)] },
        { "quest.secret_quest_waves holds 100000 waves", s => s.quest!.secret_quest_waves = [.. Enumerable.Repeat(s.quest.quest_waves![0], 100_000)] },
        { "the quest holds 1050 enemies, more than 1000", s => s.quest!.quest_waves = [.. Enumerable.Range(1, 21).Select(w => new global::Model.QuestWave
            { sequence = w, max_enemy = 5, enemies = [.. Enumerable.Repeat(BattleFixture.Enemy(w), 50)] })] },
        { "user_deck holds 4 girls, more than 3", s =>
        {
            // Partners and weapons must both grow to four, because a girl needs the pair; surplus
            // partners alone are ignored.
            s.user_deck!.user_partners = [.. Enumerable.Range(1, 4).Select(BattleFixture.Partner)];
            s.user_deck.user_weapons = [.. Enumerable.Range(1, 4).Select(i => BattleFixture.UserWeapon(i))];
        } },
        { "user_deck holds 100000 entries, more than 10", s => s.user_deck!.user_partners = [.. Enumerable.Repeat(BattleFixture.Partner(1), 100_000)] },
        { "room_members holds 5 members, more than 4", s => s.room_members = [.. Enumerable.Range(1, 5).Select(Member)] },
    };

    [Fact]
    public void A_record_at_every_bound_builds_and_extra_partners_beyond_the_pairs_are_ignored()
    {
        // The session has 99 waves of one enemy, and the first is then filled to 50. That makes 98
        // + 50 = 148 enemies, well under the quest's total limit of 1000.
        var session = BattleFixture.Session(members: BattleRecordLimits.MaxPartyMembers, enemiesPerWave: 1, waves: BattleRecordLimits.MaxWavesPerRoute);
        session.quest!.quest_waves![0].enemies = [.. Enumerable.Range(1, BattleRecordLimits.MaxEnemiesPerWave).Select(i => BattleFixture.Enemy(i))];
        // A wave may hold more enemies than the field shows: they step in as others fall.
        session.quest.quest_waves[0].max_enemy = 3;
        // Ten partners meet only three weapons, so three players are expected below.
        session.user_deck!.user_partners = [.. Enumerable.Range(1, BattleRecordLimits.MaxDeckEntries).Select(BattleFixture.Partner)];
        session.room_members = [.. Enumerable.Range(1, BattleRecordLimits.MaxRoomMembers).Select(Member)];
        var data = BattleFixture.Build(session);
        Assert.Equal(BattleRecordLimits.MaxPartyMembers, data.Players.List.Count);
        Assert.Equal(BattleRecordLimits.MaxWavesPerRoute, data.Wave.NormalTroops.Count);
        // IsMade marks the enemies already on the field: 3 of the wave's 50, as max_enemy allows.
        Assert.Equal(3, data.Wave.NormalTroops[0].Enemies.Count(e => e.Data.IsMade));
        Assert.Equal(BattleRecordLimits.MaxRoomMembers, data.Friend.OrderUserIds.Count);
    }

    /// <summary>
    /// Fills the nested records so that a member passes validation; one without a title, for
    /// example, is refused.
    /// </summary>
    private static global::Model.User Member(int id) => new()
    {
        id = id, title = new global::Model.Title(), current_job = new global::Model.Job(), leader_weapon = new global::Model.Weapon(), leader_user_weapon = new global::Model.UserWeapon(),
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_record_refuses_the_battle_with_a_clear_error_and_leaves_none_running(string expected, Action<global::Model.BattleSession> spoil)
    {
        // The edit changes the session in place, so each row needs a fresh one.
        var session = BattleFixture.Session();
        spoil(session);
        // Assert.Throws accepts only this exact exception type, so a stray NullReferenceException
        // from a missing part of the record would fail the test.
        var e = Assert.Throws<BattleRecordException>(() => BattleDataSetup.Setup(session, 1));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.False(BattleManager.HasBattle);
    }

    [Fact]
    public void A_guild_record_marks_the_battle_and_its_time_limit()
    {
        var guild = new global::Model.GuildBattleSession { guild_battle_time_left = 300 };
        var plain = BattleFixture.Session();
        // Copies the public fields of the plain session into the guild record, which inherits
        // them. The copy is shallow: both records then share the same quest and deck objects.
        foreach (var f in typeof(global::Model.BattleSession).GetFields()) f.SetValue(guild, f.GetValue(plain));
        // The flag is static and decides the time limit: 300 seconds outside training, -1 in
        // training. It is therefore set before each build and put back to false at the end.
        BattleData.IsTraining = false;
        var data = BattleDataSetup.SetupGuild(guild, 1);
        Assert.Equal((1, 300, true, BattleType.Guild), (data.Basic.GuildId, data.Basic.BattleSec, data.Basic.SimpleEffect, data.Basic.Type));
        Assert.Equal(290, data.Basic.GuildSecondsLeft(data.Basic.StartAt.AddSeconds(10)));
        // A clock set back before the start gives no extra time; one far past it gives none left.
        data.Basic.StartAt = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The time left is held between 0 and the limit. Without that, 45 seconds before the start
        // would give 345, and an hour after it would give -3300.
        Assert.Equal(300, data.Basic.GuildSecondsLeft(data.Basic.StartAt.AddSeconds(-45)));
        Assert.Equal(0, data.Basic.GuildSecondsLeft(data.Basic.StartAt.AddHours(1)));
        BattleData.IsTraining = true;
        Assert.Equal(-1, BattleDataSetup.SetupGuild(guild, 1).Basic.BattleSec);
        BattleData.IsTraining = false;
    }

    [Fact]
    public void An_error_reply_is_refused_without_a_second_message()
    {
        var reply = BattleFixture.Session();
        // The rest of the record is complete, so the error type alone must cause the refusal.
        // TryStart returns false with a null error because the message has already been shown.
        reply.error_type = "Error";
        reply.error_message = "shown by the request layer";
        Assert.False(BattleDataSetup.TryStart(reply, 1, out var error));
        Assert.Null(error);
        Assert.False(BattleManager.HasBattle);
    }
}
