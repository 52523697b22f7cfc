using Platform;

namespace Vorel;

/// <summary>What the scene flow needs of a screen's root component (a small stand-in; the scene flow grows it).</summary>
public interface ISceneRootEnable
{
    bool IsReady { get; }

    void LoadStart();

    void SetEnable(bool value);
}

/// <summary>
/// Base of each screen's manager: the scene singleton, found in its own screen scene and gone with it
/// (screens are not kept across scene changes), plus the screen root and the overlay hooks.
/// </summary>
public abstract class SceneManagerSingletonBehaviour<T> : SingletonBehaviour<T> where T : SceneManagerSingletonBehaviour<T>
{
    /// <summary>The screen's root in its scene.</summary>
    public abstract ISceneRootEnable? GetSceneRootEnableInstance();

    /// <summary>Called when the screen was opened as an overlay scene.</summary>
    public virtual void FloatingSetup() { }

    /// <summary>Called when the overlay scene is being closed.</summary>
    public virtual void FloatingFinalize() { }
}
