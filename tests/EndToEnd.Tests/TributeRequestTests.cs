/*
 * Drives the present event's client calls against the built-in server, once for accepted presents
 * and once for a refused one. Each test logs in under a fresh random key, finds that account in
 * the server's store by the same key and sets its bouquets there directly, so the login has to
 * come first. Requests then go through ApiCall, and the checks compare the replies with one
 * another and with the stored count.
 */
using Api;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The present event's requests as the client sends them, through the real request pipeline to the built-in server:
/// every reply reads into its model, a present's result matches the next event top, and a present the server
/// refuses shows its words, hands no result on and spends nothing.
/// </summary>
public sealed class TributeRequestTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const int Bouquet = 7;

    [Fact]
    public void The_event_replies_read_into_their_models_and_a_present_shows_in_the_next_top()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        // Add takes a difference, so this leaves exactly 5 whatever the player already holds:
        // holding 3 adds 2, holding 8 adds -3.
        Server.Store.Transact(account, s => Inventory.Add(s, Bouquet, 5 - Inventory.Count(s, Bouquet)));

        var top = Ask<Model.RiderEventTop>(cb => ApiCall.GetRiderEventTop(1, cb), "the event top");
        Assert.Equal((1, 1, 0), (top.event_schedule_id, top.affection_level, top.rank));
        Assert.Equal(3.2, top.camera_scale, 6);
        Assert.NotNull(top.character1);
        Assert.NotNull(top.character2);
        Assert.Equal(3, top.rider_messages!.Length);
        Assert.Contains(top.event_banners!, b => b.link_to == "Self,Tribute,2,1");

        var items = Ask<Model.RiderUserItemList>(cb => ApiCall.GetRiderUserItems(1, cb), "the items");
        Assert.Contains(items.rider_user_items!, i => i is { item_id: Bouquet, quantity: 5, min_unit: 1 });
        var crystals = Ask<Model.UserMaterialList>(cb => ApiCall.GetRiderUserMaterials(1, cb), "the crystals");
        Assert.NotEmpty(crystals.user_materials!);
        // The list also shows protected crystals, which a present refuses, so the first
        // unprotected one is picked.
        var free = crystals.user_materials!.First(m => !m.protect).id;

        var result = Ask<Model.RiderPresentResult>(cb => ApiCall.PresentItemToRider(1, Bouquet, 4, cb), "the item present");
        // Four bouquets at 10 points each make 40, not yet enough to leave level 1.
        Assert.Equal((40, 1), (result.affection_difference, result.affection_level));
        Assert.True(result.voice_asset_id > 0 && result.motion1_id > 0);
        var crystal = Ask<Model.RiderPresentResult>(cb => ApiCall.PresentMaterialToRider(1, [free], cb), "the crystal present");
        Assert.True(crystal.affection_difference > 0);

        var after = Ask<Model.RiderEventTop>(cb => ApiCall.GetRiderEventTop(1, cb), "the event top after");
        // The account started without affection, so its total is just the two presents'
        // differences: a crystal worth 20 would make 60.
        Assert.Equal(40 + crystal.affection_difference, after.affection_value);
        Assert.InRange(after.affection_gauge, 0.0, 1.0);

        var history = Ask<Model.UserPresentHistoryList>(cb => ApiCall.GetUserPresentHistories(1, cb), "the history");
        // Newest first: the crystal was given last, so the bouquets' entry is at index 1 below.
        Assert.Equal(new[] { "Material", "Item" }, history.user_present_histories!.Select(h => h.type));
        Assert.Equal("花束", history.user_present_histories![1].content_name);
        Assert.True(history.user_present_histories![1].created_time > 0);

        var rewards = Ask<Model.RiderRewardContentList>(cb => ApiCall.GetRiderRewardContents(1, cb), "the rewards");
        // The quantity counts only rewards still to be had, not the list's length: rest counts of
        // 0, 0 and 1 give 1.
        Assert.Equal(rewards.rider_reward_content_quantity, rewards.rider_reward_contents!.Count(w => w.rest_count > 0));
    }

    [Fact]
    public void A_refused_present_shows_the_servers_words_gives_no_result_and_spends_nothing()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var account = Server.Store.FindAccount(key)!;
        // Two held against the three asked for below, one short.
        Server.Store.Transact(account, s => Inventory.Add(s, Bouquet, 2 - Inventory.Count(s, Bouquet)));

        var wait = Replies.WaitIncludingErrors<Model.RiderPresentResult>(cb => ApiCall.PresentItemToRider(1, Bouquet, 3, cb));
        // Stops on either outcome, so a present wrongly accepted fails at the checks below instead
        // of running into the time limit.
        RunUntil(() => wait.IsDone || SceneFront.Instance?.Dialogs.Current is not null, "the refusal");
        // The server's own words, and the caller never sees a result to play a reaction from.
        Assert.Equal("アイテムが不足しています", SceneFront.Instance?.Dialogs.Current?.Text);
        Assert.False(wait.Arrived);
        Assert.Equal(2, Server.Store.Transact(account, s => Inventory.Count(s, Bouquet)));
        // A new account starts at 0, so any points credited despite the refusal would show here.
        Assert.Equal(0, Ask<Model.RiderEventTop>(cb => ApiCall.GetRiderEventTop(1, cb), "the event top").affection_value);
    }
}
