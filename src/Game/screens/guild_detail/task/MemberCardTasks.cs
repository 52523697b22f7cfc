using System.Collections;
using Platform;
using GuildDetail;
using Platform.Graphs;

namespace Vorel;

/// <summary>Where a screen's member card finds its guild, its members' order and its fighters' pictures.</summary>
public interface IMemberCardSource<in TScreen>
{
    /// <summary>The guild shown; none while its reply is still out.</summary>
    static abstract Model.GuildDetail? Detail(TScreen screen);

    /// <summary>The members in the order the card turns through them.</summary>
    static abstract IEnumerable<Model.GuildUser> Ordered(Model.GuildDetail? detail);

    static abstract FighterAsset Fighters(TScreen screen);
}

/// <summary>The member card's steps, one tree per screen (its blackboard holds the card and the members shown).</summary>
public abstract class MemberCardTask<TScreen, TSource> : ScreenTask<TScreen>
    where TScreen : Behaviour where TSource : IMemberCardSource<TScreen>
{
    public static readonly GraphVar<Guild.UI.GuildMemberSwitch> GuildMemberVar = new("guild_member");
    public static readonly GraphVar<int> MemberIndexVar = new("member_index");

    protected Guild.UI.GuildMemberSwitch? GuildMember => Blackboard.Get(GuildMemberVar);

    protected int MemberIndex
    {
        get => Blackboard.Get(MemberIndexVar);
        set => Blackboard.Set(MemberIndexVar, value);
    }

    protected Model.GuildDetail? Detail => TSource.Detail(Manager);

    /// <summary>The member at <paramref name="index"/>, counted round the list; none for a guild without members.</summary>
    public static Model.GuildUser? MemberAt(Model.GuildDetail? detail, int index)
    {
        var members = TSource.Ordered(detail).ToList();
        if (members.Count == 0) return null;
        var i = index % members.Count;
        return members[i < 0 ? i + members.Count : i];
    }
}

/// <summary>
/// One member on the card: the last member's pictures given back, this one's motion, stand picture and atlases loaded
/// in turn, the card filled and shown; ends when the card says the member has been shown long enough.
/// </summary>
public abstract class MemberCardShow<TScreen, TSource> : MemberCardTask<TScreen, TSource>
    where TScreen : Behaviour where TSource : IMemberCardSource<TScreen>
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
            // A guild listing nobody leaves the card empty and stops the turns.
            EndAction(false);
            yield break;
        }
        yield return MemberCard.LoadAndShow(TSource.Fighters(Manager), card, member);
    }
}

/// <summary>The turn to the next member; fails at once when the guild has one member, so the card stays.</summary>
public abstract class MemberCardNext<TScreen, TSource> : MemberCardTask<TScreen, TSource>
    where TScreen : Behaviour where TSource : IMemberCardSource<TScreen>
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
public abstract class MemberCardHide<TScreen, TSource> : MemberCardTask<TScreen, TSource>
    where TScreen : Behaviour where TSource : IMemberCardSource<TScreen>
{
    protected override string DefaultLabel => "Hide";

    protected override void OnExecute() => GuildMember?.PlayHide();

    protected override void OnUpdate()
    {
        if (GuildMember?.IsStandby != false) EndAction(true);
    }
}

public static class MemberCard
{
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
