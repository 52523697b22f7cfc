using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class FrontCanvas
{
    [SerializeField, Required] private PrayEffect _prayEffect = null!;

    public PrayEffect PrayEffect => _prayEffect;
}

/// <summary>
/// The prayer's cut-in: two comic panels over a dimmed screen. Its animation raises "result" near its end, which puts
/// the prayer's effect on the battle stage.
/// </summary>
public sealed class PrayEffect : GuildWidget
{
    public const string PlayState = "Play";
    public const string ResultEvent = "result";

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private Image _comic1 = null!;
    [SerializeField, Required] private Image _comic2 = null!;

    // The animator takes a play request up on one of its next updates; one that never does has nothing to play.
    private const int StartFrames = 10;
    private int _waited;
    private bool _resultShown;

    public bool IsShown => GameObject.ActiveSelf;
    public bool ComicsShown => _animator.GameObject.ActiveSelf && _comic1.Enabled && _comic2.Enabled;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void AnimatorActive(bool value) => _animator.GameObject.SetActive(value);

    public void Setup(PrayAsset asset)
    {
        Set(_comic1, asset.Comic1);
        Set(_comic2, asset.Comic2);
        _waited = 0;
        _resultShown = false;
        _animator.Speed = 1;
        if (_animator.HasController) _animator.Play(PlayState, 0, 0);
    }

    private static void Set(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
        if (sprite is not null) image.SetNativeSize();
    }

    public bool IsPlaying
    {
        get
        {
            if (!_animator.HasController || !_animator.IsActiveAndEnabled) return false;
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (!info.IsName(PlayState)) return ++_waited < StartFrames;
            return info.NormalizedTime < 1;
        }
    }

    /// <summary>Called by the cut-in's animation.</summary>
    public void AnimationEvent(string param)
    {
        if (param != ResultEvent) return;
        if (Data?.GuildBattlePrayResult is not { } result || GuildManager.UIBase is not { } ui) return;
        _resultShown = true;
        ui.GuildBattle.PrayLog.Setup(result.effect_text ?? "");
    }

    /// <summary>A cut-in that ended without its "result" (no animation to raise it) still tells the prayer's effect.</summary>
    public void ShowResultIfPending()
    {
        if (!_resultShown) AnimationEvent(ResultEvent);
    }
}

/// <summary>The cut-in animator's events, handed to the effect it belongs to (the animator's object is shown on its own).</summary>
public sealed class PrayEffectEvents : Behaviour
{
    [SerializeField, Required] private PrayEffect _effect = null!;

    public void AnimationEvent(string param) => _effect.AnimationEvent(param);
}
