/*
 * Checks what follows when blows finish: the stuns and counted buffs an enemy's attack gives the
 * party, the sounds of a party hit on an enemy, and the healing a drive returns. Each test sets up
 * a battle from the fixture session with a RecordingSink, acts, then reads the battle data, the
 * gathered cues or both. Tests that need a live enemy call Make on the strike troop and then
 * BindStates before acting. The battle is static state in BattleManager, so each class ends it in
 * Dispose.
 */
using BattleEngine;
using BattleEngine.EnemyTask;

namespace Game.Tests.Battle;

/// <summary>The buffs an enemy's finished attack gives the party: the instant stun and the counted buffs, and who resists.</summary>
public sealed class EnemyFinishSkillTests : IDisposable
{
    private readonly RecordingSink _sink = new();

    public void Dispose() => BattleManager.End();

    /// <summary>
    /// Starts every wait gauge at 80, the value the expected results are counted from. The
    /// arguments are indexes into the player list, and those members get a passive skill on their
    /// weapon that repels stuns.
    /// </summary>
    private BattleData Party(params int[] resisting)
    {
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        foreach (var p in data.Players.List) p.Data.Wait.Progress = 80;
        // A chance of 100 beats every roll, so these members always resist.
        foreach (var i in resisting)
            data.Players.List[i].Data.Weapon.Skills.Add(new PassiveSkill(1, "r", Skill.Range.Single, Skill.Parameter.Stun,
                Skill.MathType.Repel_Percent, 0, 0, 0, 100, 0, 1, 0, 0, false));
        return data;
    }

    /// <summary>
    /// The defaults make an instant stun aimed at the party; target and parameter can be changed to
    /// make a skill that must leave the gauges alone.
    /// </summary>
    private static BuffSkillData Stun(Skill.Range range, Skill.MathType math, float value, bool repelBreak = false,
        Skill.Target target = Skill.Target.Player, Skill.Parameter parameter = Skill.Parameter.Stun) =>
        new(target, range, math, parameter, value, Skill.Duration.Instant, 0, 0, repelBreak, 0);

    /// <summary>
    /// Columns are range, math, value, resisting indexes, whether the skill breaks resistance, the
    /// three gauges afterwards and the label. Adding 30 gives 80 - 30 = 50, and 200 stops at 0. A
    /// rate of 0.45 gives 55 from the full 100, not 44 from the current 80. Single range touches
    /// the first member only.
    /// </summary>
    public static TheoryData<Skill.Range, Skill.MathType, float, int[], bool, float[], string?> Cases => new()
    {
        // Points back from 80, or to floor((1 - rate) * 100).
        { Skill.Range.All, Skill.MathType.Addition, 30, [], false, [50, 50, 50], null },
        { Skill.Range.All, Skill.MathType.Multiply, 0.45f, [], false, [55, 55, 55], null },
        { Skill.Range.All, Skill.MathType.Addition, 200, [], false, [0, 0, 0], null },
        { Skill.Range.Single, Skill.MathType.Addition, 30, [], false, [50, 80, 80], null },
        // The one in front resists with a label; a resisting bench member passes quietly.
        { Skill.Range.All, Skill.MathType.Addition, 30, [0, 2], false, [80, 50, 80], "InSkillResist" },
        { Skill.Range.All, Skill.MathType.Addition, 30, [1], false, [50, 80, 50], null },
        { Skill.Range.All, Skill.MathType.Addition, 30, [0, 1], true, [50, 50, 50], "InSkillAntiResist" },
        { Skill.Range.Single, Skill.MathType.Addition, 30, [0], false, [80, 80, 80], "InSkillResist" },
        { Skill.Range.Single, Skill.MathType.Addition, 30, [0], true, [50, 80, 80], "InSkillAntiResist" },
        // Only points and rates stun.
        { Skill.Range.All, Skill.MathType.Repel_Percent, 30, [], false, [80, 80, 80], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_party_stun_pushes_back_the_wait_gauges_it_reaches(Skill.Range range, Skill.MathType math, float value,
        int[] resisting, bool repelBreak, float[] progress, string? label)
    {
        var data = Party(resisting);
        ActionAttackFinish.InstantSkill(Stun(range, math, value, repelBreak));
        Assert.Equal(progress, data.Players.List.Select(p => p.Data.Wait.Progress));
        // One label at most is expected, on the member in front, even when two members resist: the
        // row with 0 and 1 resisting shows a single InSkillAntiResist.
        var labels = _sink.Cues.Where(c => c.Kind == BattleCueKind.Attention).ToList();
        if (label is null) Assert.Empty(labels);
        else Assert.Equal((label, data.Players.List[0]), (Assert.Single(labels).Text, Assert.Single(labels).Player));
        // The stunned member's card shows her gauge where it now stands.
        var shown = _sink.Cues.Where(c => c.Kind == BattleCueKind.CardWait).Select(c => c.Player).ToList();
        // The sequences are compared in order, so the card cues must follow the player list and
        // leave out members whose gauge stayed at 80.
        Assert.Equal(data.Players.List.Where(p => p.Data.Wait.Progress != 80), shown);
    }

    /// <summary>
    /// Each row changes one thing about a working stun: the first aims it at the enemy, the second
    /// keeps the party as target but asks for Mez.
    /// </summary>
    [Theory]
    [InlineData(Skill.Target.Enemy, Skill.Parameter.Stun)]
    [InlineData(Skill.Target.Player, Skill.Parameter.Mez)]
    public void Other_instant_skills_stun_nobody(Skill.Target target, Skill.Parameter parameter)
    {
        var data = Party();
        ActionAttackFinish.InstantSkill(Stun(Skill.Range.All, Skill.MathType.Addition, 30, target: target, parameter: parameter));
        Assert.All(data.Players.List, p => Assert.Equal(80, p.Data.Wait.Progress));
    }

    /// <summary>
    /// Columns are whether the member resists, whether the skill breaks resistance, whether the
    /// buff takes hold, and the label. Breaking through still shows a label, but a different one
    /// from plain resistance.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, null)]
    [InlineData(true, false, false, "InSkillResist")]
    [InlineData(true, true, true, "InSkillAntiResist")]
    public void A_counted_buff_on_the_last_target_is_resisted_unless_it_breaks_through(bool resists, bool repelBreak, bool spawned, string? label)
    {
        var data = Party(resists ? [0] : []);
        data.Wave.StrikeTroop!.Make();
        BattleFixture.BindStates(data);
        var enemy = data.Wave.StrikeTroop.Enemies[0];
        // The impact gives the enemy its last target. The check below pins that to the main
        // player, whom the later cue filters look for.
        enemy.AttackImpact();
        var main = data.Players.MainPlayer!;
        Assert.Same(main, enemy.LastTargetPlayer);
        // The 7 is the effect id that the Effect cue is matched on below.
        var skill = new BuffSkillData(Skill.Target.Player, Skill.Range.Single, Skill.MathType.Multiply, Skill.Parameter.Stun, 0.5f,
            Skill.Duration.Timer, 10, 7, repelBreak, 0);
        data.BuffSkill.Add(skill);
        // Drops the cues raised while the troop was made and the impact ran, so that only those of
        // CounterSkill are counted.
        _sink.Cues.Clear();
        ActionAttackFinish.CounterSkill(enemy, skill);
        Assert.Equal(spawned, _sink.Cues.Any(c => c.Kind == BattleCueKind.BuffIcon && c.Player == main));
        // Its effect shows over the one in front only when the buff took hold.
        Assert.Equal(spawned, _sink.Cues.Any(c => c.Kind == BattleCueKind.Effect && c.Id == 7 && c.Player == main));
        // With no attention cue SingleOrDefault gives a default cue whose Text is null, which
        // matches a null label. Two such cues would throw.
        Assert.Equal(label, _sink.Cues.SingleOrDefault(c => c.Kind == BattleCueKind.Attention).Text);
    }
}

/// <summary>The sounds of a party hit on an enemy: the weapon's own, then its element's for the kind of hit.</summary>
public sealed class EnemyHitSoundTests : IDisposable
{
    private readonly Platform.Hosting.HeadlessHost _host = new();
    private readonly RecordingSink _sink = new();

    public void Dispose()
    {
        BattleManager.End();
        _host.Dispose();
    }

    /// <summary>
    /// Columns are the pyrel flag, the attack type, the expected sound ids in order and,
    /// optionally, the element. Left out, the element is 1, the only one in the master set below.
    /// </summary>
    [Theory]
    [InlineData(false, 0, new[] { 51 })]
    [InlineData(true, 0, new[] { 53 })]
    [InlineData(false, 4, new[] { 7, 51 })] // attack type 4 sounds 7
    [InlineData(false, 4, new[] { 7 }, 9)] // an element the master does not know: only the weapon's
    public void A_landing_hit_plays_the_weapons_sound_then_its_elements(bool pyrel, int attackType, int[] expected, int element = 1)
    {
        Vorel.MasterData.Set(new global::Model.MasterDataSet
        {
            // Each kind of hit has its own id, so the id heard tells which kind was chosen: 51 for
            // a plain hit, 53 for a pyrel one.
            elements = [new global::Model.Element { id = 1, normal_attack_se_id = 51, weak_point_attack_se_id = 52, pyrel_drive_se_id = 53 }],
        });
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        data.Wave.StrikeTroop!.Make();
        BattleFixture.BindStates(data);
        var main = data.Players.List[0];
        main.Data.Weapon.Data.ElementId = element;
        main.Data.Weapon.Data.AttackTypeId = attackType;
        var enemy = data.Wave.StrikeTroop.Enemies[0];
        enemy.Data.ElementId = 0;
        enemy.DamageImpact(new AttackData(main, enemy, 0, 0, pyrel));
        // The sounds under test come from CallTriggerEvent, so whatever was raised up to
        // DamageImpact is dropped first.
        _sink.Cues.Clear();
        enemy.CallTriggerEvent();
        // Ruling out a miss first separates a blow that did not land from one that landed with the
        // wrong sounds.
        Assert.DoesNotContain(_sink.Cues, c => c.Kind == BattleCueKind.Miss);
        // Id 37 is left out of the comparison; the other sounds must match in order, the weapon's
        // before the element's.
        Assert.Equal(expected, _sink.Cues.Where(c => c.Kind == BattleCueKind.SoundEffect && c.Id != 37).Select(c => c.Id));
    }
}

/// <summary>A drive's damage heal: a share of each landing hit, or a fixed amount, back to the striker or the party.</summary>
public sealed class DriveDamageHealTests : IDisposable
{
    private readonly RecordingSink _sink = new();

    public void Dispose() => BattleManager.End();

    /// <summary>
    /// A fixed heal of 40.2 gives 41, so a fraction rounds up. Range All heals the whole party by
    /// 25, and Repel_Percent heals nobody.
    /// </summary>
    [Theory]
    [InlineData(Skill.Range.Single, Skill.MathType.Addition, 40.2f, 41, false)]
    [InlineData(Skill.Range.All, Skill.MathType.Addition, 25, 25, true)]
    [InlineData(Skill.Range.Single, Skill.MathType.Repel_Percent, 40, 0, false)]
    public void A_drive_hit_heals_the_striker_or_the_party_with_one_number(Skill.Range range, Skill.MathType math, float value, int heal, bool party)
    {
        var data = BattleDataSetup.Setup(BattleFixture.Session(), 1, _sink);
        data.Wave.StrikeTroop!.Make();
        BattleFixture.BindStates(data);
        // A known 100 HP makes the last check a plain sum: in the first row the striker ends at
        // 141 and the others stay at 100.
        foreach (var p in data.Players.List) p.Data.Weapon.Data.Hp = 100;
        var main = data.Players.List[0];
        // The heal sits among the skills of the striker's Pyrel, so the hit below is made with the
        // pyrel flag set.
        main.Data.Pyrel.Skills.Add(new BuffSkillData(Skill.Target.Player, range, math, Skill.Parameter.DamageHeal, value,
            Skill.Duration.Instant, 0, 0, false, 0));
        var enemy = data.Wave.StrikeTroop.Enemies[0];
        enemy.DamageImpact(new AttackData(main, enemy, 0, 0, true));
        enemy.CallTriggerEvent();
        Assert.DoesNotContain(_sink.Cues, c => c.Kind == BattleCueKind.Miss);
        // The cue's Id carries the amount healed. Only the striker shows a number, even when the
        // whole party gains HP.
        Assert.Equal(heal == 0 ? [] : [(heal, main)], _sink.Cues.Where(c => c.Kind == BattleCueKind.HealNumber).Select(c => (c.Id, c.Player)));
        Assert.Equal(data.Players.List.Select((p, i) => 100L + (i == 0 || party ? heal : 0)), data.Players.List.Select(p => (long)p.Data.Weapon.Data.Hp));
    }
}
