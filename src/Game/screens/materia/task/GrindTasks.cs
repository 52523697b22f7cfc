/*
 * Carries the grinding steps of the crystal graph in one task class, with Kind choosing the step.
 * Load fills the stores and sets up the list, Select shows it again, Confirm fetches the preview
 * for the picks, and Execute sends the same selection to be ground. The selection in Data is the
 * state the steps share, so it has to survive from Select to Execute. The windows report back
 * through the static close methods, which send the next event.
 */
using System.Collections;
using Model;
using Vorel;

namespace Materia.Task;

/// <summary>
/// Grinding: choose crystals in the grind list, see what they yield (the server's preview), confirm, see what was
/// gained. The crystals go from the stores only once the server answers the grind.
/// </summary>
public sealed class ActionGrind : MateriaActionTask
{
    public enum Type
    {
        Load = 0,
        Select = 1,
        Confirm = 2,
        Execute = 3,
    }

    public const string Title = "記憶結晶 粉砕";
    public const string SubText = "記憶結晶を粉砕しアイテムを採集します。粉砕する記憶結晶を選択してください。";

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Grind" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Select:
                Navigation(Title, SubText);
                Canvas.List.SetActive(true);
                // Load did the full setup; returning from a refused or cancelled confirmation only
                // refreshes the list.
                Canvas.List.Refresh();
                EndAction(true);
                break;
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            case Type.Confirm:
                SceneFront.TryShowLoading(true, true);
                Run(Confirm());
                break;
            default:
                SceneFront.TryShowLoading(true, true);
                Run(Execute());
                break;
        }
    }

    private IEnumerator Load()
    {
        var ok = false;
        Canvas.List.SetActive(false);
        var top = WhileTopShown();
        yield return LoadLists(true, true, v => ok = v);
        yield return top;
        if (!ok)
        {
            State.SendEvent(EventKey.MateriaTop);
            yield break;
        }
        Canvas.List.SetActive(true);
        Canvas.List.Setup(MateriaListType.Grind);
    }

    private IEnumerator Confirm()
    {
        // Copied into an array of its own, so the request holds the picks as they were when the
        // step started.
        int[] picks = [.. Data.SelectUserMateriaIds];
        var wait = Replies.Wait<MaterialCrushConfirmResult>(cb => ApiCall.ConfirmCrushMaterials(picks, cb));
        yield return wait;
        // Lowered on both paths, before the window opens or the event returns to the list.
        SceneFront.TryShowLoading(false, true);
        // Without the preview the choice stays as it was.
        if (!wait.Arrived)
        {
            State.SendEvent(EventKey.GrindClose);
            yield break;
        }
        Front.GrindConfirm.Show(wait.Value!, ConfirmClose);
    }

    private IEnumerator Execute()
    {
        int[] picks = [.. Data.SelectUserMateriaIds];
        var wait = Replies.Wait<MaterialCrushResult>(cb => ApiCall.CrushMaterials(picks, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        // A refusal grinds nothing: the crystals, the choice and the currencies stay.
        if (!wait.Arrived)
        {
            State.SendEvent(EventKey.GrindClose);
            yield break;
        }
        Data.CrushMaterials(wait.Value!);
        // The selection still names the crystals just ground, so it is emptied along with them.
        Data.Selection.Clear();
        Front.GrindResult.Show(wait.Value!, ResultClose);
    }

    /// <summary>
    /// Yes leads to the grind, no back to the list; the selection is left alone either way.
    /// </summary>
    public static void ConfirmClose(bool value) => MateriaManager.State?.SendEvent(value ? EventKey.GrindExecute : EventKey.GrindClose);

    public static void ResultClose()
    {
        // The reset has to come before the event, so that the reload starts from cleared crystal
        // data.
        MateriaManager.Data?.ResetMateriaOnly();
        MateriaManager.State?.SendEvent(EventKey.GrindReload);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // Confirm and Execute lower the cover themselves once answered; this also catches a stop
        // during the wait. Select never raises it.
        if (Kind != Type.Select) SceneFront.TryShowLoading(false, true);
    }

    protected override void OnBack()
    {
        // Back does nothing while a request runs or a window of the later steps is open.
        if (Kind == Type.Select) State.SendEvent(EventKey.MateriaTop);
    }
}
