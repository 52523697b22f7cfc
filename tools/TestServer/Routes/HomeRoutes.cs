using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The home screen's endpoints, answered from the player's "home" document. The first record of a server day
/// (<see cref="ServerDate"/>) brings that day's login bonuses, which advance one day per day received; the player's
/// first days also bring the login campaign (a lottery ticket a day) and the special bonus groups; the information is
/// there from the start and opens by itself until read; a held monthly pack pays its grant once a day until its term
/// ends. Also the lottery (tickets made from the lottery ticket items, spent through <see cref="Inventory"/>), the
/// leader's touch count and a kept battle's "resume" report. A test's server has no offers of its own
/// (<see cref="GameServerOptions.DailyOffers"/>): <see cref="SetUp"/> switches its player's branches on.
/// </summary>
public sealed class HomeRoutes : IRouteModule
{
    public const string Document = "home";

    /// <summary>The start-up branches a player can be set up for (keys of the document's "branches").</summary>
    public static class Branches
    {
        public const string Daily = "daily", Campaign = "campaign", Renovate = "renovate", Special = "special",
            Information = "information", Hunt = "hunt", Monthly = "monthly", Leaflet = "leaflet",
            // An event running: the guild and shop buttons wear its pictures.
            Event = "event";
    }

    public const string EventGuildIcons = "event-decoration-guild-1", EventShopIcon = "event-decoration-shop-1";

    /// <summary>The most touches of the leader a request may report.</summary>
    public const int MaxTouchCount = 1_000_000;

    public string Name => "home";

    /// <summary>
    /// Test set-up: turns start-up branches on for the player's next home start (a new server day starts at once);
    /// <see cref="Branches.Monthly"/> gives the player a monthly pack as its purchase would (<see cref="StartMonthlyPack"/>).
    /// </summary>
    public static void SetUp(PlayerState s, params string[] branches)
    {
        var home = s.Json(Document);
        var flags = home["branches"] as JsonObject ?? [];
        home["branches"] = flags;
        foreach (var b in branches) flags[b] = true;
        home["last_day"] = "";
        if (branches.Contains(Branches.Monthly) && !HoldsMonthlyPack(s)) StartMonthlyPack(s);
    }

    /// <summary>Moves the player's server clock on by whole days.</summary>
    public static void AdvanceDays(PlayerState s, int days)
    {
        var home = s.Json(Document);
        home["day_offset"] = home.Int("day_offset") + days;
    }

    /// <summary>The server day starts at midnight Japan time; the gacha's daily limits and the missions' days turn with it.</summary>
    public static readonly TimeSpan DayStartsAfterUtc = TimeSpan.FromHours(9);

    /// <summary>
    /// The player's server day: the server's clock (<see cref="PlayerState.Now"/>) at Japan time, moved by
    /// <see cref="AdvanceDays"/>; other routes' daily rules follow it.
    /// </summary>
    public static DateTime ServerDate(PlayerState s) =>
        (s.Now.UtcDateTime + DayStartsAfterUtc).Date.AddDays(s.Json(Document).Int("day_offset"));

    private static string Today(PlayerState s) => DayText(ServerDate(s));

    private static string DayText(DateTime day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The login campaign runs the player's first days (its stamp card has a stamp each), a lottery ticket a day.</summary>
    public const int CampaignDays = 7;

    /// <summary>The special bonus runs the player's first days: three groups of five days.</summary>
    public const int SpecialDays = 15;

    /// <summary>Which day of play today is for the player: 0 on the day of the first record, the day stamped then.</summary>
    public static int DayOfPlay(PlayerState s)
    {
        var home = s.Json(Document);
        var today = ServerDate(s);
        if (home["start_day"] is not JsonValue v || !DateTime.TryParseExact(v.GetValue<string>(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var start))
        {
            home["start_day"] = DayText(today);
            return 0;
        }
        return (int)(today - start).TotalDays;
    }

    /// <summary>The player's server "now" in unix seconds: the server's clock moved on with <see cref="AdvanceDays"/>.</summary>
    public static long UnixNow(PlayerState s) => s.Now.ToUnixTimeSeconds() + 86400L * s.Json(Document).Int("day_offset");

    /// <summary>Whether the player holds a monthly pack still in force.</summary>
    public static bool HoldsMonthlyPack(PlayerState s) => MonthlyEnd(s) > UnixNow(s);

    /// <summary>When the player's latest monthly term ends (unix seconds), or 0 before the first.</summary>
    public static long MonthlyEnd(PlayerState s) =>
        s.Json(Document)["monthly_end"] is JsonValue e && e.TryGetValue<long>(out var end) ? end : 0;

    /// <summary>The one monthly pack on sale.</summary>
    public const int MonthlyPackId = 1;

    /// <summary>
    /// A purchase of monthly pack <paramref name="packId"/>, for any route that sells it (its own below, the shop's):
    /// the pack's term starts and its first grant waits today; null when done, else the refusal. One in force is not
    /// bought again, so a purchase repeated after its term began changes nothing.
    /// </summary>
    public static JsonObject? BuyMonthlyPack(PlayerState s, int packId)
    {
        if (packId != MonthlyPackId) return RouteRequest.Error("Error", "この商品は販売されていません");
        if (HoldsMonthlyPack(s)) return RouteRequest.Error("Error", "マンスリーパックの期間中です");
        StartMonthlyPack(s);
        return null;
    }

    /// <summary>What buying a monthly pack does: its term of <see cref="MonthlyPackDays"/> starts now, its first grant waits today.</summary>
    public static void StartMonthlyPack(PlayerState s)
    {
        var home = s.Json(Document);
        home["monthly_end"] = UnixNow(s) + MonthlyPackDays * 86400L;
        home["monthly_paid_day"] = "";
        s.Player["exists_receving_monthly_diamond"] = true;
    }

    private static bool On(JsonObject home, string branch) => home["branches"] is JsonObject b && b.Bool(branch);

    public void Map(RouteTable routes)
    {
        var fixtures = routes.Fixtures;
        var master = routes.MasterData;
        routes.Seed(Document, _ => fixtures.Load("home.json"));

        routes.Post("/login_bonuses/bulk_receive", r => r.Player(s => ReceiveLoginBonuses(s, master(), Ids(r)))).Count("ids[]", 1, FieldBounds.Id);
        routes.Post("/login_bonus_campaigns/bulk_receive", r => r.Player(s => ReceiveCampaigns(s, master(), Ids(r)))).Count("ids[]", 1, FieldBounds.Id);
        var special = fixtures.Load("special.json");
        routes.Post("/daily_login_bonus_groups/receive", r => r.Player(s => ReceiveSpecial(s, master(), special)));
        routes.Get("/information/data", r => r.Player(s => Information(s, r.Server.BaseUrl, r.Server.Calendar)));
        routes.Post("/monthly_diamond/receive", r => r.Player(ReceiveMonthly));
        // The store's payment is not the built-in server's: the purchase is granted as the store would confirm it.
        routes.Post("/monthly_diamond_packs/{id}/purchase", r => r.Player(s =>
            BuyMonthlyPack(s, int.Parse(r.Segments["id"], CultureInfo.InvariantCulture)) ?? new JsonObject
            {
                ["active_user_monthly_diamond_packs"] = MonthlyPacks(s), ["exists_receving_monthly_diamond"] = true,
            })).PathNumber("id", 1, FieldBounds.Id);
        routes.Get("/user_lottery_tickets", r => r.Player(s => Lottery(s, master(), r.Server.BaseUrl)));
        routes.Post("/user_weapons/touch_leader", r => r.Player(s =>
        {
            s.Json(Document)["leader_touch_count"] = r.Int("touch_count") ?? 0;
            s.Player["leader_touch_count"] = r.Int("touch_count") ?? 0;
            return new JsonObject();
        })).Count("touch_count", 0, MaxTouchCount);
        routes.Post("/user_weapons/{id}/listen_voice", _ => []);
        routes.Post("/house/user_weapons/talk_to_leader", r => r.Player(TalkToLeader));
    }

    /// <summary>The affection the leader gains from the day's one talk at home.</summary>
    public const int TalkAffectionGain = 3;

    /// <summary>Once a server day the leader may be talked to: she gains affection, stored on her; a second talk is refused.</summary>
    private static JsonObject TalkToLeader(PlayerState s)
    {
        var home = s.Json(Document);
        var today = Today(s);
        if (home["talked_day"]?.GetValue<string>() == today) return RouteRequest.Error("Error", "本日はすでにお話ししました。");
        if (Leader(s) is not { } girl) return RouteRequest.Error("Error", "リーダーがいません。");
        home["talked_day"] = today;
        s.Player["enable_talking_affection"] = false;
        var most = girl.Int("max_affection", 100);
        var was = Math.Clamp(girl.Int("affection"), 0, most);
        var now = Math.Min(most, was + TalkAffectionGain);
        girl["affection"] = now;
        return new JsonObject
        {
            ["affection_growth"] = new JsonObject
            {
                ["max_affection"] = most, ["before_affection"] = was, ["after_affection"] = now, ["affection_difference"] = now - was,
                ["before_affection_rank"] = 1, ["after_affection_rank"] = 1, ["affection_up"] = now > was,
            },
        };
    }

    /// <summary>The secretary: the girl the player chose, else the first deck's leader, else the first girl.</summary>
    public static JsonObject? Leader(PlayerState s)
    {
        var chosen = s.Json(Document)["leader"] as JsonObject;
        var leaderId = chosen?.Int("user_weapon_id") is > 0 and var picked && Armory.Weapon(s, picked) is not null
            ? picked : AsInt((Armory.Deck(s, 1)?["user_weapon_ids"] as JsonArray)?.FirstOrDefault());
        return Armory.Weapon(s, leaderId) ?? Armory.Weapons(s).OfType<JsonObject>().FirstOrDefault();
    }

    /// <summary>Her moving model on the home page: her tap reactions (motions 1-3, her tap lines) and the bored motion 9.</summary>
    private static JsonObject CostumeMotion(JsonObject leader)
    {
        var voice = leader.Int("weapon_voice_id");
        return new JsonObject
        {
            ["weapon_costume_id"] = 0, ["damaged"] = false, ["model_id"] = leader.Int("weapon_texture_id"),
            ["pivot_x"] = 0.0, ["pivot_y"] = 0.0, ["viewer_position_x"] = 0, ["viewer_position_y"] = 0, ["viewer_scale"] = 1.0,
            ["bored_motion_id"] = 9, ["bored_voice_asset_id"] = voice, ["bored_voice_id"] = 31,
            ["kinemo_costume_tap_actions"] = new JsonArray(
                new JsonObject { ["motion_id"] = 1, ["voice_asset_id"] = voice, ["voice_id"] = 5 },
                new JsonObject { ["motion_id"] = 2, ["voice_asset_id"] = voice, ["voice_id"] = 6 },
                new JsonObject { ["motion_id"] = 3, ["voice_asset_id"] = voice, ["voice_id"] = 7 }),
        };
    }

    private static int[] Ids(RouteRequest r) =>
        r.Body is JsonObject o && o["ids"] is JsonArray a ? [.. a.Select(AsInt)] : [];

    private static int AsInt(JsonNode? n) => n is JsonValue v
        ? v.TryGetValue<int>(out var i) ? i : v.TryGetValue<long>(out var l) ? (int)l : v.TryGetValue<double>(out var d) ? (int)d : 0
        : 0;

    /// <summary>Puts the day's home offers into the player record; called before the record is answered.</summary>
    public static void Refresh(PlayerState s, string baseUrl, EventCalendar calendar)
    {
        var home = s.Json(Document);
        var player = s.Player;
        var today = Today(s);
        var dayOfPlay = DayOfPlay(s);
        // The day's offers come on the first record of a server day and wait until received; a test server's come
        // only from its set-up (GameServerOptions.DailyOffers).
        var offers = s.DailyOffers;
        if (home["last_day"]?.GetValue<string>() != today)
        {
            home["last_day"] = today;
            home["pending_login"] = offers || On(home, Branches.Daily) ? new JsonArray(1) : new JsonArray();
            home["pending_renovate"] = offers || On(home, Branches.Renovate) ? new JsonArray(2) : new JsonArray();
            var campaign = (offers && dayOfPlay is >= 0 and < CampaignDays) || On(home, Branches.Campaign);
            home["pending_campaign"] = campaign && home.Int("campaign_day") < CampaignDays ? new JsonArray(3) : new JsonArray();
            player["has_unreceived_daily_login_bonus"] = ((offers && dayOfPlay is >= 0 and < SpecialDays) || On(home, Branches.Special))
                && home.Int("special_day") < SpecialDays;
            player["exists_receving_monthly_diamond"] = HoldsMonthlyPack(s) && home["monthly_paid_day"]?.GetValue<string>() != today;
        }
        player["unreceived_login_bonus_ids"] = home["pending_login"]?.DeepClone();
        player["unreceived_renovate_login_bonus_ids"] = home["pending_renovate"]?.DeepClone();
        player["unreceived_login_bonus_campaign_ids"] = home["pending_campaign"]?.DeepClone();
        // The information's entries are there from the start: their pop-up opens by itself until they have been read.
        if ((offers || On(home, Branches.Information)) && !home.Bool("information_read"))
        {
            player["show_information"] = true;
            player["has_new_information"] = true;
        }
        if (On(home, Branches.Hunt) && !home.Bool("hunt_reported"))
        {
            player["hunting_finished"] = true;
            home["hunt_reported"] = true;
        }
        // A monthly pack's premium time counts down to the end of its term; its daily grant is paid until then.
        player["active_user_monthly_diamond_packs"] = MonthlyPacks(s);
        if (!HoldsMonthlyPack(s)) player["exists_receving_monthly_diamond"] = false;
        player["guild_icon_replace_texture_name"] = On(home, Branches.Event) ? EventGuildIcons : "";
        player["shop_icon_replace_texture_name"] = On(home, Branches.Event) ? EventShopIcon : "";
        if (On(home, Branches.Leaflet)) player["leaflets"] = new JsonArray(new JsonObject { ["id"] = 1, ["title"] = "遊び方", ["associated_object_id"] = 0 });
        player["leader_touch_count"] = home.Int("leader_touch_count");
        // The chosen look of the assistant, else her own.
        var chosen = home["leader"] as JsonObject;
        if (Leader(s) is { } leader)
        {
            player["leader_user_weapon"] = leader.DeepClone();
            var look = chosen?.Int("user_weapon_id") == leader.Int("id") ? chosen.Int("weapon_id") : 0;
            player["weapon_texture_id"] = look > 0 ? look : leader.Int("weapon_texture_id");
            player["kinemo_costume_motion"] = CostumeMotion(leader);
        }
        player["kinemo_replay_interval_seconds"] = LeaveAloneSeconds;
        player["enable_talking_affection"] = home["talked_day"]?.GetValue<string>() != today;
        var banners = new JsonArray();
        // The present event's banner while its top answers, with the days it has left.
        if (calendar.Shown(s, PresentEvent))
            banners.Add(new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_05.png", ["link_to"] = "Scene,Tribute,1", ["rest_day"] = calendar.DaysLeft(s, PresentEvent) });
        foreach (var banner in new JsonArray(
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_01.png", ["link_to"] = "Scene,Gacha,12", ["rest_day"] = 3 },
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_02.png", ["link_to"] = "Scene,Quest,2", ["rest_day"] = 0 },
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_03.png", ["link_to"] = "Scene,Shop", ["rest_day"] = 7 },
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_04.png", ["link_to"] = "Scene,Comic,1", ["rest_day"] = 0 },
            // The ruby exchange over home, without leaving it.
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_06.png", ["link_to"] = "Scene,FloatShop,101", ["rest_day"] = 5 }).ToList())
            banners.Add(banner!.DeepClone());
        player["scroll_banners"] = banners;
        player["home_icons"] = new JsonArray(
            new JsonObject { ["image_url"] = baseUrl + "/images/home_icon/lottery.png", ["link_to"] = "Lottery", ["show_attention"] = Inventory.Count(s, LotteryTicketItem) > 0 },
            new JsonObject { ["image_url"] = baseUrl + "/images/home_icon/event.png", ["link_to"] = "Scene,Shop,ShopCategoryId:4", ["show_attention"] = false },
            new JsonObject { ["image_url"] = baseUrl + "/images/home_icon/live.png", ["link_to"] = StreamingLink, ["show_attention"] = false });
    }

    public const int LotteryTicketItem = 9001;

    /// <summary>The present event home's banner leads to.</summary>
    public const int PresentEvent = 1;

    /// <summary>The packs in force as the player record carries them: the held one with its premium time, or none.</summary>
    private static JsonArray MonthlyPacks(PlayerState s)
    {
        if (!HoldsMonthlyPack(s)) return [];
        var now = UnixNow(s);
        var end = s.Json(Document)["monthly_end"]!.GetValue<long>();
        return new JsonArray(new JsonObject
        {
            ["user_id"] = s.Account.UserId, ["monthly_diamond_pack_id"] = MonthlyPackId, ["start_at"] = end - MonthlyPackDays * 86400L, ["end_at"] = end,
            ["remaining_time"] = Math.Max(0, end - now), ["remaining_daily_diamond_days"] = Math.Max(0, (end - now) / 86400),
            ["monthly_diamond_pack"] = new JsonObject
            {
                ["id"] = MonthlyPackId, ["term"] = MonthlyPackDays, ["leaflet_id"] = 1, ["daily_diamond_amount"] = MonthlyDailyDiamonds,
                ["tower_battle_point_rate"] = 1.0, ["pvp_medal_rate"] = 1.0,
            },
        });
    }

    /// <summary>The streaming icon: its watch and broadcast pages.</summary>

    public const string StreamingLink = "Mirrativ,https://streaming.example.test/watch,https://streaming.example.test/broadcast";
    public const int LeaveAloneSeconds = 300;
    public const int MonthlyPackDays = 30;
    public const int MonthlyDailyDiamonds = 50;

    // Half the height of a reward cell's picture at scale 1.
    private const int IconHalf = 48;

    private static JsonObject ReceiveLoginBonuses(PlayerState s, JsonObject master, int[] ids)
    {
        static double Scale(JsonObject r) => r["item_scale"]?.GetValue<double>() ?? 1.0;
        var home = s.Json(Document);
        var results = new JsonArray();
        foreach (var id in ids.Distinct())
        {
            var bonus = (master["home_login_bonuses"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(b => b.Int("id") == id);
            var pendingKey = bonus?.Bool("is_renovate") == true ? "pending_renovate" : "pending_login";
            if (bonus is null || home[pendingKey] is not JsonArray pending || !pending.Any(n => AsInt(n) == id)) continue;
            home[pendingKey] = new JsonArray();
            var dayKey = bonus.Bool("is_renovate") ? "renovate_day" : "login_bonus_day";
            var rewards = bonus["rewards"] as JsonArray ?? [];
            var day = home.Int(dayKey) % Math.Max(1, rewards.Count) + 1;
            home[dayKey] = day;
            var today = rewards.OfType<JsonObject>().First(r => r.Int("day") == day);
            // The day's reward waits in the gift box, as the reply's has_gift tells the player.
            var itemId = today.Int("item_id");
            var itemName = (master["items"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == itemId)?["name"]?.GetValue<string>() ?? LoginGiftMessages.Unnamed;
            GiftRoutes.Send(s, "item", itemId, 0, itemName, today.Int("quantity"), bonus.Bool("is_renovate") ? LoginGiftMessages.Renovate : LoginGiftMessages.Daily);
            JsonObject Set(JsonObject r) => new()
            {
                ["id"] = r.Int("id"), ["day"] = r.Int("day"), ["item_texture_id"] = r.Int("item_id"), ["stamp_id"] = 1,
                ["current_receive"] = r.Int("day") == day, ["received"] = r.Int("day") <= day,
                ["item_x"] = r.Int("item_x"), ["item_y"] = r.Int("item_y"), ["item_scale"] = Scale(r),
                // The day and the stamp sit in the cell: the day's plate hangs from the scaled picture's lower edge, the stamp over it.
                ["number_x"] = 0, ["number_y"] = -(int)Math.Ceiling(IconHalf * Scale(r)), ["number_scale"] = 1.0, ["stamp_x"] = 0, ["stamp_y"] = 0, ["stamp_scale"] = 1.0,
            };
            results.Add(new JsonObject
            {
                ["day"] = day, ["is_renovate"] = bonus.Bool("is_renovate"), ["completed"] = day >= rewards.Count,
                ["voice_asset_id"] = bonus.Int("voice_asset_id"), ["voice_id"] = bonus.Int("voice_id"),
                ["font_asset_id"] = bonus.Int("font_asset_id"), ["font_space"] = bonus.Int("font_space"),
                ["login_bonus_reward_set_id"] = today.Int("id"), ["login_bonus_sheet"] = bonus["sheet"]?.DeepClone(),
                ["next_login_bonus_reward_sets"] = new JsonArray([.. rewards.OfType<JsonObject>().Where(r => r.Int("day") > day).Take(3).Select(r => (JsonNode)Set(r))]),
                ["all_login_bonus_reward_sets"] = new JsonArray([.. rewards.OfType<JsonObject>().Select(r => (JsonNode)Set(r))]),
            });
        }
        s.Player["unreceived_login_bonus_ids"] = new JsonArray();
        s.Player["unreceived_renovate_login_bonus_ids"] = new JsonArray();
        if (results.Count > 0) s.Player["has_gift"] = true;
        return new JsonObject { ["has_gift"] = results.Count > 0, ["receive_login_bonus_results"] = results };
    }

    /// <summary>The gift box's messages of the login bonuses' rewards.</summary>
    public static class LoginGiftMessages
    {
        public const string Daily = "ログインボーナス", Renovate = "リニューアル記念ログインボーナス";

        /// <summary>The name of a reward whose item the master data does not list (the board shows only its picture).</summary>
        public const string Unnamed = "ログインボーナス報酬";
    }

    private static JsonObject ReceiveCampaigns(PlayerState s, JsonObject master, int[] ids)
    {
        var home = s.Json(Document);
        var results = new JsonArray();
        var pending = home["pending_campaign"] as JsonArray ?? [];
        foreach (var id in ids.Distinct().Where(i => pending.Any(n => AsInt(n) == i)))
        {
            if ((master["home_login_bonus_campaigns"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c.Int("id") == id) is not { } campaign) continue;
            var day = home.Int("campaign_day") + 1;
            home["campaign_day"] = day;
            Inventory.Add(s, campaign.Int("item_id"), campaign.Int("quantity"));
            results.Add(new JsonObject
            {
                ["login_bonus_campaign_sheet_id"] = campaign.Int("sheet_id"), ["day"] = day, ["has_gift"] = true,
                ["voice_asset_id"] = campaign.Int("voice_asset_id"), ["voice_id"] = campaign.Int("voice_id"),
                ["login_bonus_campaign_contents"] = campaign["contents"]?.DeepClone(),
            });
        }
        home["pending_campaign"] = new JsonArray();
        s.Player["unreceived_login_bonus_campaign_ids"] = new JsonArray();
        return new JsonObject { ["receive_login_bonus_campaign_results"] = results };
    }

    /// <summary>
    /// The special bonus: the day's reward (fixtures/home/special.json, by day of the bonus) goes into the gift box when
    /// the day's offer is taken; the board shows every day with what it gives.
    /// </summary>
    private static JsonObject ReceiveSpecial(PlayerState s, JsonObject master, JsonObject special)
    {
        var home = s.Json(Document);
        var received = s.Player.Bool("has_unreceived_daily_login_bonus") && home.Int("special_day") < SpecialDays;
        var day = home.Int("special_day") + (received ? 1 : 0);
        home["special_day"] = day;
        s.Player["has_unreceived_daily_login_bonus"] = false;
        var rewards = (special["rewards"] as JsonArray ?? []).OfType<JsonObject>().ToDictionary(r => r.Int("day"));
        if (received && rewards.TryGetValue(day, out var today))
        {
            var itemId = today.Int("item_id");
            var name = (master["items"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == itemId)?["name"]?.GetValue<string>() ?? LoginGiftMessages.Unnamed;
            GiftRoutes.Send(s, today["type"]?.GetValue<string>() ?? "item", itemId, 0, name, today.Int("quantity", 1),
                special["message"]?.GetValue<string>() ?? LoginGiftMessages.Daily);
        }
        var groups = new JsonArray();
        for (var g = 0; g < 3; g++)
        {
            var days = new JsonArray();
            for (var d = 1; d <= 5; d++)
            {
                var n = g * 5 + d;
                var status = n < day ? "received" : n == day && received ? "get" : "not_yet";
                var quantity = rewards.TryGetValue(n, out var r) ? r.Int("quantity", 1) : 0;
                days.Add(new JsonObject { ["texture_id"] = n, ["quantity"] = quantity, ["date"] = string.Create(CultureInfo.InvariantCulture, $"{n}日"), ["status"] = status });
            }
            var groupStatus = day > g * 5 + 5 ? "received" : day > g * 5 ? (received && day == g * 5 + 1 ? "get" : "in_time") : "not_yet";
            groups.Add(new JsonObject { ["span"] = string.Create(CultureInfo.InvariantCulture, $"{g * 5 + 1}〜{g * 5 + 5}日目"), ["status"] = groupStatus, ["daily_login_bonuses"] = days });
        }
        return new JsonObject { ["has_gift"] = received, ["daily_login_bonus_groups"] = groups };
    }

    private static JsonObject Information(PlayerState s, string baseUrl, EventCalendar calendar)
    {
        var home = s.Json(Document);
        home["information_read"] = true;
        s.Player["show_information"] = false;
        s.Player["has_new_information"] = false;
        // The entries were posted around the player's start: the newest on her first day, the others the days before.
        var start = ServerDate(s).AddDays(-DayOfPlay(s));
        string Posted(int daysBefore) => start.AddDays(-daysBefore).ToString("M/d", CultureInfo.InvariantCulture);
        static JsonObject Entry(string text, string link, bool isNew, string time, string image = "", string category = "", int restDay = 0, bool updated = false) =>
            new() { ["image_url"] = image, ["text"] = text, ["link_to"] = link, ["time"] = time, ["is_new"] = isNew, ["updated"] = updated, ["category"] = category, ["rest_day"] = restDay };
        var banners = new JsonArray(
            // Home's banners of the same pictures count the same days.
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_02.png", ["link_to"] = "Scene,Quest,2", ["rest_day"] = 0 },
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_01.png", ["link_to"] = "Scene,Gacha,12", ["rest_day"] = 3 },
            new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_07.png", ["link_to"] = "Scene,Vote", ["rest_day"] = 9 });
        // The present event's score rewards, in their popup over home, while the event answers: the event's own picture,
        // which home's banner shows with the same days left.
        if (calendar.Shown(s, PresentEvent))
            banners.Add(new JsonObject { ["image_url"] = baseUrl + "/images/banner/top_05.png", ["link_to"] = "Scene,EventReward,1", ["rest_day"] = calendar.DaysLeft(s, PresentEvent) });
        // The events of the day that have a page to lead to (a running event's venue, a ranking being tallied, a final
        // one), each a picture with its text, dated the day its phase began.
        var events = new JsonArray();
        foreach (var (_, name, phase, since, link) in calendar.Today(s))
            if (link is not null)
                events.Add(Entry(phase switch
                {
                    EventPhase.Tallying => $"「{name}」ランキング集計中",
                    EventPhase.Final => $"「{name}」ランキング確定",
                    _ => $"「{name}」開催中",
                }, link, phase == EventPhase.Tallying, since.ToString("M/d", CultureInfo.InvariantCulture), baseUrl + "/images/banner/top_03.png", "event"));
        // The tab calls for attention while it links to any event's page.
        var news = events.Count > 0;
        events.Add(Entry("イベント紹介ムービー公開中", "Movie,event_opening.webm", false, Posted(4), category: "event"));
        events.Add(Entry("冬のイベント開催中", "Scene,Quest,2", false, Posted(5)));
        return new JsonObject
        {
            ["information_banners"] = banners,
            ["topics_information_tab"] = new JsonObject
            {
                ["show_attention"] = true,
                // A text entry, a picture-only entry, a picture with text and a category badge.
                ["information"] = new JsonArray(Entry("新しい魔剣少女が登場！", "Scene,Gacha,12", true, Posted(0), category: "gacha"),
                    Entry("", "Scene,Quest,2", false, "", baseUrl + "/images/banner/top_02.png", restDay: 5),
                    Entry("冬の特別任務を追加しました", "", false, Posted(6), baseUrl + "/images/banner/top_01.png", "event", updated: true),
                    Entry("メンテナンスのお知らせ", "", false, Posted(8), category: "maintenance")),
            },
            ["event_information_tab"] = new JsonObject { ["show_attention"] = news, ["information"] = events },
            ["trouble_information_tab"] = new JsonObject { ["show_attention"] = false, ["information"] = new JsonArray() },
        };
    }

    /// <summary>The monthly pack's daily bonus items (more than the grant window shows without scrolling).</summary>
    public static readonly (int ItemId, string Name, int Quantity)[] MonthlyItems =
        [(3001, "経験値の結晶", 3), (3101, "鋼の欠片", 10), (3102, "魔力の雫", 5), (3301, "魔剣召喚券", 1), (4101, "製造チケット", 2)];

    private static JsonObject ReceiveMonthly(PlayerState s)
    {
        var home = s.Json(Document);
        var today = Today(s);
        var gifts = new JsonArray();
        if (HoldsMonthlyPack(s) && home["monthly_paid_day"]?.GetValue<string>() != today)
        {
            home["monthly_paid_day"] = today;
            // The pack's bonus items come first; the day's diamonds last, so their message titles the window.
            foreach (var (itemId, name, quantity) in MonthlyItems)
            {
                Inventory.Add(s, itemId, quantity);
                gifts.Add(new JsonObject { ["name"] = name, ["quantity"] = quantity, ["message"] = "マンスリーパック特典", ["type"] = "item", ["texture_id"] = itemId });
            }
            s.Player["diamond_amount"] = s.Player.Int("diamond_amount") + MonthlyDailyDiamonds;
            gifts.Add(new JsonObject { ["name"] = "ダイヤ", ["quantity"] = MonthlyDailyDiamonds, ["message"] = "マンスリーダイヤ 本日分", ["type"] = "diamond", ["texture_id"] = ShopRoutes.Diamond });
        }
        s.Player["exists_receving_monthly_diamond"] = false;
        return new JsonObject { ["gifts"] = gifts };
    }

    private static JsonObject Lottery(PlayerState s, JsonObject master, string baseUrl)
    {
        var home = s.Json(Document);
        var lottery = (master["home_lottery"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault() ?? [];
        var numbers = home["lottery_ticket_numbers"] as JsonArray ?? [];
        home["lottery_ticket_numbers"] = numbers;
        // Each lottery ticket item the player holds becomes one numbered ticket.
        var held = Inventory.Count(s, LotteryTicketItem);
        if (held > 0 && Inventory.Spend(s, LotteryTicketItem, held))
            for (var i = 0; i < held; i++) numbers.Add(100001 + numbers.Count);
        var ranks = new[] { "1等", "2等", "はずれ", "はずれ", "はずれ" };
        return new JsonObject
        {
            ["topic_code"] = lottery["topic_code"]?.DeepClone(), ["image_url"] = baseUrl + "/images/banner/top_01.png",
            ["open_result"] = lottery.Bool("open_result"), ["lottery_prize_tables"] = lottery["prizes"]?.DeepClone(),
            ["user_lottery_tickets"] = new JsonArray([.. numbers.Select((n, i) => (JsonNode)new JsonObject
            {
                ["formatted_number"] = string.Create(CultureInfo.InvariantCulture, $"No.{AsInt(n):D6}"), ["rank_name"] = ranks[i % ranks.Length],
            })]),
        };
    }
}
