using Vorel;

namespace LogChatEngine.Task;

/// <summary>What each channel fetches and posts, and the label of its input line.</summary>
public static class ChatRequests
{
    /// <summary>The room number of a world channel, 0 for any other.</summary>
    public static int WorldRoom(ChatType type) => type switch { ChatType.World => 1, ChatType.World2 => 2, ChatType.World3 => 3, _ => 0 };

    /// <summary>The input line's channel label; null where the line is hidden (read-only channels).</summary>
    public static string? InputLabel(ChatType type) => type switch
    {
        ChatType.World => "ワールド",
        ChatType.World2 or ChatType.World3 => "ワールド" + WorldRoom(type).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ChatType.Area => "エリア",
        ChatType.Guild => "ギルド",
        ChatType.Question => "質問",
        ChatType.Invitation => "勧誘",
        _ => null,
    };

    /// <summary>
    /// Sends the channel's fetch from the cursor (none for 0; the guild's list is always whole). False, and nothing sent,
    /// for a type that is no channel.
    /// </summary>
    public static bool Fetch(ChatType type, int cursor, ReplyHandler<Model.MessageList>? list, ReplyHandler<Model.GuildMessageList>? guild)
    {
        int? from = cursor >= 1 ? cursor : null;
        switch (type)
        {
            case ChatType.World or ChatType.World2 or ChatType.World3: ApiCall.GetWorldMessages(WorldRoom(type), from, list); break;
            case ChatType.Area: ApiCall.GetAreaMessages(GameData.ChatArea, from, list); break;
            case ChatType.Guild: ApiCall.GetGuildMessages(GameData.GuildID, guild); break;
            case ChatType.GuildBattleLog: ApiCall.GetGuildBattleMessages(from, list); break;
            case ChatType.Spell: ApiCall.GetSerialMessages(from, list); break;
            case ChatType.Notice: ApiCall.GetPrivateMessages(from, list); break;
            case ChatType.Question: ApiCall.GetQuestionMessages(from, list); break;
            case ChatType.Invitation: ApiCall.GetGuildInvitationMessages(from, list); break;
            case ChatType.OneWord: ApiCall.GetChatStampHistories(from, list); break;
            default: return false;
        }
        return true;
    }

    /// <summary>Sends one queued post; false, and nothing sent, for a type that cannot be posted to (the message is dropped).</summary>
    public static bool Post(PostMessage m, ReplyHandler<Model.PostMessageResult> reply)
    {
        ArgumentNullException.ThrowIfNull(m);
        switch (m.Type)
        {
            case ChatType.World or ChatType.World2 or ChatType.World3: ApiCall.PostWorldMessage(WorldRoom(m.Type), m.Body, reply); break;
            case ChatType.Area: ApiCall.PostMessage(m.SendId, m.Body, false, reply); break;
            case ChatType.Guild when m.Serial > 0: ApiCall.PostSerialMessageToGuild(m.SendId, m.Body, m.Serial, reply); break;
            case ChatType.Guild: ApiCall.PostGuildMessage(m.SendId, m.Body, m.RoomNumber, reply); break;
            case ChatType.Spell: ApiCall.PostSerialMessage(m.Body, m.Serial, reply); break;
            case ChatType.Question: ApiCall.PostQuestionMessage(m.Body, reply); break;
            case ChatType.Invitation: ApiCall.PostGuildInvitationMessage(m.Body, reply); break;
            default: return false;
        }
        return true;
    }

    /// <summary>The refusal shown for a post the server's content check turned down.</summary>
    public static string Refusal(Model.PostMessageResult result) =>
        string.IsNullOrEmpty(result?.error_message) ? "不適切と思われる内容を検知しました" : result.error_message;

    /// <summary>
    /// Whether typed text is posted: not when empty or only white space, unless it holds an ideographic space, which
    /// is posted as typed.
    /// </summary>
    public static bool Postable(string? text) =>
        !string.IsNullOrEmpty(text) && (text.Trim().Length > 0 || text.Contains('\u3000', StringComparison.Ordinal));
}
