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
/// The guild's comment: the editor opens on the current one; only an accepted update is kept and reported, a refusal's
/// <c>error_message</c> is shown and changes nothing.
/// </summary>
public sealed class ActionSettingComment : GuildActionTask
{
    protected override string DefaultLabel => "SettingComment";

    // Back while the editor is up is its cancel.
    protected override void OnBack() => Front.InputComment.BtnCancel();

    protected override void OnExecute()
    {
        base.OnExecute();
        var guild = Data.MyGuild?.guild_detail?.guild;
        Front.InputComment.Setup(guild?.description, text =>
            {
                if (text is null) State.Condition = GuildFSM.ConditionKey.Back;
                else RunNow(Update(text));
            });
    }

    private IEnumerator Update(string text)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildUpdateResult>(cb => ApiCall.UpdateGuildDescription(State.MyGuildId, text, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        var header = Vorel.Message.Confirm("guild_comment_change_header");
        if (!wait.Arrived)
        {
            State.Condition = GuildFSM.ConditionKey.Back;
            yield break;
        }
        if (!string.IsNullOrEmpty(wait.Value!.error_message) || wait.Value.guild is null)
        {
            Front.Popup.Show(() => State.Condition = GuildFSM.ConditionKey.Back, wait.Value.error_message, header);
            yield break;
        }
        Data.SetGuildUpdateResult(wait.Value);
        Front.Popup.Show(() => State.Condition = GuildFSM.ConditionKey.Back, Vorel.Message.Confirm("guild_comment_change_success"), header);
    }
}

/// <summary>
/// The guild's name, plan, join type and active times, one per opening: the name by the text editor, the others by
/// the picker (without "none", the active times ticked as they stand). Only an accepted update is kept, with no message;
/// a refusal's <c>error_message</c> is shown and changes nothing; an unchanged choice sends nothing.
/// </summary>
public sealed class ActionGuildSetting : GuildActionTask
{
    public enum Type
    {
        Name = 0,
        Plan = 1,
        Join = 2,
        Active = 3,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Setting" + Step;

    protected override void OnBack()
    {
        if (Step == Type.Name) Front.InputGuildName.BtnCancel();
    }

    protected override void OnExecute()
    {
        base.OnExecute();
        var guild = Data.MyGuild?.guild_detail?.guild;
        var id = State.MyGuildId;
        switch (Step)
        {
            case Type.Name:
                Front.InputGuildName.Setup(guild?.name, text =>
                {
                    if (text is null || text.Trim() == guild?.name) Back();
                    else RunNow(Update(cb => ApiCall.UpdateGuildName(id, text.Trim(), cb)));
                });
                break;
            case Type.Plan:
                var plan = guild?.plan_type ?? 0;
                Front.SelectPlanType.Setup(false, picked => Send(picked == plan, cb => ApiCall.UpdateGuildPlanType(id, picked, cb)));
                break;
            case Type.Join:
                var join = guild?.join_type ?? 0;
                Front.SelectJoinType.Setup(false, picked => Send(picked == join, cb => ApiCall.UpdateGuildJoinType(id, picked, cb)));
                break;
            default:
                var held = guild?.active_time_ids ?? [];
                Front.SelectActiveTime.Setup(false, held, times =>
                    // Nothing ticked is no answer: the picker offers no "none" here.
                    Send(times.Count == 0 || times.Order().SequenceEqual(held.Order()), cb => ApiCall.UpdateGuildActiveTime(id, [.. times], cb)));
                break;
        }
    }

    /// <summary>The choice held already sends nothing.</summary>
    private void Send(bool unchanged, Action<ReplyHandler<GuildUpdateResult>> send)
    {
        if (unchanged) Back();
        else RunNow(Update(send));
    }

    private void Back() => State.Condition = GuildFSM.ConditionKey.Back;

    private IEnumerator Update(Action<ReplyHandler<GuildUpdateResult>> send)
    {
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait(send);
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            Back();
            yield break;
        }
        if (!string.IsNullOrEmpty(wait.Value!.error_message) || wait.Value.guild is null)
        {
            Front.Popup.Show(Back, wait.Value.error_message, null);
            yield break;
        }
        Data.SetGuildUpdateResult(wait.Value);
        Back();
    }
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
