using CollectionEngine;
using Model;
using Secretary;

namespace Game.Tests.Screens.Secretary;

/// <summary>The chooser's rows over every character of the master data, through its fresh and widened settings.</summary>
public sealed class SecretaryDataTests
{
    private static Weapon Form(int baseId, int rarity, string kana = "アイ", bool displayable = true) =>
        new() { id = baseId * 10, base_id = baseId, evolve_count = 0, rarity = rarity, sort_order = baseId, kana = kana, displayable = displayable };

    private static UserWeapon Girl(Weapon w, bool inDepot = false) => new() { id = 100 + w.base_id, weapon_id = w.id, weapon_base_id = w.base_id, weapon = w, in_depot = inDepot };

    private static string Shape(SecretaryData data) => string.Join(" ", data.SliceWeapons.Select(r => r.ViewKind switch
    {
        UnitData.Kind.RankBar => $"[{r.Rarity}]",
        UnitData.Kind.Separator => r.Name!,
        _ => string.Join(",", r.Weapons.OfType<WeaponBaseSet>().Select(s => s.BaseId)),
    }));

    // Bases 1-3 rarity 2, 4-5 rarity 1, 6 hidden. She owns 1, 2 (in the depot) and 4.
    private static readonly Weapon[] Forms = [Form(1, 2, "カイ"), Form(2, 2, "アオ"), Form(3, 2, "キイ"), Form(4, 1, "アイ"), Form(5, 1, "abc"), Form(6, 2, displayable: false)];

    public static TheoryData<string, Action<WeaponSearch>, string> Settings => new()
    {
        // Fresh: hers outside the depot only, highest rarity first, a bar before each.
        { "fresh", _ => { }, "[2] 1 [1] 4" },
        // Every character she may or may not own: the not-owned ones too.
        { "all", s => { s.possess = WeaponSearch.Select.None; s.storage = WeaponSearch.Select.None; }, "[2] 3,2,1 [1] 5,4" },
        // Under Name a new cell row starts at each kana row, though the last one had room.
        { "name", s => { s.possess = WeaponSearch.Select.None; s.storage = WeaponSearch.Select.None; s.order = WeaponSearch.Order.Name; s.reverse = false; },
            "あ行 4,2 か行 1,3 その他 5" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_rows_hold_every_displayable_character_the_settings_let_through(string _, Action<WeaponSearch> change, string shape)
    {
        var data = new SecretaryData();
        data.SetUserWeapon([Girl(Forms[0]), Girl(Forms[1], inDepot: true), Girl(Forms[3]), null]);
        change(data.WeaponSearch);
        data.CreateSortWeaponBaseSet(Forms);
        Assert.Equal(shape, Shape(data));
    }

    [Fact]
    public void Clear_brings_the_fresh_settings_back_and_forgets_her_girls()
    {
        var data = new SecretaryData();
        data.SetUserWeapon([Girl(Forms[0])]);
        data.WeaponSearch.possess = WeaponSearch.Select.None;
        data.Clear();
        Assert.Equal((WeaponSearch.Select.Off, WeaponSearch.Select.On, WeaponSearch.Order.Rank, true),
            (data.WeaponSearch.storage, data.WeaponSearch.possess, data.WeaponSearch.order, data.WeaponSearch.reverse));
        Assert.False(data.Loaded);
        Assert.Null(data.GetUserWeapon(1));
    }
}
