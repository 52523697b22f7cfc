using Platform;
using ShopEngine;
using ShopEngine.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The girls' sets shown by their advert pictures against the built-in server: the picture from the asset host fading in,
/// the labels by what the player holds, the purchase turning them, the pictures shared by count and let go, a picture
/// that does not come, and each request of a purchase failed in turn.
/// </summary>
public sealed class ShopAdvertTests(ServerFixture fixture) : ShopScreenTest(fixture)
{
    private const string Nox = "闇鎌ノクス 入団セット", Blessing = "成熟の祝福セット", Uniform = "学園の制服";
    private const string DiamondShop = "ダイヤショップ";


    private static ShopAsset Asset => ShopManager.Asset!;

    private static bool AtItems => At("Items", View.Items);

    private void OpenDiamondShop()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
        RunUntil(() => Shown == SceneSendKey.Shop && At("Portal", View.Portal), "the shop's portal");
        View.Portal.Rows.Single(r => r.PlateName == DiamondShop).OnOpen();
        RunUntil(() => At("Shops", View.Shops), "the category's shops");
        View.Shops.Rows.Single(r => r.PlateName == DiamondShop).OnOpen();
        RunUntil(() => AtItems, "the diamond shop's sets");
    }

    private static int IndexOf(string name) => ShopManager.Data!.ShopItems.ToList().FindIndex(i => i.ItemName == name);

    /// <summary>The advert cell of the set, the list moved to it first when it is out of view.</summary>
    private ItemVorel Advert(string name)
    {
        if (View.Items.Adverts.SingleOrDefault(a => a.ItemName == name) is { } shown) return shown;
        View.Items.Scroll.GoToListItem(IndexOf(name));
        RunUntil(() => View.Items.Adverts.Any(a => a.ItemName == name), name + "'s cell");
        return View.Items.Adverts.Single(a => a.ItemName == name);
    }

    private static string AdvertName(int set) => $"images/shop/advert/set_{set}.png";

    private void BuyByDiamonds(ItemVorel cell)
    {
        cell.OnTrade();
        RunUntil(() => View.Confirm.IsOpen, "the quantity dialog");
        View.Confirm.OnButton(true);
        RunUntil(() => View.Success.IsOpen, "the purchase's popup");
        View.Success.OnButton();
        RunUntil(() => AtItems && !View.Success.IsOpen, "the sets fetched again");
    }

    [Fact]
    public void The_diamond_shop_shows_its_girls_sets_by_their_adverts_fading_in_with_their_labels()
    {
        NewPlayer();
        OpenDiamondShop();
        // The plain sets keep their cells; the girls' sets are advert cells.
        Assert.Equal(["ルビー5000", "マンスリーパック"], View.Items.Rows.Select(r => r.ItemName));
        var nox = Advert(Nox);
        // Until the picture is in, the cell holds the advert's default place and shows its placeholder.
        if (!nox.AdvertShown) Assert.True(nox.LoadingShown);
        Assert.Equal(new System.Numerics.Vector2(549, 290), nox.AdvertSize);
        RunUntil(() => nox.AdvertShown, "her advert");
        Assert.True(nox.AdvertAlpha < 1, $"the advert shows at alpha {nox.AdvertAlpha} the frame it arrives");
        RunUntil(() => nox.AdvertAlpha >= 1, "the advert faded in");
        Assert.False(nox.LoadingShown);
        Assert.Equal((549, 290), (nox.AdvertPicture!.Width, nox.AdvertPicture.Height));
        Assert.Equal(Asset.GetAdvertise(AdvertName(2003)), nox.AdvertPicture);

        // Not held yet: the first-acquisition mark; held: her maturity; a costume: its count, no owned stamp yet.
        var labels = new[] { Nox, Blessing, Uniform }.Select(n => { var a = Advert(n); return (n, a.Labels, a.Span, a.NewShown, a.DetailShown, a.Price); });
        Assert.Equal(
            [
                (Nox, ("", true, "", false), "", false, true, "×120"),
                (Blessing, ("1", false, "", false), "毎月1日更新", true, true, "×30"),
                (Uniform, ("", false, "12", false), "", false, true, "×80"),
            ],
            labels);
        Assert.Equal("shop_add_limited", Advert(Nox).Decoration);
        Assert.Null(Advert(Blessing).Decoration);
    }

    [Fact]
    public void Buying_a_girl_and_a_costume_turns_their_labels_and_the_pictures_stay_without_fading_again()
    {
        NewPlayer(s =>
        {
            s.Player["diamond_amount"] = 300;
            // She wears the costume already: the set shows her owned stamp.
            Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().First(w => w.Int("weapon_id") == 1001)["weapon_costume_ids"] = new System.Text.Json.Nodes.JsonArray(1, 2);
        });
        OpenDiamondShop();
        var nox = Advert(Nox);
        RunUntil(() => nox.AdvertAlpha >= 1 && nox.AdvertShown, "her advert");
        Assert.Equal(("shop_add_limited", false), (nox.Decoration, nox.DecorationDark));
        BuyByDiamonds(nox);
        Assert.Equal(180, Read(s => s.Player.Int("diamond_amount")));
        // The refreshed cell is the same picture, shown at once; she is held now and her set sold out.
        nox = Advert(Nox);
        Assert.True(nox.AdvertShown && nox.AdvertAlpha >= 1);
        Assert.Equal(("1", false, "", false), nox.Labels);
        Assert.True(nox.Greyed && nox.BuyButton.Taboo);
        // Her decoration goes dark with the cell.
        Assert.True(nox.DecorationDark);
        nox.OnTrade();
        Assert.Equal("売り切れです", Assert.Single(SceneFront.Instance!.Warnings));
        Assert.False(View.Confirm.IsOpen);

        var uniform = Advert(Uniform);
        Assert.Equal(("", false, "12", true), uniform.Labels);
        var place = View.Items.Scroll.SpaceAbove;
        Assert.True(place > 0, "the list was moved down to the costume");
        BuyByDiamonds(uniform);
        // The list fetched again keeps its place: the player stays at the set just bought.
        Assert.Equal(place, View.Items.Scroll.SpaceAbove, 0.5f);
        Assert.Contains(View.Items.Adverts, a => a.ItemName == Uniform);
        uniform = Advert(Uniform);
        Assert.Equal(("", false, "13", true), uniform.Labels);
        Assert.Equal(1, Asset.Advertise(AdvertName(2005))!.counter);
    }

    [Theory]
    [InlineData("ルビー5000", false)]
    [InlineData(Nox, true)]
    public void The_quantity_dialog_shows_the_set_s_picture_or_her_icon_with_type_and_element_and_the_currency_s_icons(string set, bool girl)
    {
        NewPlayer();
        OpenDiamondShop();
        if (girl) Advert(set).OnTrade();
        else View.Items.Rows.Single(r => r.ItemName == set).OnBuy();
        RunUntil(() => View.Confirm.IsOpen, "the quantity dialog");
        Assert.Equal(DiamondShop, View.Confirm.TitleText);
        // A girl's set shows her, not the set's picture; both show the diamond beside the total and the amount owned.
        var expected = girl ? (false, false, true, true, true, 2) : (true, false, false, false, false, 2);
        RunUntil(() => View.Confirm.Pictures == expected, $"the dialog's pictures {expected}, shown {View.Confirm.Pictures}");
        View.Confirm.OnButton(false);
        RunUntil(() => AtItems, "the sets again");
    }

    [Fact]
    public void An_advert_is_shared_by_count_let_go_when_no_cell_shows_it_and_fetched_again()
    {
        NewPlayer();
        OpenDiamondShop();
        var nox = Advert(Nox);
        RunUntil(() => nox.AdvertShown, "her advert");
        var name = AdvertName(2003);
        Assert.Equal(1, Asset.Advertise(name)!.counter);
        // Another use keeps the picture when one is given back.
        Asset.LoadAdvertiseEnqueue(name);
        Asset.ReleaseAdvertiseEnqueue(name);
        Assert.NotNull(Asset.GetAdvertise(name));
        // Leaving the shop's sets switches its cells off, and the category's list lets every advert go.
        Back();
        RunUntil(() => At("Shops", View.Shops), "the category's shops");
        Assert.Null(Asset.Advertise(name));
        Assert.Equal(ShopAsset.DefaultAdvertiseSize, Asset.GetAdvertiseSize("images/shop/advert/none.png"));
        View.Shops.Rows.Single(r => r.PlateName == DiamondShop).OnOpen();
        RunUntil(() => AtItems, "the diamond shop's sets again");
        nox = Advert(Nox);
        RunUntil(() => nox.AdvertShown, "her advert again");
        Assert.Equal(1, Asset.Advertise(name)!.counter);
    }

    [Fact]
    public void An_advert_the_host_does_not_have_keeps_its_placeholder_with_the_set_s_name_and_is_logged()
    {
        Server.Assets.Remove("/" + AdvertName(2004));
        try
        {
            NewPlayer();
            OpenDiamondShop();
            var blessing = Advert(Blessing);
            RunUntil(() => Asset.AdvertiseFailed(AdvertName(2004)), "the advert given up");
            Assert.True(blessing.LoadingShown);
            Assert.False(blessing.AdvertShown);
            Assert.Equal(Blessing, blessing.ItemName);
            Assert.True(Log.Contains(LogLevel.Warning, "set_2004.png"));
            // The set still sells.
            blessing.OnTrade();
            RunUntil(() => View.Confirm.IsOpen, "the quantity dialog");
        }
        finally
        {
            Server.Assets.Reset();
        }
    }

    public static TheoryData<string> PurchaseRequests => new() { "/user_shop_item_sets", "/shop_item_sets/2005/confirm", "/shop_item_sets/2005/execute" };

    [Theory]
    [MemberData(nameof(PurchaseRequests))]
    public void Each_failed_request_of_a_costume_purchase_shows_its_dialog_and_keeps_nothing(string path)
    {
        var (diamonds, bought) = (0, false);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                (diamonds, bought) = (UserManager.Diamond, false);
                ShellEvents.TrySendEvent(SceneSendKey.Shop);
            },
            Start = () => { },
            Include = r => r.Path == path,
            Drive = () =>
            {
                if (ShopManager.Instance is null) return;
                if (View.Success is { IsOpen: true, IsClosing: false } popup)
                {
                    bought |= popup.Message == Uniform + "を購入しました";
                    popup.OnButton();
                    return;
                }
                if (At("Portal", View.Portal)) View.Portal.Rows.Single(r => r.PlateName == DiamondShop).OnOpen();
                else if (At("Shops", View.Shops)) View.Shops.Rows.Single(r => r.PlateName == DiamondShop).OnOpen();
                else if (bought) return;
                else if (View.Confirm.IsOpen) View.Confirm.OnButton(true);
                else if (AtItems && View.Items.Adverts.SingleOrDefault(a => a.ItemName == Uniform) is { } cell) cell.OnTrade();
                else if (AtItems) View.Items.Scroll.GoToListItem(IndexOf(Uniform));
            },
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && bought && AtItems && !View.Success.IsOpen,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The list fetched again after the purchase fails once the diamonds are rightly spent.
                if (c.Occurrence > 0) return;
                Assert.Equal(diamonds, UserManager.Diamond);
                if (c.Path == "/user_shop_item_sets") Assert.All(new[] { 2003, 2004, 2005 }, id => Assert.Equal(0, ShopManager.Asset?.Advertise(AdvertName(id))?.counter ?? 0));
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
