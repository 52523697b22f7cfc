using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MessagePack;
using Platform.Bundles;

namespace Vorel.AssetPacker;

public sealed record PackedBundle(string Name, int Version, bool Removable, byte[] Bytes, string Md5);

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

    public static PackResult Pack(string contentRoot)
    {
        var listVersion = 0;
        var bundles = new List<PackedBundle>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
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
            foreach (var b in list.EnumerateArray()) bundles.Add(PackBundle(contentRoot, file, b, seen));
        }
        return new PackResult(listVersion, bundles, VersionList(listVersion, bundles));
    }

    private static PackedBundle PackBundle(string contentRoot, string file, JsonElement b, Dictionary<string, string> seen)
    {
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
            w.Write(b.Bytes.Length);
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
            case "picture":
            case "sheet":
            {
                var png = a.TryGetProperty("file", out var f) ? File.ReadAllBytes(Inside(contentRoot, f.GetString())) : MakeCard(name, a);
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
            case "animator":
                entries.Add(new BundleEntry(name, BundleAssetKind.Animator, FileBytes(contentRoot, a)));
                break;
            case "model":
                entries.Add(new BundleEntry(name, BundleAssetKind.Model, FileBytes(contentRoot, a)));
                break;
            case "movie":
                entries.Add(new BundleEntry(name, BundleAssetKind.Movie, FileBytes(contentRoot, a)));
                break;
            default:
                throw new InvalidDataException($"asset '{name}' of '{bundle}' has unknown kind '{kind}'");
        }
    }

    private static byte[] MakeCard(string name, JsonElement a)
    {
        var w = a.TryGetProperty("width", out var wp) ? wp.GetInt32() : 128;
        var h = a.TryGetProperty("height", out var hp) ? hp.GetInt32() : 128;
        var colour = Placeholders.ParseColour(a.TryGetProperty("color", out var c) ? c.GetString() : null, name);
        var silhouette = a.TryGetProperty("silhouette", out var s) ? s.GetString() : null;
        return Placeholders.Card(name, w, h, colour, silhouette).EncodePng();
    }

    private static (int W, int H) PngSize(byte[] png)
    {
        if (png.Length < 24) throw new InvalidDataException("not a PNG file");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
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
