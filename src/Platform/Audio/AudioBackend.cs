namespace Platform.Audio;

/// <summary>One sounding clip on a backend. Position and end are kept by <see cref="AudioSource"/> on the engine clock.</summary>
public interface IAudioVoice
{
    float Gain { set; }
    bool Loop { set; }
    void Pause();
    void Resume();
    void Seek(double seconds);
    void Stop();
}

/// <summary>Where voices sound: the window host's audio device, or nowhere in tests.</summary>
public interface IAudioBackend : IDisposable
{
    IAudioVoice Start(AudioClip clip, double startSeconds, bool loop, float gain);

    /// <summary>Called once per frame (devices refill their stream buffers here).</summary>
    void Update();
}

/// <summary>Plays nothing; sources still follow their clips' lengths on the engine clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];

    /// <summary>Voices started and not yet stopped (tests look here).</summary>
    public int ActiveVoices => _voices.Count;

    public IAudioVoice Start(AudioClip clip, double startSeconds, bool loop, float gain)
    {
        var v = new Voice(this) { Gain = gain };
        _voices.Add(v);
        return v;
    }

    public void Update() { }

    public void Dispose() => _voices.Clear();

    private sealed class Voice(SilentAudioBackend owner) : IAudioVoice
    {
        public float Gain { get; set; }
        public bool Loop { get; set; }
        public void Pause() { }
        public void Resume() { }
        public void Seek(double seconds) { }
        public void Stop() => owner._voices.Remove(this);
    }
}
