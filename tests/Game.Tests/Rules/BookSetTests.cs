/*
 * Checks how the weapon book sorts and filters its entries, each a WeaponBaseSet of the weapons
 * sharing a base id. SortWeapons comes in two forms, one taking a WeaponSearch and one a
 * WeaponNarrow, and they do not treat the same settings alike. Ownership is passed in as a
 * dictionary keyed by base id, and likes as rooms keyed the same way, while equipped weapons are
 * read from the static UserData, which has to be filled first. The kana row from GetRowType puts
 * entries that fit no row last in name order.
 */
using CollectionEngine;
using Model;
using Vorel;
using WeaponBook;

namespace Game.Tests.Rules;

public class BookSetTests : RulesFixture
{
    /// <summary>
    /// Small and voiced katakana count with their full-size row, as ッ and ヂ do with TA, and ン goes
    /// with WA. Small ヶ and ヮ, a leading long mark, hiragana, Latin letters, digits and an empty
    /// reading all fall to Others.
    /// </summary>
    [Theory]
    [InlineData("ヴァイス", UnitData.RowType.A)]
    [InlineData("アイ", UnitData.RowType.A)]
    [InlineData("ォ", UnitData.RowType.A)]
    [InlineData("ガ", UnitData.RowType.KA)]
    [InlineData("ワ", UnitData.RowType.WA)]
    [InlineData("ひかり", UnitData.RowType.Others)]
    [InlineData("7th", UnitData.RowType.Others)]
    [InlineData("ァ", UnitData.RowType.A)]
    [InlineData("ッテ", UnitData.RowType.TA)]
    [InlineData("ヂ", UnitData.RowType.TA)]
    [InlineData("ヶ", UnitData.RowType.Others)]
    [InlineData("ヮ", UnitData.RowType.Others)]
    [InlineData("ーア", UnitData.RowType.Others)]
    [InlineData("Alice", UnitData.RowType.Others)]
    [InlineData("あ", UnitData.RowType.Others)]
    [InlineData("", UnitData.RowType.Others)]
    [InlineData("ポ", UnitData.RowType.HA)]
    [InlineData("ン", UnitData.RowType.WA)]
    [InlineData("ョ", UnitData.RowType.YA)]
    public void Kana_rows_by_the_first_letter(string kana, UnitData.RowType row) =>
        Assert.Equal(row, Set(1, 1, kana).GetRowType());

    /// <summary>
    /// Builds an entry with a single weapon, so its reading and sort order are the ones given here.
    /// </summary>
    private static WeaponBaseSet Set(int baseId, int sortOrder, string kana = "ア")
    {
        var set = new WeaponBaseSet(baseId);
        set.Add(new Weapon { base_id = baseId, sort_order = sortOrder, kana = kana });
        return set;
    }

    [Fact]
    public void Name_order_puts_others_last_and_orders_each_row_by_reading()
    {
        WeaponBaseSet[] sets = [Set(1, 1, "ーラ"), Set(2, 2, "カナ"), Set(3, 3, "Zed"), Set(4, 4, "アイ"), Set(5, 5, "カイ")];
        var search = new WeaponSearch { order = WeaponSearch.Order.Name, reverse = false };
        var ids = sets.SortWeapons(search, new Dictionary<int, UserWeapon>(), false).Select(s => s.BaseId).ToArray();
        // カイ (5) comes before カナ (2) although its sort order is higher, so the reading decides
        // within a row.
        Assert.Equal([4, 5, 2], ids[..3]);
        // The order among the Others entries is left open, so these ids are sorted before
        // comparing.
        Assert.Equal([1, 3], ids[3..].Order());
    }

    [Fact]
    public void Get_order_puts_unowned_entries_last_in_both_directions()
    {
        WeaponBaseSet[] sets = [Set(1, 10), Set(2, 20), Set(3, 30), Set(4, 40)];
        // Get order goes by the id of the owned weapon: base 4 has id 3 and base 2 has id 9, so 4
        // comes first. Reversing swaps each group within itself, 2, 4 and then 3, 1, and the
        // unowned ones stay behind.
        var owned = new Dictionary<int, UserWeapon> { [2] = new() { id = 9 }, [4] = new() { id = 3 } };
        var search = new WeaponSearch { order = WeaponSearch.Order.Get, reverse = false };
        Assert.Equal([4, 2, 1, 3], sets.SortWeapons(search, owned, false).Select(s => s.BaseId));
        search.reverse = true;
        Assert.Equal([2, 4, 3, 1], sets.SortWeapons(search, owned, false).Select(s => s.BaseId));
        // Order 6 does not look at ownership: the entries run by sort order, descending because
        // reverse is still set.
        search.order = (WeaponSearch.Order)6;
        Assert.Equal([4, 3, 2, 1], sets.SortWeapons(search, owned, false).Select(s => s.BaseId));
    }

    [Fact]
    public void Storage_and_possession_selects()
    {
        WeaponBaseSet[] sets = [Set(1, 1), Set(2, 2), Set(3, 3)];
        var owned = new Dictionary<int, UserWeapon> { [1] = new() { id = 1, in_depot = true }, [2] = new() { id = 2 } };
        var search = new WeaponSearch { storage = WeaponSearch.Select.On, reverse = false };
        Assert.Equal([1], sets.SortWeapons(search, owned, false).Select(s => s.BaseId));
        // Off means not in the depot, which includes entry 3 that the player does not own.
        search.storage = WeaponSearch.Select.Off;
        Assert.Equal([2, 3], sets.SortWeapons(search, owned, false).Select(s => s.BaseId));
        // Possess set to Off does not filter in a WeaponSearch, so all three entries stay. There
        // the last argument restricts the result to owned entries, as the next check shows.
        search = new WeaponSearch { possess = WeaponSearch.Select.Off };
        Assert.Equal(3, sets.SortWeapons(search, owned, false).Count());
        Assert.Equal([1, 2], sets.SortWeapons(new WeaponSearch { reverse = false }, owned, true).Select(s => s.BaseId));

        // In a WeaponNarrow the same setting does filter and leaves only the unowned entry.
        var narrow = new WeaponNarrow { possess = WeaponNarrow.Select.Off };
        Assert.Equal([3], sets.SortWeapons(narrow, [], owned, new Dictionary<int, WeaponRoom>(), false).Select(s => s.BaseId));
        // The list passed after the setting holds the base ids that modifySecond keeps.
        narrow = new WeaponNarrow { modifySecond = WeaponNarrow.Select.On };
        Assert.Equal([2], sets.SortWeapons(narrow, [2], owned, new Dictionary<int, WeaponRoom>(), false).Select(s => s.BaseId));
    }

    [Fact]
    public void Equipment_and_likes_on_the_narrowing_setting()
    {
        // The only deck holds base id 2, so equipment On leaves 2 and Off leaves 1 and 3, owned or
        // not.
        UserData.SetUserDeckData(new UserDeckData { user_decks = [new UserDeck { sequence = 1, user_weapons = [new UserWeapon { weapon_base_id = 2 }] }] });
        WeaponBaseSet[] sets = [Set(1, 1), Set(2, 2), Set(3, 3)];
        var owned = new Dictionary<int, UserWeapon> { [1] = new() { id = 1, weapon_base_id = 1 }, [2] = new() { id = 2, weapon_base_id = 2 } };
        var rooms = new Dictionary<int, WeaponRoom> { [1] = new() { like_count = 5 }, [3] = new() { like_count = 2 } };
        var narrow = new WeaponNarrow { equipment = WeaponNarrow.Select.On };
        Assert.Equal([2], sets.SortWeapons(narrow, [], owned, rooms, false).Select(s => s.BaseId));
        // Ascending likes: entry 3 with 2 comes before entry 1 with 5.
        narrow = new WeaponNarrow { equipment = WeaponNarrow.Select.Off, order = WeaponNarrow.Order.Like, reverse = false };
        Assert.Equal([3, 1], sets.SortWeapons(narrow, [], owned, rooms, false).Select(s => s.BaseId));
        // Entry 2 has no room and therefore no like count; it comes after the liked ones when the
        // most liked lead.
        narrow = new WeaponNarrow { order = WeaponNarrow.Order.Like, reverse = true };
        Assert.Equal([1, 3, 2], sets.SortWeapons(narrow, [], owned, rooms, false).Select(s => s.BaseId));
        Assert.Equal("その他", UnitData.GetSeparateName(UnitData.RowType.Others));
    }
}
