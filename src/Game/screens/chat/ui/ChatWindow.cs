using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace LogChatEngine.UI;

/// <summary>
/// The chat window: channel tabs, the message list with the pinned message, the input line, the area balloon, the
/// loading mark and a touch receiver that keeps taps off the screen below while a channel is shown.
/// </summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField] private GameObject? _window = null;
    [SerializeField] private GameObject? _receiver = null;
    [SerializeField] private InputMessage? _inputMessage = null;
    [SerializeField] private MessageFilter? _messageFilter = null;
    [SerializeField] private TabButton[] _tabs = [];
    // The world chat's room bar and its three rooms' buttons.
    [SerializeField] private GameObject? _rooms = null;
    [SerializeField] private TabButton[] _roomTabs = [];
    [SerializeField] private GameObject? _loading = null;
    [SerializeField] private GameObject? _areaBalloon = null;
    [SerializeField] private Text? _areaName = null;
    [SerializeField] private FixMessage? _fixMessage = null;
    [SerializeField] private Animator? _chatView = null;
    [SerializeField] private Animator? _loadingAnimator = null;
    [SerializeField] private Animator? _areaAnimator = null;
    [SerializeField] private RectTransform? _areaTarget = null;

    public const string HideParameter = "IsHide";
    public const string ShowParameter = "IsShow";

    public GameObject? Receiver => _receiver;
    public InputMessage? Input => _inputMessage;
    public MessageFilter? Message { get => _messageFilter; set => _messageFilter = value; }
    public IReadOnlyList<TabButton> Tabs => _tabs;
    public IReadOnlyList<TabButton> RoomTabs => _roomTabs;
    public bool RoomsShown => _rooms?.ActiveSelf == true;
    public FixMessage? FixMessage => _fixMessage;
    public bool WindowShown => (_window ?? GameObject).ActiveSelf;
    /// <summary>The loading mark is up and not on its way out.</summary>
    public bool LoadingShown => _loading?.ActiveSelf == true && !(_loadingAnimator is { IsActiveAndEnabled: true } a && a.GetBool(HideParameter));
    public string AreaName => _areaBalloon?.ActiveSelf == true && (_areaAnimator is not { IsActiveAndEnabled: true } a || a.GetBool(ShowParameter)) ? _areaName?.Value ?? "" : "";

    /// <summary>The window on or off; on, it plays its way in.</summary>
    public void SetActive(bool value)
    {
        (_window ?? GameObject).SetActive(value);
        if (value && _chatView is { IsActiveAndEnabled: true } view) view.SetBool(HideParameter, false);
    }

    /// <summary>
    /// Closes the window, one step a frame: it plays its way out and is switched off at the end. A window already off
    /// ends at once.
    /// </summary>
    public IEnumerator<object?> HideChatView()
    {
        var window = _window ?? GameObject;
        if (!window.ActiveSelf)
        {
            ChatManager.ResetDepth();
            yield break;
        }
        if (_chatView is { IsActiveAndEnabled: true, HasController: true } view)
        {
            view.SetBool(HideParameter, true);
            while (view.IsActiveAndEnabled && view.GetCurrentAnimatorStateInfo(0) is var info && (info.IsName("Show") || info.IsName("Hide") && info.NormalizedTime < 1))
                yield return null;
        }
        window.SetActive(false);
        ChatManager.ResetDepth();
    }

    /// <summary>The loading mark: fades in for true, out for false (switched off once faded); without its animator, on or off.</summary>
    public void SetLoading(bool value)
    {
        if (_loading is null) return;
        if (_loadingAnimator is { IsActiveAndEnabled: true } animator) animator.SetBool(HideParameter, !value);
        else _loading.SetActive(value);
    }

    /// <summary>The area balloon; an empty text hides it and the pinned message with it.</summary>
    public void SetArea(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (_areaAnimator is { IsActiveAndEnabled: true } hiding) hiding.SetBool(ShowParameter, false);
            else _areaBalloon?.SetActive(false);
            _fixMessage?.Setup(null);
            return;
        }
        _areaBalloon?.SetActive(true);
        _areaAnimator?.SetBool(ShowParameter, true);
        if (_areaName is null) return;
        _areaName.Value = Platform.Rendering.RichText.Escape(text);
        // The balloon fits its name.
        if (_areaBalloon?.Transform is RectTransform balloon) balloon.SizeDelta = new Vector2(_areaName.PreferredWidth + 20, balloon.SizeDelta.Y);
    }

    protected override void Update()
    {
        if (_loading is not null && _loadingAnimator is { IsActiveAndEnabled: true } loading && loading.GetCurrentAnimatorStateInfo(0) is var info
            && info.IsName("Hide") && info.NormalizedTime >= 1)
            _loading.SetActive(false);
        // The balloon stands under its tab.
        if (_areaAnimator is { IsActiveAndEnabled: true } && _areaBalloon?.Transform is { } b && _areaTarget is not null && b.Position.X != _areaTarget.Position.X)
            b.Position = new Vector3(_areaTarget.Position.X, b.Position.Y, b.Position.Z);
    }

    /// <summary>Marks the shown channel's tab, locks the tabs by the player's state, and takes taps only while a channel shows.</summary>
    public void ShowType(ChatType type)
    {
        var world = IsWorldRoom(type);
        foreach (var tab in _tabs)
        {
            // The world tab stands for all three rooms; the room bar tells which.
            tab.Select(tab.Type == type || tab.Type == ChatType.World && world);
            tab.Lock(ChatManager.Locked(tab.Type));
        }
        foreach (var room in _roomTabs)
        {
            room.Select(room.Type == type);
            room.Lock(ChatManager.Locked(room.Type));
        }
        _rooms?.SetActive(world);
        _receiver?.SetActive(type > ChatType.Standby);
    }

    public static bool IsWorldRoom(ChatType type) => type is ChatType.World or ChatType.World2 or ChatType.World3;

    /// <summary>A scene button's channel by its name (any case); a name that is no channel does nothing.</summary>
    public void SwitchType(string name)
    {
        if (Enum.TryParse<ChatType>(name, true, out var type) && Enum.IsDefined(type)) ChatManager.SetType(type);
    }

    public void OnClose() => ChatManager.SetType(ChatType.Standby);
}

/// <summary>One channel tab: drawn chosen or not, and locked (greyed, the key sound, no switch) where the player cannot read it.</summary>
public sealed class TabButton : Behaviour
{
    /// <summary>Where each look is in <see cref="_sprites"/>: the plate chosen and plain, the label chosen and plain, the plate locked.</summary>
    public const int ButtonSelected = 0, ButtonIdle = 1, LabelSelected = 2, LabelIdle = 3, ButtonLocked = 4;

    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;
    [SerializeField, Required] private Image _buttonImage = null!;
    [SerializeField, Required] private Image _labelImage = null!;
    [SerializeField] private Platform.Rendering.Sprite?[] _sprites = [];
    [SerializeField] private ChatType _chatType = ChatType.World;

    public ChatType Type { get => _chatType; set => _chatType = value; }
    public bool IsSelect { get; private set; }
    public bool Locked { get; private set; }
    public Platform.Rendering.Sprite? ButtonSprite => _buttonImage.Sprite;
    public Platform.Rendering.Sprite? LabelSprite => _labelImage.GameObject.ActiveSelf ? _labelImage.Sprite : null;
    public float LabelAlpha => _labelImage.Color.A;

    protected override void Awake() => _button.OnClick.AddListener(SwitchType);

    public void Select(bool value)
    {
        IsSelect = value;
        SetButton(value ? ButtonSelected : ButtonIdle);
        SetSprite(_labelImage, value ? LabelSelected : LabelIdle);
    }

    /// <summary>A locked tab refuses with the key sound (the button's taboo sound) and changes nothing.</summary>
    public void Lock(bool value)
    {
        Locked = value;
        _button.Taboo = value;
        switch (_chatType)
        {
            case ChatType.Guild:
                // The guild's locked plate names itself; its label hides.
                SetButton(value ? ButtonLocked : IsSelect ? ButtonSelected : ButtonIdle);
                _labelImage.GameObject.SetActive(!value);
                break;
            case ChatType.OneWord or ChatType.GuildBattleLog:
                SetButton(value ? (_sprites.Length > ButtonLocked ? ButtonLocked : ButtonSelected) : IsSelect ? ButtonSelected : ButtonIdle);
                _labelImage.Color = value ? _labelImage.Color.WithAlpha(0.6f) : Color.White;
                break;
        }
    }

    private void SetButton(int index) => SetSprite(_buttonImage, index);

    private void SetSprite(Image image, int index)
    {
        if (index >= _sprites.Length || _sprites[index] is not { } sprite) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>Switches to this tab's channel; the shown channel's own tab reloads it, at most once per the reload spacing.</summary>
    public void SwitchType()
    {
        var selected = IsSelect;
        // The world tab over one of the rooms keeps to that room (a second tap reloads it).
        var type = _chatType == ChatType.World && ChatManager.Instance?.CurrentType is { } shown && UICanvas.IsWorldRoom(shown) ? shown : _chatType;
        ChatManager.SetType(type);
        if (!selected) return;
        ChatManager.TryAction(chat =>
        {
            if (chat.CurrentReload()) chat.UI?.SetLoading(true);
        });
    }
}

/// <summary>The input line: "[channel](name)", the text field, its prompt, locked while anything is being sent.</summary>
public sealed class InputMessage : Behaviour
{
    public const string NameFormat = "[{0}]({1})";
    private static readonly System.Text.CompositeFormat NameLine = System.Text.CompositeFormat.Parse(NameFormat);
    public const string Prompt = ":メッセージを送る";
    public const string SendingPrompt = ":メッセージ送信中...";

    [SerializeField, Required] private InputField _uiInput = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _inputText = null!;
    [SerializeField] private Global.UI.ButtonEvent? _sendButton = null;
    [SerializeField] private RawImage? _faceIcon = null;

    public const float FaceFade = 0.3f;

    private int _textureId;
    private Platform.Tweening.Tweener<float>? _faceTween;

    public InputField Field => _uiInput;
    /// <summary>The assistant's picture id the line shows (0 for none) and whether her face is up.</summary>
    public int TextureId => _textureId;
    public bool FaceShown => _faceIcon is { Enabled: true, Texture: not null };
    public string Label => _nameText.Value;
    public string PromptText => _inputText.Value;
    public bool Open => _uiInput.Interactable;

    protected override void Awake()
    {
        _uiInput.OnSubmit.AddListener(_ => OnSubmit());
        _sendButton?.OnClick.AddListener(OnSubmit);
    }

    /// <summary>Shows the line with the assistant's face (loaded through the chat's icons) or hides it, emptied.</summary>
    public void SetActive(bool value)
    {
        if (value)
        {
            _textureId = GameData.AssistantTextureId;
            if (_textureId > 0) ChatManager.Instance?.Asset.LoadQueue(_textureId);
        }
        else
        {
            _textureId = 0;
            _uiInput.SetTextWithoutNotify("");
            if (_faceIcon is not null)
            {
                _faceTween?.TryPlayingKill();
                _faceIcon.Enabled = false;
                _faceIcon.Texture = null;
            }
        }
        GameObject.SetActive(value);
        if (value) InputEnable(!ChatManager.Instance?.IsTransmission ?? true);
    }

    public void SetName(string typeName, string? userName) =>
        _nameText.Value = string.Format(CultureInfo.InvariantCulture, NameLine, typeName, Platform.Rendering.RichText.Escape(userName ?? ""));

    public void InputEnable(bool value)
    {
        _uiInput.Interactable = value;
        if (_sendButton is not null) _sendButton.Interactable = value;
        _inputText.Value = value ? Prompt : SendingPrompt;
        if (!value) _uiInput.DeactivateInputField();
    }

    protected override void Update()
    {
        if (ChatManager.Instance is not { } chat) return;
        if (_textureId > 0 && _faceIcon is { Enabled: false } face && chat.Asset.GetTexture(_textureId) is { } texture)
        {
            face.Texture = texture;
            face.Enabled = true;
            face.Color = Platform.Color.White.WithAlpha(0);
            _faceTween?.TryPlayingKill();
            _faceTween = Platform.Tweening.TweenShortcuts.DOFade(face, 1, FaceFade);
        }
        // The field locks while anything is being sent and unlocks after.
        if (_uiInput.Interactable == chat.IsTransmission) InputEnable(!chat.IsTransmission);
    }

    /// <summary>Queues the typed text to the shown channel (blank text only when it holds an ideographic space) and empties the field.</summary>
    public void OnSubmit()
    {
        if (ChatManager.Instance is not { } chat || chat.IsTransmission) return;
        var text = _uiInput.Text;
        if (!Task.ChatRequests.Postable(text)) return;
        var type = chat.CurrentType;
        var sendId = type switch { ChatType.Guild => GameData.GuildID, ChatType.Area => GameData.ChatArea, _ => 0 };
        chat.SetMessage(type, text, sendId, 0, "");
        _uiInput.SetTextWithoutNotify("");
        InputEnable(false);
    }

    protected override void OnDestroy() => _faceTween?.TryPlayingKill();
}

/// <summary>The guild's pinned message above its list: sender, text, and the remove button where the player may unpin.</summary>
public sealed class FixMessage : Behaviour
{
    public const float AnimTime = 0.3f;

    [SerializeField, Required] private Text _from = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private CanvasGroup _cGroup = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _remove = null!;
    [SerializeField, Required] private ChatIconSetter _iconSetter = null!;

    private Platform.Tweening.Tweener<float>? _anim;

    public Model.Message? Data { get; private set; }
    public bool Shown => GameObject.ActiveSelf;
    public string Body => _message.Value;
    public float Alpha => _cGroup.Alpha;
    public ChatIconSetter IconSetter => _iconSetter;

    protected override void Awake() => _remove.OnClick.AddListener(OnRemoveMessage);

    /// <summary>
    /// Shows the pinned message (hidden for none or an empty body), at once when its sender's picture is at hand or
    /// there is none to wait for, else faded in while the picture loads.
    /// </summary>
    public void Setup(Model.Message? message)
    {
        Data = message;
        _anim?.TryPlayingKill();
        _anim = null;
        var show = message is not null && !string.IsNullOrEmpty(message.body);
        GameObject.SetActive(show);
        _cGroup.Alpha = 0;
        if (!show) return;
        _iconSetter.Setup(message);
        // A message with no sender picture has nothing to wait for: it would never fade in.
        if (_iconSetter.Loading || !_iconSetter.HasPicture) _cGroup.Alpha = 1;
        _from.Value = Platform.Rendering.RichText.Escape(message!.name ?? "");
        _message.Value = Platform.Rendering.RichText.Escape(message.body ?? "");
        _remove.SetActive(message.pinnable);
        if (Transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    protected override void Update()
    {
        if (Data is null || _anim is not null || _cGroup.Alpha >= 1 || _iconSetter.Completed || !_iconSetter.Loading) return;
        _anim = _cGroup.DOFade(1, AnimTime);
    }

    protected override void OnDestroy() => _anim?.TryPlayingKill();

    public void ClipMessage()
    {
        if (Data is not null) ChatManager.Instance?.Front?.ClipConfirm?.Show(Data);
    }

    public void OpenStatus()
    {
        if (Data is not null) MessageShared.OpenStatus(Data.user_id, Data.guild_id);
    }

    /// <summary>Unpins after the player confirms; the pin goes once the server has answered.</summary>
    public void OnRemoveMessage()
    {
        if (Data is not { } pinned) return;
        ChatTexts.ConfirmText(_message.Value, ChatTexts.UnpinLabel, () =>
        {
            SceneFront.TryShowLoading(true, true);
            ApiCall.UnpinGuildMessage(pinned.guild_id, Replies.Handle<Model.EmptyResponse>(_ =>
            {
                SceneFront.TryShowLoading(false, true);
                Setup(null);
            }, () => SceneFront.TryShowLoading(false, true)));
        });
    }
}
