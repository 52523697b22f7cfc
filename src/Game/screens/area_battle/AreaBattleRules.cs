using System.Globalization;
using Model;

namespace AreaBattle;

/// <summary>The area war's display rules, apart from the widgets that show them.</summary>
public static class AreaBattleRules
{
    public const string ClosedMessage = "参戦できる時間外です";
    public const string NoBattlesLeftMessage = "出撃可能な回数を超えています";
    public const string Unassigned = "未選択";
    public const string FirstChampion = "初代";

    /// <summary>The battle button: 0 battle, 1 outside the period, 2 no battles left; forbidden with its reason.</summary>
    public static (int Sprite, bool Taboo, string Message) BattleButton(MyRanking? ranking, Timer timer)
    {
        if (ranking is { battle_count_limited: true, rest_battle_count: 0 }) return (2, true, NoBattlesLeftMessage);
        if (timer.opened) return (0, false, "");
        return (1, true, ClosedMessage);
    }

    /// <summary>The rule picture: 2 a scheduled event, 1 an event, 0 the normal rule.</summary>
    public static int RuleSprite(MyRanking ranking) => ranking.event_schedule_id >= 1 ? 2 : ranking.in_event ? 1 : 0;

    /// <summary>Stars shown of <paramref name="count"/> with room for <paramref name="max"/>, and whether the plus shows.</summary>
    public static (int Shown, bool Plus) Stars(int count, int max)
    {
        var shown = 0;
        for (var i = 0; i < count; i++)
        {
            if (i >= max) return (shown, true);
            shown++;
        }
        return (shown, false);
    }

    /// <summary>The title picture and suffix of class <paramref name="c"/> among <paramref name="sprites"/> pictures (-1: no suffix).</summary>
    public static (int Status, int Suffix) TitleClass(int c, int sprites)
    {
        if (c < 1 || c >= sprites) return (0, -1);
        return c <= 3 ? (c, -1) : (0, c);
    }

    public enum BonusIcon { WeaponType, Element, Rarity }

    /// <summary>The score bonus's icons in their order (none: no bonus shown) and whether the "and" frame joins them.</summary>
    public static (IReadOnlyList<(BonusIcon Kind, int Id)> Icons, bool And) Bonus(WeaponScoreBonus? bonus)
    {
        if (bonus is null || !(bonus.weapon_type_id >= 1 || bonus.element_id > 0 || bonus.rarity > 0)) return ([], false);
        var icons = new List<(BonusIcon, int)>();
        if (bonus.weapon_type_id >= 1) icons.Add((BonusIcon.WeaponType, bonus.weapon_type_id));
        if (bonus.element_id > 0) icons.Add((BonusIcon.Element, bonus.element_id));
        if (bonus.rarity > 0) icons.Add((BonusIcon.Rarity, bonus.rarity));
        return (icons, string.Equals(bonus.bonus_type, "and", StringComparison.OrdinalIgnoreCase));
    }

    public enum Band { S, A, B, C }

    /// <summary>The overall ranking's entry template by rank.</summary>
    public static Band Template(int rank) => rank switch { 1 => Band.S, >= 2 and <= 5 => Band.A, >= 6 and <= 10 => Band.B, _ => Band.C };

    /// <summary>The overall ranking's largest number size by rank.</summary>
    public static int RankFontSize(int rank) => rank is >= 1 and <= 10 ? 80 : rank is >= 11 and <= 30 ? 48 : 30;

    /// <summary>The area ranking's number scale by rank.</summary>
    public static float AreaRankScale(int rank) => rank is >= 1 and <= 30 ? 1f : 0.65f;

    public static string Generation(int sequence) =>
        sequence == 1 ? FirstChampion : string.Format(CultureInfo.InvariantCulture, "{0,2}<size=70%>代</size>", sequence);

    /// <summary>A reward band: its badge (gold 1, silver 2–5, bronze 6–10) or, outside them, the range text.</summary>
    public static (Band? Badge, string Range) RewardBand(PvpRankingReward reward)
    {
        switch (reward.min_rank)
        {
            case 1: return (Band.S, "");
            case >= 2 and <= 5: return (Band.A, "");
            case >= 6 and <= 10: return (Band.B, "");
        }
        var text = reward.min_rank == reward.max_rank ? ""
            : reward.min_rank.ToString(CultureInfo.InvariantCulture) + (reward.no_lower_rank_limit ? "位〜" : "〜");
        if (!reward.no_lower_rank_limit) text += reward.max_rank.ToString(CultureInfo.InvariantCulture) + "位";
        return (null, text);
    }

    public static string Wins(int wins, int losses) => string.Create(CultureInfo.InvariantCulture, $"{wins}勝 {losses}敗");

    public static string Rank(int rank) => rank.ToString(CultureInfo.InvariantCulture) + "位";

    public static string Rate(double scale) => scale.ToString("0.0#####", CultureInfo.InvariantCulture);

    /// <summary>A player-written text shown as it was written, not as markup.</summary>
    public static string Plain(string? text) => Quest.UI.RoomList.Escape(text ?? "");
}
