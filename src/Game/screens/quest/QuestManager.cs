/*
 * Ties the quest screen's lifecycle to its two stores: graph variables in QuestFSM and server
 * replies in QuestData. OnPrepare copies the pending launch options from SceneParameter into both
 * stores and then resets the options; OnStandby leaves a room still held, hides both canvases and
 * clears the stores. In between, the Set methods of QuestData take in replies and its Find and
 * Create methods read them back, so a reply has to be stored before its lookups give anything.
 * QuestScene.Restart takes the shown screen through disable, load and enable again.
 */
using Platform.Graphs;
using Platform;
using Vorel;
using Vorel.Sort;

namespace Quest;

/// <summary>The quest screen's manager: graph variables, reply cache, loaded pictures and the two canvases.</summary>
public sealed class QuestManager : ScreenManager<QuestManager, QuestFSM, QuestData, QuestAsset, UI.BaseCanvas, QuestScene>
{
    public const string SceneName = "Quest";

    /// <summary>
    /// Filled by Unity's serialization, so the null! only quiets the compiler. OnStandby uses the
    /// reference without a null check, so it has to be assigned on the component.
    /// </summary>
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.BaseCanvas? UIBase => UI;
    /// <summary>
    /// Null while there is no manager instance, so static callers have to allow for that.
    /// </summary>
    public static UI.FrontCanvas? UIFront => Instance?._frontCanvas;

    public UI.FrontCanvas Front => _frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Quest, Global.NavigationKey.Quest, Global.HideKey.Quest);

    // A room the player is still in is left before the screen forgets it.
    protected override void OnStandby()
    {
        var data = Parts.Data;
        // The id is read here because Room is nulled just below. Both callbacks are empty, so
        // nothing in the cleanup depends on how the request ends.
        if (data.Room is { } room) ApiCall.QuitRoom(room.id, Replies.Handle<Model.EmptyResponse>(_ => { }, () => { }));
        data.Room = null;
        Parts.UI.HideAll();
        _frontCanvas.HideAll();
        Parts.State.Clear();
        data.Clear();
    }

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
        // Only the requested deck is noted here. DeckSequence does not read InitialDeckSequence,
        // so the actual choice stays as it was until something sets it.
        state.InitialDeckSequence = p.sequence;
        data.SearchAreaIds = p.searchAreaIds;
        data.SearchAreaName = p.searchAreaName;
        // A tutee gets None whatever the caller asked for. For others an entry that names no
        // previous scene gets QuestMenu, the parameter's default.
        state.PreviousScene = GameData.IsTutee ? SceneSendKey.None : p.previous;
        // Has to follow the copies, since it wipes the fields they read; without it this entry's
        // options would apply again to a later entry that does not set them. The search id array
        // survives, because Reset only drops the parameter's own reference to it.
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
        // As an iterator, the method does nothing until a coroutine drives it. A screen that is
        // not shown is left alone, so a restart cannot bring up a hidden one.
        if (!IsShown) yield break;
        SetEnable(false);
        // Unity resumes the coroutine on a later frame, so the disabled state lasts past the
        // current one before loading begins.
        yield return null;
        LoadStart();
        SetEnable(true);
    }
}

/// <summary>The quest graph's variables by name.</summary>
public sealed class QuestFSM : ScreenGraphState
{
    /// <summary>
    /// Each GraphVar below fixes a variable's name and value type once, and the getter and setter
    /// of its property both go through it, so they cannot drift apart. The values are held by the
    /// base class, not in fields here.
    /// </summary>
    private static readonly GraphVar<SceneSendKey> PreviousSceneVar = new("previous_scene");
    public SceneSendKey PreviousScene { get => Get(PreviousSceneVar); set => Set(PreviousSceneVar, value); }
    private static readonly GraphVar<bool> KeepBgmVar = new("keep_bgm");
    public bool KeepBgm { get => Get(KeepBgmVar); set => Set(KeepBgmVar, value); }
    private static readonly GraphVar<int> FilterIndexVar = new("filter_index");
    public int FilterIndex { get => Get(FilterIndexVar); set => Set(FilterIndexVar, value); }
    private static readonly GraphVar<int> UnlockAreaIdVar = new("unlock_area_id");
    public int UnlockAreaId { get => Get(UnlockAreaIdVar); set => Set(UnlockAreaIdVar, value); }
    private static readonly GraphVar<int> SelectAreaIdVar = new("select_area_id");
    public int SelectAreaId { get => Get(SelectAreaIdVar); set => Set(SelectAreaIdVar, value); }
    private static readonly GraphVar<int> ScrollAreaIdVar = new("scroll_area_id");
    public int ScrollAreaId { get => Get(ScrollAreaIdVar); set => Set(ScrollAreaIdVar, value); }
    private static readonly GraphVar<int> SelectQuestIdVar = new("select_quest_id");
    public int SelectQuestId { get => Get(SelectQuestIdVar); set => Set(SelectQuestIdVar, value); }
    private static readonly GraphVar<EntryType> SelectEntryTypeVar = new("select_entry_type");
    public EntryType SelectEntryType { get => Get(SelectEntryTypeVar); set => Set(SelectEntryTypeVar, value); }
    private static readonly GraphVar<int> InitialDeckSequenceVar = new("initial_deck_sequence");
    public int InitialDeckSequence { get => Get(InitialDeckSequenceVar); set => Set(InitialDeckSequenceVar, value); }
    private static readonly GraphVar<int> SelectDeckSequenceVar = new("select_deck_sequence");
    public int SelectDeckSequence { get => Get(SelectDeckSequenceVar); set => Set(SelectDeckSequenceVar, value); }
    private static readonly GraphVar<int> RoomCreateDeckVar = new("room_create_deck");
    /// <summary>The lobby's deck a room being made goes out with: the owner's deck page takes it without asking again.</summary>
    public int RoomCreateDeck { get => Get(RoomCreateDeckVar); set => Set(RoomCreateDeckVar, value); }
    private static readonly GraphVar<int> SelectRoomIdVar = new("select_room_id");
    public int SelectRoomId { get => Get(SelectRoomIdVar); set => Set(SelectRoomIdVar, value); }
    private static readonly GraphVar<string> RoomNumberVar = new("room_number");
    public string? RoomNumber { get => Get(RoomNumberVar); set => Set(RoomNumberVar, value); }
    private static readonly GraphVar<string> AutoEnterRoomNumberVar = new("auto_enter_room_number");
    public string? AutoEnterRoomNumber { get => Get(AutoEnterRoomNumberVar); set => Set(AutoEnterRoomNumberVar, value); }
    private static readonly GraphVar<ApiCall.RoomCategory> RoomCategoryVar = new("room_category");
    public ApiCall.RoomCategory RoomCategory { get => Get(RoomCategoryVar); set => Set(RoomCategoryVar, value); }
    private static readonly GraphVar<int> RoomStampIdVar = new("room_stamp_id");
    public int RoomStampId { get => Get(RoomStampIdVar); set => Set(RoomStampIdVar, value); }
    private static readonly GraphVar<bool> RoomCreateModeVar = new("room_create_mode");
    public bool RoomCreateMode { get => Get(RoomCreateModeVar); set => Set(RoomCreateModeVar, value); }
    private static readonly GraphVar<bool> RoomEntryVar = new("room_entry");
    public bool RoomEntry { get => Get(RoomEntryVar); set => Set(RoomEntryVar, value); }
    private static readonly GraphVar<bool> BattleEntryVar = new("battle_entry");
    public bool BattleEntry { get => Get(BattleEntryVar); set => Set(BattleEntryVar, value); }
    private static readonly GraphVar<bool> GuestEntryVar = new("guest_entry");
    public bool GuestEntry { get => Get(GuestEntryVar); set => Set(GuestEntryVar, value); }
    private static readonly GraphVar<int> GuestDeckSequenceVar = new("guest_deck_sequence");
    public int GuestDeckSequence { get => Get(GuestDeckSequenceVar); set => Set(GuestDeckSequenceVar, value); }
    private static readonly GraphVar<bool> AdventScheduleVar = new("advent_schedule");
    public bool AdventSchedule { get => Get(AdventScheduleVar); set => Set(AdventScheduleVar, value); }
    private static readonly GraphVar<bool> OpenDungeonMapVar = new("open_dungeon_map");
    public bool OpenDungeonMap { get => Get(OpenDungeonMapVar); set => Set(OpenDungeonMapVar, value); }
    /// <summary>
    /// The string is the lookup key, spelled exactly as it stands; anything else that names this
    /// variable has to use the same spelling.
    /// </summary>
    private static readonly GraphVar<int> AutoSelectAreaIDVar = new("auto_selet_area_id");
    public int AutoSelectAreaID { get => Get(AutoSelectAreaIDVar); set => Set(AutoSelectAreaIDVar, value); }
    private static readonly GraphVar<bool> ScenarioEntryVar = new("scenario_entry");
    public bool ScenarioEntry { get => Get(ScenarioEntryVar); set => Set(ScenarioEntryVar, value); }

    /// <summary>A guest and an owner keep separate deck choices for one visit.</summary>
    public int DeckSequence
    {
        // GuestEntry is checked on every access, so flipping it switches to the other stored
        // number without overwriting either. With SelectDeckSequence 2 and GuestDeckSequence 5, a
        // guest reads 5 and an owner reads 2.
        get => GuestEntry ? GuestDeckSequence : SelectDeckSequence;
        set
        {
            if (GuestEntry) GuestDeckSequence = value;
            else SelectDeckSequence = value;
        }
    }

    /// <summary>
    /// PreviousScene, KeepBgm, GuestEntry and AutoEnterRoomNumber are not reset here; OnPrepare
    /// overwrites them on entry.
    /// </summary>
    public void Clear()
    {
        // FilterIndex goes to -1 where the other numbers go to 0, so a cleared filter can be told
        // from index 0.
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
    /// Shared by the area list and the advent schedule, so one lookup by id serves both. Clear does
    /// not empty it, and a later tag with the same id replaces the earlier one.
    /// </summary>
    private readonly Dictionary<int, Model.AreaTag> _areaTags = [];
    /// <summary>
    /// Sits in front of SortMenuData: GetAreaSort fills an entry on first use, SetAreaSort writes
    /// both, and Clear drops the entries so the next read goes back to SortMenuData.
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
    /// <summary>
    /// Holds the last result of CreateSortRoomIds. A new room list does not refresh it; the method
    /// has to be called again.
    /// </summary>
    public int[] SortRoomIds { get; private set; } = [];
    public int[] SortUserAreaIds { get; private set; } = [];
    public int[] DeckSequences { get; private set; } = [];
    public int[]? SearchAreaIds { get; set; }
    public string? SearchAreaName { get; set; }

    public void SetUserAreaAllList(Model.UserAreaAllList list)
    {
        // Taken together with the list so that elapsed time belongs to the reply in AreaList. A
        // list stored at 12:00:00 and read at 12:01:30 gives 90 seconds; before the first list
        // arrives the elapsed time has no meaning.
        _loadAreaTime = ServerClock.UtcNow;
        AreaList = list;
        foreach (var tag in list.area_tags ?? []) if (tag is not null) _areaTags[tag.id] = tag;
    }

    public void SetAdventScheduleList(Model.AdventScheduleList list)
    {
        ScheduleList = list;
        foreach (var tag in list.area_tags ?? []) if (tag is not null) _areaTags[tag.id] = tag;
    }

    /// <summary>Seconds since the area list arrived, on the server's clock; the areas' <c>time_left</c> count from it.</summary>
    public float LoadAreaElapsedTimeInSeconds => (float)(ServerClock.UtcNow - _loadAreaTime).TotalSeconds;

    /// <summary>
    /// Null covers three cases alike: no list stored, a reply without areas, and an id that is not
    /// in it.
    /// </summary>
    public Model.UserArea? FindUserAreaByAreaId(int areaId) => AreaList?.user_areas?.FirstOrDefault(a => a?.area_id == areaId);
    public Model.AreaTag? FindAreaTagById(int id) => _areaTags.GetValueOrDefault(id);

    public AreaSort GetAreaSort(int filterId)
    {
        if (!_areaSorts.TryGetValue(filterId, out var sort)) _areaSorts[filterId] = sort = SortMenuData.GetAreaSort(filterId);
        return sort;
    }

    public void SetAreaSort(int filterId, AreaSort sort)
    {
        // Both writes are needed: GetAreaSort answers from the dictionary once an entry exists,
        // while SortMenuData is what it falls back on after Clear.
        _areaSorts[filterId] = sort;
        SortMenuData.SetAreaSort(filterId, sort);
    }

    /// <summary>The areas to list, in the server's order: no sorting happens here.</summary>
    public int[] CreateSortUserAreaIds(int filterId, bool isMulti)
    {
        // The sort object is used here only for its filter ids and exceptFilter flag. The Where
        // steps below are lazy and run together when the result array is built, so they keep the
        // reply's order.
        var sort = GetAreaSort(filterId);
        IEnumerable<Model.UserArea> areas = (AreaList?.user_areas ?? []).Where(a => a is not null)!;
        if (isMulti) areas = areas.Where(a => a.area?.is_multi == true);
        // A link's area search lists those areas alone, whatever filter tab was chosen last.
        if (SearchAreaIds is { Length: > 0 } searched) areas = areas.Where(a => searched.Contains(a.area_id));
        else if (filterId > 0) areas = areas.Where(a => (a.area_filter_ids ?? []).Contains(filterId));
        // This applies on top of the search or tab filter. With areas 1 (filters 2 and 3), 2
        // (filter 3) and 3 (no filters), filterId 0, no search and sort.filterIds holding 2,
        // exceptFilter gives 2 and 3, and otherwise only 1 is left. An area without filters thus
        // passes the exclusion and fails the inclusion.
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
        // A version of zero or below is taken as not given and leaves the global scenario version
        // as it was.
        if (list.veskar3_scenario_version > 0) GameData.ScenarioVersion = list.veskar3_scenario_version;
    }

    public Model.UserDungeon? FindUserDungeonByDungeonId(int id) => DungeonList?.user_dungeons?.FirstOrDefault(d => d?.dungeon_id == id);
    public void SetUserQuestList(Model.UserQuestList list) => QuestList = list;
    public Model.UserQuest? FindUserQuestByQuestId(int id) => QuestList?.user_quests?.FirstOrDefault(q => q?.quest_id == id);
    /// <summary>
    /// Gives 0 both for an item the reply lists with quantity 0 and for one it does not list, or
    /// when no quest list is stored.
    /// </summary>
    public int FindItemQuantityByItemId(int itemId) => QuestList?.item_quantities?.FirstOrDefault(q => q?.item_id == itemId)?.quantity ?? 0;

    public void SetUserDecks(Model.UserDeckData data)
    {
        // The full decks go to UserData; only their sequence numbers are kept here, in reply
        // order. Decks 1, null and 4 give 1 and 4.
        UserData.SetUserDeckData(data);
        DeckSequences = [.. (data.user_decks ?? []).Where(d => d is not null).Select(d => d.sequence)];
    }

    /// <summary>
    /// Room and Stamps change together, so FindStampById looks in the set that came with the
    /// current room. UpdateRoom replaces the room alone and keeps those stamps.
    /// </summary>
    public void SetRoomCreateResult(Model.RoomCreateResult result) => (Room, Stamps) = (result.room, result.stamps);
    public void SetRoomEnterResult(Model.RoomEnterResult result) => (Room, Stamps) = (result.room, result.stamps);
    public void UpdateRoom(Model.Room room) => Room = room;
    public Model.Stamp? FindStampById(int id) => Stamps?.FirstOrDefault(s => s?.id == id);
    public void SetRoomList(Model.RoomList list) => RoomList = list;
    /// <summary>
    /// Searches the fetched list, not the joined Room, so it can give null for the room the player
    /// is in.
    /// </summary>
    public Model.Room? FindRoomById(int id) => RoomList?.rooms?.FirstOrDefault(r => r?.id == id);

    /// <summary>
    /// With rooms 7 (hosted by a guild member), null and 9, false gives 7 and 9 and true gives only
    /// 7. The result is also kept in SortRoomIds.
    /// </summary>
    public int[] CreateSortRoomIds(bool guildMember) =>
        SortRoomIds = [.. (RoomList?.rooms ?? []).Where(r => r is not null && (!guildMember || r.guild_member_hosting)).Select(r => r.id)];

    /// <summary>
    /// Drops the room without telling the server, which is why OnStandby sends the quit request
    /// first. The tag table, the schedule and the last built id arrays are left in place.
    /// </summary>
    public void Clear()
    {
        AreaList = null; DungeonList = null; QuestList = null;
        // Taken anew from SortMenuData, so the next visit starts from the setting held there.
        RoomSort = SortMenuData.RoomAreaSort;
        RoomList = null; Room = null; Stamps = null; SearchAreaIds = null; SearchAreaName = null;
        _areaSorts.Clear();
    }
}
