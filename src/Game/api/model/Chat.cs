namespace Model;

public class Message
{
    public int id; // message id
    public string? class_name; // kind of line, such as "PrivateMessage" or "SerialMessage"
    public int user_id; // author (0 for system lines)
    public int weapon_id; // author's leader
    public int weapon_texture_id; // its picture
    public string? name; // author name
    public string? title_name; // author title
    public string? body; // text shown
    public string? body_for_copy; // text put on the clipboard
    public int created_time; // when posted, Unix time in seconds
    public string? message_gid; // global message key
    public string? message_type; // kind text (see GetMessageType)
    public int pvp_class_id; // author's area-war class
    public bool is_serial; // an invite-code message
    public int guild_id; // author's guild
    public int chat_stamp_texture_id; // stamp picture (stamp messages)
    public bool blocking; // the author is blocked by the viewer
    public string? block_error_message; // why the author cannot be blocked
    public string? text_align; // alignment of the text
    public string? tab_name; // chat tab it belongs to
    public bool pinnable; // may be pinned
    public bool married; // the author's leader is married

    public enum MessageType
    {
        Player = 0,
        Other = 1,
        Notice = 2,
        Footprint = 3,
        Stamp = 4,
        Wide = 5,
    }

    public MessageType GetMessageType()
    {
        if (Is("Info")) return MessageType.Notice;
        if (Is("Mine")) return MessageType.Player;
        if (Is("Footprint")) return MessageType.Footprint;
        if (Is("Stamp")) return MessageType.Stamp;
        return Is("Wide") ? MessageType.Wide : MessageType.Other;
    }

    private bool Is(string kind) => string.Equals(message_type, kind, StringComparison.OrdinalIgnoreCase);
}

public class GuildMessage : Message
{
    public string? room_number; // co-op room number of an invitation (empty for none)
}

public class GuildBattleMessage : Message
{
    public bool is_my_guild; // posted by the player's guild
}

public class MessageList : ApiResponse
{
    public int reload_interval; // seconds until the channel should be reloaded (at least 1 second is used)
    public Area? area; // the area of an area channel
    public Message[]? messages; // lines, oldest first
    public Message? pinned_message; // the pinned line, null when none
}

public class GuildMessageList : ApiResponse
{
    public int reload_interval; // seconds until the channel should be reloaded
    public GuildMessage[]? messages;
    public GuildMessage? pinned_message; // the pinned line
}

public class GuildMessagePinResult : ApiResponse
{
    public Message? message;
}

public class PostMessageResult : ApiResponse
{
    public Message? message;
}

public class PostGuildMessageResult : ApiResponse
{
    public GuildMessage? message;
}

public class SendChatStampResult : ApiResponse
{
    public int next_chat_stamp_sendable_time; // when the next stamp may be sent, Unix time in seconds
}
