using System.Collections;
using System.Numerics;
using Platform;
using Platform.Graphs;
using Platform.Tweening;
using Vorel;

namespace BeastDetail.Task;

public abstract class BeastDetailActionTask : ScreenTask<Manager>
{
    protected FSM Fsm => Manager.Parts.State;
    protected Data Data => Manager.Parts.Data;
    protected Asset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected static IEnumerator Until(Tween tween) => TweenWaits.Until(tween);
}

/// <summary>Hidden, its reply dropped and the chrome given back; ends once a Show has asked for a monster.</summary>
public sealed class ActionStandby : OverlayStandby<Manager>
{
    protected override void Hide()
    {
        var p = Manager.Parts;
        p.UI.SetActive(false);
        p.UI.SetBookActive(false);
        p.UI.Detail.SetActive(false);
        p.UI.Davu.SetActive(false);
        // A reply handed over with the Show belongs to the opening that is starting.
        if (!Manager.IsOpen) p.Data.AllClear();
        p.Asset.AllClear();
        Global.Manager.RemoveHideKey(Global.HideKey.BeastDetail);
        Global.Manager.ResetLiftCameraDepth(Global.LiftDepthKey.BeastDetail);
        Global.Manager.SetNavigation(Global.NavigationKey.BeastDetail, null, null, -1, true);
        Global.Manager.SetBackButton(Global.BackButtonKey.BeastDetail, false);
    }
}

/// <summary>The monster fetched (unless handed over), the panel filled, faded in, the chrome taken over.</summary>
public sealed class ActionSetup : BeastDetailActionTask
{
    public const float FadeSeconds = 0.5f;

    protected override string DefaultLabel => "Load & Setup";

    protected override void OnExecute() => Run(Setup());

    private IEnumerator Setup()
    {
        if (Data.Monster is null)
        {
            SceneFront.TryShowLoading(true, true);
            var wait = Replies.Wait<Model.MonsterDetail>(h => ApiCall.GetMonster(Data.MonsterID, h));
            yield return wait;
            yield return null;
            SceneFront.TryShowLoading(false, true);
            // No reply (an "Error" after its dialog, a failure): nothing is kept and the overlay closes.
            if (!wait.Arrived || wait.Value?.monster is null)
            {
                if (wait.Arrived) Log.Warning($"BeastDetail: monster {Data.MonsterID} came without its record; closing");
                Manager.Hide();
                while (true) yield return null;
            }
            Data.SetDetailData(wait.Value);
        }
        var monster = Data.Monster!.monster!;
        Canvas.SetActive(true);
        var detail = Canvas.Detail;
        detail.SetActive(true);
        detail.ShowCondition(Data.Condition);
        detail.Info.Setup(monster);
        Asset.ClearCallbacks();
        Asset.CallbackFinishLoad += detail.SetBeasetImage;
        detail.BeastImage.GameObject.SetActive(false);
        Asset.Load(monster.texture_id);
        Canvas.Group.Alpha = 0;
        Canvas.Group.DOFade(1, FadeSeconds);
        Global.Manager.SetHideKey(Global.HideKey.BeastDetail, Global.HideType.Header);
        Global.Manager.SetLiftCameraDepth(Global.LiftDepthKey.BeastDetail, Manager.Depth + 0.1f);
        Global.Manager.SetBackButton(Global.BackButtonKey.BeastDetail, Global.ButtonPosition.Hide, false);
        Global.Manager.SetNavigation(Global.NavigationKey.BeastDetail, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader("guild_monster_detail_main"), Vorel.Message.NaviHeader("guild_monster_detail_sub"), 0, true);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The zoom: the panel fades and grows away while the picture comes to the centre at full size, until a touch.</summary>
public sealed class ActionHideUI : BeastDetailActionTask
{
    public const float AnimationSpeed = 0.5f;

    private Sequence? _sequence;

    public string Status { get; private set; } = "";

    protected override string DefaultLabel => Status;

    protected override void OnExecute() => Run(Zoom());

    private IEnumerator Zoom()
    {
        Status = "ui hide.";
        var detail = Canvas.Detail;
        var panel = (RectTransform)detail.Transform;
        var centre = new Vector2(MathF.Truncate(Screen.Width / 2f), MathF.Truncate(Screen.Height / 2f));
        if (!Platform.UI.RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, centre, null, out var local)) local = Vector2.Zero;
        var image = detail.BeastImage;
        var rect = image.RectTransform;
        var size = image.Sprite?.Texture is { } t ? new Vector2(t.Width, t.Height) : rect.SizeDelta;
        var s = _sequence ??= Tweens.Sequence().SetAutoKill(false);
        if (s.Duration == 0)
        {
            s.Join(rect.DOLocalMove(new Vector3(local, 0), AnimationSpeed));
            s.Join(rect.DOSizeDelta(size, AnimationSpeed));
            s.Join(detail.HideUIGroup.DOFade(0, AnimationSpeed));
            s.Join(detail.LightCircle.DOFade(0, AnimationSpeed));
            s.Join(detail.HideUIGroup.Transform.DOScale(2f, AnimationSpeed));
        }
        else s.Restart();
        detail.BackButton.SetActive(false);
        s.PlayForward();
        Status = "animation wait.";
        while (!s.IsComplete) yield return null;
        Status = "viewing.";
        yield return null;
        while (!Input.GetMouseButtonUp(0) && !Input.GetKeyDown(KeyCode.Escape)) yield return null;
        Status = "animation wait.";
        s.PlayBackwards();
        while (s.IsPlaying) yield return null;
        Status = "end viewing";
        detail.BackButton.SetActive(true);
        Fsm.ChangeState(FSM.State.Detail);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // A close during the zoom leaves the panel as it was.
        if (interrupted && _sequence is { } s) s.Rewind();
        Canvas.Detail.BackButton.SetActive(true);
    }
}

/// <summary>The navigator's commentary: shown on Davu, closed on Detail.</summary>
public sealed class ActionDavu : BeastDetailActionTask
{
    protected override string DefaultLabel => "Davu";

    protected override void OnExecute() => Run(Fsm.CurrentState == FSM.State.Davu ? Open() : CloseDavu());

    private IEnumerator Open()
    {
        var davu = Canvas.Davu;
        SceneFront.TryShowLoading(true, true);
        yield return Asset.LoadDavu(Data.Monster?.monster?.davu_face_id ?? 0);
        SceneFront.TryShowLoading(false, true);
        yield return NavigatorCommentary.Open(davu, null, Asset.GetDavu, Data.Monster?.monster?.description);
        yield return null;
        while (!davu.Played("Show")) yield return null;
        while (true) yield return null;
    }

    private IEnumerator CloseDavu() => NavigatorCommentary.Close(Canvas.Davu, null);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>The overlay fades out over half a second, then closes (Standby gives the chrome back).</summary>
public sealed class ActionClose : ScreenTask<Manager>
{
    public const float Seconds = 0.5f;

    private float _end;

    protected override string DefaultLabel => "Close";

    protected override void OnExecute()
    {
        _end = Time.TimeSinceStart + Seconds;
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        var group = Manager.Parts.UI.Group;
        if (group.Alpha > 0 && Manager.Parts.UI.GameObject.ActiveInHierarchy)
        {
            group.Alpha = (_end - Time.TimeSinceStart) / Seconds;
            return;
        }
        Manager.Parts.UI.Davu.SetActive(false);
        // Standby marks the scene to go at the next screen change as it parks.
        global::BeastDetail.Manager.Close();
        EndAction(true);
    }
}

/// <summary>Holds once a caller has closed the overlay, so it fades out as its own back does.</summary>
public sealed class ConditionClosed : OverlayClosed<Manager>;

/// <summary>Holds once when the graph receives its state's event.</summary>
public sealed class ConditionEvent : EventCondition<FSM.State>
{
    public FSM.State State { get; set; }

    protected override FSM.State Key => State;
}
