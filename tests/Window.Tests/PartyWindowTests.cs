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
}
