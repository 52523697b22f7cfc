/*
 * Gives the workshop's tasks the handles they switch and query on screen: one canvas with the
 * background, top menu and machine, and one with the panels in front of it. ActionLoad activates
 * both canvases when it ends uninterrupted; ActionShow and ActionSlot then turn single panels on
 * and off. The top menu's buttons either send a shell event or raise SlotState on the shared
 * state. Its closing takes time, so a task calls SetClose and then polls StateClosed or StateOpend
 * frame by frame.
 */
using Platform;
using Platform.UI;
using Vorel;

namespace Factory.UI;

/// <summary>The workshop's own canvas: its background, the top menu and the pot's machine panel.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private TopMenu _topMenu = null!;
    [SerializeField, Required] private SlotMachine _slotMachine = null!;

    public TopMenu TopMenu => _topMenu;
    public SlotMachine SlotMachine => _slotMachine;
    /// <summary>
    /// Needs the texture as well as the active object, because SetActiveBackground(true) without a
    /// loaded material activates the object and assigns nothing.
    /// </summary>
    public bool BackgroundShown => _background.GameObject.ActiveSelf && _background.Texture is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The bundle's split background, its luma plane as the picture; without one the image stays dark.</summary>
    public void SetActiveBackground(bool value)
    {
        // Runs before the material check, so hiding works whether or not the bundle has a
        // background.
        _background.GameObject.SetActive(value);
        if (!value || FactoryManager.Asset?.Background is not { } material) return;
        _background.Material = material;
        _background.Texture = AssetLoad.MaterialExtensions.GetLuminanceTex(material);
        // Comes after the texture is assigned, since the native size is taken from it.
        _background.SetNativeSize();
    }
}

/// <summary>Drawn over the workshop's canvas: the pot list, the contents panel and the result.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private Canvas _canvas = null!;
    [SerializeField, Required] private SlotList _slotList = null!;
    [SerializeField, Required] private SlotDetail _slotDetail = null!;
    [SerializeField, Required] private SlotResult _slotResult = null!;

    public SlotList SlotList => _slotList;
    public SlotDetail SlotDetail => _slotDetail;
    public SlotResult SlotResult => _slotResult;
    /// <summary>
    /// PresentList puts the lift camera at this value plus one, or at the default depth if that is
    /// larger.
    /// </summary>
    public float Depth => _canvas.SortingOrder;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void HideAll()
    {
        _slotList.SetActive(false);
        _slotDetail.SetActive(false);
        _slotResult.SetActive(false);
    }
}

/// <summary>
/// The top: the greeting character's illustration and the three ways on: memory crystals, item creation and the pot.
/// Its animator's "reverse" closes it ("Close") and opens it again ("Stay").
/// </summary>
public sealed class TopMenu : Behaviour
{
    public const string ReverseFlag = "reverse";
    public const string OpenState = "Stay";
    public const string ClosedState = "Close";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;
    [SerializeField, Required] private RawImage _illustrationImage = null!;
    [SerializeField, Required] private Button _materia = null!;
    [SerializeField, Required] private Button _item = null!;
    [SerializeField, Required] private Button _pot = null!;

    public InjectorManager Injector => _injector;
    public bool IllustrationShown => _illustrationImage.Enabled && _illustrationImage.Texture is not null;
    public Platform.Animation.Animator Animator => _animator;

    protected override void Awake()
    {
        _materia.OnClick.AddListener(OnMaterialButton);
        _item.OnClick.AddListener(OnItemButton);
        _pot.OnClick.AddListener(OnPotsButton);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        // ActionShow loads the illustration before calling this. Without one the image is disabled
        // but keeps its old texture, which is why IllustrationShown checks both.
        var picture = FactoryManager.Asset?.Illustration;
        _illustrationImage.Enabled = picture is not null;
        if (picture is null) return;
        _illustrationImage.Texture = picture;
        _illustrationImage.SetNativeSize();
    }

    public void SetClose(bool value)
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(ReverseFlag, value);
    }

    public bool StateOpend => InState(OpenState);
    public bool StateClosed => InState(ClosedState);

    /// <summary>
    /// An inactive animator counts as being in whichever state is asked for, so the waiting loops
    /// in Select and ListBack end instead of hanging on an animation that cannot advance.
    /// </summary>
    private bool InState(string name) => !_animator.IsActiveAndEnabled || _animator.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>The memory crystals on their recipes, back here afterwards.</summary>
    public static void OnMaterialButton()
    {
        if (!SceneSendKey.Materia.IsBuilt())
        {
            Log.Warning("The memory-crystal screen is not built yet: the workshop stays");
            return;
        }
        // Set before the event goes out, so the return target is in place when the next screen
        // starts.
        SceneParameter.data.materia.previous = SceneSendKey.Factory;
        ShellEvents.TrySendEvent(SceneSendKey.Materia);
    }

    public static void OnItemButton()
    {
        SceneParameter.data.creation.previous = SceneSendKey.Factory;
        ShellEvents.TrySendEvent(SceneSendKey.Creation);
    }

    public static void OnPotsButton()
    {
        // Raises the same flag that ActionShow sets itself when it is entered with a searched pot.
        if (FactoryManager.State is { } state) state.SlotState = true;
    }
}
