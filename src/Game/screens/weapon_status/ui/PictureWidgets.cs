using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>The picture area: the carousel of her pictures; a sideways drag over it pages to the opener's next girl.</summary>
public sealed class Picture : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far a drag must travel sideways (screen units) before it pages.</summary>
    public const float PageDistance = 120f;

    [SerializeField, Required] private PictureScroll _pictureScroll = null!;
    [SerializeField, Required] private PicturePinch _picturePinch = null!;
    [SerializeField, Required] private GameObject _paging = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _previousGirl = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _nextGirl = null!;

    private bool _dragEnabled;

    public PictureScroll Scroll => _pictureScroll;
    public PicturePinch Pinch => _picturePinch;

    protected override void Awake()
    {
        _previousGirl.OnClick.AddListener(() => Page(-1));
        _nextGirl.OnClick.AddListener(() => Page(+1));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void DragEnable(bool value)
    {
        _dragEnabled = value;
        _paging.SetActive(value && StatusManager.Instance is { HasChange: true });
    }

    /// <summary>Asks the graph to page: the drag left (or the next button) is the next girl.</summary>
    public static int PageStep(float dragX) => dragX <= -PageDistance ? +1 : dragX >= PageDistance ? -1 : 0;

    public void Page(int step)
    {
        if (!_dragEnabled || step == 0 || StatusManager.Instance is not { HasChange: true } m) return;
        m.Parts.State.ChangeWeapon = step;
    }

    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) => Page(PageStep(eventData.Position.X - eventData.PressPosition.X));
}

/// <summary>Her pictures side by side, one in front; the arrows step through them and report the index to the graph.</summary>
public sealed class PictureScroll : Behaviour
{
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private PictureParts _template = null!;
    [SerializeField, Required] private RectTransform _content = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _left = null!;
    [SerializeField, Required] private Global.UI.ButtonEvent _right = null!;
    [SerializeField] private float _itemWidth = 640;

    private readonly List<PictureParts> _items = [];
    private Tween? _slide;

    public int Index { get; private set; }
    public IReadOnlyList<PictureParts> Items => _items;

    protected override void Awake()
    {
        _template.GameObject.SetActive(false);
        _left.OnClick.AddListener(() => Move(-1));
        _right.OnClick.AddListener(() => Move(+1));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
    public void HideScroll(bool value) => _canvasGroup.Alpha = value ? 0 : 1;

    public PictureParts? CurrentPictureParts => Index >= 0 && Index < _items.Count ? _items[Index] : null;

    /// <summary>Every picture of the list gets an item; the carousel starts on the first.</summary>
    public void Setup()
    {
        if (StatusManager.Data is not { } data) return;
        var pictures = data.CreateWeaponPictures();
        while (_items.Count < pictures.Count)
        {
            var item = Instantiate(_template, _content);
            item.GameObject.Name = "Picture" + _items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _items.Add(item);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var shown = i < pictures.Count;
            _items[i].GameObject.SetActive(shown);
            if (!shown) continue;
            if (_items[i].GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(i * _itemWidth, 0);
            _items[i].Setup(pictures[i]);
        }
        Show(0, 0);
    }

    public void Move(int step)
    {
        var count = _items.Count(i => i.GameObject.ActiveSelf);
        if (count == 0) return;
        Show(((Index + step) % count + count) % count, 0.3f);
    }

    /// <summary>Puts the carousel on a picture, sliding there.</summary>
    public void MoveTo(int index) => Show(index, 0.3f);

    private void Show(int index, float time)
    {
        Index = index;
        _slide?.Kill(complete: false);
        var target = new Vector2(-index * _itemWidth, 0);
        if (time <= 0) _content.AnchoredPosition = target;
        else _slide = Tweens.To(() => _content.AnchoredPosition, v => _content.AnchoredPosition = v, target, time).SetEase(Ease.OutCubic);
        if (StatusManager.State is { Owner: not null } state) state.ScrollIndex = index;
    }
}

/// <summary>One picture: black while locked; a card at scale 1 about its centre, a stand at 0.6 about her pivot.</summary>
public sealed class PictureParts : Behaviour
{
    public enum Type
    {
        Stand = 0,
        Damage = 1,
        Card = 2,
    }

    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private GameObject _loading = null!;

    public float Scale { get; private set; } = 1;
    public WeaponPicture Picture { get; private set; }
    public RawImage Image => _weaponImage;

    public static float ScaleOf(Type type) => type == Type.Card ? 1.0f : 0.6f;

    public void Setup(WeaponPicture picture)
    {
        Picture = picture;
        Scale = ScaleOf(picture.type);
        _weaponImage.Color = picture.show ? Color.White : Color.Black;
        _weaponImage.Enabled = false;
        SetImage();
        if (!_weaponImage.Enabled) StatusManager.Asset?.LoadWeaponPicture(picture);
    }

    public void SetImage()
    {
        if (StatusManager.Asset?.GetWeaponPicture(Picture) is not { } texture)
        {
            _loading.SetActive(true);
            _weaponImage.Enabled = false;
            return;
        }
        _loading.SetActive(false);
        _weaponImage.Texture = texture;
        _weaponImage.Enabled = true;
        if (_weaponImage.GameObject.RectTransform is { } rt)
        {
            rt.SizeDelta = new Vector2(texture.Width, texture.Height) * Scale;
            rt.Pivot = Pivot(Picture);
        }
    }

    /// <summary>A card sits on its centre; a stand on her form's pivot, or her costume's while she wears one.</summary>
    public static Vector2 Pivot(WeaponPicture p)
    {
        if (p.type == Type.Card) return new Vector2(0.5f, 0.5f);
        var pivot = p.costumeId >= 1 ? MasterData.GetCostume(p.costumeId)?.StandPivot : MasterData.GetWeapon(p.weaponId)?.StandPivot;
        // A master row without a pivot (0, 0) would hang her off the corner.
        return pivot is { } v && v != Vector2.Zero ? v : new Vector2(0.5f, 0.5f);
    }

    protected override void Update()
    {
        if (!_weaponImage.Enabled) SetImage();
    }
}
