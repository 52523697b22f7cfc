using System.Collections;
using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;

namespace PlayerStatus.UI;

/// <summary>
/// An officer's buttons on another player's profile: role, invitation, admission and expulsion. Each membership
/// request closes the profile when done, as the viewed user is no longer what the profile shows.
/// </summary>
public sealed class GuildButtons : Behaviour
{
    [SerializeField, Required] private Button _role = null!;
    [SerializeField, Required] private Button _invite = null!;
    [SerializeField, Required] private Button _permission = null!;
    [SerializeField, Required] private Button _expulsion = null!;
    [SerializeField, Required] private GuildRoleSelect _roleSelect = null!;

    private StatusData? _data;

    public GuildButton Shown { get; private set; }
    public bool RoleTaboo => _role.Taboo;
    public bool ExpulsionTaboo => _expulsion.Taboo;
    public bool Sending { get; private set; }

    private static readonly EngineSlot<Func<(int GuildId, string? RoleKey, bool LockedRole)>> StandingSlot = new(
        () => (GameData.GuildID, UserManager.GuildRole, UserManager.IsLockedRole));

    /// <summary>The player's standing in the guild; tests set it.</summary>
    public static Func<(int GuildId, string? RoleKey, bool LockedRole)> Standing { get => StandingSlot.Value; set => StandingSlot.Value = value; }

    protected override void Awake()
    {
        _role.OnTaboo.AddListener(OnGuildRoleTaboo);
        _expulsion.OnTaboo.AddListener(OnGuildExpulsionTaboo);
    }

    public void Setup(StatusData data)
    {
        _data = data;
        Refresh();
    }

    public void Refresh()
    {
        var d = _data?.UserDetail;
        var standing = Standing();
        Shown = d is null ? GuildButton.None : GuildActionRules.Buttons(d, UserManager.UserId, standing.GuildId, standing.RoleKey);
        _invite.GameObject.SetActive(Shown.HasFlag(GuildButton.Invite));
        _permission.GameObject.SetActive(Shown.HasFlag(GuildButton.Permission));
        _role.GameObject.SetActive(Shown.HasFlag(GuildButton.Role));
        _expulsion.GameObject.SetActive(Shown.HasFlag(GuildButton.Expulsion));
        _role.Taboo = d is not null && GuildActionRules.RoleButtonLocked(d, standing.LockedRole);
        _expulsion.Taboo = d?.user?.guild is { can_remove_member: false };
    }

    private string ViewedName => _data?.UserDetail?.user?.name ?? "";

    public void OnGuildRole()
    {
        if (_data is not null) _roleSelect.Open(_data, Standing().LockedRole);
    }

    public void OnGuildRoleTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(GuildActionRules.LockedRoleKey));

    public void OnGuildExpulsionTaboo() => SceneFront.TryShowWarn(_data?.UserDetail?.user?.guild?.remove_member_error_message ?? "");

    public void OnGuildInvite() => Ask("status_guildinvite_title", "guild_invite_user_confirm", Invite);

    public void OnGuildPermission() => Ask("status_guildpermission_title", "status_guildpermission_text", Permit);

    public void OnGuildExpulsion() => Ask("status_guildexpulsion_title", "status_guildexpulsion_text", Expel);

    private void Ask(string title, string text, Func<UserDetail, IEnumerator> onYes)
    {
        if (_data?.UserDetail is not { user: not null } d) return;
        SceneFront.TryShowSelect(Vorel.Message.Confirm(text, ViewedName), Vorel.Message.Confirm(title), yes =>
        {
            if (yes) Vorel.Coroutine.Start(onYes(d));
        });
    }

    private IEnumerator Invite(UserDetail d) =>
        Membership<GuildResult>(cb => ApiCall.SendGuildInvite(GameData.GuildID, d.user!.id, cb), Vorel.Message.Confirm("guild_invite_user_submit", d.user!.name));

    private IEnumerator Permit(UserDetail d) =>
        Membership<GuildResult>(cb => ApiCall.AcceptGuildJoinRequest(GameData.GuildID, d.user!.id, cb), Vorel.Message.Confirm("status_guildpermission_result", d.user!.name));

    private IEnumerator Expel(UserDetail d) =>
        Membership<EmptyResponse>(cb => ApiCall.RemoveGuildUser(d.user!.guild?.id ?? 0, d.user!.id, cb), Vorel.Message.Confirm("status_guildexpulsion_result", d.user!.name));

    /// <summary>A refused or lost request has had its dialog from the request layer; either way the profile closes.</summary>
    private IEnumerator Membership<T>(Action<ReplyHandler<T>> send, string done) where T : ApiResponse
    {
        Sending = true;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait(send);
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        Sending = false;
        if (!wait.Arrived || wait.Value is null || !string.IsNullOrEmpty(wait.Value.error_message))
        {
            PlayerStatusManager.Close();
            yield break;
        }
        var closed = false;
        SceneFront.TryShowConfirm(done, () => closed = true);
        while (!closed && SceneFront.Instance is not null) yield return null;
        PlayerStatusManager.Close();
    }
}

/// <summary>
/// The role list of the player's guild, over the profile: the held and free tabs, the sort menu, and a row per role
/// whose button appoints that role to the viewed member after a confirmation.
/// </summary>
public sealed class GuildRoleSelect : Behaviour
{
    private const float RowStep = 110;

    [SerializeField, Required] private Button _tabAppoint = null!;
    [SerializeField, Required] private Button _tabNoAppoint = null!;
    [SerializeField, Required] private GuildRoleRow _rowTemplate = null!;
    [SerializeField, Required] private Text _empty = null!;
    [SerializeField, Required] private SortRoleMenu _sortMenu = null!;
    [SerializeField, Required] private ScrollRect _scroll = null!;
    [SerializeField, Required] private StatusPanel _panel = null!;

    private readonly List<GuildRoleRow> _rows = [];
    private StatusData? _data;
    private bool _lockedRole;

    public bool IsOpen => GameObject.ActiveSelf;
    public bool Loading { get; private set; }
    public IReadOnlyList<GuildRoleRow> Rows => _rows.Where(r => r.GameObject.ActiveSelf).ToList();
    public SortRoleMenu SortMenu => _sortMenu;
    public ScrollRect Scroll => _scroll;

    /// <summary>Opening: both lists are asked for at once; the list shows once both have come.</summary>
    public void Open(StatusData data, bool lockedRole)
    {
        _data = data;
        _lockedRole = lockedRole;
        Vorel.Coroutine.Start(Load());
    }

    private IEnumerator Load()
    {
        if (_data is null) yield break;
        Loading = true;
        SceneFront.TryShowLoading(true, true);
        var guildId = UserManager.GuildID;
        var roles = Replies.Wait<GuildRoleList>(ApiCall.GetGuildRoles);
        var users = Replies.Wait<GuildUserList>(cb => ApiCall.GetGuildUsers(guildId, cb));
        while (!roles.IsDone || !users.IsDone) yield return null;
        SceneFront.TryShowLoading(false, true);
        Loading = false;
        if (!roles.Arrived || !users.Arrived || roles.Value is null || users.Value is null) yield break;
        var (held, free) = GuildActionRules.Split(roles.Value.guild_roles, users.Value.guild_users);
        _data.Guild.AppointeadRoles = held;
        _data.Guild.NoAppointeadRoles = free;
        GameObject.SetActive(true);
        Global.GlobalManager.SetNavigation(Global.NavigationKey.Status, Global.UI.Navigation.Width.Short270, Global.UI.Navigation.Position.Top,
            Vorel.Message.Confirm("status_guildrole_title"), Vorel.Message.Confirm("status_guildrole_comment"), 0);
        RefreshView();
    }

    public void BtnTabAppoint() => ChangeTab(DisplayType.Appointed);

    public void BtnTabNoAppoint() => ChangeTab(DisplayType.NoAppoint);

    private void ChangeTab(DisplayType type)
    {
        if (_data is null) return;
        _data.Guild.CurrentType = type;
        RefreshView();
    }

    public void BtnSortRole()
    {
        if (_data is not null) _sortMenu.Show(_data.Guild.GuildRoleSort, MenuClosed);
    }

    private void MenuClosed(GuildRoleSort? sort)
    {
        if (sort is null || _data is null) return;
        _data.Guild.GuildRoleSort = sort;
        _data.Guild.SortGuileRole();
        RefreshView();
    }

    public void RefreshView()
    {
        if (_data is null) return;
        var g = _data.Guild;
        _tabAppoint.Taboo = g.CurrentType == DisplayType.Appointed;
        _tabNoAppoint.Taboo = g.CurrentType == DisplayType.NoAppoint;
        _rowTemplate.GameObject.SetActive(false);
        var count = g.Count;
        while (_rows.Count < count)
        {
            var row = Instantiate(_rowTemplate, _rowTemplate.Transform.Parent);
            var index = _rows.Count;
            row.GameObject.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
            if (row.GameObject.RectTransform is { } rt) rt.AnchoredPosition = _rowTemplate.GameObject.RectTransform!.AnchoredPosition - new Vector2(0, RowStep * index);
            _rows.Add(row);
        }
        var masterId = _data.UserDetail?.user?.guild?.master_user_id ?? 0;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.GameObject.SetActive(i < count);
            if (i >= count) continue;
            var index = i;
            if (g.CurrentType == DisplayType.NoAppoint)
            {
                row.Show(g.NoAppointeadRoles![i], null, "設定", true, true);
            }
            else
            {
                var member = g.AppointeadRoles![i];
                var hasButton = GuildActionRules.RowHasButton(DisplayType.Appointed, member.guild_role, UserManager.UserId, masterId);
                row.Show(member.guild_role, member, "変更", hasButton, GuildActionRules.RowEnabled(DisplayType.Appointed, _lockedRole));
            }
            row.Bind(() => BtnRoleChange(index), () => BtnRoleChangeTaboo(index));
        }
        _empty.GameObject.SetActive(count == 0);
        // The rows stand in the scroll view's content, as tall as all of them, so the last one scrolls into view.
        if (_scroll.Content is { } content) content.SizeDelta = new Vector2(content.SizeDelta.X, RowStep * count);
        _scroll.StopMovement();
        _scroll.SetVerticalNormalizedPosition(1);
    }

    public void BtnRoleChangeTaboo(int index)
    {
        var row = _rows[index];
        SceneFront.TryShowWarn(GuildActionRules.TabooText(GuildActionRules.RowTaboo(_data?.Guild.CurrentType ?? DisplayType.Appointed, row.HasButton)));
    }

    public void BtnRoleChange(int index)
    {
        if (_data is null) return;
        var g = _data.Guild;
        g.ChangeTargetRole = g.CurrentType == DisplayType.NoAppoint ? g.NoAppointeadRoles?[index] : g.AppointeadRoles?[index].guild_role;
        if (g.ChangeTargetRole is not { } role) return;
        var name = _data.UserDetail?.user?.name ?? "";
        SceneFront.TryShowSelect(Vorel.Message.Confirm("guild_role_change_confirm", name, role.name), Vorel.Message.Confirm("status_guildrole_title"), ReactionAppoint);
    }

    public void ReactionAppoint(bool select)
    {
        if (_data is null) return;
        if (!select)
        {
            _data.Guild.ChangeTargetRole = null;
            return;
        }
        Vorel.Coroutine.Start(Appoint());
    }

    /// <summary>The chosen role goes to the viewed member; the list is asked for again to show who holds what now.</summary>
    private IEnumerator Appoint()
    {
        if (_data?.UserDetail is not { user: not null } d || _data.Guild.ChangeTargetRole is not { } role) yield break;
        _data.Guild.ChangeTargetRole = null;
        Loading = true;
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<GuildUpdateRoleResult>(cb => ApiCall.UpdateGuildUserRole(d.user!.guild?.id ?? 0, d.user!.id, role.id, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        Loading = false;
        if (!wait.Arrived || wait.Value is null || !string.IsNullOrEmpty(wait.Value.error_message)) yield break;
        d.guild_role = role;
        var closed = false;
        SceneFront.TryShowConfirm(Vorel.Message.Confirm("guild_role_change_submit", d.user!.name, role.name), () => closed = true);
        while (!closed && SceneFront.Instance is not null) yield return null;
        yield return Load();
    }

    /// <summary>Back from the list: the role arrays are forgotten and the profile shows again, refreshed.</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        _sortMenu.SetActive(false);
        _data?.Guild.Forget();
        GameObject.SetActive(false);
        _panel.RestoreView();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One row of the role list: the role, its holder with the holder's job face, and the appoint button.</summary>
public sealed class GuildRoleRow : Behaviour
{
    [SerializeField, Required] private Text _role = null!;
    [SerializeField, Required] private Text _member = null!;
    [SerializeField, Required] private Quest.UI.PictureSlot _face = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField, Required] private Text _buttonLabel = null!;

    private VorelTexture? _faceHandle;

    public bool HasButton => _button.GameObject.ActiveSelf;
    public bool ButtonTaboo => _button.Taboo;
    public string RoleText => _role.Value;
    public string MemberText => _member.Value;

    public void Show(GuildRole? role, GuildUser? member, string label, bool hasButton, bool enabled)
    {
        _role.Value = role?.name ?? "";
        _member.Value = member?.user is { } u ? string.Create(CultureInfo.InvariantCulture, $"{u.name}  ランク{u.rank}") : "";
        var textureId = member?.user?.job_texture_id ?? 0;
        _faceHandle?.Release();
        _faceHandle = textureId > 0 ? Asset.JobLoader.LoadThumbnail(textureId, true) : null;
        _face.GameObject.SetActive(_faceHandle is not null);
        _face.Show(_faceHandle);
        _buttonLabel.Value = label;
        _button.GameObject.SetActive(hasButton);
        _button.Taboo = !enabled;
    }

    public void Bind(Action onTap, Action onTaboo)
    {
        _button.OnClick.RemoveAllListeners();
        _button.OnTaboo.RemoveAllListeners();
        _button.OnClick.AddListener(onTap);
        _button.OnTaboo.AddListener(onTaboo);
    }

    /// <summary>A row without a button still answers a tap on itself with why it cannot change.</summary>
    public void OnRowTap()
    {
        if (!HasButton || _button.Taboo) _button.OnTaboo.Invoke();
    }

    protected override void OnDestroy()
    {
        _faceHandle?.Release();
        _faceHandle = null;
    }
}

/// <summary>The role sort: by when a role was made or by its number, either way round. Cancel changes nothing.</summary>
public sealed class SortRoleMenu : Behaviour
{
    [SerializeField, Required] private Button _byDate = null!;
    [SerializeField, Required] private Button _byNumber = null!;
    [SerializeField, Required] private Button _ascending = null!;
    [SerializeField, Required] private Button _descending = null!;

    private GuildRoleSort _pending = new();
    private Action<GuildRoleSort?>? _onClose;

    public GuildRoleSort Pending => _pending;

    public void Show(GuildRoleSort current, Action<GuildRoleSort?> onClose)
    {
        _pending = current.Copy();
        _onClose = onClose;
        GameObject.SetActive(true);
        RefreshView();
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void OnByDate() => Choose(s => s.sort = GuildRoleSort.Sort.getDate);

    public void OnByNumber() => Choose(s => s.sort = GuildRoleSort.Sort.id);

    public void OnAscending() => Choose(s => s.order = Order.Ascending);

    public void OnDescending() => Choose(s => s.order = Order.Descending);

    private void Choose(Action<GuildRoleSort> change)
    {
        change(_pending);
        RefreshView();
    }

    private void RefreshView()
    {
        _byDate.Taboo = _pending.sort == GuildRoleSort.Sort.getDate;
        _byNumber.Taboo = _pending.sort == GuildRoleSort.Sort.id;
        _ascending.Taboo = _pending.order == Order.Ascending;
        _descending.Taboo = _pending.order == Order.Descending;
    }

    public void OnOk() => MenuClose(_pending);

    public void OnCancel() => MenuClose(null);

    /// <summary>Runs once per opening: a second close while it is already closed is ignored.</summary>
    public void MenuClose(GuildRoleSort? sort)
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(sort);
    }
}
