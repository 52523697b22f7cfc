/*
 * Shows the guild battle's rankings in one scrolling list that serves three kinds of data. Each
 * Setup overload stores its reply, sets the kind and calls Fill, which shows either the tallying
 * notice or the refreshed list; the item methods then answer from the stored reply of the current
 * kind. The tab buttons load nothing themselves but set a condition on the guild's state. A guild
 * row starts its texture loads and hands the handles to its content, which polls them in Update
 * and shows each picture once it is complete. Rows can be filled again for another entry, so their
 * Setup methods reset what the last one left.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace Guild.UI;

/// <summary>
/// The guild battle's rankings: the top guilds, the guilds around the player's own, or her guild's members, one kind
/// at a time under a header of the own guild's place and score. While the server tallies, a notice stands in for the
/// list. A guild row opens that guild's detail, a member row that player's profile.
/// </summary>
public sealed class Ranking : Behaviour, IBaseUI, IContentFiller
{
    /// <summary>The numbers the tabs pass.</summary>
    public enum RankingType
    {
        Top = 10,
        Near = 20,
        MyGuild = 30,
    }

    // The list's row pitch (row and spacing), for how many rows a page shows.
    private const float RowPitch = 138f;

    [SerializeField, Required] private GameObject _rankingLayout = null!;
    [SerializeField, Required] private RankTallying _rankTallying = null!;
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    /// <summary>
    /// Row templates indexed by item type: 0 is the guild row and 1 the member row, so their order
    /// in the scene matters.
    /// </summary>
    [SerializeField, Required] private GameObject[] _listItems = [];
    [SerializeField, Required] private GameObject _listEmpty = null!;
    [SerializeField, Required] private Text _listEmptyText = null!;
    [SerializeField, Required] private RankingHeader _rankingHeader = null!;
    [SerializeField, Required] private GuildTab _tabTop = null!;
    [SerializeField, Required] private GuildTab _tabNear = null!;
    [SerializeField, Required] private GuildTab _tabReward = null!;

    /// <summary>
    /// Each kind's last reply stays here when another kind is shown; Type decides which one is
    /// read.
    /// </summary>
    private GuildBattleTopRanking? _topRanking;
    private GuildBattleNearRanking? _nearRanking;
    private GuildBattleMyGuildRanking? _myGuildRanking;
    private string _tallyingMessage = "";

    public RankingType Type { get; private set; } = RankingType.Top;
    public bool Tallying { get; private set; }
    /// <summary>
    /// The own guild's position in the near list, or -1 when it is not there. Only the near Setup
    /// updates it, so it keeps its value while other kinds are shown.
    /// </summary>
    public int MyGuildIndex { get; private set; } = -1;
    public bool IsActive => GameObject.ActiveSelf;
    public bool ListShown => _rankingLayout.ActiveSelf;
    public bool EmptyShown => _listEmpty.ActiveSelf;
    public string EmptyText => _listEmptyText.Value;
    public RankingHeader Header => _rankingHeader;
    public RankTallying TallyingNotice => _rankTallying;
    public ListScrollRect List => _listScrollRect;
    public IReadOnlyList<RankingGuildItem> GuildRows => _listScrollRect.VisibleItems<RankingGuildItem>();
    public IReadOnlyList<RankingMemberItem> MemberRows => _listScrollRect.VisibleItems<RankingMemberItem>();
    public (int Top, int Near, int Reward) TabStates => (_tabTop.State, _tabNear.State, _tabReward.State);

    /// <summary>
    /// The templates are scene objects themselves, so they are hidden to keep them from showing
    /// beside the rows made from them.
    /// </summary>
    protected override void Awake()
    {
        foreach (var template in _listItems) template.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(GuildBattleTopRanking ranking)
    {
        // The reply and Type must be set before Fill, because refreshing the rows reads both
        // through the item methods.
        _topRanking = ranking;
        Type = RankingType.Top;
        Fill(ranking.tallying, ranking.tallying_message);
        _rankingHeader.SetHeader(ranking.rank, ranking.guild_rank, ranking.score, ranking.tallying);
    }

    public void Setup(GuildBattleNearRanking ranking)
    {
        _nearRanking = ranking;
        Type = RankingType.Near;
        Fill(ranking.tallying, ranking.tallying_message);
        _rankingHeader.SetHeader(ranking.rank, ranking.guild_rank, ranking.score, ranking.tallying);
        // Comes last, because the scroll position only makes sense once Fill has refreshed the
        // rows for this list.
        ScrollToMyGuild(ranking);
    }

    public void Setup(GuildBattleMyGuildRanking ranking)
    {
        _myGuildRanking = ranking;
        Type = RankingType.MyGuild;
        Fill(ranking.tallying, ranking.tallying_message);
        _rankingHeader.SetHeader(ranking.rank, ranking.guild_rank, ranking.score, ranking.tallying);
    }

    /// <summary>
    /// Switches between the notice and the list. The tabs are marked before the tallying check, so
    /// the chosen tab is right in both cases.
    /// </summary>
    private void Fill(bool tallying, string? message)
    {
        Tallying = tallying;
        _tallyingMessage = message ?? "";
        _tabTop.Choice(Type == RankingType.Top);
        _tabNear.Choice(Type == RankingType.Near);
        _tabReward.Choice(Type == RankingType.MyGuild);
        if (tallying)
        {
            // The early return skips SetListEmpty, so an empty text left by the previous kind has
            // to be hidden here.
            _listEmpty.SetActive(false);
            _rankingLayout.SetActive(false);
            _rankTallying.SetActive(true);
            _rankTallying.Setup(_tallyingMessage);
            return;
        }
        _rankTallying.SetActive(false);
        _rankingLayout.SetActive(true);
        _listScrollRect.RefreshRows(true);
        SetListEmpty();
    }

    /// <summary>
    /// Judges emptiness by GetItemCount, so a reply without an array counts as empty too, and picks
    /// the text by kind.
    /// </summary>
    public void SetListEmpty()
    {
        var empty = GetItemCount() == 0;
        _listEmpty.SetActive(empty);
        if (!empty) return;
        _listEmptyText.Value = Vorel.Message.ListEmpty(Type switch
        {
            RankingType.MyGuild => "guild_ranking_my_guild",
            RankingType.Near => "guild_ranking_near",
            _ => "guild_ranking_top",
        });
    }

    private void ScrollToMyGuild(GuildBattleNearRanking ranking)
    {
        var guilds = ranking.ranking_guilds ?? [];
        // The pattern also passes over null entries. The index is recorded even while tallying;
        // only the scrolling is skipped then.
        MyGuildIndex = Array.FindIndex(guilds, g => g is { is_my_rank: true });
        if (ranking.tallying || MyGuildIndex < 0) return;
        // The cast drops a partly visible row: a viewport of 700 over a pitch of 138 is 5.07 and
        // counts as 5.
        var rows = (int)(_listScrollRect.ViewportSize / RowPitch);
        // A null start leaves the list where it is. Otherwise it is capped at the last row: with
        // 20 guilds, a start of 25 becomes 19.
        if (GuildRankingRules.NearStart(MyGuildIndex, guilds[MyGuildIndex].rank, ranking.lowest_rank, guilds.Length, rows) is { } start)
            _listScrollRect.RebuildWhenShown(Math.Min(start, Math.Max(0, guilds.Length - 1)));
    }

    /// <summary>
    /// Null for the own guild's ranking, whose rows are members and are read from guild_users
    /// instead.
    /// </summary>
    private GuildBattleRankingGuild[]? Guilds => Type switch
    {
        RankingType.Top => _topRanking?.ranking_guilds,
        RankingType.Near => _nearRanking?.ranking_guilds,
        _ => null,
    };

    public int GetItemCount() => Type switch
    {
        RankingType.MyGuild => _myGuildRanking?.guild_users?.Length ?? 0,
        RankingType.Top or RankingType.Near => Guilds?.Length ?? 0,
        _ => 0,
    };

    /// <summary>
    /// The number is an index into the row templates, and GetListItem relies on it to find the
    /// component that fits the kind.
    /// </summary>
    public int GetItemType(int index) => Type == RankingType.MyGuild ? 1 : 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // Without a template for the type there is nothing to build, so the object passed in goes
        // back unchanged.
        if (itemType < 0 || itemType >= _listItems.Length) return obj;
        var row = _listScrollRect.RowFor(obj, _listItems[itemType], index);
        if (Type == RankingType.MyGuild)
        {
            var users = _myGuildRanking?.guild_users ?? [];
            // A member's place is the list position plus one, so the first user shows 1; it relies
            // on the order of the reply. An index past the end passes null, which blanks the row.
            row.GetComponent<RankingMemberItem>()!.Setup(index < users.Length ? users[index] : null, index + 1, OpenStatus);
        }
        else if (Guilds is { } guilds && index < guilds.Length)
            row.GetComponent<RankingGuildItem>()!.Setup(guilds[index]);
        return row;
    }

    /// <summary>A tab's number: 10 top, 20 near, 30 the own guild; anything else is ignored.</summary>
    public void BtnRanking(int num)
    {
        // The check has to come before the cast, since a cast to an enum accepts any int: 15 would
        // otherwise fall to the last arm and open the own guild's ranking. Without a guild state
        // the press does nothing.
        if (!Enum.IsDefined(typeof(RankingType), num) || GuildManager.State is not { } state) return;
        state.Condition = (RankingType)num switch
        {
            RankingType.Top => GuildFSM.ConditionKey.RankingTop,
            RankingType.Near => GuildFSM.ConditionKey.RankingNear,
            _ => GuildFSM.ConditionKey.RankingMyGuild,
        };
    }

    public void BtnTop() => BtnRanking((int)RankingType.Top);
    public void BtnNear() => BtnRanking((int)RankingType.Near);
    public void BtnMyGuild() => BtnRanking((int)RankingType.MyGuild);

    public void OnRewardButton()
    {
        if (GuildManager.State is { } state) state.Condition = GuildFSM.ConditionKey.RankingReward;
    }

    /// <summary>
    /// Handed to the member rows as their tap action. Ids of 0 or less are dropped, which covers a
    /// member without a usable id.
    /// </summary>
    public static void OpenStatus(int userId)
    {
        if (userId > 0) PlayerStatus.Manager.Show(userId, null);
    }

    /// <summary>The key that shows this screen's kind again (the reward table's way back).</summary>
    public GuildFSM.ConditionKey KindKey => Type switch
    {
        RankingType.Near => GuildFSM.ConditionKey.RankingNear,
        RankingType.MyGuild => GuildFSM.ConditionKey.RankingMyGuild,
        _ => GuildFSM.ConditionKey.RankingTop,
    };
}

/// <summary>The own guild's place with its grade (or "集計中") and its score.</summary>
public sealed class RankingHeader : Behaviour
{
    [SerializeField, Required, DistanceField] private Text _guildRankingText = null!;
    [SerializeField, Required, DistanceField] private Text _guildScoreText = null!;

    public string RankingText => _guildRankingText.Value;
    public string ScoreText => _guildScoreText.Value;

    public void SetHeader(int ranking, string? guildRank, long score, bool tallying)
    {
        // Only the place depends on tallying; the score is written either way.
        _guildRankingText.Value = GuildRankingRules.HeaderPlace(ranking, guildRank, tallying);
        _guildScoreText.Value = GuildBattleRules.Points(score);
    }
}

/// <summary>The tallying notice: a small character and the server's message.</summary>
public sealed class RankTallying : GuildWidget
{
    [SerializeField, Required] private RawImage _characterImage = null!;
    [SerializeField, Required] private Text _message = null!;

    public string Message => _message.Value;
    public bool Shown => GameObject.ActiveSelf;
    public bool CharacterShown => _characterImage is { Enabled: true, Texture: not null };

    /// <summary>The server's message beside the tallying figure the guild's assets loaded (none when its bundle lacks it).</summary>
    public void Setup(string text)
    {
        _message.Value = text;
        var figure = Asset?.TallyingCharacter;
        _characterImage.Texture = figure;
        // With no asset or no figure the image is switched off, so a picture from an earlier call
        // does not stay. The native size is taken only when there is a texture to measure.
        _characterImage.Enabled = figure is not null;
        if (figure is not null) _characterImage.SetNativeSize();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A guild row: its pictures start loading here; the content shows them as they arrive.</summary>
public sealed class RankingGuildItem : Behaviour
{
    [SerializeField, Required] private RankingGuildContent _content = null!;

    public RankingGuildContent Content => _content;

    public void Setup(GuildBattleRankingGuild guild)
    {
        var asset = GuildManager.Asset;
        var titleId = guild.guild_title_texture_id;
        // An id of 0 or less means no picture and starts no load. The null handle then keeps that
        // image hidden in the content.
        var icon = titleId > 0 ? asset?.OtherTitles.LoadArtIcon(titleId, true, false) : null;
        var label = titleId > 0 ? asset?.OtherTitles.LoadArtLabel(titleId, true, false) : null;
        var girl = guild.master_user_weapon_texture_id > 0 ? asset?.Girls.LoadIcon(guild.master_user_weapon_texture_id, false, true, false) : null;
        // No job texture is passed, so the job picture stays hidden in these rows.
        _content.Setup(guild, icon, label, girl, null);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// One guild's place, grade, name, level and score, its place before and how it moved, the title and the master's
/// weapon girl; the top places of the high grades wear their number and a frame of their own.
/// </summary>
public sealed class RankingGuildContent : Behaviour
{
    private const float FadeSeconds = 0.2f;

    [SerializeField, Required] private Image _frameImage = null!;
    [SerializeField, Required] private Image _logoImage = null!;
    [SerializeField, Required] private Image _numberImage = null!;
    [SerializeField, Required] private Image _rankImage = null!;
    [SerializeField, Required] private GameObject _prevLabel = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private GameObject _changeNew = null!;
    [SerializeField, Required] private GameObject _changeUp = null!;
    [SerializeField, Required] private GameObject _changeKeep = null!;
    [SerializeField, Required] private GameObject _changeDown = null!;
    [SerializeField, Required, DistanceField] private Text _levelText = null!;
    [SerializeField, Required, DistanceField] private Text _pointText = null!;
    [SerializeField, Required, DistanceField] private Text _prevText = null!;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _rankText = null!;
    [SerializeField, Required] private Sprite[] _frameSprites = [];
    [SerializeField, Required] private Sprite[] _logoSprites = [];
    [SerializeField, Required] private Sprite[] _numberSprites = [];
    [SerializeField, Required] private CanvasGroup _titleCanvas = null!;
    [SerializeField, Required] private RawImage _titleIconImage = null!;
    [SerializeField, Required] private RawImage _titleLabelImage = null!;

    /// <summary>
    /// A handle is held only until its picture is shown, then set to null, which is how the polling
    /// knows it is done.
    /// </summary>
    private RVorelTexture? _titleIconTexture;
    private RVorelTexture? _titleLabelTexture;
    private RVorelTexture? _girlTexture;
    private RVorelTexture? _jobTexture;
    /// <summary>
    /// Kept so that a fade still running can be stopped when the row gets another guild or is
    /// disabled.
    /// </summary>
    private Tween? _titleFade;
    private Tween? _girlFade;
    private Tween? _jobFade;
    private GuildBattleRankingGuild? _guild;

    public GuildBattleRankingGuild? Guild => _guild;
    public string RankText => _rankText.Value;
    public string GuildName => _guildName.Value;
    public string LevelText => _levelText.Value;
    public string PointText => _pointText.Value;
    public string PrevText => _prevLabel.ActiveSelf ? _prevText.Value : "";
    public bool Numbered => _numberImage.Enabled;
    public string? FrameName => _frameImage.Sprite?.Name;
    public bool RankIconShown => _rankImage.Enabled;
    public bool GirlShown => _girlImage.Enabled;

    /// <summary>The rank-change mark shown: "new", "up", "keep", "down" or "" for none.</summary>
    public string ChangeShown =>
        _changeNew.ActiveSelf ? "new" : _changeUp.ActiveSelf ? "up" : _changeKeep.ActiveSelf ? "keep" : _changeDown.ActiveSelf ? "down" : "";

    /// <summary>
    /// Fills the texts at once and the pictures as they load. Everything the previous guild may
    /// have left has to be overwritten, including marks, fades, handles and images.
    /// </summary>
    public void Setup(GuildBattleRankingGuild guild, RVorelTexture? titleIconTexture, RVorelTexture? titleLabelTexture, RVorelTexture? girlTexture, RVorelTexture? jobTexture)
    {
        _guild = guild;
        // At most one mark can match; null or any other word hides all four.
        var change = guild.rank_change;
        _changeNew.SetActive(change == "new");
        _changeUp.SetActive(change == "up");
        _changeKeep.SetActive(change == "keep");
        _changeDown.SetActive(change == "down");

        var grade = IconAtlas.GuildRankIcon(guild.guild_rank_code ?? "");
        _rankImage.Sprite = grade;
        _rankImage.Enabled = grade is not null;
        if (grade is not null) _rankImage.SetNativeSize();
        _rankText.Value = guild.rank.ToString(CultureInfo.InvariantCulture);
        // The name is shown as plain text, so markup typed into it is printed and not applied.
        _guildName.SupportRichText = false;
        _guildName.Value = guild.guild_name ?? "";
        _levelText.Value = "Lv" + guild.guild_level.ToString(CultureInfo.InvariantCulture);
        _pointText.Value = GuildBattleRules.Points(guild.score);
        // A previous rank of 0 stands for no earlier place, and then the label is hidden as well
        // as the text.
        _prevLabel.SetActive(guild.before_rank != 0);
        _prevText.Value = guild.before_rank != 0 ? GuildRankingRules.Place(guild.before_rank, guild.before_guild_rank) : "";

        // Old fades must stop before the reset below, or they would go on changing the alpha and
        // colour of the new guild's pictures.
        KillTitleFade();
        KillGirlFade();
        KillJobFade();
        _titleIconTexture = titleIconTexture;
        _titleLabelTexture = titleLabelTexture;
        _girlTexture = girlTexture;
        _jobTexture = jobTexture;
        // Enabled also marks a title picture as taken, so it must be cleared or TakeTexture would
        // ignore the new handles.
        _titleIconImage.Enabled = false;
        _titleLabelImage.Enabled = false;
        _titleCanvas.Alpha = 0;
        // Called without a fade, so textures that are already complete appear at once; those that
        // arrive later fade in through Update.
        SetTitleImage(false);
        _girlImage.Enabled = false;
        SetGirlImage(false);
        _jobImage.Enabled = false;
        SetJobImage(false);

        var numbered = GuildRankingRules.Numbered(guild.rank, guild.guild_rank_code, _numberSprites.Length);
        // Sprite 1 is for numbered places and 0 for the rest. The length check needs two sprites
        // for a numbered row and one otherwise; with fewer, the image keeps its sprite.
        if (_logoSprites.Length > (numbered ? 1 : 0)) _logoImage.Sprite = _logoSprites[numbered ? 1 : 0];
        _numberImage.Enabled = numbered;
        // Rank 1 uses sprite 0. This relies on Numbered accepting only ranks from 1 up to the
        // sprite count it was given.
        if (numbered) _numberImage.Sprite = _numberSprites[guild.rank - 1];
        var frame = GuildRankingRules.Frame(numbered, guild.is_my_rank);
        if (frame < _frameSprites.Length) _frameImage.Sprite = _frameSprites[frame];
    }

    /// <summary>
    /// Polls the loads each frame. It costs little once the pictures are in, because enabled images
    /// or null handles make each call return early.
    /// </summary>
    protected override void Update()
    {
        SetTitleImage(true);
        SetGirlImage(true);
        SetJobImage(true);
    }

    /// <summary>
    /// Stops the fades but keeps the handles, so a picture still loading is picked up when the row
    /// is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        KillTitleFade();
        KillGirlFade();
        KillJobFade();
    }

    /// <summary>
    /// The icon and label appear together through their shared canvas group. If the icon arrives
    /// first, it is enabled but stays unseen at alpha 0; once the label is in, the group goes to 1.
    /// With only one of the two, the title stays hidden.
    /// </summary>
    public void SetTitleImage(bool fade)
    {
        // Both being enabled means the title was already shown; without this return, Update would
        // restart the fade every frame.
        if (_titleIconImage.Enabled && _titleLabelImage.Enabled) return;
        TakeTexture(_titleIconImage, ref _titleIconTexture);
        TakeTexture(_titleLabelImage, ref _titleLabelTexture);
        if (!_titleIconImage.Enabled || !_titleLabelImage.Enabled) return;
        KillTitleFade();
        if (fade) _titleFade = _titleCanvas.DOFade(1, FadeSeconds);
        else _titleCanvas.Alpha = 1;
    }

    public void SetGirlImage(bool fade) => ShowFaded(_girlImage, ref _girlTexture, ref _girlFade, fade);

    public void SetJobImage(bool fade) => ShowFaded(_jobImage, ref _jobTexture, ref _jobFade, fade);

    private static void TakeTexture(RawImage image, ref RVorelTexture? handle)
    {
        // An image that is already on is left alone, so each handle is used once per Setup.
        if (image.Enabled || handle is not { complete: true } h) return;
        image.Texture = h.texture;
        if (h.texture is null) return;
        // The row keeps its authored picture boxes: titles and girls come in several sizes.
        image.Enabled = true;
        handle = null;
    }

    /// <summary>
    /// Shows one picture when its load is complete and has a texture; until then it changes nothing
    /// and is tried again next frame. Clearing the handle makes sure the fade starts only once.
    /// </summary>
    private static void ShowFaded(RawImage image, ref RVorelTexture? handle, ref Tween? tween, bool fade)
    {
        if (handle is not { complete: true } h || h.texture is null) return;
        image.Texture = h.texture;
        image.Enabled = true;
        handle = null;
        Kill(ref tween);
        if (fade)
        {
            // Made transparent before the tween starts, so the picture does not flash at full
            // strength.
            image.Color = new Color(1, 1, 1, 0);
            tween = image.DOFade(1, FadeSeconds);
        }
        else image.Color = Color.White;
    }

    public void KillTitleFade() => Kill(ref _titleFade);
    public void KillGirlFade() => Kill(ref _girlFade);
    public void KillJobFade() => Kill(ref _jobFade);

    /// <summary>
    /// Takes the field by reference so that it is cleared as well; a tween that has finished is
    /// only forgotten, not killed.
    /// </summary>
    private static void Kill(ref Tween? tween)
    {
        if (tween is { IsPlaying: true }) tween.Kill();
        tween = null;
    }

    public void OnClickButton()
    {
        // Does nothing before the first Setup or for a guild id of 0 or less.
        if (_guild is { guild_id: > 0 } guild) GuildDetail.GuildDetailManager.Show(guild.guild_id);
    }
}

/// <summary>A member of the own guild in the ranking: place, name with title, rank and this week's score.</summary>
public sealed class RankingMemberItem : Behaviour
{
    [SerializeField, Required] private Text _numberText = null!;
    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _rank = null!;
    [SerializeField, Required] private Text _score = null!;

    private GuildUser? _member;
    private Action<int>? _onTap;

    /// <summary>
    /// Gives 0 when the row has no member, the same value OpenStatus turns away.
    /// </summary>
    public int UserId => _member?.user_id ?? 0;
    public string NumberText => _numberText.Value;
    public string UserName => _userName.Value;
    public string ScoreText => _score.Value;

    /// <summary>
    /// A null member still shows its number, but rank and score are blank.
    /// </summary>
    public void Setup(GuildUser? member, int number, Action<int>? onTap)
    {
        _member = member;
        _onTap = onTap;
        _numberText.Value = number.ToString(CultureInfo.InvariantCulture);
        _userName.SupportRichText = false;
        _userName.Value = GuildListItem.NameWithTitle(member?.user?.title?.name, member?.user?.name);
        // A member whose user data is missing reads "Rank 0", unlike an absent member, whose text
        // is empty.
        _rank.Value = member is null ? "" : "Rank " + (member.user?.rank ?? 0).ToString(CultureInfo.InvariantCulture);
        _score.Value = member is null ? "" : GuildBattleRules.Points(member.weekly_guild_score);
    }

    public void BtnStatus()
    {
        // Passes the id on unchecked; in the ranking the action is OpenStatus, which tests it.
        if (_member is { } m) _onTap?.Invoke(m.user_id);
    }
}
