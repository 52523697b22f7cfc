using System.Globalization;
using Platform;

namespace HomeEngine;

/// <summary>The home screen's sound calls in one place, on the shell's sound controller; <see cref="Played"/> keeps the last calls for tests.</summary>
public static class HomeSound
{
    public const int TapNextSe = 77;
    public const int ChokyoukaSe = 96;

    private sealed class RunState { public readonly List<string> Played = []; }
    private static readonly EngineLocal<RunState> Run = new();

    public static IReadOnlyList<string> Played => Run.Value.Played;

    public static void PlayBgm(int id)
    {
        Note($"bgm {id}");
        Vorel.SoundController.PlayBGM(id, -1);
    }

    public static void PlaySe(int id)
    {
        Note($"se {id}");
        Vorel.SoundController.PlaySE(id);
    }

    /// <summary>A clip of a voice bundle; a new voice of the group replaces the one before.</summary>
    public static void PlayVoice(int bundle, int clip)
    {
        Note($"voice {bundle}/{clip}");
        Vorel.WeaponVoice.PlayVoice(bundle, clip, false, 0);
    }

    public static void StopVoice(int bundle)
    {
        Note($"stop voice {bundle}");
        Vorel.WeaponVoice.StopVoice(bundle, -1, 0.1f);
    }

    public static void Note(string call)
    {
        var played = Run.Value.Played;
        if (played.Count > 64) played.RemoveAt(0);
        played.Add(call);
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Home sound: {call}"));
    }
}
