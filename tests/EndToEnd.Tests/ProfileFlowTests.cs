/*
 * Drives the player profile through its public button handlers against a test server, and checks
 * the state graph, the panels, the client's data and the requests the server received. A test logs
 * in, loads the player record into UserManager, opens a profile through the static
 * PlayerStatus.Manager, and then alternates a tap with RunUntil, which waits for a named
 * condition. Panel, Popups and StateName read that shared manager afresh at each use, so they need
 * a profile that has already been opened. The failure tests hand the same steps to an ErrorSweep
 * as callbacks for starting, driving and finishing a run.
 */
using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The profile against the test server: the stamp list, its confirmation and sent panel; the account transfer.</summary>
public sealed class ProfileFlowTests : ApiTest
{
    private const string Send = "/user_chat_stamp_histories";
    /// <summary>
    /// Goes into the fetch path, the target_user_id of a stamp and the text key of the stored wait.
    /// The ids 900003 and 900004 serve below where a second, different player is needed.
    /// </summary>
    private const int Other = 900001;

    /// <summary>
    /// The test framework builds a new instance for each test case, so the content is registered
    /// before its body runs. A sweep that calls StartNewRun within one test has to register it
    /// again itself.
    /// </summary>
    public ProfileFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    /// <summary>
    /// Goes through Manager.Instance, so it throws while no profile scene exists. Use it after a
    /// wait that proves the profile is up.
    /// </summary>
    private static PlayerStatus.UI.DetailControl Panel => PlayerStatus.Manager.Instance!.Panel;
    private static PlayerStatus.UI.FrontCanvas Popups => Panel.Front;
    /// <summary>
    /// The name of the root state the graph is in now. A state can be entered before its panel has
    /// finished moving, which is why waits below often pair the name with a panel flag.
    /// </summary>
    private static string StateName => PlayerStatus.Manager.Status!.Owner!.CurrentRootStateName;

    /// <summary>A stamp tap that opens the list: the graph takes the event and the list plays its opening.</summary>
    private void OpenStamps()
    {
        // All three conditions have to hold, so callers press a stamp on a list that has stopped
        // moving. The helper suits a profile whose tap does open the list: while a wait runs, with
        // stamps disabled or with a blocked player, the wait for the list would not be met.
        Panel.OnStampMessage();
        RunUntil(() => StateName == "StampList" && Panel.StampsOpen && !Popups.StampCommentSelect.IsAnimating, "the stamp list");
    }

    /// <summary>
    /// The state and the blocker are checked together, because a tap made while the receiver is
    /// still on would meet the blocker instead of the profile.
    /// </summary>
    private void BackToProfile() => RunUntil(() => StateName == "Status" && !Popups.ReceiverOn, "the profile again");

    /// <summary>
    /// The order matters: log in, load the own record, then show. The id alone can arrive while the
    /// profile is still being set up, and IsStatus alone could belong to a profile shown earlier,
    /// so the wait asks for both.
    /// </summary>
    private void OpenOther()
    {
        LogIn();
        LoadMyData();
        PlayerStatus.Manager.Show(Other, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true, "the other player's profile");
    }

    /// <summary>
    /// Reads the server's side of the wait: stamp_times in the account's party data, keyed by the
    /// target's id as culture-independent text, here "900001". A missing table or entry gives 0,
    /// meaning no stamp was recorded for that player.
    /// </summary>
    private int StoredWait(string key) =>
        Server.Store.Transact(Server.Store.FindAccount(key)!, s => s.Json("party")["stamp_times"]?[Other.ToString(System.Globalization.CultureInfo.InvariantCulture)]?.GetValue<int>() ?? 0);

    /// <summary>
    /// Value is read only after stepping until the reply is done. UserManager must hold the record
    /// before a profile opens, as later steps read and change it there.
    /// </summary>
    private void LoadMyData()
    {
        var my = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
    }

    [Fact]
    public void A_stamp_chosen_and_cancelled_sends_nothing_and_a_stamp_confirmed_is_sent_and_starts_the_wait()
    {
        // The key is kept so that the same account can be found in the server's store at the end;
        // the other helpers log in without one.
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        LoadMyData();
        PlayerStatus.Manager.Show(Other, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true, "the other player's profile");

        OpenStamps();
        // The list hides the profile's stamp button while open, with the blocker behind it.
        Assert.False(Panel.StampButton.GameObject.ActiveSelf);
        Assert.True(Popups.ReceiverOn);
        RunUntil(() => Panel.StampPicturesShown == 6, "every stamp's picture");
        Popups.StampCommentSelect.BtnSelect(3);
        // The confirmation shows the stamp's picture once the list has folded away behind it.
        RunUntil(() => StateName == "StampConfirm" && Panel.StampConfirmOpen && !Popups.StampCommentSelect.GameObject.ActiveSelf, "the confirmation");
        Assert.True(Panel.StampPictureShown);
        Assert.True(Panel.StampButton.GameObject.ActiveSelf);
        Popups.StampComfirm.BtnCancel();
        BackToProfile();
        // BackToProfile does not look at the confirmation itself, so its folding away is awaited
        // separately before the list is opened again.
        RunUntil(() => !Popups.StampComfirm.GameObject.ActiveSelf, "the confirmation folded away");
        // Cancelling keeps the chosen id: 3 is still selected here. A completed sending is what
        // sets it back to 0, as checked further down.
        Assert.Equal(3, Panel.SelectStampId);
        Assert.DoesNotContain(Server.Requests, r => r.Path == Send);

        // The close button of the list is stamp 0: it only closes.
        OpenStamps();
        Popups.StampCommentSelect.BtnSelect(0);
        BackToProfile();
        Assert.False(Panel.StampsOpen || Panel.StampConfirmOpen);
        Assert.True(Panel.StampButton.GameObject.ActiveSelf);

        OpenStamps();
        Popups.StampCommentSelect.BtnSelect(2);
        RunUntil(() => StateName == "StampConfirm" && Panel.StampConfirmOpen, "the confirmation");
        Popups.StampComfirm.BtnOk();
        RunUntil(() => StateName == "StampSent" && Panel.StampSentOpen, "the sent panel");
        Assert.Equal(0, Panel.SelectStampId);
        Assert.True(Log.Contains(LogLevel.Debug, "[Analytics] event send_stamp_message"));
        // The request log covers the whole test, so a single entry also proves that the cancelled
        // stamp 3 and the close button sent nothing.
        var sent = Assert.Single(Server.Requests, r => r.Path == Send);
        Assert.Equal(2, sent.Body!["chat_stamp_id"]!.GetValue<long>());
        Assert.Equal(Other, sent.Body!["target_user_id"]!.GetValue<long>());
        // The wait is checked on both sides: the time in the client's loaded detail, which makes
        // the next tap refuse, and the time the server stored.
        Assert.True(PlayerStatus.Manager.Data!.UserDetail!.next_chat_stamp_sendable_time > 0);
        Assert.True(StoredWait(key) > 0);

        // The wait runs: a second tap tells it instead of opening the list.
        Popups.FinishStampSend.BtnOk();
        RunUntil(() => StateName == "StampSentClose", "the sent panel closing");
        BackToProfile();
        Assert.False(Panel.StampSentOpen);
        Panel.OnStampMessage();
        // Nothing happening cannot be awaited, so a few steps give a wrongly opened list the time
        // to show itself before the checks.
        for (var i = 0; i < 5; i++) Host.Step();
        Assert.False(Panel.StampsOpen);
        Assert.Equal("Status", StateName);
    }

    /// <summary>
    /// Show without an id opens the logged-in player's own profile. The wait therefore asks for
    /// Myself, where OpenOther compares an id.
    /// </summary>
    private void OpenOwnProfile()
    {
        LogIn();
        LoadMyData();
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.Myself == true && PlayerStatus.Manager.Status?.IsStatus == true, "the own profile");
    }

    /// <summary>What a tap at a screen point (from the lower left) would reach first, by the event system's order.</summary>
    private static GameObject? FirstHit(System.Numerics.Vector2 at)
    {
        // Uses the current event system, or creates one if the scenes brought none. RaycastAll
        // fills the list in hit order, so the first entry is what a tap would reach; an empty list
        // gives null.
        var events = Platform.EventSystems.EventSystem.Current
            ?? new GameObject("EventSystem", typeof(Platform.EventSystems.EventSystem)).GetComponent<Platform.EventSystems.EventSystem>()!;
        var hits = new List<Platform.EventSystems.RaycastResult>();
        events.RaycastAll(new Platform.EventSystems.PointerEventData(events) { Position = at }, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    /// <summary>
    /// Walks from the object up to its root and inserts each name in front, so C under B under A
    /// reads "/A/B/C". Null gives "/". It only serves the failure messages.
    /// </summary>
    private static string Path(GameObject? go)
    {
        var names = new List<string>();
        for (var t = go?.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return "/" + string.Join("/", names);
    }

    /// <summary>
    /// Compares the name of the topmost ancestor, which tells the chrome's hierarchy from the
    /// profile's without depending on which child was hit. No hit counts as false.
    /// </summary>
    private static bool Under(GameObject? go, string root) => go is not null && go.Transform.Root.GameObject.Name == root;

    [Fact]
    public void The_profiles_cameras_put_the_lifted_chrome_between_its_back_and_front_canvases_and_give_it_back_on_close()
    {
        // The chrome has to be loaded before the profile opens, or there would be nothing for the
        // profile to lift.
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        RunUntil(() => Global.Manager.Instance is not null, "the chrome");
        var chrome = Global.Manager.Instance!.GetComponent<Platform.UI.Canvas>()!;
        // Taken before the profile opens, because opening changes the order; the last check
        // compares against this value.
        var authored = chrome.SortingOrder;
        OpenOther();
        var back = Panel.Canvas.Camera;
        var front = Popups.Camera!;
        Assert.True(back.IsActiveAndEnabled && front.IsActiveAndEnabled);
        Assert.True(back.DepthIsOverlayOrder && front.DepthIsOverlayOrder);
        Assert.Same(back, Panel.Canvas.GetComponent<Platform.UI.Canvas>()!.DrawCamera);
        // Lift and menu at the back camera's depth + 0.1 and + 0.2: the chrome sorts over the back, under the front.
        Assert.InRange(chrome.SortingOrder, back.Depth + 0.2f, front.Depth);

        // A tap on the footer's supply button reaches the chrome over the profile's full-screen back; with a popup up,
        // the popup's blocker takes it.
        var footer = new System.Numerics.Vector2(269, 60);
        Host.Step();
        Assert.True(Under(FirstHit(footer), "GlobalMenu"), $"the footer is hit first, not {Path(FirstHit(footer))}");
        OpenStamps();
        Assert.True(Under(FirstHit(footer), "Status"), $"the stamp list's blocker is hit first, not {Path(FirstHit(footer))}");
        Popups.StampCommentSelect.BtnSelect(0);
        BackToProfile();

        PlayerStatus.Manager.Close();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile parked");
        // Parking keeps the scene but switches both cameras off, and the chrome's order returns to
        // the value read at the start.
        Assert.False(back.IsActiveAndEnabled || front.IsActiveAndEnabled);
        Assert.Equal(authored, chrome.SortingOrder);
    }

    [Fact]
    public void The_stand_pictures_are_in_once_the_profile_shows_and_the_one_page_edits_are_the_players_own()
    {
        OpenOther();
        var asset = PlayerStatus.Manager.Asset!;
        // The set-up waits for both stands: the girl stands behind the profile as soon as it shows.
        Assert.True(asset.WeaponTexture is { complete: true } && asset.JobTexture is { complete: true });
        Assert.True(Panel.Canvas.GirlShown);
        Assert.False(Panel.OnePage.AnyOwnButtonShown);

        PlayerStatus.Manager.Close();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile parked");
        // Closing lets go of the weapon picture, so a later opening cannot lean on the one loaded
        // for the other player.
        Assert.Null(asset.WeaponTexture);
        PlayerStatus.Manager.Show();
        RunUntil(() => PlayerStatus.Manager.Data?.Myself == true && PlayerStatus.Manager.Status?.IsStatus == true, "the own profile");
        Assert.True(Panel.OnePage.OwnButtonsShown);
        Assert.True(Panel.Canvas.GirlShown);
    }

    [Fact]
    public void The_own_profile_issues_a_transfer_password_shows_it_once_and_a_declined_reissue_sends_nothing()
    {
        OpenOwnProfile();
        var state = PlayerStatus.Manager.Status!;
        // First issue: no warning, the issue question straight away.
        Panel.OnRegister();
        RunUntil(() => Panel.RegisterConfirm.IsActive, "the issue panel");
        Assert.True(state.IsRegister);
        Assert.Null(Dialogs.Current);
        Panel.RegisterConfirm.OnButton();
        RunUntil(() => Dialogs.Current?.Text == PlayerStatus.UI.RegisterConfirm.IssueQuestion, "the issue question");
        // A no shows the panel again, a yes issues.
        Dialogs.PressNo();
        RunUntil(() => Panel.RegisterConfirm.IsActive && Dialogs.Current is null, "the panel again");
        // The no has been answered and the panel is back, yet the issuing path was not called.
        // Without this check the single request counted later could have come from the declined
        // question.
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_account");
        Panel.RegisterConfirm.OnButton();
        RunUntil(() => Dialogs.Current is not null, "the issue question again");
        Dialogs.PressOk();
        RunUntil(() => Panel.RegisterResult.IsActive && state.Owner!.CurrentRootStateName == "RegisterResult", "the issued password");
        Assert.Single(Server.Requests, r => r.Path == "/user_account" && r.Method == "PUT");
        var account = PlayerStatus.Manager.Data!.Account!;
        // The code is shown in pieces of SubstringAtCount(3) joined by commas, while the password
        // is shown unchanged. Both expected values come from the account in the client's data, not
        // from the panel.
        Assert.Equal((string.Join(",", account.user_code!.SubstringAtCount(3)), account.password), (Panel.RegisterResult.CodeShown, Panel.RegisterResult.PassShown));
        Panel.RegisterResult.CopyButton();
        // The copied text takes the code in its displayed form, commas included, not the raw
        // user_code.
        Assert.Equal("ID:" + Panel.RegisterResult.CodeShown + ";PASSWORD:" + account.password, Platform.Device.Device.Current.Clipboard.Text);
        Dialogs.PressOk();
        // Confirming the message that follows the copy closes that message only; the password
        // panel stays until OnRegisterClose.
        Assert.True(Panel.RegisterResult.IsActive);

        // Closed: the password leaves the panel and the data.
        Panel.OnRegisterClose();
        RunUntil(() => state.IsStatus && !Panel.RegisterResult.IsActive, "the profile after the transfer");
        Assert.Equal(("", ""), (Panel.RegisterResult.CodeShown, Panel.RegisterResult.PassShown));
        // Clearing the labels is not enough: the account must also leave the shared data, where
        // another panel could still read it.
        Assert.Null(PlayerStatus.Manager.Data!.Account);

        // Issued before: the warning; a no returns to the profile without issuing again.
        Panel.OnRegister();
        RunUntil(() => Dialogs.Current?.Text == PlayerStatus.Task.ActionRegister.ReregisterMessage, "the re-issue warning");
        Assert.Equal(PlayerStatus.Task.ActionRegister.ReregisterTitle, Dialogs.Current!.Title);
        Dialogs.PressNo();
        RunUntil(() => state.IsStatus, "back on the profile");
        Assert.False(Panel.RegisterConfirm.IsActive);
        // Counts requests of any method on this path since the start of the test. The one found is
        // the first issue, so the declined warning added none.
        Assert.Single(Server.Requests, r => r.Path == "/user_account");
    }

    [Fact]
    public void The_one_page_record_card_comes_in_with_its_page_lifts_in_the_record_view_and_comes_down_on_back()
    {
        OpenOwnProfile();
        var page = Panel.OnePage;
        var state = PlayerStatus.Manager.Status!;
        Assert.False(page.IsShow);
        Panel.OnOnePage();
        // Five steps must be fewer than the card's entrance takes; if that animation is shortened,
        // this number has to shrink with it.
        Host.Step(5);
        // Still playing: not yet shown.
        Assert.False(page.IsShow);
        RunUntil(() => page.IsShow, "the card in");
        page.OnRecord();
        RunUntil(() => state.IsRecord && page.IsRecord, "the record view");
        // The record view enlarges the card to 1.3 times its size, compared to three decimals.
        // Going back must restore exactly 1, otherwise the card would stay enlarged on the page.
        Assert.Equal(1.3f, page.Record.Transform.LocalScale.X, 3);
        // Back from the record view leads to the one-page profile and does not close the whole
        // profile, hence the wait for IsShow together with IsStatus.
        PlayerStatus.Manager.Instance!.OnBack();
        RunUntil(() => state.IsStatus && page.IsShow, "back on the one-page profile");
        Assert.Equal(1f, page.Record.Transform.LocalScale.X, 3);
        Panel.OnProfile();
        RunUntil(() => page.IsHide, "the card out with its page");
    }

    [Fact]
    public void Each_failure_of_the_transfer_requests_shows_its_dialog_and_keeps_no_password()
    {
        // The host is passed as a function, so it is read when needed and not captured once. A run
        // counts as finished when the password panel is up, or when the profile is waiting again
        // after the status request has gone out; the second part is what ends a run that failed.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // The constructor registered the content for the first run only, so a new run
                // repeats it before anything is opened.
                StartNewRun();
                GameContent.Register();
            },
            Start = () =>
            {
                OpenOwnProfile();
                Panel.OnRegister();
            },
            Drive = () =>
            {
                // The guards make repeated calls harmless: the button is pressed while the issue
                // panel is free of dialogs and no issue request exists yet. Without the request
                // check a failed issue would be sent again. The path is compared whole, so
                // "/user_account_status" does not count as one.
                if (Panel.RegisterConfirm.IsActive && Dialogs.Current is null && !Server.Requests.Any(r => r.Path == "/user_account")) Panel.RegisterConfirm.OnButton();
                if (Dialogs.Current?.Text == PlayerStatus.UI.RegisterConfirm.IssueQuestion) Dialogs.PressOk();
            },
            Include = r => r.Path is "/user_account_status" or "/user_account",
            Finished = () => Panel.RegisterResult.IsActive || PlayerStatus.Manager.Status?.IsStatus == true && Server.Requests.Any(r => r.Path == "/user_account_status"),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                // After a failure neither the data nor the panel may hold a password, whichever of
                // the two requests failed.
                Assert.Null(PlayerStatus.Manager.Data!.Account);
                Assert.False(Panel.RegisterResult.IsActive);
            },
        };
        // Several cases can share a path, so duplicates are dropped. Ordinal order puts
        // "/user_account" first, as it is the beginning of the other. The comparison fails if the
        // sweep missed either request.
        Assert.Equal(["/user_account", "/user_account_status"], sweep.Run().Select(c => c.Path).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_blocked_player_is_released_only_after_the_offer_and_its_confirmation_and_then_takes_stamps()
    {
        const string Cancel = "/user_blockings/cancel";
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        // Another real player, who typed markup into her name.
        var them = Server.Store.Register(Guid.NewGuid().ToString("N"));
        Server.Store.Transact(them, s => s.Player["name"] = "<b>リオ</b>");
        var other = them.UserId;
        // The block is written to the store before the record and the profile are loaded, so the
        // fetched detail already arrives with blocking set.
        Server.Store.Transact(account, s => s.Json("party")["blocked_user_ids"] = new System.Text.Json.Nodes.JsonArray(other));
        LoadMyData();
        PlayerStatus.Manager.Show(other, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == other && PlayerStatus.Manager.Status?.IsStatus == true, "the other player's profile");
        // This reference is kept to the end: the release has to clear the flag on this very
        // object, as the wait after the confirmation watches it.
        var detail = PlayerStatus.Manager.Data!.UserDetail!;
        Assert.True(detail.blocking);
        var dialogs = SceneFront.Instance!.Dialogs;
        // The boxes draw markup, so her name goes in shown as typed.
        var name = Platform.Rendering.RichText.Escape(detail.user!.name ?? "");
        // Guards the test's own premise. If escaping left the name unchanged, the text comparisons
        // below could not tell an escaped name from a raw one.
        Assert.NotEqual(detail.user!.name, name);

        // Declined at either question: nothing is sent.
        foreach (var declineAt in new[] { 1, 2 })
        {
            // Round 1 says no to the offer. Round 2 accepts the offer and says no to the
            // confirmation. Both have to end with no dialog open and no cancel request.
            Panel.OnStampMessage();
            Assert.False(Panel.StampsOpen);
            RunUntil(() => dialogs.Current is not null, "the offer");
            Assert.StartsWith(Vorel.Message.Confirm("chat_block_release_text", name), dialogs.Current!.Text);
            if (declineAt == 1) dialogs.PressNo();
            else
            {
                dialogs.PressOk();
                RunUntil(() => dialogs.Current?.Text.StartsWith(Vorel.Message.Confirm("chat_block_release_confirm_text", name), StringComparison.Ordinal) == true, "the confirmation");
                dialogs.PressNo();
            }
            RunUntil(() => dialogs.Current is null, "the dialogs closed");
            Assert.DoesNotContain(Server.Requests, r => r.Path == Cancel);
        }

        Panel.OnStampMessage();
        RunUntil(() => dialogs.Current is not null, "the offer");
        dialogs.PressOk();
        RunUntil(() => dialogs.Current?.Text.StartsWith(Vorel.Message.Confirm("chat_block_release_confirm_text", name), StringComparison.Ordinal) == true, "the confirmation");
        dialogs.PressOk();
        RunUntil(() => !detail.blocking && dialogs.Current?.Text == "ブロックを解除しました", "the release and its message");
        // One request over all three rounds, carrying the released player's id; the two declined
        // rounds therefore sent none.
        Assert.Equal(other, Assert.Single(Server.Requests, r => r.Path == Cancel).Body!["target_user_id"]!.GetValue<long>());
        // The server's list held just this player, so a successful release leaves it empty.
        Assert.Equal(0, Server.Store.Transact(account, s => s.Json("party")["blocked_user_ids"]!.AsArray().Count));
        dialogs.PressOk();
        RunUntil(() => dialogs.Current is null, "the message closed");
        // The profile must be back in its waiting state before the next tap, which OpenStamps
        // makes at once.
        RunUntil(() => PlayerStatus.Manager.Status?.IsStatus == true, "the profile waiting again after the release");
        // Released, the stamp button opens the stamps at once.
        OpenStamps();
    }

    /// <summary>
    /// The message data changes in both cases, but the redraw depends on the channel in view: with
    /// OneWord, where the stamps lie, the filter refreshes once, and with Initialize it does not
    /// refresh.
    /// </summary>
    [Theory]
    [InlineData(LogChatEngine.ChatType.OneWord, 1)]
    [InlineData(LogChatEngine.ChatType.Initialize, 0)]
    public void A_released_players_stamp_messages_in_the_chat_show_again_and_the_stamp_channel_is_drawn_again(LogChatEngine.ChatType shown, int refreshes)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        Server.Store.Transact(account, s => s.Json("party")["blocked_user_ids"] = new System.Text.Json.Nodes.JsonArray(Other));
        LoadMyData();
        // The chat is assembled by hand, with just the canvas and message filter this test reads,
        // and exists before the release so that the release can reach it.
        var chat = new GameObject("Chat").AddComponent<LogChatEngine.ChatManager>();
        chat.UI = chat.GameObject.AddComponent<LogChatEngine.UI.UICanvas>();
        chat.UI.Message = chat.GameObject.AddComponent<LogChatEngine.UI.MessageFilter>();
        chat.CurrentType = shown;
        Model.Message Stamp(int user) => new() { user_id = user, message_type = "Stamp", blocking = true };
        var released = Stamp(Other);
        // The control case: a message from a player who is not released. It must stay blocked, or
        // the release would be clearing flags without looking at the sender.
        var stillBlocked = Stamp(900003);
        chat.Data.AddMessage(LogChatEngine.ChatType.OneWord, [released]);
        chat.Data.AddMessage(LogChatEngine.ChatType.OneWord, [stillBlocked]);
        PlayerStatus.Manager.Show(Other, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true, "the other player's profile");
        var dialogs = SceneFront.Instance!.Dialogs;
        var name = Platform.Rendering.RichText.Escape(PlayerStatus.Manager.Data!.UserDetail!.user!.name ?? "");

        Panel.OnStampMessage();
        RunUntil(() => dialogs.Current is not null, "the offer");
        dialogs.PressOk();
        RunUntil(() => dialogs.Current?.Text.StartsWith(Vorel.Message.Confirm("chat_block_release_confirm_text", name), StringComparison.Ordinal) == true, "the confirmation");
        dialogs.PressOk();
        RunUntil(() => dialogs.Current?.Text == "ブロックを解除しました", "the release's message");

        Assert.False(released.blocking);
        Assert.True(stillBlocked.blocking);
        Assert.Equal(refreshes, chat.UI.Message.Refreshes);
    }

    [Fact]
    public void Each_failure_of_a_stamp_sending_shows_its_dialog_and_starts_no_wait()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
            },
            Start = () =>
            {
                // The start goes all the way to the OK button, so the sending is under way when
                // the sweep takes over and no Drive step is needed.
                OpenOther();
                OpenStamps();
                Popups.StampCommentSelect.BtnSelect(1);
                RunUntil(() => StateName == "StampConfirm" && Panel.StampConfirmOpen, "the confirmation");
                Popups.StampComfirm.BtnOk();
            },
            Include = r => r.Path == Send,
            Finished = () => Panel.StampSentOpen || Server.Requests.Any(r => r.Path == Send) && !Panel.StampSending && StateName == "Status",
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.False(Panel.StampSentOpen);
                // Zero means no wait was started on the client, so a failed sending does not cost
                // the player the next stamp.
                Assert.Equal(0, PlayerStatus.Manager.Data!.UserDetail!.next_chat_stamp_sendable_time);
            },
        };
        Assert.Equal([Send], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void Each_failure_of_the_profiles_fetch_shows_its_dialog_closes_it_and_keeps_no_detail()
    {
        var user = $"/users/{Other}";
        // Remembers that the profile was open at some time in this run. A closed profile looks the
        // same before it opens and after it gave up, so without the flag a run could count as
        // finished before it began.
        var opened = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                GameContent.Register();
                // Login and player record belong to the preparation here, which leaves Start with
                // nothing but the opening whose fetch is under test.
                LogIn();
                LoadMyData();
                opened = false;
            },
            Start = () => PlayerStatus.Manager.Show(Other, null),
            Include = r => r.Path == user,
            Drive = () => opened |= PlayerStatus.Manager.Instance is { IsOpen: true },
            // Shown, or given up: closed again once its failure was told.
            Finished = () => (PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true)
                || (opened && PlayerStatus.Manager.Instance is { IsOpen: false } && SceneFront.Instance?.Dialogs.Current is null),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Null(PlayerStatus.Manager.Data?.UserDetail),
        };
        Assert.Equal([user], sweep.Run().Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_tab_slides_its_panel_in_from_the_right_over_a_third_of_a_second_and_the_tab_in_front_ignores_a_tap()
    {
        OpenOther();
        // Lets the opening settle, so that the positions read next come from the tabs alone.
        Host.Step(30);
        var (profile, record) = (Panel.ProfileRect, Panel.RecordRect);
        Assert.Equal((0f, true, false), (profile.AnchoredPosition.X, profile.GameObject.ActiveSelf, record.GameObject.ActiveSelf));
        Panel.OnRecord();
        // Both move at once: the record from its width away, the profile out to it, faded as they go.
        Assert.Equal((PlayerStatus.UI.ProfileTab.Record, record.Rect.Width), (Panel.Current, record.AnchoredPosition.X));
        Assert.Equal(0f, record.GetComponent<Platform.UI.CanvasGroup>()!.Alpha);
        // After 9 steps both panels must be strictly between their end points; the margin of 1
        // excludes a panel that has not started or has already arrived. With the 12 steps that
        // follow, 21 in all, the slide is over.
        Host.Step(9);
        Assert.InRange(record.AnchoredPosition.X, 1f, record.Rect.Width - 1f);
        Assert.InRange(profile.AnchoredPosition.X, 1f, profile.Rect.Width - 1f);
        Host.Step(12);
        Assert.Equal((0f, 1f), (record.AnchoredPosition.X, record.GetComponent<Platform.UI.CanvasGroup>()!.Alpha));
        Assert.False(profile.GameObject.ActiveSelf);
        // The tab in front again: nothing moves.
        Panel.OnRecord();
        Host.Step(1);
        // A restarted slide would have put the record back near its full width after this one
        // step.
        Assert.Equal(0f, record.AnchoredPosition.X);
        Panel.OnProfile();
        Host.Step(21);
        Assert.Equal((0f, true, false), (profile.AnchoredPosition.X, profile.GameObject.ActiveSelf, record.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_one_page_panel_shows_the_record_card_in_reply_order_and_the_guild_only_with_one()
    {
        OpenOther();
        Panel.OnOnePage();
        var page = Panel.OnePage;
        Assert.True(Panel.OnePageOpen);
        Assert.Equal("12<size=80%>勝</size> 3<size=80%>敗</size>", page.PastRecordsShown);
        Assert.Equal("2勝 1敗", page.Record.TodayShown);
        Assert.Equal("12勝 3敗", page.Record.TotalShown);
        // Two entries and six counters: the first two show the counts, the rest are hidden.
        Assert.Equal([true, true, false, false, false, false], page.Record.RankCounts.Select(c => c.IsShown));
        Assert.Equal(["2回", "5回"], page.Record.RankCounts.Take(2).Select(c => c.Shown));
        Assert.Equal("蒼の剣団", page.GuildShown);
        Assert.True(page.GuildButtonShown);
        Assert.False(page.IdCopyShown);
        // Each figure in its own label, and the job's class as its picture.
        var d = PlayerStatus.Manager.Data!.UserDetail!;
        var u = d.user!;
        // Formats with the invariant culture, so the expected figures do not depend on the
        // machine's settings.
        string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The order of this list is the order of the labels. The weapon's name comes from the
        // looked-up weapon, then from the name in the reply, then is empty; the other texts that
        // may be missing also fall back to empty.
        Assert.Equal([N(u.rank), N(d.title_count), u.TryGetLeaderWeapon()?.name ?? u.leader_weapon?.name ?? "", u.current_job?.name ?? "",
            N(d.user_weapon_total_mature), u.pvp_class ?? "", d.tower ?? "", N(d.user_weapon_count), N(d.user_weapon_total_level),
            N(d.user_job_count), N(d.user_job_total_level), N(d.user_picture_count)], page.FiguresShown);
        Assert.NotNull(page.JobClassShown);
        // The rarity is held between 1 and 6 before the icon is chosen: a missing job counts as 0
        // and takes icon 1, and a 9 would take icon 6.
        Assert.Same(Vorel.UI.IconAtlas.JobRarityIcon(Math.Clamp(u.current_job?.rarity ?? 0, 1, 6)), page.JobClassShown);
        RunUntil(() => page.GirlShown, "the leader girl's picture");

        // A player without a guild: no name, no button; the tabs hide the page again.
        PlayerStatus.Manager.Show(900004, null);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == 900004 && PlayerStatus.Manager.Status?.IsStatus == true, "the guildless player");
        Panel.OnOnePage();
        Assert.Equal("", page.GuildShown);
        Assert.False(page.GuildButtonShown);
        Panel.OnRecord();
        Assert.False(Panel.OnePageOpen);
    }

    [Fact]
    public void A_guild_asked_for_with_a_profile_is_forgotten_once_the_profile_is_shown()
    {
        LogIn();
        LoadMyData();
        PlayerStatus.Manager.ShowOpenGuild(Other, 987654, null);
        RunUntil(() => PlayerStatus.Manager.Status?.IsStatus == true, "the profile");
        Assert.Equal(Other, PlayerStatus.Manager.Data?.UserDetail?.user?.id);
        // The requested guild is reset to 0 once it has been used; kept, it would still be pending
        // when another profile is shown.
        Assert.Equal(0, PlayerStatus.Manager.Status!.OpenGuildId);
    }

    [Fact]
    public void A_profile_opened_over_another_takes_its_close_action_and_back_returns_then_closes_once_into_the_parked_scene()
    {
        LogIn();
        LoadMyData();
        var loads = 0;
        // Subscribed before the first opening so that it counts every load of the profile's scene.
        // It has to stay at 1, since a closed profile is parked and shown again without loading.
        Host.Engine.Scenes.SceneLoaded += (scene, _) => loads += scene.Name == PlayerStatus.Manager.SceneName ? 1 : 0;
        var first = 0;
        var second = 0;
        // A second opening while the first is still being set up is taken up once the profile waits.
        PlayerStatus.Manager.Show(Other, () => first++);
        // Waits for the id alone and leaves out IsStatus on purpose: the second opening has to
        // come while the first may still be setting up.
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other, "the other player's profile");
        PlayerStatus.Manager.Show(900004, () => second++);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == 900004 && PlayerStatus.Manager.Status?.IsStatus == true, "the profile opened over it");

        // The back key: to the first profile, then closed.
        PressBack();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true, "back on the first profile");
        Assert.True(PlayerStatus.Manager.IsActive);
        PressBack();
        Assert.False(PlayerStatus.Manager.IsActive);
        // The profile is already closing. A further Close and another back key must not run the
        // close action again.
        PlayerStatus.Manager.Close();
        PressBack();
        RunUntil(() => PlayerStatus.Manager.Status?.IsStandby == true, "the profile parked");
        // The second opening's action replaced the first one's, so the first never runs and the
        // second runs once, in spite of the repeated closing.
        Assert.Equal((0, 1), (first, second));
        // A parked scene is listed among those that may be unloaded; showing the profile again has
        // to take it off the list, as the last check confirms.
        Assert.Contains(PlayerStatus.Manager.SceneName, Vorel.SceneManager.UnloadScenes);

        PlayerStatus.Manager.Show(Other, () => first++);
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == Other && PlayerStatus.Manager.Status?.IsStatus == true, "the profile again");
        Assert.Equal(1, loads);
        Assert.DoesNotContain(PlayerStatus.Manager.SceneName, Vorel.SceneManager.UnloadScenes);
    }

    /// <summary>
    /// Holds Escape for one step and releases it for another. Without the release, a second call
    /// would look like one long press and not a new one.
    /// </summary>
    private void PressBack()
    {
        Host.Engine.Input.Feed(default, false, [KeyCode.Escape]);
        Host.Step(1);
        Host.Engine.Input.Feed(default, false);
        Host.Step(1);
    }

    [Fact]
    public void Stamps_disabled_for_the_player_forbid_the_button_and_a_tap_only_warns()
    {
        OpenOther();
        var my = UserManager.Data!;
        // Changes the loaded record directly, so RefreshStamp has to be called for the button to
        // follow.
        my.enable_chat_stamp = false;
        Panel.RefreshStamp();
        Panel.OnStampMessage();
        Assert.False(Panel.StampsOpen);
        Assert.Single(Front.Warnings);

        // With the flag back on, the same tap opens the list, which shows that the flag alone had
        // held it back.
        my.enable_chat_stamp = true;
        Panel.RefreshStamp();
        OpenStamps();
    }

    [Fact]
    public void Another_players_guild_name_is_drawn_literally_on_both_panels()
    {
        OpenOther();
        const string marked = "<color=red><size=200>赤</size></color>";
        var data = PlayerStatus.Manager.Data!;
        // The name is planted in the client's loaded data, after the profile was drawn. Both
        // panels are therefore filled again below, by Setup and by SetTexts.
        data.UserDetail!.user!.guild!.name = marked;
        Panel.Status.Setup();
        Panel.OnOnePage();
        Panel.OnePage.SetTexts(data);
        Assert.Equal((marked, marked), (Panel.Status.GuildShown, Panel.OnePage.GuildShown));
        foreach (var panel in new Behaviour[] { Panel.Status, Panel.OnePage })
        {
            // The argument true includes inactive objects, needed because the status panel may be
            // hidden behind the one-page panel. The label must hold the name unchanged and have
            // rich text off, unlike the dialogs above, which draw markup and so receive an escaped
            // name.
            var label = Assert.Single(panel.GameObject.GetComponentsInChildren<Platform.UI.Text>(true), t => t.Value == marked);
            Assert.False(label.SupportRichText, $"{panel.GetType().Name}: the guild name is read as markup");
        }
    }
}
