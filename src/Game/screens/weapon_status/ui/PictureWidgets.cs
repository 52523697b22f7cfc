using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace WeaponStatus.UI;

/// <summary>The picture area: the carousel of her pictures and, when the opener pages, the buttons to her neighbours.</summary>
public sealed class Picture : Behaviour
{
    [SerializeField, Required] private Platform.Animation.Animator _paginate = null!;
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

    /// <summary>The carousel takes swipes (and the paging buttons show) only while the status view waits for the player.</summary>
    public void DragEnable(bool value)
    {
        _dragEnabled = value;
        _pictureScroll.EnableScroll(value);
        if (_paginate.IsActiveAndEnabled) _paginate.SetBool("IsShow", value);
        _paging.SetActive(value && StatusManager.Instance is { HasChange: true });
    }

    /// <summary>Asks the graph to page: +1 the next girl, -1 the previous.</summary>
    public void Page(int step)
    {
        if (!_dragEnabled || step == 0 || StatusManager.Instance is not { HasChange: true } m) return;
        m.Parts.State.ChangeWeapon = step;
    }
}

/// <summary>
/// Her pictures on a snapping carousel: a swipe moves to the next or previous picture and the strip comes to rest with one
/// in place, whose index the graph keeps.
/// </summary>
public sealed class PictureScroll : Behaviour
{
    [SerializeField, Required] private CanvasGroup _canvasGroup = null!;
    [SerializeField, Required] private Platform.Widgets.BoxCollider _touchArea = null!;
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _points = null!;

    public InfiniteScroll Infinite => _infiniteScroll;
    public FixedScrollRect Fixed => _fixedScrollRect;
    public FixedScrollPoint Points => _points;

    /// <summary>The picture in place.</summary>
    public int Index => _fixedScrollRect.ScrollItemIndex();

    public IEnumerable<PictureParts> Items => _infiniteScroll.Items.Select(i => i.GameObject.GetComponent<PictureParts>()).OfType<PictureParts>();

    protected override void Awake()
    {
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdatePictureParts(u.Index, u.Item));
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnScrollChange(e.ItemIndex, e.ListIndex));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
    public void HideScroll(bool value) => _canvasGroup.Alpha = value ? 0 : 1;
    public void EnableScroll(bool value) => _touchArea.Enabled = value;

    public PictureParts? CurrentPictureParts => _infiniteScroll.FindObject(_fixedScrollRect.ScrollListIndex())?.GetComponent<PictureParts>();

    /// <summary>The carousel holds every picture of the list and starts on the first.</summary>
    public void Setup()
    {
        if (StatusManager.Data is not { } data) return;
        var pictures = data.CreateWeaponPictures();
        _infiniteScroll.Setup(pictures.Count);
        _points.Setup(pictures.Count);
        _fixedScrollRect.FixedScrollPosition = 0;
        if (StatusManager.State is { Owner: not null } state) state.ScrollIndex = 0;
    }

    public void OnUpdatePictureParts(int num, GameObject obj)
    {
        if (StatusManager.Data?.WeaponPictures is { } pictures && num >= 0 && num < pictures.Count && obj.GetComponent<PictureParts>() is { } parts)
            parts.Setup(pictures[num]);
    }

    public void OnScrollChange(int itemIndex, int listIndex)
    {
        if (StatusManager.State is { Owner: not null } state) state.ScrollIndex = itemIndex;
    }

    /// <summary>Puts a picture in place at once.</summary>
    public void MoveTo(int index) => _fixedScrollRect.FixedScrollPosition = -index;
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
