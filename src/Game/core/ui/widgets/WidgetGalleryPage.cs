using Platform;
using Platform.UI;

namespace Vorel.UI;

/// <summary>
/// Fills the widget gallery page: icons from the atlas, toggle groups, a counter, a ticker and a popup, so the kit
/// can be seen and tapped in a window.
/// </summary>
public class WidgetGalleryPage : Behaviour
{
    private int _frames;

    public Image?[] ElementIcons { get; set; } = [];
    public Image? RarityIcon { get; set; }
    public ToggleGroup? Single { get; set; }
    public MultiToggleGroup? Multi { get; set; }
    public TextCounter? Counter { get; set; }
    public TickerText? Ticker { get; set; }
    public string TickerValue { get; set; } = string.Empty;
    public PopupMessage? Popup { get; set; }
    public Text? Status { get; set; }
    public LimitVisibleCharacters? Typewriter { get; set; }

    protected override void Start()
    {
        for (var i = 0; i < ElementIcons.Length; i++)
            if (ElementIcons[i] is { } image) image.Sprite = IconAtlas.ElementIcon(i + 1);
        if (RarityIcon is not null) RarityIcon.Sprite = IconAtlas.RarityIcon("SR");
        foreach (var group in new ToggleGroup?[] { Single, Multi })
        {
            if (group is null) continue;
            group.NormalSprtie = IconAtlas.Find("icon_fit_weapontype_veryweak");
            group.SelectSprite = IconAtlas.Find("icon_fit_weapontype_verygood");
            group.SelectReset(true);
        }
        Multi?.ChangeFromFlag(0b0100, false, true);
        Counter?.Setup(0, 12345, 1f);
        Ticker?.SetText(TickerValue);
        Popup?.SetActive(false);
    }

    protected override void Update()
    {
        // Types the message out a letter every few frames.
        if (Typewriter is not null && ++_frames % 3 == 0) Typewriter.VisibleCharacterCount++;
    }

    public void OpenPopup() => Popup?.Show("確認", "ルビーを1個使いますか？", yes => { if (Status is not null) Status.Value = yes ? "はい" : "いいえ"; });

    public void SelectSingle(int index) => Single?.Change(index);

    public void SelectMulti(int index) => Multi?.Change(index);
}
