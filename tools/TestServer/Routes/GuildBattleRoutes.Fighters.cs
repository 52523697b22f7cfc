using System.Text.Json.Nodes;

namespace Vorel.TestServer;

/// <summary>
/// The guild's other members fight on their own while the battle is open: each fights a bout of
/// <see cref="BoutSeconds"/> of every <see cref="CycleSeconds"/>, the members' bouts staggered, so the battle screen's
/// stage sees fighters come and go between its polls. They are read from the guild's member list and the scripted users.
/// </summary>
public sealed partial class GuildBattleRoutes
{
    public const int CycleSeconds = 60;
    public const int BoutSeconds = 40;
    public const int StaggerSeconds = 17;

    private JsonObject _users = [];

    /// <summary>The members fighting now, in the guild's member order.</summary>
    private JsonArray Fighting(GameServer server, PlayerState s)
    {
        var list = new JsonArray();
        if (GuildBattleDay.TimeLeft(server, s) <= 0) return list;
        var now = s.Now.ToUnixTimeSeconds();
        var members = (s.Json(GuildRoutes.Document)["members"] as JsonArray ?? []).OfType<JsonObject>().Select(m => m.Int("user_id")).Where(id => id != s.Account.UserId).ToList();
        for (var k = 0; k < members.Count; k++)
        {
            if ((now + (long)StaggerSeconds * k) % CycleSeconds >= BoutSeconds) continue;
            if ((_users["users"] as JsonArray ?? []).OfType<JsonObject>().FirstOrDefault(u => u.Int("id") == members[k]) is not { } user) continue;
            list.Add(new JsonObject
            {
                ["user_id"] = members[k],
                ["job_texture_id"] = user.Int("current_job_id"),
                ["weapon_id"] = user.Int("leader_weapon_id"),
                ["weapon_texture_id"] = user.Int("weapon_texture_id"),
            });
        }
        return list;
    }
}
