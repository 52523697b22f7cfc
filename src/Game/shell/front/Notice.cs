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

    // The run's values; a new engine starts with none of the last one's.
    private sealed class RunState
    {
        public readonly List<Model.Notice> Queue = [];
        public int FramesLeft;
        public bool Hiding;
        public bool IsEnableDisplay = true;
        public Model.Notice? Showing;
    }

    private static readonly Platform.EngineLocal<RunState> Run = new();

    private static RunState S => Run.Value;

    /// <summary>While false, queued notices wait (a screen holds them back during its own presentation).</summary>
    public static bool IsEnableDisplay
    {
        get => S.IsEnableDisplay;
        set => S.IsEnableDisplay = value;
    }

    public static IReadOnlyList<Model.Notice> Queued => S.Queue;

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

    public static void Enqueue(Model.Notice notice) => S.Queue.Add(notice);

    public static void Clear()
    {
        S.Queue.Clear();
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
        Showing = S.Queue[0];
        S.Queue.RemoveAt(0);
        S.FramesLeft = ShowFrames;
        // The notice's sound effect and voice belong to the sound controller, which is not built yet.
    }
}

/// <summary>The front layer's banner object: while it exists, queued notices show.</summary>
public sealed class NoticeBanner : Platform.Behaviour
{
    protected override void Update() => Notice.Step();
}
