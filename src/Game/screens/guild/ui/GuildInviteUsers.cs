/*
 * Shows the players waiting for a guild invitation and lets an officer invite one or open a
 * profile. The list holds no players itself: it reads the sorted ids from the guild data, the
 * scroll view asks it for a count and for rows, and each row's player is looked up by id. The
 * row's buttons send no request here; a confirmed invite or a closed profile only writes to the
 * guild's state. The sort menu supplies the steps that store an order, sort the ids again and
 * refill the list.
 */
using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private InviteUserList _inviteUserList = null!;

    public InviteUserList InviteUserList => _inviteUserList;

    private IEnumerable<IBaseUI> InviteScreens => [_inviteUserList];
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private SortUserMenu _sortUserMenu = null!;

    public SortUserMenu SortUserMenu => _sortUserMenu;
}

/// <summary>The players on the invite board, in the saved user order; the empty board says so.</summary>
public sealed class InviteUserList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private Text _emptyText = null!;
    [SerializeField, Required] private SortButton _sortButton = null!;

    public SortButton SortButton => _sortButton;
    public bool EmptyShown => _emptyText.GameObject.ActiveSelf;
    public IReadOnlyList<InviteUserListItem> Rows => _listScrollRect.VisibleItems<InviteUserListItem>();

    /// <summary>
    /// Read from the data on each access; without data the array is empty, so the list counts no
    /// rows and shows its empty text.
    /// </summary>
    private int[] Ids => Data?.SortedInviteWaitingUserIds ?? [];

    /// <summary>
    /// Hides the object that GetListItem passes to RowFor as the template, so it does not show as a
    /// row of its own.
    /// </summary>
    protected override void Awake() => _listItem.SetActive(false);

    /// <summary>Fills the list; <paramref name="reset"/> from the top, else in place.</summary>
    public void Setup(bool reset)
    {
        _emptyText.Value = Vorel.Message.ListEmpty("guild_invite_user");
        _emptyText.GameObject.SetActive(Ids.Length == 0);
        _listScrollRect.RefreshRows(reset);
    }

    public int GetItemCount() => Ids.Length;

    /// <summary>
    /// Rows share one template, so the type is the same for every index.
    /// </summary>
    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var ids = Ids;
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var data = Data;
        // BtnInvite finds its player through the row's own Data, so the row must be bound before
        // it can be tapped.
        ScreenWidgets.BindRow(row, data);
        // An index past the end, or an id with no player, gives null and so a blank row. Comparing
        // with true makes a missing guild or guild user count as no officer.
        row.GetComponent<InviteUserListItem>()!.Setup(index < ids.Length ? data?.FindGuildInviteWaitingUserByUserId(ids[index]) : null,
            data?.MyGuild?.guild_user?.guild_role.IsAdmin() == true);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// One player on the board: "[title]name", rank and class, battle power, last login. The officers' invite button asks
/// first; yes sets the user id the graph sends.
/// </summary>
public sealed class InviteUserListItem : GuildWidget
{
    public const string LoginLabel = "最終ログイン ";

    [SerializeField, Required] private Text _userName = null!;
    [SerializeField, Required] private Text _rank = null!;
    [SerializeField, Required] private Text _power = null!;
    [SerializeField, Required] private Text _login = null!;
    [SerializeField, Required] private Button _inviteButton = null!;
    [SerializeField, Required] private Button _statusButton = null!;
    [SerializeField, Required] private Image _weaponImage = null!;
    [SerializeField, Required] private Image _jobImage = null!;

    private readonly AwaitedIcon _weapon = new();
    private readonly AwaitedIcon _job = new();
    /// <summary>
    /// Zero means the row has no player; it hides the invite button and makes both taps do nothing.
    /// </summary>
    private int _userId;

    public int UserId => _userId;
    public string UserName => _userName.Value;
    public string RankText => _rank.Value;
    public string PowerText => _power.Value;
    public string LoginText => _login.Value;
    public bool InviteShown => _inviteButton.GameObject.ActiveSelf;
    public (bool Weapon, bool Job) IconsShown => (_weaponImage.Enabled, _jobImage.Enabled);

    protected override void Awake()
    {
        // Added once here and not in Setup, which can run again on the same row and would then
        // stack listeners.
        _inviteButton.OnClick.AddListener(BtnInvite);
        _statusButton.OnClick.AddListener(BtnStatus);
    }

    /// <summary>A player row's "Rank N　class" (the applicants' rows too).</summary>
    public static string RankLine(User? user) => user is null ? "" : $"Rank {user.rank.ToString(CultureInfo.InvariantCulture)}　{user.pvp_class}";

    /// <summary>A player row's "最終ログイン …".</summary>
    public static string LoginLine(User? user) => user is null ? "" : LoginLabel + user.last_login;

    public void Setup(GuildInviteWaitingUser? waiting, bool officer)
    {
        var user = waiting?.user;
        _userId = user?.id ?? 0;
        // Names may contain markup characters; with rich text off they show literally.
        _userName.SupportRichText = false;
        _userName.Value = GuildListItem.NameWithTitle(user?.title?.name, user?.name);
        _rank.SupportRichText = false;
        _rank.Value = RankLine(user);
        // A total of 1234567 reads "1,234,567" after the label, whatever the device's culture.
        _power.Value = waiting is null ? "" : ApplicantListItem.PowerLabel + waiting.user_weapon_total_battle_power.ToString("#,0", CultureInfo.InvariantCulture);
        _login.Value = LoginLine(user);
        _inviteButton.GameObject.SetActive(officer && _userId > 0);
        // The leader's weapon and the job, shown as they arrive.
        var asset = GuildManager.Asset;
        _weapon.Await(asset?.LoadWeaponIcon(user?.weapon_texture_id ?? 0, false), _weaponImage);
        _job.Await(asset?.LoadRowJobIcon(user?.job_texture_id ?? 0), _jobImage);
        // Tries the icons at once, so one that is already loaded need not wait for the next frame.
        Update();
    }

    protected override void Update()
    {
        _weapon.TryShow(false, 0, _weaponImage);
        _job.TryShow(false, 0, _jobImage);
    }

    public void BtnInvite()
    {
        // The popup's callback keeps this copy, so the answer still concerns the player asked
        // about if the row is set up for another meanwhile.
        var id = _userId;
        if (id <= 0 || Data?.FindGuildInviteWaitingUserByUserId(id) is not { } waiting || GuildManager.UIFront is not { } front) return;
        front.Popup.Show(yes => SetInviteUser(yes, id), Vorel.Message.Confirm("guild_invite_user_confirm", Platform.Rendering.RichText.Escape(waiting.user?.name ?? "")),
            Vorel.Message.Confirm("guild_invite_user_header"), "勧誘する", null);
    }

    /// <summary>The player's profile; closing it loads the board again (the player may have found a guild meanwhile).</summary>
    public void BtnStatus()
    {
        if (_userId > 0) PlayerStatus.Manager.Show(_userId, StatusClose);
    }

    private static void StatusClose()
    {
        // The profile may close after the guild's screens are disabled; the condition is then left
        // alone.
        if (GuildManager.Instance is { } m && m.Root.IsEnable) m.Parts.State.Condition = GuildFSM.ConditionKey.InviteUser;
    }

    private static void SetInviteUser(bool yes, int id)
    {
        // Answering no leaves the stored id as it was.
        if (yes && GuildManager.State is { } state) state.UserId = id;
    }
}

/// <summary>The invite board's order: posting time (the default), rank, battle power or maturity.</summary>
public sealed class SortUserMenu : GuildSortMenu<SearchMemberSort, Vorel.Sort.UI.SortSearchMember>
{
    protected override SearchMemberSort Stored(GuildData data) => data.SearchMemberSort;
    protected override void Store(GuildData data, SearchMemberSort model) => data.SearchMemberSort = model;
    /// <summary>
    /// Takes no order as argument, so Store must come first; the list must be refreshed afterwards
    /// to show the new ids.
    /// </summary>
    protected override void Resort(GuildData data) => data.SortGuildInviteWaitingUserIds();
    /// <summary>
    /// Refills from the top, since a new order moves the rows and the old scroll position loses its
    /// meaning.
    /// </summary>
    protected override void RefreshList(BaseCanvas ui) => ui.InviteUserList.Setup(true);
}
