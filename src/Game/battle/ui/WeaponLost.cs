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

    [SerializeField] private Animator? _animator;
    [SerializeField] private RawImage? _girlImage;
    [SerializeField] private RawImage? _weaponImage;
    [SerializeField] private Image? _lostLabel;
    [SerializeField] private LostGirl? _lostGirl;
    [SerializeField] private AnimationCurve? _easeCurve;
    private Tween? _tweenShake, _tweenFloat;
    private Vector2 _cardRest;

    public bool IsPlaying { get; private set; }
    public int VoiceId { get; private set; }

    /// <summary>The disintegration's length in the last farewell, for checks.</summary>
    public float DisintegrationSeconds { get; private set; }

    /// <summary>
    /// The cut-ins' own curtain behind the farewell: opaque from the farewells' start, it keeps the battle out of sight
    /// between two lost girls and after the last one.
    /// </summary>
    public CanvasCurtain Curtain { get; private set; } = null!;

    /// <summary>
    /// The cut-in's objects under the front layer, hidden: its curtain, then backdrop, the girl's picture, her card,
    /// the lost label.
    /// </summary>
    public static WeaponLost Build(RectTransform front)
    {
        var curtain = CanvasCurtain.Over(Ui.Box(front, "LostCurtain", Vector2.Zero, new Vector2(640, 1136), Color.Black));
        var root = Ui.Node(front, "WeaponLost", Vector2.Zero, new Vector2(640, 1136));
        Ui.Box(root, "Back", Vector2.Zero, new Vector2(640, 1136), Ui.Rgba(12, 0, 24, 0));
        var girl = Ui.Picture(root, "Girl", new Vector2(0, -200), new Vector2(400, 600));
        var lostGirl = girl.GameObject.AddComponent<LostGirl>();
        var card = Ui.Picture(root, "Card", Vector2.Zero, new Vector2(200, 280));
        var label = Ui.Box(root, "LostLabel", new Vector2(0, 380), new Vector2(640, 96), Ui.Rgba(120, 0, 36, 225));
        Ui.Label(label.Transform, "Text", Vector2.Zero, new Vector2(640, 96), "LOST", 64, Color.White);
        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, ControllerName);
        var lost = root.GameObject.AddComponent<WeaponLost>();
        lost.Bind(animator, girl, card, label, lostGirl, null);
        lost.Curtain = curtain;
        lost.SetActive(false);
        return lost;
    }

    internal void Bind(Animator animator, RawImage girl, RawImage weapon, Image lostLabel, LostGirl lostGirl, AnimationCurve? ease)
    {
        (_animator, _girlImage, _weaponImage, _lostLabel, _lostGirl, _easeCurve) = (animator, girl, weapon, lostLabel, lostGirl, ease);
    }

    public LostGirl? Girl => _lostGirl;

    public void SetActive(bool value)
    {
        IsPlaying = value;
        GameObject.SetActive(value);
        if (value && _animator is { HasController: true } a) a.SetBool(PlayEndParameter, false);
    }

    /// <summary>Prepares the cut-in for one girl; her damaged large picture and her card must be loaded already.</summary>
    public void Setup(int textureId, int weaponId, int voiceId)
    {
        VoiceId = voiceId;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        Show(_girlImage, asset?.WeaponDamageLL(textureId)?.texture, new Vector2(0, -200));
        Show(_weaponImage, asset?.WeaponCard(weaponId)?.texture, Vector2.Zero);
        _cardRest = Vector2.Zero;
        if (_lostGirl is not null) _lostGirl.Desintegration = 0;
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
        if (_weaponImage is null) return;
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
        if (_weaponImage is null) return;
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
        if (_lostGirl is { } girl)
        {
            girl.Desintegration = 0;
            var tween = Tweens.To(() => girl.Desintegration, v => girl.Desintegration = v, 1f, DisintegrationSeconds).SetEase(Ease.InQuart);
            while (tween.IsActive && !tween.IsComplete) yield return null;
        }
        while (!finished) yield return null;
        _animator?.SetBool(PlayEndParameter, true);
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

    public static ResultLose Build(RectTransform front)
    {
        var panel = Ui.Box(front, "ResultLose", new Vector2(0, 200), new Vector2(420, 120), Ui.Rgba(40, 10, 30, 220));
        Ui.Label(panel.Transform, "Text", Vector2.Zero, new Vector2(420, 120), "LOSE", 60, Ui.Rgba(255, 120, 140));
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Load(Engine.Current.Content, "Panel");
        var lose = panel.GameObject.AddComponent<ResultLose>();
        lose._animator = animator;
        lose.SetActive(false);
        return lose;
    }

    public Animator? Animator { get => _animator; set => _animator = value; }

    public void SetActive(bool value) => GameObject.SetActive(value);
}
