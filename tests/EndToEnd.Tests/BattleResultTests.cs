using BattleEngine;
using Platform;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The battle's finish against the local server: the reply is stored as the result, the gains land in the player's state.</summary>
public sealed class BattleResultTests : ApiTest
{
    public BattleResultTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private string _key = "";

    private void LogInNew()
    {
        _key = Guid.NewGuid().ToString("N");
        base.LogIn(_key);
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
    }

    private T Stored<T>(Func<Vorel.TestServer.PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    /// <summary>Starts quest 101 on the server, builds its battle as won (every enemy down) and runs the result graph.</summary>
    private GraphOwner StartWonBattle(BattleState outcome = BattleState.Win)
    {
        PrepareBattle(outcome);
        return RunResult();
    }

    /// <summary>The finish path of the player's next battle (each battle has its own session id).</summary>
    private string NextFinish() => $"/battle_sessions/{Stored(BattleRoutes.NextSessionId)}/finish";

    private static bool IsFinish(RecordedRequest r) => r.Path.StartsWith("/battle_sessions/", StringComparison.Ordinal) && r.Path.EndsWith("/finish", StringComparison.Ordinal);

    private void PrepareBattle(BattleState outcome)
    {
        var session = Ask<Model.BattleSession>(cb => ApiCall.StartBattle(1, 101, 1, 0, 0, cb), "the battle session");
        var data = BattleDataSetup.Setup(session!, 1);
        foreach (var e in data.Wave.NormalTroops.SelectMany(t => t.Enemies)) e.Data.IsDown = outcome == BattleState.Win;
        data.Logger.RubyTotal = 40;
        data.Scene.BattleState = outcome;
    }

    private static GraphOwner RunResult()
    {
        var data = BattleManager.Data;
        var go = new GameObject("ResultGraph");
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = BattleEngine.UI.ResultHandOver.Graph;
        owner.Load();
        owner.Blackboard.SetValue("scene_state", data.Scene);
        return owner;
    }

    /// <summary>Starts the room's battle on the server and builds it as won by this member.</summary>
    private void PrepareRoomBattle(int roomId)
    {
        var session = Ask<Model.BattleSession>(cb => ApiCall.StartMultiBattle(roomId, 1, cb), "the room's battle session");
        var data = BattleDataSetup.Setup(session!, 1);
        data.Basic.RoomId = roomId;
        data.Scene.BattleType = BattleType.Multi;
        Won(data);
    }

    /// <summary>The built battle as won: every enemy down.</summary>
    private static void Won(BattleData data)
    {
        data.Scene.BattleState = BattleState.Win;
        foreach (var e in data.Wave.NormalTroops.SelectMany(t => t.Enemies)) e.Data.IsDown = true;
    }

    /// <summary>
    /// The result flow swept over the requests <paramref name="swept"/> picks: each failure shows its dialog, the result
    /// ends, no result is stored, and a refused request grants nothing (a failure on the way settles on the server and
    /// is answered again on the retry).
    /// </summary>
    private ErrorSweep ResultSweep(Action prepare, Func<string, bool> swept, Func<ErrorSweep.Case, bool>? settledBefore = null)
    {
        var ruby = 0;
        return new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogInNew();
                ruby = Stored(s => s.Player.Int("ruby_amount"));
                prepare();
            },
            Start = () => RunResult(),
            Drive = TapPages,
            Finished = () => !BattleManager.HasBattle,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(BattleManager.HasBattle ? BattleManager.Data.Result : null);
                // What a finish settled before the refused request stays granted; the refusal itself grants nothing.
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                    Assert.Equal(ruby + (settledBefore?.Invoke(c) == true ? SettledRuby() : 0), Stored(s => s.Player.Int("ruby_amount")));
            },
            Include = r => ErrorSweep.IsApiRequest(r) && swept(r.Path),
        };
    }

    /// <summary>The rubies of every battle the server has settled for the player.</summary>
    private int SettledRuby() => Stored(s => (s.Json(ResultRoutes.Document)["settled"] as System.Text.Json.Nodes.JsonObject ?? [])
        .Sum(kv => (kv.Value as System.Text.Json.Nodes.JsonObject)?.Int("ruby") ?? 0));

    /// <summary>The result layer of the battle scene, built alone.</summary>
    private BattleEngine.UI.BattleResult OpenResultView()
    {
        const string scene = """
            { "objects": [ { "name": "Result", "rect": { "size": [100, 100] }, "components": [
              { "type": "Canvas", "sortingOrder": 200 }, { "type": "GraphicRaycaster" },
              { "type": "BattleEngine.UI.BattleResult", "root": { "$ref": "Result/Root" }, "control": { "$ref": "Result/Control" } } ],
              "children": [{ "name": "Root", "rect": { "size": [640, 1136] } },
                { "prefab": "ResultControl", "name": "Control", "rect": { "pos": [0, -340], "size": [640, 456] } }] } ] }
            """;
        SceneBuilder.Build(SceneDocument.Parse(scene, "scenes/ResultFixture.json"), Host.Engine.Scenes.ActiveScene, null, Host.Engine.Content);
        Host.Step(1);
        var view = BattleEngine.UI.BattleResult.Current!;
        view.Open(BattleManager.Data.Scene);
        return view;
    }

    /// <summary>The player's part: each waiting page tapped, the next-quest chooser closed when it opens.</summary>
    private static void TapPages()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Scene.ResultTapWait) BattleManager.Data.Scene.ResultTapWait = false;
        if (SceneFront.Instance?.QuestSelectPop is { IsOpened: true } chooser)
        {
            ChooserOpened = true;
            chooser.OnSelectCancel();
        }
    }

    private static bool ChooserOpened { get; set; }

    /// <summary>Taps through every page until the result closes.</summary>
    private void TapThrough()
    {
        RunUntil(() =>
        {
            TapPages();
            return !BattleManager.HasBattle;
        }, "the result's close");
    }

    [Fact]
    public void A_won_quest_is_reported_stored_and_its_gains_reach_the_player_once()
    {
        LogInNew();
        var (ruby, exp, emerald, crystals) = Stored(s => (s.Player.Int("ruby_amount"), s.Player.Int("exp"), s.Player.Int("emerald_amount"), Inventory.Count(s, 3001)));
        var rate = Ask<Model.MyData>(ApiCall.GetHomeMyData, "the record before the battle")!.exp_rate;
        GameData.BattleDataBytes = [1, 2, 3];
        var owner = StartWonBattle();
        ResultBattle? stored = null;
        try { RunUntil(() => (stored = BattleManager.HasBattle ? BattleManager.Data.Result : stored) is not null, "the stored result"); }
        catch (Exception) { Assert.Fail(string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.ToString()))); }
        var result = stored!;
        var finish = Server.Requests.Last(IsFinish);
        Assert.NotNull(finish);
        Assert.True(result.IsWin);
        // Quest 101: 300 rubies plus the 40 collected, 120 experience, an emerald first, two crystals, the first clear's three.
        Assert.Equal((ruby, 340), (result.Ruby.Current, result.Ruby.Addition));
        Assert.Equal(120, result.Rank.Addition);
        Assert.Equal(ResultDropItem.Emerald, result.Drops.Items[0].ItemId);
        Assert.Equal(3001, result.Drops.Items[1].ItemId);
        Assert.Single(result.Drops.Rewards);
        Assert.Contains(2, result.Bonuses);
        // Nobody was touched: the health the battle reports is what the girls went in with, a win without damage.
        Assert.Contains(3, result.Bonuses);
        Assert.DoesNotContain(4, result.Bonuses);
        Assert.All(result.Players, p => Assert.NotNull(p.Materias));
        // Each member's job grows by the quest's 40, from level 1 with its next levels at 30 and 80: the character page
        // reads level 2 and 40 still to go; her crystals grow by half of it.
        Assert.All(result.Players, p => Assert.Equal((1, 40, 20), (p.JobLevel, p.JobExpAddition, p.MateriaExpAddition)));
        var job = new Vorel.ExpManager(1, result.Players[0].JobMaxLevel, 0, result.Players[0].NextExp) { Addition = 40 };
        Assert.Equal((2, 40), (job.Level, job.NextExp));
        // The lead girl wears one crystal in her two places (level 3, 140 of the 150 to level 4): her 20 raise it a level.
        var crystal = Assert.Single(result.Players[0].Materias!, m => m.MateriaId > 0);
        Assert.Equal((1, 3, 10, 140, 100, 150), (crystal.MateriaId, crystal.Level, crystal.MaxLevel, crystal.Exp, crystal.NextExp?[0] ?? 0, crystal.NextExp?[1] ?? 0));
        Assert.Equal(2, result.Players[0].Materias!.Length);
        Assert.Equal(4, BattleEngine.UI.ExpManager.Progress(new ResultRank { Level = crystal.Level, Current = crystal.Exp, NextExp = crystal.NextExp }, 20).Level);
        Assert.Equal(0, Assert.Single(result.Players[1].Materias!).MateriaId);
        Assert.True(result.Rematch.is_first_clear);
        // The clear opened quest 102: the next-quest chooser offers it.
        Assert.Equal(102, result.Rematch.next_quests?.SingleOrDefault()?.user_quests?.SingleOrDefault()?.quest_id);
        // Not played yet: it carries its difficulties unplayed, so the chooser's card shows no star.
        Assert.Equal(0, result.Rematch.next_quests![0].user_quests![0].StarCount);
        Assert.Null(GameData.BattleDataBytes);
        ChooserOpened = false;
        TapThrough();
        // A first clear that opened a quest offers it in the chooser by itself.
        Assert.True(ChooserOpened, "the next-quest chooser did not open");
        // Its cancel leaves no list complaining of a filler it never had.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("IContentFiller", StringComparison.Ordinal));
        Assert.Equal((ruby + 340, exp + 120, emerald + 1, crystals + 5),
            Stored(s => (s.Player.Int("ruby_amount"), s.Player.Int("exp"), s.Player.Int("emerald_amount"), Inventory.Count(s, 3001))));
        Assert.True(Stored(s => !QuestProgress.RecordClear(s, 101)));
        // The record home's header reads moves its rank gauge with the experience: rank 12 spans 3,300 to 3,900.
        var record = Ask<Model.MyData>(ApiCall.GetHomeMyData, "the record after the win")!;
        Assert.Equal((12, exp + 120), (record.rank, record.exp));
        Assert.Equal(((exp - 3300) / 600.0, (exp + 120 - 3300) / 600.0), (rate, record.exp_rate));
        // The result's rank page reads the growth's thresholds to the same rank and the same per cent as the header.
        var page = new Vorel.ExpManager(result.Rank.Level, 0, result.Rank.Current, result.Rank.NextExp) { Addition = result.Rank.Addition };
        Assert.Equal((record.rank, (int)((float)record.exp_rate * 100)), (page.Level, page.ExpPercent));
        Assert.Equal((160, 4), Stored(s => Armory.Weapon(s, 11)?["user_materials"]?[0] is System.Text.Json.Nodes.JsonObject c ? (c.Int("exp"), c.Int("level")) : (0, 0)));
        EngineObject.Destroy(owner.GameObject);

        // The same session reported again (a resume after a lost reply) grants nothing more.
        var session = int.Parse(finish.Path.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture);
        var again = Ask<Model.BattleResult>(cb => ApiCall.FinishBattle(session, new ApiCall.FinishBattleRequest { result = "resume" }, cb), "the repeated finish");
        Assert.Equal(ruby + 340, Stored(s => s.Player.Int("ruby_amount")));
        // The profile's record counts the win once, today and in all.
        AssertRecord(1, 0);
    }

    /// <summary>The player's own profile as the status screen reads it: wins and losses, today's and all time.</summary>
    private void AssertRecord(int wins, int losses)
    {
        var detail = Ask<Model.UserDetail>(cb => ApiCall.GetUser(UserManager.UserId, cb), "the own profile");
        Assert.Equal((wins, losses, wins, losses), (detail.attack_win_count, detail.attack_lose_count, detail.daily_attack_win_count, detail.daily_attack_lose_count));
        Assert.Equal($"{wins}勝 {losses}敗", PlayerStatus.UI.OnePageText.Today(detail));
    }

    [Fact]
    public void A_tutee_s_guided_quest_is_the_tutorial_s_one_battle_its_result_leads_to_the_home_leaflet_and_pays_once()
    {
        LogInNew();
        // As the title leaves it: logged in, so each step is reported.
        UserManager.IsLogin = true;
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.QuestSelect;
        // What the guided quest's road saved: its quest and the deck it went with.
        (GameData.SelectQuest, GameData.SelectDeck) = (101, 1);
        int Stage() => Stored(s => s.Player.Int("tutorial_progress_stage"));
        var ruby = Stored(s => s.Player.Int("ruby_amount"));

        var owner = StartWonBattle();
        RunUntil(() => BattleManager.HasBattle && BattleManager.Data.Result is not null, "the guided quest's result");
        // Both steps are reported, in order; the battle step is passed, not fought again.
        Assert.Equal(Tutorial.Tutee.HomeSlide, GameData.TuteeStep);
        TapThrough();
        EngineObject.Destroy(owner.GameObject);
        RunUntil(() => Platform.SceneManager.GetSceneByName("RichLeaflet") is not null || ShellEvents.SceneLoads.Contains("Battle"), "the home leaflet");
        Assert.DoesNotContain("Battle", ShellEvents.SceneLoads);
        Assert.Equal(Tutorial.Tutee.HomeSlide, GameData.TuteeStep);
        RunUntil(() => Stage() == 10, "the server's stage 10");
        Assert.Single(Server.Requests, r => r.Path == "/battle_sessions");
        Assert.Single(Server.Requests, IsFinish);
        Assert.Equal(ruby + 340, Stored(s => s.Player.Int("ruby_amount")));
        Assert.Equal([8L, 10L], Server.Requests.Where(r => r.Path == "/tutorial/progress")
            .Select(r => r.Body is System.Text.Json.Nodes.JsonObject o ? o["stage"]!.GetValue<long>() : -1));
        AssertRecord(1, 0);
        Assert.Equal(1, Stored(s => s.Json(Missions.Document)["progress"]?["3"]?.GetValue<int>() ?? 0));
    }

    [Fact]
    public void A_tutee_s_battle_cut_off_mid_fight_is_fought_on_by_the_tutorial_not_started_again_and_counts_once()
    {
        LogInNew();
        UserManager.IsLogin = true;
        GameData.IsTutee = true;
        GameData.TuteeStep = Tutorial.Tutee.BattleTutee;
        (GameData.SelectQuest, GameData.SelectDeck) = (101, 1);
        // The tutorial's battle began (its keep data and snapshot written), then the run was lost mid-fight.
        var session = Ask<Model.BattleSession>(cb => ApiCall.StartBattle(1, 101, 1, 0, 0, cb), "the tutorial's battle");
        Assert.True(BattleDataSetup.TryStart(session!, session!.id, out var error), error);
        Assert.True(RecoveryPoint.Save());
        BattleManager.End();
        Server.ClearLog();

        ShellEvents.LoadScene(Tutorial.TutorialManager.SceneName);
        RunUntil(() =>
        {
            TapPages();
            return (BattleManager.HasBattle && BattleManager.Data.Result is not null) || GameData.TuteeStep != Tutorial.Tutee.BattleTutee;
        }, "the resumed battle's result", TimeSpan.FromMinutes(4));
        Assert.True(BattleManager.HasBattle && BattleManager.Data.Result is { IsWin: true });
        Assert.Equal(session.id, BattleManager.Data.Basic.SessionId);
        Assert.Equal(Tutorial.Tutee.HomeSlide, GameData.TuteeStep);
        // Fought on in its own session: no second start, one finish, one win.
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/battle_sessions");
        Assert.Single(Server.Requests, IsFinish);
        AssertRecord(1, 0);
        Assert.Equal(1, Stored(s => s.Json(Missions.Document)["progress"]?["3"]?.GetValue<int>() ?? 0));
    }

    [Fact]
    public void A_lost_quest_stores_no_drops_and_grants_nothing()
    {
        LogInNew();
        var ruby = Stored(s => s.Player.Int("ruby_amount"));
        StartWonBattle(BattleState.Lose);
        ResultBattle? result = null;
        RunUntil(() => (result = BattleManager.HasBattle ? BattleManager.Data.Result : result) is not null, "the stored result");
        Assert.False(result!.IsWin);
        Assert.Empty(result.Drops.Items);
        Assert.All(result.Players, p => Assert.Null(p.Materias));
        Assert.Contains(Server.Requests, IsFinish);
        TapThrough();
        Assert.Equal(ruby, Stored(s => s.Player.Int("ruby_amount")));
        AssertRecord(0, 1);
    }

    [Fact]
    public void Girls_whose_life_ran_out_are_reported_lost_kept_lost_by_the_server_and_bid_farewell_in_turn()
    {
        LogInNew();
        var girls = Stored(s => (Armory.Deck(s, 1)!["user_weapon_ids"] as System.Text.Json.Nodes.JsonArray)!.Select(n => n!.GetValue<int>()).ToArray());
        PrepareBattle(BattleState.Lose);
        foreach (var i in new[] { 0, 2 })
        {
            var weapon = BattleManager.Data.Players.List[i].Data.Weapon.Data;
            weapon.Lp = 0;
            weapon.Hp = 0;
        }
        RunResult();
        ResultBattle? result = null;
        RunUntil(() => (result = BattleManager.HasBattle ? BattleManager.Data.Result : result) is not null, "the stored result");
        Assert.Equal([true, false, true], result!.Players.Select(p => p.IsLost));
        Assert.Equal([(0, 0), (3, 1), (0, 0)], Stored(s => girls.Select(id => Armory.Weapon(s, id)!).Select(w => (w.Int("lp"), Math.Min(1, w.Int("hp")))).ToArray()));
        var before = Log.Entries.Count;
        TapThrough();
        // Position 0's farewell, then position 2's; position 1 is skipped.
        Assert.Equal(["Result: weapon lost at position 0", "Result: weapon lost at position 2"],
            Log.Entries.Skip(before).Select(e => e.Message).Where(m => m.Contains("weapon lost", StringComparison.Ordinal)));
        // Already lost, she is not lost again by the next battle (the leader healed first: a lost girl cannot lead).
        Stored(s => (Armory.Weapon(s, girls[0])!["hp"], Armory.Weapon(s, girls[0])!["lp"]) = (100, 3));
        PrepareBattle(BattleState.Lose);
        BattleManager.Data.Players.List[2].Data.Weapon.Data.Lp = 0;
        RunResult();
        result = null;
        RunUntil(() => (result = BattleManager.HasBattle ? BattleManager.Data.Result : result) is not null, "the second result");
        Assert.DoesNotContain(result!.Players, p => p.IsLost);
        TapThrough();
    }

    public static TheoryData<string> Faults => new() { "error", "500" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_finish_shows_its_dialog_stores_nothing_and_keeps_the_record_unless_refused(string fault)
    {
        LogInNew();
        GameData.BattleDataBytes = [1, 2, 3];
        var path = NextFinish();
        Server.Inject(path, fault == "error" ? ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, path)
            : ErrorSweep.FaultFor(ErrorSweep.Kind.ServerError, path), times: 10);
        var ruby = Stored(s => s.Player.Int("ruby_amount"));
        StartWonBattle();
        RunUntil(() =>
        {
            if (Dialogs.Current is not null) Dialogs.PressOk();
            if (Dialogs.Current?.Kind == FrontDialogKind.Select) Dialogs.PressNo();
            TapPages();
            return !BattleManager.HasBattle;
        }, "the result's close");
        // Either the player gave up (nothing granted: a refusal settles the battle, a failure on the way keeps it
        // for the "resume" report) or a retry got through once.
        var after = Stored(s => s.Player.Int("ruby_amount"));
        Assert.Contains(after, new[] { ruby, ruby + 340 });
        if (after == ruby && fault == "500") Assert.NotNull(GameData.BattleDataBytes);
        if (after != ruby && fault == "500") Assert.Null(GameData.BattleDataBytes);
    }

    [Fact]
    public void Each_failed_finish_shows_its_dialog_ends_the_result_and_keeps_nothing_from_the_failed_reply()
    {
        var cases = ResultSweep(() =>
        {
            GameData.BattleDataBytes = [1, 2, 3];
            PrepareBattle(BattleState.Win);
        }, path => path.EndsWith("/finish", StringComparison.Ordinal)).Run();
        Assert.Equal(4, cases.Count);
    }

    // A scripted opponent of the built-in server's area war, which takes duels at its noon.
    private const int Rival = 9001;
    private static readonly DateTimeOffset WarNoon = new(2027, 1, 10, 12, 0, 0, TimeSpan.Zero);

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    /// <summary>A duel with the area war's opponent, started on the server and built as won.</summary>
    private void PrepareDuel()
    {
        Ask<Model.PvpTargetUser>(cb => ApiCall.ConfirmBattleTarget(Rival, cb), "the confirmed opponent");
        var session = Ask<Model.BattleSession>(cb => ApiCall.StartPvpBattle(Rival, 1, false, 0, 0, cb), "the duel's session");
        var data = BattleDataSetup.Setup(session!, 1);
        data.Basic.TargetId = Rival;
        data.Scene.BattleType = BattleType.PvP;
        Won(data);
    }

    /// <summary>The tower's first stage, prepared and started on the server and built as won.</summary>
    private void PrepareTowerStage()
    {
        var top = Ask<Model.TowerTop>(ApiCall.GetTowerTop, "the tower top")!;
        var token = Ask<Model.TowerBattleToken>(cb => ApiCall.PrepareTowerBattle(1, top.timestamp, 1, cb), "the tower prepare")!.token;
        var session = Ask<Model.TowerBattleSession>(cb => ApiCall.StartTowerBattle(1, 1, 2, token, cb), "the tower stage's session");
        var data = BattleDataSetup.SetupTower(session!, 1);
        data.Basic.TowerStageId = 1;
        data.Scene.BattleType = BattleType.Tower;
        Won(data);
    }

    public static TheoryData<string> OtherFinishes() => ["duel", "tower stage"];

    [Theory]
    [MemberData(nameof(OtherFinishes))]
    public void Each_failed_finish_of_a_duel_or_a_tower_stage_shows_its_dialog_ends_the_result_and_keeps_nothing_from_the_failed_reply(string battle)
    {
        var duel = battle == "duel";
        Server.Clock = duel ? new HeldClock(WarNoon) : TimeProvider.System;
        var sweep = ResultSweep(() =>
        {
            GameData.BattleDataBytes = [1, 2, 3];
            if (duel) PrepareDuel();
            else PrepareTowerStage();
        }, duel ? path => path == "/pvp/finish_battle" : path => path.StartsWith("/tower/battle_sessions/", StringComparison.Ordinal));
        var cases = sweep.Run();
        Assert.Equal(4, cases.Count);
    }

    [Fact]
    public void A_won_co_op_battle_reports_its_finish_waits_for_the_rooms_result_and_stores_it_with_the_members()
    {
        LogInNew();
        var me = Server.Store.FindAccount(_key)!.UserId;
        var friend = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
        Rooms.With(room.Id, r =>
        {
            r!.Members.Add(new Rooms.Member { UserId = friend, Name = "ともだち", DeckSequence = 1 });
            r.Status = "BattleStart";
            return 0;
        });
        try
        {
            var ruby = Stored(s => s.Player.Int("ruby_amount"));
            PrepareRoomBattle(room.Id);
            RunResult();
            ResultBattle? stored = null;
            RunUntil(() => (stored = BattleManager.HasBattle ? BattleManager.Data.Result : stored) is not null, "the room's result");
            Assert.True(stored!.IsWin);
            // The finish first, then the room polled until fixed, then its result.
            var paths = Server.Requests.Select(r => r.Path).Where(p => p.StartsWith($"/rooms/{room.Id}/", StringComparison.Ordinal)).ToList();
            var finish = paths.IndexOf($"/rooms/{room.Id}/finish_battle");
            Assert.True(finish >= 0 && finish < paths.IndexOf($"/rooms/{room.Id}/status") && paths.IndexOf($"/rooms/{room.Id}/status") < paths.IndexOf($"/rooms/{room.Id}/battle_result"), string.Join(", ", paths));
            Assert.Equal("ResultFix", Rooms.With(room.Id, r => r!.Status));
            var partner = BattleManager.Data.Friend.GetFriend(friend);
            Assert.True(partner?.Assist is { IsHeart: true }, "no thanks from the partner");
            Assert.False(partner!.Data.IsRetreat);

            // The assist page's thanks: a failed request is not shown as sent and may be tried again; a good one is sent once.
            var view = OpenResultView();
            view.ShowAssist(BattleManager.Data.Friend, room.Id, 0);
            Server.Inject($"/rooms/{room.Id}/thanks", ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, $"/rooms/{room.Id}/thanks"), times: 1);
            view.Thank(friend);
            Assert.Equal(BattleEngine.UI.BattleResult.ThankState.Sending, view.ThankOf(friend));
            RunUntil(() => Dialogs.Current is not null, "the refused thanks' dialog");
            Dialogs.PressOk();
            RunUntil(() => view.ThankOf(friend) == BattleEngine.UI.BattleResult.ThankState.Unsent, "the thanks given back");
            view.Thank(friend);
            RunUntil(() => view.ThankOf(friend) == BattleEngine.UI.BattleResult.ThankState.Sent, "the thanks sent");
            view.Thank(friend);
            Host.Step(10);
            Assert.Equal(2, Server.Requests.Count(r => r.Path == $"/rooms/{room.Id}/thanks"));
            // Thanks to all: one request about the room, refused once (its mark given back), then taken; the member's
            // button, already sent, is not sent again.
            var all = $"/rooms/{room.Id}/thanks/all";
            var thankAll = view.Assist!.Multi.ThankAll;
            Server.Inject(all, ErrorSweep.FaultFor(ErrorSweep.Kind.ErrorReply, all), times: 1);
            view.ThankAllMembers();
            Assert.Equal(BattleEngine.UI.BattleResult.ThankState.Sending, thankAll.State);
            RunUntil(() => Dialogs.Current is not null, "the refused thanks to all's dialog");
            Dialogs.PressOk();
            RunUntil(() => thankAll.State == BattleEngine.UI.BattleResult.ThankState.Unsent, "the thanks to all given back");
            Assert.Equal(BattleEngine.UI.BattleResult.ThankState.Sent, view.ThankOf(friend));
            view.ThankAllMembers();
            RunUntil(() => thankAll.State == BattleEngine.UI.BattleResult.ThankState.Sent, "the thanks to all sent");
            view.ThankAllMembers();
            view.Thank(friend);
            Host.Step(10);
            Assert.Equal(2, Server.Requests.Count(r => r.Path == all));
            Assert.Equal(2, Server.Requests.Count(r => r.Path == $"/rooms/{room.Id}/thanks"));
            EngineObject.Destroy(view.GameObject);
            TapThrough();
            Assert.True(Stored(s => s.Player.Int("ruby_amount")) > ruby, "the room's result granted nothing");

            // Asked again (a lost reply), the room's result grants nothing more.
            var after = Stored(s => s.Player.Int("ruby_amount"));
            var again = Ask<Model.BattleResult>(cb => ApiCall.GetMultiBattleResult(room.Id, cb), "the repeated room result");
            Assert.Equal(after, Stored(s => s.Player.Int("ruby_amount")));
        }
        finally
        {
            Rooms.Quit(room.Id, me);
        }
    }

    [Fact]
    public void A_co_op_room_gone_before_its_result_is_fixed_says_so_and_ends_the_result_instead_of_polling_for_ever()
    {
        LogInNew();
        var me = Server.Store.FindAccount(_key)!.UserId;
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
        Rooms.With(room.Id, r => (r!.Status = "BattleStart").Length);
        var status = $"/rooms/{room.Id}/status";
        try
        {
            PrepareRoomBattle(room.Id);
            RunResult();
            var dialogs = new List<string>();
            RunUntil(() =>
            {
                // The finish is answered; the room goes (its owner leaves) before it is polled.
                if (Log.Contains(LogLevel.Debug, $"/rooms/{room.Id}/finish_battle replied")) Rooms.Quit(room.Id, me);
                if (Dialogs.Current is { } dialog)
                {
                    dialogs.Add(dialog.Text);
                    Dialogs.PressOk();
                }
                TapPages();
                return !BattleManager.HasBattle;
            }, "the result's end");
            Assert.Equal([global::Quest.Task.ActionRoom.NoOwnerText], dialogs);
            Assert.Single(Server.Requests, r => r.Path == status);
            Assert.DoesNotContain(Server.Requests, r => r.Path == $"/rooms/{room.Id}/battle_result");
        }
        finally
        {
            Rooms.Quit(room.Id, me);
        }
    }

    [Fact]
    public void Each_failed_request_of_a_co_op_result_shows_its_dialog_ends_the_result_and_keeps_nothing_from_the_failed_reply()
    {
        var roomId = 0;
        var me = 0;
        var sweep = ResultSweep(() =>
        {
            me = Server.Store.FindAccount(_key)!.UserId;
            // Each walk's room has the same number, so the recorded paths are the faulted walk's.
            Rooms.Clear();
            roomId = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 }).Id;
            Rooms.With(roomId, r => (r!.Status = "BattleStart").Length);
            PrepareRoomBattle(roomId);
        }, path => path.StartsWith("/rooms/", StringComparison.Ordinal),
            // A room's finish settles the player's outcome at once: the status polls and the result fetch come after it.
            c => c.Path.EndsWith("/status", StringComparison.Ordinal) || c.Path.EndsWith("/battle_result", StringComparison.Ordinal));
        try
        {
            var cases = sweep.Run();
            // The damage report, the finish, the status poll and the room's result, each in four ways.
            Assert.Equal(["battle_result", "finish_battle", "status", "update_damages"], cases.Select(c => c.Path.Split('/')[^1]).Distinct().Order());
        }
        finally
        {
            Rooms.Quit(roomId, me);
        }
    }

    [Theory]
    [InlineData("member")]
    [InlineData("all")]
    public void Each_failed_thanks_of_the_assist_page_shows_its_dialog_and_is_not_marked_sent_or_kept(string whom)
    {
        var (me, friend, roomId) = (0, 0, 0);
        BattleEngine.UI.BattleResult? view = null;
        BattleEngine.UI.BattleResult.ThankState State() => whom == "all" ? view!.Assist!.Multi.ThankAll.State : view!.ThankOf(friend);
        var thanks = () => whom == "all" ? $"/rooms/{roomId}/thanks/all" : $"/rooms/{roomId}/thanks";
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogInNew();
                me = Server.Store.FindAccount(_key)!.UserId;
                friend = Server.AddPlayer(Guid.NewGuid().ToString("N"));
                // Each walk's room has the same number, so the recorded paths are the faulted walk's.
                Rooms.Clear();
                roomId = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 }).Id;
                Rooms.With(roomId, r =>
                {
                    r!.Members.Add(new Rooms.Member { UserId = friend, Name = "ともだち", DeckSequence = 1 });
                    r.Status = "BattleStart";
                    return 0;
                });
                PrepareRoomBattle(roomId);
                RunResult();
                // The thanks are for a room whose result is fixed: the assist page opens on it.
                RunUntil(() => BattleManager.HasBattle && BattleManager.Data.Result is not null, "the room's result");
                view = OpenResultView();
                view.ShowAssist(BattleManager.Data.Friend, roomId, 0);
            },
            Start = () =>
            {
                if (whom == "all") view!.ThankAllMembers();
                else view!.Thank(friend);
            },
            Include = r => r.Path == thanks(),
            // Taken, or given back once refused.
            Finished = () => State() != BattleEngine.UI.BattleResult.ThankState.Sending,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.NotEqual(BattleEngine.UI.BattleResult.ThankState.Sent, State());
                if (whom == "all") Assert.NotEqual(BattleEngine.UI.BattleResult.ThankState.Sent, view!.ThankOf(friend));
                // A cut reply was taken before it was lost; every other failed thanks left the room's record alone.
                if (c.Kind != ErrorSweep.Kind.CutConnection)
                    Assert.Null(Stored(s => s.Json(ResultRoutes.Document)["rooms"]?[roomId.ToString(System.Globalization.CultureInfo.InvariantCulture)]?["thanked"]));
            },
        };
        try
        {
            var cases = sweep.Run();
            Assert.Equal([thanks()], cases.Select(c => c.Path).Distinct());
        }
        finally
        {
            Rooms.Quit(roomId, me);
        }
    }
}
