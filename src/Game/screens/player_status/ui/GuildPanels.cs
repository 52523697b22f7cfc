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

    private StatusData? _data;

    public GuildButton Shown { get; private set; }
    public bool RoleTaboo => _role.Taboo;
    public bool ExpulsionTaboo => _expulsion.Taboo;
    /// <summary>True while a membership request is on its way.</summary>
    public bool Sending { get; set; }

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

    public void OnGuildRole() => PlayerStatusManager.Status?.SendEvent(Task.EventKey.GuildRole);

    public void OnGuildRoleTaboo() => SceneFront.TryShowWarn(Vorel.Message.FloatingError(GuildActionRules.LockedRoleKey));

    public void OnGuildExpulsionTaboo() => SceneFront.TryShowWarn(_data?.UserDetail?.user?.guild?.remove_member_error_message ?? "");

    public void OnGuildInvite() => Ask("status_guildinvite_title", "guild_invite_user_confirm", Task.EventKey.GuildMemberInvite);

    public void OnGuildPermission() => Ask("status_guildpermission_title", "status_guildpermission_text", Task.EventKey.GuildMemberPermission);

    public void OnGuildExpulsion() => Ask("status_guildexpulsion_title", "status_guildexpulsion_text", Task.EventKey.GuildMemberExplsion);

    private void Ask(string title, string text, Task.EventKey onYes)
    {
        if (_data?.UserDetail is not { user: not null }) return;
        SceneFront.TryShowSelect(Vorel.Message.Confirm(text, ViewedName), Vorel.Message.Confirm(title), yes =>
        {
            if (yes) PlayerStatusManager.Status?.SendEvent(onYes);
        });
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
    [SerializeField, Required] private Platform.Animation.Animator _animatorController = null!;

    private readonly List<GuildRoleRow> _rows = [];
    private StatusData? _data;
    private bool _lockedRole;

    public bool IsOpen => GameObject.ActiveSelf && !_hiding.Running;

    /// <summary>True once the list's opening has played.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsOpen || !_animatorController.IsActiveAndEnabled) return IsOpen;
            var info = _animatorController.GetCurrentAnimatorStateInfo(0);
            return !info.IsName("Show") || info.NormalizedTime >= 1;
        }
    }
    public bool Loading { get; set; }
    public IReadOnlyList<GuildRoleRow> Rows => _rows.Where(r => r.GameObject.ActiveSelf).ToList();
    public SortRoleMenu SortMenu => _sortMenu;
    public ScrollRect Scroll => _scroll;

    /// <summary>The list shown over the profile with the roles the data holds; the lock greys the held ones.</summary>
    public void Setup(bool lockedRole)
    {
        _data = PlayerStatusManager.Data;
        _lockedRole = lockedRole;
        _hiding.Stop();
        GameObject.SetActive(true);
        _animatorController.SetBool("IsClose", false);
        _animatorController.Play("Show", 0, 0);
        RefreshView();
    }

    private readonly AnimationWatch _hiding = new();

    /// <summary>Plays the closing; <paramref name="hidden"/> runs once the list is off.</summary>
    public void Hide(Action hidden)
    {
        if (!GameObject.ActiveSelf)
        {
            hidden();
            return;
        }
        _animatorController.SetBool("IsClose", true);
        _hiding.Start("Hide", () =>
        {
            GameObject.SetActive(false);
            hidden();
        });
    }

    protected override void Update() => _hiding.Step(_animatorController);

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

    /// <summary>The appointment dialog's answer: yes appoints, no forgets the chosen role.</summary>
    public void ReactionAppoint(bool select)
    {
        if (_data is null) return;
        if (!select)
        {
            _data.Guild.ChangeTargetRole = null;
            return;
        }
        PlayerStatusManager.Status?.SendEvent(Task.EventKey.GuildRoleSetting);
    }

    private bool _closeAsked;

    /// <summary>The list's close button: back to the profile; during an appointment, once it is done.</summary>
    public void Close()
    {
        if (PlayerStatusManager.Status is not { } state) return;
        if (state.Owner?.CurrentRootStateName == "GuildRoleSetting") _closeAsked = true;
        else state.SendEvent(Task.EventKey.Status);
    }

    public bool TakeCloseAsked()
    {
        var asked = _closeAsked;
        _closeAsked = false;
        return asked;
    }

    public void SetActive(bool value)
    {
        if (!value)
        {
            _hiding.Stop();
            _closeAsked = false;
        }
        GameObject.SetActive(value);
    }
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
        PlayerStatusManager.Front?.EnableReceiver(true);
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
        PlayerStatusManager.Front?.EnableReceiver(false);
        var close = _onClose;
        _onClose = null;
        close?.Invoke(sort);
    }
}
