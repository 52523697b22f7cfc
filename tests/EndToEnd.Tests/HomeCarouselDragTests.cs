using System.Numerics;
using HomeEngine;

namespace EndToEnd.Tests;

/// <summary>
/// Home's two banner carousels take a finger's swipe: the page strip of the home page and the information panel's
/// banners turn one page a swipe, dragged through the engine's input as a player's finger.
/// </summary>
public sealed class HomeCarouselDragTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private const string HomeBanner = "/Home/Page/Main/Menu/Banner", InfoBanner = "/Front/Information/Banner";

    /// <summary>Both carousels page by themselves every 5 s: a swipe begun just after a page has turned has 5 s to itself.</summary>
    private void AfterItsOwnTurn(FixedScrollRect view, string what)
    {
        RunUntil(() => view.IsPlaying, what + " turning a page by itself");
        RunUntil(() => !view.IsMoving, what + " at rest");
    }

    [Fact]
    public void A_swipe_on_the_home_banner_turns_one_page_each_way()
    {
        EnterHome();
        RunUntil(() => FingerDrag.Shown(HomeBanner + "/Strip/item_0"),
            "home's banner strip");
        var view = FingerDrag.Carousel(HomeBanner)!;
        AfterItsOwnTurn(view, "home's banner");
        FingerDrag.TurnsOnePage(Host, view, HomeBanner, new Vector2(-200, 0), RunUntil);
        FingerDrag.TurnsOnePage(Host, view, HomeBanner, new Vector2(200, 0), RunUntil);
    }

    [Fact]
    public void A_swipe_on_the_information_banner_turns_one_page()
    {
        EnterHome();
        RunUntil(() => HomeManager.Front?.Information is not null, "home's front");
        RunUntil(() => HomeManager.State is { IsHomeTop: true }, "home's top");
        HomeEngine.UI.HomeMenu.SetPage(PageType.Information);
        RunUntil(() => FingerDrag.Shown(InfoBanner + "/Strip/item_0"), "the information banners");
        var view = FingerDrag.Carousel(InfoBanner)!;
        AfterItsOwnTurn(view, "the information banner");
        FingerDrag.TurnsOnePage(Host, view, InfoBanner, new Vector2(-200, 0), RunUntil);
    }
}
