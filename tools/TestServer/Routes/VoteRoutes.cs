/*
 * Answers three poll routes from one fixture and a per-player document that holds the player's own
 * votes and the starter-ticket flag. Each handler first calls Doc, which hands out the starter
 * tickets once, so even a plain read can change the player's inventory. Totals are not stored:
 * Count adds the fixture's base to this player's votes whenever a figure is needed. A vote passes
 * its checks before any ticket is spent, then the reply reads holdings and count afresh. Map must
 * run before the handlers, since it fills the config they share.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The popularity poll: the candidates with their counts (the fixture's others' votes plus the player's own, kept in the
/// document "poll"), a vote paid in the two ticket kinds, and the ranking. A player first seen by the poll is handed the
/// fixture's starter tickets.
/// </summary>
public sealed class VoteRoutes : IRouteModule
{
    public const string Document = "poll";

    public string Name => Document;

    private JsonObject _config = [];
    private Func<JsonObject> _master = () => [];

    public void Map(RouteTable routes)
    {
        _config = routes.Fixtures.Load("voting.json");
        _master = routes.MasterData;
        routes.Get("/voting", r => r.Player(Voting));
        routes.Post("/votes", r => r.Player(s => Vote(r, s)))
            .Count("weapon_id", 1, FieldBounds.Id)
            .Count("ticket1_amount", 0, FieldBounds.Quantity)
            .Count("ticket2_amount", 0, FieldBounds.Quantity);
        routes.Get("/vote_ranking", r => r.Player(Ranking));
    }

    private int Ticket1 => _config.Int("ticket1_item_id");
    private int Ticket2 => _config.Int("ticket2_item_id");
    /// <summary>
    /// The fixture must hold a "voting" object, since all three handlers read it.
    /// </summary>
    private JsonObject Setting => (JsonObject)_config["voting"]!;

    private List<int> Candidates => (Setting["candidate_weapon_ids"] as JsonArray ?? []).Select(n => n?.GetValue<int>() ?? 0).ToList();

    private JsonObject Doc(PlayerState s)
    {
        var doc = s.Json(Document);
        if (!doc.Bool("tickets_given"))
        {
            // The flag lives in the player's document, so the gift is made on the first call only;
            // without it each request would add the tickets again.
            doc["tickets_given"] = true;
            foreach (var (id, n) in _config["starter_tickets"] as JsonObject ?? [])
                Inventory.Add(s, int.Parse(id, CultureInfo.InvariantCulture), n!.GetValue<int>());
        }
        return doc;
    }

    /// <summary>Every candidate's count: others' votes from the fixture, the player's added.</summary>
    private long Count(JsonObject doc, int weaponId)
    {
        // Both parts are keyed by the weapon id as text, and a missing entry counts as 0: a base
        // of 1200 and 13 own votes give 1213.
        var key = weaponId.ToString(CultureInfo.InvariantCulture);
        return (long)((_config["base_counts"] as JsonObject)?.Int(key) ?? 0) + ((doc["votes"] as JsonObject)?.Int(key) ?? 0);
    }

    private JsonObject Quantity(PlayerState s, int itemId) => new()
    {
        ["item_id"] = itemId,
        ["item_name"] = ItemName(itemId),
        ["quantity"] = Inventory.Count(s, itemId),
    };

    private string ItemName(int itemId) =>
        _master()["items"] is JsonArray items && items.OfType<JsonObject>().FirstOrDefault(i => i.Int("id") == itemId)?["name"]?.GetValue<string>() is { } name
            ? name : "";

    private JsonObject Voting(PlayerState s)
    {
        var doc = Doc(s);
        // Cloned because the fields set below would otherwise be written into the config shared by
        // all requests.
        var reply = (JsonObject)Setting.DeepClone();
        // The vote runs for the month in Japan's time; its texts name this month, not a fixed one long past.
        var jst = s.Now.ToOffset(TimeSpan.FromHours(9));
        // Taken from the shifted date, so 31 January 15:00 UTC is already 1 February here and the
        // texts run to the last day of February.
        var last = DateTime.DaysInMonth(jst.Year, jst.Month);
        reply["end_time_text"] = string.Create(CultureInfo.InvariantCulture, $"投票期間：{jst.Month}/{last} 23:59まで");
        reply["span"] = string.Create(CultureInfo.InvariantCulture, $"{jst.Month}/1〜{jst.Month}/{last}");
        reply["ticket1_quantity"] = Quantity(s, Ticket1);
        reply["ticket2_quantity"] = Quantity(s, Ticket2);
        var counts = new JsonArray();
        long total = 0;
        foreach (var id in Candidates)
        {
            var n = Count(doc, id);
            total += n;
            counts.Add(new JsonObject { ["weapon_id"] = id, ["count"] = n });
        }
        reply["vote_counts"] = counts;
        reply["total_vote_count"] = total;
        return reply;
    }

    /// <summary>A vote for a candidate in tickets the player holds; the tickets are spent and the votes added.</summary>
    private JsonObject Vote(RouteRequest r, PlayerState s)
    {
        var doc = Doc(s);
        if (!Setting.Bool("enable_voting")) return RouteRequest.Error("Error", "投票期間外です");
        var weapon = r.Int("weapon_id") ?? 0;
        if (!Candidates.Contains(weapon)) return RouteRequest.Error("Error", "投票できない候補です");
        var a1 = r.Int("ticket1_amount") ?? 0;
        var a2 = r.Int("ticket2_amount") ?? 0;
        if (a1 + a2 <= 0) return RouteRequest.Error("Error", "投票券を選んでください");
        // Both kinds are checked before either is spent, so a shortage of the second cannot cost
        // the player the first.
        if (a1 > Inventory.Count(s, Ticket1) || a2 > Inventory.Count(s, Ticket2)) return RouteRequest.Error("Error", "投票券が足りません");
        Inventory.Spend(s, Ticket1, a1);
        Inventory.Spend(s, Ticket2, a2);
        // Each kind has its own rate: at rates of 1 and 5, three and two tickets make 3 + 10 = 13
        // votes.
        var votes = (long)a1 * Setting.Int("ticket1_rate") + (long)a2 * Setting.Int("ticket2_rate");
        var mine = doc["votes"] as JsonObject ?? [];
        doc["votes"] = mine;
        var key = weapon.ToString(CultureInfo.InvariantCulture);
        // Adds to earlier votes for the same candidate and stops at the int limit, because Count
        // reads the value back as an int.
        mine[key] = Math.Min(int.MaxValue, mine.Int(key) + votes);
        return new JsonObject
        {
            ["result_message1"] = votes.ToString(CultureInfo.InvariantCulture) + "票を投票しました",
            ["result_message2"] = "応援ありがとうございます！",
            ["ticket1_quantity"] = Quantity(s, Ticket1),
            ["ticket2_quantity"] = Quantity(s, Ticket2),
            ["vote_count"] = new JsonObject { ["weapon_id"] = weapon, ["count"] = Count(doc, weapon) },
        };
    }

    /// <summary>The most voted candidates, each with its ranking picture on the asset host.</summary>
    private JsonObject Ranking(PlayerState s)
    {
        var doc = Doc(s);
        var image = _config["ranking_image"]?.GetValue<string>() ?? "";
        var list = new JsonArray();
        var rank = 0;
        // Equal counts are ordered by the lower weapon id and still get consecutive ranks, so two
        // leaders tied at 50 take places 1 and 2. The list stops at ranking_size, or 5 when the
        // fixture gives none.
        foreach (var id in Candidates.OrderByDescending(id => Count(doc, id)).ThenBy(id => id).Take(_config.Int("ranking_size", 5)))
            list.Add(new JsonObject
            {
                ["rank"] = ++rank,
                ["weapon_id"] = id,
                ["vote_count"] = Count(doc, id),
                ["image_path"] = string.Format(CultureInfo.InvariantCulture, image, id),
            });
        return new JsonObject { ["name"] = Setting["name"]?.DeepClone(), ["vote_ranking_weapons"] = list };
    }
}
