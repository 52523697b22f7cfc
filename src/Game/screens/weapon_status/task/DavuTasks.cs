using System.Collections;
using Vorel;

namespace WeaponStatus.Task;

/// <summary>
/// The navigator's commentary: her face for the girl loaded and the description shown (Setup), a navigator line while it
/// is open (Show), the panel out and her face given back (Close).
/// </summary>
public sealed class ActionDavu : CustomActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Close = 2,
    }

    public Type Kind { get; set; }

    private ISoundPlayer? _voice;

    /// <summary>The navigator line playing while the commentary is shown.</summary>
    public ISoundPlayer? voice => _voice;

    protected override string DefaultLabel => "Davu" + Kind;

    private UI.Davu Panel => Canvas.Davu;

    protected override void Start()
    {
        var weapon = Data.CurrentWeapon;
        if (Kind == Type.Show) _voice = NavigatorCommentary.Speak();
        else if (Kind == Type.Setup) Run(NavigatorCommentary.Open(Panel, weapon is null ? null : Asset.LoadDavu(weapon.davu_face_id), Asset.Davu, weapon?.description));
        else Run(NavigatorCommentary.Close(Panel, Asset.UnloadDavu));
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind == Type.Show) NavigatorCommentary.Hush(ref _voice);
    }

    public override void OnBack()
    {
        if (Kind == Type.Show) State.StatusKey = StatusKey.Status;
    }
}

/// <summary>After a marriage changed her: her detail again, the background for her new state, every panel refilled.</summary>
public sealed class ActionMarriageRefresh : CustomActionTask
{
    protected override string DefaultLabel => "MarriageRefresh";

    protected override void Start()
    {
        Canvas.SetActive(true);
        Canvas.Receiver.SetActive(true);
        Run(Refresh());
    }

    private IEnumerator Refresh()
    {
        if (Data.UserWeapon is not { } u)
        {
            State.StatusKey = StatusKey.Status;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.UserWeaponDetail>(h => ApiCall.GetUserWeaponDetail(u.id, h));
        yield return wait;
        // A detail without her is never shown: the held girl stays as she was.
        if (wait.Value is { user_weapon: not null } detail)
        {
            Data.SetUserWeapon(detail);
            yield return Asset.LoadBG(detail.user_weapon.married);
            Asset.SetBackground(Canvas.BG);
            Canvas.SetData(Data.CurrentWeapon, Data.UserWeapon);
        }
        SceneFront.TryShowLoading(false, true);
        State.StatusKey = StatusKey.Status;
        if (wait.Arrived) Canvas.Parameter.Status.StartTween(ActionSetup.GaugeSeconds);
    }
}
