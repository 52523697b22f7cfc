using GuildDetail;
using Vorel;

namespace Guild.Task.LobbyMember;

/// <summary>The lobby's member card: the player's own guild, its members by contribution place.</summary>
public sealed class LobbyMembers : IMemberCardSource<GuildManager>
{
    public static Model.GuildDetail? Detail(GuildManager screen) => screen.Parts.Data.MyGuild?.guild_detail;

    /// <summary>The members from the largest contribution place to the smallest; equal places keep the server's order.</summary>
    public static IEnumerable<Model.GuildUser> Ordered(Model.GuildDetail? detail) =>
        (detail?.guild_users ?? []).OfType<Model.GuildUser>().OrderByDescending(u => u.contribution_rank);

    public static FighterAsset Fighters(GuildManager screen) => screen.Parts.Asset.FighterLobby;
}

public sealed class ActionShow : MemberCardShow<GuildManager, LobbyMembers>;

public sealed class ActionNext : MemberCardNext<GuildManager, LobbyMembers>;

public sealed class ActionHide : MemberCardHide<GuildManager, LobbyMembers>;
