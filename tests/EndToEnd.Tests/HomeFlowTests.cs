using VisualType = Vorel.UI.Table.Parts.TableRow.VisualType;
using Api;
using BattleEngine;
using HomeEngine;
using HomeEngine.UI;
using Platform;
using TitleEngine;
using Vorel;
using Vorel.TestServer;
using PlayerState = Vorel.TestServer.PlayerState;

namespace EndToEnd.Tests;

/// <summary>The home screen's start-up chain against the local server, each branch set up on the server's player.</summary>
public sealed class HomeFlowTests : ApiTest
{
    private static readonly string[] Everything =
    [
        HomeRoutes.Branches.Daily, HomeRoutes.Branches.Campaign, HomeRoutes.Branches.Renovate, HomeRoutes.Branches.Special,
        HomeRoutes.Branches.Information, HomeRoutes.Branches.Monthly,
    ];

    public HomeFlowTests(ServerFixture fixture) : base(fixture)
    {
        GameContent.Register();
        Server.Road.Reset();
    }

    protected override void OnDispose() => Server.Road.Reset();

    private string? TitleState => TitleManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>()?.CurrentRootStateName;

    private Account Player => Server.Store.FindAccount(PersonalData.UUID!)!;

    private void Set(Action<PlayerState> change) => Server.Store.Transact(Player, s =>
    {
        change(s);
        return 0;
    });

    /// <summary>A clean device of a registered player who accepted the terms, with a battle kept from a lost run.</summary>
    private void NewPlayer(string[] branches, bool keptBattle)
    {
        if (Directory.Exists(VorelUtil.persistentDataPath))
            foreach (var file in Directory.EnumerateFiles(VorelUtil.persistentDataPath, "*", SearchOption.AllDirectories)) File.Delete(file);
        StartNewRun();
        PersonalData.UUID = Guid.NewGuid().ToString("N");
        Server.AddPlayer(PersonalData.UUID);
        GameData.UserPolicyVersion = 99;
        Set(s => HomeRoutes.SetUp(s, branches));
        if (keptBattle) GameData.BattleDataBytes = BattlePack.Pack(new KeepData { SessionId = 77, PlayerHP = [850], PlayerLP = [3] });
    }

    private void Boot() => Host.Engine.Scenes.LoadSceneAsync(Initialize.BootScene, LoadSceneMode.Single);

    private readonly List<string> _panels = [];
    private readonly SortedDictionary<int, string> _monthlyRows = [];
    private int _monthlyTop;
    private string _premiumSeen = "";

    /// <summary>The player's part: touch the title, close each board and panel the chain shows.</summary>
    private void Play()
    {
        if (TitleManager.UI?.TitleMenu is { TouchEnabled: true, GameStart: false } menu && TitleState == "GameStart") menu.OnTouch();
        if (HomeManager.Front is not { } front) return;
        var daily = front.DailyBonus;
        foreach (var board in new HomeEngine.UI.BonusBoard[] { daily.StampBoard, daily.ProgressBoard, daily.CustomBoard })
        {
            if (!board.GameObject.ActiveSelf) continue;
            // What the board showed is read as it goes out, its stamps landed.
            if (board.IsStateName(HomeEngine.UI.BonusBoard.Out, false))
            {
                var seen = Seen(board);
                if (_panels.Count == 0 || _panels[^1] != seen) _panels.Add(seen);
            }
            // A close made as the stamp lands is dropped by the chain, so the same board may be closed twice.
            else if (board.IsStateName(HomeEngine.UI.BonusBoard.Pop, true) && !board.IsGetAnimation() && !daily.IsClose) daily.OnClose();
        }
        var special = front.SpecialBonus;
        // What the panel showed is read as it closes, its marks landed; a close made before that is dropped by the chain.
        if (special.IsShown && special.IsCloseAnimation())
        {
            // Per group: masked (m), its mark stamped (x) or not (.), then its days stamped (x) or not (.).
            var seen = "special " + string.Join(" ", special.BonusItems.Where(i => i.GameObject.ActiveSelf).Select(i =>
                (i.IsMasked ? "m" : i.IsStamped ? "x" : ".") + ":" + string.Concat(i.DayItems.Where(d => d.GameObject.ActiveSelf).Select(d => d.IsStamped ? "x" : "."))));
            if (_panels.Count == 0 || _panels[^1] != seen) _panels.Add(seen);
        }
        else if (special.IsShown && !special.IsClose) special.IsClose = true;
        if (front.Information.IsOpen && !front.Information.IsClosing)
        {
            var scroll = front.Information.Scroll;
            _panels.Add($"information {scroll.Banners.Count} banners {scroll.Points.Count} dots: " + string.Join("/", front.Information.List.Rows.Select(Row)));
            front.Information.BtnClose();
        }
        var dia = front.DiaBonus;
        if (dia.GameObject.ActiveSelf && !dia.IsHiding)
        {
            // Every gift is read off a row, the list moved on to the first one not seen yet; a scrolling list opens at its top.
            if (_monthlyRows.Count == 0) _monthlyTop = dia.ShownItems.Select(r => r.Index).DefaultIfEmpty(-1).Min();
            foreach (var (index, item) in dia.ShownItems) _monthlyRows[index] = $"{item.ItemName}×{item.Count}{(item.Icon is null ? "" : "[icon]")}";
            var missing = Enumerable.Range(0, dia.GetItemCount()).Where(i => !_monthlyRows.ContainsKey(i)).DefaultIfEmpty(-1).First();
            if (missing >= 0 && dia.Scrolls)
            {
                dia.GoToItem(missing);
                return;
            }
            _panels.Add($"monthly {dia.Message} {(dia.Scrolls ? "scroll" : "fixed")} top {_monthlyTop}: " + string.Join("/", _monthlyRows.OrderBy(r => r.Key).Select(r => r.Value)));
            _premiumSeen = dia.PremiumInfo.GameObject.ActiveSelf ? dia.PremiumInfo.Shown : "";
            _monthlyRows.Clear();
            dia.OnOK();
        }
    }

    private static string Digits(IEnumerable<Platform.UI.Image> digits) => string.Concat(digits.Select(d => d.Sprite?.Name[^1..] ?? "?"));

    /// <summary>A board as a player reads it: the stamps (x stamped, o not), the day's digits, the coming rewards.</summary>
    private static string Seen(HomeEngine.UI.BonusBoard board) => board switch
    {
        HomeEngine.UI.StampBoard s => "Stamp " + string.Join(",", s.Icons.Select(i => i.IsReceived ? "x" : "o")),
        HomeEngine.UI.ProgressBoard p => $"Progress {Digits(p.Digits)} {(p.GetItem.IsReceived ? "x" : "o")} {(p.IsComplete ? "complete" : string.Join(",", p.Row))}",
        HomeEngine.UI.CustomBoard c => $"Custom {Digits(c.Digits)}{(c.HasSuffix ? "日目" : "")} " + string.Join(",", c.Rewards.Where(r => r.IsActive).Select(r => (r.IsStamped ? "x" : "o") + (Overlap(r.DayPlate, r.Picture.RectTransform) ? " day over its picture" : ""))),
        _ => board.GetType().Name,
    };

    /// <summary>Whether two widgets' drawn rectangles cross, sharing more than an edge.</summary>
    private static bool Overlap(Platform.RectTransform a, Platform.RectTransform b)
    {
        var (p, q) = (a.GetWorldCorners(), b.GetWorldCorners());
        return p.Min(v => v.X) < q.Max(v => v.X) - 0.5f && q.Min(v => v.X) < p.Max(v => v.X) - 0.5f
            && p.Min(v => v.Y) < q.Max(v => v.Y) - 0.5f && q.Min(v => v.Y) < p.Max(v => v.Y) - 0.5f;
    }

    /// <summary>An information row as a player reads it: its text, "[picture]" for a picture.</summary>
    private static string Row(Platform.GameObject row) =>
        row.GetComponent<InfoMessage>() is { } m ? m.Message
        : row.GetComponent<InfoThumbnail>() is { } t ? "[picture] " + t.Message
        : row.GetComponent<InfoBanner>() is not null ? "[picture]" : "[empty]";

    private bool AtHomeTop => HomeManager.State is { IsHomeTop: true };

    private void RunToHomeTop()
    {
        Boot();
        Assert.True(Host.RunUntilReal(() =>
        {
            Play();
            return AtHomeTop;
        }, TimeSpan.FromSeconds(60)), $"never reached the idle home top: {HomeManager.State?.Owner?.CurrentRootStateName}, dialog {SceneFront.Instance?.Dialogs.Current?.Text}, requests {string.Join(",", HomePaths())}; panels: " + string.Join(" | ", _panels));
    }

    private List<string> HomePaths() => [.. Server.Requests.Where(ErrorSweep.IsApiRequest).Select(r => r.Path)
        .Where(p => p is not ("/my/push_token" or "/send/launch_params" or "/messages/recent" or "/register" or "/login" or "/master_data"))];

    [Fact]
    public void Every_start_up_branch_fires_in_order_and_a_kept_battle_is_reported_as_resume()
    {
        NewPlayer(Everything, keptBattle: true);
        Server.ClearLog();
        RunToHomeTop();

        // The two receive requests leave side by side, in either order.
        var paths = HomePaths();
        Assert.Equal(["/my/data", "/battle_sessions/77/finish"], paths[..2]);
        Assert.Equal(["/login_bonus_campaigns/bulk_receive", "/login_bonuses/bulk_receive"], paths[2..4].Order());
        Assert.Equal(["/daily_login_bonus_groups/receive", "/information/data", "/monthly_diamond/receive"], paths[4..]);
        Assert.Equal("resume", Server.Requests.Single(r => r.Path == "/battle_sessions/77/finish").Field("result"));
        Assert.Null(GameData.BattleDataBytes);
        // Regular and renewed ids in one request, the regular first.
        var ids = Server.Requests.Single(r => r.Path == "/login_bonuses/bulk_receive").Body!["ids"]!.AsArray().Select(n => n!.GetValue<long>());
        Assert.Equal([1L, 2L], ids);
        // Campaign, then regular, then renewed; each board's stamps from its record, today's stamped in.
        Assert.Equal(["Stamp x", "Progress 1 x icon:2日目,arrow,icon:3日目,arrow,icon:4日目", "Custom 1日目 x,o,o,o,o,o", "special x:x.... m:..... m:.....",
            "information 4 banners 4 dots: 新しい魔剣少女が登場！/[picture]/[picture] 冬の特別任務を追加しました/メンテナンスのお知らせ", "monthly マンスリーダイヤ 本日分 scroll top 0: 経験値の結晶×3[icon]/鋼の欠片×10[icon]/魔力の雫×5[icon]/魔剣召喚券×1[icon]/製造チケット×2[icon]/ダイヤ×50[icon]"], _panels);
        // The pass's time left under the grant, days to seconds, and on the premium button in its two largest units.
        Assert.Matches(@"^(29日23時間59分\d+秒|30日0時間0分0秒)$", _premiumSeen);
        var remain = Platform.EngineObject.FindObjectOfType<HomeEngine.UI.Premium.RemainTime>()!;
        Assert.True(remain.GameObject.ActiveInHierarchy, "no premium button");
        Assert.Contains(remain.First, new[] { "29", "30" });
        Assert.Equal("icon_premium_day icon_premium_hour", $"{remain.FirstPicture?.Name} {remain.SecondPicture?.Name}");
        // The special bonus's marks stamped with their sound, the music back at the saved volume once it closed.
        Assert.Contains("se 96", HomeSound.Played);
        Assert.True(Host.RunUntilReal(() => Math.Abs(SoundController.GetVolumeBGM() - GameData.VolumeBGM) < 1e-4f, TimeSpan.FromSeconds(5)), "the music stayed lowered");
        var diamonds = Server.Store.Transact(Player, s => s.Player.Int("diamond_amount"));
        // The pack the record carries says what the grant above paid and for how long.
        var pack = UserManager.Data!.active_user_monthly_diamond_packs!.Single().monthly_diamond_pack!;
        Assert.Equal((30, 50, 1.0), (pack.term, pack.daily_diamond_amount, pack.tower_battle_point_rate));

        // The same day again: nothing waits, the grant is not paid twice.
        _panels.Clear();
        Server.ClearLog();
        StartNewRun();
        RunToHomeTop();
        Assert.Empty(_panels);
        Assert.Equal(["/my/data"], HomePaths());
        Assert.Equal(diamonds, Server.Store.Transact(Player, s => s.Player.Int("diamond_amount")));

        // The next server day: the bonuses advance by one day each, the grant is paid again.
        Set(s => HomeRoutes.AdvanceDays(s, 1));
        StartNewRun();
        RunToHomeTop();
        Assert.Contains("Progress 2 x icon:3日目,arrow,icon:4日目,arrow,icon:5日目", _panels);
        Assert.Contains("Stamp x,x", _panels);
        Assert.Contains("Custom 2日目 x,x,o,o,o,o", _panels);
        Assert.Equal(diamonds + 50, Server.Store.Transact(Player, s => s.Player.Int("diamond_amount")));
    }

    [Fact]
    public void The_page_shows_its_decorations_home_icons_and_the_leader_as_her_moving_model()
    {
        NewPlayer([], keptBattle: false);
        Set(s => Armory.Weapon(s, 11)!["married"] = true);
        RunToHomeTop();
        var home = HomeManager.UI!.Home;
        Platform.UI.RawImage Picture(string name) => home.Transform.Find(name)!.GameObject.GetComponent<Platform.UI.RawImage>()!;
        foreach (var name in new[] { "Decoration", "Marriage Decoration" })
        {
            Assert.True(Picture(name).GameObject.ActiveSelf, name);
            Assert.NotNull(Picture(name).Texture);
        }
        var icon = home.Transform.Find("Menu/Quest/QuestFull/Icon")!.GameObject.GetComponent<Platform.UI.Image>()!;
        Assert.Equal("icon_quest", icon.Sprite?.Name);
        // The area plate names where she stands, never an empty plate.
        var area = home.Transform.Find("Menu/Area")!;
        var stands = UserManager.Data!.current_area!;
        Assert.True(area.GameObject.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(stands.pub_name));
        Assert.Equal(stands.pub_name, area.Find("Text")!.GameObject.GetComponent<Platform.UI.Text>()!.Value);
        // Her model from the leader's texture id, on its animator at rest; the still picture stays hidden.
        Assert.False(home.Girl.GameObject.ActiveSelf);
        Assert.NotNull(home.ModelGirl.ModelController?.Model);
        Assert.True(home.ModelGirl.ModelAnimator!.IsAnimatorStateName(HomeEngine.UI.ModelGirl.DefaultState));

        // Unmarried on the next start: the marriage decoration goes, the page's own stays.
        Set(s => Armory.Weapon(s, 11)!["married"] = false);
        StartNewRun();
        RunToHomeTop();
        home = HomeManager.UI!.Home;
        Assert.False(Picture("Marriage Decoration").GameObject.ActiveSelf);
        Assert.True(Picture("Decoration").GameObject.ActiveSelf);
    }

    [Fact]
    public void The_banner_carousel_holds_every_banner_and_pages_by_itself_and_an_events_pictures_dress_the_guild_and_shop()
    {
        NewPlayer([HomeRoutes.Branches.Event], keptBattle: false);
        RunToHomeTop();
        var menu = HomeManager.UI!.Home.Menu;
        var banners = menu.ScrollBanners.Select(b => b.link_to ?? "").ToArray();
        Assert.Equal(["Scene,Tribute,1", "Scene,Gacha,12", "Scene,Quest,2", "Scene,Shop", "Scene,Comic,1", "Scene,FloatShop,101"], banners);
        Assert.True(menu.Points.GameObject.ActiveSelf);
        Assert.Equal(6, menu.Points.Count);
        // Each page of the strip shows a banner of the record, its picture once it arrives.
        var pages = menu.Carousel.GetComponentsInChildren<ZovoBanner>();
        RunUntil(() => pages.Where(p => p.GameObject.ActiveInHierarchy).All(p => p.HasPicture), "the carousel's pictures");
        // It pages on by itself, one banner each wait, round to the first.
        var first = menu.Carousel.ScrollItemIndex();
        RunUntil(() => menu.Carousel.ScrollItemIndex() != first, "the carousel's own advance");
        Assert.Equal((first + 1) % 4, menu.Carousel.ScrollItemIndex());
        var since = Time.RealtimeSinceStartup;
        RunUntil(() => menu.Carousel.ScrollItemIndex() == (first + 2) % 4, "the second advance");
        Assert.InRange(Time.RealtimeSinceStartup - since, HomeMenu.ScrollWaitTime - 0.1f, HomeMenu.ScrollWaitTime + 0.6f);
        RunUntil(() => menu.Carousel.ScrollItemIndex() == first, "the advance round to the first banner");
        Assert.Equal(first, menu.Points.Lit);
        // The event's pictures stand on the guild and shop buttons.
        var right = HomeManager.UI.Home.Transform.Find("Menu/Right")!.GameObject.GetComponent<RightMenu>()!;
        var bottom = HomeManager.UI.Home.Transform.Find("Menu/Bottom")!.GameObject.GetComponent<BottomMenu>()!;
        Assert.Equal("guild-icon", right.GuildIcon?.Name);
        Assert.Equal("shop-icon", bottom.ShopIcon?.Name);

        // The event over: the buttons' own pictures.
        Set(s => s.Json(HomeRoutes.Document)["branches"] = new System.Text.Json.Nodes.JsonObject());
        StartNewRun();
        RunToHomeTop();
        right = HomeManager.UI!.Home.Transform.Find("Menu/Right")!.GameObject.GetComponent<RightMenu>()!;
        bottom = HomeManager.UI.Home.Transform.Find("Menu/Bottom")!.GameObject.GetComponent<BottomMenu>()!;
        Assert.Equal("icon_guild", right.GuildIcon?.Name);
        Assert.Equal("button_shop", bottom.ShopIcon?.Name);
    }

    [Fact]
    public void The_still_girl_comes_on_stage_and_a_press_on_her_counts_and_takes_the_girls_tap_effect()
    {
        NewPlayer([], keptBattle: false);
        Set(s => s.Player["is_kinemo"] = false);
        RunToHomeTop();
        var girl = HomeManager.UI!.Home.Girl;
        Assert.True(girl.GameObject.ActiveSelf);
        Assert.True(girl.ExistTexture);
        Assert.True(girl.IsOnStage);
        var animator = girl.GameObject.GetComponent<Platform.Animation.Animator>()!;
        RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Stage"), "her entrance");
        Assert.Equal(1f, girl.GameObject.GetComponent<Platform.UI.CanvasGroup>()!.Alpha);

        // A press at her centre lands on her picture; one at the page's corner does not reach her.
        var rect = girl.GameObject.GetComponent<RectTransform>()!;
        var centre = Platform.UI.RectTransformUtility.WorldToScreenPoint(null, rect.Position);
        Assert.True(girl.IsEffectChange(new TapHit(girl.GameObject, centre, null)));
        Assert.False(girl.IsEffectChange(new TapHit(girl.GameObject, new System.Numerics.Vector2(2, 2), null)));
        Assert.Equal(1, girl.TouchCounter);
    }

    [Fact]
    public void Each_failed_request_of_taps_on_the_secretary_shows_its_dialog_and_spends_no_talk()
    {
        string[] paths = ["/house/user_weapons/talk_to_leader", "/user_weapons/touch_leader"];
        var (quiet, told, replied) = (0, false, false);
        // The boot filters the debug lines out of the log; this sink hears every level.
        using var sink = Platform.Log.AddSink(e => replied |= e.Message.EndsWith("/user_weapons/touch_leader replied 200", StringComparison.Ordinal), everyLevel: true);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer([], keptBattle: false);
                Set(s => s.Player["is_kinemo"] = false);
                RunToHomeTop();
                (quiet, told, replied) = (0, false, false);
            },
            // The first tap talks to her (once a day); the taps are counted to the server once enough have come.
            Start = () =>
            {
                var girl = HomeManager.UI!.Home.Girl;
                var centre = Platform.UI.RectTransformUtility.WorldToScreenPoint(null, girl.GameObject.GetComponent<RectTransform>()!.Position);
                for (var i = 0; i < AssistantGirl.ReportTaps; i++) Assert.True(girl.IsEffectChange(new TapHit(girl.GameObject, centre, null)));
            },
            Include = r => paths.Contains(r.Path),
            Drive = () => told |= SceneFront.Instance?.Dialogs.Current is not null,
            // The talk holds the loading indicator until it ends; the count, sent for nobody to wait on, ends replied or told.
            Finished = () => paths.All(p => Server.Requests.Any(r => r.Path == p)) && SceneFront.Instance?.Dialogs.Current is null
                && SceneFront.Instance?.Loading.IsActive != true
                && (told || replied)
                && ++quiet > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            // A talk that got no reply is not used up.
            NothingStored = c =>
            {
                if (c.Path == paths[0]) Assert.True(HomeManager.Data?.MyData?.enable_talking_affection);
            },
        };
        Assert.Equal(paths, sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Escape_closes_the_information_box_the_login_opens_and_asks_nothing_else()
    {
        NewPlayer([HomeRoutes.Branches.Information], keptBattle: false);
        Boot();
        Assert.True(Host.RunUntilReal(() =>
        {
            if (TitleManager.UI?.TitleMenu is { TouchEnabled: true, GameStart: false } menu && TitleState == "GameStart") menu.OnTouch();
            return HomeManager.Front?.Information is { IsOpen: true, IsClosing: false };
        }, TimeSpan.FromSeconds(60)), "the information box never opened");
        var information = HomeManager.Front!.Information;
        // Once it stands (its opening played), Escape answers it as its close button does.
        Host.Step(90);
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        RunUntil(() => !information.IsOpen, "the information box closed by Escape");
        RunUntil(() => AtHomeTop, "the home top");
        // The key closed the box only: home's quit question did not come with it.
        Assert.Null(SceneFront.Instance?.Dialogs.Current);
    }

    [Fact]
    public void A_grant_that_brings_nothing_shows_the_bonus_message_and_no_rows()
    {
        NewPlayer([HomeRoutes.Branches.Monthly], keptBattle: false);
        RunToHomeTop();
        Assert.Contains(_panels, p => p.StartsWith("monthly マンスリーダイヤ 本日分 scroll", StringComparison.Ordinal));

        // Flagged again the same day: the server has paid already and answers no gifts.
        _panels.Clear();
        Set(s => s.Player["exists_receving_monthly_diamond"] = true);
        StartNewRun();
        RunToHomeTop();
        Assert.Equal(["monthly おまけ fixed top -1: "], _panels);
    }

    [Fact]
    public void Every_ticket_the_server_gives_is_in_the_scrolling_list_with_its_winning_frame()
    {
        NewPlayer([], keptBattle: false);
        Set(s => Inventory.Add(s, HomeRoutes.LotteryTicketItem, 20));
        RunToHomeTop();
        HomeManager.State!.PageType = PageType.Lottery;
        var lottery = HomeManager.Front!.Lottery;
        RunUntil(() => lottery.GameObject.ActiveSelf, "the lottery window");
        lottery.ShowTickets(false);
        var list = lottery.Tickets;
        var seen = new Dictionary<string, bool>();
        // More rows than fit: go down the list row by row, the recycled rows set up afresh each time.
        for (var row = 0; row < HomeManager.Data!.SliceTickets.Count; row++)
        {
            list.ScrollRect.GoToListItem(row);
            Play();
            foreach (var item in list.Rows.SelectMany(r => r.Items).Where(i => i.GameObject.ActiveSelf)) seen[item.Number] = item.Winning;
        }
        var given = HomeManager.Data!.UserLotteryResult!.user_lottery_tickets!;
        Assert.Equal(given.Select(t => t.formatted_number).Order(), seen.Keys.Order());
        Assert.True(list.Rows.Count() < 7, "the list recycles its rows");
        foreach (var t in given)
            Assert.Equal(HomeManager.Data.WinTicketText(t.rank_name) is { Length: > 0 }, seen[t.formatted_number!]);
        Assert.Contains(true, seen.Values);
        lottery.OnClose();
        RunUntil(() => !lottery.GameObject.ActiveSelf, "the lottery's hide animation");
    }

    [Fact]
    public void The_lottery_spends_the_ticket_items_into_numbered_tickets_and_a_finished_hunt_leaves_for_its_results()
    {
        NewPlayer([], keptBattle: false);
        Set(s => Inventory.Add(s, HomeRoutes.LotteryTicketItem, 7));
        RunToHomeTop();
        HomeManager.State!.PageType = PageType.Lottery;
        var lottery = HomeManager.Front!.Lottery;
        RunUntil(() => lottery.GameObject.ActiveSelf, "the lottery window");
        Assert.Equal("7", lottery.TicketCount);
        Assert.Equal(0, Server.Store.Transact(Player, s => Inventory.Count(s, HomeRoutes.LotteryTicketItem)));
        Assert.Equal(3, HomeManager.Data!.SliceTickets.Count);
        // The fixture's ranks 1等 (one prize), 2等 (two) and はずれ: one shown label per prize, between header and footer.
        var table = lottery.PrizeTable.Rows;
        Assert.Equal(
            [(VisualType.Header, 1), (VisualType.Row0, 1), (VisualType.Row1, 2), (VisualType.Row0, 1), (VisualType.Footer, 0)],
            table.Select(r => (r.Visual, r.Columns[1]!.Labels.Count(l => l.GameObject.ActiveSelf))));
        Assert.Equal(["ダイヤ×500", "強化素材セット"], table[2].Columns[1]!.Labels.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text));
        Assert.All(table, r => Assert.NotNull(r.Columns[0]!.Visual!.Sprite));
        lottery.OnClose();
        RunUntil(() => AtHomeTop, "the home top after the lottery");
        RunUntil(() => !lottery.GameObject.ActiveSelf, "the lottery's hide animation");

        // Opened again in the same visit: the same rows, built once.
        HomeManager.State!.PageType = PageType.Lottery;
        RunUntil(() => lottery.GameObject.ActiveSelf, "the lottery window again");
        Assert.Same(table[1], lottery.PrizeTable.Rows[1]);
        lottery.OnClose();
        RunUntil(() => AtHomeTop && !lottery.GameObject.ActiveSelf, "the home top after the second lottery");

        // A finished hunt: the chain ends by sending the hunt screen's key with its result flag.
        Set(s => HomeRoutes.SetUp(s, HomeRoutes.Branches.Hunt));
        ShellEvents.Clear();
        StartNewRun();
        Boot();
        RunUntil(() =>
        {
            Play();
            return SceneParameter.data.mission.isMissionResult;
        }, "the hunt results");
    }

    [Theory]
    [InlineData("whole", 77, false, true)]
    [InlineData("of another battle", 78, false, false)]
    [InlineData("damaged", 77, true, false)]
    public void A_kept_battle_is_offered_for_resume_only_with_its_own_whole_snapshot_else_it_is_reported(string what, int snapshotOf,
        bool damaged, bool offered)
    {
        NewPlayer([], keptBattle: true);
        var session = BattleFixtures.Load(Host.Engine.Content, "quest101").Session;
        session.id = snapshotOf;
        BattleDataSetup.Setup(session, 1);
        Assert.True(RecoveryPoint.Save());
        BattleManager.End();
        var file = Path.Combine(VorelUtil.temporaryCachePath, RecoveryPoint.FileName);
        if (damaged)
        {
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 2] ^= 0x01;
            File.WriteAllBytes(file, bytes);
        }
        Server.ClearLog();
        // Declining a resume counts as retiring: the battle is reported all the same.
        var dialogs = BootAnswering(yes: false, () => AtHomeTop, "the idle home top");
        Assert.Equal(offered ? [HomeEngine.Task.ActionBattleConfirm.DialogText] : [], dialogs);
        Assert.Equal("resume", Server.Requests.Single(r => r.Path == "/battle_sessions/77/finish").Field("result"));
        Assert.False(RecoveryPoint.Exists, what);
        if (!offered) Assert.True(Log.Contains(LogLevel.Error, $"'{RecoveryPoint.FileName}' is not resumed"), what);
    }

    private int Mp => Server.Store.Transact(Player, s => s.Player.Int("mp"));

    /// <summary>Boots and plays until <paramref name="until"/>, answering every dialog yes or no; the dialogs' texts in order.</summary>
    private List<string> BootAnswering(bool yes, Func<bool> until, string what)
    {
        var dialogs = new List<string>();
        Boot();
        RunUntil(() =>
        {
            if (SceneFront.Instance?.Dialogs.Current is { } dialog)
            {
                dialogs.Add(dialog.Text);
                if (yes) SceneFront.Instance.Dialogs.PressOk();
                else SceneFront.Instance.Dialogs.PressNo();
            }
            Play();
            return until();
        }, what);
        return dialogs;
    }

    [Fact]
    public void A_battle_stopped_mid_fight_resumes_on_yes_in_its_own_session_without_spending_again()
    {
        NewPlayer([], keptBattle: false);
        Ask<Model.LoginResult>(cb => ApiCall.Login(PersonalData.UUID!, "desktop", "linux", "1.0.0", cb), "the login");
        var session = Ask<Model.BattleSession>(h => ApiCall.StartBattle(1, 102, 1, 0, 0, h), "the battle start");
        Assert.True(BattleDataSetup.TryStart(session, session.id, out var error), error);
        var mp = Mp;
        // The program stops mid-battle: the next run starts on the same device.
        StartNewRun();
        Server.ClearLog();
        var dialogs = BootAnswering(yes: true, () => BattleManager.HasBattle && BattleManager.Data.Scene?.IsFight == true, "the resumed battle's fight");
        Assert.Equal([HomeEngine.Task.ActionBattleConfirm.DialogText], dialogs);
        Assert.Equal(session.id, BattleManager.Data.Basic.SessionId);
        // Resumed, not started again and not reported: the server's battle stays open for its finish.
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/battle_sessions" || r.Path.EndsWith("/finish", StringComparison.Ordinal));
        Assert.Equal(mp, Mp);
        Assert.True(RecoveryPoint.Exists);
    }

    [Fact]
    public void A_co_op_battle_kept_with_its_whole_snapshot_is_offered_as_a_quest_is_and_declined_is_reported_as_resume()
    {
        NewPlayer([], keptBattle: false);
        GameData.BattleDataBytes = BattlePack.Pack(new KeepData { SessionId = 77, RoomId = 4242, PlayerHP = [850], PlayerLP = [3] });
        var session = BattleFixtures.Load(Host.Engine.Content, "quest101").Session;
        session.id = 77;
        BattleDataSetup.Setup(session, 1);
        Assert.True(RecoveryPoint.Save());
        BattleManager.End();
        Server.ClearLog();
        var dialogs = BootAnswering(yes: false, () => AtHomeTop, "the idle home top");
        Assert.Equal([HomeEngine.Task.ActionBattleConfirm.DialogText], dialogs);
        Assert.Equal("resume", Server.Requests.Single(r => r.Path == "/rooms/4242/finish_battle").Field("result"));
        Assert.Null(KeepData.Load());
    }

    [Fact]
    public void A_quest_whose_finish_went_out_and_was_lost_is_not_offered_and_its_win_is_reported_once()
    {
        NewPlayer([], keptBattle: false);
        Ask<Model.LoginResult>(cb => ApiCall.Login(PersonalData.UUID!, "desktop", "linux", "1.0.0", cb), "the login");
        var session = Ask<Model.BattleSession>(h => ApiCall.StartBattle(1, 102, 1, 0, 0, h), "the battle start");
        Assert.True(BattleDataSetup.TryStart(session, session.id, out var error), error);
        // The fight was won and its finish sent; the program died before the server had it.
        KeepData.MarkReported("win");
        var ruby = Server.Store.Transact(Player, s => s.Player.Int("ruby_amount"));
        for (var visit = 0; visit < 2; visit++)
        {
            StartNewRun();
            Assert.Empty(BootAnswering(yes: true, () => AtHomeTop, "the idle home top"));
        }
        Assert.Equal("win", Server.Requests.Single(r => r.Path == $"/battle_sessions/{session.id}/finish").Field("result"));
        Assert.True(Server.Store.Transact(Player, s => s.Player.Int("ruby_amount")) > ruby, "the win paid nothing");
        Assert.Null(KeepData.Load());
        Assert.False(RecoveryPoint.Exists);
    }

    [Fact]
    public void A_kept_win_the_server_refuses_shows_its_refusal_once_and_is_not_sent_again_at_the_next_start()
    {
        NewPlayer([], keptBattle: false);
        // The finish went out in a run that died; this server has no such session and refuses the report.
        GameData.BattleDataBytes = BattlePack.Pack(new KeepData { SessionId = 77, PlayerHP = [850], PlayerLP = [3], Outcome = "win" });
        var ruby = Server.Store.Transact(Player, s => s.Player.Int("ruby_amount"));
        var dialogs = new List<string>();
        for (var visit = 0; visit < 2; visit++)
        {
            StartNewRun();
            dialogs.AddRange(BootAnswering(yes: true, () => AtHomeTop, "the idle home top"));
        }
        Assert.Equal(["バトルが見つかりません"], dialogs);
        Assert.Equal("win", Server.Requests.Single(r => r.Path == "/battle_sessions/77/finish").Field("result"));
        Assert.Null(KeepData.Load());
        Assert.Equal(ruby, Server.Store.Transact(Player, s => s.Player.Int("ruby_amount")));
    }

    [Fact]
    public void A_co_op_battle_kept_at_its_finish_is_reported_once_without_a_dialog_though_its_room_is_gone_with_the_old_run()
    {
        NewPlayer([], keptBattle: false);
        GameData.BattleDataBytes = BattlePack.Pack(new KeepData { SessionId = 201, RoomId = 4242, PlayerHP = [850], PlayerLP = [3] });
        var dialogs = new List<string>();
        for (var visit = 0; visit < 2; visit++)
        {
            StartNewRun();
            dialogs.AddRange(BootAnswering(yes: true, () => AtHomeTop, "the idle home top"));
        }
        Assert.Empty(dialogs);
        Assert.Equal("resume", Server.Requests.Single(r => r.Path == "/rooms/4242/finish_battle").Field("result"));
        Assert.Null(KeepData.Load());
    }

    [Fact]
    public void Each_failure_of_the_topics_asked_on_a_return_from_the_background_shows_its_dialog_and_keeps_the_marks()
    {
        var (told, quiet) = (false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer([], keptBattle: false);
                RunToHomeTop();
                // A comic came out while the game was away: the answer brings a mark the record does not hold yet.
                Assert.False(UserManager.UnreadComics);
                Set(s => s.Player["has_unread_comics"] = true);
                (told, quiet) = (false, 0);
            },
            Start = () =>
            {
                Host.Engine.SendPause(true);
                Host.Engine.SendPause(false);
            },
            Include = r => r.Path == "/my/topics",
            Drive = () => told |= SceneFront.Instance?.Dialogs.Current is not null,
            Finished = () => Server.Requests.Any(r => r.Path == "/my/topics") && SceneFront.Instance?.Dialogs.Current is null
                && (UserManager.UnreadComics || (told && ++quiet > 60)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.False(UserManager.UnreadComics, "the failed answer's mark was kept"),
        };
        Assert.Equal(["/my/topics"], sweep.Run().Select(c => c.Path).Distinct());
    }

    /// <summary>Her idle voice: the page's girl (a moving model or her picture) left alone past her interval.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_failure_of_the_idle_voices_report_shows_its_dialog_and_home_stays(bool kinemo)
    {
        var (told, quiet, spoke, replied) = (false, 0, false, false);
        const string Path = "/listen_voice";
        bool Sent() => Server.Requests.Any(r => r.Path.EndsWith(Path, StringComparison.Ordinal));
        // Nobody waits for the report: its end is the pipeline's line, or the dialog a failure brings. The boot filters the
        // debug lines out of the log; this sink hears every level.
        using var sink = Platform.Log.AddSink(e => replied |= e.Message.EndsWith(Path + " replied 200", StringComparison.Ordinal), everyLevel: true);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer([], keptBattle: false);
                Set(s => s.Player["is_kinemo"] = kinemo);
                RunToHomeTop();
                (told, quiet, spoke, replied) = (false, 0, false, false);
            },
            // Five idle minutes of game time go by quickly; the clock runs as it should once she has spoken.
            Start = () => Platform.Time.TimeScale = 60,
            Include = r => r.Path.EndsWith(Path, StringComparison.Ordinal),
            Drive = () =>
            {
                told |= SceneFront.Instance?.Dialogs.Current is not null;
                if (spoke || !Sent()) return;
                spoke = true;
                Platform.Time.TimeScale = 1;
            },
            Finished = () => spoke && (told || replied) && SceneFront.Instance?.Dialogs.Current is null && AtHomeTop && ++quiet > 60,
            Dialogs = () => SceneFront.Instance?.Dialogs,
        };
        var cases = sweep.Run();
        Assert.All(cases, c => Assert.EndsWith(Path, c.Path, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_request_of_the_chain_failed_in_turn_shows_its_dialog_and_stores_nothing()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () => NewPlayer(Everything, keptBattle: true),
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path is "/login_bonuses/bulk_receive" or "/login_bonus_campaigns/bulk_receive"
                or "/daily_login_bonus_groups/receive" or "/information/data" or "/monthly_diamond/receive" or "/battle_sessions/77/finish",
            Start = Boot,
            Drive = Play,
            Finished = () => AtHomeTop,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Path == "/monthly_diamond/receive" && c.Kind != ErrorSweep.Kind.ErrorReply)
                    Assert.True(HomeManager.Front?.DiaBonus.GameObject.ActiveSelf != true, $"{c}: the grant window opened");
                // A report that got no answer keeps the battle for the next home start; the chain goes on without it.
                if (c.Path == "/battle_sessions/77/finish" && c.Kind != ErrorSweep.Kind.ErrorReply)
                    Assert.True(GameData.BattleDataBytes is not null, $"{c}: the kept battle was dropped");
            },
        };
        var cases = sweep.Run();
        Assert.Equal(6, cases.Select(c => c.Path).Distinct().Count());
    }

    [Fact]
    public void The_lotterys_two_requests_failed_in_turn_show_their_dialog_and_leave_nothing_open()
    {
        var opened = new List<Uri>();
        var (asked, tapped, told) = (false, false, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewPlayer([], keptBattle: false);
                Set(s => Inventory.Add(s, HomeRoutes.LotteryTicketItem, 3));
                opened.Clear();
                (asked, tapped, told) = (false, false, false);
            },
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path is "/user_lottery_tickets" or "/urls/topic",
            Start = Boot,
            Drive = () =>
            {
                Play();
                if (SceneFront.Instance?.Dialogs.Current is not null) told = true;
                Platform.Browser.Opener = opened.Add;
                GameData.OpenUrlConfirm = false;
                if (!asked && AtHomeTop && SceneFront.Instance?.Loading.IsActive != true)
                {
                    asked = true;
                    HomeManager.State!.PageType = PageType.Lottery;
                }
                if (!tapped && HomeManager.Front?.Lottery is { } lottery && lottery.GameObject.ActiveSelf && SceneFront.Instance?.Loading.IsActive != true)
                {
                    tapped = true;
                    lottery.Transform.Find("Buttons/Info")!.GameObject.GetComponent<Platform.UI.Button>()!.Press();
                }
            },
            // Opened, or given up: a failed ticket list leaves home at its top, a failed page address leaves the window up.
            Finished = () => opened.Count > 0
                || (told && asked && !tapped && AtHomeTop && HomeManager.Front?.Lottery.GameObject.ActiveSelf != true && SceneFront.Instance?.Dialogs.Current is null
                    && Server.Requests.Any(r => r.Path == "/user_lottery_tickets"))
                || (told && tapped && SceneFront.Instance?.Dialogs.Current is null && Server.Requests.Any(r => r.Path == "/urls/topic")
                    && HomeManager.Front?.Lottery.GameObject.ActiveSelf == true && SceneFront.Instance?.Loading.IsActive != true),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Path == "/user_lottery_tickets") Assert.Null(HomeManager.Data?.UserLotteryResult);
                Assert.Empty(opened);
            },
        };
        var cases = sweep.Run();
        Assert.Equal(["/urls/topic", "/user_lottery_tickets"], cases.Select(c => c.Path).Distinct().Order());
        // The draw's results out: the winners-only button in its own look and allowed; before that greyed and forbidden.
        var lottery = HomeManager.Front!.Lottery;
        Assert.True(HomeManager.Data!.IsLotteryOpenResult);
        Assert.Equal((true, false), (lottery.OnlyWinAllowed, lottery.OnlyWinGreyed));
        HomeManager.Data.UserLotteryResult!.open_result = false;
        lottery.Setup(() => { });
        Assert.Equal((false, true), (lottery.OnlyWinAllowed, lottery.OnlyWinGreyed));
    }
}
