using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The starter guild of <c>--starter-guild</c> lies in its master's own records under an id every master's copy shares,
/// so no other player can find it or ask to join. Its scripted applicants ask instead (fixtures/guild/starter_applicants.json),
/// each <c>after_seconds</c> from the moment the guild was first read, on the server's own clock; the lobby then tells its
/// master of the new request as it would of a player's.
/// </summary>
public sealed partial class GuildRoutes
{
    private List<JsonObject> _starterApplicants = [];

    private void MapStarter(ModuleFixtures fixtures) =>
        _starterApplicants = (fixtures.Load("starter_applicants.json")["applicants"] as JsonArray ?? []).OfType<JsonObject>().ToList();

    /// <summary>Adds the scripted applicants whose time has come to the starter guild's requests, each once.</summary>
    private void StarterApplicantsArrive(PlayerState s, JsonObject doc)
    {
        if (doc["guild"] is not JsonObject guild || guild.Int("id") != _starterId || Member(doc, s.Account.UserId) is null) return;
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
