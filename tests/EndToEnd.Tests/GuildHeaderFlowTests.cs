/*
 * Plays the guild screens in the running game against the test server and checks the header and
 * its refill question against the stored state. All tests but the one for the ranking line go
 * through EnterMenu, which logs in, sets the day's points and waits for the guild menu. From there
 * Tap presses buttons by path and RunUntil steps the game until an expected state is reached.
 * Stored and Transact find the account by _key, so they work only once EnterMenu has set it.
 */
using System.Text.Json.Nodes;
using Guild;
using Guild.UI;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The guild header over the menu against the server: GP and the item counts from the stored state, and the GP refill
/// it opens (its question, the two requests, what it spends shown at once and after a restart).
/// </summary>
public sealed class GuildHeaderFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Empty while the guild scene is not up, so RunUntil can poll it during a scene change.
    /// </summary>
    private static string GraphState => GuildManager.Instance?.GetComponent<GraphOwner>()?.CurrentRootStateName ?? "";
    /// <summary>
    /// Looked up anew at each use, as are the two below, so that nothing from before a StartNewRun
    /// is held on to. They can be used only once the guild scene is up.
    /// </summary>
    private static BaseCanvas UI => GuildManager.UIBase!;
    private static GuildHeader Header => UI.GuildHeader;
    /// <summary>
    /// The question sits on the front canvas and the header on the base canvas, so Tap, which
    /// searches the base canvas, cannot reach the question's buttons.
    /// </summary>
    private static GuildPointRecovery Refill => GuildManager.UIFront!.GuildPointRecovery;
    /// <summary>
    /// No dialog is open and nothing is loading. A missing SceneFront counts as not loading,
    /// because null differs from true.
    /// </summary>
    private bool Settled => Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true;

    private string _key = "";

    /// <summary>
    /// The server comes from a fixture and can outlive this test, so its battle hours are set back
    /// to the whole day for whatever runs next.
    /// </summary>
    protected override void OnDispose() => Server.GuildBattleHours = (0, GuildBattleDay.DaySeconds);

    /// <summary>A new player (150 diamonds) of guild 500 at its menu, today's GP set first.</summary>
    private void EnterMenu(int points, string? key = null)
    {
        // With a key given, the existing account is entered again and points is ignored; the
        // caller then sees what the server had stored.
        _key = key ?? Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // Asked before the points are set, because the next line writes into the day's document
        // and that has to exist by then. The points in turn are set before the guild scene opens
        // and reads them.
        Ask<Model.MyGuild>(ApiCall.GetMyGuild, "the guild");
        if (key is null) Transact(s => s.Json(GuildRoutes.Document)[GuildBattleDay.Document]!["guild_battle_point"] = points);
        Go(SceneSendKey.Guild);
        ThroughGuildLobby();
        RunUntil(() => Shown == SceneSendKey.Guild && GraphState == "GuildMenu" && Settled, "the guild menu");
    }

    private T Transact<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    private (int Diamonds, int Points, int Recoveries) Stored() => Transact(s =>
    {
        var today = (JsonObject)s.Json(GuildRoutes.Document)[GuildBattleDay.Document]!;
        // The recoveries entry may be missing from the day's document, which counts as no refill
        // used.
        return (s.Player["diamond_amount"]!.GetValue<int>(), today["guild_battle_point"]!.GetValue<int>(), today["recoveries"]?.GetValue<int>() ?? 0);
    });

    /// <summary>
    /// The path starts at the base canvas, for example "Header/GP/Recovery". A wrong path or an
    /// object without a button fails the test at once.
    /// </summary>
    private static void Tap(string path) => UI.GameObject.Transform.Find(path)!.GetComponent<Platform.UI.Button>()!.Press();

    private static IEnumerable<string> Warnings()
    {
        var warn = SceneFront.Instance!.Warn;
        // Joins the texts still queued with those of pool entries whose Number is above 0, so a
        // warning is found in either place.
        return warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text));
    }

    [Fact]
    public void The_menu_header_shows_gp_and_the_players_guild_items_from_the_server_and_each_part_follows_its_bit()
    {
        EnterMenu(points: 2);
        Assert.Equal(GuildHeader.Parts.GP | GuildHeader.Parts.Item, Header.ShownParts);
        Assert.Equal("2/5", Header.GuildPoint.PointShown);
        Assert.True(Header.GuildPoint.RecoveryShown);
        Assert.False(Header.GuildPoint.RecoveryTaboo);
        // The items are the player's holdings as the server keeps them.
        var items = GuildManager.Data!.MyGuild!.item_quantities!;
        Assert.NotEmpty(items);
        // Compared item by item with the inventory in the store, so no expected amounts are
        // written down here.
        foreach (var item in items) Assert.Equal(Transact(s => Inventory.Count(s, item.item_id)), item.quantity);
        // The item display may still be empty when the menu settles, so the names are compared
        // only after it has something to show.
        RunUntil(() => Header.ItemQuantity.Shown is not null, "the first item counted");
        Assert.Equal((items[0].item_name, items[0].quantity.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (Header.ItemQuantity.NameShown, Header.ItemQuantity.QuantityShown));

        // Each part by its own bit; none hides the strip and leaves the parts as they were.
        var all = new[] { GuildHeader.Parts.GP, GuildHeader.Parts.Item, GuildHeader.Parts.Sort, GuildHeader.Parts.Ranking, GuildHeader.Parts.Info };
        // 31 sets the five lowest bits at once. Each set in this list contains Ranking, which the
        // last assertion in the loop needs.
        foreach (var parts in new[] { GuildHeader.Parts.Ranking, (GuildHeader.Parts)31, GuildHeader.Parts.GP | GuildHeader.Parts.Ranking | GuildHeader.Parts.Info })
        {
            Header.SetParts(parts);
            Assert.Equal(parts, Header.ShownParts);
            // Both directions are checked: a part whose bit is set must be active, and one whose
            // bit is missing must not be.
            Assert.All(all, p => Assert.Equal(parts.HasFlag(p), ((Platform.Behaviour)(p switch
            {
                GuildHeader.Parts.GP => Header.GuildPoint,
                GuildHeader.Parts.Item => Header.ItemQuantity,
                GuildHeader.Parts.Sort => Header.SortButton,
                GuildHeader.Parts.Ranking => Header.Ranking,
                _ => (Platform.Behaviour)Header.InfoButton,
            })).GameObject.ActiveSelf));
            Header.SetParts(GuildHeader.Parts.None);
            Assert.False(Header.Shown);
            // Ranking was switched on by the set before, so still finding it active shows that
            // None hid only the strip around it.
            Assert.True(Header.Ranking.GameObject.ActiveSelf);
        }

        // Another screen shows its own part only (the member list its sort); the menu brings back its own two.
        Tap("GuildMenu/Member");
        RunUntil(() => GraphState == "MemberList" && Settled, "the member list");
        Assert.Equal(GuildHeader.Parts.Sort, Header.ShownParts);
        Back();
        RunUntil(() => GraphState == "GuildMenu" && Settled, "the menu again");
        Assert.Equal(GuildHeader.Parts.GP | GuildHeader.Parts.Item, Header.ShownParts);
    }

    [Fact]
    public void A_refill_from_the_header_spends_its_diamonds_once_and_the_header_shows_it_at_once_and_after_a_restart()
    {
        EnterMenu(points: 2);
        // Cancel asks nothing of the server.
        Tap("Header/GP/Recovery");
        RunUntil(() => Refill.IsOpen, "the refill question");
        Assert.Equal((Message.Confirm("guild_point_recovery_header"), Message.Confirm("guild_point_recovery_message", 50, 5)), (Refill.Header, Refill.Message));
        // Each pair is the number now and after a refill: 150 - 50 diamonds, 2 + 5 points, and 3
        // refills left going down to 2.
        Assert.Equal((("150", "100"), ("2", "7"), ("3", "2")), (Refill.Diamonds, Refill.Points, Refill.Refills));
        // The day's spending rewards as the server counts them: none used yet.
        Assert.Equal(Message.Confirm("guild_rest_gp_consume_reward", 3), Refill.Caution);
        Assert.False(Refill.SubmitTaboo);
        Refill.BtnCancel();
        // A second answer while it closes is not taken.
        Refill.BtnSubmit();
        RunUntil(() => !Refill.IsOpen, "the question gone");
        // A few more steps give a wrongly sent request time to appear before its absence is
        // checked.
        Host.Step(5);
        Assert.Equal("GuildMenu", GraphState);
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/guild_battle_point_recovery", StringComparison.Ordinal));

        Tap("Header/GP/Recovery");
        RunUntil(() => Refill.IsOpen, "the refill question again");
        Refill.BtnSubmit();
        // A refill adds its 5 points on top even when that passes the maximum, hence 7 of 5.
        RunUntil(() => GraphState == "GuildMenu" && Settled && Header.GuildPoint.PointShown == "7/5", "the refilled GP on the header");
        Assert.Equal((100, 7, 1), Stored());
        Assert.Equal(100, UserManager.Diamond);
        // Exactly one execute for the whole test, so neither the cancelled question nor the
        // accepted one may send another.
        Assert.Equal(1, Server.Requests.Count(r => r.Path == "/guild_battle_point_recovery/execute"));
        Assert.False(string.IsNullOrEmpty(Server.Requests.Last(r => r.Path == "/guild_battle_point_recovery/execute").Field("request_token")));
        // Full now: the button is grey and says why.
        Assert.True(Header.GuildPoint.RecoveryTaboo);
        Header.GuildPoint.TabooRecovery();
        Host.Step(2);
        Assert.Contains(Message.FloatingError("guild_point_maximum"), Warnings());

        StartNewRun();
        // The 0 is not written, because a key is given. The header must therefore show the 7
        // points stored before the restart.
        EnterMenu(points: 0, key: _key);
        Assert.Equal("7/5", Header.GuildPoint.PointShown);
        Assert.Equal(100, UserManager.Diamond);
    }

    /// <summary>
    /// Calls the text function directly, with no screen involved. The rank is A in all three rows,
    /// so the empty second text also shows that the grade does not appear without a place.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "集計中")] // tallying wins over a place
    [InlineData(false, 0, "")] // no place yet
    [InlineData(false, 12, "12位 (A)")]
    public void The_headers_ranking_line_reads_tallying_nothing_or_the_place_and_grade(bool tallying, int ranking, string shown) =>
        Assert.Equal(shown, CurrentRanking.Text(new Model.GuildDetail { tallying = tallying, guild = new Model.Guild { ranking = ranking, rank = "A" } }));

    public static TheoryData<string, string, GuildHeader.Parts> RefillScreens => new()
    {
        // The menu's button, the screen's graph state, the header parts it shows.
        { "Emblem", "EmblemTop", GuildHeader.Parts.GP | GuildHeader.Parts.Item },
        { "Storage", "StorageList", GuildHeader.Parts.GP | GuildHeader.Parts.Item },
    };

    [Theory]
    [MemberData(nameof(RefillScreens))]
    public void A_refill_from_the_header_of_another_screen_comes_back_to_that_screen_with_the_new_gp(string button, string screen, GuildHeader.Parts parts)
    {
        EnterMenu(points: 1);
        Tap("GuildMenu/" + button);
        RunUntil(() => GraphState == screen && Settled, screen);
        Assert.Equal(parts, Header.ShownParts);
        Assert.True(Header.GuildPoint.RecoveryShown);
        // The same header button is used from another screen. The refill has to remember where it
        // was opened, which the wait below checks by expecting that screen's state and not the
        // menu's.
        Tap("Header/GP/Recovery");
        RunUntil(() => Refill.IsOpen, "the refill question");
        Refill.BtnSubmit();
        RunUntil(() => GraphState == screen && Settled && Header.GuildPoint.PointShown == "6/5", "the refilled GP on " + screen);
        // The flag marks a refill under way and must be down again once the screen is back.
        Assert.False(GuildManager.State!.GuildPointRecovery);
        Assert.Equal((100, 6, 1), Stored());
        Assert.Equal(parts, Header.ShownParts);
    }

    [Fact]
    public void The_lobby_shows_gp_items_and_info_in_the_header_and_its_refill_comes_back_to_the_lobby()
    {
        EnterMenu(points: 2);
        Back();
        RunUntil(() => GraphState == "Lobby" && Settled, "the lobby");
        // Info too: the guild names its leaflet.
        Assert.Equal(GuildHeader.Parts.GP | GuildHeader.Parts.Item | GuildHeader.Parts.Info, Header.ShownParts);
        Assert.Equal("2/5", Header.GuildPoint.PointShown);
        Tap("Header/GP/Recovery");
        RunUntil(() => Refill.IsOpen, "the refill question");
        Refill.BtnSubmit();
        RunUntil(() => GraphState == "Lobby" && Settled && Header.GuildPoint.PointShown == "7/5", "the refilled GP on the lobby's header");
        Assert.Equal((100, 7, 1), Stored());
    }

    /// <summary>
    /// Three refills a day at 50 diamonds each explain the rows: 3 used leaves 0 and forbids
    /// another. After spending 120, the 30 diamonds left are too few, and the amount afterwards
    /// reads 0, not -20.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string, bool, string?> Questions => new()
    {
        // refills used, diamonds spent first, reward limit, rewards left → refills shown, diamonds after, forbidden, its warning
        { 2, 0, 0, 0, "1", "100", false, null },
        { 3, 0, 0, 0, "0", "100", true, "guild_point_over_recover" },
        { 0, 120, 3, 2, "3", "0", true, "diamond_short" },
        { 0, 0, 3, 0, "3", "100", false, null },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void The_refill_question_shows_its_numbers_and_forbids_a_refill_that_cannot_be_paid(int used, int spent, int rewardLimit, int rewardsLeft,
        string refillsLeft, string diamondsAfter, bool forbidden, string? warning)
    {
        EnterMenu(points: 1);
        // These counts, and the diamonds spent below, change only the client's copy, before the
        // question opens. The question has to take its numbers from there.
        var guild = GuildManager.Data!.MyGuild!;
        (guild.guild_battle_point_recovery_count, guild.gp_consume_reward_limit, guild.rest_gp_consume_reward_count) = (used, rewardLimit, rewardsLeft);
        UserManager.ConsumeDiamond(spent);
        Tap("Header/GP/Recovery");
        RunUntil(() => Refill.IsOpen, "the refill question");
        var left = int.Parse(refillsLeft, System.Globalization.CultureInfo.InvariantCulture);
        // The number after a refill stops at 0: with 1 left it reads 0, and with none left it
        // reads 0 as well, not -1.
        Assert.Equal((refillsLeft, Math.Max(left - 1, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)), Refill.Refills);
        Assert.Equal(diamondsAfter, Refill.Diamonds.After);
        Assert.Equal(("1", "6"), Refill.Points);
        // No reward limit means no caution. With a limit, at least one reward left picks the first
        // text and none left picks the second.
        Assert.Equal(rewardLimit <= 0 ? "" : Message.Confirm(rewardsLeft >= 1 ? "guild_rest_gp_consume_reward" : "guild_rest_go_consume_reward_over", rewardsLeft), Refill.Caution);
        Assert.Equal(forbidden, Refill.SubmitTaboo);
        RunUntil(() => Refill.IconShown, "the diamond's icon");
        // Only the rows that forbid the refill go on; the others have no warning to check.
        if (warning is null) return;
        // A forbidden submit only says why: the question stays and nothing is asked of the server.
        GuildManager.UIFront!.GameObject.Transform.Find("GuildPointRecovery/Panel/Submit")!.GetComponent<Platform.UI.Button>()!.Press();
        Host.Step(2);
        Assert.Contains(Message.FloatingError(warning), Warnings());
        Assert.True(Refill.IsOpen);
        // The refused press must not have started a refill, neither in the client's state nor by a
        // request, as the next line checks.
        Assert.False(GuildManager.State!.GuildPointRecovery);
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/guild_battle_point_recovery", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_failed_request_of_a_header_refill_shows_its_dialog_and_keeps_gp_and_diamonds()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // Each run gets a new account with 2 points and 150 diamonds, the numbers
                // NothingStored expects to find unchanged.
                StartNewRun();
                EnterMenu(points: 2);
            },
            Start = () => Tap("Header/GP/Recovery"),
            Include = r => r.Path.StartsWith("/guild_battle_point_recovery/", StringComparison.Ordinal),
            // The player says yes each time she is asked; back on the menu after a failure, she asks again.
            Drive = () =>
            {
                // A closing question is left alone, and the button is tapped again only when the
                // menu has settled with no refill under way. This keeps one answer or tap from
                // being given twice.
                if (Refill is { IsOpen: true, IsClosing: false }) Refill.BtnSubmit();
                else if (!Refill.IsOpen && GraphState == "GuildMenu" && Settled && !GuildManager.State!.GuildPointRecovery) Tap("Header/GP/Recovery");
            },
            Finished = () => GraphState == "GuildMenu" && Settled && Header.GuildPoint.PointShown == "7/5",
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The client's numbers must stay the same in every failure. The stored state is
                // compared only for the two kinds named below.
                Assert.Equal(2, GuildManager.Data!.MyGuild!.guild_battle_point);
                Assert.Equal(150, UserManager.Diamond);
                if (c.Kind is not (ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError)) return;
                Assert.Equal((150, 2, 0), Stored());
            },
        };
        var cases = sweep.Run();
        // Makes sure the sweep really reached both requests; without these two checks, a sweep
        // that found neither would pass unnoticed.
        Assert.Contains(cases, c => c.Path == "/guild_battle_point_recovery/confirm");
        Assert.Contains(cases, c => c.Path == "/guild_battle_point_recovery/execute");
        // Once the failure is over, the menu is back, not waiting on a refill.
        Assert.Equal("GuildMenu", GraphState);
    }
}
