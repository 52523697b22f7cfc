using DebugScene;
using DebugScene.UI;
using Platform;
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

    private static GraphOwnerState Graph => new(DebugManager.Instance?.GetComponent<Platform.Graphs.GraphOwner>());

    private readonly record struct GraphOwnerState(Platform.Graphs.GraphOwner? Owner)
    {
        public string State => Owner?.CurrentRootStateName ?? "";
    }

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
        state.ShowWeaponList = true;
        RunUntil(() => front.weaponList.IsShown && front.weaponList.listObject.ActiveSelf, "the weapon picker");
        var asset = DebugManager.Asset!;
        Assert.NotEmpty(asset.WeaponStandInfo);
        Assert.All(asset.WeaponStandInfo, i => Assert.Contains("weapon-stand-s", i.name, StringComparison.Ordinal));
        var index = asset.ChangeWeaponIdToListIndex(1001);
        Assert.True(index >= 0);
        PickerPart Row(int id) => front.weaponList.GetComponentsInChildren<WeaponPart>().First(r => r.Id == id);
        RunUntil(() => front.weaponList.GetComponentsInChildren<WeaponPart>().Any(r => r.Id == 1001 && !r.Loading), "weapon 1001's picture");
        var row = Row(1001);
        Assert.NotNull(row.iconSprite);
        Assert.Equal(MasterData.GetWeapon(1001)!.name, row.ShownName);
        Assert.NotNull(asset.weaponStand[1001]);

        row.OnClickSetButton();
        RunUntil(() => !front.weaponList.IsShown && ui.playerDebugTop.IsShown, "the picker closed");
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
        state.DebugType = DebugType.Enemy;
        RunUntil(() => DebugManager.UI!.enemyDebugTop.IsShown, "the enemy viewer's entry panel");
        state.ShowNpcList = true;
        RunUntil(() => front.npcList.IsShown && front.npcList.listObject.ActiveSelf, "the job picker");
        var asset = DebugManager.Asset!;
        Assert.NotEmpty(asset.NpcIconInfo);
        RunUntil(() => front.npcList.GetComponentsInChildren<NpcPart>().Any(r => !r.Loading), "a job thumbnail");
        var row = front.npcList.GetComponentsInChildren<NpcPart>().First(r => !r.Loading);
        Assert.Contains(row.Id, asset.npcIcon.Keys);
        state.DebugType = DebugType.Top;
        row.OnClickSetButton();
        Assert.Equal(row.Id, DebugManager.Data!.NpcId);
        Assert.Equal("", DebugManager.UI!.enemyDebugTop.NpcIdInput.Text);
    }
}
