using System.Collections;
using Global;
using Vorel;

namespace Creation.Task;

public abstract class CreationActionTask : ScreenTask<CreationManager>
{
    protected CreationScene Root => Manager.Root;
    protected CreationFSM State => Manager.Parts.State;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected CreationData Data => Manager.Parts.Data;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Creation, OnBack);

    protected virtual void OnBack() { }
}

public sealed class ActionLoad : CreationActionTask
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
        var reply = Replies.Wait<Model.UserItemList>(ApiCall.GetComposableUserItems);
        yield return reply;
        // A failed list has shown its dialog; the list stays as it was.
        if (reply.Arrived) Data.SetUserItemList(reply.Value!);
        yield return Canvas.Sort.LoadPictures();
        Root.LoadFinish();
        while (!Root.IsShown) yield return null;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (!interrupted) Canvas.SetActive(true);
    }
}

public sealed class ActionItemList : CreationActionTask
{
    public const string Title = "アイテム生成";
    public const string SubText = "生成するアイテムを選択してください。";

    protected override string DefaultLabel => "ItemList";

    protected override void OnExecute()
    {
        base.OnExecute();
        var itemId = State.ItemId;
        Canvas.Compose.SetActive(false);
        Canvas.List.SetActive(true);
        Canvas.List.Setup(itemId);
        State.ItemId = 0;
        Global.Manager.SetNavigation(NavigationKey.Creation, Global.UI.Navigation.Width.Short, Title, SubText);
        Global.Manager.SetBackButton(BackButtonKey.Creation, true);
        EndAction(true);
    }

    protected override void OnBack() => Vorel.SceneManager.TrySendEvent(BackKey(State.Previous, State.ReturnPrevious));

    /// <summary>
    /// Where back leads: the screen that opened the list (the item list gets back the key it was opened with), else
    /// the workshop where this build has it, else home; never a key without a screen, which would leave back dead.
    /// </summary>
    public static SceneSendKey BackKey(SceneSendKey previous, SceneSendKey returnPrevious)
    {
        if (previous == SceneSendKey.Item) SceneParameter.data.item.previous = returnPrevious;
        if (previous != SceneSendKey.None && previous.IsBuilt()) return previous;
        return SceneSendKey.Factory.IsBuilt() ? SceneSendKey.Factory : SceneSendKey.Home;
    }
}

public sealed class ActionCompose : CreationActionTask
{
    protected override string DefaultLabel => "Compose";

    protected override void OnExecute()
    {
        base.OnExecute();
        State.Compose = true;
        State.Quantity = 0;
        Canvas.List.SetActive(false);
        Canvas.Compose.SetActive(true);
        Canvas.Compose.Setup();
        EndAction(true);
    }

    protected override void OnBack() => State.Compose = false;
}

/// <summary>Sends the chosen item and the quantity raised on the panel, once; nothing when none was raised.</summary>
public sealed class ActionCreate : ScreenTask<CreationManager>
{
    protected override string DefaultLabel => "Create";

    private CreationScene Root => Manager.Root;

    protected override void OnExecute()
    {
        var state = Manager.Parts.State;
        var (itemId, quantity) = (state.ItemId, state.Quantity);
        // Sent once: a second pass through this state finds nothing pending.
        state.Quantity = 0;
        if (itemId > 0 && quantity > 0)
        {
            Run(ComposeItem(itemId, quantity));
            return;
        }
        if (!Root.IsShown) Root.SetTerminated(true);
        EndAction(true);
    }

    private IEnumerator ComposeItem(int itemId, int quantity)
    {
        var reply = Replies.Wait<Model.ComposeItemResult>(cb => ApiCall.ComposeItem(itemId, quantity, cb));
        yield return reply;
        if (reply.Arrived && string.IsNullOrEmpty(reply.Value!.error_reason)) UserManager.SetComposeItemResult(reply.Value);
        else if (reply.Value?.error_reason is { Length: > 0 } reason) SceneFront.TryShowWarn(reason);
        if (!Root.IsShown) Root.SetTerminated(true);
    }
}
