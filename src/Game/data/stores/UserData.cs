/*
 * Keeps what the player owns in arrays, finds entries through dictionaries that map an id to an
 * array position, and answers which deck, pattern or girl uses a thing. Static methods take a
 * server reply, replace or merge the arrays, rebuild the position indexes, and only then relink
 * the references between objects, because relinking after a stale index would reach the wrong
 * entries. Lookups read the same indexes and give null for an unknown key. Material moves also
 * reset the time of the skill categories, which makes the next timed refresh ask the server again.
 */
using System.Collections;
using Model;
using Platform;

namespace Vorel;

/// <summary>
/// The player's owned things as the server last sent them (decks, deck patterns, jobs, girls, pictures,
/// materials, weapon rooms, skill categories), each list with id-to-position indexes and the in-use indexes
/// (which decks and patterns hold a girl, job or picture; which girl carries a material). After every change
/// references are re-linked to the one object each list holds for an identity, so an edit shows everywhere.
/// </summary>
public sealed partial class UserData : Behaviour
{
    /// <summary>
    /// Minutes for which the stored skill categories count as fresh; LateUpdateUserSkillCategories
    /// compares their age with it.
    /// </summary>
    public const double UserSkillCategoriesUpdateCacheTotaMinute = 10.0;
    /// <summary>
    /// Shared answer for a key with no uses, so callers of the in-use lists can loop without a null
    /// check.
    /// </summary>
    public static readonly IReadOnlyList<int> EmptyIntArray = [];

    private static SceneStore<UserData> _store;

    /// <summary>
    /// Null until a reply fills it, and single slots may be null too. The indexes below hold
    /// positions in these arrays, so replacing, shortening or reordering an array calls for
    /// rebuilding its index.
    /// </summary>
    private UserDeck?[]? _user_decks;
    private UserDeckPattern?[]? _user_deck_patterns;
    private UserJob?[]? _user_jobs;
    private UserWeapon?[]? _user_weapons;
    private UserPicture?[]? _user_pictures;
    private UserMaterial?[]? _user_materials;
    private WeaponRoom?[]? _weapon_rooms;
    /// <summary>
    /// Keyed by user_weapon_id and swapped as a whole for each reply, so a reader still holding the
    /// old map does not see it change.
    /// </summary>
    private Dictionary<int, UserSkillCategory> _userSkillCategories = [];

    /// <summary>
    /// Values here are array positions, not ids. Decks have two indexes over one array, by sequence
    /// and by id, and both must match the current array.
    /// </summary>
    private readonly Dictionary<int, int> _userDeckSequenceIndexes = [];
    private readonly Dictionary<int, int> _userDeckIdIndexes = [];
    private readonly Dictionary<int, int> _userDeckPatternIdIndexes = [];
    private readonly Dictionary<int, int> _userWeaponIdIndexes = [];
    private readonly Dictionary<int, int> _userWeaponBaseIdIndexes = [];
    private readonly Dictionary<int, int> _userJobJobIdIndexes = [];
    private readonly Dictionary<int, int> _userPicturePictureIdIndexes = [];
    private readonly Dictionary<int, int> _userMaterialIdIndexs = [];
    private readonly Dictionary<int, int> _weaponRoomIdIndexs = [];
    /// <summary>
    /// Keyed by the girl's base id with a single deck sequence as value, while the pattern index
    /// beside it holds a list because one girl may stand in several patterns.
    /// </summary>
    private readonly Dictionary<int, int> _weaponEquipDeckSequences = [];
    private readonly Dictionary<int, List<int>> _weaponEquipDeckPatternSequences = [];
    private readonly Dictionary<int, List<int>> _jobEquipDeckSequences = [];
    private readonly Dictionary<int, List<int>> _jobEquipDeckPatternSequences = [];
    private readonly Dictionary<int, List<int>> _pictureEquipDeckSequences = [];
    /// <summary>
    /// From a material's id to the base id of the girl who carries it; a missing entry reads as 0,
    /// which means no carrier.
    /// </summary>
    private readonly Dictionary<int, int> _materialEquipWeaponBaseIds = [];
    /// <summary>
    /// The default value lies so far in the past that the age test fails at once, so default
    /// doubles as "ask again".
    /// </summary>
    private DateTime _userSkillCategoriesUpdateTime;

    /// <summary>
    /// The static members fetch the store at call time, so after Reset they work on the fresh one.
    /// Methods with several steps keep it in a local to stay on one store throughout.
    /// </summary>
    public static UserData Instance => _store.Get(nameof(UserData));

    /// <summary>A fresh, empty store (a new session).</summary>
    public static void Reset() => _store.Reset();

    // ---- lists ----

    public static UserDeck?[] UserDecks => Instance._user_decks ?? [];
    /// <summary>
    /// Before the first reply this is an empty array that is not stored, so writing to it has no
    /// lasting effect. Afterwards it is the held array itself, whose slots can be null.
    /// </summary>
    public static UserDeckPattern?[] UserDeckPatterns => Instance._user_deck_patterns ?? [];
    public static UserJob?[] UserJobs => Instance._user_jobs ?? [];
    public static UserWeapon?[] UserWeapons => Instance._user_weapons ?? [];
    public static UserPicture?[] UserPictures => Instance._user_pictures ?? [];
    public static UserMaterial?[] UserMaterials => Instance._user_materials ?? [];
    public static WeaponRoom?[] WeaponRooms => Instance._weapon_rooms ?? [];
    public static IReadOnlyDictionary<int, UserSkillCategory> UserSkillCategories => Instance._userSkillCategories;

    // ---- lookups ----

    private static T? At<T>(T?[]? list, Dictionary<int, int> index, int key) where T : class =>
        list is not null && index.TryGetValue(key, out var p) && (uint)p < (uint)list.Length ? list[p] : null;

    /// <summary>
    /// The lookups go through At, which needs both an index entry and a position inside the array.
    /// Its unsigned comparison rejects negative and too large positions in one test: -1 becomes
    /// 4294967295, which is beyond any length.
    /// </summary>
    public static UserDeck? FindUserDeckBySequence(int sequence) => At(Instance._user_decks, Instance._userDeckSequenceIndexes, sequence);
    public static UserDeck? FindUserDeckById(int id) => At(Instance._user_decks, Instance._userDeckIdIndexes, id);
    public static UserDeckPattern? FindUserDeckPatternById(int id) => At(Instance._user_deck_patterns, Instance._userDeckPatternIdIndexes, id);
    public static UserWeapon? FindUserWeaponById(int id) => At(Instance._user_weapons, Instance._userWeaponIdIndexes, id);
    /// <summary>
    /// Goes by base id, the key that the in-use indexes and the material methods also take, and not
    /// by the id of the player's own record.
    /// </summary>
    public static UserWeapon? FindUserWeaponByBaseId(int baseId) => At(Instance._user_weapons, Instance._userWeaponBaseIdIndexes, baseId);
    public static UserJob? FindUserJobByJobId(int jobId) => At(Instance._user_jobs, Instance._userJobJobIdIndexes, jobId);
    public static UserPicture? FindUserPictureByPictureId(int pictureId) => At(Instance._user_pictures, Instance._userPicturePictureIdIndexes, pictureId);
    public static UserMaterial? FindUserMaterialById(int id) => At(Instance._user_materials, Instance._userMaterialIdIndexs, id);
    public static WeaponRoom? FindWeaponRoomById(int id) => At(Instance._weapon_rooms, Instance._weaponRoomIdIndexs, id);

    /// <summary>
    /// Translates the weapon id to its base id through the master data first, so different weapon
    /// ids with the same base_id find the same girl. An id unknown to the master data gives null.
    /// </summary>
    public static UserWeapon? FindUserWeaponByWeaponId(int weaponId) =>
        MasterData.GetWeapon(weaponId) is { } master ? FindUserWeaponByBaseId(master.base_id) : null;

    // ---- in use ----

    public static int WeaponEquipDeckSequence(int baseId) => Instance._weaponEquipDeckSequences.GetValueOrDefault(baseId);
    /// <summary>
    /// The returned list is the held one, not a copy, so its content can change with a later reply.
    /// </summary>
    public static IReadOnlyList<int> WeaponEquipDeckPatternSequence(int baseId) => Instance._weaponEquipDeckPatternSequences.GetValueOrDefault(baseId) ?? EmptyIntArray;
    public static IReadOnlyList<int> JobEquipDeckSequence(int jobId) => Instance._jobEquipDeckSequences.GetValueOrDefault(jobId) ?? EmptyIntArray;
    public static IReadOnlyList<int> JobEquipDeckPatternSequence(int jobId) => Instance._jobEquipDeckPatternSequences.GetValueOrDefault(jobId) ?? EmptyIntArray;
    public static IReadOnlyList<int> PictureEquipDeckSequence(int pictureId) => Instance._pictureEquipDeckSequences.GetValueOrDefault(pictureId) ?? EmptyIntArray;
    /// <summary>
    /// Returns 0 when no girl carries the material, which is why EquipMaterial tests for a value
    /// above 0.
    /// </summary>
    public static int MaterialEquipWeaponBaseId(int userMaterialId) => Instance._materialEquipWeaponBaseIds.GetValueOrDefault(userMaterialId);

    // ---- storing replies ----

    public static void SetUserDeckData(UserDeckData data)
    {
        // Here the four lists are replaced whole, so old positions no longer hold. The indexes are
        // rebuilt first and the relinking follows, since it depends on them.
        var s = Instance;
        s._user_decks = data.user_decks;
        s._user_jobs = data.user_jobs;
        s._user_weapons = data.user_weapons;
        s._user_pictures = data.user_pictures;
        s.RebuildDecks();
        s.RebuildWeapons();
        Rebuild(s._userJobJobIdIndexes, s._user_jobs, j => j.job_id);
        Rebuild(s._userPicturePictureIdIndexes, s._user_pictures, p => p.picture_id);
        s.RelinkDecks();
        // Materials are collected from the girls who carry them and merged, not assigned, because
        // this reply is not treated as the full material list.
        s.MergeMaterials(CarriedMaterials(s._user_weapons), relink: true);
    }

    /// <summary>
    /// The Update methods merge a partial reply into the held list, whereas SetUserDeckData
    /// replaces the lists.
    /// </summary>
    public static void UpdateUserDeck(UserDeck?[]? decks) => Instance.MergeDecks(decks);
    public static void UpdateUserWeapons(UserWeapon?[]? weapons) => Instance.MergeWeapons(weapons, relink: true);
    public static void UpdateUserJobs(UserJob?[]? jobs) => Instance.MergeJobs(jobs, relink: true);
    public static void UpdateUserPictures(UserPicture?[]? pictures) => Instance.MergePictures(pictures, relink: true);
    public static void UpdateUserMaterials(UserMaterial?[]? materials) => Instance.MergeMaterials(materials, relink: true);

    public static void SetUserDeckPatternList(UserDeckPatternList list)
    {
        var s = Instance;
        // Only the patterns are replaced; the girls, jobs and materials found inside them are
        // merged into the lists already held.
        s._user_deck_patterns = list.user_deck_patterns;
        Rebuild(s._userDeckPatternIdIndexes, s._user_deck_patterns, p => p.id);
        var patterns = s._user_deck_patterns ?? [];
        // Flattens the girls of all patterns into one array. Null patterns add nothing, but null
        // slots stay in, and a girl used in two patterns appears twice.
        var girls = patterns.SelectMany(p => p?.user_weapons ?? []).ToArray();
        // Relinking is switched off for these three merges and done once at the end, when girls,
        // jobs and materials are all in place.
        s.MergeWeapons(girls, relink: false);
        s.MergeJobs([.. patterns.SelectMany(p => p?.user_jobs ?? [])], relink: false);
        s.MergeMaterials(CarriedMaterials(girls), relink: false);
        s.RelinkDecks();
        s.RelinkMaterials();
    }

    public static void SetUserDeckConditionList(UserDeckConditionList list)
    {
        foreach (var c in list.user_deck_conditions ?? [])
        {
            // A condition for a sequence that is not held is dropped; it does not create a deck.
            if (c is null || FindUserDeckBySequence(c.sequence) is not { } deck) continue;
            // Changes the held deck in place, so no index or link has to be renewed.
            deck.can_quest = c.can_quest;
            deck.condition_error_messages = c.condition_error_messages;
        }
    }

    /// <summary>
    /// A reply without a list counts as an empty one and clears the held materials.
    /// </summary>
    public static void SetUserMaterialList(UserMaterialList list) => SetUserMaterialList(list.user_materials ?? []);

    public static void SetUserMaterialList(IEnumerable<UserMaterial?> materials)
    {
        var s = Instance;
        // Copies into a new array, so later changes to the caller's collection do not upset the
        // positions indexed next.
        s._user_materials = [.. materials];
        Rebuild(s._userMaterialIdIndexs, s._user_materials, m => m.id);
        s.RelinkMaterials();
    }

    /// <summary>A girl still carrying a deleted material keeps her own record of it until her next reply.</summary>
    public static void DeleteUserMaterialIds(int[]? ids)
    {
        if (ids is not { Length: > 0 }) return;
        var s = Instance;
        var gone = ids.ToHashSet();
        // Null slots are kept. Removing an entry shifts those behind it: with three materials,
        // deleting position 1 moves position 2 to 1, so the index must be rebuilt before
        // relinking.
        s._user_materials = Array.FindAll(s._user_materials ?? [], m => m is null || !gone.Contains(m.id));
        Rebuild(s._userMaterialIdIndexs, s._user_materials, m => m.id);
        s.RelinkMaterials();
    }

    public static void SetWeaponRooms(WeaponRoom?[]? rooms)
    {
        // The array is held as passed, and SetWeaponRoom may later write into it. Null is allowed
        // and reads as an empty list.
        Instance._weapon_rooms = rooms;
        Rebuild(Instance._weaponRoomIdIndexs, rooms, r => r.id);
    }

    /// <summary>Replaces the held room of that id in place, or adds the room at the end.</summary>
    public static void SetWeaponRoom(int id, WeaponRoom? room)
    {
        if (room is null) return;
        var s = Instance;
        // The position is checked against the array as well, so a stale entry leads to adding the
        // room and not to an exception.
        if (s._weapon_rooms is { } rooms && s._weaponRoomIdIndexs.TryGetValue(id, out var p) && (uint)p < (uint)rooms.Length)
        {
            rooms[p] = room;
            return;
        }
        // Builds a new array one longer, so with two rooms held the new one lands at position 2.
        // Its entry is stored under the id argument while SetWeaponRooms indexes by the room's own
        // id, so callers should pass the same value.
        s._weapon_rooms = [.. s._weapon_rooms ?? [], room];
        s._weaponRoomIdIndexs[id] = s._weapon_rooms.Length - 1;
    }

    public static void SetLikeCount(int id, int count)
    {
        // A count for a room that is not held is ignored.
        if (FindWeaponRoomById(id) is { } room) room.like_count = count;
    }

    // ---- materials on girls ----

    public static void EquipMaterial(int baseId, int userMaterialId)
    {
        // Both are looked up before anything changes, so an unknown girl or material leaves all as
        // it was.
        var girl = FindUserWeaponByBaseId(baseId);
        var material = FindUserMaterialById(userMaterialId);
        if (girl is null || material is null) return;
        // A material sits on one girl at a time, so it is taken off its present carrier before it
        // is added. If that carrier is the target girl herself, this keeps her from carrying it
        // twice.
        var carrier = MaterialEquipWeaponBaseId(userMaterialId);
        if (carrier > 0 && FindUserWeaponByBaseId(carrier) is { } carrierGirl) carrierGirl.RemoveMaterial(material);
        girl.AddMaterial(material);
        // Runs after both girls are edited, so the links are drawn from the finished state.
        Instance.RelinkMaterials();
        ClearUserSkillCategoriesUpdateCache();
    }

    public static void RemoveMaterial(int baseId, int userMaterialId)
    {
        var girl = FindUserWeaponByBaseId(baseId);
        var material = FindUserMaterialById(userMaterialId);
        if (girl is null || material is null) return;
        // The material stays in the player's list; only the girl's hold on it ends.
        girl.RemoveMaterial(material);
        Instance.RelinkMaterials();
        ClearUserSkillCategoriesUpdateCache();
    }

    public static void RemoveAllMaterials(int baseId)
    {
        if (FindUserWeaponByBaseId(baseId) is not { } girl) return;
        girl.RemoveAllMaterials();
        Instance.RelinkMaterials();
        ClearUserSkillCategoriesUpdateCache();
    }

    // ---- deck upload ----

    public static ApiCall.UpdateUserDecksRequest CreateUpdateUserDecksRequest()
    {
        var decks = new List<ApiCall.UpdateUserDeckRequest>();
        foreach (var deck in UserDecks)
        {
            if (deck is null) continue;
            // Must come before the slots are read: positions 0 to 2 are used below with no null or
            // length check on the arrays. It works on the held deck itself.
            deck.EnlargePairArray();
            // An empty slot is sent as id 0 and keeps its place, so a deck with girls only in
            // slots 1 and 3 uploads 0 for slot 2.
            var w = deck.user_weapons!;
            var j = deck.user_jobs!;
            var p = deck.user_pictures!;
            decks.Add(new ApiCall.UpdateUserDeckRequest
            {
                deck_type = deck.deck_type,
                sequence = deck.sequence,
                user_job_id1 = j[0]?.id ?? 0,
                user_job_id2 = j[1]?.id ?? 0,
                user_job_id3 = j[2]?.id ?? 0,
                user_weapon_id1 = w[0]?.id ?? 0,
                user_weapon_id2 = w[1]?.id ?? 0,
                user_weapon_id3 = w[2]?.id ?? 0,
                user_picture_id1 = p[0]?.id ?? 0,
                user_picture_id2 = p[1]?.id ?? 0,
                user_picture_id3 = p[2]?.id ?? 0,
            });
        }
        return new ApiCall.UpdateUserDecksRequest { user_decks = [.. decks] };
    }

    // ---- skill categories ----

    private static readonly EngineSlot<Action<ReplyHandler<EmptyResponse>>> SendUpdateSkillCategoriesSlot = new(ApiCall.UpdateUserSkillCategory);

    /// <summary>The server calls of the refresh; tests replace them.</summary>
    internal static Action<ReplyHandler<EmptyResponse>> SendUpdateSkillCategories { get => SendUpdateSkillCategoriesSlot.Value; set => SendUpdateSkillCategoriesSlot.Value = value; }

    /// <summary>
    /// The second half of the refresh: FetchSkillCategories uses it to read the list after the
    /// update call has succeeded.
    /// </summary>
    private static readonly EngineSlot<Action<ReplyHandler<UserSkillCategoryList>>> SendGetSkillCategoriesSlot = new(ApiCall.GetUserSkillCategory);

    internal static Action<ReplyHandler<UserSkillCategoryList>> SendGetSkillCategories { get => SendGetSkillCategoriesSlot.Value; set => SendGetSkillCategoriesSlot.Value = value; }

    /// <summary>Asks the server again when the categories are older than 10 minutes (or were reset or never came).</summary>
    public static void LateUpdateUserSkillCategories()
    {
        // The absolute difference also treats a stored time 10 or more minutes ahead of the clock
        // as stale. At 9.5 minutes the call returns, at exactly 10 it asks.
        if (Math.Abs((ServerClock.UtcNow - Instance._userSkillCategoriesUpdateTime).TotalMinutes) < UserSkillCategoriesUpdateCacheTotaMinute) return;
        // Either failure leaves the time unset, so the next call asks again.
        SendUpdateSkillCategories(Replies.Handle<EmptyResponse>(_ => Coroutine.Start(FetchSkillCategories()), static () => { }));
    }

    /// <summary>
    /// Keeps the categories themselves, so readers still see the old ones until the new reply
    /// arrives.
    /// </summary>
    public static void ClearUserSkillCategoriesUpdateCache() => Instance._userSkillCategoriesUpdateTime = default;

    private static IEnumerator FetchSkillCategories()
    {
        // The deadline is taken when the coroutine first runs, not when it is created. It then
        // yields frame by frame until the clock has advanced by 2, which puts a pause between the
        // update and the read.
        var until = Time.TimeSinceStart + 2f;
        while (Time.TimeSinceStart < until) yield return null;
        SendGetSkillCategories(Replies.Handle<UserSkillCategoryList>(SetUserSkillCategoryList, static () => { }));
    }

    /// <summary>Replaces the categories (a later duplicate wins); a list with any category restarts the 10 minutes.</summary>
    public static void SetUserSkillCategoryList(UserSkillCategoryList list)
    {
        // Filled completely before it is stored, so readers do not meet a half-built map.
        var map = new Dictionary<int, UserSkillCategory>();
        foreach (var c in list.user_skill_categories ?? [])
            if (c is not null) map[c.user_weapon_id] = c;
        Instance._userSkillCategories = map;
        // An empty reply does replace the map but leaves the time alone, so a stale state stays
        // stale and is asked for again. Without a current engine the server clock is not read.
        if (map.Count > 0 && Engine.HasCurrent) Instance._userSkillCategoriesUpdateTime = ServerClock.UtcNow;
    }
}
