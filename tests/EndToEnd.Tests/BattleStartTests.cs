using System.Text.Json.Nodes;
using Api;
using BattleEngine;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Battles started by the scene's own load task against the local server, played headless to their end with the
/// scripted player: what each start sends and spends, the co-op exchange against a real room, and each start
/// request failed in turn.
/// </summary>
public sealed partial class BattleStartTests : ApiTest
{
    private const int EntryItem = 3001;

    public BattleStartTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private sealed class Sink : IBattleSink
    {
        public List<BattleCue> Cues { get; } = [];

        public void Cue(in BattleCue cue) => Cues.Add(cue);
    }

    private Account _account = null!;

    private int Mp => Server.Store.Transact(_account, s => s.Player.Int("mp"));

    private int TowerPoints => Server.Store.Transact(_account, s => s.Json(RecoveryRoutes.TowerDocument).Int("tower_battle_point"));

    private int Items(int id) => Server.Store.Transact(_account, s => Inventory.Count(s, id));

    private void NewPlayer()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        _account = Server.Store.FindAccount(key)!;
        // The guild battle's entry as its preparation leaves it (the guild screen's prepare is its own flow).
        Server.Store.Transact(_account, s => GuildBattleRoutes.Admit(s, 1, training: false, "guild-token"));
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
    }

    /// <summary>A new run on a clean device (the walk before may have saved its battle) with a new player.</summary>
    private void NewDevice()
    {
        StartNewRun();
        RecoveryPoint.Delete();
        KeepData.Clear();
        NewPlayer();
    }

    /// <summary>Runs the battle scene until its end, a move to the root scene (a refusal) or <paramref name="until"/>.</summary>
    private BattleRunner Play(int seed, BattleScript? script = null, Action? eachFrame = null, IBattleSink? sink = null, bool paced = false,
        Func<bool>? until = null)
    {
        var runner = new BattleRunner(script);
        runner.Start(null, seed, sink);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        for (var frame = 0; !runner.IsEnded && !LeftForRoot && until?.Invoke() != true; frame++)
        {
            Assert.True(frame < 60 * 60 * 8 && DateTime.UtcNow < deadline, $"the battle did not end (frame {frame}, {Where(runner)})");
            runner.BeforeFrame();
            eachFrame?.Invoke();
            Host.Step();
            // The network is real and the clock is the frames': they wait for it while the scene talks to the server
            // (the start, the co-op room's ready), and through the whole of a co-op fight, which exchanges damage.
            if (paced || !BattleManager.HasBattle || !BattleManager.Data.Scene.IsFight) Thread.Sleep(1);
        }
        return runner;
    }

    private static bool Fighting => BattleManager.HasBattle && BattleManager.Data.Scene.IsFight;

    private static bool LeftForRoot => ShellEvents.SceneLoads.Contains("Root");

    private static string Where(BattleRunner? runner) =>
        $"state {runner?.Scene?.CurrentRootStateName}, battle {(BattleManager.HasBattle ? $"{BattleManager.Data.Scene.BattleState} at {BattleManager.SceneTime:0.0} s" : "none")}, "
        + $"refusal {BattleEngine.Task.Scene.ActionLoad.LastError}, dialog {SceneFront.Instance?.Dialogs.Current?.Text}, loads {string.Join(",", ShellEvents.SceneLoads)}";

    /// <summary>The token a tower battle enters with: its stage's prepare, asked as the tower screen does.</summary>
    private string PrepareTower(int stage)
    {
        var top = Ask<Model.TowerTop>(ApiCall.GetTowerTop, "the tower top")!;
        return Ask<Model.TowerBattleToken>(cb => ApiCall.PrepareTowerBattle(stage, top.timestamp, 1, cb), "the tower prepare")!.token ?? "";
    }

    // A scripted opponent of the built-in server's area war, which is open at its noon.
    private const int Rival = 9001;
    private static readonly DateTimeOffset WarNoon = new(2027, 1, 10, 12, 0, 0, TimeSpan.Zero);

    protected override void OnDispose()
    {
        Server.Clock = TimeProvider.System;
        Server.GuildBattleSeconds = BattleRoutes.GuildSeconds;
    }

    public sealed record Start(string Name, string Path, BattleType Type, int MpSpent, int ItemsSpent, int TowerPointsSpent, Action<BattleStartTests> Choose);

    public static TheoryData<string> Starts() => [.. StartTable.Select(s => s.Name)];

    private static readonly Start[] StartTable =
    [
        new("quest alone", "/battle_sessions", BattleType.Default, 9, 0, 0, _ => GameData.EntryBattle(1, 101, 0, 0, 0, "", 0, "")),
        // Paid with its item alone: such a quest takes no MP.
        new("quest with an entry item", "/battle_sessions", BattleType.Default, 0, 1, 0, _ => GameData.EntryBattle(1, 103, 0, 0, 0, "", 0, "")),
        // Paid in tower points, the cost the player chose.
        new("tower stage", "/tower/battle_sessions", BattleType.Tower, 0, 0, 2, t => GameData.EntryBattle(1, 0, 0, 1, 2, t.PrepareTower(1), 0, "")),
        // Against the opponent the area war's match confirmed.
        new("player versus player with an item", "/pvp/start_battle", BattleType.PvP, 9, 1, 0, t =>
        {
            t.Ask<Model.PvpTargetUser>(cb => ApiCall.ConfirmBattleTarget(Rival, cb), "the confirmed opponent");
            GameData.EntryBattle(2, 0, 0, 0, 0, "", 0, "");
            BattleData.BattleUserId = Rival;
            BattleData.BattleItemIds = [EntryItem];
        }),
        // The same duel entered without an item: the start carries none.
        new("player versus player", "/pvp/start_battle", BattleType.PvP, 9, 0, 0, t =>
        {
            t.Ask<Model.PvpTargetUser>(cb => ApiCall.ConfirmBattleTarget(Rival, cb), "the confirmed opponent");
            GameData.EntryBattle(2, 0, 0, 0, 0, "", 0, "");
            BattleData.BattleUserId = Rival;
        }),
        new("guild battle", "/guild_battle/battle_sessions", BattleType.Guild, 0, 0, 0, _ =>
        {
            GameData.EntryBattle(1, 0, 0, 0, 0, "", 1, "guild-token");
            BattleData.GuildBattle = true;
        }),
    ];

    [Theory]
    [MemberData(nameof(Starts))]
    public void Each_start_spends_from_the_stored_player_saves_the_battle_and_plays_to_its_end(string name)
    {
        var start = StartTable.Single(s => s.Name == name);
        // A duel is taken only while the war is open.
        if (start.Type == BattleType.PvP) Server.Clock = new HeldClock(WarNoon);
        NewPlayer();
        var (mp, items, points) = (Mp, Items(EntryItem), TowerPoints);
        start.Choose(this);
        var runner = Play(3);
        Assert.True(runner.IsEnded, $"{name}: refused ({BattleEngine.Task.Scene.ActionLoad.LastError})");

        Assert.Single(Server.Requests, r => r.Path == start.Path);
        Assert.Equal((mp - start.MpSpent, items - start.ItemsSpent, points - start.TowerPointsSpent), (Mp, Items(EntryItem), TowerPoints));
        var basic = BattleManager.Data.Basic;
        Assert.Equal(start.Type, basic.Type);
        Assert.True(BattleManager.Data.Scene.BattleState is BattleState.Win or BattleState.Lose or BattleState.Timeup, $"{name}: {BattleManager.Data.Scene.BattleState}");
        // The screen's choices are cleared once the start is answered; the saves hold the battle's id.
        Assert.Equal((0, false, null), (BattleData.BattleUserId, BattleData.GuildBattle, BattleData.BattleItemIds));
        Assert.True(RecoveryPoint.Exists);
        Assert.NotNull(KeepData.Load());
        switch (start.Type)
        {
            case BattleType.Default: Assert.Equal(GameData.SelectQuest, basic.QuestId); break;
            case BattleType.Tower: Assert.Equal(1, basic.TowerStageId); break;
            case BattleType.PvP: Assert.Equal(Rival, basic.TargetId); break;
            case BattleType.Guild: Assert.Equal(BattleRoutes.GuildSeconds, basic.BattleSec); break;
        }
        // The opponent always fights the first deck.
        if (start.Type == BattleType.PvP) Assert.Equal(1L, Server.Requests.Single(r => r.Path == start.Path).Body?["user_deck_sequence"]?.GetValue<long>());
    }

    public static TheoryData<int, BattleState, float> Outcomes() => new()
    {
        { 101, BattleState.Win, -1 },
        { 301, BattleState.Timeup, -1 },
        { 301, BattleState.Retire, 6 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_started_quest_ends_in_its_outcome_with_scripted_input(int quest, BattleState outcome, float retireAt)
    {
        NewPlayer();
        GameData.EntryBattle(1, quest, 0, 0, 0, "", 0, "");
        var runner = Play(5, new BattleScript(retireAt < 0 ? [] : [new ScriptedInput(retireAt, ScriptedInputKind.Retire)]));
        Assert.True(runner.IsEnded);
        Assert.Equal(outcome, BattleManager.Data.Scene.BattleState);
    }

    [Fact]
    public void A_fixture_walk_plays_the_fixtures_record_under_the_session_the_quests_start_opened_and_loses_there()
    {
        NewPlayer();
        var mp = Mp;
        var session = Server.Store.Transact(_account, BattleRoutes.NextSessionId);
        BattleManager.PendingRecord = BattleFixtures.Load(Host.Engine.Content, "quest_defeat").Session;
        GameData.EntryBattle(1, 101, 0, 0, 0, "", 0, "");
        var runner = Play(3);
        Assert.True(runner.IsEnded, Where(runner));

        // The server opened the quest's session and spent its start; the fight was the fixture's (it loses), under that
        // session and the quest's own name.
        Assert.Single(Server.Requests, r => r.Path == "/battle_sessions");
        Assert.Equal(mp - 9, Mp);
        Assert.Equal((session, 101, "森の入口"), (BattleManager.Data.Basic.SessionId, BattleManager.Data.Basic.QuestId, BattleManager.Data.Basic.QuestName));
        Assert.Equal(BattleState.Lose, BattleManager.Data.Scene.BattleState);
        Assert.Null(BattleManager.PendingRecord);
        Assert.Equal(session, KeepData.Load()?.SessionId);
    }

    [Fact]
    public void Two_runs_of_one_quest_with_one_seed_and_inputs_write_the_same_battle_log()
    {
        string Run()
        {
            NewPlayer();
            GameData.EntryBattle(1, 102, 0, 0, 0, "", 0, "");
            // The guard is let go again: a guard held for ever never attacks, and a lone enemy's guarded hits take minutes.
            var runner = Play(8, new BattleScript([new ScriptedInput(4, ScriptedInputKind.Target, 1), new ScriptedInput(9, ScriptedInputKind.Guard),
                new ScriptedInput(12, ScriptedInputKind.Release)]));
            Assert.True(runner.IsEnded, Where(runner));
            var log = BattleManager.Data.Logger.ToJsonLog();
            StartNewRun();
            return log;
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>Puts a new copy of master girl <paramref name="weaponId"/> first in deck 2, grown and wounded, wearing a crystal.</summary>
    private int DrawnGirlLeadsDeckTwo(int weaponId) => Server.Store.Transact(_account, s =>
    {
        var girl = Armory.AddWeapon(s, QuestProgress.Row(Server.MasterData(), "weapons", weaponId)!);
        (girl["level"], girl["hp"], girl["attack"], girl["lp"]) = (17, 300, 444, 2);
        girl["user_materials"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["id"] = 9100, ["material_id"] = 3, ["level"] = 2 });
        ((System.Text.Json.Nodes.JsonArray)Armory.Deck(s, 2)!["user_weapon_ids"]!)[0] = girl.Int("id");
        return girl.Int("id");
    });

    [Fact]
    public void The_battle_is_fought_by_the_chosen_decks_girls_as_the_player_has_them_in_the_quests_own_waves()
    {
        NewPlayer();
        var drawn = DrawnGirlLeadsDeckTwo(1010);
        GameData.EntryBattle(2, 102, 0, 0, 0, "", 0, "");
        Play(4, until: () => Fighting);
        Assert.True(Fighting, $"the battle did not start ({Where(null)})");

        // Deck 2 holds the drawn girl and girl 15 (a 風笛ゼフィル at Lv.10), and its empty third place is no member.
        var members = BattleManager.Data.Players.List.Select(p => p.Data.Weapon.Data).ToList();
        Assert.Equal([(drawn, "氷刃グラキエ", 17, 444, 2, 3), (15, "風笛ゼフィル", 10, 520, 3, 11)],
            members.Select(w => (w.Id, w.Name, w.Level, w.Attack, w.ElementId, w.WeaponTypeId)).ToList());
        Assert.Equal((300, 2), (members[0].Hp, members[0].Lp));
        Assert.Equal([3], members[0].MateriaIds);
        Assert.Equal(["剣士", "槍兵"], BattleManager.Data.Players.List.Select(p => p.Data.Job.Name).ToList());

        // Each girl attacks with her own master's hit counts and skill; each job with its master's affinity factors.
        Assert.Equal([[3, 4, 5], [2, 2, 2]], members.Select(w => w.AttackHits).ToList());
        // Her blow is her master's: its hit effect and the sound of her attack type.
        Assert.Equal([(1, 3, 1), (6, 6, 11)], members.Select(w => (w.AttackTypeId, w.AttackEffectId, w.AttackSE)).ToList());
        var skills = BattleManager.Data.Players.List.Select(p => p.Data.Weapon.Skills.SkillList.Single()).ToList();
        Assert.Equal([(10101, "グラキエの加護", Skill.Parameter.Attack, 2), (10051, "ゼフィルの加護", Skill.Parameter.Speed, 3)],
            skills.Select(k => (k.Id, k.Name, k.Parameter, k.ElementId)).ToList());
        var fencer = BattleManager.Data.Players.List[0].Data.Job.Abilities;
        Assert.Equal((1.2f, 0.8f), (fencer.ElementList.FindElementId(1)!.PositiveRate, fencer.ElementList.FindElementId(1)!.NegativeRate));
        Assert.Equal(0.8f, fencer.ElementList.AttackRate(5), 3);

        var session = Ask<Model.BattleSession>(h => ApiCall.StartBattle(2, 103, 1, 0, 0, h), "a start of quest 103");
        Assert.Equal(103, session.quest!.id);
        Assert.All(session.quest.quest_waves!.SelectMany(w => w.enemies!), e => Assert.StartsWith("103", e.quest_wave_enemy_id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(999)]
    [InlineData(0)]
    public void A_quest_the_master_data_does_not_know_is_refused_and_nothing_is_spent(int quest)
    {
        NewPlayer();
        var (mp, items) = (Mp, Items(EntryItem));
        var wait = Replies.WaitIncludingErrors<Model.BattleSession>(h => ApiCall.StartBattle(1, quest, 1, 0, 0, h));
        RunUntil(() => wait.IsDone || SceneFront.Instance?.Dialogs.Current is not null, "the refusal");
        Assert.Equal("クエストが見つかりません", SceneFront.Instance?.Dialogs.Current?.Text);
        Assert.Equal((mp, items), (Mp, Items(EntryItem)));
    }

    [Theory]
    [InlineData(3, "ポイントが不足しています")]
    [InlineData(-3, "コストが正しくありません")]
    [InlineData(4, "コストが正しくありません")]
    public void A_tower_stage_whose_cost_the_points_do_not_cover_is_refused_and_nothing_is_spent(int cost, string refusal)
    {
        NewPlayer();
        Server.Store.Transact(_account, s => s.Json(RecoveryRoutes.TowerDocument)["tower_battle_point"] = 2);
        var (mp, points) = (Mp, TowerPoints);
        var wait = Replies.WaitIncludingErrors<Model.TowerBattleSession>(h => ApiCall.StartTowerBattle(1, 5, cost, "tower-token", h));
        RunUntil(() => wait.IsDone || SceneFront.Instance?.Dialogs.Current is not null, "the refusal");
        Assert.Equal(refusal, SceneFront.Instance?.Dialogs.Current?.Text);
        Assert.Equal((mp, points), (Mp, TowerPoints));
    }

    [Fact]
    public void A_deck_that_does_not_exist_is_refused_with_the_servers_text_and_nothing_is_spent_or_saved()
    {
        NewPlayer();
        var mp = Mp;
        GameData.EntryBattle(9, 101, 0, 0, 0, "", 0, "");
        var texts = new List<string>();
        Play(1, eachFrame: () =>
        {
            if (SceneFront.Instance?.Dialogs.Current is not { } d) return;
            texts.Add(d.Text);
            SceneFront.Instance.Dialogs.PressOk();
        });
        // The request layer shows an "Error" reply once and the start task shows it again before the root scene.
        Assert.Equal(["デッキが見つかりません", "デッキが見つかりません"], texts);
        Assert.Contains("Root", ShellEvents.SceneLoads);
        Assert.False(BattleManager.HasBattle);
        Assert.Equal(mp, Mp);
        Assert.False(RecoveryPoint.Exists);
        Assert.Null(KeepData.Load());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resume_reads_the_snapshot_only_when_it_is_the_kept_battles(bool kept)
    {
        NewPlayer();
        GameData.EntryBattle(1, 101, 0, 0, 0, "", 0, "");
        Play(3, until: () => Fighting);
        var session = BattleManager.Data.Basic.SessionId;
        // The program ends mid-battle; the next run resumes it as the home screen would.
        StartNewRun();
        if (!kept) GameData.BattleDataBytes = BattlePack.Pack(new KeepData { SessionId = session + 1 });
        Server.ClearLog();
        BattleManager.IsRecovery = true;
        var runner = Play(4);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/battle_sessions");
        if (kept)
        {
            // The resumed battle is the kept one, played on to its end.
            Assert.True(runner.IsEnded, Where(runner));
            Assert.Equal(session, BattleManager.Data.Basic.SessionId);
            return;
        }
        Assert.True(LeftForRoot);
        Assert.False(Fighting);
        Assert.False(RecoveryPoint.Exists);
    }

    /// <summary>A guild battle the program was killed in, resumed by the next run, leaves for the guild's battle screen.</summary>
    [Fact]
    public void A_resumed_guild_battle_is_played_to_its_end_and_returns_to_the_guilds_battle_screen()
    {
        NewPlayer();
        GameData.EntryBattle(1, 0, 0, 0, 0, "", 1, "guild-token");
        BattleData.GuildBattle = true;
        SceneParameter.data.guild.battle = true;
        Play(3, until: () => Fighting);
        var session = BattleManager.Data.Basic.SessionId;
        StartNewRun();
        Assert.False(SceneParameter.data.guild.ReturnScene);
        BattleManager.IsRecovery = true;
        var runner = Play(4);
        Assert.True(runner.IsEnded, Where(runner));
        Assert.Equal(session, BattleManager.Data.Basic.SessionId);
        Assert.Equal(BattleType.Guild, BattleManager.Data.Scene.BattleType);
        Assert.True(SceneParameter.data.guild.battle);
        Assert.True(BattleData.GuildBattle);
    }

    private static JsonArray Copies(JsonNode node, int count) => [.. Enumerable.Range(0, count).Select(_ => node.DeepClone())];

    private static readonly Dictionary<string, Action<JsonObject>> Unplayable = new()
    {
        ["quest.quest_waves[0] has no enemies"] = r => r["quest"]!["quest_waves"]![0]!["enemies"] = new JsonArray(),
        ["quest.quest_waves[0] max_enemy -1 lets no enemy onto the field"] = r => r["quest"]!["quest_waves"]![0]!["max_enemy"] = -1,
        ["holds 51 enemies, more than 50"] = r =>
        {
            var wave = r["quest"]!["quest_waves"]![0]!;
            wave["enemies"] = Copies(wave["enemies"]![0]!, 51);
        },
        ["quest.quest_waves holds 100 waves, more than 99"] = r => r["quest"]!["quest_waves"] = Copies(r["quest"]!["quest_waves"]![0]!, 100),
        ["user_deck holds 4 girls, more than 3"] = r =>
        {
            var deck = r["user_deck"]!;
            deck["user_partners"] = Copies(deck["user_partners"]![0]!, 4);
            deck["user_weapons"] = Copies(deck["user_weapons"]![0]!, 4);
        },
        ["quest is missing"] = r => r.Remove("quest"),
        ["user_deck is missing"] = r => r.Remove("user_deck"),
    };

    // Replies that do not decode as a battle record at all: the request layer's own error display.
    private static readonly Dictionary<string, Action<JsonObject>> Undecodable = new()
    {
        ["quest is a text"] = r => r["quest"] = "quest",
        ["user_deck is a list of numbers"] = r => r["user_deck"] = new JsonArray(1, 2, 3),
    };

    public static TheoryData<string, bool> BadReplies()
    {
        var data = new TheoryData<string, bool>();
        foreach (var k in Unplayable.Keys) data.Add(k, true);
        foreach (var k in Undecodable.Keys) data.Add(k, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_start_reply_the_battle_cannot_be_played_from_shows_the_games_error_dialog_and_nothing_is_saved(string reason, bool decodes)
    {
        NewPlayer();
        GameData.EntryBattle(1, 101, 0, 0, 0, "", 0, "");
        Server.Inject("/battle_sessions", new Fault { Rewrite = decodes ? Unplayable[reason] : Undecodable[reason] });
        var texts = new List<string>();
        // A reply that cannot be read is a failed exchange, whose OK returns to the title; one that is read but cannot be
        // played leaves for the root screen.
        Play(1, eachFrame: () =>
        {
            if (SceneFront.Instance?.Dialogs.Current is not { } d) return;
            texts.Add(d.Text);
            SceneFront.Instance.Dialogs.PressOk();
        }, until: () => ShellEvents.SceneLoads.Contains("Title"));
        Host.Step(10);
        // The player reads the game's own error text; why the record cannot be played is logged.
        Assert.Equal(RequestManager.DefaultErrorMessage, Assert.Single(texts));
        if (decodes)
        {
            Assert.Contains(Log.Entries, e => e.Message.Contains(reason, StringComparison.Ordinal));
            Assert.Contains("Root", ShellEvents.SceneLoads);
        }
        Assert.False(BattleManager.HasBattle);
        Assert.False(RecoveryPoint.Exists);
        Assert.Null(KeepData.Load());
    }

    [Fact]
    public void Co_op_totals_of_100_then_250_from_the_room_show_100_then_150()
    {
        NewPlayer();
        var me = _account.UserId;
        var friend = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
        Rooms.With(room.Id, r =>
        {
            r!.Members.Add(new Rooms.Member { UserId = friend, Name = "ともだち", DeckSequence = 1 });
            // The owner's start, as the lobby's status route records it.
            r.Status = "BattleStart";
            return 0;
        });
        GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
        const long enemy = 20101;
        BattleRoutes.Report(room.Id, friend, enemy, 100);
        var sink = new Sink();
        var second = false;
        float[] Shown() => [.. sink.Cues.Where(c => c.Kind == BattleCueKind.SupportNumber).Select(c => c.Value)];
        var runner = Play(2, new BattleScript(auto: false), () =>
        {
            if (second || Shown().Length == 0) return;
            second = true;
            BattleRoutes.Report(room.Id, friend, enemy, 250);
        }, sink, paced: true);
        try
        {
            Assert.True(runner.IsEnded, BattleEngine.Task.Scene.ActionLoad.LastError);
            Assert.Equal([100f, 150f], Shown());
            Assert.Equal(250, BattleManager.Data.Wave.EnemyCash[enemy].Data.FriendDamageSum);
            Assert.Equal([me, friend], BattleManager.Data.Friend.OrderUserIds.Order());
            Assert.Contains(Server.Requests, r => r.Path == $"/rooms/{room.Id}/update_damages");
        }
        finally
        {
            Rooms.Quit(room.Id, me);
        }
    }

    [Fact]
    public void A_co_op_start_for_a_room_the_player_is_not_in_is_refused()
    {
        NewPlayer();
        var owner = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = owner, Name = "他人" });
        try
        {
            GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
            Play(1, eachFrame: () => SceneFront.Instance?.Dialogs.PressOk());
            Assert.Equal("ルームが見つかりません", BattleEngine.Task.Scene.ActionLoad.LastError);
            Assert.False(RecoveryPoint.Exists);
        }
        finally
        {
            Rooms.Quit(room.Id, owner);
        }
    }

    [Fact]
    public void Each_start_request_failed_in_turn_shows_its_dialog_and_spends_or_saves_nothing()
    {
        var index = 0;
        BattleRunner? runner = null;
        var mp = 0;
        var items = 0;
        var swept = new List<ErrorSweep.Case>();
        foreach (var start in StartTable)
        {
            Server.Clock = start.Type == BattleType.PvP ? new HeldClock(WarNoon) : TimeProvider.System;
            var sweep = new ErrorSweep(() => Host, Server)
            {
                NewRun = () =>
                {
                    NewDevice();
                    (mp, items) = (Mp, Items(EntryItem));
                    runner = null;
                },
                Start = () =>
                {
                    start.Choose(this);
                    runner = new BattleRunner();
                    runner.Start(null, ++index);
                },
                Include = r => r.Path == start.Path,
                Drive = () => runner?.BeforeFrame(),
                // A battle built, or a refusal back to the root scene.
                Finished = () => runner is not null && (Fighting || LeftForRoot),
                Dialogs = () => SceneFront.Instance?.Dialogs,
                NothingStored = c =>
                {
                    Assert.False(RecoveryPoint.Exists, $"{c}: a recovery file");
                    Assert.Null(KeepData.Load());
                    // A cut reply was served before it was lost; every other failed start did no work.
                    if (c.Kind != ErrorSweep.Kind.CutConnection) Assert.Equal((mp, items), (Mp, Items(EntryItem)));
                },
            };
            swept.AddRange(sweep.Run());
        }
        Assert.Equal(StartTable.Length * Enum.GetValues<ErrorSweep.Kind>().Length, swept.Count);
    }

    /// <summary>A room owned by another player, with this player seated in it, at <paramref name="status"/>.</summary>
    private (Rooms.Room Room, int Owner) JoinRoom(string status)
    {
        var owner = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = owner, Name = "ホスト", DeckSequence = 1 });
        Seat(room.Id, owner, status);
        return (room, owner);
    }

    private void Seat(int room, int owner, string status) => Rooms.With(room, r =>
    {
        r!.Members.RemoveAll(m => m.UserId != owner);
        r.Members.Add(new Rooms.Member { UserId = _account.UserId, Name = "あなた", DeckSequence = 1 });
        r.Status = status;
        return 0;
    });

    [Fact]
    public void A_co_op_start_or_ready_failed_in_turn_shows_its_dialog_and_a_refused_one_leaves_the_battle_for_the_root_screen()
    {
        NewPlayer();
        var (room, owner) = JoinRoom(RoomRoutes.LoadStart);
        var start = $"/rooms/{room.Id}/start_battle";
        var ready = $"/rooms/{room.Id}/ready";
        BattleRunner? runner = null;
        var index = 0;
        var ends = new List<string>();
        try
        {
            var sweep = new ErrorSweep(() => Host, Server)
            {
                NewRun = () =>
                {
                    NewDevice();
                    Seat(room.Id, owner, RoomRoutes.LoadStart);
                    runner = null;
                },
                Start = () =>
                {
                    GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
                    // Where the room's start button was tapped (the start sends its place).
                    BattleData.StartTapPosition = new(320, 900);
                    runner = new BattleRunner();
                    runner.Start(null, ++index);
                },
                Include = r => r.Path == start || r.Path == ready,
                Drive = () => runner?.BeforeFrame(),
                // The sweep may ask again once the walk has ended: each walk's end is noted once.
                Finished = () =>
                {
                    if (runner is null || !(Fighting || LeftForRoot)) return false;
                    // The sweep asks again after a dialog's answer: each walk's end is noted once.
                    if (ends.Count < index) ends.Add(Fighting ? "fight" : "root");
                    return true;
                },
                Dialogs = () => SceneFront.Instance?.Dialogs,
                NothingStored = c =>
                {
                    Assert.False(Fighting, $"{c}: the fight began");
                    // The battle is saved only once its start is answered.
                    if (c.Path == start) Assert.False(RecoveryPoint.Exists || KeepData.Load() is not null, $"{c}: the battle was saved");
                },
            };
            var cases = sweep.Run();
            Assert.Equal([start, ready], cases.Select(c => c.Path).Distinct());
            // The recording walk and every retried failure go on to the fight; a refusal leaves it.
            Assert.Equal(["fight", .. cases.Select(c => c.Kind == ErrorSweep.Kind.ErrorReply ? "root" : "fight")], ends);
        }
        finally
        {
            Rooms.Quit(room.Id, owner);
        }
    }

    [Theory]
    [InlineData(ErrorSweep.Kind.ErrorReply, "root")]
    [InlineData(ErrorSweep.Kind.ServerError, "fight")]
    public void A_room_poll_that_fails_shows_its_dialog_then_a_refusal_leaves_and_a_retry_polls_on(ErrorSweep.Kind kind, string end)
    {
        NewPlayer();
        // A room still matching: the ready is answered as it stands and the room is polled until the owner starts.
        var (room, owner) = JoinRoom("Matching");
        var poll = $"/rooms/{room.Id}/status";
        Server.Inject(poll, ErrorSweep.FaultFor(kind, poll));
        GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
        var dialogs = new List<string>();
        try
        {
            Play(4, eachFrame: () =>
            {
                if (SceneFront.Instance?.Dialogs.Current is not { } dialog) return;
                dialogs.Add(dialog.Text);
                Assert.False(Fighting);
                // The owner starts while the dialog is up: a refused poll still leaves, a retried one finds the start.
                Rooms.With(room.Id, r => r!.Status = "BattleStart");
                SceneFront.Instance.Dialogs.PressOk();
            }, until: () => Fighting);
            Assert.Equal([kind == ErrorSweep.Kind.ErrorReply ? ErrorSweep.ErrorMessageFor(poll) : RequestManager.RetryMessage], dialogs);
            Assert.Equal(end, Fighting ? "fight" : LeftForRoot ? "root" : "neither");
        }
        finally
        {
            Rooms.Quit(room.Id, owner);
        }
    }

    [Fact]
    public void A_held_room_poll_starts_no_second_one_and_once_answered_the_polls_find_the_start()
    {
        NewPlayer();
        var (room, owner) = JoinRoom("Matching");
        var poll = $"/rooms/{room.Id}/status";
        int Polls() => Server.Requests.Count(r => r.Path == poll);
        GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
        IDisposable? hold = null;
        var heldFrames = 0;
        var heldPolls = -1;
        try
        {
            Play(5, eachFrame: () =>
            {
                if (heldPolls >= 0) return;
                if (hold is null)
                {
                    if (Polls() == 1) hold = Server.HoldRequests();
                    return;
                }
                // Several retry intervals, inside the request's own time-out.
                if (++heldFrames < 60 * 5 * Math.Max(1, BattleManager.Data.Basic.RetrySec.Multi)) return;
                heldPolls = Polls();
                Rooms.With(room.Id, r => r!.Status = "BattleStart");
                hold.Dispose();
                hold = null;
            }, until: () => Fighting);
            // The first poll was answered; the second was held all along, and no third went beside it.
            Assert.Equal(2, heldPolls);
            Assert.True(Fighting, Where(null));
            Assert.InRange(Polls(), 2, 3);
        }
        finally
        {
            hold?.Dispose();
            Rooms.Quit(room.Id, owner);
        }
    }

    /// <summary>
    /// A room that goes before the ready or while the ready polls it answers "NotFound": the battle says the host has
    /// gone, asks the room nothing more and leaves for the root screen instead of polling for ever.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_that_is_gone_ends_the_ready_with_its_dialog_and_leaves_for_the_root_screen(bool whilePolled)
    {
        NewPlayer();
        var (room, owner) = JoinRoom("Matching");
        string Path(string last) => $"/rooms/{room.Id}/{last}";
        // The room goes once the client has its start (or, while polled, its ready) answered, before its next request.
        var goneAfter = (whilePolled ? Path("ready") : Path("start_battle")) + " replied";
        GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
        var dialogs = new List<string>();
        var gone = false;
        try
        {
            Play(6, eachFrame: () =>
            {
                if (!gone && Log.Contains(Platform.LogLevel.Debug, goneAfter))
                {
                    gone = true;
                    Rooms.Quit(room.Id, owner);
                }
                if (SceneFront.Instance?.Dialogs.Current is not { } dialog) return;
                dialogs.Add(dialog.Text);
                SceneFront.Instance.Dialogs.PressOk();
            }, until: () => Fighting);
            Assert.Equal([global::Quest.Task.ActionRoom.NoOwnerText], dialogs);
            Assert.True(LeftForRoot && !Fighting, Where(null));
            Assert.Equal(whilePolled ? 1 : 0, Server.Requests.Count(r => r.Path == Path("status")));
            Assert.Single(Server.Requests, r => r.Path == Path("ready"));
        }
        finally
        {
            Rooms.Quit(room.Id, owner);
        }
    }

    // A time-out (30 s) outlasts this fight; the request layer ends it the same way, as a failure without a dialog.
    [Theory]
    [InlineData(ErrorSweep.Kind.ErrorReply)]
    [InlineData(ErrorSweep.Kind.ServerError)]
    [InlineData(ErrorSweep.Kind.CutConnection)]
    public void A_co_op_exchange_without_a_reply_is_skipped_silently_and_the_next_one_brings_the_rooms_total(ErrorSweep.Kind kind)
    {
        NewPlayer();
        var (room, owner) = JoinRoom("BattleStart");
        var exchange = $"/rooms/{room.Id}/update_damages";
        Server.Inject(exchange, ErrorSweep.FaultFor(kind, exchange));
        GameData.EntryBattle(1, 0, room.Id, 0, 0, "", 0, "");
        const long enemy = 20101;
        BattleRoutes.Report(room.Id, owner, enemy, 100);
        var sink = new Sink();
        float[] Shown() => [.. sink.Cues.Where(c => c.Kind == BattleCueKind.SupportNumber).Select(c => c.Value)];
        var raised = false;
        var dialogs = 0;
        try
        {
            Play(2, new BattleScript(auto: false), () =>
            {
                if (SceneFront.Instance?.Dialogs.Current is not null) dialogs++;
                if (raised || !Server.Requests.Any(r => r.Path == exchange)) return;
                raised = true;
                // Whatever the failed exchange carried is not applied: the next one brings the later total whole.
                BattleRoutes.Report(room.Id, owner, enemy, 250);
            }, sink, paced: true, until: () => Shown().Length > 0);
            Assert.Equal(0, dialogs);
            Assert.Equal([250f], Shown());
            Assert.True(Server.Requests.Count(r => r.Path == exchange) >= 2);
        }
        finally
        {
            Rooms.Quit(room.Id, owner);
        }
    }
}
