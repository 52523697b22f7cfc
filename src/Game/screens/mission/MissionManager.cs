/*
 * Runs the hunt screen's shared state: graph events and flags, the joined list of hunts, and the
 * pictures its pages draw. The manager ties these parts to the scene objects and gives the graph
 * state a reference to itself on waking. Server replies enter through MissionData, which pairs
 * quests with sessions and picks the next finished hunt to confirm. MissionAsset loads pictures in
 * coroutines that must be run to their end before the getters can be relied on, and its Unload or
 * Clear ends that use. Decks are kept in the shared UserData, not here.
 */
using Platform.Graphs;
using Platform;
using Vorel;

namespace MissionEngine;

/// <summary>The typed events of the hunt screen's graph.</summary>
public enum MissionSendKey
{
    End = 0,
    List = 1,
    Confirm = 2,
    Select = 3,
    Start = 4,
    Finish = 5,
    Cancel = 6,
    Reset = 7,
}

/// <summary>The hunt screen: the hunt list, a hunt's confirm page, the deck choice, the start and return sequences and the results.</summary>
public sealed class MissionManager : ScreenManager<MissionManager, MissionFSM, MissionData, MissionAsset, MissionGUI>
{
    public const string SceneName = "Mission";

    [SerializeField, Required] private MissionScene _scene = null!;
    [SerializeField, Required] private UI.MissionEffect _missionEffect = null!;
    [SerializeField, Required] private UI.MissionResult _missionResult = null!;
    [SerializeField, Required] private UIFront _uiFront = null!;

    public MissionScene Root => _scene;
    public UI.MissionEffect Effect => _missionEffect;
    public UI.MissionResult Result => _missionResult;
    public UIFront Front => _uiFront;

    /// <summary>
    /// These static shortcuts give null instead of throwing while the manager has no instance.
    /// </summary>
    public static UI.MissionEffect? UIEffect => Instance?._missionEffect;
    public static UI.MissionResult? UIResult => Instance?._missionResult;
    public static UIFront? UIFront => Instance?._uiFront;

    protected override void Awake()
    {
        base.Awake();
        Parts.State.Agent = this;
    }
}

/// <summary>The screen root: also enabled by home to show finished hunts; home waits for a result to begin.</summary>
public sealed class MissionScene : SceneRoot
{
    public bool IsLoad => Loading;
    public bool IsEnable => IsShown;
    public bool IsHome { get; private set; }
    public bool IsFinishEffect { get; set; }

    public override void SetEnable(bool value)
    {
        // A plain enable or disable drops the home flag before the base call, so code reached from
        // that call already sees it as false.
        IsHome = false;
        base.SetEnable(value);
    }

    public void SetEnable(bool value, bool home)
    {
        // Calls the base method rather than the one-argument override, which would clear the home
        // flag; the flag is then set from the argument.
        base.SetEnable(value);
        IsHome = home;
        // Reset goes out only when showing for home, after both the enabling and the flag are in
        // place. Hiding with home set to true keeps the flag but sends nothing.
        if (value && home) MissionManager.State?.SendEvent(MissionSendKey.Reset);
    }

    protected override void OnEnableChanged(bool value) { }
}

/// <summary>The graph's variables and the plain flags the flow and the result pages share.</summary>
public sealed class MissionFSM : ScreenGraphState
{
    public const string StateNameWait = "Wait";

    internal MissionManager? Agent { get; set; }

    public int MissionId { get; set; }
    public int DeckSeq { get; set; }
    public bool IsResultPress { get; set; }
    public bool IsResultTapWait { get; set; }
    public bool IsMissionResult { get; set; }
    public bool IsRestart { get; set; }

    private static readonly GraphVar<bool> EffectSkipVar = new("effect_skip");
    public bool EffectSkip { get => Get(EffectSkipVar); set => Set(EffectSkipVar, value); }
    private static readonly GraphVar<bool> ResultSkipVar = new("result_skip");
    public bool ResultSkip { get => Get(ResultSkipVar); set => Set(ResultSkipVar, value); }
    private static readonly GraphVar<List<int>> SupplyUserWeaponIdsVar = new("supply_user_weapon_ids");
    public List<int> SupplyUserWeaponIds => GetList(SupplyUserWeaponIdsVar);

    /// <summary>
    /// Compares the name of the current root state, so renaming that state in the graph without
    /// changing the constant makes this false. It is also false with no owner or no current state.
    /// </summary>
    public bool IsWait => Owner?.CurrentRootState?.Name == StateNameWait;

    /// <summary>
    /// Without an owner the event is dropped, not queued for later.
    /// </summary>
    public void SendEvent(MissionSendKey key) => Owner?.SendEvent(string.Empty, key);

    /// <summary>
    /// Resets the skip and result flags and empties the supply list in place. MissionId, DeckSeq,
    /// IsResultPress and IsResultTapWait keep their values, so a caller that needs them fresh must
    /// set them itself.
    /// </summary>
    public void Clear()
    {
        ResultSkip = false;
        IsRestart = false;
        SupplyUserWeaponIds.Clear();
        EffectSkip = false;
        IsMissionResult = false;
    }
}

/// <summary>The server's hunts joined to their running sessions, the hunt decks and the result being shown.</summary>
public sealed class MissionData : ScreenData
{
    private readonly List<Mission> _missions = [];

    public IReadOnlyList<Mission> Missions => _missions;
    public float loadTime { get; private set; }
    public Mission? Confirm { get; private set; }
    public int[]? DeckSequences { get; private set; }
    public ResultMission? ResultMission { get; set; }

    /// <summary>
    /// Replaces the whole list, so Mission objects from an earlier reply, with any Confirmed mark
    /// set on them, are no longer found here. Null arrays count as empty and null entries are
    /// skipped.
    /// </summary>
    public void SetMissions(Model.UserHuntQuest[]? quests, Model.HuntSession[]? sessions)
    {
        _missions.Clear();
        foreach (var q in quests ?? [])
        {
            if (q is null) continue;
            // The first session with the same quest id wins. A quest without one still gets a
            // Mission, with SessionID 0, and so counts as not running.
            var session = (sessions ?? []).FirstOrDefault(s => s is not null && s.hunt_quest_id == q.hunt_quest_id);
            _missions.Add(new Mission(q, session));
        }
        loadTime = Platform.Time.RealtimeSinceStartup;
    }

    public void SetUserDecks(Model.UserDeckData data)
    {
        // The decks go into UserData, where GetUserDeck looks them up; only the sequence numbers
        // stay here. Decks 1, 2 and 4 give the sequences 2 and 4.
        UserData.SetUserDeckData(data);
        // Deck 1 never goes hunting.
        DeckSequences = [.. (data.user_decks ?? []).Where(d => d is not null && d.sequence > 1).Select(d => d.sequence)];
    }

    public bool CheckConfirm()
    {
        // Takes the first match in list order and overwrites Confirm even when nothing matches.
        // Once the returned hunt is marked Confirmed, the next call moves on to another finished
        // one, or sets null and returns false.
        Confirm = _missions.FirstOrDefault(m => m.SessionID >= 1 && m.Finished && !m.Confirmed);
        return Confirm is not null;
    }

    public Mission? FindMission(int missionId) => _missions.FirstOrDefault(m => m.ID == missionId);

    public static Model.UserDeck? GetUserDeck(int seq) => UserData.FindUserDeckBySequence(seq);

    public void Clear()
    {
        _missions.Clear();
        Confirm = null;
        DeckSequences = null;
        ResultMission = null;
    }
}

/// <summary>One girl's pictures asked for: her texture id and whether she is damaged.</summary>
public readonly record struct WeaponLoad(int id, int texture, bool isBreak)
{
    public static WeaponLoad Of(Model.UserWeapon w) => new(w.weapon_id, w.weapon_texture_id, w.IsBreak());
}

/// <summary>
/// The hunt screen's pictures: the sparkle effect, the partners' and girls' pictures of the deck shown, the item
/// icons and the result's background. Everything is given back in <see cref="Unload"/> or <see cref="Clear"/>.
/// </summary>
public sealed class MissionAsset : ScreenAsset
{
    public const int SparkleEffectId = 28;
    public const string SparklePicture = "effect";

    private readonly Dictionary<int, AssetLoad.EffectAnimation> _effectAssets = [];
    private readonly Dictionary<int, Platform.Animation.AnimatorController> _missionEffects = [];
    private readonly Dictionary<int, Platform.Rendering.Texture2D> _effectPictures = [];
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly ItemTexture _items = new();
    private readonly QuestEngine.DeckAsset _deckAsset = new();

    public bool Loaded { get; private set; }
    public ItemTexture Items => _items;

    /// <summary>The deck choice's card pictures, counted per card and given back with the rest.</summary>
    public QuestEngine.IDeckAsset DeckAsset => _deckAsset;
    public Platform.Rendering.Texture2D? Basement { get; private set; }

    public int OpenEffects => _effectAssets.Count;

    /// <summary>The partner picture of each deck position: the partner's own texture, else its job's.</summary>
    public static List<int> PartnerIds(Model.UserDeck? deck)
    {
        var ids = new List<int>();
        var partners = deck?.user_partners ?? [];
        var jobs = deck?.user_jobs ?? [];
        // Runs to the longer of the two arrays, up to PairMaximum, and adds one id per position.
        // With one partner of texture 12 and jobs 3 and 5, the result is 12, 5. A position with
        // neither gets 0, which keeps later positions aligned; the loader filters it out.
        for (var i = 0; i < Math.Max(partners.Length, jobs.Length) && i < Model.UserDeck.PairMaximum; i++)
        {
            var id = i < partners.Length && partners[i]?.partner is { texture_id: > 0 } p ? p.texture_id
                : i < jobs.Length && jobs[i] is { } j ? j.job_id : 0;
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// The limit is applied before empty slots are removed, so an empty slot uses up a position.
    /// The resulting list is closed up, and its indexes need not match deck positions.
    /// </summary>
    public static List<WeaponLoad> WeaponLoads(Model.UserDeck? deck) =>
        [.. (deck?.user_weapons ?? []).Take(Model.UserDeck.PairMaximum).Where(w => w is not null).Select(w => WeaponLoad.Of(w!))];

    public System.Collections.IEnumerator LoadStartAction(Model.UserDeck? deck)
    {
        // Set before the first load, so it tells that a deck was given, not that its pictures have
        // arrived. Wait for the coroutine to end for that.
        Loaded = deck is not null;
        yield return LoadEffect(SparkleEffectId);
        yield return LoadEffectPartnerAsset(PartnerIds(deck));
        yield return LoadStartWeaponAsset(WeaponLoads(deck));
    }

    public System.Collections.IEnumerator LoadResultAsset(Model.UserDeck? deck)
    {
        Loaded = deck is not null;
        yield return LoadEffectPartnerAsset(PartnerIds(deck));
        yield return LoadResultWeaponAsset(WeaponLoads(deck));
        yield return LoadEffect(SparkleEffectId);
        yield return LoadBasement();
    }

    /// <summary>Opens the effect's bundle once and keeps its large controller and its picture.</summary>
    public System.Collections.IEnumerator LoadEffect(int id)
    {
        // Each of the three steps checks its own dictionary, so a repeated call does only what is
        // still missing. A controller or picture that was not found is not stored and is tried
        // again next time.
        if (!_effectAssets.TryGetValue(id, out var loader))
        {
            loader = new AssetLoad.EffectAnimation(id);
            yield return loader.LoadBundle();
            _effectAssets[id] = loader;
        }
        if (!_missionEffects.ContainsKey(id))
        {
            var found = Platform.Load.Of<object>(loader.LoadEffectAsync(AssetLoad.EffectAnimation.Large));
            yield return found;
            if (found.Value is Platform.Animation.AnimatorController c) _missionEffects[id] = c;
        }
        if (!_effectPictures.ContainsKey(id) && loader.LoadTexture(SparklePicture) is { } picture) _effectPictures[id] = picture;
    }

    public Platform.Animation.AnimatorController? MissionEffect(int id) => _missionEffects.GetValueOrDefault(id);
    public Platform.Rendering.Texture2D? EffectPicture(int id) => _effectPictures.GetValueOrDefault(id);

    private static System.Collections.IEnumerator All(IEnumerable<RVorelTexture> handles)
    {
        // Copies the handles once so that each check polls the same set. An empty set ends without
        // waiting a frame.
        var list = handles.ToList();
        while (list.Any(h => !h.complete)) yield return null;
    }

    /// <summary>
    /// The list is built when this method is called, so the loads start then and the returned
    /// coroutine only waits for them. Ids of 0 are dropped and repeated ones load once.
    /// </summary>
    public System.Collections.IEnumerator LoadEffectPartnerAsset(IEnumerable<int> ids) =>
        All([.. ids.Where(id => id > 0).Distinct().Select(id => _souls.LoadStandM(id, true, false))]);

    public RVorelTexture? PartnerStand(int id) => _souls.GetStandM(id);

    public System.Collections.IEnumerator LoadStartWeaponAsset(IEnumerable<WeaponLoad> weapons) =>
        All([.. weapons.Select(w => _girls.LoadFace(w.texture, w.isBreak, true, false))]);

    /// <summary>
    /// Asks for two pictures per girl, standing and face, so three girls make six handles to wait
    /// for.
    /// </summary>
    public System.Collections.IEnumerator LoadResultWeaponAsset(IEnumerable<WeaponLoad> weapons) =>
        All([.. weapons.SelectMany(w => new[] { _girls.LoadStand(w.texture, w.isBreak, true, false), _girls.LoadFace(w.texture, w.isBreak, true, false) })]);

    /// <summary>
    /// These getters take the texture id, not the weapon id. The LL pair reads the standing
    /// pictures, loaded only for the result, and the M pair reads the faces.
    /// </summary>
    public RVorelTexture? WeaponStandLL(int id) => _girls.GetStand(id, false);
    public RVorelTexture? WeaponDamageLL(int id) => _girls.GetStand(id, true);
    public RVorelTexture? WeaponStandM(int id) => _girls.GetFace(id, false);
    public RVorelTexture? WeaponDamageM(int id) => _girls.GetFace(id, true);

    /// <summary>A girl's face as shown: damaged when she is.</summary>
    public RVorelTexture? Face(Model.UserWeapon? w) => w is null ? null : w.IsBreak() ? WeaponDamageM(w.weapon_texture_id) : WeaponStandM(w.weapon_texture_id);

    /// <summary>The home base's plain picture behind the result, joined from its two planes.</summary>
    public System.Collections.IEnumerator LoadBasement()
    {
        // A picture already held is reused. A failed join leaves Basement null, so the next call
        // loads again.
        if (Basement is not null) yield break;
        var loader = new AssetLoad.HomebaseParts(0);
        try
        {
            yield return loader.LoadBundle();
            var found = Platform.Load.Of<object>(loader.LoadYCgACoAsync(AssetLoad.HomebaseParts.Ordinary));
            yield return found;
            Basement = AssetLoad.LumaChromaPictures.Join(found.Value as Platform.Rendering.Material);
            if (Basement is null) Log.Warning("The hunt result's home base picture is missing");
        }
        finally
        {
            // Runs on an exception too, so the bundle loader is disposed whether or not a picture
            // was made; the joined picture stays in Basement.
            loader.Dispose();
        }
    }

    public System.Collections.IEnumerator Unload()
    {
        var count = 0;
        // The total is taken before closing starts, and each loader's callback raises the count.
        // Pictures are released only when the two match; with no open effects that happens at
        // once.
        var total = _effectAssets.Count;
        foreach (var loader in _effectAssets.Values) loader.Close(() => count++);
        while (count < total) yield return null;
        ReleasePictures();
    }

    /// <summary>
    /// Clearing the dictionaries forgets the effect loaders without closing them, so both callers
    /// close them first.
    /// </summary>
    private void ReleasePictures()
    {
        _missionEffects.Clear();
        _effectAssets.Clear();
        _effectPictures.Clear();
        _deckAsset.Clear();
        _girls.AllRelease();
        _souls.AllRelease();
        _items.AllRelease();
        AssetLoad.Unloader.Texture(Basement);
        // Must become null after the release, or LoadBasement would take the released picture as
        // still usable.
        Basement = null;
        Loaded = false;
    }

    public override void Clear()
    {
        // Cannot wait across frames as Unload does, so it closes without a callback and releases
        // straight away.
        foreach (var loader in _effectAssets.Values) loader.Close(null);
        ReleasePictures();
    }
}
