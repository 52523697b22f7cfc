using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace JobStatus.UI;

/// <summary>The popup's face: name, levels, the element chart as figures, the weapon-type marks and the skills.</summary>
public sealed class JobPanel : Behaviour
{
    [SerializeField, Required] private Text _jobName = null!;
    [SerializeField, Required] private Text _level = null!;
    [SerializeField, Required] private Text _chart = null!;
    [SerializeField, Required] private Text _skills = null!;

    public float[] ChartValues { get; private set; } = new float[6];
    public string ChartShown => _chart.Value;
    public string LevelShown => _level.Value;

    public void Setup(UserJob? userJob, Job job)
    {
        _jobName.Value = job.name ?? "";
        var (level, maximum, remaining) = JobChart.Levels(userJob, job);
        _level.Value = remaining is null ? $"Lv {level}/{maximum}" : $"Lv {level}/{maximum}  次まで {remaining}";
        ChartValues = JobChart.Values(job);
        var names = JobChart.SlotElements.Select(e => MasterData.GetElement(e)?.data.name ?? e.ToString(CultureInfo.InvariantCulture));
        var chart = string.Join("  ", names.Zip(ChartValues, (n, v) => string.Create(CultureInfo.InvariantCulture, $"{n}{v:0.00}")));
        var types = (job.job_abilities ?? []).Where(a => a is { isDataTypeWeapon: true })
            .Select(a => $"{MasterData.ConvertWeaponTypeIDToString(a!.data_id)}{JobChart.GoodWeakText(a.ability_rank?.rank ?? 0)}");
        _chart.Value = chart + "\n得意武器: " + string.Join(" ", types);
        var shown = (job.job_skills ?? []).Where(s => s is not null).Select(s => $"・{s!.name}  {s.description}");
        _skills.Value = (job.description ?? "") + "\n" + string.Join("\n", shown);
    }

    public void BtnClose() => StatusManager.Close();
}
