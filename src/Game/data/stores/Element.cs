/*
 * Wraps a master element record so that its colour strings are parsed once, in the constructor,
 * and not at each use. The id, the effect id and the drive colour string are still read from the
 * wrapped record, while the other values are copies that can be set without changing it.
 */
using Platform;

namespace Vorel;

/// <summary>
/// The constructor casts the master id straight to this enum, so the numbers must stay equal to the
/// master ids.
/// </summary>
public enum ElementType
{
    None = 0,
    Fire = 1,
    Water = 2,
    Wind = 3,
    Light = 4,
    Dark = 5,
    Physics = 6,
}

/// <summary>One master element with the sound ids and parsed colours that battle and presentation read.</summary>
public sealed class Element
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["clear"] = Color.Clear,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["gray"] = Color.Gray,
        ["grey"] = Color.Gray,
        ["yellow"] = Color.Yellow,
        ["cyan"] = new(0, 1, 1, 1),
        ["magenta"] = new(1, 0, 1, 1),
    };

    public Element(Model.Element data)
    {
        this.data = data;
        // The cast is unchecked: an id of 9 gives a value with no name here.
        type = (ElementType)data.id;
        // Readers index by this order: 0 normal, 1 weak point, 2 pyrel drive.
        attack_se = [data.normal_attack_se_id, data.weak_point_attack_se_id, data.pyrel_drive_se_id];
        attack_effect_color = ParseColor(data.attack_effect_color);
        gacha_background_color = ParseColor(data.gacha_background_color);
        gacha_font_color = ParseColor(data.gacha_font_color);
        Text = data.name;
    }

    public Model.Element data { get; }
    public int id => data.id;
    public int effect_id => data.effect_id;
    public string? pyrel_drive_effect_color => data.pyrel_drive_effect_color;
    public ElementType type { get; set; }
    public int[] attack_se { get; set; }
    public Color attack_effect_color { get; set; }
    public Color gacha_background_color { get; set; }
    public Color gacha_font_color { get; set; }
    public string? Text { get; set; }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name; anything else is opaque white.</summary>
    public static Color ParseColor(string? html)
    {
        if (string.IsNullOrEmpty(html)) return Color.White;
        // The '#' test comes before any trimming, so " #F00" is looked up as a name and gives
        // white, while " Red " is found.
        if (html[0] == '#') return Color.TryParseHex(html, out var c) ? c : Color.White;
        return Named.GetValueOrDefault(html.Trim(), Color.White);
    }
}
