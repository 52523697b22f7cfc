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
        ("covered-tap /Hospital/Front/Welcome/Tap", "the welcome's whole-screen tap lies under Rura, whose own tap shows her bashful face"),
        ("text-covered /Hospital/Base/Beds/List/Content/item_1/Empty/", "Rura's welcome stands over the second bed while she greets the player"),
        ("picture-over-words /Hospital/Base/Beds/List/Content/item_0/Curtain:", "the bed's curtain closes over its hints as a girl is put in, and opens again (its animator)"),
        ("zero-size /Hospital/Base/Beds/List/Content/item_0/Curtain:", "the bed's curtain opens by narrowing to nothing across, the last frame of its animator before it goes"),
    ];

    private const string Beds = "/Hospital/Base/Beds/List/Content/";
    private const string Weapons = "/Hospital/Base/Weapons/List/Content/";
    private const string Carte = "/Hospital/Front/CarteConfirm/Frame/";
    private const string Effect = "/Hospital/Front/RepairEffect/";

    [SkippableFact]
    public Task Two_girls_are_repaired_and_a_bed_is_unlocked_by_clicks_from_the_footer() => WithPlayer("vorel-hospital", async (server, device, account) =>
    {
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
            // The bed's curtain draws shut round her, then opens on her timer.
            "--wait-log", "/repair replied", "--wait-for", Beds + "item_0/Curtain", "--wait-frames", "15", "--screenshot-then", Shot("curtain"),
            "--wait-for", Beds + "item_0/Dock/Timer", "--wait-frames", "30", "--screenshot-then", Shot("laid-in"),
            "--click-when", Beds + "item_1/Empty",
            "--wait-for", Weapons + "item_0/Weapon", "--wait-frames", "20", "--screenshot-then", Shot("weapons-masked"),
            "--click-when", Weapons + "item_0/Weapon",
            "--wait-log", "/repair_confirm replied", "--click-when", Carte + "SpeedYesBtn", "--screenshot-then", Shot("carte-speed"),
            "--click-when", Carte + "SubmitBtn",
            // The repair plays for a few seconds only, and the screen need not rest in them (the header's countdowns
            // tick on the wall clock, a heart pops): the shot takes the tapped frame as it is, and the skip follows
            // while the repair still plays.
            "--wait-log", "/repair replied", "--wait-for", Effect + "Girl", "--wait-frames", "40",
            "--click-when", Effect + "Tap", "--while-moving", "--screenshot-then", Shot("effect"),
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
        await Task.CompletedTask;
    });

    [SkippableFact]
    public Task An_occupied_bed_spins_its_loading_mark_until_the_girls_face_is_there() => WithPlayer("vorel-hospital", async (server, device, account) =>
    {
        string Shot(string name) => Path.Combine(Shots, $"hospital-spinner-{name}.png");
        // A first visit reads the leaflet and fetches the hospital's own pictures, at full speed.
        var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Repair",
            "--wait-log", "/docks/data replied", .. ReadLeaflet(2, Shot("leaflet")),
            "--wait-for", Beds + "item_0/Empty", "--then-quit", "--frames", "40000"]);
        Assert.True(code == 0, output);
        // Girl 12 lies in the first bed for an hour yet; slow transfers keep her face, not fetched before, on the
        // way long enough to be seen, on a loaded machine too.
        var finish = server.Clock.GetUtcNow().ToUnixTimeSeconds() + 3600;
        server.Store.Transact(account, s =>
        {
            var girl = Armory.Weapon(s, 12)!;
            girl["lp"] = 1;
            girl["in_dock"] = true;
            var bed = (s.Json(HospitalRoutes.Document)["docks"] as JsonArray)!.OfType<JsonObject>().Single(d => d.Int("sequence") == 1);
            bed["user_weapon_id"] = 12;
            bed["finish_at"] = finish;
            return 0;
        });
        server.Assets.Throttle(128, TimeSpan.FromMilliseconds(100));
        (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
            "--click-when", MenuTap,
            "--click-when", "/GlobalMenu/UI/Footer/Menu/Repair",
            // Rura's welcome plays over the beds on this second visit; the face is still on the way after it.
            "--wait-for", Beds + "item_0/Dock/Loading", "--wait-for", "/Hospital/Front/Welcome/Tap", "--wait-gone", "/Hospital/Front/Welcome/Tap",
            "--wait-for", Beds + "item_0/Dock/Loading", "--wait-frames", "3", "--screenshot-then", Shot("turning"),
            "--wait-gone", Beds + "item_0/Dock/Loading", "--wait-for", Beds + "item_0/Dock/Face", "--wait-frames", "20", "--screenshot-then", Shot("face"),
            "--then-quit", "--frames", "40000"]);
        Assert.True(code == 0, output);
        foreach (var name in new[] { "turning", "face" }) Assert.True(File.Exists(Shot(name)), name);
        await Task.CompletedTask;
    });
}
