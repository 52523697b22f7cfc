using Platform;
using Platform.Tweening;
using Vorel;

namespace Global;

/// <summary>
/// The global chrome of the "GlobalMenu" scene and the facade every screen drives it through, by keys of its own:
/// the latest back and title entries win, hide requests add up, the highest depth override wins. Without the
/// scene the operations do nothing (the back entries are kept and shown once it loads).
/// </summary>
public sealed class Manager : SingletonBehaviour<Manager>
{
    // Left unset only where a test makes a bare manager.
    [SerializeField, Required] private UI.UICanvas _uiCanvas = null!;
    [SerializeField, Required] private UI.LiftCanvas _liftCanvas = null!;
    [SerializeField] private UI.Location? _location = null;

    private bool _isSuspended;

    public Color HomebaseColor { get; private set; } = Color.White;

    public static UI.UICanvas? UI => Instance?._uiCanvas;
    public static UI.LiftCanvas? Lift => Instance?._liftCanvas;

    protected override void Awake()
    {
        base.Awake();
        _uiCanvas?.Init();
        _liftCanvas?.Init();
    }

    public static void SetIsAllVisible(bool isVisible) => TryAction(m =>
    {
        m._uiCanvas?.GameObject.SetActive(isVisible);
        m._liftCanvas?.GameObject.SetActive(isVisible);
        m._location?.GameObject.SetActive(isVisible);
    });

    public static void ButtonLock(bool value) => TryAction(m =>
    {
        if (m._uiCanvas is { } ui) ui.ButtonLocked = value;
    });

    public static Sequence? SetHideKey(HideKey key, HideType type) => UI?.SetHideKey(key, type);

    public static Sequence? RemoveHideKey(HideKey key) => UI?.RemoveHideKey(key);

    /// <summary>Tints the home-base background; nothing when the global menu is not loaded.</summary>
    public static void SetHomebaseColor(Color color) => TryAction(m =>
    {
        m.HomebaseColor = color;
        m._location?.SetColor(color);
    });

    public static UI.Location? Homebase => Instance?._location;

    /// <summary>Asks for the home-base picture of the id.</summary>
    public static void SetHomebase(int id) => Homebase?.SetHomebase(id);

    /// <summary>True while the home-base picture loads.</summary>
    public static bool HomebaseLoading() => Homebase?.IsLoading ?? false;

    public static void HomebasePosition(UI.Location.Position pos) => Homebase?.SetPosition(pos);

    /// <summary>The home base's blur level; a negative one is the default.</summary>
    public static void HomebaseBlurLevel(int level) => Homebase?.SetBlurLevel(level);

    public static void FooterActiveMenu(FooterMenu menu, bool isLock) => UI?.Footer.Menu.ActiveMenu(menu, isLock);

    public static void AddFooterCallback(Global.UI.FooterButton.FooterSelectCallback? callback)
    {
        if (callback is not null && UI is { } ui) ui.Footer.Menu.Callback += callback;
    }

    public static void RemoveFooterCallback(Global.UI.FooterButton.FooterSelectCallback? callback)
    {
        if (callback is not null && UI is { } ui) ui.Footer.Menu.Callback -= callback;
    }

    public static void ClearFooterCallback(Global.UI.FooterButton.FooterSelectCallback? callback)
    {
        if (callback is not null) UI?.Footer.Menu.ClearCallback();
    }

    public static void SetBackButton(BackButtonKey key, bool value) => Global.UI.BackButton.SetKey(key, value);

    public static void SetBackButton(BackButtonKey key, ButtonPosition pos, bool tween) => Global.UI.BackButton.SetKey(key, true, pos, tween);

    public static void SetBackAction(BackButtonKey key, Action? action) => Global.UI.BackButton.SetAction(key, action);

    public static void SetNavigation(NavigationKey key, string? mainText, string? subText, float delay = -1, bool move = true) =>
        SetNavigation(key, Global.UI.Navigation.Width.Long, Global.UI.Navigation.Position.Bottom, mainText, subText, delay, move);

    public static void SetNavigation(NavigationKey key, Global.UI.Navigation.Width width, string? mainText, string? subText, float delay = -1, bool move = true) =>
        SetNavigation(key, width, Global.UI.Navigation.Position.Bottom, mainText, subText, delay, move);

    public static void SetNavigation(NavigationKey key, Global.UI.Navigation.Position position, string? mainText, string? subText, float delay = -1, bool move = true) =>
        SetNavigation(key, Global.UI.Navigation.Width.Long, position, mainText, subText, delay, move);

    public static void SetNavigation(NavigationKey key, Global.UI.Navigation.Width width, Global.UI.Navigation.Position position, string? mainText,
        string? subText, float delay = -1, bool move = true) => Lift?.Navigation.SetNavigation(key, width, position, mainText, subText, delay, move);

    public static void SetLiftCameraDepth(LiftDepthKey key, float depth) => TryAction(m => { m._liftCanvas?.SetDepth(key, depth); m.ApplyDepth(); });
    public static void ResetLiftCameraDepth(LiftDepthKey key) => TryAction(m => { m._liftCanvas?.ResetDepth(key); m.ApplyDepth(); });
    public static void SetMenuCameraDepth(MenuDepthKey key, float depth) => TryAction(m => { m._uiCanvas?.SetDepth(key, depth); m.ApplyDepth(); });
    public static void ResetMenuCameraDepth(MenuDepthKey key) => TryAction(m => { m._uiCanvas?.ResetDepth(key); m.ApplyDepth(); });

    private int? _authoredOrder;

    // One canvas holds the chrome: a depth override above the defaults lifts it over the overlay that asked
    // (an overlay's canvas order plus a fraction), and the last reset puts it back.
    private void ApplyDepth()
    {
        if (GetComponent<Platform.UI.Canvas>() is not { } canvas) return;
        _authoredOrder ??= canvas.SortingOrder;
        var menu = _uiCanvas?.Depth ?? Global.UI.UICanvas.DefaultDepth;
        var lift = _liftCanvas?.Depth ?? Global.UI.LiftCanvas.DefaultDepth;
        var raised = menu > Global.UI.UICanvas.DefaultDepth || lift > Global.UI.LiftCanvas.DefaultDepth;
        canvas.SortingOrder = raised ? Math.Max(_authoredOrder.Value, (int)Math.Ceiling(Math.Max(menu, lift))) : _authoredOrder.Value;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _isSuspended = true;
            return;
        }
        if (!_isSuspended) return;
        _isSuspended = false;
        if (ApiCall.Loggedin) ApiCall.GetMyTopics(Replies.Handle<Model.MyTopics>(UserManager.SetMyTopics, static () => { }));
    }

    public void OnSuspend() => _isSuspended = true;
}
