/*
 * Runs two panels: a commentary box with a picture and text, and a message box that answers
 * through a callback. Davu's close button does not hide the panel itself; it only sets the shared
 * state key back to Status. PopupMessage is opened by either Show overload, each of which goes
 * through Open and then stores its own callback. Every button leads to Close, which starts the
 * closing animation and answers immediately, and Update deactivates the object when that animation
 * is over.
 */
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>The navigator's commentary: her face beside the girl's description in a scrolling box.</summary>
public sealed class Davu : Behaviour, INavigatorPanel
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _character = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private ScrollRect _scrollRect = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _closeButton = null!;

    public Animator Animator => _animator;
    public string Message => _message.Value;
    public Texture? Character => _character.Texture;
    public Global.UI.ButtonEvent CloseButton => _closeButton;

    protected override void Awake() => _closeButton.OnClick.AddListener(OnClose);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Her face at its own size and the text on one line, the box scrolled to its top.</summary>
    public void Setup(Texture2D? picture, string? text)
    {
        _character.Texture = picture;
        // A null picture turns the image off, and the native size is taken only when there is a
        // texture to measure.
        _character.Enabled = picture is not null;
        if (picture is not null) _character.SetNativeSize();
        _message.Value = (text ?? "").ToDavuText();
        // 1 is the top of the vertical range; without this a reused box would keep the scroll
        // position of the previous text.
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void ShowAnimator(bool value) => _animator.SetBool("IsShow", value);

    public void OnClose()
    {
        if (StatusManager.State is { } state) state.StatusKey = StatusKey.Status;
    }
}

/// <summary>A message box with yes and no, or with OK; its close plays out before it hides, and answers once.</summary>
public sealed class PopupMessage : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _yesButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _noButton = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _okButton = null!;

    /// <summary>
    /// At most one of the two callbacks is set: each Show stores its own and nulls the other, and
    /// Close empties both.
    /// </summary>
    private Action<bool>? _selectAction;
    private Action? _submitAction;

    public string Title => _titleText.Value;
    public string Message => _messageText.Value;
    public bool IsYesNo => _yesButton.GameObject.ActiveSelf && _noButton.GameObject.ActiveSelf && !_okButton.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _yesButton.OnClick.AddListener(() => Close(true));
        _noButton.OnClick.AddListener(() => Close(false));
        // The true passed here reaches nobody in an OK box, because its submit callback takes no
        // argument.
        _okButton.OnClick.AddListener(() => Close(true));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show(string title, string message, Action<bool> onSelect)
    {
        Open(title, message, yesNo: true);
        _selectAction = onSelect;
        _submitAction = null;
    }

    public void Show(string title, string message, Action onSubmit)
    {
        Open(title, message, yesNo: false);
        _selectAction = null;
        _submitAction = onSubmit;
    }

    private void Open(string title, string message, bool yesNo)
    {
        GameObject.SetActive(true);
        // Each opening starts over in the opening state.
        _animator.Rebind();
        // Lowering the flag also makes Close respond again, as it ignores presses while the flag
        // is set.
        _animator.SetBool("IsClose", false);
        _titleText.Value = title;
        _messageText.Value = message;
        _yesButton.GameObject.SetActive(yesNo);
        _noButton.GameObject.SetActive(yesNo);
        _okButton.GameObject.SetActive(!yesNo);
    }

    /// <summary>The first press closes and answers; one during the closing does nothing.</summary>
    public void Close(bool yes)
    {
        if (_animator.GetBool("IsClose")) return;
        _animator.SetBool("IsClose", true);
        // Both callbacks are copied and cleared before either runs, so an answer that calls Show
        // for a follow-up message keeps the callback just stored; clearing afterwards would wipe
        // it.
        var (select, submit) = (_selectAction, _submitAction);
        (_selectAction, _submitAction) = (null, null);
        select?.Invoke(yes);
        submit?.Invoke();
    }

    protected override void Update()
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalized time of 1 means the Hide state has played through once, so the box stays
        // visible for the whole closing.
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}
