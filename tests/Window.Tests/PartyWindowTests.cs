using System.Text.Json.Nodes;
using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace Window.Tests;

/// <summary>The party screens in the real window: a deck edited by clicks and kept over a restart, and the own profile's name edit.</summary>
public sealed class PartyWindowTests
{
    private const string AcceptTap = "/Title/UserPolicy/Confirm/Ok";
    private const string MenuTap = "/Title/TitleMenu/Touch Area";
    private const string Formation = "/Party/Base/Formation/";

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screens");

    private static string DeviceKey(string dataFolder)
    {
        var content = ContentLoader.FromRepository();
        BuildSettings.Current = BuildSettings.Load(content, [], new System.Collections.Hashtable());
        using var host = new HeadlessHost(new EngineOptions
        {
            Content = content,
            PersistentDataPath = Path.Combine(dataFolder, "data"),
            TemporaryCachePath = Path.Combine(dataFolder, "cache"),
        });
        return PersonalData.UUID!;
    }

    private static (string[] Device, Account Account) NewPlayer(GameServer server, string data)
    {
        string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
        Directory.CreateDirectory(Shots);
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{AcceptTap}", "--frames", "200"]);
        Assert.True(code == 0, output);
        return (device, server.Store.FindAccount(DeviceKey(data))!);
    }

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
}
