/*
 * Runs the hospital screen as graph tasks: loading the dock data, showing the beds or the weapon
 * list, unlocking a bed, asking for a repair and sending it. The tasks share their state through
 * the graph's fields: DockSequence, UserWeaponId and HighSpeed carry the player's choice, and zero
 * in the first two means nothing is chosen. Dialogs answer through callbacks, which let a waiting
 * coroutine go on, send BedIn or clear the choice. Addition, Carte and Execute wait for server
 * replies under the loading cover and must lower it on each way out.
 */
using System.Collections;
using Global;
using Model;
using Platform.Graphs;
using Vorel;
using Platform;
using WeaponVoice = Vorel.WeaponVoice;

namespace Hospital.Task;

/// <summary>The events the hospital's cells and dialogs send to its graph.</summary>
public enum EventKey
{
    Weapons = 0,
    Confirm = 1,
    /// <summary>
    /// Sent by the repair answers once the repair is settled; UserWeaponId and HighSpeed must
    /// already be set on the graph by then.
    /// </summary>
    BedIn = 2,
    Leave = 3,
    Addition = 4,
}

/// <summary>Every hospital task binds the back button to its own back on entry; the binding stays after it ends.</summary>
public abstract class HospitalActionTask : ScreenTask<HospitalManager>
{
    protected HospitalFSM Fsm => Manager.Parts.State;
    protected HospitalData Data => Manager.Parts.Data;
    protected HospitalAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    protected UI.FrontCanvas Front => Manager.FrontCanvas;

    protected override void OnExecute()
    {
        // Bound before OnStart, so a task that ends itself inside OnStart has still taken the
        // button over from the one before.
        Global.Manager.SetBackAction(BackButtonKey.Hospital, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    /// <summary>
    /// Empty by default: back does nothing during a task that does not override it, such as
    /// ActionRepair while its request is under way.
    /// </summary>
    protected virtual void OnBack() { }
}

public abstract class HospitalConditionTask : ConditionTask;

/// <summary>True at the moment the graph receives this key.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>The bed list: its load, shown, refreshed after a repair, a bed unlocked, and Rura's welcome.</summary>
public sealed class ActionBed : HospitalActionTask
{
    public enum State
    {
        Load = 0,
        Show = 1,
        Refresh = 2,
        Addition = 3,
        Welcome = 4,
    }

    public const string Title = "修理";
    public const string Navi = "魔剣の修理を行います。ベッドを選択してください。";

    /// <summary>
    /// Cleared when a Load starts and set by the last step of Prepare, so OnStop can tell a
    /// finished load from one given up.
    /// </summary>
    private bool _loaded;

    public State Kind { get; set; }

    protected override string DefaultLabel => "Bed" + Kind;

    protected override void OnStart()
    {
        // Show and Refresh end within this call; the other kinds hand a coroutine to Run and go on
        // over several frames.
        switch (Kind)
        {
            case State.Show:
                Canvas.Weapons.SetActive(false);
                Canvas.Beds.SetActive(true);
                EndAction(true);
                break;
            case State.Refresh:
                Canvas.Weapons.SetActive(false);
                Canvas.Beds.SetActive(true);
                Canvas.Beds.Refresh();
                EndAction(true);
                break;
            case State.Load:
                _loaded = false;
                SceneFront.TryShowLoading(true, true);
                // Prepare gets the reply as its argument, so nothing on the canvas is set up
                // before the dock data is there.
                Run(ScreenLoad.FirstReply<DockData>(this, Manager.Root, ApiCall.GetDockData, Prepare));
                break;
            case State.Addition:
                Run(Addition());
                break;
            case State.Welcome:
                Run(Welcome());
                break;
        }
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // A load given up (no beds) goes home without the leaflet.
        if (Kind == State.Load && !interrupted && _loaded) TutorialLeaflet.Show(TutorialLeaflet.Type.Repair);
    }

    protected override void OnBack()
    {
        // Going home is tied to the idle bed list; back during a load, a refresh, an unlock or the
        // welcome has no effect.
        if (Kind == State.Show) ShellEvents.TrySendEvent(SceneSendKey.Home);
    }

    private IEnumerator Prepare(DockData reply)
    {
        yield return Asset.LoadBackground();
        UserData.UpdateUserDeck(reply.user_decks);
        Data.SetDockData(reply);
        // Both pictures must be named in the reply, the one before the tap and the one after it;
        // with either missing, Rura is not loaded here.
        if (reply.default_character is { } before && reply.tapped_character is { } after)
            yield return Asset.LoadRura(before.asset_id, before.image_id, after.asset_id, after.image_id);
        // The root switches to the screen once the load has finished; the rest waits for that.
        Canvas.SetBackground(Asset.Background);
        Global.Manager.SetBackButton(BackButtonKey.Hospital, true);
        Canvas.Beds.SetActive(true);
        Canvas.Beds.Setup();
        Global.Manager.SetNavigation(NavigationKey.Hospital, Global.UI.Navigation.Width.Short, Title, Navi);
        _loaded = true;
    }

    private IEnumerator Welcome()
    {
        var welcome = Front.WelcomeEffect;
        welcome.SetActive(true);
        yield return welcome.Show(Data.DockFull);
        welcome.SetActive(false);
        // Unloaded last, because the effect's image shows Rura's textures until its closing
        // animation has ended.
        Asset.UnloadRura();
    }

    /// <summary>
    /// Unlocks a bed in four steps: the player's answer, the diamond check, a confirm call that
    /// yields a transaction id, and an execute call that uses it. The bed list is then read again
    /// from the server.
    /// </summary>
    private IEnumerator Addition()
    {
        if (Data.FindDock(Fsm.DockSequence) is not { } dock) yield break;
        // A bed without an unlock cost counts as price 0, which passes the check below even with 0
        // diamonds, as 0 < 0 is false.
        var price = dock.unlock_cost?.quantity ?? 0;
        var question = HospitalData.Format(Data.ConfirmMessage, price, dock.sequence);
        // Null means the dialog is still open. The answer arrives only after the dialog's "Hide"
        // animation, so the loop below also waits for that.
        bool? answer = null;
        Front.AdditionConfirm.Show(question, yes =>
        {
            // Raised for a no as well as a yes, which is why the refusal below has to lower it
            // too.
            SceneFront.TryShowLoading(true, true);
            answer = yes;
        });
        while (answer is null) yield return null;
        if (answer == false)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        // Holding exactly the price is enough: with a price of 100, 100 diamonds pass and 99 bring
        // the warning.
        if (UserManager.Diamond < price)
        {
            SceneFront.TryShowLoading(false, true);
            SceneFront.TryShowWarn("diamond_short");
            yield break;
        }
        var confirm = Replies.Wait<ApiCall.ConfirmDockOpenResponse>(h => ApiCall.ConfirmDockOpen(dock.sequence, h));
        yield return confirm;
        // Without a transaction there is nothing to execute.
        if (!confirm.Arrived || confirm.Value!.transaction_id == 0)
        {
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        var execute = Replies.Wait<DockOpenResult>(h => ApiCall.ExecuteDockOpen(confirm.Value.transaction_id, h));
        yield return execute;
        if (execute.Arrived) UserManager.SetDockOpenResult(execute.Value!);
        // Reloaded either way: a lost execute reply may still have opened the bed.
        var docks = Replies.Wait<DockData>(ApiCall.GetDockData);
        yield return docks;
        if (docks.Arrived)
        {
            // Replaced only when the reload arrived; otherwise the beds keep the data they had.
            Data.SetDockData(docks.Value!);
            Canvas.Beds.Refresh();
        }
        SceneFront.TryShowLoading(false, true);
    }

}

/// <summary>The weapon list for the bed chosen; back clears the bed and the graph returns to the beds.</summary>
public sealed class ActionWeapon : HospitalActionTask
{
    protected override string DefaultLabel => "Weapons";

    protected override void OnStart()
    {
        Data.UpdateSortData();
        // An open list is only refreshed; coming from the beds, the two lists are swapped and the
        // weapon list is set up anew.
        if (Canvas.Weapons.IsActive) Canvas.Weapons.Refresh();
        else
        {
            Canvas.Beds.SetActive(false);
            Canvas.Weapons.SetActive(true);
            Canvas.Weapons.Setup();
        }
        // Execute leaves the number of the bed just filled here; entering the weapon list drops
        // it, so it does not carry over to the next choice.
        Fsm.DryDock = 0;
    }

    protected override void OnBack() => Fsm.DockSequence = 0;
}

/// <summary>A repair: the carte asked for (Confirm), or the repair sent (Execute).</summary>
public sealed class ActionRepair : HospitalActionTask
{
    public enum Type
    {
        Confirm = 0,
        Execute = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Repair" + Kind;

    protected override void OnStart()
    {
        SceneFront.TryShowLoading(true, true);
        Run(Kind == Type.Confirm ? Carte() : Execute());
    }

    private IEnumerator Carte()
    {
        // Read once, so the request and the lookup after the wait mean the same girl.
        var id = Fsm.UserWeaponId;
        var wait = Replies.Wait<RepairConfirmResult>(h => ApiCall.RepairConfirmUserWeapon(id, h));
        yield return wait;
        if (!wait.Arrived || Data.GetUserWeapon(id) is not { } uWeapon)
        {
            Fsm.UserWeaponId = 0;
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        // Loaded while the cover is still up, because the chart reads Asset.CarteWeapon once in
        // Show and hides the picture if it is null.
        yield return Asset.LoadCarteWeapon(uWeapon);
        if (wait.Value!.need_repair)
        {
            SceneFront.TryShowLoading(false, true);
            // Show returns at once and this coroutine ends with the chart still open. The static
            // OnSubmit therefore reaches the graph and the data through HospitalManager, not
            // through this task.
            Front.CarteConfirm.Show(uWeapon, wait.Value, OnSubmit);
        }
        else
        {
            Fsm.UserWeaponId = 0;
            SceneFront.TryShowLoading(false, true);
        }
    }

    /// <summary>The carte's answer; a lost girl with the normal repair chosen is asked about emeralds first.</summary>
    public static void OnSubmit(bool yes)
    {
        if (HospitalManager.State is not { } fsm || HospitalManager.Data is not { } data) return;
        // A cancelled chart, or a girl no longer found in the data, drops the choice without
        // sending an event.
        if (data.GetUserWeapon(fsm.UserWeaponId) is not { } uWeapon || !yes)
        {
            fsm.UserWeaponId = 0;
            return;
        }
        // A girl who is not lost goes straight to BedIn at either speed, and so does a lost one at
        // high speed. Only lost with HighSpeed false leads to the second question.
        if (!uWeapon.IsLost() || fsm.HighSpeed)
        {
            fsm.SendEvent(EventKey.BedIn);
            return;
        }
        HospitalManager.Front?.RepairConfirm.Show(LostAnswer);
    }

    /// <summary>The lost-repair question's answer: yes repairs at high speed, no drops the girl.</summary>
    public static void LostAnswer(bool yes)
    {
        if (HospitalManager.State is not { } fsm) return;
        if (yes)
        {
            SceneFront.TryShowLoading(true, true);
            // Set before the event, since Execute reads the speed from the graph.
            fsm.HighSpeed = true;
            fsm.SendEvent(EventKey.BedIn);
        }
        else fsm.UserWeaponId = 0;
    }

    private IEnumerator Execute()
    {
        var id = Fsm.UserWeaponId;
        var dockSequence = Fsm.DockSequence;
        var speed = Fsm.HighSpeed;
        // Taken before the reply is applied, because the effect needs her state from before the
        // repair to choose her voice and the affection part.
        var wasLost = Data.GetUserWeapon(id)?.IsLost() ?? false;
        // The choice is copied above and cleared before the request, so a lost reply leaves no old
        // girl, bed or speed for the next round.
        Fsm.UserWeaponId = 0;
        Fsm.DockSequence = 0;
        Fsm.HighSpeed = false;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "API, {0}, {1}, {2}", id, dockSequence, speed));
        var wait = Replies.Wait<RepairResult>(h => ApiCall.RepairUserWeapon(id, dockSequence, speed, h));
        yield return wait;
        var result = wait.Arrived ? wait.Value! : null;
        // Fails in two ways: no reply came, or SetRepairResult could not apply it and returned
        // null. Only the second is logged.
        if (result is null || Data.SetRepairResult(result) is not { } uWeapon)
        {
            if (result is not null) Log.Warning("Hospital: a repair reply without its bed or girl is not applied");
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        Canvas.Beds.ItemQuantity.ItemTimerReset();
        // A normal repair puts her in the bed and ends here with a voice line; the pictures and
        // the effect below belong to high speed.
        if (!speed)
        {
            uWeapon.in_dock = true;
            WeaponVoice.PlayVoice(uWeapon.weapon_voice_id, (int)Vorel.Sound.Voice.WeaponGirl.Hospital);
            Fsm.DryDock = result.dock!.sequence;
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        // A reply without a character gets an empty one, so the load call below still has ids to
        // pass.
        var rura = result.rura_character ?? new RepairCharacter();
        var davu = result.davu_character ?? new RepairCharacter();
        yield return Asset.LoadSpeedRepair(uWeapon.weapon_texture_id, rura.asset_id, rura.image_id, davu.asset_id, davu.image_id);
        SceneFront.TryShowLoading(false, true);
        // The effect runs its own coroutine and returns at once; this flag, set by its callback,
        // keeps the task alive until the effect has played out.
        var finished = false;
        var effect = Front.RepairEffect;
        effect.Show(result, uWeapon, wasLost, () => finished = true);
        while (!finished) yield return null;
        effect.SetActive(false);
    }
}
