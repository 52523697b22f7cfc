using BattleEngine;
using Platform;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// Girls dropped by a won quest against the local server: one the player lacks joins her girls and is presented over the
/// result; one she has grows a limit break; the next win of the same quest breaks the new girl's limit in turn.
/// </summary>
public sealed class WeaponDropTests : ApiTest
{
    public WeaponDropTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private Account _account = null!;

    private T Stored<T>(Func<Vorel.TestServer.PlayerState, T> read) => Server.Store.Transact(_account, read);

    private void LogInWithFirstQuestCleared()
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        _account = Server.Store.FindAccount(key)!;
        // Quest 102, which drops girls, opens once the first quest is cleared.
        Stored(s => QuestProgress.RecordClear(s, 101));
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
        LoadMasterData();
    }

    /// <summary>Wins quest 102 with the result layer on screen; the drops as stored and the girls presented, in order.</summary>
    private (List<(int Id, DropStatus Status)> Drops, List<string> Presented) WinQuest102()
    {
        var session = Ask<Model.BattleSession>(cb => ApiCall.StartBattle(1, 102, 1, 0, 0, cb), "the battle session");
        var data = BattleDataSetup.Setup(session!, 1);
        foreach (var e in data.Wave.NormalTroops.SelectMany(t => t.Enemies)) e.Data.IsDown = true;
        data.Scene.BattleState = BattleState.Win;
        SceneBuilder.Build(SceneDocument.Parse(GuildResultTests.ResultScene, "scenes/DropFixture.json"), Host.Engine.Scenes.ActiveScene, null, Host.Engine.Content);
        Host.Step(1);
        BattleEngine.UI.BattleResult.Current!.Open(data.Scene);
        var go = new GameObject("ResultGraph");
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = BattleEngine.UI.ResultHandOver.Graph;
        owner.Load();
        owner.Blackboard.SetValue("scene_state", data.Scene);

        List<(int, DropStatus)>? drops = null;
        var presented = new List<string>();
        RunUntil(() =>
        {
            if (BattleManager.HasBattle && BattleManager.Data.Result is { } result)
                drops ??= [.. result.Drops.Weapons.Select(w => (w.WeaponId, w.Status))];
            if (NewGirl.NewGirlManager.IsActive && NewGirl.NewGirlManager.UI is { GirlNew.GameObject.ActiveInHierarchy: true })
            {
                // Taps on the result are ignored while she is presented.
                Assert.True(data.Scene.ResultTapTaboo);
                presented.Add(NewGirl.NewGirlManager.Data!.Weapon!.name ?? "");
                NewGirl.NewGirlManager.Close();
            }
            if (BattleManager.HasBattle && data.Scene.ResultTapWait && !data.Scene.ResultTapTaboo) data.Scene.ResultTapWait = false;
            if (BattleManager.HasBattle && BattleEngine.UI.BattleResult.Current?.WeaponReward is { Units.Count: > 0 } page && _tiles.Count == 0)
                _tiles.AddRange(page.Units.Select(u => (u.Picture, u.FlashPicture, (Platform.Rendering.Texture?)BattleManager.Asset.WeaponStandS(u.Drop.WeaponId)?.texture)));
            if (SceneFront.Instance?.QuestSelectPop is { IsOpened: true } chooser) chooser.OnSelectCancel();
            if (BattleEngine.UI.BattleResult.Current is { Buttons.GameObject.ActiveSelf: true } view) view.Choice = BattleEngine.UI.ResultChoice.Home;
            return !BattleManager.HasBattle;
        }, "the result's close");
        EngineObject.Destroy(go);
        return (drops ?? [], presented);
    }

    private readonly List<(Platform.Rendering.Texture? Picture, Platform.Rendering.Texture? Flash, Platform.Rendering.Texture? StandS)> _tiles = [];

    private (int Count, int Mature) Girl(int weaponId) => Stored(s =>
    {
        var held = Armory.Weapons(s).OfType<System.Text.Json.Nodes.JsonObject>().Where(w => w.Int("weapon_id") == weaponId).ToList();
        return (held.Count, held.Sum(w => w.Int("mature")));
    });

    [Fact]
    public void A_girl_new_to_the_player_joins_and_is_presented_and_her_next_drop_breaks_her_limit()
    {
        LogInWithFirstQuestCleared();
        Assert.Equal((0, 0), Girl(1008));
        var owned = Girl(1002);

        var (drops, presented) = WinQuest102();
        // The first clear's girl is one the player has: her limit grows. The quest's own drop is new.
        Assert.Equal([(1002, DropStatus.Reinforce), (1008, DropStatus.New)], drops);
        Assert.Equal(["鉄剣アイゼン"], presented);
        // Each tile shows her small standing picture, its flash the same picture.
        Assert.Equal(2, _tiles.Count);
        Assert.All(_tiles, t => Assert.True(t.StandS is not null && ReferenceEquals(t.Picture, t.StandS) && ReferenceEquals(t.Flash, t.StandS), "a tile without her small standing picture"));
        Assert.Equal((owned.Count, owned.Mature + 1), Girl(1002));
        Assert.Equal((1, 0), Girl(1008));

        (drops, presented) = WinQuest102();
        Assert.Equal([(1008, DropStatus.Reinforce)], drops);
        Assert.Empty(presented);
        Assert.Equal((1, 1), Girl(1008));
    }
}
