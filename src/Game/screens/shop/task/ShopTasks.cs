using System.Collections;
using Global;
using Platform;
using Platform.Tweening;
using Vorel;

namespace ShopEngine.Task;

/// <summary>Base of the shop's tasks: each binds its own back action while it runs.</summary>
public abstract class ShopActionTask : ScreenTask<ShopManager>
{
    public const string Title = "ショップ";

    protected State State => Manager.Parts.State;

    protected ShopData Data => Manager.Parts.Data;

    protected UI.ShopView View => Manager.Parts.UI;

    protected ShopAsset Asset => Manager.Parts.Asset;

    protected static SceneParameter Params => SceneParameter.data;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Shop, OnBack);

    public virtual void OnBack() { }

    /// <summary>A level opened from the portal waits for its menu to slide away; none when the portal is not shown.</summary>
    protected Tween? HidePortal() =>
        View.PortalSide.GameObject.ActiveInHierarchy ? View.PortalSide.HideMenu(UI.ShopPortal.MenuSeconds) : null;

    /// <summary>
    /// Leaves the shop: a floating shop closes over the screen it stands on, which stays as it was; otherwise the screen
    /// that opened it is sent (home when none), the weapon house told it was left for the shop, the guild's record restored.
    /// </summary>
    public static void BackSendEvent()
    {
        var opened = ShopManager.Data?.Opened ?? default;
        if (ShopManager.Floating)
        {
            ShopManager.Scene?.SetEnable(false);
            FloatingSceneManager.CloseForeground(null);
            return;
        }
        switch (opened.Previous)
        {
            case SceneSendKey.WeaponHouse:
                // The weapon house opens again on the page that sent the player here.
                Params.weaponHouse.PreviousScene = WeaponHouse.WeaponHouseFSM.FromShop;
                break;
            case SceneSendKey.Guild when opened.PreviousGuild is { } guild:
                Params.guild = guild;
                break;
        }
        // The marriage sheet is an overlay, not a screen to send: without the floating stack below it the way out is home.
        ShellEvents.TrySendEvent(opened.Previous is SceneSendKey.None or SceneSendKey.MarriageRegistration ? SceneSendKey.Home : opened.Previous);
    }

    /// <summary>Keeps a purchase's amounts on the player record; a refused one ("error_reason") keeps nothing.</summary>
    public static bool ResultUpdate(Model.BuyResult result)
    {
        if (!string.IsNullOrEmpty(result.error_reason)) return false;
        UserManager.SetBuyResult(result);
        return true;
    }

    /// <summary>Keeps a photo's rubies and her new flags; a refused one keeps nothing.</summary>
    public static bool ResultUpdate(Model.BuyPictureResult result)
    {
        if (!string.IsNullOrEmpty(result.error_reason)) return false;
        UserManager.SetBuyPictureResult(result);
        if (result.user_weapon is { } girl) UserData.UpdateUserWeapons([girl]);
        return true;
    }

    /// <summary>Keeps a voice unlock's diamonds; a refused one keeps nothing.</summary>
    public static bool ResultUpdate(Model.WeaponVoiceUnlockResult result)
    {
        if (!string.IsNullOrEmpty(result.error_reason)) return false;
        UserManager.SetWeaponVoiceUnlockResult(result);
        return true;
    }
}

/// <summary>Fetches the portal's top; a shop or category named by the screen that opened the shop is opened at once.</summary>
public sealed class ActionLoad : ShopActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(ShopManager.Floating ? FloatingLoad() : ScreenLoad.FirstReply<Model.ShopTop>(this, Manager.Root, ApiCall.GetShopTop, Prepare));
    }

    // Floating, a load without its reply closes the shop over the screen it was opened on, which stays where it was.
    private IEnumerator FloatingLoad()
    {
        var wait = Replies.Wait<Model.ShopTop>(ApiCall.GetShopTop);
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            Manager.Root.SetEnable(false);
            EndAction(false);
            yield break;
        }
        yield return Prepare(wait.Value!);
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }

    private IEnumerator Prepare(Model.ShopTop top)
    {
        Data.SetShopTop(top);
        (State.CategoryId, State.ShopId, State.ShopItemId) = (Data.Opened.CategoryId, Data.Opened.ShopId, 0);
        State.OpenPortal = State.CategoryId == 0 && State.ShopId == 0;
        yield return Asset.LoadShopAsset();
        // The portal's pictures only for a visit that shows it: its base, the side's character and its background.
        var character = State.OpenPortal ? UI.ShopPortal.PickCharacter(Data, State.UnderShop) : null;
        if (State.OpenPortal)
        {
            yield return Asset.LoadPortalBase();
            yield return UI.ShopPortal.LoadIllustration(Asset, character, State.UnderShop);
            yield return Asset.LoadBackground(UI.ShopPortal.BackgroundName(Data, State.UnderShop));
        }
        yield return Asset.LoadSignboard([.. (top.shop_categories ?? []).Select(c => c?.texture_name), .. (top.secret_shops ?? []).Select(s => s?.texture_name)]);
        yield return Asset.LoadAdditional([.. (top.shop_categories ?? []).Select(c => c?.additional_texture_name), .. (top.secret_shops ?? []).Select(s => s?.additional_texture_name)]);
        // A visit that opens on the portal is greeted by the side's character; a switch of side greets again.
        if (State.OpenPortal) View.PortalSide.Greet(character);
        // Floating, the chrome stays as the screen below laid it out.
        if (!ShopManager.Floating) Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        yield break;
    }
}

/// <summary>The portal: the categories and the secret shops; back leaves the shop.</summary>
public sealed class ActionPortal : ShopActionTask
{
    public const string Subtitle = "アイテムの購入・交換ができます。";

    protected override void OnExecute()
    {
        base.OnExecute();
        State.OpenPortal = true;
        RunNow(Show());
    }

    // Back from a list the side's background is the one shown before it: the two swap places without a read.
    private IEnumerator Show()
    {
        var background = UI.ShopPortal.BackgroundName(Data, State.UnderShop);
        yield return Asset.LoadBackground(background);
        Global.Manager.SetNavigation(NavigationKey.Shop, Global.UI.Navigation.Width.Long, Title, Subtitle);
        // The portal names no event items: a ticker still showing a shop's fades away.
        View.SwitchItem.Setup([]);
        View.ShowPortal(Data, State);
        View.SetBackground(Asset.GetBackground(background));
        View.PortalSide.EnterMenu();
        UI.ShopPortal.PlaySideMusic(Data, State.UnderShop);
        Global.Manager.SetBackButton(BackButtonKey.Shop, ButtonPosition.Top, false);
        // No cell shows an advert here: the next shop's sets download theirs anew.
        Asset.UnloadAdvertise();
        // The background comes up once the menu has come in.
        while (View.PortalSide.MenuMoving) yield return null;
        View.EnableBackground(true);
    }

    public override void OnBack() => BackSendEvent();
}

/// <summary>A category's shops, fetched each time it is opened; back returns to the portal.</summary>
public sealed class ActionShop : ShopActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Data.ResetShop();
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var category = State.CategoryId;
        var hide = HidePortal();
        var wait = Replies.Wait<Model.ShopList>(done => ApiCall.GetShops(category, done));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        if (!wait.Arrived)
        {
            // The request layer said why; the portal is where the player stands again.
            State.CategoryId = 0;
            yield break;
        }
        Data.SetShopList(wait.Value!);
        View.SwitchItem.Setup(wait.Value!.event_item_quantities);
        yield return Asset.LoadSignboard((wait.Value!.shops ?? []).Select(s => s?.texture_name));
        yield return Asset.LoadBackground(wait.Value!.background_name);
        yield return Asset.LoadAdditional((wait.Value!.shops ?? []).Select(s => s?.additional_texture_name));
        while (hide is { IsActive: true }) yield return null;
        Global.Manager.SetNavigation(NavigationKey.Shop, Global.UI.Navigation.Width.Long, Title, "ショップを選んでください。");
        View.ShowShops(Data, State);
        View.SetBackground(Asset.GetBackground(wait.Value!.background_name));
        View.EnableBackground(true);
        if (wait.Value!.bgm_id > 0) SoundController.PlayBGM(wait.Value.bgm_id);
        Global.Manager.SetBackButton(BackButtonKey.Shop, ButtonPosition.Top, false);
        Asset.UnloadAdvertise();
    }

    public override void OnBack()
    {
        if (State.OpenPortal) State.CategoryId = 0;
        else BackSendEvent();
    }
}

/// <summary>
/// A shop's item sets, fetched on entry and after each purchase (the stock, caps and timers are the server's); the list
/// keeps its place after a purchase. Back returns to the category or the portal, or leaves a shop opened from outside.
/// </summary>
public sealed class ActionItems : ShopActionTask
{
    private int _shownShop;
    private bool _linked;

    protected override void OnExecute()
    {
        base.OnExecute();
        // Opened by the header's link: the banner fades from the last shop's to this one's.
        _linked = State.LinkShop;
        State.LinkShop = false;
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var shopId = State.ShopId;
        var hide = HidePortal();
        var wait = Replies.Wait<Model.UserShopItemSetList>(done => ApiCall.GetUserShopItemSets(shopId, done));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        State.ShopItemId = 0;
        if (!wait.Arrived)
        {
            Back();
            yield break;
        }
        var reply = wait.Value!;
        Data.SetShopItem(reply);
        View.SwitchItem.Setup(reply.event_item_quantities);
        var shop = Data.GetShop(shopId);
        // Read before the banner is swapped: the banner shown draws until the new one is put in its place.
        yield return Asset.LoadBackground(shop?.background_name);
        var info = string.IsNullOrEmpty(reply.header_image_url) ? null : Asset.LoadShopInfo(reply.header_image_url);
        if (info is null) Asset.UnloadShopInfo();
        yield return Asset.LoadShopAsset();
        yield return Asset.LoadAdditional(Data.ShopItems.Select(i => i.AdditionalTexture));
        yield return Asset.LoadShopLinkButton(reply.link_shop_button_texture_name);
        while (hide is { IsActive: true }) yield return null;
        Global.Manager.SetNavigation(NavigationKey.Shop, Global.UI.Navigation.Width.Short270, shop?.name ?? Title,
            reply.sub_menu_small ?? "");
        View.Items.SetBanner(info, _linked);
        View.ShowItems(Data, State, shop, reset: _shownShop != shopId);
        View.SetBackground(Asset.GetBackground(shop?.background_name));
        View.EnableBackground(true);
        if (shop is { bgm_id: > 0 }) SoundController.PlayBGM(shop.bgm_id);
        View.SetupLinkButton(reply.link_shop_id, reply.link_shop_button_texture_name, Asset.GetShopLinkButton(reply.link_shop_button_texture_name));
        _shownShop = shopId;
        Global.Manager.SetBackButton(BackButtonKey.Shop, ButtonPosition.Top, false);
    }

    public override void OnBack() => Back();

    private void Back()
    {
        _shownShop = 0;
        if (State.OpenPortal || State.CategoryId >= 1) State.ShopId = 0;
        else BackSendEvent();
    }
}

/// <summary>True while the portal is the level to show: no category and no shop open.</summary>
public sealed class ConditionPortal : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State is { CategoryId: < 1, ShopId: < 1 };
}

/// <summary>True once a category is open and no shop is.</summary>
public sealed class ConditionCategory : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State is { CategoryId: >= 1, ShopId: < 1 };
}

/// <summary>True once a shop is open.</summary>
public sealed class ConditionShop : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.ShopId >= 1;
}

/// <summary>True once the header's link button asked for the linked shop.</summary>
public sealed class ConditionLinkShop : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.LinkShop;
}

/// <summary>True once a set's buy button asked for a purchase.</summary>
public sealed class ConditionTrade : ScreenCondition<ShopManager>
{
    protected override bool OnCheck() => Manager.Parts.State.ShopItemId >= 1;
}
