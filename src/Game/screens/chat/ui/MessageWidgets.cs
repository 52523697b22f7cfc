using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Esc = Platform.Rendering.RichText;
using TextAnchor = Platform.Rendering.TextAnchor;

namespace LogChatEngine.UI;

/// <summary>The chat's fixed texts and the text-table rows its dialogs read.</summary>
public static class ChatTexts
{
    public static string PinLabel => Vorel.Message.LabelText("fix_guild_chat_message_comment");
    public static string UnpinLabel => Vorel.Message.LabelText("fix_guild_chat_message_remove");

    /// <summary>
    /// The chat's text confirm with a message's text shown, not editable, under a label; the submit runs once it is
    /// pressed. Without the dialog nothing is sent.
    /// </summary>
    public static void ConfirmText(string text, string label, Action submit)
    {
        if (ChatManager.Instance?.Front?.TextConfirm is not { } confirm) return;
        confirm.Open(text, label, "", false, _ => submit(), null, null);
    }
    public static string BlockTitle => Vorel.Message.Confirm("chat_block_title");
    public static string BlockText(string? name) =>
        Vorel.Message.Confirm("chat_block_exec_text", Esc.Escape(name ?? "")) + "\n\n" + Vorel.Message.Confirm("chat_block_exec_annotation");
    public static string ReleaseTitle => Vorel.Message.Confirm("chat_block_release_title");
    public static string ReleaseText(string? name) =>
        Vorel.Message.Confirm("chat_block_release_text", Esc.Escape(name ?? "")) + "\n\n" + Vorel.Message.Confirm("chat_block_release_annotation");
    public static string ReleaseConfirmText(string? name) =>
        Vorel.Message.Confirm("chat_block_release_confirm_text", Esc.Escape(name ?? "")) + "\n\n" + Vorel.Message.Confirm("chat_block_release_confirm_text2");
}

/// <summary>Every message row: set up again for each message the recycling list hands it.</summary>
public interface IMessage
{
    void Setup(ChatType chatType, Model.Message data);
}

/// <summary>What every row shares: the time, the rank icon, the clip popup and the sender's profile.</summary>
public static class MessageShared
{
    public const string TimeFormat = "MM/dd HH:mm";

    /// <summary>A server time shown in the device's local time.</summary>
    public static string TimeText(int createdTime) =>
        DateTimeExtensions.EpochAddSeconds(createdTime).Add(DateTimeExtensions.utcEnc).ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Another player's text as it was typed: markup is shown, never obeyed.</summary>
    public static string Literal(string? text) => Esc.Escape(text ?? "");

    /// <summary>The sender's profile, with their guild when they have one; refused with a banner while a floating scene is open.</summary>
    public static void OpenStatus(int userId, int guildId)
    {
        if (FloatingSceneManager.AactiveFloat)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("floating_cant_open_status"));
            return;
        }
        if (userId < 1) return;
        if (guildId < 1) PlayerStatus.Manager.Show(userId, null);
        else PlayerStatus.Manager.ShowOpenGuild(userId, guildId, null);
    }

    /// <summary>A row's height grows with its text so nothing is cut or drawn over the next row.</summary>
    public static void FitHeight(Behaviour row, Text body, float chrome, float least)
    {
        var rect = (RectTransform)row.Transform;
        var height = MathF.Max(least, MathF.Ceiling(body.PreferredHeight) + chrome);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        var bodyRect = (RectTransform)body.Transform;
        bodyRect.SizeDelta = new Vector2(bodyRect.SizeDelta.X, MathF.Ceiling(body.PreferredHeight) + 4);
    }

    /// <summary>The sender's area-war class badge at 0.7 of its size; hidden for a class without one.</summary>
    public static void SetRank(Image? rankIcon, int pvpClassId)
    {
        if (rankIcon is null) return;
        var sprite = Vorel.UI.IconAtlas.RankIcon(pvpClassId);
        rankIcon.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        rankIcon.Sprite = sprite;
        ((RectTransform)rankIcon.Transform).SizeDelta = sprite.Rect.Size * RankScale;
    }

    public const float RankScale = 0.7f;

    public static void ClipMessage(Model.Message? message)
    {
        if (message is not null) ChatManager.Instance?.Front?.ClipConfirm?.Show(message);
    }
}

/// <summary>
/// The sender's weapon-spirit icon, its load shared through the chat's asset and polled until it arrives, then faded in;
/// a married sender's icon wears the marriage frame in place of the row's own.
/// </summary>
public sealed class ChatIconSetter : Behaviour
{
    public const float FadeTime = 0.3f;

    [SerializeField, Required] private RawImage _icon = null!;
    [SerializeField] private Image? _frame = null;
    [SerializeField] private RawImage? _marriageFrame = null;

    private int _id;
    private Model.Message? _message;
    private Tweener<float>? _fade;

    public bool Completed => _icon.Enabled && FrameShown;
    public bool LoadIconTexture { get; private set; }
    public bool LoadMarriageFrame { get; private set; }
    public bool Loading => LoadMarriageFrame || LoadIconTexture;

    /// <summary>Whether the message names a sender picture at all (an id of 1 or more) that may yet come.</summary>
    public bool HasPicture => _id >= 1;
    public bool Married => _marriageFrame?.Enabled == true;
    private bool FrameShown => _frame?.Enabled != false || Married;

    public void Setup(Model.Message? message)
    {
        if (message is null) return;
        _message = message;
        _id = message.weapon_texture_id >= 1 ? message.weapon_texture_id : message.weapon_id;
        _fade?.TryPlayingKill();
        var texture = ChatManager.Instance?.Asset.GetTexture(_id);
        _icon.Texture = texture;
        _icon.Color = _icon.Color.WithAlpha(1);
        _icon.Enabled = texture is not null;
        LoadIconTexture = texture is not null;
        LoadMarriageFrame = false;
        ShowFrame(message.married ? ChatManager.Instance?.Asset.MarriageFrame : null);
        if (message.married && ChatManager.Instance is { Asset.MarriageFrame: null } chat)
            chat.StartCoroutine(WearMarriageFrame(chat, message.id));
    }

    // The row's own frame, or the marriage frame over the icon.
    private void ShowFrame(Platform.Rendering.Texture2D? marriage)
    {
        if (_marriageFrame is not null)
        {
            _marriageFrame.Texture = marriage;
            _marriageFrame.Enabled = marriage is not null;
        }
        if (_frame is not null) _frame.Enabled = marriage is null && !(_message?.married == true && _marriageFrame is not null);
    }

    private System.Collections.IEnumerator WearMarriageFrame(ChatManager chat, int messageId)
    {
        LoadMarriageFrame = true;
        yield return chat.Asset.LoadMarriageFrame();
        // A row reused for another message meanwhile keeps the new message's frame.
        if (IsDestroyed || _message?.id != messageId) yield break;
        LoadMarriageFrame = false;
        ShowFrame(chat.Asset.MarriageFrame);
        if (_frame is not null && chat.Asset.MarriageFrame is null) _frame.Enabled = true;
    }

    protected override void Update()
    {
        if (_message is null || _icon.Enabled || _id < 1 || ChatManager.Instance is not { } chat) return;
        if (!LoadIconTexture)
        {
            LoadIconTexture = true;
            chat.Asset.LoadQueue(_id);
        }
        if (chat.Asset.GetTexture(_id) is not { } texture) return;
        _icon.Texture = texture;
        _icon.Enabled = true;
        _icon.Color = _icon.Color.WithAlpha(0);
        _fade = _icon.DOFade(1, FadeTime);
    }

    protected override void OnDestroy() => _fade?.TryPlayingKill();
}

/// <summary>A player's message, the player's own or another's: "[title] name", the text, the time, pin and room buttons.</summary>
public sealed class ChatMessage : Behaviour, IMessage
{
    public const string PlayerNameFormat = "<color=#396900>[{0}]</color><color=#2a2a2a>{1}</color>";
    public const string OtherNameFormat = "<color=#396900>[{0}]</color> <color=#2a2a2a>{1}</color>";
    public const string PlayerBodyFormat = "<color=#212105>{0}</color>";
    public const string OtherBodyFormat = "<color=#333311>{0}</color>";
    internal static readonly System.Text.CompositeFormat PlayerName = System.Text.CompositeFormat.Parse(PlayerNameFormat);
    internal static readonly System.Text.CompositeFormat OtherName = System.Text.CompositeFormat.Parse(OtherNameFormat);
    private static readonly System.Text.CompositeFormat PlayerBody = System.Text.CompositeFormat.Parse(PlayerBodyFormat);
    private static readonly System.Text.CompositeFormat OtherBody = System.Text.CompositeFormat.Parse(OtherBodyFormat);

    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField] private Global.UI.ButtonEvent? _fixButton = null;
    [SerializeField] private ChatIconSetter? _iconSetter = null;
    [SerializeField] private Image? _rankIcon = null;
    [SerializeField] private bool _isMine = false;

    private ChatType _chatType;

    public Model.Message? Message { get; private set; }
    public bool IsMine => _isMine;
    public string NameValue => _nameText.Value;
    public string Body => _messageText.Value;
    public string Time => _timeText.Value;
    public bool Pinnable => _fixButton?.IsActive == true;

    public void Setup(ChatType chatType, Model.Message data)
    {
        (_chatType, Message) = (chatType, data);
        _iconSetter?.Setup(data);
        _nameText.Value = string.Format(CultureInfo.InvariantCulture, _isMine ? PlayerName : OtherName,
            MessageShared.Literal(data.title_name), MessageShared.Literal(data.name));
        _messageText.Value = string.Format(CultureInfo.InvariantCulture, _isMine ? PlayerBody : OtherBody, MessageShared.Literal(data.body));
        _timeText.Value = MessageShared.TimeText(data.created_time);
        MessageShared.SetRank(_rankIcon, data.pvp_class_id);
        _fixButton?.SetActive(data.pinnable);
        MessageShared.FitHeight(this, _messageText, 64, 104);
    }

    public void ClipMessage() => MessageShared.ClipMessage(Message);

    public void OpenStatus()
    {
        if (!_isMine && Message is { } m) MessageShared.OpenStatus(m.user_id, m.guild_id);
    }

    /// <summary>Pins the message above the guild chat once the player confirms; the pin shows the server's answer.</summary>
    public void OnFixMessage()
    {
        if (Message is not { } m) return;
        ChatTexts.ConfirmText(MessageShared.Literal(m.body), ChatTexts.PinLabel, () =>
        {
            SceneFront.TryShowLoading(true, true);
            ApiCall.PinGuildMessage(m.id, Replies.Handle<Model.GuildMessagePinResult>(r =>
            {
                SceneFront.TryShowLoading(false, true);
                ChatManager.Instance?.UI?.FixMessage?.Setup(r.message);
            }, () => SceneFront.TryShowLoading(false, true)));
        });
    }

    /// <summary>A guild message calling to a co-op room enters that room as a guest and closes the chat.</summary>
    public void OnChatMessage()
    {
        if (_chatType != ChatType.Guild || Message is not Model.GuildMessage { room_number: { Length: > 0 } room }) return;
        RoomEntry.EnterAsGuest(room);
        ChatManager.SetType(ChatType.Standby);
    }
}

/// <summary>A notice line: text and time.</summary>
public sealed class InfoMessage : Behaviour, IMessage
{
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _timeText = null!;

    public Model.Message? Message { get; private set; }
    public string Body => _messageText.Value;

    public void Setup(ChatType chatType, Model.Message data)
    {
        Message = data;
        _messageText.Value = MessageShared.Literal(data.body);
        _timeText.Value = MessageShared.TimeText(data.created_time);
        MessageShared.FitHeight(this, _messageText, 40, 72);
    }

    public void ClipMessage() => MessageShared.ClipMessage(Message);
}

/// <summary>A wide notice across the list, aligned as the server says ("left", "center", "right"; anything else left).</summary>
public sealed class WideMessage : Behaviour, IMessage
{
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _timeText = null!;

    public Model.Message? Message { get; private set; }
    public TextAnchor Alignment => _messageText.Alignment;

    public static TextAnchor AlignmentOf(string? textAlign) => textAlign switch
    {
        "center" => TextAnchor.UpperCenter,
        "right" => TextAnchor.UpperRight,
        _ => TextAnchor.UpperLeft,
    };

    public void Setup(ChatType chatType, Model.Message data)
    {
        Message = data;
        _messageText.Value = MessageShared.Literal(data.body);
        _messageText.Alignment = AlignmentOf(data.text_align);
        _timeText.Value = MessageShared.TimeText(data.created_time);
        MessageShared.FitHeight(this, _messageText, 40, 72);
    }

    public void ClipMessage() => MessageShared.ClipMessage(Message);
}

/// <summary>A footprint: someone looked at the player's profile; "[title]", the text, the time and the visitor's icon.</summary>
public sealed class LookMessage : Behaviour, IMessage
{
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField] private ChatIconSetter? _iconSetter = null;
    [SerializeField] private Image? _rankIcon = null;

    public Model.Message? Message { get; private set; }

    public void Setup(ChatType chatType, Model.Message data)
    {
        Message = data;
        _iconSetter?.Setup(data);
        MessageShared.SetRank(_rankIcon, data.pvp_class_id);
        _messageText.Value = MessageShared.Literal(data.body);
        _titleText.Value = "[" + MessageShared.Literal(data.title_name) + "]";
        _timeText.Value = MessageShared.TimeText(data.created_time);
        MessageShared.FitHeight(this, _messageText, 64, 104);
    }

    public void ClipMessage() => MessageShared.ClipMessage(Message);

    public void OpenStatus()
    {
        if (Message is { } m) MessageShared.OpenStatus(m.user_id, -1);
    }
}

/// <summary>A stamp another player sent: sender, the stamp picture, and the block mark while the sender is blocked.</summary>
public sealed class StampMessage : Behaviour, IMessage
{
    public const string StampOtherNameFormat = "<color=#39BB00FF>[{0}]</color> <color=#FFFFFF>{1}</color>";
    private static readonly System.Text.CompositeFormat StampName = System.Text.CompositeFormat.Parse(StampOtherNameFormat);

    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private RawImage _stampImage = null!;
    [SerializeField, Required] private Text _timeText = null!;
    [SerializeField, Required] private GameObject _blockIcon = null!;
    [SerializeField] private ChatIconSetter? _iconSetter = null;
    [SerializeField] private RawImage? _senderIcon = null;
    [SerializeField] private Image? _rankIcon = null;

    private RVorelTexture? _stamp;

    public Model.Message? Message { get; private set; }
    public int MessageID => Message?.id ?? 0;
    public bool BlockShown => _blockIcon.ActiveSelf;
    public bool StampShown => _stampImage.Enabled;

    public void Setup(ChatType chatType, Model.Message data)
    {
        Message = data;
        _iconSetter?.Setup(data);
        MessageShared.SetRank(_rankIcon, data.pvp_class_id);
        _nameText.Value = string.Format(CultureInfo.InvariantCulture, StampName, MessageShared.Literal(data.title_name), MessageShared.Literal(data.name));
        _stampImage.Enabled = false;
        _stamp = ChatManager.Instance?.Asset.LoadStamp(data.chat_stamp_texture_id);
        Apply();
        UpdateDisplayBlocking();
    }

    // A stamp that arrives after the row was handed another message is shown only for the message it was asked for.
    protected override void Update() => Apply();

    private void Apply()
    {
        if (_stampImage.Enabled || _stamp is not { complete: true } || _stamp.texture is not { } texture) return;
        _stampImage.Texture = texture;
        _stampImage.Enabled = true;
    }

    public void UpdateDisplayBlocking()
    {
        if (Message is null) return;
        _timeText.Value = MessageShared.TimeText(Message.created_time);
        if (_senderIcon is not null) _senderIcon.Color = Message.blocking ? Color.Gray : Color.White;
        _blockIcon.SetActive(Message.blocking);
    }

    public void ClipMessage() => MessageShared.ClipMessage(Message);

    public void OpenStatus()
    {
        if (Message is { } m) MessageShared.OpenStatus(m.user_id, m.guild_id);
    }

    /// <summary>The stamp's tap: the block window for a sender not blocked; two confirmations to unblock one who is.</summary>
    public void OpenBlockMenu()
    {
        if (Message is not { } m || ChatManager.Instance is not { } chat) return;
        if (!m.blocking)
        {
            chat.Front?.StampWindow?.Show(_stampImage.Enabled ? _stampImage.Texture : null, m);
            return;
        }
        SceneFront.TryShowSelect(ChatTexts.ReleaseText(m.name), ChatTexts.ReleaseTitle, yes =>
        {
            if (!yes) return;
            SceneFront.TryShowSelect(ChatTexts.ReleaseConfirmText(m.name), ChatTexts.ReleaseTitle, again =>
            {
                if (again) chat.ReleaseBlockUser = m.user_id;
            });
        });
    }
}

/// <summary>
/// The message list of the shown channel, newest first: one template per message kind, recycled by the list; pulling the
/// list down past its top reloads the channel (at most once per the reload spacing).
/// </summary>
public sealed class MessageFilter : Behaviour, IContentFiller
{
    public const float PullStart = 40f;
    public const float PullEnd = 10f;

    [SerializeField] private ListScrollRect? _scrollRect = null;
    [SerializeField] private GameObject?[] _itemTemplates = [];
    [SerializeField] private GameObject? _emptyText = null;

    private ChatType _chatType;
    private bool _isReload;

    /// <summary>How often the visible rows were drawn again.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Raised each time the visible rows are to be drawn again from the store.</summary>
    public event Action? Refreshed;

    public ChatType ChatType => _chatType;
    public bool EmptyShown => _emptyText?.ActiveSelf == true;
    public ListScrollRect? Scroll => _scrollRect;

    /// <summary>The rows made for the messages in view, newest first.</summary>
    public IReadOnlyList<GameObject> Rows =>
        _scrollRect is null ? [] : [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    protected override void Awake()
    {
        foreach (var t in _itemTemplates) t?.SetActive(false);
    }

    private static IReadOnlyList<Model.Message> Stored(ChatType type) =>
        ChatManager.Instance?.Data.GetMessages(type) ?? [];

    /// <summary>Shows a channel: the same one refreshed in place, another from its newest message.</summary>
    public void Setup(ChatType type)
    {
        if (type == _chatType) RefreshContent();
        else
        {
            _chatType = type;
            RefreshContent();
            ResetPosition();
        }
        _emptyText?.SetActive(GetItemCount() == 0);
    }

    public void RefreshContent()
    {
        Refreshes++;
        _scrollRect?.RefreshRows(false);
        Refreshed?.Invoke();
    }

    public void ResetPosition() => _scrollRect?.RefreshRows(true);

    public int GetItemCount() => Stored(_chatType).Count;

    public int GetItemType(int index)
    {
        var list = Stored(_chatType);
        return index < list.Count ? (int)list[index].GetMessageType() : 0;
    }

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var list = Stored(_chatType);
        if (_scrollRect is null || itemType >= _itemTemplates.Length || _itemTemplates[itemType] is not { } template) return obj;
        var row = _scrollRect.RowFor(obj, template, index);
        if (index < list.Count) row.GetComponent<IMessage>()?.Setup(_chatType, list[index]);
        return row;
    }

    protected override void Update()
    {
        if (_scrollRect is null) return;
        var pulled = -_scrollRect.SpaceAbove;
        if (!_isReload && pulled > PullStart)
        {
            _isReload = true;
            ChatManager.TryAction(chat =>
            {
                if (chat.CurrentReload()) chat.UI?.SetLoading(true);
            });
        }
        else if (_isReload && pulled < PullEnd) _isReload = false;
    }
}

/// <summary>Enters a co-op room a guild message calls to, as a guest: the quest screen runs again if it shows, else opens.</summary>
public static class RoomEntry
{
    public static void EnterAsGuest(string roomNumber)
    {
        SceneParameter.data.wakeup.SetWakeQuestScene(0, 0, Quest.EntryType.Friend, true, true, roomNumber);
        if (Quest.QuestManager.Scene is { IsEnable: true } quest) Coroutine.Start(quest.Restart());
        else ShellEvents.TrySendEvent(SceneSendKey.Quest);
    }
}
