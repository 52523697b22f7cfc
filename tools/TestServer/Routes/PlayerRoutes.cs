using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The player record and the calls the player stores make on their own.</summary>
public sealed class PlayerRoutes : IRouteModule
{
    public string Name => "player";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        var guildResults = GuildBattleResults.FromFixtures(routes.FixturesOf("guild_battle"));
        // The areas are fixed for the server's run: read once, on the first record asked for.
        var master = new Lazy<JsonObject>(routes.MasterData);
        // The record every screen reads and changes: a new player's is the fixture with its own id and name.
        routes.Seed("player", account =>
        {
            var record = fixtures.Load("player.json");
            record["id"] = account.UserId;
            record["name"] = "ゲスト" + account.UserId.ToString(CultureInfo.InvariantCulture);
            return record;
        });
        routes.Get("/my/data", r => r.Player(s =>
        {
            HomeRoutes.Refresh(s, r.Server.BaseUrl, r.Server.Calendar);
            GuildRoutes.Mirror(s);
            guildResults.Settle(s);
            s.Player["has_guild_battle_daily_result"] = GuildBattleResults.Waiting(s);
            HuntRoutes.Refresh(s);
            GiftRoutes.Refresh(s);
            RandomBonusRoutes.Refresh(s);
            var reply = Stamina.Answered(s.Player);
            (reply["pvp_open"], reply["pvp_time_left"]) = AreaBattleRoutes.Period(s.Now);
            // Where she stands: the area she last moved to, else her normal area (a new player's first).
            var stands = QuestProgress.Of(s).Int("current_area_id");
            if (QuestProgress.Row(master.Value, "areas", stands > 0 ? stands : s.Player.Int("normal_area_id")) is { } area)
                reply["current_area"] = QuestProgress.WireArea(area);
            return reply;
        }));
        // A return from the background asks for the record's three marks again.
        routes.Get("/my/topics", r => r.Player(s => new JsonObject
        {
            ["has_unread_topics"] = s.Player["has_unread_topics"]?.GetValue<bool>() ?? false,
            ["has_unread_comics"] = s.Player["has_unread_comics"]?.GetValue<bool>() ?? false,
            ["has_new_information"] = s.Player["has_new_information"]?.GetValue<bool>() ?? false,
        }));
        // The request log shows what these sent.
        routes.Put("/my/push_token", _ => []);
        routes.Post("/send/launch_params", _ => []);
        routes.Put("/user_skill_categories/update", _ => []);
        routes.Get("/user_skill_categories/", _ => new JsonObject
        {
            ["user_skill_categories"] = new JsonArray(new JsonObject { ["id"] = 1, ["user_weapon_id"] = 11, ["category_ids"] = new JsonArray(2, 3) }),
        });
    }
}
