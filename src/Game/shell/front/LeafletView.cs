using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using Platform.Widgets;

namespace Vorel.UI;

/// <summary>
/// Draws the leaflet viewer of the front layer: the window on its animator, the pages on a snapping carousel that
/// the player swipes, one page dot per page, the arrow inviting a swipe while pages remain (a tap on it turns the page), and OK (its blocked look
/// while the player must read on). The back key is its OK, and is refused while OK is blocked.
/// </summary>
public sealed class LeafletView : Behaviour, Leaflet.IView
{
    [SerializeField, Required] private GameObject _receiver = null!;
    [SerializeField, Required] private Animator _windowAnimator = null!;
    [SerializeField, Required] private Animator _arrowAnimator = null!;
    [SerializeField, Required] private Text _headerText = null!;
    [SerializeField, Required] private LayoutElement _dragLayout = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScroll = null!;
    [SerializeField, Required] private FixedScrollPoint _scrollPosition = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _submitButton = null!;

    /// <summary>[0] OK enabled, [1] OK blocked.</summary>
    [SerializeField, Required] private Sprite[] _okButtonSprite = [];

    private Leaflet? _leaflet;

    public bool Shown => _receiver.ActiveSelf;
    public Animator? WindowAnimator => _windowAnimator;
    public Animator? ArrowAnimator => _arrowAnimator;
    public FixedScrollRect Scroll => _fixedScroll;
    public FixedScrollPoint Dots => _scrollPosition;
    public Global.UI.ButtonEvent Submit => _submitButton;

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateImage(u.Index, u.Item));
        _fixedScroll.OnFixedScroll.AddListener(e => _leaflet?.OnScrollChange(e.ItemIndex, e.ListIndex));
        // A blocked OK hears taps as taboo; the back key calls the click directly, so it checks the look itself.
        _submitButton.OnClick.AddListener(() =>
        {
            if (!_submitButton.Taboo) _leaflet?.Close();
        });
        _receiver.SetActive(false);
        if (GameObject.GetComponentInParent<SceneFront>() is { } front)
        {
            _leaflet = front.Leaflet;
            _leaflet.View = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_leaflet?.View, this)) _leaflet!.View = null;
    }

    public void SetActive(bool value) => _receiver.SetActive(value);

    public void Begin(string title)
    {
        _headerText.Value = title;
        _dragLayout.GameObject.SetActive(false);
        _scrollPosition.SetActive(false);
    }

    public void Lay(Leaflet leaflet)
    {
        var (w, h) = leaflet.ItemSize;
        var count = leaflet.Images.Count;
        _dragLayout.PreferredWidth = w;
        _dragLayout.PreferredHeight = h;
        _dragLayout.GameObject.Rect().SizeDelta = new Vector2(w, h);
        if (_dragLayout.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(w, h, 0);
        _dragLayout.GameObject.SetActive(true);
        _scrollPosition.SetActive(count >= 2);
        _scrollPosition.Setup(count);
        _infiniteScroll.ItemScale = w;
        _infiniteScroll.Setup(count);
        // One page has nothing beside it to swipe to; the carousel still reports it, which unblocks OK.
        _fixedScroll.Horizontal = count > 1;
        _fixedScroll.FixedScrollPosition = -leaflet.StartPage;
        _fixedScroll.ResetScrollNumber();
    }

    /// <summary>The arrow's tap turns to the next page, as a swipe does; on the last page (the arrow fading out) it does nothing.</summary>
    public void OnArrow()
    {
        if (_leaflet is not { IsActive: true } leaflet || leaflet.Page + 1 >= leaflet.Images.Count || _fixedScroll.IsPlaying) return;
        _fixedScroll.MoveNext();
    }

    public void SubmitEnable(bool value)
    {
        _submitButton.Taboo = !value;
        if (_okButtonSprite.Length >= 2) _submitButton.SetImage(_okButtonSprite[value ? 0 : 1], false);
    }

    /// <summary>Fills a carousel page with picture num, once the pictures are loaded.</summary>
    public void OnUpdateImage(int num, GameObject obj)
    {
        if (_leaflet is not { } leaflet || num < 0 || num >= leaflet.Images.Count) return;
        var size = new Vector2(leaflet.ItemSize.Width, leaflet.ItemSize.Height);
        obj.GetComponent<LeafletImage>()?.Setup(size, LeafletPictures.Texture(leaflet.AssetId, leaflet.Images[num].Name));
    }
}

/// <summary>One carousel page of a leaflet.</summary>
public sealed class LeafletImage : Behaviour
{
    [SerializeField, Required] private RectTransform _rectTransform = null!;
    [SerializeField, Required] private RawImage _image = null!;

    public Texture? Shown => _image.Texture;

    /// <summary>The page gets the carousel's page size, the picture its own.</summary>
    public void Setup(Vector2 size, Texture? texture)
    {
        _rectTransform.SizeDelta = size;
        _image.Texture = texture;
        _image.Enabled = texture is not null;
        if (texture is not null) _image.SetNativeSize();
    }
}
