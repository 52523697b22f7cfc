using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace WeaponStatus;

public sealed partial class StatusAsset
{
    /// <summary>The navigator's character bundle ("character-0003"), one face per expression.</summary>
    public const int DavuCharacter = 3;

    private AssetLoad.CharacterParts? _davuBundle;
    private Texture2D? _davuImage;
    private int _davuFace = -1;

    public Texture2D? Davu() => _davuImage;

    /// <summary>
    /// The navigator's face of that expression. Her bundle stays open until <see cref="UnloadDavu"/>; a face already
    /// held is not loaded again, and another face of the open bundle does not reopen it.
    /// </summary>
    public IEnumerator LoadDavu(int faceId)
    {
        if (_davuImage is not null && _davuFace == faceId) yield break;
        if (_davuBundle is null)
        {
            var parts = new AssetLoad.CharacterParts(DavuCharacter);
            yield return parts.LoadBundle();
            _davuBundle = parts;
        }
        var found = Platform.Load.Of<object>(_davuBundle.LoadTextureFaceAsync(faceId));
        yield return found;
        if (found.Value is not Texture2D face)
        {
            Log.Warning($"WeaponStatus: the navigator's face {faceId} is missing from {_davuBundle.FileName}");
            yield break;
        }
        AssetLoad.Unloader.Texture(_davuImage);
        _davuImage = face;
        _davuFace = faceId;
    }

    /// <summary>The face given back and her bundle closed.</summary>
    public void UnloadDavu()
    {
        AssetLoad.Unloader.Texture(_davuImage);
        _davuImage = null;
        _davuFace = -1;
        _davuBundle?.Close(null);
        _davuBundle = null;
    }
}
