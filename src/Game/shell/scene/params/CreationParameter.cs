namespace Vorel;

public sealed class CreationParameter
{
    public SceneSendKey previous;
    /// <summary>The key the screen left (the item list) was opened with, handed back to it on the way back.</summary>
    public SceneSendKey returnPrevious;
    public bool limited;
    public void Reset() { previous = SceneSendKey.None; returnPrevious = SceneSendKey.None; limited = false; }
}
