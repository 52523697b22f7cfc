using Platform.Audio;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>
/// Plays voices through the audio device as float streams fed from the clip's samples once per frame.
/// Each voice keeps its own read position; the source's clock decides when it ends.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // Frames per stream sub-buffer: about 90 ms at 44.1 kHz, two of them queued, so a normal frame never starves it.
    private const int ChunkFrames = 4096;

    private readonly List<Voice> _voices = [];
    private bool _open;

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _open = true;
    }

    /// <summary>Opens the audio device; where there is none (a server, a test display) the game runs silent.</summary>
    public static IAudioBackend CreateOrSilent()
    {
        // Probing for a device that is not there is reported once, by the line below: the sound library's own
        // complaint and the system library's probing messages stay off the terminal.
        QuietProbing.Begin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device; sound is off for this run");
        return new SilentAudioBackend();
    }

    public IAudioVoice Start(AudioClip clip, double startSeconds, bool loop, float gain)
    {
        var v = new Voice(this, clip, startSeconds, loop, gain);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in _voices.ToArray()) v.Feed();
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _voices.ToArray()) v.Stop();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private readonly AudioClip _clip;
        private readonly float[] _chunk;
        private AudioStream _stream;
        private long _cursor;
        private bool _stopped;

        public Voice(RaylibAudioBackend owner, AudioClip clip, double startSeconds, bool loop, float gain)
        {
            _owner = owner;
            _clip = clip;
            Loop = loop;
            _chunk = new float[ChunkFrames * clip.Channels];
            _stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
            Seek(startSeconds);
            Gain = gain;
            clip.Unloaded += OnUnloaded;
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        public float Gain
        {
            set { if (!_stopped) Raylib.SetAudioStreamVolume(_stream, value); }
        }

        public bool Loop { get; set; }

        public void Pause()
        {
            if (!_stopped) Raylib.PauseAudioStream(_stream);
        }

        public void Resume()
        {
            if (!_stopped) Raylib.ResumeAudioStream(_stream);
        }

        public void Seek(double seconds) => _cursor = Math.Clamp((long)(seconds * _clip.Frequency), 0, _clip.Samples);

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _clip.Unloaded -= OnUnloaded;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _owner._voices.Remove(this);
        }

        private void OnUnloaded(AudioClip _) => Stop();

        public unsafe void Feed()
        {
            while (!_stopped && Raylib.IsAudioStreamProcessed(_stream))
            {
                Fill();
                fixed (float* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
            }
        }

        // Copies the next chunk of frames, wrapping when looping and padding with silence at the end.
        private void Fill()
        {
            var data = _clip.Data;
            var channels = _clip.Channels;
            var written = 0;
            while (written < ChunkFrames)
            {
                if (_cursor >= _clip.Samples)
                {
                    if (!Loop || _clip.Samples == 0) break;
                    _cursor = 0;
                }
                var n = (int)Math.Min(ChunkFrames - written, _clip.Samples - _cursor);
                data.Slice((int)(_cursor * channels), n * channels).CopyTo(_chunk.AsSpan(written * channels));
                written += n;
                _cursor += n;
            }
            _chunk.AsSpan(written * channels).Clear();
        }
    }
}

/// <summary>
/// The Linux sound library prints every failed step of its device search to the terminal through its error handler;
/// this one drops them. Where the library is not installed there is nothing to quiet.
/// </summary>
internal static unsafe partial class QuietProbing
{
    [System.Runtime.InteropServices.LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The handler is variadic in C; the arguments after the format are never read, so this shape is safe to call.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    private static bool _done;

    public static void Begin()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { SetHandler(&Drop); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
