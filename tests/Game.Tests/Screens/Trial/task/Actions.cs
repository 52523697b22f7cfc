using System.Collections;
using Platform;
using Vorel;

namespace Trial.Task;

/// <summary>Asks for the tips; a request that ends without a reply ends this task as failed.</summary>
public sealed class ActionTrialLoad : ScreenTask<TrialManager>
{
    protected override void OnExecute() => Run(Expect<Model.TipList>(ApiCall.GetTips, tips => Manager.Parts.Data.Tips = tips));
}

/// <summary>Shows the first tip after a short pause and ends when the player closes it.</summary>
public sealed class ActionTrialShow : ScreenTask<TrialManager>
{
    public const float PauseSeconds = 0.5f;

    protected override void OnExecute() => Run(Show());

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(PauseSeconds);
        var ui = Manager.Parts.UI;
        ui.Show(Manager.Parts.Data.Tips?.tips?.FirstOrDefault()?.text ?? "");
        Manager.Parts.State.Shown = true;
        yield return new WaitUntil(() => ui.Closed);
    }
}

public sealed class ActionTrialError : ScreenTask<TrialManager>
{
    public const string Message = "読み込めませんでした";

    protected override void OnExecute()
    {
        Manager.Parts.UI.Show(Message);
        EndAction(true);
    }
}
