/*
 * Keeps a sequence number and a party reference, which Reset drops without changing the party.
 */
namespace Vorel;

public sealed class NoteParameter
{
    public int sequence;
    public PartyParameter? previousParty;
    public void Reset() { sequence = 0; previousParty = null; }
}
