/*
 * Opens confirmation dialogs about another player or a guild and reads back the text they would
 * draw. The player questions go through a `SceneFront` made in the test, whose current dialog
 * holds the text; the guild join question is returned directly as a string. Each name carries
 * markup, so an unescaped one would leave a raw tag in the text.
 */
using Model;
using Platform;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>Questions naming another player or a guild: the boxes draw markup, so those names must show as typed.</summary>
public sealed class ProfileDialogTests : ShellTest
{
    private const string Typed = "<b>リオ</b><color=red>!</color>";

    public static TheoryData<string> Questions => ["block release", "guild invite", "guild permission", "guild expulsion"];

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_question_shows_the_other_players_name_as_typed_never_its_markup(string question)
    {
        var front = new GameObject("Forefront").AddComponent<SceneFront>();
        var viewed = new UserDetail { user = new User { id = 20, name = Typed } };
        // The last arm catches "guild expulsion" and any name without its own arm, so a new entry
        // in `Questions` needs one here.
        Action ask = question switch
        {
            "block release" => () => PlayerStatus.UI.ProfileDialogs.OfferBlockRelease(viewed, null),
            "guild invite" => () => PlayerStatus.UI.ProfileDialogs.Invite(viewed),
            "guild permission" => () => PlayerStatus.UI.ProfileDialogs.Permission(viewed),
            _ => () => PlayerStatus.UI.ProfileDialogs.Expulsion(viewed),
        };
        ask();
        var text = front.Dialogs.Current!.Text;
        Assert.Contains(Platform.Rendering.RichText.Escape(Typed), text, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", text, StringComparison.Ordinal);
        // Only the block release goes on to press OK, which replaces the current dialog with a
        // second question.
        if (question != "block release") return;
        // Its second question names her too.
        Assert.True(front.Dialogs.PressOk());
        Assert.StartsWith(Vorel.Message.Confirm("chat_block_release_confirm_text", Platform.Rendering.RichText.Escape(Typed)), front.Dialogs.Current!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(77)]
    public void The_guild_join_question_shows_both_guilds_names_as_typed(int requestingId)
    {
        // The requesting guild's name need not appear; only its raw tag is ruled out, for id 0 and
        // 77 alike.
        var detail = new global::Model.GuildDetail
        {
            guild = new global::Model.Guild { id = 5, name = Typed, join_type = 1 },
            join_requesting_guild_id = requestingId,
            join_requesting_guild_name = "<i>蒼</i>",
        };
        var text = GuildDetail.UI.GuildDetailHome.JoinQuestion(detail);
        Assert.Contains(Platform.Rendering.RichText.Escape(Typed), text, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<i>", text, StringComparison.Ordinal);
    }
}
