using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace LogChatEngine.UI;

/// <summary>The chat's popup layer, above the chat window, with a touch receiver of its own while a popup is up.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField] private GameObject? _receiver = null;
    [SerializeField] private ClipConfirm? _clipConfirm = null;
    [SerializeField] private AlertConfirm? _alertConfirm = null;
    [SerializeField] private StampWindow? _stampWindow = null;
    [SerializeField] private SpellConfirm? _spellConfirm = null;
    [SerializeField] private SpellResult? _spellSuccess = null;
    [SerializeField] private SpellResult? _spellFailure = null;
    [SerializeField] private Vorel.UI.TextConfirm? _textConfirm = null;

    public ClipConfirm? ClipConfirm => _clipConfirm;
    public AlertConfirm? AlertConfirm => _alertConfirm;
    public StampWindow? StampWindow => _stampWindow;
    public SpellConfirm? SpellConfirm => _spellConfirm;
    public SpellResult? SpellSuccess => _spellSuccess;
    public SpellResult? SpellFailure => _spellFailure;
    public Vorel.UI.TextConfirm? TextConfirm => _textConfirm;

    protected override void Awake() => _receiver?.SetActive(false);

    public void HideAll()
    {
        _clipConfirm?.GameObject.SetActive(false);
        _alertConfirm?.GameObject.SetActive(false);
        _stampWindow?.GameObject.SetActive(false);
        _spellConfirm?.GameObject.SetActive(false);
        _textConfirm?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_receiver is null) return;
        var up = _clipConfirm?.GameObject.ActiveSelf == true || _alertConfirm?.GameObject.ActiveSelf == true || _stampWindow?.GameObject.ActiveSelf == true
            || _spellConfirm?.GameObject.ActiveSelf == true || _textConfirm?.IsActive == true;
        if (_receiver.ActiveSelf != up) _receiver.SetActive(up);
    }
}

/// <summary>
/// The popup a message's clip button opens: its text, already copied to the clipboard; a report part for messages that
/// may be reported, a use button for a spell. It pops in and out through its animator.
/// </summary>
public sealed class ClipConfirm : AnimatedBox
{
    public const string AlertParameter = "IsAlert";

    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private GameObject _alertToggle = null!;
    [SerializeField, Required] private GameObject _clipAlert = null!;
    [SerializeField, Required] private GameObject _alertButton = null!;
    [SerializeField, Required] private GameObject _clipSpell = null!;

    private Model.Message? _message;

    public string Text => _messageText.Value;
    public bool ReportOffered => _alertToggle.ActiveSelf;
    public bool SpellOffered => _clipSpell.ActiveSelf;

    /// <summary>Messages from the game itself (notices, footprints, spells, private lines) are never reported.</summary>
    public static bool IsSafe(Model.Message m) =>
        m.class_name is "SerialMessage" or "PrivateMessage" || m.GetMessageType() is Model.Message.MessageType.Notice or Model.Message.MessageType.Footprint;

    /// <summary>What the clip copies: the copy text when the message has one (a spell's code), else its text.</summary>
    public static string CopyText(Model.Message m) => string.IsNullOrEmpty(m.body_for_copy) ? m.body ?? "" : m.body_for_copy;

    public void Show(Model.Message message)
    {
        _message = message;
        Open(null);
        animator?.SetBool(AlertParameter, false);
        _alertToggle.SetActive(!IsSafe(message));
        _alertButton.SetActive(false);
        _clipAlert.SetActive(!message.is_serial);
        _clipSpell.SetActive(message.is_serial);
        var text = CopyText(message);
        ClipBoard.Copy(text);
        _messageText.Value = MessageShared.Literal(text);
    }

    public void OnButton() => Close();

    /// <summary>Reveals the report button.</summary>
    public void OpenAlert()
    {
        if (animator is { } a && !a.GetBool(AlertParameter)) a.SetBool(AlertParameter, true);
        _alertToggle.SetActive(false);
        _alertButton.SetActive(true);
    }

    /// <summary>Reports the message; the chat's report task sends it.</summary>
    public void OnAlert()
    {
        if (_message is not null) ChatManager.TryAction(chat => chat.AlertMessageGid = _message.message_gid);
        OnButton();
    }

    /// <summary>Redeems the spell's code; the chat's spell task sends it.</summary>
    public void OnSpell()
    {
        if (_message is not null) ChatManager.TryAction(chat => chat.SerialCode = CopyText(_message));
        OnButton();
    }
}

/// <summary>Says a report was sent.</summary>
public sealed class AlertConfirm : AnimatedBox
{
    public void Show() => Open(null);

    public void OnButton() => Close();
}

/// <summary>One received stamp, large, with its sender and the button that reveals the block button.</summary>
public sealed class StampWindow : Behaviour
{
    [SerializeField, Required] private RawImage _stampImage = null!;
    [SerializeField, Required] private Text _playerName = null!;
    [SerializeField] private Image? _rankIcon = null;
    [SerializeField, Required] private GameObject _btnBlockOpen = null!;
    [SerializeField, Required] private GameObject _btnBlock = null!;
    [SerializeField] private Animator? _animator = null;

    private bool _closing;

    public Model.Message? Target { get; private set; }
    public string PlayerName => _playerName.Value;
    public bool RankShown => _rankIcon is { Sprite: not null } rank && rank.GameObject.ActiveSelf;
    /// <summary>Up and not on its way out.</summary>
    public bool Showing => GameObject.ActiveSelf && !_closing;

    public void Show(Platform.Rendering.Texture? stamp, Model.Message message)
    {
        Target = message;
        _btnBlockOpen.SetActive(true);
        _btnBlock.SetActive(false);
        _stampImage.Texture = stamp;
        _stampImage.Enabled = stamp is not null;
        _playerName.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, ChatMessage.OtherName,
            MessageShared.Literal(message.title_name), MessageShared.Literal(message.name));
        MessageShared.SetRank(_rankIcon, message.pvp_class_id);
        _closing = false;
        if (GameObject.ActiveSelf) _animator?.Play("Popup Show", 0, 0);
        // Switched on, the animator starts from its opening.
        GameObject.SetActive(true);
    }

    public void OpenBlock()
    {
        _animator?.SetTrigger("OpenBlock");
        _btnBlockOpen.SetActive(false);
        _btnBlock.SetActive(true);
    }

    /// <summary>Blocks the sender once the player confirms; a sender who may not be blocked is told why and nothing is sent.</summary>
    public void ButtonBlock()
    {
        if (Target is not { } target) return;
        if (!string.IsNullOrEmpty(target.block_error_message))
        {
            Close();
            SceneFront.TryShowConfirm(MessageShared.Literal(target.block_error_message), null);
            return;
        }
        SceneFront.TryShowSelect(ChatTexts.BlockText(target.name), ChatTexts.BlockTitle, yes =>
        {
            if (yes) ChatManager.TryAction(chat => chat.BlockingTargetUser = target.user_id);
        });
    }

    /// <summary>Plays the window out; it switches itself off at the end (at once without its animator).</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf || _closing) return;
        if (_animator is not { IsActiveAndEnabled: true, HasController: true })
        {
            GameObject.SetActive(false);
            return;
        }
        _closing = true;
        _animator.SetTrigger("Close");
    }

    protected override void Update()
    {
        if (!_closing || _animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName("Popup Hide") || info.NormalizedTime < 1) return;
        _closing = false;
        GameObject.SetActive(false);
    }
}

/// <summary>Asks before a spell (the player's invite code and a text) is posted to the spell channel, and to the guild's when ticked.</summary>
public sealed class SpellConfirm : AnimatedBox
{
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private GameObject _guildOption = null!;
    [SerializeField, Required] private Text _checkBox = null!;

    private int _serialId;
    private string _message = "";

    public bool Check { get; private set; }
    public string Message => _message;
    public bool GuildOffered => _guildOption.ActiveSelf;

    public void Show(int serialId, string text)
    {
        Open(null);
        (_serialId, _message) = (serialId, text);
        _messageText.Value = MessageShared.Literal(text);
        _guildOption.SetActive(GameData.GuildID > 0);
        SetCheckBox(false);
    }

    public void SetCheckBox(bool value)
    {
        Check = value;
        _checkBox.Value = value ? "■" : "□";
    }

    public void OnCheckBox() => SetCheckBox(!Check);

    public void OnSubmit()
    {
        if (!GameObject.ActiveSelf || IsClosing) return;
        ChatManager.TryAction(chat =>
        {
            chat.SetMessage(ChatType.Spell, _message, 0, _serialId, "");
            if (Check && GameData.GuildID > 0) chat.SetMessage(ChatType.Guild, _message, GameData.GuildID, _serialId, "");
        });
        Close();
    }

    /// <summary>Cancelling closes the chat as well.</summary>
    public void OnCancel()
    {
        if (!GameObject.ActiveSelf || IsClosing) return;
        Close();
        ChatManager.SetType(ChatType.Standby);
    }
}

/// <summary>
/// A redeem's result: a reward received ("「name」を\n手に入れました") or why the spell did nothing; its close runs once,
/// when it has played its way out.
/// </summary>
public sealed class SpellResult : AnimatedBox
{
    public const string ReceivedFormat = "「{0}」を\n手に入れました";

    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField] private RawImage? _uiTitle = null;
    [SerializeField] private RawImage? _uiEffect = null;
    [SerializeField] private Image? _uiContent = null;
    [SerializeField] private GameObject? _titleText = null;

    // A reward's picture at its own size, but never past this box (a spirit's large figure would cover the popup).
    public const float ContentBox = 220;

    public string Text => _uiText.Value;
    public bool TitleShown => _uiTitle?.Enabled == true;
    public bool ContentShown => _uiContent is { Enabled: true, Sprite: not null };

    /// <summary>A reward: the success title, the flare and the reward's picture, each at its own size, and its name.</summary>
    public void Show(Model.ReceivedSerialReward reward, AssetLoad.ContentSprite? content, Platform.Rendering.Texture2D? title,
        Platform.Rendering.Texture2D? flare, Action? onClose)
    {
        SetPicture(_uiEffect, flare);
        if (_uiContent is not null)
        {
            _uiContent.Sprite = content?.Sprite;
            _uiContent.Enabled = _uiContent.Sprite is not null;
            if (_uiContent.Enabled)
            {
                _uiContent.SetNativeSize();
                var rect = (RectTransform)_uiContent.Transform;
                var size = rect.SizeDelta;
                var fit = MathF.Min(1, ContentBox / MathF.Max(size.X, size.Y));
                rect.SizeDelta = size * fit;
            }
        }
        Show("「" + MessageShared.Literal(reward.name) + "」を\n手に入れました", title, onClose);
    }

    /// <summary>The refusal's text is the game's own (it carries its colour marks).</summary>
    public void Show(string text, Platform.Rendering.Texture2D? title, Action? onClose)
    {
        SetPicture(_uiTitle, title);
        // The written title stands in while its picture is missing.
        _titleText?.SetActive(title is null);
        _uiText.Value = text;
        Open(onClose);
    }

    private static void SetPicture(RawImage? image, Platform.Rendering.Texture2D? texture)
    {
        if (image is null) return;
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }

    public void OnClose() => Close();
}
