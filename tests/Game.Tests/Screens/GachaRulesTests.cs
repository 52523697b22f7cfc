/*
 * Checks the gacha's decisions, mostly by passing literal table rows to static GachaRules methods
 * and comparing the answers. The slideshow class owns a headless host and steps it frame by frame,
 * so a crossfade can be measured in mid-flight; it also holds rule tests that need no frames. The
 * key class loads animator controllers and samples their curves directly, without playing them.
 * Reply arrays may be null or contain null entries, and several tests fix how those are skipped.
 */
using Model;
using Radaduzo;

namespace Game.Tests.Screens;

/// <summary>The gacha's decisions without a screen, each checked against its table of cases.</summary>
public sealed class GachaRulesTests
{
    /// <summary>
    /// The cost is before minus after, held at zero: 120 - 70 = 50, while 3 - 13 = -10 becomes 0.
    /// The quantity text is not clamped, so -9 is shown, and it has no thousands separators.
    /// </summary>
    [Theory]
    [InlineData(120, 70, "×120 → 70", "ダイヤ×50を消費して\n製造しますか？")]
    [InlineData(150, 145, "×150 → 145", "ダイヤ×5を消費して\n製造しますか？")]
    [InlineData(5, 5, "×5 → 5", "ダイヤ×0を消費して\n製造しますか？")]
    // A price above the stack shows the negative after-count but never a negative cost.
    [InlineData(3, 13, "×3 → 13", "ダイヤ×0を消費して\n製造しますか？")]
    [InlineData(1, -9, "×1 → -9", "ダイヤ×10を消費して\n製造しますか？")]
    [InlineData(1000, 990, "×1000 → 990", "ダイヤ×10を消費して\n製造しますか？")]
    public void The_confirm_texts_show_both_counts_and_a_cost_of_at_least_zero(int before, int after, string quantity, string message)
    {
        Assert.Equal(quantity, GachaRules.QuantityText(before, after));
        Assert.Equal(message, GachaRules.CostText("ダイヤ", before, after));
    }

    /// <summary>
    /// A missing array and an empty one both count as having no models.
    /// </summary>
    public static TheoryData<KinemoGachaMotion[]?, bool> ModelRowCases => new()
    {
        { null, false },
        { [], false },
        { [new KinemoGachaMotion()], true },
        { [new KinemoGachaMotion(), new KinemoGachaMotion()], true },
    };

    [Theory]
    [MemberData(nameof(ModelRowCases))]
    public void The_history_button_stands_beside_the_model_button_only_when_the_schedule_has_models(KinemoGachaMotion[]? motions, bool models)
    {
        var row = GachaRules.TopButtons(new GachaTopElement { kinemo_gacha_motions = motions });
        // Exactly one history button shows, whichever layout the row takes.
        Assert.Equal((models, !models, models), (row.ModelViewer, row.History, row.ModelLayoutHistory));
        Assert.Equal(models ? "gacha_rate_only" : "gacha_rate_and_explanation", row.InfoKey);
    }

    /// <summary>
    /// The null name prints as nothing, which leaves the line starting at the count, 10 - 7 = 3.
    /// </summary>
    [Fact]
    public void An_item_without_a_master_name_still_gets_its_cost_line() =>
        Assert.Equal("×3を消費して\n製造しますか？", GachaRules.CostText(null, 10, 7));

    /// <summary>
    /// The theory's float parameter cannot carry null, so NaN marks "no jump". NaN is not equal to
    /// itself, so it has to be tested with float.IsNaN.
    /// </summary>
    private const float No = float.NaN;

    // Per rarity, the elapsed seconds probed and where a tap there jumps to (No: no jump).
    private static readonly (int Rarity, (float Elapsed, float To)[] Probes)[] TapJumpTable =
    [
        (1, [(0f, No)]),
        (2, [(0f, 1.3f), (1.29f, 1.3f), (1.3f, No)]),
        (3, [(0f, 0.71666664f), (0.7f, 0.71666664f), (0.71666664f, No), (0.99f, No), (1.0f, 2.5333333f), (2.5f, 2.5333333f), (2.5333333f, No)]),
        (4, [(0f, No), (0.46f, No), (0.46666667f, 3.1333334f), (3.1f, 3.1333334f), (3.1333334f, No), (3.69f, No), (3.7f, 4.75f), (4.74f, 4.75f), (4.75f, No)]),
        (5, [(1f, No)]),
    ];

    /// <summary>
    /// Flattens the table so that a failing probe is reported as its own case with its rarity and
    /// time.
    /// </summary>
    public static TheoryData<int, float, float> TapJumpCases()
    {
        var cases = new TheoryData<int, float, float>();
        foreach (var (rarity, probes) in TapJumpTable)
            foreach (var (elapsed, to) in probes) cases.Add(rarity, elapsed, to);
        return cases;
    }

    /// <summary>
    /// A jump window includes its start and excludes its end. For rarity 3, a tap at 0.7 jumps to
    /// 0.71666664, a tap at exactly that time or at 0.99 does not jump, and from 1.0 the target is
    /// 2.5333333. The end must be excluded, or a tap there would jump to where it already is.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapJumpCases))]
    public void A_pending_tap_jumps_by_the_rarity_table(int rarity, float elapsed, float to)
    {
        var jump = GachaRules.TapJump(rarity, elapsed);
        if (float.IsNaN(to)) Assert.Null(jump);
        else Assert.Equal(to, jump);
    }

    /// <summary>
    /// These floats are compared without a tolerance, so even shortening 0.8833333 to 0.88 fails.
    /// </summary>
    [Fact]
    public void The_machine_and_new_girl_times_are_the_fixed_ones()
    {
        Assert.Equal(0.8833333f, GachaRules.MachineTapThreshold);
        Assert.Equal(5f, GachaRules.NewGirlMinimum);
        Assert.Equal(0.41666666f, GachaRules.NewGirlTapAfter);
    }

    private static Gacha Gacha(int price, bool dailySale = false) => new() { id = 11, price = price, daily_sale = dailySale };

    /// <summary>
    /// A rest count of 0 blocks nothing unless has_draw_limit is also set, so the defaults describe
    /// an element that can be drawn without limit.
    /// </summary>
    private static GachaTopElement Element(bool limit = false, int rest = 0) => new() { gacha_schedule_id = 1, has_draw_limit = limit, rest_count = rest };

    /// <summary>
    /// The price is fixed at 5 by the test below, which is why 5 diamonds are enough and 4 are one
    /// short. TicketV2 rows offer no gacha and no diamonds, showing that the ticket stack alone
    /// decides there: 10 of 10 is enough, 9 of 10 is not.
    /// </summary>
    public static TheoryData<string, ScheduleType, bool, bool, int, bool, int?, int, bool> RetryCases() => new()
    {
        // case, schedule type, gacha offered, element has a limit with rest 0, diamonds, daily sale (no retry), ticket stack, tickets a draw takes, shown
        { "paid, enough", ScheduleType.PaymentWeapon, true, false, 5, false, null, 0, true },
        { "paid, one short", ScheduleType.PaymentWeapon, true, false, 4, false, null, 0, false },
        { "paid, daily sale", ScheduleType.PaymentWeapon, true, false, 500, true, null, 0, false },
        { "paid, limit used up", ScheduleType.PaymentWeapon, true, true, 500, false, null, 0, false },
        { "paid, gacha gone", ScheduleType.PaymentWeapon, false, false, 500, false, null, 0, false },
        { "material, enough", ScheduleType.PaymentMaterial, true, false, 50, false, null, 0, true },
        { "material, daily sale", ScheduleType.PaymentMaterial, true, false, 50, true, null, 0, false },
        { "free", ScheduleType.Free, true, false, 5, false, null, 0, true },
        { "free, limit used up", ScheduleType.Free, true, true, 5, false, null, 0, false },
        { "ticket, exactly enough", ScheduleType.TicketV2, false, false, 0, false, 10, 10, true },
        { "ticket, one less", ScheduleType.TicketV2, false, false, 0, false, 9, 10, false },
        { "ticket, single with one", ScheduleType.TicketV2, false, false, 0, false, 1, 1, true },
        { "ticket, no stack", ScheduleType.TicketV2, false, false, 0, false, null, 1, false },
        { "ticket, no retry", ScheduleType.TicketV2, false, false, 0, true, 10, 1, false },
        // Kinds without a retry rule never offer one, whatever the diamonds or tickets.
        { "old ticket kind", ScheduleType.Ticket, true, false, 500, false, 10, 1, false },
        { "spell", ScheduleType.Serial, true, false, 500, false, null, 0, false },
        { "payment", ScheduleType.Payment, true, false, 500, false, null, 0, false },
        { "lucky bag", ScheduleType.LuckyBag, true, false, 500, false, null, 0, false },
        { "limited", ScheduleType.Limited, true, false, 500, false, null, 0, false },
        { "material (free kind)", ScheduleType.Material, true, false, 500, false, null, 0, false },
        { "none", ScheduleType.None, true, false, 500, false, null, 0, false },
    };

    [Theory]
    [MemberData(nameof(RetryCases))]
    public void The_retry_button_is_decided_for_every_schedule_kind(string name, ScheduleType type, bool offered, bool usedUp, int diamonds,
        bool noRetry, int? stack, int ticketCount, bool shown)
    {
        // A null stack becomes a missing UserItem, which is a different case from an item with
        // quantity 0.
        var ticket = stack is { } q ? new UserItem { item_id = 4101, quantity = q } : null;
        // The rest count is 0 in every row, so the usedUp column works purely by switching the
        // limit on.
        var actual = GachaRules.RetryShown(type, offered ? Gacha(5) : null, Element(usedUp, 0), diamonds, noRetry, ticket, ticketCount);
        // Assert.True is used because it takes a message, and the case name then identifies the
        // failing row.
        Assert.True(shown == actual, name);
    }

    [Fact]
    public void Every_schedule_kind_has_a_row_in_the_retry_table()
    {
        // Index 1 is the schedule type column of RetryCases, so moving that column breaks this
        // cast. Comparing sets ignores order and repeats, and a newly added enum member fails here
        // until the table gets a row for it.
        var covered = RetryCases().Select(row => (ScheduleType)row[1]).ToHashSet();
        Assert.Equal(Enum.GetValues<ScheduleType>().ToHashSet(), covered);
    }

    /// <summary>
    /// Null means the button is free to press. Exactly the price is enough, and a limit with one
    /// draw left does not block.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1, false, null)]
    [InlineData(4, 5, 1, false, Radaduzo.UI.RadaduzoMenu.TabooType.Diamond)]
    [InlineData(500, 5, 0, true, Radaduzo.UI.RadaduzoMenu.TabooType.Count)]
    // Both hold: the used-up limit wins.
    [InlineData(0, 5, 0, true, Radaduzo.UI.RadaduzoMenu.TabooType.Count)]
    [InlineData(5, 5, 1, true, null)]
    public void A_draw_button_is_blocked_by_its_limit_first_then_by_diamonds(int diamonds, int price, int rest, bool limit, Radaduzo.UI.RadaduzoMenu.TabooType? taboo) =>
        Assert.Equal(taboo, GachaRules.DrawTaboo(Element(limit, rest), Gacha(price), diamonds));

    [Fact]
    public void Bonus_rows_list_first_only_then_panel_rewards_then_the_rest_each_in_reply_order()
    {
        GachaBonus[] bonuses =
        [
            new() { content_id = 1, item_name = "ordinary A" },
            new() { content_id = 2, item_name = "first", only_first = true },
            null!,
            new() { content_id = 3, item_name = "ordinary B" },
        ];
        UserOpenGachaPanel[] panels =
        [
            new() { gacha_panel = new GachaPanel { content_id = 10, item_name = "panel A" } },
            new() { gacha_panel = null },
            new() { gacha_panel = new GachaPanel { content_id = 11, item_name = "panel B" } },
        ];
        // Null bonuses and panel entries without a gacha_panel are dropped. Within each group the
        // reply's order holds, so "ordinary A" stays ahead of "ordinary B" although "first" has
        // moved before both.
        var rows = GachaRules.BonusRows(bonuses, panels);
        Assert.Equal(["first", "panel A", "panel B", "ordinary A", "ordinary B"], rows.Select(r => r.ItemName));
        Assert.Equal([false, true, true, false, false], rows.Select(r => r.IsPanel));
        Assert.Empty(GachaRules.BonusRows(null, null));
    }

    /// <summary>
    /// The height is rows plus the gaps between them plus paddings: 3 × 100 + 2 × 10 + 40 = 360.
    /// Six rows need 690, so they are cut to 500 and scroll. With no rows, the flag decides between
    /// room for one row (140) and bare paddings (40). Content of exactly the limit, 540 of 540,
    /// does not scroll.
    /// </summary>
    [Theory]
    // row height, spacing, paddings, rows, limit, at least one row, height, scrolls
    [InlineData(100, 10, 20, 20, 3, 500, true, 360, false)]
    [InlineData(100, 10, 20, 20, 6, 500, true, 500, true)]
    [InlineData(100, 10, 20, 20, 0, 500, true, 140, false)]
    [InlineData(100, 10, 20, 20, 0, 500, false, 40, false)]
    [InlineData(100, 10, 20, 20, 1, 500, false, 140, false)]
    [InlineData(100, 10, 0, 0, 5, 540, true, 540, false)]
    [InlineData(100, 10, 0, 0, 5, 539, true, 539, true)]
    public void A_list_is_as_tall_as_its_rows_up_to_its_limit_and_scrolls_only_past_it(float row, float spacing, float top, float bottom, int count,
        float limit, bool atLeastOne, float height, bool scrolls)
    {
        var (h, s) = GachaRules.ListHeight(row, spacing, top, bottom, count, limit, atLeastOne);
        Assert.Equal(height, h);
        Assert.Equal(scrolls, s);
    }

    /// <summary>
    /// The rule answers whether a draw is forbidden, hence the negations below. The rows sit on
    /// both sides of the two bounds, 0 and 1 for a single, 9 and 10 for a multi.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(9, true, false)]
    [InlineData(10, true, true)]
    [InlineData(25, true, true)]
    public void A_ticket_draw_needs_one_ticket_for_a_single_and_ten_for_a_multi(int owned, bool single, bool multi)
    {
        Assert.Equal(!single, GachaRules.TicketDrawForbidden(owned, 1));
        Assert.Equal(!multi, GachaRules.TicketDrawForbidden(owned, RadaduzoData.MultiTicketDrawCount));
    }

    /// <summary>
    /// On Unix, .NET can parse "/relative/path" as an absolute file address, so testing for an
    /// absolute address is not enough and the scheme itself has to be compared, ignoring case.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/topic/1", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_topic_addresses_open(string? url, bool opens) => Assert.Equal(opens, GachaRules.IsOpenableUrl(url));

    /// <summary>
    /// Enum.TryParse also accepts numeric text, so "1" would come out as an enum value if the rule
    /// relied on that alone.
    /// </summary>
    [Theory]
    [InlineData("PaymentWeapon", ScheduleType.PaymentWeapon)]
    [InlineData("ticketv2", ScheduleType.TicketV2)]
    [InlineData("FREE", ScheduleType.Free)]
    [InlineData("1", ScheduleType.None)]
    [InlineData("Unknown", ScheduleType.None)]
    [InlineData("", ScheduleType.None)]
    [InlineData(null, ScheduleType.None)]
    public void Schedule_kinds_are_read_by_name_in_any_case_and_nothing_else(string? text, ScheduleType type) =>
        Assert.Equal(type, GachaRules.ParseType(text));

    [Fact]
    public void Rate_pages_skip_unknown_components_and_stripe_their_tables()
    {
        var page = new GachaDetailPage
        {
            components =
            [
                new() { type = "header", body = "提供割合" },
                new() { type = "video", body = "skipped" },
                null!,
                new() { type = "table", table_rows = [new() { name = "★4", percentage = "3%" }, new() { name = "★3", percentage = "12%" }, new() { name = "★2", percentage = "35%" }] },
                new() { type = "image", body = "images/rate.png" },
            ],
        };
        // A table expands to an upper edge, its rows and a bottom edge. The stripes start with
        // white and alternate, so three rows give white, gray, white. The delegate turns the
        // image's relative body into a full address.
        var rows = GachaRules.PageRows(page, b => "https://assets/" + b);
        Assert.Equal(["header", "table_upper", "table_white", "table_gray", "table_white", "table_bottom", "image"], rows.Select(r => r.Type));
        Assert.Equal("https://assets/images/rate.png", rows[^1].Body);
    }

    [Fact]
    public void Other_players_names_in_the_spell_list_are_shown_as_typed()
    {
        var text = GachaRules.SpellUsedBy("<b>悪戯</b>&さん");
        // The name is typed by a player, so its tags must not reach the text as live markup.
        Assert.DoesNotContain("<b>", text, StringComparison.Ordinal);
        Assert.Equal("「製造チケット×3」を\n手に入れました", GachaRules.SpellSuccess("製造チケット×3"));
        // The timestamp is 22:13:20 in UTC and is shown as 07:13 on the next day, so the text uses
        // a clock nine hours ahead and drops the seconds.
        Assert.Equal("2023/11/15 07:13", GachaRules.SpellDate(1700000000));
    }

    [Fact]
    public void Crystals_without_a_server_id_get_distinct_negative_ids_by_place()
    {
        // The id written is the negated one-based place, so the third crystal gets -3 and not -2
        // even though the second kept its 57. The array's own objects are changed.
        UserMaterial[] materials = [new() { id = 0 }, new() { id = 57 }, new() { id = 0 }];
        GachaRules.NumberUnsavedMaterials(materials);
        Assert.Equal([-1, 57, -3], materials.Select(m => m.id));
    }
}

/// <summary>The catch pictures' crossfade: out with an in-sine over 0.4 s, then in with an out-sine over 0.4 s.</summary>
public sealed class GachaSlideshowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own host, and Dispose releases it afterwards.
    /// </summary>
    private readonly Platform.Hosting.HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_old_picture_fades_out_first_and_the_new_one_fades_in_after_it()
    {
        var old = new Platform.GameObject("Old").AddComponent<Platform.UI.RawImage>();
        var next = new Platform.GameObject("New").AddComponent<Platform.UI.RawImage>();
        // The new picture has to start transparent, as the check after the first 12 frames expects
        // its alpha to be still 0.
        next.Color = next.Color with { A = 0 };
        Radaduzo.UI.Slideshow.Cross(old, next);
        // 1/60 s frames: 12 frames is 0.2 s, half of the first leg.
        _host.Step(12);
        // Halfway through the in-sine the old alpha is cos(π/4), about 0.71. The tolerance of 0.03
        // leaves room for a frame of timing difference.
        Assert.Equal(1 - (1 - MathF.Cos(MathF.PI / 4)), old.Color.A, 0.03f);
        Assert.Equal(0f, next.Color.A, 0.001f);
        // Now 36 frames, or 0.6 s, have run: the first leg is over and the second is at its half,
        // where the out-sine gives sin(π/4), about 0.71.
        _host.Step(24);
        Assert.Equal(0f, old.Color.A, 0.001f);
        Assert.Equal(MathF.Sin(MathF.PI / 4), next.Color.A, 0.03f);
        // The total of 50 frames is two more than the 48 that both legs take, so the fade must
        // have finished.
        _host.Step(14);
        Assert.Equal(1f, next.Color.A, 0.001f);
    }
    [Fact]
    public void Viewer_entries_follow_the_schedules_models_in_order_and_skip_a_model_without_its_costume()
    {
        Assert.Empty(GachaRules.ViewerEntries(null));
        Assert.Empty(GachaRules.ViewerEntries(new GachaTopElement()));
        var element = new GachaTopElement
        {
            kinemo_gacha_motions =
            [
                new KinemoGachaMotion { viewer_position_x = 10, viewer_position_y = -20, kinemo_costume_motion = new KinemoCostumeMotion { model_id = 3, damaged = true, pivot_x = 0.25, pivot_y = 0.75 } },
                new KinemoGachaMotion { viewer_position_x = 5 },
                null!,
                new KinemoGachaMotion { kinemo_costume_motion = new KinemoCostumeMotion { model_id = 1 } },
            ],
        };
        // The offset comes from the gacha motion, while model id, pivot and damaged flag come from
        // its costume. The entry without a costume and the null one leave no gap. The pivots 0.25
        // and 0.75 are exact in binary, so converting them from double to float loses nothing.
        Assert.Equal(
            [new CharacterViewer.ViewerData(CharacterViewer.ViewerData.DataType.AnimatedModel, 3, new(0.25f, 0.75f), new(10, -20), true),
             new CharacterViewer.ViewerData(CharacterViewer.ViewerData.DataType.AnimatedModel, 1, new(0, 0), new(0, 0), false)],
            GachaRules.ViewerEntries(element));
    }

    /// <summary>
    /// Three rows give 3 × 100 + 2 × 10 + 40 = 360, and six would need 690, so they stop at 500. An
    /// empty history keeps just its paddings, 40, with no room reserved for a row.
    /// </summary>
    [Theory]
    [InlineData(3, 360, false)]
    [InlineData(6, 500, true)]
    [InlineData(0, 40, false)]
    public void A_history_list_grows_with_its_draws_up_to_its_limit_and_only_then_scrolls(int rows, float height, bool scrolls) =>
        Assert.Equal(new Radaduzo.UI.HistoryListHeight(height, scrolls), Radaduzo.UI.HistoryListHeight.Of(100, rows, 10, 20, 20, 500));

    /// <summary>
    /// Both kinds turn gold at 3, but a girl's key is rainbow from 4 and a crystal's is still gold
    /// there and rainbow at 5. Swapping the two methods would therefore show up at rarity 4.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Silver")]
    [InlineData(false, 2, "Silver")]
    [InlineData(false, 3, "Gold")]
    [InlineData(false, 4, "Rainbow")]
    [InlineData(false, 7, "Rainbow")]
    [InlineData(true, 2, "Silver")]
    [InlineData(true, 3, "Gold")]
    [InlineData(true, 4, "Gold")]
    [InlineData(true, 5, "Rainbow")]
    public void A_key_takes_its_colour_from_the_rarity_of_the_girl_or_crystal_it_holds(bool crystal, int rarity, string colour) =>
        Assert.Equal(colour, (crystal ? Radaduzo.UI.DrawKeyIcon.ForMaterial(rarity) : Radaduzo.UI.DrawKeyIcon.ForWeapon(rarity)).ToString());

    /// <summary>
    /// The elapsed time is what gets cut to whole seconds: 30.9 counts as 30, leaving 70, whereas
    /// cutting the remaining 69.1 would give 69. A schedule without a limit answers -1, which keeps
    /// it apart from 0 for one that has run out.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 30.9, -1)]
    // Fractions of a second are dropped, not rounded.
    [InlineData(true, 100, 30.9, 70)]
    [InlineData(true, 100, 0, 100)]
    [InlineData(true, 100, 130, 0)]
    public void A_schedule_counts_its_time_left_down_from_when_the_top_came_and_never_below_zero(bool limited, int timeLeft, double seconds, int left)
    {
        var data = new RadaduzoData();
        var element = new GachaTopElement { show_time_limit = limited, time_left = timeLeft };
        data.SetGachaTop(new GachaTop { elements = [element] });
        // GachaTopTime is static and has to be read after SetGachaTop, because the countdown
        // starts when the top arrives.
        Assert.Equal(left, data.ElementRealTimeLeft(element, RadaduzoData.GachaTopTime.AddSeconds(seconds)));
    }
}

/// <summary>The result keys' three animators: each rests, turns back to rest and opens, the rarer key taking longer.</summary>
public sealed class GachaKeyAnimatorTests
{
    /// <summary>
    /// The loader is static, so the test cases share one instance.
    /// </summary>
    private static readonly Platform.ContentLoader Repo = Platform.ContentLoader.FromRepository();

    [Fact]
    public void Each_key_turns_back_to_rest_the_rarer_the_longer_and_a_shown_key_is_opaque_again_at_rest()
    {
        var unlock = new List<float>();
        // The names run from the commonest to the rarest key, and the final comparison relies on
        // that order because it reads the lengths by index.
        foreach (var name in new[] { "GachaKeySilver", "GachaKeyGold", "GachaKeyRainbow" })
        {
            var layer = Platform.Animation.AnimatorController.Load(Repo, name)!.Layers[0];
            var states = layer.States.ToDictionary(s => s.Name);
            Assert.Equal("Default", layer.States[layer.DefaultState].Name);
            Assert.True(states["Default"].Loop, name);
            var turn = states["Unlock"];
            // Transitions store their target as a state index, so the default state is looked up
            // by its name hash first. Assert.Single also demands that this is the only way out of
            // the turn.
            Assert.Equal(layer.IndexOf(states["Default"].ShortNameHash), Assert.Single(turn.Transitions).Destination);
            unlock.Add(turn.Length);
            // A key ends its turn or opening faded out; back at rest it must show again, or a second draw's key is invisible.
            foreach (var gone in new[] { turn, states["Open"] })
                Assert.Equal(0f, gone.Curves.Single(c => c.Field == "Color.a").Curve.Evaluate(gone.Length), 3);
            var rest = states["Default"].Curves.Single(c => c.Field == "Color.a").Curve;
            // Just the first moment of the resting loop is sampled, and an alpha from 0.8 upward
            // counts as visible.
            Assert.InRange(rest.Evaluate(0), 0.8f, 1f);
        }
        // The lengths must rise strictly, so two equal ones fail too, and the message lists them.
        Assert.True(unlock[0] < unlock[1] && unlock[1] < unlock[2], string.Join(", ", unlock));
    }

    // Sheet picture heights (0: a material without its luminance plane; -1: no material) and the carousel's height.
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 240 }, 240)]
    [InlineData(new[] { 240, 320, 180 }, 320)]
    [InlineData(new[] { -1, 200 }, 200)]
    [InlineData(new[] { 0, -1 }, 0)]
    public void The_sheet_carousel_stands_as_tall_as_its_tallest_sheet_picture(int[] heights, int tallest)
    {
        var sheets = heights.Select(h =>
        {
            if (h < 0) return null;
            var m = new Platform.Rendering.Material(Platform.Rendering.Shader.Find(Platform.Rendering.Shader.LumaChroma)!);
            // The height under test is carried by the luminance texture; the width of 360 is the
            // same for all sheets and plays no part in the expected result.
            if (h > 0) m.SetTexture(AssetLoad.MaterialExtensions.LuminanceProperty, new Platform.Rendering.Texture2D(360, h));
            return m;
        });
        // Missing sheets and sheets without a picture count as height 0. An empty carousel must
        // also give 0, where a plain Max over an empty int sequence would throw.
        Assert.Equal(tallest, Radaduzo.UI.PanelSheetRoot.TallestPicture(sheets));
    }
}
