/*
 * Gives the game typed caches for its pictures, models and motions, so callers pass ids or names
 * and never build a cache key themselves. A call works out a key from its arguments and hands it
 * to the inherited Load, Get or Release; Load also receives a function that calls the matching
 * static loader. Get and Release reach an entry only when their arguments give the same key as the
 * load did, while async and overlap are not part of it. The picture caches build the key afresh in
 * each call, but the model, motion and effect caches write it to the inherited _key first and then
 * read it back, so the key must be set before it is used.
 */
using Asset;
using AssetLoad;

namespace Vorel;

/// <summary>Weapon-spirit pictures; five kinds have a damaged variant, which is another key.</summary>
public sealed class GirlsTexture : PictureCache<WeaponLoader.Key>
{
    /// <summary>
    /// Picks the type by the damage flag and keeps the id, so the normal and damaged pictures of
    /// one id are two separate entries: id 7 gives (StandLL, 7) or (DamageLL, 7).
    /// </summary>
    private static WeaponLoader.Key K(WeaponLoader.Type normal, WeaponLoader.Type damaged, int id, bool damage) => new(damage ? damaged : normal, id);
    /// <summary>
    /// The loader goes in as a function of the key, so the inherited Load decides whether and when
    /// it runs. The async flag is only captured by that function, so a picture loaded either way
    /// has the same key.
    /// </summary>
    private RVorelTexture L(WeaponLoader.Key key, bool async, bool overlap) => Load(key, k => WeaponLoader.LoadRetainVorelTexture(k, async), overlap);

    /// <summary>
    /// The key is built directly, without K, because a card has no damaged type; names and atlases
    /// below do the same.
    /// </summary>
    public RVorelTexture LoadCard(int id, bool async, bool overlap) => L(new(WeaponLoader.Type.Card, id), async, overlap);
    public RVorelTexture? GetCard(int id) => Get(new(WeaponLoader.Type.Card, id));
    public void ReleaseCard(int id) => Release(new(WeaponLoader.Type.Card, id));

    public RVorelTexture LoadStand(int id, bool damage, bool async, bool overlap) => L(K(WeaponLoader.Type.StandLL, WeaponLoader.Type.DamageLL, id, damage), async, overlap);
    public RVorelTexture? GetStand(int id, bool damage) => Get(K(WeaponLoader.Type.StandLL, WeaponLoader.Type.DamageLL, id, damage));
    /// <summary>
    /// The damage flag must be the one used for loading: a stand loaded with true sits under
    /// DamageLL, and releasing it with false names the StandLL key instead.
    /// </summary>
    public void ReleaseStand(int id, bool damage) => Release(K(WeaponLoader.Type.StandLL, WeaponLoader.Type.DamageLL, id, damage));

    /// <summary>
    /// The readable stand has its own pair of types, so it is a separate entry from the one
    /// LoadStand makes for the same id, and ReleaseStand does not reach it.
    /// </summary>
    public RVorelTexture LoadReadableStand(int id, bool damage, bool async, bool overlap) =>
        L(K(WeaponLoader.Type.StandLL_Readable, WeaponLoader.Type.DamageLL_Readable, id, damage), async, overlap);
    public RVorelTexture? GetReadableStand(int id, bool damage) => Get(K(WeaponLoader.Type.StandLL_Readable, WeaponLoader.Type.DamageLL_Readable, id, damage));

    public RVorelTexture LoadFace(int id, bool damage, bool async, bool overlap) => L(K(WeaponLoader.Type.StandM, WeaponLoader.Type.DamageM, id, damage), async, overlap);
    public RVorelTexture? GetFace(int id, bool damage) => Get(K(WeaponLoader.Type.StandM, WeaponLoader.Type.DamageM, id, damage));
    public void ReleaseFace(int id, bool damage) => Release(K(WeaponLoader.Type.StandM, WeaponLoader.Type.DamageM, id, damage));

    public RVorelTexture LoadIcon(int id, bool damage, bool async, bool overlap) => L(K(WeaponLoader.Type.StandS, WeaponLoader.Type.DamageS, id, damage), async, overlap);
    public RVorelTexture? GetIcon(int id, bool damage) => Get(K(WeaponLoader.Type.StandS, WeaponLoader.Type.DamageS, id, damage));
    public void ReleaseIcon(int id, bool damage) => Release(K(WeaponLoader.Type.StandS, WeaponLoader.Type.DamageS, id, damage));

    public RVorelTexture LoadBattle(int id, bool damage, bool async, bool overlap) => L(K(WeaponLoader.Type.StandSB, WeaponLoader.Type.DamageSB, id, damage), async, overlap);
    public RVorelTexture? GetBattle(int id, bool damage) => Get(K(WeaponLoader.Type.StandSB, WeaponLoader.Type.DamageSB, id, damage));
    public void ReleaseBattle(int id, bool damage) => Release(K(WeaponLoader.Type.StandSB, WeaponLoader.Type.DamageSB, id, damage));

    /// <summary>
    /// The number in this key is a baseId, while the other pictures here are keyed by id; GetName
    /// must be given the same baseId.
    /// </summary>
    public RVorelTexture LoadName(int baseId, bool async, bool overlap) => L(new(WeaponLoader.Type.Name, baseId), async, overlap);
    public RVorelTexture? GetName(int baseId) => Get(new(WeaponLoader.Type.Name, baseId));

    public RVorelTexture LoadAtlas(int id, bool async, bool overlap) => L(new(WeaponLoader.Type.SMAtlas, id), async, overlap);
    public RVorelTexture? GetAtlas(int id) => Get(new(WeaponLoader.Type.SMAtlas, id));
    public void ReleaseAtlas(int id) => Release(new(WeaponLoader.Type.SMAtlas, id));
}

/// <summary>Item icons by item id: the key carries the icon's texture id from the master data.</summary>
public sealed class ItemTexture : PictureCache<ItemLoader.Key>
{
    public const int Diamond = 2003;
    public const int Platinum = 2004;

    /// <summary>
    /// Looks the item up in the master data and keys by its LoadTextureID, so items that share a
    /// texture id also share a key when type and prefix agree. The lookup runs for Get and Release
    /// as well as for Load, so the master data must be available in all three cases.
    /// </summary>
    private static ItemLoader.Key K(ItemLoader.Type type, int itemId, string? prefix) => new(type, itemId.GetItemFromMaster().LoadTextureID, prefix);
    private RVorelTexture L(ItemLoader.Key key, bool async, bool overlap) => Load(key, k => ItemLoader.LoadRetainVorelTexture(k, async), overlap);

    public RVorelTexture LoadIcon(int id, bool async, bool overlap, string? prefix = null) => L(K(ItemLoader.Type.Default, id, prefix), async, overlap);
    public RVorelTexture? GetIcon(int id, string? prefix = null) => Get(K(ItemLoader.Type.Default, id, prefix));
    /// <summary>
    /// The prefix goes into the key, so an icon loaded with a prefix must be released with that
    /// same prefix; leaving it out builds a key with null.
    /// </summary>
    public void ReleaseIcon(int id, string? prefix = null) => Release(K(ItemLoader.Type.Default, id, prefix));
    /// <summary>
    /// Both the load and the key are passed as functions, so no master lookup happens until the
    /// inherited Set calls one of them. The two must describe the same type, id and prefix, or the
    /// key would not belong to the picture that was loaded.
    /// </summary>
    public void SetIcon(Action<RVorelTexture>? action, int id, bool async, bool overlap, string? prefix = null) =>
        Set(action, () => LoadIcon(id, async, overlap, prefix), () => K(ItemLoader.Type.Default, id, prefix));

    public RVorelTexture LoadLargeIcon(int id, bool async, bool overlap, string? prefix = null) => L(K(ItemLoader.Type.Large, id, prefix), async, overlap);
    public RVorelTexture? GetLargeIcon(int id, string? prefix = null) => Get(K(ItemLoader.Type.Large, id, prefix));
    public void ReleaseLargeIcon(int id, string? prefix = null) => Release(K(ItemLoader.Type.Large, id, prefix));
    /// <summary>
    /// Takes no prefix, so the key is built with null, which matches the default prefix that
    /// LoadLargeIcon uses in the load function.
    /// </summary>
    public void SetLargeIcon(Action<RVorelTexture>? action, int id, bool async, bool overlap) =>
        Set(action, () => LoadLargeIcon(id, async, overlap), () => K(ItemLoader.Type.Large, id, null));

    public RVorelTexture LoadSmallIcon(int id, bool async, bool overlap, string? prefix = null) => L(K(ItemLoader.Type.Small, id, prefix), async, overlap);
    public RVorelTexture? GetSmallIcon(int id, string? prefix = null) => Get(K(ItemLoader.Type.Small, id, prefix));
    public void ReleaseSmallIcon(int id, string? prefix = null) => Release(K(ItemLoader.Type.Small, id, prefix));
    public void SetSmallIcon(Action<RVorelTexture>? action, int id, bool async, bool overlap, string? prefix = null) =>
        Set(action, () => LoadSmallIcon(id, async, overlap, prefix), () => K(ItemLoader.Type.Small, id, prefix));

    // The none-type icons are keyed by rarity, not by an item: no master lookup.
    public RVorelTexture LoadNoneIcon(int id, bool async, bool overlap) => L(new(ItemLoader.Type.None, id), async, overlap);
    public RVorelTexture? GetNoneIcon(int id) => Get(new(ItemLoader.Type.None, id));
    /// <summary>
    /// Expects the rarity that was given to LoadNoneIcon, not an item id, since the number goes
    /// into the key unchanged.
    /// </summary>
    public void ReleaseNoneIcon(int id) => Release(new(ItemLoader.Type.None, id));
}

/// <summary>Guild emblem parts; emblem types are bits so one mask names several slots.</summary>
public sealed class EmblemTexture : PictureCache<EmblemLoader.Key>
{
    /// <summary>
    /// Maps positions 1 to 4 to their slot types. Any other position, such as 0 or 5, gives type 0
    /// and does not throw, so the key is then built with that type.
    /// </summary>
    private static EmblemLoader.Type Slot(int position) => position switch
    {
        1 => EmblemLoader.Type.IconSlot1,
        2 => EmblemLoader.Type.IconSlot2,
        3 => EmblemLoader.Type.IconSlot3,
        4 => EmblemLoader.Type.IconSlot4,
        _ => 0,
    };

    /// <summary>
    /// The slot is part of the key, so the same emblem id shown in positions 1 and 2 makes two
    /// entries, each loaded and found by its own position.
    /// </summary>
    public RVorelTexture LoadIcon(int position, int id, bool async, bool overlap) =>
        Load(new(Slot(position), id), k => EmblemLoader.LoadRetainVorelTexture(k, async), overlap);
    public RVorelTexture? GetIcon(int position, int id) => Get(new(Slot(position), id));
    public RVorelTexture LoadTitleIcon(int id, bool async, bool overlap) =>
        Load(new(EmblemLoader.Type.IconTitle, id), k => EmblemLoader.LoadRetainVorelTexture(k, async), overlap);
    public RVorelTexture? GetTitleIcon(int position, int id) => Get(new(EmblemLoader.Type.IconTitle, id));
    /// <summary>
    /// Selects the keys whose type bits all lie inside the mask. With mask 6, a type of value 4
    /// matches because 4 &amp; 6 is 4, while a type of value 1 does not because 1 &amp; 6 is 0. A
    /// key of type 0 matches every mask. The function argument makes this call go to the inherited
    /// TypeRelease, not back to this method.
    /// </summary>
    public void TypeRelease(int mask) => TypeRelease(k => ((int)k.type & mask) == (int)k.type);
}

public sealed class ChatStampTexture : PictureCache<int>
{
    /// <summary>
    /// The inner call passes a function where this method takes a bool, so it binds to the
    /// inherited Load and does not call itself.
    /// </summary>
    public RVorelTexture Load(int id, bool async, bool overlap) => Load(id, k => ChatStampLoader.LoadRetainVorelTexture(k, async), overlap);
    /// <summary>
    /// Hides the inherited Get with a public one of the same signature. The base prefix is needed
    /// here and in Release: without it the method would call itself without end.
    /// </summary>
    public new RVorelTexture? Get(int id) => base.Get(id);
    public new void Release(int id) => base.Release(id);
}

public sealed class RoomStampTexture : PictureCache<int>
{
    public RVorelTexture Load(int id, bool async, bool overlap) => Load(id, k => RoomStampLoader.LoadRetainVorelTexture(k, async), overlap);
    /// <summary>
    /// As with the chat stamps, the stamp id is the key itself, and base keeps this method and
    /// Release from calling themselves.
    /// </summary>
    public new RVorelTexture? Get(int id) => base.Get(id);
    public new void Release(int id) => base.Release(id);
}

public sealed class EffectIconTexture : PictureCache<string>
{
    public RVorelTexture LoadIcon(string name, bool async, bool overlap) => Load(name, k => EffectIconLoader.LoadRetainVorelTexture(k, async), overlap);
    public RVorelTexture? GetIcon(string name) => Get(name);
    /// <summary>
    /// The name is used as the key exactly as given, so it must be the same string that LoadIcon
    /// received.
    /// </summary>
    public void ReleaseIcon(string name) => Release(name);
}

public sealed class GuildEventDecoTexture : PictureCache<string>
{
    public RVorelTexture Load(string textureName, bool async, bool overlap) =>
        Load(textureName, k => GuildEventDecoLoader.LoadRetainVorelTexture(k, async), overlap);
    /// <summary>
    /// Calls base explicitly because the key type is string too, so a plain Get would choose this
    /// method again.
    /// </summary>
    public new RVorelTexture? Get(string textureName) => base.Get(textureName);
}

/// <summary>Shop backgrounds, keyed by the number inside the background's name.</summary>
public sealed class ShopBackgroundTexture : PictureCache<int>
{
    /// <summary>
    /// Takes the number from the second underscore-separated piece of the name and returns 0 when
    /// there is none. "bg_12" and "bg_12_night" both give 12, while "shop_bg_3" gives 0 because its
    /// second piece is "bg".
    /// </summary>
    public static int ConvertNameToId(string? name)
    {
        // The null test must come first, since the later tests read the name. Requiring an
        // underscore guarantees that the split below yields at least two pieces, so parts[1]
        // exists.
        if (name is null || name == "darkshop" || !name.Contains('_', StringComparison.Ordinal)) return 0;
        var parts = name.Split('_');
        // Text that is empty, not a number or too large for an int gives 0. The invariant culture
        // keeps the result the same whatever the device's language.
        return int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>
    /// The loader gets the full name besides the key, because the key holds only the number and the
    /// name cannot be rebuilt from it. Names that convert to the same number share one key, and all
    /// names without a number share key 0.
    /// </summary>
    public RVorelTexture LoadImage(string name, bool async, bool overlap) =>
        Load(ConvertNameToId(name), k => ShopBackgroundLoader.LoadRetainVorelTexture(k, async, name), overlap);
    public RVorelTexture? GetImage(string name) => Get(ConvertNameToId(name));
    /// <summary>
    /// The converted int selects the inherited Release, so this overload does not call itself.
    /// </summary>
    public void Release(string name) => Release(ConvertNameToId(name));
}

/// <summary>The downloaded icons: one cache shared by every external icon setter for the whole run.</summary>
public sealed class ExternalIconTexture : PictureCache<ExternalIconPartsFile>
{
    /// <summary>
    /// The parts file is itself the key, so GetIcon and ReleaseIcon should be given the target that
    /// was used here.
    /// </summary>
    public RVorelTexture LoadIcon(ExternalIconPartsFile target, bool async, bool overlap) =>
        Load(target, k => ExternalIconLoader.LoadRetainTexture(k, async), overlap);
    public RVorelTexture? GetIcon(ExternalIconPartsFile target) => Get(target);
    public void ReleaseIcon(ExternalIconPartsFile target) => Release(target);
}

/// <summary>A screen's weapon-spirit models.</summary>
public sealed class GirlsModelObject : AssetCache<GirlsModelLoader.Key>
{
    /// <summary>
    /// Works on whatever _key holds, so a Set...Key method must run just before it. The function
    /// uses its parameter k and not _key, because the next call for another model overwrites _key
    /// and a load that runs later must still use its own key.
    /// </summary>
    private RAssetContent<Platform.Models.ModelBuilder.ModelDocument> L(bool async, bool overlap) =>
        Load<Platform.Models.ModelBuilder.ModelDocument>(_key, _key.file, k => GirlsModelLoader.LoadRetainAsset(k, async), overlap);
    /// <summary>
    /// Reads _key in the same way as L, so it too needs the key set first; the result is null when
    /// the inherited Get has nothing to return.
    /// </summary>
    private RAssetContent<Platform.Models.ModelBuilder.ModelDocument>? G() => Get<Platform.Models.ModelBuilder.ModelDocument>(_key, _key.file);

    /// <summary>
    /// Stand and damaged models of the same id differ only by the type in the key, so each needs
    /// its own load and release.
    /// </summary>
    private void SetStandModelKey(int id) => _key = new(GirlsModelLoader.Type.Stand, id);
    private void SetDamagedModelKey(int id) => _key = new(GirlsModelLoader.Type.Damaged, id);

    public RAssetContent<Platform.Models.ModelBuilder.ModelDocument> LoadStandModel(int id, bool async, bool overlap) { SetStandModelKey(id); return L(async, overlap); }
    /// <summary>
    /// Even a lookup replaces _key, so no code should rely on the key of an earlier call still
    /// being there.
    /// </summary>
    public RAssetContent<Platform.Models.ModelBuilder.ModelDocument>? GetStandModel(int id) { SetStandModelKey(id); return G(); }
    /// <summary>
    /// Frees the stand model: it sets the same key as LoadStandModel, so it is the counterpart of
    /// that method.
    /// </summary>
    public void ReleasePlayerMotion(int id) { SetStandModelKey(id); Release(_key); }
    public RAssetContent<Platform.Models.ModelBuilder.ModelDocument> LoadDamagedModel(int id, bool async, bool overlap) { SetDamagedModelKey(id); return L(async, overlap); }
    public RAssetContent<Platform.Models.ModelBuilder.ModelDocument>? GetDamagedModel(int id) { SetDamagedModelKey(id); return G(); }
    public void ReleaseDamagedModel(int id) { SetDamagedModelKey(id); Release(_key); }

    /// <summary>The shared stand bundle of id 0, read at once.</summary>
    public void LoadDependAsset() => LoadStandModel(0, false, false);
}

/// <summary>A screen's weapon-spirit motions.</summary>
public sealed class GirlsMotionObject : AssetCache<GirlsMotionLoader.Key>
{
    /// <summary>
    /// Follows the same rule as the models: the key is set first, and the function takes k so that
    /// a later change of _key cannot redirect it.
    /// </summary>
    private RAssetContent<Platform.Animation.AnimatorController> L(bool async, bool overlap) =>
        Load<Platform.Animation.AnimatorController>(_key, _key.file, k => GirlsMotionLoader.LoadRetainAsset(k, async), overlap);
    private RAssetContent<Platform.Animation.AnimatorController>? G() => Get<Platform.Animation.AnimatorController>(_key, _key.file);

    private void SetGirlsMotionKey(int id) => _key = new(GirlsMotionLoader.Type.Stand, id);
    private void SetDamagedMotionKey(int id) => _key = new(GirlsMotionLoader.Type.Damaged, id);

    public RAssetContent<Platform.Animation.AnimatorController> LoadStandMotion(int id, bool async, bool overlap) { SetGirlsMotionKey(id); return L(async, overlap); }
    public RAssetContent<Platform.Animation.AnimatorController>? GetStandMotion(int id) { SetGirlsMotionKey(id); return G(); }
    /// <summary>
    /// Releases the stand motion, the entry that LoadStandMotion makes for this id.
    /// </summary>
    public void ReleasePlayerMotion(int id) { SetGirlsMotionKey(id); Release(_key); }
    public RAssetContent<Platform.Animation.AnimatorController> LoadDamagedMotion(int id, bool async, bool overlap) { SetDamagedMotionKey(id); return L(async, overlap); }
    public RAssetContent<Platform.Animation.AnimatorController>? GetDamagedMotion(int id) { SetDamagedMotionKey(id); return G(); }
    /// <summary>
    /// Releases the damaged motion, the entry that LoadDamagedMotion makes for this id.
    /// </summary>
    public void ReleaseEnemyMotion(int id) { SetDamagedMotionKey(id); Release(_key); }

    /// <summary>The shared stand motion bundle of id 0, read at once.</summary>
    public void LoadDependAsset() => LoadStandMotion(0, false, false);
}

/// <summary>A screen's fighter motions, player side and enemy side.</summary>
public sealed class BattleMotionObject : AssetCache<BattleMotionLoader.Key>
{
    /// <summary>
    /// Shared by the player and enemy loads; the type already stored in _key is what tells the two
    /// sides apart.
    /// </summary>
    private RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument> L(bool async, bool overlap) =>
        Load<Platform.Bones.BoneFigure.BoneFigureDocument>(_key, _key.file, k => BattleMotionLoader.LoadRetainAsset(k, async), overlap);
    private RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument>? G() => Get<Platform.Bones.BoneFigure.BoneFigureDocument>(_key, _key.file);

    private void SetPlayerMotionKey(int id) => _key = new(BattleMotionLoader.Type.Player, id);
    /// <summary>
    /// The side is part of the key, so player 5 and enemy 5 are two entries, and releasing one
    /// leaves the other alone.
    /// </summary>
    private void SetEnemyMotionKey(int id) => _key = new(BattleMotionLoader.Type.Enemy, id);

    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument> LoadPlayerMotion(int id, bool async, bool overlap) { SetPlayerMotionKey(id); return L(async, overlap); }
    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument>? GetPlayerMotion(int id) { SetPlayerMotionKey(id); return G(); }
    public void ReleasePlayerMotion(int id) { SetPlayerMotionKey(id); Release(_key); }
    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument> LoadEnemyMotion(int id, bool async, bool overlap) { SetEnemyMotionKey(id); return L(async, overlap); }
    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument>? GetEnemyMotion(int id) { SetEnemyMotionKey(id); return G(); }
    public void ReleaseEnemyMotion(int id) { SetEnemyMotionKey(id); Release(_key); }
}

/// <summary>The battle's drive effects.</summary>
public sealed class PyrelDriveObject : AssetCache<PyrelDriveLoader.Key>
{
    /// <summary>
    /// Effects have a single type, so the id alone tells one key from another.
    /// </summary>
    private void SetEffectKey(int id) => _key = new(PyrelDriveLoader.Type.Effect, id);

    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument> LoadEffect(int id, bool async, bool overlap)
    {
        // Must come before the load, whose arguments read both _key and _key.file; otherwise they
        // would belong to the effect of the previous call.
        SetEffectKey(id);
        return Load<Platform.Bones.BoneFigure.BoneFigureDocument>(_key, _key.file, k => PyrelDriveLoader.LoadRetainAsset(k, async), overlap);
    }
    public RAssetContent<Platform.Bones.BoneFigure.BoneFigureDocument>? GetEffect(int id)
    {
        SetEffectKey(id);
        return Get<Platform.Bones.BoneFigure.BoneFigureDocument>(_key, _key.file);
    }
    /// <summary>
    /// Sets the key again from the id, since a load or lookup of another effect may have replaced
    /// _key in the meantime.
    /// </summary>
    public void ReleaseEffect(int id) { SetEffectKey(id); Release(_key); }
}
