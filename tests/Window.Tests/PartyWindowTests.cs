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
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("/Effects/Spark: its ink lies on", "a damaged girl's spark runs its loop over her card (the DamageEffect animator), across her face's words and icons as it passes"),
        ("picture-over-words /Home/Page/Main/Menu/Banner/", "home's event banner stands before the secretary's model by design; its date badge lies where her model's placeholder picture prints its name"),
    ];

    private const string Formation = "/Party/Base/Formation/";

    // Home → the footer's party button → the weapon menu hub → the formation.
    private static readonly string[] ToFormation = ["--click-when", MenuTap, "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--click-when", "/FormationMenu/UI/Menu/Formation"];

    // A run that walks from the formation by these steps, then quits.
    private static (int Code, string Output) FromFormation(string[] device, params string[] steps) =>
        DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device, .. ToFormation, .. steps, "--then-quit", "--frames", "20000"]);

    // Home → the quest menu → the first area's solo difficulty, where the deck page shows; a screenshot there.
    private static (int Code, string Output) ToQuestDeck(string[] device, string shot) =>
        DesktopWindowTests.RunDesktop([.. device, "--scene", "QuestWalk", "--click-when", MenuTap,
            "--click-when", "/QuestMenu/Base/QuestMenu/Quest", "--click-when", "/Quest/Base/AreaList/Scroll/Rows/Area1",
            "--click-when", "/Quest/Base/QuestDifficulty/Solo",
            "--wait-for", "/Quest/Base/DeckList/Solo", "--screenshot-then", shot,
            "--then-quit", "--frames", "20000"]);

    private static int[] DeckWeapons(GameServer server, Account account, int sequence) =>
        server.Store.Transact(account, s => Armory.Deck(s, sequence)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());

    [SkippableFact]
    public Task The_weapon_menu_hub_shows_the_assistant_as_her_model_when_the_record_asks_for_one() => WithPlayer("vorel-hub", async (server, device, account) =>
    {
        var hub = Path.Combine(Shots, "party-hub-model.png");
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            // Her stand's own camera and texture, which the stand's image shows.
            "--wait-log", "RenderTexture width:340, height:640",
            "--wait-for", "/FormationMenu/UI/Girl/Model/Stand",
            "--wait-for", "/FormationMenu/UI/Menu/Formation", "--screenshot-then", hub,
            "--then-quit", "--frames", "20000"]);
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
    public Task The_deck_cards_show_a_girl_down_one_in_the_dock_and_one_hunting_with_her_lp_and_hp_marks() => WithPlayer("vorel-party-marks", async (server, device, account) =>
    {
        server.Store.Transact(account, s =>
        {
            Armory.Weapon(s, 11)!["hp"] = 0;
            var docked = Armory.Weapon(s, 12)!;
            (docked["lp"], docked["hp"], docked["in_dock"]) = (0, 0, true);
            var hunter = Armory.Weapon(s, 13)!;
            // Out hunting with one LP left and two fifths of her HP: the LP danger and HP warning marks too.
            (hunter["hunting"], hunter["lp"], hunter["hp"]) = (true, 1, hunter.Int("max_hp") * 2 / 5);
            return 0;
        });
        var shot = Path.Combine(Shots, "party-health-marks.png");
        var (code, output) = FromFormation(device,
            "--wait-for", Formation + "Weapons/Pos1/Card/States/Down",
            "--wait-for", Formation + "Weapons/Pos2/Card/States/Repair",
            "--wait-for", Formation + "Weapons/Pos3/Card/States/Hunt",
            "--wait-for", Formation + "Weapons/Pos3/Card/States/LpDanger",
            "--wait-for", Formation + "Weapons/Pos3/Card/States/HpWarning",
            "--wait-gone", Formation + "Weapons/Pos2/Card/States/Lost",
            "--screenshot-then", shot);
        Assert.True(code == 0, output);

        // The quest screen's deck cards wear the same marks.
        var quest = Path.Combine(Shots, "party-health-marks-quest.png");
        (code, output) = ToQuestDeck(device, quest);
        Assert.True(code == 0, output);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_picture_list_opens_its_sort_and_filter_panel_and_a_confirmed_choice_names_itself_above_the_list() => WithPlayer("vorel-picture-sort", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-picture-{name}.png");
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Tabs/Picture",
            "--wait-for", $"{Formation}Tabs/Weapon", "--screenshot-then", Shot("tab"),
            "--click-when", $"{Formation}Pictures/Pos2",
            // The candidates' cells: each card framed in its rarity's colour, its stars drawn.
            "--wait-for", "/Party/Front/PictureList/Scroll/Rows/Row0/Picture1/Item/Card/Picture", "--wait-frames", "30", "--screenshot-then", Shot("list"),
            "--click-when", "/Party/Front/PictureList/Sort",
            "--wait-for", "/Party/Front/PictureFilter/Ascending", "--wait-frames", "30", "--screenshot-then", Shot("sort"),
            "--click-when", "/Party/Front/PictureFilter/Scroll/Content/Sort/Sort2",
            "--click-when", "/Party/Front/PictureFilter/Scroll/Content/Time/TimeSwitch",
            "--click-when", "/Party/Front/PictureFilter/Ascending",
            "--wait-gone", "/Party/Front/PictureFilter/Ascending", "--screenshot-then", Shot("sorted"));
        Assert.True(code == 0, output);
        var popup = DesktopWindowTests.ReadPng(Shot("sort"));
        var sorted = DesktopWindowTests.ReadPng(Shot("sorted"));
        Assert.NotEqual(At(popup, 320, 568), At(sorted, 320, 568));
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_deck_carousel_turns_its_pages_and_the_party_skills_popup_shows_its_rows_with_faces() => WithPlayer("vorel-party-skills", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-skills-{name}.png");
        const string Rows = "/Party/Popup/Panel/Skills/Scroll/Rows/";
        // The leader is married: her card wears the ring beside its frame and element background.
        var leader = DeckWeapons(server, account, 1)[0];
        server.Store.Transact(account, s => Armory.Weapon(s, leader)!["married"] = true);
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(2), [.. device,
            .. ToFormation,
            "--wait-for", $"{Formation}Weapons/Pos1", "--screenshot-then", Shot("formation"),
            "--click-when", $"{Formation}Skill",
            "--wait-for", Rows + "Row1", "--wait-for", "/Party/Popup/Panel/Close", "--screenshot-then", Shot("popup"),
            "--click-when", "/Party/Popup/Panel/Close",
            "--wait-gone", "/Party/Popup/Panel/Close",
            "--click-when", "/Party/Base/DeckScroll/Next",
            "--screenshot-then", Shot("page2"),
            // A swipe to the left turns one more page, as the arrow does.
            "--drag-when", "/Party/Base/DeckScroll/View", "-300", "0",
            "--screenshot-then", Shot("page3-swiped"),
            // The soul list's view button steps level → class: the class marks come from the icon atlas.
            "--click-when", $"{Formation}Tabs/Job",
            "--wait-for", $"{Formation}Tabs/Weapon",
            "--click-when", $"{Formation}Jobs/Pos1",
            "--wait-for", "/Party/Front/JobList/Scroll/Rows/Row0/Job1/Item",
            "--click-when", "/Party/Front/JobList/View",
            "--wait-for", "/Party/Front/JobList/Scroll/Rows/Row0/Job1/Item/Class/Icon", "--wait-for", "/Party/Front/JobList/View/Picture", "--screenshot-then", Shot("job-class"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, q => q.Path.StartsWith("/user_decks/skills", StringComparison.Ordinal));
        // The second page holds decks 4 to 6: the carousel moved, so the strip under the arrows looks different.
        var first = DesktopWindowTests.ReadPng(Shot("formation"));
        var second = DesktopWindowTests.ReadPng(Shot("page2"));
        Assert.Contains(Enumerable.Range(80, 60), x => Enumerable.Range(140, 50).Any(y => At(first, x, y) != At(second, x, y)));
        // The swipe brings decks 7 to 9: the names on the strip change, their plates stay where they were.
        var third = DesktopWindowTests.ReadPng(Shot("page3-swiped"));
        Assert.Contains(Enumerable.Range(60, 520), x => Enumerable.Range(155, 26).Any(y => At(second, x, y) != At(third, x, y)));
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_long_press_on_a_soul_card_opens_the_job_detail_with_its_chart_and_stars_show_on_the_cards() => WithPlayer("vorel-job-detail", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-job-{name}.png");
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Tabs/Job",
            "--wait-for", $"{Formation}Jobs/Pos1/Card/Stars/Star", "--wait-for", $"{Formation}Tabs/Weapon", "--wait-frames", "30", "--screenshot-then", Shot("tab"),
            "--hold-when", $"{Formation}Jobs/Pos1",
            "--wait-log", "Job detail: ", "--screenshot-then", Shot("detail"),
            "--click-when", "/JobStatus/Panel/Box/Close",
            "--wait-gone", "/JobStatus/Panel/Box/Close", "--screenshot-then", Shot("closed"));
        Assert.True(code == 0, output);
        // The chart stands in the panel's upper right: its pictures there while open, the formation once closed.
        Assert.NotEqual(At(DesktopWindowTests.ReadPng(Shot("detail")), 470, 398), At(DesktopWindowTests.ReadPng(Shot("closed")), 470, 398));
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_deck_edited_by_clicks_is_saved_and_shown_again_after_a_restart() => WithPlayer("vorel-party", async (server, device, account) =>
    {
        Assert.Equal([11, 12, 13], DeckWeapons(server, account, 1));
        // Footer party button → weapon menu hub → party screen; the weapon tab, deck 1's third position, the second row
        // of the list (the remove entry first, then the girls newest first: 15, 14, 13 …) puts girl 15 in girl 13's place.
        var list = Path.Combine(Shots, "party-list.png");
        // The weapon tab is already in front, so its tap changes nothing: it waits until the save's loading shade has lifted.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Weapon", "--click-when", $"{Formation}Weapons/Pos3",
            // Each candidate wears her affection heart on her face's corner.
            "--wait-for", "/Party/Front/WeaponList/Scroll/Rows/Row1/Weapon/Affection", "--screenshot-then", list,
            "--click-when", "/Party/Front/WeaponList/Scroll/Rows/Row1",
            "--click-when", $"{Formation}Tabs/Weapon",
            "--then-quit", "--frames", "20000"]);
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
        (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party", "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--wait-for", $"{Formation}Weapons/Pos3", "--screenshot-then", after,
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(after));

        // The quest screen's deck page reads the same decks: deck 1 now shows girl 15 third.
        var quest = Path.Combine(Shots, "party-quest-deck.png");
        (code, output) = ToQuestDeck(device, quest);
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
        // Party screen → memo button → the second page's write, confirmed; then the third page's detail, the first slot's
        // weapon list.
        const string Cells = "/Note/Base/Page/List/Content/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Note",
            "--wait-for", $"{Cells}item_1/Memo/Write", "--screenshot-then", Shot("pages"),
            "--click-when", $"{Cells}item_1/Memo/Write",
            "--wait-for", "/Note/Front/Confirm/Panel/Yes", "--screenshot-then", Shot("confirm"),
            "--click-when", "/Note/Front/Confirm/Panel/Yes",
            // The page's girls show once the server has taken it and the loading shade is down.
            "--wait-log", "/user_deck_patterns/2 replied", "--wait-gone", "/Forefront/Loading", "--screenshot-then", Shot("written"),
            "--click-when", $"{Cells}item_2/Memo/Detail",
            "--wait-for", "/Note/Front/Detail/Panel/Partner1/Change", "--screenshot-then", Shot("detail"),
            "--click-when", "/Note/Front/Detail/Panel/Partner1",
            "--wait-for", "/Note/Front/Weapons/List/Content/item_0/Weapon", "--screenshot-then", Shot("weapons"),
            // The cells scroll under a drag and come back; the pick is then the list's first girl.
            "--drag-when", "/Note/Front/Weapons/List", "0", "400", "--screenshot-then", Shot("weapons-scrolled"),
            "--drag-when", "/Note/Front/Weapons/List", "0", "-1200", "--wait-still",
            "--click-when", "/Note/Front/Weapons/List/Content/item_0/Weapon",
            "--wait-for", "/Note/Front/Detail/Panel/Close", "--screenshot-then", Shot("replaced"),
            // The slot's face and stand come in from the screen's pictures as they arrive.
            "--wait-for", "/Note/Front/Detail/Panel/Partner1/Partner/Face", "--wait-for", "/Note/Front/Detail/Panel/Partner1/Partner/Stand",
            "--screenshot-then", Shot("replaced-pictures"),
            "--click-when", "/Note/Front/Detail/Panel/Close",
            "--wait-for", $"{Cells}item_2/Memo/Pair1/Weapon/Picture", "--screenshot-then", Shot("closed"),
            // Back on the kept party screen, its tabs draw this visit's pictures (the way out released the last ones).
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", $"{Formation}Tabs/Weapon", "--wait-frames", "30", "--screenshot-then", Shot("back-at-party"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/user_deck_patterns/2");
        Assert.Equal([11, 12, 13], PageWeapons(server, account, 2));
        Assert.Single(server.Requests, r => r.Path == "/user_deck_patterns/3");
        Assert.NotEqual(0, PageWeapons(server, account, 3)[0]);
        foreach (var name in new[] { "pages", "confirm", "written", "detail", "weapons", "weapons-scrolled", "replaced", "replaced-pictures", "closed", "back-at-party" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_memo_page_list_scrolls_to_its_last_page_which_opens_and_the_add_cell_buys_the_last_page_allowed() => WithPlayer("vorel-note-pages", async (server, device, account) =>
    {
        // Ten pages of eleven allowed: more cells than the screen holds, the add cell eleventh.
        server.Store.Transact(account, s =>
        {
            PartyRoutes.SetPatterns(s, 10, 11, n => n == 10 ? ([11, 12, 0], [21, 22, 0]) : null);
            return 0;
        });
        string Shot(string name) => Path.Combine(Shots, $"note-pages-{name}.png");
        const string Cells = "/Note/Base/Page/List/Content/";
        // Eight item objects take the slots in turn: at the end the tenth page is on item_1, the add cell on item_2.
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Note",
            "--wait-for", $"{Cells}item_3/Memo/Detail", "--screenshot-then", Shot("top"),
            "--drag-when", "/Note/Base/Page/List", "0", "700",
            "--drag-when", "/Note/Base/Page/List", "0", "700",
            "--wait-gone", $"{Cells}item_4/Memo/Detail",
            "--wait-for", $"{Cells}item_2/Add", "--screenshot-then", Shot("end"),
            "--click-when", $"{Cells}item_1/Memo/Detail",
            "--wait-for", "/Note/Front/Detail/Panel/Close", "--screenshot-then", Shot("detail"),
            "--click-when", "/Note/Front/Detail/Panel/Close",
            "--wait-gone", "/Note/Front/Detail/Panel/Close",
            "--click-when", $"{Cells}item_2/Add",
            "--wait-for", "/Note/Front/Confirm/Panel/Yes", "--screenshot-then", Shot("add-confirm"),
            "--click-when", "/Note/Front/Confirm/Panel/Yes",
            "--wait-log", "/user_deck_patterns replied",
            "--wait-for", $"{Cells}item_2/Memo/Detail", "--screenshot-then", Shot("added"));
        Assert.True(code == 0, output);
        var pages = server.Store.Transact(account, s => s.Json("party")["user_deck_patterns"]!.AsArray().Count);
        Assert.Equal(11, pages);
        Assert.Single(server.Requests, r => r.Path == "/user_deck_pattern_unlock/execute");
        foreach (var name in new[] { "top", "end", "detail", "add-confirm", "added" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_memo_cards_show_the_loading_mark_while_a_picture_is_on_the_way_then_the_picture() => WithPlayer("vorel-note-loading", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"note-loading-{name}.png");
        const string Partner = "/Note/Front/Detail/Panel/Partner1/Partner/";
        // The girls' faces are held on the way until the marks' shot is taken, however slow the machine: a throttle
        // alone let them arrive before the detail opened under load.
        var held = server.Assets.HoldTransfers("weapon-stand-m-");
        var marks = Shot("marks");
        Directory.CreateDirectory(Path.GetDirectoryName(marks)!);
        File.Delete(marks);
        using var shot = new FileSystemWatcher(Path.GetDirectoryName(marks)!, Path.GetFileName(marks)) { EnableRaisingEvents = true };
        shot.Created += (_, _) => held.Dispose();
        shot.Renamed += (_, _) => held.Dispose();
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Note",
            "--click-when", "/Note/Base/Page/List/Content/item_0/Memo/Detail",
            "--wait-for", $"{Partner}FaceLoading", "--screenshot-then", Shot("marks"),
            "--wait-for", $"{Partner}Face", "--wait-for", $"{Partner}Stand", "--wait-gone", $"{Partner}FaceLoading",
            "--wait-frames", "30", "--screenshot-then", Shot("pictures"));
        Assert.True(code == 0, output);
        foreach (var name in new[] { "marks", "pictures" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_memo_slot_cards_show_her_figures_marks_and_sparks_and_open_her_status_and_the_jobs_detail_on_a_long_press() => WithPlayer("vorel-note-cards", async (server, device, account) =>
    {
        // The first page's girls: one badly hurt, one at 0 HP and 0 LP in repair (repair label, lost icon, sparks).
        server.Store.Transact(account, s =>
        {
            var hurt = Armory.Weapon(s, 11)!;
            hurt["hp"] = hurt.Int("max_hp") / 5;
            var docked = Armory.Weapon(s, 13)!;
            (docked["lp"], docked["hp"], docked["in_dock"]) = (0, 0, true);
            return 0;
        });
        string Shot(string name) => Path.Combine(Shots, $"note-cards-{name}.png");
        const string Detail = "/Note/Front/Detail/Panel/";
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Note",
            "--click-when", "/Note/Base/Page/List/Content/item_0/Memo/Detail",
            "--wait-for", $"{Detail}Partner1/Partner/Face", "--wait-for", $"{Detail}Partner2/Partner/Stand",
            "--wait-for", $"{Detail}Partner1/Partner/HpDanger", "--wait-for", $"{Detail}Partner2/Partner/Repair",
            "--wait-for", $"{Detail}Partner2/Partner/LostIcon", "--wait-for", $"{Detail}Partner3/Change",
            "--wait-frames", "40", "--screenshot-then", Shot("detail"),
            // The third slot's weapon list: the same girls in the list's cells, sparks and marks too.
            "--click-when", $"{Detail}Partner3",
            "--wait-for", "/Note/Front/Weapons/List/Content/item_0/Weapon/Face", "--wait-for", "/Note/Front/Weapons/List/Content/item_2/Weapon/Face",
            "--wait-frames", "40", "--screenshot-then", Shot("weapons"),
            "--click-when", "/Note/Front/Weapons/Back",
            "--wait-gone", "/Note/Front/Weapons/Back",
            "--hold-when", $"{Detail}Partner1/Partner/Weapon",
            "--wait-for", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image", "--screenshot-then", Shot("weapon-status"),
            "--click-when", $"{WeaponStatusWindowTests.Status}Panels/Header/Back",
            "--wait-gone", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image",
            "--hold-when", $"{Detail}Partner2/Partner/Job",
            "--wait-log", "Job detail: ", "--wait-for", "/JobStatus/Panel/Box/Close", "--screenshot-then", Shot("job-detail"));
        Assert.True(code == 0, output);
        foreach (var name in new[] { "detail", "weapons", "weapon-status", "job-detail" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_memo_lists_open_a_girls_status_and_a_jobs_detail_on_a_long_press_and_the_job_cells_step_their_figure() => WithPlayer("vorel-note-lists", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"note-lists-{name}.png");
        const string Detail = "/Note/Front/Detail/Panel/";
        const string Weapons = "/Note/Front/Weapons/List/Content/";
        const string Jobs = "/Note/Front/Jobs/List/";
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Note",
            "--click-when", "/Note/Base/Page/List/Content/item_2/Memo/Detail",
            "--click-when", $"{Detail}Partner1",
            "--wait-for", $"{Weapons}item_0/Weapon", "--wait-for", "/Note/Front/Weapons/EquipSort", "--screenshot-then", Shot("weapons"),
            "--hold-when", $"{Weapons}item_0/Weapon",
            "--wait-for", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image", "--screenshot-then", Shot("weapon-status"),
            "--click-when", $"{WeaponStatusWindowTests.Status}Panels/Header/Back",
            "--wait-gone", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image",
            "--click-when", $"{Weapons}item_0/Weapon",
            "--click-when", $"{Detail}Partner1/Partner/Job",
            "--wait-for", $"{Jobs}Content/item_0/Job1/Soul/StandMask/Stand", "--screenshot-then", Shot("jobs"),
            // The display button steps the figure the cells show: none → level → class.
            "--click-when", "/Note/Front/Jobs/Display",
            "--wait-for", $"{Jobs}Content/item_0/Job1/Soul/Level",
            "--click-when", "/Note/Front/Jobs/Display",
            "--wait-for", $"{Jobs}Content/item_0/Job1/Soul/Class/Icon", "--wait-for", "/Note/Front/Jobs/Display/Picture", "--screenshot-then", Shot("jobs-class"),
            "--hold-when", $"{Jobs}Content/item_0/Job1",
            "--wait-log", "Job detail: ", "--wait-for", "/JobStatus/Panel/Box/Close", "--screenshot-then", Shot("job-detail"));
        Assert.True(code == 0, output);
        // The first cell's job is one the party walks never open: its stand is drawn, not only its pedestal.
        Assert.DoesNotContain("Create Bundle Error", output);
        foreach (var name in new[] { "weapons", "weapon-status", "jobs", "jobs-class", "job-detail" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_memo_detail_turns_its_deck_card_by_arrows_and_swipes_and_a_hold_on_a_slot_opens_her_status_and_the_jobs_detail() => WithPlayer("vorel-note-carousel", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"note-carousel-{name}.png");
        const string Detail = "/Note/Front/Detail/Panel/";
        const string Rest = Note.UI.DeckScroll.RestLine;
        // The first page's detail on deck 1; ▶ turns to deck 2, a swipe to the left turns round to deck 1, ◀ back to deck 2.
        var (code, output) = FromFormation(device,
            "--click-when", $"{Formation}Note",
            "--click-when", "/Note/Base/Page/List/Content/item_0/Memo/Detail",
            "--wait-log", Rest + "1", "--wait-for", $"{Detail}Partner1/Partner/Face", "--wait-for", $"{Detail}Partner3/Change", "--screenshot-then", Shot("deck1"),
            "--click-when", $"{Detail}NextDeck",
            // Halfway through the glide both cards show, sliding.
            "--wait-frames", "5", "--while-moving", "--screenshot-then", Shot("turning"),
            "--wait-log", Rest + "2", "--screenshot-then", Shot("deck2"),
            "--drag-when", $"{Detail}DeckDrag", "-200", "0",
            "--wait-log", Rest + "1", "--screenshot-then", Shot("swiped"),
            "--click-when", $"{Detail}PrevDeck",
            "--wait-log", Rest + "2",
            // Deck 2 is the one the page goes onto.
            "--click-when", $"{Detail}Equip",
            "--wait-for", "/Note/Front/Confirm/Panel/Yes", "--screenshot-then", Shot("equip-confirm"),
            "--click-when", "/Note/Front/Confirm/Panel/No",
            "--wait-gone", "/Note/Front/Confirm/Panel/Yes",
            "--hold-when", $"{Detail}Partner1/Partner/Weapon",
            "--wait-for", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image", "--screenshot-then", Shot("weapon-status"),
            // Her overlay pages on to the page's next girl (the second slot's).
            "--click-when", $"{WeaponStatusWindowTests.Status}Picture/Paging/Next",
            "--wait-log", "/user_weapons/13/detail replied",
            "--wait-for", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image", "--wait-frames", "30", "--screenshot-then", Shot("weapon-status-paged"),
            "--click-when", $"{WeaponStatusWindowTests.Status}Panels/Header/Back",
            "--wait-gone", $"{WeaponStatusWindowTests.Status}Picture/Scroll/Content/Picture0/Image",
            // The finger lifted after the hold is no tap: the weapon list stays shut.
            "--wait-gone", "/Note/Front/Weapons/List",
            "--hold-when", $"{Detail}Partner2/Partner/Job",
            "--wait-log", "Job detail: ", "--wait-for", "/JobStatus/Panel/Box/Close", "--screenshot-then", Shot("job-detail"),
            "--click-when", "/JobStatus/Panel/Box/Close",
            "--wait-gone", "/JobStatus/Panel/Box/Close", "--wait-gone", "/Note/Front/Jobs/List", "--wait-for", $"{Detail}Close");
        Assert.True(code == 0, output);
        // A hold opens no choice list: the walk never reached the weapon or job list.
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith("/user_deck_patterns/", StringComparison.Ordinal));
        foreach (var name in new[] { "deck1", "turning", "deck2", "swiped", "equip-confirm", "weapon-status", "weapon-status-paged", "job-detail" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_profile_opens_from_the_header_and_its_name_is_edited() => WithPlayer("vorel-profile", async (server, device, account) =>
    {
        var shot = Path.Combine(Shots, "profile-edited.png");
        // The profile tab is the one in front, so its tap changes nothing: it waits until the rename's loading shade has lifted.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Header/Rank",
            // The popup's split background comes in behind the profile.
            "--wait-for", "/Status/Panel/BG", "--screenshot-then", Path.Combine(Shots, "profile-background.png"),
            "--click-when", "/Status/Panel/Detail/Profile/NameEdit", "--click-when", "/Status/Front/Input/Popup/Field",
            // The field takes the characters the window types, shown with its caret, then OK sends them.
            "--type-then", "ミナト", "--screenshot-then", Path.Combine(Shots, "profile-name-typed.png"),
            "--click-when", "/Status/Front/Input/Popup/Ok",
            // The input's closing plays before the rename is sent.
            "--wait-log", "/my replied",
            "--click-when", "/Status/Panel/Detail/Tabs/Profile", "--screenshot-then", shot,
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path.StartsWith("/users/", StringComparison.Ordinal));
        Assert.Single(server.Requests, r => r.Path == "/my" && r.Method == "PUT");
        var name = server.Store.Transact(account, s => s.Player["name"]!.GetValue<string>());
        Assert.True(name.EndsWith("ミナト", StringComparison.Ordinal), $"{name}\n{output}");
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_profile_walks_its_record_tab_and_one_page_panel_and_back_by_its_tabs() => WithPlayer("vorel-profile-tabs", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-tabs-{name}.png");
        const string Detail = "/Status/Panel/Detail/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Header/Rank",
            "--wait-for", Detail + "Profile/NameEdit", "--wait-frames", "30", "--screenshot-then", Shot("profile"),
            "--click-when", Detail + "Tabs/Record",
            "--wait-for", Detail + "Record/Thanks", "--wait-frames", "30", "--screenshot-then", Shot("record"),
            "--click-when", Detail + "OnePageTab",
            "--wait-for", Detail + "OnePage/Figures/Rank", "--wait-frames", "30", "--screenshot-then", Shot("one-page"),
            // The tab in front brings its panel back from under the one-page panel.
            "--click-when", Detail + "Tabs/Record",
            "--wait-for", Detail + "Record/Thanks", "--wait-gone", Detail + "OnePage/Figures/Rank", "--wait-frames", "30", "--screenshot-then", Shot("record-again"),
            "--click-when", Detail + "Tabs/Profile",
            "--wait-for", Detail + "Profile/NameEdit", "--wait-gone", Detail + "Record/Thanks", "--screenshot-then", Shot("profile-again"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        foreach (var name in new[] { "profile", "record", "one-page", "record-again", "profile-again" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_title_list_is_sorted_by_name_ascending_and_a_title_is_set_from_it() => WithPlayer("vorel-titles", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-titles-{name}.png");
        const string Titles = "/Status/Panel/Titles/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Header/Rank",
            "--click-when", "/Status/Panel/Detail/Profile/TitleEdit",
            "--wait-log", "Title list: Number descending, 8 titles",
            "--wait-for", Titles + "List/Rows/Row0", "--screenshot-then", Shot("list"),
            "--click-when", Titles + "Sort",
            "--click-when", "/Status/Front/TitleSort/Sheet/Kane", "--screenshot-then", Shot("sheet"),
            "--click-when", "/Status/Front/TitleSort/Sheet/Ascending",
            "--wait-log", "Title list: Kane ascending, 8 titles",
            "--wait-gone", "/Status/Front/TitleSort/Sheet", "--screenshot-then", Shot("sorted"),
            "--scroll-when", Titles + "List", "10",
            "--wait-for", Titles + "List/Rows/Row7", "--screenshot-then", Shot("end"),
            "--click-when", Titles + "List/Rows/Row7/Choose",
            "--wait-log", "/my/title replied", "--wait-frames", "10", "--screenshot-then", Shot("set"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        var put = Assert.Single(server.Requests, r => r.Path == "/my/title");
        var stored = server.Store.Transact(account, s => s.Json("party")["title_id"]!.GetValue<int>());
        Assert.Equal(put.Body!["title_id"]!.GetValue<long>(), stored);
        foreach (var name in new[] { "list", "sheet", "sorted", "end", "set" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_profile_issues_a_transfer_password_and_shows_it_once() => WithPlayer("vorel-profile-transfer", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-transfer-{name}.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Header/Rank",
            "--click-when", "/Status/Panel/Detail/Profile/Register",
            "--wait-for", "/Status/Front/RegisterConfirm/Frame/Issue", "--screenshot-then", Shot("confirm"),
            "--click-when", "/Status/Front/RegisterConfirm/Frame/Issue",
            "--click-when", "/Forefront/Box/Yes",
            "--wait-for", "/Status/Front/RegisterResult/Frame/Copy", "--screenshot-then", Shot("result"),
            // Its close hands the profile its taps back: the name edit opens.
            "--click-when", "/Status/Front/RegisterResult/Frame/Close",
            "--wait-gone", "/Status/Front/RegisterResult/Frame/Copy",
            "--click-when", "/Status/Panel/Detail/Profile/NameEdit", "--wait-for", "/Status/Front/Input/Popup/Ok", "--screenshot-then", Shot("closed"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        Assert.Single(server.Requests, r => r.Path == "/user_account");
        foreach (var name in new[] { "confirm", "result", "closed" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_own_one_page_profile_opens_the_edits_and_the_transfer_from_its_own_buttons() => WithPlayer("vorel-one-page-own", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-one-page-own-{name}.png");
        const string Page = "/Status/Panel/Detail/OnePage/";
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Header/Rank",
            "--wait-for", "/Status/Panel/Detail/Profile/NameEdit",
            "--click-when", "/Status/Panel/Detail/OnePageTab",
            "--wait-for", Page + "TitleEdit", "--wait-frames", "30", "--screenshot-then", Shot("page"),
            "--click-when", Page + "NameEdit",
            "--wait-for", "/Status/Front/Input/Popup/Ok", "--screenshot-then", Shot("name"),
            "--click-when", "/Status/Front/Input/Popup/Cancel",
            "--wait-gone", "/Status/Front/Input/Popup/Ok",
            "--click-when", Page + "CommentEdit",
            "--wait-for", "/Status/Front/Input/Popup/Ok", "--screenshot-then", Shot("comment"),
            "--click-when", "/Status/Front/Input/Popup/Cancel",
            "--wait-gone", "/Status/Front/Input/Popup/Ok",
            "--click-when", Page + "Buttons/Register",
            "--wait-for", "/Status/Front/RegisterConfirm/Frame/Issue", "--screenshot-then", Shot("transfer"),
            "--click-when", "/Status/Front/RegisterConfirm/Frame/Close",
            "--wait-gone", "/Status/Front/RegisterConfirm/Frame/Issue",
            "--click-when", Page + "TitleEdit",
            "--wait-log", "Title list: ", "--wait-for", "/Status/Panel/Titles/List/Rows/Row0", "--screenshot-then", Shot("titles"),
            "--then-quit", "--frames", "30000"]);
        Assert.True(code == 0, output);
        Assert.Contains(server.Requests, r => r.Path == "/user_account_status");
        Assert.DoesNotContain(server.Requests, r => r.Path == "/my" && r.Method == "PUT");
        foreach (var name in new[] { "page", "name", "comment", "transfer", "titles" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task Another_players_one_page_profile_shows_each_figure_and_the_jobs_class_picture() => WithPlayer("vorel-one-page", async (server, device, account) =>
    {
        var shot = Path.Combine(Shots, "profile-one-page.png");
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "ProfileWalk", "--click-when", MenuTap,
            "--wait-log", "/users/900001 replied",
            // Her detail is set up once its own buttons stand; a tab taken before that is reset by the set-up.
            "--wait-for", "/Status/Panel/Detail/Buttons/Stamp",
            "--click-when", "/Status/Panel/Detail/OnePageTab",
            "--wait-for", "/Status/Panel/Detail/OnePage/JobClass", "--wait-for", "/Status/Panel/Detail/OnePage/Figures/Rank", "--wait-frames", "30",
            "--screenshot-then", shot,
            // The page's own stamp button opens the stamp list.
            "--click-when", "/Status/Panel/Detail/OnePage/ActionRow/StampComment",
            "--wait-for", "/Status/Front/Stamps/Stamp6/Picture", "--screenshot-then", Path.Combine(Shots, "profile-one-page-stamps.png"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task Another_players_profile_sends_a_stamp_chosen_from_its_list() => WithPlayer("vorel-stamp", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-stamp-{name}.png");
        // The stamp button takes a tap only once the other player's detail is in: wait for its reply first.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "ProfileWalk", "--click-when", MenuTap,
            "--wait-log", "/users/900001 replied",
            "--click-when", "/Status/Panel/Detail/Buttons/Stamp",
            "--wait-for", "/Status/Front/Stamps/Stamp6/Picture", "--screenshot-then", Shot("list"),
            "--click-when", "/Status/Front/Stamps/Stamp2",
            "--wait-for", "/Status/Front/StampConfirm/Stamp/Picture", "--wait-for", "/Status/Front/StampConfirm/Ok", "--screenshot-then", Shot("confirm"),
            "--click-when", "/Status/Front/StampConfirm/Ok",
            "--wait-log", "[Analytics] event send_stamp_message",
            "--wait-for", "/Status/Front/StampSent/Ok", "--screenshot-then", Shot("sent"),
            // The sent panel's OK folds it away, back to the profile with the stamp button in its forbidden look.
            "--click-when", "/Status/Front/StampSent/Ok",
            "--wait-gone", "/Status/Front/StampSent/Ok", "--screenshot-then", Shot("back"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var sent = Assert.Single(server.Requests, r => r.Path == "/user_chat_stamp_histories");
        Assert.Equal(2, sent.Body!["chat_stamp_id"]!.GetValue<long>());
        foreach (var name in new[] { "list", "confirm", "sent", "back" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task A_member_of_the_players_guild_is_given_a_role_from_the_role_list_by_clicks() => WithPlayer("vorel-guild", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"profile-guild-{name}.png");
        const string Roles = "/Status/Panel/GuildRoles/";
        const string Rows = Roles + "Scroll/Viewport/Content/";
        // The profile slides in under the guild buttons: its comment box is up once the slide has ended.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--scene", "MemberWalk", "--click-when", MenuTap,
            "--wait-for", "/Status/Panel/Detail/Profile/CommentBox", "--screenshot-then", Shot("profile"),
            "--click-when", "/Status/Panel/Detail/Buttons/Role",
            "--wait-for", $"{Rows}Row0/Change", "--screenshot-then", Shot("held"),
            "--click-when", $"{Roles}TabNoAppoint",
            // The sort menu grows in, and folds away once a direction is chosen.
            "--click-when", $"{Roles}Sort",
            "--wait-for", "/Status/Front/RoleSort/Descending", "--screenshot-then", Shot("sort"),
            "--click-when", "/Status/Front/RoleSort/ByNumber", "--click-when", "/Status/Front/RoleSort/Ascending",
            "--wait-log", "Role list: NoAppoint, 4 rows",
            "--wait-gone", "/Status/Front/RoleSort/Cancel",
            "--click-when", $"{Rows}Row1/Change",
            "--wait-for", "/Forefront/Box/Yes", "--screenshot-then", Shot("confirm"),
            "--click-when", "/Forefront/Box/Yes",
            "--wait-for", "/Forefront/Box/Ok", "--screenshot-then", Shot("appointed"),
            "--click-when", "/Forefront/Box/Ok",
            // The list is asked for again under the loading shade; its close is tapped once it is back.
            "--wait-log", "Role list: NoAppoint, 3 rows", "--screenshot-then", Shot("again"),
            "--click-when", $"{Roles}Close",
            "--wait-for", "/Status/Panel/Detail/Profile/CommentBox", "--screenshot-then", Shot("back"),
            "--click-when", "/Status/Panel/Detail/OnePageTab",
            "--wait-for", "/Status/Panel/Detail/OnePage/Girl", "--screenshot-then", Shot("one-page"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        var sent = Assert.Single(server.Requests, r => r.Path.EndsWith("/guild_users/update_role", StringComparison.Ordinal));
        Assert.Equal(900002, sent.Body!["user_id"]!.GetValue<long>());
        var role = server.Store.Transact(account, s => s.Json(GuildRoutes.Document)["members"]!.AsArray()
            .First(m => m!["user_id"]!.GetValue<int>() == 900002)!["role_id"]!.GetValue<int>());
        Assert.Equal(3, role);
        foreach (var name in new[] { "profile", "held", "sort", "confirm", "appointed", "again", "back", "one-page" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task The_candidate_lists_sort_and_filter_through_their_popups_and_keep_the_sort() => WithPlayer("vorel-party-sort", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-sort-{name}.png");
        const string Front = "/Party/Front/";
        // A popup's OK closes it and rebuilds the list at once, so the list's rows are up in their new order.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
            "--wait-for", "/FormationMenu/UI/Menu/Formation", "--screenshot-then", Shot("hub"),
            "--click-when", "/FormationMenu/UI/Menu/Formation",
            "--click-when", $"{Formation}Tabs/Weapon", "--click-when", $"{Formation}Weapons/Pos3",
            "--click-when", $"{Front}WeaponList/Sort",
            "--click-when", $"{Front}WeaponSort/Scroll/Content/Order1",
            "--wait-for", $"{Front}WeaponSort/Ascending", "--wait-frames", "30", "--screenshot-then", Shot("weapon-popup"),
            // The sheet's lower blocks are reached by scrolling it: the skill categories and the three-step buttons.
            "--scroll-when", $"{Front}WeaponSort/Scroll", "20",
            "--click-when", $"{Front}WeaponSort/Scroll/Content/FavoriteSwitch",
            "--click-when", $"{Front}WeaponSort/Scroll/Content/FavoriteSwitch",
            "--wait-for", $"{Front}WeaponSort/Scroll/Content/SkillCategory/SkillCategory0", "--screenshot-then", Shot("weapon-sheet-end"),
            "--click-when", $"{Front}WeaponSort/Ascending",
            "--wait-for", $"{Front}WeaponList/Scroll/Rows/Row1/Weapon", "--screenshot-then", Shot("weapon-list"),
            "--click-when", $"{Front}WeaponList/Close",
            "--click-when", $"{Formation}Tabs/Job", "--click-when", $"{Formation}Jobs/Pos1",
            "--click-when", $"{Front}JobList/Sort",
            "--click-when", $"{Front}JobFilter/Scroll/Content/Sort/Sort3", "--click-when", $"{Front}JobFilter/Scroll/Content/Element/Element1",
            "--wait-for", $"{Front}JobFilter/Descending", "--wait-frames", "30", "--screenshot-then", Shot("job-popup"),
            // A deck figure as the key, then the weapon types at the sheet's end with the effect-condition switch turned off.
            "--click-when", $"{Front}JobFilter/Scroll/Content/Sort/Sort6",
            "--scroll-when", $"{Front}JobFilter/Scroll", "20",
            "--click-when", $"{Front}JobFilter/Scroll/Content/Weapon/WeaponSwitch",
            "--wait-for", $"{Front}JobFilter/Scroll/Content/Weapon/Weapon12", "--screenshot-then", Shot("job-sheet-end"),
            "--click-when", $"{Front}JobFilter/Descending",
            "--wait-for", $"{Front}JobList/Scroll/Rows/Row0/Job0/Item", "--screenshot-then", Shot("job-list"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);
        foreach (var name in new[] { "hub", "weapon-popup", "weapon-sheet-end", "weapon-list", "job-popup", "job-sheet-end", "job-list" }) Assert.True(File.Exists(Shot(name)), name);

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
        // The favourite filter chosen on the sheet lasts for the visit only: the device keeps the order, not the filters.
        Assert.Equal((Vorel.Sort.WeaponSort.Order.Level, false, Vorel.Sort.Switch.None), (weapon.order, weapon.reverse, weapon.favorite));
        Assert.Equal(Vorel.Sort.JobSort.Order.Power, SortMenuData.FormationJobSort.order);
        await Task.CompletedTask;
    });

    /// <summary>The server's fixtures with a master table of many more girls, so a player can hold 200 of them.</summary>
    private static string ManyGirlsFixtures(string folder, int count)
    {
        var copy = Path.Combine(folder, "fixtures");
        foreach (var file in Directory.EnumerateFiles(GameServer.DefaultFixturesFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(GameServer.DefaultFixturesFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var weapons = new JsonArray();
        for (var i = 0; i < count; i++)
            weapons.Add(new JsonObject
            {
                ["id"] = 3001 + i, ["base_id"] = 3001 + i, ["name"] = $"量産の魔剣{i + 1}", ["base_name"] = $"量産{i + 1}", ["kana"] = "りょうさん",
                ["rarity"] = 1 + i % 4, ["rarity_code"] = new[] { "N", "R", "SR", "UR" }[i % 4], ["element_id"] = 1 + i % 6, ["weapon_type_id"] = 1 + i % 12, ["attack_motion_id"] = 1, ["displayable"] = true,
            });
        // Blade graphs past a screenful, so the picture list scrolls too.
        var pictures = new JsonArray();
        for (var i = 0; i < ExtraPictures; i++)
            pictures.Add(new JsonObject
            {
                ["id"] = 101 + i, ["name"] = $"量産の風景{i + 1}", ["description"] = "", ["sort_order"] = 101 + i, ["rarity"] = 1 + i % 4,
                ["element_ids"] = new JsonArray(1 + i % 6), ["weapon_type_ids"] = new JsonArray(1 + i % 12), ["skill_parameters"] = new JsonArray(),
                ["skill_descriptions"] = new JsonArray(), ["picture_skills"] = new JsonArray(), ["deck_scale"] = 0.55,
            });
        File.WriteAllText(Path.Combine(copy, "master_data", "zz_many_girls.json"), new JsonObject { ["weapons"] = weapons, ["pictures"] = pictures }.ToJsonString());
        return copy;
    }

    // With the eight a new player holds, 47 blade graphs: sixteen rows of three, the last one of two.
    private const int ExtraPictures = 39;

    [SkippableFact]
    public async Task A_player_with_200_girls_scrolls_to_the_last_one_and_puts_her_and_a_blade_graph_in_a_deck()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-long-list", Guid.NewGuid().ToString("N"));
        try
        {
            var options = new GameServerOptions { DataFolder = Path.Combine(data, "server"), FixturesFolder = ManyGirlsFixtures(data, 195) };
            await using var server = await GameServer.StartAsync(options);
            var (device, account) = NewPlayer(server, data);
            var newest = server.Store.Transact(account, s =>
            {
                var id = 0;
                for (var i = 0; i < 195; i++)
                    id = Armory.AddWeapon(s, new JsonObject { ["id"] = 3001 + i, ["base_id"] = 3001 + i, ["rarity"] = 1 + i % 4 }).Int("id");
                for (var i = 0; i < ExtraPictures; i++)
                    Armory.Pictures(s).Add(new JsonObject { ["id"] = 1001 + i, ["picture_id"] = 101 + i, ["created_time"] = 1767229200 + i });
                return id;
            });
            Assert.Equal(200, server.Store.Transact(account, s => Armory.Weapons(s).Count));
            string Shot(string name) => Path.Combine(Shots, $"party-long-{name}.png");
            const string Rows = "/Party/Front/WeaponList/Scroll/Rows/";
            const string PictureRows = "/Party/Front/PictureList/Scroll/Rows/";
            // Oldest first, the newest girl is the far end of the list: the remove entry and 199 girls before her.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
                "--click-when", "/FormationMenu/UI/Menu/Formation",
                "--click-when", $"{Formation}Tabs/Weapon", "--click-when", $"{Formation}Weapons/Pos3",
                "--click-when", "/Party/Front/WeaponList/Sort",
                "--click-when", "/Party/Front/WeaponSort/Ascending",
                "--wait-for", Rows + "Row1", "--screenshot-then", Shot("top"),
                // The list's length is an estimate from the rows measured so far: a second turn reaches the true end.
                "--scroll-when", "/Party/Front/WeaponList/Scroll", "1000",
                "--wait-still",
                "--scroll-when", "/Party/Front/WeaponList/Scroll", "1000",
                "--wait-for", Rows + "Row200", "--screenshot-then", Shot("end"),
                "--click-when", Rows + "Row200",
                "--wait-log", "/user_decks/bulk_update replied",
                "--click-when", $"{Formation}Tabs/Picture",
                "--wait-for", $"{Formation}Tabs/Weapon",
                "--click-when", $"{Formation}Pictures/Pos3",
                "--wait-for", PictureRows + "Row0/Picture2/Item", "--screenshot-then", Shot("pictures"),
                "--scroll-when", "/Party/Front/PictureList/Scroll", "1000",
                "--wait-still",
                "--scroll-when", "/Party/Front/PictureList/Scroll", "1000",
                "--wait-for", PictureRows + "Row15/Picture1/Item", "--wait-gone", PictureRows + "Row15/Picture2", "--screenshot-then", Shot("pictures-end"),
                "--click-when", PictureRows + "Row15/Picture1",
                "--wait-log", "/user_decks/bulk_update replied",
                "--wait-for", $"{Formation}Pictures/Pos3", "--screenshot-then", Shot("deck"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            Assert.Equal(newest, DeckWeapons(server, account, 1)[2]);
            var pictures = server.Store.Transact(account, s => Armory.Deck(s, 1)!["user_picture_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
            Assert.NotEqual(0, pictures[2]);
            Assert.Equal(3, pictures.Distinct().Count());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public Task The_supply_state_ticks_the_deck_refills_it_by_a_click_and_its_options_open_and_close() => WithPlayer("vorel-supply", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"party-supply-{name}.png");
        var girls = server.Store.Transact(account, s =>
        {
            var ids = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).Where(id => id > 0).ToArray();
            foreach (var id in ids) Armory.Weapon(s, id)!["mp"] = Armory.Weapon(s, id)!["max_mp"]!.GetValue<int>() - 5;
            return ids;
        });
        const string Supply = "/Party/Base/Supply/";
        var (code, output) = FromFormation(device, [
            "--click-when", $"{Formation}Supply", .. ReadLeaflet(2, Shot("leaflet")),
            "--wait-for", $"{Supply}Cards/Pos1/Card/Clip/Picture", "--screenshot-then", Shot("ticked"),
            "--click-when", $"{Supply}Execute",
            "--wait-log", "/user_weapons/supply replied",
            "--wait-log", "Pos1/Effect: " + Party.UI.SupplyEffect.ShownLine, "--wait-frames", "40", "--screenshot-then", Shot("supplied"),
            "--click-when", $"{Supply}Option",
            "--wait-for", "/Party/SupplyOption/Panel/Submit", "--screenshot-then", Shot("options"),
            "--click-when", "/Party/SupplyOption/Panel/AutoSelect",
            "--click-when", "/Party/SupplyOption/Panel/Submit",
            "--wait-log", "/user_options/bulk_update replied",
            "--wait-gone", "/Party/SupplyOption/Panel/Submit", "--screenshot-then", Shot("closed")]);
        Assert.True(code == 0, output);
        // The sparkle is drawn over the first card's picture, where nothing of that colour stands before the supply.
        Assert.True(SparkleNear(DesktopWindowTests.ReadPng(Shot("supplied"))), "no supply sparkle over the first card");
        Assert.False(SparkleNear(DesktopWindowTests.ReadPng(Shot("ticked"))), "the sparkle shows before the supply");
        // Every girl of the deck is full on the server, and the option it was left with is the server's too.
        server.Store.Transact(account, s =>
        {
            foreach (var id in girls) Assert.Equal(Armory.Weapon(s, id)!["max_mp"]!.GetValue<int>(), Armory.Weapon(s, id)!["mp"]!.GetValue<int>());
            return 0;
        });
        Assert.Contains(server.Requests, r => r.Path == "/user_options/bulk_update" && r.Body?["auto_select_supply_weapons"]?.ToString() is "false" or "False");
        await Task.CompletedTask;
    });

    // The supply effect's placeholder strip is a bright pink ring around the first card's effect point.
    private static bool SparkleNear(Raylib_cs.Color[,] px)
    {
        for (var x = 70; x < 170; x += 2)
            for (var y = 340; y < 480; y += 2)
                if (At(px, x, y) is var (r, g, b) && r > 120 && b > 90 && g < r - 40 && b > g + 20) return true;
        return false;
    }
}
