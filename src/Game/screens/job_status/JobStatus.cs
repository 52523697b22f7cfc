using System.Collections;
using System.Globalization;
using Model;
using Platform;
using Platform.UI;
using Vorel;

namespace JobStatus;

/// <summary>A job's figures for the detail popup: the element chart, the weapon-type marks and the level line.</summary>
public static class JobChart
{
    /// <summary>Chart slots clockwise from the top: fire, dark, light, physics, wind, water.</summary>
    public static readonly int[] SlotElements = [1, 5, 4, 6, 3, 2];

    /// <summary>An element rank drawn on the chart: clamped to −4..5, so −4 is 0.01 and 5 is 0.5.</summary>
    public static float ElementValue(int rank) => ((Math.Clamp(rank, -4, 5) + 4) * 0.108888894f + 0.02f) * 0.5f;

    /// <summary>The six chart values, fresh for each opening: an element the job does not name stays 0.</summary>
    public static float[] Values(Job job)
    {
        var values = new float[SlotElements.Length];
        foreach (var a in job.job_abilities ?? [])
        {
            if (a is null || !a.isDataTypeElement) continue;
            var slot = Array.IndexOf(SlotElements, a.data_id);
            if (slot >= 0) values[slot] = ElementValue(a.ability_rank?.rank ?? 0);
        }
        return values;
    }

    /// <summary>The weapon-type mark of a rank: very weak, weak, none, good or very good.</summary>
    public static string? GoodWeakIcon(int rank) => rank switch
    {
        <= -3 => "icon_fit_weapontype_veryweak",
        < 0 => "icon_fit_weapontype_weak",
        0 => null,
        <= 2 => "icon_fit_weapontype_good",
        _ => "icon_fit_weapontype_verygood",
    };

    public static string GoodWeakText(int rank) => rank switch { <= -3 => "×", < 0 => "△", 0 => "－", <= 2 => "○", _ => "◎" };

    /// <summary>"1" and the master's maximum without an owned job; the owned job's level and remaining experience with one.</summary>
    public static (string Level, string Maximum, string? RemainingExp) Levels(UserJob? userJob, Job job) =>
        userJob is null
            ? ("1", job.max_level.ToString(CultureInfo.InvariantCulture), null)
            : (userJob.level.ToString(CultureInfo.InvariantCulture), userJob.max_level.ToString(CultureInfo.InvariantCulture), userJob.remaining_exp.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The job detail popup: loaded over the current screen on first use, parked until the next screen change.</summary>
public sealed class StatusManager : SingletonBehaviour<StatusManager>
{
    public const string SceneName = "JobStatus";

    [SerializeField, Required] private UI.JobPanel _panel = null!;

    public UserJob? UserJob { get; private set; }
    public Job? Job { get; private set; }
    public bool IsShown { get; private set; }
    public UI.JobPanel Panel => _panel;

    public static void Show(UserJob userJob) => Vorel.Coroutine.Start(Open(userJob, userJob.TryGetJob()));

    public static void Show(Job job) => Vorel.Coroutine.Start(Open(null, job));

    private static IEnumerator Open(UserJob? userJob, Job? job)
    {
        if (job is null)
        {
            Log.Warning("Job detail: no master job to show");
            yield break;
        }
        if (Instance is null)
        {
            SceneFront.TryShowLoading(true, true);
            var op = Platform.SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
            while (!op.IsDone) yield return null;
            SceneFront.TryShowLoading(false, true);
        }
        if (Instance is not { } m) yield break;
        m.UserJob = userJob;
        m.Job = job;
        m.IsShown = true;
        Vorel.SceneManager.CancelUnloadScene(SceneName);
        m._panel.Setup(userJob, job);
        m._panel.GameObject.SetActive(true);
    }

    public static void Close() => TryAction(m =>
    {
        m.IsShown = false;
        m._panel.GameObject.SetActive(false);
        m.UserJob = null;
        m.Job = null;
        Vorel.SceneManager.SetUnloadScene(SceneName);
    });

    protected override void Start() => _panel.GameObject.SetActive(IsShown);
}
