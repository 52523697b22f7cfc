using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// Scenarios: the sheets' relations, the read report (rewards granted once per sheet, kept in the player's
/// "scenario" document), the play log, the story replay's unlocked story, paged stories and tutorial scenarios.
/// The scenario package itself is on the asset host (<see cref="AssetHost.ScenarioPath"/>).
/// </summary>
public sealed class ScenarioRoutes : IRouteModule
{
    public string Name => "scenario";

    public void Map(RouteTable routes)
    {
        var story = routes.Fixtures.Load("story.json");
        routes.Seed("scenario", _ => new JsonObject { ["read"] = new JsonArray(), ["log"] = new JsonArray() });

        routes.Get("/scenario_sheet_relations", r =>
        {
            var sheet = r.Str("sheet_name") ?? "";
            var list = story["relations"]?[sheet]?.DeepClone() as JsonArray ?? [];
            return new JsonObject { ["scenario_sheet_relations"] = list };
        });

        routes.Post("/user_scenarios/read", r => r.Player(s =>
        {
            var doc = s.Json("scenario");
            if (doc["read"] is not JsonArray read) doc["read"] = read = [];
            var key = r.Str("sheet_name") is { Length: > 0 } sheet ? sheet
                : r.Long("scenario_id") is > 0 and var id ? "story:" + id.ToString(CultureInfo.InvariantCulture)
                : r.Long("quest_id") is > 0 and var quest ? "quest:" + quest.ToString(CultureInfo.InvariantCulture)
                : null;
            if (key is null) return RouteRequest.Error("Error", "no scenario named");
            Played(s, r.Str("sheet_name"));
            var first = !read.Any(n => n?.GetValue<string>() == key);
            if (first) read.Add(key);
            var contents = new JsonArray();
            if (first && story["rewards"]?[key] is JsonArray rewards)
                foreach (var reward in rewards.OfType<JsonObject>())
                {
                    // What the banner shows is what the player record gains.
                    if (reward["amount"]?.GetValue<string>() is { } field)
                        s.Player[field] = s.Player.Int(field) + reward.Int("quantity");
                    var shown = (JsonObject)reward.DeepClone();
                    shown.Remove("amount");
                    contents.Add(shown);
                }
            return new JsonObject
            {
                // The reward box's header picture is named by the reply.
                ["header_image_name"] = contents.Count > 0 ? "story_reward" : "", ["message"] = contents.Count > 0 ? "読了報酬" : "", ["next_area_id"] = 0,
                ["received_contents"] = contents, ["next_quests"] = new JsonArray(),
            };
        })).Count("scenario_id", 0, FieldBounds.Id).Count("quest_id", 0, FieldBounds.Id);

        routes.Post("/user_scenarios/log", r => r.Player(s =>
        {
            var doc = s.Json("scenario");
            if (doc["log"] is not JsonArray log) doc["log"] = log = [];
            log.Add(new JsonObject { ["action_name"] = r.Str("action_name"), ["sheet_name"] = r.Str("sheet_name") });
            Played(s, r.Str("sheet_name"));
            while (log.Count > 100) log.RemoveAt(0);
            return new JsonObject();
        }));

        routes.Get("/user_scenarios/data", r =>
        {
            var reply = new JsonObject
            {
                ["veskar3_scenario_version"] = r.Server.Assets.Scenario?.Version ?? 0,
                ["user_scenarios"] = story["user_scenarios"]!.DeepClone(),
                ["user_chapters"] = story["user_chapters"]!.DeepClone(),
                ["user_parts"] = story["user_parts"]!.DeepClone(),
            };
            return reply;
        });

        routes.Get("/scenarios/{id}/scenario_pages", r =>
            story["pages"]?[r.Segments["id"]]?.DeepClone() as JsonObject ?? RouteRequest.Error("Error", "no such story"));

        routes.Get("/tutorial_scenarios/{key}", r =>
            story["tutorial_scenarios"]?[r.Segments["key"]]?.DeepClone() as JsonObject ?? RouteRequest.Error("Error", "no such tutorial scenario"));

        // PUT /my (the tutorial's name and the profile's edits) is answered by PartyRoutes.

        routes.Post("/tutorial/choose_weapon", r => r.Player(s =>
        {
            s.Player["partner_number"] = r.Long("number") ?? 0;
            return new JsonObject();
        })).Count("number", 0, FieldBounds.Id);
    }

    /// <summary>A sheet the home screen was to play is owed no more once it has been read or skipped.</summary>
    private static void Played(PlayerState s, string? sheet)
    {
        if (string.IsNullOrEmpty(sheet)) return;
        if (s.Player["scenario_sheet_name"]?.GetValue<string>() == sheet) s.Player["scenario_sheet_name"] = "";
        GuildRoutes.ScenarioPlayed(s, sheet);
    }
}
