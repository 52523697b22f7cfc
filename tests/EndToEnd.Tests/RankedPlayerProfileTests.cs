using System.Text.Json.Nodes;

namespace EndToEnd.Tests;

/// <summary>
/// Every scripted player a ranking or a guild lists is a person of the world another player can tap: one name to an id, and her
/// profile opens with it.
/// </summary>
public sealed class RankedPlayerProfileTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static long? N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? n : null;

    public static TheoryData<string, string, string> Rankings => new()
    {
        // The lists' paths, their lists, and the row's name field.
        { string.Join(" ", Enumerable.Range(1, 12).Select(id => $"/events/{id}/event_ranking_users")), "event_ranking_users", "user_name" },
        { "/rankings/world /rankings/area?area_id=101 /champions", "ranking_users champions", "name" },
        { "/guilds/600 /guilds/601 /guilds/602", "guild_users", "user.name" },
    };

    private static string NameOf(JsonObject row, string field) =>
        field.Split('.').Aggregate((JsonNode?)row, (node, part) => node?[part])?.GetValue<string>() ?? "";

    [Theory]
    [MemberData(nameof(Rankings))]
    public async Task A_rankers_profile_opens_with_the_name_her_row_shows(string paths, string lists, string nameField)
    {
        using var c = ServerClient.NewPlayer(Server);
        var rows = new List<JsonObject>();
        foreach (var path in paths.Split(' '))
        {
            var reply = await c.Get(path);
            if (reply["error_type"] is not null) continue;
            foreach (var list in lists.Split(' '))
                rows.AddRange((reply[list] as JsonArray ?? []).OfType<JsonObject>().Where(r => r["is_my_rank"]?.GetValue<bool>() != true && N(r["user_id"]) != c.Account.UserId));
        }
        Assert.NotEmpty(rows);
        foreach (var ranker in rows.GroupBy(r => N(r["user_id"])))
        {
            var name = Assert.Single(ranker.Select(r => NameOf(r, nameField)).Distinct());
            var profile = await c.Get($"/users/{ranker.Key}");
            Assert.Equal((ranker.Key, name), (N(profile["user"]?["id"]), profile["user"]?["name"]?.GetValue<string>()));
        }
    }
}
