using Platform;

namespace Vorel;

/// <summary>
/// The sounds the scenario and story screens ask for, by id. The game's sound controller is not on this branch:
/// requests are recorded and logged here, the one place to forward them once it is.
/// </summary>
public static class StorySound
{
    public const int TapNext = 77;
    public const int TapBack = 78;
    public const int Kiran = 91;
    public const int BgmMyPage = 1002;
    public const int BgmMission = 1003;
    public const int BgmRepair = 1004;

    private sealed class RunState
    {
        public readonly List<string> Requests = [];
        public int PlayingBgm = -1;
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>Every request of the run in order ("se 77", "bgm 1002", "stop-bgm", "voice 3/12").</summary>
    public static IReadOnlyList<string> Requests => Run.Value.Requests;

    /// <summary>The music playing now; -1 when none.</summary>
    public static int PlayBgmId => Run.Value.PlayingBgm;

    private static void Add(string request)
    {
        var list = Run.Value.Requests;
        if (list.Count >= 256) list.RemoveAt(0);
        list.Add(request);
        Log.Debug("Sound: " + request);
    }

    public static void PlaySE(int id) => Add(FormattableString.Invariant($"se {id}"));

    /// <summary>Plays the music from its start; one already playing is left alone.</summary>
    public static void PlayBGM(int id)
    {
        if (Run.Value.PlayingBgm == id) return;
        Run.Value.PlayingBgm = id;
        Add(FormattableString.Invariant($"bgm {id}"));
    }

    public static void StopBGM()
    {
        Run.Value.PlayingBgm = -1;
        Add("stop-bgm");
    }

    public static void PlayVoice(int asset, int id, bool raise) => Add(FormattableString.Invariant($"voice {asset}/{id}{(raise ? " raised" : "")}"));

    public static void StopVoices(int asset) => Add(FormattableString.Invariant($"stop-voice {asset}"));
}
