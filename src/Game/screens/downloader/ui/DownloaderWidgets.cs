using System.Numerics;
using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;

namespace DownloaderEngine;

/// <summary>The file gauge: a bar filled 0 to 1 and the count of finished files out of all.</summary>
public sealed class DownloadGauge : Behaviour
{
    public enum Pos
    {
        Normal = 0,
        LastDownload = 1,
    }

    [SerializeField] private Vector2 gaugePos_Normal = new(0, -300);
    [SerializeField] private Vector2 gaugePos_LastDownload = new(0, -480);

    private RectTransform? bar;
    private Text? current;
    private Text? maximum;

    public float Fill { get; private set; }
    public string CurrentText => current?.Value ?? "";
    public string MaximumText => maximum?.Value ?? "";

    protected override void Awake()
    {
        bar = SceneLookup.Find<RectTransform>(Transform, "Bar/Fill");
        current = SceneLookup.Find<Text>(Transform, "Current");
        maximum = SceneLookup.Find<Text>(Transform, "Maximum");
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetCurrent(int value)
    {
        if (current is not null) current.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMaximum(int value)
    {
        if (maximum is not null) maximum.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetGauge(float rate)
    {
        Fill = Mathf.Clamp01(rate);
        if (bar is not null) bar.AnchorMax = new Vector2(Fill, bar.AnchorMax.Y);
    }

    public void SetPosition(Pos pos)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = pos == Pos.Normal ? gaugePos_Normal : gaugePos_LastDownload;
    }
}

/// <summary>The tips line: one tip at a time, each faded in, kept 4 seconds (or until a tap), faded out.</summary>
public sealed class DownloadMessage : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 4f;

    private Text? message;
    private Model.Tip[] tips = [];
    private int index;
    private float phaseTime;
    private int phase; // 0 fading in, 1 holding, 2 fading out; -1 no cycle

    public int Index => index;
    public string Shown => message?.Value ?? "";

    protected override void Awake()
    {
        message = SceneLookup.Find<Text>(Transform, "Text");
        phase = -1;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTips(Model.Tip[]? list)
    {
        var usable = (list ?? []).Where(t => t is not null).ToArray();
        if (usable.Length == 0) return;
        if (usable.Length == 1)
        {
            tips = [];
            phase = -1;
            ShowTips(usable[0].text);
            return;
        }
        tips = usable;
        index = RandomSource.Shared.Range(0, tips.Length);
        StartTip();
    }

    public void ShowTips(string? text)
    {
        if (message is null) return;
        message.Value = text ?? "";
        message.Color = message.Color.WithAlpha(1);
    }

    protected override void Update()
    {
        if (phase < 0 || message is null) return;
        phaseTime += Time.DeltaTime;
        switch (phase)
        {
            case 0:
                message.Color = message.Color.WithAlpha(Mathf.Clamp01(phaseTime / FadeSeconds));
                if (phaseTime >= FadeSeconds) Next(1);
                break;
            case 1:
                if (Input.GetMouseButtonUp(0) || phaseTime >= HoldSeconds) Next(2);
                break;
            default:
                message.Color = message.Color.WithAlpha(1 - Mathf.Clamp01(phaseTime / FadeSeconds));
                if (phaseTime >= FadeSeconds)
                {
                    index = (index + 1) % tips.Length;
                    StartTip();
                }
                break;
        }
    }

    private void StartTip()
    {
        if (message is not null)
        {
            message.Value = tips[index].text ?? "";
            message.Color = message.Color.WithAlpha(0);
        }
        Next(0);
    }

    private void Next(int value)
    {
        phase = value;
        phaseTime = 0;
    }
}

/// <summary>The downloader's widgets: the gauge, the tips line and the background.</summary>
public sealed class DownloaderUI : Behaviour
{
    public DownloadGauge? Gauge { get; private set; }
    public DownloadMessage? Messsage { get; private set; }

    protected override void Awake()
    {
        Gauge = SceneLookup.Find<DownloadGauge>(Transform, "Gauge");
        Messsage = SceneLookup.Find<DownloadMessage>(Transform, "Tips");
    }
}
