using System.Collections;
using Platform;

namespace Vorel;

/// <summary>
/// How screens play, stop and preload sound. It remembers which music was asked for, so asking again for the
/// music that plays (or loads) changes nothing, and the previous music plays on until the new one starts.
/// Voices sit in the mixer at a quarter of their setting.
/// </summary>
public static class SoundController
{
    public const float VoiceScale = 0.25f;

    private sealed class RunState
    {
        public int PlayBgmId = -1;
        public int LastBgmId;
        public ISoundPlayer? BgmSound;
        public Action<ISoundPlayer>? ChangeBgm;
        public Action<ISoundPlayer>? FinishBgm;
    }

    private static readonly EngineLocal<RunState> Run = new();

    private static SoundManager Sounds => SoundManager.Instance;

    public static int PlayBgmId => Run.Value.PlayBgmId;
    public static int LastBgmId => Run.Value.LastBgmId;
    public static ISoundPlayer? BgmSound => Run.Value.BgmSound;

    /// <summary>
    /// Puts the saved volumes into the mixer at once without saving them again: at start, and after a screen
    /// (the options) has changed them in the device options.
    /// </summary>
    public static void ApplySavedVolumes(IDeviceOptions options)
    {
        SetVolumeBGM(options.VolumeBGM, false);
        SetVolumeSE(options.VolumeSE, false);
        SetVolumeVoice(options.VolumeVoice, false);
        SetVolumeDavuVoice(options.VolumeDavu, false);
    }

    public static ISoundPlayer PlaySE(Sound.SE se, Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        PlaySE((int)se, onStart, onFinish);

    public static ISoundPlayer PlaySE(int id, Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        Sounds.PlaySE(id, -1, -1, onStart, onFinish);

    public static void StopSE(int assetId = 0, int audioId = 0, float fade = 0) => Sounds.Stop(AssetLoad.AudioType.SE, assetId, audioId, fade);

    public static void LoadSE(Action? onFinish, params int[] audioIds) => Sounds.LoadSE(onFinish, audioIds);

    public static ISoundPlayer PlayVoice(int assetId, int audioId, bool raise = false, Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        Sounds.PlayVoice(assetId, audioId, raise, -1, -1, onStart, onFinish);

    /// <summary>The navigator and the narration on their own channel; every other bundle on the voice channel.</summary>
    public static ISoundPlayer PlaySystemVoice(int assetId, int audioId, bool raise = false, Action<ISoundPlayer>? onStart = null, Action<ISoundPlayer>? onFinish = null) =>
        assetId is (int)Sound.Voice.Asset.Narration or (int)Sound.Voice.Asset.Davu
            ? Sounds.PlayDavuVoice(assetId, audioId, raise, -1, -1, onStart, onFinish)
            : Sounds.PlayVoice(assetId, audioId, raise, -1, -1, onStart, onFinish);

    public static void StopVoice(int assetId = 0, int audioId = 0, float fade = 0) => Sounds.Stop(AssetLoad.AudioType.Voice, assetId, audioId, fade);

    public static void LoadVoice(Action? onFinish, int assetId, params int[] audioIds) => Sounds.LoadVoice(onFinish, assetId, audioIds);

    /// <summary>A routine that ends when the lines are loaded.</summary>
    public static IEnumerator LoadVoice(int assetId, params int[] audioIds)
    {
        var loading = true;
        LoadVoice(() => loading = false, assetId, audioIds);
        while (loading) yield return null;
    }

    public static void PlayBGM(Sound.BGM bgm) => PlayBGM((int)bgm, -1, -1);

    public static void PlayBGM(int audioId, float normalizeTime = -1) => PlayBGM(audioId, -1, normalizeTime);

    public static void PlayBGM(int audioId, float time, float normalizeTime)
    {
        var run = Run.Value;
        if (audioId < 1) return;
        if (run.BgmSound is { } held && held.AudioId == audioId) return;
        if (audioId == run.PlayBgmId) return;
        run.PlayBgmId = audioId;
        run.LastBgmId = audioId;
        run.ChangeBgm ??= sound =>
        {
            var r = Run.Value;
            // A track that finished loading after it was stopped or replaced stays silent.
            if (sound.AudioId != r.PlayBgmId)
            {
                sound.Stop();
                return;
            }
            r.BgmSound?.Stop();
            r.BgmSound = sound;
        };
        run.FinishBgm ??= sound =>
        {
            var r = Run.Value;
            if (ReferenceEquals(r.BgmSound, sound) || r.BgmSound is null) r.BgmSound = null;
        };
        Sounds.PlayBGM(audioId, time, normalizeTime, run.ChangeBgm, run.FinishBgm);
    }

    public static void StopBGM(float fade = 0)
    {
        var run = Run.Value;
        if (run.BgmSound is { } held)
        {
            run.BgmSound = null;
            held.Stop(fade);
        }
        run.PlayBgmId = -1;
    }

    public static void LoadBGM(Action? onFinish, params int[] audioIds) => Sounds.LoadBGM(onFinish, audioIds);

    public static void DownloadBGM(Action? onFinish, params int[] bundleIds) => Sounds.DownloadBGM(onFinish, bundleIds);

    public static void SetVolumeBGM(float value, bool save)
    {
        if (save) GameData.VolumeBGM = value;
        if (!Engine.HasCurrent) return;
        Sounds.BGMVolume = value;
        AfterBgmVolume(GetVolumeBGM());
    }

    public static float GetVolumeBGM() => Sounds.BGMVolume;

    public static void SetVolumeSystemBGM(float value)
    {
        Sounds.SystemBGMVolume = value;
        AfterBgmVolume(GetVolumeSystemBGM());
    }

    public static float GetVolumeSystemBGM() => Sounds.SystemBGMVolume;

    // Music stops when its volume falls to nothing and comes back from the start when it rises again.
    private static void AfterBgmVolume(float volume)
    {
        var run = Run.Value;
        if (volume <= 0) StopBGM(0);
        else if (run.LastBgmId > 0 && run.BgmSound is null) PlayBGM(run.LastBgmId, -1, -1);
    }

    public static void SetVolumeSE(float value, bool save)
    {
        if (save) GameData.VolumeSE = value;
        // Without a running engine (tools, a test of the saved file) there is no mixer to set.
        if (Engine.HasCurrent) Sounds.SEVolume = value;
    }

    public static float GetVolumeSE() => Sounds.SEVolume;
    public static void SetVolumeSystemSE(float value) => Sounds.SystemSEVolume = value;
    public static float GetVolumeSystemSE() => Sounds.SystemSEVolume;

    public static void SetVolumeVoice(float value, bool save)
    {
        if (save) GameData.VolumeVoice = value;
        // Without a running engine (tools, a test of the saved file) there is no mixer to set.
        if (Engine.HasCurrent) Sounds.VoiceVolume = value * VoiceScale;
    }

    public static float GetVolumeVoice() => Math.Min(1f, Sounds.VoiceVolume / VoiceScale);
    public static void SetVolumeSystemVoice(float value) => Sounds.SystemVoiceVolume = value * VoiceScale;
    public static float GetVolumeSystemVoice() => Math.Min(1f, Sounds.SystemVoiceVolume / VoiceScale);

    public static void SetVolumeDavuVoice(float value, bool save)
    {
        if (save) GameData.VolumeDavu = value;
        // Without a running engine (tools, a test of the saved file) there is no mixer to set.
        if (Engine.HasCurrent) Sounds.DavuVolume = value;
    }

    public static float GetVolumeDavuVoice() => Math.Min(1f, Sounds.DavuVolume);
    public static void SetVolumeSystemDavu(float value) => Sounds.SystemDavuVolume = value;
    public static float GetVolumeSystemDavu() => Math.Min(1f, Sounds.SystemDavuVolume);
}
