/*
 * Wraps the weapon and material gacha endpoints; reads are GETs, draws are POSTs. A paid draw
 * takes two calls with the same gacha id: the confirm reply brings a transaction_id, which the
 * caller must keep and pass to the draw or execute call, since no method here stores it. Ticket
 * draws need one call and no transaction.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Weapon and material gachas.</summary>
public static partial class ApiCall
{
    public class DrawTicketGachaRequest : ApiRequest
    {
        /// <summary>
        /// The ticket is named by its item id; the request holds no gacha id, unlike the paid
        /// draw's path.
        /// </summary>
        public int item_id;
        public int draw_count;
    }

    public class GachaConfirmRequest : ApiRequest
    {
        /// <summary>
        /// Sent at the confirm step alone; the draw body has no such flag, so the choice must be
        /// made here.
        /// </summary>
        public bool daily_sale;
    }

    public class DrawPaymentGachaRequest : ApiRequest
    {
        public int transaction_id;
    }

    public class DrawTutorialGachaRequest : ApiRequest
    {
    }

    /// <summary>
    /// Differs from the paid confirms in carrying a draw_version and in being answered with a
    /// GachaResult instead of a transaction id.
    /// </summary>
    public class ConfirmTutorialGachaRequest : ApiRequest
    {
        public int draw_version;
    }

    public class ConfirmMaterialGachaRequest : ApiRequest
    {
    }

    public class ExecuteMaterialGachaRequest : ApiRequest
    {
        public int transaction_id;
    }

    public static void GetGachaTop(ReplyHandler<Model.GachaTop>? callback) =>
        RequestGet(Url("/gachas/top"), callback);

    public static void GetGachaDetail(int gachaScheduleId, ReplyHandler<Model.GachaDetail>? callback) =>
        RequestGet(Url(Invariant($"/gacha_schedules/{gachaScheduleId}/detail")), callback);

    public static void GetGachaPanels(int gachaScheduleId, ReplyHandler<Model.GachaPanelSheetList>? callback) =>
        RequestGet(Url(Invariant($"/gacha_schedules/{gachaScheduleId}/gacha_panel_sheets")), callback);

    /// <summary>
    /// The schedule id is a query item here, while GetGachaPanels places it in the path; the
    /// replies differ too.
    /// </summary>
    public static void GetUserOpenGachaPanelSheet(int gachaScheduleId, ReplyHandler<Model.UserOpenGachaPanelPageParam>? callback) =>
        RequestGet(Url(Invariant($"/user_open_gacha_panel_sheet?gacha_schedule_id={gachaScheduleId}")), callback);

    public static void GetTicketUserItems(ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url("/user_items/ticket"), callback);

    public static void DrawGachaByTicket(int itemId, int drawCount, ReplyHandler<Model.GachaResult>? callback) =>
        RequestPost(Url("/gachas/draw_by_ticket"), new DrawTicketGachaRequest { item_id = itemId, draw_count = drawCount }, callback);

    /// <summary>
    /// For id 8 this posts to /gachas/8/confirm, and DrawPaymentGacha must then use 8 again for
    /// /gachas/8/draw.
    /// </summary>
    public static void ConfirmPaymentGacha(int id, bool dailySale, ReplyHandler<GachaConfirmResponse>? callback) =>
        RequestPost(Url(Invariant($"/gachas/{id}/confirm")), new GachaConfirmRequest { daily_sale = dailySale }, callback);

    public static void DrawPaymentGacha(int id, int transactionId, ReplyHandler<Model.GachaResult>? callback) =>
        RequestPost(Url(Invariant($"/gachas/{id}/draw")), new DrawPaymentGachaRequest { transaction_id = transactionId }, callback);

    public static void GetWeaponGachaHistory(ReplyHandler<Model.WeaponGachaHistoryResult>? callback) =>
        RequestGet(Url("/gachas/history"), callback);

    public static void DrawTutorialGacha(ReplyHandler<Model.TutorialGachaResult>? callback) =>
        RequestPost(Url("/tutorial/gacha/draw"), new DrawTutorialGachaRequest(), callback);

    public static void ConfirmTutorialGacha(int draw_version, ReplyHandler<Model.GachaResult>? callback) =>
        RequestPost(Url("/tutorial/gacha/confirm"), new ConfirmTutorialGachaRequest { draw_version = draw_version }, callback);

    public static void ConfirmMaterialGacha(int materialGachaId, ReplyHandler<PaymentConfirmResponse>? callback) =>
        RequestPost(Url(Invariant($"/material_gachas/{materialGachaId}/confirm")), new ConfirmMaterialGachaRequest(), callback);

    /// <summary>
    /// materialGachaId fills the path and transactionId the body; both are ints, so their order at
    /// the call matters.
    /// </summary>
    public static void ExecuteMaterialGacha(int materialGachaId, int transactionId, ReplyHandler<Model.MaterialGachaResult>? callback) =>
        RequestPost(Url(Invariant($"/material_gachas/{materialGachaId}/execute")), new ExecuteMaterialGachaRequest { transaction_id = transactionId }, callback);

    public static void GetMaterialGachaHistory(ReplyHandler<Model.MaterialGachaHistoryResult>? callback) =>
        RequestGet(Url("/material_gachas/history"), callback);
}
