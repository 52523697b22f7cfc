/*
 * Checks the audio layer from gain arithmetic up to scene loading: decibel conversion and mixer
 * groups, sources played on the engine's frame clock, WAV and Ogg Vorbis decoding, and clips
 * damaged on purpose. Playback tests advance time only through Host.Step, sixty steps to a second,
 * so positions and finish frames can be worked out exactly. The Wav builder and the Fixture lookup
 * in AudioClipDecodingTests supply bytes to the content and fuzz tests as well. Where a log
 * message is asserted, the LogCapture is opened before the call that should write it.
 */
using System.Buffers.Binary;
using CsCheck;
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class DecibelAndMixerTests
{
    /// <summary>
    /// Gain is 10^(db/20), with the input held between -80 and 20. The floor is silence and not
    /// merely quiet: the formula gives 0.0001 at -80, which four decimals would still tell from 0.
    /// At the other end 35 is held to 20, hence 10.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(20f, 10f)]
    [InlineData(35f, 10f)]
    public void Decibels_map_to_linear_gain(float db, float linear) =>
        Assert.Equal(linear, Decibels.ToLinear(db), 4);

    /// <summary>
    /// Zero and negative volumes have no logarithm and give the -80 floor. 0.00005 would be about
    /// -86 dB, so it lands there too, and 100 would be 40 dB but is held to 20.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00005f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(100f, 20f)]
    public void Linear_volumes_map_to_decibels_within_the_range(float linear, float db) =>
        Assert.Equal(db, Decibels.FromLinear(linear), 3);

    /// <summary>
    /// Each call parses a fresh mixer, so a test can change parameters without touching another's.
    /// Parents are listed before their children, which the parser requires. BGM names no parameter
    /// and so passes on its ancestors' gain: 1 × 0.5.
    /// </summary>
    private static AudioMixer Authored() => AudioMixer.FromJson("""
        {
          "name": "Main",
          "parameters": { "User_BGM_Volume": 0, "System_BGM_Volume": -6.0206 },
          "groups": [
            { "name": "BGM Volume", "volume": "User_BGM_Volume" },
            { "name": "System BGM Volume", "parent": "BGM Volume", "volume": "System_BGM_Volume" },
            { "name": "BGM", "parent": "System BGM Volume" }
          ]
        }
        """);

    [Fact]
    public void Exposed_parameters_clamp_and_groups_multiply_down_the_chain()
    {
        var mixer = Authored();
        var bgm = mixer.FindGroup("BGM")!;
        Assert.Equal("Master/BGM Volume/System BGM Volume/BGM", bgm.ToString());
        Assert.Equal(0.5f, bgm.Gain, 4);

        // 30 is accepted but stored as 20 dB, a gain of 10; times the 0.5 of the system group that
        // gives 5 for BGM.
        Assert.True(mixer.SetFloat("User_BGM_Volume", 30f));
        Assert.True(mixer.GetFloat("User_BGM_Volume", out var db));
        Assert.Equal(20f, db);
        Assert.Equal(5f, bgm.Gain, 3);

        // Clamping to -80 silences this group and its child exactly, while the parent keeps its
        // gain of 10: gain flows down the chain only.
        Assert.True(mixer.SetFloat("System_BGM_Volume", -500f));
        Assert.True(mixer.GetFloat("System_BGM_Volume", out db));
        Assert.Equal(-80f, db);
        Assert.Equal(0f, bgm.Gain);
        Assert.Equal(10f, mixer.FindGroup("BGM Volume")!.Gain, 3);

        // Clearing brings back the authored -6.0206 rather than 0 dB, so BGM returns to 10 × 0.5 =
        // 5. The user parameter keeps the value set above.
        Assert.True(mixer.ClearFloat("System_BGM_Volume"));
        Assert.Equal(5f, bgm.Gain, 3);
        // The search text is not a full path from Master. It occurs in just one group's path, at
        // the tail of "System BGM Volume/BGM".
        Assert.Equal([bgm], mixer.FindMatchingGroups("BGM Volume/BGM"));
    }

    [Fact]
    public void Unknown_parameters_and_bad_group_order_are_reported()
    {
        using var log = new LogCapture();
        Assert.False(Authored().SetFloat("Nope", 0));
        Assert.True(log.Contains(LogLevel.Warning, "no exposed parameter 'Nope'"));
        // A names B as its parent before B has been declared. A forward reference is a format
        // error even though B exists further on.
        Assert.Throws<FormatException>(() => AudioMixer.FromJson("""{"groups":[{"name":"A","parent":"B"},{"name":"B"}]}"""));
    }
}

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// 1000 samples at 1000 Hz last one second, which is 60 steps of the host.
    /// </summary>
    private static AudioClip OneSecond() => AudioClip.Create("beep", 1000, 1, 1000);

    /// <summary>
    /// Builds a source with its finish handler attached before anything plays. Each event carries
    /// the frame number, so a test can check when the finish came as well as how often.
    /// </summary>
    private (AudioSource Source, List<string> Events) Source(AudioClip clip)
    {
        var source = new GameObject("Player").AddComponent<AudioSource>();
        source.Clip = clip;
        var events = new List<string>();
        source.Finished += _ => events.Add($"finished@{Time.FrameCount}");
        return (source, events);
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_the_engine_clock_then_finishes_once()
    {
        var (source, events) = Source(OneSecond());
        source.Play();
        Assert.True(source.IsPlaying);
        // The cast relies on the test host running with the silent backend, whose voice count
        // shows whether the source gave its voice back.
        var backend = (SilentAudioBackend)AudioSystem.Current.Backend;

        // 59 frames are 0.983 s, just inside the clip; the next step reaches 1 s and must end it
        // on that very frame.
        Host.Step(59);
        Assert.True(source.IsPlaying);
        Assert.Equal(59 / 60f, source.Time, 3);
        Assert.Equal(1, backend.ActiveVoices);

        Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(["finished@60"], events);
        Assert.Equal(0, backend.ActiveVoices);

        // Another second passes to show that the finish is not raised again.
        Host.Step(60);
        Assert.Single(events);
    }

    [Fact]
    public void Pause_holds_the_position_and_a_start_time_shortens_the_play()
    {
        var (source, events) = Source(OneSecond());
        // Starting at 0.5 s and playing 15 frames (0.25 s) puts the pause at 0.75 s.
        source.Time = 0.5f;
        source.Play();
        Host.Step(15);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Two seconds go by, longer than the whole clip, so a position that crept on during the
        // pause would show up here.
        Host.Step(120);
        Assert.Equal(0.75f, source.Time, 3);
        Assert.Empty(events);

        source.UnPause();
        // From 0.75 s, 14 frames reach 0.983 s and the fifteenth reaches the end, so resuming
        // neither loses nor repeats a frame.
        Host.Step(14);
        Assert.True(source.IsPlaying);
        Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Single(events);
    }

    [Fact]
    public void Looping_wraps_and_stop_ends_without_a_finish()
    {
        var (source, events) = Source(OneSecond());
        source.Loop = true;
        source.Play();
        // 90 frames are 1.5 s, which wraps once to 0.5 s. Neither the wrap nor the later Stop may
        // raise Finished, as the empty list at the end shows.
        Host.Step(90);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Host.Step(60);
        Assert.Empty(events);
    }

    [Fact]
    public void Start_times_are_kept_within_the_clip_and_unloading_stops_the_source()
    {
        var clip = AudioClip.Create("voice", 2000, 1, 1000);
        var (source, events) = Source(clip);
        // A start past the end is held to the clip's length of 2 s.
        source.Time = 2.5f;
        Assert.Equal(2f, source.Time);

        // Rewinding leaves the full two seconds to play, so when the source is found stopped after
        // eleven frames, the unload is the cause and not the clip's end.
        source.Time = 0;
        source.Play();
        Host.Step(10);
        clip.UnloadAudioData();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
        // The length outlives the sample data, so code that reads it after an unload still gets 2
        // s.
        Assert.Equal(2f, clip.Length);
        Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(events);

        using var log = new LogCapture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "not loaded"));
    }

    [Fact]
    public void Gain_follows_volume_group_and_mute()
    {
        var mixer = new AudioMixer("m");
        var se = mixer.AddGroup("SE", volumeParameter: "User_SE_Volume");
        mixer.SetFloat("User_SE_Volume", -6.0206f);
        var recorder = new RecordingBackend();
        // The backend is replaced before Play, so that the voice is started on the recorder and
        // its gain can be read.
        AudioSystem.Current.Backend = recorder;
        var (source, _) = Source(OneSecond());
        source.OutputAudioMixerGroup = se;
        source.Volume = 0.5f;
        source.Play();
        Host.Step();
        // Volume 0.5 times the group's gain of 0.5 (-6.0206 dB) gives 0.25.
        Assert.Equal(0.25f, recorder.LastGain, 3);
        // Mute reaches the voice on the next step and overrides both factors with exact zero.
        source.Mute = true;
        Host.Step();
        Assert.Equal(0f, recorder.LastGain);
    }

    [Fact]
    public void A_throwing_finish_handler_is_logged_and_the_frame_goes_on()
    {
        var (source, _) = Source(OneSecond());
        source.Finished += _ => throw new InvalidOperationException("boom");
        source.Play();
        using var log = new LogCapture();
        // The clip ends on step 60, where the handler throws, and one more step follows. An
        // exception that escaped the frame would fail the test at this call.
        Host.Step(61);
        Assert.True(log.Contains(LogLevel.Exception, "boom"));
    }

    /// <summary>
    /// Keeps the newest gain it was given, whether at the start of a voice or through a later
    /// change. There is one value for all voices, so a test should play a single source. The
    /// initial -1 is not a possible gain and shows that nothing was ever started.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public float LastGain { get; private set; } = -1;

        public IAudioVoice Start(AudioClip clip, double startSeconds, bool loop, float gain)
        {
            LastGain = gain;
            return new Voice(this);
        }

        public void Update() { }
        public void Dispose() { }

        private sealed class Voice(RecordingBackend owner) : IAudioVoice
        {
            public float Gain { set => owner.LastGain = value; }
            public bool Loop { set { } }
            public void Pause() { }
            public void Resume() { }
            public void Seek(double seconds) { }
            public void Stop() { }
        }
    }
}

public sealed class AudioClipDecodingTests
{
    /// <summary>A WAV file: format tag, channels, rate, bits and the raw data bytes.</summary>
    internal static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, int? declaredDataSize = null)
    {
        // Chunks are written by hand so that tests can break single fields. With declaredDataSize
        // set, the data header claims a size other than that of the bytes that follow.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // a chunk the reader must skip
        // The size is odd on purpose: RIFF pads chunks to an even length, so four bytes follow a
        // declared three. A reader that forgets the pad byte would look for the format chunk one
        // byte early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16-bit stereo at 44100 Hz gives 176400 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(declaredDataSize ?? data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 255 becomes 127/128 and 0 becomes -1. Wider
    /// integers are signed and little-endian: the bytes 00 40 are 16384, and 16384/32768 is 0.5.
    /// Format tag 3 holds floats, which pass through unchanged.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Formats => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, [128, 255, 0]), 1, [0f, 127 / 128f, -1f] },
        { "16-bit stereo", Wav(1, 2, 44100, 16, [0x00, 0x40, 0x00, 0xC0]), 2, [0.5f, -0.5f] },
        { "24-bit", Wav(1, 1, 48000, 24, [0x00, 0x00, 0xC0]), 1, [-0.5f] },
        { "32-bit float", Wav(3, 1, 48000, 32, BitConverter.GetBytes(0.25f)), 1, [0.25f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_decode_to_floats(string name, byte[] file, int channels, float[] expected)
    {
        var clip = AudioClip.FromBytes(name, file)!;
        Assert.Equal(channels, clip.Channels);
        // Samples counts frames, not single values: the stereo case has two floats but one sample.
        Assert.Equal(expected.Length / channels, clip.Samples);
        Assert.Equal(expected, clip.Data.ToArray());
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
    }

    [Fact]
    public void Clip_length_comes_from_frames_and_rate()
    {
        var clip = AudioClip.FromBytes("two seconds", Wav(1, 2, 1000, 16, new byte[2000 * 4]))!;
        Assert.Equal(2f, clip.Length);
        Assert.Equal(1000, clip.Frequency);
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_length()
    {
        var clip = AudioClip.FromBytes("tone", File.ReadAllBytes(Fixture("tone.ogg")))!;
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1.5f, clip.Length, 2);
        Assert.Contains(clip.Data.ToArray(), s => MathF.Abs(s) > 0.1f);
    }

    [Fact]
    public void Ogg_vorbis_decodes_into_one_array_of_its_length()
    {
        var bytes = File.ReadAllBytes(Fixture("tone.ogg"));
        // A first decode takes one-time allocations out of the measurement that follows.
        AudioClip.FromBytes("warm", bytes);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clip = AudioClip.FromBytes("tone", bytes)!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The tone is about 1.5 s at 22050 Hz, near 132 KB of floats. The upper limit below is
        // then about 1,051 KB, under what the growing list cost.
        var held = clip.Samples * clip.Channels * sizeof(float);
        // The reader's own tables and buffers (about 730 KB whatever the length) aside, the samples are allocated once:
        // a list grown by doubling and copied out came to 1,389 KB here.
        Assert.InRange(allocated, held, held * 2 + 768 * 1024);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated ogg")]
    [InlineData("wav without data")]
    [InlineData("wav with odd format")]
    public void Bad_clip_bytes_give_null_and_a_logged_reason(string kind)
    {
        // Dropping the last eight bytes of an empty WAV removes the data chunk's tag and size, so
        // no data chunk is left at all. The last case has a bit depth of 12 with three channels.
        var bytes = kind switch
        {
            "text" => "hello"u8.ToArray(),
            "truncated ogg" => File.ReadAllBytes(Fixture("tone.ogg"))[..200],
            "wav without data" => Wav(1, 1, 8000, 16, [])[..^8],
            _ => Wav(1, 3, 8000, 12, [1, 2, 3]),
        };
        using var log = new LogCapture();
        Assert.Null(AudioClip.FromBytes(kind, bytes));
        Assert.True(log.Contains(LogLevel.Error, $"Audio clip '{kind}' could not be loaded"));
    }

    [Fact]
    public void A_wav_shorter_than_its_header_keeps_the_whole_frames()
    {
        using var log = new LogCapture();
        // Ten bytes at four per frame hold two whole frames; the two bytes left over are dropped
        // and the rest of the declared 4000 is only warned about.
        var clip = AudioClip.FromBytes("short", Wav(1, 2, 8000, 16, new byte[10], declaredDataSize: 4000))!;
        Assert.Equal(2, clip.Samples);
        Assert.True(log.Contains(LogLevel.Warning, "shorter than its header"));
    }

    [Fact]
    public void Random_damage_to_clip_files_never_throws()
    {
        var wav = Wav(1, 2, 8000, 16, new byte[400]);
        var ogg = File.ReadAllBytes(Fixture("tone.ogg"));
        using var quiet = new LogCapture();
        // The mask is never 0, so each byte it touches really changes. The seeds are cloned per
        // run, or damage would pile up from one case to the next.
        Gen.Select(Gen.Bool, Gen.Int[0, 1 << 20], Gen.Int[1, 40], Gen.Byte[1, 255]).Sample(t =>
        {
            var (useOgg, at, count, mask) = t;
            var bytes = (byte[])(useOgg ? ogg : wav).Clone();
            var start = at % bytes.Length;
            for (var i = start; i < Math.Min(bytes.Length, start + count); i++) bytes[i] ^= mask;
            AudioClip.TryDecode("fuzz", bytes, out _, out _);
            // The cut ends where the damage begins, so this second decode sees an intact file that
            // merely stops early, down to no bytes at all.
            AudioClip.TryDecode("fuzz", bytes[..start], out _, out _);
        }, iter: 120, threads: 1);
    }

    internal static string Fixture(string name)
    {
        // Climbs from the build output folder until the source tree appears above it, so fixtures
        // need no copying to the output. Reaching the drive's root without a match throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Platform.Tests", "Audio", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(name);
    }
}

public sealed class AudioContentTests : EngineTest
{
    [Fact]
    public void Scenes_set_clips_and_mixer_groups_by_content_path()
    {
        // Registration comes before the scene load, because the scene's clip and mixer references
        // are resolved through this content loader.
        AudioContent.Register(Host.Engine.Content);
        // 1000 bytes of 16-bit mono are 500 samples, half a second at 1000 Hz, which the 30 steps
        // below play to the end.
        File.WriteAllBytes(Host.Engine.Content.Resolve("beep.wav"), AudioClipDecodingTests.Wav(1, 1, 1000, 16, new byte[1000]));
        WriteContent("Main.mixer.json", """{"parameters":{"User_SE_Volume":-6.0206},"groups":[{"name":"SE","volume":"User_SE_Volume"}]}""");
        WriteContent("scenes/Sound.json", """
            { "objects": [ { "name": "SoundPlayer", "components": [ { "type": "AudioSource",
                "clip": { "$asset": "beep.wav" }, "outputAudioMixerGroup": { "$asset": "Main.mixer.json#SE" }, "volume": 0.5 } ] } ] }
            """);
        SceneManager.LoadScene("Sound");
        Host.Step();

        var source = GameObject.Find("SoundPlayer")!.GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, source.Clip!.Length);
        Assert.Equal(0.5f, source.OutputAudioMixerGroup!.Gain, 3);
        // The part after # picks a group inside the mixer file. Its mixer must be the same
        // instance that the plain path loads, or a volume set through one would not be heard by
        // sources routed through the other.
        Assert.Same(Host.Engine.Content.Load<AudioMixer>("Main.mixer.json"), source.OutputAudioMixerGroup.Mixer);
        source.Play();
        Host.Step(30);
        Assert.False(source.IsPlaying);

        using var log = new LogCapture();
        Assert.Null(Host.Engine.Content.Load<AudioMixerGroup>("Main.mixer.json#Nope"));
        Assert.True(log.Contains(LogLevel.Error, "no group 'Nope'"));
    }
}

public sealed class AudioClipFuzzTests
{
    /// <summary>The harness's long runs reach the clip decoders too, with a watchdog and a budget: a clip holds at most what its bytes can say.</summary>
    [Fact]
    public void Mutated_clips_are_decoded_or_refused_with_a_reason()
    {
        byte[][] seeds = [AudioClipDecodingTests.Wav(1, 2, 8000, 16, new byte[400]), AudioClipDecodingTests.Wav(3, 1, 8000, 32, new byte[64]), File.ReadAllBytes(AudioClipDecodingTests.Fixture("tone.ogg"))];
        using var quiet = new LogCapture();
        // Every other input has its Ogg pages' checksums made right again, so the edits reach the Vorbis reader.
        var flip = false;
        // Refusing an input is fine as long as an error text comes with it. The allocation budget
        // grows with the input: 32 MiB plus 256 bytes for each byte of it.
        Vorel.Testing.Fuzz.Run("audio clips", seeds, Vorel.Testing.Fuzz.Inputs(1500), input =>
        {
            if (!AudioClip.TryDecode("fuzz", input, out _, out var error) && string.IsNullOrEmpty(error))
                throw new InvalidOperationException("refused without a reason");
        }, input => 32L * 1024 * 1024 + 256L * input.Length, input => (flip = !flip) ? Rechecksummed(input) : input);
    }

    /// <summary>
    /// Long runs' inputs: a second page's header garbled, which the Vorbis reader never came back from; a setup whose
    /// codebook lists more lengths than entries, for which it allocated 64 MiB before it failed; an audio packet whose
    /// floor it decoded into a null reference; a comment length past the header, for which it allocated 8 GiB; a last page's position far beyond its packets, which it
    /// read towards for ever.
    /// </summary>
    [Theory]
    [InlineData("damaged-page.ogg", "page 1")]
    [InlineData("damaged-codebook.ogg", "codebook 28 lists more lengths")]
    [InlineData("damaged-floor.ogg", "the Ogg Vorbis data is damaged")]
    [InlineData("damaged-comments.ogg", "runs past the header")]
    [InlineData("damaged-position.ogg", "is beyond its")]
    public async Task A_damaged_ogg_is_refused_before_the_reader_loops_or_allocates_for_it(string file, string reason)
    {
        var (ok, _, error, allocated) = await Decoded(file);
        Assert.False(ok);
        // The reason is matched as well as the refusal, so a file turned down by a different check
        // fails here and shows the actual error.
        Assert.True(error.Contains(reason, StringComparison.Ordinal), error);
        Assert.True(allocated < 4 * 1024 * 1024, $"{allocated:N0} bytes allocated");
    }

    /// <summary>A long run's input whose last position falls 2,000 samples short of them: the reader trimmed towards it for ever.</summary>
    [Fact]
    public async Task An_ogg_whose_last_position_falls_short_of_its_samples_is_cut_at_that_position()
    {
        var (ok, clip, error, _) = await Decoded("short-position.ogg");
        Assert.True(ok, error);
        Assert.Equal(31066, clip.Samples);
    }

    /// <summary>A fixture decoded on a worker, with what that worker allocated for it.</summary>
    private static async Task<(bool Ok, AudioClip Clip, string Error, long Allocated)> Decoded(string file)
    {
        // Read outside the worker, so the file's own bytes do not count as allocated by the
        // decode.
        var bytes = File.ReadAllBytes(AudioClipDecodingTests.Fixture(file));
        var decode = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings have to be taken inside
            // the delegate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ok = AudioClip.TryDecode(file, bytes, out var clip, out var error);
            return (ok, clip, error, GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // A watchdog against the reader's endless loop, not a speed check.
        Assert.True(await Task.WhenAny(decode, Task.Delay(TimeSpan.FromSeconds(30))) == decode, "the decode never came back");
        // The task is already complete here; awaiting it hands over the result or rethrows what
        // the decode threw.
        return await decode;
    }

    /// <summary>An ordered codebook claims its 16 million entries in a few bytes; the reader would allocate for each.</summary>
    [Fact]
    public void A_setup_whose_codebooks_claim_millions_of_entries_is_refused()
    {
        var bits = new List<bool>();
        // Appends the low bits of a value, lowest first, which is the order in which Vorbis reads
        // its bit stream.
        void Put(long value, int count)
        {
            for (var i = 0; i < count; i++) bits.Add((value >> i & 1) != 0);
        }
        Put(0, 8); // one codebook
        Put(0x564342, 24);
        Put(1, 16);
        Put(0xFFFFFF, 24);
        Put(1, 1); // ordered
        Put(0, 5);
        Put(0xFFFFFF, 24); // every entry one length
        Put(0, 4); // no lookup
        // Rounds up to whole bytes: the 106 bits above take 14, with the spare bits left zero. Bit
        // i goes to byte i / 8 at position i % 8.
        var packed = new byte[(bits.Count + 7) / 8];
        for (var i = 0; i < bits.Count; i++)
            if (bits[i]) packed[i / 8] |= (byte)(1 << (i % 8));
        // The bare setup packet goes straight to the check, so no Ogg pages have to be built
        // around it.
        var problem = AudioDecoders.VorbisSetupProblem([5, .. "vorbis"u8, .. packed]);
        Assert.NotNull(problem);
        Assert.Contains("codebooks claim", problem);
    }

    /// <summary>
    /// Walks the pages from the start and writes a matching checksum into each. It stops at the
    /// first place without a page tag or with a page cut short, so WAV input comes back as an
    /// unchanged copy.
    /// </summary>
    private static byte[] Rechecksummed(byte[] input)
    {
        var fixedUp = (byte[])input.Clone();
        for (var at = 0; fixedUp.Length - at >= 27 && fixedUp.AsSpan(at, 4).SequenceEqual("OggS"u8);)
        {
            int segments = fixedUp[at + 26];
            // The segment table must fit before it is read.
            if (fixedUp.Length - at - 27 < segments) break;
            var length = 27 + segments;
            // A page is 27 header bytes, one size byte per segment, and the sizes added up:
            // segments of 255 and 10 make 27 + 2 + 265 = 294.
            for (var i = 0; i < segments; i++) length += fixedUp[at + 27 + i];
            if (fixedUp.Length - at < length) break;
            // The page is passed with its old checksum still in place, so the result depends on
            // OggCrc counting those four bytes as zero, as the Ogg format defines.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(fixedUp.AsSpan(at + 22), AudioDecoders.OggCrc(fixedUp.AsSpan(at, length)));
            at += length;
        }
        return fixedUp;
    }
}
