using Model;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace Guild.UI;

public sealed partial class BaseCanvas
{
    [SerializeField, Required] private TitleList _titleList = null!;
    [SerializeField, Required] private WallpaperList _wallpaperList = null!;
    [SerializeField, Required] private Background _background = null!;

    public TitleList TitleList => _titleList;
    public WallpaperList WallpaperList => _wallpaperList;
    public Background Background => _background;

    private IEnumerable<IBaseUI> DecorScreens => [_titleList, _wallpaperList];
}

/// <summary>The guild's present title plate and one row per title the server offers; officers get a set button.</summary>
public sealed class TitleList : Behaviour, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public ArtTitle ArtTitle => _artTitle;
    public IReadOnlyList<TitleListItem> Rows => _listScrollRect.VisibleItems<TitleListItem>();

    protected override void Awake() => _listItem.SetActive(false);

    public void Setup()
    {
        var detail = GuildManager.Data?.MyGuild?.guild_detail;
        _artTitle.Setup(detail?.guild, detail, detail?.guild_emblems);
        _listScrollRect.RefreshRows(true);
    }

    public void Refresh()
    {
        var detail = GuildManager.Data?.MyGuild?.guild_detail;
        _artTitle.Setup(detail?.guild, detail, detail?.guild_emblems);
        _listScrollRect.RefreshRows(false);
    }

    public int GetItemCount() => GuildManager.Data?.GuildTitleList?.guild_titles?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var my = GuildManager.Data?.MyGuild;
        var titles = GuildManager.Data?.GuildTitleList?.guild_titles;
        var title = titles is not null && index < titles.Length ? titles[index] : null;
        var current = my?.guild_detail?.guild?.guild_title?.id ?? 0;
        row.GetComponent<TitleListItem>()!.Setup(title, my?.guild_user?.guild_role.IsAdmin() == true, title is not null && title.id == current);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One title: its art, name and description; the set button (officers, not on the title in use) chooses it.</summary>
public sealed class TitleListItem : Behaviour
{
    [SerializeField, Required] private Image _titleImage = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Button _setButton = null!;
    [SerializeField, Required] private GameObject _current = null!;

    private readonly AwaitedIcon _art = new();
    private GuildTitle? _title;

    public int TitleId => _title?.id ?? 0;
    public string TitleName => _name.Value;
    public bool SetShown => _setButton.GameObject.ActiveSelf;
    public bool IsCurrent => _current.ActiveSelf;

    protected override void Awake() => _setButton.OnClick.AddListener(BtnSet);

    public void Setup(GuildTitle? title, bool officer, bool current)
    {
        _title = title;
        _name.Value = title?.name ?? "";
        _description.Value = title?.description ?? "";
        _current.SetActive(current);
        _setButton.GameObject.SetActive(officer && !current && title is not null);
        var asset = GuildManager.Instance?.Parts.Asset;
        _art.Await(title is { texture_id: > 0 } && asset is not null ? asset.LoadTitleArt(title.texture_id) : null, _titleImage);
        _art.TryShow(false, 0, _titleImage);
    }

    protected override void Update() => _art.TryShow(true, 0.2f, _titleImage);

    public void BtnSet()
    {
        if (_title is { id: > 0 } t && GuildManager.State is { } state) state.GuildTitleId = t.id;
    }
}

/// <summary>The wallpapers the server offers, the one in use first; officers pick another.</summary>
public sealed class WallpaperList : Behaviour, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public IReadOnlyList<WallpaperListItem> Rows => _listScrollRect.VisibleItems<WallpaperListItem>();

    protected override void Awake() => _listItem.SetActive(false);

    public void Setup() => _listScrollRect.RefreshRows(true);

    public void Refresh() => _listScrollRect.RefreshRows(false);

    public int GetItemCount() => GuildManager.Data?.SortedBackgroundIds?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var data = GuildManager.Data;
        var ids = data?.SortedBackgroundIds;
        var background = ids is not null && index < ids.Length ? data!.FindGuildBackgroundById(ids[index]) : null;
        var current = data?.MyGuild?.guild_detail?.guild_background_texture_id ?? 0;
        row.GetComponent<WallpaperListItem>()!.Setup(background, data?.MyGuild?.guild_user?.guild_role.IsAdmin() == true,
            background is not null && background.texture_id == current);
        return row;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>One wallpaper: its icon, name, description and the mark of the one in use; officers select the others.</summary>
public sealed class WallpaperListItem : Behaviour
{
    [SerializeField, Required] private Image _icon = null!;
    [SerializeField, Required] private Text _name = null!;
    [SerializeField, Required] private Text _description = null!;
    [SerializeField, Required] private Button _selectButton = null!;
    [SerializeField, Required] private GameObject _current = null!;

    private readonly AwaitedIcon _picture = new();
    private GuildBackground? _background;

    public int BackgroundId => _background?.id ?? 0;
    public string WallpaperName => _name.Value;
    public bool SelectShown => _selectButton.GameObject.ActiveSelf;
    public bool IsCurrent => _current.ActiveSelf;

    protected override void Awake() => _selectButton.OnClick.AddListener(BtnSelect);

    public void Setup(GuildBackground? background, bool officer, bool current)
    {
        _background = background;
        _name.Value = background?.name ?? "";
        _description.Value = background?.description ?? "";
        _current.SetActive(current);
        _selectButton.GameObject.SetActive(officer && !current && background is not null);
        var asset = GuildManager.Instance?.Parts.Asset;
        _picture.Await(background is { texture_id: > 0 } && asset is not null ? asset.LoadWallpaperIcon(background.texture_id) : null, _icon);
        _picture.TryShow(false, 0, _icon);
    }

    protected override void Update() => _picture.TryShow(true, 0.2f, _icon);

    public void BtnSelect()
    {
        if (_background is { id: > 0 } b && GuildManager.State is { } state) state.BackgroundId = b.id;
    }
}

/// <summary>
/// The wallpaper behind the guild's screens, by the graph's "wallpaper_id": a change moves the shown picture to the
/// back image and fades the new one in over it (0.3 s), then lets the old one go. One change at a time: a new id waits
/// until the fade has ended.
/// </summary>
public sealed class Background : Behaviour
{
    public const float FadeSeconds = 0.3f;

    [SerializeField, Required] private Image _backImage = null!;
    [SerializeField, Required] private Image _frontImage = null!;

    private int _backWallpaperId;
    private int _frontWallpaperId;
    private Tween? _fadeTween;

    public int BackWallpaperId => _backWallpaperId;
    public int FrontWallpaperId => _frontWallpaperId;
    public bool FrontShown => _frontImage.Enabled && _frontImage.Sprite is not null;
    public float FrontAlpha => _frontImage.Color.A;
    public bool IsFading => _fadeTween is { IsActive: true, IsComplete: false };

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Init()
    {
        _fadeTween?.Kill(complete: true);
        _fadeTween = null;
        _backWallpaperId = 0;
        _frontWallpaperId = 0;
        _backImage.Enabled = false;
        _backImage.Sprite = null;
        _frontImage.Enabled = false;
        _frontImage.Sprite = null;
    }

    protected override void Update() => Setup(true);

    public void Setup(bool fade)
    {
        if (GuildManager.Instance?.Parts is not { } parts) return;
        if (_fadeTween is not null)
        {
            if (_fadeTween is { IsActive: true, IsComplete: false }) return;
            _fadeTween = null;
        }
        var asset = parts.Asset;
        var w = parts.State.WallpaperId;
        if (w > 0 && _backWallpaperId == 0 && w != _frontWallpaperId)
        {
            if (_frontWallpaperId > 0)
            {
                _backWallpaperId = _frontWallpaperId;
                _backImage.Sprite = _frontImage.Sprite;
                _backImage.Enabled = _backImage.Sprite is not null;
                _backImage.Color = _backImage.Color with { A = 1 };
            }
            _frontWallpaperId = w;
            _frontImage.Enabled = false;
            asset.LoadWallpaper(w);
        }
        if (!_backImage.Enabled && _backWallpaperId > 0)
        {
            if (asset.GetWallpaper(_backWallpaperId) is not { } back) _backWallpaperId = 0;
            else
            {
                _backImage.Sprite = back.sprite ?? back.CreateSprite(false);
                _backImage.Enabled = _backImage.Sprite is not null;
            }
        }
        if (_frontImage.Enabled || _frontWallpaperId == 0) return;
        if (asset.GetWallpaper(_frontWallpaperId) is not { } front)
        {
            _frontWallpaperId = 0;
            return;
        }
        if (!front.complete) return;
        var sprite = front.sprite ?? front.CreateSprite(false);
        if (sprite is null) return;
        _frontImage.Sprite = sprite;
        _frontImage.Enabled = true;
        _frontImage.Color = _frontImage.Color with { A = 0 };
        if (fade) _fadeTween = _frontImage.DOFade(1, FadeSeconds).OnComplete(ClearBackImage);
        else
        {
            _frontImage.Color = _frontImage.Color with { A = 1 };
            ClearBackImage();
        }
    }

    public void ClearBackImage()
    {
        _backImage.Enabled = false;
        _backImage.Sprite = null;
        if (_backWallpaperId <= 0) return;
        GuildManager.Instance?.Parts.Asset.ReleaseWallpaper(_backWallpaperId);
        _backWallpaperId = 0;
    }
}
