namespace CollectionEngine;

/// <summary>One row of a grouped weapon list: a rank bar, a kana separator or up to five cells.</summary>
public sealed class UnitData
{
    public const int Columns = 5;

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

    /// <summary>How a list view shows the row; the numbers are the views' cell types.</summary>
    public enum Kind
    {
        RankBar = 0,
        Separator = 1,
        Cells = 2,
    }

    private readonly WeaponBaseSet?[] _array = new WeaponBaseSet?[Columns];

    public UnitData(int rarity, RowType type)
    {
        Rarity = rarity;
        Name = GetSeparateName(type);
    }

    /// <summary>The number of filled cells, from slot 0.</summary>
    public int Index { get; private set; }

    public int Rarity { get; }

    public string? Name { get; }

    public bool Limited => Index >= Columns;

    public bool Empty => Index == 0;

    /// <summary>Always five slots; those at <see cref="Index"/> and beyond are empty.</summary>
    public IReadOnlyList<WeaponBaseSet?> Weapons => _array;

    public Kind ViewKind => !Empty ? Kind.Cells : Name is null ? Kind.RankBar : Kind.Separator;

    public bool Add(WeaponBaseSet set)
    {
        if (Limited) return false;
        _array[Index++] = set;
        return true;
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
