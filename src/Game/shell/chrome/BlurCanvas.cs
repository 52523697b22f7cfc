/*
 * Drives a CameraBlur from three sliders while a settings panel is open. Awake binds the sliders
 * and the settings button, and Start closes the panel. Each press of the button flips the panel
 * and the camera's object together, and opening also pushes the current slider values to the
 * camera. From then on each slider change runs its own Change method, which writes one camera
 * property and refreshes that property's label.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace Global.UI;

/// <summary>
/// A tuning panel for the screen blur: three sliders set the blur camera's size, iterations and downsampling
/// directly, and each label shows what the camera took.
/// </summary>
public sealed class BlurCanvas : Behaviour
{
    public const float MaxSize = 15f;
    public const int MaxIteration = 6, MaxDown = 6;

    [SerializeField] private CameraBlur? _blurCamera;
    [SerializeField, Required] private GameObject _uiSetting = null!;
    [SerializeField, Required] private Button _settingButton = null!;
    [SerializeField, Required] private Slider _sizeSlider = null!;
    [SerializeField, Required] private Text _sizeText = null!;
    [SerializeField, Required] private Slider _iterationSlider = null!;
    [SerializeField, Required] private Text _iterationText = null!;
    [SerializeField, Required] private Slider _downSlider = null!;
    [SerializeField, Required] private Text _downText = null!;

    public bool IsOpen => _uiSetting.ActiveSelf;
    /// <summary>
    /// Keeps the held camera while it is alive; when it is missing or destroyed, takes BlurFilter's
    /// and stores it, so a replaced camera is picked up on the next use. The result can still be
    /// null.
    /// </summary>
    public CameraBlur? Camera => _blurCamera is { IsDestroyed: false } ? _blurCamera : _blurCamera = BlurFilter.CameraBlur;
    public string SizeShown => _sizeText.Value;
    public string IterationShown => _iterationText.Value;
    public string DownShown => _downText.Value;
    public Slider SizeSlider => _sizeSlider;
    public Slider IterationSlider => _iterationSlider;
    public Slider DownSlider => _downSlider;

    protected override void Awake()
    {
        // A float event cannot reach a method without arguments through a wired call, so the sliders bind here.
        _settingButton.OnClick.AddListener(BtnSetting);
        _sizeSlider.OnValueChanged.AddListener(_ => ChangeSize());
        _iterationSlider.OnValueChanged.AddListener(_ => ChangeIteration());
        _downSlider.OnValueChanged.AddListener(_ => ChangeDown());
    }

    protected override void Start()
    {
        _uiSetting.SetActive(false);
        // A screen's blur already in force keeps its camera.
        if (BlurFilter.settings.Count == 0) (_blurCamera ?? BlurFilter.Made)?.GameObject.SetActive(false);
    }

    public void BtnSetting()
    {
        var open = !_uiSetting.ActiveSelf;
        _uiSetting.SetActive(open);
        Camera?.GameObject.SetActive(open);
        if (!open) return;
        // The sliders raise no event on opening, so their values are applied here; otherwise the
        // camera and labels would keep older numbers until a slider moved.
        ChangeSize();
        ChangeIteration();
        ChangeDown();
    }

    public void ChangeSize()
    {
        // Without a camera neither the value nor the label changes.
        if (Camera is not { } cam) return;
        cam.Size = _sizeSlider.Value * MaxSize;
        // Reads the value back from the camera, not from the slider, and shows at most two
        // decimals.
        _sizeText.Value = cam.Size.ToString("0.##", CultureInfo.InvariantCulture);
    }

    public void ChangeIteration()
    {
        if (Camera is not { } cam) return;
        // Halves round up rather than to the even number: a slider at 0.75 gives 4.5 and so 5
        // iterations, where default rounding would give 4.
        cam.Iteration = (int)MathF.Round(_iterationSlider.Value * MaxIteration, MidpointRounding.AwayFromZero);
        _iterationText.Value = cam.Iteration.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeDown()
    {
        if (Camera is not { } cam) return;
        cam.Downsample = (int)MathF.Round(_downSlider.Value * MaxDown, MidpointRounding.AwayFromZero);
        _downText.Value = cam.Downsample.ToString(CultureInfo.InvariantCulture);
    }
}
