using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MessagePack;
using Platform;
using Platform.Bundles;

namespace Vorel.AssetPacker;

/// <summary>
/// A packed bundle: its bytes in memory, or the packer's cache file holding them, which a host streams instead of
/// keeping every bundle in its memory.
/// </summary>
public sealed record PackedBundle(string Name, int Version, bool Removable, string Md5, long Size)
{
    private readonly byte[]? _bytes;

    public PackedBundle(string name, int version, bool removable, byte[] bytes, string md5) : this(name, version, removable, md5, bytes.LongLength) =>
        _bytes = bytes;

    /// <summary>The file the bytes are read from; null when they are held in memory.</summary>
    public string? File { get; private init; }

    public static PackedBundle OnDisk(string name, int version, bool removable, string file, string md5, long size) =>
        new(name, version, removable, md5, size) { File = file };

    /// <summary>The bundle's bytes (read from its file each time for a bundle on disk).</summary>
    public byte[] Bytes => _bytes ?? System.IO.File.ReadAllBytes(File!);
}

/// <summary>
/// The folder of packed bundles kept between runs, keyed by what a bundle is made of and by the packer's own code
/// (<see cref="PackerBuild"/>), so a change to how the packer draws reaches bundles packed before it.
/// </summary>
public sealed record PackCache(string Folder, string CodeVersion)
{
    /// <summary>
    /// The packer's build: its assembly's module id, which a deterministic build derives from its code alone (the project
    /// maps its paths, so every checkout of one source agrees), with the drawing library's version.
    /// </summary>
    public static string PackerBuild { get; } =
        $"{typeof(Packer).Assembly.ManifestModule.ModuleVersionId:N} {typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}";

    /// <summary>VOREL_PACK_CACHE, else the system's temporary folder; "off" is no cache (every bundle packed anew).</summary>
    public static PackCache? FromEnvironment()
    {
        var setting = Environment.GetEnvironmentVariable("VOREL_PACK_CACHE");
        if (setting == "off") return null;
        return new(string.IsNullOrEmpty(setting) ? Path.Combine(Path.GetTempPath(), "vorel-pack-cache") : setting, PackerBuild);
    }
}

public sealed record PackResult(int ListVersion, IReadOnlyList<PackedBundle> Bundles, byte[] VersionList);

/// <summary>
/// Builds bundles and the version list from content/assets/bundles.json (the list version and shared bundles)
/// and every content/assets/bundles/*.json (one file per screen: <c>{ "bundles": [ ... ] }</c>); a bundle
/// name found twice, in one file or two, is refused. Pictures are generated placeholders unless a PNG file
/// is named; animators, models, movies, texts and bytes come from files under content/.
/// </summary>
public static class Packer
{
    public const string ManifestPath = "assets/bundles.json";
    public const string ScreenFolder = "assets/bundles";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The manifest, then the screens' files in name order, as content paths.</summary>
    public static IReadOnlyList<string> SourceFiles(string contentRoot)
    {
        var files = new List<string> { ManifestPath };
        var folder = Path.Combine(contentRoot, ScreenFolder);
        if (Directory.Exists(folder))
            files.AddRange(Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).Select(f => $"{ScreenFolder}/{f}"));
        return files;
    }

    public static PackResult Pack(string contentRoot) => Pack(contentRoot, PackCache.FromEnvironment());

    /// <summary>Packs with the given cache of packed bundles, or none (every bundle packed anew).</summary>
    public static PackResult Pack(string contentRoot, PackCache? cache)
    {
        var listVersion = 0;
        var bundles = new List<PackedBundle>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var girls = WeaponMaster.Names(WeaponMaster.LoadOrEmpty(contentRoot), "weapons").ToDictionary(w => w.Id, w => w.Name);
        foreach (var file in SourceFiles(contentRoot))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, file)), Options);
            var root = doc.RootElement;
            if (file == ManifestPath) listVersion = root.GetProperty("listVersion").GetInt32();
            else if (root.TryGetProperty("listVersion", out _)) throw new InvalidDataException($"{file}: the list version belongs in {ManifestPath}");
            if (!root.TryGetProperty("bundles", out var list))
            {
                if (file == ManifestPath) continue;
                throw new InvalidDataException($"{file}: expected a \"bundles\" array");
            }
            foreach (var b in list.EnumerateArray())
                foreach (var one in Expand(b, girls))
                    bundles.Add(PackCached(contentRoot, file, one.RootElement, seen, cache));
        }
        return new PackResult(listVersion, bundles, VersionList(listVersion, bundles));
    }

    /// <summary>
    /// A family entry (<c>"ids": [ … ]</c>) stands for one bundle per id, with {id} and {id4} filled in, {weapon_name}
    /// with the weapon master's name of that id (a generic caption for an id the master lacks), and {name} with the
    /// entry's own <c>"names"</c> row of that id (the id when it has none), so an icon reads as what it stands for.
    /// </summary>
    public static IEnumerable<JsonDocument> Expand(JsonElement b, IReadOnlyDictionary<int, string> girls)
    {
        var raw = b.GetRawText();
        if (!b.TryGetProperty("ids", out var ids))
        {
            yield return JsonDocument.Parse(raw, Options);
            yield break;
        }
        foreach (var id in ids.EnumerateArray())
        {
            var n = id.GetInt32();
            var key = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = b.TryGetProperty("names", out var names) && names.TryGetProperty(key, out var named) ? named.GetString() ?? key : key;
            var text = raw.Replace("{name}", JsonEncodedText.Encode(name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString(), StringComparison.Ordinal)
                .Replace("{id4}", n.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{id}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{weapon_name}", JsonEncodedText.Encode(girls.GetValueOrDefault(n, "魔剣 名前"), System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString(), StringComparison.Ordinal);
            yield return JsonDocument.Parse(text, Options);
        }
    }

    private static PackedBundle PackCached(string contentRoot, string file, JsonElement b, Dictionary<string, string> seen, PackCache? cache)
    {
        if (cache is null) return PackBundle(contentRoot, file, b, seen);
        var folder = cache.Folder;
        var key = CacheKey(contentRoot, b, cache.CodeVersion);
        var path = Path.Combine(folder, key + ".dat");
        if (File.Exists(path))
        {
            try
            {
                // Hashed as a stream: the host streams the file and never holds the bundle.
                string md5;
                long size;
                using (var stream = File.OpenRead(path))
                {
                    size = stream.Length;
                    md5 = Md5(stream);
                }
                // The digest written with the file is what was packed: a file damaged since (cut, overwritten) is
                // packed anew, never published under its damaged digest.
                if (!string.Equals(ReadDigest(path), md5, StringComparison.Ordinal))
                    Console.Error.WriteLine($"pack cache: '{Path.GetFileName(path)}' is not what was packed; packing it again");
                else return Listed(b, file, seen, path, md5, size);
            }
            catch (IOException)
            {
                // Another run is writing it; pack it here instead.
            }
        }
        var packed = PackBundle(contentRoot, file, b, seen);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temp, packed.Bytes);
            // The digest first: a file without its own digest beside it is never taken as packed.
            var digestTemp = temp + ".md5";
            File.WriteAllText(digestTemp, packed.Md5);
            File.Move(digestTemp, DigestPath(path), overwrite: true);
            File.Move(temp, path, overwrite: true);
            return PackedBundle.OnDisk(packed.Name, packed.Version, packed.Removable, path, packed.Md5, packed.Size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next run a repack.
        }
        return packed;
    }

    private static PackedBundle Listed(JsonElement b, string file, Dictionary<string, string> seen, string path, string md5, long size)
    {
        var name = b.GetProperty("name").GetString() ?? "";
        if (!seen.TryAdd(name, file))
            throw new InvalidDataException(seen[name] == file ? $"{file}: bundle '{name}' is listed twice" : $"bundle '{name}' is listed in both {seen[name]} and {file}");
        return PackedBundle.OnDisk(name, b.TryGetProperty("version", out var v) ? v.GetInt32() : 1,
            b.TryGetProperty("removable", out var r) && r.GetBoolean(), path, md5, size);
    }

    private static string DigestPath(string path) => path + ".md5";

    private static string? ReadDigest(string path)
    {
        try
        {
            return File.ReadAllText(DigestPath(path)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string CacheKey(string contentRoot, JsonElement b, string codeVersion)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes($"{codeVersion}\n{b.GetRawText()}"));
        foreach (var a in b.GetProperty("assets").EnumerateArray())
            if (a.TryGetProperty("file", out var f) && f.GetString() is { } rel)
                sha.AppendData(File.ReadAllBytes(Inside(contentRoot, rel)));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static PackedBundle PackBundle(string contentRoot, string file, JsonElement b, Dictionary<string, string> seen)
    {
        LabelArt.ContentRoot ??= contentRoot;
        var name = b.GetProperty("name").GetString() ?? throw new InvalidDataException($"{file}: a bundle without a name");
        if (!seen.TryAdd(name, file))
            throw new InvalidDataException(seen[name] == file ? $"{file}: bundle '{name}' is listed twice" : $"bundle '{name}' is listed in both {seen[name]} and {file}");
        var version = b.TryGetProperty("version", out var v) ? v.GetInt32() : 1;
        var removable = b.TryGetProperty("removable", out var r) && r.GetBoolean();
        var entries = new List<BundleEntry>();
        foreach (var a in b.GetProperty("assets").EnumerateArray()) AddAsset(contentRoot, name, a, entries);
        var bytes = BundleArchive.Write(entries);
        return new PackedBundle(name, version, removable, bytes, Md5(bytes));
    }

#pragma warning disable CA5351 // the asset host's digest format
    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));
#pragma warning restore CA5351

    /// <summary>The list file: gzip around a MessagePack map {version, files: [{name, md5, size, version, removable}]}.</summary>
    public static byte[] VersionList(int number, IEnumerable<PackedBundle> bundles, Func<PackedBundle, string?>? md5 = null)
    {
        var list = bundles.ToList();
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        w.WriteMapHeader(2);
        w.Write("version");
        w.Write(number);
        w.Write("files");
        w.WriteArrayHeader(list.Count);
        foreach (var b in list)
        {
            w.WriteMapHeader(5);
            w.Write("name");
            w.Write(b.Name);
            w.Write("md5");
            var digest = md5 is null ? b.Md5 : md5(b);
            if (digest is null) w.WriteNil();
            else w.Write(digest);
            w.Write("size");
            w.Write(b.Size);
            w.Write("version");
            w.Write(b.Version);
            w.Write("removable");
            w.Write(b.Removable);
        }
        w.Flush();
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(buffer.WrittenSpan);
        return ms.ToArray();
    }

    /// <summary>Writes the host's layout: version_lz4/android/{current, version-N.gz} and package_lz4/android/NAME.vV.dat.</summary>
    public static void WriteOut(PackResult result, string outDir)
    {
        var versions = Path.Combine(outDir, "version_lz4", "android");
        var packages = Path.Combine(outDir, "package_lz4", "android");
        Directory.CreateDirectory(versions);
        Directory.CreateDirectory(packages);
        File.WriteAllText(Path.Combine(versions, "current"), result.ListVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        File.WriteAllBytes(Path.Combine(versions, $"version-{result.ListVersion}.gz"), result.VersionList);
        foreach (var b in result.Bundles) File.WriteAllBytes(Path.Combine(packages, $"{b.Name}.v{b.Version}.dat"), b.Bytes);
    }

    private static void AddAsset(string contentRoot, string bundle, JsonElement a, List<BundleEntry> entries)
    {
        var kind = a.GetProperty("kind").GetString();
        var name = a.GetProperty("name").GetString() ?? throw new InvalidDataException($"an asset of '{bundle}' without a name");
        switch (kind)
        {
            case "picture" when a.TryGetProperty("store", out var store) && store.GetString() == "bytes":
                // Stored as image bytes, decoded by the client's byte-stored loaders.
                entries.Add(new BundleEntry(name, BundleAssetKind.Text, MakeCard(name, a)));
                break;
            case "split":
            {
                // With "cells" the picture is an atlas of labelled cards, each a sprite of the luma plane.
                var cells = a.TryGetProperty("cells", out var cs) ? cs.EnumerateArray().ToArray() : [];
                var (y, c) = Split(cells.Length > 0 ? SplitAtlas(name, a, cells) : a.TryGetProperty("days", out var days) ? StampCard(name, a, days) : MakeCardPicture(name, a));
                entries.Add(new BundleEntry(name + "_luminance", BundleAssetKind.Texture, y.EncodePng()));
                entries.Add(new BundleEntry(name + "_chrominance", BundleAssetKind.Texture, c.EncodePng()));
                foreach (var cell in cells)
                {
                    var rect = cell.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    entries.Add(new BundleEntry(cell.GetProperty("name").GetString()!, BundleAssetKind.Sprite,
                        BundleArchive.SpritePayload(new SpriteInfo(name + "_luminance", rect[0], rect[1], rect[2], rect[3]))));
                }
                break;
            }
            case "figure":
                entries.Add(new BundleEntry(name, BundleAssetKind.Figure, FileBytes(contentRoot, a)));
                break;
            case "boneAtlas":
                AddBoneAtlas(contentRoot, name, a, entries);
                break;
            case "picture":
            case "sheet":
            {
                // A sheet whose cells carry their own art (a "glyph", "label" or "mark") is drawn cell by cell.
                var ownCells = kind == "sheet" && a.TryGetProperty("cells", out var oc)
                    ? oc.EnumerateArray().Where(c => c.TryGetProperty("glyph", out _) || c.TryGetProperty("label", out _) || c.TryGetProperty("mark", out _)).ToArray() : [];
                var png = a.TryGetProperty("file", out var f) ? File.ReadAllBytes(Inside(contentRoot, f.GetString()))
                    : ownCells.Length > 0 ? SplitAtlas(name, a, ownCells).EncodePng() : MakeCard(name, a);
                entries.Add(new BundleEntry(name, BundleAssetKind.Texture, png));
                var (w, h) = PngSize(png);
                if (kind == "picture")
                {
                    entries.Add(new BundleEntry(name, BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo(name, 0, 0, w, h))));
                    break;
                }
                var cells = new List<string>();
                foreach (var c in a.GetProperty("cells").EnumerateArray())
                {
                    var cell = c.GetProperty("name").GetString()!;
                    var rect = c.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    entries.Add(new BundleEntry(cell, BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo(name, rect[0], rect[1], rect[2], rect[3]))));
                    cells.Add(cell);
                }
                if (a.TryGetProperty("atlas", out var atlas))
                    entries.Add(new BundleEntry(atlas.GetString()!, BundleAssetKind.Atlas, BundleArchive.AtlasPayload(cells)));
                break;
            }
            case "mask":
            {
                var png = MaskArt.Draw(a.GetProperty("shape").GetString() ?? "", a.TryGetProperty("width", out var mw) ? mw.GetInt32() : 128,
                    a.TryGetProperty("height", out var mh) ? mh.GetInt32() : 128).EncodePng();
                entries.Add(new BundleEntry(name, BundleAssetKind.Texture, png));
                var (w, h) = PngSize(png);
                entries.Add(new BundleEntry(name, BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo(name, 0, 0, w, h))));
                break;
            }
            case "text":
                entries.Add(new BundleEntry(name, BundleAssetKind.Text, a.TryGetProperty("text", out var t) ? Encoding.UTF8.GetBytes(t.GetString() ?? "") : FileBytes(contentRoot, a)));
                break;
            case "bytes":
                entries.Add(new BundleEntry(name, BundleAssetKind.Bytes, FileBytes(contentRoot, a)));
                break;
            case "tone":
                entries.Add(new BundleEntry(name, BundleAssetKind.Audio, Placeholders.ToneWav(
                    a.TryGetProperty("frequency", out var fr) ? fr.GetDouble() : 440, a.TryGetProperty("seconds", out var s) ? s.GetDouble() : 0.3)));
                break;
            case "audio":
                entries.Add(new BundleEntry(name, BundleAssetKind.Audio, FileBytes(contentRoot, a)));
                break;
            case "effect":
                AddEffect(name, a, entries);
                break;
            case "cutin":
                CutinArt.Add(name, a, entries);
                break;
            case "animator":
                entries.Add(new BundleEntry(name, BundleAssetKind.Animator, FileBytes(contentRoot, a)));
                break;
            case "model":
                entries.Add(new BundleEntry(name, BundleAssetKind.Model, FileBytes(contentRoot, a)));
                break;
            case "movie":
                entries.Add(new BundleEntry(name, BundleAssetKind.Movie, FileBytes(contentRoot, a)));
                break;
            case "object":
                entries.Add(new BundleEntry(name, BundleAssetKind.Object, ObjectTemplate(contentRoot, bundle, name, a)));
                break;
            default:
                throw new InvalidDataException($"asset '{name}' of '{bundle}' has unknown kind '{kind}'");
        }
    }

    /// <summary>
    /// An effect's frames: one strip texture, a sprite per frame ("NAME_0" …, one pixel per unit) and an atlas of them
    /// in order.
    /// </summary>
    private static void AddEffect(string name, JsonElement a, List<BundleEntry> entries)
    {
        var frames = a.TryGetProperty("frames", out var fr) ? fr.GetInt32() : 6;
        var size = a.TryGetProperty("size", out var sz) ? sz.GetInt32() : 64;
        var shape = a.TryGetProperty("shape", out var sh) ? sh.GetString() ?? "spark" : "spark";
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, name);
        var strip = EffectArt.Draw(frames, size, colour, shape, a.TryGetProperty("label", out var l) ? l.GetString() ?? "" : "");
        entries.Add(new BundleEntry(name, BundleAssetKind.Texture, strip.EncodePng()));
        var cells = new List<string>();
        for (var i = 0; i < strip.Width / size; i++)
        {
            var cell = $"{name}_{i}";
            entries.Add(new BundleEntry(cell, BundleAssetKind.Sprite, BundleArchive.SpritePayload(new SpriteInfo(name, i * size, 0, size, size, 0.5f, 0.5f, 1f))));
            cells.Add(cell);
        }
        entries.Add(new BundleEntry(name + "_frames", BundleAssetKind.Atlas, BundleArchive.AtlasPayload(cells)));
    }

    /// <summary>An atlas picture: each cell's own card (its rect [x, y from the bottom, width, height]) (its "label", "caption", "color", "silhouette", or "glyph") at its rect.</summary>
    private static Picture SplitAtlas(string name, JsonElement a, JsonElement[] cells)
    {
        var atlas = new Picture(a.GetProperty("width").GetInt32(), a.GetProperty("height").GetInt32());
        foreach (var cell in cells)
        {
            var rect = cell.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var card = MakeCardPicture(cell.GetProperty("name").GetString() ?? name, Sized(cell, rect[2], rect[3]));
            // A sprite's rect counts its y from the picture's bottom row.
            var top = atlas.Height - rect[1] - card.Height;
            for (var row = 0; row < card.Height; row++)
                for (var col = 0; col < card.Width; col++)
                    if (top + row >= 0 && top + row < atlas.Height && rect[0] + col < atlas.Width)
                        Array.Copy(card.Pixels, (row * card.Width + col) * 4, atlas.Pixels, ((top + row) * atlas.Width + rect[0] + col) * 4, 4);
            foreach (var bare in card.Placeholders) atlas.Placeholders.Add(new Platform.Rect(bare.X + rect[0], bare.Y + top, bare.Width, bare.Height));
        }
        return atlas;
    }

    private static JsonElement Sized(JsonElement cell, int width, int height)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(cell.GetRawText())!.AsObject();
        o["width"] = width;
        o["height"] = height;
        return JsonDocument.Parse(o.ToJsonString()).RootElement;
    }

    private static byte[] MakeCard(string name, JsonElement a) => MakeCardPicture(name, a).EncodePng();

    /// <summary>
    /// Where a placeholder's own words go: on the card, in a small bottom-right corner, nowhere, or in a band across the
    /// middle (a face whose corners lists cover with marks).
    /// </summary>
    public enum CaptionAt { Card, Corner, None, Middle }

    /// <summary>
    /// Where a picture's name and id are printed: its "captionAt" ("card", "corner", "none"), else nowhere for a
    /// background (a name with a "bg" word, "background", "scenery" or "wallpaper", at any size, since screens stretch
    /// small ones behind their texts) and a large picture (at least 320 by 560 either way: a screen's ground or a
    /// standing figure), which screens lay their own texts over; on the card for every other. A page whose words are
    /// its content (a leaflet's, a comic's) says "card".
    /// </summary>
    public static CaptionAt CaptionPlace(string name, JsonElement a, int width, int height)
    {
        if (a.TryGetProperty("captionAt", out var at))
            return at.GetString() switch
            {
                "card" => CaptionAt.Card,
                "corner" => CaptionAt.Corner,
                "none" => CaptionAt.None,
                "middle" => CaptionAt.Middle,
                var other => throw new InvalidDataException($"picture '{name}': captionAt '{other}' is none of card, corner, none, middle"),
            };
        var words = name.ToLowerInvariant().Split('_', '-', '/', '.');
        var background = words.Contains("bg") || words.Any(w => w.Contains("background", StringComparison.Ordinal)
            || w.Contains("scenery", StringComparison.Ordinal) || w.Contains("wallpaper", StringComparison.Ordinal));
        var large = Math.Min(width, height) >= 320 && Math.Max(width, height) >= 560;
        return background || large ? CaptionAt.None : CaptionAt.Card;
    }

    // The card, scene or plain picture without its words, or with them only in the corner.
    private static Picture Uncaptioned(string name, JsonElement a, int w, int h, CaptionAt place)
    {
        var hue = a.TryGetProperty("hue", out var hk) ? hk.GetString() ?? name : name;
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, hue);
        var silhouette = a.TryGetProperty("silhouette", out var s) ? s.GetString() : null;
        var title = a.TryGetProperty("label", out var l) ? l.GetString() ?? name : name;
        var id = a.TryGetProperty("caption", out var cp) ? cp.GetString() ?? "" : "";
        // The same shapes as the captioned picture: a scene keeps its seed, a card its silhouette.
        var picture = a.TryGetProperty("scene", out var scene)
            ? Scenery.Draw(scene.GetString() ?? "", name + id, w, h, colour, "", "")
            : Placeholders.Card("", w, h, colour, silhouette ?? (a.TryGetProperty("label", out _) ? "circle" : Placeholders.SilhouetteOf(name)));
        if (place == CaptionAt.Corner) LabelArt.Corner(picture, id.Length == 0 ? title : title + " " + id);
        return picture;
    }

    /// <summary>
    /// A labelled card when the asset has a "label" (the family's name, with "caption" below, the id by
    /// default); its hue is "color", else one made from "hue" (a key shared by a family), else from the name.
    /// </summary>
    public static Picture MakeCardPicture(string name, JsonElement a)
    {
        var picture = DrawCardPicture(name, a);
        // A card that stands in for a picture that did not come ("placeholder": true: the unknown item's "?") is one too.
        if (picture.Placeholders.Count == 0 && a.TryGetProperty("placeholder", out var marked) && marked.ValueKind == JsonValueKind.True)
            picture.Placeholders.Add(new Platform.Rect(0, 0, picture.Width, picture.Height));
        return picture;
    }

    private static Picture DrawCardPicture(string name, JsonElement a)
    {
        var w = a.TryGetProperty("width", out var wp) ? wp.GetInt32() : 128;
        var h = a.TryGetProperty("height", out var hp) ? hp.GetInt32() : 128;
        var place = CaptionPlace(name, a, w, h);
        if (place is CaptionAt.Corner or CaptionAt.None && !a.TryGetProperty("mark", out _) && !a.TryGetProperty("glyph", out _))
            return Uncaptioned(name, a, w, h, place);
        var hue = a.TryGetProperty("hue", out var hk) ? hk.GetString() ?? name : name;
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, hue);
        var silhouette = a.TryGetProperty("silhouette", out var s) ? s.GetString() : null;
        if (a.TryGetProperty("mark", out var mark))
            return StatusArt.Draw(mark.GetString() ?? "", w, h, colour, a.TryGetProperty("caption", out var mc) ? mc.GetString() ?? "" : "");
        if (a.TryGetProperty("scene", out var scene))
            return Scenery.Draw(scene.GetString() ?? "", name + (a.TryGetProperty("caption", out var sc) ? sc.GetString() : ""), w, h, colour,
                a.TryGetProperty("label", out var sl) ? sl.GetString() ?? name : name, a.TryGetProperty("caption", out var sc2) ? sc2.GetString() ?? "" : "");
        if (a.TryGetProperty("glyph", out var glyph))
            return LabelArt.Glyph(w, h, colour, glyph.GetString() ?? "");
        // A "quiet" picture (a large figure that screens set labels over) names itself in a corner only.
        if (a.TryGetProperty("label", out var quietLabel) && a.TryGetProperty("quiet", out var quiet) && quiet.GetBoolean())
        {
            var card = Placeholders.Card("", w, h, colour, silhouette);
            var id = a.TryGetProperty("caption", out var qc) ? qc.GetString() ?? "" : "";
            LabelArt.Corner(card, id.Length == 0 ? quietLabel.GetString() ?? name : (quietLabel.GetString() ?? name) + " " + id);
            return card;
        }
        if (place == CaptionAt.Middle)
            return LabelArt.Middle(w, h, colour, a.TryGetProperty("label", out var ml) ? ml.GetString() ?? name : name,
                a.TryGetProperty("caption", out var mcp) ? mcp.GetString() ?? "" : "", silhouette);
        if (a.TryGetProperty("label", out var label))
            return LabelArt.Draw(w, h, colour, label.GetString() ?? name, a.TryGetProperty("caption", out var cap) ? cap.GetString() ?? "" : "", silhouette);
        var bare = Placeholders.Card(name, w, h, colour, silhouette);
        bare.Placeholders.Add(new Platform.Rect(0, 0, w, h));
        return bare;
    }

    /// <summary>A stamp card: "days" lists each day's [x, y, scale], the places its stamps are set at.</summary>
    private static Picture StampCard(string name, JsonElement a, JsonElement days)
    {
        var w = a.TryGetProperty("width", out var wp) ? wp.GetInt32() : 128;
        var h = a.TryGetProperty("height", out var hp) ? hp.GetInt32() : 128;
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, name);
        var places = days.EnumerateArray().Select((d, i) =>
        {
            var v = d.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (v.Length != 3) throw new InvalidDataException($"picture '{name}': a day's place is [x, y, scale], not {v.Length} numbers");
            return (v[0], v[1], v[2], i + 1);
        }).ToList();
        return LabelArt.StampCard(w, h, colour, a.TryGetProperty("label", out var l) ? l.GetString() ?? "" : "", places);
    }

    /// <summary>A picture as its luma plane (Y in red) and its chroma-and-alpha plane, the client's split format.</summary>
    private static (Picture Y, Picture C) Split(Picture p)
    {
        var y = new Picture(p.Width, p.Height);
        var c = new Picture(p.Width, p.Height);
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            var colour = new Platform.Color(p.Pixels[i] / 255f, p.Pixels[i + 1] / 255f, p.Pixels[i + 2] / 255f, p.Pixels[i + 3] / 255f);
            var (luma, chroma) = Platform.Rendering.ShaderMath.ToLumaChroma(colour);
            var l = (byte)Math.Clamp(MathF.Round(luma * 255), 0, 255);
            y.Pixels[i] = y.Pixels[i + 1] = y.Pixels[i + 2] = l;
            y.Pixels[i + 3] = 255;
            c.Pixels[i] = (byte)Math.Clamp(MathF.Round(chroma.R * 255), 0, 255);
            c.Pixels[i + 1] = (byte)Math.Clamp(MathF.Round(chroma.G * 255), 0, 255);
            c.Pixels[i + 2] = (byte)Math.Clamp(MathF.Round(chroma.B * 255), 0, 255);
            c.Pixels[i + 3] = 255;
        }
        return (y, c);
    }

    /// <summary>
    /// A bone-animation atlas from an atlas file, renamed to the asset's name, with its sheet drawn: each
    /// picture's region a labelled card in the picture's placeholder colour.
    /// </summary>
    private static void AddBoneAtlas(string contentRoot, string name, JsonElement a, List<BundleEntry> entries)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(FileBytes(contentRoot, a), documentOptions: Options)!.AsObject();
        var sheetName = a.TryGetProperty("sheet", out var sheetProp) ? sheetProp.GetString() ?? "sheet_" + name : "sheet_" + name;
        node["name"] = name;
        node["texture"] = sheetName;
        var size = node["sheetSize"]?.AsArray();
        var w = (int)(size?[0]?.GetValue<double>() ?? 256);
        var h = (int)(size?[1]?.GetValue<double>() ?? 256);
        var sheet = new Picture(w, h);
        foreach (var pic in node["pictures"]?.AsArray() ?? [])
        {
            var region = pic!["region"]!.AsArray().Select(v => (int)v!.GetValue<double>()).ToArray();
            var colour = Placeholders.ParseColour(pic["placeholder"]?.GetValue<string>(), name);
            var card = LabelArt.Draw(Math.Max(1, region[2]), Math.Max(1, region[3]), colour, pic["name"]!.GetValue<string>(), "", "figure");
            // Regions count from the lower-left corner; picture rows from the top.
            var top = h - region[1] - region[3];
            for (var yy = 0; yy < card.Height; yy++)
                for (var xx = 0; xx < card.Width; xx++)
                {
                    var i = (yy * card.Width + xx) * 4;
                    var v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(card.Pixels.AsSpan(i));
                    sheet.Set(region[0] + xx, top + yy, v);
                }
        }
        entries.Add(new BundleEntry(sheetName, BundleAssetKind.Texture, sheet.EncodePng()));
        entries.Add(new BundleEntry(name, BundleAssetKind.BoneAtlas, Encoding.UTF8.GetBytes(node.ToJsonString())));
    }

    private static (int W, int H) PngSize(byte[] png)
    {
        if (png.Length < 24) throw new InvalidDataException("not a PNG file");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>An object template's document, checked here so a bundle never carries one the client cannot name.</summary>
    private static byte[] ObjectTemplate(string contentRoot, string bundle, string name, JsonElement a)
    {
        var bytes = FileBytes(contentRoot, a);
        SceneDocument doc;
        try
        {
            doc = SceneDocument.Parse(Encoding.UTF8.GetString(bytes), a.GetProperty("file").GetString()!);
        }
        catch (ContentException e)
        {
            throw new InvalidDataException($"object '{name}' of '{bundle}': {e.Message}", e);
        }
        if (doc.Objects.GetArrayLength() != 1 ||
            !doc.Objects[0].TryGetProperty("name", out var root) || root.ValueKind != JsonValueKind.String || root.GetString() != name)
            throw new InvalidDataException($"object '{name}' of '{bundle}' must be one root object named '{name}'");
        return bytes;
    }

    private static byte[] FileBytes(string contentRoot, JsonElement a) =>
        File.ReadAllBytes(Inside(contentRoot, a.GetProperty("file").GetString()));

    /// <summary>A manifest's file path, kept inside the content folder.</summary>
    private static string Inside(string contentRoot, string? relative)
    {
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative ?? ""));
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new InvalidDataException($"'{relative}' is outside the content folder");
        return full;
    }
}
