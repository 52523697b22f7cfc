using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The quest road in the real window, by taps on object paths, against a local server holding the player.</summary>
public sealed class QuestWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
    ];

    private static string Shot(string name) => Path.Combine(Shots, $"quest-{name}.png");

    /// <summary>A new player on a server of its own, walking from "QuestWalk"; the device's folder goes afterwards.</summary>
    private static async Task OnNewPlayer(string folder, Action<GameServer, string[], Account> walk)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            walk(server, device, account);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Walk(string[] device, params string[] steps)
    {
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. steps, "--then-quit", "--frames", "6000"]);
        Assert.True(code == 0, output);
    }

    // A packed plate has a rim in its own colour round a darker face; a plain box is one flat colour up to its edge.
    private static void AssertPlate(Raylib_cs.Color[,] shot, int x, int rimY, int rim, string what) =>
        Assert.True(Near(At(shot, x, rimY), rim), $"{what} has no plate: {At(shot, x, rimY)}");

    private static void AssertGrey(string shot, int x, int y, string what)
    {
        var c = At(DesktopWindowTests.ReadPng(Shot(shot)), x, y);
        Assert.True(Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 20, $"{what} is not greyed: {c}");
    }

    /// <summary>
    /// A co-op room made by taps: its area block and the owner's panel with her girl; the stamp palette's pictures, and
    /// the chosen stamp over the owner's panel, kept on the server for the others.
    /// </summary>
    [SkippableFact]
    public Task A_coop_room_is_made_by_taps_and_a_stamp_from_its_palette_shows_over_the_owner() =>
        OnNewPlayer("vorel-quest-room", (server, device, account) =>
        {
            const string Room = "/Quest/Base/Room";
            const string Palette = "/Quest/Front/StampList/Panel";
            Walk(device, [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/Tabs/Next",
                "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area3", "--click-when", "/Quest/Base/AreaList/Tabs/Next", "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area2",
                "--click-when", "/Quest/Base/QuestDifficulty/Random",
                "--wait-for", "/Quest/Base/DeckList/Owner/Higher", "--wait-frames", "20", "--screenshot-then", Shot("owner-deck"),
                "--click-when", "/Quest/Base/DeckList/Owner",
                "--wait-for", Room + "/Members/Member0/Root/Picture/Girl", "--wait-for", Room + "/Area/Fade/Banner",
                "--wait-frames", "20", "--screenshot-then", Shot("room"),
                "--click-when", Room + "/Stamp", "--wait-for", Palette + "/Scroll/Rows/Row0/Stamp2/Picture",
                "--wait-frames", "20", "--screenshot-then", Shot("room-stamps"),
                "--click-when", Palette + "/Scroll/Rows/Row0/Stamp2", "--wait-log", "/update_stamp replied", "--wait-gone", Palette,
                "--wait-for", Room + "/Members/Member0/OwnerStamp/Picture",
                "--screenshot-then", Shot("room-stamp-shown")]);
            Assert.Contains(server.Requests, r => r.Path.EndsWith("/update_stamp", StringComparison.Ordinal));
            // The owner's bubble sits in the panel's top right corner, the room stamp's picture in it.
            var shown = DesktopWindowTests.ReadPng(Shot("room-stamp-shown"));
            var before = DesktopWindowTests.ReadPng(Shot("room"));
            Assert.NotEqual(At(before, 230, 430), At(shown, 230, 430));
        });

    /// <summary>
    /// The medal unlock of the locked area: short of medals the dialog's button is greyed and only warns; with enough,
    /// it opens the area on the server, which keeps the medals spent.
    /// </summary>
    [SkippableFact]
    public Task A_locked_area_is_opened_for_medals_from_its_dialog() =>
        OnNewPlayer("vorel-quest-lock", (server, device, account) =>
        {
            const string Lock = "/Quest/Front/AreaLock";
            string[] road = [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/Tabs/View/Strip/Tab1", "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area4",
                "--wait-for", Lock + "/Confirm"];
            server.Store.Transact(account, s => s.Player["medal_amount"] = 2);
            Walk(device, [.. road, "--screenshot-then", Shot("area-lock-short"), "--click-when", Lock + "/Submit",
                "--wait-for", "/Forefront/Toasts/Toast", "--screenshot-then", Shot("area-lock-refused")]);
            Assert.DoesNotContain(server.Requests, r => r.Path == "/areas/4/open");
            AssertGrey("area-lock-short", 450, 808, "the unlock button");

            server.Store.Transact(account, s => s.Player["medal_amount"] = 5);
            Walk(device, [.. road, "--screenshot-then", Shot("area-lock"), "--click-when", Lock + "/Submit", "--wait-log", "/user_areas/all replied",
                "--wait-gone", Lock + "/Submit", "--wait-frames", "20", "--screenshot-then", Shot("area-opened")]);
            Assert.Contains(server.Requests, r => r.Path == "/areas/4/open");
            Assert.Equal(2, server.Store.Transact(account, s => s.Player.Int("medal_amount")));
        });

    /// <summary>
    /// A special quest's item: the dialog shows the item owned and required with its icon; with none owned its OK is
    /// greyed and only warns, with enough it goes on into the battle.
    /// </summary>
    [SkippableFact]
    public Task A_special_quest_asks_for_its_item_and_refuses_without_one() =>
        OnNewPlayer("vorel-quest-item", (server, device, account) =>
        {
            server.Store.Transact(account, s => QuestProgress.RecordClear(s, 101) && QuestProgress.RecordClear(s, 102));
            const string Confirm = "/Quest/Front/ItemConfirm";
            string[] road = [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Quest", "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
                "--wait-for", "/Quest/Base/QuestList/Scroll/Rows/Quest103", "--wait-frames", "10", "--screenshot-then", Shot("quests"),
                "--click-when", "/Quest/Base/QuestList/Scroll/Rows/Quest103",
                "--wait-for", "/Quest/Base/QuestDifficulty/Level2/Label", "--wait-frames", "10", "--screenshot-then", Shot("difficulty-levels"),
                "--click-when", "/Quest/Base/QuestDifficulty/Level1", "--screenshot-then", Shot("difficulty-chosen"),
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                "--click-when", "/Quest/Base/DeckList/Solo", "--wait-for", Confirm + "/Require/Icon", "--wait-frames", "30"];
            Walk(device, [.. road, "--screenshot-then", Shot("item-confirm"), "--click-when", Confirm + "/Submit", "--wait-for", "/Hud/Panels"]);

            server.Store.Transact(account, s => Inventory.Spend(s, 3001, Inventory.Count(s, 3001)));
            Walk(device, [.. road, "--screenshot-then", Shot("item-confirm-short"), "--click-when", Confirm + "/Submit",
                "--wait-for", "/Forefront/Toasts/Toast", "--screenshot-then", Shot("item-confirm-refused")]);
            AssertGrey("item-confirm-short", 450, 758, "the OK button");
        });

    /// <summary>
    /// A co-op guest's room list: a stranger's room as a card with her face, the area's logo and the difficulty's marks,
    /// the create item last; the guild switch keeps only rooms hosted in the player's guild.
    /// </summary>
    [SkippableFact]
    public Task A_guests_room_list_shows_each_room_as_a_card_and_the_guild_switch_filters_it() =>
        OnNewPlayer("vorel-quest-rooms", (server, device, account) =>
        {
            var leader = new System.Text.Json.Nodes.JsonObject { ["weapon_texture_id"] = 1001, ["level"] = 30, ["mature"] = 5 };
            var room = Rooms.Create(201, 2, false, 2, new Rooms.Member { UserId = 990101, Name = "遠くの魔剣使い", DeckSequence = 1, Leader = leader, Team = "blue" });
            var card = $"/Quest/Base/RoomList/Scroll/Rows/Room{room.Id}";
            Walk(device, [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Multi", "--click-when", "/Quest/Base/DeckList/Guest/Random",
                "--wait-for", card + "/Face/Picture", "--wait-for", card + "/Logo", "--wait-frames", "30", "--screenshot-then", Shot("room-list"),
                "--click-when", "/Quest/Base/RoomList/Guild", "--wait-gone", card, "--wait-frames", "10", "--screenshot-then", Shot("room-list-guild"),
                "--click-when", "/Quest/Base/RoomList/Guild", "--wait-for", card]);
            Assert.Contains(server.Requests, r => r.Path == "/rooms/filterings");
            var list = DesktopWindowTests.ReadPng(Shot("room-list"));
            AssertPlate(list, 170, 863, 0x3A8AA0, "更新");
            AssertPlate(list, 470, 863, 0xA07A3A, "絞り込み");
        });

    /// <summary>
    /// A co-op guest's number pad: the keys fill its five places in turn, the grey submit comes alive once all are
    /// filled, and the number typed joins the friend room it names.
    /// </summary>
    [SkippableFact]
    public Task A_guest_types_a_friend_rooms_number_on_the_pad_and_joins_it() =>
        OnNewPlayer("vorel-quest-pad", (server, device, account) =>
        {
            var leader = new System.Text.Json.Nodes.JsonObject { ["weapon_texture_id"] = 1001, ["level"] = 30, ["mature"] = 5 };
            var room = Rooms.Create(201, 2, true, 2, new Rooms.Member { UserId = 990102, Name = "遠くの魔剣使い", DeckSequence = 1, Leader = leader, Team = "blue" });
            const string pad = "/Quest/Base/RoomSearch/";
            string[] Keys(string digits) => [.. digits.SelectMany(d => new[] { "--click-when", pad + "Key" + d })];
            Walk(device, [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Multi", "--click-when", "/Quest/Base/DeckList/Guest/Friend",
                "--wait-for", pad + "Key1", "--wait-frames", "20", "--screenshot-then", Shot("room-pad-empty"),
                .. Keys(room.Number[..3]), "--wait-for", pad + "Places/Place3/Number", "--wait-frames", "10", "--screenshot-then", Shot("room-pad-three"),
                .. Keys(room.Number[3..]), "--wait-for", pad + "Places/Place5/Number", "--wait-frames", "10", "--screenshot-then", Shot("room-pad-full"),
                "--click-when", pad + "Submit",
                "--wait-log", "/rooms/search replied", "--wait-gone", pad + "Key1", "--wait-frames", "30", "--screenshot-then", Shot("room-pad-joined")]);
            Assert.Contains(server.Requests, r => r.Path == "/rooms/search");
            Assert.Contains(Rooms.With(room.Id, r => r!.Members.Select(m => m.UserId).ToList()), id => id == account.UserId);
        });

    /// <summary>
    /// The filter tabs swipe to the event tab; the event area's menu carries the event top and the dungeon's leaflet,
    /// which opens in the front layer.
    /// </summary>
    [SkippableFact]
    public Task An_event_areas_menu_shows_the_event_top_and_opens_the_dungeons_leaflet() =>
        OnNewPlayer("vorel-quest-event", (server, device, account) =>
        {
            Walk(device, [
                "--click-when", MenuTap, "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area1", "--wait-frames", "20", "--screenshot-then", Shot("tabs-first"),
                // A swipe to the left brings the second tab to the front, and its areas in.
                "--drag-when", "/Quest/Base/AreaList/Tabs/View", "-100", "0", "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area3",
                "--wait-frames", "40", "--screenshot-then", Shot("tabs-swiped"),
                "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area3",
                "--wait-for", "/Quest/Base/QuestMenu/Top", "--wait-for", "/Quest/Base/QuestDifficulty/Level0/Label",
                "--wait-frames", "20", "--screenshot-then", Shot("event-menu"),
                "--click-when", "/Quest/Base/QuestMenu/Leaflet", "--wait-for", LeafletWindow + "Ok",
                "--wait-frames", "20", "--screenshot-then", Shot("event-leaflet")]);
            Assert.Contains(server.Requests, r => r.Path == "/user_quests" && r.Query == "?dungeon_id=31");
        });

    private const string FilterDialog = "/Quest/Front/AreaFilter/Menu";

    [SkippableFact]
    public async Task The_quest_road_is_walked_by_taps_from_the_quest_type_menu_to_the_battle_hand_over()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-quest", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            // Full, so no point recovers on the server's clock before the spend however long the walk takes.
            var mp = server.Store.Transact(account, s =>
            {
                s.Player["mp"] = s.Player.Int("max_mp");
                return s.Player.Int("mp");
            });

            // Each step waits for its widget to be drawn and free to take the tap; a step still waiting ends the run.
            string[] road = [
                "--click-when", MenuTap,
                "--wait-for", "/QuestMenu/Base/QuestMenu/Quest/Banner", "--screenshot-then", Shot("menu"),
                "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area1", "--screenshot-then", Shot("areas"),
                "--click-when", "/Quest/Base/AreaList/Tabs/View/Strip/Tab1",
                "--wait-for", "/Quest/Base/AreaList/Scroll/Rows/Area3", "--screenshot-then", Shot("areas-second-tab"),
                "--click-when", "/Quest/Base/AreaList/Filter",
                "--click-when", FilterDialog + "/Categories/Category/Buttons/Filter2",
                "--screenshot-then", Shot("area-filter"),
                "--click-when", FilterDialog + "/Cancel", "--wait-gone", FilterDialog + "/Cancel",
                "--click-when", "/Quest/Base/AreaList/Tabs/View/Strip/Tab0",
                "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
                "--wait-for", "/Quest/Base/QuestDifficulty/Solo", "--screenshot-then", Shot("difficulty"),
                "--click-when", "/Quest/Base/QuestMenu/Map",
                "--wait-log", "dungeon map: markers placed", "--screenshot-then", Shot("dungeon-map"),
                "--click-when", "/Quest/Front/DungeonMap/Close", "--wait-gone", "/Quest/Front/DungeonMap/Close",
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                "--wait-for", "/Quest/Base/DeckList/Solo", "--screenshot-then", Shot("deck")];
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. road,
                "--click-when", "/Quest/Base/DeckList/Solo",
                "--wait-for", "/Hud/Panels", "--while-moving", "--screenshot-then", Shot("entry"),
                "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);

            // The menu's quest banner, the tabs over the first tab's areas, the second tab's, the difficulty page's
            // start button, the deck cards with the girls' pictures and the solo button's picture.
            var menu = DesktopWindowTests.ReadPng(Shot("menu"));
            // The quest button wears its banner picture, not the plain green it has without one.
            Assert.False(Near(At(menu, 320, 250), 0x2A6A4A), $"no quest banner: {At(menu, 320, 250)}");
            var areas = DesktopWindowTests.ReadPng(Shot("areas"));
            var second = DesktopWindowTests.ReadPng(Shot("areas-second-tab"));
            Assert.NotEqual(At(areas, 320, 510), At(second, 320, 510));
            AssertPlate(areas, 170, 853, 0x4A7AC0, "絞り込み");
            AssertPlate(areas, 470, 853, 0xC07A30, "スケジュール");
            AssertPlate(areas, 535, 167, 0x3A9A6A, "マップ");
            var deck = DesktopWindowTests.ReadPng(Shot("deck"));
            var lettered = 0;
            for (var x = 170; x < 470; x++)
                for (var y = 870; y < 950; y++)
                    if (At(deck, x, y) is { R: > 200, G: > 200, B: > 200 }) lettered++;
            Assert.True(lettered > 100, $"the solo button has no lettered picture: {lettered} light pixels");

            // The entry went to the battle: the deck was read for the quest and the server's stamina is untouched
            // until the battle starts (its session spends the deck's).
            Assert.Contains(server.Requests, r => r.Path == "/areas/1/move");
            Assert.Contains(server.Requests, r => r.Path == "/user_decks/data" && r.Query == "?quest_id=101");
            var cost = server.Requests.Any(r => r.Path == "/battle_sessions")
                ? server.Store.Transact(account, s => Armory.WireDeck(s, Armory.Deck(s, 1)!).Int("using_mp")) : 0;
            Assert.Equal(mp - cost, server.Store.Transact(account, s => s.Player.Int("mp")));

            // Short of MP and without a Diamond: the solo tap opens the recovery popup, whose supply button is greyed
            // and only warns when tapped.
            server.Store.Transact(account, s => { s.Player["mp"] = 1; s.Player["diamond_amount"] = 0; return 0; });
            (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device, .. road,
                "--click-when", "/Quest/Base/DeckList/Solo",
                "--wait-for", "/Quest/Front/SupplyEntry/Menu/Supply", "--screenshot-then", Shot("recovery"),
                "--click-when", "/Quest/Front/SupplyEntry/Menu/Supply",
                "--wait-for", "/Forefront/Toasts/Toast", "--screenshot-then", Shot("recovery-refused"),
                "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);
            var recovery = DesktopWindowTests.ReadPng(Shot("recovery"));
            var grey = At(recovery, 150, 648);
            Assert.True(grey.G - grey.R < 15 && grey.G - grey.B < 15, $"the supply button is not greyed: {grey}");
            Assert.DoesNotContain(server.Requests, r => r.Path == "/mp_recovery/confirm");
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
        // README's development options --starter-guild and --guild-battle-all-day: each player masters a guild of her own,
        // whose battle is open at any hour.
        await using var server = await GameServer.StartAsync(new GameServerOptions { StarterGuild = true, GuildBattleAllDay = true });
        var data = Path.Combine(Path.GetTempPath(), "vorel-quest", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data, "--scene", "QuestWalk");
            var mp = server.Store.Transact(account, s => s.Player.Int("mp"));

            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/QuestMenu/Base/QuestMenu/Quest",
                "--click-when", "/Quest/Base/AreaList/WorldMap",
                // The halves' looks are downloaded while the map is up.
                "--wait-log", Quest.UI.AreaMap.MapShownLine,
                "--wait-for", "/Quest/Front/AreaMap/Areas/Rows/Area1", "--screenshot-then", Shot("world-map"),
                "--click-when", "/Quest/Front/AreaMap/Areas/Rows/Area1", "--screenshot-then", Shot("area-select"),
                "--click-when", "/Quest/Base/QuestDifficulty/Solo",
                // The carousel's page dots stand clear of the supply and formation buttons and take their tap.
                "--click-when", "/Quest/Base/DeckList/Column/Decks/Dots/Dot", "--screenshot-then", Shot("deck-list"),
                "--click-when", "/Quest/Base/DeckList/Supply",
                // The middle card's girl (the one short of MP) shows her picture once it has loaded.
                "--wait-log", $"Supply card Weapon2: {QuestEngine.UI.SupplyWeaponButton.PictureShownLine}",
                "--wait-for", "/Quest/Front/DeckSupply/Frame/Supply", "--screenshot-then", Shot("deck-supply"),
                "--click-when", "/Quest/Front/DeckSupply/Frame/Supply",
                // The reply refilled her: her card says she needs no supply.
                "--wait-for", "/Quest/Front/DeckSupply/Frame/Deck/Weapon2/Card/LockMask",
                "--wait-for", "/Quest/Front/DeckSupply/Frame/Supply", "--screenshot-then", Shot("deck-supplied"),
                "--then-quit", "--frames", "6000"]);
            Assert.True(code == 0, output);

            // The map's two halves (placeholder looks, not the screen's dark ground), an area flying off, the white.
            var map = DesktopWindowTests.ReadPng(Shot("world-map"));
            AssertPlate(map, 170, 853, 0x4A9A5A, "ぼかし");
            AssertPlate(map, 470, 853, 0xA0603A, "閉じる");
            Assert.False(Near(At(map, 100, 1000), 0x101820), $"no left half: {At(map, 100, 1000)}");
            Assert.False(Near(At(map, 540, 1000), 0x101820), $"no right half: {At(map, 540, 1000)}");
            // The shot is the tap's own frame, the first of the 1.4 s: the rows have begun to fade.
            var select = DesktopWindowTests.ReadPng(Shot("area-select"));
            Assert.NotEqual(At(map, 320, 305), At(select, 320, 305));
            // The supply panel with the deck's cards; the supply spent the server's MP.
            var supply = DesktopWindowTests.ReadPng(Shot("deck-supply"));
            // The middle card is the party's supply card with its pictures: ticked, and after the supply its sparkle over her picture.
            Assert.True(Near(At(supply, 550, 505), 0x40C060), $"no picked card: {At(supply, 550, 505)}");
            Assert.False(Near(At(supply, 550, 700), 0x40C060), $"the unpicked card is ticked: {At(supply, 550, 700)}");
            var supplied = DesktopWindowTests.ReadPng(Shot("deck-supplied"));
            Assert.True(Enumerable.Range(0, 60).Any(i => At(supplied, 95 + i, 528) is var (r, g, b) && r > 120 && b > 90 && g < r - 40 && b > g + 20),
                "no supply sparkle on the middle card");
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
