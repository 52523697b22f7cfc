using Vorel;

namespace GuildDetail.Task.Member;

/// <summary>The member strip's card: the guild the detail shows, its members by contribution.</summary>
public sealed class MemberActionTask : IMemberCardSource<GuildDetailManager>
{
    public static Model.GuildDetail? Detail(GuildDetailManager screen) => screen.Parts.Data.Detail;

    /// <summary>The members by contribution, highest first; equal contributions keep the server's order.</summary>
    public static IEnumerable<Model.GuildUser> Ordered(Model.GuildDetail? detail) =>
        (detail?.guild_users ?? []).OfType<Model.GuildUser>().OrderByDescending(u => u.contribution);

    public static FighterAsset Fighters(GuildDetailManager screen) => screen.Parts.Asset.FighterAsset;

    public static Model.GuildUser? MemberAt(Model.GuildDetail? detail, int index) => ActionShow.MemberAt(detail, index);
}

public sealed class ActionShow : MemberCardShow<GuildDetailManager, MemberActionTask>;

public sealed class ActionNext : MemberCardNext<GuildDetailManager, MemberActionTask>;

public sealed class ActionHide : MemberCardHide<GuildDetailManager, MemberActionTask>;
