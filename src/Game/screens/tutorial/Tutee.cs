/*
 * Names the steps TutorialManager works through: Next picks the follower, StepAction runs the
 * saved one, and the same integer is reported to the server, so existing numbers must keep their
 * meaning.
 */
namespace Tutorial;

/// <summary>The saved first-start tutorial step (stored as its integer value).</summary>
public enum Tutee
{
    Start = 0,
    DownloadFirst = 1,
    DownloadSecond = 2,
    DownloadThird = 3,
    DownloadLast = 4,
    ScenarioSideA = 5,
    ScenarioSideB = 6,
    QuestSelect = 7,
    BattleTutee = 8,
    BattleSlide = 9,
    HomeSlide = 10,
    Skip = 11,
    Short_DownloadSecond = 12,
    Short_ScenarioSideB = 13,
    Short_DownloadLast = 14,
    Download219 = 15,
    Download219_skip = 16,
    GotoRadaduzo = 17,
    TutorialRadaduzoEnd = 18,
    End = 9999,
}
