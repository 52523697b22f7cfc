/*
 * Plays the chat through the running client against a test server, from the footer's log button to
 * the rows, profiles, pins and closing. Each test enters home before it touches the chat, and
 * those that read rows go through OpenOn, which returns once rows are there. Taps only start work,
 * so RunUntil waits for a state to hold before the next step relies on it. The chat, the profile
 * window and GameData are reached through statics, while Server.Requests shows what was really
 * sent.
 */
using LogChatEngine;
using LogChatEngine.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The chat as the root loads it: opened from the footer, a sender's profile, the guild's pin, closed by a menu.</summary>
public sealed class ChatRootTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// The null-forgiving mark checks nothing at run time, so wait for the instance, as OpenOn
    /// does, before using this.
    /// </summary>
    private static ChatManager Chat => ChatManager.Instance!;

    /// <summary>
    /// Needs a chat in standby: with one still open the first wait cannot pass, so a test that
    /// opens twice must close in between. A channel without messages fails too, because the last
    /// wait wants at least one row; callers can then search Rows at once.
    /// </summary>
    private void OpenOn(ChatType type)
    {
        RunUntil(() => ChatManager.Instance is { CurrentType: ChatType.Standby }, "the chat the root loaded");
        // Set before the tap, since the click carries no channel of its own.
        GameData.SelectChatType = (int)type;
        Global.Manager.UI!.Footer.Menu.OnLogClick();
        RunUntil(() => Chat.UI!.Message!.ChatType == type && Chat.UI.Message.Rows.Count > 0, $"the {type} rows");
    }

    [Fact]
    public void A_senders_icon_opens_their_profile_and_a_footer_menu_closes_the_chat()
    {
        EnterHome();
        OpenOn(ChatType.World);
        // The input line wears the assistant's face, loaded through the chat's icons.
        var input = Chat.UI!.Input!;
        // Without this, the equality below would also pass with both ids at zero.
        Assert.True(GameData.AssistantTextureId > 0);
        Assert.Equal(GameData.AssistantTextureId, input.TextureId);
        RunUntil(() => input.FaceShown, "the assistant's face in the input line");
        // The property pattern also rejects null, so rows without a ChatMessage are skipped; First
        // throws if nobody else has posted.
        var other = Chat.UI!.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r is { IsMine: false })!;
        other.OpenStatus();
        RunUntil(() => PlayerStatus.Manager.IsActive && PlayerStatus.Manager.Data?.UserDetail?.user?.id == other.Message!.user_id, "the sender's profile");
        PlayerStatus.Manager.Close();
        RunUntil(() => !PlayerStatus.Manager.IsActive, "the profile closed");

        // The footer's one-second lock since the log button's tap.
        Host.Step(70);
        Global.Manager.UI!.Footer.Menu.OnPartyClick();
        RunUntil(() => Chat.CurrentType == ChatType.Standby && !Chat.UI.WindowShown, "the chat closed");
    }

    [Fact]
    public async Task Another_real_players_post_opens_her_profile_as_she_stands()
    {
        using var poster = ServerClient.NewPlayer(Server);
        poster.Stored(s =>
        {
            s.Player["name"] = "ミナト";
            return true;
        });
        var posted = await poster.Post("/world_messages", new System.Text.Json.Nodes.JsonObject { ["number"] = 1, ["body"] = "はじめまして" });
        // A missing key and a JSON null both read as null here, so either counts as success.
        Assert.Null(posted["error_type"]);
        EnterHome();
        OpenOn(ChatType.World);
        // OpenOn is content with any row, so her own post needs a separate wait.
        RunUntil(() => Chat.UI!.Message!.Rows.Any(r => r.GetComponent<ChatMessage>()?.Message?.user_id == poster.Account.UserId), "her post");
        var hers = Chat.UI!.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r?.Message?.user_id == poster.Account.UserId)!;
        hers.OpenStatus();
        RunUntil(() => PlayerStatus.Manager.IsActive && PlayerStatus.Manager.Data?.UserDetail?.user?.id == poster.Account.UserId, "her profile");
        var detail = PlayerStatus.Manager.Data!.UserDetail!;
        Assert.Equal("ミナト", detail.user!.name);
        Assert.True(detail.user_weapon_total_battle_power > 0);
        PlayerStatus.Manager.Close();
        RunUntil(() => !PlayerStatus.Manager.IsActive, "the profile closed");
    }

    [Fact]
    public void The_guild_master_pins_a_message_above_the_guild_chat_and_the_next_fetch_keeps_it()
    {
        EnterHome();
        Assert.True(GameData.GuildID > 0);
        OpenOn(ChatType.Guild);
        var row = Chat.UI!.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r is { Pinnable: true })!;
        row.OnFixMessage();
        // The chat's own text confirm: her text as it stands, not editable, under the pin's label.
        var confirm = Chat.Front!.TextConfirm!;
        Assert.True(confirm.IsActive);
        Assert.Equal((ChatTexts.PinLabel, row.Message!.body), (confirm.MessageText!.Value, confirm.CommentText!.Value));
        // The equality above compares the label with itself and would pass on an unresolved text
        // key; this rules that out.
        Assert.DoesNotContain("fix_guild", ChatTexts.PinLabel, StringComparison.Ordinal);
        confirm.BtnSubmit();
        // A second tap while the window slides out asks for nothing more.
        Host.Step(2);
        // The window must still be up for the second submit to test anything; on a closed one, the
        // single pin request counted below would say nothing about double taps.
        Assert.True(confirm.IsActive);
        confirm.BtnSubmit();
        var fix = Chat.UI.FixMessage!;
        RunUntil(() => fix.Shown, "the pinned message");
        RunUntil(() => !confirm.IsActive, "the pin's confirm closed");
        // The slash matters: a path ending in "/unpin" does not end in "/pin", so removals are not
        // counted.
        Assert.Single(Server.Requests, r => r.Path.EndsWith("/pin", StringComparison.Ordinal));
        Assert.Equal(row.Message!.body, fix.Body);
        var fetches = Server.Requests.Count(r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal) && r.Method == "GET");
        // With 3 fetches logged this waits for the 5th. One more would show only that a request
        // arrived, not that its reply had reached the pin.
        RunUntil(() => Server.Requests.Count(r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal) && r.Method == "GET") > fetches + 1, "two more guild fetches");
        Assert.True(fix.Shown);
        Assert.Equal(row.Message!.body, fix.Body);

        // The remove button asks under its own label; a cancel sends nothing, a submit takes the pin away.
        RunUntil(() => !confirm.IsActive, "the pin's confirm closed");
        fix.OnRemoveMessage();
        Assert.Equal((ChatTexts.UnpinLabel, fix.Body), (confirm.MessageText!.Value, confirm.CommentText!.Value));
        confirm.BtnCancel();
        RunUntil(() => !confirm.IsActive, "the unpin cancelled");
        fix.OnRemoveMessage();
        confirm.BtnSubmit();
        RunUntil(() => !fix.Shown, "the pin removed");
        // The cancelled round is covered here as well: had it sent a request, there would be two.
        Assert.Single(Server.Requests, r => r.Path.EndsWith("/guild_messages/unpin", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null or a non-Behaviour gives -1, which fails the "above" checks; a Behaviour without a
    /// Canvas throws instead.
    /// </summary>
    private static int Order(Platform.EngineObject? o) => o is Platform.Behaviour b ? b.GetComponent<Platform.UI.Canvas>()!.SortingOrder : -1;

    // The shop floats over home; the chat opened from the footer then stands above it and the chrome, the overlays
    // under the float stay open, a sender's profile is refused with a banner, and the chat goes back down once closed.
    [Fact]
    public void Over_a_floating_scene_the_chat_opens_above_it_leaves_what_lies_under_it_and_refuses_a_profile()
    {
        EnterHome();
        OpenOn(ChatType.World);
        // Taken before anything floats, as the orders the chat must return to at the end.
        var authored = (Order(Chat), Order(Chat.Front));
        Chat.UI!.OnClose();
        RunUntil(() => Chat.CurrentType == ChatType.Standby && !Chat.UI.WindowShown, "the chat closed");
        Assert.False(Chat.DepthChanged);

        // Opened before the shop so that it lies under the float, where it must survive the chat's
        // opening.
        PlayerStatus.Manager.Show(UserManager.UserId, null);
        RunUntil(() => PlayerStatus.Manager.IsActive, "her own profile");
        Vorel.LinkTo.LinkManager.Action("Scene,FloatShop,101");
        RunUntil(() => ShopEngine.ShopManager.Floating && ShopEngine.ShopManager.State?.Current == "Items" && !SceneFront.Instance!.Loading.IsActive, "the floating shop");
        Host.Step(70);
        OpenOn(ChatType.World);
        // The chat must beat the higher of the two: with the shop at 40 and the menu at 60, it
        // needs more than 60, and its front more than the chat.
        var above = Math.Max(FloatingSceneManager.HighestCanvasOrder(ShopEngine.ShopManager.SceneName),
            FloatingSceneManager.HighestCanvasOrder(SceneStartAction.GlobalMenuScene));
        Assert.True(Order(Chat) > above && Order(Chat.Front) > Order(Chat), $"chat {Order(Chat)}/{Order(Chat.Front)} over {above}");
        Assert.True(PlayerStatus.Manager.IsActive);

        var other = Chat.UI.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r is { IsMine: false })!;
        other.OpenStatus();
        // A refusal leaves no new profile to wait for, so a fixed number of steps gives a wrong
        // one time to appear.
        Host.Step(10);
        Assert.NotEqual(other.Message!.user_id, PlayerStatus.Manager.Data?.UserDetail?.user?.id);
        // The banner may still be queued or already be on display, so both places are searched.
        Assert.Contains(Message.FloatingError("floating_cant_open_status"),
            SceneFront.Instance!.Warn.Queued.Concat(SceneFront.Instance.Warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)));

        Chat.UI.OnClose();
        RunUntil(() => Chat.CurrentType == ChatType.Standby && !Chat.UI.WindowShown, "the chat closed over the shop");
        Assert.Equal(authored, (Order(Chat), Order(Chat.Front)));
    }

    // Home's record names another area than the one the chat held: that area's messages and cursor go.
    [Fact]
    public void Home_s_record_of_another_area_drops_the_old_area_s_messages()
    {
        EnterHome();
        RunUntil(() => ChatManager.Instance is { CurrentType: ChatType.Standby }, "the chat the root loaded");
        var area = GameData.ChatArea;
        Assert.True(area > 0, "a new player's record names her area");
        Chat.Data.AddMessage(ChatType.Area, [new Model.Message { body = "前のエリア", message_gid = "old", created_time = 5 }]);
        GameData.ChatArea = area + 1;
        // Added again now that the area has moved, so the chat takes the message under the other
        // area. If the record says 3, the chat holds 4 until home is read again.
        Chat.Data.AddMessage(ChatType.Area, [new Model.Message { body = "前のエリア", message_gid = "old", created_time = 5 }]);
        // Counted before leaving home, so the wait below cannot be met by an earlier read.
        var homeFetches = Server.Requests.Count(r => r.Path == "/my/data");
        Go(SceneSendKey.FormationMenu);
        Go(SceneSendKey.Home);
        RunUntil(() => Server.Requests.Count(r => r.Path == "/my/data") > homeFetches && GameData.ChatArea == area, "home's record read again");
        Assert.Equal(area, GameData.ChatArea);
        Assert.Empty(Chat.Data.GetMessages(ChatType.Area));
        // The seeded time of 5 must not linger as the cursor for the new area.
        Assert.Equal(0, Chat.Data.FetchTime(ChatType.Area));
    }
}
