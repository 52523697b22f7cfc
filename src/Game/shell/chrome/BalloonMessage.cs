using System.Numerics;
using System.Collections;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using ModelExtension;
using Vorel;

namespace Global.UI;

/// <summary>
/// The footer's one-line chat ticker: fetches the recent messages (the first fetch reaches half an hour back),
/// queues them and scrolls one at a time; its <see cref="Poller"/> waits the reply's reload interval (30 s without one)
/// and holds while more than two are queued. A message the ticker already took is never queued again: the server's
/// window from the asked time can overlap the last one (its clock ahead of ours).
/// </summary>
public sealed class BalloonMessage : Behaviour
{
    public const int MessageMaxLength = 40;
    public const int FetchInitialSec = 1800;
    public const float DefaultReloadSeconds = 30f;
    public const int QueueLimit = 2;

    /// <summary>How many of the latest taken message ids are remembered to skip repeats.</summary>
    public const int SeenLimit = 256;

    private sealed class RunState
    {
        public readonly Queue<Model.Message> Messages = new();
        public int FetchTime = -1;
        public readonly HashSet<int> Seen = [];
        public readonly Queue<int> SeenOrder = new();

        /// <summary>False for a message already taken; ids of 0 (none given) are always taken.</summary>
        public bool Take(Model.Message m)
        {
            if (m.id == 0) return true;
            if (!Seen.Add(m.id)) return false;
            SeenOrder.Enqueue(m.id);
            if (SeenOrder.Count > SeenLimit) Seen.Remove(SeenOrder.Dequeue());
            return true;
        }
    }

    // The queue and the fetch clock outlive the chrome's scene within one run.
    private static readonly EngineLocal<RunState> Run = new();

    /// <summary>
    /// Where the line starts and is cut beside the back button, from the screen's left edge: a gap clear of the button
    /// (it ends at 120), so a line sliding out is seen cut by the gap, not running under the button.
    /// </summary>
    public const float BackButtonClearX = 132f;

    [SerializeField, Required] private CanvasGroup _widget = null!;
    [SerializeField, Required] private Text _messageText = null!;
    [SerializeField, Required] private Text _timeText = null!;

    private IEnumerator? _showMessage;
    private Poller? _poller;

    public CanvasGroup Widget => _widget;
    public static IReadOnlyCollection<Model.Message> messages => Run.Value.Messages;
    public static int fetchTime => Run.Value.FetchTime;
    public float WaitCounter => _poller?.Remaining ?? 0f;
    public bool Fetching => _poller?.InFlight == true;
    public string LineText => _messageText.Value;

    public void Init()
    {
        InitFetchTime();
        _messageText.GameObject.SetActive(false);
        if (_poller is not null) return;
        // Silent: a failed fetch queues nothing and waits the default interval.
        _poller = Poller.Attach<Model.MessageList>(GameObject, cb => ApiCall.GetRecentMessages(Run.Value.FetchTime, cb), Fetched,
            DefaultReloadSeconds, onFailed: () => Fetched(null));
        _poller.Hold = () => Run.Value.Messages.Count > QueueLimit;
    }

    private static int Now => (int)ServerClock.UnixNow;

    /// <summary>Messages older than half an hour are never fetched; those queued before a long pause are dropped.</summary>
    public static void InitFetchTime()
    {
        var run = Run.Value;
        var t = Now - FetchInitialSec;
        if (run.FetchTime >= 0 && run.FetchTime >= t) return;
        if (run.FetchTime >= 0) run.Messages.Clear();
        run.FetchTime = t;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) InitFetchTime();
    }

    protected override void Update()
    {
        var run = Run.Value;
        if (_showMessage is null && run.Messages.Count > 0) _showMessage = RoutineSteps.Flat(ShowMessage(run.Messages.Dequeue()));
        if (_showMessage is not null && !_showMessage.MoveNext()) _showMessage = null;
    }

    // The next fetch starts where this one was sent; it waits the reply's interval, or 30 s without one.
    private void Fetched(Model.MessageList? reply)
    {
        var run = Run.Value;
        run.FetchTime = Now;
        foreach (var m in reply?.messages ?? []) if (m is not null && run.Take(m)) run.Messages.Enqueue(m);
        _poller!.Interval = reply is { reload_interval: >= 1 } ? reply.reload_interval : DefaultReloadSeconds;
    }

    /// <summary>The body's first line, cut to 40 units and "..." when longer.</summary>
    public static string Trim(string? body)
    {
        var text = body ?? "";
        var lineBreak = text.IndexOfAny(['\r', '\n']);
        if (lineBreak >= 0) text = text[..lineBreak];
        return text.Length > MessageMaxLength ? text[..MessageMaxLength] + "..." : text;
    }

    /// <summary>The ticker's line; the players' own texts are shown literally.</summary>
    public static string LineFor(Model.Message message)
    {
        var head = "";
        if (!string.IsNullOrEmpty(message.tab_name)) head += string.Format(CultureInfo.InvariantCulture, "[{0}]", message.tab_name);
        if (!string.IsNullOrEmpty(message.name)) head += string.Format(CultureInfo.InvariantCulture, "({0})", message.name);
        return "<color=#1bec19>" + RichText.Escape(head) + "</color><color=#ffffff>" + RichText.Escape(Trim(message.body)) + "</color>";
    }

    private IEnumerator ShowMessage(Model.Message message)
    {
        var startX = BesideBackButton ? BackButtonClearX : 20f;
        var line = (RectTransform)_messageText.Transform;
        _messageText.GameObject.SetActive(true);
        line.Pivot = new Vector2(0, 0);
        line.AnchoredPosition = new Vector2(startX, -22);
        _messageText.SupportRichText = true;
        _messageText.Value = LineFor(message);
        _timeText.Value = message.TimeInWords(Now);
        Platform.Log.Debug(string.Format(CultureInfo.InvariantCulture, "ShowMessage {0}", _messageText.Value));
        var w = _timeText.PreferredWidth + 10;
        var d = (startX + w + _messageText.PreferredWidth) / 100f;
        var s = Tweens.Sequence();
        s.Append(line.DOAnchorPos(new Vector2(startX, 10), 0.5f));
        s.Insert(1.2f, line.DOAnchorPos(new Vector2(-w, 10), d).SetEase(Ease.Linear));
        s.Insert(1.2f, Tweens.To(() => line.Pivot.X, x => line.Pivot = new Vector2(x, 0), 1f, d).SetEase(Ease.Linear));
        try
        {
            while (s.IsActive && s.IsPlaying)
            {
                ClipBesideBackButton();
                yield return null;
            }
        }
        finally
        {
            s.Kill();
            _messageText.GameObject.SetActive(false);
        }
    }

    // The shared back button, or a popup's own standing in its place.
    private static bool BesideBackButton => BackButton.IsActive || BackButton.StandsInItsPlace;

    // Beside the back button the ticker's clip starts right of it, so the line never slides under the button.
    private void ClipBesideBackButton()
    {
        if (_widget.GetComponent<RectMask2D>() is not { } mask) return;
        var left = BesideBackButton ? BackButtonClearX : 0f;
        if (mask.Padding.X != left) mask.Padding = mask.Padding with { X = left };
    }

    protected override void OnDestroy()
    {
        _showMessage = null;
        _poller = null;
    }
}
