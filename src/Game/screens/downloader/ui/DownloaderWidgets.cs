using System.Collections;
using System.Numerics;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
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

    [SerializeField, Required] private Image _gauge = null!;
    [SerializeField, Required] private Text _current = null!;
    [SerializeField, Required] private Text _maximum = null!;

    public float Fill => _gauge.FillAmount;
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
        _gauge.FillAmount = Mathf.Clamp01(rate);
    }

    public void SetPosition(Pos pos)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = pos == Pos.Normal ? _gaugePos_Normal : _gaugePos_LastDownload;
    }
}

/// <summary>
/// The tips line: one tip at a time, each faded in, kept 4 seconds (or until a tap), faded out; one routine per tip,
/// stepped once a frame, so the next tip starts the frame after the last one ended.
/// </summary>
public sealed class DownloadMessage : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 4f;
    /// <summary>Logged once a tip has faded in (window walks wait on it).</summary>
    public const string ShownLine = "Tip shown: ";

    [SerializeField, Required] private Text _message = null!;
    private Model.Tip[] _tips = [];
    private int _index;
    private IEnumerator? _loopTips;
    private Tween? _tween;

    public int Index => _index;
    public string Shown => _message.Value;
    public float Alpha => _message.Color.A;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void SetTips(Model.Tip[]? list)
    {
        var usable = (list ?? []).Where(t => t is not null).ToArray();
        if (usable.Length == 0) return;
        if (usable.Length == 1)
        {
            _tips = [];
            _loopTips = null;
            ShowTips(usable[0].text);
            return;
        }
        _tips = usable;
        _index = RandomSource.Shared.Range(0, _tips.Length);
        // The first tip is put up at once; the next ones start in the frame after the one before ended.
        _loopTips = RoutineSteps.Flat(LoopTips(_tips[_index].text));
        _loopTips.MoveNext();
    }

    /// <summary>Puts the text in and fades it in; it stays.</summary>
    public void ShowTips(string? text)
    {
        FadeIn(text);
    }

    protected override void Update()
    {
        if (_loopTips is null || _loopTips.MoveNext()) return;
        _index = (_index + 1) % _tips.Length;
        _loopTips = RoutineSteps.Flat(LoopTips(_tips[_index].text));
    }

    protected override void OnDestroy() => _tween?.Kill();

    /// <summary>One tip: fade in, hold until 4 seconds of frame time or a release after the fade, fade out.</summary>
    public IEnumerator LoopTips(string? text)
    {
        FadeIn(text);
        while (Running(_tween)) yield return null;
        Log.Debug(ShownLine + text);
        var held = 0f;
        while (true)
        {
            if (Input.GetMouseButtonUp(0)) break;
            held += Time.DeltaTime;
            if (held >= HoldSeconds) break;
            yield return null;
        }
        _tween = _message.DOFade(0, FadeSeconds).SetTarget(this);
        while (Running(_tween)) yield return null;
    }

    private void FadeIn(string? text)
    {
        _tween?.Kill();
        _message.Color = _message.Color.WithAlpha(0);
        _message.Value = text ?? "";
        _tween = _message.DOFade(1, FadeSeconds).SetTarget(this);
    }

    private static bool Running(Tween? tween) => tween is { IsActive: true, IsComplete: false };
}

/// <summary>The downloader's widgets: the gauge, the tips line, the heading, the weapon-spirit introduction and the background.</summary>
public sealed class DownloaderUI : Behaviour
{
    public const string ChangedTwice = "changed backgroun. please ResetBG() after setting.";

    [SerializeField, Required] private DownloadGauge _gauge = null!;
    [SerializeField, Required] private DownloadMessage _tips = null!;
    [SerializeField, Required] private UI.GirlInfo _girlInfo = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private GameObject _heading = null!;

    // The background's own texture and material while another picture is up; its tint too, so a picture shows as drawn.
    private Texture? _tmpBG;
    private Material? _tmpBGMaterial;
    private Color _tmpBGColor;
    private bool _changed;

    public DownloadGauge Gauge => _gauge;
    public UI.GirlInfo GirlInfo => _girlInfo;
    public DownloadMessage Messsage => _tips;
    public RawImage BG => _background;
    public bool HeadingShown => _heading.ActiveSelf;

    /// <summary>The screen's heading; the introduction pages carry each spirit's name picture instead.</summary>
    public void SetHeadingActive(bool value) => _heading.SetActive(value);

    /// <summary>Shows <paramref name="texture"/> (null material: the default one); a second change before <see cref="ResetBG"/> is refused.</summary>
    public void ChangeBG(Texture? texture, Material? material)
    {
        if (_changed)
        {
            Log.Error(ChangedTwice);
            return;
        }
        _changed = true;
        (_tmpBG, _tmpBGMaterial, _tmpBGColor) = (_background.Texture, _background.Material, _background.Color);
        _background.Texture = texture;
        _background.Material = material;
        // A missing part keeps the usual colour rather than a white screen.
        if (texture is not null) _background.Color = Color.White;
        _background.SetNativeSize();
    }

    public void ResetBG()
    {
        if (!_changed) return;
        _background.Texture = _tmpBG;
        _background.Material = _tmpBGMaterial;
        _background.Color = _tmpBGColor;
        _tmpBG = null;
        _tmpBGMaterial = null;
        _changed = false;
        _background.SetNativeSize();
    }
}
