/*
 * Holds two tower numbers, both zero when new and after Reset.
 */
namespace Vorel;

public sealed class TowerParameter
{
    public int stageId;
    public int sequence;
    public void Reset() { stageId = 0; sequence = 0; }
}
