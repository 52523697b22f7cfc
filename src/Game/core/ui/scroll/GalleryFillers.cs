/*
 * Supplies sample content to three scrolling lists. The canvas list asks for each row through
 * IContentFiller, while the carousel strip and the reuse list raise an event naming an object and
 * the index it must show. Objects can come back with a different index, so each handler derives
 * colour and text from the index alone and keeps no state per object. The two event-driven fillers
 * attach their listeners in Start before calling Setup.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>Fills a list of the scroll gallery: rows of three heights cloned from a template, every 1,000th row gold.</summary>
public sealed class GalleryListFiller : Behaviour, IContentFiller
{
    public static readonly Color RowGold = Rgb(0xE0B030);
    public static readonly Color RowEven = Rgb(0x3A4A80);
    public static readonly Color RowOdd = Rgb(0x2A3660);

    public GameObject? Template { get; set; }
    public ListScrollRect? List { get; set; }
    public int Count { get; set; } = 5000;

    internal static Color Rgb(uint rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>
    /// Heights cycle through 60, 90 and 120; index 4 gives 60 + 30 × 1 = 90.
    /// </summary>
    public static float HeightOf(int index) => 60 + 30 * (index % 3);

    protected override void Awake() => Template?.SetActive(false);

    /// <summary>
    /// A null obj asks for a new clone, and null comes back if the template or list is unset. A
    /// reused row still carries its former index's look, so height, colour and label are all
    /// rewritten.
    /// </summary>
    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if (obj is null)
        {
            if (Template is null || List is null) return null;
            obj = List.InstantiateContent(Template);
        }
        var rt = obj.Rect();
        rt.SizeDelta = rt.SizeDelta with { Y = HeightOf(index) };
        // The 1,000 test must come first, since those multiples are also even; row 0 is gold too.
        if (obj.GetComponent<Image>() is { } image) image.Color = index % 1000 == 0 ? RowGold : index % 2 == 0 ? RowEven : RowOdd;
        if (obj.GetComponentInChildren<Text>(true) is { } label) label.Value = $"行 {index}";
        return obj;
    }

    public int GetItemCount() => Count;

    /// <summary>
    /// One type is enough despite the differing heights, because GetListItem resizes whichever row
    /// it is given.
    /// </summary>
    public int GetItemType(int index) => 0;
}

/// <summary>Colours the carousel of the scroll gallery and shows which page is in place.</summary>
public sealed class GalleryCarouselFiller : Behaviour
{
    private static readonly Color[] Pages =
        [GalleryListFiller.Rgb(0xC04040), GalleryListFiller.Rgb(0x40A040), GalleryListFiller.Rgb(0x4060C0), GalleryListFiller.Rgb(0xC0A030), GalleryListFiller.Rgb(0xA040A0)];

    public static IReadOnlyList<Color> PageColors => Pages;

    public InfiniteScroll? Strip { get; set; }
    public FixedScrollRect? Carousel { get; set; }
    public Text? Status { get; set; }

    protected override void Start()
    {
        if (Strip is null) return;
        Strip.OnUpdateItem.AddListener(u =>
        {
            if (u.Item.GetComponent<Image>() is { } image) image.Color = Pages[u.Index % Pages.Length];
            if (u.Item.GetComponentInChildren<Text>(true) is { } label) label.Value = (u.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        Carousel?.OnFixedScroll.AddListener(e =>
        {
            if (Status is not null) Status.Value = $"ページ {e.ItemIndex + 1} / {Pages.Length}";
        });
        // Setup raises OnUpdateItem for the slots it lays out, so a listener added later would
        // miss the first pages. On an unrestricted strip slot 7 wraps to index 2 and is labelled
        // 3.
        Strip.Setup(Pages.Length);
    }

    /// <summary>Button hook: one page on.</summary>
    public void Next() => Carousel?.MoveNext();
}

/// <summary>Fills the widget-kit reuse list of the scroll gallery with the same rows as the canvas list.</summary>
public sealed class GalleryReuseFiller : Behaviour
{
    public ReuseScroll? Reuse { get; set; }
    public int Count { get; set; } = 200;

    protected override void Start()
    {
        if (Reuse is null) return;
        Reuse.OnReuseItem.AddListener(e =>
        {
            // Only colour and text follow the index here; row height is left alone, unlike in the
            // canvas list.
            if (e.Item.GetComponent<Image>() is { } image) image.Color = e.Index % 1000 == 0 ? GalleryListFiller.RowGold : e.Index % 2 == 0 ? GalleryListFiller.RowEven : GalleryListFiller.RowOdd;
            if (e.Item.GetComponentInChildren<Text>(true) is { } label) label.Value = $"項目 {e.Index}";
        });
        Reuse.Setup(Count, 8);
    }
}
