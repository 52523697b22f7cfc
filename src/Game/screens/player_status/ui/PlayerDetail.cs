using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace PlayerStatus.UI;

/// <summary>The one-page panel's texts that follow fixed rules.</summary>
public static class OnePageText
{
    public static string PastRecords(UserDetail d) =>
        string.Create(CultureInfo.InvariantCulture, $"{d.attack_win_count}<size=80%>勝</size> {d.attack_lose_count}<size=80%>敗</size>");

    public static string Today(UserDetail d) => string.Create(CultureInfo.InvariantCulture, $"{d.daily_attack_win_count}勝 {d.daily_attack_lose_count}敗");

    public static string Total(UserDetail d) => string.Create(CultureInfo.InvariantCulture, $"{d.attack_win_count}勝 {d.attack_lose_count}敗");

    public static string Thanks(UserDetail d) => d.received_thank_you_count.ToString("#,0", CultureInfo.InvariantCulture);

    public static string TodayRecords(UserDetail d) =>
        string.Create(CultureInfo.InvariantCulture, $"{d.daily_attack_win_count}<size=80%>勝</size> {d.daily_attack_lose_count}<size=80%>敗</size>");

    public static string Count(int count) => count.ToString(CultureInfo.InvariantCulture) + "回";

    /// <summary>The counters follow the reply's entries in order; a counter without an entry is hidden (null).</summary>
    public static string?[] RankCounts(UserDetail d, int counters)
    {
        var records = d.pvp_records ?? [];
        var shown = new string?[counters];
        for (var i = 0; i < counters && i < records.Length; i++)
            if (records[i] is { } r) shown[i] = Count(r.count);
        return shown;
    }

    /// <summary>The job-class icon of a rarity: index rarity − 1 within the six icons.</summary>
    public static int ClassIconIndex(int rarity) => Math.Clamp(rarity - 1, 0, 5);

    public static string CopiedText(string copied) => copied + " をコピーしました";
}

/// <summary>
/// The one-page profile: the profile and the area-battle record together with the leader girl's and the job's
/// pictures, beside the same edit and action buttons as the tabbed pages.
/// </summary>
public sealed class PlayerDetail : Behaviour
{
    public string NameShown => _userName.Value;

    [SerializeField, Required] private Quest.UI.PictureSlot _girlImage = null!;
    [SerializeField, Required] private Quest.UI.PictureSlot _jobImage = null!;
    [SerializeField, Required] private Image _jobClass = null!;
    // The job-class pictures by rarity, 0 to 5; the icon atlas's when the scene names none.
    [SerializeField] private Platform.Rendering.Sprite?[] _classIcons = [];
    [SerializeField, Required] private Text _userTitle = null!;
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _playerId = null!;
    [SerializeField, Required] private GameObject _idCopy = null!;
    [SerializeField, Required] private GameObject _titleEdit = null!;
    [SerializeField, Required] private GameObject _nameEdit = null!;
    [SerializeField, Required] private GameObject _commentEdit = null!;
    // The account transfer is the own account's: another player's page has none.
    [SerializeField, Required] private GameObject _registerButton = null!;
    [SerializeField, Required] private Text _weaponName = null!;
    [SerializeField, Required] private Text _userRank = null!;
    [SerializeField, Required] private Text _titleCount = null!;
    [SerializeField, Required] private Text _userWeaponTotalMature = null!;
    [SerializeField, Required] private Text _userClass = null!;
    [SerializeField, Required] private Text _jobName = null!;
    [SerializeField, Required] private Text _userTower = null!;
    [SerializeField, Required] private Text _userWeaponCount = null!;
    [SerializeField, Required] private Text _userWeaponTotalLevel = null!;
    [SerializeField, Required] private Text _userJobCount = null!;
    [SerializeField, Required] private Text _userJobTotalLevel = null!;
    [SerializeField, Required] private Text _userPictureCount = null!;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private GameObject _guildButton = null!;
    [SerializeField, Required] private Text _pastRecords = null!;
    [SerializeField, Required] private Text _thankText = null!;
    [SerializeField, Required] private Text _userComment = null!;
    [SerializeField, Required] private BattleRecord _battleRecord = null!;
    // The record card's animator: "IsShow" brings it in with the page, "IsRecord" lifts it for the record view.
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private CanvasGroup _widget = null!;
    // The control that takes the player back to the tabbed panels.
    [SerializeField, Required] private GameObject _switchStatus = null!;
    [SerializeField, Required] private Text _totalWeaponPower = null!;
    [SerializeField, Required] private Text _role = null!;
    [SerializeField, Required] private Text _userQuest = null!;
    [SerializeField, Required] private Text _todayRecords = null!;
    [SerializeField, Required] private Text _gold = null!;
    [SerializeField, Required] private Text _silver = null!;
    [SerializeField, Required] private Text _bronze = null!;
    [SerializeField, Required] private Text _rank100 = null!;
    [SerializeField, Required] private Text _rank200 = null!;
    [SerializeField, Required] private Text _rank300 = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _backgroundChangeButton = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _guildInviteButton = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _guildPermissionButton = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _stampCommentButton = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _roleButton = null!;
    [SerializeField, Required] private Vorel.UI.SdfLabelButton _guildExpulsionButton = null!;

    public GameObject SwichStatus => _switchStatus;
    public Vorel.UI.SdfLabelButton BackGroundChangeButton => _backgroundChangeButton;
    public Vorel.UI.SdfLabelButton GuildInviteButton => _guildInviteButton;
    public Vorel.UI.SdfLabelButton GuildPermissionButton => _guildPermissionButton;
    public Vorel.UI.SdfLabelButton StampCommentButton => _stampCommentButton;
    public Vorel.UI.SdfLabelButton GuildRoleButton => _roleButton;
    public Vorel.UI.SdfLabelButton GuildExpulsionButton => _guildExpulsionButton;
    public string TodayShown => _todayRecords.Value;
    /// <summary>Gold, silver, bronze, top 100, 200 and 300 counts, as shown.</summary>
    public IReadOnlyList<string> ClassCountsShown => [.. ClassLabels.Select(t => t.Value)];
    public string RoleShown => _role.Value;
    public string QuestShown => _userQuest.Value;
    public string TotalPowerShown => _totalWeaponPower.Value;
    public string IdShown => _playerId.Value;
    public GuildButton GuildButtonsShown { get; private set; }

    private Text[] ClassLabels => [_gold, _silver, _bronze, _rank100, _rank200, _rank300];

    /// <summary>The figures as shown: rank, titles, leader, job, karma, class, tower, girls and their levels, jobs and theirs, pictures.</summary>
    public IReadOnlyList<string> FiguresShown =>
        [.. new[] { _userRank, _titleCount, _weaponName, _jobName, _userWeaponTotalMature, _userClass, _userTower, _userWeaponCount, _userWeaponTotalLevel, _userJobCount, _userJobTotalLevel, _userPictureCount }.Select(t => t.Value)];
    public Platform.Rendering.Sprite? JobClassShown => _jobClass.Enabled ? _jobClass.Sprite : null;
    public string GuildShown => _guildName.Value;
    public bool GuildButtonShown => _guildButton.ActiveSelf;
    public bool IdCopyShown => _idCopy.ActiveSelf;
    /// <summary>The title, name and comment edits and the transfer button, shown for oneself only.</summary>
    public bool OwnButtonsShown => _titleEdit.ActiveSelf && _nameEdit.ActiveSelf && _commentEdit.ActiveSelf && _registerButton.ActiveSelf;
    public bool AnyOwnButtonShown => _titleEdit.ActiveSelf || _nameEdit.ActiveSelf || _commentEdit.ActiveSelf || _registerButton.ActiveSelf;
    public string PastRecordsShown => _pastRecords.Value;
    public bool GirlShown => _girlImage.Shown;
    public BattleRecord Record => _battleRecord;

    public void Setup(StatusData data)
    {
        if (data.UserDetail?.user is null) return;
        SetTexts(data);
        ShowPictures(PlayerStatus.Manager.Asset);
    }

    /// <summary>The page's words and figures, rewritten after an edit (a new name, title or comment) without reloading its pictures.</summary>
    public void SetTexts(StatusData data)
    {
        var d = data.UserDetail;
        var user = d?.user;
        if (d is null || user is null) return;
        var own = data.Myself;
        ShowOwn(own);
        _playerId.Value = own ? ProfileText.GroupedCode(PersonalData.UserCode) : "";
        // Other players' texts are theirs: shown literally, never read as markup.
        _userName.SupportRichText = own;
        _userComment.SupportRichText = own;
        _userTitle.Value = user.title?.name ?? "";
        _userName.Value = user.name ?? "";
        _userComment.Value = user.comment ?? "";
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        _weaponName.Value = user.TryGetLeaderWeapon()?.name ?? user.leader_weapon?.name ?? "";
        _userRank.Value = N(user.rank);
        _titleCount.Value = N(d.title_count);
        _jobName.Value = user.current_job?.name ?? "";
        _userWeaponTotalMature.Value = N(d.user_weapon_total_mature);
        _userClass.Value = user.pvp_class ?? "";
        _userTower.Value = ProfileText.OrNotSortied(d.tower);
        _userWeaponCount.Value = N(d.user_weapon_count);
        _userWeaponTotalLevel.Value = N(d.user_weapon_total_level);
        _userJobCount.Value = N(d.user_job_count);
        _userJobTotalLevel.Value = N(d.user_job_total_level);
        _userPictureCount.Value = N(d.user_picture_count);
        if (_classIcons.Length == 0) _classIcons = [.. Enumerable.Range(1, 6).Select(Vorel.UI.IconAtlas.JobRarityIcon)];
        var icon = _classIcons[OnePageText.ClassIconIndex(user.current_job?.rarity ?? 0) % _classIcons.Length];
        _jobClass.Sprite = icon;
        _jobClass.Enabled = icon is not null;
        if (icon is not null) _jobClass.SetNativeSize();
        _thankText.Value = OnePageText.Thanks(d);
        _pastRecords.Value = OnePageText.PastRecords(d);
        var guild = user.guild is { id: > 0 } g ? g : null;
        // A guild's name is its master's text, whoever looks: shown literally too.
        _guildName.SupportRichText = false;
        _guildName.Value = guild?.name ?? "";
        _guildButton.SetActive(guild is not null);
        // These would otherwise keep their authored placeholders on every profile.
        _totalWeaponPower.Value = d.user_weapon_total_battle_power.ToString("#,0", CultureInfo.InvariantCulture);
        _role.Value = d.guild_role?.name ?? "";
        _userQuest.Value = ProfileText.OrNotSortied(d.current_quest_name);
        _todayRecords.Value = OnePageText.TodayRecords(d);
        var labels = ClassLabels;
        foreach (var r in d.pvp_records ?? [])
            if (r is { pvp_class_id: >= 1 and <= 6 }) labels[r.pvp_class_id - 1].Value = N(r.count);
        _battleRecord.Setup(d);
        SetupActionButtons(d, own);
    }

    /// <summary>The same action row as the tabbed profile: the stamp for another player, an officer's guild buttons.</summary>
    private void SetupActionButtons(UserDetail d, bool own)
    {
        _backgroundChangeButton.GameObject.SetActive(false);
        _stampCommentButton.GameObject.SetActive(!own);
        var standing = StatusButtons.Standing();
        GuildButtonsShown = GuildActionRules.Buttons(d, UserManager.UserId, standing.GuildId, standing.RoleKey);
        _guildInviteButton.GameObject.SetActive(GuildButtonsShown.HasFlag(GuildButton.Invite));
        _guildPermissionButton.GameObject.SetActive(GuildButtonsShown.HasFlag(GuildButton.Permission));
        _roleButton.GameObject.SetActive(GuildButtonsShown.HasFlag(GuildButton.Role));
        _guildExpulsionButton.GameObject.SetActive(GuildButtonsShown.HasFlag(GuildButton.Expulsion));
        var locked = GuildActionRules.RoleButtonLocked(d, standing.LockedRole);
        _roleButton.Ev?.SetTaboo(locked);
        if (_roleButton.Img is { } roleImg) roleImg.Color = locked ? StatusButtons.Grey : Platform.Color.White;
        var noRemove = d.user?.guild is { can_remove_member: false };
        _guildExpulsionButton.Ev?.SetTaboo(noRemove);
        _guildExpulsionButton.Ev?.MaskActive(noRemove);
        if (!own) RefreshStampCommentButton();
    }

    private static UserDetail? Detail => PlayerStatus.Manager.Data?.UserDetail;

    /// <summary>Forbidden, and grey, while a stamp cannot go; the handlers below never change it.</summary>
    public void RefreshStampCommentButton()
    {
        var forbidden = StatusButtons.StampForbidden(Detail);
        _stampCommentButton.Ev?.SetTaboo(forbidden);
        if (_stampCommentButton.Img is { } img) img.Color = forbidden ? StatusButtons.Grey : Platform.Color.White;
    }

    public void BtnStampComment()
    {
        if (Detail is not { user: not null } d) return;
        if (d.blocking) ProfileDialogs.OfferBlockRelease(d, null);
        else Send(Task.EventKey.StampComment);
    }

    public void BtnStampCommentTaboo()
    {
        if (Detail is not { user: not null } d) return;
        if (!UserManager.EnableChatStamp || !string.IsNullOrEmpty(d.chat_stamp_floating_message))
        {
            SceneFront.TryShowWarn(d.chat_stamp_floating_message ?? "");
            return;
        }
        if (d.blocking)
        {
            ProfileDialogs.OfferBlockRelease(d, RemainingWait);
            return;
        }
        RemainingWait();
    }

    private void RemainingWait()
    {
        var remaining = (Detail?.next_chat_stamp_sendable_time ?? 0) - ServerClock.UnixNow;
        if (remaining < 1) BtnStampComment();
        else ProfileDialogs.ShowWait(remaining);
    }

    public void OnGuildInvite() => ProfileDialogs.Invite(Detail);
    public void OnGuildPermittion() => ProfileDialogs.Permission(Detail);
    public void OnGuildExpulsion() => ProfileDialogs.Expulsion(Detail);
    public void OnGuildRoleTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(GuildActionRules.LockedRoleKey));
    public void OnGuildExpulsionTaboo() => SceneFront.TryShowWarn(Detail?.user?.guild?.remove_member_error_message ?? "");

    private void ShowOwn(bool own)
    {
        _idCopy.SetActive(own);
        _playerId.GameObject.SetActive(own);
        _titleEdit.SetActive(own);
        _nameEdit.SetActive(own);
        _commentEdit.SetActive(own);
        _registerButton.SetActive(own);
    }

    /// <summary>The leader girl's and the job's stand pictures the popup holds for the viewed user.</summary>
    private void ShowPictures(StatusAsset? asset)
    {
        _girlImage.Show(asset?.WeaponTexture);
        _jobImage.Show(asset?.JobTexture);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) return;
        foreach (var child in Transform.Children) child.GameObject.SetActive(true);
        ShowOwn(PlayerStatus.Manager.Data?.Myself == true);
        _guildButton.SetActive(PlayerStatus.Manager.Data?.UserDetail?.user?.guild is { id: > 0 });
    }

    public bool IsShow => StateEnded("Show");
    public bool IsHide => StateEnded("Hide");
    public bool IsRecord => StateEnded("Record");

    private bool StateEnded(string name)
    {
        if (!_animator.IsActiveAndEnabled) return false;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(name) && info.NormalizedTime > 1f;
    }

    public void ShowEnable(bool value)
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool("IsShow", value);
    }

    public void RecordEnable(bool value)
    {
        if (_animator.IsActiveAndEnabled) _animator.SetBool("IsRecord", value);
    }

    /// <summary>The page's buttons take taps only while shown.</summary>
    public void TouchEnable(bool value)
    {
        _widget.Alpha = value ? 1 : 0;
        _widget.Interactable = value;
        _widget.BlocksRaycasts = value;
    }

    private static void Send(Task.EventKey key) => PlayerStatus.Manager.Status?.SendEvent(key);

    public void OnTitleEdit() => Send(Task.EventKey.Title);
    public void OnNameEdit() => Send(Task.EventKey.UserName);
    public void OnCommentEdit() => Send(Task.EventKey.UserComment);
    public void OnRegister() => Send(Task.EventKey.Register);
    public void OnAppointGuildRole() => Send(Task.EventKey.GuildRole);
    public void OnBackGroundChange() => Send(Task.EventKey.Background);

    private int _recordAsked;

    /// <summary>The record view: the card lifts while the graph stands in it.</summary>
    public void OnRecord()
    {
        RecordEnable(true);
        // The graph takes the event within a frame or two.
        _recordAsked = 3;
        Send(Task.EventKey.Record);
    }

    protected override void Update()
    {
        if (PlayerStatus.Manager.Status?.IsRecord == true) _recordAsked = 0;
        else if (_recordAsked > 0) _recordAsked--;
        // Whatever leaves the record view (back, a close) lets the card down again.
        else if (_animator.IsActiveAndEnabled && _animator.GetBool("IsRecord")) RecordEnable(false);
    }

    /// <summary>The shown player's guild in the guild detail, when they have one.</summary>
    public void OpenGuildDetail()
    {
        if (PlayerStatus.Manager.Data?.UserDetail?.user?.guild is { id: > 0 } guild) GuildDetail.GuildDetailManager.Show(guild.id);
    }

    /// <summary>The id as shown, commas and all, goes to the clipboard.</summary>
    public void OnCopy()
    {
        var text = _playerId.Value;
        ClipBoard.Copy(text);
        SceneFront.TryShowWarn(OnePageText.CopiedText(text));
    }

}

/// <summary>The area-battle record card: today's and all-time results and the rank counters.</summary>
public sealed class BattleRecord : Behaviour
{
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _todayResult = null!;
    [SerializeField, Required] private Text _totalResult = null!;
    [SerializeField] private RankCount[] _rankCounts = [];

    public string TodayShown => _todayResult.Value;
    public string TotalShown => _totalResult.Value;
    public IReadOnlyList<RankCount> RankCounts => _rankCounts;

    public void Setup(UserDetail detail)
    {
        _userName.SupportRichText = detail.user?.id == UserManager.UserId;
        _userName.Value = detail.user?.name ?? "";
        _todayResult.Value = OnePageText.Today(detail);
        _totalResult.Value = OnePageText.Total(detail);
        var shown = OnePageText.RankCounts(detail, _rankCounts.Length);
        for (var i = 0; i < _rankCounts.Length; i++)
        {
            _rankCounts[i].SetActive(shown[i] is not null);
            if (shown[i] is not null) _rankCounts[i].SetText(shown[i]!);
        }
    }
}

/// <summary>One rank counter of the record card.</summary>
public sealed class RankCount : Behaviour
{
    [SerializeField, Required] private Text _uiCount = null!;

    public string Shown => _uiCount.Value;
    public bool IsShown => GameObject.ActiveSelf;

    public void SetCount(int count) => _uiCount.Value = OnePageText.Count(count);

    public void SetText(string text) => _uiCount.Value = text;

    public void SetActive(bool value) => GameObject.SetActive(value);
}
