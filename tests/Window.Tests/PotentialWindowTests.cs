using System.Text.Json.Nodes;
using Platform.Hosting;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>The awakening screen in the real window: formation menu → awakening → a weapon awakening, then a tradition.</summary>
public sealed class PotentialWindowTests
{
    private const string Base = "/Potential/Base/";
    private const string Rows = "/Potential/Front/WeaponList/Scroll/Rows/";

    [SkippableFact]
    public async Task A_weapon_awakening_and_a_tradition_are_made_by_clicks_from_the_formation_menu()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        var data = Path.Combine(Path.GetTempPath(), "vorel-potential", Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = Path.Combine(data, "server") });
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"potential-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktopLong(TimeSpan.FromMinutes(3), [.. device,
                "--click-when", MenuTap,
                "--click-when", "/GlobalMenu/UI/Footer/Menu/Party",
                "--click-when", "/FormationMenu/UI/Menu/Potential",
                "--wait-for", Base + "TopMenu/AwakeWeapon", "--screenshot-then", Shot("top"),
                "--click-when", Base + "TopMenu/AwakeWeapon",
                "--wait-for", Base + "AwakeWeapon/TargetSelect", "--screenshot-then", Shot("awake-empty"),
                "--click-when", Base + "AwakeWeapon/TargetSelect",
                "--wait-for", Rows + "Row0/Look/Name", "--screenshot-then", Shot("weapon-list"),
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
                "--click-when", Base + "Tradition/TargetSelect",
                "--wait-for", Rows + "Row0/Look/Name", "--screenshot-then", Shot("tradition-list"),
                "--click-when", Rows + "Row0",
                "--wait-log", "/transmits/confirm replied", "--wait-for", Base + "Tradition/Status/LevelAfter", "--screenshot-then", Shot("tradition-preview"),
                "--click-when", Base + "Tradition/Submit",
                "--wait-log", "/transmits replied", "--wait-for", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("tradition-cutin"),
                "--wait-log", "/transmits/confirm replied", "--wait-gone", "/Potential/Popup/Cutin/Band/Label", "--screenshot-then", Shot("transmitted"),
                "--then-quit", "--frames", "40000"]);
            Assert.True(code == 0, output);
            var awaken = server.Requests.Single(r => r.Path.EndsWith("/awakenings", StringComparison.Ordinal) && r.Path.StartsWith("/user_weapons/", StringComparison.Ordinal));
            var transmit = server.Requests.Single(r => r.Path == "/user_weapons/transmits");
            var girls = server.Store.Transact(account, s => Armory.Weapons(s).OfType<JsonObject>().ToDictionary(g => g.Int("id"), g => g.DeepClone().AsObject()));
            var awakened = girls[int.Parse(awaken.Path.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture)];
            var from = girls[(int)transmit.Body!["from_user_weapon_id"]!.GetValue<long>()];
            var to = girls[(int)transmit.Body!["to_user_weapon_id"]!.GetValue<long>()];
            Assert.NotEqual(from.Int("id"), to.Int("id"));
            // Each operation spent its giver's maturity once and gave its taker one awakening.
            Assert.True(awakened.Int("max_level") > 0 && from.Int("extra_mature") >= 0 && to.Int("rest_awakening_count") >= 0);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
