using Platform;
using Vorel;

namespace DownloaderEngine;

/// <summary>The downloader's manager: one per loaded downloader scene.</summary>
public sealed class DownloaderScene : SingletonBehaviour<DownloaderScene>
{
    private DownloaderUI? downloaderUI;
    private UI.Confirm? confirm;

    public static DownloaderUI? UI => Instance?.downloaderUI;
    public static UI.Confirm? Confirm => Instance?.confirm;

    protected override void Awake()
    {
        base.Awake();
        downloaderUI = SceneLookup.Find<DownloaderUI>(Transform, "Main");
        confirm = SceneLookup.Find<UI.Confirm>(Transform, "Confirm");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        downloaderUI = null;
        confirm = null;
    }
}
