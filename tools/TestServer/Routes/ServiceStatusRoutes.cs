using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>The service's maintenance switch: set by a test, cleared by <see cref="Reset"/>.</summary>
public sealed class ServiceSwitch
{
    public const int InService = 200;
    public const int InMaintenance = 503;

    /// <summary>The status check answers <see cref="InMaintenance"/> with <see cref="Message"/>.</summary>
    public bool Maintenance { get; set; }

    public string Message { get; set; } = "ただいまメンテナンス中です";

    public void Reset()
    {
        Maintenance = false;
        Message = "ただいまメンテナンス中です";
    }
}

public sealed partial class GameServer
{
    public ServiceSwitch Service { get; } = new();
}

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
            if (r.Server.Service.Maintenance)
            {
                reply["status_code"] = ServiceSwitch.InMaintenance;
                reply["maintenance_message"] = r.Server.Service.Message;
            }
            return reply;
        }
        routes.Post("/service_status/check", Status, RouteAccess.Open);
        routes.Get("/service_status", Status, RouteAccess.Open);
    }
}
