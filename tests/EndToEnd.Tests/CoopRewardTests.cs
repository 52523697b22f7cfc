/*
 * Checks what a won room battle pays out and how its result page shows it, together with the ready
 * call that begins such a battle. The rooms are made directly through the server's Rooms class,
 * while the client's calls go through ApiCall. The page test does not play the battle: it marks
 * the local data as won, builds the result scene, runs the result graph over it and acts as the
 * player until the battle is gone. Rooms outlive a single call, so the tests remove theirs in a
 * finally block.
 */
using BattleEngine;
using Platform;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The co-op reward page after a won room battle: the members' rows with the rewards they brought, and the new girl presented.</summary>
public sealed class CoopRewardTests : ApiTest
{
    /// <summary>
    /// Registers the game's content before a test body runs, as the page test builds a scene and
    /// looks up components by type.
    /// </summary>
    public CoopRewardTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private T Stored<T>(string key, Func<Vorel.TestServer.PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(key)!, read);

    [Fact]
    public void A_room_win_counts_once_at_its_finish_whether_or_not_its_result_is_fetched_and_a_later_resume_changes_nothing()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var me = Server.Store.FindAccount(key)!.UserId;
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
        // With hands back the callback's result, so the assignment is turned into a value by
        // taking the string's length; the number itself is not used.
        Rooms.With(room.Id, r => (r!.Status = "BattleStart").Length);
        (int Valtor, int Ruby) Counted() => Stored(key, s => (s.Json(ResultRoutes.Document).Int("valtor"), s.Player.Int("ruby_amount")));
        try
        {
            var session = Ask<Model.BattleSession>(cb => ApiCall.StartMultiBattle(room.Id, 1, cb), "the room's battle session");
            // Taken after the battle has started, so the difference measures the finish alone.
            var before = Counted();
            var win = new ApiCall.FinishBattleRequest { battle_session_id = session.id, result = "win", weapon_hps = [850, 700, 550], weapon_lps = [3, 3, 3] };
            Ask<Model.BattleResult>(cb => ApiCall.FinishMultiBattle(room.Id, win, cb), "the room finish");
            var won = Counted();
            Assert.Equal(before.Valtor + 1, won.Valtor);
            Assert.True(won.Ruby > before.Ruby);
            // The program stops before the room's result is fetched; home reports the kept battle, then the result is fetched late.
            var resume = new ApiCall.FinishBattleRequest { battle_session_id = session.id, result = "resume", weapon_hps = [850, 700, 550], weapon_lps = [3, 3, 3] };
            Ask<Model.BattleResult>(cb => ApiCall.FinishMultiBattle(room.Id, resume, cb), "the kept battle's report");
            var result = Ask<Model.BattleResult>(cb => ApiCall.GetMultiBattleResult(room.Id, cb), "the room's result");
            // The late resume must not replace the outcome recorded by the finish.
            Assert.Equal("win", result.result);
            // Compared with the counts right after the win: neither the resume report nor the late
            // fetch may add to them.
            Assert.Equal(won, Counted());
        }
        finally
        {
            Rooms.Clear();
        }
    }

    [Fact]
    public void A_won_room_battle_shows_each_members_reward_presents_the_new_girl_once_and_grants_it_once()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
        // The presentation shows girls by their master record.
        LoadMasterData();
        var me = Server.Store.FindAccount(key)!.UserId;
        // A second real account is needed, because the reward under test is the one a partner
        // brings.
        var friend = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
        Rooms.With(room.Id, r =>
        {
            r!.Members.Add(new Rooms.Member { UserId = friend, Name = "ともだち", DeckSequence = 1 });
            r.Status = "BattleStart";
            return 0;
        });
        try
        {
            // The starting counts of girls and crystals; the end of the test expects one girl more
            // and the same crystals.
            var (girls, crystals) = Stored(key, s => (Armory.Weapons(s).Count, Inventory.Count(s, CoopDrops.CrystalItem)));
            var session = Ask<Model.BattleSession>(cb => ApiCall.StartMultiBattle(room.Id, 1, cb), "the room's battle session");
            var data = BattleDataSetup.Setup(session!, 1);
            // The local battle needs the room's id and the multi type to count as a room battle.
            // With the win state set and the enemies down, the result can run without a fight.
            data.Basic.RoomId = room.Id;
            data.Scene.BattleType = BattleType.Multi;
            data.Scene.BattleState = BattleState.Win;
            foreach (var e in data.Wave.NormalTroops.SelectMany(t => t.Enemies)) e.Data.IsDown = true;

            SceneBuilder.Build(SceneDocument.Parse(GuildResultTests.ResultScene, "scenes/CoopFixture.json"), Host.Engine.Scenes.ActiveScene, null, Host.Engine.Content);
            // One step lets the new scene's components start, so that the reward page can be read
            // as Current on the next line.
            Host.Step(1);
            var page = BattleEngine.UI.RewardMulti.Current!;
            var go = new GameObject("ResultGraph");
            var owner = go.AddComponent<GraphOwner>();
            // The graph is assigned and loaded first, then given the scene state. It is the same
            // object the loop below reads and changes, so a tap made there reaches the graph.
            owner.Graph = BattleEngine.UI.ResultHandOver.Graph;
            owner.Load();
            owner.Blackboard.SetValue("scene_state", data.Scene);

            var presented = new List<string>();
            var rows = new List<(string Title, string Drop, string Ribbon, bool Left)>();
            // The condition doubles as the player: on each check it closes the presentation, taps
            // on, cancels the quest chooser and chooses home, until no battle is left.
            RunUntil(() =>
            {
                if (page.NewGirl.IsOpen)
                {
                    // Taps on the result are ignored while she is presented.
                    Assert.True(data.Scene.ResultTapTaboo);
                    // Each opening adds a name, so a second presentation would leave two entries
                    // and fail the single check at the end.
                    presented.Add(page.NewGirl.Name);
                    page.NewGirl.Close();
                }
                // Every member's result is in once a page shows: the wait band is gone from over it.
                if (page.Root.GameObject.ActiveSelf && BattleEngine.UI.BattleResult.Current is { } result)
                    Assert.False(result.Wait.IsShown, "the wait band over the reward page");
                // The rows are copied once, while the page is up, because it cannot be relied on
                // after the battle has closed. They follow the order of the battle's user ids.
                if (page.Root.GameObject.ActiveSelf && rows.Count == 0)
                    for (var i = 0; i < data.Friend.OrderUserIds.Count; i++)
                        rows.Add((page.Bonus.Row(i).TitleName, page.Bonus.Row(i).DropShown, page.Bonus.Row(i).Ribbon, page.Bonus.Row(i).LeftRoom));
                // Clearing the wait flag stands for a tap. It is held back while the girl is
                // shown, when taps are ignored.
                if (BattleManager.HasBattle && data.Scene.ResultTapWait && !page.NewGirl.IsOpen) data.Scene.ResultTapWait = false;
                if (SceneFront.Instance?.QuestSelectPop is { IsOpened: true } chooser) chooser.OnSelectCancel();
                if (BattleEngine.UI.BattleResult.Current is { Buttons.GameObject.ActiveSelf: true } view) view.Choice = BattleEngine.UI.ResultChoice.Home;
                return !BattleManager.HasBattle;
            }, "the result's close");

            // The player's own place brings nothing; the partner brought a girl the player did not have.
            Assert.Equal(2, rows.Count);
            // The player's own row is first and has neither drop nor ribbon.
            Assert.Equal(("", ""), (rows[0].Drop, rows[0].Ribbon));
            Assert.Equal(("weapon", "NEW"), (rows[1].Drop, rows[1].Ribbon));
            Assert.Contains("ともだち", rows[1].Title, StringComparison.Ordinal);
            // Both stayed to the end: neither row is marked as having left the room.
            Assert.Equal([false, false], rows.Select(r => r.Left));
            Assert.Single(presented);
            Assert.Equal(girls + 1, Stored(key, s => Armory.Weapons(s).Count));

            // Asked again (a lost reply), the room's result brings the same girl and grants nothing more.
            var again = Ask<Model.BattleResult>(cb => ApiCall.GetMultiBattleResult(room.Id, cb), "the repeated room result");
            // The repeated reply still calls her a new arrival although she is already owned, so a
            // client that lost the first reply can present her.
            Assert.True(again!.mature_drop2?.user_weapon?.new_arrival);
            Assert.Equal((girls + 1, crystals), Stored(key, s => (Armory.Weapons(s).Count, Inventory.Count(s, CoopDrops.CrystalItem))));
        }
        finally
        {
            Rooms.Quit(room.Id, me);
        }
    }

    /// <summary>
    /// A member's ready turns LoadStart into BattleStart, but leaves a room in Matching as it is. A
    /// player outside the room is answered NotFound.
    /// </summary>
    [Theory]
    [InlineData("LoadStart", true, "BattleStart")]
    [InlineData("Matching", true, "Matching")]
    [InlineData("LoadStart", false, "NotFound")]
    public void A_members_ready_begins_a_started_rooms_battle_and_nothing_else(string before, bool member, string answered)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        var me = Server.Store.FindAccount(key)!.UserId;
        var owner = Server.AddPlayer(Guid.NewGuid().ToString("N"));
        var room = Rooms.Create(BattleRoutes.CoopQuest, 1, false, 0, new Rooms.Member { UserId = owner, Name = "ホスト", DeckSequence = 1 });
        Rooms.With(room.Id, r =>
        {
            // Left out in the third case, which makes the caller a stranger to an existing room
            // rather than a caller with a wrong room id.
            if (member) r!.Members.Add(new Rooms.Member { UserId = me, Name = "あなた", DeckSequence = 1 });
            r!.Status = before;
            return 0;
        });
        try
        {
            var reply = Ask<Model.Room_Status>(cb => ApiCall.ReadyForBattle(room.Id, cb), "the ready's reply");
            Assert.Equal(answered, reply!.status);
            // A stranger's ready changes nothing in the room.
            Assert.Equal(member ? answered : before, Rooms.With(room.Id, r => r!.Status));
        }
        finally
        {
            // The owner leaves rather than the caller, who is not a member in every case.
            Rooms.Quit(room.Id, owner);
        }
    }
}
