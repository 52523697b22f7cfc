using Platform;

namespace Quest;

/// <summary>
/// The quest screen's sound calls in one place: music, effects and the leader's voice go to the sound controller,
/// and each call is also recorded (per run) so the road's order can be checked without an audio device.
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

    public static void PlayBgm(int id)
    {
        Record(FormattableString.Invariant($"PlayBGM {id}"));
        Vorel.SoundController.PlayBGM(id);
    }

    public static void StopBgm(float fade)
    {
        Record(FormattableString.Invariant($"StopBGM {fade}"));
        Vorel.SoundController.StopBGM(fade);
    }

    public static void PlaySe(int id)
    {
        Record(FormattableString.Invariant($"PlaySE {id}"));
        Vorel.SoundController.PlaySE(id);
    }

    public static void PlayVoice(int voiceId, int audioId)
    {
        Record(FormattableString.Invariant($"Voice {voiceId} {audioId}"));
        Vorel.WeaponVoice.PlayVoice(voiceId, audioId);
    }

    private static void Record(string call)
    {
        Run.Value.Calls.Add(call);
        Log.Debug($"Quest sound: {call}");
    }
}
