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

    // A screen left by another way than its finish (back to the title after an error) gives the badge back too.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        DownloaderSetupAction.SetBadgeLock(false);
    }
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
/// The introduction's pictures: each weapon spirit's stand, damaged stand and name pictures (held until
/// <see cref="Clear"/>), and the two screen parts (its background and its start button) taken from the bundle
/// "girls_introduction", which is let go at once while the sprites stay.
/// </summary>
public sealed class Assets : ScreenAsset
{
    public const string PartsNameBG = "background";
    public const string PartsNameStartButton = "button_game_start";

    private readonly GirlsTexture _girls = new();
    private readonly List<Sprite> _uiParts = [];

    public IReadOnlyList<Sprite> UiParts => _uiParts;
    public GirlsTexture Girls => _girls;

    public RVorelTexture LoadGirl(int textureId, bool damaged) => _girls.LoadStand(textureId, damaged, true, false);

    public RVorelTexture LoadGirlName(int baseId) => _girls.LoadName(baseId, true, false);

    public Texture2D? GetGirlStand(int textureId, bool damaged) => _girls.GetStand(textureId, damaged).TryGetTexture();

    public Texture2D? GetGirlName(int baseId) => _girls.GetName(baseId).TryGetTexture();

    public IEnumerator LoadUIParts()
    {
        var loader = new AssetLoad.GirlsIntroductionParts();
        try
        {
            yield return loader.LoadBundle();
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
        _girls.AllRelease();
        foreach (var sprite in _uiParts) AssetLoad.Unloader.Sprite(sprite);
        _uiParts.Clear();
    }
}
