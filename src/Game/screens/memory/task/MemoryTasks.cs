/*
 * Runs the steps of the story replay screen: loading, the three list levels and the opening of a
 * scenario. Each task first registers its back action through the base OnExecute. The list tasks
 * show their level and end at once; moving between levels then rests on the ids in MemoryFSM, set
 * by a tap and zeroed by a step back. PreviousCount rises with each chosen part or chapter and
 * falls with each step back, which decides when back leaves the screen.
 */
using System.Collections;
using Global;
using Vorel;

namespace Memory.Task;

public abstract class MemoryActionTask : ScreenTask<MemoryManager>
{
    protected MemoryFSM State => Manager.Parts.State;

    /// <summary>
    /// Overrides must call this first, or the back button keeps the action of the task before.
    /// </summary>
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Memory, OnBack);

    /// <summary>
    /// Does nothing by default, so back is without effect while loading or opening a scenario.
    /// </summary>
    public virtual void OnBack() { }

    /// <summary>One level up, or out of the screen to where it was opened from once no level is left.</summary>
    protected bool LeaveWhenTop()
    {
        // With a count of 1 it drops to 0 and the caller goes up one level; with 0 it drops to -1
        // and the screen is left.
        State.PreviousCount--;
        if (State.PreviousCount >= 0) return false;
        ShellEvents.TrySendEvent(State.MemoryKey == SceneSendKey.None ? SceneSendKey.Home : State.MemoryKey);
        return true;
    }
}

public sealed class ActionLoad : MemoryActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(ScreenLoad.FirstReply<Model.UserScenarioData>(this, Manager.Root, ApiCall.GetUserScenarioData, Prepare));
    }

    /// <summary>
    /// The order matters: the selection is checked against the data just set, and the banners must
    /// be there before the part rows, which read them only when set up.
    /// </summary>
    private IEnumerator Prepare(Model.UserScenarioData reply)
    {
        var data = Manager.Parts.Data;
        data.SetScenarioData(reply);
        yield return Manager.Parts.Asset.LoadPartBanner(reply.user_parts);
        CheckSelection(State, data);
    }

    /// <summary>A pre-selected part or chapter the player lacks, or a chapter of another part, is dropped.</summary>
    public static void CheckSelection(MemoryFSM state, MemoryData data) =>
        (state.PartId, state.ChapterId) = CheckSelection(state.PartId, state.ChapterId, data);

    /// <summary>
    /// Returns the pair that may stand. If the player has part 2 and chapter 7 belongs to part 3,
    /// (2, 7) becomes (2, 0); if she lacks part 2 it becomes (0, 0). A chapter without a part is
    /// dropped as well.
    /// </summary>
    public static (int PartId, int ChapterId) CheckSelection(int partId, int chapterId, MemoryData data)
    {
        if (partId < 1) return (partId, 0);
        if (data.FindUserPart(partId) is null) return (0, 0);
        if (chapterId > 0 && data.FindUserChapter(chapterId)?.chapter?.part_id != partId) return (partId, 0);
        return (partId, chapterId);
    }
}

public sealed class ActionPart : MemoryActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        var ui = Manager.Parts.UI;
        ui.SetActive(true);
        Global.Manager.SetNavigation(NavigationKey.Memory, "ストーリー", "閲覧するストーリーを選択してください。");
        Global.Manager.SetBackButton(BackButtonKey.Memory, ButtonPosition.Top, false);
        ui.Chapter.SetActive(false);
        ui.Scenario.SetActive(false);
        ui.Part.SetActive(true);
        ui.Part.Setup(Manager.Parts.Data, Manager.Parts.Asset, State);
        EndAction(true);
    }

    public override void OnBack()
    {
        // No list lies above the parts, so a count not yet used up leads Home instead of up a
        // level.
        if (!LeaveWhenTop()) ShellEvents.TrySendEvent(SceneSendKey.Home);
    }
}

public sealed class ActionChapter : MemoryActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        var ui = Manager.Parts.UI;
        var data = Manager.Parts.Data;
        ui.SetActive(true);
        // Has to run before Setup below, which reads the chapter list it builds.
        data.SelectPart(State.PartId);
        Global.Manager.SetNavigation(NavigationKey.Memory, "ストーリー", data.FindUserPart(State.PartId)?.part?.name);
        Global.Manager.SetBackButton(BackButtonKey.Memory, ButtonPosition.Top, false);
        ui.Part.SetActive(false);
        ui.Scenario.SetActive(false);
        ui.Chapter.SetActive(true);
        ui.Chapter.Setup(data, State);
        EndAction(true);
    }

    public override void OnBack()
    {
        // Zero also makes the part rows answer again, since they ignore taps while a part is
        // chosen.
        if (!LeaveWhenTop()) State.PartId = 0;
    }
}

public sealed class ActionScenario : MemoryActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        var ui = Manager.Parts.UI;
        var data = Manager.Parts.Data;
        ui.SetActive(true);
        // Fills the scenario list that Setup reads below.
        data.SelectChapter(State.ChapterId);
        Global.Manager.SetNavigation(NavigationKey.Memory, "ストーリー", data.FindUserChapter(State.ChapterId)?.chapter?.name);
        Global.Manager.SetBackButton(BackButtonKey.Memory, ButtonPosition.Top, false);
        ui.Part.SetActive(false);
        ui.Chapter.SetActive(false);
        ui.Scenario.SetActive(true);
        ui.Scenario.Setup(data, State);
        EndAction(true);
    }

    public override void OnBack()
    {
        if (!LeaveWhenTop()) State.ChapterId = 0;
    }
}

/// <summary>Opens the chosen scenario: a paged story over the screen, any other in the scenario scene.</summary>
public sealed class ActionOpen : MemoryActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        var scenario = Manager.Parts.Data.FindUserScenario(State.ScenarioId)?.scenario;
        if (scenario is null)
        {
            // An unknown id is cleared, because the rows accept a new choice only while it is 0.
            State.ScenarioId = 0;
            EndAction(true);
            return;
        }
        if (scenario.has_pages)
        {
            // Shared by both lambdas: closing the story sets it to false, and WaitClosed sees that
            // on its next check. It is set before Show so that even an immediate close is noticed.
            var opened = true;
            Story.StoryManager.Show(scenario.id, () => opened = false, null);
            State.ScenarioId = 0;
            Run(WaitClosed(() => opened));
            return;
        }
        SceneFront.TryShowLoading(true, true);
        var p = SceneParameter.data.memory;
        // Leaves the place in the shared parameter for OnPrepare to restore, so the screen can
        // reopen at the same chapter with the same number of back steps.
        p.PartId = State.PartId;
        p.ChapterId = State.ChapterId;
        p.previous = State.MemoryKey;
        p.previousCount = State.PreviousCount;
        UserManager.ScenarioType = ScenarioType.Epilogue;
        UserManager.PrologueName = null;
        UserManager.EpilogueName = scenario.sheet_name;
        // The scene change removes the screen; this task never ends.
        ShellEvents.LoadScene(VorelManager.SceneName);
    }

    /// <summary>
    /// Takes a function, not a bool, because a bool would be copied at the call and the loop would
    /// never see it change.
    /// </summary>
    private static IEnumerator WaitClosed(Func<bool> opened)
    {
        while (opened()) yield return null;
    }
}
