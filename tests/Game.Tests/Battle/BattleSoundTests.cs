/*
 * Checks the mapping from battle cues to sound requests, and the volume levels a quest may set.
 * BattleSound.For is called directly on cues for a built battle's member, and the request it
 * returns is compared without playing anything. The second test calls ActionSetup.VolumeLevels
 * with hand-made settings and compares the result as text.
 */
using BattleEngine;
using BattleEngine.UI;
using Platform.Hosting;

namespace Game.Tests.Battle;

/// <summary>Which sound a battle cue plays: effects by id, a member's lines from her weapon's voice, an enemy's from the cue, the music.</summary>
public sealed class BattleSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        BattleManager.End();
        _host.Dispose();
    }

    [Fact]
    public void Each_sound_cue_names_its_channel_asset_and_line()
    {
        var data = BattleFixture.Build();
        var member = data.Players.List[0];
        var voice = member.Data.Weapon.Data.VoiceId;
        Assert.True(voice >= 1, "the fixture's weapon has a voice");
        // A cue's value changes meaning with its kind. For a voice cue with a member, it passes
        // through and -1 means stop; without a member it is the voice id itself, as with 4021, and
        // no value gives no request. Id 0 silences music but yields nothing for an effect.
        const BattleSoundRequest.Channel SE = BattleSoundRequest.Channel.SoundEffect, Voice = BattleSoundRequest.Channel.Voice, Music = BattleSoundRequest.Channel.Music;
        (BattleCue Cue, BattleSoundRequest? Expected)[] cases =
        [
            (new(BattleCueKind.SoundEffect, 35), new(SE, 0, 35)),
            (new(BattleCueKind.SoundEffect, 0), null),
            (new(BattleCueKind.Voice, 10, Player: member), new(Voice, voice, 10)),
            (new(BattleCueKind.Voice, 15, 1, Player: member), new(Voice, voice, 15, 1)),
            (new(BattleCueKind.Voice, 24, -1, Player: member), new(Voice, voice, 24, -1, Stop: true)),
            (new(BattleCueKind.Voice, 3, 4021), new(Voice, 4021, 3)),
            (new(BattleCueKind.Voice, 3), null),
            (new(BattleCueKind.Music, 12, 0.4f), new(Music, 0, 12, 0.4f)),
            (new(BattleCueKind.Music, 0, 0.5f), new(Music, 0, 0, 0.5f, Stop: true)),
            (new(BattleCueKind.Shake), null),
        ];
        // All cases share one test and the first mismatch ends it, so the message names the cue
        // and what came back.
        foreach (var (cue, expected) in cases) Assert.True(expected == BattleSound.For(cue), $"{cue.Kind} {cue.Id} {cue.Value}: {BattleSound.For(cue)}");
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "System_BGM_Volume=-6", "System_SE_Volume=-12.5", "System_Voice_Volume=3", "System_Davu_Volume=0" })]
    public void A_quest_that_rewrites_the_volumes_sets_the_four_system_levels_in_decibels(bool rewrite, string[] levels)
    {
        var basic = new BasicData { RewriteVolume = rewrite, SystemBGMVolume = -6, SystemSEVolume = -12.5, SystemVoiceVolume = 3, SystemDavuVolume = 0 };
        // The invariant culture keeps -12.5 written with a point on any machine.
        Assert.Equal(levels, BattleEngine.Task.Scene.ActionSetup.VolumeLevels(basic)
            .Select(l => l.Key + "=" + l.Decibels.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
