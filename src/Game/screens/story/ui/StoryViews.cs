/*
 * Holds the reader's visual layers (cover, background, footer and scrolling page) and gives
 * callers one StoryUI component to reach them. Showing and hiding are fades that take a time and a
 * completion callback; a time of 0 or less applies the result and calls back before the method
 * returns. Each fade first kills the one running on the same target, so the latest call wins.
 * Pictures fade through StoryPanel's shared helper, while the page fades as a whole through its
 * canvas group. Taps on the cover and footer go to StoryManager.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Story.UI;

/// <summary>The reader's views, set in the scene.</summary>
public sealed class StoryUI : Behaviour
{
    [SerializeField, Required] private Cover _cover = null!;
    [SerializeField, Required] private Background _background = null!;
    [SerializeField, Required] private Footer _footer = null!;
    [SerializeField, Required] private StoryView _storyView = null!;
    [SerializeField, Required] private GameObject _receiver = null!;

    public Cover Cover => _cover;
    public Background Background => _background;
    public Footer Footer => _footer;
    public StoryView Story => _storyView;
    public PageLayout Layout => _storyView.Layout;

    public void ReceiverEnable(bool value) => _receiver.SetActive(value);

    /// <summary>A transform's place on screen, 0 at the bottom left to 1 at the top right.</summary>
    public static Vector2 ViewportPoint(Transform trans)
    {
        var screen = Engine.Current.Screen;
        // The cast throws for a transform that is not a RectTransform, so pass only UI objects.
        var corners = ((RectTransform)trans).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre.
        var centre = (corners[0] + corners[2]) / 2f;
        // Assumes world units equal screen pixels. A centre of (200, 800) on a 1000 by 1600 screen
        // gives (0.2, 0.5). The result is not clamped, so places off screen fall outside 0 to 1.
        return new Vector2(centre.X / screen.Width, centre.Y / screen.Height);
    }
}

public abstract class StoryPanel : Behaviour
{
    public virtual void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Fades a picture's alpha to <paramref name="alpha"/>; a time of 0 or less sets it and calls back at once.</summary>
    protected static Tween? Fade(Graphic graphic, float alpha, float time, Action? onComplete)
    {
        // Also needed when the alpha is set at once, or an older fade would go on overwriting it.
        Tweens.Kill(graphic);
        if (time <= 0)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
            onComplete?.Invoke();
            return null;
        }
        return graphic.DOFade(alpha, time).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>
    /// With no texture the image stays undrawn, but a fade on it still runs and still calls back.
    /// </summary>
    protected static void Picture(RawImage image, Texture2D? texture)
    {
        image.Texture = texture;
        image.Enabled = texture is not null;
    }
}

public sealed class Cover : StoryPanel
{
    [SerializeField, Required] private RawImage _uiImage = null!;

    public bool IsActive => GameObject.ActiveSelf;

    /// <summary>Shows the cover picture, fading it in from transparent white.</summary>
    public void Show(float time, Texture2D? texture, Action? onComplete)
    {
        SetActive(true);
        Picture(_uiImage, texture);
        // Set before the fade so a reused cover starts invisible instead of flashing at its last
        // alpha.
        _uiImage.Color = Color.White.WithAlpha(0);
        Fade(_uiImage, 1, time, onComplete);
    }

    /// <summary>Fades the picture out; the object stays on for the caller to switch off.</summary>
    public void Hide(float time, Action? onComplete) => Fade(_uiImage, 0, time, onComplete);

    public void TapNext() => StoryManager.Instance?.SendEvent(EventKey.Next);
}

/// <summary>Two stacked pictures: a new background fades in over the old one, which goes once it is covered.</summary>
public sealed class Background : StoryPanel
{
    [SerializeField, Required] private RawImage _image1 = null!;
    [SerializeField, Required] private RawImage _image2 = null!;

    /// <summary>The picture in front (for tests and diagnostics).</summary>
    public RawImage Front => _image2.GameObject.ActiveSelf && _image2.Transform.GetSiblingIndex() > _image1.Transform.GetSiblingIndex() ? _image2 : _image1;

    /// <summary>
    /// Starts over with a single picture, whichever of the two was in front before.
    /// </summary>
    public void Show(float time, Texture2D? texture, Action? onComplete)
    {
        SetActive(true);
        _image1.GameObject.SetActive(true);
        _image2.GameObject.SetActive(false);
        // A Switch still fading this image in would otherwise finish later and hide _image1, the
        // picture being shown here.
        Tweens.Kill(_image2);
        Picture(_image1, texture);
        _image1.Color = Color.White.WithAlpha(time > 0 ? 0 : 1);
        Fade(_image1, 1, time, onComplete);
    }

    public void Switch(float time, Texture2D? texture, Action? onComplete)
    {
        SetActive(true);
        // The active picture counts as the old one, with _image1 checked first. When neither is
        // active, _image1 comes in.
        var (incoming, outgoing) = _image1.GameObject.ActiveSelf ? (_image2, _image1) : (_image1, _image2);
        incoming.GameObject.SetActive(true);
        // Later siblings draw on top, so the new picture covers the old one as it fades in.
        incoming.Transform.SetAsLastSibling();
        Picture(incoming, texture);
        incoming.Color = Color.White.WithAlpha(0);
        Fade(incoming, 1, time, () =>
        {
            // The old picture stays until the new one is opaque, so nothing behind the background
            // shows through during the change.
            outgoing.GameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    public void Hide(float time, Action? onComplete)
    {
        // Only the second fade carries the callback, so it runs once. At a time of 0 both pictures
        // are already transparent by then.
        Fade(_image2, 0, time, null);
        Fade(_image1, 0, time, onComplete);
    }
}

/// <summary>The next, previous and read-later buttons; the animator slides next and previous in and out.</summary>
public sealed class Footer : StoryPanel
{
    public const string NextParameter = "IsNext";
    public const string PrevParameter = "IsPrev";

    [SerializeField, Required] private Platform.Animation.Animator _animator = null!;
    [SerializeField, Required] private GameObject _skipButton = null!;

    /// <summary>
    /// Read back from the animator, with no separate flag to keep in step.
    /// </summary>
    public bool IsNext => _animator.GetBool(NextParameter);
    public bool IsPrev => _animator.GetBool(PrevParameter);
    public bool IsSkip => _skipButton.ActiveSelf;

    public void Set(bool isNext, bool isPrev)
    {
        // An inactive animator is left untouched and the values are not remembered, so the footer
        // must be shown before the arrows are set.
        if (!_animator.IsActiveAndEnabled) return;
        _animator.SetBool(NextParameter, isNext);
        _animator.SetBool(PrevParameter, isPrev);
    }

    public void Set(bool isNext, bool isPrev, bool isSkip)
    {
        // Switched directly, so this takes effect even when the animator is inactive and the
        // arrows are skipped.
        _skipButton.SetActive(isSkip);
        Set(isNext, isPrev);
    }

    public void OnNext() => StoryManager.Instance?.SendEvent(EventKey.Next);
    public void OnPrev() => StoryManager.Instance?.SendEvent(EventKey.Prev);
    public void OnSKip() => StoryManager.Instance?.Skip();
}

public sealed class StoryView : StoryPanel
{
    [SerializeField, Required] private ScrollRect _scrollView = null!;
    [SerializeField, Required] private PageLayout _pageLayout = null!;
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;

    public PageLayout Layout => _pageLayout;

    public float Alpha => _canvasGroup.Alpha;

    /// <summary>Stretches the clipped page area over the view.</summary>
    public void InitPanel()
    {
        if (_scrollView.Viewport is not { } area) return;
        // Anchors at opposite corners with no size difference and no offset make the area exactly
        // as large as its parent.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.LocalScale = Vector3.One;
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
    }

    public void Show(float time, Action? onComplete) => FadeTo(1, time, onComplete);

    public void Hide(float time, Action? onComplete) => FadeTo(0, time, onComplete);

    /// <summary>
    /// The canvas group's counterpart of StoryPanel.Fade, which accepts only a single graphic.
    /// </summary>
    private void FadeTo(float alpha, float time, Action? onComplete)
    {
        Tweens.Kill(_canvasGroup);
        if (time <= 0)
        {
            _canvasGroup.Alpha = alpha;
            onComplete?.Invoke();
            return;
        }
        // Naming the group as the target lets the Kill above find this tween on the next call.
        _canvasGroup.DOFade(alpha, time).SetTarget(_canvasGroup).OnComplete(() => onComplete?.Invoke());
    }

    // A page's scroll value counts from its top: 0 is where a page not yet left opens.
    public void SeveCurrentScroll(StoryPage page) => page.scroll = 1f - _scrollView.VerticalNormalizedPosition;

    /// <summary>
    /// The scroll view counts from the bottom, with 1 at the top, so a saved 0.25 becomes 0.75. It
    /// must stay the inverse of SeveCurrentScroll for a page to reopen where it was left.
    /// </summary>
    public void SetScrollPosition(float value) => _scrollView.VerticalNormalizedPosition = 1f - value;

    /// <summary>
    /// Goes to the top, the same as SetScrollPosition(0).
    /// </summary>
    public void ResetPosition() => _scrollView.VerticalNormalizedPosition = 1f;
}
