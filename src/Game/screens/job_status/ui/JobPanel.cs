using System.Globalization;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace JobStatus.UI;

/// <summary>The popup's face: name, levels, the element chart (grown over 0.8 s), the weapon-type marks and the skills.</summary>
public sealed class JobPanel : Behaviour
{
    [SerializeField, Required] private Text _jobName = null!;
    [SerializeField, Required] private Text _level = null!;
    [SerializeField, Required] private Text _chart = null!;
    [SerializeField, Required] private Text _skills = null!;
    [SerializeField, Required] private PolygonGraphic _chartBase = null!;
    [SerializeField, Required] private PolygonGraphic _chartShape = null!;
    [SerializeField, Required] private Text[] _chartLabels = [];
    [SerializeField] private Color _chartColor = new(0.85f, 0.35f, 0.2f, 0.85f);

    public const float ChartSeconds = 0.8f;

    private Tween? _chartTween;

    public float[] ChartValues { get; private set; } = new float[6];
    public string ChartShown => _chart.Value;
    public string LevelShown => _level.Value;

    /// <summary>The radii drawn now: the chart values times the growth so far.</summary>
    public float[] ChartDrawn { get; private set; } = new float[6];

    // The chart's ground: the full hexagon (value 0.5) and its half ring.
    protected override void Awake()
    {
        _chartBase.Clear();
        _chartBase.FillPolygon([0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], new Color(0.55f, 0.45f, 0.35f, 1f));
        _chartBase.FillPolygon([0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f], new Color(0.68f, 0.58f, 0.46f, 1f));
    }

    public void Setup(UserJob? userJob, Job job)
    {
        _jobName.Value = job.name ?? "";
        var (level, maximum, remaining) = JobChart.Levels(userJob, job);
        _level.Value = remaining is null ? $"Lv {level}/{maximum}" : $"Lv {level}/{maximum}  次まで {remaining}";
        ChartValues = JobChart.Values(job);
        var names = JobChart.SlotElements.Select(e => MasterData.GetElement(e)?.data.name ?? e.ToString(CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i < _chartLabels.Length && i < names.Length; i++) _chartLabels[i].Value = names[i];
        GrowChart();
        var types = (job.job_abilities ?? []).Where(a => a is { isDataTypeWeapon: true })
            .Select(a => $"{MasterData.ConvertWeaponTypeIDToString(a!.data_id)}{JobChart.GoodWeakText(a.ability_rank?.rank ?? 0)}");
        _chart.Value = "得意武器: " + string.Join(" ", types);
        var shown = (job.job_skills ?? []).Where(s => s is not null).Select(s => $"・{s!.name}  {s.description}");
        _skills.Value = (job.description ?? "") + "\n" + string.Join("\n", shown);
    }

    /// <summary>The chart grows from its centre to the values of this opening; an earlier growth is dropped.</summary>
    private void GrowChart()
    {
        _chartTween?.Kill();
        DrawChart(0);
        var rate = 0f;
        _chartTween = Tweens.To(() => rate, r => DrawChart(rate = r), 1f, ChartSeconds).SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                _chartTween = null;
                DrawChart(1);
            });
    }

    private void DrawChart(float rate)
    {
        rate = Math.Clamp(rate, 0f, 1f);
        ChartDrawn = [.. ChartValues.Select(v => v * rate)];
        _chartShape.Clear();
        _chartShape.FillPolygon(ChartDrawn, _chartColor);
    }

    public void BtnClose()
    {
        _chartTween?.Kill();
        _chartTween = null;
        StatusManager.Close();
    }
}
