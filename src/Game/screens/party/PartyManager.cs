/*
 * Carries a party-screen visit from entry to exit. PartyManager.OnPrepare copies the sender's
 * parameter into two stores: PartyFSM, the graph variables that panels write and tasks poll, and
 * PartyData, the sorts, candidate ids and way back. ActionLoad then stores the deck data and moves
 * Entrance into PartyState, which selects the mode. OnStandby hides the canvases and empties both
 * stores, so it must not run between OnPrepare and the end of the visit.
 */
using Platform.Graphs;
using Model;
using Platform;
using Vorel;
using Vorel.Sort;

namespace Party;

/// <summary>The deck tab shown; None is the overview tab.</summary>
public enum PairType
{
    /// <summary>
    /// The deck view passes these numbers to its animator's "equip_pair_type" and plays the state
    /// named after the member, so a renumbered or renamed member needs the same change in the
    /// animator.
    /// </summary>
    None = 0,
    Weapon = 1,
    Job = 2,
    Picture = 3,
}

public static class Constants
{
    /// <summary>The deck of sequence 1 is the area-battle deck.</summary>
    public const int AreaBattleDeckSequence = 1;

    public const int Positions = UserDeck.PairMaximum;

    /// <summary>
    /// Page counts round up, so 7 slots make (7 + 3 - 1) / 3 = 3 pages, and page 2 starts at slot
    /// index 6.
    /// </summary>
    public const int DecksPerPage = 3;
}

/// <summary>The party screen's root: ready once the deck data has arrived.</summary>
public sealed class PartyScene : SceneRoot
{
    public PartyScene() => Key = SceneSendKey.Party;

    // The graph's tasks decide which canvas shows; leaving hides them all at once.
    protected override void OnEnableChanged(bool value)
    {
        if (value) return;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}

/// <summary>The party graph's blackboard, by the names the authored graph declares.</summary>
public sealed class PartyFSM : ScreenGraphState
{
    private static readonly GraphVar<PartyState> PartyStateVar = new("party_state");
    public PartyState PartyState { get => Get(PartyStateVar); set => Set(PartyStateVar, value); }
    private static readonly GraphVar<PartyState> EntranceVar = new("entrance");
    /// <summary>
    /// The mode asked for on entry. It stays unchanged afterwards, so Back from supply can tell
    /// whether to leave the screen or return to formation.
    /// </summary>
    public PartyState Entrance { get => Get(EntranceVar); set => Set(EntranceVar, value); }
    private static readonly GraphVar<bool> KeepBgmVar = new("keep_bgm");
    public bool KeepBgm { get => Get(KeepBgmVar); set => Set(KeepBgmVar, value); }
    private static readonly GraphVar<SceneSendKey> PreviousSceneVar = new("previous_scene");
    public SceneSendKey PreviousScene { get => Get(PreviousSceneVar); set => Set(PreviousSceneVar, value); }
    private static readonly GraphVar<int> DeckSequenceVar = new("deck_sequence");
    /// <summary>
    /// Deck buttons only write this; the running task compares it with its own copy on each update
    /// and refreshes the panels. 0 fits no chosen deck, and ActionLoad replaces a sequence it
    /// cannot find with the first held deck's.
    /// </summary>
    public int DeckSequence { get => Get(DeckSequenceVar); set => Set(DeckSequenceVar, value); }
    private static readonly GraphVar<int> DeckPositionVar = new("deck_position");
    /// <summary>
    /// Counts from 1, so position 1 is index 0 of the deck's arrays; 0 means no position is chosen.
    /// </summary>
    public int DeckPosition { get => Get(DeckPositionVar); set => Set(DeckPositionVar, value); }
    private static readonly GraphVar<PairType> EquipPairTypeVar = new("equip_pair_type");
    public PairType EquipPairType { get => Get(EquipPairTypeVar); set => Set(EquipPairTypeVar, value); }
    private static readonly GraphVar<int> EquipPairIdVar = new("equip_pair_id");
    /// <summary>
    /// For a weapon this is the weapon_base_id, not the id of the owned copy.
    /// </summary>
    public int EquipPairId { get => Get(EquipPairIdVar); set => Set(EquipPairIdVar, value); }
    private static readonly GraphVar<bool> SupplyExecuteVar = new("supply_execute");
    public bool SupplyExecute { get => Get(SupplyExecuteVar); set => Set(SupplyExecuteVar, value); }
    private static readonly GraphVar<bool> SupplyCalculateCostVar = new("supply_calculate_cost");
    /// <summary>
    /// A one-shot request: ActionSupplySelect lowers it before recalculating, so several ticks
    /// within one update cost a single calculation.
    /// </summary>
    public bool SupplyCalculateCost { get => Get(SupplyCalculateCostVar); set => Set(SupplyCalculateCostVar, value); }

    private static readonly GraphVar<List<int>> SupplyUserWeaponIdsVar = new("supply_user_weapon_ids");
    /// <summary>
    /// Ids of owned weapons, unlike EquipPairId. The list is emptied in place rather than replaced.
    /// </summary>
    public List<int> SupplyUserWeaponIds => GetList(SupplyUserWeaponIdsVar);

    private static readonly GraphVar<int> SkillDeckSequenceVar = new("skill_deck_sequence");
    public int SkillDeckSequence { get => Get(SkillDeckSequenceVar); set => Set(SkillDeckSequenceVar, value); }


    /// <summary>
    /// Entrance, KeepBgm and PreviousScene are not reset here because OnPrepare assigns them
    /// whatever the entry holds.
    /// </summary>
    public void Clear()
    {
        DeckSequence = 0;
        DeckPosition = 0;
        EquipPairId = 0;
        EquipPairType = PairType.None;
        SupplyUserWeaponIds.Clear();
    }
}

/// <summary>What the party screen keeps for one visit: the working sorts, the candidate lists and the entry's settings.</summary>
public sealed class PartyData : ScreenData
{
    public Vorel.Sort.WeaponSort WeaponSort { get; set; } = new();
    public Vorel.Sort.JobSort JobSort { get; set; } = new();
    public Vorel.Sort.PictureSort PictureSort { get; set; } = new();
    /// <summary>
    /// A field, not a property, because ExtractData takes it by ref and Clear changes the struct in
    /// place; a property would hand out a copy.
    /// </summary>
    public Vorel.Sort.SortFilterDataJob JobSortFilterData;
    public Vorel.Sort.SortFilterDataPicture PictureSortFilterData;
    public int[] SortWeaponBaseIds { get; private set; } = [];
    public int[] SortJobIds { get; private set; } = [];
    public int[] SortPictureIds { get; private set; } = [];
    public int MaxDeckCount { get; set; }
    public bool InvisibleDockScroll { get; set; }
    public bool VisibleMissionIndicator { get; set; }
    public bool InvisibleFirstDeck { get; set; }
    public string? SuccessConditionsDescription { get; set; }
    public QuestParameter? QuestParameter { get; set; }
    public TowerParameter? TowerParameter { get; set; }
    public GuildParameter? GuildParameter { get; set; }
    public MissionParameter? MissionParameter { get; set; }

    /// <summary>
    /// The deck limit stays with this visit, where the carousel uses it to show unopened slots,
    /// while the decks go to the shared UserData.
    /// </summary>
    public void SetUserDeckData(UserDeckData data)
    {
        MaxDeckCount = data.max_deck_count;
        UserData.SetUserDeckData(data);
    }

    /// <summary>
    /// Returns base ids and keeps them in SortWeaponBaseIds; null entries in the store are dropped
    /// first.
    /// </summary>
    public int[] CreateUserWeaponSort() =>
        SortWeaponBaseIds = UserWeaponExtensions.SortIds(UserData.UserWeapons.OfType<UserWeapon>(), WeaponSort, w => w.weapon_base_id);

    /// <summary>
    /// The filter also receives the deck's weapons and the position being filled, so the result
    /// holds only for that position and must be rebuilt for another. A null deck counts as having
    /// no weapons.
    /// </summary>
    public int[] CreateUserJobSort(UserDeck? deck, int position) =>
        SortJobIds = [.. Vorel.Sort.SortFilterMenuJobExtension.ApplySortAndFilterToSourceJobs(UserData.UserJobs.OfType<UserJob>(), JobSortFilterData,
            deck?.user_weapons ?? [], position).Select(j => j.job_id)];

    /// <summary>The owned pictures through the panel's filters and order; one without its master record is left out.</summary>
    public int[] CreateUserPictureSort()
    {
        var owned = UserData.UserPictures.OfType<UserPicture>().ToList();
        var masters = owned.Select(p => MasterData.GetPicture(p.picture_id)).OfType<Picture>().ToList();
        return SortPictureIds = [.. masters.ApplySortAndFilterToSourcePictures(owned, PictureSortFilterData).Select(p => p.id)];
    }

    public void Clear()
    {
        SortWeaponBaseIds = [];
        SortJobIds = [];
        SortPictureIds = [];
        WeaponSort = SortMenuData.FormationWeaponSort;
        JobSort = SortMenuData.FormationJobSort;
        PictureSort = SortMenuData.FormationPictureSort;
        // Must come after JobSort is restored and before ExtractData, which reads that sort and
        // writes into this struct; clearing later would lose the saved key.
        JobSortFilterData = default;
        JobSortFilterData.Clear();
        PictureSortFilterData.Clear();
        // The saved sort key carries over between visits; the filters start cleared.
        Vorel.Sort.SortFilterDataJobExtensions.ExtractData(JobSort, ref JobSortFilterData);
        MaxDeckCount = 0;
        QuestParameter = null;
        TowerParameter = null;
        GuildParameter = null;
        MissionParameter = null;
    }
}

/// <summary>The party screen's manager: its graph's blackboard, data and the three canvases.</summary>
public sealed class PartyManager : ScreenManager<PartyManager, PartyFSM, PartyData, PartyAsset, UI.BaseCanvas, PartyScene>
{
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;
    [SerializeField, Required] private UI.PopupCanvas _popupCanvas = null!;

    public static UI.BaseCanvas? BaseUI => UI;
    /// <summary>
    /// Null while no manager exists, so callers outside the tasks have to check.
    /// </summary>
    public static UI.FrontCanvas? FrontUI => Instance?._frontCanvas;
    public static UI.PopupCanvas? PopupUI => Instance?._popupCanvas;

    public UI.FrontCanvas Front => _frontCanvas;
    public UI.PopupCanvas Popup => _popupCanvas;

    /// <summary>
    /// The tasks use these same Party keys for the back button, navigation, header hiding and lift
    /// depth.
    /// </summary>
    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Party, Global.NavigationKey.Party, Global.HideKey.Party, Global.LiftDepthKey.Party);

    protected override void OnStandby()
    {
        var ui = Parts.UI;
        ui.DeckScroll.SetActive(false);
        ui.Formation.SetActive(false);
        ui.Supply.SetActive(false);
        _frontCanvas.SetActive(false);
        _frontCanvas.HideLists();
        _popupCanvas.SetActive(false);
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        var (state, data, p) = (Parts.State, Parts.Data, SceneParameter.data.party);
        // A sequence below 1 means the sender named no deck. With FormationRecord on, the last
        // deck viewed returns; otherwise both values become 0 and ActionLoad picks the first held
        // deck. A sent sequence of 3 skips all this.
        if (p.sequence < 1)
        {
            if (DeckSelectData.FormationRecord) state.DeckSequence = GameData.FormationDeckIndex;
            else
            {
                state.DeckSequence = 0;
                GameData.FormationDeckIndex = 0;
            }
        }
        else state.DeckSequence = p.sequence;
        // Kept out of PartyState until ActionLoad has stored the decks, since the mode's panels
        // read them.
        state.Entrance = p.state;
        state.KeepBgm = p.keepBgm;
        data.InvisibleDockScroll = p.invisibleDeckScroll;
        data.VisibleMissionIndicator = p.visibleMissionIndicator;
        data.InvisibleFirstDeck = p.invisibleFirstDeck;
        data.SuccessConditionsDescription = p.successConditionsDescription;
        state.PreviousScene = p.previous;
        // PreviousSceneBack hands whichever of these four is not null back to the screen the
        // player came from.
        data.QuestParameter = p.previousQuest;
        data.TowerParameter = p.previousTower;
        data.GuildParameter = p.previousGuild;
        data.MissionParameter = p.previousMission;
        // Comes last because it wipes the values just read. The parameter is shared, so without it
        // the next entry would inherit any setting its sender left untouched.
        p.Reset();
        return true;
    }
}
