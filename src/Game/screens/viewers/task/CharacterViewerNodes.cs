using System.Collections;
using System.Numerics;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace CharacterViewer.Node;

public abstract class DetailActionTask : ScreenTask<Manager>
{
    protected FSM Fsm => Manager.Parts.State;
    protected Data Data => Manager.Parts.Data;
    protected Assets Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected static IEnumerator Until(Tween tween) => TweenWaits.Until(tween);
}

/// <summary>Hidden and given back between openings; ends once a Show has handed over its list.</summary>
public sealed class Standby : OverlayStandby<Manager>
{
    protected override void Hide()
    {
        var p = Manager.Parts;
        p.UI.SetActive(false);
        p.UI.Clean();
        // A list handed over before the graph first rested here is this opening's own.
        if (!Manager.IsOpen) p.Asset.AllClean();
        p.State.ChangeState(FSM.State.Standby);
    }

    protected override void Shown() => Manager.Parts.State.ChangeState(FSM.State.Initialize);
}

/// <summary>The background and view set up, the overlay fading in.</summary>
public sealed class InitializeNode : DetailActionTask
{
    public const float FadeSeconds = 0.3f;

    protected override string DefaultLabel => "Show - Initialize";

    protected override void OnExecute()
    {
        Vorel.SceneManager.CancelUnloadScene(Manager.SceneName);
        Canvas.Setup(Asset.BackgroundTexture);
        Canvas.SwitchView(Data.isSingleViewer ? UI.UICanvas.ViewType.Single : UI.UICanvas.ViewType.Multi);
        Canvas.Group.Alpha = 0;
        Canvas.SetActive(true);
        Canvas.Group.DOFade(1, FadeSeconds);
        EndAction(true);
    }
}

/// <summary>
/// The load sequence (the shown character slides out, the next is set up 1000 units off on the far side) or the show
/// sequence (it slides in); the graph leaves it on the next state event.
/// </summary>
public sealed class Show : DetailActionTask
{
    public enum State { Load = 0, Show = 1 }

    public const float MoveSec = 0.3f;
    public const string ShownLine = "Character viewer: shown entry ";

    private int _cachedIndex = -1;

    public State Kind { get; set; }

    public int cachedIndex => _cachedIndex;

    protected override string DefaultLabel => "Show - " + Kind;

    protected override void OnExecute() => Run(Rest(Kind == State.Load ? Load() : Showing()));

    // The node never ends by itself: the next state event takes the graph on.
    private static IEnumerator Rest(IEnumerator sequence)
    {
        yield return sequence;
        while (true) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind == State.Load) SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Load()
    {
        SceneFront.TryShowLoading(true, true);
        var m = Canvas.LastMoveVector;
        if (_cachedIndex >= 0 && Canvas.currentCharacterRect is { } shown)
        {
            yield return Until(shown.DOAnchorPosX(m.X * Data.AnimationXMove, MoveSec));
            shown.GameObject.SetActive(false);
            yield return null;
        }
        _cachedIndex = Data.Index;
        var e = Data.LastViewData = Data.GetCurrentData();
        var ready = false;
        if (e.Type == ViewerData.DataType.AnimatedModel)
        {
            var girl = Canvas.SelectCurrentModel();
            girl.GameObject.SetActive(true);
            Asset.SetupModel(girl, Canvas.CharacterCanvas, e, () => ready = true);
        }
        else Asset.SetupTexture(Canvas.SelectCurrentTexture(), e, () => ready = true);
        while (!ready) yield return null;
        // The model draws by its own order, not its canvas's: it stands on the character canvas's.
        if (e.Type == ViewerData.DataType.AnimatedModel) Canvas.Girl.modelController?.SetSortingOrder(Canvas.CharacterCanvas.SortingOrder);
        if (Canvas.currentCharacterRect is { } rect)
        {
            var (x, y) = MasterData.GetCostume(e.ID).Pivot();
            rect.Pivot = new Vector2(x, y) + e.Pivot;
            rect.AnchoredPosition = e.Position - m * Data.AnimationXMove;
        }
        Canvas.RefreshUsingCharacterObject();
        SceneFront.TryShowLoading(false, true);
        Fsm.ChangeState(FSM.State.Show);
    }

    private IEnumerator Showing()
    {
        if (Canvas.currentCharacterRect is { } rect && Data.LastViewData is { } e)
            yield return Until(rect.DOAnchorPosX(e.Position.X, MoveSec));
        // Nothing on screen says the slide has ended; walks wait for this line.
        Log.Debug(ShownLine + Data.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fsm.ChangeState(FSM.State.Showing);
    }
}

/// <summary>The shown character slides out the way of the last move, the overlay fades, and the viewer closes.</summary>
public sealed class Hiding : DetailActionTask
{
    public const float MoveSec = 0.3f;

    protected override string DefaultLabel => "Show - Hiding";

    protected override void OnExecute() => Run(Hide());

    private IEnumerator Hide()
    {
        if (Canvas.currentCharacterRect is { } rect) yield return Until(rect.DOAnchorPosX(Canvas.LastMoveVector.X * Data.AnimationXMove, MoveSec));
        yield return Until(Canvas.Group.DOFade(0, MoveSec));
        Manager.Lower();
        // Standby parks it (the scene marked to go at the next screen change) and runs the caller's callback once.
        Manager.Close();
    }
}

/// <summary>Holds once when the graph receives its state's event.</summary>
public sealed class SequenceEvent : EventCondition<FSM.State>
{
    public FSM.State State { get; set; }

    protected override FSM.State Key => State;
}

/// <summary>Closed from outside (a footer tap, a screen change) while shown: the graph closes it the same way.</summary>
public sealed class ConditionClosed : OverlayClosed<Manager>;
