using Platform.Graphs;
using Platform;
using Vorel;

namespace HomeEngine;

/// <summary>The home screen's manager: the one instance in the "Home" scene, with its state, data, assets and both canvases.</summary>
public sealed class HomeManager : ScreenManager<HomeManager, HomeFSM, HomeData, HomeAsset, UI.UICanvas, HomeScene>
{
    [SerializeField, Required] private UI.FrontCanvas _front = null!;

    public static UI.FrontCanvas? Front => Instance?._front;

    public UI.FrontCanvas FrontCanvas => _front;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Home, Global.NavigationKey.Home);

    // The girl reports her taps before she is reset and hidden.
    protected override void OnStandby()
    {
        var home = Parts.UI.Home;
        home.Girl.SendTouchCount();
        home.ModelGirl.SendTouchCount();
        home.Girl.Reset();
        home.ModelGirl.Clean();
        home.Menu.KillLayoff(false);
        home.SetActive(false);
        _front.HideAll();
        _front.SetActive(false);
        Parts.Data.Clear();
        Parts.State.DoneInstanceTable = false;
    }

    protected override bool OnPrepare()
    {
        // The page's injected pictures are the home icons the load phase holds.
        Parts.UI.Home.Injector.spriteInject = Parts.Asset.GetHomeIcon;
        Parts.UI.SetActive(true);
        _front.SetActive(true);
        return true;
    }

    /// <summary>Switches the assistant girl's automatic voices, when the home screen is loaded.</summary>
    public static void GirlVoiceEnable(bool value)
    {
        if (UI?.Home.Girl is { } girl) girl.PlayAutoVoice = value;
    }
}

/// <summary>The page a button of the home top asks the home graph for.</summary>
public enum PageType
{
    None = 0,
    Layoff = 100,
    Information = 200,
    Lottery = 300,
    Mirrativ = 400,
}

/// <summary>The home graph's variables and root states.</summary>
public sealed class HomeFSM : ScreenGraphState
{
    public const string HomeState = "Home";
    private static readonly GraphVar<int> PageTypeVar = new("page_type");
    private static readonly GraphVar<bool> DoneInstanceTableVar = new("done_instance_table");

    public bool IsHomeTop => Owner?.CurrentRootStateName == HomeState;

    public PageType PageType
    {
        get => (PageType)Get(PageTypeVar);
        set => Set(PageTypeVar, (int)value);
    }

    public bool DoneInstanceTable
    {
        get => Get(DoneInstanceTableVar);
        set => Set(DoneInstanceTableVar, value);
    }
}

/// <summary>
/// The home scene's root: its load, ready and enabled flags, and the quit question the back key asks at the idle
/// home top when nothing lies over the screen.
/// </summary>
public sealed class HomeScene : SceneRoot
{
    public const string QuitMessage = "ゲームを終了しますか？";

    [SerializeField, Required] private HomeManager _manager = null!;

    private bool _asking;

    protected override void Awake() => Key = SceneSendKey.Home;

    // Its opening checks and its hold show the indicator past the switch, and take it down themselves.
    protected override bool KeepsLoadingIndicator => true;

    /// <summary>Asked again while already shown (the home key at home): nothing to prepare, ready at once.</summary>
    public override void LoadStart()
    {
        var shown = IsShown;
        base.LoadStart();
        if (shown) LoadFinish();
    }

    protected override void Update()
    {
        if (!IsShown || _asking || !_manager.Parts.State.IsHomeTop) return;
        if (SceneFront.Instance is not { Loading.IsActive: true }) Moments.Mark("home interactive");
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (SceneFront.Instance is { } front && (front.Loading.IsActive || front.Dialogs.Current is not null)) return;
        if (_manager.FrontCanvas.AnyOpen) return;
        _asking = true;
        SceneFront.TryShowSelect(QuitMessage, "", yes =>
        {
            _asking = false;
            if (yes) Application.Quit();
        });
    }

    /// <summary>The canvases are switched by the graph's tasks, not by the enable flag.</summary>
    protected override void OnEnableChanged(bool value) { }
}
