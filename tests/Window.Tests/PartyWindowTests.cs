using System.Text.Json.Nodes;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The party screens in the real window: a deck edited by clicks and kept over a restart, and the own profile's name edit.</summary>
public sealed class PartyWindowTests
{
    private const string Formation = "/Party/Base/Formation/";

    private static int[] DeckWeapons(GameServer server, Account account, int sequence) =>
        server.Store.Transact(account, s => Armory.Deck(s, sequence)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    private static async Task WithPlayer(string folder, Func<GameServer, string[], Account, Task> body)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        var store = Path.Combine(data, "server");
        try
        {
            var options = new GameServerOptions { DataFolder = store };
            var (device, account) = (Array.Empty<string>(), (Account)null!);
            await using (var server = await GameServer.StartAsync(options))
            {
                (device, account) = NewPlayer(server, data);
                await body(server, device, account);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public Task The_weapon_menu_hub_shows_the_assistant_as_her_model_when_the_record_asks_for_one() => WithPlayer("vorel-hub", async (server, device, account) =>
    {
        var hub = Path.Combine(Shots, "party-hub-model.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--wait-for", "/FormationMenu/UI/Girl/Model/Stand",
            "--wait-for", "/FormationMenu/UI/Menu/Formation", "--screenshot-then", hub,
            "--then-quit", "--frames", "4000"]);
        Assert.True(code == 0, output);
        // Her model stands where the still picture would: the placeholder's colours, not the hub's plain ground.
        var px = DesktopWindowTests.ReadPng(hub);
        var background = At(px, 20, 1000);
        var drawn = 0;
        for (var x = 40; x < 290; x += 5)
            for (var y = 400; y < 800; y += 5)
                if (At(px, x, y) != background) drawn++;
        Assert.True(drawn > 200, $"no model drawn in the girl's place: {drawn} points");
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_picture_list_opens_its_sort_and_filter_panel_and_a_confirmed_choice_names_itself_above_the_list() => WithPlayer("vorel-picture-sort", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-picture-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Picture",
            "--wait-for", $"{Formation}Tabs/Weapon", "--screenshot-then", Shot("tab"),
            "--click-when", $"{Formation}Pictures/Pos2",
            "--click-when", "/Party/Front/List/Sort",
            "--wait-for", "/Party/Front/PictureFilter/Ok", "--screenshot-then", Shot("sort"),
            "--click-when", "/Party/Front/PictureFilter/Sort2",
            "--click-when", "/Party/Front/PictureFilter/Active1",
            "--click-when", "/Party/Front/PictureFilter/Ok",
            "--wait-for", "/Party/Front/List/SortLabel", "--screenshot-then", Shot("sorted"),
            "--then-quit", "--frames", "2400"]);
        Assert.True(code == 0, output);
        var popup = DesktopWindowTests.ReadPng(Shot("sort"));
        var sorted = DesktopWindowTests.ReadPng(Shot("sorted"));
        Assert.NotEqual(At(popup, 320, 568), At(sorted, 320, 568));
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_deck_edited_by_clicks_is_saved_and_shown_again_after_a_restart() => WithPlayer("vorel-party", async (server, device, account) =>
    {
        Assert.Equal([11, 12, 13], DeckWeapons(server, account, 1));
        // Footer party button → weapon menu hub → party screen; the weapon tab, deck 1's third position, the fourth row
        // of the list (the remove entry first, then the girls newest first: 15, 14, 13 …) puts girl 13's place to another girl.
        var list = Path.Combine(Shots, "party-list.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
            "--click", "330:/GlobalMenu/UI/Footer/Menu/Party",
            "--click", "430:/FormationMenu/UI/Menu/Formation",
            "--click", $"540:{Formation}Tabs/Weapon", "--click", $"580:{Formation}Weapons/Pos3",
            "--screenshot", list, "--screenshot-frame", "640",
            "--click", "650:/Party/Front/List/Rows/Row1", "--frames", "760"]);
        Assert.True(code == 0, output);
        var sent = Assert.Single(server.Requests, r => r.Path == "/user_decks/bulk_update");
        Assert.True(DeckWeapons(server, account, 1)[2] == 15, sent.Body?.ToJsonString());
        var saved = DeckWeapons(server, account, 1);
        Assert.NotEqual([11, 12, 13], saved);
        Assert.Equal(15, saved[2]);
        // Girl 15 left deck 2 for deck 1, and the girl she replaced took her place there.
        Assert.Equal([14, 13, 0], DeckWeapons(server, account, 2));

        // A new run reads the decks from the server again.
        var after = Path.Combine(Shots, "party-after-restart.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
            "--click", "330:/GlobalMenu/UI/Footer/Menu/Party", "--click", "430:/FormationMenu/UI/Menu/Formation",
            "--screenshot", after, "--screenshot-frame", "560", "--frames", "570"]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(after));

        // The quest screen's deck page reads the same decks: deck 1 now shows girl 15 third.
        var quest = Path.Combine(Shots, "party-quest-deck.png");
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "QuestWalk", "--click", $"150:{MenuTap}",
            "--click", "450:/QuestMenu/Base/QuestMenu/Quest", "--click", "650:/Quest/Base/AreaList/Rows/Area1",
            "--click", "850:/Quest/Base/QuestDifficulty/Solo",
            "--screenshot", quest, "--screenshot-frame", "1040", "--frames", "1045"]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(quest));
        Assert.Equal(15, DeckWeapons(server, account, 1)[2]);
        await Task.CompletedTask;
    });

    private static int[] PageWeapons(GameServer server, Account account, int sequence) => server.Store.Transact(account, s =>
        s.Json("party")["user_deck_patterns"]!.AsArray().Single(p => p!["sequence"]!.GetValue<int>() == sequence)!["user_weapon_ids"]!
            .AsArray().Select(n => n!.GetValue<int>()).ToArray());

    [SkippableFact]
    public Task The_equipment_memo_is_reached_from_the_party_screen_and_a_page_is_written_and_opened_by_clicks() => WithPlayer("vorel-note", async (server, device, account) =>
    {
        Assert.Equal([0, 0, 0], PageWeapons(server, account, 2));
        string Shot(string name) => Path.Combine(Shots, $"note-{name}.png");
        // Party screen → memo button → the second page's write, confirmed; then its detail, the first slot's weapon list.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
            "--click", "330:/GlobalMenu/UI/Footer/Menu/Party",
            "--click", "430:/FormationMenu/UI/Menu/Formation",
            "--click", $"540:{Formation}Note",
            "--screenshot-at", $"660:{Shot("pages")}",
            "--click", "670:/Note/Base/Page/Cells/Memo1/Memo/Write",
            "--screenshot-at", $"700:{Shot("confirm")}",
            "--click", "710:/Note/Front/Confirm/Panel/Yes",
            "--screenshot-at", $"780:{Shot("written")}",
            "--click", "790:/Note/Base/Page/Cells/Memo2/Memo/Detail",
            "--screenshot-at", $"840:{Shot("detail")}",
            "--click", "850:/Note/Front/Detail/Panel/Partner1/Weapon",
            "--screenshot-at", $"900:{Shot("weapons")}",
            "--click", "910:/Note/Front/Weapons/Rows/Row0",
            "--screenshot-at", $"960:{Shot("replaced")}",
            "--click", "970:/Note/Front/Detail/Panel/Close",
            "--screenshot-at", $"1040:{Shot("closed")}",
            "--frames", "1050"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/user_deck_patterns/2");
        Assert.Equal([11, 12, 13], PageWeapons(server, account, 2));
        Assert.Single(server.Requests, r => r.Path == "/user_deck_patterns/3");
        Assert.NotEqual(0, PageWeapons(server, account, 3)[0]);
        foreach (var name in new[] { "pages", "confirm", "written", "detail", "weapons", "replaced", "closed" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_profile_opens_from_the_header_and_its_name_is_edited() => WithPlayer("vorel-profile", async (server, device, account) =>
    {
        var shot = Path.Combine(Shots, "profile-edited.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
            "--click", "330:/GlobalMenu/UI/Header/Rank",
            "--click", "430:/Status/Panel/Own/EditName", "--click", "460:/Status/Panel/Input/Field",
            "--type", "470:ミナト", "--click", "510:/Status/Panel/Input/Ok",
            "--screenshot", shot, "--screenshot-frame", "590", "--frames", "600"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path.StartsWith("/users/", StringComparison.Ordinal));
        Assert.Single(server.Requests, r => r.Path == "/my" && r.Method == "PUT");
        var name = server.Store.Transact(account, s => s.Player["name"]!.GetValue<string>());
        Assert.EndsWith("ミナト", name, StringComparison.Ordinal);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task Another_players_profile_sends_a_stamp_chosen_from_its_list() => WithPlayer("vorel-stamp", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-stamp-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "ProfileWalk", "--click", $"150:{MenuTap}",
            "--click", "480:/Status/Panel/Other/Stamp",
            "--screenshot-at", $"500:{Shot("list")}",
            "--click", "510:/Status/Panel/Stamps/Stamp2",
            "--screenshot-at", $"530:{Shot("confirm")}",
            "--click", "540:/Status/Panel/StampConfirm/Ok",
            "--screenshot-at", $"620:{Shot("sent")}",
            "--frames", "630"]);
        Assert.True(code == 0, output);
        var sent = Assert.Single(server.Requests, r => r.Path == "/user_chat_stamp_histories");
        Assert.Equal(2, sent.Body!["chat_stamp_id"]!.GetValue<long>());
        foreach (var name in new[] { "list", "confirm", "sent" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_member_of_the_players_guild_is_given_a_role_from_the_role_list_by_clicks() => WithPlayer("vorel-guild", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-guild-{name}.png");
        const string Roles = "/Status/Panel/GuildRoles/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "MemberWalk", "--click", $"150:{MenuTap}",
            "--screenshot-at", $"470:{Shot("profile")}",
            "--click", "480:/Status/Panel/Guild/Role",
            "--screenshot-at", $"540:{Shot("held")}",
            "--click", $"550:{Roles}TabNoAppoint",
            "--click", $"580:{Roles}Row1/Change",
            "--screenshot-at", $"600:{Shot("confirm")}",
            "--click", "610:/Forefront/Box/Yes",
            "--screenshot-at", $"680:{Shot("appointed")}",
            "--click", "690:/Forefront/Box/Ok",
            "--click", $"760:{Roles}Close",
            "--screenshot-at", $"800:{Shot("back")}",
            "--click", "810:/Status/Panel/OnePageTab",
            "--screenshot-at", $"880:{Shot("one-page")}",
            "--frames", "890"]);
        Assert.True(code == 0, output);
        var sent = Assert.Single(server.Requests, r => r.Path.EndsWith("/guild_users/update_role", StringComparison.Ordinal));
        Assert.Equal(900002, sent.Body!["user_id"]!.GetValue<long>());
        var role = server.Store.Transact(account, s => s.Json(GuildRoutes.Document)["members"]!.AsArray()
            .First(m => m!["user_id"]!.GetValue<int>() == 900002)!["role_id"]!.GetValue<int>());
        Assert.Equal(3, role);
        foreach (var name in new[] { "profile", "held", "confirm", "appointed", "back", "one-page" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_candidate_lists_sort_and_filter_through_their_popups_and_keep_the_sort() => WithPlayer("vorel-party-sort", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-sort-{name}.png");
        const string Front = "/Party/Front/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{MenuTap}",
            "--click", "330:/GlobalMenu/UI/Footer/Menu/Party",
            "--screenshot-at", $"420:{Shot("hub")}",
            "--click", "430:/FormationMenu/UI/Menu/Formation",
            "--click", $"540:{Formation}Tabs/Weapon", "--click", $"580:{Formation}Weapons/Pos3",
            "--click", $"620:{Front}List/Sort",
            "--click", $"640:{Front}WeaponSort/Order1", "--click", $"650:{Front}WeaponSort/Direction1",
            "--screenshot-at", $"670:{Shot("weapon-popup")}",
            "--click", $"680:{Front}WeaponSort/Ok",
            "--screenshot-at", $"710:{Shot("weapon-list")}",
            "--click", $"720:{Front}List/Close",
            "--click", $"760:{Formation}Tabs/Job", "--click", $"800:{Formation}Jobs/Pos1",
            "--click", $"840:{Front}List/Sort",
            "--click", $"860:{Front}JobFilter/Sort3", "--click", $"870:{Front}JobFilter/Element1",
            "--screenshot-at", $"890:{Shot("job-popup")}",
            "--click", $"900:{Front}JobFilter/Ok",
            "--screenshot-at", $"930:{Shot("job-list")}",
            "--frames", "940"]);
        Assert.True(code == 0, output);
        foreach (var name in new[] { "hub", "weapon-popup", "weapon-list", "job-popup", "job-list" }) Assert.True(File.Exists(Shot(name)), name);

        // The device keeps the weapon order and direction and the job sort key for the next visit.
        var content = ContentLoader.FromRepository();
        BuildSettings.Current = BuildSettings.Load(content, [], new System.Collections.Hashtable());
        using var host = new HeadlessHost(new EngineOptions
        {
            Content = content,
            PersistentDataPath = Path.Combine(device[^1], "data"),
            TemporaryCachePath = Path.Combine(device[^1], "cache"),
        });
        var weapon = SortMenuData.FormationWeaponSort;
        Assert.Equal((Vorel.Sort.WeaponSort.Order.Level, false), (weapon.order, weapon.reverse));
        Assert.Equal(Vorel.Sort.JobSort.Order.Kana, SortMenuData.FormationJobSort.order);
        await Task.CompletedTask;
    });
}
