namespace Vorel.Sort.Extension;

public static class SortExtensions
{
    /// <summary>The effect-type flag of an effect text; unknown texts fall in the first flag.</summary>
    public static int ToEffectType(string? text) => text switch
    {
        "Attack" => 2,
        "Defense" => 4,
        "HP" => 8,
        "Speed" => 16,
        "Bonus" => 32,
        "Special" => 64,
        _ => 1,
    };
}
