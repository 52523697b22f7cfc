/*
 * Covers the player's own data, options, account takeover, tutorial and service checks as static
 * request methods that answer through a ReplyHandler. Writes fill a small request record and go
 * through RequestPut or RequestPost, while reads use RequestGet. The service checks also write the
 * shared cipherKey before sending, so they can affect requests made after them. CheckVersion
 * stands apart, because it goes through RequestPlainPost and leaves that key out of play. A few
 * calls change the error display or retry flags, so their failures are handled differently from
 * the default.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The player, account, options and service endpoints.</summary>
public static partial class ApiCall
{
    public class RenameRequest : ApiRequest
    {
        public string? name;
    }

    public class UpdateCommentRequest : ApiRequest
    {
        public string? comment;
    }

    public class SearchUserRequest : ApiRequest
    {
        public string? name;
    }

    public class UpdateTitleRequest : ApiRequest
    {
        public int title_id;
    }

    /// <summary>
    /// The platform number comes from the caller here, while CheckVersion takes its own from
    /// platformCode.
    /// </summary>
    public class UpdatePushTokenRequest : ApiRequest
    {
        public int platform;
        public string? token;
    }

    public class SendLaunchParamsRequest : ApiRequest
    {
        public string? parameters;
    }

    public class CheckVersionRequest : ApiRequest
    {
        public int platform;
        public string? version;
    }

    public class CheckServiceStatusRequest : ApiRequest
    {
        public string? unique_key;
    }

    public class GenerateTopicUrlRequest : ApiRequest
    {
        public string? id;
    }

    /// <summary>
    /// Has no fields, but RequestPut is given a request record, so an empty one is still created.
    /// </summary>
    public class UpdateUserAccountRequest : ApiRequest
    {
    }

    public class TakeoverRequest : ApiRequest
    {
        public string? user_code;
        public string? password;
    }

    public class PutTutorialProgressRequest : ApiRequest
    {
        public int stage;
    }

    public class PutTutorialDoneRequest : ApiRequest
    {
    }

    public class ChooseWeaponRequest : ApiRequest
    {
        public int number;
    }

    public class MpRecoveryConfirmRequest : ApiRequest
    {
    }

    public class MpRecoveryRequest : ApiRequest
    {
        public int transaction_id;
    }

    public class UseSerialCodeRequest : ApiRequest
    {
        public string? code;
    }

    /// <summary>The player options to save, filled from the device settings.</summary>
    public class UpdateOptionsRequest : ApiRequest
    {
        /// <summary>
        /// The fields are plain value types, so one left unset is 0 or false and looks the same as
        /// a chosen value. Fill the whole record from the current settings before UpdateOptions
        /// sends it, or untouched options would go out as off.
        /// </summary>
        public int bgm_volume;
        public int voice_volume;
        public int davu_voice_volume;
        public int se_volume;
        public int push_sound;
        public bool enable_gyro;
        public bool hide_world_messages;
        public bool enable_all_push;
        public bool enable_pvp_push;
        public bool enable_guild_chat_push;
        public bool enable_guild_invite_push;
        public bool enable_news_push;
        public bool enable_hunt_finish_push;
        public bool enable_repair_finish_push;
        public bool enable_mp_recover_push;
        public bool enable_guild_battle_push;
        public bool show_footprint_messages;
        public bool show_world1_messages;
        public bool show_world2_messages;
        public bool show_world3_messages;
        public bool show_area_messages;
        public bool show_guild_messages;
        public bool show_chat_stamp_messages;
        public bool show_private_messages;
        public bool confirm_repair;
        public bool remember_quest_deck;
        public bool remember_supply_deck;
        public bool remember_formation_deck;
        public bool enable_high_fps;
        public bool auto_battle_start;
        public bool show_broken_effect;
        public bool simple_battle_effect;
        public bool enable_tap_pyrel_drive;
        public bool notify_room_join;
        public bool hunt_finish_check_at_home;
        public bool confirm_open_web;
        public bool show_information_every_time;
        public int blur_level;
        public bool auto_select_supply_weapons;
        public bool enable_auto_supply;
        /// <summary>
        /// A number beside the enable_auto_supply switch, so the two are set separately.
        /// </summary>
        public int auto_supply_notification;
        public bool enable_limited_multi_frame;
        public bool fix_multi_guest_rematch_quest;
    }

    public static void GetMyData(ReplyHandler<Model.MyData>? callback) =>
        RequestGet(Url("/my/data"), callback);

    /// <summary>
    /// Same path and model as GetMyData; only the query home=1 tells the two requests apart.
    /// </summary>
    public static void GetHomeMyData(ReplyHandler<Model.MyData>? callback) =>
        RequestGet(Url("/my/data?home=1"), callback);

    public static void GetMasterData(ReplyHandler<Model.MasterDataSet>? callback) =>
        RequestGet(Url("/master_data"), callback);

    public static void GetMyAccount(ReplyHandler<Model.MyAccount>? callback) =>
        RequestGet(Url("/my/account"), callback);

    /// <summary>
    /// Shared by Rename and UpdateComment, which both put to /my. Taking the base type lets each
    /// pass a record with only its own field, so a rename carries no comment value that could be
    /// mistaken for a change.
    /// </summary>
    public static void UpdateUser(ApiRequest req, ReplyHandler<Model.UpdateUserResult>? callback) =>
        RequestPut(Url("/my"), req, callback);

    public static void Rename(string? name, ReplyHandler<Model.UpdateUserResult>? callback) => UpdateUser(new RenameRequest { name = name }, callback);

    public static void UpdateComment(string? comment, ReplyHandler<Model.UpdateUserResult>? callback) => UpdateUser(new UpdateCommentRequest { comment = comment }, callback);

    public static void GetUser(int userId, ReplyHandler<Model.UserDetail>? callback) =>
        RequestGet(Url(Invariant($"/users/{userId}")), callback);

    /// <summary>
    /// The name travels in the body, so it needs no escaping for the address, unlike text that is
    /// placed in a query or path.
    /// </summary>
    public static void SearchUser(string? name, ReplyHandler<Model.UserList>? callback) =>
        RequestPost(Url("/users/search"), new SearchUserRequest { name = name }, callback);

    public static void GetUserTitles(ReplyHandler<Model.UserTitleList>? callback) =>
        RequestGet(Url("/user_titles"), callback);

    public static void UpdateTitle(int titleId, ReplyHandler<Model.UpdateTitleResult>? callback) =>
        RequestPut(Url("/my/title"), new UpdateTitleRequest { title_id = titleId }, callback);

    public static void GetUserOptions(ReplyHandler<Model.UserOptions>? callback) =>
        RequestGet(Url("/user_options"), callback);

    /// <summary>No error display and no retry: a failed save is dropped and the callback is not called.</summary>
    public static void UpdateOptions(UpdateOptionsRequest req, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url("/user_options/bulk_update"), req, callback, showError: false, enableRetry: false);

    public static void UpdatePushToken(int platform, string? token, ReplyHandler<Model.EmptyResponse>? callback)
    {
        RequestPut(Url("/my/push_token"), new UpdatePushTokenRequest { platform = platform, token = token }, callback);
        // Runs once RequestPut returns and not from the callback, so analytics gets the token
        // without waiting for the server's answer. A null token is passed to both.
        Analytics.UpdatePushToken(token);
    }

    public static void SendLaunchParams(string? parameters, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/send/launch_params"), new SendLaunchParamsRequest { parameters = parameters }, callback);

    /// <summary>Always plain: the body is never enciphered, whatever key is set.</summary>
    public static void CheckVersion(string? version, ReplyHandler<Model.VersionCheckResult>? callback) =>
        RequestPlainPost(Url("/client_versions/check"), new CheckVersionRequest { platform = platformCode, version = version }, callback);

    /// <summary>Keeps a session key that is set; otherwise asks with the login key.</summary>
    public static void GetServiceStatus(ReplyHandler<Model.ServiceStatus>? callback)
    {
        // Only a null key is replaced. This has to come before RequestGet, and the key stays set
        // afterwards, so later requests find the login key until something else is assigned.
        cipherKey ??= CipherPasswordBytes;
        RequestGet(Url("/service_status"), callback, showError: false);
    }

    /// <summary>Always asks with the login key, replacing a session key.</summary>
    public static void CheckServiceStatus(string? uniqueKey, ReplyHandler<Model.ServiceStatus>? callback) => CheckServiceStatus(uniqueKey, callback, true);

    /// <summary>The maintenance screen's check: without the retry question a failure ends silently.</summary>
    internal static void CheckServiceStatus(string? uniqueKey, ReplyHandler<Model.ServiceStatus>? callback, bool enableRetry)
    {
        // Assigned without a null check, and before the request is made so that this check already
        // uses the login key. The former session key isn't put back here, so cipherKey still holds
        // the login key when the method returns.
        cipherKey = CipherPasswordBytes;
        // The error display is off in either case; enableRetry alone decides whether a failure
        // leads to the retry question.
        RequestPost(Url("/service_status/check"), new CheckServiceStatusRequest { unique_key = uniqueKey }, callback, showError: false,
            enableRetry: enableRetry);
    }

    public static void GetTips(ReplyHandler<Model.TipList>? callback) =>
        RequestGet(Url("/tips"), callback);

    public static void GetHints(ReplyHandler<Model.HintList>? callback) =>
        RequestGet(Url("/hints"), callback);

    public static void GetMyTopics(ReplyHandler<Model.MyTopics>? callback) =>
        RequestGet(Url("/my/topics"), callback);

    public static void GetInformationData(ReplyHandler<Model.InformationData>? callback) =>
        RequestGet(Url("/information/data"), callback);

    /// <summary>
    /// The result type Model.Url and the Url method that builds the address share only a name; the
    /// callback receives the model.
    /// </summary>
    public static void GenerateTopicUrl(string? id, ReplyHandler<Model.Url>? callback) =>
        RequestPost(Url("/urls/topic"), new GenerateTopicUrlRequest { id = id }, callback);

    public static void GetHelpUrl(ReplyHandler<Model.Url>? callback) =>
        RequestGet(Url("/urls/help"), callback);

    public static void GetComicUrl(ReplyHandler<Model.Url>? callback) =>
        RequestGet(Url("/urls/comic"), callback);

    public static void GetSupportUrl(ReplyHandler<Model.Url>? callback) =>
        RequestGet(Url("/urls/support"), callback);

    public static void UpdateUserAccount(ReplyHandler<Model.UserAccount>? callback) =>
        RequestPut(Url("/user_account"), new UpdateUserAccountRequest(), callback);

    public static void GetUserAccountStatus(ReplyHandler<Model.UserAccountStatus>? callback) =>
        RequestGet(Url("/user_account_status"), callback);

    /// <summary>
    /// Both values go in the body and not in the address. They are passed on as given, with no
    /// trimming or empty check, so the caller has to prepare them.
    /// </summary>
    public static void Takeover(string? userCode, string? password, ReplyHandler<Model.TakeoverResult>? callback) =>
        RequestPost(Url("/takeovers"), new TakeoverRequest { user_code = userCode, password = password }, callback);

    /// <summary>
    /// Errors aren't displayed and autoRetry is on, in contrast to UpdateOptions, which gives up a
    /// failed save. The stage is sent as given, with no check that it follows the last one.
    /// </summary>
    public static void PutTutorialProgress(int stage, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url("/tutorial/progress"), new PutTutorialProgressRequest { stage = stage }, callback, showError: false, autoRetry: true);

    /// <summary>
    /// Uses the same flags as PutTutorialProgress, so a failure at the end of the tutorial is
    /// handled like one during its steps.
    /// </summary>
    public static void PutTutorialDone(ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url("/tutorial/done"), new PutTutorialDoneRequest(), callback, showError: false, autoRetry: true);

    public static void ChooseFirstWeapon(int number, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/tutorial/choose_weapon"), new ChooseWeaponRequest { number = number }, callback);

    /// <summary>
    /// First half of a pair: it sends an empty record and gets a response type of its own, which
    /// lies outside Model.
    /// </summary>
    public static void ConfirmMpRecovery(ReplyHandler<MpRecoveryConfirmResponse>? callback) =>
        RequestPost(Url("/mp_recovery/confirm"), new MpRecoveryConfirmRequest(), callback);

    /// <summary>
    /// Asks for the recovery named by the transaction id. Nothing is remembered here between the
    /// confirm call and this one, so the caller has to keep the id and pass it in.
    /// </summary>
    public static void ExecuteMpRecovery(int transactionId, ReplyHandler<Model.MpRecoveryResult>? callback) =>
        RequestPost(Url("/mp_recovery/execute"), new MpRecoveryRequest { transaction_id = transactionId }, callback);

    public static void UseSerialCode(string? serialCode, ReplyHandler<Model.UseSerialCodeResult>? callback) =>
        RequestPost(Url("/serial_codes/use"), new UseSerialCodeRequest { code = serialCode }, callback);

    public static void GetUserInviteSerialData(ReplyHandler<Model.UserInviteSerialData>? callback) =>
        RequestGet(Url("/user_invite_serials/data"), callback);

    public static void GetUsedUserInviteSerials(ReplyHandler<Model.UsedUserInviteSerialList>? callback) =>
        RequestGet(Url("/used_user_invite_serials"), callback);
}
