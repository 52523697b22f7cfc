using System.Collections;
using Global;
using Platform;
using Platform.Graphs;
using Vorel;

namespace Factory.Task;

/// <summary>The typed events of the workshop's graph; the machine's run button sends <see cref="SlotDraw"/>.</summary>
public enum FactorySendKey
{
    None = 0,
    BackEvent = 1,
    BackShow = 2,
    SlotList = 3,
    SlotShow = 4,
    SlotDraw = 5,
}

/// <summary>True once when the graph receives the event <see cref="SendKey"/>.</summary>
public sealed class ConditionEvent : EventCondition<FactorySendKey>
{
    public FactorySendKey SendKey { get; set; }

    protected override FactorySendKey Key => SendKey;
}

/// <summary>The workshop's tasks: each binds the back button to its own <see cref="OnBack"/> while it runs.</summary>
public abstract class FactoryActionTask : ScreenTask<FactoryManager>
{
    protected FactoryScene Root => Manager.Root;
    protected FactoryFSM State => Manager.Parts.State;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.FrontCanvas;
    protected FactoryData Data => Manager.Parts.Data;
    protected FactoryAsset Asset => Manager.Parts.Asset;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Factory, OnBack);

    protected virtual void OnBack() { }

    protected static void PlayMusic(FactoryData data)
    {
        if (data.Top is { bgm_id: > 0 } top) SoundController.PlayBGM(top.bgm_id, -1f);
    }

    /// <summary>The screen's steps end only once it is the switched-in one.</summary>
    protected IEnumerator UntilShown()
    {
        while (!Root.IsShown) yield return null;
    }

    /// <summary>A first request without a reply while the screen is not shown yet: it gives way to home.</summary>
    protected void GiveUp(bool end = true)
    {
        SceneFront.TryShowLoading(false, true);
        Root.SetEnable(false);
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        if (end) EndAction(false);
    }
}

/// <summary>The top reply and the workshop bundle's sprites and background; the canvases shown when it ends.</summary>
public sealed class ActionLoad : FactoryActionTask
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
        var reply = Replies.Wait<Model.FactoryTop>(ApiCall.GetFactoryTop);
        yield return Asset.LoadFactoryParts(Canvas.TopMenu.Injector.GetNameList(true));
        yield return reply;
        if (!reply.Arrived)
        {
            GiveUp();
            yield break;
        }
        Data.SetFactoryTop(reply.Value!);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (interrupted) return;
        Canvas.SetActive(true);
        Front.SetActive(true);
    }
}

/// <summary>
/// The top: a character drawn at random greets the player under the workshop's music and title. An entry on a searched
/// pot passes straight on to the pot. Back leads home.
/// </summary>
public sealed class ActionShow : FactoryActionTask
{
    public const string Title = "工房";
    public const string SubText = "様々なアイテムの生成ができます。対象を選択してください。";

    protected override string DefaultLabel => "Show";

    protected override void OnExecute()
    {
        base.OnExecute();
        if (State.SearchSlotIds is { Count: > 0 } || State.SlotId > 0)
        {
            State.SlotState = true;
            EndAction(true);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        Run(Show());
    }

    private IEnumerator Show()
    {
        var characters = (Data.Top?.factory_top_characters ?? []).OfType<Model.FactoryTopCharacter>().ToArray();
        var character = characters.Length > 0 ? characters[RandomSource.Shared.Range(0, characters.Length)] : null;
        if (character is not null)
        {
            yield return Asset.LoadIllustration(character.image_asset_id);
            if (character is { voice_asset_id: > 0, voice_id: > 0 }) WeaponVoice.PlayVoice(character.voice_asset_id, character.voice_id, false, 0);
        }
        Root.LoadFinish();
        yield return UntilShown();
        Front.SlotList.SetActive(false);
        Canvas.TopMenu.SetActive(true);
        Canvas.TopMenu.Setup();
        Canvas.SetActiveBackground(true);
        PlayMusic(Data);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        Global.Manager.SetNavigation(NavigationKey.Factory, Title, SubText);
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Slot);
        Global.Manager.SetNavigation(NavigationKey.Slot, null, null);
        Global.Manager.SetBackButton(BackButtonKey.Factory, true);
        TutorialLeaflet.Show(TutorialLeaflet.Type.Factory);
    }

    protected override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>The pot: its list, one pot's machine, the draw and its result, each graph state one <see cref="Type"/>.</summary>
public sealed class ActionSlot : FactoryActionTask
{
    public const string Title = "不思議なツボ";
    public const string ListSubText = "アイテムを他のアイテムに変換できます。";

    public enum Type { Load = 0, List = 1, Select = 2, ListBack = 3, Show = 4, Draw = 5, Result = 6, ShowBack = 7, OnceMore = 8 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Slot" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                return;
            case Type.List:
                SceneFront.TryShowLoading(false, true);
                PresentList();
                break;
            case Type.Select:
                Run(Select());
                return;
            case Type.ListBack:
                Run(ListBack());
                return;
            case Type.Show:
            case Type.Result:
                SceneFront.TryShowLoading(false, true);
                break;
            case Type.Draw:
                SceneFront.TryShowLoading(true, true);
                Run(Draw());
                return;
            case Type.OnceMore:
                OpenMachine();
                break;
        }
        Run(UntilShown());
    }

    protected override void OnBack()
    {
        switch (Kind)
        {
            case Type.List:
                State.SlotId = 0;
                State.SearchSlotIds = null;
                State.SlotState = false;
                break;
            case Type.Show:
                State.SlotId = 0;
                State.SearchSlotIds = null;
                break;
        }
    }

    private IEnumerator Load()
    {
        var reply = Replies.Wait<Model.SlotMachineList>(ApiCall.GetSlotMachines);
        yield return reply;
        if (!reply.Arrived)
        {
            // The pot is given up: from the top, back to it; entered straight on the pot, home.
            State.SlotId = 0;
            State.SearchSlotIds = null;
            State.SlotState = false;
            if (Root.IsShown)
            {
                SceneFront.TryShowLoading(false, true);
                EndAction(false);
                yield break;
            }
            // The screen gives way to home; the graph stands by once it has left, not through the top.
            GiveUp(end: false);
            while (true) yield return null;
        }
        Data.SlotList = reply.Value!;
        Data.SearchSlotList = SlotRules.Search(Data.SlotList.slot_machines, State.SearchSlotIds);
        var pots = Data.SearchSlotList;
        // A picture the bundles lack ends its load empty: waiting for it to finish, not to hold a picture, never hangs.
        var large = pots.Select(p => Asset.LoadLargeSlotIcon(p.id)).ToArray();
        while (large.Any(Pending)) yield return null;
        var medium = pots.Select(p => Asset.LoadMediumSlotIcon(p.id)).ToArray();
        while (medium.Any(Pending)) yield return null;
        if (State.SlotId == 0) ShowList();
        Root.LoadFinish();
        yield return UntilShown();
    }

    private static bool Pending(RVorelTexture handle) => handle is HandleBase { loading: true };

    private void ShowList()
    {
        Canvas.SlotMachine.SetActive(false);
        Front.SlotList.SetActive(true);
        Front.SlotList.Setup();
    }

    private void PresentList()
    {
        if (!Front.SlotList.IsActive || !Front.SlotList.ShowsCurrent) ShowList();
        Canvas.SetActiveBackground(true);
        PlayMusic(Data);
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Slot, Math.Max(Front.Depth + 1, Global.UI.LiftCanvas.DefaultDepth));
        Global.Manager.SetNavigation(NavigationKey.Slot, Title, ListSubText);
        Global.Manager.SetBackButton(BackButtonKey.Factory, true);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
    }

    private IEnumerator Select()
    {
        Canvas.SetActiveBackground(true);
        PlayMusic(Data);
        if (Data.Pot(State.SlotId) is not { } pot)
        {
            // A searched pot the list no longer holds: the list opens instead.
            Log.Warning($"Workshop: pot {State.SlotId} is not in the pot list");
            State.SlotId = 0;
            EndAction(false);
            yield break;
        }
        Canvas.TopMenu.SetClose(true);
        while (!Canvas.TopMenu.StateClosed) yield return null;
        Front.SlotList.SetActive(false);
        Canvas.SlotMachine.SetActive(true);
        Canvas.SlotMachine.Setup(pot, Data.Stack(pot));
        Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Slot);
        Global.Manager.SetNavigation(NavigationKey.Slot, Title, pot.name ?? "");
        Global.Manager.SetBackButton(BackButtonKey.Factory, true);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Center);
        yield return UntilShown();
    }

    private IEnumerator ListBack()
    {
        Canvas.SlotMachine.Close();
        Front.SlotList.SetActive(true);
        if (!Front.SlotList.ShowsCurrent) Front.SlotList.Setup();
        Canvas.TopMenu.SetClose(false);
        while (!Canvas.TopMenu.StateOpend) yield return null;
        yield return UntilShown();
    }

    private IEnumerator Draw()
    {
        var (slotId, count) = (State.SlotId, State.SlotCount);
        Canvas.SlotMachine.Close();
        var reply = Replies.Wait<Model.SlotMachineResult>(cb => ApiCall.DrawSlotMachine(slotId, count, cb));
        yield return reply;
        if (!reply.Arrived)
        {
            // Nothing was drawn: the same pot opens again on the stacks the player still holds.
            EndAction(false);
            yield break;
        }
        var result = reply.Value!;
        var items = (result.result_items ?? []).OfType<Model.SlotMachineResultItem>().ToArray();
        var icons = items.SelectMany(i => new[] { Asset.ItemIcons.LoadIcon(i.item_id, true, false), Asset.ItemIcons.LoadNoneIcon(i.rarity, true, false) }).ToArray();
        while (icons.Any(Pending)) yield return null;
        if (Data.SlotList is { } list) SlotRules.MergeStacks(list, result.user_items);
        UserManager.SetSlotMachineResult(result);
        Front.SlotResult.SetActive(true);
        Front.SlotResult.Setup(result);
        yield return UntilShown();
    }

    private void OpenMachine()
    {
        if (Data.Pot(State.SlotId) is not { } pot) return;
        Front.SlotList.SetActive(false);
        Canvas.SlotMachine.SetActive(true);
        Canvas.SlotMachine.Setup(pot, Data.Stack(pot));
    }
}
