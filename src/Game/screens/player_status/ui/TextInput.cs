using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Platform.Widgets;

namespace PlayerStatus.UI;

/// <summary>
/// The name and comment input: the widget kit's field, typed into without line breaks and up to its limit, and an OK
/// that waits for a text unless an empty one may be sent. OK (or Return in the field) plays the closing; once "Hide"
/// has played the input hides itself and hands the text back once.
/// </summary>
public sealed class TextInput : Behaviour
{
    public const string IsClose = "IsClose";
    public const string HideState = "Hide";

    private static readonly Color Allowed = Color.FromBytes(0x78, 0x3E, 0x00);
    private static readonly Color Forbidden = Color.FromBytes(0x60, 0x60, 0x60);

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private UIInput _formInput = null!;
    [SerializeField, Required] private Text _messageText1 = null!;
    [SerializeField, Required] private Text _messageText2 = null!;
    [SerializeField, Required] private Text _formText = null!;
    [SerializeField, Required] private Button _buttonEvent = null!;
    [SerializeField] private Sprite?[] _okButtonSprite = [null, null];

    private bool _empty;
    private Action<string>? _onClose;

    public bool IsOpen => GameObject.ActiveSelf;
    public string Text => _formText.Value;
    public bool OkForbidden => _buttonEvent.Taboo;
    public Platform.Rendering.Sprite? OkPictureShown => _buttonEvent.GetComponent<Image>()?.Sprite;
    public int Limit => _formInput.CharacterLimit;
    public UIInput Field => _formInput;
    public string Message1 => _messageText1.GameObject.ActiveSelf ? _messageText1.Value : "";

    protected override void Awake()
    {
        _formInput.OnChange.AddListener(OnChange);
        _formInput.OnSubmit.AddListener(Close);
        _buttonEvent.OnClick.AddListener(Close);
    }

    public void Setup(string? text, string? message1, string? message2, int limit, bool empty, Action<string>? onClose)
    {
        _onClose = onClose;
        _empty = empty;
        _formInput.CharacterLimit = limit;
        SetText(text);
        SetMessage(_messageText1, message1);
        SetMessage(_messageText2, message2);
    }

    private static void SetMessage(Text label, string? message)
    {
        label.GameObject.SetActive(!string.IsNullOrEmpty(message));
        label.Value = message ?? "";
    }

    public void SetText(string? text)
    {
        // The field cuts to its limit by whole characters; the label shows what it kept.
        _formInput.SetValueWithoutNotify(text);
        var t = _formInput.Value;
        _formText.Value = t;
        var forbidden = !_empty && t.Length == 0;
        _buttonEvent.Taboo = forbidden;
        if (_buttonEvent.GetComponent<Image>() is not { } image) return;
        if (_okButtonSprite.Length > 1 && _okButtonSprite[forbidden ? 1 : 0] is { } sprite)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        else image.Color = forbidden ? Forbidden : Allowed;
    }

    /// <summary>A pasted line break never reaches the text.</summary>
    public void OnChange()
    {
        SetText(_formInput.Value.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
    }

    /// <summary>OK: the closing plays; a forbidden OK does nothing.</summary>
    public void Close()
    {
        if (_buttonEvent.Taboo || !_animator.IsActiveAndEnabled) return;
        _animator.SetBool(IsClose, true);
    }

    public void SetActive(bool value)
    {
        _receiver.SetActive(value);
        GameObject.SetActive(value);
        if (!value) return;
        _animator.SetBool(IsClose, false);
        _animator.Play("Show", 0, 0);
        // On a keyboard the player types at once; a tap on the field selects it again after a tap elsewhere.
        _formInput.Select(true);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool(IsClose)) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(HideState) || info.NormalizedTime < 1f) return;
        var text = _formText.Value;
        var onClose = _onClose;
        _onClose = null;
        SetActive(false);
        onClose?.Invoke(text);
    }
}
