using System.Collections;

namespace BattleEngine;

public sealed partial class BattleAsset
{
    /// <summary>A girl's large picture for the guild result's card, damaged when she is broken.</summary>
    public IEnumerator LoadWeaponFaceAsset(int textureId, bool broken) =>
        Pictures ? Wait(_girls.LoadStand(textureId, broken, true, true)) : Nothing();
}
