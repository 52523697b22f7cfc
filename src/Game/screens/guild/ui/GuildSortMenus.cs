using Platform;
using Platform.Animation;
using Vorel.Sort;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private SortGuildMenu _sortGuildMenu = null!;
    [SerializeField, Required] private SortMemberMenu _sortMemberMenu = null!;
    [SerializeField, Required] private SortEmblemMenu _sortEmblemMenu = null!;

    public SortGuildMenu SortGuildMenu => _sortGuildMenu;
    public SortMemberMenu SortMemberMenu => _sortMemberMenu;
    public SortEmblemMenu SortEmblemMenu => _sortEmblemMenu;
}

/// <summary>The header button that opens a list's sort menu; the task that shows the list hands it the action.</summary>
public sealed class SortButton : Behaviour
{
    private Action? _btnAction;

    public bool HasAction => _btnAction is not null;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetAction(Action? action) => _btnAction = action;

    public void BtnSort() => _btnAction?.Invoke();
}

/// <summary>
/// A guild list's sort menu around one of the sort panels: it opens on the store's model; a choice replaces that model,
/// re-sorts the store's ids and shows the list again from its top; cancel changes nothing. A second close while it hides
/// is ignored.
/// </summary>
public abstract class GuildSortMenu<TModel, TPanel> : Behaviour
    where TModel : SortModelBase<TModel>, new()
    where TPanel : Vorel.Sort.UI.SortBehaviourBase<TModel>
{
    [SerializeField, Required] private TPanel _menu = null!;
    [SerializeField, Required] private Animator _animator = null!;

    public TPanel Menu => _menu;
    public bool IsOpen => GameObject.ActiveSelf && !_animator.GetBool("IsHide");

    protected abstract TModel Stored(GuildData data);
    protected abstract void Store(GuildData data, TModel model);
    protected abstract void Resort(GuildData data);
    protected abstract void RefreshList(BaseCanvas ui);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Show()
    {
        if (GuildManager.Data is not { } data) return;
        GameObject.SetActive(true);
        _animator.SetBool("IsHide", false);
        _animator.Play("Show", 0, 0);
        _menu.OnClose = MenuClose;
        Opening(data);
        _menu.Setup(Stored(data));
    }

    /// <summary>What a menu sets on the store's model before the panel shows it.</summary>
    protected virtual void Opening(GuildData data) { }

    public void MenuClose(TModel? sort)
    {
        if (_animator.GetBool("IsHide")) return;
        if (sort is not null && GuildManager.Data is { } data && GuildManager.UIBase is { } ui)
        {
            // The panel keeps its own model: the store takes a copy.
            Store(data, sort.Copy());
            Resort(data);
            RefreshList(ui);
        }
        _animator.SetBool("IsHide", true);
    }

    protected override void Update()
    {
        if (!_animator.IsActiveAndEnabled || !_animator.GetBool("IsHide")) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName("Hide") && info.NormalizedTime >= 1) GameObject.SetActive(false);
    }
}

/// <summary>The search results' order: founding date (the default), rank, members or level.</summary>
public sealed class SortGuildMenu : GuildSortMenu<SearchGuildSort, Vorel.Sort.UI.SortSearchGuild>
{
    protected override SearchGuildSort Stored(GuildData data) => data.SearchGuildSort;
    protected override void Store(GuildData data, SearchGuildSort model) => data.SearchGuildSort = model;
    protected override void Resort(GuildData data) => data.SortSearchGuildIds();
    protected override void RefreshList(BaseCanvas ui) => ui.GuildList.Refresh(true);
}

/// <summary>The member list's order: contribution (the default), days in the guild, rank, last login or power.</summary>
public sealed class SortMemberMenu : GuildSortMenu<GuildMemberSort, Vorel.Sort.UI.SortGuildMember>
{
    protected override GuildMemberSort Stored(GuildData data) => data.GuildMemberSort;
    protected override void Store(GuildData data, GuildMemberSort model) => data.GuildMemberSort = model;
    protected override void Resort(GuildData data) => data.SortGuildUserIds();
    protected override void RefreshList(BaseCanvas ui) => ui.MemberList.Refresh(true);
}

/// <summary>
/// The emblem lists' filter (colour, element and weapon, effect, range) and order (level, the default, or when gained).
/// A slot's equip list hides the colour, which the slot fixes.
/// </summary>
public sealed class SortEmblemMenu : GuildSortMenu<GuildEmblemSortFilter, Vorel.Sort.UI.SortFilterGuildEmblem>
{
    private bool _isHideColor;

    public void Show(bool isHideColor)
    {
        _isHideColor = isHideColor;
        Show();
    }

    protected override void Opening(GuildData data) =>
        data.GuildEmblemSortFilter.hideCategorys = _isHideColor ? [GuildEmblemSortFilter.Category.emblemColor] : [];

    protected override GuildEmblemSortFilter Stored(GuildData data) => data.GuildEmblemSortFilter;
    protected override void Store(GuildData data, GuildEmblemSortFilter model) => data.GuildEmblemSortFilter = model;
    protected override void Resort(GuildData data) => data.SortGuildEmblemIds();
    protected override void RefreshList(BaseCanvas ui) => ui.EmblemList.Refresh(true);
}
