/*
 * Keeps a list of title entries and plays the bar's fade and slide for whichever entry is last.
 * SetNavigation, SetConcealed and the two evacuation methods only change the state, then call
 * Refresh, which drops the running sequence and builds a new one from what the state now says.
 * LiftCanvas initialises the bar and the back button, and keeps the depth overrides whose maximum
 * Manager reads to order the chrome's canvas.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Global.UI;

/// <summary>
/// The title bar: one entry per owner; the last entry in the list is shown (an owner that changes its text keeps
/// its place). The first character of the title sits in its own label.
/// </summary>
public sealed class Navigation : Behaviour
{
    public enum Position
    {
        Top = 0,
        Bottom = 1,
    }

    public enum Width
    {
        Long = 100,
        Long353 = 101,
        Short = 200,
        Short270 = 201,
        Short210 = 202,
    }

    public const float TopY = -10f, BottomY = -100f;
    public const float HiddenX = -30f, ShownX = -4f;

    /// <summary>The fade-out's wait when a title is removed with a negative delay.</summary>
    public const float DefaultDelay = 0.1f;

    public sealed class NaviSet
    {
        public NavigationKey key;
        public Position position;
        public Width width;
        public string mainText = "";
        public string subText = "";
    }

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Text _naviMainTextFront = null!;
    [SerializeField, Required] private Text _naviMainText = null!;
    [SerializeField, Required] private Vorel.TickerText _topicDescription = null!;

    private readonly List<NaviSet> _navigationSets = [];
    /// <summary>
    /// Null means nothing is set aside; an empty list still counts as set aside and can be
    /// restored.
    /// </summary>
    private List<NaviSet>? _evacuationSets;
    private Sequence? _activeTween;

    public IReadOnlyList<NaviSet> Entries => _navigationSets;
    public bool Shown => GameObject.ActiveSelf;
    /// <summary>
    /// Hiding the bar does not clear these labels, so after a removal this still gives the last
    /// title shown.
    /// </summary>
    public string Title => _naviMainTextFront.Value + _naviMainText.Value;
    public string FrontText => _naviMainTextFront.Value;
    public string MainText => _naviMainText.Value;
    public string SubText => _topicDescription.Text;

    /// <summary>The subtitle's scroll while it is wider than the bar, or null.</summary>
    public Sequence? SubScroll => _topicDescription.Tween;

    private RectTransform Rect => (RectTransform)Transform;

    /// <summary>
    /// Long, Long353 and any undefined value fall through to 353.
    /// </summary>
    public static float WidthOf(Width width) => width switch
    {
        Width.Short or Width.Short270 => 270,
        Width.Short210 => 210,
        _ => 353,
    };

    public void Init()
    {
        GameObject.SetActive(_navigationSets.Count > 0);
        _topicDescription.SetText("");
    }

    public void SetNavigation(NavigationKey key, Width width, Position position, string? mainText, string? subText, float delay, bool move)
    {
        // An empty title is the removal request, so no stored entry has one; Refresh relies on
        // that when it splits off the first character.
        if (string.IsNullOrEmpty(mainText))
        {
            _navigationSets.RemoveAll(e => e.key == key);
            if (delay < 0) delay = DefaultDelay;
        }
        else
        {
            // With A then B listed, updating A leaves B on show; A must be removed and set again
            // to come last.
            var entry = _navigationSets.Find(e => e.key == key);
            if (entry is null)
            {
                entry = new NaviSet { key = key };
                _navigationSets.Add(entry);
            }
            entry.position = position;
            entry.width = width;
            entry.mainText = mainText;
            entry.subText = subText ?? "";
            if (delay < 0) delay = 0;
        }
        Refresh(delay, move);
    }

    private bool _concealed;

    public bool Concealed => _concealed;

    /// <summary>
    /// Keeps the bar away while a full-screen overlay is up (a leaflet); entries set meanwhile are kept, and the bar
    /// comes back as they then stand.
    /// </summary>
    public void SetConcealed(bool value)
    {
        if (_concealed == value) return;
        _concealed = value;
        Refresh(0, false);
    }

    public void Refresh(float delay, bool move)
    {
        // Without this a pending fade-out could still reach its callback and hide the bar that is
        // now being shown.
        if (_activeTween is { IsPlaying: true }) _activeTween.Kill();
        _activeTween = null;
        if (_concealed)
        {
            GameObject.SetActive(false);
            return;
        }
        var s = Tweens.Sequence();
        if (_navigationSets.Count == 0)
        {
            if (!GameObject.ActiveSelf) return;
            s.AppendInterval(Math.Max(0, delay));
            s.Append(Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 0f, 0.3f).SetEase(Ease.InQuad));
            s.Join(Rect.DOAnchorPosX(HiddenX, 0.3f));
            // Deactivation waits for the end of the fade. An entry set before then finds the bar
            // still active and fades in from its present alpha.
            s.AppendCallback(() =>
            {
                GameObject.SetActive(false);
                _topicDescription.SetText("");
            });
            _activeTween = s;
            return;
        }
        var last = _navigationSets[^1];
        var y = last.position == Position.Top ? TopY : BottomY;
        // A hidden bar starts at its final height, so it only slides sideways. A visible one
        // without move jumps to the new height but keeps its current x.
        if (!GameObject.ActiveSelf)
        {
            _group.Alpha = 0;
            Rect.AnchoredPosition = new Vector2(HiddenX, y);
        }
        else if (!move) Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, y);
        GameObject.SetActive(true);
        // "Home" becomes "H" and "ome"; a one-character title leaves the second label empty.
        _naviMainTextFront.Value = last.mainText[..1];
        _naviMainText.Value = last.mainText[1..];
        if (_topicDescription.Text != last.subText) _topicDescription.SetText(last.subText);
        var width = WidthOf(last.width);
        if (Rect.SizeDelta.X != width)
        {
            Rect.SizeDelta = new Vector2(width, Rect.SizeDelta.Y);
            // Must follow the resize, because whether the subtitle scrolls depends on the bar's
            // width.
            _topicDescription.ShowCheck();
        }
        if (delay > 0) s.AppendInterval(delay);
        s.Append(Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 1f, 0.3f).SetEase(Ease.OutCubic));
        s.Join(Rect.DOAnchorPosX(ShownX, 0.3f).SetEase(Ease.OutQuad));
        // Joined steps start together after the delay, so a move ends 0.1 s later than the fade.
        if (move) s.Join(Rect.DOAnchorPosY(y, 0.4f));
        _activeTween = s;
    }

    public void SetsEvacuation(float delay, bool move)
    {
        // The list is copied because the next line empties it. Only one set is held, so a second
        // call replaces the first.
        _evacuationSets = [.. _navigationSets];
        _navigationSets.Clear();
        Refresh(delay, move);
    }

    public bool ResetEvacuation(float delay, bool move)
    {
        if (_evacuationSets is null) return false;
        // Entries added since the evacuation are dropped, not merged.
        _navigationSets.Clear();
        _navigationSets.AddRange(_evacuationSets);
        _evacuationSets = null;
        Refresh(delay, move);
        return true;
    }

    protected override void OnDestroy() => _activeTween?.Kill();
}

/// <summary>The canvas above the header and footer: the title bar and the back button.</summary>
public sealed class LiftCanvas : Behaviour
{
    public const float DefaultDepth = 60.1f;

    [SerializeField, Required] private Navigation _navigation = null!;
    [SerializeField, Required] private BackButton _backButton = null!;

    private readonly Dictionary<LiftDepthKey, float> _cameraDepths = [];

    public Navigation Navigation => _navigation;
    public BackButton BackButton => _backButton;
    public float Depth { get; private set; } = DefaultDepth;

    public void Init()
    {
        _navigation.Init();
        _backButton.Init();
    }

    public void SetDepth(LiftDepthKey key, float depth)
    {
        _cameraDepths[key] = depth;
        // The maximum covers overrides only, so a lone 40 gives 40, below the default. With 65.2
        // and 70.5 it is 70.5, which Manager rounds up to 71.
        Depth = _cameraDepths.Values.Max();
    }

    public void ResetDepth(LiftDepthKey key)
    {
        _cameraDepths.Remove(key);
        // Max throws on an empty sequence of floats, so removing the last override returns to the
        // default instead.
        Depth = _cameraDepths.Count == 0 ? DefaultDepth : _cameraDepths.Values.Max();
    }
}
