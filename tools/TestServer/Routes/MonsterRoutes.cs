using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild monsters' records (fixtures/monsters/monsters.json): the detail overlay asks for one by id. Each record
/// carries beside what the screens show the server's own "battle" block (how it fights, <see cref="BattleEnemies.Guardian"/>),
/// which no reply sends.
/// </summary>
public sealed class MonsterRoutes : IRouteModule
{
    public const string Document = "monsters";

    public string Name => Document;

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/monsters/{id}", r =>
        {
            if (!int.TryParse(r.Segments["id"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                throw new BadRequestException("monster id");
            return Find(fixtures.Load("monsters.json"), id) is { } found
                ? new JsonObject { ["monster"] = Shown(found) }
                : RouteRequest.Error("Error", "守護獣が見つかりません");
        });
    }

    /// <summary>The monster of an id, with its battle block; null when the records have none of that id.</summary>
    public static JsonObject? Find(JsonObject records, int id) =>
        (records["monsters"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(m => m.Int("id") == id);

    /// <summary>The record as the screens see it: everything but the battle block.</summary>
    public static JsonObject Shown(JsonObject monster)
    {
        ArgumentNullException.ThrowIfNull(monster);
        var shown = (JsonObject)monster.DeepClone();
        shown.Remove(BattleEnemies.BattleBlock);
        return shown;
    }
}
