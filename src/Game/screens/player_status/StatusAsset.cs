using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace PlayerStatus;

/// <summary>The profile's pictures: its split background, loaded once and kept until the popup is parked.</summary>
public sealed class StatusAsset : ScreenAsset
{
    public const string BackgroundName = "detail_weapon";

    public Material? Background { get; private set; }

    /// <summary>Loads the background of <paramref name="bgID"/> unless one is held; a bundle without it leaves none (logged).</summary>
    public IEnumerator LoadBG(int bgID)
    {
        if (Background is not null) yield break;
        var parts = new AssetLoad.BackgroundParts(bgID);
        try
        {
            var open = parts.LoadBundle();
            while (open.MoveNext()) yield return null;
            var found = new AssetLoad.LoadResult();
            var load = AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(BackgroundName), found);
            while (load.MoveNext()) yield return null;
            if (found.Value is Material material) Background = material;
            else Log.Warning($"Profile: {BackgroundName} is missing from {parts.FileName}; the plain backdrop stays");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public override void Clear()
    {
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
    }
}
