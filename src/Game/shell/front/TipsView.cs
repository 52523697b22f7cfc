using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the tips loading screen of the front layer: the current tip's title and text over a full-screen panel,
/// its own loading indicator and, once the battle is ready, the call to tap. A tap anywhere reads the next tip or closes it.
/// </summary>
public sealed class TipsView : Behaviour
{
    public const string TouchStartText = "タップしてスタート";

    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _body = null!;
    [SerializeField, Required] private Text _touchStart = null!;
    [SerializeField, Required] private Button _touch = null!;
    [SerializeField, Required] private TipsAnimator _tipsAnimator = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField] private GameObject? _loading = null;

    private TipsData? _shown;

    private static TipsLoading? Tips => SceneFront.Instance?.TipsLoading;

    public bool Shown => _panel.ActiveSelf;

    protected override void Awake()
    {
        _touch.OnClick.AddListener(() => Tips?.TipsRead());
        _tipsAnimator.GameObject.SetActive(false);
        _panel.SetActive(false);
        _touchStart.Value = TouchStartText;
    }

    protected override void LateUpdate()
    {
        if (Tips is not { } tips) return;
        if (_panel.ActiveSelf != tips.IsActive) _panel.SetActive(tips.IsActive);
        if (!tips.IsActive) return;
        tips.TipsAnimator ??= _tipsAnimator;
        if (_touchStart.GameObject.ActiveSelf != tips.TouchStartShown) _touchStart.GameObject.SetActive(tips.TouchStartShown);
        // The screen's own indicator stands where the call to tap comes once the battle is ready.
        if (_loading is not null && _loading.ActiveSelf != tips.NowLoading.IsActive) _loading.SetActive(tips.NowLoading.IsActive);
        if (!ReferenceEquals(_background.Material, tips.Background))
        {
            // The split look draws through its own shader; its luma plane sizes the picture.
            _background.Material = tips.Background;
            _background.Texture = tips.Background?.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
            _background.Enabled = tips.Background is not null;
        }
        if (ReferenceEquals(_shown, tips.Current)) return;
        _shown = tips.Current;
        _title.Value = _shown?.Title ?? "";
        _body.Value = _shown?.Body ?? "";
    }
}

/// <summary>
/// The tip panel: the weapon spirit's large standing picture, the navigator's face for the tip, its title and body; it
/// opens with its animator's "Show".
/// </summary>
public sealed class TipsAnimator : Behaviour
{
    public const float PictureWaitSeconds = 10;
    public const string ShownLine = "Tips: the tip panel is open";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Text _titleText = null!;
    [SerializeField, Required] private Text _bodyText = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _standImage = null!;

    private VorelTexture? _currentGirlTex;
    private int _weapon = -1;
    private string _character = "";
    private string _face = "";

    public string Title => _titleText.Value;
    public string Body => _bodyText.Value;
    public Platform.Rendering.Texture? Girl => _girlImage.Enabled ? _girlImage.Texture : null;
    public Platform.Rendering.Texture? Navigator => _standImage.Enabled ? _standImage.Texture : null;

    /// <summary>How many times a standing picture and a face were asked for (tests count the loads).</summary>
    public int GirlLoads { get; private set; }
    public int FaceLoads { get; private set; }

    public System.Collections.IEnumerator StartTips(TipsData data, int weapon)
    {
        GameObject.SetActive(true);
        yield return SetTips(data, weapon);
        _animator.Play("Show", 0, 0);
        yield return null;
        while (_animator.GetCurrentAnimatorStateInfo(0) is { } info && info.IsName("Show") && info.NormalizedTime < 1) yield return null;
        // Walks wait for this: the panel stands open only until the battle is ready.
        Log.Debug(ShownLine);
    }

    public System.Collections.IEnumerator SetTips(TipsData data, int weapon)
    {
        VorelTexture? girl = null;
        if (weapon != _weapon)
        {
            _weapon = weapon;
            GirlLoads++;
            girl = Asset.WeaponLoader.LoadStandLL(weapon, true);
            // A picture that cannot load (the host gone) is waited for only so long: the battle is never held up by it.
            var until = Time.UnscaledTime + PictureWaitSeconds;
            while (girl.loading && Time.UnscaledTime < until) yield return null;
            if (girl.loading) Log.Warning($"Tips: the standing picture of {weapon} did not arrive; going on without it");
        }
        Platform.Rendering.Texture2D? face = null;
        var faceAsked = false;
        if (data.Character != _character || data.Face != _face)
        {
            faceAsked = true;
            FaceLoads++;
            var parts = new AssetLoad.CharacterParts(data.Character);
            try
            {
                var until = Time.UnscaledTime + PictureWaitSeconds;
                var open = RoutineSteps.Flat(parts.LoadBundle());
                while (open.MoveNext() && Time.UnscaledTime < until) yield return null;
                var found = new AssetLoad.LoadResult();
                var load = AssetLoad.LoadSteps.Drain(parts.LoadTextureAsync(data.Character + "_" + data.Face), found);
                while (Time.UnscaledTime < until && load.MoveNext()) yield return null;
                face = found.Value as Platform.Rendering.Texture2D;
                if (face is null) Log.Warning($"Tips: the navigator's face {data.Character}_{data.Face} did not arrive; going on without it");
            }
            finally
            {
                parts.Dispose();
            }
            (_character, _face) = (data.Character, data.Face);
        }
        if (girl is not null)
        {
            _currentGirlTex?.Release();
            _currentGirlTex = girl;
            Put(_girlImage, girl.texture);
        }
        if (faceAsked)
        {
            AssetLoad.Unloader.Texture(_standImage.Texture);
            Put(_standImage, face);
        }
        _titleText.Value = data.Title;
        _bodyText.Value = data.Body;
        data.IsRead = true;
    }

    public void Reset()
    {
        (_weapon, _character, _face) = (-1, "", "");
        _girlImage.Texture = null;
        _girlImage.Enabled = false;
        _currentGirlTex?.Release();
        _currentGirlTex = null;
        AssetLoad.Unloader.Texture(_standImage.Texture);
        _standImage.Texture = null;
        _standImage.Enabled = false;
    }

    private static void Put(RawImage image, Platform.Rendering.Texture? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
    }
}
