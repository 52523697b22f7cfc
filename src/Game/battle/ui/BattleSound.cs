using Vorel;

namespace BattleEngine.UI;

/// <summary>What a battle cue asks of the sound system: a sound effect, a voice line (played or stopped), or the music.</summary>
public readonly record struct BattleSoundRequest(BattleSoundRequest.Channel Kind, int Asset, int Audio, float Value = 0, bool Stop = false)
{
    public enum Channel { SoundEffect, Voice, Music }
}

/// <summary>
/// The rules' sound cues, played: a member's voice lines come from her weapon's voice asset, an enemy's carry their
/// asset in the cue's value; music 0 stops the music over the cue's value in seconds.
/// </summary>
public static class BattleSound
{
    public static BattleSoundRequest? For(in BattleCue cue) => cue.Kind switch
    {
        BattleCueKind.SoundEffect when cue.Id >= 1 => new(BattleSoundRequest.Channel.SoundEffect, 0, cue.Id),
        BattleCueKind.Voice when cue.Player is { } p => p.Data.Weapon.Data.VoiceId is var voice and >= 1
            ? new(BattleSoundRequest.Channel.Voice, voice, cue.Id, cue.Value, Stop: cue.Value < 0)
            : null,
        BattleCueKind.Voice when (int)cue.Value >= 1 => new(BattleSoundRequest.Channel.Voice, (int)cue.Value, cue.Id),
        BattleCueKind.Music when cue.Id >= 1 => new(BattleSoundRequest.Channel.Music, 0, cue.Id, cue.Value),
        BattleCueKind.Music => new(BattleSoundRequest.Channel.Music, 0, 0, cue.Value, Stop: true),
        _ => null,
    };

    public static void Play(in BattleCue cue)
    {
        if (For(cue) is not { } r) return;
        switch (r.Kind)
        {
            case BattleSoundRequest.Channel.SoundEffect:
                SoundController.PlaySE(r.Audio);
                break;
            case BattleSoundRequest.Channel.Voice when r.Stop:
                WeaponVoice.StopVoice(r.Asset, r.Audio);
                break;
            case BattleSoundRequest.Channel.Voice:
                // A member's line replaces her last one; a raised line (Value 1) stands over the others.
                WeaponVoice.PlayVoice(r.Asset, r.Audio, raise: r.Value > 0);
                break;
            case BattleSoundRequest.Channel.Music when r.Stop:
                SoundController.StopBGM(r.Value);
                break;
            case BattleSoundRequest.Channel.Music:
                // A value in [0, 1) starts the track at that point of its length; otherwise from its start.
                SoundController.PlayBGM(r.Audio, r.Value is > 0 and < 1 ? r.Value : -1);
                break;
        }
    }
}
