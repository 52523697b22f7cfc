/*
 * Builds the calls that list weapons, repair, strengthen, supply, store and dress them, and
 * awaken, transmit or materialize them. Reads go through RequestGet with just a path; changes hand
 * a request object to RequestPost or RequestPut, and the verb is chosen per endpoint. Repair, dock
 * opening and the three potential actions each have a confirm call and an executing call. Nothing
 * here links the two, so the caller keeps the order and passes matching values.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Weapon-spirit lists, repair and docks, growth, depot, costumes and the three potential actions.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// Empty because the weapon id is in the path; the dock and the emerald choice are sent only
    /// with RepairRequest.
    /// </summary>
    public class RepairConfirmRequest : ApiRequest
    {
    }

    public class RepairRequest : ApiRequest
    {
        public int dock_sequence;
        public bool use_emerald;
    }

    public class ConfirmDockOpenRequest : ApiRequest
    {
        public int sequence;
    }

    public class DockOpenRequest : ApiRequest
    {
        public int transaction_id;
    }

    public class ReinforceRequest : ApiRequest
    {
        public int up_level;
    }

    public class EvolutionUserWeaponRequest : ApiRequest
    {
    }

    /// <summary>
    /// Supplies several weapons in one request: the field is an array although it is called id, and
    /// no weapon id appears in the path.
    /// </summary>
    public class SupplyRequest : ApiRequest
    {
        public int[]? id;
    }

    public class UpdateUserWeaponSupplyOptionRequest : ApiRequest
    {
        public bool enable_auto_supply;
    }

    public class FavoriteUserWeaponRequest : ApiRequest
    {
        public bool value;
    }

    /// <summary>
    /// The two id lists stay apart because one endpoint serves both directions; a null list is
    /// passed on as null, not turned into an empty array.
    /// </summary>
    public class TakeInAndOutFromDepotRequest : ApiRequest
    {
        public int[]? in_ids;
        public int[]? out_ids;
    }

    public class OpenUserWeaponCostumeRequest : ApiRequest
    {
        public int weapon_costume_id;
    }

    public class ChangeUserWeaponCostumeRequest : ApiRequest
    {
        public int weapon_id;
        public int weapon_costume_id;
    }

    public class ConfirmAwakenUserWeaponRequest : ApiRequest
    {
    }

    public class AwakenUserWeaponRequest : ApiRequest
    {
    }

    public class ConfirmTransmitUserWeaponRequest : ApiRequest
    {
        public int from_user_weapon_id;
        public int to_user_weapon_id;
    }

    /// <summary>
    /// Has the same two fields as the confirm request. Both are int, so swapping them compiles and
    /// reverses the direction of the transmission.
    /// </summary>
    public class TransmitUserWeaponRequest : ApiRequest
    {
        public int from_user_weapon_id;
        public int to_user_weapon_id;
    }

    public class ConfirmMaterializeUserWeaponRequest : ApiRequest
    {
        public int material_id;
    }

    public class MaterializeUserWeaponRequest : ApiRequest
    {
        public int material_id;
    }

    public static void GetUserWeapons(ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url("/user_weapons"), callback);

    public static void GetUserWeaponsWithDepotStored(ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url("/user_weapons/with_depot_stored"), callback);

    public static void GetUserWeaponDetail(int userWeaponId, ReplyHandler<Model.UserWeaponDetail>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/{userWeaponId}/detail")), callback);

    /// <summary>
    /// Looks up a master weapon under "/weapons", whereas GetUserWeaponDetail looks up an owned one
    /// under "/user_weapons". Both ids are int, so passing the wrong kind compiles and asks for
    /// another weapon.
    /// </summary>
    public static void GetWeaponDetail(int weaponId, ReplyHandler<Model.WeaponDetail>? callback) =>
        RequestGet(Url(Invariant($"/weapons/{weaponId}/detail")), callback);

    public static void GetUserWeaponParameterChanges(int userWeaponId, ReplyHandler<Model.UserWeaponParameterChangeList>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/{userWeaponId}/parameter_changes")), callback);

    public static void GetDockData(ReplyHandler<Model.DockData>? callback) =>
        RequestGet(Url("/docks/data"), callback);

    public static void RepairConfirmUserWeapon(int id, ReplyHandler<Model.RepairConfirmResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{id}/repair_confirm")), new RepairConfirmRequest(), callback);

    /// <summary>
    /// The weapon goes in the path, the dock and the emerald choice in the body: (7, 2, true) puts
    /// dock_sequence 2 and use_emerald true to "/user_weapons/7/repair".
    /// </summary>
    public static void RepairUserWeapon(int id, int dockSequence, bool useEmerald, ReplyHandler<Model.RepairResult>? callback) =>
        RequestPut(Url(Invariant($"/user_weapons/{id}/repair")), new RepairRequest { dock_sequence = dockSequence, use_emerald = useEmerald }, callback);

    /// <summary>
    /// First of two steps: the dock's sequence is sent here, and ExecuteDockOpen then takes a
    /// transaction id in its place.
    /// </summary>
    public static void ConfirmDockOpen(int sequence, ReplyHandler<ConfirmDockOpenResponse>? callback) =>
        RequestPost(Url("/dock_open/confirm"), new ConfirmDockOpenRequest { sequence = sequence }, callback);

    public static void ExecuteDockOpen(int transactionId, ReplyHandler<Model.DockOpenResult>? callback) =>
        RequestPost(Url("/dock_open/execute"), new DockOpenRequest { transaction_id = transactionId }, callback);

    public static void ReinforceUserWeapon(int id, int upLevel, ReplyHandler<Model.ReinforceResult>? callback) =>
        RequestPut(Url(Invariant($"/user_weapons/{id}/reinforce")), new ReinforceRequest { up_level = upLevel }, callback);

    /// <summary>
    /// The body is empty, so the weapon in the path is the only input, and there is no confirm call
    /// beside it.
    /// </summary>
    public static void EvolveUserWeapon(int userWeaponId, ReplyHandler<Model.EvolutionResult>? callback) =>
        RequestPut(Url(Invariant($"/user_weapons/{userWeaponId}/evolve")), new EvolutionUserWeaponRequest(), callback);

    public static void SupplyUserWeapon(int[]? id, ReplyHandler<Model.SupplyResult>? callback) =>
        RequestPut(Url("/user_weapons/supply"), new SupplyRequest { id = id }, callback);

    public static void UpdateUserWeaponSupplyOption(int userWeaponId, bool enableAutoSupply, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url(Invariant($"/user_weapons/{userWeaponId}/supply_option")), new UpdateUserWeaponSupplyOptionRequest { enable_auto_supply = enableAutoSupply }, callback);

    /// <summary>
    /// Sends the wanted state rather than a flip, so repeating a call with the same value asks for
    /// the same state.
    /// </summary>
    public static void FavoriteUserWeapon(int userWeaponId, bool value, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url(Invariant($"/user_weapons/{userWeaponId}/favorite")), new FavoriteUserWeaponRequest { value = value }, callback);

    /// <summary>
    /// The reply carries only the base fields, so a caller that shows the weapon lists has to
    /// update them itself or fetch them again.
    /// </summary>
    public static void TakeInAndOutFromDepot(int[]? inIds, int[]? outIds, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapon_depots/bulk_update"), new TakeInAndOutFromDepotRequest { in_ids = inIds, out_ids = outIds }, callback);

    public static void OpenUserWeaponCostume(int userWeaponId, int weaponCostumeId, ReplyHandler<Model.OpenUserWeaponCostumeResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/open_costume")), new OpenUserWeaponCostumeRequest { weapon_costume_id = weaponCostumeId }, callback);

    public static void ChangeUserWeaponCostume(int userWeaponId, int weaponId, int weaponCostumeId, ReplyHandler<Model.ChangeUserWeaponCostumeResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/change_costume")), new ChangeUserWeaponCostumeRequest { weapon_id = weaponId, weapon_costume_id = weaponCostumeId }, callback);

    public static void GetUserWeaponCostumeStatuses(int userWeaponId, ReplyHandler<Model.CostumeStatusList>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/{userWeaponId}/costume_statuses")), callback);

    public static void GetAwakeningTop(ReplyHandler<Model.AwakeningTop>? callback) =>
        RequestGet(Url("/awakening/top"), callback);

    public static void GetAwakenUserWeapons(ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url("/user_weapons/awakenable"), callback);

    /// <summary>
    /// The path is that of AwakenUserWeapon plus "/confirm", and both bodies are empty, so that
    /// suffix is what separates asking from doing.
    /// </summary>
    public static void ConfirmAwakenUserWeapon(int userWeaponId, ReplyHandler<Model.UserWeaponConfirmAwakenResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/awakenings/confirm")), new ConfirmAwakenUserWeaponRequest(), callback);

    public static void AwakenUserWeapon(int userWeaponId, ReplyHandler<Model.UserWeaponAwakenResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/awakenings")), new AwakenUserWeaponRequest(), callback);

    /// <summary>
    /// The receiving weapon is fixed and the reply lists weapons that can give to it: id 30 ends
    /// the path with "?to_user_weapon_id=30". GetTransmitTargetUserWeapons uses the same path with
    /// the opposite key, so the query key decides the direction.
    /// </summary>
    public static void GetTransmittableUserWeapons(int toUserWeaponId, ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/transmittable?to_user_weapon_id={toUserWeaponId}")), callback);

    /// <summary>
    /// Here the giving weapon is fixed and the reply lists the possible receivers.
    /// </summary>
    public static void GetTransmitTargetUserWeapons(int fromUserWeaponId, ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url(Invariant($"/user_weapons/transmittable?from_user_weapon_id={fromUserWeaponId}")), callback);

    /// <summary>
    /// Both weapons go in the body and neither in the path; TransmitUserWeapon must then get the
    /// same pair in the same order.
    /// </summary>
    public static void ConfirmTransmitUserWeapon(int fromUserWeaponId, int toUserWeaponId, ReplyHandler<Model.UserWeaponConfirmTransmitResult>? callback) =>
        RequestPost(Url("/user_weapons/transmits/confirm"), new ConfirmTransmitUserWeaponRequest { from_user_weapon_id = fromUserWeaponId, to_user_weapon_id = toUserWeaponId }, callback);

    public static void TransmitUserWeapon(int fromUserWeaponId, int toUserWeaponId, ReplyHandler<Model.UserWeaponTransmitResult>? callback) =>
        RequestPost(Url("/user_weapons/transmits"), new TransmitUserWeaponRequest { from_user_weapon_id = fromUserWeaponId, to_user_weapon_id = toUserWeaponId }, callback);

    public static void GetMaterializableUserWeapons(ReplyHandler<Model.UserWeaponList>? callback) =>
        RequestGet(Url("/user_weapons/materializable"), callback);

    /// <summary>
    /// The weapon is in the path and the material in the body; MaterializeUserWeapon takes both
    /// again, so pass it the values that were confirmed.
    /// </summary>
    public static void ConfirmMaterializeUserWeapon(int userWeaponId, int materialId, ReplyHandler<Model.UserWeaponConfirmMaterializeResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/materializations/confirm")), new ConfirmMaterializeUserWeaponRequest { material_id = materialId }, callback);

    public static void MaterializeUserWeapon(int userWeaponId, int materialId, ReplyHandler<Model.UserWeaponMaterializeResult>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/materializations")), new MaterializeUserWeaponRequest { material_id = materialId }, callback);
}
