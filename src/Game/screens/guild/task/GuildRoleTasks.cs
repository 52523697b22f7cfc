using System.Collections;
using Api;
using Vorel;

namespace Guild.Task;

/// <summary>
/// Appointing by role: the role list (its sort on the header), then the member to hold the chosen role, a question,
/// and the change on the server. The members who may not take the role are locked with their reason.
/// </summary>
public sealed class ActionRole : GuildActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
        Member = 2,
        Change = 3,
    }

    public Type Step { get; set; }

    protected override string DefaultLabel => "Role" + Step;

    private UI.BaseCanvas UI => Manager.Parts.UI;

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
            case Type.Member:
                ShowPage(Member);
                break;
            default:
                RunNow(Change());
                break;
        }
    }

    private IEnumerator Load()
    {
        State.GuildRoleId = -1;
        var wait = Replies.Wait<Model.GuildUserListWithRoles>(cb => ApiCall.GetGuildUsersAndRoles(State.MyGuildId, cb));
        yield return wait;
        if (GaveUp(wait.Arrived)) yield break;
        Data.SetGuildUserListWithRoles(wait.Value!);
        Data.SortGuildUserIds();
    }

    private void List()
    {
        State.GuildRoleId = -1;
        UI.SetActiveUI(UI.RoleList);
        UI.RoleList.Setup();
        UI.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.Sort);
        UI.GuildHeader.SortButton.SetAction(OpenRoleSortMenu);
        ShowTitle("guild_role_list_main", "guild_role_list_sub");
    }

    /// <summary>
    /// Who may not take the chosen role: while roles are locked every holder of one; otherwise its present holder and,
    /// unless the master role itself is handed on, the master. The role "none" is held by every member without a role:
    /// there is nothing to take away from them.
    /// </summary>
    public static HashSet<int> LockedUserIds(GuildData data, Model.GuildRole? role)
    {
        var members = data.GuildUserList?.guild_users ?? [];
        if (data.IsLockedRole()) return [.. members.Where(m => m?.guild_role is { id: not 0 }).Select(m => m.user_id)];
        var locked = new HashSet<int>();
        if (role.IsNone()) locked.UnionWith(members.Where(m => m is not null && m.guild_role.IsNone()).Select(m => m.user_id));
        else if (data.FindGuildUserByGuildRoleId(role!.id) is { } holder) locked.Add(holder.user_id);
        if (!role.IsMaster() && data.FindGuildUserByMaster() is { } master) locked.Add(master.user_id);
        return locked;
    }

    private void Member()
    {
        State.UserId = 0;
        var locked = LockedUserIds(Data, ChosenRole());
        Data.SortGuildUserIds();
        if (UI.IsActiveUI(UI.MemberList)) UI.MemberList.Refresh(false);
        else
        {
            UI.SetActiveUI(UI.MemberList);
            UI.MemberList.Setup(SelectUser, SelectTabooUser, locked);
        }
        UI.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.Sort);
        UI.GuildHeader.SortButton.SetAction(OpenMemberSortMenu);
        ShowTitle("guild_role_member_main", "guild_role_member_sub");
    }

    /// <summary>The role the list chose: one of the guild's, or the role "none" (0) that takes a role away.</summary>
    private Model.GuildRole? ChosenRole() =>
        State.GuildRoleId == Guild.UI.RoleList.NoneRole.id ? Guild.UI.RoleList.NoneRole : Data.FindGuildRoleById(State.GuildRoleId);

    public void SelectUser(int userId) => State.UserId = userId;

    public void SelectTabooUser(int userId) =>
        SceneFront.TryShowWarn(Vorel.Message.FloatingError(Data.IsLockedRole() ? "guild_disable_change_role" : "guild_disable_change_role_2"));

    public void OpenRoleSortMenu() => Front.SortRoleMenu.Show();

    public void OpenMemberSortMenu() => Front.SortMemberMenu.Show();

    private IEnumerator Change()
    {
        var state = State;
        var member = Data.FindGuildUserByUserId(state.UserId);
        var role = ChosenRole();
        var name = Platform.Rendering.RichText.Escape(member?.user?.name ?? ""); // shown as typed, never as markup
        bool? answer = null;
        // While the battle is open a member's held role stays as it is.
        if (Data.IsOpenGuildBattle() && member?.guild_role is { id: not 0 })
        {
            // The text names when roles may change again: the battle's end.
            var end = Guild.UI.InviteBoardSelect.LocalTime(ServerClock.UnixNow + Data.CloseBattleTimer.TimeLeftSeconds);
            Front.Popup.Show(() => answer = true, Vorel.Message.Confirm("guild_disable_role_change", end), Vorel.Message.Confirm("guild_disable_role_change_title"));
            while (answer is null) yield return null;
            state.UserId = -1;
            EndAction(false);
            yield break;
        }
        Front.Popup.Show(yes => answer = yes, Vorel.Message.Confirm("guild_role_change_confirm", name, role?.name ?? ""),
            Vorel.Message.Confirm("guild_role_change_header"), null, null);
        while (answer is null) yield return null;
        if (answer != true || member is null || role is null)
        {
            state.UserId = -1;
            EndAction(false);
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.GuildUpdateRoleResult>(cb => ApiCall.UpdateGuildUserRole(state.MyGuildId, member.user_id, role.id, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // The request layer has said why; nothing changed.
            state.UserId = -1;
            EndAction(false);
            yield break;
        }
        // The reply is the appointed member's record: it is the player's own only when she appointed herself.
        if (wait.Value!.guild_user is { } changed && Data.MyGuild is { guild_user: { } me } guild && changed.user_id == me.user_id) guild.guild_user = changed;
        answer = null;
        Front.Popup.Show(() => answer = true, role.IsNone()
            ? Vorel.Message.Confirm("guild_role_change_remove", name)
            : Vorel.Message.Confirm("guild_role_change_submit", name, role.name ?? ""), null);
        while (answer is null) yield return null;
        state.UserId = 0;
    }

    protected override void OnBack()
    {
        if (Step == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
        else if (Step == Type.Member) State.GuildRoleId = -1;
    }
}
