/*
 * Drives the awakening screens through their own menu and button methods while a local server
 * answers, then compares three views of each result: the panel, the client's UserData and the
 * server's stored PlayerState. The single-walk tests enter home, open the top, choose an
 * operation, pick from its lists and submit, waiting with RunUntil between actions because lists,
 * previews and stored changes arrive later. The two theories hand the same walks to an ErrorSweep
 * as callbacks: NewRun resets the counters, Drive takes one step when the state machine is ready,
 * Finished ends the walk and NothingStored judges it. The tests rest on fixed starting data, in
 * which weapon bases 1001 and 1002 are the user weapons 11 and 12, and soul 1 is user job 21.
 */
using System.Text.Json.Nodes;
using Potential;
using Potential.UI;
using Vorel;
using Vorel.Sort;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The awakening screen against the local server: each operation from its lists to the stored change.</summary>
public sealed class PotentialFlowTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    /// <summary>
    /// These accessors look up PotentialManager on each use instead of keeping a reference, so they
    /// follow the manager when the scene is opened again or a new run starts.
    /// </summary>
    private static BaseCanvas Base => PotentialManager.UI!;
    private static FrontCanvas Lists => PotentialManager.UIFront!;
    private static PotentialFSM State => PotentialManager.State!;
    /// <summary>
    /// Gives an empty string while there is no state machine, so a wait that compares it with a
    /// state name stays false instead of throwing before the scene exists.
    /// </summary>
    private static string Current => PotentialManager.State?.CurrentState ?? "";

    /// <summary>
    /// Waits for the menu object as well as the state name, because the callers press the menu
    /// straight afterwards.
    /// </summary>
    private void OpenTop()
    {
        Go(SceneSendKey.Potential);
        RunUntil(() => Current == "Top" && Base.TopMenu.GameObject.ActiveInHierarchy, "the awakening top");
    }

    /// <summary>
    /// The state name changes before the panel's requests have finished, so this also waits for
    /// loading to end. Without that, a caller could read a panel that has not been filled yet.
    /// </summary>
    private void Choose(SceneType type, string state)
    {
        Base.TopMenu.SetSelectType(type);
        RunUntil(() => Current == state && !Loading, "the " + state + " panel");
    }

    /// <summary>
    /// False when there is no SceneFront yet, because the pattern does not match null. Waits that
    /// use it therefore pair it with a state name, which proves that the scene is really there.
    /// </summary>
    private static bool Loading => SceneFront.Instance is { Loading.IsActive: true };

    /// <summary>
    /// Takes the base id, not the user weapon id: 1001 here is 11 in request paths and in the
    /// store. Single makes a girl listed twice fail the test.
    /// </summary>
    private WeaponListItem Row(int baseId)
    {
        RunUntil(() => Lists.WeaponList.GameObject.ActiveInHierarchy && Lists.WeaponList.Rows.Any(r => r.WeaponBaseId == baseId), "her row in the list");
        return Lists.WeaponList.Rows.Single(r => r.WeaponBaseId == baseId);
    }

    /// <summary>
    /// Reads the account of the player now logged in, so it needs EnterHome to have run first:
    /// PersonalData.UUID is what finds the account. The read runs inside a store transaction.
    /// </summary>
    private T Stored<T>(Func<PlayerState, T> read) => Server.Store.Transact(Server.Store.FindAccount(PersonalData.UUID!)!, read);

    /// <summary>
    /// The clone is taken inside the transaction, so the returned object keeps the values of that
    /// moment even if a later request changes the stored weapon.
    /// </summary>
    private JsonObject StoredGirl(int id) => Stored(s => Armory.Weapon(s, id)!.DeepClone().AsObject());

    /// <summary>
    /// Walks one awakening from the empty panel through the list and preview to the stored change.
    /// The checks on locked rows come before the choice, since tapping a free row leaves the list.
    /// </summary>
    [Fact]
    public void A_weapon_awakening_spends_her_excess_maturity_and_the_list_puts_the_locked_last()
    {
        EnterHome();
        OpenTop();
        // The decoration parts: the top's scenery as a texture, the screen's sprites, and nothing for a name no bundle has.
        var asset = PotentialManager.Asset!;
        Assert.NotNull(Base.Injector.FindByInjectTextureName("character_scenery"));
        Assert.All(PotentialManager.UIPopup!.CutinEffect.Injector.GetNameList(true), n => Assert.NotNull(asset.GetSpriteParts(n)));
        // The null-coalescing joins both lookups in one check: it is null only when neither the
        // sprites nor the textures have that name.
        Assert.Null(asset.GetSpriteParts("no_such_part") ?? (object?)asset.GetTextureParts("no_such_part"));
        Choose(SceneType.AwakeWeapon, "AwakeWeapon");
        // With no girl chosen the panel must name the missing target and draw the submit button as
        // off. The same two looks are checked again once a girl is in place.
        Assert.Equal(AwakeWeapon.NoTarget, Base.AwakeWeapon.TabooMessage);
        Assert.Equal("btn_submit_off", Base.AwakeWeapon.SubmitLook);
        Base.AwakeWeapon.BtnSelectWeapon();
        var row = Row(1001);
        var order = Lists.WeaponList.Rows.Select(r => r.WeaponBaseId).ToArray();
        // 1003 lacks maturity and 1004 has no awakening left: both greyed, after every free girl.
        Assert.Equal([1003, 1004], order[^2..].Order().ToArray());
        // Checks both directions: a row with a lock message must be greyed, and a row without one
        // must not be.
        Assert.All(Lists.WeaponList.Rows, r => Assert.Equal(!string.IsNullOrEmpty(r.LockMessage), r.Look.Filtered));
        // Each face, at the picture's own size, is scaled into its row.
        RunUntil(() => Lists.WeaponList.Rows.All(r => r.GameObject.GetComponentsInChildren<Platform.UI.RawImage>().Any(i => i.Enabled)), "the faces");
        Assert.All(Lists.WeaponList.Rows, r => Assert.Empty(PicturesOutside(r.GameObject)));
        // A tap on a locked row must choose nothing, so the target stays 0, the value for no
        // choice.
        Lists.WeaponList.Rows.Single(r => r.WeaponBaseId == 1004).BtnClick();
        Assert.Equal(0, State.TargetWeaponBaseId);
        // A long press opens her status, locked or not.
        Lists.WeaponList.Rows.Single(r => r.WeaponBaseId == 1004).BtnLong();
        RunUntil(() => WeaponStatus.StatusManager.IsActive, "her status");
        WeaponStatus.StatusManager.Close();
        RunUntil(() => !WeaponStatus.StatusManager.IsActive, "her status closed");
        row.BtnClick();
        // The count text stays empty until the preview's reply has been shown, so waiting for the
        // state name alone could read the panel too early.
        RunUntil(() => Current == "AwakeWeapon" && Base.AwakeWeapon.AfterCountText != "", "her preview");
        Assert.Equal("2", Base.AwakeWeapon.AfterCountText);
        Assert.False(Base.AwakeWeapon.SubmitForbidden);
        Assert.Equal("btn_submit_on", Base.AwakeWeapon.SubmitLook);
        Assert.Equal(UserData.FindUserWeaponByBaseId(1001)!.weapon_texture_id, Base.AwakeWeapon.PhotoTextureId);
        // Her stand is framed as on her deck card, not at the art's own size.
        Assert.Equal(UserData.FindUserWeaponByBaseId(1001)!.DeckScale, Base.AwakeWeapon.StandScale);
        Base.AwakeWeapon.BtnExecute();
        // The client's own data must reach the new cap before the store is read. By then the
        // submit has been answered, so the stored values below are the final ones.
        RunUntil(() => UserData.FindUserWeaponByBaseId(1001)!.max_level == 75 && Current == "AwakeWeapon" && !Loading, "the awakened girl");
        var girl = StoredGirl(11);
        // One awakening lifts the cap from 70 to 75 and takes 500 of her 1500 excess maturity,
        // leaving 1000. The count of 2 matches what the preview promised before the submit.
        Assert.Equal((75, 1000, 2), (girl.Int("max_level"), girl.Int("extra_mature"), girl.Int("rest_awakening_count")));
        Assert.Equal("label_awake_weapon", PotentialManager.UIPopup!.CutinEffect.Label);
        // The first Back leaves the panel but stays in the scene at the top; the second leaves the
        // scene for the formation menu.
        Back();
        RunUntil(() => Current == "Top", "the top again");
        Back();
        RunUntil(() => Shown == SceneSendKey.FormationMenu, "the formation menu");
    }

    /// <summary>
    /// The soul is chosen first and the weapon second, so the first list is asked for with no
    /// weapon and the second with the chosen soul. The query strings of the two requests show that.
    /// </summary>
    [Fact]
    public void A_job_awakening_filters_each_list_by_the_other_choice_and_raises_the_soul()
    {
        EnterHome();
        OpenTop();
        Choose(SceneType.AwakeJob, "AwakeJob");
        // With neither side chosen the missing girl is named.
        Assert.Equal(AwakeJob.NoSource, Base.AwakeJob.TabooMessage);
        Base.AwakeJob.BtnSelectTarget();
        RunUntil(() => Lists.JobList.Rows.Count > 0, "the job grid");
        // An id of 0 in the query stands for a side not yet chosen, so this list is not narrowed
        // by any weapon.
        Assert.EndsWith("user_weapon_id=0", Server.Requests.Last(r => r.Path == "/user_jobs/awakenable").Query, StringComparison.Ordinal);
        // The view toggles and is saved; twice returns to the names with the order unchanged.
        var order = PotentialManager.Data!.SortJobIds;
        Lists.JobList.BtnView();
        // The view is held twice, in the screen's data and in the saved sort settings, and a press
        // must change both together.
        Assert.Equal((JobView.Level, JobView.Level), (PotentialManager.Data!.JobSort.view, SortMenuData.PotentialJobSort.view));
        Lists.JobList.BtnView();
        Assert.Equal((JobView.Name, order), (PotentialManager.Data!.JobSort.view, PotentialManager.Data!.SortJobIds));
        RunUntil(() => Lists.JobList.Rows.Count > 0 && Lists.JobList.Rows[0].Buttons[0].Look.NameShown, "the names again");
        // The soul sheet's weapon type keeps the souls good with that weapon; its all button brings every soul back.
        var popup = PotentialManager.UIPopup!.JobSort;
        // Opens the sheet, lets the caller press its buttons, confirms, and returns the ids that
        // result. The ids are read only after the sheet has gone.
        int[] Sorted(Action<Vorel.Sort.UI.JobMenu> choose)
        {
            Lists.JobList.BtnSort();
            RunUntil(() => popup.IsOpen, "the soul sheet");
            var menu = popup.Menu.Job!;
            choose(menu);
            menu.OnClose(true);
            RunUntil(() => !popup.IsOpen, "the soul sheet gone");
            return PotentialManager.Data!.SortJobIds;
        }
        Model.Job JobOf(int jobId) => UserData.FindUserJobByJobId(jobId)!.TryGetJob()!;
        // A type some souls are good with and others are not, where the server's souls have one.
        int Good(int t) => order.Count(id => JobOf(id).GoodWeaponTypeAbilityCount(t) > 0);
        var types = Enumerable.Range(1, 12).Where(t => Good(t) > 0).ToArray();
        // Prefers a type that leaves some souls out, so that the filter has something to remove.
        // With four souls and counts of 4 and 2 for the first two types, the second is taken. If
        // each type suits all the souls, the first is used; if no type suits any, types[0] throws.
        var type = types.FirstOrDefault(t => Good(t) < order.Length, types[0]);
        var good = Sorted(menu => menu.OnType(menu.selectTypes.Single(b => (int)b.type == type)));
        Assert.NotEmpty(good);
        Assert.All(good, id => Assert.True(JobOf(id).GoodWeaponTypeAbilityCount(type) > 0, $"soul {id} is not good with weapon type {type}"));
        // The check above shows that no wrong soul is kept; the equal count shows that no right
        // one was dropped.
        Assert.Equal(Good(type), good.Length);
        // Both sides are sorted because only the set of souls has to come back; the sheet may
        // leave them in another order.
        Assert.Equal(order.Order(), Sorted(menu => menu.SelectAll()).Order());
        // Each soul's picture stays inside its cell.
        var cells = Lists.JobList.Rows.SelectMany(r => r.Buttons).Where(b => b.GameObject.ActiveInHierarchy).ToList();
        RunUntil(() => cells.All(b => b.GameObject.GetComponentsInChildren<Platform.UI.RawImage>().Any(i => i.Enabled)), "the souls' pictures");
        Assert.All(cells, b => Assert.Empty(PicturesOutside(b.GameObject)));
        // The soul without awakenings is grey, last, and refuses the tap.
        var locked = Lists.JobList.Rows.SelectMany(r => r.Buttons).Single(b => b.JobId == 3);
        Assert.True(locked.Look.Gray);
        Assert.Equal(3, order[^1]);
        // The refused tap must leave the chosen soul at 0, just as a locked girl does in the
        // weapon list.
        locked.BtnClick();
        Assert.Equal(0, State.JobId);
        var cell = Lists.JobList.Rows.SelectMany(r => r.Buttons).Single(b => b.JobId == 1);
        cell.BtnClick();
        RunUntil(() => Current == "AwakeJob" && !Loading, "the panel with the soul");
        // The soul alone is not enough: the panel still names the missing girl and goes on to
        // accept a submit only after the second choice.
        Assert.Equal(AwakeJob.NoSource, Base.AwakeJob.TabooMessage);
        Base.AwakeJob.BtnSelectSource();
        var row = Row(1002);
        // Soul 1 was tapped, but the request carries her user job id, 21. The weapon list is thus
        // narrowed by the player's own soul.
        Assert.EndsWith("user_job_id=21", Server.Requests.Last(r => r.Path == "/user_weapons/job_awakenable").Query, StringComparison.Ordinal);
        row.BtnClick();
        RunUntil(() => Current == "AwakeJob" && !Loading && !Base.AwakeJob.SubmitForbidden, "the preview of both");
        Base.AwakeJob.BtnSubmit();
        RunUntil(() => UserData.FindUserJobByJobId(1)!.max_level == 25 && Current == "AwakeJob" && !Loading, "the awakened soul");
        var execute = Server.Requests.Last(r => r.Path == "/user_jobs/21/awakenings");
        // The submit names the soul in its path and the girl in its body: base 1002 was tapped and
        // user weapon 12 is sent.
        Assert.Equal(12L, execute.Body!["user_weapon_id"]!.GetValue<long>());
        Assert.Equal((25, 2), Stored(s => (Armory.Job(s, 21)!.Int("max_level"), Armory.Job(s, 21)!.Int("rest_awakening_count"))));
        // The girl pays for the soul's awakening, so her remaining maturity is checked in the
        // store along with the soul's new cap.
        Assert.Equal(300, StoredGirl(12).Int("extra_mature"));
    }

    [Fact]
    public void A_materialization_previews_with_no_crystal_and_makes_the_chosen_one()
    {
        // The key ties the account to this test: passing it to EnterHome again after the restart
        // reaches the same player, whose spent maturity can then be read back.
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        OpenTop();
        var crystals = Stored(s => Armory.Materials(s).Count);
        Choose(SceneType.Materialization, "Materialization");
        // The panel asks for a preview as soon as it opens, before a girl is chosen, and sends 0
        // as the weapon id in the path.
        var empty = Server.Requests.Last(r => r.Path.EndsWith("/materializations/confirm", StringComparison.Ordinal));
        Assert.Equal("/user_weapons/0/materializations/confirm", empty.Path);
        Assert.Equal(Materialization.NoSource, Base.Materialization.TabooMessage);
        Base.Materialization.BtnSelectSource();
        Row(1001).BtnClick();
        // Waits for exactly three active crystal entries, since entries that are not in use stay
        // in the collection as inactive objects.
        RunUntil(() => Current == "Materialization" && !Loading && Base.Materialization.Skills.Count(s => s.GameObject.ActiveSelf) == 3, "her crystals");
        Assert.Equal(Materialization.NoTarget, Base.Materialization.TabooMessage);
        // Choosing a crystal is what lifts the submit ban; with the girl alone the panel still
        // reports a missing target.
        Base.Materialization.BtnSelectMaterial(Base.Materialization.Skills.First(s => s.Estimate?.material?.id == 3));
        Assert.False(Base.Materialization.SubmitForbidden);
        Base.Materialization.BtnSubmit();
        RunUntil(() => UserData.FindUserWeaponByBaseId(1001)!.extra_mature == 1200 && Current == "Materialization" && !Loading, "the spent maturity");
        // Previews carry 0 as the material even after a crystal has been picked; the chosen id, 3,
        // goes out only with the submit checked next.
        Assert.All(Server.Requests.Where(r => r.Path.EndsWith("/materializations/confirm", StringComparison.Ordinal)), r => Assert.Equal(0L, r.Body!["material_id"]!.GetValue<long>()));
        Assert.Equal(3L, Server.Requests.Last(r => r.Path == "/user_weapons/11/materializations").Body!["material_id"]!.GetValue<long>());
        Assert.Equal(crystals + 1, Stored(s => Armory.Materials(s).Count));
        Assert.Equal(2, Stored(s => Inventory.Count(s, 3701)));
        // The crystal screen's list holds the new crystal, and after a restart the panel shows what was spent.
        Assert.Contains(Ask<Model.UserMaterialList>(ApiCall.GetUserMaterials, "the crystals").user_materials!, m => m.material_id == 3);
        StartNewRun();
        EnterHome(key);
        // The parameter must be set before the scene is opened, because the scene reads it on
        // entry to go straight to a panel instead of the top.
        SceneParameter.data.potential.sceneType = SceneType.Materialization;
        Go(SceneSendKey.Potential);
        RunUntil(() => Current == "Materialization" && !Loading, "the panel opened by the caller's parameter");
        // The scene puts the parameter back to the top menu once it has used it, so a later
        // opening without a parameter does not land on this panel again.
        Assert.Equal(SceneType.TopMenu, SceneParameter.data.potential.sceneType);
        Assert.Equal(1200, UserData.FindUserWeaponByBaseId(1001)!.extra_mature);
    }

    /// <summary>
    /// Covers three ways out of the sheet in order: a cancel, a late confirm during the hide
    /// animation, and a real confirm. The ids read before the first are the reference for all
    /// three.
    /// </summary>
    [Fact]
    public void A_confirmed_weapon_sort_is_saved_and_shown_and_a_cancel_changes_nothing()
    {
        EnterHome();
        OpenTop();
        Choose(SceneType.AwakeWeapon, "AwakeWeapon");
        Base.AwakeWeapon.BtnSelectWeapon();
        // Used only for its wait: the row must be listed before the sorted ids are read as the
        // starting order.
        Row(1001);
        var sheet = PotentialManager.UIPopup!.WeaponSort;
        var before = PotentialManager.Data!.SortWeaponBaseIds;
        Lists.WeaponList.BtnSort();
        RunUntil(() => sheet.IsOpen, "the sort sheet");
        var animator = sheet.GameObject.GetComponent<Platform.Animation.Animator>()!;
        sheet.Menu.Weapon!.OnCancel();
        Assert.Equal(before, PotentialManager.Data!.SortWeaponBaseIds);
        // The cancel plays the pop-up's hide; a confirm while it plays is ignored, and the pop-up hides once it has played.
        Assert.True(animator.GetBool("IsHide"));
        sheet.MenuClose(new Vorel.Sort.WeaponSort { reverse = !PotentialManager.Data!.WeaponSort.reverse });
        Assert.Equal(before, PotentialManager.Data!.SortWeaponBaseIds);
        RunUntil(() => !sheet.IsOpen, "the sheet closed");
        Assert.True(sheet.Info.IsName("Hide"));
        Lists.WeaponList.BtnSort();
        RunUntil(() => sheet.IsOpen, "the sort sheet again");
        // Opening the sheet again must clear the hide flag that the cancel set, or the pop-up
        // would go back to hiding.
        Assert.False(animator.GetBool("IsHide"));
        // Takes the opposite of the present direction, so the confirm is a real change whichever
        // way the list was sorted before.
        var reverse = !PotentialManager.Data!.WeaponSort.reverse;
        sheet.Menu.Weapon!.OnClose(reverse);
        Assert.Equal(reverse, SortMenuData.PotentialSort.reverse);
        Assert.Equal(reverse, PotentialManager.Data!.WeaponSort.reverse);
        var after = PotentialManager.Data!.SortWeaponBaseIds;
        // The locked two stay last either way.
        Assert.Equal([1003, 1004], after[^2..].Order().ToArray());
        // The order must differ although the last two places are fixed, which shows that the free
        // girls were the ones reordered.
        Assert.NotEqual(before, after);
        Lists.WeaponList.BtnEquip();
        Assert.Equal(PotentialManager.Data!.WeaponSort.equip, SortMenuData.PotentialSort.equip);
    }

    /// <summary>
    /// The paths are compared by their ending, so the preview's entry matches without its leading
    /// part. The submit's entry does not match the preview, which ends in /confirm.
    /// </summary>
    public static TheoryData<string> AwakenRequests => new() { "/user_decks/data", "/awakening/top", "/user_weapons/awakenable", "/awakenings/confirm", "/user_weapons/11/awakenings" };

    [Theory]
    [MemberData(nameof(AwakenRequests))]
    public void Each_failed_request_of_a_weapon_awakening_shows_its_dialog_and_stores_nothing(string path)
    {
        // The callbacks share these three. The flag remembers that a dialog was seen, and the
        // counter grows only in checks after that dialog has closed, so a failed walk ends on the
        // 121st such check. The step says which action comes next.
        var (sawDialog, quiet, step) = (false, 0, 0);
        // The host is passed as a function, so it is read when needed and not fixed before NewRun
        // has started a new one.
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                EnterHome();
                (sawDialog, quiet, step) = (false, 0, 0);
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Potential)),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // No step is taken under a loading cover or an open dialog, because a press there
                // would not be what a player could do.
                if (Loading || Dialogs.Current is not null) return;
                // Each step needs its own number, state and data, and moves the number on, so it
                // is taken once per run. If a failure sends the screen back, no earlier step is
                // repeated and the quiet count ends the walk.
                if (step == 0 && Current == "Top") { Base.TopMenu.SetSelectType(SceneType.AwakeWeapon); step++; }
                else if (step == 1 && Current == "AwakeWeapon") { Base.AwakeWeapon.BtnSelectWeapon(); step++; }
                else if (step == 2 && Current == "AwakeWeaponTarget" && Lists.WeaponList.Rows.FirstOrDefault(r => r.WeaponBaseId == 1001) is { } row) { row.BtnClick(); step++; }
                else if (step == 3 && Current == "AwakeWeapon" && Base.AwakeWeapon.AfterCountText != "") { Base.AwakeWeapon.BtnExecute(); step++; }
            },
            // Done once the panel shows her fresh preview: one awakening left after this one.
            Finished = () => step == 4 && UserData.FindUserWeaponByBaseId(1001)?.max_level == 75 && Current == "AwakeWeapon" && Base.AwakeWeapon.AfterCountText == "1" && !Loading
                || (sawDialog && Dialogs.Current is null && ++quiet > 120),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                var stored = StoredGirl(11);
                var shown = UserData.FindUserWeaponByBaseId(1001);
                // The preview after the awakening fails with the awakening already done; every other failure comes before it.
                var before = c.Path.EndsWith("/confirm", StringComparison.Ordinal) && c.Occurrence > 0 ? (75, 1000) : (70, 1500);
                // An error reply must leave exact values. The first preview, occurrence 0, expects
                // 70 and 1500; the preview after the submit, occurrence 1, expects 75 and 1000.
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                {
                    Assert.Equal(before, (stored.Int("max_level"), stored.Int("extra_mature")));
                    // The client may hold no such girl yet when the request that loads the decks
                    // is the one that failed, so null is accepted.
                    Assert.True(shown is null || shown.max_level == before.Item1);
                    return;
                }
                // A reply lost after the work was done may be retried: it lands once, and the client shows no more than the server.
                Assert.InRange(stored.Int("max_level"), 70, 75);
                Assert.True(shown is null || shown.max_level <= stored.Int("max_level"));
            },
        };
        // An empty result fails the case, so a sweep that had nothing to report cannot pass for a
        // good one.
        Assert.NotEmpty(sweep.Run());
    }

    /// <summary>One player step of a swept flow: taken once, in order, when its state is current and nothing is loading.</summary>
    private sealed record Step(string State, Func<bool> Ready, Action Take);

    /// <summary>
    /// The state AwakeJob comes up three times, so the name alone cannot tell the steps apart. The
    /// position in the array and the Ready test do: first nothing is needed, then the soul must be
    /// in place, then the submit must be allowed.
    /// </summary>
    private static Step[] JobSteps =>
    [
        new("Top", () => true, () => Base.TopMenu.SetSelectType(SceneType.AwakeJob)),
        new("AwakeJob", () => true, () => Base.AwakeJob.BtnSelectTarget()),
        new("AwakeJobTarget", () => Lists.JobList.Rows.SelectMany(r => r.Buttons).Any(b => b.JobId == 1),
            () => Lists.JobList.Rows.SelectMany(r => r.Buttons).First(b => b.JobId == 1).BtnClick()),
        new("AwakeJob", () => State.JobId == 1, () => Base.AwakeJob.BtnSelectSource()),
        new("AwakeJobSource", () => Lists.WeaponList.Rows.Any(r => r.WeaponBaseId == 1002),
            () => Lists.WeaponList.Rows.First(r => r.WeaponBaseId == 1002).BtnClick()),
        new("AwakeJob", () => !Base.AwakeJob.SubmitForbidden, () => Base.AwakeJob.BtnSubmit()),
    ];

    /// <summary>
    /// The source, 1001, is picked before the receiver, 1002, and the receiver's step waits until
    /// the state machine holds the source. The order matters because both picks use the same weapon
    /// list.
    /// </summary>
    private static Step[] TraditionSteps =>
    [
        new("Top", () => true, () => Base.TopMenu.SetSelectType(SceneType.Tradition)),
        new("Tradition", () => true, () => Base.Tradition.BtnSelectSource()),
        new("TraditionSource", () => Lists.WeaponList.Rows.Any(r => r.WeaponBaseId == 1001),
            () => Lists.WeaponList.Rows.First(r => r.WeaponBaseId == 1001).BtnClick()),
        new("Tradition", () => State.SourceWeaponBaseId == 1001, () => Base.Tradition.BtnSelectTarget()),
        new("TraditionTarget", () => Lists.WeaponList.Rows.Any(r => r.WeaponBaseId == 1002),
            () => Lists.WeaponList.Rows.First(r => r.WeaponBaseId == 1002).BtnClick()),
        new("Tradition", () => !Base.Tradition.SubmitForbidden, () => Base.Tradition.BtnSubmit()),
    ];

    /// <summary>
    /// The crystal step waits for an active entry with material 3, which appears only when the
    /// chosen girl's preview has been answered.
    /// </summary>
    private static Step[] MaterializationSteps =>
    [
        new("Top", () => true, () => Base.TopMenu.SetSelectType(SceneType.Materialization)),
        new("Materialization", () => true, () => Base.Materialization.BtnSelectSource()),
        new("MaterializationSource", () => Lists.WeaponList.Rows.Any(r => r.WeaponBaseId == 1001),
            () => Lists.WeaponList.Rows.First(r => r.WeaponBaseId == 1001).BtnClick()),
        new("Materialization", () => Base.Materialization.Skills.Any(k => k.GameObject.ActiveSelf && k.Estimate?.material?.id == 3),
            () => Base.Materialization.BtnSelectMaterial(Base.Materialization.Skills.First(k => k.Estimate?.material?.id == 3))),
        new("Materialization", () => !Base.Materialization.SubmitForbidden, () => Base.Materialization.BtnSubmit()),
    ];

    /// <summary>What each operation changes on the server, as one number: the soul's cap, the receiver's cap, the crystals held.</summary>
    private int Progress(string flow) => flow switch
    {
        "job" => Stored(s => Armory.Job(s, 21)!.Int("max_level")),
        "tradition" => StoredGirl(12).Int("max_level"),
        _ => Stored(s => Armory.Materials(s).Count),
    };

    /// <summary>The same number as the client holds it; null before the load task has stored the decks.</summary>
    private static int? ShownProgress(string flow) => flow switch
    {
        "job" => UserData.FindUserJobByJobId(1)?.max_level,
        "tradition" => UserData.FindUserWeaponByBaseId(1002)?.max_level,
        _ => null,
    };

    /// <summary>
    /// Whether the panel shows the preview asked after the submit: its after value goes past what the submit left
    /// (the one shown before the submit only reaches it; a failed one leaves the after values or the crystal rows empty).
    /// </summary>
    private bool PreviewShown(string flow)
    {
        // Reads "1,250" as 1250 in any system language. Empty or other text gives -1, which is
        // below any stored cap, so an unfilled panel never counts as showing a preview.
        static int Number(string text) => int.TryParse(text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
        // For a soul raised to 25, the old preview also says 25 and fails the strict comparison;
        // only a new one goes higher. Crystals run the other way: with 1200 maturity left, the old
        // preview's 1200 fails and only a lower value passes.
        return flow switch
        {
            "job" => Base.AwakeJob.ArrowLook == "arrow_on" && Number(Base.AwakeJob.AfterLevelText) > Progress(flow),
            "tradition" => Base.Tradition.ArrowLook == "arrow_on" && Number(Base.Tradition.AfterLevelText) > Progress(flow),
            _ => Base.Materialization.Skills.Any(k => k.GameObject.ActiveSelf && k.Estimate is { material.id: 3 } e && e.after_extra_mature < StoredGirl(11).Int("extra_mature")),
        };
    }

    /// <summary>Whether the panel has asked for its preview again since the submit (the walk's last request).</summary>
    private bool PreviewAfterSubmit(string flow)
    {
        var (submit, preview) = flow switch
        {
            "job" => ("/user_jobs/21/awakenings", "/user_jobs/awakenings/confirm"),
            "tradition" => ("/user_weapons/transmits", "/user_weapons/transmits/confirm"),
            _ => ("/user_weapons/11/materializations", "/user_weapons/11/materializations/confirm"),
        };
        // One copy is searched twice, so both positions refer to the same list even if a request
        // arrives in between.
        var requests = Server.Requests.ToArray();
        var at = Array.FindLastIndex(requests, r => r.Path == submit);
        // The position is -1 when no submit was sent, and the first test then gives false instead
        // of letting any earlier preview count.
        return at >= 0 && Array.FindLastIndex(requests, r => r.Path == preview) > at;
    }

    /// <summary>
    /// Each row gives the walk to take, the state the panel must return to, and the ending of the
    /// path whose requests are made to fail.
    /// </summary>
    public static TheoryData<string, string, string> OtherOperationRequests => new()
    {
        { "job", "AwakeJob", "/user_jobs/awakenable" },
        { "job", "AwakeJob", "/user_weapons/job_awakenable" },
        { "job", "AwakeJob", "/user_jobs/awakenings/confirm" },
        { "job", "AwakeJob", "/user_jobs/21/awakenings" },
        { "tradition", "Tradition", "/user_weapons/transmittable" },
        { "tradition", "Tradition", "/user_weapons/transmits/confirm" },
        { "tradition", "Tradition", "/user_weapons/transmits" },
        { "materialization", "Materialization", "/user_weapons/materializable" },
        { "materialization", "Materialization", "/materializations/confirm" },
        { "materialization", "Materialization", "/user_weapons/11/materializations" },
    };

    [Theory]
    [MemberData(nameof(OtherOperationRequests))]
    public void Each_failed_request_of_the_other_operations_shows_its_dialog_and_stores_nothing(string flow, string panel, string path)
    {
        var steps = flow switch { "job" => JobSteps, "tradition" => TraditionSteps, _ => MaterializationSteps };
        // The last value is left out of the reset in NewRun on purpose of the comparison: it keeps
        // the result of a completed walk for the later runs. This works only if each run starts
        // from the same stored values.
        var (sawDialog, quiet, step, before, once) = (false, 0, 0, 0, (int?)null);
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                // The starting number is read after this call, since the store can be read only
                // once the player is logged in.
                EnterHome();
                (sawDialog, quiet, step, before) = (false, 0, 0, Progress(flow));
            },
            Start = () => Assert.True(Vorel.SceneManager.TrySendEvent(SceneSendKey.Potential)),
            Include = r => r.Path.EndsWith(path, StringComparison.Ordinal),
            Drive = () =>
            {
                sawDialog |= Dialogs.Current is not null;
                // The bound check keeps the next line from reading past the array once the submit
                // has been taken; from then on only dialogs are watched.
                if (Loading || Dialogs.Current is not null || step >= steps.Length) return;
                // The index moves on before the action runs, so the next call already looks at the
                // following step.
                if (Current == steps[step].State && steps[step].Ready()) steps[step++].Take();
            },
            // Done once the panel is back after the submit with the change shown; the clean walk records that change.
            Finished = () =>
            {
                // All of these are needed: the panel's name is the same before and after the
                // submit, and the stored change arrives before the new preview. Ending sooner
                // would leave that preview's request out of the walk.
                if (step == steps.Length && Current == panel && !Loading && Progress(flow) > before && PreviewAfterSubmit(flow) && PreviewShown(flow))
                {
                    // Only the first completed walk sets the value; later ones keep it, so a run
                    // that stored a different amount cannot move the expectation.
                    once ??= Progress(flow);
                    return true;
                }
                return sawDialog && Dialogs.Current is null && ++quiet > 120;
            },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                var stored = Progress(flow);
                // Null for crystals, which have no client number here, so the two client checks
                // below pass and only the store is judged.
                var shown = ShownProgress(flow);
                // Only the preview asked after the submit may fail with the work done; every other failure comes before it.
                var afterSubmit = c.Path.EndsWith("/confirm", StringComparison.Ordinal) && c.Occurrence > 0;
                if (c.Kind == ErrorSweep.Kind.ErrorReply)
                {
                    Assert.Equal(afterSubmit ? once : before, stored);
                    Assert.True(shown is null || shown == stored, $"the client shows {shown}, the server holds {stored}");
                    return;
                }
                // A reply lost after the work was done may be retried: it lands once, and the client shows no more than the server.
                Assert.True(stored == before || stored == once, $"stored {stored}, before {before}, once {once}");
                Assert.True(shown is null || shown <= stored);
            },
        };
        Assert.NotEmpty(sweep.Run());
        // Shows that at least one walk reached its end with the change made and shown; without it,
        // a flow that stalls early could pass with nothing stored.
        Assert.NotNull(once);
    }
}
