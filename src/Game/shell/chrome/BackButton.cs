using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Global.UI;

/// <summary>
/// The back button on the lift canvas and the back stack behind it: each screen keeps one entry under its key;
/// the entry shown in the latest frame (the later one within a frame) is current and its action is what back runs.
/// The device's back key reaches <see cref="OnBack"/> through the button's back-key hook on the same object.
/// </summary>
public sealed class BackButton : Behaviour
{
    public const float TopY = 130f;
    public const float BottomY = 43f;
    public const float TweenSeconds = 0.4f;

    public sealed class ButtonSet
    {
        public BackButtonKey key;
        public ButtonPosition pos;
        public Action? action;
        public bool tween;
        public int active = -1;

        public bool Shown => active > 0;
    }

    // The entries outlive the chrome's objects within one run (a screen may register before the chrome loads).
    private static readonly EngineLocal<List<ButtonSet>> Sets = new(static () => []);

    private Tween? _positionTween;

    public static IReadOnlyList<ButtonSet> buttonSets => Sets.Value;

    /// <summary>The button's object is shown.</summary>
    public static bool IsActive => Global.Manager.Lift?.BackButton is { } b && b.GameObject.ActiveSelf;

    /// <summary>A popup in front hides the shared button and stands its own back button in its place.</summary>
    public static bool StandsInItsPlace => Current is { pos: ButtonPosition.Hide };

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>The entry back runs now, or null.</summary>
    public static ButtonSet? Current
    {
        get
        {
            ButtonSet? best = null;
            // Later in the list wins a tie: it was shown last within that frame.
            foreach (var set in Sets.Value)
                if (set.Shown && (best is null || set.active >= best.active)) best = set;
            return best;
        }
    }

    public static void SetKey(BackButtonKey key, bool value, ButtonPosition pos = ButtonPosition.Top, bool tween = false)
    {
        var sets = Sets.Value;
        if (value)
        {
            var index = sets.FindIndex(s => s.key == key);
            var set = index >= 0 ? sets[index] : new ButtonSet();
            if (index >= 0) sets.RemoveAt(index);
            set.key = key;
            set.pos = pos;
            set.tween = tween;
            set.active = Engine.Current.Time.FrameCount;
            sets.Add(set);
        }
        else
        {
            foreach (var set in sets)
                if (set.key == key) set.active = -1;
        }
        Global.Manager.Lift?.BackButton.Refresh();
    }

    public static void SetAction(BackButtonKey key, Action? action)
    {
        var sets = Sets.Value;
        var set = sets.Find(s => s.key == key);
        if (set is null)
        {
            set = new ButtonSet { key = key, pos = ButtonPosition.Top };
            sets.Add(set);
        }
        set.action = action;
    }

    /// <summary>Runs the current entry's action; nothing without one.</summary>
    public static void ExecuteAction()
    {
        if (Current is not { action: { } action } set) return;
        Log.Info("BackButton : " + set.key);
        action();
    }

    // The tap and the device's back key (through the button's hook) take the same path.
    protected override void Awake() => GetComponent<Platform.UI.Button>()?.OnClick.AddListener(OnBack);

    public void OnBack() => ExecuteAction();

    public void Init() => Refresh();

    public void Refresh()
    {
        _positionTween?.Kill();
        _positionTween = null;
        var current = Current;
        if (current is null || current.pos == ButtonPosition.Hide)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var y = current.pos switch
        {
            ButtonPosition.Top => TopY,
            ButtonPosition.Bottom => BottomY,
            _ => Rect.AnchoredPosition.Y,
        };
        if (current.tween) _positionTween = Rect.DOAnchorPosY(y, TweenSeconds);
        else Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, y);
    }

    // The chrome has gone (a scene loaded alone): screens register again when they run.
    protected override void OnDestroy()
    {
        _positionTween?.Kill();
        Sets.Value.Clear();
    }
}
