/*
 * Checks the values an enemy's record derives from its fields, and how damage, heals and skill
 * switches change it. Most tests build a bare record with the Enemy helper and vary only the
 * arguments they care about, so no battle is needed. One test also reads a record from a fixture
 * battle and ends that battle itself.
 */
using System.Numerics;
using BattleEngine;

namespace Game.Tests.Battle;

/// <summary>An enemy's record: its HP bars, damage sums, heal, break line, looks and skill switches.</summary>
public sealed class EnemyModelTests
{
    private static EnemyData Enemy(long hp, long hpMax, int bars = 1, int imageId = 12, int motionId = 0, int npcId = 0, EnemySkillList? skills = null) =>
        new(1, "e", hp, hpMax, bars, 10, 0, 0, 2, imageId, 1, 0, false, false, 1, "", motionId, 0, 0, 0, npcId,
            new Vector3(-100, 40, 33.9f), Vector3.Zero, new EnemyGuard(), new EnemyBehavior(), new EnemyAbilities(), skills ?? new EnemySkillList(), false);

    [Fact]
    public void The_record_takes_its_place_and_order_from_the_position_and_its_maximum_from_the_larger_hp()
    {
        var e = BattleDataSetup.Setup(BattleFixture.Session(), 1, new RecordingSink()).Wave.StrikeTroop!.Enemies[0].Data;
        Assert.Equal(Math.Max(e.Hp, e.HpMax), e.HpMax);
        var made = Enemy(500, 500);
        // Both positions drop the depth to 0, and MakePosition stands 650 to the left of the given
        // x. The order is the depth cut to a whole number, so 33.9 gives 33.
        Assert.Equal((new Vector3(-100, 40, 0), new Vector3(-750, 40, 0), 33), (made.StepPosition, made.MakePosition, made.SortOrder));
        BattleManager.End();
    }

    /// <summary>
    /// With 3 bars each holds 1,000. HP of 2,001 still reaches into the third bar and leaves 2
    /// behind it, while exactly 2,000 has finished that bar and leaves 1. For the damaged look, 900
    /// of 3,000 is exactly 30 %, and 901 is just above.
    /// </summary>
    public static TheoryData<long, int, int, bool> Bars => new()
    {
        // HP of 3,000 in 3 bars: full bars left behind the one being emptied.
        { 2500, 3, 2, false }, { 2001, 3, 2, false }, { 2000, 3, 1, false }, { 1001, 3, 1, false }, { 1000, 3, 0, false },
        // One bar: never a bar behind; the damaged look from 30 % exactly.
        { 3000, 1, 0, false }, { 901, 1, 0, false }, { 900, 1, 0, true }, { 0, 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void Bars_left_and_the_break_line_follow_the_hp(long hp, int bars, int life, bool isBreak)
    {
        var e = Enemy(hp, 3000, bars);
        Assert.Equal((life, isBreak), (e.Life, e.IsBreak));
    }

    [Fact]
    public void Damage_stops_at_zero_but_counts_whole_and_a_heal_neither_revives_nor_overfills()
    {
        var e = Enemy(500, 500);
        // The 300 points beyond the remaining HP still count in the sum, though HP stops at 0.
        e.PlayerDamage(800);
        Assert.Equal((0L, 800L), (e.Hp, e.PlayerDamageSum));
        e.HealHp(100);
        Assert.Equal(0L, e.Hp);
        var f = Enemy(900, 1000);
        f.FriendDamage(0);
        // 900 + 500 would be 1,400, so the heal is held at the maximum of 1,000.
        f.HealHp(500);
        Assert.Equal((1000L, 0L, 0L), (f.Hp, f.PlayerDamageSum, f.FriendDamageSum));
        f.Kill();
        Assert.True(f.HpEmpty);
    }

    [Theory]
    [InlineData(12, "enemy0012")]
    [InlineData(12345, "enemy12345")]
    public void The_figure_name_pads_the_image_id_to_four_digits(int imageId, string name) => Assert.Equal(name, Enemy(1, 1, imageId: imageId).AssetName);

    /// <summary>
    /// The npc id has no say here: 7 without a motion is not an NPC enemy, and motion 3 with npc id
    /// 0 is.
    /// </summary>
    [Theory]
    [InlineData(0, 7, false)]
    [InlineData(3, 0, true)]
    public void Only_a_motion_makes_an_npc_enemy(int motionId, int npcId, bool npc) => Assert.Equal(npc, Enemy(1, 1, motionId: motionId, npcId: npcId).IsEnemyNPC);

    [Fact]
    public void Skills_switch_by_number_and_the_first_of_a_type_is_found_active_or_not()
    {
        var list = new EnemySkillList();
        EnemySkill Skill(int number, EnemyAI.PassiveSKill type, bool active) =>
            new(number, type, 1, 0, active, EnemyAI.ConditionType.None, 0, EnemyAI.ConditionType.None, 0);
        // Two skills share a type and two share a number, so a lookup by the wrong one of the two
        // would show.
        list.Add(Skill(1, EnemyAI.PassiveSKill.DefenseDamage, false));
        list.Add(Skill(2, EnemyAI.PassiveSKill.DefenseDamage, true));
        list.Add(Skill(1, EnemyAI.PassiveSKill.MezCancel, false));
        // No skill has number 9, so this changes nothing and only number 2 stays active.
        list.EnabelSkill(9, true);
        Assert.All(list.List, s => Assert.Equal(s.Number == 2, s.Active));
        // Switches on both skills numbered 1, not just the first one found.
        list.EnabelSkill(1, true);
        Assert.All(list.List, s => Assert.True(s.Active));
        Assert.Same(list.List[0], list.GetSkill(EnemyAI.PassiveSKill.DefenseDamage));
        Assert.Null(list.GetSkill(EnemyAI.PassiveSKill.TheWorldCancel));
    }
}
