namespace Takeover;

/// <summary>The account takeover screen's pages.</summary>
public enum TakeoverSceneType
{
    Takeover = 0,
    Register = 1,
}
