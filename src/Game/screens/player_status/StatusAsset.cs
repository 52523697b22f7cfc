using System.Collections;
using Platform.Rendering;
using Vorel;

namespace PlayerStatus;

/// <summary>The profile's pictures: its split background, loaded once and kept until the popup is parked.</summary>
public sealed class StatusAsset : ScreenAsset
{
    public const string BackgroundName = AssetLoad.DetailBackground.Name;

    public Material? Background { get; private set; }

    /// <summary>Loads the background of <paramref name="bgID"/> unless one is held.</summary>
    public IEnumerator LoadBG(int bgID)
    {
        if (Background is not null) return Enumerable.Empty<object>().GetEnumerator();
        return AssetLoad.DetailBackground.Load(bgID, m => Background = m);
    }

    public override void Clear()
    {
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
    }
}
