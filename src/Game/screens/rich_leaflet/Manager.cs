using System.Collections;
using Platform;
using Platform.Graphs;
using Vorel;

namespace RichLeaflet;

public enum State
{
    Non = 0,
    Standby = 1,
    Load = 2,
    Show = 3,
    Hide = 4,
}

/// <summary>The leaflet graph's state: a change to another value is sent to the graph as an event.</summary>
public sealed class FSM : ScreenGraphState
{
    public State Current { get; private set; }

    public void Change(State state)
    {
        if (state == Current) return;
        Current = state;
        Owner?.SendEvent(state.ToString(), state);
    }
}

/// <summary>Holds when the graph receives the configured leaflet state.</summary>
public sealed class Condition : EventCondition<State>
{
    public State State { get; set; }

    protected override State Key => State;
}

/// <summary>The leaflet scene's manager: what to show, what to run on close, the graph state, the canvas and the data.</summary>
public sealed class Manager : ScreenManager<Manager, FSM, ScreenData, Asset, UI.UICanvas>
{
    public const string SceneName = "RichLeaflet";

    // A freshly loaded scene gets this many frames to run its setup before the request gives up.
    private const int SetupFrames = 60;

    private string _loadTarget = "";
    private System.Action? _callFromClose;

    public static string LoadTarget => Instance?._loadTarget ?? "";
    public static System.Action? CallFromClose => Instance?._callFromClose;
    public static FSM? FSM => State;

    /// <summary>Set by the setup task: the scene is ready for requests.</summary>
    public bool IsSetup { get; internal set; }

    public static void ShowAdditive(string dataFileAsset, System.Action close) =>
        Vorel.Coroutine.Start(Open(dataFileAsset, close, LoadSceneMode.Additive));

    public static void ShowChange(string dataFileAsset, System.Action close) =>
        Vorel.Coroutine.Start(Open(dataFileAsset, close, LoadSceneMode.Single));

    public static void ClearValues() => TryAction(m =>
    {
        m._loadTarget = "";
        m._callFromClose = null;
    });

    private static IEnumerator Open(string file, System.Action close, LoadSceneMode mode)
    {
        if (Instance is null)
        {
            if (!Engine.Current.Content.Exists($"scenes/{SceneName}.json"))
            {
                Log.Warning($"Scene {SceneName} not found; leaflet {file} closes at once.");
                close();
                yield break;
            }
            SceneFront.TryShowLoading(true, true);
            var op = Platform.SceneManager.LoadSceneAsync(SceneName, mode);
            while (!op.IsDone) yield return null;
            for (var i = 0; i < SetupFrames && Instance is not { IsSetup: true }; i++) yield return null;
            SceneFront.TryShowLoading(false, true);
        }
        if (Instance is not { } manager)
        {
            Log.Warning($"Leaflet {file}: no manager in scene {SceneName}; it closes at once.");
            close();
            yield break;
        }
        manager._callFromClose = close;
        manager._loadTarget = file;
        manager.Parts.State.Change(global::RichLeaflet.State.Show);
    }
}
