using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The chat overlay tapped in the real window: opened from the footer, a channel chosen, a post and its answer, a pin.</summary>
public sealed class ChatWindowTests
{
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /InviteSerial/UI/Serials/Rows/Content/Row", "the serial rows lie under their own confirm pop-up while it asks"),
        ("covered-tap /LogChat/Window/List/Rows/Content/Row", "the chat's rows lie under the spell-redeemed pop-up while it shows"),
    ];

    private const string Chat = "/LogChat/Window/";
    private const string Row0 = Chat + "List/Rows/Content/Row0";
    private const string PinConfirm = "/LogChat/Front/TextConfirm/Window/";

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    [SkippableFact]
    public async Task The_footer_opens_the_chat_a_post_shows_at_the_top_a_scripted_answer_follows_it_and_a_guild_post_is_pinned()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        // The world channel's script brings a line 20 s after the first look and answers a post 3 s after it: the server's
        // clock stands still, and moves on by the answer's delay once the post has come, so a slow run sees the same lines.
        var clock = new HeldClock(DateTimeOffset.UtcNow);
        server.Clock = clock;
        var data = Path.Combine(Path.GetTempPath(), "vorel-chat", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, _) = NewPlayer(server, data);
            using var stop = new CancellationTokenSource();
            var posted = AnswerDue(server, clock, stop.Token);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Log",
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
                // The world's second room, from the room bar under the tabs.
                "--click-when", Chat + "Rooms/Room2", "--wait-log", "/world_messages?number=2", "--wait-for", Row0 + "/Body", "--wait-frames", "20",
                "--screenshot-then", Shot("chat-world2"),
                // The guild's channel: the master pins a member's post above the list.
                "--click-when", Chat + "Tabs/Guild",
                "--wait-for", Row0 + "/Fix",
                "--click-when", Row0 + "/Fix",
                "--wait-for", PinConfirm + "Submit", "--screenshot-then", Shot("chat-pin-confirm"),
                "--click-when", PinConfirm + "Submit",
                "--wait-log", "/pin replied",
                "--wait-for", Chat + "Fix/Body",
                "--wait-gone", "/Forefront/Loading/Label", "--wait-gone", PinConfirm + "Submit",
                "--screenshot-then", Shot("chat-pinned"),
                // Reporting a post: its clip button's popup, the report part revealed, the report sent.
                "--click-when", Row0 + "/Clip",
                "--click-when", "/LogChat/Front/Clip/Alert/Toggle",
                "--wait-for", "/LogChat/Front/Clip/Alert/Report", "--screenshot-then", Shot("chat-report"),
                "--click-when", "/LogChat/Front/Clip/Alert/Report",
                "--wait-log", "/messages/reports replied", "--wait-for", "/LogChat/Front/Alert",
                "--screenshot-then", Shot("chat-reported"),
                "--then-quit", "--frames", "20000"]);
            await stop.CancelAsync();
            await posted.ContinueWith(_ => { }, TaskScheduler.Default);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/world_messages" && r.Method == "POST");
            Assert.Single(server.Requests, r => r.Path.EndsWith("/pin", StringComparison.Ordinal));
            Assert.Single(server.Requests, r => r.Path == "/messages/reports");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // The script's answer to the post falls due once the channel has been read with the post on top: the read after the
    // post has been answered when the one after it comes (one read is out at a time).
    private static async Task AnswerDue(GameServer server, HeldClock clock, CancellationToken stop)
    {
        static bool Read(RecordedRequest r) => r.Path == "/world_messages" && r.Method == "GET";
        await server.NextRequest(r => r.Path == "/world_messages" && r.Method == "POST", stop);
        await server.NextRequest(Read, stop);
        await server.NextRequest(Read, stop);
        clock.Advance(TimeSpan.FromSeconds(3));
    }

    // The channel is asked for as the window starts to slide in, its tabs still under the header: a shot taken then waits
    // for the window to rest, clear of the header and the footer (the screen check finds nothing).
    [SkippableFact]
    public Task A_shot_taken_as_the_chat_opens_waits_for_the_window_to_rest_clear_of_the_header() => OnNormalServer("vorel-chat", (server, device, _) =>
    {
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Log",
            "--wait-log", "/messages/private", "--screenshot-then", Shot("chat-opening"),
            // A new player stands in her first area: its tab opens its channel, the balloon naming the area.
            "--click-when", Chat + "Tabs/Area", "--wait-log", "/messages replied", "--wait-for", Chat + "Area/Name",
            "--screenshot-then", Shot("chat-area"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path.StartsWith("/areas/", StringComparison.Ordinal) && r.Path.EndsWith("/messages", StringComparison.Ordinal));
    });

    [SkippableFact]
    public Task The_game_menu_opens_the_serials_the_code_is_copied_and_posted_as_a_spell_the_chat_then_shows() => OnNormalServer("vorel-chat-serials", (server, device, _) =>
    {
        const string Serial = "/InviteSerial/UI/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--click-when", "/GameMenu/Canvas/Panel/Invite",
            "--wait-for", Serial + "Serials/Rows/Content/Row0/Reward1",
            // A first visit opens the serials' leaflet over the list.
            .. ReadLeaflet(2, Shot("serial-leaflet")),
            "--wait-for", Serial + "Serials/Banner",
            "--screenshot-then", Shot("serial-list"),
            "--click-when", Serial + "Serials/Rows/Content/Row0",
            "--wait-for", Serial + "Confirm/Copy",
            "--wait-for", Serial + "Confirm/Frame",
            "--screenshot-then", Shot("serial-detail"),
            "--click-when", Serial + "Confirm/Copy", "--click-when", "/Forefront/Box/Ok",
            "--wait-gone", "/Forefront/Box/Ok",
            "--click-when", Serial + "Confirm/Post",
            "--wait-for", "/LogChat/Front/Spell/Submit",
            "--screenshot-then", Shot("serial-spell-confirm"),
            "--click-when", "/LogChat/Front/Spell/Submit",
            "--wait-log", "/serial_messages replied",
            "--wait-for", Row0,
            "--screenshot-then", Shot("serial-spell-posted"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/serial_messages" && r.Method == "POST");
    });

    [SkippableFact]
    public async Task A_scripted_spell_is_redeemed_from_its_clip_and_a_stamp_sender_is_blocked_from_their_stamp_and_released_from_their_profile()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // Its players each master a guild of their own, whose battle is open at any hour (the server's development options).
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        // The stamp channel's script brings a new stamp 35 s after the first look, above the rows the walk taps by their
        // place: the server's clock stands still, so a slow run sees the same rows.
        server.Clock = new HeldClock(DateTimeOffset.UtcNow);
        var data = Path.Combine(Path.GetTempPath(), "vorel-chat", Guid.NewGuid().ToString("N"));
        const string Front = "/LogChat/Front/";
        // Row 0 is the operators' stamp (never blocked), row 1 a sender blocked already; row 2's sender is not.
        const string Row2 = Chat + "List/Rows/Content/Row2";
        try
        {
            var (device, _) = NewPlayer(server, data);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Log",
                "--click-when", Chat + "Tabs/Spell",
                "--wait-text", Row0 + "/Body", "<color=#333311>招待コードです！使ってください</color>",
                "--click-when", Row0 + "/Clip",
                "--wait-for", Front + "Clip/Spell/Use",
                "--screenshot-then", Shot("chat-spell-clip"),
                "--click-when", Front + "Clip/Spell/Use",
                "--wait-for", Front + "SpellSuccess/OK",
                "--screenshot-then", Shot("chat-spell-redeemed"),
                "--click-when", Front + "SpellSuccess/OK",
                "--wait-gone", Front + "SpellSuccess/OK",
                "--click-when", Chat + "Tabs/OneWord",
                "--wait-for", Row2 + "/Stamp/Picture",
                "--screenshot-then", Shot("chat-stamps"),
                "--click-when", Row2 + "/Stamp",
                "--wait-for", Front + "StampWindow/Rank", "--screenshot-then", Shot("chat-stamp-window"),
                "--click-when", Front + "StampWindow/BlockOpen",
                "--click-when", Front + "StampWindow/Block",
                "--click-when", "/Forefront/Box/Yes",
                "--wait-log", "/user_blockings replied",
                "--click-when", "/Forefront/Box/Ok",
                "--wait-for", Row2 + "/Block",
                "--screenshot-then", Shot("chat-stamp-blocked"),
                // The blocked sender's profile, opened from their row: its stamp button offers the release, asks once more, then says so.
                "--click-when", Row2 + "/Icon",
                "--wait-log", "/users/900001 replied",
                "--click-when", "/Status/Panel/Detail/Buttons/Stamp",
                "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("profile-block-release-offer"),
                "--click-when", "/Forefront/Box/Yes",
                "--click-when", "/Forefront/Box/Yes",
                "--wait-log", "/user_blockings/cancel replied",
                "--wait-for", "/Forefront/Box/Ok", "--screenshot-then", Shot("profile-block-released"),
                "--click-when", "/Forefront/Box/Ok",
                "--wait-gone", "/Forefront/Box/Ok",
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/serial_codes/use");
            Assert.Equal(900001, (long)server.Requests.Single(r => r.Path == "/user_blockings").Body!["target_user_id"]!);
            Assert.Equal(900001, (long)server.Requests.Single(r => r.Path == "/user_blockings/cancel").Body!["target_user_id"]!);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
