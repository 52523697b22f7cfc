using System.Collections;
using Api;
using Platform;
using Vorel;

namespace Tutorial;

/// <summary>
/// The saved tutorial step and its transitions. Every change is reported to the server while logged in; the end of
/// the tutorial is reported once and refreshes the player's record.
/// </summary>
public static class TutorialManager
{
    public const string CompleteEvent = "_tutorial_comp";

    /// <summary>The step that follows <paramref name="step"/>; null for the rows that end the tutorial.</summary>
    public static Tutee? Next(Tutee step, Tutee saved) => step switch
    {
        Tutee.Start => Tutee.ScenarioSideA,
        Tutee.DownloadFirst => Tutee.ScenarioSideA,
        Tutee.DownloadSecond => Tutee.ScenarioSideB,
        Tutee.DownloadThird => Tutee.QuestSelect,
        Tutee.DownloadLast => null,
        Tutee.ScenarioSideA => Tutee.ScenarioSideB,
        Tutee.ScenarioSideB => Tutee.Download219,
        Tutee.QuestSelect => Tutee.BattleTutee,
        Tutee.BattleTutee => Tutee.HomeSlide,
        Tutee.BattleSlide => Tutee.QuestSelect,
        Tutee.HomeSlide => Tutee.GotoRadaduzo,
        Tutee.Skip => Tutee.Download219_skip,
        Tutee.Short_DownloadSecond => Tutee.Download219,
        Tutee.Short_ScenarioSideB => Tutee.Download219,
        Tutee.Short_DownloadLast => null,
        Tutee.Download219 => Tutee.BattleSlide,
        Tutee.Download219_skip => Tutee.GotoRadaduzo,
        Tutee.GotoRadaduzo => Tutee.GotoRadaduzo,
        Tutee.TutorialRadaduzoEnd => Tutee.DownloadLast,
        Tutee.End => null,
        _ => saved,
    };

    /// <summary>After a first registration: the player becomes a tutee at the first scenario, whatever was saved.</summary>
    public static void Init() => Step(Tutee.Start);

    public static void StepNext() => Step(GameData.TuteeStep);

    public static void Step(Tutee step)
    {
        var next = Next(step, GameData.TuteeStep);
        if (next is null)
        {
            End();
            return;
        }
        if (step == Tutee.Start) GameData.IsTutee = true;
        GameData.TuteeStep = next.Value;
        if (UserManager.IsLogin) ApiCall.PutTutorialProgress((int)next.Value, null);
    }

    private static void End()
    {
        GameData.IsTutee = false;
        GameData.TuteeStep = Tutee.End;
        ApiCall.PutTutorialDone(null);
        ApiCall.GetHomeMyData(UserManager.SetMyData);
        Analytics.TrackEvent(CompleteEvent);
    }

    /// <summary>The leaflet bundle a tutorial key names: "battle" and "repair" have their own, any other key is the bundle.</summary>
    public static string RichLeafletTarget(string key) => key switch
    {
        "battle" => "rich_leaflet_quest_tutorial",
        "repair" => "rich_leaflet_home_tutorial",
        _ => key,
    };

    public static void OpenTutorialRichLeaflet(string key, Action close)
    {
        var target = RichLeafletTarget(key);
        if (string.IsNullOrEmpty(target))
        {
            Log.Info("key(" + key + ") asset is empty.");
            close();
            return;
        }
        RichLeaflet.Manager.ShowAdditive(target, () => close());
    }
}
