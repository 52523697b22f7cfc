namespace Vorel;

/// <summary>
/// The notice banner: notices from server replies wait in a class-wide queue and show one at a time, each
/// after the previous one has fully hidden, while display is enabled.
/// </summary>
public static class Notice
{
    public const string TitleFormat = "<color=#ffffff>{0}</color>";
    public const string BodyFormat = "<color=#adadad>{0}</color>";
    public const float MinMergin = 50.0f;

    /// <summary>Frames a banner shows and hides (its animation).</summary>
    public const int ShowFrames = 180;
    public const int HideFrames = 20;

    /// <summary>Notices waiting beyond this are dropped: a banner shows for three seconds, so more would never be seen.</summary>
    public const int MaxQueued = 64;

    private static readonly Queue<Model.Notice> _queue = new();
    private static int _framesLeft;
    private static bool _hiding;

    /// <summary>While false, queued notices wait (a screen holds them back during its own presentation).</summary>
    public static bool IsEnableDisplay { get; set; } = true;

    public static IReadOnlyCollection<Model.Notice> Queued => _queue;

    /// <summary>The notice on screen, or null.</summary>
    public static Model.Notice? Showing { get; private set; }

    /// <summary>The banner's title line (empty when the notice has no title).</summary>
    public static string TitleLine => string.IsNullOrEmpty(Showing?.title) ? "" : TitleFormat.Replace("{0}", Showing.title, StringComparison.Ordinal);

    public static string BodyLine => string.IsNullOrEmpty(Showing?.body) ? "" : BodyFormat.Replace("{0}", Showing.body, StringComparison.Ordinal);

    public static bool HasIcon => Showing is { icon_id: > 0 };

    /// <summary>Queues a notice; a null one is ignored, and one past <see cref="MaxQueued"/> is dropped (logged once per overflow).</summary>
    public static void Enqueue(Model.Notice? notice)
    {
        if (notice is null) return;
        if (_queue.Count >= MaxQueued)
        {
            if (!_dropping) Platform.Log.Warning($"Notice queue full ({MaxQueued}); further notices are dropped");
            _dropping = true;
            return;
        }
        _dropping = false;
        _queue.Enqueue(notice);
    }

    private static bool _dropping;

    public static void Clear()
    {
        _queue.Clear();
        _dropping = false;
        Showing = null;
        _framesLeft = 0;
        _hiding = false;
        IsEnableDisplay = true;
    }

    /// <summary>One frame of the banner (the front layer's banner object calls it).</summary>
    internal static void Step()
    {
        if (Showing is not null)
        {
            if (--_framesLeft > 0) return;
            if (!_hiding)
            {
                _hiding = true;
                _framesLeft = HideFrames;
                return;
            }
            Showing = null;
            _hiding = false;
            return;
        }
        if (!IsEnableDisplay || _queue.Count == 0) return;
        Showing = _queue.Dequeue();
        _framesLeft = ShowFrames;
        // The notice's sound effect and voice belong to the sound controller, which is not built yet.
    }
}

/// <summary>The front layer's banner object: while it exists, queued notices show.</summary>
public sealed class NoticeBanner : Platform.Behaviour
{
    protected override void Update() => Notice.Step();
}
