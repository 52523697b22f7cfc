namespace Vorel;

public sealed class CreationParameter
{
    public SceneSendKey previous;
    public bool limited;
    public void Reset() { previous = SceneSendKey.None; limited = false; }
}
