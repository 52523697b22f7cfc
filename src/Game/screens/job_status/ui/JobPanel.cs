using System.Globalization;
using Model;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Platform.Rendering;
using Vorel;
using Vorel.UI;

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
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private RawImage _picture = null!;
    [SerializeField, Required] private RawImage _pedestal = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private GoodWeak _goodWeakTemplate = null!;
    [SerializeField] private float _goodWeakSpacing = 90;
    // The placeholder stand pictures are drawn larger than the panel shows them.
    [SerializeField] private float _standScale = 1;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly List<GoodWeak> _goodWeaks = [];
    private Routine? _load;

    public const float ChartSeconds = 0.8f;

    private Tween? _chartTween;

    public float[] ChartValues { get; private set; } = new float[6];
    public string ChartShown => _chart.Value;
    public string LevelShown => _level.Value;

    /// <summary>The radii drawn now: the chart values times the growth so far.</summary>
    public float[] ChartDrawn { get; private set; } = new float[6];

    public IReadOnlyList<GoodWeak> GoodWeaks => _goodWeaks;
    public bool PictureShown => _picture.Enabled;
    public bool PedestalShown => _pedestal.Enabled;
    public bool BackgroundShown => _background.Enabled;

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
        SetGoodWeaks(job);
        SetRank(job.rarity);
        _load?.Stop();
        _load = StartCoroutine(LoadPictures(job));
        var shown = (job.job_skills ?? []).Where(s => s is not null).Select(s => $"・{s!.name}  {s.description}");
        _skills.Value = (job.description ?? "") + "\n" + string.Join("\n", shown);
    }

    /// <summary>The pedestal of a class: 1 the first, 2 and 3 the second, 4 the third, 5 the fourth; 0 for none.</summary>
    public static int Pedestal(int rarity) => rarity switch { 1 => 1, 2 or 3 => 2, 4 => 3, 5 => 4, _ => 0 };

    private void SetRank(int rarity)
    {
        var sprite = IconAtlas.JobRarityBigIcon(rarity) ?? IconAtlas.JobRarityIcon(Math.Clamp(rarity, 1, 3));
        _rankIcon.Sprite = sprite;
        _rankIcon.Enabled = sprite is not null;
        if (sprite is not null) _rankIcon.SetNativeSize();
    }

    /// <summary>One mark per weapon type of the master, in id order; a type the job does not name stays plain.</summary>
    private void SetGoodWeaks(Job job)
    {
        var types = MasterData.WeaponTypeIds;
        while (_goodWeaks.Count < types.Length)
        {
            var row = Instantiate(_goodWeakTemplate, _goodWeakTemplate.Transform.Parent);
            var i = _goodWeaks.Count;
            row.GameObject.Name = "Type" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.GameObject.RectTransform is { } rt)
                rt.AnchoredPosition = _goodWeakTemplate.RectTransform.AnchoredPosition + new System.Numerics.Vector2(i % 6 * _goodWeakSpacing, -(i / 6) * _goodWeakSpacing);
            _goodWeaks.Add(row);
        }
        _goodWeakTemplate.GameObject.SetActive(false);
        for (var i = 0; i < _goodWeaks.Count; i++)
        {
            _goodWeaks[i].GameObject.SetActive(i < types.Length);
            if (i < types.Length) _goodWeaks[i].Setup(types[i], 0);
        }
        foreach (var a in job.job_abilities ?? [])
        {
            if (a is not { isDataTypeWeapon: true } || Array.IndexOf(types, a.data_id) is not (var k and >= 0)) continue;
            _goodWeaks[k].Setup(a.data_id, a.ability_rank?.rank ?? 0);
        }
    }

    /// <summary>The stand picture, its class pedestal and the background, each shown once it has loaded; one missing leaves its place empty.</summary>
    private IEnumerator<object?> LoadPictures(Job job)
    {
        foreach (var image in new[] { _background, _picture, _pedestal }) image.Enabled = false;
        var asset = StatusManager.Asset;
        if (asset is null) yield break;
        var load = asset.Load(job.texture_id, Pedestal(job.rarity));
        while (load.MoveNext()) yield return null;
        Put(_background, asset.Background, native: false);
        Put(_pedestal, asset.Pedestal, native: true);
        if (asset.Stand?.TryGetTexture() is { } stand)
        {
            _picture.RectTransform.Pivot = new System.Numerics.Vector2((float)job.pivot_x, (float)job.pivot_y);
            _picture.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
            _picture.Transform.LocalScale = new System.Numerics.Vector3(_standScale, _standScale, 1);
            Put(_picture, stand, native: true);
        }
    }

    private static void Put(RawImage image, Texture2D? texture, bool native)
    {
        if (texture is null) return;
        image.Texture = texture;
        image.Enabled = true;
        if (native) image.SetNativeSize();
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
        _load?.Stop();
        _load = null;
        _chartTween?.Kill();
        _chartTween = null;
        StatusManager.Close();
    }
}

/// <summary>A weapon type's mark in the job detail: its icon, greyed when the job is weak with it, and the good or weak sign.</summary>
public sealed class GoodWeak : Behaviour
{
    public const string WeakIconName = "icon_fit_weapontype_weak";
    public const string VeryWeakIconName = "icon_fit_weapontype_veryweak";
    public const string GoodIconName = "icon_fit_weapontype_good";
    public const string VeryGoodIconName = "icon_fit_weapontype_verygood";

    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _goodIcon = null!;
    [SerializeField, Required] private GameObject _lightObj = null!;

    public RectTransform RectTransform => GameObject.RectTransform!;
    public string? GoodShown => _goodIcon.GameObject.ActiveSelf ? _goodIcon.Sprite?.Name : null;
    public Color TypeColour => _typeIcon.Color;
    public bool LightShown => _lightObj.ActiveSelf;

    public void Setup(int weaponTypeId, int rank)
    {
        _typeIcon.Sprite = IconAtlas.WeaponTypeMiniIcon(weaponTypeId);
        _typeIcon.Color = rank < 0 ? JobPanel.Grey : Color.White;
        var sprite = JobChart.GoodWeakIcon(rank) is { } name ? IconAtlas.Find(name) : null;
        _goodIcon.Sprite = sprite;
        _goodIcon.GameObject.SetActive(sprite is not null);
        if (sprite is not null) _goodIcon.SetNativeSize();
        _lightObj.SetActive(rank > 0);
    }
}
