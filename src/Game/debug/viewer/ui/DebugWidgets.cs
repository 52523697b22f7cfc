using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace DebugScene.UI;

/// <summary>A panel of the viewer: shown and hidden as a whole.</summary>
public abstract class DebugPanel : Behaviour
{
    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>A figure viewer's entry panel: motion, character and weapon ids, the pickers for the last two, and back.</summary>
public abstract class FigureEntryPanel : DebugPanel
{
    [SerializeField, Required] private InputField _motionIdInput = null!;
    [SerializeField, Required] private InputField _npcIdInput = null!;
    [SerializeField, Required] private InputField _weaponIdInput = null!;

    public InputField MotionIdInput => _motionIdInput;
    public InputField NpcIdInput => _npcIdInput;
    public InputField WeaponIdInput => _weaponIdInput;

    protected static void Tap() => SoundController.PlaySE(Vorel.Sound.SE.TapNext);

    public void OnClickBackButton()
    {
        Tap();
        if (DebugManager.State is { } state) state.DebugType = DebugType.Top;
    }

    public void OnClickSearcWeaponButton()
    {
        Tap();
        if (DebugManager.State is { } state) state.ShowWeaponList = true;
    }

    public void OnClickSearchNpcButton()
    {
        Tap();
        if (DebugManager.State is { } state) state.ShowNpcList = true;
    }

    public void UpdateWeaponIdInputField() => _weaponIdInput.Text = DebugInput.Text(DebugManager.Data?.WeaponId ?? 0);

    public void UpdateNpcIdInputField() => _npcIdInput.Text = DebugInput.Text(DebugManager.Data?.NpcId ?? 0);
}

/// <summary>A figure viewer's stage: its play routine stepped two steps a frame, and back to the entry panel.</summary>
public abstract class FigureStage : DebugPanel
{
    private IEnumerator? _play;

    public bool Demonstrating => _play is not null;

    protected void Begin(IEnumerator routine) => _play = RoutineSteps.Flat(routine);

    public void StopMotion() => _play = null;

    protected override void Update()
    {
        for (var i = 0; i < 2 && _play is not null; i++)
            if (!_play.MoveNext()) _play = null;
    }

    public void BackToTop()
    {
        if (DebugManager.State is { } state) state.DebugMotion = false;
    }
}

/// <summary>The back canvas: the top menu and the three viewers' entry panels.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private TopMenu _topMenu = null!;
    [SerializeField, Required] private PlayerDebugTop _playerDebugTop = null!;
    [SerializeField, Required] private EnemyDebugTop _enemyDebugTop = null!;
    [SerializeField, Required] private ModelDebugTop _modelDebugTop = null!;

    public TopMenu topMenu => _topMenu;
    public PlayerDebugTop playerDebugTop => _playerDebugTop;
    public EnemyDebugTop enemyDebugTop => _enemyDebugTop;
    public ModelDebugTop ModelDebugTop => _modelDebugTop;
}

/// <summary>The front canvas: the stages and the pickers, drawn over the entry panels.</summary>
public sealed class FrontCanvas : Behaviour
{
    [SerializeField, Required] private MotionField _motionField = null!;
    [SerializeField, Required] private EnemyMotionField _enemyMotionField = null!;
    [SerializeField, Required] private ModelMotionField _modelMotionField = null!;
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private NpcList _npcList = null!;

    public MotionField motionField => _motionField;
    public FighterMaker fighterMaker => _motionField.fighterMaker;
    public EnemyMotionField enemyMotionField => _enemyMotionField;
    public EnemyMaker enemyMaker => _enemyMotionField.enemyMaker;
    public ModelMotionField ModelMotionField => _modelMotionField;
    public WeaponList weaponList => _weaponList;
    public NpcList npcList => _npcList;
}

/// <summary>The first menu: one button per viewer and the way out to the game. It plays no sound.</summary>
public sealed class TopMenu : DebugPanel
{
    public const string RootScene = "Root";

    public void OnClickPlayerButton() => SetType(DebugType.Player);

    public void OnClickEnemyButton() => SetType(DebugType.Enemy);

    public void OnClickModelButton() => SetType(DebugType.CharacterModel);

    /// <summary>The root scene alone, in place of everything loaded: the viewer goes with it.</summary>
    public void OnClickBackButton() => Platform.SceneManager.LoadSceneAsync(RootScene, LoadSceneMode.Single);

    private static void SetType(DebugType type)
    {
        if (DebugManager.State is { } state) state.DebugType = type;
    }
}

/// <summary>A trigger name's colour on the trigger display.</summary>
[Serializable]
public sealed class TriggerColor
{
    public string name = "";
    public Color color = Color.White;
}

/// <summary>
/// The names of a motion's triggers as they come, each a fading text; a pool of texts grows when every one is still
/// fading and never shrinks.
/// </summary>
public sealed class TriggerEvent : Behaviour
{
    [SerializeField, Required] private VerticalLayoutGroup _layout = null!;
    [SerializeField] private List<TriggerColor> _colors = [];
    [SerializeField] private List<TextTween> _pool = [];

    public IReadOnlyList<TextTween> Pool => _pool;

    protected override void OnEnable()
    {
        foreach (var t in _pool) t.GameObject.SetActive(false);
    }

    public void Spawn(string text, TextAnchor textAnchor)
    {
        if (!GameObject.ActiveInHierarchy || _pool.Count == 0) return;
        _layout.ChildAlignment = textAnchor;
        var tween = _pool.FirstOrDefault(t => !t.GameObject.ActiveSelf);
        if (tween is null)
        {
            tween = Instantiate(_pool[0], Transform, false);
            _pool.Add(tween);
            if (tween.Transform is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
        }
        tween.Spawn(text, ColorOf(text), textAnchor);
    }

    /// <summary>The colour listed under the exact name (case counts), white otherwise.</summary>
    public Color ColorOf(string text) => _colors.FirstOrDefault(c => c.name == text)?.color ?? Color.White;
}

/// <summary>One trigger text: shown, then faded and scaled along its curves until its time reaches 1.</summary>
public sealed class TextTween : Behaviour
{
    [SerializeField, Required] private Text _uiText = null!;
    [SerializeField] private AnimationCurve? _fadeCurve = null;
    [SerializeField] private AnimationCurve? _scaleCurve = null;
    [SerializeField] private float _timeSpeed = 1f;

    private Color _textColor = Color.White;
    private float _time;

    public Text uiText => _uiText;
    public float time => _time;

    public void Spawn(string text, Color color, TextAnchor textAnchor)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        _uiText.Value = text;
        _textColor = color;
        _uiText.Color = color;
        _uiText.Alignment = textAnchor;
        _time = 0;
        Step(Time.DeltaTime);
    }

    protected override void Update() => Step(Time.DeltaTime);

    // The values at time 1 are drawn for one frame before the text hides.
    private void Step(float delta)
    {
        var fade = Math.Clamp(_fadeCurve?.Evaluate(_time) ?? 1f - _time, 0f, 1f);
        _uiText.Color = _textColor with { A = _textColor.A * fade };
        var scale = _scaleCurve?.Evaluate(_time) ?? 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        if (_time >= 1)
        {
            GameObject.SetActive(false);
            return;
        }
        _time = Math.Clamp(_time + delta * _timeSpeed, 0f, 1f);
    }
}

/// <summary>A typed message box: a new message fades the box out and in again, then its characters appear over a time.</summary>
public sealed class DebugMessage : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private LimitVisibleCharacters _messageLimit = null!;
    [SerializeField, Required] private CanvasGroup _messageGroup = null!;

    private Tween? _resetMessageTween;
    private Tween? _playMessageTween;

    public string Message => _messageText.Value;
    public float Alpha => _messageGroup.Alpha;
    public int Shown => _messageLimit.VisibleCharacterCount;

    /// <summary>Out, the new text with none of it shown, then in again (an empty message leaves the box out).</summary>
    public Tween ResetMessage(string message)
    {
        Stop(_resetMessageTween);
        Stop(_playMessageTween);
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => _messageGroup.Alpha, a => _messageGroup.Alpha = a, 0f, FadeSeconds).SetEase(Ease.InCubic))
            .AppendCallback(() =>
            {
                _messageText.Value = message;
                _messageLimit.VisibleCharacterCount = 0;
            });
        if (message.Length > 0)
            sequence.Append(Tweens.To(() => _messageGroup.Alpha, a => _messageGroup.Alpha = a, 1f, FadeSeconds).SetEase(Ease.OutCubic));
        sequence.Play();
        _resetMessageTween = sequence;
        return sequence;
    }

    /// <summary>The text's characters (in 16-bit units) shown one after another, linearly over the duration.</summary>
    public Tween PlayMessage(float duration)
    {
        Stop(_playMessageTween);
        _playMessageTween = Tweens.To(() => _messageLimit.VisibleCharacterCount, n => _messageLimit.VisibleCharacterCount = n,
            _messageText.Value.Length, duration).SetEase(Ease.Linear);
        return _playMessageTween;
    }

    private static void Stop(Tween? tween)
    {
        if (tween is { IsPlaying: true }) tween.Kill(complete: false);
    }
}
