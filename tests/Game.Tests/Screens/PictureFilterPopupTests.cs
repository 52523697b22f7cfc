/*
 * Opens the picture filter panel on the test host, taps its buttons by name and inspects what its
 * close callback receives. Each callback value is added to a list, so the list length tells how
 * often the panel closed. A confirm delivers the chosen data and a cancel delivers null. The same
 * panel is then opened again to check the cancel.
 */
using Game.Tests.Shell;
using Party.UI;
using Platform;
using Platform.UI;
using Vorel.Sort;

namespace Game.Tests.Screens;

/// <summary>The picture list's sort and filter panel: choices work on a copy, only a confirm hands it back, once.</summary>
public sealed class PictureFilterPopupTests : ShellTest
{
    private PictureFilterPopup Open(SortFilterDataPicture current, Action<SortFilterDataPicture?> onClose) => ChoicePopupFixture.Open<PictureFilterPopup>(Host, "PictureFilter", p => p.Open(current, onClose));

    [Fact]
    public void A_confirm_hands_back_the_choices_once_and_a_cancel_hands_back_nothing()
    {
        var start = default(SortFilterDataPicture);
        start.Clear();
        var closes = new List<SortFilterDataPicture?>();
        var popup = Open(start, closes.Add);
        ChoicePopupFixture.Tap(popup, "Element1");
        ChoicePopupFixture.Tap(popup, "Sort2");
        ChoicePopupFixture.Tap(popup, "Direction1");
        ChoicePopupFixture.Tap(popup, "Active1");
        ChoicePopupFixture.Tap(popup, "Ok");
        // The second tap falls on a panel that is already closed, and must not add another entry.
        ChoicePopupFixture.Tap(popup, "Ok");
        var chosen = Assert.Single(closes)!.Value;
        // The number in a button's name is not always the stored value: Element1 is stored as 2,
        // while Sort2 is stored as 2 and Active1 as 1.
        Assert.Equal((2, 2, Order.Ascending, 1), (chosen.element, chosen.sort, chosen.order, chosen.inActiveEffect));
        Assert.False(popup.IsOpen);
        Assert.Equal("並び:入手順 昇順  属性:火  発動中のみ", SortText.Picture(chosen));

        closes.Clear();
        popup.Open(chosen, closes.Add);
        ChoicePopupFixture.Tap(popup, "Sort0");
        ChoicePopupFixture.Tap(popup, "Cancel");
        // The changed sort from Sort0 is dropped: a cancel reports null, not the old choices or
        // the edited ones.
        Assert.Equal([null], closes);
    }
}
