namespace CollectionEngine;

/// <summary>
/// What every weapon list's filter keeps: the elements and types to show (empty keeps all), the order and its direction.
/// The menu edits a copy.
/// </summary>
public abstract class WeaponFilterSetting<TSelf, TOrder> where TSelf : WeaponFilterSetting<TSelf, TOrder> where TOrder : struct, Enum
{
    public HashSet<int> elements = [];
    public HashSet<int> types = [];
    public TOrder order;
    public bool reverse = true;

    /// <summary>A copy with sets of its own, so that editing it never changes this one.</summary>
    public TSelf Copy()
    {
        var copy = (TSelf)MemberwiseClone();
        copy.elements = [.. elements];
        copy.types = [.. types];
        return copy;
    }
}
