using InviteSerial;
using InviteSerial.UI;
using LogChatEngine;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The invite serial screen over home: the player's serial and its rewards, its detail, copying and posting the code.</summary>
public sealed class InviteSerialFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static bool Listed => InviteSerialManager.State?.Owner?.CurrentRootStateName == "Show" && InviteSerialManager.UI!.Serials.Rows.Count > 0;

    private void Open()
    {
        SceneParameter.data.invite.previous = SceneSendKey.GameMenu;
        ShellEvents.TrySendEvent(SceneSendKey.InviteSerial);
        RunUntil(() => Shown == SceneSendKey.InviteSerial && Listed, "the serial list");
    }

    [Fact]
    public void The_serial_row_shows_its_rewards_its_detail_copies_the_code_and_posting_goes_through_the_spell_confirm()
    {
        EnterHome();
        Open();
        var row = InviteSerialManager.UI!.Serials.Rows.Single();
        Assert.Equal("お友達招待キャンペーン", row.Title);
        Assert.True(row.Issued);
        Assert.Equal([true, true, true, false], row.IconsShown);
        Assert.Equal([false, false, false, false], row.MasksShown);
        Assert.False(row.AllEarned);

        row.OnSerial();
        var confirm = InviteSerialManager.UI.Confirm;
        RunUntil(() => InviteSerialManager.State!.Owner!.CurrentRootStateName == "Confirm" && confirm.GameObject.ActiveInHierarchy, "the detail");
        var code = confirm.Code;
        Assert.Matches("^[A-Z0-9]{12}$", code);
        Assert.True(confirm.CanCopy);
        // Nobody has used the code yet: three empty marks, the fourth slot hidden.
        Assert.Equal([true, true, true, false], confirm.Empties);
        Assert.All(confirm.Users, u => Assert.Null(u));
        confirm.OnCopyButton();
        Assert.Equal(code, Platform.Device.Device.Current.Clipboard.Text);
        Assert.Equal("クリップボードにコピーしました\n\n[" + code + "]", Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);

        confirm.OnLogButton();
        var spell = ChatManager.Instance!.Front!.SpellConfirm!;
        RunUntil(() => spell.GameObject.ActiveInHierarchy && ChatManager.Instance.CurrentType == ChatType.Spell, "the spell confirm over the chat");
        // This player has a guild: the spell may go to its chat too.
        Assert.True(GameData.GuildID > 0);
        Assert.True(spell.GuildOffered);
        spell.SetCheckBox(true);
        spell.OnSubmit();
        RunUntil(() => Server.Requests.Any(r => r.Path == "/serial_messages" && r.Method == "POST"), "the spell post");
        var post = Server.Requests.Single(r => r.Path == "/serial_messages" && r.Method == "POST");
        Assert.Equal(confirm.SerialId, (long)post.Body!["user_invite_serial_id"]!);
        RunUntil(() => Server.Requests.Any(r => r.Path == $"/guilds/{GameData.GuildID}/guild_messages" && r.Method == "POST"), "the spell's guild post");
        Assert.Equal(confirm.SerialId, (long)Server.Requests.Single(r => r.Path == $"/guilds/{GameData.GuildID}/guild_messages" && r.Method == "POST").Body!["user_invite_serial_id"]!);
        RunUntil(() => ChatManager.Instance.Data.GetMessages(ChatType.Spell).Any(m => m.message_type == "Mine"), "the spell in the channel");
        // The code travels with the post, never into the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(code, StringComparison.Ordinal));

        // Back closes the detail, then leaves for the game menu it came from.
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => InviteSerialManager.State!.Owner!.CurrentRootStateName == "Show" && !confirm.GameObject.ActiveInHierarchy, "the detail closed");
        Host.Step(2);
        Global.UI.BackButton.ExecuteAction();
        RunUntil(() => Shown == SceneSendKey.GameMenu, "the game menu");
    }

    [Theory]
    [InlineData("招待: {0} {1}", "招待: 春 ABC")]
    [InlineData("コードは{1}です", "コードはABCです")]
    [InlineData("壊れた{2}", "壊れた{2}")]
    public void A_template_takes_the_name_and_the_code(string template, string filled) =>
        Assert.Equal(filled, UIConfirm.Fill(template, "春", "ABC"));

    [Fact]
    public void Each_failure_of_the_serials_fetch_shows_its_dialog_and_gives_the_screen_up()
    {
        SweepFirstFetch(SceneSendKey.InviteSerial, "/user_invite_serials/data", () => InviteSerialManager.Scene?.IsLoad == true, () => InviteSerialManager.State?.Owner?.CurrentRootStateName, () => Listed,
            () => Assert.Null(InviteSerialManager.Data?.UserSerials));
    }
}
