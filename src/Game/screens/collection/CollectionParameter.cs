/*
 * Carries the request for the collection screen; Reset restores the defaults.
 */
namespace Vorel;

public sealed class CollectionParameter
{
    public SceneSendKey previous;
    public CollectionEngine.CollectionType type;
    public void Reset() { previous = SceneSendKey.None; type = CollectionEngine.CollectionType.Weapon; }
}
