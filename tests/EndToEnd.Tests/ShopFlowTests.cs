using Platform;
using ShopEngine;
using ShopEngine.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The shop against the built-in server: portal, a category's shops, a shop's sets, the quantity dialog and the
/// purchase (a plain buy, a diamond confirm and execute), the amounts on the player record and the server, the way
/// back out, and every request failed in turn.
/// </summary>
public sealed class ShopFlowTests(ServerFixture fixture) : ShopScreenTest(fixture)
{

    private static bool AtPortal => ShopManager.Instance is not null && At("Portal", View.Portal);
    private static bool AtShops => ShopManager.Instance is not null && At("Shops", View.Shops);
    private static bool AtItems => ShopManager.Instance is not null && At("Items", View.Items);

    private void OpenShop()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
        RunUntil(() => Shown == SceneSendKey.Shop && AtPortal, "the shop's portal");
    }

    private static void Tap(PlateScroll list, string name) => list.Rows.Single(r => r.PlateName == name).OnOpen();

    private static ItemCell Cell(string name) => View.Items.Rows.Single(r => r.ItemName == name);

    private void OpenShopOf(string category, string shop)
    {
        Tap(View.Portal, category);
        RunUntil(() => AtShops, "the category's shops");
        Tap(View.Shops, shop);
        RunUntil(() => AtItems, "the shop's sets");
    }

    private void Buy(string name)
    {
        Cell(name).OnBuy();
        RunUntil(() => View.Confirm.IsOpen, "the quantity dialog");
    }

    // What the header said while the last result popup was up.
    private string _headerAtPopup = "";

    // The result comes in the shop's own popup; the list is fetched again only once its closing has played.
    private string ClosePopup()
    {
        var popup = View.Success;
        RunUntil(() => popup.IsOpen, "the purchase's popup");
        // Titled with the open shop's name, no front dialog over it.
        var shop = ShopManager.Data!.GetShop(ShopManager.State!.ShopId)?.name;
        Assert.False(string.IsNullOrEmpty(shop));
        Assert.Equal((shop, null), (popup.Title, SceneFront.Instance!.Dialogs.Current));
        var text = popup.Message;
        _headerAtPopup = View.Header;
        popup.OnButton();
        Assert.True(popup.IsOpen && popup.IsClosing);
        RunUntil(() => AtItems, "the sets fetched again");
        Assert.False(popup.IsOpen);
        return text;
    }

    [Fact]
    public void A_ruby_set_is_bought_the_amounts_follow_on_both_sides_and_back_climbs_out_level_by_level()
    {
        NewPlayer();
        OpenShop();
        Assert.Equal(["アイテムショップ", "ダイヤショップ", "イベントショップ"], View.Portal.Rows.Select(r => r.PlateName));
        // Each plate is its signboard, the name painted on it.
        Assert.All(View.Portal.Rows, r => Assert.True(r.SignboardShown, r.PlateName));
        // A plate names its decoration; the others wear none.
        Assert.Equal([null, null, "shop_add_limited"], View.Portal.Rows.Select(r => r.Decoration));
        OpenShopOf("アイテムショップ", "ルビー交換所");
        Assert.Equal(["経験値の結晶", "鋼の欠片×5", "魔剣召喚券", "誓いの指輪", "白百合のブーケ"], View.Items.Rows.Select(r => r.ItemName));
        var rubies = UserManager.Ruby;
        Assert.Equal("ルビー ×" + rubies.ToString("#,0"), View.Header);
        // Each price with its currency's icon, the sale's beside the price before it; a new set under its badge, a sale
        // under none; the header's amount with its icon too.
        RunUntil(() => View.Items.Rows.All(r => r.TradeIconShown) && View.HeaderItems.IconsShown == 1, "the currencies' icons");
        Assert.Equal(
            [("経験値の結晶", "×100", "", false), ("鋼の欠片×5", "×250", "", true), ("魔剣召喚券", "×1,000", "1,500", false)],
            View.Items.Rows.Take(3).Select(r => (r.ItemName, r.Price, r.BeforePrice, r.NewShown)));
        // The set on sale wears the sale frame and tag, the others the plain frame.
        Assert.Equal(
            [("経験値の結晶", "frame_base_0", false), ("鋼の欠片×5", "frame_base_0", false), ("魔剣召喚券", "frame_base_1", true)],
            View.Items.Rows.Take(3).Select(r => (r.ItemName, r.FrameShown, r.SaleIconShown)));
        // The stock's plate only for a set with a stock, the timer's only for a timed one, each in the sale's colour on
        // sale; a set's decoration from the bundle it names.
        Assert.Equal(
            [("経験値の結晶", (null, null), "", null), ("鋼の欠片×5", ("frame_stock_0", null), "残り5個", "shop_add_limited"),
                ("魔剣召喚券", (null, "frame_timer_1"), "販売終了まで", null)],
            View.Items.Rows.Take(3).Select(r => (r.ItemName, r.StripFrames, r.Status.Split(' ')[0], r.Decoration)));
        // A set on sale wears its decoration bright: the dark copy is for one that cannot be bought.
        Assert.All(View.Items.Rows, r => Assert.False(r.DecorationDark, r.ItemName));

        Buy("経験値の結晶");
        View.Confirm.AddCount(1);
        Assert.Equal(2, View.Confirm.Count);
        Assert.Equal("×200", View.Confirm.Cost);
        View.Confirm.OnButton(true);
        // Two sets bought: the line says how many.
        Assert.Equal("経験値の結晶を2個購入しました", ClosePopup());
        Assert.Equal(rubies - 200, UserManager.Ruby);
        Assert.Equal(rubies - 200, Read(s => s.Player.Int("ruby_amount")));
        Assert.Equal("ルビー ×" + (rubies - 200).ToString("#,0"), View.Header);
        // The header showed what was spent while the popup said it was bought.
        Assert.Equal(View.Header, _headerAtPopup);

        // A cancelled dialog sends nothing.
        var buys = Server.Requests.Count(r => r.Path.EndsWith("/buy", StringComparison.Ordinal));
        Buy("経験値の結晶");
        View.Confirm.OnButton(false);
        RunUntil(() => AtItems, "the sets again");
        Assert.Equal(buys, Server.Requests.Count(r => r.Path.EndsWith("/buy", StringComparison.Ordinal)));
        Assert.Equal(rubies - 200, UserManager.Ruby);

        Back();
        RunUntil(() => AtShops, "the category again");
        Assert.Equal([("ルビー交換所", true), ("メダル交換所", true)], View.Shops.Rows.Take(2).Select(r => (r.PlateName, r.SignboardShown)));
        Back();
        RunUntil(() => AtPortal, "the portal again");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && ShopManager.State?.IsStandby != false, "home, the shop standing by");
    }

    [Fact]
    public void A_shop_s_banner_heads_its_sets_and_its_link_opens_the_linked_shop_in_place_fading_one_banner_into_the_other()
    {
        NewPlayer();
        OpenShop();
        Tap(View.Portal, "イベントショップ");
        RunUntil(() => AtShops, "the category's shops");
        Assert.Equal("shop_add_limited", View.Shops.Rows.Single().Decoration);
        Tap(View.Shops, "イベント交換所");
        RunUntil(() => AtItems, "the shop's sets");
        // The link button fades in at its picture's size from the frame the sets show.
        Assert.True(View.LinkButton.GameObject.ActiveSelf && View.LinkAlpha < 1, $"the link button at alpha {View.LinkAlpha} as the sets show");
        RunUntil(() => View.LinkAlpha >= 1, "the link button faded in");
        RunUntil(() => View.Items.BannerShown, "the event shop's banner");
        var eventBanner = View.Items.BannerPicture;
        Assert.Equal((102, 1f), (View.LinkShopId, View.Items.BannerAlpha));
        Assert.Equal(new System.Numerics.Vector2(220, 56), View.LinkButton.GetComponent<Platform.UI.Image>()!.RectTransform.SizeDelta);

        // The link: the medal exchange's sets in place, its banner fading in once the event shop's has faded out.
        View.ChangeShopPage();
        var alphas = new List<float>();
        RunUntil(() =>
        {
            alphas.Add(View.Items.BannerAlpha);
            // The banner fading out still draws its picture: it is given back only once the new one stands in its place.
            Assert.False(View.Items.BannerPicture is { IsReleased: true }, "the banner draws a picture already given back");
            return Graph.Current == "LinkShop" && Graph.ShopItemId == 0 && !SceneFront.Instance!.Loading.IsActive
                && View.Items.Rows.Any(r => r.ItemName == "強化の魔石A") && View.Items.BannerShown && View.Items.BannerAlpha == 1f
                && View.Items.BannerPicture != eventBanner;
        }, "the medal exchange's sets under its own banner");
        Assert.Contains(alphas, a => a < 0.5f);
        Assert.True(eventBanner!.IsReleased);
        // The medal exchange links nowhere: the button fades out and a tap meanwhile opens nothing.
        Assert.Equal(0, View.LinkShopId);
        var requests = Server.Requests.Count;
        if (View.LinkButton.GameObject.ActiveSelf) View.ChangeShopPage();
        RunUntil(() => !View.LinkButton.GameObject.ActiveSelf, "the link button faded out");
        Assert.Equal((false, requests), (Graph.LinkShop, Server.Requests.Count));
        Assert.Contains("shop_id=102", Server.Requests.Last(r => r.Path == "/user_shop_item_sets").Query, StringComparison.Ordinal);

        // Back leaves the linked shop for the category it was reached from.
        Back();
        RunUntil(() => AtShops, "the event category again");
    }

    [Fact]
    public void The_portal_turns_to_its_secret_side_in_half_a_second_and_a_shop_left_returns_to_the_side_it_was_opened_from()
    {
        NewPlayer();
        ServerClock.Hold(ServerClock.UnixNow);
        OpenShop();
        var side = View.PortalSide;
        Assert.Equal(("秘密のショップ セール中！ 残り5<size=80%>日</size>2<size=80%>時間</size>", "", ShopPortal.ToSecret), (side.BalloonSale, side.HeaderSale, side.SwitchText));
        // The front side's character greets; the secret side's greets at the half turn.
        Assert.Equal((1001, 1), side.Greeting);
        // The switch wears the picture of the side it leads to.
        Assert.Equal("btn_switch_secret", side.SwitchPicture);
        // The front side's leaflet opens in the front's viewer; the secret side names none and hides the button.
        Assert.Equal((true, "ショップの使い方"), (side.LeafletShown, side.LeafletTitle));
        side.BtnLeaflet();
        RunUntil(() => SceneFront.Instance!.Leaflet.IsActive && !SceneFront.Instance.Leaflet.IsLoading, "the shop's leaflet");
        Assert.Equal(3030, SceneFront.Instance!.Leaflet.AssetId);
        SceneFront.Instance.Leaflet.Close();
        RunUntil(() => !SceneFront.Instance.Leaflet.IsActive, "the leaflet closed");
        // Each side plays its own music, the far side's from the half turn.
        Assert.Equal(1201, SoundController.PlayBgmId);

        // The front's character stands behind its plates over the front's background; the base shows only in a turn.
        Assert.Same(ShopManager.Asset!.EntranceIllustration, side.Illustration);
        Assert.NotNull(side.Illustration);
        Assert.Equal(("bg_1_entrance", false), (View.BackgroundShown, side.BaseShown));

        // The far side's character and background are read first; taps meanwhile start nothing more.
        side.BtnSwitchUnder();
        Assert.True(side.Switching);
        RunUntil(() => { side.BtnSwitchUnder(); return side.Turning; }, "the far side's pictures in and the turn begun");
        Assert.Equal(1, Server.Requests.Count(r => r.Path.Contains("/character-scenery-32.", StringComparison.Ordinal)));
        Assert.NotNull(ShopManager.Asset.SecretIllustration);
        Assert.True(side.BaseShown);
        // Edge-on at the half turn the side changes; a second tap meanwhile starts nothing.
        var frames = 0;
        var swappedAt = -1;
        while (side.Turning && frames < 120)
        {
            side.BtnSwitchUnder();
            Host.Step(1);
            frames++;
            if (swappedAt < 0 && side.Under) swappedAt = frames;
        }
        Assert.False(side.Turning);
        Assert.InRange(frames, 28, 32);       // 0.5 s at 60 frames a second
        Assert.InRange(swappedAt, 14, 16);    // half of it
        Assert.Equal(1202, SoundController.PlayBgmId);
        Assert.Equal(0f, side.Angle);
        Assert.True(side.Under);
        Assert.Equal(["秘密のショップ"], View.Portal.Rows.Select(r => r.PlateName));
        Assert.Equal(("", "セール終了まで 122:00:00", ShopPortal.ToFront), (side.BalloonSale, side.HeaderSale, side.SwitchText));
        Assert.Equal("btn_switch_front", side.SwitchPicture);
        Assert.Equal((1002, 1), side.Greeting);
        Assert.Same(ShopManager.Asset.SecretIllustration, side.Illustration);
        Assert.Equal(("bg_2_secret", false), (View.BackgroundShown, side.BaseShown));
        Assert.False(side.LeafletShown);
        side.BtnLeaflet();
        Assert.False(SceneFront.Instance.Leaflet.IsActive);

        Tap(View.Portal, "秘密のショップ");
        RunUntil(() => AtItems, "the secret shop's sets");
        Back();
        RunUntil(() => AtPortal && !side.Turning, "the portal again");
        Assert.True(side.Under);
        Assert.Equal("bg_2_secret", View.BackgroundShown);
        Assert.Equal(["秘密のショップ"], View.Portal.Rows.Select(r => r.PlateName));

        // Once the sale has ended its notice goes.
        ServerClock.Step(439200);
        Host.Step(1);
        Assert.Equal("", side.HeaderSale);
        ServerClock.Release();
    }

    [Fact]
    public void The_portal_s_menu_fades_and_slides_in_and_a_category_opens_only_once_the_menu_has_slid_away()
    {
        NewPlayer();
        OpenShop();
        var side = View.PortalSide;
        // Frames until the menu stands still, with its alpha and place then.
        (int Frames, float Alpha, float X) Settle()
        {
            var frames = 0;
            while (side.MenuMoving && frames < 120)
            {
                Host.Step(1);
                frames++;
            }
            return (frames, side.MenuAlpha, side.MenuX);
        }
        Assert.True(side.MenuMoving && side.MenuAlpha < 1 && side.MenuX > 0, $"the menu at alpha {side.MenuAlpha}, x {side.MenuX}");
        var shown = Settle();
        Assert.InRange(shown.Frames, 12, 19);      // what is left of 0.3 s at 60 frames a second
        Assert.Equal((1f, 0f), (shown.Alpha, shown.X));

        Tap(View.Portal, "アイテムショップ");
        var slid = false;
        RunUntil(() =>
        {
            slid |= side.MenuMoving;
            return AtShops;
        }, "the category's shops");
        // The shops show once the menu has gone aside, not while it slides.
        Assert.True(slid);
        Assert.Equal((0f, ShopPortal.MenuAsideX), (side.MenuAlpha, side.MenuX));

        Back();
        RunUntil(() => AtPortal, "the portal again");
        Assert.True(side.MenuMoving);
        Assert.Equal((1f, 0f), (Settle().Alpha, side.MenuX));
    }

    [Fact]
    public void A_shop_plate_shows_its_counters_one_at_a_time_each_for_the_switch_interval_and_half_a_second_faded_between()
    {
        NewPlayer();
        OpenShop();
        Tap(View.Portal, "アイテムショップ");
        RunUntil(() => AtShops, "the category's shops");
        var plates = View.Shops.Rows.ToDictionary(r => r.PlateName);
        var rubies = Read(s => s.Player.Int("ruby_amount"));

        // One counter stands still with its icon and the amount the server counts.
        var ruby = plates["ルビー交換所"].Counter!;
        RunUntil(() => ruby.IconShown, "the ruby's icon");
        Assert.Equal((ShopData.Ruby, rubies.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), 1f), (ruby.ShownItemId, ruby.ShownQuantity, ruby.Alpha));
        Assert.Equal("", plates["ルビー交換所"].Line);

        // Three take turns in their order, each for 3 s + 0.5 s, faded out and in between.
        var keys = plates["鍵の交換所"].Counter!;
        Assert.Equal(3.5f, keys.Interval);
        int[] order = [ShopData.Ruby, 21, 22];
        var (seen, changedAt, frames, faded) = (new List<int> { keys.ShownItemId }, new List<int>(), 0, false);
        while (seen.Count < 4 && frames < 1000)
        {
            Host.Step(1);
            frames++;
            faded |= keys.Alpha < 1;
            if (keys.ShownItemId == seen[^1]) continue;
            seen.Add(keys.ShownItemId);
            changedAt.Add(frames);
        }
        Assert.True(faded);
        Assert.Equal(4, seen.Count);
        for (var i = 1; i < seen.Count; i++) Assert.Equal(order[(Array.IndexOf(order, seen[i - 1]) + 1) % 3], seen[i]);
        Assert.InRange(changedAt[2] - changedAt[1], 205, 215);
        Assert.Equal(1f, ruby.Alpha);
    }

    [Fact]
    public void A_link_button_the_game_carries_shows_without_a_bundle_and_opens_its_shop()
    {
        // The key shop's link ("shop_link_ruby") is the game's own picture; no bundle of that name exists.
        NewPlayer();
        OpenShop();
        OpenShopOf("アイテムショップ", "鍵の交換所");
        RunUntil(() => View.LinkAlpha >= 1, "the link button faded in");
        Assert.Equal((101, new System.Numerics.Vector2(220, 56)), (View.LinkShopId, View.LinkButton.GetComponent<Platform.UI.Image>()!.RectTransform.SizeDelta));
        // Only a plain name is looked up among the game's own; the medal link is its bundle's alone.
        Assert.Null(ShopAsset.BuiltInLinkButton("../shop/link_medal"));
        Assert.Null(ShopAsset.BuiltInLinkButton("shop_link_medal"));
        View.ChangeShopPage();
        RunUntil(() => Graph.Current == "LinkShop" && Graph.ShopItemId == 0 && !SceneFront.Instance!.Loading.IsActive
            && Graph.ShopId == 101 && View.Items.Rows.Count > 0, "the ruby exchange's sets in place");
    }

    [Fact]
    public void The_header_ticker_shows_the_level_s_event_items_in_turn_moves_on_with_each_new_list_and_fades_away_without_one()
    {
        NewPlayer();
        OpenShop();
        var ticker = View.SwitchItem;
        var panel = ticker.Panel;
        Assert.False(panel.IsActive);

        // A category names its shops' event items (the key shop's two keys); the first shows on the next frame.
        Tap(View.Portal, "アイテムショップ");
        RunUntil(() => AtShops && panel.NameShown.Length > 0, "the category's ticker");
        var keys = ShopManager.Data!.ShopList!.event_item_quantities!;
        Assert.Equal(new[] { 21, 22 }, keys.Select(k => k.item_id));
        (string, string) Texts(Model.ItemQuantity q) => (q.item_name!, q.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Texts(keys[0]), (panel.NameShown, panel.QuantityShown));
        Assert.Equal((0, ShopAsset.TickerFrame), (panel.ItemIndex, ticker.FrameShown));

        // Each stays for the switch interval (3 s), then the next, wrapping to the first after the last.
        var (seen, changedAt, frames) = (new List<int> { 0 }, new List<int>(), 0);
        while (seen.Count < 3 && frames < 1000)
        {
            Host.Step(1);
            frames++;
            if (panel.ItemIndex == seen[^1]) continue;
            seen.Add(panel.ItemIndex);
            changedAt.Add(frames);
        }
        Assert.Equal(new[] { 0, 1, 0 }, seen);
        Assert.InRange(changedAt[1] - changedAt[0], 178, 182);
        RunUntil(() => !panel.IsTween, "the texts faded in");
        Assert.Equal(Texts(keys[0]), (panel.NameShown, panel.QuantityShown));

        // A new list moves on at once to the next index, or to the first when the old index is past its end; a
        // single counter then stays.
        Model.ItemQuantity Counter(int id, string name, int n) => new() { item_id = id, item_name = name, quantity = n };
        var three = new[] { Counter(21, "銀の鍵", 4), Counter(22, "金の鍵", 2), Counter(4102, "星の欠片", 9) };
        ticker.Setup(three);
        Host.Step(2);
        Assert.Equal(1, panel.ItemIndex);
        ticker.Setup([Counter(22, "金の鍵", 3)]);
        Host.Step(2);
        Assert.Equal(0, panel.ItemIndex);
        RunUntil(() => panel.NameShown == "金の鍵" && !panel.IsTween, "the single counter");
        Host.Step(400);
        Assert.Equal((0, "金の鍵", "3"), (panel.ItemIndex, panel.NameShown, panel.QuantityShown));

        // The shop's sets give their own list; on the portal again, which names none, the panel fades out and goes;
        // the shop standing by shows none.
        Tap(View.Shops, "鍵の交換所");
        RunUntil(() => AtItems && keys.Any(k => k.item_name == panel.NameShown) && !panel.IsTween, "the shop's ticker");
        Assert.Equal(ShopManager.Data!.ItemList!.event_item_quantities!.Select(k => k.item_id), ticker.Quantities.Select(k => k!.item_id));
        Back();
        RunUntil(() => AtShops, "the category again");
        Back();
        RunUntil(() => AtPortal && panel.IsTween, "the ticker fading out");
        RunUntil(() => !panel.IsActive, "the ticker gone");
        Tap(View.Portal, "アイテムショップ");
        RunUntil(() => AtShops && panel.IsActive, "the category's ticker again");
        Back();
        RunUntil(() => AtPortal, "the portal again");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && ShopManager.State?.IsStandby != false, "home, the shop standing by");
        Assert.Equal((false, 0), (panel.IsActive, ticker.Quantities.Count));
    }

    private void OpenSecretShop()
    {
        var side = View.PortalSide;
        side.BtnSwitchUnder();
        RunUntil(() => side.Under && !side.Turning, "the portal's secret side");
        Tap(View.Portal, "秘密のショップ");
        RunUntil(() => AtItems, "the secret shop's sets");
    }

    [Fact]
    public void A_secret_shop_purchase_is_thanked_by_her_cut_in_with_both_faces_and_lines_and_one_without_by_her_trade_voice()
    {
        NewPlayer();
        OpenShop();
        OpenSecretShop();
        var (cutin, asset) = (View.Cutin, ShopManager.Asset!);
        var emeralds = UserManager.Emerald;
        Buy("エメラルドの秘宝");
        View.Confirm.OnButton(true);
        RunUntil(() => cutin.IsShown && cutin.Phase == BuyCutin.Before, "her cut-in");
        // Her pictures come from her bundle, the purchase already kept; the result waits for her.
        Assert.NotNull(asset.GetResultEyeup());
        Assert.NotNull(asset.GetResultBefore());
        Assert.NotSame(asset.GetResultBefore(), asset.GetResultAfter());
        Assert.Same(asset.GetResultBefore(), cutin.Face);
        Assert.Same(asset.GetResultEyeup(), cutin.Eyeup);
        Assert.Equal(emeralds - 10, UserManager.Emerald);
        Assert.False(View.Success.IsOpen);
        // Her eyes close up while she still wears her first face.
        RunUntil(() => cutin.EyeupPhase == BuyCutin.Cutin, "the close-up");
        Assert.Equal(BuyCutin.Before, cutin.Phase);
        RunUntil(() => cutin.Phase == BuyCutin.After, "her second face");
        Assert.Equal(BuyCutin.Finish, cutin.EyeupPhase);
        Assert.Same(asset.GetResultAfter(), cutin.Face);
        RunUntil(() => !cutin.IsShown, "the cut-in's end");
        Assert.Equal([(1002, 4), (1002, 5)], cutin.Played);
        Assert.Equal("エメラルドの秘宝を購入しました", ClosePopup());
        Assert.Equal(default, ShopEngine.Task.ActionTrade.TradeVoice);
        Assert.Null(asset.GetResultBefore());

        // A set that names no cut-in goes straight to the result, and she says a trade line.
        var shown = false;
        Buy("ルビーの小袋");
        View.Confirm.OnButton(true);
        RunUntil(() => { shown |= cutin.IsShown; return View.Success.IsOpen; }, "the result");
        Assert.False(shown);
        Assert.Contains(ShopEngine.Task.ActionTrade.TradeVoice, new[] { (1002, 6), (1002, 7) });
        ClosePopup();

        // A refused purchase shows its reason without her cut-in.
        Buy("エメラルドの秘宝");
        Read(s => s.Player["emerald_amount"] = 0);
        View.Confirm.OnButton(true);
        RunUntil(() => { shown |= cutin.IsShown; return View.Success.IsOpen; }, "the refusal");
        Assert.False(shown);
        Assert.Equal("所持数が足りません", ClosePopup());

        // Outside the secret shop nobody speaks.
        Back();
        RunUntil(() => AtPortal && !View.PortalSide.Turning, "the portal again");
        View.PortalSide.BtnSwitchUnder();
        RunUntil(() => !View.PortalSide.Under && !View.PortalSide.Turning, "the portal's front");
        OpenShopOf("アイテムショップ", "ルビー交換所");
        Buy("経験値の結晶");
        View.Confirm.OnButton(true);
        ClosePopup();
        Assert.Equal(default, ShopEngine.Task.ActionTrade.TradeVoice);
    }

    [Fact]
    public void A_tap_skips_her_cut_in_phase_by_phase_once_a_tenth_of_each_has_played()
    {
        NewPlayer();
        OpenShop();
        OpenSecretShop();
        var cutin = View.Cutin;
        Buy("エメラルドの秘宝");
        View.Confirm.OnButton(true);
        RunUntil(() => cutin.IsShown && cutin.Phase == BuyCutin.Before, "her cut-in");
        // Too early: the tap is let go.
        if (cutin.PhaseTime <= 0.1f)
        {
            cutin.OnSkip();
            Host.Step(1);
            Assert.Equal(BuyCutin.Before, cutin.Phase);
        }
        RunUntil(() => cutin.PhaseTime > 0.1f, "a tenth of her first face");
        cutin.OnSkip();
        RunUntil(() => cutin.Phase != BuyCutin.Before, "the skip");
        Assert.Equal(BuyCutin.After, cutin.Phase);
        Assert.Same(ShopManager.Asset!.GetResultAfter(), cutin.Face);
        RunUntil(() => cutin.PhaseTime > 0.1f, "a tenth of her second face");
        cutin.OnSkip();
        // Her second face lasts more than a second; skipped, the cut-in ends within a few frames.
        var frames = 0;
        while (cutin.IsShown && frames < 10)
        {
            Host.Step(1);
            frames++;
        }
        Assert.False(cutin.IsShown, "the skipped cut-in ended");
        Assert.Equal("エメラルドの秘宝を購入しました", ClosePopup());
    }

    [Fact]
    public void The_quantity_dialog_stops_at_the_stock_and_the_threshold_asks_once_it_is_reached()
    {
        NewPlayer();
        OpenShop();
        OpenShopOf("アイテムショップ", "ルビー交換所");
        var rubies = UserManager.Ruby;
        Assert.True(rubies >= 2000, $"the new player holds {rubies} rubies");
        // 250 each, stock 5: the stock bounds the count.
        Buy("鋼の欠片×5");
        var c = View.Confirm;
        Assert.Equal([true, true, true, false, false, false, false], c.Forbidden);
        c.MaxCount();
        Assert.Equal(5, c.Count);
        Assert.Equal([false, false, false, true, true, true, false], c.Forbidden);
        c.AddCount(5);
        Assert.Equal(5, c.Count);
        c.ResetCount();
        Assert.Equal(1, c.Count);
        Assert.False(c.LimitShown);

        // Held down, +1 climbs to the stock and stops there; −1 held comes back to 1; let go, a stepper stops at once.
        static void Hold(Platform.EventSystems.IPointerDownHandler h) => h.OnPointerDown(new Platform.EventSystems.PointerEventData(null));
        static void Release(Platform.EventSystems.IPointerUpHandler h) => h.OnPointerUp(new Platform.EventSystems.PointerEventData(null));
        var plus = c.Stepper(1).GetComponent<Global.UI.LongBarrageEvent>()!;
        var minus = c.Stepper(-1).GetComponent<Global.UI.LongBarrageEvent>()!;
        Hold(plus);
        RunUntil(() => c.Count == 5, "the count held up to the stock");
        Host.Step(30);
        Assert.Equal(5, c.Count);
        Release(plus);
        Hold(minus);
        RunUntil(() => c.Count == 3, "the count held down to 3");
        Release(minus);
        Host.Step(30);
        Assert.Equal(3, c.Count);
        Hold(minus);
        RunUntil(() => c.Count == 1, "the count held down to 1");
        Release(minus);
        c.OnButton(false);
        RunUntil(() => AtItems, "the sets again");

        // 1,000 each, a possession cap, asks once 2 are chosen and not at 1. The question writes the price as the list does.
        Buy("魔剣召喚券");
        Assert.Equal("魔剣召喚券をルビー1,000個で購入しますか？", c.Question);
        var rest = Cell("魔剣召喚券").Item!.PosessionRestCount;
        Assert.True(rest >= 2, $"the new player may hold {rest} more tickets");
        c.AddCount(1);
        Assert.Equal(2, c.Count);
        Assert.Equal(rest == 2, c.LimitShown);
        c.OnButton(true);
        var dialogs = SceneFront.Instance!.Dialogs;
        RunUntil(() => dialogs.Current is not null, "the threshold's question");
        Assert.Equal("魔剣召喚券を2個購入します。よろしいですか？", dialogs.Current!.Text);
        // No keeps the dialog open for another count; one asks nothing.
        dialogs.PressNo();
        Host.Step(2);
        Assert.True(c.IsOpen);
        c.ResetCount();
        c.OnButton(true);
        Assert.True(c.IsClosing && dialogs.Current is null);
        Assert.Equal("魔剣召喚券を購入しました", ClosePopup());
        Assert.Equal(rubies - 1000, Read(s => s.Player.Int("ruby_amount")));
        Assert.Equal(rest - 1, Cell("魔剣召喚券").Item!.PosessionRestCount);
    }

    [Fact]
    public void The_quantity_dialog_pops_in_and_answers_only_once_its_closing_has_played()
    {
        NewPlayer();
        OpenShop();
        OpenShopOf("アイテムショップ", "ルビー交換所");
        var c = View.Confirm;
        int Frames(Func<bool> until)
        {
            var n = 0;
            while (!until() && n < 200)
            {
                Host.Step(1);
                n++;
            }
            return n;
        }
        foreach (var submit in new[] { false, true })
        {
            Buy("経験値の結晶");
            Assert.True(c.Scale < 1f, $"the dialog opens small, at {c.Scale}");
            Assert.InRange(Frames(() => c.Scale >= 1f), 9, 14);
            var buys = Server.Requests.Count(r => r.Path.EndsWith("/buy", StringComparison.Ordinal));
            c.OnButton(submit);
            // Nothing answered twice while it closes; the graph hears the answer only once it is gone.
            c.OnButton(!submit);
            Assert.True(c.IsOpen && c.IsClosing);
            Assert.InRange(Frames(() => !c.IsOpen), 9, 14);
            Assert.True(c.Scale < 1f);
            if (submit) Assert.Equal("経験値の結晶を購入しました", ClosePopup());
            else RunUntil(() => AtItems, "the sets again");
            Assert.Equal(buys + (submit ? 1 : 0), Server.Requests.Count(r => r.Path.EndsWith("/buy", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_diamond_set_is_confirmed_then_executed_under_the_server_s_transaction()
    {
        NewPlayer();
        OpenShop();
        OpenShopOf("ダイヤショップ", "ダイヤショップ");
        var (diamonds, rubies) = (UserManager.Diamond, UserManager.Ruby);
        Assert.True(diamonds >= 50, $"the new player holds {diamonds} diamonds");
        Buy("ルビー5000");
        View.Confirm.OnButton(true);
        ClosePopup();
        var sent = Server.Requests.Where(r => r.Path.StartsWith("/shop_item_sets/2001", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["/shop_item_sets/2001/confirm", "/shop_item_sets/2001/execute"], sent.Select(r => r.Path));
        Assert.True(sent[1].Body!["transaction_id"]!.GetValue<long>() >= 1);
        Assert.Equal(diamonds - 50, UserManager.Diamond);
        Assert.Equal(rubies + 5000, UserManager.Ruby);
        Assert.Equal(diamonds - 50, Read(s => s.Player.Int("diamond_amount")));
    }

    [Fact]
    public void A_purchase_the_server_refuses_shows_its_reason_in_the_result_popup_and_keeps_nothing()
    {
        NewPlayer();
        OpenShop();
        OpenShopOf("アイテムショップ", "ルビー交換所");
        var rubies = UserManager.Ruby;
        Buy("経験値の結晶");
        // Spent elsewhere while the dialog was open: the client still believes it can pay.
        Read(s => s.Player["ruby_amount"] = 50);
        View.Confirm.OnButton(true);
        Assert.Equal("所持数が足りません", ClosePopup());
        Assert.Equal(rubies, UserManager.Ruby);
        Assert.Equal(50, Read(s => s.Player.Int("ruby_amount")));
    }

    [Fact]
    public void Each_cell_shows_its_set_s_icon_and_a_timed_set_counts_down_to_its_end_and_then_sells_nothing()
    {
        NewPlayer();
        OpenShop();
        Tap(View.Portal, "アイテムショップ");
        RunUntil(() => AtShops && View.Shops.Rows.All(r => r.Counter!.IconShown), "the category's shops with their counters");
        var counted = View.Shops.Rows.Select(r => r.Counter!.ShownItemId).ToList();
        Tap(View.Shops, "ルビー交換所");
        RunUntil(() => AtItems, "the shop's sets");
        RunUntil(() => View.Items.Rows.All(r => r.IconShown), "every set's icon");
        // One held picture per set icon and per currency icon beside the prices, in the header and on the plates' counters.
        var pictures = View.Items.Rows.SelectMany(r => new[] { r.Item!.IconId, r.Item.TradeItemId }).Append(ShopData.Ruby).Concat(counted);
        Assert.Equal(pictures.Distinct().Count(), ShopManager.Asset!.IconCount);

        ServerClock.Hold(ServerClock.UnixNow);
        var cell = Cell("魔剣召喚券");
        Host.Step(1);
        ServerClock.Step((long)cell.Item!.CurrentTimeLeft - 1);
        Host.Step(1);
        Assert.Contains("販売終了まで 00:00:01", cell.Status, StringComparison.Ordinal);
        Assert.False(cell.BuyButton.Taboo);
        ServerClock.Step(1);
        Host.Step(1);
        Assert.Contains("販売終了まで 00:00:00", cell.Status, StringComparison.Ordinal);
        Assert.True(cell.BuyButton.Taboo);
        cell.OnBuy();
        Assert.Equal(ItemCell.OutOfTime, Assert.Single(SceneFront.Instance!.Warnings));
        Assert.False(View.Confirm.IsOpen);
        ServerClock.Release();
    }

    [Fact]
    public void A_cell_wears_its_button_type_s_picture_and_its_icon_s_placeholder_until_the_icon_is_in()
    {
        NewPlayer();
        OpenShop();
        OpenShopOf("アイテムショップ", "ルビー交換所");
        RunUntil(() => View.Items.Rows.All(r => r.IconShown), "every set's icon");
        Assert.All(View.Items.Rows, r => Assert.Equal(("btn_shop_purchase", false, false), (r.BuyPicture, r.BuyTextShown, r.LoadingShown)));
        Buy("経験値の結晶");
        Assert.Equal("btn_confirm_purchase", View.Confirm.SubmitPicture);
        View.Confirm.OnButton(false);
        RunUntil(() => AtItems, "the sets again");

        // A set whose icon never comes keeps the placeholder; a button type the bundle does not draw keeps the plate and its word.
        var cell = Cell("経験値の結晶");
        var lost = ShopData.CreateShopItem(new Model.UserShopItemSet
        {
            available = true,
            shop_item_set = new Model.ShopItemSet { id = 99, name = "幻の品", texture_id = 987654, button_type = "unknown", price = 10 },
        });
        cell.Setup(lost, ShopManager.Data!, ShopManager.State);
        Host.Step(10);
        Assert.Equal((false, true, null, true), (cell.IconShown, cell.LoadingShown, cell.BuyPicture, cell.BuyTextShown));

        Back();
        RunUntil(() => AtShops, "the category");
        Back();
        RunUntil(() => AtPortal, "the portal");
        OpenSecretShop();
        Assert.Equal(["btn_shop_vorel", "btn_shop_voice"],
            View.Items.Rows.Where(r => r.Item!.IsPhoto || r.Item.IsVoice).Select(r => r.BuyPicture));
    }

    [Fact]
    public void The_monthly_pack_is_bought_once_a_term_and_its_set_sells_again_in_the_next_term()
    {
        NewPlayer(s => s.Player["diamond_amount"] = 300);
        OpenShop();
        OpenShopOf("ダイヤショップ", "ダイヤショップ");
        var resource = View.Confirm.ResourceConfirm;
        void BuyPack()
        {
            var diamonds = UserManager.Diamond;
            var confirms = Server.Requests.Count(r => r.Path == "/shop_item_sets/2002/confirm");
            Buy("マンスリーパック");
            RunUntil(() => View.Confirm.Pictures.TradeIcons == 2, "the diamond's icons");
            // The pack asks in the resource dialog: the diamond's icon and the amount before and after; a no keeps the
            // quantity dialog up and sends nothing.
            foreach (var yes in new[] { false, true })
            {
                View.Confirm.OnButton(true);
                RunUntil(() => resource.GameObject.ActiveSelf, "the pack's own question");
                Assert.StartsWith("マンスリーパックを1個、ダイヤ100個で購入します", resource.Message!.Value, StringComparison.Ordinal);
                Assert.Equal(($"×{diamonds} → {diamonds - 100}", true), (resource.ItemQuantity!.Value, resource.ItemIcon!.Enabled));
                Assert.Equal("購入確認", resource.Title!.Value);
                if (yes) resource.OnSubmit();
                else resource.OnCancel();
                RunUntil(() => !resource.GameObject.ActiveSelf, "the question answered");
                Assert.True(View.Confirm.IsOpen);
                Assert.Equal(yes, View.Confirm.IsClosing);
                Assert.Equal(confirms, Server.Requests.Count(r => r.Path == "/shop_item_sets/2002/confirm"));
            }
            ClosePopup();
        }

        BuyPack();
        Assert.Equal(200, UserManager.Diamond);
        Assert.True(Read(HomeRoutes.HoldsMonthlyPack));
        // Within the term the set is sold out and a tap says why; nothing is sent.
        var pack = Cell("マンスリーパック");
        Assert.Equal((0, false), (pack.Item!.StockQuantity, pack.Item.IsSaleNoQuantity));
        var confirms = Server.Requests.Count(r => r.Path == "/shop_item_sets/2002/confirm");
        pack.OnBuy();
        Assert.Equal("マンスリーパックの期間中です", Assert.Single(SceneFront.Instance!.Warnings));
        Assert.False(View.Confirm.IsOpen);

        // The term over, the shop shown again sells the next one.
        Read(s => { HomeRoutes.AdvanceDays(s, HomeRoutes.MonthlyPackDays); return 0; });
        Back();
        RunUntil(() => AtShops || AtPortal, "out of the diamond shop");
        if (AtShops) Back();
        RunUntil(() => AtPortal, "the portal");
        OpenShopOf("ダイヤショップ", "ダイヤショップ");
        Assert.Equal(1, Cell("マンスリーパック").Item!.StockQuantity);
        BuyPack();
        Assert.Equal(confirms + 1, Server.Requests.Count(r => r.Path == "/shop_item_sets/2002/confirm"));
        Assert.Equal(100, Read(s => s.Player.Int("diamond_amount")));
        Assert.Equal(0, Cell("マンスリーパック").Item!.StockQuantity);
    }

    [Fact]
    public void The_weapon_house_s_add_item_button_opens_the_key_shop_and_leaving_it_returns_to_her_memory_slots()
    {
        NewPlayer();
        var slots = () => WeaponHouse.WeaponHouseManager.CanvasMain?.MemorySlot;
        Vorel.WeaponHouseData.SetLastSelectedUserWeaponId(12);
        Go(SceneSendKey.WeaponHouse);
        RunUntil(() => WeaponHouse.WeaponHouseManager.CanvasMain?.Top.IsReady == true, "the house top");
        WeaponHouse.WeaponHouseManager.State!.StateReq = WeaponHouse.StateRequest.MemorySlot;
        RunUntil(() => slots()?.IsReady == true, "the memory slots");

        slots()!.OnBtnAddItem();
        RunUntil(() => Shown == SceneSendKey.Shop && AtItems, "the key shop's sets");
        Assert.Equal(["潜在の鍵", "強制解放の鍵"], View.Items.Rows.Select(r => r.ItemName));
        var keys = Read(s => Inventory.Count(s, 21));
        Buy("潜在の鍵");
        View.Confirm.OnButton(true);
        ClosePopup();
        Assert.Equal(keys + 1, Read(s => Inventory.Count(s, 21)));

        Back();
        RunUntil(() => Shown == SceneSendKey.WeaponHouse && slots()?.IsReady == true, "her memory slots again");
        Assert.Equal(SceneSendKey.None, SceneParameter.data.shop.previous);
    }

    public static TheoryData<string, string, string, string> ShopRequests => new()
    {
        { "/shops/top", "アイテムショップ", "ルビー交換所", "経験値の結晶" },
        { "/shop_categories/1/shops", "アイテムショップ", "ルビー交換所", "経験値の結晶" },
        { "/user_shop_item_sets", "アイテムショップ", "ルビー交換所", "経験値の結晶" },
        { "/shop_item_sets/1001/buy", "アイテムショップ", "ルビー交換所", "経験値の結晶" },
        { "/shop_item_sets/2001/confirm", "ダイヤショップ", "ダイヤショップ", "ルビー5000" },
        { "/shop_item_sets/2001/execute", "ダイヤショップ", "ダイヤショップ", "ルビー5000" },
        { "/shop_item_sets/3001/buy", Secret, Secret, "エメラルドの秘宝" },
    };

    private const string Secret = "秘密のショップ";

    [Theory]
    [MemberData(nameof(ShopRequests))]
    public void Each_failed_request_of_the_shop_shows_its_dialog_hangs_nothing_and_keeps_nothing(string path, string category, string shop, string set)
    {
        var (rubies, diamonds, bought, opened) = (0, 0, false, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                (rubies, diamonds, bought, opened) = (UserManager.Ruby, UserManager.Diamond, false, false);
                ShellEvents.TrySendEvent(SceneSendKey.Shop);
            },
            Start = () => { },
            Include = r => r.Path == path,
            Drive = () =>
            {
                opened |= ShopManager.Scene?.IsLoad == true;
                if (ShopManager.Instance is null) return;
                if (View.Success is { IsOpen: true, IsClosing: false } popup)
                {
                    bought |= popup.Message == set + "を購入しました";
                    popup.OnButton();
                    return;
                }
                if (AtPortal && category == Secret && !View.PortalSide.Under)
                {
                    if (!View.PortalSide.Turning) View.PortalSide.BtnSwitchUnder();
                }
                else if (AtPortal && !View.PortalSide.Turning) Tap(View.Portal, category);
                else if (AtShops) Tap(View.Shops, shop);
                else if (bought) return;
                else if (View.Confirm.IsOpen) View.Confirm.OnButton(true);
                else if (AtItems) Cell(set).OnBuy();
            },
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && ((bought && AtItems && !View.Success.IsOpen)
                || (opened && Shown == SceneSendKey.Home && ShopManager.State?.IsStandby != false)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind != ErrorSweep.Kind.ErrorReply || !c.Path.StartsWith("/shop_item_sets/", StringComparison.Ordinal)) return;
                Assert.Equal((rubies, diamonds), (UserManager.Ruby, UserManager.Diamond));
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
