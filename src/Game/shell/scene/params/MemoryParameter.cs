namespace Vorel;

public sealed class MemoryParameter
{
    public SceneSendKey previous;
    public int PartId;
    public int ChapterId;
    public int previousCount;

    /// <summary>The root's start task must return to the memory screen.</summary>
    public bool ReturnScene => PartId > 0;

    public void Reset() { previous = SceneSendKey.None; PartId = 0; ChapterId = 0; previousCount = 0; }
}
