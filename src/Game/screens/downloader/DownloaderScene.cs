using Platform;
using Vorel;

namespace DownloaderEngine;

/// <summary>The downloader's manager: one per loaded downloader scene. It keeps no data or assets of its own.</summary>
public sealed class DownloaderScene : ScreenManager<DownloaderScene, ScreenGraphState, ScreenData, ScreenAsset, DownloaderUI>
{
    [SerializeField, Required] private UI.Confirm _confirm = null!;

    public static UI.Confirm? Confirm => Instance?._confirm;

    /// <summary>The download confirm and its frame.</summary>
    public UI.Confirm ConfirmFrame => _confirm;
}
