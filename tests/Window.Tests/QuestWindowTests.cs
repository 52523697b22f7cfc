using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The quest road in the real window, by taps on object paths, against a local server holding the player.</summary>
public sealed class QuestWindowTests
{

    [SkippableFact]
    public async Task The_quest_road_is_walked_by_taps_from_the_quest_type_menu_to_the_battle_hand_over()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-quest", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            var mp = server.Store.Transact(account, s => s.Player.Int("mp"));

            // Each tap names its widget by path: a path not drawn on that frame ends the run with status 6.
            string Shot(string name) => Path.Combine(Shots, $"quest-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click", $"150:{MenuTap}",
                "--screenshot-at", $"440:{Shot("menu")}",
                "--click", "450:/QuestMenu/Base/QuestMenu/Quest",
                "--screenshot-at", $"640:{Shot("areas")}",
                "--click", "650:/Quest/Base/AreaList/Rows/Area1",
                "--screenshot-at", $"840:{Shot("difficulty")}",
                "--click", "850:/Quest/Base/QuestDifficulty/Solo",
                "--screenshot-at", $"1040:{Shot("deck")}",
                "--click", "1050:/Quest/Base/DeckList/Solo",
                "--screenshot-at", $"1075:{Shot("entry")}",
                "--frames", "1085"]);
            Assert.True(code == 0, output);

            // The menu's quest banner, the area rows with their banner pictures, the difficulty page's start button,
            // the deck cards with the girls' pictures.
            var menu = DesktopWindowTests.ReadPng(Shot("menu"));
            Assert.True(Near(At(menu, 320, 250), 0x2A6A4A), $"no quest banner: {At(menu, 320, 250)}");
            var areas = DesktopWindowTests.ReadPng(Shot("areas"));
            Assert.True(Near(At(areas, 500, 300), 0x2A3A6A), $"no area row: {At(areas, 500, 300)}");
            Assert.False(Near(At(areas, 126, 300), 0x2A3A6A), $"no area banner: {At(areas, 126, 300)}");
            var difficulty = DesktopWindowTests.ReadPng(Shot("difficulty"));
            Assert.True(Near(At(difficulty, 320, 915), 0xA03020), $"no start button: {At(difficulty, 320, 915)}");
            var deck = DesktopWindowTests.ReadPng(Shot("deck"));
            Assert.False(Near(At(deck, 168, 440), 0x1A2448), $"no girl picture on the first card: {At(deck, 168, 440)}");
            // Until the battle screen is part of the game the hand-over lands on the router's fallback, off the quest screen.
            var entry = DesktopWindowTests.ReadPng(Shot("entry"));
            Assert.False(Near(At(entry, 320, 780), At(deck, 320, 780) is var q ? (q.R << 16) | (q.G << 8) | q.B : 0), $"still on the quest screen: {At(entry, 320, 780)}");

            // The entry went to the battle: the deck was read for the quest and the server's stamina is untouched
            // until the battle starts (its session spends the deck's).
            Assert.Contains(server.Requests, r => r.Path == "/areas/1/move");
            Assert.Contains(server.Requests, r => r.Path == "/user_decks/data" && r.Query == "?quest_id=101");
            var cost = server.Requests.Any(r => r.Path == "/battle_sessions")
                ? server.Store.Transact(account, s => Armory.WireDeck(s, Armory.Deck(s, 1)!).Int("using_mp")) : 0;
            Assert.Equal(mp - cost, server.Store.Transact(account, s => s.Player.Int("mp")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public async Task The_world_map_and_the_deck_supply_are_reached_by_taps_and_drawn()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-quest", Guid.NewGuid().ToString("N"));
        try
        {
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data, "--scene", "QuestWalk"];
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{AcceptTap}", "--frames", "200"]);
            Assert.True(code == 0, output);
            var account = server.Store.FindAccount(DeviceKey(data))!;
            var mp = server.Store.Transact(account, s => s.Player.Int("mp"));

            string Shot(string name) => Path.Combine(Shots, $"quest-{name}.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click", $"150:{MenuTap}",
                "--click", "450:/QuestMenu/Base/QuestMenu/Quest",
                "--click", "650:/Quest/Base/AreaList/WorldMap",
                "--screenshot-at", $"760:{Shot("world-map")}",
                "--click", "770:/Quest/Front/AreaMap/Areas/Rows/Area1",
                "--screenshot-at", $"790:{Shot("area-select")}",
                "--click", "1050:/Quest/Base/QuestDifficulty/Solo",
                "--click", "1250:/Quest/Base/DeckList/Supply",
                "--screenshot-at", $"1340:{Shot("deck-supply")}",
                "--click", "1350:/Quest/Front/DeckSupply/Frame/Supply",
                "--screenshot-at", $"1440:{Shot("deck-supplied")}",
                "--frames", "1450"]);
            Assert.True(code == 0, output);

            // The map's two halves (placeholder looks, not the screen's dark ground), an area flying off, the white.
            var map = DesktopWindowTests.ReadPng(Shot("world-map"));
            Assert.False(Near(At(map, 100, 1000), 0x101820), $"no left half: {At(map, 100, 1000)}");
            Assert.False(Near(At(map, 540, 1000), 0x101820), $"no right half: {At(map, 540, 1000)}");
            // The window's frames follow real time, so the shot lands somewhere in the 1.4 s: the rows have faded or moved.
            var select = DesktopWindowTests.ReadPng(Shot("area-select"));
            Assert.NotEqual(At(map, 320, 305), At(select, 320, 305));
            // The supply panel with the deck's cards; the supply spent the server's MP.
            var supply = DesktopWindowTests.ReadPng(Shot("deck-supply"));
            Assert.True(Near(At(supply, 376, 422), 0x40D060), $"no picked card: {At(supply, 376, 422)}");
            Assert.False(Near(At(supply, 320, 480), 0x1A2448), $"no girl picture on the card: {At(supply, 320, 480)}");
            Assert.Contains(server.Requests, r => r.Path == "/user_weapons/supply");
            Assert.True(server.Store.Transact(account, s => s.Player.Int("mp")) < mp, "the supply spent no MP");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
