using Vorel;

namespace Model;

/// <summary>The master weapon that a reward of type "Weapon" stands for.</summary>
internal static class RewardContent
{
    // Rewards without a content id name the weapon by its picture id instead.
    public static Weapon? Weapon(string? type, int contentId, int textureId)
    {
        if (type != ContentType.Weapon) return null;
        return MasterData.GetWeapon(contentId < 1 ? textureId : contentId);
    }
}
