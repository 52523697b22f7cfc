/*
 * Describes, as ordered lists of part-and-action pairs, which parts of the battle screen change
 * when a fight ends. BattleDisplaySwitches only builds the lists; it calls no display itself, so a
 * caller walks a list from first to last and hands each pair to IBattleDisplay.Apply.
 * ResultInActive clears the fight's own parts, ResultActive and DefeatActive set up the result
 * area for their outcome, and EndInActive hides the field and control panel. NullBattleDisplay
 * accepts the same calls and does nothing, so the battle can run without a screen.
 */
namespace BattleEngine;

/// <summary>The battle screen's parts that the end of the fight shows or hides.</summary>
public enum BattleWidget
{
    Header, PyrelDriveControl, ClockCounter, GuildCounter, HitCounter,
    MagicCircle, GuardIcon, PartyPanel, EnemyHpPanel, BuffRow, FieldPyrelDriveEffect, WeaponGirlStands, TargetMarker,
    CoopMemberPanel, MenuTiledBackground, PauseMenu, RetirePopup, RetreatNotice, LpWarning, ItemInUseIcon,
    FighterMaker, EnemyMaker, EnemyStatusIcons,
    ValtorCutIn, WaveCutIn, ReadyCutIn, PyrelCutIn, FinishCutIn, PyrelingFinishCutIn, BombedCutIn, BurnupCutIn, DeathCutIn, TimeUpCutIn,
    ResultButtons, ControlPanelBorder, ResultControlArea, ResultWeaponList, ResultPageContainer,
    RecordPage, BonusPage, AchievePage, FamePage, DamagePage, CharacterPage, ItemPage, WeaponPage, DefeatPage, ValtorPage, MateriaPage,
    CoopPage, AssistPage, MateriaGrowthPanel, ResultWaitPanel, CoopBonusPanel, CoopAssistPanel, ControlPanelResultLayout,
    ControlPanel, BattleField,
}

/// <summary>
/// An action is paired with a part in the switch lists, and one part can receive several in a row,
/// so each value changes one aspect and leaves the others alone.
/// </summary>
public enum DisplayAction
{
    Hide,
    Show,
    /// <summary>Switch a part's own effect or background off without hiding the part.</summary>
    SwitchOff,
    /// <summary>Turn a page's pagination off.</summary>
    PaginationOff,
    /// <summary>Bring back to its resting look (status icons), or make visible (the target marker).</summary>
    Reset,
    /// <summary>Start the part's tween to its result layout.</summary>
    Tween,
}

/// <summary>The battle screen as the end of the fight sees it; the presentation applies each switch in order.</summary>
public interface IBattleDisplay
{
    /// <summary>
    /// Implementations must cope with a part that is already hidden: ResultActive sends
    /// MateriaGrowthPanel a Hide and then a PaginationOff.
    /// </summary>
    void Apply(BattleWidget widget, DisplayAction action);
}

public sealed class NullBattleDisplay : IBattleDisplay
{
    /// <summary>
    /// One shared instance is enough because the class holds no state.
    /// </summary>
    public static readonly NullBattleDisplay Instance = new();

    public void Apply(BattleWidget widget, DisplayAction action) { }
}

/// <summary>The end of the fight's display switches, in the order they are made.</summary>
public static class BattleDisplaySwitches
{
    /// <summary>
    /// Pairs one action with each widget, keeping the argument order, so All(Hide, PauseMenu,
    /// RetirePopup) gives (PauseMenu, Hide), (RetirePopup, Hide). The spreads in the lists below
    /// rely on that order.
    /// </summary>
    private static (BattleWidget, DisplayAction)[] All(DisplayAction action, params BattleWidget[] widgets) =>
        [.. widgets.Select(w => (w, action))];

    /// <summary>
    /// Hidden as the last step of ResultInActive, whichever of them was playing. A new cut-in has
    /// to be added here too, or it can stay over the result.
    /// </summary>
    private static readonly BattleWidget[] CutIns =
    [
        BattleWidget.ValtorCutIn, BattleWidget.WaveCutIn, BattleWidget.ReadyCutIn, BattleWidget.PyrelCutIn, BattleWidget.FinishCutIn,
        BattleWidget.PyrelingFinishCutIn, BattleWidget.BombedCutIn, BattleWidget.BurnupCutIn, BattleWidget.DeathCutIn, BattleWidget.TimeUpCutIn,
    ];

    /// <summary>The fight's HUD goes as the result or defeat comes in; a guild battle keeps its fighter and enemy makers.</summary>
    public static (BattleWidget, DisplayAction)[] ResultInActive(bool isGuild) =>
    [
        .. All(DisplayAction.Hide, BattleWidget.Header, BattleWidget.PyrelDriveControl, BattleWidget.ClockCounter, BattleWidget.GuildCounter,
            BattleWidget.HitCounter),
        .. All(DisplayAction.SwitchOff, BattleWidget.MagicCircle, BattleWidget.GuardIcon),
        .. All(DisplayAction.Hide, BattleWidget.PartyPanel, BattleWidget.EnemyHpPanel, BattleWidget.BuffRow),
        (BattleWidget.FieldPyrelDriveEffect, DisplayAction.SwitchOff),
        (BattleWidget.WeaponGirlStands, DisplayAction.Hide),
        (BattleWidget.TargetMarker, DisplayAction.Show),
        (BattleWidget.CoopMemberPanel, DisplayAction.Hide),
        (BattleWidget.MenuTiledBackground, DisplayAction.SwitchOff),
        .. All(DisplayAction.Hide, BattleWidget.PauseMenu, BattleWidget.RetirePopup, BattleWidget.RetreatNotice, BattleWidget.LpWarning,
            BattleWidget.ItemInUseIcon),
        .. isGuild ? [] : All(DisplayAction.Hide, BattleWidget.FighterMaker, BattleWidget.EnemyMaker),
        (BattleWidget.EnemyStatusIcons, DisplayAction.Reset),
        .. All(DisplayAction.Hide, CutIns),
    ];

    /// <summary>
    /// Must stay above ResultActive: static field initializers run in textual order, so placed
    /// below it this would still be null when All reads it, and the whole class would fail to
    /// initialize.
    /// </summary>
    private static readonly BattleWidget[] PagedResultPages =
    [
        BattleWidget.BonusPage, BattleWidget.AchievePage, BattleWidget.FamePage, BattleWidget.DamagePage, BattleWidget.CharacterPage,
        BattleWidget.ItemPage, BattleWidget.WeaponPage, BattleWidget.ValtorPage,
    ];

    /// <summary>
    /// Pages are first hidden under a visible container, so none shows until something else opens
    /// it. Pagination is then switched off separately, since hiding a page does not cover it;
    /// RecordPage, DefeatPage, MateriaPage, CoopPage and AssistPage get only the Hide. The layout
    /// tween comes last, after the parts are set. The array is built once and shared, and readonly
    /// does not protect its elements, so callers must not write to it.
    /// </summary>
    public static readonly (BattleWidget, DisplayAction)[] ResultActive =
    [
        .. All(DisplayAction.Show, BattleWidget.ResultButtons, BattleWidget.ControlPanelBorder, BattleWidget.ResultControlArea),
        (BattleWidget.ResultWeaponList, DisplayAction.Hide),
        (BattleWidget.ResultPageContainer, DisplayAction.Show),
        .. All(DisplayAction.Hide, BattleWidget.RecordPage, BattleWidget.BonusPage, BattleWidget.AchievePage, BattleWidget.FamePage,
            BattleWidget.DamagePage, BattleWidget.CharacterPage, BattleWidget.ItemPage, BattleWidget.WeaponPage, BattleWidget.DefeatPage,
            BattleWidget.ValtorPage, BattleWidget.MateriaPage, BattleWidget.CoopPage, BattleWidget.AssistPage),
        .. All(DisplayAction.PaginationOff, PagedResultPages),
        (BattleWidget.MateriaGrowthPanel, DisplayAction.Hide),
        (BattleWidget.MateriaGrowthPanel, DisplayAction.PaginationOff),
        (BattleWidget.ResultWaitPanel, DisplayAction.Hide),
        .. All(DisplayAction.Hide, BattleWidget.CoopBonusPanel, BattleWidget.CoopAssistPanel),
        .. All(DisplayAction.PaginationOff, BattleWidget.CoopBonusPanel, BattleWidget.CoopAssistPanel),
        (BattleWidget.ControlPanelResultLayout, DisplayAction.Tween),
    ];

    /// <summary>
    /// Opens the same buttons, border, control area and container as ResultActive, but has no
    /// pagination steps and no layout tween. DefeatPage is hidden here as well, so showing it is a
    /// separate, later step.
    /// </summary>
    public static readonly (BattleWidget, DisplayAction)[] DefeatActive =
    [
        .. All(DisplayAction.Show, BattleWidget.ResultButtons, BattleWidget.ControlPanelBorder, BattleWidget.ResultControlArea),
        .. All(DisplayAction.Hide, BattleWidget.ResultWeaponList, BattleWidget.CoopMemberPanel),
        (BattleWidget.ResultPageContainer, DisplayAction.Show),
        .. All(DisplayAction.Hide, BattleWidget.RecordPage, BattleWidget.BonusPage, BattleWidget.AchievePage, BattleWidget.FamePage,
            BattleWidget.CharacterPage, BattleWidget.ItemPage, BattleWidget.WeaponPage, BattleWidget.AssistPage, BattleWidget.CoopPage,
            BattleWidget.MateriaPage, BattleWidget.DefeatPage, BattleWidget.ValtorPage, BattleWidget.MateriaGrowthPanel,
            BattleWidget.CoopBonusPanel, BattleWidget.CoopAssistPanel),
    ];

    /// <summary>
    /// The two co-op panels are hidden again here because they may have been opened after
    /// ResultActive or DefeatActive hid them.
    /// </summary>
    public static readonly (BattleWidget, DisplayAction)[] EndInActive =
        All(DisplayAction.Hide, BattleWidget.ControlPanel, BattleWidget.BattleField, BattleWidget.CoopBonusPanel, BattleWidget.CoopAssistPanel);
}
