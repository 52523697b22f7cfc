using System.Collections;
using Global;
using Model;
using Platform;
using Platform.Graphs;
using Vorel;

namespace AreaBattle.Task;

/// <summary>The events of the area war's graph.</summary>
public enum EventKey
{
    None = 0,
    TopView = 1,
    DefenseView = 2,
    DefenseSetup = 3,
    AreaList = 4,
    AreaMove = 5,
    MatchView = 6,
    MatchReload = 7,
    AreaRanking = 8,
    TotalRanking = 9,
    FirstRankers = 10,
    Entry = 11,
    Back = 12,
    Reward = 13,
    ItemSelect = 14,
    ItemClose = 15,
    DefenseList = 16,
}

/// <summary>Every area-war task binds the back button to its own back as it starts; the base back does nothing.</summary>
public abstract class AreaBattleActionTask : ScreenTask<AreaBattleManager>
{
    public const string TopTitle = "魔界統一戦";
    public const string TopGuide = "魔界統一戦に挑戦します。バトルエリアや防衛方針を変更できます。";

    protected AreaBattleFSM Fsm => Manager.Parts.State;
    protected AreaBattleData Data => Manager.Parts.Data;
    protected AreaBattleAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.FrontCanvas;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.AreaBattle, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    protected static void Navigate(string title, string guide) =>
        Global.Manager.SetNavigation(NavigationKey.AreaBattle, Global.UI.Navigation.Width.Long, title, guide);

    /// <summary>
    /// The screen is ready; the routine goes on once the root has switched to it (at once when it is shown). A view
    /// loaded while shown finishes a load too, so its indicator goes as the first one's does.
    /// </summary>
    protected IEnumerator LoadFinish()
    {
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }

    /// <summary>
    /// The first view's request came back with nothing: before the screen is shown it gives way to the quest menu (no
    /// hang under the indicator); once shown, the view goes back where back would lead.
    /// </summary>
    protected void GiveUp()
    {
        SceneFront.TryShowLoading(false, true);
        if (!Manager.Root.IsEnable)
        {
            SceneParameter.data.questMenu.menuType = QuestMenu.Task.MenuType.AreaBattle;
            GiveWayTo(Manager.Root, SceneSendKey.QuestMenu);
            return;
        }
        Fsm.PreviousEvent();
        EndAction(false);
    }

    protected IEnumerator WhiteOutReverse()
    {
        if (!Canvas.IsReceiver) yield break;
        yield return Canvas.FadeMask(0.4f);
        Canvas.SetReceiver(false, -1);
    }
}

/// <summary>True once when the graph receives its key.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>Leaves the area war for the quest menu, which opens on its area-war page.</summary>
public sealed class ActionBack : AreaBattleActionTask
{
    protected override string DefaultLabel => "Back";

    protected override void OnStart()
    {
        SceneParameter.data.questMenu.menuType = QuestMenu.Task.MenuType.AreaBattle;
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        EndAction(true);
    }
}

/// <summary>
/// The top view: the battle area and the player's standing, the period's countdown and the ways to the other views.
/// Entering it drops what the other views held; a countdown that runs out while it shows loads the standing again.
/// </summary>
public sealed class ActionTop : AreaBattleActionTask
{
    public const int OpenBgm = 2003;
    public const int ClosedBgm = 3004;
    public const string ReloadLine = "Area war: the period turned, the standing is asked again";

    public enum Type { Load = 0, View = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Top" + Kind;

    protected override void OnStart()
    {
        Fsm.Entered("TopView");
        Data.Clear();
        RunNow(Top());
    }

    protected override void OnBack() => Fsm.PreviousEvent();

    private IEnumerator Top()
    {
        while (true)
        {
            SceneFront.TryShowLoading(true, true);
            if (Data.MyRanking is null)
            {
                var wait = Replies.Wait<MyRanking>(ApiCall.GetMyRanking);
                yield return wait;
                if (!wait.Arrived)
                {
                    GiveUp();
                    yield break;
                }
                Data.SetMyRanking(wait.Value!);
            }
            var ranking = Data.MyRanking!;
            if (ranking.area is { } area) yield return Asset.LoadBattleAreaImage(area.pvp_background_id);
            yield return Asset.LoadExternalResources();
            yield return LoadFinish();
            Show(ranking);
            yield return WhiteOutReverse();
            // The countdown: when it runs out while shown, the standing is asked again (once per turn of the period).
            var start = AreaBattleData.Timer.CurrentTimeLeft;
            var shown = start;
            Canvas.AreaTop.SetTime(shown);
            while (shown > 0)
            {
                yield return null;
                var now = AreaBattleData.Timer.CurrentTimeLeft;
                if (now != shown) Canvas.AreaTop.SetTime(shown = now);
            }
            if (start <= 0) yield break;
            Log.Debug(ReloadLine);
            Data.ClearMyRanking();
        }
    }

    private void Show(MyRanking ranking)
    {
        Canvas.AreaImage.SetImage(Asset.BattleAreaTexture);
        Canvas.AreaImage.SetOverImage(null);
        Canvas.HideViews();
        Canvas.AreaImage.SetActive(true);
        Canvas.AreaTop.SetActive(true);
        Navigate(TopTitle, TopGuide);
        Global.Manager.SetBackButton(BackButtonKey.AreaBattle, true);
        SoundController.PlayBGM(AreaBattleData.Timer.opened ? OpenBgm : ClosedBgm);
        Canvas.AreaTop.Setup(ranking, AreaBattleData.Timer);
    }
}

/// <summary>The list of areas to move to, and the move to the chosen one.</summary>
public sealed class ActionAreaMove : AreaBattleActionTask
{
    public const string Title = "エリア変更";
    public const string Guide = "魔界統一戦に挑戦するバトルエリアを選択してください。";

    public enum Type { View = 0, Move = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "UserArea" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.View)
        {
            Fsm.EnteredList();
            RunNow(AreaList.Load<UserAreaList>(this, ApiCall.GetBattleUserAreas, r => [.. (r.user_areas ?? []).Select(u => u?.area).OfType<Area>()]));
        }
        else RunNow(Move());
    }

    protected override void OnBack()
    {
        if (Kind == Type.View) Fsm.PreviousEvent();
    }

    private IEnumerator Move()
    {
        SceneFront.TryShowLoading(true, true);
        var id = Data.SelectAreaId;
        var wait = Replies.Wait<MoveAreaResult>(cb => ApiCall.MoveArea(id, cb));
        var flight = Canvas.SelectArea.Play();
        while (flight.IsActive && flight.IsPlaying) yield return null;
        Canvas.SelectArea.Reset();
        yield return wait;
        if (!wait.Arrived)
        {
            // Not moved: the list again, as it was.
            SceneFront.TryShowLoading(false, true);
            Canvas.SetReceiver(false, 0);
            Canvas.AreaMove.DestroySelectArea();
            EndAction(false);
            yield break;
        }
        GameData.SelectArea = id;
        GameData.BattleArea = id;
        GameData.ChatArea = id;
        UserManager.SetMoveAreaResult(wait.Value!);
        // The copy that flew off has shrunk to nothing: it goes, so no picture stays drawn at zero size.
        Canvas.AreaMove.DestroySelectArea();
        LogChatEngine.ChatManager.ClearType(LogChatEngine.ChatType.Area);
        Data.ClearMyRanking();
        Data.ClearAreaRank();
    }
}

/// <summary>The list of every battle area, and the switch of the area whose ranking shows (no request).</summary>
public sealed class ActionAreaSwitch : AreaBattleActionTask
{
    public enum Type { View = 0, Switch = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "RankArea" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.View)
        {
            Fsm.EnteredList();
            RunNow(AreaList.Load<Model.AreaList>(this, ApiCall.GetBattleAreas, r => [.. (r.areas ?? []).OfType<Area>()]));
            return;
        }
        Data.ClearAreaRank();
        Data.SetRankingArea(Data.SelectAreaId);
        Canvas.SetReceiver(false, 0);
        EndAction(true);
    }

    protected override void OnBack()
    {
        if (Kind == Type.View) Fsm.PreviousEvent();
    }
}

/// <summary>The area list both tasks show: fetched, its banners loaded, then shown until a cell is chosen.</summary>
internal static class AreaList
{
    public static IEnumerator Load<T>(AreaBattleActionTask task, Action<ReplyHandler<T>> send, Func<T, Area[]> areas) where T : ApiResponse
    {
        var manager = AreaBattleManager.Instance!;
        var (data, asset, canvas) = (manager.Parts.Data, manager.Parts.Asset, manager.Parts.UI);
        SceneFront.TryShowLoading(true, true);
        var wait = Replies.Wait<T>(send);
        yield return wait;
        if (!wait.Arrived)
        {
            SceneFront.TryShowLoading(false, true);
            manager.Parts.State.PreviousEvent();
            task.EndAction(false);
            yield break;
        }
        var list = areas(wait.Value!);
        yield return asset.LoadAreaBanner(list);
        data.Areas = list;
        SceneFront.TryShowLoading(false, true);
        canvas.HideViews();
        Global.Manager.SetNavigation(NavigationKey.AreaBattle, Global.UI.Navigation.Width.Long, ActionAreaMove.Title, ActionAreaMove.Guide);
        canvas.AreaMove.SetActive(true);
        canvas.AreaMove.SetupList();
        // Stays until a cell is chosen or back is pressed.
        while (true) yield return null;
    }
}
