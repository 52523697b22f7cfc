using AssetLoad;
using Platform;
using Platform.Audio;
using Platform.Tweening;

namespace Vorel;

public enum SoundState
{
    Free = 0,
    Load = 1,
    Play = 2,
    Pause = 3,
    Stop = 4,
}

/// <summary>What a caller holds of one requested sound.</summary>
public interface ISoundPlayer
{
    bool IsPlaying { get; }
    bool IsActive { get; }
    SoundState State { get; }
    AudioType Type { get; }
    int BundleId { get; }
    int AudioId { get; }
    float ClipLength { get; }
    void Pause();
    void UnPause();
    void Stop();
    void Stop(float time);
}

/// <summary>One pooled audio source of the sound manager. Its callbacks run at most once per request.</summary>
public sealed class SoundPlayer : Behaviour, ISoundPlayer
{
    // Set on the player template; a player made without one takes or adds its own.
    [SerializeField] private AudioSource? _audioSource;
    private Action<ISoundPlayer>? _onStart;
    private Action<ISoundPlayer>? _onFinish;
    private Tweener<float>? _stopFade;

    public SoundState State { get; private set; }
    public AudioType Type { get; private set; }
    public int BundleId { get; private set; }
    public int AudioId { get; private set; }

    public AudioSource Source => _audioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public bool IsActive => State is SoundState.Load or SoundState.Play;
    public bool IsPause => State == SoundState.Pause;
    public bool IsPlaying => _audioSource is { } s && IsAlive(s) && s.IsPlaying;
    public float ClipLength => _audioSource?.Clip?.Length ?? 0f;

    internal void Setup(AudioType type, int bundleId, int audioId, Action<ISoundPlayer>? onStart, Action<ISoundPlayer>? onFinish)
    {
        State = SoundState.Load;
        Type = type;
        BundleId = bundleId;
        AudioId = audioId;
        _onStart = onStart;
        _onFinish = onFinish;
    }

    /// <summary>Starts the clip at <paramref name="time"/> seconds, else at <paramref name="normalizeTime"/> of its length, else at its start.</summary>
    public void Play(AudioClip clip, AudioMixerGroup? group, float time, float normalizeTime, bool loop)
    {
        State = SoundState.Play;
        try
        {
            var source = Source;
            source.Volume = 1f;
            source.Clip = clip;
            source.OutputAudioMixerGroup = group;
            source.Loop = loop;
            source.Time = StartPosition(clip.Length, time, normalizeTime);
            source.Play();
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
        }
        CallStart();
    }

    public static float StartPosition(float length, float time, float normalizeTime) =>
        time >= 0 ? Math.Min(time, length)
        : normalizeTime >= 0 ? Math.Clamp(normalizeTime, 0f, 1f) * length
        : 0f;

    /// <summary>Stops at once for 0, else fades out over <paramref name="time"/> seconds (a second fade asked meanwhile changes nothing).</summary>
    public void Stop(float time)
    {
        // Stop() kills a running fade: one left running would stop whatever sound the pooled player plays next.
        if (time <= 0)
        {
            Stop();
            return;
        }
        if (_stopFade is not null) return;
        _stopFade = Source.DOFade(0f, time).OnComplete(() =>
        {
            _stopFade = null;
            Stop();
        });
    }

    public void Stop()
    {
        State = SoundState.Stop;
        var fade = _stopFade;
        _stopFade = null;
        fade?.Kill();
        try
        {
            if (_audioSource is { } s && IsAlive(s) && s.IsPlaying) s.Stop();
        }
        catch (Exception e)
        {
            VorelUtil.LogException(e);
        }
        CallFinish();
    }

    public void Pause()
    {
        if (State != SoundState.Play) return;
        State = SoundState.Pause;
        Source.Pause();
    }

    public void UnPause()
    {
        if (State != SoundState.Pause) return;
        State = SoundState.Play;
        Source.UnPause();
    }

    public void Clear()
    {
        State = SoundState.Free;
        var source = Source;
        source.Volume = 0f;
        source.Clip = null;
        source.OutputAudioMixerGroup = null;
        _onStart = null;
        _onFinish = null;
    }

    public void CallStart()
    {
        var call = _onStart;
        _onStart = null;
        call?.Invoke(this);
    }

    public void CallFinish()
    {
        var call = _onFinish;
        _onFinish = null;
        call?.Invoke(this);
    }
}
