/*
 * Gives the home screen's code one place to reach the page and the panels drawn over it. The page
 * canvas hands out the Home behaviour, and the front canvas hands out its panels, which stay
 * responsible for their own content. What counts as open is read from each panel's own active flag
 * and stored nowhere else, so a panel switched on or off from elsewhere still shows up correctly
 * in AnyOpen.
 */
using Platform;

namespace HomeEngine.UI;

/// <summary>The main page's canvas: the page under the menus.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private Home _home = null!;

    public Home Home => _home;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The panels drawn over the page: bonuses, information, the monthly grant and the lottery.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private DailyBonus _dailyBonus = null!;
    [SerializeField, Required] private SpecialBonus _specialBonus = null!;
    [SerializeField, Required] private Information _information = null!;
    [SerializeField, Required] private MonthlyDiaBonus _diaBonus = null!;
    [SerializeField, Required] private Lottery _lottery = null!;
    [SerializeField, Required] private Mirrativ _mirrativ = null!;

    public DailyBonus DailyBonus => _dailyBonus;
    public SpecialBonus SpecialBonus => _specialBonus;
    public Information Information => _information;
    public MonthlyDiaBonus DiaBonus => _diaBonus;
    public Lottery Lottery => _lottery;
    public Mirrativ Mirrativ => _mirrativ;

    /// <summary>Whether a panel lies over the page.</summary>
    public bool AnyOpen => _dailyBonus.GameObject.ActiveSelf || _specialBonus.GameObject.ActiveSelf || _information.GameObject.ActiveSelf
        || _diaBonus.GameObject.ActiveSelf || _lottery.GameObject.ActiveSelf || _mirrativ.GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Closes the panels but leaves the canvas itself active, so one panel can be shown again
    /// without touching the canvas. PremiumInfo takes its own call because AnyOpen does not look at
    /// it.
    /// </summary>
    public void HideAll()
    {
        _specialBonus.SetActive(false);
        _dailyBonus.SetActive(false);
        _information.SetActive(false);
        _diaBonus.SetActive(false);
        _diaBonus.PremiumInfo.SetActive(false);
        _lottery.SetActive(false);
        _mirrativ.SetActive(false);
    }
}
