namespace CollectionEngine;

// The least of the collection screens that the weapon-book list rules read; the collection work grows these.

/// <summary>One weapon base with its forms and the form shown now.</summary>
public sealed class WeaponBaseSet
{
    public WeaponBaseSet(int baseId, Model.Weapon? now)
    {
        BaseId = baseId;
        Now = now;
    }

    public int BaseId { get; }

    /// <summary>The form of the player's spirit of this base, the base form when she is not owned.</summary>
    public Model.Weapon? Now { get; }
}

/// <summary>The collection's search setting.</summary>
public sealed class WeaponSearch
{
    public enum Order
    {
        ID = 0,
        Rank = 1,
        Name = 2,
        Get = 3,
        Bust = 4,
        Height = 5,
    }

    public enum Select
    {
        None = 0,
        On = 1,
        Off = 2,
    }

    public HashSet<int> elements = [];
    public HashSet<int> types = [];
    public Order order;
    public Select storage;
    public Select favorite;
    public Select equipment;
    public Select memory;
    public Select possess;
    public bool reverse;
}

public static class UnitData
{
    public enum RowType
    {
        Others = 0,
        A = 1,
        KA = 2,
        SA = 3,
        TA = 4,
        NA = 5,
        HA = 6,
        MA = 7,
        YA = 8,
        RA = 9,
        WA = 10,
        None = 11,
    }

    public static string? GetSeparateName(RowType row) => row switch
    {
        RowType.Others => "その他",
        RowType.A => "あ行",
        RowType.KA => "か行",
        RowType.SA => "さ行",
        RowType.TA => "た行",
        RowType.NA => "な行",
        RowType.HA => "は行",
        RowType.MA => "ま行",
        RowType.YA => "や行",
        RowType.RA => "ら行",
        RowType.WA => "わ行",
        _ => null,
    };
}
