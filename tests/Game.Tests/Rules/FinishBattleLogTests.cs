/*
 * Compares the text dump of a finish-battle request with an exact string, so the order of fields,
 * their spelling and the line breaks are all fixed.
 */
namespace Game.Tests.Rules;

public class FinishBattleLogTests
{
    [Fact]
    public void The_dump_lists_outcome_flags_and_numbers_and_nothing_else()
    {
        // Covers the edge cases: a damage beyond the int range, a null array that prints as
        // nothing, flags left unset that print False, and got_ruby, log and room_id, which must
        // not appear.
        var req = new ApiCall.FinishBattleRequest
        {
            result = "Win", clear_time = 1234, pyrel_drive_finish = true, no_guard = true, break_finish = false,
            weapon_hps = [100, 0, -3], weapon_lps = [5], given_damages = [10_000_000_000, 2],
            quest_wave_enemy_ids = null, got_ruby = 50, log = "ignored", room_id = 8,
        };
        Assert.Equal(
            "\n result : Win\n clear_time : 1234\n pyrel_drive_finish : True\n no_knock_down : False\n no_guard : True" +
            "\n all_guard : False\n break_finish : False\n weapon_hps : 100,0,-3\n weapon_lps : 5" +
            "\n given_damages : 10000000000,2\n quest_wave_enemy_ids : ",
            req.ToLog());
    }

    [Fact]
    public void An_empty_request_dumps_without_failing() =>
        Assert.StartsWith("\n result : \n clear_time : 0", new ApiCall.FinishBattleRequest().ToLog(), StringComparison.Ordinal);
}
