using System.Text.Json.Nodes;
using CollectionEngine;
using Secretary;
using Vorel;
using Vorel.TestServer;
using SecretaryUI = Secretary.UI;

namespace EndToEnd.Tests;

/// <summary>
/// The secretary chooser against the local server: the list of girls she may choose, the chooser's locks, the leader
/// update kept by the server and the device, home showing her, and each failed request storing nothing.
/// </summary>
public sealed class SecretaryTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private string _key = "";

    private static string GraphState => SecretaryManager.State?.State ?? "";

    private T Stored<T>(Func<PlayerState, T> work) => Server.Store.Transact(Server.Store.FindAccount(_key)!, work);

    private JsonObject? Leader() => Stored(s => s.Json(HomeRoutes.Document)["leader"]?.DeepClone() as JsonObject);

    private void Open()
    {
        Go(SceneSendKey.Secretary);
        RunUntil(() => GraphState == "List" && SecretaryManager.Scene!.IsEnable && SecretaryManager.UI!.WeaponList.GameObject.ActiveSelf, "the secretary list");
    }

    private static IEnumerable<SecretaryUI.WeaponUnitItem> Cells =>
        SecretaryManager.UI!.WeaponList.Rows.SelectMany(r => r.GetComponent<SecretaryUI.WeaponUnit>()?.Items.Where(i => i.GameObject.ActiveSelf) ?? []);

    private static int Int(JsonNode? body, string name) => (body as JsonObject)?.Int(name) ?? 0;

    private static SecretaryUI.WeaponSelect Select => SecretaryManager.Front!.WeaponSelect;

    /// <summary>Her cell, the list brought to her row first.</summary>
    private SecretaryUI.WeaponUnitItem Cell(int baseId)
    {
        var row = SecretaryManager.Data!.SliceWeapons.ToList().FindIndex(r => r.Weapons.Any(w => w?.BaseId == baseId));
        Assert.True(row >= 0, $"character {baseId} is not listed");
        SecretaryManager.UI!.WeaponList.ScrollRect.GoToListItem(row);
        RunUntil(() => Cells.Any(c => c.BaseId == baseId), $"the cell of {baseId}");
        return Cells.Single(c => c.BaseId == baseId);
    }

    private List<SecretaryUI.SelectButton> OpenChooser(int baseId)
    {
        Cell(baseId).OnClick();
        RunUntil(() => Select.GameObject.ActiveSelf && Select.Buttons.Count == Select.Entries.Count, "her chooser");
        return [.. Select.Buttons];
    }

    [Fact]
    public void Fresh_settings_list_her_girls_outside_the_depot_and_a_costume_then_a_form_becomes_the_leader_at_home()
    {
        _key = Guid.NewGuid().ToString("N");
        EnterHome(_key);
        // Girl 15 goes into the depot: not offered.
        Stored(s => Armory.Weapon(s, 15)!["in_depot"] = true);
        Open();
        var data = SecretaryManager.Data!;
        var sets = data.SliceWeapons.SelectMany(r => r.Weapons).OfType<WeaponBaseSet>().ToList();
        var expected = Stored(s => Armory.Weapons(s).OfType<JsonObject>().Where(w => !w.Bool("in_depot")).Select(w => w.Int("weapon_base_id")).ToHashSet());
        Assert.Equal(expected.Order(), sets.Select(s => s.BaseId).Order());
        // Highest rarity first, each rarity opened by a rank bar.
        Assert.Equal(UnitData.Kind.RankBar, data.SliceWeapons[0].ViewKind);
        var rarities = data.SliceWeapons.Where(r => r.ViewKind == UnitData.Kind.RankBar).Select(r => r.Rarity).ToList();
        Assert.Equal(rarities.OrderDescending(), rarities);
        Assert.Equal(rarities.Count, rarities.Distinct().Count());

        // Under Name order a label opens each kana row, and each label starts a new cell row.
        var sort = SecretaryManager.Front!.WeaponSort;
        SecretaryManager.UI!.WeaponList.OnSort();
        sort.Menu.OnSort(WeaponSearch.Order.Name);
        sort.Menu.OnClose(false);
        Assert.Equal(WeaponSearch.Order.Name, data.WeaponSearch.order);
        Assert.DoesNotContain(data.SliceWeapons, r => r.ViewKind == UnitData.Kind.RankBar);
        Assert.All(data.SliceWeapons.Select((r, i) => (r, i)).Where(x => x.r.ViewKind == UnitData.Kind.Separator),
            x => Assert.Equal(UnitData.Kind.Cells, data.SliceWeapons[x.i + 1].ViewKind));
        RunUntil(() => !sort.GameObject.ActiveSelf, "the panel hidden");

        // Settings that let in characters she lacks and girls in the depot: a tap on either opens nothing.
        data.WeaponSearch.possess = WeaponSearch.Select.None;
        data.WeaponSearch.storage = WeaponSearch.Select.None;
        SecretaryManager.UI.WeaponList.Setup();
        var lacking = data.SliceWeapons.SelectMany(r => r.Weapons).OfType<WeaponBaseSet>().First(w => data.GetUserWeapon(w.BaseId) is null).BaseId;
        foreach (var baseId in new[] { lacking, 1005 })
        {
            Cell(baseId).OnClick();
            Assert.Equal(0, SecretaryManager.State!.BaseId);
            Assert.False(Select.GameObject.ActiveSelf);
        }
        data.WeaponSearch = SecretaryData.Fresh();
        SecretaryManager.UI.WeaponList.Setup();

        // Her form, the uniform (sort 10), the yukata (20) and the animated shrine dress (30): only what she owns is open.
        var buttons = OpenChooser(1001);
        Assert.Equal(1001, SecretaryManager.State!.BaseId);
        Assert.Equal([new(1001, 0), new(0, 2), new(0, 1), new(0, 3)], buttons.Select(b => b.Content));
        Assert.Equal([false, true, false, true], buttons.Select(b => b.Locked));
        Assert.Equal([false, false, false, true], buttons.Select(b => b.KinemoShown));
        Assert.Equal(Vorel.UI.IconAtlas.Find("collection_kinemo_0"), buttons[3].KinemoSprite);
        Assert.Equal("夏祭りの浴衣", buttons[2].Costume);
        RunUntil(() => buttons[2].IconShown, "the yukata's icon");

        // A locked entry tapped selects nothing; the yukata is sent as weapon 0 and costume 1.
        buttons[1].ButtonEvent.TapAction();
        Assert.Equal((0, 0), (SecretaryManager.State!.WeaponId, SecretaryManager.State!.CostumeId));
        buttons[2].ButtonEvent.TapAction();
        RunUntil(() => Shown == SceneSendKey.Home && GraphState == "Standby", "home after the costume");
        var put = Server.Requests.Last(r => r.Path == "/my/leader_user_weapon");
        Assert.Equal((11, 0, 1), (Int(put.Body, "user_weapon_id"), Int(put.Body, "weapon_id"), Int(put.Body, "weapon_costume_id")));
        Assert.Equal((11, 9011), (GameData.AssistantUserWeaponId, GameData.AssistantTextureId));
        Assert.Equal(1, Leader()!.Int("weapon_costume_id"));

        // Again, with her form: its own picture, voice and pivot; the search starts afresh.
        Open();
        Assert.Equal(WeaponSearch.Select.On, SecretaryManager.Data!.WeaponSearch.possess);
        OpenChooser(1001)[0].ButtonEvent.TapAction();
        RunUntil(() => Shown == SceneSendKey.Home && GraphState == "Standby", "home after the form");
        Assert.Equal(1001, GameData.AssistantTextureId);
        Assert.Equal((11, 1001, 0), (Leader()!.Int("user_weapon_id"), Leader()!.Int("weapon_id"), Leader()!.Int("weapon_costume_id")));

        // Closing the chooser and going back sends nothing.
        var sent = Server.Requests.Count(r => r.Path == "/my/leader_user_weapon");
        Open();
        OpenChooser(1002);
        Select.OnClose();
        Select.OnSelect(Select.Buttons[0]);
        Assert.Equal(0, SecretaryManager.State!.WeaponId);
        RunUntil(() => !Select.GameObject.ActiveSelf, "the chooser closed");
        Back();
        RunUntil(() => Shown == SceneSendKey.Home && GraphState == "Standby", "home by back");
        Assert.Equal(sent, Server.Requests.Count(r => r.Path == "/my/leader_user_weapon"));

        // What the update saves: a costume stands in its own picture and pivot with the voice of her form; a form as itself.
        var girl = new Model.UserWeapon { id = 11, weapon_id = 1001, weapon_base_id = 1001, hp = 1, lp = 1 };
        var form = MasterData.GetWeapon(1001)!;
        var yukata = MasterData.GetCostume(1)!;
        foreach (var (weaponId, costumeId, texture, pivot) in new[]
        {
            (0, 1, 9011, new System.Numerics.Vector2((float)yukata.pivot_x, (float)yukata.pivot_y)),
            (1001, 0, 1001, new System.Numerics.Vector2((float)form.pivot_x, (float)form.pivot_y)),
        })
        {
            Secretary.Task.ActionUpdate.Store(new Model.UpdateLeaderUserWeaponResult(), girl, weaponId, costumeId);
            Assert.Equal((11, texture, form.voice_id, pivot), (GameData.AssistantUserWeaponId, GameData.AssistantTextureId, GameData.AssistantVoiceId, GameData.AssistantPivot));
        }
        // A costume the master data lacks leaves the record as it was.
        Secretary.Task.ActionUpdate.Store(new Model.UpdateLeaderUserWeaponResult(), girl, 0, 424242);
        Assert.Equal(1001, GameData.AssistantTextureId);
    }

    public static TheoryData<string> Requests => ["/user_weapons/with_depot_stored", "/my/leader_user_weapon"];

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_failed_request_shows_its_dialog_stores_nothing_and_the_chooser_goes_back(string path)
    {
        bool chose = false, loading = false;
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = () =>
            {
                StartNewRun();
                _key = Guid.NewGuid().ToString("N");
                EnterHome(_key);
                chose = loading = false;
            },
            Start = () => Vorel.SceneManager.TrySendEvent(SceneSendKey.Secretary),
            Include = r => r.Path == path,
            Drive = () =>
            {
                loading |= GraphState == "Load";
                if (chose || GraphState != "List" || SecretaryManager.Scene?.IsEnable != true) return;
                if (!Select.GameObject.ActiveSelf) Cells.FirstOrDefault(c => c.BaseId == 1001)?.OnClick();
                else if (Select.Buttons.Count == Select.Entries.Count)
                {
                    chose = true;
                    Select.Buttons[2].ButtonEvent.TapAction();
                }
            },
            Finished = () => path == "/my/leader_user_weapon"
                // Refused: back on the list, the chooser closed; taken (after a retry): home.
                ? (chose && GraphState == "List" && !Select.GameObject.ActiveSelf) || (chose && Shown == SceneSendKey.Home && GraphState == "Standby")
                : loading && ((GraphState == "List" && SecretaryManager.Scene?.IsEnable == true) || (Shown == SceneSendKey.Home && GraphState is "Standby" or "")),
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = c =>
            {
                if (path == "/my/leader_user_weapon") Assert.NotEqual(9011, GameData.AssistantTextureId);
                else Assert.True(SecretaryManager.Data is not { Loaded: true });
            },
        };
        Assert.Equal([path], sweep.Run().Select(c => c.Path).Distinct());
    }
}
