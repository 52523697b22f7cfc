/*
 * Fills a guild's page from the loaded detail and turns its button presses into requests on the
 * screen's state. The page pulls the detail, pictures and state through the static side of
 * GuildDetailManager, so its handlers read whatever detail is loaded at the moment of the press.
 * Joining and leaving go through a dialog first; a yes only writes an id into the state or, for
 * leaving, may run a supplied callback instead. The member strip runs separately: the page hands
 * its card and a starting index to a behaviour tree's blackboard, and the tree's tasks turn the
 * card from there.
 */
using System.Globalization;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace GuildDetail.UI;

/// <summary>The overlay's canvas: its one page.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private GuildDetailHome _guildDetailHome = null!;

    public GuildDetailHome GuildDetailHome => _guildDetailHome;

    public void SetActive(bool value) => _guildDetailHome.SetActive(value);
}

/// <summary>
/// The page of one guild: title plate, ranking, members, plan, join type, active times, record, wallpaper and the
/// member strip; the join button for a player without a guild, the leave button on the player's own guild.
/// </summary>
public sealed class GuildDetailHome : Behaviour
{
    public const string Tallying = "集計中";
    public const string RankSuffix = "位";
    public const string RecordFormat = "{0}勝 {1}敗";
    /// <summary>
    /// Parsed once, so each Setup formats the win and loss counts without reading the pattern
    /// again.
    /// </summary>
    private static readonly System.Text.CompositeFormat Record = System.Text.CompositeFormat.Parse(RecordFormat);
    public const string RequestedLabel = "加入申請済";
    public const string JoinLabel = "加入する";
    public const string RequestLabel = "加入申請する";

    [SerializeField, Required] private Guild.UI.ArtTitle _artTitle = null!;
    [SerializeField, Required] private Text _rankingText = null!;
    [SerializeField, Required] private Text _planTypeText = null!;
    [SerializeField, Required] private Text _activeTimeText = null!;
    [SerializeField, Required] private Text _memberCountText = null!;
    [SerializeField, Required] private Text _joinTypeText = null!;
    [SerializeField, Required] private Text _recordText = null!;
    [SerializeField, Required] private Image _bgImage = null!;
    [SerializeField, Required] private Button _joinButton = null!;
    [SerializeField, Required] private Text _joinButtonText = null!;
    [SerializeField, Required] private Image _joinButtonImage = null!;
    /// <summary>
    /// Join button faces: index 0 for a button that can be pressed, index 1 for a request already
    /// sent. With fewer than two entries Setup leaves the button's picture as it is.
    /// </summary>
    [SerializeField, Required] private Sprite[] _images = [];
    [SerializeField, Required] private GameObject _leaveButton = null!;
    [SerializeField, Required] private GameObject _leaveButtonMask = null!;
    [SerializeField, Required] private GuildMember _guildMember = null!;

    /// <summary>
    /// Set by Setup when the player's pending request is to this very guild; OnJoin checks it again
    /// before asking anything.
    /// </summary>
    private bool _joinTaboo;

    public string Ranking => _rankingText.Value;
    public string MemberCount => _memberCountText.Value;
    public string PlanType => _planTypeText.Value;
    public string JoinType => _joinTypeText.Value;
    public string ActiveTime => _activeTimeText.Value;
    public string RecordShown => _recordText.Value;
    public bool JoinShown => _joinButton.GameObject.ActiveSelf;
    public bool JoinTaboo => _joinTaboo;
    public string JoinText => _joinButtonText.Value;
    public bool LeaveShown => _leaveButton.ActiveSelf;
    public bool LeaveMasked => _leaveButtonMask.ActiveSelf;
    public bool WallpaperShown => _bgImage.Enabled && _bgImage.Sprite is not null;
    public Guild.UI.ArtTitle ArtTitle => _artTitle;
    public GuildMember Member => _guildMember;

    /// <summary>
    /// Inactive parents are searched too, so the depth can be read while the page is hidden; 0 when
    /// no canvas is found.
    /// </summary>
    public float CameraDepth => GetComponentInParent<Canvas>(includeInactive: true)?.SortingOrder ?? 0;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Redraws from the loaded detail; without one the page keeps what it last showed.
    /// </summary>
    public void Refresh()
    {
        if (GuildDetailManager.Data?.Detail is { } detail) Setup(detail);
    }

    public void Setup(Model.GuildDetail detail)
    {
        var asset = GuildDetailManager.Asset;
        var guild = detail.guild;
        // A sprite the wallpaper already carries is preferred and one is created only when it has
        // none; no asset or no wallpaper gives null, which turns the image off below.
        var sprite = asset?.GetWallpaper(detail.guild_background_texture_id) is { } wallpaper ? wallpaper.sprite ?? wallpaper.CreateSprite(false) : null;
        _bgImage.Sprite = sprite;
        _bgImage.Enabled = sprite is not null;
        if (sprite is not null) _bgImage.SetNativeSize();

        // A missing guild counts as rank 0, which gives an empty text unless the ranking is being
        // tallied.
        _rankingText.Value = RankingText(guild?.ranking ?? 0, detail.tallying);
        _memberCountText.Value = guild is null ? "" : guild.member_count.ToString(CultureInfo.InvariantCulture) + "/" + guild.max_member_count.ToString(CultureInfo.InvariantCulture) + "人";
        _planTypeText.Value = guild?.PlanTypeName ?? "";
        _joinTypeText.Value = guild?.JoinTypeName ?? "";
        _activeTimeText.Value = guild?.ActiveTimeNames ?? "";
        _recordText.Value = string.Format(CultureInfo.InvariantCulture, Record, detail.win_count, detail.lose_count);
        _artTitle.Setup(guild, detail, null, asset is null ? null : Guild.UI.TitleArtSource.Of(asset.Title));

        var buttons = Buttons(detail, GameData.GuildID);
        _joinButton.GameObject.SetActive(buttons.Join);
        _joinTaboo = buttons.JoinTaboo;
        _joinButton.Interactable = !buttons.JoinTaboo;
        _joinButtonText.Value = buttons.JoinText;
        if (_images.Length > 1) _joinButtonImage.Sprite = _images[buttons.JoinTaboo ? 1 : 0];
        _leaveButton.SetActive(buttons.Leave);
        // The mask lies only over a leave button that is showing, and OnLeave answers the press
        // with the limit's message.
        _leaveButtonMask.SetActive(buttons.Leave && detail.leave_limited);

        // Setup loads the strip's tree before the index is reset, because the index lives on that
        // tree's blackboard and a reset without a blackboard is dropped silently.
        _guildMember.SetActive(true);
        _guildMember.Setup(detail);
        _guildMember.ResetIndex();
    }

    /// <summary>
    /// Tallying wins over any number; otherwise 3 gives "3位", and 0 or less gives an empty text.
    /// </summary>
    public static string RankingText(int ranking, bool tallying) =>
        tallying ? Tallying : ranking >= 1 ? ranking.ToString(CultureInfo.InvariantCulture) + RankSuffix : "";

    /// <summary>Which buttons the page shows for a player whose saved guild is <paramref name="myGuildId"/>.</summary>
    public static (bool Join, bool JoinTaboo, string JoinText, bool Leave) Buttons(Model.GuildDetail detail, int myGuildId)
    {
        var guild = detail.guild;
        var id = guild?.id ?? 0;
        // A player in guild 7 gets the leave button on guild 7 and no button on guild 9. A missing
        // guild has id 0, which cannot match here.
        if (myGuildId >= 1) return (false, false, "", myGuildId == id);
        // Tested before the member count, so a full guild still shows the request as sent. The id
        // > 0 test keeps "no request" (0) from matching a missing guild (0).
        if (detail.join_requesting_guild_id == id && id > 0) return (true, true, RequestedLabel, false);
        // At 30 of 30 members the join button is hidden, not greyed.
        if (guild is null || guild.member_count >= guild.max_member_count) return (false, false, "", false);
        return (true, false, guild.join_type == 1 ? JoinLabel : RequestLabel, false);
    }

    /// <summary>The question the join button asks: a pending request to another guild is named first.</summary>
    public static string JoinQuestion(Model.GuildDetail detail)
    {
        // Guild names are players' text: the box draws markup, so they go in shown as typed.
        var name = Platform.Rendering.RichText.Escape(detail.guild?.name ?? "");
        var atOnce = detail.guild?.join_type == 1;
        // An id below 1 means no request is pending, so only this guild needs naming.
        if (detail.join_requesting_guild_id < 1)
            return Message.Confirm(atOnce ? "guild_join_confirm_message" : "guild_join_confirm_request_message", name);
        return Message.Confirm("guild_join_requesting", Platform.Rendering.RichText.Escape(detail.join_requesting_guild_name ?? ""), name, atOnce ? "加入" : "加入申請");
    }

    public void OnJoin()
    {
        if (_joinTaboo || GuildDetailManager.Data?.Detail is not { guild: { } } detail) return;
        SceneFront.TryShowSelect(JoinQuestion(detail), JoinTitle, SelectJoin);
    }

    public const string JoinTitle = "ギルド加入";
    public const string LeaveTitle = "ギルド脱退";
    public const string DissolveTitle = "ギルド解散";

    /// <summary>
    /// The guild is read again when the answer comes; a no, or a detail gone by then, changes
    /// nothing.
    /// </summary>
    public void SelectJoin(bool yes)
    {
        if (yes && GuildDetailManager.State is { } state && GuildDetailManager.Data?.Detail?.guild is { } guild) state.JoinId = guild.id;
    }

    /// <summary>
    /// The order of the tests decides the dialog: a leave limit stops everyone, the master
    /// included, then the master's own cases, then a plain member's question.
    /// </summary>
    public void OnLeave()
    {
        if (GuildDetailManager.Data?.Detail is not { } detail) return;
        if (detail.leave_limited)
        {
            SceneFront.TryShowWarn(detail.leave_limited_message ?? "");
            return;
        }
        // The second test keeps an unset user id of 0 from passing as a master whose id is 0.
        if (detail.master_user?.id == UserManager.UserId && UserManager.UserId > 0)
        {
            // With two or more members listed the master only gets a notice and no leave follows;
            // with one or none the question becomes dissolving the guild.
            if ((detail.guild_users?.Length ?? 0) > 1)
            {
                SceneFront.TryShowConfirm(Message.Confirm("guild_leave_confirm_master_message"), null, TextAnchor.MiddleLeft);
                return;
            }
            SceneFront.TryShowSelect(Message.Confirm("guild_dissolve_confirm_message"), DissolveTitle, SelectBreakUp, TextAnchor.MiddleLeft);
            return;
        }
        SceneFront.TryShowSelect(Message.Confirm("guild_leave_confirm_message"), LeaveTitle, SelectLeave, TextAnchor.MiddleLeft);
    }

    public void SelectLeave(bool yes)
    {
        if (!yes || GuildDetailManager.Instance is not { } m) return;
        // The callback is taken into a local before the screen closes, then run after it. Without
        // one, the player's saved guild id goes into the state, not the id of the guild shown.
        if (m.Parts.Data.LeaveBy is { } leave)
        {
            GuildDetailManager.Close();
            leave();
        }
        else m.Parts.State.LeaveId = GameData.GuildID;
    }

    // Dissolving is leaving as the last member.
    public void SelectBreakUp(bool yes) => SelectLeave(yes);

    public void OnClose() => GuildDetailManager.Close();

    /// <summary>The guild master's profile.</summary>
    public void OnStatus()
    {
        if (GuildDetailManager.Data?.Detail?.master_user is { id: > 0 } master) PlayerStatus.Manager.Show(master.id, null);
    }
}

/// <summary>The member strip: one card driven by its own behaviour tree (content/trees/GuildMember.json).</summary>
public sealed class GuildMember : Behaviour
{
    /// <summary>
    /// Both names must match the variables of MemberCardTask, whose tasks read the card and index
    /// from the same blackboard.
    /// </summary>
    public static readonly GraphVar<Guild.UI.GuildMemberSwitch> GuildMemberVar = new("guild_member");
    public static readonly GraphVar<int> MemberIndexVar = new("member_index");

    [SerializeField, Required] private BehaviourTreeOwner _behavior = null!;
    [SerializeField, Required] private Guild.UI.GuildMemberSwitch _member = null!;

    public Guild.UI.GuildMemberSwitch Card => _member;
    public BehaviourTreeOwner Behavior => _behavior;
    /// <summary>
    /// Grows by one per turn without wrapping; MemberAt takes the remainder, so index 7 among 5
    /// members is the one at position 2.
    /// </summary>
    public int MemberIndex => _behavior.Blackboard?.Get(MemberIndexVar) ?? 0;

    /// <summary>
    /// Hiding stops the tree, but showing does not start it again; that takes Setup.
    /// </summary>
    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) _behavior.StopTree();
    }

    /// <summary>The card on the guild title's base, without the score line; the strip starts over.</summary>
    public void Setup(Model.GuildDetail detail)
    {
        _member.SetActive(true);
        var titleId = detail.guild?.guild_title?.texture_id ?? 0;
        _member.SetJobBase(titleId > 0 ? GuildDetailManager.Asset?.Title.GetJobBase(titleId)?.texture : null);
        _member.ShowScoreObject(false);
        _behavior.Load();
        // Placed between load and restart: the blackboard is reached through the loaded tree, and
        // the show task ends in failure if it finds no card there.
        _behavior.Blackboard?.Set(GuildMemberVar, _member);
        _behavior.RestartTree();
    }

    public void ResetIndex() => _behavior.Blackboard?.Set(MemberIndexVar, 0);
}
