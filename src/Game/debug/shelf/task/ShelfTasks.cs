using System.Collections;
using Api;
using Vorel;

namespace Shelf.Task;

/// <summary>The shelf's first request: with its reply the rows are built and the screen is ready; without one it fails.</summary>
public sealed class ActionShelfLoad : ScreenTask<ShelfManager>
{
    protected override void OnExecute() => Run(Expect<Model.TipList>(ApiCall.GetTips, tips =>
    {
        Manager.Parts.Data.Tips = tips;
        Manager.Parts.UI.Fill(tips.tips?.Select(t => t.text ?? "") ?? []);
        Manager.Root.LoadFinish();
    }));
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

/// <summary>Beside the shown list: each row asked for opens its detail, one after another, until the list is left.</summary>
public sealed class ActionShelfDetail : ScreenTask<ShelfManager>
{
    public const float DetailSeconds = 0.5f;

    protected override void OnExecute() => Serve(() => Manager.Parts.State.Opened > 0 ? Detail() : null);

    private IEnumerator Detail()
    {
        var row = Manager.Parts.State.Opened;
        Manager.Parts.State.Opened = 0;
        yield return Hold();
        Manager.Parts.Data.Shown.Add(row);
    }

    // A nested step whose wait its runner honours.
    private static IEnumerator Hold()
    {
        yield return new Platform.WaitForSeconds(DetailSeconds);
    }
}
