using System.Globalization;
using Platform;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace JobStatus.UI;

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

    public void UpdateData(global::Model.Job job)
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
    public int SkillTopPadding => _skillLayout.Padding.Top;

    public void Setup(global::Model.JobSkill skill, bool showLabel)
    {
        _skillName.Value = skill.name ?? "";
        _topicDescription.SetText(skill.description);
        _skillLabel.SetActive(showLabel);
        _skillItemLayout.Padding.Top = showLabel ? 10 : 5;
        _skillLayout.Padding.Top = showLabel ? 20 : 11;
    }
}

/// <summary>A single skill's row with a border that can be shown under it; kept for screens that show one skill alone.</summary>
public sealed class Skill : Behaviour
{
    [SerializeField, Required] private Text _skillName = null!;
    [SerializeField, Required] private TickerText _topicDescription = null!;
    [SerializeField, Required] private GameObject _border = null!;

    public string SkillName => _skillName.Value;
    public string DescriptionShown => _topicDescription.Text;
    public bool BorderShown => _border.ActiveSelf;

    public void SetData(global::Model.JobSkill skill)
    {
        _skillName.Value = skill.name ?? "";
        _topicDescription.SetText(skill.description);
    }

    public void ShowBorder(bool value) => _border.SetActive(value);

    public void SetActive(bool value) => GameObject.SetActive(value);
}
