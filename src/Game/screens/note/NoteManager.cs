/*
 * Holds the memo screen's state and lists, and gives the graph's tasks one way to reach them. On
 * entry OnPrepare reads the scene parameter into NoteFSM; the setup task then passes both server
 * replies to NoteData. NoteData keeps ordered ids, while the records themselves stay in UserData
 * and are looked up again on each use. The tasks and widgets talk through NoteFSM's values and
 * SendEvent, and OnStandby hides the panels and empties both objects.
 */
using Platform.Graphs;
using Model;
using Platform;
using Vorel;
using Vorel.Sort;

namespace Note;

/// <summary>The equipment memo screen's root: ready once the decks and the pages have arrived.</summary>
public sealed class NoteScene : SceneRoot
{
    public NoteScene() => Key = SceneSendKey.Note;

    // The graph's tasks decide which canvas shows; leaving hides them all at once.
    protected override void OnEnableChanged(bool value)
    {
        if (value) return;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}

/// <summary>The memo graph's blackboard, by the names the authored graph declares.</summary>
public sealed class NoteFSM : ScreenGraphState
{
    private static readonly GraphVar<int> DeckSequenceVar = new("deck_sequence");
    public int DeckSequence { get => Get(DeckSequenceVar); set => Set(DeckSequenceVar, value); }
    private static readonly GraphVar<int> DetailPageIdVar = new("detail_page_id");
    public int DetailPageId { get => Get(DetailPageIdVar); set => Set(DetailPageIdVar, value); }
    /// <summary>
    /// The page an operation works on. Replacing a slot copies DetailPageId here, and the update
    /// task sends the page's slots only if this is above 0; it goes back to 0 once the operation is
    /// done.
    /// </summary>
    private static readonly GraphVar<int> UpdatePageIdVar = new("update_page_id");
    public int UpdatePageId { get => Get(UpdatePageIdVar); set => Set(UpdatePageIdVar, value); }
    /// <summary>
    /// Slot numbers count from 1, and 0 means no slot is being changed: ActionDetail.Replace equips
    /// a girl only from 1 up, and backing out of the girl list sets this to 0.
    /// </summary>
    private static readonly GraphVar<int> PageWeaponIndexVar = new("page_weapon_index");
    public int PageWeaponIndex { get => Get(PageWeaponIndexVar); set => Set(PageWeaponIndexVar, value); }
    private static readonly GraphVar<int> PageJobIndexVar = new("page_job_index");
    public int PageJobIndex { get => Get(PageJobIndexVar); set => Set(PageJobIndexVar, value); }
    private static readonly GraphVar<int> ChangeWeaponIdVar = new("change_weapon_id");
    public int ChangeWeaponId { get => Get(ChangeWeaponIdVar); set => Set(ChangeWeaponIdVar, value); }
    private static readonly GraphVar<int> ChangeJobIdVar = new("change_job_id");
    public int ChangeJobId { get => Get(ChangeJobIdVar); set => Set(ChangeJobIdVar, value); }
    private static readonly GraphVar<bool> ChangePageNameVar = new("change_page_name");
    public bool ChangePageName { get => Get(ChangePageNameVar); set => Set(ChangePageNameVar, value); }
    /// <summary>
    /// Decides whether closing the detail panel also sends the decks; the request is built only if
    /// the panel also kept a copy of them from when it opened.
    /// </summary>
    private static readonly GraphVar<bool> ChangeUserDeckVar = new("change_user_deck");
    public bool ChangeUserDeck { get => Get(ChangeUserDeckVar); set => Set(ChangeUserDeckVar, value); }

    /// <summary>The party screen's parameter, handed back on the way out.</summary>
    public PartyParameter? PreviousParty { get; set; }


    /// <summary>
    /// The event goes out with an empty name, so the key is what tells events apart. Without an
    /// owner nothing is sent.
    /// </summary>
    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);

    public void Clear()
    {
        // Decks count from 1 here, so this is a usable deck even if the scene parameter names
        // none; for the ids below, 0 means nothing is chosen.
        DeckSequence = 1;
        DetailPageId = 0;
        PageJobIndex = 0;
        PageWeaponIndex = 0;
        ChangeJobId = 0;
        ChangeWeaponId = 0;
        UpdatePageId = 0;
        ChangePageName = false;
        PreviousParty = null;
    }
}

/// <summary>What the memo screen derived from its replies: the order of decks, girls, jobs and pages, and the sorts.</summary>
public sealed class NoteData : ScreenData
{
    /// <summary>
    /// Ids in the order of the reply, the unsorted source that each new sort starts from.
    /// </summary>
    private int[] _weaponIds = [];
    private int[] _jobIds = [];

    public int[] SortDecks { get; private set; } = [];
    public int[] SortWeaponIds { get; private set; } = [];
    public int[] SortJobIds { get; private set; } = [];
    public int[] SortPatternIds { get; private set; } = [];
    public Vorel.Sort.WeaponSort WeaponSort { get; set; } = new();
    public Weapon? SortSourceWeapon { get; private set; }
    public JobView JobSortView { get; set; }
    /// <summary>
    /// A field and not a property, because the job list task passes it by ref to ExtractData.
    /// </summary>
    public SortFilterDataJob JobSortData;
    public bool MaximumDeckPattern { get; private set; }
    public int DeckPatternCost { get; private set; }

    /// <summary>
    /// Goes from the weapon's master to its base id, so ids that share a base find the same girl.
    /// Null if the master or the player's record is missing.
    /// </summary>
    public static UserWeapon? GetUserWeapon(int weaponId) =>
        MasterData.GetWeapon(weaponId) is { } master ? UserData.FindUserWeaponByBaseId(master.base_id) : null;

    public static UserJob? GetUserJob(int jobId) => UserData.FindUserJobByJobId(jobId);

    public static UserDeck? GetUserDeck(int sequence) => UserData.FindUserDeckBySequence(sequence);

    /// <summary>
    /// Gives -1 if the sequence is not listed or its deck is no longer in the stores.
    /// </summary>
    public int FindUserDeckIndex(int sequence) => Array.FindIndex(SortDecks, s => s == sequence && GetUserDeck(s) is not null);

    public void SetUserDeck(UserDeckData reply)
    {
        SortDecks = [.. (reply.user_decks ?? []).OfType<UserDeck>().Select(d => d.sequence)];
        _weaponIds = [.. (reply.user_weapons ?? []).OfType<UserWeapon>().Select(w => w.weapon_id)];
        _jobIds = [.. (reply.user_jobs ?? []).OfType<UserJob>().Select(j => j.job_id)];
        UserData.SetUserDeckData(reply);
    }

    public void SetPatternList(UserDeckPatternList reply)
    {
        var pages = reply.user_deck_patterns ?? [];
        SortPatternIds = [.. pages.OfType<UserDeckPattern>().Select(p => p.id)];
        // Compares the whole reply array, empty entries included: with a limit of 10, 10 entries
        // give true and 9 give false.
        MaximumDeckPattern = pages.Length >= reply.max_user_deck_pattern_count;
        DeckPatternCost = reply.user_deck_pattern_unlock_diamond_cost;
        // PatternSave.Restore calls this store method directly, so putting pages back leaves the
        // ids, limit and cost above as they are.
        UserData.SetUserDeckPatternList(reply);
    }

    /// <summary>The number the server gives a new page: one past the highest held (1 for the first).</summary>
    public int NextDeckPatternSequence() =>
        SortPatternIds.Select(GetUserDeckPattern).OfType<UserDeckPattern>().Select(p => p.sequence).DefaultIfEmpty(0).Max() + 1;

    public static UserDeckPattern? GetUserDeckPattern(int id) => UserData.FindUserDeckPatternById(id);

    /// <summary>
    /// Changes the stores at once, before the server has agreed. The caller must take a snapshot
    /// first and restore it, as SendPage does; a null result makes it send nothing.
    /// </summary>
    public static UserDeckPattern? ClearUserDeckPattern(int id)
    {
        UserData.DeckPatternClearPair(id);
        return GetUserDeckPattern(id);
    }

    public static UserDeckPattern? WriteUserDeckPattern(int id, int sequence)
    {
        UserData.WriteDeckPattern(id, sequence);
        return GetUserDeckPattern(id);
    }

    /// <summary>
    /// The sequence is the deck's, not the page's. Run inside Party.DeckSave.Send, which handles
    /// the request.
    /// </summary>
    public static void EquipUserDeckPattern(int id, int sequence) => UserData.EquipDeckPattern(id, sequence);

    /// <summary>
    /// Ids whose record can't be found drop out. The sorted array is both kept and returned.
    /// </summary>
    public int[] CreateSortUserWeapons() =>
        SortWeaponIds = UserWeaponExtensions.SortIds(_weaponIds.Select(GetUserWeapon).OfType<UserWeapon>(), WeaponSort, w => w.weapon_id);

    /// <summary>
    /// The page's girls and the position feed the sort, with an empty list standing in for a
    /// missing page; the weapon is only remembered. JobSortData has to be filled beforehand, as the
    /// job list task does before Setup.
    /// </summary>
    public int[] CreateSortUserJobs(Weapon? weapon, UserDeckPattern? pattern, int position)
    {
        SortSourceWeapon = weapon;
        return SortJobIds = [.. _jobIds.Select(GetUserJob).OfType<UserJob>()
            .ApplySortAndFilterToSourceJobs(JobSortData, pattern?.user_weapons ?? [], position).Select(j => j.job_id)];
    }

    public static ApiCall.UpdateUserDecksRequest CreateUserDecksRequest() => UserData.CreateUpdateUserDecksRequest();

    public void Clear()
    {
        _weaponIds = [];
        _jobIds = [];
        SortDecks = [];
        SortWeaponIds = [];
        SortJobIds = [];
        SortPatternIds = [];
        DeckPatternCost = 0;
        MaximumDeckPattern = false;
        // Comes from SortMenuData, so the next visit starts with the sort held there and not a
        // blank one.
        WeaponSort = SortMenuData.NoteWeaponSort;
        JobSortData = default;
        JobSortData.Clear();
    }
}

/// <summary>The memo screen's manager: blackboard, data, pictures and its three canvases.</summary>
public sealed class NoteManager : ScreenManager<NoteManager, NoteFSM, NoteData, NoteAsset, UI.UICanvas, NoteScene>
{
    public const string SceneName = "Note";

    [SerializeField, Required] private UI.UIFront _uiFront = null!;
    [SerializeField, Required] private UI.SortCanvas _sortCanvas = null!;

    public static UI.UICanvas? Base => UI;
    /// <summary>
    /// Null while no manager instance exists, so callers have to check.
    /// </summary>
    public static UI.UIFront? Front => Instance?._uiFront;
    public static UI.SortCanvas? Sort => Instance?._sortCanvas;

    public UI.UIFront FrontCanvas => _uiFront;
    public UI.SortCanvas SortCanvas => _sortCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Note, Global.NavigationKey.Note, Lift: Global.LiftDepthKey.Note);

    /// <summary>
    /// Each panel is switched off by itself, because setup later turns on only the canvases; a
    /// panel left active would reappear with them.
    /// </summary>
    protected override void OnStandby()
    {
        var front = _uiFront;
        front.SetActive(false);
        front.Detail.SetActive(false);
        front.Weapons.SetActive(false);
        front.Jobs.SetActive(false);
        front.Confirm.SetActive(false);
        var sort = _sortCanvas;
        sort.SetActive(false);
        sort.WeaponSort.SetActive(false);
        sort.JobMenu.EndHide();
        sort.JobMenu.Menu?.SelectReset(false);
        front.Detail.Clear();
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        var (state, p) = (Parts.State, SceneParameter.data.note);
        // A sequence of 3 opens on deck 3, while 0 keeps the current value, which is 1 after a
        // standby. If that deck doesn't exist, the setup task moves to the first one listed.
        if (p.sequence > 0) state.DeckSequence = p.sequence;
        state.PreviousParty = p.previousParty;
        // Comes last, since the values above must be read before the parameter is reset.
        p.Reset();
        return true;
    }
}
