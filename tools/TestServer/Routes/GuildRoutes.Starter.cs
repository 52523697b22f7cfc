using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The starter guild of <c>--starter-guild</c> lies in its master's own records, so no other player can find it or ask
/// to join. Each master's is a guild of its own in the rankings: the first read takes the fixture's id, every later one
/// a fresh id (as a founded guild's), kept in the houses' registry under "starters" with its master, and a store whose
/// starter guilds all share the fixture's id is sorted out so as each master's is read. Its scripted applicants ask
/// instead of players (fixtures/guild/starter_applicants.json), each <c>after_seconds</c> from the moment the guild was
/// first read, on the server's own clock; the lobby then tells its master of the new request as it would of a player's.
/// </summary>
public sealed partial class GuildRoutes
{
    private List<JsonObject> _starterApplicants = [];

    private void MapStarter(ModuleFixtures fixtures) =>
        _starterApplicants = (fixtures.Load("starter_applicants.json")["applicants"] as JsonArray ?? []).OfType<JsonObject>().ToList();

    private const string StarterMark = "starter";

    /// <summary>Whether the document's guild is a starter guild: marked so, or (an older store) under the fixture's id outside a house.</summary>
    private bool IsStarter(JsonObject doc) =>
        doc["guild"] is JsonObject guild && (doc.Bool(StarterMark) || (guild.Int("id") == _starterId && HouseId(doc) == 0));

    /// <summary>The starter guilds' ids, each with its master's user id.</summary>
    private static JsonObject Starters(PlayerState s)
    {
        var registry = Registry(s);
        if (registry["starters"] is not JsonObject starters) registry["starters"] = starters = [];
        return starters;
    }

    /// <summary>
    /// Gives the player's starter guild an id of its own: the one it has when no other master holds it, else a fresh one,
    /// with what the guild owns (its emblems and storage) moved along.
    /// </summary>
    private void ClaimStarterId(PlayerState s, JsonObject doc)
    {
        var me = s.Account.UserId;
        if (!IsStarter(doc) || Member(doc, me) is null) return;
        var guild = (JsonObject)doc["guild"]!;
        var starters = Starters(s);
        var id = guild.Int("id");
        doc[StarterMark] = true;
        if (s.StarterIdsShared) return;
        var holder = starters[Key(id)] is JsonValue v && v.TryGetValue<int>(out var who) ? who : 0;
        if (holder == me) return;
        if (holder == 0 && House(s, id) is null)
        {
            starters[Key(id)] = me;
            return;
        }
        var fresh = NewHouseId(s);
        guild["id"] = fresh;
        starters[Key(fresh)] = me;
        GuildEmblemRoutes.Rekey(s, id, fresh);
    }

    /// <summary>
    /// The guild battle's rows of the other masters' starter guilds that have entered the battle, each with the score
    /// <paramref name="score"/> reads from its record, as read from her own records.
    /// </summary>
    private static IEnumerable<JsonObject> OtherStarters(PlayerState s, int ownId, Func<JsonObject, long> score)
    {
        foreach (var (key, holder) in Starters(s).ToList())
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == ownId) continue;
            if (holder is not JsonValue v || !v.TryGetValue<int>(out var master) || People.Real(s, master) is not { } peer) continue;
            var theirs = peer.Json(Document);
            if ((theirs["guild"] as JsonObject)?.Int("id") != id || Member(theirs, master) is null || theirs[GuildBattleRoutes.Battle] is not JsonObject battle) continue;
            yield return GuildBattleRankings.Row(theirs, score(battle), false);
        }
    }

    /// <summary>Adds the scripted applicants whose time has come to the starter guild's requests, each once.</summary>
    private void StarterApplicantsArrive(PlayerState s, JsonObject doc)
    {
        if (!IsStarter(doc) || Member(doc, s.Account.UserId) is null) return;
        var now = s.Now.ToUnixTimeSeconds();
        if (doc["made_time"] is not JsonValue made || !made.TryGetValue<long>(out var since))
        {
            since = now;
            doc["made_time"] = since;
        }
        if (doc["join_requests"] is not JsonArray requests) doc["join_requests"] = requests = [];
        if (doc["scripted_arrived"] is not JsonArray arrived) doc["scripted_arrived"] = arrived = [];
        var came = Ids(doc, "scripted_arrived");
        foreach (var applicant in _starterApplicants)
        {
            var id = applicant.Int("user_id");
            if (id <= 0 || came.Contains(id) || since + applicant.Int("after_seconds") > now) continue;
            arrived.Add(id);
            // One who is in the guild by now, or asks already, asks no second time.
            if (Member(doc, id) is null && !Ids(doc, "join_requests").Contains(id)) requests.Add(id);
        }
    }
}
