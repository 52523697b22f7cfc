/*
 * Carries one entry into the party screen: a sender fills it and PartyManager.OnPrepare copies and
 * resets it. FormationHeader builds a fresh one so another screen can return the player to the
 * same deck.
 */
namespace Vorel;

public sealed class PartyParameter
{
    public bool keepBgm;
    public int sequence;
    public bool invisibleDeckScroll;
    public Party.PartyState state;
    public SceneSendKey previous = SceneSendKey.FormationMenu;
    public bool visibleMissionIndicator;
    public bool invisibleFirstDeck;
    public string? successConditionsDescription;
    public QuestParameter? previousQuest;
    public TowerParameter? previousTower;
    public GuildParameter? previousGuild;
    public MissionParameter? previousMission;

    public void Reset()
    {
        // Keep these equal to the field initialisers, so a reused parameter behaves like a new
        // one.
        keepBgm = false; sequence = 0; invisibleDeckScroll = false; state = Party.PartyState.Formation;
        previous = SceneSendKey.FormationMenu; visibleMissionIndicator = false; invisibleFirstDeck = false;
        successConditionsDescription = null; previousQuest = null; previousTower = null; previousGuild = null; previousMission = null;
    }
}
