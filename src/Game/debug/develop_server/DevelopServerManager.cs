using Platform;
using Platform.Graphs;

namespace Vorel.DevelopServer;

/// <summary>
/// The development run's first scene: the servers a developer may connect to (the presets, then the environments the
/// status file names); a choice sets the API base and the asset host and loads the boot scene in place of this one.
/// </summary>
public sealed class DevelopServerManager : SingletonBehaviour<DevelopServerManager>
{
    public const string SceneName = "DevelopServer";

    [SerializeField, Required] private Data.DefaultServerDatas _data = null!;
    [SerializeField, Required] private UI.UICanvas _ui = null!;

    private readonly DevelopServerFSM _state = new();

    public static DevelopServerFSM? State => Instance?._state;
    public static Data.DefaultServerDatas? Data => Instance?._data;
    public static UI.UICanvas? UI => Instance?._ui;

    protected override void Awake()
    {
        base.Awake();
        _state.owner = GetComponent<GraphOwner>();
    }
}

/// <summary>The chooser's graph state: one typed event per change.</summary>
public sealed class DevelopServerFSM
{
    public enum State { Non = 0, Selection = 1, Load = 2 }

    public State CurrentState { get; private set; } = State.Non;

    public GraphOwner? owner { get; set; }

    public void ChangeState(State change)
    {
        if (change == CurrentState) return;
        CurrentState = change;
        owner?.SendEvent("", change);
    }

    public void Clear() { }
}
