using System.Text.Json.Nodes;

namespace Vorel.TestServer;

public sealed partial class GuildBattleRoutes
{
    /// <summary>
    /// The guardian the player's guild fights now, for a battle start: its monster record (with how it fights, from
    /// <paramref name="monsters"/>; the lobby's record when those lack it), its level and the hit points it has left, as
    /// the lobby shows them (a guild that has not fought yet meets it fresh).
    /// </summary>
    public static (JsonObject Monster, int Level, long Hp, long MaxHp) Guardian(PlayerState s, GuildBattleDay day, JsonObject monsters)
    {
        ArgumentNullException.ThrowIfNull(day);
        var battle = s.Json(GuildRoutes.Document)[Battle] as JsonObject ?? [];
        var guardian = day.GuardianOf(s.Json(GuildRoutes.Document));
        var level = battle.Int("level", guardian.FirstLevel);
        var max = guardian.MaxHp(level);
        var hp = battle["hp"] is null ? max : Math.Clamp(Long(battle, "hp"), 0, max);
        var shown = guardian.Shown();
        var monster = MonsterRoutes.Find(monsters, shown.Int("id")) is { } record ? (JsonObject)record.DeepClone() : shown;
        return (monster, level, hp, max);
    }
}
