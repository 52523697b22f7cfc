using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Hosting;

namespace Vorel.TestServer;

/// <summary>
/// The local game server: HTTPS on 127.0.0.1 with a chain made at start, fixtures as a new player's data, the
/// players kept in a <see cref="PlayerStore"/>, the endpoints in <see cref="IRouteModule"/>s, a request log and
/// fault injection. <see cref="StartAsync"/> starts it listening; <see cref="InProcess"/> makes one that answers calls
/// of <see cref="AnswerAsync(string, Uri, IReadOnlyList{KeyValuePair{string, string}}, byte[], CancellationToken)"/>
/// instead, with no socket (the client's headless screen tests).
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    /// <summary>The address an in-process server's replies name (pages, pictures): loopback, where nothing answers.</summary>
    public const string InProcessUrl = "https://127.0.0.1:9";

    private readonly IHost? _app;
    private readonly RouteTable _routes;
    private readonly byte[] _loginKey;
    private readonly object _gate = new();

    private readonly Certificates? _certificates;
    private readonly string? _rootCertificatePath;

    // The temporary folder the server made for its root file, removed when it stops; a folder the caller named is theirs.
    private string? _ownRootFolder;

    private GameServer(IHost? app, RouteTable routes, PlayerStore store, ServerConfig config, Certificates? certs, string? rootPath,
        string baseUrl, IReadOnlyDictionary<string, string> badUrls)
    {
        _app = app;
        _routes = routes;
        Store = store;
        _loginKey = Encoding.UTF8.GetBytes(config.LoginKey);
        CommitVersion = config.CommitVersion;
        _certificates = certs;
        _rootCertificatePath = rootPath;
        BaseUrl = baseUrl;
        BadCertificateUrls = badUrls;
        Calendar = new EventCalendar(routes.FixturesOf(EventCalendar.Module));
        CoopRooms = Rooms.Open();
    }

    /// <summary>This server's co-op rooms, which no other server of the process sees.</summary>
    public RoomTable CoopRooms { get; }

    /// <summary>The events' days (fixtures/calendar/events.json).</summary>
    public EventCalendar Calendar { get; }

    /// <summary>The API base address, without a trailing slash (<see cref="InProcessUrl"/> for an in-process server).</summary>
    public string BaseUrl { get; }

    /// <summary>The root (DER) the client trusts for this run.</summary>
    public string RootCertificatePath => _rootCertificatePath ?? throw NoEndpoint();

    public Certificates Certificates => _certificates ?? throw NoEndpoint();

    private static InvalidOperationException NoEndpoint() => new("an in-process server has no HTTPS endpoint");

    /// <summary>Whether a registration starts a player in the tutorial (<see cref="GameServerOptions.NewPlayersInTutorial"/>; a test may switch it).</summary>
    public bool NewPlayersInTutorial { get; set; }

    /// <summary>The server's clock for rules that count time across requests (a transfer lock, the server day); tests set their own.</summary>
    public TimeProvider Clock { get => Store.Clock; set => Store.Clock = value; }

    /// <summary>Whether the server days bring the home's offers (<see cref="GameServerOptions.DailyOffers"/>; a test may switch it).</summary>
    public bool DailyOffers { get => Store.DailyOffers; set => Store.DailyOffers = value; }

    /// <summary>Whether a new player masters a guild of her own (<see cref="GameServerOptions.StarterGuild"/>; a test may switch it).</summary>
    public bool StarterGuild { get => Store.StarterGuild; set => Store.StarterGuild = value; }

    /// <summary>Whether a new player's first girl is ready to marry but for her ring (<see cref="GameServerOptions.MarriageReady"/>).</summary>
    public bool MarriageReady { get => Store.MarriageReady; set => Store.MarriageReady = value; }

    private void Apply(GameServerOptions options)
    {
        StarterGuild = options.StarterGuild;
        MarriageReady = options.MarriageReady;
        if (options.GuildBattleAllDay) GuildBattleHours = GuildTrainingHours = GuildBattleDay.AllDay;
        NewPlayersInTutorial = options.NewPlayersInTutorial;
        DailyOffers = options.DailyOffers;
        // A seed given to the program fixes its draws too, so a run can be played again draw for draw.
        Store.FixedDraws = options.FixedDraws || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VOREL_GACHA_SEED"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VOREL_MATERIA_SEED"));
        Store.ClockOffset = options.ClockOffset;
        if (options.ClockOffset != TimeSpan.Zero) Clock = new OffsetClock(TimeProvider.System, options.ClockOffset);
    }

    /// <summary>A clock a fixed span ahead of another (behind for a negative span).</summary>
    private sealed class OffsetClock(TimeProvider inner, TimeSpan offset) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + offset;
    }

    /// <summary>Seconds a guild battle allows (<see cref="BattleRoutes.GuildSeconds"/>; a test may shorten it).</summary>
    public int GuildBattleSeconds { get; set; } = BattleRoutes.GuildSeconds;

    /// <summary>
    /// The hours of each server day the guild battle is fought, as seconds from the day's start (Japan midnight): 19:00
    /// to 23:00, the rest of the day until midnight its tally (<see cref="GuildBattleDay.Tallying"/>). A test may move them.
    /// </summary>
    public (int Opens, int Closes) GuildBattleHours { get; set; } = GuildBattleDay.BattleHours;

    /// <summary>
    /// The hours of each server day the guild's training is open (with its guardian), as seconds from the day's start:
    /// 08:00 to 23:00, through the battle's hours; before it the guild battle is closed. A test may move them.
    /// </summary>
    public (int Opens, int Closes) GuildTrainingHours { get; set; } = GuildBattleDay.TrainingHours;

    /// <summary>
    /// Whether the guild battle's event (fixtures/guild_battle/day.json "event": its leaflet and decoration) runs while
    /// the battle is open, whatever the day; null (the default) runs it on its days of the events' calendar.
    /// </summary>
    public bool? GuildBattleEvent { get; set; }

    /// <summary>Whether the guild's training opens in its hours. On by default; off, a closed battle's lobby shows the members instead.</summary>
    public bool GuildBattleTraining { get; set; } = true;

    /// <summary>
    /// The guild battle's entry conditions ("/my/guild" and the battle top's <c>condition_text</c>); null (the default)
    /// sends the day's own (fixtures/guild_battle/day.json), "" none.
    /// </summary>
    public string? GuildBattleConditions { get; set; }

    /// <summary>The players: accounts, sessions and each player's documents.</summary>
    public PlayerStore Store { get; }

    /// <summary>The master data the server answers, joined from its fixture files.</summary>
    public JsonObject MasterData() => _routes.MasterData();

    /// <summary>Every mapped route with its rules, for tests that walk the table.</summary>
    public IReadOnlyList<MappedRoute> RouteList => _routes.All.ToList();

    /// <summary>The version the service status and registration report.</summary>
    public string CommitVersion { get; }

    /// <summary>Addresses served with chains the client must refuse: "untrusted-root", "expired", "leaf-signed", "wrong-host".</summary>
    public IReadOnlyDictionary<string, string> BadCertificateUrls { get; }
}
