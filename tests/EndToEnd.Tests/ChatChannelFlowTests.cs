using LogChatEngine;
using LogChatEngine.Task;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The chat's channel requests against the built-in server: a fetch merged into the store, a post, the next fetch from
/// the cursor, and the scripted player's answer once it falls due on the server's clock.
/// </summary>
public sealed class ChatChannelFlowTests : ApiTest
{
    private readonly TestClock _clock = new();
    private readonly TimeProvider _saved;

    public ChatChannelFlowTests(ServerFixture fixture) : base(fixture)
    {
        _saved = Server.Clock;
        Server.Clock = _clock;
    }

    protected override void OnDispose() => Server.Clock = _saved;

    private Model.MessageList Fetch(ChatType type, ChatData data)
    {
        var wait = Replies.Wait<Model.MessageList>(cb => Assert.True(ChatRequests.Fetch(type, data.FetchTime(type), cb, Replies.Handle<Model.GuildMessageList>(_ => { }, () => { }))));
        RunUntil(() => wait.IsDone, $"the {type} reply");
        Assert.True(wait.Arrived);
        data.AddMessage(type, wait.Value!);
        return wait.Value!;
    }

    private Model.PostMessageResult Post(PostMessage m)
    {
        var wait = Replies.Wait<Model.PostMessageResult>(cb => Assert.True(ChatRequests.Post(m, cb)));
        RunUntil(() => wait.IsDone, $"the post to {m.Type}");
        Assert.True(wait.Arrived);
        return wait.Value!;
    }

    [Fact]
    public void A_post_to_a_world_room_shows_in_its_next_fetch_and_the_scripted_answer_follows()
    {
        LogIn();
        var data = new ChatData();
        // The room's scripted line, then the post the shared chat began with.
        Assert.Equal(["ワールド2へようこそ", "遠征に出ます\n詳しくは後で"], Fetch(ChatType.World2, data).messages!.Select(m => m.body));
        var cursor = data.FetchTime(ChatType.World2);
        Assert.True(cursor > 0);

        Assert.Equal("", Post(new PostMessage(ChatType.World2, 0, 0, "", "こんばんは")).error_reason ?? "");
        // From the cursor on: the new post, and the message at the cursor again, merged away.
        Fetch(ChatType.World2, data);
        Assert.Equal(["こんばんは", "遠征に出ます\n詳しくは後で", "ワールド2へようこそ"], data.GetMessages(ChatType.World2).Select(m => m.body));
        Assert.Equal("Mine", data.GetMessages(ChatType.World2)[0].message_type);
        Assert.Empty(data.GetMessages(ChatType.World));

        _clock.Now += TimeSpan.FromSeconds(3);
        Fetch(ChatType.World2, data);
        Assert.Equal(4, data.GetMessages(ChatType.World2).Count);
        Assert.NotEqual("Mine", data.GetMessages(ChatType.World2)[0].message_type);
    }

    [Fact]
    public void A_listed_word_is_refused_with_the_fixed_text_and_a_notice_is_never_sent()
    {
        LogIn();
        var refused = Post(new PostMessage(ChatType.Question, 0, 0, "", "ばかみたい"));
        Assert.False(string.IsNullOrEmpty(refused.error_reason));
        Assert.Equal("不適切と思われる内容を検知しました", ChatRequests.Refusal(refused));
        var data = new ChatData();
        Fetch(ChatType.Question, data);
        Assert.DoesNotContain(data.GetMessages(ChatType.Question), m => m.body == "ばかみたい");

        var sent = Server.Requests.Count;
        Assert.False(ChatRequests.Post(new PostMessage(ChatType.Notice, 0, 0, "", "x"), Replies.Handle<Model.PostMessageResult>(_ => { }, () => { })));
        Assert.Equal(sent, Server.Requests.Count);
    }

    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
