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

    // The formation menu leads to other screens (the party, the smithy, crystals …) that keep its entry raised, so its
    // entry stays open: a tap there goes back to the menu. The others are screens of one scene each, their entry locked.
    public static TheoryData<SceneSendKey, FooterMenu, bool> Screens => new()
    {
        { SceneSendKey.FormationMenu, FooterMenu.Party, false },
        { SceneSendKey.Factory, FooterMenu.Factory, true },
        { SceneSendKey.Repair, FooterMenu.Repair, true },
        { SceneSendKey.Radaduzo, FooterMenu.Lot, true },
    };

    // Home's entry stays open: the screens home leads to (quests, the guild, the shop …) have no entry of their own and
    // keep it raised, and my page there must lead back; at home itself the tap sends nothing.
    [Fact]
    public void The_first_home_plays_the_intro_home_again_raises_its_open_entry_and_its_tap_leads_back_from_a_screen_without_one()
    {
        Global.UI.FooterButton.IsPlayed = false;
        EnterHome();
        RunUntil(() => Footer.Current == FooterMenu.MyPage, "home's footer entry");
        Assert.True(Global.UI.FooterButton.IsPlayed);
        RunUntil(() => Footer.IsFinished, "the footer's intro played");
        Assert.Equal(0f, Footer.ButtonY(FooterMenu.MyPage));

        Go(SceneSendKey.Factory);
        RunUntil(() => Footer.Current == FooterMenu.Factory, "the factory's entry");
        Go(SceneSendKey.Home);
        RunUntil(() => Footer.Current == FooterMenu.MyPage && Footer.ButtonY(FooterMenu.MyPage) == Global.UI.FooterButton.RaisedY, "my page raised");
        Assert.False(Footer.CurrentLock);
        Assert.Equal(0f, Footer.ButtonY(FooterMenu.Factory));

        Go(SceneSendKey.Guild);
        Host.StepSeconds(Global.UI.FooterButton.LockSeconds);
        Footer.OnMyPageClick();
        RunUntil(() => Shown == SceneSendKey.Home, "home again by my page");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_footer_screen_raises_its_button_and_a_locked_one_refuses_a_tap_on_it(SceneSendKey key, FooterMenu menu, bool locked)
    {
        // The intro played once already: the first highlight moves the buttons.
        Global.UI.FooterButton.IsPlayed = true;
        EnterHome();

        Go(key);
        RunUntil(() => Footer.Current == menu && Footer.ButtonY(menu) == Global.UI.FooterButton.RaisedY, $"the {menu} button raised");
        Assert.Equal(locked, Footer.CurrentLock);
        Assert.Equal(0f, Footer.ButtonY(FooterMenu.MyPage));

        // No footer tap came before (the screens were sent for): a tap on the screen shown is told as locked or not.
        var told = new List<(bool, FooterMenu, FooterMenu)>();
        Footer.Callback += (isLocked, input, current) => told.Add((isLocked, input, current));
        Action tap = menu switch
        {
            FooterMenu.Party => Footer.OnPartyClick,
            FooterMenu.Factory => Footer.OnFactoryClick,
            FooterMenu.Repair => Footer.OnRepairClick,
            _ => Footer.OnLotClick,
        };
        tap();
        Assert.Equal([(locked, menu, menu)], told);
    }
}
