using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The repair hospital in the real window: footer → hospital → a normal repair on the carte, a high-speed one with
/// taps on the effect, and an unlocked bed; what each did is read back from the server.
/// </summary>
public sealed class HospitalWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Hospital/Base/Beds/List/Content/item_0/Dock", "the bed's curtain closes over its dock while the repair plays"),
        ("text-covered /Hospital/Base/Beds/List/Content/item_0/Dock/", "the bed's curtain closes over its dock's texts while the repair plays"),
    ];

    private const string Beds = "/Hospital/Base/Beds/List/Content/";
    private const string Weapons = "/Hospital/Base/Weapons/List/Content/";
    private const string Carte = "/Hospital/Front/CarteConfirm/Frame/";
    private const string Effect = "/Hospital/Front/RepairEffect/";

    [SkippableFact]
    public async Task Two_girls_are_repaired_and_a_bed_is_unlocked_by_clicks_from_the_footer()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-hospital", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            // Back from a battle: girl 12 has lost two lives, girl 14 one.
            server.Store.Transact(account, s =>
            {
                Armory.Weapon(s, 12)!["lp"] = 1;
                Armory.Weapon(s, 14)!["lp"] = 2;
                return 0;
            });
            string Shot(string name) => Path.Combine(Shots, $"hospital-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Repair",
                // The hospital's first-visit leaflet, once on this device.
                "--wait-log", "/docks/data replied", .. ReadLeaflet(2, Shot("leaflet")),
                "--wait-for", Beds + "item_0/Empty", "--wait-frames", "20", "--screenshot-then", Shot("beds"),
                "--click-when", Beds + "item_0/Empty",
                "--wait-for", Weapons + "item_0/Weapon", "--wait-frames", "20", "--screenshot-then", Shot("weapons"),
                "--click-when", Weapons + "item_0/Weapon",
                "--wait-log", "/repair_confirm replied", "--wait-for", Carte + "SubmitBtn", "--wait-frames", "20", "--screenshot-then", Shot("carte"),
                "--click-when", Carte + "SubmitBtn",
                "--wait-log", "/repair replied", "--wait-for", Beds + "item_0/Dock/Timer", "--wait-frames", "30", "--screenshot-then", Shot("laid-in"),
                "--click-when", Beds + "item_1/Empty",
                "--wait-for", Weapons + "item_0/Weapon", "--wait-frames", "20", "--screenshot-then", Shot("weapons-masked"),
                "--click-when", Weapons + "item_0/Weapon",
                "--wait-log", "/repair_confirm replied", "--click-when", Carte + "SpeedYesBtn", "--wait-frames", "10", "--screenshot-then", Shot("carte-speed"),
                "--click-when", Carte + "SubmitBtn",
                "--wait-log", "/repair replied", "--wait-for", Effect + "Girl", "--wait-frames", "40",
                "--click-when", Effect + "Tap", "--screenshot-then", Shot("effect"),
                "--click-when", Effect + "Skip",
                "--wait-gone", Effect + "Tap", "--wait-frames", "20",
                "--click-when", Beds + "item_2/Addition",
                "--wait-for", "/Hospital/Front/AdditionConfirm/Frame/YesBtn", "--wait-frames", "20", "--screenshot-then", Shot("unlock"),
                "--click-when", "/Hospital/Front/AdditionConfirm/Frame/YesBtn",
                "--wait-log", "/dock_open/execute replied", "--wait-log", "/docks/data replied",
                "--wait-for", Beds + "item_2/Empty", "--wait-for", Beds + "item_3/Addition", "--wait-frames", "20", "--screenshot-then", Shot("unlocked"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            var repairs = server.Requests.Where(r => r.Path.EndsWith("/repair", StringComparison.Ordinal)).ToList();
            Assert.Equal([false, true], repairs.Select(r => r.Body!["use_emerald"]!.GetValue<bool>()));
            var (docked, healed, bed3) = server.Store.Transact(account, s => (
                Armory.Weapon(s, 12)!.Bool("in_dock"),
                Armory.Weapon(s, 14)!.Int("lp"),
                (s.Json(HospitalRoutes.Document)["docks"] as JsonArray)!.OfType<JsonObject>().Single(d => d.Int("sequence") == 3).Bool("locked")));
            Assert.True(docked);
            Assert.Equal(3, healed);
            Assert.False(bed3);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
