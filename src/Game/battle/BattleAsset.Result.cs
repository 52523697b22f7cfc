using System.Collections;
using Vorel;

namespace BattleEngine;

/// <summary>
/// The result pages' pictures, loaded before the pages open: the party's faces, the icons of the items, jobs, memory
/// crystals and pictures received and the cards of dropped weapon girls. They go with the battle's other pictures.
/// </summary>
public sealed partial class BattleAsset
{
    private readonly ItemTexture _items = new();
    private readonly MateriaTexture _materias = new();
    private readonly PictureTexture _rewardPictures = new();

    /// <summary>A party girl's face, the damaged one when her health is at half or below.</summary>
    public IEnumerator LoadWeaponFaceAsset(int textureId, bool isBreak) => Pictures ? Wait(_girls.LoadFace(textureId, isBreak, true, true)) : Nothing();

    /// <summary>A party girl's large picture for the victory cut-in and the defeat page (the damaged one at half health or below).</summary>
    public IEnumerator LoadWeaponStandAsset(int textureId, bool isBreak) => Pictures ? Wait(_girls.LoadStand(textureId, isBreak, true, true)) : Nothing();

    public RVorelTexture? WeaponStandM(int textureId) => _girls.GetFace(textureId, false);
    public RVorelTexture? WeaponDamageM(int textureId) => _girls.GetFace(textureId, true);

    public IEnumerator LoadItemIcon(int itemId) => Pictures ? Wait(_items.LoadIcon(itemId, true, true)) : Nothing();
    public RVorelTexture? ItemIcon(int itemId) => _items.GetIcon(itemId);

    /// <summary>A job received as a reward: its standing picture and the round face its tile and line show.</summary>
    public IEnumerator LoadRewardPartnerAsset(int jobId) => Pictures ? Wait(_souls.LoadStandM(jobId, true, true), _souls.LoadFace(jobId, true, true)) : Nothing();

    /// <summary>A room member's partner: the same pictures as a reward partner's.</summary>
    public IEnumerator LoadFriendPartnerAsset(int jobId) => LoadRewardPartnerAsset(jobId);

    public IEnumerator LoadMateriaIcon(int materiaId) => Pictures ? Wait(_materias.LoadIcon(materiaId, true, true)) : Nothing();
    public RVorelTexture? MateriaIcon(int materiaId) => _materias.GetIcon(materiaId);

    public IEnumerator LoadPictureIcon(int pictureId) => Pictures ? Wait(_rewardPictures.LoadSmall(pictureId, true, true)) : Nothing();
    public RVorelTexture? PictureIcon(int pictureId) => _rewardPictures.GetSmall(pictureId);

    /// <summary>A dropped or rewarded weapon girl's card and the small picture of her reward line.</summary>
    public IEnumerator LoadWeaponDropAsset(int weaponId) => Pictures ? Wait(_girls.LoadCard(weaponId, true, true), _girls.LoadIcon(weaponId, false, true, true)) : Nothing();

    public RVorelTexture? WeaponStandS(int weaponId) => _girls.GetIcon(weaponId, false);

    private void ReleaseResultPictures()
    {
        _items.AllRelease();
        _materias.AllRelease();
        _rewardPictures.AllRelease();
    }
}
