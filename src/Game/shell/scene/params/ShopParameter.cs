/*
 * Holds shop ids and two return values; Reset lets go of the guild parameter without resetting it.
 */
namespace Vorel;

public sealed class ShopParameter
{
    public int shopId;
    public int shopCategoryId;
    public SceneSendKey previous;
    public GuildParameter? previousGuild;
    public void Reset() { shopId = 0; shopCategoryId = 0; previous = SceneSendKey.None; previousGuild = null; }
}
