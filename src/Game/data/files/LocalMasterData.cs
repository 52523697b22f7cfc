using System.Globalization;
using Api.Wire;
using Platform;
using Platform.Saves;

namespace Vorel;

/// <summary>
/// "local-master.dat": the last master data set received, kept on the device so a start need not download it
/// again. A copy that fails to read is removed and counted; after more than 3 failures in a run, or while the
/// device has between 1 and 15 MB free, the copy is neither read nor written.
/// </summary>
public sealed class LocalMasterData : SaveData<LocalMasterData>
{
    public const string FileName = "local-master.dat";
    public const string dataKey = "Lk4J62b8q1nh";
    public const string TitleManager = "Title";

    private int _retry;

    // A decode of the stored copy begun off the main thread; dropped whenever the copy changes.
    private Task<Model.MasterDataSet?>? _prefetch;

    public override string FilePath => InDataFolder(FileName);
    public override string? PassKey => FilePassword(FileName);
    public override int Mode => 1;
    public override int Encription => 1;

    /// <summary>Failed reads of the copy in this run.</summary>
    public static int Retry => Instance._retry;

    public static int Version
    {
        get => VersionData.LocalMasterData;
        set => VersionData.LocalMasterData = value;
    }

    /// <summary>A report of 0 or -1 (the query failed) does not turn the copy off.</summary>
    public static bool Unable
    {
        get
        {
            if (Instance._retry > 3) return true;
            var mb = Storage.AvailableMb;
            return mb >= 1 && mb < 15;
        }
    }

    /// <summary>
    /// The stored set, or null. A copy that cannot be read is counted, removed and logged, and the title screen
    /// starts again (it then asks the server); the caller gets null.
    /// </summary>
    public static Model.MasterDataSet? Data
    {
        get
        {
            try
            {
                var self = Instance;
                var pending = Interlocked.Exchange(ref self._prefetch, null);
                return pending is not null ? pending.GetAwaiter().GetResult() : Decode(self.DataBytes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Instance._retry++;
                Instance.Delete(dataKey);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", e.Message, e.StackTrace));
                ShellEvents.LoadScene(TitleManager);
                return null;
            }
        }
        set => Instance.DataBytes = value is null ? null : WireMapping.Serialize(value);
    }

    private static Model.MasterDataSet? Decode(byte[]? bytes) => bytes is null ? null : WireMapping.Deserialize<Model.MasterDataSet>(bytes);

    /// <summary>
    /// Starts decoding the stored copy on a worker, so the title's master step finds it ready instead of spending
    /// the main thread on it. Only reads; a failure surfaces (and is handled) when <see cref="Data"/> takes the result.
    /// </summary>
    public static void Prefetch()
    {
        var self = Instance;
        if (self._prefetch is not null || Unable || Version <= 0 || !self.FileExists(dataKey)) return;
        var settings = self.FileSettings();
        self._prefetch = Task.Run(() =>
        {
            var status = SaveStore.TryLoad<byte[]?>(dataKey, settings, out var bytes);
            return status == SaveReadStatus.Ok ? Decode(bytes) : throw new InvalidDataException($"the master data copy cannot be read ({status})");
        });
    }

    /// <summary>Whether a decode begun by <see cref="Prefetch"/> is still running (<see cref="Data"/> would wait for it).</summary>
    public static bool Prefetching => Instance._prefetch is { IsCompleted: false };

    /// <summary>The packed set; reading fails when the file or the entry is missing or cannot be deciphered.</summary>
    public byte[]? DataBytes
    {
        get
        {
            var status = TryLoad<byte[]?>(dataKey, out var bytes);
            return status == SaveReadStatus.Ok ? bytes : throw new InvalidDataException($"the master data copy cannot be read ({status})");
        }
        set
        {
            Interlocked.Exchange(ref _prefetch, null);
            Delete(dataKey);
            Save(dataKey, value);
        }
    }

    /// <summary>
    /// Stores a set: the copy first, then its version, so a failed write leaves no version without its data.
    /// Nothing while <see cref="Unable"/>.
    /// </summary>
    public static void Set(Model.MasterDataSet data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Unable) return;
        Data = data;
        Version = data.master_data_version;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Update LocalMasterData version:{0}", data.master_data_version));
    }
}

/// <summary>"version.dat": the version of the master data copy, of the scenario data and of every stored asset bundle.</summary>
public sealed class VersionData : SaveData<VersionData>
{
    public const string FileName = "version.dat";

    private readonly Dictionary<string, int> _cache = new(StringComparer.Ordinal);

    public override string FilePath => InDataFolder(FileName);
    public override int Mode => 1;

    /// <summary>The recorded version; 0 when none (also cached).</summary>
    public static int Get(string name)
    {
        var self = Instance;
        if (self._cache.TryGetValue(name, out var v)) return v;
        v = self.Load(name, 0);
        self._cache[name] = v;
        return v;
    }

    public static void Set(string name, int version)
    {
        Instance.Save(name, version);
        Instance._cache[name] = version;
    }

    public static void Del(string name)
    {
        Instance._cache.Remove(name);
        Instance.Delete(name);
    }

    /// <summary>Every recorded version, read from the file at once; the cache itself is returned.</summary>
    public static Dictionary<string, int> All()
    {
        var self = Instance;
        self._cache.Clear();
        if (self.LoadAll() is not { } all) return self._cache;
        foreach (var tag in all.Tags) self._cache[tag] = all.Get(tag, 0);
        return self._cache;
    }

    /// <summary>The scenario package's entry, here and in the asset list (which gives its size and digest).</summary>
    public const string ScenarioEntry = "scenario-data";

    public static int Scenario
    {
        get => Get(ScenarioEntry);
        set => Set(ScenarioEntry, value);
    }

    public static int LocalMasterData
    {
        get => Get("local-master-data");
        set => Set("local-master-data", value);
    }

    /// <summary>Forgets the cache (the next run of the program reads the file again).</summary>
    public static void ClearCache() => Instance._cache.Clear();
}
