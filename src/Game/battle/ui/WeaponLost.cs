using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The farewell of a weapon spirit lost in the battle: her damaged picture and her card, her farewell voice, her
/// picture falling apart while the card floats, then the animation's ending. The animation's events call the handlers
/// (<see cref="StartShake"/>, <see cref="StopShake"/>, <see cref="StartFinish"/>, <see cref="StopFloat"/>,
/// <see cref="EndFinish"/>) and waits in its last state until "PlayEnd" is set.
/// </summary>
public sealed class WeaponLost : Behaviour
{
    public const string PlayEndParameter = "PlayEnd";
    public const string ControllerName = "WeaponLost";

    /// <summary>How long the farewell waits for the voice to start before it goes on without it.</summary>
    public const float VoiceStartPatience = 5f;

    [SerializeField, Required] private Animator _animator = null!;
    [SerializeField, Required] private RawImage _girlImage = null!;
    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private Image _lostLabel = null!;
    [SerializeField, Required] private LostGirl _lostGirl = null!;
    [SerializeField] private AnimationCurve? _easeCurve = null;
    private Tween? _tweenShake, _tweenFloat;
    private Vector2 _cardRest;

    public bool IsPlaying { get; private set; }
    public int VoiceId { get; private set; }

    /// <summary>The disintegration's length in the last farewell, for checks.</summary>
    public float DisintegrationSeconds { get; private set; }

    /// <summary>
    /// The cut-in layer's curtain behind the farewell: opaque from the farewells' start, it keeps the battle out of sight
    /// between two lost girls and after the last one.
    /// </summary>
    public CanvasCurtain Curtain { get; internal set; } = null!;

    public LostGirl Girl => _lostGirl;
    public Image LostLabel => _lostLabel;

    public void SetActive(bool value)
    {
        IsPlaying = value;
        GameObject.SetActive(value);
        if (value && _animator.HasController) _animator.SetBool(PlayEndParameter, false);
    }

    /// <summary>Prepares the cut-in for one girl; her damaged large picture and her card must be loaded already.</summary>
    public void Setup(int textureId, int weaponId, int voiceId)
    {
        VoiceId = voiceId;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        Show(_girlImage, asset?.WeaponDamageLL(textureId)?.texture, new Vector2(0, -200));
        Show(_weaponImage, asset?.WeaponCard(weaponId)?.texture, Vector2.Zero);
        _cardRest = Vector2.Zero;
        _lostGirl.Desintegration = 0;
        CutinPicture.Refresh(GameObject);
    }

    private static void Show(RawImage? image, Texture? texture, Vector2 at)
    {
        if (image is null) return;
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null) image.SetNativeSize();
        image.RectTransform.AnchoredPosition = at;
    }

    public void StartShake()
    {
        KillTweens();
        _tweenShake = _weaponImage.Transform.DOShakePosition(1f, 15f, 20, 90f, fadeOut: true).SetLoops(-1);
    }

    public void StopShake()
    {
        _tweenShake?.Kill();
        _tweenShake = null;
    }

    public void StopFloat()
    {
        _tweenFloat?.Kill();
        _tweenFloat = null;
    }

    public void StartFloat()
    {
        KillTweens();
        _weaponImage.RectTransform.AnchoredPosition = _cardRest;
        var tween = _weaponImage.Transform.DOLocalMoveY(30, 6f).SetLoops(-1, LoopType.Restart);
        _tweenFloat = _easeCurve is not null ? tween.SetEase(_easeCurve) : tween;
    }

    public void StartFinish()
    {
        StartFloat();
        StartCoroutine(PlayLostGirl());
    }

    public void EndFinish() => IsPlaying = false;

    /// <summary>The disintegration's length: a second when the voice is already over, else the voice's length but at least 3 s.</summary>
    public static float DisintegrationLength(bool voiceFinished, float clipLength) => voiceFinished ? 1f : MathF.Max(3f, clipLength);

    public IEnumerator PlayLostGirl()
    {
        var finished = false;
        ISoundPlayer? player = null;
        WeaponVoice.PlayOverlap(VoiceId, (int)Vorel.Sound.Voice.WeaponGirl.ByeBye, false, p => player = p, _ => finished = true);
        var waited = 0f;
        while (player is null)
        {
            waited += Time.UnscaledDeltaTime;
            if (waited > VoiceStartPatience)
            {
                // No voice came (a missing bundle): the farewell goes on silent rather than waiting for ever.
                Log.Warning($"weapon-lost voice {VoiceId} did not start");
                finished = true;
                break;
            }
            yield return null;
        }
        DisintegrationSeconds = DisintegrationLength(finished, player?.ClipLength ?? 0);
        var girl = _lostGirl;
        girl.Desintegration = 0;
        var tween = Tweens.To(() => girl.Desintegration, v => girl.Desintegration = v, 1f, DisintegrationSeconds).SetEase(Ease.InQuart);
        while (tween.IsActive && !tween.IsComplete) yield return null;
        while (!finished) yield return null;
        _animator.SetBool(PlayEndParameter, true);
    }

    /// <summary>
    /// One girl's whole farewell for the finish sequence: set up, shown, played to its end, hidden. The pictures must
    /// be loaded (<see cref="BattleAsset.LoadWeaponLost"/>).
    /// </summary>
    public IEnumerator Farewell(int textureId, int weaponId, int voiceId)
    {
        Setup(textureId, weaponId, voiceId);
        SetActive(true);
        while (IsPlaying) yield return null;
        SetActive(false);
    }

    private void KillTweens()
    {
        StopShake();
        StopFloat();
    }

    protected override void OnDestroy() => KillTweens();
}

/// <summary>The falling-apart effect on the lost girl's picture: its fields drive the picture's material each frame.</summary>
public sealed class LostGirl : Behaviour
{
    [SerializeField] private RawImage? _image;
    [SerializeField] private Color _color = new(0, 1, 1, 1);
    [SerializeField] private float _alpha = 1;
    [SerializeField] private float _seed = 1;
    [SerializeField] private float _desintegration = 0.5f;

    public Color Color { get => _color; set => _color = value; }
    public float Alpha { get => _alpha; set => _alpha = value; }
    public float Seed { get => _seed; set => _seed = value; }
    public float Desintegration { get => _desintegration; set => _desintegration = value; }

    protected override void Awake() => _image ??= GetComponent<RawImage>();

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_image is null) return;
        var material = _image.Material ??= Shader.Find(Shader.Disintegrate) is { } shader ? new Material(shader) : null;
        if (material is null) return;
        material.SetFloat("_Alpha", 1 - _alpha);
        material.SetFloat("_Distortion", _desintegration);
        material.SetColor("_Color", _color);
        material.SetFloat("_Size", _seed);
    }
}

/// <summary>The small animated defeat panel of the cut-in container; hidden when the battle starts.</summary>
public sealed class ResultLose : Behaviour
{
    [SerializeField] private Animator? _animator;

    public Animator? Animator { get => _animator; set => _animator = value; }

    public void SetActive(bool value)
    {
        if (value) CutinPicture.Refresh(GameObject);
        GameObject.SetActive(value);
    }
}
