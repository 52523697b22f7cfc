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
        public float GetSceneDepthMax() => DepthManager is null ? 0 : DepthManager.GetNowMaxDepth();
    }

    private static readonly Stack<StackData> managerStack = new();
    private static readonly List<Callback> sceneOpenEvent = [];
    private static readonly List<Callback> sceneOpenOnceEvent = [];
    private static readonly List<Callback> sceneCloseEvent = [];
    private static readonly List<Callback> sceneCloseOnceEvent = [];

    /// <summary>The camera depth above which the first floating scene is placed.</summary>
    public static float BaseDepth { get; set; }

    /// <summary>True while at least one floating scene is open.</summary>
    public static bool AactiveFloat => managerStack.Count > 0;

    public static int Count => managerStack.Count;

    public static float GetLastMinDepth() => managerStack.Count == 0 ? 0 : managerStack.Peek().GetSceneDepthMin();
    public static float GetLastMaxDepth() => managerStack.Count == 0 ? 0 : managerStack.Peek().GetSceneDepthMax();

    public static bool CheckSceneFlating(string sceneName) => managerStack.Any(s => s.SceneName == sceneName);

    public static void AddSceneOpenEvent(Callback c) => sceneOpenEvent.Add(c);
    public static void RemoveSceneOpenEvent(Callback c) => sceneOpenEvent.Remove(c);
    public static void AddSceneOpenOnceEvent(Callback c) => sceneOpenOnceEvent.Add(c);
    public static void RemoveSceneOpenOnceEvent(Callback c) => sceneOpenOnceEvent.Remove(c);
    public static void AddSceneCloseEvent(Callback c) => sceneCloseEvent.Add(c);
    public static void RemoveSceneCloseEvent(Callback c) => sceneCloseEvent.Remove(c);
    public static void AddSceneCloseOnceEvent(Callback c) => sceneCloseOnceEvent.Add(c);
    public static void RemoveSceneCloseOnceEvent(Callback c) => sceneCloseOnceEvent.Remove(c);

    /// <summary>Opens a screen scene as a floating scene; when its manager exists already the entry is stacked before this returns.</summary>
    public static void Open<T>(string sceneName, Action? enabledScene) where T : SceneManagerSingletonBehaviour<T> =>
        Coroutine.Start(OpenRoutine<T>(sceneName, enabledScene));

    /// <summary>Closes the top floating scene; false when none is open. The entry leaves the stack before this returns.</summary>
    public static bool CloseForeground(Action? closedScene)
    {
        if (managerStack.Count == 0) return false;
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
        managerStack.Clear();
        sceneOpenEvent.Clear();
        sceneOpenOnceEvent.Clear();
        sceneCloseEvent.Clear();
        sceneCloseOnceEvent.Clear();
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
        var baseDepth = managerStack.Count == 0 ? BaseDepth : GetLastMaxDepth();
        var root = instance.GetSceneRootEnableInstance();
        managerStack.Push(new StackData(sceneName, root, depthManager, instance.FloatingFinalize));
        if (root is not null)
        {
            root.LoadStart();
            while (!root.IsReady) yield return null;
        }
        Log.Debug($"<color=orange>Addition FloatScene:{sceneName}, Stack:{managerStack.Count}, SetDepth:{baseDepth}</color>");
        depthManager?.OverrideCameraDepth(baseDepth + 1);
        root?.SetEnable(true);
        instance.FloatingSetup();
        enabledScene?.Invoke();
        Raise(sceneOpenEvent, sceneOpenOnceEvent, sceneName);
        SceneFront.RefreshCameraSort();
    }

    private static IEnumerator CloseRoutine(Action? closedScene)
    {
        var top = managerStack.Pop();
        top.Finalize?.Invoke();
        top.SceneRoot?.SetEnable(false);
        if (Platform.SceneManager.GetSceneByName(top.SceneName) is not null)
        {
            var op = Platform.SceneManager.UnloadSceneAsync(top.SceneName);
            while (!op.IsDone) yield return null;
        }
        closedScene?.Invoke();
        Raise(sceneCloseEvent, sceneCloseOnceEvent, top.SceneName);
        if (managerStack.Count == 0)
        {
            sceneCloseEvent.Clear();
            sceneOpenEvent.Clear();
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
