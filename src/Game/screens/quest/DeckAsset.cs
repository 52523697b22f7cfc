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
}

/// <summary>
/// The deck cards' pictures for one screen visit: each load counts a use in its cache (icons once per key), each
/// unload gives one back, and <see cref="Clear"/> gives back everything when the screen goes.
/// </summary>
public sealed class DeckAsset : IDeckAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();
    private readonly PictureTexture _pictures = new();

    public GirlsTexture Girls => _girls;

    public RVorelTexture LoadGirlIcon(int textureId, bool damage) => _girls.LoadIcon(textureId, damage, true, false);
    public RVorelTexture LoadStandGirl(int textureId, bool damage) => _girls.LoadStand(textureId, damage, true, true);
    public void UnloadStandGirl(int textureId, bool damage) => _girls.ReleaseStand(textureId, damage);
    public RVorelTexture LoadStandSoul(int textureId) => _souls.LoadStand(textureId, true, true);
    public void UnloadStandSoul(int textureId) => _souls.ReleaseStand(textureId);
    public RVorelTexture LoadPicture(int id) => _pictures.LoadMedium(id, true, true);
    public void UnloadPicture(int id) => _pictures.ReleaseMedium(id);

    public void Clear()
    {
        _girls.AllRelease();
        _souls.AllRelease();
        _pictures.AllRelease();
    }
}
