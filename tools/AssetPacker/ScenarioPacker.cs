using System.Text.Json;
using System.Text.Json.Nodes;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;
using Platform.Bundles;

namespace Vorel.AssetPacker;

public sealed record ScenarioPackage(int Version, byte[] Bytes, IReadOnlyList<string> Sheets)
{
    /// <summary>The version list's entry for the package (its version, size and digest); never downloaded as a bundle.</summary>
    public PackedBundle ListEntry() => new(ScenarioPacker.ListName, Version, false, Bytes, Packer.Md5(Bytes));
}

/// <summary>
/// Writes the scenario package from the authored books under content/scenario/books (every book's sheets,
/// parameters and tables joined; a sheet named twice is refused): a bundle with one text entry "scenario",
/// enciphered with Rijndael of 32-byte blocks and key, chained, zero-padded, with the settings' key and vector.
/// Its version is content/scenario/package.json's "version".
/// </summary>
public static class ScenarioPacker
{
    public const string BookFolder = "scenario/books";
    public const string PackageFile = "scenario/package.json";
    public const int Block = 32;

    /// <summary>The package's name in the version list, the one the client keeps its version under.</summary>
    public const string ListName = "scenario-data";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static ScenarioPackage? Pack(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, BookFolder);
        var manifest = Path.Combine(contentRoot, PackageFile);
        if (!Directory.Exists(folder) || !File.Exists(manifest)) return null;
        var version = JsonNode.Parse(File.ReadAllText(manifest), documentOptions: Options)!["version"]!.GetValue<int>();
        var book = new JsonObject { ["sheets"] = new JsonObject(), ["parameters"] = new JsonObject(), ["tables"] = new JsonObject() };
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var one = JsonNode.Parse(File.ReadAllText(file), documentOptions: Options) as JsonObject
                ?? throw new InvalidDataException($"{file}: a scenario book is a JSON object");
            foreach (var part in new[] { "sheets", "parameters", "tables" })
            {
                if (one[part] is not JsonObject items) continue;
                var into = (JsonObject)book[part]!;
                foreach (var (name, value) in items.ToList())
                {
                    if (into.ContainsKey(name))
                    {
                        if (part == "sheets") throw new InvalidDataException($"{file}: sheet '{name}' is in two books");
                        continue;
                    }
                    into[name] = value?.DeepClone();
                }
            }
        }
        var sheets = ((JsonObject)book["sheets"]!).Select(kv => kv.Key).ToList();
        var text = System.Text.Encoding.UTF8.GetBytes(book.ToJsonString());
        var bundle = BundleArchive.Write([new BundleEntry("scenario", BundleAssetKind.Text, text)]);
        var (key, iv) = Settings(contentRoot);
        return new ScenarioPackage(version, Encrypt(bundle, key, iv), sheets);
    }

    /// <summary>The cipher's key and vector from content/settings.json (the same values the client reads).</summary>
    public static (byte[] Key, byte[] Iv) Settings(string contentRoot)
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, "settings.json")), documentOptions: Options)!;
        var key = System.Text.Encoding.UTF8.GetBytes(settings["scenarioPackage"]?["key"]?.GetValue<string>() ?? "");
        var iv = System.Text.Encoding.UTF8.GetBytes(settings["scenarioPackage"]?["iv"]?.GetValue<string>() ?? "");
        if (key.Length != Block || iv.Length != Block) throw new InvalidDataException("settings.json: scenarioPackage needs a key and an iv of 32 characters");
        return (key, iv);
    }

    public static byte[] Encrypt(byte[] plain, byte[] key, byte[] iv)
    {
        var padded = new byte[(plain.Length + Block - 1) / Block * Block];
        plain.CopyTo(padded, 0);
        var cbc = new CbcBlockCipher(new RijndaelEngine(Block * 8));
        cbc.Init(true, new ParametersWithIV(new KeyParameter(key), iv));
        var output = new byte[padded.Length];
        for (var at = 0; at < padded.Length; at += Block) cbc.ProcessBlock(padded, at, output, at);
        return output;
    }
}
