using System.Collections;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Global.UI;

/// <summary>
/// The leader icon in the header: the face of the player's leading job, faded over from the last one (the frame
/// shows while there is none); a tap goes home, or back to home's top page.
/// </summary>
public sealed class LeaderJob : Behaviour
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Logged with the texture id once a face has faded in: the icon is drawn by its graphic alone, so a walk waits for this.</summary>
    public const string FaceShownLine = "Leader face shown: ";

    [SerializeField, Required] private Image _flame = null!;
    [SerializeField, Required] private RawImage _icon = null!;

    private readonly SoulsTexture _souls = new();
    private int _textureId;
    private IEnumerator? _enumerator;

    public int TextureId => _textureId;
    public bool IconShown => _icon.Enabled;
    public bool FrameShown => _flame.Enabled;

    private static readonly EngineSlot<Action?> TapOnHomeSlot = new(null);

    /// <summary>Where a tap leads while the home screen is shown; home's own screen sets it.</summary>
    public static Action? TapOnHome { get => TapOnHomeSlot.Value; set => TapOnHomeSlot.Value = value; }

    protected override void Awake()
    {
        _icon.Texture = null;
        if (_icon.GetComponent<Button>() is { } tap) tap.OnClick.AddListener(TapIcon);
    }

    protected override void OnEnable()
    {
        _icon.Enabled = _icon.Texture is not null;
        _flame.Enabled = !_icon.Enabled;
    }

    protected override void Update()
    {
        var id = UserManager.Ready ? UserManager.JobTextureId : 0;
        if (id > 0 && id != _textureId && _enumerator is null) _enumerator = RoutineSteps.Flat(Change(id));
        if (_enumerator is not null && !_enumerator.MoveNext()) _enumerator = null;
    }

    private IEnumerator Change(int id)
    {
        var face = _souls.LoadFace(id, true, true);
        if (_icon.Enabled)
        {
            _flame.Enabled = true;
            var fade = _icon.DOFade(0f, FadeSeconds);
            while (fade.IsActive) yield return null;
        }
        _icon.Enabled = false;
        if (_textureId > 0) _souls.ReleaseFace(_textureId);
        _textureId = id;
        // A face that fails to load leaves the frame shown.
        while (!face.complete && face is HandleBase { loading: true }) yield return null;
        if (face.texture is not { } texture) yield break;
        _icon.Enabled = true;
        _icon.Texture = texture;
        _icon.SetNativeSize();
        _icon.Color = new Color(_icon.Color.R, _icon.Color.G, _icon.Color.B, 0f);
        var show = _icon.DOFade(1f, FadeSeconds);
        while (show.IsActive) yield return null;
        _flame.Enabled = false;
        Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FaceShownLine}{id}"));
    }

    public void TapIcon()
    {
        if (ScreenSceneAction.FindRoot("Home") is not SceneRoot { IsShown: true }) ShellEvents.TrySendEvent(SceneSendKey.Home);
        else TapOnHome?.Invoke();
        if (FloatingSceneManager.AactiveFloat) FloatingSceneManager.CloseAllFloating();
    }

    protected override void OnDestroy() => _souls.AllRelease();
}
