using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace PlayerStatus.UI;

/// <summary>
/// The back canvas: the background, the leader girl's large picture, the detail and the lists laid over it, drawn by
/// its own camera, which goes on and off with it.
/// </summary>
public sealed class StatusCanvas : Behaviour
{
    [SerializeField, Required] private Camera _uiCamera = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private CanvasGroup _girlCanvasGroup = null!;
    [SerializeField, Required] private Image _girlImage = null!;
    [SerializeField, Required] private GameObject _girlImageObject = null!;
    [SerializeField, Required] private HomeEngine.UI.GirlGyro _girl = null!;
    [SerializeField, Required] private DetailControl _detail = null!;
    [SerializeField, Required] private TitleSelect _titleSelect = null!;
    [SerializeField, Required] private BackgroundSelect _backgroundSelect = null!;
    [SerializeField, Required] private GuildRoleSelect _guildRoleSelect = null!;

    /// <summary>The camera the canvas draws through; its depth places the popup and the chrome lifted over it.</summary>
    public Camera Camera => _uiCamera;
    public HomeEngine.UI.GirlGyro Girl => _girl;
    public DetailControl Detail => _detail;
    public TitleSelect TitleSelect => _titleSelect;
    public BackgroundSelect BackgroundSelect => _backgroundSelect;
    public GuildRoleSelect GuildRoleSelect => _guildRoleSelect;
    public RawImage BG => _background;
    public float GirlAlpha => _girlCanvasGroup.Alpha;
    public bool GirlShown => _girlImageObject.ActiveSelf && _girlImage.Sprite is not null;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _uiCamera.GameObject.SetActive(value);
    }

    public void SetAlpha(float value) => _background.Color = new Color(1, 1, 1, value);

    /// <summary>The background material on the backdrop at its own size, faded in; none leaves the plain backdrop.</summary>
    public Tween? ShowBG(Material? material)
    {
        if (material is null) return null;
        _background.Enabled = true;
        _background.Texture = material.GetTexture(AssetLoad.MaterialExtensions.LuminanceProperty);
        _background.Material = material;
        _background.SetNativeSize();
        return FadeBG(1, 0.5f);
    }

    public Tween HideBG(float seconds = 0.5f) => FadeBG(0, seconds);

    private Tween FadeBG(float alpha, float seconds)
    {
        Tweens.Kill(_background);
        // Parked at once: the popup's next opening fades in from nothing.
        if (seconds <= 0) _background.Color = _background.Color.WithAlpha(alpha);
        return TweenShortcuts.DOFade(_background, alpha, seconds);
    }

    public Tween ShowGirl() => FadeGirl(1);

    public Tween HideGirl() => FadeGirl(0);

    private Tween FadeGirl(float alpha)
    {
        Tweens.Kill(_girlCanvasGroup);
        return Tweens.To(() => _girlCanvasGroup.Alpha, a => _girlCanvasGroup.Alpha = a, alpha, 0.5f).SetTarget(_girlCanvasGroup);
    }

    public void SetWeaponGirl(Sprite? sprite)
    {
        if (!_girlImageObject.ActiveSelf) _girlImageObject.SetActive(true);
        _girlImage.Sprite = sprite;
        _girlImage.Enabled = sprite is not null;
        if (sprite is not null) _girlImage.SetNativeSize();
    }
}

/// <summary>
/// The front canvas, drawn by its own camera over the back one and the menu: the popups laid over the profile and the
/// touch blocker behind them. Its camera object goes on and off with it.
/// </summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private GameObject _uiCamera = null!;
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private RegisterConfirm _registerConfirm = null!;
    [SerializeField, Required] private RegisterResult _registerResult = null!;
    [SerializeField, Required] private TextInput _textInput = null!;
    [SerializeField, Required] private TitleSort _titleSort = null!;
    [SerializeField, Required] private StampCommentSelect _stampCommentSelect = null!;
    [SerializeField, Required] private SendStampCommentConfirm _stampComfirm = null!;
    [SerializeField, Required] private FinishStampSending _stampSendFinifh = null!;
    [SerializeField, Required] private SortRoleMenu _sortRoleMenu = null!;

    public Camera? Camera => _uiCamera.GetComponent<Camera>();
    public GameObject CameraObject => _uiCamera;
    public RegisterConfirm RegisterConfirm => _registerConfirm;
    public RegisterResult RegisterResult => _registerResult;
    public TextInput Input => _textInput;
    public TitleSort TitleSort => _titleSort;
    public StampCommentSelect StampCommentSelect => _stampCommentSelect;
    public SendStampCommentConfirm StampComfirm => _stampComfirm;
    public FinishStampSending FinishStampSend => _stampSendFinifh;
    public SortRoleMenu SortRoleMenu => _sortRoleMenu;
    public bool ReceiverOn => _receiver.ActiveSelf;

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _uiCamera.SetActive(value);
    }

    public void EnableReceiver(bool value) => _receiver.SetActive(value);

    public void OnBack() => PlayerStatus.Manager.Instance?.OnBack();
}
