using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private RoleList _roleList = null!;

    public RoleList RoleList => _roleList;

    private IEnumerable<IBaseUI> RoleScreens => [_roleList];
}

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private SortRoleMenu _sortRoleMenu = null!;

    public SortRoleMenu SortRoleMenu => _sortRoleMenu;
}

/// <summary>
/// The guild's roles on two tabs, those a member holds and those nobody holds, in the role sort's order. An officer's
/// row button picks the role to appoint; while roles are locked a held role's button is grey and says why. The held tab
/// opens with the role "none" (id 0), which takes a member's role away.
/// </summary>
public sealed class RoleList : GuildWidget, IBaseUI, IContentFiller
{
    public enum AppointType
    {
        Appointed = 0,
        Appoint = 1,
    }

    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;
    [SerializeField, Required] private GuildTab _appointTab = null!;
    [SerializeField, Required] private GuildTab _appointedTab = null!;

    private bool _isLockedRole;
    private AppointType _appointType;
    private int[] _guildRoleIds = [];

    public AppointType Tab => _appointType;
    public IReadOnlyList<int> RoleIds => _guildRoleIds;
    public IReadOnlyList<RoleListItem> Rows => _listScrollRect.VisibleItems<RoleListItem>();
    public bool IsActive => GameObject.ActiveSelf;

    protected override void Awake() => _listItem.SetActive(false);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The row that takes a role away: not a role of the guild's list, so it never sorts.</summary>
    public static readonly GuildRole NoneRole = new() { id = 0, name = MemberListItem.NoRole, description = "メンバーの役職を外します" };

    public void Setup()
    {
        var data = Data;
        var ids = data?.GetSortGuileRoleIds() ?? [];
        _guildRoleIds = data?.GuildRoleSort.appointed == true ? [NoneRole.id, .. ids] : ids;
        Refresh(true);
    }

    public void Refresh(bool reset)
    {
        var data = Data;
        _isLockedRole = data?.IsLockedRole() == true;
        var appointed = data?.GuildRoleSort.appointed == true;
        _appointType = appointed ? AppointType.Appointed : AppointType.Appoint;
        _appointedTab.Choice(appointed ? 1 : 0);
        _appointTab.Choice(appointed ? 0 : 1);
        _listScrollRect.RefreshRows(reset);
    }

    public void BtnTab(bool appointed)
    {
        if (Data is not { } data || data.GuildRoleSort.appointed == appointed) return;
        data.GuildRoleSort.appointed = appointed;
        Setup();
    }

    public void BtnAppointed() => BtnTab(true);

    public void BtnAppoint() => BtnTab(false);

    public int GetItemCount() => _guildRoleIds.Length;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var data = Data;
        var id = index < _guildRoleIds.Length ? _guildRoleIds[index] : -1;
        var (role, holder) = id == NoneRole.id ? (NoneRole, null) : (data?.FindGuildRoleById(id), data?.FindGuildUserByGuildRoleId(id));
        ScreenWidgets.BindRow(row, data);
        row.GetComponent<RoleListItem>()!.Setup(role, holder, _appointType, _isLockedRole, _listScrollRect);
        return row;
    }
}

/// <summary>One role's row: 138 high with its holder, 112 without; the button only for whom may appoint it.</summary>
public sealed class RoleListItem : GuildWidget
{
    public const float HeldHeight = 138;
    public const float VacantHeight = 112;

    [SerializeField, Required] private RoleContent _content = null!;

    public int GuildRoleId { get; private set; }
    public RoleList.AppointType RoleAppointType { get; private set; }
    public RoleContent Content => _content;
    public float Height => ((RectTransform)Transform).SizeDelta.Y;

    public void Setup(GuildRole? guildRole, GuildUser? guildUser, RoleList.AppointType appointType, bool isLockedRole, UIScrollRect? scrollRect)
    {
        GuildRoleId = guildRole?.id ?? 0;
        RoleAppointType = appointType;
        var me = Data?.MyGuild?.guild_user;
        // The master role is the master's to hand on; the others are every officer's.
        var mayAppoint = guildRole is not null && (guildRole.IsMaster() ? me?.guild_role.IsMaster() == true : me?.guild_role.IsAdmin() == true);
        var rect = (RectTransform)Transform;
        var height = guildUser is null ? VacantHeight : HeldHeight;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
        if (GetComponent<LayoutElement>() is { } layout) layout.PreferredHeight = height;
        var face = guildUser?.user is { } user ? GuildManager.Instance?.Parts.Asset.LoadRowJobIcon(user.job_texture_id) : null;
        _content.Setup(guildRole, guildUser, face, mayAppoint ? RoleSelect : null, RoleSelectTaboo, scrollRect,
            appointType == RoleList.AppointType.Appoint || !isLockedRole);
    }

    public void RoleSelect()
    {
        if (GuildManager.State is { } state) state.GuildRoleId = GuildRoleId;
    }

    public static void RoleSelectTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("guild_disable_change_role"));

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The role list's order: when the role was made (the default) or its number.</summary>
public sealed class SortRoleMenu : GuildSortMenu<GuildRoleSort, Vorel.Sort.UI.SortGuildRole>
{
    protected override GuildRoleSort Stored(GuildData data) => data.GuildRoleSort;
    protected override void Store(GuildData data, GuildRoleSort model) => data.GuildRoleSort = model;
    protected override void Resort(GuildData data) => data.GetSortGuileRoleIds();
    protected override void RefreshList(BaseCanvas ui) => ui.RoleList.Setup();
}
