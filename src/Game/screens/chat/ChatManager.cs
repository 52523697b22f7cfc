using Platform;
using Vorel;

namespace LogChatEngine;

/// <summary>
/// The chat overlay's manager: the channel asked for and shown, the message store, the queue of posts and the reload
/// spacing. Other screens reach it only through its static members, which do nothing while no chat is loaded.
/// </summary>
public sealed class ChatManager : SingletonBehaviour<ChatManager>
{
    private readonly ChatData _data = new();
    private readonly Queue<PostMessage> _messages = new();
    private double _reloadTime;

    [SerializeField] private UI.UICanvas? _ui = null;
    [SerializeField] private UI.FrontCanvas? _front = null;

    /// <summary>The fewest seconds between two reloads the player asks for (the player record's).</summary>
    public int ManualReloadInterval { get; set; }

    /// <summary>Seconds between automatic reloads, from the last channel reply.</summary>
    public int AutoReloadInterval { get; set; }

    public ChatData Data => _data;

    /// <summary>The state or channel asked for ("select_type"): the chat's graph goes there.</summary>
    public ChatType SelectType { get; private set; } = ChatType.Initialize;

    /// <summary>The state or channel the chat is in ("current_type").</summary>
    public ChatType CurrentType { get; set; }

    /// <summary>A reload was asked for: the wait between fetches ends at once ("force_reload").</summary>
    public bool ForceReload { get; set; }

    /// <summary>Set while the post task sends.</summary>
    internal bool Sending { get; set; }

    /// <summary>A picked spell's code waiting to be redeemed ("serial_code").</summary>
    public string? SerialCode { get; set; }

    /// <summary>A message waiting to be reported ("alert_message_gid").</summary>
    public string? AlertMessageGid { get; set; }

    /// <summary>A stamp sender to block once the player confirmed ("blocking_target_id"); 0 = none.</summary>
    public int BlockingTargetUser { get; set; }

    /// <summary>A stamp sender to unblock once the player confirmed twice ("release_block_target_id"); 0 = none.</summary>
    public int ReleaseBlockUser { get; set; }

    /// <summary>The chat's sender icons and stamps, kept while the chat lives.</summary>
    public ChatAsset Asset { get; } = new();

    public IReadOnlyCollection<PostMessage> PostMessages => _messages;

    /// <summary>True while anything is being sent or waits to be sent; the input line stays locked meanwhile.</summary>
    public bool IsTransmission => Sending || _messages.Count > 0 || !string.IsNullOrEmpty(AlertMessageGid) || !string.IsNullOrEmpty(SerialCode);

    public UI.UICanvas? UI { get => _ui; set => _ui = value; }

    public UI.FrontCanvas? Front { get => _front; set => _front = value; }

    /// <summary>Whether a channel's tab is locked now: the area's without an area, the guild's without a guild, the stamps' while stamps are off.</summary>
    public static bool Locked(ChatType type) => type switch
    {
        ChatType.Area => GameData.ChatArea < 1,
        ChatType.Guild or ChatType.GuildBattleLog => GameData.GuildID < 1,
        ChatType.OneWord => !UserManager.EnableChatStamp,
        _ => false,
    };

    /// <summary>The state or channel now shown: the tabs' selection and locks, and the window's touch receiver.</summary>
    public void SetCurrentType(ChatType type)
    {
        CurrentType = type;
        _ui?.ShowType(type);
    }

    /// <summary>
    /// Opens the chat on the channel shown last (the footer's log button). Over an open floating scene (the shop over a
    /// sheet) the chat is lifted above it and the chrome, or it would poll under them where its tabs cannot be tapped.
    /// </summary>
    public static void OpenChat()
    {
        SetType(ChannelToOpen(GameData.SelectChatType, GameData.GuildID));
        TryAction(chat =>
        {
            if (!FloatingSceneManager.AactiveFloat) return;
            var chrome = Global.Manager.Instance is null ? 0 : FloatingSceneManager.HighestCanvasOrder(SceneStartAction.GlobalMenuScene);
            chat.LiftAbove(Math.Max(FloatingSceneManager.GetLastMaxDepth(), chrome));
        });
    }

    private (Platform.UI.Canvas Canvas, int Order)[]? _lifted;

    /// <summary>True while the chat's canvases stand above their authored orders.</summary>
    public bool DepthChanged => _lifted is not null;

    /// <summary>Puts the window's and the popups' canvases just above a depth, in their own order; the authored orders are kept for the reset.</summary>
    internal void LiftAbove(float depth)
    {
        var canvases = new[] { GetComponent<Platform.UI.Canvas>(), _front?.GetComponent<Platform.UI.Canvas>() }
            .OfType<Platform.UI.Canvas>().OrderBy(c => c.SortingOrder).ToArray();
        _lifted ??= [.. canvases.Select(c => (c, c.SortingOrder))];
        var floor = (int)Math.Floor(depth) + 1;
        for (var i = 0; i < _lifted.Length; i++) _lifted[i].Canvas.SortingOrder = Math.Max(_lifted[i].Order, floor + i);
        SceneFront.RefreshCameraSort();
    }

    /// <summary>Puts a lifted chat back at its authored depth (once its window has finished hiding).</summary>
    public static void ResetDepth() => TryAction(chat =>
    {
        if (chat._lifted is not { } lifted) return;
        foreach (var (canvas, order) in lifted) canvas.SortingOrder = order;
        chat._lifted = null;
        SceneFront.RefreshCameraSort();
    });

    /// <summary>
    /// The channel a saved number opens: a defined channel as saved, but the guild's only with a guild; anything else
    /// (a state, an unknown number) the notices.
    /// </summary>
    public static ChatType ChannelToOpen(int saved, int guildId)
    {
        if (saved <= (int)ChatType.Standby || !Enum.IsDefined(typeof(ChatType), saved)) return ChatType.Notice;
        var type = (ChatType)saved;
        return type == ChatType.Guild && guildId == 0 ? ChatType.Notice : type;
    }

    /// <summary>Asks the chat for a state or channel; <see cref="ChatType.Standby"/> closes it.</summary>
    public static void SetType(ChatType type) => TryAction(chat => chat.SelectType = type);

    /// <summary>Drops the stored messages of one channel (the area channel once the player moves to another area).</summary>
    public static void ClearType(ChatType type) => TryAction(chat => chat.Data.ClearMessage(type));

    /// <summary>A reload the player asked for: refused (false) until the spacing since the last accepted one has passed.</summary>
    public bool CurrentReload() => CurrentReload(Time.RealtimeSinceStartup);

    internal bool CurrentReload(double now)
    {
        if (_reloadTime >= now) return false;
        _reloadTime = now + Math.Max(1, ManualReloadInterval);
        ForceReload = true;
        return true;
    }

    /// <summary>Queues a post; the post task drops a type it cannot post.</summary>
    public void SetMessage(ChatType type, string text, int id, int serial, string roomNumber) =>
        _messages.Enqueue(new PostMessage(type, id, serial, roomNumber, text));

    internal bool TryTakeMessage(out PostMessage message) => _messages.TryDequeue(out message!);

    protected override void OnDestroy()
    {
        _messages.Clear();
        _ui = null;
        _front = null;
        Asset.Clear();
        base.OnDestroy();
    }
}

/// <summary>The chat's states and channels, by the server's numbers; above <see cref="Standby"/> are channels.</summary>
public enum ChatType
{
    Initialize = 0,
    Standby = 10,
    World = 100,
    World2 = 101,
    World3 = 102,
    Area = 200,
    Guild = 300,
    GuildBattleLog = 350,
    Spell = 400,
    Notice = 500,
    Question = 600,
    Invitation = 700,
    OneWord = 800,
}

/// <summary>One message waiting to be posted: the area id or guild id it goes to, the invite serial it carries, the co-op room it calls to.</summary>
public sealed record PostMessage(ChatType Type, int SendId, int Serial, string RoomNumber, string Body);

/// <summary>The store of one channel: the cursor of its next fetch and its messages, newest first.</summary>
public sealed class MessageData
{
    /// <summary>The "from" of the next fetch: the newest time the server sent; 0 = never fetched or cleared.</summary>
    public int Time { get; internal set; }

    internal List<Model.Message> List { get; } = [];
}

/// <summary>The messages the chat holds, by channel; every channel has a store once asked for.</summary>
public sealed class ChatData
{
    private readonly Dictionary<ChatType, MessageData> _messages = [];

    private MessageData Store(ChatType type)
    {
        if (!_messages.TryGetValue(type, out var data)) _messages[type] = data = new MessageData();
        return data;
    }

    /// <summary>
    /// Merges a reply into the channel: a message that comes again replaces its stored copy, new ones join, and the whole
    /// list is sorted newest first, equal times keeping their order. The cursor moves to the newest time the server sent,
    /// so a device clock ahead of the server's never skips a message.
    /// </summary>
    public void AddMessage(ChatType type, IReadOnlyList<Model.Message>? messages)
    {
        var data = Store(type);
        if (messages is null || messages.Count == 0) return;
        var incoming = messages.Where(m => m is not null).ToList();
        var ids = incoming.Select(m => m.message_gid).OfType<string>().ToHashSet(StringComparer.Ordinal);
        data.List.RemoveAll(m => m.message_gid is { } gid && ids.Contains(gid));
        data.List.AddRange(incoming);
        var sorted = data.List.OrderByDescending(m => m.created_time).ToList();
        data.List.Clear();
        data.List.AddRange(sorted);
        data.Time = Math.Max(data.Time, incoming.Max(m => m.created_time));
    }

    public void AddMessage(ChatType type, Model.MessageList list) => AddMessage(type, list.messages);

    /// <summary>The guild's list is always fetched whole; it is merged like any other.</summary>
    public void AddGuildMessage(Model.GuildMessageList list) => AddMessage(ChatType.Guild, list.messages);

    public int FetchTime(ChatType type) => Store(type).Time;

    public IReadOnlyList<Model.Message> GetMessages(ChatType type) => Store(type).List;

    public void ClearMessage(ChatType type)
    {
        var data = Store(type);
        data.Time = 0;
        data.List.Clear();
    }

    /// <summary>Sets or clears the blocking mark on every stored stamp message of that user; no other channel is touched.</summary>
    public void SetBlockingOneWordUser(int userId, bool blocking)
    {
        foreach (var m in GetMessages(ChatType.OneWord))
            if (m.user_id == userId) m.blocking = blocking;
    }
}
