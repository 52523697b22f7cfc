using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>Faults of the title road: set by a test, cleared by <see cref="Reset"/>.</summary>
public sealed class TitleRoad
{
    /// <summary>The login answers "Maintenance".</summary>
    public bool MaintenanceAtLogin { get; set; }

    /// <summary>Registration and login say the client must be updated.</summary>
    public bool ForceUpdate { get; set; }

    /// <summary>Registration and login say the client is newer than the released one.</summary>
    public bool NewVersion { get; set; }

    /// <summary>The terms version the login requires instead of the fixture's.</summary>
    public int? AgreementVersion { get; set; }

    /// <summary>The login is refused with this reason (and no session).</summary>
    public string? LoginRefusal { get; set; }

    /// <summary>The registration's service status instead of 200.</summary>
    public int? RegisterStatus { get; set; }

    public string MaintenanceMessage { get; set; } = "ただいまメンテナンス中です";

    /// <summary>The special event's movie the login names (none by default).</summary>
    public string? MovieFileName { get; set; }

    /// <summary>The tips the downloader shows.</summary>
    public List<string> Tips { get; } = ["武器は強化すると強くなります", "ギルドに入ると仲間と戦えます"];

    public void Reset()
    {
        MaintenanceAtLogin = ForceUpdate = NewVersion = false;
        AgreementVersion = null;
        LoginRefusal = null;
        RegisterStatus = null;
        MovieFileName = null;
        MaintenanceMessage = "ただいまメンテナンス中です";
        Tips.Clear();
        Tips.AddRange(["武器は強化すると強くなります", "ギルドに入ると仲間と戦えます"]);
    }
}

public sealed partial class GameServer
{
    private readonly HashSet<int> _passwordIssued = [];

    public TitleRoad Road { get; } = new();

    /// <summary>Tutorial stages the server recorded, by user id.</summary>
    public Dictionary<int, int> TutorialStages { get; } = [];

    /// <summary>The endpoints of the title road and the downloader.</summary>
    private JsonObject? RouteTitle(string method, string path, Player? player)
    {
        if (path is not ("/tips" or "/tutorial/progress" or "/tutorial/done" or "/user_account_status" or "/user_account")) return null;
        if (player is null) return Error("SessionExpired", "セッションの有効期限が切れました");
        switch (method, path)
        {
            case ("GET", "/tips"):
                lock (_gate)
                    return new JsonObject { ["tips"] = new JsonArray([.. Road.Tips.Select(t => (JsonNode)new JsonObject { ["text"] = t })]) };
            case ("PUT", "/tutorial/progress"):
            case ("PUT", "/tutorial/done"):
                return [];
            case ("GET", "/user_account_status"):
                lock (_gate) return new JsonObject { ["present"] = _passwordIssued.Contains(player.UserId) };
            case ("PUT", "/user_account"):
                lock (_gate) _passwordIssued.Add(player.UserId);
                return new JsonObject
                {
                    ["user_code"] = player.UserCode,
                    ["user_name"] = player.Name,
                    ["password"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)),
                };
            default:
                return null;
        }
    }

    /// <summary>Applies the title road's faults to a registration or login reply.</summary>
    private JsonObject? ApplyRoad(string path, JsonObject? reply)
    {
        if (reply is null || path is not ("/register" or "/login")) return reply;
        if (path == "/login")
        {
            if (Road.LoginRefusal is { } reason) return new JsonObject { ["error_reason"] = reason };
            if (Road.MaintenanceAtLogin) return Error("Maintenance", Road.MaintenanceMessage);
            if (Road.AgreementVersion is { } v) reply["agreement_version"] = v;
            if (Road.MovieFileName is { } movie) reply["april_fool_movie_file_name"] = movie;
        }
        if (path == "/register" && Road.RegisterStatus is { } status && reply["service_status"] is JsonObject service)
        {
            service["status_code"] = status;
            service["maintenance_message"] = Road.MaintenanceMessage;
        }
        if (reply["version_check_result"] is JsonObject verdict)
        {
            if (Road.ForceUpdate) verdict["need_update"] = true;
            if (Road.NewVersion) verdict["new_version"] = true;
        }
        return reply;
    }
}
