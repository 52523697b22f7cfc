/*
 * Gives each family of pictures a static front over a KeyedPictures table in its Run field. The
 * table is built from delegates that turn a key into a bundle name, an asset name and a picture
 * kind. A LoadRetain method hands the key and the family's load routine to Request; the routine
 * calls LoadRoutine with a reading step, which ends in AssetRoutine. ItemLoader steps off this
 * path to show a placeholder icon, and ShopBackgroundLoader to label its material or to hold a
 * handle without loading.
 */
using System.Collections;
using AssetLoad;
using Platform;
using Vorel;

// Member and type names follow the bundles' and the screens' vocabulary.
#pragma warning disable CA1707, CA1720

namespace Asset;

/// <summary>
/// What the loaders keyed by a picture kind and an id share: their nested <see cref="Key"/>. Never instantiated;
/// a loader is used through its static members only.
/// </summary>
public abstract class TypedLoader<TType> where TType : struct, Enum
{
    /// <summary>
    /// A static class can't have a base class, so loaders that inherit Key are abstract instead.
    /// This constructor keeps derivation inside the assembly.
    /// </summary>
    private protected TypedLoader() { }

    /// <summary>A picture kind and an id; the hash is the kind's value XOR the id.</summary>
    public readonly record struct Key(TType type, int id)
    {
        /// <summary>
        /// A type parameter can't be cast to int directly, hence the conversion. For EmblemLoader's
        /// IconSlot2 (4) and id 3 the hash is 4 ^ 3 = 7. An enum value beyond int's range would
        /// throw here.
        /// </summary>
        public override int GetHashCode() => Convert.ToInt32(type, System.Globalization.CultureInfo.InvariantCulture) ^ id;
    }
}

/// <summary>
/// Keeps the writing of ids in names in one place; a change here renames what nearly all loaders
/// below ask for.
/// </summary>
internal static class Names
{
    public static string P(int id) => Id.Plain(id);
    /// <summary>
    /// A literal replacement, not string.Format: other braces are left as they are, and a pattern
    /// without "{0}" comes back unchanged. Fmt("area-logo-{0}", 12) puts Id.Plain(12) at the end.
    /// </summary>
    public static string Fmt(string pattern, int id) => pattern.Replace("{0}", P(id), StringComparison.Ordinal);
}

/// <summary>
/// The nested Type is also the base class's argument, which makes AreaLoader.Key a type of its own
/// that other families' methods don't accept.
/// </summary>
public abstract class AreaLoader : TypedLoader<AreaLoader.Type>
{
    public enum Type { Banner = 0, Confirm = 1, Advent = 2, Filter = 3, Logo = 4 }

    /// <summary>
    /// Each kind of an area has a bundle of its own, so the asset name inside needs no id. An
    /// undefined kind yields null for both names; a new kind needs an arm in both switches.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch
        {
            Type.Banner => Names.Fmt("area-banner-{0}", k.id),
            Type.Confirm => Names.Fmt("area-confirm-{0}", k.id),
            Type.Advent => Names.Fmt("area-advent-{0}", k.id),
            Type.Filter => Names.Fmt("area-filter-{0}", k.id),
            Type.Logo => Names.Fmt("area-logo-{0}", k.id),
            _ => null,
        },
        k => k.type switch { Type.Banner => "banner_quest", Type.Confirm => "confirm_quest", Type.Advent => "banner", Type.Filter => "btn_scroll", Type.Logo => "multi_logo", _ => null },
        _ => PictureKind.Texture));

    public static KeyedPictures<Key> Pictures => Run.Value;
    /// <summary>
    /// The routine given to Request; it names LoadTextureAsset as the step that reads the asset.
    /// </summary>
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    /// <summary>
    /// Serves all kinds, not just banners: the key decides.
    /// </summary>
    public static VorelTexture GetBannerTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Hands the key on without testing the id, so a caller with an empty place has to decide for
    /// itself whether to ask.
    /// </summary>
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

/// <summary>
/// The kinds of one id lie together in one bundle and are told apart by asset name.
/// </summary>
public abstract class BackgroundLoader : TypedLoader<BackgroundLoader.Type>
{
    public enum Type { Battle = 0, Quest = 1, Button = 2, Scenario = 3 }

    /// <summary>
    /// The bundle name doesn't depend on the kind, so IsDefined is what keeps an undefined kind
    /// from getting a real bundle's name. lockId returns the id alone, one value for the four keys
    /// that share a bundle.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => Enum.IsDefined(k.type) ? Names.Fmt("background-{0}", k.id) : null,
        k => k.type switch { Type.Battle => "battle", Type.Quest => "quest", Type.Button => "quest_btn", Type.Scenario => "scenario", _ => null },
        _ => PictureKind.Texture, lockId: k => k.id));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Keys of one id with different kinds are separate requests, though they name one bundle.
    /// </summary>
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

/// <summary>
/// A stamp has one picture, so the plain id is the key and no kind is needed.
/// </summary>
public static class ChatStampLoader
{
    /// <summary>
    /// The bundle name is joined with underscores, where RoomStampLoader's has hyphens; the names
    /// must match the bundles exactly.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<int>> Run = new(static () => new(
        id => "chat_stamp_" + Names.P(id), _ => "stamp", _ => PictureKind.Sprite, memo: true));

    public static KeyedPictures<int> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, int key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, int key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(int id) => Run.Value.Get(id);
    public static VorelTexture LoadRetainVorelTexture(int id, bool async) => Run.Value.Request(id, async, LoadVorelTexture);
    /// <summary>
    /// Null is a possible answer, so callers have to handle it.
    /// </summary>
    public static string? AssetName(int id) => Run.Value.AssetName(id);
}

/// <summary>
/// All icons come from one bundle, and the key is the sprite's own name in it.
/// </summary>
public static class EffectIconLoader
{
    public const string BundleName = "effect-icon";

    /// <summary>
    /// The bundle delegate ignores the key and the asset delegate returns it unchanged.
    /// sharedBundle tells the table that its keys meet in one bundle, unlike in the families keyed
    /// by id.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<string>> Run = new(static () => new(
        _ => BundleName, name => name, _ => PictureKind.Sprite, sharedBundle: true));

    public static KeyedPictures<string> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, string key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, string key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(string key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainVorelTexture(string key, bool async) => Run.Value.Request(key, async, LoadVorelTexture);
    /// <summary>
    /// The same retained handle as LoadRetainVorelTexture gives, seen through the interface.
    /// </summary>
    public static IVorelTexture LoadIcon(string key, bool async) => LoadRetainVorelTexture(key, async);
}

public abstract class EmblemLoader : TypedLoader<EmblemLoader.Type>
{
    /// <summary>
    /// The values are single bits, but the switches below match one member at a time: IconSlot1 |
    /// IconSlot2 is 6, meets no arm and gets null names.
    /// </summary>
    public enum Type { IconTitle = 1, IconSlot1 = 2, IconSlot2 = 4, IconSlot3 = 8, IconSlot4 = 16 }

    /// <summary>
    /// The digit in a slot's bundle name is the slot number, not the enum value: IconSlot3 is 8 and
    /// asks for "emblem-icon-3-" plus the id. The four slots differ in bundle but share the asset
    /// name "emblem".
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch
        {
            Type.IconTitle => Names.Fmt("emblem-title-icon-{0}", k.id),
            Type.IconSlot1 => Names.Fmt("emblem-icon-1-{0}", k.id),
            Type.IconSlot2 => Names.Fmt("emblem-icon-2-{0}", k.id),
            Type.IconSlot3 => Names.Fmt("emblem-icon-3-{0}", k.id),
            Type.IconSlot4 => Names.Fmt("emblem-icon-4-{0}", k.id),
            _ => null,
        },
        k => k.type switch { Type.IconTitle => "title_icon", Type.IconSlot1 or Type.IconSlot2 or Type.IconSlot3 or Type.IconSlot4 => "emblem", _ => null },
        _ => PictureKind.Sprite));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// The handle belongs to one slot and one id; the same emblem shown in two slots means two keys
    /// and two bundles.
    /// </summary>
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => Run.Value.Request(key, async, LoadVorelTexture);
}

public abstract class GuardianLoader : TypedLoader<GuardianLoader.Type>
{
    public enum Type { List = 0, LL = 1, Skill = 2 }

    /// <summary>
    /// One bundle per kind and id, each with a sprite named after the kind. Both switches have to
    /// change together when a kind is added.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch
        {
            Type.List => Names.Fmt("guardian-list-{0}", k.id),
            Type.LL => Names.Fmt("guardian-ll-{0}", k.id),
            Type.Skill => Names.Fmt("guardian-skill-{0}", k.id),
            _ => null,
        },
        k => k.type switch { Type.List => "list", Type.LL => "ll", Type.Skill => "skill", _ => null },
        _ => PictureKind.Sprite));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadAsset);
    /// <summary>
    /// The reading step that LoadTexture passes on; here the pair is called LoadTexture and
    /// LoadAsset.
    /// </summary>
    public static IEnumerator LoadAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

/// <summary>
/// The caller supplies the whole bundle name as the key; no id is put into it.
/// </summary>
public static class GuildEventDecoLoader
{
    /// <summary>
    /// A null or empty key gets an empty asset name, and any other key the one sprite "title-logo".
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<string>> Run = new(static () => new(
        name => name, name => string.IsNullOrEmpty(name) ? string.Empty : "title-logo", _ => PictureKind.Sprite));

    public static KeyedPictures<string> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, string key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, string key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(string bundle) => Run.Value.Get(bundle);
    public static VorelTexture LoadRetainVorelTexture(string bundle, bool async) => Run.Value.Request(bundle, async, LoadVorelTexture);
}

/// <summary>
/// Icon, label and pedestal of one title id are three assets of a single bundle.
/// </summary>
public abstract class GuildTitleLoader : TypedLoader<GuildTitleLoader.Type>
{
    public enum Type { ArtIcon = 0, ArtLabel = 1, JobBase = 2 }

    /// <summary>
    /// As the bundle name ignores the kind, an undefined kind is turned away by IsDefined. lockId
    /// gives the same value for the three keys of one title, because they share its bundle.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => Enum.IsDefined(k.type) ? Names.Fmt("guild-title-{0}", k.id) : null,
        k => k.type switch { Type.ArtIcon => "rank", Type.ArtLabel => "title", Type.JobBase => "pedestal", _ => null },
        _ => PictureKind.Sprite, lockId: k => k.id));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadGuildTitleTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetGuildTitleTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// A title that shows icon and label needs two calls, one per kind, and holds two handles.
    /// </summary>
    public static VorelTexture LoadRetainGuildTitleTexture(Key key, bool async) => Run.Value.Request(key, async, LoadGuildTitleTexture);
}

/// <summary>Item icons; an item without an icon bundle in the version list shows the placeholder icon.</summary>
public static class ItemLoader
{
    /// <summary>
    /// None is the placeholder's kind; the other three are sprites of one item.
    /// </summary>
    public enum Type { None = 0, Default = 1, Large = 2, Small = 3 }

    /// <summary>Type, id and an optional prefix of the sprite's name (the prefix is not part of the bundle name).</summary>
    public readonly record struct Key(Type type, int id, string? prefix = null)
    {
        /// <summary>
        /// Must agree with the record's equality, which compares prefixes ordinally. A null prefix
        /// adds 0. The string's hash varies from run to run, so don't store the result.
        /// </summary>
        public override int GetHashCode() => (int)type ^ id ^ (prefix is null ? 0 : StringComparer.Ordinal.GetHashCode(prefix));
    }

    /// <summary>
    /// The key of the placeholder: its sprite is "icon_" plus Id.Plain(0), in the bundle
    /// "item-icon-none".
    /// </summary>
    public static readonly Key noneIcon = new(Type.None, 0);

    /// <summary>
    /// The three sizes of an item share the bundle "item-icon-" plus the id and differ by sprite
    /// name. For None it is the reverse: the bundle is fixed and the id goes into the sprite name.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch { Type.None => "item-icon-none", Type.Default or Type.Large or Type.Small => "item-icon-" + Names.P(k.id), _ => null },
        k => k.type switch
        {
            Type.None => "icon_" + Names.P(k.id),
            Type.Default => Prefixed(k, "icon"),
            Type.Large => Prefixed(k, "icon_large"),
            Type.Small => Prefixed(k, "icon_small"),
            _ => null,
        },
        _ => PictureKind.Sprite, memo: true));

    /// <summary>
    /// Puts the prefix straight before the name without a separator: "x_" and "icon_large" give
    /// "x_icon_large". Null and empty prefixes give the same sprite but remain different keys,
    /// hence two handles.
    /// </summary>
    private static string Prefixed(Key k, string name) => string.IsNullOrEmpty(k.prefix) ? name : k.prefix + name;

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    public static string? AssetName(Key key) => Run.Value.AssetName(key);

    /// <summary>
    /// The handle returned may belong to noneIcon instead of the requested key, so release the
    /// handle itself and don't look it up again by key.
    /// </summary>
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async)
    {
        // Just the Default kind falls back to the placeholder; Large, Small and None are requested
        // as they are.
        if (key.type == Type.Default)
        {
            var tex = Run.Value.Get(key);
            // Both conditions are needed: a handle that already has its picture is used without
            // asking for the asset info, and an empty one is requested normally when the info
            // exists.
            if (tex.empty && AssetController.LZ4AssetInfo(AssetName(key) ?? string.Empty) is null)
            {
                // Retained and given back at once, so the requested key's count is as before.
                tex.Retain();
                tex.Release();
                // From here on the caller holds the placeholder's handle, and the item's own is
                // not loaded.
                return Run.Value.Request(noneIcon, async, LoadVorelTexture);
            }
        }
        return Run.Value.Request(key, async, LoadVorelTexture);
    }

    /// <summary>
    /// Builds a key without a prefix, so it asks for the sprite "icon" and can end in the
    /// placeholder.
    /// </summary>
    public static IVorelTexture LoadIcon(int id, bool async) => LoadRetainVorelTexture(new Key(Type.Default, id), async);
}

public abstract class MateriaLoader : TypedLoader<MateriaLoader.Type>
{
    public enum Type { Icon = 0, Large = 1 }

    /// <summary>
    /// Icon and large picture have separate bundles, so a list of icons doesn't open the large
    /// ones.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch { Type.Icon => "materia-icon-" + Names.P(k.id), Type.Large => "materia-large-" + Names.P(k.id), _ => null },
        k => k.type switch { Type.Icon => "icon", Type.Large => "large", _ => null },
        _ => PictureKind.Sprite, memo: true));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => Run.Value.Request(key, async, LoadVorelTexture);
    public static string? AssetName(Key key) => Run.Value.AssetName(key);
    /// <summary>
    /// The target-typed new builds the inherited Key; LoadRetainVorelTexture's parameter type
    /// decides that.
    /// </summary>
    public static IVorelTexture LoadIcon(int id, bool async) => LoadRetainVorelTexture(new(Type.Icon, id), async);
    public static IVorelTexture LoadLarge(int id, bool async) => LoadRetainVorelTexture(new(Type.Large, id), async);
}

/// <summary>Memory pictures; the two large sizes are stored as image bytes.</summary>
public abstract class PictureLoader : TypedLoader<PictureLoader.Type>
{
    public enum Type { Small = 0, Medium = 1, Large = 2, DoubleLarge = 3 }

    /// <summary>
    /// The reader has to match how each size is stored: Large and DoubleLarge go through
    /// BinaryLoader, Small and Medium through AssetLoad.ImageLoader. A size given the other reader
    /// would be read in the wrong form. ImageLoader needs its namespace because this one declares a
    /// class of the same name.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch
        {
            Type.Small => Names.Fmt("picture-s-{0}", k.id),
            Type.Medium => Names.Fmt("picture-m-{0}", k.id),
            Type.Large => Names.Fmt("picture-l-{0}", k.id),
            Type.DoubleLarge => Names.Fmt("picture-ll-{0}", k.id),
            _ => null,
        },
        k => k.type switch { Type.Small => "graphic_s", Type.Medium => "graphic_m", Type.Large => "graphic_l", Type.DoubleLarge => "graphic_ll", _ => null },
        _ => PictureKind.Texture,
        reader: (k, bundle) => k.type is Type.Large or Type.DoubleLarge ? new BinaryLoader(bundle) : new AssetLoad.ImageLoader(bundle)));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadPictureTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetPictureTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainPictureTexture(Key key, bool async) => Run.Value.Request(key, async, LoadPictureTexture);
    /// <summary>
    /// The four shortcuts fix the size and leave the rest to LoadRetainPictureTexture; sizes of one
    /// picture are separate handles from separate bundles.
    /// </summary>
    public static IVorelTexture LoadSmall(int id, bool async) => LoadRetainPictureTexture(new(Type.Small, id), async);
    public static IVorelTexture LoadMedium(int id, bool async) => LoadRetainPictureTexture(new(Type.Medium, id), async);
    public static IVorelTexture LoadLarge(int id, bool async) => LoadRetainPictureTexture(new(Type.Large, id), async);
    public static IVorelTexture LoadDoubleLarge(int id, bool async) => LoadRetainPictureTexture(new(Type.DoubleLarge, id), async);
}

/// <summary>
/// A frame is drawn from two sprites, back and front, kept in one bundle per id.
/// </summary>
public abstract class PremiumFrameLoader : TypedLoader<PremiumFrameLoader.Type>
{
    public enum Type { Back = 0, Front = 1 }

    /// <summary>
    /// The shared bundle explains both the IsDefined test, since the name ignores the kind, and
    /// lockId, which is equal for back and front.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => Enum.IsDefined(k.type) ? Names.Fmt("premium-frame-{0}", k.id) : null,
        k => k.type switch { Type.Back => "back", Type.Front => "front", _ => null },
        _ => PictureKind.Sprite, lockId: k => k.id));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Returns one half of the frame; request Back and Front separately and release both.
    /// </summary>
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

public static class RoomStampLoader
{
    /// <summary>
    /// The sprite is called "stamp_label" in each bundle, so the id appears in the bundle name
    /// alone.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<int>> Run = new(static () => new(
        id => "room-stamp-" + Names.P(id), _ => "stamp_label", _ => PictureKind.Sprite, memo: true));

    public static KeyedPictures<int> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, int key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, int key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(int id) => Run.Value.Get(id);
    public static VorelTexture LoadRetainVorelTexture(int id, bool async) => Run.Value.Request(id, async, LoadVorelTexture);
    public static string? AssetName(int id) => Run.Value.AssetName(id);
    /// <summary>
    /// Same count and handle as LoadRetainVorelTexture; the return type is the interface.
    /// </summary>
    public static IVorelTexture Load(int id, bool async) => LoadRetainVorelTexture(id, async);
}

/// <summary>Shop backgrounds: a split luma/chroma material, named after the caller's background name.</summary>
public static class ShopBackgroundLoader
{
    /// <summary>
    /// The name inside the bundle, used both by the table's asset delegate and by LoadTextureAsset,
    /// so the two stay equal.
    /// </summary>
    public const string MaterialName = "shop_background";

    /// <summary>
    /// Read as PictureKind.Material, unlike the texture and sprite families around it.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<int>> Run = new(static () => new(
        id => "shop-background-" + Names.P(id), _ => MaterialName, _ => PictureKind.Material, memo: true));

    public static KeyedPictures<int> Pictures => Run.Value;
    /// <summary>
    /// Here name is the caller's background name that LoadRetainVorelTexture gave to Request, not
    /// an asset name.
    /// </summary>
    public static IEnumerator LoadVorelTexture(VorelTexture tex, int key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    // Whatever the caller's name, the bundle's one material is read; the name only labels it.
    public static IEnumerator LoadTextureAsset(VorelTexture tex, int key, string name, bool async) =>
        Run.Value.AssetRoutine(tex, key, MaterialName, async, material => material.Name = name);
    public static VorelTexture GetVorelTexture(int id) => Run.Value.Get(id);
    public static string? AssetName(int id) => Run.Value.AssetName(id);

    /// <summary>
    /// Without a name no load is started: the caller gets the handle in whatever state it is.
    /// </summary>
    public static VorelTexture LoadRetainVorelTexture(int id, bool async, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            var tex = Run.Value.Get(id);
            // Counted here by hand, because Request isn't called on this path; the caller can then
            // release the result the same way whether or not it gave a name.
            tex.Retain();
            return tex;
        }
        return Run.Value.Request(id, async, LoadVorelTexture, name);
    }
}

public static class ShopItemLoader
{
    /// <summary>
    /// Wraps the id in a type of its own, so a bare int or another family's key isn't taken for a
    /// shop item.
    /// </summary>
    public readonly record struct Key(int id)
    {
        /// <summary>
        /// The id is the whole key, so different keys have different hashes.
        /// </summary>
        public override int GetHashCode() => id;
    }

    /// <summary>
    /// The id appears in both names: the bundle is "shop-item-" plus the id and the sprite inside
    /// is "item_" plus the id.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => "shop-item-" + Names.P(k.id), k => "item_" + Names.P(k.id), _ => PictureKind.Sprite, memo: true));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => Run.Value.Request(key, async, LoadVorelTexture);
    public static string? AssetName(Key key) => Run.Value.AssetName(key);
    public static IVorelTexture LoadIcon(int id, bool async) => LoadRetainVorelTexture(new Key(id), async);
}

public abstract class SlotIconLoader : TypedLoader<SlotIconLoader.Type>
{
    public enum Type { Medium = 0, Large = 1 }

    /// <summary>
    /// Both sizes come from one bundle per id and differ by sprite name. The bundle name ignores
    /// the size, so IsDefined gives an undefined kind null instead of a real name.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => Enum.IsDefined(k.type) ? "slot-icon-" + Names.P(k.id) : null,
        k => k.type switch { Type.Medium => "icon", Type.Large => "icon_large", _ => null },
        _ => PictureKind.Sprite, memo: true));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => Run.Value.Request(key, async, LoadVorelTexture);
    public static string? AssetName(Key key) => Run.Value.AssetName(key);
    /// <summary>
    /// Medium and large of one id are two keys, each retained and released by itself.
    /// </summary>
    public static IVorelTexture LoadMedium(int id, bool async) => LoadRetainVorelTexture(new(Type.Medium, id), async);
    public static IVorelTexture LoadLarge(int id, bool async) => LoadRetainVorelTexture(new(Type.Large, id), async);
}

public abstract class WallpaperLoader : TypedLoader<WallpaperLoader.Type>
{
    public enum Type { Icon = 0, Base = 1 }

    /// <summary>
    /// Two bundles per wallpaper, so a list can show icons without opening the full pictures. The
    /// asset for Base is called "wallpaper", not "base".
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch { Type.Icon => Names.Fmt("wallpaper-icon-{0}", k.id), Type.Base => Names.Fmt("wallpaper-base-{0}", k.id), _ => null },
        k => k.type switch { Type.Icon => "icon", Type.Base => "wallpaper", _ => null },
        _ => PictureKind.Sprite));

    public static KeyedPictures<Key> Pictures => Run.Value;
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadAsset);
    public static IEnumerator LoadAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Release the icon's handle and the base's separately; they are different keys.
    /// </summary>
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

public abstract class GuildWeatherLoader : TypedLoader<GuildWeatherLoader.Type>
{
    public enum Type { Weather = 0, List = 1 }

    /// <summary>
    /// The kinds have their own bundles, and the longer prefix "guild-weather-list-" keeps a list
    /// picture apart from the weather picture of the same id.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => k.type switch { Type.Weather => "guild-weather-" + Names.P(k.id), Type.List => "guild-weather-list-" + Names.P(k.id), _ => null },
        k => k.type switch { Type.Weather => "weather", Type.List => "list", _ => null },
        _ => PictureKind.Sprite));

    public static KeyedPictures<Key> Pictures => Run.Value;
    /// <summary>
    /// Like its neighbours it only joins the steps: Request gets this routine, and this routine
    /// names LoadTextureAsset as the reader.
    /// </summary>
    public static IEnumerator LoadTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, LoadTextureAsset);
    public static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);
    public static VorelTexture GetTexture(Key key) => Run.Value.Get(key);
    public static VorelTexture LoadRetainTexture(Key key, bool async) => Run.Value.Request(key, async, LoadTexture);
}

/// <summary>A guild title's two pictures side by side (its icon and its label).</summary>
public sealed record AartTitle(VorelTexture? iconTexture, VorelTexture? labelTexture);

/// <summary>A key of a picture by bundle name and id; equal when both are equal.</summary>
public static class ImageLoader
{
    /// <summary>
    /// Holds no table and loads nothing. The enclosing class shares its simple name with
    /// AssetLoad.ImageLoader and wins inside this namespace, so code here writes the other one in
    /// full.
    /// </summary>
    public readonly record struct Key(string name, int id)
    {
        /// <summary>
        /// A default key has a null name despite the type, and the ordinal comparer throws on null,
        /// hence the fallback. A null and an empty name then hash alike, but equality keeps them
        /// apart.
        /// </summary>
        public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name ?? string.Empty) ^ id;
    }
}
