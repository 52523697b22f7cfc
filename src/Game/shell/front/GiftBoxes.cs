using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Vorel;

/// <summary>The gift receipt box: one gift with its picture and count, or a bulk receipt with the number received.</summary>
public sealed class GiftConfirm : AnimatedBox
{
    public const string GiftTitle = "プレゼント";
    public const string BulkTop = "プレゼントを";
    public const string BulkBottom = "まとめて受け取った！";

    public Text? title;
    public Image? itemImage;
    public Text? topText;
    public Text? bottomText;
    public Text? itemName;
    [DistanceField] public Text? itemQuantity;
    [DistanceField] public Text? giftQuantity;
    public Text? errorText;
    public GameObject? giftLayout;
    public GameObject? countLayout;

    public void Show(Model.ReceiveGiftResult result, Action? onClose) => Show(result, null, null, onClose);

    public void Show(Model.ReceiveGiftResult result, Model.UserGift? gift, Sprite? icon, Action? onClose)
    {
        Open(onClose);
        SetText(title, GiftTitle);
        giftLayout?.SetActive(gift is not null);
        countLayout?.SetActive(gift is null);
        if (gift is not null)
        {
            SetText(topText, gift.message ?? "", TextAnchor.MiddleLeft);
            bottomText?.GameObject.SetActive(false);
            if (itemImage is not null)
            {
                itemImage.Sprite = icon;
                itemImage.Enabled = icon is not null;
            }
            SetText(itemName, gift.name ?? "");
            SetText(itemQuantity, "×" + result.quantity.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetText(topText, BulkTop, TextAnchor.MiddleCenter);
            SetText(bottomText, BulkBottom);
            SetText(giftQuantity, result.received_count.ToString(CultureInfo.InvariantCulture));
            if (giftQuantity is not null) giftQuantity.FontSize = CountFontSize;
        }
        var error = result.error_message;
        if (string.IsNullOrEmpty(error)) errorText?.GameObject.SetActive(false);
        else SetText(errorText, error);
    }

    /// <summary>A bulk-style box with the caller's own texts and count (the all-at-once mission rewards).</summary>
    public void ShowFromText(string titleText, string top, string bottom, int count, Action? onClose)
    {
        Open(onClose);
        SetText(title, titleText);
        giftLayout?.SetActive(false);
        countLayout?.SetActive(true);
        SetText(topText, top, TextAnchor.MiddleCenter);
        SetText(bottomText, bottom);
        SetText(giftQuantity, count.ToString(CultureInfo.InvariantCulture));
        if (giftQuantity is not null) giftQuantity.FontSize = CountFontSize;
        errorText?.GameObject.SetActive(false);
    }

    private const float CountFontSize = 56f;

    private static void SetText(Text? text, string value, TextAnchor? anchor = null)
    {
        if (text is null) return;
        text.GameObject.SetActive(true);
        text.Value = value;
        if (anchor is { } a) text.Alignment = a;
    }
}

/// <summary>
/// The box announcing obtained contents: the first page is shown, the rest queued; each close shows the next
/// page (the header stays) and the callback runs once, after the last.
/// </summary>
public sealed class ContentGetBox : AnimatedBox
{
    public const string HeaderFolder = "PopupHeader/";

    public readonly record struct ViewData(Sprite? sprite, string top, string bottom);

    public Text? textTop;
    public Text? textBottom;
    public Image? contentIcon;
    public RawImage? headerImage;
    public List<Texture2D> headers = [];

    private readonly Queue<ViewData> _views = new();

    /// <summary>Where the authored header pictures lie under content/, one "NAME.png" each.</summary>
    public const string HeaderContentFolder = "pictures/popup_header/";

    private static readonly EngineSlot<Func<string, Texture2D?>> LoadHeaderSlot = new(LoadAuthoredHeader);

    /// <summary>
    /// A header named by the server, from the authored pictures; a name that is not a plain file name (a path, a dot
    /// segment) is refused rather than looked up, and a missing picture leaves the box without a header, logged.
    /// </summary>
    public static Texture2D? LoadAuthoredHeader(string name)
    {
        if (!IsHeaderName(name))
        {
            Log.Warning($"Header picture name '{name}' refused: not a plain name");
            return null;
        }
        if (!Engine.HasCurrent || !Engine.Current.Content.Exists(HeaderContentFolder + name + ".png"))
        {
            Log.Warning($"No header picture '{HeaderFolder}{name}'");
            return null;
        }
        return Engine.Current.Content.Load<Texture2D>(HeaderContentFolder + name + ".png");
    }

    public static bool IsHeaderName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Where a header named by the reply comes from when <see cref="headers"/> has none of that name.</summary>
    public static Func<string, Texture2D?> LoadHeader { get => LoadHeaderSlot.Value; set => LoadHeaderSlot.Value = value; }

    /// <summary>How many pages wait behind the one shown.</summary>
    public int Queued => _views.Count;

    /// <summary>How often a page was filled (each one plays the level-up sound).</summary>
    public int PagesShown { get; private set; }

    /// <summary>The page on screen (its header the name it was opened with), null before the first opening.</summary>
    public ContentGet.Banner? Shown { get; private set; }

    private string? _headerName;

    public void Show(Sprite? icon, string? header, string top, string bottom, Action? onClose)
    {
        Texture2D? picture = null;
        if (!string.IsNullOrEmpty(header)) picture = headers.FirstOrDefault(h => h.Name == header) ?? LoadHeader(header);
        Show(icon, picture, header, top, bottom, onClose);
    }

    public void Show(Sprite? icon, Texture2D? header, string top, string bottom, Action? onClose) =>
        Show(icon, header, header?.Name, top, bottom, onClose);

    // The header's name is the one the page was opened with, whether or not its picture was found.
    private void Show(Sprite? icon, Texture2D? header, string? headerName, string top, string bottom, Action? onClose)
    {
        _headerName = headerName;
        Open(onClose);
        if (headerImage is not null)
        {
            headerImage.GameObject.SetActive(header is not null);
            if (header is not null)
            {
                headerImage.Texture = header;
                headerImage.SetNativeSize();
            }
        }
        Fill(new ViewData(icon, top, bottom));
    }

    public void Enqueue(Sprite? icon, string top, string bottom) => _views.Enqueue(new ViewData(icon, top, bottom));

    protected override void Closed()
    {
        if (_views.Count > 0)
        {
            Fill(_views.Dequeue());
            Reopen();
            return;
        }
        _views.Clear();
        headers.Clear();
        Finish();
    }

    private void Fill(ViewData page)
    {
        if (contentIcon is not null)
        {
            contentIcon.Sprite = page.sprite;
            contentIcon.Enabled = page.sprite is not null;
        }
        if (textTop is not null) textTop.Value = page.top;
        if (textBottom is not null) textBottom.Value = page.bottom;
        Shown = new ContentGet.Banner(page.sprite, _headerName, page.top, page.bottom);
        PagesShown++;
        SoundController.PlaySE(Sound.SE.LevelUp);
    }
}
