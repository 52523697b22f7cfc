using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Tweening;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace JobStatus.UI;

/// <summary>
/// The job's figures: its level and maximum, the experience to its next level (an owned job only), the six-element
/// chart grown over 0.8 s and one good/weak mark per weapon type.
/// </summary>
public sealed class JobParameter : Behaviour
{
    public const float ChartSeconds = 0.8f;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField] private Vector2 _chartCenter = new(0.5f, 0.5f);
    [SerializeField, Required] private Text _levelCurrent = null!;
    [SerializeField, Required] private Text _levelMaximum = null!;
    [SerializeField, Required] private Text _remainingExp = null!;
    [SerializeField, Required] private Image _remainingExpLabel = null!;
    [SerializeField, Required] private PrimitiveUI.PrimitiveCanvas _primitive = null!;
    [SerializeField, Required] private Image _chartBase = null!;
    [SerializeField, Required] private Image _chartLine = null!;
    [SerializeField] private Color _chartColor = new(0.85f, 0.35f, 0.2f, 0.85f);
    // The element names by the chart's corners, from the master.
    [SerializeField] private Text[] _chartLabels = [];
    [SerializeField, Required] private GoodWeak _goodWeakTemplate = null!;
    [SerializeField] private float _goodWeakSpacing = 90;

    private readonly float[] _chartPoints = new float[JobChart.SlotElements.Length];
    private readonly float[] _chartRatePiints = new float[JobChart.SlotElements.Length];
    private readonly List<GoodWeak> _goodWeaks = [];
    private Tween? _tween;

    public Vector2 ChartCenter => _chartCenter;
    public IReadOnlyList<float> ChartPoints => _chartPoints;

    /// <summary>The radii drawn now: the chart values times the growth so far.</summary>
    public IReadOnlyList<float> ChartRatePiints => _chartRatePiints;
    public bool ChartGrowing => _tween is not null;
    public PrimitiveUI.PrimitiveCanvas Primitive => _primitive;
    public string LevelCurrent => _levelCurrent.Value;
    public string LevelMaximum => _levelMaximum.Value;
    public string? RemainingExpShown => _remainingExp.GameObject.ActiveSelf && _remainingExpLabel.GameObject.ActiveSelf ? _remainingExp.Value : null;
    public Sprite? ChartBaseShown => _chartBase.Enabled ? _chartBase.Sprite : null;
    public Sprite? ChartLineShown => _chartLine.Enabled ? _chartLine.Sprite : null;
    public IReadOnlyList<GoodWeak> GoodWeaks => _goodWeaks;

    /// <summary>Hidden, a growing chart is stopped where it is.</summary>
    public void SetActive(bool value)
    {
        if (!value) KillTween();
        GameObject.SetActive(value);
    }

    /// <summary>The figures of this opening; the chart stays undrawn until <see cref="StartTween"/>.</summary>
    public void UpdateData(UserJob? userJob, Job job, AtlasData? atlas)
    {
        SetChartPictures(atlas);
        MakeGoodWeaks();
        foreach (var entry in _goodWeaks) entry.Reset();
        // Each opening starts from the job's own values: an element it does not name is not left from an earlier job.
        JobChart.Values(job).CopyTo(_chartPoints, 0);
        foreach (var a in job.job_abilities ?? [])
        {
            if (a is { isDataTypeWeapon: true } && a.data_id >= 1 && a.data_id <= _goodWeaks.Count) _goodWeaks[a.data_id - 1].SetRank(a.ability_rank?.rank ?? 0);
        }
        for (var i = 0; i < _chartLabels.Length && i < JobChart.SlotElements.Length; i++)
        {
            var e = JobChart.SlotElements[i];
            _chartLabels[i].Value = MasterData.GetElement(e)?.data.name ?? e.ToString(CultureInfo.InvariantCulture);
        }
        Draw(0);
        var (level, maximum, remaining) = JobChart.Levels(userJob, job);
        _levelCurrent.Value = level;
        _levelMaximum.Value = maximum;
        _remainingExp.Value = remaining ?? "";
        _remainingExp.GameObject.SetActive(remaining is not null);
        _remainingExpLabel.GameObject.SetActive(remaining is not null);
    }

    /// <summary>The chart grows from its centre to this opening's values; a growth still running is dropped.</summary>
    public void StartTween()
    {
        KillTween();
        var rate = 0f;
        _tween = Tweens.To(() => rate, r => Draw(rate = r), 1f, ChartSeconds).SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                _tween = null;
                Draw(1);
            });
    }

    private void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void Draw(float rate)
    {
        rate = Math.Clamp(rate, 0f, 1f);
        for (var i = 0; i < _chartPoints.Length; i++) _chartRatePiints[i] = _chartPoints[i] * rate;
        _primitive.Clear();
        _primitive.DrawIrregularSolid(_chartCenter, _chartRatePiints, _chartColor);
    }

    // The ground under the drawn values and the lines over them; without the atlas the values stand alone.
    private void SetChartPictures(AtlasData? atlas)
    {
        foreach (var (image, name) in new[] { (_chartBase, StatusAsset.ChartBaseSprite), (_chartLine, StatusAsset.ChartLineSprite) })
        {
            var sprite = atlas?.FindSprite(name);
            image.Sprite = sprite;
            image.Enabled = sprite is not null;
            if (sprite is not null) image.SetNativeSize();
        }
    }

    // One entry per weapon type of the master, in id order from 1; the master can grow between openings.
    private void MakeGoodWeaks()
    {
        var types = MasterData.WeaponTypeIds;
        while (_goodWeaks.Count < types.Length)
        {
            var row = Instantiate(_goodWeakTemplate, _goodWeakTemplate.Transform.Parent);
            var i = _goodWeaks.Count;
            row.GameObject.Name = "Type" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.GameObject.RectTransform is { } rt)
                rt.AnchoredPosition = _goodWeakTemplate.RectTransform.AnchoredPosition + new Vector2(i % 6 * _goodWeakSpacing, -(i / 6) * _goodWeakSpacing);
            _goodWeaks.Add(row);
        }
        _goodWeakTemplate.GameObject.SetActive(false);
        for (var i = 0; i < _goodWeaks.Count; i++)
        {
            _goodWeaks[i].GameObject.SetActive(i < types.Length);
            if (i < types.Length) _goodWeaks[i].WeaponTypeId = types[i];
        }
    }
}

/// <summary>A weapon type's mark in the job detail: its icon, greyed when the job is weak with it, the good or weak sign, and a glow with sparkles when good.</summary>
public sealed class GoodWeak : Behaviour
{
    public const string WeakIconName = "icon_fit_weapontype_weak";
    public const string VeryWeakIconName = "icon_fit_weapontype_veryweak";
    public const string GoodIconName = "icon_fit_weapontype_good";
    public const string VeryGoodIconName = "icon_fit_weapontype_verygood";

    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _goodIcon = null!;
    [SerializeField, Required] private GameObject _lightObj = null!;
    [SerializeField, Required] private GameObject _sparkleObj = null!;

    private int _weaponTypeId;

    public RectTransform RectTransform => GameObject.RectTransform!;
    public string? GoodShown => _goodIcon.GameObject.ActiveSelf ? _goodIcon.Sprite?.Name : null;
    public Color TypeColour => _typeIcon.Color;
    public bool LightShown => _lightObj.ActiveSelf;
    public bool SparkleShown => _sparkleObj.ActiveSelf;

    /// <summary>The weapon type this entry stands for; its icon is set with it.</summary>
    public int WeaponTypeId
    {
        get => _weaponTypeId;
        set
        {
            _weaponTypeId = value;
            _typeIcon.Sprite = IconAtlas.WeaponTypeMiniIcon(value);
            _typeIcon.Enabled = _typeIcon.Sprite is not null;
        }
    }

    /// <summary>No sign, the type icon white, no glow.</summary>
    public void Reset()
    {
        _goodIcon.Sprite = null;
        _goodIcon.GameObject.SetActive(false);
        _typeIcon.Color = Color.White;
        _lightObj.SetActive(false);
        _sparkleObj.SetActive(false);
    }

    public void SetRank(int rank)
    {
        var sprite = JobChart.GoodWeakIcon(rank) is { } name ? IconAtlas.Find(name) : null;
        _goodIcon.Sprite = sprite;
        _goodIcon.GameObject.SetActive(sprite is not null);
        if (sprite is not null) _goodIcon.SetNativeSize();
        _typeIcon.Color = rank < 0 ? JobParameter.Grey : Color.White;
        _lightObj.SetActive(rank > 0);
        _sparkleObj.SetActive(rank > 0);
    }
}
