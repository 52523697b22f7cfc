/*
 * Plays a fresh player against the poll's routes: tickets are read from /voting, spent through
 * /votes, and the effect is read back from /voting and /vote_ranking. The accepted vote is checked
 * by exact figures taken before and after it, and then sent a second time. Refused votes come from
 * a data table and are checked by comparing the whole /voting reply with an earlier one.
 */
using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>The built-in server's popularity poll: a vote spends the tickets it names and adds their worth to the candidate.</summary>
public sealed class VoteRoutesTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// A missing node, an object or a value that is not a whole number reads as 0, so the
    /// null-conditional lookups below can be passed straight in.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    private static int CountOf(JsonObject voting, int weapon) =>
        N(voting["vote_counts"]!.AsArray().OfType<JsonObject>().Single(c => N(c["weapon_id"]) == weapon)["count"]);

    [Fact]
    public async Task A_vote_spends_its_tickets_adds_their_worth_and_moves_the_ranking()
    {
        using var c = ServerClient.NewPlayer(Server);
        var voting = await c.Get("/voting");
        Assert.Equal(30, N(voting["ticket1_quantity"]?["quantity"]));
        Assert.Equal(3, N(voting["ticket2_quantity"]?["quantity"]));
        Assert.Equal("投票券", voting["ticket1_quantity"]?["item_name"]?.GetValue<string>());
        var before = CountOf(voting, 1009);

        var result = await c.Post("/votes", new JsonObject { ["weapon_id"] = 1009, ["ticket1_amount"] = 5, ["ticket2_amount"] = 3, ["request_token"] = "v1" });
        Assert.Null(result["error_type"]);
        // A first ticket is worth 1 and a second ticket 10, so 5 and 3 of them add 5 + 30 = 35.
        Assert.Equal(before + 5 * 1 + 3 * 10, N(result["vote_count"]?["count"]));
        Assert.Equal(25, N(result["ticket1_quantity"]?["quantity"]));
        Assert.Equal(0, N(result["ticket2_quantity"]?["quantity"]));
        // Sent again with its token: the same vote, spent once.
        await c.Post("/votes", new JsonObject { ["weapon_id"] = 1009, ["ticket1_amount"] = 5, ["ticket2_amount"] = 3, ["request_token"] = "v1" });
        var after = await c.Get("/voting");
        Assert.Equal(before + 35, CountOf(after, 1009));
        Assert.Equal(25, N(after["ticket1_quantity"]?["quantity"]));

        var ranking = (await c.Get("/vote_ranking"))["vote_ranking_weapons"]!.AsArray().OfType<JsonObject>().ToList();
        // Ranks must run 1, 2, 3 and so on in reply order, so equal counts still get different
        // ranks.
        Assert.Equal(Enumerable.Range(1, ranking.Count), ranking.Select(w => N(w["rank"])));
        Assert.True(ranking.Zip(ranking.Skip(1)).All(p => N(p.First["vote_count"]) >= N(p.Second["vote_count"])));
        Assert.Equal("images/poll/rank_1003.png", ranking[0]["image_path"]?.GetValue<string>());
    }

    public static TheoryData<int, int, int> Refused => new()
    {
        { 1009, 31, 0 },   // more than held
        { 1009, 0, 4 },
        { 1009, 0, 0 },    // nothing to vote with
        { 2005, 1, 0 },    // not a candidate
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_vote_spends_and_counts_nothing(int weapon, int a1, int a2)
    {
        using var c = ServerClient.NewPlayer(Server);
        // Kept as text so that a change to any ticket quantity or candidate count in the reply
        // fails the comparison.
        var before = (await c.Get("/voting")).ToJsonString();
        var reply = await c.Post("/votes", new JsonObject { ["weapon_id"] = weapon, ["ticket1_amount"] = a1, ["ticket2_amount"] = a2 });
        Assert.Equal("Error", reply["error_type"]?.GetValue<string>());
        Assert.Equal(before, (await c.Get("/voting")).ToJsonString());
    }
}
