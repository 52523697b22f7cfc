using Platform;
using Platform.UI;
using Vorel.UI;

namespace Vorel.Debug;

/// <summary>
/// The cameras at work (scene GalleryCamera): two squares, one in front of the canvas's plane and one behind it, seen
/// through an effect camera that a button switches between perspective and flat; and a popup camera whose depth
/// stands it between two overlay canvases (order 10 under it, 30 over it), in drawing and in taps.
/// </summary>
public sealed class CameraGallery : Behaviour
{
    public const string PerspectiveLabel = "透視";
    public const string OrthographicLabel = "平行";

    [SerializeField, Required] private EffectCamera _view = null!;
    [SerializeField, Required] private Button _switch = null!;
    [SerializeField, Required] private Text _mode = null!;
    [SerializeField, Required] private Button _under = null!;
    [SerializeField, Required] private Button _popup = null!;
    [SerializeField, Required] private Button _over = null!;

    protected override void Awake()
    {
        _switch.OnClick.AddListener(() => Show(!_view.IsOrthographic));
        foreach (var (button, name) in new[] { (_under, "under"), (_popup, "popup"), (_over, "over") })
            button.OnClick.AddListener(() => Log.Debug($"Camera gallery: {name} tapped"));
    }

    protected override void Start() => Show(orthographic: false);

    private void Show(bool orthographic)
    {
        _view.SetOrthographic(orthographic);
        _mode.Value = orthographic ? OrthographicLabel : PerspectiveLabel;
        Log.Debug($"Camera gallery: {(orthographic ? "orthographic" : "perspective")}");
    }
}
