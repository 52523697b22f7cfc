/*
 * Holds an event id and return values; previous starts at Home, and Reset restores Home rather
 * than None.
 */
namespace Vorel;

public sealed class TributeParameter
{
    public int eventId;
    public SceneSendKey previous = SceneSendKey.Home;
    public QuestParameter? previousQuest;
    public void Reset() { eventId = 0; previous = SceneSendKey.Home; previousQuest = null; }
}
