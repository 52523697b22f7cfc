/*
 * Checks the rules of a party in battle: HP and LP limits, guard timing, the wait gauge, burn-up,
 * raising, and who is proposed for or takes the field. Fight builds a battle with a chosen number
 * of members, binds the states and switches the fight on; Frames then advances it by a fixed time
 * step, so periods in seconds become frame counts. Tests write HP, LP or gauge values straight
 * into the data before they trigger a rule. BattleManager keeps the battle statically, which is
 * why Dispose ends it.
 */
using BattleEngine;

namespace Game.Tests.Battle;

public sealed class PartyTests : IDisposable
{
    public void Dispose() => BattleManager.End();

    private static BattleData Fight(int members = 3)
    {
        var data = BattleFixture.Build(BattleFixture.Session(members: members));
        BattleFixture.BindStates(data);
        data.Scene.IsFight = true;
        return data;
    }

    /// <summary>
    /// A larger delta covers long periods in few steps: the burn-up test uses frames of one second.
    /// </summary>
    private static void Frames(int n, float delta = 1 / 60f)
    {
        for (var i = 0; i < n; i++) BattleFrame.Step(delta);
    }

    [Fact]
    public void Weapon_hp_and_lp_rules()
    {
        var w = new WeaponData(1, "", 0, 0, 0, 0, 0, 0, "", 0, 0, [], 0, 1, 1, 1, 0, 2, 1, 0, 100, 100, 100, 0, 10, 0, 0, 0, [1], 0, 0, 0, 0, 0,
            false, false, 0, [], false, 0);
        Assert.True(w.IsDown && w.Irreversible && w.AttackEffectId == 3);
        // A negative LP is stored as 0.
        w.Lp = -1;
        Assert.Equal(0, w.Lp);
        var weapon = new Weapon(new WeaponData { HpMax = 100, Hp = 10, Lp = 1 }, new PassiveSkillList());
        // 10 + int.MaxValue does not fit an int, so the recovery has to be limited to HpMax
        // without wrapping round.
        weapon.Recovery(int.MaxValue);
        Assert.Equal(100, weapon.Data.Hp);
        // The amount is beyond the int range as well and must end at 0 HP; the negative damage
        // after it must not heal.
        weapon.Damage(5_000_000_000);
        Assert.Equal(0, weapon.Data.Hp);
        weapon.Damage(-3);
        Assert.Equal(0, weapon.Data.Hp);
        // Type 7 gives 0, the same as type 0, while type 6 still has a sound of its own.
        Assert.Equal((0, 11, 0), (WeaponData.AttackTypeSE(0), WeaponData.AttackTypeSE(6), WeaponData.AttackTypeSE(7)));
        weapon.Data.Hp = 50;
        Assert.True(weapon.Data.IsBreak);
    }

    [Fact]
    public void The_just_guard_window_of_point_three_seconds_serves_one_hit()
    {
        var data = Fight();
        var main = data.Players.List[0];
        main.Data.Guard.Enable(true);
        // Fifteen frames are 0.25 s, inside the 0.3 s window; the 20 frames further down are 0.33
        // s and outlast it.
        Frames(15);
        var attack = BattleFixture.EnemyAttack(data);
        var first = main.DamageReflect(attack, true);
        var second = main.DamageReflect(attack, true);
        Assert.True(first.IsGuard && first.IsJust);
        // The first hit uses the window up, so the second is guarded but no longer just.
        Assert.True(second.IsGuard && !second.IsJust);
        main.Data.Guard.Enable(true);
        Frames(20);
        Assert.False(main.DamageReflect(attack, true).IsJust);
    }

    [Fact]
    public void An_enemy_attack_lands_its_hits_at_least_point_one_five_seconds_apart_and_counts_them()
    {
        var data = Fight();
        var main = data.Players.List[0];
        var enemy = BattleFixture.FirstEnemy(data);
        // The large HP pool keeps the hits from reaching 0, where further ones would leave no new
        // value to count.
        main.Data.Weapon.Data.HpMax = 10_000;
        main.Data.Weapon.Data.Hp = 10_000;
        main.DamageImpact(enemy, enemy.Data.Behavior.FindAction(1));
        var hp = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            BattleFrame.Step(1 / 60f);
            hp.Add(main.Data.Weapon.Data.Hp);
        }
        // Three different values below the start mean three separate drops, one for each hit.
        Assert.True(hp.Distinct().Count(h => h < 10_000) == 3, string.Join(",", hp));
        Assert.Equal(3, data.Logger.DirectHitTotal);
        var firstDrop = hp.FindIndex(h => h < 10_000);
        var secondDrop = hp.FindIndex(h => h < hp[firstDrop]);
        // Nine frames of 1/60 s are the 0.15 s gap.
        Assert.True(secondDrop - firstDrop >= 9, $"{firstDrop} {secondDrop}");
    }

    [Fact]
    public void The_wait_gauge_fills_in_whole_points_only_while_waiting()
    {
        var data = Fight();
        var main = data.Players.List[0];
        main.Data.Wait.Begin(main);
        Frames(10, 0.1f);
        // One second has passed, but the gauge stays empty because the state is not waiting yet.
        Assert.Equal(0, main.Data.Wait.Progress);
        main.State!.IsWait = true;
        main.Data.Wait.LatestRecover = 25;
        BattleFrame.Step(0.1f);
        // Speed 25 with job level 50 gives 37.5 points a second.
        Assert.Equal(3, main.Data.Wait.Progress);
        // 0.1 s at 37.5 points a second is 3.75 points. Three are paid out, and the time for the
        // rest, 0.1 − 0.08 = 0.02 s, stays in the counter for the next frame.
        Assert.Equal(0.1f - 3 / 37.5f, main.Data.Wait.Counter, 4);
        // Four seconds are more than the 2.7 s a full gauge takes at this speed, so it stops at
        // 100.
        Frames(40, 0.1f);
        Assert.Equal(100, main.Data.Wait.Progress);
        Assert.True(main.Data.Wait.RecoveredTime > 0);
        main.Data.Wait.Stun(main, 0.3f);
        Assert.Equal(70, main.Data.Wait.Progress);
        main.Data.Wait.Stun(main, -0.5f);
        Assert.Equal(100, main.Data.Wait.Progress);
    }

    [Fact]
    public void Benched_members_heal_by_their_rate_and_the_main_member_does_not()
    {
        var data = Fight();
        foreach (var p in data.Players.List) p.Data.Weapon.Data.Hp = 500;
        Frames(60);
        Assert.Equal(500, data.Players.List[0].Data.Weapon.Data.Hp);
        // Sixty frames are one second, which heals about 10 HP; the range allows for one point not
        // yet credited.
        Assert.InRange(data.Players.List[1].Data.Weapon.Data.Hp, 509, 510);
    }

    [Fact]
    public void Burn_up_costs_an_lp_per_fuel_period_until_the_weapon_is_lost()
    {
        var data = Fight(1);
        var main = data.Players.List[0];
        main.Data.Weapon.Data.Lp = 3;
        // The damage exceeds her HP, so she falls; with no raise skill the out value is null and
        // the first LP goes at once.
        main.ApplyDamage(5000, out var raise);
        Assert.Null(raise);
        Assert.Equal(2, main.Data.Weapon.Data.Lp);
        Frames(1);
        // The fuel shows 10 after the first frame. The eleven one-second frames that follow
        // outlast it and cost the next LP.
        Assert.Equal(10, main.Data.Burnup.Fuel);
        Frames(11, 1f);
        Assert.Equal(1, main.Data.Weapon.Data.Lp);
        Frames(10, 1f);
        Assert.Equal(0, main.Data.Weapon.Data.Lp);
        // At 0 LP she burns through another period before the weapon is lost; one more frame then
        // passes the event to her state.
        Frames(10, 1f);
        Assert.True(main.Data.Weapon.Data.Irreversible);
        Frames(1);
        Assert.Equal(PlayerSendKey.Irreversible, main.State!.LastEvent);
    }

    public static TheoryData<string, bool> Falls() => new()
    {
        { "none", true },
        // She burns up on at 0 HP: the down task never runs, yet she fell.
        { "burn-up", false },
        { "raised", true },
        { "down", false },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void The_finish_pays_no_knock_down_only_when_nobody_fell(string fall, bool paid)
    {
        var data = Fight(1);
        var main = data.Players.List[0];
        main.Data.Weapon.Data.Lp = 3;
        // With this skill the same damage raises her instead of starting a burn-up, and the finish
        // still counts as one without a fall.
        if (fall == "raised")
            main.Data.Weapon.Skills.Add(new PassiveSkill(1, "raise", Skill.Range.Single, Skill.Parameter.Raise, Skill.MathType.Multiply, 0, 0,
                0, 0.5f, 0, 1, 0, 1, false));
        if (fall is "burn-up" or "raised") main.ApplyDamage(5000, out _);
        // The counter is raised by hand, so this case covers what the request reads from the
        // logger without running a down task.
        if (fall == "down") data.Logger.DownCountUp();
        var request = BattleEngine.Task.Result.ResultActionTask.CreateRequestData(BattleEngine.Task.Result.ActionApi.ResultType.Win);
        Assert.Equal(paid, request.no_knock_down);
        // A burning member is reported with 0 HP and the LP left after the fall, 3 − 1 = 2.
        if (fall == "burn-up") Assert.Equal((0, 2), (request.weapon_hps![0], request.weapon_lps![0]));
    }

    [Fact]
    public void A_raise_skill_revives_once_and_a_raise_break_skill_stops_the_attack()
    {
        var data = Fight(1);
        var main = data.Players.List[0];
        main.Data.Weapon.Skills.Add(new PassiveSkill(1, "raise", Skill.Range.Single, Skill.Parameter.RaiseBreak, Skill.MathType.Multiply, 0, 0,
            0, 0.5f, 0, 1, 0, 1, false));
        var attack = BattleFixture.EnemyAttack(data, skill: EnemyAI.SkillType.FixedDamage, value: 5000);
        // Called for its effect on the attack, so it has to come before DamageReflect, which
        // applies the hit.
        BattleMath.PlayerFixedDamage(attack);
        main.DamageReflect(attack, true);
        // The skill's 0.5 brings her back with half of 1000 HP.
        Assert.Equal(500, main.Data.Weapon.Data.Hp);
        Assert.True(attack.BreakImpact);
        // The second fall finds the raise used up: the out value is null and an LP is spent
        // instead.
        main.ApplyDamage(5000, out var second);
        Assert.Null(second);
        Assert.Equal(9, main.Data.Weapon.Data.Lp);
    }

    [Fact]
    public void Without_a_ready_member_the_proposal_is_the_one_nearest_to_ready_and_a_down_member_is_never_proposed()
    {
        var data = Fight();
        var (sub1, sub2) = (data.Players.List[1], data.Players.List[2]);
        // Speed 25 a second: 50 points left is 2 s, 37.5 is 1.5 s.
        sub1.Data.Wait.Progress = 50;
        sub2.Data.Wait.Progress = 62.5f;
        data.Players.UpdateNextPlayer(false);
        Assert.Same(sub2, data.Players.NextPlayer);
        // Ending the wait makes sub1 ready, which beats the 1.5 s sub2 still needs.
        sub1.Data.Wait.End();
        data.Players.UpdateNextPlayer(false);
        Assert.Same(sub1, data.Players.NextPlayer);
        sub1.Data.Weapon.Data.IsDown = true;
        data.Players.UpdateNextPlayer(false);
        Assert.Same(sub2, data.Players.NextPlayer);
        // Taking the LP away rules sub2 out too; with sub1 down nobody is left to propose.
        sub2.Data.Weapon.Data.Lp = -1;
        data.Players.UpdateNextPlayer(false);
        Assert.Null(data.Players.NextPlayer);
    }

    [Fact]
    public void The_proposal_prefers_the_member_ready_longest_and_switching_needs_a_full_gauge()
    {
        var data = Fight();
        var (main, sub1, sub2) = (data.Players.List[0], data.Players.List[1], data.Players.List[2]);
        // RecoveredTime is the moment the gauge filled, so the smaller value has been ready
        // longer: 10.5 comes before 12.
        sub1.Data.Wait.RecoveredTime = 12;
        sub2.Data.Wait.RecoveredTime = 10.5f;
        data.Players.UpdateNextPlayer(false);
        Assert.Same(sub2, data.Players.NextPlayer);
        Assert.False(data.Players.SwitchMainPlayer(main, false));
        sub2.Data.Wait.Progress = 50;
        Assert.False(data.Players.SwitchMainPlayer(sub2, false));
        // The flag forces the switch although the gauge stands at 50, which was refused one line
        // earlier.
        Assert.True(data.Players.SwitchMainPlayer(sub2, true));
        // The two members exchange their rolls; sub1 keeps hers.
        Assert.Equal((PlayerRoll.Sub2, PlayerRoll.Sub1, PlayerRoll.Main), (main.Data.Roll, sub1.Data.Roll, sub2.Data.Roll));
        Assert.Same(sub2, data.Players.MainPlayer);
        Assert.Equal(2, data.Players.GetNumber(sub1));
    }

    [Fact]
    public void At_a_wave_change_members_at_zero_hp_go_down_and_the_best_one_left_takes_the_field()
    {
        var data = Fight();
        var (main, sub1) = (data.Players.List[0], data.Players.List[1]);
        main.Data.Weapon.Data.Hp = 0;
        data.Players.UpdateDownPlayer();
        Assert.Same(sub1, data.Players.MainPlayer);
        Assert.True(main.Data.Weapon.Data.IsDown);
        Assert.Equal(PlayerSendKey.Down, main.State!.LastEvent);
        // One of three members fell and the rate is 0.5, so it is not the plain share of the
        // party.
        Assert.Equal(0.5f, data.Players.FellDownRate);
    }

    [Fact]
    public void Animation_tags_become_one_shot_triggers_and_a_throwing_job_is_dropped()
    {
        var data = Fight();
        var main = data.Players.List[0];
        var before = BattleFixture.FirstEnemy(data).Data.Hp;
        main.AddTriggerEvent(new PlayerTrigger("sm_atkhit"));
        // The throwing job sits between two tags, so its exception must neither leave the frame
        // nor stop the battle.
        main.AddTriggerEvent(_ => throw new InvalidOperationException("boom"));
        main.AddTriggerEvent(new PlayerTrigger("SM_Voice,x"));
        BattleFrame.Step(1 / 60f);
        BattleFrame.Step(1 / 60f);
        // Two frames have run but the chain shows one hit, so the trigger was used up the first
        // time. The tags come in different letter case.
        Assert.Equal(1, main.Data.Chain.ChainHit);
        Assert.True(BattleFixture.FirstEnemy(data).Data.Hp < before);
        Assert.True(data.Logger.LastWave.Weapons[main.Data.Weapon.Data.Id].DamageSum > 0);
    }
}
