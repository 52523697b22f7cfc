/*
 * Builds the calls for the leader weapon, voices, pictures, the house, marriage and weapon-room
 * comments. Each method makes its path with Url, fills a request object when it posts or puts, and
 * hands these with the callback to RequestGet, RequestPost or RequestPut. The methods return void;
 * the type argument of the callback names the reply model. Ids placed in a path pass through
 * Invariant, which formats them the same under every device culture.
 */
using Vorel;
using static System.FormattableString;

/// <summary>The leader, voices, pictures, the weapon house, marriage and the weapon room.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// The three ids go in the body because the path "/my/leader_user_weapon" names no weapon. The
    /// owned id and the master id are separate numbers, both int, so the compiler will not catch a
    /// swap.
    /// </summary>
    public class UpdateLeaderUserWeaponRequest : ApiRequest
    {
        public int user_weapon_id;
        public int weapon_id;
        public int weapon_costume_id;
    }

    public class TouchLeaderRequest : ApiRequest
    {
        public int weapon_id;
        public int touch_count;
    }

    /// <summary>
    /// Has no fields: the path names the whole action, and the object only fills the body argument
    /// that RequestPost is given.
    /// </summary>
    public class HouseTalkToLeaderRequest : ApiRequest
    {
    }

    public class HouseLoginWithLeaderRequest : ApiRequest
    {
    }

    public class ListenWeaponVoiceRequest : ApiRequest
    {
        public int weapon_voice_id;
    }

    public class PlayWeaponVoiceRequest : ApiRequest
    {
        public int weapon_id;
        public VoicePlayCount[]? voice_play_counts;
    }

    public class ConfirmUnlockWeaponVoiceRequest : ApiRequest
    {
    }

    public class UnlockWeaponVoiceRequest : ApiRequest
    {
        public int transaction_id;
    }

    public class BuyPictureRequest : ApiRequest
    {
        public int evolve_count;
    }

    /// <summary>
    /// The two arrays are pairs by index: item_ids {5, 8} with quantities {2, 1} stands for two of
    /// item 5 and one of item 8. Their lengths are not compared here, so the caller must keep them
    /// equal.
    /// </summary>
    public class PresentItemToUserWeaponRequest : ApiRequest
    {
        public int[]? item_ids;
        public int[]? quantities;
    }

    public class PresentMaterialToUserWeaponRequest : ApiRequest
    {
        public int user_material_id;
    }

    /// <summary>
    /// Carries a memory_slot_id, whereas SetSkillToMemorySlot names its slot in the path by a user
    /// weapon memory slot id; do not mix the two.
    /// </summary>
    public class BulkUnlockMemorySlotRequest : ApiRequest
    {
        public int memory_slot_id;
    }

    public class SetSkillToMemorySlotRequest : ApiRequest
    {
        public int weapon_skill_id;
    }

    public class MarryWithUserWeaponRequest : ApiRequest
    {
        public int item_id;
    }

    public class PostWeaponRoomCommentRequest : ApiRequest
    {
        public int weapon_room_id;
        public string? comment;
    }

    /// <summary>
    /// Shared by PostWeaponRoomCommentLike and PostWeaponRoomCommentReport; the body has the same
    /// shape for both, and the path decides whether the comment is liked or reported.
    /// </summary>
    public class PostWeaponRoomCommentReactionRequest : ApiRequest
    {
        public int id;
    }

    /// <summary>How often one voice was played since the last report (an array element, no token of its own).</summary>
    public class VoicePlayCount
    {
        public int weapon_voice_id;
        public int count;
    }

    public static void UpdateLeaderUserWeapon(int userWeaponId, int weaponId, int weaponCostumeId, ReplyHandler<Model.UpdateLeaderUserWeaponResult>? callback) =>
        RequestPut(Url("/my/leader_user_weapon"), new UpdateLeaderUserWeaponRequest { user_weapon_id = userWeaponId, weapon_id = weaponId, weapon_costume_id = weaponCostumeId }, callback);

    /// <summary><paramref name="count"/> is the running total of touches, sent as "touch_count".</summary>
    public static void TouchLeader(int weapon_id, int count, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapons/touch_leader"), new TouchLeaderRequest { weapon_id = weapon_id, touch_count = count }, callback);

    public static void HouseTalkToLeader(ReplyHandler<Model.HouseTalkingResult>? callback) =>
        RequestPost(Url("/house/user_weapons/talk_to_leader"), new HouseTalkToLeaderRequest(), callback);

    public static void HouseLoginWithLeader(ReplyHandler<Model.HouseLoginResult>? callback) =>
        RequestPost(Url("/house/user_weapons/login_with_leader"), new HouseLoginWithLeaderRequest(), callback);

    /// <summary>
    /// Reports a single voice of an owned weapon, whose id goes in the path: userWeaponId 12 gives
    /// "/user_weapons/12/listen_voice". PlayWeaponVoice takes the master weapon id and a batch of
    /// counts instead.
    /// </summary>
    public static void ListenWeaponVoice(int userWeaponId, int weaponVoiceId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/listen_voice")), new ListenWeaponVoiceRequest { weapon_voice_id = weaponVoiceId }, callback);

    /// <summary>
    /// The path holds no id, so weaponId travels in the body beside the counts. Counts cover the
    /// plays since the last report, unlike the running total of TouchLeader, so the caller must
    /// restart them after reporting or plays are counted twice.
    /// </summary>
    public static void PlayWeaponVoice(int weaponId, VoicePlayCount[]? voicePlayCounts, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapons/play_voice"), new PlayWeaponVoiceRequest { weapon_id = weaponId, voice_play_counts = voicePlayCounts }, callback);

    public static void GetUserWeaponVoice(int userWeaponId, ReplyHandler<Model.UserWeaponVoice>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_voice")), callback);

    public static void GetLockedVoiceCounts(ReplyHandler<Model.LockedVoiceCountList>? callback) =>
        RequestGet(Url("/user_weapons/locked_voice_counts"), callback);

    /// <summary>
    /// First of two steps: it posts an empty body and gets a PaymentConfirmResponse.
    /// ExecuteUnlockWeaponVoice is the second step and needs a transaction id.
    /// </summary>
    public static void ConfirmUnlockWeaponVoice(int userWeaponId, ReplyHandler<PaymentConfirmResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_voice/confirm")), new ConfirmUnlockWeaponVoiceRequest(), callback);

    /// <summary>
    /// The path is built from userWeaponId again, so it must be the weapon used in the confirm
    /// step; transactionId goes in the body unchanged.
    /// </summary>
    public static void ExecuteUnlockWeaponVoice(int userWeaponId, int transactionId, ReplyHandler<Model.WeaponVoiceUnlockResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_voice/execute")), new UnlockWeaponVoiceRequest { transaction_id = transactionId }, callback);

    public static void GetUserPictures(ReplyHandler<Model.UserPictureList>? callback) =>
        RequestGet(Url("/user_pictures"), callback);

    public static void BuyUserWeaponPicture(int userWeaponId, int evolveCount, ReplyHandler<Model.BuyPictureResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/buy_picture")), new BuyPictureRequest { evolve_count = evolveCount }, callback);

    public static void GetHouseUserWeapons(ReplyHandler<Model.HouseUserWeaponList>? callback) =>
        RequestGet(Url("/house/user_weapons"), callback);

    public static void GetHouseTop(int userWeaponId, ReplyHandler<Model.HouseTop>? callback) =>
        RequestGet(Url(Invariant($"/house/user_weapons/{userWeaponId}/top")), callback);

    public static void GetHouseUserItems(int userWeaponId, ReplyHandler<Model.HouseUserItemList>? callback) =>
        RequestGet(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_items")), callback);

    public static void GetHouseUserMaterials(int userWeaponId, ReplyHandler<Model.HouseUserMaterialList>? callback) =>
        RequestGet(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_materials")), callback);

    /// <summary>
    /// The parameters itemId and quantity are whole arrays despite their singular names, so one
    /// call can give several kinds of item.
    /// </summary>
    public static void PresentItemToUserWeapon(int userWeaponId, int[]? itemId, int[]? quantity, ReplyHandler<Model.HousePresentItemResult>? callback) =>
        RequestPost(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_items/presents")), new PresentItemToUserWeaponRequest { item_ids = itemId, quantities = quantity }, callback);

    public static void PresentMaterialToUserWeapon(int userWeaponId, int userMaterialId, ReplyHandler<Model.HousePresentMaterialResult>? callback) =>
        RequestPost(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_materials/presents")), new PresentMaterialToUserWeaponRequest { user_material_id = userMaterialId }, callback);

    public static void BulkUnlockMemorySlot(int userWeaponId, int memorySlotId, ReplyHandler<Model.BulkUnlockMemorySlotResult>? callback) =>
        RequestPost(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_weapon_memory_slots/bulk_create")), new BulkUnlockMemorySlotRequest { memory_slot_id = memorySlotId }, callback);

    /// <summary>
    /// Two ids go in the path, weapon first and slot second, and the skill goes in the body: (12,
    /// 3, 40) puts weapon_skill_id 40 to "/house/user_weapons/12/user_weapon_memory_slots/3".
    /// </summary>
    public static void SetSkillToMemorySlot(int userWeaponId, int userWeaponMemorySlotId, int weaponSkillId, ReplyHandler<Model.SetSkillToMemorySlotResult>? callback) =>
        RequestPut(Url(Invariant($"/house/user_weapons/{userWeaponId}/user_weapon_memory_slots/{userWeaponMemorySlotId}")), new SetSkillToMemorySlotRequest { weapon_skill_id = weaponSkillId }, callback);

    public static void GetMarriageContract(int userWeaponId, ReplyHandler<Model.MarriageContract>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/{userWeaponId}/marriage_contract")), callback);

    public static void GetMarriageFlowerUserItems(ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url("/user_items/marriage_flower"), callback);

    /// <summary>
    /// EmptyResponse has only the base fields, so a caller that needs the weapon's new state must
    /// get it by another call.
    /// </summary>
    public static void MarryWithUserWeapon(int userWeaponId, int itemId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/marriage")), new MarryWithUserWeaponRequest { item_id = itemId }, callback);

    public static void GetWeaponRoom(int weapon_base_id, ReplyHandler<Model.WeaponRoomParam>? callback) =>
        RequestGet(Url(Invariant($"/weapon_rooms/{weapon_base_id}")), callback);

    /// <summary>
    /// The text comes first and the room id second, the reverse of the field order in the request;
    /// the named initialisers keep each value on its own field.
    /// </summary>
    public static void PostWeaponRoomComment(string? messageBody, int weaponRoomId, ReplyHandler<Model.UserWeaponRoomCommentResult>? callback) =>
        RequestPost(Url("/user_weapon_room_comments"), new PostWeaponRoomCommentRequest { weapon_room_id = weaponRoomId, comment = messageBody }, callback);

    /// <summary>
    /// The argument is the comment's id, not its text, and is sent as id.
    /// </summary>
    public static void PostWeaponRoomCommentLike(int userWeaponRoomComment, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapon_room_comments/like"), new PostWeaponRoomCommentReactionRequest { id = userWeaponRoomComment }, callback);

    public static void PostWeaponRoomCommentReport(int userWeaponRoomComment, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapon_room_comments/report"), new PostWeaponRoomCommentReactionRequest { id = userWeaponRoomComment }, callback);
}
