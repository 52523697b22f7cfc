using System.Collections;
using Platform.Animation;
using Vorel;

namespace Quest;

/// <summary>What the deck cards ask of their screen's picture holder.</summary>
public interface IDeckAsset
{
    RVorelTexture LoadGirlIcon(int textureId, bool damage);
    RVorelTexture LoadStandGirl(int textureId, bool damage);
    void UnloadStandGirl(int textureId, bool damage);
    RVorelTexture LoadStandSoul(int textureId);
    void UnloadStandSoul(int textureId);
    RVorelTexture LoadPicture(int id);
    void UnloadPicture(int id);
    IEnumerator LoadSupplyEffect();
    AnimatorController? SupplyEffectObject { get; }
}

/// <summary>
/// The quest screen's deck pictures. It serves the quest engine's supply panel too, so the deck page's supply uses
/// the same counted pictures as its cards.
/// </summary>
public sealed class DeckAsset : QuestEngine.DeckPictures, IDeckAsset, QuestEngine.IDeckAsset;
