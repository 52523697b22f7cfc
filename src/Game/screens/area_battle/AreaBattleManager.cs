using Platform;
using Platform.Graphs;
using Vorel;

namespace AreaBattle;

/// <summary>Which view the area war opens on; set by whoever sends the player there, used once.</summary>
public enum OpenState
{
    AreaBattle = 0,
    TotalRanking = 1,
    AreaRanking = 2,
    FirstRankers = 3,
    BattleMatch = 4,
}

/// <summary>
/// The area war (key 32): the player's battle area and standing, opponents to challenge, defence plans, battle items,
/// the rankings and their rewards. The server decides every outcome; each view shows its replies.
/// </summary>
public sealed class AreaBattleManager : ScreenManager<AreaBattleManager, AreaBattleFSM, AreaBattleData, AreaBattleAsset, UI.UICanvas, AreaBattleScene>
{
    public const string SceneName = "AreaBattle";

    private sealed class RunState
    {
        public OpenState Open;
    }

    private static readonly EngineLocal<RunState> Run = new();

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.FrontCanvas? Front => Instance?._frontCanvas;

    public UI.FrontCanvas FrontCanvas => _frontCanvas;

    /// <summary>The view the next entry opens on.</summary>
    public static OpenState OpenState => Run.Value.Open;

    /// <summary>Callable while no area war is loaded (the quest menu, home's retry, the battle's rematch).</summary>
    public static void SetOpenState(OpenState state) => Run.Value.Open = state;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.AreaBattle, Global.NavigationKey.AreaBattle);

    protected override void OnStandby()
    {
        Parts.UI.HideAll();
        Parts.UI.RankingCanvas.Clear();
        _frontCanvas.HideAll();
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        // The first view is used once; the next entry opens on the top unless told otherwise.
        Parts.State.OpenView = OpenState;
        SetOpenState(OpenState.AreaBattle);
        Parts.UI.SetActive(true);
        _frontCanvas.SetActive(true);
        return true;
    }
}

/// <summary>The area war's root; its views show and hide themselves.</summary>
public sealed class AreaBattleScene : GraphScreenRoot
{
    public AreaBattleScene() => Key = SceneSendKey.AreaBattle;
}

/// <summary>
/// The graph's blackboard: the first view; and the trail of views the player came through, which back retraces (the
/// top starts it again, a list of areas is never returned to).
/// </summary>
public sealed class AreaBattleFSM : ScreenGraphState
{
    private static readonly GraphVar<int> OpenViewVar = new("open_view");

    private static readonly Dictionary<string, Task.EventKey> ViewKeys = new()
    {
        ["TopView"] = Task.EventKey.TopView, ["TotalRank"] = Task.EventKey.TotalRanking, ["AreaRank"] = Task.EventKey.AreaRanking,
        ["FirstRank"] = Task.EventKey.FirstRankers, ["MatchView"] = Task.EventKey.MatchView, ["Defense"] = Task.EventKey.DefenseView,
        ["Reward"] = Task.EventKey.Reward,
    };

    private readonly Stack<string> _trail = new();
    private string _view = "";
    private bool _goingBack;
    private bool _inList;

    public OpenState OpenView { get => (OpenState)Get(OpenViewVar); set => Set(OpenViewVar, (int)value); }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    /// <summary>The view the player came back from by the back button (empty when the view was entered forward).</summary>
    public string CameBackFrom { get; private set; } = "";

    public bool IsStandby => CurrentState == "Standby";
    public bool IsTop => CurrentState == "TopView";
    public bool IsTotalRank => CurrentState == "TotalRank";
    public bool IsAreaRank => CurrentState == "AreaRank";
    public bool IsFirstRank => CurrentState == "FirstRank";
    public bool IsPreviousRankMatch => CameBackFrom == "MatchView";

    /// <summary>What back sends from the view shown now.</summary>
    public Task.EventKey PreviousKey =>
        _inList && ViewKeys.TryGetValue(_view, out var under) ? under
        : _trail.Count > 0 ? ViewKeys[_trail.Peek()]
        : _view == "MatchView" ? Task.EventKey.TopView : Task.EventKey.Back;

    public void SendEvent(Task.EventKey key) => Owner?.SendEvent("", key);

    public void PreviousEvent()
    {
        var key = PreviousKey;
        if (!_inList && _trail.Count > 0) _trail.Pop();
        _goingBack = true;
        SendEvent(key);
    }

    /// <summary>Each view tells the state it shows as it starts.</summary>
    public void Entered(string view)
    {
        _inList = false;
        CameBackFrom = _goingBack ? _view : "";
        if (view == "TopView") _trail.Clear();
        else if (!_goingBack && _view != view && ViewKeys.ContainsKey(_view)) _trail.Push(_view);
        _goingBack = false;
        _view = view;
    }

    /// <summary>A list of areas shows over the view it was opened from; back returns to that view.</summary>
    public void EnteredList() => _inList = true;

    public void Clear()
    {
        _inList = false;
        _trail.Clear();
        _view = "";
        _goingBack = false;
        CameBackFrom = "";
    }
}
