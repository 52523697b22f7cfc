/*
 * Checks the battle cut-ins by building each one in code, stepping a headless host frame by frame
 * and reading back what is shown and which clips were loaded. The constructor puts a recording
 * clip source into the shared sound manager before a test runs, so sound is judged by the names in
 * its list. Cut and Damage build a cut-in with its private fields filled by reflection and leave
 * it hidden. Run drives a cut-in's own coroutine to its end, while Watch drives the damage
 * machine, which decides by itself when a cut-in shows. Both advance one host frame per step, so
 * durations can be checked as frame counts.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using AssetLoad;
using BattleEngine;
using BattleEngine.UI;
using Game.Tests.CoreUi;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Game.Tests.Battle;

/// <summary>
/// The battle cut-ins on a headless canvas with their authored animators: the alarm loop, the time limit's alert and
/// ending, and the damage cut-ins' once-per-member machine. Sounds come from silent clips that record what was asked.
/// </summary>
public class CutinTests : WidgetTest
{
    /// <summary>Silent clips of a set length; every clip asked for is listed as "type-bundle-line".</summary>
    private sealed class Clips : ISoundClips
    {
        /// <summary>
        /// Seconds, read at each load: a test that needs a longer sound must set it before the clip
        /// is asked for.
        /// </summary>
        public float Length = 0.5f;
        public readonly List<string> Loaded = [];

        /// <summary>
        /// Ends at its first step without waiting, so opening a bundle costs a coroutine no frame.
        /// </summary>
        public IEnumerator OpenBundle(AudioType type, int bundleId)
        {
            yield break;
        }

        public AudioClip? Load(AudioType type, int bundleId, int audioId)
        {
            // Recorded at load, not at play: a clip loaded once and sounded many times appears
            // once in the list.
            Loaded.Add($"{type}-{bundleId}-{audioId}");
            // At 100 samples a second the sample count is the length in hundredths: 0.5 s gives 50
            // samples, 5 s gives 500.
            return AudioClip.Create($"{type}-{bundleId}-{audioId}", (int)(Length * 100), 1, 100);
        }

        /// <summary>
        /// Goes through Load, so both ways of asking leave the same record; the clip itself is the
        /// one value yielded.
        /// </summary>
        public IEnumerator LoadAsync(AudioType type, int bundleId, int audioId)
        {
            yield return Load(type, bundleId, audioId);
        }

        /// <summary>
        /// Detach and Close call back before they return, so nothing waiting on them is held for a
        /// frame.
        /// </summary>
        public void Detach(AudioType type, int bundleId, Action onDone) => onDone();
        public void Close(AudioType type, int bundleId, Action onDone) => onDone();
    }

    private readonly Clips _clips = new();

    public CutinTests()
    {
        // The manager is shared between tests while xUnit builds this class anew for each one, so
        // the clip source and the volumes are set again every time and no test reads another's
        // list.
        var sound = SoundManager.Instance;
        sound.Clips = _clips;
        foreach (var key in new[] { SoundManager.SEVolumeKey, SoundManager.VoiceVolumeKey, SoundManager.DavuVolumeKey }) sound.SetVolume(1f, key);
        // A clip never started counts as started at 0 s: the first tenth of a second sounds nothing.
        Host.StepSeconds(0.2);
    }

    /// <summary>
    /// Fills a non-public field the way the scene's data would. Reflection doesn't return a base
    /// class's private fields when asked on the derived type, so the walk goes up type by type and
    /// the nearest match wins. A name found nowhere throws, so a renamed field fails here and not
    /// later as an unexplained null.
    /// </summary>
    private static void Wire(object component, string field, object value)
    {
        for (var t = component.GetType(); t is not null; t = t.BaseType)
            if (t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic) is { } f)
            {
                f.SetValue(component, value);
                return;
            }
        throw new MissingFieldException(component.GetType().Name, field);
    }

    /// <summary>A cut-in object as the scene makes it: its animator on unscaled time and the children its curves move.</summary>
    private T Cut<T>(string controller, params string[] children) where T : BattleCutin, new()
    {
        var animator = Make<Animator>(typeof(T).Name, size: new Vector2(640, 1136));
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.RuntimeAnimatorController = AnimatorController.Load(Host.Engine.Content, controller);
        var rect = animator.GetComponent<RectTransform>()!;
        // The names must match the ones the controller's curves address, as the children are told
        // apart by name.
        foreach (var child in children) Make<Image>(child, rect);
        var cut = animator.GameObject.AddComponent<T>();
        Wire(cut, "_animator", animator);
        // Hidden only once it is wired: a test has to activate the cut-in itself, or leave that to
        // the damage machine.
        cut.SetActive(false);
        return cut;
    }

    /// <summary>
    /// Adds what the damage cut-ins need beyond the common parts: the girl's picture for all three,
    /// the status icon and word for the bombed one alone. Wiring those two to another type would
    /// throw in Wire if it lacks the fields.
    /// </summary>
    private T Damage<T>(string controller) where T : CutsceneDamage, new()
    {
        var cut = Cut<T>(controller, "Back", "Flash", "Mark");
        Wire(cut, "_girl", Make<RawImage>("Girl", cut.GetComponent<RectTransform>()));
        if (cut is CutsceneBombed)
        {
            Wire(cut, "_statusIcon", Make<Image>("Status", cut.GetComponent<RectTransform>()));
            Wire(cut, "_statusText", Make<Text>("StatusText", cut.GetComponent<RectTransform>()));
        }
        return cut;
    }

    /// <summary>
    /// Compares the whole name, so "SE-1-8" is not counted for "SE-1-89".
    /// </summary>
    private int Loads(string clip) => _clips.Loaded.Count(c => c == clip);

    // ---- the alarm ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_alarm_sounds_back_to_back_until_told_to_stop_and_stops_its_sound_at_once(bool finishesInsideTheCall)
    {
        var stop = false;
        var plays = 0;
        var stopped = 0;
        // Keeps the loop's finish callback so that the test decides when the sound ends; it stays
        // null when the sound finishes inside the call.
        Action<ISoundPlayer>? pending = null;
        var sound = new StubSound(() => stopped++);
        var loop = new AlertLoop(() => stop, finish =>
        {
            plays++;
            // Here finish runs before the player is returned. The loop must not take the returned
            // player as still sounding afterwards, or it would wait for an end that has already
            // been reported.
            if (finishesInsideTheCall) finish(sound);
            else pending = finish;
            return sound;
        });
        // The first step only starts the loop. With instant finishes the next two steps play once
        // each, giving 2; with a pending finish the second of them waits, giving 1.
        Assert.True(loop.Step());
        Assert.Equal(0, plays);
        loop.Step();
        loop.Step();
        // One alert at a time; the next starts on the step after the last has finished.
        Assert.Equal(finishesInsideTheCall ? 2 : 1, plays);
        Assert.Equal(finishesInsideTheCall ? null : sound, loop.Sound);
        // Reports the first sound's end by hand, so the next step may start the second play; in
        // the instant case there is nothing pending and the step simply plays a third time.
        pending?.Invoke(sound);
        loop.Step();
        Assert.Equal(finishesInsideTheCall ? 3 : 2, plays);
        stop = true;
        Assert.False(loop.Step());
        Assert.True(loop.IsOver);
        Assert.Null(loop.Sound);
        // A sound that had finished is never stopped: its player may already serve another sound.
        Assert.Equal(finishesInsideTheCall ? 0 : 1, stopped);
        // Once over, the loop stays over: another step is harmless and still answers false.
        Assert.False(loop.Step());
    }

    /// <summary>
    /// Says it is playing even after it has finished, so the loop can learn of the end only through
    /// the finish callback. Both Stop forms count alike.
    /// </summary>
    private sealed class StubSound(Action onStop) : ISoundPlayer
    {
        public bool IsPlaying => true;
        public bool IsActive => true;
        public SoundState State => SoundState.Play;
        public AudioType Type => AudioType.SE;
        public int BundleId => 0;
        public int AudioId => 0;
        public float ClipLength => 0;
        public void Pause() { }
        public void UnPause() { }
        public void Stop() => onStop();
        public void Stop(float time) => onStop();
    }

    // ---- the time limit ----

    private CutsceneTimeup Timeup() => Cut<CutsceneTimeup>("CutinTimeup", "Alert", "AlertLabel", "Band", "Flash", "Title");

    /// <summary>
    /// Runs a coroutine to its end, one host frame per yield, and returns the number of yields. The
    /// yielded values are ignored. The limit turns a routine that never ends into a failure: with
    /// 600 it throws at the 601st frame.
    /// </summary>
    private static int Run(IEnumerator routine, HeadlessHost host, int limit = 600)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            host.Step(1);
            if (++frames > limit) throw new TimeoutException("the routine never ended");
        }
        return frames;
    }

    [Fact]
    public void The_alert_asked_every_frame_starts_one_alarm_and_the_time_up_stops_it_within_a_frame_then_plays_through()
    {
        var timeup = Timeup();
        timeup.SetActive(true);
        timeup.Reset();
        Host.Step(2);
        Assert.Null(timeup.LoopAlert);
        timeup.SetAlert();
        // Kept because the cut-in drops its own reference at the time up, and the test still has
        // to see that this very loop ended.
        var alarm = timeup.LoopAlert;
        // Two seconds of frames against a half-second clip: the alarm has to repeat several times,
        // yet its clip is loaded once.
        for (var i = 0; i < 120; i++)
        {
            timeup.SetAlert();
            Host.Step(1);
        }
        Assert.Same(alarm, timeup.LoopAlert);
        Assert.True(Loads($"SE-{AudioLoader.SEPackageID(89)}-89") == 1, string.Join(", ", _clips.Loaded));
        Assert.True(timeup.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Alert"));

        // Time runs out while the battle stands still: the ending plays on unscaled time.
        Time.TimeScale = 0;
        var routine = timeup.ShowTimeup();
        // The first step and frame are taken by hand to look at the alarm right after them; the 1
        // added to Run's count below makes up for it.
        routine.MoveNext();
        Host.Step(1);
        Assert.Null(timeup.LoopAlert);
        Assert.True(alarm!.IsOver);
        var frames = 1 + Run(routine, Host);
        // The time scale is static, so it is put back before the asserts that follow can end the
        // test.
        Time.TimeScale = 1;
        var info = timeup.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(CutsceneTimeup.CutinState) && info.NormalizedTime >= 1, $"ended in the ending's {info.NormalizedTime}");
        // 1.8 s at 60 frames a second is 108 frames; the bound leaves a little room below that.
        Assert.True(frames >= 100, $"the 1.8 s ending took {frames} frames");
        Assert.Contains($"SE-{AudioLoader.SEPackageID(71)}-71", _clips.Loaded);
    }

    [Fact]
    public void Without_the_alert_the_whole_time_up_plays_and_no_alarm_sounds()
    {
        var timeup = Timeup();
        timeup.SetActive(true);
        var frames = Run(timeup.PlayTimeup(), Host);
        Assert.InRange(frames, 100, 130);
        Assert.DoesNotContain($"SE-{AudioLoader.SEPackageID(89)}-89", _clips.Loaded);
        Assert.Null(timeup.LoopAlert);
    }

    [Fact]
    public void The_guild_time_up_plays_only_once_played_and_reports_the_end_of_its_pass()
    {
        var guild = Cut<CutsceneGuildTimeup>("CutinGuildTimeup", "Band", "Flash", "Title");
        guild.SetActive(true);
        // Being active is not enough: five frames pass and nothing plays until PlayCutin is
        // called.
        Host.Step(5);
        Assert.False(guild.IsCutinPlaying);
        guild.PlayCutin();
        Host.Step(1);
        Assert.True(guild.IsCutinPlaying);
        Host.StepSeconds(1.7);
        Assert.False(guild.IsCutinPlaying);
    }

    [Theory]
    [InlineData(3, 4, "WAVE 3")]
    [InlineData(1, 2, "WAVE 1")]
    [InlineData(0, 15, "FINAL WAVE")]
    public void A_wave_cut_in_calls_its_wave_and_shows_its_words_while_the_label_picture_is_missing(int round, int line, string words)
    {
        var wave = Cut<CutsceneWave>("CutinWave", "Band", "Flash");
        var title = Make<Image>("Title", wave.GetComponent<RectTransform>());
        var fallback = Make<Text>("Text", title.RectTransform);
        Wire(wave, "_waveImage", title);
        Wire(wave, "_fallback", fallback);
        // The count is set while the cut-in is still hidden, so it is known when activation starts
        // the playing; IsPlaying is true with no frame in between.
        wave.SetWaveCount(round);
        wave.SetActive(true);
        Assert.True(wave.IsPlaying());
        Host.StepSeconds(1.2);
        Assert.False(wave.IsPlaying());
        Assert.Equal($"Voice-9000-{line}", Assert.Single(_clips.Loaded, c => c.StartsWith("Voice-", StringComparison.Ordinal)));
        Assert.Equal(words, fallback.Value);
        Assert.True(fallback.GameObject.ActiveSelf);
        // Only the picture component is off. Its object stays active, which matters because the
        // words are its child and would vanish with it.
        Assert.False(title.Enabled);
    }

    // ---- the damage cut-ins ----

    private (CutScene Layer, CutsceneBombed Bombed, CutsceneBurnup Burnup, CutsceneDeath Death) Layer()
    {
        var layer = Make<CutScene>("Cutin", size: new Vector2(640, 1136));
        var bombed = Damage<CutsceneBombed>("CutinBombed");
        var burnup = Damage<CutsceneBurnup>("CutinBurnup");
        var death = Damage<CutsceneDeath>("CutinDeath");
        Wire(layer, "_cutsceneBombed", bombed);
        Wire(layer, "_cutsceneBurnup", burnup);
        Wire(layer, "_cutsceneDeath", death);
        return (layer, bombed, burnup, death);
    }

    /// <summary>
    /// With a maximum of 1000, HP reads as tenths of a percent: 450 is 45 %. The voice id turns up
    /// as the bundle in the recorded names, as in "Voice-77-20".
    /// </summary>
    private static WeaponData Weapon(bool instantDeath = false) =>
        new() { HpMax = 1000, Hp = 1000, LpMax = 3, Lp = 3, TextureId = 1001, VoiceId = 77, InstantDeath = instantDeath };

    /// <summary>Steps the machine each frame for a while and lists the damage cut-ins seen showing, in order.</summary>
    private List<string> Watch(DamageCutins machine, WeaponData weapon, CutScene layer, float seconds, bool fighting = true)
    {
        var seen = new List<string>();
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            // The machine steps before the frame, so a cut-in it starts is seen in the same pass.
            // A name is added only when it differs from the last one listed, so a cut-in on screen
            // for many frames gives one entry.
            machine.Step(weapon, layer, fighting);
            Host.Step(1);
            foreach (var cut in new CutsceneDamage[] { layer.Bombed, layer.Burnup, layer.Death })
                if (cut.IsActive && (seen.Count == 0 || seen[^1] != cut.GetType().Name)) seen.Add(cut.GetType().Name);
        }
        return seen;
    }

    [Fact]
    public void A_member_sees_the_bombed_cut_in_once_at_her_first_fall_to_warning_and_the_burn_up_once_at_0_HP_then_none()
    {
        var (layer, bombed, burnup, _) = Layer();
        var weapon = Weapon();
        var machine = new DamageCutins(true);
        // A short spell at full HP first, so that the machine has a value to see the fall from.
        Assert.Empty(Watch(machine, weapon, layer, 0.2f));
        weapon.Hp = 450;
        Assert.Equal(["CutsceneBombed"], Watch(machine, weapon, layer, 3f));
        Assert.False(bombed.IsActive);
        // The warning grade's mark; its word stands in while the status pictures are missing.
        Assert.Equal("小破", bombed.Transform.Find("StatusText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Contains("Voice-77-20", _clips.Loaded);
        // The danger grade comes later: no second bombed cut-in for her.
        weapon.Hp = 200;
        Assert.Empty(Watch(machine, weapon, layer, 1f));
        // A heal above the kept HP is only followed.
        weapon.Hp = 900;
        Assert.Empty(Watch(machine, weapon, layer, 0.5f));
        weapon.Hp = 0;
        Assert.Equal(["CutsceneBurnup"], Watch(machine, weapon, layer, 4f));
        Assert.False(burnup.IsActive);
        Assert.Contains("Voice-77-21", _clips.Loaded);
        Assert.Contains($"SE-{AudioLoader.SEPackageID(89)}-89", _clips.Loaded);
        // The burn-up sounds the same alarm clip as the time limit's alert, and its loop must be
        // gone once the cut-in has hidden.
        Assert.Null(burnup.LoopAlert);
        Assert.Equal(DamageCutins.BombedState.End, machine.State);
    }

    [Fact]
    public void An_instant_death_shows_the_death_cut_in_and_the_option_off_shows_nothing()
    {
        var (layer, _, _, death) = Layer();
        var doomed = Weapon(instantDeath: true);
        var machine = new DamageCutins(true);
        Watch(machine, doomed, layer, 0.1f);
        // Her HP is low but not 0, and the list holds the death cut-in alone: for an instant death
        // it replaces the bombed one.
        doomed.Hp = 100;
        Assert.Equal(["CutsceneDeath"], Watch(machine, doomed, layer, 4f));
        Assert.False(death.IsActive);

        var quiet = Weapon();
        var off = new DamageCutins(false);
        quiet.Hp = 0;
        Assert.Empty(Watch(off, quiet, layer, 1f));
    }

    [Fact]
    public void A_damage_cut_in_waits_for_the_fight_and_the_fight_stopping_hides_it_and_its_voice_at_once()
    {
        var (layer, bombed, _, _) = Layer();
        // Longer than the cut-in's own animation, so the voice is what keeps it on screen at 1.8
        // s.
        _clips.Length = 5f;
        var weapon = Weapon();
        var machine = new DamageCutins(true);
        Watch(machine, weapon, layer, 0.1f);
        weapon.Hp = 300;
        // The fall happens while there is no fight: nothing shows, but it isn't lost, as the next
        // Watch brings the cut-in up.
        Assert.Empty(Watch(machine, weapon, layer, 0.5f, fighting: false));
        Watch(machine, weapon, layer, 1.8f);
        Assert.True(bombed.IsActive, "waiting for her five-second voice");
        // Taken before the stop, since the cut-in clears its own reference and the player has to
        // be asked afterwards.
        var voice = bombed.Sound;
        Assert.NotNull(voice);
        Watch(machine, weapon, layer, 0.1f, fighting: false);
        Assert.False(bombed.IsActive);
        Assert.Null(bombed.Sound);
        Assert.False(voice!.IsPlaying);
    }

    [Fact]
    public void A_band_stays_its_plain_colour_until_its_picture_comes_and_again_once_the_picture_is_gone()
    {
        var cut = EngineObject.Instantiate(Host.Engine.Content.LoadPrefab("PyrelDriveCutin")!, Canvas);
        // Inactive children are searched too, and Single fails the test if no band, or more than
        // one, carries that picture name.
        var band = cut.GetComponentsInChildren<CutinPicture>(true).Single(p => p.SpriteName == CutinArt.Band("drive"));
        var image = band.GameObject.GetComponent<Image>()!;
        var plain = image.Color;
        band.Apply(_ => null);
        Assert.True(image.Enabled);
        Assert.Equal(plain, image.Color);
        var picture = new Sprite(new Texture2D(8, 170), new Rect(0, 0, 8, 170), new Vector2(0.5f, 0.5f));
        // Imitates an animation halfway through a fade: from here on Apply may change the red,
        // green and blue but must leave the 0.5 alpha.
        image.Color = new Color(plain.R, plain.G, plain.B, 0.5f);
        band.Apply(_ => picture);
        Assert.Same(picture, image.Sprite);
        // Stretched over the band, not at the picture's size, and untinted under the animation's alpha.
        Assert.Equal(new Vector2(640, 170), ((RectTransform)image.Transform).SizeDelta);
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);
        // Losing the picture brings back the plain colour noted at the start, not the white that
        // the picture was drawn with.
        band.Apply(_ => null);
        Assert.Null(image.Sprite);
        Assert.Equal(new Color(plain.R, plain.G, plain.B, 0.5f), image.Color);
    }
}
