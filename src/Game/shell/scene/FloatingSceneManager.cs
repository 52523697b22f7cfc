using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// Screen scenes opened above the current screen without a screen change, as a stack; each is lifted above
/// the scene under it by its camera depths. Every screen change closes them all.
/// </summary>
public static class FloatingSceneManager
{
    public delegate void Callback(string sceneName);

    /// <summary>One open floating scene.</summary>
    public sealed class StackData(string sceneName, ISceneRootEnable? sceneRoot, UI.CameraDepthManager? depthManager, Action? finalize)
    {
        public string SceneName { get; } = sceneName;
        public ISceneRootEnable? SceneRoot { get; } = sceneRoot;
        public UI.CameraDepthManager? DepthManager { get; } = depthManager;
        public Action? Finalize { get; } = finalize;

        public float GetSceneDepthMin() => DepthManager is null ? 0 : DepthManager.GetNowMinDepth();

        /// <summary>The highest depth its cameras draw at; a scene without a depth manager draws at its highest canvas order.</summary>
        public float GetSceneDepthMax() => DepthManager is not null ? DepthManager.GetNowMaxDepth() : HighestCanvasOrder(SceneName);
    }

    /// <summary>The highest sorting order of a loaded scene's root and overriding canvases (0 when it is not loaded).</summary>
    public static float HighestCanvasOrder(string sceneName)
    {
        if (Platform.SceneManager.GetSceneByName(sceneName) is not { } scene) return 0;
        var highest = 0f;
        foreach (var root in scene.RootObjects)
            foreach (var canvas in root.GetComponentsInChildren<Platform.UI.Canvas>(true))
                if (canvas.IsRootCanvas || canvas.OverrideSorting) highest = Math.Max(highest, canvas.SortingOrder);
        return highest;
    }

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Stack<StackData> ManagerStack = new();
        public readonly List<Callback> SceneOpenEvent = [];
        public readonly List<Callback> SceneOpenOnceEvent = [];
        public readonly List<Callback> SceneCloseEvent = [];
        public readonly List<Callback> SceneCloseOnceEvent = [];
        public float BaseDepth;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>The camera depth above which the first floating scene is placed.</summary>
    public static float BaseDepth
    {
        get => ThisRun.BaseDepth;
        set => ThisRun.BaseDepth = value;
    }

    /// <summary>True while at least one floating scene is open.</summary>
    public static bool AactiveFloat => ThisRun.ManagerStack.Count > 0;

    public static int Count => ThisRun.ManagerStack.Count;

    public static float GetLastMinDepth() => ThisRun.ManagerStack.Count == 0 ? 0 : ThisRun.ManagerStack.Peek().GetSceneDepthMin();
    public static float GetLastMaxDepth() => ThisRun.ManagerStack.Count == 0 ? 0 : ThisRun.ManagerStack.Peek().GetSceneDepthMax();

    public static bool CheckSceneFlating(string sceneName) => ThisRun.ManagerStack.Any(s => s.SceneName == sceneName);

    public static void AddSceneOpenEvent(Callback c) => ThisRun.SceneOpenEvent.Add(c);
    public static void RemoveSceneOpenEvent(Callback c) => ThisRun.SceneOpenEvent.Remove(c);
    public static void AddSceneOpenOnceEvent(Callback c) => ThisRun.SceneOpenOnceEvent.Add(c);
    public static void RemoveSceneOpenOnceEvent(Callback c) => ThisRun.SceneOpenOnceEvent.Remove(c);
    public static void AddSceneCloseEvent(Callback c) => ThisRun.SceneCloseEvent.Add(c);
    public static void RemoveSceneCloseEvent(Callback c) => ThisRun.SceneCloseEvent.Remove(c);
    public static void AddSceneCloseOnceEvent(Callback c) => ThisRun.SceneCloseOnceEvent.Add(c);
    public static void RemoveSceneCloseOnceEvent(Callback c) => ThisRun.SceneCloseOnceEvent.Remove(c);

    /// <summary>Opens a screen scene as a floating scene; when its manager exists already the entry is stacked before this returns.</summary>
    public static void Open<T>(string sceneName, Action? enabledScene) where T : SceneManagerSingletonBehaviour<T> =>
        Coroutine.Start(OpenRoutine<T>(sceneName, enabledScene));

    /// <summary>Closes the top floating scene; false when none is open. The entry leaves the stack before this returns.</summary>
    public static bool CloseForeground(Action? closedScene)
    {
        if (ThisRun.ManagerStack.Count == 0) return false;
        Coroutine.Start(CloseRoutine(closedScene));
        return true;
    }

    public static void CloseAllFloating()
    {
        while (CloseForeground(null)) { }
    }

    /// <summary>Forgets every entry and listener without unloading (a fresh run or test).</summary>
    public static void Reset()
    {
        ThisRun.ManagerStack.Clear();
        ThisRun.SceneOpenEvent.Clear();
        ThisRun.SceneOpenOnceEvent.Clear();
        ThisRun.SceneCloseEvent.Clear();
        ThisRun.SceneCloseOnceEvent.Clear();
        BaseDepth = 0;
    }

    private static IEnumerator OpenRoutine<T>(string sceneName, Action? enabledScene) where T : SceneManagerSingletonBehaviour<T>
    {
        var instance = EngineObject.FindObjectOfType<T>(includeInactive: true);
        if (instance is null)
        {
            SceneFront.TryShowLoading(true, true);
            var op = Platform.SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
            instance = EngineObject.FindObjectOfType<T>(includeInactive: true);
            if (instance is null)
            {
                Log.Error($"Floating scene '{sceneName}' has no {typeof(T).Name}");
                SceneFront.TryShowLoading(false, true);
                yield break;
            }
        }
        var depthManager = instance.GetDepthManager();
        var baseDepth = ThisRun.ManagerStack.Count == 0 ? BaseDepth : GetLastMaxDepth();
        var root = instance.GetSceneRootEnableInstance();
        var entry = new StackData(sceneName, root, depthManager, instance.FloatingFinalize);
        ThisRun.ManagerStack.Push(entry);
        if (root is not null)
        {
            root.LoadStart();
            while (!root.IsReady)
            {
                // Closed while it prepared (its load failed, or a screen change closed every floating scene): nothing to show.
                if (!ThisRun.ManagerStack.Contains(entry)) yield break;
                yield return null;
            }
        }
        Log.Debug($"<color=orange>Addition FloatScene:{sceneName}, Stack:{ThisRun.ManagerStack.Count}, SetDepth:{baseDepth}</color>");
        depthManager?.OverrideCameraDepth(baseDepth + 1);
        root?.SetEnable(true);
        instance.FloatingSetup();
        enabledScene?.Invoke();
        Raise(ThisRun.SceneOpenEvent, ThisRun.SceneOpenOnceEvent, sceneName);
        SceneFront.RefreshCameraSort();
    }

    private static IEnumerator CloseRoutine(Action? closedScene)
    {
        var top = ThisRun.ManagerStack.Pop();
        top.Finalize?.Invoke();
        top.SceneRoot?.SetEnable(false);
        if (Platform.SceneManager.GetSceneByName(top.SceneName) is not null)
        {
            var op = Platform.SceneManager.UnloadSceneAsync(top.SceneName);
            while (!op.IsDone) yield return null;
        }
        closedScene?.Invoke();
        Raise(ThisRun.SceneCloseEvent, ThisRun.SceneCloseOnceEvent, top.SceneName);
        if (ThisRun.ManagerStack.Count == 0)
        {
            ThisRun.SceneCloseEvent.Clear();
            ThisRun.SceneOpenEvent.Clear();
        }
        SceneFront.RefreshCameraSort();
    }

    private static void Raise(List<Callback> permanent, List<Callback> once, string sceneName)
    {
        foreach (var c in permanent.ToArray()) c(sceneName);
        var onceNow = once.ToArray();
        once.Clear();
        foreach (var c in onceNow) c(sceneName);
    }
}
