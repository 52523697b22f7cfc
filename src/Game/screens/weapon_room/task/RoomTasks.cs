using System.Collections;
using Global;
using Platform;
using Vorel;

namespace WeaponRoomEngine.Task;

/// <summary>Every room task: on start its own back becomes the room's back; the tasks here have none but the show's.</summary>
public abstract class WeaponRoomActionTask : ScreenTask<WeaponRoomManager>
{
    protected WeaponRoomData Data => Manager.Parts.Data;
    protected WeaponRoomAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected WeaponRoomFSM State => Manager.Parts.State;
    protected UI.FrontCanvas Front => WeaponRoomManager.Front!;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.WeaponRoom, OnBack);
        Start();
    }

    protected virtual void Start() { }

    public virtual void OnBack() { }

    protected static void Loading(bool value) => SceneFront.TryShowLoading(value, true);

    /// <summary>A like's or a report's reply: a refused one ends the request, indicator down, back to waiting.</summary>
    protected ReplyHandler<Model.EmptyResponse> Reacted(Action onReply) => Replies.Handle<Model.EmptyResponse>(_ => onReply(), () =>
    {
        Loading(false);
        State.RoomState = RoomState.Wait;
    });

    protected IEnumerator GetRoom(Action<Model.WeaponRoomParam?> done)
    {
        var baseId = Data.Weapon?.base_id ?? 0;
        var wait = Replies.Wait<Model.WeaponRoomParam>(h => ApiCall.GetWeaponRoom(baseId, h));
        yield return wait;
        done(wait.Arrived ? wait.Value : null);
    }

    /// <summary>The reply kept and the player's own comment taken from it (an owner without one writes).</summary>
    protected void Store(Model.WeaponRoomParam reply)
    {
        Data.SetWeaponRoomParam(reply);
        if (Data.UserWeapon is null) return;
        var mine = reply.comments?.FirstOrDefault(c => c is { my_comment: true });
        if (mine is null) State.IsWriting = true;
        else Data.SetMyComment(mine);
    }
}

/// <summary>Between openings: both canvases down, pictures and data dropped, the chrome given back; the overlay parks.</summary>
public sealed class ActionStandby : OverlayStandby<WeaponRoomManager>
{
    protected override void Hide()
    {
        var parts = Manager.Parts;
        Global.Manager.SetBackAction(BackButtonKey.WeaponRoom, null);
        parts.UI.SetActive(false);
        WeaponRoomManager.Front?.SetActive(false);
        parts.Asset.Clear();
        parts.Data.Clear();
        if (parts.State.Owner is not null) parts.State.Clear();
        Global.Manager.SetNavigation(NavigationKey.WeaponRoom, Global.UI.Navigation.Position.Top, null, null);
        Global.Manager.RemoveHideKey(HideKey.WeaponRoom);
        Global.Manager.SetBackButton(BackButtonKey.WeaponRoom, false);
    }
}

/// <summary>The room and its background, under the indicator; a room that does not come closes it again.</summary>
public sealed class ActionLoad : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void Start()
    {
        Loading(true);
        State.HaveWeapon = Data.UserWeapon is not null;
        if (Data.UserWeapon is { } uw) State.isFavorite = uw.favorite;
        Run(Load());
    }

    private IEnumerator Load()
    {
        var baseId = Data.Weapon?.base_id ?? 0;
        // The request is on its way while the background loads.
        var wait = Replies.Wait<Model.WeaponRoomParam>(h => ApiCall.GetWeaponRoom(baseId, h));
        yield return Asset.LoadBackground();
        yield return wait;
        if (!wait.Arrived)
        {
            Log.Warning("WeaponRoom: the room did not come; closing");
            WeaponRoomManager.Close();
            while (true) yield return null;
        }
        Store(wait.Value!);
        yield return null;
    }
}

/// <summary>Both canvases shown and filled from the stored reply; the chrome's menu under the room's dialogs.</summary>
public sealed class ActionSetup : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Setup";

    protected override void Start()
    {
        Canvas.SetActive(true);
        Front.SetActive(true);
        Canvas.SetShow(true);
        Canvas.Setup();
        Global.Manager.SetMenuCameraDepth(MenuDepthKey.WeaponRoom, Canvas.Depth + 1);
        EndAction(true);
    }
}

/// <summary>The room as the player uses it: the widgets ask the graph through "room_state" and "show_confirm".</summary>
public sealed class ActionShow : WeaponRoomActionTask
{
    public const string MainText = "魔剣の部屋";
    public const string SubText = "魔剣への愛を語ることができます。";

    protected override string DefaultLabel => "Show";

    protected override void Start()
    {
        Analytics.TrackEvent("vorel_room_in");
        Global.Manager.SetNavigation(NavigationKey.WeaponRoom, Global.UI.Navigation.Width.Short, Global.UI.Navigation.Position.Top, MainText, SubText);
        Global.Manager.SetHideKey(HideKey.WeaponRoom, HideType.Header);
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.WeaponRoom, Canvas.Depth + 2);
        Global.Manager.SetBackButton(BackButtonKey.WeaponRoom, true);
        Loading(false);
        State.RoomState = RoomState.Wait;
        Data.SetMessage(null);
    }

    public override void OnBack() => WeaponRoomManager.Close();
}

/// <summary>The send dialog with the stored text; the dialog's answer moves the graph on.</summary>
public sealed class ActionConfirm : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Confirm";

    protected override void Start()
    {
        Front.ShowSendConfirm(0, Data.SendMessage ?? "");
        State.ShowConfirm = false;
    }
}

/// <summary>Posts the comment, reads the room again and sets the panel up from the top. A refused post ends here.</summary>
public sealed class ActionSend : WeaponRoomActionTask
{
    public const string Event = "vorel_room_comment";

    protected override string DefaultLabel => "Send";

    protected override void Start()
    {
        Loading(true);
        Run(Send());
    }

    private IEnumerator Send()
    {
        var text = Data.SendMessage;
        var roomId = Data.CurretWeaponRoomId;
        var post = Replies.Wait<Model.UserWeaponRoomCommentResult>(h => ApiCall.PostWeaponRoomComment(text, roomId, h));
        yield return post;
        if (!post.Arrived)
        {
            Loading(false);
            yield break;
        }
        Analytics.TrackEvent(Event);
        Model.WeaponRoomParam? reply = null;
        yield return GetRoom(r => reply = r);
        if (reply is not null) Data.SetWeaponRoomParam(reply);
        if (post.Value!.user_weapon_room_comment is { } mine)
        {
            State.IsWriting = false;
            Data.SetMyComment(mine);
        }
        Canvas.Comments.Setup();
        Canvas.Header.Setup();
        Loading(false);
    }
}

/// <summary>Likes the comment asked for, then has the room reloaded; a refused like goes back to waiting.</summary>
public sealed class ActionLike : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Like";

    protected override void Start()
    {
        var id = State.AuthorizeCommentId;
        State.AuthorizeCommentId = 0;
        if (id < 1)
        {
            State.RoomState = RoomState.Wait;
            return;
        }
        Loading(true);
        ApiCall.PostWeaponRoomCommentLike(id, Reacted(() => State.RoomState = RoomState.Reload));
    }
}

/// <summary>Reports the comment asked for, once per player: a comment the player has reported is only acknowledged.</summary>
public sealed class ActionAlert : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Alert";

    protected override void Start()
    {
        Loading(true);
        var id = State.AlertCommentId;
        if (RoomRules.SkipsReport(Data.RoomParam, id, UserManager.UserId))
        {
            State.AlertCommentId = 0;
            Front.ShowAlertConfirm();
            Loading(false);
            State.RoomState = RoomState.Wait;
            return;
        }
        State.AlertCommentId = 0;
        ApiCall.PostWeaponRoomCommentReport(id, Reacted(() =>
        {
            Front.ShowAlertConfirm();
            State.RoomState = RoomState.Reload;
        }));
    }
}

/// <summary>Stores her favourite mark as the header flipped it; a refused change puts the mark back.</summary>
public sealed class ActionFavorite : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Favorite";

    protected override void Start()
    {
        Loading(true);
        Run(Favorite());
    }

    private IEnumerator Favorite()
    {
        var value = State.isFavorite;
        if (Data.UserWeapon is not { } uw)
        {
            Finish();
            yield break;
        }
        var wait = Replies.Wait<Model.EmptyResponse>(h => ApiCall.FavoriteUserWeapon(uw.id, value, h));
        yield return wait;
        if (wait.Arrived)
        {
            uw.favorite = value;
            if (UserData.FindUserWeaponById(uw.id) is { } held) held.favorite = value;
        }
        else State.isFavorite = uw.favorite;
        Canvas.Header.SetFavorite(State.isFavorite);
        Finish();
    }

    private void Finish()
    {
        Loading(false);
        State.RoomState = RoomState.Wait;
    }
}

/// <summary>Reads the room again after a like or a report: the list keeps its place, the counts are renewed.</summary>
public sealed class ActionReload : WeaponRoomActionTask
{
    protected override string DefaultLabel => "Reload";

    protected override void Start() => Run(Reload());

    private IEnumerator Reload()
    {
        Model.WeaponRoomParam? reply = null;
        yield return GetRoom(r => reply = r);
        if (reply is not null && Data.Weapon is { } weapon)
        {
            Store(reply);
            UserData.SetWeaponRoom(weapon.base_id, reply.weapon_room);
            Canvas.Comments.Refresh();
            Canvas.Header.Setup();
        }
        Loading(false);
        State.RoomState = RoomState.Wait;
    }
}

/// <summary>The close: the chrome's depths back, the caller told once, then the canvas played out.</summary>
public sealed class ActionClose : WeaponRoomActionTask
{
    public const string ClosedState = "UICanvasClose";

    protected override string DefaultLabel => "Close";

    protected override void Start() => Run(Close());

    private IEnumerator Close()
    {
        Global.Manager.ResetMenuCameraDepth(MenuDepthKey.WeaponRoom);
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.WeaponRoom);
        Manager.OnClose();
        yield return null;
        Canvas.SetShow(false);
        yield return null;
        // A room closed before it was shown has nothing to play out.
        while (Canvas.GameObject.ActiveInHierarchy && !Canvas.Reached(ClosedState)) yield return null;
        Loading(false);
    }
}
