/*
 * Holds the menu's canvas and its panel of buttons, each wired once in Awake to a static handler.
 * A visit activates the panel, calls Setup to choose the optional buttons and captions, then
 * ShowTween to bring it in, while Update keeps the attention marks current. Handlers either write
 * SceneParameter and then send a scene key, ask the server for a page address, or open a dialog.
 * The account reset is a chain of callbacks, from two questions through a server check to the
 * deletion and a jump to the title.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace GameMenu.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private UIButton _uiButton = null!;

    public UIButton Button => _uiButton;
    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The menu's buttons. Buttons for screens that are not in this build send their key, which is then dropped.</summary>
public sealed class UIButton : Behaviour
{
    public const string TitleQuestion = "タイトル画面に戻りますか？";
    public const string ResetQuestion = "夢から醒めて\n全てを忘れますか？\n初期化しますか？";
    public const string ResetConfirmQuestion = "本当に、本当に、初期化しますか？\n後悔はありませんか？\n\n･･･夢から、醒めますか？";
    public const string ResetRefused = " 『ちがう！これは夢なんかじゃない!!』";
    public const string ResetAccepted = "『夢だった･･･。』";

    /// <summary>The device files an account reset deletes, under the app's data folder.</summary>
    public static readonly string[] ResetFiles = [PersonalData.FileName, GameData.FileName];

    [SerializeField, Required] private Button _info = null!;
    [SerializeField, Required] private Button _status = null!;
    [SerializeField, Required] private Button _story = null!;
    [SerializeField, Required] private Button _item = null!;
    [SerializeField, Required] private Button _inviteButton = null!;
    [SerializeField, Required] private Button _collection = null!;
    [SerializeField, Required] private Button _armory = null!;
    [SerializeField, Required] private Button _option = null!;
    [SerializeField, Required] private Button _comicButton = null!;
    [SerializeField, Required] private Button _picture = null!;
    [SerializeField, Required] private Button _takeover = null!;
    [SerializeField, Required] private Button _password = null!;
    [SerializeField, Required] private Button _help = null!;
    [SerializeField, Required] private Button _support = null!;
    [SerializeField, Required] private Button _title = null!;
    [SerializeField, Required] private Button _resetButton = null!;
    [SerializeField, Required] private GameObject _infoAttention = null!;
    [SerializeField, Required] private GameObject _comicAttention = null!;
    [SerializeField, Required] private CanvasGroup _myCanvasGroup = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;
    /// <summary>
    /// Optional: without a curve the rise keeps the tween's default ease.
    /// </summary>
    [SerializeField] private AnimationCurve? _showTweenCurve = null;

    /// <summary>How far below its place the panel starts rising from, and sinks to when it hides.</summary>
    public const float TweenDrop = 10f;

    /// <summary>
    /// The latest show or hide sequence. Both tweens kill it before starting their own, so two
    /// never move the panel at once.
    /// </summary>
    private Sequence? _tween;
    /// <summary>
    /// Taken in Awake, before a tween has moved the panel. Both tweens compute their targets from
    /// it and not from the current position, so interrupting them repeatedly cannot make the panel
    /// drift.
    /// </summary>
    private Vector2 _restPosition;

    public float Alpha => _myCanvasGroup.Alpha;

    private RectTransform MyRectTransform => GameObject.Rect();

    public bool InviteShown => _inviteButton.GameObject.ActiveSelf;
    public bool ResetShown => _resetButton.GameObject.ActiveSelf;
    public bool ComicShown => _comicButton.GameObject.ActiveSelf;
    public bool InfoAttentionShown => _infoAttention.ActiveSelf;
    public bool ComicAttentionShown => _comicAttention.ActiveSelf;

    protected override void Awake()
    {
        _restPosition = MyRectTransform.AnchoredPosition;
        _info.OnClick.AddListener(BtnInfo);
        _status.OnClick.AddListener(BtnStatus);
        _story.OnClick.AddListener(BtnStory);
        _item.OnClick.AddListener(BtnItem);
        _inviteButton.OnClick.AddListener(BtnInvite);
        _collection.OnClick.AddListener(BtnCollection);
        _armory.OnClick.AddListener(BtnArmory);
        _option.OnClick.AddListener(BtnOption);
        _comicButton.OnClick.AddListener(BtnComic);
        _picture.OnClick.AddListener(BtnPicture);
        _takeover.OnClick.AddListener(BtnTakeover);
        _password.OnClick.AddListener(BtnPassword);
        _help.OnClick.AddListener(BtnHelp);
        _support.OnClick.AddListener(BtnSupport);
        _title.OnClick.AddListener(BtnTitle);
        _resetButton.OnClick.AddListener(BtnReset);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The caption images' picture source.</summary>
    public InjectorManager Injector => _injector;

    /// <summary>The caption pictures the buttons show, by button name (empty where none was found).</summary>
    public IEnumerable<(string Button, Sprite? Caption)> Captions =>
        _injector.GetComponentsInChildren<SpriteInjector>(includeInactive: true)
            .Select(c => (c.Transform.Parent?.GameObject.Name ?? "", c.Image is { Enabled: true } img ? img.Sprite : null));

    /// <summary>The panel rises into its place while it fades in.</summary>
    public void ShowTween(float duration)
    {
        KillTween(false);
        // Position and alpha are reset first, so the entrance looks the same even if it cuts off a
        // half-finished hide. With a rest Y of 50, the panel starts at 40 and rises to 50.
        MyRectTransform.AnchoredPosition = _restPosition - new Vector2(0, TweenDrop);
        _myCanvasGroup.Alpha = 0;
        var rise = MyRectTransform.DOAnchorPosY(_restPosition.Y, duration);
        if (_showTweenCurve is not null) rise.SetEase(_showTweenCurve);
        // Join runs the fade alongside the rise, so both end together after the given duration.
        _tween = Tweens.Sequence().SetTarget(this).Append(rise).Join(_myCanvasGroup.DOFade(1, duration).SetEase(Ease.OutCubic));
    }

    /// <summary>
    /// Starts from wherever the panel currently is, with no reset, so hiding during a show does not
    /// jump. It ends at alpha 0 and TweenDrop below the rest position; the object itself stays
    /// active.
    /// </summary>
    public void HideTween(float duration)
    {
        KillTween(false);
        _tween = Tweens.Sequence().SetTarget(this)
            .Append(MyRectTransform.DOAnchorPosY(_restPosition.Y - TweenDrop, duration))
            .Join(_myCanvasGroup.DOFade(0, duration).SetEase(Ease.InQuad));
    }

    /// <summary>
    /// Only a sequence still playing is killed, with the flag passed on to Kill; the reference is
    /// dropped either way. Both tweens pass false because they set their own course from there.
    /// </summary>
    public void KillTween(bool complete)
    {
        if (_tween is { IsPlaying: true }) _tween.Kill(complete);
        _tween = null;
    }

    /// <summary>
    /// Optional buttons and caption visibility are decided here, once per call, so a later change
    /// in these conditions shows only after another Setup. Captions should be loaded before it
    /// runs, as ActionSetup does. The search includes inactive objects so that buttons hidden just
    /// above are handled too.
    /// </summary>
    public void Setup()
    {
        _inviteButton.GameObject.SetActive(UserManager.ShowSerial);
        _resetButton.GameObject.SetActive(UserManager.ShowResetMarathon);
        _comicButton.GameObject.SetActive(!string.IsNullOrEmpty(VorelConfig.ExternalLink.Comic));
        // A caption image shows only once it has its picture; a missing one leaves the button bare, not a blank box.
        foreach (var caption in _injector.GetComponentsInChildren<SpriteInjector>(includeInactive: true))
            if (caption.Image is { } image) image.Enabled = image.Sprite is not null;
        // Sets the marks at once instead of leaving them stale until the next Update.
        UpdateView();
    }

    protected override void Update() => UpdateView();

    /// <summary>The attention marks follow the player record.</summary>
    public void UpdateView()
    {
        // Runs every frame, so each mark is compared first and SetActive is called only when the
        // state really changes.
        if (_infoAttention.ActiveSelf != UserManager.UnreadTopics) _infoAttention.SetActive(UserManager.UnreadTopics);
        if (_comicAttention.ActiveSelf != UserManager.UnreadComics) _comicAttention.SetActive(UserManager.UnreadComics);
    }

    /// <summary>
    /// The parameters are written before the key goes out, so the target screen can already read
    /// them when it starts.
    /// </summary>
    private static void Send(SceneSendKey key, Action prepare)
    {
        prepare();
        Vorel.SceneManager.TrySendEvent(key);
    }

    /// <summary>
    /// The lambda fixes the first argument, leaving just the callback that OpenPage supplies.
    /// </summary>
    public static void BtnInfo() => OpenPage(cb => ApiCall.GenerateTopicUrl("", cb));

    /// <summary>The player's own profile, over the menu.</summary>
    public static void BtnStatus() => PlayerStatus.Manager.Show();

    public static void BtnStory() => Send(SceneSendKey.Memory, () => SceneParameter.data.memory.previous = SceneSendKey.GameMenu);

    public static void BtnItem() => Send(SceneSendKey.Item, () => SceneParameter.data.item.previous = SceneSendKey.GameMenu);

    public static void BtnInvite() => Send(SceneSendKey.InviteSerial, () => SceneParameter.data.invite.previous = SceneSendKey.GameMenu);

    /// <summary>The weapon book takes a while to list every weapon: the indicator shows until it has.</summary>
    public static void BtnCollection()
    {
        // Nothing in this class takes the indicator down again.
        Send(SceneSendKey.WeaponBook, () => SceneParameter.data.weaponBook.previous = SceneSendKey.GameMenu);
        SceneFront.TryShowLoading(true, true);
    }

    /// <summary>
    /// BtnPicture sends the same Collection key, so the type set here is what tells the two buttons
    /// apart. Both must set it, or the screen could open on the other's kind.
    /// </summary>
    public static void BtnArmory() => Send(SceneSendKey.Collection, () =>
    {
        SceneParameter.data.collection.previous = SceneSendKey.GameMenu;
        SceneParameter.data.collection.type = CollectionEngine.CollectionType.Weapon;
    });

    public static void BtnOption() => Send(SceneSendKey.Option, () => SceneParameter.data.option.previous = SceneSendKey.GameMenu);

    public static void BtnComic() => OpenPage(ApiCall.GetComicUrl);

    public static void BtnPicture() => Send(SceneSendKey.Collection, () =>
    {
        SceneParameter.data.collection.previous = SceneSendKey.GameMenu;
        SceneParameter.data.collection.type = CollectionEngine.CollectionType.Picture;
    });

    /// <summary>
    /// Takeover and password share one screen; only the scene type passed along differs.
    /// </summary>
    public static void BtnTakeover() => OpenTakeover(Takeover.TakeoverSceneType.Takeover);

    public static void BtnPassword() => OpenTakeover(Takeover.TakeoverSceneType.Register);

    public static void BtnHelp() => OpenPage(ApiCall.GetHelpUrl);

    public static void BtnSupport() => OpenPage(ApiCall.GetSupportUrl);

    /// <summary>Asks the server for a page's address and opens it (only http and https addresses open).</summary>
    public static void OpenPage(Action<ReplyHandler<Model.Url>> request) =>
        request(Replies.Handle<Model.Url>(reply => VorelUtil.OpenURL(reply.url), static () => { }));

    public static void OpenTakeover(Takeover.TakeoverSceneType type)
    {
        // Stored before Show so that the screen can read which mode was asked for.
        SceneParameter.data.takeover.sceneType = type;
        Takeover.TakeoverManager.Show();
    }

    public static void BtnTitle() => SceneFront.TryShowSelect(TitleQuestion, "", TitleJump);

    /// <summary>
    /// Receives the dialog's answer; a no leaves the menu as it was.
    /// </summary>
    public static void TitleJump(bool yes)
    {
        if (yes) Platform.SceneManager.LoadSceneAsync("Title", LoadSceneMode.Single);
    }

    /// <summary>
    /// First link of the reset chain: ResetConfirm asks again, ResetExecute fetches the account,
    /// ResetResult checks it and ResetAccount deletes. A no at either question ends the chain with
    /// nothing changed.
    /// </summary>
    public static void BtnReset() => SceneFront.TryShowSelect(ResetQuestion, "", ResetConfirm);

    public static void ResetConfirm(bool yes)
    {
        if (yes) SceneFront.TryShowSelect(ResetConfirmQuestion, "", ResetExecute);
    }

    /// <summary>
    /// Even after the second yes nothing is deleted yet: the account is fetched so that ResetResult
    /// can decide from the server's reply.
    /// </summary>
    public static void ResetExecute(bool yes)
    {
        if (yes) ApiCall.GetMyAccount(Replies.Handle<Model.MyAccount>(ResetResult, static () => { }));
    }

    public static void ResetResult(Model.MyAccount account)
    {
        ArgumentNullException.ThrowIfNull(account);
        // A refusal shows its message with no follow-up. On acceptance ResetAccount is handed over
        // as the dialog's callback, so the deletion waits for the dialog to run it.
        if (!account.resettable) SceneFront.TryShowConfirm(ResetRefused, null);
        else SceneFront.TryShowConfirm(ResetAccepted, ResetAccount);
    }

    /// <summary>
    /// Forgets this device's registration and settings; the title then registers the device anew and the tutorial
    /// starts at its skip step. The accepted terms version is kept.
    /// </summary>
    public static void ResetAccount()
    {
        // Read before the game data is deleted and its cache cleared, since afterwards the
        // accepted version could no longer be recovered from there.
        var policy = GameData.UserPolicyVersion;
        PersonalData.Instance.DeleteFile();
        GameData.Instance.DeleteFile();
        GameData.Instance.ClearCache();
        ApiCall.Logout();
        // This step and the policy version are written after the deletion and ClearCache; set any
        // earlier, they would be wiped with the rest.
        GameData.TuteeStep = Tutorial.Tutee.Skip;
        GameData.UserPolicyVersion = policy;
        WeaponHouseData.ClearLastSelectedUserWeaponId();
        // Comes last, so the title loads when the old data is gone and the kept values are back in
        // place.
        Platform.SceneManager.LoadSceneAsync("Title", LoadSceneMode.Single);
    }
}
