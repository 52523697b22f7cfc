/*
 * Drives the front layer's boxes through the loaded scene: a test opens a box by a SceneFront call
 * or on the box itself, steps the host's time so the animation runs, taps scene paths, and reads
 * back texts, visibility and callbacks. Many callbacks come only after the closing animation, so
 * tests wait with RunUntil and often step on a little to catch a second answer. Recovery requests
 * are replaced by delegates that answer in place. RecoveryConfirm.Player is static, so the
 * recovery window tests save it first and put it back in a finally block.
 */
using System.Numerics;
using Model;
using Platform;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The authored front layer's animated boxes, the store button and the two supply popups, answered by taps.</summary>
public class FrontBoxTests : ShellTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list starts empty and
    /// counts only the addresses opened by that case.
    /// </summary>
    private readonly List<Uri> _opened = [];

    /// <summary>
    /// Browser.Opener is static, so it is pointed at this instance's list before each case. Opened
    /// addresses are then recorded here instead of starting a real browser.
    /// </summary>
    public FrontBoxTests() => Browser.Opener = _opened.Add;

    /// <summary>
    /// The path is relative to the front's transform, unlike the full "/Forefront/..." paths that
    /// Tap and Drawn take. A wrong path ends in a null reference, which fails the test.
    /// </summary>
    private static string TextAt(SceneFront front, string path) => SceneLookup.Find<Text>(front.Transform, path)!.Value;

    /// <summary>
    /// Reads the state in the hierarchy, so a child whose own flag is on still counts as hidden
    /// while a parent is inactive.
    /// </summary>
    private static bool Shown(SceneFront front, string path) => SceneLookup.Child(front.Transform, path)!.ActiveInHierarchy;

    [Fact]
    public void A_box_tapped_while_it_opens_closes_at_once_and_answers_once_after_its_closing()
    {
        LoadFront();
        var answers = new List<bool>();
        SceneFront.TryShowSelect("本当に？", "", answers.Add);
        Host.Step(2); // still opening (0.2 s)
        Tap("/Forefront/Box/No");
        Tap("/Forefront/Box/Yes"); // while it closes: ignored
        Assert.Empty(answers);
        // A tenth of a second is too short for the closing to end, so the answer must still be
        // held back here.
        Host.StepSeconds(0.1);
        Assert.Empty(answers);
        RunUntil(() => answers.Count > 0, "the answer");
        // Time beyond the first answer gives the ignored Yes tap a chance to show up as a second
        // entry. The list must hold the single false from No.
        Host.StepSeconds(0.3);
        Assert.Equal([false], answers);
        Assert.False(Drawn("/Forefront/Box"));
    }

    /// <summary>
    /// Each row gives the kind to show, the component type expected as the open box, the title it
    /// should carry and the answer recorded. Only the select passes a bool to its caller, so its
    /// answer is the text "True", while the others log "ok".
    /// </summary>
    public static TheoryData<string, Type, string, string> Kinds => new()
    {
        { "confirm", typeof(MessageBoxConfirm), "", "ok" },
        { "accident", typeof(MessageBoxAccident), "", "ok" },
        { "item", typeof(ItemMessageBoxConfirm), "受け取り", "ok" },
        { "select", typeof(MessageBoxSelect), "確認", "True" },
        { "update", typeof(UpdateAlert), "", "ok" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_opens_its_own_box_of_the_prefab_and_answers_its_caller_once(string kind, Type box, string title, string answer)
    {
        var front = LoadFront();
        var view = front.GetComponent<FrontDialogView>()!;
        var calls = new List<string>();
        // The kinds share one scene box but differ in their arguments: confirm passes an
        // alignment, and item and select pass a title. The alignment check below relies on confirm
        // being the only one on the left, with the rest centred.
        switch (kind)
        {
            case "confirm": SceneFront.TryShowConfirm("本文", () => calls.Add("ok"), TextAnchor.MiddleLeft); break;
            case "accident": SceneFront.TryShowAccident("本文", () => calls.Add("ok")); break;
            case "item": SceneFront.TryShowItemConfirm("本文", 2003, "受け取り", () => calls.Add("ok")); break;
            case "select": SceneFront.TryShowSelect("本文", "確認", yes => calls.Add(yes.ToString())); break;
            default: SceneFront.TryShowUpdateVersion("本文", false, () => calls.Add("ok")); break;
        }
        // Opening takes 0.2 s, so 0.3 s leaves the box fully open and ready for a tap.
        Host.StepSeconds(0.3);
        Assert.IsType(box, view.Open);
        Assert.Equal("本文", TextAt(front, "Box/Message"));
        Assert.Equal(kind == "confirm" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, SceneLookup.Find<Text>(front.Transform, "Box/Message")!.Alignment);
        Assert.Equal(title, TextAt(front, "Box/Title"));
        Tap(kind == "select" ? "/Forefront/Box/Yes" : "/Forefront/Box/Ok");
        RunUntil(() => calls.Count > 0, "the answer");
        // The extra wait would reveal a repeated callback, and it lets the box and its shade
        // disappear before they are checked.
        Host.StepSeconds(0.3);
        Assert.Equal([answer], calls);
        Assert.Null(view.Open);
        Assert.False(Drawn("/Forefront/Box"));
        Assert.False(Drawn("/Forefront/Shade"));
    }

    // A question whose text names its buttons shows those words; the next plain question has はい and いいえ again.
    [Theory]
    [InlineData("/Forefront/Box/Yes", true)]
    [InlineData("/Forefront/Box/No", false)]
    public void A_select_with_its_own_button_words_shows_them_and_the_next_plain_one_reads_yes_and_no(string tapped, bool answer)
    {
        var front = LoadFront();
        var answers = new List<bool>();
        // Both questions are asked at once, so the second waits behind the first. That is what
        // shows whether the first one's button words are carried over into a question that names
        // none.
        SceneFront.TryShowSelect(HomeEngine.Task.ActionBattleConfirm.DialogText, "", HomeEngine.Task.ActionBattleConfirm.YesLabel,
            HomeEngine.Task.ActionBattleConfirm.NoLabel, answers.Add);
        SceneFront.TryShowSelect("本文", "", answers.Add);
        Host.StepSeconds(0.3);
        Assert.Equal(("OK", "キャンセル"), (TextAt(front, "Box/Yes/Label"), TextAt(front, "Box/No/Label")));
        // The message quotes the cancel button by its label, so a change to NoLabel alone would
        // leave the text naming a button that is not there. This check keeps the two together.
        Assert.Contains("「キャンセル」", TextAt(front, "Box/Message"), StringComparison.Ordinal);
        Tap(tapped);
        RunUntil(() => answers.Count > 0, "the first answer");
        // The first answer arrives before the second question is on screen, so the changed message
        // is the sign that the next box has taken over.
        RunUntil(() => TextAt(front, "Box/Message") == "本文", "the second question");
        Host.StepSeconds(0.3);
        // Both questions write to the same list. One entry at this point means the second question
        // is open and still unanswered.
        Assert.Equal([answer], answers);
        Assert.Equal(("はい", "いいえ"), (TextAt(front, "Box/Yes/Label"), TextAt(front, "Box/No/Label")));
    }

    [Fact]
    public void A_box_answered_by_code_goes_without_a_second_answer_and_the_next_opens_in_its_place()
    {
        var front = LoadFront();
        var view = front.GetComponent<FrontDialogView>()!;
        var calls = new List<string>();
        SceneFront.TryShowSelect("一つ目", "確認", yes => calls.Add("select " + yes));
        SceneFront.TryShowAccident("二つ目", () => calls.Add("accident"));
        Host.StepSeconds(0.3);
        Assert.IsType<MessageBoxSelect>(view.Open);
        // The answer is given on the dialogs object and not by a tap, so the view has to follow:
        // it drops the select and opens the waiting accident box. The caller must still get its
        // "select False" exactly once.
        front.Dialogs.PressNo();
        Host.StepSeconds(0.3);
        Assert.Equal(["select False"], calls);
        Assert.IsType<MessageBoxAccident>(view.Open);
        Assert.Equal("二つ目", TextAt(front, "Box/Message"));
        // The select's header does not stay over the next box.
        Assert.Equal("", TextAt(front, "Box/Title"));
        Tap("/Forefront/Box/Ok");
        RunUntil(() => calls.Count > 1, "the second answer");
        // Half a second past the second answer leaves room for a stray repeat, then the list and
        // the empty Current show that nothing is left waiting.
        Host.StepSeconds(0.5);
        Assert.Equal(["select False", "accident"], calls);
        Assert.Null(front.Dialogs.Current);
    }

    [Fact]
    public void The_update_alert_opens_the_store_page_and_stays_open()
    {
        var front = LoadFront();
        // Passing true gives an alert without an Ok button. The kinds test passes false and closes
        // its alert through Ok.
        SceneFront.TryShowUpdateVersion(true, null);
        Host.StepSeconds(0.3);
        Assert.False(Drawn("/Forefront/Box/Ok"));
        Tap("/Forefront/Box/Store");
        Host.StepSeconds(0.3);
        // The recorder holds exactly one address, the configured store page, so a single tap opens
        // it once.
        Assert.Equal([new Uri(VorelConfig.Store.URL)], _opened);
        // Opening the page is not an answer: the alert stays the current dialog and its Store
        // button stays drawn, so the player can tap it again.
        Assert.NotNull(front.Dialogs.Current);
        Assert.True(Drawn("/Forefront/Box/Store"));
    }

    /// <summary>
    /// Only the http and https rows open. Another scheme, a local file and an empty address are
    /// refused.
    /// </summary>
    public static TheoryData<string, bool> StoreAddresses => new()
    {
        { "https://store.example.jp/apps/vorel", true },
        { "http://store.example.jp/apps/vorel", true },
        { "market://details?id=jp.example.vorel", false },
        { "file:///etc/passwd", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(StoreAddresses))]
    public void Only_a_web_address_opens_as_the_store_page(string address, bool opens)
    {
        // The return value and the recorder must agree: a refused address returns false and never
        // reaches the opener.
        Assert.Equal(opens, Browser.Open(address));
        Assert.Equal(opens ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void The_gift_box_shows_one_gift_or_a_bulk_receipt_and_calls_back_after_closing()
    {
        var front = LoadFront();
        var box = front.GiftConfirm!;
        var closed = 0;
        // This overload takes a single gift. Its quantity of 3 is shown as "×3", its message goes
        // to the top line, and the empty error message keeps the error line hidden.
        box.Show(new ReceiveGiftResult { quantity = 3, error_message = "" }, new UserGift { name = "MP回復薬", message = "運営からの贈り物です" }, null, () => closed++);
        Host.StepSeconds(0.3);
        Assert.Equal((GiftConfirm.GiftTitle, "運営からの贈り物です", "MP回復薬", "×3"),
            (TextAt(front, "Gift/Title"), TextAt(front, "Gift/Top"), TextAt(front, "Gift/GiftLayout/Name"), TextAt(front, "Gift/GiftLayout/Quantity")));
        Assert.Equal(TextAnchor.MiddleLeft, SceneLookup.Find<Text>(front.Transform, "Gift/Top")!.Alignment);
        Assert.Equal((true, false, false, false), (Shown(front, "Gift/GiftLayout"), Shown(front, "Gift/CountLayout"), Shown(front, "Gift/Bottom"), Shown(front, "Gift/Error")));
        Tap("/Forefront/Gift/Ok");
        // The tap only starts the closing. The callback is held until the box has gone, so the
        // counter is still 0 here.
        Assert.Equal(0, closed);
        RunUntil(() => closed == 1, "the gift box's close");
        Assert.False(box.GameObject.ActiveSelf);

        // The overload without a gift is the bulk receipt: the gift layout gives way to a count,
        // shown as a plain "12" without the "×", and the error text now appears. The counter is
        // shared with the first box, so its close brings it to 2.
        box.Show(new ReceiveGiftResult { received_count = 12, error_message = "受け取れないプレゼントがありました" }, () => closed++);
        Host.StepSeconds(0.3);
        Assert.Equal((GiftConfirm.BulkTop, GiftConfirm.BulkBottom, "12", "受け取れないプレゼントがありました"),
            (TextAt(front, "Gift/Top"), TextAt(front, "Gift/Bottom"), TextAt(front, "Gift/CountLayout/Count"), TextAt(front, "Gift/Error")));
        Assert.Equal((false, true, true), (Shown(front, "Gift/GiftLayout"), Shown(front, "Gift/CountLayout"), Shown(front, "Gift/Error")));
        Tap("/Forefront/Gift/Ok");
        RunUntil(() => closed == 2, "the bulk box's close");
    }

    [Fact]
    public void Three_contents_are_tapped_through_with_the_sound_each_time_and_one_callback_at_the_end()
    {
        var front = LoadFront();
        var box = front.ContentBox!;
        var header = new Texture2D(200, 40) { Name = "reward" };
        // The texture's Name is what Show's "reward" argument is matched with, so this entry has
        // to be in the list before Show is called.
        box.headers.Add(header);
        var closed = 0;
        box.Show(null, "reward", "報酬", "「一」を手に入れました", () => closed++);
        // Enqueue adds pages to the box already showing. They share the callback given to Show,
        // which is why only one callback comes after three pages.
        box.Enqueue(null, "報酬", "「二」を手に入れました");
        box.Enqueue(null, "報酬", "「三」を手に入れました");
        Host.StepSeconds(0.3);
        Assert.Same(header, SceneLookup.Find<RawImage>(front.Transform, "ContentGet/Header")!.Texture);
        // Each turn checks the page before tapping it away, so closed must be 0 even on page 3.
        // The third tap ends the loop with PagesShown still 3 and closed at 1.
        foreach (var (page, expected) in new[] { (1, "「一」を手に入れました"), (2, "「二」を手に入れました"), (3, "「三」を手に入れました") })
        {
            Assert.Equal((page, expected, 0), (box.PagesShown, TextAt(front, "ContentGet/Bottom"), closed));
            Tap("/Forefront/ContentGet/Ok");
            Host.StepSeconds(0.35);
        }
        Assert.Equal((3, 1), (box.PagesShown, closed));
        // The list is empty once the box has closed, so a header texture added for one showing is
        // not there for the next.
        Assert.Empty(box.headers);
        Assert.False(box.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only a bare name that matches an authored picture is found. A name containing a path is
    /// refused even when its last part, as in "popup_header/story_reward", is the name that works
    /// alone. An unknown or empty name just hides the header.
    /// </summary>
    [Theory]
    [InlineData("story_reward", true)]
    [InlineData("no_such_header", false)]
    [InlineData("../scenes/Forefront", false)]
    [InlineData("popup_header/story_reward", false)]
    [InlineData("", false)]
    public void A_header_named_by_the_server_comes_from_the_authored_pictures_and_a_path_is_never_looked_up(string name, bool found)
    {
        var front = LoadFront();
        var box = front.ContentBox!;
        box.Show(null, name, "報酬", "「一」を手に入れました", null);
        Host.StepSeconds(0.3);
        var header = SceneLookup.Find<RawImage>(front.Transform, "ContentGet/Header")!;
        Assert.Equal(found, header.GameObject.ActiveSelf);
        // A found header takes the pixel size of its texture, so pictures of different sizes are
        // not stretched into one fixed frame.
        if (found) Assert.Equal(new Vector2(header.Texture!.Width, header.Texture.Height), header.RectTransform.SizeDelta);
        // The requested name is kept on the shown content even when no picture was found for it.
        Assert.Equal(name, box.Shown!.Header);
    }

    /// <summary>
    /// Stands in for the player's account so that a test can set Diamonds and MP directly. The MP
    /// maximum is fixed at 100 and both TP values at 0, so the TP test follows the Diamond count
    /// instead of the TP.
    /// </summary>
    private sealed class Player : IRecoveryPlayer
    {
        public int Diamond { get; set; }
        public int RealMp { get; set; } = 10;
        public int MaxMP => 100;
        public float RealMpRate => RealMp / 100f;
        public int Tp => 0;
        public int MaxTp => 0;
        /// <summary>
        /// The result holds totals and not differences: mp = 60 with diamond_amount = 2 replaces
        /// whatever was there. ConsumeDiamond, by contrast, subtracts from the current count.
        /// </summary>
        public void SetMpRecoveryResult(MpRecoveryResult result) => (RealMp, Diamond) = (result.mp, result.diamond_amount);
        public void ConsumeDiamond(int count) => Diamond -= count;
        public void SetTpRecoveryResult(TowerBattlePointRecoveryResult result) { }
    }

    [Fact]
    public void The_supply_entry_runs_its_entry_once_and_never_after_the_close_began()
    {
        // Without a Diamond the supply button is refused, whereas MP at the default of 10 out of
        // 100 would allow it.
        var player = new Player { Diamond = 0 };
        RecoveryConfirm.Player = player;
        var front = LoadFront();
        var calls = new List<string>();
        front.ShowSupplyEntry(() => calls.Add("entry"), () => calls.Add("close"));
        Host.StepSeconds(0.3);
        Assert.True(front.Receiver.IsActive);
        Assert.Equal(("10/100", "×0", "×0"), (TextAt(front, "SupplyEntry/Mp"), TextAt(front, "SupplyEntry/Before"), TextAt(front, "SupplyEntry/After")));
        Assert.Equal(FrontSupplyEntry.NoDiamondKey, front.SupplyEntry!.TabooMessage);
        Tap("/Forefront/SupplyEntry/Supply");
        // A warning may still be queued or may already have moved to a pooled text on screen, so
        // both places are searched.
        Assert.Contains("ダイヤが不足しています。", front.Warn.Queued.Concat(front.Warn.Pool.Select(t => t.Text)));

        // The first tap runs the entry at once and starts the close. The second falls into that
        // close and must add nothing, while "close" is logged only when it ends.
        Tap("/Forefront/SupplyEntry/Entry");
        Tap("/Forefront/SupplyEntry/Entry");
        Assert.Equal(["entry"], calls);
        RunUntil(() => calls.Count == 2, "the close action");
        Assert.False(front.Receiver.IsActive);

        // Closed by its close button: no entry at all, and an entry tap while it closes does nothing.
        player.Diamond = 5;
        // Full MP gives a different refusal even with 5 Diamonds in hand, so the taboo message
        // changes from the missing Diamond to the full MP.
        player.RealMp = 100;
        front.ShowSupplyEntry(() => calls.Add("entry again"), () => calls.Add("closed again"));
        Host.StepSeconds(0.3);
        Assert.Equal(FrontSupplyEntry.MpFullKey, front.SupplyEntry.TabooMessage);
        Tap("/Forefront/SupplyEntry/Close");
        Tap("/Forefront/SupplyEntry/Entry");
        RunUntil(() => calls.Count == 3, "the second close");
        Assert.Equal(["entry", "close", "closed again"], calls);
    }

    /// <summary>
    /// The full MP check comes first, so 0 Diamonds at 100 of 100 gives MpFull and not NoDiamond.
    /// The row with 1 Diamond at 99 of 100 is the narrowest case that is still offered.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 100, RecoveryConfirm.MpOffer.Offer)]
    [InlineData(1, 99, 100, RecoveryConfirm.MpOffer.Offer)]
    [InlineData(0, 10, 100, RecoveryConfirm.MpOffer.NoDiamond)]
    [InlineData(5, 100, 100, RecoveryConfirm.MpOffer.MpFull)]
    [InlineData(5, 130, 100, RecoveryConfirm.MpOffer.MpFull)] // above the maximum from items
    [InlineData(0, 100, 100, RecoveryConfirm.MpOffer.MpFull)] // the server refuses a full MP before it counts Diamonds
    public void An_mp_recovery_is_offered_only_below_the_maximum_and_with_a_diamond(int diamonds, int mp, int maxMp, RecoveryConfirm.MpOffer expected) =>
        Assert.Equal(expected, RecoveryConfirm.DecideMpRecovery(diamonds, mp, maxMp));

    // The window used to vanish in the frame it was answered: it pops out through "Hide" first, and only then is the
    // dialog closed (Close raised, blocker down). Answered by either button; the accept's request runs meanwhile.
    [Theory]
    [InlineData("/Forefront/Recovery/Panel/Window/No", SupplyRecoveryConfirm.EventType.Cancel)]
    [InlineData("/Forefront/Recovery/Panel/Window/Yes", SupplyRecoveryConfirm.EventType.Submit)]
    public void The_mp_recovery_window_pops_out_through_its_hide_before_the_dialog_closes(string button, SupplyRecoveryConfirm.EventType answer)
    {
        var saved = RecoveryConfirm.Player;
        try
        {
            RecoveryConfirm.Player = new Player { Diamond = 3, RealMp = 40 };
            var front = LoadFront();
            var box = front.RecoveryBox;
            var events = new List<SupplyRecoveryConfirm.EventType>();
            box.Events += events.Add;
            // Both requests answer inside the call, so no server is involved and the window's
            // timing depends only on its animation. The ExecuteRequest below matters only for the
            // Yes row.
            box.ConfirmRequest = cb => cb.Receive(new ApiCall.MpRecoveryConfirmResponse { transaction_id = 7 });
            box.ExecuteRequest = (_, cb) => cb.Receive(new MpRecoveryResult { mp = 60, diamond_amount = 2 });
            var window = SceneLookup.Child(front.Transform, "Recovery/Panel/Window")!.GetComponent<Platform.Animation.Animator>()!;
            front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Standard);
            Host.StepSeconds(0.3);
            Assert.Equal(SupplyRecoveryConfirm.StandardMessage, TextAt(front, "Recovery/Panel/Window/Message"));
            Assert.Equal("×3", TextAt(front, "Recovery/Panel/Window/Diamond"));
            Assert.False(Shown(front, "Recovery/Panel/Window/Warning"));
            var plate = SceneLookup.Find<Image>(front.Transform, "Recovery/Panel/Window/Yes")!;
            Assert.NotNull(plate.Sprite);
            Assert.Equal(new Vector2(plate.Sprite!.Rect.Width, plate.Sprite.Rect.Height), plate.RectTransform.SizeDelta);
            // After 0.3 s the pop-in is over and the window rests in "Idle". The taps below
            // therefore start the hide from a settled window.
            Assert.True(window.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

            Tap(button);
            Tap(button); // a second tap while it closes changes nothing
            Host.Step(3);
            Assert.True(window.GetCurrentAnimatorStateInfo(0).IsName("Hide"));
            // While "Hide" plays the dialog still counts as active and its frame is still drawn.
            // Close must not have been raised yet, or listeners would act with the window still on
            // screen.
            Assert.True(box.IsActive);
            Assert.True(Drawn("/Forefront/Recovery/Panel/Window/Frame"));
            Assert.DoesNotContain(SupplyRecoveryConfirm.EventType.Close, events);

            RunUntil(() => !box.IsActive, "the end of the hide");
            // One more frame lets the drawing catch up with the dialog that has just closed.
            Host.Step(1);
            Assert.False(Drawn("/Forefront/Recovery/Panel/Window/Frame"));
            Assert.False(box.Receiver.IsActive);
            // The exact list also covers the double tap: a second Cancel or Submit, or a repeated
            // Close, would make it longer.
            Assert.Equal([SupplyRecoveryConfirm.EventType.Show, answer, SupplyRecoveryConfirm.EventType.Close], events);

            // Opened again, it pops in from the start.
            front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Root);
            // Two frames are short enough to find the animator still in "Show". A window left in
            // the last state of its hide would fail here.
            Host.Step(2);
            Assert.True(window.GetCurrentAnimatorStateInfo(0).IsName("Show"));
            Assert.Equal(SupplyRecoveryConfirm.RootMessage, TextAt(front, "Recovery/Panel/Window/Message"));
        }
        finally
        {
            // Runs even when a check above fails, so this test's player does not leak into later
            // tests through the static property.
            RecoveryConfirm.Player = saved;
        }
    }

    // The TP dialog had no window: its confirm came back to nothing on screen and stayed open, so the next tap went through.
    [Theory]
    [InlineData("/Forefront/TpRecovery/Panel/Window/No", false)]
    [InlineData("/Forefront/TpRecovery/Panel/Window/Yes", true)]
    public void The_tp_recovery_window_shows_the_refill_and_closes_through_its_hide(string button, bool executes)
    {
        var saved = RecoveryConfirm.Player;
        try
        {
            var player = new Player { Diamond = 1 };
            RecoveryConfirm.Player = player;
            var front = LoadFront();
            var box = front.TpRecovery;
            var executed = new List<int>();
            box.ConfirmRequest = cb => cb.Receive(new TowerBattlePointRecoveryConfirmResponse { transaction_id = 9 });
            // Records the id it is given, which shows that the transaction id 9 from the confirm
            // answer is passed on to the execute request.
            box.ExecuteRequest = (id, cb) =>
            {
                executed.Add(id);
                cb.Receive(new TowerBattlePointRecoveryResult { tower_battle_point = 10 });
            };
            front.ShowTpRecoveryConfirm();
            Host.StepSeconds(0.4);
            Assert.True(Drawn("/Forefront/TpRecovery/Panel/Window/Frame"));
            Assert.Equal(box.Message, TextAt(front, "TpRecovery/Panel/Window/Message"));
            // The stub's TP and its maximum are both 0, so the TP texts read 0 before and after.
            // The item texts show the price: 1 Diamond now, 0 after the refill.
            Assert.Equal(("0", "0", "1", "0"), (TextAt(front, "TpRecovery/Panel/Window/TpBefore"), TextAt(front, "TpRecovery/Panel/Window/TpAfter"),
                TextAt(front, "TpRecovery/Panel/Window/ItemBefore"), TextAt(front, "TpRecovery/Panel/Window/ItemAfter")));

            Tap(button);
            Tap(button); // a second tap while it closes sends nothing more
            Host.Step(3);
            Assert.True(box.IsActive);
            RunUntil(() => !box.IsActive, "the end of the hide");
            Host.Step(1);
            Assert.False(Drawn("/Forefront/TpRecovery/Panel/Window/Frame"));
            Assert.False(box.Receiver.IsActive);
            // Yes sends one request despite the double tap and uses the Diamond, 1 - 1 = 0. No
            // sends nothing and leaves the count at 1.
            Assert.Equal(executes ? [9] : [], executed);
            Assert.Equal(executes ? 0 : 1, player.Diamond);
        }
        finally
        {
            RecoveryConfirm.Player = saved;
        }
    }

    [Fact]
    public void The_mp_recovery_dialog_is_neither_opened_nor_sent_at_full_mp()
    {
        var saved = RecoveryConfirm.Player;
        try
        {
            var player = new Player { Diamond = 5, RealMp = 100 };
            RecoveryConfirm.Player = player;
            var front = LoadFront();
            var sent = new List<string>();
            // Both delegates log their name, so the list shows how far a recovery got. The execute
            // one never answers, but no step here is expected to reach it.
            front.RecoveryBox.ConfirmRequest = cb => { sent.Add("confirm"); cb.Receive(new ApiCall.MpRecoveryConfirmResponse { transaction_id = 7 }); };
            front.RecoveryBox.ExecuteRequest = (_, _) => sent.Add("execute");
            front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Root);
            Host.StepSeconds(0.3);
            // At full MP the dialog is stopped before its confirm request, so the list is empty
            // and the player sees only the warning.
            Assert.Empty(sent);
            Assert.False(front.RecoveryBox.IsActive);
            Assert.Contains("魔力は満タンです。", front.Warn.Queued.Concat(front.Warn.Pool.Select(t => t.Text)));

            // Opened below the maximum, then filled while it stood open: the OK sends nothing.
            player.RealMp = 40;
            front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Root);
            Assert.True(front.RecoveryBox.IsActive);
            // The MP is changed behind the open dialog, so Submit has to read the player again
            // instead of relying on the check made at opening.
            player.RealMp = 100;
            front.RecoveryBox.Submit();
            RunUntil(() => !front.RecoveryBox.IsActive, "the dialog's close");
            // The single "confirm" comes from the second opening. Neither the refused first
            // opening nor the Submit at full MP added an entry.
            Assert.Equal(["confirm"], sent);
            Assert.False(front.Loading.IsActive);

            // The supply entry's button refuses it too, whatever its picture says.
            front.ShowSupplyEntry(null, null);
            Host.StepSeconds(0.3);
            Assert.Equal(FrontSupplyEntry.MpFullKey, front.SupplyEntry!.TabooMessage);
            // Calls the handler directly instead of tapping, so the refusal has to come from the
            // handler itself. The loading indicator staying down shows that no request was
            // started.
            front.SupplyEntry.BtnSupply();
            Assert.False(front.Loading.IsActive);
        }
        finally
        {
            RecoveryConfirm.Player = saved;
        }
    }

    /// <summary>
    /// The maximum is fixed at 50, so the supply cost follows from mp: 20 leaves 30 to fill and 10
    /// leaves 40. The one id also serves as the weapon's base id.
    /// </summary>
    private static UserWeapon Girl(int id, int mp, bool hunting = false) => new() { id = id, weapon_base_id = id, mp = mp, max_mp = 50, hunting = hunting };

    [Theory]
    [InlineData("", new[] { "Background", "MpFrame", "Slot1", "Slot2", "Slot3", "CostFrame", "Supply", "Battle", "Back" })]
    [InlineData("再挑戦の前に補給", new[] { "Background", "Header", "MpFrame", "Slot1", "Slot2", "Slot3", "CostFrame", "Supply", "Battle", "Back" })]
    public void The_supply_view_locks_what_cannot_be_supplied_and_closes_once(string header, string[] order)
    {
        var front = LoadFront();
        UserManager.SetMyData(new MyData { id = 1, mp = 5, max_mp = 100 });
        // The deck covers three slot states: a girl who can be supplied, one locked because she is
        // hunting, and no third girl at all, which leaves the last slot empty.
        var deck = new UserDeck { user_weapons = [Girl(11, 20), Girl(12, 10, hunting: true)] };
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [.. deck.user_weapons!] });
        // With automatic selection on, the view ticks the suitable slots itself. The selection
        // checks below depend on it, as only the first slot qualifies.
        GameData.AutoSelectSupply = true;
        var closes = new List<bool>();
        front.ShowSupplyView(deck, closes.Add, header);
        var view = front.SupplyView!;
        // The loading indicator is up during the entrance, so its end is the sign that the view
        // accepts input.
        RunUntil(() => !front.Loading.IsActive, "the entrance");
        Assert.True(front.ViewReceiver.IsActive);
        Assert.Equal(order, view.LastSequence.Select(s => s.Name));
        // Without a header the MP frame enters with the background; with one, the header does and the MP frame follows.
        Assert.Equal(header.Length == 0 ? 0f : SupplyView.SupplyView.StepSeconds, view.LastSequence.First(s => s.Name == "MpFrame").Start, 3);
        var slots = view.weapons;
        Assert.Equal(("", SupplyView.Parts.SupplyWeapon.HuntingKey, SupplyView.Parts.SupplyWeapon.EmptyKey),
            (slots[0].ErrorMessage, slots[1].ErrorMessage, slots[2].ErrorMessage));
        Assert.Equal((true, false, false), (slots[0].Selected, slots[1].Selected, slots[2].Selected));
        // Only the selected girl counts: 50 - 20 = 30. The 40 missing from the hunting girl is
        // left out.
        Assert.Equal(30, view.TotalCost);
        Assert.Equal("30", TextAt(front, "SupplyView/CostFrame/Cost"));
        // Reads the sprite again on each call, so the same helper shows the button's change from
        // on to off once nothing is selected.
        string SupplyLook() => view.btnSupplyExecute!.GetComponent<Platform.UI.Image>()!.Sprite?.Name ?? "";
        Assert.Contains("btn_supply_on", SupplyLook(), StringComparison.Ordinal);
        // The girls' cards carry the tick, the hunting one her lock; the spare slot shows its empty frame.
        Assert.Equal((true, false, true), (slots[0].supplyWeapon!.Selected, slots[0].supplyWeapon!.Locked, slots[1].supplyWeapon!.Locked));
        Assert.True(slots[2].emptyFrame!.GameObject.ActiveSelf && !slots[2].supplyWeapon!.GameObject.ActiveSelf);

        // Too little MP (5 < 30): the recovery dialog is asked for and nothing is sent.
        view.OnExecuteSupply();
        // Accepts any visible reaction to the shortage: the recovery dialog's receiver being up, a
        // queued warning or one already on screen.
        Assert.True(front.RecoveryBox.Receiver.IsActive || front.Warn.Queued.Any() || front.Warn.Pool.Any(t => t.Number > 0));

        // Tapping a ticked slot clears it. The total drops to 0, and with nothing to supply the
        // button becomes taboo.
        Tap("/Forefront/SupplyView/Slots/Slot1");
        Assert.Equal((false, 0), (slots[0].Selected, view.TotalCost));
        Assert.True(view.btnSupplyExecute!.Taboo);
        Assert.Contains("btn_supply_off", SupplyLook(), StringComparison.Ordinal);

        // Either button closes the view, but only the first tap counts. The callback runs at the
        // tap with false, before the exit animation, and the second check after the exit shows
        // that it is not repeated.
        Tap("/Forefront/SupplyView/Battle");
        Tap("/Forefront/SupplyView/Back");
        Assert.Equal([false], closes);
        RunUntil(() => !view.Showing, "the exit");
        Assert.False(view.GameObject.ActiveSelf);
        Assert.False(front.ViewReceiver.IsActive);
        Assert.Equal([false], closes);
    }

    [Fact]
    public void The_supply_is_measured_against_the_MP_on_show_with_its_recovery()
    {
        var sent = new List<global::Api.RequestManager.SentRequest>();
        // Captures outgoing requests, so the test can check what was sent without a server. It is
        // set before the view opens, so nothing sent earlier is missed.
        global::Api.RequestManager.Recorder = sent.Add;
        var front = LoadFront();
        // 20 cached, one more a second: after half a minute the view shows 50, enough for a total of 30.
        UserManager.SetMyData(new MyData { id = 1, mp = 20, max_mp = 100, next_mp_recovery_time = 1, mp_recovery_unit_time = 1 });
        var deck = new UserDeck { user_weapons = [Girl(11, 20)] };
        UserData.SetUserDeckData(new UserDeckData { user_weapons = [.. deck.user_weapons!] });
        GameData.AutoSelectSupply = true;
        front.ShowSupplyView(deck, null, "");
        var view = front.SupplyView!;
        // The wait is for the recovered value: 20 plus 30 more reaches 50. The cached 20 alone
        // would be below the cost of 30.
        RunUntil(() => !front.Loading.IsActive && UserManager.RealMp >= 50, "the MP recovered on show");
        Assert.Equal(30, view.TotalCost);
        view.OnExecuteSupply();
        // The recovery dialog stays down because the MP is judged by its recovered value, and
        // exactly one supply request goes out.
        Assert.False(front.RecoveryBox.Receiver.IsActive);
        Assert.Single(sent, r => r.Url.EndsWith("/user_weapons/supply", StringComparison.Ordinal));
    }
}
