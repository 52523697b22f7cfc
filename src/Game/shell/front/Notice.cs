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

    /// <summary>The banner's animator: "Show" holds it, "IsHide" set plays "Hide", whose end closes it.</summary>
    public const string ShowState = "Show";
    public const string HideState = "Hide";
    public const string HideFlag = "IsHide";

    /// <summary>Frames a banner without its animator stays and hides (a scene that lost it still shows its notices).</summary>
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
        public System.Collections.IEnumerator? NoticeSetup;
        public Model.Notice? SettingUp;
    }

    private static readonly Platform.EngineLocal<RunState> Run = new();

    private static RunState ThisRun => Run.Value;

    /// <summary>While false, queued notices wait (a screen holds them back during its own presentation).</summary>
    public static bool IsEnableDisplay
    {
        get => ThisRun.IsEnableDisplay;
        set => ThisRun.IsEnableDisplay = value;
    }

    public static IReadOnlyCollection<Model.Notice> Queued => ThisRun.Queue;

    /// <summary>The notice on screen, or null.</summary>
    public static Model.Notice? Showing
    {
        get => ThisRun.Showing;
        private set => ThisRun.Showing = value;
    }

    /// <summary>The banner's title line (empty when the notice has no title).</summary>
    public static string TitleLine => string.IsNullOrEmpty(Showing?.title) ? "" : TitleFormat.Replace("{0}", Showing.title, StringComparison.Ordinal);

    public static string BodyLine => string.IsNullOrEmpty(Showing?.body) ? "" : BodyFormat.Replace("{0}", Showing.body, StringComparison.Ordinal);

    public static bool HasIcon => Showing is { icon_id: > 0 };

    /// <summary>Queues a notice; a null one is ignored, and one past <see cref="MaxQueued"/> is dropped (logged once per overflow).</summary>
    public static void Enqueue(Model.Notice? notice)
    {
        if (notice is null) return;
        if (ThisRun.Queue.Count >= MaxQueued)
        {
            if (!ThisRun.Dropping) Platform.Log.Warning($"Notice queue full ({MaxQueued}); further notices are dropped");
            ThisRun.Dropping = true;
            return;
        }
        ThisRun.Dropping = false;
        ThisRun.Queue.Enqueue(notice);
    }

    public static void Clear()
    {
        ThisRun.Queue.Clear();
        ThisRun.Dropping = false;
        Showing = null;
        ThisRun.NoticeSetup = null;
        ThisRun.SettingUp = null;
        ThisRun.FramesLeft = 0;
        ThisRun.Hiding = false;
        IsEnableDisplay = true;
    }

    /// <summary>The notice whose banner is being set up (its icon loading), not yet on screen.</summary>
    public static Model.Notice? SettingUp => ThisRun.SettingUp;

    /// <summary>
    /// One frame of the banner (the front layer's banner object calls it). A notice is first set up (its icon loaded,
    /// by <paramref name="setUp"/> when there is a view), then shown with its sound and voice. With its animator the
    /// banner stays for its "Show" state and closes at the end of "Hide"; without one, for <see cref="ShowFrames"/>
    /// and <see cref="HideFrames"/>.
    /// </summary>
    internal static void Step(Platform.Animation.Animator? animator, Func<Model.Notice, System.Collections.IEnumerator>? setUp = null)
    {
        if (ThisRun.NoticeSetup is not null)
        {
            if (ThisRun.NoticeSetup.MoveNext()) return;
            ThisRun.NoticeSetup = null;
            Begin();
            return;
        }
        if (Showing is not null)
        {
            if (animator is { HasController: true }) StepAnimator(animator);
            // Timed in frames shown, as the toasts are.
            else if (!Platform.Time.IsTick) StepFrames();
            return;
        }
        if (!IsEnableDisplay || ThisRun.Queue.Count == 0) return;
        ThisRun.SettingUp = ThisRun.Queue.Dequeue();
        if (setUp is not null)
        {
            ThisRun.NoticeSetup = Platform.RoutineSteps.Flat(setUp(ThisRun.SettingUp));
            if (ThisRun.NoticeSetup.MoveNext()) return;
            ThisRun.NoticeSetup = null;
        }
        Begin();
    }

    private static void Begin()
    {
        var notice = Showing = ThisRun.SettingUp!;
        ThisRun.SettingUp = null;
        ThisRun.FramesLeft = ShowFrames;
        ThisRun.Hiding = false;
        if (notice.sound_id > 0) SoundController.PlaySE(notice.sound_id);
        if (notice.voice_asset_id > 0 && notice.voice_id > 0) SoundController.PlaySystemVoice(notice.voice_asset_id, notice.voice_id);
    }

    // The banner's object is shown by its view after this frame's update; until its graph runs there is nothing to read.
    private static void StepAnimator(Platform.Animation.Animator animator)
    {
        if (!animator.GameObject.ActiveInHierarchy) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (animator.GetBool(HideFlag))
        {
            if (state.IsName(HideState) && state.NormalizedTime > 1) Close();
        }
        else if (state.IsName(ShowState) && state.NormalizedTime > 1) animator.SetBool(HideFlag, true);
    }

    private static void StepFrames()
    {
        if (--ThisRun.FramesLeft > 0) return;
        if (!ThisRun.Hiding)
        {
            ThisRun.Hiding = true;
            ThisRun.FramesLeft = HideFrames;
            return;
        }
        Close();
    }

    private static void Close()
    {
        Showing = null;
        ThisRun.Hiding = false;
    }
}

/// <summary>The front layer's banner object: while it exists, queued notices show, timed by the banner's animator.</summary>
public sealed class NoticeBanner : Platform.Behaviour
{
    [Platform.SerializeField] private Platform.Animation.Animator? _animator = null;
    [Platform.SerializeField] private NoticeView? _view = null;

    protected override void Start()
    {
        if (_animator is not { HasController: true }) Platform.Log.Warning("The notice banner has no animator: notices stay a fixed time");
        _view ??= GetComponentInChildren<NoticeView>();
    }

    protected override void Update() => Notice.Step(_animator, _view is null ? null : _view.SetUp);

    /// <summary>Sets the banner's "IsHide": true plays its "Hide" now.</summary>
    public void SetHideFlag(bool value) => _animator?.SetBool(Notice.HideFlag, value);
}
