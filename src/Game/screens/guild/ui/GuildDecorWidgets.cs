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
public sealed class TitleList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ArtTitle _artTitle = null!;
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public ArtTitle ArtTitle => _artTitle;
    public IReadOnlyList<TitleListItem> Rows => _listScrollRect.VisibleItems<TitleListItem>();

    protected override void Awake() => _listItem.SetActive(false);

    public void Setup()
    {
        var detail = Data?.MyGuild?.guild_detail;
        _artTitle.Setup(detail?.guild, detail, detail?.guild_emblems, null, BtnArtTitleInfo);
        _listScrollRect.RefreshRows(true);
    }

    public void Refresh()
    {
        var detail = Data?.MyGuild?.guild_detail;
        _artTitle.Setup(detail?.guild, detail, detail?.guild_emblems, null, BtnArtTitleInfo);
        _listScrollRect.RefreshRows(false);
    }

    /// <summary>The plate's info button: the emblem top.</summary>
    public void BtnArtTitleInfo()
    {
        if (State is { } state) state.Condition = GuildFSM.ConditionKey.GuildEmblem;
    }

    public int GetItemCount() => Data?.GuildTitleList?.guild_titles?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var my = Data?.MyGuild;
        var titles = Data?.GuildTitleList?.guild_titles;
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
public sealed class WallpaperList : GuildWidget, IBaseUI, IContentFiller
{
    [SerializeField, Required] private ListScrollRect _listScrollRect = null!;
    [SerializeField, Required] private GameObject _listItem = null!;

    public IReadOnlyList<WallpaperListItem> Rows => _listScrollRect.VisibleItems<WallpaperListItem>();

    protected override void Awake() => _listItem.SetActive(false);

    public void Setup() => _listScrollRect.RefreshRows(true);

    public void Refresh() => _listScrollRect.RefreshRows(false);

    public int GetItemCount() => Data?.SortedBackgroundIds?.Length ?? 0;

    public int GetItemType(int index) => 0;

    public GameObject? GetListItem(int index, int itemType, GameObject? obj)
    {
        var row = _listScrollRect.RowFor(obj, _listItem, index);
        var data = Data;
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
/// Two stacked pictures that change by cross-fading: a new id moves the shown picture to the back and fades the new
/// one in over it (0.3 s), then gives the old one back. One change at a time: a new id waits until the fade has ended;
/// a picture still loading comes in once it is there. The owner says how a picture is loaded, found, given back and
/// put into its two graphics.
/// </summary>
public sealed class PictureCrossFade(Graphic back, Graphic front, PictureCrossFade.Source source)
{
    public const float FadeSeconds = 0.3f;

    /// <summary>Load starts one use of a picture, Get finds it, Release gives the use back; Put shows a loaded
    /// picture in a graphic (false while it has none yet), Put with none empties it.</summary>
    public sealed record Source(Action<int> Load, Func<int, RVorelTexture?> Get, Action<int> Release, Func<Graphic, RVorelTexture?, bool> Put);

    private Tween? _fadeTween;

    public int BackId { get; private set; }
    public int FrontId { get; private set; }
    public bool FrontShown => front.Enabled;
    public float FrontAlpha => front.Color.A;
    public bool IsFading => _fadeTween is { IsActive: true, IsComplete: false };

    public void Init()
    {
        _fadeTween?.Kill(complete: true);
        _fadeTween = null;
        BackId = 0;
        FrontId = 0;
        source.Put(back, null);
        source.Put(front, null);
    }

    /// <summary>Asks for picture <paramref name="id"/> (0 for none).</summary>
    public void Setup(int id, bool fade)
    {
        if (_fadeTween is not null)
        {
            if (IsFading) return;
            _fadeTween = null;
        }
        if (BackId == 0 && id != FrontId)
        {
            // The shown one goes behind; it is put back into the back graphic just below.
            BackId = FrontId;
            source.Put(back, null);
            FrontId = id;
            source.Put(front, null);
            if (id > 0) source.Load(id);
        }
        if (!back.Enabled && BackId > 0)
        {
            if (source.Get(BackId) is not { } held) BackId = 0;
            else if (source.Put(back, held)) back.Color = back.Color with { A = 1 };
        }
        if (front.Enabled || FrontId < 1) return;
        if (source.Get(FrontId) is not { } handle)
        {
            FrontId = 0;
            return;
        }
        if (!handle.complete || !source.Put(front, handle)) return;
        front.Color = front.Color with { A = 0 };
        if (fade) _fadeTween = front.DOFade(1, FadeSeconds).OnComplete(ClearBack);
        else
        {
            front.Color = front.Color with { A = 1 };
            ClearBack();
        }
    }

    public void ClearBack()
    {
        source.Put(back, null);
        if (BackId < 1) return;
        source.Release(BackId);
        BackId = 0;
    }

    /// <summary>A sprite picture into an image.</summary>
    public static bool PutSprite(Graphic graphic, RVorelTexture? handle)
    {
        var image = (Image)graphic;
        image.Sprite = handle is null ? null : handle.sprite ?? handle.CreateSprite(false);
        image.Enabled = image.Sprite is not null;
        return image.Enabled;
    }
}

/// <summary>The wallpaper behind the guild's screens, by the graph's "wallpaper_id", changed by cross-fading.</summary>
public sealed class Background : GuildWidget
{
    public const float FadeSeconds = PictureCrossFade.FadeSeconds;

    [SerializeField, Required] private Image _backImage = null!;
    [SerializeField, Required] private Image _frontImage = null!;

    private PictureCrossFade? _fade;

    private PictureCrossFade Fade => _fade ??= new PictureCrossFade(_backImage, _frontImage, new PictureCrossFade.Source(
        id => Asset?.LoadWallpaper(id),
        id => Asset?.GetWallpaper(id),
        id => Asset?.ReleaseWallpaper(id),
        PictureCrossFade.PutSprite));

    public int BackWallpaperId => Fade.BackId;
    public int FrontWallpaperId => Fade.FrontId;
    public bool FrontShown => Fade.FrontShown;
    public float FrontAlpha => Fade.FrontAlpha;
    public bool IsFading => Fade.IsFading;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Init() => Fade.Init();

    protected override void Update() => Setup(true);

    /// <summary>A wallpaper of 0 leaves the one shown.</summary>
    public void Setup(bool fade)
    {
        if (State is not { } state) return;
        var w = state.WallpaperId;
        Fade.Setup(w > 0 ? w : Fade.FrontId, fade);
    }

    public void ClearBackImage() => Fade.ClearBack();
}
