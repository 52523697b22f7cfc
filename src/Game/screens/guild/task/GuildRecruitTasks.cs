using System.Collections;
using Api;
using Model;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The guild's recruiting text (officers): write it, confirm it beside the guild's plan, join type and active times,
/// then post it. The text travels in <c>guild_comment</c>, so cancelling the confirmation reopens the editor on what was
/// typed. Only a post the server accepts is kept as the guild's recruiting message.
/// </summary>
public sealed class ActionRecruit : GuildActionTask
{
    public enum Type
    {
        Input = 0,
        Confirm = 1,
        Submit = 2,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Recruit" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        var state = State;
        switch (Step)
        {
            case Type.Input:
                // The text typed before a cancelled confirmation comes back; else the guild's current message.
                var text = string.IsNullOrEmpty(state.GuildComment) ? Data.MyGuild?.guild_detail?.guild?.recruiting_message : state.GuildComment;
                state.GuildComment = null;
                Front.RecruitInput.Setup(text, typed =>
                {
                    if (typed is null) state.Condition = GuildFSM.ConditionKey.Back;
                    else state.GuildComment = typed;
                });
                EndAction(true);
                break;
            case Type.Confirm:
                Front.RecruitConfirm.Setup(state.GuildComment, Data.MyGuild);
                EndAction(true);
                break;
            default:
                RunNow(Submit());
                break;
        }
    }

    private IEnumerator Submit()
    {
        var state = State;
        var message = state.GuildComment ?? "";
        state.GuildComment = null;
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.CreateGuildRecruiting(message, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            state.Condition = GuildFSM.ConditionKey.GuildMenu;
            yield break;
        }
        if (!string.IsNullOrEmpty(wait.Value!.error_message))
        {
            Front.Popup.Show(() => state.Condition = GuildFSM.ConditionKey.GuildMenu, wait.Value.error_message, Vorel.Message.Confirm("guild_recruit_confirm_header"));
            yield break;
        }
        if (Data.MyGuild is { } mine)
        {
            if (mine.guild_detail?.guild is { } guild) guild.recruiting_message = message;
            // The next confirmation names this post, as the server now does.
            mine.last_recruiting_time = (int)ServerClock.UnixNow;
        }
        Front.Popup.Show(() => state.Condition = GuildFSM.ConditionKey.GuildMenu, Vorel.Message.Confirm("guild_recruit_success_message"),
            Vorel.Message.Confirm("guild_recruit_success_header"));
    }

    // Back on either window is its cancel.
    protected override void OnBack()
    {
        if (Step == Type.Input) Front.RecruitInput.BtnCancel();
        else if (Step == Type.Confirm) Front.RecruitConfirm.BtnCancel();
    }
}

/// <summary>
/// The players on the invite board: load them (in the saved user order), list them (officers have an invite button that
/// asks first and sets a positive user id), send the invitation. An invited player leaves the list without a reload;
/// a refused invitation shows the server's message and keeps the list.
/// </summary>
public sealed class ActionInviteUser : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Send = 2,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "InviteUser" + Step;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Step)
        {
            case Type.Load:
                RunLoading(Load());
                break;
            case Type.List:
                ShowPage(List);
                break;
            default:
                RunLoading(Send());
                break;
        }
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<GuildInviteWaitingUserList>(ApiCall.GetGuildInviteWaitingUsers);
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildInviteWaitingUserList(wait.Value!);
        Data.SortGuildInviteWaitingUserIds();
    }

    private void List()
    {
        State.UserId = 0;
        var ui = Manager.Parts.UI;
        if (ui.IsActiveUI(ui.InviteUserList))
        {
            ui.InviteUserList.Setup(false);
            return;
        }
        ui.SetActiveUI(ui.InviteUserList);
        ui.InviteUserList.Setup(true);
        ui.InviteUserList.SortButton.SetActive(true);
        ui.InviteUserList.SortButton.SetAction(Front.SortUserMenu.Show);
        ShowTitle("guild_invite_user_main", "guild_invite_user_sub");
    }

    private IEnumerator Send()
    {
        var guildId = State.MyGuildId;
        var userId = State.UserId;
        var name = Platform.Rendering.RichText.Escape(Data.FindGuildInviteWaitingUserByUserId(userId)?.user?.name ?? ""); // shown as typed, never as markup
        var wait = Replies.Wait<GuildResult>(cb => ApiCall.SendGuildInvite(guildId, userId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived) yield break;
        if (!string.IsNullOrEmpty(wait.Value!.error_message))
        {
            Front.Popup.Show(wait.Value.error_message, Vorel.Message.Confirm("guild_invite_user_header"));
            yield break;
        }
        Data.RemoveInviteWaitingUser(userId);
        Data.SortGuildInviteWaitingUserIds();
        Front.Popup.Show(Vorel.Message.Confirm("guild_invite_user_submit", name), Vorel.Message.Confirm("guild_invite_user_header"));
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>True once the recruiting editor has handed its text over.</summary>
public sealed class CommentIsSet : ScreenCondition<GuildManager>
{
    protected override string DefaultLabel => "guild_comment set";

    protected override bool OnCheck() => !string.IsNullOrEmpty(Manager.Parts.State.GuildComment);
}
