using Platform;
using Vorel;

namespace Vorel.Debug;

/// <summary>
/// Shows the download views at work (scene AssetDownloads): saves one large picture from the asset host and
/// feeds its progress to the progress panel, while the corner indicator follows the running downloads itself.
/// </summary>
public sealed class AssetDownloadsPreview : Behaviour
{
    public string path = "/images/demo/large.png";
    public AssetProgress? panel;
    private bool _done;

    protected override void Start()
    {
        panel?.SetActive(true, "ダウンロード中", path);
        AssetLoad.Downloader.FileSave(VorelConfig.Asset.URL + path, -1, overwrite: true, () => _done = true);
    }

    protected override void Update()
    {
        if (panel is null) return;
        if (FileDownloading.loadList.Count > 0) panel.SetProgress(FileDownloading.loadList[0].progress);
        else if (_done) panel.SetProgress(1);
    }
}
