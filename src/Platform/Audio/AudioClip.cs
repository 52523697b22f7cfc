namespace Platform.Audio;

public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

/// <summary>
/// Decoded audio: interleaved float samples in -1..1. Length and format stay known after
/// <see cref="UnloadAudioData"/>; only the samples are freed, and sources playing the clip stop.
/// </summary>
public sealed class AudioClip
{
    private float[]? _data;

    private AudioClip(string name, int samples, int channels, int frequency, float[]? data)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        _data = data;
        LoadState = data is null ? AudioDataLoadState.Unloaded : AudioDataLoadState.Loaded;
    }

    public string Name { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public float Length => Samples / (float)Frequency;
    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>Raised when the samples are freed, so backends drop what they hold of the clip.</summary>
    public event Action<AudioClip>? Unloaded;

    internal ReadOnlySpan<float> Data => _data ?? [];

    /// <summary>A clip from samples made in code (tones, silence); without data it is a silent clip of that length.</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, float[]? data = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (data is not null && data.Length != samples * channels)
            throw new ArgumentException("data must hold samples × channels values", nameof(data));
        return new AudioClip(name, samples, channels, frequency, data ?? new float[samples * channels]);
    }

    /// <summary>Decodes WAV (PCM or float) or Ogg Vorbis bytes; null, with the reason logged, when they are neither or are damaged.</summary>
    public static AudioClip? FromBytes(string name, byte[] bytes)
    {
        if (TryDecode(name, bytes, out var clip, out var error)) return clip;
        Log.Error($"Audio clip '{name}' could not be loaded: {error}");
        return null;
    }

    public static bool TryDecode(string name, byte[] bytes, out AudioClip clip, out string error)
    {
        clip = null!;
        var decoded = AudioDecoders.Decode(bytes, out error);
        if (decoded is null) return false;
        var (data, channels, frequency) = decoded.Value;
        clip = new AudioClip(name, data.Length / channels, channels, frequency, data);
        return true;
    }

    /// <summary>Frees the samples. Loading them again needs the bytes again (a new clip).</summary>
    public void UnloadAudioData()
    {
        if (_data is null) return;
        _data = null;
        LoadState = AudioDataLoadState.Unloaded;
        Unloaded?.Invoke(this);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
