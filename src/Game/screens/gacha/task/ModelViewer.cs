using System.Collections;
using Vorel;

namespace Radaduzo.Task;

/// <summary>
/// Runs beside the top: each press of the model button opens the character viewer on the schedule's models over its
/// background, marks the schedule's models seen, and clears the request once the viewer has closed.
/// </summary>
public sealed class ActionModelViewer : RadaduzoActionTask
{
    /// <summary>The viewer draws over the chrome and below the front layer.</summary>
    public const int CameraDepth = 80;

    private IEnumerator? _sequence;

    protected override string DefaultLabel => "ModelViewer";

    protected override void OnExecute() => Fsm.ShowModelViewer = false;

    protected override void OnUpdate()
    {
        if (_sequence is not null && _sequence.MoveNext()) return;
        if (_sequence is not null) Fsm.ShowModelViewer = false;
        _sequence = Fsm.ShowModelViewer ? Platform.RoutineSteps.Flat(Viewer()) : null;
    }

    protected override void OnStop(bool interrupted)
    {
        // The top going (a screen change) takes the viewer it opened with it.
        if (_sequence is not null) CharacterViewer.Manager.Close();
        _sequence = null;
    }

    private IEnumerator Viewer()
    {
        var id = Fsm.ScheduleId;
        var element = Data.FindGachaElement(id);
        GachaModelData.Subscribe(id, true);
        View.RadaduzoTop.RefreshModelAttention();
        var closed = false;
        CharacterViewer.Manager.Show(CameraDepth, GachaRules.ViewerEntries(element), View.Background.Texture, () => closed = true);
        while (!closed) yield return null;
    }
}
