/*
 * Holds the three layers of the awakening screen, the top menu's delayed choice and the cut-in
 * shown after a submit. The tasks switch the layers: BaseCanvas shows one panel at a time,
 * FrontCanvas carries the candidate lists and PopupCanvas the sort sheets and the cut-in. TopMenu
 * turns a tap into a page by writing State.SceneType from its Update. The cut-in needs an order:
 * LoadSE first, then SetActive and Setup, then waiting until IsPlaying turns false.
 */
using System.Collections;
using Platform;
using Platform.Animation;
using Platform.UI;
using Vorel;

namespace Potential.UI;

/// <summary>The top menu and the four operation panels, one shown at a time.</summary>
public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private TopMenu _topMenu = null!;
    [SerializeField, Required] private AwakeWeapon _awakeWeapon = null!;
    [SerializeField, Required] private AwakeJob _awakeJob = null!;
    [SerializeField, Required] private Tradition _tradition = null!;
    [SerializeField, Required] private Materialization _materialization = null!;
    [SerializeField, Required] private InjectorManager _injectorManager = null!;

    public InjectorManager Injector => _injectorManager;

    public TopMenu TopMenu => _topMenu;
    public AwakeWeapon AwakeWeapon => _awakeWeapon;
    public AwakeJob AwakeJob => _awakeJob;
    public Tradition Tradition => _tradition;
    public Materialization Materialization => _materialization;

    /// <summary>
    /// ShowOnly and Hide both walk this list, so a new panel has to be added here or it would stay
    /// visible beside the others.
    /// </summary>
    private IEnumerable<Behaviour> Panels => [_topMenu, _awakeWeapon, _awakeJob, _tradition, _materialization];

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// Compares by reference, so the argument must be one of the listed panels; another behaviour
    /// would hide them all.
    /// </summary>
    public void ShowOnly(Behaviour panel)
    {
        foreach (var p in Panels) p.GameObject.SetActive(ReferenceEquals(p, panel));
    }

    /// <summary>
    /// Switches the panels off one by one as well as the canvas, so activating the canvas again
    /// does not bring back the last panel.
    /// </summary>
    public void Hide()
    {
        foreach (var p in Panels) p.GameObject.SetActive(false);
        SetActive(false);
    }
}

/// <summary>The candidate lists, above the panels.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private JobList _jobList = null!;
    /// <summary>
    /// The task that opens a list lifts the camera to this value plus one.
    /// </summary>
    [SerializeField] private float _cameraDepth = 20;

    public WeaponList WeaponList => _weaponList;
    public JobList JobList => _jobList;
    public float CameraDepth => _cameraDepth;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        _weaponList.SetActive(false);
        _jobList.SetActive(false);
        SetActive(false);
    }
}

/// <summary>The sort sheets and the cut-in, above everything of the screen.</summary>
public sealed class PopupCanvas : Behaviour
{
    [SerializeField, Required] private WeaponSort _weaponSort = null!;
    [SerializeField, Required] private JobSort _jobSort = null!;
    [SerializeField, Required] private CutinEffect _cutinEffect = null!;

    public WeaponSort WeaponSort => _weaponSort;
    public JobSort JobSort => _jobSort;
    public CutinEffect CutinEffect => _cutinEffect;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Hide()
    {
        _weaponSort.GameObject.SetActive(false);
        _jobSort.GameObject.SetActive(false);
        _cutinEffect.SetActive(false);
        SetActive(false);
    }
}

/// <summary>The four operations; a choice lands 0.2 s after its tap, so a second tap inside that time replaces it.</summary>
public sealed class TopMenu : Behaviour
{
    public const float Delay = 0.2f;

    /// <summary>
    /// TopMenu doubles as the mark for no pending choice.
    /// </summary>
    private SceneType _selectType = SceneType.TopMenu;
    private float _delay;

    public SceneType SelectType => _selectType;

    /// <summary>
    /// Drops a tap still waiting from an earlier visit. The remaining delay can stay, because
    /// SetSelectType writes it anew.
    /// </summary>
    public void Setup() => _selectType = SceneType.TopMenu;

    public void BtnAwakeWeapon() => SetSelectType(SceneType.AwakeWeapon);
    public void BtnAwakeJob() => SetSelectType(SceneType.AwakeJob);
    public void BtnTradition() => SetSelectType(SceneType.Tradition);
    public void BtnMaterialization() => SetSelectType(SceneType.Materialization);

    /// <summary>
    /// Restarts the full delay with each tap: one at 0 s and another at 0.1 s let only the second
    /// through, at about 0.3 s.
    /// </summary>
    public void SetSelectType(SceneType type)
    {
        _selectType = type;
        _delay = Delay;
    }

    /// <summary>One frame of the delay; the choice it lets through, or none.</summary>
    public SceneType? Step(float deltaTime)
    {
        // With frames of 0.15 s the delay goes from 0.2 to 0.05, which still holds the choice
        // back, then to -0.1, which lets it through.
        if (_delay > 0) _delay -= deltaTime;
        if (_selectType == SceneType.TopMenu || _delay > 0) return null;
        var chosen = _selectType;
        // Cleared on delivery, so one tap yields one choice and later frames return null.
        _selectType = SceneType.TopMenu;
        return chosen;
    }

    protected override void Update()
    {
        // Setting the state is the whole hand-over; ActionTop only idles meanwhile.
        if (Step(Time.DeltaTime) is { } chosen && PotentialManager.State is { } state) state.SceneType = chosen;
    }
}

/// <summary>The cut-in that names a finished operation; its animation calls the two sounds, loaded while the request runs.</summary>
public sealed class CutinEffect : Behaviour
{
    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private SpriteInjector _typeLabel = null!;
    [SerializeField] private string _awakeWeaponLabel = "label_awake_weapon";
    [SerializeField] private string _awakeJobLabel = "label_awake_job";
    [SerializeField] private string _traditionLabel = "label_tradition";
    [SerializeField] private string _materializationLabel = "label_materialization";
    [SerializeField, Required] private InjectorManager _injectorManager = null!;

    public InjectorManager Injector => _injectorManager;

    /// <summary>The name of the label picture chosen (drawn once the screen's parts have loaded); empty before the first one.</summary>
    public string Label { get; private set; } = "";

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>An unlisted type keeps the last label.</summary>
    public void Setup(SceneType type)
    {
        var label = type switch
        {
            SceneType.AwakeWeapon => _awakeWeaponLabel,
            SceneType.AwakeJob => _awakeJobLabel,
            SceneType.Tradition => _traditionLabel,
            SceneType.Materialization => _materializationLabel,
            _ => null,
        };
        // The injector sets the picture at its native size.
        if (label is null) return;
        Label = label;
        _typeLabel.Setup(label);
    }

    /// <summary>
    /// A normalized time of 1 is the end of one pass, so 0.99 still counts as playing. A hidden or
    /// disabled animator counts as finished, which keeps a caller waiting on this from hanging.
    /// </summary>
    public bool IsPlaying => _animator.GameObject.ActiveInHierarchy && _animator.Enabled && _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 1;

    /// <summary>
    /// Returns once the load callback has set the flag, which is polled once a frame. It must
    /// finish before the animation starts, since the animation's events play these two sounds.
    /// </summary>
    public IEnumerator LoadSE()
    {
        var loaded = false;
        SoundController.LoadSE(() => loaded = true, (int)Vorel.Sound.SE.Atkcharge, (int)Vorel.Sound.SE.Chokyouka);
        while (!loaded) yield return null;
    }

    public void PlayAtkcharge() => SoundController.PlaySE(Vorel.Sound.SE.Atkcharge);
    public void PlayChokyouka() => SoundController.PlaySE(Vorel.Sound.SE.Chokyouka);
}
