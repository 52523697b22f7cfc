/*
 * Builds one battle session in memory, turns it into battle data once in the setup, and keeps the
 * first member, the first enemy and one attack between them. Both benchmarks work on these same
 * objects, so whatever a model frame changes carries over into the next invocation. ModelFrame
 * therefore tops up hit points and resets the chain before it lands its two blows and steps the
 * battle.
 */
using BattleEngine;
using BenchmarkDotNet.Attributes;
using Platform.Graphs;

namespace Vorel.Bench;

/// <summary>
/// The battle's hot paths: one damage computation of a member's hit on an enemy, and one model frame of a full party
/// (three members) against a full troop (five enemies), with an enemy attack and a member's hit landing every frame.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private AttackData _attack = null!;
    private Enemy _enemy = null!;
    private Player _main = null!;

    [GlobalSetup]
    public void Setup()
    {
        Platform.Log.Filter = Platform.LogLevel.Error;
        var data = BattleDataSetup.Setup(Session(), seed: 7);
        // The session carries no player states, so each member gets one here, already waiting,
        // before the first step runs.
        foreach (var p in data.Players.List) p.State = new PlayerState(new Blackboard()) { Player = p, IsWait = true };
        data.Scene.IsFight = true;
        _main = data.Players.List[0];
        _enemy = data.Wave.NormalTroops[0].Enemies[0];
        _attack = new AttackData(_main, _enemy, 0, 0, false);
    }

    [Benchmark]
    public long DamageToEnemy() => BattleMath.EnemyAttackDamage(_attack, false).Damage;

    [Benchmark]
    public void ModelFrame()
    {
        // Invocations share one enemy, so its HP would run down over a long measurement. Below
        // 1,000,000 it goes back to 1,000,000,000, the value the session starts it with; the
        // weapon on the next line is refilled below 10,000 in the same way.
        if (_enemy.Data.Hp < 1_000_000) _enemy.Data.Hp = 1_000_000_000;
        if (_main.Data.Weapon.Data.Hp < 10_000) _main.Data.Weapon.Data.Hp = _main.Data.Weapon.Data.HpMax;
        // Each invocation starts from the same chain count, so a growing chain doesn't make later
        // frames differ from earlier ones.
        _main.Data.Chain.ChainHit = 1;
        _main.AttackImpact();
        _main.DamageImpact(_enemy, _enemy.Data.Behavior.FindAction(1));
        BattleFrame.Step(1 / 60f);
    }

    private static global::Model.BattleSession Session()
    {
        // The owned weapon's weapon_id and the master's id are both 500 + id, so weapon 2 points
        // to master 502; change them together.
        global::Model.UserWeapon Weapon(int id) => new()
        {
            id = id, weapon_id = 500 + id, hp = 1_000_000, max_hp = 1_000_000, lp = 10, max_lp = 10, mp = 100, max_mp = 100, attack = 1000,
            defense = 300, break_value = 100, speed = 25, weapon_arts_name = "a", weapon_arts_value = 1,
            weapon = new global::Model.Weapon
            {
                id = 500 + id, element_id = 1, weapon_type_id = 2, hit_counts = [2, 3, 4], min_damage_rate = 0.1,
                weapon_arts = new global::Model.WeaponArts { cost = 1, range = "Single", hit_count = 5, weapon_arts_effects = [] },
                weapon_skills =
                [
                    new() { id = 1, parameter = "Attack", range = "Single", math_type = "Multiply", value = 1.1 },
                    new() { id = 2, parameter = "Defense", range = "All", math_type = "Addition", value = 20 },
                ],
            },
        };
        global::Model.Enemy Enemy(long id) => new()
        {
            quest_wave_enemy_id = id, hp = 1_000_000_000, max_hp = 1_000_000_000, gp = 1000, attack = 1000, gauge_count = 1,
            enemy_behaviors = [new() { number = 1, rate = 100, attack_rate = 1, hit_count = 3 }],
        };
        return new global::Model.BattleSession
        {
            id = 1, lp_decrement_time = 10, enable_overdrive = true,
            user_deck = new global::Model.UserDeck
            {
                // Three partners and three weapons make the full party; Setup then takes the first
                // of the resulting players as the attacker.
                user_partners = [.. Enumerable.Range(1, 3).Select(i => new global::Model.UserPartner
                {
                    level = 50, hp_recovery = 10, partner = new global::Model.Partner { job = new global::Model.Job { name = "j", job_abilities = [], job_skills = [] } },
                })],
                user_weapons = [.. Enumerable.Range(1, 3).Select(Weapon)],
            },
            quest = new global::Model.Quest
            {
                quest_waves = [new() { sequence = 1, max_enemy = 5, enemies = [.. Enumerable.Range(1, 5).Select(e => Enemy(e))] }],
                secret_quest_waves = [],
            },
            hit_rates = [new() { rank = 0, rate = 1 }],
        };
    }
}
