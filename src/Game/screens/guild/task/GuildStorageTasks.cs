/*
 * Runs the guild's shared storage as separate steps that talk to each other only through State. A
 * step that opens a dialog ends at once, so the player's answer arrives later through StockClose
 * or ConfirmClose, which write the item id, the count or the condition key. A positive count is an
 * amount to confirm, a negative one an amount that was declined, and zero means none chosen. Load
 * has to fill the shared item list first, because the later steps look the item up in it.
 */
using System.Collections;
using Api;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The shared storage, one node per step: load, the list, the amount dialog, the confirmation and the gift. The pair
/// "item_id" / "item_quantity" carries a gift through the steps; a declined confirmation leaves the count negative so
/// the amount dialog opens on it again.
/// </summary>
public sealed class ActionStorage : GuildActionTask
{
    public enum Type { Load = 0, List = 1, Stock = 2, Confirm = 3, Give = 4 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Storage" + Kind;

    private UI.BaseCanvas UI => Manager.Parts.UI;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load:
                RunLoading(Load());
                break;
            case Type.List:
                ShowPage(ShowList);
                break;
            case Type.Stock:
                OpenStock();
                break;
            case Type.Confirm:
                OpenConfirm();
                break;
            case Type.Give:
                RunLoading(Give());
                break;
        }
    }

    protected override void OnBack()
    {
        // In the other steps the back button is still bound here but does nothing.
        if (Kind == Type.List) State.Condition = GuildFSM.ConditionKey.Back;
    }

    private IEnumerator Load()
    {
        // Taken once: a later reload of the guild opens its usual first screen.
        State.ReturnStorage = false;
        var wait = Replies.Wait<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems);
        yield return wait;
        // Ends the step as failed instead of setting the Back condition as GaveUp does; the
        // indicator must be put away here, since no page follows to do it.
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            EndAction(false);
            yield break;
        }
        Data.SetGuildSharedItemList(wait.Value!);
    }

    private void ShowList()
    {
        State.ItemId = 0;
        State.ItemQuantity = 0;
        // Set before the early return below, so the held amounts are renewed even when the storage
        // is already on display.
        var items = UI.ItemQuantity;
        items.Setup(Data.GuildSharedItemList?.item_quantities);
        items.ForceChange();
        if (UI.Storage.IsActive)
        {
            UI.Storage.Refresh();
            return;
        }
        UI.SetActiveUI(UI.Storage);
        UI.GuildHeader.SetParts(Guild.UI.GuildHeader.Parts.Item);
        UI.Storage.Setup();
        Global.Manager.SetHideKey(Global.HideKey.Guild, Global.HideType.Header);
        Global.Manager.SetNavigation(Global.NavigationKey.Guild, Global.UI.Navigation.Width.Short210, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader("guild_storage_main"), Vorel.Message.NaviHeader("guild_storage_sub"), -1, true);
    }

    private void OpenStock()
    {
        // An id missing from the loaded list opens no dialog: it is cleared and the step still
        // ends as done.
        if (Data.FindGuildSharedItemByItemId(State.ItemId) is not { } item)
        {
            State.ItemId = 0;
            EndAction(true);
            return;
        }
        var stock = Manager.Front.StorageStock;
        stock.SetActive(true);
        // After a declined gift of 5 the count is -5, and the dialog opens on 5; coming from the
        // list it is 0.
        stock.Setup(item, Data.FindGuildSharedGiveItemQuantity(item.give_item_id), Math.Abs(State.ItemQuantity), StockClose);
        EndAction(true);
    }

    public void StockClose(bool submit, int count)
    {
        // Submitting zero counts as a cancel. Only the id is cleared then; a negative count stays
        // until the list resets it.
        if (submit && count > 0) State.ItemQuantity = count;
        else State.ItemId = 0;
    }

    private void OpenConfirm()
    {
        if (Data.FindGuildSharedItemByItemId(State.ItemId) is not { } item)
        {
            State.ItemId = 0;
            EndAction(true);
            return;
        }
        var confirm = Manager.Front.StorageConfirm;
        confirm.SetActive(true);
        confirm.Setup(item, Data.FindGuildSharedGiveItemQuantity(item.give_item_id), State.ItemQuantity, ConfirmClose);
        EndAction(true);
    }

    public void ConfirmClose(bool submit)
    {
        // With 5 chosen, yes keeps 5 for the gift step, while no stores -5.
        if (submit) State.Condition = GuildFSM.ConditionKey.StorageGive;
        else State.ItemQuantity = -State.ItemQuantity;
    }

    private IEnumerator Give()
    {
        // Item and count are read before the request because State is cleared before the success
        // message uses them.
        var item = Data.FindGuildSharedItemByItemId(State.ItemId);
        var count = State.ItemQuantity;
        var wait = Replies.Wait<Model.EmptyResponse>(cb => ApiCall.GiveItemToGuild(State.ItemId, count, cb));
        yield return wait;
        SceneFront.TryShowLoading(false, true);
        // Cleared with or without a reply, so a failed gift is not left pending.
        State.ItemId = 0;
        State.ItemQuantity = 0;
        if (!wait.Arrived) yield break;
        // The stocks and held amounts change on the storage's next load, which follows.
        SceneFront.TryShowConfirm(Vorel.Message.Confirm("guild_storage_success_header", item?.name) + "\n"
            + Vorel.Message.Confirm("guild_storage_success_message", item?.name, count), null);
    }
}
