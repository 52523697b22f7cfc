/*
 * Holds the entry options that QuestManager.OnPrepare copies into the quest screen's state and
 * data, then resets.
 */
namespace Vorel;

public sealed class QuestParameter
{
    public bool keepBgm;
    public bool guest;
    public int areaId;
    public int autoAreaID;
    public int questId;
    public int sequence;
    public string autoEnterRoomNumber = "";
    public Quest.EntryType entryType;
    public int[]? searchAreaIds;
    public string? searchAreaName;
    public SceneSendKey previous = SceneSendKey.QuestMenu;

    /// <summary>
    /// Repeats the defaults of the field initialisers, so a new field needs its default in both
    /// places.
    /// </summary>
    public void Reset()
    {
        keepBgm = false; guest = false; areaId = 0; autoAreaID = 0; questId = 0; sequence = 0;
        autoEnterRoomNumber = ""; entryType = Quest.EntryType.None; searchAreaIds = null; searchAreaName = null;
        previous = SceneSendKey.QuestMenu;
    }
}
