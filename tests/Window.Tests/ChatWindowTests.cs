using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The chat overlay tapped in the real window: opened from the footer, a channel chosen, a post and its answer.</summary>
public sealed class ChatWindowTests
{
    internal static readonly (string Finding, string Reason)[] ScreenAllowed = [];

    private const string Chat = "/LogChat/Window/";
    private const string Row0 = Chat + "List/Rows/Content/Row0";

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    [SkippableFact]
    public async Task The_footer_opens_the_chat_a_post_shows_at_the_top_and_a_scripted_answer_follows_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-chat", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
                "--click-when", "/GlobalMenu/UI/Footer/Chat/Log",
                "--wait-text", Row0 + "/Body", "メンテナンスのお詫びとしてルビーを配布しました",
                "--screenshot-then", Shot("chat-notice"),
                "--click-when", Chat + "Tabs/World",
                "--wait-text", Row0 + "/Body", "<color=#333311>新しいクエストが始まりましたね。みんなで協力して進めましょう</color>",
                "--screenshot-then", Shot("chat-world"),
                "--click-when", Chat + "Input/Field", "--type-then", "こんにちは", "--click-when", Chat + "Input/Send",
                "--wait-text", Row0 + "/Body", "<color=#212105>こんにちは</color>",
                "--screenshot-then", Shot("chat-posted"),
                "--wait-text", Row0 + "/Body", "<color=#333311>いいですね、一緒に行きましょう</color>",
                "--screenshot-then", Shot("chat-answered"),
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/world_messages" && r.Method == "POST");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
