using System.Collections;
using Api;
using Vorel;

namespace Trial.Shelf.Task;

/// <summary>The shelf's first request: with its reply the rows are built and the screen is ready; without one it fails.</summary>
public sealed class ActionShelfLoad : ScreenTask<ShelfManager>
{
    protected override void OnExecute() => Run(Load());

    private IEnumerator Load()
    {
        var wait = Replies.Wait<Model.TipList>(ApiCall.GetTips);
        yield return wait;
        if (!wait.Arrived)
        {
            EndAction(false);
            yield break;
        }
        Manager.Parts.Data.Tips = wait.Value;
        Manager.Parts.UI.Fill(wait.Value!.tips?.Select(t => t.text ?? "") ?? []);
        Manager.Root.LoadFinish();
    }
}

/// <summary>A load without a reply: the screen gives itself up and waits in standby for the next visit.</summary>
public sealed class ActionShelfGiveUp : ScreenTask<ShelfManager>
{
    protected override void OnExecute()
    {
        Manager.Root.SetEnable(false);
        EndAction(true);
    }
}
