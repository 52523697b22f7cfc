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
    private static ChatManager Chat => ChatManager.Instance!;
    private static UICanvas Window => Chat.UI!;

    private void OpenChat()
    {
        LogIn();
        GameContent.Register();
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.GlobalMenuScene, LoadSceneMode.Additive);
        Platform.SceneManager.LoadSceneAsync(SceneStartAction.LogChatScene, LoadSceneMode.Additive);
        RunUntil(() => ChatManager.Instance is { CurrentType: ChatType.Standby }, "the chat at rest");
    }

    private int Fetches(string path) => Server.Requests.Count(r => r.Path == path && r.Method == "GET");

    private List<string> Bodies(ChatType type) => [.. Chat.Data.GetMessages(type).Select(m => m.body ?? "")];

    private void Show(ChatType type, string path)
    {
        var before = Fetches(path);
        ChatManager.SetType(type);
        RunUntil(() => Chat.CurrentType == type && Fetches(path) > before && Window.Message!.ChatType == type, $"the {type} list");
    }

    [Fact]
    public void The_saved_channel_opens_each_reply_is_merged_and_the_next_fetch_comes_from_the_cursor_after_the_interval()
    {
        OpenChat();
        Assert.False(Window.WindowShown);
        GameData.SelectChatType = (int)ChatType.World;
        ChatManager.OpenChat();
        RunUntil(() => Window.Message!.ChatType == ChatType.World && Window.Message.Rows.Count > 0, "the world rows");
        Assert.True(Window.WindowShown);
        Assert.Equal("[ワールド](" + UserManager.PlayerName + ")", Window.Input!.Label);
        Assert.Equal((int)ChatType.World, GameData.SelectChatType);
        var first = Server.Requests.Last(r => r.Path == "/world_messages");
        Assert.DoesNotContain("from=", first.Query, StringComparison.Ordinal);

        RunUntil(() => Fetches("/world_messages") >= 2, "the second world fetch");
        var second = Server.Requests.Last(r => r.Path == "/world_messages");
        Assert.Contains("from=" + Chat.Data.FetchTime(ChatType.World).ToString(System.Globalization.CultureInfo.InvariantCulture), second.Query, StringComparison.Ordinal);

        ChatManager.SetType(ChatType.Standby);
        RunUntil(() => Chat.CurrentType == ChatType.Standby && !Window.WindowShown, "the chat closed");
        var closed = Fetches("/world_messages");
        Host.Step(240);
        Assert.Equal(closed, Fetches("/world_messages"));
    }
}
