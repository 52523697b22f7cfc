using System.Text.Json.Nodes;
using Tower;
using Tower.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The tower against the local server: its top and stages, a locked stage's missions, a stage's preparation and entry
/// (with tower points refilled by a diamond when short), a refused entry back to the top, a stage handed back by the
/// battle, the enemy reset, and each request failed in turn.
/// </summary>
public sealed class TowerFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private static TowerFSM Fsm => TowerManager.State!;
    private static UICanvas Canvas => TowerManager.UI!;
    private static FrontCanvas Dialog => TowerManager.Front!;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private void Change(Action<PlayerState> change) => Stored(s => { change(s); return 0; });

    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private static bool OnTop => TowerManager.State is { CurrentState: "Top" } && Idle && Canvas.TowerStage.Rows.Count > 0;

    private static bool OnPreparation => TowerManager.State is { CurrentState: "Preparation" } && Idle;

    private void OpenTop()
    {
        Go(SceneSendKey.Tower);
        RunUntil(() => OnTop, "the tower top");
    }

    private static StageItem Row(int stage) =>
        Canvas.TowerStage.Rows.Select(r => r.GetComponent<StageItem>()).Single(r => r?.TowerStageId == stage)!;

    private static StageReset ResetRow => Canvas.TowerStage.Rows.Select(r => r.GetComponent<StageReset>()).Single(r => r is not null)!;

    private void Prepare(int stage)
    {
        Row(stage).BtnTowerStage();
        RunUntil(() => OnPreparation, "the preparation");
    }

    /// <summary>Stage 1 as won today on the server: its enemy beaten, the next stage open.</summary>
    private void WinStageOne() => Change(s =>
    {
        var doc = s.Json(RecoveryRoutes.TowerDocument);
        var day = HomeRoutes.ServerDate(s).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        doc["day"] = day;
        doc["stages"] = new JsonObject { ["1"] = new JsonObject { ["hp"] = 0L, ["cleared_day"] = day, ["completed"] = true } };
    });

    private int StoredTp => Stored(s => s.Json(RecoveryRoutes.TowerDocument).Int("tower_battle_point"));

    private int StoredDiamonds => Stored(s => s.Player.Int("diamond_amount"));

    private static bool BattleLoading => ShellEvents.SceneLoads.Contains("Battle");

    [Fact]
    public void The_top_lists_every_stage_and_the_reset_and_a_locked_stage_shows_its_missions()
    {
        EnterHome();
        OpenTop();
        var top = TowerManager.Data!.TowerTop!;
        Assert.Equal(5, top.user_tower_stages!.Length);
        // One row a stage and the reset row, scrolled to show them all.
        var seen = new HashSet<string>();
        for (var i = 0; i < 40 && seen.Count < 6; i++)
        {
            foreach (var row in Canvas.TowerStage.Rows) seen.Add(row.Name);
            Canvas.TowerStage.Scroll.VerticalNormalizedPosition = Math.Max(0, 1 - (i + 1) * 0.1f);
            Host.Step(1);
        }
        Assert.Equal(["Reset", "Stage1", "Stage2", "Stage3", "Stage4", "Stage5"], seen.Order());
        Canvas.TowerStage.Scroll.VerticalNormalizedPosition = 1;
        Host.Step(2);
        Assert.Equal((false, false, true), (Row(1).LockedShown, Row(1).ButtonTaboo, Row(2).LockedShown));
        Assert.Equal(1f, Row(1).HpFill);
        Assert.Equal("5/10", Canvas.TowerMenu.PointText);
        Assert.True(Canvas.TowerMenu.RecoveryShown);
        Assert.StartsWith("リセットまであと ", Canvas.TowerMenu.ResetText);

        // A locked stage opens no preparation: its missions show instead.
        Row(2).BtnTowerStage();
        Host.Step(2);
        Assert.Equal(0, Fsm.TowerStageId);
        Assert.True(Dialog.StageMission.GameObject.ActiveSelf);
        Assert.Equal(1, Dialog.StageMission.Count);
        Dialog.StageMission.BtnClose();
        RunUntil(() => !Dialog.StageMission.GameObject.ActiveSelf, "the missions closed");
        // Nothing fought: the reset is refused with the server's reason.
        Canvas.TowerStage.Scroll.VerticalNormalizedPosition = 0;
        RunUntil(() => Canvas.TowerStage.Rows.Any(r => r.Name == "Reset"), "the reset row");
        Assert.True(ResetRow.Refused);
        Assert.Equal(TowerRoutes.NoResetMessage, ResetRow.TabooMessage);

        // Back from the top leaves for the quest menu.
        Back();
        RunUntil(() => Shown == SceneSendKey.QuestMenu, "the quest menu");
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "TP回復 1.5倍")]
    public void The_monthly_pack_badge_shows_the_servers_rate_only_to_a_holder(bool holds, string? shown)
    {
        var key = Guid.NewGuid().ToString("N");
        LogIn(key);
        if (holds) Server.Store.Transact(Server.Store.FindAccount(key)!, s => { HomeRoutes.StartMonthlyPack(s); return 0; });
        EnterHome(key);
        OpenTop();
        Assert.Equal(holds ? shown : "", TowerManager.Data!.TowerTop!.monthly_diamond_tower_battle_point_rate);
        Assert.Equal(shown, Canvas.TowerStage.PremiumShown);
    }

    [Fact]
    public void An_entry_with_points_enough_records_the_stages_battle_and_leaves_for_it()
    {
        EnterHome();
        OpenTop();
        Prepare(1);
        Assert.Equal(1, Fsm.TowerStageId);
        Assert.NotEqual("", Canvas.Preparation.Power);
        Assert.False(Canvas.Preparation.EntryRefused);
        // Behind it the world map in its blurred looks, loaded with the stage; the top has none.
        var map = Canvas.WorldMap;
        Assert.Equal((true, "worldmap_blur_left", "worldmap_blur_right"),
            (map.GameObject.ActiveInHierarchy, map.LeftMap.Material?.Name, map.RightMap.Material?.Name));
        // Back from the preparation returns to the top, and the stage is chosen again.
        Back();
        RunUntil(() => OnTop, "the top again");
        Assert.False(map.GameObject.ActiveSelf);
        Prepare(1);
        Assert.True(map.GameObject.ActiveInHierarchy);

        Dialog.EntryConfirm.Show(2);
        Assert.Equal((EntryConfirm.EnoughTitle, false, ("5", "3")), (Dialog.EntryConfirm.Header, Dialog.EntryConfirm.DiamondsShown, Dialog.EntryConfirm.Points));
        Dialog.EntryConfirm.BtnSubmit();
        // A second tap finds the dialog closing.
        Dialog.EntryConfirm.BtnSubmit();
        RunUntil(() => BattleLoading, "the battle scene");
        Assert.Single(Server.Requests, r => r.Path == "/tower/battle_sessions/prepare");
        var token = Stored(s => s.Json(RecoveryRoutes.TowerDocument)["token"]?["value"]?.GetValue<string>());
        Assert.Equal((1, 2, token), (GameData.SelectTowerStage, GameData.SelectTowerCost, GameData.TowerEntryToken));
        Assert.Equal(1, SceneParameter.data.tower.stageId);
        Assert.DoesNotContain(Server.Requests, r => r.Path.StartsWith("/tower_battle_point_recovery", StringComparison.Ordinal));
    }

    [Fact]
    public void Points_short_are_refilled_with_one_diamond_before_the_entry()
    {
        EnterHome();
        Change(s =>
        {
            var doc = s.Json(RecoveryRoutes.TowerDocument);
            doc["tower_battle_point"] = 0;
            doc["max_tower_battle_point"] = 5;
            s.Player["diamond_amount"] = 10;
        });
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record")!);
        OpenTop();
        Prepare(1);
        Dialog.EntryConfirm.Show(3);
        Assert.Equal((EntryConfirm.ShortTitle, true, ("10", "9"), ("0", "2"), false),
            (Dialog.EntryConfirm.Header, Dialog.EntryConfirm.DiamondsShown, Dialog.EntryConfirm.Diamonds, Dialog.EntryConfirm.Points, Dialog.EntryConfirm.SubmitRefused));
        Dialog.EntryConfirm.BtnSubmit();
        RunUntil(() => BattleLoading, "the battle scene");
        Assert.Equal((5, 9), (StoredTp, StoredDiamonds));
        Assert.Equal((5, 9), (UserManager.Tp, UserManager.Diamond));
    }

    [Fact]
    public void An_entry_the_server_refuses_shows_its_words_and_returns_to_the_top()
    {
        EnterHome();
        OpenTop();
        Prepare(1);
        // Won meanwhile on another device: the prepare refuses.
        WinStageOne();
        Dialog.EntryConfirm.Show(1);
        Dialog.EntryConfirm.BtnSubmit();
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Contains("本日クリア済み", Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);
        RunUntil(() => OnTop, "the top again");
        Assert.Equal((0, false), (Fsm.TowerStageId, BattleLoading));
        Assert.Equal(5, StoredTp);
    }

    [Theory]
    [InlineData(false, "Preparation")]
    [InlineData(true, "Top")]
    public void A_stage_handed_back_opens_its_preparation_unless_it_was_won_today(bool won, string opens)
    {
        EnterHome();
        if (won) WinStageOne();
        SceneParameter.data.tower.stageId = 1;
        Go(SceneSendKey.Tower);
        RunUntil(() => TowerManager.State is { CurrentState: "Top" or "Preparation" } && Idle, "the tower");
        Assert.Equal(opens, Fsm.CurrentState);
        Assert.Equal(0, SceneParameter.data.tower.stageId);
        if (!won) return;
        RunUntil(() => OnTop, "the top's rows");
        Assert.True(Row(1).ButtonTaboo);
        Assert.Equal(0f, Row(1).HpFill);
    }

    [Fact]
    public void An_enemy_reset_takes_three_diamonds_and_the_top_shows_the_stages_back_in_play()
    {
        EnterHome();
        WinStageOne();
        Change(s => s.Player["diamond_amount"] = 3);
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record")!);
        OpenTop();
        Canvas.TowerStage.Scroll.VerticalNormalizedPosition = 0;
        RunUntil(() => Canvas.TowerStage.Rows.Any(r => r.Name == "Reset"), "the reset row");
        Assert.False(ResetRow.Refused);
        ResetRow.Transform.Find("Plate")!.GetComponent<Global.UI.ButtonEvent>()!.Press();
        Host.Step(2);
        Assert.True(Dialog.ResetConfirm.GameObject.ActiveSelf, "the reset row's tap opens its question");
        Assert.Equal(("3", "0"), Dialog.ResetConfirm.Diamonds);
        Assert.Equal("本日のリセット可能回数残り 3 回", Dialog.ResetConfirm.Count);
        Dialog.ResetConfirm.BtnSubmit();
        RunUntil(() => Server.Requests.Any(r => r.Path == "/tower_stage_enemy_reset/execute") && OnTop && TowerManager.Data!.TowerTop!.rest_reset_count == 2, "the top after the reset");
        Assert.Equal((0, 0), (StoredDiamonds, UserManager.Diamond));
        Canvas.TowerStage.Scroll.VerticalNormalizedPosition = 1;
        Host.Step(2);
        Assert.False(Row(1).ButtonTaboo);
        Assert.Equal(1f, Row(1).HpFill);
    }

    private static PartySkill Skills => Dialog.PartySkill;

    private static bool SkillsShown => TowerManager.State is { CurrentState: "PartySkill" } && Idle && Skills.GameObject.ActiveSelf;

    [Fact]
    public void The_centred_decks_party_skills_open_over_the_preparation_and_close_back_to_it()
    {
        EnterHome();
        OpenTop();
        Prepare(1);
        var sequence = Fsm.DeckSequence;
        var index = Canvas.Preparation.Index;
        Platform.GameObject.Find("Tower/GUI/Preparation/PartySkill")!.GetComponent<Global.UI.ButtonEvent>()!.Press();
        RunUntil(() => SkillsShown, "the party skills");
        Assert.Equal(sequence, Fsm.SkillDeckSequence);
        Assert.Single(Server.Requests, r => r.Path == "/user_decks/skills" && r.Query == $"?user_deck_sequence={sequence}");
        Assert.Contains(Skills.Content.Contents, c => c.Skill?.name == "リーダーの誇り");
        // The faces stand in deck order, one a girl.
        var girls = TowerData.GetUserDeck(sequence)!.user_weapons!.Count(w => w is not null);
        RunUntil(() => Skills.GameObject.GetComponentsInChildren<Party.UI.PartySkillEffect>().Any(e => e.Girls.Count(g => g.Enabled) == girls), "the faces");

        // Back does nothing while they are open; the close button, twice, closes once.
        Back();
        Host.Step(2);
        Assert.True(SkillsShown);
        Skills.CloseAction();
        Skills.CloseAction();
        RunUntil(() => OnPreparation && !Skills.GameObject.ActiveSelf, "the preparation again");
        Assert.Equal((0, sequence, index), (Fsm.SkillDeckSequence, Fsm.DeckSequence, Canvas.Preparation.Index));
        Assert.Single(Server.Requests, r => r.Path == "/user_decks/skills");
    }

    [Fact]
    public void A_deck_without_a_first_girl_refuses_the_party_skills_with_a_warning()
    {
        EnterHome();
        OpenTop();
        Prepare(1);
        TowerData.GetUserDeck(Fsm.DeckSequence)!.user_weapons![0] = null;
        var warn = SceneFront.Instance!.Warn;
        Canvas.Preparation.BtnPartySkill();
        Assert.Equal([Message.FloatingError("skill_confirm_deck_empty")], warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)));
        Host.Step(2);
        Assert.Equal((0, "Preparation"), (Fsm.SkillDeckSequence, Fsm.CurrentState));
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_decks/skills");
    }

    private static Supply SupplyPanel => Canvas.Supply;

    private static List<int> Picked => Fsm.SupplyUserWeaponIds;

    private static bool OnSupply => TowerManager.State is { CurrentState: "SupplySelect" } && Idle && SupplyPanel.GameObject.ActiveSelf;

    private int StoredMp => Stored(s => s.Player.Int("mp"));

    /// <summary>
    /// The first deck: a girl on a hunt, a full one and one 30 MP short; the second deck's first girl is 20 MP short. The
    /// player holds <paramref name="mp"/>.
    /// </summary>
    private (int Hunting, int Full, int Needy, int Other) SupplyFixture(int mp)
    {
        var ids = Stored(s =>
        {
            var three = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).Where(id => id > 0).ToArray();
            Assert.Equal(3, three.Length);
            var (hunting, full, needy) = (Armory.Weapon(s, three[0])!, Armory.Weapon(s, three[1])!, Armory.Weapon(s, three[2])!);
            (hunting["hunting"], hunting["mp"]) = (true, 0);
            full["mp"] = full.Int("max_mp");
            (needy["max_mp"], needy["mp"]) = (200, 170);
            var other = Armory.Weapon(s, Armory.Deck(s, 2)!["user_weapon_ids"]![0]!.GetValue<int>())!;
            (other["max_mp"], other["mp"]) = (200, 180);
            s.Player["mp"] = mp;
            return (three[0], three[1], three[2], other.Int("id"));
        });
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record")!);
        return ids;
    }

    private void OpenSupply(bool auto)
    {
        GameData.AutoSelectSupply = auto;
        OpenTop();
        Prepare(1);
        Platform.GameObject.Find("Tower/GUI/Preparation/TowerSupply")!.GetComponent<Global.UI.ButtonEvent>()!.Press();
        RunUntil(() => OnSupply, "the tower's supply");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Automatic_supply_picks_only_the_centred_decks_girls_who_are_home_and_short(bool auto)
    {
        EnterHome();
        var (_, _, needy, _) = SupplyFixture(mp: 100);
        OpenSupply(auto);
        Assert.False(Canvas.Preparation.GameObject.ActiveSelf);
        Assert.Equal(auto ? [needy] : [], Picked);
        Assert.Equal((auto ? "30" : "0", !auto), (SupplyPanel.CostShown, SupplyPanel.ExecuteRefused));
        Assert.Equal("100/" + UserManager.MaxMP.ToString(System.Globalization.CultureInfo.InvariantCulture), SupplyPanel.MpShown);
        // The packed button pictures, usable or refused.
        RunUntil(() => Platform.GameObject.Find("Tower/GUI/Supply/Execute")!.GetComponent<Platform.UI.Image>()!.Sprite?.Name
            == Party.UI.Supply.ExecuteButtonSprite[auto ? 0 : 1], "the button's picture");
        if (!auto)
        {
            var warn = SceneFront.Instance!.Warn;
            SupplyPanel.TabooExecute();
            Assert.Equal([Message.FloatingError("supply_not_exist")], warn.Queued.Concat(warn.Pool.Where(m => m.Number > 0).Select(m => m.Text)));
        }
        // Back closes the panel onto the preparation, the same deck in front.
        Back();
        RunUntil(() => OnPreparation && !SupplyPanel.GameObject.ActiveSelf, "the preparation again");
        Assert.Equal(QuestEngine.SupplyState.None, Fsm.SupplyState);
        Assert.DoesNotContain(Server.Requests, r => r.Path == "/user_weapons/supply");
    }

    [Fact]
    public void Girls_of_two_decks_are_supplied_together_once_the_mp_covers_them_and_their_effect_plays()
    {
        EnterHome();
        var (hunting, full, needy, other) = SupplyFixture(mp: 49);
        OpenSupply(auto: true);
        // Picking and unpicking the same girl leaves the total; a girl on a hunt or full is the card's to refuse.
        SupplyPanel.SelectUserWeapon(needy);
        SupplyPanel.SelectUserWeapon(needy);
        Assert.Equal(30, SupplyPanel.TotalCost);
        SupplyPanel.SelectUserWeapon(other);
        Assert.Equal((50, "50"), (SupplyPanel.TotalCost, SupplyPanel.CostShown));
        _ = (hunting, full);

        // One MP short: the recovery dialog instead of a supply.
        SupplyPanel.BtnExecute();
        Assert.True(SceneFront.Instance!.RecoveryBox.Receiver.IsActive);
        SceneFront.Instance.RecoveryBox.Cancel();
        Host.Step(2);
        Assert.Equal(("SupplySelect", 49), (Fsm.CurrentState, StoredMp));

        // Exactly enough supplies both.
        Change(s => s.Player["mp"] = 50);
        UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record")!);
        SupplyPanel.BtnExecute();
        RunUntil(() => OnSupply && Fsm.SupplyState == QuestEngine.SupplyState.Select && TowerManager.Data!.SupplyResultUserWeapons.Length == 2, "the supply's effect");
        Assert.Single(Server.Requests, r => r.Path == "/user_weapons/supply");
        Assert.Equal((0, 0), (StoredMp, UserManager.Mp));
        Assert.Equal((200, 200), (UserData.FindUserWeaponById(needy)!.mp, UserData.FindUserWeaponById(other)!.mp));
        Assert.Equal((200, 200), Stored(s => (Armory.Weapon(s, needy)!.Int("mp"), Armory.Weapon(s, other)!.Int("mp"))));
        Assert.Empty(Picked);
        Assert.Equal(("0", true), (SupplyPanel.CostShown, SupplyPanel.ExecuteRefused));
        RunUntil(() => SupplyPanel.Decks.SelectMany(d => d.weaponButtons).Any(b => b.UserWeaponId == needy && b.EffectAnimator is not null), "her effect");
    }

    public static TheoryData<string> SweptPaths() =>
    [
        "/tower/top", "/user_decks/data", "/tower/battle_sessions/prepare",
        "/tower_stage_enemy_reset/confirm", "/tower_stage_enemy_reset/execute", "/user_decks/skills", "/user_weapons/supply",
        "/tower_battle_point_recovery/confirm", "/tower_battle_point_recovery/execute",
    ];

    [Theory]
    [MemberData(nameof(SweptPaths))]
    public void Each_request_failed_in_turn_shows_its_dialog_and_spends_nothing(string path)
    {
        var reset = path.StartsWith("/tower_stage_enemy_reset", StringComparison.Ordinal);
        var skills = path == "/user_decks/skills";
        var supply = path == "/user_weapons/supply";
        var refill = path.StartsWith("/tower_battle_point_recovery", StringComparison.Ordinal);
        var mp = 0;
        var (tp, diamonds, step, before, sawDialog, quiet) = (0, 0, 0, 0, false, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                if (reset) WinStageOne();
                if (supply) SupplyFixture(mp: 100);
                if (refill)
                {
                    // No points left: the entry refills them with a diamond first.
                    Change(s =>
                    {
                        s.Json(RecoveryRoutes.TowerDocument)["tower_battle_point"] = 0;
                        s.Player["diamond_amount"] = 10;
                    });
                    UserManager.SetMyData(Ask<Model.MyData>(ApiCall.GetMyData, "the player record")!);
                }
                mp = StoredMp;
                (tp, diamonds, step, before, sawDialog, quiet) = (StoredTp, StoredDiamonds, 0, Server.Requests.Count(r => r.Path == path), false, 0);
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Tower)),
            Include = r => r.Path == path,
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                if (TowerManager.State is not { } fsm || !Idle) return;
                switch (reset, step)
                {
                    case (false, 0) when OnTop:
                        step++;
                        Row(1).BtnTowerStage();
                        break;
                    case (false, 1) when OnPreparation && supply:
                        step++;
                        Canvas.Preparation.BtnTowerSupply();
                        break;
                    case (false, 2) when OnSupply && supply:
                        step++;
                        SupplyPanel.BtnExecute();
                        break;
                    case (false, 1) when OnPreparation && skills:
                        step++;
                        Canvas.Preparation.BtnPartySkill();
                        break;
                    case (false, 1) when OnPreparation:
                        step++;
                        Dialog.EntryConfirm.Show(1);
                        Dialog.EntryConfirm.BtnSubmit();
                        break;
                    case (true, 0) when OnTop:
                        step++;
                        Dialog.ResetConfirm.Show();
                        Dialog.ResetConfirm.BtnSubmit();
                        break;
                }
                _ = fsm;
            },
            // The battle's load or the top again after the reset; after a failure's dialog, a screen at rest (the top, or
            // home when the top itself failed).
            // The party skills shown, or after their failure the preparation again.
            Finished = () => BattleLoading || (step > 0 && OnTop && Server.Requests.Count(r => r.Path == path) > before) || (skills && SkillsShown)
                || (supply && OnSupply && TowerManager.Data!.SupplyResultUserWeapons.Length > 0)
                || (sawDialog && Dialogs.Current is null && Idle && (OnTop || OnPreparation || OnSupply || Shown == SceneSendKey.Home) && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind == ErrorSweep.Kind.CutConnection) return;
                Assert.Equal((tp, diamonds, mp), (StoredTp, StoredDiamonds, StoredMp));
                Assert.False(BattleLoading, $"{c}: the battle was entered");
                if (reset) Assert.Equal(0, Stored(s => s.Json(RecoveryRoutes.TowerDocument).Int("resets_used")));
            },
        };
        Assert.Equal(Enum.GetValues<ErrorSweep.Kind>().Length, sweep.Run().Count);
    }
}
