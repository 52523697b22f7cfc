/*
 * Checks the rules behind the weapon status overlay's voice list without opening the overlay. The
 * gauge cases pass a fixed play record and clock value to a static function, so no time has to
 * pass. The StatusData test is one ordered script: it fills and empties the play counts, then the
 * voice cache, and each assert relies on the calls before it. The remaining tests cover the
 * marriage button's face and the joining of a description's lines.
 */
using Model;
using Vorel;
using WeaponStatus;
using WeaponStatus.UI;
using static WeaponStatus.UI.VoiceSelect;

namespace Game.Tests.Screens;

/// <summary>The voice list's gauge, its caches and the sub menu's marriage face: the rules the overlay's tabs decide by.</summary>
public sealed class WeaponStatusVoiceTests
{
    /// <summary>
    /// The fill is the share of the line still to run: at 11, one of four seconds is gone, so 1 -
    /// 1/4 = 0.75. By that sum the last row would also give 0.75, but a start of 0 has to count as
    /// not playing.
    /// </summary>
    public static TheoryData<string, VoicePlayData, int, float, float> Gauges() => new()
    {
        // A line of 4 s started at 10 on the row of asset 12, line 5.
        { "as it starts", new(12, 5, 4, 10), 5, 10, 1 },
        { "a second in", new(12, 5, 4, 10), 5, 11, 0.75f },
        { "at its end", new(12, 5, 4, 10), 5, 14, 0 },
        { "after its end", new(12, 5, 4, 10), 5, 20, 0 },
        { "another row", new(12, 5, 4, 10), 7, 11, 0 },
        { "nothing playing", default, 5, 11, 0 },
        { "a line without a length", new(12, 5, 0, 10), 5, 11, 0 },
        { "a line not started", new(12, 5, 4, 0), 5, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_gauge_runs_down_from_full_over_the_line_and_stays_empty_on_other_rows(string what, VoicePlayData playing, int row, float now, float fill) =>
        Assert.True(Math.Abs(fill - Gauge(playing, 12, row, now)) < 1e-5f, what);

    [Fact]
    public void The_play_report_holds_one_count_per_line_and_a_forms_lines_are_cached_until_cleared()
    {
        var data = new StatusData();
        Assert.False(data.IsVoicePlay);
        foreach (var v in new[] { 5, 7, 5 }) data.VoicePlayIncrement(v);
        Assert.True(data.IsVoicePlay);
        var report = data.GetVoicePlayCount().ToDictionary(c => c.weapon_voice_id, c => c.count);
        Assert.Equal(new Dictionary<int, int> { [5] = 2, [7] = 1 }, report);
        data.VoicePlayCountsClear();
        Assert.False(data.IsVoicePlay);
        Assert.Empty(data.GetVoicePlayCount());

        data.SetUserWeaponVoice(new UserWeaponVoice
        {
            voice_lists = [new() { weapon_id = 1001, voices = [new() { weapon_voice_id = 1 }] }, new() { weapon_id = 1002, voices = null }],
        });
        Assert.Single(data.GetVoices(1001)!);
        // A known form whose voices are null yields an empty list; a form absent from the reply
        // yields null.
        Assert.Empty(data.GetVoices(1002)!);
        Assert.Null(data.GetVoices(1003));
        Assert.True(data.ClearVoiceCache(1001));
        Assert.False(data.ClearVoiceCache(1001));
        Assert.Null(data.GetVoices(1001));
        data.Clear();
        Assert.Null(data.GetVoices(1002));
    }

    [Theory]
    [InlineData(false, false, false, StatusAsset.ExternalParts.btn_marriage_off)]
    [InlineData(true, false, false, StatusAsset.ExternalParts.btn_marriage_off)]
    [InlineData(false, true, false, StatusAsset.ExternalParts.btn_marriage_off)]
    [InlineData(true, true, false, StatusAsset.ExternalParts.btn_marriage_on)]
    [InlineData(false, false, true, StatusAsset.ExternalParts.btn_marriage_on)]
    public void The_marriage_button_shows_the_ring_when_married_or_when_she_may_marry_and_a_ring_is_held(bool canMarry, bool hasRing, bool married, StatusAsset.ExternalParts face) =>
        Assert.Equal(face, SubMenu.MarriageFaceFor(canMarry, hasRing, married));

    /// <summary>
    /// Both kinds of line break vanish with no space put in their place.
    /// </summary>
    [Fact]
    public void The_navigator_reads_a_description_as_one_run_of_text() =>
        Assert.Equal("炎をまとう長剣の魔剣。明るく前向きで、仲間思い。", "炎をまとう長剣の魔剣。\r\n明るく前向きで、\n仲間思い。".ToDavuText());
}
