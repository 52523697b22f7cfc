using Game.Tests.CoreUi;
using HomeEngine;
using HomeEngine.UI;
using Model;
using Vorel;

namespace Game.Tests.Screens.Home;

/// <summary>Home's panels built alone from their scene, bound as the screen binds them, showing the data they are given.</summary>
public sealed class BoundWidgetTests : WidgetTest
{
    private static HomeData Draw(bool open, int tickets) => new()
    {
        UserLotteryResult = new UserLotteryTicketResult
        {
            open_result = open,
            user_lottery_tickets = [.. Enumerable.Range(1, tickets).Select(i => new UserLotteryTicket { formatted_number = "A" + i, rank_name = "" })],
        },
    };

    [Theory]
    // the draw's results out, tickets held → the count shown, the winners-only button allowed and not greyed
    [InlineData(true, 3, "3")]
    [InlineData(false, 0, "0")]
    public void The_lottery_shows_the_draw_it_is_given(bool open, int tickets, string count)
    {
        var lottery = Slice<Lottery>("scenes/Home.json", "Front/Lottery");
        var data = Draw(open, tickets);
        ScreenWidgets.BindRow(lottery.GameObject, data);
        lottery.Setup(() => { });
        Assert.Equal(count, lottery.TicketCount);
        Assert.Equal((open, !open), (lottery.OnlyWinAllowed, lottery.OnlyWinGreyed));
        Assert.Equal(0, lottery.Tickets.GetItemCount());
        lottery.ShowTickets(false);
        Assert.Equal(data.SliceTickets.Count, lottery.Tickets.GetItemCount());
        Assert.Equal(tickets > 0, lottery.Tickets.GetItemCount() > 0);
    }
}
