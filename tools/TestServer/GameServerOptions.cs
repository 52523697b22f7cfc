namespace Vorel.TestServer;

public sealed record GameServerOptions
{
    /// <summary>Port of the main endpoint; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where the root certificate is written; a fresh temporary folder when null.</summary>
    public string? RootFolder { get; init; }

    /// <summary>Folder of the fixture files; found beside the program or in the repository when null.</summary>
    public string? FixturesFolder { get; init; }

    /// <summary>Folder of the player database (<see cref="PlayerStore.FileName"/>); a private in-memory one when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Route modules besides those the server finds in its own assembly (a trial screen's, in a test).</summary>
    public IReadOnlyList<IRouteModule> Modules { get; init; } = [];

    public bool ConsoleLog { get; init; }

    /// <summary>A newly registered player starts the tutorial; off, new players have finished it (what most tests want).</summary>
    public bool NewPlayersInTutorial { get; init; }

    /// <summary>
    /// The chains a client must refuse are served on ports of their own (<see cref="GameServer.BadCertificateUrls"/>), for the
    /// transport tests; the program leaves them out, and their certificates are then never made.
    /// </summary>
    public bool BadCertificateEndpoints { get; init; } = true;

    /// <summary>
    /// Whether every request is kept for <see cref="GameServer.Requests"/> (what tests read). The program leaves it off:
    /// a long session's requests, bodies and all, would otherwise stay in memory until it quits.
    /// </summary>
    public bool KeepsRequestLog { get; init; } = true;

    /// <summary>
    /// Whether each server day brings the home's offers by itself (<see cref="HomeRoutes.Refresh"/>): the login bonuses,
    /// the player's campaign and special bonus, the information pop-up. The program's server does; a test's server
    /// leaves them off, so a walk to another screen meets no boards, and a test turns them on or sets them up itself.
    /// </summary>
    public bool DailyOffers { get; init; }

    /// <summary>
    /// A development option: each new player masters her own guild 白銀の剣団 (fixtures/guild/guild.json) with a scripted
    /// member and applicant, for walks of a guild's inside that would otherwise wait on other players. Off, a new player
    /// has no guild and meets the portal, as a player of the program's server does.
    /// </summary>
    public bool StarterGuild { get; init; }

    /// <summary>
    /// A development option: each new player's first girl of her first party stands at level 50 (the marriage's level)
    /// with her memories full, for walks of the marriage sheet that would otherwise wait on long play; her ring is still
    /// bought in the shop, as a player buys it.
    /// </summary>
    public bool MarriageReady { get; init; }

    /// <summary>
    /// A development option: the guild battle and its training open at every hour instead of the day's schedule, for
    /// walks of the battle that should not wait for the evening's hours.
    /// </summary>
    public bool GuildBattleAllDay { get; init; }

    /// <summary>How far the server's clock runs ahead of the machine's: a walk that plays on two days moves it by one.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>
    /// Test-only: the gacha, the crystal gacha and the workshop draw one fixed sequence from their fixtures' seeds (or
    /// VOREL_GACHA_SEED), whoever draws, so a test knows what comes out. Off, each player's draws are her own, seeded
    /// by the world's secret, the player and the draw's number.
    /// </summary>
    public bool FixedDraws { get; init; }
}
