/*
 * Pairs a screen key with optional item ids; Reset leaves null, not an empty array.
 */
namespace Vorel;

public sealed class ItemParameter
{
    public SceneSendKey previous;
    public int[]? itemIds;
    public void Reset() { previous = SceneSendKey.None; itemIds = null; }
}
