using System.Globalization;
using Model;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Platform.Rendering;
using Vorel;
using Vorel.UI;

namespace JobStatus.UI;

/// <summary>
/// The popup's face: name, levels, the element chart (grown over 0.8 s), the weapon-type marks and the skill rows, over
/// the split backdrop; the popup fades in, then the job's stand picture on its pedestal, and both go the other way on closing.
/// </summary>
public sealed class JobPanel : Behaviour
{

    public const string IsShow = "IsShow", IsHide = "IsHide", ShowState = "Show", HideState = "Hide";

    /// <summary>Frames an opening or closing waits on one animation before it goes on without it (logged).</summary>
    public const int AnimationFrameLimit = 600;

    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private Character _character = null!;
    [SerializeField, Required] private Header _header = null!;
    [SerializeField, Required] private JobSkill _skill = null!;
    [SerializeField, Required] private Text _level = null!;
    [SerializeField, Required] private Text _chart = null!;
    [SerializeField, Required] private Image _chartBase = null!;
    [SerializeField, Required] private Image _chartLine = null!;
    [SerializeField, Required] private PolygonGraphic _chartShape = null!;
    [SerializeField, Required] private Text[] _chartLabels = [];
    [SerializeField] private Color _chartColor = new(0.85f, 0.35f, 0.2f, 0.85f);
    [SerializeField, Required] private GoodWeak _goodWeakTemplate = null!;
    [SerializeField] private float _goodWeakSpacing = 90;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly List<GoodWeak> _goodWeaks = [];

    public const float ChartSeconds = 0.8f;

    private Tween? _chartTween;

    public float[] ChartValues { get; private set; } = new float[6];
    public string ChartShown => _chart.Value;
    public string LevelShown => _level.Value;

    /// <summary>The radii drawn now: the chart values times the growth so far.</summary>
    public float[] ChartDrawn { get; private set; } = new float[6];

    public IReadOnlyList<GoodWeak> GoodWeaks => _goodWeaks;
    public bool PictureShown => _character.PictureShown;
    public bool PedestalShown => _character.PedestalShown;
    public bool BackgroundShown => _background.Shown;
    public Background Background => _background;
    public Character Character => _character;
    public Header Header => _header;
    public JobSkill Skill => _skill;
    public bool IsOpened { get; private set; }
    public bool ChartGrowing => _chartTween is not null;
    public Animator UiAnimator => _uiAnimator;
    public Animator CharacterAnimator => _character.Animator;

    public Sprite? ChartBaseShown => _chartBase.Enabled ? _chartBase.Sprite : null;
    public Sprite? ChartLineShown => _chartLine.Enabled ? _chartLine.Sprite : null;

    /// <summary>Name, levels, chart values, weapon-type marks, class icon and skills of this opening (the chart grows later).</summary>
    public void Fill(UserJob? userJob, Job job)
    {
        _header.Setup(job);
        var (level, maximum, remaining) = JobChart.Levels(userJob, job);
        _level.Value = remaining is null ? $"Lv {level}/{maximum}" : $"Lv {level}/{maximum}  次まで {remaining}";
        SetChartPictures(StatusManager.Asset?.Atlas);
        ChartValues = JobChart.Values(job);
        var names = JobChart.SlotElements.Select(e => MasterData.GetElement(e)?.data.name ?? e.ToString(CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i < _chartLabels.Length && i < names.Length; i++) _chartLabels[i].Value = names[i];
        DrawChart(0);
        var types = (job.job_abilities ?? []).Where(a => a is { isDataTypeWeapon: true })
            .Select(a => $"{MasterData.ConvertWeaponTypeIDToString(a!.data_id)}{JobChart.GoodWeakText(a.ability_rank?.rank ?? 0)}");
        _chart.Value = "得意武器: " + string.Join(" ", types);
        SetGoodWeaks(job);
        _skill.UpdateData(job);
    }

    /// <summary>
    /// The opening: the backdrop as soon as it has loaded, then the stand picture and the figures; the popup fades in,
    /// then the chart grows while the picture comes in.
    /// </summary>
    public IEnumerator<object?> OpenRoutine(UserJob? userJob, Job job)
    {
        IsOpened = false;
        GameObject.SetActive(true);
        _background.Clear();
        _character.Reset();
        _header.SetActive(true);
        _skill.SetActive(true);
        _uiAnimator.SetBool(IsShow, false);
        _uiAnimator.Play(HideState, 0, 1);
        var asset = StatusManager.Asset;
        if (asset is not null)
        {
            // The backdrop comes in when it has loaded; a bundle slow to arrive does not hold the popup up.
            _backgroundLoad?.Stop();
            _backgroundLoad = StartCoroutine(LoadBackground(asset));
            var load = asset.Load(job.texture_id);
            // Pictures that never arrive (a bundle the host does not have) leave their places empty, not the popup shut.
            var frames = 0;
            while (load.MoveNext())
            {
                if (++frames > AnimationFrameLimit)
                {
                    Log.Warning($"Job detail: the pictures of job texture {job.texture_id} did not load");
                    break;
                }
                yield return null;
            }
            _character.Setup(job, asset.Stand?.TryGetTexture());
        }
        Fill(userJob, job);
        _uiAnimator.SetBool(IsShow, true);
        foreach (var step in Finish(_uiAnimator, ShowState)) yield return step;
        _character.Animator.SetBool(IsShow, true);
        GrowChart();
        foreach (var step in Finish(_character.Animator, ShowState)) yield return step;
        IsOpened = true;
        Log.Info($"Job detail: {job.name} shown");
    }

    private Routine? _backgroundLoad;

    private IEnumerator<object?> LoadBackground(StatusAsset asset)
    {
        var load = asset.LoadBackground();
        while (load.MoveNext()) yield return null;
        _backgroundLoad = null;
        _background.Setup(asset.Background);
    }

    /// <summary>The closing: the popup and the picture fade away, then the backdrop.</summary>
    public IEnumerator<object?> CloseRoutine()
    {
        IsOpened = false;
        _uiAnimator.SetBool(IsShow, false);
        _character.Animator.SetBool(IsShow, false);
        foreach (var step in Finish(_uiAnimator, HideState)) yield return step;
        foreach (var step in Finish(_character.Animator, HideState)) yield return step;
        _background.Animator.SetBool(IsHide, true);
        foreach (var step in Finish(_background.Animator, HideState)) yield return step;
    }

    /// <summary>Everything hidden and the chart stopped (the popup standing by).</summary>
    public void HideAll()
    {
        IsOpened = false;
        _chartTween?.Kill();
        _chartTween = null;
        _backgroundLoad?.Stop();
        _backgroundLoad = null;
        _background.Clear();
        _character.Clear();
        foreach (var part in new Behaviour[] { _background, _character, _header, _skill }) part.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    // Waits until the animator has played the state to its end; an animator that never gets there is given up on.
    private IEnumerable<object?> Finish(Animator animator, string state)
    {
        for (var frames = 0; ; frames++)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(state) && info.NormalizedTime >= 1) yield break;
            if (frames >= AnimationFrameLimit)
            {
                Log.Warning($"Job detail: '{animator.GameObject.Name}' did not finish '{state}'");
                yield break;
            }
            yield return null;
        }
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

    public void BtnClose() => StatusManager.Close();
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

/// <summary>The job's description over a scrolling list of its displayable skills, one row each.</summary>
public sealed class JobSkill : Behaviour
{
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Transform _skillParent = null!;
    [SerializeField, Required] private UIScrollRect _scrollRect = null!;
    [SerializeField, Required] private SkillItem _scrollItem = null!;

    private readonly List<SkillItem> _items = [];

    public IReadOnlyList<SkillItem> Items => _items;
    public IEnumerable<SkillItem> Shown => _items.Where(i => i.GameObject.ActiveSelf);
    public string Description => _description.Value;
    public UIScrollRect ScrollRect => _scrollRect;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void UpdateData(Job job)
    {
        _description.Value = job.description ?? "";
        _scrollItem.GameObject.SetActive(false);
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1;
        // Rows of an earlier job never stand under this one's name, even when it lists no skill to show.
        var shown = (job.job_skills ?? []).Where(s => s is { displayable: true }).ToList();
        while (_items.Count < shown.Count)
        {
            var row = Instantiate(_scrollItem, _skillParent);
            row.GameObject.Name = "Skill" + _items.Count.ToString(CultureInfo.InvariantCulture);
            row.Transform.SetAsLastSibling();
            _items.Add(row);
        }
        for (var k = 0; k < _items.Count; k++)
        {
            _items[k].GameObject.SetActive(k < shown.Count);
            if (k < shown.Count) _items[k].Setup(shown[k]!, k == 0);
        }
        if (_skillParent is RectTransform content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}

/// <summary>One skill row: its name and its description as a ticker; the first row carries the list's label.</summary>
public sealed class SkillItem : Behaviour
{
    [SerializeField, Required] private Text _skillName = null!;
    [SerializeField, Required] private TickerText _topicDescription = null!;
    [SerializeField, Required] private GameObject _skillLabel = null!;
    [SerializeField, Required] private VerticalLayoutGroup _skillItemLayout = null!;
    [SerializeField, Required] private VerticalLayoutGroup _skillLayout = null!;

    public string SkillName => _skillName.Value;
    public string DescriptionShown => _topicDescription.Text;
    public bool LabelShown => _skillLabel.ActiveSelf;
    public int ItemTopPadding => _skillItemLayout.Padding.Top;

    public void Setup(global::Model.JobSkill skill, bool showLabel)
    {
        _skillName.Value = skill.name ?? "";
        _topicDescription.SetText(skill.description);
        _skillLabel.SetActive(showLabel);
        _skillItemLayout.Padding.Top = showLabel ? 10 : 5;
        _skillLayout.Padding.Top = showLabel ? 20 : 11;
    }
}
