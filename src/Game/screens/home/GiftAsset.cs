using System.Collections;
using Platform.Rendering;

namespace GiftEngine;

/// <summary>
/// Gift pictures by gift type and texture id: the picture the game shows for that weapon spirit, job, crystal, picture
/// or item anywhere else, one retained handle per pair however many gifts share it, all released at once. The gift
/// box's own and the home's bonus display's (each holds one).
/// </summary>
public sealed class GiftAsset : Vorel.ScreenAsset
{
    private readonly List<AssetLoad.ContentSprite> _contents = [];

    public int Count => _contents.Count;

    private AssetLoad.ContentSprite? Find(Model.UserGift gift) =>
        _contents.Find(c => string.Equals(c.type, gift.type ?? "", StringComparison.Ordinal) && c.id == gift.texture_id);

    /// <summary>
    /// Loads the gift's picture unless one for its type and texture id is held (then it ends at once, not waiting for
    /// that one); a picture that fails to load ends the wait without a picture.
    /// </summary>
    public IEnumerator LoadGift(Model.UserGift gift)
    {
        if (Find(gift) is not null) yield break;
        var content = new AssetLoad.ContentSprite(gift.type ?? "", gift.texture_id);
        _contents.Add(content);
        var handle = content.LoadStart(true);
        while (!handle.complete && handle is Vorel.VorelTexture { loading: true }) yield return null;
    }

    public Sprite? GetItemSprite(Model.UserGift gift) => Find(gift)?.Sprite;

    public override void Clear() => ClearAsset();

    public void ClearAsset()
    {
        foreach (var content in _contents) content.Unload();
        _contents.Clear();
    }
}
