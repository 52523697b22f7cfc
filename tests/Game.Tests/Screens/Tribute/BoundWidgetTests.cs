/*
 * Builds single widgets from the Tribute scene file, binds them to hand-made data and compares
 * what they show. Each test keeps the order Slice, Bind, then Setup or Open, since the widget has
 * no screen around it to supply its data. List rows are awaited by running the host, while the
 * dialog's texts are read as soon as it opens.
 */
using Game.Tests.CoreUi;
using Model;
using Tribute;
using Tribute.UI;

namespace Game.Tests.Screens.Tribute;

/// <summary>Present-event widgets built alone from their scene and shown the data they are given, no screen around them.</summary>
public sealed class BoundWidgetTests : WidgetTest
{
    private static TributeData Histories(params (string Name, int Quantity)[] rows)
    {
        var data = new TributeData();
        data.SetUserPresentHistoryList(new UserPresentHistoryList
        {
            user_present_histories = [.. rows.Select(r => new UserPresentHistory { content_name = r.Name, quantity = r.Quantity, created_time = 1_700_000_000 })],
        });
        return data;
    }

    [Fact]
    public void The_history_shows_a_row_for_each_present_it_is_given_and_the_empty_view_before_its_bind()
    {
        var history = Slice<HistoryList>("scenes/Tribute.json", "Tribute/GUI/History");
        Assert.Equal(0, history.Count);
        history.Bind(Histories(("星屑のかけら", 3), ("古びた鍵", 1200)));
        history.Setup();
        // Frames are run until both rows exist, so the check does not rely on Setup building them
        // at once.
        Assert.True(Host.RunUntil(() => history.Rows.Count == 2), "two rows");
        // Quantities carry a multiplication sign and thousands separators: 1200 reads "×1,200".
        Assert.Equal([("星屑のかけら", "×3"), ("古びた鍵", "×1,200")], history.Rows.Select(r => r.Shown));
    }

    [Fact]
    public void Two_histories_given_different_data_show_each_its_own()
    {
        var first = Slice<HistoryList>("scenes/Tribute.json", "Tribute/GUI/History");
        var second = Slice<HistoryList>("scenes/Tribute.json", "Tribute/GUI/History");
        // Both lists are bound before either is set up. If they shared their data, the second Bind
        // would replace the first's two rows with its single one.
        first.Bind(Histories(("星屑のかけら", 3), ("古びた鍵", 1)));
        second.Bind(Histories(("銀の指輪", 2)));
        first.Setup();
        second.Setup();
        Assert.True(Host.RunUntil(() => first.Rows.Count == 2 && second.Rows.Count == 1), "each list's own rows");
        Assert.Equal("銀の指輪", second.Rows.Single().Shown.Name);
    }

    [Fact]
    public void The_quantity_dialog_says_the_words_of_the_event_it_is_given()
    {
        var dialog = Slice<ItemConfirm>("scenes/Tribute.json", "Tribute/Front/ItemConfirm");
        var data = new TributeData();
        // The expected words exist only in this event data; the item given to Open carries numbers
        // alone.
        data.SetRiderEventTop(new RiderEventTop { present_confirm_header_text = "贈り物の確認", present_confirm_message_text = "この品を贈りますか？" });
        dialog.Bind(data);
        dialog.Open(new RiderUserItem { item_id = 1, quantity = 5, min_quantity = 1, min_unit = 1 });
        Assert.Equal(("贈り物の確認", "この品を贈りますか？"), dialog.Texts);
    }
}
