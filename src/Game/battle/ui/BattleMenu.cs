using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using SE = Vorel.Sound.SE;

namespace BattleEngine.UI;

/// <summary>
/// The menu layer (prefab BattleMenu at <c>Hud/Front/Menu</c>): pause, the retire confirmation, the forced-retreat
/// notice and the two-step low-LP warning over one tiled background. Each stops the battle (time scale 0) and animates
/// on unscaled time; every retire sends the scene graph its retire key.
/// </summary>
public sealed class BattleMenu : Behaviour
{
    public const string PrefabName = "BattleMenu";

    [SerializeField, Required] private Image _tiledBG = null!;
    [SerializeField, Required] private MenuPause _menuPause = null!;
    [SerializeField, Required] private MenuRetire _menuRetire = null!;
    [SerializeField, Required] private MenuRetreat _menuRetreat = null!;
    [SerializeField, Required] private LpWarning _lpWarning = null!;

    public MenuPause Pause => _menuPause;
    public MenuRetire Retire => _menuRetire;
    public MenuRetreat Retreat => _menuRetreat;
    public LpWarning Warning => _lpWarning;

    public bool IsActiveMenu => _tiledBG.GameObject.ActiveSelf || _menuPause.GameObject.ActiveSelf || _menuRetire.GameObject.ActiveSelf
        || _menuRetreat.GameObject.ActiveSelf || _lpWarning.GameObject.ActiveSelf;

    public bool IsWarningShown => _lpWarning.GameObject.ActiveSelf;
    public bool IsFirstWarning => _lpWarning.IsFirstWarning;
    public bool IsPauseShown => _menuPause.GameObject.ActiveSelf;

    public void SetTiledBG(bool value) => _tiledBG.GameObject.SetActive(value);

    /// <summary>The battle's start and the result: the layer stands, every page and the background hidden.</summary>
    public void HideAll()
    {
        GameObject.SetActive(true);
        SetTiledBG(false);
        _menuPause.GameObject.SetActive(false);
        _menuRetire.GameObject.SetActive(false);
        _menuRetreat.GameObject.SetActive(false);
        _lpWarning.GameObject.SetActive(false);
    }

    /// <summary>The header's menu button, the back key and a return from the background: once the scene allows menus.</summary>
    public void OpenPause()
    {
        if (!BattleManager.HasBattle || IsActiveMenu || !BattleManager.Data.Scene.MenuOpenable) return;
        SetTiledBG(true);
        _menuPause.GameObject.SetActive(true);
        _menuPause.ShowTween(BattleManager.Data.Scene.IsGuild, static () => { });
        SoundController.PlaySE(SE.PopupIn);
    }

    public void ShowRetreat(BattleData data)
    {
        SetTiledBG(true);
        _menuRetreat.GameObject.SetActive(true);
        _menuRetreat.ShowTween(data, static () => { });
    }

    /// <summary>The first of the two warnings; the battle stops until it is answered.</summary>
    public void ShowLpWarning() => _lpWarning.SetActive(true);

    internal void Step(BattleData data)
    {
        // The back key opens the pause menu, or answers it as its close button does.
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (_menuPause.GameObject.ActiveSelf) _menuPause.OnClickClose();
        else OpenPause();
        _ = data;
    }

    internal void ToRetireConfirm()
    {
        _menuPause.GameObject.SetActive(false);
        _menuRetire.GameObject.SetActive(true);
        _menuRetire.ShowTween(static () => { });
    }

    internal void BackToPause()
    {
        _menuRetire.GameObject.SetActive(false);
        _menuPause.GameObject.SetActive(true);
        _menuPause.ShowTween(BattleManager.HasBattle && BattleManager.Data.Scene.IsGuild, static () => { });
    }

    /// <summary>A retire page's button: the speed-up ends, the page hides, then the scene retires.</summary>
    internal void RetireFrom(CanvasGroup popup, GameObject page)
    {
        if (!popup.Interactable) return;
        if (BattleManager.HasBattle)
        {
            BattleManager.Data.Scene.IsPushSpeedUpButton = false;
            BattleManager.ResetDoubleSpeed();
        }
        SoundController.PlaySE(SE.TapNext);
        MenuPopup.Hide(popup, () =>
        {
            SendRetire();
            SetTiledBG(false);
            page.SetActive(false);
        });
    }

    /// <summary>Every road out of the menus: no more speed-up, the scene retires.</summary>
    internal static void SendRetire()
    {
        if (!BattleManager.HasBattle) return;
        var scene = BattleManager.Data.Scene;
        scene.IsPushSpeedUpButton = false;
        BattleManager.ResetDoubleSpeed();
        scene.SendEvent(BattleSendKey.Retire);
    }
}

/// <summary>The popups' shared entrance and exit: alpha and scale 0.9 ↔ 1 over 0.1 s, unscaled.</summary>
public static class MenuPopup
{
    public const float Seconds = 0.1f;
    public const float HiddenScale = 0.9f;

    public static Sequence Show(CanvasGroup popup, Action onComplete)
    {
        Tweens.Kill(popup);
        popup.Alpha = 0;
        popup.Interactable = true;
        popup.Transform.LocalScale = new Vector3(HiddenScale, HiddenScale, 1);
        return Tweens.Sequence().SetUpdate(true).SetTarget(popup)
            .Append(popup.DOFade(1f, Seconds))
            .Join(popup.Transform.DOScale(new Vector3(1, 1, 1), Seconds))
            .OnComplete(onComplete);
    }

    /// <summary>Fade and shrink together; <paramref name="inTurn"/> (the pause menu) shrinks after the fade.</summary>
    public static Sequence Hide(CanvasGroup popup, Action onComplete, bool inTurn = false)
    {
        Tweens.Kill(popup);
        // A hiding popup takes no second tap.
        popup.Interactable = false;
        var sequence = Tweens.Sequence().SetUpdate(true).SetTarget(popup).Append(popup.DOFade(0f, Seconds));
        var shrink = popup.Transform.DOScale(new Vector3(HiddenScale, HiddenScale, 1), Seconds);
        if (inTurn) sequence.Append(shrink);
        else sequence.Join(shrink);
        return sequence.OnComplete(onComplete);
    }
}

/// <summary>The pause menu: the element chart, dungeon and quest titles (or the guild training's), the wave line.</summary>
public sealed class MenuPause : Behaviour
{
    [SerializeField, Required] private CanvasGroup _pupup = null!;
    [SerializeField, Required] private Image _elementGraph = null!;
    [SerializeField, Required] private TickerText _header1Name = null!;
    [SerializeField, Required] private TickerText _header2Name = null!;
    [SerializeField, Required] private GameObject _waveRoot = null!;
    [SerializeField, Required] private Text _waveCount = null!;
    [SerializeField, Required] private Image _retireImage = null!;
    [SerializeField, Required] private Material _grayscale = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;

    public CanvasGroup Popup => _pupup;
    public string Title1 => _header1Name.GameObject.ActiveSelf ? _header1Name.Text : "";
    public string Title2 => _header2Name.GameObject.ActiveSelf ? _header2Name.Text : "";
    public string Wave => _waveRoot.ActiveSelf ? _waveCount.Value : "";
    public bool RetireGrey => _retireImage.Material == _grayscale;
    public Image ElementGraph => _elementGraph;

    public void ShowTween(bool isGuildBattle, Action onComplete)
    {
        BattleManager.SetTimeScale(0);
        Setup(isGuildBattle);
        if (_elementGraph.Sprite is null && BattleManager.HasBattle && BattleManager.Asset.ElementGraph() is { } chart)
        {
            _elementGraph.Enabled = true;
            _elementGraph.Sprite = chart;
            _elementGraph.SetNativeSize();
        }
        MenuPopup.Show(_pupup, onComplete);
    }

    public void Setup(bool isGuildBattle)
    {
        if (!BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        if (isGuildBattle)
        {
            _header1Name.SetActive(false);
            _header2Name.SetActive(true);
            _header2Name.SetText(Vorel.Message.Confirm("guild_training_pause_title"));
            _waveRoot.SetActive(false);
        }
        else
        {
            _header1Name.SetActive(true);
            _header2Name.SetActive(true);
            _header1Name.SetText(HudRules.Literal(data.Basic.DungeonName));
            _header2Name.SetText(HudRules.Literal(data.Basic.QuestName));
            _waveRoot.SetActive(true);
            _waveCount.Value = data.Wave.Data.WaveCount.ToString(CultureInfo.InvariantCulture) + "/"
                + data.Wave.Data.MaxCount.ToString(CultureInfo.InvariantCulture);
        }
        _retireImage.Material = data.Basic.IsTutee ? _grayscale : null;
    }

    public void HideTween(Action onComplete) => MenuPopup.Hide(_pupup, onComplete, inTurn: true);

    public void OnClickClose()
    {
        if (!_pupup.Interactable) return;
        SoundController.PlaySE(SE.TapBack);
        HideTween(() =>
        {
            // Always back to 1: a double speed stays on as its own factor.
            BattleManager.SetTimeScale(1);
            _menu.SetTiledBG(false);
            GameObject.SetActive(false);
        });
    }

    public void OnClickRetire()
    {
        if (!_pupup.Interactable || !BattleManager.HasBattle) return;
        var data = BattleManager.Data;
        if (data.Basic.IsTutee)
        {
            SoundController.PlaySE(SE.KeyOpen);
            return;
        }
        SoundController.PlaySE(SE.TapNext);
        if (data.Scene.IsGuild)
        {
            // The training ends through the scene's guild retire, with the battle still stopped; no confirmation.
            BattleScreen.Current?.View.Root.GuildMenu.SetActive(false);
            HideTween(() => data.Scene.GuildBattleTrainingRetire = true);
            return;
        }
        HideTween(_menu.ToRetireConfirm);
    }
}

/// <summary>The retire confirmation; its question and buttons are the prefab's.</summary>
public sealed class MenuRetire : Behaviour
{
    [SerializeField, Required] private CanvasGroup _popup = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;

    public void ShowTween(Action onComplete) => MenuPopup.Show(_popup, onComplete);

    public void HideTween(Action onComplete) => MenuPopup.Hide(_popup, onComplete);

    public void OnClickYes() => _menu.RetireFrom(_popup, GameObject);

    public void OnClickNo()
    {
        if (!_popup.Interactable) return;
        SoundController.PlaySE(SE.TapBack);
        HideTween(_menu.BackToPause);
    }
}

/// <summary>The co-op room can no longer go on for this player: the battle stops and its one button retires.</summary>
public sealed class MenuRetreat : Behaviour
{
    [SerializeField, Required] private CanvasGroup _popup = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;

    public string Message => _message.Value;

    public void ShowTween(BattleData data, Action onComplete)
    {
        BattleManager.SetTimeScale(0);
        Setup(data);
        MenuPopup.Show(_popup, onComplete);
    }

    public void Setup(BattleData data)
    {
        var owner = data.Friend.GetOwner();
        _message.Value = HudRules.RetreatMessage(owner is null || owner.Data.UserId == data.Basic.UserId, owner?.Data.PlayerName ?? "");
    }

    public void HideTween(Action onComplete) => MenuPopup.Hide(_popup, onComplete);

    public void OnClickOK() => _menu.RetireFrom(_popup, GameObject);
}

/// <summary>
/// The low-LP warning, shown when a girl's LP falls to 1: its animator (unscaled, bool "IsHide", states "Show" and
/// "Hide") plays the answer out before it acts. Resume to the first warning asks once more; a second Resume gives the
/// battle back the time scale the warning stopped.
/// </summary>
public sealed class LpWarning : Behaviour
{
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    private const string IsHide = "IsHide";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private BattleMenu _menu = null!;
    private float _timeScale = -1;
    private bool _isRetire;
    private bool _isFirstWarnig = true;

    public bool IsFirstWarning => _isFirstWarnig;
    public string Message => _message.Value;
    public bool IsAnswered => _animator.GetBool(IsHide);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _isFirstWarnig = true;
        _message.Value = HudRules.FirstLpWarning;
        if (value) Present();
    }

    public void ShowReWarning()
    {
        GameObject.SetActive(true);
        _message.Value = HudRules.SecondLpWarning;
        Present();
    }

    private void Present()
    {
        _menu.SetTiledBG(true);
        _animator.SetBool(IsHide, false);
        _animator.Play(ShowState, 0, 0);
        var scale = BattleManager.GetTimeScale();
        if (scale > 0)
        {
            _timeScale = scale;
            BattleManager.SetTimeScale(0);
        }
    }

    public void Retire() => Answer(true);

    public void Resume() => Answer(false);

    private void Answer(bool retire)
    {
        // The first answer counts; the animation plays it out.
        if (_animator.GetBool(IsHide)) return;
        _animator.SetBool(IsHide, true);
        _isRetire = retire;
        SoundController.PlaySE(SE.TapNext);
    }

    protected override void Update()
    {
        if (!_animator.GetBool(IsHide)) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(HideState) || info.NormalizedTime < 1) return;
        if (_isRetire)
        {
            GameObject.SetActive(false);
            _menu.SetTiledBG(false);
            BattleMenu.SendRetire();
        }
        else if (_isFirstWarnig)
        {
            _isFirstWarnig = false;
            ShowReWarning();
        }
        else
        {
            GameObject.SetActive(false);
            _menu.SetTiledBG(false);
            BattleManager.SetTimeScale(_timeScale > 0 ? _timeScale : 1);
            _timeScale = -1;
        }
    }
}
