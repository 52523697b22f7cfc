/*
 * Tests the hunt's calculations on hand-built model objects: Quest, Session and Girl make minimal
 * records whose defaults cause no warning or confirmation by themselves. Mission joins a quest
 * with its session and MissionData picks the finished hunt to confirm; DeckRules judges a deck
 * against a mission, ResultMission gathers the reply for the result pages, and ExpCounter does the
 * arithmetic of the count-ups. The time test holds the shared ServerClock and steps it by hand, so
 * no real waiting is involved.
 */
using MissionEngine;

namespace Game.Tests.Screens.Mission;

/// <summary>The hunt screen's rules without a screen: times, records, confirmations, deck warnings, results and count-ups.</summary>
public sealed class HuntRulesTests : Game.Tests.Data.DataTest
{
    private static global::Model.UserHuntQuest Quest(int id, int duration = 600, int leader = 0, int total = 0, params int[] types) => new()
    {
        hunt_quest_id = id,
        hunt_quest = new global::Model.HuntQuest
        {
            number = id, name = "任務" + id, short_description = "短い", success_conditions_description = "", duration = duration,
            leader_level = leader, total_level = total, weapon_types_array = types, reward_item_ids = [2000], drop_item_ids = [3001],
        },
    };

    /// <summary>
    /// The status stays "start" even for a finished session, so the confirmation tests rest on the
    /// finished flag alone.
    /// </summary>
    private static global::Model.HuntSession Session(int id, int quest, bool finished, int left = 0) =>
        new() { id = id, hunt_quest_id = quest, finished = finished, time_left = left, status = "start", user_deck_id = 32 };

    /// <summary>
    /// Hours are not wrapped into days: 360000 seconds show as 100 hours.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(125, "00:02:05")]
    [InlineData(3600, "01:00:00")]
    [InlineData(360000, "100:00:00")]
    public void Times_show_total_hours_minutes_and_seconds(int seconds, string shown) => Assert.Equal(shown, MissionTime.ToStringView(seconds));

    /// <summary>
    /// Part seconds count in the player's favour: 125 less 4.5 is 120.5 and shows 121. Past the end
    /// the value stays at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(125, 0.0, 125)]
    [InlineData(125, 5.0, 120)]
    [InlineData(125, 200.0, 0)]
    [InlineData(125, 4.5, 121)]
    public void The_seconds_left_count_down_on_the_server_clock_from_the_reply_and_stop_at_zero(int timeLeft, double since, int left)
    {
        // The clock is held before the mission is built, so the time elapsed since the reply is
        // exactly the step that follows.
        Vorel.ServerClock.Hold(Vorel.ServerClock.UtcNow);
        var running = new MissionEngine.Mission(Quest(1), Session(7, 1, false, timeLeft));
        Vorel.ServerClock.Step(since);
        Assert.Equal(left, running.TimeLeft);
    }

    [Fact]
    public void A_record_joins_the_first_session_of_its_mission_and_a_mission_without_one_is_not_running()
    {
        var idle = new MissionEngine.Mission(Quest(1), null);
        Assert.Equal((false, false, 0, null as string), (idle.Running, idle.IsConfirm, idle.SessionID, idle.Status));
        // The description is the short text, a blank line and the success conditions, which are
        // empty in this quest, so the line breaks remain at its end.
        Assert.Equal("短い\n\n", idle.Description);
        var data = new MissionData();
        data.SetMissions([Quest(1), Quest(2), Quest(3)], [Session(7, 2, true), Session(8, 2, false), Session(9, 3, true)]);
        // Mission 2 has two sessions and takes 7, the first in the list, although 8 is still
        // running. Mission 1 has none and reads as session 0.
        Assert.Equal([0, 7, 9], data.Missions.Select(m => m.SessionID));
        // The earlier finished hunt in list order first; once confirmed the next.
        Assert.True(data.CheckConfirm());
        Assert.Equal(2, data.Confirm!.ID);
        // Setting Confirmed is the caller's job. CheckConfirm merely looks for the next finished,
        // unconfirmed hunt and clears Confirm when there is none left.
        data.Confirm.Confirmed = true;
        Assert.False(data.Missions[1].IsConfirm);
        Assert.True(data.CheckConfirm());
        Assert.Equal(3, data.Confirm!.ID);
        data.Confirm.Confirmed = true;
        Assert.False(data.CheckConfirm());
        Assert.Null(data.Confirm);
    }

    private static global::Model.UserWeapon Girl(int level, int mp = 20, int hp = 100, int type = 1) => new()
    {
        level = level, mp = mp, max_mp = 20, hp = hp, max_hp = 100,
        weapon = new global::Model.Weapon { weapon_type_id = type, name = "魔剣" },
    };

    /// <summary>
    /// The mission asks for leader level 5 and total level 15. The first deck has 4 and 14; the
    /// others total 20 and fail, if at all, on another count. Required types are matched one girl
    /// per entry, so [3, 3] needs two girls of type 3. Half HP already warns, 51 of 100 does not,
    /// and an empty slot is passed over.
    /// </summary>
    public static TheoryData<string, global::Model.UserWeapon?[], int[], string?> Warnings => new()
    {
        { "levels short", [Girl(4), Girl(10)], [], DeckRules.SuccessWarning },
        { "a required type missing", [Girl(10), Girl(10, type: 2)], [3], DeckRules.SuccessWarning },
        { "two of one type needed, one held", [Girl(10, type: 3), Girl(10)], [3, 3], DeckRules.SuccessWarning },
        { "one girl at 19 of 20 magic power", [Girl(10, type: 3), Girl(10, mp: 19)], [3], DeckRules.MpWarning },
        { "one girl at exactly half HP", [Girl(10), Girl(10, hp: 50)], [], DeckRules.BreakWarning },
        { "ready", [Girl(10), Girl(10, hp: 51), null], [], null },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_first_warning_that_applies_asks_before_a_start(string why, global::Model.UserWeapon?[] girls, int[] types, string? warning)
    {
        var mission = new MissionEngine.Mission(Quest(1, leader: 5, total: 15, types: types), null);
        var deck = new global::Model.UserDeck { sequence = 2, user_weapons = girls };
        Assert.True(warning == DeckRules.Warning(deck, mission), why);
    }

    [Fact]
    public void Levels_of_a_deck_without_girls_are_zero()
    {
        // The leader is the girl in the first slot, so an empty first slot gives 0 even when
        // another girl is present, while the total skips empty slots and still counts her 10.
        Assert.Equal(0, DeckRules.GetLeaderLevel(new global::Model.UserDeck { user_weapons = [null, Girl(10)] }));
        Assert.Equal(10, DeckRules.GetTotalLevel(new global::Model.UserDeck { user_weapons = [null, Girl(10)] }));
        Assert.Equal(0, DeckRules.GetLeaderLevel(null));
    }

    /// <summary>
    /// The comparison is exact in case and separator, so "Success" and "big-success" are neither a
    /// success nor given a stamp. A cancelled hunt shares the stamp of a failed one.
    /// </summary>
    [Theory]
    [InlineData("success", true, "success")]
    [InlineData("big_success", true, "great")]
    [InlineData("failure", false, "failed")]
    [InlineData("cancel", false, "failed")]
    [InlineData("Success", false, "")]
    [InlineData("big-success", false, "")]
    public void Only_the_exact_success_texts_count_and_each_kind_has_its_stamp(string result, bool success, string stamp)
    {
        var r = new ResultMission(1, "", result, new ResultRank(), new ResultRuby(), 2, [], [], null);
        Assert.Equal(success, r.IsSuccess);
        Assert.Equal(stamp, MissionEngine.UI.MissionRecord.StampFor(result));
    }

    [Fact]
    public void The_result_lists_emeralds_first_then_drops_and_reads_partners_and_growths_within_bounds()
    {
        var mission = new MissionEngine.Mission(Quest(1), Session(5, 1, true));
        var history = new global::Model.HuntHistory
        {
            result = "success", emerald = 30, user_deck_sequence = 2,
            drop_items = [new() { item_id = 3001, quantity = 2 }, new() { item_id = 3002, quantity = 1 }],
            // More growths than partners, and fewer affection growths than girls.
            partner_growths = [new() { before_level = 3, exp_difference = 40 }, new(), new(), new()],
            affection_growths = [new() { affection_up = true }],
        };
        var deck = new global::Model.UserDeck { user_jobs = [new() { job_id = 7, max_level = 20 }] };
        var r = ResultMission.From(mission, history, deck);
        // The emerald count becomes an ordinary item entry with id 2001, placed ahead of the
        // drops, which keep their order.
        Assert.Equal([(2001, 30), (3001, 2), (3002, 1)], r.Items.Select(i => (i.ItemId, i.Count)));
        // Four growths came in, but the list stops at three. The second has a growth and no
        // partner in the deck, so its image id is 0.
        Assert.Equal(3, r.Jobs.Count);
        Assert.Equal((7, 20, 3, 40), (r.Jobs[0].JobImageId, r.Jobs[0].JobMaxLevel, r.Jobs[0].JobLevel, r.Jobs[0].JobExpAddition));
        Assert.Equal(0, r.Jobs[1].JobImageId);
        Assert.True(r.AffectionAt(0)!.affection_up);
        Assert.Null(r.AffectionAt(2));
        // A negative emerald count adds no entry, and a missing drop list or deck is read as
        // empty.
        history.emerald = -1;
        history.drop_items = null;
        Assert.Empty(ResultMission.From(mission, history, null).Items);
    }

    // Rank 10, thresholds 100/250/400, 90 before: each call that finds a new rank starts one banner.
    public static TheoryData<int[], int, int, int, int> CountUps => new()
    {
        // values counted in order, then the rank, next, percent and banners at the end
        { [0, 5, 200], 12, 111, 26, 1 },
        { [0, 20, 170, 200], 12, 111, 26, 2 },
        { [0, 5], 10, 6, 94, 0 },
    };

    /// <summary>
    /// Values passed to Add are running totals, not increments. A rank is passed one point beyond
    /// its threshold: 90 + 200 = 290 leaves 401 - 290 = 111 to go, and the gauge is (290 - 250) /
    /// (401 - 250) = 40/151, shown as 26 percent. With [0, 20, 170, 200] the sums 110 and 260 each
    /// find a new rank, hence two banners.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountUps))]
    public void The_rank_count_up_walks_the_thresholds(int[] steps, int rank, int next, int percent, int banners)
    {
        var counter = new ExpCounter(10, 0, 90, [100, 250, 400]);
        foreach (var v in steps) counter.Add(v);
        Assert.Equal((rank, next, percent, banners), (counter.Level, counter.NextExp, counter.ExpPercent, counter.Banners));
        if (steps[^1] == 200) Assert.Equal(40f / 151f, counter.Gauge, 3);
    }

    [Fact]
    public void A_job_at_its_cap_shows_no_next_level()
    {
        // The second argument is the level cap, here equal to the level; the 0 in the rank test
        // above does not stop the climb. At the cap NextExp is -1, and further experience starts
        // no banner.
        var counter = new ExpCounter(20, 20, 1900, []);
        counter.Add(0);
        Assert.Equal(-1, counter.NextExp);
        counter.Add(50);
        Assert.Equal(0, counter.Banners);
    }

    /// <summary>
    /// Width and height shrink by one factor: 1200 high becomes 600, a factor of 0.5, so 800 wide
    /// becomes 400. Smaller pictures are not enlarged.
    /// </summary>
    [Theory]
    [InlineData(800f, 1200f, 400f, 600f)]
    [InlineData(480f, 600f, 480f, 600f)]
    [InlineData(128f, 128f, 128f, 128f)]
    public void A_mini_mission_reward_picture_keeps_its_size_up_to_600_high_and_is_scaled_to_600_from_there(float w, float h, float shownW, float shownH) =>
        Assert.Equal(new System.Numerics.Vector2(shownW, shownH), MiniMission.UI.RewardPopup.PictureSize(w, h));
}
