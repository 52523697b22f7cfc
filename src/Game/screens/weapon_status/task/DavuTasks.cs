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

    public const float StopFadeSeconds = 0.5f;

    public Type Kind { get; set; }

    /// <summary>The navigator line playing while the commentary is shown.</summary>
    public ISoundPlayer? voice { get; private set; }

    protected override string DefaultLabel => "Davu" + Kind;

    private UI.Davu Panel => Canvas.Davu;

    protected override void Start()
    {
        switch (Kind)
        {
            case Type.Setup:
                Run(SetupAction());
                break;
            case Type.Show:
                voice = MenuVoice.Play(MenuVoice.WEAPON_DESCRIPTION);
                break;
            default:
                Run(CloseAction());
                break;
        }
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Show) return;
        if (voice is { IsPlaying: true } playing) playing.Stop(StopFadeSeconds);
        voice = null;
    }

    public override void OnBack()
    {
        if (Kind == Type.Show) State.StatusKey = StatusKey.Status;
    }

    private IEnumerator SetupAction()
    {
        Panel.SetActive(true);
        var weapon = Data.CurrentWeapon;
        if (weapon is not null)
        {
            yield return Asset.LoadDavu(weapon.davu_face_id);
        }
        Panel.Setup(Asset.Davu(), weapon?.description);
        Panel.ShowAnimator(true);
    }

    private IEnumerator CloseAction()
    {
        Panel.ShowAnimator(false);
        // A panel hidden meanwhile, or one without its animator, has nothing left to wait for.
        while (Panel.GameObject.ActiveSelf && Panel.Animator.HasController && !Reached(Panel.Animator, "Hide")) yield return null;
        Panel.SetActive(false);
        Asset.UnloadDavu();
    }

    private static bool Reached(Platform.Animation.Animator animator, string state)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime > 1;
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
