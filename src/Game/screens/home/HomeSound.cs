using System.Globalization;
using Platform;

namespace HomeEngine;

/// <summary>
/// The home screen's sound calls in one place. The game's sound controller is not in the shell yet: until it is,
/// each call is logged, so that wiring it is one change here. <see cref="Played"/> keeps the last calls for tests.
/// </summary>
public static class HomeSound
{
    public const int TapNextSe = 77;
    public const int ChokyoukaSe = 96;

    private sealed class RunState { public readonly List<string> Played = []; }
    private static readonly EngineLocal<RunState> Run = new();

    public static IReadOnlyList<string> Played => Run.Value.Played;

    public static void PlayBgm(int id) => Note($"bgm {id}");

    public static void PlaySe(int id) => Note($"se {id}");

    /// <summary>A clip of a voice bundle; a new voice of the group replaces the one before.</summary>
    public static void PlayVoice(int bundle, int clip) => Note($"voice {bundle}/{clip}");

    public static void StopVoice(int bundle) => Note($"stop voice {bundle}");

    private static void Note(string call)
    {
        var played = Run.Value.Played;
        if (played.Count > 64) played.RemoveAt(0);
        played.Add(call);
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Home sound: {call}"));
    }
}
