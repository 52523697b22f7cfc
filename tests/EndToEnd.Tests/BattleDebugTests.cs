/*
 * Drives the developer overlay through real fixture battles and checks what its controls do to the
 * running battle. The tests get the overlay from OpenFight, still hidden, and then show it
 * themselves through SetActive or Start. OnBehaviorButton toggles the panel, so its calls must be
 * counted: one opens and pauses, the next closes and resumes. The panel's choices pass through
 * BattleManager.DebugData, written on closing and read back on opening, while its action buttons
 * change BattleManager.Data directly.
 */
using BattleEngine;
using BattleEngine.UI;
using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The developer overlay in a fixture battle played headless: hidden at the start and silent while hidden, the panel
/// pausing the battle and showing the record's switches, what closing writes back, and its shortcuts.
/// </summary>
public sealed class BattleDebugTests(ServerFixture fixture) : FixtureBattleTest(fixture)
{
    /// <summary>
    /// Waits for MenuOpenable rather than just a loaded scene, so the strike troop and players
    /// exist before a test reads them.
    /// </summary>
    private BattleDebug OpenFight()
    {
        Open("quest102");
        RunUntil(() => BattleManager.Data.Scene.MenuOpenable, "the fight", BattlePatience);
        return BattleDebug.Current!;
    }

    /// <summary>
    /// Skips enemies whose State is null; First throws if the striking troop has none with a state.
    /// </summary>
    private static EnemyState FirstEnemy() => BattleManager.Data.Wave.StrikeTroop!.Enemies.First(e => e.State is not null).State!;

    [Fact]
    public void Hidden_at_the_start_it_takes_no_rows_shown_its_panel_pauses_and_closing_writes_back_only_what_is_switched_on()
    {
        var debug = OpenFight();
        Assert.False(debug.IsShown);
        BattleDebug.AddBehavior(FirstEnemy());
        Assert.Empty(debug.Behavior.Rows);

        debug.GameObject.SetActive(true);
        BattleDebug.AddBehavior(FirstEnemy());
        BattleDebug.AddBehavior(new EnemySkill { Number = 4, Value = 2, ActionNumber = 7 });
        // The skill was added after the enemy yet comes first, so rows run newest to oldest.
        Assert.StartsWith("skill:4 [", debug.Behavior.Rows.First(), StringComparison.Ordinal);
        Assert.StartsWith("enemy:", debug.Behavior.Rows.Last(), StringComparison.Ordinal);

        debug.OnBehaviorButton();
        var panel = debug.Behavior;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0, Platform.Time.TimeScale);
        Assert.Equal(["10%", "30%", "50%", "80%", "100%"], panel.PlayerHp.Options);
        Assert.Equal(["1", "100", "1000", "100000", "2147483647", "4300000000"], panel.PlayerAttack.Options);
        // Comparing the list with its own Distinct proves that no action number is offered twice.
        Assert.Equal(panel.EnemyActions.Select(a => a.Number).Distinct(), panel.EnemyActions.Select(a => a.Number));
        Assert.True(panel.EnemyActionShown);
        Assert.All(panel.EnemyAction.Options, o => Assert.StartsWith("action number:", o, StringComparison.Ordinal));

        // A damage picked with its switch off is not kept.
        panel.PlayerAttack.Value = 3;
        debug.OnBehaviorButton();
        Assert.Equal(1, Platform.Time.TimeScale);
        // Index 3 stands for 100000, but its switch was off, so the record still holds 1.
        Assert.Equal(1, BattleManager.DebugData.FixedPlayerAttackDamage);

        debug.OnBehaviorButton();
        // Reopening reloads the choice from the record, so the discarded pick falls back to index
        // 0, the option "1".
        Assert.Equal(0, panel.PlayerAttack.Value);
        panel.PlayerAttack.Value = 3;
        panel.PlayerAttackDamage.IsOn = true;
        panel.JustGuard.IsOn = true;
        debug.OnBehaviorButton();
        var record = BattleManager.DebugData;
        // IsUseDebugFuncs is expected on as well, though only the two switches above were set.
        Assert.Equal((true, true, true, 100000L), (record.IsUseDebugFuncs, record.IsJustGuard, record.IsFixedPlayerAttackDamage, record.FixedPlayerAttackDamage));
        debug.OnBehaviorButton();
        // The stored damage of 100000 is mapped back to its option index, 3.
        Assert.Equal(3, panel.PlayerAttack.Value);
        Assert.True(panel.JustGuard.IsOn);
        debug.OnBehaviorButton();
    }

    [Fact]
    public void The_skill_buttons_report_each_member_and_the_hp_buttons_set_the_rates_without_overflow()
    {
        var debug = OpenFight();
        debug.GameObject.SetActive(true);
        debug.OnBehaviorButton();
        var panel = debug.Behavior;
        var players = BattleManager.Data.Players.List;
        // Skill buttons count from one, so button 1 reports players[0].
        panel.OnButtonEvent(panel.SkillButton(1));
        Assert.True(panel.GameObject.ActiveSelf, "the report leaves the panel open");
        var report = panel.Rows.First();
        Assert.StartsWith("\n魔剣1\nAtk:" + players[0].Data.Weapon.Data.Attack + " Def:", report, StringComparison.Ordinal);
        Assert.Contains("\n\nWEAPON SKILLS ---", report, StringComparison.Ordinal);
        Assert.Contains("\n\nJOB SKILLS ---", report, StringComparison.Ordinal);
        // One past the last member must give the "not set" message instead of failing on the
        // index.
        Assert.Equal($"魔剣{players.Count + 1}はセットされていません", BattleDebugFuncs.SkillReport(BattleManager.Data.Players, players.Count + 1));

        var enemy = BattleManager.Data.Wave.StrikeTroop!.Enemies.First(e => !e.Data.IsDead).Data;
        // A maximum far above the int range: half of 1,000,000,000,000 must come out as exactly
        // 500,000,000,000, which a 32-bit step would spoil.
        enemy.HpMax = 1_000_000_000_000;
        enemy.Hp = 10;
        panel.EnemyHp.Value = 2;
        panel.OnButtonEvent(panel.EnemyHpButton);
        Assert.Equal(500_000_000_000, enemy.Hp);
        Assert.False(panel.GameObject.ActiveSelf);

        // The enemy HP button closed the panel, so this call opens it again.
        debug.OnBehaviorButton();
        panel.PlayerHp.Value = 1;
        panel.OnButtonEvent(panel.PlayerHpButton);
        // Index 1 is 30%, and the cast drops the fraction: a maximum of 1005 gives 301.
        Assert.All(players, p => Assert.Equal((int)(0.3f * p.Data.Weapon.Data.HpMax), p.Data.Weapon.Data.Hp));
    }

    [Fact]
    public void Force_win_puts_every_troop_down_shares_the_attack_among_them_and_the_battle_is_won()
    {
        var debug = OpenFight();
        debug.GameObject.SetActive(true);
        debug.OnBehaviorButton();
        var troops = BattleManager.Data.Wave.NormalTroops;
        debug.Behavior.OnButtonEvent(debug.Behavior.ForceWinButton);
        var logs = BattleManager.Data.Logger.WaveLogs;
        Assert.Equal(troops.Count, logs.Count);
        // Single also demands exactly one weapon entry per wave log; with two troops, each log
        // would carry half the attack under turn 1.
        Assert.All(logs, l => Assert.Equal(BattleDebugFuncs.ForceWinAttack / troops.Count, Assert.Single(l.Weapons).Value.TurnAttacks[1]));
        Assert.All(troops.SelectMany(t => t.Enemies), e => Assert.True(e.Data is { IsDead: true, HpEmpty: true }));
        // The button only fells the enemies; the battle must still run on to reach its result by
        // itself.
        RunUntil(() => BattleManager.Data.Scene.IsResult, "the won battle's result", BattlePatience);
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
    }

    [Fact]
    public void The_speed_slider_starts_at_normal_speed_and_applies_its_position_only_while_switched_on()
    {
        var debug = OpenFight();
        debug.Start(offered: true);
        Assert.True(debug.IsShown);
        var speed = debug.Speed;
        Assert.Equal(1f, speed.AppliedSpeed, 4);
        // Moving the slider while switched off leaves the keyed time scale at 1, but the position
        // is kept and takes effect at the toggle below.
        speed.OnChangeSpeed(1);
        Assert.Equal(1f, VorelUtil.GetTimeScale(SpeedDebug.TimeScaleKey));
        speed.OnToggle(true);
        Assert.Equal(speed.AppliedSpeed, VorelUtil.GetTimeScale(SpeedDebug.TimeScaleKey));
        Assert.True(speed.AppliedSpeed > 1);
        speed.OnToggle(false);
        Assert.Equal(1f, VorelUtil.GetTimeScale(SpeedDebug.TimeScaleKey));
    }
}
