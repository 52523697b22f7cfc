using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The picture book's rooms, seeded for a new player; the list and detail routes read them.</summary>
public sealed class WeaponBookRoutes : IRouteModule
{
    public string Name => "weapon_book";

    public void Map(RouteTable routes)
    {
        var seed = routes.Fixtures.Load("rooms.json");
        routes.Seed(WeaponRooms.Document, _ => (JsonObject)seed.DeepClone());
    }
}
