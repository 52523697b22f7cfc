namespace Vorel.Sort;

// Small stand-ins for the sort menus' modes; the sort and filter rules own and grow them.

/// <summary>The view chosen in a job list's sort menu.</summary>
public enum JobView
{
    None = 0,
    Level = 1,
    Class = 2,
    Element = 3,
    Type1 = 4,
    Type2 = 5,
    Skill = 6,
    Name = 7,
    Last = 8,
}

/// <summary>The view chosen in a picture list's sort menu.</summary>
public enum PictureView
{
    None = 0,
    Name = 1,
    SKill = 2,
    Last = 3,
}

/// <summary>A three-valued filter condition of the sort menus.</summary>
public enum Condition
{
    All = 0,
    Yes = 1,
    No = 2,
}

/// <summary>A three-valued switch of the sort menus.</summary>
public enum Switch
{
    None = 0,
    On = 1,
    Off = 2,
}
