using Platform;

namespace Quest;

/// <summary>
/// The quest screen's sound calls in one place: music, effects and the leader's voice. The sound controller is
/// not part of the game yet, so each call is recorded (per run, for checks) and logged; this is the one call
/// site to point at the controller when it lands.
/// </summary>
public static class QuestSound
{
    public const int BgmMission = 1003;
    public const int SeQuestStart = 203;
    public const int VoiceQuestStart = 9;

    private sealed class RunState
    {
        public readonly List<string> Calls = [];
    }

    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>What was asked for this run, in order ("PlayBGM 1003", "StopBGM 0.2", "PlaySE 203", "Voice 1001 9").</summary>
    public static IReadOnlyList<string> Calls => Run.Value.Calls;

    public static void PlayBgm(int id) => Record(FormattableString.Invariant($"PlayBGM {id}"));

    public static void StopBgm(float fade) => Record(FormattableString.Invariant($"StopBGM {fade}"));

    public static void PlaySe(int id) => Record(FormattableString.Invariant($"PlaySE {id}"));

    public static void PlayVoice(int voiceId, int audioId) => Record(FormattableString.Invariant($"Voice {voiceId} {audioId}"));

    private static void Record(string call)
    {
        Run.Value.Calls.Add(call);
        Log.Debug($"Quest sound: {call}");
    }
}
