/*
 * Holds the key the book returns to, GameMenu unless set beforehand.
 */
namespace Vorel;

public sealed class WeaponBookParameter
{
    public SceneSendKey previous = SceneSendKey.GameMenu;
    public void Reset() => previous = SceneSendKey.GameMenu;
}
