using Platform;
using Platform.Graphs;
using Vorel;

namespace DebugScene;

/// <summary>
/// The viewer scene a development run opens by name: fighter, enemy and character-model viewers over the assets the
/// version list offers. Its graph loads the master data, rests in a clean standby and shows the top menu; the panels
/// live on its two canvases, the loaded assets in its stores.
/// </summary>
public sealed class DebugManager : SingletonBehaviour<DebugManager>
{
    public const string SceneName = "DebugViewer";

    [SerializeField, Required] private UI.UICanvas _uiCanvas = null!;
    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    /// <summary>Set in the authored scene: the load logs the device in first (a developer opens the scene on its own).</summary>
    [SerializeField] private bool _debugLogin = false;

    private readonly DebugFSM _state = new();
    private readonly DebugData _data = new();
    private readonly DebugAsset _asset = new();
    private readonly DebugPlayerAsset _playerAsset = new();
    private readonly DebugEnemyAsset _enemyAsset = new();
    private readonly DebugModelAsset _modelAsset = new();

    public static DebugFSM? State => Instance?._state;
    public static DebugData? Data => Instance?._data;
    public static DebugAsset? Asset => Instance?._asset;
    public static DebugPlayerAsset? PlayerAsset => Instance?._playerAsset;
    public static DebugEnemyAsset? EnemyAsset => Instance?._enemyAsset;
    public static DebugModelAsset? ModelAsset => Instance?._modelAsset;
    public static UI.UICanvas? UI => Instance?._uiCanvas;
    public static UI.FrontCanvas? Front => Instance?._frontCanvas;

    public bool DebugLogin => _debugLogin;

    protected override void Awake()
    {
        base.Awake();
        _state.owner = GetComponent<GraphOwner>();
    }

    protected override void OnDestroy()
    {
        // What the viewers still hold goes with the scene.
        _asset.Clear();
        _playerAsset.Clear();
        _enemyAsset.Clear();
        _modelAsset.Clear();
        base.OnDestroy();
    }
}

/// <summary>The open viewer.</summary>
public enum DebugType
{
    Top = 0,
    Player = 1,
    Enemy = 2,
    CharacterModel = 3,
}

/// <summary>The choices of the viewer open now, all plain values.</summary>
public sealed class DebugData
{
    public int MotionId;
    public int NpcId;
    public int WeaponId;
    public float MotionSpeed1;
    public float MotionSpeed2;
    public float MotionSpeed3;
    public int AttackEffectTypeId;
    public int AttackTypeId;
    public int ElementId;
    public int ModelId;
    public int ModelMotionId;
    public int ModelVoiceAssetId;
    public int ModelClipId;
    public bool LookAt;

    public void Clear()
    {
        MotionId = NpcId = WeaponId = 0;
        MotionSpeed1 = MotionSpeed2 = MotionSpeed3 = 0;
        AttackEffectTypeId = AttackTypeId = ElementId = 0;
        ModelId = ModelMotionId = ModelVoiceAssetId = ModelClipId = 0;
        LookAt = false;
    }
}

/// <summary>The viewer graph's four variables, read and written on its blackboard by name; it keeps nothing itself.</summary>
public sealed class DebugFSM
{
    public static readonly GraphVar<DebugType> DebugTypeVar = new("debug_type");
    public static readonly GraphVar<bool> DebugMotionVar = new("debug_motion");
    public static readonly GraphVar<bool> ShowWeaponListVar = new("show_weapon_list");
    public static readonly GraphVar<bool> ShowNpcListVar = new("show_npc_list");

    public GraphOwner? owner { get; set; }

    public DebugType DebugType
    {
        get => owner is null ? DebugType.Top : owner.Blackboard.Get(DebugTypeVar);
        set => owner?.Blackboard.Set(DebugTypeVar, value);
    }

    public bool DebugMotion
    {
        get => owner is not null && owner.Blackboard.Get(DebugMotionVar);
        set => owner?.Blackboard.Set(DebugMotionVar, value);
    }

    public bool ShowWeaponList
    {
        get => owner is not null && owner.Blackboard.Get(ShowWeaponListVar);
        set => owner?.Blackboard.Set(ShowWeaponListVar, value);
    }

    public bool ShowNpcList
    {
        get => owner is not null && owner.Blackboard.Get(ShowNpcListVar);
        set => owner?.Blackboard.Set(ShowNpcListVar, value);
    }
}
