using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace WeaponHouse;

/// <summary>The page the house graph is asked to go to.</summary>
public enum StateRequest
{
    None = -1,
    Back = 0,
    WeaponSelect = 1,
    Top = 2,
    MemorySlot = 3,
    SelectPresentMaterial = 4,
}

/// <summary>The house's fixed texts.</summary>
public static class MainDefine
{
    public const string SceneName = "交流";
    public const string SelectWeaponTitle = "魔剣一覧";
    public const string SelectWeaponNavi = "魔剣を選択してください";
    public const string MemorySlotTitle = "潜在解放";
    public const string MemorySlotNavi = "思い出の上昇に応じて、魔剣が更なる力を獲得します。";
    public const string TopNavi = "魔剣へのプレゼントや思い出に応じた能力強化がおこなえます。";
    public const string PresentNavi = "贈りものや記憶結晶を魔剣にプレゼントできます。";
}

/// <summary>
/// The weapon house (key 58): one girl shown, her presents and memory slots, the list to choose another. Entered from
/// home's menu and from the weapon status overlay (straight onto the memory slots).
/// </summary>
public sealed class WeaponHouseManager : ScreenManager<WeaponHouseManager, WeaponHouseFSM, MainData, MainAsset, UI.CanvasMain, WeaponHouseScene>
{
    public const string SceneName = "WeaponHouse";

    [SerializeField, Required] private UI.CanvasFrontPopup _canvasFrontPopup = null!;
    [SerializeField, Required] private UI.CanvasFrontDirection _canvasFrontDirection = null!;
    [SerializeField, Required] private GameObject _touchBlocker = null!;

    public static UI.CanvasFrontPopup? CanvasFrontPopup => Instance?._canvasFrontPopup;
    public static UI.CanvasFrontDirection? CanvasFrontDirection => Instance?._canvasFrontDirection;
    public static UI.CanvasMain? CanvasMain => UI;

    private bool _isActive;
    private readonly DebugData _debugData = new();

    /// <summary>The model-position debug panel's flag; the panel itself is not in this client.</summary>
    public static DebugData? DebugData => Instance?._debugData;

    /// <summary>The house is the screen asked for: set by its entry, cleared by standby and when another screen is switched in.</summary>
    public static bool IsActive => Instance?._isActive == true;

    public void SetIsActive(bool value) => _isActive = value;

    /// <summary>
    /// Marks the house active once its graph stands by; earlier, the standby's reset would clear the mark again. True once
    /// the house is active.
    /// </summary>
    public bool TryActivate()
    {
        if (Parts.State.SaveAction == Task.ActionStandby.ActionName) _isActive = true;
        return _isActive;
    }

    /// <summary>
    /// Loads the house beside the screens already up (or only marks it active when it is loaded) without the root graph's
    /// switch; its graph then runs its flow as on an entry.
    /// </summary>
    public static Routine AddScene() => Coroutine.Start(AddSceneRoutine());

    private static System.Collections.IEnumerator AddSceneRoutine()
    {
        if (Instance is { } manager)
        {
            while (!manager.IsDestroyed && !manager.TryActivate()) yield return null;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var op = Platform.SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
        while (!op.IsDone) yield return null;
        if (Instance is not { } loaded)
        {
            Log.Error($"Scene '{SceneName}' has no {nameof(WeaponHouseManager)}");
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        while (!loaded.IsDestroyed && !loaded.TryActivate()) yield return null;
        // Nothing switches this scene in, so the indicator comes down here once the first page is up.
        while (!loaded.IsDestroyed && !loaded.Root.IsReady) yield return null;
        SceneFront.TryShowLoading(false, true);
    }

    public UI.CanvasFrontPopup Popups => _canvasFrontPopup;
    public UI.CanvasFrontDirection Direction => _canvasFrontDirection;
    public bool TouchBlocked => _touchBlocker.ActiveSelf;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.WeaponHouse, Global.NavigationKey.WeaponHouse, Global.HideKey.WeaponHouse);

    /// <summary>The blocker swallows taps while false.</summary>
    public static void SetEnableTouch(bool isEnable) => Instance?._touchBlocker.SetActive(!isEnable);

    protected override void OnStandby()
    {
        _isActive = false;
        _touchBlocker.SetActive(false);
        Parts.Data.Clear();
        Parts.State.Clear();
        Parts.UI.Setup();
        _canvasFrontPopup.HideAll();
        _canvasFrontDirection.Setup();
    }

    protected override bool OnPrepare()
    {
        Parts.UI.SetActive(true);
        _canvasFrontPopup.SetActive(true);
        _canvasFrontDirection.SetActive(true);
        return true;
    }
}

/// <summary>True when the house was switched away while a page runs: the graph goes back to standby.</summary>
public sealed class ConditionActive : ConditionTask
{
    public const string StandbyState = "Standby";
    public const string CloseState = "Close";

    protected override string DefaultLabel => "Active?";

    protected override bool OnCheck() =>
        WeaponHouseManager.State is { Name: not (StandbyState or CloseState) } && !WeaponHouseManager.IsActive;
}

/// <summary>What the house's debug panel adjusts.</summary>
public sealed class DebugData
{
    public bool IsWeaponAdjust { get; set; }

    public void Clear() => IsWeaponAdjust = false;
}

/// <summary>The house root; the graph's tasks show the pages.</summary>
public sealed class WeaponHouseScene : GraphScreenRoot
{
    /// <summary>Root-manager object names under which the house stays active while switched away (it comes back after them).</summary>
    public static readonly string[] KeepActiveUnder = ["Marriage", "MarriageRegistration"];

    public WeaponHouseScene() => Key = SceneSendKey.WeaponHouse;

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (value) return;
        SceneParameter.data.weaponHouse.Reset();
        var rootName = Vorel.SceneManager.Instance?.GameObject.Name;
        if (!KeepActiveUnder.Contains(rootName)) WeaponHouseManager.Instance?.SetIsActive(false);
    }
}

/// <summary>The house graph's blackboard: the page asked for and where the house was entered from.</summary>
public sealed class WeaponHouseFSM : ScreenGraphState
{
    public const string FromWeaponStatus = "WeaponStatus";
    public const string FromShop = "Shop";
    public const string FromHome = "Home";

    private static readonly GraphVar<int> StateRequestVar = new("state_request");
    private static readonly GraphVar<string> PreviousSceneVar = new("previous_scene");

    public StateRequest StateReq { get => (StateRequest)Get(StateRequestVar); set => Set(StateRequestVar, (int)value); }

    public string PreviousScene { get => Get(PreviousSceneVar) ?? ""; set => Set(PreviousSceneVar, value); }

    /// <summary>The info text of the task running now and of the one before it.</summary>
    public string SaveAction { get; set; } = "";
    public string PrevAction { get; set; } = "";

    public string Name => Owner?.CurrentRootStateName ?? "";

    public void Clear() => StateReq = StateRequest.None;
}

/// <summary>
/// What the house loaded: girls' pictures, models and motions, wallpapers, item and crystal icons, and the two parts
/// bundles; <see cref="Clear"/> gives all of it back. No page opens the parts bundle or loads the wallpapers, models and
/// motions; they are here for callers that want them.
/// </summary>
public sealed class MainAsset : ScreenAsset
{
    public const string InfluenceAtlas = "InfluenceAtlas";

    private WeaponStatus.ExternalLoader _external = new();
    private AssetLoad.MateriaParts _materiaParts = new();
    private Sprite[]? _materialLabels;
    private bool _externalOpened;
    private bool _materiaOpened;

    public GirlsTexture Girls { get; } = new();
    public GirlsModelObject Models { get; } = new();
    public GirlsMotionObject Motions { get; } = new();
    public WallpaperTexture Wallpapers { get; } = new();
    public ItemTexture Items { get; } = new();
    public MateriaTexture Materias { get; } = new();

    /// <summary>How many times the label sprites were read from the bundle since the last clean.</summary>
    public int MaterialLabelLoads { get; private set; }

    public RVorelTexture LoadGirlFaceIcon(int textureId, bool damage) => Girls.LoadFace(textureId, damage, true, false);

    public RVorelTexture LoadGirlStand(int textureId, bool damage) => Girls.LoadReadableStand(textureId, damage, true, false);

    public RVorelTexture LoadGirlIcon(int textureId, bool damage) => Girls.LoadIcon(textureId, damage, false, false);

    public RVorelTexture LoadWallpaper(int id) => Wallpapers.LoadBase(id, true, false);

    public RAssetContent<Platform.Models.ModelBuilder.ModelDocument> LoadModelAsset(int modelId, bool isBreak) =>
        isBreak ? Models.LoadDamagedModel(modelId, true, false) : Models.LoadStandModel(modelId, true, false);

    public RAssetContent<Platform.Animation.AnimatorController> LoadMotionAsset(int motionId, bool isBreak) =>
        isBreak ? Motions.LoadDamagedMotion(motionId, true, false) : Motions.LoadStandMotion(motionId, true, false);

    public RVorelTexture LoadItemIcon(int itemId, bool isAsync) => Items.LoadIcon(itemId, isAsync, false);

    public RVorelTexture LoadMaterialIcon(int materialId, bool isAsync) => Materias.LoadIcon(materialId, isAsync, false);

    public System.Collections.IEnumerator LoadExternalBundle()
    {
        _externalOpened = true;
        return _external.LoadBundle();
    }

    /// <summary>Opens the crystal cells' bundle once a visit; the crystal page asks at every show.</summary>
    public System.Collections.IEnumerator LoadMaterialParts()
    {
        if (_materiaOpened) yield break;
        _materiaOpened = true;
        yield return _materiaParts.LoadBundle();
    }

    /// <summary>A typed asset of the parts bundle, once <see cref="LoadExternalBundle"/> has opened it.</summary>
    public T? LoadExternalAsset<T>(string fileName) where T : class => _external.LoadAsset<T>(fileName);

    /// <summary>A crystal influence label by name, any case; the labels are read once, after the crystal bundle is open.</summary>
    public Sprite? GetMaterialLabel(string name)
    {
        if (_materialLabels is null)
        {
            // Not kept while the bundle is shut, so a later call after the open still finds them.
            _materialLabels = _materiaParts.LoadSubAsset<Sprite>(InfluenceAtlas);
            if (_materialLabels is null) return null;
            MaterialLabelLoads++;
        }
        return Array.Find(_materialLabels, s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    public override void Clear()
    {
        Girls.AllRelease();
        Wallpapers.AllRelease();
        Models.AllRelease();
        Motions.AllRelease();
        // Only a bundle this visit opened is shut: another screen may hold the same one.
        if (_externalOpened) _external.Close(null);
        Items.AllRelease();
        Materias.AllRelease();
        if (_materiaOpened) _materiaParts.Close(null);
        _materialLabels = null;
        MaterialLabelLoads = 0;
        // A closed loader is spent; the next visit opens fresh ones.
        (_external, _materiaParts, _externalOpened, _materiaOpened) = (new(), new(), false, false);
    }
}
