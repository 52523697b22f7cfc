using System.Collections;
using Platform;
using ShopEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The shop's large pictures against the built-in server's bundles: the portal's base, the sides' characters and the
/// backgrounds' two entries (the one shown and the one before it), what each read costs, what a missing one leaves, and
/// that leaving the shop gives every one back.
/// </summary>
public sealed class ShopPicturesTests(ServerFixture fixture) : ShopScreenTest(fixture)
{
    private static ShopAsset Asset => ShopManager.Asset!;

    private static bool AtPortal => ShopManager.Instance is not null && At("Portal", View.Portal) && !View.PortalSide.MenuMoving;

    private int Fetched(string bundle) => Server.Requests.Count(r => IsBundle(r.Path, bundle));

    private int FirstFetch(string bundle)
    {
        var requests = Server.Requests;
        for (var i = 0; i < requests.Count; i++)
            if (IsBundle(requests[i].Path, bundle)) return i;
        return -1;
    }

    private static bool IsBundle(string path, string bundle) => path.StartsWith(AssetHost.PackageFolder + bundle + ".v", StringComparison.Ordinal);

    private void OpenShop()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
        RunUntil(() => Shown == SceneSendKey.Shop && AtPortal, "the shop's portal");
    }

    private void Run(IEnumerator routine, string what)
    {
        var done = false;
        Coroutine.Entry(Wrap());
        RunUntil(() => done, what);

        IEnumerator Wrap()
        {
            yield return routine;
            done = true;
        }
    }

    [Fact]
    public void The_portal_reads_its_pictures_in_order_shows_them_and_leaving_the_shop_gives_them_all_back()
    {
        NewPlayer();
        var assets = AssetManager.Instance;
        var (signboardOpen, signboardOpenings) = (false, 0);
        ShellEvents.TrySendEvent(SceneSendKey.Shop);
        RunUntil(() =>
        {
            var open = assets.GetLoadData("signboard") is not null;
            if (open && !signboardOpen) signboardOpenings++;
            signboardOpen = open;
            return Shown == SceneSendKey.Shop && AtPortal;
        }, "the shop's portal");
        // The part bundle, then the base, the side's character, its background, and the signboards after them, each once.
        string[] portal = ["shop", "loading-screen-0", "character-scenery-31", "shop-background-1", "signboard"];
        var order = portal.Select(FirstFetch).ToArray();
        Assert.All(order, i => Assert.True(i >= 0, string.Join(", ", order)));
        Assert.Equal(order.Order(), order);
        Assert.All(portal, name => Assert.Equal(1, Fetched(name)));
        // The signboards are listed and read from one opening.
        Assert.Equal(1, signboardOpenings);
        // The far side's character is not read until the portal turns to it.
        Assert.Equal((31, 0, 0), (Asset.EntranceIllustrationId, Asset.SecretIllustrationId, Fetched("character-scenery-32")));

        var side = View.PortalSide;
        RunUntil(() => View.BackgroundShown is not null, "the portal's background");
        Assert.False(side.MenuMoving, "the background came up before the menu had come in");
        Assert.NotNull(Asset.EntranceIllustration);
        Assert.Same(Asset.EntranceIllustration, side.Illustration);
        Assert.Equal(("bg_1_entrance", "bg_1_entrance"), (Asset.CurrentBackground, View.BackgroundShown));
        Assert.NotNull(Asset.PortalBase);
        Assert.False(side.BaseShown);

        var background = (HandleBase)Asset.ShopBackgrounds.GetImage("bg_1_entrance")!;
        Assert.Equal(1, background.counter);
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && ShopManager.State!.IsStandby, "home again");
        Assert.Equal((null, null, null, 0, 0), (Asset.PortalBase, Asset.EntranceIllustration, Asset.SecretIllustration, Asset.EntranceIllustrationId, Asset.SecretIllustrationId));
        Assert.Equal((null, null, 0, 0), (Asset.CurrentBackground, Asset.PreviousBackground, Asset.ShopBackgrounds.textures.Count, background.counter));
        // Nothing left on screen draws them into the next visit.
        Assert.Equal((null, null), (View.BackgroundShown, View.PortalSide.Illustration));
    }

    [Fact]
    public void Backgrounds_keep_the_one_shown_and_the_one_before_it_and_a_missing_one_leaves_the_plain_ground()
    {
        NewPlayer();
        OpenShop();
        var backgrounds = Asset.ShopBackgrounds;
        // Each step: the name loaded, then the two kept (shown, before), the bundles of 1, 3 and 4 fetched so far, and
        // the uses held of 1, 3 and 4.
        (string Name, string? Shown, string? Before, int[] Fetched, int[] Held)[] steps =
        [
            ("bg_1_entrance", "bg_1_entrance", null, [1, 0, 0], [1, 0, 0]),
            ("bg_3_ruby", "bg_3_ruby", "bg_1_entrance", [1, 1, 0], [1, 1, 0]),
            // The one before swaps places with the one shown: nothing read, nothing given back.
            ("bg_1_entrance", "bg_1_entrance", "bg_3_ruby", [1, 1, 0], [1, 1, 0]),
            // A third gives back the older of the two.
            ("bg_4_medal", "bg_4_medal", "bg_1_entrance", [1, 1, 1], [1, 0, 1]),
            ("bg_4_medal", "bg_4_medal", "bg_1_entrance", [1, 1, 1], [1, 0, 1]),
        ];
        foreach (var (name, shown, before, fetched, held) in steps)
        {
            Run(Asset.LoadBackground(name), name);
            Assert.Equal((shown, before), (Asset.CurrentBackground, Asset.PreviousBackground));
            Assert.Equal(fetched, new[] { 1, 3, 4 }.Select(id => Fetched("shop-background-" + id)));
            Assert.Equal(held, new[] { 1, 3, 4 }.Select(backgrounds.Counter));
            Assert.Equal(name, Asset.GetBackground(name).Name);
            Assert.NotNull(AssetLoad.MaterialExtensions.GetLuminanceTex(Asset.GetBackground(name)));
        }

        // No bundle of that number: the read ends, logged, and the plain ground stays under the list.
        Run(Asset.LoadBackground("bg_9_missing"), "the missing background");
        Assert.True(Log.Contains(LogLevel.Warning, "bg_9_missing"));
        var plain = Asset.GetBackground("bg_9_missing");
        Assert.Null(AssetLoad.MaterialExtensions.GetLuminanceTex(plain));
        View.SetBackground(plain);
        Assert.Null(View.BackgroundShown);
        // A name never loaded is not held either.
        Assert.Null(AssetLoad.MaterialExtensions.GetLuminanceTex(Asset.GetBackground("bg_3_ruby")));
    }

    [Fact]
    public void An_illustration_is_read_once_for_its_id_another_id_replaces_it_and_a_missing_one_is_logged()
    {
        NewPlayer();
        OpenShop();
        var front = Asset.EntranceIllustration;
        Run(Asset.LoadEntranceIllustration(31), "the same illustration");
        Assert.Same(front, Asset.EntranceIllustration);
        Assert.Equal(1, Fetched("character-scenery-31"));

        Run(Asset.LoadEntranceIllustration(32), "another illustration");
        Assert.Equal((32, 1), (Asset.EntranceIllustrationId, Fetched("character-scenery-32")));
        Assert.NotSame(front, Asset.EntranceIllustration);
        Assert.NotNull(Asset.EntranceIllustration);

        Run(Asset.LoadSecretIllustration(99), "a missing illustration");
        Assert.Equal((99, null), (Asset.SecretIllustrationId, Asset.SecretIllustration));
        Assert.True(Log.Contains(LogLevel.Warning, "character-scenery-99"));
    }

    [Fact]
    public void A_girl_s_large_picture_is_held_one_at_a_time_and_a_missing_one_ends_its_read()
    {
        NewPlayer();
        OpenShop();
        Run(Asset.LoadNewWeapon(1001), "her large picture");
        var first = Asset.GetNewWeapon();
        Assert.NotNull(first);
        Run(Asset.LoadNewWeapon(1002), "another girl's");
        Assert.NotNull(Asset.GetNewWeapon());
        Assert.NotSame(first, Asset.GetNewWeapon());
        Assert.True(first!.IsReleased);

        Run(Asset.LoadNewWeapon(4242), "a girl with no picture");
        Assert.Null(Asset.GetNewWeapon());
        Assert.True(Log.Contains(LogLevel.Warning, "weapon 4242"));
        Asset.ReleaseNewWeapon();
        Assert.Null(Asset.GetNewWeapon());
    }
}
