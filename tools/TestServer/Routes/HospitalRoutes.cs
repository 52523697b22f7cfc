/*
 * Answers the repair hospital's requests: the bed list, the repair quote, the repair itself and
 * the two-step opening of a locked bed. Bed state lives in a JSON document per player, while
 * health, lives and the in_dock flag sit on the girl's own weapon record, so an occupied bed and
 * its girl must change together. No timer ends a repair; DockData, RepairConfirm and Repair call
 * Settle before they look at anything, and SettleDue offers the same step to other classes.
 * OpenConfirm stores a transaction id and bed number that OpenExecute later checks, uses up and
 * charges for. WireBed turns a stored bed into the form the client receives.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The repair hospital's beds ("docks" on the wire): a normal repair lays a girl into a free bed until its time has
/// run out on the server's clock; a high-speed repair heals her at once for emeralds; locked beds open for diamonds in
/// a two-step payment. A finished bed is settled when the beds are next read. A refused request stores nothing.
/// </summary>
public sealed class HospitalRoutes : IRouteModule
{
    public const string Document = "hospital";
    public const string NotEnoughEmeralds = "エメラルドが不足しています";
    public const string NotEnoughDiamonds = "ダイヤが不足しています";
    /// <summary>
    /// A flat price for a girl with neither health nor lives left; Repair refuses her the timed
    /// repair, so emeralds are her one way back.
    /// </summary>
    public const int LostRepairCost = 30;
    public const int SecondsPerLife = 600;
    /// <summary>
    /// The time for a whole health bar; a partial loss takes its share of it.
    /// </summary>
    public const int SecondsForHealth = 1800;
    public const int SecondsPerEmerald = 600;
    /// <summary>
    /// Sent to the client with both placeholders unfilled, as open_confirm_message.
    /// </summary>
    public const string OpenQuestion = "ダイヤ{0}個でベッド{1}を解放しますか？";

    /// <summary>Rura's welcome and tapped faces, and the two characters of the repair effect.</summary>
    public const int RuraCharacter = 10;
    public const int DavuCharacter = 3;

    public string Name => "hospital";

    public void Map(RouteTable routes)
    {
        // A new player has beds 1 and 2 open, and beds 3 and 4 locked at 50 and 100 diamonds. A
        // transaction_id of 0 means that no opening is pending.
        routes.Seed(Document, _ => new JsonObject
        {
            ["docks"] = new JsonArray(Bed(1, 0), Bed(2, 0), Bed(3, 50), Bed(4, 100)),
            ["transaction_id"] = 0,
        });
        routes.Get("/docks/data", r => r.Player(s => DockData(s, Now(r))));
        routes.Post("/user_weapons/{id}/repair_confirm", RepairConfirm);
        routes.Put("/user_weapons/{id}/repair", Repair).Count("dock_sequence", 1, FieldBounds.Id);
        routes.Post("/dock_open/confirm", OpenConfirm).Count("sequence", 1, FieldBounds.Id);
        routes.Post("/dock_open/execute", OpenExecute).Count("transaction_id", 1, FieldBounds.Id);
    }

    /// <summary>
    /// The lock follows from the price: a cost of 0 makes a bed that is open from the start. A
    /// user_weapon_id of 0 marks an empty bed.
    /// </summary>
    private static JsonObject Bed(int sequence, int unlockDiamonds) => new()
    {
        ["sequence"] = sequence, ["user_weapon_id"] = 0, ["finish_at"] = 0, ["locked"] = unlockDiamonds > 0, ["unlock_cost"] = unlockDiamonds,
    };

    private static long Now(RouteRequest r) => r.Server.Clock.GetUtcNow().ToUnixTimeSeconds();

    private static JsonObject Refused(string message) => RouteRequest.Error("Error", message);

    private static JsonObject Of(PlayerState s) => s.Json(Document);

    /// <summary>
    /// A missing or malformed docks entry is replaced by an empty array stored in the document, so
    /// the caller works on the document's own list.
    /// </summary>
    private static JsonArray Beds(PlayerState s) => Of(s)["docks"] as JsonArray ?? (JsonArray)(Of(s)["docks"] = new JsonArray());

    private static JsonObject? BedOf(PlayerState s, int sequence) => Beds(s).OfType<JsonObject>().FirstOrDefault(d => d.Int("sequence") == sequence);

    /// <summary>
    /// NumberStyles.None takes digits alone, so a sign, a space or a number too large for int gives
    /// 0.
    /// </summary>
    private static int Id(RouteRequest r) =>
        int.TryParse(r.Segments["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// Both must be zero: a girl at 0 health with a life left is still open to a normal repair.
    /// </summary>
    private static bool IsLost(JsonObject girl) => girl.Int("hp") == 0 && girl.Int("lp") == 0;

    private static bool NoDamage(JsonObject girl) => girl.Int("hp") == girl.Int("max_hp") && girl.Int("lp") == girl.Int("max_lp");

    /// <summary>A normal repair's length: ten minutes per life lost, up to half an hour for lost health.</summary>
    public static int RepairSeconds(JsonObject girl)
    {
        // At least 1, because it is the divisor below.
        var maxHp = Math.Max(1, girl.Int("max_hp"));
        var lives = Math.Max(0, girl.Int("max_lp") - girl.Int("lp"));
        var health = Math.Max(0, maxHp - girl.Int("hp"));
        // With 200 max health, 150 left and two lives lost, this is 2 * 600 + 50 * 1800 / 200 =
        // 1650 seconds. Rounding up gives even the smallest health loss one second, and the double
        // keeps the fraction that integer division would drop.
        return lives * SecondsPerLife + (int)Math.Ceiling((double)health * SecondsForHealth / maxHp);
    }

    /// <summary>Emeralds to skip <paramref name="seconds"/> of repair: one per ten minutes begun, at least one.</summary>
    public static int SpeedCost(long seconds) => (int)Math.Max(1, (seconds + SecondsPerEmerald - 1) / SecondsPerEmerald);

    /// <summary>
    /// Changes the girl alone; whoever calls this for a girl in a bed must also empty that bed.
    /// </summary>
    private static void Heal(JsonObject girl)
    {
        girl["hp"] = girl.Int("max_hp");
        girl["lp"] = girl.Int("max_lp");
        girl["in_dock"] = false;
    }

    /// <summary>Beds whose time has run out give their girl back healed.</summary>
    /// <summary>The beds whose repair is done by the server's clock give their girls back, healed.</summary>
    public static void SettleDue(PlayerState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Uses the player state's own time, so a caller needs no request at hand.
        Settle(s, s.Now.ToUnixTimeSeconds());
    }

    private static void Settle(PlayerState s, long now)
    {
        foreach (var bed in Beds(s).OfType<JsonObject>())
        {
            // A bed is due from the very second of finish_at, since only a later finish is
            // skipped.
            if (bed.Int("user_weapon_id") == 0 || bed.Int("finish_at") > now) continue;
            // If the girl no longer exists the bed is still emptied below, so it can't stay
            // blocked.
            if (Armory.Weapon(s, bed.Int("user_weapon_id")) is { } girl) Heal(girl);
            bed["user_weapon_id"] = 0;
            bed["finish_at"] = 0;
        }
    }

    private static JsonObject WireBed(JsonObject bed, long now)
    {
        var finish = bed.Int("finish_at");
        // An occupied bed with no time left goes out as empty, because the fields below depend on
        // this value and not on the stored girl. With finish 1000 and now 400, 600 seconds are
        // left and the skip costs one emerald.
        var left = bed.Int("user_weapon_id") > 0 ? Math.Max(0, finish - now) : 0;
        var wire = new JsonObject
        {
            ["id"] = bed.Int("sequence"),
            ["sequence"] = bed.Int("sequence"),
            ["user_weapon_id"] = left > 0 ? bed.Int("user_weapon_id") : 0,
            ["finish_time"] = left > 0 ? finish : 0,
            ["locked"] = bed.Bool("locked"),
            ["time_left"] = left,
            ["speed_repair_emerald_cost"] = left > 0 ? SpeedCost(left) : 0,
        };
        // Sent for locked beds only; an opened bed keeps its stored price, but the client no
        // longer sees it.
        if (bed.Bool("locked")) wire["unlock_cost"] = new JsonObject { ["point_type"] = "diamond", ["quantity"] = bed.Int("unlock_cost") };
        return wire;
    }

    private static JsonArray Counters(PlayerState s) =>
        [new JsonObject { ["item_id"] = 2001, ["item_name"] = "エメラルド", ["quantity"] = s.Player.Int("emerald_amount") }];

    private static JsonObject DockData(PlayerState s, long now)
    {
        // Must come before the weapons are copied, or a girl whose time is up would be sent still
        // damaged and in dock.
        Settle(s, now);
        // Weapons are cloned because a JsonNode can have just one parent and these already belong
        // to the player's data.
        return new JsonObject
        {
            ["lost_repair_emerald_cost"] = LostRepairCost,
            ["open_confirm_message"] = OpenQuestion,
            ["docks"] = new JsonArray([.. Beds(s).OfType<JsonObject>().Select(b => WireBed(b, now))]),
            ["user_weapons"] = new JsonArray([.. Armory.Weapons(s).Select(w => w?.DeepClone())]),
            ["item_quantities"] = Counters(s),
            ["user_decks"] = new JsonArray([.. Armory.Decks(s).OfType<JsonObject>().Select(d => Armory.WireDeck(s, d))]),
            ["default_character"] = new JsonObject { ["asset_id"] = RuraCharacter, ["image_id"] = 1 },
            ["tapped_character"] = new JsonObject { ["asset_id"] = RuraCharacter, ["image_id"] = 2 },
        };
    }

    private static JsonObject RepairConfirm(RouteRequest r) => r.Player(s =>
    {
        Settle(s, Now(r));
        if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
        var seconds = RepairSeconds(girl);
        return new JsonObject
        {
            ["need_repair"] = !NoDamage(girl) && !girl.Bool("in_dock") && !girl.Bool("hunting"),
            ["repair_time"] = seconds,
            ["speed_repair_emerald_cost"] = SpeedCost(seconds),
        };
    });

    private static JsonObject Repair(RouteRequest r)
    {
        var sequence = r.Int("dock_sequence") ?? 0;
        // Only a JSON true chooses the emerald repair; a missing field, a string or a body that
        // isn't an object means the timed one.
        var useEmerald = r.Body is JsonObject body && body["use_emerald"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
        return r.Player(s =>
        {
            var now = Now(r);
            // Frees beds that are due first, so one that ended a moment ago can take a new girl in
            // this same request.
            Settle(s, now);
            if (Armory.Weapon(s, Id(r)) is not { } girl) return Refused("魔剣が見つかりません");
            if (BedOf(s, sequence) is not { } bed) return Refused("ベッドが見つかりません");
            if (bed.Bool("locked")) return Refused("このベッドはまだ使えません");
            if (GirlStates.Hunting(s, girl)) return Refused("討伐中の魔剣は修理できません");
            if (GirlStates.InDepot(girl)) return Refused(GirlStates.InDepotRefused);
            // A girl already in the named bed is let through so that emeralds can finish her
            // running repair early; in any other bed she is refused.
            var inThisBed = bed.Int("user_weapon_id") == girl.Int("id");
            if (girl.Bool("in_dock") && !inThisBed) return Refused("この魔剣は修理中です");
            if (!inThisBed && NoDamage(girl)) return Refused("修理の必要はありません");
            // Read before Heal, which would wipe out the zeros it depends on; the affection step
            // further down still needs it.
            var lost = IsLost(girl);
            var emeralds = s.Player.Int("emerald_amount");
            JsonObject? growth = null;
            var notification = new JsonObject { ["gcm_id"] = 1000 + sequence, ["title"] = "修理完了", ["body"] = "魔剣の修理が完了しました" };
            if (!useEmerald)
            {
                if (lost) return Refused("ロストした魔剣は高速修理のみです");
                if (inThisBed || bed.Int("user_weapon_id") != 0) return Refused("このベッドは使用中です");
                var finish = now + RepairSeconds(girl);
                bed["user_weapon_id"] = girl.Int("id");
                bed["finish_at"] = (int)finish;
                // Set along with the bed's fields; Heal clears it when the repair ends.
                girl["in_dock"] = true;
                notification["timestamp"] = (int)finish;
            }
            else
            {
                // A running repair is priced by the time left, so 601 seconds cost 2 emeralds.
                // Otherwise a lost girl costs the flat price and a damaged one the price of her
                // full repair time.
                var cost = inThisBed ? SpeedCost(Math.Max(0, bed.Int("finish_at") - now))
                    : lost ? LostRepairCost : SpeedCost(RepairSeconds(girl));
                if (emeralds < cost) return Refused(NotEnoughEmeralds);
                emeralds -= cost;
                s.Player["emerald_amount"] = emeralds;
                // A girl healed from outside the bed leaves it untouched, so an emerald repair may
                // name a bed where another girl lies.
                if (inThisBed)
                {
                    bed["user_weapon_id"] = 0;
                    bed["finish_at"] = 0;
                }
                Heal(girl);
                // Timed repairs and the rescue of a lost girl leave growth null in the reply.
                if (!lost) growth = SmithyRoutes.Affection(girl, 1);
                notification["canceled"] = true;
            }
            return new JsonObject
            {
                ["emerald_amount"] = emeralds,
                ["dock"] = WireBed(bed, now),
                ["user_weapon"] = girl.DeepClone(),
                ["notification"] = notification,
                ["item_quantities"] = Counters(s),
                ["rura_character"] = new JsonObject { ["asset_id"] = RuraCharacter, ["image_id"] = 3, ["reverse"] = false },
                ["davu_character"] = new JsonObject { ["asset_id"] = DavuCharacter, ["image_id"] = 1, ["reverse"] = true },
                ["affection_growth"] = growth,
            };
        });
    }

    private static JsonObject OpenConfirm(RouteRequest r)
    {
        var sequence = r.Int("sequence") ?? 0;
        return r.Player(s =>
        {
            // Beds open in order of their number: while bed 3 is locked, a request for bed 4 is
            // refused.
            var next = Beds(s).OfType<JsonObject>().Where(d => d.Bool("locked")).OrderBy(d => d.Int("sequence")).FirstOrDefault();
            if (next is null || next.Int("sequence") != sequence) return Refused("このベッドは解放できません");
            // The range starts at 1, so a real id can't be mistaken for the 0 that means none
            // pending. A new confirmation overwrites the last one, leaving just the latest id
            // payable.
            var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            Of(s)["transaction_id"] = id;
            Of(s)["transaction_sequence"] = sequence;
            return new JsonObject { ["transaction_id"] = id };
        });
    }

    /// <summary>
    /// Builds a new object at each use, as a JsonNode can't be placed under two parents.
    /// </summary>
    private static JsonObject OpenKey => new() { ["kind"] = "dock_open" };

    private static JsonObject OpenExecute(RouteRequest r) => r.Player(s =>
    {
        var doc = Of(s);
        var sent = r.Long("transaction_id");
        // A retry after a lost reply gets what it paid for again, unpaid.
        if (KeptReplies.Find(doc, "last_open", sent, OpenKey) is { } again) return again;
        // The explicit test for 0 is needed because 0 is also the stored value when nothing is
        // pending and would otherwise match.
        if (sent is not { } id || id == 0 || id != doc.Int("transaction_id")) return Refused("取引が見つかりません");
        // The id is used up here, which is why a repeat of a paid request has to be answered from
        // the kept reply above.
        doc["transaction_id"] = 0;
        if (BedOf(s, doc.Int("transaction_sequence")) is not { } bed || !bed.Bool("locked")) return Refused("このベッドは解放できません");
        var cost = bed.Int("unlock_cost");
        var diamonds = s.Player.Int("diamond_amount");
        if (diamonds < cost) return Refused(NotEnoughDiamonds);
        diamonds -= cost;
        s.Player["diamond_amount"] = diamonds;
        bed["locked"] = false;
        return KeptReplies.Keep(doc, "last_open", sent, OpenKey, new JsonObject { ["diamond_amount"] = diamonds });
    });
}
