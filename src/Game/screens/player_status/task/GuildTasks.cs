using System.Collections;
using Model;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>
/// The role list of the player's guild over the profile: Setup asks for the roles and the members at once and shows the
/// list; Change waits while it is shown; SettingRole appoints the chosen role; Close puts the list away.
/// </summary>
public sealed class ActionGuildRole : StatusActionTask
{
    public enum Type { Setup = 0, Change = 1, SettingRole = 2, Close = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "GuildRole-" + Kind;

    private UI.GuildRoleSelect List => Panel.RoleSelect;

    protected override void OnExecute()
    {
        switch (Kind)
        {
            case Type.Setup:
                Run(Setup());
                break;
            case Type.SettingRole:
                Run(SettingRole());
                break;
            case Type.Close:
                Data.Guild.Forget();
                List.Hide(() =>
                {
                    Panel.NavigationChange();
                    Panel.Refresh();
                    Panel.Show();
                    Panel.Canvas.ShowGirl();
                    if (IsRunning) EndAction(true);
                });
                break;
            // Change waits while the list is shown.
        }
    }

    private IEnumerator Setup()
    {
        // A close tapped while the appointment was on its way is taken up now.
        if (List.TakeCloseAsked())
        {
            State.SendEvent(EventKey.Status);
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        List.Loading = true;
        Panel.Hide();
        Panel.Canvas.HideGirl();
        Global.Manager.SetHideKey(Global.HideKey.Status, Global.HideType.Header);
        Global.Manager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Width.Short270, Global.UI.Navigation.Position.Top,
            Vorel.Message.Confirm("status_guildrole_title"), Vorel.Message.Confirm("status_guildrole_comment"), 0, false);
        var guildId = UserManager.GuildID;
        var roles = Replies.Wait<GuildRoleList>(ApiCall.GetGuildRoles);
        var users = Replies.Wait<GuildUserList>(cb => ApiCall.GetGuildUsers(guildId, cb));
        while (!roles.IsDone || !users.IsDone) yield return null;
        SceneFront.TryShowLoading(false, true);
        List.Loading = false;
        // Without both lists there is nothing to choose from: back to the profile.
        if (!roles.Arrived || !users.Arrived || roles.Value is null || users.Value is null)
        {
            State.SendEvent(EventKey.Status);
            yield break;
        }
        var (held, free) = GuildActionRules.Split(roles.Value.guild_roles, users.Value.guild_users);
        Data.Guild.AppointeadRoles = held;
        Data.Guild.NoAppointeadRoles = free;
        List.Setup(UserManager.IsLockedRole);
    }

    /// <summary>The chosen role goes to the viewed member; the graph then asks for the list again to show who holds what.</summary>
    private IEnumerator SettingRole()
    {
        SceneFront.TryShowLoading(true, true);
        var role = Data.Guild.ChangeTargetRole;
        Data.Guild.ChangeTargetRole = null;
        if (Data.UserDetail is not { user: not null } d || role is null)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        List.Loading = true;
        var wait = Replies.Wait<GuildUpdateRoleResult>(cb => ApiCall.UpdateGuildUserRole(d.user.guild?.id ?? 0, d.user.id, role.id, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        List.Loading = false;
        if (!wait.Arrived || wait.Value is null || !string.IsNullOrEmpty(wait.Value.error_message)) yield break;
        d.guild_role = role;
        var closed = false;
        SceneFront.TryShowConfirm(Vorel.Message.Confirm("guild_role_change_submit", Platform.Rendering.RichText.Escape(d.user.name ?? ""), role.name), () => closed = true);
        while (!closed && SceneFront.Instance is not null) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (interrupted && List.Loading)
        {
            List.Loading = false;
            SceneFront.TryShowLoading(false, true);
        }
    }
}

/// <summary>
/// A membership request on the viewed player. Refused or lost, the request layer has shown why; either way the
/// profile closes, as the viewed user is no longer what it shows.
/// </summary>
public abstract class GuildMembershipTask<T> : StatusActionTask where T : ApiResponse
{
    protected abstract void Send(User user, ReplyHandler<T> handler);

    /// <summary>The message after a request the server took.</summary>
    protected abstract string Done(User user);

    protected override void OnExecute() => Run(Request());

    private IEnumerator Request()
    {
        if (Data.UserDetail?.user is not { } user)
        {
            PlayerStatus.Manager.Close();
            while (true) yield return null;
        }
        Panel.Guild.Sending = true;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<T>(cb => Send(user, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        Panel.Guild.Sending = false;
        if (wait.Arrived && wait.Value is not null && string.IsNullOrEmpty(wait.Value.error_message))
        {
            var closed = false;
            SceneFront.TryShowConfirm(Done(user), () => closed = true);
            while (!closed && SceneFront.Instance is not null) yield return null;
        }
        PlayerStatus.Manager.Close();
        while (true) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (!Panel.Guild.Sending) return;
        Panel.Guild.Sending = false;
        SceneFront.TryShowLoading(false, true);
    }
}

public sealed class ActionGuildInvite : GuildMembershipTask<GuildResult>
{
    protected override string DefaultLabel => "Guild-Invite";

    protected override void Send(User user, ReplyHandler<GuildResult> handler) => ApiCall.SendGuildInvite(GameData.GuildID, user.id, handler);

    protected override string Done(User user) => Vorel.Message.Confirm("guild_invite_user_submit", Platform.Rendering.RichText.Escape(user.name ?? ""));
}

public sealed class ActionGuildPermission : GuildMembershipTask<GuildResult>
{
    protected override string DefaultLabel => "Guild-Permission";

    protected override void Send(User user, ReplyHandler<GuildResult> handler) => ApiCall.AcceptGuildJoinRequest(GameData.GuildID, user.id, handler);

    protected override string Done(User user) => Vorel.Message.Confirm("status_guildpermission_result", Platform.Rendering.RichText.Escape(user.name ?? ""));
}

public sealed class ActionGuildExpulsion : GuildMembershipTask<EmptyResponse>
{
    protected override string DefaultLabel => "Guild-Expulsion";

    protected override void Send(User user, ReplyHandler<EmptyResponse> handler) => ApiCall.RemoveGuildUser(user.guild?.id ?? 0, user.id, handler);

    protected override string Done(User user) => Vorel.Message.Confirm("status_guildexpulsion_result", Platform.Rendering.RichText.Escape(user.name ?? ""));
}
