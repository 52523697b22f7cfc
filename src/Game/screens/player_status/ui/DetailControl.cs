using System.Collections;
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Graphs;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace PlayerStatus.UI;

/// <summary>The profile's tabs; none before the first setup.</summary>
public enum ProfileTab { None = -1, Profile = 0, Record = 1, OnePage = 2 }

/// <summary>
/// The profile: the profile and record tabs with the action row, the one-page panel, the own edits (name, comment,
/// title), the stamp panels and the account transfer. Other players' names and comments are shown as typed, markup and all.
/// </summary>
public sealed class DetailControl : Behaviour
{
    public const float FadeSeconds = 1f;

    // The tabs, panels and action row fade together while a list is laid over the profile.
    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private StatusDetail _status = null!;
    [SerializeField, Required] private RecordDetail _record = null!;
    [SerializeField, Required] private StatusButtons _buttons = null!;
    // The account transfer is the own account's: another player's profile has none.
    [SerializeField, Required] private GameObject _register = null!;
    [SerializeField, Required] private TitleSelect _titleSelect = null!;
    [SerializeField, Required] private StatusCanvas _canvas = null!;
    [SerializeField, Required] private FrontCanvas _front = null!;
    [SerializeField, Required] private GuildRoleSelect _roleSelect = null!;
    [SerializeField, Required] private PlayerDetail _onePage = null!;
    [SerializeField, Required] private GraphOwner _graph = null!;
    [SerializeField, Required] private BackgroundSelect _backgrounds = null!;

    private StatusData? _data;
    private bool _setUp;
    private PanelSlide? _onePageSlide;
    private Platform.Tweening.Tween? _fade;

    public StatusDetail Status => _status;
    public RecordDetail Record => _record;
    public StatusButtons Buttons => _buttons;
    public CanvasGroup Group => _group;
    public string NameShown => _status.NameShown;
    public string CommentShown => _status.CommentShown;
    public string IdShown => _status.IdShown;
    public StatusCanvas Canvas => _canvas;
    public FrontCanvas Front => _front;
    public Button StampButton => _buttons.StampButton.Ev!;
    public TextInput Input => _front.Input;
    public bool InputOpen => Input.IsOpen;
    public bool StampsOpen => _front.StampCommentSelect.IsOpen;
    public bool StampConfirmOpen => _front.StampComfirm.IsOpen;
    public bool StampSentOpen => _front.FinishStampSend.IsOpen;
    public bool StampPictureShown => _front.StampComfirm.PictureShown;
    public int StampPicturesShown => _front.StampCommentSelect.PicturesShown;
    /// <summary>True while a stamp is on its way to the server.</summary>
    public bool StampSending { get; set; }
    public StatusButtons Guild => _buttons;
    public GuildRoleSelect RoleSelect => _roleSelect;
    public PlayerDetail OnePage => _onePage;
    public bool OnePageOpen { get; private set; }
    public BackgroundSelect Backgrounds => _backgrounds;
    public TitleSelect TitleSelect => _titleSelect;
    public TitleSort TitleSortMenu => _front.TitleSort;
    public RegisterConfirm RegisterConfirm => _front.RegisterConfirm;
    public RegisterResult RegisterResult => _front.RegisterResult;
    public RawImage BG => _canvas.BG;
    public bool BackgroundChangeShown => _buttons.BackgroundChangeShown;
    public bool RegisterShown => _register.ActiveSelf;

    /// <summary>The graph's state: "Status" while the profile waits, or the edit laid over it.</summary>
    public string StateName => _graph.CurrentRootStateName;
    public bool IsBackgroundSelect => StateName == "BackgroundSelect";

    public void SendEvent(Task.EventKey key) => _graph.SendEvent("", key);

    /// <summary>The view in front: a tab, or the one-page panel over them.</summary>
    public ProfileTab Current => !_setUp ? ProfileTab.None : OnePageOpen ? ProfileTab.OnePage : (ProfileTab)(int)_buttons.TabGroup.Tab;
    public RectTransform ProfileRect => _status.Rect;
    public RectTransform RecordRect => _record.Rect;

    /// <summary>The panel of the tab in front (kept while the one-page panel covers both).</summary>
    public StatusDetailBase ViewDetail => _buttons.TabGroup.Tab == SelectTab.record ? _record : _status;

    private PanelSlide OnePageSlide => _onePageSlide ??= new PanelSlide(_onePage.GameObject);

    /// <summary>The stamp last chosen in the list; kept through a cancel, taken (and cleared) by the sending.</summary>
    public int SelectStampId => PlayerStatus.Manager.Status?.SelectStampID ?? 0;

    public void Setup(StatusData data)
    {
        _data = data;
        _titleSelect.SetActive(false);
        TitleSortMenu.HideNow();
        _roleSelect.SetActive(false);
        _backgrounds.SetActive(false);
        HideStampPanels();
        _register.SetActive(data.Myself);
        _status.Setup();
        _record.Setup();
        _buttons.Setup();
        _buttons.TabGroup.TabChangeCallback = OnTabChange;
        _onePage.Setup(data);
        // Each setup starts on the profile, sliding in over the panels put away at once.
        OnePageOpen = false;
        SwitchLook();
        _buttons.GameObject.SetActive(true);
        OnePageSlide.Close(false);
        _onePage.ShowEnable(false);
        _status.Close(false);
        _record.Close(false);
        _setUp = true;
        OnTabChange(SelectTab.profile);
    }

    /// <summary>The panel of the new tab slides in and the other out; the one-page panel, when open, goes too.</summary>
    public void OnTabChange(SelectTab tab)
    {
        CloseOnePage();
        StatusDetailBase shown = tab == SelectTab.record ? _record : _status;
        StatusDetailBase other = tab == SelectTab.record ? _status : _record;
        other.Close(true);
        shown.Show(true);
    }

    /// <summary>Rewrites what an edit changes: title, name, guild role, comment and the action row.</summary>
    public void Refresh()
    {
        _status.Refresh();
        _record.Refresh();
        _buttons.Refresh();
        // The one-page panel shows the same name, title and comment.
        if (_data is not null) _onePage.SetTexts(_data);
    }

    /// <summary>Back from a panel laid over the profile: the shown view's navigation again, and what may have changed.</summary>
    public void RestoreView()
    {
        NavigationChange();
        Refresh();
    }

    /// <summary>The shown view's navigation texts again.</summary>
    public void NavigationChange()
    {
        if (OnePageOpen) _status.NavigationChange();
        else ViewDetail.NavigationChange();
    }

    /// <summary>Fades out (staying active) for a list laid over the profile; its taps go with it.</summary>
    public void Hide() => Fade(0);

    public void Show()
    {
        SetActive(true);
        Fade(1);
    }

    public void SetActive(bool value) => _group.GameObject.SetActive(value);

    private void Fade(float to)
    {
        _fade?.Kill();
        _group.Interactable = to > 0;
        _group.BlocksRaycasts = to > 0;
        _fade = Platform.Tweening.Tweens.To(() => _group.Alpha, a => _group.Alpha = a, to, FadeSeconds);
    }

    public void OnBackgroundChange() => _buttons.OnBackGroundChange();

    /// <summary>The tab in front tapped again: back from the one-page panel to it, else nothing.</summary>
    public void OnCurrentTab()
    {
        if (!OnePageOpen) return;
        CloseOnePage();
        ViewDetail.Show(true);
    }

    /// <summary>A tap on the profile tab: the tab in front answers only by closing the one-page panel over it.</summary>
    public void OnProfile() => Tap(SelectTab.profile);

    public void OnRecord() => Tap(SelectTab.record);

    private void Tap(SelectTab tab)
    {
        if (_buttons.TabGroup.Tab == tab) OnCurrentTab();
        else _buttons.TabGroup.ChangeTab(tab);
    }

    /// <summary>The profile and the record on one page, with the girl's and the job's pictures; a second tap goes back to the tab.</summary>
    public void OnOnePage()
    {
        if (!_setUp) return;
        if (OnePageOpen)
        {
            OnCurrentTab();
            return;
        }
        OnePageOpen = true;
        SwitchLook();
        // The one-page panel carries its own action row.
        _buttons.GameObject.SetActive(false);
        _status.Close(true);
        _record.Close(true);
        OnePageSlide.Show(true);
        _onePage.ShowEnable(true);
        _status.NavigationChange();
    }

    private void CloseOnePage()
    {
        if (!OnePageOpen) return;
        OnePageOpen = false;
        SwitchLook();
        _buttons.GameObject.SetActive(true);
        _onePage.ShowEnable(false);
        OnePageSlide.Close(true);
    }

    private static readonly Platform.Color SwitchOn = new(0.69f, 0.48f, 0.16f, 1f);
    private static readonly Platform.Color SwitchOff = new(0.31f, 0.25f, 0.19f, 1f);

    // The switch stands lit while the one-page panel is open, so it reads as the way back.
    private void SwitchLook()
    {
        if (_onePage.SwichStatus.GetComponent<Image>() is { } image) image.Color = OnePageOpen ? SwitchOn : SwitchOff;
    }

    public void OnBack() => PlayerStatus.Manager.Instance?.OnBack();

    /// <summary>Closes an open input or title list; false when none was open.</summary>
    public bool CloseSubPanel()
    {
        return false;
    }

    // ---- name and comment ----

    public void OnEditName() => _status.OnEditName();

    public void OnEditComment() => _status.OnEditComment();

    /// <summary>The input's cancel: back to the profile, nothing sent.</summary>
    public void OnInputCancel() => SendEvent(Task.EventKey.Status);

    // ---- titles ----

    public void OnEditTitle() => _status.OnEditTitle();

    // ---- stamps and blocking ----

    public void RefreshStamp() => _buttons.Refresh();

    public void OnStampMessage() => _buttons.OnStampMessage();

    private void HideStampPanels()
    {
        _front.StampCommentSelect.HideNow();
        _front.StampComfirm.SetActive(false);
        _front.FinishStampSend.SetActive(false);
        _front.EnableReceiver(false);
    }

    /// <summary>The stamp pictures go back when the profile closes.</summary>
    public void ReleaseStamps()
    {
        HideStampPanels();
        PlayerStatus.Manager.Instance?.ChatStamp.AllRelease();
        _front.StampCommentSelect.ForgetPictures();
        _front.StampComfirm.SetStampImage(null, 0);
    }

    /// <summary>
    /// The released player's stamp messages the chat holds show again; the list on screen is drawn again at once only
    /// when it is the stamp channel (another channel reads the store when it is switched to).
    /// </summary>
    public static void ReleaseInChat(int userId)
    {
        LogChatEngine.ChatManager.TryAction(chat =>
        {
            chat.Data.SetBlockingOneWordUser(userId, false);
            if (chat.CurrentType == LogChatEngine.ChatType.OneWord) chat.UI?.Message?.RefreshContent();
        });
    }

    // ---- account transfer ----

    public void OnRegister() => SendEvent(Task.EventKey.Register);

    /// <summary>The transfer panels' close buttons: back to the profile.</summary>
    public void OnRegisterClose() => SendEvent(Task.EventKey.Status);
}

/// <summary>Opens the player's own profile from a control of another scene (the header's rank).</summary>
public sealed class ProfileEntry : Behaviour
{
    public void Open() => PlayerStatus.Manager.Show();
}
