using Platform;
using Platform.Graphs;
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

    public UI.CanvasFrontPopup Popups => _canvasFrontPopup;
    public UI.CanvasFrontDirection Direction => _canvasFrontDirection;
    public bool TouchBlocked => _touchBlocker.ActiveSelf;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.WeaponHouse, Global.NavigationKey.WeaponHouse, Global.HideKey.WeaponHouse);

    /// <summary>The blocker swallows taps while false.</summary>
    public static void SetEnableTouch(bool isEnable) => Instance?._touchBlocker.SetActive(!isEnable);

    protected override void OnStandby()
    {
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

/// <summary>The house root; the graph's tasks show the pages.</summary>
public sealed class WeaponHouseScene : GraphScreenRoot
{
    public WeaponHouseScene() => Key = SceneSendKey.WeaponHouse;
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

/// <summary>What the house loaded: girls' pictures, item and crystal icons.</summary>
public sealed class MainAsset : ScreenAsset
{
    public GirlsTexture Girls { get; } = new();
    public ItemTexture Items { get; } = new();
    public MateriaTexture Materias { get; } = new();

    public RVorelTexture LoadGirlFaceIcon(int textureId, bool damage) => Girls.LoadFace(textureId, damage, true, false);

    public RVorelTexture LoadGirlStand(int textureId, bool damage) => Girls.LoadReadableStand(textureId, damage, true, false);

    public RVorelTexture LoadGirlIcon(int textureId, bool damage) => Girls.LoadIcon(textureId, damage, false, false);

    public RVorelTexture LoadItemIcon(int itemId, bool isAsync) => Items.LoadIcon(itemId, isAsync, false);

    public RVorelTexture LoadMaterialIcon(int materialId, bool isAsync) => Materias.LoadIcon(materialId, isAsync, false);

    public override void Clear()
    {
        Girls.AllRelease();
        Items.AllRelease();
        Materias.AllRelease();
    }
}
