using Platform;

namespace Vorel;

/// <summary>What the scene flow asks of every screen scene's root component.</summary>
public interface ISceneRootEnable
{
    /// <summary>The screen has prepared itself and may be shown.</summary>
    bool IsReady { get; }

    /// <summary>The screen's own key.</summary>
    SceneSendKey GetName();

    /// <summary>The screen task asks the screen to prepare itself.</summary>
    void LoadStart();

    /// <summary>Shows or hides the screen as the current one.</summary>
    void SetEnable(bool value);
}

/// <summary>A screen root that must finish its own clean-up before the next screen is enabled.</summary>
public interface ISceneRootTerminated
{
    bool IsTerminated { get; }
}

/// <summary>
/// The usual screen root: <see cref="LoadStart"/> sets isLoad and clears isReady, the screen's graph calls
/// <see cref="LoadFinish"/> when prepared, and disabling clears both. Once a load is finished and the screen is shown,
/// the loading indicator the change put up goes, unless the screen says it keeps it (<see cref="KeepsLoadingIndicator"/>).
/// </summary>
public class SceneRoot : Behaviour, ISceneRootEnable
{
    [SerializeField] private SceneSendKey _key;

    private bool _isLoad;
    private bool _isReady;
    private bool _isEnable;

    public SceneSendKey Key { get => _key; set => _key = value; }

    /// <summary>Preparing, or prepared (the screen's standby waits for it).</summary>
    public bool Loading => _isLoad;

    /// <summary>Shown as the current screen.</summary>
    public bool IsShown => _isEnable;

    public virtual bool IsReady => _isReady;

    public SceneSendKey GetName() => _key;

    /// <summary>
    /// True for a screen that shows the indicator past its first load (a second load of its own, a hold it times):
    /// it takes the indicator down itself.
    /// </summary>
    protected virtual bool KeepsLoadingIndicator => false;

    public virtual void LoadStart()
    {
        _isLoad = true;
        _isReady = false;
    }

    public void LoadFinish()
    {
        _isReady = true;
        // Each load finished takes it down once: a list fetched anew while shown as well as the first.
        _indicatorTaken = false;
        TakeIndicatorDown();
    }

    public virtual void SetEnable(bool value)
    {
        _isEnable = value;
        if (!value)
        {
            _isLoad = false;
            _isReady = false;
        }
        OnEnableChanged(value);
        if (value) TakeIndicatorDown();
    }

    private bool _indicatorTaken;

    // Once a load: a later showing of the indicator that no load of the root's ends (a request of the shown screen) is
    // the screen's own to end.
    private void TakeIndicatorDown()
    {
        if (_indicatorTaken || !_isReady || !_isEnable || KeepsLoadingIndicator) return;
        _indicatorTaken = true;
        SceneFront.TryShowLoading(false, true);
    }

    /// <summary>Shows or hides the screen's objects; by default its direct children.</summary>
    protected virtual void OnEnableChanged(bool value)
    {
        foreach (var child in Transform.Children) child.GameObject.SetActive(value);
    }
}

/// <summary>
/// Base of each screen's manager: the scene singleton, found in its own screen scene and gone with it
/// (screens are not kept across scene changes), plus the screen root and the overlay hooks.
/// </summary>
public abstract class SceneManagerSingletonBehaviour<T> : SingletonBehaviour<T> where T : SceneManagerSingletonBehaviour<T>
{
    /// <summary>The screen's root in its scene.</summary>
    public abstract ISceneRootEnable? GetSceneRootEnableInstance();

    /// <summary>The screen's camera depths; null when it has none.</summary>
    public virtual UI.CameraDepthManager? GetDepthManager() => null;

    /// <summary>Called when the screen was opened as an overlay scene.</summary>
    public virtual void FloatingSetup() { }

    /// <summary>Called when the overlay scene is being closed.</summary>
    public virtual void FloatingFinalize() { }
}
