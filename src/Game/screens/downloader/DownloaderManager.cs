using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace DownloaderEngine;

/// <summary>The downloader's manager: one per loaded downloader scene; its assets are the introduction's screen parts.</summary>
public sealed class DownloaderManager : ScreenManager<DownloaderManager, StateFSM, ScreenData, Assets, DownloaderUI>
{
    [SerializeField, Required] private UI.Confirm _confirm = null!;

    public static UI.Confirm? Confirm => Instance?._confirm;

    /// <summary>The download confirm and its frame.</summary>
    public UI.Confirm ConfirmFrame => _confirm;
}

/// <summary>The downloader graph runs on one state; its tasks only share the blackboard.</summary>
public enum DownloaderState
{
    Non = 0,
}

/// <summary>The downloader graph's variables.</summary>
public sealed class StateFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> LastDownloadVar = new("isLastDownload");

    /// <summary>The tutorial's last download: the introduction pages show instead of tips.</summary>
    public bool isLastDownload
    {
        get => Get(LastDownloadVar);
        set => Set(LastDownloadVar, value);
    }
}

/// <summary>The base of the downloader graph's tasks.</summary>
public abstract class DownloaderActionTask : ScreenTask<DownloaderManager>;

/// <summary>
/// The two screen parts of the weapon-spirit introduction (its background and its start button), taken from the
/// bundle "girls_introduction"; the bundle is let go at once, the sprites stay until <see cref="Clear"/>.
/// </summary>
public sealed class Assets : ScreenAsset
{
    public const string PartsNameBG = "background";
    public const string PartsNameStartButton = "button_game_start";

    private readonly List<Sprite> _uiParts = [];

    public IReadOnlyList<Sprite> UiParts => _uiParts;

    public IEnumerator LoadUIParts()
    {
        var loader = new AssetLoad.GirlsIntroductionParts();
        try
        {
            var open = loader.LoadBundle();
            while (open.MoveNext()) yield return null;
            foreach (var name in (string[])[PartsNameBG, PartsNameStartButton])
            {
                if (loader.FindSubAsset<Sprite>(name) is { } sprite) _uiParts.Add(sprite);
                else Log.Warning($"The introduction part '{name}' is missing from '{loader.FileName}'");
            }
        }
        finally
        {
            loader.Dispose();
        }
    }

    public Sprite? GetUiParts(string name) => _uiParts.FirstOrDefault(s => s.Name == name);

    public override void Clear()
    {
        foreach (var sprite in _uiParts) AssetLoad.Unloader.Sprite(sprite);
        _uiParts.Clear();
    }
}
