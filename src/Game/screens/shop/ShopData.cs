using System.Globalization;
using Platform;
using Vorel;

namespace ShopEngine;

/// <summary>
/// What the shop received during one visit (the portal's top, a category's shops, one shop's item sets) and the
/// questions its widgets ask: how much of a currency the player owns, which shop an id names, how long the secret
/// sale still runs. Times run on the one server clock.
/// </summary>
public sealed class ShopData : ScreenData
{
    public const int Ruby = 2000, Emerald = 2001, Medal = 2002, Diamond = 2003;

    private readonly List<ShopItem> _shopItems = [];
    private readonly List<CollectionEngine.UnitData> _sliceWeapons = [];
    private readonly Dictionary<int, Model.UserWeapon> _userWeapons = [];
    private readonly Dictionary<int, Model.LockedVoiceCount> _lockedVoices = [];
    private long _shopTopLoadTime;

    /// <summary>The rows of the photo and voice girl lists: rank bars or kana labels, and rows of up to five girls.</summary>
    public IReadOnlyList<CollectionEngine.UnitData> SliceWeapons => _sliceWeapons;

    /// <summary>The player's girls by the base of their master weapon.</summary>
    public IReadOnlyDictionary<int, Model.UserWeapon> UserWeapons => _userWeapons;

    /// <summary>Her voices still locked, by base.</summary>
    public IReadOnlyDictionary<int, Model.LockedVoiceCount> LockedVoices => _lockedVoices;

    /// <summary>The girl lists' order and filter; a fresh one each time a list is shown.</summary>
    public CollectionEngine.WeaponSearch WeaponSearch { get; set; } = new();

    /// <summary>What the screen that opened the shop asked for: a shop, a category, where leaving returns and the guild's record to restore.</summary>
    public (int ShopId, int CategoryId, SceneSendKey Previous, GuildParameter? PreviousGuild) Opened { get; private set; }

    public void Open(ShopParameter p) => Opened = (Math.Max(0, p.shopId), Math.Max(0, p.shopCategoryId), p.previous, p.previousGuild);

    public IReadOnlyList<ShopItem> ShopItems => _shopItems;
    public Model.ShopTop? ShopTop { get; private set; }
    public Model.ShopList? ShopList { get; private set; }
    public Model.UserShopItemSetList? ItemList { get; private set; }

    public void SetShopTop(Model.ShopTop shopTop)
    {
        ShopTop = shopTop;
        _shopTopLoadTime = ServerClock.UnixNow;
    }

    public void SetShopList(Model.ShopList list) => ShopList = list;

    /// <summary>Keeps the item sets and puts the reply's shop in place of the listed one of its id (none is added).</summary>
    public void SetShopItem(Model.UserShopItemSetList list)
    {
        ItemList = list;
        if (ShopList?.shops is { } shops && list.shop is { } shop)
        {
            var at = Array.FindIndex(shops, s => s.id == shop.id);
            if (at >= 0) shops[at] = shop;
        }
        _shopItems.Clear();
        foreach (var set in list.user_shop_item_sets ?? []) _shopItems.Add(CreateShopItem(set));
        ShopItem.UpdateLoadTime();
    }

    public static ShopItem CreateShopItem(Model.UserShopItemSet set) => new(set);

    public Model.Shop? GetShop(int shopId) =>
        ItemList?.shop is { } held && held.id == shopId ? held : ShopList?.shops?.FirstOrDefault(s => s.id == shopId);

    /// <summary>The player's amount of a currency (from the player record) or of an event item (from the item list; 0 when absent).</summary>
    public int ItemQuantity(int itemId) => itemId switch
    {
        Ruby => UserManager.Ruby,
        Emerald => UserManager.Emerald,
        Medal => UserManager.Medal,
        Diamond => UserManager.Diamond,
        _ => ItemList?.event_item_quantities?.FirstOrDefault(q => q.item_id == itemId)?.quantity ?? 0,
    };

    /// <summary>Whole seconds the secret sale still runs: 0 without a top record, without a sale or once it ended.</summary>
    public int SaleTimeLeft
    {
        get
        {
            if (ShopTop is not { secret_shop_sale: true, secret_shop_sale_time_left: >= 1 } top) return 0;
            return (int)Math.Max(0, top.secret_shop_sale_time_left - (ServerClock.UnixNow - _shopTopLoadTime));
        }
    }

    /// <summary>Keeps the girls by base; a later girl of one base replaces an earlier one.</summary>
    public void SetUserWeapon(IEnumerable<Model.UserWeapon?>? weapons)
    {
        _userWeapons.Clear();
        foreach (var w in weapons ?? [])
        {
            if (w is null) continue;
            if (w.TryGetWeapon() is { } weapon) _userWeapons[weapon.base_id] = w;
            else Log.Warning($"Shop: girl {w.id} names no master weapon {w.weapon_id}; not listed");
        }
    }

    public Model.UserWeapon? GetUserWeapon(Model.Weapon weapon) => GetUserWeapon(weapon.base_id);

    public Model.UserWeapon? GetUserWeapon(int baseId) => _userWeapons.GetValueOrDefault(baseId);

    public void SetLockedVoices(IEnumerable<Model.LockedVoiceCount?>? counts)
    {
        _lockedVoices.Clear();
        foreach (var c in counts ?? [])
            if (c is not null) _lockedVoices[c.weapon_base_id] = c;
    }

    public Model.LockedVoiceCount? GetLockedVoice(Model.Weapon weapon) => _lockedVoices.GetValueOrDefault(weapon.base_id);

    public void CreateSortWeaponBaseSet(bool inWarehouse) => CreateSortWeaponBaseSet(MasterData.Weapons ?? [], inWarehouse);

    /// <summary>One set per owned girl, ordered by the search and cut into rows of five under rank bars or kana labels.</summary>
    public void CreateSortWeaponBaseSet(IEnumerable<Model.Weapon?> masterWeapons, bool inWarehouse) =>
        CollectionEngine.CollectionData.SliceRows(_sliceWeapons, masterWeapons, _userWeapons.ContainsKey, WeaponSearch, _userWeapons, inWarehouse, "Shop");

    public void ClearWeaponSearch() => WeaponSearch = new CollectionEngine.WeaponSearch();

    public void ResetShop()
    {
        _shopItems.Clear();
        _userWeapons.Clear();
        _lockedVoices.Clear();
        _sliceWeapons.Clear();
    }

    public void Clear()
    {
        ResetShop();
        ClearWeaponSearch();
        (ShopTop, ShopList, ItemList) = (null, null, null);
        ShopItem.ClearLoadTime();
    }

    public const string SaleDays = "{0:D1}<size=80%>日</size>{1:D1}<size=80%>時間</size>";
    public const string SaleHours = "{0:D1}<size=80%>時間</size>{1:D2}<size=80%>分</size>";
    public const string SaleMinutes = "{0:D1}<size=80%>分</size>{1:D2}<size=80%>秒</size>";

    /// <summary>"5日2時間" from 100 hours on, "1時間40分" from 100 minutes on, else "99分59秒"; the units smaller.</summary>
    public static string SaleText(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToSaleView(SaleDays, SaleHours, SaleMinutes);

    /// <summary>The header's countdown: hours including whole days, "122:00:00".</summary>
    public static string SaleHeader(int seconds) => TimeSpan.FromSeconds(Math.Max(0, seconds)).ToStringView();
}

/// <summary>One item set on sale, flattened from the server's record, with the rules of buying it.</summary>
public sealed class ShopItem
{
    private sealed class RunState
    {
        public long ItemLoadTime;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>When the current item list was stored (server clock, Unix seconds); 0 when no list is timed.</summary>
    public static long ItemLoadTime => Run.Value.ItemLoadTime;

    public static void UpdateLoadTime() => Run.Value.ItemLoadTime = ServerClock.UnixNow;

    public static void ClearLoadTime() => Run.Value.ItemLoadTime = 0;

    public ShopItem(Model.UserShopItemSet u)
    {
        var s = u.shop_item_set ?? new Model.ShopItemSet();
        ItemId = s.id;
        ItemName = s.name ?? "";
        IconId = s.texture_id;
        IconName = "item_" + s.texture_id.ToString(CultureInfo.InvariantCulture);
        Description = s.description ?? "";
        PopupMessage = s.popup_message ?? "";
        WeaponId = s.weapon_id;
        WeaponMature = u.user_weapon_mature;
        JobId = s.job_id;
        StockQuantity = s.has_buy_limit ? u.rest_count : -1;
        PosessionRestCount = u.posession_rest_count;
        TradeItemId = s.currency_item?.id ?? -1;
        TradeItemName = s.currency_item?.name;
        TradeQuantity = s.price;
        BaseQuantity = s.before_price;
        SaleTimeLeft = s.time_limited ? s.time_left : -1;
        SpanText = s.span_text ?? "";
        Available = u.available;
        OnSale = s.sale;
        IsNew = s.is_new;
        Button = s.button_type ?? "";
        SortOrder = s.sort_order;
        Advertise = s.image_url ?? "";
        AdditionalTexture = s.additional_texture_name ?? "";
        BuyErrorMessage = u.buy_error_message ?? "";
        OpenReConfirm = s.need_confirm;
        IsCostumeItem = u.is_costume_item;
        IsCostumeOpened = u.is_costume_opened;
        CostumeItemQuantity = u.costume_item_quantity;
        IsCostumeConfirme = u.need_buy_confirm;
        ConfirmText = u.buy_confirm_text ?? "";
        ConfirmThreshold = u.buy_confirm_threshold;
    }

    public int ItemId { get; }
    public string ItemName { get; }
    public int IconId { get; }
    public string IconName { get; }
    public string Description { get; }
    public string PopupMessage { get; }
    public int WeaponId { get; }
    public int WeaponMature { get; }
    public int JobId { get; }
    public int StockQuantity { get; }
    public int PosessionRestCount { get; }
    public int TradeItemId { get; }
    public string? TradeItemName { get; }
    public int TradeQuantity { get; }
    public int BaseQuantity { get; }
    public float SaleTimeLeft { get; }
    public string SpanText { get; }
    public bool Available { get; }
    public bool OnSale { get; }
    public bool IsNew { get; }
    public string Button { get; }
    public int SortOrder { get; }
    public string Advertise { get; }
    public string AdditionalTexture { get; }
    public string BuyErrorMessage { get; }
    public bool OpenReConfirm { get; }
    public bool IsCostumeItem { get; }
    public bool IsCostumeOpened { get; }
    public int CostumeItemQuantity { get; }
    public bool IsCostumeConfirme { get; }
    public string ConfirmText { get; }
    public int ConfirmThreshold { get; }

    public double DeltaLoadTime => ServerClock.UnixNow - ItemLoadTime;

    /// <summary>-1 untimed; 0 once the sale ended or while no list is timed; else the seconds still left.</summary>
    public float CurrentTimeLeft =>
        SaleTimeLeft < 0 ? -1 : ItemLoadTime <= 0 ? 0 : (float)Math.Max(0, SaleTimeLeft - DeltaLoadTime);

    public bool IsSale => CurrentTimeLeft != 0 && Available;
    public bool IsSaleNoQuantity => CurrentTimeLeft != 0 && StockQuantity != 0 && PosessionRestCount != 0;
    public bool IsPurchase => Button == "purchase";
    public bool IsPhoto => Button == "vorel";
    public bool IsVoice => Button == "voice";
    public bool TradeDiamond => TradeItemId == ShopData.Diamond;

    /// <summary>
    /// The most that may be chosen: the owned amount over the price, capped by the stock and the possession rest when
    /// they are 0 or more. A set priced 0 has no limit to divide out and sells none here.
    /// </summary>
    public int BuyLimit(int owned)
    {
        if (TradeQuantity <= 0) return 0;
        var limit = owned / TradeQuantity;
        if (StockQuantity >= 0) limit = Math.Min(limit, StockQuantity);
        if (PosessionRestCount >= 0) limit = Math.Min(limit, PosessionRestCount);
        return Math.Max(0, limit);
    }

    /// <summary>Whether the list darkens the set's button: the currency cannot pay one while it is on sale (photos, voices and free sets aside).</summary>
    public bool OutOfReach(int owned) =>
        !IsPhoto && !IsVoice && TradeQuantity > 0 && owned / TradeQuantity < 1
        && CurrentTimeLeft != 0 && StockQuantity != 0 && PosessionRestCount != 0;

    public enum Confirmation { None, Resource, Costume, Threshold }

    /// <summary>The one extra question a purchase of <paramref name="quantity"/> asks, the first rule that applies.</summary>
    public Confirmation ExtraConfirmation(int quantity) =>
        OpenReConfirm ? Confirmation.Resource
        : IsCostumeItem && IsCostumeConfirme ? Confirmation.Costume
        : ConfirmThreshold >= 1 && quantity >= ConfirmThreshold ? Confirmation.Threshold
        : Confirmation.None;
}
