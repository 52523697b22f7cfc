using CollectionEngine;

namespace WeaponBook;

/// <summary>The picture book's narrowing setting: empty sets keep every element and type; the menu edits a copy.</summary>
public sealed class WeaponNarrow : WeaponFilterSetting<WeaponNarrow, WeaponNarrow.Order>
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

    public Select equipment;
    public Select possess;
    public Select modifySecond = Select.Off;

    public WeaponNarrow() => order = Order.Rank;
}
