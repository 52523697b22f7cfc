/*
 * Wraps the guild endpoints, from creating and finding a guild to its members, invitations, looks
 * and shared storage. Each method sends one request and passes the reply handler along. Calls
 * about a particular guild usually put its id in the path and the member or emblem concerned in
 * the body. The five single-setting updates go through UpdateGuild, which puts a different body to
 * the same path. Membership has two sides: a join request that a guild accepts or rejects, and an
 * invitation that a guild sends.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Guilds: settings, members, invitations, emblems, titles, backgrounds and storage.</summary>
public static partial class ApiCall
{
    public class CreateGuildRequest : ApiRequest
    {
        public string? name;
        public string? description;
        public int plan_type;
        /// <summary>
        /// A plain int; GuildJoinType supplies the numbers, All 0, Auto 1 and Manual 2.
        /// </summary>
        public int join_type;
        public int[]? active_time_ids;
    }

    public class SearchGuildRequest : ApiRequest
    {
        public string? name;
        public int plan_type;
        public int join_type;
        public int[]? active_time_ids;
    }

    public class RecommendGuildRequest : ApiRequest
    {
    }

    public class JoinGuildRequest : ApiRequest
    {
    }

    public class LeaveGuildRequest : ApiRequest
    {
    }

    /// <summary>
    /// One of five bodies for UpdateGuild. Each holds a single setting, so the others are absent
    /// from the request rather than sent as 0 or null.
    /// </summary>
    public class UpdateGuildNameRequest : ApiRequest
    {
        public string? name;
    }

    public class UpdateGuildDescriptionRequest : ApiRequest
    {
        public string? description;
    }

    public class UpdateGuildPlanTypeRequest : ApiRequest
    {
        public int plan_type;
    }

    public class UpdateGuildJoinTypeRequest : ApiRequest
    {
        public int join_type;
    }

    public class UpdateGuildActiveTimeRequest : ApiRequest
    {
        public int[]? active_time_ids;
    }

    public class UpdateGuildUserRoleRequest : ApiRequest
    {
        public int user_id;
        public int role;
    }

    public class RemoveGuildUserRequest : ApiRequest
    {
        public int user_id;
    }

    /// <summary>
    /// Has no guild id or name: it describes the kind of guild a player would accept an invitation
    /// to.
    /// </summary>
    public class WaitForGuildInviteRequest : ApiRequest
    {
        public int plan_type;
        public int join_type;
        public int[]? active_time_ids;
    }

    public class SendGuildInviteRequest : ApiRequest
    {
        public int user_id;
    }

    /// <summary>
    /// Same shape as RejectGuildJoinRequestRequest; the path, not the body, decides between accept
    /// and reject.
    /// </summary>
    public class AcceptGuildJoinRequestRequest : ApiRequest
    {
        public int user_id;
    }

    public class RejectGuildJoinRequestRequest : ApiRequest
    {
        public int user_id;
    }

    public class CreateGuildRecruitingRequest : ApiRequest
    {
        public string? message;
    }

    public class ReplaceGuildEmblemRequest : ApiRequest
    {
        /// <summary>
        /// The emblem to take off, with the one to put on in the next field; both are needed, as
        /// the path names just the guild.
        /// </summary>
        public int remove_guild_emblem_id;
        public int select_guild_emblem_id;
    }

    public class UpdateGuildTitleRequest : ApiRequest
    {
        public int guild_title_id;
    }

    /// <summary>
    /// Empty because the background id is already in the path; UpdateGuildTitle does it the other
    /// way, with the id in the body.
    /// </summary>
    public class SelectGuildBackgroundRequest : ApiRequest
    {
    }

    public class GiveItemToGuildRequest : ApiRequest
    {
        public int item_id;
        public int quantity;
    }

    /// <summary>An emblem reinforcement, filled by the emblem screen.</summary>
    public class ReinforceEmblemReq : ApiRequest
    {
        /// <summary>
        /// Callers set the three fields themselves, as ReinforceEmblem takes the finished object;
        /// the guild id comes separately and goes into the path.
        /// </summary>
        public int emblem_id;
        public int item_id;
        public int amount;
    }

    /// <summary>
    /// Copies five settings into one body, so a guild starts with them together; later changes go
    /// one setting at a time through UpdateGuild.
    /// </summary>
    public static void CreateGuild(string? name, string? description, int planType, int joinType, int[]? activeTimeIds, ReplyHandler<Model.GuildCreateResult>? callback) =>
        RequestPost(Url("/guilds"), new CreateGuildRequest { name = name, description = description, plan_type = planType, join_type = joinType, active_time_ids = activeTimeIds }, callback);

    public static void GetMyGuild(ReplyHandler<Model.MyGuild>? callback) =>
        RequestGet(Url("/my/guild"), callback);

    public static void GetGuild(int guildId, ReplyHandler<Model.GuildDetail>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}")), callback);

    /// <summary>
    /// Same as the longer overload with null for activeTimeIds: both post to /guilds/search, and
    /// active_time_ids keeps its default.
    /// </summary>
    public static void SearchGuild(string? name, int planType, int joinType, ReplyHandler<Model.GuildSearchResult>? callback) =>
        RequestPost(Url("/guilds/search"), new SearchGuildRequest { name = name, plan_type = planType, join_type = joinType }, callback);

    public static void SearchGuild(string? name, int planType, int joinType, int[]? activeTimeIds, ReplyHandler<Model.GuildSearchResult>? callback) =>
        RequestPost(Url("/guilds/search"), new SearchGuildRequest { name = name, plan_type = planType, join_type = joinType, active_time_ids = activeTimeIds }, callback);

    /// <summary>
    /// A POST with an empty body although it reads; the reply type matches SearchGuild's, so one
    /// handler can serve both.
    /// </summary>
    public static void GetRecommendGuilds(ReplyHandler<Model.GuildSearchResult>? callback) =>
        RequestPost(Url("/guilds/recommend"), new RecommendGuildRequest(), callback);

    public static void JoinGuild(int guildId, ReplyHandler<Model.GuildJoinResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/join")), new JoinGuildRequest(), callback);

    /// <summary>
    /// Sends no user id, so it acts for the calling player; RemoveGuildUser is the call that names
    /// another member.
    /// </summary>
    public static void LeaveGuild(int guildId, ReplyHandler<Model.GuildResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/leave")), new LeaveGuildRequest(), callback);

    /// <summary>
    /// Shared by the five setting updates, and typed as ApiRequest so that each can pass its own
    /// body. The settings live on the derived classes, so the parameter's type alone shows none of
    /// them. For guild 7, a rename and a new description both go to /guilds/7.
    /// </summary>
    public static void UpdateGuild(int guildId, ApiRequest req, ReplyHandler<Model.GuildUpdateResult>? callback) =>
        RequestPut(Url(Invariant($"/guilds/{guildId}")), req, callback);

    public static void UpdateGuildName(int guildId, string? name, ReplyHandler<Model.GuildUpdateResult>? callback) => UpdateGuild(guildId, new UpdateGuildNameRequest { name = name }, callback);

    public static void UpdateGuildDescription(int guildId, string? description, ReplyHandler<Model.GuildUpdateResult>? callback) => UpdateGuild(guildId, new UpdateGuildDescriptionRequest { description = description }, callback);

    public static void UpdateGuildPlanType(int guildId, int planType, ReplyHandler<Model.GuildUpdateResult>? callback) => UpdateGuild(guildId, new UpdateGuildPlanTypeRequest { plan_type = planType }, callback);

    /// <summary>
    /// Takes the int value of a join type, so a GuildJoinType needs a cast:
    /// (int)GuildJoinType.Manual sends 2.
    /// </summary>
    public static void UpdateGuildJoinType(int guildId, int joinType, ReplyHandler<Model.GuildUpdateResult>? callback) => UpdateGuild(guildId, new UpdateGuildJoinTypeRequest { join_type = joinType }, callback);

    public static void UpdateGuildActiveTime(int guildId, int[]? activeTimeIds, ReplyHandler<Model.GuildUpdateResult>? callback) => UpdateGuild(guildId, new UpdateGuildActiveTimeRequest { active_time_ids = activeTimeIds }, callback);

    public static void GetGuildUsers(int guildId, ReplyHandler<Model.GuildUserList>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}/guild_users")), callback);

    public static void GetGuildUsersAndRoles(int guildId, ReplyHandler<Model.GuildUserListWithRoles>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}/guild_users_with_roles")), callback);

    public static void GetGuildRoles(ReplyHandler<Model.GuildRoleList>? callback) =>
        RequestGet(Url("/guild_roles"), callback);

    /// <summary>
    /// A POST to an action path, while guild settings use PUT; guildId fills the path, userId and
    /// role the body. Three ints in a row make argument order important.
    /// </summary>
    public static void UpdateGuildUserRole(int guildId, int userId, int role, ReplyHandler<Model.GuildUpdateRoleResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_users/update_role")), new UpdateGuildUserRoleRequest { user_id = userId, role = role }, callback);

    public static void RemoveGuildUser(int guildId, int userId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_users/remove")), new RemoveGuildUserRequest { user_id = userId }, callback);

    /// <summary>
    /// Posts to the same path that GetGuildInviteWaitingUsers reads: the POST adds the player's
    /// wishes, the GET lists who is waiting.
    /// </summary>
    public static void WaitForGuildInvite(int planType, int joinType, int[]? activeTimeIds, ReplyHandler<Model.GuildWaitForInviteResult>? callback) =>
        RequestPost(Url("/guild_invite_waiting_users"), new WaitForGuildInviteRequest { plan_type = planType, join_type = joinType, active_time_ids = activeTimeIds }, callback);

    public static void GetGuildInviteWaitingUsers(ReplyHandler<Model.GuildInviteWaitingUserList>? callback) =>
        RequestGet(Url("/guild_invite_waiting_users"), callback);

    public static void GetGuildInvites(ReplyHandler<Model.GuildInviteList>? callback) =>
        RequestGet(Url("/guild_invites"), callback);

    /// <summary>
    /// The guild side of an invitation, with the invited player in the body; GetGuildInvites reads
    /// a path without a guild id.
    /// </summary>
    public static void SendGuildInvite(int guildId, int userId, ReplyHandler<Model.GuildResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_invites")), new SendGuildInviteRequest { user_id = userId }, callback);

    public static void GetGuildJoinRequests(int guildId, ReplyHandler<Model.GuildJoinRequestList>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}/guild_join_requests")), callback);

    /// <summary>
    /// userId is the player who asked to join, not a request id, so a guild's requests are told
    /// apart by player.
    /// </summary>
    public static void AcceptGuildJoinRequest(int guildId, int userId, ReplyHandler<Model.GuildResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_join_requests/accept")), new AcceptGuildJoinRequestRequest { user_id = userId }, callback);

    /// <summary>
    /// Replies with an EmptyResponse where accepting gives a GuildResult, so the two need different
    /// handlers.
    /// </summary>
    public static void RejectGuildJoinRequest(int guildId, int userId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_join_requests/reject")), new RejectGuildJoinRequestRequest { user_id = userId }, callback);

    public static void CreateGuildRecruiting(string? message, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/guild_recruitings"), new CreateGuildRecruitingRequest { message = message }, callback);

    public static void GetGuildEmblems(int guildId, ReplyHandler<Model.GuildEmblemList>? callback) =>
        RequestGet(Url(Invariant($"/guilds/{guildId}/guild_emblems")), callback);

    /// <summary>
    /// The path says invest, and the answer is a GuildInvestResult; item_id and amount are what is
    /// put into the emblem.
    /// </summary>
    public static void ReinforceEmblem(int guildId, ReinforceEmblemReq request, ReplyHandler<Model.GuildInvestResult>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_emblems/invest")), request, callback);

    public static void ReplaceGuildEmblems(int guildId, int removeGuildEmblemId, int selectGuildEmblemId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/guilds/{guildId}/guild_emblems/replace")), new ReplaceGuildEmblemRequest { remove_guild_emblem_id = removeGuildEmblemId, select_guild_emblem_id = selectGuildEmblemId }, callback);

    public static void GetGuildEmblemParameterChanges(int guildEmblemId, ReplyHandler<Model.GuildEmblemParameterChangeList>? callback) =>
        RequestGet(Url(Invariant($"/guild_emblems/{guildEmblemId}/parameter_changes")), callback);

    public static void GetGuildTitles(ReplyHandler<Model.GuildTitleList>? callback) =>
        RequestGet(Url("/guild_titles"), callback);

    public static void UpdateGuildTitle(int guildTitleId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/guild_titles/select"), new UpdateGuildTitleRequest { guild_title_id = guildTitleId }, callback);

    public static void GetGuildBackgrounds(ReplyHandler<Model.GuildBackgroundList>? callback) =>
        RequestGet(Url("/guild_backgrounds"), callback);

    public static void SelectGuildBackground(int guildBackgroundId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/guild_backgrounds/{guildBackgroundId}/select")), new SelectGuildBackgroundRequest(), callback);

    public static void GetGuildSharedItems(ReplyHandler<Model.GuildSharedItemList>? callback) =>
        RequestGet(Url("/guild_shared_items"), callback);

    /// <summary>
    /// Puts a quantity of one item into the shared store that GetGuildSharedItems lists; several
    /// kinds of item need several calls.
    /// </summary>
    public static void GiveItemToGuild(int itemId, int quantity, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/guild_shared_items/give"), new GiveItemToGuildRequest { item_id = itemId, quantity = quantity }, callback);
}
