/*
 * Binds the generic PictureCache to one loader after another, so a screen can take pictures by id
 * and kind without building keys itself. A load member turns its id into a key and hands Load a
 * delegate that reaches the class's private Loader; the base decides whether that delegate runs,
 * stores the handle and counts the use. The matching get and release members rebuild an equal key
 * to find the same entry. Entries and counts belong to the cache instance, so two instances never
 * see each other's uses. Uses still held at the end go back through the inherited AllRelease.
 */
using Asset;

namespace Vorel;

/// <summary>
/// The kind is part of the key, so one id can be held under several kinds at once. Banner 5 and
/// Logo 5 are two entries with separate counts, and releasing one leaves the other held.
/// </summary>
public sealed class AreaTexture : PictureCache<AreaLoader.Key>
{
    /// <summary>
    /// Must hand over exactly one use per call: the base adds one to the key's count after it and
    /// later calls Release on the handle once per count. A loader that took no use would make the
    /// cache give back a use it never had.
    /// </summary>
    private static IVorelTexture Loader(AreaLoader.Key k, bool async) => AreaLoader.LoadRetainTexture(k, async);

    /// <summary>
    /// With overlap false, a banner already held comes back as it is, with no loader call and no
    /// added use. With overlap true the loader runs every time and the count grows. Loading id 7
    /// twice therefore leaves a count of 1 with false and 2 with true, and that count is the number
    /// of ReleaseBanner calls needed to drop the entry.
    /// </summary>
    public RVorelTexture LoadBanner(int id, bool async, bool overlap) => Load(new(AreaLoader.Type.Banner, id), k => Loader(k, async), overlap);
    /// <summary>
    /// Only looks up what this cache holds: it returns null for an id not loaded or already fully
    /// released, and it adds no use, so it needs no matching release.
    /// </summary>
    public RVorelTexture? GetBanner(int id) => Get(new(AreaLoader.Type.Banner, id));
    /// <summary>
    /// Gives back one use and forgets the entry when the count reaches 0. An id that is not held is
    /// ignored, so an extra call does nothing. After two loads with overlap false a single call
    /// drops the entry for both callers; code that releases separately has to load with overlap
    /// true.
    /// </summary>
    public void ReleaseBanner(int id) => Release(new(AreaLoader.Type.Banner, id));
    public RVorelTexture LoadConfirm(int id, bool async, bool overlap) => Load(new(AreaLoader.Type.Confirm, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetConfirm(int id) => Get(new(AreaLoader.Type.Confirm, id));
    public void ReleaseConfirm(int id) => Release(new(AreaLoader.Type.Confirm, id));
    public RVorelTexture LoadAdvent(int id, bool async, bool overlap) => Load(new(AreaLoader.Type.Advent, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetAdvent(int id) => Get(new(AreaLoader.Type.Advent, id));
    public void ReleaseAdvent(int id) => Release(new(AreaLoader.Type.Advent, id));
    public RVorelTexture LoadFilter(int id, bool async, bool overlap) => Load(new(AreaLoader.Type.Filter, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetFilter(int id) => Get(new(AreaLoader.Type.Filter, id));
    public void ReleaseFilter(int id) => Release(new(AreaLoader.Type.Filter, id));
    public RVorelTexture LoadLogo(int id, bool async, bool overlap) => Load(new(AreaLoader.Type.Logo, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetLogo(int id) => Get(new(AreaLoader.Type.Logo, id));
    public void ReleaseLogo(int id) => Release(new(AreaLoader.Type.Logo, id));
}

/// <summary>
/// The lookups depend on BackgroundLoader.Key comparing by value, since load, get and release each
/// build a new key. With reference equality no get or release would find what a load had stored.
/// </summary>
public sealed class BackgroundTexture : PictureCache<BackgroundLoader.Key>
{
    private static IVorelTexture Loader(BackgroundLoader.Key k, bool async) => BackgroundLoader.LoadRetainTexture(k, async);

    /// <summary>
    /// The async flag travels only inside the delegate, so it matters only when the loader runs. If
    /// the battle picture is held and overlap is false, the flag is ignored and the held handle is
    /// returned, complete or not.
    /// </summary>
    public RVorelTexture LoadBattle(int id, bool async, bool overlap) => Load(new(BackgroundLoader.Type.Battle, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetBattle(int id) => Get(new(BackgroundLoader.Type.Battle, id));
    public void ReleaseBattle(int id) => Release(new(BackgroundLoader.Type.Battle, id));
    public RVorelTexture LoadQuest(int id, bool async, bool overlap) => Load(new(BackgroundLoader.Type.Quest, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetQuest(int id) => Get(new(BackgroundLoader.Type.Quest, id));
    public void ReleaseQuest(int id) => Release(new(BackgroundLoader.Type.Quest, id));
    public RVorelTexture LoadButton(int id, bool async, bool overlap) => Load(new(BackgroundLoader.Type.Button, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetButton(int id) => Get(new(BackgroundLoader.Type.Button, id));
    public void ReleaseButton(int id) => Release(new(BackgroundLoader.Type.Button, id));
    public RVorelTexture LoadScenario(int id, bool async, bool overlap) => Load(new(BackgroundLoader.Type.Scenario, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetScenario(int id) => Get(new(BackgroundLoader.Type.Scenario, id));
    public void ReleaseScenario(int id) => Release(new(BackgroundLoader.Type.Scenario, id));
}

/// <summary>
/// Besides single releases, this cache can drop a whole kind at once through its public
/// TypeRelease.
/// </summary>
public sealed class GuardianTexture : PictureCache<GuardianLoader.Key>
{
    private static IVorelTexture Loader(GuardianLoader.Key k, bool async) => GuardianLoader.LoadRetainTexture(k, async);

    public RVorelTexture LoadList(int id, bool async, bool overlap) => Load(new(GuardianLoader.Type.List, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetList(int id) => Get(new(GuardianLoader.Type.List, id));
    public void ReleaseList(int id) => Release(new(GuardianLoader.Type.List, id));
    public RVorelTexture LoadLL(int id, bool async, bool overlap) => Load(new(GuardianLoader.Type.LL, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetLL(int id) => Get(new(GuardianLoader.Type.LL, id));
    public void ReleaseLL(int id) => Release(new(GuardianLoader.Type.LL, id));
    public RVorelTexture LoadSkill(int id, bool async, bool overlap) => Load(new(GuardianLoader.Type.Skill, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetSkill(int id) => Get(new(GuardianLoader.Type.Skill, id));
    public void ReleaseSkill(int id) => Release(new(GuardianLoader.Type.Skill, id));
    /// <summary>
    /// Gives back all uses of one kind and leaves the others. With List 1 held twice, List 2 once
    /// and Skill 1 once, passing List makes three releases and keeps Skill 1. The inner call binds
    /// to the inherited overload that takes a predicate, because a lambda does not convert to
    /// GuildLoader-style kind values; it is not recursion.
    /// </summary>
    public void TypeRelease(GuardianLoader.Type type) => TypeRelease(k => k.type == type);
}

/// <summary>
/// Holding an id's icon, label and job base takes three loads and three releases, as nothing here
/// links the kinds to each other.
/// </summary>
public sealed class GuildTitleTexture : PictureCache<GuildTitleLoader.Key>
{
    private static IVorelTexture Loader(GuildTitleLoader.Key k, bool async) => GuildTitleLoader.LoadRetainGuildTitleTexture(k, async);

    public RVorelTexture LoadArtIcon(int id, bool async, bool overlap) => Load(new(GuildTitleLoader.Type.ArtIcon, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetArtIcon(int id) => Get(new(GuildTitleLoader.Type.ArtIcon, id));
    public void ReleaseArtIcon(int id) => Release(new(GuildTitleLoader.Type.ArtIcon, id));
    public RVorelTexture LoadArtLabel(int id, bool async, bool overlap) => Load(new(GuildTitleLoader.Type.ArtLabel, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetArtLabel(int id) => Get(new(GuildTitleLoader.Type.ArtLabel, id));
    public void ReleaseArtLabel(int id) => Release(new(GuildTitleLoader.Type.ArtLabel, id));
    public RVorelTexture LoadJobBase(int id, bool async, bool overlap) => Load(new(GuildTitleLoader.Type.JobBase, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetJobBase(int id) => Get(new(GuildTitleLoader.Type.JobBase, id));
    public void ReleaseJobBase(int id) => Release(new(GuildTitleLoader.Type.JobBase, id));
}

public sealed class GuildWeatherTexture : PictureCache<GuildWeatherLoader.Key>
{
    private static IVorelTexture Loader(GuildWeatherLoader.Key k, bool async) => GuildWeatherLoader.LoadRetainTexture(k, async);

    public RVorelTexture LoadWeather(int id, bool async, bool overlap) => Load(new(GuildWeatherLoader.Type.Weather, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetWeather(int id) => Get(new(GuildWeatherLoader.Type.Weather, id));
    public void ReleaseWeather(int id) => Release(new(GuildWeatherLoader.Type.Weather, id));
    /// <summary>
    /// The member name and the key's kind differ here: load, get and release all use Type.List. The
    /// three must stay on the same kind, or a release would miss the entry and the use would stay
    /// counted until AllRelease.
    /// </summary>
    public RVorelTexture LoadWeatherList(int id, bool async, bool overlap) => Load(new(GuildWeatherLoader.Type.List, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetWeatherList(int id) => Get(new(GuildWeatherLoader.Type.List, id));
    public void ReleaseWeatherList(int id) => Release(new(GuildWeatherLoader.Type.List, id));
}

/// <summary>
/// Adds callback forms of its loads, for callers that want the picture once it is complete.
/// </summary>
public sealed class MateriaTexture : PictureCache<MateriaLoader.Key>
{
    private static IVorelTexture Loader(MateriaLoader.Key k, bool async) => MateriaLoader.LoadRetainVorelTexture(k, async);

    public RVorelTexture LoadIcon(int id, bool async, bool overlap) => Load(new(MateriaLoader.Type.Icon, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetIcon(int id) => Get(new(MateriaLoader.Type.Icon, id));
    public void ReleaseIcon(int id) => Release(new(MateriaLoader.Type.Icon, id));
    public RVorelTexture LoadLarge(int id, bool async, bool overlap) => Load(new(MateriaLoader.Type.Large, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetLarge(int id) => Get(new(MateriaLoader.Type.Large, id));
    public void ReleaseLarge(int id) => Release(new(MateriaLoader.Type.Large, id));
    /// <summary>
    /// The load runs first, so the count is at least 1 when the wait begins. The action then runs
    /// when the picture is complete, or earlier if the count falls to 0, so it must cope with an
    /// incomplete picture. The use taken stays with the cache after the callback: each call with
    /// overlap true needs its own ReleaseIcon. A null action still loads and counts.
    /// </summary>
    public void SetIcon(Action<RVorelTexture>? action, int id, bool async, bool overlap) => Set(action, () => LoadIcon(id, async, overlap), () => new(MateriaLoader.Type.Icon, id));
    /// <summary>
    /// The key delegate must name the same kind and id as the load delegate. If it named Icon while
    /// only Large was held, the count read would be 0 and the action would run at once, without
    /// waiting.
    /// </summary>
    public void SetLarge(Action<RVorelTexture>? action, int id, bool async, bool overlap) => Set(action, () => LoadLarge(id, async, overlap), () => new(MateriaLoader.Type.Large, id));
}

/// <summary>
/// Sizes of one id are independent entries: a held Small is never returned for a missing Large, and
/// GetLarge gives null until LoadLarge has run.
/// </summary>
public sealed class PictureTexture : PictureCache<PictureLoader.Key>
{
    private static IVorelTexture Loader(PictureLoader.Key k, bool async) => PictureLoader.LoadRetainPictureTexture(k, async);

    public RVorelTexture LoadSmall(int id, bool async, bool overlap) => Load(new(PictureLoader.Type.Small, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetSmall(int id) => Get(new(PictureLoader.Type.Small, id));
    public void ReleaseSmall(int id) => Release(new(PictureLoader.Type.Small, id));
    public RVorelTexture LoadMedium(int id, bool async, bool overlap) => Load(new(PictureLoader.Type.Medium, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetMedium(int id) => Get(new(PictureLoader.Type.Medium, id));
    public void ReleaseMedium(int id) => Release(new(PictureLoader.Type.Medium, id));
    public RVorelTexture LoadLarge(int id, bool async, bool overlap) => Load(new(PictureLoader.Type.Large, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetLarge(int id) => Get(new(PictureLoader.Type.Large, id));
    public void ReleaseLarge(int id) => Release(new(PictureLoader.Type.Large, id));
}

/// <summary>
/// Back and front are separate pictures under one id, so a caller showing both loads and releases
/// both.
/// </summary>
public sealed class PremiumFrameTexture : PictureCache<PremiumFrameLoader.Key>
{
    private static IVorelTexture Loader(PremiumFrameLoader.Key k, bool async) => PremiumFrameLoader.LoadRetainTexture(k, async);

    public RVorelTexture LoadBack(int id, bool async, bool overlap) => Load(new(PremiumFrameLoader.Type.Back, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetBack(int id) => Get(new(PremiumFrameLoader.Type.Back, id));
    public void ReleaseBack(int id) => Release(new(PremiumFrameLoader.Type.Back, id));
    public RVorelTexture LoadFront(int id, bool async, bool overlap) => Load(new(PremiumFrameLoader.Type.Front, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetFront(int id) => Get(new(PremiumFrameLoader.Type.Front, id));
    public void ReleaseFront(int id) => Release(new(PremiumFrameLoader.Type.Front, id));
}

/// <summary>
/// Medium and Large keep separate counts for the same id, so releasing one size does not affect the
/// other.
/// </summary>
public sealed class SlotIconTexture : PictureCache<SlotIconLoader.Key>
{
    private static IVorelTexture Loader(SlotIconLoader.Key k, bool async) => SlotIconLoader.LoadRetainVorelTexture(k, async);

    public RVorelTexture LoadMediumIcon(int id, bool async, bool overlap) => Load(new(SlotIconLoader.Type.Medium, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetMediumIcon(int id) => Get(new(SlotIconLoader.Type.Medium, id));
    public void ReleaseMediumIcon(int id) => Release(new(SlotIconLoader.Type.Medium, id));
    public RVorelTexture LoadLargeIcon(int id, bool async, bool overlap) => Load(new(SlotIconLoader.Type.Large, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetLargeIcon(int id) => Get(new(SlotIconLoader.Type.Large, id));
    public void ReleaseLargeIcon(int id) => Release(new(SlotIconLoader.Type.Large, id));
}

public sealed class WallpaperTexture : PictureCache<WallpaperLoader.Key>
{
    private static IVorelTexture Loader(WallpaperLoader.Key k, bool async) => WallpaperLoader.LoadRetainTexture(k, async);

    public RVorelTexture LoadIcon(int id, bool async, bool overlap) => Load(new(WallpaperLoader.Type.Icon, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetIcon(int id) => Get(new(WallpaperLoader.Type.Icon, id));
    public void ReleaseIcon(int id) => Release(new(WallpaperLoader.Type.Icon, id));
    public RVorelTexture LoadBase(int id, bool async, bool overlap) => Load(new(WallpaperLoader.Type.Base, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetBase(int id) => Get(new(WallpaperLoader.Type.Base, id));
    public void ReleaseBase(int id) => Release(new(WallpaperLoader.Type.Base, id));
    /// <summary>
    /// Removes the counts along with the handles, so a later load of the same id starts again from
    /// 1. If no key of the kind is held, nothing happens.
    /// </summary>
    public void TypeRelease(WallpaperLoader.Type type) => TypeRelease(k => k.type == type);
}

/// <summary>
/// The key here is built from the id alone, so an id has at most one entry in this cache.
/// </summary>
public sealed class ShopItemTexture : PictureCache<ShopItemLoader.Key>
{
    private static IVorelTexture Loader(ShopItemLoader.Key k, bool async) => ShopItemLoader.LoadRetainVorelTexture(k, async);

    public RVorelTexture LoadIcon(int id, bool async, bool overlap) => Load(new(id), k => Loader(k, async), overlap);
    public RVorelTexture? GetIcon(int id) => Get(new(id));
    public void ReleaseIcon(int id) => Release(new(id));
    /// <summary>
    /// Waits on the same id-only key that LoadIcon stores under. Calling ReleaseIcon until the
    /// count is 0 ends the wait, and the action then gets the picture as it is.
    /// </summary>
    public void SetIcon(Action<RVorelTexture>? action, int id, bool async, bool overlap) => Set(action, () => LoadIcon(id, async, overlap), () => new(id));
}

/// <summary>
/// Keys come from JobLoader, whose kinds do not all share the names of the members below.
/// </summary>
public sealed class SoulsTexture : PictureCache<JobLoader.Key>
{
    private static IVorelTexture Loader(JobLoader.Key k, bool async) => JobLoader.LoadRetainVorelTexture(k, async);

    public RVorelTexture LoadThumbnail(int id, bool async, bool overlap) => Load(new(JobLoader.Type.Thumbnail, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetThumbnail(int id) => Get(new(JobLoader.Type.Thumbnail, id));
    public void ReleaseThumbnail(int id) => Release(new(JobLoader.Type.Thumbnail, id));
    public RVorelTexture LoadStand(int id, bool async, bool overlap) => Load(new(JobLoader.Type.Stand, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetStand(int id) => Get(new(JobLoader.Type.Stand, id));
    public void ReleaseStand(int id) => Release(new(JobLoader.Type.Stand, id));
    public RVorelTexture LoadStandM(int id, bool async, bool overlap) => Load(new(JobLoader.Type.StandM, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetStandM(int id) => Get(new(JobLoader.Type.StandM, id));
    public void ReleaseStandM(int id) => Release(new(JobLoader.Type.StandM, id));
    public RVorelTexture LoadStandLL(int id, bool async, bool overlap) => Load(new(JobLoader.Type.StandLL, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetStandLL(int id) => Get(new(JobLoader.Type.StandLL, id));
    public void ReleaseStandLL(int id) => Release(new(JobLoader.Type.StandLL, id));
    public RVorelTexture LoadBattle(int id, bool async, bool overlap) => Load(new(JobLoader.Type.Battle, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetBattle(int id) => Get(new(JobLoader.Type.Battle, id));
    public void ReleaseBattle(int id) => Release(new(JobLoader.Type.Battle, id));
    /// <summary>
    /// Stored under Type.Circle, which GetFace and ReleaseFace use too; a search for a Face kind
    /// will not lead here.
    /// </summary>
    public RVorelTexture LoadFace(int id, bool async, bool overlap) => Load(new(JobLoader.Type.Circle, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetFace(int id) => Get(new(JobLoader.Type.Circle, id));
    public void ReleaseFace(int id) => Release(new(JobLoader.Type.Circle, id));
    public RVorelTexture LoadAtlas(int id, bool async, bool overlap) => Load(new(JobLoader.Type.SMAtlas, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetAtlas(int id) => Get(new(JobLoader.Type.SMAtlas, id));
    public void ReleaseAtlas(int id) => Release(new(JobLoader.Type.SMAtlas, id));
    /// <summary>
    /// Uses a different kind from LoadAtlas, so the same id can be held in both, and ReleaseAtlas
    /// does not touch this entry.
    /// </summary>
    public RVorelTexture LoadEnemyAtlas(int id, bool async, bool overlap) => Load(new(JobLoader.Type.SMEnemyAtlas, id), k => Loader(k, async), overlap);
    public RVorelTexture? GetEnemyAtlas(int id) => Get(new(JobLoader.Type.SMEnemyAtlas, id));
    public void ReleaseEnemyAtlas(int id) => Release(new(JobLoader.Type.SMEnemyAtlas, id));
}
