/*
 * Checks the weapon sort popup from two sides: its static tables of orders, ranks and types
 * against the enums and the buttons on screen, and its cycle of opening, tapping and closing. Each
 * test opens the popup through one helper and finds buttons by object name, an order button being
 * numbered by its position in the Orders table. The answer arrives through the onClose callback,
 * which the second test collects in a list, so it can check both what came back and how often.
 */
using Game.Tests.Shell;
using Party.UI;
using Platform;
using Platform.UI;
using Vorel.Sort;

namespace Game.Tests.Screens;

/// <summary>The weapon list's sort popup: every order, the rank and weapon-type filters, edited on a copy handed back by a confirm only.</summary>
public sealed class WeaponSortPopupTests : ShellTest
{
    private WeaponSortPopup Open(WeaponSort current, Action<WeaponSort?> onClose) => ChoicePopupFixture.Open<WeaponSortPopup>(Host, "WeaponSort", p => p.Open(current, onClose));

    [Fact]
    public void Every_order_rank_and_weapon_type_has_one_button_inside_the_frame()
    {
        // Both sides are sorted, so the table may list the orders in any arrangement but fails on
        // a missing or doubled one. Ranks and types are compared unsorted, so their tables must
        // also keep the enum's order.
        Assert.Equal(Enum.GetValues<WeaponSort.Order>().Order(), WeaponSortPopup.Orders.Select(o => o.Order).Order());
        Assert.Equal(Enum.GetValues<Rank>().Where(r => r != Rank.None), WeaponSortPopup.Ranks.Select(r => r.Rank));
        Assert.Equal(Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None), WeaponSortPopup.Types.Select(t => t.Type));

        var popup = Open(new WeaponSort(), _ => { });
        var names = ChoicePopupFixture.Buttons(popup).Select(b => b.GameObject.Name).ToList();
        // These counts are fixed numbers: a new enum member has to reach the table, the buttons
        // and the number here together.
        Assert.Equal(32, names.Count(n => n.StartsWith("Order", StringComparison.Ordinal)));
        Assert.Equal(4, names.Count(n => n.StartsWith("Rank", StringComparison.Ordinal)));
        Assert.Equal(12, names.Count(n => n.StartsWith("Type", StringComparison.Ordinal)));
        // The last rows and the closing buttons stay inside the frame, clear of each other.
        var frame = ((RectTransform)popup.Transform.Find("Frame")!).Rect;
        var rects = ChoicePopupFixture.Buttons(popup).Select(b => (b.GameObject.Name, Rect: ((RectTransform)b.Transform).Rect, Y: ((RectTransform)b.Transform).AnchoredPosition.Y, H: ((RectTransform)b.Transform).SizeDelta.Y)).ToList();
        // The position is measured from the frame's centre, so the distance plus half the button's
        // height may not pass half the frame. In a frame 600 high, a button 40 high may sit at
        // most 280 from the centre.
        foreach (var r in rects) Assert.True(Math.Abs(r.Y) + r.H / 2 <= frame.Height / 2, $"{r.Name} leaves the frame");
        var lowestChoice = rects.Where(r => r.Name.StartsWith("Direction", StringComparison.Ordinal)).Min(r => r.Y - r.H / 2);
        var ok = rects.Single(r => r.Name == "Ok");
        Assert.True(lowestChoice > ok.Y + ok.H / 2, "the direction row runs into the closing buttons");
    }

    [Fact]
    public void Ranks_types_and_a_late_order_come_back_on_confirm_the_all_button_clears_them_and_cancel_hands_back_nothing()
    {
        var closes = new List<WeaponSort?>();
        var start = new WeaponSort { order = WeaponSort.Order.Get };
        var popup = Open(start, closes.Add);
        var late = Array.FindIndex(WeaponSortPopup.Orders, o => o.Order == WeaponSort.Order.MemorySlot);
        ChoicePopupFixture.Tap(popup, "Order" + late);
        ChoicePopupFixture.Tap(popup, "Rank3");
        ChoicePopupFixture.Tap(popup, "Rank1");
        ChoicePopupFixture.Tap(popup, "Type1");
        // The second tap on Rank1 takes back the first, which leaves only Rank3, the SS rank.
        ChoicePopupFixture.Tap(popup, "Rank1");
        ChoicePopupFixture.Tap(popup, "Ok");
        var chosen = Assert.Single(closes)!;
        Assert.Equal(WeaponSort.Order.MemorySlot, chosen.order);
        Assert.Equal([Rank.SS], chosen.ranks);
        Assert.Equal([WeaponType.LongSword], chosen.types);
        // The sort passed in must stay untouched, since the popup edits a copy.
        Assert.Empty(start.ranks);
        Assert.Equal("並び:メモリー枠 降順  属性:すべて  レア度:UR  武器種:大剣  状態", SortText.Weapon(chosen));

        closes.Clear();
        popup.Open(chosen, closes.Add);
        ChoicePopupFixture.Tap(popup, "Element0");
        ChoicePopupFixture.Tap(popup, "Ok");
        var cleared = Assert.Single(closes)!;
        Assert.Empty(cleared.ranks);
        Assert.Empty(cleared.types);

        closes.Clear();
        popup.Open(chosen, closes.Add);
        ChoicePopupFixture.Tap(popup, "Rank0");
        ChoicePopupFixture.Tap(popup, "Cancel");
        // A list holding one null proves that the callback ran once with no answer; a callback
        // that never ran would leave the list empty.
        Assert.Equal([null], closes);
    }
}
