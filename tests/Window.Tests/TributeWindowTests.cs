using System.Text.Json.Nodes;
using Vorel.TestServer;
using static Window.Tests.WindowRoad;

namespace Window.Tests;

/// <summary>
/// The present event in the real window: from home's banner to its top, an item given through its quantity dialog and
/// the reaction, three crystals given, the history, and the banner to the other event.
/// </summary>
public sealed class TributeWindowTests
{
    // What the screen check finds on these walks' screens and lets pass, each with why (ScreenChecks reads it).
    internal static readonly (string Finding, string Reason)[] ScreenAllowed =
    [
        ("covered-tap /Tribute/GUI/Materias/", "the crystal sort sheet lies over the crystal page while it is open, by design"),
        ("covered-tap /Tribute/GUI/Items/", "the item sort sheet lies over the item page while it is open, by design"),
    ];

    private const string Root = "/Tribute";
    private const string HomeBanner = "/Home/Page/Main/Menu/Banner/Strip/item_0";

    [SkippableFact]
    public async Task A_present_is_given_from_home_through_its_reaction_then_the_history_and_the_other_event_by_taps()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run ./test.sh, which starts Xvfb");
        await using var server = await GameServer.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "vorel-tribute", Guid.NewGuid().ToString("N"));
        try
        {
            var (device, account) = NewPlayer(server, data);
            string Shot(string name) => Path.Combine(Shots, $"tribute-{name}.png");
            var (code, output) = DesktopWindowTests.RunDesktop([.. device,
                "--click-when", MenuTap,
                "--wait-for", HomeBanner + "/Picture", "--click-when", HomeBanner,
                // Loading picture 0 comes up over home before the top is asked for (taken as it fades).
                "--wait-for", Root + "/Front/Transition", .. BattleShot(Shot("loading")),
                "--wait-for", Root + "/GUI/Top/Left/Title", "--wait-for", Root + "/GUI/Menu/Header/Value",
                "--screenshot-then", Shot("top"),
                // The viewer mode: the panels away, the characters at their viewer places; back brings them again.
                "--click-when", Root + "/GUI/Top/Right/Viewer",
                "--wait-gone", Root + "/GUI/Top/Filter/Present", "--wait-frames", "60",
                "--screenshot-then", Shot("viewer"),
                "--click-when", "/GlobalMenu/Lift/Back",
                "--click-when", Root + "/GUI/Top/Filter/Present",
                "--wait-for", Root + "/GUI/Items/View/Rows/Item7",
                "--screenshot-then", Shot("items"),
                // The filter sheet: keys only leaves nothing to give; all brings the rows back.
                "--click-when", Root + "/GUI/Items/Sort",
                "--wait-for", Root + "/Front/ItemSort/Frame/All/LabelImage",
                "--click-when", Root + "/Front/ItemSort/Frame/Key",
                "--screenshot-then", Shot("item-sort"),
                "--click-when", Root + "/Front/ItemSort/Frame/Ok",
                "--wait-gone", Root + "/Front/ItemSort/Frame",
                "--wait-for", Root + "/GUI/Items/Empty",
                "--screenshot-then", Shot("items-filtered"),
                "--click-when", Root + "/GUI/Items/Sort",
                "--click-when", Root + "/Front/ItemSort/Frame/All",
                "--click-when", Root + "/Front/ItemSort/Frame/Ok",
                "--wait-gone", Root + "/Front/ItemSort/Frame",
                "--click-when", Root + "/GUI/Items/View/Rows/Item7/Present",
                "--wait-for", Root + "/Front/ItemConfirm/Dialog/Ok", "--wait-for", Root + "/Front/ItemConfirm/Dialog/Icon",
                "--click-when", Root + "/Front/ItemConfirm/Dialog/Plus",
                "--screenshot-then", Shot("amount"),
                "--click-when", Root + "/Front/ItemConfirm/Dialog/Ok",
                "--wait-log", "/rider/user_items/presents replied",
                // Her model in the reaction: the curtain parted, the present motion saying its voice.
                "--wait-log", "AnmValue:tribute,play_voice", "--wait-frames", "20",
                "--screenshot-then", Shot("reaction-present"),
                "--wait-log", Tribute.UI.CutinEffect.ResultLine, "--wait-for", Root + "/Effect/Cutin/Cue",
                "--screenshot-then", Shot("reaction"),
                "--click-when", Root + "/Effect/Cutin/Shade",
                "--wait-gone", Root + "/Effect/Cutin/Shade",
                "--wait-for", Root + "/GUI/Items/View/Rows/Item7",
                // Three crystals, rare ones among them: OK waits for the tick.
                "--click-when", Root + "/GUI/Menu/Sub/MateriaTab",
                // The sort sheet: oldest first brings the first crystals up.
                "--click-when", Root + "/GUI/Materias/Sort",
                "--wait-for", Root + "/Front/MateriaSort/Descending",
                "--click-when", Root + "/Front/MateriaSort/Scroll/Content/Sort/Sort5",
                "--screenshot-then", Shot("crystal-sort"),
                "--click-when", Root + "/Front/MateriaSort/Ascending",
                "--wait-gone", Root + "/Front/MateriaSort/Frame",
                "--click-when", Root + "/GUI/Materias/View/Rows/Row0/Materia9101",
                "--click-when", Root + "/GUI/Materias/View/Rows/Row0/Materia9102",
                "--click-when", Root + "/GUI/Materias/View/Rows/Row0/Materia9103",
                "--wait-for", Root + "/GUI/Materias/View/Rows/Row0/Materia9103/SelectBase",
                "--screenshot-then", Shot("crystals"),
                // The figure under the cells goes to the next one.
                "--click-when", Root + "/GUI/Materias/Label",
                "--screenshot-then", Shot("crystals-label"),
                // Round to the effect labels (weight, level, rarity, effect), drawn from the crystal bundle.
                "--click-when", Root + "/GUI/Materias/Label", "--wait-for", Root + "/GUI/Materias/View/Rows/Row0/Materia9103/ViewBase/Level",
                "--click-when", Root + "/GUI/Materias/Label", "--wait-gone", Root + "/GUI/Materias/View/Rows/Row0/Materia9103/ViewBase",
                "--click-when", Root + "/GUI/Materias/Label", "--wait-for", Root + "/GUI/Materias/View/Rows/Row0/Materia9103/ViewBase/Effect",
                "--screenshot-then", Shot("crystals-effect"),
                "--click-when", Root + "/GUI/Materias/Give",
                "--click-when", Root + "/Front/MateriaConfirm/Dialog/Rare/Tick",
                // The tick swaps the box's picture at once; OK below is taken only once it is ticked.
                "--screenshot-then", Shot("crystal-confirm"),
                "--click-when", Root + "/Front/MateriaConfirm/Dialog/Ok",
                "--wait-log", "/rider/user_materials/presents replied",
                "--wait-log", Tribute.UI.CutinEffect.ResultLine, "--wait-for", Root + "/Effect/Cutin/Cue",
                "--click-when", Root + "/Effect/Cutin/Shade",
                "--wait-gone", Root + "/Effect/Cutin/Shade",
                "--click-when", Root + "/GUI/Menu/Sub/HistoryTab",
                "--wait-for", Root + "/GUI/History/View/Rows/History1",
                "--screenshot-then", Shot("history"),
                // Back to the top, and its banner to the other event.
                "--click-when", "/GlobalMenu/Lift/Back",
                "--wait-for", Root + "/GUI/Top/Right/Banners/Banner0",
                "--click-when", Root + "/GUI/Top/Right/Banners/Banner0",
                "--wait-log", "/rider/events/2 replied",
                "--wait-gone", Root + "/Front/Transition",
                "--screenshot-then", Shot("other-event"),
                // This event has no ranking: its reward screen shows its pool alone, without the tab row.
                "--click-when", Root + "/GUI/Top/Right/Banners/Banner1",
                "--wait-for", "/Reward/UI/Random/View/Rows/Row0", "--wait-gone", "/Reward/UI/Menu/Sub/Tabs/RandomTab",
                "--screenshot-then", Path.Combine(Shots, "reward-no-ranking.png"),
                "--then-quit", "--frames", "20000"]);
            Assert.True(code == 0, output);
            var (affection, history, crystals) = server.Store.Transact(account, s =>
            {
                var ev = s.Json(TributeRoutes.Document)["events"]?["1"];
                return (ev?["affection"]?.GetValue<long>() ?? 0, (ev?["history"] as JsonArray)?.Count ?? 0,
                    Armory.Materials(s).OfType<JsonObject>().Count(m => m.Int("id") is 9101 or 9102 or 9103));
            });
            // Two flowers at 10 points each and three crystals of rarity 3 at 20 each; the crystals are gone.
            Assert.Equal((80L, 2, 0), (affection, history, crystals));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
