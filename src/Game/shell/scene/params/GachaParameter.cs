/*
 * Holds what a gacha visit needs; Reset drops the slot list reference without emptying the list.
 */
namespace Vorel;

public sealed class GachaParameter
{
    public SceneSendKey previous;
    public int groupId;
    public List<int>? searchSlotIds;
    public void Reset() { previous = SceneSendKey.None; groupId = 0; searchSlotIds = null; }
}
