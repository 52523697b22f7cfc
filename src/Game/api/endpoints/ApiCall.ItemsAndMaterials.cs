/*
 * Turns item, crystal and workshop actions into single web requests on the shared ApiCall class. A
 * method builds its address with Url, puts the values of an action into a small request record,
 * and hands both to RequestGet, RequestPost or RequestPut. The methods return void, so the outcome
 * reaches the caller through the ReplyHandler. No state is kept between calls here, so an order
 * such as confirming a crush before doing it is up to the caller.
 */
using Vorel;
using static System.FormattableString;

/// <summary>Items, memory crystals and the workshop.</summary>
public static partial class ApiCall
{
    /// <summary>
    /// UseItem copies its three arguments in unchecked, so a quantity of 0 goes out as 0 and the
    /// caller has to keep it in range.
    /// </summary>
    public class UseItemRequest : ApiRequest
    {
        public int item_id;
        public int user_weapon_id;
        public int quantity;
    }

    public class ComposeItemRequest : ApiRequest
    {
        public int item_id;
        public int quantity;
    }

    public class EquipMaterialRequest : ApiRequest
    {
        public int user_material_id;
    }

    public class EquipMaterialsRequest : ApiRequest
    {
        /// <summary>
        /// Holds the caller's own array, not a copy, so leave it unchanged while the request is
        /// under way. The type allows null, which is passed on as null.
        /// </summary>
        public int[]? user_material_ids;
    }

    public class RemoveMaterialRequest : ApiRequest
    {
        public int user_material_id;
    }

    public class RemoveAllMaterialsRequest : ApiRequest
    {
    }

    /// <summary>
    /// Carries the wanted state and not a toggle, so sending true twice asks for the same state
    /// both times.
    /// </summary>
    public class ProtectMaterialRequest : ApiRequest
    {
        public bool protect;
    }

    public class FuseMaterialsRequest : ApiRequest
    {
        public int[]? material_user_material_ids;
    }

    public class ConfirmCrushMaterialRequest : ApiRequest
    {
        public int[]? user_material_ids;
    }

    public class CrushMaterialRequest : ApiRequest
    {
        public int[]? user_material_ids;
    }

    public class ComposeMaterialRequest : ApiRequest
    {
        public int material_recipe_id;
    }

    public class DrawSlotMachineRequest : ApiRequest
    {
        public int count;
    }

    public static void GetUserItems(ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url("/user_items"), callback);

    public static void GetComposableUserItems(ReplyHandler<Model.UserItemList>? callback) =>
        RequestGet(Url("/user_items/composable"), callback);

    public static void UseItem(int itemId, int userWeaponId, int quantity, ReplyHandler<Model.UseItemResult>? callback) =>
        RequestPost(Url("/user_items/use"), new UseItemRequest { item_id = itemId, user_weapon_id = userWeaponId, quantity = quantity }, callback);

    public static void ComposeItem(int itemId, int quantity, ReplyHandler<Model.ComposeItemResult>? callback) =>
        RequestPost(Url("/user_items/compose"), new ComposeItemRequest { item_id = itemId, quantity = quantity }, callback);

    public static void GetUserMaterials(ReplyHandler<Model.UserMaterialList>? callback) =>
        RequestGet(Url("/user_materials"), callback);

    /// <summary>
    /// The weapon goes into the path and the crystal into the body: weapon 12 with crystal 34 posts
    /// user_material_id 34 to /user_weapons/12/user_weapon_materials. Invariant formats the id the
    /// same way under any device culture.
    /// </summary>
    public static void EquipMaterial(int userWeaponId, int userMaterialId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_materials")), new EquipMaterialRequest { user_material_id = userMaterialId }, callback);

    /// <summary>
    /// The array type of the second argument selects this overload, and with it the bulk_update
    /// address. A bare null also lands here, since an int can't be null.
    /// </summary>
    public static void EquipMaterial(int userWeaponId, int[]? userMaterialIds, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_materials/bulk_update")), new EquipMaterialsRequest { user_material_ids = userMaterialIds }, callback);

    public static void RemoveMaterial(int userWeaponId, int userMaterialId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_materials/remove")), new RemoveMaterialRequest { user_material_id = userMaterialId }, callback);

    /// <summary>
    /// Clears one weapon, named in the path; the overload without an id names none. The body is a
    /// bare ApiRequest, as there is nothing more to send.
    /// </summary>
    public static void RemoveAllMaterials(int userWeaponId, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url(Invariant($"/user_weapons/{userWeaponId}/user_weapon_materials/remove_all_among")), new ApiRequest(), callback);

    public static void RemoveAllMaterials(ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPost(Url("/user_weapon_materials/remove_all"), new RemoveAllMaterialsRequest(), callback);

    /// <summary>The first argument carries the crystal's own id, whatever its name says; true locks it.</summary>
    public static void ProtectMaterial(int userWeaponId, bool protect, ReplyHandler<Model.EmptyResponse>? callback) =>
        RequestPut(Url(Invariant($"/user_materials/{userWeaponId}/protected")), new ProtectMaterialRequest { protect = protect }, callback);

    /// <summary>
    /// The path names the base crystal and the body the crystals to fuse into it, so the two must
    /// not be swapped: base 5 with 8 and 9 posts [8, 9] to /user_materials/5/fusions.
    /// </summary>
    public static void FuseMaterials(int baseUserMaterialId, int[]? materialUserMaterialIds, ReplyHandler<Model.MaterialFusionResult>? callback) =>
        RequestPost(Url(Invariant($"/user_materials/{baseUserMaterialId}/fusions")), new FuseMaterialsRequest { material_user_material_ids = materialUserMaterialIds }, callback);

    public static void GetMaterialPurityRanks(int userMaterialId, ReplyHandler<Model.MaterialPurityRankList>? callback) =>
        RequestGet(Url(Invariant($"/user_materials/{userMaterialId}/material_purity_ranks")), callback);

    public static void ConfirmCrushMaterials(int[]? userMaterialIds, ReplyHandler<Model.MaterialCrushConfirmResult>? callback) =>
        RequestPost(Url("/user_materials/crushes/confirm"), new ConfirmCrushMaterialRequest { user_material_ids = userMaterialIds }, callback);

    /// <summary>
    /// Takes the same kind of ids as ConfirmCrushMaterials, but no token ties the two requests
    /// together. Pass the ids that were confirmed, or the crush may differ from what the player
    /// agreed to.
    /// </summary>
    public static void CrushMaterials(int[]? userMaterialIds, ReplyHandler<Model.MaterialCrushResult>? callback) =>
        RequestPost(Url("/user_materials/crushes"), new CrushMaterialRequest { user_material_ids = userMaterialIds }, callback);

    public static void ComposeMaterial(int materialRecipeId, ReplyHandler<Model.MaterialCompositionResult>? callback) =>
        RequestPost(Url("/user_items/material_compositions"), new ComposeMaterialRequest { material_recipe_id = materialRecipeId }, callback);

    public static void GetMaterialRecipe(ReplyHandler<Model.MaterialRecipeList>? callback) =>
        RequestGet(Url("/material_recipes"), callback);

    public static void GetMaterialTop(ReplyHandler<Model.MaterialTop>? callback) =>
        RequestGet(Url("/materials/top"), callback);

    public static void GetFactoryTop(ReplyHandler<Model.FactoryTop>? callback) =>
        RequestGet(Url("/factory/top"), callback);

    public static void GetSlotMachines(ReplyHandler<Model.SlotMachineList>? callback) =>
        RequestGet(Url("/slot_machines"), callback);

    /// <summary>
    /// Machine 3 with a count of 10 is one post to /slot_machines/3/draw with count 10, not ten
    /// requests.
    /// </summary>
    public static void DrawSlotMachine(int slotMachineId, int count, ReplyHandler<Model.SlotMachineResult>? callback) =>
        RequestPost(Url(Invariant($"/slot_machines/{slotMachineId}/draw")), new DrawSlotMachineRequest { count = count }, callback);
}
