namespace Model;

/// <summary>An error body of the server; kept for diagnosis, no client code reads it.</summary>
public class ApiError
{
    public string? error_message;
    public string? debug_error_class;
    public string? debug_error_message;
    public string[]? debug_backtrace;
}

/// <summary>A count of one master item: held, given or needed.</summary>
public class ItemQuantity
{
    // The one record member that is a property; its stored value travels under "description".
    public string? description { get; set; }
    public int item_id; // master item id
    public string? item_name;
    public int quantity;

    /// <summary>Copies every value of <paramref name="src"/> into this record, so other holders of it see them.</summary>
    public void Copy(ItemQuantity src)
    {
        ArgumentNullException.ThrowIfNull(src);
        item_id = src.item_id;
        item_name = src.item_name;
        description = src.description;
        quantity = src.quantity;
    }
}

/// <summary>A content a reply hands over, such as the rewards of a read scenario.</summary>
public class Content
{
    public string? content_name;
    public string? content_type; // one of the ContentType texts
    public int texture_id;
    public int quantity;
}

/// <summary>The change of one weapon spirit's affection caused by an action.</summary>
public class AffectionGrowth
{
    public int max_affection;
    public int affection_difference; // after minus before
    public int before_affection;
    public int after_affection;
    public int before_affection_rank;
    public int after_affection_rank;
    public bool affection_up;
    public bool over_affection_decrease_threshold; // above the level at which affection starts to fall
    public bool is_small_growth; // shown with a smaller effect
}

/// <summary>The experience and level change of the player, a partner, a guild or a memory crystal.</summary>
public class ExpGrowth
{
    public int before_exp;
    public int after_exp;
    public int exp_difference;
    public int before_level;
    public int after_level;
    public int level_difference;
    public int[]? level_up_exps; // thresholds of the levels passed, for the gauge animation
    public int max_level;
}

/// <summary>A paged picture explanation that a screen offers.</summary>
public class Leaflet
{
    public int id; // asset id of the paged leaflet
    public string? title;
    public int index; // page to open first
    public string? label; // button label
    public int associated_object_id; // what the leaflet explains; part of its read mark

    /// <summary>The parameters that open this leaflet in the viewer.</summary>
    public Vorel.Leaflet.Data ToData() => new() { assetId = id, index = index, title = title };
}

/// <summary>The texts that reward and content records carry in their type fields.</summary>
public static class ContentType
{
    public const string Item = "Item";
    public const string Weapon = "Weapon";
    public const string Job = "Job";
    public const string Materia = "Material";
    public const string Picture = "Picture";
    public const string Title = "Title";
    public const string GuildTitle = "GuildTitle";
}

public static class Utility
{
    /// <summary>"[title]name"; a user without a title is her name alone (empty brackets would read as a missing title).</summary>
    public static string FormatUserName(Interfaces.IUserName value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return string.IsNullOrEmpty(value.userTitle)
            ? value.userName ?? ""
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]{1}", value.userTitle, value.userName);
    }
}
