using System.Numerics;
using Global;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace FormationMenu;

/// <summary>
/// The weapon menu hub behind the footer's party button: the assistant girl beside five entries. Ready as soon as it is
/// asked; shown, it binds back to home and slides its menu in; hidden, it parks its scene until the next screen change.
/// </summary>
public sealed class FormationMenuScene : SceneRoot
{
    public const string SceneName = "FormationMenu";
    public const float MenuStartX = 340;
    public const float MenuEndX = -6;
    public const float GirlFadeSeconds = 0.2f;

    [SerializeField, Required] private RectTransform _menuRect = null!;
    [SerializeField, Required] private CanvasGroup _uiGroup = null!;
    [SerializeField, Required] private Text _assistant = null!;
    [SerializeField, Required] private Quest.UI.PictureSlot _girl = null!;
    [SerializeField, Required] private CanvasGroup _girlGroup = null!;
    [SerializeField, Required] private UI.ModelGirl _modelGirl = null!;

    private Sequence? _layoutTween;
    private VorelTexture? _girlPicture;
    private bool _girlFading;
    private Tween? _girlFade;
    private Routine? _modelSetup;

    public bool GirlShown => _girl.Shown;
    public UI.ModelGirl ModelGirl => _modelGirl;

    public FormationMenuScene() => Key = SceneSendKey.FormationMenu;

    public override void LoadStart()
    {
        base.LoadStart();
        Vorel.SceneManager.CancelUnloadScene(SceneName);
        LoadFinish();
    }

    public override void SetEnable(bool value)
    {
        base.SetEnable(value);
        if (value) Show();
        else
        {
            ReleaseGirl();
            _modelSetup?.Stop();
            _modelGirl.Clean();
            Global.GlobalManager.SetBackButton(BackButtonKey.FormationMenu, false);
            Global.GlobalManager.SetNavigation(NavigationKey.FormationMenu, "", null);
            Vorel.SceneManager.SetUnloadScene(SceneName);
        }
    }

    private void Show()
    {
        SceneFront.TryShowLoading(false, true);
        Global.GlobalManager.SetBackAction(BackButtonKey.FormationMenu, () => ShellEvents.TrySendEvent(SceneSendKey.Home));
        Global.GlobalManager.SetBackButton(BackButtonKey.FormationMenu, true);
        Global.GlobalManager.SetNavigation(NavigationKey.FormationMenu, "魔剣", "魔剣の装備、強化、改造ができます。メニューを選択してください。");
        // The home's music carries on (a music already playing is left as it is); the home base slides to its middle.
        SoundController.PlayBGM(UserManager.HomeBgmId);
        Global.GlobalManager.HomebasePosition(Global.UI.Location.Position.Center);
        // A lost assistant shows no girl at all.
        _assistant.GameObject.SetActive(!GameData.AssistantLost);
        _assistant.Value = GameData.AssistantTextureId > 0 ? "秘書 " + GameData.AssistantTextureId : "秘書";
        if (UserManager.AnimatedModel && !GameData.AssistantLost) ShowModel();
        else
        {
            _modelGirl.SetActive(false);
            ShowGirl(GameData.AssistantLost ? 0 : GameData.AssistantTextureId, GameData.AssistantBreak);
        }
        _layoutTween?.Kill();
        _uiGroup.Alpha = 0;
        _menuRect.AnchoredPosition = _menuRect.AnchoredPosition with { X = MenuStartX };
        _layoutTween = Tweens.Sequence().Append(Tweens.To(() => _uiGroup.Alpha, a => _uiGroup.Alpha = a, 1f, 0.6f)).Join(_menuRect.DOAnchorPosX(MenuEndX, 0.3f));
    }

    /// <summary>
    /// The home's girl, standing (damaged when she is broken); the new picture loads before the old one is given back.
    /// One ready at once shows at once; one that comes later fades in.
    /// </summary>
    private void ShowGirl(int textureId, bool damaged)
    {
        var next = textureId <= 0 ? null
            : damaged ? Asset.WeaponLoader.LoadReadableDamageLL(textureId, true) : Asset.WeaponLoader.LoadReadableStandLL(textureId, true);
        ReleaseGirl();
        _girlPicture = next;
        _girl.GameObject.SetActive(next is not null);
        _girl.Show(next);
        _girlFade?.Kill();
        _girlFading = !_girl.Shown;
        _girlGroup.Alpha = _girlFading ? 0 : 1;
    }

    /// <summary>Her 2D model in place of the still picture; without one the picture stands in.</summary>
    private void ShowModel()
    {
        ReleaseGirl();
        _girl.GameObject.SetActive(false);
        _modelGirl.SetActive(true);
        var id = UserManager.ModelCostumeMotion is { model_id: > 0 } m ? m.model_id : GameData.AssistantTextureId;
        _modelSetup?.Stop();
        _modelSetup = Coroutine.Start(_modelGirl.Setup(id, GameData.AssistantPivot, GameData.AssistantBreak, shown =>
        {
            if (shown) return;
            _modelGirl.SetActive(false);
            ShowGirl(GameData.AssistantTextureId, GameData.AssistantBreak);
        }));
    }

    protected override void Update()
    {
        base.Update();
        if (!_girlFading || !_girl.Shown) return;
        _girlFading = false;
        _girlFade = Tweens.To(() => _girlGroup.Alpha, a => _girlGroup.Alpha = a, 1f, GirlFadeSeconds);
    }

    private void ReleaseGirl()
    {
        _girlPicture?.Release();
        _girlPicture = null;
    }

    protected override void OnDestroy()
    {
        ReleaseGirl();
        base.OnDestroy();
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
        c.previous = SceneSendKey.FormationMenu;
        c.type = CollectionEngine.CollectionType.Weapon;
        ShellEvents.TrySendEvent(SceneSendKey.Collection);
    }

}
