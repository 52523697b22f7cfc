/*
 * Runs the guild emblem screens as one task whose Kind picks the step: OnExecute starts that
 * step's page or coroutine, and OnBack decides what Back does there. Steps hand choices to one
 * another through State (the slot, the emblem id, the item and its amount), so where each is read
 * and cleared matters. A step that talks to the server waits for the reply, writes it to Data and
 * only then updates what is shown. The equip and reinforce lists share one EmblemList canvas, told
 * apart by its Purpose.
 */
using System.Collections;
using Api;
using Vorel;

namespace Guild.Task;

/// <summary>
/// The emblem screens, one node per step: load, the top (four slots), a slot's equip list and the swap, the list to
/// reinforce, one emblem's reinforcement form, and the investment with its cut-in.
/// </summary>
public sealed class ActionEmblem : GuildActionTask
{
    public enum Type { Load = 0, Top = 1, EquipList = 2, Equip = 3, ReinforceList = 4, ReinforceItem = 5, Reinforce = 6 }

    public Type Kind { get; set; }

    /// <summary>
    /// Keeps the storage flag for OnBack, because OnExecute clears the copy in Data as soon as the
    /// top opens.
    /// </summary>
    private bool _isMoveFromStorage;

    protected override string DefaultLabel => "Emblem" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Kind == Type.Top)
        {
            _isMoveFromStorage = Data.IsMoveToEmblemTop;
            // The flag serves one visit: cleared here, it makes a later run of Top read false, and
            // Back then no longer restarts into the storage.
            Data.IsMoveToEmblemTop = false;
        }
        else _isMoveFromStorage = false;
        switch (Kind)
        {
            case Type.Load:
                RunLoading(Load());
                break;
            case Type.Top:
                ShowPage(ShowTop);
                break;
            case Type.EquipList:
                RunNow(EquipList());
                break;
            case Type.Equip:
                RunLoading(Equip());
                break;
            case Type.ReinforceList:
                RunLoading(ReinforceList());
                break;
            case Type.ReinforceItem:
                RunLoading(ReinforceItem());
                break;
            case Type.Reinforce:
                RunNow(Reinforce());
                break;
        }
    }

    protected override void OnBack()
    {
        // Case order counts: arrival from the storage wins over ReturnBattle, and both win over
        // the plain Back. Load, Equip and Reinforce have no case, so Back does nothing during
        // them.
        switch (Kind)
        {
            case Type.Top when _isMoveFromStorage:
                // Set before Restart, so that the parameter is already in place when the screen
                // starts again.
                SceneParameter.data.guild.storage = true;
                Manager.Root.Restart();
                break;
            case Type.Top when State.ReturnBattle:
                // Opened from the battle screen: back to it.
                State.Condition = GuildFSM.ConditionKey.Battle;
                break;
            case Type.Top or Type.ReinforceList:
                State.Condition = GuildFSM.ConditionKey.Back;
                break;
            case Type.EquipList:
                // Back only drops the chosen slot here and sets no Condition; ReinforceItem does
                // the same with the emblem id.
                State.GuildEmblemSlot = 0;
                break;
            case Type.ReinforceItem:
                State.GuildEmblemId = 0;
                break;
        }
    }

    private UI.BaseCanvas UI => Manager.Parts.UI;

    private void Header(string main, string sub, Global.UI.Navigation.Width width, bool top = false)
    {
        // The top's header: GP and the reinforcement items, and the emblems' leaflet when the guild has one; the lists
        // and the reinforcement the items alone.
        var leaflet = top ? Data.MyGuild?.emblem_leaflet : null;
        UI.GuildHeader.SetParts(top ? Guild.UI.GuildHeader.Parts.GP | Guild.UI.GuildHeader.Parts.Item | (leaflet is null ? 0 : Guild.UI.GuildHeader.Parts.Info)
            : Guild.UI.GuildHeader.Parts.Item);
        UI.GuildHeader.GuildPoint.SetEnableRecoveryGP(Data.IsEnableRecoveryGP());
        UI.GuildHeader.InfoButton.Setup(leaflet);
        UI.ItemQuantity.Setup(Data.GetEmblemReinforceItems());
        Global.Manager.SetHideKey(Global.HideKey.Guild, Global.HideType.Header);
        Global.Manager.SetNavigation(Global.NavigationKey.Guild, width, Global.UI.Navigation.Position.Top,
            Vorel.Message.NaviHeader(main), Vorel.Message.NaviHeader(sub), -1, true);
    }

    /// <summary>Without a reply the screen goes back a step and keeps nothing (the request layer showed why).</summary>
    private bool Failed<T>(ReplyWait<T> wait) where T : Model.ApiResponse
    {
        // Ask only after the wait has been yielded. On true the step has already been ended as
        // failed, so the caller must clear its own selection if needed and break without touching
        // wait.Value.
        if (wait.Arrived) return false;
        SceneFront.TryShowLoading(false, true);
        EndAction(false);
        return true;
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<Model.GuildSharedItemList>(ApiCall.GetGuildSharedItems);
        var asset = Manager.Parts.Asset;
        var handles = new List<RVorelTexture>();
        // A guild without detail or emblems gives an empty loop, and empty slots are skipped, so
        // only emblems present add handles to wait for.
        foreach (var e in Data.MyGuild?.guild_detail?.guild_emblems ?? [])
            if (e?.emblem is { } m)
            {
                handles.Add(asset.LoadEmblemIcon(m.position, m.texture_id, true));
                handles.Add(asset.LoadEmblemTitleIcon(m.texture_id, true));
            }
        yield return asset.BaseAsset.LoadEmblemTop();
        while (handles.Any(h => !h.complete)) yield return null;
        // The reply is looked at only once the pictures are complete, so a failed request also
        // shows up only then.
        yield return wait;
        if (Failed(wait)) yield break;
        Data.SetGuildSharedItemList(wait.Value!);
    }

    private void ShowTop()
    {
        // The top starts with nothing chosen: an emblem id or slot left from an earlier step would
        // otherwise still stand in State.
        State.MoveToEmblemFromStorage = false;
        State.GuildEmblemId = 0;
        State.GuildEmblemSlot = 0;
        UI.SetActiveUI(UI.GuildEmblem);
        UI.GuildEmblem.Setup();
        Header("guild_emblem_main", "guild_emblem_sub", Global.UI.Navigation.Width.Short210, top: true);
    }

    private IEnumerator EquipList()
    {
        // Read before the wait, so the filter below uses the slot this step was opened for even if
        // State changes meanwhile.
        var slot = State.GuildEmblemSlot;
        var wait = Replies.Wait<Model.GuildEmblemList>(cb => ApiCall.GetGuildEmblems(State.MyGuildId, cb));
        yield return wait;
        if (Failed(wait))
        {
            State.GuildEmblemSlot = 0;
            yield break;
        }
        Data.SetGuildEmblemList(wait.Value!);
        Data.GuildEmblemSortFilter.Reset();
        // One bit per slot, counted from 1: slot 1 gives 2 and slot 3 gives 8. It has to follow
        // Reset and precede the sort.
        Data.GuildEmblemSortFilter.emblemColor = 1 << slot;
        Data.SortGuildEmblemIds();
        UI.SetActiveUI(UI.EmblemList);
        UI.EmblemList.Setup(Guild.UI.EmblemList.Type.Equip);
        ShowSortButton(OpenEquipSortMenu);
        Header("guild_emblem_equip_main", "guild_emblem_equip_sub", Global.UI.Navigation.Width.Short210);
    }

    private void ShowSortButton(Action open)
    {
        UI.EmblemList.SortButton.SetActive(true);
        UI.EmblemList.SortButton.SetAction(open);
    }

    /// <summary>The slot fixes the colour: its list's menu has none to choose.</summary>
    public void OpenEquipSortMenu() => Front.SortEmblemMenu.Show(true);

    /// <summary>
    /// False because ReinforceList sets no colour after resetting the filter, unlike the equip
    /// list.
    /// </summary>
    public void OpenReinforceSortMenu() => Front.SortEmblemMenu.Show(false);

    private IEnumerator Equip()
    {
        var equipped = Data.MyGuild?.guild_detail?.guild_emblems;
        // Slots count from 1 and the array from 0. With no slot chosen (0) the index is -1,
        // current stays null and the step ends without a request.
        var index = State.GuildEmblemSlot - 1;
        var current = equipped is not null && index >= 0 && index < equipped.Length ? equipped[index] : null;
        var chosen = Data.FindGuildEmblemById(State.GuildEmblemId);
        if (current is null || chosen is null || equipped is null) yield break;
        var wait = Replies.Wait<Model.EmptyResponse>(cb => ApiCall.ReplaceGuildEmblems(State.MyGuildId, current.id, chosen.id, cb));
        yield return wait;
        if (Failed(wait)) yield break;
        // The swap the server made: the chosen emblem where the old one was (and the old one where the chosen one was).
        for (var i = 0; i < equipped.Length; i++)
        {
            // One pass visits each index once, so a swapped entry is not swapped back. With [A, B,
            // C, D], slot 2 and D chosen, B becomes D at index 1 and D becomes B at index 3: [A,
            // D, C, B]. If the chosen emblem was not equipped, only the slot's entry changes.
            if (equipped[i]?.id == chosen.id) equipped[i] = current;
            else if (equipped[i]?.id == current.id) equipped[i] = chosen;
        }
        Data.SyncGuildEmblems();
    }

    private IEnumerator ReinforceList()
    {
        State.GuildEmblemId = 0;
        // Being active is not enough, as the equip list uses the same canvas. When it already
        // shows the reinforce list, it is refreshed without a request and the filter is not reset.
        if (UI.EmblemList.IsActive && UI.EmblemList.Purpose == Guild.UI.EmblemList.Type.Reinforce)
        {
            UI.EmblemList.Refresh(false);
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        var wait = Replies.Wait<Model.GuildEmblemList>(cb => ApiCall.GetGuildEmblems(State.MyGuildId, cb));
        yield return Manager.Parts.Asset.BaseAsset.LoadEmblemReinforce();
        yield return wait;
        if (Failed(wait)) yield break;
        Data.SetGuildEmblemList(wait.Value!);
        Data.GuildEmblemSortFilter.Reset();
        Data.SortGuildEmblemIds();
        UI.SetActiveUI(UI.EmblemList);
        UI.EmblemList.Setup(Guild.UI.EmblemList.Type.Reinforce);
        ShowSortButton(OpenReinforceSortMenu);
        Header("guild_emblem_reinforce_list_main", "guild_emblem_reinforce_list_sub", Global.UI.Navigation.Width.Short210);
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator ReinforceItem()
    {
        // Must be read before the amount is cleared. Reinforce leaves its amount in State, so
        // after investing 3 this is false; with an amount of 0 it is true. The form receives it in
        // Setup.
        var reset = State.ItemAmount == 0;
        State.ItemAmount = 0;
        var wait = Replies.Wait<Model.GuildEmblemParameterChangeList>(cb => ApiCall.GetGuildEmblemParameterChanges(State.GuildEmblemId, cb));
        yield return wait;
        if (Failed(wait))
        {
            State.GuildEmblemId = 0;
            yield break;
        }
        var reply = wait.Value!;
        // A reply can arrive without an emblem: the selection is dropped and no form opens, but
        // the step is not ended as failed.
        if (reply.guild_emblem is not { } emblem)
        {
            State.GuildEmblemId = 0;
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        Data.UpdateGuildEmblem(emblem);
        UI.SetActiveUI(UI.EmblemReinforce);
        Header("guild_emblem_reinforce_main", "guild_emblem_reinforce_sub", Global.UI.Navigation.Width.Long);
        UI.EmblemReinforce.Setup(emblem, reply, reset);
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Reinforce()
    {
        var effect = Manager.Front.EmblemEffect;
        effect.Show();
        var emblem = Data.FindGuildEmblemById(State.GuildEmblemId);
        SceneFront.TryShowLoading(true, true);
        // State holds the id by which Data finds the guild's emblem, while the request carries
        // that record's emblem_id.
        var request = new ApiCall.ReinforceEmblemReq { emblem_id = emblem?.emblem_id ?? 0, item_id = State.ReinforceItemId, amount = State.ItemAmount };
        var wait = Replies.Wait<Model.GuildInvestResult>(cb => ApiCall.ReinforceEmblem(State.MyGuildId, request, cb));
        var pictures = Manager.Parts.Asset.Emblem;
        yield return pictures.Load();
        yield return wait;
        // Failed is not used here, since this branch must also take down the overlay and pictures,
        // and it finishes without EndAction(false).
        if (!wait.Arrived)
        {
            // Nothing was invested: the overlay goes and the form stays as it was.
            effect.Hide();
            pictures.Clear();
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        Data.SetGuildInvestResult(wait.Value!);
        // Set up after the result is stored, and narrowed to the item just spent.
        UI.ItemQuantity.Setup(Data.GetEmblemReinforceItems().Where(i => i.item_id == State.ReinforceItemId));
        UI.ItemQuantity.ForceChange();
        SceneFront.TryShowLoading(false, true);
        effect.Play(pictures);
        // The animator takes up its state on its next update; a cut-in that never starts ends the wait too.
        for (var frame = 0; frame < 10 && !effect.Playing; frame++) yield return null;
        while (effect.Playing) yield return null;
        // Pictures are loaded on each run, so both ways out hide the overlay and then clear them.
        effect.Hide();
        pictures.Clear();
    }
}
