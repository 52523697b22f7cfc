using Model;
using Platform.Rendering;
using Vorel;

namespace Note;

/// <summary>
/// The memo's pictures, held for the visit: the girls' faces and icons and the jobs' faces and medium stands. Pooled
/// cells ask again on every fill; each picture is taken once and all of them go back at standby.
/// </summary>
public sealed class NoteAsset : ScreenAsset
{
    private readonly GirlsTexture _girls = new();
    private readonly SoulsTexture _souls = new();

    // The job's pictures are named by its master's texture; a job missing from the master falls back to its own id.
    private static int JobTexture(UserJob job) => job.TryGetJob()?.texture_id ?? job.job_id;

    public RVorelTexture LoadJobFace(UserJob userJob) => _souls.LoadFace(JobTexture(userJob), true, false);

    public RVorelTexture LoadWeaponIcon(UserWeapon userWeapon) => _girls.LoadIcon(userWeapon.weapon_texture_id, userWeapon.IsBreak(), true, false);

    /// <summary>Starts the job's medium stand; the handle, for a cell that shows it as it arrives.</summary>
    public RVorelTexture? LoadJobStand(UserJob? userJob) => userJob is null ? null : _souls.LoadStandM(JobTexture(userJob), true, false);

    public RVorelTexture? LoadGirlsFace(UserWeapon? userWeapon) =>
        userWeapon is null ? null : _girls.LoadFace(userWeapon.weapon_texture_id, userWeapon.IsBreak(), true, false);

    /// <summary>Every stand and face of a page, started together when its panel opens.</summary>
    public void LoadDetailPatternQueue(UserDeckPattern pattern)
    {
        foreach (var job in pattern.user_jobs ?? []) LoadJobStand(job);
        foreach (var weapon in pattern.user_weapons ?? []) LoadGirlsFace(weapon);
    }

    /// <summary>The stand loaded before, or null while it is missing or still loading.</summary>
    public Texture2D? GetJobStand(UserJob userJob) => Loaded(_souls.GetStandM(JobTexture(userJob)));

    public Texture2D? GetGirlFace(UserWeapon userWeapon) => Loaded(_girls.GetFace(userWeapon.weapon_texture_id, userWeapon.IsBreak()));

    private static Texture2D? Loaded(RVorelTexture? tex) => tex is { complete: true } ? tex.texture : null;

    public override void Clear()
    {
        _girls.AllRelease();
        _souls.AllRelease();
    }
}
