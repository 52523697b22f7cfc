using System.Globalization;

namespace Platform.Scenario;

/// <summary>Whether a page of text is on screen, and what it waits for.</summary>
public enum ScenarioPageStatus
{
    None,
    Typing,
    WaitInput,
}

/// <summary>What the scenario's own UI shows: the message window, the backlog over it, or neither.</summary>
public enum ScenarioUiState
{
    Default,
    Backlog,
    Hidden,
    Closed,
}

public readonly record struct ScenarioBacklogEntry(string Name, string Text, string Voice);

public readonly record struct ScenarioChoice(string Text, string Label, string Expression);

public enum ScenarioSoundKind
{
    Bgm,
    Voice,
    Ambience,
    Se,
}

/// <summary>A sound the scenario asks for, already scaled by the matching volume; Stop asks to silence that kind.</summary>
public readonly record struct ScenarioSoundRequest(ScenarioSoundKind Kind, string File, float Volume, bool Stop);

/// <summary>
/// Plays scenario sheets: message rows typed into the message window with a name panel, labels ("*name"
/// rows, and every sheet's own name), jumps, choices, parameters, waits, pictures and sounds through the
/// find-asset hook, and commands that call back into the game. Steps with the scaled game clock.
/// </summary>
public sealed class ScenarioEngine : Behaviour
{
    // Jumps that loop without showing anything would hang the frame; stop them.
    private const int MaxRowsPerFrame = 10_000;
    private const int BacklogLimit = 200;

    private readonly List<ScenarioBacklogEntry> _backlog = [];
    private readonly List<ScenarioChoice> _choices = [];
    private readonly Dictionary<string, (string Sheet, int Row)> _labels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedSheets = new(StringComparer.Ordinal);
    private ScenarioBook? _book;
    private IReadOnlyList<ScenarioRow>? _rows;
    private int _next;
    private Func<bool>? _blocker;
    private bool _tapped;
    private float _typed;
    private float _waitLeft;
    private float _effectLeft;
    private string? _pendingJump;
    private ScenarioCommand? _waitCommand;
    private bool _waitIsMessage;
    private int _messageLength;

    /// <summary>Characters typed per second of game time.</summary>
    public float TextSpeed { get; set; } = 40f;

    /// <summary>Seconds a screen transition of <see cref="JumpScenario"/> lasts on each side of the jump.</summary>
    public float JumpEffectSeconds { get; set; } = 0.25f;

    /// <summary>Read the primary pointer's press as a tap (off for hosts that route taps themselves).</summary>
    public bool ReadPointer { get; set; } = true;

    [NotSerialized] public bool IsBootLoading { get; private set; } = true;
    [NotSerialized] public bool IsPlaying { get; private set; }
    [NotSerialized] public bool IsEndScenario { get; private set; }
    [NotSerialized] public string StartLabel { get; private set; } = string.Empty;

    [NotSerialized] public ScenarioParameterSet Parameters { get; private set; } = new();
    [NotSerialized] public ScenarioColorTable Colors { get; } = new();
    [NotSerialized] public ScenarioCallbacks Callbacks { get; } = new();
    [NotSerialized] public ScenarioAssetManager Assets { get; } = new();
    [NotSerialized] public IScenarioMessageReceiver? MessageReceiver { get; set; }

    [NotSerialized] public bool IsSkip { get; set; }

    /// <summary>Set by the game the first time a playback's skip is reported; cleared when a scenario starts.</summary>
    [NotSerialized] public bool SkipReported { get; set; }

    /// <summary>Set by the game when a playback's early end is reported; cleared when a scenario starts.</summary>
    [NotSerialized] public bool EndReported { get; set; }

    /// <summary>How many files the scenario is waiting for that had to be downloaded first.</summary>
    [NotSerialized] public int DownloadingFiles { get; private set; }

    /// <summary>True while a jump's screen transition runs.</summary>
    [NotSerialized] public bool IsEffecting => _effectLeft > 0f || _pendingJump is not null;

    /// <summary>Opacity of the transition's black cover, 0 to 1.</summary>
    [NotSerialized] public float EffectAlpha { get; private set; }

    [NotSerialized] public ScenarioPageStatus PageStatus { get; private set; }
    [NotSerialized] public string MessageName { get; private set; } = string.Empty;
    /// <summary>The whole page as rich text.</summary>
    [NotSerialized] public string MessageText { get; private set; } = string.Empty;
    /// <summary>The part typed so far, as rich text.</summary>
    [NotSerialized] public string VisibleMessageText { get; private set; } = string.Empty;
    [NotSerialized] public IReadOnlyList<ScenarioBacklogEntry> Backlog => _backlog;
    [NotSerialized] public IReadOnlyList<ScenarioChoice> Choices => _choices;
    [NotSerialized] public bool IsSelecting => _choices.Count > 0;
    /// <summary>The picture of the last "Bg" command (the resolver's object, or its name).</summary>
    [NotSerialized] public object? Background { get; private set; }
    /// <summary>The figure of the last "Character" command; an empty file takes her off.</summary>
    [NotSerialized] public object? Character { get; private set; }

    private float _bgm = 1f, _voice = 1f, _ambience = 1f, _se = 1f;
    [NotSerialized] public float BgmVolume { get => _bgm; set => _bgm = Math.Clamp(value, 0f, 1f); }
    [NotSerialized] public float VoiceVolume { get => _voice; set => _voice = Math.Clamp(value, 0f, 1f); }
    [NotSerialized] public float AmbienceVolume { get => _ambience; set => _ambience = Math.Clamp(value, 0f, 1f); }
    [NotSerialized] public float SeVolume { get => _se; set => _se = Math.Clamp(value, 0f, 1f); }

    [NotSerialized] public ScenarioUiState UiState { get; private set; } = ScenarioUiState.Closed;

    /// <summary>The UI state changed (panels that live beside the message window follow it).</summary>
    public event Action<ScenarioUiState>? UiStateChanged;

    public event Action<ScenarioSoundRequest>? SoundRequested;
    public event Action? ScenarioEnded;

    /// <summary>Takes the sheets to play; <paramref name="linkedSheets"/> limits which sheets' labels can be reached (all when null).</summary>
    public void Setup(ScenarioBook book, IEnumerable<string>? linkedSheets = null)
    {
        ArgumentNullException.ThrowIfNull(book);
        _book = book;
        Parameters = book.Defaults.Clone();
        _loadedSheets.Clear();
        if (linkedSheets is null) _loadedSheets.UnionWith(book.Sheets.Keys);
        else _loadedSheets.UnionWith(linkedSheets.Where(book.Sheets.ContainsKey));
        IndexLabels();
        IsBootLoading = false;
    }

    private void IndexLabels()
    {
        _labels.Clear();
        foreach (var (name, rows) in _book!.Sheets)
        {
            _labels.TryAdd(name, (name, 0));
            for (var i = 0; i < rows.Count; i++)
                if (rows[i].Command.StartsWith('*') && !_labels.TryAdd(rows[i].Command[1..], (name, i)))
                    Log.Warning($"Scenario label '{rows[i].Command}' is defined twice; the first one is used");
        }
    }

    /// <summary>Starts playing at a label (a sheet name or a "*label" row).</summary>
    public void StartScenario(string label)
    {
        if (_book is null)
        {
            Log.Error("Scenario started before its data was set up");
            Finish();
            return;
        }
        _loadedSheets.Add(label);
        StartLabel = label;
        IsPlaying = true;
        IsEndScenario = false;
        SkipReported = false;
        EndReported = false;
        _backlog.Clear();
        ClearPage();
        SetUi(ScenarioUiState.Default);
        if (!Jump(label)) Finish();
    }

    /// <summary>Ends the scenario at once.</summary>
    public void EndScenario()
    {
        if (IsPlaying) Finish();
    }

    /// <summary>Jumps to a label behind a short screen transition (<see cref="IsEffecting"/> while it runs).</summary>
    public void JumpScenario(string label)
    {
        if (!IsPlaying) return;
        _pendingJump = label.TrimStart('*');
        _effectLeft = JumpEffectSeconds * 2f;
    }

    /// <summary>A tap: finishes the typing, turns the page, or brings a hidden window back.</summary>
    public void Tap() => _tapped = true;

    public void OpenBacklog() => SetUi(ScenarioUiState.Backlog);

    public void CloseBacklog() => SetUi(ScenarioUiState.Default);

    /// <summary>Hides the message window (to look at the picture) until the next tap.</summary>
    public void HideMessageWindow() => SetUi(ScenarioUiState.Hidden);

    private void SetUi(ScenarioUiState state)
    {
        if (!IsPlaying && state != ScenarioUiState.Closed) return;
        if (UiState == state) return;
        UiState = state;
        UiStateChanged?.Invoke(state);
    }

    public void ToggleSkip() => IsSkip = !IsSkip;

    /// <summary>Takes the choice at that index.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= _choices.Count) return;
        var choice = _choices[index];
        _choices.Clear();
        if (!string.IsNullOrWhiteSpace(choice.Expression)) Parameters.Execute(choice.Expression);
        _blocker = null;
        if (!Jump(choice.Label)) Finish();
    }

    public string ToRichText(string markup) => ScenarioMarkup.ToRichText(markup, Colors, Parameters);

    protected override void OnDestroy() => Assets.UnloadAll();

    protected override void Update()
    {
        if (ReadPointer && Input.GetMouseButtonDown(0)) _tapped = true;
        var tapped = _tapped;
        _tapped = false;
        if (!IsPlaying) return;
        // Taps belong to the backlog while it is open; one tap brings a hidden window back.
        if (UiState == ScenarioUiState.Backlog) tapped = false;
        else if (UiState == ScenarioUiState.Hidden && tapped)
        {
            SetUi(ScenarioUiState.Default);
            tapped = false;
        }
        var dt = Time.DeltaTime;
        if (StepEffect(dt)) return;
        if (_blocker is not null)
        {
            if (_waitIsMessage) StepMessage(dt, tapped);
            else if (_waitLeft > 0f) _waitLeft -= IsSkip ? float.MaxValue : dt;
            else if (_waitCommand is not null && MessageReceiver is { } r && _waitCommand.Row.Command == "SendMessage") r.OnWait(_waitCommand);
            if (_blocker?.Invoke() == true) return;
            _blocker = null;
            _waitCommand = null;
            _waitIsMessage = false;
        }
        Run();
    }

    private bool StepEffect(float dt)
    {
        if (!IsEffecting) return false;
        _effectLeft -= dt;
        var half = Math.Max(JumpEffectSeconds, 1e-4f);
        if (_pendingJump is not null && _effectLeft <= half)
        {
            var label = _pendingJump;
            _pendingJump = null;
            _blocker = null;
            _waitCommand = null;
            _waitIsMessage = false;
            _choices.Clear();
            ClearPage();
            if (!Jump(label)) Finish();
        }
        EffectAlpha = Math.Clamp(_effectLeft > half ? 1f - (_effectLeft - half) / half : _effectLeft / half, 0f, 1f);
        if (_effectLeft > 0f) return true;
        EffectAlpha = 0f;
        _effectLeft = 0f;
        return false;
    }

    private void Run()
    {
        for (var steps = 0; IsPlaying && _blocker is null; steps++)
        {
            if (steps >= MaxRowsPerFrame)
            {
                Log.Error($"Scenario '{StartLabel}' ran {MaxRowsPerFrame} rows without waiting (a jump loop?); it is ended");
                Finish();
                return;
            }
            if (_rows is null || _next >= _rows.Count)
            {
                Finish();
                return;
            }
            var row = _rows[_next++];
            try { Execute(row); }
            catch (Exception e)
            {
                Log.Exception(e, $"Scenario row {row} failed; skipped");
            }
        }
    }

    private void Execute(ScenarioRow row)
    {
        var command = row.Command;
        if (command.StartsWith('*')) return;
        if (command != "Selection" && _choices.Count > 0)
        {
            // A block of choices ends at the first other row: show them before it.
            _next--;
            Block(() => _choices.Count > 0);
            return;
        }
        switch (command)
        {
            case "":
                if (row.Text.Length > 0 || row.Arg(1).Length > 0) ShowMessage(row);
                break;
            case "Jump":
                if (!Jump(row.Arg(1))) Finish();
                break;
            case "Selection":
                _choices.Add(new ScenarioChoice(ToRichText(row.Text), row.Arg(1), row.Arg(2)));
                if (_next >= _rows!.Count) Block(() => _choices.Count > 0);
                break;
            case "Param":
                Parameters.Execute(row.Arg(1));
                break;
            case "Wait":
                _waitLeft = float.TryParse(row.Arg(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0f;
                if (_waitLeft > 0f) Block(() => _waitLeft > 0f);
                break;
            case "EndScenario":
                Finish();
                break;
            case "Bg":
                LoadFile(row.Arg(1), ScenarioFileType.Texture, f => Background = f.Texture);
                break;
            case "Character":
                if (row.Arg(1).Length == 0) Character = null;
                else LoadFile(row.Arg(1), ScenarioFileType.Texture, f => Character = f.Texture);
                break;
            case "Bgm":
                Sound(ScenarioSoundKind.Bgm, row.Arg(1), _bgm);
                break;
            case "StopBgm":
                SoundRequested?.Invoke(new ScenarioSoundRequest(ScenarioSoundKind.Bgm, string.Empty, 0f, Stop: true));
                break;
            case "Se":
                Sound(ScenarioSoundKind.Se, row.Arg(1), _se);
                break;
            case "Ambience":
                Sound(ScenarioSoundKind.Ambience, row.Arg(1), _ambience);
                break;
            case "Voice":
                Sound(ScenarioSoundKind.Voice, row.Arg(1), _voice);
                break;
            case "SendMessage":
                SendMessage(row);
                break;
            case "SendMessageByName":
                SendMessageByName(row);
                break;
            default:
                Log.Error($"Scenario command '{command}' is unknown ({row.Sheet} row {row.Index}); skipped");
                break;
        }
    }

    private void Block(Func<bool> blocker) => _blocker = blocker;

    private bool Jump(string label)
    {
        label = label.Trim().TrimStart('*');
        if (!_labels.TryGetValue(label, out var at) || !_loadedSheets.Contains(at.Sheet))
        {
            Log.Error($"Scenario label '{label}' is not in the loaded sheets; the scenario ends");
            return false;
        }
        _rows = _book!.Sheets[at.Sheet];
        _next = at.Row;
        return true;
    }

    private void ShowMessage(ScenarioRow row)
    {
        MessageName = ToRichText(row.Arg(1));
        MessageText = ToRichText(row.Text);
        _messageLength = ScenarioMarkup.VisibleLength(MessageText);
        VisibleMessageText = string.Empty;
        _typed = 0f;
        PageStatus = ScenarioPageStatus.Typing;
        var voice = row.Cell("Voice");
        if (voice.Length > 0) Sound(ScenarioSoundKind.Voice, voice, _voice);
        _backlog.Add(new ScenarioBacklogEntry(MessageName, MessageText, voice));
        if (_backlog.Count > BacklogLimit) _backlog.RemoveAt(0);
        _waitIsMessage = true;
        Block(() => PageStatus != ScenarioPageStatus.None);
        StepMessage(0f, tapped: false);
    }

    private void StepMessage(float dt, bool tapped)
    {
        var length = _messageLength;
        if (PageStatus == ScenarioPageStatus.Typing)
        {
            _typed += dt * TextSpeed;
            if (tapped || IsSkip || TextSpeed <= 0f || _typed >= length)
            {
                _typed = length;
                PageStatus = ScenarioPageStatus.WaitInput;
                tapped = false;
            }
            VisibleMessageText = ScenarioMarkup.Truncate(MessageText, (int)_typed);
            // Skip mode shows each page for one frame.
            return;
        }
        if (PageStatus == ScenarioPageStatus.WaitInput && (tapped || IsSkip)) ClearPage();
    }

    private void ClearPage()
    {
        PageStatus = ScenarioPageStatus.None;
        MessageName = string.Empty;
        MessageText = string.Empty;
        VisibleMessageText = string.Empty;
    }

    private void Sound(ScenarioSoundKind kind, string file, float volume)
    {
        if (file.Length == 0) return;
        LoadFile(file, ScenarioFileType.Sound, _ => SoundRequested?.Invoke(new ScenarioSoundRequest(kind, file, volume, Stop: false)));
    }

    /// <summary>Loads a file through the hook and holds the scenario until it has loaded or failed (a failure is logged and skipped).</summary>
    private void LoadFile(string name, ScenarioFileType type, Action<ScenarioAssetFile> onLoaded)
    {
        if (name.Length == 0) return;
        var file = Assets.GetFile(name, type);
        if (file.IsLoadEnd)
        {
            onLoaded(file);
            return;
        }
        var done = false;
        var downloading = file.CheckCacheOrLocal();
        if (downloading) DownloadingFiles++;
        void End()
        {
            done = true;
            if (downloading) DownloadingFiles--;
        }
        StartCoroutine(file.LoadAsync(
            () => { End(); onLoaded(file); },
            () =>
            {
                End();
                Log.Error($"Scenario file '{name}' failed to load: {file.ErrorMessage}");
            }));
        if (!done) Block(() => !done);
    }

    private void SendMessage(ScenarioRow row)
    {
        var command = new ScenarioCommand(this, row);
        if (MessageReceiver is not { } receiver)
        {
            Log.Warning($"Scenario message '{row.Arg(1)}' has no receiver; skipped");
            return;
        }
        receiver.OnDoCommand(command);
        command.IsWait = true;
        receiver.OnWait(command);
        if (!command.IsWait) return;
        _waitCommand = command;
        Block(() => command.IsWait);
    }

    private void SendMessageByName(ScenarioRow row)
    {
        var target = row.Arg(1);
        var method = row.Arg(2);
        if (!Callbacks.TryFind(target, method, out var handler))
        {
            Log.Error($"Scenario call '{target}.{method}' is not an allowed game command; refused");
            return;
        }
        var command = new ScenarioCommand(this, row);
        handler(command);
        if (!command.IsWait) return;
        _waitCommand = command;
        Block(() => command.IsWait);
    }

    private void Finish()
    {
        var wasPlaying = IsPlaying;
        IsPlaying = false;
        IsEndScenario = true;
        _blocker = null;
        _choices.Clear();
        _pendingJump = null;
        _effectLeft = 0f;
        EffectAlpha = 0f;
        ClearPage();
        SetUi(ScenarioUiState.Closed);
        if (wasPlaying) ScenarioEnded?.Invoke();
    }
}
