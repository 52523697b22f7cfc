using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// A girl's stats with what she wears (her crystals, her costume) and their rank letters, by the master's
/// <c>weapon_parameter_ranks</c>: the one rule behind her detail's <c>buffed_*_rank</c> and the
/// <c>attack_rank</c>, <c>defense_rank</c>, <c>break_rank</c> (and the raw ones) every list of her reads, so a list
/// never shows a letter her status page does not.
/// </summary>
public sealed class GirlRanks(Func<JsonObject> master)
{
    private readonly Lazy<(JsonObject[] Ranks, JsonObject[] Costumes)> _tables = new(() =>
    {
        var all = master();
        return ((all["weapon_parameter_ranks"] as JsonArray ?? []).OfType<JsonObject>().ToArray(),
            (all["weapon_costumes"] as JsonArray ?? []).OfType<JsonObject>().ToArray());
    });

    /// <summary>
    /// The letter of the first row of <paramref name="category"/> holding <paramref name="value"/>, as the client's
    /// smithy reads the same table. The master ranks attack and defence only; break is ranked on attack's rows, as
    /// it adds to attack in her power. Outside every row: "d", the lowest.
    /// </summary>
    public string Letter(string category, int value)
    {
        var ranks = _tables.Value.Ranks;
        var rows = ranks.Where(r => (string?)r["category"] == category).ToList();
        if (rows.Count == 0) rows = [.. ranks.Where(r => (string?)r["category"] == "attack")];
        var row = rows.FirstOrDefault(r => r.Int("min") <= value && value <= r.Int("max"));
        return (string?)row?["rank"] ?? "d";
    }

    /// <summary>Her hit points, attack, defence and break with her crystals' and costume's bonuses.</summary>
    public (int Hp, int Attack, int Defense, int Break) Buffed(JsonObject girl)
    {
        var (ch, ca, cd, cb) = CrystalBonus(girl);
        var (wh, wa, wd, wb) = CostumeBonus(girl);
        return (girl.Int("max_hp") + ch + wh, girl.Int("attack") + ca + wa, girl.Int("defense") + cd + wd, girl.Int("break_value") + cb + wb);
    }

    /// <summary>Writes her rank letters from her stats as they are now.</summary>
    public void Mark(JsonObject girl)
    {
        var (_, attack, defense, brk) = Buffed(girl);
        girl["attack_rank"] = Letter("attack", attack);
        girl["defense_rank"] = Letter("defense", defense);
        girl["break_rank"] = Letter("break", brk);
        girl["raw_attack_rank"] = Letter("attack", girl.Int("raw_attack", girl.Int("attack")));
        girl["raw_defense_rank"] = Letter("defense", girl.Int("raw_defense", girl.Int("defense")));
    }

    public void MarkAll(JsonArray girls)
    {
        foreach (var girl in girls.OfType<JsonObject>()) Mark(girl);
    }

    private static (int Hp, int Attack, int Defense, int Break) CrystalBonus(JsonObject girl)
    {
        int hp = 0, attack = 0, defense = 0, brk = 0;
        foreach (var m in (girl["user_materials"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var value = m.Int("effect_value");
            var (h, a, d, b) = MateriaRoutes.StatsRaised(m["effect_key"] is JsonValue k && k.TryGetValue<string>(out var key) ? key : null);
            if (h) hp += value;
            if (a) attack += value;
            if (d) defense += value;
            if (b) brk += value;
        }
        return (hp, attack, defense, brk);
    }

    private (int Hp, int Attack, int Defense, int Break) CostumeBonus(JsonObject girl)
    {
        int hp = 0, attack = 0, defense = 0, brk = 0;
        var id = girl.Int("current_weapon_costume_id");
        var costume = id < 1 ? null : _tables.Value.Costumes.FirstOrDefault(c => c.Int("id") == id);
        foreach (var e in (costume?["weapon_costume_effects"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (e["math_type"]?.GetValue<string>() != "Add" || e["value"] is not JsonValue v || !v.TryGetValue<double>(out var value)) continue;
            switch (e["parameter"]?.GetValue<string>())
            {
                case "HP": hp += (int)value; break;
                case "Attack": attack += (int)value; break;
                case "Defense": defense += (int)value; break;
                case "Break": brk += (int)value; break;
            }
        }
        return (hp, attack, defense, brk);
    }
}
