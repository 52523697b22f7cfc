/*
 * Calls SceneFront's static TryShow methods and the static Notice queue, steps frames, and checks
 * the state that results for boxes, loading, toasts, notices, the quest chooser, tips and frame
 * bars. Many tests build a bare SceneFront and read its state objects directly; the others load
 * the authored front scene and read its texts, images and animators. A front has to exist before a
 * box is asked for, since without one the callbacks run at once and nothing is shown. Timed
 * behaviour advances only with Host, so waits are written as frame counts taken from the tested
 * classes' own constants, as seconds, or as RunUntil conditions.
 */
using Platform;
using Vorel;

namespace Game.Tests.Shell;

public class FrontLayerTests : ShellTest
{
    /// <summary>
    /// A front on an empty object, with none of the authored children beneath it, for tests that
    /// need only its state.
    /// </summary>
    private static SceneFront MakeFront() => new GameObject("Forefront").AddComponent<SceneFront>();

    [Fact]
    public void Without_the_front_layer_one_button_boxes_run_at_once_and_a_select_answers_no()
    {
        // No frame is stepped in this test, so the callbacks must run inside the calls themselves,
        // in call order. That way a caller waiting for its callback isn't left hanging. The quest
        // chooser runs its close callback, and the select reports false.
        var ran = new List<string>();
        SceneFront.TryShowConfirm("c", () => ran.Add("confirm"));
        SceneFront.TryShowAccident("a", () => ran.Add("accident"));
        SceneFront.TryShowItemConfirm("i", 2003, "h", () => ran.Add("item"));
        SceneFront.TryShowSelect("s", "", yes => ran.Add($"select {yes}"));
        SceneFront.TryShowUpdateVersion(false, () => ran.Add("update"));
        SceneFront.TryShowQuestSelect(null, () => ran.Add("quest"), null);
        Assert.Equal(["confirm", "accident", "item", "select False"], ran);
    }

    [Fact]
    public void A_second_box_waits_its_turn_and_every_callback_runs_once()
    {
        var front = MakeFront();
        var ran = new List<string>();
        SceneFront.TryShowConfirm("first", () => ran.Add("first"));
        SceneFront.TryShowSelect("second", "title", yes => ran.Add($"second {yes}"));
        var dialogs = front.Dialogs;
        Assert.Equal("first", dialogs.Current!.Text);
        Assert.False(dialogs.PressNo()); // a confirm box has no "no"
        // Kept so the box can be answered a second time after it has closed. That answer must
        // return false and must not run the callback again.
        var first = dialogs.Current;
        Assert.True(dialogs.PressOk());
        Assert.False(first.Answer(true));
        Assert.Equal("second", dialogs.Current!.Text);
        Assert.True(dialogs.PressNo());
        // Both boxes are answered by now, so there is nothing left to press.
        Assert.False(dialogs.PressOk());
        Assert.Equal(["first", "second False"], ran);
    }

    [Fact]
    public void A_forced_update_alert_cannot_be_closed()
    {
        var front = MakeFront();
        var closed = 0;
        SceneFront.TryShowUpdateVersion(true, () => closed++);
        Assert.Equal(SceneFront.UpdateVersionMessage, front.Dialogs.Current!.Text);
        // The press is refused: it returns false and the callback stays unrun.
        Assert.False(front.Dialogs.PressOk());
        Assert.Equal(0, closed);
    }

    [Fact]
    public void The_shaded_indicator_holds_the_frames_unpaced_until_it_goes_a_box_asks_or_the_front_goes()
    {
        var front = MakeFront();
        // Each: the indicator's call, whether a box is up, then whether the frames after run unpaced.
        (bool On, bool Shadow, bool Box, bool Unpaced)[] steps =
        [
            (true, true, false, true),
            // Home's hold: the indicator without its shade leaves the screen to take taps, at the asked rate.
            (true, false, false, false),
            (true, true, false, true),
            // A box waits for the player, not for a load.
            (true, true, true, false),
            (false, true, false, false),
        ];
        foreach (var (on, shadow, box, unpaced) in steps)
        {
            SceneFront.TryShowLoading(on, shadow);
            // A row without a box first presses away the one an earlier row left open. Row four
            // opens a box, so the last row closes it before stepping.
            if (box) SceneFront.TryShowConfirm("box", null);
            else if (front.Dialogs.Current is not null) front.Dialogs.PressOk();
            Host.Step(2);
            Assert.Equal(unpaced, Platform.Time.RunsUnpaced);
        }
        // The battle's own hold is its own: the indicator going does not end it, nor it the indicator's.
        SceneFront.TryShowLoading(true, true);
        Host.Step(1);
        // RunsUnpaced is true while either this flag or the shaded indicator asks for it. With the
        // indicator gone the flag alone keeps it true, and clearing the flag ends it with no step
        // needed.
        Platform.Time.Unpaced = true;
        SceneFront.TryShowLoading(false, true);
        Host.Step(1);
        Assert.True(Platform.Time.RunsUnpaced);
        Platform.Time.Unpaced = false;
        Assert.False(Platform.Time.RunsUnpaced);
        SceneFront.TryShowLoading(true, true);
        Host.Step(1);
        Assert.True(Platform.Time.RunsUnpaced);
        // The front goes while its indicator is still on. Its hold must go too, or the frames
        // would stay unpaced with nothing left to end it.
        EngineObject.Destroy(front.GameObject);
        Host.Step(1);
        Assert.False(Platform.Time.RunsUnpaced);
    }

    [Fact]
    public void A_toast_counts_the_frames_shown_not_the_ticks_of_an_unpaced_load_between_them()
    {
        var front = MakeFront();
        SceneFront.TryShowWarn("t");
        Host.Step(2);
        var toast = front.Warn.Pool.Single(t => t.Text == "t");
        // Read after two drawn frames. The loop then runs as many undrawn ticks as a toast's whole
        // life, so a count based on ticks would have run out; three drawn frames afterwards take
        // off exactly three.
        var left = toast.ShowFramesLeft;
        // A load's ticks between two shown frames: many, none drawn.
        for (var i = 0; i < Warn.ShowFrames + Warn.StayFrames + Warn.HideFrames; i++) Host.Engine.Frame(1 / 600f, draw: false);
        Assert.Equal((left, 1), (toast.ShowFramesLeft, toast.Number));
        Host.Step(3);
        Assert.Equal(left - 3, toast.ShowFramesLeft);
    }

    [Fact]
    public void The_last_loading_call_wins()
    {
        var front = MakeFront();
        SceneFront.TryShowLoading(true, true);
        // Calls aren't counted: two shows are undone by a single hide.
        SceneFront.TryShowLoading(true, true);
        SceneFront.TryShowLoading(false, true);
        Assert.False(front.Loading.IsActive);
        SceneFront.TryShowLoading(true, false);
        Assert.True(front.Loading.IsActive);
        Assert.False(front.Loading.IsShadow);
        // The indicator is on here, so the first hide resets the mascot and the second, already
        // hidden, does not. Two calls raise the count by one.
        var resets = front.Loading.MascotResets;
        front.Loading.SetActive(false);
        front.Loading.SetActive(false);
        Assert.Equal(resets + 1, front.Loading.MascotResets);

        // The mask: at once with the colour's own alpha, or faded in to opaque before the callback.
        front.Loading.ShowMask(0, new Color(0, 0, 0, 0.5f), null);
        Assert.Equal(0.5f, front.Loading.Mask!.Value.A);
        var faded = 0;
        // A 0.3 second fade starts at alpha 0. After 0.2 seconds the callback hasn't run; after
        // 0.4 the mask is opaque and the callback has run once.
        front.Loading.ShowMask(0.3f, Color.Black, () => faded++);
        Assert.Equal(0f, front.Loading.Mask!.Value.A);
        Host.StepSeconds(0.2);
        Assert.Equal(0, faded);
        Host.StepSeconds(0.2);
        Assert.Equal((1, 1f), (faded, front.Loading.Mask!.Value.A));
    }

    [Fact]
    public void Warnings_go_through_the_text_table_and_a_sixth_toast_hides_the_oldest()
    {
        var front = MakeFront();
        SceneFront.TryShowWarn("素材が不足しています");
        // The argument fills the placeholder, so "3個" is what gets queued.
        SceneFront.TryShowWarn("{0}個", 3);
        for (var i = 0; i < 4; i++) SceneFront.TryShowWarn($"t{i}");
        // No frame has been stepped, so all six are still waiting, in call order.
        Assert.Equal(["素材が不足しています", "3個", "t0", "t1", "t2", "t3"], front.Warn.Queued);
        // Each toast starts once the previous one has finished its "Show".
        Host.Step(Warn.ShowFrames * 6 + 6);
        Assert.Empty(front.Warn.Queued);
        var first = front.Warn.Pool.First(t => t.Text == "素材が不足しています");
        // The sixth toast pushes the first one out. Depending on how far that has got, it is
        // either still playing its hide or already finished, with its number back at 0.
        Assert.True(first.IsHiding || first.Number == 0);
        Assert.Equal(6, front.Warn.Pool.Max(t => t.Number));
        // Once nothing shows, numbering starts again at 1.
        Host.Step(Warn.ShowFrames + Warn.StayFrames + Warn.HideFrames + 2);
        SceneFront.TryShowWarn("again");
        Host.Step(1);
        Assert.Equal(1, front.Warn.Pool.Single(t => t.Text == "again").Number);
    }

    [Fact]
    public void Notices_show_one_after_another_and_wait_while_display_is_off()
    {
        var banner = new GameObject("Banner");
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "早い" });
        Host.Step(3);
        Assert.Single(Vorel.Notice.Queued); // no banner yet: it waits
        banner.AddComponent<NoticeBanner>();
        // One notice's full show and hide plus a few spare frames, so the first is over before
        // display is switched off.
        Host.Step(Vorel.Notice.ShowFrames + Vorel.Notice.HideFrames + 4);
        Vorel.Notice.IsEnableDisplay = false;
        foreach (var t in new[] { "一", "二", "三" }) Vorel.Notice.Enqueue(new global::Model.Notice { title = t, body = "b" });
        Host.Step(5);
        Assert.Null(Vorel.Notice.Showing);
        Vorel.Notice.IsEnableDisplay = true;
        var seen = new List<string>();
        // Room for three notices, each with its show, its hide and two frames between.
        for (var i = 0; i < (Vorel.Notice.ShowFrames + Vorel.Notice.HideFrames + 2) * 3; i++)
        {
            Host.Step(1);
            // A title is added only when it differs from the last one seen, so a notice that stays
            // up for many frames counts once and the list gives the order of appearance.
            if (Vorel.Notice.Showing is { } n && (seen.Count == 0 || seen[^1] != n.title)) seen.Add(n.title!);
        }
        Assert.Equal(["一", "二", "三"], seen);
    }

    [Fact]
    public void A_notice_stays_for_its_banners_show_state_and_closes_once_hide_has_played()
    {
        var banner = LoadFront().Transform.Find("Notice/Banner")!.GameObject;
        var animator = banner.GetComponent<Platform.Animation.Animator>()!;
        // The length comes from the authored "Show" state, so the waits below follow the animation
        // if it is changed.
        var show = Platform.Animation.AnimatorController.Load(Host.Engine.Content, "Notice")!.Layers[0].States.Single(x => x.Name == Vorel.Notice.ShowState).Length;
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "一", body = "b" });
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "二" });
        Host.Step(2);
        Assert.True(banner.ActiveInHierarchy);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Vorel.Notice.ShowState));
        // It holds for the length of "Show", then "IsHide" plays "Hide"; the next notice waits for its end.
        Host.StepSeconds(show - 0.2);
        Assert.Equal(("一", false), (Vorel.Notice.Showing?.title, animator.GetBool(Vorel.Notice.HideFlag)));
        // Together with the wait above this comes to 0.05 seconds past the end of "Show", enough
        // for the hide flag to be set. The notice still counts as showing while "Hide" plays.
        Host.StepSeconds(0.25);
        Assert.True(animator.GetBool(Vorel.Notice.HideFlag));
        Assert.Equal("一", Vorel.Notice.Showing?.title);
        RunUntil(() => Vorel.Notice.Showing?.title == "二", "the second notice");
        // The banner came up again from the start of "Show", not still hiding.
        Assert.False(animator.GetBool(Vorel.Notice.HideFlag));
        // Less than a tenth into the state means "Show" was restarted for the second notice and
        // not carried on from the first.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.1f);
        RunUntil(() => Vorel.Notice.Showing is null && !banner.ActiveInHierarchy, "the banner closed");
    }

    [Fact]
    public void The_notice_queue_ignores_null_notices_and_drops_what_overflows_it()
    {
        using var log = new LogCapture();
        // The null leaves no entry: "0" is at the head of the queue below.
        Vorel.Notice.Enqueue(null);
        for (var i = 0; i < 10_000; i++) Vorel.Notice.Enqueue(new global::Model.Notice { title = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // What arrives after the queue is full is dropped, so the earliest notices survive and "0"
        // stays first. The many drops leave a single log entry.
        Assert.Equal(Vorel.Notice.MaxQueued, Vorel.Notice.Queued.Count);
        Assert.Equal("0", Vorel.Notice.Queued.First().title);
        Assert.Single(log.Entries, e => e.Message.Contains("Notice queue full", StringComparison.Ordinal));
        new GameObject("Banner").AddComponent<NoticeBanner>();
        Host.Step(2);
        Assert.Equal("0", Vorel.Notice.Showing?.title);
        // The notice being shown has left the queue, so one fewer is waiting.
        Assert.Equal(Vorel.Notice.MaxQueued - 1, Vorel.Notice.Queued.Count);
    }

    [Fact]
    public void The_quest_chooser_runs_the_choice_before_closing_and_cancel_runs_only_close()
    {
        var front = MakeFront();
        var ran = new List<string>();
        // The second tree has no user_area. It must be passed over without failing, which leaves
        // 3007 as the only banner requested.
        var trees = new[] { new global::Model.UserAreaTree { user_area = new global::Model.UserArea { area_id = 7, area = new global::Model.Area { id = 7, texture_id = 3007 } } },
            new global::Model.UserAreaTree() };
        SceneFront.SetQuestSelectDataCache(trees);
        // With null for the trees the chooser uses the ones cached by the line above; the later
        // call passes them directly.
        SceneFront.TryShowQuestSelect(null, () => ran.Add("close"), (a, q) => ran.Add($"select {a} {q}"));
        Assert.True(front.Receiver.IsActive);
        Assert.Equal([3007], front.QuestSelectPop.BannerRequests);
        // The choice is reported with its area and quest ids before the close callback, so a
        // caller can act on it before it is told the chooser has gone.
        Assert.True(front.QuestSelectPop.SelectQuest(7, 70));
        Host.Step(1);
        Assert.Equal(["select 7 70", "close"], ran);
        Assert.False(front.Receiver.IsActive);

        ran.Clear();
        SceneFront.TryShowQuestSelect(trees, () => ran.Add("close"), (a, q) => ran.Add("select"));
        front.QuestSelectPop.OnSelectCancel();
        Host.Step(2);
        Assert.Equal(["close"], ran);
    }

    [Fact]
    public void Tips_are_downloaded_when_all_are_read_and_a_tap_closes_once_ready()
    {
        var front = MakeFront();
        var requests = 0;
        // Answers at once with a single hint, so one showing uses up the list. The first Init
        // finds no hints and asks; the second finds the only hint read and asks again, which makes
        // two requests.
        front.TipsLoading.RequestHints = cb =>
        {
            requests++;
            cb.Receive(new global::Model.HintList { hints = [new global::Model.Hint { title = "t", body = "b", davu_character_id = "9", davu_face_id = 7 }] });
        };
        front.TipsLoading.SetActive(true);
        front.TipsLoading.Init(100);
        Host.Step(2);
        Assert.True(front.TipsLoading.IsCompleted);
        // The numeric face id 7 is padded to three digits.
        Assert.Equal("007", front.TipsLoading.Current!.Face);
        front.TipsLoading.Init(100);
        Host.Step(2);
        Assert.Equal(2, requests);
        // Set before the tap, because this is what allows TipsRead to close the screen.
        front.TipsLoading.IsClose = true;
        front.TipsLoading.TipsRead();
        Assert.False(front.TipsLoading.IsActive);
    }

    [Fact]
    public void The_authored_front_layer_draws_the_box_toasts_and_notice_from_their_state()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        var root = SceneFront.Instance!.Transform;
        SceneFront.TryShowSelect("質問", "題", null);
        SceneFront.TryShowWarn("素材が不足しています");
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "お知らせ", body = "" });
        Host.Step(2);
        Assert.True(SceneLookup.Child(root, "Box")!.ActiveInHierarchy);
        Assert.Equal("質問", SceneLookup.Find<Platform.UI.Text>(root, "Box/Message")!.Value);
        // A select offers "No" and keeps the confirm's "Ok" hidden.
        Assert.True(SceneLookup.Child(root, "Box/No")!.ActiveInHierarchy);
        Assert.False(SceneLookup.Child(root, "Box/Ok")!.ActiveInHierarchy);
        var toast = root.GameObject.GetComponentsInChildren<Platform.UI.Text>().Single(t => t.Value == "素材が不足しています");
        Assert.True(toast.GameObject.ActiveInHierarchy);
        // The title is wrapped in colour markup, while an empty body switches its text component
        // off.
        Assert.Equal("<color=#ffffff>お知らせ</color>", SceneLookup.Find<Platform.UI.Text>(root, "Notice/Banner/Title")!.Value);
        Assert.False(SceneLookup.Find<Platform.UI.Text>(root, "Notice/Banner/Body")!.Enabled);
        // Answering through Dialogs doesn't play the closing that a tapped button does, so one
        // frame is enough for the box to go.
        SceneFront.Instance.Dialogs.PressNo();
        Host.Step(1);
        Assert.False(SceneLookup.Child(root, "Box")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_notice_banner_fits_a_short_notice_and_wraps_a_long_one_at_the_canvas_width_less_its_margin()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        var root = SceneFront.Instance!.Transform;
        var view = root.GameObject.GetComponentInChildren<NoticeView>()!;
        var body = SceneLookup.Find<Platform.UI.Text>(root, "Notice/Banner/Body")!;
        // The widest the frame may be: the canvas width less the margin. The short notice must
        // stay within half of it, and the long one must reach it exactly.
        var most = AutoCanvasScaler.Size.X - Vorel.Notice.MinMergin;
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "", body = "短い" });
        Vorel.Notice.Enqueue(new global::Model.Notice { title = "長い", body = string.Concat(Enumerable.Repeat("とても長いお知らせの本文です。", 6)) });
        // The short notice has an empty title, so it is recognised by its body. The width is
        // awaited as well, since it is 0 until the view has been laid out.
        RunUntil(() => Vorel.Notice.Showing?.body == "短い" && view.FrameWidth > 0, "the short notice");
        Host.Step(1);
        Assert.InRange(view.FrameWidth, 1, most / 2);
        // The text stays inside the frame, beside the 10-unit gap that stands for a missing icon.
        Assert.True(body.RectTransform.SizeDelta.X >= body.PreferredWidth, $"{body.RectTransform.SizeDelta.X} < {body.PreferredWidth}");
        RunUntil(() => Vorel.Notice.Showing?.title == "長い", "the long notice");
        Host.Step(1);
        Assert.Equal(most, view.FrameWidth);
        // The text box is narrower than the body would need on one line, so the body has to wrap.
        Assert.True(body.RectTransform.SizeDelta.X < body.PreferredWidth, "a long body wraps inside the frame");
    }

    [Fact]
    public void The_loading_mascots_swap_their_poses_while_shown_and_rest_once_hidden()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        var front = SceneFront.Instance!;
        var root = front.Transform;
        var mascot = SceneLookup.Find<Platform.UI.Image>(root, "Loading/Place/Mascot")!;
        var tipsMascot = SceneLookup.Find<Platform.UI.Image>(root, "Tips/Panel/Loading/Mascot")!;
        // The pose shown, by the picture the image holds (0 and 1 swap, 2 rests).
        int Pose(Platform.UI.Image image) => image.Sprite is null ? -1 : image.GetComponent<NowLoadingMascot>()!.Shown;

        SceneFront.TryShowLoading(true, true);
        var poses = new HashSet<int>();
        // The hop lifts the mascot a little beside its label, never down to the screen's edge.
        var label = SceneLookup.Child(root, "Loading/Label")!.Transform;
        var drift = 0f;
        for (var i = 0; i < 90; i++)
        {
            Host.Step(1);
            poses.Add(Pose(mascot));
            // Keeps the largest vertical distance between mascot and label over the 90 frames, so
            // a single frame out of place is enough to fail the 16-unit limit.
            drift = Math.Max(drift, Math.Abs(mascot.Transform.Position.Y - label.Position.Y));
        }
        Assert.InRange(drift, 0, 16);
        // Both swapping poses must have been seen; other values in the set are allowed.
        Assert.Superset(new HashSet<int> { 0, 1 }, poses);
        Assert.Equal(96, mascot.RectTransform.SizeDelta.X);
        SceneFront.TryShowLoading(false, true);
        Host.Step(2);
        Assert.Equal(2, front.Loading.MascotSprite);

        // The tips screen's own indicator: up while the battle loads, then the call to tap stands in its place.
        front.TipsLoading.RequestHints = cb => cb.Receive(new global::Model.HintList { hints = [] });
        front.TipsLoading.SetActive(true);
        front.TipsLoading.Init(100);
        Host.Step(40);
        Assert.True(tipsMascot.GameObject.ActiveInHierarchy);
        // Any real pose will do; what must not come back is -1, an image without a picture.
        Assert.InRange(Pose(tipsMascot), 0, 2);
        Assert.False(SceneLookup.Child(root, "Tips/Panel/TouchStart")!.ActiveSelf);
        front.TipsLoading.IsClose = true;
        front.TipsLoading.LoadingEnable(false);
        Host.Step(2);
        Assert.False(tipsMascot.GameObject.ActiveInHierarchy);
        Assert.True(SceneLookup.Child(root, "Tips/Panel/TouchStart")!.ActiveSelf);
    }

    // The authored dialog's OK plate is a picture in both looks: greyed when nothing can be fetched, usable otherwise.
    [Fact]
    public void The_authored_download_dialog_shows_its_ok_plate_usable_or_greyed()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        var dialog = SceneFront.Instance!.AssetDownload!;
        // A constant answer, so the two Show calls below differ only in the counts they pass.
        AssetDownload.AvailableMb = () => -1;
        var plate = dialog.okButton!.GetComponent<Platform.UI.Image>()!;
        Assert.All(dialog.okButtonSprite, s => Assert.NotNull(s));
        Assert.NotSame(dialog.okButtonSprite[0], dialog.okButtonSprite[1]);

        // Zero files and zero size leave nothing to fetch: the plate takes picture 1 and the
        // button is barred. Showing again with 3 files must bring back picture 0 and lift the bar,
        // though the dialog was not closed in between.
        dialog.Show(0, 0, null);
        Assert.Same(dialog.okButtonSprite[1], plate.Sprite);
        Assert.True(dialog.okButton.Taboo);
        dialog.Show(3, 40, null);
        Assert.Same(dialog.okButtonSprite[0], plate.Sprite);
        Assert.False(dialog.okButton.Taboo);
    }

    [Fact]
    public void The_authored_front_layer_holds_the_frame_bars_hidden_until_a_tall_screen_shows_them()
    {
        Platform.SceneManager.LoadSceneAsync(Initialize.FrontScene, LoadSceneMode.Additive);
        RunUntil(() => SceneFront.HasInstance, "the front layer");
        var bars = SceneFront.Instance!.IPXFlame!;
        Assert.False(bars.GameObject.ActiveSelf);

        // The whole screen is safe: showing changes nothing.
        bars.SetActive(true);
        Assert.False(bars.GameObject.ActiveSelf);

        // A notch and a home bar leave a safe area 88 pixels shorter: the bars slide in from outside.
        Engine.Current.Screen.SafeArea = new Platform.Rect(0, 44, Platform.Screen.Width, Platform.Screen.Height - 88);
        Host.Step();
        bars.SetActive(true);
        Assert.True(bars.GameObject.ActiveSelf);
        // Read right after SetActive with no frame stepped, so this is where the slide starts.
        // RunUntil then waits for the resting values.
        Assert.Equal(new System.Numerics.Vector3(-100, -100, 0), bars.GetTweenData());
        RunUntil(() => bars.GetTweenData() == new System.Numerics.Vector3(0, 0, 1), "the bars at rest");

        // The story reader frames its 1136-unit pictures, then lets go.
        Story.Task.CustomActionTask.SetFlameHeight();
        var panel = bars.RectBounds!.Panel!.Rect.Height;
        // Half of the height left over beside 1136 units goes to each bar. A panel 1386 high
        // leaves 250, so 125 each; one of 1136 or less is held at 2, so 1 each.
        var each = Math.Clamp(panel - 1136, 2, panel) * 0.5f;
        // The target is a computed float, so it is met within 0.01, while the resting values are
        // compared exactly.
        RunUntil(() => Math.Abs(bars.GetTweenData().X - each) < 0.01f, "the picture frame");
        Story.Task.CustomActionTask.ResetFlameHeight();
        RunUntil(() => bars.GetTweenData() == new System.Numerics.Vector3(0, 0, 1), "the bars back at rest");
    }
}
