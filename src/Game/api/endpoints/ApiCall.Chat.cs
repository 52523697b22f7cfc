/*
 * Reads and posts chat messages for the world, area, private, serial, question and guild channels,
 * and handles stamps, reports and blocking. The reading methods with a start time append it
 * through FromQuery, giving it the separator that suits the path built so far. Several posting
 * methods also record an analytics event right after issuing the request, outside the callback, so
 * the event does not depend on the server's reply. Request records are shared between channels,
 * and a field that a channel does not use keeps its default value.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Chat channels, stamps, reports and blocking.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// Shared by the world, area, question and guild invitation posts. The path selects the
    /// channel, so a change to a field here affects all four.
    /// </summary>
    public class PostMessageRequest : ApiRequest
    {
        /// <summary>
        /// Set for world messages only; the other senders leave it 0.
        /// </summary>
        public int number;
        public string? body;
        /// <summary>
        /// Set by PostMessage only; it is false for the other channels.
        /// </summary>
        public bool serial;
    }

    /// <summary>
    /// Used both for the serial channel and for posting a serial to a guild; the path decides where
    /// the message goes.
    /// </summary>
    public class PostSerialMessageRequest : ApiRequest
    {
        public string? body;
        public int user_invite_serial_id;
    }

    public class PostGuildMessageRequest : ApiRequest
    {
        public string? body;
        public bool room_invite;
        public string? room_number;
    }

    public class PinGuildMessageRequest : ApiRequest
    {
    }

    public class UnpinGuildMessageRequest : ApiRequest
    {
    }

    public class SendChatStampRequest : ApiRequest
    {
        public int target_user_id;
        public int chat_stamp_id;
    }

    public class ReportMessageRequest : ApiRequest
    {
        /// <summary>
        /// A string, unlike the int message id that PinGuildMessage takes, so the two kinds of id
        /// are not interchangeable.
        /// </summary>
        public string? message_gid;
    }

    public class BlockUserRequest : ApiRequest
    {
        public int target_user_id;
    }

    public class CancelBlockUserRequest : ApiRequest
    {
        public int target_user_id;
    }

    /// <summary>
    /// Uses '&amp;' because the path already has a query: number 3 gives
    /// "/world_messages?number=3", and a second '?' would break the address.
    /// </summary>
    public static void GetWorldMessages(int number, int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url(Invariant($"/world_messages?number={number}") + FromQuery('&', from_time)), callback);

    public static void PostWorldMessage(int number, string? messageBody, ReplyHandler<Model.PostMessageResult>? callback)
    {
        RequestPost(Url("/world_messages"), new PostMessageRequest { number = number, body = messageBody }, callback);
        // Runs without waiting for the outcome, so it counts attempts to send and not messages the
        // server accepted.
        Analytics.TrackEvent("send_chat_message");
    }

    /// <summary>
    /// The area id is part of the path and no query exists yet, so the time parameter starts one
    /// with '?'.
    /// </summary>
    public static void GetAreaMessages(int area_id, int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url(Invariant($"/areas/{area_id}/messages") + FromQuery('?', from_time)), callback);

    /// <summary>
    /// Shorthand for an ordinary message: it forwards with serial set to false, so the request and
    /// the event come from the longer overload.
    /// </summary>
    public static void PostMessage(int areaId, string? messageBody, ReplyHandler<Model.PostMessageResult>? callback) => PostMessage(areaId, messageBody, false, callback);

    public static void PostMessage(int areaId, string? messageBody, bool serial, ReplyHandler<Model.PostMessageResult>? callback)
    {
        // The area is carried by the path, which is why number is not filled in.
        RequestPost(Url(Invariant($"/areas/{areaId}/messages")), new PostMessageRequest { body = messageBody, serial = serial }, callback);
        Analytics.TrackEvent("send_area_chat_message");
    }

    /// <summary>The balloon's poll: no error display and no retry, so it never interrupts the player.</summary>
    public static void GetRecentMessages(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/messages/recent" + FromQuery('?', from_time)), callback, showError: false, enableRetry: false);

    public static void GetPrivateMessages(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/messages/private" + FromQuery('?', from_time)), callback);

    public static void GetSerialMessages(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/serial_messages" + FromQuery('?', from_time)), callback);

    public static void PostSerialMessage(string? messageBody, int userInviteSerialId, ReplyHandler<Model.PostMessageResult>? callback) =>
        RequestPost(Url("/serial_messages"), new PostSerialMessageRequest { body = messageBody, user_invite_serial_id = userInviteSerialId }, callback);

    public static void GetQuestionMessages(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/question_messages" + FromQuery('?', from_time)), callback);

    public static void PostQuestionMessage(string? messageBody, ReplyHandler<Model.PostMessageResult>? callback)
    {
        RequestPost(Url("/question_messages"), new PostMessageRequest { body = messageBody }, callback);
        Analytics.TrackEvent("send_question_chat_message");
    }

    /// <summary>
    /// Takes no start time, unlike most reads here, and replies with a GuildMessageList, so a
    /// handler written for MessageList does not fit.
    /// </summary>
    public static void GetGuildMessages(int guildId, ReplyHandler<Model.GuildMessageList>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}/guild_messages")), callback);

    /// <summary>Never a room invitation; <paramref name="roomNumber"/> may be null.</summary>
    public static void PostGuildMessage(int guildId, string? messageBody, string? roomNumber, ReplyHandler<Model.PostMessageResult>? callback)
    {
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_messages")), new PostGuildMessageRequest { body = messageBody, room_invite = false, room_number = roomNumber }, callback);
        Analytics.TrackEvent("send_guild_chat_message");
    }

    /// <summary>
    /// Posts to the same path as PostGuildMessage but with a different record:
    /// user_invite_serial_id takes the place of the room fields.
    /// </summary>
    public static void PostSerialMessageToGuild(int guildId, string? messageBody, int userInviteSerialId, ReplyHandler<Model.PostMessageResult>? callback)
    {
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_messages")), new PostSerialMessageRequest { body = messageBody, user_invite_serial_id = userInviteSerialId }, callback);
        // Same event name as in PostGuildMessage, so the two kinds of guild post are counted
        // together.
        Analytics.TrackEvent("send_guild_chat_message");
    }

    /// <summary>
    /// Addresses the message directly by its own id; no guild id is sent.
    /// </summary>
    public static void PinGuildMessage(int guildMessageId, ReplyHandler<Model.GuildMessagePinResult>? callback) =>
        RequestPost(Url(Invariant($"/guild_messages/{guildMessageId}/pin")), new PinGuildMessageRequest(), callback);

    /// <summary>
    /// Takes the guild id and not a message id, so the request does not say which message is to be
    /// unpinned. Passing the id used for pinning would compile but address a guild.
    /// </summary>
    public static void UnpinGuildMessage(int guildId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_messages/unpin")), new UnpinGuildMessageRequest(), callback);

    public static void GetGuildInvitationMessages(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/guild_invitation_messages" + FromQuery('?', from_time)), callback);

    /// <summary>
    /// Fills in only the body and records no analytics event, unlike the question channel, which
    /// uses the same record.
    /// </summary>
    public static void PostGuildInvitationMessage(string? messageBody, ReplyHandler<Model.PostMessageResult>? callback) =>
        RequestPost(Url("/guild_invitation_messages"), new PostMessageRequest { body = messageBody }, callback);

    public static void GetGuildBattleMessages(int? fromTime, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/guild_battle_messages" + FromQuery('?', fromTime)), callback);

    public static void GetChatStampHistories(int? from_time, ReplyHandler<Model.MessageList>? callback) =>
        RequestGet(Url("/user_chat_stamp_histories" + FromQuery('?', from_time)), callback);

    /// <summary>
    /// Shares its path with GetChatStampHistories; the HTTP method separates sending a stamp from
    /// reading the history.
    /// </summary>
    public static void SendChatStamp(int targetUserId, int chatStampId, ReplyHandler<Model.SendChatStampResult>? callback) =>
        RequestPost(Url("/user_chat_stamp_histories"), new SendChatStampRequest { target_user_id = targetUserId, chat_stamp_id = chatStampId }, callback);

    public static void ReportMessage(string? messageGid, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/messages/reports"), new ReportMessageRequest { message_gid = messageGid }, callback);

    public static void BlockUser(int userId, ReplyHandler<Model.BlockUserResult>? callback) =>
        RequestPost(Url("/user_blockings"), new BlockUserRequest { target_user_id = userId }, callback);

    /// <summary>
    /// Undoes BlockUser with a POST to a separate path. It takes the id of the blocked user, as
    /// BlockUser does, and not an id for the block itself.
    /// </summary>
    public static void CancelBlockUser(int userId, ReplyHandler<Model.CancelBlockUserResult>? callback) =>
        RequestPost(Url("/user_blockings/cancel"), new CancelBlockUserRequest { target_user_id = userId }, callback);
}
