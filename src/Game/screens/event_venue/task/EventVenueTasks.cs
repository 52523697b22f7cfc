using System.Collections;
using Global;
using Model;
using Platform;
using Vorel;

namespace EventVenue.Task;

/// <summary>Every venue task binds the back button to its own back when it starts.</summary>
public abstract class EventVenueActionTask : ScreenTask<EventVenueManager>
{
    protected EventVenueFSM Fsm => Manager.Parts.State;
    protected EventVenueData Data => Manager.Parts.Data;
    protected EventVenueAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.EventVenue, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    /// <summary>
    /// Where back leads: the quest view the venue was entered from, put back as it stood, or the screen the entry named
    /// (home after a link).
    /// </summary>
    protected SceneSendKey BackKey()
    {
        var back = Fsm.PreviousScene == SceneSendKey.None ? SceneSendKey.Home : Fsm.PreviousScene;
        if (back == SceneSendKey.Quest && Data.QuestParameter is { } quest) SceneParameter.data.quest = quest;
        return back;
    }
}

/// <summary>
/// The event asked for, the venue atlas loaded meanwhile, then the event's pictures and music; the screen switches in
/// once both are loaded. A record that never comes gives the screen up the way back leads (rather than waiting for ever).
/// </summary>
public sealed class ActionLoad : EventVenueActionTask
{
    protected override string DefaultLabel => "Load";

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        var wait = Replies.Wait<EventTop>(cb => ApiCall.GetEvent(Fsm.EventId, cb));
        yield return Asset.LoadVenueAsset();
        yield return wait;
        if (!wait.Arrived)
        {
            GiveWayTo(Manager.Root, BackKey());
            yield break;
        }
        var data = wait.Value!;
        Data.SetEventData(data);
        var musicLoaded = data.bgm_id < 1;
        if (!musicLoaded) SoundController.LoadBGM(() => musicLoaded = true, data.bgm_id);
        yield return Asset.LoadEventAsset(data);
        while (!musicLoaded) yield return null;
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsEnable) yield return null;
    }
}

/// <summary>The venue shown: its music, the canvas filled from the record and the back button.</summary>
public sealed class ActionShow : EventVenueActionTask
{
    protected override string DefaultLabel => "Show";

    protected override void OnStart()
    {
        if (Data.EventData is { } data)
        {
            if (data.bgm_id >= 1) SoundController.PlayBGM(data.bgm_id, -1);
            Canvas.SetActive(true);
            Canvas.Setup(data);
        }
        Global.Manager.SetBackButton(BackButtonKey.EventVenue, ButtonPosition.Top, true);
    }

    protected override void OnBack() => ShellEvents.TrySendEvent(BackKey());
}
