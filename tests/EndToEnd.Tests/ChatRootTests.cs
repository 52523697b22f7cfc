using LogChatEngine;
using LogChatEngine.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The chat as the root loads it: opened from the footer, a sender's profile, the guild's pin, closed by a menu.</summary>
public sealed class ChatRootTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static ChatManager Chat => ChatManager.Instance!;

    private void OpenOn(ChatType type)
    {
        RunUntil(() => ChatManager.Instance is { CurrentType: ChatType.Standby }, "the chat the root loaded");
        GameData.SelectChatType = (int)type;
        Global.Manager.UI!.Footer.Menu.OnLogClick();
        RunUntil(() => Chat.UI!.Message!.ChatType == type && Chat.UI.Message.Rows.Count > 0, $"the {type} rows");
    }

    [Fact]
    public void A_senders_icon_opens_their_profile_and_a_footer_menu_closes_the_chat()
    {
        EnterHome();
        OpenOn(ChatType.World);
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
    public void The_guild_master_pins_a_message_above_the_guild_chat_and_the_next_fetch_keeps_it()
    {
        EnterHome();
        Assert.True(GameData.GuildID > 0);
        OpenOn(ChatType.Guild);
        var row = Chat.UI!.Message!.Rows.Select(r => r.GetComponent<ChatMessage>()).First(r => r is { Pinnable: true })!;
        row.OnFixMessage();
        RunUntil(() => Dialogs.Current is not null, "the pin question");
        Dialogs.Current!.Answer(true);
        var fix = Chat.UI.FixMessage!;
        RunUntil(() => fix.Shown, "the pinned message");
        Assert.Equal(row.Message!.body, fix.Body);
        var fetches = Server.Requests.Count(r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal) && r.Method == "GET");
        RunUntil(() => Server.Requests.Count(r => r.Path.EndsWith("/guild_messages", StringComparison.Ordinal) && r.Method == "GET") > fetches + 1, "two more guild fetches");
        Assert.True(fix.Shown);
        Assert.Equal(row.Message!.body, fix.Body);
    }
}
