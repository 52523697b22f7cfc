using System.Globalization;
using Vorel;

namespace Guild;

/// <summary>The rankings' and the reward table's texts and choices, kept apart so they read as a table.</summary>
public static class GuildRankingRules
{
    private static readonly System.Text.CompositeFormat PlaceWithGrade = System.Text.CompositeFormat.Parse("{0}位 ({1})");

    /// <summary>The header's place: "集計中" while tallied, nothing before a first place, else the place and its grade.</summary>
    public static string HeaderPlace(int ranking, string? guildRank, bool tallying) =>
        tallying ? GuildBattleRules.TallyingText : ranking < 1 ? "" : Place(ranking, guildRank);

    public static string Place(int ranking, string? guildRank) => string.Format(CultureInfo.InvariantCulture, PlaceWithGrade, ranking, guildRank ?? "");

    /// <summary>A reward band's places: open below, a single place, or a range.</summary>
    public static string Band(int minRank, int maxRank, bool noLowerLimit) =>
        noLowerLimit ? string.Create(CultureInfo.InvariantCulture, $"{minRank}位〜")
        : minRank == maxRank ? string.Create(CultureInfo.InvariantCulture, $"{minRank}位")
        : string.Create(CultureInfo.InvariantCulture, $"{minRank}〜{maxRank}位");

    /// <summary>A band's score border: "集計中" while tallied, none for an open band, else the score.</summary>
    public static string? Border(long borderScore, bool noLowerLimit, bool tallying) =>
        tallying ? GuildBattleRules.TallyingText : noLowerLimit ? null : GuildBattleRules.Points(borderScore);

    /// <summary>
    /// A guild at the top wears its place's number: a place within the numbered pictures, of grade s or above (sort
    /// number over 8).
    /// </summary>
    public static bool Numbered(int rank, string? rankCode, int numberCount) =>
        rank > 0 && rank <= numberCount && (rankCode ?? "").SortRankNumber() > 8;

    /// <summary>The row frame: 0 plain, 2 numbered, one more for the player's own guild.</summary>
    public static int Frame(bool numbered, bool own) => (numbered ? 2 : 0) + (own ? 1 : 0);

    /// <summary>
    /// The first row the near ranking shows so the player's guild sits mid-list; null leaves the list where it is
    /// (no own guild, or too few guilds to move).
    /// </summary>
    public static int? NearStart(int myIndex, int ownRank, int lowestRank, int guildCount, int visibleRows)
    {
        if (myIndex < 0) return null;
        var half = visibleRows / 2;
        if (ownRank <= half) return 0;
        if (ownRank <= lowestRank - half) return guildCount < 2 ? null : Math.Max(0, myIndex - half + 1);
        return Math.Max(0, guildCount - half + 1);
    }
}
