/*
 * Plays whole battles on a headless host and checks what they leave behind. A typical test loads a
 * session from a named fixture, starts a BattleRunner on it with a seed, then alternates
 * BeforeFrame with a host step until the battle ends or a frame cap is reached. Results are read
 * from the static BattleManager, from the cues gathered in a sink, or from the runner itself, so
 * they must be read before BattleManager.End or the next battle. EnemyRuleTests, the second class,
 * steps no frames and calls the guard, queue, troop and trigger rules directly on objects built by
 * hand.
 */
using BattleEngine;
using Platform;
using Platform.Hosting;
using Vorel.Testing;

namespace Game.Tests.Battle;

/// <summary>Whole battles from the content fixtures, headless through the scene, member, enemy and co-op graphs.</summary>
public sealed class BattleFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the two-engines test disposes this host midway and puts a second one
    /// here; Dispose then closes whichever host is current.
    /// </summary>
    private HeadlessHost _host;

    public BattleFlowTests()
    {
        TestEngines.SetUp(this);
        Vorel.GameContent.Register();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // BattleManager.End also runs here for tests that began no battle or have already ended
        // theirs, such as the battle log test, so it has to accept being called with nothing open.
        TestEngines.TornDown(this);
        BattleManager.End();
        _host.Dispose();
    }

    /// <summary>
    /// Plays one fixture to its end and leaves the battle open in BattleManager for the caller's
    /// asserts. Reaching the cap of 18,000 frames throws nothing, so a caller that needs a finished
    /// battle must check IsEnded. Frames equals the steps taken when the battle ends by itself, but
    /// is one higher at the cap, because the failing comparison increments it too: with maxFrames
    /// 2, two steps are taken and 3 is returned.
    /// </summary>
    private (BattleRunner Runner, int Frames) Play(string name, int seed, BattleScript? script = null, int maxFrames = 60 * 60 * 5,
        IBattleSink? sink = null)
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, name);
        var runner = new BattleRunner(script);
        runner.Start(session, seed, sink);
        var frames = 0;
        while (!runner.IsEnded && frames++ < maxFrames)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        return (runner, frames);
    }

    /// <summary>
    /// Collects the distinct blink tweens of the striking troop until two have been seen, counts
    /// the frames that really blink, and then checks that tweens no enemy refers to any more come
    /// to rest.
    /// </summary>
    [Fact]
    public void An_enemy_attack_blinks_its_warning_once_and_the_next_attack_makes_a_blink_of_its_own()
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest_defeat");
        var runner = new BattleRunner();
        runner.Start(session, 3);
        // A tween is met again on every frame its enemy holds it; the set reduces those meetings
        // to one entry, so Count is the number of separate blinks.
        var blinks = new HashSet<Platform.Tweening.Tween>();
        var blinkingFrames = 0;
        // Stops as soon as a second blink appears, with 2,400 frames as the limit.
        for (var frame = 0; frame < 60 * 40 && blinks.Count < 2 && !runner.IsEnded; frame++)
        {
            runner.BeforeFrame();
            _host.Step();
            // The battle or its striking troop can be absent on a frame; such a frame is stepped
            // but not sampled.
            if (!BattleManager.HasBattle || BattleManager.Data.Wave.StrikeTroop is not { } troop) continue;
            foreach (var e in troop.Enemies)
                if (e.State is { BlinkTween: { } blink } state)
                {
                    blinks.Add(blink);
                    // An enemy can hold its tween while not blinking, so holding one is not
                    // enough: only frames with IsBlinking set count towards the duration check
                    // below.
                    if (state.IsBlinking) blinkingFrames++;
                }
        }
        Assert.True(blinks.Count >= 2, $"blinks seen: {blinks.Count}");
        // 0.4 s of warning each: some frames blink, and each blink ends rather than running on.
        Assert.InRange(blinkingFrames, 1, blinks.Count * 30);
        // A finished attack's blink does not stay among the tweens for the rest of the run.
        bool Held(Platform.Tweening.Tween b) => BattleManager.Data.Wave.StrikeTroop!.Enemies.Any(e => ReferenceEquals(e.State?.BlinkTween, b));
        // Gives the released tweens up to 120 more frames to finish. A blink still held by an
        // enemy is left out, since it may rightly be running for the current attack.
        for (var frame = 0; frame < 120 && blinks.Any(b => !Held(b) && b.IsActive); frame++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        Assert.DoesNotContain(blinks, b => !Held(b) && b.IsActive);
    }

    /// <summary>
    /// Records each cue with its scene time, groups the kill sounds by the enemy they belong to,
    /// and measures the spacing inside each group, so two enemies falling at the same moment do not
    /// disturb each other's timing.
    /// </summary>
    [Fact]
    public void A_fallen_enemy_sounds_its_kill_three_times_a_tenth_of_a_second_apart()
    {
        var sink = new TimedSink();
        var (runner, _) = Play("quest103", 3, sink: sink);
        Assert.True(runner.IsEnded);
        var falls = sink.Cues.Where(c => c.Cue.Kind == BattleCueKind.SoundEffect && c.Cue.Id == BattleEngine.EnemyTask.ActionDead.KillSound)
            .GroupBy(c => c.Cue.Enemy, c => c.At).ToList();
        // Without this check the loop below would pass on an empty list, with no fall heard at
        // all.
        Assert.NotEmpty(falls);
        foreach (var fall in falls)
        {
            var t = fall.ToList();
            Assert.NotNull(fall.Key);
            Assert.Equal(3, t.Count);
            // Both gaps are measured from the first sound, so the third has a window of its own
            // around 0.2 s and does not inherit the second one's lateness. Each window allows 0.01
            // s early and 0.04 s late.
            Assert.InRange(t[1] - t[0], 0.09f, 0.14f);
            Assert.InRange(t[2] - t[0], 0.19f, 0.24f);
        }
    }

    /// <summary>
    /// Marks every enemy of every wave as escaping before the runner starts, so no enemy is left to
    /// fall in the usual way. The battle must still count as won, with neither the kill sound nor
    /// effect 25 among its cues.
    /// </summary>
    [Fact]
    public void A_fleeing_enemy_hops_away_without_the_fall_and_the_battle_still_ends()
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest103");
        foreach (var wave in session.quest!.quest_waves!)
            foreach (var enemy in wave.enemies!) enemy.escape = true;
        var sink = new TimedSink();
        var runner = new BattleRunner();
        runner.Start(session, 3, sink);
        for (var frames = 0; !runner.IsEnded && frames < 60 * 60 * 5; frames++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        Assert.True(runner.IsEnded);
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
        Assert.DoesNotContain(sink.Cues, c => c.Cue.Kind == BattleCueKind.SoundEffect && c.Cue.Id == BattleEngine.EnemyTask.ActionDead.KillSound);
        Assert.DoesNotContain(sink.Cues, c => c.Cue is { Kind: BattleCueKind.Effect, Id: 25 });
    }

    /// <summary>
    /// The expected end of each fixture when played with seed 3 and no script. Only quest301 runs
    /// out of time; the other fixtures are won. A change to the rules or to a fixture that shifts
    /// the balance shows up here first.
    /// </summary>
    public static TheoryData<string, BattleState> Outcomes() => new()
    {
        { "quest101", BattleState.Win },
        { "quest102", BattleState.Win },
        { "quest103", BattleState.Win },
        { "quest201", BattleState.Win },
        { "quest_coop", BattleState.Win },
        { "quest301", BattleState.Timeup },
        { "quest_effects", BattleState.Win },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_fixture_plays_to_its_end(string name, BattleState expected)
    {
        var (runner, _) = Play(name, 3);
        Assert.True(runner.IsEnded);
        Assert.Equal(expected, BattleManager.Data.Scene.BattleState);
    }

    // A girl knocked down early in the second quest fights on at 0 HP: she pays one life as she falls and one more for
    // each of the quest's fuel periods (its lp_decrement_time) she burns on, on the field or the bench, until the wave's
    // end takes her down; after that nothing is taken, and the won battle's finish reports just those lives.
    [Fact]
    public void A_girl_knocked_down_in_a_won_battle_pays_a_life_at_her_fall_and_one_per_fuel_period_she_burns_on()
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest102");
        // A party of half the fixture's strength, so the first wave outlasts one period of her burning.
        foreach (var girl in session.user_deck!.user_weapons!.OfType<global::Model.UserWeapon>()) girl.attack /= 2;
        // No drives: a drive by a girl at 0 HP costs her a life of its own.
        var runner = new BattleRunner(new BattleScript(null, auto: false));
        // The seed matters: the assert on exactly two lost lives below relies on this run's first
        // wave lasting more than one fuel period but less than two after the fall.
        runner.Start(session, 3);
        Player? fallen = null;
        // Holds her lives from just before the blow, so the life that the fall itself costs is
        // counted as a loss too.
        var lives = 0;
        var burning = 0f;
        // One entry per lost life: the burning time at which it was noticed. The first entry
        // belongs to the fall and the second to the end of the first fuel period.
        var losses = new List<float>();
        for (var frames = 0; !runner.IsEnded && frames < 60 * 60 * 5; frames++)
        {
            runner.BeforeFrame();
            _host.Step();
            if (!BattleManager.HasBattle) continue;
            var data = BattleManager.Data;
            if (fallen is null)
            {
                // Waits for the first frame on which the fight runs and a main member stands, then
                // deals her 1,000,000 damage, which brings her to 0 HP.
                if (!data.Scene.IsFight || data.Players.MainPlayer is not { } main) continue;
                fallen = main;
                lives = main.Data.Weapon.Data.Lp;
                main.ApplyDamage(1_000_000, out _);
            }
            var weapon = fallen.Data.Weapon.Data;
            // The clock runs only while the fight runs, she is burning, and the life for her fall
            // is already noted, so the fall is recorded at 0 s. The loop after it adds entries
            // until the list matches the lives missing; two lives lost on one frame would give two
            // entries with the same time.
            if (data.Scene.IsFight && weapon.IsBurnup && losses.Count > 0) burning += Time.DeltaTime;
            while (lives - weapon.Lp > losses.Count) losses.Add(burning);
        }
        Assert.True(runner.IsEnded);
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
        Assert.NotNull(fallen);
        Assert.True(fallen.Data.Weapon.Data.IsDown, "the wave's end did not take her down");
        // The ranges below are multiples of this period. Pinning it to 10 s makes a changed
        // setting fail here and not as a puzzling range error.
        var fuel = BattleManager.Data.Basic.MaximumFuel;
        Assert.Equal(10f, fuel);
        // This seed's first wave outlasts one period of her burning: the case of two lives in a battle she won.
        Assert.True(losses.Count == 2, $"lives lost {losses.Count}, burning {burning} s");
        // Loss 0 must fall within 0 to 0.05 s and loss 1 within 10 to 10.05 s; the 0.05 s leaves
        // room for the frame on which the loss is noticed.
        for (var i = 0; i < losses.Count; i++) Assert.InRange(losses[i], i * fuel, i * fuel + 0.05f);
        // With two losses the total burning time must lie between 10 and 20 s: long enough for the
        // second life, too short for a third.
        Assert.InRange(burning, (losses.Count - 1) * fuel, losses.Count * fuel);
        // Builds the request for a won battle directly, to check that it reports the lives counted
        // above. Its arrays follow the order of Players.List, so her position there picks out her
        // entries.
        var request = BattleEngine.Task.Result.ResultActionTask.CreateRequestData(BattleEngine.Task.Result.ActionApi.ResultType.Win);
        var index = BattleManager.Data.Players.List.ToList().IndexOf(fallen);
        Assert.Equal(lives - losses.Count, request.weapon_lps![index]);
        Assert.Equal(0, request.weapon_hps![index]);
        // Compares the other members with her starting lives, which works only while the fixture
        // gives the whole party the same number.
        Assert.All(BattleManager.Data.Players.List.Where(p => p != fallen), p => Assert.Equal(lives, p.Data.Weapon.Data.Lp));
    }

    /// <summary>
    /// Two runs with seed 4 and the same scripted input must give identical JSON logs. The run with
    /// seed 9 must differ, which rules out a log that is constant or ignores the seed.
    /// </summary>
    [Fact]
    public void The_same_seed_and_inputs_give_the_same_battle_log()
    {
        string Log(int seed)
        {
            var (runner, _) = Play("quest102", seed, new BattleScript([new ScriptedInput(5, ScriptedInputKind.Target, 1)]));
            // The log is read while its battle is still the current one. After that the runner is
            // stopped, one frame is stepped and the battle is ended, so the next call can start
            // afresh on the same host.
            var log = BattleManager.Data.Logger.ToJsonLog();
            runner.Stop();
            _host.Step();
            BattleManager.End();
            return log;
        }
        Assert.Equal(Log(4), Log(4));
        Assert.NotEqual(Log(4), Log(9));
    }

    /// <summary>
    /// Watches the logger's combo list frame by frame and ties each slot to the wave in which it
    /// first changed. If slot 0 grew to 3 in wave 1 and to 4 in wave 2, the test would fail with
    /// both wave numbers in its message.
    /// </summary>
    [Theory]
    [InlineData("quest101")]
    [InlineData("quest103")]
    public void No_combo_slot_holds_hits_of_two_waves(string name)
    {
        // Each combo slot that gains a hit is noted with the wave it gained it in.
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, name);
        var runner = new BattleRunner();
        runner.Start(session, 3);
        var waveOf = new Dictionary<int, int>();
        // The count last seen in each slot. The list grows with the logger's, and a new slot
        // starts at 0, so a slot opened without a hit is not yet tied to a wave.
        var seen = new List<int>();
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60 * 5; frame++)
        {
            runner.BeforeFrame();
            _host.Step();
            if (!BattleManager.HasBattle) break;
            var data = BattleManager.Data;
            var combo = data.Logger.Combo;
            for (var i = 0; i < combo.Count; i++)
            {
                if (i >= seen.Count) seen.Add(0);
                if (combo[i] == seen[i]) continue;
                seen[i] = combo[i];
                var wave = data.Wave.Data.WaveCount;
                if (waveOf.TryGetValue(i, out var first)) Assert.True(first == wave, $"combo slot {i} has hits of waves {first} and {wave}");
                else waveOf[i] = wave;
            }
        }
        Assert.True(runner.IsEnded);
        // The waves that scored must be as many as the final wave count. This also keeps the test
        // from passing when the combo list never changed, since the left-out waves would make the
        // numbers differ.
        Assert.Equal(BattleManager.Data.Wave.Data.WaveCount, waveOf.Values.Distinct().Count());
    }

    /// <summary>
    /// Plays the same fixture with the same seed twice, changing only whether drives are made, so
    /// the route taken can depend on nothing else. Both routes are read from the wave data after
    /// the battle's end.
    /// </summary>
    [Fact]
    public void A_second_wave_cleared_without_a_drive_turns_to_the_secret_route_and_a_drive_keeps_the_normal_one()
    {
        var (first, _) = Play("quest103", 2, new BattleScript(auto: false));
        Assert.True(BattleManager.Data.Wave.Data.IsSecret);
        Assert.Equal(3, BattleManager.Data.Wave.Data.WaveCount);
        // The first battle has to be stopped and ended before the second starts, because both use
        // the same host and the same static BattleManager.
        first.Stop();
        _host.Step();
        BattleManager.End();
        Play("quest103", 2);
        Assert.False(BattleManager.Data.Wave.Data.IsSecret);
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
    }

    /// <summary>
    /// Sends one drive request at the earliest moment, while an enemy's graph is still in SlideIn,
    /// and checks that the battle still reaches a win. Two seeds vary the course of the battle.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_drive_started_while_the_enemies_still_slide_in_lands_and_the_battle_goes_on(int seed)
    {
        // The drive's hits wait on the enemies' trigger lists, which play only once an enemy has slid in; the slide
        // ends only while the fight runs, and the drive holds the fight: a drive that waited for those hits stalled.
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest103");
        var runner = new BattleRunner(new BattleScript(auto: true));
        runner.Start(session, seed);
        var driven = false;
        for (var frame = 0; !runner.IsEnded && frame < 60 * 60 * 3; frame++)
        {
            // Read before the frame is stepped, and without a HasBattle check, so the battle must
            // already be open when Start returns.
            var data = BattleManager.Data;
            var sliding = data.Wave.StrikeTroop?.Enemies.Exists(e => e.State?.Owner?.CurrentRootStateName == "SlideIn") == true;
            // The drive button's request, as the member's skill task makes it, the moment the troop slides in.
            if (!driven && data.Scene.IsFight && sliding)
            {
                // Adds a whole gauge's worth of points first, so the request is made with a full
                // gauge however early the slide happens. The flag then keeps the request to a
                // single one.
                data.Pyrel.AddPoint(data.Pyrel.MaxPoint, false);
                data.Scene.SendEvent(BattleSendKey.PyrelDrive);
                driven = true;
            }
            runner.BeforeFrame();
            _host.Step();
        }
        // Makes sure the case really arose; a run in which no slide was caught would otherwise
        // pass without testing anything.
        Assert.True(driven, "the drive was sent while the enemies slid in");
        // A stall shows up as reaching the frame cap. The message names the scene's state, the
        // wave and every enemy's state, which tells where the battle got stuck.
        Assert.True(runner.IsEnded, $"stalled in {runner.Scene?.CurrentRootStateName}/{runner.Scene?.CurrentDeepState?.Name} of wave {BattleManager.Data.Wave.Data.WaveCount}, enemies {string.Join(",", BattleManager.Data.Wave.StrikeTroop?.Enemies.Select(e => e.State?.Owner?.CurrentRootStateName) ?? [])}");
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
    }

    /// <summary>
    /// Leaves the first battle neither stopped nor ended, so its static flags are still set when
    /// its engine is disposed. A new engine must then read those same statics as unset and be able
    /// to play a battle of its own.
    /// </summary>
    [Fact]
    public void Two_engines_one_after_the_other_each_run_their_own_battle_and_see_none_of_the_others_flags()
    {
        var (first, _) = Play("quest301", 3);
        Assert.True(first.IsEnded);
        Assert.True(BattleEngine.Task.Scene.ActionEnd.Ended);
        Assert.Equal(BattleState.Timeup, BattleManager.Data.Scene.BattleState);

        // A new engine: the next run of the program, or the next test.
        _host.Dispose();
        // Stored in the field so that the helpers and Dispose work on the new engine.
        _host = new HeadlessHost();
        Assert.False(BattleEngine.Task.Scene.ActionEnd.Ended, "the first engine's end");
        Assert.False(BattleManager.HasBattle);
        Assert.Null(BattleEngine.UI.BattleScreen.Current);
        Assert.Null(BattleEngine.UI.BattleResult.Current);
        Assert.Null(BattleEngine.UI.ResultHandOver.LastOutcome);
        Assert.Null(BattleEngine.Task.Scene.ActionLoad.LastError);

        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest101");
        var second = new BattleRunner();
        second.Start(session, 3);
        // A single step is enough to expose a leftover end flag, which would finish the second
        // battle on its first frame.
        _host.Step();
        Assert.False(second.IsEnded || BattleEngine.Task.Scene.ActionEnd.Ended, "the second battle ended as it began");
        for (var frames = 0; !second.IsEnded && frames < 60 * 60 * 5; frames++)
        {
            second.BeforeFrame();
            _host.Step();
        }
        Assert.True(second.IsEnded, "the second battle did not end");
        Assert.Equal(BattleState.Win, BattleManager.Data.Scene.BattleState);
    }

    /// <summary>
    /// Cuts out the cues between the second wave counter and the wave cut-in that follows it, and
    /// looks for the entry effect and the gauge refresh in that stretch alone. The opening of the
    /// first wave cannot satisfy it.
    /// </summary>
    [Fact]
    public void A_new_wave_opens_with_the_entry_flash_and_refreshed_gauge_before_its_cut_ins()
    {
        var sink = new RecordingSink();
        Play("quest102", 3, sink: sink);
        var cues = sink.Cues;
        var first = cues.FindIndex(c => c is { Kind: BattleCueKind.Counter, Text: "wave" });
        // The search starts just after the first counter. If there was no first one, the result
        // stays -1 and the assert below reports it.
        var second = first < 0 ? -1 : cues.FindIndex(first + 1, c => c is { Kind: BattleCueKind.Counter, Text: "wave" });
        Assert.True(second >= 0, "the fixture reaches its second wave");
        var waveCutin = cues.FindIndex(second, c => c is { Kind: BattleCueKind.Cutin, Text: "Wave" });
        // Takes the second counter's cue and everything up to, but not including, the cut-in: with
        // the counter at 40 and the cut-in at 47, cues 40 to 46. A missing cut-in gives a negative
        // length, and GetRange throws.
        var opening = cues.GetRange(second, waveCutin - second);
        Assert.Contains(opening, c => c is { Kind: BattleCueKind.Effect, Id: 20, Player: not null });
        Assert.Contains(opening, c => c.Kind == BattleCueKind.PyrelGauge);
    }

    /// <summary>
    /// Gives the first wave a scale of 0 and the second 1.2, then notes every fighter's scale each
    /// time a wave starts. The first note must hold the default 0.7 and the second 1.2 as given.
    /// </summary>
    [Fact]
    public void The_party_takes_each_troops_fighter_scale_at_the_opening_and_at_each_wave_change()
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest102");
        var waves = session.quest!.quest_waves!;
        Assert.True(waves.Length >= 2, "the fixture has two waves");
        // 0 or less is the troop's default; any other value stands as given.
        (waves[0].player_image_scale, waves[1].player_image_scale) = (0, 1.2);
        var runner = new BattleRunner(null);
        runner.Start(session, 3);
        var scales = new List<float[]>();
        // The scales are read inside the event, so they must already be set when it is raised.
        // Calls with wave 0 are left out, which leaves one entry for each of the two waves.
        runner.WaveStarted += wave =>
        {
            if (wave > 0) scales.Add([.. BattleManager.Data.Players.List.Select(p => ((HeadlessFighter)p.Fighter).Scale)]);
        };
        for (var frames = 0; !runner.IsEnded && frames < 60 * 60 * 5; frames++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        Assert.Equal(2, scales.Count);
        Assert.All(scales[0], s => Assert.Equal(0.7f, s));
        Assert.All(scales[1], s => Assert.Equal(1.2f, s));
    }

    /// <summary>Keeps each cue with the scene clock it came at.</summary>
    private sealed class TimedSink : IBattleSink
    {
        public List<(BattleCue Cue, float At)> Cues { get; } = [];

        public void Cue(in BattleCue cue) => Cues.Add((cue, BattleManager.SceneTime));
    }

    /// <summary>
    /// Plays quest101 only as far as its opening needs: until the Pyrel cut-in is more than 6 s old
    /// on the scene clock, the battle ends, or 1,800 frames have passed. Those 6 s leave time for
    /// the boost label, which comes after the cut-in. The boost flag has to be set on the session
    /// before Start.
    /// </summary>
    private TimedSink PlayOpening(bool boost)
    {
        var (_, session) = BattleFixtures.Load(_host.Engine.Content, "quest101");
        session.boosted = boost;
        var sink = new TimedSink();
        var runner = new BattleRunner(null);
        runner.Start(session, 3, sink);
        for (var frames = 0; !runner.IsEnded && frames < 60 * 30 && !sink.Cues.Exists(c => c.Cue is { Kind: BattleCueKind.Cutin, Text: "Pyrel" } && BattleManager.SceneTime - c.At > 6); frames++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        return sink;
    }

    /// <summary>
    /// Finds each cue's place in the recorded list and compares places for order and scene times
    /// for spacing. The unboosted case must have no dark flashes and no label; the boosted one
    /// needs four flashes and then the label.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_opening_voices_the_main_member_then_plays_its_cut_ins_with_the_boost_flashes_beside_them(bool boost)
    {
        var cues = PlayOpening(boost).Cues;
        // Gives the position of the first matching cue, or -1. The chained comparison below
        // therefore fails for a missing cue as well as for a wrong order.
        int At(Func<BattleCue, bool> match) => cues.FindIndex(c => match(c.Cue));
        var voice = At(c => c is { Kind: BattleCueKind.Voice, Id: 10, Player: not null });
        var valtor = At(c => c is { Kind: BattleCueKind.Cutin, Text: "Valtor", Id: 1 });
        var pyrel = At(c => c is { Kind: BattleCueKind.Cutin, Text: "Pyrel", Id: 1 });
        Assert.True(voice >= 0 && valtor > voice && pyrel > valtor, "voice, then the Valtor cut-in, then the drive cut-in");
        Assert.True(cues[valtor].At - cues[voice].At >= 2.5f - 1e-3f, "the cut-ins wait 2.5 s after her entry");
        var dark = cues.Where(c => c.Cue is { Kind: BattleCueKind.SoundEffect, Id: (int)Vorel.Sound.SE.Dark1 }).ToList();
        var label = At(c => c is { Kind: BattleCueKind.Attention, Text: "ValtorPyrel" });
        if (!boost)
        {
            Assert.Empty(dark);
            Assert.Equal(-1, label);
            return;
        }
        Assert.Equal(4, dark.Count);
        for (var i = 1; i < 4; i++) Assert.InRange(dark[i].At - dark[i - 1].At, 1f - 0.02f, 1f + 0.02f);
        Assert.True(label > pyrel, "the boost's label waits for the drive cut-in");
        // The label follows whichever comes later, the drive cut-in or the fourth flash, by 0.8 s.
        // With the cut-in at 7.0 s and the last flash at 6.5 s, it must come between 7.78 and 7.85
        // s.
        Assert.InRange(cues[label].At - Math.Max(cues[pyrel].At, dark[3].At), 0.8f - 0.02f, 0.8f + 0.05f);
        // Looks at the label's own cue and the one before it. The label is an Attention cue, so
        // the Light3 sound has to be the cue directly before it.
        Assert.Contains(cues.Skip(label - 1).Take(2), c => c.Cue is { Kind: BattleCueKind.SoundEffect, Id: (int)Vorel.Sound.SE.Light3 });
    }

    /// <summary>
    /// Uses quest301, which runs to a time-up when left alone, so the Retire outcome can only come
    /// from the scripted input. The time scale must also be back at 1 afterwards.
    /// </summary>
    [Fact]
    public void Retire_ends_the_battle_with_the_retire_outcome_at_normal_speed()
    {
        Play("quest301", 1, new BattleScript([new ScriptedInput(6, ScriptedInputKind.Retire)]));
        Assert.Equal(BattleState.Retire, BattleManager.Data.Scene.BattleState);
        Assert.Equal(1, BattleManager.GetTimeScale());
    }

    /// <summary>
    /// Exercises the alert time on a bare SceneState. With 85.2 of 90 s gone, 4.8 s remain and
    /// round up to 5. A later 7 cannot raise the value again, and -3 stops at 0.
    /// </summary>
    [Fact]
    public void The_time_limit_counts_down_rounded_up_alerts_from_five_and_times_out_once()
    {
        var scene = new SceneState();
        scene.InitBattleTime();
        scene.SetAlertTimeMin((int)MathF.Ceiling(90 - 85.2f));
        Assert.Equal(5, scene.AlertTime);
        scene.SetAlertTimeMin(7);
        Assert.Equal(5, scene.AlertTime);
        scene.SetAlertTimeMin(-3);
        Assert.Equal(0, scene.AlertTime);
    }
}

public sealed class EnemyRuleTests
{
    /// <summary>
    /// Follows the break timer through renewals. Damage of 95 stays below the 100 points and the
    /// next 10 breaks the guard for 10 s. After 7 s, 3 remain; the renewals add 4 and then 2,
    /// giving 7 and 9. The third renewal would go past 10, so it is held there.
    /// </summary>
    [Fact]
    public void A_renewed_break_adds_its_step_capped_by_the_first_length()
    {
        var guard = new EnemyGuard(100, 50, 0.5f, 1, [10, 4, 2]);
        Assert.False(guard.BreakDamage(95));
        Assert.True(guard.BreakDamage(10));
        Assert.Equal(10, guard.BreakTimer);
        guard.TimeoutBreak(7);
        Assert.True(guard.BreakDamage(50));
        Assert.Equal(7, guard.BreakTimer, 3);
        Assert.True(guard.BreakDamage(50));
        Assert.Equal(9, guard.BreakTimer, 3);
        Assert.True(guard.BreakDamage(50));
        Assert.Equal(10, guard.BreakTimer, 3);
        guard.TimeoutBreak(10);
        Assert.False(guard.IsBreak);
    }

    /// <summary>
    /// Points count damage taken, and one drains per 0.5 s. Two steps of 0.2 s give 0.4 s and drain
    /// nothing; the third reaches 0.6 s, takes one point and carries 0.1 s over into the next
    /// interval.
    /// </summary>
    [Fact]
    public void Drain_takes_one_point_per_interval_and_keeps_the_rest_of_the_timer()
    {
        var guard = new EnemyGuard(100, 100, 0.5f, 1, [10]);
        guard.BreakDamage(3);
        guard.RecoverGuardPoint(0.2f);
        guard.RecoverGuardPoint(0.2f);
        Assert.Equal(3, guard.Point);
        guard.RecoverGuardPoint(0.2f);
        Assert.Equal(2, guard.Point);
        Assert.Equal(0.1f, guard.RecoverTimer, 3);
    }

    /// <summary>
    /// Reports carry running totals per enemy, and the member queues only the growth since the last
    /// one: 100, then 250 - 100 = 150. UpdateDamages clears what is pending between reports. A
    /// total below the known 250 leaves nothing pending.
    /// </summary>
    [Fact]
    public void Co_op_totals_100_then_250_show_100_then_150_and_a_smaller_report_queues_nothing()
    {
        var member = new FriendData(2, "b", "t", 0, []);
        member.SetEnemyDamage(7, 100);
        Assert.Equal(100, member.EnemyDamages[7]);
        member.UpdateDamages();
        member.SetEnemyDamage(7, 250);
        Assert.Equal(150, member.EnemyDamages[7]);
        member.UpdateDamages();
        member.SetEnemyDamage(7, 100);
        Assert.False(member.IsEnemyDamage);
    }

    /// <summary>
    /// After a push of 0 and an enqueue of -4, the dequeue gives neither number but -1, the answer
    /// for an empty queue. After that a forced 9 is found ahead of the 7 pushed before it.
    /// </summary>
    [Fact]
    public void The_forced_queue_is_pushed_in_front_and_an_empty_queue_answers_none()
    {
        var state = new EnemyState(new Platform.Graphs.Blackboard());
        state.NextActionPush(0, true);
        state.NextActionEnqueue(-4, false);
        Assert.Equal(-1, state.NextActoinDequeue().Number);
        state.NextActionPush(7, false);
        state.NextActionPush(9, true);
        Assert.Equal(9, state.NextActionPeek().Number);
    }

    private sealed class OrderMaker : IEnemyMaker
    {
        public List<int> Front { get; } = [];

        public void Make(Enemy enemy) => enemy.Figure = new HeadlessEnemyFigure(enemy);

        /// <summary>
        /// Packs sort order and enemy id into one number so a single list shows both: 21 is enemy 1
        /// at sort order 2, and 2 is enemy 2 at sort order 0.
        /// </summary>
        public void BringToFront(Enemy enemy) => Front.Add(enemy.Data.SortOrder * 10 + (int)(enemy.Data.WaveEnemyId % 10));
    }

    /// <summary>
    /// Enemies 1 to 3 stand first with orders 2, 0 and 2, so they are raised as enemy 2, then 1 and
    /// 3 in listed order. Enemy 4, with order 1, later comes in between them, and the whole row is
    /// raised again.
    /// </summary>
    [Fact]
    public void Made_enemies_are_drawn_by_sort_order_equal_orders_as_listed_and_a_stocked_one_joins_the_order()
    {
        BattleManager.Begin(1);
        var maker = new OrderMaker();
        BattleManager.EnemyMaker = maker;
        // Sort orders 2, 0, 2, 1 over enemies 1..4; only three stand at once.
        int[] orders = [2, 0, 2, 1];
        var troop = new EnemyTroop(new TroopData { ShowMaximum = 3 },
            [.. orders.Select((o, i) => new Enemy(new EnemyData { WaveEnemyId = i + 1, SortOrder = o, Hp = 10 }))]);
        troop.Make();
        Assert.Equal([2, 21, 23], maker.Front);
        maker.Front.Clear();
        // Enemy 1 is put out of the fight so that the limit of three standing leaves room for the
        // stocked one. It is still raised with the others, which is why 21 stays in the second
        // list.
        troop.Enemies[0].Data.Hp = 0;
        troop.Enemies[0].Data.IsTorpidity = true;
        troop.StockMake();
        Assert.Equal([2, 14, 21, 23], maker.Front);
    }

    /// <summary>
    /// Passes every call on to a headless figure except PlayLevelUp, which it only counts, so a
    /// test can see how often each enemy was asked to play it.
    /// </summary>
    private sealed class LevelUpFigure(Enemy enemy) : IEnemyFigure
    {
        private readonly HeadlessEnemyFigure _inner = new(enemy);
        public int LevelUps { get; private set; }
        public bool IsPlaying() => _inner.IsPlaying();
        public bool IsPlaying(string clip) => _inner.IsPlaying(clip);
        public void Play(string clip) => _inner.Play(clip);
        public void PlayWait() => _inner.PlayWait();
        public void PlayDead() => _inner.PlayDead();
        public void PlayLevelUp() => LevelUps++;
        public float DeadLength => _inner.DeadLength;
        public void Pause() => _inner.Pause();
        public void Resume() => _inner.Resume();
        public void Inactive() => _inner.Inactive();
        public void Destroy() => _inner.Destroy();
    }

    /// <summary>
    /// The girl's picture is cued only when it changes. HP 31 of 100 cues the stand (0) and the
    /// repeat nothing; 30 cues the damaged one (1) and 0 nothing more; back at 31 the stand
    /// returns. An enemy without a weapon id cues no picture, even at 1 HP.
    /// </summary>
    [Fact]
    public void A_weapon_girl_enemy_shows_her_damaged_picture_from_30_percent_down_and_her_stand_above()
    {
        var sink = new RecordingSink();
        BattleManager.Begin(1, sink);
        var enemy = new Enemy(new EnemyData { WeaponId = 5, Hp = 31, HpMax = 100 });
        var shown = new List<int>();
        foreach (var hp in new long[] { 31, 31, 30, 0, 31 })
        {
            enemy.Data.Hp = hp;
            enemy.Update(0);
            shown.AddRange(sink.Cues.Where(c => c.Kind == BattleCueKind.EnemyGirl && c.Enemy == enemy).Select(c => c.Id));
            sink.Cues.Clear();
        }
        Assert.Equal([0, 1, 0], shown);
        var plain = new Enemy(new EnemyData { Hp = 1, HpMax = 100 });
        plain.Update(0);
        Assert.Empty(sink.Cues);
    }

    /// <summary>
    /// Each of the last three enemies misses one condition, so only the first may play. The fourth
    /// figure is created but never attached, and its count has to stay 0.
    /// </summary>
    [Fact]
    public void The_level_up_plays_on_each_standing_enemy_with_a_graph_and_a_figure()
    {
        BattleManager.Begin(1);
        // Standing; resting; no graph; no figure.
        var enemies = Enumerable.Range(0, 4).Select(i => new Enemy(new EnemyData { WaveEnemyId = i + 1, Hp = 10, IsTorpidity = i == 1 })).ToList();
        var figures = enemies.Select(e => new LevelUpFigure(e)).ToList();
        for (var i = 0; i < 4; i++)
        {
            if (i != 2) enemies[i].State = new EnemyState(new Platform.Graphs.Blackboard());
            if (i != 3) enemies[i].Figure = figures[i];
        }
        new EnemyTroop(new TroopData { ShowMaximum = 4 }, enemies).PlayLevelup();
        Assert.Equal([1, 0, 0, 0], figures.Select(f => f.LevelUps));
    }

    /// <summary>
    /// A null kind means that the mark must produce neither voice nor sound. That covers an extra
    /// argument, one that is not a number, and an attack voice on an enemy without a girl. The
    /// attack voices map to 10 plus their digit, so mark 2 gives voice 12.
    /// </summary>
    [Theory]
    [InlineData("SM_Voice,5", 1, BattleCueKind.Voice, 5)]
    [InlineData("SM_Voice,5,1", 1, null, 0)]
    [InlineData("SM_Voice,x", 1, null, 0)]
    [InlineData("SM_SE,5,1", 0, BattleCueKind.SoundEffect, 5)]
    [InlineData("SM_AtkVo2", 1, BattleCueKind.Voice, 12)]
    [InlineData("SM_AtkVo2", 0, null, 0)]
    [InlineData("sm_atkvo3", 1, BattleCueKind.Voice, 13)]
    public void A_motion_mark_voices_the_enemys_girl_or_plays_its_sound_with_well_formed_arguments(string tag, int weaponId, BattleCueKind? kind, int id)
    {
        var sink = new RecordingSink();
        BattleManager.Begin(1, sink);
        var enemy = new Enemy(new EnemyData { WeaponId = weaponId, WeaponVoiceId = 4021 });
        // Run answers true for badly formed arguments too; only the missing cue shows that nothing
        // was played.
        Assert.True(new EnemyTrigger(tag).Run(enemy));
        // With no matching cue, DefaultIfEmpty supplies a default one, so Single passes for none
        // or one and fails for two or more.
        var cue = Assert.Single(sink.Cues.Where(c => c.Kind is BattleCueKind.Voice or BattleCueKind.SoundEffect).DefaultIfEmpty());
        if (kind is null)
        {
            Assert.Equal(default, cue);
            return;
        }
        Assert.Equal((kind.Value, id), (cue.Kind, cue.Id));
        // The voice comes from the enemy's own voice set; the sound plays it through the battle's sound mapping.
        var played = BattleEngine.UI.BattleSound.For(cue);
        Assert.Equal(kind == BattleCueKind.Voice ? 4021 : 0, played?.Asset);
    }

    /// <summary>
    /// The first enemy has no girl, so its mark plays nothing, yet a recognised mark must not be
    /// logged as unknown. Only the mark that matches no trigger leaves the message.
    /// </summary>
    [Theory]
    [InlineData("sm_atkvo1", false)]
    [InlineData("SM_Banana", true)]
    public void Motion_marks_match_without_case_and_an_unknown_one_is_logged(string tag, bool warned)
    {
        using var log = new LogCapture();
        new EnemyTrigger(tag).Run(new Enemy(new EnemyData()));
        Assert.Equal(warned, log.Entries.Any(e => e.Message.Contains($"Not Enemy Trigger ({tag})", StringComparison.Ordinal)));
    }
}
