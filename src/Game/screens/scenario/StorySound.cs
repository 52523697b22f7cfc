using Platform;

namespace Vorel;

/// <summary>
/// The sounds the scenario and story screens ask for, by id: recorded (the run's last requests, for checks) and passed
/// on to the game's sound controller.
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

    /// <summary>The music playing now, whoever started it; -1 when none.</summary>
    public static int PlayBgmId => SoundController.PlayBgmId;

    private static void Add(string request)
    {
        var list = Run.Value.Requests;
        if (list.Count >= 256) list.RemoveAt(0);
        list.Add(request);
        Log.Debug("Sound: " + request);
    }

    public static void PlaySE(int id)
    {
        Add(FormattableString.Invariant($"se {id}"));
        SoundController.PlaySE(id);
    }

    /// <summary>Plays the music from its start; one already playing is left alone.</summary>
    public static void PlayBGM(int id)
    {
        if (Run.Value.PlayingBgm == id) return;
        Run.Value.PlayingBgm = id;
        Add(FormattableString.Invariant($"bgm {id}"));
        SoundController.PlayBGM(id);
    }

    public static void StopBGM()
    {
        Run.Value.PlayingBgm = -1;
        Add("stop-bgm");
        SoundController.StopBGM();
    }

    public static void PlayVoice(int asset, int id, bool raise)
    {
        Add(FormattableString.Invariant($"voice {asset}/{id}{(raise ? " raised" : "")}"));
        SoundController.PlayVoice(asset, id, raise);
    }

    public static void StopVoices(int asset)
    {
        Add(FormattableString.Invariant($"stop-voice {asset}"));
        SoundController.StopVoice(asset);
    }
}
