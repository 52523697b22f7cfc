namespace EndToEnd.Tests;

/// <summary>A growth as the result pages read it: the level reached, the per cent within it and what the next still needs.</summary>
internal static class GrowthReading
{
    public static (int Level, int Percent, int Next) Of(Model.ExpGrowth growth)
    {
        var page = new Vorel.ExpManager(growth.before_level, growth.max_level, growth.before_exp, growth.level_up_exps) { Addition = growth.exp_difference };
        return (page.Level, page.ExpPercent, page.NextExp);
    }

    /// <summary>The same from a reply as the wire carries it.</summary>
    public static (int Level, int Percent, int Next) Of(System.Text.Json.Nodes.JsonNode growth)
    {
        static int Number(System.Text.Json.Nodes.JsonNode? n) => n is null ? 0 : (int)long.Parse(n.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
        int Int(string name) => Number(growth[name]);
        return Of(new Model.ExpGrowth
        {
            before_level = Int("before_level"), before_exp = Int("before_exp"), exp_difference = Int("exp_difference"), max_level = Int("max_level"),
            level_up_exps = [.. growth["level_up_exps"]!.AsArray().Select(Number)],
        });
    }
}
