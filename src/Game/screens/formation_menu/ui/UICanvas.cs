/*
 * Runs the hub's visible side, the menu column and the assistant girl, between the graph's show
 * step and its standby. Setup restarts the fade and slide, then picks the model or the still
 * picture; Update steps the model's set-up by hand and falls back to the picture when it ends with
 * nothing shown. The picture widget polls its texture handle in the same per-frame way. Clean
 * undoes all this at standby, and the menu entries only send screen-change events.
 */
using System.Collections;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace FormationMenu.UI;

/// <summary>The hub's canvas: the girl (picture or model) and the menu column that slides in as the screen fades up.</summary>
public sealed class UICanvas : Behaviour
{
    public const float MenuStartX = 340;
    public const float MenuEndX = -6;
    public const float FadeSeconds = 0.6f;
    public const float SlideSeconds = 0.3f;

    [SerializeField, Required] private CanvasGroup _uiGroup = null!;
    [SerializeField, Required] private RectTransform _menuRect = null!;
    [SerializeField, Required] private AssistantGirl _assistantGirl = null!;
    [SerializeField, Required] private ModelGirl _modelGirl = null!;
    [SerializeField, Required] private Text _assistant = null!;

    private Sequence? _layoutTween;
    /// <summary>
    /// Non-null only while the model is being set up; Update is its only driver, so setting it to
    /// null abandons the set-up.
    /// </summary>
    private IEnumerator? _modelSetup;

    public AssistantGirl AssistantGirl => _assistantGirl;
    public ModelGirl ModelGirl => _modelGirl;
    public bool ModelSettingUp => _modelSetup is not null;
    public float MenuX => _menuRect.AnchoredPosition.X;
    public float Alpha => _uiGroup.Alpha;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        // A tween left from an earlier showing would keep writing the same alpha and X as the new
        // one.
        _layoutTween?.Kill();
        _uiGroup.Alpha = 0;
        _assistant.GameObject.SetActive(!GameData.AssistantLost);
        _assistant.Value = GameData.AssistantTextureId > 0 ? "秘書 " + GameData.AssistantTextureId : "秘書";
        // A lost assistant needs no case here, as either widget's own Setup hides it.
        if (UserManager.AnimatedModel) ShowModel();
        else ShowPicture();
        _menuRect.AnchoredPosition = _menuRect.AnchoredPosition with { X = MenuStartX };
        // Join starts the slide together with the fade: the column goes from X 340 to -6 in 0.3 s,
        // half of the 0.6 s fade.
        _layoutTween = Tweens.Sequence()
            .Append(Tweens.To(() => _uiGroup.Alpha, a => _uiGroup.Alpha = a, 1f, FadeSeconds))
            .Join(_menuRect.DOAnchorPosX(MenuEndX, SlideSeconds));
    }

    private void ShowPicture()
    {
        // Drops a set-up still under way, so a late model cannot appear beside the picture.
        _modelSetup = null;
        _modelGirl.SetActive(false);
        _assistantGirl.SetActive(true);
        _assistantGirl.Setup();
    }

    private void ShowModel()
    {
        _assistantGirl.SetActive(false);
        _modelGirl.SetActive(true);
        // Keyed by her picture id, as home keys the leader's model; the model widget takes it back out under that id.
        _modelSetup = RoutineSteps.Flat(_modelGirl.Setup(GameData.AssistantTextureId, GameData.AssistantPivot, GameData.AssistantBreak));
    }

    protected override void Update()
    {
        if (_modelSetup is null) return;
        if (_modelSetup.MoveNext()) return;
        // Cleared before the fallback, so the outcome is judged once per set-up rather than each
        // frame.
        _modelSetup = null;
        // A model that never loads is logged by the widget; her still picture stands in.
        if (!_modelGirl.Shown && !GameData.AssistantLost) ShowPicture();
    }

    /// <summary>Standby: the girl forgotten, the model destroyed, the tween stopped.</summary>
    public void Clean()
    {
        _layoutTween?.Kill();
        _layoutTween = null;
        _modelSetup = null;
        _modelGirl.Clean();
        _assistantGirl.Forget();
    }

    private static void Send(SceneSendKey key)
    {
        ShellEvents.TrySendEvent(key);
        SceneFront.TryShowLoading(true, true);
    }

    public void OnReinforce() => Send(SceneSendKey.Smithy);

    public void OnFormation() => Send(SceneSendKey.Party);

    public void OnMateria() => Send(SceneSendKey.Materia);

    public void OnPotential() => Send(SceneSendKey.Potential);

    public void OnArmoury()
    {
        var c = SceneParameter.data.collection;
        // The collection's parameters are filled in before the event goes out, so they are in
        // place when it is handled.
        c.previous = SceneSendKey.FormationMenu;
        c.type = CollectionEngine.CollectionType.Weapon;
        ShellEvents.TrySendEvent(SceneSendKey.Collection);
    }
}

/// <summary>The girl's still stand picture: shown at once when ready, faded in when it comes later.</summary>
public sealed class AssistantGirl : Behaviour
{
    public const float FadeSeconds = 0.2f;

    [SerializeField, Required] private RawImage _girlImage = null!;

    private RVorelTexture? _girlTexture;
    private Tween? _fadeImage;

    public bool Shown => _girlImage.Enabled && _girlImage.Texture is not null;
    public float Alpha => _girlImage.Color.A;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        if (GameData.AssistantLost)
        {
            SetActive(false);
            _girlTexture = null;
            return;
        }
        SetActive(true);
        // The asset holder keeps the picture for the visit; standby gives it back.
        _girlTexture = FormationMenuManager.Asset?.LoadGirlStand(GameData.AssistantTextureId, GameData.AssistantBreak);
        // Hides the previous picture and reopens SetupImage's guard, which ignores calls while the
        // image is enabled.
        _girlImage.Enabled = false;
        // A texture that is already complete appears at full alpha; otherwise Update retries with
        // a fade from 0 to 1 over 0.2 s.
        SetupImage(false);
    }

    protected override void Update() => SetupImage(true);

    public void SetupImage(bool fade)
    {
        // Once the image is enabled, the per-frame calls stop here, so the fade is not restarted.
        if (_girlImage.Enabled || _girlTexture is not { complete: true } handle) return;
        if (handle.TryGetTexture() is not { } texture) return;
        _girlImage.Texture = texture;
        _girlImage.Enabled = true;
        _girlImage.SetNativeSize();
        _fadeImage?.Kill();
        _girlImage.Color = _girlImage.Color with { R = 1, G = 1, B = 1, A = fade ? 0 : 1 };
        if (fade) _fadeImage = Tweens.To(() => _girlImage.Color.A, a => _girlImage.Color = _girlImage.Color with { A = a }, 1f, FadeSeconds);
    }

    /// <summary>
    /// Only drops references; the counted use is given back by the asset holder's Clear.
    /// </summary>
    public void Forget()
    {
        _fadeImage?.Kill();
        _girlTexture = null;
        _girlImage.Texture = null;
        _girlImage.Enabled = false;
    }
}
