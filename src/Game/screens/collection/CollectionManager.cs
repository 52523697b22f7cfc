/*
 * Runs the collection screen: takes in the visit's opening parameter, holds the player's girls,
 * souls and pictures in tables and cuts them into rows for the lists. OnPrepare copies the
 * parameter into CollectionState; OnStandby hides the views and clears state and data. In
 * CollectionData the Set methods come first, because the CreateSort methods check master data
 * against those tables and refill the row lists. Depot marks gather beside the girls' table until
 * GetApiData turns them into id lists. CollectionAsset loads pictures on request and keeps them
 * until its own Clear.
 */
using System.Collections;
using Model;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;
using Material = Platform.Rendering.Material;

namespace CollectionEngine;

/// <summary>
/// The collection book: the armory of the player's girls (with its storage view for the depot), the soul book and the
/// picture book. Each list is fetched once per visit, after the decks; standby drops everything it held.
/// </summary>
public sealed class CollectionManager : ScreenManager<CollectionManager, CollectionState, CollectionData, CollectionAsset, UI.UICanvas, CollectionScene>
{
    public const string SceneName = "Collection";

    [Platform.SerializeField, Platform.Required] private UI.FrontCanvas _front = null!;

    /// <summary>
    /// Null while the manager has no instance, so callers have to allow for a missing canvas.
    /// </summary>
    public static UI.FrontCanvas? Front => Instance?._front;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Collection, null, Global.HideKey.Collection);

    /// <summary>
    /// The views are switched off before Data.Clear empties the tables and rows behind them.
    /// State.Clear also wipes PreviousKey, so running this after OnPrepare would lose part of the
    /// request. The pictures in CollectionAsset are not touched here.
    /// </summary>
    protected override void OnStandby()
    {
        var ui = Parts.UI;
        ui.SetMessage(null);
        ui.EnableBackground(false);
        ui.Menu.SetActive(false);
        ui.WeaponList.SetActive(false);
        ui.JobList.SetActive(false);
        ui.PictureList.SetActive(false);
        ui.SetActive(false);
        _front.SetActive(false);
        _front.WeaponSort.SetActive(false);
        _front.JobMenu.SetActive(false);
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        var parameter = SceneParameter.data.collection;
        Parts.State.PreviousKey = parameter.previous;
        Parts.State.OpenType = parameter.type;
        Parts.State.Prepared = true;
        // Reset only after the values are copied: it puts back None and Weapon, so that this
        // visit's request does not carry over into a later one.
        parameter.Reset();
        return true;
    }
}

/// <summary>The screen's root, with the names its lists and tasks reach the screen by.</summary>
public sealed class CollectionScene : GraphScreenRoot
{
    public static CollectionAsset? Asset => CollectionManager.Asset;
    public static CollectionData? Data => CollectionManager.Data;
    public static CollectionState? State => CollectionManager.State;
    public static UI.UICanvas? UI => CollectionManager.UI;
    public static UI.FrontCanvas? Front => CollectionManager.Front;
}

/// <summary>The collection graph's root states and variables.</summary>
public sealed class CollectionState : ScreenGraphState
{
    private static readonly GraphVar<int> PreviousKeyVar = new("previous_key");
    private static readonly GraphVar<bool> WeaponListUpdateVar = new("weapon_list_update");
    private static readonly GraphVar<bool> JobListUpdateVar = new("job_list_update");
    private static readonly GraphVar<bool> PictureListUpdateVar = new("picture_list_update");

    /// <summary>The view the visit opens with, read from the parameter when the screen is asked for.</summary>
    public CollectionType OpenType { get; set; }

    /// <summary>The parameter has been read for this visit and its first view is still to be sent.</summary>
    public bool Prepared { get; set; }

    /// <summary>
    /// Null without an owner, which makes each of the Is checks below false.
    /// </summary>
    private string? Root => Owner?.CurrentRootStateName;
    public bool IsStandby => Root == "Standby";
    public bool IsWeapon => Root == "Weapon";
    public bool IsJob => Root == "Job";
    public bool IsStorage => Root == "Storage";
    public bool IsPicture => Root == "Picture";

    /// <summary>
    /// The graph variable holds an int, so the key is cast on the way in and out.
    /// </summary>
    public SceneSendKey PreviousKey { get => (SceneSendKey)Get(PreviousKeyVar); set => Set(PreviousKeyVar, (int)value); }
    public bool WeaponListUpdate { get => Get(WeaponListUpdateVar); set => Set(WeaponListUpdateVar, value); }
    public bool JobListUpdate { get => Get(JobListUpdateVar); set => Set(JobListUpdateVar, value); }
    public bool PictureListUpdate { get => Get(PictureListUpdateVar); set => Set(PictureListUpdateVar, value); }

    public void SendEvent(Task.SendKey key) => Owner?.SendEvent("", key);

    /// <summary>
    /// The update flags go up, not down, so each list starts out marked for an update. OpenType and
    /// Prepared keep their values; OnPrepare writes both.
    /// </summary>
    public void Clear()
    {
        PreviousKey = SceneSendKey.None;
        WeaponListUpdate = JobListUpdate = PictureListUpdate = true;
    }
}

/// <summary>The book's own copies of the player's girls, souls and pictures, the rows built from them and the pending depot marks.</summary>
public sealed class CollectionData : ScreenData
{
    public const int JobColumns = 5;
    public const int PictureColumns = 3;

    private readonly List<UnitData> _sliceWeapons = [];
    private readonly List<int> _userWeaponBaseIds = [];
    private readonly List<Job[]> _sliceJobs = [];
    private readonly List<Picture[]> _slicePictures = [];
    /// <summary>
    /// Pending moves by base id: true is into the depot, false out of it. A base without an entry
    /// stays where its record says.
    /// </summary>
    private readonly Dictionary<int, bool> _storageWeapons = [];

    public IReadOnlyList<UnitData> SliceWeapons => _sliceWeapons;
    public IReadOnlyList<int> UserWeaponBaseIds => _userWeaponBaseIds;
    public IReadOnlyList<Job[]> SliceJobs => _sliceJobs;
    public IReadOnlyList<Picture[]> SlicePictures => _slicePictures;
    public IReadOnlyDictionary<int, bool> StorageWeapons => _storageWeapons;

    /// <summary>
    /// Keyed by base id, not by the record's own id. Null until set and again after ClearWeapon;
    /// the lookups then answer as if nothing were owned.
    /// </summary>
    public Dictionary<int, UserWeapon>? UserWeapons { get; private set; }
    public Dictionary<int, WeaponRoom>? WeaponRooms { get; private set; }
    public Dictionary<int, UserJob>? UserJobs { get; private set; }
    public Dictionary<int, UserPicture>? UserPictures { get; private set; }

    public WeaponSearch WeaponSearch { get; set; } = new();
    public JobFilter JobFilter { get; set; } = new();
    public PictureFilter PictureFilter { get; private set; } = new();
    /// <summary>
    /// A value type kept as a plain field, so that Clear below resets it in place; through a
    /// property it would reset a copy.
    /// </summary>
    public SortFilterDataPicture PictureSortFilter;

    public CollectionData() => Clear();

    /// <summary>
    /// Records that are null or whose weapon cannot be resolved are skipped, and of two with the
    /// same base the later one wins. The depot marks go too, because they were set against the old
    /// records.
    /// </summary>
    public void SetUserWeapon(UserWeapon?[]? userWeapons)
    {
        var table = new Dictionary<int, UserWeapon>();
        foreach (var w in userWeapons ?? [])
        {
            if (w?.TryGetWeapon() is { } weapon) table[weapon.base_id] = w;
        }
        UserWeapons = table;
        _storageWeapons.Clear();
    }

    public void SetWeaponRoom(WeaponRoom?[]? rooms)
    {
        var table = new Dictionary<int, WeaponRoom>();
        foreach (var r in rooms ?? [])
        {
            if (r is not null) table[r.id] = r;
        }
        WeaponRooms = table;
    }

    public void SetUserJobs(UserJob?[]? jobs)
    {
        var table = new Dictionary<int, UserJob>();
        foreach (var j in jobs ?? [])
        {
            if (j is not null) table[j.job_id] = j;
        }
        UserJobs = table;
    }

    public void SetUserPictures(UserPicture?[]? pictures)
    {
        var table = new Dictionary<int, UserPicture>();
        foreach (var p in pictures ?? [])
        {
            if (p is not null) table[p.picture_id] = p;
        }
        UserPictures = table;
    }

    public UserWeapon? GetUserWeapon(int baseId) => UserWeapons?.GetValueOrDefault(baseId);
    public UserJob? GetUserJob(int jobId) => UserJobs?.GetValueOrDefault(jobId);
    public UserPicture? GetUserPicture(int pictureId) => UserPictures?.GetValueOrDefault(pictureId);

    /// <summary>Replaces an owned girl's record (changed in her status), keeping the table's key.</summary>
    public void ReplaceUserWeapon(int baseId, UserWeapon userWeapon)
    {
        // Only an existing entry is replaced, so a girl who has left the table is not brought
        // back. Pending depot marks stay.
        if (UserWeapons is { } table && table.ContainsKey(baseId)) table[baseId] = userWeapon;
    }

    /// <summary>
    /// The first switch marks the opposite of where the girl is now, later ones flip the mark. With
    /// in_depot false the calls give true, then false; that second mark equals her place, so
    /// GetApiData submits nothing for her.
    /// </summary>
    public bool SwitchStorage(int baseId)
    {
        var mark = _storageWeapons.TryGetValue(baseId, out var pending) ? !pending : GetUserWeapon(baseId)?.in_depot != true;
        _storageWeapons[baseId] = mark;
        return mark;
    }

    /// <summary>
    /// The pending mark wins over the record, so a view shows the move before it is submitted. A
    /// base that is neither marked nor owned counts as outside.
    /// </summary>
    public bool InStorage(int baseId) =>
        _storageWeapons.TryGetValue(baseId, out var pending) ? pending : GetUserWeapon(baseId)?.in_depot == true;

    /// <summary>The moves to submit: only marks that differ from where the girl is now, of girls still owned.</summary>
    public void GetApiData(out int[] inIds, out int[] outIds)
    {
        var ins = new List<int>();
        var outs = new List<int>();
        foreach (var (baseId, mark) in _storageWeapons)
        {
            // Marks are keyed by base id, but the lists carry the record's own id, so the girl is
            // looked up again here.
            if (GetUserWeapon(baseId) is not { } girl || girl.in_depot == mark) continue;
            var to = mark ? ins : outs;
            if (!to.Contains(girl.id)) to.Add(girl.id);
        }
        inIds = [.. ins];
        outIds = [.. outs];
    }

    /// <summary>
    /// Returns whether there was anything to drop; the girls' records are not changed.
    /// </summary>
    public bool ClearStorage()
    {
        if (_storageWeapons.Count == 0) return false;
        _storageWeapons.Clear();
        return true;
    }

    public void ClearWeapon()
    {
        _sliceWeapons.Clear();
        _storageWeapons.Clear();
        UserWeapons = null;
    }

    public void ClearJob()
    {
        _sliceJobs.Clear();
        UserJobs = null;
    }

    public void ClearPicture()
    {
        _slicePictures.Clear();
        UserPictures = null;
    }

    public void Clear()
    {
        ClearWeapon();
        ClearJob();
        ClearPicture();
        WeaponRooms = null;
        WeaponSearch = new WeaponSearch();
        JobFilter = new JobFilter();
        PictureFilter = new PictureFilter();
        PictureSortFilter.Clear();
    }

    public void CreateSortWeaponBaseSet(bool inWarehouse) => CreateSortWeaponBaseSet(MasterData.Weapons ?? [], inWarehouse);

    /// <summary>One set per owned character, filtered and ordered, cut into rows under rank bars or kana labels.</summary>
    public void CreateSortWeaponBaseSet(IEnumerable<Weapon?> masterWeapons, bool inWarehouse)
    {
        // A missing table counts as owning nothing, which leaves the list empty.
        var owned = UserWeapons ?? [];
        _userWeaponBaseIds.Clear();
        foreach (var set in SliceRows(_sliceWeapons, masterWeapons, owned.ContainsKey, WeaponSearch, owned, inWarehouse, "Collection"))
        {
            if (owned.ContainsKey(set.BaseId)) _userWeaponBaseIds.Add(set.BaseId);
        }
    }

    /// <summary>
    /// The characters <paramref name="keep"/> lets through, one set each, filtered and ordered by the search, cut into
    /// <paramref name="rows"/>: a rank bar before each rarity under Rank, a label before each kana row under Name, and a
    /// new cell row at each of them. Returns the sets listed, in order.
    /// </summary>
    public static List<WeaponBaseSet> SliceRows(List<UnitData> rows, IEnumerable<Weapon?> masterWeapons, Func<int, bool> keep, WeaponSearch search,
        IReadOnlyDictionary<int, UserWeapon> owned, bool inWarehouse, string screen)
    {
        var sets = new List<WeaponBaseSet>();
        var byBase = new Dictionary<int, WeaponBaseSet>();
        foreach (var weapon in masterWeapons)
        {
            // Hidden forms are dropped before the sets are built. A base whose evolve count 0 form
            // is hidden therefore has no set[0] and is left out below, even if its later forms are
            // displayable.
            if (weapon is not { displayable: true } || !keep(weapon.base_id)) continue;
            if (!byBase.TryGetValue(weapon.base_id, out var set))
            {
                byBase[weapon.base_id] = set = new WeaponBaseSet(weapon.base_id);
                // The dictionary only finds the set again; the list keeps the sets in the order
                // their bases first appear, which is what the sort receives.
                sets.Add(set);
            }
            set.Add(weapon);
        }
        rows.Clear();
        var listed = new List<WeaponBaseSet>();
        // No kana row has the value -1, so the first labelled set always opens a label.
        int rarity = -1, kana = -1;
        UnitData? row = null;
        foreach (var set in sets.SortWeapons(search, owned, inWarehouse))
        {
            // A base without its first form has no rarity to file it under.
            if (set[0] is not { } first)
            {
                Platform.Log.Warning($"{screen}: character {set.BaseId} has no first form; not listed");
                continue;
            }
            // Tracked under every order, since a new cell row takes the rarity of the set that
            // opens it; only Rank adds a bar.
            if (first.rarity != rarity)
            {
                rarity = first.rarity;
                if (search.order == WeaponSearch.Order.Rank)
                {
                    rows.Add(new UnitData(rarity, UnitData.RowType.None));
                    // Forces a new cell row after the bar, even if the last one had room. Seven
                    // sets of one rarity give a bar, a row of five and a row of two.
                    row = null;
                }
            }
            // Only Name order yields labels. Sets in A, A, KA give label A, a row of two, label KA
            // and a row of one; a set whose type is None just joins the current row.
            var k = search.order == WeaponSearch.Order.Name ? set.GetRowType() : UnitData.RowType.None;
            if (k != UnitData.RowType.None && (int)k != kana)
            {
                rows.Add(new UnitData(first.rarity, k));
                rows.Add(row = new UnitData(rarity, UnitData.RowType.None));
                kana = (int)k;
            }
            else if (row is null || row.Limited)
            {
                rows.Add(row = new UnitData(rarity, UnitData.RowType.None));
            }
            // Cannot be refused: the branches above have replaced a missing or full row.
            row.Add(set);
            listed.Add(set);
        }
        return listed;
    }

    public void CreateSortFilterJobs() => CreateSortFilterJobs(MasterData.Jobs ?? []);

    /// <summary>
    /// Choices within one filter are alternatives, while the filters narrow each other: a job needs
    /// one of the chosen elements and one of the chosen types. Ids below 1 match nothing, so a
    /// filter holding only such ids empties the list.
    /// </summary>
    public void CreateSortFilterJobs(IEnumerable<Job?> masterJobs)
    {
        var filter = JobFilter;
        IEnumerable<Job> jobs = masterJobs.OfType<Job>().Where(j => j.displayable);
        if (filter.elements.Count > 0)
            jobs = jobs.Where(j => j.GoodElementAbilities().Any(a => filter.elements.Any(id => id >= 1 && a.data_id == id)));
        if (filter.types.Count > 0)
            jobs = jobs.Where(j => j.GoodWeaponTypeAbilities().Any(a => filter.types.Any(id => id >= 1 && a.data_id == id)));
        // Without a soul table the comparison is false for every job, so the list comes out empty.
        if (filter.possess == JobFilter.Select.On) jobs = jobs.Where(j => UserJobs?.ContainsKey(j.id) == true);
        var ordered = filter.sort switch
        {
            JobFilter.Sort.Name => jobs.OrderBy(j => j.kana, StringComparer.Ordinal).ThenBy(j => j.sort_order),
            JobFilter.Sort.Class => jobs.OrderBy(j => j.rarity).ThenBy(j => j.sort_order),
            _ => jobs.OrderBy(j => j.sort_order),
        };
        var list = ordered.ToList();
        // Reverses the finished order, so jobs tied on name or class also run backwards by
        // sort_order.
        if (filter.reverse) list.Reverse();
        _sliceJobs.Clear();
        // The last row may be short: twelve jobs make rows of 5, 5 and 2.
        _sliceJobs.AddRange(list.Chunk(JobColumns));
    }

    public void CreateSortPictures(SortFilterMenu? panel) => CreateSortPictures(panel, MasterData.Pictures ?? []);

    /// <summary>The owned pictures through the panel's choices (the saved ones when no panel has been drawn), in rows of three.</summary>
    public void CreateSortPictures(SortFilterMenu? panel, IEnumerable<Picture?> masterPictures)
    {
        // Works on a copy, so choices read from the panel shape this list but are not written back
        // to PictureSortFilter here.
        var data = PictureSortFilter;
        if (panel is not null) data = SortFilterPanel.ReadPicture(panel, data);
        var owned = masterPictures.OfType<Picture>().Where(p => GetUserPicture(p.id) is not null);
        var list = owned.ApplySortAndFilterToSourcePictures(UserPictures?.Values ?? Enumerable.Empty<UserPicture>(), data).ToList();
        _slicePictures.Clear();
        _slicePictures.AddRange(list.Chunk(PictureColumns));
    }
}

/// <summary>The book's pictures: the face, soul and picture caches, the storage backdrop and the wedding frame.</summary>
public sealed class CollectionAsset : ScreenAsset
{
    public const string StorageBackground = "bg_warehouse";

    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly PictureTexture _pictures = new();
    /// <summary>
    /// Ids already requested. They keep a cell that asks repeatedly from starting the load again.
    /// </summary>
    private readonly HashSet<int> _askedGirls = [];
    private readonly HashSet<int> _askedSouls = [];

    public Material? Background { get; private set; }
    public Texture2D? MarriageFrameTexture { get; private set; }

    public void LoadWeaponImages(int id)
    {
        if (_askedGirls.Add(id)) _girls.LoadIcon(id, false, true, true);
    }

    /// <summary>
    /// Null until the icon has been asked for and has finished loading, so a caller has to ask
    /// again later.
    /// </summary>
    public Texture? GetWeaponImage(int id) => _askedGirls.Contains(id) && _girls.GetIcon(id, false) is { complete: true } t ? t.TryGetTexture() : null;

    public void LoadJobImages(int textureId)
    {
        if (_askedSouls.Add(textureId)) _souls.LoadStandM(textureId, true, true);
    }

    public Texture? GetJobImage(int textureId) => _askedSouls.Contains(textureId) && _souls.GetStandM(textureId) is { complete: true } t ? t.TryGetTexture() : null;

    /// <summary>
    /// Pictures have no asked set: each call goes to the cache, and the caller gets the handle to
    /// wait on.
    /// </summary>
    public RVorelTexture LoadPictureImage(int id) => _pictures.LoadMedium(id, true, true);

    public Texture? GetPictureImage(int id) => _pictures.GetMedium(id) is { complete: true } t ? t.TryGetTexture() : null;

    /// <summary>
    /// Does nothing once a backdrop is held. After a failed load Background stays null, so a later
    /// call tries again.
    /// </summary>
    public IEnumerator LoadStorageBG()
    {
        if (Background is not null) yield break;
        var parts = new AssetLoad.BackgroundParts(0);
        try
        {
            yield return parts.LoadBundle();
            var found = Platform.Load.Of<object>(parts.LoadYCgACoAsync(StorageBackground));
            yield return found;
            if (found.Value is Material m) Background = m;
            else Platform.Log.Warning($"Collection: no backdrop '{StorageBackground}' in bundle '{parts.FileName}'");
        }
        finally
        {
            // Runs on failure too, and when the coroutine is disposed midway. The material is kept
            // beyond this and unloaded in Clear.
            parts.Dispose();
        }
    }

    public Material? StorageBG() => Background;

    public IEnumerator LoadMarriageFrame()
    {
        if (MarriageFrameTexture is not null) yield break;
        yield return LoadMarriageFrame(t => MarriageFrameTexture = t, "Collection");
    }

    /// <summary>The wedding frame of married girls' cells; the bundle is let go, the picture kept.</summary>
    public static IEnumerator LoadMarriageFrame(Action<Texture2D> found, string screen)
    {
        // On a missing picture the callback is not called, only a warning is logged. A texture
        // handed over belongs to the receiver, who has to unload it, as Clear does for
        // MarriageFrameTexture.
        var parts = new AssetLoad.MarriageParts();
        try
        {
            yield return parts.LoadBundle();
            var result = Platform.Load.Of<object>(parts.LoadTextureAsync("frame"));
            yield return result;
            if (result.Value is Texture2D t) found(t);
            else Platform.Log.Warning($"{screen}: no picture 'frame' in bundle '{parts.FileName}'");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Texture? MarriageFrame() => MarriageFrameTexture;

    public override void Clear()
    {
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        if (MarriageFrameTexture is not null) AssetLoad.Unloader.Texture(MarriageFrameTexture);
        Background = null;
        MarriageFrameTexture = null;
        _girls.AllRelease();
        _souls.AllRelease();
        _pictures.AllRelease();
        // Must be emptied along with the caches: an id left here would make the next Load call
        // skip its request, and its picture would stay null.
        _askedGirls.Clear();
        _askedSouls.Clear();
    }
}
