using System.Collections;
using System.Globalization;
using AssetLoad;
using Platform;
using Vorel;

namespace TitleEngine;

/// <summary>
/// The logo's voices of the last login, kept on the device. The login names them only just before the logo, and
/// loading them then holds the title for a bundle open, a clip load and the bundle's detach pause; a returning device
/// loads them instead while the splash fades, so the logo's own load finds them cached.
/// </summary>
public static class LogoVoices
{
    public const string FileName = "logo-voices.txt";

    /// <summary>More than the logo ever calls: a damaged file cannot start a flood of loads.</summary>
    public const int MaxVoices = 8;

    private static string FilePath => Path.Combine(VorelUtil.temporaryCachePath, FileName);

    /// <summary>The remembered voices as (bundle, clip); none when the file is missing or damaged.</summary>
    public static (int Asset, int Id)[] Remembered()
    {
        string[] lines;
        try
        {
            if (!File.Exists(FilePath)) return [];
            lines = File.ReadAllLines(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Logo voices: {e.Message}; none loaded ahead");
            return [];
        }
        if (Parse(lines) is { } voices) return voices;
        Log.Warning("Logo voices: the remembered list is damaged; none loaded ahead");
        return [];
    }

    /// <summary>Lines of "bundle clip", both positive, at most <see cref="MaxVoices"/>; null for anything else.</summary>
    public static (int Asset, int Id)[]? Parse(IEnumerable<string> lines)
    {
        var voices = new List<(int, int)>();
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            if (voices.Count == MaxVoices || parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var asset) || asset < 1
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1)
                return null;
            voices.Add((asset, id));
        }
        return [.. voices];
    }

    /// <summary>Keeps the voices the logo loads now for the next start; the file is written only when they changed.</summary>
    public static void Remember(IEnumerable<Model.LoginResult_Voice> voices)
    {
        var list = voices.Where(v => v.voice_asset_id > 0 && v.voice_id > 0).Take(MaxVoices).Select(v => (v.voice_asset_id, v.voice_id)).ToArray();
        if (list.SequenceEqual(Remembered())) return;
        try
        {
            Directory.CreateDirectory(VorelUtil.temporaryCachePath);
            File.WriteAllLines(FilePath, list.Select(v => string.Create(CultureInfo.InvariantCulture, $"{v.Item1} {v.Item2}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's head start is lost.
            Log.Warning($"Logo voices: {e.Message}; not remembered");
        }
    }

    /// <summary>Starts loading the remembered voices whose bundles the device holds, under its cached bundle list.</summary>
    public static void Prefetch() => Coroutine.Entry(Load());

    private static IEnumerator Load()
    {
        (int Asset, int Id)[] voices = [];
        AssetVersion? list = null;
        // The list file holds every bundle's entry: it is decoded on a worker, not in a frame of the fade.
        var reading = System.Threading.Tasks.Task.Run(() =>
        {
            voices = Remembered();
            if (voices.Length > 0) list = AssetManager.CachedList();
        });
        while (!reading.IsCompleted) yield return null;
        if (voices.Length == 0 || list is null) yield break;
        var manager = AssetManager.Instance;
        var loaded = new List<(int Asset, int Id)>();
        var stale = false;
        // Clips from a list the login then replaces may be of an older bundle: they leave the cache, and the logo loads its own.
        void Forget((int Asset, int Id) v) =>
            SoundManager.Instance.RemoveCache(SoundManager.Instance.GetAudioName(AudioType.Voice, v.Asset, v.Id).audioKey);
        if (!manager.TakeListAhead(list, () =>
            {
                stale = true;
                loaded.ForEach(Forget);
                loaded.Clear();
            }))
            yield break;
        foreach (var voice in voices)
        {
            // Only what opens from the device: a download here would come before the login, out of the title's order.
            if (!manager.OnDevice(new AudioLoader(AudioType.Voice, voice.Asset).FileName ?? string.Empty)) continue;
            SoundController.LoadVoice(() =>
            {
                if (stale) Forget(voice);
                else loaded.Add(voice);
            }, voice.Asset, voice.Id);
        }
    }
}
