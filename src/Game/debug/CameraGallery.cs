using Platform;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Debug;

/// <summary>
/// The cameras at work (scene GalleryCamera): two squares, one in front of the canvas's plane and one behind it, seen
/// through an effect camera that a button switches between perspective and flat.
/// </summary>
public sealed class CameraGallery : Behaviour
{
    public const string PerspectiveLabel = "透視";
    public const string OrthographicLabel = "平行";

    [SerializeField, Required] private EffectCamera _view = null!;
    [SerializeField, Required] private Button _switch = null!;
    [SerializeField, Required] private Text _mode = null!;

    protected override void Awake() => _switch.OnClick.AddListener(() => Show(!_view.IsOrthographic));

    protected override void Start() => Show(orthographic: false);

    private void Show(bool orthographic)
    {
        _view.SetOrthographic(orthographic);
        _mode.Value = orthographic ? OrthographicLabel : PerspectiveLabel;
        Log.Debug($"Camera gallery: {(orthographic ? "orthographic" : "perspective")}");
    }
}
