/*
 * Sends the requests for shopping, gifts, login bonuses, votes and events, including the separate
 * /rider addresses. Reads use RequestGet with any ids in the path or query, and actions use
 * RequestPost with a request record; the reply comes back through the ReplyHandler. A purchase can
 * run in two steps, ConfirmBuyShopItemSet and then ExecuteBuyShopItemSet with a transaction id, or
 * in one through BuyShopItemSet. Nothing is stored between calls, so ids and quantities must be
 * kept by the caller.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The shop, gifts, bonuses, lottery, votes and events.</summary>
public static partial class ApiCall
{
    public class ConfirmBuyShopItemSetRequest : ApiRequest
    {
        public int quantity;
    }

    public class ExecuteBuyShopItemSetRequest : ApiRequest
    {
        /// <summary>
        /// Names the purchase to carry out; the confirm and one-step records have no such field.
        /// </summary>
        public int transaction_id;
        public int quantity;
    }

    public class BuyShopItemSetRequest : ApiRequest
    {
        public int quantity;
    }

    /// <summary>
    /// ReceiveUserGift picks its gift by the gid string and leaves id null.
    /// </summary>
    public class ReceiveUserGiftRequest : ApiRequest
    {
        public int[]? id;
        public string? gid;
    }

    public class ReceiveAllUserGiftRequest : ApiRequest
    {
        /// <summary>
        /// Filled from the argument; no clock is read here, so the caller decides which moment is
        /// sent.
        /// </summary>
        public int timestamp;
    }

    /// <summary>
    /// Also sent by ReceiveMonthlyDiamond, so a field added here would reach both addresses.
    /// </summary>
    public class ReceiveDailyLoginBonusRequest : ApiRequest
    {
    }

    public class BulkReceiveLoginBonusRequest : ApiRequest
    {
        public int[]? ids;
    }

    /// <summary>
    /// Same shape as BulkReceiveLoginBonusRequest, but the ids are campaign ids. Both are int
    /// arrays, so the compiler doesn't notice a mix-up.
    /// </summary>
    public class BulkReceiveLoginBonusCampaignRequest : ApiRequest
    {
        public int[]? ids;
    }

    public class ReceiveRandomLoginBonusRequest : ApiRequest
    {
    }

    public class VoteRequest : ApiRequest
    {
        public int weapon_id;
        public int ticket1_amount;
        public int ticket2_amount;
    }

    /// <summary>
    /// Keyed by the event schedule, while the other event calls take an event id, so don't pass one
    /// for the other.
    /// </summary>
    public class UpdateUserEventSettingRequest : ApiRequest
    {
        public int event_schedule_id;
        public bool show_home_item_quantity;
    }

    public class PresentItemRequest : ApiRequest
    {
        public int event_id;
        public int item_id;
        public int quantity;
    }

    public class PresentMaterialRequest : ApiRequest
    {
        public int event_id;
        public int[]? user_material_ids;
    }

    public static void GetShopTop(ReplyHandler<Model.ShopTop>? callback) =>
        RequestGet(Url("/shops/top"), callback);

    public static void GetShops(int shopCategoryId, ReplyHandler<Model.ShopList>? callback) =>
        RequestGet(Url(Invariant($"/shop_categories/{shopCategoryId}/shops")), callback);

    public static void GetUserShopItemSets(int shopId, ReplyHandler<Model.UserShopItemSetList>? callback) =>
        RequestGet(Url(Invariant($"/user_shop_item_sets?shop_id={shopId}")), callback);

    /// <summary>
    /// Set 7 with quantity 2 is posted to /shop_item_sets/7/confirm with quantity 2. In the
    /// two-step purchase it comes first, and the same set and quantity are named again in
    /// ExecuteBuyShopItemSet.
    /// </summary>
    public static void ConfirmBuyShopItemSet(int shopItemSetId, int quantity, ReplyHandler<ConfirmBuyShopItemSetResponse>? callback) =>
        RequestPost(Url(Invariant($"/shop_item_sets/{shopItemSetId}/confirm")), new ConfirmBuyShopItemSetRequest { quantity = quantity }, callback);

    /// <summary>
    /// Takes three ints in a row, with the quantity before the transaction id, so a swapped pair
    /// would still compile. Pass the set and quantity that were confirmed, since they are sent
    /// again beside the transaction.
    /// </summary>
    public static void ExecuteBuyShopItemSet(int shopItemSetId, int quantity, int transactionId, ReplyHandler<Model.BuyResult>? callback) =>
        RequestPost(Url(Invariant($"/shop_item_sets/{shopItemSetId}/execute")), new ExecuteBuyShopItemSetRequest { transaction_id = transactionId, quantity = quantity }, callback);

    /// <summary>
    /// Has one step and no transaction id, yet the same result type as the execute call, so both
    /// ways of buying can share a callback.
    /// </summary>
    public static void BuyShopItemSet(int shopItemSetId, int quantity, ReplyHandler<Model.BuyResult>? callback) =>
        RequestPost(Url(Invariant($"/shop_item_sets/{shopItemSetId}/buy")), new BuyShopItemSetRequest { quantity = quantity }, callback);

    public static void GetUserGifts(ReplyHandler<Model.UserGiftList>? callback) =>
        RequestGet(Url("/user_gifts"), callback);

    public static void ReceiveUserGift(string? gid, ReplyHandler<Model.ReceiveGiftResult>? callback) =>
        RequestPost(Url("/user_gifts/receive"), new ReceiveUserGiftRequest { gid = gid }, callback);

    public static void ReceiveAllUserGifts(int timestamp, ReplyHandler<Model.ReceiveGiftResult>? callback) =>
        RequestPost(Url("/user_gifts/receive_all"), new ReceiveAllUserGiftRequest { timestamp = timestamp }, callback);

    public static void ReceiveDailyLoginBonus(ReplyHandler<Model.DailyLoginBonusGroupList>? callback) =>
        RequestPost(Url("/daily_login_bonus_groups/receive"), new ReceiveDailyLoginBonusRequest(), callback);

    public static void BulkReceiveLoginBonus(int[]? loginBonusIds, ReplyHandler<Model.LoginBonusBulkReceiveResult>? callback) =>
        RequestPost(Url("/login_bonuses/bulk_receive"), new BulkReceiveLoginBonusRequest { ids = loginBonusIds }, callback);

    public static void BulkReceiveLoginBonusCampaign(int[]? loginBonusCampaignIds, ReplyHandler<Model.BulkReceiveLoginBonusCampaignResult>? callback) =>
        RequestPost(Url("/login_bonus_campaigns/bulk_receive"), new BulkReceiveLoginBonusCampaignRequest { ids = loginBonusCampaignIds }, callback);

    public static void ReceiveRandomLoginBonus(ReplyHandler<Model.ReceiveRandomLoginBonusResult>? callback) =>
        RequestPost(Url("/random_login_bonuses/receive"), new ReceiveRandomLoginBonusRequest(), callback);

    /// <summary>Sends the same empty record as the daily login bonus.</summary>
    public static void ReceiveMonthlyDiamond(ReplyHandler<Model.MonthlyDiamondReceiveList>? callback) =>
        RequestPost(Url("/monthly_diamond/receive"), new ReceiveDailyLoginBonusRequest(), callback);

    public static void GetUserLotteryTicketResult(ReplyHandler<Model.UserLotteryTicketResult>? callback) =>
        RequestGet(Url("/user_lottery_tickets"), callback);

    public static void GetVoting(ReplyHandler<Model.Voting>? callback) =>
        RequestGet(Url("/voting"), callback);

    /// <summary>
    /// Both ticket amounts go out in one vote, so a kind that isn't spent is passed as 0: weapon 12
    /// with three first tickets gives ticket1_amount 3 and ticket2_amount 0. The amounts aren't
    /// checked here.
    /// </summary>
    public static void Vote(int weaponId, int ticket1Amount, int ticket2Amount, ReplyHandler<Model.VoteResult>? callback) =>
        RequestPost(Url("/votes"), new VoteRequest { weapon_id = weaponId, ticket1_amount = ticket1Amount, ticket2_amount = ticket2Amount }, callback);

    public static void GetVoteRanking(ReplyHandler<Model.VoteRanking>? callback) =>
        RequestGet(Url("/vote_ranking"), callback);

    public static void GetEvent(int eventId, ReplyHandler<Model.EventTop>? callback) =>
        RequestGet(Url(Invariant($"/events/{eventId}")), callback);

    /// <summary>
    /// Gives the same list type as GetUserItems, but for one event, named in the query.
    /// </summary>
    public static void GetEventUserItems(int eventId, ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url(Invariant($"/user_items/event?event_id={eventId}")), callback);

    public static void GetEventRankingRewards(int eventId, ReplyHandler<Model.EventRankingRewardList>? callback) =>
        RequestGet(Url(Invariant($"/events/{eventId}/event_ranking_rewards")), callback);

    public static void GetEventRankingUsers(int eventId, ReplyHandler<Model.EventRankingUserList>? callback) =>
        RequestGet(Url(Invariant($"/events/{eventId}/event_ranking_users")), callback);

    public static void GetEventScoreRewards(int eventId, ReplyHandler<Model.EventScoreRewardList>? callback) =>
        RequestGet(Url(Invariant($"/events/{eventId}/event_score_rewards")), callback);

    public static void UpdateUserEventSetting(int eventScheduleId, bool showHomeItemQuantity, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_event_settings"), new UpdateUserEventSettingRequest { event_schedule_id = eventScheduleId, show_home_item_quantity = showHomeItemQuantity }, callback);

    /// <summary>
    /// Rider events have their own top model and address, so event 5 is /rider/events/5 here and
    /// /events/5 in GetEvent.
    /// </summary>
    public static void GetRiderEventTop(int eventId, ReplyHandler<Model.RiderEventTop>? callback) =>
        RequestGet(Url(Invariant($"/rider/events/{eventId}")), callback);

    public static void GetRiderUserItems(int eventId, ReplyHandler<Model.RiderUserItemList>? callback) =>
        RequestGet(Url(Invariant($"/rider/user_items?event_id={eventId}")), callback);

    /// <summary>
    /// Differs from GetRiderUserItems by address alone; both take an event id and give the same
    /// list type, so the compiler won't catch one used for the other.
    /// </summary>
    public static void GetRiderEventUserItems(int eventId, ReplyHandler<Model.RiderUserItemList>? callback) =>
        RequestGet(Url(Invariant($"/rider/event_user_items?event_id={eventId}")), callback);

    public static void GetRiderUserMaterials(int eventId, ReplyHandler<Model.UserMaterialList>? callback) =>
        RequestGet(Url(Invariant($"/rider/user_materials?event_id={eventId}")), callback);

    public static void GetRiderRewardContents(int eventId, ReplyHandler<Model.RiderRewardContentList>? callback) =>
        RequestGet(Url(Invariant($"/rider/events/{eventId}/rider_reward_contents")), callback);

    /// <summary>
    /// The event id goes in the body, unlike the rider reads, which place it in the path or query.
    /// </summary>
    public static void PresentItemToRider(int eventId, int itemId, int quantity, ReplyHandler<Model.RiderPresentResult>? callback) =>
        RequestPost(Url("/rider/user_items/presents"), new PresentItemRequest { event_id = eventId, item_id = itemId, quantity = quantity }, callback);

    /// <summary>
    /// Crystals are named one by one through their own ids, so there is no quantity as in
    /// PresentItemToRider. The record holds the caller's array itself, so leave it unchanged until
    /// the reply.
    /// </summary>
    public static void PresentMaterialToRider(int eventId, int[]? userMaterialIds, ReplyHandler<Model.RiderPresentResult>? callback) =>
        RequestPost(Url("/rider/user_materials/presents"), new PresentMaterialRequest { event_id = eventId, user_material_ids = userMaterialIds }, callback);

    public static void GetUserPresentHistories(int eventId, ReplyHandler<Model.UserPresentHistoryList>? callback) =>
        RequestGet(Url(Invariant($"/rider/user_present_histories?event_id={eventId}")), callback);
}
