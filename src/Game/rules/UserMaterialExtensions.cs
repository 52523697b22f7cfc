using Model;

/// <summary>Rules over owned memory crystals (only the master lookup so far).</summary>
public static class UserMaterialExtensions
{
    public static Material? Material(this UserMaterial uMaterial) => Vorel.MasterData.GetMaterial(uMaterial.material_id);
}
