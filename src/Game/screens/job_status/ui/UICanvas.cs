using Model;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace JobStatus.UI;

/// <summary>
/// The popup's canvas: the tap receiver, the backdrop, the stand picture, the name, the figures and the skills. It
/// fades in, then the stand picture comes in and the chart grows; closing goes the other way and the backdrop leaves last.
/// </summary>
public sealed class UICanvas : Behaviour
{
    public const string IsShow = "IsShow", IsHide = "IsHide", ShowState = "Show", HideState = "Hide";

    /// <summary>Frames an opening or closing waits on one animation before it goes on without it (logged).</summary>
    public const int AnimationFrameLimit = 600;

    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Animator _uiAnimator = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private Character _character = null!;
    [SerializeField, Required] private Header _header = null!;
    [SerializeField, Required] private JobParameter _parameter = null!;
    [SerializeField, Required] private JobSkill _skill = null!;

    private Routine? _backgroundLoad;

    public GameObject Receiver => _receiver;
    public Background Background => _background;
    public Character Character => _character;
    public Header Header => _header;
    public JobParameter Parameter => _parameter;
    public JobSkill Skill => _skill;
    public Animator UiAnimator => _uiAnimator;
    public Animator CharacterAnimator => _character.Animator;
    public bool IsOpened { get; private set; }
    public bool PictureShown => _character.PictureShown;
    public bool PedestalShown => _character.PedestalShown;
    public bool BackgroundShown => _background.Shown;

    /// <summary>The tap receiver goes with the popup: shown, it keeps taps from the screen beneath.</summary>
    public void SetReceiverActive(bool value) => _receiver.SetActive(value);

    /// <summary>Bound to the close control.</summary>
    public void OnBackButton() => StatusManager.Close();

    /// <summary>
    /// The opening: the backdrop as soon as it has loaded, then the stand picture and the figures; the popup fades in,
    /// then the chart grows while the picture comes in.
    /// </summary>
    public IEnumerator<object?> OpenRoutine(UserJob? userJob, Job job)
    {
        IsOpened = false;
        GameObject.SetActive(true);
        SetReceiverActive(true);
        _background.Clear();
        _character.Reset();
        _header.SetActive(true);
        _parameter.SetActive(true);
        _skill.SetActive(true);
        _uiAnimator.Enabled = true;
        _uiAnimator.SetBool(IsShow, false);
        _uiAnimator.Play(HideState, 0, 1);
        var asset = StatusManager.Asset;
        if (asset is not null)
        {
            // The backdrop comes in when it has loaded; a bundle slow to arrive does not hold the popup up.
            _backgroundLoad?.Stop();
            _backgroundLoad = StartCoroutine(LoadBackground(asset));
            var load = RoutineSteps.Flat(asset.Load(job.texture_id));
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
            var stand = asset.Stand?.TryGetTexture();
            if (stand is null) Log.Warning($"Job detail: job texture {job.texture_id} has no stand picture; its place stays empty");
            _character.Setup(job, stand);
        }
        else _character.Setup(job, null);
        _header.Setup(job);
        _parameter.UpdateData(userJob, job, asset?.Atlas);
        _skill.UpdateData(job);
        _uiAnimator.SetBool(IsShow, true);
        foreach (var step in Finish(_uiAnimator, ShowState)) yield return step;
        _character.Animator.SetBool(IsShow, true);
        _parameter.StartTween();
        foreach (var step in Finish(_character.Animator, ShowState)) yield return step;
        IsOpened = true;
        Log.Info($"Job detail: {job.name} shown");
    }

    private IEnumerator<object?> LoadBackground(StatusAsset asset)
    {
        yield return asset.LoadBackground();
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
        SetReceiverActive(false);
        _uiAnimator.Enabled = false;
        _backgroundLoad?.Stop();
        _backgroundLoad = null;
        _background.Clear();
        _character.Clear();
        _background.SetActive(false);
        _character.SetActive(false);
        _header.SetActive(false);
        _parameter.SetActive(false);
        _skill.SetActive(false);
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
}
