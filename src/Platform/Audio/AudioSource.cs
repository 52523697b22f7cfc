namespace Platform.Audio;

/// <summary>
/// Plays one clip at a time through a mixer group. Time runs on the engine's real clock, so a clip
/// stops (and <see cref="Finished"/> fires) when its length has passed whatever the backend.
/// </summary>
public class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private double _time;
    private bool _loop;
    private IAudioVoice? _voice;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Linear volume 0..1, before the mixer group's gain.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_voice is not null) _voice.Gain = EffectiveGain;
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    public bool Mute { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>Position in the clip in seconds; setting it seeks (kept within the clip).</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            var length = _clip?.Length ?? 0f;
            _time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, length);
            _voice?.Seek(_time);
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => IsSounding && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Started and not stopped (paused counts).</summary>
    private bool IsSounding { get; set; }

    /// <summary>Raised when a non-looping clip plays to its end (not on <see cref="Stop"/>).</summary>
    public event Action<AudioSource>? Finished;

    private float EffectiveGain => Mute ? 0f : _volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    /// <summary>Starts the clip at <see cref="Time"/>; a source already playing starts again from the beginning.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"AudioSource on '{GameObject.Name}' has no clip to play");
            return;
        }
        if (_clip.LoadState != AudioDataLoadState.Loaded)
        {
            Log.Warning($"Audio clip '{_clip.Name}' is not loaded ({_clip.LoadState}); nothing plays");
            return;
        }
        if (IsSounding) Halt(resetTime: true);
        if (_time >= _clip.Length) _time = 0;
        IsSounding = true;
        IsPaused = false;
        AudioSystem.Current.Add(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPaused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _voice?.Resume();
    }

    public void Stop()
    {
        if (IsSounding) Halt(resetTime: true);
    }

    private void Halt(bool resetTime)
    {
        IsSounding = false;
        IsPaused = false;
        DropVoice();
        if (resetTime) _time = 0;
        if (Engine.HasCurrent) AudioSystem.Current.Remove(this);
    }

    internal void DropVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    internal void EnsureVoice(IAudioBackend backend)
    {
        if (_voice is not null || _clip is null) return;
        _voice = backend.Start(_clip, _time, _loop, EffectiveGain);
        if (IsPaused) _voice.Pause();
    }

    internal void Advance(double seconds, IAudioBackend backend)
    {
        if (_clip is null || _clip.LoadState != AudioDataLoadState.Loaded)
        {
            Halt(resetTime: true);
            return;
        }
        EnsureVoice(backend);
        _voice!.Gain = EffectiveGain;
        if (IsPaused) return;
        _time += seconds;
        var length = _clip.Length;
        if (_time < length) return;
        if (_loop && length > 0)
        {
            _time %= length;
            return;
        }
        Halt(resetTime: true);
        Finished?.Invoke(this);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
