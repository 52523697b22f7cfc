using System.Globalization;
using System.Collections;
using Model;
using Platform;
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
        <= -3 => UI.GoodWeak.VeryWeakIconName,
        < 0 => UI.GoodWeak.WeakIconName,
        0 => null,
        <= 2 => UI.GoodWeak.GoodIconName,
        _ => UI.GoodWeak.VeryGoodIconName,
    };

    /// <summary>"1" and the master's maximum without an owned job; the owned job's level and remaining experience with one.</summary>
    public static (string Level, string Maximum, string? RemainingExp) Levels(UserJob? userJob, Job job) =>
        userJob is null
            ? ("1", job.max_level.ToString(CultureInfo.InvariantCulture), null)
            : (userJob.level.ToString(CultureInfo.InvariantCulture), userJob.max_level.ToString(CultureInfo.InvariantCulture), userJob.remaining_exp.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// The job detail popup over the current screen: an owned job (its level and remaining experience) or a master job alone.
/// Its graph stands by, sets up and plays the opening, shows, and plays the closing. A Show while it is open stores the
/// new job without changing what is shown.
/// </summary>
public sealed class StatusManager : OverlayManager<StatusManager, ScreenGraphState, StatusData, StatusAsset, UI.UICanvas>
{
    public const string SceneName = "JobStatus";

    public UserJob? UserJob => Parts.Data.UserJob;
    public Job? Job => Parts.Data.Job;
    public bool IsShown => IsOpen;
    public UI.UICanvas Canvas => Parts.UI;

    protected override ShowWhileOpen WhileOpen => ShowWhileOpen.Replace;

    public static void Show(UserJob userJob) => Show(userJob, null);

    public static void Show(UserJob userJob, Action? onClose) => Show(userJob, userJob.TryGetJob(), onClose);

    public static void Show(Job job) => Show(job, null);

    public static void Show(Job job, Action? onClose) => Show(null, job, onClose);

    private static void Show(UserJob? userJob, Job? job, Action? onClose)
    {
        if (job is null)
        {
            Log.Warning("Job detail: no master job to show");
            onClose?.Invoke();
            return;
        }
        Open(SceneName, m => (m.Parts.Data.UserJob, m.Parts.Data.Job) = (userJob, job), onClose);
    }

    /// <summary>Shows or hides the popup's tap receiver.</summary>
    public void SetActive(bool value) => Canvas.SetReceiverActive(value);

    internal void Standby()
    {
        SetActive(false);
        Canvas.HideAll();
        Parts.Asset.Clear();
        Parts.Data.UserJob = null;
        Parts.Data.Job = null;
    }
}

/// <summary>The job the popup shows: an owned one with its master, or a master job alone.</summary>
public sealed class StatusData : ScreenData
{
    public UserJob? UserJob { get; set; }
    public Job? Job { get; set; }
}

/// <summary>The job detail's pictures: the split backdrop, the chart's atlas and the job's large stand picture, released on standby.</summary>
public sealed class StatusAsset : ScreenAsset
{
    private AssetLoad.JobDetailParts? _parts;
    private IVorelTexture? _stand;
    private int _generation;

    public RVorelTexture? Stand => _stand;
    public Platform.Rendering.Material? Background { get; private set; }

    /// <summary>The chart's base and lines ("StatusSprites" of the job-detail bundle); null when the bundle lacks it.</summary>
    public AtlasData? Atlas { get; private set; }

    public const string ChartBaseSprite = "chart_job_detail_element_bg_six", ChartLineSprite = "chart_job_detail_element_six";

    /// <summary>The backdrop of background bundle 0, loaded once per opening.</summary>
    public IEnumerator LoadBackground()
    {
        if (Background is not null) return Enumerable.Empty<object>().GetEnumerator();
        var generation = _generation;
        return AssetLoad.DetailBackground.Load(0, m =>
        {
            if (generation == _generation) Background = m;
            else AssetLoad.Unloader.Material(m);
        });
    }

    /// <summary>Loads the chart atlas and the stand picture; a picture that is missing stays null (the bundle manager logs it).</summary>
    public IEnumerator<object?> Load(int textureId)
    {
        _parts?.Close(null);
        _stand?.Release();
        _stand = null;
        AssetLoad.Unloader.AtlasData(Atlas);
        Atlas = null;
        var parts = _parts = new AssetLoad.JobDetailParts();
        yield return parts.LoadBundle();
        var atlas = Platform.Load.Of<object>(parts.LoadAtlasDataAsync(AssetLoad.JobDetailParts.AtlasName));
        yield return atlas;
        if (!ReferenceEquals(_parts, parts)) yield break;
        Atlas = atlas.Value as AtlasData;
        if (Atlas is null) Log.Warning("Job detail: the chart pictures did not load; the chart is drawn without its ground");
        var stand = global::Asset.JobLoader.LoadStandLL(textureId, true);
        _stand = stand;
        while (!stand.complete && stand.loading) yield return null;
    }

    public override void Clear()
    {
        _generation++;
        _parts?.Close(null);
        _parts = null;
        _stand?.Release();
        _stand = null;
        AssetLoad.Unloader.AtlasData(Atlas);
        Atlas = null;
        if (Background is not null) AssetLoad.Unloader.Material(Background);
        Background = null;
    }
}
