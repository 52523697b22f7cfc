using System.Numerics;
using System.Collections;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vorel;

namespace TitleEngine.UI;

/// <summary>
/// The title menu: the picture, touch to start, the transfer and password buttons; the back key asks whether to quit
/// while the touch area is live and nothing lies over the menu.
/// </summary>
public sealed class TitleMenu : Behaviour
{
    public const string QuitQuestion = "ゲームを終了しますか？";
    public const string TouchAreaName = "Touch Area";

    [SerializeField, Required] private Button _touchArea = null!;
    [SerializeField, Required] private Button _startButton = null!;
    [SerializeField, Required] private Button _takeoverButton = null!;
    [SerializeField, Required] private Button _passwordButton = null!;
    [SerializeField] private RawImage? _picture = null;
    [SerializeField] private RawImage? _button = null;

    public bool GameStart { get; set; }
    public bool MenuEnabled { get; private set; }
    public bool TouchEnabled { get; private set; }
    public bool ButtonEnabled { get; private set; }
    public bool StartPlayed { get; private set; }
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
        Refresh();
    }

    protected override void Update()
    {
        if (TouchEnabled && Input.GetKeyDown(KeyCode.Escape) && !IsCoveredObject()) StartCoroutine(QuitApplicationConfirm());
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetPicture(int pictureId) => PictureId = pictureId;

    /// <summary>Shows the loaded menu picture over the background; none keeps the background alone.</summary>
    public void SetPicture(int pictureId, Platform.Rendering.Texture2D? texture)
    {
        PictureId = pictureId;
        if (_picture is null) return;
        _picture.Texture = texture;
        _picture.Enabled = texture is not null;
    }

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

    public void EnableMenu(bool value) => Set(() => MenuEnabled = value);

    public void EnableTouch(bool value) => Set(() => TouchEnabled = value);

    public void EnableButton(bool value) => Set(() => ButtonEnabled = value);

    public void EnableStart(bool value) => Set(() => StartPlayed = value);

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

    private void Set(Action change)
    {
        if (!GameObject.ActiveInHierarchy) return;
        change();
        Refresh();
    }

    private void Refresh()
    {
        _touchArea.GameObject.SetActive(TouchEnabled);
        _startButton.GameObject.SetActive(ButtonEnabled);
    }
}
