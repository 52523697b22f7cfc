using System.Collections;
using Global;
using Platform;
using Vorel;

namespace GiftEngine.Task;

/// <summary>Base of the gift box's tasks: each binds its own back action while it runs (none but the list's does anything).</summary>
public abstract class GiftActionTask : ScreenTask<GiftManager>
{
    protected State State => Manager.Parts.State;

    protected GiftData Data => Manager.Parts.Data;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Gift, OnBack);

    public virtual void OnBack() { }
}

/// <summary>Fetches the box and each gift's picture, one after another; the screen is ready once they are in.</summary>
public sealed class ActionLoad : GiftActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(ScreenLoad.FirstReply<Model.UserGiftList>(this, Manager.Root, ApiCall.GetUserGifts, Prepare));
    }

    private IEnumerator Prepare(Model.UserGiftList reply)
    {
        Data.SetUserGiftList(reply);
        foreach (var gift in Data.Gifts ?? []) yield return Manager.Parts.Asset.LoadGift(gift);
        State.ReceiveGift = null;
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
    }
}

/// <summary>The list: shown from its top; back goes home.</summary>
public sealed class ActionList : GiftActionTask
{
    public const string Title = "プレゼント";
    public const string Subtitle = "届いたプレゼントの確認・受け取りができます。";

    protected override void OnExecute()
    {
        base.OnExecute();
        Global.Manager.SetNavigation(NavigationKey.Gift, Global.UI.Navigation.Width.Long, Title, Subtitle);
        var list = Manager.Parts.UI;
        list.SetActive(true);
        list.Setup(Data, Manager.Parts.Asset, State);
        Global.Manager.SetBackButton(BackButtonKey.Gift, ButtonPosition.Top, false);
    }

    public override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>True once a row or the bulk button asked for a receipt.</summary>
public sealed class ConditionReceive : ScreenCondition<GiftManager>
{
    protected override bool OnCheck() => !string.IsNullOrEmpty(Manager.Parts.State.ReceiveGift);
}

/// <summary>Receives the gift asked for, or all of them page by page, and shows what came; the box is fetched again after.</summary>
public sealed class ActionReceive : GiftActionTask
{
    public const string StalledLine = "Gift box: receive-all stopped, its cursor did not move on";

    private bool _closed;

    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        var gid = State.ReceiveGift;
        RunNow(gid == State.BulkReceive ? ReceiveAll() : ReceiveOne(gid));
    }

    private void Closed()
    {
        _closed = true;
        SceneFront.TryShowLoading(true, true);
    }

    private IEnumerator WaitClosed()
    {
        while (!_closed) yield return null;
    }

    private IEnumerator ReceiveOne(string? gid)
    {
        var wait = Replies.Wait<Model.ReceiveGiftResult>(done => ApiCall.ReceiveUserGift(gid, done));
        yield return wait;
        if (!wait.Arrived) yield break;
        var result = wait.Value!;
        var refused = !string.IsNullOrEmpty(result.error_message);
        // A refusal's totals are not the player's: nothing was received.
        if (!refused) UserManager.SetReceiveGiftResult(result);
        var gift = Data.Find(gid);
        if (gift is null || SceneFront.Instance is not { } front) yield break;
        SceneFront.TryShowLoading(false, true);
        _closed = false;
        if (refused) SceneFront.TryShowConfirm(result.error_message!, Closed);
        else if (front.GiftConfirm is { } box) box.Show(result, gift, Manager.Parts.Asset.GetItemSprite(gift), Closed);
        else
        {
            Log.Warning("Gift box: no present box in the front layer; the list shows what was received");
            yield break;
        }
        yield return WaitClosed();
    }

    private IEnumerator ReceiveAll()
    {
        var (total, continuation) = (0, 0);
        string? lastError = null;
        Model.ReceiveGiftResult? last = null;
        while (true)
        {
            var from = continuation;
            var wait = Replies.Wait<Model.ReceiveGiftResult>(done => ApiCall.ReceiveAllUserGifts(from, done));
            yield return wait;
            if (!wait.Arrived) break;
            last = wait.Value!;
            total += last.received_count;
            if (!string.IsNullOrEmpty(last.error_message)) lastError = last.error_message;
            if (last.timestamp <= 0) break;
            if (last.timestamp <= continuation)
            {
                Log.Warning(StalledLine);
                break;
            }
            continuation = last.timestamp;
        }
        if (last is null) yield break;
        // The last reply's totals are the server's after every page; one that refused carries none to keep.
        if (string.IsNullOrEmpty(last.error_message)) UserManager.SetReceiveGiftResult(last);
        last.received_count = total;
        last.error_message = lastError;
        if (SceneFront.Instance?.GiftConfirm is not { } box) yield break;
        SceneFront.TryShowLoading(false, true);
        _closed = false;
        box.Show(last, Closed);
        yield return WaitClosed();
    }
}
