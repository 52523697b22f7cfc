/*
 * Shows the result of a finished hunt page by page. ActionSetup fills the pages under the closed
 * curtain; the other tasks move the curtain, slide pages in and out, run the counts and wait for
 * taps, and ActionFinish hides the view. The graph sets the order, and properties such as Kind,
 * Target or Paginate choose what a task does. The tasks share the view, Data.ResultMission, which
 * must be built beforehand, and the tap flags in state. A task ends when its coroutine finishes or
 * when it calls EndAction.
 */
using System.Collections;
using Vorel;

namespace MissionEngine.Task.Result;

/// <summary>Base of the result sequence's tasks.</summary>
public abstract class ResultActionTask : ScreenTask<MissionManager>
{
    protected MissionFSM state => Manager.Parts.State;
    protected MissionData Data => Manager.Parts.Data;
    protected UI.MissionResult View => Manager.Result;
    /// <summary>
    /// The ! only quiets the compiler: without a result this returns null, so a task that may run
    /// without one tests Data.ResultMission instead.
    /// </summary>
    protected ResultMission Result => Data.ResultMission!;
    /// <summary>
    /// Looked up from Data.Confirm on each read, and may be null.
    /// </summary>
    protected Model.UserDeck? Deck => Data.Confirm.UserDeck();
}

/// <summary>Builds every page under the opaque curtain; home learns that a result has begun.</summary>
public sealed class ActionSetup : ResultActionTask
{
    protected override void OnExecute()
    {
        Manager.Root.IsFinishEffect = true;
        Run(Setup());
    }

    private IEnumerator Setup()
    {
        if (Data.ResultMission is not { } result)
        {
            // Without a built result the task fails before any page is switched on.
            EndAction(false);
            yield break;
        }
        var deck = Deck;
        state.MissionId = result.MissionId;
        DeckSelectData.SetMissionDeckSequence(state.MissionId, result.UserDeckSequence);
        View.SetActive(true);
        View.Girl.SetActive(true);
        View.Record.SetActive(true);
        View.Achieve.SetActive(true);
        View.Item.SetActive(true);
        View.Character.SetActive(true);
        View.Achieve.PaginateEnable(false);
        View.Item.PaginateEnable(false);
        View.Character.PaginateEnable(false);
        View.Character.ResetActive();
        View.Curtain.SetActive(true);
        View.Curtain.TweenAlpha(1, 0, () => { });
        // Hidden only once the curtain is opaque, so the change from the return effect to the
        // pages is not seen.
        Manager.Effect.ReturnHome.SetActive(false);
        var asset = Manager.Parts.Asset;
        yield return asset.LoadBasement();
        View.SetBasement(asset.Basement);
        // Every icon is in before the pages are filled, so the item page pops in whole pictures.
        foreach (var item in result.Items)
        {
            var icon = asset.Items.LoadIcon(item.ItemId, true, false);
            while (!icon.complete) yield return null;
        }
        View.Record.Setup(result);
        View.Achieve.Exp.Setup(result.Rank);
        View.Achieve.Ruby.Setup(result.Ruby);
        View.Item.Setup(result.Items, deck?.mature ?? 0);
        var columns = View.Character.ResultJobs;
        // Stops at the shorter list. With two jobs, the columns from index 2 on stay as
        // ResetActive left them, and ActionJob later plays the active ones only.
        for (var i = 0; i < result.Jobs.Count && i < columns.Count; i++) columns[i].Setup(result.Jobs[i]);
        View.Weapons.ResetActive();
        // A missing deck or weapon array becomes an empty array: no row is filled and the girl
        // page is set up with null.
        var girls = deck?.user_weapons ?? [];
        for (var i = 0; i < girls.Length && i < Model.UserDeck.PairMaximum; i++)
        {
            // An empty slot is skipped without moving the later ones up. If slot 1 is empty, slot
            // 2 still fills row 2 with AffectionAt(2), which keeps the rows in step with the
            // indices ActionStatus uses.
            if (girls[i] is not { } girl || View.Weapons.Item(i) is not { } row) continue;
            row.Setup(girl, result.AffectionAt(i));
        }
        View.Girl.Setup(girls.Length > 0 ? girls[0] : null);
        View.Toucher.SetActive(true);
        Manager.Effect.Receiver.SetActive(false, false);
        SceneFront.TryShowLoading(false, true);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // The flag is not looked at, so the frame rate goes up for the animations even when the
        // setup failed or was interrupted.
        Setting.HighFPSMode();
    }
}

public sealed class ActionCurtain : ResultActionTask
{
    public enum Type
    {
        Open = 0,
        Close = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Curtain [" + Kind + "]";

    protected override void OnExecute() => Run(Kind == Type.Open ? Open() : Close());

    private IEnumerator Open()
    {
        var done = false;
        View.Curtain.TweenAlpha(0, 0.3f, () => done = true);
        while (!done) yield return null;
        View.Curtain.SetActive(false);
        // Comparing with true makes a missing result count as a defeat.
        if (Data.ResultMission?.IsSuccess == true) SoundController.PlayBGM(Vorel.Sound.BGM.Winner);
        else SoundController.PlaySE(Vorel.Sound.SE.Defeat);
    }

    private IEnumerator Close()
    {
        SoundController.StopBGM(0.3f);
        // Open leaves the curtain inactive, so it has to be switched on before it can fade in.
        View.Curtain.SetActive(true);
        var done = false;
        View.Curtain.TweenAlpha(1, 0.3f, () => done = true);
        while (!done) yield return null;
    }
}

public sealed class ActionCutinGirl : ResultActionTask
{
    protected override void OnExecute() => Run(View.Girl.ShowGirl());
}

/// <summary>On success, the first girl's victory voice; nothing is waited for.</summary>
public sealed class ActionGirlVoice : ResultActionTask
{
    public const int BattleWin2 = 25;

    protected override void OnExecute()
    {
        // The pattern fails on a missing deck, a null or empty array and an empty first slot; the
        // voice is then left out and the task still succeeds.
        if (Data.ResultMission?.IsSuccess == true && Deck?.user_weapons is { Length: > 0 } girls && girls[0] is { } first)
            WeaponVoice.PlayVoice(first.weapon_voice_id, BattleWin2, false, 0);
        EndAction(true);
    }
}

public sealed class ActionRecord : ResultActionTask
{
    public enum Type
    {
        Show = 0,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Record [" + Kind + "]";

    protected override void OnExecute() => Run(View.Record.ShowRecord());
}

public sealed class ActionSkipButton : ResultActionTask
{
    public bool Active { get; set; }

    protected override string DefaultLabel => "SkipBtn [" + Active + "]";

    protected override void OnExecute()
    {
        View.EnableSkip(Active);
        EndAction(true);
    }
}

/// <summary>Waits for a tap (or a finger held down) with the page's indicator shown.</summary>
public sealed class ActionTapWait : ResultActionTask
{
    public enum PaginateKind
    {
        None = 0,
        Achieve = 1,
        Character = 2,
        Item = 3,
    }

    public PaginateKind Paginate { get; set; }

    protected override string DefaultLabel => "Tap [" + Paginate + "]";

    protected override void OnExecute()
    {
        // Raised on entry so that an earlier tap cannot end this wait.
        state.IsResultTapWait = true;
        Indicator(true);
    }

    private void Indicator(bool value)
    {
        switch (Paginate)
        {
            case PaginateKind.Achieve: View.Achieve.PaginateEnable(value); break;
            case PaginateKind.Character: View.Character.PaginateEnable(value); break;
            case PaginateKind.Item: View.Item.PaginateEnable(value); break;
            default: break;
        }
    }

    protected override void OnUpdate()
    {
        // Two things end the wait: the flag lowered from outside this task, or IsResultPress being
        // set. A finger already held down therefore ends it at the first update.
        if (state.IsResultTapWait && !state.IsResultPress) return;
        Indicator(false);
        EndAction(true);
    }
}

public sealed class ActionAchieve : ResultActionTask
{
    public enum Type
    {
        Show = 0,
        Hide = 1,
        Rank = 2,
        Ruby = 3,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Achieve [" + Kind + "]";

    protected override void OnExecute() => Run(Kind switch
    {
        Type.Show => View.Achieve.ShowAchieve(),
        Type.Hide => View.Achieve.HideAchieve(),
        Type.Rank => Rank(),
        _ => Ruby(),
    });

    private IEnumerator Rank()
    {
        yield return View.Achieve.ShowRank();
        // Play's routine and the IsEffect flag are waited for separately, so the task does not end
        // while the rank effect is still running.
        yield return View.Achieve.Exp.Play(state);
        while (View.Achieve.Exp.IsEffect) yield return null;
    }

    private IEnumerator Ruby()
    {
        yield return View.Achieve.ShowRuby();
        yield return View.Achieve.Ruby.Play(state);
    }
}

public sealed class ActionCharacter : ResultActionTask
{
    public enum Type
    {
        Show = 0,
        Hide = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Character [" + Kind + "]";

    protected override void OnExecute() => Run(Kind == Type.Show ? View.Character.ShowCharacter() : View.Character.HideCharacter());
}

/// <summary>Every shown job column slides in, then all count up together; one tap completes every count.</summary>
public sealed class ActionJob : ResultActionTask
{
    /// <summary>
    /// Routines stepped by hand in OnUpdate instead of through Run, so that all columns advance in
    /// the same frame.
    /// </summary>
    private readonly List<IEnumerator> _enumerators = [];
    /// <summary>
    /// Number of active columns that have not finished sliding in; the counts start when it reaches
    /// 0.
    /// </summary>
    private int _waitNum;

    protected override string DefaultLabel => "Exp Jobs";

    protected override void OnExecute()
    {
        // Both are reset on entry, because an interrupted run can leave routines and a count
        // behind.
        _waitNum = 0;
        _enumerators.Clear();
        foreach (var column in View.Character.ResultJobs)
        {
            if (!column.IsActive) continue;
            _waitNum++;
            // MoveNext alone does not step into the routines Column yields, hence Flat. No column
            // starts before OnUpdate, so _waitNum is complete by then.
            _enumerators.Add(Platform.RoutineSteps.Flat(Column(column)));
        }
    }

    /// <summary>
    /// The columns meet at _waitNum before counting. With three, the first two to arrive take it
    /// from 3 to 1 and yield each frame; the third brings it to 0 and goes straight on to Play, and
    /// the others follow at their next step.
    /// </summary>
    private IEnumerator Column(UI.ResultJob column)
    {
        yield return column.ShowExp();
        // Each arriving column raises the flag again, so one lowered during the slide-in is up
        // again when the last column releases the counts.
        state.IsResultTapWait = true;
        _waitNum--;
        while (_waitNum > 0) yield return null;
        yield return column.Play(state);
        while (column.IsEffect) yield return null;
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < _enumerators.Count; i++)
        {
            if (_enumerators[i].MoveNext()) continue;
            _enumerators.RemoveAt(i);
            // Removal shifts the later routines down one place. After removing index 0, i goes to
            // -1 and the loop returns it to 0, so the next column is not skipped this frame.
            i--;
        }
        // With no active column the list is empty from the start, and the task ends at its first
        // update.
        if (_enumerators.Count > 0) return;
        state.IsResultTapWait = true;
        EndAction(true);
    }
}

public sealed class ActionItem : ResultActionTask
{
    public enum Type
    {
        /// <summary>
        /// Shows nothing and ends at once; a missing result counts as having no items.
        /// </summary>
        Check = 0,
        Show = 1,
        Hide = 2,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Item [" + Kind + "]";

    protected override void OnExecute()
    {
        switch (Kind)
        {
            // Success (no items) leads past the item page; failure to it.
            case Type.Check: EndAction(Data.ResultMission?.Items.Count is null or 0); break;
            case Type.Show: Run(Show()); break;
            default: Run(View.Item.HideReward()); break;
        }
    }

    private IEnumerator Show()
    {
        yield return View.Item.ShowReward();
        var done = false;
        // Play reports its end through a callback instead of a routine, so the flag turns that
        // into something to wait on.
        View.Item.Play(() => done = true);
        while (!done) yield return null;
    }
}

public sealed class ActionWeaponList : ResultActionTask
{
    public enum Type
    {
        In = 0,
        Out = 1,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "WeaponList [" + Kind + "]";

    protected override void OnExecute()
    {
        View.Weapons.SetActive(true);
        Run(Kind == Type.In ? View.Weapons.InList() : View.Weapons.OutList());
    }
}

/// <summary>One weapon row: the memory-up mark when her own growth says so, then her MP bar fills.</summary>
public sealed class ActionStatus : ResultActionTask
{
    /// <summary>
    /// The values are used directly as indices into the weapon rows and AffectionAt, so they must
    /// keep to the slot order ActionSetup fills.
    /// </summary>
    public enum TargetKind
    {
        Fast = 0,
        Second = 1,
        Third = 2,
    }

    public enum Type
    {
        MP = 0,
    }

    public TargetKind Target { get; set; }
    public Type Kind { get; set; }

    protected override string DefaultLabel => "State " + Kind + " [" + ((int)Target).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    protected override void OnExecute()
    {
        var row = View.Weapons.Item((int)Target);
        // A missing or inactive row counts as success, so the sequence goes on. With two girls in
        // the deck, Third finds no active row and ends at once.
        if (row is null || !row.IsActive || Kind != Type.MP)
        {
            EndAction(true);
            return;
        }
        row.PlayMemoryUpEffect(Data.ResultMission?.AffectionAt((int)Target));
        // Only the MP bar's routine is waited for, not the memory-up effect started before it.
        Run(row.UpdateMP());
    }
}

/// <summary>Ends the pages: the receiver's mask opaque over the screen, the result view hidden.</summary>
public sealed class ActionFinish : ResultActionTask
{
    protected override void OnExecute()
    {
        // The mask turns opaque before the view is hidden, so the screen behind does not flash up.
        // It stays on until a later task fades it out.
        Manager.Effect.Receiver.SetActive(true, false);
        Manager.Effect.Receiver.TweenAlpha(1, 0, null);
        View.Toucher.SetActive(false);
        View.SetActive(false);
        EndAction(true);
    }
}
