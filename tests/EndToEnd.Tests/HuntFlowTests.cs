using MissionEngine;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>Hunts against the server: a deck sent away, the server's clock finishing the hunt, and its result confirmed from home.</summary>
public sealed class HuntFlowTests : ApiTest
{
    public HuntFlowTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    private string _key = "";

    private Account Player => Server.Store.FindAccount(_key)!;

    private T Read<T>(Func<PlayerState, T> read) => Server.Store.Transact(Player, read);

    private static MissionFSM S => MissionManager.State!;
    private static MissionGUI Gui => MissionManager.UI!;
    private static string? Node => S.Owner?.CurrentRootState?.Name;

    private static Vorel.FrontDialogs Front2 => SceneFront.Instance!.Dialogs;

    private string Ask()
    {
        RunUntil(() => Front2.Current is not null, "a dialog");
        return Front2.Current!.Text;
    }

    private void NewPlayer()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        OpenRoot();
    }

    private void OpenList()
    {
        ShellEvents.TrySendEvent(SceneSendKey.Mission);
        RunUntil(() => MissionManager.Instance is not null && Node == "List" && Gui.Mission.Cells.Count > 0, "the hunt list");
    }

    private MissionScrollParts Cell(int id) => Gui.Mission.Cells.Single(c => c.MissionId == id);

    /// <summary>From the list to the deck choice of a hunt.</summary>
    private void ToDeckChoice(int id)
    {
        Cell(id).Button.OnClick.Invoke();
        RunUntil(() => Node == "Confirm" && Gui.Confirm.EntryShown, "the confirm page");
        Gui.Confirm.OnEntry();
        RunUntil(() => Node == "DeckSelect", "the deck choice");
    }

    private void StartHunt(int id)
    {
        ToDeckChoice(id);
        Gui.Deck.MissionStart();
        // Deck 2's second girl is not at full magic power: the warning asks first.
        Assert.Equal(DeckRules.MpWarning, Ask());
        Front2.PressOk();
        // The departure plays its animation through, and the animation's events light the sparkles on the way.
        var start = MissionManager.UIEffect!.StartMission;
        RunUntil(() => start.Animator.GetCurrentAnimatorStateInfo(0).IsName(MissionEngine.UI.EffectAnimation.ShowState)
            && start.Sparkles.Effects.Any(e => e.GameObject.ActiveSelf), "the departure with its sparkles");
        RunUntil(() => Node == "List" && Cell(id).TimeLabel == "残り時間", "the list with the hunt running");
        Assert.Equal(0, start.Sparkles.Count);
    }

    [Fact]
    public void A_hunt_whose_countdown_runs_out_on_the_list_starts_its_return_there()
    {
        NewPlayer();
        OpenList();
        StartHunt(1);
        Assert.Equal("派遣中 第2部隊", Cell(1).PartyText);
        // An hour on, on both clocks: the list's countdown reaches 00:00:00 while it shows.
        Read(s =>
        {
            HuntRoutes.AdvanceClock(s, 3600);
            return 0;
        });
        ServerClock.Step(3601);
        var asked = Server.Requests.Count(r => r.Path == "/hunt_sessions" && r.Method == "GET");
        RunUntil(() => Server.Requests.Any(r => r.Path.EndsWith("/confirm_result", StringComparison.Ordinal)), "the finished hunt's return from the list");
        Assert.True(Server.Requests.Count(r => r.Path == "/hunt_sessions" && r.Method == "GET") > asked, "the sessions were not asked again");
        RunUntil(() => MissionManager.Data?.ResultMission is { Result: ResultMission.ResultSuccess }, "its result");
        ServerClock.Release();
    }

    [Fact]
    public void A_hunt_started_runs_on_the_servers_clock_and_its_result_shown_from_home_pays_once()
    {
        NewPlayer();
        OpenList();
        // The server's twelve hunts are more than a screen: the list holds them all, shows a part, and scrolls to the last.
        Assert.Equal(12, Gui.Mission.GetItemCount());
        Assert.InRange(Gui.Mission.Cells.Count, 3, 11);
        Assert.Equal(1, Gui.Mission.Cells[0].MissionId);
        // Pushed to the end until the last cell is in: the content grows by each new cell's spacing as it comes in.
        RunUntil(() =>
        {
            Gui.Mission.Scroll.VerticalNormalizedPosition = 0;
            return Gui.Mission.Cells.Any(c => c.MissionId == 12);
        }, "the list's last hunt");
        Assert.DoesNotContain(Gui.Mission.Cells, c => c.MissionId == 1);
        Assert.Equal((5, "12:00:00"), (Cell(12).LitStars, Cell(12).TimeText));
        Gui.Mission.Scroll.VerticalNormalizedPosition = 1;
        RunUntil(() => Gui.Mission.Cells.Any(c => c.MissionId == 1), "the list's top again");
        // Clearing the screen's state empties the supply hand-off list and keeps the last chosen hunt and deck.
        (S.MissionId, S.DeckSeq) = (12, 3);
        S.SupplyUserWeaponIds.Add(15);
        S.IsRestart = true;
        S.Clear();
        Assert.Equal((12, 3, false, 0), (S.MissionId, S.DeckSeq, S.IsRestart, S.SupplyUserWeaponIds.Count));
        Assert.Equal(("所要時間", "01:00:00"), (Cell(1).TimeLabel, Cell(1).TimeText));
        Assert.Equal(1, Cell(1).LitStars);
        ToDeckChoice(1);
        // Deck 1 never goes: only deck 2 is offered, without page dots.
        Assert.Equal([2], MissionManager.Data!.DeckSequences!);
        Assert.False(Gui.Deck.PaginateShown);
        Assert.Equal(("10", "20"), (Gui.Deck.LeaderLevel, Gui.Deck.TotalLevel));
        // Deck 2's cards draw the girls' stand pictures through the screen's deck holder.
        RunUntil(() => Gui.Deck.Centred?.DeckWeapon?.weaponButtons.Where(b => b.UserWeaponId > 0).All(b => b.PictureShown) == true, "deck 2's pictures");
        S.SendEvent(MissionSendKey.Confirm);
        RunUntil(() => Node == "Confirm", "back on the confirm page");
        S.SendEvent(MissionSendKey.List);
        RunUntil(() => Node == "List", "back on the list");

        // Rank 12 spans 3,300 to 3,900: the hunt's 150 leave her at 3,550, 250 of its 600.
        Read(s =>
        {
            (s.Player["rank"], s.Player["exp"]) = (12, 3400);
            return 0;
        });
        StartHunt(1);
        Assert.Equal("派遣中 第2部隊", Cell(1).PartyText);
        Assert.NotNull(Cell(1).PartySprite);
        Assert.Equal(2, Server.Requests.Last(r => r.Path == "/hunt_sessions" && r.Method == "POST").Body!["user_deck_sequence"]!.GetValue<long>());
        Assert.Matches("^(01:00:00|00:59:[0-9]{2})$", Cell(1).TimeText);
        // Running: the confirm page offers the come-back, not the entry.
        Cell(1).Button.OnClick.Invoke();
        RunUntil(() => Node == "Confirm" && Gui.Confirm.ReturnShown, "the running hunt's page");
        Assert.False(Gui.Confirm.EntryShown);
        // Not over yet on the server's clock.
        Assert.False(Read(HuntRoutes.AnyFinished));

        // The server's clock passes the hunt's end; home finds the finished hunt and opens its result.
        var rubies = Read(s => s.Player.Int("ruby_amount"));
        Read(s =>
        {
            HuntRoutes.AdvanceClock(s, 3600);
            return 0;
        });
        GameData.HomeMissionResult = true;
        ShellEvents.TrySendEvent(SceneSendKey.Home);
        RunUntil(() => Node == "RSetup" || Node == "RCurtainOpen" || Node == "RCutin" || Node == "RRecord" || Node == "RTapRecord", "the result pages");
        var result = MissionManager.Data!.ResultMission!;
        Assert.Equal(ResultMission.ResultSuccess, result.Result);
        Assert.True(MissionManager.Instance!.Root.IsFinishEffect);
        var view = MissionManager.UIResult!;
        // Tap through every page; each tap ends a wait or cuts a count-up short.
        RunUntil(() =>
        {
            if (S.IsResultTapWait) view.Toucher.OnClick();
            return Vorel.SceneManager.Instance?.LastScene?.GetName() == SceneSendKey.Home && Node == "Wait";
        }, "home again after the result");
        Assert.Equal(("success", true), (view.Record.Stamp, view.Record.StampSprite is not null));
        Assert.Equal("+" + 150, view.Achieve.Exp.Addition);
        // Each partner's column counted up to its own gain (they used to stay at +0).
        Assert.NotEmpty(result.Jobs);
        Assert.Contains(result.Jobs, j => j.JobExpAddition > 0);
        Assert.Equal(result.Jobs.Select(j => "+" + j.JobExpAddition), view.Character.ResultJobs.Take(result.Jobs.Count).Select(c => c.Addition));
        Assert.Equal(["エメラルド", "経験値の結晶"], view.Item.Units.Select(u => u.GameObject.Name == "Item2001" ? "エメラルド" : "経験値の結晶"));
        Assert.Equal("×3", view.Item.Units[0].Count);
        // Every cell popped in and its flash went back to the resting tint.
        Assert.All(view.Item.Units, u => Assert.Equal((1f, MissionEngine.UI.RewardItemUnit.Dim), (u.Alpha, u.Tint)));
        // The girls' rows carry their rarity, type and element marks from the icon atlas.
        var row = view.Weapons.Item(0)!;
        Assert.NotNull(row.RarityIconName);
        Assert.StartsWith("icon_weapon_84_", row.TypeIconName, StringComparison.Ordinal);
        Assert.StartsWith("icon_element_list_", row.ElementIconName, StringComparison.Ordinal);
        Assert.Equal(rubies + 800, Read(s => s.Player.Int("ruby_amount")));
        Assert.Equal(rubies + 800, UserManager.Data!.ruby_amount);
        Assert.False(Read(s => s.Player.Bool("hunting_finished")));
        // The hunt counts for its mini mission; a second confirmation answers the same result and pays nothing.
        Assert.Equal(1, Read(s => s.Json(Missions.Document)["progress"]!.AsObject().Select(p => p.Value!.GetValue<int>()).Sum()));
        var again = Ask<Model.HuntHistory>(cb => ApiCall.ConfirmHuntResult(1, cb), "the repeated confirmation");
        Assert.Equal(ResultMission.ResultSuccess, again!.result);
        Assert.Equal(rubies + 800, Read(s => s.Player.Int("ruby_amount")));
        // The rank box reads the growth's thresholds to home's rank, per cent and the 350 still to go; each job column
        // to the level the server stored and what its next level (every 100) still needs.
        var record = Ask<Model.MyData>(ApiCall.GetHomeMyData, "the record after the hunt")!;
        Assert.Equal((record.rank, (int)((float)record.exp_rate * 100), 350), GrowthReading.Of(again.user_growth!));
        Assert.Equal((12, 41), (record.rank, (int)((float)record.exp_rate * 100)));
        Assert.NotEmpty(again.partner_growths!);
        Assert.All(again.partner_growths!, g => Assert.Equal(
            (g.after_level, g.after_level >= g.max_level ? -1 : g.after_level * 100 - g.after_exp), GrowthReading.Of(g) is var (level, _, next) ? (level, next) : default));
    }

    public static TheoryData<int, int, string?> HuntCosts() => new()
    {
        // mission (its cost), the player's MP before, the refusal
        { 1, 30, null },
        { 2, 30, null },
        { 2, 1, "MPが不足しています" },
    };

    [Theory]
    [MemberData(nameof(HuntCosts))]
    public void A_hunt_start_pays_the_missions_cost_in_mp_once_and_a_short_pool_starts_nothing(int mission, int before, string? refusal)
    {
        NewPlayer();
        var cost = Read(s =>
        {
            s.Player["mp"] = before;
            return ((System.Text.Json.Nodes.JsonArray)Server.MasterData()["hunt_quests"]!).Single(q => q!["id"]!.GetValue<int>() == mission)!["cost"]!.GetValue<int>();
        });
        var wait = Replies.WaitIncludingErrors<Model.HuntSession>(cb => ApiCall.StartHunt(2, mission, cb));
        RunUntil(() => wait.IsDone || SceneFront.Instance?.Dialogs.Current is not null, "the start's answer");
        if (refusal is not null)
        {
            Assert.Equal(refusal, SceneFront.Instance?.Dialogs.Current?.Text);
            Assert.Equal((before, false), (Read(s => s.Player.Int("mp")), Read(s => HuntRoutes.IsOut(s, 32))));
            return;
        }
        Assert.Equal(before - cost, Read(s => s.Player.Int("mp")));
        // A start repeated after a lost reply finds its hunt running and pays nothing more; the player record shows the pool.
        Ask<Model.HuntSession>(cb => ApiCall.StartHunt(2, mission, cb), "the repeated start");
        Assert.Equal(before - cost, Ask<Model.MyData>(ApiCall.GetMyData, "the player record").mp);
    }

    [Fact]
    public void Several_hunt_decks_loop_on_the_carousel_with_dots_and_the_remembered_deck_is_centred()
    {
        NewPlayer();
        // Decks 3 and 4 join deck 2 on the server: three decks may go hunting.
        Read(s =>
        {
            var decks = Armory.Decks(s);
            var two = Armory.Deck(s, 2)!;
            foreach (var (seq, weapon) in new[] { (3, 15), (4, 14) })
            {
                var copy = two.DeepClone().AsObject();
                copy["id"] = 30 + seq;
                copy["sequence"] = seq;
                copy["name"] = "第" + seq + "部隊";
                copy["user_weapon_ids"] = new System.Text.Json.Nodes.JsonArray(weapon, 0, 0);
                decks.Add(copy);
            }
            return 0;
        });
        DeckSelectData.SetMissionDeckSequence(1, 4);
        OpenList();
        ToDeckChoice(1);
        var deck = Gui.Deck;
        Assert.Equal([2, 3, 4], MissionManager.Data!.DeckSequences!);
        Assert.True(deck.PaginateShown);
        Assert.Equal(Platform.UI.MovementType.Unrestricted, deck.Carousel.MovementType);
        Assert.Equal((3, 2), (deck.Dots.Count, deck.Dots.Lit));
        Assert.Equal((4, 2), (S.DeckSeq, deck.Index));
        RunUntil(() => LeadGirl(deck.Centred) == 14, "deck 4 in the middle");
        // The centred view is the quest engine's deck widget: a card per girl, empty frames past her.
        var view = deck.Centred!;
        Assert.Equal([14, 0, 0], view.DeckWeapon!.weaponButtons.Select(b => b.UserWeaponId));
        Assert.True(view.DeckWeapon.weaponButtons[0].Holding);
        Assert.False(view.DeckWeapon.weaponButtons[1].Holding);

        // Turned on past the last deck, the carousel wraps to the first; the dots and the remembered deck follow.
        deck.OnNext();
        RunUntil(() => S.DeckSeq == 2 && !deck.Carousel.IsPlaying, "deck 2 after the wrap");
        Assert.Equal((0, 0), (deck.Index, deck.Dots.Lit));
        Assert.Equal(MissionData.GetUserDeck(2)!.user_weapons![0]!.id, LeadGirl(deck.Centred));
        Assert.Equal(2, DeckSelectData.ShowMissionDeckSequence(1));
        deck.OnPrevious();
        RunUntil(() => S.DeckSeq == 4 && !deck.Carousel.IsPlaying, "deck 4 again");
        Assert.Equal(2, deck.Dots.Lit);
    }

    private static int LeadGirl(QuestEngine.UI.Deck? view) => view?.DeckWeapon?.weaponButtons[0].UserWeaponId ?? -1;

    [Fact]
    public void A_deck_called_back_comes_home_with_a_cancel_result_and_restart_opens_the_deck_choice_again()
    {
        NewPlayer();
        OpenList();
        StartHunt(3);
        Cell(3).Button.OnClick.Invoke();
        RunUntil(() => Node == "Confirm" && Gui.Confirm.ReturnShown, "the running hunt's page");
        // The screen's own pop-up asks, over its touch blocker; a no keeps the hunt going.
        var front = MissionManager.UIFront!;
        var popup = front.PopupMessage;
        Gui.Confirm.OnReturn();
        RunUntil(() => popup.GameObject.ActiveSelf && front.IsReceiverActive, "the come-back question");
        Assert.Equal(("確認", "本当に任務から帰還しますか？"), (popup.TitleText!.Value, popup.MessageText!.Value));
        Assert.Equal((true, true, false), (popup.YesButton!.ActiveSelf, popup.NoButton!.ActiveSelf, popup.OkButton!.ActiveSelf));
        Assert.Null(Front2.Current);
        popup.Close(false);
        RunUntil(() => !popup.GameObject.ActiveSelf && !front.IsReceiverActive, "the question put away");
        Assert.Equal("Confirm", Node);
        Assert.True(Gui.Confirm.ReturnShown);

        Gui.Confirm.OnReturn();
        RunUntil(() => popup.GameObject.ActiveSelf, "the question again");
        popup.Close(true);
        popup.Close(false);
        RunUntil(() => Node == "List" && Cell(3).PartyText.StartsWith("帰還中", StringComparison.Ordinal), "the deck coming home");
        Read(s =>
        {
            HuntRoutes.AdvanceClock(s, HuntRoutes.ReturnSeconds);
            return 0;
        });
        // Entering again finds the finished hunt and confirms it at once.
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        RunUntil(() => Node == "Wait", "the hunt screen left");
        ShellEvents.TrySendEvent(SceneSendKey.Mission);
        // A tap on the mask cuts the homecoming short: the result follows before the animation has played through.
        var home = MissionManager.UIEffect!;
        RunUntil(() => home.ReturnHome.Animator.GetCurrentAnimatorStateInfo(0).IsName(MissionEngine.UI.EffectAnimation.ShowState), "the homecoming");
        home.Receiver.OnSkip();
        Assert.True(home.ReturnHome.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.5f);
        RunUntil(() => Node == "RTapRecord", "the record page");
        Assert.Equal("failed", MissionManager.UIResult!.Record.Stamp);
        Assert.Equal(ResultMission.ResultCancel, MissionManager.Data!.ResultMission!.Result);
        Assert.True(MissionManager.UIResult!.RestartShown);
        MissionManager.UIResult!.OnRestart();
        RunUntil(() => Node == "DeckSelect", "the deck choice of the same hunt");
        Assert.Equal(3, S.MissionId);
        Assert.Equal(2, S.DeckSeq);
    }

    [Fact]
    public void Each_failed_request_of_the_road_to_a_start_shows_its_dialog_and_starts_nothing()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                // A rested deck: no warning asks before the start.
                Read(s =>
                {
                    Armory.Weapon(s, 14)!["mp"] = 20;
                    return 0;
                });
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Mission),
            Include = r => r.Path.StartsWith("/user_hunt_quests", StringComparison.Ordinal) || r.Path.StartsWith("/hunt_sessions", StringComparison.Ordinal)
                || r.Path.StartsWith("/user_decks/data", StringComparison.Ordinal),
            Drive = () =>
            {
                if (MissionManager.Instance is null || Dialogs.Current is not null
                    || Server.Requests.Any(r => r.Path == "/hunt_sessions" && r.Method == "POST")) return;
                switch (Node)
                {
                    case "List" when Gui.Mission.Cells.Count > 0 && Cell(1).TimeLabel == "所要時間": Cell(1).Button.OnClick.Invoke(); break;
                    case "Confirm" when Gui.Confirm.EntryShown: Gui.Confirm.OnEntry(); break;
                    case "DeckSelect":
                        Gui.Deck.MissionStart();
                        break;
                    default: break;
                }
            },
            // Done: started and back on the list; or the screen gave way to the quest menu; or back on a page after a failed step.
            Finished = () => MissionManager.Instance is { } && Dialogs.Current is null
                && ((Node == "List" && Gui.Mission.Cells.Count > 0 && Cell(1).TimeLabel == "残り時間")
                    || (Node == "Wait" && Server.Requests.Count > 0)
                    || (Node == "DeckSelect" && Server.Requests.Any(r => r.Path == "/hunt_sessions" && r.Method == "POST")
                        && Read(s => HuntRoutes.IsOut(s, 32)) is false)),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The start is the second request of its path (after the load's list of sessions).
                if (c.Path == "/hunt_sessions" && c.Occurrence == 1 && c.Kind == ErrorSweep.Kind.ErrorReply)
                    Assert.False(Read(s => HuntRoutes.IsOut(s, 32)));
            },
        };
        var swept = sweep.Run().Select(c => c.Path).Distinct().ToList();
        Assert.Contains("/user_hunt_quests", swept);
        Assert.Contains("/user_decks/data", swept);
    }

    [Fact]
    public void Each_failed_come_back_shows_its_dialog_and_the_hunt_runs_on()
    {
        var (asked, answered) = (false, false);
        bool CalledBack() => Read(s => (s.Json(HuntRoutes.Document)["sessions"] as System.Text.Json.Nodes.JsonArray ?? [])
            .OfType<System.Text.Json.Nodes.JsonObject>().Any(x => x["called_back"]?.GetValue<bool>() == true));
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                OpenList();
                StartHunt(3);
                (asked, answered) = (false, false);
            },
            Start = () => Cell(3).Button.OnClick.Invoke(),
            Include = r => r.Path.EndsWith("/come_back", StringComparison.Ordinal),
            // The running hunt's page, its come-back button and a yes to the screen's own question.
            Drive = () =>
            {
                var popup = MissionManager.UIFront!.PopupMessage;
                if (Dialogs.Current is not null) return;
                if (!asked && Node == "Confirm" && Gui.Confirm.ReturnShown)
                {
                    asked = true;
                    Gui.Confirm.OnReturn();
                }
                else if (asked && !answered && popup.GameObject.ActiveSelf)
                {
                    answered = true;
                    popup.Close(true);
                }
            },
            // Back on the list, the deck coming home or, after the failure, still away.
            Finished = () => answered && Dialogs.Current is null && Node == "List" && Gui.Mission.Cells.Count > 0
                && SceneFront.Instance?.Loading.IsActive != true && Cell(3).PartyText.Length > 0,
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A cut reply was served before it was lost; every other failure leaves the hunt running on the server.
                if (c.Kind != ErrorSweep.Kind.CutConnection) Assert.False(CalledBack(), $"{c}: the hunt was called back");
                if (c.Kind == ErrorSweep.Kind.ErrorReply && Node == "List" && Gui.Mission.Cells.Count > 0)
                    Assert.False(Cell(3).PartyText.StartsWith("帰還中", StringComparison.Ordinal), $"{c}: shown coming home");
            },
        };
        var cases = sweep.Run();
        Assert.Equal(4, cases.Count);
    }

    /// <summary>A rested deck 2 sent on the first hunt, its end passed on the server's clock, the screen left.</summary>
    private void FinishedShortHunt()
    {
        Read(s =>
        {
            Armory.Weapon(s, 14)!["mp"] = 20;
            return 0;
        });
        OpenList();
        ToDeckChoice(1);
        Gui.Deck.MissionStart();
        RunUntil(() => Node == "List" && Cell(1).TimeLabel == "残り時間", "the list with the hunt running");
        Read(s =>
        {
            HuntRoutes.AdvanceClock(s, 3601);
            return 0;
        });
        ShellEvents.TrySendEvent(SceneSendKey.QuestMenu);
        RunUntil(() => Node == "Wait", "the hunt screen left");
    }

    [Fact]
    public void A_finger_held_on_the_result_passes_every_tap_wait_and_the_pages_show_the_decks_pictures()
    {
        NewPlayer();
        FinishedShortHunt();
        ShellEvents.TrySendEvent(SceneSendKey.Mission);
        RunUntil(() => Node == "RTapRecord", "the record page");
        var view = MissionManager.UIResult!;
        // The girls', partners' and items' pictures and the sparkle effect come from their bundles.
        RunUntil(() => view.Girl.Picture!.Shown && view.Basement!.Shown, "the cut-in's stand and the home base");
        Assert.Equal(1, MissionManager.Asset!.OpenEffects);
        Assert.NotNull(MissionManager.Asset!.MissionEffect(MissionAsset.SparkleEffectId));
        Assert.True(view.Weapons.Item(0)!.GameObject.ActiveSelf);

        RunUntil(() => view.Item.Units.Count > 0 && view.Item.Units.All(u => u.Icon!.Shown), "the item icons");
        // Held down: every wait passes without a click, up to the list again.
        view.Toucher.OnPointerDown(null!);
        Assert.True(S.IsResultPress);
        RunUntil(() => Node == "List", "the list after the result");
        Assert.False(S.IsResultPress);
        view.Toucher.OnPointerUp(null!);
        Assert.False(S.IsResultPress);
    }

    [Fact]
    public void A_failed_confirmation_reloads_and_offers_the_result_again_and_pays_it_once()
    {
        var rubies = 0;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                NewPlayer();
                FinishedShortHunt();
                rubies = Read(s => s.Player.Int("ruby_amount"));
            },
            Start = () => ShellEvents.TrySendEvent(SceneSendKey.Mission),
            Include = r => r.Path.EndsWith("/confirm_result", StringComparison.Ordinal),
            Drive = () =>
            {
                if (MissionManager.State is { IsResultTapWait: true } && Dialogs.Current is null) MissionManager.UIResult!.Toucher.OnClick();
            },
            // Done: the hunt confirmed, its result shown and the list reloaded; paid exactly once.
            Finished = () =>
            {
                if (MissionManager.Instance is null || Node != "List" || Dialogs.Current is not null
                    || Read(s => s.Json(HuntRoutes.Document)["confirmed"] is null)) return false;
                Assert.Equal(rubies + 800, Read(s => s.Player.Int("ruby_amount")));
                return true;
            },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // A refused confirmation pays nothing and leaves no result on the screen.
                if (c.Kind != ErrorSweep.Kind.ErrorReply) return;
                Assert.Equal(rubies, Read(s => s.Player.Int("ruby_amount")));
                Assert.Null(MissionManager.Data?.ResultMission);
            },
        };
        Assert.Equal(["/hunt_sessions/1/confirm_result"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
