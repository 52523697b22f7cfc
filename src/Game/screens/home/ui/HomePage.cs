/*
 * Puts together the main home page and plays the affection effect over it. Home.Setup fills the
 * menus, hides the effect, shows the decorations and then chooses the girl: none, the animated
 * model or the still picture. ShowTween starts a fade that Home.Update carries on, and IsTween
 * tells whether it still runs. ScreenMemoryEffect works apart from that: Play starts it, and its
 * IsPlaying falls when the particles end or a tap comes.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace HomeEngine.UI;

/// <summary>The main page: the menus, the decoration and the leader girl, faded in when shown.</summary>
public sealed class Home : Behaviour
{
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private AssistantGirl _assistantGirl = null!;
    [SerializeField, Required] private HomeMenu _homeMenu = null!;
    [SerializeField, Required] private ModelGirl _modelGirl = null!;
    [SerializeField, Required] private RawImage _marriageDecoration = null!;
    [SerializeField, Required] private RawImage _decoration = null!;
    [SerializeField, Required] private InjectorManager _injector = null!;
    [SerializeField, Required] private ScreenMemoryEffect _assistantEffectScreen = null!;

    private float _fadeTime;
    private float _fadeLeft;

    public AssistantGirl Girl => _assistantGirl;
    public ModelGirl ModelGirl => _modelGirl;
    public InjectorManager Injector => _injector;
    public HomeMenu Menu => _homeMenu;
    public ScreenMemoryEffect AssistantEffectScreen => _assistantEffectScreen;
    public bool IsTween => _fadeLeft > 0;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.MyData data, HomeAsset asset)
    {
        _homeMenu.Setup(data);
        _assistantEffectScreen.GameObject.SetActive(false);
        ShowDecoration(_marriageDecoration, asset.MarriageDecoration);
        ShowDecoration(_decoration, asset.DecorationTexture);
        // A lost leader shows no girl at all.
        if (data.leader_user_weapon is { hp: 0, lp: 0 })
        {
            _assistantGirl.SetActive(false);
            _modelGirl.SetActive(false);
            return;
        }
        if (data.is_kinemo)
        {
            // Without a leader the undamaged model is taken. The flag goes to both model and
            // motion so that the two fit each other.
            var damaged = data.leader_user_weapon?.IsBreak() ?? false;
            _assistantGirl.SetActive(false);
            _modelGirl.SetActive(true);
            _modelGirl.Setup(asset.ModelObject(data.weapon_texture_id, damaged), asset.MotionObject(data.weapon_texture_id, damaged), data);
            _modelGirl.SetLeaveAloneReplayIntervalSec(data.kinemo_replay_interval_seconds);
            return;
        }
        // Each path switches the other girl off, because the previous Setup may have shown it.
        _modelGirl.SetActive(false);
        _assistantGirl.SetActive(true);
        _assistantGirl.Setup(data.leader_user_weapon, asset.GirlTexture, new Vector2((float)data.weapon_pivot_x, (float)data.weapon_pivot_y));
    }

    private static void ShowDecoration(RawImage image, Texture2D? texture)
    {
        // Without a texture the object is hidden and the old picture dropped; the size is fitted
        // only when there is a picture to measure.
        image.GameObject.SetActive(texture is not null);
        image.Texture = texture;
        if (texture is not null) image.SetNativeSize();
    }

    /// <summary>Fades the page in from transparent over <paramref name="duration"/> seconds.</summary>
    public void ShowTween(float duration)
    {
        // A duration of zero shows the page at once, since Update does nothing without time left.
        _canvasGroup.Alpha = duration > 0 ? 0 : 1;
        _fadeTime = _fadeLeft = duration;
    }

    protected override void Update()
    {
        if (_fadeLeft <= 0) return;
        _fadeLeft -= Time.DeltaTime;
        // The alpha rises as the time left falls: with 0.1 of 0.5 seconds left it is 0.8. The last
        // frame sets exactly 1.
        _canvasGroup.Alpha = _fadeLeft <= 0 ? 1 : 1 - _fadeLeft / _fadeTime;
    }
}

/// <summary>The affection-growth effect over the page; a tap ends the wait for it while the particles play on.</summary>
public sealed class ScreenMemoryEffect : Behaviour
{
    [SerializeField, Required] private Vorel.UI.MemoryUpFx _memoryUpFx = null!;

    private bool _tapSkip;
    private bool _started;

    public bool IsPlaying { get; private set; }

    public void Play(Model.AffectionGrowth? growth)
    {
        IsPlaying = true;
        // Clears a tap made before the effect, which would otherwise end the wait in its first
        // frame.
        _tapSkip = false;
        _started = false;
        GameObject.SetActive(true);
        // With no growth there is nothing to wait for, so IsPlaying falls at once and _started
        // stays false.
        if (growth is null)
        {
            IsPlaying = false;
            return;
        }
        _memoryUpFx.Play(growth, Platform.Rendering.SortingLayer.Define("UI"));
        _started = true;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) _tapSkip = true;
        if (!IsPlaying || !_started) return;
        // Only the flag falls here; the object stays active, so the particles run on after a tap.
        if (!_memoryUpFx.IsPlaying || _tapSkip) IsPlaying = false;
    }
}
