using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace ShopEngine.UI;

/// <summary>The shop's root: shown once its graph has loaded the top, hidden in standby.</summary>
public sealed class ShopScene : GraphScreenRoot;

/// <summary>The shop's panels: the portal, a category's plates, a shop's item list with its currency header, and the quantity dialog.</summary>
public sealed class ShopView : Behaviour
{
    [SerializeField, Required] private PlateScroll _portal = null!;
    [SerializeField, Required] private PlateScroll _shops = null!;
    [SerializeField, Required] private ItemScroll _items = null!;
    [SerializeField, Required] private Text _header = null!;
    [SerializeField, Required] private ItemConfirm _confirm = null!;

    public PlateScroll Portal => _portal;
    public PlateScroll Shops => _shops;
    public ItemScroll Items => _items;
    public ItemConfirm Confirm => _confirm;
    public string Header => _header.Value;

    /// <summary>Names of the categories' signboards, for the plates drawn without their pictures.</summary>
    private static readonly Dictionary<string, string> CategoryNames = new()
    {
        ["shop_category_item"] = "アイテムショップ", ["shop_category_diamond"] = "ダイヤショップ", ["shop_category_event"] = "イベントショップ",
    };

    public static string CategoryName(Model.ShopCategory c) =>
        CategoryNames.GetValueOrDefault(c.texture_name ?? "") ?? (c.is_diamond ? "ダイヤショップ" : "ショップ");

    private void Show(Behaviour panel)
    {
        GameObject.SetActive(true);
        foreach (var p in new Behaviour[] { _portal, _shops, _items }) p.GameObject.SetActive(p == panel);
        _header.GameObject.SetActive(panel == _items);
    }

    /// <summary>The categories first, then the secret shops (their sale's time left under each).</summary>
    public void ShowPortal(ShopData data, State state)
    {
        Show(_portal);
        var plates = new List<PlateScroll.Entry>();
        foreach (var c in data.ShopTop?.shop_categories ?? [])
        {
            if (c is null) continue;
            var id = c.id;
            plates.Add(new(CategoryName(c), c.is_diamond ? "ダイヤで購入できます" : "", () => state.CategoryId = id));
        }
        var sale = data.SaleTimeLeft;
        foreach (var s in data.ShopTop?.secret_shops ?? [])
        {
            if (s is null) continue;
            var id = s.id;
            plates.Add(new(s.name ?? "", sale > 0 ? "セール残り " + ShopData.SaleText(sale) : "秘密のショップ", () => state.ShopId = id));
        }
        _portal.Setup(plates, reset: true);
    }

    public void ShowShops(ShopData data, State state)
    {
        Show(_shops);
        var plates = new List<PlateScroll.Entry>();
        foreach (var s in data.ShopList?.shops ?? [])
        {
            if (s is null) continue;
            var id = s.id;
            plates.Add(new(s.name ?? "", Counters(data, s), () => state.ShopId = id));
        }
        _shops.Setup(plates, reset: true);
    }

    public void ShowItems(ShopData data, State state, Model.Shop? shop, bool reset)
    {
        Show(_items);
        _header.Value = shop is null ? "" : Counters(data, shop);
        _items.Setup(data, state, reset);
    }

    /// <summary>The amounts the shop's header names, "ルビー ×1,250　メダル ×30".</summary>
    public static string Counters(ShopData data, Model.Shop shop) =>
        string.Join("　", (shop.item_quantities ?? []).Where(q => q is not null)
            .Select(q => CurrencyName(q!.item_id, q.description) + " ×" + data.ItemQuantity(q.item_id).ToString("#,0", CultureInfo.InvariantCulture)));

    public static string CurrencyName(int itemId, string? name) => itemId switch
    {
        ShopData.Ruby => "ルビー",
        ShopData.Emerald => "エメラルド",
        ShopData.Medal => "メダル",
        ShopData.Diamond => "ダイヤ",
        _ => string.IsNullOrEmpty(name) ? "アイテム" : name,
    };
}

/// <summary>A scrolling list of plates, each a name, a line under it and what a tap does: the portal's and a category's.</summary>
public sealed class PlateScroll : Behaviour, IContentFiller
{
    public sealed record Entry(string Name, string Line, Action Open);

    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField, Required] private GameObject _plate = null!;

    private IReadOnlyList<Entry> _entries = [];

    public IReadOnlyList<Entry> Entries => _entries;

    public IReadOnlyList<ShopPlate> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!.GetComponent<ShopPlate>()!)];

    protected override void Awake() => _plate.SetActive(false);

    public void Setup(IReadOnlyList<Entry> entries, bool reset)
    {
        _entries = entries;
        _plate.SetActive(false);
        if (reset) _scrollRect.StopMovement();
        _scrollRect.RebuildWhenShown();
    }

    public int GetItemCount() => _entries.Count;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _scrollRect.RowFor(obj, _plate, index);
        if (index < _entries.Count) row.GetComponent<ShopPlate>()!.Setup(_entries[index]);
        return row;
    }
}

/// <summary>One plate: its name and line; a tap opens what it names.</summary>
public sealed class ShopPlate : Behaviour
{
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _line = null!;
    [SerializeField, Required] private Button _button = null!;

    private PlateScroll.Entry? _entry;

    public string PlateName => _name.Value;
    public string Line => _line.Value;

    protected override void Awake() => _button.OnClick.AddListener(OnOpen);

    public void Setup(PlateScroll.Entry entry)
    {
        _entry = entry;
        _name.Value = entry.Name;
        _line.Value = entry.Line;
    }

    public void OnOpen() => _entry?.Open();
}
