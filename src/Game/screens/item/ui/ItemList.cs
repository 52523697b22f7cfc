/*
 * Draws the item list, its grid view and the sort panel, and runs an item's action. ItemList.Setup
 * has the data sort its ids and rebuilds the pooled scroll, which asks GetItemCount, GetItemType
 * and GetListItem for what is in view. Rows and grid icons look their stack up by id and take
 * their action from ItemStackAction. Icons load in the background, so each widget retries in
 * Update until its picture is there. A confirmed sort comes back through ItemSortPanel.MenuClose,
 * which runs Setup again.
 */
using System.Globalization;
using Global;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.Sort.UI;

namespace ItemEngine.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private ItemList _itemList = null!;
    [SerializeField, Required] private ItemSortPanel _itemSort = null!;

    public ItemList List => _itemList;
    public ItemSortPanel Sort => _itemSort;
    public bool IsActive => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>
/// The shown stacks as rows or as lines of icons in the pooled list: only the rows in view exist, named "Row" and their
/// place in the list, filled by index from the ids sorted once per change. The view mode and the show-empty switch are
/// saved on the device.
/// </summary>
public sealed class ItemList : Behaviour, IContentFiller
{
    private const int RowType = 0;
    private const int LineType = 1;

    [SerializeField, Required] private ListScrollRect _scroll = null!;
    [SerializeField, Required] private ItemListParts _listParts = null!;
    [SerializeField, Required] private ItemGridParts _gridParts = null!;
    [SerializeField, Required] private GameObject _dragObject = null!;
    [SerializeField, Required] private GameObject _emptyObject = null!;
    [SerializeField, Required] private Image _gridButton = null!;

    /// <summary>The view-mode button's pictures: 0 in row mode, 1 in grid mode.</summary>
    [SerializeField, Required] private Sprite[] _gridSprite = [];
    [SerializeField, Required] private Button _makeButton = null!;
    [SerializeField, Required] private Button _sortButton = null!;

    /// <summary>
    /// The ids in shown order, replaced by Setup and Refresh. GetListItem turns each into its stack
    /// only when a row is filled, so new counts need no new ids.
    /// </summary>
    private int[] _ids = [];
    /// <summary>
    /// The view mode of the last Setup. The count, the item type and the rows all read this copy
    /// and not the saved setting, so they agree with each other until the next rebuild.
    /// </summary>
    private bool _grid;

    public ListScrollRect Scroll => _scroll;

    public IReadOnlyList<ItemListParts> Rows => Shown<ItemListParts>(RowType);
    public IReadOnlyList<ItemGridParts> Lines => Shown<ItemGridParts>(LineType);
    public bool EmptyShown => _emptyObject.ActiveSelf;
    public Sprite? GridButtonShown => _gridButton.Sprite;

    /// <summary>
    /// Taken from the grid template's icon count, and at least 1, so the divisions in GetItemCount
    /// cannot divide by zero.
    /// </summary>
    private int PerLine => Math.Max(1, _gridParts.Icons.Count);

    /// <summary>
    /// Filters by item type before GetComponent, because row and line objects carry different
    /// components, and sorts by index to give list order.
    /// </summary>
    private List<T> Shown<T>(int type) where T : Component =>
        [.. _scroll.VisibleObjs.Where(v => v.itemType == type && v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<T>()!)];

    protected override void Awake()
    {
        // Both parts are templates that GetListItem instantiates, so they are hidden themselves.
        _listParts.SetActive(false);
        _gridParts.SetActive(false);
        _gridButton.GetComponent<Button>()?.OnClick.AddListener(ChangeGrid);
        _makeButton.OnClick.AddListener(ChangeMake);
        _sortButton.OnClick.AddListener(OpenSort);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Gives the navigation title and description for a filter; a filter without its own entry,
    /// such as None, gets the general item list text.
    /// </summary>
    public static (string Main, string Sub) PathName(ItemSort.Filter filter) => filter switch
    {
        ItemSort.Filter.Stone => ("改造素材", "所有している改造素材を確認できます。"),
        ItemSort.Filter.Key => ("鍵", "所有している鍵を確認できます。"),
        ItemSort.Filter.Slate => ("設計図", "所有している極弐改造素材を確認できます。"),
        ItemSort.Filter.Etc => ("その他", "所有しているその他アイテムを確認できます。"),
        _ => ("アイテム一覧", "所有アイテムの確認ができます。"),
    };

    public static void SetPathName(ItemSort sort)
    {
        var (main, sub) = PathName(sort.filter);
        Global.Manager.SetNavigation(NavigationKey.Item, Global.UI.Navigation.Width.Short, main, sub);
    }

    /// <summary>Sorts the stacks again and shows them from the top.</summary>
    public void Setup()
    {
        // Without the screen's data nothing is touched, so the list keeps what it was showing.
        if (ItemManager.Data is not { } data) return;
        SetGridSprite(GameData.ItemGridView);
        SetPathName(data.Sort);
        // The ids and the view mode are both set before the rebuild, since the scroll's count and
        // item types are worked out from them.
        _ids = data.UpdatesSortUserItems();
        _grid = GameData.ItemGridView;
        _emptyObject.SetActive(_ids.Length == 0);
        _dragObject.SetActive(_ids.Length > 0);
        _scroll.StopMovement();
        _scroll.RebuildWhenShown();
    }

    /// <summary>New counts for the same order: the rows in view are filled again where they are.</summary>
    public void Refresh()
    {
        if (ItemManager.Data is not { } data) return;
        SetPathName(data.Sort);
        // Takes the order of the last sort instead of sorting again, so a row does not move under
        // the player when its count changes.
        _ids = data.ItemSortIds;
        // A scroll that is already initialised only refills its rows; one that is not has nothing
        // to refill and needs a full build.
        if (_scroll.Initialized) _scroll.MarkForRefresh = true;
        else _scroll.RebuildWhenShown();
    }

    private void SetGridSprite(bool grid)
    {
        var index = grid ? 1 : 0;
        // With no sprite for the mode, the button keeps the picture it has.
        if (index >= _gridSprite.Length || _gridSprite[index] is not { } sprite) return;
        _gridButton.Sprite = sprite;
        _gridButton.SetNativeSize();
    }

    /// <summary>
    /// In grid mode this counts lines, rounded up so that a partly filled last line still exists:
    /// 10 ids at 4 per line give (10 + 3) / 4 = 3, and no ids give 0.
    /// </summary>
    public int GetItemCount() => _grid ? (_ids.Length + PerLine - 1) / PerLine : _ids.Length;

    public int GetItemType(int index) => _grid ? LineType : RowType;

    /// <summary>
    /// Fills the row or line at an index, reusing obj when the scroll offers one. The item type
    /// picks both the template and the component to fill, so a reused object must be of the same
    /// type.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        obj ??= _scroll.InstantiateContent(itemType == LineType ? _gridParts.GameObject : _listParts.GameObject);
        // The name follows the index on reuse too, so it gives the current place and not the one
        // the object was created for.
        obj.Name = "Row" + index.ToString(CultureInfo.InvariantCulture);
        var data = ItemManager.Data;
        if (itemType == LineType)
        {
            var line = obj.GetComponent<ItemGridParts>()!;
            for (var k = 0; k < line.Icons.Count; k++)
            {
                var at = index * PerLine + k;
                var stack = at < _ids.Length ? data?.FindUserItem(_ids[at]) : null;
                // Icons past the last id, or whose id has no stack, are hidden; on a reused line
                // they could otherwise show an earlier item.
                line.Icons[k].SetActive(stack is not null);
                if (stack is not null) line.Icons[k].Setup(stack);
            }
        }
        else if (index < _ids.Length && data?.FindUserItem(_ids[index]) is { } stack)
            obj.GetComponent<ItemListParts>()!.Setup(stack);
        return obj;
    }

    public void ChangeGrid()
    {
        // The setting is flipped first because Setup reads it for the button picture and the view
        // mode.
        GameData.ItemGridView = !GameData.ItemGridView;
        Setup();
    }

    /// <summary>Item creation, whose back returns here with the key this list was opened with.</summary>
    public static void ChangeMake()
    {
        // The way back is written before the event is sent, so it is in place when the creation
        // screen opens.
        SceneParameter.data.creation.previous = SceneSendKey.Item;
        SceneParameter.data.creation.returnPrevious = ItemManager.State?.PreviousKey ?? SceneSendKey.None;
        Vorel.SceneManager.TrySendEvent(SceneSendKey.Creation);
    }

    public void OpenSort() => ItemManager.UI?.Sort.SetActive(true);
}

/// <summary>What a stack offers: a consumable item is used at the smithy, a linked one follows its link.</summary>
public static class ItemStackAction
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public enum Kind
    {
        None,
        Use,
        Move,
    }

    /// <summary>
    /// A consumable item is used even if it also has a link; the link counts only for the others. A
    /// missing item, or one with neither, offers nothing.
    /// </summary>
    public static Kind Of(Model.Item? item) =>
        item is null ? Kind.None : item.consumable ? Kind.Use : !string.IsNullOrEmpty(item.link_to) ? Kind.Move : Kind.None;

    public static void SetUseItem(int id)
    {
        // The smithy's parameters are filled in before the scene event: what to work on, and the
        // item list as the screen to return to.
        var smithy = SceneParameter.data.smithy;
        smithy.previous = SceneSendKey.Item;
        smithy.contentType = Smithy.WorkType.Item;
        smithy.contentId = id;
        Vorel.SceneManager.TrySendEvent(SceneSendKey.Smithy);
    }

    public static void SetUseMove(string? linkTo) => Vorel.LinkTo.LinkManager.Action(linkTo, CustomKeyFunc);

    /// <summary>The gacha opened from an item returns to the item list.</summary>
    public static bool CustomKeyFunc(SceneSendKey key)
    {
        // Only this key records a way back; for the others the parameters stay as they are. The
        // result is true in either case.
        if (key == SceneSendKey.Radaduzo) SceneParameter.data.gacha.previous = SceneSendKey.Item;
        return true;
    }

    /// <summary>Shows the cached icon once it has loaded; true once shown.</summary>
    public static bool UpdateIcon(Image icon, ItemTexture cache, int itemId)
    {
        // The Enabled flag also serves as "already placed", which makes the call cheap to repeat
        // each frame. Whoever changes the item must switch the icon off first, or the old picture
        // stays. An id below 1 is not looked up.
        if (icon.Enabled || itemId < 1) return icon.Enabled;
        // Both a completed load and a usable sprite are needed; until then the answer is false and
        // the caller tries again.
        if (cache.GetIcon(itemId) is not { complete: true } handle || handle.TryGetSprite(false) is not { } sprite) return false;
        icon.Sprite = sprite;
        icon.Enabled = true;
        return true;
    }
}

/// <summary>One row: icon, name, description, count and the item's action.</summary>
public sealed class ItemListParts : Behaviour
{
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required] private Text _itemName = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required, DistanceField] private Text _itemCount = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private Text _buttonLabel = null!;

    private Action<int>? _clickAction;
    private ItemTexture? _cache;
    /// <summary>
    /// The button's own colour, remembered at the first Setup. A reused row may be grey at the next
    /// one, so the colour must not be read again then.
    /// </summary>
    private Color? _buttonColor;

    public int ItemId { get; private set; }
    public string LinkTo { get; private set; } = "";
    public string CountShown => _itemCount.Value;
    public string NameShown => _itemName.Value;
    public bool ButtonShown => _buttonEvent.GameObject.ActiveSelf;
    public bool ButtonForbidden => _buttonEvent.Taboo;

    protected override void Awake() => _buttonEvent.OnClick.AddListener(OnButton);

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// The item screen's form: icons come from the screen's own cache and the count is shown
    /// unreworded.
    /// </summary>
    public void Setup(Model.UserItem stack) => Setup(stack, ItemManager.Asset?.Items, null);

    /// <summary>The shared form: the count text may be reworded; the icon comes from <paramref name="cache"/>.</summary>
    public void Setup(Model.UserItem stack, ItemTexture? cache, Func<string, string>? processingQuantityText)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ItemId = stack.item_id;
        // Groups thousands: 1234 becomes "1,234" and 0 stays "0".
        var count = stack.quantity.ToString("#,0", CultureInfo.InvariantCulture);
        _itemCount.Value = processingQuantityText?.Invoke(count) ?? count;
        // The item's master data may be missing; the row then shows its count with an empty name
        // and description, and no button.
        var item = stack.TryGetItem();
        _itemName.Value = item?.name ?? "";
        _description.Value = item?.description ?? "";
        // Switched off first, so a reused row does not show the last item's icon while the new one
        // loads, and so UpdateIcon does not take it as done.
        _itemIcon.Enabled = false;
        _cache = cache;
        cache?.LoadIcon(ItemId, false, false);
        // An icon already in the cache shows at once; otherwise Update keeps trying.
        if (cache is not null) ItemStackAction.UpdateIcon(_itemIcon, cache, ItemId);
        LinkTo = item?.link_to ?? "";
        var kind = ItemStackAction.Of(item);
        _buttonEvent.GameObject.SetActive(kind != ItemStackAction.Kind.None);
        // Only using needs stock. At quantity 0 a consumable item's button is forbidden and grey,
        // while a linked item can still be followed, which is how the player gets more.
        _buttonEvent.SetTaboo(kind == ItemStackAction.Kind.Use && stack.quantity < 1);
        if (_buttonEvent.TargetGraphic is { } look)
        {
            _buttonColor ??= look.Color;
            look.Color = kind == ItemStackAction.Kind.Use && stack.quantity < 1 ? ItemStackAction.Grey : _buttonColor.Value;
        }
        _buttonLabel.Value = kind == ItemStackAction.Kind.Use ? "使用" : "入手先";
        // The link action reads LinkTo when pressed, so it follows whatever item the row holds at
        // that moment.
        _clickAction = kind switch
        {
            ItemStackAction.Kind.Use => ItemStackAction.SetUseItem,
            ItemStackAction.Kind.Move => _ => ItemStackAction.SetUseMove(LinkTo),
            _ => null,
        };
    }

    protected override void Update()
    {
        // Repeats the attempt each frame; once the icon is on, UpdateIcon returns at its first
        // check.
        if (_cache is not null) ItemStackAction.UpdateIcon(_itemIcon, _cache, ItemId);
    }

    /// <summary>
    /// Does nothing before the first Setup or for an item without an action.
    /// </summary>
    public void OnButton() => _clickAction?.Invoke(ItemId);
}

/// <summary>One line of icons in the grid view.</summary>
public sealed class ItemGridParts : Behaviour
{
    [SerializeField, Required] private ItemGridIcon[] _icons = [];

    /// <summary>
    /// The number of icons on the template also decides how many ids ItemList puts on one line.
    /// </summary>
    public IReadOnlyList<ItemGridIcon> Icons => _icons;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class ItemGridIcon : Behaviour
{
    [SerializeField, Required] private Image _itemBox = null!;
    [SerializeField, Required] private Image _itemIcon = null!;
    [SerializeField, Required, DistanceField] private Text _itemCount = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _button = null!;

    private Action<int>? _clickAction;

    public int ItemId { get; private set; }
    public string CountShown => _itemCount.Value;

    protected override void Awake() => _button.OnClick.AddListener(OnButton);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.UserItem stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ItemId = stack.item_id;
        // Written without thousands separators, unlike the row view: 1234 stays "1234".
        _itemCount.Value = stack.quantity.ToString(CultureInfo.InvariantCulture);
        // An empty stack is greyed whatever its action, count, icon and box alike; the row view
        // greys only the button of a consumable item.
        var tint = stack.quantity < 1 ? ItemStackAction.Grey : Color.White;
        _itemCount.Color = tint;
        _itemIcon.Color = tint;
        _itemBox.Color = tint;
        // Off until the new icon has loaded, for the same reason as in the row: icons are reused
        // and UpdateIcon takes an enabled one as finished.
        _itemIcon.Enabled = false;
        ItemManager.Asset?.Items.LoadIcon(ItemId, false, false);
        var item = stack.TryGetItem();
        var kind = ItemStackAction.Of(item);
        _button.SetTaboo(kind == ItemStackAction.Kind.Use && stack.quantity < 1);
        var link = item?.link_to ?? "";
        // The link is captured in a local for this stack, as the icon has no LinkTo property to
        // read later.
        _clickAction = kind switch
        {
            ItemStackAction.Kind.Use => ItemStackAction.SetUseItem,
            ItemStackAction.Kind.Move => _ => ItemStackAction.SetUseMove(link),
            _ => null,
        };
        // An item without an action stays visible in the grid and only stops taking presses,
        // whereas the row view hides its button.
        _button.Interactable = kind != ItemStackAction.Kind.None;
    }

    protected override void Update()
    {
        // The asset is asked for anew each frame, so nothing is attempted while the screen has
        // none.
        if (ItemManager.Asset is { } asset) ItemStackAction.UpdateIcon(_itemIcon, asset.Items, ItemId);
    }

    public void OnButton() => _clickAction?.Invoke(ItemId);
}

/// <summary>The item list's side of the shared item sort sheet: its own sort handed in, a confirmed one kept and applied.</summary>
public sealed class ItemSortPanel : Behaviour
{
    [SerializeField, Required] private ItemSortSheet _sheet = null!;

    public ItemSortSheet Sheet => _sheet;
    public ItemMenu Menu => _sheet.Menu;
    public bool IsActive => _sheet.IsActive;
    public IReadOnlyList<SelectItem> SelectItems => _sheet.SelectItems;
    public Platform.Rendering.Sprite? EmptyShown => _sheet.EmptyShown;
    public Platform.Rendering.Sprite?[] EmptySprites => _sheet.EmptySprites;

    /// <summary>The sheet's pictures, loaded with the screen.</summary>
    public System.Collections.IEnumerator LoadPictures() => _sheet.LoadPictures();

    public void SetActive(bool value)
    {
        // Hiding needs no data, but opening does: the sheet is given the current sort and
        // MenuClose as its answer, and without data the call does nothing.
        if (!value) _sheet.Hide();
        else if (ItemManager.Data is { } data) _sheet.Open(data.Sort, MenuClose);
    }

    /// <summary>OK: the switch saved, the sort kept and the list rebuilt; cancel changes nothing; then the sheet hides.</summary>
    public void MenuClose(ItemSort? sort)
    {
        // An answer that comes while the sheet is not answerable is dropped whole: nothing is
        // saved and Close is not called.
        if (!_sheet.Answerable) return;
        if (sort is not null && ItemManager.Data is { } data)
        {
            // Saved as a device setting as well, because ItemData.Clear reads the switch back from
            // there when the screen starts over.
            GameData.ItemSortEmpty = sort.empty;
            // Must be in place before the list's Setup, which sorts by data.Sort and takes the
            // navigation text from its filter.
            data.Sort = sort;
            ItemManager.UI?.List.Setup();
        }
        _sheet.Close();
    }
}
