namespace CollectionEngine;

/// <summary>The search setting of a weapon list grouped by character; the weapon sort reads every field.</summary>
public sealed class WeaponSearch : WeaponFilterSetting<WeaponSearch, WeaponSearch.Order>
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

    public Select storage;
    public Select favorite;
    public Select equipment;
    // Carried with the record; no list filters by it.
    public Select memory;
    // Only On filters: Off and None both keep the bases not owned.
    public Select possess = Select.Off;

    public WeaponSearch() => order = Order.Rank;
}

/// <summary>The setting of the soul list.</summary>
public sealed class JobFilter
{
    public enum Select
    {
        None = 0,
        On = 1,
        Off = 2,
    }

    public enum Sort
    {
        Number = 0,
        Class = 1,
        Name = 2,
    }

    public HashSet<int> elements = [];
    public HashSet<int> types = [];
    public Sort sort = Sort.Number;
    public Select possess = Select.Off;
    public bool reverse;

    public JobFilter Copy()
    {
        var copy = (JobFilter)MemberwiseClone();
        copy.elements = [.. elements];
        copy.types = [.. types];
        return copy;
    }
}

/// <summary>The picture list's order in the collection; the shared picture sort record as it is.</summary>
public sealed class PictureFilter : Vorel.Sort.PictureSort;
