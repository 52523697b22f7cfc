/*
 * Takes the player from a chosen area to the change into battle or scenario, in three tasks that
 * share State and Data. ActionQuest enters the area, loads its quests and settles quest and
 * difficulty; ActionDeck loads and shows the decks; ActionEntry records the battle and leaves the
 * screen. The tasks never call one another: each writes ids and flags such as SelectAreaId,
 * SelectQuestId and SelectEntryType, where 0 or None means nothing chosen, and the wait loops
 * watch those fields. A load that finds nothing chosen calls LoadFinish so that the screen can
 * appear, while one that finds a complete choice leaves it hidden.
 */
using System.Collections;
using Global;
using Platform;
using Vorel;

namespace Quest.Task;

/// <summary>Quest load (move into the area, its dungeons and quests), list, choice and difficulty.</summary>
public sealed class ActionQuest : QuestActionTask
{
    /// <summary>
    /// Each value picks one branch of OnExecute. OnBack answers only Select and Difficulty, so back
    /// does nothing during Load and Setup.
    /// </summary>
    public enum Type { Load = 0, Setup = 1, Select = 2, Difficulty = 3 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Quest" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            // The indicator goes up before the requests. After a good load it comes down through
            // LoadFinish on the first showing, or when Select or Difficulty is entered.
            case Type.Load: Loading(true); Run(LoadRoutine()); break;
            case Type.Setup: Setup(); Run(Idle()); break;
            // Entering the list drops the earlier quest, so a SelectQuestId above 0 is a new
            // choice from here on.
            case Type.Select: Loading(false); State.SelectQuestId = 0; Run(Idle()); break;
            case Type.Difficulty: Loading(false); Difficulty(); Run(Idle()); break;
        }
    }

    /// <summary>
    /// Waits only while the screen is hidden and no entry type is set; on a shown screen it ends at
    /// its first step.
    /// </summary>
    private IEnumerator Idle()
    {
        while (!Scene.IsEnable && State.SelectEntryType == EntryType.None) yield return null;
    }

    public override void OnBack()
    {
        switch (Kind)
        {
            case Type.Select:
                if (!LeaveForSearch()) BackToAreas();
                break;
            case Type.Difficulty:
                // With a single quest, LoadRoutine can pick it unasked, so back skips the quest
                // list and leaves the area too. With three quests only SelectQuestId is cleared
                // and the area stays.
                if (Data.QuestList?.user_quests is { Length: 1 })
                {
                    if (LeaveForSearch()) return;
                    BackToAreas();
                }
                State.SelectQuestId = 0;
                break;
        }
    }

    /// <summary>
    /// True means the previous scene was asked for and the caller must not also step back inside
    /// this screen. That needs exactly one searched area and no room being created; null, no ids or
    /// two ids give false.
    /// </summary>
    private bool LeaveForSearch()
    {
        if (Data.SearchAreaIds is not { Length: 1 } || State.RoomCreateMode) return false;
        ShellEvents.TrySendEvent(State.PreviousScene);
        return true;
    }

    private void BackToAreas()
    {
        // The id is copied before it is cleared; the other way round the area list would be told
        // to scroll to area 0.
        State.ScrollAreaId = State.SelectAreaId;
        State.SelectAreaId = 0;
    }

    /// <summary>
    /// Enters the area and fetches its dungeons, then the quests of the first dungeon, and last
    /// decides whether the player still has to choose. Every failed request ends in Failed; an area
    /// without a dungeon waits for its dialog instead.
    /// </summary>
    private IEnumerator LoadRoutine()
    {
        var areaId = State.SelectAreaId;
        var filters = Data.AreaList?.area_filters;
        // An index outside the filters means no tab: with three filters, 0 to 2 give a tab, while
        // -1 and 3 give null and the move is sent without filter ids.
        var tab = State.FilterIndex >= 0 && filters is not null && State.FilterIndex < filters.Length ? filters[State.FilterIndex] : null;
        var move = tab is null
            ? Replies.Wait<Model.MoveAreaResult>(cb => ApiCall.MoveArea(areaId, cb))
            : Replies.Wait<Model.MoveAreaResult>(cb => ApiCall.MoveArea(areaId, tab.id, [.. Data.GetAreaSort(tab.id).filterIds], cb));
        var dungeons = Replies.Wait<Model.UserDungeonList>(cb => ApiCall.GetUserDungeons(areaId, cb));
        // Both waits exist before the first yield, and the check below needs both replies, so the
        // order in which they arrive does not matter.
        yield return dungeons;
        yield return move;
        if (!dungeons.Arrived || !move.Arrived)
        {
            Failed();
            yield break;
        }
        // Chat is touched only when the area really changes; entering the same area again keeps
        // its lines. A reply without an area leaves ChatArea as it was.
        if (move.Value!.area is { } area && area.id != GameData.ChatArea)
        {
            GameData.ChatArea = area.id;
            UserManager.SetMoveAreaResult(move.Value);
            LogChatEngine.ChatManager.ClearType(LogChatEngine.ChatType.Area);
        }
        Data.SetUserDungeonList(dungeons.Value!);
        // A null list, an empty one and one whose first entry is null all count as no dungeon,
        // which makes list[0] usable below.
        if (dungeons.Value!.user_dungeons is not { Length: > 0 } list || list[0] is null)
        {
            // An area without a dungeon cannot be played: say so and go back to the list.
            Loading(false);
            Front.Accident.Show("このエリアには挑戦できるクエストがありません", BackToAreas);
            // A hidden screen is let through first. The loop then holds the task until the
            // dialog's callback, BackToAreas, sets SelectAreaId to 0.
            if (!Scene.IsEnable) LoadFinish();
            while (State.SelectAreaId > 0) yield return null;
            yield break;
        }
        var quests = Replies.Wait<Model.UserQuestList>(cb => ApiCall.GetUserQuests(list[0].dungeon_id, cb));
        yield return quests;
        if (!quests.Arrived)
        {
            Failed();
            yield break;
        }
        // The list is stored before the lookups below, which search it through Data.
        Data.SetUserQuestList(quests.Value!);
        var all = quests.Value!.user_quests ?? [];
        // A quest id kept from before survives only if this area's new list still has it.
        if (State.SelectQuestId > 0 && Data.FindUserQuestByQuestId(State.SelectQuestId) is null) State.SelectQuestId = 0;
        // A lone quest is taken without asking, unless it is scenario-only or has no quest data;
        // then the id stays 0 and the list is shown.
        if (State.SelectQuestId == 0 && all.Length == 1 && all[0] is { quest.scenario_only: false } single) State.SelectQuestId = single.quest_id;
        if (State.SelectQuestId == 0)
        {
            // An entry type left from before would end the wait below at once, although no quest
            // is chosen yet.
            State.SelectEntryType = EntryType.None;
            LoadFinish();
        }
        else
        {
            // The lookup cannot miss: a kept id was checked above, and an automatic one comes from
            // the list just stored.
            var quest = Data.FindUserQuestByQuestId(State.SelectQuestId)!;
            // Must run before the test of SelectEntryType below, because it sets that to None when
            // the player has to pick a difficulty.
            ChooseDifficulty(State, quest.quest_id, quest.quest?.quest_difficulties);
            State.ScenarioEntry = quest.quest?.scenario_only == true;
            // An entry type that is still set means quest, difficulty and entry are all known, so
            // the screen is not shown here and the loop below ends at once.
            if (State.SelectEntryType == EntryType.None) LoadFinish();
        }
        while (!Scene.IsEnable && State.SelectEntryType == EntryType.None) yield return null;
    }

    // A load that got no reply leaves the area: back to the list, or out when there is none to show.
    private void Failed()
    {
        Loading(false);
        BackToAreas();
        // LoadFinish is called only for a hidden screen with an area list to show. Without a list
        // the task just ends as failed.
        if (!Scene.IsEnable && Data.AreaList is not null) LoadFinish();
        EndAction(false);
    }

    /// <summary>The saved difficulty when the quest still offers it; else the only one; else the first, and the player is asked.</summary>
    public static int ChooseDifficulty(QuestFSM state, int questId, Model.QuestDifficulty[]? offered)
    {
        // Saved 3 with 1, 2, 3 offered gives 3. Nothing saved and only 2 offered gives 2. Saved 5
        // with 1 and 2 offered gives 1 and clears the entry type. Null or nothing offered gives 0
        // and clears it too.
        var list = (offered ?? []).Where(d => d is not null).ToArray();
        var d = DifficultyData.Get(questId, 0);
        // All is true for an empty list, so a saved value is also dropped when nothing is offered.
        if (d == 0 || list.All(x => x.difficulty != d))
        {
            d = list.Length == 1 ? list[0].difficulty : 0;
            // Several difficulties end up here, and so does a single one whose value is 0, since 0
            // stands for none saved.
            if (d == 0)
            {
                d = list.Length > 0 ? list[0].difficulty : 0;
                // The first difficulty is only a preselection; clearing the entry type is what
                // makes LoadRoutine bring up the screen.
                state.SelectEntryType = EntryType.None;
            }
        }
        // Stored even when unchanged or 0, because CreateRoutine and others read the difficulty
        // from DifficultyData and not from the return value.
        DifficultyData.Set(questId, d);
        return d;
    }

    /// <summary>
    /// Shows the quest list beside the menu and hides the pages of the neighbouring steps. Both
    /// views are filled from State and Data, so LoadRoutine must have stored the quests first.
    /// </summary>
    private void Setup()
    {
        Base.RoomList.SetActive(false);
        Base.AreaList.SetActive(false);
        Base.QuestDifficulty.SetActive(false);
        Base.Background.SetActive(true);
        Base.QuestMenu.SetActive(true);
        Base.QuestMenu.Setup(State, Data);
        Base.QuestList.SetActive(true);
        Base.QuestList.Setup(State, Data);
        // The guided quest hides everything under this key and turns back off, so the player
        // cannot leave the guide; otherwise only the header goes.
        if (GameData.TuteeStep == Tutorial.Tutee.QuestSelect)
        {
            Global.Manager.SetHideKey(HideKey.Quest, HideType.All);
            Global.Manager.SetBackButton(BackButtonKey.Quest, false);
        }
        else Global.Manager.SetHideKey(HideKey.Quest, HideType.Header);
        Global.Manager.SetNavigation(NavigationKey.Quest, Base.QuestMenu.NavigationWidth, Global.UI.Navigation.Position.Top, "クエスト", "出撃するクエストを選択してください。");
        // The co-op leaflet needs a known area marked as multi; an unknown area or one without
        // data shows none.
        if (Data.FindUserAreaByAreaId(State.SelectAreaId)?.area?.is_multi == true) TutorialLeaflet.Show(TutorialLeaflet.Type.Multi);
    }

    private void Difficulty()
    {
        // Cleared on entry, so an entry type seen after this was chosen on this page.
        State.SelectEntryType = EntryType.None;
        Base.AreaList.SetActive(false);
        Base.QuestList.SetActive(false);
        // Back from the deck list only clears SelectEntryType and hides nothing, so the deck list
        // has to be put away here.
        Base.DeckList.SetActive(false);
        Base.RoomList.SetActive(false);
        Base.Background.SetActive(true);
        Base.QuestMenu.SetActive(true);
        Base.QuestMenu.Setup(State, Data);
        Base.QuestDifficulty.SetActive(true);
        Base.QuestDifficulty.Setup(State, Data);
        if (GameData.TuteeStep == Tutorial.Tutee.QuestSelect)
        {
            Global.Manager.SetHideKey(HideKey.Quest, HideType.All);
            Global.Manager.SetBackButton(BackButtonKey.Quest, false);
        }
        else Global.Manager.SetHideKey(HideKey.Quest, HideType.Header);
        // The width is read after QuestMenu.Setup has run for the current quest.
        Global.Manager.SetNavigation(NavigationKey.Quest, Base.QuestMenu.NavigationWidth, Global.UI.Navigation.Position.Top, "難易度選択", "出撃するクエストの難易度を選択してください。");
        if (Data.FindUserAreaByAreaId(State.SelectAreaId)?.area?.is_multi == true) TutorialLeaflet.Show(TutorialLeaflet.Type.Multi);
    }
}

/// <summary>Deck load and the deck list.</summary>
public sealed class ActionDeck : QuestActionTask
{
    public enum Type { Load = 0, Setup = 1, Select = 2 }

    public Type Kind { get; set; }

    protected override string DefaultLabel => "Deck" + Kind;

    protected override void OnExecute()
    {
        base.OnExecute();
        switch (Kind)
        {
            case Type.Load: Loading(true); Run(LoadRoutine()); break;
            case Type.Setup: Run(Idle()); break;
            case Type.Select: Loading(false); Select(); Run(Idle()); break;
        }
    }

    /// <summary>
    /// Unlike the quest task's wait, a choice does not end this one; only the screen being shown
    /// does.
    /// </summary>
    private IEnumerator Idle()
    {
        while (!Scene.IsEnable) yield return null;
    }

    public override void OnBack()
    {
        // A guest came for a room and has no quest page behind the decks, so back leaves the
        // screen. Others drop the entry type and stay.
        if (Kind != Type.Select) return;
        if (State.GuestEntry) ShellEvents.TrySendEvent(State.PreviousScene);
        else State.SelectEntryType = EntryType.None;
    }

    private IEnumerator LoadRoutine()
    {
        var questId = State.SelectQuestId;
        // Without a quest (id 0) the player's decks are loaded as they are; with quest 12 they are
        // asked for that quest.
        var wait = questId < 1
            ? Replies.Wait<Model.UserDeckData>(ApiCall.GetUserDeckData)
            : Replies.Wait<Model.UserDeckData>(cb => ApiCall.GetQuestUserDeckData(questId, cb));
        yield return wait;
        if (!wait.Arrived)
        {
            Loading(false);
            // A failed load takes the same way out as OnBack. The screen is then let through only
            // if it is hidden and has an area list to show.
            if (State.GuestEntry) ShellEvents.TrySendEvent(State.PreviousScene);
            else State.SelectEntryType = EntryType.None;
            if (!Scene.IsEnable && Data.AreaList is not null) LoadFinish();
            EndAction(false);
            yield break;
        }
        Data.SetUserDecks(wait.Value!);
        // On a screen that is already shown this starts no music again, since LoadFinish tests
        // IsEnable first.
        LoadFinish();
        while (!Scene.IsEnable) yield return null;
    }

    /// <summary>
    /// The deck page can follow the area, quest or room pages, so it hides them all before it shows
    /// itself.
    /// </summary>
    private void Select()
    {
        Base.AreaList.SetActive(false);
        Base.QuestMenu.SetActive(false);
        Base.QuestDifficulty.SetActive(false);
        Base.RoomSearch.SetActive(false);
        Base.RoomList.SetActive(false);
        Base.Room.SetActive(false);
        Base.DeckList.SetActive(true);
        Base.DeckList.Setup(State, Data);
        Base.Background.SetActive(true);
        var tutee = GameData.TuteeStep == Tutorial.Tutee.QuestSelect;
        if (State.GuestEntry)
        {
            Global.Manager.RemoveHideKey(HideKey.Quest);
            Global.Manager.SetNavigation(NavigationKey.Quest, "討滅作戦", "出撃する装備を選択してください。");
            TutorialLeaflet.Show(TutorialLeaflet.Type.Multi);
        }
        else
        {
            Global.Manager.SetHideKey(HideKey.Quest, tutee ? HideType.All : HideType.Header);
            Global.Manager.SetNavigation(NavigationKey.Quest, null, null);
        }
        // Set in both cases, because the button may still have the place or state that another
        // page gave it.
        if (tutee) Global.Manager.SetBackButton(BackButtonKey.Quest, false);
        else Global.Manager.SetBackButton(BackButtonKey.Quest, ButtonPosition.Top, true);
    }
}

/// <summary>The hand-over: a battle alone, a co-op battle that starts, or a scenario-only quest.</summary>
public sealed class ActionEntry : QuestActionTask
{
    public const string BattleScene = "Battle";
    public const string ScenarioScene = Vorel.VorelManager.SceneName;
    public const string RootScene = "Root";

    /// <summary>The scene the last entry of this run handed over to ("Battle" or "Scenario"), for checks.</summary>
    public static string? Next { get => LastNext.Value.Value; private set => LastNext.Value.Value = value; }

    /// <summary>
    /// The value sits in a StrongBox so that the setter can replace it inside the engine's own
    /// entry; a new box starts at null.
    /// </summary>
    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<string?>> LastNext = new(static () => new());

    protected override string DefaultLabel => "Entry";

    protected override void OnExecute()
    {
        base.OnExecute();
        Loading(true);
        // The order decides: a room id of 1 or more wins over any quest, and a scenario-only quest
        // goes ahead without a deck or leader check.
        if (State.SelectRoomId >= 1) Run(RoomEntry());
        else if (Data.FindUserQuestByQuestId(State.SelectQuestId) is { quest.scenario_only: true } scenario) Run(ScenarioOnly(scenario));
        else Run(QuestEntry());
    }

    /// <summary>A deck that cannot lead (none, or no first girl): said, and back to the deck list.</summary>
    private bool Leader(out Model.UserDeck deck, out Model.UserWeapon leader)
    {
        // On false, deck and leader may be null despite their types, so callers must stop at once.
        // BattleEntry is cleared, which withdraws the request to enter.
        deck = UserData.FindUserDeckBySequence(State.DeckSequence)!;
        leader = deck?.user_weapons is { Length: > 0 } w ? w[0]! : null!;
        if (leader is not null) return true;
        Loading(false);
        State.BattleEntry = false;
        Front.Accident.Show("編成の先頭に魔剣がいません", null);
        return false;
    }

    /// <summary>
    /// Records a solo battle, then takes one of three ways: a prologue with a name goes to the
    /// scenario scene, one with an id is played here before the battle, and none goes straight to
    /// the tips and the battle.
    /// </summary>
    private IEnumerator QuestEntry()
    {
        if (!Leader(out var deck, out var leader)) yield break;
        var userQuest = Data.FindUserQuestByQuestId(State.SelectQuestId);
        if (userQuest?.quest is not { } quest)
        {
            Loading(false);
            State.BattleEntry = false;
            yield break;
        }
        // Here the quest id is filled in and the room id stays 0; RoomEntry does the reverse.
        GameData.EntryBattle(deck.sequence, userQuest.quest_id, 0, 0, 0, "", 0, "");
        DeckSelectData.SetQuestDeckSequence(userQuest.quest_id, deck.sequence);
        GameData.TipsWeaponTextureId = leader.weapon_texture_id;
        QuestSound.StopBgm(0.2f);
        QuestSound.PlaySe(QuestSound.SeQuestStart);
        // Comes before the prologue and epilogue are set, so that it cannot wipe them.
        UserManager.ScenarioReset();
        UserManager.ScenarioType = ScenarioType.Prologue;
        if (userQuest.show_prologue)
        {
            Log.Info($"show_prologue {quest.prologue_scenario_id}, {quest.prologue}");
            // An id below 1 means the prologue is known by name only: id 0 sets PrologueName, id
            // 120 sets PrologueId. The branches below depend on which one was set.
            if (quest.prologue_scenario_id < 1) UserManager.PrologueName = quest.prologue;
            else UserManager.PrologueId = quest.prologue_scenario_id;
        }
        if (userQuest.show_epilogue)
        {
            if (quest.epilogue_scenario_id < 1) UserManager.EpilogueName = quest.epilogue;
            else UserManager.EpilogueId = quest.epilogue_scenario_id;
        }
        var next = BattleScene;
        if (string.IsNullOrEmpty(UserManager.PrologueName))
        {
            if (UserManager.PrologueId < 1)
            {
                QuestSound.PlayVoice(leader.weapon_voice_id, QuestSound.VoiceQuestStart);
                Loading(false);
                ShowTips(leader.weapon_texture_id);
            }
            else
            {
                // A prologue told as a paged story: the tips come up as it closes, the battle once it is idle.
                var finished = false;
                // The first callback shows the tips, the second releases the loop, so the leader
                // speaks only after the story is over.
                Story.StoryManager.Show(UserManager.PrologueId, () => ShowTips(leader.weapon_texture_id), () => finished = true);
                while (!finished) yield return null;
                QuestSound.PlayVoice(leader.weapon_voice_id, QuestSound.VoiceQuestStart);
            }
            // Holds the scene change until the tips are complete. With no SceneFront or inactive
            // tips there is nothing to wait for.
            if (SceneFront.Instance is { TipsLoading.IsActive: true } front)
                while (!front.TipsLoading.IsCompleted) yield return null;
        }
        else
        {
            // No voice is played on this way; the leader's voice id travels with the scene
            // parameters instead.
            SceneParameter.data.battle.isReadScenario = true;
            SceneParameter.data.battle.startWeaponVoiceId = leader.weapon_voice_id;
            next = ScenarioScene;
            yield return FadeToBlack();
        }
        Leave(next);
    }

    private IEnumerator RoomEntry()
    {
        var roomId = State.SelectRoomId;
        if (!Leader(out var deck, out var leader)) yield break;
        // Only the host moves the room to LoadStart; a guest goes straight to reading it.
        if (!State.GuestEntry)
        {
            var status = Replies.Wait<Model.Room_Status>(cb => ApiCall.UpdateRoomStatus(roomId, "LoadStart", cb));
            yield return status;
            if (!status.Arrived) { NotStarting(); yield break; }
        }
        var read = Replies.Wait<Model.Room>(cb => ApiCall.GetRoom(roomId, cb));
        yield return read;
        // Host and guest alike enter only if the room itself reports LoadStart, so a room that was
        // closed or reset meanwhile starts no battle.
        if (!read.Arrived || read.Value!.status != "LoadStart") { NotStarting(); yield break; }
        GameData.EntryBattle(deck.sequence, 0, read.Value.id, 0, 0, "", 0, "");
        UserManager.ScenarioReset();
        GameData.TipsWeaponTextureId = leader.weapon_texture_id;
        if (SceneFront.Instance is { } front)
        {
            front.TipsLoading.SetActive(true);
            front.TipsLoading.Init(leader.weapon_texture_id);
            while (!front.TipsLoading.IsCompleted) yield return null;
        }
        // The battle has the room now: the screen's clean-up must not quit it.
        Data.Room = null;
        Leave(BattleScene);
    }

    private static void ShowTips(int textureId)
    {
        if (SceneFront.Instance is not { } front) return;
        front.TipsLoading.SetActive(true);
        front.TipsLoading.Init(textureId);
    }

    /// <summary>
    /// Withdraws the request to enter but keeps SelectRoomId and Data.Room, so the player is still
    /// in the room.
    /// </summary>
    private void NotStarting()
    {
        Loading(false);
        State.BattleEntry = false;
    }

    private IEnumerator ScenarioOnly(Model.UserQuest quest)
    {
        UserManager.SetScenarioOnlyQuest(quest);
        yield return FadeToBlack();
        Leave(ScenarioScene);
    }

    private static IEnumerator FadeToBlack()
    {
        // Without a SceneFront there is no mask and no callback, so waiting would never end.
        if (SceneFront.Instance is not { } front) yield break;
        var done = false;
        front.Loading.ShowMask(0.3f, Color.Black, () => done = true);
        while (!done) yield return null;
    }

    /// <summary>
    /// Callers must have copied what they need into GameData, UserManager or SceneParameter,
    /// because Data and Asset are emptied here before the scene changes.
    /// </summary>
    private void Leave(string next)
    {
        Base.SetActive(false);
        Front.SetActive(false);
        Data.Clear();
        Asset.Clear();
        // Until the battle screen is part of the game its scene is missing: the road goes back through the root
        // (home), keeping the recorded battle.
        var scene = Engine.Current.Content.Exists($"scenes/{next}.json") ? next : RootScene;
        if (scene != next) Log.Warning($"Quest entry: scene '{next}' is not in the content yet; back to {RootScene}");
        // Keeps the scene that was asked for, not the one loaded: if Battle is missing, Root is
        // loaded and Next still says Battle.
        Next = next;
        RootDepth.AllDestroy(() => ShellEvents.LoadScene(scene));
    }
}
