/*
 * Checks what ActionSkill.Apply does with a drive's skills in a battle built from the fixture. A
 * test first fills the front member's Pyrel.Skills, the last wave's LastHit or the weapon's
 * values, then calls Apply once. Results are read from the cues the recording sink caught and from
 * the battle's own data. xUnit makes a new instance for each test, so the sink starts empty, and
 * Dispose ends the battle afterwards.
 */
using BattleEngine;
using BattleEngine.Task.Pyrel;

namespace Game.Tests.Battle;

/// <summary>What a drive's skills show once they apply: their effects, the front member's heal number and her LP loss.</summary>
public sealed class DriveSkillTests : IDisposable
{
    private readonly RecordingSink _sink = new();

    public void Dispose() => BattleManager.End();

    /// <summary>
    /// Main is the first player in the list, the front member whose drive the tests apply. The sink
    /// is handed over at setup, which is how the cues of this battle reach the assertions.
    /// </summary>
    private (BattleData Data, Player Main) Battle()
    {
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        data.Wave.StrikeTroop!.Make();
        BattleFixture.BindStates(data);
        return (data, data.Players.List[0]);
    }

    /// <summary>
    /// An instant skill gets a duration value of 0 and a timed one 10. Effect 0 means that the
    /// skill names no effect of its own.
    /// </summary>
    private static BuffSkillData Skill_(Skill.Target target, Skill.Range range, Skill.MathType math, Skill.Parameter parameter,
        float value, Skill.Duration duration = Skill.Duration.Timer, int effect = 0) =>
        new(target, range, math, parameter, value, duration, duration == Skill.Duration.Instant ? 0 : 10, effect, false, 0);

    /// <summary>
    /// Keeps the order in which the cues were recorded, so comparing with this list checks sequence
    /// and repetition as well as content.
    /// </summary>
    private List<(int Id, Player? Player, Enemy? Enemy)> Effects() =>
        [.. _sink.Cues.Where(c => c.Kind == BattleCueKind.Effect).Select(c => (c.Id, c.Player, c.Enemy))];

    [Fact]
    public void Counted_skills_spawn_their_effect_on_the_member_or_on_each_enemy_the_drive_hit()
    {
        var (data, main) = Battle();
        var troop = data.Wave.StrikeTroop!;
        // The second enemy is the one hit, so an effect wrongly placed on the first would show up.
        var hit = troop.Enemies[1];
        // The drive struck one enemy twice: its effects play on it once per hit.
        foreach (var _ in (int[])[1, 2]) data.Logger.LastWave.LastHit.Add(new HitLog { EnemyId = hit.Data.WaveEnemyId });
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Player, Skill.Range.Single, Skill.MathType.Addition, Skill.Parameter.TimeHeal, 5, effect: 31));
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Enemy, Skill.Range.All, Skill.MathType.Addition, Skill.Parameter.Mez, 1, effect: 32));
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Player, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Attack, 1.2f, effect: 33));
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Enemy, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Defense, 0.8f, effect: 34));
        // Effect 0 is none.
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Player, Skill.Range.All, Skill.MathType.Multiply, Skill.Parameter.Speed, 1.2f));
        ActionSkill.Apply(main);
        // Six cues come from four numbered effects: 31 and 33 once each on the member, even though
        // 33 has range All, and 32 and 34 twice each, once per entry in LastHit. Range All on an
        // enemy skill therefore reaches only the enemies that were hit.
        Assert.Equal([(31, main, null), (32, null, hit), (32, null, hit), (33, main, null), (34, null, hit), (34, null, hit)], Effects());
    }

    [Fact]
    public void A_mez_on_an_enemy_hit_twice_starts_once_and_shows_its_stun_or_its_cancel_once_per_hit()
    {
        var (data, main) = Battle();
        var troop = data.Wave.StrikeTroop!;
        var (stunned, resisting) = (troop.Enemies[0], troop.Enemies[1]);
        resisting.Data.Skills.Add(new EnemySkill(1, EnemyAI.PassiveSKill.MezCancel, 0, 0, true, EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0));
        // The hits alternate between the two enemies, so each enemy's second hit arrives after one
        // on the other.
        foreach (var e in (Enemy[])[stunned, resisting, stunned, resisting])
            data.Logger.LastWave.LastHit.Add(new HitLog { EnemyId = e.Data.WaveEnemyId });
        // A hit on an enemy no longer in the troop finds nobody and is skipped.
        data.Logger.LastWave.LastHit.Add(new HitLog { EnemyId = -5 });
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Enemy, Skill.Range.All, Skill.MathType.Addition, Skill.Parameter.Mez, 1, effect: 32));
        ActionSkill.Apply(main);
        // The resisting enemy gets no effect 32 at all; its two hits appear as MezCancel cues
        // instead.
        Assert.Equal([(32, null, stunned), (32, null, stunned)], Effects());
        Assert.Equal([resisting, resisting], _sink.Cues.Where(c => c is { Kind: BattleCueKind.Attention, Text: "MezCancel" }).Select(c => c.Enemy));
        // Two hits must leave one mez in the list, since Assert.Single fails on a duplicate.
        var mez = Assert.Single(data.BuffSkill.EnemyBuff(stunned.Data.WaveEnemyId)!.Effects);
        Assert.True(mez.IsEffect);
        Assert.Equal(0, mez.Counter);
        Assert.Null(data.BuffSkill.EnemyBuff(resisting.Data.WaveEnemyId));
    }

    [Theory]
    [InlineData(Skill.Range.Single, 14)]
    [InlineData(Skill.Range.All, 15)]
    public void A_drive_heal_shows_only_the_front_members_number(Skill.Range range, int effect)
    {
        var (data, main) = Battle();
        // Equal starting HP makes the reach readable from the result: 100 + 40 = 140 for a healed
        // member, 100 for the others.
        foreach (var p in data.Players.List) p.Data.Weapon.Data.Hp = 100;
        main.Data.Pyrel.Skills.Add(Skill_(Skill.Target.Player, range, Skill.MathType.Addition, Skill.Parameter.Heal, 40, Skill.Duration.Instant));
        ActionSkill.Apply(main);
        // The cue's Id carries the healed amount, and even a heal for everyone produces one
        // number, on the front member.
        Assert.Equal([(40, main)], _sink.Cues.Where(c => c.Kind == BattleCueKind.HealNumber).Select(c => (c.Id, c.Player)));
        // The skill was made with effect 0, so the 14 or 15 shown here follows from its range, not
        // from the skill's data.
        Assert.Equal([(effect, main, null)], Effects());
        Assert.Equal(data.Players.List.Select((p, i) => i == 0 || range == Skill.Range.All ? 140L : 100L), data.Players.List.Select(p => (long)p.Data.Weapon.Data.Hp));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(1, true)]
    // Already at none: the weapon is beyond repair and the card shows no further loss.
    [InlineData(0, false)]
    public void A_drive_that_leaves_her_at_no_HP_costs_a_life_shown_on_her_card_unless_none_was_left(int lp, bool shown)
    {
        var (_, main) = Battle();
        var weapon = main.Data.Weapon.Data;
        weapon.Lp = lp;
        weapon.Hp = 0;
        // No skill is added here: the life is taken by Apply itself when it finds HP at 0. LP 3
        // becomes 2 and LP 1 becomes 0, both with a cue; LP 0 stays 0 and only marks the weapon
        // irreversible.
        ActionSkill.Apply(main);
        Assert.Equal(Math.Max(0, lp - 1), weapon.Lp);
        // Losing the last life does not yet make the weapon irreversible; that takes a drive that
        // starts with none.
        Assert.Equal(!shown, weapon.Irreversible);
        Assert.Equal(shown, _sink.Cues.Any(c => c.Kind == BattleCueKind.LpMinus && c.Player == main));
    }
}
