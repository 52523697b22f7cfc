using System.Numerics;
using Platform;
using Platform.Rendering;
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
        var corners = ((RectTransform)trans).GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X / screen.Width, centre.Y / screen.Height);
    }
}

public abstract class StoryPanel : Behaviour
{
    public virtual void SetActive(bool value) => GameObject.SetActive(value);
}

public sealed class Cover : StoryPanel
{
    [SerializeField, Required] private RawImage _uiImage = null!;

    public bool IsActive => GameObject.ActiveSelf;

    public void Show(Texture2D? texture)
    {
        SetActive(true);
        _uiImage.Texture = texture;
        _uiImage.Enabled = texture is not null;
    }

    public void TapNext() => StoryManager.Instance?.SendEvent(EventKey.Next);
}

public sealed class Background : StoryPanel
{
    [SerializeField, Required] private RawImage _image1 = null!;

    /// <summary>A page without a background of its own keeps the one shown.</summary>
    public void Show(Texture2D? texture)
    {
        SetActive(true);
        if (texture is null) return;
        _image1.Texture = texture;
        _image1.Enabled = true;
    }
}

public sealed class Footer : StoryPanel
{
    [SerializeField, Required] private GameObject _nextButton = null!;
    [SerializeField, Required] private GameObject _prevButton = null!;
    [SerializeField, Required] private GameObject _skipButton = null!;

    public void Set(bool isNext, bool isPrev)
    {
        _nextButton.SetActive(isNext);
        _prevButton.SetActive(isPrev);
    }

    public void Set(bool isNext, bool isPrev, bool isSkip)
    {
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

    public PageLayout Layout => _pageLayout;

    // A page's scroll value counts from its top: 0 is where a page not yet left opens.
    public void SaveCurrentScroll(StoryPage page) => page.scroll = 1f - _scrollView.VerticalNormalizedPosition;

    public void SetScrollPosition(float value) => _scrollView.VerticalNormalizedPosition = 1f - value;

    public void ResetPosition() => _scrollView.VerticalNormalizedPosition = 1f;
}
