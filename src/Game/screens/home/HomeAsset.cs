using System.Collections;
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Vorel;

namespace HomeEngine;

/// <summary>
/// What the home screen loads for itself: the leader girl's readable picture and the web pictures of home icons,
/// banners, information entries and the lottery. Everything is given back at each standby and with the scene.
/// </summary>
public sealed class HomeAsset : ScreenAsset
{
    public const int BannerRetries = 3;

    private readonly Dictionary<string, IVorelImage> _bannerImages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _bannerSize = new(StringComparer.Ordinal);
    private IVorelTexture? _girl;
    private IVorelImage? _lotteryTop;

    public Texture2D? GirlTexture => _girl.TryGetTexture();
    public Texture2D? LotteryTop => _lotteryTop.TryGetTexture();
    public int BannerCount => _bannerImages.Count;

    /// <summary>The gift pictures the monthly grant shows.</summary>
    public GiftEngine.GiftAsset GiftAsset { get; } = new();

    /// <summary>The leader's large picture (damaged when broken), kept readable for the girl's tap test.</summary>
    public IEnumerator LoadGirl(int textureId, bool isBreak)
    {
        var next = isBreak ? Asset.WeaponLoader.LoadReadableDamageLL(textureId, true) : Asset.WeaponLoader.LoadReadableStandLL(textureId, true);
        // Retained before the old one goes, so the same picture is never unloaded in between.
        _girl?.Release();
        _girl = next;
        while (next.loading) yield return null;
    }

    private readonly GirlsModelObject _models = new();
    private readonly GirlsMotionObject _motions = new();

    /// <summary>The leader's 2D model (damaged when broken), held in the screen's model cache until the next standby.</summary>
    public IEnumerator LoadModelAsset(int modelId, bool isBreak)
    {
        var load = isBreak ? _models.LoadDamagedModel(modelId, true, false) : _models.LoadStandModel(modelId, true, false);
        while (!load.complete) yield return null;
    }

    public IEnumerator LoadMotionAsset(int motionId, bool isBreak)
    {
        var load = isBreak ? _motions.LoadDamagedMotion(motionId, true, false) : _motions.LoadStandMotion(motionId, true, false);
        while (!load.complete) yield return null;
    }

    /// <summary>The loaded model of an id; null when it was never loaded or its bundle had none.</summary>
    public Platform.Models.ModelBuilder.ModelDocument? ModelObject(int id, bool isBreak) =>
        (isBreak ? _models.GetDamagedModel(id) : _models.GetStandModel(id))?.content;

    public AnimatorController? MotionObject(int id, bool isBreak) =>
        (isBreak ? _motions.GetDamagedMotion(id) : _motions.GetStandMotion(id))?.content;

    private readonly Dictionary<string, Sprite?> _homeIcons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _eventDecorations = new(StringComparer.Ordinal);
    private int _loadDecorationId;

    /// <summary>The page decoration of the record's id, and the marriage decoration of a married leader.</summary>
    public Texture2D? DecorationTexture { get; private set; }
    public Texture2D? MarriageDecoration { get; private set; }

    public Sprite? GetHomeIcon(string name) => _homeIcons.GetValueOrDefault(name);
    public Sprite? GetEventDecorationGuildIcon() => _eventDecorations.GetValueOrDefault(AssetLoad.EventDecorationPartsGuildIcon.IconName);
    public Sprite? GetEventDecorationGuildBarrierIcon() => _eventDecorations.GetValueOrDefault(AssetLoad.EventDecorationPartsGuildIcon.IconBarrierName);
    public Sprite? GetEventDecorationGuildOpenIcon() => _eventDecorations.GetValueOrDefault(AssetLoad.EventDecorationPartsGuildIcon.IconOpenName);
    public Sprite? GetEventDecorationSprite(string name) => _eventDecorations.GetValueOrDefault(name);
    public Sprite? GetEventDecorationShopIcon() => _eventDecorations.GetValueOrDefault(AssetLoad.EventDecorationPartsShopIcon.IconName);

    // A bundle the asset list does not carry would only fail its download: it is skipped, and said once.
    private static bool Listed(AssetLoad.PartsLoader parts)
    {
        if (AssetController.LZ4AssetInfo(parts.FileName) is not null) return true;
        Platform.Log.Warning($"Home: '{parts.FileName}' is not in the asset list");
        return false;
    }

    /// <summary>The home icon pictures the page's injectors name (each once; a name the bundle lacks stays empty).</summary>
    public IEnumerator LoadHomeIcons(IEnumerable<string> names)
    {
        var parts = new AssetLoad.HomeIconParts();
        if (!Listed(parts)) yield break;
        yield return parts.LoadBundle();
        foreach (var name in names)
            if (!_homeIcons.ContainsKey(name)) _homeIcons[name] = parts.FindSubAsset<Sprite>(name);
        parts.Detach(null);
    }

    /// <summary>The page decoration (kept when the same id is held) and, for a married leader, the marriage decoration.</summary>
    public IEnumerator LoadDecoration(int id, bool marriaged)
    {
        if (DecorationTexture is not null)
        {
            if (_loadDecorationId == id) yield break;
            UnloadDecorationTexture();
        }
        _loadDecorationId = id;
        if (id >= 1)
        {
            yield return LoadDecorationPicture(id, t => DecorationTexture = t);
        }
        if (marriaged)
        {
            var load = LoadDecorationPicture(AssetLoad.HomeDecorationParts.MarriageDecorationID, t => MarriageDecoration = t);
            yield return load;
        }
    }

    private static IEnumerator LoadDecorationPicture(int id, Action<Texture2D?> store)
    {
        var parts = new AssetLoad.HomeDecorationParts(id);
        if (!Listed(parts)) yield break;
        yield return parts.LoadBundle();
        store(parts.LoadDecorationImage());
        parts.Detach(null);
    }

    public void UnloadDecorationTexture()
    {
        AssetLoad.Unloader.Texture(DecorationTexture);
        DecorationTexture = null;
        if (MarriageDecoration is not null) AssetLoad.Unloader.Texture(MarriageDecoration);
        MarriageDecoration = null;
        _loadDecorationId = 0;
    }

    /// <summary>An event's pictures for the guild and shop buttons; an empty name loads nothing for that button.</summary>
    public IEnumerator LoadEventDecorationSprites(string? guildIcon, string? shopIcon)
    {
        var guild = new AssetLoad.EventDecorationPartsGuildIcon(guildIcon ?? "");
        var shop = new AssetLoad.EventDecorationPartsShopIcon(shopIcon ?? "");
        var guildOn = guild.EnableDecoration && Listed(guild);
        var shopOn = shop.EnableDecoration && Listed(shop);
        if (guildOn)
        {
            yield return guild.LoadBundle();
            _eventDecorations[AssetLoad.EventDecorationPartsGuildIcon.IconName] = guild.GetBaseIcon();
            _eventDecorations[AssetLoad.EventDecorationPartsGuildIcon.IconBarrierName] = guild.GetBarrierIcon();
            _eventDecorations[AssetLoad.EventDecorationPartsGuildIcon.IconOpenName] = guild.GetOpenIcon();
        }
        if (shopOn)
        {
            yield return shop.LoadBundle();
            _eventDecorations[AssetLoad.EventDecorationPartsShopIcon.IconName] = shop.GetIcon();
        }
        guild.Detach(null);
        shop.Detach(null);
    }

    /// <summary>Starts (once per address) the download of a web picture and returns its handle; null for no address.</summary>
    public IVorelImage? LoadBannerEnqueue(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (_bannerImages.TryGetValue(url, out var held)) return held;
        var image = AssetLoad.Downloader.TextureLoad(url, BannerRetries, null);
        _bannerImages[url] = image;
        return image;
    }

    /// <summary>The picture held for an address; its size is recorded the first time its texture is there.</summary>
    public IVorelImage? GetBannerImage(string? url)
    {
        if (string.IsNullOrEmpty(url) || !_bannerImages.TryGetValue(url, out var image)) return null;
        if (image.TryGetTexture() is { } t && !_bannerSize.ContainsKey(url)) _bannerSize[url] = new Vector2(t.Width, t.Height);
        return image;
    }

    public Vector2 GetBannerSize(string? url) => url is not null && _bannerSize.TryGetValue(url, out var size) ? size : Vector2.Zero;

    public IEnumerator LoadLotteryTop(string? url)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var image = AssetLoad.Downloader.TextureLoad(url, BannerRetries, null);
        _lotteryTop?.Release();
        _lotteryTop = image;
        while (image is HandleBase { loading: true }) yield return null;
    }

    public const string LotteryBundle = "home-lottery";
    public static readonly string[] TicketFrameNames = ["ticket_frame", "ticket_frame_win"];
    public static readonly string[] TableLookNames = ["table_header", "table_row0", "table_row1", "table_footer"];

    /// <summary>The prize table's row looks: header, the two alternating rank rows, footer.</summary>
    public Sprite?[] TableLooks { get; private set; } = [];

    /// <summary>The ticket frames: 0 an ordinary ticket, 1 a winning one (null where the bundle lacks it).</summary>
    public Sprite?[] TicketFrames { get; private set; } = [];

    public IEnumerator LoadTicketFrames()
    {
        if (TicketFrames.Length > 0) yield break;
        using var parts = new AssetLoad.ImageLoader(LotteryBundle);
        yield return parts.LoadBundle();
        TicketFrames = [.. TicketFrameNames.Select(parts.FindSubAsset<Sprite>)];
        TableLooks = [.. TableLookNames.Select(parts.FindSubAsset<Sprite>)];
        if (TicketFrames.Concat(TableLooks).Any(f => f is null)) Platform.Log.Warning("Lottery frames or table looks missing from " + LotteryBundle);
    }

    public const string TopicCategoryBundle = "topic-category";
    public const string NewCategory = "new";
    private readonly Dictionary<string, Sprite?> _categories = new(StringComparer.Ordinal);

    /// <summary>The days-left badges of picture entries, named "…_N" for N days.</summary>
    public Sprite?[] DateSprites { get; private set; } = [];

    public Sprite? GetTopicCategory(string? name) => name is null ? null : _categories.GetValueOrDefault(name);

    /// <summary>The category badges the entries name (repeats and empty names skipped), and the days-left badges.</summary>
    public IEnumerator LoadTopicCategory(IEnumerable<string> names)
    {
        using var parts = new AssetLoad.ImageLoader(TopicCategoryBundle);
        yield return parts.LoadBundle();
        foreach (var name in names)
            if (!string.IsNullOrEmpty(name) && !_categories.ContainsKey(name)) _categories[name] = parts.FindSubAsset<Sprite>(name);
        if (DateSprites.Length == 0)
            DateSprites = [.. (parts.LoadAllAsset<Sprite>() ?? []).Where(s => s is not null && s.Name.StartsWith("date_", StringComparison.Ordinal))];
    }

    public const string InfoTabsBundle = "home-info-tabs";
    public static readonly string[] InfoTabNames = ["topic", "event", "failure"];

    /// <summary>The information tabs' button and label pictures by name ("tab_topic_1" a selected tab's button).</summary>
    public Sprite?[] InfoTabSprites { get; private set; } = [];

    public Sprite? InfoTabSprite(string name) => InfoTabSprites.FirstOrDefault(s => s?.Name == name);

    /// <summary>The tab pictures, once a visit.</summary>
    public IEnumerator LoadInfoTabs()
    {
        if (InfoTabSprites.Length > 0) yield break;
        using var parts = new AssetLoad.ImageLoader(InfoTabsBundle);
        yield return parts.LoadBundle();
        InfoTabSprites = [.. (parts.LoadAllAsset<Sprite>() ?? []).Where(s => s is not null)];
        if (InfoTabSprites.Length == 0) Platform.Log.Warning("Information tab pictures missing from " + InfoTabsBundle);
    }

    public const string SpecialBonusBundle = "special-bonus";
    private readonly Dictionary<string, Sprite> _bonusParts = new(StringComparer.Ordinal);

    /// <summary>The special bonus atlas's chroma plane; its luma plane is the texture of every part.</summary>
    public Texture2D? BonusChrominance { get; private set; }
    public Texture? BonusLuminance => _bonusParts.Values.FirstOrDefault()?.Texture;
    public Sprite? BonusParts(string name) => _bonusParts.GetValueOrDefault(name);

    /// <summary>The special bonus atlas by sprite name and its chroma plane, then the get effect.</summary>
    public IEnumerator LoadSpecialBonus()
    {
        using (var parts = new AssetLoad.ImageLoader(SpecialBonusBundle))
        {
            yield return parts.LoadBundle();
            foreach (var sprite in parts.LoadAllAsset<Sprite>() ?? [])
                if (sprite is not null) _bonusParts[sprite.Name] = sprite;
            BonusChrominance = parts.LoadTexture("SpecialBonusAtlas" + AssetLoad.PartsLoader.ChrominanceSuffix);
        }
        yield return LoadDailyBonusEffect();
    }

    public IEnumerator UnloadSpecialBonus()
    {
        AssetLoad.Unloader.Texture(BonusChrominance);
        AssetLoad.Unloader.Sprites([.. _bonusParts.Values]);
        BonusChrominance = null;
        _bonusParts.Clear();
        var effect = UnloadDailyBonusEffect();
        yield return effect;
    }

    public const int BonusEffectId = 28;
    private AssetLoad.EffectAnimation? _bonusEffectAnim;

    /// <summary>The get effect's controller and its spark picture, shared by every bonus mark; null until loaded.</summary>
    public AnimatorController? BonusEffect() => _bonusEffectObj;
    public Sprite? BonusEffectSprite { get; private set; }
    private AnimatorController? _bonusEffectObj;

    /// <summary>Loads the get effect once; a second load while one is held keeps the held one.</summary>
    public IEnumerator LoadDailyBonusEffect()
    {
        if (_bonusEffectAnim is not null) yield break;
        var loader = _bonusEffectAnim = new AssetLoad.EffectAnimation(BonusEffectId);
        yield return loader.LoadBundle();
        var found = Platform.Load.Of<object>(loader.LoadEffectAsync(AssetLoad.EffectAnimation.Medium));
        yield return found;
        if (!ReferenceEquals(_bonusEffectAnim, loader)) yield break;
        _bonusEffectObj = found.Value as AnimatorController;
        BonusEffectSprite = loader.FindSubAsset<Sprite>("effect");
        // The mark pictures every board's stamps start from: today's and a received day's.
        using var marks = new AssetLoad.ImageLoader(BonusMarkBundle);
        yield return marks.LoadBundle();
        BonusMarks = [marks.FindSubAsset<Sprite>("icon_bonus_get"), marks.FindSubAsset<Sprite>("icon_bonus_got")];
    }

    public const string BonusMarkBundle = "home-bonus";
    public Sprite?[] BonusMarks { get; private set; } = [];

    public IEnumerator UnloadDailyBonusEffect()
    {
        _bonusEffectObj = null;
        BonusEffectSprite = null;
        UnloadEach(BonusMarks);
        BonusMarks = [];
        if (_bonusEffectAnim is not { } loader) yield break;
        var closed = false;
        loader.Close(() => closed = true);
        while (!closed) yield return null;
        _bonusEffectAnim = null;
    }

    /// <summary>Each picture of a bundle is a sheet of its own: every one frees its own texture.</summary>
    private static void UnloadEach(IEnumerable<Sprite?> sprites)
    {
        foreach (var sprite in sprites) AssetLoad.Unloader.Sprites([sprite]);
    }

    public void Unload()
    {
        UnloadDecorationTexture();
        AssetLoad.Unloader.Sprites([.. _eventDecorations.Values]);
        _eventDecorations.Clear();
        UnloadEach(_homeIcons.Values);
        _homeIcons.Clear();
        GiftAsset.ClearAsset();
        UnloadEach(_categories.Values);
        _categories.Clear();
        UnloadEach(DateSprites);
        DateSprites = [];
        UnloadEach(InfoTabSprites);
        InfoTabSprites = [];
        UnloadEach(TicketFrames);
        TicketFrames = [];
        UnloadEach(TableLooks);
        TableLooks = [];
        AssetLoad.Unloader.Texture(BonusChrominance);
        AssetLoad.Unloader.Sprites([.. _bonusParts.Values]);
        BonusChrominance = null;
        _bonusParts.Clear();
        BonusMarks = [];
        _bonusEffectObj = null;
        BonusEffectSprite = null;
        _bonusEffectAnim?.Close(null);
        _bonusEffectAnim = null;
        _girl?.Release();
        _girl = null;
        foreach (var image in _bannerImages.Values) image.Release();
        _bannerImages.Clear();
        _bannerSize.Clear();
        _lotteryTop?.Release();
        _lotteryTop = null;
        _motions.AllRelease();
        _models.AllRelease();
    }

    public override void Clear() => Unload();
}
