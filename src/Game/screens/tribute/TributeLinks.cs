using System.Globalization;

namespace Tribute;

/// <summary>The pages of the present event the menu bar and the "Self," links ask for.</summary>
public enum MenuType
{
    None = 0,
    Top = 1,
    Item = 2,
    Materia = 3,
    Event = 4,
    History = 5,
}

/// <summary>
/// What a banner's "Self," link asks of the present event: a page ("Self,Menu,History") or another event
/// ("Self,Tribute,12", with the transition picture as a fourth field). The event comes back negated, which is how the
/// top asks for an event change.
/// </summary>
public readonly record struct SelfLink(MenuType? Menu, int? EventId, int? LoadingScreenId)
{
    public const string Prefix = "Self,";

    public static bool IsSelf(string? link) => link?.StartsWith(Prefix, StringComparison.Ordinal) == true;

    /// <summary>The link's request; nothing for a link that is not "Self," or has fewer than three fields.</summary>
    public static SelfLink Parse(string? link)
    {
        if (!IsSelf(link)) return default;
        var fields = link!.Split(',');
        if (fields.Length < 3) return default;
        if (fields[1] == "Menu") return MenuOf(fields[2]) is { } menu ? new SelfLink(menu, null, null) : default;
        if (fields[1] != "Tribute") return default;
        // The picture is written even when the event id does not parse.
        int? eventId = Number(fields[2]) is { } id ? -id : null;
        var picture = fields.Length > 3 && Number(fields[3]) is { } p ? p : 0;
        return new SelfLink(null, eventId, picture);
    }

    /// <summary>A member by its name in any case, or by the number of a defined member.</summary>
    private static MenuType? MenuOf(string field)
    {
        foreach (var name in Enum.GetNames<MenuType>())
            if (string.Equals(name, field, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<MenuType>(name);
        return Number(field) is { } n && Enum.IsDefined((MenuType)n) ? (MenuType)n : null;
    }

    private static int? Number(string field) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}

/// <summary>The texts of the top's header and ranking.</summary>
public static class TopTexts
{
    /// <summary>The place with its suffix; no place yet (0) shows the suffix alone.</summary>
    public static string Ranking(int rank) =>
        (rank >= 1 ? rank.ToString("#,0", CultureInfo.InvariantCulture) : "") + " <size=75%>位</size>";

    public static string AffectionValue(int value) => value.ToString("#,0", CultureInfo.InvariantCulture) + " <size=80%>pt</size>";
}
