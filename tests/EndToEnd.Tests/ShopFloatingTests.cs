using MarriageRegistration.UI;
using Platform;
using ShopEngine;
using ShopEngine.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The shop opened by a "Scene,FloatShop,n" link: over the screen the player stands on, without a screen change; a
/// purchase there shows on that screen once the shop has closed; the marriage sheet's shop trip ends back on the sheet
/// with what was bought; every request of the trip failed in turn leaves the screen below as it was.
/// </summary>
public sealed class ShopFloatingTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string RubyShop = "Scene,FloatShop,101";
    private const int Girl = 11;
    private const int Ring = 9101;

    private string _key = "";

    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    private static ShopView View => ShopManager.View!;

    private static bool AtItems => ShopManager.Instance is not null && ShopManager.State!.Current == "Items" && ShopManager.State.ShopItemId == 0
        && View.Items.GameObject.ActiveInHierarchy && !SceneFront.Instance!.Loading.IsActive;

    private static bool HomeTop => HomeEngine.HomeManager.State is { IsHomeTop: true };

    private static bool ShopGone => !ShopManager.Floating && !Loaded(ShopManager.SceneName) && !SceneFront.Instance!.Loading.IsActive;

    // Home's own record: its fetch would show home was entered again instead of staying below the shop.
    private static bool IsHomeFetch(RecordedRequest r) => r.Path == "/my/data" && r.Query.Contains("home=1", StringComparison.Ordinal);

    private static string HeaderRubies => Global.Manager.UI!.Header.RubyText;

    private void Home()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        RunUntil(() => HomeTop, "the home top");
    }

    private void FloatOpened()
    {
        RunUntil(() => ShopManager.Floating && AtItems, "the ruby shop's sets over the screen");
        Assert.Equal("ルビー交換所", View.Items.Rows.Count > 0 ? ShopManager.Data!.GetShop(101)?.name : null);
    }

    private void Buy(string name)
    {
        View.Items.Rows.Single(r => r.ItemName == name).OnBuy();
        RunUntil(() => View.Confirm.IsOpen, "the quantity dialog");
        View.Confirm.OnButton(true);
        RunUntil(() => View.Success is { IsOpen: true, IsClosing: false }, "the purchase's popup");
        View.Success.OnButton();
        RunUntil(() => AtItems && !View.Success.IsOpen, "the sets fetched again");
    }

    [Fact]
    public void Over_home_the_shop_floats_without_a_screen_change_and_closes_back_to_home_as_it_was_with_the_new_amounts()
    {
        Home();
        var home = HomeEngine.HomeManager.Instance;
        var homeOrder = home!.GetComponent<Platform.UI.Canvas>()!.SortingOrder;
        var chromeOrder = Global.Manager.Instance!.GetComponent<Platform.UI.Canvas>()!.SortingOrder;
        var homeFetches = Server.Requests.Count(IsHomeFetch);
        Assert.NotEqual(0, homeFetches);
        var (rubies, crystals) = (UserManager.Ruby, Stored(s => Inventory.Count(s, 3001)));

        Vorel.LinkTo.LinkManager.Action(RubyShop);
        FloatOpened();
        // The screen below stays the screen: no key was sent, home is shown and loaded under the shop.
        Assert.Equal(SceneSendKey.Home, Shown);
        Assert.DoesNotContain(SceneSendKey.Shop, ShellEvents.SentEvents);
        Assert.True(HomeEngine.HomeManager.Scene!.IsShown && HomeTop);
        // Drawn over home and under the chrome, whose header and back button stay in front.
        Assert.InRange(ShopManager.Instance!.CanvasOrder, homeOrder + 1, chromeOrder - 1);

        Buy("経験値の結晶");
        Assert.Equal((rubies - 100, crystals + 1), Stored(s => (s.Player.Int("ruby_amount"), Inventory.Count(s, 3001))));
        var shown = (rubies - 100).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        RunUntil(() => HeaderRubies == shown, "the header's new amount");

        // Back from a shop the link opened closes the shop only; home is the same home, not loaded again.
        Back();
        RunUntil(() => ShopGone, "the shop closed");
        Assert.Same(home, HomeEngine.HomeManager.Instance);
        Assert.True(HomeTop);
        Assert.Equal(SceneSendKey.Home, Shown);
        Assert.Equal(homeFetches, Server.Requests.Count(IsHomeFetch));
        Assert.Equal(shown, HeaderRubies);
        Assert.DoesNotContain(ShopManager.SceneName, Vorel.SceneManager.UnloadScenes);

        // It opens again the same way, and a screen change from inside it (the footer) leaves it for that screen.
        Vorel.LinkTo.LinkManager.Action(RubyShop);
        FloatOpened();
        Go(SceneSendKey.Item);
        RunUntil(() => ShopGone, "the shop gone with the screen change");
        // What the link named is not left for the next visit: the shop opens on its portal.
        Go(SceneSendKey.Shop);
        RunUntil(() => ShopManager.State?.Current == "Portal" && !ShopManager.Floating, "the shop's portal as a screen");
        Assert.Equal(0, ShopManager.Instance!.CanvasOrder - homeOrder);
    }

    [Fact]
    public void A_ringless_girl_s_sheet_opens_the_shop_over_itself_and_shows_the_ring_once_it_is_bought()
    {
        Home();
        Stored(s =>
        {
            var girl = Armory.Weapon(s, Girl)!;
            girl["level"] = 60;
            girl["affection"] = 100;
            girl["max_affection"] = 100;
            Inventory.Add(s, Ring, -Inventory.Count(s, Ring));
            return 0;
        });
        MarriageRegistration.Manager.Show(Girl, null);
        RunUntil(() => MarriageRegistration.Manager.Fsm?.Owner?.CurrentRootStateName == "Waiting", "the sheet waiting");
        var sheet = MarriageRegistration.Manager.UI!;
        Assert.False(sheet.CanMarriageLook);
        var ring = sheet.CantMarriageContents.Contents.OfType<MarriageRegistration.UI.Content.Material>().Single().Ring;
        Assert.NotEqual(VisualType.Possession, ring.Visual);

        ring.OnTaboo();
        FloatOpened();
        var sheetOrder = MarriageRegistration.Manager.Instance!.GetComponent<Platform.UI.Canvas>()!.SortingOrder;
        Assert.True(ShopManager.Instance!.CanvasOrder > sheetOrder, $"shop {ShopManager.Instance.CanvasOrder} over the sheet {sheetOrder}");
        Assert.True(Global.Manager.Instance!.GetComponent<Platform.UI.Canvas>()!.SortingOrder > ShopManager.Instance.CanvasOrder, "the chrome over the shop");

        Buy("誓いの指輪");
        Assert.Equal(1, Stored(s => Inventory.Count(s, Ring)));
        Back();
        RunUntil(() => ShopGone && MarriageRegistration.Manager.Fsm?.Owner?.CurrentRootStateName == "Waiting", "the sheet again");
        // The contract fetched again: the ring is hers to give, the sheet still open over home.
        RunUntil(() => sheet.CanMarriageLook, "the can-marry look");
        var slots = sheet.CanMarriageContents.Contents.OfType<MarriageRegistration.UI.Content.Material>().Single();
        Assert.Equal(VisualType.Possession, slots.Ring.Visual);
        Assert.True(MarriageRegistration.Manager.IsActive);
        Assert.Equal(SceneSendKey.Home, Shown);
    }

    public static TheoryData<string> FloatRequests => new() { "/shops/top", "/user_shop_item_sets", "/shop_item_sets/1001/buy" };

    [Theory]
    [MemberData(nameof(FloatRequests))]
    public void Each_failed_request_of_the_floating_shop_shows_its_dialog_and_leaves_home_as_it_was(string path)
    {
        var (bought, opened, rubies) = (false, false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                Home();
                (bought, opened, rubies) = (false, false, UserManager.Ruby);
                Vorel.LinkTo.LinkManager.Action(RubyShop);
            },
            Start = () => { },
            Include = r => r.Path == path,
            Drive = () =>
            {
                opened |= ShopManager.Floating;
                if (ShopManager.Instance is null || !ShopManager.Floating) return;
                if (View.Success is { IsOpen: true, IsClosing: false } popup)
                {
                    bought |= popup.Message == "経験値の結晶を購入しました";
                    popup.OnButton();
                }
                else if (bought) return;
                else if (View.Confirm.IsOpen) View.Confirm.OnButton(true);
                else if (AtItems) View.Items.Rows.Single(r => r.ItemName == "経験値の結晶").OnBuy();
            },
            // Either the purchase went through, or the shop gave up and closed; home is the screen all along.
            Finished = () => SceneFront.Instance?.Dialogs.Current is null && Shown == SceneSendKey.Home && HomeTop
                && ((bought && AtItems && !View.Success.IsOpen) || (opened && ShopGone)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Equal(SceneSendKey.Home, Shown);
                if (c.Kind == ErrorSweep.Kind.ErrorReply && c.Path.EndsWith("/buy", StringComparison.Ordinal)) Assert.Equal(rubies, UserManager.Ruby);
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
