using System.Collections;
using AssetLoad;
using Platform;
using Platform.Audio;

namespace Vorel;

/// <summary>One loaded clip shared by the players that hold it.</summary>
public sealed class SoundCache(AudioClip? clip)
{
    public int counter { get; private set; }
    public float StartTime { get; private set; }
    public float LastTime { get; private set; } = Time.RealtimeSinceStartup;
    public AudioClip? AudioClip { get; private set; } = clip;

    public bool NoReference => counter == 0;

    public void Retain()
    {
        counter++;
        StartTime = Time.RealtimeSinceStartup;
    }

    public void Release()
    {
        LastTime = Time.RealtimeSinceStartup;
        counter = Math.Max(0, counter - 1);
    }

    public void Unload()
    {
        AudioClip?.UnloadAudioData();
        AudioClip = null;
    }
}

/// <summary>The two cache keys of one clip: "SE-3" for its bundle and "SE-3-50" for the clip.</summary>
public sealed class AudioName(AudioType type, int bundle, int audio)
{
    public string bundleKey { get; } = type + "-" + bundle.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string audioKey { get; } = type + "-" + bundle.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + audio.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public readonly record struct AudioNameKey(AudioType type, int bundle, int audio)
{
    public override int GetHashCode() => type.GetHashCode() ^ bundle.GetHashCode() ^ audio.GetHashCode();
}

/// <summary>Where the sound manager's clips come from: the audio bundles by default, made-up clips in tests.</summary>
public interface ISoundClips
{
    /// <summary>Opens the bundle of (type, bundle id); done when the enumerator ends.</summary>
    IEnumerator OpenBundle(AudioType type, int bundleId);

    /// <summary>A clip of the opened bundle at once, or null.</summary>
    AudioClip? Load(AudioType type, int bundleId, int audioId);

    /// <summary>Loads a clip; the last item is the clip (none when it is missing).</summary>
    IEnumerator LoadAsync(AudioType type, int bundleId, int audioId);

    /// <summary>Gives the bundle back and keeps what was loaded from it.</summary>
    void Detach(AudioType type, int bundleId, Action onDone);

    /// <summary>The same as a routine the caller steps in its own, so the end is seen in the step it comes.</summary>
    IEnumerator DetachRoutine(AudioType type, int bundleId)
    {
        var done = false;
        Detach(type, bundleId, () => done = true);
        while (!done) yield return null;
    }

    /// <summary>Gives the bundle back together with everything loaded from it.</summary>
    void Close(AudioType type, int bundleId, Action onDone);
}

/// <summary>The clips of the music, sound-effect and voice bundles.</summary>
public sealed class BundleSoundClips : ISoundClips
{
    public IEnumerator OpenBundle(AudioType type, int bundleId) => new AudioLoader(type, bundleId).LoadBundle();
    public AudioClip? Load(AudioType type, int bundleId, int audioId) => new AudioLoader(type, bundleId).LoadAudio(audioId);
    public IEnumerator LoadAsync(AudioType type, int bundleId, int audioId) => new AudioLoader(type, bundleId).LoadAudioAsync(audioId);
    public void Detach(AudioType type, int bundleId, Action onDone) => new AudioLoader(type, bundleId).Detach(onDone);
    public IEnumerator DetachRoutine(AudioType type, int bundleId) => new AudioLoader(type, bundleId).DetachRoutine();
    public void Close(AudioType type, int bundleId, Action onDone) => new AudioLoader(type, bundleId).Close(onDone);
}
