/*
 * Holds the item screen's manager and what it keeps between steps: assets, stacks and state.
 * OnPrepare moves the opening parameters into the data and state, and SetItemList then takes the
 * server's reply. UpdatesSortUserItems reduces the stacks to an ordered list of ids, and
 * FindUserItem leads from such an id back to its stack, so the list widgets need to hold ids only.
 */
using Platform.Graphs;
using Platform;
using Vorel;
using Vorel.Sort;

namespace ItemEngine;

/// <summary>The item list: the player's stacks as rows or a grid of icons, narrowed by a filter; each offers its item's action.</summary>
public sealed class ItemManager : ScreenManager<ItemManager, ItemFSM, ItemData, ItemAsset, UI.UICanvas, ItemScene>
{
    public const string SceneName = "Item";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Item, Global.NavigationKey.Item);

    protected override Behaviour SortMenu => Parts.UI.Sort;

    protected override void OnStandby()
    {
        // This also wipes the target ids and the previous key, so it has to come before OnPrepare
        // fills them.
        Parts.Data.Clear();
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        var parameter = SceneParameter.data.item;
        Parts.Data.TargetItemIds = parameter.itemIds ?? [];
        Parts.State.PreviousKey = parameter.previous;
        // Reset comes after the values are read, so that the next opening does not inherit this
        // one's target ids or way back.
        parameter.Reset();
        return true;
    }
}

public sealed class ItemScene : SceneRoot
{
    protected override void OnEnableChanged(bool value) { }
}

public sealed class ItemAsset : ScreenAsset
{
    public ItemTexture Items { get; } = new();

    public override void Clear() => Items.AllRelease();
}

/// <summary>The stacks of the last reply and what of them is shown.</summary>
public sealed class ItemData : ScreenData
{
    /// <summary>
    /// Maps an item_id to its index in UserItems, so the two must be replaced together.
    /// </summary>
    private readonly Dictionary<int, int> _itemMap = [];

    public Model.UserItem[] UserItems { get; private set; } = [];
    public ItemSort Sort { get; set; } = new();
    public int[] TargetItemIds { get; set; } = [];
    /// <summary>
    /// The result of the last UpdatesSortUserItems; a new reply alone does not change it.
    /// </summary>
    public int[] ItemSortIds { get; private set; } = [];

    public void SetItemList(Model.UserItemList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UserItems = list.user_items?.Where(s => s is not null).ToArray() ?? [];
        // The whole map at once: filled one miss at a time, each miss searched the stacks from the front.
        _itemMap.Clear();
        // TryAdd keeps the first stack of a repeated id: ids 5, 7, 5 give 5 -> 0 and 7 -> 1.
        for (var i = 0; i < UserItems.Length; i++) _itemMap.TryAdd(UserItems[i].item_id, i);
    }

    public int[] UpdatesSortUserItems()
    {
        IEnumerable<Model.UserItem> stacks = UserItems;
        // No target ids means no narrowing, not an empty list.
        if (TargetItemIds.Length > 0)
        {
            var targets = TargetItemIds.ToHashSet();
            stacks = stacks.Where(s => targets.Contains(s.item_id));
        }
        ItemSortIds = stacks.SortItemIds(Sort);
        return ItemSortIds;
    }

    /// <summary>
    /// Null for an id without a stack, which callers must expect.
    /// </summary>
    public Model.UserItem? FindUserItem(int itemId) =>
        _itemMap.TryGetValue(itemId, out var index) && index < UserItems.Length ? UserItems[index] : null;

    public void Clear()
    {
        UserItems = [];
        TargetItemIds = [];
        _itemMap.Clear();
        // The sort is cleared first, then the saved show-empty switch is put back on top.
        Sort.Clear();
        Sort.filter = ItemSort.Filter.None;
        Sort.empty = GameData.ItemSortEmpty;
    }
}

public sealed class ItemFSM : ScreenGraphState
{
    private static readonly GraphVar<int> PreviousKeyVar = new("previous_key");

    public SceneSendKey PreviousKey
    {
        get => (SceneSendKey)Get(PreviousKeyVar);
        // Kept as an int because the graph variable is one; the getter casts it back.
        set => Set(PreviousKeyVar, (int)value);
    }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void Clear() => PreviousKey = SceneSendKey.None;
}
