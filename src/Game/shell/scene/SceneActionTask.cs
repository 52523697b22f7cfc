using System.Collections;
using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>
/// The common task of the root graph's screen states: on entry it unloads the scenes marked for unloading
/// (one per frame), then runs the state's load routine; it ends once both are done and
/// <see cref="TaskEndValidation"/> allows it.
/// </summary>
public abstract class SceneActionTask : ActionTask
{
    private SceneManager? _manager;
    private IEnumerator? _loadScene;
    private IEnumerator? _unloadScene;

    public SceneManager? Manager => _manager;

    protected override string? OnInit()
    {
        _manager = Agent.GetComponent<SceneManager>();
        return null;
    }

    protected override void OnExecute()
    {
        _unloadScene = RoutineSteps.Flat(UnloadScene());
        _loadScene = RoutineSteps.Flat(LoadScene());
    }

    protected override void OnStop(bool interrupted)
    {
        // Dropped, not wound back: a started load keeps loading and a started switch runs on.
        _loadScene = null;
        _unloadScene = null;
    }

    protected override void OnUpdate()
    {
        if (_unloadScene is not null)
        {
            if (_unloadScene.MoveNext())
            {
                if (_loadScene is null && TaskEndValidation()) EndAction(true);
                return;
            }
            _unloadScene = null;
        }
        if (_loadScene is not null)
        {
            if (_loadScene.MoveNext()) return;
            _loadScene = null;
        }
        if (TaskEndValidation()) EndAction(true);
    }

    /// <summary>The routine that loads and shows the state's screen.</summary>
    protected abstract IEnumerator LoadScene();

    protected virtual bool TaskEndValidation() => true;

    protected virtual bool UnloadSceneValidation(Scene scene) => true;

    /// <summary>Starts unloading each marked scene this task allows, one per frame.</summary>
    public IEnumerator UnloadScene()
    {
        var unloaded = false;
        foreach (var name in SceneManager.TakeOutList())
        {
            var scene = Platform.SceneManager.GetSceneByName(name);
            if (scene is not { IsLoaded: true } || !UnloadSceneValidation(scene)) continue;
            Platform.SceneManager.UnloadSceneAsync(name);
            unloaded = true;
            yield return null;
        }
        if (unloaded) Log.Debug("Screen scenes unloaded");
    }

    /// <summary>Disables the enabled screen (waiting until it has terminated where it says so), then enables this one.</summary>
    public IEnumerator SwitchScene(ISceneRootEnable scene)
    {
        var manager = _manager;
        if (manager is null || ReferenceEquals(manager.LastScene, scene)) yield break;
        var last = manager.LastScene;
        if (last is not null)
        {
            last.SetEnable(false);
            if (last is ISceneRootTerminated terminated)
                while (!terminated.IsTerminated) yield return null;
        }
        manager.PreviousScene = last;
        manager.LastScene = scene;
        scene.SetEnable(true);
    }
}

/// <summary>
/// The screen task of one screen scene: loads the scene when its root is not there (under the loading
/// indicator), asks the root to prepare, waits until it is ready and switches to it. Never unloads its own scene.
/// Each screen has its own subclass (see ScreenActions.cs); the hooks are where they differ.
/// </summary>
public class ScreenSceneAction : SceneActionTask
{
    /// <summary>The screen scene this state shows.</summary>
    public string Scene { get; set; } = "";

    protected override string DefaultLabel => $"Screen [{Scene}]";

    protected override bool UnloadSceneValidation(Scene scene) => scene.Name != Scene;

    protected override IEnumerator LoadScene()
    {
        var root = FindRoot(Scene);
        OnLoadBegin(root is null);
        if (root is null)
        {
            var op = Platform.SceneManager.LoadSceneAsync(Scene, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
            root = FindRoot(Scene);
            if (root is null)
            {
                Log.Error($"Scene '{Scene}' has no screen root");
                SceneFront.TryShowLoading(false, true);
                yield break;
            }
        }
        root.LoadStart();
        if (!OnPrepareStarted(root)) yield break;
        while (!root.IsReady)
        {
            OnWaiting();
            yield return null;
        }
        BeforeSwitch();
        Coroutine.Start(SwitchScene(root));
        OnSwitchStarted();
    }

    /// <summary>Before the load: the loading indicator with its shadow when the scene must be loaded.</summary>
    protected virtual void OnLoadBegin(bool mustLoad)
    {
        if (mustLoad) SceneFront.TryShowLoading(true, true);
    }

    /// <summary>Right after the root was asked to prepare; false ends the routine without a switch.</summary>
    protected virtual bool OnPrepareStarted(ISceneRootEnable root) => true;

    /// <summary>Each frame while the root prepares.</summary>
    protected virtual void OnWaiting() { }

    /// <summary>When the root is ready, before the switch starts.</summary>
    protected virtual void BeforeSwitch() { }

    /// <summary>
    /// Called right after the switch to the ready screen was started. The indicator stays up: each screen takes it
    /// down once its first page shows, except the variants that hide it here.
    /// </summary>
    protected virtual void OnSwitchStarted() { }

    /// <summary>The screen root of a loaded scene, or null.</summary>
    public static ISceneRootEnable? FindRoot(string sceneName)
    {
        var scene = Platform.SceneManager.GetSceneByName(sceneName);
        if (scene is not { IsLoaded: true }) return null;
        foreach (var go in scene.RootObjects)
        {
            var root = go.GetComponentInChildren<ISceneRootEnable>(includeInactive: true);
            if (root is not null) return root;
        }
        return null;
    }
}
