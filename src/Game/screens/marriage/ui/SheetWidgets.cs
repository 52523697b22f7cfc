/*
 * Draws the parts of the marriage sheet: condition rows, ring and flower slots, the effect text
 * and the leaflet button. Each widget is passive: its Setup method receives finished values and
 * pushes them into its serialized UI parts, and the read-only properties mostly read the state
 * back from those parts. SetupParts supplies the fixed artwork separately from the changing
 * content. Only the slot reports back, through an event whose flag tells an allowed tap from a
 * forbidden one, while the leaflet button acts directly on the scene's leaflet and the stored read
 * marks.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace MarriageRegistration.UI;

/// <summary>Shared drawing of the sheet's pictures: a missing picture hides its image rather than drawing a plain plate.</summary>
internal static class Pictures
{
    public static void Put(RawImage image, Texture? texture, bool nativeSize = false)
    {
        // The texture is assigned even when null, so an image reused for another item never keeps
        // its earlier picture.
        image.Texture = texture;
        image.Enabled = texture is not null;
        if (texture is not null && nativeSize) image.SetNativeSize();
    }
}

/// <summary>One condition: its box, the tick once met, and the label in the ticked or the unticked colour.</summary>
public sealed class CheckBoxAndLabel : Behaviour
{
    [SerializeField, Required] private RawImage _checkbox = null!;
    [SerializeField, Required] private RawImage _mark = null!;
    [SerializeField, Required] private Text _label = null!;
    [SerializeField] private Color _defaultTextColor = Color.Black;
    [SerializeField] private bool _useUnCheckingTextColor = true;
    [SerializeField] private Color _unCheckingTextColor = new(0.5f, 0.5f, 0.5f, 1f);

    public string Label => _label.Value;
    /// <summary>
    /// Read from the tick's active flag, which is separate from the Enabled flag set by
    /// Pictures.Put, so a row can count as checked even when its tick has no texture.
    /// </summary>
    public bool Checked => _mark.GameObject.ActiveSelf;
    public Color LabelColor => _label.Color;

    public void SetupParts(Texture? box, Texture? mark)
    {
        Pictures.Put(_checkbox, box);
        Pictures.Put(_mark, mark);
    }

    public void Setup(string labelText, bool check)
    {
        _label.Value = labelText;
        SetCheckMark(check);
    }

    public void SetCheckMark(bool mark)
    {
        _mark.GameObject.SetActive(mark);
        // With the flag off the label keeps whatever colour it already has, in both states.
        if (_useUnCheckingTextColor) _label.Color = mark ? _defaultTextColor : _unCheckingTextColor;
    }
}

/// <summary>
/// A ring or flower slot: its frame, the item's picture, the not-owned band with its label and a bouncing hint
/// balloon. A tap on an allowed slot calls <see cref="ClickEvent"/> with false, on a forbidden one with true.
/// </summary>
public sealed class MaterialItem : Behaviour
{
    public const float BalloonSeconds = 1f;
    public static readonly Vector2 BalloonLift = new(0, 5);

    [SerializeField, Required] private Global.UI.ButtonEvent _buttonEvent = null!;
    [SerializeField, Required] private RawImage _frameImage = null!;
    [SerializeField, Required] private RawImage _itemImage = null!;
    [SerializeField, Required] private GameObject _noHaveFrame = null!;
    [SerializeField, Required] private RawImage _noHaveLavelRoot = null!;
    [SerializeField, Required] private Text _labelNoHave = null!;
    [SerializeField, Required] private RectTransform _balloon = null!;
    [SerializeField, Required] private Text _labelBalloon = null!;
    [SerializeField] private float _spriteRate = 1f;
    [SerializeField] private Vector2 _defaultPos = Vector2.Zero;

    private Sequence? _balloonAnim;
    private bool _clickBlock;

    public VisualType Visual { get; private set; }
    public event Action<bool>? ClickEvent;

    public bool BalloonShown => _balloon.GameObject.ActiveSelf;
    public bool NoHaveShown => _noHaveFrame.ActiveSelf;
    public string NoHaveLabel => _labelNoHave.Value;
    public bool Forbidden => _buttonEvent.Taboo;
    public bool Blocked => _clickBlock;
    public Texture? Picture => _itemImage.Texture;

    /// <summary>
    /// Setup leaves subscribers in place, so a caller that subscribes again on each refresh needs
    /// this first, or one tap would be handled several times.
    /// </summary>
    public void ClearClickEvent() => ClickEvent = null;

    public void SetupParts(Texture? frame)
    {
        Pictures.Put(_frameImage, frame);
        // The not-owned band reuses the frame's texture, and is left alone if its object carries
        // no RawImage.
        if (_noHaveFrame.GetComponent<RawImage>() is { } band) Pictures.Put(band, frame);
    }

    public void Setup(Texture? picture, Texture? emptyPicture, Texture? blackLine, VisualType visual, bool clickBlock,
        bool activeBallon, string ballonLabel, string specialEmptyLabel)
    {
        Visual = visual;
        Pictures.Put(_itemImage, visual == VisualType.Empty ? emptyPicture : picture, true);
        // Scales from the texture's own size, replacing the native size just set: a 200x100
        // picture at rate 0.5 becomes 100x50.
        if (_itemImage.Texture is { } t) _itemImage.RectTransform!.SizeDelta = new Vector2(t.Width, t.Height) * _spriteRate;
        _labelNoHave.Value = specialEmptyLabel;
        Pictures.Put(_noHaveLavelRoot, blackLine);
        _balloon.GameObject.SetActive(activeBallon);
        _labelBalloon.Value = ballonLabel;
        _noHaveFrame.SetActive(visual is VisualType.NoSelected or VisualType.SpecialEmpty);
        // The empty slot is greyed; the others show the item as it is.
        _frameImage.Color = visual == VisualType.Empty ? new Color(0.55f, 0.55f, 0.55f, 1f) : Color.White;
        // Forbidden and blocked are independent: a forbidden slot still reports its tap, with
        // true, while a blocked one reports nothing.
        _buttonEvent.Taboo = visual is VisualType.Empty or VisualType.SpecialEmpty;
        _clickBlock = clickBlock;
        _buttonEvent.Interactable = !clickBlock;
        // The bounce loops without end, so the previous one must be killed before a repeated Setup
        // starts another on the same balloon.
        _balloonAnim?.Kill();
        // Back to the rest position first, since the killed bounce may have stopped partway and
        // the new one starts from where the balloon is.
        _balloon.AnchoredPosition = _defaultPos;
        // Yoyo plays each second pass backwards: one second up by 5 units, one second down.
        _balloonAnim = Tweens.Sequence().Append(_balloon.DOAnchorPos(_defaultPos + BalloonLift, BalloonSeconds)).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnTap()
    {
        if (!_clickBlock) ClickEvent?.Invoke(false);
    }

    public void OnTaboo()
    {
        if (!_clickBlock) ClickEvent?.Invoke(true);
    }

    protected override void OnDestroy()
    {
        // An endless tween would otherwise go on driving the balloon of a destroyed slot.
        _balloonAnim?.Kill();
        base.OnDestroy();
    }
}

/// <summary>The effect text with its heading.</summary>
public sealed class MemoryItem : Behaviour
{
    [SerializeField] private string _titleFormatKey = "";
    [SerializeField, Required] private Text _labelTitle = null!;
    [SerializeField, Required] private Text _labelEffectText = null!;

    public string EffectText => _labelEffectText.Value;

    public void Setup(string text)
    {
        // An empty key leaves the heading's existing text untouched.
        if (_titleFormatKey.Length > 0) _labelTitle.Value = Message.LabelText(_titleFormatKey);
        _labelEffectText.Value = text;
    }
}

/// <summary>The leaflet button beside the sheet; the leaflet opens by itself once, until it has been read.</summary>
public sealed class NoStretch : Behaviour
{
    public const float FadeSeconds = 0.5f;

    [SerializeField, Required] private CanvasGroup _group = null!;
    [SerializeField, Required] private Text _labelLeafletText = null!;

    public void SetActive(bool v) => GameObject.SetActive(v);

    public void Setup() => _labelLeafletText.Value = Message.LabelText("marriage_registration_leaflet_btn_text");

    public void Show()
    {
        _group.Alpha = 0;
        SetActive(true);
        _group.DOFade(1, FadeSeconds);
    }

    /// <summary>
    /// Only fades: the object stays active until SetActive(false) is called.
    /// </summary>
    public void Hide() => _group.DOFade(0, FadeSeconds);

    public void OnLeafletOpen() => ExecuteOpenLeaflet(false);

    /// <summary>
    /// With readCheck true, a leaflet already marked as read is not opened again; with false it
    /// opens regardless. Nothing happens while the asset data is missing.
    /// </summary>
    public static void ExecuteOpenLeaflet(bool readCheck)
    {
        if (Manager.Asset?.Data is not { } data) return;
        if (readCheck && LeafletData.Subscribed(data.leafletID)) return;
        // Held in a local so that the callback marks the same leaflet that was shown.
        var id = data.leafletID;
        SceneFront.Instance?.Leaflet.Show(id, data.leafletTitle, 0, false, () => LeafletData.Subscribe(id, true));
    }
}
