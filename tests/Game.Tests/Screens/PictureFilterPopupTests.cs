using Game.Tests.Shell;
using Party.UI;
using Platform;
using Platform.UI;
using Vorel.Sort;

namespace Game.Tests.Screens;

/// <summary>The picture list's sort and filter panel: choices work on a copy, only a confirm hands it back, once.</summary>
public sealed class PictureFilterPopupTests : ShellTest
{
    private PictureFilterPopup Open(SortFilterDataPicture current, Action<SortFilterDataPicture?> onClose)
    {
        var popup = ChoicePopupFixture.Build<PictureFilterPopup>(Host, "PictureFilter");
        popup.Open(current, onClose);
        Host.Step(1);
        return popup;
    }

    private static void Tap(PictureFilterPopup popup, string name) => ChoicePopupFixture.Tap(popup, name);

    [Fact]
    public void A_confirm_hands_back_the_choices_once_and_a_cancel_hands_back_nothing()
    {
        var start = default(SortFilterDataPicture);
        start.Clear();
        var closes = new List<SortFilterDataPicture?>();
        var popup = Open(start, closes.Add);
        Tap(popup, "Element1");
        Tap(popup, "Sort2");
        Tap(popup, "Direction1");
        Tap(popup, "Active1");
        Tap(popup, "Ok");
        Tap(popup, "Ok");
        var chosen = Assert.Single(closes)!.Value;
        Assert.Equal((2, 2, Order.Ascending, 1), (chosen.element, chosen.sort, chosen.order, chosen.inActiveEffect));
        Assert.False(popup.IsOpen);
        Assert.Equal("並び:入手順 昇順  属性:火  発動中のみ", SortText.Picture(chosen));

        closes.Clear();
        popup.Open(chosen, closes.Add);
        Tap(popup, "Sort0");
        Tap(popup, "Cancel");
        Assert.Equal([null], closes);
    }
}
