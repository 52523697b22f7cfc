using Platform;

namespace CollectionEngine.UI;

/// <summary>
/// A weapon list's filter and sort menu: edits a copy of the list's setting and hands it back on closing (none on
/// cancel). It never hides itself; its host does. A menu names its sort buttons and its three-way switches.
/// </summary>
// Callers set the onClose hook and the closing controls call OnClose, as every filter menu names them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case")]
public abstract class WeaponFilterMenu<TSetting, TOrder> : FilterMenu
    where TSetting : WeaponFilterSetting<TSetting, TOrder>, new() where TOrder : struct, Enum
{
    private TSetting _setting = new();

    /// <summary>Told the edited copy on closing, none on cancel.</summary>
    public Action<TSetting?>? onClose;

    protected TSetting Setting => _setting;

    protected override HashSet<int> Elements => _setting.elements;
    protected override HashSet<int> Types => _setting.types;

    protected abstract (SortButton Button, TOrder Order)[] Sorts { get; }

    /// <summary>Each switch with its state (as its enumeration's number) and its press.</summary>
    protected abstract (StatusButton Button, int State, Action Press)[] Switches { get; }

    protected override void Awake()
    {
        base.Awake();
        foreach (var (button, _, press) in Switches) button.Button.OnClick.AddListener(() => press());
        foreach (var (button, order) in Sorts) button.Button.OnClick.AddListener(() => OnSort(order));
    }

    /// <summary>Edits a copy of the caller's setting; the caller sets <see cref="onClose"/> first.</summary>
    public void SetUp(TSetting setting)
    {
        _setting = setting.Copy();
        Show();
    }

    public override void Refresh()
    {
        base.Refresh();
        foreach (var (button, state, _) in Switches) button.Set(StateSprite(state), state);
        foreach (var (button, order) in Sorts)
        {
            var chosen = EqualityComparer<TOrder>.Default.Equals(_setting.order, order);
            button.Set(SortFrame(chosen), chosen ? 1 : 0);
        }
    }

    /// <summary>None (0), On (1), Off (2) and round again; anything else starts over at None.</summary>
    protected static int NextState(int value) => value switch
    {
        0 => 1,
        1 => 2,
        _ => 0,
    };

    /// <summary>The setting changed and shown.</summary>
    protected void Change(Action<TSetting> edit)
    {
        edit(_setting);
        Refresh();
    }

    public void OnSort(TOrder order)
    {
        _setting.order = order;
        Refresh();
    }

    public override void OnClose(bool reverse)
    {
        _setting.reverse = reverse;
        onClose?.Invoke(_setting);
    }

    public override void OnCancel() => onClose?.Invoke(null);
}
