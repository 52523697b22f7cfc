/*
 * Drives the client's guild battle screens against a test server: presses buttons, steps frames,
 * then compares what the screens show with what the server has stored. A test signs in a new
 * account under a random key, walks the state graph to the screen it needs, and waits on
 * conditions rather than on fixed times. That key joins the two sides, so an entry must have set
 * it before a helper looks into the server's store. The failure tests give an ErrorSweep a fresh
 * run, a first press, a driver that plays on after a failure, and checks of what must not have
 * changed. The second class feeds the battle log and follows its queue, its numbering and its
 * reuse of lines.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Guild;
using Guild.UI;
using Platform.Graphs;
using Platform.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild battle's screens against the server, by presses from the guild menu: the lobby on the day's state, the
/// battle screen and its polls, the deck preparation and the entry with its token into the battle scene, the GP refill
/// an entry short of GP asks for; each failed request shows its dialog and spends nothing.
/// </summary>
public sealed class GuildBattleFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Falls back to an empty name while the guild scene or its graph is missing, so a wait can
    /// compare against it on each frame without throwing during a scene change.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    /// <summary>
    /// Unlike GraphState this does not tolerate a missing scene: read it once the guild scene
    /// stands.
    /// </summary>
    private static BaseCanvas UI => GuildManager.UIBase!;
    /// <summary>
    /// Loading is compared with true, so a missing SceneFront counts as not loading. A dialog also
    /// makes this false, which keeps the drivers from pressing on beneath one.
    /// </summary>
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    /// <summary>
    /// The account key of the current entry. The store helpers look the account up by it, so they
    /// work only after EnterGuild, or a test's own entry, has set it and reached home.
    /// </summary>
    private string _key = "";

    /// <summary>A new player (150 diamonds) of guild 500 at its menu, today's GP set when asked.</summary>
    private void EnterGuild(int? points = null)
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // Comes after EnterHome, because the account is looked up by its key, and before the guild
        // scene, so that the scene's own read of the guild carries these points.
        if (points is { } p) SetPoints(p);
        Go(SceneSendKey.Guild);
        // The guild scene opens on the lobby and this goes on through it to the menu. That is why
        // tests that want the lobby press Back first.
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu", "the guild menu");
    }

    /// <summary>
    /// The server's balance, as opposed to UserManager.Diamond, the client's. The refill tests
    /// compare both, since a failed purchase must leave neither changed.
    /// </summary>
    private int StoredDiamonds() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Player["diamond_amount"]!.GetValue<int>());

    /// <summary>Today's GP on the server: the day's record read once (so it is today's), then set.</summary>
    private void SetPoints(int points)
    {
        // The indexer below takes the day's document for granted, so for a new account this
        // request has to come first.
        Ask<Model.MyGuild>(ApiCall.GetMyGuild, "the guild");
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            // Changes the server's copy alone. A client already in the guild keeps its held points
            // until a reply brings new ones, which the prayer test uses: 4 set here, 3 in the
            // prayer's reply.
            s.Json("guild")[GuildBattleDay.Document]!["guild_battle_point"] = points;
            return true;
        });
    }

    /// <summary>
    /// Cloned inside the transaction, so the caller holds a snapshot. A wait has to call this again
    /// on each try to see a later value.
    /// </summary>
    private JsonObject Today() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild")[GuildBattleDay.Document]!.DeepClone());

    /// <summary>
    /// The path runs from the base canvas. Dialogs on the front canvas are out of its reach and
    /// have their own look-ups, such as PressPrayInfo. A wrong path ends in a null reference, not
    /// in a failed assertion.
    /// </summary>
    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    /// <summary>
    /// Waits for the state's name and for Settled together. On the name alone it could return while
    /// a loading indicator or a dialog still stands, and the next press would come too early.
    /// </summary>
    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    /// <summary>A member's guild opens on the lobby, its plates in before the guild screen reports it is shown.</summary>
    [Fact]
    public void A_members_guild_opens_on_the_lobby_with_its_plates_in_before_it_shows()
    {
        // Does not use EnterGuild, which runs on to the menu: the moment this test looks at is the
        // one before the lobby state is reached.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Guild));
        RunUntil(() => GuildManager.Instance?.Root.IsEnable == true, "the guild screen shown");
        // Has to stand between the two waits. Checked after the lobby state is reached, it would
        // no longer show that the plates were in before the screen was.
        Assert.NotNull(GuildManager.Instance!.Parts.Asset.BaseAsset.LobbyMenuNormal);
        RunUntil(() => GraphState == "Lobby", "the lobby");
    }

    /// <summary>The lobby, its first-visit leaflet read and closed on arrival; the leaflet viewer.</summary>
    private Leaflet LobbyWithLeafletRead()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var viewer = SceneFront.Instance!.Leaflet;
        // Callers go on to wait for the viewer to open. If it were still open from the arrival,
        // those waits would pass for the wrong reason.
        Assert.False(viewer.IsActive);
        return viewer;
    }

    /// <summary>
    /// Starts from the guild menu, where EnterGuild ends, and takes the battle button rather than
    /// the training one, so an entry made from here costs GP.
    /// </summary>
    private void ReachPreparation()
    {
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        Tap("GuildBattle/Menu/Battle");
        Reach("Preparation");
    }

    /// <summary>
    /// Swaps the static upload hook for one that notes each picture and whether the battle screen
    /// was active at that moment. The order of loading and building can then be read off the list
    /// afterwards.
    /// </summary>
    [Fact]
    public void The_battle_screens_pictures_go_to_the_window_while_it_loads_before_it_is_built()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var handed = new List<(Platform.Rendering.Texture2D Picture, bool ScreenBuilt)>();
        var before = Platform.Rendering.Texture2D.UploadNow;
        // The replacement records and does not pass the picture on to the earlier hook. IsActive
        // is read at the moment of the call, because after the wait it would be true for each
        // entry.
        Platform.Rendering.Texture2D.UploadNow = t => handed.Add((t, UI.GuildBattle.IsActive));
        try
        {
            Tap("Lobby/Battle");
            Reach("BattleUpdate");
        }
        finally
        {
            // The hook is static and would outlive the test, so it is put back even when a wait
            // above fails.
            Platform.Rendering.Texture2D.UploadNow = before;
        }
        var plates = GuildManager.Instance!.Parts.Asset.BaseAsset;
        Assert.Contains(handed, h => ReferenceEquals(h.Picture, plates.BattleHeaderNormal?.Texture));
        Assert.Contains(handed, h => ReferenceEquals(h.Picture, plates.BattleMenuNormal?.Texture));
        // The guardian's and the ground's pictures with them.
        Assert.True(handed.Count >= 4, $"{handed.Count} pictures handed");
        // Covers the pictures not named above as well: a single one handed over after the screen
        // became active fails the test.
        Assert.All(handed, h => Assert.False(h.ScreenBuilt));
    }

    /// <summary>
    /// The expected texts come from a new account's day on the test server: no score, 5 of 5 GP,
    /// three cure items. A change to that starting state moves these numbers.
    /// </summary>
    [Fact]
    public void The_lobby_and_the_battle_screen_show_the_open_day_from_the_server()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var menu = UI.Lobby.Menu;
        Assert.Equal(GuildBattleRules.UntilEndLabel, menu.BattleTimeLabel);
        // The countdown is running, so its shape is checked instead of its value. The next line
        // rules out the zero time, which has the same shape.
        Assert.Matches(@"^\d\d:\d\d:\d\d$", menu.BattleTimeText);
        Assert.NotEqual(GuildBattleRules.ZeroTime, menu.BattleTimeText);
        Assert.Equal(("0pt", false, false), (menu.ScoreText, menu.BattleTaboo, menu.ConferenceTaboo));
        // GP, the items and the guild's leaflet in the guild's header, its refill offered.
        var header = UI.GuildHeader;
        Assert.Equal(Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Item | Guild.UI.GuildHeader.Parts.Info, header.ShownParts);
        Assert.Equal("5/5", header.GuildPoint.PointShown);
        Assert.True(header.GuildPoint.RecoveryShown);
        Assert.Equal(("深淵の魔竜ヴァルグ", 1f), (UI.Lobby.Guardian.GuardianName, UI.Lobby.Guardian.HpScale));
        Assert.Same(Vorel.UI.IconAtlas.ElementIcon(3), UI.Lobby.Guardian.Element);
        Assert.False(UI.Lobby.TrainingLogoShown);
        // The picture arrives after the name and the HP bar, so it is waited for instead of being
        // asserted at once.
        RunUntil(() => UI.Lobby.Guardian.PictureShown, "the guardian's picture");

        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        var battle = UI.GuildBattle;
        Assert.Equal(GuildBattleRules.EndTitle, battle.Header.Title);
        Assert.Equal(("0pt", "GP 5 / 5", "×3"), (battle.Menu.GuildScore, battle.Menu.GuildPoint, battle.Menu.CureItems));
        Assert.Equal((false, false, false), (battle.Menu.BattleTaboo, battle.Menu.TrainingTaboo, battle.Menu.PrayTaboo));

        Back();
        Reach("Lobby");
        // The lobby is the guild's first screen: back from it is home.
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
    }

    /// <summary>The lobby's panel over the shapes a "/my/guild" can take: countdown, place, border.</summary>
    [Fact]
    public void The_lobby_panel_follows_its_rules_for_each_shape_of_the_guild()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        // The client's held record. The cases below edit it in place and draw from it, so no shape
        // has to be produced by the server.
        var guild = GuildManager.Data!.MyGuild!;
        // Left and UntilNext decide the label, and Border and Tallying the plates. Per the rows, a
        // text of points still missing shows the red border, one that starts with 位 the green, and
        // an empty one neither. In the last row tallying empties the ranking of 5.
        var cases = new (string What, int Left, int UntilNext, bool Tallying, int Ranking, string Border, string Label, string Ranked, bool Red, bool Green)[]
        {
            ("open, ranked, a place to reach", 3600, 0, false, 12, "あと120ptで10位", GuildBattleRules.UntilEndLabel, "12", true, false),
            ("closed, next ahead, border leading with 位", 0, 7200, false, 3, "位をキープ", GuildBattleRules.UntilStartLabel, "3", false, true),
            ("neither: no countdown, no place", 0, 0, false, 0, "", "", "", false, false),
            ("tallying hides the place", 3600, 0, true, 5, "", GuildBattleRules.UntilEndLabel, "", false, false),
        };
        foreach (var c in cases)
        {
            guild.battle_time_left = c.Left;
            guild.time_until_next_battle = c.UntilNext;
            guild.guild_detail!.tallying = c.Tallying;
            guild.guild_detail.guild!.ranking = c.Ranking;
            guild.border_text = c.Border;
            // Passes the edited record through the data layer first, because that sets the timers
            // the countdown shows. Setup then draws from them, so the two calls cannot change
            // places.
            GuildManager.Data.SetMyGuild(guild);
            UI.Lobby.Setup();
            var menu = UI.Lobby.Menu;
            // Compared as one tuple, so a failure prints the whole panel next to the case's name
            // and not just the first value that differs.
            Assert.True((c.Label, c.Ranked, c.Tallying, c.Red, c.Green) == (menu.BattleTimeLabel, menu.RankingText, menu.Tallying, menu.RedBorderShown, menu.GreenBorderShown),
                $"{c.What}: {(menu.BattleTimeLabel, menu.RankingText, menu.Tallying, menu.RedBorderShown, menu.GreenBorderShown)}");
            // The other cases have a clock that moves between Setup and this line, so the exact
            // text is checked only where neither countdown runs.
            if (c.Left == 0 && c.UntilNext == 0) Assert.Equal(GuildBattleRules.ZeroTime, menu.BattleTimeText);
        }
        // Neither countdown running asks for no reload.
        Host.Step(3);
        Assert.Equal("Lobby", GraphState);
        Assert.False(UI.Lobby.Menu.Reloaded);

        // The pictures: the battle button by what is open, the rank icon by the code, the border's plate by its
        // colour, the menu's base and the veil by the barrier (up only while the battle is open).
        var pictures = new (string What, bool Open, bool Training, bool Barrier, string? Rank, string Border, int Battle, string? Icon, int RankUp, bool Shield)[]
        {
            ("open, barrier up, rank b, a place to reach", true, false, true, "b", "あと120ptで10位", 1, "guildtop_rankingrank_b", 1, true),
            ("training only, rank s, a place to keep", false, true, true, "s", "位をキープ", 2, "guildtop_rankingrank_s", 0, false),
            ("closed, no rank code, no border", false, false, false, null, "", 0, null, -1, false),
            ("open, an unknown rank code", true, false, false, "zz", "", 1, null, -1, false),
        };
        // Battle is an index into BattleSprites, RankUp one into RankUpSprites with -1 for no
        // plate, and a null Icon means no rank icon. The second row has the barrier up with the
        // battle shut and expects no shield, so the veil needs both.
        foreach (var c in pictures)
        {
            (guild.guild_battle_open, guild.guild_battle_training_open, guild.barrier_enabled, guild.border_text) = (c.Open, c.Training, c.Barrier, c.Border);
            // The null-forgiving mark lets a row hand over a missing rank code, which the third
            // case needs.
            guild.guild_detail!.guild!.rank_code = c.Rank!;
            UI.Lobby.Setup();
            var menu = UI.Lobby.Menu;
            Assert.True(ReferenceEquals(menu.BattleSprites[c.Battle], menu.BattleSprite), $"{c.What}: battle button");
            // A missing icon makes the comparison with true fail, so the case is reported by name
            // instead of ending in an exception.
            Assert.True(c.Icon is null ? menu.RankIcon is null : menu.RankIcon?.Name.Contains(c.Icon, StringComparison.Ordinal) == true, $"{c.What}: rank icon {menu.RankIcon?.Name}");
            Assert.True(c.RankUp < 0 ? menu.RankUpSprite is null : ReferenceEquals(menu.RankUpSprites[c.RankUp], menu.RankUpSprite), $"{c.What}: border plate");
            var set = GuildManager.Asset!.BaseAsset;
            Assert.True((c.Shield, c.Shield ? set.LobbyMenuShield : set.LobbyMenuNormal) == (UI.Lobby.ShieldShown, menu.MenuBase), $"{c.What}: barrier");
        }
    }

    /// <summary>
    /// The lobby, the battle screen and home count one end (the named timer home reads); at zero the lobby reloads the
    /// guild once, which sets the end again from the server.
    /// </summary>
    [Fact]
    public void The_lobby_counts_the_end_home_counts_and_reloads_the_guild_at_zero()
    {
        // Plays the countdown on a held clock in three parts: 3, 2, 1 on the lobby, then ends set
        // by a status, then one crossing of zero that must bring exactly one reload.
        EnterGuild();
        Back();
        Reach("Lobby");
        var guild = GuildManager.Data!.MyGuild!;
        // With the clock held, time moves only through ServerClock.Step until the release below.
        // Without it the exact seconds in the loop would depend on how fast the frames run.
        ServerClock.Hold(ServerClock.UnixNow);
        guild.battle_time_left = 3;
        GuildManager.Data.SetMyGuild(guild);
        UI.Lobby.Setup();
        var menu = UI.Lobby.Menu;
        for (var left = 3; left >= 1; left--)
        {
            Host.Step();
            // The lobby's text and the named timer must agree in the same frame. The line below
            // adds the data layer's own timer, so a second, separately kept end would show up
            // here.
            Assert.Equal((GuildBattleRules.Clock(left), left), (menu.BattleTimeText, ServerTimers.SecondsLeft(TimerName.GuildBattleEnd)));
            Assert.Equal(left, GuildManager.Data.CloseBattleTimer.TimeLeftSeconds);
            Assert.False(menu.Reloaded);
            // After the pass for 1 the clock stands at the end, yet no frame is run there. The
            // status below sets a new end first, so the lobby does not see zero yet and its one
            // reload is left for the last part.
            ServerClock.Step(1);
        }
        // A status poll's end is the same one: home reads what the battle screen shows.
        GuildManager.Data.SetGuildBattleStatus(new Model.GuildBattleStatus { time_left = 2 });
        Assert.Equal(2, ServerTimers.SecondsLeft(TimerName.GuildBattleEnd));
        GuildManager.Data.SetGuildBattleStatus(new Model.GuildBattleStatus { time_left = 0 });
        // The two timers report an end of 0 differently: the battle timer reads -1 and the named
        // one 0. Code that reads them cannot share one test for "over".
        Assert.Equal((-1, 0), (GuildManager.Data.CloseBattleTimer.TimeLeftSeconds, ServerTimers.SecondsLeft(TimerName.GuildBattleEnd)));

        guild.battle_time_left = 1;
        GuildManager.Data.SetMyGuild(guild);
        UI.Lobby.Setup();
        // Counted before zero is crossed, so that the reload shows up as exactly one more.
        var reads = Server.Requests.Count(r => r.Path == "/my/guild");
        ServerClock.Step(1);
        Host.Step();
        Assert.Equal((GuildBattleRules.Clock(0), true), (menu.BattleTimeText, menu.Reloaded));
        // Freed before the wait, so the end that comes with the reload is counted by a running
        // clock. The range below allows two seconds for that.
        ServerClock.Release();
        RunUntil(() => Server.Requests.Count(r => r.Path == "/my/guild") == reads + 1, "the guild read again");
        Reach("Lobby");
        // The server's own end again, by name for home as for the lobby; one reload however long zero stood.
        var end = GuildManager.Data!.MyGuild!.battle_time_left;
        Assert.InRange(ServerTimers.SecondsLeft(TimerName.GuildBattleEnd), end - 2, end);
        Assert.True(GuildManager.Data.IsOpenGuildBattle());
        // Equality, not a minimum: a lobby that asked again in a later frame at zero would make
        // this two more.
        Assert.Equal(reads + 1, Server.Requests.Count(r => r.Path == "/my/guild"));
    }

    /// <summary>
    /// Opened serves as the count of set reads. It is noted after arrival, must be one higher after
    /// two passes through the battle screen, and one higher again once the next visit has reached
    /// its lobby.
    /// </summary>
    [Fact]
    public void The_lobby_and_the_battle_screen_show_their_sets_read_once_a_visit_and_given_back_with_the_scene()
    {
        EnterGuild();
        var asset = GuildManager.Instance!.Parts.Asset.BaseAsset;
        var visit = asset.Opened;
        Back();
        Reach("Lobby");
        var guild = GuildManager.Data!.MyGuild!;
        var lobby = UI.Lobby;
        foreach (var up in new[] { true, false })
        {
            (guild.guild_battle_open, guild.barrier_enabled) = (true, up);
            lobby.Setup();
            Assert.True(ReferenceEquals(up ? asset.LobbyMenuShield : asset.LobbyMenuNormal, lobby.Menu.MenuBase), $"barrier {up}: the menu base");
            Assert.Equal(up, lobby.ShieldShown);
            if (up) Assert.Same(asset.LobbyShield, lobby.ShieldSprite);
        }
        // ReferenceEquals and Same also hold for null against null, so the checks in the loop
        // prove nothing unless these sprites are really loaded.
        Assert.All(new[] { asset.LobbyMenuNormal, asset.LobbyMenuShield, asset.LobbyShield }, s => Assert.NotNull(s));

        // The battle's set comes with its first screen and is read once however often the screen is entered.
        for (var pass = 0; pass < 2; pass++)
        {
            Tap("Lobby/Battle");
            Reach("BattleUpdate");
            var menu = UI.GuildBattle.Menu;
            // Which plate is right depends on the barrier in the status the server sent, so it is
            // read and not assumed.
            var up = GuildManager.Data.GuildBattleStatus!.barrier_enabled;
            Assert.Same(up ? asset.BattleMenuShield : asset.BattleMenuNormal, menu.Backs.Base);
            Back();
            Reach("Lobby");
        }
        Assert.Equal(visit + 1, asset.Opened);
        Assert.NotNull(asset.WatherData);

        // A set without a plate: the scene's stands in, logged once however often the screen is set up.
        var held = asset.LobbyMenuShield;
        // Clearing the field stands for a plate its set did not bring. The sprite is kept in held
        // so it can be put back before the scene is left.
        asset.LobbyMenuShield = null;
        // The battle screen's back read the guild anew.
        guild = GuildManager.Data!.MyGuild!;
        (guild.guild_battle_open, guild.barrier_enabled) = (true, true);
        lobby.Setup();
        lobby.Setup();
        // Index 1 is the scene's own sprite for the menu with the barrier up, the one the missing
        // plate would have covered.
        Assert.Same(lobby.Menu.MenuBaseSprites[1], lobby.Menu.MenuBase);
        Assert.Equal(1, Logged("'guildtop_base_barrier2' not loaded"));
        // Makes the set whole again before the scene gives it back. The log count above is taken
        // first, while the plate is still missing.
        asset.LobbyMenuShield = held;
        lobby.Setup();

        // Leaving gives every plate back; the next visit reads the sets again.
        var textures = new[] { asset.LobbyMenuNormal!.Texture, asset.LobbyShield!.Texture, asset.BattleMenuNormal!.Texture };
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home");
        Assert.All(new object?[] { asset.LobbyMenuNormal, asset.LobbyShield, asset.BattleMenuNormal, asset.BattleHeaderNormal, asset.WatherData }, s => Assert.Null(s));
        // The textures were noted before leaving, since the asset's fields are null by now. Asking
        // whether they are alive shows that the objects were unloaded and not merely forgotten.
        Assert.All(textures, t => Assert.False(Platform.Bundles.LoadedObjects.IsAlive(t)));
        var opened = asset.Opened;
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        Back();
        Reach("Lobby");
        Assert.Equal(opened + 1, asset.Opened);
        var again = GuildManager.Data!.MyGuild!;
        Assert.Same(again.guild_battle_open && again.barrier_enabled ? asset.LobbyMenuShield : asset.LobbyMenuNormal, UI.Lobby.Menu.MenuBase);
    }

    /// <summary>
    /// Counts over the entire log, which outlives a run of an ErrorSweep. Tests that run repeatedly
    /// take a count first and compare against it.
    /// </summary>
    private int Logged(string text) => Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    // The request layer logs each status request as it goes and again once its reply is handled.
    private int StatusSent() => Log.Entries.Count(e => e.Message.Contains("/guild_battle/status", StringComparison.Ordinal) && e.Message.Contains(" key:", StringComparison.Ordinal));

    /// <summary>
    /// Lines with the path and a time, less the ones written on sending, leaves the replies
    /// handled. Two polls with one answered make three lines, two of them with a key, so 1. It
    /// holds while the statuses counted carry a time: one sent without it would lower the result.
    /// </summary>
    private int StatusReplied() => Logged("/guild_battle/status?time=") - StatusSent();

    /// <summary>
    /// The lobby's centre by what is open: the guardian while a battle or a training runs and the guild has one, the
    /// members outside the battle otherwise, the training logo beside a training's guardian; the event logo only in
    /// the battle, forbidden without the event's leaflet, its decoration only when one is named and loaded.
    /// </summary>
    [Fact]
    public void The_lobby_centre_and_event_logo_follow_what_is_open()
    {
        var viewer = LobbyWithLeafletRead();
        var guild = GuildManager.Data!.MyGuild!;
        // Kept aside because the cases take the guardian away and give it back.
        var monster = guild.monster;
        var leaflet = new Model.Leaflet { id = 3202, label = "ギルドバトルイベント", associated_object_id = 1 };
        var lobby = UI.Lobby;
        var defaultLogo = lobby.EventLogo.DefaultLogo;
        // Needed for the comparisons below: with no default logo, a lobby that shows nothing would
        // pass as showing the default.
        Assert.NotNull(defaultLogo);
        // The first three bools and the leaflet are the input, the rest what the lobby must show.
        // LogoTaboo counts only where the logo is shown, so its value in the rows with a hidden
        // logo has no effect.
        var cases = new (string What, bool Open, bool Training, bool Guardian, Model.Leaflet? Event, string Deco, bool ShowsGuardian, bool Members, bool TrainingLogo, bool Logo, bool LogoTaboo, bool DefaultLogo)[]
        {
            ("battle, a guardian, the event", true, true, true, leaflet, "", true, false, false, true, false, true),
            ("battle without a guardian: no members either", true, false, false, null, "", false, false, false, true, true, true),
            ("battle, a decoration that never loaded", true, false, true, leaflet, "guild-event-deco-9", true, false, false, true, false, true),
            ("training with a guardian", false, true, true, null, "", true, false, true, false, true, true),
            ("training without a guardian", false, true, false, null, "", false, true, false, false, true, true),
            ("neither", false, false, true, null, "", false, true, false, false, true, true),
        };
        // The order matters at the end: the last row leaves battle and training shut, so the
        // members' card that the checks after the loop wait for is standing.
        foreach (var c in cases)
        {
            guild.guild_battle_open = c.Open;
            guild.guild_battle_training_open = c.Training;
            guild.monster = c.Guardian ? monster : null;
            guild.event_leaflet = c.Event;
            guild.texture_name = c.Deco;
            lobby.Setup();
            var seen = (lobby.Guardian.GameObject.ActiveSelf, lobby.Showcase.IsActive, lobby.TrainingLogoShown, lobby.EventLogo.Shown, lobby.EventLogo.Taboo,
                lobby.EventLogo.Logo == defaultLogo, lobby.EventInfoShown);
            // The taboo is masked with Shown on both sides, so a hidden logo's mark is not
            // compared. The last pair ties the information button to the presence of an event
            // leaflet.
            Assert.True((c.ShowsGuardian, c.Members, c.TrainingLogo, c.Logo, c.Logo && c.LogoTaboo, c.DefaultLogo, c.Event is not null)
                == (seen.Item1, seen.Item2, seen.Item3, seen.Item4, seen.Item4 && seen.Item5, seen.Item6, seen.Item7), $"{c.What}: {seen}");
            if (!c.Logo || !c.LogoTaboo) continue;
            // A forbidden logo opens nothing.
            lobby.EventLogo.BtnLeaflet();
            // Gives a viewer that opens a few frames later the chance to show itself before the
            // check that it stayed shut.
            Host.Step(3);
            Assert.False(viewer.IsActive, c.What);
        }
        // The members turn on the card, with their weekly score.
        RunUntil(() => lobby.Showcase.Card.ShownUserId > 0 && lobby.Showcase.Card.Fighter?.Bone?.Renderer is not null, "a member on the card");
        Assert.EndsWith("pt", lobby.Showcase.Card.Score, StringComparison.Ordinal);
        // Her labels (the contribution rank among them) stand over her fighter, which stands over the card.
        var card = lobby.Showcase.Card;
        Assert.True(card.LabelsOrder > card.Fighter!.Bone!.Renderer!.SortingOrder, $"labels {card.LabelsOrder}, fighter {card.Fighter.Bone.Renderer.SortingOrder}");
    }

    /// <summary>
    /// The guild battle's event from the server: its leaflet comes after the guild's on arrival, the logo wears the
    /// event's decoration and opens the leaflet, as does the event's information button.
    /// </summary>
    [Fact]
    public void The_event_leaflet_follows_the_guilds_and_the_logo_and_info_button_open_it()
    {
        // Set before the account enters, so the first read of the guild already carries the event
        // and both notices wait at the lobby.
        Server.GuildBattleEvent = true;
        try
        {
            // A member's guild opens on the lobby, where both notices wait.
            _key = Guid.NewGuid().ToString("N");
            EnterHome(_key);
            Go(SceneSendKey.Guild);
            RunUntil(() => GraphState == "Lobby", "the lobby");
            var viewer = SceneFront.Instance!.Leaflet;
            // The order of the ids is itself what is tested: the guild's leaflet 3201 first, then
            // the event's 3202.
            foreach (var id in new[] { 3201, 3202 })
            {
                // Also waits for the viewer's loading to end, so that the id is read and the
                // viewer closed on a finished leaflet.
                RunUntil(() => viewer.IsActive && !viewer.IsLoading, "leaflet " + id);
                Assert.Equal(id, viewer.AssetId);
                viewer.Close();
                // The next notice may open in the frame this one closes.
                RunUntil(() => !viewer.IsActive || viewer.AssetId != id, "leaflet " + id + " closed");
            }
            RunUntil(() => !viewer.IsActive, "the notices done");
            var lobby = UI.Lobby;
            Assert.Equal("guild-event-deco-1", GuildManager.Data!.MyGuild!.texture_name);
            Assert.Equal((true, false), (lobby.EventLogo.Shown, lobby.EventLogo.Taboo));
            Assert.NotSame(lobby.EventLogo.DefaultLogo, lobby.EventLogo.Logo);
            // NotSame above is also true for a missing logo, so this line is what shows that the
            // decoration was loaded.
            Assert.NotNull(lobby.EventLogo.Logo);
            foreach (var button in new[] { "Lobby/EventLogo", "Lobby/EventInfo" })
            {
                Tap(button);
                RunUntil(() => viewer.IsActive && !viewer.IsLoading, button);
                Assert.Equal(3202, viewer.AssetId);
                viewer.Close();
                RunUntil(() => !viewer.IsActive, button + " closed");
            }
            // After the last close nothing may be left queued; a further notice would open within
            // these frames.
            Host.Step(5);
            Assert.False(viewer.IsActive);

            // A decoration the bundles lack does not hold the lobby: it is built with the default logo.
            GuildManager.Data.MyGuild.texture_name = "guild-event-deco-9";
            // Enters the load state by name, so the lobby is built again from the record edited
            // above instead of through a new visit.
            Assert.True(GuildManager.Instance!.GetComponent<GraphOwner>()!.Instance!.EnterState("LobbyLoad"));
            Reach("Lobby");
            Assert.Same(lobby.EventLogo.DefaultLogo, lobby.EventLogo.Logo);
        }
        finally
        {
            // The server comes from the fixture and is not this test's own, so the event is taken
            // off even when a check fails.
            Server.GuildBattleEvent = null;
        }
    }

    /// <summary>The title plate shows the guild and its tap opens the emblems; the shop button opens the guild's shop and comes back.</summary>
    [Fact]
    public void The_lobby_title_plate_opens_the_emblems_and_the_shop_button_the_guilds_shop()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var name = GuildManager.Data!.MyGuild!.guild_detail!.guild!.name;
        // Without this, an empty name on both sides would satisfy the next comparison.
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(name, UI.Lobby.ArtTitle.GuildName);
        RunUntil(() => UI.Lobby.ArtTitle.TitleShown, "the title's art");
        Tap("Lobby/Title");
        Reach("EmblemTop");
        Back();
        // Emblems opened from the lobby go back to the guild menu, while those opened from the
        // battle screen return to it. Hence the further Back before the shop is tried.
        Reach("GuildMenu");

        Back();
        Reach("Lobby");
        Assert.Equal(501, GuildManager.Data!.MyGuild!.guild_shop_id);
        Tap("Lobby/Shop");
        // Waits for the item list with the right id as well as for the scene, because the names
        // below are read from that list.
        RunUntil(() => Shown == SceneSendKey.Shop && ShopEngine.ShopManager.Data?.ItemList?.shop?.id == 501, "the guild's shop");
        Assert.Equal(["紋章の書", "祝福の灯火"], ShopEngine.ShopManager.Data!.ItemList!.user_shop_item_sets!.Select(s => s.shop_item_set!.name));
        // The shop keeps the scene it was opened from beside its id. The back event below takes no
        // target, yet has to land in the guild.
        Assert.Equal((SceneSendKey.Guild, 501), (ShopEngine.ShopManager.Data.Opened.Previous, ShopEngine.ShopManager.Data.Opened.ShopId));
        ShopEngine.Task.ShopActionTask.BackSendEvent();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "Lobby", "back in the guild's lobby");
    }

    /// <summary>
    /// The battle top's leaflet (the guild's guide on its battle page) under the ribbon: read in the lobby it stays shut,
    /// the ribbon opens it; one not read yet opens by itself once and is then read; a top without one hides the ribbon.
    /// </summary>
    [Fact]
    public void The_battle_screen_ribbon_opens_the_tops_leaflet_which_opens_by_itself_until_read()
    {
        var viewer = LobbyWithLeafletRead();

        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        var menu = UI.GuildBattle.Menu;
        var top = GuildManager.Data!.GuildBattleTop!;
        Assert.Equal((3201, 1), (top.leaflet!.id, top.leaflet.associated_object_id));
        Assert.Equal((true, "ギルドバトル"), (menu.Ribbon.Shown, menu.Ribbon.Title));
        // The leaflet was read in the lobby, so nothing may open by itself; the frames give a late
        // opening time to appear.
        Host.Step(5);
        Assert.False(viewer.IsActive);
        Tap("GuildBattle/Menu/Ribbon");
        RunUntil(() => viewer.IsActive && !viewer.IsLoading, "the leaflet from the ribbon");
        Assert.Equal((3201, 1), (viewer.AssetId, viewer.StartPage));
        viewer.Close();
        RunUntil(() => !viewer.IsActive, "the leaflet closed");

        // Takes the read mark off and sets the menu up again, which must open the viewer without a
        // tap. The mark is then checked to be back, so the opening itself counts as reading.
        LeafletData.Subscribe(top.leaflet, false);
        menu.Setup();
        RunUntil(() => viewer.IsActive && !viewer.IsLoading, "the unread leaflet by itself");
        Assert.True(LeafletData.Subscribed(top.leaflet));
        viewer.Close();
        RunUntil(() => !viewer.IsActive, "the leaflet closed again");

        // Edits the held battle top, the record Setup draws the ribbon from, to stand for a top
        // that came without a leaflet.
        top.leaflet = null;
        menu.Setup();
        Assert.False(menu.Ribbon.Shown);
        Host.Step(5);
        Assert.False(viewer.IsActive);
    }

    /// <summary>The conference: its load holds the indicator a frame and ignores back; its set-up frees it and back returns.</summary>
    [Fact]
    public void The_conference_state_loads_a_frame_then_back_returns_to_the_lobby()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var owner = GuildManager.Instance!.GetComponent<GraphOwner>()!;
        Assert.True(owner.Instance!.EnterState("ConferenceLoad"));
        // Checked with no frame run in between: the load state has the indicator up by the time
        // EnterState returns. The Back that follows therefore falls into the load.
        Assert.True(SceneFront.Instance!.Loading.IsActive);
        Back();
        Reach("Conference");
        // A back that was only delayed and not ignored would leave the conference within these
        // frames.
        Host.Step(3);
        Assert.Equal("Conference", GraphState);
        Back();
        Reach("Lobby");
    }

    /// <summary>
    /// Follows one status poll through its interval, a request for it now, the refresh lock and a
    /// step where no poll runs. Log lines tell the stages apart: sent, reply handled by the request
    /// layer, and taken over by the screen, which writes PolledLine.
    /// </summary>
    [Fact]
    public void A_poll_due_at_once_goes_out_at_once_and_a_reply_under_the_lock_is_dropped()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        var state = GuildManager.State!;
        var poller = state.PollBattle!;
        // The interval is the one the server gave with the battle top, not a constant of the
        // client.
        Assert.Equal(GuildManager.Data!.GuildBattleTop!.reload_interval, poller.Interval);
        RunUntil(() => Logged(ActionBattleUpdatePolled) == 1, "the first poll after its interval");
        // A whole interval is ahead; asked for now, the poll goes on the next frame and the next one waits again.
        var sent = StatusSent();
        // Rules out a coincidence: with this much still to wait, the request seen two frames later
        // cannot be the ordinary poll falling due.
        Assert.True(poller.Remaining > 1);
        state.PollBattleNow();
        Host.Step(2);
        Assert.Equal(sent + 1, StatusSent());
        RunUntil(() => Logged(ActionBattleUpdatePolled) == 2, "the poll asked for");
        Assert.True(poller.Remaining > 1);
        // The same object goes on after the early poll. A second poller beside it would send twice
        // in each interval.
        Assert.Same(poller, state.PollBattle);

        var held = GuildManager.Data!.GuildBattleStatus;
        var replied = StatusReplied();
        // The request has to leave before the lock is set, or it would not be sent at all. Holding
        // the server keeps the reply back until the block ends, so it arrives under the lock.
        using (Server.HoldRequests())
        {
            state.PollBattleNow();
            Host.Step(2);
            state.BattleRefreshLock = true;
        }
        // The request layer has handled the reply, yet the held status stays the same object and
        // the count of polled lines stays at 2. That is how a drop differs from a reply that never
        // came.
        RunUntil(() => StatusReplied() == replied + 1, "the held reply");
        Host.Step(30);
        Assert.Same(held, GuildManager.Data!.GuildBattleStatus);
        Assert.Equal(2, Logged(ActionBattleUpdatePolled));
        // Under the lock the poll waits for it to clear, then goes at once.
        sent = StatusSent();
        Host.Step(30);
        Assert.Equal(sent, StatusSent());
        // The interval ran out or was cut short under the lock, so the poll is owed and goes
        // within two frames of the release, without a new interval.
        state.BattleRefreshLock = false;
        Host.Step(2);
        Assert.Equal(sent + 1, StatusSent());
        RunUntil(() => Logged(ActionBattleUpdatePolled) == 3 && !ReferenceEquals(held, GuildManager.Data!.GuildBattleStatus), "the poll after the lock");

        // Asked for from a step where no poll runs, the poll starts at once when the screen polls again.
        Tap("GuildBattle/Menu/Repair");
        Reach("RepairConfirm");
        // Opening the repair dialog leaves the polling step, and its poller goes with it.
        // PollBattleNow therefore has nothing to call at this point.
        Assert.Null(state.PollBattle);
        state.PollBattleNow();
        // With no poller, the wish is kept as a negative reload time. The next battle screen sends
        // at once and sets it back to 0, which the last line checks; otherwise each return would
        // poll early.
        Assert.True(state.BattleReloadTime < 0);
        sent = StatusSent();
        Back();
        Reach("BattleUpdate");
        Host.Step(2);
        Assert.Equal(sent + 1, StatusSent());
        Assert.Equal(0, state.BattleReloadTime);
    }

    /// <summary>
    /// The line written once a polled status has been taken over by the screen, as opposed to sent
    /// or merely answered.
    /// </summary>
    private const string ActionBattleUpdatePolled = Guild.Task.ActionBattleUpdate.PolledLine;

    /// <summary>
    /// A tap on the guardian lists its skills in force, one plate each: the weather with its picture, then each special
    /// defence with its condition when it has one. A plate keeps its description to one scrolling line only beside both
    /// an effect and a condition, and greys what is not in force. The list closes by its button and goes with the screen.
    /// </summary>
    [Fact]
    public void The_guardians_skills_in_force_are_listed_as_plates_from_a_tap_on_it()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        Tap("GuildBattle/Stage/Guardian/Picture");
        var list = GuildManager.UIFront!.SkillList;
        RunUntil(() => list.IsOpen && list.Rows.Count == 3, "the guardian's skills");
        // Sorted by object name, so the expectations below do not lean on the order in which the
        // list hands out its rows.
        var rows = list.Rows.OrderBy(r => r.GameObject.Name, StringComparer.Ordinal).ToList();
        Assert.Equal([("天候", "烈風"), ("特防", "風の守り"), ("特防", "逆風")], rows.Select(r => (r.Tag, r.Title)));
        Assert.Equal([false, true, false], rows.Select(r => r.ConditionShown));
        Assert.Equal(("条件", "体力が50%以上のとき"), rows[1].Condition);
        // None of these three has an effect value, so each keeps the multi-line text, the second
        // one too although it has a condition.
        Assert.All(rows, r => Assert.True(r.MultiLineShown && !r.TickerShown && !r.EffectShown && !r.Greyed && !r.ImageLabelShown));
        Assert.Equal("風の魔剣以外の攻撃力が下がる", rows[0].Description);
        RunUntil(() => rows[0].PictureShown && rows.All(r => r.Alpha == 1), "the weather's picture and the plates faded in");
        Assert.False(rows[1].PictureShown);

        // The plate as each kind of effect fills it.
        var plate = rows[2];
        // The first two skills bring an effect and a condition and so get the one-line ticker; the
        // third has neither. Values are written as they are, 5 as +5% and 2.5 as +2.5%, and 4 of
        // 10 members as 4/10人. Greyed is the opposite of enabled.
        var cases = new (Model.Interfaces.IGuildBattleEffectiveSkill Skill, bool Ticker, (string, string)? Effect, (string, string)? Condition, bool Greyed)[]
        {
            (new Model.GuildBattlePrayEffect { name = "祈りの加護", effect_value = 5, description = "与ダメージが上がる", pray_count = 3, enabled = false }, true, ("祈り効果", "+5%"), ("祈り回数", "3"), true),
            (new Model.GuildBattleParticipantEffect { name = "団結", effect_value = 2.5, description = "参加人数で強くなる", participant_count = 4, guild_member_count = 10, enabled = true }, true, ("参加人数効果", "+2.5%"), ("参加数", "4/10人"), false),
            (new Model.GuildBattleEnvironmentSkill { name = "霧", description = "命中が下がる", environment_level = 3, enabled = false }, false, null, null, true),
        };
        foreach (var (skill, ticker, effect, condition, greyed) in cases)
        {
            // One plate is filled again for each case, so a part left over from the previous skill
            // would be caught. No picture comes with the null first argument, hence the check that
            // none is shown.
            plate.Setup(null, skill);
            Assert.Equal(0, plate.Alpha);
            Assert.Equal((ticker, !ticker), (plate.TickerShown, plate.MultiLineShown));
            Assert.Equal(skill.effectDescription, plate.Description);
            Assert.Equal(effect is not null, plate.EffectShown);
            if (effect is { } e) Assert.Equal(e, plate.Effect);
            Assert.Equal(condition is not null, plate.ConditionShown);
            if (condition is { } c) Assert.Equal(c, plate.Condition);
            Assert.Equal(greyed, plate.Greyed);
            Assert.False(plate.PictureShown);
            // Lets the fade finish before the next case. Otherwise an alpha of 0 there would not
            // show that Setup had reset it.
            RunUntil(() => plate.Alpha == 1, "the plate faded in");
        }
        // The labels on the image are a separate call that Setup does not make; it puts Lv before
        // the number it is given.
        plate.SetImageOnLabels("霧", "3");
        Assert.Equal(("霧", "Lv3"), plate.ImageLabel);

        list.BtnClose();
        RunUntil(() => !list.GameObject.ActiveSelf, "the list closed");
        Tap("GuildBattle/Stage/Guardian/Picture");
        RunUntil(() => list.IsOpen, "the list again");
        Back();
        Reach("Lobby");
        // The list is on the front canvas, not on the battle screen, so leaving the screen has to
        // close it explicitly.
        Assert.False(list.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The guild's emblem effects in force stand on the battle screen, one plate a slot; a poll after the server's
    /// change refills the plates that changed, keeps the others as they were and hides the one left over.
    /// </summary>
    [Fact]
    public void The_battle_screen_shows_the_emblem_effects_in_force_and_a_poll_refills_only_what_changed()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        var plates = UI.GuildBattle.Emblems;
        Assert.Equal(["黄金の獅子", "蒼海の盾", "翠風の翼", "紅蓮の剣"], plates.Select(p => p.NameShown));
        Assert.All(plates, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.Equal(["Lv1", "Lv1", "Lv1", "Lv1"], plates.Select(p => p.LevelShown));
        Assert.StartsWith("味方全体の攻撃力が上がる (+", plates[0].DescriptionShown, StringComparison.Ordinal);
        RunUntil(() => plates.All(p => p.IconShown), "the emblems' icons");
        // Keeps the effect object held by the second plate. Finding the same object after the poll
        // shows that the plate was not filled again with equal data.
        var shield = plates[1].Effect;

        // On the server the lion gains a level and the green slot is emptied.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            var guild = (JsonObject)s.Json("guild_emblem")["guilds"]!["500"]!;
            var lion = guild["emblems"]!.AsArray().OfType<JsonObject>().First(e => e["emblem_id"]!.GetValue<int>() == 101);
            lion["exp"] = 1000;
            // Takes the third slot out of the array, so the fourth emblem moves up: 紅蓮の剣 goes from
            // the fourth plate to the third, and the fourth is left without an emblem.
            guild["equipped"]!.AsArray().RemoveAt(2);
            return true;
        });
        // Asks for the status now, so the test does not have to wait out the interval.
        GuildManager.State!.PollBattleNow();
        RunUntil(() => plates[0].LevelShown == "Lv2", "the lion's new level");
        Assert.Same(shield, plates[1].Effect);
        Assert.True(plates[1].IconShown);
        Assert.Equal("紅蓮の剣", plates[2].NameShown);
        Assert.False(plates[3].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Follows one entry from the preparation to the battle's start: the option pressed, the token
    /// held by the client, the GP taken by the server and the token used up there.
    /// </summary>
    [Fact]
    public void An_entry_prepares_its_token_and_the_battle_starts_with_it_spending_the_options_gp()
    {
        EnterGuild();
        ReachPreparation();
        var prep = UI.Preparation;
        // The header: GP with its refill and the guild's place today, no items.
        var header = UI.GuildHeader;
        Assert.Equal(Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Ranking, header.ShownParts);
        Assert.Equal(CurrentRanking.Text(GuildManager.Data!.MyGuild!.guild_detail), header.Ranking.Shown);
        // The server gives the place with its grade.
        Assert.Matches(@"^\d+位 \([SABCD]\)$", header.Ranking.Shown);
        Assert.True(header.GuildPoint.RecoveryShown);
        Assert.Equal(2, prep.EntryButtons.Count);
        Assert.Equal(new[] { GuildBattleRules.GpCost(1), GuildBattleRules.GpCost(3) }, prep.EntryButtons.Select(b => b.Label));
        Assert.All(prep.EntryButtons, b => Assert.False(b.Taboo));
        // Entry1 is the second button, the option of three GP. Of the day's 5, the entry leaves
        // the 2 waited for below.
        Tap("Preparation/Entries/Entry1");
        RunUntil(() => Server.Requests.Any(r => r.Path == "/guild_battle/battle_sessions"), "the battle's start", BattlePatience);
        Assert.Equal(3, GameData.SelectGuildCost);
        // The client still holds its token here, while the last check finds the server's list of
        // tokens empty: using it up happens on the server.
        Assert.False(string.IsNullOrEmpty(GameData.GuildEntryToken));
        // The start may already have changed the scene by the time this runs, so either the battle
        // flag is set or the guild is no longer shown.
        Assert.True(SceneParameter.data.guild.battle || Shown != SceneSendKey.Guild);
        RunUntil(() => Today()["guild_battle_point"]!.GetValue<int>() == 2, "the option's GP spent", BattlePatience);
        // The token is spent by the start.
        Assert.Empty(Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (JsonObject)s.Json("guild")[GuildBattleRoutes.Tokens]!.DeepClone()));
    }

    /// <summary>
    /// Sends a real drag through the carousel, where the other tests use its buttons, so the
    /// finger's path to the deck index and name is covered as well.
    /// </summary>
    [Fact]
    public void A_swipe_on_the_preparations_decks_turns_to_the_next_deck_and_its_name()
    {
        EnterGuild();
        ReachPreparation();
        const string Decks = "/Guild/Base/Preparation/Decks";
        RunUntil(() => FingerDrag.Shown(Decks + "/Strip/item_1"), "the preparation's decks");
        var prep = UI.Preparation;
        var (index, name) = (prep.DeckIndex, prep.DeckName);
        // A drag of 200 to the left is a step forward, so the index must rise by one.
        FingerDrag.TurnsOnePage(Host, FingerDrag.Carousel(Decks)!, Decks, new System.Numerics.Vector2(-200, 0), RunUntil);
        Assert.Equal(index + 1, prep.DeckIndex);
        Assert.NotEqual(name, prep.DeckName);
    }

    /// <summary>
    /// Walks the switch through battle, training, three taps and a second visit, then reads the
    /// start request's body to see that the setting really left the device.
    /// </summary>
    [Fact]
    public void The_training_barrier_switch_stands_only_in_training_is_kept_on_the_device_and_goes_out_with_the_start()
    {
        EnterGuild();
        // The setting is static and survives a visit, so a known value is set before the first
        // look at it.
        GameData.GuildTrainingShield = false;
        ReachBattle();
        Tap("GuildBattle/Menu/Battle");
        Reach("Preparation");
        var prep = UI.Preparation;
        Assert.False(prep.ShieldSwitchShown, "a guild battle has no switch");

        Back();
        Reach("BattleUpdate");
        Tap("GuildBattle/Menu/Training");
        Reach("Preparation");
        Assert.True(prep.ShieldSwitchShown);
        // ShieldSwitchLook is 0 for off and 1 for on; it is compared with the stored setting after
        // each of the next two taps.
        Assert.Equal(0, prep.ShieldSwitchLook);
        Tap("Preparation/Shield");
        Assert.Equal((1, true), (prep.ShieldSwitchLook, GameData.GuildTrainingShield));
        Tap("Preparation/Shield");
        Assert.Equal((0, false), (prep.ShieldSwitchLook, GameData.GuildTrainingShield));
        // A third tap leaves the switch on, because the checks on the next visit and in the start
        // request need a value other than the one set at the beginning.
        Tap("Preparation/Shield");

        // The next visit finds the switch as it was left.
        Back();
        Reach("BattleUpdate");
        Tap("GuildBattle/Menu/Training");
        Reach("Preparation");
        Assert.Equal(1, prep.ShieldSwitchLook);
        Tap("Preparation/Entries/Entry0");
        RunUntil(() => Server.Requests.Any(r => r.Path == "/guild_battle/battle_sessions"), "the training's start", BattlePatience);
        // Single also fails when two starts were sent, so a doubled tap would be noticed here.
        var start = Server.Requests.Single(r => r.Path == "/guild_battle/battle_sessions").Body!;
        Assert.Equal((true, true), (start["training"]!.GetValue<bool>(), start["training_barrier"]!.GetValue<bool>()));
    }

    /// <summary>
    /// Enters the preparation four times, with and without a training leaflet on the held record.
    /// The information part may appear only for a training that has one.
    /// </summary>
    [Fact]
    public void The_preparations_header_shows_gp_and_the_guilds_place_and_a_trainings_leaflet_when_it_has_one()
    {
        EnterGuild();
        ReachBattle();
        var header = UI.GuildHeader;
        var leaflet = new Model.Leaflet { id = 3301, label = "ギルド訓練" };
        const GuildHeader.Parts Shown = GuildHeader.Parts.GP | GuildHeader.Parts.Ranking;
        // The menu's button, a training leaflet on the held record, then the header's parts.
        var cases = new (string What, string Button, Model.Leaflet? Leaflet, GuildHeader.Parts Parts)[]
        {
            ("a battle", "Battle", null, Shown),
            ("a battle keeps a training's leaflet to the training", "Battle", leaflet, Shown),
            ("a training without a leaflet", "Training", null, Shown),
            ("a training with its leaflet", "Training", leaflet, Shown | GuildHeader.Parts.Info),
        };
        foreach (var c in cases)
        {
            // Taken again on each pass, since a reply between two passes may have put a new record
            // in place of the one edited before.
            var guild = GuildManager.Data!.MyGuild!;
            guild.training_leaflet = c.Leaflet;
            Tap("GuildBattle/Menu/" + c.Button);
            Reach("Preparation");
            Assert.True(c.Parts == header.ShownParts, $"{c.What}: {header.ShownParts}");
            Assert.Equal(CurrentRanking.Text(guild.guild_detail), header.Ranking.Shown);
            Assert.False(string.IsNullOrEmpty(header.Ranking.Shown), c.What + ": the guild's place");
            // Compared with the data layer's own rule, so the test does not fix whether a refill
            // is allowed at the moment.
            Assert.Equal(GuildManager.Data.IsEnableRecoveryGP(), header.GuildPoint.RecoveryShown);
            Back();
            Reach("BattleUpdate");
        }
    }

    [Fact]
    public void The_entry_conditions_button_stands_only_under_conditions_outside_training_and_shows_them()
    {
        EnterGuild();
        ReachPreparation();
        var prep = UI.Preparation;
        var guild = GuildManager.Data!.MyGuild!;
        // Checked on the untouched record first, so the server's own data is shown to lead to the
        // button before the cases start to overwrite it.
        Assert.True(prep.ConditionButtonShown, "the built-in guild's battle has its entry conditions");
        var cases = new (string What, string Conditions, bool Training, bool Shown)[]
        {
            ("no conditions", "", false, false),
            ("conditions", "SR以上の武器のみ出撃可能", false, true),
            ("a training has none", "SR以上の武器のみ出撃可能", true, false),
        };
        foreach (var c in cases)
        {
            (guild.condition_text, BattleEngine.BattleData.IsTraining) = (c.Conditions, c.Training);
            prep.Setup();
            Assert.True(prep.ConditionButtonShown == c.Shown, c.What);
        }
        // The last row leaves this static flag on. It is cleared and the screen set up again,
        // since the button tapped below stands only outside training.
        BattleEngine.BattleData.IsTraining = false;
        prep.Setup();
        var terms = GuildManager.UIFront!.TermsConfirm;
        Tap("Preparation/Condition");
        Assert.True(terms.GameObject.ActiveSelf);
        Assert.Equal("SR以上の武器のみ出撃可能", terms.MessageText);
        // The back key closes the conditions, not the screen.
        Back();
        RunUntil(() => !terms.GameObject.ActiveSelf, "the conditions closed");
        Assert.Equal("Preparation", GraphState);
        Tap("Preparation/Condition");
        // The conditions are on the front canvas, which Tap does not search, so the OK button is
        // looked up from there.
        GuildManager.UIFront.GameObject.Transform.Find("TermsConfirm/Panel/Ok")!.GetComponent<Platform.UI.Button>()!.Press();
        RunUntil(() => !terms.GameObject.ActiveSelf, "the conditions closed by OK");
        Assert.Equal("Preparation", GraphState);
    }

    /// <summary>
    /// Runs a coroutine to its end and then calls back, which gives the test a flag to wait on for
    /// work that no screen reports.
    /// </summary>
    private static IEnumerator<object?> Then(System.Collections.IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>
    /// Uses the option's number as its cost too, so a table entry is set by its number and template
    /// name alone.
    /// </summary>
    private static Model.GuildBattleCost Cost(int option, string template) =>
        new() { option_number = option, guild_battle_point_cost = option, texture_name = template };

    /// <summary>
    /// Checks the buttons of the server's table, then swaps in a table that mixes a known, an empty
    /// and a missing template, and last drives the lock mark and a press on a button made again.
    /// </summary>
    [Fact]
    public void Entry_buttons_are_made_from_the_templates_their_options_name_one_template_a_name()
    {
        EnterGuild();
        ReachPreparation();
        var prep = UI.Preparation;
        var templates = GuildManager.Instance!.Parts.Asset.EntryAsset;
        Assert.Equal(new[] { "guild_battle_enter_0_1", "guild_battle_enter_0_3" }, prep.EntryButtons.Select(b => b.TemplateName));
        Assert.All(prep.EntryButtons, b => Assert.NotNull(b.GetComponent<Platform.UI.Image>()!.Sprite));
        Assert.Equal(2, templates.Count);

        // Another day's table: an option taking the other template is made again from it, an empty name takes the
        // first template, a template the bundle lacks leaves the plain button standing in (logged); nothing is loaded twice.
        var guild = GuildManager.Data!.MyGuild!;
        // Options 1, 2 and 3 test three look-ups: a template already loaded, the fallback for an
        // empty name, and a name the bundle does not have.
        guild.guild_battle_costs = [Cost(1, "guild_battle_enter_0_3"), Cost(2, ""), Cost(3, "guild_battle_enter_9_9")];
        var loaded = false;
        Coroutine.Entry(Then(templates.LoadButtons(guild.guild_battle_costs), () => loaded = true));
        RunUntil(() => loaded, "the table's templates");
        // Still 2: the known template is reused and the missing one adds no entry.
        Assert.Equal(2, templates.Count);
        // Look-up goes by template name, so option 0 with the first name must give the object that
        // the empty name of the second option falls back to.
        Assert.Same(templates.GetButton(Cost(0, "guild_battle_enter_0_1")), templates.GetButton(guild.guild_battle_costs[1]));
        Assert.Null(templates.GetButton(guild.guild_battle_costs[2]));
        Assert.Contains(Log.Entries, e => e.Message.Contains("guild-battle/guild_battle_enter_9_9", StringComparison.Ordinal));

        prep.SetEntryButton();
        Assert.Equal(new[] { "guild_battle_enter_0_3", "guild_battle_enter_0_1", "guild_battle_enter_9_9" }, prep.EntryButtons.Select(b => b.TemplateName));
        Assert.Equal(new[] { 1, 2, 3 }, prep.EntryButtons.Select(b => b.OptionNumber));
        Assert.Equal(GuildBattleRules.GpCost(3), prep.EntryButtons[2].Label);
        Assert.NotNull(prep.EntryButtons[0].GetComponent<Platform.UI.Image>()!.Sprite);
        // The missing template does not cost the player the option: the button is there with its
        // label, checked above, and simply has no sprite.
        Assert.Null(prep.EntryButtons[2].GetComponent<Platform.UI.Image>()!.Sprite);
        // The lock mark: only under the guild's entry conditions and never in training; shut while the deck may not enter.
        var deck = GuildManager.Data!.GetUserDeck(GuildManager.State!.DeckSequence)!;
        // The deck's own value, put back after the cases, because the press at the end needs the
        // deck as the server judged it.
        var canEnter = deck.can_quest;
        var locks = new (string What, string Conditions, bool Training, bool CanEnter, string Shown)[]
        {
            ("no conditions", "", false, true, ""),
            ("conditions met", "SR以上のみ", false, true, "UnLock"),
            ("conditions not met", "SR以上のみ", false, false, "Lock"),
            ("a training has none", "SR以上のみ", true, false, ""),
        };
        foreach (var c in locks)
        {
            (guild.condition_text, BattleEngine.BattleData.IsTraining, deck.can_quest) = (c.Conditions, c.Training, c.CanEnter);
            // Reports the deck already in front with no offset, the call a finished scroll makes,
            // so the locks are worked out again without moving the carousel.
            prep.OnFixedScroll(prep.DeckIndex, 0);
            Assert.True(prep.EntryButtons.All(b => b.LockShown == c.Shown), $"{c.What}: {string.Join(",", prep.EntryButtons.Select(b => b.LockShown))}");
        }
        (guild.condition_text, BattleEngine.BattleData.IsTraining, deck.can_quest) = ("", false, canEnter);
        // Draws the buttons again from the restored values; otherwise the press below would meet
        // the state of the last case.
        prep.OnFixedScroll(prep.DeckIndex, 0);
        // The remade button answers its taps: GP 5 covers option 1's cost, so it enters with option 1.
        prep.EntryButtons[0].Event.Press();
        // The state holds the pressed option's 1, not a balance of 5 or 4.
        Assert.Equal(1, GuildManager.State!.GuildPoint);
    }

    /// <summary>The girls' ids on the carousel's page of <paramref name="sequence"/>, empty cards as 0; none while it is not standing.</summary>
    private static int[]? PageWeapons(int sequence) =>
        UI.Preparation.Pages.Where(p => p.Sequence == sequence).Select(p => p.Page.DeckWeapon!.weaponButtons.Select(b => b.UserWeaponId).ToArray()).FirstOrDefault();

    /// <summary>
    /// Despite its name this reads the deck held by the client. Empty places are dropped, then the
    /// list is filled with 0 or cut to the number of cards, so it can be compared place by place
    /// with PageWeapons. Ids 11 and 12 on three cards give 11, 12, 0.
    /// </summary>
    private static int[] ServerWeapons(int sequence, int cards)
    {
        var girls = (GuildManager.Data!.GetUserDeck(sequence)?.user_weapons ?? []).Where(w => w is not null).Select(w => w!.id).ToList();
        while (girls.Count < cards) girls.Add(0);
        return girls.Take(cards).ToArray();
    }

    /// <summary>
    /// The columns are the deck handed over, the last guild deck and the one expected in front. The
    /// account does not hold a deck 99, and a handed 0 counts as none.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)] // handed over on entry
    [InlineData(99, 2, 2)] // handed over but not held: the last guild deck
    [InlineData(99, 99, 1)] // neither held: the first
    [InlineData(0, 1, 1)] // the first deck stands at position 0
    public void The_carousel_opens_on_the_handed_deck_else_the_last_guild_deck_else_the_first(int handed, int last, int opened)
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        DeckSelectData.GuildLastSequence = last;
        // Set before the tap, because the preparation chooses its deck on entry.
        GuildManager.State!.InitDeckSequence = handed;
        Tap("GuildBattle/Menu/Battle");
        Reach("Preparation");
        var state = GuildManager.State!;
        // The choice is written back as the state's deck and as the last guild deck, and the
        // handed value returns to 0, so a later visit is not bound by it.
        Assert.Equal((opened, opened, 0), (state.DeckSequence, DeckSelectData.GuildLastSequence, state.InitDeckSequence));
        // The carousel's position is the negative of the deck's place in the list: the second
        // deck, at index 1, stands at -1 and the first at 0.
        Assert.Equal(-Array.IndexOf(GuildManager.Data!.DeckSequences!, opened), UI.Preparation.Carousel.FixedScrollPosition);
    }

    /// <summary>
    /// Pages through the whole carousel and compares each page with the held deck, including the
    /// pictures, then checks the wrap in both directions.
    /// </summary>
    [Fact]
    public void Each_carousel_page_holds_every_girl_of_its_deck_and_paging_round_remembers_the_deck_in_front()
    {
        EnterGuild();
        // Starts on deck 1, the first in the list, so the decks seen can be compared with the list
        // in its own order.
        DeckSelectData.GuildLastSequence = 1;
        ReachPreparation();
        var prep = UI.Preparation;
        var state = GuildManager.State!;
        var sequences = GuildManager.Data!.DeckSequences!;
        Assert.True(sequences.Length >= 2, "the player holds several decks");
        // If the deck were empty, the page comparison would match zeros with zeros and the picture
        // check would have nothing to wait for.
        Assert.True(ServerWeapons(sequences[0], 3).Any(id => id != 0), "the first deck has girls");
        var seen = new List<int>();
        for (var turn = 0; turn < sequences.Length; turn++)
        {
            var seq = state.DeckSequence;
            seen.Add(seq);
            var cards = UI.Preparation.Pages.First().Page.DeckWeapon!.weaponButtons.Length;
            // PageWeapons gives null while the page is not standing; comparing with true turns
            // that into more waiting instead of an exception.
            RunUntil(() => PageWeapons(seq)?.SequenceEqual(ServerWeapons(seq, cards)) == true, "the page of deck " + seq);
            var page = prep.Pages.First(p => p.Sequence == seq).Page;
            RunUntil(() => page.DeckWeapon!.weaponButtons.Where(b => b.UserWeaponId != 0).All(b => b.PictureShown), "the girls' pictures of deck " + seq);
            Assert.Equal(seq, DeckSelectData.GuildLastSequence);
            prep.BtnNext();
            // Needs both parts. Right after the press the carousel may not be playing yet, so the
            // change of deck shows that the move took place, and the stop that it is over.
            RunUntil(() => !prep.Carousel.IsPlaying && state.DeckSequence != seq, "the next deck in front");
        }
        // Round the carousel once: every deck came to the front in order, and it wraps to the first.
        Assert.Equal(sequences, seen);
        Assert.Equal(sequences[0], state.DeckSequence);
        prep.BtnPrevious();
        RunUntil(() => !prep.Carousel.IsPlaying && state.DeckSequence == sequences[^1], "back past the first, the last deck");
    }

    /// <summary>
    /// Answers the same question twice, first no and then yes, and compares the points and diamonds
    /// of both sides after each answer.
    /// </summary>
    [Fact]
    public void An_entry_short_of_gp_refills_only_after_the_players_yes_and_then_enters()
    {
        EnterGuild(points: 0);
        ReachPreparation();
        Tap("Preparation/Entries/Entry0");
        RunUntil(() => RefillAsked, "the refill question");
        // The points before and after a refill: from 0 to the full 5.
        Assert.Equal(("0", "5"), Refill!.Points);
        // Asking must not touch the recovery at all. The prefix covers both its confirm and its
        // execute request.
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/guild_battle_point_recovery", StringComparison.Ordinal));
        Refill.BtnCancel();
        RunUntil(() => !Refill.IsOpen, "the refill question gone");
        Reach("Preparation");
        // GP on the server, diamonds on the client, diamonds on the server: after a no, all three
        // are as they were.
        Assert.Equal((0, 150, 150), (Today()["guild_battle_point"]!.GetValue<int>(), UserManager.Diamond, StoredDiamonds()));

        Tap("Preparation/Entries/Entry0");
        RunUntil(() => RefillAsked, "the refill question again");
        Refill.BtnSubmit();
        // The yes alone leads on to the battle; the entry button is not pressed again.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/guild_battle/battle_sessions"), "the battle's start", BattlePatience);
        // The refill makes 0 into 5 and the entry takes 1, so 4. Any other result means that one
        // of the two did not happen, or happened twice.
        RunUntil(() => Today()["guild_battle_point"]!.GetValue<int>() == 4, "the refill and the entry's GP", BattlePatience);
        // One refill costs 50 diamonds: 150 become 100.
        Assert.Equal((1, 100), (Today()["recoveries"]!.GetValue<int>(), StoredDiamonds()));
    }

    /// <summary>
    /// Takes one step from whatever state the client is in. After a failure the flow may fall back
    /// to an earlier screen, and repeated calls find the way forward again. States that are not
    /// listed, and moments with a dialog or loading, pass without a press.
    /// </summary>
    private void DriveEntry()
    {
        if (!Settled) return;
        switch (GraphState)
        {
            case "GuildMenu": Back(); break;
            case "Lobby": Tap("Lobby/Battle"); break;
            case "BattleUpdate": Tap("GuildBattle/Menu/Battle"); break;
            case "Preparation": Tap("Preparation/Entries/Entry0"); break;
        }
    }

    [Fact]
    public void Each_failed_request_of_an_entry_shows_its_dialog_and_spends_nothing()
    {
        // The host is handed over as a function, so the sweep asks for the current one after
        // StartNewRun instead of keeping the first.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                // The token is static and Finished looks at it. One left from the run before would
                // end this run at once.
                GameData.GuildEntryToken = "";
            },
            Start = Back,
            Include = r => r.Path is "/guild_battle/top" or "/guild_battle/user_decks/data" or "/guild_battle/battle_sessions/prepare",
            Drive = DriveEntry,
            Finished = () => GraphState == "Entry" && !string.IsNullOrEmpty(GameData.GuildEntryToken),
            EndsWhileLoading = true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.True(string.IsNullOrEmpty(GameData.GuildEntryToken));
                // Holds for each kind of failure, the cut reply included, because preparing an
                // entry gives a token and does not yet take GP.
                Assert.Equal(5, Today()["guild_battle_point"]!.GetValue<int>());
                // A refusal or a failure on the server rolls the prepare back; a cut reply comes after it was done.
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                // The list of tokens may be missing altogether, and the null-conditional clone
                // makes that case read as null.
                Assert.Null(Server.Store.Transact(Server.Store.FindAccount(_key)!, s => s.Json("guild")[GuildBattleRoutes.Tokens]?.DeepClone()));
            },
        };
        var cases = sweep.Run();
        // These three checks guard the filter above: if a path changed and Include matched
        // nothing, a sweep without cases would otherwise pass.
        Assert.Contains(cases, c => c.Path == "/guild_battle/top");
        Assert.Contains(cases, c => c.Path == "/guild_battle/user_decks/data");
        Assert.Contains(cases, c => c.Path == "/guild_battle/battle_sessions/prepare");
    }

    /// <summary>
    /// Starts from the guild menu, like ReachPreparation, and stops one screen earlier.
    /// </summary>
    private void ReachBattle()
    {
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
    }

    /// <summary>
    /// Matches the whole path, so /guild_battle/prays does not count its own /confirm.
    /// </summary>
    private int Sent(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>
    /// Back from a fight the guild opens on the battle screen: on the guild's wallpaper, under the battle set's header
    /// plate. Its emblem button opens the emblems, whose back returns to it; its own back reloads the guild to the lobby.
    /// </summary>
    [Fact]
    public void Back_from_a_fight_the_battle_screen_stands_on_the_wallpaper_its_emblems_return_to_it_and_back_reloads()
    {
        // Enters by hand, because the battle flag has to be set between home and the guild scene.
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // This flag is what makes the guild open on the battle screen instead of the lobby.
        SceneParameter.data.guild.battle = true;
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "BattleUpdate" && Settled, "the battle screen first");
        var wallpaper = GuildManager.Data!.MyGuild!.guild_detail!.guild_background_texture_id;
        // An id of 0 would let the comparison with the state pass without a wallpaper.
        Assert.True(wallpaper > 0);
        Assert.Equal(wallpaper, GuildManager.State!.WallpaperId);
        // Loaded before the screen showed: no fade from the bare ground.
        Assert.NotNull(GuildManager.Asset!.GetWallpaper(wallpaper));
        Assert.True(UI.Background.GameObject.ActiveInHierarchy);
        RunUntil(() => UI.Background.FrontWallpaperId == wallpaper && UI.Background.FrontShown, "the wallpaper shown");
        var set = GuildManager.Asset.BaseAsset;
        Assert.NotNull(set.BattleHeaderNormal);
        Assert.Same(set.BattleHeaderNormal, UI.GuildBattle.Header.Plate);

        Tap("GuildBattle/Menu/Emblem");
        Reach("EmblemTop");
        Back();
        Reach("BattleUpdate");
        Assert.True(UI.GuildBattle.IsActive);

        // Noted after the emblems, so the reload counted below belongs to the battle screen's own
        // back.
        var guilds = Sent("/my/guild");
        Back();
        Reach("Lobby");
        Assert.Equal(guilds + 1, Sent("/my/guild"));
    }

    /// <summary>
    /// Follows a prayer through its reply, the cut-in with the line it puts on the stage, the early
    /// poll, and the button once no prayer is left.
    /// </summary>
    [Fact]
    public void A_prayer_keeps_its_reply_shows_its_effect_and_polls_at_once_and_the_last_one_closes_the_button()
    {
        EnterGuild();
        ReachBattle();
        // After the first poll a full interval lies ahead, so the status seen after the prayer is
        // less likely to be an ordinary one.
        RunUntil(() => Logged(ActionBattleUpdatePolled) == 1, "the first poll");
        // Gives the server a number the client does not hold, so the 3 after the prayer must come
        // from the reply and not from the client counting down its own 5.
        SetPoints(4);
        var polls = StatusSent();
        Tap("GuildBattle/Menu/Pray");
        RunUntil(() => Logged(Guild.Task.ActionPray.PrayedLine) == 1, "the prayer kept");
        var data = GuildManager.Data!;
        // A prayer spends one of her guild points.
        Assert.Equal((3, 0), (data.MyGuild!.guild_battle_point, data.GuildBattleStatus!.remaining_praying_count));
        // The comic cut-in plays with both panels; the effect reaches the stage from within it, and the panels are
        // given back once it has played.
        var effect = GuildManager.Instance!.Front.PrayEffect;
        var pictures = GuildManager.Instance.Parts.Asset.PrayAsset;
        Assert.True(effect.IsShown && effect.ComicsShown && pictures.IsLoaded);
        // The line may not be there from the start: the cut-in has to bring it, which the next two
        // waits check while the cut-in still plays.
        Assert.False(UI.GuildBattle.PrayLog.IsShown);
        RunUntil(() => UI.GuildBattle.PrayLog.IsShown, "the prayer's effect on the stage");
        Assert.True(effect.IsShown, "the effect comes while the cut-in still plays");
        Assert.Equal("ギルドメンバーの攻撃力が上がった!", UI.GuildBattle.PrayLog.Text);
        // The line's own animation holds it for three seconds, then fades it over half a second.
        var line = UI.GuildBattle.PrayLog.GameObject.GetComponent<CanvasGroup>()!;
        // At 2.9 seconds the line is still full. Another 0.35 makes 3.25, halfway through the
        // fade, so alpha is near 0.5 and the range allows for a few frames. Another 0.4 makes
        // 3.65, past the end at 3.5.
        Host.StepSeconds(2.9);
        Assert.True(UI.GuildBattle.PrayLog.IsShown && line.Alpha == 1, $"held: {line.Alpha}");
        Host.StepSeconds(0.35);
        Assert.InRange(line.Alpha, 0.2f, 0.7f);
        Host.StepSeconds(0.4);
        Assert.False(UI.GuildBattle.PrayLog.IsShown, "gone once its fade has run");
        RunUntil(() => !effect.IsShown, "the cut-in's end");
        Assert.False(pictures.IsLoaded);
        // The next status goes out without its interval.
        RunUntil(() => StatusSent() > polls && GraphState == "BattleUpdate" && Settled, "the poll after the prayer");
        Assert.Equal(1, Today()["prayers"]!.GetValue<int>());

        // None left: the button only warns.
        Assert.True(UI.GuildBattle.Menu.PrayTaboo);
        Tap("GuildBattle/Menu/Pray");
        Host.Step(5);
        // Still one confirmation and one prayer after the second tap, so the warning is given
        // without asking the server.
        Assert.Equal((1, 1), (Sent("/guild_battle/prays/confirm"), Sent("/guild_battle/prays")));
        Assert.Equal("BattleUpdate", GraphState);
    }

    /// <summary>
    /// The client believes a prayer is left and the server knows better, so the refusal arrives at
    /// the confirmation, before the prayer request is sent.
    /// </summary>
    [Fact]
    public void A_refused_confirmation_shows_its_text_and_goes_back_without_praying()
    {
        EnterGuild();
        ReachBattle();
        // Spent elsewhere: the held status still offers one.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            // Raises the count on the server alone. The client's held status keeps the button
            // open, which is what lets the tap through.
            s.Json("guild")[GuildBattleDay.Document]!["prayers"] = 1;
            return true;
        });
        Tap("GuildBattle/Menu/Pray");
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Contains(GuildBattleRoutes.NoPrayerLeft, Dialogs.Current!.Text, StringComparison.Ordinal);
        Assert.False(SceneFront.Instance!.Loading.IsActive);
        Dialogs.PressOk();
        Reach("BattleUpdate");
        Assert.Equal(0, Sent("/guild_battle/prays"));
        Assert.Null(GuildManager.Data!.GuildBattlePrayResult);
    }

    /// <summary>
    /// Fails the confirmation and the prayer in turn. The cover of the cut-in must be gone after a
    /// failure, and neither a result nor a changed count may be kept.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_prayer_shows_its_dialog_and_keeps_nothing()
    {
        // The log outlives a run: each counts its own prayers.
        var prayed = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                ReachBattle();
                // Taken at the end of the set-up, so Finished waits for a line written in this
                // run.
                prayed = Logged(Guild.Task.ActionPray.PrayedLine);
            },
            Start = () => Tap("GuildBattle/Menu/Pray"),
            Include = r => r.Path is "/guild_battle/prays/confirm" or "/guild_battle/prays",
            // Turned back to the battle screen (the cut-in's cover gone with the failure), the player prays again.
            Drive = () =>
            {
                // The condition check keeps the driver from tapping again while the graph still
                // has a transition to make; otherwise one return could send two prayers.
                if (GraphState != "BattleUpdate" || !Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                Assert.False(GuildManager.Instance!.Front.PrayEffect.IsShown);
                Tap("GuildBattle/Menu/Pray");
            },
            Finished = () => Logged(Guild.Task.ActionPray.PrayedLine) > prayed,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(GuildManager.Data!.GuildBattlePrayResult);
                // The held count stays at 1 after each kind of failure, so the button is still
                // open for the next try.
                Assert.Equal(1, GuildManager.Data.GuildBattleStatus!.remaining_praying_count);
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                // The field may be missing until a first prayer is counted, so a missing one reads
                // as 0.
                Assert.Equal(0, Today()["prayers"]?.GetValue<int>() ?? 0);
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle/prays/confirm");
        Assert.Contains(cases, c => c.Path == "/guild_battle/prays");
    }

    private static GuildPrayInfo PrayInfo => GuildManager.UIFront!.PrayInfo;

    /// <summary>
    /// The dialog stands on the front canvas and its buttons carry a ButtonEvent instead of the
    /// Button that Tap looks for.
    /// </summary>
    private void PressPrayInfo(string path) =>
        GuildManager.UIFront!.GameObject.Transform.Find("PrayInfo/" + path)!.GetComponent<Global.UI.ButtonEvent>()!.Press();

    /// <summary>
    /// Prays first, so the list has a row of the player's own, then opens the dialog twice to close
    /// it once by its button and once by the back key.
    /// </summary>
    [Fact]
    public void Todays_prayers_list_who_prayed_with_the_barrier_and_its_bonus_rates_and_close_back_to_the_battle()
    {
        EnterGuild();
        ReachBattle();
        Tap("GuildBattle/Menu/Pray");
        RunUntil(() => Logged(Guild.Task.ActionPray.PrayedLine) == 1, "the prayer kept");
        RunUntil(() => GraphState == "BattleUpdate" && Settled, "back on the battle screen");
        // The number of requests so far; skipping that many leaves those made by opening the
        // dialog.
        var asked = Server.Requests.Count;

        Tap("GuildBattle/Menu/Skill");
        RunUntil(() => GraphState == "PrayHistory" && PrayInfo.IsActive && Settled, "today's prayers");
        // A fresh status of its own, without a time (a poll may go out beside it, with its time).
        Assert.Contains(Server.Requests.Skip(asked), r => r.Path == "/guild_battle/status");
        Assert.False(SceneFront.Instance!.Loading.IsActive);
        var name = Stored(s => (string?)s.Player["name"] ?? "");
        var status = GuildManager.Data!.GuildBattleStatus!;
        // Picks the player's row by user id and insists on exactly one. Rows of other members do
        // not disturb it.
        var row = Assert.Single(PrayInfo.Rows, r => r.UserId == Server.Store.FindAccount(_key)!.UserId);
        Assert.EndsWith(name, row.Content.NameText, StringComparison.Ordinal);
        // The name may have something in front of it, as the check of its ending allows, but not
        // an empty pair of brackets.
        Assert.DoesNotContain("[]", row.Content.NameText, StringComparison.Ordinal);
        RunUntil(() => row.Content.WeaponShown, "the prayer's weapon girl");
        Assert.Equal(status.prayers_today!.Length, PrayInfo.Rows.Count);
        // A stock and no barrier up; the boss's 1.5 gives +50%, each prayer today 5% more.
        Assert.Equal((true, false, false), PrayInfo.Shield);
        // The second figure follows the number of prayers today, 5% each, so two make +10%. The
        // invariant culture keeps the text the same on each machine.
        Assert.Equal(("+50%", string.Create(CultureInfo.InvariantCulture, $"+{5 * status.prayers_today.Length}%")), PrayInfo.Scores);

        PressPrayInfo("Box/Close");
        RunUntil(() => !PrayInfo.IsActive && GraphState == "BattleUpdate" && Settled, "the dialog closed");
        // The back key closes it as its button does.
        Tap("GuildBattle/Menu/Skill");
        RunUntil(() => GraphState == "PrayHistory" && PrayInfo.IsActive && Settled, "today's prayers again");
        Back();
        RunUntil(() => !PrayInfo.IsActive && GraphState == "BattleUpdate" && Settled, "the dialog closed by the back key");
    }

    /// <summary>
    /// Feeds made-up statuses straight to the open dialog, for barrier states and rates the
    /// server's guild does not reach by itself.
    /// </summary>
    [Fact]
    public void The_prayers_dialog_shows_one_barrier_state_and_rates_never_below_nothing()
    {
        EnterGuild();
        ReachBattle();
        Tap("GuildBattle/Menu/Skill");
        RunUntil(() => GraphState == "PrayHistory" && PrayInfo.IsActive && Settled, "today's prayers");
        (bool Enabled, int Stock, double Base, double Activated, (bool, bool, bool) Shield, (string, string) Scores)[] cases =
        [
            (true, 0, 1.25, 1.5, (false, false, true), ("+25%", "+25%")), // up: only the open state, whatever the stock
            (true, 2, 1.0, 1.0, (false, false, true), ("+0%", "+0%")),
            (false, 1, 0.8, 0.5, (true, false, false), ("+0%", "+0%")), // a base below 1, an activated below the base
            (false, 0, 1.125, 1.375, (false, true, false), ("+12%", "+25%")), // halves to even
        ];
        // The first figure is the base less 1, the second the activated scale less the base, both
        // in percent and not below 0. So 1.25 and 1.5 give 25 and 25, while 1.125 gives 12.5,
        // shown as 12, and 1.375 above it gives 25. In the third row both differences are negative
        // and show +0%.
        foreach (var c in cases)
        {
            var status = new Model.GuildBattleStatus
            {
                barrier_enabled = c.Enabled, barrier_stock = c.Stock, barrier_bonus_score_base_scale = c.Base,
                activated_barrier_bonus_score_scale = c.Activated, prayers_today = null,
            };
            // The status carries no list of prayers, which must leave the dialog without rows,
            // even though an earlier fill may have made some.
            PrayInfo.Setup(status, null);
            Host.Step(2);
            Assert.Equal(c.Shield, PrayInfo.Shield);
            Assert.Equal(c.Scores, PrayInfo.Scores);
            Assert.Empty(PrayInfo.Rows);
        }
    }

    /// <summary>
    /// The dialog asks for a status of its own when it opens. A failure there must end on the
    /// battle screen with the dialog shut, from where the driver opens it again.
    /// </summary>
    [Fact]
    public void Each_failed_status_of_todays_prayers_shows_its_dialog_and_goes_back_to_the_battle()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                ReachBattle();
            },
            Start = () => Tap("GuildBattle/Menu/Skill"),
            Include = r => r.Path == "/guild_battle/status",
            Drive = () =>
            {
                // Taps only at rest on the battle screen with no transition pending, so each
                // failure is followed by one new attempt.
                if (GraphState != "BattleUpdate" || !Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                Assert.False(SceneFront.Instance!.Loading.IsActive);
                Tap("GuildBattle/Menu/Skill");
            },
            Finished = () => GraphState == "PrayHistory" && PrayInfo.IsActive,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c => Assert.False(PrayInfo.IsActive),
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle/status");
    }

    /// <summary>
    /// The id under which the store counts the repair item; the tests both count and spend by it.
    /// </summary>
    private const int RepairItem = 4001;

    /// <summary>A girl of the player's first deck, hurt on the server.</summary>
    private void Hurt(int weaponId = 11)
    {
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        {
            // Changes the store alone, so it has to run before the repair dialog opens and the
            // client reads its decks. By default it hurts girl 11; the tests of the second deck
            // use 14.
            Armory.Weapon(s, weaponId)!["hp"] = 100;
            return true;
        });
    }

    /// <summary>
    /// Runs the function in a transaction on the player's state and hands back its result. SetStock
    /// writes through it too, and readers that return a JSON node clone it first.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    private static RepairDeck RepairDialog => GuildManager.UIFront!.RepairDeck;

    /// <summary>
    /// The icon is part of the wait, because the item's picture arrives after the dialog itself.
    /// </summary>
    private void OpenRepair()
    {
        Tap("GuildBattle/Menu/Repair");
        RunUntil(() => GraphState == "RepairConfirm" && RepairDialog.IsOpen && Settled && RepairDialog.ItemIconShown, "the repair dialog with its item");
    }

    /// <summary>
    /// Presses the button directly, so a caller that wants the repair to go through waits first
    /// until the dialog no longer marks it as refused.
    /// </summary>
    private void SubmitRepair() => GuildManager.UIFront!.GameObject.Transform.Find("RepairDeck/Box/Submit")!.GetComponent<Global.UI.ButtonEvent>()!.Press();

    /// <summary>
    /// Follows one repair from the dialog to the healed girl on the server, with the cut-in between
    /// them and the early status after it.
    /// </summary>
    [Fact]
    public void A_repair_heals_the_deck_in_front_for_one_item_celebrates_the_rise_and_polls_at_once()
    {
        EnterGuild();
        ReachBattle();
        Hurt();
        OpenRepair();
        Assert.Equal(("デッキ修復", "魔剣修復の護符を消費して、デッキの魔剣少女を修復しますか？"), (RepairDialog.Header, RepairDialog.Message));
        // One item is used, taking the stock from 3 to 2.
        Assert.Equal(("1", "3", "2"), RepairDialog.Stock);
        Assert.Equal(0, RepairDialog.Page);
        // The button stays refused until the scroll has told the dialog which deck is in front, so
        // the wait has to come before the submit.
        RunUntil(() => !RepairDialog.SubmitTaboo, "the deck in front told");
        // Read before the repair, because the rise is checked against it and the girl's starting
        // value is of no interest here.
        var affection = Stored(s => Armory.Weapon(s, 11)!.Int("affection"));
        var polls = StatusSent();
        SubmitRepair();
        RunUntil(() => Logged(Guild.Task.ActionRepair.RepairedLine) == 1, "the repair kept");
        var effect = GuildManager.UIFront!.RepairEffect;
        RunUntil(() => effect.Celebrated, "the memory effect in the cut-in");
        RunUntil(() => GraphState == "BattleUpdate" && !effect.IsShown && !RepairDialog.IsOpen && Settled, "back on the battle screen");
        // The cut-in's pictures are given back by the time the battle screen is at rest.
        Assert.False(GuildManager.Instance!.Parts.Asset.RepairAsset.IsLoaded);
        // Read together in one transaction: two items left, hp up from 100 to 850, and affection
        // higher by the server's gain.
        Assert.Equal((2, 850, affection + GuildBattleRoutes.RepairAffectionGain),
            Stored(s => (Inventory.Count(s, RepairItem), Armory.Weapon(s, 11)!.Int("hp"), Armory.Weapon(s, 11)!.Int("affection"))));
        // The count on the menu comes with the status, so it turns to ×2 only after the poll that
        // the repair asked for.
        RunUntil(() => StatusSent() > polls && UI.GuildBattle.Menu.CureItems == "×2", "the status asked for at once");
    }

    /// <summary>The dialog over the stock and decks it may meet: which deck it opens on, what it refuses and why.</summary>
    [Fact]
    public void The_repair_dialog_opens_on_the_last_deck_and_refuses_without_an_item_or_a_deck_to_repair()
    {
        EnterGuild();
        ReachBattle();
        Hurt(14);
        var nothing = GuildBattleRoutes.NothingToRepair;
        var noItem = Vorel.Message.FloatingError("guild_repair_item_short");
        // Last picks the page: deck 2 opens page 1, and an unknown deck 9 falls back to page 0. A
        // missing item is named as the reason even on a hurt deck, and the stock after the repair
        // stays at 0 instead of going below it.
        var cases = new (string What, int Last, int Stock, int Page, bool Taboo, string Why, string Before, string After)[]
        {
            ("the second deck last used, hurt", 2, 1, 1, false, "", "1", "0"),
            ("the first deck, nobody hurt", 1, 3, 0, true, nothing, "3", "2"),
            ("a deck not in the list opens the first", 9, 3, 0, true, nothing, "3", "2"),
            ("no item on a hurt deck", 2, 0, 1, true, noItem, "0", "0"),
        };
        foreach (var c in cases)
        {
            DeckSelectData.GuildLastSequence = c.Last;
            // Edits the held status, which the dialog counts from. The server's stock is left
            // alone.
            GuildManager.Data!.GuildBattleStatus!.repair_item_quantity!.quantity = c.Stock;
            OpenRepair();
            // A few frames let the scroll settle, so the deck in front and the reason for a
            // refusal are known.
            Host.Step(3);
            var d = RepairDialog;
            Assert.True((c.Page, c.Taboo, c.Why, c.Before, c.After) == (d.Page, d.SubmitTaboo, d.TabooMessage, d.Stock.Before, d.Stock.After),
                $"{c.What}: {(d.Page, d.SubmitTaboo, d.TabooMessage, d.Stock.Before, d.Stock.After)}");
            // The page in front holds the deck's girls as cards, each with its picture.
            var front = d.GetCurrentDeck()!;
            var buttons = front.DeckWeapon.weaponButtons;
            // The page is filled after the dialog opens, so the cards are waited for and compared
            // by position, with empty places as 0.
            RunUntil(() => buttons.Select(b => b.UserWeaponId).SequenceEqual(ServerWeapons(front.Sequence, buttons.Length)), c.What + ": the girls of the deck in front");
            RunUntil(() => buttons.Where(b => b.UserWeaponId != 0).All(b => b.PictureShown), c.What + ": the girls' pictures");
            d.BtnCancel();
            RunUntil(() => GraphState == "BattleUpdate" && !d.IsOpen, "the dialog closed by cancel");
        }
        // A swipe to the other deck changes the deck the repair takes.
        DeckSelectData.GuildLastSequence = 1;
        GuildManager.Data!.GuildBattleStatus!.repair_item_quantity!.quantity = 3;
        OpenRepair();
        RepairDialog.Scroll.MoveNext();
        // Waits for the page, the state's deck and the button, because the repair takes its deck
        // from the state, not from the page shown.
        RunUntil(() => RepairDialog.Page == 1 && GuildManager.State!.DeckSequence == 2 && !RepairDialog.SubmitTaboo, "the second deck in front");
        SubmitRepair();
        RunUntil(() => Logged(Guild.Task.ActionRepair.RepairedLine) >= 1, "the repair");
        Assert.True(Stored(s => Armory.Weapon(s, 14)!.Int("hp") == Armory.Weapon(s, 14)!.Int("max_hp")), "the second deck's girl healed");
        // Exactly one, although the dialog was opened five times: cancelling sends no repair.
        Assert.Equal(1, Sent("/guild_battle/user_decks/repair"));
    }

    /// <summary>
    /// Calls the row directly with hand-made growths, since the server's repair would not give each
    /// mix of small, large and missing ones.
    /// </summary>
    [Fact]
    public void A_deck_pages_cards_play_each_girls_affection_hearts_small_or_large_and_tell_when_they_are_done()
    {
        EnterGuild();
        ReachBattle();
        OpenRepair();
        var row = RepairDialog.GetCurrentDeck()!.DeckWeapon;
        RunUntil(() => row.weaponButtons.All(b => b.UserWeaponId != 0), "the girls of the deck in front");
        var small = new Model.AffectionGrowth { affection_up = true, is_small_growth = true };
        var large = new Model.AffectionGrowth { affection_up = true };
        // The growths handed over, then the hearts each card plays ("" none).
        var cases = new (string What, Model.AffectionGrowth?[]? Growths, string[] Hearts)[]
        {
            ("one growth a card", [small, large, small], ["ui/memory-up-small", "ui/memory-up-large", "ui/memory-up-small"]),
            ("a list short of the row leaves the rest still", [large], ["ui/memory-up-large", "", ""]),
            ("a card without a growth stays still", [null, small, null], ["", "ui/memory-up-small", ""]),
            ("no list", null, ["", "", ""]),
        };
        foreach (var c in cases)
        {
            row.PlayAffectionEffect(c.Growths);
            // SingleOrDefault throws when a card plays two hearts at once, so a doubled effect
            // fails here as well as a wrong one.
            var played = row.weaponButtons.Select(b => Hearts(b).SingleOrDefault() ?? "").ToArray();
            Assert.True(c.Hearts.SequenceEqual(played), $"{c.What}: {string.Join(",", played)}");
            Assert.Equal(c.Hearts.Any(h => h != ""), row.IsPlayingAffectionEffect());
            // The next case must start on still cards. This also checks that the row stops
            // reporting the effect once the hearts have ended.
            RunUntil(() => !row.IsPlayingAffectionEffect() && row.weaponButtons.All(b => Hearts(b).Length == 0), c.What + ": the hearts done");
        }
        // Comes from the second case: a list that does not fit the row is played as far as it
        // goes, and the mismatch is logged with both counts.
        Assert.Contains(Log.Entries, e => e.Message.Contains("1 affection growths for 3 cards", StringComparison.Ordinal));
    }

    /// <summary>The hearts playing over a card now, by their effect.</summary>
    private static string[] Hearts(Guild.UI.PairWeaponButton card) =>
        [.. card.GetComponentsInChildren<Platform.Rendering.ParticleSystem>().Where(p => p.GameObject.ActiveSelf).Select(p => p.Effect)];

    /// <summary>
    /// The items are gone on the server while the client's status still counts three, so the
    /// refusal can come only from the repair request itself.
    /// </summary>
    [Fact]
    public void A_repair_the_server_refuses_shows_its_reason_in_the_guild_popup_and_spends_nothing()
    {
        EnterGuild();
        ReachBattle();
        Hurt();
        // Spent elsewhere: the held status still counts three.
        Server.Store.Transact(Server.Store.FindAccount(_key)!, s => Inventory.Spend(s, RepairItem, 3));
        OpenRepair();
        RunUntil(() => !RepairDialog.SubmitTaboo, "the deck in front told");
        SubmitRepair();
        var popup = GuildManager.UIFront!.Popup;
        RunUntil(() => popup.IsOpen && !RepairDialog.IsOpen && Settled, "the refusal");
        Assert.Equal((GuildBattleRoutes.NoRepairItem, "デッキ修復"), (popup.Message, popup.Header));
        Assert.False(GuildManager.UIFront.RepairEffect.IsShown);
        // The hp set by Hurt is unchanged: the refused request healed nobody.
        Assert.Equal(100, Stored(s => Armory.Weapon(s, 11)!.Int("hp")));
        popup.BtnEvent(true);
        Reach("BattleUpdate");
        // The cut-in's pictures are free again even though it was never shown.
        Assert.False(GuildManager.Instance!.Parts.Asset.RepairAsset.IsLoaded);
    }

    /// <summary>
    /// Fails the read of the decks and the repair in turn. After a refusal by the server, the stock
    /// of three and the girl's 100 hp must be as they were.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_repair_shows_its_dialog_and_spends_nothing()
    {
        var repaired = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                ReachBattle();
                Hurt();
                repaired = Logged(Guild.Task.ActionRepair.RepairedLine);
            },
            Start = () => Tap("GuildBattle/Menu/Repair"),
            Include = r => r.Path is "/guild_battle/user_decks/data" or "/guild_battle/user_decks/repair",
            // Turned back to the battle screen, the player tries again; in the dialog, she repairs the deck in front.
            Drive = () =>
            {
                if (!Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                // Goes by where the failure left the player: on the battle screen the dialog is
                // opened again, in the dialog the repair is sent, provided the deck in front
                // allows it.
                if (GraphState == "BattleUpdate") Tap("GuildBattle/Menu/Repair");
                else if (GraphState == "RepairConfirm" && RepairDialog.IsOpen && !RepairDialog.SubmitTaboo) SubmitRepair();
            },
            Finished = () => Logged(Guild.Task.ActionRepair.RepairedLine) > repaired,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.False(GuildManager.UIFront!.RepairEffect.IsShown);
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                // Checked for refusals and server errors only; with other kinds of failure the
                // repair may already have been carried out before the reply was lost.
                Assert.Equal((3, 100), Stored(s => (Inventory.Count(s, RepairItem), Armory.Weapon(s, 11)!.Int("hp"))));
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle/user_decks/data");
        Assert.Contains(cases, c => c.Path == "/guild_battle/user_decks/repair");
    }

    /// <summary>
    /// A clone, so successive reads can be compared without the first one changing along.
    /// </summary>
    private JsonObject StoredBarrier() => Stored(s => (JsonObject)s.Json("guild")[GuildBattleRoutes.Battle]!["barrier"]!.DeepClone());

    /// <summary>
    /// The value of the assignment serves as the result that Stored has to return; callers ignore
    /// it. The client's held stock is not touched.
    /// </summary>
    private void SetStock(int stock) => Stored(s => s.Json("guild")[GuildBattleRoutes.Battle]!["barrier"]!["stock"] = stock);

    private static PopupMessage Popup => GuildManager.UIFront!.Popup;

    /// <summary>
    /// The same button asks to raise a barrier or to extend the one that is up. The state is the
    /// same for both, so callers tell them apart by the popup's text.
    /// </summary>
    private void OpenBarrier()
    {
        Tap("GuildBattle/Stage/Shield/Invoke");
        RunUntil(() => GraphState == "ShieldConfirm" && Popup.IsOpen && Settled, "the barrier's question");
    }

    /// <summary>Both barrier displays over the states a guild's barrier can be in.</summary>
    [Fact]
    public void The_barrier_displays_show_the_time_the_schedule_or_whether_one_can_be_raised()
    {
        EnterGuild();
        Back();
        Reach("Lobby");
        var guild = GuildManager.Data!.MyGuild!;
        Assert.Equal((ShieldTexts.Ready, "1"), (UI.Lobby.Shield.ConditionText, UI.Lobby.Shield.CountText));
        // With a maximum of 3, a full stock shows a full gauge whatever the gauge value says.
        // Below that the gauge is a percentage: 40 fills 0.4 and 10 fills 0.1.
        var lobbyCases = new (string What, bool Up, int Gauge, int Stock, string Condition, float Fill)[]
        {
            ("a full stock fills the gauge", false, 40, 3, ShieldTexts.Ready, 1f),
            ("below the full stock, the way to the next", false, 40, 2, ShieldTexts.Ready, 0.4f),
            ("no stock", false, 0, 0, ShieldTexts.Stopped, 0f),
            ("a barrier up shows its time", true, 10, 0, "", 0.1f),
        };
        foreach (var c in lobbyCases)
        {
            (guild.barrier_enabled, guild.barrier_gauge, guild.barrier_stock, guild.max_barrier_stock) = (c.Up, c.Gauge, c.Stock, 3);
            UI.Lobby.Shield.Setup(guild);
            // Rounded to three places, because the fill is a float and would not compare exactly
            // with a literal like 0.4.
            Assert.True((c.Condition, c.Fill) == (UI.Lobby.Shield.ConditionText, MathF.Round(UI.Lobby.Shield.Gauge, 3)), $"{c.What}: {(UI.Lobby.Shield.ConditionText, UI.Lobby.Shield.Gauge)}");
        }
        // 360,000 seconds are 100 hours: the hours go on past 24 and take a third digit.
        UI.Lobby.Shield.UpdateInfo(guild, 360_000);
        Assert.Equal("100:00:00", UI.Lobby.Shield.TimeText);
        // Run out: the next update shows the condition again.
        UI.Lobby.Shield.UpdateInfo(guild, 0);
        Assert.False(guild.barrier_enabled);
        // Running out takes two updates: the one before clears the held flag, and this one finds
        // no barrier and shows the condition. It is the stopped text, since the last case left the
        // stock at 0.
        UI.Lobby.Shield.UpdateInfo(guild, 0);
        Assert.Equal(ShieldTexts.Stopped, UI.Lobby.Shield.ConditionText);

        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        var top = UI.GuildBattle.Header.Shield;
        var status = GuildManager.Data.GuildBattleStatus!;
        // A barrier that is up comes before a plan, and a plan before the plain condition. The
        // error text adds the caution mark to the plan without changing the group.
        var cases = new (string What, bool Up, int Scheduled, string Error, int Stock, ShieldDisplayTopController.Shown Group, bool Caution)[]
        {
            ("a barrier up", true, 0, "", 1, ShieldDisplayTopController.Shown.Time, false),
            ("none up, none planned", false, 0, "", 2, ShieldDisplayTopController.Shown.Condition, false),
            ("none up, one planned", false, 600, "", 2, ShieldDisplayTopController.Shown.Preserve, false),
            ("one planned with a schedule error", false, 600, "権限がありません", 0, ShieldDisplayTopController.Shown.Preserve, true),
        };
        foreach (var c in cases)
        {
            (status.barrier_enabled, status.next_barrier_schedule_duration, status.next_barrier_schedule_time, status.barrier_schedule_error_message, status.barrier_stock) = (c.Up, c.Scheduled, "21:00", c.Error, c.Stock);
            top.Setup(status);
            Assert.True((c.Group, c.Caution) == (top.Group, top.CautionShown), $"{c.What}: {(top.Group, top.CautionShown)}");
            // The menu's base, score and reward backs take their barrier versions, and its mark shows, while one is up.
            var menu = UI.GuildBattle.Menu;
            // The menu reads the same held status, so it is refreshed by hand after each edit.
            menu.Refresh();
            Assert.True(menu.BacksOf(c.Up) == menu.Backs && menu.BacksOf(c.Up).Score is not null && c.Up == menu.ShieldLabelShown, $"{c.What}: the menu's backs");
        }
        // Without this, equal backs for both states would satisfy the comparison in the loop.
        Assert.NotEqual(UI.GuildBattle.Menu.BacksOf(true), UI.GuildBattle.Menu.BacksOf(false));
        Assert.Equal("21:00", top.PreserveTime);
        top.OnShieldPreserveCautionBtn();
        RunUntil(() => Popup.IsOpen, "the schedule's error");
        Assert.Equal(("権限がありません", ShieldTexts.Ok), (Popup.Message, Popup.SubmitLabel));
        Popup.BtnEvent(true);
        // A raised barrier running out asks for the status at once.
        status.barrier_enabled = true;
        GuildManager.State!.BattleReloadTime = 999_999;
        // True is the sign that the barrier ran out in this call, which is when a status is
        // wanted. The held flag goes down in the same call.
        Assert.True(top.UpdateInfo(status, 0));
        Assert.False(status.barrier_enabled);
    }

    /// <summary>
    /// Follows the refresh lock through a new barrier: set while the cut-in opens, cleared as its
    /// music starts, and followed by the poll that was held back.
    /// </summary>
    [Fact]
    public void A_new_barrier_plays_its_cut_in_and_music_then_the_held_poll_runs_at_once()
    {
        EnterGuild();
        ReachBattle();
        OpenBarrier();
        Assert.Equal((ShieldTexts.Header, ShieldTexts.Invoke, true, false), (Popup.Header, Popup.SubmitLabel, Popup.CancelShown, Popup.SubmitTaboo));
        Assert.Contains("魔剣結界を発動しますか", Popup.Message, StringComparison.Ordinal);
        var effect = GuildManager.UIFront!.ShieldEffect;
        // True is the popup's submit and false its cancel, here and in the other tests.
        Popup.BtnEvent(true);
        RunUntil(() => Logged(Guild.Task.ActionShield.InvokedLine) == 1, "the barrier raised");
        // Under the cut-in the poll is held until its music starts.
        Assert.True(GuildManager.State!.BattleRefreshLock);
        // The music is the point at which the lock is lifted, so the next line belongs directly
        // behind this wait.
        RunUntil(() => effect.MusicStarted, "the barrier's music");
        Assert.False(GuildManager.State.BattleRefreshLock);
        var polls = StatusSent();
        RunUntil(() => GraphState == "BattleUpdate" && !effect.IsShown && Settled, "back on the battle screen");
        Assert.False(GuildManager.Instance!.Parts.Asset.ShieldAsset.IsLoaded);
        RunUntil(() => StatusSent() > polls && UI.GuildBattle.Header.Shield.Group == ShieldDisplayTopController.Shown.Time, "the status with the barrier up");
        // The one barrier in stock has been used.
        Assert.Equal(0, StoredBarrier().Int("stock"));
    }

    /// <summary>
    /// Raises a barrier first, because the button asks for an extension only while one is up. Then
    /// it tries without stock, cancels, and extends with one in stock.
    /// </summary>
    [Fact]
    public void An_extension_needs_a_barrier_in_stock_and_reports_itself_in_a_popup()
    {
        EnterGuild();
        ReachBattle();
        OpenBarrier();
        Popup.BtnEvent(true);
        RunUntil(() => Logged(Guild.Task.ActionShield.InvokedLine) == 1 && GraphState == "BattleUpdate" && Settled, "the first barrier");
        // The popup chooses its question from the held status, so that status has to show the
        // barrier before the button is pressed again.
        GuildManager.State!.PollBattleNow();
        RunUntil(() => GuildManager.Data!.GuildBattleStatus!.barrier_enabled, "the barrier up in the status");

        // No stock: the submit is grey, its tap only warns and the popup stays; cancel goes back.
        OpenBarrier();
        Assert.Contains("延長", Popup.Message, StringComparison.Ordinal);
        Assert.True(Popup.SubmitTaboo);
        Popup.BtnTabooEvent(true);
        Host.Step(2);
        var warn = SceneFront.Instance!.Warn;
        // The warning may still wait in the queue or already be on a line, so both are searched.
        // Pooled lines in use are those with a number above 0.
        Assert.Contains(Vorel.Message.FloatingError("guild_lack_of_barrier_gauge"), warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)));
        Assert.True(Popup.IsOpen);
        Assert.Equal("ShieldConfirm", GraphState);
        Popup.BtnEvent(false);
        Reach("BattleUpdate");
        Assert.Equal(1, Sent("/guild_battle/barrier/invoke"));

        // With one in stock the barrier lasts longer; the reply's top is kept once the popup is closed.
        SetStock(1);
        // Both sides need the stock: the popup decides on the held status whether to refuse, and
        // the server on its own record.
        GuildManager.Data!.GuildBattleStatus!.barrier_stock = 1;
        var until = StoredBarrier()["until"]!.GetValue<long>();
        var top = GuildManager.Data.GuildBattleTop;
        OpenBarrier();
        Assert.False(Popup.SubmitTaboo);
        Popup.BtnEvent(true);
        RunUntil(() => Logged(Guild.Task.ActionShield.InvokedLine) == 2 && Popup.IsOpen && Settled, "the extension's report");
        Assert.Equal((ShieldTexts.Extended, ShieldTexts.Header, ShieldTexts.Ok), (Popup.Message, Popup.Header, Popup.SubmitLabel));
        Assert.False(GuildManager.UIFront!.ShieldEffect.IsShown);
        // While the report is open the battle top is still the old object; the one from the reply
        // is put in place after the popup closes.
        Assert.Same(top, GuildManager.Data.GuildBattleTop);
        Popup.BtnEvent(true);
        RunUntil(() => !ReferenceEquals(top, GuildManager.Data.GuildBattleTop) && GraphState == "BattleUpdate", "the reply's top kept");
        Assert.True(StoredBarrier()["until"]!.GetValue<long>() > until);
    }

    /// <summary>
    /// Fails the question and the raising in turn. After a refusal the barrier must still be in
    /// stock with no end time, and the refresh lock must not stay set, since it would stop the
    /// polls.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_barrier_shows_its_dialog_and_raises_nothing()
    {
        var invoked = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                ReachBattle();
                invoked = Logged(Guild.Task.ActionShield.InvokedLine);
            },
            Start = () => Tap("GuildBattle/Stage/Shield/Invoke"),
            Include = r => r.Path is "/guild_battle/barrier/confirm_message" or "/guild_battle/barrier/invoke",
            Drive = () =>
            {
                if (!Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                // Leaves out a popup that is closing: it still counts as open, and a second submit
                // to it would answer twice.
                if (GraphState == "BattleUpdate" && !Popup.IsOpen) Tap("GuildBattle/Stage/Shield/Invoke");
                else if (GraphState == "ShieldConfirm" && Popup.IsOpen && !Popup.IsClosing) Popup.BtnEvent(true);
            },
            Finished = () => Logged(Guild.Task.ActionShield.InvokedLine) > invoked,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.False(GuildManager.UIFront!.ShieldEffect.IsShown);
                // The lock may be set during the invoking state. Anywhere else after a failure it
                // would be a leftover.
                Assert.False(GuildManager.State!.BattleRefreshLock && GraphState != "ShieldInvoke");
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Equal((1, 0L), (StoredBarrier().Int("stock"), StoredBarrier()["until"]!.GetValue<long>()));
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle/barrier/confirm_message");
        Assert.Contains(cases, c => c.Path == "/guild_battle/barrier/invoke");
    }

    /// <summary>With a barrier up, the extension's question failed in turn: its dialog, no question, the battle screen again and the barrier as it stood.</summary>
    [Fact]
    public void Each_failed_question_of_an_extension_shows_its_dialog_and_raises_nothing()
    {
        const string path = "/guild_battle/barrier/confirm_extension_message";
        // A failed question has no success to wait for, so its end is told by rest. sawDialog
        // notes that the failure's dialog appeared, and quiet counts checks in a row with the
        // battle screen at rest, falling back to 0 on anything else; above 60 the case is over.
        var (sawDialog, quiet, until) = (false, 0, 0L);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                ReachBattle();
                // The log outlives the runs: the barrier raised is this run's next line.
                var invoked = Logged(Guild.Task.ActionShield.InvokedLine);
                // The set-up raises a real barrier and waits until the status shows it. Without
                // that the button would ask for a new barrier, on a path Include does not match.
                OpenBarrier();
                Popup.BtnEvent(true);
                RunUntil(() => Logged(Guild.Task.ActionShield.InvokedLine) > invoked && GraphState == "BattleUpdate" && Settled, "the first barrier");
                GuildManager.State!.PollBattleNow();
                RunUntil(() => GuildManager.Data!.GuildBattleStatus!.barrier_enabled && Settled, "the barrier up in the status");
                (sawDialog, quiet, until) = (false, 0, StoredBarrier()["until"]!.GetValue<long>());
            },
            Start = () => Tap("GuildBattle/Stage/Shield/Invoke"),
            Include = r => r.Path == path,
            Drive = () => sawDialog |= Dialogs.Current is not null,
            Describe = () => $"state {GraphState}, popup {Popup.IsOpen}, dialog seen {sawDialog}",
            // The extension's question, or after the failure's dialog, the battle screen at rest.
            Finished = () => (GraphState == "ShieldConfirm" && Popup.IsOpen && !Popup.IsClosing && Settled && Popup.Message.Contains("延長", StringComparison.Ordinal))
                || (quiet = sawDialog && Settled && GraphState == "BattleUpdate" && !Popup.IsOpen ? quiet + 1 : 0) > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                // The popup may be open for other reasons, so the question is recognised by its
                // text and not by the popup alone.
                Assert.False(Popup.IsOpen && Popup.Message.Contains("延長", StringComparison.Ordinal), "the extension's question shows");
                Assert.False(GuildManager.UIFront!.ShieldEffect.IsShown);
                // Compared with the end time noted in the set-up. The stock is 0 because the first
                // barrier used it.
                Assert.Equal((0, until), (StoredBarrier().Int("stock"), StoredBarrier()["until"]!.GetValue<long>()));
            },
        };
        // Distinct against a one-item list checks two things: at least one case ran, and none was
        // on another path.
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }

    private static PreserveShieldConfirm Plan => GuildManager.UIFront!.PreserveShieldConfirm;

    /// <summary>
    /// Starts from the guild menu, not from the battle screen like the barrier's other helpers.
    /// </summary>
    private void OpenPlan()
    {
        Tap("GuildMenu/ShieldPreserve");
        RunUntil(() => GraphState == "ShieldPreserve" && Plan.IsOpen && Settled, "the barrier plan");
    }

    /// <summary>
    /// A guild without a saved plan has no such entry; that reads as an empty array, so callers can
    /// assert Empty.
    /// </summary>
    private JsonArray StoredPlan() => Stored(s => (JsonArray)(s.Json("guild")["barrier_schedules"]?.DeepClone() ?? new JsonArray()));

    /// <summary>
    /// Steps one row through the times, passes an hour that is not on offer, saves, and opens the
    /// dialog again to see the plan come back.
    /// </summary>
    [Fact]
    public void An_officer_plans_barriers_by_stepping_each_row_and_the_plan_comes_back_from_the_server()
    {
        EnterGuild();
        OpenPlan();
        Assert.True(Plan.MasterButtonsShown && !Plan.MemberButtonShown);
        Assert.Equal(3, Plan.Rows.Count);
        // No plan yet: every row blank on the first master time, count 1, off.
        Assert.All(Plan.Rows, r => Assert.True(r.Texts == ("12", "00", "01") && !r.RowEnabled && r.OperationShown && r.Greyed, r.Texts.ToString()));
        var row = Plan.Rows[0];
        // The steppers go round: down from 12 gives 22, the next two steps up give 12 and then 18,
        // and one step of the minutes makes 18:30.
        row.OnStartTimeHourBtn(false);
        Assert.Equal("22", row.Texts.Hour);
        row.OnStartTimeHourBtn(true);
        row.OnStartTimeHourBtn(true);
        row.OnStartTimeMinuteBtn(true);
        row.OnEnableToggleBtn();
        // 18:30 is no time the master data offers: grey, sent as −1 and off.
        Assert.Equal((("18", "30", "01"), -1, false, true), (row.Texts, row.ScheduleTimeId, row.RowEnabled, row.Greyed));
        // Back to 18:00, which is on offer. The row was switched on earlier but counted as off
        // while its time was unknown, so its id and its switch take effect again without another
        // press.
        row.OnStartTimeMinuteBtn(true);
        row.OnInvokeTimeBtn(false);
        // Stepping down from the first count goes round to the last. The text reads 05 while the
        // value sent is 3, so the label and the count are not the same number.
        Assert.Equal((("18", "00", "05"), 3, 3, true, false), (row.Texts, row.ScheduleTimeId, row.InvokeCount, row.RowEnabled, row.Greyed));

        var statuses = Sent("/guild_battle/status");
        Plan.OnPreserveButton();
        RunUntil(() => GraphState == "GuildMenu" && !Plan.IsOpen && Settled, "the plan saved and closed");
        // The battle is open: the dialog closed only after a fresh status.
        Assert.Equal(statuses + 1, Sent("/guild_battle/status"));
        Assert.Equal(1, Logged(Guild.Task.ActionShield.PreservedLine));
        var stored = StoredPlan().OfType<JsonObject>().ToList();
        // The rows that were not touched are saved too, with the first time, count 1 and switched
        // off.
        Assert.Equal([(3, 3, true), (1, 1, false), (1, 1, false)], stored.Select(r => (r.Int("time_id"), r.Int("count"), (bool)r["enabled"]!)));

        OpenPlan();
        Assert.Equal((("18", "00", "05"), true, false), (Plan.Rows[0].Texts, Plan.Rows[0].RowEnabled, Plan.Rows[0].Greyed));
        // Closing sends nothing; saving is done by OnPreserveButton.
        Plan.OnCloseButton();
        RunUntil(() => GraphState == "GuildMenu" && !Plan.IsOpen, "the plan closed unsaved");
    }

    /// <summary>
    /// The first part has an officer save two equal times, correct them and save again. The second
    /// takes the role away on the client and opens the same plan as an ordinary member.
    /// </summary>
    [Fact]
    public void A_plan_the_server_refuses_keeps_the_dialog_open_and_a_member_only_sees_the_plan()
    {
        EnterGuild();
        OpenPlan();
        // Two rows on at the same time.
        foreach (var row in Plan.Rows.Take(2)) row.OnEnableToggleBtn();
        // The client lets the clash through, so the refusal comes from the server and the dialog
        // has to survive it.
        Plan.OnPreserveButton();
        RunUntil(() => Popup.IsOpen && Settled, "the refusal");
        Assert.Equal(("同じ時間の結界スケジュールがあります", ShieldTexts.Ok), (Popup.Message, Popup.SubmitLabel));
        Popup.BtnEvent(true);
        Host.Step(30);
        Assert.True(Plan.IsOpen && Plan.Rows[1].RowEnabled, "the member's choices kept");
        Assert.Equal("ShieldPreserve", GraphState);
        // The refused save stored neither row, not even the first, which would be valid alone.
        Assert.Empty(StoredPlan());
        Plan.Rows[1].OnEnableToggleBtn();
        Plan.OnPreserveButton();
        RunUntil(() => GraphState == "GuildMenu" && !Plan.IsOpen && Settled, "the corrected plan saved");

        // A member without rights: no steppers, only OK, and a row that is off reads 00 00 00.
        GuildManager.Data!.MyGuild!.guild_user!.guild_role = null;
        // Counts the PUT requests so far, to show below that a member's button sends none.
        var puts = Server.Requests.Count(r => r.Method == "PUT");
        OpenPlan();
        Assert.True(!Plan.MasterButtonsShown && Plan.MemberButtonShown);
        Assert.All(Plan.Rows, r => Assert.False(r.OperationShown));
        // The first row was saved switched on, so a member sees its real time. The second was
        // saved switched off and shows zeros.
        Assert.Equal(("12", "00", "01"), Plan.Rows[0].Texts);
        Assert.Equal(("00", "00", "00"), Plan.Rows[1].Texts);
        // The same handler as the officer's save; without rights it closes the dialog and leaves
        // the plan alone.
        Plan.OnPreserveButton();
        RunUntil(() => GraphState == "GuildMenu" && !Plan.IsOpen, "the plan closed");
        Assert.Equal(puts, Server.Requests.Count(r => r.Method == "PUT"));
    }

    /// <summary>
    /// Fails the reading of the plan and then its saving. Both use one path, so the cases are told
    /// apart by their occurrence at the end.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_barrier_plan_shows_its_dialog_and_saves_nothing()
    {
        var saved = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild();
                saved = Logged(Guild.Task.ActionShield.PreservedLine);
            },
            Start = () => Tap("GuildMenu/ShieldPreserve"),
            Include = r => r.Path.StartsWith("/guild_battle_barrier_schedules/", StringComparison.Ordinal),
            // Turned back to the menu the player opens the plan again; in it, she switches the first row on and saves.
            Drive = () =>
            {
                if (!Settled || GuildManager.State!.Condition != GuildFSM.ConditionKey.None) return;
                if (GraphState == "GuildMenu") Tap("GuildMenu/ShieldPreserve");
                else if (GraphState == "ShieldPreserve" && Plan.IsOpen)
                {
                    // The driver comes by again after a failed save with the row already on.
                    // Without this test it would switch the row off and save an empty choice.
                    if (!Plan.Rows[0].Switch) Plan.Rows[0].OnEnableToggleBtn();
                    Plan.OnPreserveButton();
                }
            },
            Finished = () => Logged(Guild.Task.ActionShield.PreservedLine) > saved,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Empty(StoredPlan());
            },
        };
        var cases = sweep.Run();
        // The plan's read and its save share one path.
        Assert.Contains(cases, c => c.Path.StartsWith("/guild_battle_barrier_schedules/", StringComparison.Ordinal) && c.Occurrence == 0);
        Assert.Contains(cases, c => c.Path.StartsWith("/guild_battle_barrier_schedules/", StringComparison.Ordinal) && c.Occurrence == 1);
    }

    /// <summary>
    /// May be null, unlike the other dialog shortcuts, so RefillAsked can be polled while no front
    /// canvas exists.
    /// </summary>
    private static GuildPointRecovery? Refill => GuildManager.UIFront?.GuildPointRecovery;
    /// <summary>
    /// A dialog playing its closing animation still counts as open, so it is left out here;
    /// otherwise one question could be answered twice.
    /// </summary>
    private static bool RefillAsked => Refill is { IsOpen: true, IsClosing: false };

    /// <summary>
    /// Starts each run with no GP, so the entry has to go through the refill, and fails the
    /// refill's two requests in turn.
    /// </summary>
    [Fact]
    public void Each_failed_request_of_a_refill_shows_its_dialog_and_spends_no_diamonds()
    {
        // Remembers that the question now open has been answered. The driver runs many times while
        // it stands, and each further submit would be another yes.
        var answered = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterGuild(points: 0);
                ReachPreparation();
                GameData.GuildEntryToken = "";
            },
            Start = () => Tap("Preparation/Entries/Entry0"),
            Include = r => r.Path.StartsWith("/guild_battle_point_recovery/", StringComparison.Ordinal),
            // The player says yes to the refill each time she is asked; turned back to the preparation, she enters again.
            Drive = () =>
            {
                if (RefillAsked)
                {
                    if (!answered) Refill!.BtnSubmit();
                    answered = true;
                    return;
                }
                // The question is gone, so the next one is a new one and may be answered again.
                answered = false;
                // GuildPointRecovery marks a refill still under way; tapping the entry during it
                // would start a second one.
                if (GraphState == "Preparation" && Settled && !GuildManager.State!.GuildPointRecovery) Tap("Preparation/Entries/Entry0");
            },
            Finished = () => GraphState == "Entry" && !string.IsNullOrEmpty(GameData.GuildEntryToken),
            EndsWhileLoading = true,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The client's points and diamonds are checked after each kind of failure, the
                // server's only when the server refused or failed.
                Assert.Equal(0, GuildManager.Data!.MyGuild!.guild_battle_point);
                Assert.Equal(150, UserManager.Diamond);
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Equal((150, 0), (StoredDiamonds(), Today()["recoveries"]?.GetValue<int>() ?? 0));
            },
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path == "/guild_battle_point_recovery/confirm");
        Assert.Contains(cases, c => c.Path == "/guild_battle_point_recovery/execute");
    }
}

/// <summary>
/// The battle stage's log against the server: the news of the guild's battle arrives with the statuses, each line once
/// and in order; the log keeps five lines, sends the oldest away and starts again from 1 when cleared.
/// </summary>
public sealed class GuildBattleLogFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Empty while the guild scene is missing, so the waits can compare it during a scene change.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    private static BaseCanvas UI => GuildManager.UIBase!;
    private static BattleLog BattleLog => UI.GuildBattle.BattleLog;
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    private string _key = "";

    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    private void Reach(string state) => RunUntil(() => GraphState == state && Settled, "the guild's " + state);

    /// <summary>
    /// Unlike the method of this name in the class above, this creates the account itself and comes
    /// straight from the guild's opening lobby, without passing through the menu.
    /// </summary>
    private void ReachBattle()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        Go(SceneSendKey.Guild);
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "Lobby", "the lobby");
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
    }

    /// <summary>
    /// Number and text in one string, such as 1:a, so that one comparison covers numbering, order
    /// and content.
    /// </summary>
    private static string[] Lines => [.. BattleLog.Shown.Select(l => l.Number + ":" + l.Text)];

    /// <summary>
    /// A line can be in three places before the log is at rest: pending in the data layer, waiting
    /// in the log, or fading out. Leaving one of them out would let a test read the log between two
    /// steps.
    /// </summary>
    private static bool Still => BattleLog.Waiting == 0 && GuildManager.Data!.PendingNotifications.Count == 0 && BattleLog.Shown.All(l => !l.HidePlaying);

    /// <summary>
    /// Puts lines into the queue the log takes its news from, so bursts can be made without a
    /// server that sends them.
    /// </summary>
    private static void Enqueue(params string[] bodies)
    {
        foreach (var b in bodies) GuildManager.Data!.PendingNotifications.Enqueue(new Model.GuildBattleNotification { body = b });
    }

    /// <summary>
    /// Follows one line from the prayer through the status to the screen, then asks for another
    /// status and opens the screen again to see that the line does not return.
    /// </summary>
    [Fact]
    public void A_prayer_comes_back_as_one_log_line_with_the_next_status_and_never_again()
    {
        ReachBattle();
        Assert.Empty(BattleLog.Shown);
        // The name makes the line's expected text, and the job's texture id decides whether the
        // icon can be judged.
        var (name, job) = Server.Store.Transact(Server.Store.FindAccount(_key)!, s => ((string?)s.Player["name"] ?? "", s.Player.Int("job_texture_id")));
        Tap("GuildBattle/Menu/Pray");
        RunUntil(() => BattleLog.Shown.Any(), "the prayer's line");
        RunUntil(() => Still && GraphState == "BattleUpdate" && Settled, "the log at rest");
        Assert.Equal(["1:" + name + "が祈りを捧げた"], Lines);
        // Without a job texture no icon may show. With one nothing is checked here, since the
        // value depends on the account.
        if (job < 1) Assert.False(BattleLog.Shown.Single().IconShown);

        // The server has sent it: the next status carries nothing, and a screen opened again starts empty.
        var status = Ask<Model.GuildBattleStatus>(ApiCall.GetGuildBattleStatus, "a status");
        Assert.Empty(status.guild_battle_notifications ?? []);
        Back();
        Reach("Lobby");
        Tap("Lobby/Battle");
        Reach("BattleUpdate");
        RunUntil(() => Still, "the log at rest");
        Assert.Empty(BattleLog.Shown);
        // The counter starts again with the screen, so the next line would be number 1.
        Assert.Equal(0, BattleLog.Counter);
    }

    /// <summary>
    /// A failed status must not lose the line. Nothing is shown after the failure, and the run ends
    /// only when a later status has brought it.
    /// </summary>
    [Fact]
    public void Each_failed_status_shows_its_dialog_and_its_line_comes_with_a_later_status()
    {
        var name = "";
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                ReachBattle();
                // Read anew for each run, because ReachBattle makes a new account and the line
                // looked for carries its name.
                name = Server.Store.Transact(Server.Store.FindAccount(_key)!, s => (string?)s.Player["name"] ?? "");
            },
            Start = () => Tap("GuildBattle/Menu/Pray"),
            Include = r => r.Path.StartsWith("/guild_battle/status", StringComparison.Ordinal),
            Finished = () => BattleLog.Shown.Any(l => l.Text == name + "が祈りを捧げた"),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            // The failed status brought nothing; the server still holds the line for the next one.
            NothingStored = c => Assert.Empty(BattleLog.Shown),
        };
        var cases = sweep.Run();
        Assert.Contains(cases, c => c.Path.StartsWith("/guild_battle/status", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fills the log beyond its five lines, first from rest, then in a burst, and last with a clear
    /// in the middle, and watches numbers, order and the pool of lines.
    /// </summary>
    [Fact]
    public void The_log_keeps_five_lines_sends_the_oldest_others_away_and_numbers_again_after_a_clear()
    {
        ReachBattle();
        Enqueue("a", "b", "c", "d", "e", "f");
        // Waits for the counter as well as for five lines: after the fifth line five are shown
        // too, before the sixth has come in.
        RunUntil(() => BattleLog.Counter == 6 && Still && BattleLog.Shown.Count() == 5, "the sixth line in and the first gone");
        Assert.Equal(["2:b", "3:c", "4:d", "5:e", "6:f"], Lines);
        Assert.All(BattleLog.Shown, l => Assert.False(l.IconShown));
        // A number above 0 marks a pooled line as in use, so the line that went away has been
        // given its 0 back.
        Assert.Equal(5, BattleLog.Pool.Count(l => l.Number > 0));

        // A burst while lines fade: each line chosen once, the oldest of the rest next.
        Enqueue("g", "h", "i");
        RunUntil(() => BattleLog.Counter == 9 && Still && BattleLog.Shown.Count() == 5, "the burst settled");
        // Three more make nine in all, and the last five, 5 to 9, remain.
        Assert.Equal(["5:e", "6:f", "7:g", "8:h", "9:i"], Lines);

        // A clear in the middle of a burst stops everything; numbering starts again at 1.
        Enqueue("j", "k", "l", "m");
        RunUntil(() => BattleLog.Counter >= 10, "the next burst started");
        // At least one of the four lines is out by now and others may still wait or fade, so the
        // clear has to empty the queue as well as the screen.
        BattleLog.Clear();
        // A step of the burst that was still running after the clear would add a line or raise the
        // counter within these frames.
        Host.Step(3);
        Assert.Equal((0, 0), (BattleLog.Waiting, BattleLog.Counter));
        Assert.Empty(BattleLog.Shown);
        // Lines freed are used again: nothing new is made.
        var pooled = BattleLog.Pool.Count;
        Enqueue("n");
        RunUntil(() => BattleLog.Counter == 1 && Still, "the first line after the clear");
        Assert.Equal(["1:n"], Lines);
        // The pool may not grow: the new line has to take one that the clear set free.
        Assert.Equal(pooled, BattleLog.Pool.Count);
    }
}
