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
/// The role list of the player's guild, over the profile: the held and free tabs, the sort menu, and the recycling
/// list of roles whose buttons appoint a role to the viewed member after a confirmation.
/// </summary>
public sealed class GuildRoleSelect : Behaviour
{
    [SerializeField, Required] private GuildRoleFilter _guildRoleFilter = null!;
    [SerializeField, Required] private Guild.UI.GuildTab _btnAppoint = null!;
    [SerializeField, Required] private Guild.UI.GuildTab _btnNoAppoint = null!;
    [SerializeField, Required] private Button _btnSort = null!;
    [SerializeField, Required] private Text _empty = null!;
    [SerializeField, Required] private SortRoleMenu _sortMenu = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animatorController = null!;

    private StatusData? _data;
    private bool _isLockedRole;

    public bool IsOpen => GameObject.ActiveSelf && !_hideSequence.Running;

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
    public GuildRoleFilter Filter => _guildRoleFilter;
    /// <summary>The rows in view, first first; the list makes only those.</summary>
    public IReadOnlyList<Guild.UI.RoleContent> Rows => _guildRoleFilter.Rows;
    public Guild.UI.GuildTab AppointTab => _btnAppoint;
    public Guild.UI.GuildTab NoAppointTab => _btnNoAppoint;
    public SortRoleMenu SortMenu => _sortMenu;
    public ListScrollRect Scroll => _guildRoleFilter.Scroll;

    /// <summary>The list shown over the profile with the roles the data holds; the lock greys the held ones.</summary>
    public void Setup(bool lockedRole)
    {
        _data = PlayerStatus.Manager.Data;
        _isLockedRole = lockedRole;
        _hideSequence.Stop();
        GameObject.SetActive(true);
        _animatorController.SetBool("IsClose", false);
        _animatorController.Play("Show", 0, 0);
        RefreshView();
    }

    private readonly AnimationWatch _hideSequence = new();

    protected override void Awake()
    {
        _btnAppoint.Button.OnClick.AddListener(BtnTabAppoint);
        _btnNoAppoint.Button.OnClick.AddListener(BtnTabNoAppoint);
        _btnSort.OnClick.AddListener(BtnSortRole);
    }

    /// <summary>Plays the closing; <paramref name="hidden"/> runs once the list is off.</summary>
    public void Hide(Action hidden)
    {
        if (!GameObject.ActiveSelf)
        {
            hidden();
            return;
        }
        _animatorController.SetBool("IsClose", true);
        _hideSequence.Start("Hide", () =>
        {
            GameObject.SetActive(false);
            hidden();
        });
    }

    protected override void Update() => _hideSequence.Step(_animatorController);

    public void BtnTabAppoint() => ChangeTab(DisplayType.Appointed);

    public void BtnTabNoAppoint() => ChangeTab(DisplayType.NoAppoint);

    private void ChangeTab(DisplayType type)
    {
        if (_data is null) return;
        _data.Guild.SetCurrentType(type);
        RefreshView();
    }

    public void BtnSortRole()
    {
        if (_data is not null) _sortMenu.Show();
    }

    public void RefreshView()
    {
        if (_data is null) return;
        var g = _data.Guild;
        _btnAppoint.Choice(g.CurrentType == DisplayType.Appointed ? 1 : 0);
        _btnNoAppoint.Choice(g.CurrentType == DisplayType.NoAppoint ? 1 : 0);
        _empty.GameObject.SetActive(g.Count == 0);
        _guildRoleFilter.RefreshContent(true, _isLockedRole);
        _guildRoleFilter.ResetPosition();
        // Walks wait on this line: the rows are made as the list lays out.
        Log.Debug($"Role list: {g.CurrentType}, {g.Count} rows");
    }

    private bool _closeAsked;

    /// <summary>The list's close button: back to the profile; during an appointment, once it is done.</summary>
    public void Close()
    {
        if (PlayerStatus.Manager.Status is not { } state) return;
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
            _hideSequence.Stop();
            _closeAsked = false;
        }
        GameObject.SetActive(value);
    }
}

/// <summary>
/// Fills the role list as it scrolls: a row per free role on the free tab, per member holding a role on the held tab,
/// made from the hidden template and handed back for reuse as rows leave the view.
/// </summary>
public sealed class GuildRoleFilter : Behaviour, IContentFiller
{
    /// <summary>Why a role row refuses a tap.</summary>
    public enum RoleChangeTabooType { NotAdmin = 0, GuildEventTerm = 1 }

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _listObject = null!;
    [SerializeField, Required] private Guild.UI.RoleContent _roleSource = null!;

    private bool _isLockedRole;

    private static GuildRoleData? Guild => PlayerStatus.Manager.Data?.Guild;

    public ListScrollRect Scroll => _scrollRect;
    public IReadOnlyList<Guild.UI.RoleContent> Rows => _scrollRect.VisibleItems<Guild.UI.RoleContent>();

    protected override void Awake() => _roleSource.GameObject.SetActive(false);

    public void Setup(bool isLockedRole)
    {
        RefreshContent(true, isLockedRole);
        ResetPosition();
    }

    /// <summary>Draws the rows again for the current tab; <paramref name="reset"/> starts from the top.</summary>
    public void RefreshContent(bool reset, bool lockedRole)
    {
        _isLockedRole = lockedRole;
        _listObject.SetActive(true);
        if (reset)
        {
            _scrollRect.StopMovement();
            _scrollRect.VerticalNormalizedPosition = 1;
            _scrollRect.RebuildWhenShown();
        }
        else _scrollRect.MarkRefreshContent();
    }

    public void ResetPosition()
    {
        if (_scrollRect.Initialized && GetItemCount() > 0) _scrollRect.GoToListItem(0);
        _scrollRect.StopMovement();
    }

    public int GetItemCount() => Guild?.Count ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (Guild is not { } g || index < 0 || index >= g.Count) return obj;
        var go = _scrollRect.RowFor(obj, _roleSource.GameObject, index);
        var row = go.GetComponent<Guild.UI.RoleContent>()!;
        var free = g.CurrentType == DisplayType.NoAppoint;
        var member = free ? null : g.AppointeadRoles![index];
        var role = free ? g.NoAppointeadRoles![index] : member!.guild_role;
        var masterId = PlayerStatus.Manager.Data?.UserDetail?.user?.guild?.master_user_id ?? 0;
        var hasButton = GuildActionRules.RowHasButton(g.CurrentType, role, UserManager.UserId, masterId);
        var enabled = GuildActionRules.RowEnabled(g.CurrentType, _isLockedRole);
        var taboo = GuildActionRules.RowTaboo(g.CurrentType, hasButton);
        var face = member?.user is { job_texture_id: > 0 } u ? PlayerStatus.Manager.Asset?.LoadJobIcon(u.job_texture_id) : null;
        row.Setup(role, member, face, hasButton ? () => BtnRoleChange(index) : null, () => BtnRoleChangeTaboo(index, taboo), _scrollRect, enabled);
        return go;
    }

    public void BtnRoleChangeTaboo(int itemIdex, RoleChangeTabooType type) => SceneFront.TryShowWarn(GuildActionRules.TabooText(type));

    public void BtnRoleChange(int index)
    {
        if (PlayerStatus.Manager.Data is not { } data) return;
        var g = data.Guild;
        g.ChangeTargetRole = g.CurrentType == DisplayType.NoAppoint
            ? index >= 0 && index < (g.NoAppointeadRoles?.Length ?? 0) ? g.NoAppointeadRoles![index] : null
            : index >= 0 && index < (g.AppointeadRoles?.Length ?? 0) ? g.AppointeadRoles![index].guild_role : null;
        if (g.ChangeTargetRole is not { } role) return;
        var name = Platform.Rendering.RichText.Escape(data.UserDetail?.user?.name ?? "");
        SceneFront.TryShowSelect(Vorel.Message.Confirm("guild_role_change_confirm", name, role.name), Vorel.Message.Confirm("status_guildrole_title"), ReactionAppoint);
    }

    /// <summary>The appointment dialog's answer: yes appoints, no forgets the chosen role.</summary>
    public void ReactionAppoint(bool select)
    {
        if (PlayerStatus.Manager.Data is not { } data) return;
        if (!select)
        {
            data.Guild.ChangeTargetRole = null;
            return;
        }
        PlayerStatus.Manager.Status?.SendEvent(Task.EventKey.GuildRoleSetting);
    }
}

/// <summary>
/// The role sort over the list: the shared guild role panel (by when a role was made or by its number, then ascending or
/// descending; cancel changes nothing). Either way it plays "Hide" and then hides with its touch blocker.
/// </summary>
public sealed class SortRoleMenu : Behaviour
{
    [SerializeField, Required] private Vorel.Sort.UI.SortGuildRole _menu = null!;
    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private GuildRoleSelect _roleSelect = null!;
    private Vorel.Sort.UI.PopupHide? _hide;

    private Vorel.Sort.UI.PopupHide Hide => _hide ??= new Vorel.Sort.UI.PopupHide(_animator);

    public Vorel.Sort.UI.SortGuildRole Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf;
    public bool IsHiding => Hide.Hiding;

    public void Show()
    {
        if (PlayerStatus.Manager.Data is not { } data) return;
        GameObject.SetActive(true);
        PlayerStatus.Manager.Front?.EnableReceiver(true);
        Hide.Open();
        _menu.OnClose = MenuClose;
        _menu.Setup(data.Guild.GuildRoleSort);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Runs once per opening: a close while it already folds away is ignored.</summary>
    public void MenuClose(GuildRoleSort? sort)
    {
        if (IsHiding) return;
        if (sort is not null && PlayerStatus.Manager.Data is { } data)
        {
            data.Guild.GuildRoleSort = sort.Copy();
            data.Guild.SortGuileRole();
            _roleSelect.RefreshView();
        }
        Hide.Close();
    }

    protected override void Update()
    {
        if (!Hide.Ended()) return;
        GameObject.SetActive(false);
        PlayerStatus.Manager.Front?.EnableReceiver(false);
    }
}
