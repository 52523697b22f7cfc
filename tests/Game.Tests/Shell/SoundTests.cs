/*
 * Asks for sounds through SoundManager, SoundController, WeaponVoice, a button or a battle retry,
 * moves time with Host, then checks callbacks, player states, the cache and which bundles were
 * opened. FakeClips stands in for the clip source: it makes silent clips and can keep a bundle
 * loading for as long as a test wants. Reading Sound puts that fake into the shared manager, and
 * Loud also turns up four volumes and moves the clock past the throttle. Tests that use only the
 * static controllers must therefore call one of these first. Loading and fading advance only when
 * Host steps, so the number of steps before an assertion matters.
 */
using System.Collections;
using AssetLoad;
using Game.Tests.Support;
using Platform;
using Platform.Audio;
using Vorel;

namespace Game.Tests.Shell;

/// <summary>The sound manager's players, throttle and cache, and the controller's music, volume and voice rules.</summary>
public class SoundTests : ShellTest
{
    /// <summary>Silent clips of a chosen length; a bundle can be held closed to catch a request while it loads.</summary>
    private sealed class FakeClips : ISoundClips
    {
        /// <summary>
        /// Seconds. A clip gets Length * 100 samples at 100 per second, so 2 gives 200 samples, and
        /// 0.5 gives 50.
        /// </summary>
        public float Length = 2f;
        /// <summary>
        /// Keys have the form type-bundle, such as "SE-4". OpenBundle looks here each time it
        /// resumes, so removing a key lets the load go on at a later step, not at once.
        /// </summary>
        public readonly HashSet<string> Held = [];
        /// <summary>
        /// One entry per bundle opening, in order and with repeats kept, so tests can tell a shared
        /// load from a second one.
        /// </summary>
        public readonly List<string> Opened = [];
        /// <summary>
        /// Keeps hold of the clips after the cache has dropped them, so that a test can still ask
        /// whether one was unloaded.
        /// </summary>
        public readonly List<AudioClip> Made = [];
        /// <summary>
        /// Matched on the audio id alone; the type and the bundle play no part.
        /// </summary>
        public readonly HashSet<int> Missing = [];

        public IEnumerator OpenBundle(AudioType type, int bundleId)
        {
            // Recorded before the wait, so a bundle that is still held already counts as opened.
            // As this is an iterator, nothing is recorded until the enumerator is first advanced.
            Opened.Add($"{type}-{bundleId}");
            while (Held.Contains($"{type}-{bundleId}")) yield return null;
        }

        public AudioClip? Load(AudioType type, int bundleId, int audioId)
        {
            if (Missing.Contains(audioId)) return null;
            var clip = AudioClip.Create($"{type}-{bundleId}-{audioId}", (int)(Length * 100), 1, 100);
            Made.Add(clip);
            return clip;
        }

        public IEnumerator LoadAsync(AudioType type, int bundleId, int audioId)
        {
            // Gives up one step first, then yields the clip as the last value. For a missing id
            // the sequence ends after this null, and that is how a failed load shows itself.
            yield return null;
            if (Load(type, bundleId, audioId) is { } clip) yield return clip;
        }

        /// <summary>
        /// Detach and Close report completion before they return, so unloading adds no steps to a
        /// test's timing.
        /// </summary>
        public void Detach(AudioType type, int bundleId, Action onDone) => onDone();
        public void Close(AudioType type, int bundleId, Action onDone) => onDone();
    }

    /// <summary>
    /// The test framework constructs the class anew for each test, so the lists start empty and
    /// Length is back at 2.
    /// </summary>
    private readonly FakeClips _clips = new();

    /// <summary>
    /// Sets the fake on each read because the manager is reached through a static Instance, while
    /// the fake belongs to one test.
    /// </summary>
    private SoundManager Sound
    {
        get
        {
            var m = SoundManager.Instance;
            m.Clips = _clips;
            return m;
        }
    }

    /// <summary>
    /// Gives a manager that will really sound. A channel at zero answers a request at once without
    /// loading anything, so tests about loading, overlap or fading need the volumes raised first.
    /// </summary>
    private SoundManager Loud()
    {
        var m = Sound;
        foreach (var key in new[] { SoundManager.BGMVolumeKey, SoundManager.SEVolumeKey, SoundManager.VoiceVolumeKey, SoundManager.DavuVolumeKey })
            m.SetVolume(1f, key);
        // A clip never started counts as started at 0 s, so the run's first tenth of a second plays nothing.
        Host.StepSeconds(0.2);
        return m;
    }

    /// <summary>
    /// Counts players that are audible now; one that is still loading or has been stopped is in the
    /// pool but not in this number.
    /// </summary>
    private int Sounding => Sound.SoundPool.Count(p => p.IsPlaying);

    [Fact]
    public void The_manager_made_on_first_use_comes_from_its_template_and_clones_its_players_from_the_player_template()
    {
        var m = Loud();
        Assert.Equal(SoundManager.ObjectName, m.GameObject.Name);
        var template = m.SoundPlayerPrefab;
        Assert.NotNull(template);
        // The two ids differ on purpose: the same effect asked twice in one frame would sound once
        // and need only one player.
        m.PlaySE(1, -1, -1, null, null);
        m.PlaySE(2, -1, -1, null, null);
        Host.Step(3);
        Assert.Equal(2, m.SoundPool.Count);
        foreach (var player in m.SoundPool)
        {
            Assert.NotSame(template, player.GameObject);
            Assert.Same(m.Transform, player.Transform.Parent);
            Assert.Equal("SoundPlayer", player.GameObject.Name);
            // The copy's source is its own, not the template's.
            Assert.Same(player.GameObject, player.Source.GameObject);
        }
        Assert.Equal(2, Sounding);
        // The template itself never plays and stays out of the pool.
        Assert.False(template!.ActiveSelf);
    }

    /// <summary>
    /// Decibels are 20 * log10(linear): 0.5 gives -6.0206 and 0.0001 gives -80. That is the floor,
    /// so 0.00005, which would be about -86, zero and negative values are stored as -80 too and
    /// read back as 0. Above 1 the value is cut to 1, so 3 gives 0 dB.
    /// </summary>
    public static TheoryData<float, float, float> VolumeCases => new()
    {
        // linear set, decibels stored, linear read back
        { 1f, 0f, 1f },
        { 0.5f, -6.0206f, 0.5f },
        { 0.00005f, -80f, 0f },
        { 0.0001f, -80f, 0f },
        { 0f, -80f, 0f },
        { -1f, -80f, 0f },
        { 3f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void Volumes_are_decibels_in_the_mixer(float value, float db, float back)
    {
        var m = Sound;
        m.SetVolume(value, SoundManager.SEVolumeKey);
        // Read from the mixer itself, so an error in the conversion to decibels can't be hidden by
        // the same error in the conversion back.
        Assert.True(m.audioMixer.GetFloat(SoundManager.SEVolumeKey, out var stored));
        Assert.Equal(db, stored, 3);
        Assert.Equal(back, m.SEVolume, 3);
    }

    /// <summary>
    /// SetdB keeps the value between -80 and 20: 30 becomes 20 and -100 becomes -80. Unlike
    /// SetVolume it allows gain, so 6 dB stays 6 and reads back as about 2 in linear terms, hence
    /// the check for more than 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f)]
    [InlineData(-100f, -80f)]
    [InlineData(6f, 6f)]
    public void System_decibels_are_kept_within_the_mixer_range(float value, float stored)
    {
        var m = Sound;
        m.SetdB(value, SoundManager.SystemBGMVolumeKey);
        m.audioMixer.GetFloat(SoundManager.SystemBGMVolumeKey, out var db);
        Assert.Equal(stored, db, 3);
        if (stored > 0) Assert.True(m.SystemBGMVolume > 1f);
    }

    /// <summary>
    /// With a 2 s clip, a time of 2.5 is cut to 2, a fraction of 1.5 is cut to the whole clip, and
    /// 0.25 gives 0.5 s. A time that is not negative wins over the fraction, so 0.5 with 0.9 starts
    /// at 0.5 s, not 1.8. Here -1 means not given, and two of them give 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2.5f, -1f, 2f)]
    [InlineData(2f, -1f, 1.5f, 2f)]
    [InlineData(2f, -1f, 0.25f, 0.5f)]
    [InlineData(2f, 0.5f, 0.9f, 0.5f)]
    [InlineData(2f, -1f, -1f, 0f)]
    public void A_clip_starts_at_its_time_else_its_fraction_else_its_beginning(float length, float time, float normalize, float start) =>
        Assert.Equal(start, SoundPlayer.StartPosition(length, time, normalize), 3);

    [Fact]
    public void A_muted_channel_answers_at_once_with_a_free_player()
    {
        var m = Sound;
        m.SEVolume = 0;
        var calls = new List<string>();
        // No step follows this call, so both callbacks must run inside PlaySE, start before
        // finish. The caller still gets a player object back and need not test for null.
        var player = m.PlaySE(77, -1, -1, _ => calls.Add("start"), _ => calls.Add("finish"));
        Assert.Equal(SoundState.Free, player.State);
        Assert.Equal(["start", "finish"], calls);
        Assert.Empty(_clips.Opened);
    }

    [Fact]
    public void Twelve_requests_of_one_effect_in_a_frame_sound_once_and_the_rest_still_get_both_callbacks()
    {
        var m = Loud();
        var finished = 0;
        // All twelve fall in the same frame. One request sounds; the other eleven finish without
        // sounding, which makes finished 11, as the one playing has a 2 s clip and is not done
        // yet. The bundle is opened once for all of them.
        for (var i = 0; i < 12; i++) m.PlaySE(77, -1, -1, null, _ => finished++);
        Host.Step(1);
        Assert.Equal(1, Sounding);
        Assert.Equal(11, finished);
        Assert.Equal(["SE-4"], _clips.Opened);
    }

    /// <summary>
    /// The requests are 0.15 s apart, wider than the throttle's tenth of a second, so only the
    /// limit on overlapping can refuse one. The last assertion comes 12 * 0.15 = 1.8 s after the
    /// first request, before its 2 s clip ends, so all eleven are still playing.
    /// </summary>
    [Fact]
    public void An_effect_asked_every_150_ms_overlaps_eleven_times_and_the_twelfth_is_refused()
    {
        var m = Loud();
        var refused = 0;
        for (var i = 0; i < 12; i++)
        {
            var started = false;
            // A refused request gets both callbacks too, so it is recognised by a finish whose
            // start saw no playing player.
            m.PlaySE(5, -1, -1, p => started = p.IsPlaying, p => { if (!started) refused++; });
            Host.StepSeconds(0.15);
        }
        Assert.Equal(11, Sounding);
        Assert.Equal(1, refused);
        // The cache entry counts the players using the clip: eleven hold it, and the refused
        // request adds nothing.
        Assert.Equal(11, m.AudioCache["SE-1-5"].counter);
    }

    /// <summary>
    /// The finish comes from Stop itself and the start only once the load is over, so the two
    /// arrive in the reverse of their usual order. Callers can't rely on start coming first.
    /// </summary>
    [Fact]
    public void A_sound_stopped_while_its_bundle_loads_finishes_at_the_stop_and_starts_silently_after_the_load()
    {
        var m = Loud();
        _clips.Held.Add("SE-4");
        var calls = new List<string>();
        var player = m.PlaySE(77, -1, -1, _ => calls.Add("start"), _ => calls.Add("finish"));
        Host.Step(2);
        Assert.Equal(SoundState.Load, player.State);
        player.Stop();
        Assert.Equal(["finish"], calls);
        _clips.Held.Clear();
        Host.Step(2);
        Assert.Equal(["finish", "start"], calls);
        Assert.Equal(0, Sounding);
        Assert.Equal(SoundState.Free, player.State);
    }

    [Fact]
    public void Stopping_with_a_fade_twice_fades_once_and_finishes_once()
    {
        var m = Loud();
        var finished = 0;
        var player = m.PlaySE(77, -1, -1, null, _ => finished++);
        Host.Step(1);
        Assert.True(player.IsPlaying);
        // The fade should end 1 s from here. The second Stop comes at 0.5 s and the check at 1.1
        // s: a fade begun again would last until 1.5 s and still be playing. The 2 s clip could
        // not have ended by itself yet.
        player.Stop(1f);
        Host.StepSeconds(0.5);
        player.Stop(1f);
        Assert.True(player.IsPlaying);
        Host.StepSeconds(0.6);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Players are reused, so a fade left running would lower and stop whatever sound the player
    /// gets next.
    /// </summary>
    [Fact]
    public void A_fade_cut_short_by_a_stop_leaves_the_next_sound_of_the_reused_player_alone()
    {
        var m = Loud();
        var first = m.PlaySE(77, -1, -1, null, null);
        Host.Step(1);
        first.Stop(1f);
        Host.StepSeconds(0.2);
        first.Stop(0f);
        Host.Step(1);
        var finished = 0;
        var next = m.PlaySE(78, -1, -1, null, _ => finished++);
        Assert.Same(first, next);
        // Long enough for the old 1 s fade to have run out, yet shorter than the 2 s clip, so a
        // stop here could only come from that old fade.
        Host.StepSeconds(1.2);
        Assert.True(next.IsPlaying);
        Assert.Equal(1f, ((SoundPlayer)next).Source.Volume);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Stopping_by_type_skips_paused_players_and_other_types()
    {
        var m = Loud();
        var a = m.PlaySE(5, -1, -1, null, null);
        var b = m.PlaySE(45, -1, -1, null, null);
        var v = m.PlayVoice(12, 3, false, -1, -1, null, null);
        Host.Step(1);
        // The paused player is of the type being stopped, and the voice is a playing one of
        // another type, so each tests one condition of the stop.
        b.Pause();
        SoundController.StopSE();
        Host.Step(1);
        Assert.Equal(SoundState.Free, a.State);
        Assert.Equal(SoundState.Pause, b.State);
        Assert.True(v.IsPlaying);
    }

    [Fact]
    public void Effect_clips_stay_five_minutes_after_their_last_use_and_music_goes_when_its_player_ends()
    {
        // At 0.5 s the effect ends by itself during the one-second wait below, which starts its
        // five minutes in the cache. The music is stopped by hand.
        _clips.Length = 0.5f;
        var m = Loud();
        m.PlaySE(5, -1, -1, null, null);
        var music = m.PlayBGM(1001, -1, -1, null, null);
        Host.Step(1);
        // Fetched before the stop because the cache entry is about to go. Single also demands that
        // the music clip was made exactly once.
        var bgmClip = _clips.Made.Single(c => c.Name == "BGM-1001-1001");
        music.Stop();
        Host.StepSeconds(1);
        Assert.False(m.AudioCache.ContainsKey("BGM-1001-1001"));
        Assert.Equal(AudioDataLoadState.Unloaded, bgmClip.LoadState);

        // Released about 0.5 s in; a sweep runs every 60 s.
        Host.Clock.Advance(298);
        Host.Step(1);
        Assert.True(m.AudioCache.ContainsKey("SE-1-5"));
        // Before this the effect had been unused for just under 300 s and had to stay. Another 60
        // s takes it past the limit and is long enough to include a sweep.
        Host.Clock.Advance(60);
        Host.Step(1);
        Assert.False(m.AudioCache.ContainsKey("SE-1-5"));
    }

    /// <summary>
    /// A failed load must not leave its bundle marked as loading. Effect 7 shares bundle SE-1 with
    /// the missing 6, so its sounding shows that later requests are not stuck behind the failure.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_load_ends_the_request_with_both_callbacks_and_the_bundle_frees()
    {
        var m = Loud();
        _clips.Missing.Add(6);
        var calls = 0;
        var player = m.PlaySE(6, -1, -1, _ => calls++, _ => calls++);
        Host.Step(1);
        Assert.Equal(2, calls);
        Assert.Equal(SoundState.Free, player.State);
        Assert.False(m.IsLoading("SE-1"));
        m.PlaySE(7, -1, -1, null, null);
        Host.Step(1);
        Assert.Equal(1, Sounding);
    }

    [Fact]
    public void Sound_effect_0_plays_nothing_and_still_reports_its_start_and_end()
    {
        var m = Sound;
        var (started, finished) = (false, false);
        m.PlaySE(0, -1, -1, _ => started = true, _ => finished = true);
        Host.Step(3);
        Assert.True(started && finished);
        Assert.Empty(_clips.Opened);
        Assert.Equal(0, Sounding);
    }

    /// <summary>
    /// Ids 5 and 7 belong to package 1, 45 to 3 and 21 to 2. Package 1 comes first through id 5 and
    /// takes in the later 7; 3 comes before 2 because 45 precedes 21 in the list.
    /// </summary>
    [Fact]
    public void Preloading_effects_goes_package_by_package_in_the_order_of_their_first_id()
    {
        // 0 is a table's "no sound": it names no clip of any package.
        Assert.Equal([(1, new[] { 5, 7 }), (3, new[] { 45 }), (2, new[] { 21 })],
            SoundManager.GroupByPackage([5, 45, 0, 7, 21]).Select(g => (g.Package, g.Ids)).ToArray());
        var m = Sound;
        var done = false;
        m.LoadSE(() => done = true, 5, 45, 0, 7, 21);
        RunUntil(() => done, "the preload");
        Assert.Equal(["SE-1", "SE-3", "SE-2"], _clips.Opened);
        Assert.Equal(["SE-1-5", "SE-1-7", "SE-2-21", "SE-3-45"], m.AudioCache.Keys.Order().ToArray());
    }

    [Fact]
    public void The_title_menus_sounds_loaded_under_the_logo_answer_the_menus_own_preloads_at_once()
    {
        var m = Sound;
        var voice = $"Voice-{GameData.TitleCallVoiceId}";
        _clips.Held.Add(voice);
        var early = 0;
        // PreloadSounds returns how many callbacks to expect, so a caller is done when its own
        // count reaches that number.
        var expected = TitleEngine.ActionMenu.PreloadSounds(null, () => early++);
        Host.Step(2);
        // The menu asks while the logo's preload of the same voice is still loading: it waits for that load, not a second one.
        var menu = 0;
        Assert.Equal(expected, TitleEngine.ActionMenu.PreloadSounds(null, () => menu++));
        Host.Step(2);
        Assert.True(menu < expected);
        _clips.Held.Remove(voice);
        RunUntil(() => early == expected && menu == expected, "both preloads");
        // Equal counts mean that no bundle was opened twice, although both preloads asked for the
        // same sounds.
        Assert.Equal(_clips.Opened.Distinct().Count(), _clips.Opened.Count);
        Assert.Equal(5, m.AudioCache.Count); // the voice, the music and the three effects
        // Once loaded, the menu's preloads call back in the step they are asked in.
        var again = 0;
        TitleEngine.ActionMenu.PreloadSounds(null, () => again++);
        Assert.Equal(expected, again);
        Assert.Equal(_clips.Opened.Distinct().Count(), _clips.Opened.Count);
    }

    [Fact]
    public void Music_asked_again_is_ignored_and_new_music_cuts_the_old_when_it_starts()
    {
        Loud();
        SoundController.PlayBGM(0);
        SoundController.PlayBGM(-5);
        // -1 stands for no music. Zero and negative ids are ignored, so they neither start nor
        // replace anything.
        Assert.Equal(-1, SoundController.PlayBgmId);

        _clips.Held.Add("BGM-1001");
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        _clips.Held.Clear();
        Host.Step(3);
        var a = SoundController.BgmSound!;
        Assert.Equal(1001, a.AudioId);
        Assert.Equal(1, Sounding);

        SoundController.PlayBGM(1001);
        Host.Step(1);
        Assert.Same(a, SoundController.BgmSound);

        _clips.Held.Add("BGM-1002");
        SoundController.PlayBGM(Vorel.Sound.BGM.MyPage);
        // The id changes with the request, while the old music plays on until the new clip has
        // loaded. PlayBgmId therefore says what was asked for, and BgmSound what is playing.
        Assert.Equal(1002, SoundController.PlayBgmId);
        Host.Step(3);
        Assert.True(a.IsPlaying);
        _clips.Held.Clear();
        Host.Step(3);
        Assert.False(a.IsPlaying);
        Assert.Equal(1002, SoundController.BgmSound!.AudioId);
        Assert.Equal(1, Sounding);

        SoundController.StopBGM(0.5f);
        // Cleared at the start of the fade, not at its end. Otherwise a request for the same music
        // would be taken for a repeat and ignored.
        Assert.Equal(-1, SoundController.PlayBgmId);
        Host.StepSeconds(0.6);
        Assert.Equal(0, Sounding);
        SoundController.PlayBGM(1002);
        Host.Step(3);
        Assert.Equal(1002, SoundController.BgmSound!.AudioId);
    }

    /// <summary>
    /// Two players of the same music exist for half a second. When the fading one ends it must not
    /// clear BgmSound, which by then refers to the newer player.
    /// </summary>
    [Fact]
    public void Music_asked_again_while_it_fades_out_starts_anew_and_the_fading_one_ending_keeps_it_held()
    {
        Loud();
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        Host.StepSeconds(1);
        var fading = SoundController.BgmSound!;
        SoundController.StopBGM(0.5f);
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        Host.Step(3);
        var again = SoundController.BgmSound!;
        Assert.NotSame(fading, again);
        Host.StepSeconds(0.6);
        Assert.False(fading.IsPlaying);
        Assert.Same(again, SoundController.BgmSound);
        Assert.True(again.IsPlaying);
        // The first player had already run for 1 s before the fade, so a continued one would be
        // past 1 here. The new one has played for little more than 0.6 s.
        Assert.InRange(((SoundPlayer)again).Source.Time, 0f, 1f);
    }

    [Fact]
    public void Music_stopped_while_it_loads_stays_silent_and_asked_again_plays()
    {
        Loud();
        _clips.Held.Add("BGM-1001");
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        Host.Step(2);
        SoundController.StopBGM();
        _clips.Held.Clear();
        Host.Step(3);
        // Arriving after the stop, it neither sounds nor is held as the music playing.
        Assert.Null(SoundController.BgmSound);
        Assert.Equal(0, Sounding);

        // StopBGM cleared the requested id, so this is not ignored as a repeat of the request that
        // was stopped.
        SoundController.PlayBGM(Vorel.Sound.BGM.Title);
        Assert.Equal(1001, SoundController.PlayBgmId);
        Host.Step(3);
        Assert.Equal(1001, SoundController.BgmSound!.AudioId);
        Assert.Equal(1, Sounding);
    }

    [Fact]
    public void Music_volume_to_zero_stops_and_saves_and_raising_it_brings_the_last_music_back()
    {
        Loud();
        SoundController.PlayBGM(1001);
        Host.Step(3);
        SoundController.SetVolumeBGM(0, true);
        Assert.Equal(0f, GameData.VolumeBGM);
        Assert.Equal(-1, SoundController.PlayBgmId);
        Host.Step(1);
        Assert.Equal(0, Sounding);
        // PlayBgmId is already -1 here, so the controller must keep the last music apart from it
        // to know that 1001 is to come back.
        SoundController.SetVolumeBGM(0.5f, true);
        Assert.Equal(0.5f, GameData.VolumeBGM);
        Host.Step(3);
        Assert.Equal(1001, SoundController.BgmSound!.AudioId);
    }

    /// <summary>
    /// A setting of 1 goes into the mixer as 0.25, which is 20 * log10(0.25) = -12.04 dB, and
    /// GetVolumeVoice undoes the quarter to read 1 again. The navigator's 10 dB would be about 3.16
    /// in linear terms, but it reads as 1.
    /// </summary>
    [Fact]
    public void Voices_sit_at_a_quarter_and_the_navigator_never_reads_above_one()
    {
        var m = Sound;
        SoundController.SetVolumeVoice(1, false);
        Assert.Equal(0.25f, m.VoiceVolume, 3);
        m.audioMixer.GetFloat(SoundManager.VoiceVolumeKey, out var db);
        Assert.Equal(-12.04f, db, 2);
        Assert.Equal(1f, SoundController.GetVolumeVoice(), 3);
        m.SetdB(10, SoundManager.DavuVolumeKey);
        Assert.Equal(1f, SoundController.GetVolumeDavuVoice());
    }

    [Theory]
    [InlineData(2016, false, true)]
    [InlineData(2001, true, false)]
    [InlineData(9000, true, false)]
    public void System_voices_of_the_navigator_and_narration_use_the_navigator_channel(int bundle, bool navigator, bool soundsWithNavigatorMuted)
    {
        var m = Loud();
        // Only the navigator channel is muted, so whether the voice sounds tells which channel its
        // bundle was given: 2016 is still heard, 2001 and 9000 are not.
        m.DavuVolume = 0;
        var player = (SoundPlayer)SoundController.PlaySystemVoice(bundle, 1);
        Host.Step(1);
        Assert.Equal(soundsWithNavigatorMuted, player.IsPlaying);
        if (player.IsPlaying)
            Assert.Same(navigator ? m.mixerGroup.davuVoice : m.mixerGroup.voice, player.Source.OutputAudioMixerGroup);
    }

    [Fact]
    public void A_new_line_of_one_character_cuts_her_previous_line_and_another_character_overlaps()
    {
        Loud();
        var calls = new List<string>();
        WeaponVoice.PlayVoice(12, 1, onStart: _ => calls.Add("a start"), onFinish: _ => calls.Add("a finish"));
        Host.Step(1);
        WeaponVoice.PlayVoice(30, 1);
        WeaponVoice.PlayVoice(12, 2, onStart: _ => calls.Add("b start"));
        Host.Step(1);
        // The old line finishes before the new one reports its start. The two players left are
        // character 30's line and the second line of 12.
        Assert.Equal(["a start", "a finish", "b start"], calls);
        Assert.Equal(2, Sounding);
    }

    [Fact]
    public void A_line_stopped_while_it_loads_leaves_her_playing_line_tracked_and_cuts_nothing()
    {
        Loud();
        var calls = new List<string>();
        var playing = WeaponVoice.PlayVoice(12, 1, onFinish: _ => calls.Add("playing finish"));
        Host.Step(1);
        // Held only after the first line has begun, so just the second line is caught while
        // loading.
        _clips.Held.Add("Voice-12");
        WeaponVoice.PlayVoice(12, 2, onStart: _ => calls.Add("stopped start"), onFinish: _ => calls.Add("stopped finish"));
        Host.Step(1);
        WeaponVoice.StopVoice(12, 2);
        _clips.Held.Clear();
        Host.Step(2);
        Assert.Equal(["stopped finish", "stopped start"], calls);
        Assert.True(playing.IsPlaying);

        // The stopped line reported its start late, and that must not have made it the tracked
        // one. If it had, this third line would not find the first to cut, and two would sound.
        var next = WeaponVoice.PlayVoice(12, 3, onStart: _ => calls.Add("next start"));
        Host.Step(3);
        Assert.Equal(["stopped finish", "stopped start", "playing finish", "next start"], calls);
        Assert.True(next.IsPlaying);
        Assert.False(playing.IsPlaying);
    }

    [Fact]
    public void Saved_volumes_go_into_the_mixer_without_being_saved_again_and_a_device_option_set_applies_at_once()
    {
        var m = Sound;
        SoundController.ApplySavedVolumes(new RecordingDeviceOptions { VolumeBGM = 0.5f, VolumeVoice = 1f, VolumeSE = 0.58f, VolumeDavu = 0f });
        Assert.Equal(0.5f, m.BGMVolume, 3);
        Assert.Equal(0.58f, m.SEVolume, 3);
        Assert.Equal(0.25f, m.VoiceVolume, 3);
        Assert.Equal(0f, m.DavuVolume);
        // The options carry 0.58 for effects, and GameData still holding 0 shows that applying
        // saved values does not store them. The setter below, called with true, does both.
        Assert.Equal(0f, GameData.VolumeSE);

        DeviceOptions.Instance.SetVolumeSE(0.3f, true);
        Assert.Equal(0.3f, m.SEVolume, 3);
        Assert.Equal(0.3f, GameData.VolumeSE);
    }

    [Fact]
    public void A_button_tap_plays_its_kind_and_a_forbidden_tap_the_forbidden_sound()
    {
        var m = Loud();
        var go = new GameObject("Button");
        var button = go.AddComponent<Global.UI.ButtonEvent>();
        button.Sound = Global.UI.ButtonSound.TapBack;
        button.Press();
        Host.Step(1);
        button.Taboo = true;
        Host.StepSeconds(0.6); // past the bounce, which would swallow the tap
        button.Press();
        Host.Step(1);
        // Both effects come from bundle 4. The second is not in the cache yet, so the bundle is
        // opened again for it.
        Assert.Equal(["SE-4", "SE-4"], _clips.Opened);
        Assert.Contains("SE-4-78", m.AudioCache.Keys);
        Assert.Contains("SE-4-73", m.AudioCache.Keys);
    }

    /// <summary>
    /// The voice id differs from the other two ids, so opening Voice-12 proves that the voice id
    /// chose the bundle.
    /// </summary>
    private sealed class Weapon : global::Model.Interfaces.IWeapon
    {
        public int BaseID => 1;
        public int TextureID => 1;
        public int VoiceID => 12;
    }

    [Fact]
    public void A_battle_retry_stops_the_voices_fades_the_music_and_plays_the_start_effect_and_the_leaders_line()
    {
        Loud();
        SoundController.PlayBGM(1001);
        var talking = SoundController.PlayVoice(30, 1);
        Host.Step(3);
        Assert.True(Executer.ChangeBattle(new Weapon()));
        // Checked before any step, so the voice must be stopped inside ChangeBattle and not by a
        // later frame.
        Assert.Equal(SoundState.Stop, talking.State);
        Assert.Equal(-1, SoundController.PlayBgmId);
        Host.Step(2);
        Assert.Contains("SE-11", _clips.Opened);
        Assert.Contains("Voice-12", _clips.Opened);
        Assert.Contains("Voice-12-9", Sound.AudioCache.Keys);
        // Executer is used through static calls, so what it runs is ended here instead of going on
        // after the test.
        Executer.ForceStopExecuting();
    }
}
