/*
 * Holds a scene name and weapon id; Reset restores the empty name and zero.
 */
namespace Vorel;

public sealed class WeaponHouseParameter
{
    public string PreviousScene { get; set; } = "";
    public int UserWeaponId { get; set; }
    public void Reset() { PreviousScene = ""; UserWeaponId = 0; }
}
