using Platform.Graphs;
using Vorel;

namespace ShopEngine;

/// <summary>The shop: the portal's categories and secret shops, a category's shops, a shop's item sets and their purchase.</summary>
public sealed class ShopManager : ScreenManager<ShopManager, State, ShopData, ShopAsset, UI.ShopView, UI.ShopScene>
{
    public const string SceneName = "Shop";

    public static UI.ShopView? View => UI;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Shop, Global.NavigationKey.Shop);

    protected override void OnStandby()
    {
        Parts.Data.Clear();
        Parts.State.Reset();
    }
}

/// <summary>The shop's graph: the open category and shop, and the set the player asked to buy (0 for none).</summary>
public sealed class State : ScreenGraphState
{
    private static readonly GraphVar<int> CategoryIdVar = new("category_id");
    private static readonly GraphVar<int> ShopIdVar = new("shop_id");
    private static readonly GraphVar<int> ShopItemIdVar = new("shop_item_id");
    private static readonly GraphVar<bool> OpenPortalVar = new("open_portal");
    private static readonly GraphVar<bool> UnderShopVar = new("under_shop");

    public int CategoryId { get => Get(CategoryIdVar); set => Set(CategoryIdVar, value); }
    public int ShopId { get => Get(ShopIdVar); set => Set(ShopIdVar, value); }
    public int ShopItemId { get => Get(ShopItemIdVar); set => Set(ShopItemIdVar, value); }

    /// <summary>Whether this visit showed the portal: backing out of a list then returns to it instead of leaving.</summary>
    public bool OpenPortal { get => Get(OpenPortalVar); set => Set(OpenPortalVar, value); }

    /// <summary>Which side the portal shows: the secret shops (true) or the categories; kept for the visit.</summary>
    public bool UnderShop { get => Get(UnderShopVar); set => Set(UnderShopVar, value); }

    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";

    public string? Current => Owner?.CurrentRootStateName;

    public void Reset()
    {
        if (Owner is null) return;
        (CategoryId, ShopId, ShopItemId, OpenPortal, UnderShop) = (0, 0, 0, false, false);
    }
}

/// <summary>The shop's pictures: the item sets' icons by texture id, each held once for the visit.</summary>
public sealed class ShopAsset : ScreenAsset
{
    private readonly ShopItemIcons _icons = new();

    /// <summary>The set's icon (the item icon of its texture id); one use held until the shop clears.</summary>
    public RVorelTexture LoadShopItemIcon(int textureId) => _icons.Load(textureId);

    public int IconCount => _icons.textures.Count;

    public override void Clear() => _icons.AllRelease();

    private sealed class ShopItemIcons : PictureCache<int>
    {
        public RVorelTexture Load(int textureId) =>
            Load(textureId, id => Asset.ItemLoader.LoadRetainVorelTexture(new(Asset.ItemLoader.Type.Default, id), true), false);
    }
}
