using System.Text.Json.Nodes;
using BattleEngine;
using Platform;
using Platform.Graphs;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The guild battle's finish against the local server: the reply becomes the guild result, the boss and the guild's score change on the server.</summary>
public sealed class GuildResultTests : ApiTest
{
    public GuildResultTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private string _key = "";

    /// <summary>The guardian's hit points at its first level (fixtures/guild_battle/boss.json).</summary>
    private const long Hp = 5_000_000;

    private void LogInNew()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        var my = Ask<Model.MyData>(ApiCall.GetMyData, "the player record");
        UserManager.SetMyData(my!);
    }

    private T Stored<T>(Func<Vorel.TestServer.PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(_key)!, read);

    private JsonObject? Boss() => Stored(s => s.Json(GuildRoutes.Document)[GuildBattleRoutes.Battle]?.DeepClone() as JsonObject);

    /// <summary>Starts a guild battle on the server, builds it ended as given, each member having dealt <paramref name="damage"/>.</summary>
    private void PrepareGuildBattle(BattleState outcome, long damage, bool training = false)
    {
        var entry = Ask<Model.GuildBattleToken>(cb => ApiCall.PrepareGuildBattle(1, training, cb), "the guild battle entry");
        var session = Ask<Model.GuildBattleSession>(cb => ApiCall.StartGuildBattle(1, 1, entry.token, 0, 0, training, false, cb), "the guild battle session");
        var data = BattleDataSetup.Setup(session!, 1);
        data.Scene.BattleType = BattleType.Guild;
        data.Scene.BattleState = outcome;
        if (data.Logger.WaveLogs.Count == 0) data.Logger.CreateNextWaveLog();
        foreach (var p in data.Players.List) data.Logger.AddWeaponTurnAttack(p.Data.Weapon.Data.Id, 1, damage);
    }

    private static GraphOwner RunResult()
    {
        var go = new GameObject("ResultGraph");
        var owner = go.AddComponent<GraphOwner>();
        owner.Graph = BattleEngine.UI.ResultHandOver.GuildGraph;
        owner.Load();
        owner.Blackboard.SetValue("scene_state", BattleManager.Data.Scene);
        return owner;
    }

    /// <summary>The battle scene's result layer alone (with its guild overlay and co-op page).</summary>
    internal const string ResultScene = """
        { "objects": [ { "name": "Result", "rect": { "size": [100, 100] }, "components": [
          { "type": "Canvas", "sortingOrder": 200 }, { "type": "GraphicRaycaster" },
          { "type": "BattleEngine.UI.BattleResult", "root": { "$ref": "Result/Root" }, "control": { "$ref": "Result/Control" } } ],
          "children": [{ "name": "Root", "rect": { "size": [640, 1136] } }, { "prefab": "ResultControl", "name": "Control", "rect": { "pos": [0, -340], "size": [640, 456] } }] } ] }
        """;

    /// <summary>The result layer with its guild overlay, built alone.</summary>
    private BattleEngine.UI.Guild.GuildResult OpenOverlay()
    {
        SceneBuilder.Build(SceneDocument.Parse(ResultScene, "scenes/GuildResultFixture.json"), Host.Engine.Scenes.ActiveScene, null, Host.Engine.Content);
        Host.Step(1);
        return BattleEngine.UI.Guild.GuildResult.Current!;
    }

    private static void Tap()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Scene.ResultTapWait) BattleManager.Data.Scene.ResultTapWait = false;
    }

    [Fact]
    public void A_guild_battle_finish_is_shown_from_the_stored_guild_and_its_damage_and_score_stay_on_the_server()
    {
        LogInNew();
        PrepareGuildBattle(BattleState.Timeup, 200);
        var party = BattleManager.Data.Players.List.Count;
        var overlay = OpenOverlay();
        RunResult();
        ResultGuildBattle? result = null;
        RunUntil(() => (result = BattleManager.HasBattle ? BattleManager.Data.GuildResult : result) is not null && BattleManager.Data.Scene.ResultTapWait, "the guild result's tap wait");
        var finish = Server.Requests.Last(r => r.Method == "PUT" && r.Path.StartsWith("/guild_battle/battle_sessions/", StringComparison.Ordinal));
        Assert.Equal("timeup", finish.Body?["result"]?.GetValue<string>());
        // The boss of the guild's fixture at level 1 (5,000,000 HP), 200 from each member; a tenth of it is the basic score,
        // at difficulty 1, and no barrier was raised: no bonus.
        var damage = 200L * party;
        Assert.Equal(("深淵の魔竜ヴァルグ", 1, 1, Hp, Hp - damage, damage), (result!.Name, result.BeforeLevel, result.AfterLevel, result.BeforeHP, result.AfterHP, result.Damage));
        Assert.Equal((damage / 10, 1, 1.0), (result.Score, result.DifficultyBonusScoreRate, result.BarrierBonusScoreRate));
        Assert.Equal(party, result.Players.Count);
        Assert.Equal(BattleEngine.UI.Guild.GuildResult.FormatScore(result.Score), overlay.ScoreText.Value);
        // Each member's card: her name on its ticker, her type and element from the icon atlas.
        Assert.All(Enumerable.Range(0, party), i =>
        {
            var weapon = result.Players[i].Battle!.Data.Weapon.Data;
            var card = overlay.Weapons.Item(i);
            Assert.Equal((weapon.Name, "icon_weapon_84_" + weapon.WeaponTypeId, "icon_element_list_" + weapon.ElementId),
                (card.WeaponName, card.TypeIconName, card.ElementIconName));
        });
        RunUntil(() =>
        {
            Tap();
            return !BattleManager.HasBattle;
        }, "the result's close");
        // No level-up: none of its sounds played.
        Assert.DoesNotContain(Vorel.Sound.SE.Recovery, overlay.Played);
        var boss = Boss()!;
        Assert.Equal((1, Hp - damage, result.Score), (boss.Int("level"), boss["hp"]!.GetValue<long>(), boss["score"]!.GetValue<long>()));

        // The same session reported again answers the same and takes nothing more off the boss.
        var again = Ask<Model.GuildBattleResult>(cb => ApiCall.FinishGuildBattle(
            int.Parse(finish.Path[(finish.Path.LastIndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture),
            new ApiCall.FinishGuildBattleRequest { result = "win", given_damages = [9999] }, cb), "the repeated finish");
        Assert.Equal(Hp - damage, again!.enemy_after_hp);
        Assert.Equal(Hp - damage, Boss()!["hp"]!.GetValue<long>());

        // What the guild shows afterwards: the boss's HP and the scores.
        var status = Ask<Model.GuildBattleStatus>(ApiCall.GetGuildBattleStatus, "the guild battle status");
        Assert.Equal((1, Hp - damage, result.Score, result.Score), (status!.monster_level, status.monster_hp, status.score, status.personal_score));
    }

    /// <summary>
    /// A battle entered with none of the player's girls in the store (resumed from home, or retired at once): the finish
    /// fetches the guild deck, so every card shows her own level, karma, power and heart.
    /// </summary>
    [Theory]
    [InlineData(BattleState.Retire)]
    [InlineData(BattleState.Timeup)]
    public void Each_card_shows_her_own_figures_though_the_players_girls_were_never_fetched(BattleState outcome)
    {
        LogInNew();
        PrepareGuildBattle(outcome, 100);
        Assert.True(BattleEngine.Task.Result.GuildFinish.MissesPartyGirls(BattleManager.Data));
        var party = BattleManager.Data.Players.List.Count;
        var overlay = OpenOverlay();
        RunResult();
        RunUntil(() => BattleManager.HasBattle && BattleManager.Data.Scene.ResultTapWait, "the guild result's tap wait");
        Assert.Single(Server.Requests, r => r.Path == "/guild_battle/user_decks/data");
        var result = BattleManager.Data.GuildResult!;
        Assert.All(Enumerable.Range(0, party), i =>
        {
            var weapon = result.Players[i].Battle!.Data.Weapon.Data;
            var own = UserData.FindUserWeaponByBaseId(weapon.BaseId);
            Assert.NotNull(own);
            var card = overlay.Weapons.Item(i);
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal((own.level.ToString(inv), "/" + own.max_level.ToString(inv), own.Power.ToString("#,0", inv), own.mature.ToString(inv)),
                card.OwnFigures);
            Assert.True(card.HeartShown, $"card {i}: no heart");
        });
        RunUntil(() =>
        {
            Tap();
            return !BattleManager.HasBattle;
        }, "the result's close");
    }

    [Fact]
    public void A_boss_brought_down_rises_a_level_with_full_hp_and_the_overlay_plays_its_level_up()
    {
        LogInNew();
        PrepareGuildBattle(BattleState.Win, 2_000_000);
        foreach (var e in BattleManager.Data.Wave.StrikeTroop?.Enemies ?? []) e.Data.Hp = 0;
        var overlay = OpenOverlay();
        RunResult();
        RunUntil(() => BattleManager.HasBattle && BattleManager.Data.Scene.ResultTapWait, "the tap wait");
        var result = BattleManager.Data.GuildResult!;
        Assert.Equal((1, 2, 0L), (result.BeforeLevel, result.AfterLevel, result.AfterHP));
        // The cut-in ran, the bar fell to 0 and rose again to full, and the new level shows.
        Assert.True(overlay.CutinFinished);
        Assert.Equal(1f, overlay.HpScale, 3);
        Assert.Equal("2", overlay.LevelText.Value);
        Assert.Equal([Vorel.Sound.SE.EnemyKill, Vorel.Sound.SE.EnemySkillHatsudou, Vorel.Sound.SE.Recovery, Vorel.Sound.SE.BtlResult], overlay.Played);
        // The first member's affection rose: her card shows it; the others' do not.
        Assert.NotNull(overlay.Weapons.Item(0).AffectionPlayed);
        // Her hearts play; every card has filled its bars, the list has slid in by its animator.
        Assert.True(overlay.Weapons.IsIn);
        Assert.All(Enumerable.Range(0, result.Players.Count), i => Assert.Equal(overlay.Weapons.Item(i).HpRate, overlay.Weapons.Item(i).HpFill, 3));
        Assert.All(Enumerable.Range(1, result.Players.Count - 1), i => Assert.Null(overlay.Weapons.Item(i).AffectionPlayed));
        Tap();
        RunUntil(() => !BattleManager.HasBattle, "the result's close");
        var boss = Boss()!;
        Assert.Equal((2, 7_500_000L), (boss.Int("level"), boss["hp"]!.GetValue<long>()));
    }

    [Fact]
    public void A_training_battle_shows_its_predicted_score_and_leaves_the_guild_boss_and_scores_as_they_were()
    {
        LogInNew();
        PrepareGuildBattle(BattleState.Timeup, 2_000_000, training: true);
        RunResult();
        RunUntil(() => BattleManager.HasBattle && BattleManager.Data.GuildResult is not null, "the guild result");
        var result = BattleManager.Data.GuildResult!;
        // The prediction is the real reckoning: the boss would have fallen and risen a level.
        Assert.Equal((1, 2, 0L), (result.BeforeLevel, result.AfterLevel, result.AfterHP));
        Assert.True(result.Score > 0);
        RunUntil(() =>
        {
            Tap();
            return !BattleManager.HasBattle;
        }, "the result's close");
        var boss = Boss();
        Assert.Equal((1, Hp, 0L, 0), (boss?.Int("level", 1) ?? 1, boss?["hp"]?.GetValue<long>() ?? Hp, boss?["score"]?.GetValue<long>() ?? 0,
            (boss?["histories"] as JsonArray)?.Count ?? 0));
    }

    [Fact]
    public void Each_failed_guild_finish_shows_its_dialog_ends_the_result_and_changes_nothing()
    {
        JsonObject? before = null;
        var cases = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogInNew();
                PrepareGuildBattle(BattleState.Retire, 100);
                before = Boss();
            },
            Start = () => RunResult(),
            Drive = Tap,
            Finished = () => !BattleManager.HasBattle,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                Assert.Null(BattleManager.HasBattle ? BattleManager.Data.GuildResult : null);
                if (c.Kind == ErrorSweep.Kind.ErrorReply) Assert.Equal(before?.ToJsonString(), Boss()?.ToJsonString());
            },
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path.StartsWith("/guild_battle/", StringComparison.Ordinal) && r.Method == "PUT",
        }.Run();
        Assert.Equal(4, cases.Count);
    }

    /// <summary>
    /// A run that never loaded the player's girls (a guild battle resumed after the program was killed) asks for the
    /// guild deck after the finish: that request failed in turn shows its dialog, keeps no girls and still ends the result.
    /// </summary>
    [Fact]
    public void Each_failed_deck_reload_after_a_finish_shows_its_dialog_keeps_no_girls_and_ends_the_result()
    {
        const string path = "/guild_battle/user_decks/data";
        var cases = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                LogInNew();
                PrepareGuildBattle(BattleState.Timeup, 200);
                Assert.Empty(UserData.UserWeapons);
            },
            Start = () => RunResult(),
            Drive = Tap,
            Finished = () => !BattleManager.HasBattle,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ => Assert.Empty(UserData.UserWeapons),
            Include = r => ErrorSweep.IsApiRequest(r) && r.Path == path && r.Method == "GET",
        }.Run();
        Assert.Equal([path], cases.Select(c => c.Path).Distinct());
    }

    [Fact]
    public void A_player_outside_any_guild_is_refused_and_the_refusal_is_not_stored()
    {
        LogInNew();
        // She leaves the guild during the battle: its start was hers to make, its finish is not.
        PrepareGuildBattle(BattleState.Retire, 100);
        Stored(s => s.Json(GuildRoutes.Document).Remove("guild"));
        var before = Boss()?.ToJsonString();
        RunResult();
        RunUntil(() =>
        {
            if (SceneFront.Instance?.Dialogs is { Current: not null } dialogs) dialogs.PressOk();
            return !BattleManager.HasBattle;
        }, "the result's close");
        Assert.Equal(before, Boss()?.ToJsonString());
    }
}
