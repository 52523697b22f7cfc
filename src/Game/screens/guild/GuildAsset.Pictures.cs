using System.Collections;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Guild;

// The guild screens' keyed pictures: each cache counts one use per request and gives them all back with the scene.
public sealed partial class GuildAsset
{
    public EmblemTexture Emblems { get; } = new();
    public ItemTexture Items { get; } = new();
    public WallpaperTexture Wallpapers { get; } = new();
    public GuildTitleTexture Titles { get; } = new();
    public EmblemAsset Emblem { get; } = new();
    public GuildEventDecoTexture EventDecos { get; } = new();
    public BaseAsset BaseAsset { get; } = new();
    public GuildWeatherTexture Weathers { get; } = new();

    partial void ClearPictures()
    {
        BaseAsset.AllRelease();
        Emblems.AllRelease();
        Items.AllRelease();
        Wallpapers.AllRelease();
        Titles.AllRelease();
        EventDecos.AllRelease();
        Weathers.AllRelease();
        Emblem.Clear();
        foreach (var c in _contents) c.Unload();
        _contents.Clear();
    }

    public RVorelTexture LoadEmblemIcon(int position, int textureId, bool async) => Emblems.LoadIcon(position, textureId, async, false);

    /// <summary>Every slot's emblem icons go (slots 1 to 4 together); the title emblem icons stay.</summary>
    public void AllUnloadEmblemIcon() =>
        Emblems.TypeRelease((int)(Asset.EmblemLoader.Type.IconSlot1 | Asset.EmblemLoader.Type.IconSlot2 | Asset.EmblemLoader.Type.IconSlot3 | Asset.EmblemLoader.Type.IconSlot4));
    public RVorelTexture LoadEmblemTitleIcon(int textureId, bool async) => Emblems.LoadTitleIcon(textureId, async, false);
    public RVorelTexture LoadItemIcon(int itemId) => Items.LoadIcon(itemId, true, false);
    public RVorelTexture LoadItemSmallIcon(int itemId) => Items.LoadSmallIcon(itemId, true, false);
    public RVorelTexture LoadWallpaperIcon(int textureId) => Wallpapers.LoadIcon(textureId, true, false);
    public void AllUnloadWallpaperIcon() => Wallpapers.TypeRelease(Asset.WallpaperLoader.Type.Icon);
    public RVorelTexture LoadTitleArt(int textureId) => Titles.LoadArtLabel(textureId, true, false);

    private GuildDetail.TitleAsset? _myTitle;
    private GuildDetail.TitleAsset? _otherTitle;

    /// <summary>The own guild's title pictures (the plates of the menu, lobby and lists).</summary>
    public GuildDetail.TitleAsset MyTitle => _myTitle ??= new(Titles);

    /// <summary>Other guilds' title pictures (the guild lists, the rankings) and the title list's rows.</summary>
    public GuildDetail.TitleAsset OtherTitle => _otherTitle ??= new(OtherTitles);
    public RVorelTexture LoadWeatherIcon(int textureId) => Weathers.LoadWeather(textureId, true, false);
    public RVorelTexture LoadWeatherList(int textureId) => Weathers.LoadWeatherList(textureId, true, false);

    // One content picture per type word and id, loaded once and kept until the assets are cleared.
    private readonly List<AssetLoad.ContentSprite> _contents = [];

    /// <summary>The content picture of a type word ("Item", "Weapon", …) and id: the one held, or a new one loading.</summary>
    public RVorelTexture? LoadContent(string type, int id)
    {
        if (GetContent(type, id) is { } held) return held;
        var content = new AssetLoad.ContentSprite(type, id);
        content.LoadStart(true);
        _contents.Add(content);
        return content.VorelTexture;
    }

    public RVorelTexture? GetContent(string type, int id) =>
        _contents.Find(c => string.Equals(c.type, type, StringComparison.Ordinal) && c.id == id)?.VorelTexture;

    /// <summary>The guild event's decoration of that name, held once for the scene.</summary>
    public RVorelTexture LoadEventDeco(string textureName) => EventDecos.Load(textureName, true, false);
    public Sprite? GetEventDeco(string textureName) => EventDecos.Get(textureName) is { complete: true } t ? t.sprite ?? t.CreateSprite(false) : null;

    /// <summary>One more use of a wallpaper; <see cref="ReleaseWallpaper"/> gives one back.</summary>
    public RVorelTexture LoadWallpaper(int textureId) => Wallpapers.LoadBase(textureId, true, true);
    public RVorelTexture? GetWallpaper(int textureId) => Wallpapers.GetBase(textureId);
    public void ReleaseWallpaper(int textureId) => Wallpapers.ReleaseBase(textureId);
}

/// <summary>
/// The emblem cut-in's six pictures, alive from an investment's send until its cut-in has played. A second load while
/// they are held opens the bundle but loads nothing again.
/// </summary>
public sealed class EmblemAsset
{
    public const string BundleName = "guild-emblem-cutin";
    public static readonly string[] Names = ["cut_emblem_1", "cut_emblem_2", "cut_emblem_3", "cut_emblem_4", "cutin_emblem_en", "cutin_emblem_line"];

    private BundleSprites? _pictures;

    public int Loads { get; private set; }
    public bool IsLoaded => _pictures is { Loaded: true };

    public Sprite? Comic1 => Get(0);
    public Sprite? Comic2 => Get(1);
    public Sprite? Comic3 => Get(2);
    public Sprite? Comic4 => Get(3);
    public Sprite? TextLabel => Get(4);
    public Sprite? TextBorder => Get(5);

    private Sprite? Get(int i) => _pictures?.Get(Names[i]);

    public IEnumerator Load()
    {
        _pictures ??= new BundleSprites(BundleName);
        if (_pictures.Loaded) yield break;
        Loads++;
        yield return _pictures.Load();
    }

    public void Clear()
    {
        _pictures?.Release();
        _pictures = null;
    }
}
