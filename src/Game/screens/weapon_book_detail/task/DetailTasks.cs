using System.Collections;
using Global;
using Platform;
using Platform.Animation;
using Vorel;

namespace WeaponBookDetail.Task;

/// <summary>Every task binds the detail's back key to its own back on entry; the base does nothing on back.</summary>
public abstract class WeaponBookDetailActionTask : ScreenTask<WeaponBookDetailManager>
{
    protected WeaponBookDetailFSM State => Manager.Parts.State;
    protected WeaponBookDetailData Data => Manager.Parts.Data;
    protected WeaponBookDetailAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected static UI.FrontCanvas? Front => WeaponBookDetailManager.Front;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.WeaponBookDetail, OnBack);

    public virtual void OnBack() { }

    protected static bool Reached(Animator animator, string state, bool strictly)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && (strictly ? info.NormalizedTime > 1 : info.NormalizedTime >= 1);
    }
}

/// <summary>Between openings: everything hidden and given back, the chrome entries taken down; the overlay parks.</summary>
public sealed class ActionStandby : OverlayStandby<WeaponBookDetailManager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        parts.UI.SetActive(false);
        if (WeaponBookDetailManager.Front is { } front)
        {
            front.SetActive(false);
            front.Davu.SetActive(false);
            front.Motion.Clear();
            front.Motion.SetActive(false);
        }
        parts.Asset.Clear();
        parts.Data.Clear();
        parts.State.Clear();
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.WeaponBookDetail);
        Global.Manager.RemoveHideKey(HideKey.WeaponBookDetail);
        Global.Manager.SetNavigation(NavigationKey.WeaponBookDetail, Global.UI.Navigation.Position.Top, null, null);
        Global.Manager.SetBackButton(BackButtonKey.WeaponBookDetail, false);
    }
}

/// <summary>Her forms listed, the player's girl of her line fetched when she has one, and the background.</summary>
public sealed class ActionLoad : WeaponBookDetailActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        Data.CreateShowList();
        if (Data.WeaponDetail is { user_weapon_id: > 0 } detail)
        {
            var wait = Replies.Wait<Model.UserWeaponDetail>(h => ApiCall.GetUserWeaponDetail(detail.user_weapon_id, h));
            yield return wait;
            if (wait.Value?.user_weapon is not { } user)
            {
                // Nothing to show her with: the overlay closes (the caller is told) and the graph takes it to Close.
                SceneFront.TryShowLoading(false, true);
                WeaponBookDetailManager.Close();
                while (true) yield return null;
            }
            Data.SetUserWeapon(user);
            State.UserWeaponId = detail.user_weapon_id;
        }
        yield return Asset.LoadBackground();
    }
}

/// <summary>The panels filled, the header for an owned or unowned girl, the picture slid to its place.</summary>
public sealed class ActionSetup : WeaponBookDetailActionTask
{
    protected override string DefaultLabel => "Setup";

    protected override void OnExecute()
    {
        base.OnExecute();
        // The animator only takes its flag once its object is active.
        Canvas.SetActive(true);
        Canvas.SetShow(true);
        Canvas.Setup();
        Canvas.SetHedder(State.UserWeaponId > 0);
        Canvas.Girl.MoveGirlLeft();
        EndAction(true);
    }
}

/// <summary>On screen with its title and back button; back closes it.</summary>
public sealed class ActionShow : WeaponBookDetailActionTask
{
    public const string Title = "魔剣図鑑";
    public const string SubTitle = "魔剣を確認できます。";

    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(false, true);
        Canvas.SetActive(true);
        Front?.SetActive(true);
        Global.Manager.SetBackButton(BackButtonKey.WeaponBookDetail, true);
        // Its button row stands where the footer's chat row is.
        Global.Manager.SetHideKey(HideKey.WeaponBookDetail, HideType.Header | HideType.Chat);
        Global.Manager.SetNavigation(NavigationKey.WeaponBookDetail, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, Title, SubTitle);
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.WeaponBookDetail, Canvas.CameraDepth + 2);
        Global.Manager.SetMenuCameraDepth(MenuDepthKey.WeaponBookDetail, Canvas.CameraDepth + 1);
    }

    public override void OnBack()
    {
        Data.PressdBackButton = true;
        WeaponBookDetailManager.Close();
    }
}

/// <summary>
/// Another form chosen: her detail fetched and the panels filled again; the likes and the player's girl stay from the
/// first load. A detail that does not arrive keeps the form shown.
/// </summary>
public sealed class ActionReload : WeaponBookDetailActionTask
{
    protected override string DefaultLabel => "Reload";

    protected override void OnExecute()
    {
        base.OnExecute();
        Run(Reload());
    }

    private IEnumerator Reload()
    {
        if (State.WeaponId >= 1 && MasterData.GetWeapon(State.WeaponId) is { } weapon)
        {
            var wait = Replies.Wait<Model.WeaponDetail>(h => ApiCall.GetWeaponDetail(weapon.id, h));
            yield return wait;
            if (wait.Value is { } detail)
            {
                Data.SetWeapon(weapon.id, weapon, detail);
            }
            else
            {
                // The form shown stays; its picture is not released.
                State.WeaponId = Data.CurrentWeaponId;
                State.UnloadWeaponId = 0;
            }
        }
        Canvas.Setup();
        State.DetailKey = DetailKey.Top;
    }
}

/// <summary>The caller told at once, then the canvas plays out; the graph then goes back to Standby.</summary>
public sealed class ActionClose : WeaponBookDetailActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute()
    {
        base.OnExecute();
        Run(Close());
    }

    private IEnumerator Close()
    {
        Global.Manager.ResetMenuCameraDepth(MenuDepthKey.WeaponBookDetail);
        Front?.Davu.SetActive(false);
        Front?.Motion.SetActive(false);
        Manager.OnClose();
        yield return null;
        Canvas.SetShow(false);
        while (Canvas.GameObject.ActiveSelf && Canvas.UIAnimator.IsActiveAndEnabled && !Reached(Canvas.UIAnimator, "Hide", false)) yield return null;
    }
}

/// <summary>Holds once someone has closed the detail while it is out of Standby and Close.</summary>
public sealed class ConditionActive : OverlayClosed<WeaponBookDetailManager>;

/// <summary>Her attack preview: figure and sounds loaded (Setup), the loop played (Play), all given back (Close).</summary>
public sealed class ActionMotion : WeaponBookDetailActionTask
{
    public enum Type
    {
        Setup = 0,
        Play = 1,
        Close = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Motion" + Kind;

    private global::WeaponStatus.UI.Motion Motion => Front!.Motion;

    protected override void OnExecute()
    {
        base.OnExecute();
        Run(Kind switch
        {
            Type.Setup => SetupAction(),
            Type.Play => PlayAction(),
            _ => CloseAction(),
        });
    }

    public override void OnBack() => State.DetailKey = DetailKey.Top;

    private IEnumerator SetupAction()
    {
        SceneFront.TryShowLoading(true, true);
        if (Data.Weapon is not { } weapon || Front is null)
        {
            SceneFront.TryShowLoading(false, true);
            State.DetailKey = DetailKey.Top;
            yield break;
        }
        yield return Asset.LoadMotion(weapon);
        if (weapon.attack_effect_id >= AssetLoad.EffectAnimation.MinEffectID) yield return Asset.LoadEffect(weapon.attack_effect_id);
        yield return Asset.LoadEffect(0);
        yield return global::WeaponStatus.Task.ActionMotion.PreloadSounds(weapon);
        SceneFront.TryShowLoading(false, true);
        Motion.Effect.EffectSource = Asset.GetEffect;
        Motion.SetActive(true);
        if (Asset.MotionObject() is { } motion) Motion.Make(weapon, motion, Asset.PartnerAtlas(), Asset.WeaponAtlas());
        else Log.Warning($"WeaponBookDetail: no motion to preview for weapon {weapon.id}");
    }

    private IEnumerator PlayAction()
    {
        while (!Motion.Showed) yield return null;
        yield return Motion.Play();
    }

    private IEnumerator CloseAction()
    {
        Motion.HideFlame();
        while (Motion.IsActive) yield return null;
        yield return Asset.UnloadMotion();
        yield return Asset.UnloadEffect();
        Motion.Clear();
        Motion.SetActive(false);
    }
}

/// <summary>
/// The navigator's commentary: her face loaded and the description shown (Setup), a navigator line while it is open
/// (Show), the panel out and her face given back (Close).
/// </summary>
public sealed class ActionDavu : WeaponBookDetailActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Close = 2,
    }

    public Type Kind { get; set; }

    private ISoundPlayer? _voice;

    public ISoundPlayer? voice => _voice;

    protected override string DefaultLabel => "Davu" + Kind;

    private global::WeaponStatus.UI.Davu Panel => Front!.Davu;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Kind == Type.Show) _voice = NavigatorCommentary.Speak();
        else if (Kind == Type.Setup) Run(NavigatorCommentary.Open(Panel, Data.Weapon is { } w ? Asset.LoadDavu(w.davu_face_id) : null, Asset.Davu, Data.Weapon?.description));
        else Run(NavigatorCommentary.Close(Panel, Asset.UnloadDavu));
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind == Type.Show) NavigatorCommentary.Hush(ref _voice);
    }

    public override void OnBack() => State.DetailKey = DetailKey.Top;
}
