/*
 * Drives the poll screen as graph tasks: each one registers its back action, then either switches
 * pages at once or hands a coroutine to RunNow. The voting reply, the viewed candidate and the
 * ticket amounts live in the manager's Data and State, so what one task stores a later one reads.
 * ActionLoad has to run before the page tasks, because it fills Data and loads the pictures they
 * draw from. The ballot, list, ranking and candidate tasks each turn off the other pages
 * themselves, and ActionVote sends whatever State holds when it starts.
 */
using System.Collections;
using Global;
using Platform.Graphs;
using Vorel;

namespace Poll.Task;

/// <summary>The events the poll's pages send to its graph.</summary>
public enum EventKey
{
    Ballot = 0,
    GirlList = 1,
    Ranking = 2,
}

/// <summary>True at the moment the graph receives this key.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    /// <summary>
    /// The base condition compares against this, so one class serves every key, depending on the
    /// SendKey it was given.
    /// </summary>
    protected override EventKey Key => SendKey;
}

/// <summary>Base of the poll's tasks: each binds its own back action while it runs.</summary>
public abstract class PollActionTask : ScreenTask<PollManager>
{
    protected PollData Data => Manager.Parts.Data;
    protected PollFSM State => Manager.Parts.State;
    protected PollAsset Asset => Manager.Parts.Asset;
    protected UI.UICanvas Canvas => Manager.Parts.UI;
    /// <summary>
    /// PollManager.Front and Scroll are null without a manager instance, so these two hold only
    /// while the screen is loaded.
    /// </summary>
    protected UI.FrontCanvas Front => PollManager.Front!;
    protected UI.ScrollCanvas Scroll => PollManager.Scroll!;

    /// <summary>
    /// Overrides call this before their own work, so the running task's OnBack is already
    /// registered while its coroutine is still loading.
    /// </summary>
    protected override void OnExecute() => Global.Manager.SetBackAction(BackButtonKey.Poll, OnBack);

    /// <summary>
    /// Tasks that keep this empty body, such as ActionLoad and ActionVote, give back nothing to do
    /// while they run.
    /// </summary>
    public virtual void OnBack() { }

    protected static void HideHeader() => Global.Manager.SetHideKey(HideKey.Poll, HideType.Header);

    /// <summary>
    /// Removes the same key HideHeader sets; PollManager.OnStandby removes it too, so leaving from
    /// the candidate view does not keep the header hidden.
    /// </summary>
    protected static void ShowHeader() => Global.Manager.RemoveHideKey(HideKey.Poll);

    protected void ClearTicket() => (State.Ticket1, State.Ticket2) = (0, 0);
}

/// <summary>Fetches the poll afresh at every entry; the screen is ready once it is in.</summary>
public sealed class ActionLoad : PollActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(ScreenLoad.FirstReply<Model.Voting>(this, Manager.Root, ApiCall.GetVoting, Prepare));
    }

    private IEnumerator Prepare(Model.Voting reply)
    {
        Data.SetVoting(reply);
        // Resets the candidate and both ticket amounts to 0, so nothing chosen during an earlier
        // stay carries over.
        State.Clear();
        Front.VoteConfirm.Bind(Data, State, Asset);
        yield return Asset.LoadPollAtlas();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // An interrupted load stops here, before the front canvas, backdrop and music are touched;
        // GetBackground has a material only after LoadPollAtlas got that far.
        if (interrupted) return;
        Front.SetActive(true);
        Canvas.SetBackground(Asset.GetBackground());
        SoundController.PlayBGM(Vorel.Sound.BGM.Poll);
    }
}

/// <summary>The ballot: the poll's schedule, the player's tickets and the ways on; back goes home.</summary>
public sealed class ActionBallot : PollActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        ShowHeader();
        Global.Manager.SetNavigation(NavigationKey.Poll, null, null);
        Global.Manager.SetBackButton(BackButtonKey.Poll, ButtonPosition.Top, false);
        var ui = Canvas;
        ui.SetActive(true);
        // The ballot can be reached from more than one page, so all three are turned off without
        // asking which was open.
        foreach (var page in new Platform.Behaviour[] { ui.GirlList, ui.Ranking, ui.Candidate })
            page.GameObject.SetActive(false);
        Scroll.SetActive(false);
        ui.Ballot.GameObject.SetActive(true);
        ui.Ballot.Setup(Data, State, Asset);
        MenuVoice.Play(MenuVoice.MENU_VOTE);
    }

    public override void OnBack() => ShellEvents.TrySendEvent(SceneSendKey.Home);
}

/// <summary>The candidate list: built from the poll's groups (Load), or shown again as it was (List).</summary>
public sealed class ActionGirl : PollActionTask
{
    public enum Type { Load = 0, List = 1 }

    public Type Kind { get; set; }

    protected override void OnExecute()
    {
        base.OnExecute();
        // List skips CreateSortGirls, Scroll.Girl.Setup and the scroll reset, so it relies on an
        // earlier Load having built the rows.
        if (Kind == Type.List)
        {
            ListGirl();
            return;
        }
        SceneFront.TryShowLoading(true, true);
        RunNow(Load());
    }

    private IEnumerator Load()
    {
        // The list appears only once the ballot has gone inactive, so the two pages do not
        // overlap.
        Canvas.Ballot.Hide();
        while (Canvas.Ballot.IsActive) yield return null;
        ListGirl();
        // Regroups from the voting reply and GirlSort before Scroll.Girl.Setup receives Data, so
        // the rows are built from the current order.
        Data.CreateSortGirls();
        Scroll.Girl.Setup(Data, Asset, State);
        Scroll.ResetScrollPosition();
    }

    private void ListGirl()
    {
        ShowHeader();
        SceneFront.TryShowLoading(false, true);
        Canvas.Ballot.Hide();
        Canvas.Candidate.GameObject.SetActive(false);
        Canvas.GirlList.GameObject.SetActive(true);
        Canvas.GirlList.Setup(Data, Asset, State);
        Scroll.Popular.SetActive(false);
        Scroll.SetActive(true);
        Scroll.Girl.SetActive(true);
    }

    public override void OnBack()
    {
        // During Load back does nothing, so the ballot cannot be requested over a half-built list.
        if (Kind != Type.List) return;
        Global.Manager.SetNavigation(NavigationKey.Poll, null, null);
        State.SendEvent(EventKey.Ballot);
    }
}

/// <summary>The ranking: requested and built (Load), or shown again without a request (Show).</summary>
public sealed class ActionRanking : PollActionTask
{
    public enum Type { Load = 0, Show = 1 }

    public Type Kind { get; set; }

    protected override void OnExecute()
    {
        base.OnExecute();
        if (Kind == Type.Show)
        {
            ShowRanking();
            // No ranking is passed here; only Load calls the overload that takes one, so Show
            // depends on an earlier Load.
            Canvas.Ranking.Setup(Data, Asset);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        // RunNow is also given a check of Loaded, which turns true only when Load reaches its last
        // line.
        RunNow(Load(), () => Loaded);
    }

    private bool Loaded { get; set; }

    private IEnumerator Load()
    {
        // Cleared first because the property outlives a run: a failed request after a successful
        // one would otherwise still read true.
        Loaded = false;
        var wait = Replies.Wait<Model.VoteRanking>(ApiCall.GetVoteRanking);
        yield return wait;
        // Checked before Ballot.Hide, so a failed request leaves the ballot on screen.
        if (wait.Value is not { } ranking)
        {
            // The request layer has shown its dialog: back on the ballot, nothing kept.
            SceneFront.TryShowLoading(false, true);
            yield break;
        }
        Canvas.Ballot.Hide();
        while (Canvas.Ballot.IsActive) yield return null;
        ShowRanking();
        Canvas.Ranking.Setup(ranking, Data, Asset);
        Scroll.Popular.Setup(ranking, Asset, State);
        Scroll.ResetScrollPosition();
        Loaded = true;
    }

    private void ShowRanking()
    {
        ShowHeader();
        SceneFront.TryShowLoading(false, true);
        Canvas.Ballot.Hide();
        Canvas.Candidate.GameObject.SetActive(false);
        Canvas.Ranking.GameObject.SetActive(true);
        Scroll.Girl.SetActive(false);
        Scroll.SetActive(true);
        Scroll.Popular.SetActive(true);
    }

    public override void OnBack()
    {
        if (Kind != Type.Show) return;
        Global.Manager.SetNavigation(NavigationKey.Poll, null, null);
        State.SendEvent(EventKey.Ballot);
    }
}

/// <summary>One candidate: her large picture loaded (Load), the view (Show), and its leaving (Hide).</summary>
public sealed class ActionCandidate : PollActionTask
{
    public enum Type { Load = 0, Show = 1, Hide = 2 }

    public Type Kind { get; set; }

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load:
                // This run does not lower the loading cover; ShowCandidate does, once the picture
                // is in.
                SceneFront.TryShowLoading(true, true);
                RunNow(Asset.LoadWaistShot(State.WeaponId));
                break;
            case Type.Show:
                ShowCandidate();
                break;
            default:
                RunNow(Hide());
                break;
        }
    }

    private IEnumerator Hide()
    {
        Front.VoteConfirm.Close();
        Front.VoteResult.Close();
        var candidate = Canvas.Candidate;
        candidate.StopVoice();
        candidate.PlayHide();
        while (!candidate.Hidden) yield return null;
        // Called only after Hidden turns true, so the leaving animation is not cut short.
        candidate.Hide();
    }

    private void ShowCandidate()
    {
        HideHeader();
        // Amounts picked for a previous candidate must not be sent for this one.
        ClearTicket();
        SceneFront.TryShowLoading(false, true);
        Global.Manager.SetNavigation(NavigationKey.Poll, null, null);
        foreach (var page in new Platform.Behaviour[] { Canvas.GirlList, Canvas.Ranking })
            page.GameObject.SetActive(false);
        Scroll.SetActive(false);
        Canvas.Candidate.Setup(State.WeaponId, Data, Asset, Front.VoteConfirm);
    }

    public override void OnBack()
    {
        // Unlike the other pages, back sends no event: it sets the graph's weapon_id to 0, meaning
        // no candidate is viewed. WeaponId stays untouched during Load and Hide.
        if (Kind == Type.Show) State.WeaponId = 0;
    }
}

/// <summary>Sends the confirmed vote; its answer updates the count and stocks and shows the result.</summary>
public sealed class ActionVote : PollActionTask
{
    protected override void OnExecute()
    {
        base.OnExecute();
        SceneFront.TryShowLoading(true, true);
        RunNow(Vote());
    }

    private IEnumerator Vote()
    {
        // Copied before the wait, so the request and the icon lookup below use the same candidate
        // even if State changes meanwhile. With State at (105, 2, 1) the call sends those three
        // values, and ClearTicket later leaves (105, 0, 0).
        var (weaponId, ticket1, ticket2) = (State.WeaponId, State.Ticket1, State.Ticket2);
        var wait = Replies.Wait<Model.VoteResult>(cb => ApiCall.Vote(weaponId, ticket1, ticket2, cb));
        yield return wait;
        if (wait.Value is { } result)
        {
            // Stored before the popup opens, since Show is given Data and should find the new
            // count and stocks there.
            Data.SetResult(result);
            // A reply without a count falls back to the candidate voted for. If 105 has no picture
            // entry either, GetWeaponImageID returns 105 itself as the icon id.
            var icon = Asset.LoadGirlIcon(Data.GetWeaponImageID(result.vote_count?.weapon_id ?? weaponId));
            while (!icon.complete) yield return null;
            SoundController.PlaySE(Vorel.Sound.SE.Cheer);
            Front.VoteResult.Show(result, Data, Asset);
        }
        // A failed vote was explained by the request layer's dialog; the view takes votes again.
        ClearTicket();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        // Runs after an interrupted vote as well, so the loading cover raised in OnExecute does
        // not stay up.
        SceneFront.TryShowLoading(false, true);
    }
}
