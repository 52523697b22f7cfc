using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>Home's banner strip paged by drags to a later banner, whose tap follows its link.</summary>
public sealed class HomeBannerWindowTests
{
    private const string Strip = "/Home/Page/Main/Menu/Banner";
    private const string Loading = "/Forefront/Loading/Label";

    [SkippableFact]
    public Task The_strip_is_paged_to_its_fourth_banner_whose_tap_opens_the_shop() => OnNormalServer("vorel-home-banner", (_, device, _, data) =>
    {
        var paged = Path.Combine(Shots, "home-banner-paged.png");
        var shop = Path.Combine(Shots, "home-banner-shop.png");
        // One page a drag, the strip settled on it before the next. The strip recycles a few page objects (their
        // names are not the banners'), so the tap goes to the strip's middle: whichever page stands there.
        string[] Page() => ["--drag-when", Strip, "-200", "0", "--wait-still"];
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--wait-for", Strip + "/Strip/item_0/Picture", "--wait-gone", Loading, "--wait-still", .. HomeBannersFromFirst,
            .. Page(), .. Page(), .. Page(),
            "--screenshot-then", paged,
            "--click-when", Strip,
            "--wait-for", "/Shop/View/Portal/Switch", "--wait-gone", Loading, "--screenshot-then", shop,
            "--then-quit", "--frames", "8000"]);
        Assert.True(code == 0, output);
        // Only the fourth banner links the shop; its picture came from the host to the device's cache (by the first home).
        Assert.True(File.Exists(Path.Combine(data, "cache", "images", "banner", "top_03.png")), "the fourth banner's picture was never fetched");
    });
}
