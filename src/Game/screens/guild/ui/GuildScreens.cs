/*
 * Fills the guild screens with the store's data and turns taps into requests for the next step.
 * Each screen's Setup copies what it needs from the model into texts, buttons and images, treating
 * missing data as blank, greyed or hidden. The lists hold no rows of their own: a refresh has the
 * scroll list draw again, and the count and row methods read the store at that moment, so both
 * must use the same source. Rows are reused, so a row's Setup has to overwrite whatever the last
 * one left. Taps mostly write a condition or a user id to the shared guild state, or open the
 * guild detail or a player's profile. Pictures may come late: Setup hands them to a holder and
 * Update keeps trying to show them.
 */
using System.Collections;
using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The portal of a player without a guild: its picture, a lobby character's line (and voice), the notice's ribbon and
/// the ways into guild life. A way the player cannot take now (no founding allowed, no invitation, no request pending)
/// is greyed and its tap tells why.
/// </summary>
public sealed class Portal : GuildWidget, IBaseUI
{
    public const string NoGuildText = "ギルドに所属していません";

    [SerializeField, Required] private Text _message = null!;
    [SerializeField, Required] private RawImage _backgroundImage = null!;
    [SerializeField, Required] private GameObject _commentBalloon = null!;
    [SerializeField, Required] private Text _commentText = null!;
    [SerializeField, Required] private InfoRibbon _infoRibbon = null!;
    [SerializeField, Required] private Button _createButton = null!;
    [SerializeField, Required] private Button _inviteGuildButton = null!;
    [SerializeField, Required] private GameObject _inviteGuildAttention = null!;
    [SerializeField, Required] private Button _requestButton = null!;

    /// <summary>
    /// Kept from Setup until a tap on the greyed create button, when TabooCreateGuild hands it to
    /// the message lookup.
    /// </summary>
    private string _createRefusal = "";
    /// <summary>
    /// The guild whose answer is awaited, 0 for none. Setup greys the request button and
    /// BtnRequestGuild ignores the tap by the same bound, so a value of 0 or less opens nothing.
    /// </summary>
    private int _requestingGuildId;
    /// <summary>
    /// Held so that StopVoice can reach the sound later. Null when the line has no voice or once
    /// StopVoice has run.
    /// </summary>
    private ISoundPlayer? _voice;

    public string Message => _message.Value;
    /// <summary>
    /// An earlier texture can stay assigned while the image is disabled, so both conditions are
    /// needed to say that a picture is seen.
    /// </summary>
    public bool PictureShown => _backgroundImage.Enabled && _backgroundImage.Texture is not null;
    /// <summary>The character's line; empty while the balloon is hidden.</summary>
    public string Comment => _commentBalloon.ActiveSelf ? _commentText.Value : "";
    public InfoRibbon Ribbon => _infoRibbon;
    /// <summary>
    /// Says that a handle is held, not that sound is heard: a line that has ended by itself still
    /// counts until StopVoice drops it.
    /// </summary>
    public bool VoiceHeld => _voice is not null;
    public bool CreateTaboo => _createButton.Taboo;
    public bool InviteGuildTaboo => _inviteGuildButton.Taboo;
    public bool RequestTaboo => _requestButton.Taboo;
    public bool InviteAttention => _inviteGuildAttention.ActiveSelf;

    protected override void Awake()
    {
        // The listeners are added here and not in Setup, because Setup can run many times and each
        // run would add them once more.
        _createButton.OnTaboo.AddListener(TabooCreateGuild);
        _inviteGuildButton.OnTaboo.AddListener(TabooInviteGuild);
        _requestButton.OnTaboo.AddListener(TabooRequestGuild);
    }

    /// <summary>
    /// Accepts null, as when the guild data has not come: the ribbon is hidden and the create,
    /// invitation and request buttons are greyed. The search button is not touched, so that way
    /// stays as it was.
    /// </summary>
    public void Setup(MyGuild? myGuild)
    {
        _message.Value = NoGuildText;
        // The picture is loaded before the portal shows (the portal's load step); nothing when it is missing.
        _backgroundImage.Enabled = false;
        ShowPicture();
        if (myGuild?.leaflet is { } leaflet)
        {
            _infoRibbon.SetActive(true);
            _infoRibbon.Setup(leaflet);
        }
        else _infoRibbon.SetActive(false);
        // Has to come before a new voice is assigned below: once the field is overwritten, the
        // earlier line could no longer be stopped from here. The time of 0 cuts it without a fade.
        StopVoice(0);
        // Drawn anew at each Setup, so the line may change whenever the portal is filled again.
        // With no character the balloon is hidden and no voice starts.
        var character = Data?.GetRandomLobbyCharacter();
        _commentBalloon.SetActive(character is not null);
        if (character is not null)
        {
            _commentText.Value = character.message ?? "";
            // A line may be text alone: with character_id 3 and voice_id 0 the balloon shows and
            // _voice stays null, as StopVoice left it.
            if (character.character_id >= 1 && character.voice_id > 0)
                _voice = SoundController.PlaySystemVoice(character.character_id, character.voice_id, true);
        }
        _createRefusal = myGuild?.create_guild_error_message ?? "";
        _requestingGuildId = myGuild?.join_requesting_guild_id ?? 0;
        // Comparing with "!= true" makes a missing guild count as "not allowed", since null is not
        // true. The same holds for the invitations below.
        SetTaboo(_createButton, myGuild?.can_create_guild != true);
        SetTaboo(_inviteGuildButton, myGuild?.has_guild_invites != true);
        // A flag of its own, apart from the button's greying: invitations already seen leave the
        // button usable but without the mark.
        _inviteGuildAttention.SetActive(myGuild?.has_new_guild_invites == true);
        SetTaboo(_requestButton, _requestingGuildId <= 0);
    }

    /// <summary>
    /// The handle is dropped as soon as the fade is asked for, so VoiceHeld is false while the
    /// sound may still be fading out.
    /// </summary>
    protected override void OnDisable() => StopVoice(0.5f);

    private void ShowPicture()
    {
        // A missing manager and a missing texture end the same way: the method returns and the
        // image stays disabled, as Setup left it.
        if (GuildManager.Instance?.Parts.Asset.BaseAsset.Portal is not { } texture) return;
        _backgroundImage.Texture = texture;
        // Follows the assignment because the native size is taken from the texture then in place.
        _backgroundImage.SetNativeSize();
        _backgroundImage.Enabled = true;
    }

    /// <summary>Stops the character's voice, fading over <paramref name="time"/> seconds when above 0.</summary>
    public void StopVoice(float time)
    {
        if (_voice is { IsPlaying: true } voice)
        {
            if (time > 0) voice.Stop(time);
            else voice.Stop();
        }
        // Cleared also when the voice had already ended, so a second call finds nothing to stop.
        _voice = null;
    }

    private static void SetTaboo(Button button, bool taboo) => GuildColors.SetTaboo(button, taboo);

    /// <summary>
    /// Like the other ways on, this opens nothing itself: it leaves a condition in the guild state,
    /// and the screen changes when that condition is acted upon.
    /// </summary>
    public void BtnCreateGuild() => Set(GuildFSM.ConditionKey.CreateInput);
    // The server's reason is shown as it stands when the table has no row of that name.
    public void TabooCreateGuild() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(_createRefusal));
    public void BtnGuildSearch() => Set(GuildFSM.ConditionKey.GuildSearch);
    public void BtnInviteBoard() => Set(GuildFSM.ConditionKey.InviteBoard);
    public void BtnInviteGuild() => Set(GuildFSM.ConditionKey.InviteGuild);
    public void TabooInviteGuild() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_no_invite_guild"));
    public void BtnRequestGuild()
    {
        // Opens the detail of the guild that was asked, directly and without a change of
        // condition.
        if (_requestingGuildId > 0) GuildDetail.GuildDetailManager.Show(_requestingGuildId);
    }
    public void TabooRequestGuild() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_no_request"));

    private void Set(GuildFSM.ConditionKey key)
    {
        // Without a state the tap is dropped, as there is nothing to carry the condition.
        if (State is { } state) state.Condition = key;
    }
}

/// <summary>Greys a button that cannot be used now and gives it back its authored colour after.</summary>
internal static class GuildColors
{
    /// <summary>
    /// A factor and not a colour to paint with: multiplied in, it halves red, green and blue and
    /// keeps the alpha. An authored (1, 0.8, 0.6, 1) becomes (0.5, 0.4, 0.3, 1).
    /// </summary>
    private static readonly Platform.Color Greyed = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Each plate's colour as it was before the first greying. The table holds its keys weakly, so
    /// an entry does not keep a destroyed row's image in memory, and nothing has to be removed by
    /// hand.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Image, StrongBox> Authored = [];

    /// <summary>
    /// ConditionalWeakTable takes only reference types as values, so the colour is wrapped in this
    /// small read-only object.
    /// </summary>
    private sealed class StrongBox(Platform.Color value)
    {
        public Platform.Color Value { get; } = value;
    }

    public static void SetTaboo(Button button, bool taboo)
    {
        // Set before the image is looked for, so a button without an image still refuses its tap
        // although it cannot look grey.
        button.Taboo = taboo;
        if (button.GetComponent<Image>() is not { } plate) return;
        // The factory runs only on a plate's first visit, so this must come before the colour is
        // written. Later calls start from the remembered colour: greying twice gives half
        // brightness, not a quarter. In turn, a colour set elsewhere after the first visit is
        // replaced by the next call.
        var authored = Authored.GetValue(plate, p => new StrongBox(p.Color)).Value;
        plate.Color = taboo ? authored * Greyed : authored;
    }
}

/// <summary>
/// The guild menu of a member: the guild's name and comment, and the roads to its screens. The comment and the
/// applicants are the officers' (master and sub-master); the rest every member's.
/// </summary>
public sealed class GuildMenu : Behaviour, IBaseUI
{
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Text _info = null!;
    [SerializeField, Required] private Button _commentButton = null!;
    [SerializeField, Required] private GameObject _settings = null!;
    [SerializeField, Required] private Button _applicantButton = null!;
    [SerializeField, Required] private GameObject _applicantAttention = null!;
    [SerializeField, Required] private Button _recruitButton = null!;
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private Text _btnTitleText = null!;
    [SerializeField, Required] private Text _btnBgTitle = null!;

    public string GuildName => _guildName.Value;
    public string Description => _description.Value;
    public string Info => _info.Value;

    public bool CommentShown => _commentButton.GameObject.ActiveSelf;
    public bool SettingsShown => _settings.ActiveSelf;
    public bool ApplicantShown => _applicantButton.GameObject.ActiveSelf;
    public bool ApplicantAttention => _applicantAttention.ActiveSelf;
    public bool RecruitShown => _recruitButton.GameObject.ActiveSelf;
    public string TitleLabel => _btnTitleText.Value;
    public ArtTitle ArtTitle => _artTitle;
    public string WallpaperLabel => _btnBgTitle.Value;

    /// <summary>
    /// Safe to call again whenever the data changes, as each text and each officer's part is set
    /// anew. With null the texts are emptied and the officers' parts hidden, since a missing role
    /// does not count as officer.
    /// </summary>
    public void Setup(MyGuild? myGuild)
    {
        var guild = myGuild?.guild_detail?.guild;
        // Names and comments are other players' words: shown as written, never read as markup.
        _guildName.SupportRichText = false;
        _description.SupportRichText = false;
        // The plate: the title's art, name, level and progress, and the equipped emblems' badges.
        _artTitle.Setup(guild, myGuild?.guild_detail, myGuild?.guild_detail?.guild_emblems, null, BtnArtTitleInfo);
        _guildName.Value = guild?.name ?? "";
        _description.Value = guild?.description ?? "";
        _info.Value = guild is null ? "" : Line(string.Format(CultureInfo.InvariantCulture, "{0}/{1}人", guild.member_count, guild.max_member_count > 0 ? guild.max_member_count : guild.member_count),
                GuildListItem.RankingText(guild.ranking, myGuild?.guild_detail?.tallying == true))
            + "\n" + Line(guild.PlanTypeName, guild.JoinTypeName, guild.ActiveTimeNames);
        // Decides the rest of this method. Comparing with true turns a missing guild or user into
        // an ordinary member.
        var officer = myGuild?.guild_user?.guild_role.IsAdmin() == true;
        // Title and wallpaper stay open to both groups, and only the label differs: officers read
        // that they can change it, members just its name.
        _btnTitleText.Value = officer ? "ギルド称号変更" : "ギルド称号";
        _btnBgTitle.Value = officer ? "ギルド背景変更" : "ギルド背景";
        _commentButton.GameObject.SetActive(officer);
        _settings.SetActive(officer);
        _applicantButton.GameObject.SetActive(officer);
        // Needs both conditions, so a member who is no officer sees no mark even when requests are
        // waiting.
        _applicantAttention.SetActive(officer && myGuild?.has_guild_join_requests == true);
        _recruitButton.GameObject.SetActive(officer);
    }

    // The summary's parts that have a value, a wide space apart.
    private static string Line(params string?[] parts) => string.Join("　", parts.Where(p => !string.IsNullOrEmpty(p)));

    /// <summary>
    /// The handlers from here on only name the next condition. They do not test the role
    /// themselves: Setup hides the officers' buttons, so a new officers' entry has to be hidden
    /// there too.
    /// </summary>
    public void BtnComment() => Set(GuildFSM.ConditionKey.SettingComment);
    public void BtnSettingName() => Set(GuildFSM.ConditionKey.SettingName);
    public void BtnSettingPlan() => Set(GuildFSM.ConditionKey.SettingPlan);
    public void BtnSettingJoin() => Set(GuildFSM.ConditionKey.SettingJoin);
    public void BtnSettingActive() => Set(GuildFSM.ConditionKey.SettingActive);
    public void BtnApplicant() => Set(GuildFSM.ConditionKey.Applicant);
    public void BtnMember() => Set(GuildFSM.ConditionKey.MemberList);
    public void BtnGuildRole() => Set(GuildFSM.ConditionKey.RoleList);
    public void BtnRecruit() => Set(GuildFSM.ConditionKey.RecruitInput);
    public void BtnInviteUser() => Set(GuildFSM.ConditionKey.InviteUser);
    public void BtnDetail()
    {
        // Leaving from there goes through this screen's own leave step, which shows the portal after.
        if (GuildManager.State is { MyGuildId: > 0 } state)
            GuildDetail.GuildDetailManager.Show(state.MyGuildId, leave: () => { if (GuildManager.Data is { } data) data.LeaveAsked = true; });
    }
    public void BtnEmblem() => Set(GuildFSM.ConditionKey.GuildEmblem);
    /// <summary>
    /// Handed to the title plate in Setup as its callback, and leads to the same place as
    /// BtnEmblem.
    /// </summary>
    public void BtnArtTitleInfo() => Set(GuildFSM.ConditionKey.GuildEmblem);
    public void BtnTitle() => Set(GuildFSM.ConditionKey.TitleList);
    public void BtnWallpaper() => Set(GuildFSM.ConditionKey.WallpaperList);
    public void BtnStorage() => Set(GuildFSM.ConditionKey.StorageList);
    public void BtnShieldPreserve() => Set(GuildFSM.ConditionKey.ShieldPreserve);

    private void Set(GuildFSM.ConditionKey key)
    {
        // Read from the manager at each tap and not kept, so a tap after the state has gone does
        // nothing.
        if (GuildManager.State is { } state) state.Condition = key;
    }
}

/// <summary>Guilds for a player without one: the invitations, the recommended guilds or a search's results.</summary>
public sealed class GuildList : GuildWidget, IBaseUI, IContentFiller
{
    /// <summary>
    /// Chooses the store's array behind the rows. GetItemCount and GuildAt both switch on it and
    /// treat whatever is neither Invite nor Recommend as a search, so a new view needs a case in
    /// both.
    /// </summary>
    public enum View
    {
        Invite = 0,
        Recommend = 1,
        Search = 2,
    }

    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public View Shown { get; private set; }
    public ListScrollRect ScrollRect => _listScrollRect;
    public IReadOnlyList<GuildListItem> Rows => _listScrollRect.VisibleItems<GuildListItem>();

    /// <summary>
    /// The item is the pattern from which RowFor makes rows, so it is hidden itself lest it stand
    /// in the list as an extra row.
    /// </summary>
    protected override void Awake() => _listItem.SetActive(false);

    public void Setup(View view)
    {
        // Set before the refresh, because the count and the rows are chosen by it.
        Shown = view;
        Refresh(true);
    }

    /// <summary>Asks the list again for its rows; with <paramref name="reset"/> back at the top.</summary>
    public void Refresh(bool reset)
    {
        _listScrollRect.RefreshRows(reset);
    }

    /// <summary>
    /// A missing store, list or array counts as 0 rows. Invitations and recommendations keep the
    /// order of their arrays, while a search is counted by its sorted ids.
    /// </summary>
    public int GetItemCount()
    {
        var data = Data;
        return Shown switch
        {
            View.Invite => data?.GuildInviteList?.guild_invites?.Length ?? 0,
            View.Recommend => data?.GuildSearchResult?.guilds?.Length ?? 0,
            _ => data?.SortedSearchGuildIds?.Length ?? 0,
        };
    }

    /// <summary>
    /// All rows are of one kind, so any used row can serve for any index.
    /// </summary>
    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // obj is a row to use again, or null when there is none; RowFor settles which row stands
        // at this index.
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        // GuildAt may give null, and the row is then blank and its tap does nothing. Whether
        // rankings are being counted is read from the player's own guild data and applied to every
        // row alike.
        row.GetComponent<GuildListItem>()!.Setup(GuildAt(index), Data?.MyGuild?.tallying == true);
        return row;
    }

    /// <summary>The guild of a row, by the view's source and order.</summary>
    public Model.Guild? GuildAt(int index)
    {
        // Taken once, so that the bounds check and the read below work on the same store.
        var data = Data;
        // The index is checked here and again against each array's length, because the store can
        // have changed since the rows were counted; a row past the end becomes null instead of
        // throwing.
        if (data is null || index < 0) return null;
        return Shown switch
        {
            View.Invite => data.GuildInviteList?.guild_invites is { } invites && index < invites.Length ? invites[index]?.guild : null,
            View.Recommend => data.GuildSearchResult?.guilds is { } guilds && index < guilds.Length ? guilds[index] : null,
            _ => data.SortedSearchGuildIds is { } ids && index < ids.Length ? data.FindSearchGuildByGuildId(ids[index]) : null,
        };
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One guild row: its content, and a tap that opens the guild's detail.</summary>
public sealed class GuildListItem : Behaviour
{
    public const string RankingTallying = "集計中";
    public const string MembersFormat = "{0}/{1}人";
    public const string MasterFormat = "[{0}]{1}";
    /// <summary>
    /// Parsed once for all rows, so that filling a row while scrolling does not read the format
    /// string again.
    /// </summary>
    internal static readonly System.Text.CompositeFormat MembersText = System.Text.CompositeFormat.Parse(MembersFormat);
    internal static readonly System.Text.CompositeFormat Master = System.Text.CompositeFormat.Parse(MasterFormat);

    [SerializeField, Required] private GuildListContent _content = null!;
    [SerializeField, Required] private Button _button = null!;

    /// <summary>
    /// 0 for a blank row, which makes BtnGuild ignore the tap.
    /// </summary>
    private int _guildId;

    public int GuildId => _guildId;
    public GuildListContent Content => _content;
    public string GuildName => _content.GuildName;
    public string Members => _content.Members;
    public string Ranking => _content.Ranking;
    public string Recruit => _content.Recruit;

    protected override void Awake() => _button.OnClick.AddListener(BtnGuild);

    /// <summary>Keeps the guild's id and loads its title (other guilds' cache) and its master's weapon and job icons.</summary>
    public void Setup(Model.Guild? guild, bool tallying)
    {
        // Overwritten even for null, so a reused row cannot open the guild it showed before.
        _guildId = guild?.id ?? 0;
        var asset = GuildManager.Asset;
        // An id of 0 means no title: the two title textures are then passed as null without asking
        // the cache.
        var titleId = guild?.guild_title?.texture_id ?? 0;
        var titles = asset?.OtherTitle;
        // The textures may still be loading when they are handed over; the content waits for them.
        // If the manager has no assets, all four are null and the texts are filled all the same.
        _content.Setup(guild, tallying,
            titleId > 0 ? titles?.LoadTitleIcon(titleId, true) : null,
            titleId > 0 ? titles?.LoadTitleLabel(titleId, true) : null,
            asset?.LoadWeaponIcon(guild?.master_weapon_texture_id ?? 0, false),
            asset?.LoadRowJobIcon(guild?.master_job_texture_id ?? 0));
    }

    /// <summary>"[title]name"; a player without a title is named alone.</summary>
    public static string NameWithTitle(string? title, string? name) =>
        string.IsNullOrEmpty(title) ? name ?? "" : string.Format(CultureInfo.InvariantCulture, Master, title, name ?? "");

    /// <summary>
    /// Counting comes first, so an old number is not shown while rankings are being worked out.
    /// Otherwise 0 and below give an empty text, and 3 gives "3位".
    /// </summary>
    public static string RankingText(int ranking, bool tallying) =>
        tallying ? RankingTallying : ranking < 1 ? "" : ranking.ToString(CultureInfo.InvariantCulture) + "位";

    public void BtnGuild()
    {
        if (_guildId > 0) GuildDetail.GuildDetailManager.Show(_guildId);
    }
}

/// <summary>
/// What a guild row shows: the title's icon and label (together, once both are there), the master's weapon and job
/// icons (each faded in once it has come), the master "[title]name", the guild's name, settings, members, level,
/// ranking and the recruiting text on one line.
/// </summary>
public sealed class GuildListContent : Behaviour
{
    /// <summary>
    /// Used for the weapon and job icons; the title pair is shown through its own holder, which is
    /// not given this time.
    /// </summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>
    /// May be left unassigned, hence the null check in Setup, which hides it wherever a row has
    /// one.
    /// </summary>
    [SerializeField] private Image? _rankIconImage = null;
    [SerializeField, Required] private Image _titleIconImage = null!;
    [SerializeField, Required] private Image _titleLabelImage = null!;
    [SerializeField, Required] private CanvasGroup _titleGroup = null!;
    [SerializeField, Required] private Image _weaponImage = null!;
    [SerializeField, Required] private Image _jobImage = null!;
    [SerializeField, Required] private Text _masterNameText = null!;
    [SerializeField, Required] private Text _guildName = null!;
    [SerializeField, Required] private Text _guildActiveText = null!;
    [SerializeField, Required] private Text _guildPlanText = null!;
    [SerializeField, Required] private Text _guildJoinText = null!;
    [SerializeField, Required] private Text _recruitText = null!;
    [SerializeField, Required, DistanceField] private Text _guildRankingText = null!;
    [SerializeField, Required, DistanceField] private Text _guildMemberText = null!;
    [SerializeField, Required, DistanceField] private Text _guildLevelText = null!;

    /// <summary>
    /// One holder for each picture or pair, kept for the row's life. Setup gives it a new texture,
    /// and Update asks it each frame whether that can be shown.
    /// </summary>
    private readonly TitlePictures _title = new();
    private readonly AwaitedIcon _weapon = new();
    private readonly AwaitedIcon _job = new();

    public string GuildName => _guildName.Value;
    public string Master => _masterNameText.Value;
    public string Members => _guildMemberText.Value;
    public string Level => _guildLevelText.Value;
    public string Ranking => _guildRankingText.Value;
    public string Recruit => _recruitText.Value;
    public (string Active, string Plan, string Join) Settings => (_guildActiveText.Value, _guildPlanText.Value, _guildJoinText.Value);
    public bool TitleShown => TitlePictures.Shown(_titleIconImage, _titleLabelImage);
    public float TitleAlpha => _titleGroup.Alpha;
    public (bool Weapon, bool Job) IconsShown => (_weaponImage.Enabled, _jobImage.Enabled);

    public void Setup(Model.Guild? guild, bool tallying, RVorelTexture? titleIcon, RVorelTexture? titleLabel, RVorelTexture? weapon, RVorelTexture? job)
    {
        // The holders must get their new textures before SetPictures below, or it would work with
        // those of the guild this row showed last.
        _title.Await(titleIcon, titleLabel, _titleIconImage, _titleLabelImage, _titleGroup);
        _weapon.Await(weapon, _weaponImage);
        _job.Await(job, _jobImage);
        if (_rankIconImage is not null) _rankIconImage.Enabled = false;
        // Pictures that are already loaded appear at once, without a fade, so scrolling back to a
        // known guild does not flicker. Those that come later are faded in from Update.
        SetPictures(false);
        // These three texts are written by players, so any markup in them has to appear as plain
        // characters.
        foreach (var t in new[] { _guildName, _masterNameText, _recruitText }) t.SupportRichText = false;
        _masterNameText.Value = GuildListItem.NameWithTitle(guild?.master_user_title_name, guild?.master_user_name);
        _guildName.Value = guild?.name ?? "";
        _guildActiveText.Value = guild?.ActiveTimeNames ?? "";
        _guildPlanText.Value = guild?.PlanTypeName ?? "";
        _guildJoinText.Value = guild?.JoinTypeName ?? "";
        // Empty without a guild, so that a blank row does not read "0/0人". The level below follows
        // the same rule.
        _guildMemberText.Value = guild is null ? "" : string.Format(CultureInfo.InvariantCulture, GuildListItem.MembersText, guild.member_count, guild.max_member_count);
        _guildLevelText.Value = guild is null ? "" : guild.level.ToString(CultureInfo.InvariantCulture);
        // Both break characters are removed, not replaced by a space: "a\r\nb" becomes "ab". This
        // keeps the text on the row's single line.
        _recruitText.Value = (guild?.recruiting_message ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        _guildRankingText.Value = GuildListItem.RankingText(guild?.ranking ?? 0, tallying);
    }

    /// <summary>
    /// Runs every frame because nothing here is told when a texture has arrived.
    /// </summary>
    protected override void Update() => SetPictures(true);

    private void SetPictures(bool fade)
    {
        _title.TryShow(fade, _titleIconImage, _titleLabelImage, _titleGroup);
        _weapon.TryShow(fade, FadeSeconds, _weaponImage);
        _job.TryShow(fade, FadeSeconds, _jobImage);
    }

    /// <summary>
    /// Ends the waiting of all three holders when the row goes out of use; the next Setup hands
    /// them textures again.
    /// </summary>
    protected override void OnDisable()
    {
        _title.Kill(true);
        _weapon.Kill();
        _job.Kill();
    }
}

/// <summary>The players who asked to join; accept and reject are the officers' only.</summary>
public sealed class ApplicantList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private Text _emptyText = null!;

    public bool EmptyShown => _emptyText.GameObject.ActiveSelf;
    public IReadOnlyList<ApplicantListItem> Rows => _listScrollRect.VisibleItems<ApplicantListItem>();

    /// <summary>
    /// Read from the store at each use, with an empty array in place of null, so the count, the
    /// empty text and the rows need no null checks.
    /// </summary>
    private GuildJoinRequest[] Requests => Data?.GuildJoinRequestList?.guild_join_requests ?? [];

    protected override void Awake() => _listItem.SetActive(false);

    /// <summary>Fills the list; <paramref name="reset"/> from the top, else in place.</summary>
    public void Setup(bool reset)
    {
        _emptyText.Value = Vorel.Message.ListEmpty("guild_applicant");
        // Decided when Setup runs, so a change of the requests shows here only after Setup is
        // called again.
        _emptyText.GameObject.SetActive(Requests.Length == 0);
        _listScrollRect.RefreshRows(reset);
    }

    public int GetItemCount() => Requests.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // Held in a local so that the length check and the read see the same array.
        var requests = Requests;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        // An index past the end gives a blank row without buttons. The role is read for each row,
        // so a refresh follows a change of the player's role.
        row.GetComponent<ApplicantListItem>()!.Setup(index < requests.Length ? requests[index] : null,
            Data?.MyGuild?.guild_user?.guild_role.IsAdmin() == true);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One applicant: "[title]name", rank and class, battle power, last login; accept sets the user id, reject its negative, once.</summary>
public sealed class ApplicantListItem : Behaviour
{
    public const string PowerLabel = "総戦力 ";

    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _rank = null!;
    [SerializeField, Required] private Text _power = null!;
    [SerializeField, Required] private Text _login = null!;
    [SerializeField, Required] private Button _acceptButton = null!;
    [SerializeField, Required] private Button _rejectButton = null!;
    [SerializeField, Required] private Button _statusButton = null!;
    [SerializeField, Required] private Image _weaponImage = null!;
    [SerializeField, Required] private Image _jobImage = null!;

    public const float IconFadeSeconds = 0.2f;

    private readonly AwaitedIcon _weapon = new();
    private readonly AwaitedIcon _job = new();
    /// <summary>
    /// The id that accept and reject still may use; Choose sets it to 0 once a choice is made.
    /// </summary>
    private int _userId;
    /// <summary>
    /// The same id, but left alone by Choose, so the profile can still be opened after accepting or
    /// rejecting.
    /// </summary>
    private int _profileId;

    public int UserId => _userId;
    public string UserName => _userName.Value;
    public string RankText => _rank.Value;
    public string LoginText => _login.Value;
    public bool ButtonsShown => _acceptButton.GameObject.ActiveSelf && _rejectButton.GameObject.ActiveSelf;
    public (bool Weapon, bool Job) IconsShown => (_weaponImage.Enabled, _jobImage.Enabled);

    protected override void Awake()
    {
        _acceptButton.OnClick.AddListener(BtnAccept);
        _rejectButton.OnClick.AddListener(BtnReject);
        _statusButton.OnClick.AddListener(BtnStatus);
    }

    public void Setup(GuildJoinRequest? request, bool officer)
    {
        var user = request?.user;
        // Both ids start equal, and setting _userId again is what makes a reused row able to
        // choose once more. Without a user both are 0, which hides all three buttons.
        _userId = _profileId = user?.id ?? 0;
        _userName.SupportRichText = false;
        _userName.Value = GuildListItem.NameWithTitle(user?.title?.name, user?.name);
        _rank.SupportRichText = false;
        _rank.Value = InviteUserListItem.RankLine(user);
        _login.Value = InviteUserListItem.LoginLine(user);
        _statusButton.GameObject.SetActive(_profileId > 0);
        // Thousands are parted by commas whatever the device's language: 1234567 reads "総戦力
        // 1,234,567".
        _power.Value = request is null ? "" : PowerLabel + request.user_weapon_total_battle_power.ToString("#,0", CultureInfo.InvariantCulture);
        _acceptButton.GameObject.SetActive(officer && _userId > 0);
        _rejectButton.GameObject.SetActive(officer && _userId > 0);
        // The leader's weapon (undamaged) and the job; each fades in once it is there.
        var asset = GuildManager.Asset;
        _weapon.Await(asset?.LoadWeaponIcon(user?.weapon_texture_id ?? 0, false), _weaponImage);
        _job.Await(asset?.LoadRowJobIcon(user?.job_texture_id ?? 0), _jobImage);
        // An icon already loaded is shown at once; the fade in Update is left for those still to
        // come.
        _weapon.TryShow(false, 0, _weaponImage);
        _job.TryShow(false, 0, _jobImage);
    }

    protected override void Update()
    {
        _weapon.TryShow(true, IconFadeSeconds, _weaponImage);
        _job.TryShow(true, IconFadeSeconds, _jobImage);
    }

    /// <summary>
    /// The sign carries the decision in one number: for user 42, accepting passes 42 and rejecting
    /// passes -42. This works because ids of real users are above 0, the condition under which the
    /// buttons are shown.
    /// </summary>
    public void BtnAccept() => Choose(_userId);

    public void BtnReject() => Choose(-_userId);

    /// <summary>The applicant's profile; closing it loads the requests again.</summary>
    public void BtnStatus()
    {
        if (_profileId > 0) PlayerStatus.Manager.Show(_profileId, StatusClose);
    }

    private static void StatusClose()
    {
        // The profile may be closed after the guild screen itself has gone, so the condition is
        // set only while the manager exists and its root is enabled.
        if (GuildManager.Instance is { } m && m.Root.IsEnable) m.Parts.State.Condition = GuildFSM.ConditionKey.Applicant;
    }

    private void Choose(int value)
    {
        // The state is looked up before the id is cleared, so a tap without a state does not use
        // up the row's one choice.
        if (_userId == 0 || GuildManager.State is not { } state) return;
        // A second tap does nothing.
        _userId = 0;
        // The value was worked out by the caller before _userId was cleared, so it still holds the
        // id. The condition is not touched here: the user id alone is the signal.
        state.UserId = value;
    }
}

/// <summary>The guild's members; an officer's role button on another member's row opens the role picker.</summary>
public sealed class MemberList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public IReadOnlyList<MemberListItem> Rows => _listScrollRect.VisibleItems<MemberListItem>();

    /// <summary>
    /// The ids give the order of the rows; the members themselves are looked up by id in
    /// GetListItem.
    /// </summary>
    private int[] Ids => Data?.SortedGuildUserIds ?? [];

    /// <summary>
    /// Set and cleared together with _selectTaboo. While both are set the list is in choosing mode,
    /// and GetListItem fills its rows through SetupChoice.
    /// </summary>
    private Action<int>? _select;
    private Action<int>? _selectTaboo;
    /// <summary>
    /// User ids, not row numbers, so a member stays locked wherever the sorting puts her.
    /// </summary>
    private readonly HashSet<int> _locked = [];

    /// <summary>Whether the rows offer a choice of member (appointing a role) instead of their role button.</summary>
    public bool Choosing => _select is not null;

    protected override void Awake() => _listItem.SetActive(false);

    /// <summary>
    /// The row's tap in the plain mode, null while choosing. Without it a tap on a row does
    /// nothing.
    /// </summary>
    private Action<int>? _open;

    /// <summary>Every member's row, a tap running <paramref name="open"/> (her profile).</summary>
    public void Setup(bool reset, Action<int>? open = null)
    {
        // Leaves the choosing mode. The fields must be settled before the refresh, because the
        // rows are filled from them.
        _select = _selectTaboo = null;
        _open = open;
        _locked.Clear();
        Refresh(reset);
    }

    /// <summary>The members to choose one from; a locked member's row is grey and its tap says why.</summary>
    public void Setup(Action<int> select, Action<int> selectTaboo, IEnumerable<int> locked)
    {
        (_select, _selectTaboo) = (select, selectTaboo);
        _open = null;
        _locked.Clear();
        // Copied into the list's own set, so the caller may change or drop its collection
        // afterwards; repeated ids do no harm.
        _locked.UnionWith(locked);
        Refresh(true);
    }

    /// <summary>The rows again in the store's order, in the list's present mode.</summary>
    public void Refresh(bool reset) => _listScrollRect.RefreshRows(reset);

    public int GetItemCount() => Ids.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var ids = Ids;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var data = Data;
        // An index past the end gives a null member, and with it a blank row without a role
        // button.
        var member = index < ids.Length ? data?.FindGuildUserByUserId(ids[index]) : null;
        var item = row.GetComponent<MemberListItem>()!;
        if (_select is not null && _selectTaboo is not null) item.SetupChoice(member, _select, _selectTaboo, member is not null && _locked.Contains(member.user_id));
        else item.Setup(member, data?.MyGuild?.guild_user?.guild_role.IsAdmin() == true, _open);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// One member: her content, a tap on the row (her profile, or in the choosing mode the choice, a locked row saying
/// why) and the role button. The role button is the officers'; their own row refuses ("guild_disable_change_role_2"),
/// and so does every row while roles are locked ("guild_disable_change_role").
/// </summary>
public sealed class MemberListItem : Behaviour
{
    public const string NoRole = "役職なし";

    [SerializeField, Required] private MemberContent _content = null!;
    [SerializeField, Required] private Button _buttonEvent = null!;
    [SerializeField, Required] private Button _roleButton = null!;

    public const string RoleLabel = "役職変更";
    public const string ChoiceLabel = "任命";

    /// <summary>
    /// Null for a blank row, which the tap methods check before they act.
    /// </summary>
    private GuildUser? _member;
    /// <summary>
    /// Run by a tap on the row itself, while _select further down belongs to the role button. In
    /// the choosing mode both lead to the same choice.
    /// </summary>
    private Action<int>? _btnAction;
    private Action<int>? _btnActionTaboo;
    private Action<int>? _select;
    private Action<int>? _selectTaboo;

    public int UserId => _member?.user_id ?? 0;
    public MemberContent Content => _content;
    public string UserName => _content.UserName;
    public string RoleName => _content.RoleName;
    public bool RoleButtonShown => _roleButton.GameObject.ActiveSelf;
    public string ButtonLabel => _roleButton.GetComponentInChildren<Text>()?.Value ?? "";
    public bool ButtonTaboo => _roleButton.Taboo;
    public bool RowTaboo => _buttonEvent.Taboo;

    protected override void Awake()
    {
        // A greyed button answers through OnTaboo and not OnClick, so the refusal has its own
        // methods and the click methods need no check for greying.
        _roleButton.OnClick.AddListener(BtnRole);
        _roleButton.OnTaboo.AddListener(BtnRoleTaboo);
        _buttonEvent.OnClick.AddListener(BtnAction);
        _buttonEvent.OnTaboo.AddListener(BtnActionTaboo);
    }

    /// <summary>The row of a member to appoint: its button chooses her, or says why she cannot be chosen.</summary>
    public void SetupChoice(GuildUser? member, Action<int> select, Action<int> selectTaboo, bool locked)
    {
        // Has to run first: Setup clears the choice, puts back the ordinary label and ungreys the
        // role button, all of which is set again below. Passing true as officer shows the button
        // whatever the player's own role.
        Setup(member, true, select, selectTaboo, locked);
        (_select, _selectTaboo) = (select, selectTaboo);
        SetLabel(ChoiceLabel);
        // Setup has greyed the row itself; this greys the button to match, so both places give the
        // refusal.
        GuildColors.SetTaboo(_roleButton, locked);
    }

    private void SetLabel(string text)
    {
        if (_roleButton.GetComponentInChildren<Text>() is { } label) label.Value = text;
    }

    /// <summary>A member's row; a tap runs <paramref name="action"/> (a locked row's <paramref name="actionTaboo"/>).</summary>
    public void Setup(GuildUser? member, bool officer, Action<int>? action = null, Action<int>? actionTaboo = null, bool locked = false)
    {
        // A reused row may come from the choosing mode. If its choice stayed, the role button
        // would go on appointing instead of opening the role list.
        _select = _selectTaboo = null;
        (_btnAction, _btnActionTaboo) = (action, actionTaboo);
        SetLabel(RoleLabel);
        GuildColors.SetTaboo(_roleButton, false);
        GuildColors.SetTaboo(_buttonEvent, locked);
        _member = member;
        var asset = GuildManager.Asset;
        // Filled also for a null member, with empty names and zeros; the contribution rank becomes
        // the number and frame of the row.
        _content.Setup(member, asset?.LoadWeaponIcon(member?.user?.weapon_texture_id ?? 0, false),
            asset?.LoadRowJobIcon(member?.user?.job_texture_id ?? 0), member?.contribution_rank ?? 0);
        // Hidden from ordinary members, and on blank rows where there is nobody to act upon.
        _roleButton.GameObject.SetActive(officer && member is not null);
    }

    public void BtnAction()
    {
        // A blank row has the id 0 and runs nothing.
        if (UserId >= 1) _btnAction?.Invoke(UserId);
    }

    public void BtnActionTaboo()
    {
        if (UserId >= 1) _btnActionTaboo?.Invoke(UserId);
    }

    private void BtnRoleTaboo()
    {
        // Has an effect only in the choosing mode: otherwise _selectTaboo is null, and Setup
        // leaves the button ungreyed.
        if (_member is { } member) _selectTaboo?.Invoke(member.user_id);
    }

    public void BtnRole()
    {
        if (_member is not { } member) return;
        // A choice comes first and ends the method, so the checks on role changes below do not
        // apply; locked members are refused by greying.
        if (_select is { } select)
        {
            select(member.user_id);
            return;
        }
        if (GuildManager.State is not { } state || GuildManager.Data is not { } data) return;
        // Asked before the own-row check, so while roles are locked even the player's own row
        // gives this general reason.
        if (data.IsLockedRole())
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_disable_change_role"));
            return;
        }
        // If the own guild data is missing, the right side is null and equals no id, so the method
        // goes on.
        if (member.user_id == data.MyGuild?.guild_user?.user_id)
        {
            SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_disable_change_role_2"));
            return;
        }
        // Written before the condition, so that the role list finds its member as soon as the
        // condition is acted upon.
        state.UserId = member.user_id;
        state.Condition = GuildFSM.ConditionKey.RoleList;
    }
}

/// <summary>
/// What a member row shows: her leader's weapon and job icons (once they have come), the frame of her contribution
/// rank, "[title]name", role, rank, rank number, class, contribution, battle power, and where the row has them the
/// last login with her days in the guild, her comment and this week's score.
/// </summary>
public sealed class MemberContent : Behaviour
{
    public const string LoginLabel = "最終ログイン ";

    [SerializeField, Required] private Image _weaponImage = null!;
    [SerializeField, Required] private Image _jobImage = null!;
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _roleText = null!;
    [SerializeField, Required] private Text _classText = null!;
    /// <summary>
    /// This text, the comment and the personal score may be left unassigned in a layout that has no
    /// room for them. Setup then skips them and the properties give an empty text.
    /// </summary>
    [SerializeField] private Text? _loginText = null;
    [SerializeField] private Text? _commentText = null;
    [SerializeField, Required, DistanceField] private Text _rankText = null!;
    [SerializeField, Required, DistanceField] private Text _numberText = null!;
    [SerializeField, Required, DistanceField] private Text _pointText = null!;
    [SerializeField, Required, DistanceField] private Text _powerText = null!;
    [SerializeField, DistanceField] private Text? _personalScoreText = null;
    [SerializeField, Required] private Image _numberFrameImage = null!;
    /// <summary>
    /// In order of rank: the first sprite is for rank 1, and the last serves every rank from its
    /// own place on.
    /// </summary>
    [SerializeField, Required] private Sprite[] _numberFrameSprites = [];

    private readonly AwaitedIcon _weapon = new();
    private readonly AwaitedIcon _job = new();

    public string UserName => _nameText.Value;
    public string RoleName => _roleText.Value;
    public string Rank => _rankText.Value;
    public string Number => _numberText.Value;
    public string NumberFrame => _numberFrameImage.Sprite?.Name ?? "";
    public string Class => _classText.Value;
    public string Point => _pointText.Value;
    public string Power => _powerText.Value;
    public string Login => _loginText?.Value ?? "";
    public string Comment => _commentText?.Value ?? "";
    public string PersonalScore => _personalScoreText?.Value ?? "";
    public (bool Weapon, bool Job) IconsShown => (_weaponImage.Enabled, _jobImage.Enabled);

    /// <summary>
    /// Null stands for a blank row: texts become empty and numbers 0. The number comes from the
    /// caller and not from the member, and sets both the frame and the printed figure.
    /// </summary>
    public void Setup(GuildUser? member, RVorelTexture? weaponTexture, RVorelTexture? jobTexture, int number)
    {
        _weapon.Await(weaponTexture, _weaponImage);
        _job.Await(jobTexture, _jobImage);
        // Tries at once, so icons already loaded do not wait for the next Update.
        SetIcons();
        // Also protects the line below: Math.Clamp throws when its upper bound is under its lower
        // one, as it would be with no sprites.
        if (_numberFrameSprites.Length > 0)
        {
            // Turns a rank counted from 1 into an index inside the array. With 4 sprites, rank 3
            // gives index 2, rank 9 gives 3, and an unranked 0 gives 0.
            _numberFrameImage.Sprite = _numberFrameSprites[Math.Clamp(number, 1, _numberFrameSprites.Length) - 1];
            _numberFrameImage.Enabled = true;
        }
        var user = member?.user;
        // The name and the comment are players' own words, so markup in them is shown as typed;
        // the comment's text may be missing.
        foreach (var t in new[] { _nameText, _commentText }) if (t is not null) t.SupportRichText = false;
        _nameText.Value = GuildListItem.NameWithTitle(user?.title?.name, user?.name);
        _rankText.Value = (user?.rank ?? 0).ToString(CultureInfo.InvariantCulture);
        // Printed as given, without the frame's limits: rank 9 of 4 sprites reads "9" in the last
        // frame.
        _numberText.Value = number.ToString(CultureInfo.InvariantCulture);
        _classText.Value = user?.pvp_class ?? "";
        _roleText.Value = member?.guild_role?.name ?? "";
        _pointText.Value = (member?.contribution ?? 0).ToString(CultureInfo.InvariantCulture) + "pt";
        _powerText.Value = (member?.user_weapon_total_battle_power ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        if (_loginText is not null)
            _loginText.Value = LoginLabel + (user?.last_login ?? "") + " 加入日 " + (member?.belonging_day_count ?? 0).ToString(CultureInfo.InvariantCulture) + "日";
        if (_commentText is not null) _commentText.Value = user?.comment ?? "";
        if (_personalScoreText is not null) _personalScoreText.Value = (member?.weekly_guild_score ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
    }

    protected override void Update() => SetIcons();

    private void SetIcons()
    {
        // Without a fade, unlike the guild and applicant rows: an icon appears in full on the
        // first frame on which it is ready.
        _weapon.TryShow(false, 0, _weaponImage);
        _job.TryShow(false, 0, _jobImage);
    }
}
