/*
 * Runs the item screen's two graph steps. Load fetches the stacks and the sort sheet's pictures,
 * and on a completed stop reveals the canvas and builds the list. List refreshes what Load built
 * and answers the back button.
 */
using System.Collections;
using Global;
using Platform;
using Vorel;

namespace ItemEngine.Task;

public abstract class ItemActionTask : ScreenTask<ItemManager>
{
    protected ItemScene Root => Manager.Root;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected ItemData Data => Manager.Parts.Data;

    /// <summary>
    /// An override has to call this base, or back is not bound to the task.
    /// </summary>
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Item, OnBack);

    protected virtual void OnBack() { }
}

public sealed class ActionItem : ItemActionTask
{
    public enum Type
    {
        Load = 0,
        List = 1,
    }

    // Authored as "kind": the graph format keeps "type" for the task's class.
    [SerializeField] private Type _kind;

    public Type Kind { get => _kind; set => _kind = value; }

    protected override string DefaultLabel => "Item" + _kind;

    private bool _loaded;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (_kind == Type.List)
        {
            Canvas.List.SetActive(true);
            Canvas.List.Refresh();
            return;
        }
        _loaded = false;
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        var reply = Replies.Wait<Model.UserItemList>(ApiCall.GetUserItems);
        // Waits for the answer, whether it arrives or fails.
        yield return reply;
        // A failed list has shown its dialog; the screen opens empty rather than never.
        if (reply.Arrived) Data.SetItemList(reply.Value!);
        yield return Canvas.Sort.LoadPictures();
        _loaded = true;
        // Comes after the data and pictures, so the screen is not announced before its content is
        // ready.
        Root.LoadFinish();
        while (!Root.IsShown) yield return null;
    }

    protected override void OnUpdate()
    {
        if (_kind == Type.List)
        {
            // Ends only once the root is shown.
            if (Root.IsShown) EndAction(true);
            return;
        }
        base.OnUpdate();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (_kind != Type.Load) return;
        // An interrupted or unfinished load leaves the canvas as it was.
        if (interrupted || !_loaded) return;
        Global.Manager.SetBackButton(BackButtonKey.Item, true);
        Canvas.SetActive(true);
        Canvas.List.SetActive(true);
        Canvas.List.Setup();
    }

    protected override void OnBack()
    {
        if (_kind != Type.List) return;
        var key = Manager.Parts.State.PreviousKey;
        // Without a recorded previous screen, back leads home.
        Vorel.SceneManager.TrySendEvent(key == SceneSendKey.None ? SceneSendKey.Home : key);
    }
}
