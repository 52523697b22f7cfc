using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Real players of one server as each other's opponents in the area war: the pick and the ranking's challenge offer
/// another real player, her own duel deck defends her, the duel is written into her defences, and the first rankers are
/// the days' best real players, the scripted ones only on days no real player gained fame.
/// </summary>
public sealed class AreaWarRealOpponentTests() : OwnStoreTest("vorel-area-war-real")
{
    /// <summary>Noon in Japan on a day of the war: open.</summary>
    private static readonly DateTimeOffset Noon = new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);

    private readonly HeldClock _clock = new(Noon);

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Server.Clock = _clock;
    }

    private static async Task<JsonObject> Pick(ServerClient c, int userId = 0) => await c.Post("/pvp/confirm_target", new JsonObject { ["user_id"] = userId });

    /// <summary>One duel against the opponent last confirmed: the start's reply and the finish's.</summary>
    private static async Task<(JsonObject Start, JsonObject Finish)> Duel(ServerClient c, int opponent, string result)
    {
        var start = await c.Post("/pvp/start_battle", new JsonObject { ["user_id"] = opponent, ["user_deck_sequence"] = 1, ["random_matching"] = false });
        Assert.True(N(start["id"]) > 0, start.ToJsonString());
        var finish = await c.Post("/pvp/finish_battle", new JsonObject { ["result"] = result, ["battle_session_id"] = N(start["id"]), ["weapon_hps"] = new JsonArray(1, 1, 1) });
        Assert.Null(finish["error_type"]);
        return (start, finish);
    }

    /// <summary>ハル and ナツ, each come to the war (her standing stored).</summary>
    private async Task<(ServerClient A, ServerClient B)> InTheWar()
    {
        var (a, b) = (Named("ハル"), Named("ナツ"));
        await a.Get("/pvp/my_rank");
        await b.Get("/pvp/my_rank");
        return (a, b);
    }

    private static int Defences(JsonObject rank) => N(rank["pvp_user"]?["daily_defense_win_count"]);

    [Fact]
    public async Task Another_real_player_is_picked_and_challenged_her_own_deck_defends_her_and_she_keeps_the_defences_she_held()
    {
        var (a, b) = await InTheWar();
        using var _a = a;
        using var _b = b;
        // B sets her defence; her duel deck is her first.
        await b.Get("/defense_plans");
        Assert.Null((await b.Post("/user_decks/update_defense_plan", new JsonObject { ["user_deck_sequence"] = 1, ["defense_plan_ids"] = new JsonArray(2, 1, 3) }))["error_type"]);

        // The pick offers her first, as she stands in the war; the next picks go on to the scripted players and back to her.
        var picked = await Pick(a);
        Assert.Equal((b.Account.UserId, "ナツ", 0), (N(picked["pvp_user"]?["user_id"]), S(picked["pvp_user"]?["name"]), N(picked["pvp_user"]?["daily_defense_win_count"])));
        Assert.True(picked["can_battle"]?.GetValue<bool>());
        // Her class reads the same on the war's panel and in her profile.
        Assert.Equal(S((await a.Get($"/users/{b.Account.UserId}"))["user"]?["pvp_class"]), S(picked["pvp_user"]?["pvp_class"]));
        var round = new List<int> { b.Account.UserId };
        for (var i = 0; i < 5; i++) round.Add(N((await Pick(a))["pvp_user"]?["user_id"]));
        Assert.Equal([b.Account.UserId, 9001, 9004, 9007, 9010, b.Account.UserId], round);

        // A scripted opponent's girls fight as the battle's pattern has them.
        await Pick(a, 9001);
        var scripted = Objects((await a.Post("/pvp/start_battle", new JsonObject { ["user_id"] = 9001, ["user_deck_sequence"] = 1 }))["quest"]?["quest_waves"]?[0]?["enemies"]).First();
        // The reply's whole numbers arrive as longs.
        static double D(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var d) ? d : n is JsonValue w && w.TryGetValue<long>(out var l) ? l : double.NaN;

        // Challenged by name (the ranking's battle button): her deck is the duel's enemy side, each girl as B holds her.
        await Pick(a, b.Account.UserId);
        var (start, lost) = await Duel(a, b.Account.UserId, "lose");
        var enemies = Objects(start["quest"]?["quest_waves"]?[0]?["enemies"]).ToList();
        // Each fights by the plan of her place: guard first, attack first, recovery first.
        Assert.Equal(D(scripted["gp"]) * 1.5, D(enemies[0]["gp"]), 3);
        Assert.Equal(D(scripted["attack_interval"]) * 0.8, D(enemies[1]["attack_interval"]), 3);
        Assert.Equal(D(scripted["guard_recovery_time"]) * 0.5, D(enemies[2]["guard_recovery_time"]), 3);
        Assert.Equal(D(scripted["attack_interval"]), D(enemies[0]["attack_interval"]), 3);
        var (names, hps) = b.Stored(s =>
        {
            var master = Server.MasterData();
            var girls = Objects(Armory.WireDeck(s, Armory.Deck(s, 1)!)["user_weapons"]).ToList();
            return (girls.Select(g => S(master["weapons"]!.AsArray().OfType<JsonObject>().First(w => N(w["id"]) == g.Int("weapon_id"))["name"])).ToList(),
                girls.Select(g => g.Int("max_hp")).ToList());
        });
        Assert.Equal(names, enemies.Select(e => S(e["name"])));
        Assert.Equal(hps, enemies.Select(e => N(e["max_hp"])));
        Assert.Equal("ナツ", S(start["quest"]?["name"]));
        Assert.Equal(0, N(lost["score_diff"]));

        // A lost: B held, and reads it in her own standing; A reads it on B's panel.
        Assert.Equal(1, Defences(await b.Get("/pvp/my_rank")));
        Assert.Equal(1, Defences(await Pick(a, b.Account.UserId)));
        // A wins the next: B did not hold that one, and A's fame counts the win.
        var (_, won) = await Duel(a, b.Account.UserId, "win");
        Assert.True(N(won["score_diff"]) > 0);
        Assert.Equal(1, Defences(await b.Get("/pvp/my_rank")));
        var record = b.Stored(s => Objects(s.Shared(AreaBattleRoutes.DefencesDocument, () => [])[b.Account.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            .Select(d => (N(d["attacker_id"]), d["defended"]?.GetValue<bool>())).ToList());
        Assert.Equal([(a.Account.UserId, true), (a.Account.UserId, false)], record);

        // The next war day her count starts again.
        _clock.Now = Noon.AddDays(1);
        Assert.Equal(0, Defences(await b.Get("/pvp/my_rank")));
    }

    [Fact]
    public async Task Neither_oneself_nor_a_real_player_without_a_leader_is_an_opponent()
    {
        var (a, b) = await InTheWar();
        using var _a = a;
        using var _b = b;
        // B's duel deck has no girl to defend with.
        b.Stored(s =>
        {
            Armory.Deck(s, 1)!["user_weapon_ids"] = new JsonArray(0, 0, 0);
            return true;
        });
        for (var i = 0; i < 6; i++)
            Assert.NotEqual(b.Account.UserId, N((await Pick(a))["pvp_user"]?["user_id"]));
        foreach (var (who, id) in new[] { ("her own", a.Account.UserId), ("leaderless", b.Account.UserId), ("unknown", 999_999) })
            Assert.True(S((await Pick(a, id))["error_type"]) == "Error", who);
        var start = await a.Post("/pvp/start_battle", new JsonObject { ["user_id"] = b.Account.UserId, ["user_deck_sequence"] = 1 });
        Assert.Equal("Error", S(start["error_type"]));
    }

    private static List<(int Id, string Name, int Sequence, int Score)> Champions(JsonObject reply) =>
        [.. Objects(reply["champions"]).Select(c => (N(c["user_id"]), S(c["name"]), N(c["sequence"]), N(c["score"])))];

    [Fact]
    public async Task The_first_rankers_add_each_ended_day_its_best_real_player_and_a_scripted_one_only_where_none_gained()
    {
        var (a, b) = await InTheWar();
        using var _a = a;
        using var _b = b;
        var fixture = Champions(await a.Get("/champions"));
        Assert.Equal(8, fixture.Count);
        // A world just opened has no day of its own ended: the last of the fixture's reigns.
        Assert.Equal(9003, N((await a.Get("/quests/menu"))["current_champion"]?["user_id"]));

        // Day one: both fight, B gains more (two wins to A's one).
        foreach (var (c, wins) in new[] { (a, 1), (b, 2) })
            for (var i = 0; i < wins; i++)
            {
                var opponent = N((await Pick(c))["pvp_user"]?["user_id"]);
                await Duel(c, opponent, "win");
            }
        var gainB = b.Stored(s => s.Json(AreaBattleRoutes.Document)["today_score"]!.GetValue<long>());
        // Day two: nobody fights. Day three: the first rankers hold day one's and day two's.
        _clock.Now = Noon.AddDays(2);
        var rows = Champions(await a.Get("/champions"));
        Assert.Equal(fixture, rows.Take(8));
        Assert.Equal([(b.Account.UserId, "ナツ", 9, (int)gainB), (9004, "白銀のミオ", 10, 2400)], rows.Skip(8));
        Assert.Equal(rows, Champions(await b.Get("/champions")));
        // The quest menu's page of the war shows the reigning one.
        var reigning = (await a.Get("/quests/menu"))["current_champion"];
        Assert.Equal((9004, "白銀のミオ"), (N(reigning?["user_id"]), S(reigning?["name"])));
    }
}
