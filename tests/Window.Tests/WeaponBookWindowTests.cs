/*
 * Walks the picture book in the real window by giving the program one flat list of command-line
 * steps per test. Each test appends its steps to the device's arguments, runs them through
 * RunDesktop, then checks the exit code and the requests the server recorded. Cells are addressed
 * by row and place rather than by girl, so both walks sort by name, ascending, before they tap
 * one. The steps run in the order written, and waits between the taps hold the walk until a screen
 * has come or gone.
 */
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The picture book tapped in the real window: from the game menu, sorted by name, a girl's detail with its data page,
/// her card, her voice, her attack preview and the navigator's commentary, then back to the book and the menu.
/// </summary>
public sealed class WeaponBookWindowTests
{
    /// <summary>
    /// These prefixes end in a slash and are joined to a child's path as they are: Cells +
    /// "Row1/Cell1/Face" gives "/WeaponBook/Canvas/List/Rows/Row1/Cell1/Face".
    /// </summary>
    private const string Book = "/WeaponBook/";
    private const string Detail = "/WeaponBookDetail/";
    private const string Cells = Book + "Canvas/List/Rows/";
    /// <summary>
    /// The comment room has a root of its own, outside Detail, so the walk can wait for the room to
    /// go and then for the detail's buttons separately.
    /// </summary>
    private const string Room = "/WeaponRoom/UI/Comment/List/Scroll/Rows/";

    /// <summary>
    /// Adds no prefix of its own, so each caller puts "book-" in the name. Two shots of the same
    /// name would share one path.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>
    /// Row5/Cell0 is the expected girl only once the list is sorted, so the walk waits for the sort
    /// menu to go and for that cell's face before tapping. The two overlays, motion and commentary,
    /// are each waited away before the next button is pressed. The global Back is pressed three
    /// times, and each press is followed by a wait for what lies beneath: the detail, the book,
    /// then the game menu.
    /// </summary>
    [SkippableFact]
    public Task The_book_from_the_game_menu_sorts_by_name_and_opens_a_girl_with_her_pages_motion_and_commentary() => OnNormalServer("vorel-book", (server, device, _) =>
    {
        // The number after --frames bounds the whole run, so steps added here use up the same
        // 12000 frames.
        string[] steps =
        [
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--click-when", "/GameMenu/Canvas/Panel/Collection",
            "--wait-for", Cells + "Row1/Cell1/Face", "--wait-for", Cells + "Row3/Cell2/Face",
            "--screenshot-then", Shot("book-rank"),
            "--click-when", Book + "Canvas/Sort",
            "--click-when", Book + "Front/Sort/Menu/Scroll/Content/NameSort",
            "--screenshot-then", Shot("book-menu"),
            "--click-when", Book + "Front/Sort/Menu/Ascending",
            "--wait-gone", Book + "Front/Sort/Menu",
            "--wait-for", Cells + "Row5/Cell0/Face",
            "--screenshot-then", Shot("book-name"),
            // シルフ: the first of the さ row.
            "--click-when", Cells + "Row5/Cell0",
            "--wait-log", "/user_weapons/13/detail replied",
            "--wait-for", Detail + "Canvas/Stage/Girl/Picture",
            "--wait-frames", "60",
            "--screenshot-then", Shot("book-detail-profile"),
            "--click-when", Detail + "Canvas/Description/Tabs/Info",
            "--wait-for", Detail + "Canvas/Description/Info/Viewport/Content/Forms/Form/Icon",
            "--screenshot-then", Shot("book-detail-info"),
            // Her voice from the 声 row.
            "--click-when", Detail + "Canvas/Description/Info/Viewport/Content/Spec/Voice/Play",
            "--wait-log", "Book voice: voice 12/3",
            "--click-when", Detail + "Canvas/Stage/Girl",
            "--screenshot-then", Shot("book-detail-card"),
            "--click-when", Detail + "Canvas/Buttons/Motion",
            "--wait-for", Detail + "Front/Motion/Back",
            "--wait-frames", "90",
            "--screenshot-then", Shot("book-detail-motion"),
            "--click-when", Detail + "Front/Motion/Back",
            "--wait-gone", Detail + "Front/Motion/Back",
            "--click-when", Detail + "Canvas/Buttons/Davu",
            "--wait-for", Detail + "Front/Davu/Box/Close",
            "--wait-frames", "40",
            "--screenshot-then", Shot("book-detail-davu"),
            "--click-when", Detail + "Front/Davu/Box/Close",
            "--wait-gone", Detail + "Front/Davu/Box/Close",
            // Her room from the header: a like there raises the count the header and her cell show.
            "--click-when", Detail + "Canvas/Header/Room",
            "--wait-for", Room + "Row0/Balloon/Like",
            "--click-when", Room + "Row0/Balloon/Like",
            "--wait-log", "/user_weapon_room_comments/like replied",
            "--wait-frames", "30", "--screenshot-then", Shot("book-room-liked"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-gone", "/WeaponRoom/UI/Comment",
            "--wait-for", Detail + "Canvas/Buttons/Zoom",
            "--wait-frames", "30", "--screenshot-then", Shot("book-detail-liked"),
            // The chrome's back closes the detail (its title shown above the detail), then the book.
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-gone", Detail + "Canvas/Buttons/Zoom",
            "--wait-for", Cells + "Row5/Cell0/Face",
            "--screenshot-then", Shot("book-after"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--wait-for", "/GameMenu/Canvas/Panel/Collection",
            "--then-quit", "--frames", "12000",
        ];
        // The device's arguments come first and the steps after them, in one array. The output is
        // kept to explain a failure.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps]);
        // The program's output is the assertion's message, so a failed walk shows what it printed.
        // This check comes before the request checks, which mean little if the walk stopped
        // halfway.
        Assert.True(code == 0, output);
        // One tap on her cell asks for two details, by weapon number 1003 here and by the player's
        // own number 13 below. Assert.Single fails on none and also on two, so coming back from
        // her room must not ask for either again.
        Assert.Single(server.Requests, r => r.Path == "/weapons/1003/detail");
        Assert.Single(server.Requests, r => r.Path == "/user_weapons/13/detail");
        // The walk sorts the list, opens a girl and returns to the book, yet this list may be
        // requested just once in the whole run.
        Assert.Single(server.Requests, r => r.Path == "/user_weapons/with_depot_stored");
    });

    /// <summary>
    /// Opens 1005 from the sorted book, then taps Form1 on her data page, which must bring the
    /// detail of 2005. The shot after the tap waits for that reply, for the form's icon and for 30
    /// more frames, so it is not taken while the first form is still shown.
    /// </summary>
    [SkippableFact]
    public Task A_girl_with_two_forms_switches_her_detail_to_the_other_form_from_her_data_page() => OnNormalServer("vorel-book-forms", (server, device, _) =>
    {
        // The row of forms on the data page. The walk above waits for a child named plain Form
        // here, while this one waits for and taps Form1.
        const string forms = Detail + "Canvas/Description/Info/Viewport/Content/Forms/";
        string[] steps =
        [
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu", "--key-then", "GameMenu",
            "--click-when", "/GameMenu/Canvas/Panel/Collection",
            "--click-when", Book + "Canvas/Sort",
            "--click-when", Book + "Front/Sort/Menu/Scroll/Content/NameSort",
            "--click-when", Book + "Front/Sort/Menu/Ascending",
            "--wait-gone", Book + "Front/Sort/Menu",
            // ゼフィル: the second of the さ row, with her remodel as a second form.
            "--click-when", Cells + "Row5/Cell1",
            "--wait-log", "/weapons/1005/detail replied",
            "--click-when", Detail + "Canvas/Description/Tabs/Info",
            "--wait-for", forms + "Form1/Icon",
            "--screenshot-then", Shot("book-forms"),
            "--click-when", forms + "Form1",
            "--wait-log", "/weapons/2005/detail replied",
            "--wait-for", forms + "Form1/Icon",
            "--wait-frames", "30",
            "--screenshot-then", Shot("book-form-switched"),
            "--then-quit", "--frames", "8000",
        ];
        var (code, output) = DesktopWindowTests.RunDesktop([.. device, .. steps]);
        Assert.True(code == 0, output);
        // The log wait shows that a reply came; this also shows that the tap on the other form
        // asked for it no more than once.
        Assert.Single(server.Requests, r => r.Path == "/weapons/2005/detail");
    });
}
