/*
 * Gives each rules test its own engine and headless host, and supplies builders for weapon data.
 * The test framework creates a new instance per test, so the constructor and Dispose bracket a
 * single test. A test installs its master data before calling rules that look it up.
 */
using Model;
using Vorel;
using Vorel.Testing;

namespace Game.Tests.Rules;

/// <summary>A master data set and an empty player store for one test: both live in the test's own engine.</summary>
public abstract class RulesFixture : IDisposable
{
    private readonly Platform.Hosting.HeadlessHost _host;

    protected RulesFixture()
    {
        TestEngines.SetUp(this);
        _host = new();
    }

    protected static void Install(MasterDataSet set) => MasterData.Set(set);

    /// <summary>
    /// Teardown is reported to the test engines while the host still exists; the host is disposed
    /// after that.
    /// </summary>
    public void Dispose()
    {
        TestEngines.TornDown(this);
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A base id of 0 means the weapon is its own base, so Master(5, 1) gets base id 5.
    /// </summary>
    protected static Weapon Master(int id, int sortOrder, int baseId = 0, int rarity = 1, int element = 1, int type = 1, int evolve = 0, string? kana = null,
        int[]? hits = null) =>
        new()
        {
            id = id, base_id = baseId == 0 ? id : baseId, sort_order = sortOrder, rarity = rarity, element_id = element, weapon_type_id = type,
            evolve_count = evolve, kana = kana, hit_counts = hits ?? [1],
        };

    protected static UserWeapon Spirit(int id, Weapon master, int level = 1, int hp = 100, int maxHp = 100, int lp = 10, int maxLp = 10) =>
        new() { id = id, weapon_id = master.id, weapon_base_id = master.base_id, level = level, hp = hp, max_hp = maxHp, lp = lp, max_lp = maxLp };
}
