using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace DownloaderEngine.UI;

/// <summary>The download confirm: the total size and the file count; its only button starts the downloads.</summary>
public sealed class DLConfirm : Behaviour
{
    public const float Kiro = 1024.0f;
    public const float Mega = 1048576.0f;

    private Text? sizeLabel;
    private Text? sizeSuffixLabel;
    private Text? numLabel;

    public event Action? CloseCallback;

    public string SizeText => sizeLabel?.Value ?? "";
    public string SuffixText => sizeSuffixLabel?.Value ?? "";
    public string CountText => numLabel?.Value ?? "";

    protected override void Awake()
    {
        sizeLabel = SceneLookup.Find<Text>(Transform, "Size");
        sizeSuffixLabel = SceneLookup.Find<Text>(Transform, "Suffix");
        numLabel = SceneLookup.Find<Text>(Transform, "Count");
        FrontButton.Bind(Transform, "Ok", Close);
    }

    /// <summary>A byte count as the dialog shows it: megabytes to one decimal from 1 MB up, else whole kilobytes.</summary>
    public static (string Size, string Suffix) FormatSize(long size)
    {
        var mb = size * (1 / Mega);
        return mb >= 1
            ? (mb.ToString("F1", CultureInfo.InvariantCulture), "MB")
            : (MathF.Round(size * (1 / Kiro), MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture), "KB");
    }

    public void Show(long size, int fileNum)
    {
        var (text, suffix) = FormatSize(size);
        if (sizeLabel is not null) sizeLabel.Value = text;
        if (sizeSuffixLabel is not null) sizeSuffixLabel.Value = suffix;
        if (numLabel is not null) numLabel.Value = fileNum.ToString(CultureInfo.InvariantCulture);
        SetActive(true);
    }

    public void Close()
    {
        var callback = CloseCallback;
        CloseCallback = null;
        callback?.Invoke();
        SetActive(false);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}

/// <summary>The frame under the confirm: hidden together with the dialog.</summary>
public sealed class Confirm : Behaviour
{
    private GameObject? background;

    public DLConfirm? Dialog { get; private set; }

    protected override void Awake()
    {
        Dialog = SceneLookup.Find<DLConfirm>(Transform, "Dialog");
        background = SceneLookup.Child(Transform, "Background");
    }

    protected override void Update()
    {
        if (Dialog is { GameObject.ActiveSelf: false }) SetActive(false);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetBackground(bool active) => background?.SetActive(active);
}
