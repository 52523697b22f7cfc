/*
 * Holds a weapon base id, a work target and a scene key.
 */
namespace Vorel;

public sealed class SmithyParameter
{
    public int weaponBaseId;
    public Smithy.WorkType contentType;
    public int contentId;
    public SceneSendKey previous = SceneSendKey.FormationMenu;
    /// <summary>
    /// Must match the field initializers, so a reset instance holds a new one's values.
    /// </summary>
    public void Reset() { weaponBaseId = 0; contentType = Smithy.WorkType.None; contentId = 0; previous = SceneSendKey.FormationMenu; }
}
