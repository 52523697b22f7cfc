namespace Smithy;

/// <summary>The smithy's kinds of work.</summary>
public enum WorkType
{
    None = 0,
    Item = 1,
    Recipe = 2,
    Costume = 3,
}
