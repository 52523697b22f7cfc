/*
 * Checks what the profile's panels display, mostly by editing the loaded reply in memory and
 * having the panels read it again. Open brings up the chrome, logs in and shows a profile; a test
 * then changes fields of Data.UserDetail, calls Setup or a refresh method, and reads the labels
 * back. The tab tests press the buttons and step frames to follow the slide. The stamp tests move
 * the next sendable time around the server clock, which is held still where the exact time left
 * matters.
 */
using Global;
using Global.UI;
using Model;
using PlayerStatus.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The profile's panels against the test server: the tabs, the labels of each panel, the action row, the one-page panel.</summary>
public sealed class ProfilePanelsTests : ApiTest
{
    private const int Other = 900001;

    public ProfilePanelsTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private static DetailControl Panel => PlayerStatus.Manager.Instance!.Panel;
    private static PlayerStatus.StatusData Data => PlayerStatus.Manager.Data!;
    private static PlayerStatus.State State => PlayerStatus.Manager.Status!;

    /// <summary>
    /// A null user opens the player's own profile through the overload without an id. The chrome
    /// scene is loaded first because NavigationMain reads its navigation bar, and the additive mode
    /// keeps the scenes already loaded.
    /// </summary>
    private void Open(int? user)
    {
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.GlobalMenuScene, Platform.LoadSceneMode.Additive);
        RunUntil(() => Global.Manager.Instance is not null, "the chrome");
        LogIn();
        var my = Replies.Wait<MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
        if (user is { } id) PlayerStatus.Manager.Show(id, null);
        else PlayerStatus.Manager.Show();
        // Also waits for the opening slide to end, so the positions measured later belong to the
        // taps and not to the entrance.
        RunUntil(() => Data?.UserDetail?.user is not null && State?.IsStatus == true && !Panel.Status.Sliding, "the profile");
    }

    /// <summary>
    /// Gives null when the bar has no entry for the status screen.
    /// </summary>
    private static string? NavigationMain() =>
        Global.Manager.Lift!.Navigation.Entries.FirstOrDefault(e => e.key == NavigationKey.Status)?.mainText;

    /// <summary>
    /// In the third column the first letter is the profile tab and the second the record tab, with
    /// T for forbidden. After "record" it is FT: the record tab in front refuses a tap and the
    /// profile tab accepts one. The one-page view leaves TF, whichever tab was in front before it.
    /// </summary>
    public static TheoryData<string, string, string, string> Taps => new()
    {
        // taps in order, the view then in front, the tab buttons' forbidden states (profile, record), the navigation text
        { "", "Profile", "TF", "status_profile_main" },
        { "profile", "Profile", "TF", "status_profile_main" },
        { "record", "Record", "FT", "status_record_main" },
        { "record record", "Record", "FT", "status_record_main" },
        { "record profile", "Profile", "TF", "status_profile_main" },
        { "onepage", "OnePage", "TF", "status_profile_main" },
        { "onepage profile", "Profile", "TF", "status_profile_main" },
        { "record onepage record", "Record", "FT", "status_record_main" },
        { "onepage record", "Record", "FT", "status_record_main" },
        { "onepage onepage", "Profile", "TF", "status_profile_main" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tab_tap_slides_its_panel_in_from_the_right_and_the_tab_in_front_takes_no_second_tap(string taps, string shown, string taboo, string navigation)
    {
        Open(null);
        foreach (var tap in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var before = Panel.Current;
            // Through the tab buttons themselves: a forbidden one runs its taboo handler.
            switch (tap)
            {
                case "profile": Panel.Buttons.TabGroup.ProfileButton.Press(); break;
                case "record": Panel.Buttons.TabGroup.RecordButton.Press(); break;
                default: Panel.OnOnePage(); break;
            }
            // A tap on the tab already in front changes nothing, so there is no slide to measure.
            // Going on would fail, as the panel is at rest and not a width to the right.
            if (Panel.Current == before) continue;
            var panel = Panel.Current switch { ProfileTab.Record => Panel.RecordRect, ProfileTab.Profile => Panel.ProfileRect, _ => null };
            if (panel is not null)
            {
                // It starts a panel's width to the right, clear, and comes to rest within the slide's time.
                Assert.Equal(panel.Rect.Width, panel.AnchoredPosition.X, 1);
                // Turns the slide's seconds into frames at 60 a second, with two to spare: a slide
                // of 0.3 seconds would be given 20 frames.
                Host.Step((int)(StatusDetailBase.animeSpeed * 60) + 2);
                Assert.Equal(0, panel.AnchoredPosition.X, 1);
            }
            else Host.Step(30);
        }
        Assert.Equal(Enum.Parse<ProfileTab>(shown), Panel.Current);
        var tabs = Panel.Buttons.TabGroup;
        Assert.Equal(taboo, (tabs.ProfileButton.Taboo ? "T" : "F") + (tabs.RecordButton.Taboo ? "T" : "F"));
        Assert.Equal(Vorel.Message.NaviHeader(navigation), NavigationMain());
        Host.Step(30);
        // Only the view in front is drawn.
        Assert.Equal((shown == "Profile", shown == "Record", shown == "OnePage"),
            (Panel.ProfileRect.GameObject.ActiveSelf, Panel.RecordRect.GameObject.ActiveSelf, Panel.OnePage.GameObject.ActiveSelf));
        // The tab buttons belong to the two sliding panels and go off as a whole behind the
        // one-page view.
        Assert.Equal(shown != "OnePage", Panel.Buttons.GameObject.ActiveSelf);
        // The chosen tab shows its chosen picture.
        Assert.NotSame(tabs.ProfileImageShown, tabs.RecordImageShown);
    }

    [Fact]
    public void The_own_profile_shows_its_grouped_code_and_edits_and_the_record_fills_each_label_by_class()
    {
        Open(null);
        // Eight characters show how a remainder is treated: groups of three from the left, with
        // the last two left as a short group.
        PersonalData.UserCode = "abcdefgh";
        // Removing the guild checks the placeholder text and that the guild info is hidden.
        Data.UserDetail!.user!.guild = null;
        Panel.Setup(Data);
        var status = Panel.Status;
        Assert.Equal("abc,def,gh", status.IdShown);
        Assert.True(status.EditButtonsShown);
        Assert.True(Panel.RegisterShown);
        Assert.False(Panel.StampButton.GameObject.ActiveSelf);
        Assert.False(Panel.BackgroundChangeShown);
        Assert.Equal(PlayerStatus.ProfileText.NoGuild, status.GuildShown);
        Assert.False(status.GuildInfoShown);
        Assert.NotNull(status.SoulRankShown);
        var d = Data.UserDetail!;
        Assert.Equal(d.user!.rank.ToString(System.Globalization.CultureInfo.InvariantCulture), status.FiguresShown[0]);

        // Counts by class id; an unknown class is ignored and a class without an entry keeps its authored 0.
        d.pvp_records = [new() { pvp_class_id = 2, count = 1234 }, new() { pvp_class_id = 6, count = 3 }, new() { pvp_class_id = 9, count = 7 }];
        // An empty quest name and a null tower are two forms of nothing to show, and both must
        // give the same placeholder.
        d.current_quest_name = "";
        d.tower = null;
        d.daily_attack_win_count = 2;
        d.daily_attack_lose_count = 1;
        d.attack_win_count = 1500;
        d.received_thank_you_count = 12345;
        Panel.Setup(Data);
        // The slot is the class id less one: id 2 fills the second label and id 6 the last, while
        // id 9 has no label.
        Assert.Equal(["0", "1234", "0", "0", "0", "3"], Panel.Record.ClassCountsShown);
        var record = Panel.Record.FiguresShown;
        Assert.Equal((PlayerStatus.ProfileText.NotSortied, PlayerStatus.ProfileText.NotSortied), (record[0], record[1]));
        Assert.Equal(Vorel.Message.Confirm("status_battle_win_lose_format", 2, 1), record[7]);
        Assert.StartsWith("1500", record[8], StringComparison.Ordinal);
        // Thanks are grouped by thousands, whereas the win count above stays ungrouped as 1500.
        Assert.Equal("12,345", record[9]);
    }

    [Fact]
    public void Another_players_profile_has_the_stamp_button_and_no_edits_and_an_elapsed_wait_lets_the_tap_through()
    {
        Open(Other);
        Assert.Equal("", Panel.Status.IdShown);
        Assert.False(Panel.Status.AnyEditButtonShown);
        Assert.False(Panel.RegisterShown);
        Assert.True(Panel.StampButton.GameObject.ActiveSelf);
        var buttons = Panel.Buttons;
        Assert.False(buttons.StampTaboo);

        // Forbidden only by a wait already over: the tap allows the button and opens the stamp list at once.
        var d = Data.UserDetail!;
        // Five seconds in the past, so the wait has already run out when the button is refreshed.
        d.next_chat_stamp_sendable_time = (int)(ServerClock.UnixNow - 5);
        Panel.RefreshStamp();
        // The refresh forbids the button although the wait is over, so it is the tap that compares
        // the time with the clock and lifts the ban.
        Assert.True(buttons.StampTaboo && buttons.StampGrey);
        Panel.StampButton.Press();
        Assert.False(buttons.StampTaboo);
        RunUntil(() => State.Owner!.CurrentRootStateName == "StampList", "the stamp list");
    }

    /// <summary>
    /// The cases sit on the format's borders: 59 is the last value without minutes, 60 the first
    /// with them, and 3725 is 3600 + 2 × 60 + 5, which brings in the hours.
    /// </summary>
    [Theory]
    [InlineData(59, "59秒")]
    [InlineData(60, "01分00秒")]
    [InlineData(3725, "01時間02分05秒")]
    public void A_stamp_tap_while_the_wait_runs_tells_the_time_left_in_yellow(int left, string shown)
    {
        Open(Other);
        var now = ServerClock.UnixNow;
        // With the clock held, the time left is exactly the case's number however many frames pass
        // before the tap.
        ServerClock.Hold(now);
        Data.UserDetail!.next_chat_stamp_sendable_time = (int)(now + left);
        Panel.RefreshStamp();
        Panel.StampButton.Press();
        Assert.Equal(Vorel.Message.FloatingError("chat_stmap_send_wait", "<color=yellow>" + shown + "</color>"), Assert.Single(Front.Warnings));
        Assert.Equal("Status", State.Owner!.CurrentRootStateName);
    }

    [Fact]
    public void The_one_page_panel_fills_every_label_and_carries_the_stamp_button_for_another_player()
    {
        Open(Other);
        var d = Data.UserDetail!;
        // Only classes 1 and 4 have entries, so the first and fourth labels are filled and the
        // others stay at 0.
        d.pvp_records = [new() { pvp_class_id = 1, count = 4 }, new() { pvp_class_id = 4, count = 11 }];
        d.daily_attack_win_count = 3;
        d.daily_attack_lose_count = 2;
        // This time the quest is null and the tower empty, the reverse of the record panel's test,
        // so both panels together cover both forms.
        d.current_quest_name = null;
        d.tower = "";
        d.user_weapon_total_battle_power = 123456;
        // The rarity picks the star picture, and 4 appears in both sprite names.
        d.user!.current_job!.rarity = 4;
        Panel.Setup(Data);
        // Each job class has its own stars, on both panels.
        Assert.Equal("star_job_detail_class_4", Panel.Status.SoulRankShown?.Name);
        Assert.Equal("star_job_status_class_4_s", Panel.OnePage.JobClassShown?.Name);
        Panel.OnOnePage();
        var page = Panel.OnePage;
        Assert.Equal(["4", "0", "0", "11", "0", "0"], page.ClassCountsShown);
        Assert.Equal("3<size=80%>勝</size> 2<size=80%>敗</size>", page.TodayShown);
        Assert.Equal(PlayerStatus.ProfileText.NotSortied, page.QuestShown);
        // A tower not yet climbed reads as the record panel has it, not blank.
        Assert.Equal(PlayerStatus.ProfileText.NotSortied, page.FiguresShown[6]);
        Assert.Equal("123,456", page.TotalPowerShown);
        Assert.Equal("", page.IdShown);
        Assert.True(page.StampCommentButton.GameObject.ActiveSelf);
        Assert.False(page.BackGroundChangeButton.GameObject.ActiveSelf);
        Assert.Equal(PlayerStatus.GuildButton.None, page.GuildButtonsShown);
        // Record card: counters follow the reply's entries.
        Assert.Equal(["4回", "11回"], page.Record.RankCounts.Where(c => c.IsShown).Select(c => c.Shown));

        // Its stamp tap with a wait running tells the wait; the button's state stays as it is.
        var now = ServerClock.UnixNow;
        ServerClock.Hold(now);
        d.next_chat_stamp_sendable_time = (int)(now + 30);
        page.RefreshStampCommentButton();
        Assert.True(page.StampCommentButton.Ev!.Taboo);
        page.StampCommentButton.Ev.Press();
        Assert.Contains("30秒", Assert.Single(Front.Warnings), StringComparison.Ordinal);
        // Unlike an elapsed wait on the profile panel's button, a running wait must leave the ban
        // in place after the tap.
        Assert.True(page.StampCommentButton.Ev.Taboo);
        // Over: the tap sends the stamp event.
        d.next_chat_stamp_sendable_time = (int)(now - 1);
        Host.Step(40);
        // The refresh method is not called again after the time was changed, so the tap has to
        // judge the wait from the new value.
        page.StampCommentButton.Ev.Press();
        RunUntil(() => State.Owner!.CurrentRootStateName == "StampList", "the stamp list");
    }
}
