/*
 * Handles co-op rooms from the room list to the start of the battle. ActionRoom does one step per
 * entry, chosen by Kind: it sends a request or draws a page, then leaves the outcome in State and
 * Data. ActionRoomUpdate runs while the player waits in the room, polling it, posting stamps
 * between polls and turning the room's status into a refresh, a battle start or a dialog.
 * SelectRoomId, RoomNumber and RoomEntry carry the results between steps, and ConditionRoomNumber
 * reads RoomNumber to tell that a search was asked for.
 */
using System.Collections;
using Global;
using Platform;
using Vorel;
using Vorel.Sort;

namespace Quest.Task;

/// <summary>Every co-op room step but the waiting: list, join, number pad, search, create, quit and the room screen.</summary>
public sealed class ActionRoom : QuestActionTask
{
    /// <summary>
    /// Select, Number and Setup only draw and end at once with success; the other values run a
    /// routine that waits for a reply.
    /// </summary>
    public enum Type { Load = 0, Select = 1, Join = 2, Number = 3, Search = 4, Create = 5, Quit = 6, Setup = 7 }

    /// <summary>
    /// These texts stand in when a reply carries no error_message of its own. ActionRoomUpdate uses
    /// the first two as well.
    /// </summary>
    public const string FullText = "人数オーバーです";
    public const string NoOwnerText = "ホストが抜けたためルームから退出します";
    public const string NotFoundText = "部屋が見つかりませんでした";

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Room" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load: Loading(true); Run(LoadRoutine()); break;
            case Type.Select: Loading(false); Select(); EndAction(true); break;
            case Type.Join: Loading(true); Run(JoinRoutine()); break;
            case Type.Number: Loading(false); Number(); EndAction(true); break;
            case Type.Search: Loading(true); Run(SearchRoutine()); break;
            case Type.Create: Loading(true); Run(CreateRoutine()); break;
            case Type.Quit: Loading(true); Run(QuitRoutine()); break;
            case Type.Setup: Setup(); EndAction(true); break;
        }
    }

    public override void OnBack()
    {
        // Back from the room list or the number pad only withdraws the entry type; during the
        // other steps it does nothing.
        if (Kind is Type.Select or Type.Number) State.SelectEntryType = EntryType.None;
    }

    /// <summary>
    /// No filter is sent as null, not as an empty array. Otherwise the ids are copied, so the
    /// request does not hold the live filter list.
    /// </summary>
    private int[]? AreaFilterIds => Data.RoomSort.filterIds.Count > 0 ? [.. Data.RoomSort.filterIds] : null;

    /// <summary>
    /// Changes no state, so each caller must itself leave State as a refusal requires.
    /// </summary>
    private void Accident(string text)
    {
        Loading(false);
        Front.Accident.Show(text, null);
    }

    private IEnumerator LoadRoutine()
    {
        // The searched areas narrow the list only when rooms are being restarted; otherwise null
        // is passed.
        var areas = GameData.RestartRooms ? Data.SearchAreaIds : null;
        var deck = State.DeckSequence;
        var wait = Replies.Wait<Model.RoomList>(cb => ApiCall.GetFilteredRooms(deck, areas, AreaFilterIds, cb));
        yield return wait;
        Loading(false);
        // Without a reply there is no list to show, so the entry type is withdrawn and the task
        // fails.
        if (!wait.Arrived) { State.SelectEntryType = EntryType.None; EndAction(false); yield break; }
        yield return Asset.LoadTeamAsset(wait.Value!.rooms);
        Data.SetRoomList(wait.Value!);
        // The sorted ids are built from the list stored just above, so the order of these two
        // calls matters.
        Data.CreateSortRoomIds(GameData.MultiGuildMemberSort);
        State.SelectEntryType = EntryType.Random;
    }

    private void Select()
    {
        // Clears the last room, so that a room id of 1 or more means one picked from this list.
        State.SelectRoomId = 0;
        State.RoomEntry = false;
        Base.AreaList.SetActive(false);
        Base.DeckList.SetActive(false);
        Base.Room.SetActive(false);
        Base.RoomList.SetActive(true);
        Base.RoomList.Setup(State, Data);
        Global.Manager.RemoveHideKey(HideKey.Quest);
        Global.Manager.SetNavigation(NavigationKey.Quest, Global.UI.Navigation.Width.Short, "討滅作戦", "出撃する討滅作戦を選択してください。");
        Global.Manager.SetBackButton(BackButtonKey.Quest, ButtonPosition.Top, true);
    }

    private IEnumerator JoinRoutine()
    {
        var id = State.SelectRoomId;
        var deck = State.DeckSequence;
        var wait = Replies.Wait<Model.RoomEnterResult>(cb => ApiCall.EnterRoom(id, deck, AreaFilterIds, cb));
        yield return wait;
        Loading(false);
        // A missing reply and a reply without a room are treated alike: the choice is dropped and
        // the task fails.
        if (!wait.Arrived || wait.Value!.room is not { } room) { State.SelectRoomId = 0; EndAction(false); yield break; }
        var message = room.error_message;
        if (room.status == "Full") { Accident(string.IsNullOrEmpty(message) ? FullText : message); yield break; }
        if (room.status == "NotFound") { Accident(string.IsNullOrEmpty(message) ? NoOwnerText : message); yield break; }
        // Any other status is refused only if it brings a message; without one the join goes on as
        // it does for Matching.
        if (room.status != "Matching" && !string.IsNullOrEmpty(message)) { Accident(message); yield break; }
        yield return Asset.LoadTeamAsset(room.members);
        // Set only after every refusal has been ruled out. No yield separates it from storing the
        // result, so the room data is there before other routines run.
        State.RoomEntry = true;
        Data.SetRoomEnterResult(wait.Value!);
    }

    private void Number()
    {
        State.RoomEntry = false;
        State.RoomNumber = null;
        State.SelectRoomId = 0;
        Base.DeckList.SetActive(false);
        Base.Room.SetActive(false);
        // The pad is emptied before a number is filled in below, or old digits would be mixed with
        // it.
        Base.RoomSearch.AllClear();
        Base.RoomSearch.SetActive(true);
        Base.RoomSearch.Bind(State);
        // A number handed in from elsewhere is typed in once and then emptied, so coming back to
        // the pad does not enter it again.
        if (!string.IsNullOrEmpty(State.AutoEnterRoomNumber))
        {
            Base.RoomSearch.InputMultiNumber(State.AutoEnterRoomNumber!);
            State.AutoEnterRoomNumber = "";
        }
        Global.Manager.RemoveHideKey(HideKey.Quest);
        Global.Manager.SetNavigation(NavigationKey.Quest, "討滅作戦", "参加する作戦番号を入力してください。");
        Global.Manager.SetBackButton(BackButtonKey.Quest, ButtonPosition.Top, true);
    }

    private IEnumerator SearchRoutine()
    {
        var number = State.RoomNumber;
        var wait = Replies.Wait<Model.SearchRoomResult>(cb => ApiCall.SearchRoom(number, cb));
        yield return wait;
        Loading(false);
        if (!wait.Arrived) { State.RoomNumber = null; EndAction(false); yield break; }
        var reply = wait.Value!;
        var message = reply.error_message;
        switch (reply.result)
        {
            case "Full": Accident(string.IsNullOrEmpty(message) ? FullText : message); break;
            case "NotFound": Accident(string.IsNullOrEmpty(message) ? NotFoundText : message); break;
            // Entered counts as found whatever the message says. A reply without a room gives 0,
            // which the check below treats as not found.
            case "Entered": State.SelectRoomId = reply.room?.id ?? 0; break;
            // An unknown result is judged by its message: none means the room was found, any text
            // is shown as a refusal.
            default:
                if (string.IsNullOrEmpty(message)) State.SelectRoomId = reply.room?.id ?? 0;
                else Accident(message);
                break;
        }
        // Clearing RoomNumber makes ConditionRoomNumber false again, so the pad waits for a new
        // number after a refusal. A found room keeps it.
        if (State.SelectRoomId >= 1) yield return Asset.LoadTeamAsset(reply.room?.members);
        else State.RoomNumber = null;
    }

    private IEnumerator CreateRoutine()
    {
        var questId = State.SelectQuestId;
        var difficulty = DifficultyData.Get(questId);
        // Rooms made through the Friend entry are limited; all other entry types make open ones.
        var limited = State.SelectEntryType == EntryType.Friend;
        var deck = State.DeckSequence;
        var category = (int)State.RoomCategory;
        var wait = Replies.Wait<Model.RoomCreateResult>(cb => ApiCall.CreateRoom(questId, difficulty, limited, deck, category, cb));
        yield return wait;
        Loading(false);
        if (!wait.Arrived || wait.Value!.room is not { } room) { State.RoomEntry = false; EndAction(false); yield break; }
        yield return Asset.LoadTeamAsset(room.members);
        Data.SetRoomCreateResult(wait.Value!);
        // Written last, after the pictures and the room data are in place, since a room id of 1 or
        // more tells other steps that there is a room.
        State.SelectRoomId = room.id;
    }

    private IEnumerator QuitRoutine()
    {
        // The reply is not checked: whether or not the server answers, the room is forgotten here.
        // With no room, no request is sent.
        if (Data.Room is { } room)
        {
            var wait = Replies.Wait<Model.EmptyResponse>(cb => ApiCall.QuitRoom(room.id, cb));
            yield return wait;
        }
        Loading(false);
        Data.Room = null;
        State.SelectRoomId = 0;
    }

    private void Setup()
    {
        Base.DeckList.SetActive(false);
        Base.RoomList.SetActive(false);
        Base.RoomSearch.SetActive(false);
        Base.Room.SetActive(true);
        Base.Room.Setup(State, Data);
        Global.Manager.SetHideKey(HideKey.Quest, HideType.Wide);
        // The title line is the room's quest name, or empty while the room or its quest is
        // missing.
        Global.Manager.SetNavigation(NavigationKey.Quest, Global.UI.Navigation.Position.Top, "討滅作戦", Data.Room?.quest?.name ?? "");
        Global.Manager.SetBackButton(BackButtonKey.Quest, ButtonPosition.Bottom, true);
    }
}

/// <summary>
/// Keeps the room current while the player waits in it: its poller reloads it on the room's interval (a stamp's post and
/// a reload never go at once), sends stamps, sees the start.
/// </summary>
public sealed class ActionRoomUpdate : QuestActionTask
{
    /// <summary>A room reply without an interval is polled again after this many seconds.</summary>
    public const float FallbackInterval = 1f;

    /// <summary>
    /// The last stamp id taken up; a different State.RoomStampId means a new stamp is waiting to be
    /// sent.
    /// </summary>
    private int _stampId;
    /// <summary>
    /// Set once the stay is over; it stops further stamps until the task is entered again.
    /// </summary>
    private bool _locked;
    /// <summary>
    /// The stamp being sent, or null. While it is set, the poller is held.
    /// </summary>
    private IEnumerator? _stamp;
    private Poller? _poller;

    protected override string DefaultLabel => "RoomUpdate";

    /// <summary>The room's poller while the player waits in it (tests).</summary>
    public Poller? Poller => _poller;

    protected override void OnExecute()
    {
        base.OnExecute();
        Loading(false);
        _stampId = 0;
        // Both ids start at 0, so a stamp chosen during an earlier stay is not sent into this
        // room.
        State.RoomStampId = 0;
        _locked = false;
        _stamp = null;
        _poller?.Stop();
        // The room id is read again at each poll. An old poller is stopped first, so two never
        // reload side by side.
        _poller = Vorel.Poller.Attach<Model.Room>(Agent, cb => ApiCall.GetRoom(State.SelectRoomId, cb), Reloaded, FallbackInterval, onFailed: Lost);
        _poller.Hold = () => _stamp is not null;
    }

    /// <summary>
    /// Back only drops RoomEntry; telling the server is the work of ActionRoom's Quit.
    /// </summary>
    public override void OnBack() => State.RoomEntry = false;

    protected override void OnStop(bool interrupted)
    {
        base.OnStop(interrupted);
        _stamp = null;
        _poller?.Stop();
        _poller = null;
    }

    protected override void OnUpdate()
    {
        // A running stamp gets one step per update and nothing else happens meanwhile. If
        // RoomStampId goes from 0 to 7 while no reload is in flight, 7 is noted and its routine
        // made; stepping starts with the next update.
        if (_stamp is not null)
        {
            if (!Step(_stamp)) _stamp = null;
            return;
        }
        // A stamp chosen during a reload is not lost: the ids still differ, so it is taken up once
        // the reload is done.
        if (_locked || _poller is { InFlight: true }) return;
        if (_stampId != State.RoomStampId)
        {
            _stampId = State.RoomStampId;
            _stamp = RoutineSteps.Flat(StampRoutine());
        }
    }

    // One routine step; a reply wait holds it until the reply came or will not come.
    private static bool Step(IEnumerator routine)
    {
        if (routine.Current is YieldInstruction { KeepWaiting: true }) return true;
        return routine.MoveNext();
    }

    private IEnumerator StampRoutine()
    {
        var roomId = State.SelectRoomId;
        // Ends without a post if there is no room or the stamp is unknown. The id is already
        // noted, so it is not tried again at each update.
        if (roomId < 1 || Data.FindStampById(_stampId) is not { } stamp) yield break;
        // The player's own stamp is shown and counted before the post, without waiting for the
        // server.
        Base.Room.SetStamp(UserManager.UserId, stamp.texture_id);
        SortMenuData.RoomStampLog.CountUp(stamp.id);
        SortMenuData.SaveStampLog();
        yield return Replies.Wait<Model.EmptyResponse>(cb => ApiCall.UpdateRoomStamp(roomId, stamp.id, cb));
    }

    // No reply will come (the request layer has had its say): leave the room rather than poll a dead line.
    private void Lost()
    {
        Lock();
        State.RoomEntry = false;
    }

    private void Lock()
    {
        _locked = true;
        // Clearing the poller as well makes later calls harmless, since each use outside Reloaded
        // allows for null.
        _poller?.Stop();
        _poller = null;
    }

    private void Reloaded(Model.Room room)
    {
        Data.UpdateRoom(room);
        // Must come before the switch, because Popup clears _poller. A reply of 5 polls every 5
        // seconds; 0 falls back to 1.
        _poller!.Interval = room.room_reload_interval >= 1 ? room.room_reload_interval : FallbackInterval;
        // An owner who is not among the members overrides the status sent, even LoadStart. An
        // empty or missing member list counts as no owner too, since All is true for it.
        if ((room.members ?? []).All(m => m?.id != room.owner_user?.id)) room.status = "NoOwner";
        var message = room.error_message;
        switch (room.status)
        {
            case "Matching": Base.Room.Refresh(State, Data); break;
            case "LoadStart":
                Base.Room.Refresh(State, Data);
                // Asks for the battle. ActionEntry then reads the room again and clears this flag
                // if the room is no longer starting.
                State.BattleEntry = true;
                Loading(true);
                break;
            case "Full": Popup(string.IsNullOrEmpty(message) ? ActionRoom.FullText : message); break;
            case "NoOwner": Popup(string.IsNullOrEmpty(message) ? ActionRoom.NoOwnerText : message); break;
            default:
                // An unknown status without a message changes nothing, and polling goes on.
                if (!string.IsNullOrEmpty(message)) Popup(message);
                break;
        }
    }

    private void Popup(string text)
    {
        // Polling stops first, so no later reload can open a second dialog over this one. The room
        // is left only when the dialog calls back.
        Lock();
        Loading(false);
        Front.Accident.Show(text, () => State.RoomEntry = false);
    }
}

/// <summary>Holds once the number pad has submitted a room number.</summary>
public sealed class ConditionRoomNumber : Platform.Graphs.ConditionTask
{
    private QuestManager? _manager;

    protected override string? OnInit()
    {
        // Inactive parents are searched too, so a hidden quest screen is still found. A returned
        // text reports the failure, null means ready.
        _manager = Agent.GetComponentInParent<QuestManager>(includeInactive: true);
        return _manager is null ? "not part of the quest screen" : null;
    }

    /// <summary>
    /// Without a manager the number reads as null, so the condition is false.
    /// </summary>
    protected override bool OnCheck() => !string.IsNullOrEmpty(_manager?.Parts.State.RoomNumber);
}
