/*
 * Holds two battle values until Reset returns them to false and zero.
 */
namespace Vorel;

public sealed class BattleParameter
{
    public bool isReadScenario;
    public int startWeaponVoiceId;
    public void Reset() { isReadScenario = false; startWeaponVoiceId = 0; }
}
