using Guild;

namespace Game.Tests.Screens.Guild;

/// <summary>The rankings' header, bands, borders, numbered places and the near ranking's first row.</summary>
public sealed class GuildRankingRulesTests
{
    [Theory]
    [InlineData(3, "S", false, "3位 (S)")]
    // Before a first place the header shows no place; the tally outranks any place.
    [InlineData(0, "E", false, "")]
    [InlineData(-1, "E", false, "")]
    [InlineData(0, "E", true, "集計中")]
    [InlineData(5, "A", true, "集計中")]
    [InlineData(2, null, false, "2位 ()")]
    public void The_header_shows_the_place_with_its_grade(int ranking, string? grade, bool tallying, string shown) =>
        Assert.Equal(shown, GuildRankingRules.HeaderPlace(ranking, grade, tallying));

    [Theory]
    [InlineData(1, 1, false, "1位")]
    [InlineData(2, 10, false, "2〜10位")]
    [InlineData(101, 0, true, "101位〜")]
    // An open band keeps its open form even when its worst place equals its best.
    [InlineData(50, 50, true, "50位〜")]
    public void A_band_reads_as_one_place_a_range_or_open_below(int min, int max, bool open, string shown) =>
        Assert.Equal(shown, GuildRankingRules.Band(min, max, open));

    [Theory]
    [InlineData(12000L, false, false, "12,000pt")]
    [InlineData(12000L, true, false, null)]
    [InlineData(12000L, false, true, "集計中")]
    [InlineData(0L, true, true, "集計中")]
    public void A_border_is_its_score_none_for_an_open_band_and_the_tally_for_every_band(long score, bool open, bool tallying, string? shown) =>
        Assert.Equal(shown, GuildRankingRules.Border(score, open, tallying));

    [Theory]
    [InlineData(1, "s", 3, true)]
    [InlineData(3, "ss", 3, true)]
    [InlineData(2, "splus", 3, true)]
    // Grade a at the top, a place past the numbered pictures, no place, an unknown grade: plain.
    [InlineData(1, "a", 3, false)]
    [InlineData(5, "s", 3, false)]
    [InlineData(0, "s", 3, false)]
    [InlineData(1, "x", 3, false)]
    [InlineData(1, null, 3, false)]
    public void Only_the_top_places_of_the_high_grades_wear_their_number(int rank, string? code, int numbers, bool numbered) =>
        Assert.Equal(numbered, GuildRankingRules.Numbered(rank, code, numbers));

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 3)]
    public void The_frame_is_chosen_by_number_and_ownership(bool numbered, bool own, int frame) =>
        Assert.Equal(frame, GuildRankingRules.Frame(numbered, own));

    [Theory]
    // No own guild in the list: stay.
    [InlineData(-1, 0, 100, 5, 8, null)]
    // Own place within the first half page (half of 8 is 4): from the top.
    [InlineData(2, 3, 100, 5, 8, 0)]
    [InlineData(3, 4, 100, 5, 8, 0)]
    // Mid-table: the own row a little above the middle.
    [InlineData(2, 50, 100, 5, 8, 0)]
    [InlineData(6, 50, 100, 9, 8, 3)]
    // Within half a page of the lowest place: the last page.
    [InlineData(8, 98, 100, 10, 8, 7)]
    // A single guild mid-table does not move.
    [InlineData(0, 50, 100, 1, 8, null)]
    public void The_near_ranking_starts_so_the_own_guild_sits_mid_page(int myIndex, int ownRank, int lowest, int count, int rows, int? start) =>
        Assert.Equal(start, GuildRankingRules.NearStart(myIndex, ownRank, lowest, count, rows));
}
