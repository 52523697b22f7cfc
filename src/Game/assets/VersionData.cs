using Platform.Saves;

namespace Vorel;

/// <summary>
/// The named versions saved on the device ("version.dat" in the files folder): each bundle's saved version,
/// the master data's and the scenario data's. Read through a cache; every write goes to the file at once.
/// </summary>
public static class VersionData
{
    public const string LocalMasterDataKey = "local-master-data";
    public const string ScenarioKey = "scenario-data";

    private static readonly Dictionary<string, int> _cache = [];
    private static string? _cachePath;

    private static SaveFileSettings Settings
    {
        get
        {
            var path = Path.Combine(VorelUtil.persistentDataPath, "version.dat");
            // A new files folder (another device profile, a test) starts with an empty cache.
            if (_cachePath != path)
            {
                _cache.Clear();
                _cachePath = path;
            }
            return new SaveFileSettings(path);
        }
    }

    public static int Get(string name)
    {
        var settings = Settings;
        if (_cache.TryGetValue(name, out var v)) return v;
        v = SaveStore.Load(name, 0, settings);
        _cache[name] = v;
        return v;
    }

    public static void Set(string name, int version)
    {
        SaveStore.Save(name, version, Settings);
        _cache[name] = version;
    }

    public static void Del(string name)
    {
        var settings = Settings;
        _cache.Remove(name);
        if (SaveStore.Exists(name, settings)) SaveStore.DeleteKey(name, settings);
    }

    public static Dictionary<string, int> All()
    {
        var settings = Settings;
        _cache.Clear();
        var set = SaveStore.LoadAll(settings);
        if (set is null) return _cache;
        foreach (var tag in set.Tags) _cache[tag] = set.Get(tag, 0);
        return _cache;
    }

    public static int Scenario
    {
        get => Get(ScenarioKey);
        set => Set(ScenarioKey, value);
    }

    public static int LocalMasterData
    {
        get => Get(LocalMasterDataKey);
        set => Set(LocalMasterDataKey, value);
    }
}
