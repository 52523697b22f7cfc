/*
 * Keeps a screen key and a party reference; Reset drops the reference without resetting that
 * party.
 */
namespace Vorel;

public sealed class MateriaParameter
{
    public SceneSendKey previous;
    public PartyParameter? previousParty;
    public void Reset() { previous = SceneSendKey.None; previousParty = null; }
}
