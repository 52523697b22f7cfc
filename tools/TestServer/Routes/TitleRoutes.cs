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

    /// <summary>The event's special start picture, a path on the asset host the login names as a whole address (none by default).</summary>
    public string? MovieStartImagePath { get; set; }

    /// <summary>The scenario sheet the login names for after the event's movie (none by default).</summary>
    public string? AfterMovieSheetName { get; set; }

    /// <summary>The tips the downloader shows.</summary>
    public List<string> Tips { get; } = ["武器は強化すると強くなります", "ギルドに入ると仲間と戦えます"];

    public void Reset()
    {
        MaintenanceAtLogin = ForceUpdate = NewVersion = false;
        AgreementVersion = null;
        LoginRefusal = null;
        RegisterStatus = null;
        MovieFileName = null;
        MovieStartImagePath = null;
        AfterMovieSheetName = null;
        MaintenanceMessage = "ただいまメンテナンス中です";
        Tips.Clear();
        Tips.AddRange(["武器は強化すると強くなります", "ギルドに入ると仲間と戦えます"]);
    }
}

public sealed partial class GameServer
{
    public TitleRoad Road { get; } = new();
}

/// <summary>The title road and the downloader: registration, login, tips.</summary>
public sealed class TitleRoutes : IRouteModule
{
    public string Name => "title";

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        routes.Post("/register", r => Register(r, fixtures.Load("register.json")), RouteAccess.Open);
        routes.Post("/login", r => Login(r, fixtures.Load("login.json"), fixtures.Load("event.json")), RouteAccess.Open);
        routes.Get("/tips", r =>
        {
            lock (r.Server.Road)
                return new JsonObject { ["tips"] = new JsonArray([.. r.Server.Road.Tips.Select(t => (JsonNode)new JsonObject { ["text"] = t })]) };
        });
    }

    private static JsonObject Register(RouteRequest r, JsonObject reply)
    {
        var uniqueKey = r.Str("unique_key");
        if (string.IsNullOrEmpty(uniqueKey)) return ApplyRoad(r, RouteRequest.Error("Error", "登録キーがありません"));
        var isNew = r.Store.FindAccount(uniqueKey) is null;
        var account = r.Store.Register(uniqueKey);
        if (isNew) TutorialRoutes.Enrol(r, account);
        reply["service_status"]!["commit_version"] = r.Server.CommitVersion;
        return ApplyRoad(r, reply);
    }

    private static JsonObject Login(RouteRequest r, JsonObject reply, JsonObject titleEvent)
    {
        if (r.Store.FindAccount(r.Str("unique_key")) is not { } account) return ApplyRoad(r, RouteRequest.Error("Error", "アカウントが見つかりません"));
        var (sessionId, key) = r.Store.OpenSession(account);
        reply["user_id"] = account.UserId;
        reply["user_code"] = account.UserCode;
        if (r.Fault?.OmitSessionId != true) reply["session_id"] = sessionId;
        reply["encryption_key"] = Convert.ToBase64String(key);
        // The options the player saved last are the ones every login restores.
        if (OptionRoutes.Stored(r.Store, account) is { } options) reply["user_options"] = options;
        OfferEvent(r, account, titleEvent, reply);
        return ApplyRoad(r, reply);
    }

    /// <summary>The player's document of this module: which event day's special start she was given.</summary>
    public const string Document = "title";

    /// <summary>
    /// The title's event (fixtures/title/event.json) on its day of the world's calendar: the first login of that day after
    /// the tutorial names its special start picture on the asset host and its movie; later logins that day say it was
    /// received, so the title starts as on any day.
    /// </summary>
    private static void OfferEvent(RouteRequest r, Account account, JsonObject titleEvent, JsonObject reply)
    {
        var day = titleEvent.Int("day", -1);
        var offer = r.Store.Transact(account, s =>
        {
            if (World.Day(s) != day) return (bool?)null;
            if (s.Player["tutorial_progress_stage"] is JsonValue v && v.TryGetValue<int>(out var stage) && stage != TutorialRoutes.EndStage) return null;
            var title = s.Json(Document);
            if (title.Int("event_day", -1) == day) return false;
            title["event_day"] = day;
            return true;
        });
        if (offer is null) return;
        reply["april_fool_movie_start_image_url"] = r.Server.BaseUrl + titleEvent["start_image_path"]?.GetValue<string>();
        reply["april_fool_movie_file_name"] = titleEvent["movie_file_name"]?.DeepClone();
        reply["april_fool_reward_received"] = offer == false;
    }

    /// <summary>Applies the title road's faults to a registration or login reply.</summary>
    private static JsonObject ApplyRoad(RouteRequest r, JsonObject reply)
    {
        var road = r.Server.Road;
        if (r.Path == "/login")
        {
            if (road.LoginRefusal is { } reason) return new JsonObject { ["error_reason"] = reason };
            if (road.MaintenanceAtLogin) return RouteRequest.Error("Maintenance", road.MaintenanceMessage);
            if (road.AgreementVersion is { } v) reply["agreement_version"] = v;
            if (road.MovieFileName is { } movie) reply["april_fool_movie_file_name"] = movie;
            if (road.MovieStartImagePath is { } image) reply["april_fool_movie_start_image_url"] = r.Server.BaseUrl + image;
            if (road.AfterMovieSheetName is { } sheet) reply["april_fool_after_movie_sheet_name"] = sheet;
        }
        if (r.Path == "/register" && road.RegisterStatus is { } status && reply["service_status"] is JsonObject service)
        {
            service["status_code"] = status;
            service["maintenance_message"] = road.MaintenanceMessage;
        }
        if (reply["version_check_result"] is JsonObject verdict)
        {
            if (road.ForceUpdate) verdict["need_update"] = true;
            if (road.NewVersion) verdict["new_version"] = true;
        }
        return reply;
    }
}
