/*
 * Reads named pictures out of bundles where some are stored as encoded image bytes and others as
 * ordinary textures. Each loader overrides the texture loads of its base and picks a route by
 * name: byte-stored pictures go through ByteStored, which loads a TextAsset, decodes it and
 * unloads it, while the rest go to the base loader. The async routes end by yielding the texture
 * or null, so a caller that drains them, as KeyedPictures does, finds it as the result. The bundle
 * has to be opened with LoadBundle before a read and the loader disposed after it.
 */
using System.Collections;
using Platform.Bones;
using Platform.Bundles;
using Platform.Rendering;

// fileName beside FileName is the loaders' own field name.
#pragma warning disable CA1708

namespace AssetLoad;

/// <summary>Textures made from image bytes stored in a bundle.</summary>
public static class TextAssetExtensions
{
    /// <summary>
    /// Decodes the bytes into a texture named after the picture with "(bytes)", so unloading destroys it;
    /// null (logged by the decoder) when the bytes are no picture. Pixels stay in memory either way here, since
    /// the renderers upload from them; the flag is kept for callers that must not read them back.
    /// </summary>
    public static Texture2D? CreateTexture(this TextAsset? asset, string name, bool noLongerReadable)
    {
        _ = noLongerReadable;
        // A missing asset gives null without a warning; only bytes that fail to decode are logged.
        if (asset is null) return null;
        // An empty name falls back to the asset's own, so both the texture and the warning below
        // carry a usable name.
        if (string.IsNullOrEmpty(name)) name = asset.Name;
        var texture = Downloader.CreateTexture(asset.Bytes, name);
        if (texture is null) Platform.Log.Warning($"'{name}' is not a readable picture");
        return texture;
    }
}

/// <summary>Reads pictures stored as image bytes; shared by the byte-storing members.</summary>
internal static class ByteStored
{
    public static Texture2D? Load(PartsLoader loader, string name, bool noLongerReadable)
    {
        if (loader.LoadText(name) is not { } text) return null;
        var texture = text.CreateTexture(name, noLongerReadable);
        // The texture has been built by now, so the encoded bytes can go; this also runs when
        // decoding gave null.
        LoadedObjects.UnloadAsset(text);
        return texture;
    }

    public static IEnumerator LoadAsync(PartsLoader loader, string name, bool noLongerReadable)
    {
        // Drain steps the inner load and leaves its outcome here, so Value is meaningful only
        // after the yield below.
        var text = new LoadResult();
        var load = LoadSteps.Drain(loader.LoadTextAsync(name), text);
        yield return load;
        Texture2D? texture = null;
        // Anything other than a TextAsset, including null, skips decoding, and the routine still
        // ends by yielding null.
        if (text.Value is TextAsset asset)
        {
            // Decoded on a worker: a result's five loads at a time each decoding a large picture held its frame.
            var decode = Platform.BackgroundJob<Texture2D?>.Run(() => asset.CreateTexture(name, noLongerReadable));
            while (!decode.IsDone) yield return null;
            // Success can still carry null, when the bytes are no picture and CreateTexture has
            // already warned; the other branch reports a job that failed with an error.
            if (decode.Succeeded) texture = decode.Result;
            else Platform.Log.Error($"'{name}' could not be decoded: {decode.Error?.Message}");
            // Must stay after the wait loop, because the worker reads the asset's bytes until the
            // job is done.
            LoadedObjects.UnloadAsset(asset);
        }
        // The texture has to be the last thing yielded, since that is what a draining caller takes
        // as the result.
        yield return texture;
    }

    /// <summary>The plain path of an overriding loader: the base's texture load, its result once.</summary>
    public static IEnumerator Plain(IEnumerator baseLoad)
    {
        var texture = Platform.Load.Of<object>(baseLoad);
        // Yielding the wrapper first lets the base load run to its end; Value is read only
        // afterwards.
        yield return texture;
        yield return texture.Value;
    }
}

/// <summary>A bundle whose every texture is stored as image bytes.</summary>
public sealed class BinaryLoader(string name, bool readable = false) : PartsLoader
{
    /// <summary>
    /// The constructor's name is the bundle's, while the name passed to the load methods picks a
    /// picture inside it.
    /// </summary>
    public string fileName { get; } = name;
    public bool readable { get; } = readable;
    public override string FileName => fileName;

    public override Texture2D? LoadTexture(string name) => LoadReadableTexture(name, !readable);
    public override IEnumerator LoadTextureAsync(string name) => LoadReadableTextureAsync(name, !readable);
    public Texture2D? LoadReadableTexture(string name, bool noLongerReadable) => ByteStored.Load(this, name, noLongerReadable);
    public IEnumerator LoadReadableTextureAsync(string name, bool noLongerReadable) => ByteStored.LoadAsync(this, name, noLongerReadable);
}

public sealed class BackgroundParts(int id) : IdParts("background-", Id.Four(id))
{
    public const string Battle = "battle";
    public const string BattleAnimation = "battle_animation";
    public const string Scenario = "scenario";
    public const string Quest = "quest";
    public const string QuestBtn = "quest_btn";
    public const string Item = "item";
    public const string TowerBtn = "tower_btn";
    public const string DetailWeapon = "detail_weapon";
    public const string Fog = "fog";
    public const string General = "general";
    public const string Repair = "repair";
    public const string TacticsBar = "tactics_bar";
    public const string UnserShop = "darkshop";
    public const string GuildTop = "bg_guild_top";
    public const string WorldmapBlurL = "worldmap_blur_left";
    public const string WorldmapBlurR = "worldmap_blur_right";
    public const string WorldmapL = "worldmap_left";
    public const string WorldmapR = "worldmap_right";
    public const string Download = "download";
    public const string Download2 = "download2";
    public const string ZqZBlack = "zqz_black";
    public const string Church = "church";
    public const string Church2 = "church2";

    /// <summary>
    /// Names the bundle holds as image bytes. The list decides the route, so it must match how the
    /// bundle was built: "download" is decoded from bytes, while "download2" is loaded as a plain
    /// texture.
    /// </summary>
    public static readonly IReadOnlyList<string> BytesAsset =
        [DetailWeapon, Fog, General, Repair, TacticsBar, WorldmapBlurL, WorldmapBlurR, WorldmapL, WorldmapR, Download, UnserShop, GuildTop];

    /// <summary>
    /// The match is ordinal, so case counts: "fog" is byte-stored and "Fog" is not.
    /// </summary>
    public static bool IsBinary(string name) => BytesAsset.Contains(name, StringComparer.Ordinal);

    public override Texture2D? LoadTexture(string name) => IsBinary(name) ? ByteStored.Load(this, name, true) : base.LoadTexture(name);

    public override IEnumerator LoadTextureAsync(string name) =>
        IsBinary(name) ? ByteStored.LoadAsync(this, name, true) : ByteStored.Plain(base.LoadTextureAsync(name));
}

public sealed class CharacterParts : IdParts
{
    public const string Eyeup = "cutin_eyeup";

    public CharacterParts(int id) : base("character-", Id.Four(id)) { }

    /// <summary>
    /// Takes an id already in its text form and passes it on unpadded, unlike the int overload,
    /// which formats it with Id.Four.
    /// </summary>
    public CharacterParts(string id) : base("character-", id) { }

    /// <summary>
    /// No name check here: every character texture, faces included, is read as image bytes.
    /// </summary>
    public override Texture2D? LoadTexture(string name) => ByteStored.Load(this, name, true);
    public override IEnumerator LoadTextureAsync(string name) => ByteStored.LoadAsync(this, name, true);
    public Texture2D? LoadTextureFace(int face) => LoadTexture(FaceName(face));
    public IEnumerator LoadTextureFaceAsync(int face) => LoadTextureAsync(FaceName(face));

    /// <summary>
    /// The face number is padded to at least three digits: id "0012" with face 7 gives "0012_007",
    /// and face 1234 stays "1234". The invariant culture keeps the name the same on any device.
    /// </summary>
    private string FaceName(int face) => assetId + "_" + face.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class WaistShot(int id) : IdParts("waist-shot-", Id.Plain(id))
{
    public const string Girl = "girl";
    public static readonly IReadOnlyList<string> BytesAsset = [Girl];

    public static bool IsBinary(string name) => BytesAsset.Contains(name, StringComparer.Ordinal);

    public override Texture2D? LoadTexture(string name) => LoadReadableTexture(name, true);

    /// <summary>
    /// The flag reaches only the byte-stored route; the base load takes none.
    /// </summary>
    public Texture2D? LoadReadableTexture(string name, bool noLongerReadable) =>
        IsBinary(name) ? ByteStored.Load(this, name, noLongerReadable) : base.LoadTexture(name);

    public override IEnumerator LoadTextureAsync(string name) =>
        IsBinary(name) ? ByteStored.LoadAsync(this, name, true) : ByteStored.Plain(base.LoadTextureAsync(name));
}

/// <summary>The older all-in-one bundle of a weapon spirit's pictures.</summary>
/// <remarks>Made with <paramref name="readable"/>, its textures keep their pixel copy so they can be read back.</remarks>
public sealed class WeaponParts(int id, bool readable = false) : IdParts("weapon-", Id.Plain(id))
{
    public const string Card = "card";
    public const string StandS = "stand_s";
    public const string StandSB = "stand_battle";
    public const string StandM = "stand_m";
    public const string StandLL = "stand_ll";
    public const string DamageS = "damage_s";
    public const string DamageSB = "damage_battle";
    public const string DamageM = "damage_m";
    public const string DamageLL = "damage_ll";
    public const string Name = "name";
    public const string Serif = "serif";

    /// <summary>
    /// Only these three are decoded from bytes; other names, such as "stand_s" or "damage_m", take
    /// the base texture load.
    /// </summary>
    public static readonly IReadOnlyList<string> BytesAsset = [Card, StandLL, DamageLL];

    public static bool IsBinary(string name) => BytesAsset.Contains(name, StringComparer.Ordinal);

    public override Texture2D? LoadTexture(string name) => LoadReadableTexture(name, !readable);
    public override IEnumerator LoadTextureAsync(string name) => LoadReadableTextureAsync(name, !readable);

    public Texture2D? LoadReadableTexture(string name, bool release) =>
        IsBinary(name) ? ByteStored.Load(this, name, release) : base.LoadTexture(name);

    public IEnumerator LoadReadableTextureAsync(string name, bool release) =>
        IsBinary(name) ? ByteStored.LoadAsync(this, name, release) : ByteStored.Plain(base.LoadTextureAsync(name));

    /// <summary>
    /// The atlas is named after the id with an underscore, whereas the prefix given to IdParts has
    /// a hyphen.
    /// </summary>
    public BoneAtlas? LoadAtlas() => LoadAtlas("weapon_" + assetId);
    public IEnumerator LoadAtlasAsync() => LoadAtlasAsync("weapon_" + assetId);
}

/// <summary>A leaflet's pages: plain textures, or else image bytes decoded in order.</summary>
public sealed class LeafletParts(int id) : PartsLoader
{
    public string assetName { get; } = "leaflet-" + Id.Plain(id);
    public override string FileName => assetName;

    public override Texture2D[]? LoadTextures()
    {
        var textures = base.LoadTextures();
        // An empty array counts as no plain textures, so the image bytes are tried next.
        if (textures is { Length: > 0 }) return textures;
        // Null means the bundle gave neither textures nor text assets; an empty array from the end
        // of the method means no page could be decoded.
        if (LoadAllAsset<TextAsset>() is not { } texts) return null;
        var made = new List<Texture2D>(texts.Length);
        foreach (var text in texts)
        {
            // A page that fails to decode is dropped, so later pages move up: if the second of
            // three fails, the result has two entries and the third page sits at index 1.
            if (text.CreateTexture(text.Name, true) is { } t) made.Add(t);
            // Unloaded whether or not the page decoded, so its bytes are released before the next
            // page is handled.
            LoadedObjects.UnloadAsset(text);
        }
        return made.ToArray();
    }
}
