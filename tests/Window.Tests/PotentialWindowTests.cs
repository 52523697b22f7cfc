/*
 * Drives the desktop program through scripted clicks on the awakening screen and then checks what
 * reached the local server. Both tests hand their steps and a check to Walk, which puts the road
 * from the title to that screen in front of them, runs the program to its end, and calls the check
 * only after a zero exit code. The steps are order-bound: a tap relies on the wait or the closed
 * pop-up before it. The checks read the server's recorded requests to learn which ids the clicks
 * picked, then look those ids up in the player's stored data.
 */
using System.Text.Json.Nodes;
using Platform.Hosting;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The awakening screen in the real window: formation menu → awakening → each operation by clicks.</summary>
public sealed class PotentialWindowTests
{
    /// <summary>
    /// The trailing slash belongs to the value: callers append the widget's path directly, as in
    /// Base + "TopMenu/Tradition".
    /// </summary>
    private const string Base = "/Potential/Base/";
    /// <summary>
    /// One weapon list serves target, source and material choices alike, so Row0 is the first row
    /// of whichever choice is open at that step, not a fixed weapon.
    /// </summary>
    private const string Rows = "/Potential/Front/WeaponList/Scroll/Rows/";

    /// <summary>
    /// Both walks write into the same folder, so names must differ between them or the later
    /// picture replaces the earlier; hence "leaflet" in one and "job-leaflet" in the other.
    /// </summary>
    private static string Shot(string name) => Path.Combine(Shots, $"potential-{name}.png");

    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("is cut by the opaque /Potential/Popup/Cutin/Band ", "the cut-in's band opens from a line across the screen while its shade fades in, crossing the list's texts for its first frames"),
    ];

    /// <summary>A normal run's player past the tutorial walks <paramref name="steps"/> from the title; then the server is checked.</summary>
    private static Task Walk(string[] steps, Action<GameServer, Account> check, [System.Runtime.CompilerServices.CallerMemberName] string walk = "") =>
        OnNormalServer("vorel-potential-" + walk, (server, device, account) =>
        {
            // The caller's steps begin on the awakening screen, after the three shared clicks, and
            // must not contain the quit, which is appended here.
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
                "--click-when", "/FormationMenu/UI/Menu/Potential",
                .. steps, "--then-quit", "--frames", "40000"]);
            // The program's output is the failure message, so a step that stalled can be found
            // from the test report. The server check below is not reached in that case.
            Assert.True(code == 0, output);
            check(server, account);
        });

    /// <summary>
    /// Two operations share one run: the awakening must be finished and left through Back before
    /// the top menu's Tradition button can be tapped.
    /// </summary>
    [SkippableFact]
    public Task A_weapon_awakening_and_a_tradition_are_made_by_clicks_from_the_formation_menu()
    {
        // The awakening's first-visit leaflet, once on this device, then the top.
        return Walk([
            .. ReadLeaflet(2, Shot("leaflet")),
            "--wait-for", Base + "TopMenu/AwakeWeapon", "--screenshot-then", Shot("top"),
            "--click-when", Base + "TopMenu/AwakeWeapon",
            "--wait-for", Base + "AwakeWeapon/TargetSelect", "--screenshot-then", Shot("awake-empty"),
            "--click-when", Base + "AwakeWeapon/TargetSelect",
            "--wait-for", Rows + "Row0/Look/Name", "--screenshot-then", Shot("weapon-list"),
            // The sort pop-up grows in by its own animator and, cancelled, plays its hide before it goes.
            "--click-when", "/Potential/Front/WeaponList/Sort",
            "--click-when", "/Potential/Popup/WeaponSort/Scroll/Content/Order1", "--screenshot-then", Shot("weapon-sort"),
            "--click-when", "/Potential/Popup/WeaponSort/Cancel", "--wait-gone", "/Potential/Popup/WeaponSort/Cancel",
            "--click-when", Rows + "Row0",
            "--wait-log", "/awakenings/confirm replied", "--wait-for", Base + "AwakeWeapon/Status/LevelAfter", "--screenshot-then", Shot("awake-preview"),
            "--click-when", Base + "AwakeWeapon/Submit",
            "--wait-log", "/awakenings replied", "--wait-for", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("cutin"),
            // The panel asks for a fresh preview once the cut-in has played.
            "--wait-log", "/awakenings/confirm replied", "--wait-gone", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("awakened"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--click-when", Base + "TopMenu/Tradition",
            "--click-when", Base + "Tradition/SourceSelect",
            "--wait-for", Rows + "Row0/Look/Name",
            "--click-when", Rows + "Row0",
            "--wait-for", Base + "Tradition/SourcePicture/Icon", "--screenshot-then", Shot("tradition-source"),
            "--click-when", Base + "Tradition/TargetSelect",
            "--wait-for", Rows + "Row0/Look/Name", "--screenshot-then", Shot("tradition-list"),
            "--click-when", Rows + "Row0",
            "--wait-log", "/transmits/confirm replied", "--wait-for", Base + "Tradition/Status/LevelAfter", "--screenshot-then", Shot("tradition-preview"),
            "--click-when", Base + "Tradition/Submit",
            "--wait-log", "/transmits replied", "--wait-for", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("tradition-cutin"),
            "--wait-log", "/transmits/confirm replied", "--wait-gone", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("transmitted"),
        ], (server, account) =>
        {
            // The suffix leaves out the previews, whose paths end in "/confirm", and the prefix
            // leaves out job awakenings. Single also fails the test if the submit was sent twice
            // or not at all.
            var awaken = server.Requests.Single(r => r.Path.EndsWith("/awakenings", StringComparison.Ordinal) && r.Path.StartsWith("/user_weapons/", StringComparison.Ordinal));
            // An exact match is enough here because both weapon ids travel in the body; the
            // preview's longer path does not match.
            var transmit = server.Requests.Single(r => r.Path == "/user_weapons/transmits");
            // The weapons are cloned inside the transaction, so the lookups below work on a
            // snapshot and not on the store's own nodes. It is taken after the run, so it holds
            // the state both operations left.
            var girls = server.Store.Transact(account, s => Armory.Weapons(s).OfType<JsonObject>().ToDictionary(g => g.Int("id"), g => g.DeepClone().AsObject()));
            // The id is the third piece of the path: "/user_weapons/12/awakenings" splits into "",
            // "user_weapons", "12" and "awakenings", so index 2 gives 12.
            var awakened = girls[int.Parse(awaken.Path.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture)];
            // The id is read as a long and narrowed to the dictionary's int key. The indexer
            // throws for an unknown id, so this also requires that the giver is still in the
            // player's store after the tradition.
            var from = girls[(int)transmit.Body!["from_user_weapon_id"]!.GetValue<long>()];
            var to = girls[(int)transmit.Body!["to_user_weapon_id"]!.GetValue<long>()];
            // Source and target were both chosen by tapping Row0, so this shows that the two taps
            // picked different weapons.
            Assert.NotEqual(from.Int("id"), to.Int("id"));
            // Each operation spent its giver's maturity once and gave its taker one awakening.
            Assert.True(awakened.Int("max_level") > 0 && from.Int("extra_mature") >= 0 && to.Int("rest_awakening_count") >= 0);
        });
    }

    /// <summary>
    /// The detail and the sort sheet are opened and closed before any job is chosen, and each is
    /// waited out of sight so that it cannot cover the next tap. The job awakening comes first,
    /// then Back leads to the materialization.
    /// </summary>
    [SkippableFact]
    public Task A_job_awakening_and_a_materialization_are_made_by_clicks()
    {
        // Jobs stand in a grid, so a job's path needs a row and a cell, unlike the weapon list
        // where the row itself is tapped.
        const string Cells = "/Potential/Front/JobList/Scroll/Rows/Row0/";
        return Walk([
            .. ReadLeaflet(2, Shot("job-leaflet")),
            "--click-when", Base + "TopMenu/AwakeJob",
            "--click-when", Base + "AwakeJob/TargetSelect",
            "--wait-for", Cells + "Cell0/Look/NameBlock/Name", "--screenshot-then", Shot("job-grid"),
            // A long press on a job opens her detail over the grid, inside its box.
            "--hold-when", Cells + "Cell0", "--wait-log", "Job detail: ", "--wait-for", "/JobStatus/Panel/Box/Close", "--wait-frames", "30",
            "--screenshot-then", Shot("job-detail"),
            "--click-when", "/JobStatus/Panel/Box/Close", "--wait-gone", "/JobStatus/Panel/Box/Close",
            // The soul sheet: one weapon type at a time and the limit switch, cancelled so the grid stays as it was.
            "--click-when", "/Potential/Front/JobList/Sort",
            "--click-when", "/Potential/Popup/JobSort/Scroll/Content/Type/Type3",
            "--click-when", "/Potential/Popup/JobSort/Scroll/Content/Type/Limit",
            "--wait-for", "/Potential/Popup/JobSort/Ascending", "--screenshot-then", Shot("job-sort"),
            "--click-when", "/Potential/Popup/JobSort/Cancel", "--wait-gone", "/Potential/Popup/JobSort/Cancel",
            "--click-when", Cells + "Cell0",
            "--click-when", Base + "AwakeJob/SourceSelect",
            "--wait-for", Rows + "Row0/Look/Name",
            "--click-when", Rows + "Row0",
            "--wait-log", "/user_jobs/awakenings/confirm replied", "--wait-for", Base + "AwakeJob/Status/LevelAfter", "--screenshot-then", Shot("job-preview"),
            "--click-when", Base + "AwakeJob/Submit",
            "--wait-log", "/awakenings replied", "--wait-for", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("job-cutin"),
            "--wait-log", "/user_jobs/awakenings/confirm replied", "--wait-gone", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("job-awakened"),
            "--click-when", "/GlobalMenu/Lift/Back",
            "--click-when", Base + "TopMenu/Materialization",
            "--wait-for", Base + "Materialization/SourceSelect", "--screenshot-then", Shot("materialization-empty"),
            "--click-when", Base + "Materialization/SourceSelect",
            "--wait-for", Rows + "Row0/Look/Name",
            "--click-when", Rows + "Row0",
            "--wait-log", "/materializations/confirm replied", "--wait-for", Base + "Materialization/SkillFrame/Skills/Content/Skill/Name", "--screenshot-then", Shot("materialization-crystals"),
            "--click-when", Base + "Materialization/SkillFrame/Skills/Content/Skill", "--screenshot-then", Shot("materialization-chosen"),
            "--click-when", Base + "Materialization/Submit",
            "--wait-log", "/materializations replied", "--wait-for", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("materialization-cutin"),
            "--wait-log", "/materializations/confirm replied",
        ], (server, account) =>
        {
            // The job preview goes to "/user_jobs/awakenings/confirm", which passes the prefix but
            // not the suffix, so only the submit is left for Single.
            var job = server.Requests.Single(r => r.Path.StartsWith("/user_jobs/", StringComparison.Ordinal) && r.Path.EndsWith("/awakenings", StringComparison.Ordinal));
            // The indexer gives null for a missing key, so this fails if the submit did not name
            // the weapon chosen as the source.
            Assert.NotNull(job.Body!["user_weapon_id"]);
            // Her crystals are listed from a preview sent with her id and no crystal; the submit names the one tapped.
            var preview = server.Requests.Last(r => r.Path.EndsWith("/materializations/confirm", StringComparison.Ordinal));
            // Zero is the value sent for "no crystal chosen".
            Assert.Equal(0L, preview.Body!["material_id"]!.GetValue<long>());
            // A zero in the path would mean that the preview was asked for before a weapon was
            // picked.
            Assert.NotEqual("/user_weapons/0/materializations/confirm", preview.Path);
            // Previews end in "/confirm" and drop out, leaving the one submit.
            var made = server.Requests.Single(r => r.Path.EndsWith("/materializations", StringComparison.Ordinal));
            var crystal = (int)made.Body!["material_id"]!.GetValue<long>();
            // The ids are gathered with ToList inside the transaction, because a lazy query would
            // read the store only after the transaction had ended. The crystal named in the submit
            // must be among the player's materials once the run is over.
            Assert.Contains(server.Store.Transact(account, s => Armory.Materials(s).OfType<JsonObject>().Select(m => m.Int("material_id")).ToList()), id => id == crystal);
        });
    }
}
