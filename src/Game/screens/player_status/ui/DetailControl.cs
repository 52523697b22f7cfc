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
/// The profile: the profile and record tabs, the own edits (name, comment, title), the stamp button with its wait
/// and block release, and the account transfer. Other players' names and comments are shown as typed, markup and all.
/// </summary>
public sealed class DetailControl : Behaviour
{
    [SerializeField, Required] private GameObject _profile = null!;
    [SerializeField, Required] private GameObject _record = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _playerName = null!;
    [SerializeField, Required] private Text _id = null!;
    [SerializeField, Required] private Text _figures = null!;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _comment = null!;
    [SerializeField, Required] private Text _recordText = null!;
    [SerializeField, Required] private GameObject _ownButtons = null!;
    [SerializeField, Required] private GameObject _otherButtons = null!;
    [SerializeField, Required] private Button _stampButton = null!;
    [SerializeField, Required] private TitleSelect _titleSelect = null!;
    [SerializeField, Required] private StatusCanvas _canvas = null!;
    [SerializeField, Required] private FrontCanvas _front = null!;
    [SerializeField, Required] private GuildButtons _guildButtons = null!;
    [SerializeField, Required] private GuildRoleSelect _roleSelect = null!;
    [SerializeField, Required] private PlayerDetail _onePage = null!;
    [SerializeField, Required] private GraphOwner _graph = null!;
    [SerializeField, Required] private BackgroundSelect _backgrounds = null!;
    [SerializeField, Required] private GameObject _backgroundChange = null!;

    private StatusData? _data;

    public string NameShown => _playerName.Value;
    public string CommentShown => _comment.Value;
    public string IdShown => _id.Value;
    public string GuildShown => _guildName.Value;
    public string RecordShown => _recordText.Value;
    public StatusCanvas Canvas => _canvas;
    public FrontCanvas Front => _front;
    public Button StampButton => _stampButton;
    public TextInput Input => _front.Input;
    public bool InputOpen => Input.IsOpen;
    public bool StampsOpen => _front.StampCommentSelect.IsOpen;
    public bool StampConfirmOpen => _front.StampComfirm.IsOpen;
    public bool StampSentOpen => _front.FinishStampSend.IsOpen;
    public bool StampPictureShown => _front.StampComfirm.PictureShown;
    public int StampPicturesShown => _front.StampCommentSelect.PicturesShown;
    /// <summary>True while a stamp is on its way to the server.</summary>
    public bool StampSending { get; set; }
    public GuildButtons Guild => _guildButtons;
    public GuildRoleSelect RoleSelect => _roleSelect;
    public PlayerDetail OnePage => _onePage;
    public bool OnePageOpen => Current == ProfileTab.OnePage;
    public BackgroundSelect Backgrounds => _backgrounds;
    public TitleSelect TitleSelect => _titleSelect;
    public TitleSort TitleSortMenu => _front.TitleSort;
    public RegisterConfirm RegisterConfirm => _front.RegisterConfirm;
    public RegisterResult RegisterResult => _front.RegisterResult;
    public RawImage BG => _canvas.BG;
    public bool BackgroundChangeShown => _backgroundChange.ActiveSelf;

    /// <summary>The graph's state: "Status" while the profile waits, or the edit laid over it.</summary>
    public string StateName => _graph.CurrentRootStateName;
    public bool IsBackgroundSelect => StateName == "BackgroundSelect";

    public void SendEvent(Task.EventKey key) => _graph.SendEvent("", key);

    /// <summary>The tab in front; its panel slides in from the right, the one before slides out.</summary>
    public ProfileTab Current { get; private set; } = ProfileTab.None;
    public RectTransform ProfileRect => (RectTransform)_profile.Transform;
    public RectTransform RecordRect => (RectTransform)_record.Transform;

    private PanelSlide[]? _slides;

    private PanelSlide[] Slides => _slides ??= [new(_profile), new(_record), new(_onePage.GameObject)];

    /// <summary>The stamp last chosen in the list; kept through a cancel, taken (and cleared) by the sending.</summary>
    public int SelectStampId => PlayerStatusManager.Status?.SelectStampID ?? 0;

    private static readonly EngineSlot<Func<long>> NowSlot = new(() => (long)(Platform.Time.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The device clock for the stamp wait; tests set it.</summary>
    public static Func<long> Now { get => NowSlot.Value; set => NowSlot.Value = value; }

    protected override void Awake()
    {
        _stampButton.OnTaboo.AddListener(OnStampMessage);
        _stampButton.OnClick.AddListener(OnStampMessage);
    }

    public void Setup(StatusData data)
    {
        _data = data;
        _titleSelect.SetActive(false);
        TitleSortMenu.HideNow();
        _roleSelect.SetActive(false);
        _backgrounds.SetActive(false);
        // There are no backgrounds to choose from.
        _backgroundChange.SetActive(false);
        HideStampPanels();
        var user = data.UserDetail?.user;
        var own = data.Myself;
        _id.GameObject.SetActive(own);
        _id.Value = own ? "ID: " + ProfileText.GroupedCode(PersonalData.UserCode) : "";
        _ownButtons.SetActive(own);
        _otherButtons.SetActive(!own);
        // Other players' texts are theirs: shown literally, never read as markup.
        _playerName.SupportRichText = own;
        _comment.SupportRichText = own;
        var d = data.UserDetail!;
        var leader = user?.leader_weapon?.name ?? MasterData.GetWeapon(user?.leader_weapon_id ?? 0)?.name ?? "";
        _figures.Value = string.Create(CultureInfo.InvariantCulture,
            $"ランク {user?.rank}   称号数 {d.title_count}\nリーダー {leader}\nソウル {user?.current_job?.name}\n業 {d.user_weapon_total_mature:#,0}   総戦力 {d.user_weapon_total_battle_power:#,0}\n階級 {user?.pvp_class}");
        _recordText.Value = RecordText(d);
        _guildButtons.Setup(data);
        _onePage.Setup(data);
        Refresh();
        // Each setup starts on the profile, sliding in over the panels put away at once.
        foreach (var slide in Slides) slide.Close(false);
        Current = ProfileTab.None;
        OnProfile();
        RefreshStamp();
    }

    public static string RecordText(UserDetail d)
    {
        var labels = new[] { "金", "銀", "銅", "100位内", "200位内", "300位内" };
        var counts = new int?[6];
        foreach (var r in d.pvp_records ?? [])
            if (r is not null && r.pvp_class_id is >= 1 and <= 6) counts[r.pvp_class_id - 1] = r.count;
        var ranks = string.Join(" ", labels.Select((l, i) => $"{l}{counts[i]?.ToString(CultureInfo.InvariantCulture) ?? "-"}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"クエスト {ProfileText.OrNotSortied(d.current_quest_name)}\nタワー {ProfileText.OrNotSortied(d.tower)}\n魔剣 {d.user_weapon_count:#,0} (総Lv {d.user_weapon_total_level:#,0})\nソウル {d.user_job_count:#,0} (総Lv {d.user_job_total_level:#,0})\nブレイドグラフ {d.user_picture_count:#,0}\n本日 {Vorel.Message.Confirm("status_battle_win_lose_format", d.daily_attack_win_count, d.daily_attack_lose_count)}\n通算 {Vorel.Message.Confirm("status_battle_win_lose_format", d.attack_win_count, d.attack_lose_count)}\n{ranks}\nありがとう {d.received_thank_you_count:#,0}");
    }

    /// <summary>Rewrites what an edit changes: title, name, guild role, comment and the guild actions.</summary>
    public void Refresh()
    {
        var user = _data?.UserDetail?.user;
        _title.Value = user?.title?.name ?? "";
        _playerName.Value = user?.name ?? "";
        _comment.Value = string.IsNullOrEmpty(user?.comment) ? "(コメントはありません)" : user!.comment!;
        _guildName.Value = GuildText(_data?.UserDetail);
        _guildButtons.Refresh();
        // The one-page summary shows the same name and title.
        if (_data is not null) _onePage.SetTexts(_data);
    }

    public static string GuildText(UserDetail? d) =>
        "ギルド " + (d?.user?.guild?.name is { Length: > 0 } g ? g : ProfileText.NoGuild) + (d?.guild_role?.name is { Length: > 0 } r ? "  役職 " + r : "");

    /// <summary>Back from a panel laid over the profile: the shown tab's navigation again, and what may have changed.</summary>
    public void RestoreView()
    {
        Navigate(Current);
        Refresh();
    }

    /// <summary>The shown tab's navigation texts again.</summary>
    public void NavigationChange() => Navigate(Current);

    /// <summary>The shown tab fades out for a list laid over the profile, and back in after it.</summary>
    public void Hide()
    {
        if (Current != ProfileTab.None) Slides[(int)Current].Close(true);
    }

    public void Show()
    {
        if (Current != ProfileTab.None) Slides[(int)Current].Show(true);
    }

    public void OnBackgroundChange() => SendEvent(Task.EventKey.Background);

    public void OnProfile() => ChangeTab(ProfileTab.Profile);

    public void OnRecord() => ChangeTab(ProfileTab.Record);

    /// <summary>The profile and the record on one page, with the girl's and the job's pictures.</summary>
    public void OnOnePage() => ChangeTab(ProfileTab.OnePage);

    /// <summary>A tap on the tab in front does nothing; another tab slides its panel in and the old one out.</summary>
    private void ChangeTab(ProfileTab tab)
    {
        if (tab == Current) return;
        if (Current != ProfileTab.None) Slides[(int)Current].Close(true);
        Current = tab;
        Slides[(int)tab].Show(true);
        _onePage.ShowEnable(tab == ProfileTab.OnePage);
        Navigate(tab);
    }

    private static void Navigate(ProfileTab tab)
    {
        var record = tab == ProfileTab.Record;
        Global.GlobalManager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Width.Short270, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader(record ? "status_record_main" : "status_profile_main"),
            Vorel.Message.NaviHeader(record ? "status_record_sub" : "status_profile_sub"), 0);
    }

    public void OnBack() => PlayerStatusManager.Instance?.OnBack();

    /// <summary>The own user code, commas and all, goes to the clipboard.</summary>
    public void OnCopyID()
    {
        var code = ProfileText.GroupedCode(PersonalData.UserCode);
        ClipBoard.Copy(code);
        SceneFront.TryShowWarn(OnePageText.CopiedText(code));
    }

    /// <summary>Closes an open input or title list; false when none was open.</summary>
    public bool CloseSubPanel()
    {
        return false;
    }

    // ---- name and comment ----

    public void OnEditName() => SendEvent(Task.EventKey.UserName);

    public void OnEditComment() => SendEvent(Task.EventKey.UserComment);

    /// <summary>The input's cancel: back to the profile, nothing sent.</summary>
    public void OnInputCancel() => SendEvent(Task.EventKey.Status);

    // ---- titles ----

    public void OnEditTitle() => SendEvent(Task.EventKey.Title);

    // ---- stamps and blocking ----

    public void RefreshStamp()
    {
        var d = _data?.UserDetail;
        if (d is null) return;
        _stampButton.Taboo = d.next_chat_stamp_sendable_time > 0 || !UserManager.EnableChatStamp || !string.IsNullOrEmpty(d.chat_stamp_floating_message);
    }

    /// <summary>What a stamp tap does now: warn, offer the block release, tell the wait, or send.</summary>
    public void OnStampMessage()
    {
        var d = _data?.UserDetail;
        if (d?.user is null) return;
        if (!UserManager.EnableChatStamp || !string.IsNullOrEmpty(d.chat_stamp_floating_message))
        {
            SceneFront.TryShowWarn(d.chat_stamp_floating_message ?? "");
            return;
        }
        if (d.blocking)
        {
            OfferBlockRelease(d);
            return;
        }
        var remaining = d.next_chat_stamp_sendable_time - Now();
        // A wait already over lets the button go again.
        if (_stampButton.Taboo && remaining < 1) _stampButton.Taboo = false;
        if (remaining >= 1)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("chat_stmap_send_wait", "<color=yellow>" + ProfileText.StampWait(remaining) + "</color>"));
            return;
        }
        SendEvent(Task.EventKey.StampComment);
    }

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
        PlayerStatusManager.Instance?.ChatStamp.AllRelease();
        _front.StampCommentSelect.ForgetPictures();
        _front.StampComfirm.SetStampImage(null, 0);
    }

    /// <summary>The offer to release the block, then a second question before the release is sent.</summary>
    private void OfferBlockRelease(UserDetail d)
    {
        var name = d.user?.name ?? "";
        var title = Vorel.Message.Confirm("chat_block_release_title");
        SceneFront.TryShowSelect(Vorel.Message.Confirm("chat_block_release_text", name) + "\n" + Vorel.Message.Confirm("chat_block_release_annotation"), title, offer =>
        {
            if (!offer) return;
            SceneFront.TryShowSelect(Vorel.Message.Confirm("chat_block_release_confirm_text", name) + "\n" + Vorel.Message.Confirm("chat_block_release_confirm_text2"), title, yes =>
            {
                if (yes) SendEvent(Task.EventKey.ReleaseBlock);
            });
        });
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
    public void Open() => PlayerStatusManager.Show();
}
