namespace WeaponStatus.UI;

/// <summary>The voice list's rules; the list panel itself is not built yet.</summary>
public static class VoiceSelect
{
    /// <summary>The master voice id of the acquisition line: its icon opens the new-girl presentation.</summary>
    public const int GetVoiceId = 3;

    /// <summary>The line now playing, shared by every row; all zero when none plays.</summary>
    public readonly record struct VoicePlayData(int assetId, int voiceId, float length, float time);

    /// <summary>
    /// A row's gauge: full as its line starts, empty as it ends; 0 for any other row, or while nothing with a length plays.
    /// </summary>
    public static float Gauge(VoicePlayData playing, int assetId, int voiceId, float now)
    {
        if (playing.assetId != assetId || playing.voiceId != voiceId || playing.length <= 0 || playing.time <= 0) return 0;
        return 1 - Math.Clamp((now - playing.time) / playing.length, 0, 1);
    }
}
