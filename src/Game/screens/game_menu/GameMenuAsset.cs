using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace GameMenu;

/// <summary>The caption pictures of the menu's buttons, loaded for a visit and given back when the menu stands by.</summary>
public sealed class GameMenuAsset : ScreenAsset
{
    public const string BundleName = "game-menu";
    public const string LabelSheet = "btnlabel_menu";

    public Sprite[]? buttonLabels;

    /// <summary>Nothing when already loaded; the bundle is let go after the load, the captions stay.</summary>
    public IEnumerator LoadButtonLabel()
    {
        if (buttonLabels is not null) yield break;
        var parts = new AssetLoad.GameMenuParts();
        try
        {
            yield return AssetLoad.LoadSteps.Wait(parts.LoadBundle());
            var found = Load.Of<object>(parts.LoadMenuLabelAsync());
            yield return found;
            buttonLabels = found.Value as Sprite[] ?? [];
            if (buttonLabels.Length == 0) Log.Warning($"Game menu captions missing from '{BundleName}': the buttons show no caption");
        }
        finally
        {
            parts.Dispose();
        }
    }

    public Sprite? FindButtonLabel(string name)
    {
        if (buttonLabels is not { } labels) return null;
        foreach (var s in labels)
            if (s.Name == name) return s;
        return null;
    }

    public override void Clear()
    {
        if (buttonLabels is { Length: > 0 } labels) AssetLoad.Unloader.Sprites(labels);
        buttonLabels = null;
    }
}
