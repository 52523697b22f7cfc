using System.Text.Json.Nodes;
using AreaBattle;
using AreaBattle.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The area war against the local server, on a held server clock: the top in and out of the period, the countdown's
/// reload, the area move, the match (picked, chosen from the ranking, reloaded, refused) and its entry, the defence
/// plans, the items, the rankings and the reward bands.
/// </summary>
public sealed class AreaBattleFlowTests : MenuScreenTest
{
    /// <summary>A day of the war at 12:00 Japan time: open, 15 hours left.</summary>
    public static readonly DateTimeOffset Noon = new(2027, 1, 10, 3, 0, 0, TimeSpan.Zero);

    private readonly HeldClock _clock = new(Noon);

    public AreaBattleFlowTests(ServerFixture fixture) : base(fixture) => Server.Clock = _clock;

    protected override void OnDispose() => Server.Clock = TimeProvider.System;

    private static AreaBattleFSM Fsm => AreaBattleManager.State!;
    private static UICanvas Canvas => AreaBattleManager.UI!;
    private static AreaBattleData Data => AreaBattleManager.Data!;

    private static bool Idle => SceneFront.Instance?.Loading.IsActive != true;

    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    private JsonObject War => Stored(s => (JsonObject)s.Json(AreaBattleRoutes.Document).DeepClone());

    private int Asked(string path) => Server.Requests.Count(r => r.Path == path);

    private void Enter(OpenState view = OpenState.AreaBattle)
    {
        AreaBattleManager.SetOpenState(view);
        Go(SceneSendKey.AreaBattle);
    }

    private void OpenTop()
    {
        Enter();
        RunUntil(() => Fsm.IsTop && Idle && Canvas.AreaTop.GameObject.ActiveInHierarchy, "the area war's top");
    }

    private void RunFrames(int frames)
    {
        var n = 0;
        RunUntil(() => ++n >= frames, frames + " frames");
    }

    [Theory]
    [InlineData(3, true, "バトル", AreaBattle.Task.ActionTop.OpenBgm)]
    [InlineData(19, false, "時間外", AreaBattle.Task.ActionTop.ClosedBgm)]
    public void The_top_shows_the_standing_and_the_battle_button_follows_the_period(int utcHour, bool open, string label, int bgm)
    {
        _clock.Now = new DateTimeOffset(2027, 1, 10, utcHour, 0, 0, TimeSpan.Zero);
        EnterHome();
        OpenTop();
        var top = Canvas.AreaTop;
        Assert.Equal((open, !open, label), (AreaBattleData.Timer.opened, top.BattleRefused, top.BattleLabel));
        Assert.Equal(bgm, SoundController.PlayBgmId);
        Assert.Equal("0勝 0敗", top.Results);
        // The screen's sheet: the battle plate of the period, the normal rule, the player's class (a soldier: no suffix).
        Assert.Equal((open ? "battle_0" : "battle_1", "rule_normal", ("pvp_class_1", (string?)null)), (top.BattleSprite, top.RuleSprite, top.TitleSprites));
        Assert.All(top.Stars.GetComponentsInChildren<Platform.UI.Image>(includeInactive: true), i => Assert.Equal(StarRow.StarSprite, i.Sprite?.Name));
        if (!open)
        {
            top.TabooBattle();
            Assert.Equal(AreaBattleRules.ClosedMessage, top.TabooMessage);
        }
        // Back leaves for the quest menu on its area-war page.
        Back();
        RunUntil(() => Shown == SceneSendKey.QuestMenu, "the quest menu");
        Assert.Equal(QuestMenu.Task.MenuType.AreaBattle, QuestMenu.QuestMenuManager.State!.MenuType);
    }

    [Fact]
    public void A_countdown_that_runs_out_while_the_top_shows_asks_for_the_standing_once()
    {
        // Two seconds before the period's end.
        _clock.Now = new DateTimeOffset(2027, 1, 10, 17, 59, 58, TimeSpan.Zero);
        EnterHome();
        OpenTop();
        Assert.Equal(1, Asked("/pvp/my_rank"));
        _clock.Now = _clock.Now.AddSeconds(10);
        RunUntil(() => Asked("/pvp/my_rank") == 2 && Idle && Fsm.IsTop, "the standing asked again");
        Assert.False(AreaBattleData.Timer.opened);
        Assert.True(Canvas.AreaTop.BattleRefused);
        // Closed now, with an hour and more to go: no further request.
        RunFrames(240);
        Assert.Equal(2, Asked("/pvp/my_rank"));
    }

    [Fact]
    public void A_move_to_another_area_changes_the_battle_area_on_the_server_and_the_top_shows_it()
    {
        EnterHome();
        OpenTop();
        Canvas.AreaTop.OnAreaMove();
        RunUntil(() => Fsm.CurrentState == "AreaList" && Idle && Canvas.AreaMove.Rows.Count == 3, "the area list");
        Assert.All(Canvas.AreaMove.Rows, r => Assert.True(r.BannerShown));
        using (Server.HoldRequests())
        {
            Canvas.AreaMove.Rows.Single(r => r.AreaId == 102).OnAreaMove();
            // The chosen area flies off in a copy (the list keeps its rows) and the screen turns white, then waits for the reply.
            Assert.Equal(102, Canvas.AreaMove.Selected?.AreaId);
            Assert.Equal(3, Canvas.AreaMove.Rows.Count);
            RunUntil(() => Canvas.MaskAlpha >= 1, "the screen turned white");
            Assert.True(Canvas.IsReceiver);
            Assert.Equal("AreaMove", Fsm.CurrentState);
        }
        // The white mask of the choice fades away once the new area shows.
        RunUntil(() => Fsm.IsTop && Idle && Data.MyRanking?.area?.id == 102 && !Canvas.IsReceiver, "the top of the new area");
        // The shrunk copy is gone with its flight.
        Assert.Null(Canvas.AreaMove.Selected);
        // The bonus popup pops in and, closed, hides itself once its closing has played.
        Canvas.AreaTop.OnBonus();
        var bonus = AreaBattleManager.Front!.BonusDetail;
        Assert.True(bonus.IsShown);
        bonus.Close();
        Assert.True(bonus.IsShown);
        RunUntil(() => !bonus.IsShown, "the bonus popup closed");
        Assert.Equal(102, War.Int("area_id"));
        Assert.Equal((102, 102), (GameData.BattleArea, GameData.ChatArea));
        Assert.True(Canvas.AreaTop.BonusShown);
        // Back from the list returns to the top without a move.
        Canvas.AreaTop.OnAreaMove();
        RunUntil(() => Fsm.CurrentState == "AreaList" && Idle, "the area list again");
        Back();
        RunUntil(() => Fsm.IsTop && Idle, "the top again");
        Assert.Single(Server.Requests, r => r.Path.StartsWith("/areas/", StringComparison.Ordinal) && r.Path.EndsWith("/move", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rule_button_opens_the_wars_leaflet_or_the_venue_of_the_event_its_area_announces_and_back_returns()
    {
        EnterHome();
        OpenTop();
        // No event in the area: the rule leaflet, the war screen stays.
        Canvas.AreaTop.OnRule();
        var leaflet = SceneFront.Instance!.Leaflet;
        RunUntil(() => leaflet.IsActive && !leaflet.IsLoading, "the rule leaflet");
        Assert.Equal((AreaBattleRoutes.RuleLeaflet, AreaTop.RuleTitle, 2), (leaflet.AssetId, leaflet.Title, leaflet.Images.Count));
        Assert.Equal(SceneSendKey.AreaBattle, Shown);
        leaflet.Close();
        RunUntil(() => !leaflet.IsActive, "the leaflet closed");

        // An area that announces an event: its venue, and back comes to the war again.
        Stored(s => s.Json(AreaBattleRoutes.Document)["area_id"] = 103);
        Back();
        RunUntil(() => Shown == SceneSendKey.QuestMenu, "the quest menu");
        OpenTop();
        Assert.Equal(8, Data.MyRanking!.event_schedule_id);
        Canvas.AreaTop.OnRule();
        RunUntil(() => Shown == SceneSendKey.EventVenue && Idle && EventVenue.EventVenueManager.Data?.EventData?.event_schedule_id == 8, "the event's venue");
        Assert.False(leaflet.IsActive);
        Back();
        RunUntil(() => Shown == SceneSendKey.AreaBattle && AreaBattleManager.State is { IsTop: true } && Idle, "the war's top again");
    }

    private static bool BattleLoading => ShellEvents.SceneLoads.Contains("Battle");

    private static bool OnMatch => AreaBattleManager.State is { CurrentState: "Match" } && Idle && Canvas.BattleMatch.OtherStatus.IsShown && Data.TargetUser is not null;

    private void OpenMatch()
    {
        Canvas.AreaTop.OnBattle();
        RunUntil(() => OnMatch, "the match");
    }

    [Fact]
    public void A_picked_opponent_is_fought_with_deck_one_and_the_won_duel_adds_the_fame()
    {
        EnterHome();
        OpenTop();
        OpenMatch();
        var other = Data.TargetUser!;
        Assert.Equal(other.pvp_user!.user_id, Canvas.BattleMatch.OtherStatus.UserId);
        Assert.StartsWith("返り討ち ", Canvas.BattleMatch.OtherStatus.Results);
        Assert.Equal("0勝 0敗", Canvas.BattleMatch.UserStatus.Results);
        RunUntil(() => Canvas.BattleMatch.Fame == other.estimated_score.ToString(System.Globalization.CultureInfo.InvariantCulture), "the fame counted up");
        Assert.True(Canvas.BattleMatch.CanBattle);
        // Another random opponent: the next scripted one of the area.
        Canvas.BattleMatch.OnReload();
        RunUntil(() => Fsm.CurrentState == "Match" && Idle && Data.TargetUser != other && Canvas.BattleMatch.OtherStatus.IsShown, "another opponent");
        Assert.NotEqual(other.pvp_user.user_id, Data.TargetUser!.pvp_user!.user_id);
        var target = Data.TargetUser.pvp_user!.user_id;
        GameData.AutoQuestSupply = false;
        Canvas.BattleMatch.OnEntry();
        RunUntil(() => BattleLoading, "the battle scene");
        Assert.Equal((target, true, (int[]?)null), (BattleEngine.BattleData.BattleUserId, BattleEngine.BattleData.RandomMatch, BattleEngine.BattleData.BattleItemIds));
        // Only the result's rematch comes back to the match; its ホームへ goes home.
        Assert.Equal(SceneSendKey.None, SceneParameter.data.wakeup.Scene);

        // The server's side of the duel: the start spends the deck's MP, the win adds the opponent's estimate.
        Stored(s => s.Player["diamond_amount"] = 250);
        var start = Ask<Model.BattleSession>(cb => ApiCall.StartPvpBattle(target, 1, true, 0, 0, cb), "the duel's start")!;
        var result = Ask<Model.BattleResult>(cb => ApiCall.FinishPvpBattle(new ApiCall.FinishBattleRequest { result = "win", battle_session_id = start.id }, cb), "the duel's finish")!;
        Assert.Equal(0L, result.before_score);
        Assert.True(result.score_diff > 0);
        Assert.Equal(("Pvp", true), (result.rematch_status?.mode, result.rematch_status?.enable));
        // The result taken in: the record holds the server's rubies and diamonds, so the match a rematch opens shows
        // them in its header (no record is fetched on the way).
        BattleEngine.BattleDataSetup.Setup(start, 1);
        BattleEngine.Task.Result.ResultActionTask.SetResponseData(BattleEngine.Task.Result.ActionApi.ResultType.Win, result);
        Assert.Equal(Stored(s => (s.Player.Int("ruby_amount"), s.Player.Int("diamond_amount"))), (UserManager.Data!.ruby_amount, UserManager.Data.diamond_amount));
        // ホームへ: home, not the match again.
        BattleEngine.UI.ResultHandOver.Close(BattleEngine.UI.ResultChoice.Home, BattleEngine.BattleManager.Data.Result!.Rematch);
        RunUntil(() => Shown == SceneSendKey.Home, "home after the duel");
        Assert.Equal((result.score_diff, 1), (War["score"]!.GetValue<long>(), War.Int("wins")));
        // Reported again after a lost reply: the same answer, nothing more.
        var again = Ask<Model.BattleResult>(cb => ApiCall.FinishPvpBattle(new ApiCall.FinishBattleRequest { result = "win", battle_session_id = start.id }, cb), "the repeat")!;
        Assert.Equal(result.score_diff, again.score_diff);
        Assert.Equal(1, War.Int("wins"));
    }

    /// <summary>Rerolls until the opponent is (or is not) an intruder; the area's picks go round, so a few suffice.</summary>
    private void RerollUntil(bool emerged)
    {
        for (var i = 0; Data.TargetUser!.emerged != emerged; i++)
        {
            Assert.True(i < 6, "no such opponent in the area's round");
            var before = Data.TargetUser;
            Canvas.BattleMatch.OnReload();
            // Caught as the opponent is shown: the panel and the backdrop start coming in together.
            RunUntil(() => Fsm.CurrentState == "Match" && Idle && Data.TargetUser != before, "another opponent");
        }
    }

    [Fact]
    public void An_intruders_backdrop_fades_in_over_the_area_and_out_again_with_an_opponent_who_is_none()
    {
        EnterHome();
        OpenTop();
        OpenMatch();
        var image = Canvas.AreaImage;
        RerollUntil(emerged: true);
        Assert.True(image.OverShown);
        Assert.True(Canvas.BattleMatch.OtherStatus.Emerged);
        Assert.Equal((BattleStatus.EmergedBase, BattleStatus.EmergedLabel), Canvas.BattleMatch.OtherStatus.EmergedSprites);
        Assert.True(image.OverAlpha < 1, $"the backdrop came in whole ({image.OverAlpha})");
        RunUntil(() => image.OverAlpha >= 0.999f && Canvas.BattleMatch.OtherStatus.IsShown, "the backdrop in full");
        RerollUntil(emerged: false);
        Assert.False(image.OverShown);
        Assert.False(Canvas.BattleMatch.OtherStatus.Emerged);
        RunUntil(() => image.OverAlpha <= 0.001f, "the backdrop gone");
    }

    [Fact]
    public void With_automatic_supply_and_too_little_mp_the_wars_own_mp_popup_comes_before_the_duel()
    {
        EnterHome();
        OpenTop();
        OpenMatch();
        GameData.AutoQuestSupply = true;
        Assert.True(Canvas.BattleMatch.MpBoxShown);
        // The duel takes all the MP there is: the popup, not the duel.
        Data.MyRanking!.using_mp = UserManager.RealMp;
        Canvas.BattleMatch.OnEntry();
        var popup = AreaBattleManager.Front!.ScarceMP;
        Assert.True(popup.GameObject.ActiveInHierarchy);
        Assert.False(SceneFront.Instance!.SupplyEntry?.GameObject.ActiveSelf ?? false);
        RunFrames(2);
        Assert.False(BattleLoading);
        // Closed, nothing starts; gone only once its closing has played.
        popup.BtnClose();
        RunUntil(() => !popup.GameObject.ActiveSelf, "the popup closed");
        Assert.False(BattleLoading);
        // Again, and the player goes on from the popup.
        Canvas.BattleMatch.OnEntry();
        popup.supplyEntry!.BtnEntry();
        RunUntil(() => BattleLoading, "the battle scene");
        Assert.False(popup.GameObject.ActiveSelf && !popup.IsClosing);
    }

    [Fact]
    public void A_player_chosen_in_the_overall_ranking_is_confirmed_and_back_returns_to_the_ranking()
    {
        EnterHome();
        Enter(OpenState.TotalRanking);
        RunUntil(() => Fsm.IsTotalRank && Idle && Canvas.RankingCanvas.Entries.Count > 3, "the overall ranking");
        var rows = Canvas.RankingCanvas.Entries;
        Assert.Equal(AreaBattleRules.Band.S, rows[0].Band);
        Assert.Equal(AreaBattleRules.Band.A, rows[1].Band);
        Assert.All(rows.Where(r => r.IsSelf), r => Assert.True(r.BattleRefused));
        Assert.All(rows.Where(r => !r.IsSelf), r => Assert.False(r.BattleRefused));
        // Down the entries a little, and a player there challenged.
        var camera = Canvas.RankingCanvas.Camera;
        camera.MoveTo(300);
        RunUntil(() => rows[2].ContentShown && !rows[0].ContentShown, "the camera moved down");
        var chosen = rows[2];
        chosen.OnBattle();
        RunUntil(() => OnMatch, "the match with the chosen player");
        Assert.Equal((chosen.UserId, 0, false), (Data.TargetUser!.pvp_user!.user_id, Data.SelectUserId, Data.RandomMatch));
        Assert.Contains(Server.Requests, r => r.Path == "/pvp/confirm_target" && r.Body?["user_id"]?.ToString() == chosen.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Back();
        RunUntil(() => Fsm.IsTotalRank && Idle, "the overall ranking again");
        // Back from that match the camera stands where it was; from another view it starts at the top.
        Assert.Equal(300, Canvas.RankingCanvas.Camera.LocalPosition);
        Canvas.TotalRanking.OnFirstRankers();
        RunUntil(() => Fsm.IsFirstRank && Idle, "the first rankers");
        var champion = Canvas.FirstRankers.Rows[0];
        RunUntil(() => champion.PicturesShown, "the first ranker's pictures");
        Assert.Equal((new System.Numerics.Vector2(128, 128), new System.Numerics.Vector2(128, 128)), champion.PictureSizes);
        AssertPicturesClear(champion, "a first ranker's row");
        Canvas.FirstRankers.OnTotalRanking();
        RunUntil(() => Fsm.IsTotalRank && Idle, "the overall ranking from the first rankers");
        Assert.Equal(0, Canvas.RankingCanvas.Camera.LocalPosition);
        // The next entry, told nothing, opens on the top.
        Go(SceneSendKey.QuestMenu);
        Enter();
        RunUntil(() => Fsm.IsTop && Idle, "the top");
    }

    [Fact]
    public void The_overall_ranking_holds_every_ranked_player_and_shows_and_loads_only_the_entries_on_screen()
    {
        EnterHome();
        Enter(OpenState.TotalRanking);
        RunUntil(() => Fsm.IsTotalRank && Idle && Canvas.RankingCanvas.Entries.Count > 0, "the overall ranking");
        var ranked = Data.TotalRanks!;
        var entries = Canvas.RankingCanvas.Entries;
        Assert.True(ranked.Length > 10, "a ranking long enough to reach every band");
        Assert.Equal(ranked.Select(u => u.user_id), entries.Select(e => e.UserId));
        // Each band's template by rank, and the rank's number size.
        Assert.All(entries.Zip(ranked), p => Assert.Equal(
            (p.Second.rank switch { 1 => AreaBattleRules.Band.S, <= 5 and > 1 => AreaBattleRules.Band.A, <= 10 and > 5 => AreaBattleRules.Band.B, _ => AreaBattleRules.Band.C },
             p.Second.rank is >= 1 and <= 10 ? 80f : p.Second.rank <= 30 ? 48f : 30f),
            (p.First.Band, p.First.NumberSize)));
        // The player's own entry wears the sheet's own frame, every other the others' one.
        Assert.Single(entries, e => e.IsSelf);
        Assert.All(entries, e => Assert.Equal(e.IsSelf ? RankFrame.SelfFlame : RankFrame.OtherFlame, e.FrameShown));
        // Only what the camera sees shows its content and has asked for its pictures.
        RunUntil(() => entries[0].ContentShown && entries[0].GirlShown, "the first entry's picture");
        // The first's large stand (480×720) shows pixel for pixel in its 150×210 frame: the middle across, the face down.
        var (uv, size) = entries[0].GirlLook;
        Assert.Equal(new System.Numerics.Vector2(150, 210), size);
        Assert.Equal(150f / 480, uv.Width, 4);
        Assert.Equal(210f / 720, uv.Height, 4);
        Assert.Equal((1 - 150f / 480) / 2, uv.X, 4);
        Assert.InRange(uv.Y, 0, 1 - uv.Height);
        var last = entries[^1];
        Assert.False(last.ContentShown);
        Assert.False(last.PicturesAsked);
        Canvas.RankingCanvas.Camera.MoveTo(float.MaxValue);
        Assert.Equal(Canvas.RankingCanvas.Camera.Limit, Canvas.RankingCanvas.Camera.LocalPosition);
        RunUntil(() => last.ContentShown && last.PicturesAsked && !entries[0].ContentShown, "the last entry on screen");
        Assert.All(entries.Where(e => e.ContentShown), e => Assert.True(e.PicturesAsked));
        // A small picture (the B and C bands) shows whole at its own size, inside its entry and clear of its words and
        // buttons.
        foreach (var band in new[] { AreaBattleRules.Band.B, AreaBattleRules.Band.C })
        {
            var entry = entries.First(e => e.Band == band);
            Canvas.RankingCanvas.Camera.MoveTo(-entry.GameObject.RectTransform!.AnchoredPosition.Y);
            RunUntil(() => entry.ContentShown && entry.GirlShown && entry.JobShown, $"the {band} entry's pictures");
            var full = new Platform.Rect(0, 0, 1, 1);
            Assert.Equal((full, new System.Numerics.Vector2(128, 128)), entry.GirlLook);
            Assert.Equal((full, new System.Numerics.Vector2(128, 128)), entry.JobLook);
            AssertPicturesClear(entry, band.ToString());
        }
        Canvas.RankingCanvas.Camera.MoveTo(-50);
        Assert.Equal(0, Canvas.RankingCanvas.Camera.LocalPosition);
    }

    [Fact]
    public void A_leader_in_repair_is_refused_on_the_match_views_button_before_any_loading_screen()
    {
        EnterHome();
        Stored(s =>
        {
            var leader = (Armory.Deck(s, 1)!["user_weapon_ids"] as JsonArray)![0]!.GetValue<int>();
            return Armory.Weapon(s, leader)!["in_dock"] = true;
        });
        OpenTop();
        OpenMatch();
        Assert.False(Canvas.BattleMatch.CanBattle);
        Canvas.BattleMatch.OnTaboo();
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Equal(GirlStates.InDockRefused, Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);
        RunUntil(() => Dialogs.Current is null && OnMatch && Idle, "the match again");
        Assert.False(BattleLoading);
        Assert.Equal(0, Asked("/pvp/start_battle"));
    }

    [Fact]
    public void A_chosen_player_refused_outside_the_period_shows_the_reason_and_goes_back()
    {
        EnterHome();
        Enter(OpenState.TotalRanking);
        RunUntil(() => Fsm.IsTotalRank && Idle && Canvas.RankingCanvas.Entries.Count > 3, "the overall ranking");
        var chosen = Canvas.RankingCanvas.Entries[3].UserId;
        // The period ends between the ranking and the tap.
        _clock.Now = new DateTimeOffset(2027, 1, 10, 19, 0, 0, TimeSpan.Zero);
        Data.SelectUserId = chosen;
        Fsm.SendEvent(AreaBattle.Task.EventKey.MatchView);
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Equal(AreaBattleRoutes.ClosedMessage, Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);
        RunUntil(() => Fsm.IsTotalRank && Idle, "the overall ranking again");
        Assert.Null(Data.TargetUser);
    }

    [Fact]
    public void A_plan_held_by_another_position_swaps_in_one_request_and_the_server_keeps_it()
    {
        EnterHome();
        OpenTop();
        Canvas.AreaTop.OnDefense();
        RunUntil(() => Fsm.CurrentState == "Defense" && Idle && Canvas.DeckPlan.GameObject.ActiveInHierarchy, "the defence plans");
        Assert.Equal(["攻撃重視", "防御重視", "回復重視"], Canvas.DeckPlan.Partners.Select(p => p.PlanName));
        // Each position wears the sheet's mark of its role.
        Assert.Equal(["role_0", "role_1", "role_2"], Canvas.DeckPlan.Partners.Select(p => p.RoleShown));
        // A picture that comes after the position was shown fades in.
        var leader = Canvas.DeckPlan.Partners[0];
        RunUntil(() => leader.WeaponAlpha > 0, "the leader's picture");
        Assert.True(leader.WeaponAlpha < 1, $"the picture came in whole ({leader.WeaponAlpha})");
        RunUntil(() => leader.WeaponAlpha >= 0.999f, "the leader's picture in full");
        Canvas.DeckPlan.Partners[0].ChangePlan();
        RunUntil(() => Fsm.CurrentState == "DefenseList" && Canvas.DefensePolicy.Rows.Count == 4, "the plan list");
        var rows = Canvas.DefensePolicy.Rows;
        // A held plan shows the mark of the position holding it, a free one none.
        Assert.Equal(["role_0", "role_1", "role_2", null], rows.Select(r => r.RoleShown));
        Assert.Equal("role_0", Canvas.DefensePolicy.Current.RoleShown);
        // The plan the position holds cannot be chosen again; another position's swaps; a free one is set.
        Assert.Equal((DefenseParts.SwapLabel, true), (rows[0].Label, rows[0].Locked));
        Assert.Equal((DefenseParts.SwapLabel, false), (rows[1].Label, rows[1].Locked));
        Assert.Equal((DefenseParts.SetLabel, false), (rows[3].Label, rows[3].Locked));
        rows[1].OnSelect();
        RunUntil(() => Fsm.CurrentState == "Defense" && Idle, "the deck again");
        Assert.Equal(["防御重視", "攻撃重視", "回復重視"], Canvas.DeckPlan.Partners.Select(p => p.PlanName));
        Assert.Equal([2, 1, 3], War["plans"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Single(Server.Requests, r => r.Path == "/user_decks/update_defense_plan");
        // A refused assignment keeps what the server holds.
        Server.Inject("/user_decks/update_defense_plan", new Fault { ErrorType = "Error", ErrorMessage = "防衛方針が正しくありません" });
        Canvas.DeckPlan.Partners[2].ChangePlan();
        RunUntil(() => Fsm.CurrentState == "DefenseList" && Canvas.DefensePolicy.Rows.Count == 4, "the plan list again");
        Canvas.DefensePolicy.Rows[3].OnSelect();
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Dialogs.Current!.Answer(true);
        RunUntil(() => Fsm.CurrentState == "Defense" && Idle, "the deck after the refusal");
        Assert.Equal(["防御重視", "攻撃重視", "回復重視"], Canvas.DeckPlan.Partners.Select(p => p.PlanName));
        Assert.Equal([2, 1, 3], War["plans"]!.AsArray().Select(n => n!.GetValue<int>()));
    }

    [Fact]
    public void Items_are_chosen_up_to_the_slots_and_the_battle_takes_them()
    {
        EnterHome();
        OpenTop();
        OpenMatch();
        Canvas.BattleMatch.OnBattleItem();
        var dialog = AreaBattleManager.Front!.ItemSelect;
        RunUntil(() => Fsm.CurrentState == "ItemShow" && Idle && dialog.Rows.Count == 4, "the item dialog");
        Assert.Equal(3, dialog.Slots);
        Assert.True(dialog.BattleRefused);
        Assert.True(dialog.IsOpened);
        var rows = dialog.Rows;
        Assert.True(rows[3].Refused);
        // The icons fade in as they come, an item the player has none of only to a faint picture.
        RunUntil(() => rows[3].IconAlpha > 0, "the spent item's icon");
        Assert.True(rows[3].IconAlpha < 0.3f, $"the icon came in whole ({rows[3].IconAlpha})");
        RunUntil(() => rows.All(r => r.IconAlpha >= (r.Refused ? 0.299f : 0.999f)), "every icon in");
        Assert.True(rows[3].IconAlpha < 0.31f);
        rows[0].OnSelect();
        Assert.Equal(("1", "×2"), (dialog.EffectCount, rows[0].CountText));
        rows[1].OnSelect();
        rows[2].OnSelect();
        rows[3].OnSelect();
        Assert.Equal("3", dialog.EffectCount);
        // Put back, and chosen again: the slots follow the order of choosing.
        rows[0].OnSelect();
        Assert.Equal(("2", "×3"), (dialog.EffectCount, rows[0].CountText));
        rows[0].OnSelect();
        Assert.Equal([6002, 6003, 6001], dialog.Effects.Where(e => e.GameObject.ActiveSelf).OrderBy(e => e.Transform.GetSiblingIndex()).Select(e => e.ItemId));
        // The rows' animators follow the choice.
        RunUntil(() => rows.Take(3).All(r => r.LooksChosen), "the chosen rows' look");
        Assert.False(rows[3].LooksChosen);
        // The sheet's pictures: each row's condition word and plate (chosen or not), each slot's base and icon by condition.
        Assert.All(rows, r => Assert.Equal(BattleItem.IndicationPrefix + BattleItem.Condition(MasterData.GetItem(r.ItemId)?.condition_type), r.TypeSprite));
        Assert.All(rows, r => Assert.Equal(r.Selected ? BattleItem.ChosenFrameSprite : BattleItem.FrameSprite, r.FrameShown));
        Assert.All(dialog.Effects.Where(e => e.GameObject.ActiveSelf), e =>
        {
            var condition = BattleItem.Condition(MasterData.GetItem(e.ItemId)?.condition_type);
            Assert.Equal((ItemEffect.BasePrefix + condition, ItemEffect.IconPrefix + condition), e.Sprites);
        });
        // Closed and opened again, the choice stays; the list is not asked for twice.
        // Closing plays its way out before the dialog is taken down.
        dialog.OnClose();
        RunFrames(2);
        Assert.True(dialog.GameObject.ActiveSelf && !dialog.IsClosed);
        RunUntil(() => OnMatch && !dialog.GameObject.ActiveSelf, "the match again");
        Canvas.BattleMatch.OnBattleItem();
        RunUntil(() => Fsm.CurrentState == "ItemShow" && Idle && dialog.Rows.Count == 4, "the item dialog again");
        Assert.Equal("3", dialog.EffectCount);
        Assert.Equal(1, Asked("/user_items/pvp"));
        GameData.AutoQuestSupply = false;
        dialog.OnEntry();
        RunUntil(() => BattleLoading, "the battle scene");
        Assert.Equal([6001, 6002, 6003], BattleEngine.BattleData.BattleItemIds!);
    }

    [Fact]
    public void The_area_ranking_switches_area_without_moving_and_the_rewards_show_their_bands()
    {
        EnterHome();
        OpenTop();
        Canvas.AreaTop.OnRanking();
        RunUntil(() => Fsm.IsAreaRank && Idle && Canvas.AreaRanking.Rows.Count > 0, "the area ranking");
        Assert.Equal("灼熱の荒野", Canvas.AreaRanking.AreaName);
        // A row's picture fades in once it has come, and so does a refilled row's.
        var first = Canvas.AreaRanking.Rows[0];
        RunUntil(() => first.GirlAlpha > 0, "the first row's picture");
        Assert.True(first.GirlAlpha < 1, $"the picture came in whole ({first.GirlAlpha})");
        RunUntil(() => first.GirlAlpha >= 0.999f, "the first row's picture in full");
        // Its girl and job show at their own size, clear of the row's words.
        RunUntil(() => first.PicturesShown, "the first row's pictures");
        Assert.Equal((new System.Numerics.Vector2(128, 128), new System.Numerics.Vector2(128, 128)), first.PictureSizes);
        AssertPicturesClear(first, "an area ranking row");
        Canvas.AreaRanking.OnAreaList();
        RunUntil(() => Fsm.CurrentState == "RankAreaList" && Idle && Canvas.AreaMove.Rows.Count == 3, "every battle area");
        Canvas.AreaMove.Rows.Single(r => r.AreaId == 103).OnAreaMove();
        RunUntil(() => Fsm.IsAreaRank && Idle && Canvas.AreaRanking.AreaName == "黄昏の古城", "the other area's ranking");
        Assert.Equal(101, War.Int("area_id"));
        Assert.DoesNotContain(Server.Requests, r => r.Path.EndsWith("/move", StringComparison.Ordinal));
        // From the top again, the ranking opens on the battle area.
        Back();
        RunUntil(() => Fsm.IsTop && Idle, "the top");
        Canvas.AreaTop.OnRanking();
        RunUntil(() => Fsm.IsAreaRank && Idle && Canvas.AreaRanking.AreaName == "灼熱の荒野", "the battle area's ranking");
        Back();
        RunUntil(() => Fsm.IsTop && Idle, "the top again");
        Canvas.AreaTop.OnReward();
        RunUntil(() => Fsm.CurrentState == "Reward" && Idle && Canvas.RankReward.Rows.Count == 5, "the reward bands");
        var bands = Canvas.RankReward.Rows;
        Assert.Equal([AreaBattleRules.Band.S, AreaBattleRules.Band.A, AreaBattleRules.Band.B, null, null], bands.Select(b => b.Badge));
        Assert.Equal(["", "", "", "11〜20位", "21位〜"], bands.Select(b => b.Range));
        Assert.Equal(["rank_badge_gold", "rank_badge_silver", "rank_badge_bronze", null, null], bands.Select(b => b.BadgeSprite));
        // Icons are made from the first as a band needs them; a band filled again with fewer hides the rest.
        Assert.Equal((2, 2), (bands[0].IconsShown, bands[0].Icons.Count));
        Assert.Equal((1, 1), (bands[1].IconsShown, bands[1].Icons.Count));
        bands[0].Setup(Data.RankingRewards![1]);
        Assert.Equal((1, 2), (bands[0].IconsShown, bands[0].Icons.Count));
    }

    /// <summary>The plan list on the recycling scroll and the duel history row, which no view fills, stand ready in the scene.</summary>
    [Fact]
    public void The_spare_plan_scroll_starts_over_from_its_panel_and_a_history_row_opens_only_a_real_players_profile()
    {
        EnterHome();
        OpenTop();
        var spare = Canvas.DefensePolicy.Transform.Find("Scroll")!.GameObject;
        spare.SetActive(true);
        var scroll = spare.GetComponent<DefenseScroll>()!;
        // Knocked out of place and scrolled down, as a list left behind would be.
        var own = scroll.Scroll.GameObject.RectTransform!;
        own.AnchoredPosition = new System.Numerics.Vector2(40, -90);
        own.SizeDelta = new System.Numerics.Vector2(-100, -200);
        scroll.Setup();
        scroll.Scroll.ScrollView!.Content!.AnchoredPosition = new System.Numerics.Vector2(0, 400);
        scroll.Setup();
        Assert.Equal((DefenseScroll.Rows, 7), (scroll.Scroll.ListCount, scroll.Scroll.ListItems.Count));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (own.AnchorMin, own.AnchorMax));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (own.SizeDelta, own.AnchoredPosition));
        Assert.Equal(System.Numerics.Vector2.Zero, scroll.Panel.ClipOffset);
        Assert.Equal(0, scroll.Scroll.ScrollPosition, 0.5f);
        spare.SetActive(false);

        var row = Canvas.AreaRanking.Transform.Find("PlayHistory")!.GameObject.GetComponent<PlayHistoryListItem>()!;
        row.SetUser(new Model.User { id = 0, name = "名無し" });
        row.OnStatus();
        RunFrames(10);
        Assert.Null(PlayerStatus.Manager.Data?.UserDetail);
        row.SetUser(new Model.User { id = UserManager.UserId, name = "自分" });
        row.OnStatus();
        RunUntil(() => PlayerStatus.Manager.Data?.UserDetail?.user?.id == UserManager.UserId, "the history row's player's profile");
    }

    public static TheoryData<string> SweptPaths() =>
    [
        "/pvp/my_rank", "/pvp/confirm_target", "/user_areas/battle", "/areas/102/move", "/defense_plans", "/user_decks/update_defense_plan",
        "/user_items/pvp", "/rankings/world", "/rankings/area", "/champions", "/pvp_ranking_rewards", "/areas/battle",
        // The same match confirmed for a player challenged from the overall ranking.
        "/pvp/confirm_target chosen",
    ];

    /// <summary>Each view's request failed in turn: its dialog, then the screen at rest (the view before, or the quest menu), nothing kept.</summary>
    [Theory]
    [MemberData(nameof(SweptPaths))]
    public void Each_request_failed_in_turn_shows_its_dialog_and_keeps_nothing(string row)
    {
        var path = row.Split(' ')[0];
        var chosen = row.EndsWith(" chosen", StringComparison.Ordinal);
        var (step, sawDialog, quiet, before) = (0, false, 0, 0);
        var first = path switch { "/rankings/world" => OpenState.TotalRanking, "/champions" => OpenState.FirstRankers, _ when chosen => OpenState.TotalRanking, _ => OpenState.AreaBattle };
        bool At(string state) => AreaBattleManager.State is { } f && f.CurrentState == state && Idle;
        // The view shown with what its request brought (a dialog over it is not the end).
        bool Shows(string state, bool filled) => At(state) && filled && Dialogs.Current is null;
        bool Reached() => AreaBattleManager.Data is { } d && path switch
        {
            "/pvp/my_rank" => Shows("TopView", d.MyRanking is not null && Canvas.AreaTop.GameObject.ActiveInHierarchy),
            "/pvp/confirm_target" => OnMatch && Dialogs.Current is null,
            "/user_areas/battle" => Shows("AreaList", Canvas.AreaMove.Rows.Count > 0),
            "/areas/102/move" => Shows("TopView", d.MyRanking?.area?.id == 102),
            "/defense_plans" => Shows("Defense", d.DefensePlans is not null),
            "/user_decks/update_defense_plan" => Shows("Defense", Asked(path) > before && War["plans"]![0]!.GetValue<int>() == 2),
            "/user_items/pvp" => Shows("ItemShow", d.UserItems is not null),
            "/rankings/world" => Shows("TotalRank", d.TotalRanks is not null),
            "/rankings/area" => Shows("AreaRank", d.AreaRanks is not null),
            "/champions" => Shows("FirstRank", d.FirstRanks is not null),
            "/pvp_ranking_rewards" => Shows("Reward", d.RankingRewards is not null),
            _ => Shows("RankAreaList", Canvas.AreaMove.Rows.Count > 0),
        };
        var sweep = new ErrorSweep(() => Host, Server)
        {
            // The longest walks (the move, the items) reach their request through two views and a picture load each, and
            // a time-out case then waits its 30 s of frames: on a loaded machine that outlasted the default patience.
            Patience = TimeSpan.FromMinutes(3),
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                (step, sawDialog, quiet, before) = (0, false, 0, Asked(path));
                AreaBattleManager.SetOpenState(first);
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.AreaBattle)),
            Include = r => r.Path == path,
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // Each tap waits for the one before to settle, as a player would.
                if (AreaBattleManager.State is null || !Idle || Dialogs.Current is not null || Canvas.IsReceiver) return;
                if (chosen)
                {
                    if (step == 0 && At("TotalRank") && Canvas.RankingCanvas.Entries.Count > 3)
                    {
                        step++;
                        Canvas.RankingCanvas.Entries.First(e => !e.IsSelf).OnBattle();
                    }
                    return;
                }
                switch (path, step)
                {
                    case ("/pvp/confirm_target" or "/user_items/pvp", 0) when At("TopView"):
                        step++;
                        Canvas.AreaTop.OnBattle();
                        break;
                    case ("/user_items/pvp", 1) when OnMatch:
                        step++;
                        Canvas.BattleMatch.OnBattleItem();
                        break;
                    case ("/user_areas/battle" or "/areas/102/move", 0) when At("TopView"):
                        step++;
                        Canvas.AreaTop.OnAreaMove();
                        break;
                    case ("/areas/102/move", 1) when At("AreaList") && Canvas.AreaMove.Rows.Count == 3:
                        step++;
                        Canvas.AreaMove.Rows.Single(r => r.AreaId == 102).OnAreaMove();
                        break;
                    case ("/defense_plans" or "/user_decks/update_defense_plan", 0) when At("TopView"):
                        step++;
                        Canvas.AreaTop.OnDefense();
                        break;
                    case ("/user_decks/update_defense_plan", 1) when At("Defense"):
                        step++;
                        Canvas.DeckPlan.Partners[0].ChangePlan();
                        break;
                    case ("/user_decks/update_defense_plan", 2) when At("DefenseList") && Canvas.DefensePolicy.Rows.Count == 4:
                        step++;
                        Canvas.DefensePolicy.Rows[1].OnSelect();
                        break;
                    case ("/rankings/area" or "/areas/battle", 0) when At("TopView"):
                        step++;
                        Canvas.AreaTop.OnRanking();
                        break;
                    case ("/areas/battle", 1) when At("AreaRank"):
                        step++;
                        Canvas.AreaRanking.OnAreaList();
                        break;
                    case ("/pvp_ranking_rewards", 0) when At("TopView"):
                        step++;
                        Canvas.AreaTop.OnReward();
                        break;
                }
            },
            Describe = () => $"state {AreaBattleManager.State?.CurrentState ?? "none"}, step {step}, idle {Idle}, receiver {AreaBattleManager.UI?.IsReceiver}, dialog {Dialogs.Current?.Text ?? "none"}, shown {Shown}, quiet {quiet}",
            Finished = () => Reached()
                || (sawDialog && Dialogs.Current is null && Idle && (Shown == SceneSendKey.QuestMenu || AreaBattleManager.State is { IsStandby: false }) && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (c.Kind == ErrorSweep.Kind.CutConnection) return;
                var war = War;
                Assert.Equal(101, war.Int("area_id", 101));
                if (war["plans"] is JsonArray plans) Assert.Equal([1, 2, 3], plans.Select(n => n!.GetValue<int>()));
                if (AreaBattleManager.Data is not { } data) return;
                switch (path)
                {
                    case "/pvp/confirm_target": Assert.Null(data.TargetUser); break;
                    case "/user_items/pvp": Assert.Null(data.UserItems); break;
                    case "/rankings/world": Assert.Null(data.TotalRanks); break;
                    case "/rankings/area": Assert.Null(data.AreaRanks); break;
                    case "/champions": Assert.Null(data.FirstRanks); break;
                    case "/pvp_ranking_rewards": Assert.Null(data.RankingRewards); break;
                }
            },
        };
        Assert.Equal(Enum.GetValues<ErrorSweep.Kind>().Length, sweep.Run().Count);
    }

    private static IEnumerable<JsonObject> Gifts(PlayerState s)
    {
        static IEnumerable<JsonObject> All(JsonNode? n) => n switch
        {
            JsonObject o => new[] { o }.Concat(o.SelectMany(kv => All(kv.Value))),
            JsonArray a => a.SelectMany(All),
            _ => [],
        };
        return All(s.Json(GiftRoutes.Document));
    }

    private int RewardGifts() => Stored(s => Gifts(s).Count(o => o["message"]?.GetValue<string>() == AreaBattleRoutes.RewardMessage));

    [Fact]
    public void A_finished_day_pays_the_final_rank_band_into_the_gift_box_once()
    {
        EnterHome();
        // Fame gained today: one won duel.
        Ask<Model.PvpTargetUser>(ApiCall.PickUpBattleTarget, "the pick");
        var target = War["target"]!["user_id"]!.GetValue<int>();
        var start = Ask<Model.BattleSession>(cb => ApiCall.StartPvpBattle(target, 1, true, 0, 0, cb), "the duel's start")!;
        Ask<Model.BattleResult>(cb => ApiCall.FinishPvpBattle(new ApiCall.FinishBattleRequest { result = "win", battle_session_id = start.id }, cb), "the duel's finish");
        Ask<Model.MyRanking>(ApiCall.GetMyRanking, "the standing the same day");
        Assert.Equal(0, RewardGifts());
        // The next day: the first request pays the band of the final rank, a later one nothing more.
        _clock.Now = Noon.AddDays(1);
        var mine = Ask<Model.MyRanking>(ApiCall.GetMyRanking, "the standing the next day")!;
        Assert.Equal(1, RewardGifts());
        Assert.Equal((0, 0), (mine.pvp_user!.daily_attack_win_count, War.Int("wins")));
        Ask<Model.Ranking>(ApiCall.GetRanking, "the ranking");
        Assert.Equal(1, RewardGifts());
        // A day without fame gained pays nothing.
        _clock.Now = Noon.AddDays(2);
        Ask<Model.MyRanking>(ApiCall.GetMyRanking, "the standing two days on");
        Assert.Equal(1, RewardGifts());
    }

    [Fact]
    public void The_overall_ranking_ranks_the_day_befores_gains_while_the_area_ranking_ranks_the_fame()
    {
        EnterHome();
        Ask<Model.MyRanking>(ApiCall.GetMyRanking, "the first standing");
        var me = Stored(s => s.Account.UserId);
        (int User, int Rank, int Score)[] Rows(Model.Ranking r) => [.. r.ranking_users!.Select(u => (u.user_id, u.rank, u.score))];
        // Nothing gained the day before: last overall, whatever the fame; the best gain leads, not the most fame.
        Stored(s => s.Json(AreaBattleRoutes.Document)["score"] = 20000L);
        var world = Rows(Ask<Model.Ranking>(ApiCall.GetRanking, "the overall ranking"));
        Assert.Equal([(9004, 1, 2400), (9001, 2, 2100)], world[..2]);
        Assert.Equal((me, 13, 0), world[^1]);
        var area = Rows(Ask<Model.Ranking>(cb => ApiCall.GetAreaRanking(101, cb), "the area ranking"));
        Assert.Equal((me, 1, 20000), area[0]);

        // 2000 gained today: third overall the next day, paid that band; the standing tells the same rank.
        Stored(s => s.Json(AreaBattleRoutes.Document)["today_score"] = 2000L);
        _clock.Now = Noon.AddDays(1);
        var mine = Ask<Model.MyRanking>(ApiCall.GetMyRanking, "the standing the next day")!;
        Assert.Equal((3, 20000L), (mine.pvp_user!.rank, mine.pvp_user.score));
        Assert.Equal((me, 3, 2000), Rows(Ask<Model.Ranking>(ApiCall.GetRanking, "the next day's ranking"))[2]);
        Assert.Equal(30, Stored(s => Gifts(s).Single(g => g["message"]?.GetValue<string>() == AreaBattleRoutes.RewardMessage).Int("quantity")));

        // A day skipped: the day before gained nothing.
        _clock.Now = Noon.AddDays(3);
        Assert.Equal((me, 13, 0), Rows(Ask<Model.Ranking>(ApiCall.GetRanking, "the ranking days on"))[^1]);
    }

    [Fact]
    public void A_refused_opponent_in_a_match_opened_first_shows_its_words_and_the_top_stands_in()
    {
        EnterHome();
        // The rematch's way in: the match is the first view.
        Server.Inject("/pvp/confirm_target", new Fault { ErrorMessage = "対戦相手が見つかりません" });
        AreaBattleManager.SetOpenState(OpenState.BattleMatch);
        Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.AreaBattle));
        RunUntil(() => Dialogs.Current is not null, "the refusal");
        Assert.Equal("対戦相手が見つかりません", Dialogs.Current!.Text);
        Dialogs.Current.Answer(true);
        RunUntil(() => Shown == SceneSendKey.AreaBattle && AreaBattleManager.State is { IsTop: true } && Idle, "the top in its place");
        Assert.Null(Data.TargetUser);
    }

    /// <summary>The girl's and the job's pictures, inside their row or entry and over none of its words, buttons or each other.</summary>
    private static void AssertPicturesClear(Platform.Behaviour owner, string what)
    {
        var pictures = owner.GetComponentsInChildren<Platform.UI.RawImage>().Where(i => i.GameObject.Name is "Girl" or "Job").Select(Box).ToList();
        Assert.Equal(2, pictures.Count);
        var frame = Box(owner.GameObject.RectTransform!);
        var words = owner.GetComponentsInChildren<Platform.UI.Text>().Where(t => t.Value.Length > 0).Select(t => (t.GameObject.Name, Box(t.RectTransform)))
            .Concat(owner.GetComponentsInChildren<Global.UI.ButtonEvent>().Select(b => (b.GameObject.Name, Box(b.GameObject.RectTransform!))))
            .Append(("the other picture", pictures[1])).ToList();
        foreach (var p in pictures)
        {
            Assert.True(Inside(p, frame), $"{what}: a picture past its frame");
            Assert.All(words.Where(w => w.Item2 != p), w => Assert.False(Overlap(p, w.Item2), $"{what}: a picture over {w.Item1}"));
        }
    }

    private static (float X0, float Y0, float X1, float Y1) Box(Platform.RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
    }

    private static (float X0, float Y0, float X1, float Y1) Box(Platform.UI.Graphic graphic) => Box(graphic.RectTransform);

    private static bool Inside((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 >= b.X0 - 0.01f && a.Y0 >= b.Y0 - 0.01f && a.X1 <= b.X1 + 0.01f && a.Y1 <= b.Y1 + 0.01f;

    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
