using System.Collections;
using Global;
using Model;
using Platform.Graphs;
using Vorel;
using Vorel.Sort;

namespace Note.Task;

/// <summary>The events the memo screen's buttons send to its graph.</summary>
public enum EventKey
{
    Close = 0,
    Clear = 1,
    Write = 2,
    Equip = 3,
    Addition = 4,
}

/// <summary>Every memo task binds the back button to its own back operation when it starts.</summary>
public abstract class NoteActionTask : ScreenTask<NoteManager>
{
    protected NoteFSM State => Manager.Parts.State;
    protected NoteData Data => Manager.Parts.Data;
    protected UI.UICanvas Base => Manager.Parts.UI;
    protected UI.UIFront Front => Manager.FrontCanvas;

    protected override void OnExecute()
    {
        Global.Manager.SetBackAction(BackButtonKey.Note, OnBack);
        OnStart();
    }

    protected abstract void OnStart();

    protected virtual void OnBack() { }

    protected static void Navigation(string sub, bool narrow = false)
    {
        if (narrow) Global.Manager.SetNavigation(NavigationKey.Note, Global.UI.Navigation.Width.Short, "編成", sub);
        else Global.Manager.SetNavigation(NavigationKey.Note, "編成", sub);
    }

    public const string MainNavigation = "装備メモの装備・保存ができます。";
}

public abstract class NoteConditionTask : ConditionTask;

/// <summary>True at the moment the graph receives this key.</summary>
public sealed class ConditionEvent : EventCondition<EventKey>
{
    public EventKey SendKey { get; set; }

    protected override EventKey Key => SendKey;
}

/// <summary>True while every bound parameter is above 0 (unbound ones do not count).</summary>
public sealed class ConditionDetail : NoteConditionTask
{
    public BBParameter<int> Parameter1 { get; set; } = new();
    public BBParameter<int> Parameter2 { get; set; } = new();
    public BBParameter<int> Parameter3 { get; set; } = new();

    protected override string DefaultLabel =>
        string.Join("\nand ", new[] { Parameter1, Parameter2, Parameter3 }.Where(p => p.IsBound).Select(p => "0 < " + p.Name));

    protected override bool OnCheck() => new[] { Parameter1, Parameter2, Parameter3 }.All(p => !p.IsBound || p.Value > 0);
}

/// <summary>
/// The page list and its operations. Each operation sends its change and the stores keep it only when the server
/// accepts it: a refused or failed request puts the pages and decks back as they were and shows them again.
/// </summary>
public sealed class ActionPage : NoteActionTask
{
    public enum Type
    {
        Setup = 0,
        List = 1,
        Update = 2,
        Clear = 3,
        Write = 4,
        Equip = 5,
        Addition = 6,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Page" + Kind;

    protected override void OnStart()
    {
        if (Kind == Type.List)
        {
            EndAction(true);
            return;
        }
        SceneFront.TryShowLoading(true, true);
        Run(Routine(), () => _ok);
    }

    private bool _ok;

    private IEnumerator Routine()
    {
        _ok = true;
        var body = Kind switch
        {
            Type.Setup => Setup(),
            Type.Write => SendPage(() => NoteData.WriteUserDeckPattern(State.UpdatePageId, State.DeckSequence)),
            Type.Clear => SendPage(() => NoteData.ClearUserDeckPattern(State.UpdatePageId)),
            Type.Equip => Equip(),
            Type.Addition => Addition(),
            _ => Update(),
        };
        yield return body;
        SceneFront.TryShowLoading(false, true);
    }

    private IEnumerator Setup()
    {
        var decks = Replies.Wait<UserDeckData>(ApiCall.GetUserDeckData);
        var pages = Replies.Wait<UserDeckPatternList>(ApiCall.GetUserDeckPatterns);
        yield return decks;
        yield return pages;
        if (!decks.Arrived || decks.Value is null || !pages.Arrived || pages.Value is null)
        {
            // Nothing to show: back to the party screen instead of waiting under the shade.
            _ok = false;
            Manager.Root.SetEnable(false);
            GoBack(State.PreviousParty ?? new PartyParameter());
            yield break;
        }
        Data.SetUserDeck(decks.Value);
        Data.SetPatternList(pages.Value);
        yield return Front.Weapons.LoadPictures();
        yield return Front.Jobs.LoadPictures();
        if (NoteData.GetUserDeck(State.DeckSequence) is null && Data.SortDecks.Length > 0) State.DeckSequence = Data.SortDecks[0];
        Manager.Root.LoadFinish();
        while (!Manager.Root.IsShown) yield return null;
        Front.SetActive(true);
        Manager.SortCanvas.SetActive(true);
        Base.SetActive(true);
        Base.Page.Setup();
        Global.Manager.SetBackButton(BackButtonKey.Note, true);
        Navigation(MainNavigation);
    }

    /// <summary>The page request: the player's own record ids of each slot, 0 where the slot is empty.</summary>
    public static ApiCall.UpdateUserDeckPatternRequest CreateUserDeckPatternRequest(UserDeckPattern pattern)
    {
        int Job(int n) => pattern.user_jobs is { } a && a.Length > n ? a[n]?.id ?? 0 : 0;
        int Weapon(int n) => pattern.user_weapons is { } a && a.Length > n ? a[n]?.id ?? 0 : 0;
        return new ApiCall.UpdateUserDeckPatternRequest
        {
            user_job1_id = Job(0), user_job2_id = Job(1), user_job3_id = Job(2),
            user_weapon1_id = Weapon(0), user_weapon2_id = Weapon(1), user_weapon3_id = Weapon(2),
        };
    }

    /// <summary>The edit is made in the stores only to build the request; the accepted reply is what keeps it.</summary>
    private IEnumerator SendPage(Func<UserDeckPattern?> edit)
    {
        var before = PatternSave.Snapshot();
        var page = edit();
        if (page is not null)
        {
            var edited = PatternSave.Copy(page);
            var request = CreateUserDeckPatternRequest(page);
            PatternSave.Restore(before);
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.UpdateUserDeckPattern(edited.sequence, request, cb));
            yield return wait;
            if (wait.Arrived) PatternSave.Apply(edited.id, p => (p.user_jobs, p.user_weapons) = (edited.user_jobs, edited.user_weapons));
        }
        else PatternSave.Restore(before);
        State.UpdatePageId = 0;
        Base.Page.Refresh();
    }

    private IEnumerator Equip()
    {
        var id = State.UpdatePageId;
        var sequence = State.DeckSequence;
        yield return Party.DeckSave.Send(() => NoteData.EquipUserDeckPattern(id, sequence), _ => { });
        State.UpdatePageId = 0;
        Base.Page.Refresh();
    }

    private IEnumerator Addition()
    {
        var confirm = Replies.Wait<ApiCall.PaymentConfirmResponse>(ApiCall.ConfirmUnlockDeckPattern);
        yield return confirm;
        if (!confirm.Arrived || confirm.Value is null) yield break;
        var execute = Replies.Wait<DeckPatternUnlockResult>(cb => ApiCall.ExecuteUnlockDeckPattern(confirm.Value.transaction_id, cb));
        yield return execute;
        if (!execute.Arrived || execute.Value is null) yield break;
        UserManager.SetDeckPatternUnlockResult(execute.Value);
        var list = Replies.Wait<UserDeckPatternList>(ApiCall.GetUserDeckPatterns);
        yield return list;
        if (!list.Arrived || list.Value is null) yield break;
        Data.SetPatternList(list.Value);
        Base.Page.Restructure();
    }

    /// <summary>
    /// Sends what the closed detail panel changed, each request after the last one's reply. The stores go back to
    /// how they were when the panel opened and take each change only once the server has accepted it; the first
    /// refusal stops the rest.
    /// </summary>
    private IEnumerator Update()
    {
        var page = NoteData.GetUserDeckPattern(State.DetailPageId);
        var edited = page is null ? null : PatternSave.Copy(page);
        var pageRequest = page is not null && State.UpdatePageId > 0 ? CreateUserDeckPatternRequest(page) : null;
        var name = page is not null && State.ChangePageName ? (string.IsNullOrEmpty(page.name) ? UI.MemoDetail.UnnamedPage : page.name) : null;
        var deckRequest = State.ChangeUserDeck && Front.Detail.DecksAtOpen is not null ? NoteData.CreateUserDecksRequest() : null;
        if (Front.Detail.PagesAtOpen is { } pages) PatternSave.Restore(pages);
        if (Front.Detail.DecksAtOpen is { } decks) Party.DeckSave.Restore(decks);
        var ok = true;
        if (edited is not null && pageRequest is not null)
        {
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.UpdateUserDeckPattern(edited.sequence, pageRequest, cb));
            yield return wait;
            ok = wait.Arrived;
            if (ok) PatternSave.Apply(edited.id, p => (p.user_jobs, p.user_weapons) = (edited.user_jobs, edited.user_weapons));
        }
        if (ok && edited is not null && name is not null)
        {
            var wait = Replies.Wait<EmptyResponse>(cb => ApiCall.RenameUserDeckPattern(edited.sequence, name, cb));
            yield return wait;
            ok = wait.Arrived;
            if (ok) PatternSave.Apply(edited.id, p => p.name = name);
        }
        if (ok && deckRequest is not null)
        {
            var wait = Replies.Wait<UpdateUserDecksResult>(cb => ApiCall.UpdateUserDecks(deckRequest, cb));
            yield return wait;
            if (wait.Arrived && wait.Value is not null) Party.DeckSave.Accept(wait.Value);
        }
        State.UpdatePageId = 0;
        State.DetailPageId = 0;
        State.ChangePageName = false;
        State.ChangeUserDeck = false;
        Front.Detail.Clear();
        Front.Detail.SetActive(false);
        Base.Page.Refresh();
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.List) SceneFront.TryShowLoading(false, true);
    }

    /// <summary>From the page list: back to the party screen on the deck the player last worked on.</summary>
    protected override void OnBack()
    {
        if (Kind != Type.List || State.PreviousParty is not { } party) return;
        if (State.DeckSequence > 0) party.sequence = State.DeckSequence;
        GoBack(party);
    }

    private static void GoBack(PartyParameter party)
    {
        SceneParameter.data.party = party;
        ShellEvents.TrySendEvent(SceneSendKey.Party);
    }
}

/// <summary>The detail panel's states: open, shown, the two choice lists and the slot replacement.</summary>
public sealed class ActionDetail : NoteActionTask
{
    public enum Type
    {
        Setup = 0,
        Show = 1,
        Weapons = 2,
        Jobs = 3,
        Replace = 4,
    }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Detail" + Kind;

    protected override void OnStart()
    {
        switch (Kind)
        {
            case Type.Setup:
                Front.Detail.SetActive(true);
                Front.Detail.Open(NoteData.GetUserDeckPattern(State.DetailPageId));
                break;
            case Type.Show:
                Front.Weapons.SetActive(false);
                Front.Jobs.SetActive(false);
                Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Note);
                Navigation(MainNavigation);
                break;
            case Type.Weapons:
                Front.Weapons.SetActive(true);
                Front.Weapons.Setup();
                LiftOverFront();
                Navigation("魔剣を選択してください。", narrow: true);
                break;
            case Type.Jobs:
                SortMenuData.NoteJobSort.ExtractData(ref Data.JobSortData);
                SortMenuData.NoteJobSort = SortMenuData.NoteJobSort.InjectData(Data.JobSortData);
                Front.Jobs.SetActive(true);
                Front.Jobs.Setup();
                LiftOverFront();
                Navigation("ソウルを選択してください。", narrow: true);
                break;
            case Type.Replace:
                Replace(State);
                State.UpdatePageId = State.DetailPageId;
                Front.Detail.Refresh();
                Navigation(MainNavigation);
                Global.Manager.ResetLiftCameraDepth(LiftDepthKey.Note);
                break;
        }
        EndAction(true);
    }

    // The choice lists stand on the front canvas: the header and navigation stay above them.
    private void LiftOverFront() =>
        Global.Manager.SetLiftCameraDepth(LiftDepthKey.Note, (Manager.GetComponent<Platform.UI.Canvas>()?.SortingOrder ?? 0) + 1);

    /// <summary>Puts the picked girl or job into the open page under the page's slot rules.</summary>
    public static void Replace(NoteFSM state)
    {
        if (state.PageWeaponIndex >= 1 && MasterData.GetWeapon(state.ChangeWeaponId) is { } weapon)
            UserData.DeckPatternEquipWeapon(state.DetailPageId, state.PageWeaponIndex, weapon.base_id);
        if (state.PageJobIndex >= 1)
            UserData.DeckPatternEquipJob(state.DetailPageId, state.PageJobIndex, state.ChangeJobId);
    }

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        if (Kind != Type.Replace) return;
        State.PageJobIndex = 0;
        State.PageWeaponIndex = 0;
        State.ChangeJobId = 0;
        State.ChangeWeaponId = 0;
    }

    protected override void OnBack()
    {
        if (Kind == Type.Weapons) State.PageWeaponIndex = 0;
        else if (Kind == Type.Jobs) State.PageJobIndex = 0;
    }
}

/// <summary>Copies of the stored pages, to put back when the server refuses a change made to them.</summary>
public static class PatternSave
{
    public sealed record Pages(UserDeckPattern[] List);

    public static Pages Snapshot() => new([.. UserData.UserDeckPatterns.OfType<UserDeckPattern>().Select(Copy)]);

    public static void Restore(Pages pages) =>
        UserData.SetUserDeckPatternList(new UserDeckPatternList { user_deck_patterns = [.. pages.List.Select(Copy)] });

    /// <summary>Changes one stored page through a fresh copy of every page, so the stores re-link.</summary>
    public static void Apply(int id, Action<UserDeckPattern> change)
    {
        var pages = Snapshot();
        if (pages.List.FirstOrDefault(p => p.id == id) is not { } page) return;
        change(page);
        Restore(pages);
    }

    public static UserDeckPattern Copy(UserDeckPattern p) => new()
    {
        id = p.id, sequence = p.sequence, name = p.name,
        user_jobs = (UserJob?[]?)p.user_jobs?.Clone(), user_weapons = (UserWeapon?[]?)p.user_weapons?.Clone(),
    };
}
