using Platform;

namespace Model.Interfaces;

public enum GuildBattleEnemySkillType
{
    Non = 0,
    Environment = 1,
    Defense = 2,
}

/// <summary>A monster skill as the guild-battle screens list it.</summary>
public interface IGuildBattleEnemySkill
{
    GuildBattleEnemySkillType SkillType { get; }
    string? Name { get; }
    string? Description { get; }
    bool HasCondition { get; }
    string? ConditionDescription { get; }
}

/// <summary>A skill or effect in force, shown as a row of tag, title, effect and condition.</summary>
public interface IGuildBattleEffectiveSkill
{
    bool isEnable { get; }
    string tag { get; }
    string? title { get; }
    Color tagBackground { get; }
    bool showEffect { get; }
    string effectName { get; }
    string effectValue { get; }
    string? effectDescription { get; }
    bool showCondition { get; }
    string conditionTag { get; }
    Color conditionTagBackground { get; }
    string? condition { get; }
    string imageOnNameLavelValue { get; }
    string imageOnValueLavelValue { get; }
}

/// <summary>The tag colours and the effect-value text the skill rows share.</summary>
internal static class SkillRow
{
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);
    public static readonly Color DarkBlue = new(0f, 0f, 0.54509807f, 1f);
    public static readonly Color Orchid = new(0.85490197f, 0.4392157f, 0.8392157f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>"+10%", "+2.5%", "0%", "-5%".</summary>
    public static string SignedPercentage(double value)
    {
        var text = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return (value > 0 ? "+" : "") + text + "%";
    }

    public static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
