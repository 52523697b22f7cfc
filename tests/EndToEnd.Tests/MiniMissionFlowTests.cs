using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The mini-mission screen against the server: missions advanced by what the player did, the tabs, and rewards paid once.</summary>
public sealed class MiniMissionFlowTests : ApiTest
{
    public MiniMissionFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static MiniMission.MiniMissionFSM M => MiniMission.MiniMissionManager.State!;
    private static MiniMission.UI.UICanvas UI => MiniMission.MiniMissionManager.UI!;

    private string _key = "";

    private Account Player => Server.Store.FindAccount(_key)!;

    private void NewPlayer()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
    }

    private T Read<T>(Func<PlayerState, T> read) => Server.Store.Transact(Player, read);

    private void Record(string action, int count) => Read(s =>
    {
        Missions.Record(s, action, count);
        return 0;
    });

    private void Open()
    {
        ShellEvents.TrySendEvent(SceneSendKey.MiniMission);
        RunUntil(() => MiniMission.MiniMissionManager.Instance is not null && M.IsShow, "the mission list");
    }

    private static string[] Titles() => [.. UI.Scroll.Items.Select(i => i.Title)];

    private static MiniMission.UI.ListParts Entry(int masterId) =>
        UI.Scroll.Items.Single(i => i.UserMiniMissionId == Missions.UserId(masterId));

    [Fact]
    public void Missions_advanced_by_battles_and_draws_are_listed_cleared_first_by_tab_and_each_reward_is_paid_once()
    {
        GameData.MiniMissionSort = Vorel.Sort.MiniMissionSort.Filter.All;
        NewPlayer();
        OpenRoot();
        // A battle won and a weekly draw count: the daily battle and the weekly draw lead the All tab in group order.
        Record(Missions.BattleWin, 1);
        Record(Missions.GachaDraw, 5);
        Open();
        var tabs = UI.TabMenu.Tabs;
        Assert.Equal(["すべて", "デイリー", "ノーマル", "", "週次・月次"], tabs.Select(t => t.IsActive ? t.Caption : ""));
        Assert.True(tabs[0].IsChosen);
        Assert.Equal(MiniMission.MiniMissionListType.All, M.ListType);
        Assert.Equal(["ガチャを1回引こう", "クエストに1回勝利しよう", "今週ガチャを5回引こう", "クエストに3回勝利しよう", "ミッションを1回完了しよう", "今月クエストに20回勝利しよう"], Titles());
        Assert.Equal([true, true, false, true], new[] { tabs[0], tabs[1], tabs[2], tabs[4] }.Select(t => t.Attention));

        // The normal tab: nothing cleared there, so receive-all is refused with its banner.
        tabs[2].GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(MiniMission.MiniMissionListType.OneTime, M.ListType);
        Assert.Equal(["クエストに3回勝利しよう", "ミッションを1回完了しよう"], Titles());
        Assert.True(UI.ReceiveAllButton.Taboo);
        UI.OnReceiveAll();
        Assert.False(M.OnReceiveAll);

        // An entry with a description opens and grows; the daily tab collects the battle mission alone.
        var entry = Entry(3);
        // Its pictures: the category's label, the period's icon and the closed mark; the tab the chosen look.
        Assert.Equal(("minimission_label_battle", "icon_minimission_once", "icon_detail_open"), (entry.CategoryIconName, entry.TypeIconName, entry.ToggleIconName));
        Assert.Equal(("tab_minimission_1", "tab_minimission_0"), (tabs[2].TabSprite, tabs[0].TabSprite));
        Assert.Equal("label_minimission_filter_0", UI.SortImage.Sprite?.Name);
        entry.OnClick();
        // The list lays out its entries again; whichever row shows her is open.
        entry = Entry(3);
        Assert.True(entry.Height >= MiniMission.UI.ListParts.OpenMinHeight);
        Assert.Equal("icon_detail_close", entry.ToggleIconName);
        tabs[1].GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        var rubies = Read(s => s.Player.Int("ruby_amount"));
        Entry(1).SubmitButton.OnClick.Invoke();
        RunUntil(() => MiniMission.MiniMissionManager.Front!.RewardPopup.GameObject.ActiveSelf, "the reward popup");
        Assert.Equal("ルビー×1000", MiniMission.MiniMissionManager.Front!.RewardPopup.MessageText);
        RunUntil(() => MiniMission.MiniMissionManager.Front!.RewardPopup.Icon!.Shown, "the reward's icon");
        Assert.Equal(rubies + 1000, Read(s => s.Player.Int("ruby_amount")));
        Assert.Equal(rubies + 1000, UserManager.Data!.ruby_amount);
        MiniMission.MiniMissionManager.Front!.RewardPopup.Close();
        // Its hide plays before it goes.
        Assert.True(MiniMission.MiniMissionManager.Front!.RewardPopup.GameObject.ActiveSelf);
        RunUntil(() => M.IsShow, "the list again");
        Assert.False(MiniMission.MiniMissionManager.Front!.RewardPopup.GameObject.ActiveSelf);
        // The tab stays; the collected mission is gone from the daily group.
        Assert.True(tabs[1].IsChosen);
        Assert.Equal(["ガチャを1回引こう"], Titles());

        // Collecting the same mission again pays nothing.
        Ask<Model.ReceiveMiniMissionRewardResult>(cb => ApiCall.ReceiveMiniMissionReward(Missions.UserId(1), cb), "the repeated collection");
        Assert.Equal(2, Server.Requests.Count(r => r.Path.EndsWith("/receive_reward", StringComparison.Ordinal)));
        Assert.Equal(rubies + 1000, Read(s => s.Player.Int("ruby_amount")));

        // Collect-all on the All tab sends exactly the cleared ids left and pays each.
        tabs[0].GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        var diamonds = Read(s => s.Player.Int("diamond_amount"));
        var medals = Read(s => s.Player.Int("medal_amount"));
        UI.OnReceiveAll();
        var box = SceneFront.Instance!.GiftConfirm!;
        RunUntil(() => box.GameObject.ActiveInHierarchy, "the present-received box");
        var sent = Server.Requests.Last(r => r.Path == "/user_mini_missions/receive_rewards").Body!["ids"]!.AsArray().Select(n => n!.GetValue<long>()).ToArray();
        Assert.Equal(new long[] { Missions.UserId(2), Missions.UserId(6) }.Order(), sent.Order());
        Assert.Equal((diamonds + 10, medals + 3), (Read(s => s.Player.Int("diamond_amount")), Read(s => s.Player.Int("medal_amount"))));
        // The box counts the missions sent, under the screen's own texts; the rewards' own popup stays shut.
        Assert.Equal(("一括受け取り", "以下の報酬を受け取りました。", "受け取れなかった報酬はプレゼントボックスに送られました。", "2"),
            (box.title!.Value, box.topText!.Value, box.bottomText!.Value, box.giftQuantity!.Value));
        Assert.False(box.errorText!.GameObject.ActiveSelf);
        Assert.False(MiniMission.MiniMissionManager.Front!.RewardAllPopup.GameObject.ActiveSelf);
        Host.Step(5);
        Assert.False(M.IsShow);
        box.Close();
        RunUntil(() => !box.GameObject.ActiveSelf && M.IsShow, "the list after the present-received box");
        Assert.True(tabs[0].IsChosen);
    }

    [Fact]
    public void The_all_rewards_text_popup_shows_its_text_from_the_top_and_goes_after_its_hide()
    {
        NewPlayer();
        OpenRoot();
        Open();
        var front = MiniMission.MiniMissionManager.Front!;
        front.SetActive(true);
        var popup = front.RewardAllPopup;
        popup.SetActive(true);
        var lines = string.Join("\n", Enumerable.Range(1, 40).Select(i => "報酬" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        popup.Setup(lines);
        Host.Step(3);
        Assert.Equal(lines, popup.Contents);
        Assert.Equal(1f, popup.ScrollPosition, 3);
        popup.Close();
        Host.Step(2);
        Assert.True(popup.GameObject.ActiveSelf, "gone before its hide played");
        RunUntil(() => !popup.GameObject.ActiveSelf, "the popup switched off");
        // Opened again it starts afresh, not closing.
        popup.SetActive(true);
        popup.Setup("報酬");
        Host.Step(30);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Daily", "2026-12-28", "2026-12-28")]
    [InlineData("Weekly", "2026-12-28", "2026-12-28")] // a Monday starts its own week
    [InlineData("Weekly", "2027-01-03", "2026-12-28")] // a Sunday ends it
    [InlineData("Weekly", "2027-01-04", "2027-01-04")]
    [InlineData("Monthly", "2027-01-31", "2027-01")]
    [InlineData("Once", "2027-01-31", null)]
    [InlineData("Limited", "2027-01-31", null)]
    public void A_repeating_mission_counts_within_its_day_week_from_Monday_or_month(string period, string date, string? expected) =>
        Assert.Equal(expected, Missions.PeriodOf(period, DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Daily_weekly_and_monthly_missions_start_afresh_when_the_servers_day_turns_and_one_time_missions_do_not()
    {
        NewPlayer();
        OpenRoot();
        Record(Missions.BattleWin, 3);
        Record(Missions.GachaDraw, 5);
        // The daily battle is collected today; the weekly draw and the one-time battles are cleared.
        var rubies = Read(s => s.Player.Int("ruby_amount"));
        Ask<Model.ReceiveMiniMissionRewardResult>(cb => ApiCall.ReceiveMiniMissionReward(Missions.UserId(1), cb), "the collection");
        Assert.Equal(rubies + 1000, Read(s => s.Player.Int("ruby_amount")));
        Open();
        Assert.DoesNotContain("クエストに1回勝利しよう", Titles());

        // The next day: the daily missions are listed again from nought, the weekly count stays only within its week.
        Read(s =>
        {
            HomeRoutes.AdvanceDays(s, 1);
            return 0;
        });
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => MiniMission.MiniMissionManager.Instance is null || M.IsStandby, "the screen left");
        Open();
        Assert.False(Entry(1).Cleared);
        Assert.False(Entry(2).Cleared);
        Assert.True(Entry(3).Cleared);

        // A week on: the weekly draw starts again; a month on, the monthly one; the one-time battles stay cleared.
        Read(s =>
        {
            Missions.Record(s, Missions.BattleWin, 20);
            HomeRoutes.AdvanceDays(s, 7);
            return 0;
        });
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => MiniMission.MiniMissionManager.Instance is null || M.IsStandby, "the screen left");
        Open();
        Assert.False(Entry(6).Cleared);
        Assert.True(Entry(3).Cleared);
        Read(s =>
        {
            HomeRoutes.AdvanceDays(s, 31);
            return 0;
        });
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => MiniMission.MiniMissionManager.Instance is null || M.IsStandby, "the screen left");
        Open();
        Assert.False(Entry(7).Cleared);
    }

    // One reward collected from its row, or every cleared one at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_failed_request_of_the_screen_shows_its_dialog_and_pays_or_stores_nothing(bool all)
    {
        var receive = all ? "/user_mini_missions/receive_rewards" : "/user_mini_missions/" + Missions.UserId(1) + "/receive_reward";
        var rubies = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                OpenRoot();
                Record(Missions.BattleWin, 1);
                rubies = Read(s => s.Player.Int("ruby_amount"));
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.MiniMission),
            Include = r => r.Path.StartsWith("/user_mini_missions", StringComparison.Ordinal),
            Drive = () =>
            {
                if (MiniMission.MiniMissionManager.Front is { } front && front.RewardPopup.GameObject.ActiveSelf) front.RewardPopup.Close();
                // The collection of them all is told in the front layer's gift box.
                if (SceneFront.Instance?.GiftConfirm is { } box && box.GameObject.ActiveSelf && !box.IsClosing) box.Close();
                if (MiniMission.MiniMissionManager.Instance is null || !M.IsShow) return;
                if (UI.Scroll.Items.FirstOrDefault(i => i.UserMiniMissionId == Missions.UserId(1) && i.Cleared) is not { } e
                    || Server.Requests.Any(r => r.Path == receive)) return;
                if (all) UI.OnReceiveAll();
                else e.SubmitButton.OnClick.Invoke();
            },
            // Done: collected and shown; or the load failed and home took over; or the collection failed and the list came back.
            Finished = () => (MiniMission.MiniMissionManager.Instance is { } && M.IsShow
                    && Server.Requests.Any(r => r.Path == receive) && Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true)
                || ((MiniMission.MiniMissionManager.Instance is null || M.IsStandby) && Dialogs.Current is null
                    && Server.Requests.Any(r => r.Path == "/user_mini_missions")),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A refused collection pays nothing (a retried one may be paid by its retry).
                if (c.Path == receive && c.Kind == ErrorSweep.Kind.ErrorReply)
                    Assert.Equal(rubies, Read(s => s.Player.Int("ruby_amount")));
                if (c.Path == "/user_mini_missions" && c.Kind == ErrorSweep.Kind.ErrorReply) Assert.False(MiniMission.MiniMissionManager.Data?.IsLoaded == true);
            },
        };
        Assert.Equal(["/user_mini_missions", receive], sweep.Run().Select(c => c.Path).Distinct());
    }
}
