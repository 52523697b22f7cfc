/*
 * Runs the game's chat overlay in a stepped host against the built-in server and checks both ends:
 * what the window, rows and pop-ups hold, and which requests the server logged. OpenChat logs in a
 * new player and loads the scenes, Show switches channel and waits for its list, and RunUntil or
 * Host steps let frames pass. The failure tests give an ErrorSweep callbacks that replay one
 * action while its requests fail in turn. Those callbacks share captured locals that NewRun must
 * reset, after NewChatRun has made a fresh run with an empty shared chat.
 */
using LogChatEngine;
using LogChatEngine.UI;
using Platform;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The chat overlay over the chrome against the built-in server: opened on a channel, fetched again at the server's
/// interval, posts and their refusals, the pin, a stamp sender blocked, switching and closing.
/// </summary>
public sealed class ChatOverlayTests(ServerFixture fixture) : ApiTest(fixture)
{
    /// <summary>
    /// Looked up at each use and not held in a field, so after a new run it is the chat of that
    /// run. It is null until OpenChat has loaded the scene.
    /// </summary>
    private static ChatManager Chat => ChatManager.Instance!;
    private static UICanvas Window => Chat.UI!;

    /// <summary>
    /// The login key of the latest OpenChat, by which Reported finds the player's account in the
    /// server's store.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// A new key each time means a new player, so no earlier test's record shows. The content is
    /// registered before the scenes that are loaded over one another, and the method returns once
    /// the chat rests in Standby, from where a test can choose a channel.
    /// </summary>
    private void OpenChat()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        GameContent.Register();
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.LogChatScene, LoadSceneMode.Additive);
        // The pattern is false while Instance is null, so this one wait covers both the loading of
        // the scene and the chat's way to rest.
        RunUntil(() => ChatManager.Instance is { CurrentType: ChatType.Standby }, "the chat at rest");
    }

    /// <summary>
    /// The bare file name, without folder and extension; null for no sprite, which the tab table
    /// uses for a tab without a label.
    /// </summary>
    private static string? Picture(Platform.Rendering.Sprite? sprite) => sprite is null ? null : Path.GetFileNameWithoutExtension(sprite.Name);

    /// <summary>
    /// Counts what the server has logged so far for this exact path, the query left out. Callers
    /// compare it with an earlier count, as the log is not cleared here.
    /// </summary>
    private int Fetches(string path) => Server.Requests.Count(r => r.Path == path && r.Method == "GET");

    /// <summary>
    /// Read from the chat's store and not from the rows on screen, so it also tells of a channel
    /// that is not shown.
    /// </summary>
    private List<string> Bodies(ChatType type) => [.. Chat.Data.GetMessages(type).Select(m => m.body ?? "")];

    /// <summary>
    /// Waits for three things together: the chat has switched, a fetch newer than this call has
    /// reached the server, and the list on screen is the channel's. The first alone would be true
    /// before there are messages to look at.
    /// </summary>
    private void Show(ChatType type, string path)
    {
        // Counted before the switch; a fetch sent straight away would otherwise be in the count
        // and the wait would hang on the next one.
        var before = Fetches(path);
        ChatManager.SetType(type);
        RunUntil(() => Chat.CurrentType == type && Fetches(path) > before && Window.Message!.ChatType == type, $"the {type} list");
    }

    [Fact]
    public void The_saved_channel_opens_each_reply_is_merged_and_the_next_fetch_comes_from_the_cursor_after_the_interval()
    {
        OpenChat();
        Assert.False(Window.WindowShown);
        // Set while the chat is at rest: OpenChat is given no channel and must take this one.
        GameData.SelectChatType = (int)ChatType.World;
        ChatManager.OpenChat();
        RunUntil(() => Window.Message!.ChatType == ChatType.World && Window.Message.Rows.Count > 0, "the world rows");
        Assert.True(Window.WindowShown);
        Assert.Equal("[ワールド](" + UserManager.PlayerName + ")", Window.Input!.Label);
        Assert.Equal((int)ChatType.World, GameData.SelectChatType);
        var first = Server.Requests.Last(r => r.Path == "/world_messages");
        // With nothing fetched yet there is no cursor to send, so the whole list is asked for.
        Assert.DoesNotContain("from=", first.Query, StringComparison.Ordinal);

        RunUntil(() => Fetches("/world_messages") >= 2, "the second world fetch");
        var second = Server.Requests.Last(r => r.Path == "/world_messages");
        Assert.Contains("from=" + Chat.Data.FetchTime(ChatType.World).ToString(System.Globalization.CultureInfo.InvariantCulture), second.Query, StringComparison.Ordinal);

        // Closed, the channel's poller is stopped: two of its intervals on the clock it counts by see nothing more sent.
        var poller = Chat.GetComponent<Poller>()!;
        // The poller was taken while the channel is open, as the component is gone once the chat
        // is closed. An interval of 0 would make the wait below prove nothing.
        Assert.True(poller.Interval >= 1);
        ChatManager.SetType(ChatType.Standby);
        RunUntil(() => Chat.CurrentType == ChatType.Standby && !Window.WindowShown, "the chat closed");
        // Both counts are taken after the close has finished, so a request sent on the way there
        // is not held against it.
        var (closed, sent) = (Fetches("/world_messages"), poller.Sent);
        // Past two full turns: with an interval of 5 seconds this is 11.
        Host.StepSeconds(2 * poller.Interval + 1);
        // Checked at both ends, by the poller's own count here and by the server's log below.
        Assert.Equal(sent, poller.Sent);
        Assert.Null(Chat.GetComponent<Poller>());
        Assert.Equal(closed, Fetches("/world_messages"));
    }

    /// <summary>
    /// Puts the text straight into the field and submits it, without the typed input that the test
    /// of the field's limit goes through.
    /// </summary>
    private void Submit(string text)
    {
        Window.Input!.Field.SetTextWithoutNotify(text);
        Window.Input.OnSubmit();
    }

    /// <summary>
    /// Three kinds of text: a plain question, ASCII spaces that count as blank, and an ideographic
    /// space that counts as a message.
    /// </summary>
    [Theory]
    [InlineData("質問です、素材は？", true)]
    [InlineData("   ", false)]
    [InlineData("\u3000", true)]
    public void Typed_text_is_posted_unless_blank_and_the_line_stays_locked_until_the_post_is_answered(string text, bool posted)
    {
        OpenChat();
        Show(ChatType.Question, "/question_messages");
        var before = Server.Requests.Count(r => r.Path == "/question_messages" && r.Method == "POST");
        // The post is held at the server while the locked line is looked at: a quick answer would free it first.
        var held = Server.HoldRequests();
        Submit(text);
        // Read with no step in between: the lock is set within the submit itself. The next line
        // checks that a sent text leaves the field, while a blank one stays.
        Assert.Equal(posted, Chat.IsTransmission);
        Assert.Equal(posted ? "" : text, Window.Input!.Field.Text);
        if (!posted)
        {
            // The hold is lifted first, so that a post wrongly made would reach the log within the
            // 30 steps and be counted.
            held.Dispose();
            Host.Step(30);
            Assert.Equal(before, Server.Requests.Count(r => r.Path == "/question_messages" && r.Method == "POST"));
            return;
        }
        // One frame is enough for the prompt to change, and the reply cannot arrive in it while
        // the server holds the request.
        Host.Step(1);
        Assert.Equal(InputMessage.SendingPrompt, Window.Input!.PromptText);
        Assert.False(Window.Input.Open);
        held.Dispose();
        RunUntil(() => Bodies(ChatType.Question).Contains(text), "the post in the list");
        RunUntil(() => Window.Input!.Open, "the line unlocked");
        Assert.Equal(InputMessage.Prompt, Window.Input!.PromptText);
        // The store lists the newest first, so the post is at index 0.
        Assert.Equal("Mine", Chat.Data.GetMessages(ChatType.Question)[0].message_type);
        // The log names the channel, never the text.
        if (text.Trim().Length > 0) Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>What the field takes as typed is what the server keeps: as many characters as it allows, a tab as a space.</summary>
    [Theory]
    [InlineData(150, "", "")]
    [InlineData(201, "", "")]
    [InlineData(0, "tab\there", "tab here")]
    public void Typed_text_reaches_the_channel_as_the_server_keeps_it(int count, string typed, string posted)
    {
        OpenChat();
        Show(ChatType.Question, "/question_messages");
        var field = Window.Input!.Field;
        // The field's limit and the server's must be one number: a lower one would cut text the
        // server takes, a higher one would let a player type what is refused.
        Assert.Equal(Vorel.TestServer.ChatChannelRoutes.MaxLength, field.CharacterLimit);
        // Builds the long rows, which give a count instead of a text. With a limit of 200, a count
        // of 150 is posted whole and 201 typed characters are posted as 200.
        if (count > 0) (typed, posted) = (new string('あ', count), new string('あ', Math.Min(count, Vorel.TestServer.ChatChannelRoutes.MaxLength)));
        RunUntil(() => Window.Input.Open, "the line open");
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        // Gives the engine's input one frame of typed text, which the field reads at once; the
        // empty feed after it takes the text away, so that a later frame does not type it again.
        Host.Engine.Input.Feed(default, false, null, typed);
        field.ProcessInput(Host.Engine.Input);
        Host.Engine.Input.Feed(default, false);
        // The field itself has already cut the text and turned the tab into a space, before
        // anything is sent.
        Assert.Equal(posted, field.Text);
        Window.Input.OnSubmit();
        RunUntil(() => Bodies(ChatType.Question).Contains(posted), "the post in the list");
    }

    [Fact]
    public void A_refused_post_shows_the_fixed_text_is_not_stored_and_frees_the_line_after_its_OK()
    {
        OpenChat();
        Show(ChatType.World, "/world_messages");
        Submit("ばかみたい");
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Equal("不適切と思われる内容を検知しました", Dialogs.Current!.Text);
        // The line stays locked while the refusal stands; its OK, answered next, is what frees it.
        Assert.True(Chat.IsTransmission);
        Dialogs.Current.Answer(true);
        RunUntil(() => Window.Input!.Open, "the line unlocked");
        // Long enough for later fetches to bring the text in, had the server stored it.
        Host.Step(400);
        Assert.DoesNotContain("ばかみたい", Bodies(ChatType.World));
        // Nothing is left in the chat's own list of posts either, so the refused text is not sent
        // again.
        Assert.Empty(Chat.PostMessages);
    }

    [Fact]
    public void Tabs_lock_by_the_players_state_and_a_locked_tab_changes_nothing()
    {
        OpenChat();
        Show(ChatType.World, "/world_messages");
        // ToDictionary throws on a repeated key, so this also proves that a channel has one tab.
        var tabs = Window.Tabs.ToDictionary(t => t.Type);
        // OpenChat alone, unlike NewChatRun, puts no guild or area into GameData; in that state
        // the guild, battle log and area tabs are locked while the questions are open.
        Assert.True(tabs[ChatType.Guild].Locked);
        Assert.True(tabs[ChatType.GuildBattleLog].Locked);
        Assert.True(tabs[ChatType.Area].Locked);
        Assert.False(tabs[ChatType.Question].Locked);
        Assert.True(tabs[ChatType.World].IsSelect);
        Assert.Single(Window.Tabs, t => t.IsSelect);
        // The key sound and no switch: the button's taboo answers a locked tab.
        var guild = tabs[ChatType.Guild].GetComponent<Global.UI.ButtonEvent>()!;
        // The button itself is in its refusing state, with a sound of its own, so a tap is
        // answered without a switch.
        Assert.True(guild.IsTaboo);
        Assert.Equal(Vorel.Sound.SE.KeyOpen, guild.TabooSound);

        // Each tab wears its pictures: chosen or plain, the guild's own locked plate without its label, the battle log's
        // locked plate under its dimmed label, and the area tab locked without a change of look.
        foreach (var (type, button, label, alpha) in new (ChatType, string, string?, float)[]
        {
            (ChatType.World, "tab_0", "label_world_0", 1f),
            (ChatType.Question, "tab_1", "label_question_1", 1f),
            (ChatType.Guild, "tab_guild_lock", null, 1f),
            (ChatType.GuildBattleLog, "tab_lock", "label_battlelog_1", 0.6f),
            (ChatType.Area, "tab_1", "label_area_1", 1f),
        })
        {
            var tab = tabs[type];
            // The type stands on both sides so that a failure names the tab. A null label means
            // the tab shows none.
            Assert.Equal((type, button, label), (type, Picture(tab.ButtonSprite), Picture(tab.LabelSprite)));
            Assert.Equal(alpha, tab.LabelAlpha, 3);
        }
    }

    [Fact]
    public void Blocking_a_stamp_sender_greys_their_stamps_after_the_confirm_and_holds_nothing_in_other_channels()
    {
        OpenChat();
        // Opened first so that the world's messages are in the store; the check that none of them
        // is marked would otherwise look at an empty list.
        Show(ChatType.World, "/world_messages");
        Show(ChatType.OneWord, "/user_chat_stamp_histories");
        RunUntil(() => Window.Message!.Rows.Count > 0, "the stamp rows");
        // Looks for a sender who can be blocked: not blocked yet and without a text that forbids
        // it. A class above 0 is needed for the badge check below.
        var row = Window.Message!.Rows.Select(r => r.GetComponent<StampMessage>()).First(r => r is { Message.blocking: false, Message.block_error_message: null or "", Message.pvp_class_id: > 0 })!;
        var sender = row.Message!.user_id;
        row.OpenBlockMenu();
        var window = Chat.Front!.StampWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        // The sender's class badge beside her name, as on her row.
        Assert.True(window.RankShown, $"class {row.Message.pvp_class_id} shows its badge");
        // Two taps in a row: the first opens the window's block part, the second presses its
        // button, which brings up the question.
        window.OpenBlock();
        window.ButtonBlock();
        RunUntil(() => Dialogs.Current is not null, "the block question");
        Dialogs.Current!.Answer(true);
        // Waits for the request at the server before waiting for a dialog again, so that the next
        // one is the result and not the question just answered.
        RunUntil(() => Server.Requests.Any(r => r.Path == "/user_blockings"), "the block request");
        RunUntil(() => Dialogs.Current is not null, "the block result");
        // The mark is on the sender and not on the one stamp tapped, so her other stamps in the
        // store carry it too.
        Assert.All(Chat.Data.GetMessages(ChatType.OneWord).Where(m => m.user_id == sender), m => Assert.True(m.blocking));
        Assert.DoesNotContain(Chat.Data.GetMessages(ChatType.World), m => m.blocking);
        // The window plays its way out under the result and is switched off at the end.
        Assert.False(window.Showing);
        RunUntil(() => !window.GameObject.ActiveSelf, "the stamp window gone");
        Dialogs.Current!.Answer(true);
        // The chat keeps the sender's id until the result is answered, and 0 says that the block
        // is over.
        RunUntil(() => Chat.BlockingTargetUser == 0, "the block ended");
        RunUntil(() => Window.Message!.Rows.Select(r => r.GetComponent<StampMessage>()).Any(r => r is { BlockShown: true }), "the block mark");
    }

    [Fact]
    public void Others_markup_is_shown_as_typed()
    {
        OpenChat();
        // Another player's message with tags in its name, title and body, made here so that the
        // text is known exactly.
        var m = new Model.Message { name = "<color=red>赤</color>", title_name = "<b>称号</b>", body = "<size=80>大</size>", message_type = "Other", created_time = 1 };
        // Added before the channel is opened, so the message is already in the store when the
        // first rows are built.
        Chat.Data.AddMessage(ChatType.Question, [m]);
        Show(ChatType.Question, "/question_messages");
        var row = Window.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r?.Message == m)!;
        Assert.DoesNotContain("<color=red>", row.NameValue, StringComparison.Ordinal);
        Assert.Contains("赤", row.NameValue, StringComparison.Ordinal);
        // Strip takes out live tags, so a body whose tags still worked would come back as 大 alone.
        // The zero-width spaces removed after it are what keeps the tags from being read as
        // markup.
        Assert.Equal("<size=80>大</size>", Platform.Rendering.RichText.Strip(row.Body).Replace("\u200B", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_failure_of_the_fetch_and_the_post_shows_its_dialog_and_stores_nothing()
    {
        // Fetch and post share one path here, so they are told apart by their occurrence: 0 is the
        // first fetch and later ones include the post.
        var cases = SweepChannel(ChatType.Invitation, p => p == "/guild_invitation_messages", "メンバー募集");
        Assert.Equal(["/guild_invitation_messages"], cases.Select(c => c.Path).Distinct());
        // Shows that the sweep got beyond the first fetch; without it a post that was not sent
        // would go unnoticed.
        Assert.Contains(cases, c => c.Occurrence >= 1);
    }

    // Each channel's fetch, and its post where the line takes one: (channel, its paths, a post or none).
    public static TheoryData<ChatType, string, string?> Channels => new()
    {
        { ChatType.World, "^/world_messages$", "こんにちは" },
        { ChatType.Area, "^/areas/[0-9]+/messages$", "エリアの人へ" },
        { ChatType.Guild, "^/guilds/[0-9]+/guild_messages$", "ギルドの皆へ" },
        { ChatType.Question, "^/question_messages$", "素材はどこ？" },
        { ChatType.Spell, "^/serial_messages$", null },
        { ChatType.Notice, "^/messages/private$", null },
        { ChatType.GuildBattleLog, "^/guild_battle_messages$", null },
        { ChatType.OneWord, "^/user_chat_stamp_histories$", null },
    };

    /// <summary>
    /// The paths are patterns because the area's or guild's id is part of some of them; their
    /// anchors keep out longer paths such as a pin's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_failure_of_a_channels_fetch_and_post_shows_its_dialog_and_stores_nothing(ChatType type, string paths, string? post)
    {
        var pattern = new System.Text.RegularExpressions.Regex(paths);
        var cases = SweepChannel(type, pattern.IsMatch, post);
        Assert.All(cases, c => Assert.Matches(pattern, c.Path));
        // Asked just of the channels with a post: for the others a single fetch may be all there
        // is to fail.
        if (post is not null) Assert.Contains(cases, c => c.Occurrence >= 1);
    }

    /// <summary>A sweep's clean run: the chat at rest, its guild channel the player's guild, its area channel the first area.</summary>
    private static void Tap(string path) => Platform.GameObject.Find(path)!.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();

    [Fact]
    public void The_world_rooms_are_reached_from_the_room_bar_under_the_world_tab()
    {
        OpenChat();
        Show(ChatType.World, "/world_messages");
        Assert.True(Window.RoomsShown);
        // In the order of the bar, rooms 1 to 3; the first is the plain World type.
        Assert.Equal([true, false, false], Window.RoomTabs.Select(t => t.IsSelect));

        // The rooms share one path and differ in the query, so just the requests made after the
        // tap are searched.
        var before = Server.Requests.Count;
        Tap("/LogChat/Window/Rooms/Room2");
        RunUntil(() => Chat.CurrentType == ChatType.World2 && Window.Message!.ChatType == ChatType.World2, "room 2");
        RunUntil(() => Server.Requests.Skip(before).Any(r => r.Method == "GET" && r.Path.StartsWith("/world_messages", StringComparison.Ordinal)), "room 2's fetch");
        // The world tab stands for every room; the bar tells which one shows.
        Assert.True(Window.Tabs.Single(t => t.Type == ChatType.World).IsSelect);
        Assert.Single(Window.Tabs, t => t.IsSelect);
        Assert.Equal([false, true, false], Window.RoomTabs.Select(t => t.IsSelect));
        // The world tab tapped in a room keeps to it.
        Tap("/LogChat/Window/Tabs/World");
        // A few frames for a switch to happen, if the tap caused one.
        Host.Step(5);
        Assert.Equal(ChatType.World2, Chat.CurrentType);

        Tap("/LogChat/Window/Rooms/Room3");
        RunUntil(() => Chat.CurrentType == ChatType.World3 && Window.Message!.ChatType == ChatType.World3, "room 3");
        Assert.Equal([false, false, true], Window.RoomTabs.Select(t => t.IsSelect));

        Tap("/LogChat/Window/Tabs/Question");
        RunUntil(() => Chat.CurrentType == ChatType.Question, "the questions");
        // The room bar belongs to the world rooms and goes away with them.
        Assert.False(Window.RoomsShown);
    }

    [Fact]
    public void The_pinned_message_shows_its_senders_picture_fades_in_and_its_copy_and_sender_buttons_work()
    {
        // NewChatRun and not OpenChat, because the calls below need GameData.GuildID, which it
        // fills from the player's record.
        NewChatRun();
        Assert.True(GameData.GuildID > 0, "the player has a guild");
        // Posted and pinned by direct calls before the channel is opened, so the overlay meets the
        // pin in its first fetch.
        Ask<Model.PostMessageResult>(cb => ApiCall.PostGuildMessage(GameData.GuildID, "集合！", null, cb), "a guild message");
        // The pin needs the message's id, which is looked up in the guild's list by the text just
        // posted.
        var id = Ask<Model.GuildMessageList>(cb => ApiCall.GetGuildMessages(GameData.GuildID, cb), "the guild's messages").messages!.First(m => m.body == "集合！").id;
        Ask<Model.GuildMessagePinResult>(cb => ApiCall.PinGuildMessage(id, cb), "the pin");
        ChatManager.SetType(ChatType.Guild);
        var pinned = Window.FixMessage!;
        RunUntil(() => pinned.Shown && pinned.Data?.body == "集合！", "the pinned message");
        // Its sender's picture arrives and the plate fades in with it.
        RunUntil(() => pinned.IconSetter.Completed && pinned.Alpha >= 1, "the sender's picture, the plate faded in");

        Tap("/LogChat/Window/Fix/Clip");
        var clip = Chat.Front!.ClipConfirm!;
        RunUntil(() => clip.GameObject.ActiveSelf, "the clip pop-up");
        Assert.Equal("集合！", clip.Text);
        clip.OnButton();
        RunUntil(() => !clip.GameObject.ActiveSelf, "the clip pop-up closed");

        Tap("/LogChat/Window/Fix/Icon");
        // The profile is known to be the right one by its user id, which must be that of the
        // pinned message's sender.
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == pinned.Data!.user_id, "the sender's profile");
    }

    /// <summary>
    /// The starting point of each sweep run. The shared documents are forgotten before the login,
    /// so the chat's first fetch cannot bring in a post from the run before, and the guild and area
    /// are filled in last, since they need a player.
    /// </summary>
    private void NewChatRun()
    {
        StartNewRun();
        // The players' posts are the server's: each walk starts in a world where nobody has posted yet.
        Server.Store.ForgetSharedDocuments();
        OpenChat();
        // Zero when the record names no guild. It is set by hand because the guild channel and the
        // direct guild calls read it.
        GameData.GuildID = Ask<Model.MyData>(ApiCall.GetMyData, "the player record").guild?.id ?? 0;
        GameData.ChatArea = 1;
    }

    /// <summary>
    /// Opens <paramref name="type"/> and, once its first fetch is settled, posts <paramref name="post"/> (none on a line
    /// that takes no post); each request of <paramref name="swept"/> fails in turn.
    /// </summary>
    private IReadOnlyList<ErrorSweep.Case> SweepChannel(ChatType type, Func<string, bool> swept, string? post)
    {
        // Shared by the callbacks of one run: whether a dialog has been up, how many idle frames
        // were counted since, and whether the post is done with.
        var (sawDialog, quiet, submitted) = (false, 0, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                // A fresh run comes with fresh flags. For a channel without a post submitted
                // starts as true, so Drive does not send one.
                NewChatRun();
                (sawDialog, quiet, submitted) = (false, 0, post is null);
            },
            Start = () => ChatManager.SetType(type),
            Include = r => swept(r.Path),
            // The post goes once the channel's first fetch is settled (its rows shown, or its failure answered): a post
            // answered first would reload the list past a failed fetch, which is not what the check looks for.
            Drive = () =>
            {
                // Looked at in each frame and kept once true. Finished needs it after the dialog
                // is gone, to let a failed run end after more than 90 idle frames; a run without a
                // dialog has to end by its result.
                sawDialog |= Dialogs.Current is not null;
                if (submitted || !(Window.Message?.ChatType == type || (sawDialog && Dialogs.Current is null))) return;
                Submit(post!);
                // Set at once, so the frames that follow do not post the text again.
                submitted = true;
            },
            // Done: the post came back in the list (or the list shows, with nothing to post); or, after a failure's
            // dialog, the line is free and nothing more happens.
            Finished = () => (Window.Message?.ChatType == type && !Chat.IsTransmission && (post is null ? Fetched(swept) : Bodies(type).Contains(post)))
                || (sawDialog && Dialogs.Current is null && !Chat.IsTransmission && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // Occurrence 0 is the channel's first fetch, so its failure must leave the store
                // empty. After a later failure the messages fetched before may stay, and only the
                // post must be missing.
                if (c.Occurrence == 0) Assert.Empty(Chat.Data.GetMessages(type));
                if (post is not null) Assert.DoesNotContain(post, Bodies(type));
            },
        };
        return sweep.Run();
    }

    /// <summary>What one of the chat's row actions needs of a sweep: its start, its part each frame, its end and its check.</summary>
    private sealed record RowAction(string Path, Action Prepare, Action Open, Func<bool> Done, Action NothingChanged);

    /// <summary>
    /// Pairs each action's request with the taps that lead to it. Open is called in frame after
    /// frame until the confirm shows, so it has to do nothing while the row or the plate is not
    /// there yet.
    /// </summary>
    private RowAction Action(string name)
    {
        switch (name)
        {
            case "pin":
                // The slash at the end matches /guild_messages/12/pin but not the post that
                // prepares the run, whose path ends in /guild_messages.
                return new RowAction("/guild_messages/",
                    () => Ask<Model.PostMessageResult>(cb => ApiCall.PostGuildMessage(GameData.GuildID, "集合！", null, cb), "a guild message"),
                    () => Window.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).FirstOrDefault(r => r?.Message?.body == "集合！")?.OnFixMessage(),
                    () => Window.FixMessage!.Shown,
                    () => Assert.False(Window.FixMessage!.Shown));
            case "unpin":
                // The whole ending is needed, since the pin made in Prepare is a POST under
                // /guild_messages/ too. The end also asks for a logged unpin request, because the
                // plate is hidden before the first fetch as well.
                return new RowAction("/guild_messages/unpin",
                    () =>
                    {
                        Ask<Model.PostMessageResult>(cb => ApiCall.PostGuildMessage(GameData.GuildID, "集合！", null, cb), "a guild message");
                        var id = Ask<Model.GuildMessageList>(cb => ApiCall.GetGuildMessages(GameData.GuildID, cb), "the guild's messages").messages!.First(m => m.body == "集合！").id;
                        Ask<Model.GuildMessagePinResult>(cb => ApiCall.PinGuildMessage(id, cb), "the pin");
                    },
                    () =>
                    {
                        // The plate comes with the channel's first fetch; until then this does
                        // nothing and is tried again in the next frame.
                        if (Window.FixMessage!.Shown) Window.FixMessage.OnRemoveMessage();
                    },
                    () => !Window.FixMessage!.Shown && Server.Requests.Any(r => r.Path.EndsWith("/unpin", StringComparison.Ordinal)),
                    () => Assert.Equal("集合！", Window.FixMessage!.Data?.body));
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    /// <summary>
    /// Runs the pin or the unpin from RowAction through a sweep; after a failure the plate must be
    /// as it was before.
    /// </summary>
    [Theory]
    [InlineData("pin")]
    [InlineData("unpin")]
    public void Each_failure_of_a_guild_messages_pin_shows_its_dialog_and_changes_no_pin(string name)
    {
        var action = Action(name);
        var (sawDialog, quiet, started, submitted) = (false, 0, false, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewChatRun();
                // After NewChatRun, as the preparing calls need the guild id it fills in.
                action.Prepare();
                (sawDialog, quiet, started, submitted) = (false, 0, false, false);
            },
            Start = () => ChatManager.SetType(ChatType.Guild),
            Include = r => r.Path.Contains(action.Path, StringComparison.Ordinal) && r.Method == "POST",
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // Nothing more is tapped once a dialog has been seen or the request was sent: a
                // second try after a failure would make the change the check says did not happen.
                if (Window.Message?.ChatType != ChatType.Guild || sawDialog || submitted) return;
                // The row's button opens the text confirm; its submit, pressed once, sends the request.
                var confirm = Chat.Front!.TextConfirm!;
                // Opening and submitting fall in different frames. In one frame Open brings up the
                // confirm and started becomes true at the end; in the next the confirm is active
                // and its button is pressed once.
                if (!started) action.Open();
                else if (confirm.IsActive)
                {
                    confirm.BtnSubmit();
                    submitted = true;
                }
                started |= confirm.IsActive;
            },
            Finished = () => (submitted && action.Done() && Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true)
                || (sawDialog && Dialogs.Current is null && SceneFront.Instance?.Loading.IsActive != true && ++quiet > 90),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => action.NothingChanged(),
        };
        var cases = sweep.Run();
        Assert.All(cases, c => Assert.Contains(action.Path, c.Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// One flow for both directions. Marked has to end as true for a block and false for a release,
    /// so success is Marked() != release, and after a failure Marked() must still equal release.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_failure_of_a_stamp_senders_block_or_release_shows_its_dialog_and_changes_no_mark(bool release)
    {
        // Chosen anew in each run, since every run has its own player and list.
        Model.Message? sender = null;
        var (failed, quiet, asked) = (false, 0, false);
        bool Marked()
        {
            // All is true of an empty list, so the count is checked too: with no stamps loaded yet
            // the sender does not count as marked.
            var theirs = Chat.Data.GetMessages(ChatType.OneWord).Where(m => m.user_id == sender!.user_id).ToList();
            return theirs.Count > 0 && theirs.All(m => m.blocking);
        }
        // Deals with the dialogs of one frame and tells whether there were any, so that Drive taps
        // nothing behind an open one.
        bool Answered()
        {
            var dialogs = SceneFront.Instance!.Dialogs;
            if (dialogs.Current is null) return false;
            // The questions name the sender (markup escaped), and a release's second opens as the first is answered; the
            // result follows a change the reply made; the rest is a failure's.
            for (var i = 0; i < 3 && dialogs.Current is { } d && !failed; i++)
            {
                // A text with the sender's name is a question as long as the request has not been
                // sent. A release takes two passes, one for each question; a block takes one.
                // Zero-width spaces are taken out first because the escaped name holds them.
                if (!asked && d.Text.Replace("\u200B", "", StringComparison.Ordinal).Contains(sender!.name!, StringComparison.Ordinal))
                {
                    dialogs.PressOk();
                    // The last question answered sends the request: the flow is not begun again.
                    asked = Chat.BlockingTargetUser != 0 || Chat.ReleaseBlockUser != 0;
                }
                else if (asked && Marked() != release) dialogs.PressOk();
                else failed = true;
            }
            // True even if the last dialog was closed just now: this frame's turn has been used.
            return true;
        }
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewChatRun();
                // Picked from the server's list by the same conditions as in the plain block test:
                // free, allowed to be blocked, and with a class.
                sender = Ask<Model.MessageList>(cb => ApiCall.GetChatStampHistories(null, cb), "the stamps").messages!
                    .First(m => m is { blocking: false, block_error_message: null or "", pvp_class_id: > 0 });
                // A release needs a block to lift. It is made by a direct call before the channel
                // opens, so the stamps arrive marked.
                if (release) Ask<Model.BlockUserResult>(cb => ApiCall.BlockUser(sender.user_id, cb), "the block made before");
                (failed, quiet, asked) = (false, 0, false);
            },
            Start = () => ChatManager.SetType(ChatType.OneWord),
            Include = r => r.Path == (release ? "/user_blockings/cancel" : "/user_blockings"),
            // The row's menu, the question(s) yes, the result OK; anything else is the failure's. A question opens within
            // the tap, so it is answered in the same frame.
            Drive = () =>
            {
                if (Answered()) return;
                // After a failure, or once the request is sent, the flow is not begun again;
                // before that it waits for the stamp list.
                if (failed || asked || Window.Message?.ChatType != ChatType.OneWord) return;
                var window = Chat.Front!.StampWindow!;
                // Takes two frames: the first finds no window and opens the row's menu, a later
                // one finds it showing and presses through to the question.
                if (window.Showing)
                {
                    window.OpenBlock();
                    window.ButtonBlock();
                }
                else Window.Message!.Rows.Select(r => r.GetComponent<StampMessage>()).FirstOrDefault(r => r?.Message?.user_id == sender!.user_id)?.OpenBlockMenu();
                // The question opened by the tap above is answered before the frame ends.
                Answered();
            },
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && Chat.BlockingTargetUser == 0 && Chat.ReleaseBlockUser == 0
                && SceneFront.Instance?.Loading.IsActive != true && Window.Message?.ChatType == ChatType.OneWord
                && ((asked && Marked() != release) || (failed && ++quiet > 90)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Equal(release, Marked()),
        };
        var cases = sweep.Run();
        // The sweep must have met the one request it is about and no other; an empty sweep would
        // fail here as well.
        Assert.Equal([release ? "/user_blockings/cancel" : "/user_blockings"], cases.Select(c => c.Path).Distinct());
    }

    /// <summary>The message ids the server keeps as reported by this player.</summary>
    private List<string> Reported() => Server.Store.Transact(Server.Store.FindAccount(_key)!, s =>
        (s.Json(Vorel.TestServer.ChatChannelRoutes.Document)["reports"] as System.Text.Json.Nodes.JsonArray ?? []).Select(g => g!.GetValue<string>()).ToList());

    [Fact]
    public void Each_failure_of_a_report_shows_its_dialog_says_nothing_was_sent_and_keeps_no_report()
    {
        // The gid of the reported message serves as the flag too: null means that the report has
        // not been pressed in this run.
        var (sawDialog, quiet, reported) = (false, 0, (string?)null);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                NewChatRun();
                (sawDialog, quiet, reported) = (false, 0, null);
            },
            Start = () => ChatManager.SetType(ChatType.World),
            Include = r => r.Path == "/messages/reports",
            // Another player's line: its clip, the report part opened, the report button.
            Drive = () =>
            {
                // Kept for Finished, which lets a run without the sent notice end only after a
                // dialog was seen and answered.
                sawDialog |= Dialogs.Current is not null;
                if (reported is not null || Window.Message?.ChatType != ChatType.World) return;
                // Wants a line of another player that has a gid to report and that IsSafe does not
                // exempt, as the clip must offer the report for it.
                var row = Window.Message.Rows.Select(r => r.GetComponent<ChatMessage>())
                    .FirstOrDefault(r => r?.Message is { message_type: "Other" } m && !ClipConfirm.IsSafe(m) && !string.IsNullOrEmpty(m.message_gid));
                // The rows may come a few frames after the list has switched; the next frame looks
                // again.
                if (row is null) return;
                row.ClipMessage();
                var clip = Chat.Front!.ClipConfirm!;
                Assert.True(clip.ReportOffered);
                clip.OpenAlert();
                clip.OnAlert();
                // Set after the taps, so that from the next frame on Drive leaves the chat alone
                // and NothingStored knows which gid to look for.
                reported = row.Message!.message_gid;
            },
            Finished = () => reported is not null && !Chat.IsTransmission && Dialogs.Current is null
                && (Chat.Front!.AlertConfirm!.GameObject.ActiveSelf || (sawDialog && ++quiet > 90)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // This pop-up is the notice that the report was sent, so after a failure it must
                // stay away.
                Assert.False(Chat.Front!.AlertConfirm!.GameObject.ActiveSelf, "the report was said to be sent");
                // A report the server took before its reply was lost is kept there (a second one changes nothing).
                if (c.Kind is ErrorSweep.Kind.ErrorReply or ErrorSweep.Kind.ServerError) Assert.DoesNotContain(reported!, Reported());
            },
        };
        var cases = sweep.Run();
        Assert.Equal(["/messages/reports"], cases.Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// For a channel without a post, Finished has no text to look for; this tells that the fetch
    /// really went out.
    /// </summary>
    private bool Fetched(Func<string, bool> swept) => Server.Requests.Any(r => swept(r.Path) && r.Method == "GET");

    /// <summary>
    /// Redeems one scripted spell twice through the clip pop-up: the first time the rewards are
    /// closed one by one, the second time the refusal is shown.
    /// </summary>
    [Fact]
    public void A_spell_picked_from_its_clip_is_redeemed_each_reward_shows_in_turn_and_a_second_try_is_refused()
    {
        OpenChat();
        Show(ChatType.Spell, "/serial_messages");
        var spell = Chat.Data.GetMessages(ChatType.Spell).First(m => m.is_serial);
        var clip = Chat.Front!.ClipConfirm!;
        clip.Show(spell);
        Assert.True(clip.SpellOffered);
        Assert.False(clip.ReportOffered);
        // The code was copied by showing the clip, with no button pressed, and it is the code and
        // not the message's text.
        Assert.Equal(spell.body_for_copy, Platform.Device.Device.Current.Clipboard.Text);
        clip.OnSpell();
        Assert.True(Chat.IsTransmission);

        var success = Chat.Front.SpellSuccess!;
        var shown = new List<string>();
        RunUntil(() => success.GameObject.ActiveSelf, "the first reward");
        // Closing one reward brings up the next or ends the row, and two steps let that settle
        // before the window is looked at again.
        while (success.GameObject.ActiveSelf)
        {
            shown.Add(success.Text);
            success.OnClose();
            Host.Step(2);
        }
        // At least one reward was seen, without which the check of all texts would pass on an
        // empty list.
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.EndsWith("」を\n手に入れました", t, StringComparison.Ordinal));
        // The line was locked from the spell's button on and is free again after the last reward
        // is closed.
        Assert.False(Chat.IsTransmission);

        clip.Show(spell);
        clip.OnSpell();
        var failure = Chat.Front.SpellFailure!;
        RunUntil(() => failure.GameObject.ActiveSelf, "the refusal");
        Assert.Contains("この呪文は既に使ったシリ", failure.Text, StringComparison.Ordinal);
        failure.OnClose();
        // The second try was sent as well: the refusal comes from the server's answer and not from
        // a check in the client.
        Assert.Equal(2, Server.Requests.Count(r => r.Path == "/serial_codes/use"));
    }
}
