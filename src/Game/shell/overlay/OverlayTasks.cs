using Platform;
using Platform.Graphs;

namespace Vorel;

/// <summary>
/// An overlay graph's resting state ("Standby"): on entry it hides and clears what the last opening left
/// (<see cref="Hide"/>) and parks the overlay (scene marked to go, close action run); it ends once a Show has opened
/// the overlay, after <see cref="Shown"/>.
/// </summary>
public abstract class OverlayStandby<TOverlay> : ScreenTask<TOverlay> where TOverlay : Behaviour, IOverlay
{
    protected override string DefaultLabel => "Standby";

    /// <summary>Hides the overlay and drops what its last opening loaded and held.</summary>
    protected abstract void Hide();

    /// <summary>An opening took the overlay up; the graph goes on to its set-up.</summary>
    protected virtual void Shown() { }

    protected override void OnExecute()
    {
        Hide();
        Manager.Park();
        // A close action that opened the overlay again is taken up in this frame.
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsRunning || !Manager.IsOpen) return;
        Manager.Unpark();
        Shown();
        EndAction(true);
    }
}

/// <summary>
/// Holds once the overlay has been closed while its graph is neither in "Standby" nor already in "Close": the graph's
/// way from any state to its closing (or straight back to "Standby").
/// </summary>
public abstract class OverlayClosed<TOverlay> : ConditionTask where TOverlay : Behaviour, IOverlay
{
    private TOverlay? _overlay;

    protected override string DefaultLabel => "Active?";

    protected override string? OnInit()
    {
        _overlay = Agent.GetComponentInParent<TOverlay>(includeInactive: true);
        return _overlay is null ? $"'{Agent.Name}' is not part of a {typeof(TOverlay).Name}" : null;
    }

    protected override bool OnCheck() =>
        _overlay is { IsOpen: false } && Graph.Owner.CurrentRootStateName is not ("Standby" or "Close" or "");
}
