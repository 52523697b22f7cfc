namespace Vorel.TestServer;

/// <summary>The master data, the same for every player.</summary>
public sealed class MasterDataRoutes : IRouteModule
{
    public string Name => "master_data";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Get("/master_data", _ => fixtures.Load("master_data.json"));
    }
}
