/*
 * Builds the battle data that rule and file tests work on, without loading content. Session puts
 * together the server-side model from UserWeapon, Partner and Enemy; Build passes it to
 * BattleDataSetup and puts the first troop on the field; the remaining helpers work on the
 * BattleData that comes out. Numbers such as session id 77, the enemy ids and the ten-second
 * effect are expected by name in tests, so changing one here breaks them. RecordingSink stands on
 * its own and collects cues for tests that check what the rules send.
 */
using BattleEngine;
using Platform.Graphs;

namespace Game.Tests.Battle;

/// <summary>A small battle record: up to three members, waves of enemies, and helpers to aim one member at one enemy.</summary>
public static class BattleFixture
{
    /// <summary>
    /// The ids are moved apart (weapon 501 and base 51 for id 1) so that mixing them up shows. The
    /// hp argument sets current HP only and the maximum stays 1000, so 400 gives a wounded member.
    /// </summary>
    public static global::Model.UserWeapon UserWeapon(int id, int attack = 1000, int defense = 300, int hp = 1000) => new()
    {
        id = id, weapon_id = 500 + id, level = 10, hp = hp, max_hp = 1000, lp = 10, max_lp = 10, mp = 100, max_mp = 100, attack = attack,
        defense = defense, break_value = 100, speed = 25, hit_rate_rank = 0, evade_rate_rank = 0, weapon_arts_name = "arts",
        weapon_arts_value = 1, weapon_texture_id = 7, weapon_voice_id = 8,
        weapon = new global::Model.Weapon
        {
            id = 500 + id, base_id = 50 + id, name = "w" + id, element_id = 1, weapon_type_id = 2, attack_type_id = 3, hit_counts = [2, 3],
            min_damage_rate = 0.1, weapon_tag_ids = "[4,9]", attack_effect_id = 1,
            weapon_arts = new global::Model.WeaponArts
            {
                // A cost of 1 and a ten-second timed attack effect on the player's side. The
                // snapshot test counts two seconds off this effect and expects 8.
                cost = 1, range = "Single", hit_count = 5, additional_value = 0.5,
                weapon_arts_effects = [new global::Model.WeaponArtsEffect { target = "Player", parameter = "Attack", parameter_value = 1.2,
                    range = "All", math_type = "Multiply", duration = "Timer", duration_value = 10 }],
            },
            weapon_skills = [],
        },
    };

    public static global::Model.UserPartner Partner(int id) => new()
    {
        level = 50, max_level = 99, hp_recovery = 10,
        partner = new global::Model.Partner { job_id = id, texture_id = 70 + id, job = new global::Model.Job { id = id, name = "job" + id, job_abilities = [], job_skills = [] } },
    };

    /// <summary>
    /// The single behavior has the basic condition and a rate of 100, so there is no other action
    /// to choose from.
    /// </summary>
    public static global::Model.Enemy Enemy(long id, int attack = 1000) => new()
    {
        quest_wave_enemy_id = id, name = "e" + id, hp = 100_000, max_hp = 100_000, gp = 1000, attack = attack, gauge_count = 1,
        element_id = 2, attack_interval = 3, image_scale = 1, enemy_abilities = [], enemy_skills = [],
        enemy_behaviors = [new global::Model.EnemyBehavior { number = 1, rate = 100, attack_rate = 1, hit_count = 3, condition_type = "Basic" }],
    };

    /// <summary>
    /// The defaults give three members and two waves of three enemies. Secret waves are left empty,
    /// so a battle switched to the secret route has no wave to stand on.
    /// </summary>
    public static global::Model.BattleSession Session(int members = 3, int enemiesPerWave = 3, int waves = 2)
    {
        // Weapons and partners are both numbered from 1 in the same order, so member i has weapon
        // i and job i.
        var weapons = Enumerable.Range(1, members).Select(i => UserWeapon(i)).ToArray();
        return new global::Model.BattleSession
        {
            id = 77, lp_decrement_time = 10, enable_overdrive = true, initial_pyrel_gauge = 0, sapphire_rate = 1,
            user_deck = new global::Model.UserDeck
            {
                user_id = 9, mature = 3,
                user_partners = [.. Enumerable.Range(1, members).Select(Partner)],
                user_weapons = weapons,
            },
            quest = new global::Model.Quest
            {
                quest_waves = [.. Enumerable.Range(1, waves).Select(w => new global::Model.QuestWave
                {
                    // Wave times 100 plus position: the first wave has 101 to 103 and the second
                    // 201 to 203. Ids stay unique as long as a wave has no more than 100 enemies.
                    sequence = w, max_enemy = enemiesPerWave, enemies = [.. Enumerable.Range(1, enemiesPerWave).Select(e => Enemy(w * 100 + e))],
                })],
                secret_quest_waves = [],
            },
            hit_rates = [new global::Model.HitRate { rank = 0, rate = 1 }],
        };
    }

    /// <summary>A battle with its first troop on the field (each enemy a facade over a bare blackboard).</summary>
    public static BattleData Build(global::Model.BattleSession? session = null, int seed = 1)
    {
        var data = BattleDataSetup.Setup(session ?? Session(), seed);
        // Without a striking troop nothing is made and the data is returned as set up.
        data.Wave.StrikeTroop?.Make();
        return data;
    }

    /// <summary>Every member gets a state facade over a bare blackboard, as her graph would give her.</summary>
    public static void BindStates(BattleData data)
    {
        // Each state has its own blackboard, so values written for one member do not reach
        // another.
        foreach (var p in data.Players.List) p.State = new PlayerState(new Blackboard()) { Player = p };
    }

    /// <summary>
    /// Needs at least one normal wave with an enemy in it; an empty troop makes the index throw.
    /// </summary>
    public static Enemy FirstEnemy(BattleData data) => data.Wave.NormalTroops[0].Enemies[0];

    /// <summary>
    /// Only builds the attack between the first member and the first enemy; nothing is applied
    /// until a test passes it to the rules. The defaults describe one plain hit with no skill.
    /// </summary>
    public static AttackData EnemyAttack(BattleData data, float attackRate = 1, int hits = 1, EnemyAI.SkillType skill = EnemyAI.SkillType.None,
        float value = 0)
    {
        var action = new EnemyAIAction(1, 0, 100, "hit", attackRate, hits, 0, false, "", "", null, new EnemyAiSkill(skill, value, false));
        return new AttackData(data.Players.List[0], FirstEnemy(data), action);
    }
}

/// <summary>Keeps the cues the rules send.</summary>
public sealed class RecordingSink : IBattleSink
{
    public List<BattleCue> Cues { get; } = [];

    /// <summary>
    /// Cues are added in the order they arrive and not cleared here, so a test can check their
    /// sequence or take a new sink to start afresh.
    /// </summary>
    public void Cue(in BattleCue cue) => Cues.Add(cue);
}
