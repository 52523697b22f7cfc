using System.Text.Json.Nodes;
using Api;
using BattleEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The battles without a quest of their own fight what the player chose: the tower stage's enemy as her battles left
/// it, the duel's opponent's deck, the guild's guardian at its level with its hit points, defences and weather; the
/// girls come back with the health the battle left them.
/// </summary>
public sealed partial class BattleStartTests
{
    /// <summary>The guardian's hit points at its first level (fixtures/guild_battle/boss.json).</summary>
    private const long FirstLevelHp = 5_000_000;

    private static List<EnemyData> Enemies => [.. BattleManager.Data.Wave.NormalTroops[0].Enemies.Select(e => e.Data)];

    /// <summary>The guild battle's entry as its preparation asks for it, then the start the battle scene sends.</summary>
    private void EnterGuildBattle()
    {
        var token = Ask<Model.GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(1, false, cb), "the guild battle's prepare").token ?? "";
        GameData.EntryBattle(1, 0, 0, 0, 0, "", 1, token);
        BattleData.GuildBattle = true;
    }

    /// <summary>The played battle's finish, with the body its result graph builds (the headless runner stops before it); the body as the server read it.</summary>
    private JsonObject Finish()
    {
        var data = BattleManager.Data;
        var id = data.Basic.SessionId;
        if (data.Scene.IsGuild)
            Ask<Model.GuildBattleResult>(cb => ApiCall.FinishGuildBattle(id, BattleEngine.Task.Result.ResultActionTask.CreateGuildRequestData(data.Scene.BattleState), cb), "the guild battle's finish");
        else
            Ask<Model.TowerBattleResult>(cb => ApiCall.FinishTowerBattle(id, BattleEngine.Task.Result.ResultActionTask.CreateRequestData(
                data.Scene.BattleState == BattleState.Win ? BattleEngine.Task.Result.ActionApi.ResultType.Win : BattleEngine.Task.Result.ActionApi.ResultType.Retire), cb), "the tower battle's finish");
        return (JsonObject)Server.Requests.Last(r => r.Method == "PUT").Body!;
    }

    private static long Total(JsonNode? list) => (list as JsonArray ?? []).Sum(n => n!.GetValue<long>());

    private (int Hp, int Lp)[] Girls(params int[] ids) =>
        Server.Store.Transact(_account, s => ids.Select(id => (Armory.Weapon(s, id)!.Int("hp"), Armory.Weapon(s, id)!.Int("lp"))).ToArray());

    [Fact]
    public void A_tower_stage_fights_its_stages_enemy_and_a_battle_it_does_not_win_leaves_that_enemy_worn_down_for_the_next()
    {
        NewPlayer();
        GameData.EntryBattle(1, 0, 0, 1, 1, PrepareTower(1), 0, "");
        (string, long, long, int)? met = null;
        var runner = Play(3, new BattleScript([new ScriptedInput(3, ScriptedInputKind.Retire)]),
            eachFrame: () => met ??= Fighting && Enemies.Single() is var e ? (e.Name, e.Hp, e.HpMax, e.ElementId) : null);
        Assert.True(runner.IsEnded, Where(runner));
        Assert.Equal(("ゴブリンの群れ", 12000L, 12000L, 1), met);
        Assert.Equal(BattleState.Retire, BattleManager.Data.Scene.BattleState);

        var dealt = Total(Finish()["given_damages"]);
        Assert.InRange(dealt, 1, 11999);
        var top = Ask<Model.TowerTop>(ApiCall.GetTowerTop, "the tower top after the retreat");
        Assert.Equal(12000 - dealt, top.user_tower_stages![0].tower_enemy!.hp);

        GameData.EntryBattle(1, 0, 0, 1, 1, PrepareTower(1), 0, "");
        Play(3, until: () => Fighting);
        Assert.Equal(("ゴブリンの群れ", 12000 - dealt, 12000L), (Enemies.Single().Name, Enemies.Single().Hp, Enemies.Single().HpMax));
    }

    [Fact]
    public void A_duel_fights_the_opponents_deck_with_her_girls_drawn_as_themselves()
    {
        Server.Clock = new HeldClock(WarNoon);
        NewPlayer();
        Ask<Model.PvpTargetUser>(cb => ApiCall.ConfirmBattleTarget(Rival, cb), "the confirmed opponent");
        GameData.EntryBattle(2, 0, 0, 0, 0, "", 0, "");
        BattleData.BattleUserId = Rival;
        Play(3, until: () => Fighting);
        Assert.True(Fighting, Where(null));

        // 紅蓮のリナ leads with her own girl, the one the match view shows.
        Assert.Equal([("魔剣ルビア", 1, 1, 12000L), ("魔剣サフィ", 2, 2, 12000L), ("魔剣エメル", 3, 3, 12000L)],
            Enemies.Select(e => (e.Name, e.WeaponId, e.ElementId, e.HpMax)).ToList());
        Assert.All(Enemies, e => Assert.True(e.IsEnemyNPC, $"{e.Name} is drawn as a monster"));
        Assert.Equal(("紅蓮のリナ", "灼熱の荒野"), (BattleManager.Data.Basic.QuestName, BattleManager.Data.Basic.DungeonName));
    }

    [Fact]
    public void A_guild_battle_fights_the_guardian_as_it_stands_takes_what_was_dealt_off_it_and_the_girls_come_back_hurt_for_the_repair()
    {
        Server.GuildBattleSeconds = 20;
        NewPlayer();
        var before = Girls(11, 12, 13);
        EnterGuildBattle();
        EnemyData? met = null;
        long? hpMet = null;
        var runner = Play(3, eachFrame: () =>
        {
            met ??= Fighting ? Enemies.Single() : null;
            hpMet ??= met?.Hp;
        });
        Assert.True(runner.IsEnded, Where(runner));

        // The guardian of the lobby at its first level, fresh, with its attack, its weather and its two defences.
        Assert.Equal(("深淵の魔竜ヴァルグ", FirstLevelHp, FirstLevelHp, 3, 300, true), (met!.Name, hpMet, met.HpMax, met.ElementId, met.Attack, met.IsGuildMonster));
        var defences = met.Skills.List.Where(k => k.Type == EnemyAI.PassiveSKill.DefenseDamage)
            .GroupBy(k => (k.Number, k.Value, k.FirstConditionType), k => k.FirstConditionValue)
            .Select(g => (g.Key.Number, g.Key.Value, g.Key.FirstConditionType, string.Join(",", g))).ToList();
        Assert.Equal([(1, 0.8f, EnemyAI.ConditionType.PlayerElement, "1,2,4,5,6"), (2, 0.5f, EnemyAI.ConditionType.WeaponType, "1,2,3,12"),
            (3, 0.5f, EnemyAI.ConditionType.WeaponType, "5,6,9")], defences);

        // The result credits what the party dealt and the guardian's hit points fall by it (a fallen guardian rises a level).
        var finish = Finish();
        var dealt = Total(finish["given_damages"]);
        var guild = Ask<Model.MyGuild>(ApiCall.GetMyGuild, "the guild after the battle");
        Assert.InRange(dealt, 1, FirstLevelHp - 1);
        Assert.Equal((1, FirstLevelHp - dealt), (guild.monster_level, guild.monster_hp));

        // The girls keep the health and lives the battle left them, so the deck needs the repair, which mends it.
        var reported = (finish["weapon_hps"] as JsonArray)!.Zip((JsonArray)finish["weapon_lps"]!, (h, l) => (Hp: (int)h!.GetValue<long>(), Lp: (int)l!.GetValue<long>())).ToArray();
        var after = Girls(11, 12, 13);
        Assert.Equal(before.Zip(reported, (b, r) => r.Lp == 0 ? (0, 0) : (Math.Clamp(r.Hp, 1, b.Hp), Math.Min(r.Lp, b.Lp))).ToArray(), after);
        Assert.Contains(after.Zip(before), p => p.First != p.Second);
        var decks = Ask<Model.UserDeckData>(ApiCall.GetGuildBattleUserDeckData, "the guild battle's decks");
        Assert.True(decks.user_decks!.Single(d => d.sequence == 1).can_repair);
        Ask<Model.RepairUserDeckResult>(cb => ApiCall.RepairUserDeck(1, cb), "the repair");
        Assert.All(Server.Store.Transact(_account, s => new[] { 11, 12, 13 }.Select(id => Armory.Weapon(s, id)!).Select(g => (g.Int("hp") == g.Int("max_hp"), g.Int("lp") == g.Int("max_lp"))).ToArray()),
            healed => Assert.Equal((true, true), healed));

        // The next battle meets the guardian as the last one left it.
        EnterGuildBattle();
        Play(3, until: () => Fighting);
        var now = Enemies.Single();
        Assert.Equal((FirstLevelHp - dealt, FirstLevelHp), (now.Hp, now.HpMax));
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 330)]
    [InlineData(5, 420)]
    public void The_guardian_strikes_harder_each_level_past_its_first(int level, int attack)
    {
        var fixtures = new Fixtures(GameServer.DefaultFixturesFolder);
        var monster = MonsterRoutes.Find(fixtures.Load(MonsterRoutes.Document, "monsters.json"), 3)!;
        var pattern = new JsonObject { ["quest"] = new JsonObject { ["quest_waves"] = new JsonArray(new JsonObject { ["enemies"] = new JsonArray(new JsonObject()) }) } };
        var fought = BattleEnemies.Guardian(pattern, monster, level, 10, 20, Server.MasterData(), "");
        var guardian = fought["quest"]!["quest_waves"]![0]!["enemies"]![0]!;
        Assert.Equal((attack, 10L, 20L), (guardian["attack"]!.GetValue<int>(), guardian["hp"]!.GetValue<long>(), guardian["max_hp"]!.GetValue<long>()));
    }

    [Fact]
    public void A_heat_burns_the_girl_in_front_after_each_of_the_guardians_moves_by_its_level_and_a_wind_does_not()
    {
        var fixtures = new Fixtures(GameServer.DefaultFixturesFolder);
        var monsters = fixtures.Load(MonsterRoutes.Document, "monsters.json");
        var pattern = new JsonObject
        {
            ["quest"] = new JsonObject { ["quest_waves"] = new JsonArray(new JsonObject { ["enemies"] = new JsonArray(new JsonObject
            {
                ["enemy_behaviors"] = new JsonArray(
                    new JsonObject { ["number"] = 1, ["condition_type"] = "Basic", ["rate"] = 60, ["name"] = "爪" },
                    new JsonObject { ["number"] = 2, ["condition_type"] = "Basic", ["rate"] = 40, ["name"] = "尾", ["next_enemy_behavior_number"] = 1 }),
            }) }) },
        };
        JsonArray Moves(int monster)
        {
            var fought = BattleEnemies.Guardian((JsonObject)pattern.DeepClone(), MonsterRoutes.Find(monsters, monster)!, 1, 10, 20, Server.MasterData(), "");
            return fought["quest"]!["quest_waves"]![0]!["enemies"]![0]!["enemy_behaviors"]!.AsArray();
        }

        // 灼熱 at level 2: a move never drawn by itself, 60 a level past any guard, named as the follow-up of every
        // ordinary move that names none of its own.
        var heat = Moves(1);
        var burn = heat.Single(m => (string?)m!["special_skill_type"] == "FixedDamage")!;
        Assert.Equal(("灼熱", 0, 120), ((string?)burn["name"], burn["rate"]!.GetValue<int>(), burn["special_skill_value"]!.GetValue<int>()));
        var ordinary = heat.Where(m => (string?)m!["name"] is "爪" or "尾").Select(m => ((string?)m!["name"], m!["next_enemy_behavior_number"]!.GetValue<int>())).ToList();
        Assert.Equal([("爪", burn["number"]!.GetValue<int>()), ("尾", heat.Single(m => (string?)m!["name"] == "爪")!["number"]!.GetValue<int>())], ordinary);

        // 烈風 is a wind: its cut is a defence, and no move burns.
        Assert.DoesNotContain(Moves(3), m => (string?)m!["special_skill_type"] == "FixedDamage");
    }

    [Fact]
    public void A_guardian_under_a_heat_burns_the_girl_in_front_after_its_moves_in_play()
    {
        Server.GuildBattleSeconds = 120;
        NewPlayer();
        // Her guild's record began with 紅蓮の守護獣 (灼熱 at level 2).
        Server.Store.Transact(_account, s => s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle] = new JsonObject { ["monster_id"] = 1, ["level"] = 1 });
        EnterGuildBattle();
        var moves = new List<string>();
        EnemyAIAction? last = null;
        var runner = Play(3, until: () => moves.Count(m => m == "灼熱") >= 2, eachFrame: () =>
        {
            if (!Fighting || BattleManager.Data.Wave.NormalTroops[0].Enemies.Single().State?.AttackAction is not { } move || ReferenceEquals(move, last)) return;
            last = move;
            moves.Add(move.Name);
        });
        Assert.True(moves.Count(m => m == "灼熱") >= 2, Where(runner) + ": " + string.Join(",", moves));
        // Each burn follows one of its moves, never two in a row, and it strikes past any guard for its fixed amount.
        Assert.All(moves.Select((m, i) => (m, i)).Where(x => x.m == "灼熱"), x => Assert.True(x.i > 0 && moves[x.i - 1] != "灼熱", string.Join(",", moves)));
        Assert.Equal((EnemyAI.SkillType.FixedDamage, 120f), (last!.Skill.Type, last.Skill.Value));
    }

    [Fact]
    public void The_guardians_detail_is_the_monster_the_guild_fights_with_its_skills_and_the_battle_top_sends_the_entry_conditions()
    {
        NewPlayer();
        var guild = Ask<Model.MyGuild>(ApiCall.GetMyGuild, "the player's guild");
        var detail = Ask<Model.MonsterDetail>(cb => ApiCall.GetMonster(guild.monster!.id, cb), "the guardian's detail").monster!;
        Assert.Equal(("深淵の魔竜ヴァルグ", "深淵の魔竜ヴァルグ"), (guild.monster!.name, detail.name));
        Assert.Equal(["烈風", "風の守り", "逆風"], detail.GetEnemySkills().Select(k => k.Name).ToList());
        Assert.Equal(guild.monster.GetEnemySkills().Select(k => (k.SkillType, k.Name, k.Description, k.HasCondition, k.ConditionDescription)),
            detail.GetEnemySkills().Select(k => (k.SkillType, k.Name, k.Description, k.HasCondition, k.ConditionDescription)));

        // The lobby's and the battle menu's conference buttons hand the detail the same entry conditions.
        var top = Ask<Model.GuildBattleTop>(ApiCall.GetGuildBattleTop, "the battle top");
        Assert.False(string.IsNullOrEmpty(top.condition_text));
        Assert.Equal(guild.condition_text, top.condition_text);
    }
}
