using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The guild monsters' records: the detail overlay asks for one by id.</summary>
public sealed class MonsterRoutes : IRouteModule
{
    public string Name => "monsters";

    public void Map(RouteTable routes)
    {
        var monsters = routes.Fixtures.Load("monsters.json")["monsters"]!.AsArray();
        // The guild battle's guardian is the monster its lobby names: its name, element, picture, weather and skills are
        // the guild battle's own (fixtures/guild_battle/boss.json), over the record's figures.
        var boss = routes.FixturesOf("guild_battle").Load("boss.json");
        if (monsters.OfType<JsonObject>().FirstOrDefault(m => m["id"]?.GetValue<int>() == boss.Int("monster_id")) is { } guardian)
            foreach (var field in new[] { "name", "element_id", "texture_id", "environment_skill", "monster_skill_sets" })
                if (boss[field] is { } value) guardian[field] = value.DeepClone();
        routes.Get("/monsters/{id}", r =>
        {
            if (!int.TryParse(r.Segments["id"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                throw new BadRequestException("monster id");
            var found = monsters.OfType<JsonObject>().FirstOrDefault(m => m["id"]?.GetValue<int>() == id);
            return found is null ? RouteRequest.Error("Error", "守護獣が見つかりません") : new JsonObject { ["monster"] = found.DeepClone() };
        });
    }
}
