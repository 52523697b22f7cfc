using System.Collections;
using Global;
using Model;
using Vorel;

namespace PlayerStatus.Task;

/// <summary>The profile's tasks: its parts and the shared request for the user on top of the stack.</summary>
public abstract class StatusActionTask : ScreenTask<PlayerStatus.Manager>
{
    protected StatusData Data => Manager.Parts.Data;
    protected StatusAsset Asset => Manager.Parts.Asset;
    protected State State => Manager.Parts.State;
    protected UI.DetailControl Panel => Manager.Parts.UI;

    /// <summary>Waits for the user on top of the stack; without a reply the popup closes and the task waits for Close.</summary>
    protected IEnumerator LoadUser(Action<UserDetail> shown)
    {
        var wait = Replies.Wait<UserDetail>(cb => ApiCall.GetUser(Data.Top, cb));
        yield return wait;
        if (!wait.Arrived || wait.Value?.user is null)
        {
            SceneFront.TryShowLoading(false, true);
            PlayerStatus.Manager.Close();
            while (true) yield return null;
        }
        shown(wait.Value);
    }

    /// <summary>The viewed user's leader girl and job stand pictures, each to completion; the girl then stands behind the profile.</summary>
    protected IEnumerator LoadPictures(UserDetail detail)
    {
        var user = detail.user!;
        yield return Asset.LoadWeapon(StatusAsset.WeaponPictureId(user));
        yield return Asset.LoadJob(StatusAsset.JobPictureId(user));
        var texture = Asset.WeaponTexture?.TryGetTexture();
        Panel.Canvas.SetWeaponGirl(texture is null ? null
            : Platform.Rendering.Sprite.Create(texture, new Platform.Rect(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f)));
    }
}

/// <summary>Parked: everything hidden and forgotten, the stack emptied, until an opening takes it up.</summary>
public sealed class ActionStandby : OverlayStandby<PlayerStatus.Manager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        var front = parts.UI.Front;
        var canvas = parts.UI.Canvas;
        Manager.TakeReload();
        PlayerStatus.Manager.SetAlpha(0, 0);
        canvas.SetActive(false);
        canvas.HideBG(0);
        canvas.ShowGirl();
        parts.UI.Hide();
        parts.UI.TitleSelect.SetActive(false);
        parts.UI.Backgrounds.SetActive(false);
        parts.UI.RoleSelect.SetActive(false);
        parts.UI.ReleaseStamps();
        front.SetActive(false);
        front.EnableReceiver(false);
        front.RegisterConfirm.SetActive(false);
        front.RegisterResult.Close();
        front.Input.SetActive(false);
        front.TitleSort.HideNow();
        front.SortRoleMenu.SetActive(false);
        parts.State.TitleId = 0;
        parts.Asset.Clear();
        parts.Data.Clear();
        parts.Data.Guild.Clear();
        // An opening that came while the popup faded out has pushed its user already; it stays.
        if (!Manager.IsOpen) parts.Data.ClearUserIds();
    }
}

/// <summary>First showing: background, chrome and the user on top of the stack, then the fade in.</summary>
public sealed class ActionSetup : StatusActionTask
{
    protected override string DefaultLabel => "Setup";

    protected override void OnExecute() => Run(Setup());

    private IEnumerator Setup()
    {
        SceneFront.TryShowLoading(true, true);
        var background = Asset.LoadBG(0);
        UserDetail? detail = null;
        yield return background;
        Panel.Canvas.SetActive(true);
        Panel.Front.SetActive(true);
        Global.Manager.FooterActiveMenu(FooterMenu.None, false);
        Global.Manager.SetHideKey(HideKey.Status, HideType.Header);
        Global.Manager.SetBackButton(BackButtonKey.Status, ButtonPosition.Hide, true);
        // The title bar and the footer stand over the popup; its own front panels (their camera one deeper) over them.
        var depth = Panel.Canvas.Camera.Depth;
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Status, depth + 0.1f);
        Global.Manager.SetMenuCameraDepth(MenuDepthKey.Status, depth + 0.2f);
        var fade = Panel.Canvas.ShowBG(Asset.Background);
        yield return LoadUser(d => detail = d);
        Data.Clear();
        Data.SetDetail(detail!);
        yield return LoadPictures(detail!);
        Panel.Setup(Data);
        while (fade is { IsActive: true, IsComplete: false }) yield return null;
        PlayerStatus.Manager.SetAlpha(1, 0.5f);
        Panel.Show();
        SceneFront.TryShowLoading(false, true);
        var guildId = State.OpenGuildId;
        State.OpenGuildId = 0;
        // The guild detail popup is not in this client yet: the wish is logged, the profile stays.
        if (guildId > 0 && detail!.user?.guild?.id == guildId) Platform.Log.Info($"Profile: guild {guildId} detail asked for over the profile");
    }
}

/// <summary>The viewed-user stack: Pop drops the top; Reload shows the user now on top.</summary>
public sealed class ActionStack : StatusActionTask
{
    public enum Type { Pop = 0, Reload = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Stack" + Kind;

    protected override void OnExecute()
    {
        if (Kind == Type.Pop)
        {
            Data.Pop();
            EndAction(true);
            return;
        }
        Run(Reload());
    }

    private IEnumerator Reload()
    {
        SceneFront.TryShowLoading(true, true);
        Panel.Hide();
        UserDetail? detail = null;
        yield return LoadUser(d => detail = d);
        Data.Clear();
        Data.SetDetail(detail!);
        yield return LoadPictures(detail!);
        Panel.Setup(Data);
        Panel.Show();
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Closing: the chrome given back, the fade out; the graph parks in Standby.</summary>
public sealed class ActionClose : StatusActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute() => Run(Close());

    private IEnumerator Close()
    {
        Global.Manager.RemoveHideKey(HideKey.Status);
        Global.Manager.SetNavigation(NavigationKey.Status, null, null);
        Global.Manager.SetBackButton(BackButtonKey.Status, false);
        Manager.OnClose();
        var fade = PlayerStatus.Manager.SetAlpha(0, 0.5f);
        while (fade is { IsActive: true, IsComplete: false }) yield return null;
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Status);
        Global.Manager.ResetMenuCameraDepth(MenuDepthKey.Status);
    }
}

/// <summary>Holds once the popup has been closed outside Standby and Close.</summary>
public sealed class ConditionActive : OverlayClosed<PlayerStatus.Manager>;

/// <summary>
/// The own account transfer in three steps: Register asks whether a password exists (a re-issue is warned of) and
/// shows the issue question; Entry issues the password; Result shows the user ID and the password until the panel's
/// close button sends Status.
/// </summary>
public sealed class ActionRegister : StatusActionTask
{
    public enum Type { Register = 0, Entry = 1, Result = 2 }

    public const string ReregisterTitle = "パスワード再登録";
    public const string ReregisterMessage = "パスワードは登録済みです！\n再登録しますか？\n\n再登録をすると今のパスワードは\n使えなくなります。\n\nセキュリティ上、\n今のパスワードの\n再表示はできません。";

    public Type Kind { get; set; }

    protected override string DefaultLabel => Kind.ToString();

    protected override void OnExecute()
    {
        switch (Kind)
        {
            case Type.Register:
                SceneFront.TryShowLoading(true, true);
                Run(Register());
                break;
            case Type.Entry:
                SceneFront.TryShowLoading(true, true);
                Run(Entry());
                break;
            default:
                if (Data.Account is { } account) Panel.Front.RegisterResult.Setup(account);
                else State.SendEvent(EventKey.Status);
                break;
        }
    }

    private IEnumerator Register() => AskStatus(ShowConfirm, () => State.SendEvent(EventKey.Status));

    /// <summary>
    /// The first step of an issue, shared with the transfer overlay: whether a password exists; a re-issue is warned of
    /// and its answer, or yes at once, goes to <paramref name="showConfirm"/>. Without a reply <paramref name="failed"/> runs.
    /// The routine then waits for the graph to move on.
    /// </summary>
    public static IEnumerator AskStatus(Action<bool> showConfirm, Action failed)
    {
        var reply = Replies.Wait<UserAccountStatus>(ApiCall.GetUserAccountStatus);
        yield return reply;
        SceneFront.TryShowLoading(false, true);
        if (!reply.Arrived) failed();
        else if (reply.Value!.present) SceneFront.TryShowSelect(ReregisterMessage, ReregisterTitle, showConfirm);
        else showConfirm(true);
        while (true) yield return null;
    }

    /// <summary>The re-issue warning's answer: the issue question, or back to the profile.</summary>
    public void ShowConfirm(bool value)
    {
        if (!IsRunning) return;
        if (value) Panel.Front.RegisterConfirm.SetActive(true);
        else State.SendEvent(EventKey.Status);
    }

    // Without a reply the road goes back to the profile; nothing is kept.
    private IEnumerator Entry()
    {
        var reply = Replies.Wait<UserAccount>(ApiCall.UpdateUserAccount);
        yield return reply;
        if (!reply.Arrived)
        {
            State.SendEvent(EventKey.Status);
            while (true) yield return null;
        }
        Data.SetAccount(reply.Value);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        switch (Kind)
        {
            case Type.Register:
                Panel.Front.RegisterConfirm.Close();
                break;
            case Type.Entry:
                SceneFront.TryShowLoading(false, true);
                break;
            default:
                // The password leaves memory with its panel.
                Panel.Front.RegisterResult.Close();
                Data.SetAccount(null);
                State.SendEvent(EventKey.Status);
                break;
        }
    }
}
