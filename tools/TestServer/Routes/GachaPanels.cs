using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// A panel schedule's sheets on the built-in server: each draw on it opens the next panels of the player's sheet in
/// their order (one per draw call, three for a draw of ten), gives their prizes, and a full sheet hands over to its
/// next one at the next draw (until then the player sees it completed, the next one beside it). What was opened is kept
/// per schedule in the gacha document.
/// </summary>
internal static class GachaPanels
{
    public static bool IsPanel(JsonObject schedule) => schedule["panel_sheets"] is JsonArray { Count: > 0 };

    private static JsonObject[] Sheets(JsonObject schedule) => (schedule["panel_sheets"] as JsonArray ?? []).OfType<JsonObject>().ToArray();

    private static JsonObject[] Panels(JsonObject sheet) =>
        [.. (sheet["gacha_panels"] as JsonArray ?? []).OfType<JsonObject>().OrderBy(p => p.Int("sort_order"))];

    /// <summary>The player's place on the schedule's sheets: the sheet index and the opened panel ids by sheet id.</summary>
    private static JsonObject Progress(JsonObject doc, JsonObject schedule)
    {
        if (doc["panels"] is not JsonObject all) doc["panels"] = all = [];
        var key = "s" + schedule.Int("id").ToString(CultureInfo.InvariantCulture);
        if (all[key] is not JsonObject mine) all[key] = mine = new JsonObject { ["sheet_index"] = 0, ["opened"] = new JsonObject() };
        return mine;
    }

    private static List<int> Opened(JsonObject progress, JsonObject sheet)
    {
        var key = sheet.Int("id").ToString(CultureInfo.InvariantCulture);
        return (progress["opened"]?[key] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToList();
    }

    private static int CurrentIndex(JsonObject progress, JsonObject[] sheets) => Math.Clamp(progress.Int("sheet_index"), 0, Math.Max(0, sheets.Length - 1));

    private static JsonObject UserSheet(JsonObject progress, JsonObject sheet)
    {
        var opened = Opened(progress, sheet);
        var panels = Panels(sheet);
        return new JsonObject
        {
            ["completed"] = panels.Length > 0 && panels.All(p => opened.Contains(p.Int("id"))),
            ["gacha_panel_sheet"] = sheet.DeepClone(),
            ["user_open_gacha_panels"] = new JsonArray([.. panels.Where(p => opened.Contains(p.Int("id"))).Select(p => (JsonNode)Opening(sheet, p))]),
        };
    }

    private static JsonObject Opening(JsonObject sheet, JsonObject panel) => new()
    {
        ["id"] = sheet.Int("id") * 100 + panel.Int("id"),
        ["user_open_gacha_panel_sheet_id"] = sheet.Int("id"),
        ["gacha_panel"] = panel.DeepClone(),
    };

    /// <summary>The sheet the player is on, counted from 1 (0 without sheets); reading it records nothing.</summary>
    public static int SheetNumber(JsonObject doc, JsonObject schedule)
    {
        var sheets = Sheets(schedule);
        if (sheets.Length == 0) return 0;
        var key = "s" + schedule.Int("id").ToString(CultureInfo.InvariantCulture);
        return (doc["panels"]?[key] is JsonObject progress ? CurrentIndex(progress, sheets) : 0) + 1;
    }

    public static JsonObject SheetList(JsonObject doc, JsonObject schedule)
    {
        var sheets = Sheets(schedule);
        return new JsonObject
        {
            ["current_sheet_index"] = CurrentIndex(Progress(doc, schedule), sheets),
            ["gacha_panel_sheets"] = new JsonArray([.. sheets.Select(x => (JsonNode)x.DeepClone())]),
            ["leaflet"] = schedule["panel_leaflet"] is JsonObject leaflet
                ? new JsonObject { ["id"] = leaflet.Int("id"), ["title"] = leaflet["title"]?.DeepClone() ?? "", ["index"] = leaflet.Int("page"), ["label"] = "", ["associated_object_id"] = leaflet.Int("id") }
                : null,
        };
    }

    /// <summary>The player's open sheets: the current one first, then the one after it when there is one.</summary>
    public static JsonObject OpenSheets(JsonObject doc, JsonObject schedule)
    {
        var sheets = Sheets(schedule);
        var progress = Progress(doc, schedule);
        var index = CurrentIndex(progress, sheets);
        var leaflet = schedule["panel_leaflet"] as JsonObject;
        var shown = new JsonArray([.. sheets.Skip(index).Take(2).Select(x => (JsonNode)UserSheet(progress, x))]);
        return new JsonObject
        {
            ["leaflet_id"] = leaflet?.Int("id") ?? 0, ["leaflet_title"] = leaflet?["title"]?.DeepClone() ?? "", ["leaflet_page"] = leaflet?.Int("page") ?? 0,
            ["sheet_index"] = index,
            ["current_sheet"] = shown.Count > 0 ? shown[0]!.DeepClone() : null,
            ["panel_sheets"] = shown,
        };
    }

    /// <summary>Opens the panels one draw call earns and adds what they say to the reply; prizes go to the inventory.</summary>
    public static void Open(PlayerState s, JsonObject doc, JsonObject schedule, int drawCount, JsonObject reply)
    {
        var sheets = Sheets(schedule);
        if (sheets.Length == 0) return;
        var progress = Progress(doc, schedule);
        var index = CurrentIndex(progress, sheets);
        // A sheet completed by an earlier draw gives way now; the last sheet stays completed.
        if (index + 1 < sheets.Length && UserSheet(progress, sheets[index])["completed"]!.GetValue<bool>()) progress["sheet_index"] = ++index;
        var sheet = sheets[index];
        var opened = Opened(progress, sheet);
        var now = new JsonArray();
        foreach (var panel in Panels(sheet).Where(p => !opened.Contains(p.Int("id"))).Take(drawCount >= 10 ? 3 : 1))
        {
            opened.Add(panel.Int("id"));
            now.Add(Opening(sheet, panel));
            if (panel["content_type"]?.GetValue<string>() == "Item") Inventory.Add(s, panel.Int("content_id"), panel.Int("quantity"));
        }
        if (progress["opened"] is JsonObject byId) byId[sheet.Int("id").ToString(CultureInfo.InvariantCulture)] = new JsonArray([.. opened.Select(n => (JsonNode)n)]);
        reply["now_opened_gacha_panels"] = now;
        reply["current_gacha_panel_sheet"] = UserSheet(progress, sheet);
        // The next sheet comes along only when this draw finished the one in play.
        var finished = reply["current_gacha_panel_sheet"]!["completed"]!.GetValue<bool>();
        reply["next_gacha_panel_sheets"] = new JsonArray([.. sheets.Skip(index + 1).Take(finished ? 1 : 0).Select(x => (JsonNode)UserSheet(progress, x))]);
    }
}
