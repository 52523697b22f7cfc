using System.Collections;
using Global;
using Platform;
using Vorel;

namespace MissionEngine;

/// <summary>Base of the flow's tasks: the back button acts on the task entered last.</summary>
public abstract class MissionActionTask : ScreenTask<MissionManager>
{
    protected MissionFSM state => Manager.Parts.State;
    protected MissionData Data => Manager.Parts.Data;
    protected MissionGUI Gui => Manager.Parts.UI;

    /// <summary>The title bar and the back button of the hunt screen.</summary>
    protected void CommonStart()
    {
        Global.Manager.SetNavigation(NavigationKey.Mission, "ミッション", "引き受けるミッションを選択してください。");
        Global.Manager.SetBackAction(BackButtonKey.Mission, OnBack);
        Global.Manager.SetBackButton(BackButtonKey.Mission, ButtonPosition.Top, false);
    }

    public virtual void OnBack() { }

    /// <summary>Fades the receiver's mask out and hides it, when it is shown.</summary>
    protected IEnumerator FadeReceiver(float seconds)
    {
        var receiver = Manager.Effect.Receiver;
        if (!receiver.IsActive) yield break;
        var done = false;
        receiver.TweenAlpha(0, seconds, () => done = true);
        while (!done) yield return null;
        receiver.SetActive(false, false);
    }
}

public abstract class MissionConditionTask : Platform.Graphs.ConditionTask
{
    protected MissionManager? Scene { get; private set; }

    protected override string? OnInit()
    {
        Scene = Agent.GetComponentInParent<MissionManager>(includeInactive: true);
        return Scene is null ? "not part of the hunt screen" : null;
    }
}

/// <summary>True for the check in which the graph receives the event of its key.</summary>
public sealed class MissionEventCondition : Platform.Graphs.EventCondition<MissionSendKey>
{
    public MissionSendKey SendKey { get; set; }

    protected override MissionSendKey Key => SendKey;
}

/// <summary>"Active？": the screen was left; the graph goes to Wait.</summary>
public sealed class MissionEndCondition : MissionConditionTask
{
    protected override bool OnCheck() => Scene is { } s && !s.Parts.State.IsWait && !s.Root.IsEnable && !s.Root.IsLoad;
}

/// <summary>Wait: everything hidden and cleared; the scene queued for unloading until the screen is entered again.</summary>
public sealed class MissionWaitAction : MissionActionTask
{
    private bool _unload;

    protected override void OnExecute()
    {
        Gui.SetActive(false);
        Gui.Mission.SetActive(false);
        Gui.Confirm.SetActive(false);
        Gui.Deck.SetActive(false);
        var effect = Manager.Effect;
        effect.SetActive(false);
        effect.Receiver.SetActive(false, false);
        effect.StartMission.SetActive(false);
        effect.ReturnHome.SetActive(false);
        Manager.Result.SetActive(false);
        // A question left open when the screen went is not asked again on the way back.
        Manager.Front.HideAll();
        Global.Manager.SetNavigation(NavigationKey.Mission, null, null);
        Global.Manager.SetBackButton(BackButtonKey.Mission, false);
        state.Clear();
        Data.Clear();
        _unload = false;
        Run(Wait());
    }

    private IEnumerator Wait()
    {
        yield return Manager.Parts.Asset.Unload();
        while (!Manager.Root.IsLoad)
        {
            if (!_unload)
            {
                _unload = true;
                Vorel.SceneManager.SetUnloadScene(MissionManager.SceneName);
            }
            yield return null;
        }
        _unload = false;
        Vorel.SceneManager.CancelUnloadScene(MissionManager.SceneName);
    }
}

/// <summary>Load: the hunts, their sessions and the decks, one request after another; then the entry's decision.</summary>
public sealed class MissionLoadAction : MissionActionTask
{
    protected override void OnExecute()
    {
        Setting.LowFPSMode();
        SceneFront.TryShowLoading(true, true);
        Run(Load());
    }

    private IEnumerator Load()
    {
        var quests = Replies.Wait<Model.UserHuntQuestList>(ApiCall.GetUserHuntQuests);
        yield return quests;
        if (!quests.Arrived) { GiveUp(); yield break; }
        var sessions = Replies.Wait<Model.HuntSessionList>(ApiCall.GetHuntSessions);
        yield return sessions;
        if (!sessions.Arrived) { GiveUp(); yield break; }
        Data.SetMissions(quests.Value!.user_hunt_quests, sessions.Value!.hunt_sessions);
        var decks = Replies.Wait<Model.UserDeckData>(ApiCall.GetUserDeckData);
        yield return decks;
        if (!decks.Arrived) { GiveUp(); yield break; }
        Data.SetUserDecks(decks.Value!);
        Manager.Root.LoadFinish();
        Gui.SetActive(true);
        Manager.Effect.SetActive(true);
        while (!Manager.Root.IsEnable) yield return null;
        // An event moves the graph on; without one the task ends and the graph goes to the list.
        if (Decide()) while (true) yield return null;
    }

    // The request layer has shown its dialog; the screen gives way.
    private void GiveUp()
    {
        SceneFront.TryShowLoading(false, true);
        var home = state.IsMissionResult || SceneParameter.data.mission.isMissionResult;
        SceneParameter.data.mission.Reset();
        Manager.Root.SetEnable(false);
        ShellEvents.TrySendEvent(home ? SceneSendKey.Home : SceneSendKey.QuestMenu);
        EndAction(false);
    }

    private bool Decide()
    {
        var sent = false;
        void Send(MissionSendKey key)
        {
            sent = true;
            state.SendEvent(key);
        }
        var p = SceneParameter.data.mission;
        state.IsMissionResult |= p.isMissionResult;
        if (state.IsRestart)
        {
            state.IsMissionResult = false;
            Global.Manager.SetBackButton(BackButtonKey.Mission, ButtonPosition.Top, false);
            state.IsRestart = false;
            Send(MissionSendKey.Select);
        }
        else if (string.IsNullOrEmpty(p.missionSendKey))
        {
            if (state.IsMissionResult && Data.CheckConfirm())
            {
                SoundController.StopVoice(fade: 1f);
                Send(MissionSendKey.Finish);
            }
            else if (state.IsMissionResult)
            {
                SoundController.PlayBGM(Vorel.Sound.BGM.MyPage);
                Send(MissionSendKey.End);
            }
        }
        else
        {
            Global.Manager.SetBackButton(BackButtonKey.Mission, ButtonPosition.Top, false);
            var key = Enum.TryParse<MissionSendKey>(p.missionSendKey, out var k) ? k : MissionSendKey.Select;
            state.MissionId = p.missionId;
            state.DeckSeq = p.sequence;
            DeckSelectData.SetMissionDeckSequence(state.MissionId, state.DeckSeq);
            Send(key);
        }
        state.EffectSkip = false;
        p.Reset();
        return sent;
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        Setting.LowFPSMode();
    }
}

/// <summary>The hunt list.</summary>
public sealed class MissionListAction : MissionActionTask
{
    private float _makeTime;

    protected override void OnExecute()
    {
        CommonStart();
        Run(Show());
    }

    private IEnumerator Show()
    {
        Gui.Confirm.SetActive(false);
        Gui.Deck.SetActive(false);
        Gui.Mission.SetActive(true);
        if (Math.Abs(_makeTime - Data.loadTime) > float.Epsilon || Gui.Mission.Built != Data.Missions.Count)
        {
            Gui.Mission.Setup();
            _makeTime = Data.loadTime;
            UserManager.ShowSupplyAttention();
        }
        else SceneFront.TryShowLoading(false, true);
        Global.Manager.HomebasePosition(Global.UI.Location.Position.Right);
        yield return FadeReceiver(0.3f);
        yield return null;
        if (Data.CheckConfirm())
        {
            state.SendEvent(MissionSendKey.Finish);
            while (true) yield return null;
        }
        SceneFront.TryShowLoading(false, true);
        SoundController.PlayBGM(Vorel.Sound.BGM.Mission);
        while (true)
        {
            // A hunt whose countdown ran out while the list shows is asked for again: the server's finished session
            // starts its return here, not only at the next visit.
            if (Data.Missions.Any(m => m is { Running: true, Finished: false, TimeLeft: 0 }))
            {
                yield return Refresh();
                if (Data.CheckConfirm())
                {
                    state.SendEvent(MissionSendKey.Finish);
                    while (true) yield return null;
                }
                // Not finished yet on the server's side (a second's difference): ask again a little later.
                yield return new WaitForSeconds(RefreshRetrySeconds);
            }
            yield return null;
        }
    }

    public const float RefreshRetrySeconds = 2f;

    /// <summary>The hunts and their sessions again, quietly, the list rebuilt from them; a failure keeps the list as it was.</summary>
    private IEnumerator Refresh()
    {
        var quests = Replies.Wait<Model.UserHuntQuestList>(ApiCall.GetUserHuntQuests);
        yield return quests;
        if (!quests.Arrived) yield break;
        var sessions = Replies.Wait<Model.HuntSessionList>(ApiCall.GetHuntSessions);
        yield return sessions;
        if (!sessions.Arrived) yield break;
        Data.SetMissions(quests.Value!.user_hunt_quests, sessions.Value!.hunt_sessions);
        Gui.Mission.Setup();
        _makeTime = Data.loadTime;
    }

    public override void OnBack() => state.SendEvent(MissionSendKey.End);
}

/// <summary>The confirm page of the chosen hunt.</summary>
public sealed class MissionConfirmAction : MissionActionTask
{
    protected override void OnExecute()
    {
        CommonStart();
        Run(Show());
    }


    private IEnumerator Show()
    {
        var mission = Data.FindMission(state.MissionId);
        Gui.Mission.SetActive(false);
        Gui.Deck.SetActive(false);
        Gui.Confirm.SetActive(true);
        if (mission is not null) Gui.Confirm.Setup(mission);
        yield return FadeReceiver(0.3f);
        SceneFront.TryShowLoading(false, true);
        SoundController.PlayBGM(Vorel.Sound.BGM.Mission);
        while (true) yield return null;
    }

    public override void OnBack() => state.SendEvent(MissionSendKey.List);
}

/// <summary>The deck choice in three states: load the hunt's decks, set the page up, wait for the choice.</summary>
public sealed class DeckSelectAction : MissionActionTask
{
    public enum Type
    {
        Load = 0,
        Setup = 1,
        Select = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Deck" + Kind;

    protected override void OnExecute()
    {
        Global.Manager.SetNavigation(NavigationKey.Mission, null, null);
        Global.Manager.SetBackAction(BackButtonKey.Mission, OnBack);
        switch (Kind)
        {
            case Type.Load:
                SceneFront.TryShowLoading(true, true);
                Run(Load());
                break;
            case Type.Setup:
                if (Data.FindMission(state.MissionId) is { } mission)
                {
                    Gui.Confirm.SetActive(false);
                    Gui.Deck.SetActive(true);
                    Gui.Deck.Setup(mission);
                }
                SceneFront.TryShowLoading(false, true);
                EndAction(true);
                break;
            default:
                break;
        }
    }

    private IEnumerator Load()
    {
        var id = state.MissionId;
        var decks = Replies.Wait<Model.UserDeckData>(done => ApiCall.GetHuntUserDeckData(id, done));
        yield return decks;
        if (!decks.Arrived)
        {
            // Back to the confirm page of the same hunt.
            SceneFront.TryShowLoading(false, true);
            state.SendEvent(MissionSendKey.Confirm);
            while (true) yield return null;
        }
        Data.SetUserDecks(decks.Value!);
        Gui.Mission.SetActive(false);
        yield return FadeReceiver(0.3f);
        SoundController.PlayBGM(Vorel.Sound.BGM.Mission);
    }

    public override void OnBack()
    {
        if (Kind == Type.Select) state.SendEvent(MissionSendKey.Confirm);
    }
}

/// <summary>Calls the deck back from the chosen hunt; the screen reloads.</summary>
public sealed class MissionCancelAction : MissionActionTask
{
    protected override void OnExecute()
    {
        CommonStart();
        Global.Manager.SetBackAction(BackButtonKey.Mission, null);
        SceneFront.TryShowLoading(true, true);
        Run(Cancel());
    }

    private IEnumerator Cancel()
    {
        var mission = Data.FindMission(state.MissionId);
        if (mission is null || mission.SessionID < 1)
        {
            Data.Clear();
            yield break;
        }
        var wait = Replies.Wait<Model.HuntSession>(done => ApiCall.CancelHunt(mission.SessionID, done));
        yield return wait;
        if (wait.Arrived) Vorel.Notification.Add(wait.Value!.notification);
        Data.Clear();
    }
}

/// <summary>After the result pages: the next finished hunt, or the player record again and a reload.</summary>
public sealed class MissionNextAction : MissionActionTask
{
    protected override void OnExecute()
    {
        CommonStart();
        Global.Manager.SetBackAction(BackButtonKey.Mission, null);
        Run(Next());
    }

    private IEnumerator Next()
    {
        yield return Manager.Parts.Asset.Unload();
        if (Data.Confirm is { } shown) shown.Confirmed = true;
        state.ResultSkip = false;
        SceneFront.TryShowLoading(true, true);
        if (!state.IsRestart && Data.CheckConfirm())
        {
            var done = false;
            Manager.Effect.Receiver.TweenAlpha(0, 0.5f, () => done = true);
            while (!done) yield return null;
            state.SendEvent(MissionSendKey.Finish);
            while (true) yield return null;
        }
        var wait = Replies.Wait<Model.MyData>(ApiCall.GetMyData);
        Data.Clear();
        yield return wait;
        if (wait.Arrived) UserManager.SetMyData(wait.Value!);
    }
}

/// <summary>Leaves the screen: home after a visit from home, else the quest-type menu.</summary>
public sealed class MissionEndAction : MissionActionTask
{
    protected override void OnExecute()
    {
        CommonStart();
        Global.Manager.SetBackAction(BackButtonKey.Mission, null);
        ShellEvents.TrySendEvent(state.IsMissionResult ? SceneSendKey.Home : SceneSendKey.QuestMenu);
    }
}
