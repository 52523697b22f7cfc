using Platform;
using Platform.Hosting;

namespace Vorel.SceneConverter;

/// <summary>
/// dotnet run --project tools/SceneConverter -- [--content DIR] [--format] [--check] [--except NAME,...] [NAME ...]
/// Rewrites content/scenes/NAME.json (every scene when no name is given) to short rectangles and prefab
/// instances; --format only lays each out again (<see cref="SceneLayout"/>), changing nothing it builds. Each result
/// is built and compared with the original first; a scene that would build differently is left as it is and
/// reported. --check writes nothing and fails when a scene would change.
/// </summary>
public static class Program
{
    /// <summary>The prefabs the converter looks for, tried in this order.</summary>
    public static readonly string[] Patterns = ["LabelledButton", "ListCell", "DialogFrame",
        "OptionToggleRow", "OptionChoice", "MiniMissionTab", "MissionWeaponRow", "MissionJobCard", "MissionPicture", "PartyDeckRow", "RankCountCell",
        "MemoPair", "MemoPartnerRow", "HouseSlotRow", "PartySkillList", "SupplyDeckCard"];

    public static int Main(string[] args)
    {
        string? root = null;
        var check = false;
        var format = false;
        var except = new HashSet<string>(StringComparer.Ordinal);
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: root = args[++i]; break;
                case "--check": check = true; break;
                case "--format": format = true; break;
                case "--except" when i + 1 < args.Length: except.UnionWith(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    Console.Error.WriteLine("usage: Vorel.SceneConverter [--content DIR] [--format] [--check] [--except NAME,...] [NAME ...]");
                    return 2;
                default: names.Add(args[i]); break;
            }
        }

        var content = root is null ? ContentLoader.FromRepository() : new ContentLoader(root);
        GameContent.Register();
        using var host = new HeadlessHost(new EngineOptions { Content = content });
        var converter = new SceneCompactor(SceneCompactor.PrefabsOf(content, Patterns), new DefaultValues());
        if (names.Count == 0) names.AddRange(content.List("scenes", ".json").Select(p => p["scenes/".Length..^".json".Length]));
        var status = 0;
        foreach (var name in names.Where(n => !except.Contains(n)))
        {
            var path = $"scenes/{name}.json";
            try
            {
                var before = content.ReadText(path);
                var after = format ? Format(before, path, content, out var differences) : Convert(converter, before, path, content, out differences);
                if (differences.Count > 0)
                {
                    Console.Error.WriteLine($"{path}: the {(format ? "new layout" : "short form")} would build differently; left as it is:");
                    foreach (var d in differences) Console.Error.WriteLine("  " + d);
                    status = 1;
                    continue;
                }
                if (after == before)
                {
                    Console.WriteLine($"{path}: already {(format ? "laid out" : "short")}");
                    continue;
                }
                if (check)
                {
                    Console.WriteLine($"{path}: would be rewritten, {before.Length} -> {after.Length} characters");
                    status = 1;
                    continue;
                }
                File.WriteAllText(content.Resolve(path), after);
                Console.WriteLine($"{path}: {before.Length} -> {after.Length} characters");
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"{path}: {e.Message}");
                status = 1;
            }
        }
        return status;
    }

    /// <summary>A scene in the layout of <see cref="SceneLayout"/> and the differences between what it and the original build (none).</summary>
    public static string Format(string json, string path, ContentLoader content, out IReadOnlyList<string> differences)
    {
        var after = SceneLayout.Format(json);
        differences = SceneTree.Differences(SceneTree.Describe(json, path, content), SceneTree.Describe(after, path, content));
        return after;
    }

    /// <summary>The short form of a scene and the differences between what it and the original build (empty when none).</summary>
    public static string Convert(SceneCompactor converter, string json, string path, ContentLoader content, out IReadOnlyList<string> differences)
    {
        var after = converter.Convert(json);
        differences = SceneTree.Differences(SceneTree.Describe(json, path, content), SceneTree.Describe(after, path, content));
        return after;
    }
}
