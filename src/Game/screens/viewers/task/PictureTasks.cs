using System.Collections;
using Vorel;

namespace PictureEngine.Task;

/// <summary>The viewer's action tasks: nothing happens on the back button while they run but what the close button does.</summary>
public abstract class CustomActionTask : ScreenTask<PictureManager>
{
    protected PictureFSM Fsm => Manager.Parts.State;
    protected PictureData Data => Manager.Parts.Data;
    protected PictureAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
}

/// <summary>Hidden and cleared between openings; ends once a Show has handed over its list.</summary>
public sealed class ActionStandby : OverlayStandby<PictureManager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        parts.UI.SetActive(false);
        parts.UI.Menu.GameObject.SetActive(false);
        parts.UI.Picture.GameObject.SetActive(false);
        parts.UI.Notification.GameObject.SetActive(false);
        parts.UI.Description.HideNow();
        // The list handed over is kept until this opening's set-up: only a parked viewer is cleared.
        if (!Manager.IsOpen)
        {
            parts.State.Clear();
            parts.Data.Clear();
        }
        parts.Asset.Clear();
    }

    protected override void Shown() => Manager.Parts.UI.SetActive(true);
}

/// <summary>The backdrop loaded, the frame and carousel shown on the picture in front.</summary>
public sealed class ActionSetup : CustomActionTask
{
    protected override string DefaultLabel => "LoadSetup";

    protected override void OnExecute() => Run(Setup());

    private IEnumerator Setup()
    {
        yield return Asset.LoadBG();
        var menu = Canvas.Menu;
        menu.GameObject.SetActive(true);
        menu.SetBG(Asset.Background);
        menu.ShowEnable(true);
        Canvas.Picture.ShowEnable(true);
        Canvas.Picture.Setup();
        // The carousel tells its item only when it moves: the one it opens on is told here.
        Canvas.Picture.OnScrollChange(Fsm.ScrollIndex, 0);
    }
}

/// <summary>Follows the toggles: the enlarge (with its notice the first time) and the description panel.</summary>
public sealed class ActionShow : CustomActionTask
{
    private bool _enlarged;
    private bool _description;

    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        _enlarged = Fsm.Enlarged;
        Canvas.Description.HideNow();
        _description = false;
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Fsm.Enlarged != _enlarged)
        {
            _enlarged = Fsm.Enlarged;
            Canvas.Picture.EnlargeTween(_enlarged);
            if (_enlarged && !Fsm.ShowNotification)
            {
                Fsm.ShowNotification = true;
                Canvas.Notification.ShowActive();
            }
        }
        var wanted = Fsm.ShowDescription && !_enlarged;
        if (wanted == _description) return;
        _description = wanted;
        Canvas.Description.ShowEnable(wanted);
    }
}

/// <summary>Frame, carousel and panel fade; ends once the frame's closing has played.</summary>
public sealed class ActionClose : CustomActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void OnExecute() => Run(Close());

    private IEnumerator Close()
    {
        Canvas.Menu.ShowEnable(false);
        Canvas.Picture.ShowEnable(false);
        if (Canvas.Description.Shown) Canvas.Description.ShowEnable(false);
        yield return null;
        while (Canvas.Menu.GameObject.ActiveInHierarchy && !Canvas.Menu.Hidden) yield return null;
    }
}

/// <summary>Holds once the viewer was closed outside "Standby" and "Close".</summary>
public sealed class ConditionActive : OverlayClosed<PictureManager>;
