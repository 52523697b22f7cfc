/*
 * Opens the viewer scene on a registered device and drives its panels through DebugManager's
 * static members, as a developer's clicks would. The tests of the working viewer begin with
 * AtTopMenu, which registers, starts a new run, loads the scene and waits until the viewer rests
 * at its menu. From there they press buttons or set the shared state object, then wait with
 * RunUntil, because panels and assets change over later frames. The fighter, enemy and model tests
 * go on to close their viewer and check what it released. The last test fails the requests of the
 * login and the load in turn.
 */
using DebugScene;
using DebugScene.UI;
using Platform;
using Platform.UI;
using Vorel;

namespace EndToEnd.Tests;

/// <summary>The viewer scene against the local server: its own debug login and load, the pickers and the three viewers.</summary>
public sealed class DebugViewerTests : ApiTest
{
    public DebugViewerTests(ServerFixture fixture) : base(fixture) => GameContent.Register();

    // A device registered once, then a new run on it, as a developer opens the scene.
    private void RegisteredDevice()
    {
        var key = Guid.NewGuid().ToString("N");
        Ask<Model.RegisterResult>(cb => ApiCall.Register(key, "1.0.0", cb), "the registration");
        PersonalData.UUID = key;
        StartNewRun();
    }

    private void OpenViewer()
    {
        Platform.SceneManager.LoadSceneAsync(DebugManager.SceneName, LoadSceneMode.Additive);
    }

    /// <summary>
    /// Built anew at each read, so a wait follows the current DebugManager. Before the scene has
    /// one, State is an empty string instead of an exception, which lets RunUntil poll from the
    /// first frame.
    /// </summary>
    private static GraphOwnerState Graph => new(DebugManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>());

    private readonly record struct GraphOwnerState(Platform.Graphs.GraphOwner? Owner)
    {
        public string State => Owner?.CurrentRootStateName ?? "";
    }

    /// <summary>
    /// Waits for the panel as well as the graph state, so a test can press the menu's buttons
    /// straight after this returns.
    /// </summary>
    private void AtTopMenu()
    {
        RegisteredDevice();
        OpenViewer();
        RunUntil(() => Graph.State == "TopMenu" && DebugManager.UI!.topMenu.IsShown, "the viewer's top menu");
    }

    [Fact]
    public void The_viewer_logs_in_stores_and_installs_the_master_data_then_rests_at_its_top_menu()
    {
        AtTopMenu();
        Assert.True(ApiCall.Loggedin);
        Assert.NotEmpty(MasterData.Weapons ?? []);
        Assert.NotNull(LocalMasterData.Data);
        // The login itself leaves the master data to the viewer: one request of it.
        Assert.Equal(1, Server.Requests.Count(r => r.Path == "/master_data"));
        var ui = DebugManager.UI!;
        var front = DebugManager.Front!;
        // Resting at the top menu means that the three entry panels, the three motion panels and
        // both pickers are all hidden, and that the loading display is gone.
        Assert.All(new DebugPanel[] { ui.playerDebugTop, ui.enemyDebugTop, ui.ModelDebugTop, front.motionField, front.enemyMotionField,
            front.ModelMotionField, front.weaponList, front.npcList }, p => Assert.False(p.IsShown));
        Assert.False(Front.Loading.IsActive);
    }

    [Fact]
    public void The_weapon_picker_lists_the_stand_pictures_and_puts_the_chosen_id_in_the_open_viewers_field()
    {
        AtTopMenu();
        var ui = DebugManager.UI!;
        var front = DebugManager.Front!;
        var state = DebugManager.State!;
        ui.topMenu.OnClickPlayerButton();
        RunUntil(() => ui.playerDebugTop.IsShown, "the fighter viewer's entry panel");
        // The flag stands in for a click: the viewer answers it by opening the picker, so the test
        // waits for both the panel and its list object.
        state.ShowWeaponList = true;
        RunUntil(() => front.weaponList.IsShown && front.weaponList.listObject.ActiveSelf, "the weapon picker");
        var asset = DebugManager.Asset!;
        Assert.NotEmpty(asset.WeaponStandInfo);
        Assert.All(asset.WeaponStandInfo, i => Assert.Contains("weapon-stand-s", i.name, StringComparison.Ordinal));
        // An index of zero or more shows that weapon 1001 is among the listed pictures; the row
        // lookups below depend on that.
        var index = asset.ChangeWeaponIdToListIndex(1001);
        Assert.True(index >= 0);
        PickerPart Row(int id) => front.weaponList.GetComponentsInChildren<WeaponPart>().First(r => r.Id == id);
        // Rows appear before their pictures have loaded. Waiting for this very row, not just for
        // some row, keeps the iconSprite and weaponStand checks from running too early.
        RunUntil(() => front.weaponList.GetComponentsInChildren<WeaponPart>().Any(r => r.Id == 1001 && !r.Loading), "weapon 1001's picture");
        var row = Row(1001);
        Assert.NotNull(row.iconSprite);
        Assert.Equal(MasterData.GetWeapon(1001)!.name, row.ShownName);
        Assert.NotNull(asset.weaponStand[1001]);

        row.OnClickSetButton();
        RunUntil(() => !front.weaponList.IsShown && ui.playerDebugTop.IsShown, "the picker closed");
        // A choice lands in two places: as text in the entry panel's field and as a number in the
        // shared data.
        Assert.Equal("1001", ui.playerDebugTop.WeaponIdInput.Text);
        Assert.Equal(1001, DebugManager.Data!.WeaponId);
        // Leaving the picker closed its pictures and emptied its list.
        Assert.Empty(asset.WeaponStandInfo);
        Assert.Empty(asset.weaponStand);
    }

    [Fact]
    public void The_job_picker_shows_thumbnails_and_a_choice_in_the_top_menu_updates_no_field()
    {
        AtTopMenu();
        var front = DebugManager.Front!;
        var state = DebugManager.State!;
        // Sets the viewer type directly instead of pressing the menu's button; the entry panel
        // follows it just the same.
        state.DebugType = DebugType.Enemy;
        RunUntil(() => DebugManager.UI!.enemyDebugTop.IsShown, "the enemy viewer's entry panel");
        state.ShowNpcList = true;
        RunUntil(() => front.npcList.IsShown && front.npcList.listObject.ActiveSelf, "the job picker");
        var asset = DebugManager.Asset!;
        Assert.NotEmpty(asset.NpcIconInfo);
        // Each job once: her own stand bundle, not the sizes beside it (npc-stand-m-…, npc-stand-ll-…).
        var ids = asset.NpcIconInfo.Select(i => DebugAsset.IdOf(i.name)).ToList();
        Assert.Equal(ids.Distinct().Count(), ids.Count);
        Assert.All(asset.NpcIconInfo, i => Assert.True(DebugAsset.IsOwnBundle(i.name, DebugAsset.NpcStandPrefix), i.name));
        RunUntil(() => front.npcList.GetComponentsInChildren<NpcPart>().Any(r => !r.Loading), "a job thumbnail");
        var row = front.npcList.GetComponentsInChildren<NpcPart>().First(r => !r.Loading);
        Assert.Contains(row.Id, asset.npcIcon.Keys);
        // The type changes while the row is still held, so the click arrives with no viewer
        // chosen. The id still reaches the shared data, but the enemy panel's field stays empty,
        // because the field to fill depends on the type.
        state.DebugType = DebugType.Top;
        row.OnClickSetButton();
        Assert.Equal(row.Id, DebugManager.Data!.NpcId);
        Assert.Equal("", DebugManager.UI!.enemyDebugTop.NpcIdInput.Text);
    }

    private static void Fill(InputField field, string text) => field.Text = text;

    [Fact]
    public void The_fighter_viewer_builds_her_fighter_demonstrates_her_attacks_and_closes_everything_it_opened()
    {
        AtTopMenu();
        var ui = DebugManager.UI!;
        var front = DebugManager.Front!;
        var store = DebugManager.PlayerAsset!;
        ui.topMenu.OnClickPlayerButton();
        RunUntil(() => ui.playerDebugTop.IsShown, "the fighter viewer's entry panel");
        var top = ui.playerDebugTop;
        var fields = top.GetComponentsInChildren<InputField>(true);

        // An empty field asks for nothing.
        top.Submit();
        // One frame gives the graph the chance to react, so an unwanted start would show in the
        // flag.
        Host.Step();
        Assert.False(DebugManager.State!.DebugMotion);

        // A field that is no whole number (past an int: the field takes digits only) is refused, logged, nothing stored.
        Fill(top.MotionIdInput, "99999999999");
        // The other fields hold good values, so the refusal can only come from the motion id.
        Fill(top.NpcIdInput, "1001");
        Fill(top.WeaponIdInput, "1001");
        foreach (var f in fields.Where(f => f.GameObject.Name.StartsWith("Speed", StringComparison.Ordinal))) Fill(f, "1.5");
        top.Submit();
        Assert.False(DebugManager.State.DebugMotion);
        // Storing is all or nothing: the weapon field holds a valid 1001, yet the stored id is
        // still 0 because another field was refused.
        Assert.Equal(0, DebugManager.Data!.WeaponId);
        Assert.Contains(Log.Entries, e => e.Message == PlayerDebugTop.RefusedLine);

        // Only the bad field is corrected. The others must have kept their text through the
        // refusal, or the values 1001 and 1.5 checked below would not be stored.
        Fill(top.MotionIdInput, "1");
        top.Submit();
        var data = DebugManager.Data!;
        Assert.Equal((1, 1001, 1001, 1.5f), (data.MotionId, data.NpcId, data.WeaponId, data.MotionSpeed1));
        // The drop-downs' first entries: effect 3, attack type 1, element 1.
        Assert.Equal((3, 1, 1), (data.AttackEffectTypeId, data.AttackTypeId, data.ElementId));

        var maker = front.fighterMaker;
        RunUntil(() => maker.fighter is not null && front.motionField.IsShown && !ui.playerDebugTop.IsShown, "the fighter on the stage");
        Assert.NotNull(store.GetMotionObject(1));
        Assert.NotNull(store.GetNpcAtlas(1001));
        Assert.NotNull(store.GetWeaponAtlas(1001));
        Assert.NotNull(store.GetEffect(3));
        Assert.True(front.motionField.Demonstrating);

        // The loop reaches her third attack; its hit triggers shake the dummy and show their names.
        var hits = MasterData.GetWeapon(1001)!.hit_counts ?? [];
        RunUntil(() => maker.atkCount == 3, "the third attack");
        RunUntil(() => maker.triggerEvent.Pool.Any(t => t.GameObject.ActiveSelf && t.uiText.Value == "SM_AtkHit"), "a hit trigger's text");
        // A weapon whose hit counts add up to zero gives no recoil to expect, and waiting for one
        // would run into the time limit.
        if (hits.Sum() > 0) RunUntil(() => maker.targetMotion.Recoils > 0, "the dummy's recoil");
        RunUntil(() => maker.atkCount == 4, "the guard");

        // A single motion drops the loop.
        front.motionField.AttackMotion(2);
        Assert.False(front.motionField.Demonstrating);
        Assert.True(maker.fighter!.Bone!.IsPlaying("attack2"));
        // Every single-motion button has its clip in the motion: none falls silent.
        var field = front.motionField;
        // Pairs each button's action with the clip it must start. The clip is checked right after
        // the press with no frame between, so a button has to start its clip at once.
        foreach (var (press, clip) in new (Action, string)[]
                 {
                     (field.SetupMotion, "setup"), (field.WaitMotion, "wait"), (field.WinMotion, "win"), (field.RunningMotion, "running"),
                     (field.GuardMotion, "guard"), (field.SpecialMotion, "special"), (() => field.AttackMotion(3), "attack3"),
                 })
        {
            press();
            Assert.True(maker.fighter!.Bone!.IsPlaying(clip), clip);
        }

        front.motionField.BackToTop();
        // Going back leads to the fighter viewer's own entry panel, not the top menu. By then the
        // figure is gone and all four asset stores are empty.
        RunUntil(() => Graph.State == "Player" && ui.playerDebugTop.IsShown, "back at the entry panel");
        Assert.Null(maker.fighter);
        Assert.Empty(store.playerMotionAssets);
        Assert.Empty(store.weaponAtlases);
        Assert.Empty(store.npcAtlases);
        Assert.Empty(store.effectAssets);
    }

    [Fact]
    public void A_trigger_shows_only_its_first_part_and_takes_its_listed_colour_in_that_case_only()
    {
        AtTopMenu();
        var display = DebugManager.Front!.fighterMaker.triggerEvent;
        DebugManager.Front.motionField.SetActive(true);
        // Called directly, with no fighter built. The text is cut at the comma, so
        // "SM_AtkHit,extra" shows as "SM_AtkHit".
        DebugManager.Front.fighterMaker.Trigger("SM_AtkHit,extra");
        var shown = display.Pool.Single(t => t.GameObject.ActiveSelf);
        Assert.Equal("SM_AtkHit", shown.uiText.Value);
        Assert.NotEqual(Color.White, display.ColorOf("SM_AtkHit"));
        // White is the answer for a name without a listed colour. The lookup minds case, so
        // "sm_atkhit" gets white although "SM_AtkHit" has a colour of its own.
        Assert.Equal(Color.White, display.ColorOf("sm_atkhit"));
        Assert.Equal(Color.White, display.ColorOf("breath"));
        // Every pooled text still fading: one more joins the pool, which never shrinks.
        DebugManager.Front.fighterMaker.Trigger("breath");
        Assert.Equal(2, display.Pool.Count);
        // Faded texts are switched off but stay in the pool, which therefore still holds two.
        RunUntil(() => display.Pool.All(t => !t.GameObject.ActiveSelf), "the texts faded");
        Assert.Equal(2, display.Pool.Count);
    }

    [Fact]
    public void The_enemy_viewer_builds_one_figure_rebuilds_it_and_gives_its_picture_back_on_close()
    {
        AtTopMenu();
        var ui = DebugManager.UI!;
        var front = DebugManager.Front!;
        ui.topMenu.OnClickEnemyButton();
        RunUntil(() => ui.enemyDebugTop.IsShown, "the enemy viewer's entry panel");
        var top = ui.enemyDebugTop;
        Fill(top.MotionIdInput, "1");
        Fill(top.NpcIdInput, "1");
        Fill(top.WeaponIdInput, "1001");
        top.Submit();
        var maker = front.enemyMaker;
        RunUntil(() => maker.Clone is { ActiveSelf: true } && front.enemyMotionField.IsShown, "the enemy figure on the stage");
        // The enemy's motion and picture go to the enemy store, while her weapon goes to the
        // fighter's store. This split decides what closing the viewer releases.
        Assert.NotNull(DebugManager.EnemyAsset!.GetEnemyMotionObject(1));
        Assert.NotNull(DebugManager.EnemyAsset.GetEnemyNpcAtlas(1));
        Assert.NotNull(DebugManager.PlayerAsset!.GetWeaponAtlas(1001));
        Assert.Equal(new System.Numerics.Vector3(-130, 50, 0), maker.Clone!.Transform.LocalPosition);
        // The counters hold the uses of each picture, so their sum is 1 for one figure. It must
        // stay 1 after a rebuild, which means the old figure's use was given back, and fall to 0
        // on close.
        Assert.Equal(1, maker.girls.counters.Values.Sum());

        // A second build in place of the first: still one figure and one use of her picture.
        front.enemyMotionField.CreateEnemy();
        maker.ResetBone();
        Host.Step();
        // Looks at the maker's direct children and skips destroyed ones, so a replaced figure that
        // is still listed does not count as a second.
        Assert.Single(Enumerable.Range(0, maker.Transform.ChildCount).Select(i => maker.Transform.GetChild(i).GameObject),
            g => g.Name == "Enemy" && !g.IsDestroyed);
        Assert.Equal(1, maker.girls.counters.Values.Sum());

        front.enemyMotionField.BackToTop();
        RunUntil(() => Graph.State == "Enemy" && ui.enemyDebugTop.IsShown, "back at the entry panel");
        Assert.Null(maker.Clone);
        Assert.Equal(0, maker.girls.counters.Values.Sum());
        Assert.Empty(DebugManager.EnemyAsset.enemyMotionAssets);
        Assert.Empty(DebugManager.EnemyAsset.enemyNpcAtlases);
        // The weapon atlas stays in the fighter's store until that store is cleared.
        Assert.NotNull(DebugManager.PlayerAsset.GetWeaponAtlas(1001));
    }

    [Fact]
    public void The_model_viewer_refuses_ids_that_are_not_numbers_and_shows_the_model_of_a_good_one()
    {
        AtTopMenu();
        var ui = DebugManager.UI!;
        var front = DebugManager.Front!;
        ui.topMenu.OnClickModelButton();
        RunUntil(() => ui.ModelDebugTop.IsShown, "the model viewer's entry panel");
        var top = ui.ModelDebugTop;
        Fill(top.ModelIdInput, "seven");
        // The voice id is valid, but one bad id refuses the pair: both fields are emptied and no
        // model is opened, so both must be filled again below.
        Fill(top.VoiceAssetInput, "1001");
        top.ShowModel();
        Assert.Equal(ModelDebugTop.InvalidMessage, WaitForDialog());
        Assert.Equal(("", ""), (top.ModelIdInput.Text, top.VoiceAssetInput.Text));
        Dialogs.PressOk();
        Assert.False(DebugManager.State!.DebugMotion);

        Fill(top.ModelIdInput, "7");
        Fill(top.VoiceAssetInput, "1001");
        top.ShowModel();
        var field = front.ModelMotionField;
        RunUntil(() => field.IsShown && field.modelCharacter.ModelController is not null, "the model on its panel");
        Assert.False(ui.ModelDebugTop.IsShown);
        Assert.False(field.LookControllerSetting.ActiveSelf);

        Fill(field.ClipIdInput, "x");
        // The test ends the input by hand after setting the text. "x" is no number and is wiped,
        // while "2" is kept and stored as the clip id.
        field.OnEndInput();
        Assert.Equal("", field.ClipIdInput.Text);
        Fill(field.ClipIdInput, "2");
        field.OnEndInput();
        Assert.Equal(2, DebugManager.Data!.ModelClipId);
        field.OnClickPlayButton();
        // Either sign will do: the voice of clip 2 has been taken up, or the motion is already
        // over. A short motion that ends between two looks therefore cannot stall the wait.
        RunUntil(() => field.modelCharacter.voiceClipId == 2 || !field.modelCharacter.IsMotionPlaying, "the motion started");

        field.BackToTop();
        RunUntil(() => Graph.State == "Model" && ui.ModelDebugTop.IsShown, "back at the entry panel");
        // Closing drops the shown model and the loaded asset, and empties the clip field for the
        // next visit.
        Assert.Null(field.modelCharacter.ModelController);
        Assert.Null(DebugManager.ModelAsset!.Loaded);
        Assert.Equal("", field.ClipIdInput.Text);
    }

    [Fact]
    public void Each_request_of_the_login_and_the_load_failed_shows_its_dialog_and_leaves_the_viewer_at_its_top_menu_with_nothing_stored()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = RegisteredDevice,
            Start = OpenViewer,
            Finished = () => Graph.State == "TopMenu",
            Dialogs = () => Dialogs,
            NothingStored = c =>
            {
                // The requests run in the order login, player data, master data, so a failure
                // leaves its own store and the later ones empty. When only the master data fails,
                // the player data has already arrived and is not checked.
                if (c.Path is "/master_data" or "/login" or "/my/data") Assert.Null(MasterData.Weapons);
                if (c.Path is "/login" or "/my/data") Assert.Null(UserManager.Data);
            },
        };
        Assert.Equal(["/login", "/my/data", "/master_data"], sweep.Run().Select(c => c.Path).Distinct());
    }
}
