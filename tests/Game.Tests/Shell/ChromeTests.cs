/*
 * Drives the global chrome through Global.Manager and reads the outcome back from its widgets.
 * Tests that need widgets call LoadChrome first, then change an entry under a key and step the
 * host, because back entries are ranked by frame and the slides, fades and tap holds run on host
 * time. The keyed stores resolve rivals differently: the back button follows the latest entry
 * shown, hide requests add up, and a title keeps its place when its text changes. Timer and ticker
 * formatting is tested through static functions without a scene.
 */
using Global;
using Global.UI;
using Model;
using Platform;
using Vorel;
using KeyCode = Platform.KeyCode;

namespace Game.Tests.Shell;

/// <summary>The global chrome of the "GlobalMenu" scene: back stack, hide requests, header, footer, title bar, ticker texts.</summary>
public class ChromeTests : ShellTest
{
    /// <summary>
    /// Usable only while the chrome is loaded, since Lift is null-forgiven here.
    /// </summary>
    private static BackButton Back => Global.Manager.Lift!.BackButton;

    /// <summary>
    /// The key is held for one frame and released for the next, so that a second call counts as a
    /// new press and not as a key still held.
    /// </summary>
    private void PressBackKey()
    {
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(1);
    }

    [Fact]
    public void The_latest_frame_wins_the_back_stack_a_later_entry_wins_within_a_frame_and_hiding_uncovers_the_one_before()
    {
        LoadChrome();
        var ran = new List<BackButtonKey>();
        foreach (var key in new[] { BackButtonKey.Home, BackButtonKey.Quest, BackButtonKey.Party })
            Global.Manager.SetBackAction(key, () => ran.Add(key));

        Global.Manager.SetBackButton(BackButtonKey.Home, ButtonPosition.Bottom, false);
        // Moves on to a later frame, so that Quest outranks Home by frame and not merely by call
        // order.
        Host.Step(2);
        Global.Manager.SetBackButton(BackButtonKey.Quest, true);
        Assert.Equal(BackButtonKey.Quest, BackButton.Current!.key);
        Assert.Equal(BackButton.TopY, Back.Rect.AnchoredPosition.Y);
        // Hiding the top entry brings back Home together with its own position, so the button
        // drops from TopY to BottomY.
        Global.Manager.SetBackButton(BackButtonKey.Quest, false);
        Assert.Equal(BackButtonKey.Home, BackButton.Current!.key);
        Assert.Equal(BackButton.BottomY, Back.Rect.AnchoredPosition.Y);

        Host.Step(1);
        Global.Manager.SetBackButton(BackButtonKey.Quest, true);
        Host.Step(1);
        // Home is already in the stack below Quest. Showing it again in a later frame lifts it to
        // the top.
        Global.Manager.SetBackButton(BackButtonKey.Home, true);
        Assert.Equal(BackButtonKey.Home, BackButton.Current!.key);

        // Two in one frame: the one shown last.
        Host.Step(1);
        Global.Manager.SetBackButton(BackButtonKey.Party, true);
        Global.Manager.SetBackButton(BackButtonKey.Quest, true);
        Assert.Equal(BackButtonKey.Quest, BackButton.Current!.key);
        BackButton.ExecuteAction();
        Assert.Equal([BackButtonKey.Quest], ran);

        // The device key takes the same path through the button.
        PressBackKey();
        Assert.Equal([BackButtonKey.Quest, BackButtonKey.Quest], ran);
    }

    [Fact]
    public void An_action_set_before_the_key_is_shown_is_kept_a_hide_entry_covers_the_button_and_the_stack_goes_with_the_chrome()
    {
        var ran = 0;
        // Before the chrome exists: a hidden entry.
        Global.Manager.SetBackAction(BackButtonKey.Option, () => ran++);
        Assert.Null(BackButton.Current);
        LoadChrome();
        Global.Manager.SetBackButton(BackButtonKey.Option, true);
        // The action must survive being hidden and shown again; it is never set a second time, yet
        // it runs below.
        Global.Manager.SetBackButton(BackButtonKey.Option, false);
        Host.Step(1);
        Global.Manager.SetBackButton(BackButtonKey.Option, true);
        Assert.True(Back.GameObject.ActiveSelf);
        BackButton.ExecuteAction();
        Assert.Equal(1, ran);
        Assert.Contains(Log.Entries, e => e.Message == "BackButton : Option");

        Host.Step(1);
        // Option is still shown underneath, but the Hide entry is now the latest. The back key
        // must not reach through to Option's action, so the count stays at 1.
        Global.Manager.SetBackButton(BackButtonKey.Status, ButtonPosition.Hide, false);
        Assert.False(Back.GameObject.ActiveSelf);
        PressBackKey();
        Assert.Equal(1, ran);

        Platform.SceneManager.UnloadSceneAsync(SceneStartAction.GlobalMenuScene);
        Host.Step(2);
        // The stack is static and would otherwise carry its entries over into the next chrome.
        // With the chrome gone, a hide request returns null instead of failing.
        Assert.Empty(BackButton.buttonSets);
        Assert.Null(Global.Manager.SetHideKey(HideKey.Quest, HideType.Header));
    }

    [Fact]
    public void The_back_key_answers_a_box_that_covers_the_back_button_and_reaches_the_back_action_once_it_is_gone()
    {
        // The front layer hosts the confirm box, so it has to be ready before TryShowConfirm is
        // called.
        Platform.SceneManager.LoadSceneAsync("Forefront", LoadSceneMode.Additive);
        RunUntil(() => SceneFront.Instance is not null, "the front layer");
        LoadChrome();
        var backs = 0;
        Global.Manager.SetBackAction(BackButtonKey.Quest, () => backs++);
        Global.Manager.SetBackButton(BackButtonKey.Quest, true);
        Host.Step(2);
        var answered = 0;
        SceneFront.TryShowConfirm("確認", () => answered++);
        Host.Step(2);
        // Being covered is what keeps the back button from taking the key, so this is checked
        // before the press.
        Assert.True(Back.GetComponent<Vorel.UI.ButtonHookForBackKey>()!.IsCoveredObject());
        PressBackKey();
        RunUntil(() => answered == 1, "the box's answer");
        Assert.Equal(0, backs);
        // Gives the box time to go away. The second press must then run the back action once and
        // leave the box's answer count alone.
        Host.Step(30);
        PressBackKey();
        Assert.Equal(1, backs);
        Assert.Equal(1, answered);
    }

    /// <summary>
    /// Each type hides a set of parts: Header only the header, Low the footer and ticker, All all
    /// three. Wide hides header and footer but keeps the ticker visible at its lowered place. In
    /// the second row Header adds nothing to All, so the result is that of All alone.
    /// </summary>
    public static TheoryData<(HideKey, HideType)[], bool, bool, float, float> HideCases() => new()
    {
        // requests, header shown, footer shown, ticker alpha, ticker y
        { [], true, true, 1f, 0f },
        { [(HideKey.Quest, HideType.Header), (HideKey.HomeLayoff, HideType.All)], false, false, 0f, 0f },
        { [(HideKey.Quest, HideType.Header)], false, true, 1f, 0f },
        { [(HideKey.Quest, HideType.Wide)], false, false, 1f, UICanvas.ChatLoweredY },
        { [(HideKey.Option, HideType.Low)], true, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(HideCases))]
    public void Hide_requests_add_up_by_their_bits((HideKey, HideType)[] requests, bool header, bool footer, float tickerAlpha, float tickerY)
    {
        LoadChrome();
        // Every case starts with an All request, which is withdrawn again unless the case asks for
        // it. The empty row thus shows that a removed request leaves no trace.
        Global.Manager.SetHideKey(HideKey.HomeLayoff, HideType.All);
        foreach (var (key, type) in requests) Global.Manager.SetHideKey(key, type);
        if (!requests.Any(r => r.Item1 == HideKey.HomeLayoff)) Global.Manager.RemoveHideKey(HideKey.HomeLayoff);
        // The parts slide and fade, so their final positions and alpha can be compared only after
        // the movement has ended.
        Host.StepSeconds(0.6);
        var ui = Global.Manager.UI!;
        Assert.Equal(header, ui.Header.GameObject.ActiveSelf);
        Assert.Equal(header ? UICanvas.HeaderShownY : UICanvas.HeaderHiddenY, ((RectTransform)ui.Header.Transform).AnchoredPosition.Y, 3);
        Assert.Equal(footer, ui.Footer.Menu.GameObject.ActiveSelf);
        Assert.Equal(footer ? UICanvas.FooterShownY : UICanvas.FooterHiddenY, ((RectTransform)ui.Footer.Menu.Transform).AnchoredPosition.Y, 3);
        var chat = ui.Footer.Log.Transform.Parent!;
        Assert.Equal(tickerAlpha, chat.GameObject.GetComponent<Platform.UI.CanvasGroup>()!.Alpha, 3);
        Assert.Equal(tickerY, ((RectTransform)chat).AnchoredPosition.Y, 3);
        // A hidden footer must also stop taking taps.
        Assert.Equal(footer, ui.Footer.Menu.Widget.BlocksRaycasts);
    }

    [Fact]
    public void Removing_one_request_brings_back_only_what_no_other_request_hides()
    {
        LoadChrome();
        Global.Manager.SetHideKey(HideKey.Quest, HideType.Header);
        Global.Manager.SetHideKey(HideKey.HomeLayoff, HideType.All);
        Host.StepSeconds(0.6);
        // The All request also hid the header, but Quest's own request still stands, so only the
        // footer returns.
        Global.Manager.RemoveHideKey(HideKey.HomeLayoff);
        Host.StepSeconds(0.6);
        Assert.False(Global.Manager.UI!.Header.GameObject.ActiveSelf);
        Assert.True(Global.Manager.UI.Footer.Menu.GameObject.ActiveSelf);
    }

    // The background used to stay up when the chrome was hidden whole.
    [Fact]
    public void Hiding_the_chrome_whole_takes_the_background_with_the_header_footer_and_lift()
    {
        LoadChrome();
        string[] parts = ["/GlobalMenu/UI", "/GlobalMenu/Lift", "/Homebase"];
        // A missing object counts as not shown. The first round of asserts proves that the paths
        // exist, which gives the later False results their meaning.
        bool Shown(string path) => Platform.Hosting.WidgetLocator.Find(Host.Engine, path) is { ActiveInHierarchy: true };
        Assert.All(parts, p => Assert.True(Shown(p), p));
        Global.Manager.SetIsAllVisible(false);
        Assert.All(parts, p => Assert.False(Shown(p), p));
        Global.Manager.SetIsAllVisible(true);
        Assert.All(parts, p => Assert.True(Shown(p), p));
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds; only 02:05 is shown.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    public void The_stamina_timer_drops_the_hour(int seconds, string shown) => Assert.Equal(shown, UIHeader.TimerFormat(seconds));

    [Fact]
    public void The_header_mirrors_the_player_record()
    {
        // The rate of 0.999 is chosen to catch rounding: the text is cut down to 99%, while the
        // gauge keeps the fraction, 224 × 0.999 = 223.776.
        UserManager.SetMyData(new MyData
        {
            rank = 12, exp = 5, exp_rate = 0.999, mp = 99, max_mp = 100, next_mp_recovery_time = 75, mp_recovery_unit_time = 300,
            ruby_amount = 1234567, diamond_amount = 0, current_area = new Area { color_code = "#336699" },
        });
        LoadChrome();
        Host.Step(1);
        var header = Global.Manager.UI!.Header;
        Assert.Equal("12", header.RankText);
        Assert.Equal("99%", header.ExpText);
        Assert.Equal(223.776f, header.ExpGauge, 3);
        Assert.Equal("99/100", header.MpText);
        Assert.True(header.TimerShown);
        Assert.True(header.RecoveryButtonShown);
        Assert.Equal("01:15", header.TimerText);
        Assert.Equal("1,234,567", header.RubyText);
        Assert.Equal("0", header.DiamondText);

        // With stamina at its maximum there is nothing to wait for, so the timer and the recovery
        // button both go. The header picks up the new record on the next frame, without being
        // told.
        UserManager.SetMyData(new MyData { mp = 100, max_mp = 100, ruby_amount = 5, current_area = new Area { color_code = "#336699" } });
        Host.Step(1);
        Assert.False(header.TimerShown);
        Assert.False(header.RecoveryButtonShown);
        Assert.Equal("100/100", header.MpText);
        Assert.Equal(1f, header.MpGauge);
    }

    [Fact]
    public void Every_view_of_the_stamina_shows_one_figure_as_it_recovers()
    {
        // The first point is due after 2 seconds and further ones every 3, so 48 becomes 49 at 2 s
        // and 50 at 5 s. The eight seconds of frames below cover both.
        UserManager.SetMyData(new MyData
        {
            mp = 48, max_mp = 60, next_mp_recovery_time = 2, mp_recovery_unit_time = 3, diamond_amount = 5,
            current_area = new Area { color_code = "#336699" },
        });
        LoadChrome();
        var front = LoadFront();
        // Answers the confirm request on the spot, so the box can open without a server.
        front.RecoveryBox.ConfirmRequest = cb => cb.Receive(new ApiCall.MpRecoveryConfirmResponse { transaction_id = 7 });
        front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Root);
        var header = Global.Manager.UI!.Header;
        RunUntil(() => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Forefront/Recovery/Panel/Window/Mp") is not null, "the recovery box");
        var boxFigure = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Forefront/Recovery/Panel/Window/Mp")!.GetComponent<Platform.UI.Text>()!;
        // Several recovery ticks pass while the box is open: the box and the header read the same record each frame.
        var seen = new HashSet<string>();
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            Host.Step(1);
            Assert.Equal(header.MpText, boxFigure.Value);
            seen.Add(boxFigure.Value);
        }
        // Seeing both figures proves that the value changed while the box was open; equal but
        // frozen texts would pass the loop above.
        Assert.Contains("48/60", seen);
        Assert.Contains("50/60", seen);
    }

    [Fact]
    public void Footer_taps_reach_their_keys_once_a_second_and_the_listeners_hear_every_tap()
    {
        LoadChrome();
        var menu = Global.Manager.UI!.Footer.Menu;
        var heard = new List<(bool, FooterMenu)>();
        Global.Manager.AddFooterCallback((locked, m, _) => heard.Add((locked, m)));
        ShellEvents.Clear();
        (Action Tap, SceneSendKey Key)[] taps =
        [
            (menu.OnPartyClick, SceneSendKey.FormationMenu), (menu.OnSupplyClick, SceneSendKey.Party), (menu.OnFactoryClick, SceneSendKey.Factory),
            (menu.OnRepairClick, SceneSendKey.Repair), (menu.OnLotClick, SceneSendKey.Radaduzo), (menu.OnMyPageClick, SceneSendKey.Home),
        ];
        foreach (var (tap, key) in taps)
        {
            tap();
            // The second tap falls within the one second hold: listeners hear it as locked, but no
            // key is sent. The wait of 1.05 s then frees the footer for the next pair.
            tap();
            Assert.Equal(key, ShellEvents.SentEvents[^1]);
            Host.StepSeconds(1.05);
        }
        Assert.Equal(taps.Select(t => t.Key), ShellEvents.SentEvents);
        Assert.Equal(12, heard.Count);
        // Six buttons tapped twice give 12 calls, and the odd indexes are the second taps.
        Assert.All(heard.Where((_, i) => i % 2 == 1), h => Assert.True(h.Item1));
        // The supply button sends the Party key, so the key alone does not tell the destination;
        // the state does.
        Assert.Equal(Party.PartyState.Supply, SceneParameter.data.party.state);
        Assert.Equal(SceneSendKey.Home, SceneParameter.data.party.previous);

        // The current destination, locked, goes nowhere.
        Global.Manager.FooterActiveMenu(FooterMenu.Factory, true);
        menu.OnFactoryClick();
        Assert.Equal(6, ShellEvents.SentEvents.Count);
        Assert.Equal((true, FooterMenu.Factory), heard[^1]);
    }

    [Fact]
    public void The_last_title_entry_shows_an_owner_keeps_its_place_and_the_last_removal_fades_the_bar_out()
    {
        LoadChrome();
        var bar = Global.Manager.Lift!.Navigation;
        Global.Manager.SetNavigation(NavigationKey.Quest, "クエスト", "任務を選びます");
        Global.Manager.SetNavigation(NavigationKey.Party, Navigation.Width.Short, "編成", "部隊を編成します");
        // The first character is split off into the front text, and the rest becomes the main
        // text.
        Assert.Equal(("編", "成", "部隊を編成します"), (bar.FrontText, bar.MainText, bar.SubText));
        Assert.Equal(270f, ((RectTransform)bar.Transform).SizeDelta.X);
        // Quest is changed while Party is on top. It must not jump ahead, but its new text has to
        // appear once Party is removed.
        Global.Manager.SetNavigation(NavigationKey.Quest, "出撃", "");
        Assert.Equal("編成", bar.Title);
        // An empty title removes the entry.
        Global.Manager.SetNavigation(NavigationKey.Party, "", "");
        Assert.Equal(("出", "撃"), (bar.FrontText, bar.MainText));
        // A title of one character leaves nothing for the main text, which must be empty rather
        // than fail.
        Global.Manager.SetNavigation(NavigationKey.Quest, "出", "");
        Assert.Equal("", bar.MainText);

        Global.Manager.SetNavigation(NavigationKey.Quest, "", "");
        // The bar is still up 0.3 s after the last removal and gone by 0.5 s, so the fade ends
        // somewhere between.
        Host.StepSeconds(0.3);
        Assert.True(bar.Shown);
        Host.StepSeconds(0.2);
        Assert.False(bar.Shown);
    }

    [Fact]
    public void A_subtitle_wider_than_the_bar_scrolls_and_one_that_fits_stays_still()
    {
        LoadChrome();
        var bar = Global.Manager.Lift!.Navigation;
        Global.Manager.SetNavigation(NavigationKey.Quest, "クエスト", "任務を選びます");
        Host.Step(2);
        Assert.Null(bar.SubScroll);
        Global.Manager.SetNavigation(NavigationKey.Quest, "クエスト", new string('長', 40));
        Host.Step(2);
        Assert.NotNull(bar.SubScroll);
        // A text that fits again must also stop the scroll left over from the long one.
        Global.Manager.SetNavigation(NavigationKey.Quest, "クエスト", "短い");
        Host.Step(2);
        Assert.Null(bar.SubScroll);
    }

    /// <summary>
    /// The dots come on top of the 40 characters, so 45 become 43 in all. Exactly 40 stay whole,
    /// and text dropped after a line break adds no dots.
    /// </summary>
    public static TheoryData<string, string> TickerTexts() => new()
    {
        { new string('あ', 45), new string('あ', 40) + "..." },
        { new string('a', 40), new string('a', 40) },
        { "一行目\n二行目", "一行目" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(TickerTexts))]
    public void The_ticker_shows_the_first_line_cut_to_40_units(string body, string shown) => Assert.Equal(shown, BalloonMessage.Trim(body));

    /// <summary>
    /// Tags typed into a name or body must not act as markup. The only colour tags left working are
    /// the pair that the line puts around itself.
    /// </summary>
    [Fact]
    public void The_ticker_line_shows_the_players_texts_literally()
    {
        var line = BalloonMessage.LineFor(new global::Model.Message { tab_name = "全体", name = "<b>悪</b>", body = "<color=red>x</color>" });
        Assert.StartsWith("<color=#1bec19>[全体](", line, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", line, StringComparison.Ordinal);
        Assert.DoesNotContain("<color=red>", line, StringComparison.Ordinal);
        Assert.EndsWith("</color>", line, StringComparison.Ordinal);
    }
}
