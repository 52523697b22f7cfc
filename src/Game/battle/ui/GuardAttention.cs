using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The guard label over the control field: the guard picture while guarding, the refused one while a guard is refused,
/// each at its own size, with the twinkle effect replaying over it for as long as it shows.
/// </summary>
public sealed class GuardAttention : Behaviour
{
    public const int TwinkleEffect = (int)BattleEffect.Twinkle;

    /// <summary>Where the twinkle stands over the label, and its scale.</summary>
    public static readonly Vector3 EffectPosition = new(0, 100, 0);
    public const float EffectScale = 2;

    [SerializeField, Required] private Image _attention = null!;
    [SerializeField, Required] private Sprite _guard = null!;
    [SerializeField, Required] private Sprite _berserk = null!;
    private GameObject? _effect;
    private Animator? _effectAnimator;
    private bool _effectWanted;

    public Image Attention => _attention;
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The picture shown for a refused guard (as opposed to a held one).</summary>
    public bool IsBerserk => _attention.Sprite == _berserk;

    /// <summary>The twinkle, once <see cref="SetupEffect"/> found its effect loaded.</summary>
    public GameObject? Effect => _effect;

    public void SetAttention(bool show, bool isBerserk)
    {
        GameObject.SetActive(show);
        // Hidden, the twinkle stops, so the next showing starts it from its beginning.
        if (!show)
        {
            _effect?.SetActive(false);
            return;
        }
        _attention.Sprite = isBerserk ? _berserk : _guard;
        _attention.SetNativeSize();
    }

    /// <summary>Made once by the battle's set-up, or as soon as the effect has loaded after it.</summary>
    public void SetupEffect()
    {
        _effectWanted = true;
        MakeEffect();
    }

    private void MakeEffect()
    {
        if (_effect is not null || !BattleManager.HasBattle || BattleManager.Asset.BattleEffect(TwinkleEffect) is not { } asset) return;
        _effect = EffectSprite.Attach(TwinkleEffect, asset, Transform, EffectPosition, EffectScale);
        _effectAnimator = _effect.GetComponent<Animator>();
    }

    // One play after another while shown, a frame apart: a finished play goes inactive and the next frame starts it anew.
    protected override void Update()
    {
        if (_effectWanted && _effect is null) MakeEffect();
        if (_effect is null) return;
        if (!_effect.ActiveSelf) _effect.SetActive(true);
        else if (_effectAnimator is { LayerCount: > 0 } a && a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1) _effect.SetActive(false);
    }
}
