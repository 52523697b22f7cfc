using System.Globalization;
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The own profile reads the player's state as the other screens do: its leader is the secretary home shows, and its
/// quest is the last one cleared (none before the first, which the profile shows as not sortied).
/// </summary>
public sealed class OwnProfileRecordTests(ServerFixture fixture) : ApiTest(fixture)
{
    private static async Task<JsonObject> Own(ServerClient c) =>
        await c.Get("/users/" + c.Account.UserId.ToString(CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 101 }, "森の入口")]
    [InlineData(new[] { 101, 102, 103 }, "森の主")]
    public async Task The_profile_s_quest_is_the_last_one_cleared(int[] cleared, string name)
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s => cleared.All(id => QuestProgress.RecordClear(s, id)));
        Assert.Equal(name, (await Own(c))["current_quest_name"]?.GetValue<string>());
    }

    [Fact]
    public async Task The_profile_s_leader_follows_the_secretary_the_player_chooses()
    {
        using var c = ServerClient.NewPlayer(Server);
        var first = (await Own(c))["user"]!["leader_user_weapon"]!["id"]!.GetValue<long>();
        var other = first == 12 ? 11 : 12;
        Assert.Null((await c.Put("/my/leader_user_weapon", new JsonObject { ["user_weapon_id"] = other, ["weapon_id"] = other == 12 ? 1002 : 1001 }))["error_type"]);
        var user = (await Own(c))["user"]!;
        Assert.Equal(other, user["leader_user_weapon"]!["id"]!.GetValue<long>());
        Assert.Equal(c.Stored(s => Armory.Weapon(s, other)!.Int("weapon_id")), user["leader_weapon_id"]!.GetValue<long>());
    }

    // The tower reads the highest stage won; before any, nothing, which the profile shows as not sortied.
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 1 }, "第一階層")]
    [InlineData(new[] { 1, 2 }, "第二階層")]
    public async Task The_profile_s_tower_is_the_highest_stage_won(int[] won, string name)
    {
        using var c = ServerClient.NewPlayer(Server);
        c.Stored(s =>
        {
            var stages = new JsonObject();
            foreach (var id in won) stages[id.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["hp"] = 0, ["cleared_day"] = "", ["completed"] = true };
            s.Json(RecoveryRoutes.TowerDocument)["stages"] = stages;
            return true;
        });
        Assert.Equal(name, (await Own(c))["tower"]?.GetValue<string>());
    }
}
