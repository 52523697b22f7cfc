namespace Party;

/// <summary>The party screen's modes.</summary>
public enum PartyState
{
    Formation = 0,
    Supply = 1,
}
