/*
 * Measures SortIds on one shared spirit array under three prepared WeaponSort settings, so the
 * timings differ by setting and not by data. Setup must run first: it fills the static MasterData
 * and UserData as well as the fields the benchmarks read. Cleanup clears that static state again.
 */
using BenchmarkDotNet.Attributes;
using Model;
using Vorel.Sort;
using Element = Vorel.Sort.Element;

namespace Vorel.Bench;

/// <summary>Filtering and ordering 5,000 owned weapon spirits for a girl list, per call.</summary>
[MemoryDiagnoser]
public class WeaponListSortBenchmarks
{
    private const int Count = 5000;
    private UserWeapon[] _spirits = [];
    private WeaponSort _byLevel = null!;
    private WeaponSort _filteredByKana = null!;
    private WeaponSort _byHpRate = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same data each run; adding or reordering a draw shifts every
        // later value.
        var random = new System.Random(7);
        // ToArray runs the draws once; a lazy query would draw new sort orders on each
        // enumeration.
        var masters = Enumerable.Range(1, 400).Select(i => new Weapon
        {
            id = i, base_id = i, sort_order = random.Next(100000), rarity = 1 + i % 4, element_id = 1 + i % 6, weapon_type_id = 1 + i % 12,
            kana = "アイウエオカキクケコ"[i % 10] + "ン" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), hit_counts = [1, 2, 3],
        }).ToArray();
        MasterData.Set(new MasterDataSet { weapons = masters });
        // Levels run 1 to 99 and hp 0 to 1999, since Next excludes its upper bound; every seventh
        // id, 714 in all, is a favourite.
        _spirits = [.. Enumerable.Range(1, Count).Select(i =>
        {
            // 5,000 spirits share 400 masters, so many tie on kana.
            var master = masters[random.Next(masters.Length)];
            return new UserWeapon
            {
                id = i, weapon_id = master.id, weapon_base_id = master.base_id, level = random.Next(1, 100), hp = random.Next(0, 2000), max_hp = 2000,
                lp = random.Next(0, 10), max_lp = 10, favorite = i % 7 == 0,
            };
        })];
        // Needs _spirits filled: the deck holds its first three, ids 1 to 3.
        UserData.SetUserDeckData(new UserDeckData { user_decks = [new UserDeck { sequence = 1, user_weapons = [.. _spirits.Take(3)] }] });
        _byLevel = new WeaponSort { order = WeaponSort.Order.Level, equip = true };
        _filteredByKana = new WeaponSort { order = WeaponSort.Order.Kana };
        _filteredByKana.elements.UnionWith([Vorel.Sort.Element.Fire, Vorel.Sort.Element.Water, Vorel.Sort.Element.Wind]);
        _filteredByKana.ranks.UnionWith([Rank.S, Rank.SS]);
        _byHpRate = new WeaponSort { order = WeaponSort.Order.HpRate, favorite = Switch.Off };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MasterData.Set(null);
        UserData.Reset();
    }

    [Benchmark(Baseline = true)]
    public int[] LevelEquippedFirst() => _spirits.SortIds(_byLevel);

    [Benchmark]
    public int[] FilteredByKana() => _spirits.SortIds(_filteredByKana);

    [Benchmark]
    public int[] HpRateWithoutFavourites() => _spirits.SortIds(_byHpRate);
}
