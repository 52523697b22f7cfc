/*
 * Runs the quest screen from entry to standby and keeps what it knows in between. On entry,
 * OnPrepare moves the launch options into QuestFSM, which stores graph variables by name, and into
 * QuestData, which caches server replies; on standby, OnStandby quits a held room, hides the
 * canvases and clears both. Lookups in QuestData read only what its Set methods have stored and
 * give null, zero or an empty array when nothing is there. The id lists are built on request and
 * remembered, so they have to be rebuilt after a new reply or a changed filter.
 */
using Platform;
using Vorel;
using Vorel.Sort;

namespace Quest;

/// <summary>The quest screen's manager: graph variables, reply cache, loaded pictures and the two canvases.</summary>
public sealed class QuestManager : ScreenManager<QuestManager, QuestFSM, QuestData, QuestAsset, UI.BaseCanvas, QuestScene>
{
    public const string SceneName = "Quest";

    /// <summary>
    /// Assigned through Unity's serialized data; null! merely satisfies nullable checking. Standby
    /// cleanup calls it directly, so the component needs the reference set.
    /// </summary>
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.BaseCanvas? UIBase => UI;
    public static UI.FrontCanvas? UIFront => Instance?._frontCanvas;

    public UI.FrontCanvas Front => _frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Quest, Global.NavigationKey.Quest, Global.HideKey.Quest);

    // A room the player is still in is left before the screen forgets it.
    protected override void OnStandby()
    {
        var data = Parts.Data;
        // Sent first, while the room is still known. The empty callbacks mean the reply changes
        // nothing on this screen, which is cleaned up regardless.
        if (data.Room is { } room) ApiCall.QuitRoom(room.id, Replies.Handle<Model.EmptyResponse>(_ => { }, () => { }));
        data.Room = null;
        Parts.UI.HideAll();
        _frontCanvas.HideAll();
        Parts.State.Clear();
        data.Clear();
    }

    /// <summary>
    /// Moves each launch option to where the screen reads it: mostly graph variables, with the area
    /// search going to the data cache. It returns true in every case.
    /// </summary>
    protected override bool OnPrepare()
    {
        var (state, data, p) = (Parts.State, Parts.Data, SceneParameter.data.quest);
        state.KeepBgm = p.keepBgm;
        state.GuestEntry = p.guest;
        state.SelectAreaId = p.areaId;
        state.AutoSelectAreaID = p.autoAreaID;
        state.AutoEnterRoomNumber = p.autoEnterRoomNumber;
        state.SelectQuestId = p.questId;
        state.SelectEntryType = p.entryType;
        state.InitialDeckSequence = p.sequence;
        data.SearchAreaIds = p.searchAreaIds;
        data.SearchAreaName = p.searchAreaName;
        // The previous scene is suppressed for a tutee, even when the caller named one.
        state.PreviousScene = GameData.IsTutee ? SceneSendKey.None : p.previous;
        // Last on purpose: resetting earlier would copy defaults instead of the caller's options.
        // It also keeps this entry's choices from leaking into the next.
        p.Reset();
        return true;
    }
}

/// <summary>The quest screen's root: the canvases are switched by the graph's tasks, not by enabling the root.</summary>
public sealed class QuestScene : SceneRoot
{
    public bool IsLoad => Loading;
    public bool IsEnable => IsShown;

    protected override void OnEnableChanged(bool value) { }

    /// <summary>Runs the screen's graph again from standby while it stays the enabled screen (an invitation).</summary>
    public System.Collections.IEnumerator Restart()
    {
        // Nothing runs until the iterator is driven as a coroutine, and then it ends at once if
        // the screen is not shown.
        if (!IsShown) yield break;
        SetEnable(false);
        // Splits the disable from the reload across frames. SetEnable(true) comes only after
        // LoadStart, so the new load has begun before the screen is shown again.
        yield return null;
        LoadStart();
        SetEnable(true);
    }
}

/// <summary>The quest graph's variables by name.</summary>
public sealed class QuestFSM : ScreenGraphState
{
    /// <summary>
    /// Every variable's name is written out in both the getter and the setter, and the two must
    /// match, or a write would land in a different variable from the one read back. The type
    /// argument must likewise fit the value that is stored.
    /// </summary>
    public SceneSendKey PreviousScene { get => Get<SceneSendKey>("previous_scene"); set => Set("previous_scene", value); }
    public bool KeepBgm { get => Get<bool>("keep_bgm"); set => Set("keep_bgm", value); }
    public int FilterIndex { get => Get<int>("filter_index"); set => Set("filter_index", value); }
    public int UnlockAreaId { get => Get<int>("unlock_area_id"); set => Set("unlock_area_id", value); }
    public int SelectAreaId { get => Get<int>("select_area_id"); set => Set("select_area_id", value); }
    public int ScrollAreaId { get => Get<int>("scroll_area_id"); set => Set("scroll_area_id", value); }
    public int SelectQuestId { get => Get<int>("select_quest_id"); set => Set("select_quest_id", value); }
    public EntryType SelectEntryType { get => Get<EntryType>("select_entry_type"); set => Set("select_entry_type", value); }
    public int InitialDeckSequence { get => Get<int>("initial_deck_sequence"); set => Set("initial_deck_sequence", value); }
    public int SelectDeckSequence { get => Get<int>("select_deck_sequence"); set => Set("select_deck_sequence", value); }

    /// <summary>The lobby's deck a room being made goes out with: the owner's deck page takes it without asking again.</summary>
    public int RoomCreateDeck { get => Get<int>("room_create_deck"); set => Set("room_create_deck", value); }
    public int SelectRoomId { get => Get<int>("select_room_id"); set => Set("select_room_id", value); }
    public string? RoomNumber { get => Get<string>("room_number"); set => Set("room_number", value); }
    public string? AutoEnterRoomNumber { get => Get<string>("auto_enter_room_number"); set => Set("auto_enter_room_number", value); }
    public ApiCall.RoomCategory RoomCategory { get => Get<ApiCall.RoomCategory>("room_category"); set => Set("room_category", value); }
    public int RoomStampId { get => Get<int>("room_stamp_id"); set => Set("room_stamp_id", value); }
    public bool RoomCreateMode { get => Get<bool>("room_create_mode"); set => Set("room_create_mode", value); }
    public bool RoomEntry { get => Get<bool>("room_entry"); set => Set("room_entry", value); }
    public bool BattleEntry { get => Get<bool>("battle_entry"); set => Set("battle_entry", value); }
    public bool GuestEntry { get => Get<bool>("guest_entry"); set => Set("guest_entry", value); }
    public int GuestDeckSequence { get => Get<int>("guest_deck_sequence"); set => Set("guest_deck_sequence", value); }
    public bool AdventSchedule { get => Get<bool>("advent_schedule"); set => Set("advent_schedule", value); }
    public bool OpenDungeonMap { get => Get<bool>("open_dungeon_map"); set => Set("open_dungeon_map", value); }
    /// <summary>
    /// Both accessors use this exact spelling of the key; changing it in one of them would separate
    /// reads from writes.
    /// </summary>
    public int AutoSelectAreaID { get => Get<int>("auto_selet_area_id"); set => Set("auto_selet_area_id", value); }
    public bool ScenarioEntry { get => Get<bool>("scenario_entry"); set => Set("scenario_entry", value); }

    /// <summary>A guest and an owner keep separate deck choices for one visit.</summary>
    public int DeckSequence
    {
        // Picks the slot by the current GuestEntry, so that flag has to be right before the deck
        // is read or set. If a guest sets 3 while SelectDeckSequence is 1, the owner's choice is
        // still 1 after the flag is turned off.
        get => GuestEntry ? GuestDeckSequence : SelectDeckSequence;
        set
        {
            if (GuestEntry) GuestDeckSequence = value;
            else SelectDeckSequence = value;
        }
    }

    /// <summary>
    /// Resets the choices made during a visit. KeepBgm, GuestEntry, PreviousScene and
    /// AutoEnterRoomNumber keep their values until OnPrepare writes them again.
    /// </summary>
    public void Clear()
    {
        // The -1 marks no chosen filter index, apart from 0, which could be a real index.
        FilterIndex = -1; UnlockAreaId = 0; ScrollAreaId = 0; SelectAreaId = 0; SelectQuestId = 0;
        SelectEntryType = EntryType.None; SelectDeckSequence = 0; GuestDeckSequence = 0; InitialDeckSequence = 0; RoomCreateDeck = 0;
        SelectRoomId = 0; RoomNumber = null; RoomCategory = ApiCall.RoomCategory.Beginner; RoomStampId = 0;
        RoomCreateMode = false; RoomEntry = false; BattleEntry = false; AdventSchedule = false; OpenDungeonMap = false;
        AutoSelectAreaID = 0;
    }
}

/// <summary>The replies the quest screen fetched, with lookups and the filtered id lists its lists show.</summary>
public sealed class QuestData : ScreenData
{
    /// <summary>
    /// Filled from two replies, the area list and the advent schedule, and only ever added to or
    /// overwritten by id, so tags outlast Clear.
    /// </summary>
    private readonly Dictionary<int, Model.AreaTag> _areaTags = [];
    /// <summary>
    /// Keyed by filter id, so each filter tab has its own sort setting for the visit.
    /// </summary>
    private readonly Dictionary<int, AreaSort> _areaSorts = [];
    private DateTime _loadAreaTime;

    public Model.UserAreaAllList? AreaList { get; private set; }
    public Model.UserDungeonList? DungeonList { get; private set; }
    public Model.UserQuestList? QuestList { get; set; }
    public Model.RoomList? RoomList { get; private set; }
    public Model.Room? Room { get; set; }
    public Model.Stamp[]? Stamps { get; private set; }
    public Model.AdventScheduleList? ScheduleList { get; private set; }
    public AreaSort RoomSort { get; set; } = new();
    public int[] SortRoomIds { get; private set; } = [];
    /// <summary>
    /// The array CreateSortUserAreaIds built last; it does not follow later changes to AreaList or
    /// to the sort.
    /// </summary>
    public int[] SortUserAreaIds { get; private set; } = [];
    public int[] DeckSequences { get; private set; } = [];
    public int[]? SearchAreaIds { get; set; }
    public string? SearchAreaName { get; set; }

    public void SetUserAreaAllList(Model.UserAreaAllList list)
    {
        // Restarted with every stored list, so the elapsed seconds refer to the list now in
        // AreaList. They mean something only once a list has been stored.
        _loadAreaTime = Platform.Time.UtcNow;
        AreaList = list;
        // A missing tag array counts as empty and null entries are skipped, so an incomplete reply
        // still stores its usable tags.
        foreach (var tag in list.area_tags ?? []) if (tag is not null) _areaTags[tag.id] = tag;
    }

    public void SetAdventScheduleList(Model.AdventScheduleList list)
    {
        ScheduleList = list;
        foreach (var tag in list.area_tags ?? []) if (tag is not null) _areaTags[tag.id] = tag;
    }

    /// <summary>Seconds since the area list arrived; the area timers count from it.</summary>
    public float LoadAreaElapsedTimeInSeconds => (float)(Platform.Time.UtcNow - _loadAreaTime).TotalSeconds;

    public Model.UserArea? FindUserAreaByAreaId(int areaId) => AreaList?.user_areas?.FirstOrDefault(a => a?.area_id == areaId);
    /// <summary>
    /// Gives null for an unknown id, since the value type is a class.
    /// </summary>
    public Model.AreaTag? FindAreaTagById(int id) => _areaTags.GetValueOrDefault(id);

    public AreaSort GetAreaSort(int filterId)
    {
        // The first request for a filter id loads its setting from SortMenuData and keeps it;
        // later ones reuse that entry until SetAreaSort replaces it or Clear empties the table.
        if (!_areaSorts.TryGetValue(filterId, out var sort)) _areaSorts[filterId] = sort = SortMenuData.GetAreaSort(filterId);
        return sort;
    }

    public void SetAreaSort(int filterId, AreaSort sort)
    {
        // Updates the visit's copy and SortMenuData together, so lists built now and settings
        // loaded after Clear agree.
        _areaSorts[filterId] = sort;
        SortMenuData.SetAreaSort(filterId, sort);
    }

    /// <summary>The areas to list, in the server's order: no sorting happens here.</summary>
    public int[] CreateSortUserAreaIds(int filterId, bool isMulti)
    {
        var sort = GetAreaSort(filterId);
        // Null entries are dropped first because the later filters read the areas' members
        // directly. With no list stored the result is an empty array, not null.
        IEnumerable<Model.UserArea> areas = (AreaList?.user_areas ?? []).Where(a => a is not null)!;
        if (isMulti) areas = areas.Where(a => a.area?.is_multi == true);
        // Zero or a negative id means no tab filter. An area without filter ids counts as having
        // none, so it drops out once a tab is chosen.
        if (filterId > 0) areas = areas.Where(a => (a.area_filter_ids ?? []).Contains(filterId));
        // An empty set of sort filters skips this step. Otherwise one shared id decides: for an
        // area with filters 4 and 6 and a sort holding 6 and 8, exceptFilter removes the area and
        // the inclusive mode keeps it.
        if (sort.filterIds.Count > 0)
            areas = sort.exceptFilter
                ? areas.Where(a => !(a.area_filter_ids ?? []).Any(sort.filterIds.Contains))
                : areas.Where(a => (a.area_filter_ids ?? []).Any(sort.filterIds.Contains));
        return SortUserAreaIds = [.. areas.Select(a => a.area_id)];
    }

    public void SetOpenEventAreaResult(Model.OpenEventAreaResult result) => UserManager.SetOpenEventAreaResult(result);

    public void SetUserDungeonList(Model.UserDungeonList list)
    {
        DungeonList = list;
        // Only a positive version overwrites the global one, so a reply carrying 0 changes
        // nothing.
        if (list.veskar3_scenario_version > 0) GameData.ScenarioVersion = list.veskar3_scenario_version;
    }

    public Model.UserDungeon? FindUserDungeonByDungeonId(int id) => DungeonList?.user_dungeons?.FirstOrDefault(d => d?.dungeon_id == id);
    public void SetUserQuestList(Model.UserQuestList list) => QuestList = list;
    public Model.UserQuest? FindUserQuestByQuestId(int id) => QuestList?.user_quests?.FirstOrDefault(q => q?.quest_id == id);
    /// <summary>
    /// Zero stands for a missing item or missing list as well as for an actual quantity of 0.
    /// </summary>
    public int FindItemQuantityByItemId(int itemId) => QuestList?.item_quantities?.FirstOrDefault(q => q?.item_id == itemId)?.quantity ?? 0;

    public void SetUserDecks(Model.UserDeckData data)
    {
        UserData.SetUserDeckData(data);
        // Keeps the sequence numbers in the order the decks came and skips null decks, so
        // positions here need not match positions in user_decks.
        DeckSequences = [.. (data.user_decks ?? []).Where(d => d is not null).Select(d => d.sequence)];
    }

    /// <summary>
    /// Stamps are replaced along with the room, even by null, so stamps from an earlier room cannot
    /// be found afterwards.
    /// </summary>
    public void SetRoomCreateResult(Model.RoomCreateResult result) => (Room, Stamps) = (result.room, result.stamps);
    public void SetRoomEnterResult(Model.RoomEnterResult result) => (Room, Stamps) = (result.room, result.stamps);
    /// <summary>
    /// Leaves Stamps alone, so the set from creating or entering the room stays in use.
    /// </summary>
    public void UpdateRoom(Model.Room room) => Room = room;
    public Model.Stamp? FindStampById(int id) => Stamps?.FirstOrDefault(s => s?.id == id);
    public void SetRoomList(Model.RoomList list) => RoomList = list;
    public Model.Room? FindRoomById(int id) => RoomList?.rooms?.FirstOrDefault(r => r?.id == id);

    /// <summary>
    /// Without the guild flag every non-null room passes; with it only those marked
    /// guild_member_hosting do. The order of the reply is kept, and no room list gives an empty
    /// array.
    /// </summary>
    public int[] CreateSortRoomIds(bool guildMember) =>
        SortRoomIds = [.. (RoomList?.rooms ?? []).Where(r => r is not null && (!guildMember || r.guild_member_hosting)).Select(r => r.id)];

    /// <summary>
    /// Forgets the replies and the search, but not the area tags, the schedule or the id arrays
    /// built earlier. Room is only dropped here, so a quit request has to be sent beforehand.
    /// </summary>
    public void Clear()
    {
        AreaList = null; DungeonList = null; QuestList = null;
        RoomSort = SortMenuData.RoomAreaSort;
        RoomList = null; Room = null; Stamps = null; SearchAreaIds = null; SearchAreaName = null;
        // Makes the next GetAreaSort read SortMenuData again instead of reusing this visit's
        // entries.
        _areaSorts.Clear();
    }
}
