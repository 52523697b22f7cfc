namespace Vorel;

public sealed class MiniMissionParameter
{
    /// <summary>The list tab; -1 is the screen's default.</summary>
    public int ListType { get; set; } = -1;
    public SceneSendKey Previous { get; set; }
    public void Reset() { ListType = -1; Previous = SceneSendKey.None; }
}
