using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace PlayerStatus.UI;

/// <summary>
/// A profile tab's panel: it slides in from the right while it fades in, and out to the right while it fades out.
/// The panel in front is the active view, whose texts the navigation bar shows.
/// </summary>
public abstract class StatusDetailBase : Behaviour
{
    public const float animeSpeed = PanelSlide.AnimeSpeed;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private RectTransform _rect = null!;
    private bool _activeView;
    private PanelSlide? _slide;

    public bool IsActive => _activeView;
    public CanvasGroup Group => _group;
    public RectTransform Rect => _rect;
    public bool Sliding => _slide?.Playing == true;

    private PanelSlide Slide => _slide ??= new PanelSlide(_rect, _group);

    public virtual void Setup() { }
    public virtual void Refresh() { }
    public virtual void NavigationChange() { }
    public virtual void ShowAddAction(bool animation) { }
    public virtual void CloseAddAction(bool animation) { }

    public void Show(bool animation)
    {
        _activeView = true;
        NavigationChange();
        GameObject.SetActive(true);
        ShowAddAction(animation);
        Slide.Show(animation);
    }

    /// <summary>Without animation the panel is put away at once but stays active; with it, it is switched off once out.</summary>
    public void Close(bool animation)
    {
        _activeView = false;
        CloseAddAction(animation);
        Slide.Close(animation, stayActive: !animation);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected static UserDetail? Detail => PlayerStatus.Manager.Data?.UserDetail;

    protected static string Thousands(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    protected static void SetNavigation(string main, string sub) =>
        Global.Manager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Width.Short270, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader(main), Vorel.Message.NaviHeader(sub), 0);
}

/// <summary>The profile tab: who the player is, the leader girl, the soul, the guild and the comment, with the own edits.</summary>
public sealed class StatusDetail : StatusDetailBase
{
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private Text _playerName = null!;
    [SerializeField, Required] private GameObject _idObject = null!;
    [SerializeField, Required] private Text _id = null!;
    [SerializeField, Required] private TickerText _weaponName = null!;
    [SerializeField, Required] private Vorel.UI.AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private Text _memoryVal = null!;
    [SerializeField, Required] private Text _rank = null!;
    [SerializeField, Required] private Text _titleNum = null!;
    [SerializeField, Required] private Text _mature = null!;
    [SerializeField, Required] private Text _totalPower = null!;
    [SerializeField, Required] private Text _className = null!;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _guildRole = null!;
    [SerializeField, Required] private GameObject _titleEditButton = null!;
    [SerializeField, Required] private GameObject _nameEditButton = null!;
    [SerializeField, Required] private GameObject _commentEditButton = null!;
    [SerializeField, Required] private GameObject _guildInfoButton = null!;
    [SerializeField, Required] private Text _comment = null!;
    [SerializeField, Required] private Text _soulName = null!;
    [SerializeField, Required] private Quest.UI.PictureSlot _soulImage = null!;
    [SerializeField, Required] private Image _soulRank = null!;
    [SerializeField, Required] private GameObject _emptyComment = null!;

    public string TitleShown => _title.Value;
    public string NameShown => _playerName.Value;
    public string IdShown => _idObject.ActiveSelf ? _id.Value : "";
    public string CommentShown => _comment.Value;
    public bool EmptyCommentShown => _emptyComment.ActiveSelf;
    public string GuildShown => _guildName.Value;
    public string RoleShown => _guildRole.Value;
    public bool GuildInfoShown => _guildInfoButton.ActiveSelf;
    public bool EditButtonsShown => _titleEditButton.ActiveSelf && _nameEditButton.ActiveSelf && _commentEditButton.ActiveSelf;
    public bool AnyEditButtonShown => _titleEditButton.ActiveSelf || _nameEditButton.ActiveSelf || _commentEditButton.ActiveSelf;
    public Sprite? SoulRankShown => _soulRank.Enabled ? _soulRank.Sprite : null;
    public bool SoulShown => _soulImage.Shown;

    /// <summary>Rank, titles, leader, affection, karma, total power, class and soul, as shown.</summary>
    public IReadOnlyList<string> FiguresShown =>
        [_rank.Value, _titleNum.Value, _weaponName.Text, _memoryVal.Value, _mature.Value, _totalPower.Value, _className.Value, _soulName.Value];

    public override void Setup()
    {
        var d = Detail;
        var user = d?.user;
        if (d is null || user is null) return;
        var own = PlayerStatus.Manager.Data?.Myself == true;
        _idObject.SetActive(own);
        _id.Value = own ? ProfileText.GroupedCode(PersonalData.UserCode) : "";
        // Other players' texts are theirs: shown literally, never read as markup.
        _playerName.SupportRichText = own;
        _comment.SupportRichText = own;
        _weaponName.Text = user.TryGetLeaderWeapon()?.name ?? "";
        _affectionIcon.Setup(user.leader_user_weapon);
        // Without the leader's own record the heart shows the first rank rather than no picture.
        if (user.leader_user_weapon is null) _affectionIcon.UpdateRank(0);
        _memoryVal.Value = string.Format(CultureInfo.InvariantCulture, "{0:#,0}", user.leader_user_weapon?.affection ?? 0);
        _rank.Value = user.rank.ToString(CultureInfo.InvariantCulture);
        _titleNum.Value = d.title_count.ToString(CultureInfo.InvariantCulture);
        _mature.Value = Thousands(d.user_weapon_total_mature);
        _totalPower.Value = Thousands(d.user_weapon_total_battle_power);
        _className.Value = user.pvp_class ?? "";
        var guild = user.guild is { id: > 0 } g ? g : null;
        // A guild's name is its master's text, whoever looks: shown literally too.
        _guildName.SupportRichText = false;
        _guildName.Value = guild?.name is { Length: > 0 } name ? name : ProfileText.NoGuild;
        _soulName.Value = user.current_job?.name ?? "";
        _soulImage.Show(PlayerStatus.Manager.Asset?.JobTexture);
        var rarity = user.current_job?.rarity ?? 0;
        var star = Vorel.UI.IconAtlas.JobRarityBigIcon(rarity) ?? Vorel.UI.IconAtlas.JobRarityIcon(Math.Clamp(rarity, 1, 3));
        _soulRank.Sprite = star;
        _soulRank.Enabled = star is not null;
        if (star is not null) _soulRank.SetNativeSize();
        _titleEditButton.SetActive(own);
        _nameEditButton.SetActive(own);
        _commentEditButton.SetActive(own);
        _guildInfoButton.SetActive(guild is not null);
        Refresh();
    }

    /// <summary>What an edit changes: the title, the name, the guild role and the comment.</summary>
    public override void Refresh()
    {
        var d = Detail;
        var user = d?.user;
        _title.Value = user?.title?.name ?? "";
        _playerName.Value = user?.name ?? "";
        // Without a role record the label stays empty.
        _guildRole.Value = d?.guild_role?.name ?? "";
        _comment.Value = user?.comment ?? "";
        _emptyComment.SetActive(string.IsNullOrEmpty(user?.comment));
    }

    public override void NavigationChange() => SetNavigation("status_profile_main", "status_profile_sub");

    public void OnEditTitle() => Send(Task.EventKey.Title);
    public void OnEditName() => Send(Task.EventKey.UserName);
    public void OnEditComment() => Send(Task.EventKey.UserComment);

    /// <summary>The id as shown, commas and all, goes to the clipboard.</summary>
    public void OnCopyID()
    {
        var text = _id.Value;
        ClipBoard.Copy(text);
        SceneFront.TryShowWarn(OnePageText.CopiedText(text));
    }

    /// <summary>The guild detail popup is not in this client yet: the wish is logged.</summary>
    public void OnGuildInfo()
    {
        if (Detail?.user?.guild is { id: > 0 } guild) Log.Info($"Profile: guild {guild.id} detail asked for from the profile");
    }

    private static void Send(Task.EventKey key) => PlayerStatus.Manager.Status?.SendEvent(key);
}

/// <summary>The record tab: progress, collection figures, area-battle results and class counts, and thanks received.</summary>
public sealed class RecordDetail : StatusDetailBase
{
    [SerializeField, Required] private Text _quest = null!;
    [SerializeField, Required] private Text _tower = null!;
    [SerializeField, Required] private Text _weaponNum = null!;
    [SerializeField, Required] private Text _totalWeaponLevel = null!;
    [SerializeField, Required] private Text _soulNum = null!;
    [SerializeField, Required] private Text _totalSoulLevel = null!;
    [SerializeField, Required] private Text _crystalNum = null!;
    [SerializeField, Required] private Text _todayBattleResult = null!;
    [SerializeField, Required] private Text _totalBattleResult = null!;
    [SerializeField, Required] private Text _goldCount = null!;
    [SerializeField, Required] private Text _silverCount = null!;
    [SerializeField, Required] private Text _blonzeCount = null!;
    [SerializeField, Required] private Text _within100Count = null!;
    [SerializeField, Required] private Text _within200Count = null!;
    [SerializeField, Required] private Text _within300Count = null!;
    [SerializeField, Required] private Text _thankYouCount = null!;

    /// <summary>Quest, tower, girls, their levels, souls, theirs, pictures, today, in all, and thanks, as shown.</summary>
    public IReadOnlyList<string> FiguresShown =>
        [.. new[] { _quest, _tower, _weaponNum, _totalWeaponLevel, _soulNum, _totalSoulLevel, _crystalNum, _todayBattleResult, _totalBattleResult, _thankYouCount }.Select(t => t.Value)];

    /// <summary>Gold, silver, bronze, top 100, 200 and 300 counts, as shown.</summary>
    public IReadOnlyList<string> ClassCountsShown => [.. ClassLabels.Select(t => t.Value)];

    private Text[] ClassLabels => [_goldCount, _silverCount, _blonzeCount, _within100Count, _within200Count, _within300Count];

    public override void Setup()
    {
        var d = Detail;
        if (d is null) return;
        _quest.Value = ProfileText.OrNotSortied(d.current_quest_name);
        _tower.Value = ProfileText.OrNotSortied(d.tower);
        _weaponNum.Value = Thousands(d.user_weapon_count);
        _totalWeaponLevel.Value = Thousands(d.user_weapon_total_level);
        _soulNum.Value = Thousands(d.user_job_count);
        _totalSoulLevel.Value = Thousands(d.user_job_total_level);
        _crystalNum.Value = Thousands(d.user_picture_count);
        _todayBattleResult.Value = Vorel.Message.Confirm("status_battle_win_lose_format", d.daily_attack_win_count, d.daily_attack_lose_count);
        _totalBattleResult.Value = Vorel.Message.Confirm("status_battle_win_lose_format", d.attack_win_count, d.attack_lose_count);
        var labels = ClassLabels;
        // A class without an entry keeps its authored text; an unknown class is ignored.
        foreach (var r in d.pvp_records ?? [])
            if (r is { pvp_class_id: >= 1 and <= 6 }) labels[r.pvp_class_id - 1].Value = r.count.ToString(CultureInfo.InvariantCulture);
        _thankYouCount.Value = Thousands(d.received_thank_you_count);
    }

    public override void NavigationChange() => SetNavigation("status_record_main", "status_record_sub");
}

public enum SelectTab { profile = 0, record = 1 }

/// <summary>
/// The profile and record tabs. The tab in front is forbidden (a second tap does nothing) and shows its chosen
/// picture; the other is allowed and plain.
/// </summary>
public sealed class StatusTabButtonGroup : Behaviour
{
    [SerializeField, Required] private Global.UI.ButtonEvent _profile = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _record = null!;
    [SerializeField, Required] private Image _profileImage = null!;
    [SerializeField, Required] private Image _recordImage = null!;
    // Index 0 chosen, 1 plain.
    [SerializeField] private Sprite?[] _profileSprites = [];
    [SerializeField] private Sprite?[] _recordSprites = [];

    private SelectTab _tab = SelectTab.profile;

    public SelectTab Tab => _tab;
    public Action<SelectTab>? TabChangeCallback { get; set; }
    /// <summary>While false the tabs ignore taps (a panel laid over the profile).</summary>
    public bool TabEnabled { get; set; } = true;
    public Global.UI.ButtonEvent ProfileButton => _profile;
    public Global.UI.ButtonEvent RecordButton => _record;
    public Sprite? ProfileImageShown => _profileImage.Sprite;
    public Sprite? RecordImageShown => _recordImage.Sprite;

    public void Setup() => ChangeTab(SelectTab.profile);

    public void OnProfile() => ChangeTab(SelectTab.profile);

    public void OnRecord() => ChangeTab(SelectTab.record);

    public void ChangeTab(SelectTab tab)
    {
        if (!TabEnabled || tab == _tab) return;
        _tab = tab;
        var profile = tab == SelectTab.profile;
        _profile.SetTaboo(profile);
        _record.SetTaboo(!profile);
        Look(_profileImage, _profileSprites, profile);
        Look(_recordImage, _recordSprites, !profile);
        TabChangeCallback?.Invoke(tab);
    }

    private static void Look(Image image, Sprite?[] sprites, bool chosen)
    {
        var i = chosen ? 0 : 1;
        if (i < sprites.Length && sprites[i] is { } sprite) image.Sprite = sprite;
    }
}
