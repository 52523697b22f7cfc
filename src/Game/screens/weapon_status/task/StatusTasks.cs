/*
 * Holds the overlay's shared task base and the steps for opening, viewing, paging, zooming,
 * listening and closing. The tasks reach the same Data, Asset, Canvas and State through
 * Manager.Parts, and ask for another view by writing State, mainly StatusKey and ChangeWeapon,
 * instead of starting each other. Animated steps set a canvas flag and then poll Canvas.Reached
 * until the named state is reached, so panels are switched off only after the transition out and
 * switched on before the transition back. Standby undoes all of this, so the next opening starts
 * from cleared data and hidden panels.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Vorel;

namespace WeaponStatus.Task;

/// <summary>Every overlay task: on entry the header's back runs the task's own back, which does nothing unless it has one.</summary>
public abstract class CustomActionTask : ScreenTask<StatusManager>
{
    protected StatusData Data => Manager.Parts.Data;
    protected StatusAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected StatusFSM State => Manager.Parts.State;

    /// <summary>
    /// Back is bound before Start runs, so each task replaces the previous task's handler.
    /// Subclasses override Start and OnBack and leave this method alone, or the header would keep
    /// calling an earlier task.
    /// </summary>
    protected override void OnExecute()
    {
        Canvas.Header.SetBackAction(OnBack);
        Start();
    }

    protected virtual void Start() { }

    public virtual void OnBack() { }

    /// <summary>Fetches the shown girl's detail again; a reply without her keeps the held one.</summary>
    public IEnumerator UpdateDetail()
    {
        // An owned girl is refreshed from her own record. Without one, the master detail of the
        // current weapon is fetched instead, as when the overlay shows a girl the player does not
        // have.
        if (Data.UserWeapon is { } u)
        {
            var wait = Replies.Wait<Model.UserWeaponDetail>(h => ApiCall.GetUserWeaponDetail(u.id, h));
            yield return wait;
            if (wait.Value is { user_weapon: not null } detail) Data.SetUserWeapon(detail);
            yield break;
        }
        // Kept in a local so the reply is stored under the id that was asked for, even if the
        // current weapon changes during the wait.
        var id = Data.CurrentWeaponId;
        var master = Replies.Wait<Model.WeaponDetail>(h => ApiCall.GetWeaponDetail(id, h));
        yield return master;
        if (master.Value is { } reply) Data.SetWeapon(id, reply);
    }

    /// <summary>
    /// Covers the header, parameters and both menus only; callers switch the picture and background
    /// themselves.
    /// </summary>
    protected void ShowPanels(bool value)
    {
        Canvas.Header.SetActive(value);
        Canvas.Parameter.SetActive(value);
        Canvas.Menu.SetActive(value);
        Canvas.SubMenu.SetActive(value);
    }
}

/// <summary>Hidden between openings: every panel down, her data and pictures given back, the scene marked to go.</summary>
public sealed class ActionStandby : OverlayStandby<StatusManager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        // Unbinds the last task's back handler, so a hidden overlay does not keep it.
        parts.UI.Header.SetBackAction(null);
        parts.UI.Receiver.SetActive(false);
        parts.UI.AnimatorEnable(false);
        parts.UI.SetActive(false);
        parts.UI.BG.SetActive(false);
        parts.UI.Picture.SetActive(false);
        parts.UI.Costume.SetActive(false);
        parts.UI.Motion.Clear();
        parts.UI.Motion.SetActive(false);
        parts.UI.Header.ColorChanger(false);
        parts.UI.Header.SetActive(false);
        parts.UI.Menu.SetActive(false);
        parts.UI.SubMenu.SetActive(false);
        parts.UI.Parameter.SetActive(false);
        parts.UI.Assistant.SetActive(false);
        parts.UI.Voice.SetActive(false);
        parts.UI.Davu.SetActive(false);
        parts.UI.PopupMessage.SetActive(false);
        parts.UI.MateriaTab.HideAll();
        // Data and pictures are released only after every panel that shows them has been hidden.
        parts.Data.ClearAll();
        parts.Asset.Clear();
        // State is reset only once it has an owner. The pending page step, slot and lock requests
        // go too, so none of them fires at the next opening.
        if (parts.State.Owner is not null)
        {
            parts.State.Clear();
            parts.State.ChangeWeapon = 0;
            (parts.State.SlotNumber, parts.State.SlotRemoveAll, parts.State.LockUserMaterialId) = (0, false, 0);
        }
    }
}

/// <summary>Background and parts loaded, every panel filled, the canvas played in, then the count-up.</summary>
public sealed class ActionSetup : CustomActionTask
{
    /// <summary>
    /// Length of the gauge count-up, also used by the refresh after a marriage. Steps that should
    /// not replay the count-up pass 0 to StartTween instead.
    /// </summary>
    public const float GaugeSeconds = 0.8f;

    protected override string DefaultLabel => "LoadSetup";

    protected override void Start()
    {
        Canvas.SetActive(true);
        Canvas.Receiver.SetActive(true);
        Run(Setup());
    }

    private IEnumerator Setup()
    {
        // A girl without an owned record counts as unmarried when the background is chosen.
        var married = Data.UserWeapon?.married ?? false;
        yield return Asset.LoadBG(married);
        // The external parts must be loaded before their setter runs on the next line.
        yield return Asset.LoadExternal();
        StatusManager.ExternalPartsSetter?.Setup();
        Canvas.BG.SetActive(true);
        Asset.SetBackground(Canvas.BG);
        ShowPanels(true);
        Canvas.SetData(Data.CurrentWeapon, Data.UserWeapon);
        Canvas.Picture.SetActive(true);
        Canvas.Picture.Scroll.SetActive(true);
        Canvas.Picture.Scroll.Setup();
        // Standby leaves the animator disabled, so it is enabled again before the show flag is
        // set; otherwise the wait for "Show" below could not end. Panels are filled first, so they
        // do not play in empty.
        Canvas.AnimatorEnable(true);
        Canvas.SetShow(true);
        while (!Canvas.Reached("Show")) yield return null;
        Canvas.Parameter.Status.StartTween(GaugeSeconds);
    }
}

/// <summary>The status view: waits for the player; back asks the opener's override, else closes.</summary>
public sealed class ActionShow : CustomActionTask
{
    protected override string DefaultLabel => "Show";

    /// <summary>
    /// Dragging the picture belongs to this step alone: it is enabled here and disabled in OnStop,
    /// including when the step is interrupted.
    /// </summary>
    protected override void Start() => Canvas.Picture.DragEnable(true);

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Canvas.Picture.DragEnable(false);
    }

    public override void OnBack() => StatusManager.Back();
}

/// <summary>The close: the opener's close action at once (her data still held), then the canvas and background out.</summary>
public sealed class ActionClose : CustomActionTask
{
    protected override string DefaultLabel => "Close";

    protected override void Start()
    {
        Manager.OnClose();
        Run(Close());
    }

    private IEnumerator Close()
    {
        // The wait below also ends if the animator is disabled, since it would then never reach
        // "Hide".
        Canvas.SetShow(false);
        while (Canvas.UiAnimator.Enabled && !Canvas.Reached("Hide", pastEnd: false)) yield return null;
        Canvas.BG.SetHide();
        while (!Canvas.BG.Hidden) yield return null;
        SceneFront.TryShowLoading(false, true);
    }
}

/// <summary>Paging to the opener's next or previous girl: her detail fetched, every panel refilled, her picture slid in.</summary>
public sealed class ActionChange : CustomActionTask
{
    public const float SlideSeconds = 0.5f;
    public const float SlideFrom = 1024f;

    protected override string DefaultLabel => "Change";

    protected override void Start() => Run(Change());

    /// <summary>Where the new girl slides in from: the right for the next one, the left for the previous.</summary>
    public static float SlideStart(int step) => step > 0 ? SlideFrom : -SlideFrom;

    private IEnumerator Change()
    {
        // Read and cleared at once, so the same page request is not taken again if this step ends
        // early.
        var step = State.ChangeWeapon;
        State.ChangeWeapon = 0;
        var next = Manager.OnChange(step);
        // With no neighbour, or one sharing her weapon_base_id, there is nothing to page to, so
        // the view returns to her status without a request. If no owned girl is held, the
        // comparison is against null and any neighbour passes.
        if (next is null || next.weapon_base_id == Data.UserWeapon?.weapon_base_id)
        {
            State.StatusKey = StatusKey.Status;
            yield break;
        }
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<Model.UserWeaponDetail>(h => ApiCall.GetUserWeaponDetail(next.id, h));
        yield return wait;
        // Taken down before the reply is checked, so a failed request does not leave the loading
        // display up.
        SceneFront.TryShowLoading(false, true);
        // Nothing of a request that ended without her is taken: the shown girl stays.
        if (wait.Value is not { user_weapon: not null } detail) yield break;
        // The scroll is switched off before her pictures are unloaded, so it does not draw them
        // while they are released.
        Canvas.Picture.Scroll.SetActive(false);
        Asset.UnloadWeapon();
        // The reload ids belong to the overlay and not to one girl, so they are carried across the
        // clearing of her data.
        var reload = (Data.ReloadWeaponId, Data.ReloadCostumeId);
        Data.Clear();
        (Data.ReloadWeaponId, Data.ReloadCostumeId) = reload;
        Data.SetUserWeapon(detail);
        Canvas.SetData(Data.CurrentWeapon, Data.UserWeapon);
        Canvas.Parameter.Status.StartTween(0);
        Canvas.Picture.Scroll.SetActive(true);
        Canvas.Picture.Scroll.Setup();
        // The new picture loads on its own time; the slide waits for its image to be enabled, so
        // the player sees the picture move and not an empty frame.
        var parts = Canvas.Picture.Scroll.CurrentPictureParts;
        while (parts is not null && !parts.Image.Enabled) yield return null;
        if (parts?.Image.GameObject.RectTransform is not { } rect) yield break;
        // The resting position is read before the picture is displaced. With a step of 1 and a
        // rest at x = 0, it starts at x = 1024 and eases back to 0 in half a second; a step of -1
        // starts at x = -1024.
        var end = rect.AnchoredPosition;
        rect.AnchoredPosition = end + new Vector2(SlideStart(step), 0);
        var slide = Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, SlideSeconds).SetEase(Ease.OutCubic);
        while (slide.IsActive && !slide.IsComplete) yield return null;
    }
}

/// <summary>Holds once the overlay has been closed while the graph is out of standby and close.</summary>
public sealed class ConditionActive : OverlayClosed<StatusManager>;

/// <summary>The zoom: the picture taken out to the full view (Setup), dragged, pinched and flicked (Show), put back (Return).</summary>
public sealed class ActionZoom : CustomActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Return = 2,
    }

    public const float InSeconds = 0.5f;
    public const float OutSeconds = 0.4f;
    public const float FadeOutSeconds = 0.5f;
    public const float FadeInSeconds = 0.3f;

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Zoom" + Kind;

    private UI.PicturePinch Pinch => Canvas.Picture.Pinch;

    protected override void Start()
    {
        switch (Kind)
        {
            case Type.Setup:
                Run(ZoomIn());
                break;
            case Type.Show:
                Canvas.Header.ColorChanger(true);
                Pinch.PinchDragEnable(true);
                // Drops a press left over from before the zoom was ready, so the picture does not
                // change by itself on entry.
                State.ChangeIndex = false;
                Run(Zoomed());
                break;
            default:
                Run(ZoomOut());
                break;
        }
    }

    /// <summary>
    /// Runs for every kind, but only Show turned the header colour and pinch on, so only Show
    /// undoes them.
    /// </summary>
    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Show) return;
        Canvas.Header.ColorChanger(false);
        Pinch.PinchDragEnable(false);
        Pinch.PinchDrag.Enabled = false;
    }

    public override void OnBack()
    {
        if (Kind == Type.Show) State.StatusKey = StatusKey.Status;
    }

    private IEnumerator ZoomIn()
    {
        Canvas.SetZoom(true);
        var parts = Canvas.Picture.Scroll.CurrentPictureParts;
        while (parts is not null && !parts.Image.Enabled) yield return null;
        // Without a picture there is nothing to zoom, so the view goes back to status.
        if (parts is null)
        {
            State.StatusKey = StatusKey.Status;
            yield break;
        }
        // The scroll's picture is hidden and the pinch view takes over the same parts. Dragging
        // stays off until the Show step, so the player cannot disturb the scale tween.
        Canvas.Picture.Scroll.HideScroll(true);
        Pinch.SetActive(true);
        Pinch.PinchDragEnable(false);
        Pinch.Setup(parts);
        Pinch.ScaleTween(1, Vector2.Zero, InSeconds);
        while (!Canvas.Reached("Zoom")) yield return null;
        Canvas.Menu.SetActive(false);
        Canvas.SubMenu.SetActive(false);
        Canvas.Parameter.SetActive(false);
    }

    private IEnumerator Zoomed()
    {
        // The picture change is stepped by hand once per frame, so dragging and flicking keep
        // being read while it fades or waits. When it finishes, MoveNext just returns false and
        // the pinch goes on working.
        var next = RoutineSteps.Flat(NextPicture());
        while (true)
        {
            if (Pinch.Released() is { } flick)
            {
                // A flick of 0 is a plain return to status. Any other value stays in
                // State.ChangeWeapon as the page step that ActionChange reads.
                State.ChangeWeapon = flick;
                if (flick == 0) State.StatusKey = StatusKey.Status;
            }
            next.MoveNext();
            yield return null;
        }
    }

    private IEnumerator NextPicture()
    {
        var scroll = Canvas.Picture.Scroll;
        while (true)
        {
            while (!State.ChangeIndex) yield return null;
            // Read again for each press, since the shown flags and the scroll index may have moved
            // on since the last one.
            var shows = Data.WeaponPictures.Select(p => p.show).ToList();
            var index = NextShown(shows, State.ScrollIndex);
            // Only the shown picture is unlocked: later presses do nothing in this zoom.
            if (index == State.ScrollIndex) yield break;
            // The scroll moves while the zoomed picture fades out. Three waits must all pass
            // before the swap: the index has arrived, the new image is enabled, and the fade has
            // ended. The old picture is thus gone before it is replaced.
            scroll.MoveTo(index);
            var fade = Pinch.FadeTween(0, FadeOutSeconds);
            while (State.ScrollIndex != index) yield return null;
            while (scroll.CurrentPictureParts is not { } parts || !parts.Image.Enabled) yield return null;
            while (fade.IsActive && !fade.IsComplete) yield return null;
            Pinch.Replace(scroll.CurrentPictureParts!);
            fade = Pinch.FadeTween(1, FadeInSeconds);
            while (fade.IsActive && !fade.IsComplete) yield return null;
            // Cleared only after the fade in, so presses made during a change are dropped and not
            // queued.
            State.ChangeIndex = false;
        }
    }

    /// <summary>The first unlocked picture after the current one, wrapping once round; the current one when none other is.</summary>
    public static int NextShown(IReadOnlyList<bool> shows, int current)
    {
        // With shows true, false, true and current 0, step 1 tests index 1 and fails, and step 2
        // returns 2. From current 2, step 1 wraps to (2 + 1) % 3 = 0. The last step tests the
        // current picture itself. An empty list skips the loop, so the remainder by zero is never
        // taken.
        for (var step = 1; step <= shows.Count; step++)
        {
            var i = (current + step) % shows.Count;
            if (shows[i]) return i;
        }
        return current;
    }

    private IEnumerator ZoomOut()
    {
        State.StatusKey = StatusKey.Status;
        var back = Pinch.DefaultTween(OutSeconds);
        Canvas.BG.ResetColor();
        // The panels come back before the zoom flag drops, so they are present while the canvas
        // animates back to "Show".
        Canvas.Menu.SetActive(true);
        Canvas.SubMenu.SetActive(true);
        Canvas.Parameter.SetActive(true);
        Canvas.SetZoom(false);
        while (!Canvas.Reached("Show")) yield return null;
        while (back.IsActive && !back.IsComplete) yield return null;
        // The pinch view gives way to the scroll only when both the canvas and the tween are done,
        // so the picture does not jump at the handover.
        Pinch.SetActive(false);
        Canvas.Picture.Scroll.HideScroll(false);
    }
}

/// <summary>
/// The voice list: her lines fetched once per form and opening, her picture zoomed beside them (Setup); listened to
/// (Show); the lines stopped, what was heard reported, the picture put back (Close).
/// </summary>
public sealed class ActionVoice : CustomActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Close = 2,
    }

    public const float InSeconds = 0.5f;
    public const float OutSeconds = 0.4f;
    public const float StopFadeSeconds = 0.5f;

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Voice" + Kind;

    private UI.PicturePinch Pinch => Canvas.Picture.Pinch;

    protected override void Start()
    {
        // Show starts no coroutine: the step simply stays open until the state changes.
        if (Kind == Type.Setup) Run(SetupAction());
        else if (Kind == Type.Close) Run(CloseAction());
    }

    public override void OnBack()
    {
        if (Kind == Type.Show) State.StatusKey = StatusKey.Status;
    }

    private IEnumerator SetupAction()
    {
        var weapon = Data.CurrentWeapon;
        var voices = weapon is null ? null : Data.GetVoices(weapon.id);
        // Null means no lines are held for this form yet, and only then are they requested. A girl
        // who is not owned makes no request, and the panel opens with a count of 0.
        if (weapon is not null && voices is null && Data.UserWeapon is { } u)
        {
            var wait = Replies.Wait<Model.UserWeaponVoice>(h => ApiCall.GetUserWeaponVoice(u.id, h));
            yield return wait;
            // A refused list opens nothing: back to her status, nothing kept.
            if (wait.Value is not { } reply)
            {
                State.StatusKey = StatusKey.Status;
                yield break;
            }
            Data.SetUserWeaponVoice(reply);
            voices = Data.GetVoices(weapon.id);
        }
        Canvas.SetVoice(true);
        Canvas.Voice.SetActive(true);
        if (weapon is not null) Canvas.Voice.Setup(weapon, voices?.Length ?? 0);
        var parts = Canvas.Picture.Scroll.CurrentPictureParts;
        while (parts is not null && !parts.Image.Enabled) yield return null;
        // Unlike the zoom, a missing picture does not stop the step: the voice list opens without
        // it.
        if (parts is not null)
        {
            Canvas.Picture.Scroll.HideScroll(true);
            Pinch.SetActive(true);
            Pinch.PinchDragEnable(false);
            Pinch.Setup(parts);
            Pinch.ScaleTween(1, Vector2.Zero, InSeconds);
        }
        while (!Canvas.Reached("Voice")) yield return null;
        Canvas.Menu.SetActive(false);
        Canvas.SubMenu.SetActive(false);
        Canvas.Parameter.SetActive(false);
    }

    private IEnumerator CloseAction()
    {
        var weapon = Data.CurrentWeapon;
        // The report is created before the closing animation and awaited after it, so the panels
        // start moving back without waiting for the server.
        ReplyWait<Model.EmptyResponse>? report = null;
        if (weapon is not null)
        {
            WeaponVoice.StopVoice(weapon.voice_id, -1, StopFadeSeconds);
            // Nothing is reported for a visit in which no line was played and no earlier counts
            // are held.
            if (Data.IsVoicePlay)
            {
                var counts = Data.GetVoicePlayCount();
                report = Replies.Wait<Model.EmptyResponse>(h => ApiCall.PlayWeaponVoice(weapon.id, counts, h));
            }
        }
        var back = Pinch.DefaultTween(OutSeconds);
        Canvas.Menu.SetActive(true);
        Canvas.SubMenu.SetActive(true);
        Canvas.Parameter.SetActive(true);
        Canvas.SetVoice(false);
        while (!Canvas.Reached("Show")) yield return null;
        if (report is not null)
        {
            yield return report;
            // A refused report keeps the counts: the next visit sends them with its own.
            if (report.Arrived) Data.VoicePlayCountsClear();
        }
        while (back.IsActive && !back.IsComplete) yield return null;
        Pinch.SetActive(false);
        Canvas.Picture.Scroll.HideScroll(false);
        Canvas.Voice.SetActive(false);
    }
}
