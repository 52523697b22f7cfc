/*
 * Plays the hospital screens against a running test server and compares what the client shows with
 * what the server stores. A typical test enters the home scene, writes its starting state straight
 * into the server's store, opens the bed list, then taps cells and dialogs, with RunUntil
 * advancing the game until a named condition holds. Seeding comes after EnterHome, because the
 * account is found by PersonalData.UUID, and before the beds open, so that the screens load it.
 * HospitalManager and UserManager give the client's side; Stored and the request log give the
 * server's.
 */
using System.Text.Json.Nodes;
using Hospital;
using Hospital.UI;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The repair hospital against the local server: beds, the weapon list, the four repairs and an unlocked bed.</summary>
public sealed class HospitalFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// Weapon ids the new player already owns. Wound gives them different states, so the lists,
    /// dialogs and costs can tell a damaged girl from a lost one.
    /// </summary>
    private const int Wounded = 12;
    private const int Lost = 13;

    /// <summary>
    /// These three look the object up on each access, so after StartNewRun they give the new run's
    /// objects. They hold null until the hospital has been opened, so use them after OpenBeds or
    /// test for null first, as the sweep's Drive does.
    /// </summary>
    private static HospitalFSM Fsm => HospitalManager.State!;
    private static UICanvas Canvas => HospitalManager.UI!;
    private static FrontCanvas Dialog => HospitalManager.Front!;

    /// <summary>
    /// Runs the read inside one store transaction on the account now signed in, so values read
    /// together belong to the same moment. It needs a UUID, hence an EnterHome before it.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    /// <summary>
    /// Stored wants a result, so the edit is wrapped in a function that returns a dummy 0. The
    /// client is not told about the change.
    /// </summary>
    private void Change(Action<PlayerState> change) => Stored(s => { change(s); return 0; });

    /// <summary>Girl 12 has lost two lives, girl 13 is lost; the others are whole.</summary>
    private void Wound(int emeralds = 40)
    {
        // At lp 1 of 3 and with her hp untouched, girl 12 qualifies for a normal repair; with both
        // lp and hp at 0, girl 13 takes the lost-girl path.
        Change(s =>
        {
            Armory.Weapon(s, Wounded)!["lp"] = 1;
            Armory.Weapon(s, Lost)!["lp"] = 0;
            Armory.Weapon(s, Lost)!["hp"] = 0;
            s.Player["emerald_amount"] = emeralds;
        });
    }

    private void OpenBeds()
    {
        // The state can be reached before the cells are filled, and a cell without a Dock shows no
        // bed, so the wait asks for both.
        Go(SceneSendKey.Repair);
        RunUntil(() => Fsm.IsBeds && Canvas.Beds.Items.Any(i => i.Dock is not null), "the bed list");
    }

    /// <summary>
    /// Cells with no Dock give a null sequence and drop out. Single then fails the test if a bed is
    /// missing or shown twice.
    /// </summary>
    private BedItem Bed(int sequence) => Canvas.Beds.Items.Single(i => i.Dock?.sequence == sequence);

    private WeaponItem OpenWeapons(int bed)
    {
        // The bed tapped here is the one a later repair is sent for. The returned cell is merely
        // the first filled one; use Item to reach a particular girl.
        Bed(bed).SelectWeapon();
        RunUntil(() => Fsm.IsWeapons && Canvas.Weapons.Items.Any(i => i.uWeapon is not null), "the weapon list");
        return Canvas.Weapons.Items.First(i => i.uWeapon is not null);
    }

    /// <summary>
    /// Contains also counts "/repair_confirm", so an unchanged count means that not even the
    /// question about a repair was sent. Tests that want the repair itself match with EndsWith.
    /// </summary>
    private int RepairRequests() => Server.Requests.Count(r => r.Path.Contains("/repair", StringComparison.Ordinal));

    private void RunFrames(int frames)
    {
        // The condition counts its own evaluations and turns true at the given number. This gives
        // an unwanted request time to appear before a test asserts that there was none.
        var n = 0;
        RunUntil(() => ++n >= frames, frames + " frames");
    }

    /// <summary>
    /// Finds her cell by weapon id, not by position, since the list is sorted by need of repair. It
    /// throws if she is not shown yet, so wait for the weapon list first.
    /// </summary>
    private WeaponItem Item(int id) => Canvas.Weapons.Items.Single(i => i.uWeapon?.id == id);

    /// <summary>
    /// Follows a normal repair from tap to restart: the carte, the bed with its timer, the request
    /// body, then the same facts in the store and in the client's copy. The second half checks that
    /// a girl in a bed cannot be sent again.
    /// </summary>
    [Fact]
    public void A_normal_repair_lays_her_into_the_bed_the_server_keeps_and_the_list_masks_her()
    {
        EnterHome();
        Wound();
        OpenBeds();
        // Sorted by sequence, beds 1 and 2 are free, bed 3 is the next that can be bought and bed
        // 4 stays shut until then.
        Assert.Equal(["empty", "empty", "addition", "lock"], Canvas.Beds.Items.Where(i => i.Dock is not null).OrderBy(i => i.Dock!.sequence).Select(i => i.Face));
        OpenWeapons(1);
        // The two who need repair come first (HP rate: the lost one), the whole ones after them, masked.
        Assert.Equal([Lost, Wounded], HospitalManager.Data!.SortUserWeaponIds.Take(2));
        Assert.All(HospitalManager.Data.SortUserWeaponIds.Skip(2), id => Assert.True(HospitalManager.Data.GetUserWeapon(id)!.IsLocked()));
        Item(Wounded).OnClickAction();
        // The carte can be active while the loading cover is still up, so the wait also needs the
        // cover gone. A missing SceneFront counts as not loading.
        RunUntil(() => Dialog.CarteConfirm.GameObject.ActiveSelf && SceneFront.Instance?.Loading.IsActive != true, "the carte");
        // Twenty minutes is 1200 seconds, the figure the other tests pass to SpeedCost.
        Assert.Equal("00:20:00", Dialog.CarteConfirm.RepairTimeShown);
        Assert.Equal("0", Dialog.CarteConfirm.RepairCostShown);
        Dialog.CarteConfirm.SubmitBtn();
        // The face may change while the curtain is still moving, so the bed counts as settled when
        // both conditions hold.
        RunUntil(() => Fsm.IsBeds && Bed(1).Face == "dock" && !Bed(1).CurtainRunning, "her bed after the curtain");
        Assert.Equal(0, Fsm.DryDock);
        Assert.StartsWith("00:", Bed(1).TimerShown);
        // Single also proves that exactly one repair was sent; the EndsWith match leaves out the
        // confirm request.
        var sent = Server.Requests.Single(r => r.Path.EndsWith("/repair", StringComparison.Ordinal));
        Assert.False(sent.Body!["use_emerald"]!.GetValue<bool>());
        Assert.Equal(1L, sent.Body!["dock_sequence"]!.GetValue<long>());
        Assert.True(Stored(s => Armory.Weapon(s, Wounded)!.Bool("in_dock")));
        Assert.True(HospitalManager.Data.GetUserWeapon(Wounded)!.in_dock);
        // Chosen again for the next bed, she is masked: her tap only plays the lock sound and sends nothing.
        OpenWeapons(2);
        // Counted after the list has opened, so requests made by opening it cannot disturb the
        // comparison.
        var repairs = RepairRequests();
        RunUntil(() => Item(Wounded).Locked, "her cell masked");
        Item(Wounded).OnClickAction();
        RunFrames(10);
        Assert.Equal(repairs, RepairRequests());
        Assert.True(Fsm.IsWeapons);
        // After a restart the server still holds her bed.
        StartNewRun();
        // Signing in with the same UUID returns to the same account, so the bed shown next comes
        // from the server and not from the earlier run's memory.
        EnterHome(PersonalData.UUID);
        OpenBeds();
        Assert.Equal("dock", Bed(1).Face);
        Assert.Equal(Wounded, Bed(1).Weapon!.id);
        Back();
        RunUntil(() => Shown == SceneSendKey.Home, "home from the bed list");
    }

    /// <summary>
    /// Covers the emerald path of the carte. The speed button changes time and cost in place,
    /// SubmitBtn starts the repair, and the effect must finish before the beds return. Bed 1 served
    /// to open the list and ends empty.
    /// </summary>
    [Fact]
    public void A_high_speed_repair_on_the_carte_heals_her_for_emeralds_and_plays_the_effect_with_taps()
    {
        EnterHome();
        Wound();
        OpenBeds();
        OpenWeapons(1);
        Item(Wounded).OnClickAction();
        RunUntil(() => Dialog.CarteConfirm.GameObject.ActiveSelf && SceneFront.Instance?.Loading.IsActive != true, "the carte");
        Dialog.CarteConfirm.SpeedYesBtn();
        Assert.Equal("00:00:00", Dialog.CarteConfirm.RepairTimeShown);
        Assert.Equal(HospitalRoutes.SpeedCost(1200), Dialog.CarteConfirm.CheckCost);
        Dialog.CarteConfirm.SubmitBtn();
        // The normalized time read below belongs to the current animator state, so the test waits
        // for the "Repair" state before taking its first reading.
        RunUntil(() => Dialog.RepairEffect.GameObject.ActiveSelf && Dialog.RepairEffect.Animator.GetCurrentAnimatorStateInfo(0).IsName("Repair"), "the repair animation");
        Assert.False(TapEffect.effectEnabled);
        var before = Dialog.RepairEffect.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // One tap moves the animation on by TapStep. The two frames let the jump take effect and
        // add a little playing time, hence "at least"; the 0.01 allows for rounding.
        Dialog.RepairEffect.OnSkip();
        RunFrames(2);
        Assert.True(Dialog.RepairEffect.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= before + RepairEffect.TapStep - 0.01f);
        Dialog.RepairEffect.AllSkip();
        RunUntil(() => Fsm.IsBeds && !Dialog.RepairEffect.GameObject.ActiveSelf, "the beds after the effect");
        // TapEffect.effectEnabled is static: it is off while the effect plays and has to be on
        // again afterwards, or taps elsewhere would stay without their effect.
        Assert.True(TapEffect.effectEnabled);
        Assert.True(Dialog.RepairEffect.MemoryPlayed);
        Assert.Equal((int)Vorel.Sound.Voice.WeaponGirl.SpeedRepair, Dialog.RepairEffect.AudioId);
        // Client and store must agree on 40 less the price. Her lp goes from the seeded 1 back to
        // 3.
        Assert.Equal(40 - HospitalRoutes.SpeedCost(1200), UserManager.Emerald);
        Assert.Equal(40 - HospitalRoutes.SpeedCost(1200), Stored(s => s.Player.Int("emerald_amount")));
        Assert.Equal(3, Stored(s => Armory.Weapon(s, Wounded)!.Int("lp")));
        Assert.True(HospitalManager.Data!.GetUserWeapon(Wounded)!.NoDamage());
        Assert.Equal("empty", Bed(1).Face);
    }

    /// <summary>
    /// A lost girl gets a yes/no question instead of the carte. The request carries use_emerald
    /// although no speed button was pressed, and the effect ends with the Get voice and no memory.
    /// </summary>
    [Fact]
    public void A_lost_girl_is_asked_about_emeralds_and_repaired_at_high_speed_without_affection()
    {
        EnterHome();
        Wound();
        OpenBeds();
        OpenWeapons(2);
        Item(Lost).OnClickAction();
        RunUntil(() => Dialog.RepairConfirm.GameObject.ActiveSelf, "the lost-repair question");
        Assert.Contains("30", Dialog.RepairConfirm.ConfirmShown);
        Dialog.RepairConfirm.YesBtn();
        RunUntil(() => Dialog.RepairEffect.GameObject.ActiveSelf, "the repair effect");
        Dialog.RepairEffect.AllSkip();
        RunUntil(() => Fsm.IsBeds && !Dialog.RepairEffect.GameObject.ActiveSelf, "the beds after the effect");
        Assert.False(Dialog.RepairEffect.MemoryPlayed);
        Assert.Equal((int)Vorel.Sound.Voice.WeaponGirl.Get, Dialog.RepairEffect.AudioId);
        var sent = Server.Requests.Single(r => r.Path.EndsWith("/repair", StringComparison.Ordinal));
        Assert.True(sent.Body!["use_emerald"]!.GetValue<bool>());
        Assert.Equal(40 - HospitalRoutes.LostRepairCost, Stored(s => s.Player.Int("emerald_amount")));
        Assert.False(Stored(s => Armory.Weapon(s, Lost)!.Int("hp") == 0));
    }

    /// <summary>
    /// Starts with no emeralds, so the first speed-up attempt must stop on the client: no question
    /// opens and the request count stays put. With 10 emeralds the same tap opens the question, and
    /// YesBtn sends one more repair.
    /// </summary>
    [Fact]
    public void An_occupied_bed_finishes_early_for_its_cost_and_short_emeralds_warn_before_any_request()
    {
        EnterHome();
        Wound(emeralds: 0);
        OpenBeds();
        OpenWeapons(1);
        GameData.CarteConfirm = false;
        // Without the carte a tap sends the normal repair at once.
        Item(Wounded).OnClickAction();
        RunUntil(() => Fsm.IsBeds && Bed(1).Face == "dock" && !Bed(1).CurtainRunning, "her bed");
        var requests = Server.Requests.Count(r => r.Path.EndsWith("/repair", StringComparison.Ordinal));
        Bed(1).SpeedRecovery();
        Assert.False(Dialog.SpeedConfirm.GameObject.ActiveSelf);
        Assert.Equal(requests, Server.Requests.Count(r => r.Path.EndsWith("/repair", StringComparison.Ordinal)));
        // The store and the client's copy are separate, so both are set. Changing the store alone
        // would leave the client refusing at 0.
        Change(s => s.Player["emerald_amount"] = 10);
        UserManager.Data!.emerald_amount = 10;
        Bed(1).SpeedRecovery();
        RunUntil(() => Dialog.SpeedConfirm.GameObject.ActiveSelf, "the speed-up question");
        Assert.NotEqual("", Dialog.SpeedConfirm.TimeLeftShown);
        Dialog.SpeedConfirm.YesBtn();
        RunUntil(() => Dialog.RepairEffect.GameObject.ActiveSelf, "the repair effect");
        Assert.Equal(requests + 1, Server.Requests.Count(r => r.Path.EndsWith("/repair", StringComparison.Ordinal)));
        Dialog.RepairEffect.AllSkip();
        RunUntil(() => Fsm.IsBeds && !Dialog.RepairEffect.GameObject.ActiveSelf, "the beds after it");
        Assert.Equal("empty", Bed(1).Face);
        // Although some of the time may have run by now, the price is still that of the full 1200
        // seconds.
        Assert.Equal(10 - HospitalRoutes.SpeedCost(1200), Stored(s => s.Player.Int("emerald_amount")));
        Assert.Equal(0, Stored(s => HospitalRoutesBed(s, 1)));
    }

    /// <summary>
    /// Checks that the client ends a repair by itself when the timer reaches zero, even with the
    /// speed-up question open, and that it sends no repair request for it.
    /// </summary>
    [Fact]
    public void A_bed_whose_time_runs_out_frees_itself_and_an_open_speed_up_question_answers_no()
    {
        EnterHome();
        Wound(emeralds: 40);
        // She has three seconds of repair left in bed 1.
        Change(s =>
        {
            // The girl's flag and the bed's record describe the same fact and must agree, so both
            // are written. Editing the document directly gives a three-second repair where the
            // route would give twenty minutes. finish_at is in Unix seconds.
            Armory.Weapon(s, Wounded)!["in_dock"] = true;
            var bed = (s.Json(HospitalRoutes.Document)["docks"] as JsonArray)!.OfType<JsonObject>().Single(d => d.Int("sequence") == 1);
            bed["user_weapon_id"] = Wounded;
            bed["finish_at"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3;
        });
        OpenBeds();
        Assert.Equal("dock", Bed(1).Face);
        var repairs = RepairRequests();
        Bed(1).SpeedRecovery();
        RunUntil(() => Dialog.SpeedConfirm.GameObject.ActiveSelf, "the speed-up question");
        // No button is pressed here: the question has to close when the time is up, and HighSpeed
        // staying false shows that this counted as a no.
        RunUntil(() => !Dialog.SpeedConfirm.GameObject.ActiveSelf, "the question closing by itself");
        Assert.False(Fsm.HighSpeed);
        Assert.Equal(repairs, RepairRequests());
        RunUntil(() => Bed(1).Face == "empty", "the bed freed on the device");
        // This is the client's own copy, healed to max_hp and out of the bed while the request
        // count stands still.
        var girl = HospitalManager.Data!.GetUserWeapon(Wounded)!;
        Assert.False(girl.in_dock);
        Assert.Equal(girl.max_hp, girl.hp);
        Assert.Equal(repairs, RepairRequests());
    }

    /// <summary>
    /// Reads the server's record of who lies in a bed; 0 means nobody, as the early-finish test
    /// expects.
    /// </summary>
    private static int HospitalRoutesBed(PlayerState s, int sequence) =>
        (s.Json(HospitalRoutes.Document)["docks"] as JsonArray)!.OfType<JsonObject>().Single(d => d.Int("sequence") == sequence).Int("user_weapon_id");

    /// <summary>
    /// Buys bed 3 for 50 diamonds, which moves the offer on to bed 4, then tries bed 4 with too
    /// few.
    /// </summary>
    [Fact]
    public void The_next_locked_bed_opens_for_its_diamonds_and_the_one_after_becomes_the_next()
    {
        EnterHome();
        OpenBeds();
        var diamonds = UserManager.Diamond;
        Bed(3).AdditionDock();
        RunUntil(() => Dialog.AdditionConfirm.GameObject.ActiveSelf, "the unlock question");
        Assert.Equal("ダイヤ50個でベッド3を解放しますか？", Dialog.AdditionConfirm.MessageShown);
        Dialog.AdditionConfirm.YesBtn();
        RunUntil(() => Fsm.IsBeds && Bed(3).Face == "empty", "the opened bed");
        Assert.Equal("addition", Bed(4).Face);
        Assert.Equal(diamonds - 50, UserManager.Diamond);
        Assert.Equal(diamonds - 50, Stored(s => s.Player.Int("diamond_amount")));
        // Not enough diamonds for the next: the warning and no request.
        UserManager.Data!.diamond_amount = 99;
        var confirms = Server.Requests.Count(r => r.Path.EndsWith("/dock_open/confirm", StringComparison.Ordinal));
        Bed(4).AdditionDock();
        RunUntil(() => Dialog.AdditionConfirm.GameObject.ActiveSelf, "the second question");
        Dialog.AdditionConfirm.YesBtn();
        RunUntil(() => Fsm.IsBeds && !Dialog.AdditionConfirm.GameObject.ActiveSelf, "the refusal");
        RunFrames(5);
        Assert.Equal(confirms, Server.Requests.Count(r => r.Path.EndsWith("/dock_open/confirm", StringComparison.Ordinal)));
        Assert.Equal("addition", Bed(4).Face);
    }

    /// <summary>
    /// A path ending to make fail, and the flow of taps that reaches it. "/repair" appears twice
    /// because the normal and the speed repair use the same route.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "/docks/data", "normal" },
        { "/repair_confirm", "normal" },
        { "/repair", "normal" },
        { "/repair", "speed" },
        { "/dock_open/confirm", "open" },
        { "/dock_open/execute", "open" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_shows_its_dialog_and_stores_nothing(string path, string flow)
    {
        // The sweep's callbacks share these, and NewRun resets them. step is the next tap in the
        // flow. Finished accepts either the repaired or opened state, or a dialog that was seen,
        // has closed and was followed by more than 120 quiet checks.
        var (sawDialog, quiet, emeralds, diamonds, step) = (false, 0, 0, 0, 0);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                Wound();
                emeralds = 40;
                diamonds = UserManager.Diamond;
                (sawDialog, quiet, step) = (false, 0, 0);
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Repair)),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                // Noted before the early returns below, so a dialog that appears while the scene
                // loads is seen too.
                sawDialog |= Dialogs.Current is not null;
                if (HospitalManager.State is not { } fsm || fsm.IsStandby || fsm.CurrentState == "Load") return;
                if (SceneFront.Instance?.Loading.IsActive == true) return;
                // A call advances by one step at most, and step goes up before the tap so the next
                // call cannot repeat it. For "speed": bed 1 at step 0, girl 12 at step 1, then the
                // speed button and submit at step 2.
                switch (flow, step)
                {
                    case ("open", 0) when fsm.IsBeds:
                        step++;
                        Bed(3).AdditionDock();
                        break;
                    case ("open", 1) when Dialog.AdditionConfirm.GameObject.ActiveSelf:
                        step++;
                        Dialog.AdditionConfirm.YesBtn();
                        break;
                    case (not "open", 0) when fsm.IsBeds:
                        step++;
                        Bed(1).SelectWeapon();
                        break;
                    case (not "open", 1) when Fsm.IsWeapons && Canvas.Weapons.Items.Any(i => i.uWeapon?.id == Wounded):
                        step++;
                        Item(Wounded).OnClickAction();
                        break;
                    case (not "open", 2) when Dialog.CarteConfirm.GameObject.ActiveSelf:
                        step++;
                        if (flow == "speed") Dialog.CarteConfirm.SpeedYesBtn();
                        Dialog.CarteConfirm.SubmitBtn();
                        break;
                }
                if (Dialog.RepairEffect.GameObject.ActiveSelf) Dialog.RepairEffect.AllSkip();
            },
            Finished = () => (HospitalManager.State is { IsBeds: true } && !Dialog.RepairEffect.GameObject.ActiveSelf
                    && (flow == "open" ? Bed(3).Face == "empty" : Bed(1).Face is "dock" || HospitalManager.Data!.GetUserWeapon(Wounded)!.NoDamage()))
                || (sawDialog && Dialogs.Current is null && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                // The five values come from one transaction, so they cannot mix the states before
                // and after a request. open means bed 3 is no longer locked.
                var (girlDocked, lp, storedEmeralds, storedDiamonds, open) = Stored(s => (Armory.Weapon(s, Wounded)!.Bool("in_dock"), Armory.Weapon(s, Wounded)!.Int("lp"),
                    s.Player.Int("emerald_amount"), s.Player.Int("diamond_amount"), !(s.Json(HospitalRoutes.Document)["docks"] as JsonArray)!.OfType<JsonObject>().Single(d => d.Int("sequence") == 3).Bool("locked")));
                // After an error reply the server must hold exactly what NewRun seeded, and the
                // client must show the same. The client's girl may be missing if the data request
                // itself failed.
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                {
                    Assert.False(girlDocked);
                    Assert.Equal(1, lp);
                    Assert.Equal(emeralds, storedEmeralds);
                    Assert.Equal(diamonds, storedDiamonds);
                    Assert.False(open);
                    Assert.Equal(emeralds, UserManager.Emerald);
                    Assert.Equal(diamonds, UserManager.Diamond);
                    if (HospitalManager.Data?.GetUserWeapon(Wounded) is { } girl) Assert.False(girl.in_dock);
                    return;
                }
                // A reply lost after the server did the work: the client shows no more than the server holds.
                if (!girlDocked && lp == 1) Assert.False(HospitalManager.Data?.GetUserWeapon(Wounded)?.in_dock ?? false);
                // With 100 diamonds at the start and 50 taken by the server, the client may show
                // from 50 to 100, depending on whether the reply reached it.
                Assert.InRange(UserManager.Diamond, storedDiamonds, diamonds);
            },
        };
        // An empty result fails the test, so a sweep that tried nothing does not pass.
        Assert.NotEmpty(sweep.Run());
    }
    /// <summary>
    /// Checks that the panel's clip region is the list's rectangle and follows a resize, by testing
    /// one fixed point before and after.
    /// </summary>
    [Fact]
    public void The_weapon_list_clips_to_its_canvas_rectangle_and_follows_it_when_it_changes_size()
    {
        EnterHome();
        OpenBeds();
        var first = OpenWeapons(1);
        var list = (Platform.RectTransform)Canvas.Weapons.Transform.Find("List")!;
        var panel = list.GameObject.GetComponent<Platform.Widgets.UIPanel>()!;
        Assert.Equal(list.Rect, panel.ClipRect);
        // Where the first row stands in the list's space: inside the region, then outside once the list is shortened below it.
        var row = (Platform.RectTransform)first.Transform;
        // The row's centre goes to world space and back into the list's own space, the space in
        // which IsVisible is asked.
        var centre = list.InverseTransformPoint(row.TransformPoint(new System.Numerics.Vector3(row.Rect.Center, 0)));
        var at = new System.Numerics.Vector2(centre.X, centre.Y);
        Assert.True(panel.IsVisible(at));
        // The new height leaves out the distance from the top to the row's centre and one row
        // more: 600 high, centre 50 below the top, row 100 high gives 450.
        list.SizeDelta = list.SizeDelta with { Y = list.Rect.Height - (list.Rect.YMax - at.Y) - row.Rect.Height };
        RunFrames(2);
        // Compared as whole units, so a fraction lost in the clip region does not fail the test.
        Assert.Equal(((int)list.Rect.Width, (int)list.Rect.Height), ((int)panel.ClipRect.Width, (int)panel.ClipRect.Height));
        Assert.False(panel.IsVisible(at));
    }
}
