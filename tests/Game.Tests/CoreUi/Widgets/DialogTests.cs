/*
 * Drives the popup, the resource confirm and the text dialog through their public calls, stepping
 * the headless host so animations and tweens can run. Builder methods assemble each dialog from
 * bare objects and wire its references by hand. A test then shows the dialog, presses something,
 * and checks two moments separately: when the callback runs and when the object goes inactive.
 * Those moments differ by dialog, so the order of steps and asserts in each test is part of what
 * it checks.
 */
using Global.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

public class DialogTests : WidgetTest
{
    /// <summary>
    /// The controller is read from the repository's content, so the dialogs run against the real
    /// "Panel" states. The assert makes a controller that did not load fail here and not later as a
    /// dialog that never closes.
    /// </summary>
    private Animator PanelAnimator(GameObject go)
    {
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, "Panel");
        Assert.True(animator.HasController);
        return animator;
    }

    /// <summary>
    /// With animated false the Animator stays unset, which covers the path where closing has no
    /// hide state to wait for. The three buttons are plain objects outside the popup's hierarchy,
    /// so their ActiveSelf shows only what Show set on them.
    /// </summary>
    private PopupMessage Popup(bool animated = true)
    {
        var popup = Make<PopupMessage>("Popup");
        if (animated) popup.Animator = PanelAnimator(popup.GameObject);
        popup.TitleText = Make<Text>("Title", popup.GameObject.GetComponent<RectTransform>());
        popup.MessageText = Make<Text>("Message", popup.GameObject.GetComponent<RectTransform>());
        popup.YesButton = new GameObject("Yes");
        popup.NoButton = new GameObject("No");
        popup.OkButton = new GameObject("Ok");
        return popup;
    }

    /// <summary>
    /// The popup answers inside Close, before any frame passes: Close(true) then Close(false)
    /// leaves just [true]. With an animator the object must still be active three frames later, and
    /// half a second is enough for it to be hidden in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_answers_once_however_often_it_is_tapped_and_hides_after_its_hide_state(bool animated)
    {
        var popup = Popup(animated);
        var answers = new List<bool>();
        popup.Show("確認", "よろしいですか？", answers.Add);
        Host.Step(2);
        Assert.True(popup.YesButton!.ActiveSelf && popup.NoButton!.ActiveSelf && !popup.OkButton!.ActiveSelf);

        popup.Close(true);
        popup.Close(false);
        Assert.Equal([true], answers);
        if (animated)
        {
            // A tap during the closing animation changes nothing.
            Host.Step(3);
            Assert.True(popup.GameObject.ActiveSelf);
            popup.Close(false);
            Assert.Equal([true], answers);
        }
        Host.StepSeconds(0.5);
        Assert.False(popup.GameObject.ActiveSelf);

        // Shown again, it answers again (the animator starts over with its flag cleared).
        popup.Show("確認", "もう一度", answers.Add);
        Host.Step(2);
        popup.Close(false);
        Assert.Equal([true, false], answers);
    }

    /// <summary>
    /// The second Show comes while the first is still open and replaces its callback. Closing twice
    /// then gives (0, 1): nothing for the yes/no callback and a single call for the ok one.
    /// </summary>
    [Fact]
    public void The_ok_form_shows_only_ok_and_forgets_the_answer_callback()
    {
        var popup = Popup();
        var answers = 0;
        var oks = 0;
        popup.Show("a", "b", _ => answers++);
        popup.Show("お知らせ", "完了しました", () => oks++);
        Assert.True(popup.OkButton!.ActiveSelf && !popup.YesButton!.ActiveSelf);
        Assert.Equal("完了しました", popup.MessageText!.Value);
        popup.Close(true);
        popup.Close(true);
        Assert.Equal((0, 1), (answers, oks));
    }

    /// <summary>
    /// Unlike the popup, this dialog holds its answer back until it has closed. The list is
    /// therefore still empty right after OnSubmit and OnCancel, and the first press, submit, is the
    /// one delivered.
    /// </summary>
    [Fact]
    public void A_resource_confirm_delivers_one_answer_when_its_hide_state_ends()
    {
        var confirm = Make<UseResourceConfirm>("Confirm");
        confirm.Animator = PanelAnimator(confirm.GameObject);
        confirm.ItemIcon = Make<Image>("Icon", confirm.GameObject.GetComponent<RectTransform>());
        confirm.ItemQuantity = Make<Text>("Quantity", confirm.GameObject.GetComponent<RectTransform>());
        var results = new List<bool>();
        var icon = new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f));

        confirm.Show("ルビーを使います", icon, 5, 3, "確認", results.Add);
        Host.Step(2);
        Assert.True(confirm.ItemIcon.Enabled);
        Assert.Equal("×5 → 3", confirm.ItemQuantity.Value);
        confirm.OnSubmit();
        confirm.OnCancel();
        Assert.Empty(results);
        Host.StepSeconds(0.5);
        Assert.Equal([true], results);
        Assert.False(confirm.GameObject.ActiveSelf);
        // Further frames after closing must not deliver the answer a second time.
        Host.Step(5);
        Assert.Equal([true], results);
    }

    /// <summary>
    /// No Animator is set here, so a single step is enough for the answer to arrive. Cancel is
    /// pressed first this time, so the result is [false] and the later submit is ignored.
    /// </summary>
    [Fact]
    public void A_resource_confirm_without_an_icon_hides_the_icon_but_shows_the_quantities()
    {
        var confirm = Make<UseResourceConfirm>("Confirm");
        confirm.ItemIcon = Make<Image>("Icon", confirm.GameObject.GetComponent<RectTransform>());
        confirm.ItemQuantity = Make<Text>("Quantity", confirm.GameObject.GetComponent<RectTransform>());
        var results = new List<bool>();
        confirm.Show("m", null, 10, 0, "t", results.Add);
        Assert.False(confirm.ItemIcon.Enabled);
        Assert.Equal("×10 → 0", confirm.ItemQuantity.Value);
        confirm.OnCancel();
        confirm.OnSubmit();
        Host.Step();
        Assert.Equal([false], results);
    }

    /// <summary>
    /// The input, texts and button sit under Window because the window is the part that slides; the
    /// tests read its X position to follow the tween.
    /// </summary>
    private TextConfirm TextDialog()
    {
        var dialog = Make<TextConfirm>("TextConfirm");
        var rect = dialog.GameObject.GetComponent<RectTransform>()!;
        dialog.Window = Make<Image>("Window", rect, new System.Numerics.Vector2(500, 300)).RectTransform;
        dialog.MessageText = Make<Text>("Message", dialog.Window);
        dialog.CommentInput = Make<InputField>("Input", dialog.Window);
        dialog.CommentText = Make<Text>("Comment", dialog.Window);
        dialog.SubmitButton = Make<ButtonEvent>("Submit", dialog.Window);
        dialog.SubmitMask = new GameObject("Mask");
        dialog.Receiver = new GameObject("Receiver");
        return dialog;
    }

    [Fact]
    public void An_empty_text_shows_the_default_and_forbids_submitting_until_something_is_typed()
    {
        var dialog = TextDialog();
        var submitted = new List<string>();
        var taboos = 0;
        dialog.Open("", "定型文を入力してください", "（未入力）", true, submitted.Add, () => taboos++, null);
        Assert.True(dialog.IsActive && dialog.Receiver!.ActiveSelf);
        Assert.Equal("（未入力）", dialog.CommentText!.Value);
        Assert.True(dialog.SubmitButton!.Taboo);
        Assert.True(dialog.SubmitMask!.ActiveSelf);

        // A press on the forbidden button goes to the taboo callback alone: nothing is submitted
        // and the dialog stays open.
        dialog.TabooSubmit();
        Assert.Equal(1, taboos);
        Assert.Empty(submitted);
        Assert.True(dialog.IsActive);

        // Setting the field's text is followed by InputEvent, the call after which the label, the
        // button and the mask are checked against the typed text.
        dialog.CommentInput!.Text = "よろしく";
        dialog.InputEvent();
        Assert.Equal("よろしく", dialog.CommentText.Value);
        Assert.False(dialog.SubmitButton.Taboo);
        Assert.False(dialog.SubmitMask.ActiveSelf);

        Host.StepSeconds(0.5);
        Assert.Equal(6f, dialog.Window!.AnchoredPosition.X, 2);
        // The text is handed over at once, but the dialog stays active while the window slides
        // out. Only after the tween are the dialog and its receiver switched off, with the window
        // resting at MoveTweenPosition.
        dialog.BtnSubmit();
        Assert.Equal(["よろしく"], submitted);
        Assert.True(dialog.IsActive);
        Host.StepSeconds(0.4);
        Assert.False(dialog.IsActive);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(dialog.Receiver.ActiveSelf);
        Assert.Equal(TextConfirm.MoveTweenPosition, dialog.Window.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_text_that_may_not_be_edited_is_shown_read_only_and_cancel_calls_only_cancel()
    {
        var dialog = TextDialog();
        var calls = new List<string>();
        dialog.Open("固定する", "この定型文を固定しますか？", "", false, t => calls.Add("submit " + t), () => calls.Add("taboo"), () => calls.Add("cancel"));
        Assert.True(dialog.CommentInput!.ReadOnly);
        Assert.Equal("固定する", dialog.CommentText!.Value);
        dialog.BtnCancel();
        Assert.Equal(["cancel"], calls);
    }
}
