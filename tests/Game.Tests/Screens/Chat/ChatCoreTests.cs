/*
 * Tests the chat's message store, its manager and the rules of its input line. ChatData keeps a
 * list and a fetch cursor per channel; replies are merged into the list, and the cursor follows
 * the newest time received. ChatManager picks the channel to open, spaces manual reloads by the
 * times passed to it, and holds a post until it is taken, so its component tests create a
 * HeadlessHost before the game object. The input rules are static functions on ChatRequests and
 * need neither.
 */
using LogChatEngine;
using Platform;
using Platform.Hosting;

namespace Game.Tests.Screens.Chat;

/// <summary>The chat's store and manager: the merge of replies, the channel the log button opens, reload spacing, the post queue.</summary>
public sealed class ChatCoreTests
{
    /// <summary>
    /// The id decides whether two messages are the same one, the time decides their order, and the
    /// body lets a test tell an updated message from the old one.
    /// </summary>
    private static global::Model.Message M(string? gid, int time, string body = "") => new() { message_gid = gid, created_time = time, body = body };

    /// <summary>
    /// Joins the texts in stored order, so one string comparison checks content and order together.
    /// </summary>
    private static string Bodies(ChatData data, ChatType type) => string.Join(",", data.GetMessages(type).Select(m => m.body));

    [Fact]
    public void A_reply_replaces_repeated_messages_joins_the_rest_and_sorts_newest_first_keeping_ties_in_order()
    {
        var data = new ChatData();
        data.AddMessage(ChatType.World, [M("a", 10, "a"), M("b", 20, "b"), M("c", 20, "c")]);
        // The newest come first, and b and c, both at 20, keep the order of the reply, so the sort
        // has to be stable.
        Assert.Equal("b,c,a", Bodies(data, ChatType.World));
        Assert.Equal(20, data.FetchTime(ChatType.World));

        // "b" comes again with a new text, "d" ties with the survivors: stored ones first, then the reply's, in order.
        data.AddMessage(ChatType.World, [M("d", 20, "d"), M("b", 20, "b2"), M("e", 30, "e")]);
        Assert.Equal("e,c,d,b2,a", Bodies(data, ChatType.World));
        Assert.Equal(30, data.FetchTime(ChatType.World));

        // An empty reply keeps the list and the cursor; other channels are untouched.
        data.AddMessage(ChatType.World, new global::Model.MessageList());
        Assert.Equal((5, 30), (data.GetMessages(ChatType.World).Count, data.FetchTime(ChatType.World)));
        Assert.Empty(data.GetMessages(ChatType.World2));
    }

    [Fact]
    public void The_cursor_is_the_newest_time_the_server_sent_never_moving_back_and_clearing_resets_it()
    {
        var data = new ChatData();
        // Never fetched: no cursor, and asking creates the empty store.
        Assert.Equal(0, data.FetchTime(ChatType.Area));
        // Clearing a channel that was never filled must do no harm, and reading it afterwards
        // gives an empty list rather than null.
        data.ClearMessage(ChatType.Area);
        Assert.Empty(data.GetMessages(ChatType.Area));

        data.AddMessage(ChatType.Area, [M("x", 500)]);
        // A late message from time 100 joins the list but leaves the cursor at 500; moving it back
        // would ask again for messages already held.
        data.AddMessage(ChatType.Area, [M("old", 100)]);
        Assert.Equal(500, data.FetchTime(ChatType.Area));
        data.ClearMessage(ChatType.Area);
        Assert.Equal((0, 0), (data.FetchTime(ChatType.Area), data.GetMessages(ChatType.Area).Count));
    }

    [Fact]
    public void A_guild_reply_is_merged_into_the_guild_channel_and_blocking_marks_only_stamps()
    {
        var data = new ChatData();
        data.AddGuildMessage(new global::Model.GuildMessageList { messages = [new global::Model.GuildMessage { message_gid = "g", created_time = 5, room_number = "12" }] });
        // The cast shows that the store keeps the GuildMessage object itself, so its room_number
        // survives the merge.
        Assert.Equal("12", ((global::Model.GuildMessage)data.GetMessages(ChatType.Guild).Single()).room_number);

        data.AddMessage(ChatType.OneWord, [new global::Model.Message { message_gid = "s1", user_id = 7 }, new global::Model.Message { message_gid = "s2", user_id = 8 }]);
        // User 7 also writes in the World channel, so the last assert can show that blocking
        // leaves messages outside OneWord unmarked.
        data.AddMessage(ChatType.World, [new global::Model.Message { message_gid = "w", user_id = 7 }]);
        data.SetBlockingOneWordUser(7, true);
        Assert.Equal([true, false], data.GetMessages(ChatType.OneWord).OrderBy(m => m.message_gid).Select(m => m.blocking));
        Assert.False(data.GetMessages(ChatType.World).Single().blocking);
    }

    /// <summary>
    /// A saved channel is opened if it can be used, otherwise the notices. Guild needs a guild id
    /// other than 0, while GuildBattleLog opens without one. The numbers in the last four rows name
    /// no channel that can be opened.
    /// </summary>
    public static TheoryData<int, int, ChatType> Openings() => new()
    {
        { (int)ChatType.Guild, 0, ChatType.Notice },
        { (int)ChatType.Guild, 77, ChatType.Guild },
        { (int)ChatType.GuildBattleLog, 0, ChatType.GuildBattleLog },
        { (int)ChatType.Area, 0, ChatType.Area },
        { (int)ChatType.OneWord, 0, ChatType.OneWord },
        { (int)ChatType.World2, 0, ChatType.World2 },
        { 0, 0, ChatType.Notice },
        { 10, 0, ChatType.Notice },
        { 150, 0, ChatType.Notice },
        { -1, 0, ChatType.Notice },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_log_button_opens_the_saved_channel_and_falls_back_to_the_notices(int saved, int guild, ChatType opened) =>
        Assert.Equal(opened, ChatManager.ChannelToOpen(saved, guild));

    /// <summary>
    /// An interval below 1 counts as 1. With 15, the reload at 3.0 is taken, one at 17.99 is
    /// refused and one at 18.01 is taken; with 0 or -5 the limit lies at 4.0.
    /// </summary>
    [Theory]
    [InlineData(15, 15)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void A_manual_reload_is_taken_at_most_once_per_spacing(int interval, int spacing)
    {
        using var host = new HeadlessHost();
        var chat = new GameObject("Chat").AddComponent<ChatManager>();
        chat.ManualReloadInterval = interval;
        Assert.True(chat.CurrentReload(3.0));
        Assert.True(chat.ForceReload);
        // The flag is lowered by hand, as its reader would do, so that the next asserts can show a
        // refused reload does not raise it again.
        chat.ForceReload = false;
        Assert.False(chat.CurrentReload(3.0 + spacing - 0.01));
        Assert.False(chat.ForceReload);
        Assert.True(chat.CurrentReload(3.0 + spacing + 0.01));
    }

    [Fact]
    public void A_queued_post_holds_the_input_locked_until_it_is_taken_and_sent()
    {
        using var host = new HeadlessHost();
        var chat = new GameObject("Chat").AddComponent<ChatManager>();
        Assert.False(chat.IsTransmission);
        chat.SetMessage(ChatType.Guild, "来て", 77, 0, "123456");
        Assert.True(chat.IsTransmission);
        Assert.True(chat.TryTakeMessage(out var post));
        // SetMessage takes the text second while PostMessage has it last, so this comparison
        // guards against arguments being swapped on the way into the queue.
        Assert.Equal(new PostMessage(ChatType.Guild, 77, 0, "123456", "来て"), post);
        Assert.False(chat.IsTransmission);
        // A serial code locks the input just as a queued post does, even though the queue is empty
        // by now.
        chat.SerialCode = "ABC";
        Assert.True(chat.IsTransmission);
    }
}

/// <summary>The input line's rules: what typed text is posted and how each channel labels the line.</summary>
public sealed class ChatInputRulesTests
{
    /// <summary>
    /// The ideographic space U+3000 counts as white space in .NET, so a plain IsNullOrWhiteSpace
    /// test would refuse it. Here one such character is enough to make blank text postable, while
    /// ordinary spaces, tabs and line breaks are not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("\t\n", false)]
    [InlineData("\u3000", true)]
    [InlineData(" \u3000 ", true)]
    [InlineData(" やあ ", true)]
    public void Blank_text_is_not_sent_unless_it_holds_an_ideographic_space(string text, bool posted) =>
        Assert.Equal(posted, LogChatEngine.Task.ChatRequests.Postable(text));

    /// <summary>
    /// A null label means that the channel is read-only and its input line is hidden; an empty
    /// string would not say the same.
    /// </summary>
    [Theory]
    [InlineData(ChatType.World, "ワールド")]
    [InlineData(ChatType.World2, "ワールド2")]
    [InlineData(ChatType.World3, "ワールド3")]
    [InlineData(ChatType.Guild, "ギルド")]
    [InlineData(ChatType.Spell, null)]
    [InlineData(ChatType.OneWord, null)]
    [InlineData(ChatType.Standby, null)]
    public void Each_channel_labels_its_input_line_and_read_only_ones_hide_it(ChatType type, string? label) =>
        Assert.Equal(label, LogChatEngine.Task.ChatRequests.InputLabel(type));
}
