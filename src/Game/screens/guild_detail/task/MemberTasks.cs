using System.Collections;
using Platform;
using Vorel;

namespace GuildDetail.Task.Member;

/// <summary>A step of the member strip's tree: the card it drives and the running count of members shown.</summary>
public abstract class MemberActionTask : ScreenTask<GuildDetailManager>
{
    protected Guild.UI.GuildMemberSwitch? GuildMember => Blackboard.Get(UI.GuildMember.GuildMemberVar);

    protected int MemberIndex
    {
        get => Blackboard.Get(UI.GuildMember.MemberIndexVar);
        set => Blackboard.Set(UI.GuildMember.MemberIndexVar, value);
    }

    protected Model.GuildDetail? Detail => Manager.Parts.Data.Detail;

    /// <summary>
    /// The members by contribution, highest first; equal contributions keep the server's order.
    /// </summary>
    public static List<Model.GuildUser> Ordered(Model.GuildDetail? detail) =>
        (detail?.guild_users ?? []).OfType<Model.GuildUser>().OrderByDescending(u => u.contribution).ToList();

    /// <summary>The member at <paramref name="index"/>, counted round the list; none for a guild without members.</summary>
    public static Model.GuildUser? MemberAt(Model.GuildDetail? detail, int index)
    {
        var members = Ordered(detail);
        if (members.Count == 0) return null;
        var i = index % members.Count;
        return members[i < 0 ? i + members.Count : i];
    }

    /// <summary>The member's leader as shown: the owned record's weapon, else the master weapon of the leader id.</summary>
    public static Model.Weapon? LeaderWeapon(Model.User? user) =>
        user?.leader_user_weapon?.CurrentWeapon ?? user?.leader_weapon ?? (user is { leader_weapon_id: > 0 } ? MasterData.GetWeapon(user.leader_weapon_id) : null);

    /// <summary>
    /// The last member's pictures given back, then this one's motion, stand picture and atlases loaded in turn, the card
    /// filled and shown; ends when the card says the member has been shown long enough.
    /// </summary>
    public static IEnumerator LoadAndShow(FighterAsset fighters, Guild.UI.GuildMemberSwitch card, Model.GuildUser member)
    {
        fighters.AllRelease();
        var user = member.user;
        var weapon = LeaderWeapon(user);
        yield return fighters.LoadMotion(weapon?.attack_motion_id ?? 1);
        var stand = user is { weapon_texture_id: > 0 } ? fighters.LoadStand(user.weapon_texture_id, false) : null;
        while (stand is not null && !BattleEngine.UI.Fighter.Loaded(stand)) yield return null;
        var weaponAtlas = weapon is not null ? fighters.LoadWeaponAtlas(weapon.id) : null;
        while (weaponAtlas is not null && !BattleEngine.UI.Fighter.Loaded(weaponAtlas)) yield return null;
        var jobAtlas = user is { job_texture_id: > 0 } ? fighters.LoadJobAtlas(user.job_texture_id) : null;
        while (jobAtlas is not null && !BattleEngine.UI.Fighter.Loaded(jobAtlas)) yield return null;
        card.Setup(member, weapon, fighters.Motion, jobAtlas?.textureAtlas, weaponAtlas?.textureAtlas, stand?.texture);
        yield return null;
        yield return null;
        card.PlayShow();
        while (!card.NextMember) yield return null;
    }
}

/// <summary>
/// One member on the card: the last member's pictures given back, this one's motion, stand picture and atlases loaded
/// in turn, the card filled and shown; ends when the card says the member has been shown long enough.
/// </summary>
public sealed class ActionShow : MemberActionTask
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
        while (Detail is null) yield return null;
        if (GuildMember is not { } card || MemberAt(Detail, MemberIndex) is not { } member)
        {
            // A guild without members shows an empty card and no turn.
            EndAction(false);
            yield break;
        }
        yield return LoadAndShow(Manager.Parts.Asset.FighterAsset, card, member);
    }
}

/// <summary>The turn to the next member; fails at once when the guild has one member, so the card stays.</summary>
public sealed class ActionNext : MemberActionTask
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
public sealed class ActionHide : MemberActionTask
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute() => GuildMember?.PlayHide();

    protected override void OnUpdate()
    {
        if (GuildMember?.IsStandby != false) EndAction(true);
    }
}
