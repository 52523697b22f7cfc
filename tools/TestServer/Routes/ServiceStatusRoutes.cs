using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The service status, asked with or without a session.</summary>
public sealed class ServiceStatusRoutes : IRouteModule
{
    public string Name => "service_status";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        JsonObject Status(RouteRequest r)
        {
            var reply = fixtures.Load("service_status.json");
            reply["commit_version"] = r.Server.CommitVersion;
            return reply;
        }
        routes.Post("/service_status/check", Status, RouteAccess.Open);
        routes.Get("/service_status", Status, RouteAccess.Open);
    }
}
