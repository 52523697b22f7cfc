/*
 * Checks the ticket code generator and the dummy lottery built from random draws. Each test
 * creates a HeadlessHost before calling the model and keeps it until the test ends. Since results
 * are random, the tests check lengths, ranges and formats rather than exact tickets.
 */
using Model;
using Platform.Hosting;

namespace Game.Tests.Model;

public class LotteryTests
{
    [Fact]
    public void A_generated_code_has_the_asked_number_of_digits_zero_to_eight()
    {
        using var host = new HeadlessHost();
        // Two hundred codes of eight digits are joined into 1,600 characters, so the range check
        // sees many draws.
        var code = string.Concat(Enumerable.Range(0, 200).Select(_ => UserLotteryTicketResult.GenerateCode(8)));
        Assert.Equal(1600, code.Length);
        Assert.All(code, c => Assert.InRange(c, '0', '8'));
        Assert.Equal("", UserLotteryTicketResult.GenerateCode(0));
    }

    [Fact]
    public void The_dummy_lottery_has_ten_tables_and_ten_thousand_tickets()
    {
        using var host = new HeadlessHost();
        var result = new UserLotteryTicketResult().DummyInjection();
        Assert.True(result.open_result);
        Assert.Equal(10, result.lottery_prize_tables!.Length);
        Assert.Equal(("name:3", "description:3", "win:3", "3"), (result.lottery_prize_tables[3].name, result.lottery_prize_tables[3].description, result.lottery_prize_tables[3].winning_text, result.lottery_prize_tables[3].number));
        Assert.Equal(10_000, result.user_lottery_tickets!.Length);
        var winners = result.user_lottery_tickets.Count(t => t.rank_name!.Length > 0);
        // With a chance of 0.3, about 3,000 winners are expected with a standard deviation near
        // 46, so a margin of 500 makes a chance failure negligible.
        Assert.InRange(winners, 2_500, 3_500); // about 30 in 100
        Assert.All(result.user_lottery_tickets.Where(t => t.rank_name!.Length > 0), t => Assert.Matches("^name:[0-9]$", t.rank_name));
    }
}
