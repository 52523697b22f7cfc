/*
 * Checks the text and numbers the battle's debug helpers return, using plain skill objects and an
 * empty party, with no battle running.
 */
using BattleEngine;

namespace Game.Tests.Battle;

public sealed class BattleDebugFuncsTests
{
    [Theory]
    [InlineData(0.1f, "10%")]
    [InlineData(0.3f, "30%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.8f, "80%")]
    [InlineData(1.0f, "100%")]
    public void Hp_rates_read_as_whole_percents(float rate, string label) => Assert.Equal(label, BattleDebugFuncs.HpRateLabel(rate));

    [Theory]
    [InlineData(-3, "[Part, ")]
    [InlineData(-7, "[WpCs, ")]
    [InlineData(-9, "[id:-9, ")]
    [InlineData(12, "[id:12, ")]
    public void Weapon_skills_are_labelled_by_their_negative_ids_else_by_id(int id, string start)
    {
        var line = BattleDebugFuncs.WeaponSkillLine(new PassiveSkill { Id = id, Name = "刃", Value = 5, MaxValue = 10 });
        Assert.StartsWith(start, line, StringComparison.Ordinal);
        Assert.EndsWith("Value:5, MaxValue:10, Name:刃]", line, StringComparison.Ordinal);
        // The job line prints the number even for an id such as -3, which the weapon line turns
        // into "Part", so the special labels belong to weapon skills alone.
        Assert.StartsWith("[id:" + id + ", ", BattleDebugFuncs.JobSkillLine(new PassiveSkill { Id = id }), StringComparison.Ordinal);
    }

    [Fact]
    public void A_member_not_in_the_party_is_one_row_and_a_forced_win_shares_its_attack_in_whole_numbers()
    {
        Assert.Equal("魔剣3はセットされていません", BattleDebugFuncs.SkillReport(new PlayerList(), 3));
        // The expected share is itself above int.MaxValue (2147483647), so the attack must be held
        // and divided in a wider type.
        Assert.Equal(7158278823, BattleDebugFuncs.ForceWinAttack / 3);
    }
}
