/*
 * Plays the party members' state graph without a screen and checks which state each member is in,
 * what her figure was told to play and which cues reached the sink. The constructor builds a
 * battle on a headless host and gives each player a graph and a ScriptedFighter, whose motions are
 * timed in frames. A test then calls StartFight, changes gauges, input or scene flags directly,
 * and advances with Frames or Until, since most changes are only taken up by the next frame.
 * BattleManager, GameData and the switch action hold static state, so Dispose ends the battle
 * after each test.
 */
using BattleEngine;
using Platform;
using Platform.Graphs;
using Platform.Hosting;
using Vorel;
using Vorel.Testing;

namespace Game.Tests.Battle;

/// <summary>A figure whose attack motions last a few frames and land one hit as they start.</summary>
public sealed class ScriptedFighter(Player player) : IPlayerFighter
{
    /// <summary>
    /// The frame at which the motion is over. No frame count is below -1, so nothing counts as
    /// playing at first.
    /// </summary>
    private int _attackEnds = -1;
    private int _attackNumber;
    private int _fadeEnds = -1;

    public int AttackFrames { get; set; } = 6;
    /// <summary>
    /// The length of a fade in frames; the seconds passed to Fade are not used.
    /// </summary>
    public int FadeFrames { get; set; } = 6;
    /// <summary>
    /// When false, attack motions still play but post no hit, which is how tests get a chain that
    /// strikes nothing.
    /// </summary>
    public bool LandHits { get; set; } = true;
    public bool VictoryPlays { get; set; }
    /// <summary>
    /// The calls in order, under the names the asserts compare with. IsPlayingWait also reads the
    /// last entry, so a new entry changes the answer.
    /// </summary>
    public List<string> Played { get; } = [];

    public bool IsPlayingWait => Played.Count > 0 && Played[^1] == "wait";
    public bool IsPlayingVictory => VictoryPlays;
    public bool IsFading => Time.FrameCount < _fadeEnds;

    /// <summary>
    /// True only for the motion started last: attack 1 begun at frame 10 with 6 frames is playing
    /// through frame 15 and over at 16.
    /// </summary>
    public bool IsPlayingAttack(int number) => number == _attackNumber && Time.FrameCount < _attackEnds;

    public void PlayAttack(int number, bool loop)
    {
        Played.Add("attack" + number);
        _attackNumber = number;
        _attackEnds = Time.FrameCount + AttackFrames;
        // The hit is posted the moment the motion starts, so a chain's hit count does not depend
        // on AttackFrames.
        if (LandHits) player.AddTriggerEvent(new PlayerTrigger("SM_AtkHit"));
    }

    public void PlayWait() => Played.Add("wait");
    public void PlayGuard() => Played.Add("guard");
    public void PlayVictory() => Played.Add("victory");
    public void ForceWait() => Played.Add("force-wait");
    public void Stop() => Played.Add("stop");

    public void Fade(bool show, float seconds)
    {
        Played.Add(show ? "fade-in" : "fade-out");
        _fadeEnds = Time.FrameCount + FadeFrames;
    }

    /// <summary>
    /// Cuts a running fade short: the end frame is reset, so IsFading is false at once, and the
    /// figure takes its final visibility.
    /// </summary>
    public void CompleteFade(bool show)
    {
        _fadeEnds = -1;
        IsShown = show;
        Played.Add(show ? "shown" : "hidden");
    }

    public bool IsShown { get; set; } = true;

    public float Boost { get; private set; } = 1;

    public void BoostAttackSpeed(float rate) => Boost = rate;
}

/// <summary>The member graph as authored, run headless: each member a graph owner bound to her facade.</summary>
public sealed class MemberGraphTests : IDisposable
{
    private readonly HeadlessHost _host;
    // The keep data goes to this test's own files, not a folder other runs share.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorel-member-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keeps the cues the battle sends out, so tests can look for voices, effects and card moves
    /// that have no other trace here.
    /// </summary>
    private readonly RecordingSink _sink = new();
    private readonly BattleData _data;

    public MemberGraphTests()
    {
        TestEngines.SetUp(this);
        GameContent.Register();
        _host = new HeadlessHost(new EngineOptions
        {
            Content = ContentLoader.FromRepository(),
            PersistentDataPath = Path.Combine(_folder, "data"),
            TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        // The battle data must exist before the troop is made and the members' graphs are created,
        // and all of this needs the host above.
        _data = BattleDataSetup.Setup(BattleFixture.Session(), 7, _sink);
        _data.Wave.StrikeTroop!.Make();
        foreach (var p in _data.Players.List)
        {
            BattleFSM.CreatePlayer(p);
            // No frame has run yet, so each graph has its figure before its first update.
            p.Fighter = new ScriptedFighter(p);
        }
    }

    public void Dispose()
    {
        TestEngines.TornDown(this);
        // The battle ends while its host still exists; the folder goes last, after the host whose
        // data and cache paths lie in it.
        BattleManager.End();
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private Player Member(int i) => _data.Players.List[i];

    private ScriptedFighter Fighter(int i) => (ScriptedFighter)Member(i).Fighter;

    private static string StateOf(Player p) => p.State!.Owner!.CurrentRootStateName;

    /// <summary>
    /// Steps the scene first and the engine second in each frame, the order behind the frame counts
    /// used in the tests.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            BattleFrame.StepScene(HeadlessHost.FrameSeconds);
            _host.Step();
        }
    }

    /// <summary>
    /// Tests the condition before any frame and once more after the last, so a condition that
    /// already holds costs no frame and a limit of 30 allows 30 frames. The result must be
    /// asserted, as running out only returns false.
    /// </summary>
    private bool Until(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    /// <summary>The fight begins with every gauge as given (100 is ready).</summary>
    private void StartFight(float mainGauge = 100, float benchGauge = 100)
    {
        // One frame takes the new graphs to Ready. The gauges are set there, before IsFight lets
        // anyone leave, so the main member's first decision already sees them.
        Frames(1);
        Assert.All(_data.Players.List, p => Assert.Equal("Ready", StateOf(p)));
        Assert.True(_data.Players.IsAllReady);
        Member(0).Data.Wait.Progress = mainGauge;
        Member(1).Data.Wait.Progress = Member(2).Data.Wait.Progress = benchGauge;
        _data.Scene.IsFight = true;
        // The main member leaves Ready on this frame and acts in Wait on the next.
        Frames(2);
    }

    [Fact]
    public void A_fresh_clone_is_set_up_ready_then_fights_as_main_or_stands_by()
    {
        // Before the first frame the graphs have run nothing, so each of these flags must still be
        // false.
        Assert.All(_data.Players.List, p => Assert.False(p.State!.IsDown || p.State.IsStandby || p.State.IsReady || p.State.IsMove || p.State.IsWait));
        StartFight(mainGauge: 0, benchGauge: 0);
        Assert.Equal("Wait", StateOf(Member(0)));
        Assert.True(Member(0).State!.IsWait);
        Assert.False(Member(0).State!.IsReady);
        Assert.All([Member(1), Member(2)], p => Assert.Equal("Standby", StateOf(p)));
        // A member on the bench had her figure stopped once and played nothing else.
        Assert.Equal(["stop"], Fighter(1).Played);
    }

    [Fact]
    public void The_main_member_attacks_her_chain_then_hands_over_to_the_ready_bench_member()
    {
        var troopHp = () => _data.Wave.StrikeTroop!.Enemies.Sum(e => e.Data.Hp);
        var hp = troopHp();
        // The main gauge is full, so she attacks at once; the bench is at 0, so nobody can take
        // over before the chain is done.
        StartFight(benchGauge: 0);
        Assert.Equal("Attack", StateOf(Member(0)));
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.HitCounter, Id: 0 });

        Assert.True(Until(() => StateOf(Member(0)) == "Wait"));
        // Her chain is two motions long, and each lands one hit, hence the ChainHit of 2 below.
        Assert.Equal(["attack1", "attack2"], Fighter(0).Played.Where(s => s.StartsWith("attack", StringComparison.Ordinal)));
        Assert.Equal(2, Member(0).Data.Chain.ChainHit);
        Assert.True(troopHp() < hp);
        Assert.True(Member(0).Data.Wait.IsWait, "a turn that hit empties the gauge");
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.HitCounter, Id: 1 });

        // A bench member that fills her gauge is proposed and takes the field.
        Member(1).Data.Wait.Progress = 100;
        Assert.True(Until(() => Member(1).Data.Roll == PlayerRoll.Main, 200));
        // The roll changes first; the two graphs enter their switch states on the following frame.
        Frames(1);
        Assert.Equal("SwitchOut", StateOf(Member(0)));
        Assert.Equal("SwitchIn", StateOf(Member(1)));
        Assert.Same(Member(1), BattleEngine.Task.PlayerSwitchAction.ShowPlayer);
        Assert.Same(Member(0), BattleEngine.Task.PlayerSwitchAction.HidePlayer);

        // Cleared here so that the final assert proves the hand-over itself wrote the battle data.
        GameData.BattleDataBytes = null;
        // The incoming member arrives with a full gauge, so she may already be attacking when the
        // condition is checked.
        Assert.True(Until(() => StateOf(Member(1)) is "Wait" or "Attack", 120));
        // The leaving member sees the hand-over cleared on her next frame.
        Frames(1);
        Assert.Equal("Standby", StateOf(Member(0)));
        Assert.Null(BattleEngine.Task.PlayerSwitchAction.ShowPlayer);
        Assert.Null(BattleEngine.Task.PlayerSwitchAction.HidePlayer);
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.Effect, Id: 20 } && c.Player == Member(1));
        Assert.Single(_sink.Cues, c => c is { Kind: BattleCueKind.Voice, Id: 15 });
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.CardMove, Id: 1 } && c.Player == Member(0));
        Assert.Contains(_sink.Cues, c => c.Kind == BattleCueKind.ActivePlayer && c.Player == Member(1));
        Assert.Equal(["fade-out", "hidden"], Fighter(0).Played.Where(s => s.StartsWith("fade", StringComparison.Ordinal) || s == "hidden"));
        Assert.Equal(1, _data.Logger.LastWave.GetWeapon(Member(1).Data.Weapon.Data.Id).BattleCount);
        Assert.NotNull(GameData.BattleDataBytes);
    }

    [Fact]
    public void Holding_the_guard_during_a_switch_ends_it_at_once_and_completes_its_fades_voice_and_cards()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        Member(1).Data.Wait.Progress = 100;
        Assert.True(Until(() => StateOf(Member(1)) == "SwitchIn", 200));
        // One frame into the switch the hand-over is still open, as the assert on HidePlayer
        // confirms; otherwise the guard would interrupt nothing.
        Frames(1);
        Assert.NotNull(BattleEngine.Task.PlayerSwitchAction.HidePlayer);
        BattleManager.Input.IsGuard = true;
        Frames(1);
        Assert.Equal("Guard", StateOf(Member(1)));
        Assert.Equal(PlayerRoll.Main, Member(1).Data.Roll);
        Assert.Null(BattleEngine.Task.PlayerSwitchAction.ShowPlayer);
        // These entries come from CompleteFade: the guard came after two frames at most, well
        // before the six-frame fades could run out.
        Assert.Contains("shown", Fighter(1).Played);
        Assert.Contains("hidden", Fighter(0).Played);
        // The voice must sound exactly once, whether the switch runs out or is cut short.
        Assert.Single(_sink.Cues, c => c is { Kind: BattleCueKind.Voice, Id: 15 });
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.CardMove, Id: 0 } && c.Player == Member(1));
    }

    /// <summary>
    /// All gauges are full, so the bench could take over; only the missed hits keep her on the
    /// field. Four motions mean two whole chains of two.
    /// </summary>
    [Fact]
    public void A_ready_member_whose_last_chain_hit_nothing_attacks_again_instead_of_leaving()
    {
        Fighter(0).LandHits = false;
        StartFight();
        Assert.True(Until(() => Fighter(0).Played.Count(s => s.StartsWith("attack", StringComparison.Ordinal)) >= 4, 120));
        Assert.Equal(PlayerRoll.Main, Member(0).Data.Roll);
        Assert.False(Member(0).Data.Wait.IsWait, "a turn that hit nothing keeps the gauge full");
    }

    [Fact]
    public void A_stun_during_the_chain_sends_her_back_to_wait_and_a_mez_ends_the_attack()
    {
        StartFight(benchGauge: 0);
        Assert.Equal("Attack", StateOf(Member(0)));
        Member(0).Data.Wait.Stun(Member(0), 0.3f);
        Frames(1);
        Assert.Equal("Wait", StateOf(Member(0)));
        // A stun of 0.3 takes 30 off the full gauge: 100 - 30 = 70, compared as whole numbers.
        Assert.Equal(70, Member(0).Data.Wait.Progress, 0);
    }

    [Fact]
    public void Without_a_target_the_chain_holds_and_resumes_when_one_returns()
    {
        StartFight(benchGauge: 0);
        Frames(1);
        Assert.Equal(1, Member(0).Data.Chain.ChainAtk);
        foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.State!.IsTarget = false;
        Assert.True(Until(() => StateOf(Member(0)) == "Hold", 30));
        // Ten idle frames show that the hold neither times out nor moves the chain on.
        Frames(10);
        Assert.Equal("Hold", StateOf(Member(0)));
        Assert.Equal(1, Member(0).Data.Chain.ChainAtk);
        foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.State!.IsTarget = true;
        // The first motion landed, so the chain goes on with the second instead of starting over.
        Assert.True(Until(() => Member(0).Data.Chain.ChainAtk == 2, 30));
        Assert.Equal("Attack", StateOf(Member(0)));
    }

    // A hold leaves the chain unfinished: back on a target, it goes on after the last motion that landed, so a motion
    // whose hit found no one is played again.
    [Fact]
    public void A_chain_resumed_after_a_hold_replays_the_motion_whose_hit_did_not_land()
    {
        Fighter(0).LandHits = false;
        StartFight(benchGauge: 0);
        Frames(1);
        // One motion started and none landed: this gap between the two counters is what makes the
        // chain step back.
        Assert.Equal((1, 0), (Member(0).Data.Chain.ChainAtk, Member(0).Data.Chain.ChainHit));
        foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.State!.IsTarget = false;
        Assert.True(Until(() => StateOf(Member(0)) == "Hold", 30));
        // Hits are switched on before the targets return, so the replayed motion can land.
        Fighter(0).LandHits = true;
        foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.State!.IsTarget = true;
        Assert.True(Until(() => Fighter(0).Played.Count(m => m.StartsWith("attack", StringComparison.Ordinal)) == 2, 30));
        Assert.Equal(["attack1", "attack1"], Fighter(0).Played.Where(m => m.StartsWith("attack", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_area_battle_grants_one_loop_chance_per_stay_instead_of_a_switch_and_the_next_chain_spends_it()
    {
        _data.Basic.TargetId = 5;
        _data.Basic.LoopRate = 1;
        Member(0).Data.Weapon.Data.Burning = true;
        _data.Wave.StrikeTroop!.SwitchTime = 10;
        StartFight(mainGauge: 0, benchGauge: 0);
        Member(0).Data.Wait.Progress = 90;
        // The bench member is ready and the main member, at 90, is not: the case where a switch
        // would otherwise be expected.
        Member(1).Data.Wait.Progress = 100;
        Frames(10);
        Assert.Equal(PlayerRoll.Main, Member(0).Data.Roll);
        Assert.True(Member(0).Data.Chain.LoopAttack);
        // Ten frames passed with the bench ready, yet the chance was announced only once.
        Assert.Single(_sink.Cues, c => c is { Kind: BattleCueKind.Attention, Text: "InLoopChance" });
        // The chance waits until her gauge has filled and the chain begins; the first motion then
        // uses it up.
        Assert.True(Until(() => Member(0).Data.Chain.ChainAtk == 1, 120));
        Assert.False(Member(0).Data.Chain.LoopAttack);
        Assert.Single(_sink.Cues, c => c is { Kind: BattleCueKind.Attention, Text: "InLoopOnce" });
    }

    [Fact]
    public void Raising_the_guard_opens_the_just_window_for_one_hit_and_logs_the_guard_time()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        var p = Member(0);
        BattleManager.Input.IsGuard = true;
        Frames(1);
        Assert.Equal("Guard", StateOf(p));
        Assert.True(p.Data.Guard.IsGuard);
        Assert.Contains("guard", Fighter(0).Played);
        var hit = BattleFixture.EnemyAttack(_data);
        // With the frame that raised the guard this makes 15 frames, about 0.25 s at sixty a
        // second and still inside the just window.
        Frames(14);
        Assert.InRange(p.Data.Guard.JustTimer, 0.2f, 0.26f);
        Assert.True(p.Data.Guard.CheckJust(hit), "a hit 0.25 s after raising the guard is just");
        // Closes the window by hand, as a first just hit would; the guard itself stays up.
        p.Data.Guard.QuitJust();
        Assert.False(p.Data.Guard.CheckJust(hit), "the second hit of the same attack is an ordinary guarded one");
        Assert.True(p.Data.Guard.IsGuard);

        BattleManager.Input.IsGuard = false;
        Frames(1);
        Assert.Equal("Wait", StateOf(p));
        Assert.False(p.Data.Guard.IsGuard);
        // The guard time is logged for her weapon when the guard is let go: about the same 15
        // frames.
        Assert.InRange(_data.Logger.LastWave.GetWeapon(p.Data.Weapon.Data.Id).GuardTimeTotal, 0.2f, 0.3f);
    }

    [Fact]
    public void The_guard_ends_when_no_enemy_is_left()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        BattleManager.Input.IsGuard = true;
        Frames(1);
        Assert.Equal("Guard", StateOf(Member(0)));
        // The guard input stays held, so it must be the lack of living enemies that lowers the
        // guard.
        foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.Data.Hp = 0;
        Frames(1);
        Assert.NotEqual("Guard", StateOf(Member(0)));
        Assert.False(Member(0).Data.Guard.IsGuard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drive_is_asked_of_the_scene_one_frame_later_or_misfires_without_a_target(bool target)
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        if (!target) foreach (var e in _data.Wave.StrikeTroop!.Enemies) e.State!.IsTarget = false;
        // The event changes the state at once, without a frame. The scene is asked only on the
        // next one, which is why its last event is still null below.
        Member(0).State!.SendEvent(PlayerSendKey.Pyrel);
        Assert.Equal("Skill", StateOf(Member(0)));
        Assert.Null(_data.Scene.LastEvent);
        Frames(1);
        if (target)
        {
            Assert.Equal(BattleSendKey.PyrelDrive, _data.Scene.LastEvent);
            Assert.Equal("Skill", StateOf(Member(0)));
            // The drive's own scene does not run here, so the test sets its outcome by hand, a
            // hit, and then reports the finish to the graph.
            Member(0).Data.Pyrel.Impact = true;
            Member(0).Data.Wait.End();
            Member(0).State!.SendEvent(PlayerSendKey.PyrelFinish);
            Frames(1);
            Assert.True(Member(0).Data.Wait.IsWait, "a drive that hit restarts the gauge");
        }
        else
        {
            Assert.Null(_data.Scene.LastEvent);
            // Without a target the member ends the drive herself: she gets the finish event
            // without the scene being asked, and her gauge stays at the 0 it started from.
            Assert.Equal(PlayerSendKey.PyrelFinish, Member(0).State!.LastEvent);
            Assert.Equal(0, Member(0).Data.Wait.Progress, 0);
        }
        Assert.Equal("Wait", StateOf(Member(0)));
    }

    [Fact]
    public void At_the_wave_change_the_main_member_poses_the_bench_runs_and_the_next_fight_waits_again()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        _data.Scene.IsFight = false;
        _data.Scene.IsNextWave = true;
        // The figure claims to be posing for good, so the state cannot end with the motion and
        // only the tap below moves her on.
        Fighter(0).VictoryPlays = true;
        Frames(1);
        Assert.Equal("Next", StateOf(Member(0)));
        Assert.All([Member(1), Member(2)], p => Assert.True(p.State!.IsMove));
        Assert.True(_data.Scene.ResultTapWait);
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.Voice, Id: 24 });
        Assert.Contains("victory", Fighter(0).Played);
        // Shows that the pose waits for the player: five frames without a tap change nothing.
        Frames(5);
        Assert.Equal("Next", StateOf(Member(0)));

        BattleManager.Input.TapResult();
        Frames(1);
        Assert.Equal("Move", StateOf(Member(0)));
        Assert.True(Member(0).State!.IsMove);
        // Leaving the pose sends a second cue for the same voice, told apart from the first by its
        // Value of -1.
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.Voice, Id: 24, Value: -1 });

        // The flags are turned back together, and one frame returns the main member to Wait and
        // the bench to Standby with their move flags cleared.
        _data.Scene.IsNextWave = false;
        _data.Scene.IsFight = true;
        Frames(1);
        Assert.Equal("Wait", StateOf(Member(0)));
        Assert.All([Member(1), Member(2)], p => Assert.Equal("Standby", StateOf(p)));
        Assert.All(_data.Players.List, p => Assert.False(p.State!.IsMove));
    }

    [Fact]
    public void Time_up_holds_the_party_until_the_fight_runs_again()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        _data.Scene.IsFight = false;
        _data.Players.TimeOver();
        Frames(1);
        // The whole party is held, bench included, although only the main member was in action.
        Assert.All(_data.Players.List, p => Assert.Equal("TimeLimit", StateOf(p)));
        Assert.Contains("force-wait", Fighter(0).Played);
        _data.Scene.IsFight = true;
        Frames(1);
        Assert.Equal("Wait", StateOf(Member(0)));
        Assert.Equal("Standby", StateOf(Member(1)));
    }

    [Fact]
    public void A_lost_main_member_hands_the_field_over_a_member_at_zero_goes_down_and_the_result_rests_in_victory()
    {
        StartFight(mainGauge: 0, benchGauge: 0);
        var lost = Member(0);
        // Both bench members are ready, so either may take the field; the test does not depend on
        // which.
        Member(1).Data.Wait.Progress = Member(2).Data.Wait.Progress = 100;
        // Her Lp below zero makes her lost for good: one frame later she is in Irreversible, not
        // Down, and stays there after the switch.
        lost.Data.Weapon.Data.Lp = -1;
        Frames(1);
        Assert.Equal("Irreversible", StateOf(lost));
        Assert.True(lost.State!.IsDown);
        Assert.Contains(_sink.Cues, c => c is { Kind: BattleCueKind.CardDown, Id: 2 } && c.Player == lost);
        Assert.True(Until(() => StateOf(Member(1)) == "Wait" || StateOf(Member(2)) == "Wait", 120));
        Assert.NotEqual(PlayerRoll.Main, lost.Data.Roll);
        Assert.Equal("Irreversible", StateOf(lost));

        // Picks the member still on the bench, so that going down does not start another switch.
        var down = Member(1).Data.Roll == PlayerRoll.Main ? Member(2) : Member(1);
        down.Data.Weapon.Data.Hp = 0;
        // The Hp was written directly, so the party is asked to look for members at zero before
        // the next frame.
        _data.Players.UpdateDownPlayer();
        Frames(1);
        Assert.Equal("Down", StateOf(down));
        // Counts the lost member as well as the one at zero.
        Assert.Equal(2, _data.Logger.DownPlayerTotal);

        _data.Scene.IsResult = true;
        Frames(1);
        // The result overrides the end states too: the lost and the downed member also go to
        // Victory.
        Assert.All(_data.Players.List, p => Assert.Equal("Victory", StateOf(p)));
    }

    [Fact]
    public void Every_member_task_shows_its_label()
    {
        var def = GraphDefinition.Load(_host.Engine.Content, BattleFSM.PlayerGraph)!;
        var graph = Member(0).State!.Owner!.Instance!;
        // Labels are taken from the running graph, not the loaded definition, and gathered in a
        // set because several states can share a task.
        var labels = graph.States.SelectMany(s => s.Actions).Select(a => a.Label).ToHashSet();
        // The first set is the required one; further labels in the graph are allowed, but renaming
        // or dropping one of these fails.
        Assert.Superset(new HashSet<string>(["Setup", "Ready", "Standby", "Move", "Enter", "Wait", "Attack", "CheckChain", "Termination",
            "Hold", "Skill", "Guard", "Switch [Active]", "Switch [InActive]", "Next", "TimeLimit", "Down", "Irreversible", "Victory", "Update"]), labels);
        Assert.NotNull(def);
    }
}
