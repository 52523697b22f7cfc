/*
 * Exercises the co-op assist page of the result view: row order, escaped text, the fame count, the
 * heart flight and the thank buttons. Room builds the member list, ShowAssist lays it out, and the
 * page's routines are then stepped by hand. Run pairs each routine step with one host step, so the
 * routines and the host's clock advance together. Expected times are therefore read from the
 * number of host steps taken.
 */
using BattleEngine;
using BattleEngine.UI;

namespace Game.Tests.Battle;

/// <summary>The co-op assist page: its rows in turn order, the points counted up, the hearts flying one after another.</summary>
public sealed partial class BattleResultViewTests
{
    private static FriendList Room(params (int Id, string Name, bool Heart)[] members)
    {
        var list = new FriendList();
        foreach (var (id, name, heart) in members)
            list.Add(new FriendPlayer(new FriendData { UserId = id, PlayerName = name, TitleName = "称号", Karma = 7 })
            {
                Assist = new FriendAssist { IsHeart = heart, Message = "よろしく<b>" },
            });
        return list;
    }

    // Stepped as the runner steps them: a nested routine runs in place.
    private static void Run(System.Collections.IEnumerator routine, Action step)
    {
        // Flattening puts nested routines into one sequence, so a single MoveNext here stands for
        // one frame of the whole chain.
        var steps = Platform.RoutineSteps.Flat(routine);
        // The cap of 600 steps keeps a routine that does not end from hanging the test; the
        // assertions after the call then judge whatever state was reached.
        for (var i = 0; i < 60 * 10 && steps.MoveNext(); i++) step();
    }

    [Fact]
    public void Assist_rows_follow_the_turn_order_names_keep_their_markup_out_and_the_points_count_to_their_sum()
    {
        var (view, _) = Open();
        view.ShowAssist(Room((6, "ふたり<color=red>", true), (5, "さんにん", false)), roomId: 9, fame: 12345);
        var multi = view.Assist!.Multi;
        Run(Together(view.Assist.ShowReward(), multi.ShowBonus()), () => Host.Step(1));
        // Without a running battle nobody is the player: the others take the rows from 1 in turn order.
        Assert.Equal([false, true, true, false], multi.Members.Select(m => m.GameObject.ActiveSelf));
        Assert.Equal((6, 5), (multi.Members[1].UserId, multi.Members[2].UserId));
        // The half-width brackets come out full-width, so a player's name or message is shown as
        // text and cannot act as markup.
        Assert.Contains("ふたり＜color=red＞", multi.Members[1].NameShown, StringComparison.Ordinal);
        Assert.Contains("よろしく＜b＞", multi.Members[1].MessageShown, StringComparison.Ordinal);
        Assert.Equal((true, false), (multi.Members[1].HeartShown, multi.Members[2].HeartShown));
        Assert.True(multi.Members[1].Thank!.GameObject.ActiveSelf);
        Assert.True(multi.ThankAll.GameObject.ActiveSelf);
        // Showing the bonus leaves the points at 0; they move once CountBonus is stepped.
        Assert.Equal("0", multi.FameShown);

        var heart = multi.Members[1].Heart!;
        var start = heart.Position;
        var count = Platform.RoutineSteps.Flat(multi.CountBonus());
        Host.StepSeconds(0.3);
        count.MoveNext();
        // After the first step of the count the heart still rests at its start, because the points
        // are counted before the hearts fly.
        Assert.Equal(start, heart.Position);
        Run(count, () => Host.Step(1));
        Assert.Equal("12,345", multi.FameShown);
        // Row 1 flew 0.6 s, then faded and grew for 0.4 s.
        Assert.Equal(2f, heart.LocalScale.X, 2);
    }

    [Fact]
    public void A_room_without_an_id_offers_no_thanks_and_no_points_go_straight_to_the_hearts()
    {
        var (view, _) = Open();
        // Room id 0 hides both kinds of thank button, and fame 0 leaves no points to count, so the
        // time measured below is the heart's alone.
        view.ShowAssist(Room((6, "ふたり", true)), roomId: 0, fame: 0);
        var multi = view.Assist!.Multi;
        Assert.False(multi.Members[1].Thank!.GameObject.ActiveSelf);
        Assert.False(multi.ThankAll.GameObject.ActiveSelf);
        var count = Platform.RoutineSteps.Flat(multi.CountBonus());
        var frames = 0;
        while (count.MoveNext() && frames < 600)
        {
            Host.Step(1);
            frames++;
        }
        Assert.Equal("0", multi.FameShown);
        // 0.6 s of flight and 0.4 s of fade, nothing counted before them.
        Assert.InRange(frames * Platform.Hosting.HeadlessHost.FrameSeconds, 0.95, 1.1);
    }

    [Fact]
    public void Thanks_to_all_mark_only_the_buttons_not_yet_sent_and_a_sent_button_takes_no_tap()
    {
        var (view, _) = Open();
        view.ShowAssist(Room((6, "ふたり", true), (5, "さんにん", false)), roomId: 9, fame: 0);
        var multi = view.Assist!.Multi;
        Host.Step(1);
        var (first, second) = (multi.Members[1].Thank!, multi.Members[2].Thank!);
        // One button is sent singly first, so the thank-all press meets one sent and one unsent
        // button and must leave both sent.
        first.OnClick();
        Assert.Equal((true, false, false), (first.Sent, second.Sent, multi.ThankAll.Sent));
        multi.ThankAll.OnClick();
        Assert.Equal((true, true, true), (first.Sent, second.Sent, multi.ThankAll.Sent));
        // The marks play the sent look: the sent caption shows.
        Host.StepSeconds(0.4);
        Assert.Equal(1f, second.Transform.Find("Sent")!.GameObject.GetComponent<Platform.UI.Text>()!.Color.A, 2);
    }

    private static System.Collections.IEnumerator Together(System.Collections.IEnumerator a, System.Collections.IEnumerator b) =>
        Platform.RoutineSteps.Together(a, b);
}
