/*
 * Shows the guild battle's news as a stack of animated lines, stepped frame by frame from Update.
 * MessageEnqueue only queues; Update runs one ShowLog at a time, which fills a pooled
 * BattleLogMessage and may mark the oldest for removal, and one HideLog at a time, which fades the
 * marked lines as a batch. Both routines share _hideMessages and _hideWait. A line's Number ties
 * the two classes together: above 0 it is in use, and disabling the line sets it back to 0.
 */
using System.Collections;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Guild.UI;

/// <summary>
/// The battle stage's running log: each news line of a status slides in under the last, at most one every
/// <see cref="LineGap"/> seconds; once five stand, the oldest fades out upwards. Lines are pooled: a new one is cloned
/// from the pool's first only when every pooled line is in use.
/// </summary>
public sealed class BattleLog : Behaviour
{
    /// <summary>Lines standing before the oldest is sent away.</summary>
    public const int MaxShown = 5;
    public const float ShowSeconds = 0.5f;
    public const float LineGap = 0.1f;
    public const float HideDelay = 0.3f;
    public const float HideSecondsPerLine = 0.4f;

    [SerializeField, Required] private RectTransform _layout = null!;
    [SerializeField, Required] private List<BattleLogMessage> _pool = null!;

    private readonly Queue<GuildBattleNotification> _logs = new();
    private readonly List<BattleLogMessage> _hideMessages = [];
    /// <summary>
    /// Real time before which no batch starts to fade; marking a line sets it anew, and so does the
    /// end of a batch.
    /// </summary>
    private double _hideWait;
    private IEnumerator? _showLog;
    private IEnumerator? _hideLog;
    private int _counter;

    /// <summary>Pooled lines, the template first.</summary>
    public IReadOnlyList<BattleLogMessage> Pool => _pool;
    public int Waiting => _logs.Count;
    public int Counter => _counter;

    /// <summary>The lines on screen, oldest first.</summary>
    public IEnumerable<BattleLogMessage> Shown => _pool.Where(l => l.Number > 0).OrderBy(l => l.Number);

    protected override void Awake() => Clear();

    public void MessageEnqueue(GuildBattleNotification notification) => _logs.Enqueue(notification);

    /// <summary>
    /// Dropping the routines also abandons a line still waiting for its icon; deactivating an
    /// active line runs its OnDisable, which frees it and kills its tweens.
    /// </summary>
    public void Clear()
    {
        _showLog = null;
        _hideLog = null;
        _counter = 0;
        _logs.Clear();
        _hideMessages.Clear();
        foreach (var line in _pool) line.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void Update()
    {
        if (_showLog is not null && !_showLog.MoveNext()) _showLog = null;
        if (_showLog is null && _logs.Count > 0)
        {
            _showLog = RoutineSteps.Flat(ShowLog(_logs.Dequeue()));
            if (!_showLog.MoveNext()) _showLog = null;
        }
        if (_hideLog is not null)
        {
            // While a batch fades no other starts, but the show step above has already run, so new
            // lines keep coming.
            if (_hideLog.MoveNext()) return;
            _hideLog = null;
        }
        if (_hideMessages.Count > 0 && _hideWait <= Time.RealtimeSinceStartup)
        {
            _hideLog = RoutineSteps.Flat(HideLog());
            if (!_hideLog.MoveNext()) _hideLog = null;
        }
    }

    private IEnumerator ShowLog(GuildBattleNotification notification)
    {
        RVorelTexture? icon = null;
        if (notification.job_texture_id >= 1 && GuildManager.Asset is { } asset)
        {
            icon = asset.LoadJobIcon(notification.job_texture_id);
            while (!icon.complete) yield return null;
        }
        var visible = 0;
        BattleLogMessage? oldest = null;
        BattleLogMessage? free = null;
        // One pass counts the lines in use, fading ones included, finds the lowest number not yet
        // marked or fading, and takes the first unused line.
        foreach (var line in _pool)
        {
            if (line.Number > 0)
            {
                visible++;
                if (!_hideMessages.Contains(line) && !line.HidePlaying && (oldest is null || line.Number < oldest.Number)) oldest = line;
            }
            else free ??= line;
        }
        if (free is null)
        {
            // The template may itself be on screen, even half faded, so the clone relies on Setup
            // below to reset its text, height, alpha and position.
            free = Instantiate(_pool[0], _layout);
            _pool.Add(free);
        }
        _counter++;
        free.SetActive(true);
        free.Setup(_counter, notification.body ?? "", icon?.texture);
        free.SetShow(ShowSeconds);
        var shownAt = Time.RealtimeSinceStartup;
        // The count was taken before this line joined: with five standing, the sixth marks number
        // 1. In a burst, lines come about 0.1 s apart and each puts the fade off to 0.3 s after
        // itself, so the marked ones gather and leave together.
        if (visible >= MaxShown && oldest is not null)
        {
            _hideWait = shownAt + HideDelay;
            _hideMessages.Add(oldest);
        }
        while (Time.RealtimeSinceStartup < shownAt + LineGap) yield return null;
    }

    private IEnumerator HideLog()
    {
        var count = _hideMessages.Count;
        BattleLogMessage? last = null;
        for (var k = 0; k < count; k++)
        {
            last = _hideMessages[k];
            // With three marked lines the moves are 3, 2 and 1 line heights, oldest farthest, and
            // each takes 3 × 0.4 = 1.2 s, so waiting for the last covers the batch.
            last.SetHide(count - k, count * HideSecondsPerLine);
        }
        // Emptied before the wait so that lines marked during the fade form the next batch;
        // HidePlaying now keeps the fading ones from being picked again.
        _hideMessages.Clear();
        while (last is { HidePlaying: true }) yield return null;
        _hideWait = Time.RealtimeSinceStartup + HideDelay;
    }
}

/// <summary>One log line: a frame (sliding in sideways, fading out upwards) holding the job's face and the text.</summary>
public sealed class BattleLogMessage : Behaviour
{
    public const float MinHeight = 38;

    [SerializeField, Required] private LayoutElement _layoutElement = null!;
    [SerializeField, Required] private RectTransform _frameTransform = null!;
    [SerializeField, Required] private CanvasGroup _frameGroup = null!;
    [SerializeField, Required] private RawImage _icon = null!;
    [SerializeField, Required] private Text _message = null!;

    private Sequence? _showTween;
    private Sequence? _hideTween;

    /// <summary>The line's number in the log; 0 while the line is unused.</summary>
    public int Number { get; private set; }
    public string Text => _message.Value;
    public bool IconShown => _icon.GameObject.ActiveSelf && _icon.Texture is not null;
    public float Alpha => _frameGroup.Alpha;
    public bool HidePlaying => _hideTween is { IsActive: true, IsPlaying: true };

    public void Setup(int number, string text, Texture? texture)
    {
        Number = number;
        _message.Value = text;
        _icon.Texture = texture;
        // The face keeps the template's box: the job pictures are larger than a line.
        _icon.GameObject.SetActive(texture is not null);
        // Tweens left from the line's last use would go on overwriting the values set below.
        KillFade();
        GameObject.Transform.SetAsLastSibling();
        _layoutElement.MinHeight = MinHeight;
        _frameGroup.Alpha = 0;
        _frameTransform.AnchoredPosition = Vector2.Zero;
        _frameTransform.Pivot = new Vector2(0.8f, 1);
    }

    /// <summary>
    /// The fade-in takes the first fifth of the time, 0.1 s of 0.5, while the pivot runs from 0.8
    /// to 1 and so shifts the frame by a fifth of its width.
    /// </summary>
    public void SetShow(float duration)
    {
        _showTween = Tweens.Sequence()
            .Append(_frameGroup.DOFade(1, duration * 0.2f))
            .Join(Tweens.Value(_frameTransform.Pivot.X, 1, duration, x => _frameTransform.Pivot = _frameTransform.Pivot with { X = x }).SetEase(Ease.OutCubic));
    }

    /// <summary>
    /// The move counts line heights: at 38 high, a move of 3 raises the frame by 114, while the
    /// layout height shrinks to 0 so that the lines below close up.
    /// </summary>
    public void SetHide(float move, float duration)
    {
        var h = _layoutElement.MinHeight;
        var startY = _frameTransform.AnchoredPosition.Y;
        _hideTween = Tweens.Sequence()
            .Append(_frameGroup.DOFade(0, duration).SetEase(Ease.Linear))
            .Join(Tweens.Value(h, 0, duration, v =>
            {
                _layoutElement.MinHeight = v;
                _layoutElement.MinWidth = 0;
            }).SetEase(Ease.Linear))
            .Join(Tweens.Value(startY, h * move, duration, y => _frameTransform.AnchoredPosition = _frameTransform.AnchoredPosition with { Y = y }).SetEase(Ease.Linear));
        _hideTween.OnComplete(() => SetActive(false));
    }

    public void KillFade()
    {
        _showTween?.Kill();
        _hideTween?.Kill();
        _showTween = null;
        _hideTween = null;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    protected override void OnDisable()
    {
        Number = 0;
        KillFade();
    }
}
