using Platform.Graphs;
using Platform;
using Vorel;
using Vorel.Sort;

namespace Creation;

/// <summary>Item creation: the items the player can make from others, the compose panel, one request per chosen item.</summary>
public sealed class CreationManager : ScreenManager<CreationManager, CreationFSM, CreationData, CreationAsset, UI.UICanvas, CreationScene>
{
    public const string SceneName = "Creation";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Creation, Global.NavigationKey.Creation);

    protected override Behaviour SortMenu => Parts.UI.Sort;

    protected override void OnStandby()
    {
        Parts.State.Clear();
        Parts.Data.Clear();
    }

    protected override bool OnPrepare()
    {
        var parameter = SceneParameter.data.creation;
        Parts.State.Previous = parameter.previous;
        Parts.State.ReturnPrevious = parameter.returnPrevious;
        if (parameter.limited) Parts.Data.Sort.limited = true;
        parameter.Reset();
        return true;
    }
}

/// <summary>The screen root; a creation still being sent holds the next screen back until it is answered.</summary>
public sealed class CreationScene : SceneRoot, ISceneRootTerminated
{
    public bool IsTerminated { get; private set; }

    public void SetTerminated(bool value) => IsTerminated = value;

    public override void LoadStart()
    {
        base.LoadStart();
        // Each visit's leaving waits for its own creation.
        IsTerminated = false;
    }

    protected override void OnEnableChanged(bool value) { }
}

public sealed class CreationAsset : ScreenAsset
{
    public ItemTexture Items { get; } = new();

    public override void Clear() => Items.AllRelease();
}

public sealed class CreationData : ScreenData
{
    private Dictionary<int, Model.UserItem> _byId = [];

    public Model.UserItem[] UserItems { get; private set; } = [];
    public CreationSort Sort { get; private set; } = new();

    // By id through a map made with the list: each row of the list finds its stack, and a search from the front made that quadratic.
    public Model.UserItem? GetUserItem(int itemId) => _byId.GetValueOrDefault(itemId);

    public int[] SortItemIds() => UserItems.SortItemIds(Sort);

    public void SetUserItemList(Model.UserItemList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UserItems = list.user_items?.Where(s => s is not null).ToArray() ?? [];
        _byId = UserItemExtensions.HeldById(UserItems);
    }

    public void SetCreationSort(CreationSort sort) => Sort = sort ?? throw new ArgumentNullException(nameof(sort));

    public void Clear()
    {
        Sort.Clear();
        Sort.create = GameData.CreationSortCreate;
    }
}

/// <summary>The creation graph's variables.</summary>
public sealed class CreationFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> ComposeVar = new("compose");
    private static readonly GraphVar<int> ItemIdVar = new("item_id");
    private static readonly GraphVar<int> QuantityVar = new("quantity");
    private static readonly GraphVar<int> PreviousVar = new("previous");
    private static readonly GraphVar<int> ReturnPreviousVar = new("return_previous");

    public bool Compose { get => Get(ComposeVar); set => Set(ComposeVar, value); }
    public int ItemId { get => Get(ItemIdVar); set => Set(ItemIdVar, value); }
    public int Quantity { get => Get(QuantityVar); set => Set(QuantityVar, value); }

    public SceneSendKey Previous
    {
        get => (SceneSendKey)Get(PreviousVar);
        set => Set(PreviousVar, (int)value);
    }

    public SceneSendKey ReturnPrevious
    {
        get => (SceneSendKey)Get(ReturnPreviousVar);
        set => Set(ReturnPreviousVar, (int)value);
    }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";

    public void Clear()
    {
        ItemId = 0;
        Quantity = 0;
        Compose = false;
    }
}
