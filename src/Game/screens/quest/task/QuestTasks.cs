using System.Collections;
using Global;
using Platform;
using Vorel;

namespace Quest.Task;

/// <summary>Every quest task registers its back action when its state is entered, so back acts on the task entered last.</summary>
public abstract class QuestActionTask : ScreenTask<QuestManager>
{
    protected QuestFSM State => Manager.Parts.State;
    protected QuestData Data => Manager.Parts.Data;
    protected QuestAsset Asset => Manager.Parts.Asset;
    protected UI.BaseCanvas Base => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.Front;
    protected QuestScene Scene => Manager.Root;

    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Quest, OnBack);

    public virtual void OnBack() { }

    /// <summary>The first task with something to show: the music (unless kept) and ready for the switch.</summary>
    protected void LoadFinish()
    {
        var first = !Scene.IsEnable;
        if (first && !State.KeepBgm) QuestSound.PlayBgm(QuestSound.BgmMission);
        Scene.LoadFinish();
        if (first) Coroutine.Start(HideLoadingOnceShown(Scene));
    }

    // The change to this screen leaves the loading indicator up; the first page takes it down once it shows.
    private static IEnumerator HideLoadingOnceShown(QuestScene scene)
    {
        while (scene is { IsDestroyed: false, IsEnable: false, IsReady: true }) yield return null;
        if (scene is { IsDestroyed: false, IsEnable: true }) Loading(false);
    }

    protected static void Loading(bool value) => SceneFront.TryShowLoading(value, true);

    /// <summary>Waits for a reply; false when none will come (its dialog was shown by the request layer).</summary>
    protected static IEnumerator Await<T>(ReplyWait<T> wait) where T : Model.ApiResponse
    {
        yield return wait;
    }
}

/// <summary>Loads the screen's pictures side by side, then shows the canvases and the back button.</summary>
public sealed class ActionLoad : QuestActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        Loading(true);
        Run(Asset.LoadAll());
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (interrupted) return;
        Base.SetActive(true);
        Base.Background.Setup();
        Front.SetActive(true);
        Global.Manager.SetBackButton(BackButtonKey.Quest, true);
    }
}

/// <summary>Area load, list, choice and unlock.</summary>
public sealed class ActionArea : QuestActionTask
{
    public enum Type { Load = 0, Setup = 1, Select = 2, Unlock = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Area" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load: Loading(true); Run(LoadRoutine(), Done); break;
            case Type.Setup: Setup(); Run(Idle(), Done); break;
            case Type.Select:
                Loading(false);
                State.UnlockAreaId = 0;
                State.SelectAreaId = 0;
                if (State.AutoSelectAreaID != 0)
                {
                    State.SelectAreaId = State.AutoSelectAreaID;
                    State.AutoSelectAreaID = 0;
                    Log.Info($"AutoSelectAreaID:{State.SelectAreaId}");
                }
                Run(Idle(), Done);
                break;
            case Type.Unlock: Loading(true); Run(UnlockRoutine(), Done); break;
        }
    }

    private bool Done() => true;

    // The task ends when the screen shows or an area is chosen.
    private IEnumerator Idle()
    {
        while (!Scene.IsEnable && State.SelectAreaId <= 0) yield return null;
    }

    public override void OnBack()
    {
        if (Kind != Type.Select) return;
        if (State.RoomCreateMode) State.GuestEntry = true;
        else ShellEvents.TrySendEvent(State.PreviousScene);
    }

    private IEnumerator LoadRoutine()
    {
        var ids = Data.SearchAreaIds;
        var wait = ids is { Length: > 0 } && GameData.RestartRooms
            ? Replies.Wait<Model.UserAreaAllList>(cb => ApiCall.GetUserAreas(ids, cb))
            : Replies.Wait<Model.UserAreaAllList>(ApiCall.GetAllUserAreas);
        yield return wait;
        if (!wait.Arrived)
        {
            // No list will come (its dialog was shown). The screen never appeared, so the player still sees the one
            // he came from: the screen stands down without another change.
            Loading(false);
            Scene.SetEnable(false);
            EndAction(false);
            yield break;
        }
        Data.SetUserAreaAllList(wait.Value!);
        if (State.AutoSelectAreaID > 0 && Data.FindUserAreaByAreaId(State.AutoSelectAreaID) is null)
        {
            Loading(false);
            Front.Accident.Show(Message.FloatingError("quest_entry_empty_user_area"), () =>
            {
                Scene.SetEnable(false);
                ShellEvents.TrySendEvent(SceneSendKey.Home);
            });
            while (true) yield return null;
        }
        yield return Asset.LoadTeamAsset(wait.Value!.user_areas);
        var list = wait.Value!.user_areas ?? [];
        if (State.SelectAreaId > 0 && Data.FindUserAreaByAreaId(State.SelectAreaId) is not { locked: false }) State.SelectAreaId = 0;
        if (list.Length == 1 && list[0] is { locked: false } only) State.SelectAreaId = only.area_id;
        if (State.SelectAreaId == 0) LoadFinish();
        while (!Scene.IsEnable && State.SelectAreaId <= 0) yield return null;
    }

    private void Setup()
    {
        Base.QuestList.SetActive(false);
        Base.QuestMenu.SetActive(false);
        Base.QuestDifficulty.SetActive(false);
        Base.RoomList.SetActive(false);
        Base.AdventList.SetActive(false);
        Base.Background.SetActive(true);
        Base.AreaList.SetActive(true);
        Base.AreaList.Setup(State, Data);
        Global.Manager.RemoveHideKey(HideKey.Quest);
        if (GameData.TuteeStep == Tutorial.Tutee.QuestSelect)
        {
            // The guided quest shows no header: the player has nothing to spend yet and the guide points below it.
            Global.Manager.SetHideKey(HideKey.Quest, HideType.All);
            Global.Manager.SetBackButton(BackButtonKey.Quest, false);
        }
        Global.Manager.SetNavigation(NavigationKey.Quest, Global.UI.Navigation.Width.Short, "クエスト", "ジャンルを選んで、出撃するクエストを選択してください。");
    }

    private IEnumerator UnlockRoutine()
    {
        var open = Replies.Wait<Model.OpenEventAreaResult>(cb => ApiCall.OpenEventArea(State.UnlockAreaId, cb));
        yield return open;
        if (!open.Arrived) { State.UnlockAreaId = 0; Loading(false); yield break; }
        Data.SetOpenEventAreaResult(open.Value!);
        var all = Replies.Wait<Model.UserAreaAllList>(ApiCall.GetAllUserAreas);
        yield return all;
        Loading(false);
        if (!all.Arrived) { State.UnlockAreaId = 0; yield break; }
        Data.SetUserAreaAllList(all.Value!);
        Base.AreaList.Refresh(State, Data);
    }
}

/// <summary>The schedule of areas to come.</summary>
public sealed class ActionAdvent : QuestActionTask
{
    public enum Type { Load = 0, List = 1 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Advent" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Kind == Type.Load)
        {
            Loading(true);
            Run(LoadRoutine());
            return;
        }
        Loading(false);
        Base.AreaList.SetActive(false);
        Base.AdventList.SetActive(true);
        Base.AdventList.Setup(Data);
        Global.Manager.RemoveHideKey(HideKey.Quest);
        Global.Manager.SetNavigation(NavigationKey.Quest, Global.UI.Navigation.Width.Short, "クエストスケジュール", "");
        EndAction(true);
    }

    public override void OnBack()
    {
        if (Kind == Type.List) State.AdventSchedule = false;
    }

    private IEnumerator LoadRoutine()
    {
        var wait = Replies.Wait<Model.AdventScheduleList>(ApiCall.GetAllAdventSchedules);
        yield return wait;
        Loading(false);
        if (wait.Arrived) Data.SetAdventScheduleList(wait.Value!);
        else State.AdventSchedule = false;
    }
}

/// <summary>Runs beside the quest states: opens the dungeon map while asked.</summary>
public sealed class ActionMap : QuestActionTask
{
    protected override void OnExecute()
    {
        State.OpenDungeonMap = false;
        Serve(() => State.OpenDungeonMap ? MapRoutine() : null);
    }

    private IEnumerator MapRoutine()
    {
        if (Data.DungeonList is not { } list)
        {
            State.OpenDungeonMap = false;
            yield break;
        }
        var map = Front.DungeonMap;
        map.SetActive(true);
        yield return Asset.LoadDungeonMap(list.map_texture_id);
        map.Setup(list, Asset.DungeonMap, State);
        map.SetShow(true);
        while (!map.Played("Show") && State.OpenDungeonMap) yield return null;
        // The markers drop in, then the player's marker walks until the map is closed.
        var icons = map.ShowIcons();
        while (icons is { IsActive: true, IsPlaying: true } && State.OpenDungeonMap) yield return null;
        if (State.OpenDungeonMap)
        {
            map.MovePlayer();
            Log.Info("dungeon map: markers placed, the player walks");
        }
        while (State.OpenDungeonMap) yield return null;
        map.SetShow(false);
        while (map.IsActiveAndEnabled && !map.Played("Hide")) yield return null;
        map.SetActive(false);
    }
}
