using System.Collections;
using Api;
using Model;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The join requests: load, list (accept sets a positive user id, reject a negative one), accept (a refusal in the
/// reply is shown and nothing changes; else the fresh member list replaces the detail's) and reject.
/// </summary>
public sealed class ActionApplicant : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Accept = 2,
        Refuse = 3,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Applicant" + Step;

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
            case Type.Accept:
                RunLoading(Accept());
                break;
            default:
                RunLoading(Refuse());
                break;
        }
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<GuildJoinRequestList>(cb => ApiCall.GetGuildJoinRequests(State.MyGuildId, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildJoinRequestList(wait.Value!);
    }

    private void List()
    {
        State.UserId = 0;
        var ui = Manager.Parts.UI;
        if (ui.IsActiveUI(ui.ApplicantList))
        {
            ui.ApplicantList.Setup(false);
            return;
        }
        ui.SetActiveUI(ui.ApplicantList);
        ui.ApplicantList.Setup(true);
        ShowTitle("guild_applicant_main", "guild_applicant_sub");
    }

    private IEnumerator Accept()
    {
        var guildId = State.MyGuildId;
        var userId = State.UserId;
        var wait = Replies.Wait<GuildResult>(cb => ApiCall.AcceptGuildJoinRequest(guildId, userId, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        if (!string.IsNullOrEmpty(wait.Value!.error_message))
        {
            SceneFront.TryShowLoading(false, true);
            Front.Popup.Show(wait.Value.error_message, null);
            yield break;
        }
        Data.RemoveJoinRequestUser(userId);
        var users = Replies.Wait<GuildUserList>(cb => ApiCall.GetGuildUsers(guildId, cb));
        yield return users;
        SceneFront.TryShowLoading(false, true);
        if (!users.Arrived) yield break;
        if (Data.MyGuild?.guild_detail is { } detail)
        {
            detail.guild_users = users.Value!.guild_users;
            if (detail.guild is { } guild) guild.member_count = users.Value.guild_users?.Length ?? 0;
        }
    }

    private IEnumerator Refuse()
    {
        var userId = Math.Abs(State.UserId);
        var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.RejectGuildJoinRequest(State.MyGuildId, userId, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (wait.Arrived) Data.RemoveJoinRequestUser(userId);
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }
}

/// <summary>
/// The guild's name, comment, plan, join type and active times, each in two steps. The input step empties its variable
/// and opens the editor (on the current value) or the picker (without "none", the active times ticked as they stand),
/// whose answer fills it; the graph then moves to the update step, which sends that value even when it is the one held,
/// keeps the reply's guild (a refusal's <c>error_message</c> is shown and changes nothing) and, stopping, asks for the
/// guild menu, which puts the loading indicator away. Only the comment is reported. Cancel in an editor is Back.
/// </summary>
public sealed class ActionGuildSetting : GuildActionTask
{
    public enum Type
    {
        NameInput = 0,
        NameUpdate = 1,
        CommentInput = 2,
        CommentUpdate = 3,
        PlanSelect = 4,
        PlanUpdate = 5,
        JoinSelect = 6,
        JoinUpdate = 7,
        ActiveSelect = 8,
        ActiveUpdate = 9,
    }

    public Type Step { get; set; }

    private bool IsUpdate => (int)Step % 2 == 1;

    protected override string DefaultLabel => "Setting" + Step;

    protected override void OnBack()
    {
        if (Step == Type.NameInput) Front.InputGuildName.BtnCancel();
        else if (Step == Type.CommentInput) Front.InputComment.BtnCancel();
    }

    protected override void OnExecute()
    {
        base.OnExecute();
        if (IsUpdate)
        {
            SceneFront.TryShowLoading(true, true);
            RunNow(Update());
            return;
        }
        var guild = Data.MyGuild?.guild_detail?.guild;
        var state = State;
        switch (Step)
        {
            case Type.NameInput:
                state.GuildName = null;
                Front.InputGuildName.Setup(guild?.name, text =>
                {
                    if (text is null) Back();
                    else state.GuildName = text.Trim();
                });
                break;
            case Type.CommentInput:
                state.GuildComment = null;
                Front.InputComment.Setup(guild?.description, text =>
                {
                    if (text is null) Back();
                    else state.GuildComment = text;
                });
                break;
            case Type.PlanSelect:
                state.GuildPlanType = 0;
                Front.SelectPlanType.Setup(false, picked => state.GuildPlanType = picked);
                break;
            case Type.JoinSelect:
                state.GuildJoinType = 0;
                Front.SelectJoinType.Setup(false, picked => state.GuildJoinType = picked);
                break;
            default:
                state.GuildActiveTimes.Clear();
                Front.SelectActiveTime.Setup(false, guild?.active_time_ids ?? [], times =>
                {
                    // Nothing ticked is no answer (the picker offers no "none" here): the menu again rather than a step that waits for ever.
                    if (times.Count == 0) Back();
                    else state.GuildActiveTimes = [.. times];
                });
                break;
        }
        EndAction(true);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (IsUpdate) State.Condition = GuildFSM.ConditionKey.GuildMenu;
    }

    /// <summary>The input step's variable holds an answer: the graph's way on to the update step.</summary>
    public static bool Answered(GuildFSM state, Type input) => input switch
    {
        Type.NameInput => !string.IsNullOrEmpty(state.GuildName),
        Type.CommentInput => !string.IsNullOrEmpty(state.GuildComment),
        Type.PlanSelect => state.GuildPlanType != 0,
        Type.JoinSelect => state.GuildJoinType != 0,
        Type.ActiveSelect => state.GuildActiveTimes.Count > 0,
        _ => false,
    };

    private void Back() => State.Condition = GuildFSM.ConditionKey.Back;

    private IEnumerator Update()
    {
        var state = State;
        var id = state.MyGuildId;
        Action<ReplyHandler<GuildUpdateResult>> send;
        switch (Step)
        {
            case Type.NameUpdate:
                var name = state.GuildName ?? "";
                state.GuildName = null;
                send = cb => ApiCall.UpdateGuildName(id, name, cb);
                break;
            case Type.CommentUpdate:
                var comment = state.GuildComment ?? "";
                state.GuildComment = null;
                send = cb => ApiCall.UpdateGuildDescription(id, comment, cb);
                break;
            case Type.PlanUpdate:
                var plan = state.GuildPlanType;
                state.GuildPlanType = 0;
                send = cb => ApiCall.UpdateGuildPlanType(id, plan, cb);
                break;
            case Type.JoinUpdate:
                var join = state.GuildJoinType;
                state.GuildJoinType = 0;
                send = cb => ApiCall.UpdateGuildJoinType(id, join, cb);
                break;
            default:
                int[] times = [.. state.GuildActiveTimes];
                send = cb => ApiCall.UpdateGuildActiveTime(id, times, cb);
                break;
        }
        var wait = Replies.Wait(send);
        yield return wait;
        if (!wait.Arrived) yield break;
        if (!string.IsNullOrEmpty(wait.Value!.error_message))
        {
            SceneFront.TryShowLoading(false, true);
            var closed = false;
            Front.Popup.Show(() => closed = true, wait.Value.error_message, null);
            while (!closed) yield return null;
            yield break;
        }
        if (wait.Value.guild is not null) Data.SetGuildUpdateResult(wait.Value);
        if (Step == Type.CommentUpdate)
            Front.Popup.Show((Action?)null, Vorel.Message.Confirm("guild_comment_change_success"), Vorel.Message.Confirm("guild_comment_change_header"));
    }
}

/// <summary>Holds once the input step named by <see cref="Step"/> has its answer.</summary>
public sealed class SettingAnswered : ScreenCondition<GuildManager>
{
    public ActionGuildSetting.Type Step { get; set; }

    protected override string DefaultLabel => Step + " answered";

    protected override bool OnCheck() => ActionGuildSetting.Answered(Manager.Parts.State, Step);
}

/// <summary>
/// The member list (by the saved member sort) and appointing a role: the officer picks a role for the chosen member,
/// confirms, and the fresh list is loaded again. A role the server refuses is shown by the request layer and nothing changes.
/// </summary>
public sealed class ActionMember : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Role = 2,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Member" + Step;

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
                PickRole();
                break;
        }
    }

    private void List()
    {
        State.UserId = 0;
        var ui = Manager.Parts.UI;
        var shown = ui.IsActiveUI(ui.MemberList);
        ui.SetActiveUI(ui.MemberList);
        ui.MemberList.Setup(!shown, OpenStatus);
        ui.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.Sort);
        ui.GuildHeader.SortButton.SetAction(OpenSortMenu);
        if (!shown) ShowTitle("guild_member_main", "guild_member_sub");
    }

    public void OpenSortMenu() => Front.SortMemberMenu.Show();

    /// <summary>A member's profile; closed, the list is loaded again.</summary>
    public static void OpenStatus(int userId)
    {
        if (userId >= 1) PlayerStatus.Manager.Show(userId, MemberReload);
    }

    /// <summary>The profile's close: the member list again, only while the guild screen is the one shown.</summary>
    public static void MemberReload()
    {
        if (GuildManager.Instance is { } m && m.Root.IsEnable) m.Parts.State.Condition = GuildFSM.ConditionKey.MemberList;
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<GuildUserList>(cb => ApiCall.GetGuildUsers(State.MyGuildId, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildUserList(wait.Value!);
        Data.SortedGuildUserIds = Data.SortGuildUserIds();
    }

    private void PickRole()
    {
        var state = State;
        var member = Data.FindGuildUserByUserId(state.UserId);
        var roles = (Data.MyGuild?.guild_roles ?? []).Where(r => r is not null).OrderBy(r => r.number).ToList();
        var name = Platform.Rendering.RichText.Escape(member?.user?.name ?? ""); // shown as typed, never as markup
        List<(int Id, string Name)> choices = [.. roles.Select(r => (r.id, r.name ?? ""))];
        // A held role other than the master's can be taken away: the role "none" (0).
        var held = member?.guild_role is { id: not 0 } h ? h : null;
        if (held is not null && !held.IsMaster()) choices.Insert(0, (0, NoRole));
        Front.Picker.Show(Vorel.Message.Confirm("guild_role_change_header"), choices, false, held is null ? [] : [held.id], ids =>
            {
                var role = ids.Count == 0 ? null : roles.FirstOrDefault(r => r.id == ids[0]);
                var remove = ids.Count > 0 && ids[0] == 0 && held is not null;
                if (role is null && !remove)
                {
                    state.Condition = GuildFSM.ConditionKey.Back;
                    return;
                }
                Front.Popup.Show(yes =>
                {
                    if (yes) RunNow(Appoint(state.UserId, name, role));
                    else state.Condition = GuildFSM.ConditionKey.Back;
                }, Vorel.Message.Confirm("guild_role_change_confirm", name, role?.name ?? NoRole), Vorel.Message.Confirm("guild_role_change_header"), null, null);
            });
    }

    /// <summary>The picker's row that takes a member's role away, worded as a row without a role.</summary>
    public const string NoRole = Guild.UI.MemberListItem.NoRole;

    /// <summary>Gives <paramref name="role"/> to the member, or takes her role away when it is none.</summary>
    private IEnumerator Appoint(int userId, string name, GuildRole? role)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildUpdateRoleResult>(cb => ApiCall.UpdateGuildUserRole(State.MyGuildId, userId, role?.id ?? 0, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            State.Condition = GuildFSM.ConditionKey.Back;
            yield break;
        }
        // The reply is the changed member's record: the player's own only when she changed her own role.
        if (wait.Value!.guild_user is { } changed && Data.MyGuild is { guild_user: { } me } guild && changed.user_id == me.user_id) guild.guild_user = changed;
        Front.Popup.Show(() => State.Condition = GuildFSM.ConditionKey.MemberList,
            role is null ? Vorel.Message.Confirm("guild_role_change_remove", name) : Vorel.Message.Confirm("guild_role_change_submit", name, role.name ?? ""),
            Vorel.Message.Confirm("guild_role_change_header"));
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }
}
