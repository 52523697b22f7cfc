/*
 * Checks the static MasterData store and, beside it, the experience and weapon-health arithmetic.
 * The store tests pass a sample set to MasterData.Set and read it back through the static lookups,
 * which keep their state between calls, so the first test needs a store that nothing has filled
 * yet. ExpAndHealthTests installs nothing and calls its types directly with small numbers.
 */
using Model;
using Platform;
using Vorel;
using Xunit;
using Element = Model.Element;

namespace Game.Tests.Data;

// The item screen's namespace Item would hide the type imported above.
using Item = global::Model.Item;

public sealed class MasterDataTests : DataTest
{
    /// <summary>
    /// Item id 1 occurs twice, and the weapons of base 3 stand as 30, 10, 20, so duplicate handling
    /// and sorting both show. Each call builds new objects, so a test comparing references must
    /// keep the set it installed.
    /// </summary>
    private static MasterDataSet Set() => new()
    {
        master_data_version = 12,
        items = [new Item { id = 1, name = "first" }, new Item { id = 2 }, new Item { id = 1, name = "second" }],
        weapons =
        [
            new Weapon { id = 30, base_id = 3, max_hp = 500, max_attack = 10, max_defense = 7, max_break = 2 },
            new Weapon { id = 10, base_id = 3, max_hp = 900, max_attack = 4, max_defense = 8, max_break = 1 },
            new Weapon { id = 20, base_id = 3, max_hp = 100, max_attack = 40, max_defense = 1, max_break = 9 },
            new Weapon { id = 40, base_id = 4 },
        ],
        evolution_recipes = [new() { before_weapon_id = 10, after_weapon_id = 20 }, new() { before_weapon_id = 10, after_weapon_id = 30 }],
        scenarios = [new Scenario { name = "s_01", sheet_name = "sheet_a" }],
        emblem_levels = [new() { emblem_id = 1, level = 2, min_exp = 100 }, new() { emblem_id = 1, level = 2, min_exp = 101 }],
        rarities = [new() { id = 5, name = "SR" }],
        weapon_types = [new() { id = 2, name = "剣" }],
        elements =
        [
            new Element { id = 1, name = "火", normal_attack_se_id = 11, weak_point_attack_se_id = 12, pyrel_drive_se_id = 13,
                attack_effect_color = "#FF8000", gacha_background_color = "", gacha_font_color = "not a colour" },
        ],
    };

    [Fact]
    public void BeforeAnyInstallEveryLookupIsEmpty()
    {
        Assert.Equal(-1, MasterData.Version);
        Assert.Null(MasterData.GetWeapon(30));
        Assert.Null(MasterData.Weapons);
        Assert.Null(MasterData.GetElement(1));
        Assert.Empty(MasterData.GetBaseWeapon(3));
        Assert.Equal("", MasterData.ConvertRarityIDToString(5));
        // The maxima read 0 before an install but -1 after a set without weapons.
        Assert.Equal((0, 0, 0, 0), (MasterData.MaxWeaponHP, MasterData.MaxWeaponAttack, MasterData.MaxWeaponDefense, MasterData.MaxWeaponBreak));
    }

    [Fact]
    public void AnInstallIndexesEveryTableAndTheLastRowOfAKeyWins()
    {
        var set = Set();
        MasterData.Set(set);
        Assert.Equal(12, MasterData.Version);
        Assert.Equal("second", MasterData.GetItem(1)?.name);
        Assert.Same(set.weapons![1], MasterData.GetWeapon(10));
        // Both recipes start from weapon 10, so the second replaces the first under that key.
        // Their results, 20 and 30, differ, so the other index still reaches the first recipe.
        Assert.Same(set.evolution_recipes![1], MasterData.GetEvolutionBeforeRecipe(10));
        Assert.Same(set.evolution_recipes![0], MasterData.GetEvolutionAfterRecipe(20));
        Assert.Null(MasterData.GetEvolutionAfterRecipe(10));
        Assert.NotNull(MasterData.FindScenarioSheet("s_01"));
        Assert.Null(MasterData.FindScenarioSheet("sheet_a"));
        // Emblem levels go the other way: two rows share emblem 1, level 2, and the first, with
        // 100, is returned.
        Assert.Equal(100, MasterData.GetEmblemLevel(1, 2)?.min_exp);
        // Sorted by id, not in table order; weapon 40 has base 4 and stays out.
        Assert.Equal([10, 20, 30], MasterData.GetBaseWeapon(3).Select(w => w.id));
        Assert.Equal(("SR", "剣", ""), (MasterData.ConvertRarityIDToString(5), MasterData.ConvertWeaponTypeIDToString(2), MasterData.ConvertRarityIDToString(6)));
        // Each maximum is taken on its own: 900 and 8 come from weapon 10, 40 and 9 from weapon
        // 20.
        Assert.Equal((900, 40, 8, 9), (MasterData.MaxWeaponHP, MasterData.MaxWeaponAttack, MasterData.MaxWeaponDefense, MasterData.MaxWeaponBreak));
        Assert.Same(set.weapons, MasterData.Weapons);
        Assert.True(Log.Contains(LogLevel.Info, "Update MasterData   version:12"));
    }

    [Fact]
    public void ElementsCarryTheirSoundsAndParsedColours()
    {
        MasterData.Set(Set());
        var e = MasterData.GetElement(1)!;
        Assert.Equal(ElementType.Fire, e.type);
        Assert.Equal([11, 12, 13], e.attack_se);
        Assert.Equal(Color.FromBytes(255, 128, 0), e.attack_effect_color);
        Assert.Equal(Color.White, e.gacha_background_color);
        // Text that cannot be parsed gives white instead of failing the install.
        Assert.Equal(Color.White, e.gacha_font_color);
        Assert.Equal("火", e.Text);
        Assert.Equal(Color.Red, Vorel.Element.ParseColor("red"));
    }

    [Fact]
    public void ASetWithoutWeaponsOrNamesKeepsTheLastNamesAndHasNoMaxima()
    {
        MasterData.Set(Set());
        MasterData.Set(new MasterDataSet { master_data_version = 13 });
        Assert.Equal((-1, -1, -1, -1), (MasterData.MaxWeaponHP, MasterData.MaxWeaponAttack, MasterData.MaxWeaponDefense, MasterData.MaxWeaponBreak));
        // The second set brings no rarities, so the earlier names stay, while the elements of the
        // first set are gone.
        Assert.Equal("SR", MasterData.ConvertRarityIDToString(5));
        Assert.Null(MasterData.GetElement(1));
    }

    [Fact]
    public void InstallingNullLeavesNoSetButKeepsNamesAndMaxima()
    {
        MasterData.Set(Set());
        MasterData.Set(null);
        Assert.Equal(-1, MasterData.Version);
        Assert.Null(MasterData.GetItem(2));
        Assert.Null(MasterData.Jobs);
        Assert.Equal("SR", MasterData.ConvertRarityIDToString(5));
        // Null skips the recount of the maxima, unlike a set without weapons, which turns them to
        // -1.
        Assert.Equal(900, MasterData.MaxWeaponHP);
    }

    [Fact]
    public void RepeatedIdsInTheNameTablesDoNotFailTheInstall()
    {
        MasterData.Set(new MasterDataSet { rarities = [new() { id = 1, name = "N" }, new() { id = 1, name = "N+" }] });
        Assert.Equal("N+", MasterData.ConvertRarityIDToString(1));
    }

    [Fact]
    public void TheStoreIsOneSceneObjectKeptAcrossScenes()
    {
        MasterData.Set(Set());
        var first = MasterData.Instance;
        Assert.Equal("MasterData", first.GameObject.Name);
        Assert.Same(first, MasterData.Instance);
        Assert.Equal(12, MasterData.Version);
    }
}

public sealed class ExpAndHealthTests
{
    /// <summary>
    /// A threshold is the last experience of its level. From 100, adding 100 gives 200, the start
    /// of level 6 and 100 short of level 7; adding 150 gives 250, or 50 percent. A maximum of 0
    /// means no cap. At a cap of 6 the next requirement reads -1 and the bar 100, but past the last
    /// threshold both read 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 100, 0)]
    [InlineData(0, 100, 6, 100, 0)]
    [InlineData(6, 100, 6, -1, 100)]
    [InlineData(0, 150, 6, 50, 50)]
    [InlineData(0, 1000, 7, 0, 0)]
    public void ExperienceWalksTheThresholds(int maxLevel, int addition, int level, int nextExp, int percent)
    {
        var exp = new ExpManager(5, maxLevel, 100, [99, 199, 299]) { Addition = addition };
        Assert.Equal(level, exp.Level);
        Assert.Equal(nextExp, exp.NextExp);
        Assert.Equal(percent, exp.ExpPercent);
    }

    [Fact]
    public void TheGaugeFillCountsGainedLevels()
    {
        // Gaining one level fills the gauge once, so the rate is just over 1 here, exactly 1 when
        // level 6 is the cap, and 0 past the last threshold.
        Assert.Equal(1.0099f, new ExpManager(5, 0, 100, [99, 199, 299]) { Addition = 100 }.AddRate, 3);
        Assert.Equal(1f, new ExpManager(5, 6, 100, [99, 199, 299]) { Addition = 100 }.AddRate);
        Assert.Equal(0f, new ExpManager(5, 0, 100, [99, 199, 299]) { Addition = 1000 }.AddRate);
        Assert.Equal(int.MaxValue, new ExpManager(5, 0, 0, null).MaxLevel);
    }

    /// <summary>
    /// The bounds belong to the worse grade: 25 of 100 is still Danger and 50 still Warning. A
    /// maximum of 0 gives Normal.
    /// </summary>
    [Theory]
    [InlineData(25, 100, WeaponHealth.Status.Danger)]
    [InlineData(26, 100, WeaponHealth.Status.Warning)]
    [InlineData(50, 100, WeaponHealth.Status.Warning)]
    [InlineData(51, 100, WeaponHealth.Status.Normal)]
    [InlineData(0, 100, WeaponHealth.Status.Broken)]
    [InlineData(5, 0, WeaponHealth.Status.Normal)]
    public void HitPointGrades(int current, int max, WeaponHealth.Status status) => Assert.Equal(status, WeaponHealth.HpCheck(current, max));

    /// <summary>
    /// Life points are not graded by ratio alone: 3 of 4 is Danger, yet 4 of 10 is Warning. A full
    /// count is Normal even at 3 of 3.
    /// </summary>
    [Theory]
    [InlineData(3, 4, WeaponHealth.Status.Danger)]
    [InlineData(4, 10, WeaponHealth.Status.Warning)]
    [InlineData(6, 10, WeaponHealth.Status.Normal)]
    [InlineData(0, 10, WeaponHealth.Status.Broken)]
    [InlineData(3, 3, WeaponHealth.Status.Normal)]
    [InlineData(2, 3, WeaponHealth.Status.Danger)]
    [InlineData(0, 3, WeaponHealth.Status.Broken)]
    public void LifePointGrades(int current, int max, WeaponHealth.Status status) => Assert.Equal(status, WeaponHealth.LpCheck(current, max));
}
