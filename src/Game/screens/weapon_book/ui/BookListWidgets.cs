/*
 * Draws the book's list from the rows held in WeaponBookData. UICanvas.Setup has WeaponList
 * rebuild those rows and refresh its scroll rect, which gets the row count, a template number and
 * a filled object per index through the list's methods. Each row object is filled through
 * IWeaponScrollItem, and a row of cells passes its entries on to WeaponUnitItem. Row objects are
 * reused, so a Setup has to overwrite or hide whatever the previous row left behind. Icons can
 * arrive later than Setup, so each cell polls for its own in Update.
 */
using System.Globalization;
using System.Numerics;
using CollectionEngine;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using Vorel.UI;
using Material = Platform.Rendering.Material;

namespace WeaponBook.UI;

/// <summary>The book's main canvas: the background and the list; its sort button opens the filter menu.</summary>
public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private WeaponList _weaponList = null!;
    [SerializeField, Required] private RawImage _background = null!;
    [SerializeField, Required] private Button _sortButton = null!;

    public WeaponList List => _weaponList;

    protected override void Awake() => _sortButton.OnClick.AddListener(OnSortButton);

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        _weaponList.SetActive(value);
    }

    public void Setup()
    {
        _weaponList.Setup();
        // Until the asset holds a background, the image is left as it was.
        if (WeaponBookManager.Asset?.Background is { } background)
        {
            _background.Texture = background;
            _background.Enabled = true;
        }
    }

    /// <summary>
    /// Refills the rows from the existing data without rebuilding it; a changed narrowing setting
    /// only shows after Setup.
    /// </summary>
    public void Refresh() => _weaponList.RefreshList();

    public void OnSortButton() => WeaponBookManager.Front?.Sort();
}

/// <summary>One row widget of the list, set up from its row.</summary>
public interface IWeaponScrollItem
{
    void Setup(UnitData row);
}

/// <summary>
/// The recycling list of the book's rows: rank bars, kana separators and rows of cells, one template each. Rows are
/// named <c>Row{index}</c>, so a walk finds a cell by its place.
/// </summary>
public sealed class WeaponList : Behaviour, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField] private GameObject[] _scrollItems = [];

    public ListScrollRect ScrollRect => _scrollRect;

    /// <summary>
    /// Sorted by row index, so the result runs in list order whatever order the scroll rect keeps
    /// its objects in.
    /// </summary>
    public IReadOnlyList<GameObject> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    /// <summary>
    /// Falls back to an empty list when there is no manager or data, so the count becomes 0 instead
    /// of throwing.
    /// </summary>
    private static IReadOnlyList<UnitData> Slice => WeaponBookManager.Data?.SliceWeapons ?? [];

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (!value) return;
        // The templates are only sources for clones and must not show themselves; GetListItem
        // activates each row it hands out.
        foreach (var template in _scrollItems) template.SetActive(false);
    }

    public void Setup()
    {
        // The rows must be rebuilt before RefreshContent, because the count and types are read
        // from them.
        WeaponBookManager.Data?.CreateSortWeaponBaseSet();
        _scrollRect.StopMovement();
        _scrollRect.RefreshContent();
        if (_scrollRect.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        // 1 is the top of the scroll range, so a rebuilt list starts at its first row.
        _scrollRect.VerticalNormalizedPosition = 1;
    }

    public void RefreshList() => _scrollRect.MarkRefreshContent();

    public int GetItemCount() => Slice.Count;

    /// <summary>
    /// The number of the row's kind doubles as the index into _scrollItems, so the templates must
    /// stand in the order of UnitData.Kind. An index past the end counts as a row of cells.
    /// </summary>
    public int GetItemType(int index) => index < Slice.Count ? (int)Slice[index].ViewKind : (int)UnitData.Kind.Cells;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects negative and too
        // large types alike; obj then goes back unchanged, even when null.
        if ((uint)itemType >= (uint)_scrollItems.Length) return obj;
        // Only a null obj is cloned; a reused one keeps the template it was made from, so it must
        // already match itemType.
        obj ??= _scrollRect.InstantiateContent(_scrollItems[itemType]);
        obj.SetActive(true);
        // Set on reuse too, since the object still carries its former index.
        obj.Name = string.Create(CultureInfo.InvariantCulture, $"Row{index}");
        if (index < Slice.Count) obj.GetComponent<IWeaponScrollItem>()?.Setup(Slice[index]);
        return obj;
    }
}

/// <summary>The header of a rarity: its rarity picture.</summary>
public sealed class RankBar : Behaviour, IWeaponScrollItem
{
    [SerializeField, Required] private Image _rankIcon = null!;
    // Atlas names by rarity, index = rarity - 1.
    [SerializeField] private string[] _icons = [];

    public void Setup(UnitData row)
    {
        // Rarity 1 reads _icons[0]; rarity 0 gives -1, fails the range check below and hides the
        // picture.
        var index = row.Rarity - 1;
        var sprite = (uint)index < (uint)_icons.Length ? IconAtlas.Find(_icons[index]) : null;
        _rankIcon.Sprite = sprite;
        _rankIcon.Enabled = sprite is not null;
        if (sprite is not null) _rankIcon.SetNativeSize();
    }
}

/// <summary>The separator of a kana row.</summary>
public sealed class SeparateBar : Behaviour, IWeaponScrollItem
{
    [SerializeField, Required, DistanceField] private Text _kanaText = null!;

    public string Label => _kanaText.Value;

    public void Setup(UnitData row)
    {
        _kanaText.Enabled = row.Name is not null;
        _kanaText.Value = row.Name ?? "";
    }
}

/// <summary>A row of up to five cells; the cells past the row's entries are hidden.</summary>
public sealed class WeaponUnit : Behaviour, IWeaponScrollItem
{
    [SerializeField] private WeaponUnitItem[] _items = [];
    [SerializeField, Required] private UIScrollRect _scrollRect = null!;

    public IReadOnlyList<WeaponUnitItem> Items => _items;

    public void Setup(UnitData row)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            // With three entries, cells 0 to 2 are filled and the rest switched off, which also
            // clears cells left from a fuller row.
            if (i < row.Weapons.Count && row.Weapons[i] is { } entry)
            {
                _items[i].GameObject.SetActive(true);
                _items[i].Setup(entry, UserData.FindWeaponRoomById(entry.BaseId));
                _items[i].SetUIDragRect(_scrollRect);
            }
            else
            {
                _items[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>
/// One character's cell: her icon, rarity, type and element, her room's likes, and for an owned girl her class,
/// affection and wedding frame; a tap opens her page in the book detail.
/// </summary>
public sealed class WeaponUnitItem : Behaviour
{
    public const int LikeCap = 255;
    public const string MarriageFrameTexture = "_FrameTex";

    [SerializeField, Required] private RawImage _weaponImage = null!;
    [SerializeField, Required] private Image _pvpClassImage = null!;
    [SerializeField, Required] private Image _rarity = null!;
    [SerializeField, Required] private Image _typeIcon = null!;
    [SerializeField, Required] private Image _elementIcon = null!;
    [SerializeField, Required] private AffectionIcon _affectionIcon = null!;
    [SerializeField, Required] private GameObject _notPossesion = null!;
    [SerializeField, Required] private GameObject _modifySecond = null!;
    [SerializeField, Required] private Text _likeCountText = null!;
    [SerializeField, Required] private GameObject _plusIcon = null!;
    [SerializeField, Required] private GameObject _loading = null!;
    [SerializeField, Required] private UIDragRect _uiDragRect = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private Material? _normalFrame = null;
    [SerializeField] private Material? _marriageFrame = null;

    /// <summary>
    /// The icon last requested; SetFaceImage keeps trying it until it can be shown.
    /// </summary>
    private RVorelTexture? _weaponTexture;

    /// <summary>
    /// The owned weapon's id, else the first form's; 0 when there is no first form, and a tap then
    /// opens nothing.
    /// </summary>
    public int WeaponId { get; private set; }
    public string LikeText => _likeCountText.Value;
    public bool Plus => _plusIcon.ActiveSelf;
    public bool Owned => !_notPossesion.ActiveSelf;
    public bool SecondMark => _modifySecond.ActiveSelf;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void SetUIDragRect(UIScrollRect scrollRect) => _uiDragRect.UiScrollRect = scrollRect;

    /// <summary>
    /// Both branches set the same group of widgets, so a reused cell carries nothing over from an
    /// owned to an unowned character or back. A null room counts as 0 likes.
    /// </summary>
    public void Setup(WeaponBaseSet entry, WeaponRoom? room)
    {
        Weapon? weapon;
        int pictureId;
        if (WeaponBookData.GetUserWeapon(entry.BaseId) is { } user)
        {
            weapon = user.TryGetWeapon();
            // The picture has its own id, separate from the weapon_id that a tap opens.
            pictureId = user.weapon_texture_id;
            WeaponId = user.weapon_id;
            _notPossesion.SetActive(false);
            Show(_pvpClassImage, IconAtlas.RankIcon(user.pvp_class_id));
            _weaponImage.Material = user.married ? MarriageMaterial() : _normalFrame;
            _affectionIcon.GameObject.SetActive(true);
            _affectionIcon.Setup(user);
        }
        else
        {
            weapon = entry[0];
            pictureId = weapon?.id ?? 0;
            WeaponId = pictureId;
            _pvpClassImage.GameObject.SetActive(false);
            _notPossesion.SetActive(true);
            _weaponImage.Material = _normalFrame;
            _affectionIcon.GameObject.SetActive(false);
        }
        SetLikeCount(room?.like_count ?? 0);
        _loading.SetActive(true);
        // Hidden until the new icon is ready, otherwise a reused cell would show the previous
        // character's face.
        _weaponImage.Enabled = false;
        _weaponImage.GameObject.SetActive(false);
        _weaponTexture = WeaponBookManager.Asset?.LoadGirlIcon(pictureId);
        // Tried at once, so an icon that is already available appears without waiting for Update.
        SetFaceImage();
        Show(_rarity, weapon is null ? null : IconAtlas.RarityIcon(weapon.rarity_code ?? ""));
        Show(_typeIcon, weapon is null ? null : IconAtlas.WeaponTypeIcon(weapon.weapon_type_id));
        Show(_elementIcon, weapon is null ? null : IconAtlas.ElementSmallIcon(weapon.element_id));
        _modifySecond.SetActive(weapon is not null && WeaponBookManager.Data?.BecomeModifySecondList.Contains(weapon.base_id) == true);
    }

    // The wedding frame reads the book's frame picture once it is loaded; without it the material keeps its own.
    private Material? MarriageMaterial()
    {
        if (_marriageFrame is null) return _normalFrame;
        // Only an empty slot is filled; while it stays empty, each Setup of a married girl's cell
        // looks for the picture again.
        if (_marriageFrame.GetTexture(MarriageFrameTexture) is null && WeaponBookManager.Asset?.MarriageFrame is { } frame)
            _marriageFrame.SetTexture(MarriageFrameTexture, frame);
        return _marriageFrame;
    }

    /// <summary>
    /// A null sprite switches the whole object off, so no earlier icon remains.
    /// </summary>
    private static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        if (sprite is not null) image.SetNativeSize();
    }

    public void SetLikeCount(int like)
    {
        _likeCountText.Value = LikeLabel(like);
        _plusIcon.SetActive(like > LikeCap);
    }

    /// <summary>
    /// Caps only the top: 255 and 256 both read "255", and SetLikeCount adds the plus for 256
    /// alone.
    /// </summary>
    public static string LikeLabel(int like) => Math.Min(like, LikeCap).ToString(CultureInfo.InvariantCulture);

    private void SetFaceImage()
    {
        // False means the icon cannot be shown yet, so the loading mark stays for another try next
        // frame.
        if (!_weaponImage.EnableTexture(_weaponTexture)) return;
        _weaponImage.GameObject.SetActive(true);
        _loading.SetActive(false);
    }

    protected override void Update() => SetFaceImage();

    public void OnClick()
    {
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        if (WeaponId > 0) WeaponBookDetail.WeaponBookDetailManager.ShowWeapon(WeaponId, CloseAction);
    }

    /// <summary>
    /// Goes through the manager rather than the tapped cell, which may hold another character by
    /// then; does nothing once the canvas is gone.
    /// </summary>
    private static void CloseAction() => WeaponBookManager.UI?.Refresh();
}
