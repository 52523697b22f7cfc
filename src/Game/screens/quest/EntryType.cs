namespace Quest;

/// <summary>How a quest is entered.</summary>
public enum EntryType
{
    None = 0,
    Single = 1,
    Random = 2,
    Friend = 3,
}
