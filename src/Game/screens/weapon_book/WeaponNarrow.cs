namespace WeaponBook;

/// <summary>The picture book's narrowing setting (the least the list rules read).</summary>
public sealed class WeaponNarrow
{
    public enum Order
    {
        ID = 0,
        Rank = 1,
        Name = 2,
        Get = 3,
        Bust = 4,
        Height = 5,
        Potential = 6,
        Actor = 7,
        Like = 8,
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
    public Select equipment;
    public Select possess;
    public Select modifySecond;
    public bool reverse;
}
