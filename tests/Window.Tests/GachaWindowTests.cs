using Platform;
using Platform.Hosting;
using Vorel;
using Vorel.TestServer;

namespace Window.Tests;

/// <summary>The gacha in the real window: entered from the footer, one draw and ten draws by taps through the presentation.</summary>
public sealed class GachaWindowTests
{
    private const string AcceptTap = "/Title/UserPolicy/Confirm/Ok";
    private const string MenuTap = "/Title/TitleMenu/Touch Area";
    private const string Lot = "/GlobalMenu/UI/Footer/Menu/Lot";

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

    /// <summary>Taps on the presentation every few frames from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static string[] Taps(int from, int to) =>
        [.. Enumerable.Range(0, (to - from) / 12).SelectMany(i => new[] { "--click", $"{from + i * 12}:/Radaduzo" })];

    [SkippableFact]
    public async Task One_draw_and_ten_draws_run_through_the_presentation_and_the_girls_join_the_armory()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-gacha", Guid.NewGuid().ToString("N"));
        try
        {
            string[] device = ["--server", server.BaseUrl, "--assets", server.BaseUrl, "--trust-root", server.RootCertificatePath, "--data", data];
            Directory.CreateDirectory(Shots);
            var (code, output) = DesktopWindowTests.RunDesktop([.. device, "--click", $"150:{AcceptTap}", "--frames", "200"]);
            Assert.True(code == 0, output);
            var account = server.Store.FindAccount(DeviceKey(data))!;
            var weapons = server.Store.Transact(account, s => Armory.Weapons(s).Count);

            var enter = new[] { "--click", $"150:{MenuTap}", "--click", $"330:{Lot}" };
            var one = Path.Combine(Shots, "gacha-one-result.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--click", "560:/Radaduzo/UI/Top/Single", "--click", "620:/Radaduzo/Front/Confirm/Yes",
                .. Taps(700, 1100), "--screenshot", one, "--screenshot-frame", "1250", "--frames", "1260"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/11/draw");
            Assert.Equal(145, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));

            var ten = Path.Combine(Shots, "gacha-ten-result.png");
            (code, output) = DesktopWindowTests.RunDesktop([.. device, .. enter, "--click", "560:/Radaduzo/UI/Top/Multi", "--click", "620:/Radaduzo/Front/Confirm/Yes",
                .. Taps(700, 1450), "--screenshot", ten, "--screenshot-frame", "1560", "--frames", "1570"]);
            Assert.True(code == 0, output);
            Assert.Single(server.Requests, r => r.Path == "/gachas/12/draw");
            Assert.Equal(95, server.Store.Transact(account, s => s.Player.Int("diamond_amount")));
            // Every girl drawn is new to this player or a limit break of one she holds; the new ones are in the armory.
            var after = server.Store.Transact(account, s => Armory.Weapons(s).Count);
            Assert.InRange(after, weapons + 1, weapons + 11);
            Assert.Equal(2, server.Store.Transact(account, s => s.Json(GachaRoutes.Document)["weapon_history"]!.AsArray().Count));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
