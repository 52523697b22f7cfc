/*
 * Plays one scripted walk through the real window against a test server, then checks what the
 * server received and stored. OnNormalServer supplies the server, the device arguments and the
 * account, and RunDesktop takes the whole walk as one ordered argument list. Each step relies on
 * the screen the step before it left open, so steps can't be reordered freely. The path constants
 * are prefixes that the steps complete with an object's name.
 */
using Platform;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The workshop from home's footer: its top, the pot list scrolled, a pot's contents, three runs drawn, skipped, closed and open again.</summary>
public sealed class FactoryWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("zero-size /Factory/Front/SlotResult/Frame/Layout/Drop", "the pot's drops pop in one after another, each at scale 0 until its turn (the walk looks while the first plays)"),
    ];

    /// <summary>
    /// These prefixes end in a slash, so a step appends the object's name directly.
    /// </summary>
    private const string Top = "/Factory/Canvas/TopMenu/Buttons/";
    private const string Rows = "/Factory/Front/SlotList/Scroll/Rows/";
    private const string Machine = "/Factory/Canvas/SlotMachine/Frame/";
    private const string Result = "/Factory/Front/SlotResult/";

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    [SkippableFact]
    public Task Home_to_the_workshop_to_a_pot_drawn_three_times_skipped_closed_and_open_again_at_zero() => OnNormalServer("vorel-factory", (server, device, account) =>
    {
        // Read before the walk, because the draw spends this item and the check at the end needs
        // the earlier count.
        var steel = server.Store.Transact(account, s => Inventory.Count(s, 3101));
        // One tap on the counter, spread three times into the walk: the draw then asks for a count
        // of 3.
        string[] plus = ["--click-when", $"{Machine}Counter/Plus1"];
        // The list is scrolled back by the same 6 before Row0 is tapped. The result's Tap area is
        // used twice: first to skip the drops, then to close the result.
        var (code, output) = DesktopWindowTests.RunDesktop([.. device,
            "--click-when", MenuTap, "--wait-for", "/Home/Page/Main/Menu/Bottom/Menu",
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Factory", .. ReadLeaflet(2, Shot("factory-leaflet")),
            "--wait-for", $"{Top}Pot", "--screenshot-then", Shot("factory-top"),
            "--click-when", $"{Top}Pot", "--wait-for", $"{Rows}Row0", "--screenshot-then", Shot("factory-list"),
            "--scroll-when", "/Factory/Front/SlotList/Scroll", "6", "--wait-for", $"{Rows}Row5", "--screenshot-then", Shot("factory-list-end"),
            "--scroll-when", "/Factory/Front/SlotList/Scroll", "-6", "--click-when", $"{Rows}Row0", "--wait-for", $"{Machine}Submit",
            .. plus, .. plus, .. plus, "--screenshot-then", Shot("factory-machine"),
            "--click-when", $"{Machine}Contents", "--wait-for", "/Factory/Front/SlotDetail/Frame/Close", "--screenshot-then", Shot("factory-contents"),
            "--click-when", "/Factory/Front/SlotDetail/Frame/Close", "--wait-gone", "/Factory/Front/SlotDetail/Frame",
            // The drops land one after another: the first is shot and the tap skips to all of them while they do.
            "--click-when", $"{Machine}Submit", "--wait-for", $"{Result}Frame/Layout/Drop", "--while-moving", "--screenshot-then", Shot("factory-drops"),
            "--click-when", $"{Result}Tap", "--wait-for", $"{Result}Frame/Layout/Drop2", "--wait-frames", "10", "--screenshot-then", Shot("factory-result"),
            "--click-when", $"{Result}Tap", "--wait-gone", $"{Result}Frame", "--wait-for", $"{Machine}Submit", "--screenshot-then", Shot("factory-again"),
            "--then-quit", "--frames", "20000"]);
        Assert.True(code == 0, output);

        // Three runs travel as one request carrying their count; a second draw request would fail
        // here.
        var draw = Assert.Single(server.Requests, r => r.Path == "/slot_machines/1/draw");
        Assert.Equal(3L, draw.Body!["count"]!.GetValue<long>());
        // Each run costs one of item 3101, so a stock of 10 would end at 7.
        Assert.Equal(steel - 3, server.Store.Transact(account, s => Inventory.Count(s, 3101)));
        var again = DesktopWindowTests.ReadPng(Shot("factory-again"));
        Assert.NotNull(again);
    });
}
