namespace Vorel;

/// <summary>One warning toast of the pool: free while its number is 0.</summary>
public sealed class WarnMessage
{
    public int Number { get; internal set; }
    public string Text { get; internal set; } = "";

    /// <summary>Showing, shown or hiding; false once free again.</summary>
    public bool IsHiding { get; internal set; }

    /// <summary>Frames left in the "Show" state.</summary>
    internal int ShowFramesLeft { get; set; }

    /// <summary>Frames left in the "Hide" state.</summary>
    internal int HideFramesLeft { get; set; }

    public bool IsShowing => Number > 0 && ShowFramesLeft > 0;

    internal void Hide()
    {
        if (Number == 0 || IsHiding) return;
        IsHiding = true;
        ShowFramesLeft = 0;
        HideFramesLeft = Warn.HideFrames;
    }
}

/// <summary>
/// The stack of warning toasts: texts are looked up in the floating-error sheet, queued, and shown one after
/// another; at most five stay in use, the oldest visible one starts hiding when a sixth comes.
/// </summary>
public sealed class Warn
{
    /// <summary>How long a toast's showing, staying and hiding take (the toast's animation, in frames).</summary>
    public const int ShowFrames = 20;
    public const int StayFrames = 120;
    public const int HideFrames = 20;
    public const int MaxInUse = 5;

    private readonly Queue<string> _messages = new();
    private readonly List<WarnMessage> _pool = [new()];
    private WarnMessage? _showing;
    private int _counter;

    public IReadOnlyList<WarnMessage> Pool => _pool;
    public IReadOnlyCollection<string> Queued => _messages;

    /// <summary>Queues a text: a floating-error key gives its row, a finished text shows as it is, args are formatted in.</summary>
    public void MessageEnqueue(string text, object?[]? args) => _messages.Enqueue(Message.FloatingError(text, args ?? []));

    internal void Step()
    {
        foreach (var toast in _pool) StepToast(toast);
        if (_showing is not null && _showing.IsShowing && _showing.ShowFramesLeft > StayFrames) return;
        _showing = null;
        if (_messages.Count == 0) return;
        Show(_messages.Dequeue());
    }

    private void Show(string text)
    {
        var inUse = _pool.Count(t => t.Number > 0);
        var visible = _pool.Where(t => t.Number > 0 && !t.IsHiding).OrderBy(t => t.Number).ToList();
        var free = _pool.FirstOrDefault(t => t.Number == 0);
        if (visible.Count == 0) _counter = 0;
        else if (inUse >= MaxInUse) visible[0].Hide();
        if (free is null)
        {
            free = new WarnMessage();
            _pool.Add(free);
        }
        _counter++;
        free.Number = _counter;
        free.Text = text;
        free.IsHiding = false;
        free.ShowFramesLeft = ShowFrames + StayFrames;
        _showing = free;
    }

    private static void StepToast(WarnMessage toast)
    {
        if (toast.Number == 0) return;
        if (toast.IsHiding)
        {
            if (--toast.HideFramesLeft > 0) return;
            toast.Number = 0;
            toast.IsHiding = false;
            return;
        }
        if (toast.ShowFramesLeft > 0 && --toast.ShowFramesLeft == 0) toast.Hide();
    }
}
