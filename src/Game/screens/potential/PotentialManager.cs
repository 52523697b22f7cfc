/*
 * Holds the canvases, choices, candidate lists and pictures behind the awakening screen. Server
 * lists enter through the setters of PotentialData, which keep only ids and lock messages and hand
 * the records themselves to UserData. The two sort builders then turn those ids back into records
 * from UserData and publish the order to show, so a list setter has to run before its matching
 * builder. A list tap lands in PotentialFSM, and the outcome of an awakening goes back into
 * UserData through the static result setters. PotentialAsset loads pictures on request and owns
 * them until its Clear releases them.
 */
using System.Collections;
using Platform;
using Platform.Rendering;
using Platform.Graphs;
using Vorel;
using Vorel.Sort;

namespace Potential;

/// <summary>
/// The awakening screen (key 54): a girl's excess maturity spent on her own level cap, a soul's, another girl's or a
/// memory crystal. The server decides who qualifies and what each costs; the screen previews, then submits.
/// </summary>
public sealed class PotentialManager : ScreenManager<PotentialManager, PotentialFSM, PotentialData, PotentialAsset, UI.BaseCanvas, PotentialScene>
{
    public const string SceneName = "Potential";

    /// <summary>
    /// Both canvases are filled in by Unity's serialization, not by code, so null! only quiets the
    /// compiler.
    /// </summary>
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;
    [SerializeField, Required] private UI.PopupCanvas _popupCanvas = null!;

    public static UI.BaseCanvas? UIBase => UI;
    /// <summary>
    /// Null while the manager has no instance, so callers of the static accessors must allow for
    /// that; Front and Popup are the non-null route for code that already holds the manager.
    /// </summary>
    public static UI.FrontCanvas? UIFront => Instance?._frontCanvas;
    public static UI.PopupCanvas? UIPopup => Instance?._popupCanvas;

    public UI.FrontCanvas Front => _frontCanvas;
    public UI.PopupCanvas Popup => _popupCanvas;

    protected override ScreenChrome Chrome =>
        new(Global.BackButtonKey.Potential, Global.NavigationKey.Potential, Global.HideKey.Potential, Global.LiftDepthKey.Potential);

    protected override void OnStandby()
    {
        Parts.UI.Hide();
        _frontCanvas.Hide();
        _popupCanvas.Hide();
        // Puts the blackboard back to its starting values, so choices and request flags from an
        // earlier visit cannot steer the next one. The loaded pictures are not released in this
        // method.
        Parts.State.Clear();
        Parts.Data.Clear();
    }
}

/// <summary>The awakening screen's root; the graph shows and hides its canvases.</summary>
public sealed class PotentialScene : GraphScreenRoot
{
    public PotentialScene() => Key = SceneSendKey.Potential;
}

/// <summary>The graph's blackboard: chosen records by base id and job id, never by the server's record ids.</summary>
public sealed class PotentialFSM : ScreenGraphState
{
    private static readonly GraphVar<int> SceneTypeVar = new("scene_type");
    private static readonly GraphVar<int> SourceWeaponBaseIdVar = new("source_weapon_base_id");
    private static readonly GraphVar<int> TargetWeaponBaseIdVar = new("target_weapon_base_id");
    private static readonly GraphVar<int> JobIdVar = new("job_id");
    private static readonly GraphVar<int> MaterialIdVar = new("material_id");
    private static readonly GraphVar<bool> SelectSourceVar = new("select_source");
    private static readonly GraphVar<bool> SelectTargetVar = new("select_target");
    private static readonly GraphVar<bool> ExecuteActionVar = new("execute_action");

    /// <summary>
    /// The blackboard variable is an int, so the enum is cast both ways; renumbering SceneType
    /// changes the values the graph sees.
    /// </summary>
    public SceneType SceneType { get => (SceneType)Get(SceneTypeVar); set => Set(SceneTypeVar, (int)value); }
    public int SourceWeaponBaseId { get => Get(SourceWeaponBaseIdVar); set => Set(SourceWeaponBaseIdVar, value); }
    public int TargetWeaponBaseId { get => Get(TargetWeaponBaseIdVar); set => Set(TargetWeaponBaseIdVar, value); }
    public int JobId { get => Get(JobIdVar); set => Set(JobIdVar, value); }
    public int MaterialId { get => Get(MaterialIdVar); set => Set(MaterialIdVar, value); }
    public bool SelectSource { get => Get(SelectSourceVar); set => Set(SelectSourceVar, value); }
    public bool SelectTarget { get => Get(SelectTargetVar); set => Set(SelectTargetVar, value); }
    public bool ExecuteAction { get => Get(ExecuteActionVar); set => Set(ExecuteActionVar, value); }

    /// <summary>
    /// Falls back to an empty string while no graph owns this state, so comparing it with a state
    /// name is simply false instead of throwing.
    /// </summary>
    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void Clear()
    {
        SceneType = SceneType.Load;
        SourceWeaponBaseId = 0;
        TargetWeaponBaseId = 0;
        JobId = 0;
        MaterialId = 0;
        SelectSource = false;
        SelectTarget = false;
        ExecuteAction = false;
    }

    /// <summary>A list tap: the side being chosen takes the girl (the target first) and stops being chosen.</summary>
    public void PickWeapon(int weaponBaseId)
    {
        // Two separate tests, not an else: with both flags set, PickWeapon(12) stores 12 as target
        // and as source and lowers both flags. With neither set, the tap changes nothing.
        if (SelectTarget)
        {
            TargetWeaponBaseId = weaponBaseId;
            SelectTarget = false;
        }
        if (SelectSource)
        {
            SourceWeaponBaseId = weaponBaseId;
            SelectSource = false;
        }
    }
}

/// <summary>The candidates of the last list request with the server's lock messages, the saved sorts and the shown orders.</summary>
public sealed class PotentialData : ScreenData
{
    public WeaponSort WeaponSort { get; set; } = new();
    public JobSort JobSort { get; set; } = new();
    public int[] SortWeaponBaseIds { get; private set; } = [];
    public int[] SortJobIds { get; private set; } = [];
    public int[] DefaultWeaponBaseIds { get; private set; } = [];
    public int[] DefaultJobIds { get; private set; } = [];
    /// <summary>
    /// Null until a list has supplied messages, and single entries may be null too. Entries are
    /// matched by the user record's id, not by the base id the lists are keyed on.
    /// </summary>
    public Model.UserWeaponErrorMessage?[]? UserWeaponErrorMessages { get; private set; }
    public Model.UserJobErrorMessage?[]? UserJobErrorMessages { get; private set; }

    /// <summary>
    /// Only the sorts are taken again from SortMenuData; the id arrays and lock messages stay until
    /// a setter or sort builder replaces them.
    /// </summary>
    public void Clear()
    {
        WeaponSort = SortMenuData.PotentialSort;
        JobSort = SortMenuData.PotentialJobSort;
    }

    public void SetUserDeckData(Model.UserDeckData data)
    {
        // OfType drops null entries and a null array counts as empty: [A, null, B] gives two ids.
        // The lock messages are left as they were, since deck data brings none.
        DefaultWeaponBaseIds = [.. (data.user_weapons ?? []).OfType<Model.UserWeapon>().Select(w => w.weapon_base_id)];
        DefaultJobIds = [.. (data.user_jobs ?? []).OfType<Model.UserJob>().Select(j => j.job_id)];
        UserData.SetUserDeckData(data);
    }

    public void SetUserWeaponList(Model.UserWeaponList list)
    {
        DefaultWeaponBaseIds = [.. (list.user_weapons ?? []).OfType<Model.UserWeapon>().Select(w => w.weapon_base_id)];
        // Replaces the whole set of messages, even with null, in which case no girl counts as
        // locked at the next sort.
        UserWeaponErrorMessages = list.user_weapon_error_messages;
        UserData.UpdateUserWeapons(list.user_weapons);
    }

    public void SetUserJobList(Model.UserJobList list)
    {
        DefaultJobIds = [.. (list.user_jobs ?? []).OfType<Model.UserJob>().Select(j => j.job_id)];
        UserJobErrorMessages = list.user_job_error_messages;
        UserData.UpdateUserJobs(list.user_jobs);
    }

    /// <summary>
    /// Takes the record id (w.id), not the base id. Gives null when there are no messages or none
    /// matches; the first match wins if an id appears twice.
    /// </summary>
    public string? GetUserWeaponErrorMessage(int userWeaponId) =>
        UserWeaponErrorMessages?.FirstOrDefault(m => m is not null && m.user_weapon_id == userWeaponId)?.floating_error_message;

    public string? GetUserJobErrorMessage(int userJobId) =>
        UserJobErrorMessages?.FirstOrDefault(m => m is not null && m.user_job_id == userJobId)?.floating_error_message;

    public void CreateUserWeaponSort()
    {
        // Ids are looked up afresh, so the sort works on the current records, and an id with no
        // record drops out. The shown list can therefore be shorter than the default one.
        var girls = DefaultWeaponBaseIds.Select(UserData.FindUserWeaponByBaseId).OfType<Model.UserWeapon>();
        var sorted = girls.SortIds(WeaponSort, w => w);
        // Locked ones last whatever the sort, each group keeping its order.
        SortWeaponBaseIds = [.. sorted.OrderBy(w => string.IsNullOrEmpty(GetUserWeaponErrorMessage(w.id)) ? 0 : 1).Select(w => w.weapon_base_id)];
    }

    public void CreateUserJobSort()
    {
        // The list is for no girl in particular: no order or filter may lean on one.
        JobSort.SetWeapon(null);
        var jobs = DefaultJobIds.Select(UserData.FindUserJobByJobId).OfType<Model.UserJob>();
        var sorted = jobs.SortIds(JobSort, j => j);
        // OrderBy is stable, which is what keeps the chosen sort within each group: souls sorted
        // as A, B, C with B locked come out as A, C, B. An empty message counts as unlocked, just
        // like a missing one.
        SortJobIds = [.. sorted.OrderBy(j => string.IsNullOrEmpty(GetUserJobErrorMessage(j.id)) ? 0 : 1).Select(j => j.job_id)];
    }

    /// <summary>
    /// Only the stored record is refreshed; SortWeaponBaseIds keeps its order until
    /// CreateUserWeaponSort runs again.
    /// </summary>
    public static void SetUserWeaponAwakenResult(Model.UserWeaponAwakenResult result) => UserData.UpdateUserWeapons([result.user_weapon]);

    /// <summary>
    /// Both records are written, because the reply carries the girl who pays as well as the soul
    /// that gains.
    /// </summary>
    public static void SetUserJobAwakenResult(Model.UserJobAwakenResult result)
    {
        UserData.UpdateUserWeapons([result.user_weapon]);
        UserData.UpdateUserJobs([result.user_job]);
    }

    /// <summary>
    /// Giver and receiver go in through one update, so both sides of the transfer are refreshed
    /// together.
    /// </summary>
    public static void SetUserWeaponTransmitResult(Model.UserWeaponTransmitResult result) =>
        UserData.UpdateUserWeapons([result.from_user_weapon, result.to_user_weapon]);

    public static void SetUserWeaponMaterializeResult(Model.UserWeaponMaterializeResult result) => UserData.UpdateUserWeapons([result.user_weapon]);
}

/// <summary>
/// The screen's pictures: its decoration parts by name (the scenery's textures first, then the screen bundle's
/// sprites), the lists' caches (kept until the screen is left) and the panels' (one panel's worth).
/// </summary>
public sealed class PotentialAsset : ScreenAsset
{
    /// <summary>
    /// A name is held in at most one of these two dictionaries, because LoadPotentialParts checks
    /// both before adding. Ordinal comparison makes names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Sprite> _uiSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _uiTextures = new(StringComparer.Ordinal);

    public GirlsTexture ListGirls { get; } = new();
    public SoulsTexture ListSouls { get; } = new();
    public GirlsTexture GirlTexture { get; } = new();
    public SoulsTexture SoulTexture { get; } = new();
    public MateriaTexture Materials { get; } = new();

    public RVorelTexture LoadListGirlTexture(int textureId, bool damage) => ListGirls.LoadFace(textureId, damage, true, false);
    public RVorelTexture LoadListJobTexture(int textureId) => ListSouls.LoadStandM(textureId, true, false);
    public RVorelTexture LoadGirlIconTexture(int textureId, bool damage) => GirlTexture.LoadIcon(textureId, damage, false, false);
    public RVorelTexture LoadGirlStandTexture(int textureId, bool damage) => GirlTexture.LoadStand(textureId, damage, false, false);
    public RVorelTexture LoadJobIconTexture(int textureId) => SoulTexture.LoadThumbnail(textureId, false, false);
    public RVorelTexture LoadJobStandTexture(int textureId) => SoulTexture.LoadStand(textureId, false, false);
    public RVorelTexture LoadMaterialIconTexture(int id) => Materials.LoadIcon(id, true, false);

    /// <summary>Takes each wanted name once; a name neither bundle holds stays absent, so its injector keeps its look.</summary>
    public IEnumerator LoadPotentialParts(int imageId, IReadOnlyList<string> names)
    {
        // As an iterator, this does nothing until it is driven, and the getters return null for
        // new names until it has passed both bundle loads.
        var parts = new AssetLoad.PotentialParts();
        var scenery = new AssetLoad.CharacterSceneryParts(imageId);
        try
        {
            yield return parts.LoadBundle();
            yield return scenery.LoadBundle();
            foreach (var name in names)
            {
                // A name already held is kept even when imageId differs: after loading "a" for
                // image 1, a call for image 2 leaves image 1's "a" until Clear. A name that was
                // not found is not remembered, so the next call looks for it and warns again.
                if (_uiSprites.ContainsKey(name) || _uiTextures.ContainsKey(name)) continue;
                if (scenery.LoadTexture(name) is { } texture) _uiTextures[name] = texture;
                else if (parts.FindSubAsset<Sprite>(name) is { } sprite) _uiSprites[name] = sprite;
                else Log.Warning($"Awakening: no part named {name}");
            }
        }
        finally
        {
            // The finally block disposes both loaders even if a load throws. The pictures already
            // taken stay in the dictionaries and are released by Clear.
            parts.Dispose();
            scenery.Dispose();
        }
    }

    /// <summary>
    /// Null also when the name was found as a scenery texture, so a caller that doesn't know the
    /// kind has to try both getters.
    /// </summary>
    public Sprite? GetSpriteParts(string name) => _uiSprites.GetValueOrDefault(name);
    public Texture? GetTextureParts(string name) => _uiTextures.GetValueOrDefault(name);

    /// <summary>
    /// Frees the panel cache only; faces loaded through ListGirls survive, so a list still on show
    /// keeps its pictures when a panel changes.
    /// </summary>
    public void UnloadGirlTexture() => GirlTexture.AllRelease();
    public void UnloadJobTexture() => SoulTexture.AllRelease();

    public override void Clear()
    {
        // Unloading has to come before the dictionaries are emptied, as they hold the references
        // needed to release each picture. Nothing on screen should still be using these sprites,
        // textures or caches when this runs.
        foreach (var sprite in _uiSprites.Values) AssetLoad.Unloader.Sprites([sprite]);
        foreach (var texture in _uiTextures.Values) AssetLoad.Unloader.Texture(texture);
        _uiSprites.Clear();
        _uiTextures.Clear();
        ListGirls.AllRelease();
        ListSouls.AllRelease();
        GirlTexture.AllRelease();
        SoulTexture.AllRelease();
        Materials.AllRelease();
    }
}
