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

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly Queue<Model.Notice> Queue = new();
        public int FramesLeft;
        public bool Hiding;
        public bool IsEnableDisplay = true;
        public Model.Notice? Showing;
        public bool Dropping;
    }

    private static readonly Platform.EngineLocal<RunState> Run = new();

    private static RunState S => Run.Value;

    /// <summary>While false, queued notices wait (a screen holds them back during its own presentation).</summary>
    public static bool IsEnableDisplay
    {
        get => S.IsEnableDisplay;
        set => S.IsEnableDisplay = value;
    }

    public static IReadOnlyCollection<Model.Notice> Queued => S.Queue;

    /// <summary>The notice on screen, or null.</summary>
    public static Model.Notice? Showing
    {
        get => S.Showing;
        private set => S.Showing = value;
    }

    /// <summary>The banner's title line (empty when the notice has no title).</summary>
    public static string TitleLine => string.IsNullOrEmpty(Showing?.title) ? "" : TitleFormat.Replace("{0}", Showing.title, StringComparison.Ordinal);

    public static string BodyLine => string.IsNullOrEmpty(Showing?.body) ? "" : BodyFormat.Replace("{0}", Showing.body, StringComparison.Ordinal);

    public static bool HasIcon => Showing is { icon_id: > 0 };

    /// <summary>Queues a notice; a null one is ignored, and one past <see cref="MaxQueued"/> is dropped (logged once per overflow).</summary>
    public static void Enqueue(Model.Notice? notice)
    {
        if (notice is null) return;
        if (S.Queue.Count >= MaxQueued)
        {
            if (!S.Dropping) Platform.Log.Warning($"Notice queue full ({MaxQueued}); further notices are dropped");
            S.Dropping = true;
            return;
        }
        S.Dropping = false;
        S.Queue.Enqueue(notice);
    }

    public static void Clear()
    {
        S.Queue.Clear();
        S.Dropping = false;
        Showing = null;
        S.FramesLeft = 0;
        S.Hiding = false;
        IsEnableDisplay = true;
    }

    /// <summary>One frame of the banner (the front layer's banner object calls it).</summary>
    internal static void Step()
    {
        if (Showing is not null)
        {
            if (--S.FramesLeft > 0) return;
            if (!S.Hiding)
            {
                S.Hiding = true;
                S.FramesLeft = HideFrames;
                return;
            }
            Showing = null;
            S.Hiding = false;
            return;
        }
        if (!IsEnableDisplay || S.Queue.Count == 0) return;
        var notice = Showing = S.Queue.Dequeue();
        S.FramesLeft = ShowFrames;
        if (notice.sound_id > 0) SoundController.PlaySE(notice.sound_id);
        if (notice.voice_asset_id > 0 && notice.voice_id > 0) SoundController.PlaySystemVoice(notice.voice_asset_id, notice.voice_id);
    }
}

/// <summary>The front layer's banner object: while it exists, queued notices show.</summary>
public sealed class NoticeBanner : Platform.Behaviour
{
    protected override void Update() => Notice.Step();
}
