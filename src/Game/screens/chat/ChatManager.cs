using Platform;
using Vorel;

namespace LogChatEngine;

/// <summary>
/// The chat's manager (stand-in: what the player record sets on it, and the message store and channel shown that other
/// screens update, such as a block released from a profile).
/// </summary>
public sealed class ChatManager : SingletonBehaviour<ChatManager>
{
    private readonly ChatData _data = new();

    [SerializeField] private UI.ChatCanvas? _ui = null;

    /// <summary>The fewest seconds between two reloads the player asks for.</summary>
    public int ManualReloadInterval { get; set; }

    public ChatData Data => _data;

    /// <summary>The channel the chat shows.</summary>
    public ChatType CurrentType { get; set; }

    public UI.ChatCanvas? UI { get => _ui; set => _ui = value; }

    /// <summary>Drops the stored messages of one channel (the area channel once the player moves to another area).</summary>
    public static void ClearType(ChatType type) => TryAction(chat => chat.Data.Clear(type));
}

/// <summary>The chat's channels, by the server's numbers.</summary>
public enum ChatType
{
    None = 0,
    Area = 200,
    OneWord = 800,
}

/// <summary>The messages the chat holds, by channel.</summary>
public sealed class ChatData
{
    private readonly Dictionary<ChatType, List<Model.Message>> _messages = [];

    public IReadOnlyList<Model.Message> Messages(ChatType type) => _messages.TryGetValue(type, out var list) ? list : [];

    public void Add(ChatType type, Model.Message message)
    {
        if (!_messages.TryGetValue(type, out var list)) _messages[type] = list = [];
        list.Add(message);
    }

    public void Clear(ChatType type) => _messages.Remove(type);

    /// <summary>Sets or clears the blocking mark on every stored stamp message of that user.</summary>
    public void SetBlockingOneWordUser(int userId, bool blocking)
    {
        foreach (var m in Messages(ChatType.OneWord))
            if (m.user_id == userId) m.blocking = blocking;
    }
}
