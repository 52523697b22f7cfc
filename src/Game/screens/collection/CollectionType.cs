namespace CollectionEngine;

/// <summary>The collection book's tabs.</summary>
public enum CollectionType
{
    Weapon = 0,
    Job = 1,
    Picture = 2,
}
