/*
 * Turns a picture kind and an id into a bundle name and an asset name, and hands both to a
 * KeyedPictures table held in each loader's Run field. A Load call builds a Key in L and goes
 * through LoadRetainVorelTexture, which passes LoadVorelTexture on as the load routine. That
 * routine supplies AssetRoutineOf, the step that picks between the id's old bundle file and the
 * kind's own bundle. Download calls enter a coroutine that gives the table the same load routine.
 * WeaponLoader and JobLoader repeat this pattern with tables of their own, and JobLoader borrows
 * WeaponLoader's check for old files.
 */
using System.Collections;
using AssetLoad;
using Platform;
using Vorel;

// Kind names follow the bundles' vocabulary.
#pragma warning disable CA1707

namespace Asset;

/// <summary>
/// Every picture of the weapon spirits: one counted handle per kind and id. Each kind has a bundle of its own;
/// an id whose older all-in-one bundle file is still on the device is read from that bundle instead.
/// </summary>
public static class WeaponLoader
{
    /// <summary>
    /// The numbers feed Key.GetHashCode. SmoothMovie has no arm in GetLoadName or AssetOf, so it
    /// gets neither a bundle nor an asset name. A new kind needs an arm in both, and one in
    /// ReaderOf unless AssetLoad.ImageLoader suits it.
    /// </summary>
    public enum Type
    {
        Card = 0, StandS = 1, StandSB = 2, StandM = 3, StandLL = 4, DamageS = 5, DamageSB = 6, DamageM = 7, DamageLL = 8,
        Name = 9, Serif = 10, Readable = 11, StandLL_Readable = 12, DamageLL_Readable = 13, SmoothMovie = 14, SMAtlas = 15,
    }

    /// <summary>
    /// Equality compares kind and id, so StandLL and StandLL_Readable of one id are two handles
    /// although they name the same bundle and the same asset.
    /// </summary>
    public readonly record struct Key(Type type, int id)
    {
        /// <summary>
        /// Different keys may share a hash: (StandS, 2) gives 1 ^ 2 = 3 and (StandSB, 1) gives 2 ^
        /// 1 = 3. The record's equality still tells them apart.
        /// </summary>
        public override int GetHashCode() => (int)type ^ id;
    }

    /// <summary>
    /// GetLoadName answers an empty string for a kind without a bundle, while this delegate answers
    /// null for it; the length pattern converts one into the other. SMAtlas is the one kind handled
    /// as an atlas, the rest as textures.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        k => GetLoadName(k.type, k.id) is { Length: > 0 } n ? n : null,
        AssetOf,
        k => k.type == Type.SMAtlas ? PictureKind.Atlas : PictureKind.Texture,
        reader: ReaderOf));

    public static KeyedPictures<Key> Pictures => Run.Value;

    /// <summary>
    /// Joins a prefix fixed by the kind with the id as Id.Plain writes it. The readable kinds share
    /// the arm of their plain twin, so both read one bundle. SmoothMovie and undefined values fall
    /// to the empty string.
    /// </summary>
    public static string GetLoadName(Type type, int id)
    {
        var n = Id.Plain(id);
        return type switch
        {
            Type.Card => "weapon-card-" + n,
            Type.StandS => "weapon-stand-s-" + n,
            Type.StandSB => "weapon-stand-battle-" + n,
            Type.StandM => "weapon-stand-m-" + n,
            Type.StandLL or Type.StandLL_Readable => "weapon-stand-ll-" + n,
            Type.DamageS => "weapon-damage-s-" + n,
            Type.DamageSB => "weapon-damage-battle-" + n,
            Type.DamageM => "weapon-damage-m-" + n,
            Type.DamageLL or Type.DamageLL_Readable => "weapon-damage-ll-" + n,
            Type.Name => "weapon-name-" + n,
            Type.Serif => "weapon-serif-" + n,
            Type.SMAtlas => "weapon-atlas-" + n,
            _ => string.Empty,
        };
    }

    /// <summary>
    /// Names the asset inside the bundle that GetLoadName chose. The bundle already singles out the
    /// id, so the names from WeaponParts don't carry it; the atlas is the exception and has the id
    /// in its asset name too.
    /// </summary>
    private static string? AssetOf(Key k) => k.type switch
    {
        Type.Card => WeaponParts.Card,
        Type.StandS => WeaponParts.StandS,
        Type.StandSB => WeaponParts.StandSB,
        Type.StandM => WeaponParts.StandM,
        Type.StandLL or Type.StandLL_Readable => WeaponParts.StandLL,
        Type.DamageS => WeaponParts.DamageS,
        Type.DamageSB => WeaponParts.DamageSB,
        Type.DamageM => WeaponParts.DamageM,
        Type.DamageLL or Type.DamageLL_Readable => WeaponParts.DamageLL,
        Type.Name => WeaponParts.Name,
        Type.Serif => WeaponParts.Serif,
        Type.SMAtlas => "weapon_" + Id.Plain(k.id),
        _ => null,
    };

    /// <summary>
    /// Card and the LL pictures go through BinaryLoader, and the two readable kinds also ask it for
    /// readable pixels. ImageLoader is written with its namespace because the Asset namespace has a
    /// class of that name, which the bare name would pick.
    /// </summary>
    private static PartsLoader ReaderOf(Key k, string bundle) =>
        k.type switch
        {
            Type.Card or Type.StandLL or Type.DamageLL => new BinaryLoader(bundle),
            Type.StandLL_Readable or Type.DamageLL_Readable => new BinaryLoader(bundle, readable: true),
            _ => new AssetLoad.ImageLoader(bundle),
        };

    /// <summary>
    /// The id follows "weapon-" directly with no kind between, so one old file answers for all
    /// kinds of that id.
    /// </summary>
    public static bool OldAssetExists(int id) => OldBundleFile("weapon-", id);

    /// <summary>
    /// Asks AssetManager for the path of prefix plus id and looks on the disk; a null path counts
    /// as no file. Nothing is remembered between calls, so two calls can differ. JobLoader uses it
    /// with its own two prefixes.
    /// </summary>
    internal static bool OldBundleFile(string prefix, int id)
    {
        // A failure of one of the three filtered types is logged and read as "no old file", so the
        // load goes on with the kind's own bundle. Other exceptions reach the caller.
        try
        {
            return AssetManager.BundlePath(prefix + Id.Plain(id)) is { } path && File.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            VorelUtil.LogException(e);
            return false;
        }
    }

    /// <summary>
    /// Looks the handle up without passing a load routine; to have the picture read, go through
    /// LoadRetainVorelTexture.
    /// </summary>
    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Handed to both Request and Download, so loading and downloading share one rule for choosing
    /// the bundle: AssetRoutineOf.
    /// </summary>
    private static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, AssetRoutineOf);
    /// <summary>
    /// The reading step for an id that has no old bundle file when its turn comes.
    /// </summary>
    private static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);

    // Chosen when the load's turn comes, so an old bundle file added or deleted meanwhile counts.
    private static IEnumerator AssetRoutineOf(VorelTexture tex, Key key, string name, bool async) =>
        OldAssetExists(key.id) ? LoadOldTextureAsset(tex, key, name, async) : LoadTextureAsset(tex, key, name, async);

    // Only the two readable kinds keep the pixel copy; the home screen reads their pixels back.
    private static IEnumerator LoadOldTextureAsset(VorelTexture tex, Key key, string name, bool async) =>
        Run.Value.OldAssetRoutine(tex, key, name, async, key.id,
            () => new WeaponParts(key.id, readable: key.type is Type.StandLL_Readable or Type.DamageLL_Readable));
    // An id below 1 is no girl or job (an empty place, a record without one): nothing waits for its picture.
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => key.id < 1 ? Run.Value.RetainNone(key) : Run.Value.Request(key, async, LoadVorelTexture);

    /// <summary>
    /// Goes through the public method rather than calling Request itself, so that an id below 1
    /// takes the RetainNone path in the Load methods too.
    /// </summary>
    private static VorelTexture L(Type t, int id, bool async) => LoadRetainVorelTexture(new Key(t, id), async);
    /// <summary>
    /// The caller gets no handle back; done is what it can pass to hear of the end, and it may be
    /// null. The test for ids below 1 belongs to LoadRetainVorelTexture and isn't made on this
    /// path.
    /// </summary>
    private static void StartDownload(Type t, int id, Action? done) => Coroutine.Entry(DownloadAsset(new Key(t, id), done));
    /// <summary>
    /// Built as a separate enumerator so that StartDownload can give it to Coroutine.Entry.
    /// </summary>
    private static IEnumerator DownloadAsset(Key key, Action? onComplete) => Run.Value.Download(key, onComplete, LoadVorelTexture);

    /// <summary>
    /// The Load methods differ in the kind they fix; async travels unchanged to Request.
    /// </summary>
    public static VorelTexture LoadCard(int id, bool async) => L(Type.Card, id, async);
    public static VorelTexture LoadStandS(int id, bool async) => L(Type.StandS, id, async);
    public static VorelTexture LoadStandBattle(int id, bool async) => L(Type.StandSB, id, async);
    public static VorelTexture LoadStandM(int id, bool async) => L(Type.StandM, id, async);
    public static VorelTexture LoadStandLL(int id, bool async) => L(Type.StandLL, id, async);
    public static VorelTexture LoadDamageS(int id, bool async) => L(Type.DamageS, id, async);
    public static VorelTexture LoadDamageBattle(int id, bool async) => L(Type.DamageSB, id, async);
    public static VorelTexture LoadDamageM(int id, bool async) => L(Type.DamageM, id, async);
    public static VorelTexture LoadDamageLL(int id, bool async) => L(Type.DamageLL, id, async);
    /// <summary>
    /// Names and serifs are keyed by a base id. The number goes into the bundle name unconverted,
    /// so the caller has to work out the base id first.
    /// </summary>
    public static VorelTexture LoadName(int baseId, bool async) => L(Type.Name, baseId, async);
    public static VorelTexture LoadSerif(int baseId, bool async) => L(Type.Serif, baseId, async);
    /// <summary>
    /// Uses the bundle of LoadStandLL but a handle of its own, read with readable: true. Holding
    /// one of the two handles doesn't retain the other.
    /// </summary>
    public static VorelTexture LoadReadableStandLL(int id, bool async) => L(Type.StandLL_Readable, id, async);
    public static VorelTexture LoadReadableDamageLL(int id, bool async) => L(Type.DamageLL_Readable, id, async);
    public static VorelTexture LoadSMAtlas(int id, bool async) => L(Type.SMAtlas, id, async);

    public static void DownloadCard(int id, Action? onComplete) => StartDownload(Type.Card, id, onComplete);
    public static void DownloadStandS(int id, Action? onComplete) => StartDownload(Type.StandS, id, onComplete);
    public static void DownloadStandBattle(int id, Action? onComplete) => StartDownload(Type.StandSB, id, onComplete);
    public static void DownloadStandM(int id, Action? onComplete) => StartDownload(Type.StandM, id, onComplete);
    /// <summary>
    /// The bundle named here is also the one StandLL_Readable reads; DownloadDamageLL stands in the
    /// same relation to DamageLL_Readable.
    /// </summary>
    public static void DownloadStandLL(int id, Action? onComplete) => StartDownload(Type.StandLL, id, onComplete);
    public static void DownloadDamageS(int id, Action? onComplete) => StartDownload(Type.DamageS, id, onComplete);
    public static void DownloadDamageBattle(int id, Action? onComplete) => StartDownload(Type.DamageSB, id, onComplete);
    public static void DownloadDamageM(int id, Action? onComplete) => StartDownload(Type.DamageM, id, onComplete);
    public static void DownloadDamageLL(int id, Action? onComplete) => StartDownload(Type.DamageLL, id, onComplete);
    public static void DownloadName(int baseId, Action? onComplete) => StartDownload(Type.Name, baseId, onComplete);
    public static void DownloadSerif(int baseId, Action? onComplete) => StartDownload(Type.Serif, baseId, onComplete);
    public static void DownloadSMAtlas(int id, Action? onComplete) => StartDownload(Type.SMAtlas, id, onComplete);
}

/// <summary>Every picture of the jobs (the partner characters), enemies' atlases included.</summary>
public static class JobLoader
{
    /// <summary>
    /// SmoothMovie has no arm in either name switch and yields null. SMEnemyAtlas has no Load or
    /// Download shortcut below, so callers build its Key and use LoadRetainVorelTexture.
    /// </summary>
    public enum Type { Thumbnail = 0, Stand = 1, StandM = 2, StandLL = 3, Battle = 4, Circle = 5, SmoothMovie = 6, SMAtlas = 7, SMEnemyAtlas = 8 }

    /// <summary>
    /// A type apart from WeaponLoader.Key, so the compiler refuses a weapon's key here even where
    /// kind number and id agree.
    /// </summary>
    public readonly record struct Key(Type type, int id)
    {
        /// <summary>
        /// Collisions are possible and harmless to equality: (Stand, 3) gives 1 ^ 3 = 2, and
        /// (StandM, 0) gives 2 ^ 0 = 2.
        /// </summary>
        public override int GetHashCode() => (int)type ^ id;
    }

    /// <summary>
    /// The three delegates give the bundle name, the asset name and the picture kind. No reader is
    /// passed, unlike in WeaponLoader, so the choice of reader stays with KeyedPictures. The two
    /// atlas kinds carry the id in the asset name as well.
    /// </summary>
    private static readonly EngineLocal<KeyedPictures<Key>> Run = new(static () => new(
        BundleOf,
        k => k.type switch
        {
            Type.Thumbnail => PartnerParts.Thumbnail,
            Type.Stand => PartnerParts.Stand,
            Type.StandM => PartnerParts.StandM,
            Type.StandLL => PartnerParts.StandLL,
            Type.Battle => PartnerParts.Battle,
            Type.Circle => PartnerParts.Circle,
            Type.SMAtlas => "npc_" + Id.Plain(k.id),
            Type.SMEnemyAtlas => "enemy_npc_" + Id.Plain(k.id),
            _ => null,
        },
        k => k.type is Type.SMAtlas or Type.SMEnemyAtlas ? PictureKind.Atlas : PictureKind.Texture));

    public static KeyedPictures<Key> Pictures => Run.Value;

    /// <summary>
    /// The partner's atlas and the enemy's atlas of one id sit in different bundles, "npc-atlas-"
    /// and "enemy-npc-atlas-". Null stands for a kind without a bundle, where
    /// WeaponLoader.GetLoadName answers an empty string.
    /// </summary>
    public static string? BundleOf(Key k)
    {
        var n = Id.Plain(k.id);
        return k.type switch
        {
            Type.Thumbnail => "npc-thumbnail-" + n,
            Type.Stand => "npc-stand-" + n,
            Type.StandM => "npc-stand-m-" + n,
            Type.StandLL => "npc-stand-ll-" + n,
            Type.Battle => "npc-battle-" + n,
            Type.Circle => "npc-circle-" + n,
            Type.SMAtlas => "npc-atlas-" + n,
            Type.SMEnemyAtlas => "enemy-npc-atlas-" + n,
            _ => null,
        };
    }

    /// <summary>
    /// Looks for the "npc-" file alone. When the kind is known use the Key overload, which picks
    /// the prefix.
    /// </summary>
    public static bool OldAssetExists(int id) => WeaponLoader.OldBundleFile("npc-", id);
    public static bool OldEnemyAssetExists(int id) => WeaponLoader.OldBundleFile("enemy-npc-", id);
    /// <summary>
    /// For SMEnemyAtlas of id 7 this asks for the "enemy-npc-" file of 7, even when an "npc-" file
    /// of 7 exists; for the other kinds of id 7 it is the reverse.
    /// </summary>
    public static bool OldAssetExists(Key key) => key.type == Type.SMEnemyAtlas ? OldEnemyAssetExists(key.id) : OldAssetExists(key.id);

    public static VorelTexture GetVorelTexture(Key key) => Run.Value.Get(key);
    /// <summary>
    /// Passes AssetRoutineOf as the reading step, for loads and downloads alike.
    /// </summary>
    private static IEnumerator LoadVorelTexture(VorelTexture tex, Key key, string name, bool async) => Run.Value.LoadRoutine(tex, key, name, async, AssetRoutineOf);
    private static IEnumerator LoadTextureAsset(VorelTexture tex, Key key, string name, bool async) => Run.Value.AssetRoutine(tex, key, name, async);

    // The enemy atlas has an old bundle of its own; the other kinds share the id's one.
    private static IEnumerator AssetRoutineOf(VorelTexture tex, Key key, string name, bool async) =>
        OldAssetExists(key) ? LoadOldTextureAsset(tex, key, name, async) : LoadTextureAsset(tex, key, name, async);

    /// <summary>
    /// The lambda builds the old bundle's reader when OldAssetRoutine calls it. Its choice has to
    /// follow the same kind test as OldAssetExists(Key), or the reader would belong to another file
    /// than the one that was found.
    /// </summary>
    private static IEnumerator LoadOldTextureAsset(VorelTexture tex, Key key, string name, bool async) =>
        Run.Value.OldAssetRoutine(tex, key, name, async, key.id,
            () => key.type == Type.SMEnemyAtlas ? new EnemyNPC(key.id) : new PartnerParts(key.id));
    // An id below 1 is no girl or job (an empty place, a record without one): nothing waits for its picture.
    public static VorelTexture LoadRetainVorelTexture(Key key, bool async) => key.id < 1 ? Run.Value.RetainNone(key) : Run.Value.Request(key, async, LoadVorelTexture);

    /// <summary>
    /// Shared tail of the Load methods; the id test of LoadRetainVorelTexture therefore covers
    /// them.
    /// </summary>
    private static VorelTexture L(Type t, int id, bool async) => LoadRetainVorelTexture(new Key(t, id), async);
    private static void StartDownload(Type t, int id, Action? done) => Coroutine.Entry(DownloadAsset(new Key(t, id), done));
    /// <summary>
    /// Gives Download the same load routine that LoadRetainVorelTexture gives Request.
    /// </summary>
    private static IEnumerator DownloadAsset(Key key, Action? onComplete) => Run.Value.Download(key, onComplete, LoadVorelTexture);

    public static VorelTexture LoadThumbnail(int id, bool async) => L(Type.Thumbnail, id, async);
    public static VorelTexture LoadStand(int id, bool async) => L(Type.Stand, id, async);
    public static VorelTexture LoadStandM(int id, bool async) => L(Type.StandM, id, async);
    public static VorelTexture LoadStandLL(int id, bool async) => L(Type.StandLL, id, async);
    public static VorelTexture LoadBattle(int id, bool async) => L(Type.Battle, id, async);
    public static VorelTexture LoadCircle(int id, bool async) => L(Type.Circle, id, async);
    public static VorelTexture LoadSMAtlas(int id, bool async) => L(Type.SMAtlas, id, async);

    public static void DownloadThumbnail(int id, Action? onComplete) => StartDownload(Type.Thumbnail, id, onComplete);
    public static void DownloadStand(int id, Action? onComplete) => StartDownload(Type.Stand, id, onComplete);
    public static void DownloadStandM(int id, Action? onComplete) => StartDownload(Type.StandM, id, onComplete);
    public static void DownloadStandLL(int id, Action? onComplete) => StartDownload(Type.StandLL, id, onComplete);
    public static void DownloadBattle(int id, Action? onComplete) => StartDownload(Type.Battle, id, onComplete);
    public static void DownloadCircle(int id, Action? onComplete) => StartDownload(Type.Circle, id, onComplete);
    public static void DownloadSMAtlas(int id, Action? onComplete) => StartDownload(Type.SMAtlas, id, onComplete);
}
