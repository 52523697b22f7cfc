using System.Numerics;
using System.Globalization;
using Platform;
using Platform.Rendering;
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

    [SerializeField] private Vector2 _gaugePos_Normal = new(0, -300);
    [SerializeField] private Vector2 _gaugePos_LastDownload = new(0, -480);

    [SerializeField, Required] private RectTransform _bar = null!;
    [SerializeField, Required] private Text _current = null!;
    [SerializeField, Required] private Text _maximum = null!;

    public float Fill { get; private set; }
    public string CurrentText => _current.Value;
    public string MaximumText => _maximum.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetCurrent(int value) => _current.Value = value.ToString(CultureInfo.InvariantCulture);

    public void SetMaximum(int value) => _maximum.Value = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The bar's fill for the whole list: the files finished and the share of the one loading, so it is full only
    /// once the last file is in.
    /// </summary>
    public static float Overall(int finished, float progress, int total) =>
        total <= 0 ? 1f : Mathf.Clamp01((finished + Mathf.Clamp01(progress)) / total);

    public void SetGauge(float rate)
    {
        Fill = Mathf.Clamp01(rate);
        _bar.AnchorMax = new Vector2(Fill, _bar.AnchorMax.Y);
    }

    public void SetPosition(Pos pos)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = pos == Pos.Normal ? _gaugePos_Normal : _gaugePos_LastDownload;
    }
}

/// <summary>The tips line: one tip at a time, each faded in, kept 4 seconds (or until a tap), faded out.</summary>
public sealed class DownloadMessage : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 4f;

    [SerializeField, Required] private Text _message = null!;
    private Model.Tip[] _tips = [];
    private int _index;
    private float _phaseTime;
    private int _phase; // 0 fading in, 1 holding, 2 fading out; -1 no cycle

    public int Index => _index;
    public string Shown => _message.Value;

    protected override void Awake() => _phase = -1;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTips(Model.Tip[]? list)
    {
        var usable = (list ?? []).Where(t => t is not null).ToArray();
        if (usable.Length == 0) return;
        if (usable.Length == 1)
        {
            _tips = [];
            _phase = -1;
            ShowTips(usable[0].text);
            return;
        }
        _tips = usable;
        _index = RandomSource.Shared.Range(0, _tips.Length);
        StartTip();
    }

    public void ShowTips(string? text)
    {
        _message.Value = text ?? "";
        _message.Color = _message.Color.WithAlpha(1);
    }

    protected override void Update()
    {
        if (_phase < 0) return;
        var message = _message;
        _phaseTime += Time.DeltaTime;
        switch (_phase)
        {
            case 0:
                message.Color = message.Color.WithAlpha(Mathf.Clamp01(_phaseTime / FadeSeconds));
                if (_phaseTime >= FadeSeconds) Next(1);
                break;
            case 1:
                if (Input.GetMouseButtonUp(0) || _phaseTime >= HoldSeconds) Next(2);
                break;
            default:
                message.Color = message.Color.WithAlpha(1 - Mathf.Clamp01(_phaseTime / FadeSeconds));
                if (_phaseTime >= FadeSeconds)
                {
                    _index = (_index + 1) % _tips.Length;
                    StartTip();
                }
                break;
        }
    }

    private void StartTip()
    {
        _message.Value = _tips[_index].text ?? "";
        _message.Color = _message.Color.WithAlpha(0);
        Next(0);
    }

    private void Next(int value)
    {
        _phase = value;
        _phaseTime = 0;
    }
}

/// <summary>The downloader's widgets: the gauge, the tips line, the heading, the weapon-spirit introduction and the background.</summary>
public sealed class DownloaderUI : Behaviour
{
    public const string ChangedTwice = "changed backgroun. please ResetBG() after setting.";

    [SerializeField, Required] private DownloadGauge _gauge = null!;
    [SerializeField, Required] private DownloadMessage _tips = null!;
    [SerializeField, Required] private UI.GirlInfo _girlInfo = null!;
    [SerializeField, Required] private Image _background = null!;
    [SerializeField, Required] private GameObject _heading = null!;

    // The background's own look while another picture is up.
    private (Sprite? Sprite, Color Color)? _tmpBG;

    public DownloadGauge Gauge => _gauge;
    public UI.GirlInfo GirlInfo => _girlInfo;
    public DownloadMessage Messsage => _tips;
    public Image BG => _background;
    public bool HeadingShown => _heading.ActiveSelf;

    /// <summary>The screen's heading; the introduction pages carry each spirit's name there instead.</summary>
    public void SetHeadingActive(bool value) => _heading.SetActive(value);

    /// <summary>Shows <paramref name="picture"/> as the background; a second change before <see cref="ResetBG"/> is refused.</summary>
    public void ChangeBG(Sprite? picture)
    {
        if (_tmpBG is not null)
        {
            Log.Error(ChangedTwice);
            return;
        }
        _tmpBG = (_background.Sprite, _background.Color);
        _background.Sprite = picture;
        // A missing part keeps the usual colour rather than a white screen.
        if (picture is not null) _background.Color = Color.White;
    }

    public void ResetBG()
    {
        if (_tmpBG is not { } kept) return;
        _background.Sprite = kept.Sprite;
        _background.Color = kept.Color;
        _tmpBG = null;
    }
}
