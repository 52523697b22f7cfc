using System.Collections;
using Vorel;

namespace Guild.Task.LobbyMember;

/// <summary>A step of the guild scene's member display tree: the card it drives and the running count of members shown.</summary>
public abstract class LobbyMemberActionTask : ScreenTask<GuildManager>
{
    protected UI.GuildMemberSwitch? GuildMember => Blackboard.Get(UI.LobbyMember.GuildMemberVar);

    protected int MemberIndex
    {
        get => Blackboard.Get(UI.LobbyMember.MemberIndexVar);
        set => Blackboard.Set(UI.LobbyMember.MemberIndexVar, value);
    }

    protected Model.GuildDetail? Detail => Manager.Parts.Data.MyGuild?.guild_detail;

    /// <summary>The members from the largest contribution place to the smallest; equal places keep the server's order.</summary>
    public static List<Model.GuildUser> Ordered(Model.GuildDetail? detail) =>
        (detail?.guild_users ?? []).OfType<Model.GuildUser>().OrderByDescending(u => u.contribution_rank).ToList();

    /// <summary>The member at <paramref name="index"/>, counted round the list; none for a guild without members.</summary>
    public static Model.GuildUser? MemberAt(Model.GuildDetail? detail, int index)
    {
        var members = Ordered(detail);
        if (members.Count == 0) return null;
        var i = index % members.Count;
        return members[i < 0 ? i + members.Count : i];
    }
}

/// <summary>
/// One member on the card: the last member's pictures given back, this one's motion, stand picture and atlases loaded
/// in turn, the card filled and shown; ends when the card says the member has been shown long enough.
/// </summary>
public sealed class ActionShow : LobbyMemberActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        GuildMember?.PlayStandby();
        GuildMember?.Clear();
        Run(Show());
    }

    private IEnumerator Show()
    {
        while (Manager.Parts.Data.MyGuild is null) yield return null;
        while (Detail is null) yield return null;
        if (GuildMember is not { } card || MemberAt(Detail, MemberIndex) is not { } member)
        {
            // A guild listing nobody leaves the card empty and stops the turns.
            EndAction(false);
            yield break;
        }
        yield return GuildDetail.Task.Member.MemberActionTask.LoadAndShow(Manager.Parts.Asset.FighterLobby, card, member);
    }
}

/// <summary>The turn to the next member; fails at once when the guild has one member, so the card stays.</summary>
public sealed class ActionNext : LobbyMemberActionTask
{
    private bool _isNext;

    protected override string DefaultLabel => "Next";

    protected override void OnExecute()
    {
        _isNext = (Detail?.guild_users?.Length ?? 0) > 1 && GuildMember is not null;
        if (!_isNext)
        {
            EndAction(false);
            return;
        }
        MemberIndex += 1;
        GuildMember!.PlayNext();
    }

    protected override void OnUpdate()
    {
        if (!_isNext) EndAction(false);
        else if (GuildMember?.ChangeMember == true) EndAction(true);
    }
}

/// <summary>The card out of sight; ends once it rests.</summary>
public sealed class ActionHide : LobbyMemberActionTask
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute() => GuildMember?.PlayHide();

    protected override void OnUpdate()
    {
        if (GuildMember?.IsStandby != false) EndAction(true);
    }
}
