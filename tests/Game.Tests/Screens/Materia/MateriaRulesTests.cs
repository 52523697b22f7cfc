using Materia;
using Materia.Task;
using Model;

namespace Game.Tests.Screens.Materia;

/// <summary>The crystal screens' fixed rules: purity ranks, the slot picked, the choice list's order and limit, the equip question.</summary>
public sealed class MateriaRulesTests
{
    private static readonly MaterialPurityRank[] Ranks =
    [
        new() { rank = "c", min_purity = 0, max_purity = 50 },
        new() { rank = "b", min_purity = 50, max_purity = 80 },
        new() { rank = "a", min_purity = 80, max_purity = 100 },
    ];

    [Theory]
    [InlineData(15.25, "c")]
    [InlineData(50.0, "b")] // a band's lower bound belongs to it
    [InlineData(79.99, "b")]
    [InlineData(100.0, "a")] // the last band's upper bound is inclusive
    [InlineData(100.01, null)]
    public void A_purity_takes_the_rank_of_its_band(double karat, string? rank) =>
        Assert.Equal(rank, MateriaData.KaratRank(Ranks, karat));

    [Fact]
    public void An_empty_rank_table_gives_no_rank() => Assert.Null(MateriaData.KaratRank([], 50));

    private static UserWeapon Girl(int slot, params int[] worn) =>
        new() { id = 7, weapon_id = 1001, slot = slot, user_materials = [.. worn.Select(id => new UserMaterial { id = id })] };

    public static TheoryData<string, int[], int, int, int[]?> Slots => new()
    {
        // An empty slot is filled by a plain equip (no list).
        { "empty slot", [5], 2, 9, null },
        // A filled slot has its crystal replaced, in place.
        { "filled slot", [5, 6], 1, 9, [9, 6] },
        // A crystal she already wears moves into the slot picked; the one there takes its place.
        { "worn elsewhere", [5, 9], 1, 9, [9, 5] },
        { "no slot picked", [5], 0, 9, null },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_slot_picked_is_honoured_and_never_beyond_her_slots(string what, int[] worn, int slot, int crystal, int[]? expected) =>
        Assert.True(Equals(expected, ActionWeapon.SlotIds(Girl(3, worn), crystal, slot)), what);

    private static bool Equals(int[]? a, int[]? b) => a is null ? b is null : b is not null && a.SequenceEqual(b);

    [Fact]
    public void The_choice_list_puts_her_crystals_first_in_slot_order_and_refuses_one_past_her_slots()
    {
        Assert.Equal([7, 3, 1, 2, 5], WeaponStatus.UI.MateriaList.Order([1, 2, 3, 5, 7], [7, 3], WeaponStatus.UI.MateriaList.EquipFilter.ON));
        Assert.Equal([1, 2, 3, 5, 7], WeaponStatus.UI.MateriaList.Order([1, 2, 3, 5, 7], [7, 3], WeaponStatus.UI.MateriaList.EquipFilter.OFF));
        // A head crystal no longer listed (filtered out) is not brought back.
        Assert.Equal([1, 2], WeaponStatus.UI.MateriaList.Order([1, 2], [9], WeaponStatus.UI.MateriaList.EquipFilter.ON));

        List<int> choice = [4, 8, 6];
        Assert.Equal(Vorel.Sound.SE.KeyOpen, WeaponStatus.UI.MateriaList.Choose(choice, 2, 3));
        Assert.Equal([4, 8, 6], choice);
        Assert.Equal(Vorel.Sound.SE.TapNext, WeaponStatus.UI.MateriaList.Choose(choice, 4, 3));
        Assert.Equal([8, 6], choice);
        Assert.Equal(Vorel.Sound.SE.TapNext, WeaponStatus.UI.MateriaList.Choose(choice, 2, 3));
        Assert.Equal([8, 6, 2], choice);
    }

    [Fact]
    public void The_equip_question_names_the_girl_wearing_it_first()
    {
        var master = new Material { id = 1, name = "炎の記憶結晶" };
        Assert.Equal("「炎の記憶結晶」を\n装備しますか？", EquipText.EquipQuestion(null, master));
        var wearer = new UserWeapon { weapon = new Weapon { name = "炎剣" } };
        Assert.Equal("炎剣が\n装備中の\n「炎の記憶結晶」を\n装備しますか？", EquipText.EquipQuestion(wearer, master));
    }
}
