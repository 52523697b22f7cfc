using Global;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The footer shows where the player is: its intro plays at the first home, then each of its screens raises its own
/// button, and a tap on the button of the screen shown is refused.
/// </summary>
public sealed class FooterPlaceTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static Global.UI.FooterButton Footer => Global.Manager.UI!.Footer.Menu;

    public static TheoryData<SceneSendKey, FooterMenu> Screens => new()
    {
        { SceneSendKey.FormationMenu, FooterMenu.Party },
        { SceneSendKey.Factory, FooterMenu.Factory },
        { SceneSendKey.Repair, FooterMenu.Repair },
        { SceneSendKey.Radaduzo, FooterMenu.Lot },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Home_plays_the_intro_and_each_footer_screen_raises_its_button_and_refuses_a_tap_on_it(SceneSendKey key, FooterMenu menu)
    {
        Global.UI.FooterButton.IsPlayed = false;
        EnterHome();
        RunUntil(() => Footer.Current == FooterMenu.MyPage, "home's footer entry");
        Assert.True(Global.UI.FooterButton.IsPlayed);
        Assert.True(Footer.CurrentLock);
        RunUntil(() => Footer.IsFinished, "the footer's intro played");

        Go(key);
        RunUntil(() => Footer.Current == menu && Footer.ButtonY(menu) == Global.UI.FooterButton.RaisedY, $"the {menu} button raised");
        Assert.Equal(0f, Footer.ButtonY(FooterMenu.MyPage));

        // No footer tap came before (the screens were sent for): a tap on the screen shown is told as locked and refused.
        var told = new List<(bool, FooterMenu, FooterMenu)>();
        Footer.Callback += (locked, input, current) => told.Add((locked, input, current));
        Action tap = menu switch
        {
            FooterMenu.Party => Footer.OnPartyClick,
            FooterMenu.Factory => Footer.OnFactoryClick,
            FooterMenu.Repair => Footer.OnRepairClick,
            _ => Footer.OnLotClick,
        };
        tap();
        Assert.Equal([(true, menu, menu)], told);
    }
}
