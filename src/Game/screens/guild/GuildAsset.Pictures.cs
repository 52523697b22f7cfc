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
    public PortalAsset Portal { get; } = new();
    public GuildEventDecoTexture EventDecos { get; } = new();
    public BaseAsset BaseAsset { get; } = new();
    public GuildWeatherTexture Weathers { get; } = new();

    partial void ClearPictures()
    {
        Portal.UnloadPortal();
        BaseAsset.AllRelease();
        Emblems.AllRelease();
        Items.AllRelease();
        Wallpapers.AllRelease();
        Titles.AllRelease();
        EventDecos.AllRelease();
        Weathers.AllRelease();
        Emblem.Clear();
    }

    public RVorelTexture LoadEmblemIcon(int position, int textureId, bool async) => Emblems.LoadIcon(position, textureId, async, false);
    public RVorelTexture LoadEmblemTitleIcon(int textureId, bool async) => Emblems.LoadTitleIcon(textureId, async, false);
    public RVorelTexture LoadItemIcon(int itemId) => Items.LoadIcon(itemId, true, false);
    public RVorelTexture LoadItemSmallIcon(int itemId) => Items.LoadSmallIcon(itemId, true, false);
    public RVorelTexture LoadWallpaperIcon(int textureId) => Wallpapers.LoadIcon(textureId, true, false);
    public RVorelTexture LoadTitleArt(int textureId) => Titles.LoadArtLabel(textureId, true, false);
    public RVorelTexture LoadWeatherIcon(int textureId) => Weathers.LoadWeather(textureId, true, false);

    /// <summary>The guild event's decoration of that name, held once for the scene.</summary>
    public RVorelTexture LoadEventDeco(string textureName) => EventDecos.Load(textureName, true, false);
    public Sprite? GetEventDeco(string textureName) => EventDecos.Get(textureName) is { complete: true } t ? t.sprite ?? t.CreateSprite(false) : null;

    /// <summary>One more use of a wallpaper; <see cref="ReleaseWallpaper"/> gives one back.</summary>
    public RVorelTexture LoadWallpaper(int textureId) => Wallpapers.LoadBase(textureId, true, true);
    public RVorelTexture? GetWallpaper(int textureId) => Wallpapers.GetBase(textureId);
    public void ReleaseWallpaper(int textureId) => Wallpapers.ReleaseBase(textureId);
}

/// <summary>The portal's picture: the illustration of its character scenery, one at a time.</summary>
public sealed class PortalAsset
{
    public Texture2D? Texture { get; private set; }
    public int TextureId { get; private set; }

    /// <summary>Loads the picture of <paramref name="id"/>, giving back one of another id; a held one loads nothing.</summary>
    public IEnumerator LoadPortal(int id)
    {
        if (Texture is not null && TextureId == id) yield break;
        UnloadPortal();
        if (id <= 0) yield break;
        TextureId = id;
        var found = new AssetLoad.LoadResult();
        // A load given up half-way still lets its bundle go (its finally runs when the runner disposes it).
        yield return new AssetLoad.CharacterSceneryParts(id).LoadIllustrationOnce(found);
        // A newer load or a clear may have taken the id meanwhile.
        if (TextureId != id) AssetLoad.Unloader.Texture(found.Value as Texture2D);
        else if ((Texture = found.Value as Texture2D) is null) Log.Warning($"Guild portal: no illustration in character-scenery-{id}");
    }

    public void UnloadPortal()
    {
        AssetLoad.Unloader.Texture(Texture);
        Texture = null;
        TextureId = 0;
    }
}

/// <summary>
/// The emblem screens' backgrounds from the battle's part bundle, each with its trail's line and mask: loaded once a
/// visit (a routine whose picture is held does nothing) and kept until the guild's pictures go.
/// </summary>
public sealed class BaseAsset
{
    public const string BundleName = "guild-battle";

    public Sprite? EmblemTop { get; set; }
    public Texture2D? EmblemTopMask { get; set; }
    public Texture2D? EmblemTopLine { get; set; }
    public Sprite? EmblemReinforce { get; set; }
    public Texture2D? EmblemReinforceMask { get; set; }
    public Texture2D? EmblemReinforceLine { get; set; }

    public int Loads { get; private set; }

    public IEnumerator LoadEmblemTop()
    {
        if (EmblemTop is not null) yield break;
        yield return Load("guild_emblem_bg_mask", "guild_emblem_bg_trail", "guild_emblem_bg", (mask, line, sprite) =>
        {
            EmblemTopMask = mask;
            EmblemTopLine = line;
            EmblemTop = sprite;
        });
    }

    public IEnumerator LoadEmblemReinforce()
    {
        if (EmblemReinforce is not null) yield break;
        yield return Load("guild_emblem_bg_reinforce_mask", "guild_emblem_bg_reinforce_line", "guild_emblem_bg_reinforce", (mask, line, sprite) =>
        {
            EmblemReinforceMask = mask;
            EmblemReinforceLine = line;
            EmblemReinforce = sprite;
        });
    }

    // The mask and line at once, the picture itself loaded; the bundle goes again however the routine ends.
    private IEnumerator Load(string mask, string line, string picture, Action<Texture2D?, Texture2D?, Sprite?> store)
    {
        Loads++;
        var parts = new AssetLoad.GuildBattleParts();
        try
        {
            yield return parts.LoadBundle();
            var m = parts.LoadTexture(mask);
            var l = parts.LoadTexture(line);
            var found = new AssetLoad.LoadResult();
            yield return AssetLoad.LoadSteps.Drain(parts.LoadAssetAsync<Sprite>(picture), found);
            var sprite = found.Value as Sprite;
            if (m is null || l is null || sprite is null) Log.Warning($"Guild emblem background incomplete in {BundleName}: {picture}");
            store(m, l, sprite);
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public void AllRelease()
    {
        AssetLoad.Unloader.Sprite(EmblemTop);
        AssetLoad.Unloader.Texture(EmblemTopMask);
        AssetLoad.Unloader.Texture(EmblemTopLine);
        AssetLoad.Unloader.Sprite(EmblemReinforce);
        AssetLoad.Unloader.Texture(EmblemReinforceMask);
        AssetLoad.Unloader.Texture(EmblemReinforceLine);
        EmblemTop = EmblemReinforce = null;
        EmblemTopMask = EmblemTopLine = EmblemReinforceMask = EmblemReinforceLine = null;
    }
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
