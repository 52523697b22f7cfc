namespace WeaponBook;

/// <summary>The picture book's narrowing setting: empty sets keep every element and type; the menu edits a copy.</summary>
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
    public Order order = Order.Rank;
    public Select equipment;
    public Select possess;
    public Select modifySecond = Select.Off;
    public bool reverse = true;

    public WeaponNarrow Copy()
    {
        var copy = (WeaponNarrow)MemberwiseClone();
        copy.elements = [.. elements];
        copy.types = [.. types];
        return copy;
    }
}
