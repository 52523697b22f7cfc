using System.Numerics;
using System.Collections;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>
/// The title menu: the picture, touch to start, the transfer and password buttons; the back key asks whether to quit
/// while the touch area is live and nothing lies over the menu. Its animator shows the menu, the touch area or the special
/// start button by four bools; its show calls <see cref="PlayVoice"/>.
/// </summary>
public sealed class TitleMenu : Behaviour
{
    public const string QuitQuestion = "ゲームを終了しますか？";
    public const string TouchAreaName = "Touch Area";
    public const string MenuParameter = "enable_menu";
    public const string TouchParameter = "enable_touch";
    public const string ButtonParameter = "enable_button";
    public const string StartParameter = "game_start";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private Button _touchArea = null!;
    [SerializeField, Required] private Button _startButton = null!;
    [SerializeField, Required] private Button _takeoverButton = null!;
    [SerializeField, Required] private Button _passwordButton = null!;
    [SerializeField] private RawImage? _picture = null;
    [SerializeField] private RawImage? _effect = null;
    [SerializeField] private RawImage? _button = null;

    public bool GameStart { get; set; }
    public bool MenuEnabled => _animator.GetBool(MenuParameter);
    public bool TouchEnabled => _animator.GetBool(TouchParameter);
    public bool ButtonEnabled => _animator.GetBool(ButtonParameter);
    public bool StartPlayed => _animator.GetBool(StartParameter);

    /// <summary>How often the menu's show called its voices.</summary>
    public int VoiceCalls { get; private set; }
    public int PictureId { get; private set; }
    public Model.LoginResult_Voice[] Voices { get; private set; } = [];

    private static readonly EngineSlot<Action> QuitSlot = new(Application.Quit);

    /// <summary>Quits the program; the desktop host replaces it.</summary>
    public static Action Quit { get => QuitSlot.Value; set => QuitSlot.Value = value; }

    protected override void Awake()
    {
        _touchArea.OnClick.AddListener(OnTouch);
        _startButton.OnClick.AddListener(OnTouch);
        _takeoverButton.OnClick.AddListener(BtnTakeover);
        _passwordButton.OnClick.AddListener(() => TitleManager.UI?.Password.OnEnter());
    }

    protected override void Update()
    {
        if (TouchEnabled && Input.GetKeyDown(KeyCode.Escape) && !IsCoveredObject()) StartCoroutine(QuitApplicationConfirm());
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetPicture(int pictureId) => PictureId = pictureId;

    /// <summary>
    /// Shows the loaded menu picture at its own size over the background, and on the effect layer above it; none keeps
    /// the background alone. The picture's frame takes its size, and the effect stays centred on it for its flash.
    /// </summary>
    public void SetPicture(int pictureId, Platform.Rendering.Texture2D? texture)
    {
        PictureId = pictureId;
        foreach (var layer in (ReadOnlySpan<RawImage?>)[_picture, _effect])
        {
            if (layer is null) continue;
            layer.Texture = texture;
            layer.Enabled = texture is not null;
            layer.SetNativeSize();
        }
        if (texture is null || _picture is null) return;
        var size = _picture.RectTransform.SizeDelta;
        if (_picture.RectTransform.Parent is RectTransform frame && frame != GetComponent<RectTransform>())
        {
            frame.SizeDelta = size;
            if (_effect is not null)
            {
                // Both hang from the top edge; the effect scales about its pivot, so it is placed by the picture's centre.
                var e = _effect.RectTransform;
                var centre = frame.AnchoredPosition + size * (new Vector2(0.5f, 0.5f) - frame.Pivot);
                e.AnchoredPosition = centre + size * (e.Pivot - new Vector2(0.5f, 0.5f));
            }
        }
    }

    public Vector2 PictureSize => _picture?.RectTransform.SizeDelta ?? default;

    public Vector2 PictureFrameSize => _picture?.RectTransform.Parent is RectTransform frame ? frame.SizeDelta : default;

    public Vector2 EffectSize => _effect?.RectTransform.SizeDelta ?? default;

    public Platform.Rendering.Texture? EffectTexture => _effect is { Enabled: true } e ? e.Texture : null;

    public Platform.Rendering.Texture? PictureTexture => _picture is { Enabled: true } p ? p.Texture : null;

    /// <summary>The special start button's downloaded picture at its own size; without one the plain button stays.</summary>
    public void SetButtonPicture(Platform.Rendering.Texture2D? texture)
    {
        if (_button is null) return;
        _button.Texture = texture;
        _button.Enabled = texture is not null;
        if (texture is not null) _button.RectTransform.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    public Platform.Rendering.Texture? ButtonTexture => _button is { Enabled: true } b ? b.Texture : null;

    public void SetVoice(Model.LoginResult_Voice[] voices) => Voices = voices;

    public void EnableMenu(bool value) => Set(MenuParameter, value);

    public void EnableTouch(bool value) => Set(TouchParameter, value);

    public void EnableButton(bool value) => Set(ButtonParameter, value);

    public void EnableStart(bool value) => Set(StartParameter, value);

    /// <summary>Called by the menu's show: every voice in order on the voice channel.</summary>
    public void PlayVoice()
    {
        VoiceCalls++;
        Log.Debug($"Title menu shown: {Voices.Length} voice(s)");
        foreach (var voice in Voices) SoundController.PlayVoice(voice.voice_asset_id, voice.voice_id, false);
    }

    public void OnTouch()
    {
        Moments.Mark("title tap");
        EnableStart(true);
        GameStart = true;
    }

    /// <summary>Opens the account transfer overlay on its taking-over road.</summary>
    public static void BtnTakeover()
    {
        SceneParameter.data.takeover.sceneType = Takeover.TakeoverSceneType.Takeover;
        Takeover.TakeoverManager.Show();
    }

    /// <summary>True when something other than the menu or its touch area takes a tap at the menu's centre.</summary>
    public bool IsCoveredObject()
    {
        if (SceneFront.Instance?.Dialogs.Current is not null) return true;
        var events = EventSystem.Current;
        if (events is null) return false;
        var rect = GetComponent<RectTransform>();
        if (rect is null) return false;
        var corners = rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = GetComponentInParent<Platform.UI.Canvas>();
        var point = RectTransformUtility.WorldToScreenPoint(canvas?.DrawCamera, centre);
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { Position = point }, results);
        if (results.Count == 0 || results[0].GameObject is not { } hit) return false;
        return hit != GameObject && hit.Name != TouchAreaName;
    }

    public IEnumerator QuitApplicationConfirm()
    {
        yield return null;
        SceneFront.TryShowSelect(QuitQuestion, string.Empty, QuitApplication);
    }

    public static void QuitApplication(bool value)
    {
        if (value) Quit();
    }

    private void Set(string parameter, bool value)
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool(parameter, value);
    }
}
