/*
 * Holds the mission values as one set; Reset makes the send key null rather than an empty string.
 */
namespace Vorel;

public sealed class MissionParameter
{
    public int missionId;
    public int sequence;
    public string? missionSendKey;
    public bool isMissionResult;
    public void Reset() { missionId = 0; sequence = 0; missionSendKey = null; isMissionResult = false; }
}
