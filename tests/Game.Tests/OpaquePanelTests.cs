using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Game.Tests;

/// <summary>
/// Panels that lay a list over a screen, and pop-ups over a list, are opaque, so the screen behind (the house's girl,
/// the home page, the list under a question) does not show through between and behind their rows.
/// </summary>
public class OpaquePanelTests
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // The first object of that name anywhere, then each next name among its children.
    private static JsonObject? Find(JsonNode? node, string[] path, int at = 0)
    {
        switch (node)
        {
            case JsonObject o when at == 0 && Named(o, path[0]):
                return path.Length == 1 ? o : Child(o, path, 1);
            case JsonObject o:
                foreach (var (_, value) in o)
                    if (Find(value, path) is { } found) return found;
                return null;
            case JsonArray a:
                foreach (var item in a)
                    if (Find(item, path) is { } found) return found;
                return null;
            default:
                return null;
        }
    }

    // Objects are named by text; a component's own "name" field may hold anything else.
    private static bool Named(JsonObject o, string name) => o["name"] is JsonValue v && v.TryGetValue<string>(out var n) && n == name;

    private static JsonObject? Child(JsonObject o, string[] path, int at)
    {
        var next = (o["children"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(c => Named(c, path[at]));
        return next is null || at == path.Length - 1 ? next : Child(next, path, at + 1);
    }

    [Theory]
    [InlineData("scenes/WeaponHouse.json", "SelectWeapon/Page")]
    [InlineData("scenes/WeaponHouse.json", "SelectMaterial/Page")]
    [InlineData("scenes/Home.json", "Lottery")]
    // Pop-ups over a list: the vote's question and result, the co-op room's stamp palette, a flower row on the sheet.
    [InlineData("scenes/Poll.json", "VoteConfirm/Panel")]
    [InlineData("scenes/Poll.json", "VoteResult/Panel")]
    [InlineData("scenes/Quest.json", "StampList/Panel")]
    [InlineData("scenes/MarriageRegistration.json", "Flowers/Bounds/List/Viewport/Content/Row")]
    // The profile's one page: its figures and guild rows on a plate of their own, not on the popup's picture.
    [InlineData("scenes/Status.json", "OnePage/Plate")]
    public void A_list_panel_over_a_screen_is_opaque(string scene, string path)
    {
        var content = ContentLoader.FromRepository();
        var root = JsonNode.Parse(content.ReadText(scene), documentOptions: Lenient);
        var panel = Find(root, path.Split('/'));
        Assert.NotNull(panel);
        var colour = (panel!["components"] as JsonArray ?? []).OfType<JsonObject>()
            .First(c => c["type"]?.GetValue<string>() == "Image")["color"]?.GetValue<string>();
        Assert.Equal("FF", colour?[^2..]);
    }

    private static (float X0, float Y0, float X1, float Y1)? CentredRect(JsonObject o) =>
        o["rect"] is JsonObject r && r["anchor"] is null && r["pos"] is JsonArray p && r["size"] is JsonArray z
            ? (p[0]!.GetValue<float>() - z[0]!.GetValue<float>() / 2, p[1]!.GetValue<float>() - z[1]!.GetValue<float>() / 2,
               p[0]!.GetValue<float>() + z[0]!.GetValue<float>() / 2, p[1]!.GetValue<float>() + z[1]!.GetValue<float>() / 2)
            : null;

    // A pop-up's close button sits on one of its own opaque plates, not below them over the screen behind.
    [Theory]
    [InlineData("scenes/WeaponBookDetail.json", "Front/Motion", "Back")]
    [InlineData("scenes/WeaponStatus.json", "Canvas/Motion", "Back")]
    public void A_pop_ups_close_button_lies_on_its_own_plate(string scene, string popup, string button)
    {
        var content = ContentLoader.FromRepository();
        var root = JsonNode.Parse(content.ReadText(scene), documentOptions: Lenient);
        var parent = Find(root, popup.Split('/'));
        Assert.NotNull(parent);
        var children = (parent!["children"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        var at = CentredRect(children.Single(c => Named(c, button)));
        Assert.NotNull(at);
        var plates = children.Where(c => !Named(c, button) && (c["components"] as JsonArray ?? []).OfType<JsonObject>().Any(k =>
            k["type"]?.GetValue<string>() == "Image" && k["color"]?.GetValue<string>() is { Length: 9 } colour && colour.EndsWith("FF", StringComparison.Ordinal)))
            .Select(CentredRect).OfType<(float X0, float Y0, float X1, float Y1)>();
        var b = at!.Value;
        Assert.Contains(plates, p => p.X0 <= b.X0 && p.Y0 <= b.Y0 && p.X1 >= b.X1 && p.Y1 >= b.Y1);
    }

    // Every component of the scene, with its object's name.
    private static IEnumerable<(string Object, JsonObject Component)> Components(JsonNode? node, string name = "")
    {
        switch (node)
        {
            case JsonObject o:
                var own = o["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : name;
                if (o["components"] is JsonArray list)
                    foreach (var c in list.OfType<JsonObject>()) yield return (own, c);
                foreach (var (key, value) in o)
                    if (key != "components")
                        foreach (var found in Components(value, own)) yield return found;
                break;
            case JsonArray a:
                foreach (var item in a)
                    foreach (var found in Components(item, name)) yield return found;
                break;
        }
    }

    // A plate nine tenths solid is meant solid and is not: the screen behind shows as shapes through its words. A plate
    // is a shade (half see-through or more) or solid to the eye (the screen check's Solid).
    [Fact]
    public void No_plate_is_drawn_almost_solid()
    {
        var content = ContentLoader.FromRepository();
        var almost = new List<string>();
        foreach (var scene in Directory.GetFiles(Path.Combine(content.Root, "scenes"), "*.json"))
        {
            var root = JsonNode.Parse(File.ReadAllText(scene), documentOptions: Lenient);
            foreach (var (name, c) in Components(root))
            {
                if (c["type"]?.GetValue<string>() is not ("Image" or "RawImage") || c["color"] is not JsonValue cv || !cv.TryGetValue<string>(out var colour)
                    || !Color.TryParseHex(colour, out var parsed)) continue;
                if (parsed.A >= 0.9f && parsed.A < Platform.Diagnostics.ScreenCheck.Solid) almost.Add($"{Path.GetFileName(scene)} {name} {colour}");
            }
        }
        Assert.True(almost.Count == 0, $"{almost.Count} plates almost solid:\n  " + string.Join("\n  ", almost));
    }
}
