using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scenario;
using Platform.UI;

namespace Vorel;

/// <summary>
/// A yes/no box that pops in and out on unscaled time; from the end of its show until the end of its hide the
/// scenario's time stands still.
/// </summary>
public sealed class ScenarioConfirmBox : Behaviour
{
    public const string TimeScaleKey = "ScenarioTimeScale";
    public const float StepSeconds = 0.1f;

    [SerializeField, Required] private CanvasGroup _popup = null!;

    private IEnumerator? _tween;
    private bool _answered;

    /// <summary>True from the start of the show until the box has been hidden.</summary>
    public bool RejectTap { get; private set; }

    public void ShowTween()
    {
        RejectTap = true;
        _answered = false;
        _tween = RoutineSteps.Flat(Animate(0f, 1f, 0.9f, 1f, () => VorelUtil.SetTimeScale(TimeScaleKey, 0f)));
    }

    public void HideTween(Action? onComplete) => _tween = RoutineSteps.Flat(Animate(1f, 0f, 1f, 0.9f, onComplete));

    // The first answer hides the box; taps while it hides would start the hide again and again.
    public void OnClickYesButton(Action? onClick)
    {
        if (_answered) return;
        _answered = true;
        StorySound.PlaySE(StorySound.TapNext);
        HideTween(() =>
        {
            VorelUtil.SetTimeScale(TimeScaleKey, 1f);
            onClick?.Invoke();
            GameObject.SetActive(false);
            RejectTap = false;
        });
    }

    public void OnClickNoButton()
    {
        if (_answered) return;
        _answered = true;
        StorySound.PlaySE(StorySound.TapBack);
        HideTween(() =>
        {
            VorelUtil.SetTimeScale(TimeScaleKey, 1f);
            GameObject.SetActive(false);
            RejectTap = false;
        });
    }

    // Fade first, then scale, each over 0.1 s of real time.
    private IEnumerator Animate(float fromAlpha, float toAlpha, float fromScale, float toScale, Action? onComplete)
    {
        _popup.Alpha = fromAlpha;
        _popup.Transform.LocalScale = new Vector3(fromScale, fromScale, 1f);
        for (var t = 0f; t < StepSeconds; t += Time.UnscaledDeltaTime)
        {
            _popup.Alpha = fromAlpha + (toAlpha - fromAlpha) * (t / StepSeconds);
            yield return null;
        }
        _popup.Alpha = toAlpha;
        for (var t = 0f; t < StepSeconds; t += Time.UnscaledDeltaTime)
        {
            var s = fromScale + (toScale - fromScale) * (t / StepSeconds);
            _popup.Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        _popup.Transform.LocalScale = new Vector3(toScale, toScale, 1f);
        onComplete?.Invoke();
    }

    protected override void Update()
    {
        if (_tween is not null && !_tween.MoveNext()) _tween = null;
    }

    protected override void OnDisable()
    {
        // A box taken away mid-animation still gives the scenario its time back.
        if (_tween is not null)
        {
            _tween = null;
            VorelUtil.SetTimeScale(TimeScaleKey, 1f);
            RejectTap = false;
        }
    }
}

/// <summary>The confirmation behind the message window's end button: ends the scenario and reports it.</summary>
public sealed class EndScenarioConfirm : Behaviour
{
    [SerializeField, Required] private ScenarioConfirmBox _selectBox = null!;
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;
    [SerializeField, Required] private Button _endButton = null!;

    protected override void Awake()
    {
        _yes.OnClick.AddListener(OnClickYesButton);
        _no.OnClick.AddListener(OnClickNoButton);
        // The message window's end button asks first.
        _endButton.OnClick.AddListener(() => SetActive(true));
        SetActive(false);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _selectBox.GameObject.SetActive(value);
        if (value) _selectBox.ShowTween();
    }

    public void OnClickYesButton() => _selectBox.OnClickYesButton(EndScenario);

    public void OnClickNoButton()
    {
        GameObject.SetActive(false);
        _selectBox.GameObject.SetActive(true);
        _selectBox.OnClickNoButton();
    }

    public void EndScenario()
    {
        _engine.EndScenario();
        if (!_engine.SkipReported && !_engine.EndReported)
        {
            _engine.EndReported = true;
            Analytics.TrackEvent("scenario_next");
        }
        ApiCall.PostScenarioLog("next", _engine.StartLabel, UserManager.ScenarioId, UserManager.ScenarioOnlyQuestId, null);
        GameObject.SetActive(false);
    }
}

/// <summary>The skip-mode toggle; the first skip of a playback is reported.</summary>
public sealed class SkipToggleButton : Behaviour
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private Image _image = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Button? _logButton = null;
    [SerializeField] private Button? _endButton = null;
    [SerializeField, Required] private Platform.Rendering.Sprite _spriteOn = null!;
    [SerializeField, Required] private Platform.Rendering.Sprite _spriteOff = null!;

    private bool _isSkip;

    protected override void Awake() => _button.OnClick.AddListener(OnTapSkip);

    protected override void Start() => UpdateImage();

    public void OnTapSkip()
    {
        _engine.ToggleSkip();
        if (_engine.IsSkip && !_engine.SkipReported)
        {
            _engine.SkipReported = true;
            Analytics.TrackEvent("scenario_skip");
            ApiCall.PostScenarioLog("skip", _engine.StartLabel, UserManager.ScenarioId, UserManager.ScenarioOnlyQuestId, null);
        }
    }

    protected override void LateUpdate()
    {
        if (_engine.IsSkip == _isSkip) return;
        _isSkip = _engine.IsSkip;
        UpdateImage();
    }

    public void UpdateImage()
    {
        _image.Sprite = _engine.IsSkip ? _spriteOn : _spriteOff;
        if (_logButton is not null) _logButton.Interactable = !_engine.IsSkip;
        if (_endButton is not null) _endButton.Interactable = !_engine.IsSkip;
    }
}

/// <summary>A button usable only while a page is shown (and, unless allowed, not in skip mode).</summary>
public sealed class PageDependentButton : Behaviour
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField] private bool _isSkipEnable = false;

    private Button? _button;
    private ScenarioPageStatus _status;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _status = _engine.PageStatus;
        SwitchStatus();
    }

    protected override void LateUpdate()
    {
        if (_engine.PageStatus == _status) return;
        _status = _engine.PageStatus;
        SwitchStatus();
    }

    public void SwitchStatus()
    {
        if (_button is null) return;
        _button.Interactable = _status != ScenarioPageStatus.None && (_isSkipEnable || !_engine.IsSkip);
    }
}

/// <summary>The first tutorial scenario's prologue skip: its button asks, yes jumps to the monologue.</summary>
public sealed class SkipPrologueControl : Behaviour
{
    public const string JumpLabel = "独り言";

    [SerializeField, Required] private ScenarioConfirmBox _selectBox = null!;
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    // The prologue's pages turn on the page's own tap area: only its button asks, and the shade behind the
    // question answers "no" when tapped.
    [SerializeField, Required] private Button _open = null!;
    [SerializeField, Required] private Button _screen = null!;
    [SerializeField, Required] private Button _yes = null!;
    [SerializeField, Required] private Button _no = null!;

    private IEnumerator? _jump;

    public bool IsSkip { get; private set; }

    protected override void Awake()
    {
        _open.OnClick.AddListener(OnTapScreen);
        _screen.OnClick.AddListener(OnTapScreen);
        _yes.OnClick.AddListener(OnClickYesButton);
        _no.OnClick.AddListener(OnClickNoButton);
        SetActive(false);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _selectBox.GameObject.SetActive(false);
    }

    public void OnTapScreen()
    {
        if (IsSkip) return;
        if (_selectBox.RejectTap)
        {
            _selectBox.OnClickNoButton();
            return;
        }
        StorySound.PlaySE(StorySound.TapNext);
        _selectBox.GameObject.SetActive(true);
        _selectBox.ShowTween();
    }

    public void OnClickYesButton() => _selectBox.OnClickYesButton(() => _jump = RoutineSteps.Flat(JumpScenario()));

    public void OnClickNoButton() => _selectBox.OnClickNoButton();

    public IEnumerator JumpScenario()
    {
        IsSkip = true;
        _engine.JumpScenario(JumpLabel);
        while (_engine.IsEffecting) yield return null;
        IsSkip = false;
    }

    protected override void Update()
    {
        if (_jump is not null && !_jump.MoveNext()) _jump = null;
    }
}

/// <summary>Receives the scenario's send-message rows: only the first tutorial scenario shows or hides the prologue skip.</summary>
public sealed class VorelReceiver : Behaviour, IScenarioMessageReceiver
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private SkipPrologueControl _skipPrologueUi = null!;

    protected override void Awake() => _engine.MessageReceiver = this;

    public void OnDoCommand(ScenarioCommand command)
    {
        Log.Warning(command.Name);
        if (_engine.StartLabel != VorelManager.FirstTutorialSheet) return;
        if (command.Name == "ShowSkipPrologue") _skipPrologueUi.SetActive(true);
        else if (command.Name == "HideSkipPrologue") _skipPrologueUi.SetActive(false);
    }

    public void OnWait(ScenarioCommand command) => command.IsWait = false;
}

/// <summary>The name entry that the <c>NameChange</c> command drives.</summary>
public sealed class NameEntryPanel : Behaviour
{
    public delegate void SubmitHandler(string text);

    [SerializeField, Required] private GameObject _filter = null!;
    [SerializeField, Required] private CanvasGroup _flame = null!;
    [SerializeField, Required] private InputField _input = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _tipsText = null!;
    [SerializeField, Required] private Text _errorText = null!;
    [SerializeField, Required] private Button _button = null!;

    public event SubmitHandler? submitAction;

    public bool FlameShown => _flame.GameObject.ActiveSelf;
    public bool SubmitEnabled => _button.Interactable;
    public bool ErrorShown => _errorText.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _filter.SetActive(false);
        _flame.GameObject.SetActive(false);
        _input.OnValueChanged.AddListener(OnChang);
        _button.OnClick.AddListener(OnSubmit);
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void ShowFlame(string name, string message, string tips, string error)
    {
        _flame.GameObject.SetActive(true);
        Show(_messageText, message);
        Show(_tipsText, tips);
        Show(_errorText, error);
        _input.Text = RichText.Strip(name ?? "");
        CheckInputText();
    }

    private static void Show(Text label, string text)
    {
        label.GameObject.SetActive(!string.IsNullOrEmpty(text));
        label.Value = text ?? "";
    }

    public void HideFlame() => _flame.GameObject.SetActive(false);

    public void SetFilter(bool value) => _filter.SetActive(value);

    public void OnChang(string value) => CheckInputText();

    public void CheckInputText() => _button.Interactable = !string.IsNullOrEmpty(_input.Text);

    public void OnSubmit() => submitAction?.Invoke(_input.Text);
}

/// <summary>The scenario's background or character picture, filling its rectangle.</summary>
public sealed class ScenarioBackgroundView : Behaviour
{
    public enum Layer { Background, Character }

    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private RawImage _image = null!;
    [SerializeField] private Layer _layer = Layer.Background;

    private object? _shown;

    protected override void Update()
    {
        var picture = _layer == Layer.Character ? _engine.Character : _engine.Background;
        if (ReferenceEquals(picture, _shown)) return;
        _shown = picture;
        _image.Texture = _shown as Texture2D;
        _image.Enabled = _image.Texture is not null;
    }
}

/// <summary>One button per choice of the scenario, labelled with its text (colour markup kept).</summary>
public sealed class ScenarioChoiceButtons : Behaviour
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    private Button[] _buttons = [];
    private int _shown = -1;

    // The choice buttons are this object's children, in order.
    protected override void Awake()
    {
        _buttons = [.. Transform.Children.Select(c => c.GameObject.GetComponent<Button>()).OfType<Button>()];
        for (var i = 0; i < _buttons.Length; i++)
        {
            var index = i;
            _buttons[i].OnClick.AddListener(() => _engine.Select(index));
        }
    }

    protected override void LateUpdate()
    {
        var count = _engine.IsSelecting ? Math.Min(_engine.Choices.Count, _buttons.Length) : 0;
        if (count == _shown) return;
        _shown = count;
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].GameObject.SetActive(i < count);
            if (i < count && _buttons[i].GetComponentInChildren<Text>() is { } label) label.Value = ScenarioMarkup.ToDrawable(_engine.Choices[i].Text);
        }
    }
}

/// <summary>A full-screen tap area that turns the scenario's page (its own buttons lie above it).</summary>
public sealed class ScenarioTapArea : Behaviour
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private Button _button = null!;

    protected override void Awake() => _button.OnClick.AddListener(_engine.Tap);
}

/// <summary>
/// The mark under a finished page that says a tap turns it: shown only while the page waits for that tap and none of
/// the panels that take taps instead (the prologue skip, the end question, the name entry) is up.
/// </summary>
public sealed class ScenarioPageCue : Behaviour
{
    [SerializeField, Required] private ScenarioEngine _engine = null!;
    [SerializeField, Required] private GameObject _mark = null!;
    [SerializeField] private GameObject[] _covers = [];

    public bool Shown => _mark.ActiveSelf;

    protected override void LateUpdate()
    {
        var waiting = _engine.PageStatus == ScenarioPageStatus.WaitInput && !_engine.IsSelecting && _engine.UiState == ScenarioUiState.Default
            && !_covers.Any(c => c is not null && c.ActiveInHierarchy);
        if (_mark.ActiveSelf != waiting) _mark.SetActive(waiting);
    }
}
