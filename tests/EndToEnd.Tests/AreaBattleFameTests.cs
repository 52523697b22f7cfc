using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The area war's fame bonuses, asked as a device would: a won duel earns by the rules of the area it is fought in (its
/// favoured girls, its event, an emerged opponent's audience, the conditions the win met), each bonus in its own field
/// and all of them in the stored fame; a lost duel earns none.
/// </summary>
public sealed class AreaBattleFameTests : ApiTest
{
    private readonly TestClock _clock = new();
    private readonly TimeProvider _saved;

    public AreaBattleFameTests(ServerFixture fixture) : base(fixture)
    {
        _saved = Server.Clock;
        Server.Clock = _clock;
    }

    protected override void OnDispose() => Server.Clock = _saved;

    /// <summary>Noon in Japan: the war is open.</summary>
    private sealed class TestClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);
    }

    private static long N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private static long Fame(ServerClient c) => c.Stored(s => N(s.Json(AreaBattleRoutes.Document)["score"]));

    private static readonly string[] Conditions =
        ["pyrel_drive_finish_score_bonus", "no_knock_down_score_bonus", "no_damage_score_bonus", "near_death_score_bonus", "no_guard_score_bonus", "all_guard_score_bonus"];

    /// <summary>One duel in the area: the opponent's fame and whether she emerged, and the finish's reply.</summary>
    private static async Task<(long Estimated, bool Emerged, JsonObject Reply)> Duel(ServerClient c, int area, string result,
        Func<(int Hp, int Lp, int MaxHp), (int Hp, int Lp)>? ending = null)
    {
        Assert.Null((await c.Post($"/areas/{area}/move"))["error_type"]);
        var match = await c.Post("/pvp/confirm_target", new JsonObject { ["user_id"] = 0 });
        var opponent = N(match["pvp_user"]?["user_id"]);
        var start = await c.Post("/pvp/start_battle", new JsonObject { ["user_id"] = opponent, ["user_deck_sequence"] = 1, ["random_matching"] = true });
        Assert.True(N(start["id"]) > 0, start.ToJsonString());
        var body = new JsonObject
        {
            ["result"] = result, ["battle_session_id"] = N(start["id"]), ["pyrel_drive_finish"] = true, ["no_guard"] = true,
            ["weapon_hps"] = new JsonArray(1, 1, 1),
        };
        if (ending is not null)
        {
            // Each girl of the duel's deck as the battle leaves her, from how she went in.
            var ends = c.Stored(s => (Armory.Deck(s, 1)!["user_weapon_ids"] as JsonArray ?? []).Select(n => (int)N(n)).Where(id => id > 0)
                .Select(id => Armory.Weapon(s, id)!).Select(g => ending((g.Int("hp"), g.Int("lp"), g.Int("max_hp")))).ToList());
            body["weapon_hps"] = new JsonArray([.. ends.Select(e => (JsonNode)e.Hp)]);
            body["weapon_lps"] = new JsonArray([.. ends.Select(e => (JsonNode)e.Lp)]);
        }
        var reply = await c.Post("/pvp/finish_battle", body);
        return (N(match["estimated_score"]), match["emerged"]?.GetValue<bool>() == true, reply);
    }

    public static TheoryData<int, long, long> Areas => new()
    {
        // Area, the event's share and the favoured girls' share (percent of the win's fame): the lake favours water,
        // one of the first party; the castle holds its event and favours light swords, none of them; the wastes neither.
        { 101, 0, 0 },
        { 102, 0, 10 },
        { 103, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public async Task A_won_duel_earns_the_bonuses_of_its_areas_rules_and_all_of_them_are_kept(int area, long eventPercent, long weaponPercent)
    {
        using var c = ServerClient.NewPlayer(Server);
        var before = Fame(c);
        var (estimated, emerged, reply) = await Duel(c, area, "win");
        Assert.Equal(estimated, N(reply["score_diff"]));
        Assert.Equal((estimated * eventPercent / 100, estimated * weaponPercent / 100, emerged ? estimated * 30 / 100 : 0),
            (N(reply["score_bonus"]), N(reply["weapon_condition_score_bonus"]), N(reply["audience_score_bonus"])));
        // The conditions the win met: the Pyrel finish and no guard.
        Assert.Equal([30L, 0, 0, 0, 15, 0], Conditions.Select(f => N(reply[f])));
        var total = N(reply["score_diff"]) + N(reply["score_bonus"]) + N(reply["weapon_condition_score_bonus"]) + N(reply["audience_score_bonus"])
            + Conditions.Sum(f => N(reply[f]));
        Assert.Equal(before + total, Fame(c));
    }

    public static TheoryData<string, string, bool, bool> Endings => new()
    {
        // How each girl ends (untouched, scratched, at a twentieth of her health), the result, and the two flags.
        { "untouched", "win", true, false },
        { "scratched", "win", false, false },
        { "a twentieth", "win", false, true },
        { "untouched", "lose", false, false },
        { "a twentieth", "lose", false, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task No_damage_and_near_death_are_read_from_the_health_the_battle_left_and_earn_their_bonuses(string ending, string result, bool noDamage, bool nearDeath)
    {
        using var c = ServerClient.NewPlayer(Server);
        var (_, _, reply) = await Duel(c, 101, result, g => ending switch
        {
            "untouched" => (g.Hp, g.Lp),
            "scratched" => (g.Hp - 1, g.Lp),
            _ => (Math.Max(1, g.MaxHp / 20), g.Lp),
        });
        Assert.Equal((noDamage, nearDeath), (reply["no_damage"]!.GetValue<bool>(), reply["near_death"]!.GetValue<bool>()));
        Assert.Equal((noDamage ? 20L : 0, nearDeath ? 40L : 0), (N(reply["no_damage_score_bonus"]), N(reply["near_death_score_bonus"])));
    }

    [Fact]
    public async Task A_lost_duel_earns_no_bonus()
    {
        using var c = ServerClient.NewPlayer(Server);
        var (_, _, reply) = await Duel(c, 102, "lose");
        Assert.All(new[] { "score_diff", "score_bonus", "weapon_condition_score_bonus", "audience_score_bonus" }.Concat(Conditions), f => Assert.Equal(0, N(reply[f])));
    }
}
