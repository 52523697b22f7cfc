using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// One number label's rise and fade: it rises 20 units in <see cref="TweenTime"/> on the spawn curve (overshooting a
/// little), shows and fades on the alpha curve, and frees itself for reuse when the rise ends. Its tweens are kept.
/// </summary>
public sealed class DamageText : Behaviour
{
    public const float TweenTime = 0.8f;
    public const float Rise = 20;

    [SerializeField, Required] private CanvasGroup _uiGroup = null!;
    [SerializeField, Required] private RectTransform _uiRect = null!;
    // The miss label keeps its authored picture and text: either may be absent.
    [SerializeField] private Text? _uiText;
    [SerializeField] private Image? _uiImage;
    [SerializeField] private GameObject? _critical = null;
    [SerializeField] private GameObject? _deflect = null;
    [SerializeField] private GameObject? _pyrel13 = null;
    [SerializeField] private GameObject? _damageLimitBreak = null;
    private Tweener<Vector2>? _moveTween;
    private Tweener<float>? _textTween;
    private Tweener<float>? _imageTween;
    private Vector2 _end;
    private float _top;

    public RectTransform Trans => _uiRect;
    public Image? Image => _uiImage;
    public Text? Label => _uiText;
    public float Alpha => _uiGroup.Alpha;
    public bool IsPlaying => _moveTween is { IsPlaying: true };

    /// <summary>How high a label goes above its spawn on the way up: the rise's overshoot included.</summary>
    public static float WayUp
    {
        get
        {
            // Sampled once per curve: every spawn asks, twice.
            var ease = Curve.SpawnMoveEase;
            if (_wayUp is { } kept && ReferenceEquals(kept.Ease, ease)) return kept.Height;
            var peak = 1f;
            for (var i = 0; i <= 32; i++) peak = MathF.Max(peak, ease.Evaluate(i / 32f));
            var made = new WayUpOf(ease, Rise * peak);
            _wayUp = made;
            return made.Height;
        }
    }

    // One object, so a test engine on another thread reads a curve with its own height.
    private sealed record WayUpOf(AnimationCurve Ease, float Height);

    private static WayUpOf? _wayUp;

    /// <summary>A label made in code (a text with its group), for widgets without authored labels.</summary>
    public static DamageText Attach(RectTransform label)
    {
        var text = label.GameObject.AddComponent<DamageText>();
        text._uiRect = label;
        text._uiGroup = label.GameObject.GetComponent<CanvasGroup>() ?? label.GameObject.AddComponent<CanvasGroup>();
        text._uiText = label.GameObject.GetComponent<Text>();
        text._uiImage = label.GameObject.GetComponent<Image>();
        return text;
    }

    /// <summary>Sets the number and sizes the label to it; a label without a text, or no text, keeps what it shows.</summary>
    public void SetText(string? text)
    {
        if (_uiText is null || text is null) return;
        _uiText.Value = text;
        _uiRect.SizeDelta = new Vector2(_uiText.PreferredWidth, _uiText.PreferredHeight);
    }

    public void EnableCritical(bool value) => _critical?.SetActive(value);
    public void EnableDeflect(bool value) => _deflect?.SetActive(value);
    public void EnablePyrel13(bool value) => _pyrel13?.SetActive(value);
    public void EnableDamageLimitBreak(bool value) => _damageLimitBreak?.SetActive(value);

    /// <summary>The Pyrel13 badge's width, 0 without one.</summary>
    public float GetPyrel13Width() => _pyrel13?.RectTransform?.Rect.Width ?? 0;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The box (its layer's space) this label takes from now to the end of its rise (its overshoot included), its badges included.</summary>
    public (Vector2 Min, Vector2 Max) Span
    {
        get
        {
            var (low, high) = Reach;
            var scale = _uiRect.LocalScale.X;
            var now = _uiRect.AnchoredPosition;
            return (new Vector2(now.X + low.X * scale, MathF.Min(now.Y, _end.Y) + low.Y * scale),
                new Vector2(now.X + high.X * scale, MathF.Max(now.Y, _top) + high.Y * scale));
        }
    }

    /// <summary>
    /// What the label prints around its position, unscaled: its number's box and the badges shown with it, which stand
    /// above it (CRITICAL, DEFLECT) or below (LIMIT BREAK), each as wide as its word.
    /// </summary>
    public (Vector2 Low, Vector2 High) Reach
    {
        get
        {
            var half = _uiRect.SizeDelta / 2;
            var (low, high) = (-half, half);
            foreach (var badge in (ReadOnlySpan<GameObject?>)[_critical, _deflect, _pyrel13, _damageLimitBreak])
            {
                if (badge is not { ActiveSelf: true } || badge.RectTransform is not { } r) continue;
                var box = r.Rect;
                var width = badge.GetComponent<Text>() is { } word ? MathF.Min(box.Width, word.PreferredWidth) : box.Width;
                var centre = r.LocalPosition.X + box.X + box.Width / 2;
                low = Vector2.Min(low, new Vector2(centre - width / 2, r.LocalPosition.Y + box.Y));
                high = Vector2.Max(high, new Vector2(centre + width / 2, r.LocalPosition.Y + box.Y + box.Height));
            }
            return (low, high);
        }
    }

    public void PlayTween(Vector2 pos, float scale)
    {
        _uiRect.LocalScale = new Vector3(scale, scale, 1);
        var end = pos + new Vector2(0, Rise);
        _end = end;
        _top = pos.Y + WayUp;
        if (_moveTween is null)
        {
            _uiRect.AnchoredPosition = pos;
            _moveTween = _uiRect.DOAnchorPos(end, TweenTime).SetEase(Curve.SpawnMoveEase).SetAutoKill(false).OnComplete(Despawn);
        }
        else
        {
            _moveTween.ChangeValues(pos, end);
            _moveTween.Restart();
        }
        if (_uiText is not null && _textTween is null)
        {
            _uiGroup.Alpha = 0;
            _textTween = Tweens.To(() => _uiGroup.Alpha, a => _uiGroup.Alpha = a, 1f, TweenTime).SetEase(Curve.SpawnAlphaEase).SetAutoKill(false);
        }
        else if (_textTween is not null)
        {
            _textTween.ChangeValues(0f, 1f);
            _textTween.Restart();
        }
        // A picture label fades in on its own tween, the same way.
        if (_uiImage is not { } image) return;
        if (_imageTween is null)
        {
            image.Color = image.Color with { A = 0 };
            _imageTween = Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 1f, TweenTime).SetEase(Curve.SpawnAlphaEase).SetAutoKill(false);
        }
        else
        {
            _imageTween.ChangeValues(0f, 1f);
            _imageTween.Restart();
        }
    }

    public void Despawn() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        _moveTween?.Kill();
        _textTween?.Kill();
        _imageTween?.Kill();
    }
}

/// <summary>
/// The combo counter of the HUD (prefab "ComboCounter"): the hit count pops from 2.5 times its size and slides 60 units
/// into place in 0.15 s, the damage total counts up in 0.2 s, and at a chain's end the counter waits 0.3 s and fades out
/// in 0.4 s, once its count has settled. The hit count is the battle log's (the rules count each hit); its tweens are made
/// once and restarted.
/// </summary>
public sealed class HitDamage : Behaviour
{
    public const string PrefabName = "ComboCounter";
    public const float PopScale = 2.5f;
    public const float PopSeconds = 0.15f;
    public const float Slide = 60;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Text _hitText = null!;
    [SerializeField, Required] private Text _dmgText = null!;
    private Tweener<float>? _fadeTween;
    private Tweener<long>? _damageTween;
    private Tweener<Vector3>? _hitScaleTween;
    private Tweener<Vector2>? _hitPosTween;
    private long _dmgTotal, _dmgCurrent;
    private bool _fadeOut;

    public RectTransform TextTrans => _hitText.RectTransform;
    public float Alpha => _group.Alpha;
    public long Total => _dmgTotal;
    public long Shown => _dmgCurrent;
    public string HitShown => _hitText.Value;
    public float HitScale => TextTrans.LocalScale.X;
    public bool IsSettling => _hitPosTween is { IsPlaying: true } || _damageTween is { IsPlaying: true };

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>
    /// One hit of chain <paramref name="comboIndex"/>, already counted by the rules (so a battle without a screen counts
    /// the same): the first hit shows the counter, the count pops in and slides 60 units leftwards into place.
    /// </summary>
    public void HitCountUP(int comboIndex)
    {
        var count = BattleManager.HasBattle ? BattleManager.Data.Logger.GetComboCount(comboIndex) : 0;
        if (count <= 1) ShowGroup();
        _hitText.Value = StringCash.ToStringCash(Math.Max(1, count));
        var rect = TextTrans;
        var w = _hitText.PreferredWidth;
        rect.SizeDelta = new Vector2(w, rect.SizeDelta.Y);
        var y = rect.AnchoredPosition.Y;
        if (_hitScaleTween is null)
        {
            rect.LocalScale = new Vector3(PopScale, PopScale, PopScale);
            _hitScaleTween = rect.DOScale(Vector3.One, PopSeconds).SetAutoKill(false);
        }
        else
        {
            _hitScaleTween.ChangeValues(new Vector3(PopScale, PopScale, PopScale), Vector3.One);
            _hitScaleTween.Restart();
        }
        var from = new Vector2(-0.5f * w + Slide, y);
        var to = new Vector2(-0.5f * w, y);
        if (_hitPosTween is null)
        {
            rect.AnchoredPosition = from;
            _hitPosTween = rect.DOAnchorPos(to, PopSeconds).SetAutoKill(false);
        }
        else
        {
            _hitPosTween.ChangeValues(from, to);
            _hitPosTween.Restart();
        }
    }

    /// <summary>Adds a hit's damage to the chain's total (it never wraps: it stops at the largest value) and counts up to it.</summary>
    public void AddDamage(long damage)
    {
        if (_dmgTotal <= 0) ShowGroup();
        if (damage == 0) return;
        _dmgTotal = damage > 0 && damage >= long.MaxValue - _dmgTotal ? long.MaxValue : _dmgTotal + damage;
        if (_damageTween is null) _damageTween = Tweens.To(() => _dmgCurrent, SetDamage, _dmgTotal, 0.2f).SetAutoKill(false);
        else
        {
            _damageTween.ChangeValues(_dmgCurrent, _dmgTotal);
            _damageTween.Restart();
        }
    }

    public void SetDamage(long value)
    {
        _dmgCurrent = value;
        _dmgText.Value = StringCash.ToStringCash(value);
    }

    public void ShowGroup()
    {
        if (_fadeTween is { IsPlaying: true }) _fadeTween.Complete();
        _group.Alpha = 1;
        _fadeOut = false;
    }

    /// <summary>The chain has ended: the fade starts once the count and the total have settled.</summary>
    public void FadeOut() => _fadeOut = true;

    /// <summary>A new chain (the rules have opened its slot in the log): the running tweens end at once, the counts show 0.</summary>
    public void Reset()
    {
        _hitScaleTween?.Complete();
        _hitPosTween?.Complete();
        _damageTween?.Complete();
        if (!_fadeOut && (_fadeTween is null || _fadeTween.IsComplete)) _group.Alpha = 0;
        _hitText.Value = "0";
        _dmgTotal = _dmgCurrent = 0;
        _dmgText.Value = "0";
    }

    protected override void Update() => CheckFadeOut();

    private void CheckFadeOut()
    {
        if (!_fadeOut || IsSettling) return;
        if (_fadeTween is null)
        {
            _group.Alpha = 1;
            _fadeTween = Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 0f, 0.4f).SetDelay(0.3f).SetAutoKill(false);
        }
        else if (_group.Alpha > 0)
        {
            _fadeTween.ChangeValues(1f, 0f);
            _fadeTween.Restart();
        }
        _fadeOut = false;
    }

    protected override void OnDestroy()
    {
        _fadeTween?.Kill();
        _damageTween?.Kill();
        _hitScaleTween?.Kill();
        _hitPosTween?.Kill();
    }
}
