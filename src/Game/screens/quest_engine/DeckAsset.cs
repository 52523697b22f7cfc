using System.Collections;
using Platform;
using Platform.Animation;
using Vorel;

namespace QuestEngine;

/// <summary>What the deck cards and the supply panel ask of their screen's picture holder.</summary>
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
    Platform.Rendering.Sprite? SupplyEffectSprite { get; }
    /// <summary>The party's card pictures, for the supply cards this screen holds.</summary>
    Party.CardPictures Cards { get; }
}

/// <summary>
/// Deck pictures for one screen visit: each load counts a use in its cache (icons once per key), each unload gives
/// one back, and <see cref="Clear"/> gives back everything, the supply effect's bundle too.
/// </summary>
public abstract class DeckPictures
{
    public const int SupplyEffectId = 13;
    /// <summary>The frame of the effect's strip the supply sparkle draws (its fullest).</summary>
    public const string SupplyEffectFrame = "effect_3";

    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly PictureTexture _pictures = new();
    private AssetLoad.EffectAnimation? _supplyEffectAsset;

    public GirlsTexture Girls => _girls;
    public AnimatorController? SupplyEffectObject { get; private set; }
    public Platform.Rendering.Sprite? SupplyEffectSprite { get; private set; }
    public Party.CardPictures Cards { get; } = new();

    /// <summary>Loads the party's card pictures once, for the supply cards.</summary>
    public IEnumerator LoadCards()
    {
        if (Cards.Loaded) yield break;
        yield return Cards.Load();
    }

    public RVorelTexture LoadGirlIcon(int textureId, bool damage) => _girls.LoadIcon(textureId, damage, true, false);
    public RVorelTexture LoadStandGirl(int textureId, bool damage) => _girls.LoadStand(textureId, damage, true, true);
    public void UnloadStandGirl(int textureId, bool damage) => _girls.ReleaseStand(textureId, damage);
    public RVorelTexture LoadStandSoul(int textureId) => _souls.LoadStand(textureId, true, true);
    public void UnloadStandSoul(int textureId) => _souls.ReleaseStand(textureId);
    public RVorelTexture LoadMediumSoul(int textureId) => _souls.LoadStandM(textureId, true, true);
    public RVorelTexture LoadPicture(int id) => _pictures.LoadMedium(id, true, true);
    public void UnloadPicture(int id) => _pictures.ReleaseMedium(id);

    /// <summary>Loads the supply effect's controller once; a second call while it loads ends at once.</summary>
    public IEnumerator LoadSupplyEffect()
    {
        if (_supplyEffectAsset is not null) yield break;
        var loader = _supplyEffectAsset = new AssetLoad.EffectAnimation(SupplyEffectId);
        yield return loader.LoadBundle();
        var found = new AssetLoad.LoadResult();
        var load = AssetLoad.LoadSteps.Drain(loader.LoadEffectAsync(AssetLoad.EffectAnimation.Medium), found);
        yield return load;
        // A clear during the load dropped this loader; what it found is not kept.
        if (!ReferenceEquals(_supplyEffectAsset, loader)) yield break;
        SupplyEffectObject = found.Value as AnimatorController;
        SupplyEffectSprite = loader.FindSubAsset<Platform.Rendering.Sprite>(SupplyEffectFrame);
        if (SupplyEffectSprite is null) Log.Warning($"The supply effect has no picture '{SupplyEffectFrame}'; it plays unseen");
    }

    public void Clear()
    {
        _supplyEffectAsset?.Close(null);
        _supplyEffectAsset = null;
        SupplyEffectObject = null;
        SupplyEffectSprite = null;
        Cards.Release();
        _girls.AllRelease();
        _souls.AllRelease();
        _pictures.AllRelease();
    }
}

/// <summary>The deck picture holder of the screens that embed the quest engine's widgets.</summary>
public sealed class DeckAsset : DeckPictures, IDeckAsset;

/// <summary>The steps of a screen's own supply panel: closed, picking, sending, and just supplied (its effect to play).</summary>
public enum SupplyState
{
    None = 0,
    Select = 1,
    Execute = 2,
    Finish = 3,
}
