using Platform;
using Vorel;

namespace Vorel.Debug;

/// <summary>
/// Shows the download views at work (scene AssetDownloads): saves one large picture from the asset host and
/// feeds its progress to the progress panel, while the corner indicator follows the running downloads itself. Each
/// quarter of the way it logs "Download passed N/4", one a frame, so a walk can catch the views part-way through a
/// download of any speed.
/// </summary>
public sealed class AssetDownloadsPreview : Behaviour
{
    public const string PassedLine = "Download passed ";

    public string path = "/images/demo/large.png";
    public AssetProgress? panel;
    private bool _done;
    private int _quarters;

    protected override void Start()
    {
        panel?.SetActive(true, "ダウンロード中", path);
        AssetLoad.Downloader.FileSave(VorelConfig.Asset.URL + path, -1, overwrite: true, () => _done = true);
    }

    protected override void Update()
    {
        if (panel is null) return;
        if (FileDownloading.loadList.Count > 0)
        {
            var progress = FileDownloading.loadList[0].progress;
            panel.SetProgress(progress);
            if (_quarters < 3 && progress >= (_quarters + 1) / 4f)
            {
                _quarters++;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{PassedLine}{_quarters}/4"));
            }
        }
        else if (_done) panel.SetProgress(1);
    }
}
