/*
 * Keeps the key of the screen to open, set through one of the setters and cleared to None by
 * Reset. The quest setter also fills the shared quest parameter, which Reset here leaves
 * untouched.
 */
namespace Vorel;

/// <summary>The screen the root's start task opens after the root scene is loaded again.</summary>
public sealed class WakeUp
{
    public SceneSendKey Scene { get; private set; }

    public void Reset() => Scene = SceneSendKey.None;

    public void SetWakeQuestScene(int areaID, int questID, Quest.EntryType entry, bool isMulti, bool isMultiGuest, string autoEnterRoomNumber)
    {
        var quest = SceneParameter.data.quest;
        quest.autoAreaID = areaID;
        quest.questId = questID;
        quest.entryType = entry;
        quest.autoEnterRoomNumber = autoEnterRoomNumber;
        // A solo entry leaves guest at its earlier value.
        if (isMulti) quest.guest = isMultiGuest;
        Scene = SceneSendKey.Quest;
    }

    public void SetWakeAreaBattleScene() => Scene = SceneSendKey.AreaBattle;

    public void SetWakeScene(SceneSendKey key) => Scene = key;
}
