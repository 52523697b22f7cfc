using Global;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>
/// The footer shows where the player is: each of its screens raises its own button, and a tap on the button of the
/// screen shown is refused.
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
    public void Each_footer_screen_raises_its_button_and_refuses_a_tap_on_it(SceneSendKey key, FooterMenu menu)
    {
        // The intro played once already: the first highlight moves the buttons.
        Global.UI.FooterButton.IsPlayed = true;
        EnterHome();

        Go(key);
        RunUntil(() => Footer.Current == menu && Footer.ButtonY(menu) == Global.UI.FooterButton.RaisedY, $"the {menu} button raised");
        Assert.True(Footer.CurrentLock);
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
