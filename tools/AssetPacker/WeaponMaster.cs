using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vorel.AssetPacker;

/// <summary>
/// content/master/weapons.json: the elements, weapon types and weapon girls as the master data has them. The built-in
/// server's master data takes these tables from here and the placeholder art draws its icons and name plates from
/// them, so a girl's name, type and element are the same on every screen.
/// </summary>
public static class WeaponMaster
{
    public const string Path = "master/weapons.json";

    private static readonly ConcurrentDictionary<string, JsonObject> Cache = new(StringComparer.Ordinal);

    /// <summary>A fresh copy of the tables under <paramref name="contentRoot"/> (read once per run).</summary>
    public static JsonObject Load(string contentRoot)
    {
        var file = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentRoot, Path));
        var tables = Cache.GetOrAdd(file, f =>
            JsonNode.Parse(File.ReadAllText(f), null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })?.AsObject()
            ?? throw new InvalidDataException($"{Path}: expected an object"));
        return tables.DeepClone().AsObject();
    }

    /// <summary>The tables, or none when the content has no weapon master (a packer test's small content folder).</summary>
    public static JsonObject LoadOrEmpty(string contentRoot) =>
        File.Exists(System.IO.Path.Combine(contentRoot, Path)) ? Load(contentRoot) : [];

    /// <summary>Id and name of each row of <paramref name="table"/>.</summary>
    public static IEnumerable<(int Id, string Name)> Names(JsonObject tables, string table) =>
        (tables[table] as JsonArray ?? []).OfType<JsonObject>()
            .Select(row => (row["id"]?.GetValue<int>() ?? 0, row["name"]?.GetValue<string>() ?? ""))
            .Where(row => row.Item1 > 0 && row.Item2.Length > 0);
}
