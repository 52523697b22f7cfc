using System.Globalization;
using System.Numerics;
using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;
using Vorel.UI;

namespace CollectionEngine.UI;

/// <summary>
/// What the three lists share: the recycling list view whose rows they fill, one template per view type, the empty
/// mark and the top margin the notice line needs. Rows are named <c>Row{index}</c>, so a walk finds a cell by its place.
/// </summary>
public abstract class CollectionListBase : Behaviour, IContentFiller
{
    [SerializeField, Required] private RectTransform _selfRect = null!;
    [SerializeField, Required] private ListScrollRect _scrollRect = null!;
    [SerializeField] private GameObject[] _scrollItems = [];
    [SerializeField, Required] private GameObject _emptyItem = null!;

    public ListScrollRect ScrollRect => _scrollRect;
    public bool EmptyShown => _emptyItem.ActiveSelf;
    public float Top => _selfRect.OffsetMax.Y;

    public IReadOnlyList<GameObject> Rows =>
        [.. _scrollRect.VisibleObjs.Where(v => v.obj is not null).OrderBy(v => v.index).Select(v => v.obj!)];

    protected abstract void Rebuild();

    protected abstract void SetupRow(GameObject row, int index);

    public abstract int GetItemCount();

    public virtual int GetItemType(int index) => 0;

    public void Setup()
    {
        Rebuild();
        _scrollRect.StopMovement();
        _scrollRect.RefreshContent();
        if (_scrollRect.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        _emptyItem.SetActive(GetItemCount() == 0);
    }

    public void Refresh() => _scrollRect.MarkRefreshContent();

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        foreach (var template in _scrollItems) template.SetActive(false);
    }

    public void TopMargin(float value) => _selfRect.OffsetMax = new Vector2(_selfRect.OffsetMax.X, value);

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        if ((uint)itemType >= (uint)_scrollItems.Length) return obj;
        obj ??= _scrollRect.InstantiateContent(_scrollItems[itemType]);
        obj.SetActive(true);
        obj.Name = string.Create(CultureInfo.InvariantCulture, $"Row{index}");
        if (index < GetItemCount()) SetupRow(obj, index);
        return obj;
    }
}

/// <summary>A picture at its own size, scaled down to stay inside the cell it was authored for.</summary>
internal static class CellPicture
{
    public static void Show(RawImage image, Texture texture, Vector2 box)
    {
        image.Texture = texture;
        image.GameObject.SetActive(true);
        image.SetNativeSize();
        var size = image.RectTransform.SizeDelta;
        var k = size.X > 0 && size.Y > 0 ? MathF.Min(1, MathF.Min(box.X / size.X, box.Y / size.Y)) : 1;
        image.Transform.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>One row widget of the armory, set up from its row.</summary>
public interface IWeaponScrollItem
{
    void Setup(UnitData row);
}

/// <summary>The armory: rank bars, kana labels and rows of up to five characters.</summary>
public sealed class WeaponList : CollectionListBase
{
    private static IReadOnlyList<UnitData> Slice => CollectionScene.Data?.SliceWeapons ?? [];

    protected override void Rebuild() => CollectionScene.Data?.CreateSortWeaponBaseSet(CollectionScene.State?.IsStorage == true);

    public override int GetItemCount() => Slice.Count;

    public override int GetItemType(int index) => index < Slice.Count ? (int)Slice[index].ViewKind : (int)UnitData.Kind.Cells;

    protected override void SetupRow(GameObject row, int index) => row.GetComponent<IWeaponScrollItem>()?.Setup(Slice[index]);
}

/// <summary>The header of a rarity: its rarity picture, hidden when there is none for it.</summary>
public sealed class RankBar : Behaviour, IWeaponScrollItem
{
    [SerializeField, Required] private Image _rankIcon = null!;
    // Atlas names by rarity, index = rarity - 1.
    [SerializeField] private string[] _icons = [];

    public bool IconShown => _rankIcon.GameObject.ActiveSelf;

    public void Setup(UnitData row)
    {
        var index = row.Rarity - 1;
        var sprite = (uint)index < (uint)_icons.Length ? IconAtlas.Find(_icons[index]) : null;
        _rankIcon.Sprite = sprite;
        _rankIcon.GameObject.SetActive(sprite is not null);
        if (sprite is not null) _rankIcon.SetNativeSize();
    }
}

/// <summary>The separator of a kana row.</summary>
public sealed class SeparateBar : Behaviour, IWeaponScrollItem
{
    [SerializeField, Required] private Text _kanaText = null!;

    public string Label => _kanaText.Value;

    public void Setup(UnitData row)
    {
        _kanaText.GameObject.SetActive(row.Name is not null);
        _kanaText.Value = row.Name ?? "";
    }
}

/// <summary>A row of up to five cells; the cells past the row's entries are hidden.</summary>
public sealed class WeaponUnit : Behaviour, IWeaponScrollItem
{
    [SerializeField] private WeaponUnitItem[] _items = [];

    public IReadOnlyList<WeaponUnitItem> Items => _items;

    public void Setup(UnitData row)
    {
        for (var i = 0; i < _items.Length; i++)
        {
            if (i < row.Weapons.Count && row.Weapons[i] is { } set)
            {
                _items[i].GameObject.SetActive(true);
                _items[i].Setup(set);
            }
            else
            {
                _items[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>
/// One character of the armory: her cell, and what a tap does: her status, or in the storage view her depot mark
/// (refused with the lock sound when she may not go in).
/// </summary>
public sealed class WeaponUnitItem : Behaviour
{
    [SerializeField, Required] private WeaponParts _parts = null!;
    [SerializeField, Required] private Button _button = null!;
    [SerializeField] private UIDragRect? _drag = null;

    private WeaponBaseSet? _baseSet;
    private bool _faceLoad;

    public WeaponParts Parts => _parts;
    public WeaponBaseSet? BaseSet => _baseSet;
    public int BaseId => _baseSet?.BaseId ?? 0;

    protected override void Awake() => _button.OnClick.AddListener(OnClick);

    public void SetScroll(UIScrollRect scroll)
    {
        if (_drag is not null) _drag.UiScrollRect = scroll;
    }

    public void Setup(WeaponBaseSet set)
    {
        _baseSet = set;
        var data = CollectionScene.Data;
        if (data?.GetUserWeapon(set.BaseId) is { } userWeapon)
        {
            _parts.SetFrameImageFunc(() => CollectionScene.Asset?.MarriageFrame());
            _parts.Setup(set, userWeapon, CollectionScene.State?.IsStorage == true, data.InStorage(set.BaseId));
        }
        else
        {
            _parts.Setup(set, null, false, false);
        }
        _faceLoad = false;
        _parts.SetFaceImageFunc(GetGaceImage);
    }

    /// <summary>Her icon from the screen's cache; the first miss after a set-up asks for it.</summary>
    public Texture? GetGaceImage(int textureId)
    {
        var texture = CollectionScene.Asset?.GetWeaponImage(textureId);
        if (texture is null && !_faceLoad)
        {
            _faceLoad = true;
            CollectionScene.Asset?.LoadWeaponImages(textureId);
        }
        return texture;
    }

    public void OnClick()
    {
        if (CollectionScene.State?.IsStorage == true) SwitchStorage();
        else OpenStatus();
    }

    public void SwitchStorage()
    {
        if (_baseSet is not null && CollectionScene.Data is { } data && data.GetUserWeapon(_baseSet.BaseId) is not null && !_parts.StorageLock)
        {
            _parts.SetStorageMask(data.SwitchStorage(_baseSet.BaseId));
            SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        }
        else
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
        }
    }

    public void OpenStatus()
    {
        if (_baseSet is null) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        if (CollectionScene.Data?.GetUserWeapon(_baseSet.BaseId) is not { } userWeapon)
        {
            if (_baseSet[0] is { } first) WeaponStatus.StatusManager.ShowWeapon(first.id, () => CollectionScene.UI?.WeaponList.Refresh());
            return;
        }
        var id = userWeapon.id;
        var baseId = _baseSet.BaseId;
        WeaponStatus.StatusManager.ShowUserWeapon(id, ChangeWeaponStatus, () =>
        {
            // Changes made in her status (a new favourite mark) show at once.
            if (UserData.FindUserWeaponById(id) is { } found) CollectionScene.Data?.ReplaceUserWeapon(baseId, found);
            CollectionScene.UI?.WeaponList.Refresh();
        }, null);
    }

    /// <summary>The girl a flick shows: forward wraps from the last to the first; backward from the first finds none.</summary>
    public static UserWeapon? ChangeWeaponStatus(int step, UserWeapon current) =>
        CollectionScene.Data is { } data ? Next(data, data.UserWeaponBaseIds, step, current) : null;

    public static UserWeapon? Next(CollectionData data, IReadOnlyList<int> baseIds, int step, UserWeapon current)
    {
        if (baseIds.Count == 0) return null;
        var i = -1;
        for (var k = 0; k < baseIds.Count; k++)
        {
            if (baseIds[k] == current.weapon_base_id) { i = k; break; }
        }
        var j = i + step;
        return j >= 0 ? data.GetUserWeapon(baseIds[j % baseIds.Count]) : null;
    }
}

/// <summary>One row widget of the soul book.</summary>
public interface IJobScrollItem
{
    void Setup(Job[] row);
}

/// <summary>The soul book: every displayable soul in rows of five.</summary>
public sealed class JobList : CollectionListBase
{
    private static IReadOnlyList<Job[]> Slice => CollectionScene.Data?.SliceJobs ?? [];

    protected override void Rebuild() => CollectionScene.Data?.CreateSortFilterJobs();

    public override int GetItemCount() => Slice.Count;

    protected override void SetupRow(GameObject row, int index) => row.GetComponent<IJobScrollItem>()?.Setup(Slice[index]);
}

/// <summary>A row of up to five souls.</summary>
public sealed class JobUnit : Behaviour, IJobScrollItem
{
    [SerializeField, Required] private UIScrollRect _scroll = null!;
    [SerializeField] private JobParts[] _parts = [];

    public IReadOnlyList<JobParts> Items => _parts;

    public void Setup(Job[] row)
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            if (i < row.Length && row[i] is { } job)
            {
                _parts[i].SetActive(true);
                _parts[i].Setup(job);
                _parts[i].SetScroll(_scroll);
            }
            else
            {
                _parts[i].SetActive(false);
            }
        }
    }
}

/// <summary>One soul: her medium picture (grey when not owned) and class stars; a tap opens her detail.</summary>
public sealed class JobParts : Behaviour
{
    public static readonly Color NotOwned = new(0.4f, 0.4f, 0.4f, 1);

    [SerializeField, Required] private UIDragRect _drag = null!;
    [SerializeField, Required] private RawImage _jobImage = null!;
    [SerializeField, Required] private Image _rankIcon = null!;
    [SerializeField, Required] private GameObject _loadingIcon = null!;
    [SerializeField, Required] private Button _button = null!;

    private Job? _job;
    private UserJob? _userJob;
    private bool _picturePending;
    private bool _pictureAsked;

    public Job? Job => _job;
    public UserJob? UserJob => _userJob;
    public Color PictureColor => _jobImage.Color;
    public bool PictureShown => _jobImage.GameObject.ActiveSelf;

    private Vector2 _box;

    protected override void Awake()
    {
        _box = _jobImage.RectTransform.SizeDelta;
        _button.OnClick.AddListener(OnClick);
    }

    public void Setup(Job job)
    {
        _job = job;
        _userJob = CollectionScene.Data?.GetUserJob(job.id);
        _jobImage.Color = _userJob is not null ? Color.White : NotOwned;
        _jobImage.GameObject.SetActive(false);
        _loadingIcon.SetActive(true);
        _rankIcon.Sprite = IconAtlas.JobRarityIcon(job.rarity);
        _rankIcon.GameObject.SetActive(_rankIcon.Sprite is not null);
        if (_rankIcon.Sprite is not null) _rankIcon.SetNativeSize();
        _picturePending = true;
        _pictureAsked = false;
        SetJobImage();
    }

    // Asks the cache each frame; the first miss starts the load.
    private void SetJobImage()
    {
        if (!_picturePending || _job is null) return;
        if (CollectionScene.Asset?.GetJobImage(_job.texture_id) is { } texture)
        {
            CellPicture.Show(_jobImage, texture, _box);
            _loadingIcon.SetActive(false);
            _picturePending = false;
            return;
        }
        if (_pictureAsked) return;
        _pictureAsked = true;
        CollectionScene.Asset?.LoadJobImages(_job.texture_id);
    }

    protected override void Update() => SetJobImage();

    public void OnClick()
    {
        if (_job is null) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        if (_userJob is not null) JobStatus.StatusManager.Show(_userJob);
        else JobStatus.StatusManager.Show(_job);
    }

    public void SetScroll(UIScrollRect scroll) => _drag.UiScrollRect = scroll;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One row widget of the picture book.</summary>
public interface IPictureItem
{
    void Setup(Picture[] row);
}

/// <summary>The picture book: the player's pictures in rows of three, ordered by the shared picture panel.</summary>
public sealed class PictureList : CollectionListBase
{
    private static IReadOnlyList<Picture[]> Slice => CollectionScene.Data?.SlicePictures ?? [];

    protected override void Rebuild() => CollectionScene.Data?.CreateSortPictures(CollectionScene.Front?.PictureSortMenu.Menu);

    public override int GetItemCount() => Slice.Count;

    protected override void SetupRow(GameObject row, int index) => row.GetComponent<IPictureItem>()?.Setup(Slice[index]);
}

/// <summary>A row of up to three pictures.</summary>
public sealed class PictureUnit : Behaviour, IPictureItem
{
    [SerializeField, Required] private UIScrollRect _scroll = null!;
    [SerializeField] private PictureParts[] _parts = [];

    public IReadOnlyList<PictureParts> Items => _parts;

    public void Setup(Picture[] row)
    {
        for (var i = 0; i < _parts.Length; i++)
        {
            if (i < row.Length && row[i] is { } picture)
            {
                _parts[i].GameObject.SetActive(true);
                _parts[i].Setup(CollectionScene.Data?.GetUserPicture(picture.id), _scroll);
            }
            else
            {
                _parts[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>One picture: its medium image (fading in when it arrives after set-up), its frame and rarity stars; a tap opens the viewer.</summary>
public sealed class PictureParts : Behaviour
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Opens the picture viewer on a picture with the list it pages through (a test may watch the call instead).</summary>
    public static Action<int, int[]> OpenViewer { get => ViewerSlot.Value; set => ViewerSlot.Value = value; }

    private static readonly EngineSlot<Action<int, int[]>> ViewerSlot = new((id, ids) => PictureEngine.PictureManager.Show(id, ids));

    [SerializeField, Required] private UIDragRect _drag = null!;
    [SerializeField, Required] private GameObject _loadingIcon = null!;
    [SerializeField, Required] private RawImage _graphic = null!;
    [SerializeField] private List<GameObject> _rarityIcons = [];
    [SerializeField, Required] private Image _flameImage = null!;
    [SerializeField, Required] private Button _button = null!;
    // Atlas names of the frame by rarity.
    [SerializeField] private string[] _flameSprites = [];

    private int _pictureId;
    private RVorelTexture? _pictureTexture;
    private Tween? _pictureFade;

    public int PictureId => _pictureId;
    public int StarsShown => _rarityIcons.Count(s => s.ActiveSelf);
    public bool GraphicShown => _graphic.GameObject.ActiveSelf;
    public float GraphicAlpha => _graphic.Color.A;

    private Vector2 _box;

    protected override void Awake()
    {
        _box = _graphic.RectTransform.SizeDelta;
        _button.OnClick.AddListener(OnClick);
    }

    public void Setup(UserPicture? userPicture, UIScrollRect scroll)
    {
        _drag.UiScrollRect = scroll;
        _graphic.GameObject.SetActive(false);
        var stars = 0;
        if (userPicture is not null)
        {
            _pictureId = userPicture.picture_id;
            var rarity = MasterData.GetPicture(_pictureId)?.rarity ?? 1;
            var frame = _flameSprites.Length > 0 ? IconAtlas.Find(_flameSprites[Math.Clamp(rarity, 1, _flameSprites.Length) - 1]) : null;
            _flameImage.Sprite = frame;
            _flameImage.GameObject.SetActive(true);
            _loadingIcon.SetActive(true);
            _pictureTexture = CollectionScene.Asset?.LoadPictureImage(_pictureId);
            SetGraphic(false);
            stars = Math.Max(rarity, 0);
            while (_rarityIcons.Count < stars && _rarityIcons.Count > 0)
            {
                var first = _rarityIcons[0];
                var copy = EngineObject.Instantiate(first, first.Transform.Parent);
                copy.Transform.SetAsLastSibling();
                _rarityIcons.Add(copy);
            }
        }
        else
        {
            _pictureId = 0;
            _flameImage.GameObject.SetActive(false);
            _loadingIcon.SetActive(false);
            _pictureTexture = null;
        }
        for (var i = 0; i < _rarityIcons.Count; i++) _rarityIcons[i].SetActive(i < stars);
    }

    public void SetGraphic(bool fade)
    {
        if (_graphic.GameObject.ActiveSelf || _pictureTexture is not { complete: true } handle || handle.TryGetTexture() is not { } texture) return;
        _loadingIcon.SetActive(false);
        CellPicture.Show(_graphic, texture, _box);
        _pictureFade?.Kill();
        _pictureFade = null;
        var c = _graphic.Color;
        _graphic.Color = new Color(c.R, c.G, c.B, fade ? 0 : 1);
        if (fade) _pictureFade = _graphic.DOFade(1, FadeSeconds);
    }

    protected override void Update() => SetGraphic(true);

    public void OnClick()
    {
        if (_pictureId < 1 || MasterData.GetPicture(_pictureId) is null) return;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        var ids = (CollectionScene.Data?.SlicePictures ?? []).SelectMany(r => r).Select(p => p.id).ToArray();
        OpenViewer(_pictureId, ids);
    }
}
