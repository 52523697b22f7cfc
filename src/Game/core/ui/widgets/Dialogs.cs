/*
 * Shows pop-ups that take their texts and callbacks when opened, report the player's answer
 * through those callbacks and then hide their own object. TextConfirm moves its window with tween
 * sequences, and the end of the closing one switches its objects off. UseResourceConfirm and
 * PopupMessage set an animator flag on an answer and poll in Update until DialogAnimator reports
 * the hide as played. TextConfirm and PopupMessage call back at the tap, while UseResourceConfirm
 * calls back only once the hide is over.
 */
using System.Numerics;
using Global.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Vorel.UI;

/// <summary>A sliding window with a message and an editable text; submitting an empty text is forbidden.</summary>
public class TextConfirm : Behaviour
{
    public const float MoveTweenScale = 0.96f;
    public const float MoveTweenPosition = 720f;

    /// <summary>
    /// The latest move in either direction; opening and closing share this field, so starting one
    /// stops the other.
    /// </summary>
    private Sequence? _moveTween;
    private string _defaultFieldText = string.Empty;
    private Action<string>? _submitCallback;
    private Action? _tabooCallback;
    private Action? _cancellCallback;

    public RectTransform? Window { get; set; }
    public Text? MessageText { get; set; }
    public InputField? CommentInput { get; set; }
    public Text? CommentText { get; set; }
    public ButtonEvent? SubmitButton { get; set; }
    public GameObject? SubmitMask { get; set; }
    public GameObject? Receiver { get; set; }

    /// <summary>
    /// True from Open until the slide-out has ended, so it is still true for a moment after the
    /// answer.
    /// </summary>
    public bool IsActive { get; private set; }

    // Submitted or cancelled: the window slides out and a second tap meanwhile answers nothing.
    private bool _answered;

    public void Open(string text, string comment, string defaultText, bool canEditText, Action<string>? submit, Action? taboo, Action? cancell)
    {
        if (MessageText is not null) MessageText.Value = comment;
        CommentInput?.SetTextWithoutNotify(text ?? string.Empty);
        _defaultFieldText = defaultText ?? string.Empty;
        // The field was filled without notifying, so the label, button and mask have to be brought
        // up to date by hand.
        SetComment(CommentInput?.Text ?? text);
        _submitCallback = submit;
        _tabooCallback = taboo;
        _cancellCallback = cancell;
        _answered = false;
        if (CommentInput is not null) CommentInput.ReadOnly = !canEditText;

        // A slide still running would go on moving the window away from the start position set
        // next.
        StopMove();
        if (Window is not null)
        {
            Window.AnchoredPosition = new Vector2(MoveTweenPosition, 0);
            Window.LocalScale = new Vector3(MoveTweenScale, MoveTweenScale, 1);
        }
        IsActive = true;
        Receiver?.SetActive(true);
        SetActive(true);
        if (Window is null) return;
        // The window slides from x 720 to 6 in 0.2 s, then grows from 0.96 to full size in another
        // 0.2 s.
        _moveTween = Tweens.Sequence()
            .Append(Window.DOAnchorPosX(6, 0.2f))
            .Append(Window.DOScale(Vector3.One, 0.2f));
    }

    public void BtnSubmit()
    {
        if (_answered) return;
        // Set before the callback runs, so a second call from inside it is already ignored.
        _answered = true;
        _submitCallback?.Invoke(CommentInput?.Text ?? string.Empty);
        SlideOut();
    }

    public void BtnCancel()
    {
        if (_answered) return;
        _answered = true;
        _cancellCallback?.Invoke();
        SlideOut();
    }

    public void TabooSubmit()
    {
        // A refused submit is no answer: the dialog stays open and the callback can run again on
        // the next tap.
        if (!_answered) _tabooCallback?.Invoke();
    }

    public void InputEvent() => SetComment(CommentInput?.Text);

    public void SetComment(string? comment)
    {
        // Only null or "" counts as empty; a single space can be submitted. With the default text
        // "Hello" and an empty field the label reads "Hello", yet the button stays taboo and the
        // mask stays on, because the default is display only.
        var empty = string.IsNullOrEmpty(comment);
        if (CommentText is not null) CommentText.Value = empty ? _defaultFieldText : comment!;
        SubmitButton?.SetTaboo(empty);
        SubmitMask?.SetActive(empty);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>
    /// Plays the opening backwards: shrink in 0.1 s, then slide out in 0.2 s. Without a window
    /// there is nothing to move, so the dialog closes at once.
    /// </summary>
    private void SlideOut()
    {
        StopMove();
        if (Window is null)
        {
            Closed();
            return;
        }
        _moveTween = Tweens.Sequence()
            .Append(Window.DOScale(new Vector3(MoveTweenScale), 0.1f))
            .Append(Window.DOAnchorPosX(MoveTweenPosition, 0.2f));
        _moveTween.OnComplete(Closed);
    }

    private void Closed()
    {
        GameObject.SetActive(false);
        Receiver?.SetActive(false);
        IsActive = false;
    }

    private void StopMove()
    {
        if (_moveTween is { IsPlaying: true }) _moveTween.Kill(false);
        _moveTween = null;
    }

    /// <summary>
    /// A running sequence must not keep driving the window after this behaviour is gone.
    /// </summary>
    protected override void OnDestroy() => StopMove();
}

/// <summary>The scene marker of a text-confirm pop-up; it does nothing itself.</summary>
public class TextConfirmPop : Behaviour;

/// <summary>Closes a dialog once its animator's "Hide" state has played through.</summary>
internal static class DialogAnimator
{
    public static bool HidePlayed(Animator? animator)
    {
        // Without a controller there is no state to ask about, so callers check for one first and
        // use their own flag instead.
        if (animator is null || !animator.HasController) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Normalized time counts passes through the state: 0.5 is halfway and 1 the end of the
        // first pass. The name check keeps another state that has played past 1 from counting as
        // the hide.
        return info.IsName("Hide") && info.NormalizedTime >= 1f;
    }
}

/// <summary>A confirmation of spending a resource: the item's icon and its stock before and after.</summary>
public class UseResourceConfirm : Behaviour
{
    private const string HideFlag = "IsHide";
    private Action<bool>? _onClose;
    /// <summary>
    /// Takes the place of the animator's flag when there is no controller.
    /// </summary>
    private bool _hiding;

    public Animator? Animator { get; set; }
    public GameObject? Receiver { get; set; }
    public Text? Title { get; set; }
    public Text? Message { get; set; }
    public Image? ItemIcon { get; set; }
    [DistanceField] public Text? ItemQuantity { get; set; }

    /// <summary>
    /// Holds the last answer; Show does not reset it, so read it from the callback on.
    /// </summary>
    public bool Result { get; private set; }

    public void Show(string message, Sprite? icon, int before, int after, string title, Action<bool>? onClose)
    {
        if (ItemIcon is not null)
        {
            ItemIcon.Sprite = icon;
            // Without an icon the image is switched off rather than drawn with no sprite.
            ItemIcon.Enabled = icon is not null;
            if (icon is not null) ItemIcon.SetNativeSize();
        }
        // A stock of 12 going down to 9 reads "×12 → 9".
        if (ItemQuantity is not null) ItemQuantity.Value = $"×{before} → {after}";
        if (Title is not null) Title.Value = title;
        if (Message is not null) Message.Value = message;
        _onClose = onClose;
        _hiding = false;
        SetActive(true);
    }

    public void OnSubmit() => Answer(true);
    public void OnCancel() => Answer(false);

    public void SetActive(bool active) => GameObject.SetActive(active);

    private void Answer(bool yes)
    {
        // The first answer stands; later taps during the hide change neither Result nor the flag.
        if (Hiding) return;
        Result = yes;
        _hiding = true;
        Animator?.SetBool(HideFlag, true);
    }

    private bool Hiding => Animator is { HasController: true } a ? a.GetBool(HideFlag) : _hiding;

    protected override void Update()
    {
        // Without an animator the dialog closes as soon as it is answered.
        var done = Animator is { HasController: true } ? DialogAnimator.HidePlayed(Animator) : _hiding;
        if (!done) return;
        var callback = _onClose;
        // Cleared before the call, so one Show gets at most one callback.
        _onClose = null;
        _hiding = false;
        callback?.Invoke(Result);
        SetActive(false);
    }
}

/// <summary>A title and a message with yes and no buttons, or a single OK button.</summary>
public class PopupMessage : Behaviour, IFrontReceiver
{
    GameObject IFrontReceiver.gameObject => GameObject;

    private const string CloseFlag = "IsClose";
    private Action<bool>? _selectAction;
    private Action? _submitAction;
    private bool _closing;

    public Animator? Animator { get; set; }
    public Text? TitleText { get; set; }
    public Text? MessageText { get; set; }
    public GameObject? YesButton { get; set; }
    public GameObject? NoButton { get; set; }
    public GameObject? OkButton { get; set; }

    public void Show(string title, string message, Action<bool>? onClose)
    {
        // Open clears both callbacks, so the new one must be stored after it. That also leaves at
        // most one of the two set, whichever Show was used last.
        Open(title, message, answer: true);
        _selectAction = onClose;
    }

    public void Show(string title, string message, Action? onClose)
    {
        Open(title, message, answer: false);
        _submitAction = onClose;
    }

    /// <summary>
    /// Serves both layouts: the yes/no callback receives the answer, while the single-button
    /// callback takes no argument and ignores it. The callback runs at the tap, before the hide has
    /// played.
    /// </summary>
    public void Close(bool yes)
    {
        if (Closing) return;
        _closing = true;
        Animator?.SetBool(CloseFlag, true);
        _selectAction?.Invoke(yes);
        _submitAction?.Invoke();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    private bool Closing => Animator is { HasController: true } a ? a.GetBool(CloseFlag) : _closing;

    private void Open(string title, string message, bool answer)
    {
        SetActive(true);
        _closing = false;
        _selectAction = null;
        _submitAction = null;
        if (TitleText is not null) TitleText.Value = title;
        if (MessageText is not null) MessageText.Value = message;
        YesButton?.SetActive(answer);
        NoButton?.SetActive(answer);
        OkButton?.SetActive(!answer);
    }

    protected override void Update()
    {
        // Only the hiding is left to do here, since Close has already called back.
        var done = Animator is { HasController: true } ? DialogAnimator.HidePlayed(Animator) : _closing;
        if (!done) return;
        _closing = false;
        SetActive(false);
    }
}
