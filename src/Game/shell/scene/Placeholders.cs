using Platform;

namespace Vorel;

/// <summary>
/// A screen root for screens whose own scene is not built yet: ready one frame after it is asked to prepare,
/// marks its scene for unloading when it is hidden, and sends <see cref="NextKey"/> when its "Next" button is tapped.
/// </summary>
public sealed class PlaceholderScreen : SceneRoot
{
    [SerializeField] private SceneSendKey _nextKey;

    public SceneSendKey NextKey { get => _nextKey; set => _nextKey = value; }

    protected override void Start() => FrontButton.Bind(Transform, "Next", () => SceneManager.TrySendEvent(_nextKey));

    protected override void Update()
    {
        if (Loading && !IsReady) LoadFinish();
    }

    public override void LoadStart()
    {
        base.LoadStart();
        SceneManager.CancelUnloadScene(GameObject.Scene.Name);
    }

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (!value) SceneManager.SetUnloadScene(GameObject.Scene.Name);
    }
}
