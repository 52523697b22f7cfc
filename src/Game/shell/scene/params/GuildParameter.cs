namespace Vorel;

public sealed class GuildParameter
{
    public bool activate;
    public bool battle;
    public bool storage;
    public int sequence;
    public bool emblem;

    /// <summary>The root's start task must return to the guild screen.</summary>
    public bool ReturnScene => activate || battle;

    public void Reset() { activate = false; battle = false; storage = false; sequence = 0; emblem = false; }
}
