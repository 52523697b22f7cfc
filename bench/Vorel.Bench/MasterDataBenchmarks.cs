using BenchmarkDotNet.Attributes;
using Model;
using Platform;
using Platform.Hosting;

namespace Vorel.Bench;

/// <summary>
/// Installing a master data set of 20,000 rows (reported per row), the once-per-boot install: every iteration starts a
/// new engine, so the tables start empty and unsized, and installs once, so nothing is measured warm.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)]
public class MasterDataBenchmarks
{
    public const int Rows = 20_000;

    private MasterDataSet _set = null!;
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _set = MakeSet();
        Log.Filter = LogLevel.Warning; // the install's info line would flood the run
    }

    [IterationSetup]
    public void NewEngine()
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        _ = MasterData.Instance; // the store's object exists at boot before the set arrives
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(OperationsPerInvoke = Rows)]
    public void FirstInstallPerRow() => MasterData.Set(_set);

    /// <summary>8,000 weapons, 5,000 items, 3,000 materials, 2,000 pictures, 1,000 jobs, 500 costumes, 500 scenarios.</summary>
    internal static MasterDataSet MakeSet() => new()
    {
        master_data_version = 1,
        weapons = [.. Enumerable.Range(1, 8000).Select(i => new Weapon { id = i, base_id = (i + 2) / 3, max_hp = i % 977, max_attack = i % 613 })],
        items = [.. Enumerable.Range(1, 5000).Select(i => new Model.Item { id = i })],
        materials = [.. Enumerable.Range(1, 3000).Select(i => new Material { id = i })],
        pictures = [.. Enumerable.Range(1, 2000).Select(i => new Picture { id = i })],
        jobs = [.. Enumerable.Range(1, 1000).Select(i => new Job { id = i })],
        weapon_costumes = [.. Enumerable.Range(1, 500).Select(i => new WeaponCostume { id = i })],
        scenarios = [.. Enumerable.Range(1, 500).Select(i => new Scenario { name = "scenario_" + i })],
    };
}

/// <summary>
/// 10,000 keyed lookups (reported per lookup) over the installed set of <see cref="MasterDataBenchmarks"/>, in turn
/// over its weapons, items, materials and pictures, each key in its table's range or just past it (about 6 % miss).
/// </summary>
[MemoryDiagnoser]
public class MasterDataLookupBenchmarks
{
    public const int Lookups = 10_000;

    // The tables' sizes in MakeSet, in the order the lookups take them.
    private static readonly int[] TableRows = [8000, 5000, 3000, 2000];

    private int[] _keys = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Filter = LogLevel.Warning;
        MasterData.Set(MasterDataBenchmarks.MakeSet());
        var random = new Random(7);
        // The table in the low two bits, the id above them.
        _keys = [.. Enumerable.Range(0, Lookups).Select(i => random.Next(1, TableRows[i & 3] * 106 / 100 + 1) << 2 | i & 3)];
        // The share of misses is part of what this times: a run whose keys stray from it is refused.
        var missed = Lookups - LookupPerKey();
        if (missed < Lookups * 4 / 100 || missed > Lookups * 8 / 100)
            throw new InvalidOperationException($"{missed} of {Lookups} lookups missed, not about 6 %");
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int LookupPerKey()
    {
        var found = 0;
        foreach (var key in _keys)
        {
            var id = key >> 2;
            switch (key & 3)
            {
                case 0: if (MasterData.GetWeapon(id) is not null) found++; break;
                case 1: if (MasterData.GetItem(id) is not null) found++; break;
                case 2: if (MasterData.GetMaterial(id) is not null) found++; break;
                default: if (MasterData.GetPicture(id) is not null) found++; break;
            }
        }
        return found;
    }
}
