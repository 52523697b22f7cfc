using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Draws the leaflet viewer of the front layer: one page picture at a time with arrows and a page count; OK
/// closes it once it is allowed (after the last page when reading is required). The back key is its OK.
/// </summary>
public sealed class LeafletView : Behaviour
{
    [SerializeField, Required] private GameObject _panel = null!;
    [SerializeField, Required] private Text _title = null!;
    [SerializeField, Required] private RawImage _page = null!;
    [SerializeField, Required] private Text _dots = null!;
    [SerializeField, Required] private Button _previous = null!;
    [SerializeField, Required] private Button _next = null!;
    [SerializeField, Required] private Button _ok = null!;

    public const float PageWidth = 560f;
    public const float PageHeight = 760f;

    private int _shownPage = -1;

    private static Leaflet? Current => SceneFront.Instance?.Leaflet;

    public bool Shown => _panel.ActiveSelf;

    protected override void Awake()
    {
        _previous.OnClick.AddListener(() => Turn(-1));
        _next.OnClick.AddListener(() => Turn(1));
        _ok.OnClick.AddListener(() => Current?.Close());
        _panel.SetActive(false);
    }

    private static void Turn(int by)
    {
        if (Current is not { IsActive: true, IsLoading: false } leaflet || leaflet.Images.Count == 0) return;
        var page = Math.Clamp(leaflet.Page + by, 0, leaflet.Images.Count - 1);
        if (page != leaflet.Page) leaflet.OnScrollChange(page, leaflet.Images.Count);
    }

    protected override void LateUpdate()
    {
        if (Current is not { } leaflet) return;
        var open = leaflet.IsActive && !leaflet.IsLoading && !leaflet.IsClose && leaflet.Images.Count > 0;
        if (_panel.ActiveSelf != open)
        {
            _panel.SetActive(open);
            _shownPage = -1;
        }
        if (!open) return;
        _ok.Interactable = leaflet.SubmitEnabled;
        var count = leaflet.Images.Count;
        _previous.GameObject.SetActive(leaflet.ArrowShown && leaflet.Page > 0);
        _next.GameObject.SetActive(leaflet.ArrowShown && leaflet.Page + 1 < count);
        _dots.GameObject.SetActive(leaflet.DotsShown);
        if (_shownPage == leaflet.Page) return;
        _shownPage = leaflet.Page;
        _title.Value = leaflet.Title;
        _dots.Value = $"{leaflet.Page + 1} / {count}";
        var picture = leaflet.Images[leaflet.Page];
        _page.Texture = LeafletPictures.Texture(leaflet.AssetId, picture.Name);
        // Fitted into the frame, keeping the page's shape.
        var scale = Math.Min(1f, Math.Min(PageWidth / Math.Max(1, picture.Width), PageHeight / Math.Max(1, picture.Height)));
        _page.RectTransform.SizeDelta = new System.Numerics.Vector2(picture.Width * scale, picture.Height * scale);
    }
}
